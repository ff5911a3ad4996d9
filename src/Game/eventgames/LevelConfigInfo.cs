using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>One row of an event's level table, parsed for the level about to be played.</summary>
public sealed class LevelConfigInfo
{
    public int EventID;
    /// <summary>The row key.</summary>
    public int ID;
    /// <summary>The level to be played.</summary>
    public int Level;
    public int[] LevelRange = new int[2];
    /// <summary>The chosen mode.</summary>
    public EventGameMode Gameplay;
    public List<int> GameplayArr = new();
    public List<int> GameplayRange = new();
    /// <summary>Candidate board variants of the Normal mode (0 plain, 1 face-down tiles, 2 lock tiles).</summary>
    public List<int> Model = new();
    public List<int> ModelRange = new();
    /// <summary>The tile-count range of the Normal mode's board shape; [0, 0] when the cell does not hold two numbers.</summary>
    public int[] Shape = new int[2];
    public string Target = "";
    public string Limit = "";

    /// <summary>The row covering <paramref name="level"/>: rows "1", "2", … in key order, the lower key winning an overlap.</summary>
    public static CSVDataObject? FindRow(CSVTable? table, int level)
    {
        if (table == null) return null;
        for (int k = 1; k <= table.Count; k++)
        {
            var row = table[k.ToString(CultureInfo.InvariantCulture)];
            if (row == null || !row.IsKeyExists("Level")) continue;
            var range = Numbers(row["Level"]);
            if (range.Count >= 2 && range[0] <= level && level <= range[1]) return row;
        }
        return null;
    }

    public static LevelConfigInfo Parse(CSVDataObject row, int level)
    {
        var info = new LevelConfigInfo
        {
            ID = Number(row.ID),
            Level = level,
            GameplayArr = Cell(row, "Gameplay"),
            GameplayRange = Cell(row, "GameplayRange"),
            Model = Cell(row, "Model"),
            ModelRange = Cell(row, "ModelRange"),
            Target = row.IsKeyExists("Target") ? row["Target"] : "",
            Limit = row.IsKeyExists("Limit") ? row["Limit"] : "",
        };
        var shape = Cell(row, "Shape");
        if (shape.Count == 2) info.Shape = shape.ToArray();
        return info;
    }

    private static List<int> Cell(CSVDataObject row, string column) => row.IsKeyExists(column) ? Numbers(row[column]) : new List<int>();

    /// <summary>The "*"-separated integers of a cell, empty parts dropped.</summary>
    public static List<int> Numbers(string? text)
    {
        var list = new List<int>();
        foreach (var part in (text ?? "").Split('*', StringSplitOptions.RemoveEmptyEntries)) list.Add(Number(part));
        return list;
    }

    // An empty text reads 0; a broken number too, logged, so one bad cell does not take the row down.
    private static int Number(string text)
    {
        text = text.Trim();
        if (text.Length == 0) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
        Log.Warn($"LevelConfigInfo: '{text}' in an event level table is not a whole number; 0 is used.");
        return 0;
    }
}
