/*
 * Checks whether several boxes together hide an area. Begin sets the area, each Cut takes one
 * cover away from what is still open, and Covered tells whether nothing is left. The answer may
 * err only towards not covered.
 */
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

public class BoxCoverageTests
{
    /// <summary>
    /// In "a corner left" the covers miss just the square from 9 to 10 both ways, which a test of
    /// each side alone would overlook.
    /// </summary>
    private static readonly Box Area = new(0, 0, 10, 10);

    /// <summary>Covers as corner pairs: x0, y0, x1, y1 for each.</summary>
    public static TheoryData<string, float[], bool> Cases => new()
    {
        { "one larger box", new float[] { -1, -1, 11, 11 }, true },
        { "two halves that meet", new float[] { 0, 0, 5, 10, 5, 0, 10, 10 }, true },
        { "four overlapping quarters", new float[] { -1, -1, 6, 6, 4, -1, 11, 6, -1, 4, 6, 11, 4, 4, 11, 11 }, true },
        { "a gap a hundredth wide", new float[] { 0, 0, 5, 10, 5.01f, 0, 10, 10 }, false },
        { "a corner left", new float[] { 0, 0, 10, 9, 0, 0, 9, 10 }, false },
        { "nothing", System.Array.Empty<float>(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_is_covered_only_when_the_union_takes_in_all_of_it(string name, float[] covers, bool covered)
    {
        var coverage = new BoxCoverage();
        coverage.Begin(Area);
        // Four numbers make one box, so an empty array cuts nothing and the area stays uncovered.
        for (int i = 0; i + 3 < covers.Length; i += 4) coverage.Cut(new Box(covers[i], covers[i + 1], covers[i + 2], covers[i + 3]));
        Assert.True(covered == coverage.Covered, name);
    }

    [Fact]
    public void Cut_into_more_pieces_than_it_keeps_it_gives_up_and_answers_not_covered()
    {
        var coverage = new BoxCoverage();
        coverage.Begin(new Box(0, 0, 1000, 1000));
        // A grid of small holes' worth of covers leaves many more pieces than it keeps.
        for (int i = 0; i < BoxCoverage.MaxPieces; i++) coverage.Cut(new Box(i * 3 + 1, 1, i * 3 + 2, 2));
        Assert.False(coverage.Open);
        // This box takes in the whole area, yet the answer stays no: once given up, later cuts
        // change nothing.
        coverage.Cut(new Box(-1, -1, 1001, 1001));
        Assert.False(coverage.Covered);
    }
}
