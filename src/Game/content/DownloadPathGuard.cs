namespace Pondrel.Game.Content;

/// <summary>
/// Keeps paths that come from downloaded files (table rows, zip entries) inside the folder they belong to.
/// </summary>
public static class DownloadPathGuard
{
    /// <summary>
    /// Joins <paramref name="parts"/> under <paramref name="root"/>; null when a part is rooted or the result
    /// does not lie strictly inside the root (the root itself does not count as inside).
    /// </summary>
    public static string? CombineInside(string root, params string[] parts)
    {
        if (string.IsNullOrEmpty(root)) return null;
        string full = Path.GetFullPath(root);
        foreach (var p in parts)
        {
            if (string.IsNullOrEmpty(p)) continue;
            if (p.Contains('\0') || Path.IsPathRooted(p) || HasDriveOrUncPrefix(p)) return null;
            full = Path.Combine(full, p);
        }
        try { full = Path.GetFullPath(full); }
        catch (Exception) { return null; }
        return IsInside(root, full) ? full : null;
    }

    /// <summary>True when <paramref name="path"/> lies strictly inside <paramref name="root"/>.</summary>
    public static bool IsInside(string root, string path)
    {
        if (string.IsNullOrEmpty(root) || string.IsNullOrEmpty(path)) return false;
        string r, p;
        try
        {
            r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        }
        catch (Exception) { return false; }
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return p.Length > r.Length + 1 && p.StartsWith(r, cmp) && (p[r.Length] == Path.DirectorySeparatorChar || p[r.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>True when a relative name steps up ("..") or starts at a root, in either slash style.</summary>
    public static bool IsUnsafeRelativeName(string name)
    {
        if (string.IsNullOrEmpty(name)) return true;
        if (name.Contains('\0') || Path.IsPathRooted(name) || HasDriveOrUncPrefix(name)) return true;
        if (name[0] == '/' || name[0] == '\\') return true;
        foreach (var segment in name.Split('/', '\\'))
            if (segment == "..") return true;
        return false;
    }

    private static bool HasDriveOrUncPrefix(string p) =>
        (p.Length >= 2 && p[1] == ':' && char.IsAsciiLetter(p[0])) || p.StartsWith(@"\\", StringComparison.Ordinal);
}
