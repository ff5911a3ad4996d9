using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// How many rows a hosted table may hold: many times what the game ships, never thousands. The content host is
/// outside input, and a table far over its cap is refused whole (set aside and logged) rather than acted on row by row.
/// </summary>
public static class HostedTableLimits
{
    /// <summary>Three events and one gift bag ship.</summary>
    public const int MaxEventRows = 64;
    public const int MaxGiftbagRows = 32;
    /// <summary>Four theme archives, one picture preview archive and six picture sets ship.</summary>
    public const int MaxThemeRows = 256;
    public const int MaxPicturePreviews = 64;
    public const int MaxPictures = 512;
    /// <summary>A season of eighteen mission stages ships.</summary>
    public const int MaxMissionRows = 1000;
    /// <summary>Five analytics rules ship.</summary>
    public const int MaxAnalyticsRules = 200;

    /// <summary>Why <paramref name="rows"/> entries are more than <paramref name="maxRows"/>; null when they are not.</summary>
    public static string? OverCap(int rows, int maxRows, string what = "rows") =>
        rows > maxRows ? $"it has {rows} {what} where at most {maxRows} are taken" : null;

    /// <summary>
    /// The scrambled table <paramref name="file"/> of <paramref name="folder"/>, or null: when it is not there or does
    /// not read (<paramref name="over"/> null), or when it holds more than <paramref name="maxRows"/> rows. Its lines are
    /// counted before it is parsed, so a table of a million rows costs a count, not a frame of seconds.
    /// </summary>
    public static CSVTable? LoadCapped(string file, string folder, int maxRows, out string? over)
    {
        over = null;
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
            // The column keys, the skipped line and the meta row come before the rows.
            int lines = bytes.AsSpan().Count((byte)'\n');
            if (lines > maxRows + 3) over = OverCap(lines, maxRows + 3, "lines");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (over != null) return null;
        var table = CSVDataManager.GetInstance().Load(file, folder, true);
        if (table != null && OverCap(table, maxRows) is { } rows)
        {
            over = rows;
            table.DeleteAllDataObject();
            return null;
        }
        return table;
    }

    /// <summary>A stored table over its cap (an older game took it) is set aside and logged; the next update puts the host's copy in its place.</summary>
    public static void RefuseStored(string path, string over, string owner)
    {
        Log.Error($"{owner}: the stored {Path.GetFileName(path)} is refused whole: {over}; it is set aside");
        CatalogueFiles.KeepAside(path, owner);
    }

    /// <summary>The same for a table, its meta row "1" aside.</summary>
    public static string? OverCap(CSVTable table, int maxRows) =>
        OverCap(table.DataObjDic.ContainsKey("1") ? table.Count - 1 : table.Count, maxRows);
}
