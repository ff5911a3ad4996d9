using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// Face-down and lock tiles: dealt after the board's kinds, what a tap on them does, the locks changing after each
/// pick, their look in the slot bar and on a resumed board.
/// </summary>
public partial class GamePlayLayer
{
    /// <summary>Layers with fewer tiles than this get no special tile.</summary>
    public const int SpecialMinLayerTiles = 4;
    public const int SpecialMaxPasses = 20;
    /// <summary>In these first passes no two special tiles of a layer touch side by side.</summary>
    public const int SpecialSpreadPasses = 10;

    private GameModelInfo _gameModelInfo = null!;

    protected GamePlayState CurPlayMode => _gameGlobalDataModel.GetGameModelInfo().CurGamePlayState;

    /// <summary>The tiles of one special type on the current board (picked and cleared ones stay until the next deal).</summary>
    public List<CellInfo> SpecialList(CellType type)
    {
        var lists = _gameGlobalDataModel.GetGameModelInfo().SpecialCell;
        if (!lists.TryGetValue(type, out var list)) lists[type] = list = new List<CellInfo>();
        return list;
    }

    public void CheckGamePlayStateInit()
    {
        _gameModelInfo = _gameGlobalDataModel.GetGameModelInfo();
        foreach (var type in new[] { CellType.Special_1, CellType.Special_2, CellType.Special_Theme })
            _gameModelInfo.SpecialCell[type] = new List<CellInfo>();
        _backStepSpecialCellState[CellType.Special_2] = new Dictionary<CellInfo, List<System.Numerics.Vector3>>();
    }

    /// <summary>Theme tiles are dealt while an event host runs and the level came from a collection event.</summary>
    public bool ChekeThemeMode() =>
        EventGameDataModel.GetInstance().currentGameMode != EventGameMode.None && GameGlobalDataModel.GetInstance().ThemeModeType != 0;

    /// <summary>The last step of dealing a board: special tiles for the mode, then theme tiles.</summary>
    public void CheckGamePlayStateMapType()
    {
        switch (CurPlayMode)
        {
            case GamePlayState.GameSpecial_1: CreateSpecialModel(CellType.Special_1); break;
            case GamePlayState.GameSpecial_2: CreateSpecialModel(CellType.Special_2); break;
        }
        if (ChekeThemeMode()) Create_ThemeCells();
    }

    /// <summary>A tenth of the tiles, truncated.</summary>
    public static int SpecialTarget(int tileCount) => (int)(tileCount * 0.1f);

    public void CreateSpecialModel_1() => CreateSpecialModel(CellType.Special_1);
    public void CreateSpecialModel_2() => CreateSpecialModel(CellType.Special_2);

    private void CreateSpecialModel(CellType type)
    {
        string name = type == CellType.Special_1 ? "CreateSpecialModel_1" : "CreateSpecialModel_2";
        var list = SpecialList(type);
        list.Clear();
        var board = Board;
        int tiles = 0;
        foreach (var layer in board) foreach (var c in layer.mapData) if (c.state != CellState.No_Fill) tiles++;
        int target = SpecialTarget(tiles);
        var chosen = new List<int>[board.Count];
        for (int l = 0; l < board.Count; l++) chosen[l] = new List<int>();

        int placed = 0;
        for (int pass = 0; placed < target; pass++)
        {
            if (pass >= SpecialMaxPasses)
            {
                Log.Error(name + " doCount max111");
                break;
            }
            for (int l = 0; l < board.Count && placed < target; l++)
            {
                if (LayerTileCount(board[l]) < SpecialMinLayerTiles) continue;
                var cell = RandCellExcludeSpecial(board[l], chosen[l], pass < SpecialSpreadPasses);
                if (cell == null) continue;
                cell.cellType = type;
                list.Add(cell);
                chosen[l].Add(cell.index);
                placed++;
            }
        }

        foreach (var cell in list)
        {
            if (type == CellType.Special_1) cell.SetSpecial_1(_gameGlobalDataModel.GetSpecial_1());
            else cell.SetSpecial_2(_gameGlobalDataModel.GetSpecial_2(), GameRandom.Range(0, 2) == 1 ? SpecialCellState.Lock : SpecialCellState.Unlock);
        }
        if (type == CellType.Special_2) CheckCanClickExcludeSpecial_2();

        if (placed == target) Log.Info($"{name}++++++++++++++++++++{tiles}======={placed}");
        else if (type == CellType.Special_1) Log.Error("CreateSpecialModel_1 doCount max2222==========" + placed.ToString(CultureInfo.InvariantCulture));
        else Log.Error("CreateSpecialModel_2 doCount max2222");
    }

    private static int LayerTileCount(ShapeLayerInfo layer)
    {
        int n = 0;
        foreach (var c in layer.mapData) if (c.state != CellState.No_Fill) n++;
        return n;
    }

    /// <summary>A random tile of the layer away from the places already chosen (and, when spreading, from their side neighbours).</summary>
    public static CellInfo? RandCellExcludeSpecial(ShapeLayerInfo layer, List<int> chosen, bool spread)
    {
        var excluded = new HashSet<int>();
        int w = Math.Max(1, layer.w);
        foreach (int at in chosen)
        {
            excluded.Add(at);
            if (!spread) continue;
            excluded.Add(at - w);
            excluded.Add(at + w);
            if (at % w != 0) excluded.Add(at - 1);
            if (at % w != w - 1) excluded.Add(at + 1);
        }
        var candidates = new List<CellInfo>();
        foreach (var c in layer.mapData)
            if (c.state != CellState.No_Fill && !excluded.Contains(c.index)) candidates.Add(c);
        return candidates.Count == 0 ? null : candidates[GameRandom.Range(0, candidates.Count)];
    }

    // ---------- taps ----------

    /// <summary>True when the tap only turned a face-down tile up or met a shut lock (no pick follows).</summary>
    public bool CheckGamePlayStateClickType(CellInfo cell)
    {
        switch (cell.cellType)
        {
            case CellType.Special_2:
                return cell.ClickSpecial_2();
            case CellType.Special_1:
                if (cell.specialState != SpecialCellState.Lock) return false;
                cell.ClickSpecial_1();
                HideCellAfterClickOtherSpecial_1(cell);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Only one face-down tile shows its picture at a time.</summary>
    protected void HideCellAfterClickOtherSpecial_1(CellInfo except)
    {
        foreach (var c in SpecialList(CellType.Special_1))
            if (c != except && c.specialState == SpecialCellState.Unlock && c.state != CellState.Clear) c.HideSpecialCell_1();
    }

    /// <summary>After a tapped pick in lock mode: the free locks that the pick did not uncover change state.</summary>
    public void CheckGamePlayStateClickSucEnd(CellInfo cell)
    {
        if (CurPlayMode != GamePlayState.GameSpecial_2) return;
        if (CheckCanClickExcludeSpecial_2()) return;
        var uncovered = CellCoverRule.GetCurItemIntersectInNextAllLayer(cell.layerIndex, cell.index, Board, true);
        foreach (var c in SpecialList(CellType.Special_2))
        {
            if (c.state != CellState.CanClick || c == cell || uncovered.Contains(c)) continue;
            ChangeStateSpecial_2(c);
        }
    }

    protected static void ChangeStateSpecial_2(CellInfo c) =>
        c.SetStateWithAnimSpecial_2(c.specialState == SpecialCellState.Lock ? SpecialCellState.Unlock : SpecialCellState.Lock);

    /// <summary>
    /// With no free ordinary tile left every free shut lock opens, so the player is never stuck; true when that
    /// happened.
    /// </summary>
    public bool CheckCanClickExcludeSpecial_2()
    {
        foreach (var layer in Board)
            foreach (var c in layer.mapData)
                if (c.state == CellState.CanClick && c.cellType == CellType.Normal) return false;
        foreach (var c in SpecialList(CellType.Special_2))
            if (c.state == CellState.CanClick && c.specialState == SpecialCellState.Lock) c.SetStateWithAnimSpecial_2(SpecialCellState.Unlock);
        return true;
    }

    // ---------- bar tiles and resumed tiles ----------

    /// <summary>A tile entering the bar takes its board tile's look.</summary>
    public void CheckGamePlayStateSelectCellType(CellInfo barTile)
    {
        barTile.ClearSelectSpecialCell();
        switch (barTile.cellType)
        {
            case CellType.Special_1: barTile.SelectSpecialCell_1(); break;
            case CellType.Special_2: barTile.SelectSpecialCell_2(_gameGlobalDataModel.GetSpecial_2()); break;
            case CellType.Special_Theme: barTile.SetSpecial_Theme(ThemeCollectibleSprite()); break;
        }
    }

    /// <summary>A tile restored from the in-progress file gets its special look back and joins its list.</summary>
    public void CheckGamePlayStateLoadData(CellInfo cell)
    {
        if (cell.cellType == CellType.Normal) return;
        DropStaleSpecialTiles();
        switch (cell.cellType)
        {
            case CellType.Special_Theme: cell.SetSpecial_Theme(ThemeCollectibleSprite()); break;
            case CellType.Special_2: cell.SetSpecial_2(_gameGlobalDataModel.GetSpecial_2(), cell.specialState); break;
            case CellType.Special_1: cell.SetSpecialByCell_1(_gameGlobalDataModel.GetSpecial_1(), cell.specialState); break;
            default: Log.Warn($"CheckGamePlayStateLoadData: unknown tile type {(int)cell.cellType}"); cell.cellType = CellType.Normal; return;
        }
        var list = SpecialList(cell.cellType);
        if (!list.Contains(cell)) list.Add(cell);
    }

    /// <summary>A resumed board starts its lists afresh: records of an earlier board leave them.</summary>
    private void DropStaleSpecialTiles()
    {
        foreach (var list in _gameGlobalDataModel.GetGameModelInfo().SpecialCell.Values)
            list.RemoveAll(c => GetBoardCell(c.layerIndex, c.index) != c);
    }
}
