using System.Reflection;

namespace Pondrel.Engine;

/// <summary>
/// The one scene: its root nodes, the registered components and the frame step
/// (input routing, starts, updates, routines, late updates, end-of-frame destruction, drawing).
/// </summary>
public sealed class Scene
{
    private static Scene? _current;
    /// <summary>The running scene; created on first use.</summary>
    public static Scene Current => _current ??= new Scene();

    private readonly List<Node> _roots = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private List<Component> _pendingStart = new();
    // The batch being started; swapped with the pending list so a start that enables more components adds to a fresh one.
    private List<Component> _startBatch = new();
    private readonly List<Component> _all = new();
    private readonly List<Node> _destroyNodes = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<IDrawRoot> _drawRoots = new();
    private IDrawRoot[] _drawOrder = Array.Empty<IDrawRoot>();
    private static readonly Comparison<IDrawRoot> BySortKey = (a, b) => a.SortKey.CompareTo(b.SortKey);
    private int _nullUpdaters, _nullLateUpdaters;
    // Which of the frame's hooks a component type overrides, as objects: a dictionary of tuples would be compiled
    // afresh at every start.
    private sealed record HookSet(bool Update, bool Late);
    private static readonly Dictionary<Type, HookSet> HookCache = new();

    public Scene() { Routines = new RoutineRunner(); }

    /// <summary>Makes a new, empty scene the current one (tests and restarts).</summary>
    public static Scene Reset()
    {
        _current = new Scene();
        Time.Reset();
        return _current;
    }

    public RoutineRunner Routines { get; }
    public IReadOnlyList<Node> Roots => _roots;
    /// <summary>Routes the frame's pointer input; set by the UI toolkit.</summary>
    public IPointerRouter? PointerRouter { get; set; }

    /// <summary>A sheet over the whole scene (a system dialog) takes the pointer from everything under it.</summary>
    public bool SheetOverScene
    {
        get
        {
            var router = PointerRouter;
            for (int depth = 0; router != null && depth < 32; depth++, router = router.Next)
                if (router.TakesWholeScreen) return true;
            return false;
        }
    }
    public int ComponentCount => _all.Count;

    private Node? _persistentRoot;
    /// <summary>The root for objects that outlive screen changes.</summary>
    public Node PersistentRoot => _persistentRoot ??= new Node("[Persistent]");

    internal void AddRoot(Node n) { if (!_roots.Contains(n)) _roots.Add(n); }
    internal void RemoveRoot(Node n) => _roots.Remove(n);
    internal int RootIndexOf(Node n) => _roots.IndexOf(n);
    internal void SetRootIndex(Node n, int i) { _roots.Remove(n); _roots.Insert(Math.Clamp(i, 0, _roots.Count), n); }

    public Node? Find(string name)
    {
        foreach (var r in _roots) if (r.Name == name) return r;
        foreach (var r in _roots) { var hit = r.Find(name); if (hit != null) return hit; }
        return null;
    }

    public Node? FindWithTag(string tag)
    {
        foreach (var r in _roots)
            foreach (var n in r.SelfAndDescendants())
                if (n.Tag == tag && n.ActiveInHierarchy) return n;
        return null;
    }

    public List<Node> FindAllWithTag(string tag)
    {
        var list = new List<Node>();
        foreach (var r in _roots)
            foreach (var n in r.SelfAndDescendants())
                if (n.Tag == tag && n.ActiveInHierarchy) list.Add(n);
        return list;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var c in _all) if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    // ---------- registration ----------
    internal void Register(Component c) => _all.Add(c);
    internal void Unregister(Component c) => _all.Remove(c);

    internal void OnComponentEnabled(Component c)
    {
        var (update, late) = Hooks(c.GetType());
        if (update) { c.UpdateSlot = _updaters.Count; _updaters.Add(c); }
        if (late) { c.LateUpdateSlot = _lateUpdaters.Count; _lateUpdaters.Add(c); }
        if (!c.Started && !c.PendingStart) { c.PendingStart = true; _pendingStart.Add(c); }
        if (c is IDrawRoot dr) _drawRoots.Add(dr);
    }

    internal void OnComponentDisabled(Component c)
    {
        if (c.UpdateSlot >= 0 && c.UpdateSlot < _updaters.Count && _updaters[c.UpdateSlot] == c) { _updaters[c.UpdateSlot] = null; _nullUpdaters++; }
        if (c.LateUpdateSlot >= 0 && c.LateUpdateSlot < _lateUpdaters.Count && _lateUpdaters[c.LateUpdateSlot] == c) { _lateUpdaters[c.LateUpdateSlot] = null; _nullLateUpdaters++; }
        c.UpdateSlot = c.LateUpdateSlot = -1;
        if (c is IDrawRoot dr) _drawRoots.Remove(dr);
    }

    private static HookSet Hooks(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool Overrides(string name) => t.GetMethod(name, F, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            h = new HookSet(Overrides("Update"), Overrides("LateUpdate"));
            HookCache[t] = h;
            return h;
        }
    }

    // ---------- destruction ----------
    internal void DestroyNode(Node n)
    {
        if (n.IsDestroyed || n.PendingDestroy) return;
        n.PendingDestroy = true;
        _destroyNodes.Add(n);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    internal void DestroyNodeNow(Node n)
    {
        if (n.IsDestroyed) return;
        // Children first, so a parent's hooks still see itself whole.
        foreach (var child in n.Children.ToArray()) DestroyNodeNow(child);
        foreach (var c in n.ComponentList.ToArray()) c.InternalDestroy();
        n.IsDestroyed = true;
        if (n.Parent != null) n.Parent.DetachChild(n);
        else RemoveRoot(n);
        if (n == _persistentRoot) _persistentRoot = null;
    }

    private void FlushDestroyed()
    {
        while (_destroyComponents.Count > 0 || _destroyNodes.Count > 0)
        {
            var comps = _destroyComponents.ToArray(); _destroyComponents.Clear();
            foreach (var c in comps)
            {
                c.InternalDestroy();
                c.Node.DetachComponent(c);
            }
            var nodes = _destroyNodes.ToArray(); _destroyNodes.Clear();
            foreach (var n in nodes) DestroyNodeNow(n);
        }
    }

    // ---------- the frame ----------
    /// <summary>Runs one frame of game logic with the given input; drawing is the host's job.</summary>
    public void Step(InputState input)
    {
        Input.Current = input;
        PointerRouter?.Route(input);

        RunStarts();
        for (int i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c == null || !c.Started) continue;
            try { c.InternalUpdate(); } catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Update"); }
        }
        Routines.Tick(RoutinePhase.Update);
        RunStarts();
        for (int i = 0; i < _lateUpdaters.Count; i++)
        {
            var c = _lateUpdaters[i];
            if (c == null || !c.Started) continue;
            try { c.InternalLateUpdate(); } catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.LateUpdate"); }
        }
        Routines.Tick(RoutinePhase.EndOfFrame);
        FlushDestroyed();
        Compact();
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        (_startBatch, _pendingStart) = (_pendingStart, _startBatch);
        var batch = _startBatch;
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.PendingStart = false;
            // A component disabled before its start leaves the list; enabling it again files it anew.
            if (c.IsDestroyed || c.Started || !c.EnabledInScene) continue;
            try { c.InternalStart(); } catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Start"); }
        }
        batch.Clear();
    }

    private void Compact()
    {
        if (_nullUpdaters > 64 && _nullUpdaters > _updaters.Count / 4) { CompactList(_updaters, late: false); _nullUpdaters = 0; }
        if (_nullLateUpdaters > 64 && _nullLateUpdaters > _lateUpdaters.Count / 4) { CompactList(_lateUpdaters, late: true); _nullLateUpdaters = 0; }
    }

    private static void CompactList(List<Component?> list, bool late)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c == null) continue;
            if (late) c.LateUpdateSlot = w; else c.UpdateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    /// <summary>Draws every active draw root, lowest sort key first.</summary>
    public void Draw(IRenderer renderer)
    {
        int n = _drawRoots.Count;
        if (n == 0) return;
        // A copy, since a draw may enable or disable a root; kept between frames so a frame allocates nothing.
        if (_drawOrder.Length < n) _drawOrder = new IDrawRoot[Math.Max(n, _drawOrder.Length * 2)];
        _drawRoots.CopyTo(_drawOrder);
        _drawOrder.AsSpan(0, n).Sort(BySortKey);
        for (int i = 0; i < n; i++)
        {
            var r = _drawOrder[i];
            _drawOrder[i] = null!;
            try { r.Render(renderer); } catch (Exception e) { Log.Exception(e, "draw"); }
        }
    }

    public void SendApplicationPause(bool paused)
    {
        foreach (var c in _all.ToArray())
            if (c.IsActiveAndEnabled)
                try { c.OnApplicationPause(paused); } catch (Exception e) { Log.Exception(e, "OnApplicationPause"); }
        Application.RaisePause(paused);
    }

    public void SendApplicationQuit()
    {
        foreach (var c in _all.ToArray())
            if (c.IsActiveAndEnabled)
                try { c.OnApplicationQuit(); } catch (Exception e) { Log.Exception(e, "OnApplicationQuit"); }
        Application.RaiseQuit();
    }
}

/// <summary>A component that draws a subtree (a canvas, a placeholder view).</summary>
public interface IDrawRoot
{
    /// <summary>Camera depth first, then sorting order: lower draws first.</summary>
    long SortKey { get; }
    void Render(IRenderer renderer);
}

/// <summary>Routes a frame's pointer input to scene objects.</summary>
public interface IPointerRouter
{
    void Route(InputState input);

    /// <summary>The router this one hands the pointer on to, if any.</summary>
    IPointerRouter? Next => null;

    /// <summary>It covers the whole screen and takes every touch while it is up.</summary>
    bool TakesWholeScreen => false;
}
