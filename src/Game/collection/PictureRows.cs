namespace Pondrel.Game.Collection;

/// <summary>
/// How the picture groups, in display order, become the nodes of the virtual list: node 0 is a spacer at the top,
/// each non-empty group takes one node per row of three, and a spacer node stands between two non-empty groups.
/// </summary>
public static class PictureRows
{
    public const int PerRow = 3;

    public static int Rows(int count) => (count + PerRow - 1) / PerRow;

    /// <summary>
    /// For each group, the running sum of (rows + 1) over the non-empty groups so far (an empty group repeats the
    /// sum before it): the last sum is the node count, and the sum after group k is the spacer that follows it.
    /// </summary>
    public static List<int> SpacerNodes(IReadOnlyList<int> groupCounts)
    {
        var list = new List<int>(groupCounts.Count);
        int sum = 0;
        foreach (int n in groupCounts)
        {
            if (n > 0) sum += Rows(n) + 1;
            list.Add(sum);
        }
        return list;
    }

    /// <summary>
    /// The group and the row within it that a node shows; the row of a spacer lies past its group's last record, and
    /// node 0 gives none.
    /// </summary>
    public static (int Group, int Row)? RowOf(IReadOnlyList<int> groupCounts, int node)
    {
        int i = node;
        for (int g = 0; g < groupCounts.Count && i > 0; g++)
        {
            int n = groupCounts[g];
            if (n == 0) continue;
            i -= 1;
            int rows = Rows(n);
            if (i <= rows) return (g, i);
            i -= rows;
        }
        return null;
    }

    /// <summary>
    /// One past the node of the row that holds the record at 1-based <paramref name="position"/> of group
    /// <paramref name="group"/>, limited to the node count.
    /// </summary>
    public static int NodeAfterRow(IReadOnlyList<int> groupCounts, int group, int position)
    {
        int a = 1;
        for (int g = 0; g < groupCounts.Count; g++)
        {
            if (g == group)
            {
                a += (position + PerRow - 1) / PerRow;
                break;
            }
            if (groupCounts[g] > 0) a += Rows(groupCounts[g]) + 1;
        }
        var spacers = SpacerNodes(groupCounts);
        if (spacers.Count > 0 && a > spacers[^1]) a = spacers[^1];
        return a;
    }
}
