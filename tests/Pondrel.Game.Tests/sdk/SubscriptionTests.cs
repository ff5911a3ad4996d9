/*
 * Checks how store results for rows 13, 14 and 15 turn into a weekly, monthly or yearly
 * subscription, how its end date is counted and when it ends. The first three tests push results
 * through a PurchaseRig and run frames before asserting; the last two call BuySuccess on the model
 * directly. The model and the stored shop group are singletons shared by the process, so the tests
 * build a rig before touching them and the class joins the "GameState" collection, which keeps it
 * from running in parallel with the others there.
 */
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public class SubscriptionTests
{
    private static GameSubscribeDataModel Sub => GameSubscribeDataModel.GetInstance();
    private static int StoredGroup => UserFileData.GetInstance().GetIntForKey(GameDef.SHOP_SUBSCRIBE_GROUP, 0);

    [Fact]
    public void A_weekly_subscription_is_granted_in_the_handler_during_loading_and_delivered_after()
    {
        using var r = new PurchaseRig(loaded: false);
        r.Result(13, true, "order-week");
        // Two frames grant the subscription while loading is unfinished, but Delivered stays empty
        // until IfLoadAllSuc is set; one frame later row 13 arrives exactly once.
        r.Frames(2);
        Assert.Equal(SubscribeType.Weekly, Sub.MySubscribeType);
        Assert.True(PurchaseRig.Model.IsSubcribe);
        Assert.Equal(2, StoredGroup);
        Assert.Empty(r.Delivered);

        PurchaseRig.Model.IfLoadAllSuc = true;
        r.Frames(1);
        Assert.Equal(new[] { 13 }, r.Delivered);
    }

    /// <summary>
    /// "13-" reports row 13 inactive and "14+" reports row 14 active. In the third case row 14 is
    /// never reported inactive, so Monthly stays; in the last, the "14+" in between does not undo
    /// what was already noted for 13 and 15.
    /// </summary>
    [Theory]
    [InlineData("13-,14-,15-", SubscribeType.None)]
    [InlineData("13-,14-", SubscribeType.Monthly)]
    [InlineData("13-,14+,15-", SubscribeType.Monthly)]
    [InlineData("13-,15-,14+,14-", SubscribeType.None)]
    public void The_subscription_ends_once_all_three_products_were_reported_inactive(string reports, SubscribeType after)
    {
        using var r = new PurchaseRig();
        r.Result(14, true, "order-month", restore: true);
        r.Frames(1);
        foreach (var report in reports.Split(','))
            r.Result(int.Parse(report[..^1]), report[^1] == '+', "");
        r.Frames(1);

        Assert.Equal(after, Sub.MySubscribeType);
        if (after == SubscribeType.None)
        {
            Assert.True(Sub.HasExprerenced);
            Assert.Equal(2, StoredGroup);
            Assert.StartsWith("0|", UserFileData.GetInstance().GetStringForKey(GameDef.SHOP_SUBSCRIBE_STATE, ""));
        }
    }

    [Fact]
    public void Reports_of_inactive_subscriptions_change_nothing_for_a_player_who_is_not_subscribed()
    {
        using var r = new PurchaseRig();
        // The start itself reports and stores the test group; the reports must not move it.
        int groupAtStart = StoredGroup;
        foreach (int row in new[] { 13, 14, 15 }) r.Result(row, false, "");
        r.Frames(1);
        Assert.False(Sub.HasExprerenced);
        Assert.Equal(groupAtStart, StoredGroup);
        // Keeps the check above meaningful: had the start itself stored 2, an unchanged group
        // would not show that the reports left it alone.
        Assert.NotEqual(2, StoredGroup);

        // The flags were never recorded, so a later subscriber is not ended by one report.
        r.Result(15, true, "order-year");
        r.Result(15, false, "");
        r.Frames(1);
        Assert.Equal(SubscribeType.Yearly, Sub.MySubscribeType);
    }

    /// <summary>
    /// The ends lie 7, 30 and 365 days after the start. From the leap day 2028-02-29, 365 days lead
    /// to 2029-02-28.
    /// </summary>
    [Theory]
    [InlineData(13, "2026-03-01", 20260308)]
    [InlineData(14, "2026-03-01", 20260331)]
    [InlineData(15, "2028-02-29", 20290228)]
    public void The_offers_grant_counts_the_bought_days_from_the_last_one(int row, string today, int end)
    {
        using var r = new PurchaseRig();
        r.S.Now = DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture).AddHours(10);
        Sub.BuySuccess(row, false);
        Assert.Equal(end, Sub.VipEndTime);
        Assert.Equal(GameSubscribeDataModel.GetDateStr(r.S.Now), Sub.VipStartTime);

        // A second weekly grant runs on from the end of the first.
        Sub.BuySuccess(13, false);
        // The seven days are added to the stored end, not to today: the weekly case goes from
        // 20260308 to 20260315.
        Assert.Equal(GameSubscribeDataModel.GetDateStr(DateTime.ParseExact(end.ToString(), "yyyyMMdd", null).AddDays(7)), Sub.VipEndTime);
    }

    [Fact]
    public void The_stores_result_for_another_row_clears_the_type_but_sets_the_group()
    {
        using var r = new PurchaseRig();
        Sub.BuySuccess(13, true);
        // The weekly grant before this gives the type something to lose; otherwise None could
        // simply be the value it already had.
        Sub.BuySuccess(16, true);
        Assert.Equal(SubscribeType.None, Sub.MySubscribeType);
        Assert.Equal(2, StoredGroup);
    }
}
