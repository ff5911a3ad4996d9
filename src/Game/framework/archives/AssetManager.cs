/*
 * Opens asset archives by two routes, each with its own table of loaders. Packaged sets go through
 * ArchiveMgr by folder and bundle name, and their loaders are listed in AllLoadBundle; single
 * archives are opened from a path and kept in mSingleLoaderDic under the caller's name. Loading
 * must finish before a look-up in a single archive can succeed, which the caller learns from its
 * delegate. The manager is a component on a node, made by GetInstance when the current scene has
 * none.
 */
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The one entry point to the asset archives: packaged sets by folder (with their dependencies) and
/// single archives opened from any path under a caller's name.
/// </summary>
public sealed class AssetManager : Component
{
    public const string NodeName = "_AssertManager";
    /// <summary>
    /// Added to bundle names by the methods that take a bundleName; callers of those pass the name
    /// without it.
    /// </summary>
    public const string ArchiveSuffix = ".ab";
    private static readonly ServiceSlot<AssetManager> InstanceSlot = new();
    private static AssetManager? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>Every archive a set has started to load, over all sets.</summary>
    public readonly Dictionary<string, SingleABLoader> AllLoadBundle = new(StringComparer.Ordinal);
    /// <summary>
    /// An entry is made before the file is read and stays after a failed load, so a name found here
    /// is taken but not necessarily loaded; IfAssetLoadComlete tells the two apart.
    /// </summary>
    private readonly Dictionary<string, SingleABLoader> mSingleLoaderDic = new(StringComparer.Ordinal);

    public byte[] Encryptkey => ScrambleSettings.ContentKeyBytes;

    /// <summary>
    /// The held manager is reused only while it is alive and its node is in the current scene.
    /// After a scene change a new one is made, with empty tables.
    /// </summary>
    public static AssetManager GetInstance()
    {
        if (_instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current) return _instance;
        var node = new Node(NodeName);
        node.SetParent(Scene.Current.PersistentRoot);
        _instance = node.AddComponent<AssetManager>();
        return _instance;
    }

    /// <summary>
    /// The same test as in GetInstance but without creating anything, so that releasing an archive
    /// late does not bring a new manager into being.
    /// </summary>
    internal static bool HasInstance => _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current;

    protected override void OnDestroy()
    {
        // A successor may already hold the slot when an old manager is destroyed, so only its own
        // entry is cleared.
        if (_instance == this) _instance = null;
    }

    /// <summary>Drops a released archive from the registry (only that loader, when one is given).</summary>
    internal static void ForgetLoadedBundle(string abName, SingleABLoader? only = null)
    {
        if (!HasInstance) return;
        var all = _instance!.AllLoadBundle;
        // When a loader is given, the entry goes only if it still holds that very loader; a newer
        // one registered under the same name stays.
        if (only == null || (all.TryGetValue(abName, out var held) && held == only)) all.Remove(abName);
    }

    public IReadOnlyDictionary<string, SingleABLoader> SingleLoaders => mSingleLoaderDic;

    // ---------- packaged sets ----------
    /// <summary>Starts loading file/bundle.ab with its dependencies; returns at once.</summary>
    public void LoadArchive(string fileName, string bundleName, DelLoadComplete? callBackFunc) =>
        StartCoroutine(ArchiveMgr.GetInstance().LoadArchivePack(fileName, bundleName + ArchiveSuffix, callBackFunc));

    /// <summary>
    /// For callers that need no signal of their own: the delegate passed on only writes a log line.
    /// </summary>
    public void LoadArchive(string fileName, string bundleName) => LoadArchive(fileName, bundleName, LoadArchiveComplete);

    private static void LoadArchiveComplete(string abName) => Log.Info(abName + "  所有的AB包都已经加载完毕了");

    /// <summary>An object of a loaded packaged archive; null when absent or not a T.</summary>
    public T? LoadObjectFromArchive<T>(string fileName, string bundleName, string objectName, bool ifCache) where T : class =>
        ArchiveMgr.GetInstance().LoadAsset(fileName, bundleName + ArchiveSuffix, objectName, typeof(T), ifCache) as T;

    /// <summary>
    /// The archive name goes on as given, so it must already carry the suffix: where the generic
    /// form takes ui and asks for ui.ab, this one must be given ui.ab.
    /// </summary>
    public object? LoadObjectFromArchive(string fileName, string abCellName, string objectName, bool ifCache) =>
        ArchiveMgr.GetInstance().LoadAsset(fileName, abCellName, objectName, ifCache);

    /// <summary>
    /// Gives null without a log line from here when ArchiveMgr returns no loader for the archive.
    /// </summary>
    public T? LoadObjectFromArchiveSubAssets<T>(string fileName, string bundleName, string subAssetsName, string objectName, bool isCache) where T : class =>
        ArchiveMgr.GetInstance().GetSingleABLoader(fileName, bundleName + ArchiveSuffix)?.LoadResourceFromArchiveSubAsset<T>(subAssetsName, objectName, isCache);

    public T? LoadObjectFromArchiveSubAssetsByType<T>(string fileName, string bundleName, string subAssetsName, string objectName, bool isCache) where T : class =>
        ArchiveMgr.GetInstance().GetSingleABLoader(fileName, bundleName + ArchiveSuffix)?.LoadResourceFromArchiveSubAssetByType<T>(subAssetsName, objectName, isCache);

    /// <summary>
    /// The cache flag applies to the atlas, not to the sprite, which is asked of the atlas on each
    /// call. Only a sprite missing from a found atlas is logged here.
    /// </summary>
    public SpriteFrame? LoadSpriteFromArchiveSpriteAtlas(string fileName, string bundleName, string spriteAtlasName, string objectName, bool ifCache)
    {
        var atlas = LoadObjectFromArchive<SpriteAtlas>(fileName, bundleName, spriteAtlasName, ifCache);
        if (atlas == null) return null;
        var sprite = atlas.GetSprite(objectName);
        if (sprite == null) Log.Error($"{typeof(AssetManager).FullName}: the atlas {spriteAtlasName} has no sprite {objectName}");
        return sprite;
    }

    public void DisposeArchive(string fileName, bool unloadAllLoadedObjects) =>
        ArchiveMgr.GetInstance().DisposeAllAssets(fileName, unloadAllLoadedObjects);

    // ---------- single archives ----------
    /// <summary>Starts loading the archive file under the caller's name; a name already taken does nothing.</summary>
    public void SingleABLoader(string abName, string internalPath, DelLoadCompleteCallBack? loadComplete, object? info, ArchiveExpectation? expected = null)
    {
        // A taken name returns before the delegate is stored, so this second caller is not told of
        // the load, even if the first one is still running.
        if (mSingleLoaderDic.ContainsKey(abName)) return;
        var loader = new SingleABLoader(abName, internalPath, loadComplete, info) { Expected = expected };
        // Registered before the coroutine starts, so that a second request during the read finds
        // the name taken.
        mSingleLoaderDic.Add(abName, loader);
        StartCoroutine(loader.LoadArchiveLocal());
    }

    /// <summary>Loads the archive file at once; its delegate runs before this returns. A name already taken does nothing.</summary>
    public void SingleABLoaderSync(string abName, string internalPath, DelLoadCompleteCallBack? loadComplete, object? info)
    {
        if (mSingleLoaderDic.ContainsKey(abName)) return;
        var loader = new SingleABLoader(abName, internalPath, loadComplete, info);
        mSingleLoaderDic.Add(abName, loader);
        // Declared outside the try so that both catch blocks can close an archive that was read
        // but could not be registered; it is still null when the read itself threw.
        AssetArchive? archive = null;
        try
        {
            archive = AssetArchive.ReadFile(internalPath, Encryptkey);
            AssetArchive.Register(archive);
        }
        catch (ArchiveFormatException e)
        {
            Log.Error($"AssetArchive: {e.Message}");
            Log.Error($"{typeof(AssetManager).FullName}/SingleABLoaderSync() the archive is not readable: {internalPath}");
            archive?.Unload(false);
            // The loader stays in the table without an archive: look-ups log and return null, and
            // the name is free again only after DisposeSingleAb.
            return;
        }
        catch (Exception e)
        {
            Log.Error($"{typeof(AssetManager).FullName}/SingleABLoaderSync() {abName}: {e.Message}");
            archive?.Unload(false);
            return;
        }
        // Runs the caller's delegate, and stands outside the try so that an exception thrown there
        // reaches the caller and is not logged as a failed read.
        loader.SetAssetLoader(new AssetLoader(archive));
    }

    /// <summary>
    /// Objects taken from a loaded archive are destroyed with it, because the loader's DisposeALL
    /// asks for that; stop using them before the call.
    /// </summary>
    public void DisposeSingleAb(string abName)
    {
        if (!mSingleLoaderDic.TryGetValue(abName, out var loader)) return;
        // A load that failed opened nothing: it is only forgotten.
        if (loader.IfAssetLoadComlete()) loader.DisposeALL();
        mSingleLoaderDic.Remove(abName);
    }

    /// <summary>
    /// Releases only the archive of the given name; the other single archives stay open.
    /// </summary>
    public void DisposeSingleAbAll(string abName) => DisposeSingleAb(abName);

    /// <summary>
    /// An unknown name gives null silently, while a known name whose archive is not loaded also
    /// logs an error in the loader.
    /// </summary>
    public T? LoadResource<T>(string abName, string assetName, bool isCache) where T : class =>
        mSingleLoaderDic.TryGetValue(abName, out var loader) ? loader.LoadResource<T>(assetName, isCache) : null;

    public T? LoadResourceFromSubAsset<T>(string abName, string assetName, string objName, bool isCache) where T : class =>
        mSingleLoaderDic.TryGetValue(abName, out var loader) ? loader.LoadResourceFromArchiveSubAsset<T>(assetName, objName, isCache) : null;

    public T? LoadResourceFromArchiveSubAssetByType<T>(string abName, string assetName, string objName, bool isCache) where T : class =>
        mSingleLoaderDic.TryGetValue(abName, out var loader) ? loader.LoadResourceFromArchiveSubAssetByType<T>(assetName, objName, isCache) : null;

    /// <summary>A copy with its first 50 bytes descrambled.</summary>
    public byte[] DecryptAB(byte[] data) => ArchiveScrambler.ApplyCopy(data, Encryptkey);
}
