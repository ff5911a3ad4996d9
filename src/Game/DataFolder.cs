using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game;

/// <summary>
/// The player's data folder, claimed before the game writes anything there: it must be a writable folder whose
/// known entries have the right type, and only one game may use it at a time. The first game holds a lock on
/// "Pondrel.lock" in it until it exits; a second one is told so and leaves the folder untouched.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "Pondrel.lock";
    /// <summary>The exit code of a start refused because another game uses the folder.</summary>
    public const int AlreadyRunningExitCode = 4;
    /// <summary>The exit code of a start refused because the folder cannot be used.</summary>
    public const int UnusableExitCode = 2;

    // What the game keeps in the folder, and whether each is a folder.
    private static readonly (string Name, bool IsFolder)[] KnownEntries =
    {
        ("Logs", true), ("NativeSdk", true), (Preferences.FileName, false),
        (UserFileData.fileName, false), (UserFileData.fileFeedBackNoEncryptName, false), (UserFileData.dataKeyNumName, false),
    };

    private readonly FileStream _lock;

    private DataFolder(string path, FileStream held)
    {
        Path = path;
        _lock = held;
    }

    public string Path { get; }

    /// <summary>
    /// Claims the folder given on the command line (null: the default one). On refusal, <paramref name="error"/>
    /// says why for the person who started the game and <paramref name="exitCode"/> is the code to exit with.
    /// </summary>
    public static DataFolder? Claim(string? dataDir, out string? error, out int exitCode)
    {
        exitCode = UnusableExitCode;
        error = null;
        if (dataDir != null && string.IsNullOrWhiteSpace(dataDir))
        {
            error = "--data-dir is empty: give the folder for the player's files.";
            return null;
        }
        string path;
        try { path = System.IO.Path.GetFullPath(dataDir ?? Application.DefaultStoragePath()); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"The data folder '{dataDir}' is not a usable path: {e.Message}";
            return null;
        }
        if (File.Exists(path))
        {
            error = $"The data folder '{path}' is a file, not a folder.";
            return null;
        }
        try { Directory.CreateDirectory(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The data folder '{path}' cannot be created: {e.Message}";
            return null;
        }

        var wrongType = WrongEntry(path);
        if (wrongType != null)
        {
            error = wrongType;
            return null;
        }

        FileStream held;
        try
        {
            // A second game fails here, having changed nothing: the file exists while the first one holds it.
            held = new FileStream(System.IO.Path.Combine(path, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            exitCode = AlreadyRunningExitCode;
            error = $"Pondrel is already running with the data folder '{path}'. Close that game first, or start with another --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"The data folder '{path}' is not writable: {e.Message}";
            return null;
        }

        var folder = new DataFolder(path, held);
        error = folder.CheckWritable();
        if (error == null) return folder;
        folder.Dispose();
        return null;
    }

    // A lock held by another process: a sharing violation on Windows, "would block" (EWOULDBLOCK) elsewhere.
    private static bool IsHeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == 32 : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>What is wrong when one of the game's known entries has the wrong type; null when none has.</summary>
    private static string? WrongEntry(string folder)
    {
        foreach (var (name, isFolder) in KnownEntries)
        {
            var p = System.IO.Path.Combine(folder, name);
            if (isFolder && File.Exists(p)) return $"'{p}' should be a folder but is a file: move it away and start again.";
            if (!isFolder && Directory.Exists(p)) return $"'{p}' should be a file but is a folder: move it away and start again.";
        }
        return null;
    }

    /// <summary>Null when a file can be written in the folder; else why not.</summary>
    private string? CheckWritable()
    {
        var probe = System.IO.Path.Combine(Path, LockFileName + ".probe");
        try
        {
            File.WriteAllBytes(probe, new byte[] { 1 });
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The data folder '{Path}' is not writable: {e.Message}";
        }
    }

    public void Dispose() => _lock.Dispose();
}
