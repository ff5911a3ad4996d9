namespace Pondrel.Game.Gameplay;

/// <summary>Read access to the shape table: a column of the row keyed by the shape index in decimal.</summary>
public interface IShapeTable
{
    /// <summary>The cell text, or null when the row or column is missing.</summary>
    string? GetValue(int shapeIndex, string column);
}
