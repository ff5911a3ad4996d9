using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Turns every exception the game logs into a small report in "Exception" under the storage folder and uploads it
/// to the player's cloud storage, at most <see cref="maxMessageCount"/> a run. Reports are numbered across runs
/// through "exceptionCount.dat"; the folder is emptied at each start, after the last run's uploads were asked for.
/// The log hook runs on whatever thread logged the exception; one report is made at a time.
/// </summary>
public sealed class ExceptionManager : Component
{
    public const string FolderName = "Exception";
    public const string CountFileName = "exceptionCount.dat";
    public const int DefaultMaxMessageCount = 20;

    private const string _gameName = "pondrel";

    private static readonly ServiceSlot<ExceptionManager> InstanceSlot = new();
    private static ExceptionManager? _mInstance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    // A report that fails, or an SDK call that logs an exception while a report is made, must not start another.
    [ThreadStatic] private static bool _reporting;

    private readonly object _gate = new();
    private string _exceptionRootPath = "";
    private string _exceptionCountPath = "";
    private int _exceptionCount = 1;
    private bool _hooked;

    /// <summary>Reports written in this run.</summary>
    public int messageCount;
    /// <summary>The most reports a run writes; the scene may set another value.</summary>
    public int maxMessageCount = DefaultMaxMessageCount;
    /// <summary>The text of the last report written.</summary>
    public string contentStr = "";

    /// <summary>The clock of the reports' dates; tests pin it.</summary>

    public static ExceptionManager? GetInstance()
    {
        var m = _mInstance;
        return m != null && m.IsCurrent ? m : null;
    }

    // A scene that was replaced without being torn down (a restart, tests) leaves its reporter behind.
    private bool IsCurrent => !IsDestroyed && Node.Scene == Scene.Current;

    /// <summary>The number of the newest report (persisted in the counter file).</summary>
    public int ExceptionCount { get { lock (_gate) return _exceptionCount; } }

    protected override void Awake()
    {
        _mInstance = this;
        if (Node.Parent == null) Node.SetParent(Scene.PersistentRoot);
        string storage = GameStorage.Path;
        _exceptionRootPath = Path.Combine(storage, FolderName);
        _exceptionCountPath = storage + "/" + CountFileName;
        _exceptionCount = ReadCounter(_exceptionCountPath);
        EmptyFolder(_exceptionRootPath);
        Log.MessageReceived += AddExceptionMessage;
        _hooked = true;
    }

    protected override void OnDestroy()
    {
        Unhook();
        if (_mInstance == this) _mInstance = null;
    }

    private void Unhook()
    {
        lock (_gate)
        {
            if (_hooked) Log.MessageReceived -= AddExceptionMessage;
            _hooked = false;
        }
    }

    /// <summary>Where the report of the current number lies; it exists only if that report was written in this run.</summary>
    public string GetLastestFilePath()
    {
        int number;
        lock (_gate) number = _exceptionCount;
        return ReportPath(number);
    }

    private string ReportPath(int number) =>
        Path.Combine(_exceptionRootPath, ReportFileName(QVSDK.getTGADistinctID(), number));

    /// <summary>
    /// The distinct id, "#" and the number. The id comes from the SDK, so only file-name characters are kept:
    /// an id holding "/" or ".." must not put the report outside the folder.
    /// </summary>
    internal static string ReportFileName(string distinctId, int number)
    {
        var safe = new System.Text.StringBuilder(distinctId.Length);
        foreach (char c in distinctId) safe.Append(IsFileNameChar(c) ? c : '_');
        return safe + "#" + number.ToString(CultureInfo.InvariantCulture);
    }

    private static bool IsFileNameChar(char c) =>
        !char.IsControl(c) && c is not ('/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|');

    /// <summary>The log hook: one report for an exception line, while the run's limit allows.</summary>
    public void AddExceptionMessage(string message, string stackTrace, LogLevel kind)
    {
        if (kind != LogLevel.Exception || _reporting) return;
        if (!IsCurrent)
        {
            Unhook();
            return;
        }
        _reporting = true;
        try
        {
            lock (_gate)
            {
                if (messageCount >= maxMessageCount) return;
                _exceptionCount++;
                File.Delete(_exceptionCountPath);
                File.WriteAllText(_exceptionCountPath, _exceptionCount.ToString(CultureInfo.InvariantCulture));
                contentStr = GameClock.LocalNow.ToString(CultureInfo.CurrentCulture) + "\n" + QVSDK.getEmailBody() + "\n\n" + message + "\n" + stackTrace;
                string path = ReportPath(_exceptionCount);
                Directory.CreateDirectory(_exceptionRootPath);
                File.WriteAllText(path, contentStr);
                QVSDK.uploadFirebaseExceptionFile(_gameName, path);
                messageCount++;
            }
        }
        finally
        {
            _reporting = false;
        }
    }

    /// <summary>The counter file's number; 1 when it is missing, unreadable or 1 or less.</summary>
    internal static int ReadCounter(string path)
    {
        try
        {
            if (!File.Exists(path)) return 1;
            var text = File.ReadAllText(path).Trim();
            return int.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out int n) && n > 1 ? n : 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"ExceptionManager: the counter file is unreadable ({e.Message}); counting from 1.");
            return 1;
        }
    }

    private static void EmptyFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                foreach (var file in Directory.EnumerateFiles(folder)) TryDelete(() => File.Delete(file));
                foreach (var dir in Directory.EnumerateDirectories(folder)) TryDelete(() => Directory.Delete(dir, true));
            }
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"ExceptionManager: the report folder '{folder}' could not be emptied ({e.Message}).");
        }
    }

    private static void TryDelete(Action delete)
    {
        try { delete(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
