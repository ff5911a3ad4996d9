using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pondrel.Game.Framework;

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

    /// <summary>
    /// A year of play's records on top of the player state: a live event a week with its ten keys (rounds, claims,
    /// unlock pop, progress), twelve seasons of forty mission and cup keys, and a thousand pictures with their
    /// unlock, fragment and new-tip records. About 6,000 keys.
    /// </summary>
    public const int YearEvents = 52, KeysPerEvent = 10, YearSeasons = 12, KeysPerSeason = 40, YearPictures = 1000, KeysPerPicture = 3;

    public static UserFileData BuildStore(string dir, bool startThread, bool yearOfPlay = false)
    {
        Directory.CreateDirectory(dir);
        var store = new UserFileData(dir, startThread);
        if (yearOfPlay)
        {
            for (int e = 0; e < YearEvents; e++)
                for (int k = 0; k < KeysPerEvent; k++) store.SetStringForKey($"event{k}_{1000 + e}", "1*2*" + (e * 7 + k));
            for (int se = 0; se < YearSeasons; se++)
                for (int k = 0; k < KeysPerSeason; k++) store.SetIntForKey($"season{se}_{k}", se * 100 + k);
            for (int pic = 0; pic < YearPictures; pic++)
            {
                store.SetBoolForKey($"pic_unlock_{5001 + pic}", true);
                store.SetStringForKey($"pic_frag_{5001 + pic}", "1*3*5*7*9*11");
                store.SetIntForKey($"pic_new_{5001 + pic}", pic % 2);
            }
        }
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

    /// <summary>One pass of the save thread after a change: copy, text, plain copy, scrambled file, check, move.</summary>
    [Benchmark]
    public void BuildAndWrite2000Keys()
    {
        _store.SetIntForKey("id_5", ++_tick);
        _store.RunPass();
    }

    [Benchmark]
    public void Setter() => _store.SetIntForKey("id_5", ++_tick);

    // A pass after one changed key, and the text built alone after one changed key (copy, encode what changed, seal), 200 times each.
    private static (Samples Pass, Samples Build) PassTimes(UserFileData store)
    {
        store.RunPass();
        var pass = new Samples();
        var build = new Samples();
        for (int i = 0; i < 200; i++)
        {
            store.SetIntForKey("id_5", i);
            long t0 = Stopwatch.GetTimestamp();
            store.RunPass();
            pass.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var builder = new SaveTextBuilder();
        builder.Compose(store.Snapshot(), 1, out _);
        for (int i = 0; i < 200; i++)
        {
            store.SetIntForKey("id_5", 1000 + i);
            long t0 = Stopwatch.GetTimestamp();
            builder.Compose(store.Snapshot(), 2 + i, out _);
            build.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return (pass, build);
    }

    // Where a pass's time goes: the time from each step's start to the next one's, as the save thread reports them.
    private static void PrintPassSteps(UserFileData store)
    {
        var spans = new Dictionary<string, Samples>();
        string last = "copy and text";
        long mark = 0;
        store.StepHook = (step, _) =>
        {
            long now = Stopwatch.GetTimestamp();
            if (!spans.TryGetValue(last, out var s)) spans[last] = s = new Samples();
            s.Add(Stopwatch.GetElapsedTime(mark, now).TotalMilliseconds);
            last = step.ToString();
            mark = Stopwatch.GetTimestamp();
        };
        for (int i = 0; i < 200; i++)
        {
            store.SetIntForKey("id_5", 1000 + i);
            last = "copy and text";
            mark = Stopwatch.GetTimestamp();
            store.RunPass();
            if (!spans.TryGetValue(last, out var s)) spans[last] = s = new Samples();
            s.Add(Stopwatch.GetElapsedTime(mark).TotalMilliseconds);
        }
        store.StepHook = null;
        Console.WriteLine("  a pass's steps (from each step to the next): " +
                          string.Join(", ", spans.Select(kv => $"{kv.Key} {kv.Value.Median:0.000}")) + " ms");
    }

    /// <summary>Prints the write cost and a setter's worst wait while a write is held up on the disk.</summary>
    public static int PrintSaveCost()
    {
        var dir = ScratchDir();
        try
        {
            var store = BuildStore(dir, startThread: false);
            var (pass, build) = PassTimes(store);
            Figure.Print($"building the text, {KeyCount} keys (copy, encode what changed, seal)", build, "ms");
            var bytes = new FileInfo(Path.Combine(dir, UserFileData.fileName)).Length;
            bool ok = Figure.Print($"save pass, {KeyCount} keys ({bytes / 1024.0:0.0} KiB per file)", pass, "ms", Target.MedianAtMost(5, "ms"));

            var yearDir = ScratchDir();
            try
            {
                var year = BuildStore(yearDir, startThread: false, yearOfPlay: true);
                var (yearPass, yearBuild) = PassTimes(year);
                int yearKeys = year.Snapshot().Count;
                var yearBytes = new FileInfo(Path.Combine(yearDir, UserFileData.fileName)).Length;
                Figure.Print($"building the text, a year of play ({yearKeys} keys)", yearBuild, "ms");
                PrintPassSteps(year);
                ok &= Figure.Print($"save pass, a year of play ({yearKeys} keys, {yearBytes / 1024.0:0.0} KiB per file)", yearPass, "ms", Target.MedianAtMost(2, "ms"));
            }
            finally
            {
                try { Directory.Delete(yearDir, true); } catch (IOException) { }
            }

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
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
