/*
 * Keeps one MultiABMgr per folder name and passes loads, asset lookups and disposal on to it.
 * Awake starts the manifest load, and LoadArchivePack waits for that to finish before it makes or
 * uses a set. Loaders are found by the folder, "/" and the archive name joined. LoadAsset only
 * asks sets that exist, so LoadArchivePack must have run for the archive beforehand.
 */
using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>The packaged archive sets, one per folder; reads the manifest when first reached.</summary>
public sealed class ArchiveMgr : Component
{
    public const string NodeName = "_ArchiveMgr";
    private static readonly ServiceSlot<ArchiveMgr> InstanceSlot = new();
    private static ArchiveMgr? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private readonly Dictionary<string, MultiABMgr> _DicAllFile = new(StringComparer.Ordinal);
    private ArchiveManifest? _ManifestObj;

    public static ArchiveMgr GetInstance()
    {
        // The kept manager serves only while it is alive and in the current scene. Otherwise a new
        // one is made, and it starts with no sets.
        if (_instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current) return _instance;
        var node = new Node(NodeName);
        node.SetParent(Scene.Current.PersistentRoot);
        _instance = node.AddComponent<ArchiveMgr>();
        return _instance;
    }

    public IReadOnlyDictionary<string, MultiABMgr> Sets => _DicAllFile;

    protected override void Awake()
    {
        // The loader ignores a second start, so a later manager does not read the manifest again.
        StartCoroutine(ABManifestLoader.GetInstance().LoadMainifestFileLocal());
    }

    protected override void OnDestroy()
    {
        // A manager destroyed after its successor was made must not clear the successor.
        if (_instance == this) _instance = null;
    }

    /// <summary>Loads an archive of a folder's set after its dependencies; waits for the manifest first.</summary>
    public IEnumerator LoadArchivePack(string fileName, string abCellName, DelLoadComplete? callback)
    {
        if (string.IsNullOrEmpty(fileName) || string.IsNullOrEmpty(abCellName))
        {
            Log.Error($"{typeof(ArchiveMgr).FullName}/LoadArchivePack() an empty name: '{fileName}' '{abCellName}'");
            yield break;
        }
        var abName = fileName + "/" + abCellName;
        // IsLoadFinish turns true only once a manifest is held, so without one the wait below goes
        // on and no set is made.
        var manifest = ABManifestLoader.GetInstance();
        while (!manifest.IsLoadFinish) yield return null;
        _ManifestObj = manifest.GetABManifest();

        if (!_DicAllFile.TryGetValue(fileName, out var set))
        {
            // The name and callback reach the set only when it is made; a later call for the same
            // folder passes on just its archive name.
            set = new MultiABMgr(fileName, abName, callback);
            // Added before the load is awaited, so a second call during that load finds this set
            // and does not make another.
            _DicAllFile.Add(fileName, set);
        }
        yield return set.LoadArchiveWithDependencies(abName);
    }

    public object? LoadAsset(string fileName, string abCellName, string assetName, bool isCache) =>
        LoadAsset(fileName, abCellName, assetName, typeof(object), isCache);

    public object? LoadAsset(string fileName, string abCellName, string assetName, Type type, bool isCache)
    {
        var abName = fileName + "/" + abCellName;
        // The folder's own set answers when there is one, whatever its result. Other sets are
        // searched only for a folder without a set, whose archive may have come in as a
        // dependency.
        if (_DicAllFile.TryGetValue(fileName, out var set)) return set.LoadAsset(abName, assetName, type, isCache);
        var loader = GetSingleABLoader(fileName, abCellName);
        if (loader == null)
        {
            Log.Error(typeof(ArchiveMgr).FullName + "/LoadAsset() no set of the file " + fileName);
            return null;
        }
        return loader.LoadAsset(assetName, type, isCache);
    }

    /// <summary>The first loader of that archive name in any set.</summary>
    public SingleABLoader? GetSingleABLoader(string fileName, string abCellName)
    {
        var loader = FindSingleABLoader(fileName, abCellName);
        if (loader == null) Log.Error("GetSingleABLoader == null, 请检查！ " + fileName + "/" + abCellName);
        return loader;
    }

    /// <summary>Is that archive of a set loaded; asks without logging.</summary>
    public bool HasArchive(string fileName, string abCellName) => FindSingleABLoader(fileName, abCellName) != null;

    private SingleABLoader? FindSingleABLoader(string fileName, string abCellName)
    {
        var abName = fileName + "/" + abCellName;
        foreach (var set in _DicAllFile.Values)
            if (set.Loaders.TryGetValue(abName, out var loader)) return loader;
        return null;
    }

    public void DisposeAllAssets(string fileName, bool unloadAllLoadedObjects)
    {
        if (!_DicAllFile.TryGetValue(fileName, out var set))
        {
            Log.Error(typeof(ArchiveMgr).FullName + "/DisposeAllAssets()/找不到场景名称，无法释放资源，请检查！fileName=" + fileName);
            return;
        }
        // Taken out before stillUsed is gathered; otherwise the set's own loaders would all count
        // as used by others.
        _DicAllFile.Remove(fileName);
        // A dependency this set loaded first may serve another set for the rest of the run (the fonts the
        // loading screen needs first are every form's): those stay.
        var stillUsed = _DicAllFile.Values.SelectMany(other => other.Loaders.Values).ToHashSet();
        set.DisposeAllAsset(unloadAllLoadedObjects, stillUsed);
    }
}
