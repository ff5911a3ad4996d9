using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Opens an event or gift-bag archive kept in the storage folder, at once.</summary>
public static class StoredArchiveOpener
{
    /// <summary>
    /// True when the archive is open under <paramref name="abName"/> (already, or now). A damaged file is
    /// logged and released, so start-up never waits on a load that cannot finish.
    /// </summary>
    public static bool TryOpen(string abName, string path)
    {
        var assets = AssetManager.GetInstance();
        if (assets.SingleLoaders.TryGetValue(abName, out var held) && held.IfAssetLoadComlete()) return true;
        bool opened = false;
        assets.SingleABLoaderSync(abName, path, (_, _) => opened = true, null);
        if (opened) return true;
        Log.Error($"StoredArchiveOpener: the archive {path} could not be opened; it is left out.");
        assets.DisposeSingleAb(abName);
        return false;
    }

    /// <summary>A file name from a stored table that stays inside its folder.</summary>
    public static bool IsPlainFileName(string file) => file.Length > 0 && Path.GetFileName(file) == file && file != "." && file != "..";
}
