using Pondrel.Game.Framework;

namespace Pondrel.Game.Gameplay;

/// <summary>The board's cell figures as the layout and the overlap test read them.</summary>
internal static class BoardCellMetrics
{
    public static float CellW => GameDef.GetInstance().CellW;
    public static float CellH => GameDef.GetInstance().CellH;
    public static float CellDis => GameDef.GetInstance().CellDis;
    public static float CellScale => GameDef.GetInstance().CellScale;
}
