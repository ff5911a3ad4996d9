/*
 * Follows paid results for a wheel spin and a gift bag from the store callback into a pending list
 * in the save store, where each row id stays until its screen removes it. PurchaseRig feeds in
 * results, runs frames, simulates a restart and collects the notifications sent.
 */
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public class PendingPurchaseTests
{
    private const string Trigger = ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER;

    /// <summary>
    /// The list is one string that starts as "*", and each id is appended with a "*" before it: 12
    /// gives "**12".
    /// </summary>
    private static string Pending => UserFileData.GetInstance().GetStringForKey(GameDef.UntreatedPurchaseSucKey, "*");

    [Fact]
    public void A_paid_wheel_spin_waits_in_the_save_store_across_a_restart_until_its_screen_takes_it()
    {
        using var r = new PurchaseRig();
        r.Result(12, true, "order-spin");
        r.Frames(1);
        r.Frames(1);
        Assert.Equal("**12", Pending);
        Assert.Contains((ApplicationFacade.CMD_SHOP_PURCHASE_SUC, (object?)12, (string?)null), r.Received);
        Assert.Contains((Trigger, (object?)12, (string?)"Turntable"), r.Received);
        Assert.Empty(r.Tool.mUntreatedPurchaseSucKey);

        r.Restart();
        r.Frames(3);
        // Frames alone announce nothing after a restart. The pending spin is triggered again only
        // by the explicit check.
        Assert.Empty(r.Received);
        r.Tool.CheckUntreatedPurchaseSucKey(); // the loading screen, once start-up has finished
        Assert.Equal(new (string, object?, string?)[] { (Trigger, 12, "Turntable") }, r.Received);

        r.Tool.RemoveUntreatedPurchaseSucKey(12);
        Assert.Equal("*", Pending);
        r.Restart();
        r.Tool.CheckUntreatedPurchaseSucKey();
        Assert.Empty(r.Received);
    }

    [Fact]
    public void A_gift_bag_purchase_goes_to_the_gift_bag_runtime_and_stays_pending_beside_a_spin()
    {
        using var r = new PurchaseRig();
        var giftbags = new Pondrel.Engine.Node("GameGiftbagRun").AddComponent<GameGiftbagRun>();
        r.Result(16, true, "order-bag");
        r.Frames(3);
        // The bags are handed the store product of shop row 16.
        string bagProduct = PurchaseRig.Model.PriceDic.First(p => p.Value.ID == 16).Key;
        Assert.Equal(new[] { bagProduct }, giftbags.mEventGiftPagPurchaseSuc);
        Assert.Equal("**16", Pending);

        r.Result(12, true, "order-spin");
        r.Frames(3);
        Assert.Equal("**16*12", Pending);
        // The bag is still pending when the spin arrives, so it is handed over a second time. The
        // receiver must expect repeats until the id is removed.
        Assert.Equal(new[] { bagProduct, bagProduct }, giftbags.mEventGiftPagPurchaseSuc);

        r.Tool.RemoveUntreatedPurchaseSucKey(16);
        Assert.Equal(new[] { 12 }, PurchaseRig.Model.GetUntreatedPurchaseSucKey());
    }
}
