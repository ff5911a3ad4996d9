/*
 * Plays the revive offer of a lost level on a LevelLostRig: OpenOffer shows the form, Seconds runs
 * its countdown of about ten seconds, and a tap or a notification decides the outcome. The offer
 * ends in a revive, paid with 200 coins or earned by a video, or in a loss by declining or running
 * out of time. Going to the shop or to a video freezes CountDownLeft until a notification resumes
 * it. Most checks compare rig.Sent, the ordered list of notifications, so order and repeats count
 * as well as content. The stopwatch flag GamePlayLayer.tStart is static and shared by the tests.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class ReviveOfferTests
{
    /// <summary>
    /// Sets the stopwatch flag to true first, so finding it false afterwards proves that opening
    /// the offer stopped it. Tests that later expect true rely on this starting point.
    /// </summary>
    private static GameReviveLayer OpenOffer(LevelLostRig rig)
    {
        GamePlayLayer.tStart = true;
        var offer = rig.Open<GameReviveLayer>(GameReviveLayer.NAME);
        Assert.False(GamePlayLayer.tStart);
        return offer;
    }

    [Fact]
    public void Exactly_200_coins_revive_sending_the_revive_before_the_debit()
    {
        using var rig = new LevelLostRig(coins: 200);
        OpenOffer(rig);
        rig.Seconds(1f);
        rig.Tap("CoinBt");
        rig.Seconds(0.5f);

        // The price is 200, so a balance of exactly 200 is enough and leaves 0; the next test
        // shows that 199 is not.
        Assert.Equal(0, rig.Coins);
        Assert.Equal(new[] { ApplicationFacade.CMD_GAMEPLAY_REVIVE, ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH }, rig.Sent);
        Assert.Equal(-200, rig.BodyOf(ApplicationFacade.CMD_COIN_CHANGE));
        // The value of event 47 names the way of reviving: 2 for coins here, 1 in the video test.
        Assert.Contains((47, (object?)2), rig.Analytics);
        Assert.False(rig.IsOpen(GameReviveLayer.NAME));
        Assert.False(LevelLostRig.Facade.HasMediator(GameReviveLayerMediator.NAME));
        // The touch gate must be open again once the form has gone, or the revived level could not
        // be played.
        Assert.True(LevelLostRig.Model.CanTouch);
    }

    [Fact]
    public void One_coin_short_opens_the_shop_and_the_countdown_waits_until_the_shop_closes()
    {
        using var rig = new LevelLostRig(coins: 199);
        var offer = OpenOffer(rig);
        rig.Seconds(2f);
        rig.Tap("CoinBt");
        Assert.Equal(new[] { ApplicationFacade.CMD_SHOP_SCROLLTO_COIN }, rig.Sent);
        Assert.True(rig.ShopShown);
        Assert.Equal(GameReviveLayer.ShopIndex, rig.ShopForm.ShowIndex);
        float left = offer.CountDownLeft;
        rig.Seconds(15f);
        // The 15 s are longer than the whole countdown, so a clock that still ran would have
        // failed the level. Exact equality holds because nothing at all is subtracted while
        // paused.
        Assert.Equal(left, offer.CountDownLeft);
        Assert.Equal(199, rig.Coins);

        rig.Forms.UI.CloseUIForms(LevelLostRig.Shop);
        rig.Send(ApplicationFacade.CMD_GAME_REVIVE_COUNTDOWN_CONTINUE);
        rig.Seconds(1f);
        // One second has passed since the resume; the margin of 0.05 s allows for whole frames.
        Assert.InRange(offer.CountDownLeft, left - 1.05f, left - 0.95f);
    }

    [Theory]
    [InlineData(false, ApplicationFacade.CMD_GAMEPLAY_FAIL)]
    [InlineData(true, ApplicationFacade.CMD_EVENTGAME_FAIL)]
    public void The_countdown_running_out_fails_the_level_once(bool eventLevel, string expected)
    {
        using var rig = new LevelLostRig(eventLevel: eventLevel);
        var offer = OpenOffer(rig);
        // Brackets the end of the countdown: still open with nothing sent after 9.5 s, lost by
        // 10.5 s.
        rig.Seconds(9.5f);
        Assert.Empty(rig.Sent);
        Assert.True(rig.IsOpen(GameReviveLayer.NAME));
        rig.Seconds(1f);
        Assert.Equal(new[] { expected }, rig.Sent);
        Assert.True(GamePlayLayer.tStart);
        Assert.False(rig.IsOpen(GameReviveLayer.NAME));
    }

    [Fact]
    public void A_failed_video_resumes_the_countdown_where_it_stood()
    {
        using var rig = new LevelLostRig();
        var offer = OpenOffer(rig);
        rig.Seconds(6f);
        rig.Tap("VideoBt");
        Assert.True(offer.IsCountdownPaused);
        Assert.Contains((21, (object?)3), rig.Analytics);
        Assert.Contains(rig.Native.Calls, c => c.Code == "shRVG" && (string)c.Args[0] == "Revive");
        float left = offer.CountDownLeft;
        // About ten seconds less the 6 that have run leaves about 4. After the resume, 3.5 s must
        // therefore not be enough and 4.1 s must be; a countdown started afresh would still be
        // running then.
        Assert.InRange(left, 3.9f, 4.1f);

        rig.Seconds(20f); // the video plays
        Assert.Equal(left, offer.CountDownLeft);
        rig.Send(ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL);
        rig.Seconds(3.5f);
        Assert.Empty(rig.Sent);
        rig.Seconds(0.6f);
        Assert.Equal(new[] { ApplicationFacade.CMD_GAMEPLAY_FAIL }, rig.Sent);
    }

    [Theory]
    [InlineData(false, ApplicationFacade.CMD_GAMEPLAY_REVIVE)]
    [InlineData(true, ApplicationFacade.CMD_EVENTGAME_REVIVE)]
    public void A_finished_video_revives_once_and_reports_the_video_revive(bool eventLevel, string expected)
    {
        using var rig = new LevelLostRig(eventLevel: eventLevel);
        OpenOffer(rig);
        rig.Seconds(1f);
        rig.Tap("VideoBt");
        rig.Send(ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC);
        // A repeated success must not revive again, so Sent still holds a single revive. The
        // analytics count of two below is taken over both notifications.
        rig.Send(ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC);
        rig.Seconds(0.5f);
        Assert.Equal(new[] { expected, ApplicationFacade.CMD_VEDIO_REVIVE }, rig.Sent);
        Assert.Equal(2, rig.Analytics.Count(a => a.Id == 47 && Equals(a.Value, 1)));
        Assert.False(rig.IsOpen(GameReviveLayer.NAME));
    }

    [Fact]
    public void Declining_during_a_video_loses_and_a_late_success_changes_nothing()
    {
        // 500 coins would pay for a revive, so an unchanged balance shows that neither the decline
        // nor the late success charged the player.
        using var rig = new LevelLostRig(coins: 500);
        OpenOffer(rig);
        rig.Seconds(1f);
        rig.Tap("VideoBt");
        rig.Tap("NoVideo");
        // Lets the decline take effect before the video's success arrives.
        rig.Frames(1);
        rig.Send(ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC);
        rig.Frames(1);
        Assert.Equal(new[] { ApplicationFacade.CMD_GAMEPLAY_FAIL }, rig.Sent);
        Assert.Equal(500, rig.Coins);
    }

    [Fact]
    public void With_the_gate_closed_the_countdown_end_restarts_the_stopwatch_but_does_not_fail()
    {
        using var rig = new LevelLostRig();
        var offer = OpenOffer(rig);
        rig.Seconds(1f);
        // The closed gate holds back the loss but not the clock: 1 s and then 10 s use up the
        // countdown, the stopwatch flag returns to true, and the form stays open with nothing
        // sent.
        LevelLostRig.Model.CanTouch = false; // another dialog animating
        rig.Seconds(10f);
        Assert.Equal(0f, offer.CountDownLeft);
        Assert.True(GamePlayLayer.tStart);
        Assert.Empty(rig.Sent);
        Assert.True(rig.IsOpen(GameReviveLayer.NAME));

        LevelLostRig.Model.CanTouch = true;
        // With the gate open again, the form that was left standing can still be declined, and
        // this sends the loss that was held back.
        offer.BackMsg();
        rig.Frames(1);
        Assert.Equal(new[] { ApplicationFacade.CMD_GAMEPLAY_FAIL }, rig.Sent);
    }

    [Fact]
    public void A_press_during_the_entrance_leaves_the_buttons_fully_shown()
    {
        using var rig = new LevelLostRig();
        var offer = OpenOffer(rig);
        rig.Seconds(0.18f); // the buttons are still fading in
        foreach (var name in new[] { "VideoBt", "CoinBt" })
        {
            var button = SceneHelper.FindTheChildNode(offer.Node, name)!;
            rig.Host.Tap(button);
        }
        // Gives the entrance time to finish. Alpha and scale are then compared exactly, so a press
        // that stopped the fade or the scaling halfway would show here.
        rig.Seconds(1f);
        foreach (var name in new[] { "VideoBt", "CoinBt" })
        {
            var button = SceneHelper.FindTheChildNode(offer.Node, name)!;
            Assert.Equal(1f, button.GetComponent<FadeGroup>()!.Alpha);
            Assert.Equal(System.Numerics.Vector2.One, button.LocalScale);
        }
    }
}
