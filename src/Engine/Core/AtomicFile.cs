using System.Runtime.InteropServices;
using System.Text;

namespace Pondrel.Engine;

/// <summary>
/// A file written whole or not at all: the bytes go to a temporary file beside it ("name.PROCESS-THREAD.tmp"), which then
/// takes the file's place, so a crash or a full disk mid-write leaves the previous file rather than a cut-off one.
/// Each write has a temporary file of its own, so two writers of one file never tear each other's (the last wins).
/// Failures throw as the file calls do; the temporary file does not stay behind.
/// </summary>
public static partial class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    public const string TemporarySuffix = ".tmp";

    /// <summary>Temporary files a write of <paramref name="path"/> left behind (a crash mid-write).</summary>
    public static string[] LeftoverTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, Path.GetFileName(path) + ".*" + TemporarySuffix);
    }

    /// <summary>
    /// The temporary file a write of <paramref name="path"/> from this thread uses: one per process and thread, so two
    /// writers at once never share one, and one writer's next write reuses it.
    /// </summary>
    public static string TemporaryPathFor(string path) =>
        $"{path}.{Environment.ProcessId}-{Environment.CurrentManagedThreadId}{TemporarySuffix}";

    public static void WriteAllText(string path, string text, string? backupPath = null, bool durable = false) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), backupPath, durable);

    /// <param name="backupPath">Where the file it replaces is kept, if anywhere.</param>
    /// <param name="durable">Forces the bytes and the move to the disk before returning, so a power cut keeps them.</param>
    public static void WriteAllBytes(string path, byte[] bytes, string? backupPath = null, bool durable = false)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = TemporaryPathFor(path);
        try
        {
            WriteFile(tmp, bytes, durable);
            if (backupPath != null && File.Exists(path)) File.Replace(tmp, path, backupPath);
            else File.Move(tmp, path, overwrite: true);
            if (durable && !string.IsNullOrEmpty(dir)) SyncFolder(dir);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Writes <paramref name="bytes"/> over <paramref name="path"/> in place; with <paramref name="durable"/>, forced to the disk.</summary>
    public static void WriteFile(string path, byte[] bytes, bool durable) => WriteFile(path, bytes.AsSpan(), durable);

    /// <summary>Writes <paramref name="bytes"/> over <paramref name="path"/> in place; with <paramref name="durable"/>, forced to the disk.</summary>
    public static void WriteFile(string path, ReadOnlySpan<byte> bytes, bool durable)
    {
        // Unbuffered: the bytes go to the file in one write, not through a copy.
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        fs.Write(bytes);
        if (durable) fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Forces a folder's entries (a file just moved into it) to the disk. Best effort: where the system offers no
    /// way, or it fails, the move still stands; it may only be lost to a power cut.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
