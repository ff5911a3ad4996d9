using System.Numerics;

namespace Pondrel.Engine;

/// <summary>What a pointer handler is told: where the pointer is, where it went down, what it hit.</summary>
public sealed class PointerEvent
{
    /// <summary>The pointer in design units.</summary>
    public Vector2 Position;
    /// <summary>The pointer's move since the last event, in design units.</summary>
    public Vector2 Delta;
    public Vector2 PressPosition;
    /// <summary>The graphic's node under the pointer now.</summary>
    public Node? Hit;
    /// <summary>The graphic's node that was under the pointer when it went down.</summary>
    public Node? PressHit;
    /// <summary>The node that took the press (its down/up/click handlers).</summary>
    public Node? PressTarget;
    public Node? DragTarget;
    public bool Dragging;
    public bool EligibleForClick;
    public float ScrollDelta;
    /// <summary>A handler sets it to stop the event going further.</summary>
    public bool Used;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
/// <summary>Told when the pointer goes down on the node, before any drag (a scroll area stops its glide).</summary>
public interface IPotentialDragHandler { void OnPotentialDrag(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }
/// <summary>Told when a press selects the node (the nearest handler above the graphic pressed).</summary>
public interface ISelectHandler { void OnSelect(PointerEvent e); }
public interface IDeselectHandler { void OnDeselect(PointerEvent e); }
/// <summary>Told every frame while the node stays selected.</summary>
public interface IUpdateSelectedHandler { void OnUpdateSelected(PointerEvent e); }

/// <summary>
/// Pointer handlers as plain callbacks on a node, for code that wires events without its own component.
/// </summary>
public sealed class PointerListener : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IUpdateSelectedHandler
{
    public Action<PointerEvent>? Down, Up, Click, Enter, Exit, Select, UpdateSelected;

    public static PointerListener Get(Node node) => node.GetOrAddComponent<PointerListener>();

    public void OnPointerDown(PointerEvent e) => Down?.Invoke(e);
    public void OnPointerUp(PointerEvent e) => Up?.Invoke(e);
    public void OnPointerClick(PointerEvent e) => Click?.Invoke(e);
    public void OnPointerEnter(PointerEvent e) => Enter?.Invoke(e);
    public void OnPointerExit(PointerEvent e) => Exit?.Invoke(e);
    public void OnSelect(PointerEvent e) => Select?.Invoke(e);
    public void OnUpdateSelected(PointerEvent e) => UpdateSelected?.Invoke(e);
}
