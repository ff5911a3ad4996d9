using System.IO.Compression;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// Unzips a downloaded file into its folder. Everything is extracted into a fresh folder beside the target first
/// and swapped in only once complete, so a failure leaves the target as it was. An entry that would land outside
/// the folder, an archive past the limits (a zip bomb), or a target that is or holds the player's save is refused.
/// </summary>
public static class DownloadZipExtractor
{
    /// <summary>The most an archive may unpack to, all entries together.</summary>
    public const long MaxTotalBytes = 256L * 1024 * 1024;
    /// <summary>The most one entry may grow by against its packed size.</summary>
    public const long MaxRatio = 200;
    public const int MaxEntries = 10_000;
    private const int CopyBuffer = 81920;

    /// <summary>
    /// Replaces the content of <paramref name="folder"/> with the archive's entries. Throws <see cref="IOException"/>
    /// (or <see cref="InvalidDataException"/> for a damaged archive) with the folder untouched. Nothing is unzipped into
    /// <paramref name="playersFolder"/> (the storage folder, where the save lies) or a folder holding it.
    /// </summary>
    public static void ExtractInto(string zipPath, string folder, string playersFolder, long maxTotalBytes = MaxTotalBytes)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        RefuseThePlayersFolder(root, playersFolder);
        using var zip = ZipFile.OpenRead(zipPath);
        if (zip.Entries.Count > MaxEntries) throw new IOException($"the archive has {zip.Entries.Count} entries, more than {MaxEntries}");
        foreach (var e in zip.Entries)
            if (DownloadPathGuard.IsUnsafeRelativeName(e.FullName) || DownloadPathGuard.CombineInside(root, e.FullName.Replace('\\', '/')) == null)
                throw new IOException($"zip entry '{e.FullName}' leaves the folder {root}");

        var parent = Path.GetDirectoryName(root) ?? throw new IOException($"{root} has no parent folder");
        Directory.CreateDirectory(parent);
        var fresh = Path.Combine(parent, Path.GetFileName(root) + ".unzip-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            Directory.CreateDirectory(fresh);
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                var target = DownloadPathGuard.CombineInside(fresh, entry.FullName.Replace('\\', '/'))!;
                if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\')) { Directory.CreateDirectory(target); continue; }
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                total += CopyEntry(entry, target, maxTotalBytes - total);
            }
            Swap(fresh, root);
        }
        catch
        {
            TryDeleteFolder(fresh);
            throw;
        }
    }

    // The sizes an archive declares are its own word: the bytes are counted as they come out.
    private static long CopyEntry(ZipArchiveEntry entry, string target, long room)
    {
        long limit = Math.Min(room, Math.Max(entry.CompressedLength, 1) * MaxRatio);
        using var input = entry.Open();
        using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write);
        var buffer = new byte[CopyBuffer];
        long written = 0;
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            written += n;
            if (written > limit)
                throw new IOException(written > room
                    ? $"the archive unpacks to more than {MaxTotalBytes / (1024 * 1024)} MB"
                    : $"zip entry '{entry.FullName}' unpacks to more than {MaxRatio} times its packed size");
            output.Write(buffer, 0, n);
        }
        return written;
    }

    /// <summary>Puts the extracted folder in the target's place; the old content goes only once the new one stands.</summary>
    private static void Swap(string fresh, string root)
    {
        string? old = null;
        if (Directory.Exists(root))
        {
            old = root + ".old-" + Guid.NewGuid().ToString("N")[..8];
            Directory.Move(root, old);
        }
        try
        {
            Directory.Move(fresh, root);
        }
        catch
        {
            if (old != null) Directory.Move(old, root);
            throw;
        }
        if (old != null) TryDeleteFolder(old);
    }

    // Emptying a folder that holds the save would delete the player's progress.
    private static void RefuseThePlayersFolder(string root, string playersFolder)
    {
        var storage = Path.TrimEndingDirectorySeparator(Path.GetFullPath(playersFolder));
        var save = Path.Combine(storage, UserFileData.fileName);
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(root, storage, cmp) || DownloadPathGuard.IsInside(root, save) || File.Exists(Path.Combine(root, UserFileData.fileName)))
            throw new IOException($"{root} holds the player's save; nothing is unzipped into it");
    }

    private static void TryDeleteFolder(string path)
    {
        try { if (Directory.Exists(path)) Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"DownloadZipExtractor: could not delete {path}: {e.Message}"); }
    }
}
