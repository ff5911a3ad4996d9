using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// Writes one of the stand-in's own files (read back with <see cref="JsonSettingsFile.LoadObject{T}"/>) on a worker,
/// always its newest text: a burst of changes is one write, and changes made while a write runs are written right
/// after it. Each write is forced to the disk with its last good copy. The owner's lock guards what the text is
/// composed from; the caller never waits for the disk.
/// </summary>
internal sealed class NewestTextWriter
{
    private readonly object _gate;
    private readonly string _path, _what;
    private readonly Func<string> _compose;
    private readonly ManualResetEventSlim _idle = new(true);
    // What waits for a write: the change it needs on the disk, and what then runs.
    private readonly List<(long Change, Action Then)> _afterWrite = new();
    private long _changed, _written;
    private bool _writing;

    /// <param name="gate">The owner's lock, held while <paramref name="compose"/> runs.</param>
    /// <param name="what">What the file holds, for the log ("state file").</param>
    public NewestTextWriter(string path, string what, object gate, Func<string> compose)
    {
        _path = path;
        _what = what;
        _gate = gate;
        _compose = compose;
    }

    /// <summary>Runs on the writer before each write (tests hold a write back here).</summary>
    internal Action? BeforeWrite;

    /// <summary>Notes a change to be written.</summary>
    public void Changed()
    {
        lock (_gate)
        {
            _changed++;
            if (_writing) return;
            _writing = true;
            _idle.Reset();
            ThreadPool.QueueUserWorkItem(_ => WriteNewest());
        }
    }

    /// <summary>
    /// Runs <paramref name="then"/> once every change noted so far is on the disk (or its write failed, logged): at
    /// once when nothing waits to be written, else on the writer, in the order asked and before the file counts as written.
    /// </summary>
    public void AfterWritten(Action then)
    {
        lock (_gate)
        {
            if (_writing)
            {
                _afterWrite.Add((_changed, then));
                return;
            }
        }
        then();
    }

    /// <summary>Waits until every change noted so far is on the disk (or its write failed, logged); false on time-out.</summary>
    public bool WaitWritten(TimeSpan timeout) => _idle.Wait(timeout);

    private void WriteNewest()
    {
        while (true)
        {
            string? text = null;
            long version = -1;
            lock (_gate)
            {
                if (_written < _changed)
                {
                    version = _changed;
                    try { text = _compose(); }
                    catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { Log.Exception(e, $"NativeSdk: the {_what}"); }
                }
            }
            if (version >= 0)
            {
                try
                {
                    BeforeWrite?.Invoke();
                    if (text != null) JsonSettingsFile.WriteObjectText(_path, _what, text);
                }
                catch (Exception e) { Log.Exception(e, $"NativeSdk: the {_what}"); }
            }
            List<Action> due;
            lock (_gate)
            {
                if (version >= 0) _written = version;
                due = _afterWrite.Where(w => w.Change <= _written).Select(w => w.Then).ToList();
                _afterWrite.RemoveAll(w => w.Change <= _written);
                if (due.Count == 0 && _written == _changed)
                {
                    _writing = false;
                    _idle.Set();
                    return;
                }
            }
            foreach (var then in due)
            {
                try { then(); }
                catch (Exception e) { Log.Exception(e, $"NativeSdk: after writing the {_what}"); }
            }
        }
    }
}
