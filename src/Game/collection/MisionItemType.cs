namespace Pondrel.Game;

/// <summary>What a mission track item grants; the negative kinds and <see cref="Empty"/> are entries of the list only.</summary>
public enum MisionItemType
{
    /// <summary>A list header of a stage.</summary>
    SeasonTab = -2,
    /// <summary>The list entry of the safe box.</summary>
    SafeBox = -1,
    /// <summary>A list spacer.</summary>
    Empty = 0,
    Theme = 1,
    Coin = 2,
    Gift = 3,
    Shuffle = 4,
    Hit = 5,
    Back = 6,
    /// <summary>A picture pack.</summary>
    Atlas = 7,
}
