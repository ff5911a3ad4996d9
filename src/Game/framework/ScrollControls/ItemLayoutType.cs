namespace Pondrel.Game.Framework;

/// <summary>How the items of an <see cref="IrregularScrollView"/> follow each other; odd values scroll vertically.</summary>
public enum ItemLayoutType
{
    /// <summary>Top to bottom (bottom to top when reversed).</summary>
    Vertical = 1,
    /// <summary>Left to right.</summary>
    Horizontal = 2,
    /// <summary>Top to bottom, a new column to the right once a column fills the viewport's height.</summary>
    VerticalThenHorizontal = 4,
    /// <summary>Left to right, a new row below once a row fills the viewport's width.</summary>
    HorizontalThenVertical = 5,
}
