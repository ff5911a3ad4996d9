using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>The facts the desktop stand-in reports; tests pin them, the game keeps the defaults.</summary>
public sealed class DesktopNativeSdkOptions
{
    /// <summary>The app's name as the phone shows it on notifications and its settings page.</summary>
    public string AppName { get; init; } = "Pondrel";
    public int VersionCode { get; init; } = 1;
    public string VersionName { get; init; } = "1.0.0";
    /// <summary>Two-letter country; null takes the machine's region (or "US" when it has none).</summary>
    public string? CountryCode { get; init; }
    /// <summary>Available memory in megabytes; null measures the machine.</summary>
    public long? AvailableMemoryMb { get; init; }
    /// <summary>Null asks the machine whether a network is up.</summary>
    public bool? NetworkConnected { get; init; }
    /// <summary>Whether the privacy-consent form applies here.</summary>
    public bool GdprRegion { get; init; }
    /// <summary>The consent string the consent helper reports (TCF v2); empty when the player has none.</summary>
    public string TcfConsentString { get; init; } = "";
    /// <summary>The network clock; defaults to the machine's clock.</summary>
    public Func<DateTimeOffset> Clock { get; init; } = () => GameClock.Provider.GetUtcNow();
    /// <summary>The analytics log's size cap: past it the oldest lines are dropped.</summary>
    public long AnalyticsLogMaxBytes { get; init; } = AnalyticsLog.DefaultMaxBytes;
    /// <summary>A link the app was opened with, delivered once the game listens for links.</summary>
    public string? LaunchLink { get; init; }
    /// <summary>The game service host to use ("--game-service"); null takes "service.json", else the service in process.</summary>
    public string? GameServiceUrl { get; init; }
    /// <summary>
    /// Starts the service in a process of its own over the database file it is given, and answers the child's address
    /// and the handle that stops it; null (tests) keeps the service in the game's process. A child that does not start
    /// leaves the service in process too.
    /// </summary>
    public Func<string, (string BaseAddress, IDisposable Process)>? StartServiceProcess { get; init; }
    /// <summary>
    /// The service's process starts only at <see cref="DesktopNativeSdk.StartDeferredService"/> (the game calls it
    /// once its first frame is drawn), so that start (a second runtime, its web host and database) shares no
    /// processor with the game's own; requests asked before wait on the service's worker, not on a frame.
    /// </summary>
    public bool DeferServiceProcess { get; init; }
    /// <summary>A service to use as it is (tests share one between stand-ins); it stays the caller's to dispose.</summary>
    public Pondrel.GameService.IGameService? GameService { get; init; }
}
