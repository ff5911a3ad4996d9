namespace Pondrel.Game.Framework;

/// <summary>The kinds of a mission-track item, by the values the stage tables store; the last three are list entries only.</summary>
public enum MisionItemType
{
    Empty = 0,
    Theme = 1,
    Coin = 2,
    Gift = 3,
    Shuffle = 4,
    Hit = 5,
    Back = 6,
    Atlas = 7,
    SafeBox = -1,
    SeasonTab = -2,
}
