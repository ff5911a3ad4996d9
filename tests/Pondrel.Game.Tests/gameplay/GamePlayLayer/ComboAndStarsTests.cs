/*
 * Checks ComboState and ScoreStars against numbers worked out by hand. A hit raises the chain and
 * opens its time window, and Tick runs the window down and returns true on the call that ends the
 * chain. ScoreStars sets three targets from the tile count, turns a score into a bar fill, and
 * hands out stars through NextStar and MarkShown.
 */
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>The combo chain and the star bar as plain state, without a scene.</summary>
public class ComboAndStarsTests
{
    private static readonly float[] Windows = { 6.5f, 6.5f, 5.5f, 5.0f, 4.0f };

    [Fact]
    public void The_chain_rises_to_five_opens_each_window_and_falls_to_zero_when_one_runs_out()
    {
        var combo = new ComboState(() => Windows);
        combo.StartLevel();
        // A fresh level's window is closed: a clear scores 1 until the chain is hit.
        Assert.Equal(1, combo.PointsAt(3));
        // The sixth hit cannot pass Max; it only reopens the last window of 4 seconds.
        for (int k = 0; k < 6; k++) combo.Hit();
        Assert.Equal(ComboState.Max, combo.Index);
        Assert.Equal(4.0f, combo.TimeLeft);
        Assert.Equal(5, combo.PointsAt(5));
        Assert.Equal(7, combo.PointsAt(7));

        Assert.False(combo.Tick(1f));
        // One second of four is gone, so 3 / 4 is left.
        Assert.Equal(0.75f, combo.Fill, 3);
        Assert.True(combo.Tick(3f));
        Assert.Equal((0, 0f), (combo.Index, combo.TimeLeft));
        // An ended chain no longer ticks.
        Assert.False(combo.Tick(1f));
        Assert.Equal(1, combo.PointsAt(4));
    }

    /// <summary>
    /// The targets are 1.1, 1.9 and 2.5 per whole triple: 100 tiles make 33 triples, so 36.3, 62.7
    /// and 82.5. Two tiles make none.
    /// </summary>
    [Theory]
    [InlineData(90, 33f, 57f, 75f)]
    [InlineData(100, 36.3f, 62.7f, 82.5f)]
    [InlineData(2, 0f, 0f, 0f)]
    public void Thresholds_follow_the_tile_count(int tiles, float t1, float t2, float t3)
    {
        var stars = new ScoreStars();
        stars.SetTargets(tiles);
        Assert.Equal(new[] { t1, t2, t3 }, stars.Targets.Select(t => MathF.Round(t, 3)));
    }

    /// <summary>
    /// With targets 33, 57 and 75, a score of 45 is halfway from the first to the second: 0.33 +
    /// 0.33 * 12 / 24 = 0.495.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(16.5f, 0, 0.165f)]
    [InlineData(45f, 1, 0.495f)]
    [InlineData(66f, 2, 0.66f + 0.34f * 0.5f)]
    [InlineData(500f, 2, 1f)]
    public void The_bar_fills_a_third_per_star(float score, int earned, float fill)
    {
        var stars = new ScoreStars();
        stars.SetTargets(90);
        Assert.Equal(fill, stars.Fill(score, earned)!.Value, 3);
    }

    [Fact]
    public void Three_earned_stars_leave_the_bar_alone_and_an_empty_board_fills_by_thirds()
    {
        var stars = new ScoreStars();
        Assert.Equal(0.33f, stars.Fill(0f, 0));
        Assert.Equal(1f, stars.Fill(0f, 2));
        // Null means that the bar is not to be changed.
        Assert.Null(stars.Fill(99f, 3));
    }

    [Fact]
    public void A_score_past_two_thresholds_earns_one_star_per_call_lowest_first()
    {
        var stars = new ScoreStars();
        stars.SetTargets(90);
        Assert.Equal(-1, stars.NextStar(10f));
        // 60 passes both 33 and 57, but star 1 waits until star 0 is marked as shown.
        Assert.Equal(0, stars.NextStar(60f));
        stars.MarkShown(0);
        Assert.Equal(1, stars.NextStar(60f));
        stars.MarkShown(1);
        Assert.Equal(-1, stars.NextStar(60f));
        stars.ClearShown();
        Assert.False(stars.IsShown(1));
        Assert.Equal(0, stars.NextStar(80f));
    }
}
