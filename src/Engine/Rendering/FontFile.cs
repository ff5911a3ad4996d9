using System.IO.MemoryMappedFiles;

namespace Pondrel.Engine;

/// <summary>
/// A TrueType file's bytes for the renderer's text faces: held in memory, or mapped read-only from disk. A large face
/// (CJK, Hangul) mapped keeps in memory only the pages its tables and the glyphs drawn are read from, and those are
/// the file's, which the system may drop and read again, not the game's own heap.
/// </summary>
public sealed unsafe class FontFile : IDisposable
{
    private readonly byte[]? _bytes;
    private readonly MemoryMappedFile? _map;
    private readonly MemoryMappedViewAccessor? _view;
    private byte* _mapped;

    private FontFile(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
        Length = bytes.Length;
    }

    private FontFile(string name, MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
    {
        Name = name;
        _map = map;
        _view = view;
        Length = length;
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        _mapped = at + view.PointerOffset;
    }

    public string Name { get; }
    public int Length { get; }

    /// <summary>The file's bytes; empty once disposed.</summary>
    public ReadOnlySpan<byte> Bytes => _bytes ?? (_mapped != null ? new ReadOnlySpan<byte>(_mapped, Length) : ReadOnlySpan<byte>.Empty);

    public static FontFile FromBytes(string name, byte[] bytes) => new(name, bytes);

    /// <summary>Maps the file at <paramref name="path"/> read-only; throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static FontFile Map(string path)
    {
        long length = new FileInfo(path).Length;
        if (length is 0 or > int.MaxValue) throw new IOException($"'{path}' is {length} bytes long, not a font.");
        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            var view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            return new FontFile(Path.GetFileName(path), map, view, (int)length);
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_mapped == null) return;
        _mapped = null;
        _view!.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map!.Dispose();
    }
}
