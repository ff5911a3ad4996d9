/*
 * Covers the daily VIP coins: first the day count of SubscriptionDay alone, then the form on a
 * RewardRig. Opening the form credits 300 coins and records the day at once, while the number on
 * screen counts up only after the player closes it. Until then the model's balance and ShownCoins
 * differ, and the counter refresh waits as well. HideTarget is the counter that stays hidden while
 * the form is up.
 */
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class VipCoinTests
{
    /// <summary>
    /// Day 1 is the start day itself. From 20251231 to 1 March 2026 is 31 + 28 + 1 = 60 days, hence
    /// day 61. A start of 0 also gives 1, and the clock at 23:59 must not round a day up.
    /// </summary>
    [Theory]
    [InlineData(20260201, 2026, 2, 1, 1)]
    [InlineData(20260131, 2026, 2, 1, 2)]
    [InlineData(20251231, 2026, 3, 1, 61)]
    [InlineData(0, 2026, 3, 1, 1)]
    public void The_subscription_day_counts_calendar_days_from_the_start_day_as_day_1(int start, int y, int m, int d, int day) =>
        Assert.Equal(day, GameGetVipCoinLayer.SubscriptionDay(start, new DateTime(y, m, d, 23, 59, 0)));

    [Fact]
    public void The_daily_coins_are_credited_and_recorded_before_the_player_taps()
    {
        using var rig = new RewardRig(coins: 120);
        // Fixed before the form opens, because the recorded day 20260201 and subscription day 2
        // both come from this clock.
        GameClock.UseLocal(() => new DateTime(2026, 2, 1, 9, 30, 0));
        var subscription = GameSubscribeDataModel.GetInstance();
        subscription.VipStartTime = 20260131;
        var counter = new Node("HomeCoinRoot");
        var form = rig.Open<GameGetVipCoinLayer>(GameGetVipCoinLayer.NAME, f => f.HideTarget = counter);

        Assert.Equal(420, RewardRig.Model.MyCoins);
        Assert.Equal(new[] { "CMD_COIN_CHANGE 300" }, rig.SentWithBodies); // the refresh waits for the count-up
        Assert.Equal("120", RewardRig.TextOf(form, "CoinNum"));
        Assert.False(counter.ActiveSelf);
        Assert.Equal(20260201, subscription.GetDailyTime);
        // The third field of the stored state, split at the bars, holds the day of the last claim.
        Assert.Equal("20260201", RewardRig.Store.GetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, "").Split('|')[2]);
        Assert.Equal("Daily VIP reward", RewardRig.TextOf(form, "Title"));
        Assert.Equal("300", RewardRig.TextOf(form, "Tip"));

        var report = rig.Native.Calls.Single(c => c.Code == "TGE" && (string)c.Args[0] == "wux_vipreward");
        var props = JsonNode.Parse((string)report.Args[1])!.AsObject();
        // The report carries the balance after the credit, 120 + 300 = 420, and not the size of
        // the gift.
        Assert.Equal(420, (int)props["coins"]!);
        Assert.Equal(2, (int)props["sub_day"]!);
        Assert.Equal(new[] { (64, (object?)420) }, rig.Analytics.Where(a => a.Id == 64));
    }

    [Fact]
    public void The_back_key_in_the_first_second_closes_with_the_whole_count_up_and_the_queue_moves_on_once()
    {
        using var rig = new RewardRig(coins: 50);
        var counter = new Node("HomeCoinRoot");
        var form = rig.Open<GameGetVipCoinLayer>(GameGetVipCoinLayer.NAME, f => f.HideTarget = counter);
        rig.Seconds(0.3f);
        rig.Back();
        rig.Back(); // one close per open
        // The hidden title shows that the first press was taken, although a tap this early would
        // be ignored.
        Assert.False(RewardRig.Find(form, "Title")!.ActiveSelf);
        rig.Seconds(1.2f);
        // Strictly between the old balance of 50 and the new one of 350, so the count-up has
        // started and has not finished.
        Assert.InRange(form.ShownCoins, 51, 349); // counting
        Assert.DoesNotContain(ApplicationFacade.CMD_COIN_REFRESH, rig.Sent);
        Assert.True(rig.IsOpen(GameGetVipCoinLayer.NAME));
        rig.Seconds(1.3f);

        // The count-up and the close fall on the same moment: the counters are refreshed either way.
        Assert.False(rig.IsOpen(GameGetVipCoinLayer.NAME));
        Assert.Equal(350, form.ShownCoins);
        Assert.Equal(1, rig.Sent.Count(s => s == ApplicationFacade.CMD_COIN_REFRESH));
        Assert.True(counter.ActiveSelf);
        Assert.Equal(1, rig.Sent.Count(s => s == ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE));
        Assert.Equal(350, RewardRig.Model.MyCoins);
    }

    [Fact]
    public void A_tap_closes_only_after_the_first_second()
    {
        using var rig = new RewardRig();
        rig.Open<GameGetVipCoinLayer>(GameGetVipCoinLayer.NAME);
        rig.Seconds(0.5f);
        rig.Tap(GameGetVipCoinLayer.NAME);
        // The early tap is dropped, not saved up: 3 s later the form is still open, and the second
        // tap needs 2.6 s for the count-up and the close.
        rig.Seconds(3f);
        Assert.True(rig.IsOpen(GameGetVipCoinLayer.NAME));
        rig.Tap(GameGetVipCoinLayer.NAME);
        rig.Seconds(2.6f);
        Assert.False(rig.IsOpen(GameGetVipCoinLayer.NAME));
    }
}
