/*
 * Opens the subscription offer over the shop tab and checks the chosen product, the price lines,
 * what a reported purchase grants and what closing leaves behind. Open builds a ShopRig with a
 * fixed clock, hands the tab's coin counter to the layer and lets two frames run. The tests then
 * tap nodes or send store notifications, and read the layer, the shared GameSubscribeDataModel and
 * the rig's recorder. Model state that a test needs beforehand goes into the before callback,
 * which runs ahead of the page being built.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.Tests.Shop;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters because
/// they share the facade, the store, the clock and the model instances.
/// </summary>
[Collection("GameState")]
public class SubscribeOfferTests
{
    private static readonly DateTime Today = new(2026, 3, 1, 10, 0, 0);
    private static GameSubscribeDataModel Sub => GameSubscribeDataModel.GetInstance();

    /// <summary>The shop tab, and the offer opened over it with the tab's coin counter.</summary>
    private static ShopRig Open(Action? before = null)
    {
        // The clock is set first, so that whatever before does to the model already sees 1 March
        // 2026 as today.
        var rig = new ShopRig(before: () =>
        {
            GameClock.UseLocal(() => Today);
            before?.Invoke();
        });
        GameSubscribeLayer.Open(Counter(rig));
        rig.Frames(2);
        return rig;
    }

    private static Node Counter(ShopRig rig) => SceneHelper.FindTheChildNode(rig.Shop.Node, "CoinRoot")!;
    private static GameSubscribeLayer OfferOf(ShopRig rig) => rig.Shown<GameSubscribeLayer>(GameSubscribeLayer.NAME)!;

    private static Node Button(GameSubscribeLayer offer, string name) => SceneHelper.FindTheChildNode(offer.Node, name)!;
    /// <summary>
    /// The chosen look is the product's own Image component being enabled. The child node called
    /// Image works the other way round: it is active while the product is not chosen.
    /// </summary>
    private static bool Chosen(GameSubscribeLayer offer, string name) => Button(offer, name).GetComponent<Image>()!.Enabled;

    [Fact]
    public void The_offer_opens_on_weekly_and_a_choice_moves_the_chosen_look_and_the_buttons_price_line()
    {
        using var r = Open();
        var offer = OfferOf(r);
        Assert.Equal(0, offer.curSelectIndex);
        Assert.Equal((true, false, false), (Chosen(offer, "Weekly"), Chosen(offer, "Monthly"), Chosen(offer, "Yearly")));
        Assert.False(SceneHelper.FindTheChildNode(Button(offer, "Weekly"), "Image")!.ActiveSelf);
        // A newcomer is offered the free days with the full weekly price, on the product and on the button.
        Assert.Equal("3 days free, then $2.99/week", ShopRig.TextOf(Button(offer, "Weekly"), "Tip3"));
        Assert.Equal("3 days free, then $2.99/week", ShopRig.TextOf(Button(offer, "SubscribeBtn"), "Tip2"));
        Assert.Equal("Only $2.0/week", ShopRig.TextOf(Button(offer, "Monthly"), "Tip3"));
        Assert.Equal("$49.99", ShopRig.TextOf(Button(offer, "Yearly"), "Tip2"));

        // Tapping the product that is already chosen must not toggle it off.
        r.Tap(Button(offer, "Weekly"));
        r.Frames(1);
        Assert.Equal(0, offer.curSelectIndex);
        Assert.True(Chosen(offer, "Weekly"));

        r.Tap(Button(offer, "Monthly"));
        r.Frames(1);
        Assert.Equal(1, offer.curSelectIndex);
        Assert.Equal((false, true), (Chosen(offer, "Weekly"), Chosen(offer, "Monthly")));
        Assert.True(SceneHelper.FindTheChildNode(Button(offer, "Weekly"), "Image")!.ActiveSelf);
        Assert.Equal(1f, SceneHelper.FindTheChildNode(Button(offer, "Weekly"), "Title")!.GetComponent<Image>()!.Color.A);
        Assert.Equal(GameSubscribeLayer.ChosenBadgeAlpha, SceneHelper.FindTheChildNode(Button(offer, "Monthly"), "Title")!.GetComponent<Image>()!.Color.A);
        Assert.Equal("Only $2.0/week", ShopRig.TextOf(Button(offer, "SubscribeBtn"), "Tip2"));
        // In English the video-tile privilege explains itself.
        Assert.True(SceneHelper.FindTheChildNode(offer.Node, "Str1")!.ActiveSelf);
    }

    [Fact]
    public void A_player_who_had_a_subscription_sees_the_weekly_price_per_day()
    {
        // The full price of $2.99 over seven days is 0.427, shown with one decimal as $0.4, and it
        // replaces the line about free days.
        using var r = Open(() => Sub.HasExprerenced = true);
        var offer = OfferOf(r);
        Assert.Equal("Only $0.4/day", ShopRig.TextOf(Button(offer, "Weekly"), "Tip3"));
    }

    [Fact]
    public void The_term_granted_is_the_reported_products_and_the_daily_coins_follow_with_the_counter_hidden()
    {
        using var r = Open();
        var offer = OfferOf(r);
        var counter = Counter(r);
        // Monthly is chosen on screen while row 13, the weekly one, is reported, so a grant that
        // followed the choice would fail here.
        offer.SelectType(1);
        // Drops what opening the offer sent, so that the later Take holds what the purchase
        // caused.
        r.Take();
        r.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 13);
        r.Frames(2);

        Assert.Equal(SubscribeType.Weekly, Sub.MySubscribeType);
        // Days are kept as yyyymmdd numbers: 1 March plus seven days gives 20260308.
        Assert.Equal(20260308, Sub.VipEndTime);
        Assert.Equal(20260301, Sub.VipStartTime);
        Assert.Contains("CMD_SUBCRIBE_STATE True", r.Take());
        Assert.False(r.Page.Forms.IsOpen(GameSubscribeLayer.NAME));
        var coins = r.Shown<GameGetVipCoinLayer>(GameGetVipCoinLayer.NAME)!;
        // The counter given to the offer at opening is passed on to the coin pop-up, which keeps
        // that same node inactive while it is up.
        Assert.Same(counter, coins.HideTarget);
        Assert.False(counter.ActiveSelf);
    }

    [Fact]
    public void A_restored_subscription_extends_nothing_and_other_rows_are_not_the_offers()
    {
        using var r = Open();
        var offer = OfferOf(r);
        // Row 14 is a subscription but arrives marked as restored; rows 12 and 2 arrive unmarked
        // and are no subscriptions. None of them may grant a term or close the offer.
        foreach (var (row, type) in new[] { (14, MySdkTool.RestoredPurchase), (12, (string?)null), (2, null) })
            r.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, row, type);
        r.Frames(2);
        Assert.Equal(SubscribeType.None, Sub.MySubscribeType);
        Assert.Equal(0, Sub.VipEndTime);
        Assert.False(offer.hasBuySuc);
        Assert.True(r.Page.Forms.IsOpen(GameSubscribeLayer.NAME));
    }

    [Fact]
    public void Opening_restarts_the_visit_cycle_and_closing_without_buying_saves_it_and_tells_the_queue()
    {
        // Starts from an old cycle day and a full count of 3, so that both values must change for
        // the test to pass.
        using var r = Open(() => { Sub.OpenTime = 20260220; Sub.GameEnterTime = 3; });
        var offer = OfferOf(r);
        int closed = 0;
        offer.CloseBackFunc = () => closed++;
        r.Take();
        r.Tap(Button(offer, "CloseBt"));
        r.Frames(2);

        Assert.Equal((20260301, 0), (Sub.OpenTime, Sub.GameEnterTime));
        // The fields are type, cycle day, a day field left at 0 here, start day, end day and visit
        // count.
        Assert.Equal("0|20260301|0|0|0|0", ShopRig.Store.GetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, ""));
        // The whole list is compared, so a CMD_SUBCRIBE_STATE sent without a purchase would fail
        // too.
        Assert.Equal(new[] { "CMD_MAIN_POP_CHECK_LAYER_CLOSE" }, r.Take());
        Assert.Equal(1, closed);
        Assert.False(r.Page.Forms.IsOpen(GameSubscribeLayer.NAME));
        Assert.Null(r.Shown<GameGetVipCoinLayer>(GameGetVipCoinLayer.NAME));
        Assert.True(ShopRig.Model.CanTouch);
    }
}
