namespace Pondrel.Game.Content;

/// <summary>
/// The ".temp" file a download's body goes into: never longer than the file's announced length, and a write that
/// fails (a full disk) is told apart from a broken connection, so the download can drop a file it could not write
/// rather than keep it to resume.
/// </summary>
public sealed class DownloadTempFile : IDisposable
{
    private readonly FileStream _file;
    private long _length;

    private DownloadTempFile(FileStream file, long start, long total)
    {
        _file = file;
        _length = start;
        Total = total;
    }

    /// <summary>The file's announced length.</summary>
    public long Total { get; }

    /// <summary>Bytes in the file so far.</summary>
    public long Length => _length;

    /// <summary>True once the body offered more than the announced length; what was past it was not written.</summary>
    public bool Overran { get; private set; }

    /// <summary>Opens the file to write from <paramref name="start"/> (0 starts it over); throws <see cref="WriteFailed"/>.</summary>
    public static DownloadTempFile Open(string path, long start, long total)
    {
        try
        {
            // Unbuffered: the body arrives in large reads, each written straight through.
            var fs = new FileStream(path, start == 0 ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.Read, 0);
            if (start > 0 && fs.Position != start)
            {
                fs.Dispose();
                throw new WriteFailed("the temporary file changed under the download", null);
            }
            return new DownloadTempFile(fs, start, total);
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && e is not WriteFailed)
        {
            throw new WriteFailed(e.Message, e);
        }
    }

    /// <summary>Appends what fits within the announced length; false when the body runs past it.</summary>
    public bool Append(ReadOnlySpan<byte> bytes)
    {
        long room = Total - _length;
        if (bytes.Length > room)
        {
            Overran = true;
            if (room > 0) Write(bytes[..(int)room]);
            return false;
        }
        Write(bytes);
        return true;
    }

    public void Flush()
    {
        try { _file.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new WriteFailed(e.Message, e); }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        try { _file.Write(bytes); _length += bytes.Length; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new WriteFailed(e.Message, e); }
    }

    public void Dispose()
    {
        // Closing flushes what is buffered; on a full disk that fails too, and the file is dropped anyway.
        try { _file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The disk refused the bytes (full, gone, not writable): not a network fault.</summary>
    public sealed class WriteFailed : IOException
    {
        public WriteFailed(string message, Exception? inner) : base(message, inner) { }
    }
}
