using System.Diagnostics;

namespace Pondrel.Engine;

/// <summary>What draws the scene and feeds it input: a window, or nothing at all in tests.</summary>
public interface IBackend : IDisposable
{
    IRenderer Renderer { get; }
    IAudioDevice Audio { get; }
    bool ShouldClose { get; }
    /// <summary>Starts the frame: polls input into <paramref name="input"/> and returns the real seconds since the last frame.</summary>
    float BeginFrame(InputState input);
    /// <summary>Draws the scene and shows the frame.</summary>
    void EndFrame(Scene scene);
    /// <summary>Saves the next frame drawn as PNG.</summary>
    void RequestScreenshot(string path);
    /// <summary>The window is minimised (never, without a window).</summary>
    bool Minimized => false;
    /// <summary>Minimises the window, as a phone sends the app to the background; nothing without a window.</summary>
    void Minimize() { }
}

/// <summary>Runs the frame loop: input, per-frame updates, routines, late updates, end-of-frame destruction, drawing.</summary>
public sealed class GameHost : IDisposable
{
    // Set from a signal handler's thread as well as this one.
    private volatile bool _quit;
    // Two states in turn: this frame's, while last frame's may still be read through Input.Current until the step.
    private readonly InputState[] _inputs = { new(), new() };
    private int _nextInput;

    public GameHost(IBackend backend, Scene? scene = null)
    {
        Backend = backend;
        Current = this;
        Scene = scene ?? Scene.Current;
        Application.QuitRequested += OnQuitRequested;
        FollowWindowDetail();
    }

    public static GameHost? Current { get; private set; }
    public IBackend Backend { get; }
    public Scene Scene { get; }
    public IRenderer Renderer => Backend.Renderer;
    public IAudioDevice Audio => Backend.Audio;
    public bool IsRunning => !_quit && !QuitSignals.Received && !Backend.ShouldClose;

    /// <summary>Raised after each frame's logic, before drawing (tests and tools hook it).</summary>
    public event Action? FrameLogicDone;

    private void OnQuitRequested() => _quit = true;

    /// <summary>Runs one whole frame.</summary>
    public void RunFrame()
    {
        var input = _inputs[_nextInput];
        _nextInput ^= 1;
        input.Clear();
        float dt = Backend.BeginFrame(input);
        FollowWindowDetail();
        if (FollowMinimized())
        {
            // In the background, as on a phone: the scene stands still (a rising board does not rise unseen);
            // the window is still polled, so its restoring is seen, and music stays fed.
            Backend.Audio.Update();
            Backend.EndFrame(Scene);
            return;
        }
        long begun = Stopwatch.GetTimestamp();
        Time.Advance(dt);
        Scene.Step(input);
        Backend.Audio.Update();
        FrameLogicDone?.Invoke();
        long logicDone = Stopwatch.GetTimestamp();
        TextureAsset.UploadDecodedAhead(UploadAheadBudget);
        TextureAsset.CutSharpCopies();
        long uploaded = Stopwatch.GetTimestamp();
        Preferences.SaveBehind();
        Backend.EndFrame(Scene);
        Application.FrameShown();
        _frames++;
        StartUpTrace.FrameDrawn();
        if (StartUpTrace.TracesFrames)
            StartUpTrace.Frame(_frames, Stopwatch.GetElapsedTime(begun, logicDone).TotalMilliseconds,
                Stopwatch.GetElapsedTime(logicDone, uploaded).TotalMilliseconds, Stopwatch.GetElapsedTime(uploaded).TotalMilliseconds);
        WriteBehind.Wake();
        if (!_drewFirstFrame) LogFirstFrame();
        ReleaseIdleTextures();
    }

    private bool _minimized;

    /// <summary>Whether the window is minimised; the scene is told as an app going to and back from the background.</summary>
    private bool FollowMinimized()
    {
        bool minimized = Backend.Minimized;
        if (minimized == _minimized) return minimized;
        _minimized = minimized;
        Log.Info(minimized ? "Window minimised: the game pauses." : "Window restored: the game goes on.");
        Scene.SendApplicationPause(minimized);
        return minimized;
    }

    // A window resized across the half-size scale: pictures stored at the other detail are read again at this one.
    private static void FollowWindowDetail()
    {
        if (TextureDetail.Follow(TextureDetail.FrameScale)) TextureAsset.ReleaseAtOtherDetail();
    }

    private long _nextIdleSweep;

    // After drawing, so what this frame drew counts as asked for; twice a second is soon enough.
    private void ReleaseIdleTextures()
    {
        long now = Stopwatch.GetTimestamp();
        if (now < _nextIdleSweep) return;
        _nextIdleSweep = now + Stopwatch.Frequency / 2;
        TextureAsset.ReleaseIdle();
    }

    // A frame spends about this much making textures of pictures decoded ahead (at least one texture once begun).
    private static readonly TimeSpan UploadAheadBudget = TimeSpan.FromMilliseconds(8);

    private bool _drewFirstFrame;
    private int _frames;

    private void LogFirstFrame()
    {
        _drewFirstFrame = true;
        StartUpTrace.MarkWithCosts("First frame drawn");
    }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="maxFrames"/> frames have run (0: no limit).</summary>
    public void Run(int maxFrames = 0)
    {
        for (int i = 0; (maxFrames <= 0 || i < maxFrames) && IsRunning; i++) RunFrame();
    }

    /// <summary>Tells the scene the application is quitting.</summary>
    public void Shutdown()
    {
        Scene.SendApplicationQuit();
        Preferences.Save();
    }

    public void Dispose()
    {
        Application.QuitRequested -= OnQuitRequested;
        if (Current == this) Current = null;
        Backend.Dispose();
    }
}
