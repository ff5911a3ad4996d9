using System.Diagnostics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.DevTools;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Bench;

/// <summary>
/// The shipped screens the frame benchmarks drive: the play screen at the level of the largest board (its
/// template, canvas and art, opened as the developer view opens it) and the main page, on a fresh data folder.
/// </summary>
public sealed class BenchScene : IDisposable
{
    /// <summary>Shape 210 is the largest shipped board (291 tiles in 21 layers); below 217 the level is the shape.</summary>
    public const int LargestBoardLevel = 210;

    private readonly string _dir;
    private readonly string _storage;

    public GameHost Host { get; }
    public PlayPreview? Play { get; private set; }
    public GamePlayLayer? Screen => Play?.Screen;

    private BenchScene(IBackend backend)
    {
        Log.ToConsole = false;
        GameFrameworkHelper.BoolDebugLog = false;
        _dir = Path.Combine(Path.GetTempPath(), "pondrel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _storage = Application.StoragePath;
        Application.StoragePath = _dir;
        GameStorage.OverridePath = _dir;
        Scene.Reset();
        CellPoolManager.Instance = null;
        GameGlobalDataModel.Instance = null;
        Host = new GameHost(backend);
    }

    public static IBackend Headless() => new HeadlessBackend();

    /// <summary>The play screen with the largest board, after its entry animation has settled.</summary>
    public static BenchScene PlayScreen(IBackend backend, GamePlayState mode = GamePlayState.GameNormal)
    {
        var s = new BenchScene(backend);
        s.Play = PlayPreview.Build(s.Host.Scene, LargestBoardLevel, auto: false, mode);
        var clock = Stopwatch.StartNew();
        while (s.Screen == null && clock.Elapsed.TotalSeconds < 30) s.WaitingFrame();
        if (s.Screen == null) throw new InvalidOperationException("the play screen did not open");
        if (s.Screen.MapCellCount < 291) throw new InvalidOperationException($"the board has {s.Screen.MapCellCount} tiles, not the largest");
        s.RunFrames(180);
        return s;
    }

    /// <summary>The main page's home tab, after it has opened and its first animations have run.</summary>
    public static BenchScene MainPage(IBackend backend)
    {
        var s = new BenchScene(backend);
        GameMainLayer? page = null;
        MainPagePreview.Build(s.Host.Scene, 2, shown: p => page = p);
        var clock = Stopwatch.StartNew();
        while (page == null && clock.Elapsed.TotalSeconds < 30) s.WaitingFrame();
        if (page == null) throw new InvalidOperationException("the main page did not open");
        s.RunFrames(300);
        return s;
    }

    /// <summary>A screen a developer view builds, after three seconds of frames for its archives and entry animations.</summary>
    public static BenchScene Open(IBackend backend, Action<Scene> build)
    {
        var s = new BenchScene(backend);
        build(s.Host.Scene);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 3) s.WaitingFrame();
        s.RunFrames(120);
        return s;
    }

    /// <summary>A frame while archives load on the thread pool: headless frames are far quicker than the game's waits expect.</summary>
    private void WaitingFrame()
    {
        Host.RunFrame();
        RealWait.Sleep(1);
    }

    public void RunFrames(int n) { for (int i = 0; i < n && Host.IsRunning; i++) Host.RunFrame(); }

    /// <summary>
    /// A tap on a free tile as a player would choose it, or a fresh board of the same level when this one has
    /// ended; false when nothing could be tapped this frame. The choice itself is the bench's, not the game's.
    /// </summary>
    public Node? ChooseTap()
    {
        var screen = Screen!;
        if (screen.IfSuccess || screen.IfFail) return null;
        return PlayPreview.ChooseTile(screen)?.cellObject;
    }

    /// <summary>A new board of the same level once this one has ended (the pause form's replay).</summary>
    public bool RestartWhenEnded()
    {
        var screen = Screen!;
        if (!screen.IfSuccess && !screen.IfFail) return false;
        screen.Replay();
        return true;
    }

    public void Dispose()
    {
        Host.Shutdown();
        Host.Dispose();
        GameStorage.OverridePath = null;
        Application.StoragePath = _storage;
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
