/*
 * Checks the rules of TournamentDataModel by feeding it service answers as JSON and reading back
 * ranks, stars, state, countdown and rewards. No request queue is in the scene, so a change comes
 * from the test's own calls. The model keeps part of its state in the player's store and sends a
 * notification when its state changes; tests therefore look at the store and at the rig's notes
 * too. Where a test sets a running season by hand, the end time comes first, because setting the
 * state compares that end with the model's clock.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;
using static Pondrel.Game.Tests.Online.TournamentRig;

namespace Pondrel.Game.Tests.Online;

[Collection("GameState")]
public sealed class TournamentDataModelTests : IDisposable
{
    private readonly TournamentRig _rig = new(placeQueue: false);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Rows_sort_by_stars_then_by_the_earlier_update_and_the_own_row_is_found()
    {
        // Both leaders have 12 stars, and the player's row, updated at 08:00, goes before the one
        // of 09:00 although it arrived last. The ranks 1 to 3 come from the sorting, as the rows
        // themselves all carry 0.
        Tournament.SetJsonJoinOrUploadscore(Board("s_now",
            Row("a", 10), Row("b", 12, "03/10/2026 09:00:00"), Row(Me, 12, "03/10/2026 08:00:00")));

        Assert.Equal(new[] { (Me, 12, 1), ("b", 12, 2), ("a", 10, 3) }, Tournament.rankItems.Select(r => (r.AR_UID!, r.AR_SC, r.rank)));
        Assert.Equal(1, Tournament.MyRank);
        Assert.Same(Tournament.rankItems[0], Tournament.MyRankItem);
    }

    [Fact]
    public void An_upload_answer_keeps_the_larger_local_count_and_a_claim_answer_takes_the_service_count()
    {
        // The local 40 beats the 35 of the service and is written into the own row before ranking,
        // so the player passes the 38 of the other row.
        Tournament.CurStar = 40;
        Tournament.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 35), Row("b", 38)));
        Assert.Equal((40, 40, 1), (Tournament.CurStar, Tournament.MyRankItem!.AR_SC, Tournament.MyRank));
        Assert.Equal(40, Store.GetIntForKey(TournamentDataModel.KeyStarCount, -1));

        // A claim settles the season by the service's count: 35 replaces the local 40 and the
        // player falls to rank 2.
        Tournament.SetJsonClaimReward(Board("s_now", Row(Me, 35), Row("b", 38)));
        Assert.Equal((35, 35, 2), (Tournament.CurStar, Tournament.MyRankItem!.AR_SC, Tournament.MyRank));
    }

    [Fact]
    public void A_player_missing_from_the_list_is_not_made_the_leader_and_gets_no_reward()
    {
        // Gives the player a row and a rank first, so that the next answer has something old to
        // clear. Rank 0 then means not listed and finds no reward.
        Tournament.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 5), Row("b", 9)));
        Assert.Equal(2, Tournament.MyRank);

        Tournament.SetJsonJoinOrUploadscore(Board("s_now", Row("b", 9), Row("c", 7)));
        Assert.Null(Tournament.MyRankItem);
        Assert.Equal(0, Tournament.MyRank);
        Assert.Null(Tournament.GetMyReward(out _));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(10, 2)]
    [InlineData(11, -1)]
    public void The_reward_is_the_first_range_that_holds_the_rank(int rank, int index)
    {
        Tournament.SetJsonClaimReward("{\"reward\":[" + Reward(1, 1, coin: 900) + "," + Reward(2, 3, hint: 2) + "," + Reward(4, 10, coin: 50) + "]}");
        // The answer holds rewards but no rows, so the rank is set by hand.
        Tournament.MyRank = rank;
        var row = Tournament.GetMyReward(out int got);
        if (index < 0) Assert.Null(row);
        else Assert.Equal((index, Tournament.rewardItems[index]), (got, row));
    }

    [Fact]
    public void Without_rewards_or_an_answer_there_is_no_reward_and_the_list_is_the_own_row_alone()
    {
        Assert.Null(Tournament.GetMyReward(out int index));
        Assert.Equal(0, index);

        Tournament.CurStar = 7;
        // With no rows received, the list is made from the local count: a single row with 7 stars
        // at rank 1, which also becomes MyRankItem.
        var list = Tournament.GetRankItems(true);
        var own = Assert.Single(list);
        Assert.Equal((Me, 7, 1, 1), (own.AR_UID, own.AR_SC, own.rank, Tournament.MyRank));
        Assert.Same(own, Tournament.MyRankItem);
    }

    [Theory]
    [InlineData("03/20/2026 00:00:00", "2026-03-10", "2026-03-10")]
    [InlineData("03/12/2026 00:00:00", "2026-03-10", "2026-03-12")]
    [InlineData("04/02/2026 00:00:00", "2026-03-28", "2026-04-02")]
    // A season joined on its first day, within one month: a full week ahead is no wrong clock.
    [InlineData("03/17/2026 00:00:00", "2026-03-10 12:00", "2026-03-17")]
    [InlineData("03/17/2026 00:00:00", "2026-03-09 23:00", "2026-03-09")]
    public void A_stored_end_too_far_ahead_is_taken_as_now_at_start_up(string stored, string now, string expected)
    {
        Store.SetStringForKey(TournamentDataModel.KeyEndTime, stored);
        Tournament.TimeForNow = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        // Both clocks show the same instant, so the result does not depend on which of them
        // InitParam reads.
        _rig.NetNow = Tournament.TimeForNow;
        Tournament.InitParam();
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), Tournament.CurEndTime.Date);
    }

    [Fact]
    public void The_countdown_is_a_clock_below_a_day_the_day_text_above_and_empty_once_ended()
    {
        var shown = new List<string>();
        Tournament.TimeTickAction += shown.Add;
        Tournament.timeFormatStr = "{0}d {1}h";
        // 27 hours are 1 day and 3 hours, so the day text is used; the 23:05:09 set next is below
        // a day and shows as a clock.
        Tournament.CurEndTime = Now0.AddHours(27);
        Tournament.TickTime();
        Tournament.CurEndTime = Now0 + new TimeSpan(23, 5, 9);
        Tournament.TickTime();
        // Moves the model's clock on by one second, which takes the countdown to 23:05:08.
        Tournament.UpdateSecond();
        Tournament.TickTime();
        // Without a day text, a remainder of three days shows as empty.
        Tournament.timeFormatStr = "";
        Tournament.CurEndTime = Now0.AddDays(3);
        Tournament.TickTime();
        Assert.Equal(new[] { "1d 3h", "23:05:09", "23:05:08", "" }, shown);

        // A season that ended while joined: due at once, and saved so.
        shown.Clear();
        Tournament.timeFormatStr = "{0}d {1}h";
        // The model's clock already stands one second past this end, so setting IsRunning comes
        // out as End. The store holds it as 2.
        Tournament.CurEndTime = Now0;
        Tournament.CurTimeState = TimeState.IsRunning;
        Assert.Equal(TimeState.End, Tournament.CurTimeState);
        Assert.Equal(2, Store.GetIntForKey(TournamentDataModel.KeyTimeState, -1));
        Assert.All(shown, text => Assert.Equal("", text));
        Assert.Equal("CMD_LEADERBOARD_TIMESTATECHANGE End", _rig.Sent[^1]);
    }

    [Fact]
    public void Setting_the_same_state_twice_tells_once_and_saves_it()
    {
        Tournament.CurEndTime = Now0.AddDays(2);
        Tournament.CurTimeState = TimeState.IsRunning;
        // The second assignment changes nothing and must send nothing; the exact list of one
        // notification proves it.
        Tournament.CurTimeState = TimeState.IsRunning;
        Assert.Equal(new[] { "CMD_LEADERBOARD_TIMESTATECHANGE IsRunning" }, _rig.Sent);
        Assert.Equal(1, Store.GetIntForKey(TournamentDataModel.KeyTimeState, -1));
    }

    [Fact]
    public void A_season_with_rows_takes_a_player_not_joined_in_until_its_end()
    {
        // The seasons come out of date order. s_now is picked because it has rows and spans the
        // present; s_later has rows too but has not begun, and s_next has none.
        Tournament.SetJsonTimeAndRank(new[]
        {
            Season("s_next", Now0.AddDays(6), Now0.AddDays(13)),
            Season("s_now", Now0.AddDays(-1), Now0.AddDays(6), new[] { Row(Me, 14), Row("b", 3) }),
            Season("s_later", Now0.AddDays(13), Now0.AddDays(20), new[] { Row(Me, 2) }),
        });
        Assert.Equal((TimeState.IsRunning, "s_now", Now0.AddDays(6)), (Tournament.CurTimeState, Tournament.CurMode, Tournament.CurEndTime));
        Assert.Equal(("s_now", 30), (Tournament.GetCurTimeJsonTimeAndRank()!.gametype, TournamentDataModel.UnlockLevel));
        // The last season with rows is what the list shows, its own row covered by the count already held.
        Assert.Equal((14, 14), (Tournament.CurStar, Assert.Single(Tournament.rankItems).AR_SC));

        // One second past the end is enough for the running season to turn to End.
        Tournament.TimeForNow = Now0.AddDays(6).AddSeconds(1);
        Tournament.RefreshState();
        Assert.Equal(TimeState.End, Tournament.CurTimeState);
    }

    [Fact]
    public void A_season_list_without_rows_resets_the_player_unless_a_claim_waits()
    {
        Tournament.CurStar = 9;
        Tournament.CurEndTime = Now0.AddDays(1);
        Tournament.CurTimeState = TimeState.IsRunning;
        // A waiting claim protects the old season: a list without rows would otherwise wipe the
        // state the reward depends on.
        Tournament.CanClaimReward = true;
        Tournament.SetJsonTimeAndRank(Seasons());
        Assert.Equal(TimeState.IsRunning, Tournament.CurTimeState);

        Tournament.CanClaimReward = false;
        // Makes sure no upload was waiting yet, so the one seen after the reset is caused by the
        // reset.
        Assert.False(CloudSyncManager.UploadWaiting);
        Tournament.SetJsonTimeAndRank(Seasons());
        Assert.Equal((TimeState.NotStart, 0, Now0), (Tournament.CurTimeState, Tournament.CurStar, Tournament.CurEndTime));
        Assert.True(CloudSyncManager.UploadWaiting);
    }

    [Fact]
    public void Lists_fall_back_to_their_backups_which_only_a_non_empty_answer_replaces()
    {
        Tournament.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 5), Row("b", 9)));
        // Empty lists in a valid answer must not overwrite the backups written by the answer
        // before.
        Tournament.SetJsonJoinOrUploadscore("{\"gametype\":\"s_now\",\"rank\":[],\"reward\":[]}");
        var backup = Store.GetStringForKey(TournamentDataModel.KeyRankData, "");
        // The backup keeps the rows in the order received, the player's 5 stars first, and without
        // ranks. Sorting happens again on reading, which is why the list further down starts with
        // the 9 stars of the other row.
        Assert.StartsWith("{\"rankItems\":[{\"AR_SC\":5,\"AR_LU\":\"03/10/2026 08:00:00\",\"AR_UID\":\"me-0001\",\"AR_NM\":\"ann\",\"AR_HD\":\"3\"}", backup);
        Assert.StartsWith("{\"rewardItems\":[{\"reward\":{\"Hint\":0,\"Back\":0,\"Shuffle\":0,\"Coin\":500},\"min\":1,\"max\":3}", DataTool.RewardData);

        // A new process: nothing received yet, the backups stand in.
        GameServices.Current.ForgetPlayerState();
        Assert.Equal(new[] { "b", Me }, Tournament.GetRankItems(false).Select(r => r.AR_UID));
        Assert.Equal(2, Tournament.GetRewardItems().Count);

        DataTool.RewardData = "{not json";
        // Empties the list in memory so that the read has to fall back to the broken backup, which
        // is logged and gives an empty list.
        TournamentDataModel.Instance!.rewardItems.Clear();
        TestLog.ExpectErrors("the tournament reward backup does not read");
        Assert.Empty(Tournament.GetRewardItems());
    }

    [Fact]
    public void Answers_that_do_not_read_change_nothing()
    {
        Tournament.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 5)));
        // Covers no text, a JSON null, a wrong type, a wrong root and broken syntax. None of them
        // may throw or touch the row already held.
        foreach (var bad in new[] { "", "null", "{\"rank\":5}", "[1,2]", "{oops" })
        {
            Tournament.SetJsonJoinOrUploadscore(bad);
            Tournament.SetJsonClaimReward(bad);
        }
        Assert.Equal(5, Assert.Single(Tournament.rankItems).AR_SC);

        // The broken message is skipped while its neighbour is taken. The reward entry has no
        // inner reward object, which must read as zero counts and not as null.
        Tournament.SetJsonTimeAndRank(new[] { "{oops", Season("s_now", Now0.AddDays(-1), Now0.AddDays(6), rewards: new[] { "{\"min\":1,\"max\":2}" }) });
        var season = Assert.Single(Tournament.jsonTimeAndRanks);
        Assert.Equal(0, season.reward![0].reward.Coin);
        // A date that does not parse becomes DateTime.MinValue; one with an offset is turned into
        // UTC, so midnight at +02:00 is 22:00 of the day before.
        var unparsable = new JsonTimeAndRank { start = "soon", end = "2026-03-12T00:00:00+02:00" };
        unparsable.InitTime();
        Assert.Equal((DateTime.MinValue, new DateTime(2026, 3, 11, 22, 0, 0)), (unparsable.startTime, unparsable.endTime));
    }
}
