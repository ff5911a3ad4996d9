/*
 * Sends purchase successes to a shop rig and checks what each product id grants. The id is the
 * notification's body, and the outcome is read from the recorded notifications, the model's coins,
 * boosters and pack states, and the groups left in the list. Reading the record with Take empties
 * it, so tests that compare it call Take once after building the rig and again after the purchase.
 * The last two tests cover a cloud restore, which replaces the list, and the form shown while a
 * purchase is pending.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.Tests.Shop;

[Collection("GameState")]
public class ShopGrantTests
{
    private const string Suc = ApplicationFacade.CMD_SHOP_PURCHASE_SUC;

    [Fact]
    public void A_coin_pack_is_credited_at_once_and_the_label_counts_up_2_5_s_after_the_claim_closes()
    {
        using var r = new ShopRig(coins: 250);
        // The reward is set on the row itself, so the expected total, 250 + 1000 = 1250, does not
        // depend on the configured amount.
        r.List.Items[2].Reward = 1000;
        r.Take();
        r.Send(Suc, 2);

        Assert.Equal(1250, ShopRig.Model.MyCoins);
        Assert.Equal(new[] { "CMD_COIN_CHANGE 1000", "CMD_COIN_REFRESH 1" }, r.Take());
        r.Frames(2);
        // The model already holds 1250, but the label keeps the old amount while the claim is
        // open.
        Assert.Equal("250", r.CoinLabel);
        var claim = r.Shown<GameGetCoinLayer>(GameGetCoinLayer.NAME)!;
        Assert.Equal((GameGetCoinLayer.CoinPack, 1000, 1), (claim.GetCoinType, claim.GetCoins, claim.EnterIndex));
        // A coin pack stays on sale: the same pack can be bought again at once.
        Assert.NotNull(r.List.Items[2].ItemObj);

        // Waiting longer than the 2.5 s with the claim still open shows that the delay runs from
        // its closing, not from the purchase.
        r.Seconds(3f);
        Assert.Equal("250", r.CoinLabel);
        claim.CloseFunc();
        // The checks fall 1.9, 2.2 and 2.6 s after the close: pending with the old amount, part
        // way up, and finished. CountingUp is already true during the wait, before the label
        // moves.
        r.Seconds(1.9f);
        Assert.True(r.Shop.CountingUp);
        Assert.Equal("250", r.CoinLabel);
        r.Seconds(0.3f);
        Assert.InRange(int.Parse(r.CoinLabel), 251, 1249);
        r.Seconds(0.4f);
        Assert.Equal("1250", r.CoinLabel);
        Assert.False(r.Shop.CountingUp);
    }

    [Fact]
    public void A_timed_pack_pays_its_coins_and_boosters_is_bought_for_good_withdraws_its_pop_up_and_leaves_the_list()
    {
        using var r = new ShopRig(coins: 10);
        r.Take();
        // Taken before the purchase so that the boosters are checked as increases of 2, whatever
        // the starting stock.
        var boosters = (ShopRig.Model.GamePropHit, ShopRig.Model.GamePropShuffle, ShopRig.Model.GamePropBack);
        r.Send(Suc, 8);

        Assert.Equal(new[]
        {
            "CMD_COIN_CHANGE 1000", "CMD_COIN_REFRESH 1", "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 2", "CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE 2",
            "CMD_GAMEPROPS_BACK_CHANCE_CHANGE 2", "CMD_MAIN_POP_CHECK_TRIGGER_CANCEL 2",
        }, r.Take());
        Assert.Equal(1010, ShopRig.Model.MyCoins);
        Assert.Equal((boosters.GamePropHit + 2, boosters.GamePropShuffle + 2, boosters.GamePropBack + 2),
            (ShopRig.Model.GamePropHit, ShopRig.Model.GamePropShuffle, ShopRig.Model.GamePropBack));
        // State 3 marks a pack as bought; a countdown that runs out gives 2 instead. Either way
        // its group goes.
        Assert.Equal(3, ShopRig.Model.ShopPackStateInfoDic[8].State);
        Assert.DoesNotContain(1001, r.Groups);
        // With group 1001 gone only group 14 is above the boosters: 30 + 707 = 737.
        Assert.Equal(737, r.OffsetOf(ShopScrollView.BoosterGroup));
        r.Frames(2);
        var claim = r.Shown<GameGetCoinLayer>(GameGetCoinLayer.NAME)!;
        Assert.Equal((GameGetCoinLayer.BoosterPack, 1000, 2), (claim.GetCoinType, claim.GetCoins, claim.ExtraNum));
    }

    [Fact]
    public void The_piggy_bank_pays_the_coins_of_its_row_not_its_progress()
    {
        // A progress of 6000 differs from the row's 5000, so paying out the progress would fail
        // the test.
        using var r = new ShopRig(coins: 0, before: () => ShopRig.Model.PigPackStateInfoDic[11].Progress = 6000);
        r.Take();
        r.Send(Suc, 11);
        Assert.Equal(new[] { "CMD_COIN_CHANGE 5000", "CMD_COIN_REFRESH 1", "CMD_MAIN_POP_CHECK_TRIGGER_CANCEL 3" }, r.Take());
        Assert.Equal(5000, ShopRig.Model.MyCoins);
    }

    [Fact]
    public void The_ads_removal_turns_ads_off_once_and_a_second_or_restored_success_changes_nothing()
    {
        using var r = new ShopRig();
        r.Send(Suc, 1);
        Assert.False(ShopRig.Model.HAVE_ADS);
        Assert.Equal(new[] { 1001, 4000, 5000 }, r.Groups);
        float boosters = r.OffsetOf(ShopScrollView.BoosterGroup);

        r.Send(Suc, 1);
        // The third argument marks the success as restored rather than newly bought; both repeats
        // must leave the list and the ads flag as they were.
        r.Send(Suc, 1, MySdkTool.RestoredPurchase);
        Assert.False(ShopRig.Model.HAVE_ADS);
        Assert.Equal(new[] { 1001, 4000, 5000 }, r.Groups);
        Assert.Equal(boosters, r.OffsetOf(ShopScrollView.BoosterGroup));
        Assert.Null(r.Shown<GameGetCoinLayer>(GameGetCoinLayer.NAME));
    }

    [Fact]
    public void A_subscription_ends_the_ad_removal_offer_with_it_and_the_wheel_spin_and_gift_bag_grant_nothing_here()
    {
        using var r = new ShopRig(coins: 40);
        r.Take();
        // Neither id may send anything or touch the coins, so the record stays empty for the pair.
        foreach (int id in new[] { 12, 16 }) r.Send(Suc, id);
        Assert.Empty(r.Take());
        Assert.Equal(40, ShopRig.Model.MyCoins);

        r.Send(Suc, 14);
        // Group 14 goes just as it does for the ads removal, but HAVE_ADS stays true: this grant
        // only ends the offer.
        Assert.Equal(new[] { 1001, 4000, 5000 }, r.Groups);
        Assert.True(ShopRig.Model.HAVE_ADS);
    }

    [Fact]
    public void A_cloud_restore_builds_the_list_again_from_the_restored_state()
    {
        using var r = new ShopRig();
        var old = r.List;
        // Set straight in the model with no notification, so the list learns of it only by being
        // built again.
        ShopRig.Model.ShopPackStateInfoDic[8].State = 3;
        r.Send(ApplicationFacade.CMD_CLOUD_DATA_REFRESH);
        r.Frames(1);

        Assert.NotSame(old, r.Shop.List);
        Assert.Equal(new[] { 14, 4000, 5000 }, r.Groups);
        var holder = r.List.Node;
        // The new list sits on the same node as the old one, so the old component and its
        // three-group content must be gone, with one child left per group.
        Assert.Single(holder.GetComponents<ShopScrollView>());
        Assert.Equal(3, SceneHelper.FindTheChildNode(holder, "TmpContentRoot")!.Children.Count);
        // The model has to point at the new list's rows, not those of the replaced one.
        Assert.Same(r.List.Items, ShopRig.Model.ShopItemDic);
    }

    [Fact]
    public void The_purchase_wait_swallows_the_back_key_and_goes_after_2_s_whatever_the_store_does()
    {
        using var r = new ShopRig();
        var wait = r.Page.UI.ShowUIForms(GamePurchaseLoading.NAME, GameDef.UILAYER_PATH_LAYER_1);
        Assert.NotNull(wait);
        r.Frames(1);
        r.Page.Forms.Backend.PressBack();
        r.Frames(2);
        Assert.True(r.Page.Forms.IsOpen(GamePurchaseLoading.NAME));
        // The back key must not reach the page behind the form either, so the shop tab is still
        // current.
        Assert.Equal(GameMainLayer.ShopTab, r.Page.Page.CurIndex);
        // The few frames already run plus 1.9 s stay under the 2 s limit; the next 0.2 s passes
        // it.
        r.Seconds(1.9f);
        Assert.True(r.Page.Forms.IsOpen(GamePurchaseLoading.NAME));
        r.Seconds(0.2f);
        Assert.False(r.Page.Forms.IsOpen(GamePurchaseLoading.NAME));
    }
}
