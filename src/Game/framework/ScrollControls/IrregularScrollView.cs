using System.Collections;
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// A scroll list whose items each have their own size and of which only the items in the viewport
/// exist as nodes. The owner gives the count, each item's size and a fill callback; rectangles are
/// laid out lazily from the first dirty item on, and nodes of items leaving the view go back to a pool.
/// </summary>
[TemplateComponent]
public class IrregularScrollView : ScrollArea
{
    private const int PendingUpdate = 1;
    private const int PendingRelayout = 2;

    // Read by nothing; kept as the list's own marker of its scroll direction.
    public const int flagScrollDirection = 1;

    // ---------- template settings ----------
    /// <summary>With the vertical layout, items run from the bottom upwards.</summary>
    public bool isReverseScroll;
    public ItemLayoutType m_layoutType = ItemLayoutType.Vertical;
    /// <summary>The most idle nodes the pool keeps; surplus nodes are destroyed.</summary>
    public int poolSize = 20;
    public Vector2 defaultItemSize = new(100, 100);
    /// <summary>The node cloned for new items.</summary>
    public Node? itemTemplate;

    public Action<PointerEvent>? OnBeginDragAction;
    public Action<PointerEvent>? OnEndDragAction;

    // ---------- state ----------
    protected int m_dataCount;
    protected readonly List<ScrollItemWithRect> managedItems = new();
    protected readonly int[] criticalItemIndex = { -1, -1, 0, 0 };
    /// <summary>The viewport in the content's local space, as it is when the content's anchored position is zero.</summary>
    protected RectF refRect;
    protected SimpleObjPool<Node>? itemPool;
    protected Action<int, Node>? updateFunc;
    protected Func<int, Vector2>? itemSizeFunc;
    protected Func<int>? itemCountFunc;
    protected Func<int, Node>? itemGetFunc;
    protected Action<Node>? itemRecycleFunc;
    protected Action<Node>? itemRecycledFunc;
    protected bool initialized;
    protected int willUpdateData;
    protected float contentX, contentY;
    private readonly Vector2[] viewWorldConers = new Vector2[4];
    private readonly Vector2[] rectCorners = new Vector2[2];
    private Node? _poolRoot;
    // During a full pass the content is resized once at the end, not once per item.
    private bool _deferContentSize;
    private Vector2? _pendingContentSize;

    public ItemLayoutType layoutType { get => m_layoutType; set => m_layoutType = value; }
    public bool IsVerticalReverse() => m_layoutType == ItemLayoutType.Vertical && isReverseScroll;
    public int DataCount => m_dataCount;
    /// <summary>Entries kept for data indices; grows to the largest count seen.</summary>
    public int ManagedItemCount => managedItems.Count;
    public int CriticalIndex(int type) => criticalItemIndex[type];
    public bool IsUpdatePending => willUpdateData != 0;

    private bool ScrollsVertically => ((int)m_layoutType & 1) == 1;
    private RectTransform ViewportRect => Viewport ?? RectTransform.Of(Node);

    // ---------- owner's callbacks ----------
    public virtual void SetUpdateFunc(Action<int, Node>? func) => updateFunc = func;
    public virtual void SetItemSizeFunc(Func<int, Vector2>? func) => itemSizeFunc = func;
    public virtual void SetItemCountFunc(Func<int>? func) => itemCountFunc = func;

    public void SetItemGetAndRecycleFunc(Func<int, Node>? getFunc, Action<Node>? recycleFunc)
    {
        if (getFunc == null || recycleFunc == null) return;
        itemGetFunc = getFunc;
        itemRecycleFunc = recycleFunc;
    }

    /// <summary>Told of every item node that leaves the view, before it goes back to the pool.</summary>
    public void SetItemRecycledFunc(Action<Node>? func) => itemRecycledFunc = func;

    // ---------- lifecycle ----------
    protected override void Start() => OnValueChanged.AddListener(OnContentPositionChange);

    protected override void OnDestroy() => itemPool?.Purge();

    private void InitScrollView()
    {
        initialized = true;
        Vertical = ScrollsVertically;
        Horizontal = !Vertical;
        if (Content == null) { Log.Error($"IrregularScrollView on '{Node.Path}' has no content."); return; }
        Content.Pivot = IsVerticalReverse() ? Vector2.Zero : new Vector2(0, 1);
        InitPool();

        ViewportRect.GetWorldCorners(viewWorldConers);
        rectCorners[0] = Content.Node.InverseTransformPoint(viewWorldConers[0]);
        rectCorners[1] = Content.Node.InverseTransformPoint(viewWorldConers[2]);
        var anchored = Content.AnchoredPosition;
        refRect = new RectF(rectCorners[0].X + anchored.X, rectCorners[0].Y + anchored.Y,
            rectCorners[1].X - rectCorners[0].X, rectCorners[1].Y - rectCorners[0].Y);
        var local = Content.Node.LocalPosition;
        contentX = local.X;
        contentY = local.Y;
    }

    private void InitPool()
    {
        _poolRoot = new Node("POOL");
        _poolRoot.SetParent(Node);
        _poolRoot.SetActive(false);
        itemPool = new SimpleObjPool<Node>(poolSize, n => n.SetParent(_poolRoot), CreateItemNode);
    }

    private Node CreateItemNode()
    {
        Node node;
        if (itemTemplate != null) node = itemTemplate.Instantiate(_poolRoot);
        else
        {
            Log.Error($"IrregularScrollView on '{Node.Path}' has no item template; items are empty nodes.");
            node = new Node("Item");
            node.SetParent(_poolRoot);
        }
        var rt = RectTransform.Of(node);
        var corner = IsVerticalReverse() ? Vector2.Zero : new Vector2(0, 1);
        rt.SetAnchors(corner, corner);
        rt.Pivot = Vector2.Zero;
        node.SetActive(true);
        return node;
    }

    // ---------- layout ----------
    private Vector2 GetItemSize(int index) =>
        itemSizeFunc != null && index >= 0 && index < m_dataCount ? itemSizeFunc(index) : defaultItemSize;

    private void EnsureItemRect(int index)
    {
        if (!managedItems[index].notUpdate) return;
        bool reversed = IsVerticalReverse();
        var first = managedItems[0];
        if (first.notUpdate)
        {
            var s0 = GetItemSize(0);
            first.rect = reversed ? new RectF(0, 0, s0.X, s0.Y) : new RectF(0, -s0.Y, s0.X, s0.Y);
            first.notUpdate = false;
        }
        int from = index;
        while (managedItems[from].notUpdate) from--;
        var baseRect = managedItems[from].rect;
        var cursor = new Vector2(baseRect.X, baseRect.Y + baseRect.Height);
        var size = new Vector2(baseRect.Width, baseRect.Height);
        if (!reversed) Advance(ref cursor, size);
        for (int i = from + 1; i <= index; i++)
        {
            size = GetItemSize(i);
            var e = managedItems[i];
            e.rect = reversed ? new RectF(cursor.X, cursor.Y, size.X, size.Y) : new RectF(cursor.X, cursor.Y - size.Y, size.X, size.Y);
            e.notUpdate = false;
            Advance(ref cursor, size);
        }
        SetContentSizeFromCursor(cursor, size);
    }

    private void Advance(ref Vector2 cursor, Vector2 size)
    {
        switch (m_layoutType)
        {
            case ItemLayoutType.Vertical:
                if (isReverseScroll) cursor.Y += size.Y; else cursor.Y -= size.Y;
                break;
            case ItemLayoutType.Horizontal:
                cursor.X += size.X;
                break;
            case ItemLayoutType.VerticalThenHorizontal:
                cursor.Y -= size.Y;
                if (cursor.Y <= -refRect.Height) { cursor.Y = 0; cursor.X += size.X; }
                break;
            case ItemLayoutType.HorizontalThenVertical:
                cursor.X += size.X;
                if (cursor.X >= refRect.Width) { cursor.X = 0; cursor.Y -= size.Y; }
                break;
        }
    }

    private void SetContentSizeFromCursor(Vector2 cursor, Vector2 last)
    {
        if (Content == null) return;
        var size = Content.Size;
        switch (m_layoutType)
        {
            case ItemLayoutType.HorizontalThenVertical:
                size = new Vector2(refRect.Width, MathF.Abs(cursor.Y) + (cursor.X != 0 ? last.Y : 0));
                break;
            case ItemLayoutType.VerticalThenHorizontal:
                // A column that just filled up has moved the cursor on: no empty column after it.
                size = new Vector2(MathF.Abs(cursor.X) + (cursor.Y != 0 ? last.X : 0), refRect.Height);
                break;
            case ItemLayoutType.Horizontal:
                size.X = MathF.Abs(cursor.X);
                break;
            default:
                size.Y = MathF.Abs(cursor.Y);
                break;
        }
        ApplyContentSize(size);
    }

    private void ApplyContentSize(Vector2 size)
    {
        if (_deferContentSize) { _pendingContentSize = size; return; }
        if (Content != null && Content.Size != size) Content.SetSize(size);
    }

    /// <summary>The viewport in the content's local space now.</summary>
    private RectF ViewInContent()
    {
        var a = Content?.AnchoredPosition ?? Vector2.Zero;
        var view = new RectF(refRect.X - a.X, refRect.Y - a.Y, refRect.Width, refRect.Height);
        if (!KeepsContentDrawn || !ScrollsVertically) return view;
        // Rows stand ready twice as far as the kept drawing reaches past the view, so none it holds is recycled
        // while the list moves within it (it would be drawn again).
        float more = refRect.Height * KeptContentMargin * 2;
        return view with { Y = view.Y - more, Height = view.Height + 2 * more };
    }

    private bool ShouldItemSeenAtIndex(int index, RectF view)
    {
        if (index < 0 || index >= m_dataCount) return false;
        EnsureItemRect(index);
        var r = managedItems[index].rect;
        // Touching edges are not an overlap.
        return r.X < view.XMax && r.XMax > view.X && r.Y < view.YMax && r.YMax > view.Y;
    }

    // ---------- showing and recycling ----------
    private void ShowItem(int index)
    {
        if (Content == null) return;
        var node = itemGetFunc?.Invoke(index) ?? itemPool!.Get();
        node.SetParent(Content.Node, false);
        managedItems[index].item = node;
        SetDataForItemAtIndex(node, index);
    }

    private void SetDataForItemAtIndex(Node node, int index)
    {
        updateFunc?.Invoke(index, node);
        // The list places and sizes the node after the fill: the owner cannot keep a size of its own.
        var r = managedItems[index].rect;
        node.LocalPosition = new Vector2(r.X, r.Y);
        RectTransform.Of(node).SetSize(new Vector2(r.Width, r.Height));
    }

    private void RecycleItem(int index)
    {
        var e = managedItems[index];
        var node = e.item;
        if (node == null) return;
        e.item = null;
        itemRecycledFunc?.Invoke(node);
        itemRecycleFunc?.Invoke(node);
        if (itemPool == null) { node.Destroy(); return; }
        bool kept = itemPool.IdleCount < itemPool.Size;
        itemPool.Recycle(node);
        if (!kept) node.Destroy();
    }

    // ---------- passes ----------
    /// <summary>Works out again which items are visible: shows, refills and recycles accordingly.</summary>
    public void ResetCriticalItems()
    {
        if (!initialized || Content == null) return;
        var view = ViewInContent();
        int first = -1, last = -1;
        _deferContentSize = true;
        try
        {
            for (int i = 0; i < m_dataCount; i++)
            {
                bool visible = ShouldItemSeenAtIndex(i, view);
                var node = managedItems[i].item;
                if (node != null)
                {
                    if (visible) SetDataForItemAtIndex(node, i);
                    else RecycleItem(i);
                }
                else if (visible) ShowItem(i);
                if (visible) { if (first < 0) first = i; last = i; }
            }
        }
        finally
        {
            _deferContentSize = false;
            if (_pendingContentSize is { } size) { _pendingContentSize = null; ApplyContentSize(size); }
        }
        criticalItemIndex[CriticalItemType.UpToHide] = first;
        criticalItemIndex[CriticalItemType.DownToHide] = last;
        criticalItemIndex[CriticalItemType.UpToShow] = Math.Max(first - 1, 0);
        criticalItemIndex[CriticalItemType.DownToShow] = Math.Min(last + 1, m_dataCount - 1);
    }

    private void OnContentPositionChange(Vector2 _)
    {
        if (!initialized || Content == null) return;
        var p = Content.Node.LocalPosition;
        float dx = MathF.Abs(p.X - contentX), dy = MathF.Abs(p.Y - contentY);
        contentX = p.X;
        contentY = p.Y;
        if (dx < float.Epsilon && dy < float.Epsilon) return;
        // One step walks the visible range an item at a time; a jump past the whole view would find
        // nothing to walk from, so it takes the full pass.
        if (ScrollsVertically ? dy >= refRect.Height : dx >= refRect.Width) ResetCriticalItems();
        else UpdateCriticalItems();
    }

    private bool IsShown(int index) => index >= 0 && index < m_dataCount && managedItems[index].item != null;
    private int ClampIndex(int index) => Math.Clamp(index, 0, Math.Max(0, m_dataCount - 1));

    private void UpdateCriticalItems()
    {
        var view = ViewInContent();
        int[] c = criticalItemIndex;
        bool changed = true;
        while (changed)
        {
            changed = false;
            int i = c[CriticalItemType.UpToHide];
            if (IsShown(i) && !ShouldItemSeenAtIndex(i, view))
            {
                RecycleItem(i);
                c[CriticalItemType.UpToShow] = Math.Max(i, c[CriticalItemType.UpToShow]);
                c[CriticalItemType.UpToHide] = ClampIndex(i + 1);
                changed = true;
                continue;
            }
            i = c[CriticalItemType.DownToHide];
            if (IsShown(i) && !ShouldItemSeenAtIndex(i, view))
            {
                RecycleItem(i);
                c[CriticalItemType.DownToShow] = Math.Min(i, c[CriticalItemType.DownToShow]);
                c[CriticalItemType.DownToHide] = ClampIndex(i - 1);
                changed = true;
                continue;
            }
            i = c[CriticalItemType.UpToShow];
            if (i >= 0 && i < m_dataCount && !IsShown(i) && ShouldItemSeenAtIndex(i, view))
            {
                ShowItem(i);
                c[CriticalItemType.UpToHide] = Math.Min(i, c[CriticalItemType.UpToHide] < 0 ? i : c[CriticalItemType.UpToHide]);
                c[CriticalItemType.UpToShow] = ClampIndex(i - 1);
                changed = true;
                continue;
            }
            i = c[CriticalItemType.DownToShow];
            if (i >= 0 && i < m_dataCount && !IsShown(i) && ShouldItemSeenAtIndex(i, view))
            {
                ShowItem(i);
                c[CriticalItemType.DownToHide] = Math.Max(i, c[CriticalItemType.DownToHide]);
                c[CriticalItemType.DownToShow] = ClampIndex(i + 1);
                changed = true;
            }
        }
    }

    // ---------- updates ----------
    /// <summary>Full refresh: every rectangle recomputed, visible items refilled.</summary>
    public void UpdateData(bool immediately) => RequestUpdate(immediately, PendingUpdate | PendingRelayout);

    /// <summary>
    /// Full refresh at once with every node laid out, then <paramref name="extra"/> more content height below the last
    /// node (room for what covers the list's bottom edge).
    /// </summary>
    public void UpdateDataWithSpaceBelow(float extra)
    {
        UpdateData(true);
        if (m_dataCount > 0) GetItemLocalRect(m_dataCount - 1);
        if (Content != null) Content.SetSize(Content.Size with { Y = Content.Size.Y + extra });
    }

    /// <summary>Refresh for a changed count: only new items and the new last item are laid out again.</summary>
    public void UpdateDataIncrementally(bool immediately) => RequestUpdate(immediately, PendingUpdate);

    private void RequestUpdate(bool immediately, int bits)
    {
        if (!initialized) InitScrollView();
        if (immediately)
        {
            willUpdateData |= bits;
            InternalUpdateData();
            return;
        }
        // Requests within one frame merge into one update on the next.
        if (willUpdateData == 0) StartCoroutine(DelayUpdateData());
        willUpdateData |= bits;
    }

    private IEnumerator DelayUpdateData()
    {
        yield return null;
        if (willUpdateData != 0) InternalUpdateData();
    }

    private void InternalUpdateData()
    {
        int count = Math.Max(0, itemCountFunc?.Invoke() ?? 0);
        bool relayout = (willUpdateData & PendingRelayout) != 0;
        int old = m_dataCount;
        if (count > old)
        {
            if (relayout) for (int i = 0; i < old; i++) managedItems[i].notUpdate = true;
            while (managedItems.Count < count) managedItems.Add(new ScrollItemWithRect());
            for (int i = old; i < count; i++) managedItems[i].notUpdate = true;
        }
        else if (count < old)
        {
            if (relayout) for (int i = 0; i < count; i++) managedItems[i].notUpdate = true;
            if (count > 0) managedItems[count - 1].notUpdate = true;
            for (int i = count; i < old; i++)
            {
                managedItems[i].notUpdate = true;
                RecycleItem(i);
            }
        }
        else if (relayout)
        {
            for (int i = 0; i < count; i++) managedItems[i].notUpdate = true;
        }
        m_dataCount = count;
        // An emptied list has no last item to size the content from.
        if (count == 0 && Content != null)
            ApplyContentSize(ScrollsVertically ? Content.Size with { Y = 0 } : Content.Size with { X = 0 });
        ResetCriticalItems();
        willUpdateData = 0;
    }

    // ---------- queries ----------
    public RectF GetItemLocalRect(int index)
    {
        if (index < 0 || index >= m_dataCount) return default;
        EnsureItemRect(index);
        return managedItems[index].rect;
    }

    public Node? GetRectNodeItem(int index) => index >= 0 && index < m_dataCount ? managedItems[index].item : null;

    public RectTransform? GetRectTransformItem(int index) => GetRectNodeItem(index)?.GetComponent<RectTransform>();

    public Node? GetCriticalItem(int type) => type is >= 0 and < 4 ? GetRectNodeItem(criticalItemIndex[type]) : null;

    /// <summary>Whether <paramref name="outer"/> holds <paramref name="inner"/>, in both dimensions or only along the scrolling axis.</summary>
    public bool IsRectContains(RectF outer, RectF inner, bool bothDimensions = false)
    {
        bool alongX = outer.X <= inner.X && outer.XMax >= inner.XMax;
        bool alongY = outer.Y <= inner.Y && outer.YMax >= inner.YMax;
        if (bothDimensions) return alongX && alongY;
        return ScrollsVertically ? alongY : alongX;
    }

    // ---------- scrolling ----------
    public void ScrollTo(int index) => InternalScrollTo(index);

    protected virtual void InternalScrollTo(int index)
    {
        if (!initialized || Content == null || m_dataCount == 0) return;
        index = ClampIndex(index);
        // The whole content must be laid out for its size to be right.
        EnsureItemRect(m_dataCount - 1);
        var r = GetItemLocalRect(index);
        var size = Content.Size;
        if (ScrollsVertically)
        {
            float hidden = size.Y - refRect.Height;
            float value = hidden <= 0 ? 1 : IsVerticalReverse() ? (r.YMax - refRect.Height) / hidden : r.YMax / hidden + 1;
            SetNormalizedPosition(Math.Clamp(value, 0, 1), 1);
        }
        else
        {
            float hidden = size.X - refRect.Width;
            float value = hidden <= 0 ? 0 : r.X / hidden;
            SetNormalizedPosition(Math.Clamp(value, 0, 1), 0);
        }
    }

    public override void SetNormalizedPosition(float value, int axis)
    {
        base.SetNormalizedPosition(value, axis);
        ResetCriticalItems();
    }

    public override void OnBeginDrag(PointerEvent e)
    {
        base.OnBeginDrag(e);
        OnBeginDragAction?.Invoke(e);
    }

    public override void OnEndDrag(PointerEvent e)
    {
        base.OnEndDrag(e);
        OnEndDragAction?.Invoke(e);
    }
}
