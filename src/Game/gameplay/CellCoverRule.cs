using System.Numerics;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The covering rule: a tile is free when no remaining tile of a higher layer overlaps it.
/// Positions are the tiles' laid-out positions within their layer roots.
/// </summary>
public static class CellCoverRule
{
    /// <summary>
    /// Two rectangles overlap when both centre distances, rounded up to 0.001, are strictly below the half sums.
    /// The rounding keeps float noise in laid-out positions from making neighbours overlap.
    /// </summary>
    public static bool JudgeRectangleIntersect(Vector2 center1, Vector2 wAh1, Vector2 center2, Vector2 wAh2)
    {
        // Single precision on purpose: 121.999 apart must stay below 122 after the rounding.
        float dx = MathF.Ceiling(MathF.Abs(center1.X - center2.X) * 1000f) / 1000f;
        float dy = MathF.Ceiling(MathF.Abs(center1.Y - center2.Y) * 1000f) / 1000f;
        return dx < (wAh1.X + wAh2.X) / 2f && dy < (wAh1.Y + wAh2.Y) / 2f;
    }

    public static Vector2 CellSize => new(BoardCellMetrics.CellW, BoardCellMetrics.CellH);

    /// <summary>A tile takes part in covering when it has a node and is neither empty nor cleared.</summary>
    public static bool TakesPart(CellInfo cell) =>
        cell.cellObject != null && cell.state != CellState.No_Fill && cell.state != CellState.Clear;

    public static bool Overlaps(CellInfo a, CellInfo b)
    {
        var size = CellSize;
        return JudgeRectangleIntersect(new Vector2(a.pos.X, a.pos.Y), size, new Vector2(b.pos.X, b.pos.Y), size);
    }

    /// <summary>The taking-part tiles of the layers above the tile's own that overlap it, layers rising, each in index order.</summary>
    public static List<CellInfo> GetItemIntersectInFrontAllLayer(CellInfo tmpCell, List<ShapeLayerInfo> tmpCurPlayShapeData)
    {
        var result = new List<CellInfo>();
        for (int l = tmpCell.layerIndex + 1; l < tmpCurPlayShapeData.Count; l++)
            foreach (var other in tmpCurPlayShapeData[l].mapData)
                if (TakesPart(other) && Overlaps(tmpCell, other)) result.Add(other);
        return result;
    }

    /// <summary>True when some taking-part tile of a higher layer overlaps the tile.</summary>
    public static bool IsCoveredByAny(CellInfo tmpCell, List<ShapeLayerInfo> tmpCurPlayShapeData)
    {
        for (int l = tmpCell.layerIndex + 1; l < tmpCurPlayShapeData.Count; l++)
            foreach (var other in tmpCurPlayShapeData[l].mapData)
                if (TakesPart(other) && Overlaps(tmpCell, other)) return true;
        return false;
    }

    /// <summary>
    /// The taking-part tiles of the layers below <paramref name="layer"/>, from layer − 1 down to 0, each in index order,
    /// that overlap the tile at (layer, index). With <paramref name="ifRemoveFront"/> only those no other tile still covers.
    /// </summary>
    public static List<CellInfo> GetCurItemIntersectInNextAllLayer(int layer, int index, List<ShapeLayerInfo> tmpCurPlayShapeData, bool ifRemoveFront)
    {
        var result = new List<CellInfo>();
        if (layer < 0 || layer >= tmpCurPlayShapeData.Count) return result;
        var data = tmpCurPlayShapeData[layer].mapData;
        if (index < 0 || index >= data.Count) return result;
        var cell = data[index];
        for (int l = layer - 1; l >= 0; l--)
            foreach (var other in tmpCurPlayShapeData[l].mapData)
                if (TakesPart(other) && Overlaps(cell, other)) result.Add(other);
        if (ifRemoveFront) result.RemoveAll(c => IsCoveredByAny(c, tmpCurPlayShapeData));
        return result;
    }

    /// <summary>A pick: the tile is cleared and every covered tile it alone was covering becomes free.</summary>
    public static List<CellInfo> PickCell(CellInfo cell, List<ShapeLayerInfo> shape)
    {
        cell.state = CellState.Clear;
        var freed = new List<CellInfo>();
        foreach (var under in GetCurItemIntersectInNextAllLayer(cell.layerIndex, cell.index, shape, true))
        {
            if (under.state != CellState.CanNotClick) continue;
            under.state = CellState.CanClick;
            freed.Add(under);
        }
        return freed;
    }

    /// <summary>Whether layer <paramref name="layer"/> holds no tile any more; false beyond the board.</summary>
    public static bool CheckLayerClear(int layer, List<ShapeLayerInfo> tmpCurPlayShapeData)
    {
        if (layer < 0 || layer >= tmpCurPlayShapeData.Count) return false;
        foreach (var c in tmpCurPlayShapeData[layer].mapData)
            if (c.state != CellState.No_Fill && c.state != CellState.Clear) return false;
        return true;
    }
}
