/*
 * Takes the last picked tile out of the slot bar and returns it to the board in two phases.
 * BackFrontStepFix changes the bar at once and starts the flight; FinishUndo restores the board
 * cell, the masks and the save when the flight ends, or at once if either node is missing.
 * _gamePlayCanTouch stays false between them, so each path past the early returns has to reach
 * FinishUndo.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>The undo: the last picked tile still in the bar flies back to its place on the board.</summary>
public partial class GamePlayLayer
{
    public const float UndoSlideTime = 0.2f;

    public void BackFrontStepFix()
    {
        if (_backTipSelectCell.Count == 0) return;
        var (layer, index) = _backTipSelectCell[^1];
        int at = BoosterRules.UndoSlot(Bar, _backTipSelectCell);
        var boardCell = GetBoardCell(layer, index);
        // Both checks come before the first change, so an undo that can't be done leaves the bar,
        // the pick list and the touch flag as they were.
        if (at < 0 || boardCell == null) return;
        _gamePlayCanTouch = false;
        _backTipSelectCell.RemoveAt(_backTipSelectCell.Count - 1);
        var bar = _curSelectCell;
        var tile = Bar.TakeAt(at);
        UpdateSlots();
        // The tiles behind the gap now sit one index lower: with five tiles and at = 2, the old 3
        // and 4 slide to slots 2 and 3.
        for (int k = at; k < bar.Count; k++)
        {
            var node = bar[k].cellObject;
            if (node == null) continue;
            var to = SlotPos(k);
            var end = new Vector2(to.X, to.Y);
            Tween.MoveLocal(node, end, UndoSlideTime).OnComplete(() => node.LocalPosition = end);
        }
        DropMoves(tile);
        tile.state = CellState.No_Fill;
        if (!_selectCellPool.Contains(tile)) _selectCellPool.Enqueue(tile);

        var flyer = tile.cellObject;
        var boardNode = boardCell.cellObject;
        if (flyer == null || boardNode == null)
        {
            FinishUndo(tile, boardCell);
            return;
        }
        CellViewDressing.StopTweens(flyer);
        var world = boardCell.parent != null ? boardCell.parent.TransformPoint(new Vector2(boardCell.pos.X, boardCell.pos.Y)) : boardNode.Position;
        var target = _selectCellRoot != null ? _selectCellRoot.InverseTransformPoint(world) : world;
        // Steps needed times seconds per step: at 30 units a step, 600 units take 0.4 s, half of
        // it growing and half shrinking.
        float time = Vector2.Distance(flyer.LocalPosition, target) * FixedTimeStep / FlightSpeed;
        float endScale = BoardCellMetrics.CellScale / _selectCellRootScale;
        var seq = Tween.Sequence();
        seq.Insert(0f, Tween.MoveLocal(flyer, target, time));
        seq.Insert(0f, Tween.Scale(flyer, 1.3f, time / 2f));
        seq.Insert(time / 2f, Tween.Scale(flyer, endScale, time / 2f));
        seq.Target = flyer;
        seq.AppendCallback(() => FinishUndo(tile, boardCell));
    }

    private void FinishUndo(CellInfo tile, CellInfo boardCell)
    {
        _gamePlayCanTouch = true;
        tile.cellObject?.SetActive(false);
        if (tile.cellType == CellType.Special_Theme) ResetSpecial_Theme(tile);
        // Read before PutBack, which is handed the tile's kind; only a cell that had no kind gets
        // its picture set below.
        bool hadNoKind = boardCell.imageType == 0;
        var covered = BoardRules.PutBack(boardCell, tile.imageType);
        var node = boardCell.cellObject;
        node?.SetActive(true);
        if (hadNoKind && node != null) SetCellPicture(node, tile.imageType);
        CellViewDressing.SetMaskShown(boardCell, false);
        ReSetCellSiblingIndex(boardCell, true);
        foreach (var under in covered)
        {
            CellViewDressing.SetMaskShown(under, true);
            CheckGamePlayStatePropBackStepInNextAllLayer(under);
        }
        CheckGamePlayStatePropBackStep(boardCell);
        SavePlayData(true);
    }
}
