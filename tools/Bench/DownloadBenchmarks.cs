using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.Game;

namespace Pondrel.Bench;

/// <summary>
/// Download throughput from the local content host for a 50 MB file: the download manager (HEAD, ranged GET
/// into the temporary file in 16 KB pieces, move into place) against a plain HttpClient copy of the same file.
/// Frames are stepped every millisecond, so the figure is the transfer, not the frame rate.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    public const int FileBytes = 50 * 1024 * 1024;
    public const double TargetRatio = 0.8;

    private string _dir = "";
    private ContentServer _server = null!;
    private string _md5 = "";
    private static readonly HttpClient Plain = new() { Timeout = TimeSpan.FromMinutes(2) };

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "pondrel-dlbench-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(content);
        var bytes = new byte[FileBytes];
        new Random(7).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(content, "big.bin"), bytes);
        _md5 = Convert.ToHexStringLower(MD5.HashData(bytes));
        _server = new ContentServer(content);
        _server.Start();
        Application.StoragePath = Path.Combine(_dir, "storage");
        // Warm the host's MD5 cache and the connection pool.
        PlainCopy();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Url => _server.BaseAddress + "/big.bin";

    [Benchmark(Baseline = true)]
    public void PlainCopy()
    {
        var target = Path.Combine(_dir, "plain.bin");
        using (var res = Plain.GetAsync(Url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult())
        {
            res.EnsureSuccessStatusCode();
            using var body = res.Content.ReadAsStream();
            using var file = File.Create(target);
            body.CopyTo(file);
        }
        File.Delete(target);
    }

    [Benchmark]
    public void DownloadManagerUnit() => RunUnit(md5: "");

    [Benchmark]
    public void DownloadManagerUnitWithMd5() => RunUnit(_md5);

    private void RunUnit(string md5)
    {
        Scene.Reset();
        var manager = DownloadManager.GetInstance();
        bool done = false;
        string error = "";
        var unit = new DownloadUnit
        {
            name = "bench",
            downUrl = Url,
            savePath = Path.Combine(_dir, "storage", "managed.bin"),
            md5 = md5,
            clearTempFile = true,
            completeFunc = _ => done = true,
            errorFunc = (_, e) => { error = e; done = true; },
        };
        manager.DownloadRoutine(unit, false);
        var sw = Stopwatch.StartNew();
        while (!done)
        {
            Time.Advance(1f / 60f);
            Scene.Current.Step(InputState.None);
            Thread.Sleep(1);
            if (sw.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("the managed download did not end");
        }
        if (error.Length > 0) throw new InvalidOperationException("download failed: " + error);
        File.Delete(unit.savePath);
    }

    /// <summary>Prints the three figures (best of five runs each) and whether the target ratio holds; 1 when it does not.</summary>
    public static int PrintThroughput()
    {
        GameFrameworkHelper.BoolDebugLog = false;
        Log.ToConsole = false;
        var b = new DownloadBenchmarks();
        b.Setup();
        try
        {
            double Best(Action run)
            {
                double best = double.MaxValue;
                for (int i = 0; i < 5; i++)
                {
                    var sw = Stopwatch.StartNew();
                    run();
                    best = Math.Min(best, sw.Elapsed.TotalSeconds);
                }
                return FileBytes / (1024.0 * 1024.0) / best;
            }
            double plain = Best(b.PlainCopy);
            double managed = Best(b.DownloadManagerUnit);
            double withMd5 = Best(b.DownloadManagerUnitWithMd5);
            double ratio = managed / plain;
            Console.WriteLine($"50 MB from the local content host (best of 5):");
            Console.WriteLine($"  plain HttpClient copy       {plain,8:F1} MB/s");
            Console.WriteLine($"  download manager            {managed,8:F1} MB/s   ratio {ratio:F2} (target >= {TargetRatio:F1})");
            Console.WriteLine($"  download manager + MD5      {withMd5,8:F1} MB/s   ratio {withMd5 / plain:F2}");
            return ratio >= TargetRatio ? 0 : 1;
        }
        finally
        {
            b.Cleanup();
            Log.ToConsole = true;
        }
    }
}
