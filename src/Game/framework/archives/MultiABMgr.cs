using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// One archive set (the archives of one folder): loads each requested archive after its dependencies,
/// depth first, visiting each archive once, and tells the set's one delegate of every archive it loads.
/// </summary>
public sealed class MultiABMgr
{
    private readonly string _CurrentFileName;
    private readonly string _CurrentABName;
    private readonly Dictionary<string, SingleABLoader> _DicSingleABLoaderCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ABRelation> _DicABRelation = new(StringComparer.Ordinal);
    /// <summary>Archives this set shares with the set that loaded them; it never releases those.</summary>
    private readonly HashSet<string> _shared = new(StringComparer.Ordinal);
    private readonly DelLoadComplete? _LoadAllABPackageCompleteHandel;
    private SingleABLoader? _CurrentSinglgABLoader;

    public MultiABMgr(string fileName, string abName, DelLoadComplete? loadAllCompleteHandle)
    {
        _CurrentFileName = fileName;
        _CurrentABName = abName;
        _LoadAllABPackageCompleteHandel = loadAllCompleteHandle;
    }

    public string FileName => _CurrentFileName;
    public string FirstABName => _CurrentABName;
    public IReadOnlyDictionary<string, SingleABLoader> Loaders => _DicSingleABLoaderCache;
    public SingleABLoader? CurrentLoader => _CurrentSinglgABLoader;
    public bool HasVisited(string abName) => _DicABRelation.ContainsKey(abName);

    private void CompleteLoadAB(string abName) => _LoadAllABPackageCompleteHandel?.Invoke(abName);

    public IEnumerator LoadArchiveWithDependencies(string abName)
    {
        if (!_DicABRelation.TryGetValue(abName, out var relation))
        {
            relation = new ABRelation(abName);
            _DicABRelation.Add(abName, relation);
        }

        var dependencies = ABManifestLoader.GetInstance().RetrivalDependce(abName) ?? Array.Empty<string>();
        foreach (var dependency in dependencies)
        {
            relation.AddDependence(dependency);
            yield return LoadReference(dependency, abName);
        }

        if (_DicSingleABLoaderCache.TryGetValue(abName, out var existing))
        {
            // A repeated request: a failed archive is read anew, a loaded one is left alone.
            yield return existing.LoadArchiveLocal();
            yield break;
        }
        var manager = AssetManager.GetInstance();
        if (manager.AllLoadBundle.TryGetValue(abName, out var other))
        {
            // Another set has it. This set shares the loader so its own look-ups work; a shared dependency is not
            // reported, but the archive this set was asked for is, or its caller would wait for it for ever.
            _DicSingleABLoaderCache.Add(abName, other);
            _shared.Add(abName);
            if (abName != _CurrentABName) { yield return null; yield break; }
            while (other.IsLoading) yield return null;
            if (other.IfAssetLoadComlete()) CompleteLoadAB(abName);
            yield break;
        }
        var loader = new SingleABLoader(abName, CompleteLoadAB);
        _CurrentSinglgABLoader = loader;
        _DicSingleABLoaderCache.Add(abName, loader);
        manager.AllLoadBundle[abName] = loader;
        yield return loader.LoadArchiveLocal();
    }

    private IEnumerator LoadReference(string abName, string refABName)
    {
        if (_DicABRelation.TryGetValue(abName, out var relation))
        {
            relation.AddReference(refABName);
            yield break;
        }
        relation = new ABRelation(abName);
        relation.AddReference(refABName);
        _DicABRelation.Add(abName, relation);
        yield return LoadArchiveWithDependencies(abName);
    }

    /// <summary>The asset from this set's archive of that name; null with a log when the set lacks the archive.</summary>
    public object? LoadAsset(string abName, string assetName, Type type, bool isCache)
    {
        if (_DicSingleABLoaderCache.TryGetValue(abName, out var loader)) return loader.LoadAsset(assetName, type, isCache);
        Log.Error(typeof(MultiABMgr).FullName + "/LoadAsset()/找不到AsetBunder包，无法加载资源，请检查！ abName=" + abName + " assetName=" + assetName);
        return null;
    }

    /// <summary>Releases every archive of the set, except those it shares and those <paramref name="keep"/> names.</summary>
    public void DisposeAllAsset(bool unloadAllLoadedObjects, IReadOnlySet<SingleABLoader>? keep = null)
    {
        foreach (var (name, loader) in _DicSingleABLoaderCache)
        {
            if (_shared.Contains(name) || keep?.Contains(loader) == true) continue;
            if (unloadAllLoadedObjects) loader.DisposeALL(); else loader.Dispose();
            // A loader that never loaded still holds its registration; drop it so a new set can try again.
            AssetManager.ForgetLoadedBundle(loader.ABName, loader);
        }
        _DicSingleABLoaderCache.Clear();
        _shared.Clear();
        _DicABRelation.Clear();
        _CurrentSinglgABLoader = null;
    }
}
