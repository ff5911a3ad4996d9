/*
 * Checks how the shop list is laid out, scrolled and kept up to date. Most tests build a ShopRig,
 * send a notification or tap a row, and then read the list's groups, offsets, row texts and the
 * model. Pack states decide which groups exist, and each group's offset follows from the heights
 * of those above it, so removing one moves the rest. The visibility helper keeps parallel lists of
 * entries that must follow the same changes. States that should shape the first build are set
 * through the rig's before callback.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;

namespace Pondrel.Game.Tests.Shop;

[Collection("GameState")]
public class ShopListTests
{
    /// <summary>
    /// Sets the timed packs by position, from pack 8 on: Offer(3, 3, 4) gives packs 8 and 9 state 3
    /// and pack 10 state 4. Packs without an argument keep their state.
    /// </summary>
    private static void Offer(params int[] states)
    {
        var packs = ShopRig.Model.ShopPackStateInfoDic;
        for (int i = 0; i < states.Length; i++) packs[8 + i].State = states[i];
    }

    /// <summary>
    /// Each offset is the one before plus that group's height. In the first case 30 + 707 = 737, +
    /// 707 = 1444, + 1225 = 2669; with only the boosters and coins left it is 30 and 30 + 1225 =
    /// 1255.
    /// </summary>
    [Theory]
    // Pack 8 on offer and ads on: every group, 707, 707, 1225 and 1497 high, from 30 down.
    [InlineData("1,0,0", true, "14,1001,4000,5000", "30,737,1444,2669")]
    // Every timed pack bought or expired: no pack group, and the groups below move up 707.
    [InlineData("3,3,2", true, "14,4000,5000", "30,737,1962")]
    // Ads removed as well: up another 707.
    [InlineData("3,3,2", false, "4000,5000", "30,1255")]
    // Pack 10's repeat offer runs without an end: its group is there.
    [InlineData("3,3,5", false, "1003,4000,5000", "30,737,1962")]
    public void Groups_hang_from_the_top_by_the_heights_of_those_above_and_the_list_ends_435_below_the_last(
        string packs, bool ads, string groups, string offsets)
    {
        using var r = new ShopRig(before: () =>
        {
            Offer(packs.Split(',').Select(int.Parse).ToArray());
            ShopRig.Model.HAVE_ADS = ads;
        });

        Assert.Equal(groups.Split(',').Select(int.Parse), r.Groups);
        Assert.Equal(offsets.Split(',').Select(float.Parse), r.Groups.Select(r.OffsetOf));
        int last = r.Groups[^1];
        // For the first case the last group ends at 2669 + 1497 = 4166, and the bottom margin is
        // added to that.
        float end = r.OffsetOf(last) + ShopScrollView.GroupHeight(last) + ShopScrollView.BottomMargin;
        Assert.Equal(end, r.List.GroupPosY);
        // The content is 565 taller than the end of the list, whichever groups are shown.
        Assert.Equal(end + 235 + 180 + 150, r.List.Content!.Size.Y);
        // The subscription rows are never offered while the A/B group reads 1.
        Assert.All(new[] { 13, 14, 15 }, id => Assert.False(r.List.Items[id].IfShow));
        // The model must hold the very same dictionary as the list, so a change to a row is seen
        // through both.
        Assert.Same(r.List.Items, ShopRig.Model.ShopItemDic);
        Assert.True(ShopRig.Model.GameMainPageLoadSuc[0]);
    }

    [Fact]
    public void Coin_packs_show_their_grouped_amount_price_discount_and_the_pile_of_their_tier_in_three_two_one_cells()
    {
        // The cells are centred on x = 0: three across at y 0, two at -403 and one at -810. A null
        // discount means that the badge must be hidden.
        using var r = new ShopRig();
        (int Id, string Des, int Tier, string? Off, Vector2 Cell)[] packs =
        {
            (2, "200", 1, null, new(-346.3f, 0)), (3, "600", 2, null, new(0, 0)), (4, "1,200", 3, "+10%", new(346.3f, 0)),
            (5, "2,500", 4, "+20%", new(-259.75f, -403)), (6, "6,000", 5, "+30%", new(259.75f, -403)), (7, "12,000", 6, "+50%", new(0, -810)),
        };
        foreach (var (id, des, tier, off, cell) in packs)
        {
            var row = r.Row(id);
            Assert.Equal(des, ShopRig.TextOf(row, "Des"));
            Assert.Equal(r.List.Items[id].DefPrice, ShopRig.TextOf(row, "Price"));
            Assert.Equal(off != null, SceneHelper.FindTheChildNode(row, "Off")!.ActiveSelf);
            // The badge text is read only when it shows; for a hidden badge its content does not
            // matter.
            if (off != null) Assert.Equal(off, ShopRig.TextOf(row, "OffStr"));
            Assert.Equal("mall_gold_" + tier, SceneHelper.FindTheChildNode(row, "Icon")!.GetComponent<Image>()!.Sprite!.Name);
            var at = RectTransform.Of(row).AnchoredPosition;
            Assert.Equal(cell.X, at.X, 2);
            Assert.Equal(cell.Y, at.Y, 2);
        }
        // The three visibility entries of the grid: the first line with the title, the second, the third.
        var helper = r.List.VisibilityHelper!;
        int first = helper.v_GuidList.IndexOf("5000");
        // Skip compares everything from "5000" to the end, so this also proves that the coin lines
        // are the last entries. The heights are found at the same indexes.
        Assert.Equal(new[] { "5000", "5001", "5002" }, helper.v_GuidList.Skip(first));
        Assert.Equal(new[] { 556.5f, 405f, 518.5f }, helper.v_HeightList.Skip(first));
        // The first entry switches four nodes together: the title and the three packs of its line.
        Assert.Equal(4, helper.v_ShowingNode[first].Count);
    }

    /// <summary>
    /// Each break is tested on both sides, and the limit belongs to the lower tier: 300 is tier 1
    /// and 301 tier 2. Above 8100 everything tested is tier 6, such as the 12,000 pack.
    /// </summary>
    [Theory]
    [InlineData(300, 1)]
    [InlineData(301, 2)]
    [InlineData(990, 2)]
    [InlineData(991, 3)]
    [InlineData(1725, 3)]
    [InlineData(1726, 4)]
    [InlineData(3750, 4)]
    [InlineData(3751, 5)]
    [InlineData(8100, 5)]
    [InlineData(8101, 6)]
    public void Coin_tiers_break_at_300_990_1725_3750_and_8100(int reward, int tier) => Assert.Equal(tier, ShopScrollView.CoinTier(reward));

    [Theory]
    [InlineData(5000, "5,000")]
    [InlineData(5, "05")]
    [InlineData(12000, "12,000")]
    public void Amounts_are_grouped_with_at_least_two_digits(int amount, string shown) => Assert.Equal(shown, ShopScrollView.Grouped(amount));

    [Theory]
    [InlineData(450, true)]
    [InlineData(449, false)]
    public void A_booster_costing_exactly_the_coins_leaves_none_and_one_coin_short_spends_nothing(int coins, bool enough)
    {
        using var r = new ShopRig(coins);
        // Rows out of view can be switched off by the visibility pass, so the booster row is
        // brought into view before it is tapped.
        r.ScrollTo(ShopScrollView.BoosterGroup);
        // Drops what building and scrolling sent, leaving only the notifications of the tap.
        r.Take();
        int hints = ShopRig.Model.GamePropHit;
        var buy = SceneHelper.FindTheChildNode(r.Row(5001), "Buy")!;
        r.Tap(buy);
        r.Frames(2);

        if (enough)
        {
            // The boosters are added before the coins are taken, and the refresh has no body here,
            // unlike the "1" that follows a store purchase.
            Assert.Equal(new[] { "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 3", "CMD_COIN_CHANGE -450", "CMD_COIN_REFRESH" }, r.Take());
            Assert.Equal(0, ShopRig.Model.MyCoins);
            Assert.Equal(hints + 3, ShopRig.Model.GamePropHit);
            Assert.Equal("0", r.CoinLabel);
            Assert.Equal((hints + 3).ToString(), ShopRig.TextOf(r.List.GroupFrames[ShopScrollView.BoosterGroup], "HitNum"));
            var prop = r.Shown<GameGetPropLayer>(GameGetPropLayer.NAME);
            Assert.NotNull(prop);
            Assert.Equal((1, 3, false), (prop!.BoosterType, prop.BoosterNum, prop.flyAnim));
            return;
        }
        // The tip is the only notification: no booster or coin change may go out when the price is
        // not met.
        Assert.Equal(new[] { "CMD_SHOP_NOMORECOINSTIP" }, r.Take());
        Assert.Equal(449, ShopRig.Model.MyCoins);
        Assert.Equal(hints, ShopRig.Model.GamePropHit);
        Assert.Null(r.Shown<GameGetPropLayer>(GameGetPropLayer.NAME));
        // Single demands exactly one tip. The node is kept because it can no longer be found under
        // the shop once it is destroyed.
        var tip = r.Shop.Node.Children.Single(c => c.Name.StartsWith("Pop_Tip"));
        Assert.Equal("Not enough coins!", ShopRig.TextOf(tip, "TipStr"));
        // The list runs to the coin packs, and the tip rises and goes.
        r.Seconds(2.1f);
        Assert.Equal(r.OffsetOf(ShopScrollView.CoinGroup), r.List.Content!.AnchoredPosition.Y, 1);
        Assert.True(tip.IsDestroyed);
    }

    [Fact]
    public void The_list_scrolls_to_the_coins_and_to_the_boosters_in_half_a_second()
    {
        using var r = new ShopRig();
        r.Send(ApplicationFacade.CMD_SHOP_SCROLLTO_COIN);
        r.Seconds(0.25f);
        // Half way through, the list must be strictly between start and target, which rules out a
        // jump. The next 0.35 s brings the total to 0.6 s, just past the end of the scroll.
        Assert.InRange(r.List.Content!.AnchoredPosition.Y, 1, r.OffsetOf(ShopScrollView.CoinGroup) - 1);
        r.Seconds(0.35f);
        Assert.Equal(r.OffsetOf(ShopScrollView.CoinGroup), r.List.Content.AnchoredPosition.Y, 1);

        // The boosters lie above the coins, so this also covers scrolling back up.
        r.Send(ApplicationFacade.CMD_SHOP_SCROLLTO_BOOSTER);
        r.Seconds(0.6f);
        Assert.Equal(r.OffsetOf(ShopScrollView.BoosterGroup), r.List.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_store_price_shows_on_its_row_an_unlisted_id_changes_nothing_and_an_unbuilt_row_keeps_it_for_later()
    {
        using var r = new ShopRig();
        // The body is the product id and the price text joined by "#"; the text is shown as sent,
        // with its comma and currency sign.
        r.Send(ApplicationFacade.CMD_REFRESH_PRICE, "3#€2,49");
        r.Send(ApplicationFacade.CMD_REFRESH_PRICE, "77#€9,99");
        r.Send(ApplicationFacade.CMD_REFRESH_PRICE, "9#€4,49");
        Assert.Equal("€2,49", ShopRig.TextOf(r.Row(3), "Price"));
        // Pack 9 has no row yet, so the price is kept in its item, from which a row built later
        // can take it.
        Assert.Equal("€4,49", r.List.Items[9].DefPrice);
        Assert.Null(r.List.Items[9].ItemObj);
        Assert.DoesNotContain(77, r.List.Items.Keys);
    }

    [Fact]
    public void A_packs_countdown_end_takes_its_group_away_and_the_rows_below_keep_their_places_in_the_visibility_pass()
    {
        using var r = new ShopRig();
        // Building the list asks for the countdown of the pack on offer, so the record is read
        // before anything else is sent.
        Assert.Contains("CMD_SHOP_PACK_COUNTDOWN 8", r.Take());
        r.Send(ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_OVER, 8);
        // State 2 is an offer that ran out, as opposed to 3 for a bought one.
        Assert.Equal(2, ShopRig.Model.ShopPackStateInfoDic[8].State);
        Assert.Equal(new[] { 14, 4000, 5000 }, r.Groups);
        Assert.Equal(737, r.OffsetOf(ShopScrollView.BoosterGroup));
        // The pack's visibility entry has to go with its group; a leftover would count its height
        // above the rows below and switch them at the wrong scroll positions.
        Assert.DoesNotContain("8", r.List.VisibilityHelper!.v_GuidList);

        // Scrolled to the last coin line, the lines above it are off and the last is on, where they now lie.
        var helper = r.List.VisibilityHelper!;
        // By the visibility heights the first two coin lines take 556.5 + 405 = 961.5, so 1300
        // past the group's top leaves both behind while the third, ending at 1480, still reaches
        // into view.
        r.List.Content!.AnchoredPosition = new Vector2(0, r.OffsetOf(ShopScrollView.CoinGroup) + 1300);
        r.Frames(2);
        Assert.False(r.Row(2).ActiveSelf);
        Assert.False(r.Row(5).ActiveSelf);
        Assert.True(r.Row(7).ActiveSelf);
        r.List.Content.AnchoredPosition = new Vector2(0, r.OffsetOf(ShopScrollView.CoinGroup));
        r.Frames(2);
        Assert.True(r.Row(2).ActiveSelf);
        Assert.True(r.Row(7).ActiveSelf);
        // Entries and showing states are matched by index, so removing a group must shorten both
        // lists.
        Assert.Equal(helper.v_GuidList.Count, helper.v_ShowingState.Count);
    }

    [Fact]
    public void The_master_packs_repeat_offer_counts_down_once_more_and_then_stays_without_its_countdown()
    {
        // In state 4 pack 10 runs its repeat offer with a countdown; the other two are bought and
        // have no group.
        using var r = new ShopRig(before: () => Offer(3, 3, 4));
        Assert.Contains("CMD_SHOP_PACK_COUNTDOWN_PERMANENT 10", r.Take());
        var end = SceneHelper.FindTheChildNode(r.Row(10), "EndRoot")!;
        Assert.True(end.ActiveSelf);
        // The model refers to the row's own text component, so a countdown written through
        // ShowText appears on the row.
        Assert.Same(SceneHelper.FindTheChildNode(r.Row(10), "Countdown")!.GetComponent<Text>(), ShopRig.Model.ShopPackStateInfoDic[10].ShowText);

        r.Send(ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT_OVER, 10);
        // State 5 keeps the offer without an end: only the countdown part is hidden, whereas pack
        // 8 loses its whole group when its time is up.
        Assert.Equal(5, ShopRig.Model.ShopPackStateInfoDic[10].State);
        Assert.False(end.ActiveSelf);
        Assert.Contains(1003, r.Groups);
    }

    [Fact]
    public void The_piggy_banks_window_ending_unbought_sets_it_to_state_3()
    {
        using var r = new ShopRig();
        r.Send(ApplicationFacade.CMD_PIG_PACK_COUNTDOWN_OVER, 11);
        // The number means something else here than for the shop packs, where 3 is bought and 2 is
        // expired.
        Assert.Equal(3, ShopRig.Model.PigPackStateInfoDic[11].State);
    }

    [Fact]
    public void Pack_texts_follow_the_language_with_its_sizes()
    {
        using var r = new ShopRig();
        var frame = r.List.GroupFrames[1001];
        Assert.Equal("Beginner Pack", ShopRig.TextOf(frame, "TitleStr"));
        Assert.Equal("1,000", ShopRig.TextOf(frame, "Coins"));
        Assert.Equal("x2", ShopRig.TextOf(frame, "Shu"));
        Assert.Equal("-60%", ShopRig.TextOf(frame, "OffStr"));

        // The language and its loaded texts must both be in place before the notification, since
        // that is when the labels are written again.
        ShopRig.Model.CurLanguage = GameLauguage.ES;
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.ES);
        r.Send(ApplicationFacade.CMD_REFRESH_LANGUAGE);
        // The frame was fetched before the switch, so this shows that the texts and sizes change
        // in place rather than on a rebuilt list.
        var title = SceneHelper.FindTheChildNode(frame, "TitleStr")!.GetComponent<Text>()!;
        Assert.Equal(("Pack de inicio", 35f), (title.Value, title.FontSize));
        Assert.Equal(new Vector2(0.82f), SceneHelper.FindTheChildNode(frame, "End")!.LocalScale);
        // Groups other than the packs must be translated by the same notification.
        Assert.Equal("Monedas", ShopRig.TextOf(r.List.GroupFrames[ShopScrollView.CoinGroup], "TitleStr"));
    }
}
