using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>
/// The checks a hosted table of events or gift bags passes before the game acts on it. The host is outside input:
/// a table over its cap (<see cref="HostedTableLimits"/>) is refused whole, and a row the game cannot run says why.
/// </summary>
public static class HostedActivityTable
{
    /// <summary>Event days outside these years are no plausible dates (and the day after the last one must exist).</summary>
    public const int FirstYear = 2000, LastYear = 2099;

    /// <summary>The first of <paramref name="columns"/> the table lacks; null when it has them all.</summary>
    public static string? MissingColumn(CSVDataObject row, IEnumerable<string> columns) =>
        columns.FirstOrDefault(c => !row.IsKeyExists(c));

    /// <summary>A whole number as a table writes it (sign allowed), or null.</summary>
    public static int? Whole(CSVDataObject row, string column) =>
        row.IsKeyExists(column) && int.TryParse(row[column], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : null;

    /// <summary>Why the id column holds no id above 0; null when it does.</summary>
    public static string? IdProblem(CSVDataObject row, string column) =>
        Whole(row, column) is > 0 ? null : $"{column} '{Cell(row, column)}' is no id above 0";

    /// <summary>
    /// Why the two day columns (yyyymmdd) give no usable run: a day that is no date, one outside the plausible years,
    /// or an end before the start; null when they give one.
    /// </summary>
    public static string? DaysProblem(CSVDataObject row, string startColumn, string endColumn)
    {
        var start = Day(row, startColumn, out var why);
        if (why != null) return why;
        var end = Day(row, endColumn, out why);
        if (why != null) return why;
        return end < start ? $"{endColumn} {Cell(row, endColumn)} is before {startColumn} {Cell(row, startColumn)}" : null;
    }

    private static DateTime? Day(CSVDataObject row, string column, out string? why)
    {
        var day = Whole(row, column) is { } n ? ConfigDataBase.DayStart(n) : null;
        why = day == null ? $"{column} '{Cell(row, column)}' is no day written yyyymmdd"
            : day.Value.Year is < FirstYear or > LastYear ? $"{column} {Cell(row, column)} lies outside the years {FirstYear} to {LastYear}"
            : null;
        return day;
    }

    /// <summary>
    /// The stored table <paramref name="file"/> of <paramref name="folder"/>; null when there is none, it does not read,
    /// or it is over its cap (an older game may have taken it): that one is set aside and logged, and the next update
    /// puts the host's table in its place.
    /// </summary>
    public static CSVTable? LoadStored(string file, string folder, int maxRows, string owner)
    {
        if (!DownloadedFileCheck.TableUsable(Path.Combine(folder, file), owner)) return null;
        var table = HostedTableLimits.LoadCapped(file, folder, maxRows, out var over);
        if (over == null) return table;
        HostedTableLimits.RefuseStored(Path.Combine(folder, file), over, owner);
        return null;
    }

    private static string Cell(CSVDataObject row, string column) => row.IsKeyExists(column) ? row[column] : "";
}
