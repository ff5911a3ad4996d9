using System.Globalization;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Collection;

/// <summary>Strict reading of the collection tables: a missing or non-numeric cell stops the read, so a broken table is noticed.</summary>
internal static class CollectionRows
{
    public static int Int(CSVDataObject row, string column)
    {
        if (!row.IsKeyExists(column)) throw new FormatException($"row {row.ID} has no column {column}");
        return int.Parse(row[column], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
