/*
 * Drives shop results and prices from the native callbacks through the facade to the game's
 * notifications, using PurchaseRig to send messages, run frames and simulate a restart. Callbacks
 * only queue work; a frame delivers it once the model says that loading is complete, results
 * before prices. The tests also fix which purchases count as new, repeated or restored, since that
 * decides what is granted and reported.
 */
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public class PurchaseDeliveryTests
{
    private const string Suc = ApplicationFacade.CMD_SHOP_PURCHASE_SUC;
    private const string RefreshPrice = ApplicationFacade.CMD_REFRESH_PRICE;

    [Fact]
    public void Start_up_declares_the_four_non_consumables_then_asks_prices_of_13_in_app_products_and_3_subscriptions()
    {
        using var r = new PurchaseRig();
        // Drops the calls made while the rig came up, so that the single declare and the single
        // price request below belong to GetSDKConfig.
        r.S.Native.Clear();
        r.Tool.GetSDKConfig();

        var declare = Assert.Single(r.S.Native.Calls, c => c.Code == "dcNCP");
        Assert.Equal(new[] { "pondrelapp.removeads", "pondrelapp.subscriptionweek", "pondrelapp.subscriptionmonth", "pondrelapp.subscriptionyear" },
            (string[])declare.Args[0]);
        Assert.Equal(4, declare.Args[1]);
        var ask = Assert.Single(r.S.Native.Calls, c => c.Code == "gAPIN");
        // Rows 13 to 15 are missing here because subscriptions are asked for in a list of their
        // own. Each list is followed by its length, 13 and 3.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 16 }.Select(PurchaseRig.Id), (string[])ask.Args[0]);
        Assert.Equal(13, ask.Args[1]);
        Assert.Equal(new[] { 13, 14, 15 }.Select(PurchaseRig.Id), (string[])ask.Args[2]);
        Assert.Equal(3, ask.Args[3]);
        // The declaration has to reach the SDK before the price request.
        Assert.True(r.S.Native.Calls.ToList().FindIndex(c => c.Code == "dcNCP") < r.S.Native.Calls.ToList().FindIndex(c => c.Code == "gAPIN"));
    }

    [Fact]
    public void The_shipped_shop_table_has_16_rows_with_distinct_store_ids_and_default_prices()
    {
        using var r = new PurchaseRig();
        var ids = Enumerable.Range(1, 16).Select(PurchaseRig.Id).ToArray();
        Assert.Equal(16, ids.Distinct().Count());
        Assert.All(ids, id => Assert.False(string.IsNullOrWhiteSpace(id)));
        // Until the store answers, RealPrice holds a default text in dollars, so the shop has a
        // price to show.
        Assert.All(PurchaseRig.Model.PriceDic.Values, p => Assert.True(p.DefPrice > 0 && p.RealPrice.StartsWith('$')));
        Assert.Equal(new[] { "pondrelapp.subscriptionweek", "pondrelapp.subscriptionmonth", "pondrelapp.subscriptionyear" },
            new[] { 13, 14, 15 }.Select(PurchaseRig.Id));
    }

    [Fact]
    public void A_result_during_loading_is_delivered_in_the_first_loaded_frame_before_that_frames_prices()
    {
        using var r = new PurchaseRig(loaded: false);
        r.Result(3, true, "order-1");
        r.Price(3, "€2,49");
        // The second price replaces the first in the model at once, even while loading. Only the
        // announcement waits, and it carries the latest text.
        r.Price(3, "€2,99");
        r.Frames(5);
        Assert.Empty(r.Received);
        Assert.Equal("€2,99", PurchaseRig.Model.PriceDic[PurchaseRig.Id(3)].RealPrice);

        PurchaseRig.Model.IfLoadAllSuc = true;
        r.Frames(1);
        // Both arrive in the one frame after loading, the purchase first. The price notice joins
        // row and text as "3#€2,99".
        Assert.Equal(new (string, object?, string?)[] { (Suc, 3, null), (RefreshPrice, "3#€2,99", null) }, r.Received);

        // Announced once; a later price changes the text without a new announcement.
        r.Price(3, "€3,49");
        r.Frames(3);
        Assert.Equal(2, r.Received.Length);
        Assert.Equal("€3,49", PurchaseRig.Model.PriceDic[PurchaseRig.Id(3)].RealPrice);
    }

    [Fact]
    public void A_new_purchase_is_reported_to_analytics_and_a_restored_owned_product_is_delivered_as_restored_without_the_report()
    {
        using var r = new PurchaseRig();
        r.Result(1, true, "order-restored", restore: true);
        r.Frames();
        // The third value marks the purchase as restored; for a new one it is null. Receivers can
        // tell the two apart only by it.
        Assert.Equal(new (string, object?, string?)[] { (Suc, 1, MySdkTool.RestoredPurchase) }, r.Received);
        Assert.Empty(r.PurchaseReports);
        Assert.True(r.Tool.IfPurchaseInOtherPageShowVideo);

        r.Result(5, true, "order-new");
        r.Frames();
        Assert.Equal((Suc, 5, (string?)null), r.Received[^1]);
        Assert.Equal(new (int, object?)[] { (39, PurchaseRig.Id(5)) }, r.PurchaseReports);
    }

    [Fact]
    public void Two_successes_of_one_product_are_both_delivered_and_one_order_only_once()
    {
        using var r = new PurchaseRig(loaded: false);
        // Repeats are recognised by the order id, not by the product: a, b, a gives two deliveries
        // of row 2. The check also works while the results are still waiting for loading to end.
        r.Result(2, true, "order-a");
        r.Result(2, true, "order-b");
        r.Result(2, true, "order-a");
        r.Frames();
        PurchaseRig.Model.IfLoadAllSuc = true;
        r.Frames();
        Assert.Equal(new[] { 2, 2 }, r.Delivered);
        Assert.Equal(2, r.PurchaseReports.Length);

        r.Result(2, true, "order-b", restore: true);
        r.Frames();
        Assert.Equal(new[] { 2, 2 }, r.Delivered);
    }

    [Fact]
    public void A_restored_consumable_is_not_granted_whether_or_not_its_order_was_delivered_but_owned_products_are()
    {
        using var r = new PurchaseRig();
        r.Result(4, true, "order-coins");
        r.Result(1, true, "order-noads");
        r.Frames();
        Assert.Equal(new[] { 4, 1 }, r.Delivered);

        // The rig's list of deliveries starts empty after the restart, so the result below counts
        // only what came afterwards.
        r.Restart();
        r.Result(4, true, "order-coins", restore: true);
        // This order was delivered before the restart and is delivered again, because an owned
        // product has to be given back on restore.
        r.Result(1, true, "order-noads", restore: true);
        // A consumable is paid for by its own purchase: restored, even an order this save never saw pays nothing.
        foreach (int row in new[] { 4, 8, 11, 12, 16 }) r.Result(row, true, "order-never-delivered-" + row, restore: true);
        r.Frames();
        Assert.Equal(new[] { 1 }, r.Delivered);
        Assert.Empty(r.Tool.mUntreatedPurchaseSucKey);
        Assert.Empty(r.PurchaseReports);
    }

    [Fact]
    public void Failures_unknown_products_malformed_messages_and_empty_prices_deliver_nothing()
    {
        using var r = new PurchaseRig();
        r.Result(6, false, "");
        // The fields are separated by ##. This message is complete but names a product the shop
        // table lacks; the next one breaks off after two fields.
        r.Native.PurchaseCallBack("pondrelapp.unknown##1####order-x##0");
        r.Native.PurchaseCallBack("broken##1");
        r.Native.GetPriceCallBack("pondrelapp.unknown#USD#$1#1");
        // The price field is empty, so the default of $39.99 must stay and not be overwritten with
        // nothing.
        r.Native.GetPriceCallBack(PurchaseRig.Id(7) + "#USD##0");
        r.Frames(3);
        Assert.Empty(r.Received);
        Assert.Equal("$39.99", PurchaseRig.Model.PriceDic[PurchaseRig.Id(7)].RealPrice);
        Assert.False(r.Tool.IfPurchaseInOtherPageShowVideo);
    }

    [Fact]
    public void A_gift_code_result_is_forwarded_unchanged()
    {
        using var r = new PurchaseRig();
        // The JSON is passed on as text and not parsed, so its receiver has to read the code and
        // the reward itself.
        r.Native.OnGetRedeemCallBack("{\"code\":0,\"reward\":\"coins*100\"}");
        r.Frames();
        Assert.Equal(new (string, object?, string?)[] { (ApplicationFacade.CMD_GET_REDEEMCALLBACK, "{\"code\":0,\"reward\":\"coins*100\"}", null) }, r.Received);
    }

    [Fact]
    public void Buying_notes_the_purchase_as_the_pause_reason_and_asks_the_store()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        using var r = new PurchaseRig();
        r.Tool.MyPuchase(PurchaseRig.Id(2), QVSDK.PARAM_PURCHASE_ITEM_TYPE_CONSUMPTIVE);
        // The store's window can pause the game, and the session manager reads the cause of that
        // pause from this value.
        Assert.Equal(SesionEventManager.ToPauseReason.Buy, SesionEventManager.GetInstance().pauseReason);
        // The store request is the last native call of the purchase. Its second argument, 1, is
        // the item type for a consumable.
        var call = r.S.Native.Last!;
        Assert.Equal(("QVpae", PurchaseRig.Id(2), 1), (call.Code, (string)call.Args[0], (int)call.Args[1]));
    }
}
