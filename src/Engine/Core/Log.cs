namespace Pondrel.Engine;

/// <summary>The game's logger: console and, once opened, a log file under the storage path.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static TextWriter? _file;
    private static bool _fileFailed;

    public static bool ToConsole { get; set; } = true;

    /// <summary>
    /// The console as a player reads it: only warnings and worse, each as "Warning: ..." or "Error: ..." without
    /// the time or a stack trace, which stay in the log file (named after an error). Off, the console gets every line.
    /// </summary>
    public static bool ConsoleForPlayer { get; set; }

    private static string? _filePath;
    /// <summary>Raised for every line (tests capture errors through it).</summary>
    public static event Action<LogLevel, string>? Written;
    /// <summary>
    /// Raised for every line with its stack trace (empty but for exceptions), on the thread that logged it, as a
    /// crash reporter wants it. A listener that fails is reported as an error line; the caller never sees it.
    /// </summary>
    public static event Action<string, string, LogLevel>? MessageReceived;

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
            CloseQuietly();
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
            _filePath = path;
            _fileFailed = false;
            if (rotateError != null) WriteToFile($"{GameClock.LocalNow:HH:mm:ss.fff} [{LogLevel.Warning}] Log: the earlier logs could not be kept ({rotateError}).");
        }
    }

    /// <summary>Writes the log into <paramref name="stream"/> from now on (tests hand in a stream that fails).</summary>
    internal static void OpenStream(Stream stream)
    {
        lock (Gate)
        {
            CloseQuietly();
            _file = new StreamWriter(stream) { AutoFlush = true };
            _filePath = null;
            _fileFailed = false;
        }
    }

    /// <summary>True once a write to the log file failed and the file was given up for this run.</summary>
    public static bool FileGivenUp { get { lock (Gate) return _fileFailed; } }

    /// <summary>The file of the run <paramref name="back"/> runs before the current one.</summary>
    public static string RunPath(string path, int back)
    {
        var dir = System.IO.Path.GetDirectoryName(path) ?? "";
        return System.IO.Path.Combine(dir, System.IO.Path.GetFileNameWithoutExtension(path) + "." + back + System.IO.Path.GetExtension(path));
    }

    public static void CloseFile() { lock (Gate) CloseQuietly(); }

    private static void CloseQuietly()
    {
        try { _file?.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
        _file = null;
        _filePath = null;
    }

    // A log that cannot be written (a full disk, a vanished folder) never stops the game: the file is given up
    // after one warning on the error console, and the lines go on to the console and the listeners.
    private static void WriteToFile(string line)
    {
        if (_file == null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            CloseQuietly();
            _fileFailed = true;
            try
            {
#pragma warning disable RS0030 // the console is the one place left to say the log file failed
                Console.Error.WriteLine($"{GameClock.LocalNow:HH:mm:ss.fff} [{LogLevel.Warning}] Log: the log file cannot be written ({e.Message}); log lines are no longer kept in it.");
#pragma warning restore RS0030
            }
            catch (Exception) { }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, "");
    public static void Warn(string message) => Write(LogLevel.Warning, message, "");
    public static void Error(string message) => Write(LogLevel.Error, message, "");

    /// <summary>An exception that was caught: its own kind of line, with the stack trace where it was thrown.</summary>
    public static void Exception(Exception e, string where) =>
        Write(LogLevel.Exception, $"{where}: {e.GetType().FullName}: {e.Message}", StackTraceOf(e));

    private static string StackTraceOf(Exception e)
    {
        var trace = e.StackTrace ?? "";
        return e.InnerException is { } inner ? trace + "\n--- inner: " + inner.GetType().FullName + ": " + inner.Message + "\n" + StackTraceOf(inner) : trace;
    }

    [ThreadStatic] private static bool _quiet;

    /// <summary>
    /// Until the scope is disposed, nothing this thread logs is written or told: for work that only rehearses
    /// (a warm-up on made-up data) and whose lines would mislead.
    /// </summary>
    public static IDisposable QuietOnThisThread()
    {
        bool outer = _quiet;
        _quiet = true;
        return new Unquiet(outer);
    }

    private sealed class Unquiet(bool outer) : IDisposable
    {
        public void Dispose() => _quiet = outer;
    }

    private static void Write(LogLevel level, string message, string stackTrace, bool toListeners = true)
    {
        if (_quiet) return;
        var line = $"{GameClock.LocalNow:HH:mm:ss.fff} [{level}] {message}";
        if (stackTrace.Length > 0) line += "\n" + stackTrace;
        lock (Gate)
        {
            if (ToConsole && (!ConsoleForPlayer || level >= LogLevel.Warning))
            {
                try
                {
#pragma warning disable RS0030 // the console is one of the log's own sinks
                    var shown = ConsoleForPlayer ? PlayerLine(level, message) : line;
                    if (level >= LogLevel.Error) Console.Error.WriteLine(shown); else Console.WriteLine(shown);
#pragma warning restore RS0030
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            }
            WriteToFile(line);
        }
        Written?.Invoke(level, message);
        if (toListeners) Notify(message, stackTrace, level);
    }

    private static string PlayerLine(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) return "Warning: " + message;
        var details = _filePath != null && !_fileFailed ? $" (details in '{_filePath}')" : "";
        return "Error: " + message + details;
    }

    private static void Notify(string message, string stackTrace, LogLevel level)
    {
        var listeners = MessageReceived;
        if (listeners == null) return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<string, string, LogLevel>)listener)(message, stackTrace, level);
            }
            catch (Exception e)
            {
                // Not handed to the listeners again: one that always fails would otherwise never stop.
                Write(LogLevel.Error, $"Log: a listener failed on a {level} line: {e.GetType().FullName}: {e.Message}", "", toListeners: false);
            }
        }
    }
}

/// <summary>The kinds of log lines, mildest first; an exception ranks above an error.</summary>
public enum LogLevel { Info, Warning, Error, Exception }
