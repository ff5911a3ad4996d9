using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// Routes the pointer to the UI: each frame it finds the top-most graphic under the pointer that
/// catches it (canvases by sort key, then hierarchy order; masks clip, fade groups that do not block let
/// it through), and sends enter/exit, down/up/click and begin-drag/drag/end-drag to the nearest node at
/// or above that graphic with an enabled handler of the kind. A press that turns into a drag is no click.
/// </summary>
public sealed class EventSystem : IPointerRouter
{
    private static readonly Dictionary<Scene, EventSystem> ByScene = new();
    private readonly Scene _scene;
    private readonly List<Node> _hovered = new();
    private readonly List<Canvas> _canvases = new();
    private PointerEvent? _press;
    private Vector2 _lastPosition;
    private bool _hasLast;

    private EventSystem(Scene scene) { _scene = scene; }

    /// <summary>Pointer travel in design units before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    /// <summary>The input field taking the keyboard, if any.</summary>
    public InputField? Focused { get; private set; }
    /// <summary>The selected node: the last press's select handler, kept until another press.</summary>
    public Node? Selected { get; private set; }

    /// <summary>The node the last raycast hit (for tests and tools).</summary>
    public Node? LastHit { get; private set; }

    public static EventSystem? Current => ByScene.TryGetValue(Scene.Current, out var es) ? es : null;

    /// <summary>Makes this scene's pointer go to the UI (once per scene).</summary>
    public static EventSystem EnsureFor(Scene scene)
    {
        if (ByScene.TryGetValue(scene, out var es))
        {
            scene.PointerRouter ??= es;
            return es;
        }
        // Scenes replaced by a reset are dropped with their routers.
        foreach (var old in ByScene.Keys.ToArray()) if (old != scene && old != Scene.Current) ByScene.Remove(old);
        es = new EventSystem(scene);
        ByScene[scene] = es;
        scene.PointerRouter ??= es;
        return es;
    }

    public void Focus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.OnFocusLost();
        field?.OnFocusGained();
    }

    // ---------- raycast ----------
    /// <summary>The top-most graphic node that catches the pointer at a point in design units, or null.</summary>
    public Node? Raycast(Vector2 point)
    {
        _canvases.Clear();
        foreach (var c in _registered) if (c.IsActiveAndEnabled && c.IsRoot) _canvases.Add(c);
        _canvases.Sort((a, b) => b.SortKey.CompareTo(a.SortKey));
        foreach (var canvas in _canvases)
        {
            canvas.UpdateLayout();
            Node? hit = null;
            HitNode(canvas.Node, point, canvas, ref hit);
            if (hit != null) return hit;
        }
        return null;
    }

    private readonly List<Canvas> _registered = new();
    internal void Register(Canvas c) { if (!_registered.Contains(c)) _registered.Add(c); }
    internal void Unregister(Canvas c) => _registered.Remove(c);

    private static void HitNode(Node node, Vector2 p, Canvas self, ref Node? hit)
    {
        if (!node.ActiveSelf) return;
        Graphic? graphic = null;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Canvas cv when cv != self && cv.OverrideSorting: return;
                case FadeGroup g when !g.BlocksPointer: return;
                case RectMask m when !m.ClipRect.Contains(p): return;
                case Graphic gr: graphic ??= gr; break;
            }
        }
        if (graphic != null && graphic.RaycastTarget && graphic.HitTest(p)) hit = node;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) HitNode(children[i], p, self, ref hit);
    }

    /// <summary>The nearest node at or above <paramref name="node"/> with an enabled <typeparamref name="T"/>.</summary>
    public static Node? HandlerOf<T>(Node? node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.Enabled && !c.IsDestroyed) return n;
        return null;
    }

    private static void Send<T>(Node? node, Action<T> call) where T : class
    {
        if (node == null) return;
        foreach (var c in node.Components.ToArray())
        {
            if (c is not T h || !c.Enabled || c.IsDestroyed || !c.Node.ActiveInHierarchy) continue;
            try { call(h); } catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} pointer handler"); }
        }
    }

    // ---------- routing ----------
    public void Route(InputState input)
    {
        bool pressedEarlier = input.PointerDown && input.PressPosition.HasValue;
        if (pressedEarlier)
        {
            // The pointer moved on after pressing, before this frame began: the press goes where it happened, and the
            // rest of the frame is its move and release from there.
            var at = input.PressPosition!.Value;
            var pressHit = Raycast(at);
            UpdateHover(pressHit, at);
            PressDown(pressHit, at);
            _lastPosition = at;
            _hasLast = true;
        }
        var pos = input.PointerPosition;
        var delta = _hasLast ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLast = true;
        var hit = Raycast(pos);
        LastHit = hit;

        UpdateHover(hit, pos);

        if (input.ScrollWheel != 0)
        {
            var target = HandlerOf<IScrollHandler>(hit);
            var e = new PointerEvent { Position = pos, Hit = hit, ScrollDelta = input.ScrollWheel };
            Send<IScrollHandler>(target, h => h.OnScroll(e));
        }

        if (input.PointerDown && !pressedEarlier) PressDown(hit, pos);
        if (Selected != null)
        {
            if (Selected.IsDestroyed || !Selected.ActiveInHierarchy) Selected = null;
            else if (HandlerOf<IUpdateSelectedHandler>(Selected) == Selected)
                SendUpdateSelected(Selected, new PointerEvent { Position = pos, Hit = hit });
        }
        if (_press != null && (input.PointerHeld || input.PointerUp)) MoveHeld(hit, pos, delta);
        if (input.PointerUp && _press != null) Release(hit, pos);
        KeysToFocusedField(input);
    }

    // A field being typed in takes the keyboard: the letters of a name are no shortcut for anything else. The
    // back key still goes through (it closes what the field is on).
    private void KeysToFocusedField(InputState input)
    {
        if (Focused == null) return;
        if (!Focused.IsActiveAndEnabled) { Focus(null); return; }
        bool back = input.KeysDown.Contains("Escape");
        input.KeysDown.Clear();
        if (back) input.KeysDown.Add("Escape");
    }

    private void UpdateHover(Node? hit, Vector2 pos)
    {
        // Kept between frames, and the event made only when some node is entered or left: a still pointer allocates nothing.
        var chain = _chain;
        chain.Clear();
        for (var n = hit; n != null; n = n.Parent) chain.Add(n);
        PointerEvent? e = null;
        for (int i = _hovered.Count - 1; i >= 0; i--)
        {
            var n = _hovered[i];
            if (chain.Contains(n)) continue;
            _hovered.RemoveAt(i);
            if (!n.IsDestroyed) SendExit(n, e ??= new PointerEvent { Position = pos, Hit = hit });
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var n = chain[i];
            if (_hovered.Contains(n)) continue;
            _hovered.Add(n);
            SendEnter(n, e ??= new PointerEvent { Position = pos, Hit = hit });
        }
    }

    private readonly List<Node> _chain = new();

    private static void SendExit(Node n, PointerEvent e) => Send<IPointerExitHandler>(n, h => h.OnPointerExit(e));
    private static void SendEnter(Node n, PointerEvent e) => Send<IPointerEnterHandler>(n, h => h.OnPointerEnter(e));

    private static void SendUpdateSelected(Node n, PointerEvent e) => Send<IUpdateSelectedHandler>(n, h => h.OnUpdateSelected(e));

    private void PressDown(Node? hit, Vector2 pos)
    {
        var e = new PointerEvent { Position = pos, PressPosition = pos, Hit = hit, PressHit = hit, EligibleForClick = true };
        _press = e;
        if (Focused != null && (hit == null || !hit.IsChildOf(Focused.Node))) Focus(null);
        var select = HandlerOf<ISelectHandler>(hit);
        if (select != Selected)
        {
            var old = Selected;
            Selected = select;
            if (old != null && !old.IsDestroyed) Send<IDeselectHandler>(old, h => h.OnDeselect(e));
            Send<ISelectHandler>(select, h => h.OnSelect(e));
        }
        var down = HandlerOf<IPointerDownHandler>(hit);
        Send<IPointerDownHandler>(down, h => h.OnPointerDown(e));
        e.PressTarget = down ?? HandlerOf<IPointerClickHandler>(hit);
        e.DragTarget = HandlerOf<IDragHandler>(hit);
        Send<IPotentialDragHandler>(e.DragTarget, h => h.OnPotentialDrag(e));
    }

    private void MoveHeld(Node? hit, Vector2 pos, Vector2 delta)
    {
        var e = _press!;
        e.Position = pos;
        e.Delta = delta;
        e.Hit = hit;
        if (e.DragTarget == null) return;
        if (!e.Dragging && Vector2.Distance(pos, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            Send<IBeginDragHandler>(e.DragTarget, h => h.OnBeginDrag(e));
            // The press ends where a drag of something else begins: no click.
            if (e.PressTarget != null && e.PressTarget != e.DragTarget)
            {
                Send<IPointerUpHandler>(e.PressTarget, h => h.OnPointerUp(e));
                e.PressTarget = null;
            }
            e.EligibleForClick = false;
        }
        if (e.Dragging && delta != Vector2.Zero) Send<IDragHandler>(e.DragTarget, h => h.OnDrag(e));
    }

    private void Release(Node? hit, Vector2 pos)
    {
        var e = _press!;
        _press = null;
        e.Position = pos;
        e.Hit = hit;
        if (e.PressTarget != null)
        {
            Send<IPointerUpHandler>(e.PressTarget, h => h.OnPointerUp(e));
            var clickNow = HandlerOf<IPointerClickHandler>(hit);
            if (e.EligibleForClick && clickNow != null && clickNow == (HandlerOf<IPointerClickHandler>(e.PressHit)))
                Send<IPointerClickHandler>(clickNow, h => h.OnPointerClick(e));
        }
        if (e.Dragging) Send<IEndDragHandler>(e.DragTarget, h => h.OnEndDrag(e));
    }

    /// <summary>Ends a press in progress without a click (a screen closing under the finger).</summary>
    public void CancelPress() => _press = null;
}
