/*
 * Records runtime events raised on the main thread while a real game run starts its first level
 * and takes its first taps, then prints them grouped by time window. Run drives FirstLevelRoad,
 * which creates the Listener just before the play call, so launch work stays out of the trace. The
 * Listener turns start and stop events into entries; Run notes when the level start and each later
 * frame began and ended. Entries are matched to those windows by start time, which needs both
 * sides on one UTC clock.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Bench;

/// <summary>
/// What the runtime does on the main thread during the first level start and the first ten taps after a launch:
/// methods compiled (with their tier), ahead-of-time code looked up, types loaded, each with its time
/// ("--child first-board-trace [all] [level1]"; "all" lists every event, not only the slow ones; "level1" begins level 1, its tutorial, instead of the largest board). A tool for finding the
/// first board's remaining milliseconds, not a figure.
/// </summary>
public static class FirstBoardTrace
{
    /// <summary>
    /// R2RGetEntryPoint comes under the compilation-diagnostic bit and the TypeLoad pair under the
    /// type-diagnostic one; without its bit an event silently never arrives.
    /// </summary>
    private const long JitKeyword = 0x10, LoaderKeyword = 0x8, CompilationDiagnosticKeyword = 0x2000000000, TypeDiagnosticKeyword = 0x8000000000;

    /// <summary>
    /// At is the start in UTC and Ms the length, 0 for an ahead-of-time lookup. Run filters on the
    /// Kind texts, so the two must change together.
    /// </summary>
    private sealed record Entry(DateTime At, string Kind, string What, double Ms);

    private sealed class Listener : EventListener
    {
        /// <summary>
        /// Also the lock object: events are added under it and Run copies the list under it.
        /// </summary>
        public readonly List<Entry> Entries = new();
        /// <summary>
        /// Starts still waiting for their end: key 1 is the method being compiled, type loads sit
        /// at 2,000,000 plus their own id.
        /// </summary>
        private readonly Dictionary<long, (DateTime At, string What)> _open = new();
        /// <summary>
        /// On Linux the main thread's OS id equals the process id.
        /// </summary>
        private readonly long _mainThread = Environment.ProcessId;

        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(s, EventLevel.Verbose, (EventKeywords)(JitKeyword | LoaderKeyword | CompilationDiagnosticKeyword | TypeDiagnosticKeyword));
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.OSThreadId != _mainThread || e.EventName == null) return;
            string P(string name) { int i = e.PayloadNames?.IndexOf(name) ?? -1; return i >= 0 ? e.Payload![i]?.ToString() ?? "" : ""; }
            lock (Entries)
            {
                switch (e.EventName)
                {
                    case "MethodJittingStarted_V1":
                        _open[1] = (e.TimeStamp, P("MethodNamespace") + "::" + P("MethodName"));
                        break;
                    // A load with no pending start matches no case and is dropped, so code that
                    // was not compiled here adds no entry.
                    case "MethodLoadVerbose_V2" when _open.Remove(1, out var j):
                        Entries.Add(new Entry(j.At, "jit " + TierName(P("MethodFlags")), j.What, (e.TimeStamp - j.At).TotalMilliseconds));
                        break;
                    case "R2RGetEntryPoint":
                        Entries.Add(new Entry(e.TimeStamp, "r2r", P("MethodNamespace") + "::" + P("MethodName"), 0));
                        break;
                    case "TypeLoadStart":
                        _open[2_000_000 + Convert.ToInt64(P("TypeLoadStartID"), CultureInfo.InvariantCulture)] = (e.TimeStamp, "");
                        break;
                    case "TypeLoadStop" when _open.Remove(2_000_000 + Convert.ToInt64(P("TypeLoadStartID"), CultureInfo.InvariantCulture), out var t):
                        Entries.Add(new Entry(t.At, "type", P("TypeName"), (e.TimeStamp - t.At).TotalMilliseconds));
                        break;
                }
            }
        }

        // The method's flags carry its optimisation tier in bits 7-9.
        private static string TierName(string flags) => (int.TryParse(flags, CultureInfo.InvariantCulture, out int f) ? (f >> 7) & 7 : -1) switch
        {
            1 => "min-opt",
            2 => "opt",
            3 => "tier0",
            4 => "tier1",
            5 => "r2r",
            6 => "tier1-osr",
            7 => "instr",
            var t => t.ToString(CultureInfo.InvariantCulture),
        };
    }

    public static int Run(string[] args)
    {
        bool all = args.Contains("all");
        Listener? listener = null;
        // Events carry wall-clock stamps; the level start is measured on the monotonic clock: pair them once.
        var wall0 = TimeProvider.System.GetUtcNow().UtcDateTime;
        long mono0 = Stopwatch.GetTimestamp();
        // Turns a Stopwatch stamp into UTC, comparable with the events' own stamps.
        DateTime Wall(long mono) => wall0 + Stopwatch.GetElapsedTime(mono0, mono);

        using var road = new FirstLevelRoad(args.Contains("level1") ? 1 : BenchScene.LargestBoardLevel, () => listener = new Listener());
        using var _ = listener;
        var screen = road.Screen;
        var host = road.Host;
        // About three seconds of paced frames that belong to no window.
        road.RunFrames(180);
        var windows = new List<(string Name, DateTime From, DateTime To)>
        {
            ("level start", Wall(screen.LastLevelStartTimestamp), Wall(screen.LastLevelStartTimestamp) + TimeSpan.FromMilliseconds(screen.LastLevelStartMilliseconds)),
        };
        for (int frame = 0, taps = 0; taps < 10 && frame < 600; frame++)
        {
            // A tap needs a frame on the tapping beat, a game still undecided and a tile to
            // choose; other frames run without one.
            var tap = frame % PlayBenchmarks.TapEveryFrames == 0 && !screen.IfSuccess && !screen.IfFail ? Pondrel.Game.DevTools.PlayPreview.ChooseTile(screen)?.cellObject : null;
            long t0 = Stopwatch.GetTimestamp();
            if (tap != null) { screen.CellClick(tap); taps++; }
            host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            windows.Add(($"frame {frame}{(tap != null ? " (tap)" : "")}", Wall(t0), Wall(t1)));
        }
        RealWait.Sleep(500); // the listener's events arrive on its own thread, a little later
        List<Entry> entries;
        lock (listener!.Entries) entries = listener.Entries.ToList();
        foreach (var (name, from, to) in windows)
        {
            // An entry belongs where it began, even if it ended after the window.
            var inside = entries.Where(e => e.At >= from && e.At <= to).ToList();
            double ms = (to - from).TotalMilliseconds;
            if (!all && ms < 2 && inside.Count == 0) continue;
            Console.WriteLine($"{name}: {ms:0.00} ms, {inside.Count(e => e.Kind.StartsWith("jit", StringComparison.Ordinal))} compiled ({inside.Where(e => e.Kind.StartsWith("jit", StringComparison.Ordinal)).Sum(e => e.Ms):0.00} ms), {inside.Count(e => e.Kind == "r2r")} ahead-of-time, {inside.Count(e => e.Kind == "type")} types");
            // Lookups are listed only when a window holds fewer than 40, unless "all" is given;
            // the line above still counts them.
            foreach (var e in inside.Where(e => all || e.Kind != "r2r" || inside.Count(x => x.Kind == "r2r") < 40))
                Console.WriteLine($"  {(e.At - from).TotalMilliseconds,7:0.00} {e.Kind,-12} {e.Ms,6:0.000} {e.What}");
        }
        return 0;
    }
}
