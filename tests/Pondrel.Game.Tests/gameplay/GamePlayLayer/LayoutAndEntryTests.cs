/*
 * Checks where the parts of the play screen stand and how they move, with each test building its
 * own ScreenRig for level 12. The banner tests finish the running tweens, record positions, call
 * ApplyBannerLayout and compare the shifts and scales. The animation tests start an entry or exit,
 * step the rig's clock with Seconds and look at positions and the touch mask at chosen moments.
 * Tweens and GameDef are reached through statics, so the class sits in the GameState collection,
 * whose classes xUnit does not run in parallel with each other.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>The play screen fitted around a banner, and its entry and exit animations.</summary>
[Collection("GameState")]
public class LayoutAndEntryTests
{
    /// <summary>
    /// Five layers separated by #, each given as its size 3^3 and then nine digits, one per place
    /// of the grid; here every place holds a tile.
    /// </summary>
    private const string FiveLayers = "3^3#111111111#3^3#111111111#3^3#111111111#3^3#111111111#3^3#111111111";

    private static readonly string[] Moved = { "MapRoot", "SelectRoot", "BottomUI", "TopUI" };

    /// <summary>
    /// The two rows differ only in screen height, 1920 against 2400. The map and the top bar shift
    /// by different amounts on the tall screen, while the 87.5 of the lower parts and all the
    /// scales stay the same.
    /// </summary>
    [Theory]
    [InlineData(false, -50f, 25f)]
    [InlineData(true, -35f, 15f)]
    public void AHundredUnitBannerMovesAndShrinksTheParts(bool tall, float mapMove, float topMove)
    {
        using var rig = new ScreenRig(12, FiveLayers, tall ? new GameDef(1080, 2400) : new GameDef(1080, 1920));
        // Jumps the opening animations to their end values. Without this the recorded positions
        // would be those of parts still on their way, and the differences below would mix both
        // movements.
        Tween.KillAll(complete: true);
        var before = Moved.ToDictionary(n => n, n => rig.Find(n).LocalPosition);

        rig.Layer.ApplyBannerLayout(100);

        Assert.Equal(mapMove, rig.Find("MapRoot").LocalPosition.Y - before["MapRoot"].Y, 3);
        Assert.Equal(87.5f, rig.Find("SelectRoot").LocalPosition.Y - before["SelectRoot"].Y, 3);
        Assert.Equal(87.5f, rig.Find("BottomUI").LocalPosition.Y - before["BottomUI"].Y, 3);
        Assert.Equal(topMove, rig.Find("TopUI").LocalPosition.Y - before["TopUI"].Y, 3);
        // Each expected ratio takes the same 25 units off a different height: 222 - 25 = 197, 193
        // - 25 = 168 and 144 - 25 = 119. The 87.5 of the lower parts is the banner's 100 less half
        // of those 25.
        Assert.Equal(197f / 222f, rig.Find("SelectRootbg").LocalScale.Y, 4);
        Assert.Equal(197f / 222f, rig.Layer.SelectCellRootScale, 4);
        Assert.Equal(168f / 193f, rig.Find("BtBg").LocalScale.Y, 4);
        Assert.Equal(1f, rig.Find("BtBg").LocalScale.X, 4);
        foreach (var root in new[] { "HitRoot", "ShuffleRoot", "FrontStepRoot", "SkipRoot" })
            Assert.Equal(new Vector2(168f / 193f), rig.Find(root).LocalScale);
        Assert.Equal(119f / 144f, rig.Find("ScoreRoot").LocalScale.X, 4);
        Assert.Equal(119f / 144f, rig.Find("Level").LocalScale.X, 4);
        Assert.Equal(87.5f, rig.Layer.BannerMapDis, 3);
        Assert.All(rig.Layer.Proxy.Data.ShapeLayerRoot.Where(r => r != null), r => Assert.Equal(new Vector2(0, 87.5f), r!.LocalPosition));
        Assert.InRange(GameDef.GetInstance().BannerMapCellScale, 0.9f, 0.999f);
    }

    [Fact]
    public void WithoutABannerNothingMoves()
    {
        using var rig = new ScreenRig(12, FiveLayers);
        Tween.KillAll(complete: true);
        var before = Moved.ToDictionary(n => n, n => rig.Find(n).LocalPosition);
        rig.Layer.ApplyBannerLayout(0);
        foreach (var n in Moved) Assert.Equal(before[n], rig.Find(n).LocalPosition);
        Assert.Equal(1f, GameDef.GetInstance().BannerMapCellScale);
        Assert.Equal(1f, GamePlayLayer.BoosterScale(0));
    }

    [Fact]
    public void AFiveLayerFlyInTakesOnePointOneSecondsAndTapsResumeHalfASecondLater()
    {
        using var rig = new ScreenRig(12, FiveLayers);
        Tween.KillAll(complete: true);
        float t = 0;
        // MapEnterAction does not choose the same kind of entry on each call, so it is repeated
        // until one flies in. An unwanted entry is completed first, so that its tweens do not run
        // into the next try.
        for (int tries = 0; tries < 40; tries++)
        {
            t = rig.Layer.MapEnterAction();
            if (rig.Layer.LastEntryFlewIn) break;
            Tween.KillAll(complete: true);
        }
        Assert.True(rig.Layer.LastEntryFlewIn, "no fly-in in 40 tries");
        Assert.Equal(1.1f, t, 4);
        var mask = rig.Find("TouchMask");
        var roots = rig.Layer.Proxy.Data.ShapeLayerRoot.Take(5).ToArray();
        // The directions come from above, the right and the left; the fourth layer repeats the first.
        Assert.True(roots[0]!.LocalPosition.Y > 0 || Math.Abs(roots[0]!.LocalPosition.X) > 1000);
        Assert.Equal(Math.Sign(roots[0]!.LocalPosition.X), Math.Sign(roots[3]!.LocalPosition.X));
        Assert.All(roots, r => Assert.True(r!.LocalPosition.Y >= 0, "never from below"));
        Assert.True(mask.ActiveSelf);

        // The clock now stands at 1.15 s, just past the 1.1 s flight. The next steps reach 1.55 s
        // and 1.65 s, which brackets the mask's release at 1.1 + 0.5 = 1.6 s.
        rig.Seconds(1.15f);
        Assert.All(roots, r => Assert.Equal(Vector2.Zero, r!.LocalPosition));
        Assert.True(mask.ActiveSelf);
        rig.Seconds(0.4f);
        Assert.True(mask.ActiveSelf);
        rig.Seconds(0.1f);
        Assert.False(mask.ActiveSelf);
        Assert.Equal(rig.Layer.Node.ChildCount - 1, rig.Find("SelectRoot").SiblingIndex);
    }

    [Fact]
    public void APopInEndsWithinOnePointOneNineSeconds()
    {
        using var rig = new ScreenRig(12, FiveLayers);
        Tween.KillAll(complete: true);
        for (int tries = 0; tries < 40; tries++)
        {
            float t = rig.Layer.MapEnterAction();
            // The first pop-in ends the test, so the failure below is reached only when all 40
            // entries flew in.
            if (!rig.Layer.LastEntryFlewIn) { Assert.InRange(t, 0.2f, 1.19f); return; }
            Tween.KillAll(complete: true);
        }
        Assert.Fail("no pop-in in 40 tries");
    }

    [Fact]
    public void TheBarsSlideInAndOut()
    {
        using var rig = new ScreenRig(12, FiveLayers);
        // Lets the screen's own opening finish, so that the positions read next are the resting
        // ones that both slides are measured against.
        rig.Seconds(1.5f);
        var top = rig.Find("TopUI");
        var bottom = rig.Find("BottomUI");
        var rest = (top.LocalPosition, bottom.LocalPosition);

        rig.Layer.GameUIEnterAction();
        Assert.Equal(rest.Item1 + new Vector2(0, 500), top.LocalPosition);
        Assert.Equal(rest.Item2 - new Vector2(0, 500), bottom.LocalPosition);
        rig.Seconds(1.35f);
        Assert.Equal(rest.Item1, top.LocalPosition);

        rig.Layer.GamePlayLayerOut();
        rig.Seconds(1f);
        Assert.Equal(rest.Item1.Y + 600, top.LocalPosition.Y, 2);
        Assert.Equal(rest.Item2.Y - 600, bottom.LocalPosition.Y, 2);
    }
}
