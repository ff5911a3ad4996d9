using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>Opens an event or gift-bag archive kept in the storage folder, and checks the names tables give them.</summary>
public static class StoredArchiveOpener
{
    public const int MaxFileNameLength = 64;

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

    /// <summary>
    /// A file name a downloaded table may give an archive: 1 to 64 letters, digits, "_", "." and "-",
    /// without "..", so it names a file of the table's own folder and nothing else.
    /// </summary>
    public static bool IsPlainFileName(string? file)
    {
        if (string.IsNullOrEmpty(file) || file.Length > MaxFileNameLength || file.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in file)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-')) return false;
        return true;
    }

    /// <summary>The archive's full path in <paramref name="folder"/>; null (logged) for a name that is not plain or leaves the folder.</summary>
    public static string? ArchivePathIn(string folder, string? file, string owner)
    {
        var path = IsPlainFileName(file) ? DownloadPathGuard.CombineInside(folder, file!) : null;
        if (path == null) Log.Warn($"{owner}: the table names the archive '{file}', which is no plain file name of {folder}; the row is skipped");
        return path;
    }
}
