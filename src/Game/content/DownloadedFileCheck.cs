using System.Globalization;
using System.Security.Cryptography;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// Downloaded files are checked when the game opens them, not only when they arrive: a file damaged, swapped or
/// replaced by a folder on the device afterwards is noticed, set aside and fetched again by its updater. Archives
/// are checked against their catalogue entry; a table against the seal written beside it when it was put in
/// place ("name.md5": its length and MD5). Each file is read once per run and again only when its length or
/// time stamp changes, so a start does not hash the same files twice.
/// </summary>
public static class DownloadedFileCheck
{
    public const string SealSuffix = ".md5";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, (long Length, DateTime Stamp, string? Misfit)> Checked = new(StringComparer.Ordinal);

    /// <summary>Forgets what this run has checked (a new run).</summary>
    public static void Forget()
    {
        lock (Gate) Checked.Clear();
    }

    /// <summary>Why the file at <paramref name="path"/> is not the one <paramref name="expected"/> names; null when it may be, or is absent.</summary>
    public static string? Misfit(string path, ArchiveExpectation expected)
    {
        if (Directory.Exists(path)) return "a folder stands in its place";
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
        string key = Path.GetFullPath(path);
        lock (Gate)
            if (Checked.TryGetValue(key, out var seen) && seen.Length == info.Length && seen.Stamp == info.LastWriteTimeUtc) return seen.Misfit;
        string? misfit;
        try { misfit = expected.CheckStored(info.Length, () => Md5Of(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { misfit = "it is not readable: " + e.Message; }
        lock (Gate) Checked[key] = (info.Length, info.LastWriteTimeUtc, misfit);
        return misfit;
    }

    /// <summary>
    /// True when the stored file may be used; otherwise (logged) it is set aside, and the caller goes on as if it
    /// were not on the device, so the updater fetches it again.
    /// </summary>
    public static bool Usable(string path, ArchiveExpectation expected, string owner)
    {
        if (Misfit(path, expected) is not { } misfit) return true;
        Log.Warn($"{owner}: the downloaded {path} is not the file its catalogue names ({misfit}); it is set aside and fetched again");
        CatalogueFiles.KeepAside(path, owner);
        return false;
    }

    /// <summary>
    /// True when the archive is on the device and is the one its catalogue entry names; a file or folder that is not
    /// is set aside (logged), and the caller files its download as for one missing.
    /// </summary>
    public static bool OnDevice(string path, ArchiveExpectation expected, string owner) =>
        (File.Exists(path) || Directory.Exists(path)) && Usable(path, expected, owner) && File.Exists(path);

    /// <summary>
    /// True when a stored file already is the one a catalogue entry with a digest names, so an update need not fetch
    /// it again; an entry without a digest never counts as matched.
    /// </summary>
    public static bool AlreadyHere(string path, ArchiveExpectation expected) =>
        expected.ChecksDigest && File.Exists(path) && Misfit(path, expected) == null;

    /// <summary>Records the length and MD5 of a table just put in place, for <see cref="TableUsable"/> on later starts.</summary>
    public static void Seal(string path, string owner)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            File.WriteAllText(path + SealSuffix, bytes.LongLength.ToString(CultureInfo.InvariantCulture) + " " + Convert.ToHexStringLower(MD5.HashData(bytes)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{owner}: could not seal {path}: {e.Message}; it is read unchecked");
        }
    }

    /// <summary>
    /// True when the stored table may be read: it is absent, or it matches its seal (a table without a seal, put
    /// there by an older game, is read as it is). A table that differs, or a folder in its place, is set aside with
    /// its seal (logged), so the next update puts the host's copy in place.
    /// </summary>
    public static bool TableUsable(string path, string owner)
    {
        if (!Directory.Exists(path) && !File.Exists(path)) return true;
        // A folder is refused whatever the seal says.
        var expected = SealOf(path) ?? (Directory.Exists(path) ? ArchiveExpectation.Of(path, 0, "") : null);
        if (expected == null || Usable(path, expected, owner)) return true;
        CatalogueFiles.Delete(path + SealSuffix, owner);
        return false;
    }

    /// <summary>
    /// Seals a stored table that has no seal yet (an older game put it there) when the copy just fetched through the
    /// master download table is byte for byte the same: from then on it is checked like one this game installed.
    /// </summary>
    public static void SealWhenConfirmed(string stored, string fresh, string owner)
    {
        try
        {
            if (File.Exists(stored + SealSuffix) || !File.Exists(stored) || !File.Exists(fresh)) return;
            if (new FileInfo(stored).Length != new FileInfo(fresh).Length || !File.ReadAllBytes(stored).AsSpan().SequenceEqual(File.ReadAllBytes(fresh))) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        Seal(stored, owner);
    }

    private static ArchiveExpectation? SealOf(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path + SealSuffix)) return null;
            text = File.ReadAllText(path + SealSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var parts = text.Trim().Split(' ');
        // A damaged seal checks nothing: the table is read, and sealed afresh by its next update.
        return parts.Length == 2 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long size) && size > 0
            && parts[1].Length == 32 && parts[1].All(char.IsAsciiHexDigit)
            ? ArchiveExpectation.Of(path, size, parts[1]) : null;
    }

    private static byte[] Md5Of(string path)
    {
        using var stream = File.OpenRead(path);
        return MD5.HashData(stream);
    }
}
