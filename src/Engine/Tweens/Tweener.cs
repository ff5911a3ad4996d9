namespace Pondrel.Engine;

/// <summary>
/// A single tween of one value. Its binder runs when the delay ends: it reads the start value and
/// returns the function that shows the value for an eased factor (0 at the start, 1 at the end;
/// past 1 for incremental loops and overshooting eases).
/// </summary>
public sealed class Tweener : TweenBase
{
    private readonly Func<Tweener, Action<float>> _binder;
    private Action<float>? _apply;

    internal Tweener(object? target, float duration, Func<Tweener, Action<float>> binder)
    {
        Target = target;
        Duration = Math.Max(0, duration);
        _binder = binder;
    }

    protected override void Begin() => _apply = _binder(this);

    protected override void ApplyAt(int loop, float position)
    {
        if (_apply == null || !TargetAlive()) return;
        _apply(Shape(loop, position));
    }
}

/// <summary>
/// Tweens placed on a time line: append after the current end, join at the start of the last one added,
/// insert at a time, intervals, and callbacks at a time. The sequence owns its tweens: they run only
/// through it and die with it. Yoyo loops of a sequence replay it forwards.
/// </summary>
public sealed class Sequence : TweenBase
{
    private sealed class Entry
    {
        public double Start;
        public TweenBase? Tween;
        public Action? Callback;
        public bool Fired;
    }

    private readonly List<Entry> _entries = new();
    private double _lastStart;
    private int _lastLoop = -1;

    internal Sequence() { Ease = Ease.Linear; }

    private bool CanEdit(string what)
    {
        if (HasStarted) { Log.Warn($"Sequence.{what} after the sequence started is ignored."); return false; }
        return true;
    }

    private bool Adopt(TweenBase t)
    {
        if (t.Parent != null || t is Sequence s && s == this) { Log.Warn("A tween can belong to one sequence only."); return false; }
        TweenRunner.Detach(t);
        t.Parent = this;
        return true;
    }

    private void Add(Entry e)
    {
        // Kept in start order, so a later tween on the same value wins within a frame.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > e.Start) i--;
        _entries.Insert(i, e);
        double end = e.Start + (e.Tween?.Span ?? 0);
        if (end > Duration) Duration = (float)end;
    }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(TweenBase t) => Insert(Duration, t);

    /// <summary>Adds a tween starting with the last tween, interval or callback added.</summary>
    public Sequence Join(TweenBase t)
    {
        if (!CanEdit("Join") || !Adopt(t)) return this;
        Add(new Entry { Start = _lastStart, Tween = t });
        return this;
    }

    public Sequence Insert(float atSeconds, TweenBase t)
    {
        if (!CanEdit("Insert") || !Adopt(t)) return this;
        _lastStart = Math.Max(0, atSeconds);
        Add(new Entry { Start = _lastStart, Tween = t });
        return this;
    }

    /// <summary>Adds a tween at the start, pushing everything else later by its length.</summary>
    public Sequence Prepend(TweenBase t)
    {
        if (!CanEdit("Prepend") || !Adopt(t)) return this;
        Shift(t.Span);
        _lastStart = 0;
        Add(new Entry { Start = 0, Tween = t });
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit("AppendInterval")) return this;
        _lastStart = Duration;
        Duration += Math.Max(0, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit("PrependInterval")) return this;
        Shift(Math.Max(0, seconds));
        _lastStart = 0;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (!CanEdit("InsertCallback")) return this;
        _lastStart = Math.Max(0, atSeconds);
        Add(new Entry { Start = _lastStart, Callback = callback });
        return this;
    }

    private void Shift(double by)
    {
        foreach (var e in _entries) e.Start += by;
        Duration += (float)by;
    }

    protected override void Begin() { }

    protected override void ApplyAt(int loop, float position)
    {
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0)
            {
                // A new loop replays from the start: put every tween back, latest first.
                for (int i = _entries.Count - 1; i >= 0; i--)
                {
                    _entries[i].Fired = false;
                    _entries[i].Tween?.Rewind();
                }
            }
            _lastLoop = loop;
        }
        double t = position * (double)Duration;
        foreach (var e in _entries)
        {
            if (!IsActive) return;
            if (t + Epsilon < e.Start) continue;
            if (e.Tween != null) e.Tween.GotoFromSequence(t - e.Start);
            else if (!e.Fired)
            {
                e.Fired = true;
                try { e.Callback?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "sequence callback"); }
            }
        }
    }

    protected override void OnRewind()
    {
        _lastLoop = -1;
        foreach (var e in _entries) { e.Fired = false; e.Tween?.Rewind(); }
    }

    protected override void OnKilled()
    {
        foreach (var e in _entries) e.Tween?.KillNow();
    }

    internal bool Contains(object target)
    {
        foreach (var e in _entries)
            if (e.Tween != null && (Equals(e.Tween.Target, target) || e.Tween is Sequence s && s.Contains(target))) return true;
        return false;
    }
}
