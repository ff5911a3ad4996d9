using System.Globalization;
using System.Numerics;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// What undo needs of special tiles: the locks as they stood before each tapped pick (kept in the in-progress
/// file), and face-down tiles turning down again when undo covers them.
/// </summary>
public partial class GamePlayLayer
{
    /// <summary>Per special type, per tapped board tile: (layer, index, state) of every lock tile before that tap.</summary>
    private readonly Dictionary<CellType, Dictionary<CellInfo, List<Vector3>>> _backStepSpecialCellState = new();

    private Dictionary<CellInfo, List<Vector3>> LockRecords
    {
        get
        {
            if (!_backStepSpecialCellState.TryGetValue(CellType.Special_2, out var map))
                _backStepSpecialCellState[CellType.Special_2] = map = new Dictionary<CellInfo, List<Vector3>>();
            return map;
        }
    }

    /// <summary>Lock mode only: 1 records the locks for a tapped tile, 2 drops its record (its triple cleared), 3 drops all.</summary>
    public void GamePlayStateSetBacktipState(CellInfo? cell, int step)
    {
        if (CurPlayMode != GamePlayState.GameSpecial_2) return;
        SetBackStepChangeStateSpecial_2(cell, step);
    }

    protected void SetBackStepChangeStateSpecial_2(CellInfo? cell, int step)
    {
        var records = LockRecords;
        switch (step)
        {
            case 1:
                if (cell == null) return;
                var list = new List<Vector3>();
                foreach (var c in SpecialList(CellType.Special_2)) list.Add(new Vector3(c.layerIndex, c.index, (float)c.specialState));
                records[cell] = list;
                break;
            case 2:
                if (cell != null) records.Remove(cell);
                break;
            case 3:
                records.Clear();
                break;
        }
    }

    /// <summary>A tile that undo covers again turns face down.</summary>
    public void CheckGamePlayStatePropBackStepInNextAllLayer(CellInfo cell)
    {
        if (cell.cellType == CellType.Special_1 && cell.specialState == SpecialCellState.Unlock) cell.HideSpecialCell_1();
    }

    /// <summary>A tile back on the board: other face-down tiles turn down; the locks return to how the undone tap found them.</summary>
    public void CheckGamePlayStatePropBackStep(CellInfo cell)
    {
        if (cell.cellType == CellType.Special_1) HideCellAfterClickOtherSpecial_1(cell);
        if (CurPlayMode != GamePlayState.GameSpecial_2) return;
        var records = LockRecords;
        if (!records.TryGetValue(cell, out var record)) return;
        BackStepChangeStateSpecial_2(record);
        records.Remove(cell);
    }

    protected void BackStepChangeStateSpecial_2(List<Vector3> record)
    {
        foreach (var c in SpecialList(CellType.Special_2))
            foreach (var v in record)
            {
                if ((int)v.X != c.layerIndex || (int)v.Y != c.index) continue;
                var was = (SpecialCellState)(byte)v.Z;
                if (c.specialState != was) c.SetStateWithAnimSpecial_2(was);
                break;
            }
    }

    /// <summary>The lock records for the in-progress file ("x" when none).</summary>
    public string GetGamePlayStateBackTipStr()
    {
        if (CurPlayMode != GamePlayState.GameSpecial_2) return "x";
        var sb = new StringBuilder();
        foreach (var (cell, list) in LockRecords)
        {
            sb.Append(UndoInt(cell.layerIndex)).Append('_').Append(UndoInt(cell.index)).Append('*');
            foreach (var v in list) sb.Append(UndoFloat(v.X)).Append('_').Append(UndoFloat(v.Y)).Append('_').Append(UndoFloat(v.Z)).Append('_');
            sb.Append('#');
        }
        return sb.Length == 0 ? "x" : sb.ToString();
    }

    /// <summary>Rebuilds the lock records from the in-progress file; damaged entries are skipped.</summary>
    public void ParseGetGamePlayStateBackTipStr(string dataStr)
    {
        if (CurPlayMode != GamePlayState.GameSpecial_2 || string.IsNullOrEmpty(dataStr) || dataStr.Length <= 1) return;
        var records = LockRecords;
        records.Clear();
        foreach (var entry in dataStr.Split('#', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('*');
            if (parts.Length != 2 || !TryParseCellName(parts[0], out int layer, out int index)) { Log.Warn("ParseGetGamePlayStateBackTipStr: bad entry " + entry); continue; }
            var cell = GetBoardCell(layer, index);
            if (cell == null) { Log.Warn("ParseGetGamePlayStateBackTipStr: no tile " + parts[0]); continue; }
            var nums = parts[1].Split('_', StringSplitOptions.RemoveEmptyEntries);
            var list = new List<Vector3>();
            bool ok = nums.Length % 3 == 0;
            for (int k = 0; ok && k + 2 < nums.Length; k += 3)
            {
                ok = float.TryParse(nums[k], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    & float.TryParse(nums[k + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
                    & float.TryParse(nums[k + 2], NumberStyles.Float, CultureInfo.InvariantCulture, out float z);
                list.Add(new Vector3(x, y, z));
            }
            if (!ok) { Log.Warn("ParseGetGamePlayStateBackTipStr: bad numbers in " + entry); continue; }
            records[cell] = list;
        }
    }

    private static string UndoInt(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string UndoFloat(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
