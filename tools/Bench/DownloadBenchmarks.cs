using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.Game.Content;

namespace Pondrel.Bench;

/// <summary>
/// Download throughput from the local content host, with frames stepped at the game's 60 a second: one 50 MB
/// file through the download manager (HEAD, ranged GET into the temporary file, move into place), and a run of
/// 20 files of 256 KiB chained as the updaters chain them (each started from the last one's completion call,
/// the rest fetched ahead), each against a plain HttpClient copy of the same files.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    public const int FileBytes = 50 * 1024 * 1024;
    public const int SmallFiles = 20;
    public const int SmallFileBytes = 256 * 1024;
    public const double TargetRatio = 0.9;
    public const double SmallTargetRatio = 0.8;
    private const double FrameSeconds = 1.0 / 60;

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
        for (int i = 0; i < SmallFiles; i++) File.WriteAllBytes(Path.Combine(content, $"small{i}.bin"), bytes.AsSpan(i * SmallFileBytes, SmallFileBytes).ToArray());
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
    private string SmallUrl(int i) => _server.BaseAddress + $"/small{i}.bin";

    [Benchmark(Baseline = true)]
    public void PlainCopy() => PlainCopyOf(Url);

    private void PlainCopyOf(string url)
    {
        var target = Path.Combine(_dir, "plain-" + Path.GetFileName(url));
        using (var res = Plain.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult())
        {
            res.EnsureSuccessStatusCode();
            using var body = res.Content.ReadAsStream();
            using var file = File.Create(target);
            body.CopyTo(file);
        }
        File.Delete(target);
    }

    /// <summary>
    /// The 20 files through a plain client as many at once as the manager fetches them: the chained one and its
    /// workers ahead, so the ratio weighs the manager's own cost, not its parallel fetch against a serial loop.
    /// </summary>
    [Benchmark]
    public void PlainSmallFiles() =>
        Parallel.For(0, SmallFiles, new ParallelOptions { MaxDegreeOfParallelism = DownloadManager.AheadAtOnce + 1 }, i => PlainCopyOf(SmallUrl(i)));

    /// <summary>The 20 files chained through their completion calls, the rest fetched ahead as an updater does.</summary>
    [Benchmark]
    public void DownloadManagerChain()
    {
        Scene.Reset();
        var manager = DownloadManager.GetInstance();
        var units = new DownloadUnit[SmallFiles];
        int done = 0;
        string error = "";
        for (int i = 0; i < SmallFiles; i++)
        {
            int next = i + 1;
            units[i] = new DownloadUnit
            {
                name = "small" + i,
                downUrl = SmallUrl(i),
                savePath = Path.Combine(_dir, "storage", $"small{i}.bin"),
                clearTempFile = true,
                completeFunc = _ => { done++; if (next < SmallFiles) manager.DownloadAsync(units[next], true); },
                errorFunc = (u, e) => error = u.name + ": " + e,
            };
        }
        manager.DownloadAsync(units[0], true);
        manager.FetchAhead(units.Skip(1));
        StepFramesUntil(() => done == SmallFiles || error.Length > 0);
        if (error.Length > 0) throw new InvalidOperationException("download failed: " + error);
        foreach (var u in units) File.Delete(u.savePath);
    }

    /// <summary>
    /// Steps frames at 60 a second (sleeping out each frame's rest) until <paramref name="done"/> holds after a
    /// frame's update: the frame that tells the end is the end, not the rest of it slept out.
    /// </summary>
    private static void StepFramesUntil(Func<bool> done)
    {
        var sw = Stopwatch.StartNew();
        long frame = 0;
        while (!done())
        {
            Time.Advance((float)FrameSeconds);
            Scene.Current.Step(InputState.None);
            frame++;
            if (done()) break;
            double wait = frame * FrameSeconds - sw.Elapsed.TotalSeconds;
            if (wait > 0) RealWait.Sleep(TimeSpan.FromSeconds(wait));
            if (sw.Elapsed > TimeSpan.FromMinutes(2)) throw new TimeoutException("the managed download did not end");
        }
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
        StepFramesUntil(() => done);
        if (error.Length > 0) throw new InvalidOperationException("download failed: " + error);
        File.Delete(unit.savePath);
    }

    /// <summary>Prints each way's time over five runs, and the plain copy's time over the manager's, run by run, against its target.</summary>
    public static int PrintThroughput()
    {
        GameFrameworkHelper.BoolDebugLog = false;
        Log.ToConsole = false;
        var b = new DownloadBenchmarks();
        b.Setup();
        try
        {
            bool ok = Compare(b, "one 50 MB file", b.PlainCopy, b.DownloadManagerUnit, TargetRatio);
            var md5 = TimeRuns(b.DownloadManagerUnitWithMd5);
            Figure.Print("download manager + MD5, one 50 MB file", md5, "ms", format: "0");
            ok &= Compare(b, $"{SmallFiles} files of 256 KiB chained, plain fetching {DownloadManager.AheadAtOnce + 1} at once", b.PlainSmallFiles, b.DownloadManagerChain, SmallTargetRatio);
            return ok ? 0 : 1;
        }
        finally
        {
            b.Cleanup();
            Log.ToConsole = true;
        }
    }

    private static bool Compare(DownloadBenchmarks b, string what, Action plain, Action managed, double target)
    {
        var plainMs = new Samples();
        var managedMs = new Samples();
        var ratio = new Samples();
        for (int i = 0; i < 5; i++)
        {
            double p = Once(plain), m = Once(managed);
            plainMs.Add(p);
            managedMs.Add(m);
            ratio.Add(p / m);
        }
        Figure.Print($"plain HttpClient, {what}", plainMs, "ms", format: "0.0");
        Figure.Print($"download manager at 60 fps, {what}", managedMs, "ms", format: "0.0");
        return Figure.Print($"download manager / plain speed, {what}", ratio, "", Target.MedianAtLeast(target, ""), "0.00");
    }

    private static double Once(Action run)
    {
        var sw = Stopwatch.StartNew();
        run();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static Samples TimeRuns(Action run)
    {
        var ms = new Samples();
        for (int i = 0; i < 5; i++) ms.Add(Once(run));
        return ms;
    }
}
