namespace Pondrel.Engine;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Odd loops play backwards.</summary>
    Yoyo,
    /// <summary>Each loop carries on from where the last ended (a turn of 360 keeps turning).</summary>
    Incremental,
}

/// <summary>
/// What single tweens and sequences share: a delay, a length per loop, loops, an ease, scaled or
/// unscaled time, callbacks, and kill with or without completing. Settings return the tween so they chain:
/// <c>Tween.Scale(node, 1.1f, 0.2f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(done)</c>.
/// A tween starts counting in the frame after it is created, and captures its start value when its delay ends.
/// </summary>
public abstract class TweenBase
{
    internal const double Epsilon = 1e-5;

    private Action? _onStart, _onUpdate, _onComplete, _onStepComplete, _onKill;
    private double _delayElapsed;
    private double _elapsed;
    private int _completedLoops;
    private bool _delayDone;

    /// <summary>What the tween animates; <see cref="Tween.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; set; }
    public string? Id { get; set; }
    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; set; }
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; set; } = 1;
    public LoopType LoopType { get; set; }
    public Ease Ease { get; set; } = TweenSettings.DefaultEase;
    /// <summary>When set, shapes the tween in place of <see cref="Ease"/> (0..1 to a factor).</summary>
    public AnimationCurve? EaseCurve { get; set; }
    /// <summary>Counts real time, ignoring the time scale.</summary>
    public bool Unscaled { get; set; }
    /// <summary>The end value is added to the start value.</summary>
    public bool IsRelative { get; set; }
    /// <summary>Plays from the given value to the current one.</summary>
    public bool IsFrom { get; set; }
    public bool AutoKill { get; set; } = TweenSettings.DefaultAutoKill;

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;
    public bool HasStarted { get; private set; }
    /// <summary>Seconds played since the delay ended, over all loops.</summary>
    public float Elapsed => (float)_elapsed;
    public int CompletedLoops => _completedLoops;
    /// <summary>Length of all loops without the delay; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, Loops);

    internal Sequence? Parent { get; set; }
    internal int CreatedFrame { get; set; }

    // ---------- callbacks ----------
    internal void AddOnStart(Action a) => _onStart += a;
    internal void AddOnUpdate(Action a) => _onUpdate += a;
    internal void AddOnComplete(Action a) => _onComplete += a;
    internal void AddOnStepComplete(Action a) => _onStepComplete += a;
    internal void AddOnKill(Action a) => _onKill += a;

    // ---------- control ----------
    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;
    public void TogglePause() => IsPaused = !IsPaused;

    /// <summary>Jumps to the end (the end of the current loop for endless loops), firing the completion.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        _delayDone = true;
        double end = Loops < 0 ? (_completedLoops + 1) * (double)Duration : TotalDuration;
        GotoElapsed(end, forceComplete: true);
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (Parent != null) { Log.Warn("A tween inside a sequence is killed with its sequence."); return; }
        if (complete) Complete();
        KillNow();
    }

    internal void KillNow()
    {
        if (!IsActive) return;
        IsActive = false;
        OnKilled();
        Invoke(_onKill, "kill");
    }

    protected virtual void OnKilled() { }

    // ---------- stepping ----------
    /// <summary>Advances a root tween by one frame.</summary>
    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        if (!IsActive || IsPaused || IsComplete) return;
        if (!TargetAlive()) { KillNow(); return; }
        double dt = Unscaled ? unscaledDelta : scaledDelta;
        if (!_delayDone)
        {
            _delayElapsed += dt;
            if (_delayElapsed + Epsilon < Delay) return;
            dt = Math.Max(0, _delayElapsed - Delay);
            _delayDone = true;
        }
        GotoElapsed(_elapsed + dt);
    }

    /// <summary>For a tween inside a sequence: its time since its place in the sequence, delay included.</summary>
    internal void GotoFromSequence(double local)
    {
        if (IsComplete || !IsActive) return;
        if (local + Epsilon < Delay) return;
        _delayDone = true;
        GotoElapsed(Math.Max(0, local - Delay));
    }

    internal double Span => Delay + (Loops < 0 ? Duration : (double)Duration * Math.Max(1, Loops));

    /// <summary>Puts a tween inside a replaying sequence back to its start.</summary>
    internal void Rewind()
    {
        if (HasStarted) ApplyAt(0, 0);
        IsComplete = false;
        _elapsed = 0;
        _completedLoops = 0;
        _delayDone = false;
        OnRewind();
    }

    protected virtual void OnRewind() { }

    private void GotoElapsed(double t, bool forceComplete = false)
    {
        if (!HasStarted)
        {
            HasStarted = true;
            try { Begin(); } catch (Exception e) { Log.Exception(e, "tween start"); KillNow(); return; }
            Invoke(_onStart, "start");
            if (!IsActive) return;
        }
        int loops = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
        double total = Loops < 0 ? double.PositiveInfinity : (double)Duration * loops;
        bool done = forceComplete || t + Epsilon >= total;
        int completed;
        int loop;
        double pos;
        if (Duration <= 0)
        {
            done = true;
            completed = loops == int.MaxValue ? _completedLoops + 1 : loops;
            loop = completed - 1;
            pos = 0;
        }
        else if (done)
        {
            if (Loops >= 0) t = total;
            completed = Loops < 0 ? (int)Math.Round(t / Duration) : loops;
            loop = completed - 1;
            pos = Duration;
        }
        else
        {
            completed = (int)Math.Floor((t + Epsilon) / Duration);
            loop = completed;
            pos = t - (double)completed * Duration;
            if (pos < 0) pos = 0;
        }
        _elapsed = t;
        ApplyAt(loop, Duration <= 0 ? 1 : (float)(pos / Duration));
        if (!IsActive) return;
        Invoke(_onUpdate, "update");
        for (int i = _completedLoops; i < completed && IsActive; i++) Invoke(_onStepComplete, "step complete");
        _completedLoops = completed;
        if (done && IsActive)
        {
            IsComplete = true;
            Invoke(_onComplete, "complete");
            if (AutoKill && Parent == null) KillNow();
        }
    }

    /// <summary>Shapes the plain 0..1 position of a loop by the ease (backwards on odd yoyo loops).</summary>
    protected float Shape(int loop, float position)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) position = 1 - position;
        float k = EaseCurve != null ? EaseCurve.Evaluate(position) : Easing.Evaluate(Ease, position);
        if (LoopType == LoopType.Incremental) k += loop;
        return k;
    }

    /// <summary>Called once, when the delay has ended: captures start values.</summary>
    protected abstract void Begin();
    /// <summary>Shows the state at <paramref name="position"/> (0..1) of loop <paramref name="loop"/>.</summary>
    protected abstract void ApplyAt(int loop, float position);

    protected virtual bool TargetAlive() => Target switch
    {
        Node n => !n.IsDestroyed,
        Component c => !c.IsDestroyed && !c.Node.IsDestroyed,
        _ => true,
    };

    private static void Invoke(Action? a, string what)
    {
        if (a == null) return;
        try { a(); } catch (Exception e) { Log.Exception(e, $"tween {what} callback"); }
    }
}

/// <summary>Fluent settings for every tween kind, keeping the tween's own type.</summary>
public static class TweenSettingExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : TweenBase { t.Ease = ease; t.EaseCurve = null; return t; }
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : TweenBase { t.EaseCurve = curve; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : TweenBase { t.Delay = Math.Max(0, seconds); return t; }
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : TweenBase
    {
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }
    public static T SetUnscaled<T>(this T t, bool unscaled = true) where T : TweenBase { t.Unscaled = unscaled; return t; }
    public static T SetRelative<T>(this T t, bool relative = true) where T : TweenBase { t.IsRelative = relative; return t; }
    /// <summary>Plays from the given value to the value the target has when the tween starts.</summary>
    public static T From<T>(this T t) where T : TweenBase { t.IsFrom = true; return t; }
    public static T SetTarget<T>(this T t, object target) where T : TweenBase { t.Target = target; return t; }
    public static T SetId<T>(this T t, string id) where T : TweenBase { t.Id = id; return t; }
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : TweenBase { t.AutoKill = autoKill; return t; }
    public static T OnStart<T>(this T t, Action a) where T : TweenBase { t.AddOnStart(a); return t; }
    public static T OnUpdate<T>(this T t, Action a) where T : TweenBase { t.AddOnUpdate(a); return t; }
    public static T OnComplete<T>(this T t, Action a) where T : TweenBase { t.AddOnComplete(a); return t; }
    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action a) where T : TweenBase { t.AddOnStepComplete(a); return t; }
    public static T OnKill<T>(this T t, Action a) where T : TweenBase { t.AddOnKill(a); return t; }
}

/// <summary>Engine-wide tween defaults and the capacity the tween lists start with.</summary>
public static class TweenSettings
{
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;
    public static bool DefaultAutoKill { get; set; } = true;
    /// <summary>How many tweens may run at once before the list grows (with a warning).</summary>
    public static int Capacity { get; private set; } = 200;

    /// <summary>How many sequences the game expects at once (a sizing hint; sequences live in the same list).</summary>
    public static int SequenceCapacity { get; set; } = 50;
    /// <summary>Tweens step by a smoothed frame time (<see cref="Time.smoothDeltaTime"/>), so one slow frame does not make them jump.</summary>
    public static bool SmoothDeltaTime { get; set; }
    /// <summary>The largest smoothed step an unscaled tween may take in a frame while smoothing is on.</summary>
    public static float MaxSmoothUnscaledTime { get; set; } = 0.15f;

    public static void SetCapacity(int tweens)
    {
        Capacity = Math.Max(8, tweens);
        TweenRunner.EnsureCapacity(Capacity);
    }
}
