using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.EventGames;

// The board: dealing, the pointer and the tap, and the column that falls when a tile is taken.
public partial class DownGamePlayView
{
    /// <summary>The place of column <paramref name="x"/>, row <paramref name="y"/>: (−436, 496) top left to (418, −480) bottom right.</summary>
    public Vector2 GetCellLocalPosition(int x, int y)
    {
        var d = GameData;
        int pitch = (int)DownGameData.CellPitch;
        return new Vector2(pitch * x - pitch * d.sizeW / 2 + 52, (d.sizeH / 2 - y) * pitch + 8);
    }

    /// <summary>A new board, every cell dealt a tile of a random kind.</summary>
    public void NewBoard()
    {
        var d = GameData;
        for (int y = 0; y < d.sizeH; y++)
            for (int x = 0; x < d.sizeW; x++)
            {
                var cell = Game.GetOneCellFromPool();
                AddCellClickEvent(cell);
                cell.x = x;
                cell.y = y;
                d.mapInfo[x, y] = cell;
                InitCellInfo(cell, d.RandomKind());
            }
        ResetSibling();
    }

    /// <summary>A board tile of <paramref name="kind"/>, shown at its cell.</summary>
    public void InitCellInfo(NewCellInfo cell, int kind)
    {
        var d = GameData;
        cell.state = CellState.CanClick;
        cell.GUID = ++d.GUID;
        cell.imageType = kind;
        cell.siblingIndex = cell.y * d.sizeW + cell.x;
        var node = cell.cellObject;
        if (node == null) return;
        if (_gamePlayRoot != null) node.SetParent(_gamePlayRoot, false);
        node.SetActive(true);
        node.LocalPosition = GetCellLocalPosition(cell.x, cell.y);
        node.LocalScale = Vector2.One;
        node.Name = CellName(cell);
        cell.SetRaycastTarget(true);
        node.FindDirect("mask")?.SetActive(false);
        Dress(node, kind);
    }

    private static void Dress(Node node, int kind)
    {
        var images = Images;
        if (node.FindDirect("bg")?.GetComponent<Image>() is { } bg && images?.GetSprite("bg") is { } face)
        {
            bg.Sprite = face;
            bg.SetNativeSize();
        }
        if (node.FindDirect("icon")?.GetComponent<Image>() is not { } icon) return;
        icon.RectTransform.SetSize(new Vector2(DownGameData.CellPitch));
        icon.Sprite = images?.GetSprite(kind);
    }

    private static string CellName(NewCellInfo c) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", c.x, c.y, c.siblingIndex);

    /// <summary>Draw order and names row by row from the top, each row from the left.</summary>
    public void ResetSibling()
    {
        int i = 0;
        foreach (var cell in GameData.Tiles)
        {
            cell.siblingIndex = i++;
            if (cell.cellObject == null) continue;
            cell.cellObject.Name = CellName(cell);
            cell.cellObject.SetSiblingIndexSafe(cell.siblingIndex);
        }
    }

    // ---------- input ----------

    public void AddCellClickEvent(NewCellInfo info) => BindTileInput(info, PointerEnter, PointerExit, Tap);

    private void PointerEnter(NewCellInfo info)
    {
        if (info.state == CellState.CanNotClick) { Log.Info("???"); return; }
        var hover = pointerCell;
        if (hover?.cellObject is not { } node || info.cellObject == null) return;
        hover.CopyCellData(info);
        node.SetActive(true);
        Dress(node, info.imageType);
        node.LocalPosition = info.cellObject.LocalPosition;
        hover.DoCellEnter(node);
        curCell = info;
    }

    private void PointerExit()
    {
        curCell = null;
        var hover = pointerCell;
        if (hover?.cellObject is not { } node) return;
        hover.DoCellExit(node, h => h.cellObject?.SetActive(false));
    }

    /// <summary>A tap on a board tile: the tray takes it and its column falls.</summary>
    public void Tap(NewCellInfo info)
    {
        if (info.state == CellState.CanNotClick) { Log.Info("???"); return; }
        if (GameData.gameOver || TouchMask is { ActiveSelf: true }) return;
        PointerExit();
        info.state = CellState.CanNotClick;
        info.cellObject?.SetActive(false);
        if (SelectedView != null) SelectedView.AddCellToSelection(info, true);
        else Falling(info);
    }

    // ---------- falling ----------

    /// <summary>The tray took the tile of <paramref name="copy"/>'s cell: the tiles above drop a row and a new tile drops in at the top.</summary>
    public void Falling(NewCellInfo copy)
    {
        var d = GameData;
        int x = copy.x, y = copy.y;
        if (x < 0 || x >= d.sizeW || y < 0 || y >= d.sizeH) return;
        var taken = d.mapInfo[x, y];
        if (taken == null || taken.GUID != copy.GUID)
        {
            Log.Warn($"DownGamePlayView: the taken tile {copy.GUID} is not at ({x}, {y}); the board is left as it is.");
            return;
        }
        for (int i = y; i >= 1; i--)
        {
            var above = d.mapInfo[x, i - 1];
            d.mapInfo[x, i] = above;
            if (above == null) continue;
            above.y = i;
            SlideTo(above, FallSeconds, null);
        }
        var fresh = Game.GetOneCellFromPool();
        AddCellClickEvent(fresh);
        fresh.x = x;
        fresh.y = 0;
        d.mapInfo[x, 0] = fresh;
        InitCellInfo(fresh, d.RandomKind());
        if (fresh.cellObject != null) fresh.cellObject.LocalPosition = new Vector2(GetCellLocalPosition(x, 0).X, GetCellLocalPosition(x, -1).Y);
        SlideTo(fresh, FallSeconds, null);
        Game.ResetCellToPool(taken);
        ResetSibling();
        SaveGame();
    }

    /// <summary>A linear slide to the tile's cell, replacing any slide still running; paused with the board.</summary>
    private void SlideTo(NewCellInfo cell, float seconds, CellState? during)
    {
        var node = cell.cellObject;
        if (node == null) return;
        cell.cellMoveEnd?.Kill();
        if (during is { } s) cell.state = s;
        var slide = Tween.Sequence().SetTarget(node).Append(Tween.MoveLocal(node, GetCellLocalPosition(cell.x, cell.y), seconds).SetEase(Ease.Linear));
        slide.AppendCallback(() =>
        {
            if (cell.cellMoveEnd == slide) cell.cellMoveEnd = null;
            if (during != null) cell.state = CellState.CanClick;
        });
        cell.cellMoveEnd = slide;
    }
}
