using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Switches whole groups of objects of a vertical list on and off as their entries enter and leave
/// the view, and tells its user. Entries are stacked downwards from the content's y in the order added,
/// each with its own height.
/// </summary>
public sealed class ScrollViewHelper
{
    public Vector2 scrollViewSize = new(1080, 1920);
    public bool isVertical { get; set; } = true;
    public float Y_offset;
    public ScrollArea TargetScrollRect;
    /// <summary>Called with the entry id, its objects and the new visibility.</summary>
    public Action<string, List<Node>, bool>? OnNodeShow_V;
    public Action<string, List<Node>, bool>? OnNodeHide_V;
    /// <summary>Margin beyond the view in which entries still count as visible.</summary>
    public float extraDis = 10;
    public bool showDebugArea;
    public bool enable = true;

    public readonly List<float> v_HeightList = new();
    public readonly List<string> v_GuidList = new();
    public readonly List<List<Node>> v_ShowingNode = new();
    public readonly List<bool> v_ShowingState = new();
    public readonly List<Node> v_DebugArea = new();
    private readonly float previousY;
    private float minY, maxY;
    private readonly Action<Vector2> _listener;

    public ScrollViewHelper(ScrollArea scrollRect, float yOffset)
    {
        TargetScrollRect = scrollRect;
        _listener = _ => CheckRun();
        scrollRect.OnValueChanged.AddListener(_listener);
        previousY = ContentY;
        Y_offset = yOffset;
        SetRectSize();
    }

    public float MinY => minY;
    public float MaxY => maxY;

    // Measured from where the content rests at the top of the view, whatever the view's pivot.
    private float ContentY => TargetScrollRect.Content?.AnchoredPosition.Y ?? 0;

    /// <summary>Works out the visible band again from the view size, the margin and the y offset.</summary>
    public void SetRectSize()
    {
        minY = -scrollViewSize.Y - extraDis - Y_offset;
        maxY = extraDis - Y_offset;
    }

    public void SetRectSize(Vector2 viewSize)
    {
        scrollViewSize = viewSize;
        SetRectSize();
    }

    // ---------- entries ----------
    /// <summary>Adds an entry, shown; false when the id is already there.</summary>
    public bool AddNewItem(string guid, float height, List<Node> objects)
    {
        if (v_GuidList.Contains(guid)) return false;
        v_GuidList.Add(guid);
        v_HeightList.Add(height);
        v_ShowingNode.Add(objects);
        v_ShowingState.Add(true);
        if (showDebugArea) v_DebugArea.Add(MakeDebugArea(v_GuidList.Count - 1));
        return true;
    }

    public void AddExsistItem(string guid, List<Node> objects)
    {
        int i = v_GuidList.IndexOf(guid);
        if (i < 0) { Log.Error("添加已存在错误"); return; }
        v_ShowingNode[i].AddRange(objects);
    }

    public void ReplaceOne(string guid, List<Node> objects)
    {
        int i = v_GuidList.IndexOf(guid);
        ReplaceOne(guid, i < 0 ? 0 : v_HeightList[i], objects);
    }

    public void ReplaceOne(string guid, float height, List<Node> objects)
    {
        int i = v_GuidList.IndexOf(guid);
        if (i < 0) { AddNewItem(guid, height, objects); return; }
        v_HeightList[i] = height;
        v_ShowingNode[i] = objects;
        if (i < v_DebugArea.Count)
        {
            var rt = RectTransform.Of(v_DebugArea[i]);
            rt.SetSize(rt.Size with { Y = height });
        }
    }

    public void RemoveAtGuid(string guid)
    {
        int i = v_GuidList.IndexOf(guid);
        if (i < 0) return;
        RemoveAt(i);
        Run();
    }

    /// <summary>Takes one object out of the first entry holding it; with <paramref name="totally"/> the entry goes too.</summary>
    public void RemoveAtObj(Node obj, bool totally)
    {
        for (int i = 0; i < v_ShowingNode.Count; i++)
        {
            if (!v_ShowingNode[i].Remove(obj)) continue;
            if (totally) RemoveAt(i);
            return;
        }
    }

    private void RemoveAt(int i)
    {
        v_GuidList.RemoveAt(i);
        v_HeightList.RemoveAt(i);
        v_ShowingNode.RemoveAt(i);
        v_ShowingState.RemoveAt(i);
        if (i < v_DebugArea.Count)
        {
            v_DebugArea[i].Destroy();
            v_DebugArea.RemoveAt(i);
        }
    }

    /// <summary>Stops listening to the list and drops the debug areas.</summary>
    public void RemoveAll()
    {
        TargetScrollRect.OnValueChanged.RemoveListener(_listener);
        foreach (var area in v_DebugArea) if (!area.IsDestroyed) area.Destroy();
        v_DebugArea.Clear();
    }

    // ---------- the pass ----------
    /// <summary>The scroll listener: runs the pass once the content has left where it started.</summary>
    public void CheckRun()
    {
        if (!enable || !isVertical) return;
        if (ContentY == previousY) return;
        int n = v_GuidList.Count;
        if (v_HeightList.Count != n || v_ShowingNode.Count != n || v_ShowingState.Count != n || (showDebugArea && v_DebugArea.Count != n))
        {
            Log.Error("数量不匹配,请检查");
            return;
        }
        Run();
    }

    /// <summary>Shows the entries inside the view and its margin, hides the others; only changes are acted on.</summary>
    public void Run()
    {
        if (!enable) return;
        float y = ContentY;
        int n = Math.Min(v_GuidList.Count, Math.Min(v_HeightList.Count, Math.Min(v_ShowingNode.Count, v_ShowingState.Count)));
        for (int i = 0; i < n; i++)
        {
            float h = v_HeightList[i];
            y -= h;
            bool visible = y >= minY - h && y <= maxY;
            if (visible == v_ShowingState[i]) continue;
            v_ShowingState[i] = visible;
            var objects = v_ShowingNode[i];
            if (visible) OnNodeShow_V?.Invoke(v_GuidList[i], objects, true);
            else OnNodeHide_V?.Invoke(v_GuidList[i], objects, false);
            foreach (var obj in objects)
                if (obj != null && !obj.IsDestroyed) obj.SetActive(visible);
            if (i < v_DebugArea.Count && !v_DebugArea[i].IsDestroyed) v_DebugArea[i].SetActive(visible);
        }
    }

    // A developer aid: a tinted band as wide as the screen over each entry.
    private Node MakeDebugArea(int index)
    {
        var node = new Node("DebugArea_" + v_GuidList[index]);
        if (TargetScrollRect.Content != null) node.SetParent(TargetScrollRect.Content.Node);
        var rt = RectTransform.Of(node);
        rt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rt.Pivot = new Vector2(0, 1);
        rt.SetSize(new Vector2(scrollViewSize.X, v_HeightList[index]));
        float top = Y_offset;
        for (int i = 0; i < index; i++) top -= v_HeightList[i];
        rt.AnchoredPosition = new Vector2(0, top);
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = new Color(Random.Shared.NextSingle(), Random.Shared.NextSingle(), Random.Shared.NextSingle(), 0.5f);
        return node;
    }
}
