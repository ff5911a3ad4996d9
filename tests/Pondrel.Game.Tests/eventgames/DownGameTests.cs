/*
 * Plays the falling-tiles event game through a rig that taps tiles, fixes random draws and runs
 * time forward. A tap moves a tile to the tray, the column above it drops and a new tile enters at
 * the top; triples in the tray feed the targets, while the clock, a full tray or met targets end
 * the level. The tests follow that path and check the notifications sent, each counted so that a
 * repeat is noticed. Progress is stored as a text record per level, and the last tests restore it,
 * replace it and damage it.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these need because they share
/// the facade and the global player data.
/// </summary>
[Collection("GameState")]
public class DownGameTests
{
    [Theory]
    [InlineData(3, 0)]   // top row: the cell is refilled from the spawn row
    [InlineData(5, 8)]   // bottom row: the eight above drop one row
    [InlineData(0, 4)]
    public void A_tap_drops_the_column_and_the_board_stays_full(int x, int y)
    {
        using var rig = new DownRig();
        rig.Load();
        // 8 columns of 9 rows make 72 tiles, and this number must hold after every tap.
        Assert.Equal(72, rig.Data.Tiles.Count());
        // The column is remembered from top (row 0) to bottom before the tap, so that each tile
        // can be followed by reference afterwards. The fixed draw of 7 then decides the kind of
        // the new tile.
        var column = Enumerable.Range(0, 9).Select(r => rig.At(x, r)).ToList();
        var taken = column[y];
        rig.FixDraws(7);
        rig.View.Tap(taken);

        Assert.Equal(72, rig.Data.Tiles.Count());
        Assert.Single(rig.View.SelectedView!.showingCellList);
        // Tiles above the tapped one move down a row, and their own y follows. With y = 8 the
        // tiles of rows 0 to 7 end in rows 1 to 8; with y = 0 the loop does not run and just the
        // new tile appears.
        for (int r = 1; r <= y; r++)
        {
            Assert.Same(column[r - 1], rig.At(x, r));
            Assert.Equal(r, column[r - 1].y);
        }
        for (int r = y + 1; r < 9; r++) Assert.Same(column[r], rig.At(x, r));
        var fresh = rig.At(x, 0);
        Assert.DoesNotContain(fresh, column);
        Assert.Equal((7, CellState.CanClick), (fresh.imageType, fresh.state));
        // It drops in from the spawn row above the board and settles at its cell.
        Assert.Equal(618f, fresh.cellObject!.LocalPosition.Y, 1);
        rig.Forms.Seconds(0.4f);
        // Cells are 122 apart: column 3 lies at 122 * 3 - 436 = -70, row 0 at 496 and row 8 at 496
        // - 976 = -480. The starting height of 618 is 496 + 122, one row above the top.
        Assert.Equal(new Vector2(122 * x - 436, 496), fresh.cellObject.LocalPosition);
        Assert.Equal(new Vector2(122 * x - 436, 496 - 122 * y), rig.At(x, y).cellObject!.LocalPosition);
        Assert.Equal(string.Format("{0}_{1}_{2}", x, 0, x), fresh.cellObject.Name);

        // A second tap on the same tile does nothing; taps keep the board full.
        rig.View.Tap(taken);
        // Taps (0,8), (1,7), (2,6), (3,5) and (4,4). With the first tap that makes six selected
        // tiles, so the repeated tap on the taken tile added none.
        for (int i = 0; i < 5; i++) rig.View.Tap(rig.At(i, 8 - i));
        Assert.Equal(72, rig.Data.Tiles.Count());
        Assert.Equal(6, rig.View.SelectedView.selectedCellList.Count);
    }

    [Fact]
    public void The_clock_counts_down_and_time_up_is_sent_once_with_the_loss_a_second_later()
    {
        using var rig = new DownRig();
        rig.FixDraws();
        rig.Load(play: false);
        Assert.Equal("01:00:00", rig.View.TimeText);
        Assert.Equal("Level\n3", rig.View.LevelText);
        // The clock waits for the entry animation.
        rig.Forms.Seconds(0.5f);
        Assert.Equal(60f, rig.Data.curTime);
        rig.Forms.Seconds(0.7f);
        // 1.2 s have passed and the clock starts at 0.8 s, so about 59.6 s remain. The hundredths
        // depend on the frame steps and are cut off.
        Assert.Equal("00:59", rig.View.TimeText[..5]);
        // The text is minutes, seconds and hundredths: 1.5 s gives 00:01:50, and 125.25 s gives
        // 02:05:25.
        Assert.Equal("00:01:50", DownGamePlayView.ClockText(1.5f));
        Assert.Equal("02:05:25", DownGamePlayView.ClockText(125.25f));

        // With 0.2 s left, 0.3 s of play runs the clock out. The time-up message comes at once and
        // the mask blocks touches, but the loss follows a second later; the further 2 s show that
        // neither is sent again.
        rig.Data.curTime = 0.2f;
        rig.Forms.Seconds(0.3f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_RISINGGAME_GAMEFAIL_TIMEUP));
        Assert.Equal("00:00:00", rig.View.TimeText);
        Assert.True(rig.View.TouchMask!.ActiveSelf);
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL));
        rig.Forms.Seconds(1.1f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL));
        rig.Forms.Seconds(2f);
        Assert.Equal((1, 1), (rig.Count(ApplicationFacade.CMD_EVENTGAME_RISINGGAME_GAMEFAIL_TIMEUP), rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL)));
        Assert.Equal(0f, rig.Data.curTime);
    }

    [Fact]
    public void A_full_tray_loses_once_a_second_later_and_the_loss_fades_the_view()
    {
        using var rig = new DownRig();
        rig.Load();
        var tray = rig.View.SelectedView!;
        for (int k = 1; k <= 7; k++)
        {
            // Picks a tile of a kind the tray does not hold yet, so no triple can clear and the
            // seventh tap fills the tray.
            var tile = rig.Data.Tiles.First(t => tray.showingCellList.All(s => s.imageType != t.imageType));
            rig.View.Tap(tile);
        }
        Assert.True(rig.View.TouchMask!.ActiveSelf);
        rig.Forms.Seconds(1.1f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL));
        // The time left is read after the loss and again a second later: a lost level must stop
        // its clock.
        float left = rig.Data.curTime;
        rig.Forms.Seconds(1f);
        Assert.Equal(left, rig.Data.curTime);

        rig.View.GameFail();
        rig.Forms.Seconds(0.5f);
        Assert.True(rig.Data.gameOver);
        Assert.Equal(0f, rig.View.Node.GetComponent<FadeGroup>()!.Alpha);
        // The loss also removes the record of level 3, so the player cannot return to a lost
        // board.
        Assert.DoesNotContain("#3#3#", rig.SavedFile());
    }

    [Fact]
    public void Only_the_pause_button_opens_the_pause_form()
    {
        using var rig = new DownRig();
        rig.Load();
        // What the host does on any pause, the booster bar's free-coins offer's included.
        rig.View.GamePause(true);
        Assert.True(rig.Data.isPause);
        Assert.Empty(rig.Opened);
        rig.View.GamePause(false);
        Assert.False(rig.Data.isPause);
        var pause = rig.View.Node.Find("TopArea")!.Find("Btn_Pause")!;
        // Calls the button's click handler directly. The plain pause above opened no form, so the
        // form listed next comes from this click.
        pause.GetComponent<EventTriggerListener>()!.onClick!(pause);
        Assert.Equal(new[] { "GamePauseLayer" }, rig.Opened);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_PAUSE));
    }

    [Fact]
    public void The_kinds_grow_every_27_seconds_of_running_clock_up_to_24()
    {
        using var rig = new DownRig();
        rig.Load(limit: "0*100", play: false);
        // The count is an upper bound that is itself left out: 10 means kinds 1 to 9, and the
        // final 25 means kinds 1 to 24.
        Assert.Equal(10, rig.Data.CurrentImageTypeCount);
        Assert.True(rig.Data.Tiles.All(t => t.imageType is >= 1 and <= 9));
        rig.FixDraws();
        rig.View.RestartGame();
        // The clock starts 0.8 s after the set-up.
        rig.Forms.Seconds(27.2f);
        // 27.2 s less the 0.8 s start delay is 26.4 s of running clock, short of 27. The paused 2
        // s add nothing, and the 0.7 s afterwards bring it to 27.1 s, which adds one kind.
        Assert.Equal(10, rig.Data.CurrentImageTypeCount);
        // A paused clock does not count.
        rig.View.MapPause(true);
        rig.Forms.Seconds(2f);
        Assert.Equal(10, rig.Data.CurrentImageTypeCount);
        rig.View.MapPause(false);
        rig.Forms.Seconds(0.7f);
        Assert.Equal(11, rig.Data.CurrentImageTypeCount);
        // A draw far above the range comes out as the highest kind allowed, so the new tile shows
        // the present limit: 10 when the count is 11.
        rig.FixDraws(99);
        rig.View.Tap(rig.At(2, 8));
        Assert.Equal(10, rig.At(2, 0).imageType);

        // Twenty steps of 27 s use 540 s, so the clock is raised first to keep the level from
        // ending. Without the cap the count would go from 11 to 31; it stops at 25.
        rig.Data.curTime = 10000;
        for (int i = 0; i < 20; i++) rig.View.Step(27f);
        Assert.Equal(25, rig.Data.CurrentImageTypeCount);
        rig.FixDraws(99);
        rig.View.Tap(rig.At(4, 8));
        Assert.Equal(24, rig.At(4, 0).imageType);
    }

    [Fact]
    public void Targets_gain_three_per_triple_of_their_kind_and_all_met_wins()
    {
        using var rig = new DownRig();
        // Two targets: kind 4 × 9 and kind 6 × 3.
        rig.FixDraws(2, 4, 3, 6, 1);
        rig.View.LoadLevelInfo(new LevelConfigInfo { EventID = DownRig.EventId, Level = 3, Limit = "0*60" });
        rig.Forms.Seconds(2f);
        var d = rig.Data;
        Assert.Equal(new[] { (4, 9), (6, 3) }, d.targets.Select(t => (t.imageType, t.targetCount)));
        // A slot shows what is still to be collected, and slots beyond the number of targets have
        // no text.
        Assert.Equal(new[] { "9", "3", null, null }, Enumerable.Range(0, 4).Select(rig.View.TargetSlotText));

        // Kind 5 is not a target, so its triple changes no progress.
        rig.ClearTriple(5);
        Assert.Equal(new[] { 0, 0 }, d.targets.Select(t => t.progress));
        rig.ClearTriple(4);
        rig.ClearTriple(4);
        Assert.Equal("3", rig.View.TargetSlotText(0));
        rig.ClearTriple(4);
        // The fourth triple of kind 4 is one more than needed. Progress stays at 9 and the slot at
        // 0, and the level is not won while kind 6 is open.
        rig.ClearTriple(4);
        Assert.Equal((9, true), (d.targets[0].progress, d.targets[0].HasCompeleted));
        Assert.Equal("0", rig.View.TargetSlotText(0));
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_EVENTGAME_SUC));

        // The combo is sent before the winning triple because the win reports it: the 2 comes back
        // as the body of CMD_LEVEL_ACCOMPLISHED.
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_SELECTVIEW_COMBO, 2);
        rig.ClearTriple(6);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_SUC));
        Assert.Equal(2, rig.Watch.Received.Single(n => n.Name == ApplicationFacade.CMD_LEVEL_ACCOMPLISHED).Body);
        Assert.True(d.gameOver);
        float left = d.curTime;
        // The board is hidden within 0.6 s of the win and the touch mask is off by 1.1 s, while
        // the clock stands still from the moment of winning.
        rig.Forms.Seconds(0.6f);
        Assert.False(rig.View.MapRoot!.ActiveSelf);
        Assert.Equal(left, d.curTime);
        rig.Forms.Seconds(0.5f);
        Assert.False(rig.View.TouchMask!.ActiveSelf);
        // A won level leaves no saved game behind.
        Assert.DoesNotContain("7#3#3#", rig.SavedFile());
    }

    [Fact]
    public void Random_targets_are_one_to_four_distinct_kinds_of_3_6_or_9()
    {
        using var sandbox = new GameStateSandbox();
        var d = new DownGameData();
        // The draws are not fixed here, so the ranges are checked over 200 random rounds.
        for (int i = 0; i < 200; i++)
        {
            d.RandomTargets();
            Assert.InRange(d.targets.Count, 1, 4);
            Assert.Equal(d.targets.Count, d.targets.Select(t => t.imageType).Distinct().Count());
            Assert.All(d.targets, t => { Assert.InRange(t.imageType, 1, 9); Assert.Contains(t.targetCount, new[] { 3, 6, 9 }); });
        }
    }

    [Fact]
    public void Reentering_the_level_restores_it_and_another_level_starts_anew()
    {
        using var rig = new DownRig();
        rig.Load(level: 3);
        rig.View.Tap(rig.At(1, 8));
        rig.View.Tap(rig.At(6, 2));
        rig.Forms.Seconds(1f);
        var d = rig.Data;
        // Score and progress are set by hand to values a new level would not have, so a restore
        // that started anew could not pass by chance.
        d.score = 5;
        d.targets[0].progress = 3;
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT);
        // Everything is copied into plain values before leaving, since reentering replaces the
        // view and its data; that is also why d is read again afterwards.
        var board = rig.Kinds;
        var tray = rig.View.SelectedView!.showingCellList.Select(t => (t.imageType, t.x, t.y)).ToList();
        var targets = d.targets.Select(t => (t.imageType, t.progress, t.targetCount)).ToList();
        float left = d.curTime, kindTimer = d.newTypeCDTimer;

        rig.Reenter(3, play: false);
        d = rig.Data;
        Assert.Equal(board, rig.Kinds);
        Assert.Equal(tray, rig.View.SelectedView!.showingCellList.Select(t => (t.imageType, t.x, t.y)));
        Assert.Equal(2, rig.View.SelectedView.selectedCellList.Count);
        Assert.Equal(targets, d.targets.Select(t => (t.imageType, t.progress, t.targetCount)));
        // The times have been through the saved text, so they are compared to three decimals and
        // not exactly.
        Assert.Equal(left, d.curTime, 3);
        Assert.Equal(kindTimer, d.newTypeCDTimer, 3);
        Assert.Equal((5, 1, 60f), (d.score, rig.View.SelectedView.extraSeatNum, d.totalTime));
        Assert.Equal(72, d.Tiles.Count());

        rig.Reenter(4);
        d = rig.Data;
        Assert.Empty(rig.View.SelectedView!.showingCellList);
        Assert.Equal((0, 0), (d.score, rig.View.SelectedView.extraSeatNum));
        // The clock may already have run a little after entering, so a range is allowed; the old
        // level's remaining time must not carry over.
        Assert.InRange(d.curTime, 59f, 60f);
        Assert.All(d.targets, t => Assert.Equal(0, t.progress));
        // The first save of the new level replaces the old level's record.
        rig.View.Tap(rig.At(0, 0));
        // Records are separated by @ and their fields by #, with the level in the third field. A
        // single record starting with 7#3# shows that level 4 replaced level 3, and a complete
        // record has 12 fields.
        var records = rig.SavedFile().Split('@').Where(r => r.StartsWith("7#3#")).ToList();
        Assert.Single(records);
        Assert.StartsWith("7#3#4#", records[0]);
        Assert.Equal(12, records[0].Split('#').Length);
    }

    /// <summary>
    /// The first record has 4 fields where a complete one has 12. The second has all 12, so it
    /// passes a count and fails when x is read as a kind.
    /// </summary>
    [Theory]
    [InlineData("7#3#3#1_2_3")]                          // too few fields
    [InlineData("7#3#3#x_1###60|60#27|27#4_0_3#10#0#0")]  // a kind that is no number
    public void A_damaged_record_gives_a_new_board(string record)
    {
        using var rig = new DownRig();
        TestLog.ExpectErrors("the saved level cannot be read");
        var path = Path.Combine(GameGlobalDataModel.GetInstance().EventDataRootPath, "GameEventData.dat");
        // A record with another leading number follows the damaged one, so the reader has to pick
        // the damaged one out of a file with more than one entry.
        File.WriteAllText(path, record + "@12#3#1#" + string.Join("_", Enumerable.Repeat("1", 72)));
        rig.Load(level: 3);
        Assert.Equal(72, rig.Data.Tiles.Count());
        Assert.Equal(60f, rig.Data.totalTime);
    }

    [Fact]
    public void A_limit_without_its_seconds_plays_the_fallback_limit()
    {
        using var sandbox = new GameStateSandbox();
        TestLog.ExpectErrors("has no time limit");
        // The seconds stand after the star: 0*45 gives 45. The text 90 has no star, so it is not
        // read as 90 seconds but logged, and the fallback is used.
        Assert.Equal(45f, DownGameData.LimitOf(new LevelConfigInfo { Limit = "0*45" }));
        Assert.Equal(DownGameData.FallbackLimit, DownGameData.LimitOf(new LevelConfigInfo { Limit = "90" }));
    }
}
