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
        Model.SetJsonJoinOrUploadscore(Board("s_now",
            Row("a", 10), Row("b", 12, "03/10/2026 09:00:00"), Row(Me, 12, "03/10/2026 08:00:00")));

        Assert.Equal(new[] { (Me, 12, 1), ("b", 12, 2), ("a", 10, 3) }, Model.rankItems.Select(r => (r.AR_UID!, r.AR_SC, r.rank)));
        Assert.Equal(1, Model.MyRank);
        Assert.Same(Model.rankItems[0], Model.MyRankItem);
    }

    [Fact]
    public void An_upload_answer_keeps_the_larger_local_count_and_a_claim_answer_takes_the_service_count()
    {
        Model.CurStar = 40;
        Model.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 35), Row("b", 38)));
        Assert.Equal((40, 40, 1), (Model.CurStar, Model.MyRankItem!.AR_SC, Model.MyRank));
        Assert.Equal(40, Store.GetIntForKey(TournamentDataModel.KeyStarCount, -1));

        Model.SetJsonClaimReward(Board("s_now", Row(Me, 35), Row("b", 38)));
        Assert.Equal((35, 35, 2), (Model.CurStar, Model.MyRankItem!.AR_SC, Model.MyRank));
    }

    [Fact]
    public void A_player_missing_from_the_list_is_not_made_the_leader_and_gets_no_reward()
    {
        Model.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 5), Row("b", 9)));
        Assert.Equal(2, Model.MyRank);

        Model.SetJsonJoinOrUploadscore(Board("s_now", Row("b", 9), Row("c", 7)));
        Assert.Null(Model.MyRankItem);
        Assert.Equal(0, Model.MyRank);
        Assert.Null(Model.GetMyReward(out _));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(10, 2)]
    [InlineData(11, -1)]
    public void The_reward_is_the_first_range_that_holds_the_rank(int rank, int index)
    {
        Model.SetJsonClaimReward("{\"reward\":[" + Reward(1, 1, coin: 900) + "," + Reward(2, 3, hint: 2) + "," + Reward(4, 10, coin: 50) + "]}");
        Model.MyRank = rank;
        var row = Model.GetMyReward(out int got);
        if (index < 0) Assert.Null(row);
        else Assert.Equal((index, Model.rewardItems[index]), (got, row));
    }

    [Fact]
    public void Without_rewards_or_an_answer_there_is_no_reward_and_the_list_is_the_own_row_alone()
    {
        Assert.Null(Model.GetMyReward(out int index));
        Assert.Equal(0, index);

        Model.CurStar = 7;
        var list = Model.GetRankItems(true);
        var own = Assert.Single(list);
        Assert.Equal((Me, 7, 1, 1), (own.AR_UID, own.AR_SC, own.rank, Model.MyRank));
        Assert.Same(own, Model.MyRankItem);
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
        Model.TimeForNow = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        _rig.NetNow = Model.TimeForNow;
        Model.InitParam();
        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), Model.CurEndTime.Date);
    }

    [Fact]
    public void The_countdown_is_a_clock_below_a_day_the_day_text_above_and_empty_once_ended()
    {
        var shown = new List<string>();
        Model.TimeTickAction += shown.Add;
        Model.timeFormatStr = "{0}d {1}h";
        Model.CurEndTime = Now0.AddHours(27);
        Model.TickTime();
        Model.CurEndTime = Now0 + new TimeSpan(23, 5, 9);
        Model.TickTime();
        Model.UpdateSecond();
        Model.TickTime();
        Model.timeFormatStr = "";
        Model.CurEndTime = Now0.AddDays(3);
        Model.TickTime();
        Assert.Equal(new[] { "1d 3h", "23:05:09", "23:05:08", "" }, shown);

        // A season that ended while joined: due at once, and saved so.
        shown.Clear();
        Model.timeFormatStr = "{0}d {1}h";
        Model.CurEndTime = Now0;
        Model.CurTimeState = TimeState.IsRunning;
        Assert.Equal(TimeState.End, Model.CurTimeState);
        Assert.Equal(2, Store.GetIntForKey(TournamentDataModel.KeyTimeState, -1));
        Assert.All(shown, text => Assert.Equal("", text));
        Assert.Equal("CMD_LEADERBOARD_TIMESTATECHANGE End", _rig.Sent[^1]);
    }

    [Fact]
    public void Setting_the_same_state_twice_tells_once_and_saves_it()
    {
        Model.CurEndTime = Now0.AddDays(2);
        Model.CurTimeState = TimeState.IsRunning;
        Model.CurTimeState = TimeState.IsRunning;
        Assert.Equal(new[] { "CMD_LEADERBOARD_TIMESTATECHANGE IsRunning" }, _rig.Sent);
        Assert.Equal(1, Store.GetIntForKey(TournamentDataModel.KeyTimeState, -1));
    }

    [Fact]
    public void A_season_with_rows_takes_a_player_not_joined_in_until_its_end()
    {
        Model.SetJsonTimeAndRank(new[]
        {
            Season("s_next", Now0.AddDays(6), Now0.AddDays(13)),
            Season("s_now", Now0.AddDays(-1), Now0.AddDays(6), new[] { Row(Me, 14), Row("b", 3) }),
            Season("s_later", Now0.AddDays(13), Now0.AddDays(20), new[] { Row(Me, 2) }),
        });
        Assert.Equal((TimeState.IsRunning, "s_now", Now0.AddDays(6)), (Model.CurTimeState, Model.CurMode, Model.CurEndTime));
        Assert.Equal(("s_now", 30), (Model.GetCurTimeJsonTimeAndRank()!.gametype, TournamentDataModel.UnlockLevel));
        // The last season with rows is what the list shows, its own row covered by the count already held.
        Assert.Equal((14, 14), (Model.CurStar, Assert.Single(Model.rankItems).AR_SC));

        Model.TimeForNow = Now0.AddDays(6).AddSeconds(1);
        Model.RefreshState();
        Assert.Equal(TimeState.End, Model.CurTimeState);
    }

    [Fact]
    public void A_season_list_without_rows_resets_the_player_unless_a_claim_waits()
    {
        Model.CurStar = 9;
        Model.CurEndTime = Now0.AddDays(1);
        Model.CurTimeState = TimeState.IsRunning;
        Model.CanClaimReward = true;
        Model.SetJsonTimeAndRank(Seasons());
        Assert.Equal(TimeState.IsRunning, Model.CurTimeState);

        Model.CanClaimReward = false;
        Assert.False(CloudSyncManager.UploadWaiting);
        Model.SetJsonTimeAndRank(Seasons());
        Assert.Equal((TimeState.NotStart, 0, Now0), (Model.CurTimeState, Model.CurStar, Model.CurEndTime));
        Assert.True(CloudSyncManager.UploadWaiting);
    }

    [Fact]
    public void Lists_fall_back_to_their_backups_which_only_a_non_empty_answer_replaces()
    {
        Model.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 5), Row("b", 9)));
        Model.SetJsonJoinOrUploadscore("{\"gametype\":\"s_now\",\"rank\":[],\"reward\":[]}");
        var backup = Store.GetStringForKey(TournamentDataModel.KeyRankData, "");
        Assert.StartsWith("{\"rankItems\":[{\"AR_SC\":5,\"AR_LU\":\"03/10/2026 08:00:00\",\"AR_UID\":\"me-0001\",\"AR_NM\":\"ann\",\"AR_HD\":\"3\"}", backup);
        Assert.StartsWith("{\"rewardItems\":[{\"reward\":{\"Hint\":0,\"Back\":0,\"Shuffle\":0,\"Coin\":500},\"min\":1,\"max\":3}", DataTool.RewardData);

        // A new process: nothing received yet, the backups stand in.
        GameServices.Current.ForgetPlayerState();
        Assert.Equal(new[] { "b", Me }, Model.GetRankItems(false).Select(r => r.AR_UID));
        Assert.Equal(2, Model.GetRewardItems().Count);

        DataTool.RewardData = "{not json";
        TournamentDataModel.Instance!.rewardItems.Clear();
        TestLog.ExpectErrors("the tournament reward backup does not read");
        Assert.Empty(Model.GetRewardItems());
    }

    [Fact]
    public void Answers_that_do_not_read_change_nothing()
    {
        Model.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 5)));
        foreach (var bad in new[] { "", "null", "{\"rank\":5}", "[1,2]", "{oops" })
        {
            Model.SetJsonJoinOrUploadscore(bad);
            Model.SetJsonClaimReward(bad);
        }
        Assert.Equal(5, Assert.Single(Model.rankItems).AR_SC);

        Model.SetJsonTimeAndRank(new[] { "{oops", Season("s_now", Now0.AddDays(-1), Now0.AddDays(6), rewards: new[] { "{\"min\":1,\"max\":2}" }) });
        var season = Assert.Single(Model.jsonTimeAndRanks);
        Assert.Equal(0, season.reward![0].reward.Coin);
        var unparsable = new JsonTimeAndRank { start = "soon", end = "2026-03-12T00:00:00+02:00" };
        unparsable.InitTime();
        Assert.Equal((DateTime.MinValue, new DateTime(2026, 3, 11, 22, 0, 0)), (unparsable.startTime, unparsable.endTime));
    }
}
