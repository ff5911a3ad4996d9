using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Lets a scroll area sit inside another that scrolls the other way: the first move of each drag picks
/// which of the two takes it, and the other is switched off until the drag ends.
/// </summary>
public sealed class FixDrag : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The outer scroll area; the nearest one above this node when not set.</summary>
    public ScrollArea? anotherScrollRect;
    /// <summary>True when this (inner) area scrolls up and down and the outer one sideways.</summary>
    public bool thisIsUpAndDown = true;
    public ScrollArea? thisScrollRect;
    private bool _lockDragDir;

    protected override void Awake()
    {
        thisScrollRect = GetComponent<ScrollArea>();
        if (anotherScrollRect == null && Node.Parent != null) anotherScrollRect = Node.Parent.GetComponentInParent<ScrollArea>();
    }

    private PageView? OuterPages => anotherScrollRect?.GetComponent<PageView>();

    public void OnBeginDrag(PointerEvent e)
    {
        _lockDragDir = false;
        anotherScrollRect?.OnBeginDrag(e);
        OuterPages?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        anotherScrollRect?.OnDrag(e);
        if (_lockDragDir) return;
        _lockDragDir = true;
        var dir = e.Delta != Vector2.Zero ? e.Delta : e.Position - e.PressPosition;
        if (dir == Vector2.Zero) { _lockDragDir = false; return; }
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(dir), Vector2.UnitY), -1, 1)) * 180f / MathF.PI;
        bool sideways = angle > 45 && angle < 135;
        // The area that scrolls along the drag takes it.
        bool innerTakes = sideways != thisIsUpAndDown;
        if (thisScrollRect != null) thisScrollRect.Enabled = innerTakes;
        if (anotherScrollRect != null) anotherScrollRect.Enabled = !innerTakes;
    }

    public void OnEndDrag(PointerEvent e)
    {
        UnlockBoth();
        anotherScrollRect?.OnEndDrag(e);
        OuterPages?.OnEndDrag(e);
    }

    /// <summary>A drag broken off: both areas take drags again.</summary>
    public void OnCancel() => UnlockBoth();

    private void UnlockBoth()
    {
        _lockDragDir = false;
        if (thisScrollRect != null) thisScrollRect.Enabled = true;
        if (anotherScrollRect != null) anotherScrollRect.Enabled = true;
    }
}
