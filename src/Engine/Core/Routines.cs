using System.Collections;

namespace Pondrel.Engine;

/// <summary>What a routine can yield besides null (one frame) and another routine or iterator.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting { get; }
}

public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float _until;
    private readonly int _frame;
    public WaitForSeconds(float seconds) { _until = Time.time + seconds; _frame = Time.frameCount; }
    // Always at least one frame, even for zero seconds.
    internal override bool KeepWaiting => Time.frameCount == _frame || Time.time < _until;
}

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float _until;
    private readonly int _frame;
    public WaitForSecondsRealtime(float seconds) { _until = Time.unscaledTime + seconds; _frame = Time.frameCount; }
    internal override bool KeepWaiting => Time.frameCount == _frame || Time.unscaledTime < _until;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    internal override bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> _condition;
    public WaitWhile(Func<bool> condition) { _condition = condition; }
    internal override bool KeepWaiting => _condition();
}

/// <summary>Resumes after this frame's late updates.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting => false;
}

internal enum RoutinePhase { Update, EndOfFrame }

/// <summary>A running timed routine; a handle to stop or wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal bool IsInvoke;
    internal int LastStepFrame = -1;

    internal Routine(Component? owner, IEnumerator body) { Owner = owner; Stack.Push(body); }

    public Component? Owner { get; }
    public bool IsDone { get; internal set; }
    internal override bool KeepWaiting => !IsDone;
}

/// <summary>Runs routines once a frame after the updates, and those waiting for frame end after the late updates.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    // The routines a tick walks; a list kept between frames, since a step may start or stop routines.
    private readonly List<Routine> _batch = new();

    public int Count => _running.Count;

    internal Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner != null && !owner.Node.ActiveInHierarchy)
        {
            Log.Warn($"Routine not started: '{owner.Node.Path}' is inactive.");
            r.IsDone = true;
            return r;
        }
        _running.Add(r);
        // Like an engine's routine, the body runs up to its first wait at once.
        Advance(r);
        return r;
    }

    /// <summary>Starts a routine owned by no component (stopped only by handle).</summary>
    public Routine StartGlobal(IEnumerator body) => Start(null, body);

    internal void Stop(Routine r)
    {
        r.IsDone = true;
        _running.Remove(r);
    }

    internal void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner == owner) { _running[i].IsDone = true; _running.RemoveAt(i); }
    }

    internal void StopInvokes(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner == owner && _running[i].IsInvoke) { _running[i].IsDone = true; _running.RemoveAt(i); }
    }

    internal void Tick(RoutinePhase phase)
    {
        if (_running.Count == 0) return;
        _batch.AddRange(_running);
        for (int i = 0; i < _batch.Count; i++)
        {
            var r = _batch[i];
            if (r.IsDone) continue;
            // A routine started or stepped in this frame's update waits for the next frame.
            if (phase == RoutinePhase.Update && r.LastStepFrame == Time.frameCount) continue;
            bool endOfFrame = r.Waiting is WaitForEndOfFrame;
            if (endOfFrame != (phase == RoutinePhase.EndOfFrame)) continue;
            if (r.Waiting is YieldInstruction y && y.KeepWaiting) continue;
            Advance(r);
        }
        _batch.Clear();
        _running.RemoveAll(x => x.IsDone);
    }

    private void Advance(Routine r)
    {
        r.LastStepFrame = Time.frameCount;
        r.Waiting = null;
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0) { r.IsDone = true; break; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.Owner?.GetType().Name ?? "global"}");
                r.IsDone = true;
                break;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.Stack.Push(nested); continue; }
            if (y is WaitForEndOfFrame eof) { r.Waiting = eof; break; }
            if (y is YieldInstruction wait)
            {
                if (wait.KeepWaiting) { r.Waiting = wait; break; }
                continue; // already satisfied: go on in this frame
            }
            r.Waiting = null; // null or any other value: next frame
            break;
        }
        if (r.IsDone) _running.Remove(r);
    }
}
