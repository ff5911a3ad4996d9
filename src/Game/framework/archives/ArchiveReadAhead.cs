using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Reads packaged archive files on workers before the game asks for them (while the window opens, while the logo
/// stands), so that a load asked for later finds its file already checked and completes in the frame that asks.
/// Only the file work moves: the loads themselves are asked for and reported as before, in the same order. A file
/// a load has already asked for is not read ahead any more.
/// </summary>
public static class ArchiveReadAhead
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Task<SingleABLoader.ArchiveRead>> Reads = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Asked = new(StringComparer.Ordinal);
    // A reset starts a new run: a preparation of the run before does not start after it, and one under way
    // (building from archives the reset is about to close) ends before the reset goes on.
    private static int _run;
    private static int _preparing;
    private static readonly TimeSpan PreparationWait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Starts reading the packaged archives named (as "folder/name.ab") and those they need, on workers, except
    /// archives already asked for (the manifest, when it is not in yet, is read on the calling thread); then runs
    /// <paramref name="prepare"/> on a worker with these archives by name (read, not yet open) before any of them is
    /// handed over: a load that asks for one meanwhile waits for it. Answers what <paramref name="prepare"/> made, or
    /// its default when it failed.
    /// </summary>
    public static Task<T?> Start<T>(IEnumerable<string> archives, Func<Func<string, AssetArchive?>, T> prepare)
    {
        var manifest = Manifest();
        lock (Gate)
        {
            int run = _run;
            var reads = StartReads(archives, manifest);
            var prepared = Task.WhenAll(reads.Values).ContinueWith(_ =>
            {
                lock (Gate)
                {
                    if (run != _run) return default;
                    _preparing++;
                }
                var byName = new Dictionary<string, AssetArchive>(StringComparer.Ordinal);
                foreach (var read in reads.Values)
                    if (read.IsCompletedSuccessfully && read.FinishedResult() is { Archive: { } archive, Misfit: null }) byName[archive.Name] = archive;
                try { return prepare(name => byName.GetValueOrDefault(name)); }
                catch (Exception e)
                {
                    Log.Warn($"ArchiveReadAhead: preparing ahead failed ({e.GetType().Name}: {e.Message}); it is done when first asked for.");
                    return default;
                }
                finally
                {
                    lock (Gate)
                    {
                        _preparing--;
                        Monitor.PulseAll(Gate);
                    }
                }
            }, TaskScheduler.Default);
            foreach (var (path, read) in reads) Reads[path] = prepared.ContinueWith(_ => read, TaskScheduler.Default).Unwrap();
            return prepared;
        }
    }

    private static Dictionary<string, Task<SingleABLoader.ArchiveRead>> StartReads(IEnumerable<string> archives, ArchiveManifest? manifest)
    {
        var started = new Dictionary<string, Task<SingleABLoader.ArchiveRead>>(StringComparer.Ordinal);
        foreach (var archive in archives)
            foreach (var name in (manifest?.GetAllDependencies(archive) ?? Array.Empty<string>()).Append(archive))
            {
                var path = PathTools.GetStreamingAssetsPath() + "/" + name;
                if (started.ContainsKey(path) || !File.Exists(path)) continue;
                lock (Gate)
                {
                    if (Asked.Contains(path) || Reads.ContainsKey(path)) continue;
                    var read = Task.Run(() => SingleABLoader.ReadAsync(path, null));
                    started[path] = read;
                    Reads[path] = read;
                }
            }
        return started;
    }

    /// <summary>The read of that file started ahead, given to one caller only; null when none was (it is not read ahead after).</summary>
    internal static Task<SingleABLoader.ArchiveRead>? Take(string path)
    {
        lock (Gate)
        {
            Asked.Add(path);
            return Reads.Remove(path, out var read) ? read : null;
        }
    }

    /// <summary>The archive of that file read ahead when its read has ended well; otherwise null, and a read still under way is dropped.</summary>
    internal static AssetArchive? TakeFinished(string path)
    {
        if (Take(path) is not { } read) return null;
        if (read.IsCompletedSuccessfully && read.FinishedResult() is { Archive: { } archive, Misfit: null }) return archive;
        Drop(read);
        return null;
    }

    /// <summary>
    /// Closes the archives read ahead that nobody took and forgets what was asked for (a reset), once a preparation
    /// under way has ended; one that has not started yet is not run.
    /// </summary>
    internal static void Forget()
    {
        List<Task<SingleABLoader.ArchiveRead>> left;
        lock (Gate)
        {
            _run++;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (_preparing > 0 && waited.Elapsed < PreparationWait) Monitor.Wait(Gate, PreparationWait - waited.Elapsed);
            if (_preparing > 0) Log.Warn($"ArchiveReadAhead: a preparation ahead is still under way after {PreparationWait.TotalSeconds:0} s; the reset goes on.");
            left = Reads.Values.ToList();
            Reads.Clear();
            Asked.Clear();
        }
        foreach (var read in left) Drop(read);
    }

    private static void Drop(Task<SingleABLoader.ArchiveRead> read) =>
        read.ContinueWith(r => { if (r.IsCompletedSuccessfully) r.FinishedResult().Archive?.Unload(true); }, TaskScheduler.Default);

    // The set's own manifest when it is in; before that, the manifest file read here and kept for the manifest
    // loader, which takes it instead of reading the file again (called on a worker then).
    private static ArchiveManifest? Manifest()
    {
        var loader = ABManifestLoader.GetInstance();
        if (loader.IsLoadFinish) return loader.GetABManifest();
        var path = loader.ManifestPath;
        lock (Gate)
        {
            if (Reads.TryGetValue(path, out var known))
                return known.IsCompletedSuccessfully ? known.FinishedResult().Archive?.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName) : null;
            if (Asked.Contains(path) || !File.Exists(path)) return null;
        }
        var read = ReadManifest(path);
        var manifest = read.Archive?.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
        lock (Gate)
        {
            if (!Asked.Contains(path) && !Reads.ContainsKey(path) && read.Archive != null)
            {
                Reads[path] = Task.FromResult(read);
                return manifest;
            }
        }
        read.Archive?.Unload(false);
        return manifest;
    }

    // The manifest archive is plain (not scrambled). Failures are told by the manifest loader's own read.
    private static SingleABLoader.ArchiveRead ReadManifest(string path)
    {
        try
        {
            var archive = AssetArchive.ReadFile(path);
            archive.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
            return new SingleABLoader.ArchiveRead(archive, null);
        }
        catch (Exception e) when (e is ArchiveFormatException or IOException or UnauthorizedAccessException) { return new SingleABLoader.ArchiveRead(null, null); }
    }
}
