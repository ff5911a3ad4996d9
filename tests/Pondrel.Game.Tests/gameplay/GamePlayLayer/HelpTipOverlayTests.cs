/*
 * Builds small stand-alone overlays and checks the hole in their darkening image, read from the
 * mask material, and the place and timing of their hand. Overlay makes the node tree that a
 * tutorial component expects, the test sets positions or an index, and the headless host runs
 * frames for the fades and tweens. The constructor renews the game root before the host is made,
 * and Dispose closes the host before the sandbox.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>The tutorial overlays on a headless host, each made as its template is: a darkening image and a hand.</summary>
[Collection("GameState")]
public class HelpTipOverlayTests : IDisposable
{
    private readonly GameStateSandbox _sandbox = new();
    private readonly GameHost _host;

    public HelpTipOverlayTests()
    {
        GameRoot.Renew();
        _host = new GameHost(new HeadlessBackend());
        // Group 0 keeps banner shifts out of the positions, so the expected numbers hold as
        // written.
        GameStateSandbox.Model.BannerGroupTest = 0;
    }

    public void Dispose()
    {
        _host.Dispose();
        _sandbox.Dispose();
        GameRoot.Renew();
    }

    private static T Overlay<T>(params string[] children) where T : Component, new()
    {
        var root = new Node(typeof(T).Name);
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        root.AddComponent<Image>();
        foreach (var c in children)
        {
            var n = new Node(c);
            n.SetParent(root);
            n.AddComponent<RectTransform>().SizeDelta = new Vector2(128, 128);
            if (c is "Tip" or "FirstTipStr") n.AddComponent<Text>();
            if (c == "MaskButton") { n.AddComponent<Image>(); n.AddComponent<Button>(); }
        }
        // The component comes last, when the image and the named children it looks for are already
        // in place.
        return root.AddComponent<T>();
    }

    /// <summary>
    /// The material holds half the hole's size: an area of 200 x 120 reads back as 100 x 60.
    /// </summary>
    private static Vector4 Rect(HelpTipOverlay tip) => tip.MaskMaterial!.GetVector(HelpTipOverlay.RectangleSizeProperty);
    private static Vector4 Centre(HelpTipOverlay tip) => tip.MaskMaterial!.GetVector(HelpTipOverlay.CenterProperty);

    [Fact]
    public void PressingATileGrowsTheHoleAndReleasingShrinksIt()
    {
        var tip = Overlay<HelpTip1>("HelpHand", "FirstTipStr");
        tip.SetCellPos(new[] { new Vector2(10, 20), new Vector2(-30, 40) });
        tip.SetHandPos(new[] { new Vector2(50, 0), new Vector2(90, 0) });
        _host.RunFrame();
        Assert.Equal(new Vector4(60.5f, 60.5f, 0, 0), Rect(tip));
        Assert.Equal(new Vector4(10, 20, 0, 0), Centre(tip));

        tip.SetClickRectangle(true);
        _host.RunSeconds(0.07f);
        float mid = Rect(tip).X;
        // Strictly between the rest size of 60.5 and the pressed size of 66.5, so the hole grows
        // over time and does not jump.
        Assert.InRange(mid, 60.6f, 66.4f);
        _host.RunSeconds(0.15f);
        Assert.Equal(66.5f, Rect(tip).X, 3);

        tip.SetClickRectangle(false);
        _host.RunSeconds(0.25f);
        Assert.Equal(60.5f, Rect(tip).X, 3);

        // A new step during the grow shows the rest size at once, at the new place, and the tween stays stopped.
        tip.SetClickRectangle(true);
        _host.RunSeconds(0.05f);
        // The index picks from both arrays given above: the hole goes to (-30, 40) and the hand to
        // (90, 0).
        tip.SetHandPos(1);
        Assert.Equal(new Vector4(60.5f, 60.5f, 0, 0), Rect(tip));
        _host.RunSeconds(0.3f);
        Assert.Equal(new Vector4(60.5f, 60.5f, 0, 0), Rect(tip));
        Assert.Equal(new Vector4(-30, 40, 0, 0), Centre(tip));
        Assert.Equal(new Vector2(90, 0), tip.Hand!.LocalPosition);
    }

    [Fact]
    public void TheHandWaitsForTheFadeIn()
    {
        var tip = Overlay<HelpTip1>("HelpHand", "FirstTipStr");
        tip.SetCellPos(new[] { Vector2.Zero });
        tip.SetHandPos(new[] { Vector2.Zero });
        _host.RunFrame();
        Assert.False(tip.Hand!.ActiveSelf);
        // The hand is still off after a second and on by 1.3 seconds, when the overlay's alpha has
        // reached 1.
        _host.RunSeconds(1.0f);
        Assert.False(tip.Hand.ActiveSelf);
        _host.RunSeconds(0.3f);
        Assert.True(tip.Hand.ActiveSelf);
        Assert.Equal(1f, tip.Node.GetComponent<FadeGroup>()!.Alpha, 3);
    }

    [Fact]
    public void SetMaskAreaSetsTheHoleAndPlacesTheHand()
    {
        var tip = Overlay<HelpTip_Event>("HelpHand", "MaskButton", "Tip");
        tip.SetMaskArea(new Vector2(200, 120), new Vector3(100, 300, 0), null, new Vector3(5, 6, 0));
        Assert.Equal(new Vector4(100, 60, 0, 0), Rect(tip));
        Assert.Equal(new Vector4(99.5f, 298, 0, 1), Centre(tip));
        // Hand 128 x 128: x = 5 + 100 + 64 + 10, y = 6 + 300 - (64 - 10).
        Assert.Equal(new Vector2(179, 252), tip.Hand!.LocalPosition);
        // No click action was given, so the button over the hole stays off and takes no presses.
        Assert.False(tip.MaskButtonNode!.ActiveSelf);
    }

    [Fact]
    public void TheEventMaskButtonRunsItsHandlerOnce()
    {
        var tip = Overlay<HelpTip_Event>("HelpHand", "MaskButton", "Tip");
        int clicks = 0;
        Button? given = null;
        tip.SetMaskArea(new Vector2(200, 120), new Vector3(100, 300, 0), () => clicks++, Vector3.Zero);
        tip.SetAreaClickAction(() => clicks += 10, b => given = b);
        var button = tip.MaskButtonNode!.GetComponent<Button>()!;
        Assert.Same(button, given);
        Assert.True(button.Node.ActiveSelf);
        Assert.Equal(new Vector2(100, 300), button.Node.LocalPosition);
        button.Press();
        // One press runs both handlers, the one from SetMaskArea and the one from
        // SetAreaClickAction: 1 + 10 = 11. The button then turns itself off, and a second press
        // adds nothing.
        Assert.Equal(11, clicks);
        Assert.False(button.Node.ActiveSelf);
        button.Press();
        Assert.Equal(11, clicks);
    }

    [Theory]
    [InlineData(0, 396.8f, 465f)]
    [InlineData(1, 135.26f, 200f)]
    [InlineData(2, -126.64f, -48f)]
    public void TheBoosterOverlayPointsAtItsButtonWithoutBannerShifts(int index, float holeX, float handX)
    {
        // Group A has no coin-video button in the booster bar, so the three boosters stand at the
        // places listed above.
        GameStateSandbox.Model.CurGameBottomCoinVideotTest = "A";
        var tip = Overlay<HelpTip2>("HelpHand", "Image", "Tip");
        // The index has to be set before the first frame, in which the overlay places its hole and
        // hand.
        tip.index = index;
        _host.RunFrame();
        var def = GameDef.GetInstance();
        Assert.Equal(def.FullScreenScale, tip.MaskMaterial!.GetFloat(HelpTipOverlay.ScaleProperty), 4);
        // The hole's centre is compared only on a screen that is not full screen; the hand and the
        // overlay's own position are checked on both.
        if (!def.IsFullScreen) Assert.Equal(new Vector4(holeX, -820, 0, 0), Centre(tip));
        Assert.Equal(new Vector2(handX, -78), tip.Hand!.LocalPosition);
        Assert.Equal(new Vector2(0, 165), tip.Node.LocalPosition);
    }
}
