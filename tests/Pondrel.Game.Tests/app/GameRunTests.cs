using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.App;

/// <summary>The real start-up in a headless scene, on the shipped archives, with a recording native SDK.</summary>
[Collection("GameState")]
public sealed class GameRunTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// constructor replaces it, and Dispose can put it back.
    /// </summary>
    private readonly string _oldStreaming = Application.StreamingPath;
    private readonly RecordingNativePlatform _sdk = new();
    private readonly IDisposable _scope;
    private readonly GameHost _host;

    public GameRunTests()
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        _scope = QVSDK.UseScopedPlatform(_sdk);
        // The memory answer sits well above the 512 limit, so tests that don't override it start
        // at full resolution.
        _sdk.Answer("GInPth", _state.Dir).Answer("gtAMy", 4096L);
        _host = new GameHost(new HeadlessBackend(), GameRoot.Renew());
        Screen.SetResolution(1080, 1920);
    }

    public void Dispose()
    {
        // The host goes first, while the SDK scope and the folder it runs on still exist; the
        // sandbox goes last because it deletes that folder.
        _host.Dispose();
        GameRoot.Renew();
        _scope.Dispose();
        Application.StreamingPath = _oldStreaming;
        _state.Dispose();
    }

    private GameRun Start() => GameScene.Build(Scene.Current).GetComponent<GameRun>()!;

    private void FramesUntil(Func<bool> done) => Waiting.Until(done, _host.RunFrame, "the start-up step");

    private static bool LogoShown => UIManager.GetInstance().GetCachedForm(GameDef.UILAYER_GAMELOGO) is { } f && f.Node.ActiveInHierarchy;

    /// <summary>
    /// The limit is exclusive: 511 halves the width of 1080 to 540 and gives scale 2, while 512
    /// keeps 1080 and scale 1.
    /// </summary>
    [Theory]
    [InlineData(511L, 540, 2)]
    [InlineData(512L, 1080, 1)]
    public void Low_memory_halves_the_resolution(long memory, int width, int scale)
    {
        _sdk.Answer("gtAMy", memory);
        Start();
        Assert.Equal(width, Screen.RequestedResolution.Width);
        Assert.Equal(scale, GameGlobalDataModel.GetInstance().ScreenAdaptScale);
    }

    [Fact]
    public void A_dependency_loaded_first_does_not_count_as_the_archive_that_needs_it()
    {
        var run = Start();
        // Each of the five hears of the sprites, a dependency, before its own archive is read.
        foreach (var report in new Action<string>[] { run.LoadCSVComplete, run.LoadJSONComplete, run.LoadCommonComplete, run.LoadloadingComplete, run.LoadSysComplete })
            report("sprite/sprite.ab");
        // Checked before any frame runs, so a flag set here could come from nothing but the five
        // reports above.
        Assert.All(run.LoadFlags, Assert.False);
        FramesUntil(() => run.IfLoad);
        FramesUntil(() => LogoShown);
    }

    [Fact]
    public void The_logo_opens_once_all_five_archives_are_in_and_leaves_after_1_5_seconds()
    {
        var run = Start();
        Assert.False(run.IfLoad);
        FramesUntil(() => run.IfLoad);
        Assert.All(run.LoadFlags, Assert.True);
        Assert.True(LogoShown);
        Assert.NotNull(FirebaseConfigHelper.GetInstance().GetGetDiff()); // tables and remote items are in

        // The two runs bracket the limit: 1.4 seconds is just short of 1.5, and 1.6 in total is
        // just past it.
        _host.RunSeconds(1.4f);
        Assert.True(LogoShown);
        _host.RunSeconds(0.2f);
        Assert.False(LogoShown);
    }

    [Fact]
    public void Only_the_loading_archive_itself_sets_its_flag()
    {
        // A bare node instead of the built scene, so the flag can change through the direct calls
        // alone.
        var run = new Node("run").AddComponent<GameRun>();
        run.LoadloadingComplete("sprite/sprite.ab");
        Assert.False(run.LoadFlags[3]);
        run.LoadloadingComplete("loading/loading.ab");
        Assert.True(run.LoadFlags[3]);
    }

    [Fact]
    public void Remote_values_are_read_at_once_and_15_20_and_25_seconds_later()
    {
        var run = Start();
        FramesUntil(() => run.IfLoad);
        // The call list keeps growing, so this is a running total. The checks fall at 14.9, 15.1,
        // 20.1, 25.1 and 35.1 seconds, and the last shows that no fifth read follows.
        int Reads() => _sdk.Calls.Count(c => c.Code == "getFiCS" && (string)c.Args[0] == "GamePlayBottomVideo_android");
        Assert.Equal(1, Reads());
        _host.RunSeconds(14.9f);
        Assert.Equal(1, Reads());
        _host.RunSeconds(0.2f);
        Assert.Equal(2, Reads());
        _host.RunSeconds(5f);
        Assert.Equal(3, Reads());
        _host.RunSeconds(5f);
        Assert.Equal(4, Reads());
        _host.RunSeconds(10f);
        Assert.Equal(4, Reads());
    }

    [Fact]
    public void Pause_sends_the_session_event_and_saves_the_play_time_and_quit_writes_the_store()
    {
        var run = Start();
        FramesUntil(() => run.IfLoad);
        GamePlayLayer.gameTime = 42.5f;
        GamePlayLayer.tStart = true;
        // Drops the calls made during start-up, so the session event found below must come from
        // the pause.
        _sdk.Clear();
        Scene.Current.SendApplicationPause(true);
        Assert.False(GamePlayLayer.tStart);
        Assert.Equal(42.5f, UserFileData.GetInstance().GetFloatForKey(GamePlayLayer.ONCE_GAME_TIME, 0));
        Assert.Contains(_sdk.Calls, c => c.Args.OfType<string>().Any(a => a.Contains("wux_session")));
        Scene.Current.SendApplicationPause(false);
        Assert.True(GamePlayLayer.tStart);

        UserFileData.GetInstance().SetIntForKey("quit_probe", 7);
        Scene.Current.SendApplicationQuit();
        // Reads the file from disk, since the value in memory would be there even if quitting
        // wrote nothing.
        var plain = File.ReadAllText(Path.Combine(_state.Dir, "userdataNoEncrypt.dat"));
        Assert.Contains("quit_probe", plain);
    }
}
