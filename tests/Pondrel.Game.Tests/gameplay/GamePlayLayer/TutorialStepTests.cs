/*
 * Plays the guided levels 1, 2, 3, 4 and 8 on a whole screen and checks the step number, the
 * overlay, and where its hole and hand point. Each test builds a ScreenRig for its level, and most
 * let the board's entry pass, 1.7 to 2 seconds, before they act. Tile taps go through CellClick,
 * and boosters through their handlers or TriggerHelp. TutorialStep tells how far the guide has
 * come, while the nodes HelpTip1Node to HelpTip3Node are null when their overlay is not shown.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>The guided first levels, driven through the screen's tap and button handlers.</summary>
[Collection("GameState")]
public class TutorialStepTests
{
    /// <summary>
    /// Two layers of three by three tiles, enough for the levels whose guide concerns a button and
    /// not particular tiles.
    /// </summary>
    private const string NineTiles = "3^3#111111111#3^3#111111111";

    [Fact]
    public void LevelOneLeadsTileByTileAndLeavesItsTip()
    {
        using var rig = new ScreenRig(1, ScreenRig.LevelOneShape);
        var layer = rig.Layer;
        Assert.Equal(0, layer.TutorialStep);
        Assert.NotNull(layer.HelpTip1Node);
        // From the start the tip card is drawn over the top bar with its score, stars and combo meter.
        Assert.Same(layer.Node, layer.FirstHelpTip!.Parent);
        // Siblings with a higher index are drawn later, so the card covers the top bar. HitRoot
        // below is hidden by a scale of zero and not by being switched off.
        Assert.True(layer.FirstHelpTip.SiblingIndex > rig.Find("TopUI").SiblingIndex);
        Assert.Equal(new Vector2(0, 0), rig.Find("HitRoot").LocalScale);
        // The first level's bar: seven places centred on it.
        Assert.Equal(7, layer.GameSelectPos.Count);
        // The middle between the first and the last of the seven places is the centre of the row.
        Assert.Equal(-9f, (layer.GameSelectPos[0].X + layer.GameSelectPos[6].X) / 2, 2);
        Assert.False(rig.Find("AddSeat").ActiveSelf);
        rig.Seconds(1.7f);

        var tip = layer.HelpTip1Node!.GetComponent<HelpTip1>()!;
        // The step after each of the seven taps. It jumps from 3 to 12 because numbers in between,
        // such as 4, 6, 7, 8, 9 and 11, are used by the guides of later levels tested below.
        int[] steps = { 1, 2, 3, 12, 13, 14, 15 };
        for (int k = 0; k < TutorialTables.FirstLevelSequence.Length; k++)
        {
            var (l, i) = TutorialTables.FirstLevelSequence[k];
            // The hole is over the tile the player is led to.
            var expected = layer.Node.InverseTransformPoint(rig.Tile(l, i).cellObject!.Position);
            if (k < 6)
            {
                var centre = tip.MaskMaterial!.GetVector(HelpTipOverlay.CenterProperty);
                Assert.True(Vector2.Distance(expected, new Vector2(centre.X, centre.Y)) < 0.5f, $"step {k}: hole at {centre}, tile at {expected}");
            }
            // Any other free tile does nothing.
            var other = rig.Free.First(c => (c.layerIndex, c.index) != (l, i));
            int picked = layer.CurSelectCell.Count;
            layer.CellClick(other.cellObject!);
            Assert.Equal(picked, layer.CurSelectCell.Count);

            layer.CellClick(rig.Tile(l, i).cellObject!);
            Assert.Equal(steps[k], layer.TutorialStep);
            rig.Settle();
        }
        Assert.Null(layer.HelpTip1Node);
        Assert.NotNull(layer.FirstHelpTip);
        // The card is drawn right over the top bar, so score, stars and combo meter never cross its text.
        Assert.Same(layer.Node, layer.FirstHelpTip!.Parent);
        Assert.Equal(rig.Find("TopUI").SiblingIndex + 1, layer.FirstHelpTip.SiblingIndex);
    }

    [Fact]
    public void PressingTheLevelOneTileGrowsItsHole()
    {
        using var rig = new ScreenRig(1, ScreenRig.LevelOneShape);
        rig.Seconds(1.7f);
        var tip = rig.Layer.HelpTip1Node!.GetComponent<HelpTip1>()!;
        // Pressing widens the shown rectangle from 60.5 to 66.5, and leaving the tile brings it
        // back; 0.3 seconds cover each change.
        rig.Layer.CellEnter(rig.Tile(1, 0).cellObject!);
        rig.Seconds(0.3f);
        Assert.Equal(66.5f, tip.ShownRectangle.X, 3);
        rig.Layer.CellExit(rig.Tile(1, 0).cellObject!);
        rig.Seconds(0.3f);
        Assert.Equal(60.5f, tip.ShownRectangle.X, 3);
    }

    [Fact]
    public void LevelThreeHandReturnsAfterEightSecondsIdle()
    {
        using var rig = new ScreenRig(3, NineTiles);
        var layer = rig.Layer;
        Assert.Equal(6, layer.TutorialStep);
        Assert.Equal(Vector2.Zero, rig.Find("SkipRoot").LocalScale);
        Assert.Equal(Vector2.One, rig.Find("ShuffleRoot").LocalScale);
        rig.Seconds(2f);
        var tip = layer.HelpTip2Node!.GetComponent<HelpTip2>()!;
        Assert.True(tip.Hand!.ActiveSelf);

        // Pressing shuffle ends step 6 and hides the hand, and the idle time begins.
        layer.ShuffleClickFunc(null);
        Assert.Equal(7, layer.TutorialStep);
        Assert.False(tip.Hand.ActiveSelf);
        rig.Seconds(5f);
        // A tap restarts the idle timer.
        layer.CellClick(rig.Free.First().cellObject!);
        // By now 5 + 7.5 = 12.5 seconds have passed since the shuffle but only 7.5 since the tap,
        // so a hidden hand proves the restart. Another 0.7 seconds make 8.2 and bring it back.
        rig.Seconds(7.5f);
        Assert.False(tip.Hand.ActiveSelf);
        rig.Seconds(0.7f);
        Assert.True(tip.Hand.ActiveSelf);
        // A timer of -1 stands for not counting: the hand is already out, so there is nothing to
        // wait for.
        Assert.Equal(-1f, layer.HelpShuffleTimer);
    }

    [Theory]
    [InlineData(2, "HitBt", false)]
    [InlineData(3, "ShuffleBt", false)]
    [InlineData(4, "FrontStepBt", false)]
    [InlineData(2, "HitBt", true)]
    [InlineData(4, "FrontStepBt", true)]
    public void TheHoleAndTheHandShowTheBoosterButtonItself(int level, string button, bool banner)
    {
        using var rig = new ScreenRig(level, NineTiles);
        var layer = rig.Layer;
        // The banner layout rearranges the screen, so hole and hand have to be right for the
        // button's place after it.
        if (banner) layer.ApplyBannerLayout(150);
        // Level 4 shows no overlay until the first tile is tapped, while levels 2 and 3 have
        // theirs from the start.
        if (level == 4) { rig.Seconds(1.7f); layer.CellClick(rig.Free.First().cellObject!); }
        rig.Seconds(2f);
        var overlay = layer.HelpTip2Node!;
        var tip = overlay.GetComponent<HelpTip2>()!;
        var at = overlay.InverseTransformPoint(rig.Find(button).Position);
        var centre = tip.MaskMaterial!.GetVector(HelpTipOverlay.CenterProperty);
        var rect = RectTransform.Of(overlay).Rect;
        // The hole's centre is measured from the middle of the overlay's rectangle and the
        // button's position from its origin, so rect.Center is added to compare them. The hand
        // uses the origin already.
        Assert.True(Vector2.Distance(at, new Vector2(centre.X, centre.Y) + rect.Center) < 0.5f, $"hole at {centre}, button at {at}");
        Assert.True(Vector2.Distance(at, tip.Hand!.LocalPosition) < 0.5f, $"hand at {tip.Hand.LocalPosition}, button at {at}");
        var hole = tip.MaskMaterial.GetVector(HelpTipOverlay.RectangleSizeProperty) * tip.MaskMaterial.GetFloat(HelpTipOverlay.ScaleProperty);
        var box = RectTransform.Of(rig.Find(button)).WorldRect;
        float overlayScale = Vector2.Distance(overlay.TransformPoint(Vector2.UnitX), overlay.TransformPoint(Vector2.Zero));
        // The hole's width is its rectangle size times its scale, brought to world units by the
        // overlay's own scale. It has to span at least half the button without reaching past its
        // full width.
        Assert.InRange(hole.X * overlayScale, box.Width / 2, box.Width);
    }

    [Fact]
    public void LevelTwoPointsAtHintUntilThePressAndARetryPlaysWithoutIt()
    {
        using var rig = new ScreenRig(2, NineTiles);
        var layer = rig.Layer;
        Assert.Equal(4, layer.TutorialStep);
        Assert.Equal(Vector2.Zero, rig.Find("ShuffleRoot").LocalScale);
        Assert.Equal(Vector2.One, rig.Find("HitRoot").LocalScale);
        var tip = layer.HelpTip2Node!.GetComponent<HelpTip2>()!;
        Assert.Equal(0, tip.index);
        // Still fading in: a refused tap brings the hole and the hand at once.
        rig.Host.Run(2);
        Assert.False(tip.Hand!.ActiveSelf);
        layer.CellClick(rig.Free.First().cellObject!);
        rig.Settle();
        Assert.Empty(layer.CurSelectCell);
        Assert.True(tip.Hand.ActiveSelf);
        Assert.Equal(1f, layer.HelpTip2Node!.GetComponent<FadeGroup>()!.Alpha);

        layer.TriggerHelp(5);
        Assert.Equal(16, layer.TutorialStep);
        Assert.False(layer.HelpTip2Node!.Find("Image")!.ActiveSelf);
        Assert.False(tip.Hand.ActiveSelf); // the step is over: the hand goes with it
        // The wait makes sure that no delayed animation or idle timer brings the hand back once
        // the step is over.
        rig.Seconds(2f);
        Assert.False(tip.Hand.ActiveSelf);

        // A retry of the level, its tutorial done: no second overlay, the hint still there, taps free.
        layer.Replay();
        rig.Seconds(2f); // the board's entry
        Assert.Null(layer.HelpTip2Node);
        Assert.Equal(16, layer.TutorialStep);
        Assert.Equal(Vector2.One, rig.Find("HitRoot").LocalScale);
        layer.CellClick(rig.Free.First().cellObject!);
        rig.Settle();
        Assert.Single(layer.CurSelectCell);
    }

    [Fact]
    public void LevelFourPointsAtUndoAfterTheFirstTap()
    {
        using var rig = new ScreenRig(4, NineTiles);
        var layer = rig.Layer;
        Assert.Equal(7, layer.TutorialStep);
        Assert.Null(layer.HelpTip2Node);
        rig.Seconds(1.7f);
        layer.CellClick(rig.Free.First().cellObject!);
        // The first pick moves the guide from 7 to 8 and creates the overlay, with index 2 where
        // level 2 has index 0. There has to be a pick before undo has anything to take back.
        Assert.Equal(8, layer.TutorialStep);
        Assert.Equal(2, layer.HelpTip2Node!.GetComponent<HelpTip2>()!.index);
        rig.Settle();
        // Undo completes the step, so the number goes to 9 and the overlay is removed at once,
        // without waiting for the tile to fly back.
        layer.BackFrontStepClickFunc(null);
        Assert.Equal(9, layer.TutorialStep);
        Assert.Null(layer.HelpTip2Node);
    }

    [Theory]
    [InlineData(false, 11)]
    [InlineData(true, -1)]
    public void LevelEightPointsAtTheExtraSlotOnlyWhileItIsUnused(bool used, int step)
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        // The flag is stored through the before callback, ahead of the screen being built, because
        // the step is already expected right after construction.
        using var rig = new ScreenRig(8, NineTiles, before: () => GameStateSandbox.Store.SetBoolForKey(GameDef.IF_FIRST_ADDSEAT, used));
        var layer = rig.Layer;
        Assert.Equal(step, layer.TutorialStep);
        Assert.Equal(!used, layer.HelpTip3Node != null);
        // With the slot already used there is no overlay to follow, so the rest applies to the
        // unused case only.
        if (used) return;
        rig.Seconds(1.7f);
        int before = layer.CurSelectCell.Count;
        layer.CellClick(rig.Free.First().cellObject!);
        // While the overlay is up a tap on a free tile is refused; the way on is the extra slot
        // itself, whose handler removes the overlay below.
        Assert.Equal(before, layer.CurSelectCell.Count);
        var tip = layer.HelpTip3Node!.GetComponent<HelpTip3>()!;
        var button = layer.Node.InverseTransformPoint(rig.Find("AddSeat").Position);
        Assert.Equal(button, new Vector2(tip.Centre.X, tip.Centre.Y));
        layer.AddExtraSeat(null);
        Assert.Null(layer.HelpTip3Node);
    }
}
