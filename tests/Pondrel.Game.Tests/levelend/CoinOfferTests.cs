/*
 * Covers the offers that sell a level skip or an extra slot for 100 coins, and the free coins
 * pop-up that closes by itself. LevelLostRig sets the balance, the level and the kind of board,
 * opens a form, moves time and records notifications in the order they are sent. A test then taps
 * a button or calls the handler behind it, and compares the commands, the balance and the forms
 * left open. The balance, the used flag of the free slot and the current level live in static
 * state, so these tests must not run in parallel with others that use it.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class CoinOfferTests
{
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_skip_goes_through_with_exactly_enough_coins_and_opens_the_shop_one_coin_short(int coins, bool skips)
    {
        using var rig = new LevelLostRig(coins);
        rig.Open<GameCoinSkipLayer>(GameCoinSkipLayer.NAME, f => f.LocalIndex = 1);
        rig.Seconds(0.6f);
        rig.Tap("YesBt");
        rig.Seconds(0.5f);

        if (skips)
        {
            Assert.Equal(0, rig.Coins);
            // The order matters as well as the names: the charge and the refresh go out before the
            // skip. With 100 coins and a body of -100 the balance ends at exactly 0.
            Assert.Equal(new[] { ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_GAMEPLAY_COIN_SKIP }, rig.Sent);
            Assert.Equal(-100, rig.BodyOf(ApplicationFacade.CMD_COIN_CHANGE));
            Assert.False(rig.IsOpen(GameCoinSkipLayer.NAME));
            Assert.False(rig.ShopShown);
            // The form's exit has to give touch back, or the game below would take no input after
            // the skip.
            Assert.True(LevelLostRig.Model.CanTouch);
        }
        else
        {
            Assert.Equal(99, rig.Coins);
            Assert.Equal(new[] { ApplicationFacade.CMD_SHOP_SCROLLTO_COIN }, rig.Sent);
            Assert.True(rig.ShopShown);
            Assert.Equal(11, rig.ShopForm.ShowIndex);
            // Being short does not close the offer. It waits with the 99 coins untouched, so the
            // skip can be tried again after a purchase.
            Assert.True(rig.IsOpen(GameCoinSkipLayer.NAME));
        }
    }

    /// <summary>
    /// Two things choose the command: the kind of level picks the EVENTGAME names or the ordinary
    /// ones, and LocalIndex picks the board's skip (1) or the fail screen's (2).
    /// </summary>
    [Theory]
    [InlineData(false, 1, ApplicationFacade.CMD_GAMEPLAY_COIN_SKIP)]
    [InlineData(false, 2, ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP)]
    [InlineData(true, 1, ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL)]
    [InlineData(true, 2, ApplicationFacade.CMD_EVENTGAME_FAIL_SKIP)]
    public void Each_origin_and_level_kind_sends_its_own_skip_and_event_levels_report_it(bool eventLevel, int origin, string expected)
    {
        using var rig = new LevelLostRig(coins: 250, eventLevel: eventLevel);
        EventGameDataModel.GetInstance().CurEventGameLevel = 37;
        var offer = rig.Open<GameCoinSkipLayer>(GameCoinSkipLayer.NAME, f => f.LocalIndex = origin);
        rig.Seconds(0.6f);
        offer.SkipFunc();
        offer.SkipFunc(); // a second tap during the exit
        rig.Seconds(0.5f);

        Assert.Equal(1, rig.Count(expected));
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_COIN_CHANGE));
        // 250 - 100 = 150. Had the second SkipFunc been charged as well, 50 would be left.
        Assert.Equal(150, rig.Coins);
        // Report 8 carries the event level as its value, here the 37 set above, and is not sent
        // for an ordinary level.
        var skipReports = rig.Analytics.Where(a => a.Id == 8).ToList();
        if (eventLevel) Assert.Equal(37, Assert.Single(skipReports).Value);
        else Assert.Empty(skipReports);
    }

    [Theory]
    [InlineData(true, 1, true)]
    [InlineData(true, 2, false)]
    [InlineData(false, 1, false)]
    public void Cancelling_resumes_only_an_event_board_that_opened_the_offer(bool eventLevel, int origin, bool resumes)
    {
        using var rig = new LevelLostRig(coins: 500, eventLevel: eventLevel);
        rig.Open<GameCoinSkipLayer>(GameCoinSkipLayer.NAME, f => f.LocalIndex = origin);
        rig.Seconds(0.6f);
        rig.Tap("NoBt");
        rig.Seconds(0.5f);

        Assert.False(rig.IsOpen(GameCoinSkipLayer.NAME));
        Assert.Equal(500, rig.Coins);
        if (resumes)
        {
            Assert.Equal(new[] { ApplicationFacade.CMD_EVENTGAME_PAUSE }, rig.Sent);
            // The body false is what makes the pause command a resume. An offer from the fail
            // screen has no running board to resume, so it sends nothing.
            Assert.Equal(false, rig.BodyOf(ApplicationFacade.CMD_EVENTGAME_PAUSE));
        }
        else Assert.Empty(rig.Sent);
    }

    [Fact]
    public void The_first_extra_slot_is_free_and_the_next_costs_100_or_sends_to_the_shop()
    {
        using var rig = new LevelLostRig(coins: 0);
        var first = rig.Open<GameAddSeatLayer>(GameAddSeatLayer.NAME);
        Assert.True(first.IfFree);
        Assert.True(SceneHelper.FindTheChildNode(first.Node, "AddStr")!.ActiveSelf);
        Assert.False(SceneHelper.FindTheChildNode(first.Node, "Coin")!.ActiveSelf);
        rig.Seconds(0.6f);
        rig.Tap("AddSeatBt");
        rig.Frames(1);
        // The free slot sends no CMD_COIN_CHANGE at all, rather than one with 0, which is how it
        // differs from the paid sequence at the end of this test.
        Assert.Equal(new[] { ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_GAME_PLAY_ADDSEAT }, rig.Sent);
        Assert.False(rig.IsOpen(GameAddSeatLayer.NAME));
        // The flag is stored as soon as the free slot is taken, and the next offer then shows a
        // price.
        Assert.True(LevelLostRig.Store.GetBoolForKey(GameAddSeatLayer.UsedKey, false));
        Assert.Equal(new[] { 41, 34 }, rig.Analytics.Where(a => a.Id is 41 or 34).Select(a => a.Id));

        // Now it has its price: one coin short opens the shop and nothing is granted.
        rig.Watch.Received.Clear();
        LevelLostRig.Store.SetIntForKey(GameDef.MYCOIN, 99);
        var second = rig.Open<GameAddSeatLayer>(GameAddSeatLayer.NAME);
        Assert.False(second.IfFree);
        Assert.True(SceneHelper.FindTheChildNode(second.Node, "Coin")!.ActiveSelf);
        rig.Seconds(0.6f);
        rig.Tap("AddSeatBt");
        Assert.Empty(rig.Sent);
        Assert.True(rig.ShopShown);
        Assert.Equal(1, rig.ShopForm.ShowIndex);
        Assert.NotNull(rig.Forms.UI.GetCachedForm(GameAddSeatLayer.NAME)); // under the shop

        rig.Forms.UI.CloseUIForms(LevelLostRig.Shop);
        // Closing the shop brings back the same offer instead of building a new one, so the
        // reference in second can still be used below.
        Assert.True(rig.IsOpen(GameAddSeatLayer.NAME));
        LevelLostRig.Store.SetIntForKey(GameDef.MYCOIN, 100);
        second.AddFunc();
        rig.Frames(1);
        Assert.Equal(0, rig.Coins);
        // The tap that led to the shop added nothing here, so the list holds the paid slot alone:
        // charge, refresh, then the seat. 100 - 100 leaves 0.
        Assert.Equal(new[] { ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_GAME_PLAY_ADDSEAT }, rig.Sent);
    }

    [Fact]
    public void The_extra_slot_on_an_event_board_resumes_the_board_and_adds_the_seat()
    {
        using var rig = new LevelLostRig(coins: 0, eventLevel: true);
        var offer = rig.Open<GameAddSeatLayer>(GameAddSeatLayer.NAME);
        offer.AddFunc();
        // An event board gets two commands of its own in place of CMD_GAME_PLAY_ADDSEAT, one on
        // each side of the coin refresh, and both must carry the body false.
        Assert.Equal(new[] { ApplicationFacade.CMD_SELECTVIEW_CHANGEEXTRASEAT, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT }, rig.Sent);
        Assert.All(rig.Watch.Received.Where(n => n.Name.StartsWith("CMD_SELECTVIEW", StringComparison.Ordinal)), n => Assert.Equal(false, n.Body));
    }

    [Fact]
    public void On_level_8_the_free_slot_is_the_tutorial_no_close_no_back_and_the_hand_shows()
    {
        using var rig = new LevelLostRig(level: 8);
        var offer = rig.Open<GameAddSeatLayer>(GameAddSeatLayer.NAME);
        Assert.False(SceneHelper.FindTheChildNode(offer.Node, "CloseBt")!.ActiveSelf);
        Assert.True(SceneHelper.FindTheChildNode(offer.Node, "HelpHand")!.ActiveSelf);
        // The form is fully opaque straight after Open, with no time stepped in between, so the
        // tutorial does not wait for a fade.
        Assert.Equal(1f, offer.Node.GetComponent<FadeGroup>()!.Alpha);
        offer.BackMsg();
        rig.Frames(1);
        Assert.True(rig.IsOpen(GameAddSeatLayer.NAME));

        // Elsewhere the hand hides and the back key closes.
        LevelLostRig.Model.CurLevel = 9;
        // The level is changed before the form is opened again, because the form chooses between
        // tutorial and ordinary offer when it opens. The old instance has to go first, as its back
        // key does nothing on level 8.
        rig.Forms.UI.CloseUIFormsAndClearCatch(GameAddSeatLayer.NAME);
        rig.Frames(1);
        var other = rig.Open<GameAddSeatLayer>(GameAddSeatLayer.NAME);
        Assert.False(SceneHelper.FindTheChildNode(other.Node, "HelpHand")!.ActiveSelf);
        other.BackMsg();
        rig.Frames(1);
        Assert.False(rig.IsOpen(GameAddSeatLayer.NAME));
        Assert.Empty(rig.Sent);
    }

    [Fact]
    public void A_subscription_bought_meanwhile_closes_the_extra_slot_offer_without_the_slot()
    {
        using var rig = new LevelLostRig();
        rig.Open<GameAddSeatLayer>(GameAddSeatLayer.NAME);
        rig.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 3);
        rig.Frames(1);
        Assert.True(rig.IsOpen(GameAddSeatLayer.NAME));
        // The purchase id decides: 3 left the offer open above, while 14, a subscription, closes
        // it and grants no seat.
        rig.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 14);
        rig.Frames(1);
        Assert.False(rig.IsOpen(GameAddSeatLayer.NAME));
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_GAME_PLAY_ADDSEAT));
        // The mediator has to go with its form, or the next purchase notice would reach a form
        // that is already closed.
        Assert.False(LevelLostRig.Facade.HasMediator(GameAddSeatLayerMediator.NAME));
    }

    [Fact]
    public void The_free_coins_pop_up_closes_at_once_with_exactly_one_plus()
    {
        using var rig = new LevelLostRig();
        rig.Open<GameNoMoreCoinLayer>(GameNoMoreCoinLayer.NAME, f => f.ShowIndex = 5);
        rig.Frames(2);
        // Two frames are enough and no tap is needed. The form must also leave the cache, so
        // nothing of it can come back later.
        Assert.Equal(new[] { ApplicationFacade.CMD_SHOW_COIN_PLUS }, rig.Sent);
        Assert.False(rig.IsOpen(GameNoMoreCoinLayer.NAME));
        Assert.Null(rig.Forms.UI.GetCachedForm(GameNoMoreCoinLayer.NAME));
    }
}
