using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// A grid of many equal entries on a scroll area with only <see cref="ViewCount"/> lines of item
/// objects alive: items leaving the live lines are freed and reused for the entries coming in, and
/// <see cref="OnInitializeItem"/> fills an object for its data index.
/// </summary>
public sealed class ScrollContent : Component
{
    public enum ScrollDir { Horizontal = 0, Vertical = 1 }

    /// <summary>The view height the screen-height operations assume.</summary>
    public const float ViewHeight = 1920;

    // ---------- settings ----------
    public int MaxPerLine = 2;
    public float CellWidth = 200;
    public float CellHeight = 200;
    public float CellWidthSpace;
    public float CellHeightSpace;
    public ScrollDir MyScrollDir = ScrollDir.Vertical;
    /// <summary>Vertical lists: true lays lines upwards, false downwards.</summary>
    public bool mMoveDir;
    public RectTransform? MyScrollContent;
    public Node? ItemTemplate;
    /// <summary>Lines of items kept alive.</summary>
    public int ViewCount = 5;
    public Action<Node, int>? OnInitializeItem;
    /// <summary>Vertical lists: every item at half <see cref="ScroollWidth"/> across.</summary>
    public bool ifCenterV;
    public float ScroollWidth;

    // ---------- state ----------
    private ScrollArea? _scrollRect;
    private int _dataCount;
    private readonly List<ScrollItem> _listItem = new();
    private readonly Queue<ScrollItem> _unUseItem = new();
    private int _curScrollPerLineIndex = -1;

    public int DataCount => _dataCount;
    public IReadOnlyList<ScrollItem> LiveItems => _listItem;
    public int FreeItemCount => _unUseItem.Count;
    public int FirstLiveLine => _curScrollPerLineIndex;

    private int PerLine => Math.Max(1, MaxPerLine);
    private bool IsVertical => MyScrollDir == ScrollDir.Vertical;
    private float LineStep => IsVertical ? CellHeight + CellHeightSpace : CellWidth + CellWidthSpace;

    protected override void Awake() => _scrollRect = GetComponent<ScrollArea>();

    protected override void OnDestroy()
    {
        _listItem.Clear();
        _unUseItem.Clear();
        _scrollRect = null;
        MyScrollContent = null;
        ItemTemplate = null;
        OnInitializeItem = null;
    }

    public Vector3 GetLocalPositionByIndex(int i)
    {
        int m = PerLine;
        if (IsVertical)
        {
            float x = ifCenterV ? ScroollWidth / 2 : (CellWidth + CellWidthSpace) * (i % m);
            float y = (CellHeight + CellHeightSpace) * (i / m);
            return new Vector3(x, mMoveDir ? y : -y, 0);
        }
        return new Vector3((CellWidth + CellWidthSpace) * (i / m), -(CellHeight + CellHeightSpace) * (i % m), 0);
    }

    // ---------- set-up ----------
    public void InitContent(int count, int firstIndex)
    {
        _scrollRect ??= GetComponent<ScrollArea>();
        if (_scrollRect == null || MyScrollContent == null || ItemTemplate == null)
        {
            Log.Error($"ScrollContent on '{Node.Path}' is missing a reference: scroll area {(_scrollRect == null ? "none" : "set")}, " +
                $"content {(MyScrollContent == null ? "none" : "set")}, item template {(ItemTemplate == null ? "none" : "set")}.");
            return;
        }
        if (count <= 0) return;
        SetDataCount(count);
        _scrollRect.OnValueChanged.RemoveAllListeners();
        _scrollRect.OnValueChanged.AddListener(OnScrollValueChanged);
        // Items shown before are freed for reuse rather than left standing with old data.
        for (int i = _listItem.Count - 1; i >= 0; i--) FreeItem(_listItem[i]);
        _listItem.Clear();
        _curScrollPerLineIndex = -1;
        if (firstIndex != 0) GotoItem(firstIndex);
        else SetUpdateRectItem(0);
    }

    public void SetDataCount(int count)
    {
        if (count == _dataCount) return;
        _dataCount = count;
        UpdateContentSize();
    }

    private void UpdateContentSize()
    {
        if (MyScrollContent == null) return;
        int lines = (_dataCount + PerLine - 1) / PerLine;
        var size = MyScrollContent.Size;
        if (IsVertical) size.Y = CellHeight * lines + CellHeightSpace * Math.Max(0, lines - 1);
        else size.X = CellWidth * lines + CellWidthSpace * Math.Max(0, lines - 1);
        MyScrollContent.SetSize(size);
    }

    // ---------- live lines ----------
    private void SetUpdateRectItem(int line)
    {
        if (line < 0 || MyScrollContent == null) return;
        _curScrollPerLineIndex = line;
        int m = PerLine;
        int start = line * m, end = (line + ViewCount) * m;
        for (int i = _listItem.Count - 1; i >= 0; i--)
        {
            var item = _listItem[i];
            if (item.Index >= start && item.Index < end) continue;
            _listItem.RemoveAt(i);
            FreeItem(item);
        }
        for (int index = start; index < end && index < _dataCount; index++)
        {
            if (IsShown(index)) continue;
            var item = TakeItem();
            item.ScrollContent = this;
            item.Index = index;
            _listItem.Add(item);
        }
    }

    private bool IsShown(int index)
    {
        foreach (var item in _listItem) if (item.Index == index) return true;
        return false;
    }

    private void FreeItem(ScrollItem item)
    {
        item.Index = -1;
        _unUseItem.Enqueue(item);
    }

    private ScrollItem TakeItem()
    {
        while (_unUseItem.Count > 0)
        {
            var free = _unUseItem.Dequeue();
            if (!free.IsDestroyed && !free.Node.IsDestroyed) return free;
        }
        var node = ItemTemplate!.Instantiate(MyScrollContent!.Node);
        return node.GetOrAddComponent<ScrollItem>();
    }

    private void OnScrollValueChanged(Vector2 normalized)
    {
        if (MyScrollContent == null) return;
        if (IsVertical ? normalized.Y >= 1 || normalized.Y <= 0 : normalized.X <= 0 || normalized.X >= 1) return;
        var pos = MyScrollContent.AnchoredPosition;
        float step = LineStep;
        if (step <= 0) return;
        int line = (int)MathF.Floor(MathF.Abs(IsVertical ? pos.Y : pos.X) / step);
        if (line != _curScrollPerLineIndex) SetUpdateRectItem(line);
    }

    private void Refresh() => OnScrollValueChanged(new Vector2(0.5f, 0.5f));

    // ---------- moving ----------
    /// <summary>Brings the line of an entry into view.</summary>
    public void GotoItem(int index) => GotoItem(index, ViewCount);

    /// <summary>Brings the line of an entry into view, keeping <paramref name="viewCount"/> lines below it filled.</summary>
    public void GotoItem(int index, int viewCount)
    {
        if (MyScrollContent == null) return;
        int m = PerLine;
        // The last lines that fill the live lines, counted in whole lines so a part-filled last line is kept.
        int lines = (_dataCount + m - 1) / m;
        int line = Math.Max(0, Math.Min(index / m, lines - viewCount));
        var pos = MyScrollContent.AnchoredPosition;
        if (IsVertical) pos.Y = (CellHeight + CellHeightSpace) * line;
        else pos.X = -(CellWidth + CellWidthSpace) * line;
        MyScrollContent.AnchoredPosition = pos;
        Refresh();
    }

    /// <summary>Goes to the last entries.</summary>
    public void GotoEnd() => GotoItem(_dataCount - 1);

    public void GotoPositionY(float y)
    {
        SetAnchoredPosition(y);
        Refresh();
    }

    public void SetAnchoredPosition(float y)
    {
        if (MyScrollContent != null) MyScrollContent.AnchoredPosition = new Vector2(0, y);
    }

    public float GetNowPos() => MyScrollContent?.AnchoredPosition.Y ?? 0;

    /// <summary>Lowest content y that still fills the view; a content shorter than the view stays at 0.</summary>
    private float LowestY(float contentHeight) => Math.Min(0, ViewHeight - contentHeight);

    public void ScrollToEnd()
    {
        if (MyScrollContent == null) return;
        MyScrollContent.AnchoredPosition = MyScrollContent.AnchoredPosition with { Y = ViewHeight - MyScrollContent.Size.Y };
        Refresh();
    }

    public void ResetCurPos(float offset)
    {
        if (MyScrollContent == null) return;
        var pos = MyScrollContent.AnchoredPosition;
        pos.Y = Math.Clamp(pos.Y + offset, LowestY(MyScrollContent.Size.Y), 0);
        MyScrollContent.AnchoredPosition = pos;
        Refresh();
    }

    /// <summary>Shortens the content by <paramref name="cutHeight"/> and puts the line of <paramref name="index"/> at the top.</summary>
    public void SetContentSizeY(float cutHeight, int index)
    {
        if (MyScrollContent == null) return;
        int m = PerLine;
        int lines = (_dataCount + m - 1) / m;
        float height = CellHeight * lines + CellHeightSpace * Math.Max(0, lines - 1) - cutHeight;
        MyScrollContent.SetSize(MyScrollContent.Size with { Y = height });
        var pos = MyScrollContent.AnchoredPosition;
        pos.Y = Math.Clamp((CellHeight + CellHeightSpace) * (-index / m), LowestY(height), 0);
        MyScrollContent.AnchoredPosition = pos;
        Refresh();
    }

    public void AddOnValueChanged(Action<Vector2> handler) => _scrollRect?.OnValueChanged.AddListener(handler);

    public void SetInertia(bool on)
    {
        if (_scrollRect != null) _scrollRect.Inertia = on;
    }

    // ---------- changing the entries ----------
    /// <summary>Inserts an entry at <paramref name="index"/>: the live items from there on are filled again.</summary>
    public void AddItem(int index)
    {
        SetDataCount(_dataCount + 1);
        foreach (var item in _listItem.ToArray())
            if (item.Index >= index) item.Index = item.Index;
        if (_curScrollPerLineIndex >= 0) SetUpdateRectItem(_curScrollPerLineIndex);
    }

    /// <summary>Deletes the entry at <paramref name="index"/>: the live items from there on are filled again.</summary>
    public void DelItem(int index)
    {
        if (_dataCount <= 0) return;
        SetDataCount(_dataCount - 1);
        for (int i = _listItem.Count - 1; i >= 0; i--)
        {
            var item = _listItem[i];
            if (item.Index >= _dataCount) { _listItem.RemoveAt(i); FreeItem(item); }
            else if (item.Index >= index) item.Index = item.Index;
        }
        if (_curScrollPerLineIndex >= 0) SetUpdateRectItem(_curScrollPerLineIndex);
    }
}
