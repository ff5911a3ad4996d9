using System.Runtime;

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

    /// <summary>Starts using and recording the profile: the first thing a game process does.</summary>
    public static void Begin()
    {
        try
        {
            var folder = CacheFolder();
            Directory.CreateDirectory(folder);
            var name = Prefix + typeof(StartUpJitProfile).Assembly.ManifestModule.ModuleVersionId.ToString("N") + Suffix;
            // Many builds may have left profiles there: clearing them is no reason to hold the start.
            Task.Run(() => ForgetOtherBuilds(folder, name));
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Problem = $"the start-up profile is not kept ({e.Message}); starts compile as they go.";
        }
    }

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
                if (Path.GetFileName(path) == keep) continue;
                if (Pondrel.Engine.GameClock.UtcNow - File.GetLastWriteTimeUtc(path) < KeepOtherBuilds) continue;
                try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
