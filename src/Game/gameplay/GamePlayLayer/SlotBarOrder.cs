namespace Pondrel.Game.Gameplay;

/// <summary>
/// Where tiles go in the slot bar and what it holds: a pick lands after the last of its kind (unless that kind
/// already waits as a triple), kinds are grouped largest first, and the bar is full when it is at capacity with
/// no kind of three.
/// </summary>
public static class SlotBarOrder
{
    /// <summary>The slot a new tile of <paramref name="kind"/> takes: after the last of its kind, or at the end
    /// when the bar has none of it or three of it already (those three are about to clear).</summary>
    public static int InsertionSlot(IReadOnlyList<CellInfo> bar, int kind)
    {
        int same = 0, last = -1;
        for (int k = 0; k < bar.Count; k++)
            if (bar[k].imageType == kind) { same++; last = k; }
        return same > 0 && same != 3 ? last + 1 : bar.Count;
    }

    public static int CountKind(IReadOnlyList<CellInfo> bar, int kind)
    {
        int n = 0;
        for (int k = 0; k < bar.Count; k++) if (bar[k].imageType == kind) n++;
        return n;
    }

    /// <summary>The first three tiles of <paramref name="kind"/> in bar order, or null while fewer than three are in.</summary>
    public static List<CellInfo>? FirstTriple(IReadOnlyList<CellInfo> bar, int kind)
    {
        var three = new List<CellInfo>(3);
        for (int k = 0; k < bar.Count && three.Count < 3; k++) if (bar[k].imageType == kind) three.Add(bar[k]);
        return three.Count == 3 ? three : null;
    }

    /// <summary>The size of the largest group of one kind.</summary>
    public static int LargestGroupSize(IReadOnlyList<CellInfo> bar)
    {
        if (bar.Count == 0) return 0;
        Span<int> counts = stackalloc int[32];
        int best = 0;
        for (int k = 0; k < bar.Count; k++)
        {
            int kind = bar[k].imageType;
            int slot = (uint)kind < 32 ? kind : 31;
            if (++counts[slot] > best) best = counts[slot];
        }
        return best;
    }

    /// <summary>The loss condition: at capacity and no kind has three.</summary>
    public static bool IsFullWithoutTriple(IReadOnlyList<CellInfo> bar, int capacity) =>
        bar.Count >= capacity && LargestGroupSize(bar) < 3;

    /// <summary>Tiles by kind, in list order; the largest group first, equal sizes in order of first appearance.</summary>
    public static List<KeyValuePair<int, List<CellInfo>>> GroupByKind(IReadOnlyList<CellInfo> list)
    {
        var groups = new List<KeyValuePair<int, List<CellInfo>>>();
        foreach (var c in list)
        {
            int g = 0;
            while (g < groups.Count && groups[g].Key != c.imageType) g++;
            if (g == groups.Count) groups.Add(new(c.imageType, new List<CellInfo> { c }));
            else groups[g].Value.Add(c);
        }
        // A stable insertion sort (a bar holds a handful of kinds): first appearance stays first among equal sizes.
        for (int i = 1; i < groups.Count; i++)
        {
            var g = groups[i];
            int j = i - 1;
            for (; j >= 0 && groups[j].Value.Count < g.Value.Count; j--) groups[j + 1] = groups[j];
            groups[j + 1] = g;
        }
        return groups;
    }
}
