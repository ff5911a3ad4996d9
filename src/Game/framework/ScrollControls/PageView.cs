using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Makes a horizontal scroll area snap to pages, one per child of its content: released, it glides to
/// the page nearest to where it stands.
/// </summary>
public sealed class PageView : Component, IBeginDragHandler, IEndDragHandler
{
    public ScrollArea? rect;
    public float targethorizontal;
    public bool isDrag;
    /// <summary>The normalized position of each page.</summary>
    public readonly List<float> posList = new();
    public int currentPageIndex = -1;
    public Action<int>? OnPageChanged;
    public bool stopMove = true;
    /// <summary>How fast the glide closes in on its page.</summary>
    public float smooting = 4;
    /// <summary>How much the speed of the release carries over to the choice of page.</summary>
    public float sensitivity = 0;
    public float startTime;
    public float startDragHorizontal;

    protected override void Start()
    {
        rect ??= GetComponent<ScrollArea>();
        RefreshPages();
    }

    /// <summary>Works out the page positions from the content's children and widths.</summary>
    public void RefreshPages()
    {
        posList.Clear();
        var content = rect?.Content;
        if (rect == null || content == null) { Log.Error($"PageView on '{Node.Path}' has no scroll area with content."); return; }
        int pages = content.Node.ChildCount;
        if (pages == 0) return;
        posList.Add(0);
        float view = (rect.Viewport ?? RectTransform.Of(rect.Node)).Size.X;
        float hidden = content.Size.X - view;
        for (int i = 1; i < pages - 1; i++) posList.Add(hidden > 0 ? view * i / hidden : 0);
        if (pages > 1) posList.Add(1);
    }

    public void OnBeginDrag(PointerEvent e)
    {
        isDrag = true;
        startDragHorizontal = rect?.HorizontalNormalizedPosition ?? 0;
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (rect == null || posList.Count == 0) { isDrag = false; return; }
        float p = rect.HorizontalNormalizedPosition;
        p = Math.Clamp(p + (p - startDragHorizontal) * sensitivity, 0, 1);
        int page = 0;
        float best = MathF.Abs(posList[0] - p);
        for (int i = 1; i < posList.Count; i++)
        {
            float d = MathF.Abs(posList[i] - p);
            if (d < best) { best = d; page = i; }
        }
        if (page != currentPageIndex)
        {
            currentPageIndex = page;
            OnPageChanged?.Invoke(page);
        }
        targethorizontal = posList[page];
        StartGlide();
    }

    private void StartGlide()
    {
        isDrag = false;
        startTime = 0;
        stopMove = false;
    }

    protected override void Update()
    {
        if (isDrag || stopMove || rect == null) return;
        startTime += Time.deltaTime;
        float t = startTime * smooting;
        float pos = rect.HorizontalNormalizedPosition;
        rect.HorizontalNormalizedPosition = pos + Math.Clamp(t, 0, 1) * (targethorizontal - pos);
        if (t >= 1) stopMove = true;
    }

    /// <summary>Jumps to a page.</summary>
    public void pageTo(int index)
    {
        if (!IsPage(index)) return;
        targethorizontal = posList[index];
        if (rect != null) rect.HorizontalNormalizedPosition = posList[index];
        SetPageIndex(index);
    }

    /// <summary>Glides to a page.</summary>
    public void ScrollPageTo(int index)
    {
        if (!IsPage(index)) return;
        SetPageIndex(index);
        targethorizontal = posList[index];
        StartGlide();
    }

    /// <summary>Names a page as the current one without moving.</summary>
    public void SetPageIndex(int index)
    {
        currentPageIndex = index;
        OnPageChanged?.Invoke(index);
    }

    private bool IsPage(int index)
    {
        if (index >= 0 && index < posList.Count) return true;
        Log.Warn("页码不存在");
        return false;
    }
}
