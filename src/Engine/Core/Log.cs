namespace Pondrel.Engine;

/// <summary>The game's logger: console and, once opened, a log file under the storage path.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;

    public static bool ToConsole { get; set; } = true;
    /// <summary>Raised for every line (tests capture errors through it).</summary>
    public static event Action<LogLevel, string>? Written;

    /// <summary>How many earlier runs' logs <see cref="OpenFile"/> keeps beside the current one.</summary>
    public const int KeptRuns = 4;

    /// <summary>
    /// Starts a new log file at <paramref name="path"/>; the earlier runs' files move one place down
    /// ("game.log" becomes "game.1.log", ...) and the oldest beyond <see cref="KeptRuns"/> goes.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            string? rotateError = null;
            try
            {
                for (int i = KeptRuns; i >= 1; i--)
                {
                    var from = i == 1 ? path : RunPath(path, i - 1);
                    if (File.Exists(from)) File.Move(from, RunPath(path, i), overwrite: true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { rotateError = e.Message; }
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            if (rotateError != null) _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{LogLevel.Warning}] Log: the earlier logs could not be kept ({rotateError}).");
        }
    }

    /// <summary>The file of the run <paramref name="back"/> runs before the current one.</summary>
    public static string RunPath(string path, int back)
    {
        var dir = System.IO.Path.GetDirectoryName(path) ?? "";
        return System.IO.Path.Combine(dir, System.IO.Path.GetFileNameWithoutExtension(path) + "." + back + System.IO.Path.GetExtension(path));
    }

    public static void CloseFile() { lock (Gate) { _file?.Dispose(); _file = null; } }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string where) => Write(LogLevel.Error, $"{where}: {e}");

    private static void Write(LogLevel level, string message)
    {
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        lock (Gate)
        {
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(line); else Console.WriteLine(line);
            }
            _file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
    }
}

public enum LogLevel { Info, Warning, Error }
