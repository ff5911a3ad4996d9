using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Content;

/// <summary>A clock the tests move by hand, so retry waits take no real time.</summary>
public sealed class ManualDownloadClock : DownloadClock
{
    private float _now;
    public override float Now => _now;
    public void Advance(float seconds) => _now += seconds;
}

/// <summary>
/// A fresh scene with the download manager, a real content host on loopback serving a scratch folder,
/// and a scratch storage folder; frames are stepped by hand.
/// </summary>
public sealed class DownloadRig : IDisposable
{
    private readonly string _dir;
    private readonly string _previousStorage;
    private readonly string _previousAddress;

    public DownloadRig()
    {
        _dir = Path.Combine(Path.GetTempPath(), "pondrel-dl-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(_dir, "content");
        StorageDir = Path.Combine(_dir, "storage");
        Directory.CreateDirectory(ContentDir);
        Directory.CreateDirectory(StorageDir);
        GameRoot.Renew();
        _previousStorage = Application.StoragePath;
        _previousAddress = ContentHostSettings.ContentAddress;
        Application.StoragePath = StorageDir;
        Preferences.Reload();
        Server = new ContentServer(ContentDir);
        Server.Start();
        ContentHostSettings.ContentAddress = Server.BaseAddress;
        Manager = DownloadManager.GetInstance();
        Manager.Clock = Clock;
        Log.Written += OnLog;
    }

    public string ContentDir { get; }
    public string StorageDir { get; }
    public ContentServer Server { get; }
    public DownloadManager Manager { get; }
    public ManualDownloadClock Clock { get; } = new();
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();

    private void OnLog(LogLevel level, string text)
    {
        if (level >= LogLevel.Error) lock (Errors) Errors.Add(text);
        else if (level == LogLevel.Warning) lock (Warnings) Warnings.Add(text);
    }

    public string Url(string relative) => Server.BaseAddress + "/" + relative;

    /// <summary>Writes a file of <paramref name="length"/> pseudo-random bytes into the content folder.</summary>
    public byte[] Publish(string relative, int length, int seed = 1)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        Publish(relative, bytes);
        return bytes;
    }

    public void Publish(string relative, string text) => Publish(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Publishes <paramref name="text"/> scrambled with the content key, as catalogues are stored.</summary>
    public void PublishScrambled(string relative, string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        Publish(relative, bytes);
    }

    public void Publish(string relative, byte[] bytes)
    {
        var path = Path.Combine(ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public string Storage(string relative) => Path.Combine(StorageDir, relative);

    public void Frame()
    {
        Time.Advance(1f / 60f);
        Scene.Current.Step(InputState.None);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>Steps frames until <paramref name="done"/> holds.</summary>
    public void PumpUntil(Func<bool> done, string what) => Waiting.Until(done, Frame, what);

    /// <summary>Steps frames for a little real time, so anything that was going to happen has happened.</summary>
    public void Settle(int ms = 150)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms) { Frame(); Thread.Sleep(1); }
    }

    /// <summary>Steps until the unit's job waits to ask for the length again.</summary>
    public void PumpUntilHeadWait(DownloadUnit unit, int failures) =>
        PumpUntil(() => Manager.JobOf(unit) is { HeadRetryAt: not null } job && job.HeadFailures == failures, $"the wait after HEAD failure {failures}");

    public int Count(string method) => Server.Served.Count(r => r.Method == method);

    public void Dispose()
    {
        Log.Written -= OnLog;
        Server.Dispose();
        GameRoot.Renew();
        ContentHostSettings.ContentAddress = _previousAddress;
        Application.StoragePath = _previousStorage;
        Preferences.Reload();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Records what a unit's delegates were told, in order.</summary>
public sealed class UnitRecorder
{
    public readonly List<string> Events = new();
    public readonly List<string> ErrorTexts = new();
    public int Completed;
    public (long cur, long all) LastProgress;

    public DownloadUnit Attach(DownloadUnit u)
    {
        u.completeFunc = _ => { Completed++; Events.Add("complete"); };
        u.errorFunc = (_, e) => { ErrorTexts.Add(e); Events.Add("error"); };
        u.progressFunc = (_, c, a) => { LastProgress = (c, a); Events.Add($"progress {c}/{a}"); };
        return u;
    }

    public bool Ended => Completed > 0 || ErrorTexts.Count > 0;
}
