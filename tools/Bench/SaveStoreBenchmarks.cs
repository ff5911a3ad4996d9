using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pondrel.Game;

namespace Pondrel.Bench;

/// <summary>
/// The save thread's cost to build and write a store of 2,000 keys (target: under 5 ms), and a setter's cost.
/// `-- --quick save-store` also shows that a setter never waits for a write in progress.
/// </summary>
[MemoryDiagnoser]
public class SaveStoreBenchmarks
{
    public const int KeyCount = 2000;
    private string _dir = "";
    private UserFileData _store = null!;
    private int _tick;

    public static UserFileData BuildStore(string dir, bool startThread)
    {
        Directory.CreateDirectory(dir);
        var store = new UserFileData(dir, startThread);
        for (int i = 0; i < KeyCount; i++)
        {
            switch (i % 4)
            {
                case 0: store.SetIntForKey("id_" + i, i * 37); break;
                case 1: store.SetBoolForKey("id_" + i, i % 3 == 0); break;
                case 2: store.SetFloatForKey("id_" + i, i / 7f); break;
                default: store.SetStringForKey("key" + i + "_", "1*2*3*" + i + "^a^b+" + (i * 11)); break;
            }
        }
        return store;
    }

    private static string ScratchDir() => Path.Combine(Path.GetTempPath(), "pondrel-bench-save-" + Guid.NewGuid().ToString("N"));

    [GlobalSetup]
    public void Setup()
    {
        _dir = ScratchDir();
        _store = BuildStore(_dir, startThread: false);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    /// <summary>One pass of the save thread after a change: copy, text, plain copy, line count, scrambled file, check, move.</summary>
    [Benchmark]
    public void BuildAndWrite2000Keys()
    {
        _store.SetIntForKey("id_5", ++_tick);
        _store.RunPass();
    }

    [Benchmark]
    public void Setter() => _store.SetIntForKey("id_5", ++_tick);

    /// <summary>Prints the write cost and a setter's worst wait while a write is held up on the disk.</summary>
    public static int PrintSaveCost()
    {
        var dir = ScratchDir();
        try
        {
            var store = BuildStore(dir, startThread: false);
            store.RunPass();
            const int runs = 200;
            var times = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                store.SetIntForKey("id_5", i);
                long t0 = Stopwatch.GetTimestamp();
                store.RunPass();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            var build = new double[runs];
            for (int i = 0; i < runs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                var text = UserFileData.SerializeToString(store.Snapshot(), 1, out _);
                var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
                _ = UserFileData.createMD5Hash(text);
                build[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                GC.KeepAlive(utf8);
            }
            Array.Sort(build);
            Console.WriteLine($"building the text, {KeyCount} keys (copy, join, encode, digest): median {build[runs / 2]:0.000} ms");
            var bytes = new FileInfo(Path.Combine(dir, UserFileData.fileName)).Length;
            Console.WriteLine($"save pass, {KeyCount} keys ({bytes / 1024.0:0.0} KiB per file): median {times[runs / 2]:0.000} ms, " +
                              $"p95 {times[runs * 95 / 100]:0.000} ms, max {times[^1]:0.000} ms (target < 5 ms)");

            // A write stalled 300 ms on the disk while the main thread keeps setting values.
            using var writing = new ManualResetEventSlim(false);
            var threaded = new UserFileData(dir, startThread: true)
            {
                StepHook = (step, _) =>
                {
                    if (step != SaveFileStep.WriteMainTemp) return;
                    writing.Set();
                    RealWait.Sleep(300);
                },
            };
            var keys = Enumerable.Range(0, KeyCount).Select(i => "id_" + i).ToArray();
            var lat = new double[2_000_000];
            threaded.SetIntForKey("id_5", -1);
            writing.Wait(5000);
            int count = 0;
            var window = Stopwatch.StartNew();
            while (window.ElapsedMilliseconds < 250 && count < lat.Length)
            {
                long t0 = Stopwatch.GetTimestamp();
                threaded.SetIntForKey(keys[count % KeyCount], count);
                lat[count++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000;
            }
            threaded.StepHook = null;
            threaded.OnAppQuitUserFileData();
            Array.Sort(lat, 0, count);
            Console.WriteLine($"setters while a write is held 300 ms on the disk: {count} calls in 250 ms, " +
                              $"median {lat[count / 2]:0.00} µs, p99.9 {lat[(int)(count * 0.999)]:0.00} µs, worst {lat[count - 1]:0.0} µs " +
                              "(a setter that waited on the write would take 300,000 µs)");
            return times[runs / 2] < 5 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
