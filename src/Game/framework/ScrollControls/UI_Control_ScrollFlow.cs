using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// A carousel: the children of <see cref="Rect"/> stand on a value axis, and their position, scale and
/// opacity follow curves of their value. Dragged or tapped, it settles on the steps of
/// <see cref="AddValue"/> and wraps items from one end to the other; <see cref="MoveEnd"/> tells which
/// item settled in the middle.
/// </summary>
public sealed class UI_Control_ScrollFlow : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    // ---------- template settings ----------
    public RectTransform? Rect;
    /// <summary>Design units per unit of the position curve.</summary>
    public float Width = 500;
    public float MaxScale = 1;
    /// <summary>The value of the first item.</summary>
    public float StartValue = 0;
    /// <summary>The value step between neighbouring items.</summary>
    public float AddValue = 0.5f;
    public float VMin = 0;
    /// <summary>Recomputed by <see cref="Refresh"/>.</summary>
    public float VMax = 1;
    public AnimationCurve PositionCurve = AnimationCurve.Linear(0, -1, 1, 1);
    public AnimationCurve ScaleCurve = new(new Keyframe(0, 0.6f), new Keyframe(0.5f, 1), new Keyframe(1, 0.6f));
    public AnimationCurve ApaCurve = new(new Keyframe(-0.25f, 0), new Keyframe(0, 0.6f), new Keyframe(0.5f, 1), new Keyframe(1, 0.6f), new Keyframe(1.25f, 0));
    /// <summary>Value units per second while settling.</summary>
    public float _anim_speed = 1;

    // ---------- state ----------
    public readonly List<UI_Control_ScrollFlow_Item> Items = new();
    public Vector2 start_point;
    public Vector2 add_vect;
    public bool _anim;
    public float v;
    private readonly List<UI_Control_ScrollFlow_Item> GotoFirstItems = new();
    private readonly List<UI_Control_ScrollFlow_Item> GotoLaserItems = new();
    private readonly List<UI_Control_ScrollFlow_Item> SortValues = new();
    public int index;
    public float AddV;
    public float Vk;
    public float CurrentV;
    public float Vtotal;
    public float VT;
    private Vector2 _lastPointer;

    public UI_Control_ScrollFlow_Item? Current { get; private set; }

    /// <summary>Raised with the current item when the carousel has settled (and once by <see cref="Refresh"/>).</summary>
    public event CallBack<UI_Control_ScrollFlow_Item>? MoveEnd;

    public float GetPosition(float value) => PositionCurve.Evaluate(value) * Width;
    public float GetScale(float value) => ScaleCurve.Evaluate(value) * MaxScale;
    public float GetApa(float value) => ApaCurve.Evaluate(value);

    /// <summary>Takes the children of <see cref="Rect"/> as the items, one step apart from <see cref="StartValue"/>.</summary>
    public void Refresh()
    {
        Items.Clear();
        if (Rect == null) { Log.Error($"Carousel on '{Node.Path}' has no item parent."); return; }
        var children = Rect.Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var item = children[i].GetComponent<UI_Control_ScrollFlow_Item>();
            if (item == null) continue;
            Items.Add(item);
            item.Init(this);
            item.Drag(StartValue + AddValue * i);
            if (item.v - 0.5f < 0.05f) Current = item;
        }
        int count = children.Count;
        VMax = StartValue + AddValue * (count > 4 ? count - 1 : 4);
        RaiseMoveEnd();
    }

    private void RaiseMoveEnd()
    {
        if (Current != null) MoveEnd?.Invoke(Current);
    }

    // ---------- dragging ----------
    public void OnBeginDrag(PointerEvent e)
    {
        start_point = e.Position;
        _lastPointer = e.Position;
        add_vect = Vector2.Zero;
        _anim = false;
    }

    public void OnDrag(PointerEvent e)
    {
        add_vect = e.Position - start_point;
        v = Width == 0 ? 0 : (e.Position.X - _lastPointer.X) / Width;
        _lastPointer = e.Position;
        foreach (var item in Items) item.Drag(v);
        Check(v);
    }

    public void OnEndDrag(PointerEvent e)
    {
        float distance = 0;
        foreach (var item in Items)
        {
            if (item.v < VMin) continue;
            float r = (item.v - VMin) % AddValue;
            distance = add_vect.X < 0 ? -r : AddValue - r;
            break;
        }
        add_vect = Vector2.Zero;
        AnimToEnd(distance);
    }

    public void OnPointerClick(PointerEvent e)
    {
        DebugLog("OnPointerClick:" + (e.PressHit?.Name ?? "null"));
        if (add_vect.LengthSquared() > 1) return;
        DebugLog("============OnPointerClickOK============");
        var item = e.PressHit?.GetComponentInParent<UI_Control_ScrollFlow_Item>();
        if (item != null && item.parent == this) AnimToEnd(0.5f - item.v);
    }

    /// <summary>Settles the carousel by <paramref name="k"/> value units; its sign gives the direction, 0 starts nothing.</summary>
    public void AnimToEnd(float k)
    {
        if (k == 0) return;
        AddV = k;
        Vk = k > 0 ? 1 : -1;
        Vtotal = 0;
        _anim = true;
    }

    /// <summary>Puts an item one step beyond the last one.</summary>
    public void ToLaster(UI_Control_ScrollFlow_Item item)
    {
        if (Items.Count == 0) return;
        item.Drag(Items[^1].v + AddValue - item.v);
        Items.Remove(item);
        Items.Add(item);
    }

    /// <summary>Wraps the items that left one end over to the other.</summary>
    private void Check(float d)
    {
        if (Items.Count == 0 || d == 0) return;
        if (d < 0)
        {
            GotoLaserItems.Clear();
            foreach (var item in Items)
                if (item.v < VMin - AddValue / 2) GotoLaserItems.Add(item);
            foreach (var item in GotoLaserItems)
            {
                item.Drag(Items[^1].v + AddValue - item.v);
                Items.Remove(item);
                Items.Add(item);
            }
        }
        else
        {
            GotoFirstItems.Clear();
            for (int i = Items.Count - 1; i >= 1; i--)
                if (Items[i].v >= VMax) GotoFirstItems.Add(Items[i]);
            foreach (var item in GotoFirstItems)
            {
                item.Drag(Items[0].v - AddValue - item.v);
                Items.Remove(item);
                Items.Insert(0, item);
            }
        }
    }

    // ---------- settling ----------
    protected override void Update()
    {
        if (!_anim) return;
        CurrentV = Time.deltaTime * _anim_speed * Vk;
        VT = Vtotal + CurrentV;
        if (Vk > 0 ? VT >= AddV : VT <= AddV)
        {
            CurrentV = AddV - Vtotal;
            _anim = false;
        }
        foreach (var item in Items)
        {
            item.Drag(CurrentV);
            if (item.v - 0.5f < 0.05f) Current = item;
        }
        Check(CurrentV);
        Vtotal += CurrentV;
        if (!_anim) RaiseMoveEnd();
    }

    // The items near the middle are drawn in order of scale, the largest last.
    protected override void LateUpdate()
    {
        SortValues.Clear();
        foreach (var item in Items)
        {
            if (item.v < 0.1f || item.v > 0.9f) continue;
            int at = SortValues.Count;
            while (at > 0 && SortValues[at - 1].sv > item.sv) at--;
            SortValues.Insert(at, item);
        }
        for (int i = 0; i < SortValues.Count; i++)
            if (SortValues[i].Node.SiblingIndex != i) SortValues[i].Node.SiblingIndex = i;
    }

    private static void DebugLog(string text)
    {
        if (Application.IsDebugBuild) Log.Info(text);
    }
}
