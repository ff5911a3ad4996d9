/*
 * Checks the subscription model without any page: its saved record, bought terms, visit count,
 * revive marks, unit prices and behaviour after a cloud restore. The model loads its record when
 * GetInstance first builds it, so a test that needs a certain record writes it to the store before
 * touching Sub, and Restart on the sandbox makes the next access load again. The constructor
 * renews the game root, fixes the clock and registers a recorder for two notifications; Dispose
 * undoes the registration before the sandbox goes.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Shop;

[Collection("GameState")]
public sealed class SubscriptionModelTests : IDisposable
{
    private readonly GameStateSandbox _sandbox = new();
    /// <summary>
    /// The clock callback reads this field at each call, so it is the one source of today for the
    /// model.
    /// </summary>
    private DateTime _now = new(2026, 3, 1, 10, 0, 0);
    private readonly RecordingMediator _notes = new("SubscriptionModelTests.Notes", null,
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, ApplicationFacade.CMD_SUBCRIBE_STATE);

    public SubscriptionModelTests()
    {
        GameRoot.Renew();
        GameClock.UseLocal(() => _now);
        GameStateSandbox.Facade.RegisterMediator(_notes);
    }

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(_notes.MediatorName);
        _sandbox.Dispose();
    }

    private static UserFileData Store => GameStateSandbox.Store;
    private static GameSubscribeDataModel Sub => GameSubscribeDataModel.GetInstance();
    private static string Record => Store.GetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, "");
    private static string Revive => Store.GetStringForKey(GameDef.SUBSCRIBE_REVIVE_RECORD, "");

    [Fact]
    public void A_first_start_writes_a_fresh_record_and_the_missing_group()
    {
        // Building the instance is the act under test: it alone writes the record and the group.
        _ = Sub;
        Assert.Equal("0|20260301|0|0|0|0", Record);
        Assert.Equal("0", Store.GetStringForKey(GameDef.SHOP_SUBSCRIBE_GROUP, ""));
        Assert.Equal(0, Sub.GroupTemp);
        Assert.Equal(-2, Sub.GetVipState());
    }

    [Fact]
    public void Grants_from_the_offer_run_on_from_the_last_bought_day()
    {
        // Row 13 adds 7 days and row 14 adds 30, each counted from the current end day: 8 March,
        // then 15 March, then 14 April. The start day stays at the first purchase, and the type
        // becomes that of the latest one.
        Sub.BuySuccess(13, false);
        Assert.Equal((20260301, 20260308), (Sub.VipStartTime, Sub.VipEndTime));
        Sub.BuySuccess(13, false);
        Assert.Equal((20260301, 20260315), (Sub.VipStartTime, Sub.VipEndTime));
        Sub.BuySuccess(14, false);
        Assert.Equal((20260301, 20260414), (Sub.VipStartTime, Sub.VipEndTime));
        Assert.Equal(SubscribeType.Monthly, Sub.MySubscribeType);
        Assert.Equal("2|20260301|0|20260301|20260414|0", Record);
        Assert.Equal(3, _notes.Received.Count(n => n.Name == ApplicationFacade.CMD_SUBCRIBE_STATE));
    }

    /// <summary>
    /// The first number places the cycle day relative to today. After a past day the count goes up
    /// by one and wraps from 3 to 1; a cycle day of today turns 2 into 1, and one in the future
    /// leaves 2 alone.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(-1, 2, 3)]
    [InlineData(-1, 3, 1)]
    [InlineData(0, 2, 1)]
    [InlineData(1, 2, 2)]
    public void Each_start_after_the_cycles_day_advances_the_visit_count(int openDays, int enterBefore, int enterAfter)
    {
        Store.SetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE,
            $"0|{GameSubscribeDataModel.GetDateStr(_now.AddDays(openDays))}|0|0|0|{enterBefore}");
        Assert.Equal(enterAfter, Sub.GameEnterTime);
    }

    [Fact]
    public void The_visit_count_reaches_three_on_one_start_and_falls_back_to_one_on_the_next()
    {
        Store.SetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, "0|20260228|0|0|0|2");
        Assert.Equal(3, Sub.GameEnterTime);
        // Restart drops the instance but keeps the store, so the count of 3 that was saved is what
        // the next load wraps to 1. The cycle day does not move with it.
        _sandbox.Restart();
        Assert.Equal(1, Sub.GameEnterTime);
        Assert.Equal(20260228, Sub.OpenTime);
    }

    /// <summary>
    /// The first record has three fields where six are needed, the second a letter where a day
    /// belongs. The second also carries a type and a count, and neither survives.
    /// </summary>
    [Theory]
    [InlineData("0|20260220|0")]
    [InlineData("1|20260220|x|0|0|2")]
    public void A_damaged_record_is_replaced_by_a_fresh_one(string damaged)
    {
        // The expected error is announced before Sub is first touched, since loading is what logs
        // it.
        TestLog.ExpectErrors("GameSubscribeDataModel: the subscription record");
        Store.SetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, damaged);
        Assert.Equal(20260301, Sub.OpenTime);
        Assert.Equal("0|20260301|0|0|0|0", Record);
    }

    [Fact]
    public void The_revive_mark_is_set_and_cleared_by_play_context()
    {
        Store.SetStringForKey(GameDef.SUBSCRIBE_REVIVE_RECORD, "-1");
        Assert.True(Sub.CheckReviveUse(-1));
        Sub.UpdateReviveRecord(0, true);
        Assert.Equal("-1|0", Revive);
        // Marking the same context twice must not add a second 0 to the list.
        Sub.UpdateReviveRecord(0, true);
        Assert.Equal("-1|0", Revive);
        Assert.True(Sub.CheckReviveUse(0));
        Sub.UpdateReviveRecord(0, false);
        Assert.Equal("-1", Revive);
        Assert.False(Sub.CheckReviveUse(0));
    }

    [Fact]
    public void A_video_revive_marks_the_running_mode_until_that_level_is_failed_replayed_or_skipped()
    {
        var game = EventGameDataModel.GetInstance();
        var facade = GameStateSandbox.Facade;
        // Builds the model before the first notification goes out.
        _ = Sub;
        // Sent before Normal mode is set, this revive is filed under 0; the next, in Normal mode,
        // is filed under the level's id, 7.
        facade.SendNotification(ApplicationFacade.CMD_VEDIO_REVIVE);
        game.currentGameMode = EventGameMode.Normal;
        game.CurconfigID = 7;
        facade.SendNotification(ApplicationFacade.CMD_VEDIO_REVIVE);
        Assert.Equal("0|7", Revive);

        // Finishing the level keeps its mark, while skipping it removes 7 and leaves the 0.
        facade.SendNotification(ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 100);
        Assert.True(Sub.CheckReviveUse(7));
        facade.SendNotification(ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL);
        Assert.Equal("0", Revive);

        game.currentGameMode = EventGameMode.None;
        facade.SendNotification(ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY);
        // With its last mark gone the record reads -1 instead of being empty.
        Assert.Equal("-1", Revive);
    }

    /// <summary>
    /// The result keeps the currency text around the number and has one decimal. In ¥1,200 the
    /// comma groups thousands, so 1200 / 12 gives 100.0; in 1.234,56 € the comma is the decimal
    /// mark, so 1234.56 / 12 = 102.88 becomes 102,9. Free has no digits, so the number argument is
    /// used: 4.99 / 7 gives 0.7.
    /// </summary>
    [Theory]
    [InlineData("$4.99", 7, "$0.7")]
    [InlineData("4,99 €", 7, "0,7 €")]
    [InlineData("US$49.99", 12, "US$4.2")]
    [InlineData("¥1,200", 12, "¥100.0")]
    [InlineData("1.234,56 €", 12, "102,9 €")]
    [InlineData("R$ 29,90.", 4, "R$ 7,5.")]
    [InlineData("Free", 7, "0.7")]
    public void A_price_text_is_divided_in_its_own_decimal_mark(string price, int divisor, string expected)
    {
        Assert.Equal(expected, GameSubscribeDataModel.GetFloatPrice(price, 4.99f, divisor));
    }

    [Fact]
    public void Unit_prices_come_from_the_store_prices_of_the_three_rows_once()
    {
        var prices = GameStateSandbox.Model.PriceDic;
        // The text and the number differ on purpose: 4.99 / 7 gives 0,7, while 2.99 / 7 would give
        // 0.4, so the text is what counts.
        prices["pondrelapp.subscriptionweek"] = new PirceInfo(13, "4,99 €", 2.99f);
        prices["pondrelapp.subscriptionmonth"] = new PirceInfo(14, "$7.99", 7.99f);
        prices["pondrelapp.subscriptionyear"] = new PirceInfo(15, "$49.99", 49.99f);

        Assert.Equal("0,7 €", Sub.SetUnitPrice("pondrelapp.subscriptionweek"));
        // The first call has worked out all three unit prices, so this change comes too late: the
        // result is still 7.99 / 4, rounded to 2.0.
        prices["pondrelapp.subscriptionmonth"].RealPrice = "$99.99";
        Assert.Equal("$2.0", Sub.SetUnitPrice("pondrelapp.subscriptionmonth"));
        Assert.Equal("$4.2", Sub.SetUnitPrice("pondrelapp.subscriptionyear"));
        Assert.Equal("", Sub.SetUnitPrice("pondrelapp.removeads"));
    }

    [Theory]
    [InlineData(2, SubscribeType.Weekly, true)]
    [InlineData(2, SubscribeType.None, false)]
    [InlineData(1, SubscribeType.Weekly, false)]
    public void A_cloud_restore_re_applies_a_subscription_of_group_2(int groupTemp, SubscribeType type, bool popsCoins)
    {
        Sub.GroupTemp = groupTemp;
        Sub.MySubscribeType = type;
        // Overwrites the store as a cloud restore would, while the instance keeps its own group
        // and type in memory.
        Store.SetIntForKey(GameDef.SHOP_SUBSCRIBE_GROUP, 0);
        Store.SetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, "0|20260220|20260228|20260201|20260310|1");

        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_CLOUD_DATA_REFRESH_FIRST);

        Assert.Equal(groupTemp == 2 ? 2 : 0, Store.GetIntForKey(GameDef.SHOP_SUBSCRIBE_GROUP, 0));
        Assert.Equal(type, Sub.MySubscribeType);
        var pops = _notes.Received.Where(n => n.Name == ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER).Select(n => n.Body).ToList();
        if (popsCoins)
        {
            Assert.Equal(new object[] { 6 }, pops);
            // The type in memory is laid over the restored days, and the visit count goes from 1
            // to 2 because the restored cycle day is past.
            Assert.Equal("1|20260220|20260228|20260201|20260310|2", Record);
        }
        else Assert.Empty(pops);
    }
}
