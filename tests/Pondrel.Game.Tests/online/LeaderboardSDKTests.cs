/*
 * Plays the tournament service against the request queue of LeaderboardSDK. A test queues
 * operations, steps frames so that the queue sends them, then calls the matching callback with a
 * JSON text and steps again, because an answer is handled in a frame after it arrives. What was
 * sent is read back from the rig as operation codes over the whole test, so every expected list
 * also holds the earlier requests. The tournament model is a singleton that the queue writes to,
 * which is why results are checked there as well as on the queue.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;
using static Pondrel.Game.Tests.Online.TournamentRig;

namespace Pondrel.Game.Tests.Online;

/// <summary>
/// Classes of one xUnit collection do not run in parallel with each other, which matters here
/// because the model, the store, the clock and the scene are process-wide.
/// </summary>
[Collection("GameState")]
public sealed class LeaderboardSDKTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own rig,
    /// queue and request record.
    /// </summary>
    private readonly TournamentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private LeaderboardSDK Queue => _rig.Queue;

    [Fact]
    public void Start_up_waits_for_the_network_time_then_asks_for_the_claim_and_the_seasons_once()
    {
        var net = _rig.NetNow;
        // A network time of 0 counts as not received: the queue stays quiet for five frames
        // although StartInit(true) ran. The fixed answer replaces the one the rig derives from
        // NetNow.
        _rig.Native.Answer("getRNtUTS", 0L);
        Store.SetIntForKey(TournamentDataModel.KeyStarCount, 17);
        Queue.StartInit(false);
        Assert.False(Queue.init);
        Queue.StartInit(true);
        Queue.StartInit(true);
        _rig.Frames(5);
        Assert.Empty(_rig.Requests);

        // With a real time the start goes on, and the star count 17 is read back from the store.
        // The two StartInit(true) calls still lead to a single claim.
        _rig.Native.Answer("getRNtUTS", (long)(net - DateTime.UnixEpoch).TotalSeconds);
        _rig.Frames(3);
        Assert.Equal(17, Tournament.CurStar);
        Assert.Equal(net, Tournament.TimeForNow);
        Assert.Equal(new[] { "CmRd" }, _rig.Requests);
        // The season list leaves only once the claim is answered, even by a failure, since one
        // request is in flight at a time.
        Queue.ActiveRankClaimRewardCallback(0, Failure(0));
        _rig.Frames(2);
        Assert.Equal(new[] { "CmRd", "GATAR" }, _rig.Requests);
    }

    [Fact]
    public void A_season_list_is_handled_after_its_third_message_and_the_requests_behind_it_go_in_order()
    {
        Queue.LeaderboardGetTimeAndRank();
        Queue.LeaderboardJoinActive("s_now", 3, "4", "ann", null);
        Queue.LeaderboardUploadScore("s_now", 9, null);
        _rig.Frames(1);
        var seasons = Seasons(current: new[] { Row(Me, 4) });
        // A season list comes as three separate messages. After two of them the request still
        // counts as in flight, so neither the model nor the join behind it moves.
        Queue.GetActiveTimeAndRankCallback(1, seasons[0]);
        Queue.GetActiveTimeAndRankCallback(1, seasons[1]);
        _rig.Frames(3);
        Assert.Equal(new[] { "GATAR" }, _rig.Requests);
        Assert.Empty(Tournament.jsonTimeAndRanks);

        Queue.GetActiveTimeAndRankCallback(1, seasons[2]);
        _rig.Frames(1);
        // The seasons keep the order in which their messages came, which is not the order of their
        // dates.
        Assert.Equal(new[] { "s_last", "s_next", "s_now" }, Tournament.jsonTimeAndRanks.Select(s => s.gametype));
        Assert.Contains("CMD_RANK_REFRESH", _rig.Sent);
        _rig.Frames(1);
        Assert.Equal(new[] { "GATAR", "JAc" }, _rig.Requests);
        Queue.JoinActiveCallback(1, Board("s_now", Row(Me, 4)));
        _rig.Frames(2);
        Assert.Equal(new[] { "GATAR", "JAc", "AUdSc" }, _rig.Requests);
        Assert.Equal(new object[] { "s_now", 9 }, _rig.Native.Last!.Args);
    }

    [Theory]
    [InlineData("4", "ann", "{\"AR_FT\":\"s_now\",\"AR_SC\":12,\"AR_HD\":\"4\",\"AR_NM\":\"ann\"}")]
    [InlineData("4", "", "{\"AR_FT\":\"s_now\",\"AR_SC\":12,\"AR_HD\":\"4\"}")]
    [InlineData("", "a#b", "{\"AR_FT\":\"s_now\",\"AR_SC\":12,\"AR_NM\":\"a#b\"}")]
    public void A_join_names_the_mode_and_stars_and_only_the_avatar_and_name_it_has(string head, string name, string json)
    {
        Queue.LeaderboardJoinActive("s_now", 12, head, name, null);
        _rig.Frames(1);
        Assert.Equal(json, Assert.Single(_rig.Native.Calls, c => c.Code == "JAc").Args[0]);
    }

    [Fact]
    public void A_property_change_goes_out_at_once_and_empty_when_nothing_is_given()
    {
        // The call is static and no frame is stepped before the check, so this operation bypasses
        // the queue. Its arguments are name then avatar, the reverse of a join.
        LeaderboardSDK.LeaderboardModifyProperty("", "");
        LeaderboardSDK.LeaderboardModifyProperty("bo", "123456789");
        Assert.Equal(new object[] { "{}", "{\"AR_NM\":\"bo\",\"AR_HD\":\"123456789\"}" },
            _rig.Native.Calls.Where(c => c.Code == "AMdPy").Select(c => c.Args[0]));
    }

    [Fact]
    public void A_successful_join_reports_the_end_date_of_the_season()
    {
        // A join answer carries a mode, rows and rewards but no dates, so the reported end has to
        // come from this season list: 31 May 2026 23:00 becomes 20260531.
        Tournament.SetJsonTimeAndRank(new[] { Season("s_now", Now0.AddDays(-1), new DateTime(2026, 5, 31, 23, 0, 0)) });
        Queue.LeaderboardJoinActive("s_now", 3, "", "", null);
        _rig.Frames(1);
        Queue.JoinActiveCallback(1, Board("s_now", Row(Me, 3)));
        _rig.Frames(1);
        Assert.Contains((67, (object?)"20260531"), _rig.Analytics);
    }

    [Fact]
    public void A_busy_service_is_asked_again_behind_the_waiting_requests_after_a_growing_pause()
    {
        Queue.LeaderboardUploadScore("s_now", 5, null);
        Queue.LeaderboardClaimReward();
        _rig.Frames(1);
        // Code 1 means busy: the upload goes behind the waiting claim and pauses 2 s. Up to the
        // check after Seconds(1.5f) 2 + 1 + 15 frames of 0.1 s pass, 1.8 s in all, so it is not
        // sent yet; one more second takes it past the pause.
        Queue.ActiveUploadScoreCallback(0, Failure(1));
        _rig.Frames(2);
        Assert.Equal(new[] { "AUdSc", "CmRd" }, _rig.Requests);
        Queue.ActiveRankClaimRewardCallback(0, Failure(3));
        _rig.Frames(1);
        // The claim's code 3 queued a season list behind the upload, which still waits its 2 s.
        _rig.Seconds(1.5f);
        Assert.Equal(new[] { "AUdSc", "CmRd" }, _rig.Requests);
        _rig.Seconds(1);
        Assert.Equal(new[] { "AUdSc", "CmRd", "AUdSc" }, _rig.Requests);

        // The second busy answer doubles the pause to 4 s and puts the upload behind the season
        // list. The following 2 + 35 frames make 3.7 s, still too early, and another second brings
        // the third upload.
        Queue.ActiveUploadScoreCallback(0, Failure(1));
        _rig.Frames(2);
        Assert.Equal(new[] { "AUdSc", "CmRd", "AUdSc", "GATAR" }, _rig.Requests);
        Queue.GetActiveTimeAndRankCallback(0, Failure(5));
        _rig.Seconds(3.5f);
        Assert.Equal(4, _rig.Requests.Count);
        _rig.Seconds(1);
        Assert.Equal("AUdSc", _rig.Requests[^1]);
    }

    [Fact]
    public void The_pause_after_busy_answers_doubles_up_to_a_minute_and_a_success_starts_it_again()
    {
        var pauses = new List<float>();
        Queue.LeaderboardUploadScore("s_now", 5, null);
        // At the start of round i the frame sends request number i + 1, and the inner loop steps
        // until the retry raises the count.
        for (int i = 0; i < 7; i++)
        {
            _rig.Frames(1);
            float sent = Time.unscaledTime;
            Queue.ActiveUploadScoreCallback(0, Failure(1));
            while (_rig.Requests.Count == i + 1) _rig.Frames(1);
            // Rounding to whole seconds takes out the extra frame or so before the retry leaves.
            // The sixth pause would double to 64 s and is cut to 60.
            pauses.Add(MathF.Round(Time.unscaledTime - sent));
        }
        Assert.Equal(new float[] { 2, 4, 8, 16, 32, 60, 60 }, pauses);
    }

    [Fact]
    public void A_request_without_an_answer_fails_after_twenty_seconds_and_a_late_answer_is_dropped()
    {
        bool? joined = null;
        Queue.LeaderboardJoinActive("s_now", 3, "", "", ok => joined = ok);
        Queue.LeaderboardClaimReward();
        // At 19.5 s the join is still open and its callback unheard; one second more passes the
        // limit of 20 s, reports false and frees the queue for the claim.
        _rig.Seconds(19.5f);
        Assert.Null(joined);
        _rig.Seconds(1);
        Assert.False(joined);
        _rig.Frames(1);
        Assert.Equal(new[] { "JAc", "CmRd" }, _rig.Requests);

        // The claim is in flight now, so an answer to the join matches nothing. It must neither
        // fill the list nor release the claim, hence canOpenNextCallback stays false.
        Queue.JoinActiveCallback(1, Board("s_now", Row(Me, 3)));
        _rig.Frames(2);
        Assert.Empty(Tournament.rankItems);
        Assert.False(Queue.canOpenNextCallback);
    }

    [Fact]
    public void A_claim_answered_nothing_to_claim_resets_only_an_ended_season_without_a_pending_claim()
    {
        // The end lies a day ahead, so code 0 on the claim leaves the state and the 8 stars alone
        // and asks for no season list.
        Tournament.CurEndTime = Now0.AddDays(1);
        Tournament.CurStar = 8;
        Tournament.CurTimeState = TimeState.IsRunning;
        Queue.LeaderboardClaimReward();
        _rig.Frames(1);
        Queue.ActiveRankClaimRewardCallback(0, Failure(0));
        _rig.Frames(3);
        Assert.Equal((TimeState.IsRunning, 8), (Tournament.CurTimeState, Tournament.CurStar));
        Assert.Equal(new[] { "CmRd" }, _rig.Requests);

        // Two days on, the same season is past its end. The same answer now resets state and stars
        // and asks for a fresh season list.
        Tournament.TimeForNow = Now0.AddDays(2);
        Tournament.RefreshState();
        Queue.LeaderboardClaimReward();
        _rig.Frames(1);
        Queue.ActiveRankClaimRewardCallback(0, Failure(0));
        _rig.Frames(2);
        Assert.Equal((TimeState.NotStart, 0), (Tournament.CurTimeState, Tournament.CurStar));
        Assert.Equal(new[] { "CmRd", "CmRd", "GATAR" }, _rig.Requests);
    }

    [Fact]
    public void A_successful_claim_keeps_the_reward_waiting()
    {
        Queue.LeaderboardClaimReward();
        _rig.Frames(1);
        // The player's 20 stars stand behind the 30 of the other row, which gives rank 2. The flag
        // is also written to the store, so the waiting reward outlives the process.
        Queue.ActiveRankClaimRewardCallback(1, Board("s_last", Row(Me, 20), Row("b", 30)));
        _rig.Frames(1);
        Assert.True(Tournament.CanClaimReward);
        Assert.True(Store.GetBoolForKey(TournamentDataModel.KeyCanClaimReward, false));
        Assert.Equal(2, Tournament.MyRank);
    }

    [Fact]
    public void A_join_refused_for_a_due_claim_claims_without_reporting_the_join_as_done()
    {
        var heard = new List<bool>();
        Queue.LeaderboardJoinActive("s_now", 3, "", "", heard.Add);
        _rig.Frames(1);
        // Code 2 refuses the join until the old reward is claimed. The caller hears one false, and
        // the later success of the claim must not reach it as a second report.
        Queue.JoinActiveCallback(0, Failure(2));
        _rig.Frames(2);
        Assert.Equal(new[] { "JAc", "CmRd" }, _rig.Requests);
        Queue.ActiveRankClaimRewardCallback(1, Board("s_last", Row(Me, 20)));
        _rig.Frames(1);
        Assert.Equal(new[] { false }, heard);
    }

    [Fact]
    public void The_service_closing_the_tournament_hides_the_entrance_and_removes_the_tab()
    {
        // Sets the flags that the closing has to clear; without it the check of mIsInitConfig
        // below would prove nothing.
        InitAll();
        var ui = TournamentUIController.GetInstance();
        ui.tranceTitle = new Node("EntranceTitle");
        // The page without its layout and its archive: its hint and its social card have no templates.
        TestLog.ExpectErrors("no set of the file layer_1", "GetSingleABLoader == null", "GameEventsLayer: the layout of 'GameEventsLayer' has no node");
        var page = new Node("GameEventsLayer").AddComponent<GameEventsLayer>();
        var tab = new Node("TournamenItem");
        page.TournamentTab = tab;
        // The page and the controller hold the same tab node, so its removal concerns both.
        ui.eventTabItem = tab;
        _rig.Frames(1);

        Queue.LeaderboardUploadScore("s_now", 5, null);
        _rig.Frames(1);
        // Code 4 closes the tournament. A level completed afterwards must add no request, so the
        // list keeps the first upload alone.
        Queue.ActiveUploadScoreCallback(0, Failure(4));
        _rig.Frames(2);
        Assert.False(Run.mIsInitConfig);
        Assert.False(ui.tranceTitle.ActiveSelf);
        Assert.True(tab.IsDestroyed);
        Run.OnLevelComplete(3);
        Assert.Equal(new[] { "AUdSc" }, _rig.Requests);
    }

    [Fact]
    public void A_failure_text_that_does_not_read_changes_nothing()
    {
        // The unreadable text is logged, so the error has to be announced before the answer is
        // handled.
        TestLog.ExpectErrors("CheckMsgFaild----error:--- ");
        Queue.LeaderboardUploadScore("s_now", 5, null);
        _rig.Frames(1);
        Queue.ActiveUploadScoreCallback(0, "");
        _rig.Frames(3);
        Assert.Equal(new[] { "AUdSc" }, _rig.Requests);
        // The queue is free again, so an unreadable failure neither blocks later requests nor
        // repeats the upload.
        Assert.True(Queue.canOpenNextCallback);
    }

    [Fact]
    public void Between_seasons_one_season_list_waits_at_a_time_and_not_more_than_once_a_minute()
    {
        Tournament.CurEndTime = Now0.AddHours(-1);
        // The season is over, so each tick wants a new list, yet one waiting request is enough for
        // five ticks.
        for (int i = 0; i < 5; i++) Tournament.TickTime();
        Assert.Equal(1, Queue.PendingTimeAndRank);
        _rig.Frames(1);
        // Three messages complete the list, and none of these seasons contains the present, so the
        // ticks go on wanting a list.
        _rig.AnswerTimeAndRank(Season("gap", Now0.AddDays(-9), Now0.AddDays(-2)), Season("gap2", Now0.AddDays(-16), Now0.AddDays(-9)), Season("gap3", Now0.AddDays(2), Now0.AddDays(9)));
        Tournament.TickTime();
        Assert.Equal(0, Queue.PendingTimeAndRank);
        // After 59 s the next list is still held back; 2 s more pass the minute and one request is
        // queued.
        _rig.Seconds(59);
        Tournament.TickTime();
        Assert.Equal(0, Queue.PendingTimeAndRank);
        _rig.Seconds(2);
        Tournament.TickTime();
        Assert.Equal(1, Queue.PendingTimeAndRank);
    }

    [Fact]
    public void Resuming_takes_the_clock_again_even_with_nothing_in_flight()
    {
        Tournament.TimeForNow = Now0.AddDays(-3);
        _rig.NetNow = Now0.AddMinutes(5);
        // Going to the background leaves the clock as it is; only the return reads the network
        // time, with no request needed to trigger it.
        Scene.Current.SendApplicationPause(true);
        Assert.Equal(Now0.AddDays(-3), Tournament.TimeForNow);
        Scene.Current.SendApplicationPause(false);
        Assert.Equal(Now0.AddMinutes(5), Tournament.TimeForNow);
    }
}
