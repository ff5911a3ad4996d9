using System.CommandLine;
using Pondrel.Game.App;
using Pondrel.Game.DevTools;

namespace Pondrel.Game;

/// <summary>How the game was asked to run, from the command line.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DataDir { get; init; }
    /// <summary>A developer view to open instead of the game ("gallery", "board:N", "ad:KIND"...); debug builds only.</summary>
    public string? Preview { get; init; }
    /// <summary>Turns the developer switch on (debug builds only): developer keys and test panels.</summary>
    public bool Developer { get; init; }
    /// <summary>The game service host the stand-in asks ("http://127.0.0.1:5180"); null leaves it to "NativeSdk/service.json".</summary>
    public string? GameServiceUrl { get; init; }
    /// <summary>The stand-in answers as in a region where the privacy-consent form applies.</summary>
    public bool ConsentRegion { get; init; }
    /// <summary>A link to open the game with, as the platform's URL handler passes it; handed to the running game when there is one.</summary>
    public string? Link { get; init; }
    /// <summary>"on", "off" or "auto" (null): the window's multisampling, see <see cref="WindowGraphics"/>.</summary>
    public string? Multisampling { get; init; }
    /// <summary>Logs, as the game ends, its resident peak and what the window's textures held at it (benchmarks).</summary>
    public bool MemoryReport { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>Parses the arguments; null with the parser's own output when it only printed help or an error.</summary>
    public static (LaunchOptions? Options, int ExitCode) Parse(string[] args)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window; the clock steps 1/60 s a frame." };
        var frames = new Option<int>("--frames") { Description = "Run this many frames, then exit (0: until the window closes)." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame drawn as a PNG file (needs --frames)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep the player's files in this folder instead of the per-user data folder." };
        var gallery = new Option<bool>("--gallery") { Description = "Developer view: the widget gallery (same as --preview gallery)." };
        var preview = new Option<string?>("--preview") { Description = "Developer view instead of the game (debug builds): " + string.Join(", ", DevPreviews.Names) + "." };
        var dev = new Option<bool>("--dev") { Description = "Developer switch on: developer keys and test panels (debug builds only)." };
        var size = new Option<string?>("--window") { Description = "Window size in pixels, WIDTHxHEIGHT (default 540x960)." };
        var multisampling = new Option<string?>("--multisampling") { Description = "on, off or auto (default): 4x multisampling, by default on only on a graphics card." };
        multisampling.AcceptOnlyFromAmong("on", "off", "auto");
        var memoryReport = new Option<bool>("--memory-report") { Description = "Log, as the game ends, its peak memory and what the window's textures held at that peak." };
        var service = new Option<string?>("--game-service") { Description = "The game service host for sign-in, tournaments and cloud saves (default: the one in \"NativeSdk/service.json\", else in process)." };

        var consent = new Option<bool>("--consent-region") { Description = "Play as in a region where the privacy-consent form applies." };
        var link = new Option<string?>("--link") { Description = "Open the game with this link (a gift link); when a game already runs with the data folder, the link goes to it." };
        var root = new RootCommand("Pondrel: match three tiles of a kind.\n" +
            "Exit codes: 0 when the game ends, 2 for a bad option or an unusable data folder, 3 without a display, " +
            "4 when another game is running with the same data folder.") { headless, frames, screenshot, dataDir, gallery, preview, dev, size, multisampling, service, link, consent, memoryReport };
        LaunchOptions? result = null;
        root.SetAction(parsed =>
        {
            int w = 540, h = 960;
            var sizeText = parsed.GetValue(size);
            if (sizeText != null)
            {
                var parts = sizeText.Split('x', 'X');
                if (parts.Length != 2 || !int.TryParse(parts[0], out w) || !int.TryParse(parts[1], out h) || w < 64 || h < 64)
                {
                    Terminal.Error($"--window: '{sizeText}' is not WIDTHxHEIGHT; using 540x960.");
                    (w, h) = (540, 960);
                }
            }
            int f = parsed.GetValue(frames);
            if (f < 0) { Terminal.Error("--frames must not be negative."); return 2; }
            result = new LaunchOptions
            {
                Headless = parsed.GetValue(headless),
                Frames = f,
                ScreenshotPath = parsed.GetValue(screenshot),
                DataDir = parsed.GetValue(dataDir),
                Preview = parsed.GetValue(gallery) ? "gallery" : parsed.GetValue(preview),
                Developer = parsed.GetValue(dev),
                GameServiceUrl = parsed.GetValue(service),
                ConsentRegion = parsed.GetValue(consent),
                Link = parsed.GetValue(link),
                Multisampling = parsed.GetValue(multisampling),
                MemoryReport = parsed.GetValue(memoryReport),
                WindowWidth = w,
                WindowHeight = h,
            };
            return 0;
        });
        int code = root.Parse(args).Invoke();
        return (result, code);
    }
}
