/*
 * Checks how EventGameLayer picks a level's mode, makes or keeps its view, and moves the event on
 * after a win or a skip; the last test covers the play file that the views share. Most tests build
 * an EventHostRig with a one-row level table, send the notification a player's action would cause,
 * and compare the recorded calls, the opened forms and the stored keys. The mode record in the
 * store links the steps: a record for the level decides the mode, and without one the row is drawn
 * and the result is written back.
 */
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.EventGames;

[Collection("GameState")]
public class EventLevelHostTests
{
    /// <summary>
    /// One table row for levels 1 to 20 with variant 0 and shapes 40 to 80; only the gameplay
    /// candidates and their weights differ between tests.
    /// </summary>
    private static string Row(string gameplay, string range) => $"1,1*20,{gameplay},{range},0,10,40*80,,\n";
    /// <summary>
    /// The raw mode records, each written as event*level*mode*fallback and closed by "^".
    /// </summary>
    private static string Modes => GameStateSandbox.Store.GetStringForKey(GameDef.EVENT_LEVEL_MODE, "");

    [Theory]
    // Weights 0, 0: the first candidate.
    [InlineData("1*2", "0*0", false)]
    // Candidates 2 and 1 weighted 0 and 5: always the board.
    [InlineData("2*1", "0*5", false)]
    // A sole falling-board candidate, never drawn fresh: the board with the fallback variants and shape.
    [InlineData("3", "1", true)]
    // Lists of different lengths: the same fallback.
    [InlineData("1*2", "5", true)]
    public void A_drawn_mode_is_remembered_and_a_mode_that_cannot_be_drawn_plays_the_fallback_board(string gameplay, string range, bool fallback)
    {
        using var rig = new EventHostRig(Row(gameplay, range));
        // Repeats the draw under 25 seeds, since a single one could give the expected mode by
        // luck.
        for (int seed = 0; seed < 25; seed++)
        {
            GameRandom.InitState(seed);
            // A record of another level: this level draws afresh.
            EventHostRig.Game.SetLevelMode(EventHostRig.EventId, 0, 1, 0);
            rig.Layer.SetLevelInfo(4);
            var info = rig.View.Levels[^1];
            Assert.Equal(EventGameMode.Normal, EventHostRig.Game.currentGameMode);
            // Event 7, level 4, mode 1; the last field is 1 only when the fallback board was used.
            Assert.Equal(fallback ? "7*4*1*1^" : "7*4*1*0^", Modes);
            // A normal draw keeps the row's shapes 40 to 80, while the fallback puts 30 to 165 in
            // their place, along with three equally weighted variants in place of the row's single
            // one.
            Assert.Equal(fallback ? new[] { 30, 165 } : new[] { 40, 80 }, info.Shape);
            if (!fallback) continue;
            Assert.Equal(new[] { 0, 1, 2 }, info.Model);
            Assert.Equal(new[] { 10, 10, 10 }, info.ModelRange);
        }
        // One view for every level: the mode never changed.
        Assert.Single(rig.Views);
    }

    [Fact]
    public void A_remembered_mode_holds_for_its_level_only_and_each_event_keeps_its_own_record()
    {
        using var sandbox = new GameStateSandbox();
        GameStateSandbox.Store.SetStringForKey(GameDef.EVENT_LEVEL_MODE, "7*4*3*0^12*2*1*0^7*9*2*0^");
        // Dropped after the store is written, so that the next GetInstance builds a model that has
        // not cached any earlier records.
        EventGameDataModel.Instance = null;
        var game = EventGameDataModel.GetInstance();
        Assert.Equal(-1, game.CurEventGameLevel);
        // Event 7's first record counts.
        Assert.Equal(new EventGameDataModel.LevelMode(4, 3, 0), game.GetCurLevelMode(7, 4));
        // A record for level 9 is in the store, but it is event 7's second one. The first is for
        // level 4, so level 9 counts as having none.
        Assert.Equal(EventGameDataModel.NoLevelMode, game.GetCurLevelMode(7, 9));

        game.CurconfigID = 7;
        // The row offers only mode 1, so DownGame can come only from the stored record "7*4*3*0".
        var row = LevelConfigInfo.Parse(CSVTable.CreateTable("t", EventHostRig.Header + Row("1", "10"))!["1"]!, 4);
        Assert.Equal(EventGameMode.DownGame, EventGameLayer.ChooseMode(row));
        row = LevelConfigInfo.Parse(CSVTable.CreateTable("t", EventHostRig.Header + Row("1", "10"))!["1"]!, 5);
        Assert.Equal(EventGameMode.Normal, EventGameLayer.ChooseMode(row));
        // Level 5 had no record and was drawn from the row. The write replaces event 7's first
        // record in place, drops its second and leaves event 12's as it was.
        Assert.Equal("7*5*1*0^12*2*1*0^", Modes);
        // Keeps a later test from picking up a model filled from this sandbox's store.
        EventGameDataModel.Instance = null;
    }

    [Fact]
    public void Only_a_remembered_choice_plays_the_falling_board()
    {
        // The row offers only mode 2, so mode 3 cannot have come from a draw.
        using var rig = new EventHostRig(Row("2", "10"));
        EventHostRig.Game.SetLevelMode(EventHostRig.EventId, 3, 3, 0);
        rig.Layer.SetLevelInfo(3);
        Assert.Equal(EventGameMode.DownGame, EventHostRig.Game.currentGameMode);
        Assert.Equal("DownGame", rig.View.Node.Name);
        Assert.Equal("7*3*3*0^", Modes);
        // A mode without a view is refused, and the view already in place stays the only one.
        Assert.False(rig.Layer.ChangeEventMode(EventGameMode.None));
        Assert.Single(rig.Views);
        Assert.Contains(EventGameMode.DownGame, EventGameLayer.BuiltModes);
    }

    [Fact]
    public void A_board_view_made_by_the_entry_starts_itself_and_a_kept_one_is_told_of_the_entry()
    {
        using var rig = new EventHostRig(Row("1", "10"));
        // Set beforehand, so that finding it false afterwards shows that entering the event clears
        // it.
        GameStateSandbox.Model.EventOverToMain = true;
        rig.Send(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME, 2);
        Assert.Equal(new[] { "InitGame", "LoadLevelInfo" }, rig.View.Calls);
        Assert.False(GameStateSandbox.Model.EventOverToMain);
        Assert.Equal(2, EventHostRig.Game.CurEventGameLevel);

        rig.Send(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN);
        Assert.False(rig.Layer.Node.ActiveSelf);
        rig.Send(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME, 2);
        Assert.True(rig.Layer.Node.ActiveSelf);
        // The list covers both entries. The second adds no InitGame and ends with MainToGame,
        // which the first did not call because the view had only just been made.
        Assert.Equal(new[] { "InitGame", "LoadLevelInfo", "ClearLevelInfo", "LoadLevelInfo", "MainToGame" }, rig.View.Calls);
        Assert.Single(rig.Views);
    }

    [Fact]
    public void A_win_moves_the_event_on_and_ends_at_the_end_screen_after_its_prompts()
    {
        using var rig = new EventHostRig(Row("1", "10"));
        var model = GameStateSandbox.Model;
        if (model.PigPackStateInfoDic.TryGetValue(11, out var pig)) pig.State = 0;
        GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true);
        rig.Send(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME, 4);
        // Both counters start above zero, so the zeros after the win come from a reset.
        model.CurEventGameLevelFailCount = 2;
        model.CurEventLevelReviveCount = 1;
        int mainLevel = model.CurLevel;

        rig.Send(ApplicationFacade.CMD_EVENTGAME_SUC);
        // The key ends in the event's id and holds the level to play next: winning 4 stores 5.
        Assert.Equal(5, GameStateSandbox.Store.GetIntForKey("key4_7", 0));
        Assert.Equal((0, 0), (model.CurEventGameLevelFailCount, model.CurEventLevelReviveCount));
        Assert.Equal(1, GameStateSandbox.Store.GetIntForKey(GameDef.EVENT_CLEAR_COUNT, 0));
        Assert.Equal(mainLevel, model.CurLevel);

        // The end of the level is spread over time, so the prompts, the form and the return are
        // checked only after these frames.
        rig.Host.RunSeconds(2.5f);
        Assert.Equal(0, rig.Watch.Received.First(n => n.Name == ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER).Body);
        // Being the first two names recorded puts both prompts ahead of the show-over
        // notification, in this order.
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL, ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP },
            rig.Watch.Received.Select(n => n.Name).Take(2));
        Assert.Contains(GamePlayLayer.WinForm, rig.Opened);
        // No end screen here: the player goes back to the event as its buttons would.
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN));
        Assert.True(model.EventOverToMain);
    }

    [Theory]
    [InlineData(EventGameMode.RisingGame)]
    [InlineData(EventGameMode.DownGame)]
    public void A_won_mini_game_level_ends_at_the_event_won_form_with_its_items(EventGameMode mode)
    {
        using var rig = new EventHostRig(Row("1", "10"));
        rig.Send(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME, 4);
        rig.View.Data.ThemeScore = 4;
        // Changes only the mode in the model; the view made at the entry stays, and its theme
        // score of 4 is what the form has to receive.
        EventHostRig.Game.currentGameMode = mode;
        GameOverLayer_Event? form = null;
        // Unlike the rig's opener, this one returns a real node with the form on it, so the layer
        // has something to hand the theme score to.
        rig.Layer.FormOpener = name =>
        {
            rig.Opened.Add(name);
            var node = new Node(name);
            form = node.AddComponent<GameOverLayer_Event>();
            return node;
        };
        rig.Layer.ShowOver(0);
        Assert.Equal(new[] { GameOverLayer_Event.FormName_ }, rig.Opened);
        Assert.Equal(4, form!.ThemeScore);
        form.Node.DestroyImmediate();
    }

    [Fact]
    public void Skipping_goes_on_in_the_same_view_and_skipping_the_last_level_returns_to_the_event()
    {
        using var rig = new EventHostRig(Row("1", "10"), levelCount: 20);
        var model = GameStateSandbox.Model;
        // One level before the last of 20, so the first skip still has a level to go to and the
        // second does not.
        rig.Send(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME, 19);
        model.CurEventGameLevelFailCount = 3;
        rig.Send(ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL);
        Assert.Equal(20, EventHostRig.Game.CurEventGameLevel);
        Assert.Equal("SkipLevel", rig.View.Calls[^1]);
        Assert.Equal(0, model.CurEventGameLevelFailCount);

        // Emptied so that the final check covers the second skip alone. That skip stores 21, one
        // past the last level, and returns to the event without calling the view.
        rig.View.Calls.Clear();
        rig.Send(ApplicationFacade.CMD_EVENTGAME_FAIL_SKIP);
        Assert.Equal(21, GameStateSandbox.Store.GetIntForKey("key4_7", 0));
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN));
        Assert.True(model.EventOverToMain);
        Assert.Empty(rig.View.Calls);
    }

    [DebugBuildFact]
    public void The_skip_key_works_only_with_the_developer_switch()
    {
        using var rig = new EventHostRig(Row("1", "10"));
        rig.Layer.SetLevelInfo(3);
        GameTest.DeveloperSwitch = false;
        rig.Backend.PressKey("D");
        // The frames give the layer a chance to read the key. The press made while the switch is
        // off must not count later, hence exactly one skip after the second press.
        rig.Host.Run(2);
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL));
        try
        {
            GameTest.DeveloperSwitch = true;
            rig.Backend.PressKey("D");
            rig.Host.Run(2);
            Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL));
        }
        finally { GameTest.DeveloperSwitch = false; }
    }

    /// <summary>
    /// Records are joined by "@" and their fields by "#"; the file holds "A#1#x@B#2#y" before the
    /// tested write. "B#2#z#w" finds B#2 and replaces it, "B#2#5" takes it out, "D#3#q#r" matches
    /// nothing and is appended, and "abc", lacking the two key fields, changes nothing.
    /// </summary>
    [Theory]
    [InlineData("B#2#z#w", "A#1#x@B#2#z#w")]
    [InlineData("B#2#5", "A#1#x")]
    [InlineData("D#3#q#r", "A#1#x@B#2#y@D#3#q#r")]
    [InlineData("abc", "A#1#x@B#2#y")]
    public void A_play_file_record_replaces_removes_or_joins_the_record_of_its_first_two_fields(string write, string after)
    {
        using var sandbox = new GameStateSandbox();
        string path = Path.Combine(sandbox.Dir, "GameEventData.dat_7");
        var view = new Node("view").AddComponent<RecordingView>();
        view.SavePlayDataFile("A#1#x", path);
        view.SavePlayDataFile("B#2#y", path);
        view.SavePlayDataFile(write, path);
        // Reading waits for the writer.
        Assert.Equal(after.Length > EventGamePlayBaseView.MinFileLength ? after : "null", view.LoadPlayData(path));
        Assert.Equal(after, File.ReadAllText(path));
        Assert.Equal("null", view.LoadPlayData(Path.Combine(sandbox.Dir, "none")));
        view.Node.DestroyImmediate();
    }
}
