/*
 * Answers requests for objects in one open archive, looking first in a cache keyed by name and
 * then in the archive itself. Whole assets and sub-assets are searched for differently but share
 * that cache, and an object enters it only when the caller asks for it to be kept. DisposeALL
 * comes last, as it unloads the archive the look-ups read from.
 */
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>One loaded archive with the cache of the assets and sub-assets callers asked to keep.</summary>
public sealed class AssetLoader
{
    private readonly AssetArchive _archive;
    /// <summary>
    /// Whole assets are held under their asset name and sub-assets under their object name, with
    /// case counting.
    /// </summary>
    private readonly Dictionary<string, object> _Ht = new(StringComparer.Ordinal);

    public AssetLoader(AssetArchive archive) { _archive = archive; }

    public AssetArchive Archive => _archive;

    public T? LoadResource<T>(string assetName, bool isCache) where T : class => LoadResource(assetName, typeof(T), isCache) as T;

    public object? LoadResource(string assetName, Type type, bool isCache)
    {
        // A kept object of another type gives null without a log line and without asking the
        // archive again.
        if (_Ht.TryGetValue(assetName, out var cached)) return type.IsInstanceOfType(cached) ? cached : null;
        var found = _archive.LoadAsset(assetName, type);
        if (found == null)
        {
            Log.Error(typeof(AssetLoader).FullName + "/LoadResource<T>()/参数 tmpTResources==null, 请检查！ " + assetName);
            return null;
        }
        if (isCache) _Ht[assetName] = found;
        return found;
    }

    public T? LoadResourceFromSubAsset<T>(string assetName, string objectName, bool isCache) where T : class =>
        FromSubAssets<T>(assetName, objectName, isCache, o => o is T);

    /// <summary>As <see cref="LoadResourceFromSubAsset{T}"/>, but only an object of exactly T matches.</summary>
    public T? LoadResourceFromSubAssetByType<T>(string assetName, string objectName, bool isCache) where T : class =>
        FromSubAssets<T>(assetName, objectName, isCache, o => o.GetType() == typeof(T));

    private T? FromSubAssets<T>(string assetName, string objectName, bool isCache, Func<object, bool> matches) where T : class
    {
        if (_Ht.TryGetValue(objectName, out var cached)) return cached as T;
        var all = _archive.LoadAssetWithSubAssets(assetName);
        // An empty result cannot give a hit below, so it logs twice; the second line alone means
        // the asset was there but the object was not.
        if (all.Length == 0) Log.Error(typeof(AssetLoader).FullName + "/LoadResourceFromSubAsset null 1, 请检查: " + assetName);
        // Name and type must both fit, so of two objects with one name, T decides which is taken.
        var hit = all.FirstOrDefault(o => AssetArchive.NameOf(o) == objectName && matches(o));
        if (hit == null)
        {
            Log.Error(typeof(AssetLoader).FullName + "/LoadResourceFromSubAsset null 2, 请检查: " + objectName);
            return null;
        }
        if (isCache) _Ht[objectName] = hit;
        return hit as T;
    }

    public void UnLoadAsset(object asset) => _archive.UnloadAsset(asset);

    public string[] RetrivalAllAssetName() => _archive.GetAllAssetNames();

    /// <summary>Empties the cache and closes the archive; with the flag, the objects taken from it are destroyed too.</summary>
    public void DisposeALL(bool unloadAllLoadedObjects)
    {
        _Ht.Clear();
        _archive.Unload(unloadAllLoadedObjects);
    }
}
