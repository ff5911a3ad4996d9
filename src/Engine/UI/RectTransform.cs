using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// A node's rectangle in its parent's rectangle. The anchors (0..1 of the parent's rectangle) fix the
/// reference box; <see cref="SizeDelta"/> is added to the box's size, and <see cref="AnchoredPosition"/>
/// places the pivot relative to the pivot's place in that box. Changing a rectangle re-places its
/// children at once, so a resized parent keeps every child where its anchors say.
/// A node moved by its position directly keeps that place: the anchored position follows it.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchored;
    private Vector2 _appliedRef;
    private Vector2 _appliedLocal;
    private bool _applied;
    private Node? _subscribedNode;

    /// <summary>Raised when this rectangle's size or placement inside its parent changed.</summary>
    public event Action? RectChanged;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Apply(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Apply(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Apply(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Apply(); } } }

    public Vector2 AnchoredPosition
    {
        get
        {
            if (Node == null) return _anchored;
            Track();
            return _anchored;
        }
        set
        {
            Track();
            if (_applied && _anchored == value && Node.LocalPosition == _appliedLocal) return;
            _anchored = value;
            Apply();
        }
    }

    /// <summary>Sets both anchors at once (one re-layout).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (_anchorMin == min && _anchorMax == max) return;
        Track();
        _anchorMin = min; _anchorMax = max;
        Apply();
    }

    /// <summary>Anchors to the parent's edges with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Track();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // The pivot's place in the inset box, relative to its place in the full box.
        _anchored = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
        Apply();
    }

    /// <summary>The size of the rectangle in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            // Anchors at one point: the parent's size plays no part, and asking it would walk up the tree.
            if (_anchorMin == _anchorMax) return _sizeDelta;
            var parentSize = ParentRect?.Size ?? RootSize();
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis, whatever the anchors are.</summary>
    public void SetSize(Vector2 size)
    {
        if (_anchorMin == _anchorMax) { SizeDelta = size; return; }
        var parentSize = ParentRect?.Size ?? RootSize();
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    // Derived from the anchors and the parent's size: not stored in templates.
    [TemplateIgnore] public float Width { get => Size.X; set => SetSize(new Vector2(value, Size.Y)); }
    [TemplateIgnore] public float Height { get => Size.Y; set => SetSize(new Vector2(Size.X, value)); }

    /// <summary>The rectangle in the node's own space (the pivot at the origin).</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle's four corners in design units: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = Node.WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }

    /// <summary>The axis-aligned box around the rectangle in design units.</summary>
    public RectF WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new RectF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Whether a point in design units lies inside the rectangle (rotation and scale respected).</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        Matrix3x2.Invert(Node.WorldMatrix, out var inv);
        return Rect.Contains(Vector2.Transform(world, inv));
    }

    public RectTransform? ParentRect => Node?.Parent?.GetComponent<RectTransform>();

    private Vector2 RootSize()
    {
        // A rectangle without a parent rectangle is a screen root: it spans the design frame.
        return Vector2.Zero;
    }

    /// <summary>Where the pivot sits, in the parent's space, when the anchored position is zero.</summary>
    private Vector2 ReferencePoint()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var pmin = new Vector2(pr.X, pr.Y);
        var psize = new Vector2(pr.Width, pr.Height);
        var aMin = pmin + psize * _anchorMin;
        var aMax = pmin + psize * _anchorMax;
        return aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Takes over a position someone set on the node directly.</summary>
    private void Track()
    {
        if (Node == null) return;
        EnsureInit();
        var lp = Node.LocalPosition;
        if (lp != _appliedLocal)
        {
            _anchored = lp - _appliedRef;
            _appliedLocal = lp;
        }
    }

    /// <summary>Places the node from its anchors and re-places the children.</summary>
    internal void Apply()
    {
        if (Node == null) return;
        Track();
        var r = ReferencePoint();
        _appliedRef = r;
        _appliedLocal = _anchored + r;
        _applied = true;
        if (Node.LocalPosition != _appliedLocal) Node.LocalPosition = _appliedLocal;
        foreach (var child in Node.Children)
            child.GetComponent<RectTransform>()?.Apply();
        RectChanged?.Invoke();
        LayoutRebuilder.MarkDirty(this);
    }

    protected override void Awake()
    {
        // A copy of a live node carries the original's subscription mark, remapped to its own node: subscribe anew.
        _subscribedNode = null;
        Subscribe();
        EnsureInit();
    }

    /// <summary>The first look at the node: its current position becomes the anchored position.</summary>
    private void EnsureInit()
    {
        if (_applied || Node == null) return;
        var r = ReferencePoint();
        _anchored = Node.LocalPosition - r;
        _appliedRef = r;
        _appliedLocal = Node.LocalPosition;
        _applied = true;
    }

    private void Subscribe()
    {
        if (_subscribedNode == Node) return;
        _subscribedNode = Node;
        Node.ParentChanged += OnParentChanged;
    }

    /// <summary>Takes in a parent change that happened before this rectangle woke (a copy made under a hidden parent).</summary>
    internal void FollowParent() => OnParentChanged();

    private void OnParentChanged()
    {
        // Re-parented without keeping its world place: keep the anchored position in the new parent.
        // Re-parented keeping it: the node's new local position is the truth.
        var lp = Node.LocalPosition;
        if (_applied && lp != _appliedLocal) _anchored = lp - ReferencePoint();
        _applied = false;
        _appliedRef = ReferencePoint();
        _appliedLocal = _anchored + _appliedRef;
        _applied = true;
        if (Node.LocalPosition != _appliedLocal) Node.LocalPosition = _appliedLocal;
        foreach (var child in Node.Children)
            child.GetComponent<RectTransform>()?.Apply();
        RectChanged?.Invoke();
        LayoutRebuilder.MarkDirty(this);
    }

    protected override void OnDestroy()
    {
        if (_subscribedNode != null) _subscribedNode.ParentChanged -= OnParentChanged;
        _subscribedNode = null;
    }

    /// <summary>The node's rectangle, adding one (100 x 100, centred) when it has none.</summary>
    public static RectTransform Of(Node node) => node.GetOrAddComponent<RectTransform>();
}
