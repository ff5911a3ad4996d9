/*
 * Checks two pop-ups that follow a win, the stars and the safe box, along with the star count that
 * fills the box. The pop-up tests open a form on a LevelWonRig and step the clock between checks,
 * so each pair of waits brackets the moment at which something must change. The safe box's total
 * comes from MissionDataModel, which is set before its form is shown. The last test opens no form
 * and works on that model alone.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class LevelWonPopUpTests
{
    /// <summary>
    /// One star uses the middle place, s2, without a turn; two stars use s1 and s3, leaving the
    /// middle empty; three use them all. The outer stars lean 12 degrees. An empty last means there
    /// is no second star to check.
    /// </summary>
    [Theory]
    [InlineData(1, "s2", "", 0f)]
    [InlineData(2, "s1", "s3", 12f)]
    [InlineData(3, "s1", "s3", 12f)]
    public void The_stars_shown_their_places_and_turns_follow_the_count(int stars, string first, string last, float turn)
    {
        using var rig = new LevelWonRig();
        var form = rig.OpenWin(stars);
        // At 0.1 s the star layer must not exist yet, and at 0.3 s it must.
        rig.Seconds(0.1f);
        var layer = form.Node.GetComponentInChildren<GameOverStarLayer>(true);
        Assert.Null(layer);
        rig.Seconds(0.2f);
        layer = form.Node.GetComponentInChildren<GameOverStarLayer>(true)!;
        Assert.NotNull(layer);
        Vector2 Place(string n) => layer.Node.Find(n)!.LocalPosition;
        // With two stars the shift of (60, 50) is taken off here and added back in the check
        // below, which thus compares sb1 with its place at this moment.
        var sb1Before = stars == 2 ? Place("sb1") - new Vector2(60, 50) : Place("sb1");

        rig.Seconds(2.5f);
        var shown = new[] { "s1", "s2", "s3" }.Where(n => layer.Node.Find(n)!.ActiveSelf).ToArray();
        Assert.Equal(stars, shown.Length);
        Assert.Equal(first, shown[0]);
        if (last.Length > 0) Assert.Equal(last, shown[^1]);
        var star = layer.Node.Find(first)!;
        Assert.Equal(turn, star.LocalRotation, 3);
        // The digit of the star's name picks its socket: s2 must end up exactly on sb2.
        Assert.Equal(Place("sb" + first[1]), star.LocalPosition);
        Assert.Equal(1f, star.LocalScale.X, 3);
        if (stars == 2)
        {
            Assert.Equal(-12f, layer.Node.Find("s3")!.LocalRotation, 3);
            Assert.Equal(sb1Before + new Vector2(60, 50), Place("sb1"));
        }
        // A child of the win form, not a form the manager holds.
        Assert.Null(rig.UI.GetCachedForm(GameOverStarLayer.FormName_));
    }

    [Fact]
    public void The_third_star_starts_0_8_s_after_the_star_pop_up()
    {
        using var rig = new LevelWonRig();
        var form = rig.OpenWin(3);
        rig.Seconds(0.25f);
        var layer = form.Node.GetComponentInChildren<GameOverStarLayer>(true)!;
        // At 0.95 s the second star is out and the third is not; by 1.15 s the third has appeared.
        rig.Seconds(0.7f);
        Assert.False(layer.Node.Find("s3")!.ActiveSelf);
        Assert.True(layer.Node.Find("s2")!.ActiveSelf);
        rig.Seconds(0.2f);
        Assert.True(layer.Node.Find("s3")!.ActiveSelf);
    }

    /// <summary>
    /// The total already includes the 100 coins just won, so the count starts at 9900 - 100 = 9800.
    /// A full box has nothing to add and shows 10000 from start to end.
    /// </summary>
    [Theory]
    [InlineData(9900, "9800/10000", "9900/10000", false)]
    [InlineData(10000, "10000/10000", "10000/10000", true)]
    public void The_safe_box_counts_its_total_up_unless_it_is_full(int box, string first, string end, bool full)
    {
        using var rig = new LevelWonRig();
        MissionDataModel.GetInstance().MySafeBoxCoin = box;
        var node = rig.UI.ShowUIForms(GameOverSafeboxShowLayer.FormName_, GameDef.UILAYER_PATH_LAYER_1)!;
        var layer = node.GetComponent<GameOverSafeboxShowLayer>()!;
        Assert.True(LevelWonRig.Model.mIfGameOverPop);
        rig.Frames(1);
        Assert.Equal(full, layer.IfFull);
        Assert.Equal(first, rig.TextOf(node, "ProgressStr"));
        Assert.Equal("100", rig.TextOf(node, "CoinText"));
        // The won coins run down to 0 first, while the total stands still; the total moves after
        // that and is done by 2.7 s, and the tap hint waits until 3.3 s.
        rig.Seconds(1.8f);
        Assert.Equal("0", rig.TextOf(node, "CoinText"));
        Assert.Equal(first, rig.TextOf(node, "ProgressStr"));
        rig.Seconds(0.9f);
        Assert.Equal(end, rig.TextOf(node, "ProgressStr"));
        Assert.False(node.Find("TapTip")!.ActiveSelf);
        rig.Seconds(0.6f);
        Assert.True(node.Find("TapTip")!.ActiveSelf);
    }

    [Fact]
    public void A_tap_right_after_the_safe_box_opens_closes_it_and_moves_the_chain_on()
    {
        using var rig = new LevelWonRig();
        MissionDataModel.GetInstance().MySafeBoxCoin = 300;
        var node = rig.UI.ShowUIForms(GameOverSafeboxShowLayer.FormName_, GameDef.UILAYER_PATH_LAYER_1)!;
        // Two frames in, the count has hardly begun and the tap hint is still hidden, yet the tap
        // must already work.
        rig.Frames(2);
        rig.Tap(node.Find("Click")!);
        rig.Frames(2);
        // One notification, not two: it moves the chain of win pop-ups on, and a repeat could skip
        // a step.
        Assert.Equal(new[] { ApplicationFacade.CMD_OVER_MISSION_CLOSE }, rig.Sent);
        Assert.False(LevelWonRig.Model.mIfGameOverPop);
        Assert.Null(rig.UI.GetCachedForm(GameOverSafeboxShowLayer.FormName_));
    }

    [Fact]
    public void Stars_past_the_last_stage_fill_the_safe_box_by_whole_cycles()
    {
        using var rig = new LevelWonRig();
        var missions = MissionDataModel.GetInstance();
        LevelWonRig.Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 58);
        Assert.True(missions.CheckSafeBox());
        missions.ChangeMyStar(1);
        Assert.Equal(100, missions.MySafeBoxCoin);
        missions.ChangeMyStar(1);
        Assert.Equal(200, missions.MySafeBoxCoin);
        // Writes the star total straight to the store to jump ahead. After 30 more stars the box
        // stands at 10000, the amount its form treats as full, and not at 200 + 30 * 100 = 3200.
        LevelWonRig.Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 3300);
        missions.ChangeMyStar(30);
        Assert.Equal(10000, missions.MySafeBoxCoin);
    }
}
