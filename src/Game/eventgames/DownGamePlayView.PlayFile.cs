using System.Globalization;
using System.Text;
using Pondrel.Engine;

namespace Pondrel.Game;

// The level in progress, one record per event in the event play file: the board, the tray, the clock, the kind
// timer, the targets, the kind count, the score and the extra seat.
public partial class DownGamePlayView
{
    public const int ModeField = (int)EventGameMode.DownGame;
    public const int RecordFields = 12;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Num(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    public void SaveGame()
    {
        var d = GameData;
        if (string.IsNullOrEmpty(d.dataSavePath) || UserFileData.GetInstance().DataDeleted) return;
        List<NewCellInfo> showing = new(), selected = new();
        SelectedView?.SaveSelect(out showing, out selected);
        var text = new StringBuilder(1024);
        text.Append(Num(Game.CurconfigID)).Append('#').Append(Num(ModeField)).Append('#').Append(Num(d.CurLevel)).Append('#');
        text.AppendJoin('_', d.Select(c => Num(c?.imageType ?? 0))).Append('#');
        text.AppendJoin('|', showing.Select(TrayEntry)).Append('#');
        text.AppendJoin('|', selected.Select(TrayEntry)).Append('#');
        text.Append(Num(d.curTime)).Append('|').Append(Num(d.totalTime)).Append('#');
        text.Append(Num(d.newTypeCDTimer)).Append('|').Append(Num(d.newTypeCD)).Append('#');
        text.AppendJoin('|', d.targets.Select(t => Num(t.imageType) + "_" + Num(t.progress) + "_" + Num(t.targetCount))).Append('#');
        text.Append(Num(d.CurrentImageTypeCount)).Append('#');
        text.Append(Num(d.score)).Append('#');
        text.Append(Num(SelectedView?.extraSeatNum ?? 0));
        SavePlayDataFile(text.ToString(), d.dataSavePath);
    }

    private static string TrayEntry(NewCellInfo t) => Num(t.imageType) + "_" + Num(t.x) + "_" + Num(t.y);

    /// <summary>Writing this event's three-field record removes its saved level.</summary>
    public void SaveEmptyGame()
    {
        var d = GameData;
        if (string.IsNullOrEmpty(d.dataSavePath)) return;
        SavePlayDataFile(Num(Game.CurconfigID) + "#" + Num(ModeField) + "#" + Num(d.CurLevel), d.dataSavePath);
    }

    /// <summary>Puts this event's saved level back when it is the level being set up; a damaged record throws.</summary>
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
        if (record.Length < RecordFields) throw new FormatException($"the saved level has {record.Length} fields, not {RecordFields}");
        var kinds = record[3].Split('_').Select(Int).ToArray();
        if (kinds.Length != d.sizeW * d.sizeH) throw new FormatException($"the saved board has {kinds.Length} cells, not {d.sizeW * d.sizeH}");
        var clock = Floats(record[6]);
        var kindTimer = Floats(record[7]);
        var targets = Entries(record[8]).Select(e => e.Split('_').Select(Int).ToArray()).ToList();
        if (targets.Any(t => t.Length < 3)) throw new FormatException($"the saved targets '{record[8]}' are not kind_progress_count");
        int kindCount = Int(record[9]), score = Int(record[10]), seat = Int(record[11]);

        for (int i = 0; i < kinds.Length; i++)
        {
            var cell = Game.GetOneCellFromPool();
            AddCellClickEvent(cell);
            cell.x = i % d.sizeW;
            cell.y = i / d.sizeW;
            d.mapInfo[cell.x, cell.y] = cell;
            InitCellInfo(cell, kinds[i]);
        }

        var shown = TrayTiles(record[4]);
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

        d.curTime = clock[0];
        d.totalTime = clock[1];
        d.newTypeCDTimer = kindTimer[0];
        d.newTypeCD = kindTimer[1];
        d.targets.Clear();
        foreach (var t in targets) d.targets.Add(new ClearTarget(t[0], t[2]) { progress = Math.Min(t[1], t[2]) });
        d.CurrentImageTypeCount = kindCount;
        d.score = score;
        SelectedView?.HasExtraAdded(seat == 1);

        ResetSibling();
        foreach (var cell in d.Tiles)
            if (cell.cellObject != null && cell.cellObject.LocalPosition != GetCellLocalPosition(cell.x, cell.y))
                SlideTo(cell, RestoreSlideSeconds, CellState.ActionInsertMove);
        DrawClock();
        return true;
    }

    private static List<NewCellInfo> TrayTiles(string field)
    {
        var list = new List<NewCellInfo>();
        foreach (var entry in Entries(field))
        {
            var p = entry.Split('_');
            if (p.Length < 3) throw new FormatException($"the saved tray tile '{entry}' is not kind_column_row");
            var t = Game.GetOneCellFromPool();
            t.imageType = Int(p[0]);
            t.x = Int(p[1]);
            t.y = Int(p[2]);
            t.cellObject?.SetActive(false);
            list.Add(t);
        }
        return list;
    }

    /// <summary>The "|"-joined entries of a field; an empty field holds none.</summary>
    private static IEnumerable<string> Entries(string field) => field.Length == 0 ? Array.Empty<string>() : field.Split('|');

    private static float[] Floats(string field)
    {
        var parts = field.Split('|');
        if (parts.Length < 2) throw new FormatException($"'{field}' is not two numbers");
        return new[] { Float(parts[0]), Float(parts[1]) };
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
