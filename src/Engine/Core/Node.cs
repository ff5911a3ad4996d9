/*
 * Keeps a tree of named 2D objects and turns each change to it into calls on the components and
 * events for listeners. Local position, rotation and scale are stored; the world matrix is derived
 * from them on demand and cached until MarkDirty, run down the subtree, invalidates it. Activity
 * is worked out by walking up the parents, so SetActive and SetParent compare it before and after
 * their change and call PropagateActive only when it flipped. NodeCopier builds copies as detached
 * nodes, and the SetParent call that brings one into a scene is what wakes its components.
 */
using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// A scene object: name, tag, active flag, 2D placement, children in sibling order and components.
/// Rotation is in degrees about the view axis; positions are in design units, y up.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    /// <summary>
    /// In order of attachment, which is also the order of hooks and lookups. NodeCopier appends
    /// clones here directly, so that nothing wakes while a copy is half built.
    /// </summary>
    internal readonly List<Component> ComponentList = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    /// <summary>
    /// Valid only while _worldDirty is false; read it through WorldMatrix.
    /// </summary>
    private Matrix3x2 _worldMatrix = Matrix3x2.Identity;
    private bool _worldDirty = true;

    /// <summary>A new node, a root of the current scene.</summary>
    public Node(string name = "Node") : this(name, Engine.Scene.Current) { }

    /// <summary>
    /// Scene is set before AddRoot, so the scene receives a node that already knows where it
    /// belongs. With a null scene the node is registered nowhere.
    /// </summary>
    private Node(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>A node outside every scene (a template's prototype): never active, its components never wake.</summary>
    public static Node CreateDetached(string name) => new(name, null);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>The scene the node lives in; null for a detached prototype.</summary>
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// A node marked so is still in its parent's list, but NodeCopier leaves it and its subtree out
    /// of a copy.
    /// </summary>
    internal bool PendingDestroy { get; set; }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Left out of drawing, with its subtree, while it stays active: it still updates and takes the pointer. For a
    /// node that opaque things drawn after it hide wholly.
    /// </summary>
    public bool DrawHidden { get; set; }

    /// <summary>Whether it or a node above it is drawn hidden.</summary>
    public bool DrawHiddenInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent) if (n.DrawHidden) return true;
            return false;
        }
    }
    /// <summary>
    /// Worked out on each call by walking up to the root, so its cost grows with depth. A node
    /// without a scene is inactive whatever its own flag says.
    /// </summary>
    public bool ActiveInHierarchy => _activeSelf && Scene != null && !IsDestroyed && (_parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool value)
    {
        // Under an inactive parent only the flag changes: the effective state is false before and
        // after, so no hook runs until the parent is activated.
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) PropagateActive(now);
    }

    /// <summary>
    /// Runs this node's components first, then its children, so a parent's hooks come before those
    /// of its descendants.
    /// </summary>
    private void PropagateActive(bool now)
    {
        // Copies, as a hook may add or remove components and children; rented, as pooled nodes switch every level.
        int nc = ComponentList.Count;
        // Rent may hand back a longer array holding leftovers, so the loop is bounded by nc and
        // not by the array's length.
        var comps = System.Buffers.ArrayPool<Component>.Shared.Rent(Math.Max(nc, 1));
        ComponentList.CopyTo(comps);
        try { for (int i = 0; i < nc; i++) PropagateTo(comps[i], now); }
        finally { Array.Clear(comps, 0, nc); System.Buffers.ArrayPool<Component>.Shared.Return(comps); }
        int nk = _children.Count;
        if (nk == 0) return;
        var kids = System.Buffers.ArrayPool<Node>.Shared.Rent(nk);
        _children.CopyTo(kids);
        // A child switched off by its own flag is skipped with its whole subtree, as it was
        // inactive before and stays so.
        try { for (int i = 0; i < nk; i++) if (kids[i]._activeSelf) kids[i].PropagateActive(now); }
        finally { Array.Clear(kids, 0, nk); System.Buffers.ArrayPool<Node>.Shared.Return(kids); }
    }

    private static void PropagateTo(Component c, bool now)
    {
        {
            // The list was copied beforehand, so an earlier hook in the same pass may have
            // destroyed this component.
            if (c.IsDestroyed) return;
            if (now)
            {
                // A component that has not woken yet gets its awake call in place of the enable
                // call; later activations only enable it.
                if (!c.Awoken) c.InternalAwake();
                else if (c.Enabled) c.InternalEnable();
            }
            else
            {
                // An inactive object's routines stop, as an engine's do.
                c.StopAllCoroutines();
                if (c.Enabled) c.InternalDisable();
            }
        }
    }

    // ---------- placement ----------
    public Vector2 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public float LocalRotation { get => _localRotation; set { _localRotation = value; MarkDirty(); } }
    public Vector2 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    /// <summary>
    /// Row vectors: scale applies first, then rotation, then translation. With scale 2, rotation 90
    /// and position (10, 0), the local point (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
    /// </summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale) * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(_localPosition);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // The local matrix stands on the left, as the point passes through it before the
                // parent's. Reading the parent's property refreshes any stale ancestors on the
                // way.
                _worldMatrix = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _worldMatrix;
        }
    }

    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// A plain sum of local angles that is not wrapped: 350 under a parent at 20 reads 370.
    /// </summary>
    public float Rotation
    {
        get => _localRotation + (_parent?.Rotation ?? 0f);
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>
    /// Multiplies the scales axis by axis and ignores rotation, so it is only approximate: a child
    /// turned by 90 under a parent scaled (2, 1) reports (2, 1), though its own x axis is stretched
    /// by 1.
    /// </summary>
    public Vector2 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    /// <summary>
    /// Inverts the matrix anew on each call; only the forward matrix is cached.
    /// </summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Raised when this node's world placement may have changed.</summary>
    public event Action? PlacementChanged;

    private void MarkDirty()
    {
        // Set before the event, so a handler that reads this node's WorldMatrix gets the new
        // placement.
        _worldDirty = true;
        PlacementChanged?.Invoke();
        foreach (var c in _children) c.MarkDirty();
    }

    // ---------- hierarchy ----------
    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? Scene?.RootIndexOf(this) ?? 0;
        set
        {
            if (_parent == null) { Scene?.SetRootIndex(this, value); return; }
            var list = _parent._children;
            list.Remove(this);
            // The index counts places with this node already taken out: in A, B, C, D, moving A to
            // 2 gives B, C, A, D. The clamp lets int.MaxValue mean last.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            _parent.ChildrenChanged?.Invoke();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Raised when children are added, removed or reordered.</summary>
    public event Action? ChildrenChanged;

    public void AddChild(Node child, bool keepWorldPlacement = false) => child.SetParent(this, keepWorldPlacement);

    /// <summary>Moves this node under <paramref name="newParent"/> (null: a root of its scene).</summary>
    public void SetParent(Node? newParent, bool keepWorldPlacement = false)
    {
        // A detached root passed null goes on from here, as that call is how it enters the current
        // scene.
        if (newParent == _parent && (newParent != null || Scene != null)) return;
        // The walk begins at newParent itself, so parenting a node to itself throws too. It runs
        // before anything is changed.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
        // State and world placement are read before the links change, since all of them depend on
        // the old parents.
        bool wasActive = ActiveInHierarchy;
        Vector2 worldPos = Position; float worldRot = Rotation; Vector2 worldScale = LossyScale;
        var oldParent = _parent;
        // From the end: a pool's nodes come and go at the end of a long list.
        if (oldParent != null)
        {
            int at = oldParent._children.LastIndexOf(this);
            // The node may be missing from the list, as DetachChild removes it without clearing
            // its _parent.
            if (at >= 0) oldParent._children.RemoveAt(at);
            oldParent.ChildrenChanged?.Invoke();
        }
        else Scene?.RemoveRoot(this);
        _parent = newParent;
        var scene = newParent != null ? newParent.Scene : Scene ?? Engine.Scene.Current;
        if (newParent != null) { newParent._children.Add(this); newParent.ChildrenChanged?.Invoke(); }
        else scene?.AddRoot(this);
        if (scene != Scene) SetSceneRecursive(scene);
        if (keepWorldPlacement)
        {
            // Rotation and scale go straight into their fields, so that only the LocalPosition
            // setter below raises PlacementChanged, once all three are set. A world scale of 3
            // under a parent scaled 2 becomes 1.5; a parent axis of 0 gives 0 instead of a
            // division by zero.
            _localRotation = worldRot - (newParent?.Rotation ?? 0f);
            var ps = newParent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
            _worldDirty = true;
            LocalPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        else MarkDirty();
        bool nowActive = ActiveInHierarchy;
        // Runs after linking, scene and placement are settled, so the hooks see the node where it
        // will stay.
        if (wasActive != nowActive && _activeSelf) PropagateActive(nowActive);
        ParentChanged?.Invoke();
    }

    public event Action? ParentChanged;

    /// <summary>Links a detached child under a detached parent without hooks (building a copy).</summary>
    internal void SetParentDetached(Node parent)
    {
        _parent = parent;
        parent._children.Add(this);
        _worldDirty = true;
    }

    /// <summary>A copy of this tree under <paramref name="parent"/> (or as a scene root).</summary>
    public Node Instantiate(Node? parent = null, bool keepWorldPlacement = false) => NodeCopier.Instantiate(this, parent, keepWorldPlacement);

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    /// <summary>A child by name: direct children first, then depth-first through the descendants.</summary>
    public Node? Find(string name)
    {
        // Each part is looked up among direct children only and takes the first match, without
        // trying a later sibling of the same name.
        if (name.Contains('/'))
        {
            Node? cur = this;
            foreach (var part in name.Split('/'))
            {
                cur = cur?.FindDirect(part);
                if (cur == null) return null;
            }
            return cur;
        }
        var direct = FindDirect(name);
        if (direct != null) return direct;
        foreach (var c in _children)
        {
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    public Node? FindDirect(string name)
    {
        foreach (var c in _children) if (c.Name == name) return c;
        return null;
    }

    private Node? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            // Tests a node and then its whole subtree before the next sibling, so a deep match in
            // an earlier branch wins over a shallower one in a later branch.
            if (c.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Lazy, parents before their children, over the live lists: adding or removing children during
    /// the loop makes the enumeration throw, so collect the nodes first if the loop changes the
    /// tree.
    /// </summary>
    public IEnumerable<Node> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public IEnumerable<Node> SelfAndDescendants()
    {
        yield return this;
        foreach (var d in Descendants()) yield return d;
    }

    /// <summary>
    /// True for the node itself as well.
    /// </summary>
    public bool IsChildOf(Node other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Begins with the root's own name, which Find does not expect: from Root, the node at
    /// "Root/A/B" is found by "A/B".
    /// </summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    // ---------- components ----------
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException("Component already attached.");
        component.Node = this;
        ComponentList.Add(component);
        // Node and list entry are in place by now, so the component can reach its node and
        // siblings while waking.
        component.InternalAwake();
        return component;
    }

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// On false the out value is null, despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Starts with this node itself. Inactive nodes are passed over by default, but a component's
    /// own Enabled flag is not looked at.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var n in SelfAndDescendants())
        {
            if (!includeInactive && !n.ActiveInHierarchy) continue;
            list.AddRange(n.GetComponents<T>());
        }
        return list;
    }

    /// <summary>
    /// Starts with this node and takes the nearest match upwards, whether or not the nodes are
    /// active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p._parent)
        {
            var c = p.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void RemoveComponent(Component component) => component.Destroy();

    internal void DetachComponent(Component c) => ComponentList.Remove(c);

    /// <summary>
    /// Only unlinks the child from the list and tells listeners; the child's _parent and Scene stay
    /// as they were.
    /// </summary>
    internal void DetachChild(Node child) { _children.Remove(child); ChildrenChanged?.Invoke(); }

    /// <summary>Destroys this node and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Scene.Current.DestroyNode(this);

    /// <summary>Destroys at once, running every destruction hook now.</summary>
    public void DestroyImmediate() => Engine.Scene.Current.DestroyNodeNow(this);

    public override string ToString() => $"Node({Path})";
}
