using System.Security.Cryptography;

namespace Pondrel.Game;

/// <summary>
/// What a downloaded archive must be, as its catalogue entry says: its own name, and where the catalogue gives them,
/// its length and MD5 (of the file as stored). A file that differs is damaged or another archive in its place.
/// </summary>
public sealed record ArchiveExpectation(string Name, long Size, string Md5)
{
    /// <summary>The expectation of a catalogue entry whose local file is <paramref name="path"/>.</summary>
    public static ArchiveExpectation Of(string path, long size, string? md5) => new(Path.GetFileName(path), Math.Max(0, size), md5?.Trim() ?? "");

    /// <summary>Why the stored bytes are not the entry's file; null when they may be.</summary>
    public string? CheckBytes(byte[] stored)
    {
        if (Size > 0 && stored.LongLength != Size) return $"{stored.LongLength} bytes where the catalogue says {Size}";
        if (Md5.Length > 0 && !string.Equals(Convert.ToHexStringLower(MD5.HashData(stored)), Md5, StringComparison.OrdinalIgnoreCase))
            return "its MD5 is not the catalogue's";
        return null;
    }

    /// <summary>Why the opened archive is not the entry's; null when it is.</summary>
    public string? CheckName(string archiveName) =>
        Name.Length == 0 || string.Equals(archiveName, Name, StringComparison.OrdinalIgnoreCase) ? null : $"it is the archive '{archiveName}', not '{Name}'";
}
