using System.Security.Cryptography;

namespace Pondrel.Game.Framework;

/// <summary>
/// What a downloaded archive must be, as its catalogue entry says: its own name, and where the catalogue gives them,
/// its length and MD5 (of the file as stored). A file that differs is damaged or another archive in its place.
/// </summary>
public sealed record ArchiveExpectation(string Name, long Size, string Md5)
{
    /// <summary>The expectation of a catalogue entry whose local file is <paramref name="path"/>.</summary>
    public static ArchiveExpectation Of(string path, long size, string? md5) => new(Path.GetFileName(path), Math.Max(0, size), md5?.Trim() ?? "");

    /// <summary>Why the stored bytes are not the entry's file; null when they may be.</summary>
    public string? CheckBytes(byte[] stored) => CheckStored(stored.LongLength, () => MD5.HashData(stored));

    /// <summary>Why a stored file of <paramref name="length"/> bytes is not the entry's; its MD5 is asked only when the catalogue gives one.</summary>
    public string? CheckStored(long length, Func<byte[]> md5)
    {
        if (Size > 0 && length != Size) return $"{length} bytes where the catalogue says {Size}";
        if (Md5.Length > 0 && !string.Equals(Convert.ToHexStringLower(md5()), Md5, StringComparison.OrdinalIgnoreCase))
            return "its MD5 is not the catalogue's";
        return null;
    }

    /// <summary>Whether the MD5 of the stored file is asked.</summary>
    public bool ChecksDigest => Md5.Length > 0;

    /// <summary>Why the opened archive is not the entry's; null when it is.</summary>
    public string? CheckName(string archiveName) =>
        Name.Length == 0 || string.Equals(archiveName, Name, StringComparison.OrdinalIgnoreCase) ? null : $"it is the archive '{archiveName}', not '{Name}'";
}
