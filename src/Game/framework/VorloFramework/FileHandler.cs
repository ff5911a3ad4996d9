/*
 * Reads, writes, moves, copies and deletes files and folder trees. Reading, writing, clearing,
 * merging and copying catch exceptions and log them, so callers get no exception for the failures
 * those handlers cover. Deleting, renaming and moveTo let file system exceptions reach the caller.
 * Folder merging, copying and deletion recurse one level at a time, and deletion strips blocking
 * attributes through ClearAttributes first.
 */
using System.Text;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>File and folder operations that log their failures rather than throw.</summary>
public static class FileHandler
{
    /// <summary>
    /// A missing file and a failed read both return "", the same result as an empty file; only the
    /// failure is logged.
    /// </summary>
    public static string readFile(string path, Encoding? encoding = null)
    {
        try { return File.Exists(path) ? File.ReadAllText(path, encoding ?? Encoding.UTF8) : ""; }
        catch (Exception e) { Log.Error($"readFile '{path}': {e.Message}"); return ""; }
    }

    public static void writeFile(string path, string text, Encoding? encoding = null)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Carriage returns are stripped, so "a\r\nb" is written as "a\nb".
            File.WriteAllText(path, text.Replace("\r", ""), encoding ?? Encoding.Default);
        }
        catch (Exception e) { Log.Error($"writeFile '{path}': {e.Message}"); }
    }

    public static void clearFolder(string folder)
    {
        try
        {
            // Creating the folder first lets the listings below work when it doesn't exist yet; an
            // existing folder is left as it is.
            Directory.CreateDirectory(folder);
            foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
            foreach (var d in Directory.GetDirectories(folder))
                if (Path.GetFileName(d) != ".svn") Directory.Delete(d, true);
        }
        catch (Exception e) { Log.Error($"clearFolder '{folder}': {e.Message}"); }
    }

    public static void mergeFolder(string source, string target)
    {
        try
        {
            // With no target there is nothing to merge, so the whole tree moves in one step.
            if (!Directory.Exists(target)) { Directory.Move(source, target); return; }
            foreach (var f in Directory.GetFiles(source)) File.Move(f, Path.Combine(target, Path.GetFileName(f)), overwrite: true);
            foreach (var d in Directory.GetDirectories(source)) mergeFolder(d, Path.Combine(target, Path.GetFileName(d)));
            // The non-recursive delete succeeds only on an emptied source. If a nested merge
            // logged a failure and left files behind, this throws, is logged too, and the
            // leftovers survive.
            Directory.Delete(source, false);
        }
        catch (IOException e) { Log.Error($"mergeFolder '{source}' -> '{target}': {e.Message}"); }
    }

    public static void copyFolder(string source, string target)
    {
        try
        {
            if (!Directory.Exists(source)) return;
            // The target ends up as a replica, not a merge: anything only it held is lost. The
            // source check comes first, so a missing source leaves the target untouched.
            if (Directory.Exists(target)) Directory.Delete(target, true);
            Directory.CreateDirectory(target);
            foreach (var d in Directory.GetDirectories(source)) copyFolder(d, Path.Combine(target, Path.GetFileName(d)));
            foreach (var f in Directory.GetFiles(source)) File.Copy(f, Path.Combine(target, Path.GetFileName(f)), overwrite: true);
        }
        catch (IOException e) { Log.Error($"copyFolder '{source}' -> '{target}': {e.Message}"); }
    }

    public static void deleteFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        // Contents go first because the final delete accepts only an empty folder.
        foreach (var d in Directory.GetDirectories(folder)) deleteFolder(d);
        foreach (var f in Directory.GetFiles(folder)) deleteFile(f);
        ClearAttributes(folder);
        Directory.Delete(folder, false);
    }

    public static void deleteFile(string path)
    {
        if (!File.Exists(path)) return;
        // Failing to clear attributes is only logged, and the delete is still attempted.
        try { ClearAttributes(path); }
        catch (Exception e) { Log.Error($"deleteFile '{path}': {e.Message}"); }
        File.Delete(path);
    }

    public static void deleteFile(FileInfo file) => deleteFile(file.FullName);

    /// <summary>
    /// Decided from the name alone, without touching the disk: "a/b.txt" gives true, "a/b" false.
    /// </summary>
    public static bool isFileDir(string path) => Path.HasExtension(path);

    public static void rename(string file, string newName, bool removeOld)
    {
        var target = Path.Combine(Path.GetDirectoryName(file) ?? "", newName);
        if (File.Exists(target))
        {
            // An existing file under the new name is either deleted or set aside with a local
            // timestamp suffix, since the move below doesn't overwrite.
            if (removeOld) File.Delete(target);
            else File.Move(target, target + "_backUP_" + GameClock.LocalNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture));
        }
        File.Move(file, target);
    }

    public static string combine(params string[] parts)
    {
        if (parts.Length == 0) return "";
        // Backslashes are converted first so that "/:" is found whichever separator was used: "C"
        // and ":x" join as "C/:x" and become "C:x". A rooted later part discards the parts before
        // it.
        var path = Path.Combine(parts).Replace("\\", "/").Replace("/:", ":");
        Log.Info("combine: " + path);
        return path;
    }

    public static void moveTo(string path, string newPath)
    {
        var parent = Path.GetDirectoryName(newPath);
        if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
        if (Directory.Exists(path)) Directory.Move(path, newPath);
        else File.Move(path, newPath);
    }

    private static void ClearAttributes(string path)
    {
        var attrs = File.GetAttributes(path) & ~(FileAttributes.ReadOnly | FileAttributes.Hidden | FileAttributes.Archive);
        // Normal stands for no other attributes, so it is used when clearing leaves nothing, as
        // for a file that was only read-only. A folder keeps its Directory flag.
        File.SetAttributes(path, attrs == 0 ? FileAttributes.Normal : attrs);
    }
}
