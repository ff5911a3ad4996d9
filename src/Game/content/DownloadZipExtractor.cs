using System.IO.Compression;

namespace Pondrel.Game;

/// <summary>Unzips a downloaded file into its folder, refusing any entry that would land outside it.</summary>
public static class DownloadZipExtractor
{
    /// <summary>
    /// Checks every entry first, then empties <paramref name="folder"/> (keeping the folder) and extracts into it.
    /// A bad entry throws <see cref="IOException"/> before anything in the folder is touched.
    /// </summary>
    public static void ExtractInto(string zipPath, string folder)
    {
        string root = Path.GetFullPath(folder);
        using var zip = ZipFile.OpenRead(zipPath);
        var plan = new List<(ZipArchiveEntry entry, string target, bool isFolder)>(zip.Entries.Count);
        foreach (var e in zip.Entries)
        {
            string name = e.FullName;
            if (DownloadPathGuard.IsUnsafeRelativeName(name))
                throw new IOException($"zip entry '{name}' leaves the folder {root}");
            var target = DownloadPathGuard.CombineInside(root, name.Replace('\\', '/'));
            if (target == null) throw new IOException($"zip entry '{name}' leaves the folder {root}");
            bool isFolder = name.EndsWith('/') || name.EndsWith('\\');
            plan.Add((e, target, isFolder));
        }

        Directory.CreateDirectory(root);
        EmptyFolder(root);
        foreach (var (entry, target, isFolder) in plan)
        {
            if (isFolder) { Directory.CreateDirectory(target); continue; }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            entry.ExtractToFile(target, overwrite: true);
        }
    }

    private static void EmptyFolder(string folder)
    {
        var dir = new DirectoryInfo(folder);
        foreach (var f in dir.EnumerateFiles()) f.Delete();
        foreach (var d in dir.EnumerateDirectories()) d.Delete(recursive: true);
    }
}
