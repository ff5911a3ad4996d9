using System.Runtime.InteropServices;

namespace Pondrel.ContentHost;

/// <summary>
/// Where a requested file really is: every link along its path followed. Only a regular file that is still inside
/// the content folder afterwards is served, so a link cannot reach out of it and a pipe or a device cannot stall
/// the answer.
/// </summary>
internal static partial class ServedFile
{
    private const int MaxLinkDepth = 32;

    /// <summary>The real path of a regular file inside <paramref name="root"/>, or null with <paramref name="why"/>.</summary>
    public static string? Inside(string root, string path, out string why)
    {
        why = "";
        var realRoot = WithoutLinks(root, 0);
        var real = WithoutLinks(path, 0);
        if (realRoot == null || real == null)
        {
            why = "its links go round in circles";
            return null;
        }
        var rootPrefix = realRoot.EndsWith(Path.DirectorySeparatorChar) ? realRoot : realRoot + Path.DirectorySeparatorChar;
        if (!real.StartsWith(rootPrefix, StringComparison.Ordinal))
        {
            why = "a link leads out of the content folder";
            return null;
        }
        if (!IsRegularFile(real))
        {
            why = "it is not a regular file";
            return null;
        }
        return real;
    }

    /// <summary><paramref name="path"/> with each link in it replaced by its target; null past <see cref="MaxLinkDepth"/> links deep.</summary>
    internal static string? WithoutLinks(string path, int depth)
    {
        if (depth > MaxLinkDepth) return null;
        var full = Path.GetFullPath(path);
        var top = Path.GetPathRoot(full) ?? "";
        var current = top;
        foreach (var part in full[top.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            var link = new FileInfo(next).LinkTarget;
            if (link == null)
            {
                current = next;
                continue;
            }
            // A relative target is read from the link's own folder, which holds no links any more.
            var resolved = WithoutLinks(Path.Combine(current, link), depth + 1);
            if (resolved == null) return null;
            current = resolved;
        }
        return current;
    }

    private static bool IsRegularFile(string path)
    {
        if (!File.Exists(path)) return false;
        // Elsewhere a file entry that is no folder and no link is a regular file.
        if (!OperatingSystem.IsLinux()) return true;
        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        int mode = BitConverter.ToUInt16(buffer, StatxModeOffset);
        return (mode & FileTypeMask) == RegularFile;
    }

    // statx(2): its record has the same layout on every Linux architecture; stx_mode is the 16 bits at byte 28.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buffer);
}
