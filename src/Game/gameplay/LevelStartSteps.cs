using System.Diagnostics;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// Where a level start spends its time, step by step, while a reader records it (the benchmark's account of the
/// first level start after a launch). Main thread only; off, a mark costs one test.
/// </summary>
public static class LevelStartSteps
{
    private static readonly List<(string Step, long At)> Recorded = new(64);
    private static int _collectionsAtBegin, _collectionsAtLast;

    public static bool Recording { get; set; }

    /// <summary>The marks of the last level start recorded: its beginning ("") then each step as it ended.</summary>
    public static IReadOnlyList<(string Step, long At)> Marks => Recorded;

    internal static void Begin()
    {
        if (!Recording) return;
        Recorded.Clear();
        _collectionsAtBegin = _collectionsAtLast = GC.CollectionCount(0);
        Recorded.Add(("", Stopwatch.GetTimestamp()));
    }

    internal static void Mark(string step)
    {
        if (!Recording) return;
        Recorded.Add((step, Stopwatch.GetTimestamp()));
        _collectionsAtLast = GC.CollectionCount(0);
    }

    /// <summary>Collections (of any generation) run between the last level start's beginning and its last step.</summary>
    public static int Collections => _collectionsAtLast - _collectionsAtBegin;

    /// <summary>Each step's milliseconds in the order they ran (a step marked twice adds up).</summary>
    public static List<(string Step, double Ms)> Durations()
    {
        var steps = new List<(string Step, double Ms)>();
        for (int i = 1; i < Recorded.Count; i++)
        {
            double ms = Stopwatch.GetElapsedTime(Recorded[i - 1].At, Recorded[i].At).TotalMilliseconds;
            int at = steps.FindIndex(s => s.Step == Recorded[i].Step);
            if (at >= 0) steps[at] = (steps[at].Step, steps[at].Ms + ms);
            else steps.Add((Recorded[i].Step, ms));
        }
        return steps;
    }
}
