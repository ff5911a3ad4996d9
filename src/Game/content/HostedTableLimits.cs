namespace Pondrel.Game;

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

    /// <summary>The same for a table, its meta row "1" aside.</summary>
    public static string? OverCap(CSVTable table, int maxRows) =>
        OverCap(table.DataObjDic.ContainsKey("1") ? table.Count - 1 : table.Count, maxRows);
}
