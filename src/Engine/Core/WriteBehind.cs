using System.Text;

namespace Pondrel.Engine;

/// <summary>The steps of one write-behind write, in order; a test hook may stop a write at any of them.</summary>
public enum WriteBehindStep
{
    /// <summary>The temporary file is open and still empty.</summary>
    TemporaryOpened,
    /// <summary>The temporary file holds the whole text; the file itself is still the old one.</summary>
    TemporaryWritten,
    /// <summary>The temporary file has taken the file's place.</summary>
    Replaced,
}

/// <summary>
/// Files written off the main thread. A caller hands in the file's next text (or its deletion) and goes on; one
/// writer thread puts it in place through a temporary file beside it, so a crash or a kill mid-write leaves the
/// previous file whole. Of the texts handed in for one file while the writer is busy only the newest is written.
/// The writer starts on what was handed in when the frame has been shown (<see cref="Wake"/>), so it does not take
/// the processor from the frame that handed it in, or after <see cref="LateStart"/> when no frames run.
/// <see cref="Flush(string)"/> waits until what was handed in is on the disk; quitting, pausing and the end of the
/// process flush every file.
/// </summary>
public static class WriteBehind
{
    private sealed record Job(Func<string?>? Compose, ExecutionContext? Context);

    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static readonly TimeSpan FlushLimit = TimeSpan.FromSeconds(10);
    /// <summary>How long a queued text waits for a <see cref="Wake"/> before the writer starts on it anyway.</summary>
    public static readonly TimeSpan LateStart = TimeSpan.FromMilliseconds(100);
    private static readonly object Gate = new();
    // Files with a text waiting, oldest first; a newer text for a waiting file takes the old one's place.
    private static readonly OrderedDictionary<string, Job> Waiting = new(StringComparer.Ordinal);
    // Files this process has written: leftovers of an earlier process's interrupted writes go at the first write.
    private static readonly HashSet<string> Tidied = new(StringComparer.Ordinal);
    private static string? _writing;
    private static bool _awake;
    private static Thread? _thread;

    /// <summary>Called at each step of a write on the writer thread; tests stop or fail a write here.</summary>
    internal static Action<string, WriteBehindStep>? StepHook;

    static WriteBehind()
    {
        Application.Quitting += FlushAll;
        Application.Paused += paused => { if (paused) FlushAll(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAll();
    }

    /// <summary>
    /// Queues <paramref name="compose"/>'s text as the next content of <paramref name="path"/> (null: the file stays as
    /// it is). It runs on the writer thread, so it must read only what the caller will not change (a snapshot).
    /// Errors are logged there, in the caller's logging context.
    /// </summary>
    public static void Write(string path, Func<string?> compose) => Queue(path, compose);

    /// <summary>Queues the deletion of <paramref name="path"/>; a text still waiting for it is dropped.</summary>
    public static void Delete(string path) => Queue(path, null);

    /// <summary>True while a text or a deletion of <paramref name="path"/> has not reached the disk.</summary>
    public static bool IsPending(string path)
    {
        lock (Gate) return Waiting.ContainsKey(path) || _writing == path;
    }

    /// <summary>Starts the writer on what was queued (the host calls it once a frame has been shown).</summary>
    public static void Wake()
    {
        lock (Gate)
        {
            if (Waiting.Count == 0 || _awake) return;
            _awake = true;
            Monitor.PulseAll(Gate);
        }
    }

    /// <summary>Waits until everything queued for <paramref name="path"/> has been written (or has failed and been logged).</summary>
    public static void Flush(string path) => WaitUntil(() => !Waiting.ContainsKey(path) && _writing != path, path);

    /// <summary>Waits until everything queued for every file has been written.</summary>
    public static void FlushAll() => WaitUntil(() => Waiting.Count == 0 && _writing == null, "every file");

    /// <summary>
    /// Starts the writer's thread ahead of the first write. A thread's start waits until the new thread runs (many
    /// milliseconds on a busy machine), so a caller off the main thread should make it, not the first write.
    /// </summary>
    public static void Start()
    {
        Thread? made = null;
        lock (Gate) if (_thread == null) made = _thread = MakeThread();
        StartOutsideLock(made);
    }

    private static void Queue(string path, Func<string?>? compose)
    {
        var job = new Job(compose, ExecutionContext.Capture());
        Thread? made = null;
        lock (Gate)
        {
            // The newest text wins; it keeps the file's place in the line, so no file waits behind a busy one for ever.
            Waiting[path] = job;
            if (_thread == null) made = _thread = MakeThread();
        }
        StartOutsideLock(made);
    }

    private static Thread MakeThread() => new(WriterLoop) { IsBackground = true, Name = "write-behind" };

    // Started outside the lock: a start waits until the thread runs, and callers must not wait for that.
    private static void StartOutsideLock(Thread? made)
    {
        if (made == null) return;
        // The writer belongs to no caller: each job runs in the context it was queued from.
        using (ExecutionContext.SuppressFlow()) made.Start();
    }

    private static void WaitUntil(Func<bool> done, string what)
    {
        if (Thread.CurrentThread == _thread) return;
        var until = Environment.TickCount64 + (long)FlushLimit.TotalMilliseconds;
        lock (Gate)
        {
            _awake = true;
            Monitor.PulseAll(Gate);
            while (!done())
            {
                long left = until - Environment.TickCount64;
                if (left <= 0)
                {
                    Log.Error($"WriteBehind: {what} was not written within {FlushLimit.TotalSeconds:0} s");
                    return;
                }
                Monitor.Wait(Gate, TimeSpan.FromMilliseconds(left));
            }
        }
    }

    private static void WriterLoop()
    {
        while (true)
        {
            string path;
            Job job;
            lock (Gate)
            {
                // Queued but not woken: no frame has been shown since, or none runs; the latter waits LateStart at most.
                bool queued = Waiting.Count > 0;
                while (Waiting.Count == 0 || !_awake)
                {
                    if (!Monitor.Wait(Gate, LateStart) && queued && Waiting.Count > 0) _awake = true;
                    queued = Waiting.Count > 0;
                }
                (path, job) = (Waiting.GetAt(0).Key, Waiting.GetAt(0).Value);
                Waiting.RemoveAt(0);
                _writing = path;
            }
            try
            {
                if (job.Context != null) ExecutionContext.Run(job.Context, static state => Do(((string, Job))state!), (path, job));
                else Do((path, job));
            }
            finally
            {
                lock (Gate)
                {
                    _writing = null;
                    if (Waiting.Count == 0) _awake = false;
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }

    private static void Do((string Path, Job Job) work)
    {
        try
        {
            if (work.Job.Compose == null)
            {
                if (File.Exists(work.Path)) File.Delete(work.Path);
                return;
            }
            if (work.Job.Compose() is { } text) WriteWhole(work.Path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"WriteBehind: {work.Path}: {e.Message}");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"WriteBehind: {work.Path}");
        }
    }

    // As AtomicFile writes, with a step hook between the steps.
    private static void WriteWhole(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = AtomicFile.TemporaryPathFor(path);
        if (Tidied.Add(path)) RemoveLeftovers(path, tmp);
        try
        {
            var bytes = Utf8NoBom.GetBytes(text);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                StepHook?.Invoke(path, WriteBehindStep.TemporaryOpened);
                fs.Write(bytes, 0, bytes.Length);
            }
            StepHook?.Invoke(path, WriteBehindStep.TemporaryWritten);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        StepHook?.Invoke(path, WriteBehindStep.Replaced);
    }

    private static void RemoveLeftovers(string path, string own)
    {
        foreach (var leftover in AtomicFile.LeftoverTemporaries(path))
        {
            if (string.Equals(Path.GetFullPath(leftover), Path.GetFullPath(own), StringComparison.Ordinal)) continue;
            try { File.Delete(leftover); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"WriteBehind: could not remove {leftover}: {e.Message}"); }
        }
    }
}
