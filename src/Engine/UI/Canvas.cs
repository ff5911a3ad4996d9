using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// The root of a UI tree: it spans the 1080 x 1920 design frame (scaled by a <see cref="CanvasScaler"/>
/// on its node), lays out its tree and draws it in hierarchy order (later siblings on top).
/// Canvases draw by their camera's depth, then their sorting order. A canvas under another canvas is
/// drawn as part of it unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Component, IDrawRoot
{
    private RectTransform? _rect;

    public int SortingOrder { get; set; }
    /// <summary>The camera whose depth orders this canvas; none counts as depth 0.</summary>
    public Camera? Camera { get; set; }
    /// <summary>A nested canvas that sorts and draws on its own.</summary>
    public bool OverrideSorting { get; set; }

    public RectTransform RectTransform => _rect != null && _rect.Node == Node && !_rect.IsDestroyed ? _rect : (_rect = RectTransform.Of(Node));

    /// <summary>True when this canvas draws its tree itself (not drawn by an outer canvas).</summary>
    public bool IsRoot => OverrideSorting || Node.Parent?.GetComponentInParent<Canvas>() == null;

    public long SortKey
    {
        get
        {
            float depth = Camera != null && !Camera.IsDestroyed ? Camera.Depth : 0f;
            long d = (long)MathF.Round(depth * 64f);
            return (d << 32) + ((long)SortingOrder + int.MaxValue / 2 + 1);
        }
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        EventSystem.EnsureFor(Scene).Register(this);
        // Sized at once, so positions read before the first frame are already right.
        FitRoot();
    }
    protected override void OnDisable() => EventSystem.EnsureFor(Scene).Unregister(this);

    /// <summary>Fits a root canvas to the design frame and runs the layout of its tree.</summary>
    public void UpdateLayout()
    {
        FitRoot();
        LayoutRebuilder.Run(Node);
    }

    private void FitRoot()
    {
        if (Node.Parent == null || Node.Parent.GetComponent<RectTransform>() == null)
        {
            var rt = RectTransform;
            float scale = Node.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;
            if (scale <= 0) scale = 1;
            var size = new Vector2(Screen.DesignWidth, Screen.DesignHeight) / scale;
            if (rt.AnchorMin != rt.AnchorMax) rt.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
            rt.Pivot = new Vector2(0.5f);
            rt.SizeDelta = size;
            var centre = new Vector2(Screen.DesignWidth / 2, Screen.DesignHeight / 2);
            if (Node.Parent == null)
            {
                if (Node.LocalPosition != centre) Node.LocalPosition = centre;
                if (Node.LocalScale != new Vector2(scale)) Node.LocalScale = new Vector2(scale);
            }
            else if (Vector2.DistanceSquared(Node.Position, centre) > 1e-4f)
            {
                // Under a plain node (a template's root): still centred on the design frame.
                Node.Position = centre;
            }
        }
    }

    public void Render(IRenderer renderer)
    {
        if (!IsRoot) return;
        UpdateLayout();
        DrawNode(Node, 1f, renderer, this);
    }

    private static void DrawNode(Node node, float alpha, IRenderer renderer, Canvas self)
    {
        if (!node.ActiveSelf || node.DrawHidden) return;
        Graphic? graphic = null;
        RectMask? mask = null;
        ScrollArea? scroll = null;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas cv when cv != self && cv.OverrideSorting: return;
                case FadeGroup g: alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha; break;
                case RectMask m: mask = m; break;
                case ScrollArea a when a.KeepsContentDrawn: scroll = a; break;
                case Graphic gr: graphic ??= gr; break;
            }
        }
        if (alpha <= 0.001f) return;
        graphic?.Draw(renderer, alpha);
        if (mask != null) renderer.PushClip(mask.ClipRect);
        var children = node.Children;
        // A kept content is drawn inside its viewport's clip.
        var kept = mask != null ? scroll?.Content?.Node : null;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] == kept) DrawKept(kept, alpha, renderer, self);
            else DrawNode(children[i], alpha, renderer, self);
        }
        if (mask != null) renderer.PopClip();
    }

    /// <summary>A scrolled content the renderer may keep: drawn where the renderer says, then put back exactly.</summary>
    private static void DrawKept(Node content, float alpha, IRenderer renderer, Canvas self)
    {
        var exact = content.LocalPosition;
        float designPerLocal = content.Parent?.LossyScale.Y ?? 1f;
        // A hidden content draws nothing and keeps nothing.
        if (!content.ActiveSelf || content.DrawHidden || renderer.BeginLayer(content, exact, designPerLocal) is not { } place)
        {
            DrawNode(content, alpha, renderer, self);
            return;
        }
        try
        {
            if (place != exact) content.LocalPosition = place;
            DrawNode(content, alpha, renderer, self);
        }
        finally
        {
            if (content.LocalPosition != exact) content.LocalPosition = exact;
            renderer.EndLayer();
        }
    }
}

/// <summary>Scales a canvas so that its reference height fills the 1920-unit design height.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(Screen.DesignWidth, Screen.DesignHeight);
    /// <summary>0 matches the width, 1 the height (the game matches the height).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            float w = Screen.DesignWidth / ReferenceResolution.X, h = Screen.DesignHeight / ReferenceResolution.Y;
            float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
            return MathF.Pow(2, MathF.Log2(w) * (1 - m) + MathF.Log2(h) * m);
        }
    }
}

/// <summary>A camera stand-in: UI canvases draw in the order of their cameras' depths.</summary>
public sealed class Camera : Component
{
    public float Depth { get; set; }
}

/// <summary>
/// Fades a subtree and controls whether it takes the pointer: <see cref="Alpha"/> multiplies the alpha of
/// everything below, <see cref="Interactable"/> off disables the widgets below, <see cref="BlocksPointer"/>
/// off lets the pointer pass through the subtree's graphics.
/// </summary>
public sealed class FadeGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the fade groups above <paramref name="node"/> let its widgets be used.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var c in n.Components)
                if (c is FadeGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }
}

/// <summary>Clips drawing and the pointer below its node to the node's rectangle.</summary>
public sealed class RectMask : Component
{
    public RectF ClipRect => RectTransform.Of(Node).WorldRect;
}
