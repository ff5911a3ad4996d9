/*
 * Tests the daily task pop-up on top of its data model: what it shows for a given progress, what a
 * claim gives and what it sends on closing. Form tests build a DailyRewardsRig at a fixed time,
 * write a save with Today, open the pop-up with OpenTask and then tap it or send notifications.
 * The rig has to come before Today, which writes to the shared store and sets the model up under
 * the rig's clock. The gift draw, the bar's fill and the task line are static methods and are also
 * checked directly.
 */
using System.Text.RegularExpressions;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Shop;

[Collection("GameState")]
public sealed class DailyTaskLayerTests
{
    // A Friday (levels won without boosters: 5, 13, 23) and a Saturday (high scores: 5, 10, 15 wins).
    private static readonly DateTime Friday = new(2026, 3, 13, 21, 30, 0);
    private static readonly DateTime Saturday = new(2026, 3, 14, 21, 30, 0);
    private const string Name = GameDailyTaskLayer.NAME;

    private static GameDailyTaskLayerDataModel Daily => DailyRewardsRig.Daily;

    /// <summary>Today's task at a progress with some gifts claimed, as a restart on the same day reads it.</summary>
    private static void Today(DateTime day, string progressAndClaims)
    {
        // The record reads "progress_claims", so "13_1" is 13 wins with one gift claimed. The date
        // stamp must equal the clock's day for the record to be continued, and InitDataModel runs
        // last because it reads both keys.
        var store = UserFileData.GetInstance();
        store.SetIntForKey(GameDef.DAILY_TIME, Extensions.DayStamp(day));
        store.SetStringForKey(GameDef.DAILY_PROGRESS, progressAndClaims);
        Daily.InitDataModel();
    }

    private static GameDailyTaskLayer OpenTask(DailyRewardsRig rig, Action<GameDailyTaskLayer>? inputs = null)
    {
        var form = rig.Open<GameDailyTaskLayer>(Name, inputs);
        rig.Seconds(0.8f);
        // Drops whatever opening the form sent, so a test's next Take holds only what its own
        // steps caused.
        rig.Take();
        return form;
    }

    private static string Box(GameDailyTaskLayer form, int k) => DailyRewardsRig.SpriteOf(form, "RewardBoxes/Box" + k)!;
    private static bool Glows(GameDailyTaskLayer form, int k) => DailyRewardsRig.Find(form, "Glow" + k).ActiveInHierarchy;

    [Fact]
    public void Reached_gifts_glow_until_claimed_and_each_claim_opens_the_gift_box_with_its_draw()
    {
        using var rig = new DailyRewardsRig(Friday);
        // Of the thresholds 5, 13 and 23, two are reached at 13 and nothing is claimed yet; the
        // next gift is 23 - 13 = 10 wins away.
        Today(Friday, "13_0");
        var form = OpenTask(rig, f => f.RandomRange = (min, _) => min);
        Assert.Equal("Master Challenge", DailyRewardsRig.TextOf(form, "Tip1"));
        Assert.Equal("Win 10 more levels without boosters to open the next gift", DailyRewardsRig.TextOf(form, "Tip2"));
        // An unclaimed box k shows sprite 2k - 1, hence 1, 3 and 5; claiming the first box moves
        // it on to daily_gift_2.
        Assert.Equal(new[] { "daily_gift_1", "daily_gift_3", "daily_gift_5" }, new[] { Box(form, 1), Box(form, 2), Box(form, 3) });
        Assert.Equal(new[] { true, true, false }, new[] { Glows(form, 1), Glows(form, 2), Glows(form, 3) });
        Assert.Equal("Claim", DailyRewardsRig.TextOf(form, "ClaimStr"));
        Assert.Equal("daily_5", DailyRewardsRig.SpriteOf(form, "taskshow"));

        rig.Tap(form, "ClaimBt");
        var gift = (GameGiftLayer)rig.Forms.UI.GetCachedForm(GameGiftLayer.NAME)!;
        Assert.True(rig.IsOpen(GameGiftLayer.NAME));
        Assert.Equal("1", gift.skinId);
        Assert.Equal(1, Daily.RewardClaimedCount);
        Assert.Equal("13_1", UserFileData.GetInstance().GetStringForKey(GameDef.DAILY_PROGRESS, ""));
        Assert.Equal(new[] { "daily_gift_2", "daily_gift_3" }, new[] { Box(form, 1), Box(form, 2) });
        Assert.Equal(new[] { false, true }, new[] { Glows(form, 1), Glows(form, 2) });
        Assert.Equal("Claim", DailyRewardsRig.TextOf(form, "ClaimStr"));
        rig.Frames(1);
        // The stubbed draw returns the bottom of each range, which for a first claim means 30
        // coins and no boosters.
        Assert.Contains("CMD_COIN_CHANGE 30", rig.Take());

        gift.ClaimFunc();
        rig.Frames(2);
        rig.Tap(form, "ClaimBt");
        Assert.Equal("2", ((GameGiftLayer)rig.Forms.UI.GetCachedForm(GameGiftLayer.NAME)!).skinId);
        // Two gifts are reached and two claimed, so the button no longer claims, although the
        // third gift is still to be earned.
        Assert.Equal("Continue", DailyRewardsRig.TextOf(form, "ClaimStr"));
        Assert.True(rig.IsOpen(Name));
    }

    [Fact]
    public void A_claim_on_the_form_as_opened_draws_from_the_games_own_source()
    {
        using var rig = new DailyRewardsRig(Friday);
        Today(Friday, "5_0");
        // No random source is passed in, so the form uses its own and only the range can be
        // checked: 30 to 80, the lowest and highest coins of a first claim.
        var form = OpenTask(rig);
        rig.Tap(form, "ClaimBt");
        rig.Frames(1);
        // Take writes "name body", so the trailing space demands a body, and Single fails unless
        // exactly one coin change was sent.
        var coins = rig.Take().Single(s => s.StartsWith(ApplicationFacade.CMD_COIN_CHANGE + " ", StringComparison.Ordinal));
        Assert.InRange(int.Parse(coins.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), 30, 80);
    }

    [Theory]
    [InlineData(1, false, "100:30")]
    [InlineData(1, true, "1:1 2:1 3:1 100:80")]
    [InlineData(2, false, "100:80")]
    [InlineData(2, true, "1:1 2:1 3:1 100:120")]
    [InlineData(3, false, "100:121 1:1")]
    [InlineData(3, true, "1:1 2:1 3:1 100:199")]
    [InlineData(4, true, "1:1 2:1 3:1 100:30")]
    public void A_claims_gift_holds_tossed_boosters_and_coins_growing_with_the_claim(int claim, bool high, string gift)
    {
        // The upper bound is exclusive, as in Random.Next, so the high case returns max - 1.
        // Joining the pairs also fixes their order: with low tosses the third gift lists its 121
        // coins before the booster it holds anyway.
        var set = GameDailyTaskLayer.RewardDraw(claim, (min, max) => high ? max - 1 : min);
        Assert.Equal(gift, string.Join(" ", set.Select(p => $"{p.Key}:{p.Value}")));
    }

    [Fact]
    public void The_third_gift_always_holds_a_booster_and_121_to_199_coins()
    {
        // The fixed seed makes the 200 draws repeatable, so a failure can be reproduced.
        var random = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            var set = GameDailyTaskLayer.RewardDraw(3, random.Next);
            Assert.InRange(set[GameGiftLayer.CoinKey], 121, 199);
            Assert.Contains(set.Keys, k => k is >= GameGiftLayer.UndoKey and <= GameGiftLayer.HintKey);
        }
    }

    /// <summary>
    /// Open type 1 resumes the level-over flow. Open type 0 tells the main page queue only when the
    /// login index is 1, and "23_3", with everything reached and claimed, first announces that the
    /// task is finished.
    /// </summary>
    [Theory]
    [InlineData("13_2", 0, 1, "CMD_MAIN_POP_CHECK_LAYER_CLOSE")]
    [InlineData("13_2", 1, 0, "CMD_OVER_MISSION_CLOSE")]
    [InlineData("23_3", 0, 1, "CMD_DAILYTASK_ALLFINISHED CMD_MAIN_POP_CHECK_LAYER_CLOSE")]
    [InlineData("23_3", 0, 0, "CMD_DAILYTASK_ALLFINISHED")]
    public void Continue_closes_the_pop_up_and_lets_its_opener_go_on(string today, int openType, int loginIndex, string sent)
    {
        using var rig = new DailyRewardsRig(Friday);
        Today(Friday, today);
        int closedBack = 0;
        var form = OpenTask(rig, f => (f.OpenType, f.LoginIndex, f.CloseBackFunc) = (openType, loginIndex, () => closedBack++));
        Assert.Equal("Continue", DailyRewardsRig.TextOf(form, "ClaimStr"));
        if (today == "23_3") Assert.Equal("", DailyRewardsRig.TextOf(form, "Tip2"));

        rig.Tap(form, "ClaimBt");
        // Notifications and callback are checked before any time passes, so they must come with
        // the tap and not wait for the form to disappear.
        Assert.Equal(sent, string.Join(" ", rig.Take()));
        Assert.Equal(1, closedBack);
        rig.Seconds(0.3f);
        Assert.False(rig.IsOpen(Name));
    }

    /// <summary>
    /// A reached threshold rests at 0.33, 0.6 or 1. Past it the fill jumps to the next segment's
    /// start and grows with the share done: at 9, 4 of the 8 wins from 5 to 13 give 0.42 + 0.0375 =
    /// 0.4575.
    /// </summary>
    [Theory]
    [InlineData("0_0", 0f)]
    [InlineData("2_0", 0.12f + 0.13f * 2 / 5)]
    [InlineData("5_0", 0.33f)]
    [InlineData("9_0", 0.42f + 0.075f * 4 / 8)]
    [InlineData("13_0", 0.6f)]
    [InlineData("14_0", 0.69f + 0.105f / 10)]
    [InlineData("23_0", 1f)]
    public void The_bar_rests_on_a_reached_box_and_moves_into_the_next_segment_with_progress(string today, float fill)
    {
        using var sandbox = new GameStateSandbox();
        GameClock.UseLocal(() => Friday);
        Today(Friday, today);
        Assert.Equal(fill, GameDailyTaskLayer.BarFill(Daily), 4);
    }

    [Fact]
    public void A_high_score_line_names_the_score_needed_in_place_of_xxxx()
    {
        using var rig = new DailyRewardsRig(Saturday);
        Today(Saturday, "7_0");
        var form = OpenTask(rig);
        Assert.Equal("Win 3 more levels scoring 800 or more to open the next gift", DailyRewardsRig.TextOf(form, "Tip2"));
        // "xxxx" contains "xx", so the score has to be put in before the count; the other way
        // round the line would end in 33.
        Assert.Equal("Win 3 levels: 800", GameDailyTaskLayer.TaskLine(Daily, "Win xx levels: xxxx"));
    }

    [Fact]
    public void The_pop_up_counts_down_to_midnight_and_a_new_day_closes_it()
    {
        using var rig = new DailyRewardsRig(Friday);
        // The countdown text needs a running GameTimeManager, so this test adds one of its own.
        var timer = new Node("GameTimeManager").AddComponent<GameTimeManager>();
        try
        {
            Today(Friday, "2_0");
            var form = OpenTask(rig, f => f.LoginIndex = 1);
            rig.Seconds(1.2f);
            // At 21:30 midnight is 2:30:00 away; the pattern also accepts up to ten seconds less.
            Assert.Matches(new Regex("^02:(30:00|29:5[0-9])$"), DailyRewardsRig.TextOf(form, "Countdown"));

            rig.Send(ApplicationFacade.CMD_DAILYTASK_NEWDAY);
            Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE }, rig.Take());
            rig.Seconds(1.2f);
            Assert.False(rig.IsOpen(Name));
        }
        finally
        {
            // The timer goes while the rig can still run a frame; the rig itself is disposed of
            // only after this block.
            timer.Node.Destroy();
            rig.Frames(1);
        }
    }
}
