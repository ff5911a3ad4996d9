namespace Pondrel.Game.Gameplay;

/// <summary>
/// Where a tile of a layer sits within its layer root. The grid is centred 9 units left of the root,
/// so layers whose sizes differ by one interlock half a tile apart.
/// </summary>
public static class BoardLayout
{
    public static float CellX(int w, int column, float cellW, float cellDis) =>
        cellW / 2f - (cellW * w + cellDis * (w - 1)) / 2f - 9f + (cellW + cellDis) * column;

    public static float CellY(int h, int row, float cellH, float cellDis) =>
        (cellH * h + cellDis * (h - 1)) / 2f - cellH / 2f - (cellH + cellDis) * row;

    /// <summary>Slot i of the slot bar.</summary>
    public static float SelectSlotX(int i, float cellDis) => -(7f * cellDis + 976f) / 2f + 61f - 9f + (cellDis + 122f) * i;
}
