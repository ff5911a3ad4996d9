/*
 * Carries a component through its life on a node, from first activation through enabling, starting
 * and updating to destruction. InternalAwake registers it with the current scene, runs Awake and
 * goes on to InternalEnable; InternalDisable undoes the enabling, and InternalDestroy ends it all.
 * The state flags make repeated calls harmless and are set before the hook they guard, so a hook
 * may itself change the component's state. Coroutines and delayed calls are handed to the scene's
 * routine runner with this component as owner.
 */
using System.Collections;

namespace Pondrel.Engine;

/// <summary>
/// Behaviour attached to a node. Hooks: Awake (inside AddComponent or the copy), OnEnable/OnDisable,
/// Start (once, before the first Update), Update, LateUpdate, OnDestroy, OnApplicationPause, OnApplicationQuit.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    /// <summary>
    /// Whether the enable side has run and not been undone, whereas _enabled is only the wish: on
    /// an inactive node _enabled can be true while this is false.
    /// </summary>
    internal bool EnabledInScene;
    internal bool PendingStart;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    /// <summary>
    /// Must be set before other members are used: Name, Scene and the activity checks dereference
    /// it without a null test.
    /// </summary>
    public Node Node { get; internal set; } = null!;
    public bool IsDestroyed { get; internal set; }

    public string Name { get => Node.Name; set => Node.Name = value; }
    public Scene Scene => Node.Scene ?? Engine.Scene.Current;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // On an inactive node only the wish is stored; InternalAwake reads it once the node is
            // active.
            if (!Node.ActiveInHierarchy) return;
            if (value) InternalEnable(); else InternalDisable();
        }
    }

    /// <summary>Enabled and on an active node.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>
    /// Clears the life-cycle state but leaves _enabled alone. With Awoken still true, InternalAwake
    /// would return at once and the copy would neither register nor run Awake.
    /// </summary>
    internal void ResetForCopy()
    {
        Awoken = Started = EnabledInScene = IsDestroyed = PendingStart = false;
        UpdateSlot = LateUpdateSlot = -1;
    }

    internal void InternalAwake()
    {
        if (Awoken) return;
        // Like an engine's inactive object: creation waits until the node is first active.
        if (!Node.ActiveInHierarchy) return;
        Awoken = true;
        Engine.Scene.Current.Register(this);
        try { Awake(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.Awake on {Node.Path}"); }
        // Checked afresh because Awake may have disabled or destroyed the component or deactivated
        // its node. An Awake that threw is logged and enabling still goes ahead.
        if (_enabled && Node.ActiveInHierarchy && !IsDestroyed) InternalEnable();
    }

    internal void InternalEnable()
    {
        // InternalAwake sets Awoken and then calls back here if the component is still enabled, so
        // OnEnable follows Awake.
        if (!Awoken) { InternalAwake(); return; }
        if (EnabledInScene || IsDestroyed) return;
        EnabledInScene = true;
        Engine.Scene.Current.OnComponentEnabled(this);
        try { OnEnable(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnEnable on {Node.Path}"); }
    }

    internal void InternalDisable()
    {
        if (!EnabledInScene) return;
        EnabledInScene = false;
        Engine.Scene.Current.OnComponentDisabled(this);
        try { OnDisable(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDisable on {Node.Path}"); }
    }

    internal void InternalStart()
    {
        if (Started) return;
        // Set first, so a Start that throws is not run again. Unlike Awake and OnEnable, its
        // exception goes to the caller.
        Started = true;
        Start();
    }

    internal void InternalUpdate() => Update();
    internal void InternalLateUpdate() => LateUpdate();
    internal void InternalDestroy()
    {
        if (IsDestroyed) return;
        // Disabling comes first so that OnDisable precedes OnDestroy, and routines begun in
        // OnDisable are still stopped below.
        InternalDisable();
        IsDestroyed = true;
        StopAllCoroutines();
        CancelInvoke();
        // OnDestroy is paired with Awake: a component whose node was never active gets neither.
        if (Awoken)
            try { OnDestroy(); } catch (Exception e) { Log.Exception(e, $"{GetType().Name}.OnDestroy"); }
        Engine.Scene.Current.Unregister(this);
    }

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Engine.Scene.Current.DestroyComponent(this);

    // ---------- shortcuts ----------
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    // ---------- routines ----------
    public Routine StartCoroutine(IEnumerator routine) => Engine.Scene.Current.Routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) Engine.Scene.Current.Routines.Stop(routine); }
    public void StopAllCoroutines() => Engine.Scene.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds.</summary>
    public Routine Invoke(Action action, float delay) => MarkInvoke(StartCoroutine(InvokeRoutine(action, delay)));

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="rate"/> seconds.</summary>
    public Routine InvokeRepeating(Action action, float delay, float rate) => MarkInvoke(StartCoroutine(RepeatRoutine(action, delay, rate)));

    private static Routine MarkInvoke(Routine r) { r.IsInvoke = true; return r; }

    public void CancelInvoke() => Engine.Scene.Current.Routines.StopInvokes(this);

    private static IEnumerator InvokeRoutine(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    /// <summary>
    /// The rate is waited after each action: delay 2 and rate 0.5 aim at 2, 2.5, 3 seconds. The
    /// loop has no end of its own, but an exception from the action finishes the iterator.
    /// </summary>
    private static IEnumerator RepeatRoutine(Action action, float delay, float rate)
    {
        yield return new WaitForSeconds(delay);
        while (true)
        {
            action();
            yield return new WaitForSeconds(rate);
        }
    }
}
