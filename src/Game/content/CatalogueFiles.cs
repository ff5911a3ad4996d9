using Pondrel.Engine;

namespace Pondrel.Game.Content;

/// <summary>File steps the content updaters share: paths named by catalogues, and installing a fresh catalogue.</summary>
public static class CatalogueFiles
{
    /// <summary>
    /// The local file of a catalogue entry, or null (logged) when the entry's path leaves the folder:
    /// catalogues come from the network and must not reach the player's other files.
    /// </summary>
    public static string? LocalPath(string folder, string entryPath, string owner)
    {
        var path = DownloadPathGuard.IsUnsafeRelativeName(entryPath) ? null : DownloadPathGuard.CombineInside(folder, entryPath);
        if (path == null) Log.Error($"{owner}: the catalogue names the file '{entryPath}', which is not inside {folder}; refused");
        return path;
    }

    /// <summary>A remote address made of a base address and an entry's path, joined as path parts.</summary>
    public static string Address(string baseAddress, string path) => baseAddress.TrimEnd('/') + "/" + path.TrimStart('/');

    /// <summary>
    /// Puts the checked fresh copy in place of the catalogue in one step, so the old file stands until the
    /// new one is there; false (logged) when that fails, and then the old one is still in place.
    /// </summary>
    public static bool Install(string freshCopy, string catalogue, string owner)
    {
        try
        {
            if (!File.Exists(freshCopy)) return false;
            File.Move(freshCopy, catalogue, overwrite: true);
            DownloadedFileCheck.Seal(catalogue, owner);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{owner}: could not put {freshCopy} in place of {catalogue}: {e.Message}; the old catalogue stays");
            return false;
        }
    }

    /// <summary>Deletes a file when it is there; false (logged) when it stays.</summary>
    public static bool Delete(string path, string owner)
    {
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{owner}: could not delete {path}: {e.Message}");
            return false;
        }
    }

    public const string RefusedSuffix = ".refused";

    /// <summary>
    /// Moves a refused downloaded file (or a folder standing in its place) to its name + ".refused", over the one
    /// refused before: the last refusal is kept for support, and a hostile host cannot fill the disk with them.
    /// False (logged) when it stays where it was.
    /// </summary>
    public static bool KeepAside(string path, string owner)
    {
        var aside = path + RefusedSuffix;
        try
        {
            if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
            else if (File.Exists(aside)) File.Delete(aside);
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else if (File.Exists(path)) File.Move(path, aside);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{owner}: could not set {path} aside: {e.Message}");
            return false;
        }
    }
}
