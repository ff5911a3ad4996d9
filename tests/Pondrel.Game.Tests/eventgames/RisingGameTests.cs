/*
 * Exercises the rising-rows event game in three layers: its stored data and difficulty, the play
 * view on a headless scene, and the booster bar. The data tests open a GameStateSandbox, write to
 * the UserFileData singleton and drive RisingGameData directly. The play and bar tests build a
 * RisingRig, whose constructor creates the view; tests then place tiles, call the view, run
 * frames, and read its data or the recorded notifications. The classes share one xUnit collection,
 * so they do not run in parallel over the same singletons. Stored values must be in place before
 * Init or the rig's constructor runs.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>
/// No view is built here: the tests set LevelInfo, the outcome flags and the stored keys by hand,
/// and replace RandomRange where a draw has to be controlled.
/// </summary>
[Collection("GameState")]
public class RisingGameDataTests
{
    [Theory]
    [InlineData(3f, 12, 3f, 12)]   // stored values are used as they stand
    [InlineData(9f, 30, 9f, 25)]   // at most 25 kinds are in play
    public void Stored_difficulty_is_read_unclamped(float period, int kinds, float wantPeriod, int wantKinds)
    {
        // Must come first, because the store fetched below is a process-wide singleton that would
        // otherwise carry values from one test into the next.
        using var sandbox = new GameStateSandbox();
        var store = UserFileData.GetInstance();
        store.SetFloatForKey(GameDef.KEY_RISE_SPEED, period);
        store.SetIntForKey(GameDef.KEY_RISE_TYPE, kinds);
        var d = new RisingGameData { LevelInfo = new LevelConfigInfo { Level = 1, Target = "100*200" } };
        d.Init();
        Assert.Equal(wantPeriod, d.RisingCD);
        Assert.Equal(wantKinds, d.CurrentImageTypeCount);
        // Speed is one cell height (122 units) per period, so a period of 3 gives about 40.67
        // units a second. Change the cell pitch and this number has to follow.
        Assert.Equal(122f / wantPeriod, d.risingSpeend, 4);
    }

    [Fact]
    public void Difficulty_steps_harder_after_wins_and_easier_after_a_loss()
    {
        using var sandbox = new GameStateSandbox();
        // Init is not called, so the steps must work from an object that has only its outcome
        // flags set.
        var d = new RisingGameData();
        (int, float) Step(bool won)
        {
            // Both flags are written on each step, so the outcome of the step before cannot leak
            // into this one.
            d.gameWin = won;
            d.gameOver = !won;
            d.AutoChangeDifficulty();
            return (d.EnterGameType, d.RisingCD);
        }
        Assert.Equal((13, 5f), Step(true));
        for (int i = 0; i < 4; i++) Step(true);
        // Six wins in all: kinds grow by one a win after the first (13 + 5 = 18), while the period
        // has only gone from 5 to 4, so it does not shorten with each win.
        Assert.Equal((18, 4f), Step(true));
        Assert.Equal((17, 5f), Step(false));

        var fresh = new RisingGameData();
        UserFileData.GetInstance().SetIntForKey(GameDef.KEY_RISE_TYPE, 12);
        UserFileData.GetInstance().SetFloatForKey(GameDef.KEY_RISE_SPEED, 6f);
        fresh.gameOver = true;
        fresh.AutoChangeDifficulty();
        // A loss at 12 kinds leaves the kinds at 12 but still lengthens the period, from 6 to 7.
        // The next assertion checks that the new period is also written back to the store.
        Assert.Equal((12, 7f), (fresh.EnterGameType, fresh.RisingCD));
        Assert.Equal(7f, UserFileData.GetInstance().GetFloatForKey(GameDef.KEY_RISE_SPEED, 0));
    }

    /// <summary>
    /// Entries read event_level_target and are joined by "|". A match on both event and level keeps
    /// its target; another level of the same event replaces the entry in place, and an unknown
    /// event is appended.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "7_3_150|9_1_200", 150, "7_3_150|9_1_200")]
    [InlineData(7, 4, "7_3_150|9_1_200", 120, "7_4_120|9_1_200")]
    [InlineData(12, 1, "7_3_150|9_1_200", 120, "7_3_150|9_1_200|12_1_120")]
    [InlineData(7, 3, "", 120, "7_3_120")]
    // A damaged entry of this event is drawn afresh; the other events keep theirs.
    [InlineData(7, 3, "7_3_x|9_1_200", 120, "7_3_120|9_1_200")]
    [InlineData(7, 3, "9_1_200|7", 120, "9_1_200|7_3_120")]
    public void Targets_are_kept_per_event_and_level(int eventId, int level, string stored, int want, string after)
    {
        using var sandbox = new GameStateSandbox();
        EventGameDataModel.GetInstance().CurconfigID = eventId;
        UserFileData.GetInstance().SetStringForKey(GameDef.KEY_RISINGGAME_LEVELSCORE, stored);
        // The draw is fixed at 125, which is no multiple of ten, so a new target shows up as 120
        // and cannot be mistaken for the stored 150.
        var d = new RisingGameData { LevelInfo = new LevelConfigInfo { Level = level, Target = "100*200" }, RandomRange = (_, _) => 125 };
        d.Init();
        Assert.Equal(want, d.targetScore);
        Assert.Equal(after, UserFileData.GetInstance().GetStringForKey(GameDef.KEY_RISINGGAME_LEVELSCORE, ""));
    }

    /// <summary>
    /// Range ends that are not multiples of ten widen outwards: 95*95 can yield both 90 and 100.
    /// </summary>
    [Theory]
    [InlineData("100*200", 100, 200)]
    [InlineData("95*95", 90, 100)]
    public void Targets_are_multiples_of_ten_across_the_range(string range, int low, int high)
    {
        using var sandbox = new GameStateSandbox();
        var d = new RisingGameData { LevelInfo = new LevelConfigInfo { Level = 1, Target = range } };
        d.Init();
        var seen = new HashSet<int>();
        var rnd = new Random(3);
        // Random.Next leaves out its upper bound, yet the highest target must still turn up, so
        // DrawTarget has to allow for that when it passes its bounds. The fixed seed makes each
        // run draw the same sequence.
        d.RandomRange = (a, b) => rnd.Next(a, b);
        for (int i = 0; i < 400; i++) seen.Add(d.DrawTarget());
        Assert.All(seen, t => Assert.Equal(0, t % 10));
        Assert.Equal(low, seen.Min());
        Assert.Equal(high, seen.Max());
    }

    [Fact]
    public void A_row_without_a_readable_target_plays_for_the_fallback()
    {
        using var sandbox = new GameStateSandbox();
        // Registered before Init, because the unreadable target is reported while Init runs. "120"
        // lacks the second number that the "low*high" form needs.
        TestLog.ExpectErrors("is not two whole numbers");
        var d = new RisingGameData { LevelInfo = new LevelConfigInfo { Level = 1, Target = "120" } };
        d.Init();
        Assert.Equal(RisingGameData.FallbackTarget, d.targetScore);
    }
}

/// <summary>
/// The grid has 8 columns and 9 rows; row 0 is the top and row 8 the bottom, so a rising tile goes
/// to a smaller y index but a larger LocalPosition.Y.
/// </summary>
[Collection("GameState")]
public class RisingGamePlayTests
{
    [Fact]
    public void Rows_rise_by_game_time_per_frame_and_a_level_deals_three_rows_then_inserts()
    {
        using var rig = new RisingRig();
        // The two corners fix the pitch at 122 units both ways: (418 + 436) / 7 across and (496 +
        // 480) / 8 down.
        Assert.Equal(new Vector2(-436, 496), rig.View.GetCellLocalPosition(0, 0));
        Assert.Equal(new Vector2(418, -480), rig.View.GetCellLocalPosition(7, 8));
        rig.Load();
        var d = rig.Data;
        // Three dealt rows plus one inserted row make 4 * 8 = 32 tiles, which fill rows 5 to 8.
        Assert.Equal(32, d.Tiles.Count());
        Assert.All(d.Tiles, c => Assert.InRange(c.y, 5, 8));
        var tile = d.mapInfo[0, 8]!;
        float y0 = tile.cellObject!.LocalPosition.Y;
        float timer = d.risingCDTimer;
        // At 30 frames a second the board moves as far per frame as at 60: half as fast in real time.
        rig.Forms.Backend.FrameSeconds = 1f / 30f;
        // Each frame counts as 0.017 s of game time whatever FrameSeconds says, so ten frames take
        // 0.17 s off the timer.
        rig.Forms.Frames(10);
        Assert.Equal(y0 + 10 * d.risingSpeend * 0.017f, tile.cellObject.LocalPosition.Y, 2);
        Assert.Equal(timer - 10 * 0.017f, d.risingCDTimer, 3);
    }

    [Fact]
    public void Taking_the_bottom_tile_of_a_full_column_drops_the_eight_above()
    {
        using var rig = new RisingRig();
        rig.Load();
        rig.ClearBoard();
        // Nine different kinds, so no triple can form and disturb the column.
        var column = Enumerable.Range(0, 9).Select(y => rig.Put(2, y, 1 + y)).ToList();
        rig.Data.UpdateGUIDHeight(2, 4, 900, false); // an earlier tray tile from row 4 of this column
        int taken = column[8].GUID;
        rig.View.SelectMapCell(column[8], true);
        Assert.Null(rig.Data.mapInfo[2, 0]);
        for (int y = 1; y < 9; y++) Assert.Same(column[y - 1], rig.Data.mapInfo[2, y]);
        // GUIDToHeight remembers, per column, the row each taken tile came from. The tile just
        // taken is entered at row 8, and the earlier one at row 4 moves to 5 along with the tiles
        // that dropped.
        var rows = rig.Data.GUIDToHeight[2];
        Assert.Equal(8, rows[taken]);
        Assert.Equal(5, rows[900]);
    }

    [Fact]
    public void A_triple_that_reaches_the_target_stops_the_score_there_and_wins()
    {
        using var rig = new RisingRig();
        // Equal range ends pin the target to 200 without touching the draw.
        rig.Load(target: "200*200");
        // The score is held in tens: 19 + 3 would be 22, or 220 points, but it stops at 20, which
        // is the target of 200.
        rig.Data.score = 19;
        rig.View.AddScore(3);
        rig.View.OnClear(new List<NewCellInfo>());
        Assert.Equal(20, rig.Data.score);
        Assert.Equal("SCORE\n200", rig.View.ScoreText);
        Assert.True(rig.Data.isPause);
        rig.Forms.Seconds(8f);
        var sent = rig.Watch.Received.Select(n => n.Name).Where(n => n is ApplicationFacade.CMD_EVENTGAME_SUC or ApplicationFacade.CMD_LEVEL_ACCOMPLISHED).ToList();
        // Comparing the whole list checks the order and also that each notification went out
        // exactly once.
        Assert.Equal(new[] { ApplicationFacade.CMD_EVENTGAME_SUC, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED }, sent);
        Assert.Equal(200, rig.Watch.Received.Last(n => n.Name == ApplicationFacade.CMD_LEVEL_ACCOMPLISHED).Body);
        Assert.True(rig.Data.gameWin);
        // The win also steps the difficulty, to the 13 kinds that a first win gives.
        Assert.Equal(13, rig.Data.EnterGameType);
    }

    [Fact]
    public void Theme_mode_deals_no_theme_tile_once_fifteen_are_collected()
    {
        using var rig = new RisingRig(theme: true);
        rig.Load();
        var d = rig.Data;
        // Set only after Load, so the opening deal keeps its ordinary draws.
        d.RandomRange = (a, b) => a; // every draw says "theme tile"
        d.ThemeScore = 14;
        Assert.Equal(RisingGameData.ThemeKind, rig.View.PreGenerateNewLine(9)[0]!.imageType);
        d.ThemeScore = 15;
        Assert.All(rig.View.PreGenerateNewLine(9), c => Assert.NotEqual(RisingGameData.ThemeKind, c!.imageType));
    }

    [Fact]
    public void A_tile_may_sit_in_the_top_row_until_the_period_ends_and_the_host_is_then_asked_for_a_revive()
    {
        using var rig = new RisingRig();
        rig.Load();
        var d = rig.Data;
        rig.Put(3, 0, 5);
        // The timer starts from a full period. At 0.017 s a frame, 300 frames are 5.1 s and 400
        // are 6.8 s, so the period must end between the two checks.
        d.risingCDTimer = d.RisingCD;
        rig.Forms.Frames(300);
        Assert.False(d.gameOver);
        rig.Forms.Frames(100);
        Assert.True(d.gameOver);
        Assert.True(d.isReachTop);
        // The loss is flagged at once, but the revive request follows about a second later, so the
        // count is still zero here.
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE));
        rig.Forms.Seconds(1.1f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE));
        Assert.True(d.isPause);
    }

    [Fact]
    public void A_reach_top_revive_clears_the_bottom_rows_moves_the_rest_down_and_deals_at_once()
    {
        using var rig = new RisingRig();
        rig.Load();
        var d = rig.Data;
        rig.ClearBoard();
        var top = rig.Put(1, 0, 4);
        var middle = rig.Put(1, 5, 4);
        for (int x = 0; x < 8; x++) rig.Put(x, 7, 2);
        d.UpdateGUIDHeight(6, 7, 500, false);
        // This tray tile is remembered at row 7 of column 6, so the revive has to move its
        // remembered row as well as the tiles on the board.
        rig.View.SelectedView!.selectedCellList.Add(new NewCellInfo(6, 7, 0, null, CellState.CanNotClick) { GUID = 500 });
        d.gameOver = true;
        // With the timer already at zero, a new row is due as soon as play resumes.
        d.risingCDTimer = 0;
        rig.View.SetReviveType(true);
        rig.View.ReviveLevel();
        rig.View.SelectedView.selectedCellList.Clear();
        Assert.Null(d.mapInfo[0, 7]);
        // The board moves down three rows: 0 becomes 3 and 5 becomes 8, while row 7 is cleared
        // away. The remembered row 7 would become 10, so it is held at the bottom row, 8.
        Assert.Same(top, d.mapInfo[1, 3]);
        Assert.Same(middle, d.mapInfo[1, 8]);
        Assert.Equal(8, d.GUIDToHeight[6][500]);
        rig.Forms.Seconds(1.05f);
        Assert.False(d.gameOver);
        Assert.NotNull(d.mapInfo[0, 8]); // a new row came in on the first frame after the resume
        // The inserted row pushes the board up by one, so the tile that had moved from row 0 to
        // row 3 is now in row 2.
        Assert.Same(top, d.mapInfo[1, 2]);
    }

    [Fact]
    public void A_full_tray_ends_without_a_revive_unless_the_board_completes_a_tray_kind()
    {
        using (var rig = new RisingRig())
        {
            rig.Load();
            rig.ClearBoard();
            // Seven different kinds fill the seven seats and the board is empty, so nothing could
            // complete a triple and the level fails outright.
            for (int k = 1; k <= 7; k++) rig.View.SelectMapCell(rig.Put(k, 8, k), k == 7);
            rig.Forms.Seconds(1.1f);
            Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL));
            Assert.Equal(0, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE));
        }
        using (var rig = new RisingRig())
        {
            rig.Load();
            rig.ClearBoard();
            var third = rig.Put(0, 4, 9);
            // Two tiles of kind 9 sit in the full tray and the third is on the board, which is
            // what makes a revive worth offering.
            int[] kinds = { 9, 9, 1, 2, 3, 4, 5 };
            for (int i = 0; i < kinds.Length; i++) rig.View.SelectMapCell(rig.Put(i, 8, kinds[i]), i == kinds.Length - 1);
            rig.Forms.Seconds(1.1f);
            Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE));
            rig.View.ReviveLevel();
            rig.Forms.Seconds(0.15f);
            // The revive takes the third tile in two stages: it is clickable after 0.15 s and has
            // left the board 0.1 s later.
            Assert.Equal(CellState.CanClick, third.state);
            rig.Forms.Seconds(0.1f);
            Assert.DoesNotContain(third, rig.Data.Tiles);
        }
    }

    [Fact]
    public void The_first_play_help_holds_the_level_until_a_tap_once_per_player()
    {
        using var rig = new RisingRig();
        // Load is avoided here because it marks the help as already seen. Four seconds is the time
        // after which Load expects play to have begun.
        rig.View.LoadLevelInfo(new LevelConfigInfo { EventID = RisingRig.EventId, Level = 1, Target = "100*200" });
        rig.Forms.Seconds(4f);
        var help = rig.View.Node.GetComponentsInChildren<HelpTip_Event>(true).Single();
        Assert.False(rig.Data.hasStarted);
        rig.Forms.Seconds(3f);
        var button = help.MaskButtonNode!;
        Assert.True(button.ActiveInHierarchy);
        // The mask is far larger than the screen, so a tap anywhere lands on it.
        Assert.Equal(new Vector2(5000, 5000), RectTransform.Of(button).SizeDelta);
        button.GetComponent<Button>()!.OnClick.Invoke();
        rig.Forms.Frames(2);
        Assert.True(rig.Data.hasStarted);
        Assert.True(help.IsDestroyed);
        Assert.False(UserFileData.GetInstance().GetBoolForKey(GameDef.KEY_IF_RISING_FIRSTENTER, true));
    }

    [Theory]
    // 6 on show of 7 seats: a kind held once needs two more and does not fit; a kind held twice does.
    [InlineData(new[] { 1, 2, 2, 3, 4, 5 }, new[] { 1, 1, 2 }, true, 2)]
    // Seven kinds once each, two of the first on the board: revivable with both.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, new[] { 1, 1 }, false, 1)]
    // Nothing in the tray completes: the first kind with three on the board.
    [InlineData(new[] { 1 }, new[] { 4, 4, 6, 6, 6, 4 }, false, 4)]
    public void The_triple_search_completes_tray_kinds_in_tray_order(int[] tray, int[] board, bool fullCheck, int wantKind)
    {
        using var rig = new RisingRig();
        rig.Load();
        rig.ClearBoard();
        rig.MapPause(true);
        // Tray tiles are picked one by one from row 8 so that they enter in the order given. The
        // board tiles are put down afterwards, so these picks cannot shift them.
        for (int i = 0; i < tray.Length; i++) rig.View.SelectMapCell(rig.Put(i, 8, tray[i]), false);
        for (int i = 0; i < board.Length; i++) rig.Put(i, 3, board[i]);
        var found = rig.View.CheckRevive(fullCheck);
        Assert.NotNull(found);
        Assert.All(found!, c => Assert.Equal(wantKind, c.imageType));
    }
}

/// <summary>
/// The bar is made with the view inside the rig's constructor, so the test group and any stored
/// video state must go in through the constructor's arguments; the before action runs ahead of the
/// view.
/// </summary>
[Collection("GameState")]
public class HelpItemViewTests
{
    private static HelpItemView Bar(RisingRig rig) => rig.View.HelpItemView!;

    [Theory]
    [InlineData("")]
    [InlineData("A")]
    public void Without_a_video_group_the_bar_is_the_wide_one_and_stays_so(string group)
    {
        using var rig = new RisingRig(group: group);
        var bar = Bar(rig);
        Assert.Null(bar.CoinVideoButton);
        Assert.Null(bar.Node.Find("CoinVideo"));
        var bottom = bar.Node.Find("BottomRoot")!;
        Assert.True(bottom.ActiveSelf);
        Assert.Equal(HelpItemView.WideBarWidth, RectTransform.Of(bottom.Find("BtBg")!).SizeDelta.X);
        // A later refresh must not create the video button either.
        bar.RefreshGameBottomCoinVideoTest(false);
        Assert.Null(bar.Node.Find("CoinVideo"));
    }

    [Fact]
    public void Group_B_waiting_shows_the_countdown_and_reports_no_offer()
    {
        var reports = new List<int>();
        // Installed before the rig is built, so that reports made while the bar is set up are
        // caught too. The probe is static, hence the finally that removes it.
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA" && id == 19) reports.Add(id); };
        try
        {
            using var rig = new RisingRig(group: "B", before: () =>
                GameGlobalDataModel.GetInstance().GamePlayBottomCoinVideoInfo = new GamePlayBottomCoinVideoState { TriggerTime = 1000 });
            var video = Bar(rig).CoinVideoButton!;
            Assert.False(video.Find("Video_tip_1")!.ActiveSelf);
            Assert.True(video.Find("Video_tip_2")!.ActiveSelf);
            Bar(rig).RefreshGameBottomCoinVideoTest(false);
            Assert.Empty(reports);
        }
        finally { MySdkTool.AnalyticsProbe = null; }
    }

    [Fact]
    public void Group_C_at_its_daily_limit_hides_the_button()
    {
        using var rig = new RisingRig(group: "C", before: () =>
        {
            // A count equal to the limit already hides the button. Unlike in the groups without
            // video, the button exists here and is only inactive.
            Pondrel.Game.Tests.LevelEnd.LevelWonRig.UseRemoteConfig(dailyLimit: 3);
            GameGlobalDataModel.GetInstance().GamePlayBottomCoinVideoInfo = new GamePlayBottomCoinVideoState { Count = 3 };
        });
        Assert.False(Bar(rig).CoinVideoButton!.ActiveSelf);
    }

    [Fact]
    public void Counts_show_plus_for_none_and_shrink_from_a_hundred_and_types_choose_the_items()
    {
        using var rig = new RisingRig();
        var bar = Bar(rig);
        // The shrink starts at 100 itself: it is drawn at size 30, while 7 keeps 40. Zero becomes
        // a plus sign with its own offset.
        bar.SetItemNum(new[] { 0, 100, 7 });
        Assert.Equal("+", bar.ItemNums[0]!.Value);
        Assert.Equal(new Vector2(0, 3), bar.ItemNums[0]!.Node.LocalPosition);
        Assert.Equal(("100", 30f), (bar.ItemNums[1]!.Value, bar.ItemNums[1]!.FontSize));
        Assert.Equal(("7", 40f), (bar.ItemNums[2]!.Value, bar.ItemNums[2]!.FontSize));
        bar.SetButtonType(new[] { ItemType.Skip, ItemType.Back });
        Assert.Equal(new[] { true, true, false, false }, bar.ItemGOs.Select(g => g!.ActiveSelf).ToArray());
    }
}
