using Pondrel.Game.Framework;

namespace Pondrel.Game.Gameplay;

/// <summary>The shape table read from its configuration table, rows keyed by the shape index in decimal.</summary>
public sealed class CsvShapeTable(CSVTable table) : IShapeTable
{
    public CSVTable Table => table;

    public string? GetValue(int shapeIndex, string column)
    {
        var row = table.GetDataObject(shapeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return row != null && row.IsKeyExists(column) ? row.GetValue(column) : null;
    }
}
