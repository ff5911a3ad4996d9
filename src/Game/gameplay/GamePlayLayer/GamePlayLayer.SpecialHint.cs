/*
 * Fills up a triple for the hint, from the given tile's kind or, with no tile, from the first
 * group found on the board. The count goes by reference from pass to pass, so special tiles are
 * tried only while it is below three.
 */
namespace Pondrel.Game.Gameplay;

/// <summary>The hint's choice of tiles in face-down and lock mode: ordinary tiles of the kind first, then special ones.</summary>
public partial class GamePlayLayer
{
    public void HitCellSpecial_1(CellInfo? tile, int count) => HitCellSpecial(tile, count, CellType.Special_1);

    public void HitCellSpecial_2(CellInfo? tile, int count)
    {
        HitCellSpecial(tile, count, CellType.Special_2);
        // The hint may use up the last free ordinary tile, and then the free shut locks must open.
        CheckCanClickExcludeSpecial_2();
    }

    private void HitCellSpecial(CellInfo? tile, int count, CellType special)
    {
        if (tile != null)
        {
            HitCellMapType(tile, tile.imageType, ref count, 0, CellType.Normal);
            if (count < 3) HitCellMapType(tile, tile.imageType, ref count, 0, special);
            return;
        }
        var groups = CheckGameMapSameCanClickCellDir(Board);
        if (groups.Count == 0) return;
        var (kind, group) = groups[0];
        int taken = TakeFreeGroup(group);
        if (taken >= 3) return;
        if (group[0].cellType == CellType.Special_Theme)
        {
            HitCellMapType(null, kind, ref taken, 0, CellType.Special_Theme);
            return;
        }
        HitCellMapType(null, kind, ref taken, 0, CellType.Normal);
        if (taken < 3) HitCellMapType(null, kind, ref taken, 0, special);
    }
}
