using System.Collections;
using System.Security.Cryptography;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// One archive file: read, descrambled (its first 50 bytes) and opened, then asked for assets.
/// Empty, loading, loaded or failed; releasing makes it empty again.
/// </summary>
public sealed class SingleABLoader
{
    private readonly string _ABName;
    private readonly string _ABDownLoadPath;
    private AssetLoader? _AssetLoader;
    private readonly DelLoadComplete? _LoadCompleteHandle;
    private readonly DelLoadCompleteCallBack? mLoadCompleteHandle;
    private readonly object? mInfo;
    private bool _loading;

    /// <summary>A packaged archive of the shipped archive folder, by archive name.</summary>
    public SingleABLoader(string abName, DelLoadComplete? loadComplete)
    {
        _ABName = abName;
        _ABDownLoadPath = PathTools.GetStreamingAssetsPath() + "/" + abName;
        _LoadCompleteHandle = loadComplete;
    }

    /// <summary>An archive file anywhere on disk.</summary>
    public SingleABLoader(string abName, string internalPath, DelLoadComplete? loadComplete)
    {
        _ABName = abName;
        _ABDownLoadPath = internalPath;
        _LoadCompleteHandle = loadComplete;
    }

    public SingleABLoader(string abName, string internalPath, DelLoadCompleteCallBack? loadComplete, object? info)
    {
        _ABName = abName;
        _ABDownLoadPath = internalPath;
        mLoadCompleteHandle = loadComplete;
        mInfo = info;
    }

    public string ABName => _ABName;

    /// <summary>What the file must be (a downloaded archive checked against its catalogue entry); null checks nothing.</summary>
    public ArchiveExpectation? Expected { get; init; }

    /// <summary>Why the last load failed its check against <see cref="Expected"/>; null when it did not.</summary>
    public string? Misfit { get; private set; }
    /// <summary>The file the load reads.</summary>
    public string ABDownLoadPath => _ABDownLoadPath;

    public bool IfAssetLoadComlete() => _AssetLoader != null;

    /// <summary>The loaded archive; null until it is loaded.</summary>
    public AssetArchive? Archive => _AssetLoader?.Archive;

    /// <summary>The last load could not read or open the file; nothing was reported for it.</summary>
    public bool LoadFailed { get; private set; }

    /// <summary>True while the file is being read and opened.</summary>
    public bool IsLoading => _loading;

    /// <summary>
    /// Reads the file without blocking the frame, descrambles it and opens it; reports to the delegates once
    /// loaded. An archive already loaded is not loaded again and nothing is reported.
    /// </summary>
    public IEnumerator LoadArchiveLocal()
    {
        if (_loading)
        {
            // A second request while the first still reads: wait for that one, report nothing.
            while (_loading) yield return null;
            yield break;
        }
        if (_AssetLoader != null) yield break;
        _loading = true;
        LoadFailed = false;
        Misfit = null;
        try
        {
            // Opening the file and taking its buffer happen on the worker too, not in the frame that asks.
            string path = _ABDownLoadPath;
            var expected = Expected;
            // A file read ahead is taken as it is; once it is in, the load completes in this frame.
            var read = (expected == null ? ArchiveReadAhead.Take(path) : null) ?? Task.Run(() => ReadAsync(path, expected));
            while (!read.IsCompleted) yield return null;
            if (read.IsFaulted || read.IsCanceled)
            {
                var why = read.Exception?.GetBaseException().Message ?? "cancelled";
                Log.Error($"{typeof(SingleABLoader).FullName}/LoadArchiveLocal() {_ABName}: {why}");
                LoadFailed = true;
                yield break;
            }
            var (archive, misfit) = read.FinishedResult();
            if (misfit != null)
            {
                archive?.Unload(true);
                Refuse(misfit);
                yield break;
            }
            if (archive == null || !Register(archive))
            {
                Log.Error($"{typeof(SingleABLoader).FullName}/LoadArchiveLocal() the archive is not readable: {_ABDownLoadPath}");
                LoadFailed = true;
                yield break;
            }
            if (Expected?.CheckName(archive.Name) is { } other)
            {
                archive.Unload(true);
                Refuse(other);
                yield break;
            }
            _loading = false;
            SetAssetLoader(new AssetLoader(archive));
        }
        finally
        {
            _loading = false;
        }
    }

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public Func<string, Task>? BeforeRead;
    }

    /// <summary>Awaited on the worker before each archive file is read: tests hold one read back there. None in play.</summary>
    internal static Func<string, Task>? BeforeRead { get => Held.Get().BeforeRead; set => Held.Get().BeforeRead = value; }

    /// <summary>An archive file read and checked (null when it is not readable), or the misfit it is.</summary>
    // A class: the framework's tasks over a tuple would be compiled afresh at every start.
    internal sealed record ArchiveRead(AssetArchive? Archive, string? Misfit);

    internal static async Task<ArchiveRead> ReadAsync(string path, ArchiveExpectation? expected)
    {
        if (BeforeRead is { } gate) await gate(path).ConfigureAwait(false);
        return Read(path, expected);
    }

    // The file is checked off the frame, its catalogue digest in the same pass; its assets are read from it later.
    private static ArchiveRead Read(string path, ArchiveExpectation? expected)
    {
        using var md5 = expected is { ChecksDigest: true } ? IncrementalHash.CreateHash(HashAlgorithmName.MD5) : null;
        AssetArchive archive;
        try { archive = AssetArchive.ReadFile(path, ScrambleSettings.ContentKeyBytes, md5); }
        catch (ArchiveFormatException e)
        {
            // A damaged file that is not the catalogue's is told as the misfit it is.
            long length = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (expected?.CheckStored(length, () => MD5.HashData(File.ReadAllBytes(path))) is { } misfit) return new ArchiveRead(null, misfit);
            Log.Error($"AssetArchive: {e.Message}");
            return new ArchiveRead(null, null);
        }
        long size = new FileInfo(path).Length;
        return new ArchiveRead(archive, expected?.CheckStored(size, () => md5!.GetHashAndReset()));
    }

    private static bool Register(AssetArchive archive)
    {
        try
        {
            AssetArchive.Register(archive);
            return true;
        }
        catch (ArchiveFormatException e)
        {
            Log.Error($"AssetArchive: {e.Message}");
            archive.Unload(false);
            return false;
        }
    }

    private void Refuse(string misfit)
    {
        Misfit = misfit;
        LoadFailed = true;
        Log.Error($"{typeof(SingleABLoader).FullName}/LoadArchiveLocal() {_ABDownLoadPath} is not the archive its catalogue names: {misfit}");
    }

    /// <summary>Reads a plain (unscrambled) archive file at once; reports to the first delegate only.</summary>
    public void LoadArchiveLocalSync()
    {
        if (_AssetLoader != null) return;
        var archive = AssetArchive.LoadFromFile(_ABDownLoadPath);
        if (archive == null) return;
        _AssetLoader = new AssetLoader(archive);
        _LoadCompleteHandle?.Invoke(_ABName);
    }

    /// <summary>Installs a loaded archive and reports it.</summary>
    public void SetAssetLoader(AssetLoader? loader)
    {
        _AssetLoader = loader;
        if (loader == null) return;
        _LoadCompleteHandle?.Invoke(_ABName);
        mLoadCompleteHandle?.Invoke(_ABName, mInfo);
    }

    public object? LoadAsset(string assetName, bool isCache) => LoadAsset(assetName, typeof(object), isCache);

    public object? LoadAsset(string assetName, Type type, bool isCache)
    {
        if (_AssetLoader == null)
        {
            Log.Error($"{typeof(SingleABLoader).FullName}/LoadAsset() {_ABName} is not loaded; asked for {assetName}");
            return null;
        }
        return _AssetLoader.LoadResource(assetName, type, isCache);
    }

    public T? LoadResource<T>(string assetName, bool isCache) where T : class => LoadAsset(assetName, typeof(T), isCache) as T;

    public T? LoadResourceFromArchiveSubAsset<T>(string assetName, string objectName, bool isCache) where T : class =>
        Loaded(assetName)?.LoadResourceFromSubAsset<T>(assetName, objectName, isCache);

    public T? LoadResourceFromArchiveSubAssetByType<T>(string assetName, string objectName, bool isCache) where T : class =>
        Loaded(assetName)?.LoadResourceFromSubAssetByType<T>(assetName, objectName, isCache);

    private AssetLoader? Loaded(string assetName)
    {
        if (_AssetLoader == null) Log.Error($"{typeof(SingleABLoader).FullName} {_ABName} is not loaded; asked for {assetName}");
        return _AssetLoader;
    }

    public void UnLoadAsset(object asset) => _AssetLoader?.UnLoadAsset(asset);

    public string[] RetrivalAllAssetName() => _AssetLoader?.RetrivalAllAssetName() ?? Array.Empty<string>();

    /// <summary>Closes the archive; the objects already taken from it stay usable.</summary>
    public void Dispose() => Release(false, "/Dispose()/参数 _AssetLoader==Null , 请检查！");

    /// <summary>Closes the archive and destroys every object taken from it.</summary>
    public void DisposeALL() => Release(true, "/DisposeALL()/参数 _AssetLoader==Null , 请检查！");

    private void Release(bool all, string emptyLog)
    {
        if (_AssetLoader == null)
        {
            Log.Warn(typeof(SingleABLoader).FullName + emptyLog + " " + _ABName);
            return;
        }
        AssetManager.ForgetLoadedBundle(_ABName);
        _AssetLoader.DisposeALL(all);
        _AssetLoader = null;
    }

    /// <summary>Descrambles the first 50 bytes in place.</summary>
    public byte[] Decrypt(byte[] data)
    {
        ArchiveScrambler.Apply(data, ScrambleSettings.ContentKeyBytes);
        return data;
    }
}
