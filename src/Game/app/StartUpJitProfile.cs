using System.Runtime;
using Pondrel.Engine;

namespace Pondrel.Game.App;

/// <summary>
/// The runtime's start-up profile: each start records which methods it compiled, and the next start of the same
/// build compiles them on a worker ahead of the main thread, so the first frame and the main page wait less for the
/// compiler. The profile is a hint kept in the machine's cache folder, one per build; a missing or unusable one
/// only means the start compiles as it goes.
/// </summary>
public static class StartUpJitProfile
{
    public const string CacheFolderVariable = "PONDREL_CACHE_DIR";
    private const string Prefix = "startup-";
    private const string Suffix = ".jitprofile";
    private static readonly TimeSpan KeepOtherBuilds = TimeSpan.FromDays(14);

    /// <summary>Why no profile is kept this run, for the log once it is open; null when it is.</summary>
    public static string? Problem { get; private set; }

    private static string? _name;
    private static int _stage;

    /// <summary>Starts using and recording the profile: the first thing a game process does.</summary>
    public static void Begin()
    {
        try
        {
            var folder = CacheFolder();
            Directory.CreateDirectory(folder);
            var name = Prefix + typeof(StartUpJitProfile).Assembly.ManifestModule.ModuleVersionId.ToString("N");
            // Many builds may have left profiles there: clearing them is no reason to hold the start.
            Task.Run(() => ForgetOtherBuilds(folder, name));
            ProfileOptimization.SetProfileRoot(folder);
            _name = name;
            ProfileOptimization.StartProfile(StageFile());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Problem = $"the start-up profile is not kept ({e.Message}); starts compile as they go.";
        }
    }

    /// <summary>
    /// Ends the stage of the start recorded so far (its profile is kept) and starts the next. Played back as one, a
    /// profile's worker runs ahead of the game through all a start will need, the main page's methods while the
    /// first frame is still being made: on a busy machine that compiling takes the share of the processor the first
    /// frame waits for. In two stages (to the logo's first frame, then on) it compiles ahead only what the stage
    /// under way needs.
    /// </summary>
    public static void NextStage()
    {
        if (_name == null) return;
        _stage++;
        try { ProfileOptimization.StartProfile(StageFile()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Start-up: the start-up profile's stage {_stage} is not kept ({e.Message}).");
            _name = null;
        }
    }

    private static string StageFile() => _name + "-" + _stage.ToString(System.Globalization.CultureInfo.InvariantCulture) + Suffix;

    public static string CacheFolder()
    {
        var set = Environment.GetEnvironmentVariable(CacheFolderVariable);
        if (!string.IsNullOrWhiteSpace(set)) return Path.GetFullPath(set);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var root = !string.IsNullOrWhiteSpace(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(root, "Pondrel");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pondrel", "Cache");
    }

    // Profiles of other builds are of no use to this one; the ones not written for a while go.
    private static void ForgetOtherBuilds(string folder, string keep)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + Suffix))
            {
                if (Path.GetFileName(path).StartsWith(keep, StringComparison.Ordinal)) continue;
                if (GameClock.UtcNow - File.GetLastWriteTimeUtc(path) < KeepOtherBuilds) continue;
                try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
