/*
 * Turns the run in progress into one text record and back, so that a player who leaves a level can
 * go on with the same board. SaveGame joins the fields with '#' in a fixed order and LoadGame
 * reads them by index, so the two must change together. SaveEmptyGame overwrites the record once
 * there is nothing to resume. LoadGame fills level data and a tray that are already set up, then
 * plays the entry animation before it lifts the pause.
 */
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using static Pondrel.Game.EventGames.EventPlayRecord;

namespace Pondrel.Game.EventGames;

// The run in progress, one record per event in the event's play file: the board, the tray, the timers, the
// score, the kind count, the extra seat, the tray tiles' return rows and, in theme mode, the tile types.
public partial class RisingGamePlayView
{
    public const int ModeField = (int)EventGameMode.RisingGame;
    /// <summary>
    /// A plain record fills fields 0 to 11; theme mode adds 12 (board cell types), 13 (tray cell
    /// types) and 14 (theme score). LoadGame tells the two apart by the field count alone.
    /// </summary>
    public const int PlainFields = 12, ThemeFields = 15;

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
                // The GUID is replaced by the tile's position in the selected list, since LoadGame
                // hands those positions out as new GUIDs. Tile 57, third in the list with row 6 in
                // column 4, becomes 4_6_2. An entry whose tile is not in the list is dropped.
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

    /// <summary>Writing this event's three-field record removes its saved run.</summary>
    public void SaveEmptyGame()
    {
        var d = GameData;
        if (string.IsNullOrEmpty(d.dataSavePath)) return;
        SavePlayDataFile(Empty(Game.CurconfigID, ModeField, d.CurLevel), d.dataSavePath);
    }

    /// <summary>Puts the saved run of this event and level back; false when there is none. A damaged record throws.</summary>
    public bool LoadGame()
    {
        var d = GameData;
        var record = ForLevel(LoadPlayData(d.dataSavePath), Game.CurconfigID, ModeField, d.CurLevel);
        if (record == null) return false;
        if (record.Length < PlainFields) throw new FormatException($"the saved run has {record.Length} fields, not {PlainFields}");
        bool theme = record.Length >= ThemeFields;

        var kinds = record[3].Split('_');
        // More entries than cells would index outside mapInfo; the exception makes CheckLoadMap
        // start a new board.
        if (kinds.Length > d.sizeW * d.sizeH) throw new FormatException($"the saved board has {kinds.Length} cells");
        var types = theme ? record[12].Split('_') : Array.Empty<string>();
        for (int i = 0; i < kinds.Length; i++)
        {
            int kind = Int(kinds[i]);
            // SaveGame writes 0 for an empty cell, so the entry's position alone gives its place:
            // on a board 8 wide, entry 19 is column 3, row 2.
            if (kind == 0) continue;
            var cell = Game.GetOneCellFromPool();
            cell.x = i % d.sizeW;
            cell.y = i / d.sizeW;
            if (theme && i < types.Length) cell.cellType = (CellType)Int(types[i]);
            AddCellClickEvent(cell);
            InitCellInfo(cell, kind);
            d.mapInfo[cell.x, cell.y] = cell;
        }

        RestoreTray(SelectedView, record[4], record[5], theme ? record[13].Split('_') : null);
        if (theme) d.ThemeScore = d.ThemeScore_Show = Int(record[14]);

        var kindTimer = record[6].Split('|');
        d.newTypeCDTimer = Float(kindTimer[0]);
        d.newTypeCD = Float(kindTimer[1]);
        var riseTimer = record[7].Split('|');
        float left = Float(riseTimer[0]), period = Float(riseTimer[1]);
        // A shorter saved period replaces the level's own: 7.5 against 8 gives period 7.5 and
        // timer 7.3. A longer one with another whole number keeps the level's period, so 9 against
        // 8 gives timer 7.8. With equal whole numbers, such as 8.6 and 8.2, the saved timer goes
        // on unchanged.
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
            // The index does duty as the GUID here and on the tray tile below, which ties the
            // return row to its tile again.
            d.UpdateGUIDHeight(column, row, index, false);
            if (index >= 0 && index < selection.Count) selection[index].GUID = index;
            else Log.Warn("没有" + entry + "可能点提示后，图块在飞行途中退出游戏造成，跳过");
        }
        d.hasStarted = true;
        // A restored run skips the target panel and the first-play help: mask and pause go as soon
        // as the tiles have entered.
        MapEnterAnimation(() => Tween.DelayedCall(0f, () =>
        {
            if (IsDestroyed) return;
            TouchMask?.SetActive(false);
            GameData.isPause = false;
        }).SetTarget(this));
        return true;
    }
}
