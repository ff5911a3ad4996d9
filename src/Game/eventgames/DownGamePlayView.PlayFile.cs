/*
 * Writes the level in progress as one text record of twelve '#'-separated fields and rebuilds the
 * level from it. SaveGame and LoadGame must agree on the field order, because fields are found by
 * index alone. Config id, mode and level come first, and ForLevel is given the same three to pick
 * the record. LoadGame needs the data object already initialised for the level, since it checks
 * the saved board against that object's size and fills its map.
 */
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using static Pondrel.Game.EventGames.EventPlayRecord;

namespace Pondrel.Game.EventGames;

// The level in progress, one record per event in the event play file: the board, the tray, the clock, the kind
// timer, the targets, the kind count, the score and the extra seat.
public partial class DownGamePlayView
{
    public const int ModeField = (int)EventGameMode.DownGame;
    /// <summary>
    /// LoadGame rejects a record with fewer fields, so a field added to SaveGame needs a higher
    /// count here and its own index there.
    /// </summary>
    public const int RecordFields = 12;

    public void SaveGame()
    {
        var d = GameData;
        if (string.IsNullOrEmpty(d.dataSavePath) || UserFileData.GetInstance().DataDeleted) return;
        List<NewCellInfo> showing = new(), selected = new();
        SelectedView?.SaveSelect(out showing, out selected);
        var text = new StringBuilder(1024);
        text.Append(Num(Game.CurconfigID)).Append('#').Append(Num(ModeField)).Append('#').Append(Num(d.CurLevel)).Append('#');
        // An empty cell is written as 0, so it keeps its place and the cells after it do not
        // shift.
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

    /// <summary>Writing this event's three-field record removes its saved level.</summary>
    public void SaveEmptyGame()
    {
        var d = GameData;
        if (string.IsNullOrEmpty(d.dataSavePath)) return;
        SavePlayDataFile(Empty(Game.CurconfigID, ModeField, d.CurLevel), d.dataSavePath);
    }

    /// <summary>Puts this event's saved level back when it is the level being set up; a damaged record throws.</summary>
    public bool LoadGame()
    {
        var d = GameData;
        var record = ForLevel(LoadPlayData(d.dataSavePath), Game.CurconfigID, ModeField, d.CurLevel);
        if (record == null) return false;
        if (record.Length < RecordFields) throw new FormatException($"the saved level has {record.Length} fields, not {RecordFields}");
        // The numbers are parsed and checked before any tile is taken from the pool; the two tray
        // fields go to RestoreTray as raw text.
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
            // The position is the entry's index counted along the rows: at a width of 8, entry 10
            // goes to column 2, row 1.
            cell.x = i % d.sizeW;
            cell.y = i / d.sizeW;
            d.mapInfo[cell.x, cell.y] = cell;
            InitCellInfo(cell, kinds[i]);
        }

        RestoreTray(SelectedView, record[4], record[5]);

        d.curTime = clock[0];
        d.totalTime = clock[1];
        d.newTypeCDTimer = kindTimer[0];
        d.newTypeCD = kindTimer[1];
        d.targets.Clear();
        // An entry "3_6_9" becomes kind 3 with 6 of 9 cleared; the progress is capped at the
        // count, so the remainder shown cannot be negative.
        foreach (var t in targets) d.targets.Add(new ClearTarget(t[0], t[2]) { progress = Math.Min(t[1], t[2]) });
        d.CurrentImageTypeCount = kindCount;
        d.score = score;
        SelectedView?.HasExtraAdded(seat == 1);

        ResetSibling();
        // Only tiles that are not yet at their grid position get a slide.
        foreach (var cell in d.Tiles)
            if (cell.cellObject != null && cell.cellObject.LocalPosition != GetCellLocalPosition(cell.x, cell.y))
                SlideTo(cell, RestoreSlideSeconds, CellState.ActionInsertMove);
        DrawClock();
        return true;
    }

    private static float[] Floats(string field)
    {
        var parts = field.Split('|');
        if (parts.Length < 2) throw new FormatException($"'{field}' is not two numbers");
        return new[] { Float(parts[0]), Float(parts[1]) };
    }
}
