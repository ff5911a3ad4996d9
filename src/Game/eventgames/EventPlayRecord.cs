using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The pieces the mini-games' play records share: numbers with the invariant culture, "|"-joined entries, the
/// newest record of an event and mode in the play file, and the tray written as "kind_column_row" entries.
/// </summary>
public static class EventPlayRecord
{
    public const string BadSelectionLog = "解析出错，很可能存档有问题";

    public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Num(float v) => v.ToString("G7", CultureInfo.InvariantCulture);
    public static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    public static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>The "|"-joined entries of a field; a lone empty entry means none.</summary>
    public static IEnumerable<string> Entries(string field) => field.Length == 0 ? Array.Empty<string>() : field.Split('|');

    /// <summary>A tray tile's entry: its kind and the board cell it came from.</summary>
    public static string TrayEntry(NewCellInfo t) => Num(t.imageType) + "_" + Num(t.x) + "_" + Num(t.y);

    /// <summary>The fields of the last record of <paramref name="eventId"/> and <paramref name="mode"/> that holds more than three; null when none.</summary>
    public static string[]? Latest(string fileText, int eventId, int mode)
    {
        if (string.IsNullOrEmpty(fileText) || fileText == EventGamePlayBaseView.NoSavedLevel) return null;
        string[]? record = null;
        foreach (var r in fileText.Split('@'))
        {
            var f = r.Split('#');
            if (f.Length <= 3) continue;
            if (int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) && id == eventId
                && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) && m == mode)
                record = f;
        }
        return record;
    }

    /// <summary>The saved record of <paramref name="level"/>: <see cref="Latest"/> when its level field is that level, else null.</summary>
    public static string[]? ForLevel(string fileText, int eventId, int mode, int level)
    {
        var record = Latest(fileText, eventId, mode);
        return record != null && Int(record[2]) == level ? record : null;
    }

    /// <summary>The three-field record that removes the event's saved level from the play file.</summary>
    public static string Empty(int eventId, int mode, int level) => Num(eventId) + "#" + Num(mode) + "#" + Num(level);

    /// <summary>
    /// Rebuilds the tray from its two saved fields (the tiles on show, then those of them taken, in taking order);
    /// <paramref name="types"/> gives the shown tiles' tile types. A taken entry that matches no shown tile is
    /// logged and left out.
    /// </summary>
    public static void RestoreTray(SelectedCellView? tray, string shownField, string takenField, string[]? types = null)
    {
        var game = EventGameDataModel.GetInstance();
        var shown = new List<NewCellInfo>();
        int i = 0;
        try
        {
            foreach (var entry in Entries(shownField))
            {
                var p = entry.Split('_');
                if (p.Length < 3) throw new FormatException($"the saved tray tile '{entry}' is not kind_column_row");
                var t = game.GetOneCellFromPool();
                shown.Add(t);
                t.imageType = Int(p[0]);
                t.x = Int(p[1]);
                t.y = Int(p[2]);
                if (types != null && i < types.Length && types[i].Length > 0) t.cellType = (CellType)Int(types[i]);
                t.cellObject?.SetActive(false);
                i++;
            }
            var taken = new List<NewCellInfo>();
            foreach (var entry in Entries(takenField))
            {
                var p = entry.Split('_');
                var match = p.Length >= 3 ? shown.FirstOrDefault(t => !taken.Contains(t) && t.imageType == Int(p[0]) && t.x == Int(p[1]) && t.y == Int(p[2])) : null;
                if (match == null) { Log.Warn(BadSelectionLog); continue; }
                taken.Add(match);
            }
            tray?.LoadSelect(shown, taken);
        }
        finally
        {
            foreach (var t in shown) game.ResetCellToPool(t);
        }
    }
}
