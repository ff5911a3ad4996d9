using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which the shared singletons need: two
/// tests at once would overwrite each other's touch gate and coins.
/// </summary>
[Collection("GameState")]
public class LossScreenTests
{
    private static GameFailLayer OpenScreen(LevelLostRig rig, int level = 12) =>
        rig.Open<GameFailLayer>(GameFailLayer.NAME, f => f.Level = level);

    [Fact]
    public void The_buttons_and_the_back_key_are_inert_for_the_first_two_seconds()
    {
        using var rig = new LevelLostRig(coins: 300);
        var screen = OpenScreen(rig);
        Assert.Equal("Level 12", SceneHelper.FindTheChildNode(screen.Node, "TitleStr")!.GetComponent<Text>()!.Value);
        Assert.Equal("300", SceneHelper.FindTheChildNode(screen.Node, "CoinNum")!.GetComponent<Text>()!.Value);

        // 1.5 s is still inside the hold, so both buttons, the coin counter and the back key must
        // leave no trace: no notification, no skip offer, no shop.
        rig.Seconds(1.5f);
        rig.Tap("ReplayBt");
        rig.Tap("VideoBt");
        rig.Tap("CoinClick");
        screen.BackMsg();
        rig.Frames(1);
        Assert.Empty(rig.Sent);
        Assert.Null(rig.Forms.UI.GetCachedForm(GameCoinSkipLayer.NAME));
        Assert.False(rig.ShopShown);
        Assert.True(rig.IsOpen(GameFailLayer.NAME));

        // Together with the 1.5 s before, this makes about 2.1 s, just past the hold. The back key
        // then acts as a replay, and the exact one-element list below proves that the second press
        // is dropped.
        rig.Seconds(0.6f);
        screen.BackMsg();
        screen.BackMsg();
        rig.Frames(1);
        Assert.Equal(new[] { ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY }, rig.Sent);
        Assert.False(rig.IsOpen(GameFailLayer.NAME));
        Assert.False(LevelLostRig.Facade.HasMediator(GameFailLayerMediator.NAME));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_declined_or_timed_out_revive_the_buttons_still_wait_their_two_seconds(bool declined)
    {
        using var rig = new LevelLostRig(coins: 300);
        // The play screen's part: the loss screen opens on the lost level's notification.
        LevelLostRig.Facade.RegisterMediator(new App.RecordingMediator("OpensLossScreen",
            _ => rig.Forms.UI.ShowUIForms(GameFailLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)!.GetComponent<GameFailLayer>()!.Level = 12,
            ApplicationFacade.CMD_GAMEPLAY_FAIL));
        try
        {
            var offer = rig.Open<GameReviveLayer>(GameReviveLayer.NAME);
            rig.Seconds(1f);
            if (declined) offer.NoVideoFunc();
            else rig.Seconds(9.5f); // the countdown runs out
            // Stepping single frames stops at the frame where the screen is first seen, so the
            // waits below count from its opening and not from the end of the offer. The 120-frame
            // limit turns a screen that never opens into a failed assertion instead of an endless
            // loop.
            for (int i = 0; i < 120 && !rig.IsOpen(GameFailLayer.NAME); i++) rig.Frames(1);
            Assert.True(rig.IsOpen(GameFailLayer.NAME));
            Assert.False(rig.IsOpen(GameReviveLayer.NAME));

            rig.Seconds(0.5f);
            rig.Tap("ReplayBt");
            rig.Frames(1);
            Assert.DoesNotContain(ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY, rig.Sent);
            // 0.5 s and 1.6 s add up to 2.1 s since the opening, so the same tap that did nothing
            // before must now replay.
            rig.Seconds(1.6f);
            rig.Tap("ReplayBt");
            rig.Frames(1);
            Assert.Contains(ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY, rig.Sent);
        }
        finally { LevelLostRig.Facade.RemoveMediator("OpensLossScreen"); }
    }

    [Fact]
    public void An_event_level_replays_with_its_own_notification()
    {
        using var rig = new LevelLostRig(eventLevel: true);
        OpenScreen(rig);
        rig.Seconds(2.2f);
        rig.Tap("ReplayBt");
        rig.Frames(1);
        Assert.Equal(new[] { ApplicationFacade.CMD_EVENTGAME_FAIL_REPLAY }, rig.Sent);
    }

    /// <summary>
    /// The first row shows that the number 300 matters only in an event level; the second, at 299,
    /// that the neighbouring event level still gets the offer.
    /// </summary>
    [Theory]
    [InlineData(false, 300, true)]
    [InlineData(true, 299, true)]
    [InlineData(true, 300, false)]
    public void The_skip_button_opens_the_skip_offer_except_in_event_level_300(bool eventLevel, int eventLevelNumber, bool opens)
    {
        using var rig = new LevelLostRig(eventLevel: eventLevel);
        EventGameDataModel.GetInstance().CurEventGameLevel = eventLevelNumber;
        OpenScreen(rig);
        rig.Seconds(2.2f);
        rig.Tap("VideoBt");
        rig.Frames(1);
        var offer = rig.Forms.UI.GetCachedForm(GameCoinSkipLayer.NAME) as GameCoinSkipLayer;
        Assert.Equal(opens, offer != null);
        if (opens)
        {
            Assert.Equal(GameFailLayer.SkipOfferIndex, offer!.LocalIndex);
            Assert.True(rig.IsOpen(GameFailLayer.NAME)); // it stays under the offer
            // ... dimmed by the mask right behind the offer.
            var mask = UIMaskMgr.GetInstance().MaskPanel!;
            Assert.True(mask.ActiveSelf);
            Assert.Equal(offer.Node.SiblingIndex - 1, mask.SiblingIndex);
            var dim = mask.GetComponent<Image>()!.Color;
            // Dimming is judged by two bounds: at least half opaque, and a red channel of at most
            // 0.3, so that neither a pale nor a nearly clear mask passes.
            Assert.True(dim.A >= 0.5f && dim.R <= 0.3f, $"the mask {dim} does not dim");
        }
    }

    [Fact]
    public void A_coin_skip_from_the_loss_screen_closes_it_and_the_coin_counter_follows_purchases()
    {
        using var rig = new LevelLostRig(coins: 120);
        var screen = OpenScreen(rig);
        rig.Seconds(2.2f);
        rig.Tap("CoinClick");
        Assert.True(rig.ShopShown);
        Assert.Equal(GameFailLayer.ShopIndex, rig.ShopForm.ShowIndex);
        rig.Forms.UI.CloseUIForms(LevelLostRig.Shop);
        // The purchase is played by writing the new total, 120 + 1000, into the store and sending
        // the refresh notification; the open screen has to follow without being reopened.
        LevelLostRig.Store.SetIntForKey(GameDef.MYCOIN, 1120);
        rig.Send(ApplicationFacade.CMD_COIN_REFRESH);
        Assert.Equal("1120", SceneHelper.FindTheChildNode(screen.Node, "CoinNum")!.GetComponent<Text>()!.Value);

        rig.Tap("VideoBt");
        rig.Seconds(0.6f);
        rig.Tap("YesBt");
        rig.Seconds(0.5f);
        // The skip takes 100 coins from the refreshed total: 1120 - 100 = 1020. A skip working on
        // the 120 coins of the opening would leave 20.
        Assert.Equal(1020, rig.Coins);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP));
        Assert.Null(rig.Forms.UI.GetCachedForm(GameFailLayer.NAME));
        Assert.Null(rig.Forms.UI.GetCachedForm(GameCoinSkipLayer.NAME));
        Assert.True(LevelLostRig.Model.CanTouch);
    }

    [Fact]
    public void A_failed_skip_video_opens_the_gate_again_and_a_successful_one_closes_the_screen()
    {
        using var rig = new LevelLostRig();
        OpenScreen(rig);
        rig.Seconds(2.2f);
        // Closing the gate by hand gives the failure notification something to undo; with the gate
        // still open, the next assertion would prove nothing.
        LevelLostRig.Model.CanTouch = false;
        rig.Send(ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_FAIL);
        Assert.True(LevelLostRig.Model.CanTouch);
        Assert.True(rig.IsOpen(GameFailLayer.NAME));
        rig.Send(ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_SUC);
        rig.Frames(1);
        Assert.Null(rig.Forms.UI.GetCachedForm(GameFailLayer.NAME));
    }

    [Fact]
    public void A_free_coin_plus_shows_the_counters_plus_again()
    {
        using var rig = new LevelLostRig();
        var screen = OpenScreen(rig);
        var plus = SceneHelper.FindTheChildNode(screen.Node, "CoinAdd")!;
        // Hidden first, so that its being visible at the end can only come from opening the other
        // form.
        plus.SetActive(false);
        rig.Open<GameNoMoreCoinLayer>(GameNoMoreCoinLayer.NAME);
        rig.Frames(1);
        Assert.True(plus.ActiveSelf);
    }

    [Fact]
    public void On_a_tall_screen_with_banner_group_3_the_coin_counter_is_re_anchored_then_moved_below_the_banner()
    {
        using var rig = new LevelLostRig();
        var def = GameDef.GetInstance();
        rig.Native.Answer("gBHPx", 150);
        // The banner group and the tall-screen values are in place before the form is shown, since
        // its layout is worked out from them by the end of its first frame.
        LevelLostRig.Model.BannerGroupTest = 3;
        (def.IsFullScreen, def.FullScreenScale) = (true, 0.8f);
        var screen = rig.Forms.UI.ShowUIForms(GameFailLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)!.GetComponent<GameFailLayer>()!;
        var coins = SceneHelper.FindTheChildNode(screen.Node, "CoinRoot")!.GetComponent<RectTransform>()!;
        // Read before any frame has run, because the first frame moves the counter and the
        // expected value is built on the untouched position.
        var before = coins.AnchoredPosition;
        rig.Frames(1);

        float banner = rig.Sdk.MyGetBannerHeightPx();
        // A banner height of zero would let the position check below pass without any move below
        // the banner.
        Assert.True(banner > 0);
        Assert.Equal(before.X, coins.AnchoredPosition.X);
        // The order counts: the 70 is taken off and the result divided by the scale, and only then
        // is the banner subtracted, unscaled. With a start of -30 and a banner of 150 that gives
        // -100 / 0.8 - 150 = -275, whereas subtracting the banner before dividing would give
        // -312.5.
        Assert.Equal((before.Y - 70) / 0.8f - banner, coins.AnchoredPosition.Y, 3);
        Assert.Equal(new System.Numerics.Vector2(0.8f), SceneHelper.FindTheChildNode(screen.Node, "Root")!.LocalScale);
    }
}
