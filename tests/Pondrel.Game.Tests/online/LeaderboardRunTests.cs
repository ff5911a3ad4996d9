/*
 * Tests the tournament from the player's side: joining after a win, uploading stars, claiming the
 * reward, daily pop-ups, language changes and cloud restores, plus the screen scale used by its
 * pop-ups. Tests put state into the static Tournament through JSON or properties, then act through
 * game notifications or calls on Run. Frames let queued requests go out, and the callbacks on
 * Queue play the server's answers, which let the next request follow. Much of the behaviour
 * depends on InitAll having run, so several tests act once before it and once after.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Tests.Online.TournamentRig;

namespace Pondrel.Game.Tests.Online;

[Collection("GameState")]
public sealed class LeaderboardRunTests : IDisposable
{
    private readonly TournamentRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private LeaderboardSDK Queue => _rig.Queue;

    /// <summary>
    /// Loading the seasons may itself send notifications, so they are cleared to leave just those
    /// caused by the test.
    /// </summary>
    private void SeasonsKnown()
    {
        Tournament.SetJsonTimeAndRank(Seasons());
        _rig.Notes.Received.Clear();
    }

    /// <summary>
    /// The level goes up before the notification, so its handlers already see the new level, as
    /// when 30 becomes 31 on the unlocking win.
    /// </summary>
    private static void Win(int stars)
    {
        GameStateSandbox.Model.CurLevel++;
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_STAR_CHANGE, stars);
    }

    [Fact]
    public void Winning_the_unlock_level_only_introduces_the_tournament_and_the_next_win_joins()
    {
        InitAll(level: 30);
        SeasonsKnown();
        Win(3);
        Assert.True(Tournament.JoinNew);
        _rig.Frames(2);
        Assert.Empty(_rig.Requests);

        // Clearing the flag here lets the later check prove that joining sets it again.
        Tournament.JoinNew = false;
        Win(2);
        _rig.Frames(1);
        // The score is 2 and not 5: the 3 stars of the win that introduced the tournament do not
        // count.
        Assert.Equal("{\"AR_FT\":\"s_now\",\"AR_SC\":2,\"AR_HD\":\"1\",\"AR_NM\":\"player me\"}", Assert.Single(_rig.Native.Calls, c => c.Code == "JAc").Args[0]);
        Queue.JoinActiveCallback(1, Board("s_now", Row(Me, 2), Row("b", 6)));
        _rig.Frames(1);
        // The end time comes from the season loaded earlier, since the join answer names just the
        // season and its rows.
        Assert.Equal((TimeState.IsRunning, "s_now", 2, Now0.AddDays(6), true), (Tournament.CurTimeState, Tournament.CurMode, Tournament.CurStar, Tournament.CurEndTime, Tournament.JoinNew));
        Assert.Equal(2, Tournament.MyRank);
    }

    [Fact]
    public void Joined_wins_upload_the_growing_total_and_a_win_after_the_end_uploads_nothing()
    {
        InitAll();
        Tournament.SetJsonJoinOrUploadscore(Board("s_now", Row(Me, 4), Row("b", 6)));
        (Tournament.CurMode, Tournament.CurEndTime) = ("s_now", Now0.AddDays(1));
        Tournament.CurTimeState = TimeState.IsRunning;
        Win(3);
        // 4 stars plus 3 make 7, which passes the 6 of the other row, so the rank changes locally
        // before any server answer.
        Assert.Equal((7, 1), (Tournament.CurStar, Tournament.MyRank));
        Assert.Equal("03/10/2026 12:00:00", Tournament.MyRankItem!.AR_LU);
        // This win brings the total to 9 before a frame runs, yet the first upload must still
        // carry 7 and the second 9. The second waits for the first answer.
        Win(2);
        _rig.Frames(1);
        Queue.ActiveUploadScoreCallback(1, Board("s_now", Row(Me, 7), Row("b", 6)));
        _rig.Frames(2);
        Queue.ActiveUploadScoreCallback(1, Board("s_now", Row(Me, 9), Row("b", 6)));
        _rig.Frames(2);
        Assert.Equal(new[] { new object[] { "s_now", 7 }, new object[] { "s_now", 9 } },
            _rig.Native.Calls.Where(c => c.Code == "AUdSc").Select(c => c.Args));

        // The clock is now a day past the season's end, so the win closes the season and its 3
        // stars are dropped: the total stays 9, not 12.
        Tournament.TimeForNow = Now0.AddDays(2);
        Win(3);
        _rig.Frames(2);
        Assert.Equal((TimeState.End, 9), (Tournament.CurTimeState, Tournament.CurStar));
        Assert.Equal(2, _rig.Requests.Count);
    }

    [Fact]
    public void The_reward_grants_hints_then_coins_reports_them_and_ends_the_season_for_the_player()
    {
        InitAll();
        int coins = GameStateSandbox.Model.MyCoins;
        // The player's 20 stars rank second behind 30, which falls in the reward range 1 to 3.
        Tournament.SetJsonClaimReward("{\"gametype\":\"s_last\",\"reward\":[" + Reward(1, 3, hint: 2, coin: 100) + "],\"rank\":[" + Row("b", 30) + "," + Row(Me, 20) + "]}");
        (Tournament.CurEndTime, Tournament.CurTimeState, Tournament.CanClaimReward) = (Now0.AddDays(-1), TimeState.End, true);
        _rig.Notes.Received.Clear();

        Run.CliamReward();

        Assert.Equal(new[] { "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 2", "CMD_COIN_CHANGE 100" }, _rig.Sent.Take(2));
        Assert.Equal(coins + 100, GameStateSandbox.Model.MyCoins);
        var (_, value) = _rig.Analytics.Single(a => a.Id == 68);
        // The second value is the balance with the 100 coins already added, so the report has to
        // follow the grant. The third is the star count from the claim board, read before the
        // season is reset to 0.
        Assert.Equal(new[] { "2", (coins + 100).ToString(CultureInfo.InvariantCulture), "20" }, (string[])value!);
        Assert.Equal((TimeState.NotStart, 0, false), (Tournament.CurTimeState, Tournament.CurStar, Tournament.CanClaimReward));
    }

    [Fact]
    public void No_reward_is_granted_before_the_tournament_is_up_or_for_a_rank_outside_every_range()
    {
        // The only range covers rank 1, while the player is second.
        Tournament.SetJsonClaimReward("{\"reward\":[" + Reward(1, 1, coin: 100) + "],\"rank\":[" + Row("b", 30) + "," + Row(Me, 20) + "]}");
        (Tournament.CurTimeState, Tournament.CanClaimReward) = (TimeState.End, true);
        _rig.Notes.Received.Clear();
        Run.CliamReward();
        // Before InitAll the claim does nothing and stays open, so the player can still make it
        // later.
        Assert.True(Tournament.CanClaimReward);
        Assert.Empty(_rig.Sent);

        InitAll();
        Run.CliamReward();
        Assert.DoesNotContain(_rig.Sent, s => s.StartsWith(ApplicationFacade.CMD_COIN_CHANGE, StringComparison.Ordinal));
        // Once the tournament is up, a rank without a reward still uses up the claim and closes
        // the season.
        Assert.Equal((TimeState.NotStart, false), (Tournament.CurTimeState, Tournament.CanClaimReward));
    }

    [Fact]
    public void The_start_pop_up_is_due_once_a_day_and_the_result_at_every_launch_while_a_claim_waits()
    {
        InitAll();
        Assert.Equal(GameDef.UILAYER_STARTTOURNAMENTLAYER, Run.DueAutoPopup());
        // Forgetting the service drops its in-memory state, while the stored day survives and
        // blocks a second pop-up.
        GameServices.Current.Forget(typeof(LeaderboardRun)); // a new launch the same day
        InitAll();
        Assert.Null(Run.DueAutoPopup());
        Tournament.TimeForNow = Now0.AddDays(1);
        Assert.Equal(GameDef.UILAYER_STARTTOURNAMENTLAYER, Run.DueAutoPopup());
        Assert.Equal("20260311", Store.GetStringForKey(LeaderboardRun.LastRunDayKey, ""));

        (Tournament.CurEndTime, Tournament.CurTimeState, Tournament.CanClaimReward) = (Now0, TimeState.End, true);
        // Both launches fall on the same day, so a waiting claim is not held back by the
        // once-a-day rule.
        for (int launch = 0; launch < 2; launch++)
        {
            GameServices.Current.Forget(typeof(LeaderboardRun));
            InitAll();
            Assert.Equal(GameDef.UILAYER_TOURNAMENTRESULTLAYER, Run.DueAutoPopup());
        }
        // At level 30 the tournament is still locked, which outweighs even a waiting claim.
        GameStateSandbox.Model.CurLevel = 30;
        Assert.Null(Run.DueAutoPopup());
    }

    [Fact]
    public void A_pop_up_that_is_not_due_lets_the_main_page_go_on()
    {
        // InitAll has not run, so nothing is due; the close notification is sent anyway, or the
        // main page would keep waiting for a layer that never opened.
        Run.AutoShowTournamentInMain();
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE }, _rig.Sent);
        Assert.False(Run.haveAutoShowed);
    }

    [Theory]
    [InlineData(GameLauguage.KR, "KO 7", "{0}일 {1}시간")]
    [InlineData(GameLauguage.DE, "DE 7", "{0} T. {1} Std.")]
    [InlineData(GameLauguage.END, "", "")]
    public void The_game_language_picks_the_tournament_column(GameLauguage language, string title, string format)
    {
        // The blank first line, the spaces and the mixed line endings check that the parser
        // tolerates them. Row 13 supplies the time format, and the KR game language reads the KO
        // column.
        TournamentLanguageControl.Init(
            "\r\n NAME,EN,CN,JP,KO,DE,FR,ES,PO\nkey,en,cn,jp,ko,de,fr,es,po\n7,EN 7,CN 7,JP 7,KO 7,DE 7,FR 7,ES 7,PO 7\n" +
            "13,{0}d {1}h,{0}天{1}小时,{0}日,{0}일 {1}시간,{0} T. {1} Std.,{0} j,{0} d,{0} d\n \n");
        Run.OnInitLangeuageType((int)language);
        Assert.Equal((title, format), (TournamentLanguageControl.GetText("7"), Tournament.timeFormatStr));
        // Languages with a column convert back to themselves; END has none and comes back as Null,
        // with empty texts.
        Assert.Equal(language == GameLauguage.END ? GameLauguage.Null : language,
            TournamentLanguageControl.TransformType(TournamentLanguageControl.GetLanguageType()));
    }

    [Fact]
    public void A_broken_text_table_leaves_every_text_empty_and_a_hash_reads_as_a_comma()
    {
        TestLog.ExpectErrors("ActivityLanguageControl Init Error:", "has 3 fields, the header 2");
        TournamentLanguageControl.Init("NAME,EN\nkey,en\n7,a#b\n");
        Assert.Equal("a,b", TournamentLanguageControl.GetText("7"));
        // The unescaped comma splits the row into three fields against two in the header. The
        // whole table is refused, and the text from the earlier good table is gone as well.
        TournamentLanguageControl.Init("NAME,EN\nkey,en\n7,a,b\n");
        Assert.Equal("", TournamentLanguageControl.GetText("7"));
    }

    [Fact]
    public void Changing_the_language_refreshes_the_ranks_only_once_the_tournament_is_up()
    {
        // Before InitAll the change is ignored: the language stays EN and no refresh is sent.
        Run.OnChangeLanguage((int)GameLauguage.FR);
        Assert.Equal(TournamentLanguageControl.LanguageType.EN, TournamentLanguageControl.GetLanguageType());
        InitAll();
        Run.OnChangeLanguage((int)GameLauguage.FR);
        Assert.Equal(TournamentLanguageControl.LanguageType.FR, TournamentLanguageControl.GetLanguageType());
        Assert.Equal(new[] { ApplicationFacade.CMD_RANK_REFRESH }, _rig.Sent);
    }

    [Fact]
    public void Between_seasons_a_win_asks_for_the_seasons_and_joins_once_a_season_holds_now()
    {
        InitAll();
        Win(4);
        _rig.Frames(1);
        Assert.Equal(new[] { "GATAR" }, _rig.Requests);
        _rig.AnswerTimeAndRank(Seasons());
        _rig.Frames(1);
        // The 4 stars of the win that asked for the seasons are kept and become the joining score.
        Assert.Equal("{\"AR_FT\":\"s_now\",\"AR_SC\":4,\"AR_HD\":\"1\",\"AR_NM\":\"player me\"}", Assert.Single(_rig.Native.Calls, c => c.Code == "JAc").Args[0]);
    }

    [Fact]
    public void A_cloud_restore_reloads_the_state_and_asks_again_once_the_tournament_is_up()
    {
        Store.SetIntForKey(TournamentDataModel.KeyStarCount, 23);
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_CLOUD_DATA_REFRESH);
        _rig.Frames(2);
        Assert.Empty(_rig.Requests);

        InitAll();
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_CLOUD_DATA_REFRESH);
        Assert.Equal(23, Tournament.CurStar);
        _rig.Frames(1);
        // A failed claim request must not block the queue: the request for the seasons still
        // follows it.
        Queue.ActiveRankClaimRewardCallback(0, Failure(0));
        _rig.Frames(2);
        Assert.Equal(new[] { "CmRd", "GATAR" }, _rig.Requests);
    }
}

/// <summary>
/// ParamDefine works from the screen size and is held as a service, so it must be forgotten after
/// each size change to be built again. Dispose restores the size for tests that run later.
/// </summary>
[Collection("GameState")]
public sealed class ParamDefineTests : IDisposable
{
    private readonly (int, int) _size = (Screen.Width, Screen.Height);

    public void Dispose()
    {
        Screen.SetSize(_size.Item1, _size.Item2);
        GameServices.Current.Forget(typeof(ParamDefine));
    }

    /// <summary>
    /// The scale is the screen's width-to-height ratio over that of 1080 by 1920, capped at 1. For
    /// 1080 by 2340 that is 0.4615 / 0.5625 = 0.8205, while the wider 1536 by 2048 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true, 0.8205f)]
    [InlineData(1080, 1920, false, 1f)]
    [InlineData(1536, 2048, false, 1f)]
    public void Tall_screens_scale_the_tournament_pop_ups_to_their_visible_width(int width, int height, bool tall, float scale)
    {
        Screen.SetSize(width, height);
        GameServices.Current.Forget(typeof(ParamDefine));
        Assert.Equal((tall, scale), (ParamDefine.IsFullScreen, MathF.Round(ParamDefine.ScreenScale, 4)));
    }
}
