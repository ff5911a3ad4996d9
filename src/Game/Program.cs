using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.DevTools;
using Pondrel.Game.Framework;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;
using Pondrel.NativeSdk;

namespace Pondrel.Game;

public static class Program
{
    public static int Main(string[] args)
    {
        // The game's own content host and game service, started by the game as processes of their own.
        if (args is [ContentHostProcess.ServeArgument, var folder]) return ContentHostProcess.Serve(folder);
        if (args is [GameServiceProcess.ServeArgument, var database]) return GameServiceProcess.Serve(database);
        StartUpJitProfile.Begin();
        var (options, code) = LaunchOptions.Parse(args);
        if (options == null) return code;
        return Run(options);
    }

    public static int Run(LaunchOptions options)
    {
        using var dataFolder = DataFolder.Claim(options.DataDir, out var refused, out int refusedCode);
        if (dataFolder == null)
        {
            if (refusedCode == DataFolder.AlreadyRunningExitCode && options.Link != null) return HandLinkOver(options);
            Terminal.Error(refused!);
            return refusedCode;
        }
        Application.StoragePath = dataFolder.Path;
        using var quitSignals = QuitSignals.Listen();
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        var logPath = Path.Combine(Application.StoragePath, "Logs", "game.log");
        try { Log.OpenFile(logPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Terminal.Error($"The log file '{logPath}' cannot be opened: {e.Message}");
            return DataFolder.UnusableExitCode;
        }
        // The window's settings come from the preferences before it opens: their file is read meanwhile.
        Preferences.LoadAhead();
        // The full log is the file's; the terminal shows what a player can act on.
        Log.ConsoleForPlayer = true;
        Log.Info($"Pondrel starting; player files in '{Application.StoragePath}'.");
        using var memoryWatch = options.MemoryReport ? PeakMemoryWatch.Start() : null;
        StartUpTrace.MarkWithCosts("Start-up: data folder claimed, log open");
        if (StartUpJitProfile.Problem is { } problem) Log.Warn("Start-up: " + problem);
        if (options.Developer)
        {
            if (Application.IsDebugBuild) GameTest.DeveloperSwitch = true;
            else Log.Warn("--dev: the developer switch exists only in a debug build.");
        }
        if (options.ScreenshotPath != null && options.Headless)
        {
            Terminal.Error("--screenshot needs a window; drop --headless.");
            return 2;
        }
        if (!options.Headless && !RaylibBackend.DisplayAvailable)
        {
            Terminal.Error("No display found (DISPLAY is not set). Run under a desktop or Xvfb, or pass --headless.");
            return 3;
        }

        // The window needs this thread; the stand-in SDK and the text faces start on workers meanwhile, so the first
        // frame waits for the slowest of them, not for their sum. The game service's process waits for the first
        // frame, the local content host for the main page.
        GameRun.ReadArchivesAhead();
        var faces = options.Headless ? null : Task.Run(LoadDefaultFontFaces);
        var sdkOptions = new DesktopNativeSdkOptions
        {
            GameServiceUrl = options.GameServiceUrl,
            LaunchLink = options.Link,
            GdprRegion = options.ConsentRegion,
            StartServiceProcess = GameServiceProcess.Start,
            DeferServiceProcess = true,
        };
        var sdkStart = Task.Run(() => new DesktopNativeSdk(Application.StoragePath, sdkOptions));
        _ = Task.Run(LoadDateData);

        IBackend backend;
        if (options.Headless) backend = new HeadlessBackend();
        else
        {
            RaylibBackend window;
            try
            {
                window = new RaylibBackend(options.WindowWidth, options.WindowHeight, "Pondrel", Joined(faces!),
                    WindowGraphics.ChooseMultisampling(options.Multisampling));
            }
            catch (WindowUnavailableException e)
            {
                Log.Error(e.Message + " Run under a desktop or Xvfb, or pass --headless.");
                Joined(sdkStart).Dispose();
                Log.CloseFile();
                return 3;
            }
            Log.Info($"Window: renderer '{window.GraphicsRenderer}', multisampling {(window.Multisampling ? "on" : "off")}.");
            WindowGraphics.Remember(window.GraphicsRenderer);
            backend = window;
        }
        StartUpTrace.MarkWithCosts(options.Headless ? "Start-up: headless backend ready" : "Start-up: window open");
        using var nativeSdk = Joined(sdkStart);
        QVSDK.Platform = nativeSdk;
        UrlOpener.Handler = nativeSdk.LinkOpener.Open;
        // The home page's back key sends the app to the background: on the desktop its window is minimised.
        nativeSdk.ToolExtra.MoveToBackRequested += backend.Minimize;
        StartUpTrace.MarkWithCosts("Start-up: native SDK ready");
        using var host = new GameHost(backend);
        BuildFirstScene(host.Scene, options);
        StartUpTrace.MarkWithCosts("Start-up: first scene built");

        int frames = options.Frames;
        if (options.ScreenshotPath != null && frames <= 0) frames = 60;
        for (int i = 0; (frames <= 0 || i < frames) && host.IsRunning; i++)
        {
            if (options.ScreenshotPath != null && i == frames - 1) backend.RequestScreenshot(options.ScreenshotPath);
            host.RunFrame();
            // What the first frame does not need starts once it is drawn: the game service's process, the network tables.
            if (i == 0)
            {
                nativeSdk.StartDeferredService();
                _ = Task.Run(LoadNetworkTables);
            }
        }
        if (memoryWatch != null) Log.Info(memoryWatch.Report());
        host.Shutdown();
        if (faces != null) foreach (var face in Joined(faces)) face.Dispose();
        Log.Info("Pondrel stopped.");
        Log.CloseFile();
        return 0;
    }

    /// <summary>A start-up worker's result; the frame loop has not begun, so waiting here stalls no frame.</summary>
    private static T Joined<T>(Task<T> task)
    {
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
        return task.FinishedResult();
    }

    /// <summary>A link for a game that already runs on the folder goes to that game, as the platform's URL handler does.</summary>
    private static int HandLinkOver(LaunchOptions options)
    {
        var folder = Path.Combine(Path.GetFullPath(options.DataDir ?? Application.DefaultStoragePath()), DesktopNativeSdk.FolderName);
        if (LinkInbox.Deliver(folder, options.Link!, out var error))
        {
            Terminal.Info("Pondrel is already running with this data folder: the link was handed to it.");
            return 0;
        }
        Terminal.Error($"Pondrel is already running with this data folder, and the link could not be handed to it: {error}");
        return DataFolder.AlreadyRunningExitCode;
    }

    private static void BuildFirstScene(Scene scene, LaunchOptions options)
    {
        if (options.Preview != null && DevPreviews.TryBuild(scene, options.Preview)) return;
        GameScene.Build(scene);
    }

    // First calls that load platform data on the main thread otherwise: a date read by format loads the collation
    // data (~20 ms; the first scene reads one), the network check its interface tables (~15 ms; the loading screen
    // asks first, so that one waits for the first frame).
    private static void LoadDateData() =>
        DateTime.TryParseExact("2026-01-01 00:00:00", MySdkTool.DateTimeFormat, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.None, out _);

    private static void LoadNetworkTables()
    {
        try { System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
        catch (System.Net.NetworkInformation.NetworkInformationException) { }
    }

    // Mapped, not read: the CJK and Hangul faces are megabytes of which a player's text reads a few pages. The benchmarks
    // draw their windows with them too.
    public static IReadOnlyList<FontFile> LoadDefaultFontFaces()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "fonts");
        var faces = new List<FontFile>();
        foreach (var name in new[] { "Comfortaa-Bold.ttf", "DroidSansFallbackFull.ttf", "NanumGothicBold.ttf" })
        {
            var path = Path.Combine(dir, name);
            try { faces.Add(FontFile.Map(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Font '{path}' cannot be read ({e.Message}); text falls back to the built-in font.");
            }
        }
        return faces;
    }
}
