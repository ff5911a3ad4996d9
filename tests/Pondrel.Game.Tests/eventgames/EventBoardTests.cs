/*
 * Drives the event board, a GamePlayEventLayer and a GamePlayEvent view on one root node, through
 * level loads, tile clicks and frames without a screen. EventBoardRig builds the global game
 * state, the host and the nodes, and gives the layer an in-memory shape table, in-memory player
 * values and a form opener that only notes names. A test adds shapes to the rig, usually calls
 * Load, steps the host, and then reads the layer, its proxy, the key store or the recorded
 * notifications. The singletons behind all this outlive a rig, so each test makes its own and
 * disposes it.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>
/// The event board (adapter and screen on one plain node tree) on a headless host, with its shapes in memory, its
/// proxy's player values in memory and the forms it opens noted; event 7's level 5 unless a test says otherwise.
/// </summary>
internal sealed class EventBoardRig : IDisposable
{
    public const int EventId = 7;
    public readonly GameStateSandbox Sandbox;
    public readonly GameHost Host;
    public readonly GamePlayEventLayer Layer;
    public readonly GamePlayEvent View;
    public readonly MemoryShapeTable Shapes = new();
    /// <summary>
    /// Answers every difficulty lookup with the same row, whatever the argument; a test that needs
    /// other figures replaces DiffSource before it asks the proxy.
    /// </summary>
    public readonly InMemoryGamePlayPlayerValues Values = new() { DiffSource = _ => new DifficultyRow([3, 4, 3], [2, 1, 0.5f], 1, 2, 3, 1, 5, 5) };
    public readonly List<string> Opened = new();
    /// <summary>
    /// Hears only the three notifications named at its construction, so Count gives 0 for any other
    /// name even if it was sent.
    /// </summary>
    public readonly RecordingMediator Watch;

    public EventBoardRig(Action? before = null)
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        GameRoot.Renew();
        Sandbox = new GameStateSandbox();
        CellPoolManager.Instance = null;
        Host = new GameHost(new HeadlessBackend());
        // Runs once the sandbox and the host exist but before the event is selected and the nodes
        // are built, so what it changes is already in place when the layer is set up.
        before?.Invoke();
        var game = EventGameDataModel.GetInstance();
        game.CurconfigID = EventId;
        game.currentGameMode = EventGameMode.Normal;
        // The rig lays out only the nodes the rules use; the screen names the others it misses.
        TestLog.ExpectErrors("GamePlayEventLayer: the layout of 'GamePlayEventLayer' has no node");
        var root = new Node("GamePlayEventLayer");
        var map = Child(root, "MapRoot", new Vector2(0, 250));
        // One child per layer index, named "0" up to MaxLayerCount - 1.
        for (int i = 0; i < GamePlayDataModel.MaxLayerCount; i++) Child(map, i.ToString(), Vector2.Zero);
        Child(Child(root, "SelectRoot", new Vector2(0, -700)), "SelectCell", Vector2.Zero);
        Child(root, "SelectEnter", Vector2.Zero);
        Child(root, "scoreprogress", Vector2.Zero).AddComponent<Image>();
        Child(root, "scoreNum", Vector2.Zero).AddComponent<Text>();
        Child(root, "LevelNum", Vector2.Zero).AddComponent<Text>();
        var theme = Child(root, "ThemeScore", Vector2.Zero);
        Child(theme, "Theme", new Vector2(300, 800)).AddComponent<Image>();
        Child(theme, "Score", Vector2.Zero).AddComponent<Text>();
        View = root.AddComponent<GamePlayEvent>();
        Layer = root.AddComponent<GamePlayEventLayer>();
        // Returning null means that no form node exists; a test sees only the name that was asked
        // for.
        Layer.FormOpener = name => { Opened.Add(name); return null; };
        Layer.Proxy.PlayerValues = Values;
        Layer.Proxy.LoadMapCellPool(Shapes);
        ((GamePlayDataModelEventProxy)Layer.Proxy).DifficultyAdjust = _ => 0;
        // Called only after the opener, the player values and the shapes are replaced, so the view
        // starts with the rig's versions. The recorder is registered afterwards and so misses
        // whatever InitGame sends.
        View.InitGame();
        Watch = new RecordingMediator("EventBoardWatch", null, ApplicationFacade.CMD_EVENTGAME_SUC, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE);
        GameStateSandbox.Facade.RegisterMediator(Watch);
    }

    private static Node Child(Node parent, string name, Vector2 at)
    {
        var n = new Node(name);
        n.SetParent(parent);
        n.LocalPosition = at;
        return n;
    }

    /// <summary>
    /// A key that was never written reads as "", so a comparison with "" cannot tell a missing key
    /// from an empty value.
    /// </summary>
    public static string Store(string key) => GameStateSandbox.Store.GetStringForKey(key, "");
    public int Count(string name) => Watch.Received.Count(n => n.Name == name);

    /// <summary>The level's row given to the view as the host does.</summary>
    public void Load(int level, int[] model, int[] modelRange, int[] shape) =>
        View.LoadLevelInfo(new LevelConfigInfo { EventID = EventId, Level = level, Model = model.ToList(), ModelRange = modelRange.ToList(), Shape = shape });

    /// <summary>
    /// The recorder leaves first, so teardown adds nothing to it, and the layer goes while the host
    /// and the sandbox still exist. A test may have destroyed the layer itself, hence the check.
    /// The pool instance, tStart and the game root are static and are reset so that the next rig
    /// does not inherit them.
    /// </summary>
    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("EventBoardWatch");
        if (!Layer.IsDestroyed) Layer.Node.DestroyImmediate();
        Host.Dispose();
        Sandbox.Dispose();
        CellPoolManager.Instance = null;
        GamePlayLayer.tStart = false;
        GameRoot.Renew();
    }
}

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which the shared
/// static game state requires.
/// </summary>
[Collection("GameState")]
public class EventBoardTests
{
    /// <summary>
    /// Nine tiles, which is exactly three triples, so a board of this shape can be cleared
    /// completely.
    /// </summary>
    private static readonly string Nine = BoardFixtures.Rect(9, 1);

    [Fact]
    public void A_remembered_board_of_the_level_is_played_as_it_was_and_another_level_draws_its_own()
    {
        using var rig = new EventBoardRig();
        rig.Shapes.Add(40, Nine);
        // The record reads level, variant, shape: level 5, variant 1 (GameSpecial_1), shape 100.
        // The row loaded next offers only variant 0, so getting variant 1 back proves that the
        // record was used and nothing was drawn. For the same reason neither the used shapes nor
        // the tip record is written.
        GameStateSandbox.Model.SetGamePlayStateEvent(7, "5*1*100");
        rig.Load(5, new[] { 0 }, new[] { 10 }, new[] { 1, 99 });
        Assert.Equal((GamePlayState.GameSpecial_1, 100), (rig.Layer.BoardVariant, rig.Layer.BoardShape));
        Assert.Equal(("", ""), (EventBoardRig.Store(GameDef.GAMEPLAY_STATE_EVENT_SHAPE), EventBoardRig.Store(GameDef.NEW_MODEL_TIP)));

        // Level 6 does not match the recorded 5, so the board is drawn. The row's only variant is
        // 0, and 40 is the only shape in the table between 1 and 99, which gives the new record
        // "6*0*40".
        rig.Load(6, new[] { 0 }, new[] { 10 }, new[] { 1, 99 });
        Assert.Equal((GamePlayState.GameNormal, 40), (rig.Layer.BoardVariant, rig.Layer.BoardShape));
        Assert.Equal("6*0*40", GameStateSandbox.Model.GetGamePlayStateEvent(7));
        Assert.Equal("40*", EventBoardRig.Store(GameDef.GAMEPLAY_STATE_EVENT_SHAPE));
    }

    [Fact]
    public void A_new_variant_is_explained_once_and_the_last_twenty_shapes_are_kept()
    {
        using var rig = new EventBoardRig();
        rig.Shapes.Add(40, Nine);
        for (int i = 0; i < 3; i++)
        {
            // "x" is also what a won level leaves behind; it matches no level, so each of the
            // three passes draws again instead of replaying the board of the pass before.
            GameStateSandbox.Model.SetGamePlayStateEvent(7, "x");
            // The weights 0, 0, 5 leave variant 2 as the only one that can come up, whatever the
            // random state.
            rig.Load(5, new[] { 0, 1, 2 }, new[] { 0, 0, 5 }, new[] { 1, 99 });
            Assert.Equal(GamePlayState.GameSpecial_2, rig.Layer.BoardVariant);
        }
        // Three loads drew the same variant but opened the help form once: the stored tip record
        // keeps the later loads from opening it again.
        Assert.Equal(new[] { GamePlayEventLayer.HelpForm }, rig.Opened);
        Assert.Equal("*1_2", EventBoardRig.Store(GameDef.NEW_MODEL_TIP));

        // Saves 21 shapes on top of the 40 left by the loads. Only the newest 20 stay, oldest
        // first, so both 40 and 100 have dropped out.
        for (int s = 100; s <= 120; s++) GamePlayEventLayer.SaveShape(s);
        Assert.Equal(Enumerable.Range(101, 20), GamePlayEventLayer.GetUsedShape());
    }

    [Theory]
    // FirstRange 8^10, p 3, q 4, power 2, 1 failure at 1 each: 8 + 1, 9 + 1 or 10 + 1 by the draw.
    [InlineData(20, 2f, 1, new[] { 9, 10, 11 })]
    // The same sum lowered to 3: raised to 4 for levels 6 to 15, to 6 elsewhere.
    [InlineData(10, -6f, 1, new[] { 4 })]
    [InlineData(20, -6f, 1, new[] { 6 })]
    public void The_kind_count_follows_the_event_power_and_failures(int level, float power, int fails, int[] possible)
    {
        using var rig = new EventBoardRig();
        rig.Shapes.Add(40, BoardFixtures.Rect(12, 4), firstRange: "8^10");
        // Same figures as the rig's own row except for the second list, which is all zeros here.
        rig.Values.DiffSource = _ => new DifficultyRow([3, 4, 3], [0, 0, 0], 1, 2, 3, 1, 5, 5);
        rig.Values.CurPlayerPower = power;
        rig.Values.CurLevelFailCount = fails;
        var seen = new HashSet<int>();
        // Sixty fixed seeds keep the test repeatable and give each possible value many chances to
        // appear. Comparing the whole set checks both that every expected count came up and that
        // no other did.
        for (int seed = 0; seed < 60; seed++)
        {
            GameRandom.InitState(seed);
            seen.Add(rig.Layer.Proxy.GetFirstCircleRandImageTypeByLevel(level, 40));
        }
        Assert.Equal(possible, seen.Order());
        // Never above a third of the shape's tiles.
        rig.Shapes.Add(41, BoardFixtures.Rect(9, 3), firstRange: "8^10");
        // Nine by three makes 27 tiles, so the limit is 9. It bites in the first case, where the
        // same draw could otherwise give 10 or 11; the other two cases are already below it.
        Assert.True(rig.Layer.Proxy.GetFirstCircleRandImageTypeByLevel(level, 41) <= 9);
    }

    [Fact]
    public void Theme_tiles_raise_the_theme_score_to_at_most_fifteen()
    {
        using var rig = new EventBoardRig();
        // One short of the limit: at one point a tile the three tiles would bring the score to 17,
        // so a result of 15 shows the cap at work.
        rig.Layer.Proxy.ThemeScore = 14;
        var tiles = Enumerable.Range(0, 3).Select(_ => (CellInfoBase)new CellInfo(0, 0, 26, null, CellState.Clear)).ToList();
        rig.View.ThemeCellClearAnim(tiles);
        Assert.Equal(15, rig.Layer.Proxy.ThemeScore);
        // The proxy and the view's data each expose the score, and both have to show the capped
        // value.
        Assert.Equal(15, rig.View.Data.ThemeScore);
    }

    [Fact]
    public void A_level_plays_from_its_own_file_and_a_win_goes_to_the_host_leaving_the_main_game_alone()
    {
        using var rig = new EventBoardRig();
        GameRandom.InitState(2);
        rig.Shapes.Add(40, Nine);
        var model = GameStateSandbox.Model;
        if (model.PigPackStateInfoDic.TryGetValue(11, out var pig)) pig.State = 0;
        // Taken before the event level starts, so the comparison after the win shows that the main
        // game's level and win count did not move.
        int mainLevel = model.CurLevel, mainWins = model.CurPlaySuccessCount;
        rig.Load(5, new[] { 0 }, new[] { 10 }, new[] { 1, 99 });
        rig.Host.RunFrame();
        // The event id is appended directly to the file name, so the path of event 7 ends in
        // "dat7".
        Assert.Equal(Path.Combine(model.EventDataRootPath, "gamePlayEvent.dat7"), rig.Layer.GamePlayDataFilePath);
        Assert.EndsWith(Path.Combine("EventData", "gamePlayEvent.dat7"), rig.Layer.GamePlayDataFilePath);
        Assert.Equal("5", SceneHelper.FindTheChildNode(rig.Layer.Node, "LevelNum")!.GetComponent<Text>()!.Value);
        Assert.Equal(40, rig.Layer.Proxy.GetCurShapeIndex());

        var tiles = rig.Layer.Proxy.Data.CurPlayShapeData[0].mapData;
        // Integer division gives the types 1,1,1,2,2,2,3,3,3, so clicking in list order completes
        // a triple with every third click and the bar never fills up.
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = 1 + i / 3;
        // Walks a copy, because enumerating mapData itself would throw if a click changed the
        // list.
        foreach (var c in tiles.ToList()) rig.Layer.CellClick(c.cellObject!);
        // Stops at the win or after 600 frames, so a board that never finishes fails the next
        // assertion instead of hanging the run.
        for (int i = 0; i < 600 && !rig.Layer.IfSuccess; i++) rig.Host.RunFrame();
        Assert.True(rig.Layer.IfSuccess);
        Assert.Equal((1, 1), (rig.Count(ApplicationFacade.CMD_EVENTGAME_SUC), rig.Count(ApplicationFacade.CMD_LEVEL_ACCOMPLISHED)));
        // The win replaces the remembered board, so loading the level again would not bring back
        // the one just cleared.
        Assert.Equal("x", model.GetGamePlayStateEvent(7));
        Assert.Equal((mainLevel, mainWins), (model.CurLevel, model.CurPlaySuccessCount));
        Assert.False(File.Exists(rig.Layer.GamePlayDataFilePath)); // the win waits for the file to go

        // The board emptied before its last triples cleared: their star comes after the win was announced,
        // and the end screen still gets it.
        int atWin = rig.View.Data.StarCount;
        // StarCount was read before this second of frames: it is 0 at the win and 1 once the last
        // triples have cleared. EndScreenData is asked only afterwards and has to report the later
        // value.
        rig.Host.RunSeconds(1f);
        var host = new Node("host").AddComponent<EventGameLayer>();
        Assert.Equal(1, host.EndScreenData(rig.View).StarCount);
        Assert.Equal(0, atWin);
        host.Node.DestroyImmediate();
    }

    [DebugBuildFact]
    public void The_developer_skip_asks_the_event_host_and_leaves_the_main_level()
    {
        using var rig = new EventBoardRig();
        rig.Shapes.Add(40, Nine);
        // The rig's own recorder does not listen for the skip notification, so the test registers
        // a second one and removes it in the finally block.
        var skips = new RecordingMediator("EventBoardSkips", null, ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL);
        GameStateSandbox.Facade.RegisterMediator(skips);
        // The switch is static, so its value is kept and put back even when an assertion fails;
        // otherwise later tests would run with it on.
        bool was = GameTest.DeveloperSwitch;
        try
        {
            GameTest.DeveloperSwitch = true;
            var model = GameStateSandbox.Model;
            model.CurLevel = 40;
            rig.Load(5, new[] { 0 }, new[] { 10 }, new[] { 1, 99 });
            rig.Host.RunFrame();
            rig.Layer.TestSkipFunc();
            // Gives anything the skip has put off time to happen, so an unwanted change of the
            // main level or a second notification would be seen.
            rig.Host.RunSeconds(0.5f);
            Assert.Equal(40, model.CurLevel);
            Assert.Single(skips.Received);
        }
        finally
        {
            GameTest.DeveloperSwitch = was;
            GameStateSandbox.Facade.RemoveMediator("EventBoardSkips");
        }
    }

    [Fact]
    public void A_full_bar_offers_the_event_revive_and_a_declined_revive_counts_an_event_failure()
    {
        using var rig = new EventBoardRig();
        rig.Shapes.Add(40, BoardFixtures.Rect(12, 1));
        rig.Load(5, new[] { 0 }, new[] { 10 }, new[] { 1, 99 });
        rig.Host.RunFrame();
        var tiles = rig.Layer.Proxy.Data.CurPlayShapeData[0].mapData;
        // The first seven tiles get seven different types, so clicking them fills the bar without
        // completing a triple. The other five are never clicked.
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = i < 7 ? i + 1 : 1;
        for (int i = 0; i < 7; i++) rig.Layer.CellClick(tiles[i].cellObject!);
        // Runs frames until the offer arrives; the time limit turns a missing offer into a named
        // failure.
        Waiting.Until(() => rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE) > 0, rig.Host.RunFrame, "the full bar's revive offer", TimeSpan.FromSeconds(30));
        Assert.True(rig.Layer.IfFail, $"bar {rig.Layer.CurSelectCell.Count}");
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_EVENTGAME_FAIL_REVIVE));
        // Read after the bar has filled, so the comparison below covers only what declining the
        // revive does.
        int mainFails = GameStateSandbox.Model.CurPlayCount;
        // Called directly in place of the player's refusal. The failure must land in the event's
        // player values and not in the main game's play count.
        rig.View.GameFail();
        Assert.Equal(1, rig.Values.CurLevelFailCount);
        Assert.Equal(mainFails, GameStateSandbox.Model.CurPlayCount);
    }
}
