using System.Collections.Concurrent;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// Reads packaged archive files on workers before the game asks for them (while the window opens, while the logo
/// stands), so that a load asked for later finds its file already checked and completes in the frame that asks.
/// Only the file work moves: the loads themselves are asked for and reported as before, in the same order.
/// </summary>
public static class ArchiveReadAhead
{
    private static readonly ConcurrentDictionary<string, Task<(AssetArchive? Archive, string? Misfit)>> Reads = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading the packaged archives named (as "folder/name.ab") and those they need, except archives already
    /// loaded or being read.
    /// </summary>
    public static void Start(IEnumerable<string> archives)
    {
        var manifest = Manifest();
        var loaded = AssetManager.HasInstance ? AssetManager.GetInstance().AllLoadBundle : null;
        foreach (var archive in archives)
            foreach (var name in (manifest?.GetAllDependencies(archive) ?? Array.Empty<string>()).Append(archive))
            {
                if (loaded != null && loaded.ContainsKey(name)) continue;
                var path = PathTools.GetStreamingAssetsPath() + "/" + name;
                if (Reads.ContainsKey(path) || !File.Exists(path)) continue;
                Reads.TryAdd(path, Task.Run(() => SingleABLoader.ReadAsync(path, null)));
            }
    }

    /// <summary>The read of that file started ahead, given to one caller only; null when none was started.</summary>
    internal static Task<(AssetArchive? Archive, string? Misfit)>? Take(string path) =>
        Reads.TryRemove(path, out var read) ? read : null;

    /// <summary>Closes the archives read ahead that nobody took (a reset, a test's end).</summary>
    internal static void Forget()
    {
        foreach (var path in Reads.Keys)
        {
            if (!Reads.TryRemove(path, out var read)) continue;
            read.ContinueWith(r => { if (r.IsCompletedSuccessfully) r.FinishedResult().Archive?.Unload(true); }, TaskScheduler.Default);
        }
    }

    // The set's own manifest when it is in; before that, a look at the manifest file that registers nothing.
    private static ArchiveManifest? Manifest()
    {
        var loader = ABManifestLoader.GetInstance();
        if (loader.IsLoadFinish) return loader.GetABManifest();
        if (!File.Exists(loader.ManifestPath)) return null;
        AssetArchive? file = null;
        try
        {
            file = AssetArchive.ReadFile(loader.ManifestPath);
            return file.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
        }
        catch (Exception e) when (e is ArchiveFormatException or IOException or UnauthorizedAccessException)
        {
            // The set's own read of the manifest reports it; ahead, nothing is read.
            return null;
        }
        finally { file?.Unload(false); }
    }
}
