namespace Pondrel.Engine;

/// <summary>Process-wide facts: where files live, pause and quit notices, the frame-rate target.</summary>
public static class Application
{
    private static string? _storagePath;

    /// <summary>The per-user data folder of the game; every file the game writes lives under it.</summary>
    public static string StoragePath
    {
        get => _storagePath ??= DefaultStoragePath();
        set { _storagePath = value; Directory.CreateDirectory(value); }
    }

    /// <summary>The shipped, read-only content folder (the archives made at build time).</summary>
    public static string StreamingPath { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    public static int TargetFrameRate { get; set; } = 60;

    private static int _unpacedFrames;

    /// <summary>
    /// Whether frames are held to <see cref="TargetFrameRate"/>. Not while the game waits on its own start (loads
    /// that end a frame at a time, see <see cref="UnpacedFor"/>): a frame that waits then costs its work, not a frame's time.
    /// </summary>
    public static bool PacesFrames => _unpacedFrames <= 0;

    /// <summary>Lets the next <paramref name="frames"/> frames follow one another at once, or those until <see cref="PaceFrames"/>.</summary>
    public static void UnpacedFor(int frames) => _unpacedFrames = frames;

    /// <summary>Holds frames to the frame rate again.</summary>
    public static void PaceFrames() => _unpacedFrames = 0;

    // The host counts each frame shown.
    internal static void FrameShown()
    {
        if (_unpacedFrames > 0) _unpacedFrames--;
    }

    public static bool IsPaused { get; private set; }
    public static bool IsQuitting { get; private set; }
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static event Action<bool>? Paused;
    public static event Action? Quitting;
    /// <summary>Raised by <see cref="Quit"/>; the host ends the loop.</summary>
    public static event Action? QuitRequested;

    public static void Quit() => QuitRequested?.Invoke();

    internal static void RaisePause(bool paused) { IsPaused = paused; Paused?.Invoke(paused); }
    internal static void RaiseQuit() { IsQuitting = true; Quitting?.Invoke(); }

    /// <summary>PONDREL_DATA_DIR, else the platform's per-user data folder joined with "Pondrel".</summary>
    public static string DefaultStoragePath()
    {
        var env = Environment.GetEnvironmentVariable("PONDREL_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        string? baseDir = null;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        baseDir ??= Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return System.IO.Path.Combine(baseDir, "Pondrel");
    }
}
