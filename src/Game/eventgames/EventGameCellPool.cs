/*
 * Connects the event game to CellPoolManager; the static constructor registers the factory for
 * NewCellInfo and runs before the first call to any method here.
 */
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The running event game's tiles, taken from and given back to the board's pool.</summary>
public static class EventGameCellPool
{
    static EventGameCellPool() => CellPoolManager.AddRecordFactory(node => new NewCellInfo(0, 0, 0, node, CellState.No_Fill));

    public static NewCellInfo GetOneCellFromPool(this EventGameDataModel _) => CellPoolManager.GetInstance().GetCellFromPool<NewCellInfo>();

    public static void ResetCellToPool(this EventGameDataModel _, NewCellInfo? cell) => CellPoolManager.GetInstance().ResetCell(cell);

    public static void ResetCellToPool(this EventGameDataModel game, IEnumerable<NewCellInfo> cells)
    {
        // Loops over a copy, so the source collection may change while its tiles are given back.
        foreach (var c in cells.ToList()) game.ResetCellToPool(c);
    }
}
