using System.Text;

namespace Pondrel.Engine;

/// <summary>
/// A file written whole or not at all: the bytes go to a temporary file beside it ("name.RANDOM.tmp"), which then
/// takes the file's place, so a crash or a full disk mid-write leaves the previous file rather than a cut-off one.
/// Each write has a temporary file of its own, so two writers of one file never tear each other's (the last wins).
/// Failures throw as the file calls do; the temporary file does not stay behind.
/// </summary>
public static class AtomicFile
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

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), backupPath);

    /// <param name="backupPath">Where the file it replaces is kept, if anywhere.</param>
    public static void WriteAllBytes(string path, byte[] bytes, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + "." + Guid.NewGuid().ToString("N") + TemporarySuffix;
        try
        {
            File.WriteAllBytes(tmp, bytes);
            if (backupPath != null && File.Exists(path)) File.Replace(tmp, path, backupPath);
            else File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
