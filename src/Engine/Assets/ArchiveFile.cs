using System.Buffers;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Pondrel.Engine;

/// <summary>
/// An archive file kept open so its assets can be read from it when they are built, instead of holding the
/// whole archive in memory. Its first bytes are descrambled as they are read. A file changed in place after it
/// was checked is refused rather than read half old, half new (a file replaced by a new one is not: the open
/// file is still the old one).
/// </summary>
internal sealed class ArchiveFile : IDisposable
{
    private const int ChunkBytes = 256 * 1024;
    // The table of contents is read from this much of the start first, then from twice as much until it fits.
    private const int FirstContentsBytes = 64 * 1024;

    private readonly SafeFileHandle _handle;
    private readonly byte[] _key;
    private readonly string _path;
    private long _length;
    private DateTime _written;

    private ArchiveFile(SafeFileHandle handle, byte[] key, string path) { _handle = handle; _key = key; _path = path; }

    public static ArchiveFile Open(string path, ReadOnlySpan<byte> key)
    {
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, FileOptions.RandomAccess);
        return new ArchiveFile(handle, key.ToArray(), path);
    }

    /// <summary>Checks the header and the whole body's digest in one pass and answers the table of contents.</summary>
    public (string Name, List<AssetArchive.EntryRecord> Entries) Check(IncrementalHash? stored)
    {
        _length = RandomAccess.GetLength(_handle);
        _written = File.GetLastWriteTimeUtc(_handle);
        Span<byte> header = stackalloc byte[ArchiveLayout.HeaderLength];
        int got = ReadAt(0, header);
        Descramble(0, header[..got]);
        AssetArchive.CheckHeader(header[..got], _length);
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            using var body = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            for (long at = 0; at < _length;)
            {
                int n = RandomAccess.Read(_handle, chunk.AsSpan(0, (int)Math.Min(ChunkBytes, _length - at)), at);
                if (n <= 0) throw new ArchiveFormatException($"archive is truncated: {at} of {_length} bytes.");
                stored?.AppendData(chunk, 0, n);
                Descramble(at, chunk.AsSpan(0, n));
                int skip = (int)Math.Max(0, Math.Min(n, ArchiveLayout.HeaderLength - at));
                body.AppendData(chunk, skip, n - skip);
                at += n;
            }
            Span<byte> hash = stackalloc byte[ArchiveLayout.HashLength];
            body.GetHashAndReset(hash);
            AssetArchive.CheckHash(header, hash);
        }
        finally { ArrayPool<byte>.Shared.Return(chunk); }
        for (long size = Math.Min(FirstContentsBytes, _length); ; size = Math.Min(size * 2, _length))
        {
            var start = new byte[size];
            Read(0, start);
            if (AssetArchive.ReadContents(start, (int)size, _length) is { } contents) return contents;
        }
    }

    /// <summary>Fills <paramref name="into"/> from <paramref name="offset"/>, descrambled.</summary>
    public void Read(long offset, Span<byte> into)
    {
        if (RandomAccess.GetLength(_handle) != _length || File.GetLastWriteTimeUtc(_handle) != _written)
            throw new ArchiveFormatException($"'{_path}' was changed on disk after it was opened.");
        if (ReadAt(offset, into) != into.Length) throw new EndOfStreamException();
        Descramble(offset, into);
    }

    private int ReadAt(long offset, Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = RandomAccess.Read(_handle, into[total..], offset + total);
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    private void Descramble(long offset, Span<byte> bytes)
    {
        if (_key.Length == 0 || offset >= ArchiveScrambler.ScrambledLength) return;
        int n = (int)Math.Min(bytes.Length, ArchiveScrambler.ScrambledLength - offset);
        for (int i = 0; i < n; i++) bytes[i] ^= _key[(int)((offset + i) % _key.Length)];
    }

    public void Dispose() => _handle.Dispose();
}
