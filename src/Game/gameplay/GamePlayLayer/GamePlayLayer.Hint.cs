using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>The hint: completes one kind of the slot bar (or the largest free group) with tiles from the board, lowest layers first.</summary>
public partial class GamePlayLayer
{
    /// <summary>Runs the hint; true when it took a tile or emptied the bar.</summary>
    public bool HitCellFix()
    {
        var bar = _curSelectCell;
        if (BoosterRules.HintEmptiesBar(Bar, BoardRules))
        {
            // Nothing left on the board: the bar's leftovers go and the level is won.
            for (int i = bar.Count - 1; i >= 0; i--)
            {
                var t = bar[i];
                if (t.cellObject != null) CellViewDressing.StopTweens(t.cellObject);
                bar.RemoveAt(i);
                DropMoves(t);
                if (!_selectCellPool.Contains(t)) _selectCellPool.Enqueue(t);
                t.state = CellState.Clear;
                if (t.cellObject != null) { t.cellObject.LocalScale = Vector2.One; t.cellObject.SetActive(false); }
            }
            CheckSuccess();
            return true;
        }

        if (!BoosterRules.HintTarget(Bar, out var target, out int count)) return false;
        int queued = _curClickCellInfo.Count;
        CheckGamePlayStatePropHitCell(target, count);
        return _curClickCellInfo.Count > queued;
    }

    /// <summary>The hint by play mode; theme tiles in the bar are completed with theme tiles.</summary>
    public void CheckGamePlayStatePropHitCell(CellInfo? tile, int count)
    {
        if (tile != null && tile.cellType == CellType.Special_Theme)
        {
            HitCellMapType(tile, tile.imageType, ref count, 0, CellType.Special_Theme);
            if (CurPlayMode == GamePlayState.GameSpecial_2) CheckCanClickExcludeSpecial_2();
            return;
        }
        switch (CurPlayMode)
        {
            case GamePlayState.GameSpecial_1: HitCellSpecial_1(tile, count); break;
            case GamePlayState.GameSpecial_2: HitCellSpecial_2(tile, count); break;
            default: HitCellNormal(tile, count); break;
        }
    }

    public void HitCellNormal(CellInfo? tile, int count)
    {
        if (tile != null)
        {
            HitCellMapType(tile, tile.imageType, ref count, 0, CellType.Normal);
            return;
        }
        var groups = BoardRules.FreeGroupsByKind();
        if (groups.Count == 0) return;
        var (kind, group) = groups[0];
        int taken = TakeFreeGroup(group);
        if (taken < 3) HitCellMapType(null, kind, ref taken, 0, group[0].cellType);
    }

    /// <summary>Picks up to three tiles of a free group; returns how many.</summary>
    private int TakeFreeGroup(List<CellInfo> group)
    {
        int n = Math.Min(group.Count, 3);
        for (int k = 0; k < n; k++)
        {
            var c = group[k];
            c.state = CellState.CanClick;
            if (c.cellObject != null) SelectMapCell(c.layerIndex, c.index, c.cellObject);
        }
        return n;
    }

    /// <summary>Takes board tiles of one kind and type, covered or not, from layer 0 up, until three are gathered.</summary>
    public void HitCellMapType(CellInfo? tile, int kind, ref int count, int target, CellType type)
    {
        foreach (var c in BoosterRules.HintTiles(BoardRules, kind, type, count))
        {
            c.state = CellState.CanClick;
            SelectMapCell(c.layerIndex, c.index, c.cellObject!);
            count++;
        }
    }

    /// <summary>The free board tiles by kind, the largest group first (equal sizes in order of first appearance, from layer 0 up).</summary>
    public static List<KeyValuePair<int, List<CellInfo>>> CheckGameMapSameCanClickCellDir(List<ShapeLayerInfo> board) =>
        BoardState.FreeGroupsByKind(board);

    /// <summary>A bar tile leaves every flight, slide and pending clear check.</summary>
    private void DropMoves(CellInfo tile)
    {
        _moveCell.RemoveAll(m => m.cellInfo == tile);
        _moveEndCell.RemoveAll(m => m.cellInfo == tile);
        _actionOverCheck.Remove(tile);
    }
}
