using Pondrel.Game.Collection;

namespace Pondrel.Game.Tests.Collection;

public sealed class PictureRowsTests
{
    public static TheoryData<int[], int[], string> Layouts => new()
    {
        // groups of 10, 0, 4, 6: node 0 on top, rows 1-4, spacer 5, rows 6-7, spacer 8, rows 9-10
        { new[] { 10, 0, 4, 6 }, new[] { 5, 5, 8, 11 }, "- 0:0 0:1 0:2 0:3 0:4 2:0 2:1 2:2 3:0 3:1" },
        // only the first group: no spacer after it
        { new[] { 5, 0, 0, 0 }, new[] { 3, 3, 3, 3 }, "- 0:0 0:1" },
        // exactly 3k records: k rows, and the spacer after them lies past the group's end
        { new[] { 6, 3 }, new[] { 3, 5 }, "- 0:0 0:1 0:2 1:0" },
        { new[] { 0, 0 }, new[] { 0, 0 }, "" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Groups_become_a_top_spacer_rows_of_three_and_spacers_between_groups(int[] counts, int[] spacers, string nodes)
    {
        Assert.Equal(spacers, PictureRows.SpacerNodes(counts));
        var shown = Enumerable.Range(0, spacers[^1]).Select(n => PictureRows.RowOf(counts, n) is var (g, r) ? $"{g}:{r}" : "-");
        Assert.Equal(nodes, string.Join(' ', shown));
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(0, 10, 5)]
    [InlineData(2, 4, 8)]
    [InlineData(3, 6, 11)]
    public void A_record_is_found_one_node_past_its_row(int group, int position, int node) =>
        Assert.Equal(node, PictureRows.NodeAfterRow(new[] { 10, 0, 4, 6 }, group, position));
}
