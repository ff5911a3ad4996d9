using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// Follows the start-up loads of downloaded archives. A load that fails reports nothing, so the start-up would
/// wait for it on every start; such an archive is dropped and its file deleted, to be fetched again, and it
/// counts as done.
/// </summary>
public static class StartupArchiveWatch
{
    public static IEnumerator Watch(List<(string Name, string Path)> pending, string owner, Action failed)
    {
        while (pending.Count > 0)
        {
            var assets = AssetManager.GetInstance();
            for (int i = pending.Count - 1; i >= 0; i--)
            {
                var (name, path) = pending[i];
                if (!assets.SingleLoaders.TryGetValue(name, out var loader) || loader.IfAssetLoadComlete())
                {
                    pending.RemoveAt(i);
                    continue;
                }
                if (!loader.LoadFailed) continue;
                pending.RemoveAt(i);
                Log.Error($"{owner}: the archive {path} does not open; it is deleted and fetched again on the next start");
                assets.DisposeSingleAb(name);
                CatalogueFiles.Delete(path, owner);
                failed();
            }
            if (pending.Count > 0) yield return null;
        }
    }
}
