/*
 * Drives the rising-rows view through a RisingRig: a test loads a level or writes a save record,
 * places tiles by hand, calls the view's save, booster or screen methods, and checks the data, the
 * save file or the forms asked for. A save file holds records joined by '@', each a string of
 * '#'-separated fields; Record and WriteRun make one, SavedFields reads one back. A handwritten
 * record must be on disk before Load or Reenter, which reads it. Settings, levels and switches
 * live in process-wide singletons, so the class joins the GameState collection and the tests
 * dispose their rigs.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>The rising-rows view's saved runs, boosters and screens.</summary>
[Collection("GameState")]
public class RisingScreenTests
{
    /// <summary>
    /// Seventy-two cells are nine rows of eight, written row by row: index 48 is column 0 of row 6,
    /// since 48 / 8 = 6. A kind of 0 is an empty cell.
    /// </summary>
    private static string Board(Func<int, int> kind) => string.Join("_", Enumerable.Range(0, 72).Select(i => kind(i).ToString(CultureInfo.InvariantCulture)));

    /// <summary>A saved run of event 7: kinds in rows 6 to 8, nothing in the tray.</summary>
    private static string Record(int level, string riseTimer = "3|6", string score = "7|210") =>
        $"7#2#{level}#{Board(i => i >= 48 ? 1 + i % 9 : 0)}###20|27#{riseTimer}#{score}#12#0#";

    /// <summary>
    /// Replaces the whole event file directly, without the background writer, so records already in
    /// it are gone and the text is there as soon as the call returns.
    /// </summary>
    private static void WriteRun(RisingRig rig, string record) =>
        File.WriteAllText(Path.Combine(GameGlobalDataModel.GetInstance().EventDataRootPath, "GameEventData.dat_7"), record);

    /// <summary>
    /// Single also checks replacement: it throws when no record or more than one starts with event
    /// 7, mode 2. Field 2 is the level, field 7 the rise timer and field 8 the score.
    /// </summary>
    private static string[] SavedFields(RisingRig rig) =>
        rig.SavedFile().Split('@').Single(r => r.StartsWith("7#2#")).Split('#');

    /// <summary>
    /// The record ends in '#', so Split yields an empty last field that counts too: a plain record
    /// has 12 fields, a themed one three more.
    /// </summary>
    [Theory]
    [InlineData(false, 12)]
    [InlineData(true, 15)]
    public void A_run_left_mid_level_comes_back_whole(bool theme, int fields)
    {
        using var rig = new RisingRig(theme);
        rig.Load(level: 3);
        rig.MapPause(true);
        rig.ClearBoard();
        // Row 8 gets kinds 1 to 8 and row 7 kinds 2 to 5, so the two tiles picked below, at (1,7)
        // and (6,8), are kinds 3 and 7 and cannot start a triple.
        for (int x = 0; x < 8; x++) rig.Put(x, 8, 1 + x);
        for (int x = 0; x < 4; x++) rig.Put(x, 7, 2 + x);
        var themed = rig.Data.mapInfo[5, 8]!;
        if (theme) themed.cellType = CellType.Special_Theme;
        rig.View.SelectMapCell(rig.Data.mapInfo[1, 7]!, false);
        rig.View.SelectMapCell(rig.Data.mapInfo[6, 8]!, false);
        rig.Data.score = 9;
        rig.Data.ThemeScore = 4;
        rig.View.SelectedView!.HasExtraAdded(true);
        rig.View.SaveGame();
        var saved = SavedFields(rig);
        Assert.Equal(fields, saved.Length);
        // The board is noted with empty cells as kind 0, so the later comparison covers position
        // as well as kind. The tray is noted in seat order with each tile's column and row.
        var board = rig.Data.Select(c => (c?.imageType ?? 0, c?.cellType ?? CellType.Normal)).ToList();
        var tray = rig.View.SelectedView.showingCellList.Select(t => (t.imageType, t.x, t.y)).ToList();

        rig.Reenter(3);
        var d = rig.Data;
        Assert.Equal(board, d.Select(c => (c?.imageType ?? 0, c?.cellType ?? CellType.Normal)));
        Assert.Equal(tray, rig.View.SelectedView!.showingCellList.Select(t => (t.imageType, t.x, t.y)));
        Assert.Equal((9, 1), (d.score, rig.View.SelectedView.extraSeatNum));
        // The same 4 was set in both cases; only a themed run carries it through the file, and a
        // plain one comes back with 0.
        Assert.Equal(theme ? 4 : 0, d.ThemeScore);
        // The tray tiles still know the rows they came from.
        Assert.Equal(new[] { 7, 8 }, rig.View.SelectedView.selectedCellList.Select(t => d.GUIDToHeight[t.x][t.GUID]));
        rig.Forms.Seconds(2f);
        Assert.False(d.isPause);
    }

    /// <summary>
    /// The timer text is time left, then period. A restarted timer is expected 0.2 below its period
    /// (5 - 0.2 = 4.8, 6 - 0.2 = 5.8), while a kept one is the saved 3 exactly. Periods 6 and 6.5
    /// count as equal because only whole seconds are compared.
    /// </summary>
    [Theory]
    [InlineData("3|5", 5f, 4.8f)]    // a shorter saved period is kept, the period starts over
    [InlineData("3|6.5", 6f, 3f)]    // the same whole seconds: the saved time left
    [InlineData("3|7", 6f, 5.8f)]    // a longer saved period starts the current one over
    public void The_rise_timer_of_a_saved_run_follows_the_current_period(string riseTimer, float period, float timer)
    {
        using var rig = new RisingRig();
        // The current period has to be stored before re-entry, which compares the saved one with
        // it and writes the chosen period back under the same key.
        UserFileData.GetInstance().SetFloatForKey(GameDef.KEY_RISE_SPEED, 6f);
        WriteRun(rig, Record(3, riseTimer));
        rig.Reenter(3);
        Assert.Equal(period, rig.Data.RisingCD, 3);
        Assert.Equal(timer, rig.Data.risingCDTimer, 3);
        Assert.Equal(period, UserFileData.GetInstance().GetFloatForKey(GameDef.KEY_RISE_SPEED, 0), 3);
        // Twenty-four tiles are the record's rows 6 to 8, so the saved board was used and no new
        // row was added to it.
        Assert.Equal(24, rig.Data.Tiles.Count());
    }

    /// <summary>
    /// The writer is held at its first step while three saves are handed in, so the later ones must
    /// build on the pending text, not on the old file. Once it is let go, the file has to hold one
    /// record for each mode.
    /// </summary>
    [Fact]
    public void A_save_leaves_the_disk_to_the_writer_and_every_record_handed_in_meanwhile_reaches_the_file()
    {
        using var rig = new RisingRig();
        rig.Load(level: 3);
        rig.MapPause(true);
        var path = rig.Data.dataSavePath;
        // The hook blocks only writes to this run's path, and for ten seconds at most, so a
        // failing test cannot hang the writer for good.
        using var disk = new ManualResetEventSlim();
        try
        {
            // A slow disk: the writer's first write waits until the test lets it go on.
            WriteBehind.StepHook = (p, step) => { if (p == path && step == WriteBehindStep.TemporaryOpened) disk.Wait(TimeSpan.FromSeconds(10)); };
            // The level 2 record marks the old content: finding it unchanged after SaveGame shows
            // that the save returned without touching the file.
            WriteRun(rig, Record(2));
            rig.View.SaveGame();
            Assert.True(WriteBehind.IsPending(path));
            Assert.Equal(Record(2), File.ReadAllText(path));
            // While it waits, another mode of the same event saves its run: neither record may be lost.
            rig.View.SavePlayDataFile("7#3#5#" + string.Join('_', Enumerable.Repeat("0", 40)) + "#1|2#60", path);
            // Saving mode 2 again while its first record is still pending must replace that record
            // and keep the one of mode 3.
            rig.View.SaveGame();
        }
        finally
        {
            // Released in the finally block, so that a failed assertion does not leave the writer
            // waiting for its time limit.
            disk.Set();
            WriteBehind.StepHook = null;
        }
        var records = rig.SavedFile().Split('@');
        Assert.Single(records, r => r.StartsWith("7#2#3#"));
        Assert.Single(records, r => r.StartsWith("7#3#5#"));
    }

    /// <summary>
    /// The stored level 4 differs from the loaded level 3, so play starts fresh: score 0 and four
    /// rows of eight, 32 tiles, instead of the record's 24. SavedFields finding a single mode 2
    /// record, now for level 3, proves the old one was overwritten.
    /// </summary>
    [Fact]
    public void A_run_of_another_level_is_ignored_and_replaced_at_the_first_save()
    {
        using var rig = new RisingRig();
        WriteRun(rig, Record(4, score: "15|300"));
        rig.Load(level: 3);
        Assert.Equal(0, rig.Data.score);
        Assert.Equal(32, rig.Data.Tiles.Count());
        var saved = SavedFields(rig);
        Assert.Equal("3", saved[2]);
        Assert.StartsWith("0|", saved[8]);
    }

    /// <summary>
    /// Both cases have two undos in stock, so a refusal cannot come from running out. The tile must
    /// stay in the tray, the stock stay at 2, and neither the shop nor a pause appear.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]   // taken from the top row after an insertion: nowhere to return to
    [InlineData(4, true)]     // its column's top cell is occupied
    public void Undo_without_a_place_to_return_to_does_nothing(int returnRow, bool topTaken)
    {
        using var rig = new RisingRig();
        UserFileData.GetInstance().SetIntForKey(GameDef.BACK_CHANCE, 2);
        rig.Load();
        rig.ClearBoard();
        rig.View.SelectMapCell(rig.Put(3, 6, 5), false);
        if (topTaken) rig.Put(3, 0, 6);
        // Gives the picked tile time to land before it is undone.
        rig.Forms.Seconds(1f);
        var taken = rig.View.SelectedView!.selectedCellList.Single();
        // GUIDToHeight holds, for each column, the row a taken tile returns to; -1 stands for no
        // row.
        rig.Data.GUIDToHeight[3][taken.GUID] = returnRow;
        rig.View.Back(null);
        rig.Forms.Seconds(1f);
        Assert.Single(rig.View.SelectedView.selectedCellList);
        Assert.Equal(2, GameGlobalDataModel.GetInstance().GamePropBack);
        Assert.Empty(rig.Opened);
        Assert.False(rig.Data.isPause);
    }

    [Fact]
    public void Undo_with_none_left_opens_the_shop_at_its_boosters_and_spends_nothing()
    {
        using var rig = new RisingRig();
        UserFileData.GetInstance().SetIntForKey(GameDef.BACK_CHANCE, 0);
        // Opens the named form for real, so that the shop's chosen tab can be read from the cached
        // form afterwards.
        rig.OpenForm = name => UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);
        rig.Load();
        // With a tile in the tray there is something to undo, so the empty stock alone decides the
        // outcome.
        rig.View.SelectMapCell(rig.Data.Tiles.Last(), false);
        rig.Forms.Seconds(1f);
        rig.View.Back(null);
        Assert.Equal(new[] { "GameMainPageShowShopLayer" }, rig.Opened);
        var shop = UIManager.GetInstance().GetCachedForm("GameMainPageShowShopLayer")?.GetComponent<GameMainPageShowShopLayer>();
        Assert.Equal(4, shop!.ShowIndex);
        Assert.True(rig.Data.isPause);
        Assert.Single(rig.View.SelectedView!.selectedCellList);
        Assert.Equal(0, GameGlobalDataModel.GetInstance().GamePropBack);
    }

    /// <summary>
    /// Finds the tip by its displayed words, falling back to the key when there is no translation;
    /// the language cache should therefore be loaded first.
    /// </summary>
    private static bool TipShown(RisingRig rig, string key)
    {
        string text = LauguageMgr.GetInstance().ShowText(key) ?? key;
        return rig.View.Node.GetComponentsInChildren<Text>(true).Any(t => t.Value == text);
    }

    /// <summary>
    /// The tray has seven seats, eight with the extra one. Six tiles and two more make eight and
    /// fit only with the extra seat; six and a group of three make nine. A refused hint leaves the
    /// stock at 3, a used one lowers it to 2.
    /// </summary>
    [Theory]
    // Six kinds taken, no extra seat: no room for a triple.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, new[] { 1, 1 }, false, true)]
    // With the extra seat the search goes on and takes the two that complete the first kind.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, new[] { 1, 1 }, true, false)]
    // Three pairs on show and no tile completes them: the search offers a whole group of three, which does not fit.
    [InlineData(new[] { 1, 1, 2, 2, 3, 3 }, new[] { 9, 9, 9 }, false, true)]
    public void A_hint_that_cannot_fit_shows_the_tip_and_spends_nothing(int[] tray, int[] board, bool seat, bool tip)
    {
        using var rig = new RisingRig();
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        UserFileData.GetInstance().SetIntForKey(GameDef.HIT_CHANCE, 3);
        rig.Load();
        rig.ClearBoard();
        rig.MapPause(true);
        // Each tile is put in row 8 and picked at once, which fills the tray in the given order;
        // the tiles the hint may find go to row 3.
        for (int i = 0; i < tray.Length; i++) rig.View.SelectMapCell(rig.Put(i, 8, tray[i]), false);
        for (int i = 0; i < board.Length; i++) rig.Put(i, 3, board[i]);
        rig.View.SelectedView!.HasExtraAdded(seat);
        // The tray lands its tiles only while the board runs.
        rig.MapPause(false);
        rig.Forms.Seconds(1f);
        rig.View.Hint(null);
        rig.Forms.Frames(2);
        Assert.Equal(tip, TipShown(rig, "fail_tip"));
        Assert.Equal(tip ? 3 : 2, GameGlobalDataModel.GetInstance().GamePropHit);
        Assert.Equal(tray.Length + (tip ? 0 : board.Length), rig.View.SelectedView.selectedCellList.Count);
    }

    /// <summary>
    /// With two tiles the only other arrangement is a swap, so the outcome can be stated exactly; a
    /// lone tile keeps its cell. The tiles' own coordinates and the cells of mapInfo must agree
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Shuffle_leaves_a_lone_tile_and_swaps_two(int tiles)
    {
        using var rig = new RisingRig();
        UserFileData.GetInstance().SetIntForKey(GameDef.SHUFFLE_CHANCE, 1);
        rig.Load();
        rig.ClearBoard();
        var a = rig.Put(2, 4, 3);
        var b = tiles == 2 ? rig.Put(6, 7, 4) : null;
        rig.View.Shuffle(null);
        rig.Forms.Seconds(1.1f);
        if (b == null) Assert.Equal((2, 4), (a.x, a.y));
        else
        {
            Assert.Equal((6, 7, 2, 4), (a.x, a.y, b.x, b.y));
            Assert.Same(b, rig.Data.mapInfo[2, 4]);
        }
        Assert.Same(a, rig.Data.mapInfo[a.x, a.y]);
        Assert.Equal(tiles, rig.Data.Tiles.Count());
        Assert.False(rig.Data.isPause);
    }

    /// <summary>
    /// Level 299 is the last that may be skipped. A refusal must not pause the board either, since
    /// no form would come up to resume it.
    /// </summary>
    [Theory]
    [InlineData(300, false)]
    [InlineData(299, true)]
    public void Skip_is_refused_at_event_level_300(int level, bool opens)
    {
        using var rig = new RisingRig();
        rig.Load();
        EventGameDataModel.GetInstance().CurEventGameLevel = level;
        rig.View.Skip(null);
        Assert.Equal(opens, rig.Opened.Contains(GamePlayLayer.CoinSkipForm));
        Assert.Equal(opens, rig.Data.isPause);
    }

    [Fact]
    public void A_second_tap_on_the_closing_target_panel_does_nothing()
    {
        using var rig = new RisingRig();
        rig.FixDraws();
        rig.Load(play: false);
        // At 0.9 s the panel is up and its own close is still to come, so both taps and that close
        // compete to begin play.
        rig.Forms.Seconds(0.9f);
        Assert.True(rig.View.Node.Find("TargetView")!.ActiveSelf);
        rig.View.TargetConfirmed();
        rig.View.TargetConfirmed();
        // The panel's own close at 1.5 s comes too: play begins once, with one row inserted.
        rig.Forms.Seconds(2f);
        Assert.True(rig.Data.hasStarted);
        // Four rows of eight, 5 to 8. Beginning play twice would insert another row and make it
        // 40.
        Assert.Equal(32, rig.Data.Tiles.Count());
        Assert.All(rig.Data.Tiles, c => Assert.InRange(c.y, 5, 8));
    }

    [Fact]
    public void The_developer_win_button_stays_hidden_without_the_developer_switch()
    {
        // The switch is static and outlives the rig, so its former value is put back in the
        // finally block.
        bool was = GameTest.DeveloperSwitch;
        GameTest.DeveloperSwitch = false;
        try
        {
            using var rig = new RisingRig();
            // The home page test flag is turned on so that the developer switch alone can keep the
            // button hidden.
            GameTest.Ins.HomePageTest = true;
            rig.Load();
            Assert.False(rig.View.Node.Find("TopArea")!.Find("EndTest")!.ActiveSelf);
        }
        finally { GameTest.DeveloperSwitch = was; }
    }
}
