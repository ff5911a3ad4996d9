/*
 * Drives the game's start-up, loading and first screens through a headless host and checks what
 * has been reached after a given frame, time or event. The constructor points process-wide
 * settings at a sandbox folder and a recording platform, and Dispose puts them back. A test
 * prepares the save first, then builds the scene and advances it with _host, mostly through
 * FramesUntil, which runs frames until a condition holds. Results are read from the shared game
 * models, the cached forms, the files under the sandbox folder and the notifications kept by
 * _notes. Tests that play a second start on the same folder must remove _notes, dispose the host
 * and restart the sandbox, in that order, before calling NewHost.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.Tests.App;

/// <summary>A stand-in main page whose tab lists the tests report ready by hand.</summary>
[TemplateComponent]
public sealed class StandInMainLayer : BaseUIForm { }

/// <summary>The real start-up and loading in a headless scene, on the shipped archives and the hosted content.</summary>
[Collection("GameState")]
public sealed class GameLoadingLayerTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// values from before the constructor overwrites them.
    /// </summary>
    private readonly string _oldStreaming = Application.StreamingPath;
    private readonly string _oldContent = ContentHostSettings.ContentAddress;
    private readonly RecordingNativePlatform _sdk = new();
    private readonly IDisposable _scope;
    /// <summary>
    /// Not readonly, because the tests with a second start dispose this host and put a new one
    /// here.
    /// </summary>
    private GameHost _host;
    /// <summary>
    /// Replaced by NewHost together with the host, so it holds only the notifications of the
    /// current start.
    /// </summary>
    private RecordingMediator _notes = null!;

    /// <summary>
    /// The settings, the platform scope and its answers are in place before NewHost runs, so the
    /// host is created under the test's values and not the previous ones.
    /// </summary>
    public GameLoadingLayerTests()
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        ContentHostSettings.ContentAddress = "";
        _scope = QVSDK.UseScopedPlatform(_sdk);
        // The platform answers with the sandbox folder, the same one Stored resolves against,
        // which lets the tests look on disk for what the game writes.
        _sdk.Answer("GInPth", _state.Dir).Answer("gtAMy", 4096L);
        _host = NewHost();
    }

    /// <summary>
    /// Gives the new host a fresh GameRoot and registers a new recorder on the facade. The previous
    /// recorder has to be removed first, since the field that names it is overwritten here.
    /// </summary>
    private GameHost NewHost()
    {
        var host = new GameHost(new HeadlessBackend(), GameRoot.Renew());
        Screen.SetResolution(1080, 1920);
        // Only these two notifications are subscribed to; asking Received about another name would
        // give false whether or not it was sent.
        _notes = new RecordingMediator("LoadingNotes", null, ApplicationFacade.CMD_GAME_LOAD_SUC, ApplicationFacade.CMD_LOADING_TO_GAMEPLAY);
        GameStateSandbox.Facade.RegisterMediator(_notes);
        return host;
    }

    /// <summary>
    /// Undoes the set-up from the inside out: the recorder and the host go while the platform scope
    /// and the test settings still apply, then the settings return, and the sandbox goes last
    /// because the host worked on its folder.
    /// </summary>
    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(_notes.MediatorName);
        _host.Dispose();
        GameRoot.Renew();
        _scope.Dispose();
        Application.StreamingPath = _oldStreaming;
        ContentHostSettings.ContentAddress = _oldContent;
        _state.Dispose();
    }

    /// <summary>
    /// The second argument completes the phrase "loading to get to ...", so pass a noun phrase such
    /// as "the logo".
    /// </summary>
    private void FramesUntil(Func<bool> done, string what) => Waiting.Until(done, () => _host.RunFrame(), "loading to get to " + what);

    /// <summary>
    /// Null both before the loading form is first cached and after loading has closed it; the tests
    /// wait on either change, so it matters which side of loading a test is on.
    /// </summary>
    private static GameLoadingLayer? Loading => UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMELOADING) as GameLoadingLayer;
    /// <summary>
    /// Searches everything recorded since the last NewHost, so a false result means "not sent so
    /// far in this start".
    /// </summary>
    private bool Received(string name) => _notes.Received.Any(n => n.Name == name);
    private string Stored(string relative) => Path.Combine(_state.Dir, relative);

    /// <summary>Starts the game with a main page that only reports ready when the test says so.</summary>
    private GameRun StartWithStandInMainPage()
    {
        var run = GameScene.Build(Scene.Current).GetComponent<GameRun>()!;
        // The form manager may only be asked for once the start-up has made it, so the wait comes
        // before the GetInstance call.
        FramesUntil(() => run.IfLoad, "the logo");
        var ui = UIManager.GetInstance();
        ui.RegisterFormPath(GameDef.UILAYER_GAMEMAIN, GameDef.UILAYER_GAMEMAIN);
        var template = Node.CreateDetached(GameDef.UILAYER_GAMEMAIN);
        template.AddComponent<RectTransform>();
        template.AddComponent<StandInMainLayer>();
        // Showing the form once with the template and closing it again puts the test's own page
        // under the main page's name before loading comes to open it. That page never sets the
        // GameMainPageLoadSuc flags, which leaves them to the test.
        ui.ShowUIForms(GameDef.UILAYER_GAMEMAIN, GameDef.UILAYER_PATH_LAYER_1, false, template);
        ui.CloseUIForms(GameDef.UILAYER_GAMEMAIN);
        return run;
    }

    private static System.Collections.IEnumerator ReportMissionsInTheFrame(GameGlobalDataModel model)
    {
        // Puts the write off to the routine's next turn, so the flag is set inside the frame the
        // test runs and not already at StartGlobal.
        yield return null;
        model.GameMainPageLoadSuc[3] = true;
    }

    /// <summary>
    /// Paths relative to the storage folder. The first start must bring these files in, and the
    /// second must leave their write times unchanged.
    /// </summary>
    private static readonly string[] Archives =
    {
        "BackGround/background_5001.ab", "BackGround/backgroundiconpre1.ab", "BackGround/thememissionicon1.ab",
        "Images/imageiconpre1.ab", "Images/image_5001.ab", "Images/image_5002.ab",
    };

    /// <summary>
    /// Walks a new player through the whole chain: main page up, lists reported, loading closed,
    /// level 1 entered, hosted content stored, then a second start that reuses it. The order of the
    /// asserts is the point, as several states hold only for a fraction of a second.
    /// </summary>
    [Fact]
    public void A_new_player_waits_for_the_tab_lists_goes_to_level_1_and_the_first_start_fetches_the_hosted_content()
    {
        TestLog.ExpectErrors("The table not include data of this key");
        // Stops a content host left running by earlier work, so that the running and starting
        // states checked below can only come from this start.
        LocalContentHost.Stop();
        StartWithStandInMainPage();
        FramesUntil(() => Loading is { ChangeToGame: true }, "the main page");
        var model = GameGlobalDataModel.GetInstance();
        // A full second passes with the main page up and no list reported, which shows that
        // loading waits for the flags and not for time.
        _host.RunSeconds(1f);
        Assert.True(Loading!.ChangeToGame);
        Assert.False(model.IfLoadAllSuc);
        Assert.False(Received(ApplicationFacade.CMD_GAME_LOAD_SUC));
        // The local content host waits for the main page: its start shares the processor with none of the loading.
        Assert.False(LocalContentHost.IsRunning || LocalContentHost.IsStarting);

        // Sets five of the six flags and holds back index 3, so that the last one arrives from the
        // routine below.
        for (int i = 0; i < 6; i++) if (i != 3) model.GameMainPageLoadSuc[i] = true;
        // The missions list reports from a timed call, after the forms' updates: loading ends in that same frame.
        Scene.Current.Routines.StartGlobal(ReportMissionsInTheFrame(model));
        _host.RunFrame();
        Assert.True(model.GameMainPageLoadSuc[3]);
        Assert.True(model.IfLoadAllSuc);
        Assert.True(Received(ApplicationFacade.CMD_GAME_LOAD_SUC));
        Assert.True(LocalContentHost.IsStarting || LocalContentHost.IsRunning, "the loading's close starts the local content host");
        // Checked in the very frame loading ends, before the level is entered and can take nodes
        // from the pool.
        Assert.Equal(CellPoolManager.PoolCapacity, CellPoolManager.GetInstance().IdleNodeCount);
        Assert.False(model.mIfEnterGame);
        // The runtime counts collections since the process began, so only the growth from this
        // reading means something.
        int fullCollections = GC.CollectionCount(2);

        _host.RunSeconds(0.3f);
        // Loading's garbage goes before the first level adds its own: the game's peak comes at that level's start.
        Assert.True(GC.CollectionCount(2) > fullCollections, "loading's close collects its garbage");
        // Together with the next check this brackets the hand-over: not yet sent 0.3 seconds after
        // loading ended, but sent by 0.9 seconds.
        Assert.False(Received(ApplicationFacade.CMD_LOADING_TO_GAMEPLAY));
        _host.RunSeconds(0.6f);
        Assert.True(Received(ApplicationFacade.CMD_LOADING_TO_GAMEPLAY));
        Assert.True(model.mIfEnterGame);
        Assert.Null(Loading);
        // The progress record is written for a loading that takes too long; one that ends in time
        // leaves no file.
        Assert.False(File.Exists(Stored(GameLoadingLayer.ProgressFileName)));

        FramesUntil(() => Archives.All(a => File.Exists(Stored(a))) && ImagesUpdateTool.GetInstance()!.IfLocalImage(5002), "the hosted content");
        Assert.NotNull(BackgroundUpdateTool.GetInstance()!.GetMissionConfig());
        Assert.NotNull(model.mCloudConfig);
        Assert.Null(model.mCloudConfig!["1"]);

        // A second start on the same folder fetches the catalogues and no archive.
        var written = Archives.ToDictionary(a => a, a => File.GetLastWriteTimeUtc(Stored(a)));
        // The recorder is removed by its name before NewHost replaces the field, and the host is
        // gone before the sandbox restarts the state it was using.
        GameStateSandbox.Facade.RemoveMediator(_notes.MediatorName);
        _host.Dispose();
        _state.Restart();
        _host = NewHost();
        GameScene.Build(Scene.Current);
        // Entering the game is not enough here: the cloud config arrives by its own route, so the
        // wait asks for both before the files are compared.
        FramesUntil(() => GameGlobalDataModel.GetInstance().mIfEnterGame && GameGlobalDataModel.GetInstance().mCloudConfig != null, "the second start's update");
        _host.RunSeconds(0.5f);
        Assert.True(ImagesUpdateTool.GetInstance()!.IfLocalImage(5001));
        Assert.True(BackgroundUpdateTool.GetInstance()!.IfInLocalImage(5002));
        // Comparing write times catches an archive fetched again, which a check for existence
        // would miss.
        foreach (var (archive, time) in written) Assert.Equal(time, File.GetLastWriteTimeUtc(Stored(archive)));
    }

    /// <summary>
    /// Follows PacesFrames through the start: off while waiting for the logo's loads, on at the
    /// logo, off under the loading screen, on again once everything is loaded. The last part checks
    /// the limit on an unpaced wait.
    /// </summary>
    [Fact]
    public void The_waits_on_the_start_s_loads_run_unpaced_and_the_logo_and_the_main_page_at_the_frame_rate()
    {
        var run = GameScene.Build(Scene.Current).GetComponent<GameRun>()!;
        _host.RunFrame();
        Assert.False(Application.PacesFrames);
        FramesUntil(() => run.IfLoad, "the logo");
        Assert.True(Application.PacesFrames);
        FramesUntil(() => Loading != null, "the loading screen");
        Assert.False(Application.PacesFrames);
        FramesUntil(() => GameGlobalDataModel.GetInstance().IfLoadAllSuc, "the main page");
        Assert.True(Application.PacesFrames);

        // A wait that does not end is held to the frame rate again after a while.
        FramesUntil(() => Loading == null, "the loading screen's close");
        Application.UnpacedFor(GameRun.UnpacedWaits);
        // The limit is exact: after UnpacedWaits - 1 frames pacing is still off, and the single
        // frame that follows turns it back on.
        _host.Run(GameRun.UnpacedWaits - 1);
        Assert.False(Application.PacesFrames);
        _host.RunFrame();
        Assert.True(Application.PacesFrames);
    }

    /// <summary>
    /// Checks that the mission data holds both stages after the background load reports its finish,
    /// and that the log carried no warning about MissionConfig on the way there.
    /// </summary>
    [Fact]
    public void A_fresh_start_ships_the_first_season_and_reloads_the_track_once_the_hosted_second_one_is_in()
    {
        UserFileData.GetInstance().SetBoolForKey(GameDef.FIRST_HELP, true); // no level starts at once
        var complaints = new List<string>();
        void Capture(LogLevel level, string message) { if (level >= LogLevel.Warning) complaints.Add(message); }
        var loaded = new RecordingMediator("MissionLoadNotes", null, ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH);
        GameStateSandbox.Facade.RegisterMediator(loaded);
        // Log.Written outlives the test, so the handler is taken off in the finally block even
        // when a wait fails; otherwise it would go on collecting other tests' messages.
        Log.Written += Capture;
        try
        {
            GameScene.Build(Scene.Current);
            FramesUntil(() => GameGlobalDataModel.GetInstance().mIfEnterGame, "the main page");
            // In a first run the game counts the main page as shown only once the player comes back to it.
            GameGlobalDataModel.GetInstance().IfInMainLayer = true;
            FramesUntil(() => loaded.Received.Count > 0, "the mission archives");
        }
        finally
        {
            Log.Written -= Capture;
            // Dispose removes only _notes, so a test that registers a recorder of its own has to
            // remove it itself.
            GameStateSandbox.Facade.RemoveMediator(loaded.MediatorName);
        }
        var missions = MissionDataModel.GetInstance();
        Assert.True(missions.NextStageDownloaded);
        Assert.Equal(new[] { 1, 2 }, missions.StageData.Keys);
        // The star limits run on from stage to stage: the first ends at 2400 and the second at
        // 4800, another 2400 higher.
        Assert.Equal((2400, 4800), (missions.StageRange[1].maxStar, missions.StageRange[2].maxStar));
        Assert.Equal(1, missions.JBBundleID[2]);
        Assert.Equal(3, missions.JBLightColor[2].Count);
        Assert.NotNull(BackgroundUpdateTool.GetInstance()!.GetTrophyPreIcon(1, "stone_jb2"));
        Assert.DoesNotContain(complaints, c => c.Contains("MissionConfig", StringComparison.Ordinal));
    }

    /// <summary>
    /// The FIRST_HELP flag in the save makes the difference from the new player's run: the lists
    /// report in the same way, but loading ends on the home page.
    /// </summary>
    [Fact]
    public void A_player_who_won_a_level_hears_the_home_music_and_no_level_starts()
    {
        UserFileData.GetInstance().SetBoolForKey(GameDef.FIRST_HELP, true);
        StartWithStandInMainPage();
        FramesUntil(() => Loading is { ChangeToGame: true }, "the main page");
        for (int i = 0; i < 6; i++) GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[i] = true;
        // One second is longer than the 0.9 seconds within which a new player's run has sent its
        // hand-over to the level, so its absence below is meaningful.
        _host.RunSeconds(1f);
        Assert.True(GameGlobalDataModel.GetInstance().mIfEnterGame);
        Assert.False(Received(ApplicationFacade.CMD_LOADING_TO_GAMEPLAY));
        Assert.Equal(0, AudioHelper.GetInstance().mCurAudioId);
    }

    /// <summary>
    /// Steps the form by hand, without a scene start, to show its slot values: 1 once an archive
    /// has reported, then 2 and 3 as the staged slots 0 and 4 move on. Those two advance together,
    /// one stage per StepLoading call, and PreLoadEnd comes with the 3.
    /// </summary>
    [Fact]
    public void The_sound_archives_wait_for_the_first_stage_and_the_second_stage_waits_a_frame()
    {
        TestLog.ExpectErrors([.. KnownErrors.NoFormArchives, "GameLoadingLayer: the main page", "GetSingleABLoader == null, 请检查！ layer_", "ArchiveMgr/LoadAsset() no set of the file layer_"]);
        var form = new Node("loading").AddComponent<GameLoadingLayer>();
        form.LoadLayerComplete(GameDef.UILAYER_PATH_LAYER_1 + "/layer_1.ab");
        // The sprite slot does not depend on the path given: this name matches no archive, yet
        // slot 4 moves on with slot 0 below.
        form.LoadSpriteComplete("anything");
        form.LoadMusicComplete("audio/music.ab");
        form.LoadMusicComplete("audio/clip.ab");
        form.LoadLayerComplete("font/font.ab");
        foreach (var done in new Action<string>[] { form.LoadBackComplete, form.LoadIamgeComplete, form.LoadEventComplete, form.LoadEventGiftComplete }) done("");
        // Only background/themeicon has not reported yet, so this step must leave slot 0 at 1.
        form.StepLoading();
        Assert.Equal(1, form.Slots[0]);

        // The last missing report completes the first stage, and the next step takes slots 0 and 4
        // from 1 to 2 while the others stay at 1.
        form.LoadLayerComplete("background/themeicon.ab");
        form.StepLoading();
        Assert.Equal(new[] { 2, 1, 1, 1, 2, 1, 1, 1, 1 }, form.Slots);
        Assert.False(form.PreLoadEnd);

        // Writes the slots in index order with their present values, so the expected text below
        // repeats the array just checked, from layer_1 at 2 to ActivityGift at 1. Finished slots
        // are listed too, despite the heading.
        form.CreateFlie();
        Assert.Equal(
            "Not loaded: \n" +
            "Key: layer_1/layer_1, Value: 2;\nKey: background/themeicon, Value: 1;\nKey: audio/music, Value: 1;\n" +
            "Key: audio/clip, Value: 1;\nKey: sprite/sprite, Value: 2;\nKey: BackGround/new_version_bg.csv, Value: 1;\n" +
            "Key: Images/version_image.json, Value: 1;\nKey: Activity/*, Value: 1;\nKey: ActivityGift/*, Value: 1;\n\n",
            File.ReadAllText(Stored(GameLoadingLayer.ProgressFileName)));

        form.StepLoading();
        Assert.True(form.PreLoadEnd);
        Assert.Equal(3, form.Slots[0]);
        Assert.Equal(3, form.Slots[4]);
    }

    /// <summary>
    /// The test's main page keeps loading open for good, so the time limit can be checked from both
    /// sides.
    /// </summary>
    [Fact]
    public void A_loading_that_does_not_end_shows_the_support_mail_button_and_writes_its_record_at_15_seconds()
    {
        StartWithStandInMainPage();
        FramesUntil(() => Loading != null, "the loading screen");
        var form = Loading!;
        // 14.8 seconds is just short of the limit, and the further 0.3 makes 15.1, just past it.
        _host.RunSeconds(14.8f);
        Assert.True(form.ChangeToGame); // the tab lists never report ready
        Assert.False(form.SupportMailShown);
        _host.RunSeconds(0.3f);
        Assert.True(form.SupportMailShown);
        Assert.True(SceneHelper.FindTheChildNode(form.Node, "Email")!.ActiveSelf);
        // The first 45 characters are the heading, 13 with its line break, and the first entry, 32
        // with its own. The value 3 shows that the archives were done and only the tab lists were
        // missing.
        Assert.Equal("Not loaded: \nKey: layer_1/layer_1, Value: 3;\n", File.ReadAllText(Stored(GameLoadingLayer.ProgressFileName))[..45]);
        Assert.Contains("Key: sprite/sprite, Value: 3;\n", File.ReadAllText(Stored(GameLoadingLayer.ProgressFileName)));
    }

    /// <summary>
    /// Runs the plain start without registering a main page. Nothing in the test sets the tab
    /// flags, so finding them true at the end shows that loading itself does not stay blocked on
    /// them.
    /// </summary>
    [Fact]
    public void Without_a_main_page_loading_still_ends_and_a_new_player_is_put_into_level_1()
    {
        var said = new List<string>();
        void Hear(LogLevel level, string text) => said.Add(text);
        // Attached before the scene is built, so that lines logged while the tables are first read
        // are heard as well.
        Log.Written += Hear;
        GameScene.Build(Scene.Current);
        try { FramesUntil(() => GameGlobalDataModel.GetInstance().mIfEnterGame, "the end of loading"); }
        finally { Log.Written -= Hear; }
        // The shipped picture and theme tables are found and read by their lists.
        Assert.DoesNotContain(said, l => l.Contains("ImageAssetConfig") || l.Contains("ThemeConfig"));
        Assert.Contains(said, l => l.StartsWith("AllUnlockImageCount:", StringComparison.Ordinal));
        Assert.Contains("AllUnlockThemeCount:1", said);
        Assert.All(GameGlobalDataModel.GetInstance().GameMainPageLoadSuc, Assert.True);
        Assert.True(Received(ApplicationFacade.CMD_LOADING_TO_GAMEPLAY));
        Assert.True(UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMEPLAYLAYER) is { } play && play.Node.ActiveInHierarchy);
        _host.RunSeconds(0.5f);
        // Loads a sprite after loading has closed and the level is up, which shows that the shared
        // sprite archive can still be read by then.
        var probe = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "Common", "com_white", false);
        Assert.NotNull(probe);
    }

    [Fact]
    public void A_level_left_midway_on_a_save_without_the_first_win_recorded_resumes_from_the_home_page_and_pauses()
    {
        // A returning player on level 11 whose level-1 win was never recorded (the level was skipped).
        var store = UserFileData.GetInstance();
        // The defaults go in first, so that level 11 is written over them and not the other way
        // round.
        GameGlobalDataModel.ApplyFirstRunDefaults(store);
        store.SetIntForKey(GameDef.CUR_LEVEL, 11);
        var play = StartLevelFromHome();
        // ToList fixes the two tiles now. Left as a query, it would be evaluated again during the
        // clicks, when the tiles' states have already changed, and again after the restart.
        var picked = play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.state == CellState.CanClick).Take(2).ToList();
        foreach (var tile in picked) { play.CellClick(tile.cellObject!); _host.RunSeconds(1f); }
        Assert.Equal(2, play.CurSelectCell.Count);

        // Left mid-level; the next start on the same folder.
        GameStateSandbox.Facade.RemoveMediator(_notes.MediatorName);
        _host.Dispose();
        _state.Restart();
        _host = NewHost();
        play = StartLevelFromHome();
        Assert.Equal("11", play.Node.Find("LevelNum")!.GetComponent<Text>()!.Value);
        // The second start builds new tile objects, so the selection is compared by picture type,
        // in the order the tiles were clicked.
        Assert.Equal(picked.Select(t => t.imageType), play.CurSelectCell.Select(t => t.imageType));
        _host.Tap(play.Node.Find("PauseBt")!);
        _host.RunSeconds(0.5f);
        Assert.True(play.IfGamePause);
        Assert.True(UIManager.GetInstance().IsShowing("GamePauseLayer"));
    }

    /// <summary>The real start on the sandbox's save, then the home page's play button.</summary>
    private GamePlayLayer StartLevelFromHome()
    {
        GameScene.Build(Scene.Current);
        FramesUntil(() => GameGlobalDataModel.GetInstance().mIfEnterGame, "the end of loading");
        // The level has to come from the play button, so a start that had already sent the player
        // into one would make the rest of this helper meaningless.
        Assert.False(Received(ApplicationFacade.CMD_LOADING_TO_GAMEPLAY));
        Assert.True(GameGlobalDataModel.GetInstance().IfInMainLayer);
        // The home pop-ups a returning player is offered (the wheel, the pack, the cloud) are left for later.
        var model = GameGlobalDataModel.GetInstance();
        model.MainPopLayerCheckDir.Clear();
        model.mHomeIfHavePop = true;
        foreach (var offer in new[] { GameTurntableLayer.NAME, GameShopPackLayer.NAME, GameDailyTaskLayer.NAME, GameDef.UILAYER_GAMECLOUDDATASYNCLAYER })
            UIManager.GetInstance().CloseUIForms(offer);
        Scene.Current.FindComponent<GameHomeLayer>()!.PlayFunc(null);
        // The pattern waits for two things at once: the form is cached, and it has finished its
        // own initialisation.
        FramesUntil(() => UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMEPLAYLAYER) is GamePlayLayer { IfInit: true }, "the level");
        _host.RunSeconds(3f);
        return (GamePlayLayer)UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMEPLAYLAYER)!;
    }

    /// <summary>
    /// Checks the two background canvases in turn: the home one shows its picture while the board's
    /// is hidden, and the play notification makes the board's active.
    /// </summary>
    [Fact]
    public void The_real_start_shows_the_home_picture_and_the_board_shows_its_theme_picture()
    {
        UserFileData.GetInstance().SetBoolForKey(GameDef.FIRST_HELP, true);
        GameScene.Build(Scene.Current);
        FramesUntil(() => GameGlobalDataModel.GetInstance().mIfEnterGame, "the end of loading");
        _host.RunSeconds(0.5f);

        var home = Scene.Current.Find(GameBackgroundLayer.CanvasName)?.GetComponent<GameBackgroundLayer>();
        Assert.NotNull(home);
        // The pictures come from archives read off the frame: wait for them by real time.
        FramesUntil(() => home!.CurrentPicture != null, "the home picture");
        // A hosted event that is already running by then shows its own home picture instead.
        Assert.Contains(home!.CurrentPicture?.Name, new[] { GameBackgroundLayer.DefaultSprite, GameBackgroundLayer.EventSprite });
        var board = Scene.Current.Find(GamePlayBackgroundLayer.CanvasName)?.GetComponent<GamePlayBackgroundLayer>();
        Assert.NotNull(board);
        Assert.False(board!.Node.ActiveSelf); // hidden on the home page

        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_HOME_PLAY, GameHomeLayer.FromPlayButton);
        _host.RunFrame();
        Assert.True(board.Node.ActiveInHierarchy);
        Assert.Equal(GameGlobalDataModel.GetInstance().ThemeIndex, board.BgIndex);
        var picture = board.Node.Find("Bg")?.GetComponent<Image>();
        // The canvas becomes active before its picture has been read, so the name and the colour
        // are checked only after a sprite is there.
        FramesUntil(() => picture?.Sprite != null, "the board's theme picture");
        // The sprite's name is the letter b and the theme index, so index 1 gives "b1".
        Assert.Equal("b" + board.BgIndex, picture?.Sprite?.Name);
        Assert.Equal(Color.White, picture!.Color); // not tinted by the colour shown before the theme came
    }

    /// <summary>Holds back the worker's read of each archive whose path ends so, until the test lets it go.</summary>
    private static TaskCompletionSource HoldRead(params string[] endings)
    {
        // The asynchronous option keeps SetResult from running the waiting reader's continuation
        // on the test's own thread.
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // There is one hook, so a second call replaces the first. Backslashes are turned into
        // slashes before the comparison, so a path ending in image\image_1.ab matches
        // "image/image_1.ab"; other paths get a completed task and are not delayed.
        SingleABLoader.BeforeRead = path => endings.Any(e => path.Replace('\\', '/').EndsWith(e, StringComparison.Ordinal)) ? held.Task : Task.CompletedTask;
        return held;
    }

    private GamePlayLayer FirstLevelOfANewPlayer()
    {
        GameScene.Build(Scene.Current);
        return FirstLevel();
    }

    // The form manager is made by the start-up itself: asking for it sooner would make it before its archives.
    private GamePlayLayer FirstLevel()
    {
        // The scene must already be built, and the save must be a new player's: anyone else ends
        // loading on the home page, and the check below fails.
        FramesUntil(() => GameGlobalDataModel.GetInstance().mIfEnterGame, "the end of loading");
        var play = UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMEPLAYLAYER) as GamePlayLayer;
        Assert.True(play is { IfInit: true } && play.Node.ActiveInHierarchy);
        return play!;
    }

    [Fact]
    public void The_first_board_waits_for_its_picture_set_and_shows_every_picture()
    {
        var held = HoldRead("image/image_1.ab");
        GameScene.Build(Scene.Current);
        var model = GameGlobalDataModel.GetInstance();
        // With the lists ready, two further seconds without entering the game show that the held
        // archive is what loading waits for.
        FramesUntil(() => model.GameMainPageLoadSuc.All(ready => ready), "the main page's lists");
        _host.RunSeconds(2f);
        Assert.False(model.mIfEnterGame);

        held.SetResult();
        var play = FirstLevel();
        var tiles = play.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.cellObject != null && c.state != CellState.No_Fill).ToList();
        // Without this the loops below would pass on an empty board.
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles)
            foreach (var part in new[] { "icon", "bg" })
                Assert.True(tile.cellObject!.FindDirect(part)?.GetComponent<Image>()?.Sprite != null, $"{tile} has no {part} picture");
    }

    /// <summary>
    /// The counterpart to the held read: here the read fails at once instead of staying open, and
    /// loading must go on to a filled board after logging the error.
    /// </summary>
    [Fact]
    public void A_first_picture_set_that_cannot_be_read_does_not_hold_loading()
    {
        TestLog.ExpectErrors("image/image_1.ab: the disk is gone");
        SingleABLoader.BeforeRead = path => path.EndsWith("image/image_1.ab", StringComparison.Ordinal) ? Task.FromException(new IOException("the disk is gone")) : Task.CompletedTask;
        var play = FirstLevelOfANewPlayer();
        Assert.NotEmpty(play.Proxy.Data.CurPlayShapeData);
    }

    [Fact]
    public void Slow_sprite_and_theme_archives_still_give_the_first_play_screen_its_bar_art_and_theme_picture()
    {
        // One task holds both archives, so the single SetResult below lets them go together after
        // three seconds.
        var held = HoldRead("sprite/sprite.ab", "background/b1.ab");
        GameScene.Build(Scene.Current);
        _host.RunSeconds(3f);
        held.SetResult();
        var play = FirstLevel();
        Assert.Equal("GamePlay_diban_3", play.Node.Find("SelectRootbg")!.GetComponent<Image>()!.Sprite?.Name);
        var board = Scene.Current.Find(GamePlayBackgroundLayer.CanvasName)!.GetComponent<GamePlayBackgroundLayer>()!;
        var picture = board.Node.Find("Bg")!.GetComponent<Image>()!;
        FramesUntil(() => picture.Sprite?.Name == "b1", "the theme picture");
        Assert.True(board.Node.ActiveInHierarchy);
        Assert.Equal(Color.White, picture.Color);
    }

    [Fact]
    public void A_consent_answer_before_the_release_opens_the_consent_form_a_second_after_loading_and_only_accepting_closes_it()
    {
        var queue = new RecordingMediator("QueueNotes", null, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE);
        GameStateSandbox.Facade.RegisterMediator(queue);
        GameScene.Build(Scene.Current);
        // Sent right after the scene is built, while loading is still under way, so the form has
        // to be kept back until the game is entered.
        QVSDKCallBackHelper.GetInstance().SetGDPRCallBack("1#p#v");
        FramesUntil(() => GameGlobalDataModel.GetInstance().mIfEnterGame, "the end of loading");
        // The second is counted from the end of loading, but not from earlier than frame 60. With
        // frames of 1/60 second, loading that ends at 0.7 seconds makes the form due at 2 seconds,
        // and loading that ends at 3 seconds makes it due at 4.
        float released = MathF.Max(Time.time, 60 * ((HeadlessBackend)_host.Backend).FrameSeconds) + 1f;
        var ui = UIManager.GetInstance();
        FramesUntil(() => ui.IsShowing(GameDef.UILAYER_GAMEGDPR), "the consent form");
        Assert.InRange(Time.time, released - 0.05f, released + 0.1f);
        Assert.Equal(-1, MySdkTool.GetInstance()!.CheckGDPRindex);
        Assert.False(AttTool.GetInstance().CanCheckGDPR);

        var form = ui.GetCachedForm(GameDef.UILAYER_GAMEGDPR)!;
        Assert.Contains("href=\"" + MySdkToolSettings.PrivacyUrl + "\"", form.Node.Find("Tip")!.GetComponent<RichLabel>()!.Value);
        _host.RunSeconds(0.5f);
        ((HeadlessBackend)_host.Backend).PressBack();
        _host.RunSeconds(0.5f);
        // Still showing after the back key and half a second, so only the accept button below is
        // left to close it.
        Assert.True(ui.IsShowing(GameDef.UILAYER_GAMEGDPR));

        _host.Tap(form.Node.Find("AcceptBt")!);
        _host.RunSeconds(0.5f);
        Assert.False(ui.IsShowing(GameDef.UILAYER_GAMEGDPR));
        Assert.Contains(_sdk.Calls, c => c.Code == "sGRRlt" && (int)c.Args[0] == 1);
        Assert.Contains(_sdk.Calls, c => c.Code == "setTGUP" && ((string)c.Args[0]).Contains("\"wux_GDPR_accept\":1"));
        // Counted since before the start, so the close is announced once, and neither opening the
        // form nor pressing back announced it.
        Assert.Single(queue.Received);

        // Once per run: a later answer 1 opens nothing.
        QVSDKCallBackHelper.GetInstance().SetGDPRCallBack("1#p#v");
        _host.RunSeconds(2f);
        Assert.False(ui.IsShowing(GameDef.UILAYER_GAMEGDPR));
        GameStateSandbox.Facade.RemoveMediator(queue.MediatorName);
    }

    /// <summary>
    /// The ActivityDelete4 key decides: while it is set, a call only drops the older keys; without
    /// it, the Images folder is deleted and the key is written.
    /// </summary>
    [Fact]
    public void The_old_download_folders_are_cleared_once()
    {
        foreach (var key in new[] { "ActivityDelete", "ActivityDeleteNew", "ActivityDelete3" }) Preferences.SetInt(key, 1);
        Directory.CreateDirectory(Stored("Images"));
        Preferences.SetInt("ActivityDelete4", 1);
        GameLoadingLayer.DeleteActivetyFiles();
        Assert.False(Preferences.HasKey("ActivityDelete"));
        Assert.False(Preferences.HasKey("ActivityDelete3"));
        Assert.True(Directory.Exists(Stored("Images")));

        // Taking the marker away puts the save back to the state before the clearing, so the same
        // call now deletes the folder.
        Preferences.DeleteKey("ActivityDelete4");
        GameLoadingLayer.DeleteActivetyFiles();
        Assert.False(Directory.Exists(Stored("Images")));
        Assert.Equal(1, Preferences.GetInt("ActivityDelete4"));
    }
}
