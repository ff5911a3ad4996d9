/*
 * Lets the player skip a level, take back a tile, mix the board or have matching tiles taken.
 * Undo, shuffle and hint return while the tray is busy, check their count, and spend one through a
 * notification of -1. Undo lifts a column through Rising and PausedSlide; shuffle scatters the
 * tiles, then Gather deals them out with DrawCell and MoveInto. They share GameData: a tile's x
 * and y must match its slot in mapInfo, and its old cellMoveEnd is killed before a new move takes
 * over.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.EventGames;

// Skip, undo, shuffle and hint. A booster whose count is spent opens the shop at its boosters instead and leaves
// the board paused until the host resumes it.
public partial class RisingGamePlayView
{
    /// <summary>
    /// The scatter ends at 0.2 s, the gather at 0.2 + 0.6 = 0.8 s and play resumes at 1.0 s, so
    /// tiles are in place before the board moves. Lengthening either move means checking the resume
    /// time too.
    /// </summary>
    public const float ShuffleScatter = 60f, ShuffleScatterSeconds = 0.2f, ShuffleGatherSeconds = 0.6f, ShuffleResumeAt = 1.0f;

    /// <summary>Forms the view opens, by name (tests open them their own way).</summary>
    internal Func<string, Node?>? FormOpener;

    private Node? Open(string name) => FormOpener != null ? FormOpener(name) : UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);

    public void UpdateItemCount()
    {
        var m = Model;
        HelpItemView?.SetItemNum(new[] { m.GamePropBack, m.GamePropShuffle, m.GamePropHit });
    }

    public void AddSeat() => SelectedView?.HasExtraAdded(true);

    private void OpenBoosterShop(int showIndex)
    {
        if (Open("GameMainPageShowShopLayer")?.GetComponent<MainPagePanelPopUp>() is { } shop) shop.ShowIndex = showIndex;
        GamePause(true);
    }

    private void Tip(string key) =>
        ShowGameTip(LauguageMgr.GetInstance().ShowText(key) ?? key, Node, 2f, 300f);

    public void Skip(Node? button)
    {
        if (Model.CurGameIndex == 2 && Game.CurEventGameLevel == GamePlayEventLayer.UnskippableLevel) return;
        GamePause(true);
        if (Open(GamePlayLayer.CoinSkipForm)?.GetComponent<GameCoinSkipLayer>() is { } skip) skip.LocalIndex = 1;
    }

    /// <summary>The last taken tile goes back to the row it came from, lifting its column as it lands.</summary>
    public void Back(Node? button)
    {
        var tray = SelectedView;
        var d = GameData;
        if (tray == null || tray.selectedCellList.Count == 0 || tray.flyingCount > 0 || tray.clearPairs.Count > 0) return;
        var t = tray.selectedCellList[^1];
        if (!d.GUIDToHeight.TryGetValue(t.x, out var column) || !column.TryGetValue(t.GUID, out int b)) return;
        // A recorded row can fall below 0 as its column is lifted, and a tile in row 0 leaves the
        // column no room to move up. Both are tested before the count, so an impossible undo costs
        // nothing and opens no shop.
        if (b < 0 || d.mapInfo[t.x, 0] != null) return;
        if (Model.GamePropBack <= 0) { OpenBoosterShop(4); return; }
        ApplicationFacade.Notify(ApplicationFacade.GamepropsBackChanceChange, -1);
        MySdkTool.MyTGAEventTrigger(9, d.CurLevel);
        // Paused before Rising, whose slides wait only if isPause is already set when they are
        // built.
        MapPause(true);
        var cell = Game.GetOneCellFromPool();
        cell.CopyCellData(t);
        cell.y = b;
        column.Remove(t.GUID);
        if (column.Count == 0) d.GUIDToHeight.Remove(t.x);
        InitCellInfo(cell, t.imageType);
        if (cell.cellObject is { } node)
        {
            // Tiles lie Lag below their cells' resting places while the board is between rows, so
            // this one starts there too. It stays hidden until the tray tile has flown back.
            node.LocalPosition -= new Vector2(0, Lag);
            AddCellClickEvent(cell);
            node.SetActive(false);
        }
        cell.state = CellState.ActionInsertMove;
        Rising(cell);
        tray.UndoCell(_ =>
        {
            if (IsDestroyed) return;
            cell.cellObject?.SetActive(true);
            cell.state = CellState.CanClick;
            MapPause(false);
            ResetSibling();
        }, cell.cellObject ?? Node);
    }

    /// <summary>Puts <paramref name="inserCell"/> back into its column at its row; the tiles above it move up one.</summary>
    public void Rising(NewCellInfo inserCell)
    {
        var d = GameData;
        int x = inserCell.x, b = inserCell.y;
        float continueTime = d.risingCDTimer;
        // Row 0 must be empty, as it is overwritten first. For b = 3 the tiles of rows 1, 2 and 3
        // go to 0, 1 and 2, working from the top so that none is lost before it is copied; slot 3
        // is then free for inserCell, and lower rows stay put.
        for (int i = 0; i < b; i++)
        {
            var cell = d.mapInfo[x, i + 1];
            d.mapInfo[x, i] = cell;
            if (cell?.cellObject is not { } node) continue;
            cell.cellMoveEnd?.Kill();
            cell.cellMoveEnd = null;
            cell.y -= 1;
            var up = cell;
            Tween.MoveLocalY(node, node.LocalPosition.Y + RisingGameData.CellPitch, 0.2f).SetTarget(node)
                .OnComplete(() => up.cellMoveEnd = PausedSlide(up, continueTime));
        }
        // Return rows above the inserted one move up with the tiles: with b = 5 a recorded 4
        // becomes 3 and a 5 stays. A 0 becomes -1, which Back refuses.
        if (d.GUIDToHeight.TryGetValue(x, out var column))
            foreach (var id in column.Keys.ToList())
                if (column[id] < b) column[id] -= 1;
        d.mapInfo[x, b] = inserCell;
        inserCell.cellMoveEnd = PausedSlide(inserCell, continueTime);
        ResetSibling();
        SaveGame();
    }

    // Starts with the board's resume, so the column reaches its rows exactly as the period ends.
    private Sequence? PausedSlide(NewCellInfo cell, float seconds)
    {
        if (cell.cellObject is not { } node) return null;
        // The goal is read from cell.y here, so the row must be updated before the call. The floor
        // of 0.01 keeps the duration positive when no time is left in the period.
        var slide = Tween.Sequence().SetTarget(node)
            .Append(Tween.MoveLocalY(node, GetCellLocalPosition(cell.x, cell.y).Y, Math.Max(0.01f, seconds)).SetEase(Ease.Linear));
        if (GameData.isPause) slide.Pause();
        slide.AppendCallback(() => { if (cell.cellMoveEnd == slide) cell.cellMoveEnd = null; });
        return slide;
    }

    /// <summary>The board's tiles scatter, then move along one random cycle through the occupied cells.</summary>
    public void Shuffle(Node? button)
    {
        var tray = SelectedView;
        if (tray != null && tray.clearPairs.Count > 0) return;
        if (Model.GamePropShuffle <= 0) { OpenBoosterShop(3); return; }
        var d = GameData;
        ApplicationFacade.Notify(ApplicationFacade.GamepropsShuffleChanceChange, -1);
        MySdkTool.MyTGAEventTrigger(10, d.CurLevel);
        GamePause(true);
        float lag = Lag;
        var listed = new SortedDictionary<int, List<int>>();
        foreach (var cell in d.Tiles.ToList())
        {
            cell.cellMoveEnd?.Kill();
            cell.cellMoveEnd = null;
            if (!listed.TryGetValue(cell.x, out var rows)) listed[cell.x] = rows = new List<int>();
            if (rows.Contains(cell.y)) Log.Warn("哪里出错了，怎么会有两个相同的Y");
            else rows.Add(cell.y);
            if (cell.cellObject is not { } node) continue;
            // The upper bound is exclusive, so each axis shifts by -60 to 60.
            var to = node.LocalPosition + new Vector2(d.RandomRange(-60, 61), d.RandomRange(-60, 61));
            var c = cell;
            var scatter = Tween.Sequence().SetTarget(node).Append(Tween.MoveLocal(node, to, ShuffleScatterSeconds));
            scatter.AppendCallback(() => { if (c.cellMoveEnd == scatter) c.cellMoveEnd = null; });
            cell.cellMoveEnd = scatter;
        }
        Tween.DelayedCall(ShuffleScatterSeconds, () => { if (!IsDestroyed) Gather(listed, lag); }).SetTarget(this);
        Tween.DelayedCall(ShuffleResumeAt, () => { if (!IsDestroyed) GamePause(false); }).SetTarget(this);
    }

    private void Gather(SortedDictionary<int, List<int>> listed, float lag)
    {
        var d = GameData;
        if (listed.Count == 0) return;
        // If cells A, B and C are drawn in turn, A's tile goes to B, B's to C and C's to A, so
        // with two or more tiles none keeps its cell. Each cell's tile and sibling index are read
        // before MoveInto overwrites them. A lone tile just returns to its own cell.
        var (fx, fy) = DrawCell(listed);
        var first = d.mapInfo[fx, fy];
        var previous = first;
        int firstSibling = first?.siblingIndex ?? 0;
        while (listed.Count > 0)
        {
            var (x, y) = DrawCell(listed);
            var found = d.mapInfo[x, y];
            int sibling = found?.siblingIndex ?? 0;
            if (previous != null) MoveInto(previous, x, y, sibling, lag);
            previous = found;
        }
        if (previous != null) MoveInto(previous, fx, fy, firstSibling, lag);
        ResetSibling();
    }

    /// <summary>
    /// Needs at least one listed column, or the column draw would never end. Columns are equally
    /// likely whatever their height: beside a column of four, a lone tile is drawn with a chance of
    /// one in two. Removing the row makes each cell come up once.
    /// </summary>
    private (int X, int Y) DrawCell(SortedDictionary<int, List<int>> listed)
    {
        var d = GameData;
        int column;
        do column = d.RandomRange(0, d.sizeW); while (!listed.ContainsKey(column));
        var rows = listed[column];
        int at = d.RandomRange(0, rows.Count);
        int row = rows[at];
        rows.RemoveAt(at);
        if (rows.Count == 0) listed.Remove(column);
        return (column, row);
    }

    private void MoveInto(NewCellInfo tile, int x, int y, int sibling, float lag)
    {
        tile.cellMoveEnd?.Kill();
        tile.x = x;
        tile.y = y;
        // Drawing order belongs to the cell, so the tile takes over the index of the one it
        // replaces.
        tile.siblingIndex = sibling;
        GameData.mapInfo[x, y] = tile;
        if (tile.cellObject is not { } node) return;
        node.SetSiblingIndexSafe(sibling);
        var slide = Tween.Sequence().SetTarget(node).Append(Tween.MoveLocal(node, GetCellLocalPosition(x, y) - new Vector2(0, lag), ShuffleGatherSeconds));
        slide.AppendCallback(() => { if (tile.cellMoveEnd == slide) tile.cellMoveEnd = null; });
        tile.cellMoveEnd = slide;
    }

    /// <summary>Takes the board tiles that complete a tray kind, when they fit; a hint is spent only when tiles are taken.</summary>
    public void Hint(Node? button)
    {
        var tray = SelectedView;
        if (tray != null && tray.flyingCount > 0) return;
        int extra = tray?.extraSeatNum ?? 0;
        if (tray != null && tray.selectedCellList.Select(t => t.imageType).Distinct().Count() >= 6 + extra) { Tip("fail_tip"); return; }
        if (Model.GamePropHit <= 0) { OpenBoosterShop(2); return; }
        var tiles = CheckRevive(true);
        if (tiles == null) { Tip("Hit_NoMatch"); return; }
        int showing = tray?.showingCellList.Count ?? 0;
        // Two tiles with five showing need seven seats; without the room nothing is taken and the
        // hint is kept.
        if (Math.Min(tiles.Count, 3) + showing > SelectedCellView.Seats + extra) { Tip("fail_tip"); return; }
        foreach (var t in tiles.Take(3).ToList()) SelectMapCell(t, false);
        ApplicationFacade.Notify(ApplicationFacade.GamepropsHitChanceChange, -1);
        MySdkTool.MyTGAEventTrigger(11, GameData.CurLevel);
    }
}
