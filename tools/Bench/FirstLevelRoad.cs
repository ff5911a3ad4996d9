using System.Diagnostics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.NativeSdk;

namespace Pondrel.Bench;

/// <summary>
/// The first level start after a launch as a player meets it: the whole game in this process, started as the
/// game's own start does (archives read ahead, the stand-in SDK, the scene), on a fresh data folder, frames paced at
/// 60 a second as the window's are. The logo, the loading screen and the main page run their course; once the home
/// tab has stood a second, its play button's call begins the player's level.
/// </summary>
public sealed class FirstLevelRoad : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly string _dir;
    private readonly DesktopNativeSdk _sdk;
    private readonly Stopwatch _paced = Stopwatch.StartNew();
    private long _frames;

    public GameHost Host { get; }
    public GamePlayLayer Screen { get; }

    /// <summary>Milliseconds from the main page being ready to the play button's call.</summary>
    public double HomeStood { get; }

    /// <param name="level">The level the player stands at (a player who has played before: the start ends on the home tab).</param>
    /// <param name="beforePlay">Runs just before the play button's call (the runtime trace starts listening there).</param>
    /// <param name="backend">A window, for figures of the game under it; headless by default.</param>
    /// <param name="sdkOptions">The stand-in SDK's options; by default its game service runs in this process.</param>
    public FirstLevelRoad(int level, Action? beforePlay = null, IBackend? backend = null, DesktopNativeSdkOptions? sdkOptions = null)
    {
        Log.ToConsole = false;
        GameFrameworkHelper.BoolDebugLog = false;
        _dir = Path.Combine(Path.GetTempPath(), "pondrel-bench-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        Application.StoragePath = _dir;
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        // As the game's start: the first archives on a worker, beside the stand-in SDK.
        GameRun.ReadArchivesAhead();
        _sdk = new DesktopNativeSdk(_dir, sdkOptions ?? new DesktopNativeSdkOptions());
        QVSDK.Platform = _sdk;
        var store = UserFileData.GetInstance();
        GameGlobalDataModel.ApplyFirstRunDefaults(store);
        store.SetIntForKey(GameDef.CUR_LEVEL, level);
        // Past the first level's record: the start ends on the home tab (level 1 still plays its tutorial).
        store.SetBoolForKey(GameDef.FIRST_HELP, true);
        Host = new GameHost(backend ?? new HeadlessBackend());
        GameScene.Build(Host.Scene);

        var model = GameGlobalDataModel.GetInstance();
        RunUntil(() => model.IfLoadAllSuc && GameHomeLayer.Instance != null, "the main page");
        long ready = Stopwatch.GetTimestamp();
        RunFrames(60);
        HomeStood = Stopwatch.GetElapsedTime(ready).TotalMilliseconds;
        beforePlay?.Invoke();
        GameHomeLayer.Instance!.PlayFunc(null);
        GamePlayLayer? screen = null;
        RunUntil(() => (screen = UIManager.GetInstance().GetCachedForm(GamePlayLayer.LayerName) as GamePlayLayer) is { IfInit: true }, "the play screen");
        Screen = screen!;
        if (Screen.LastLevelStartMilliseconds <= 0 || model.CurLevel != level) throw new InvalidOperationException($"the play screen started no level {level}");
    }

    /// <summary>One frame, then a wait for the next sixtieth of a second.</summary>
    public void PacedFrame()
    {
        Host.RunFrame();
        var due = TimeSpan.FromSeconds(++_frames * FrameSeconds);
        var left = due - _paced.Elapsed;
        if (left > TimeSpan.Zero) RealWait.Sleep(left);
        else if (left < TimeSpan.FromSeconds(-0.1)) _frames = (long)(_paced.Elapsed.TotalSeconds / FrameSeconds);
    }

    public void RunFrames(int n) { for (int i = 0; i < n; i++) PacedFrame(); }

    private void RunUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Limit) throw new TimeoutException($"{what} did not come within {Limit.TotalSeconds:0} s");
            PacedFrame();
        }
    }

    public void Dispose()
    {
        Host.Shutdown();
        Host.Dispose();
        _sdk.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
