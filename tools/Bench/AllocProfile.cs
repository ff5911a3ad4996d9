/*
 * Runs frames of a headless screen while an event listener tallies the runtime's allocation
 * samples by type name, then prints bytes per frame and the most sampled types. Samples are
 * counted only while On is set, which Run does just around the frame loop.
 */
using System.Diagnostics.Tracing;
using Pondrel.Engine;

namespace Pondrel.Bench;

/// <summary>
/// Where a screen's frames allocate: the runtime's allocation samples (one per ~100 KB) by type, over N frames
/// ("--child alloc-profile play|main [FRAMES]"). A tool for finding garbage, not a figure.
/// </summary>
public static class AllocProfile
{
    private sealed class Ticks : EventListener
    {
        public readonly Dictionary<string, int> ByType = new();
        public bool On;
        protected override void OnEventSourceCreated(EventSource s)
        {
            // Keyword 0x1 selects the runtime's GC events; allocation ticks are sent only at
            // verbose level.
            if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name.
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // Events arrive on whichever thread allocated, so the dictionary needs the lock.
            lock (ByType) ByType[t] = ByType.GetValueOrDefault(t) + 1;
        }
    }
    public static int Run(string[] args)
    {
        using var scene = args.Length > 0 && args[0] == "main" ? BenchScene.MainPage(BenchScene.Headless()) : BenchScene.PlayScreen(BenchScene.Headless());
        using var l = new Ticks();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        l.On = true;
        int n = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20000;
        for (int frame = 0; frame < n; frame++) scene.Host.RunFrame();
        l.On = false;
        // This counts the current thread only, while the samples below come from all threads.
        Console.WriteLine($"{(GC.GetAllocatedBytesForCurrentThread() - a0) / n} B/frame");
        foreach (var (k, v) in l.ByType.OrderByDescending(p => p.Value).Take(30)) Console.WriteLine($"{v,6} {k}");
        return 0;
    }
}
