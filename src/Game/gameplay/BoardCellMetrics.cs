namespace Pondrel.Game;

/// <summary>The board's cell figures as the layout and the overlap test read them.</summary>
internal static class BoardCellMetrics
{
    // Stand-ins until the shared constants land; then these forward to them.
    public static float CellW => 122f;
    public static float CellH => 122f;
    public static float CellDis => 0f;
    public static float CellScale => 1f;
}
