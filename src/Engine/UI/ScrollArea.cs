using System.Numerics;

namespace Pondrel.Engine;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll area: its <see cref="Content"/> moves inside the <see cref="Viewport"/> (by default the
/// area's own rectangle) when dragged, horizontally and/or vertically. Released, it glides on with
/// inertia and slows down; pulled past an end it stretches with resistance and springs back (elastic),
/// or stops at the end (clamped). <see cref="NormalizedPosition"/> is 0..1 per axis (0 left / bottom,
/// 1 right / top), and <see cref="OnValueChanged"/> is told whenever the content moved.
/// The content is expected to be a child of the viewport.
/// </summary>
public class ScrollArea : Component, IPotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UiEvent<Vector2>? _changed;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the spring takes to pull an over-stretched content back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>The share of speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>
    /// Asks the renderer to keep the content's drawing between frames and move it as the content scrolls up and down:
    /// it is drawn again only when what it shows changes, and stands at whole window pixels while it moves (the
    /// content's own position stays exact). For lists whose rows are many layers of pictures and text.
    /// </summary>
    [TemplateIgnore] public bool KeepsContentDrawn { get; set; }
    /// <summary>
    /// The share of the viewport's height a kept drawing reaches beyond each of its edges; a moving list's reaches as
    /// far in all, most of it ahead (never more than twice this past one edge).
    /// </summary>
    public const float KeptContentMargin = 0.25f;

    public UiEvent<Vector2> OnValueChanged => UiEvent<Vector2>.Of(ref _changed, this);

    [TemplateIgnore] public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => Viewport ?? RectTransform.Of(Node);

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---------- bounds ----------
    /// <summary>The content's box in the viewport's space.</summary>
    private RectF ContentBounds()
    {
        if (Content == null) return default;
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetWorldCorners(c);
        var view = ViewRect.Node;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = view.InverseTransformPoint(c[i]);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private RectF ViewBounds() => ViewRect.Rect;

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to be back inside.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (Movement == ScrollMovement.Unrestricted || Content == null) return Vector2.Zero;
        var cb = ContentBounds();
        var vb = ViewBounds();
        var min = new Vector2(cb.X, cb.Y) + delta;
        var max = new Vector2(cb.XMax, cb.YMax) + delta;
        var off = Vector2.Zero;
        if (Horizontal)
        {
            // A content smaller than the view sits at its left edge.
            if (cb.Width <= vb.Width) off.X = vb.X - min.X;
            else if (min.X > vb.X) off.X = vb.X - min.X;
            else if (max.X < vb.XMax) off.X = vb.XMax - max.X;
        }
        if (Vertical)
        {
            // A content smaller than the view sits at its top.
            if (cb.Height <= vb.Height) off.Y = vb.YMax - max.Y;
            else if (max.Y < vb.YMax) off.Y = vb.YMax - max.Y;
            else if (min.Y > vb.Y) off.Y = vb.Y - min.Y;
        }
        return off;
    }

    // ---------- normalized position ----------
    [TemplateIgnore]
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    [TemplateIgnore]
    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    [TemplateIgnore]
    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float Normalized(int axis)
    {
        if (Content == null) return 0;
        var cb = ContentBounds();
        var vb = ViewBounds();
        float cMin = axis == 0 ? cb.X : cb.Y, cSize = axis == 0 ? cb.Width : cb.Height;
        float vMin = axis == 0 ? vb.X : vb.Y, vSize = axis == 0 ? vb.Width : vb.Height;
        if (cSize <= vSize) return (vMin > cMin) ? 1 : 0;
        return (vMin - cMin) / (cSize - vSize);
    }

    /// <summary>Moves the content so that the given axis (0 x, 1 y) stands at <paramref name="value"/> (0..1).</summary>
    public virtual void SetNormalizedPosition(float value, int axis)
    {
        if (Content == null) return;
        var cb = ContentBounds();
        var vb = ViewBounds();
        float cMin = axis == 0 ? cb.X : cb.Y, cSize = axis == 0 ? cb.Width : cb.Height;
        float vMin = axis == 0 ? vb.X : vb.Y, vSize = axis == 0 ? vb.Width : vb.Height;
        float hidden = cSize - vSize;
        float wantMin = vMin - value * hidden;
        float delta = wantMin - cMin;
        if (MathF.Abs(delta) < 0.001f) return;
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        SetContentPosition(pos);
        _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
        _prevPosition = Content.AnchoredPosition;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private void SetContentPosition(Vector2 p)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) p.X = cur.X;
        if (!Vertical) p.Y = cur.Y;
        if (p != cur) Content.AnchoredPosition = p;
    }

    // ---------- pointer ----------
    public virtual void OnPotentialDrag(PointerEvent e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        _pointerStart = ViewRect.Node.InverseTransformPoint(e.Position);
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public virtual void OnDrag(PointerEvent e)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        var local = ViewRect.Node.InverseTransformPoint(e.Position);
        var pos = _contentStart + (local - _pointerStart);
        var offset = Offset(pos - Content.AnchoredPosition);
        pos += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            var vb = ViewBounds();
            if (offset.X != 0) pos.X -= Rubber(offset.X, vb.Width);
            if (offset.Y != 0) pos.Y -= Rubber(offset.Y, vb.Height);
        }
        SetContentPosition(pos);
    }

    public virtual void OnEndDrag(PointerEvent e) => _dragging = false;

    public virtual void OnScroll(PointerEvent e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        var d = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        if (!Vertical) d = new Vector2(-d.Y, 0);
        var pos = Content.AnchoredPosition + d;
        if (Movement == ScrollMovement.Clamped || Movement == ScrollMovement.Elastic) pos += Offset(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    private static float Rubber(float over, float viewSize) =>
        viewSize <= 0 ? over : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    // ---------- glide ----------
    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.unscaledDeltaTime;
        var before = Content.AnchoredPosition;
        if (!_hasPrev) { _prevPosition = before; _hasPrev = true; }
        if (dt > 0)
        {
            var offset = Offset(Vector2.Zero);
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var pos = before;
                for (int axis = 0; axis < 2; axis++)
                {
                    float o = axis == 0 ? offset.X : offset.Y;
                    float v = axis == 0 ? _velocity.X : _velocity.Y;
                    float p = axis == 0 ? pos.X : pos.Y;
                    if (Movement == ScrollMovement.Elastic && o != 0)
                    {
                        p = Smoothing.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        if (MathF.Abs(o) < 0.5f) { p += o; v = 0; }
                    }
                    else if (Inertia)
                    {
                        v *= MathF.Pow(DecelerationRate, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        p += v * dt;
                    }
                    else v = 0;
                    if (axis == 0) { pos.X = p; _velocity.X = v; } else { pos.Y = p; _velocity.Y = v; }
                }
                if (Movement == ScrollMovement.Clamped) pos += Offset(pos - before);
                SetContentPosition(pos);
            }
            if (_dragging && Inertia)
            {
                var now = Content.AnchoredPosition;
                var speed = (now - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, speed, MathF.Min(1, dt * 10));
            }
        }
        var after = Content.AnchoredPosition;
        if (after != _prevPosition) OnValueChanged.Invoke(NormalizedPosition);
        _prevPosition = after;
    }
}
