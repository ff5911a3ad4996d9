using System.Globalization;
using System.Text;
using Pondrel.Engine;

namespace Pondrel.Game;

// The run in progress, one record per event in the event's play file: the board, the tray, the timers, the
// score, the kind count, the extra seat, the tray tiles' return rows and, in theme mode, the tile types.
public partial class RisingGamePlayView
{
    public const int ModeField = (int)EventGameMode.RisingGame;
    public const int PlainFields = 12, ThemeFields = 15;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Num(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    public void SaveGame()
    {
        var d = GameData;
        if (string.IsNullOrEmpty(d.dataSavePath) || UserFileData.GetInstance().DataDeleted) return;
        UserFileData.GetInstance().SetFloatForKey(GamePlayLayer.ONCE_GAME_TIME, GamePlayLayer.gameTime);
        List<NewCellInfo> showing = new(), selected = new();
        SelectedView?.SaveSelect(out showing, out selected);
        var text = new StringBuilder(1024);
        text.Append(Num(Game.CurconfigID)).Append('#').Append(Num(ModeField)).Append('#').Append(Num(d.CurLevel)).Append('#');
        text.AppendJoin('_', d.Select(c => Num(c?.imageType ?? 0))).Append('#');
        text.AppendJoin('|', showing.Select(TrayEntry)).Append('#');
        text.AppendJoin('|', selected.Select(TrayEntry)).Append('#');
        text.Append(Num(d.newTypeCDTimer)).Append('|').Append(Num(d.newTypeCD)).Append('#');
        text.Append(Num(d.risingCDTimer)).Append('|').Append(Num(d.RisingCD)).Append('#');
        text.Append(Num(d.score)).Append('|').Append(Num(d.targetScore)).Append('#');
        text.Append(Num(d.CurrentImageTypeCount)).Append('#');
        text.Append(Num(SelectedView?.extraSeatNum ?? 0)).Append('#');
        var rows = new List<string>();
        foreach (var (column, entries) in d.GUIDToHeight)
            foreach (var (id, row) in entries)
            {
                int index = selected.FindIndex(t => t.GUID == id);
                if (index >= 0) rows.Add(Num(column) + "_" + Num(row) + "_" + Num(index));
            }
        text.AppendJoin('|', rows);
        if (d.isThemeMode)
        {
            text.Append('#').AppendJoin('_', d.Select(c => Num((int)(c?.cellType ?? CellType.Normal))));
            text.Append('#').AppendJoin('_', showing.Select(t => Num((int)t.cellType)));
            text.Append('#').Append(Num(d.ThemeScore));
        }
        SavePlayDataFile(text.ToString(), d.dataSavePath);
    }

    private static string TrayEntry(NewCellInfo t) => Num(t.imageType) + "_" + Num(t.x) + "_" + Num(t.y);

    /// <summary>Writing this event's three-field record removes its saved run.</summary>
    public void SaveEmptyGame()
    {
        var d = GameData;
        if (string.IsNullOrEmpty(d.dataSavePath)) return;
        SavePlayDataFile(Num(Game.CurconfigID) + "#" + Num(ModeField) + "#" + Num(d.CurLevel), d.dataSavePath);
    }

    /// <summary>Puts the saved run of this event and level back; false when there is none. A damaged record throws.</summary>
    public bool LoadGame()
    {
        var d = GameData;
        string text = LoadPlayData(d.dataSavePath);
        if (string.IsNullOrEmpty(text) || text == NoSavedLevel) return false;
        string[]? record = null;
        foreach (var r in text.Split('@'))
        {
            var f = r.Split('#');
            if (f.Length <= 3) continue;
            if (int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && id == Game.CurconfigID
                && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int mode) && mode == ModeField)
                record = f;
        }
        if (record == null || Int(record[2]) != d.CurLevel) return false;
        if (record.Length < PlainFields) throw new FormatException($"the saved run has {record.Length} fields, not {PlainFields}");
        bool theme = record.Length >= ThemeFields;

        var kinds = record[3].Split('_');
        if (kinds.Length > d.sizeW * d.sizeH) throw new FormatException($"the saved board has {kinds.Length} cells");
        var types = theme ? record[12].Split('_') : Array.Empty<string>();
        for (int i = 0; i < kinds.Length; i++)
        {
            int kind = Int(kinds[i]);
            if (kind == 0) continue;
            var cell = Game.GetOneCellFromPool();
            cell.x = i % d.sizeW;
            cell.y = i / d.sizeW;
            if (theme && i < types.Length) cell.cellType = (CellType)Int(types[i]);
            AddCellClickEvent(cell);
            InitCellInfo(cell, kind);
            d.mapInfo[cell.x, cell.y] = cell;
        }

        var trayTypes = theme ? record[13].Split('_') : Array.Empty<string>();
        var shown = TrayTiles(record[4], trayTypes);
        if (theme) d.ThemeScore = d.ThemeScore_Show = Int(record[14]);
        var taken = new List<NewCellInfo>();
        foreach (var entry in Entries(record[5]))
        {
            var p = entry.Split('_');
            var match = p.Length >= 3 ? shown.FirstOrDefault(t => !taken.Contains(t) && t.imageType == Int(p[0]) && t.x == Int(p[1]) && t.y == Int(p[2])) : null;
            if (match == null) { Log.Warn("解析出错，很可能存档有问题"); continue; }
            taken.Add(match);
        }
        SelectedView?.LoadSelect(shown, taken);
        foreach (var t in shown) Game.ResetCellToPool(t);

        var kindTimer = record[6].Split('|');
        d.newTypeCDTimer = Float(kindTimer[0]);
        d.newTypeCD = Float(kindTimer[1]);
        var riseTimer = record[7].Split('|');
        float left = Float(riseTimer[0]), period = Float(riseTimer[1]);
        if (period < d.RisingCD)
        {
            d.RisingCD = period;
            d.risingCDTimer = d.RisingCD - 0.2f;
        }
        else if ((int)period != (int)d.RisingCD) d.risingCDTimer = d.RisingCD - 0.2f;
        else d.risingCDTimer = left;
        var score = record[8].Split('|');
        d.score = Int(score[0]);
        d.targetScore = Int(score[1]);
        foreach (var cell in d.Tiles)
            if (cell.cellObject != null) cell.cellObject.LocalPosition -= new System.Numerics.Vector2(0, Lag);
        d.CurrentImageTypeCount = Int(record[9]);
        SelectedView?.HasExtraAdded(Int(record[10]) == 1);

        var selection = SelectedView?.selectedCellList ?? new List<NewCellInfo>();
        foreach (var entry in Entries(record[11]))
        {
            var p = entry.Split('_');
            int column = Int(p[0]), row = Int(p[1]), index = Int(p[2]);
            d.UpdateGUIDHeight(column, row, index, false);
            if (index >= 0 && index < selection.Count) selection[index].GUID = index;
            else Log.Warn("没有" + entry + "可能点提示后，图块在飞行途中退出游戏造成，跳过");
        }
        d.hasStarted = true;
        MapEnterAnimation(() => Tween.DelayedCall(0f, () =>
        {
            if (IsDestroyed) return;
            TouchMask?.SetActive(false);
            GameData.isPause = false;
        }).SetTarget(this));
        return true;
    }

    private List<NewCellInfo> TrayTiles(string field, string[] types)
    {
        var list = new List<NewCellInfo>();
        int i = 0;
        foreach (var entry in Entries(field))
        {
            var p = entry.Split('_');
            var t = Game.GetOneCellFromPool();
            t.imageType = Int(p[0]);
            t.x = Int(p[1]);
            t.y = Int(p[2]);
            if (i < types.Length && types[i].Length > 0) t.cellType = (CellType)Int(types[i]);
            t.cellObject?.SetActive(false);
            list.Add(t);
            i++;
        }
        return list;
    }

    /// <summary>The "|"-joined entries of a field; a lone empty entry means none.</summary>
    private static IEnumerable<string> Entries(string field) => field.Length == 0 ? Array.Empty<string>() : field.Split('|');

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
