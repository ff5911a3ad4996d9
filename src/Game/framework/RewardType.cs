/*
 * Numbers the event reward kinds explicitly, so reordering the names changes no value; an unset
 * field reads as Coin.
 */
namespace Pondrel.Game.Framework;

/// <summary>The kinds of event reward.</summary>
public enum RewardType
{
    Coin = 0,
    Hint = 1,
    Back = 2,
    Shuffle = 3,
    ThemeAll = 4,
    ThemeItem = 5,
    ThemeRand = 6,
    ReservedReward1 = 7,
    ReservedReward2 = 8,
    ReservedReward3 = 9,
    LevelUp = 10,
    Purchase = 11,
    Atlas = 12,
}
