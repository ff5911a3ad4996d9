using System.Globalization;

namespace Pondrel.Engine;

/// <summary>
/// A file of the player's that failed its check is set aside for support, never overwritten: it is renamed to
/// "name.broken-yyyyMMdd-HHmmss" (with "-2", "-3"... when that name is taken).
/// </summary>
public static class BrokenFile
{
    public const string Marker = ".broken-";

    /// <summary>Renames <paramref name="path"/> aside; the new path, or null (logged) when it could not be moved.</summary>
    public static string? KeepAside(string path) => SetAside(path, "set", (from, to) => File.Move(from, to));

    /// <summary>Copies <paramref name="path"/> aside and leaves it in place; the copy's path, or null.</summary>
    public static string? CopyAside(string path) => SetAside(path, "copy", (from, to) => File.Copy(from, to));

    private static string? SetAside(string path, string verb, Action<string, string> put)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var aside = FreeName(path);
            put(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"BrokenFile: could not {verb} '{path}' aside: {e.Message}");
            return null;
        }
    }

    /// <summary>The files set aside from <paramref name="path"/> so far.</summary>
    public static string[] KeptFor(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir, Path.GetFileName(path) + Marker + "*");
    }

    private static string FreeName(string path)
    {
        var stem = path + Marker + GameClock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }
}
