namespace Pondrel.Game.Events;

/// <summary>One reward row of an event: due after <see cref="Level"/> (a box number for collected events).</summary>
public record struct RewardData
{
    public int Level;
    public int Coin;
    public int Hint;
    public int Back;
    public int Shuffle;
    public int ThemeAll;
    /// <summary>Fragment numbers (1 to 25) of the event's prize picture; never null.</summary>
    public int[] ThemeItems;
    public int ThemeRand;
    public int ReservedReward1;
    public int ReservedReward2;
    public int ReservedReward3;
    /// <summary>Coins and nothing else; a coin-only reward is paid without the reward pop-up.</summary>
    public bool IsOnlyCoin;

    public RewardData(int level, int coin, int hint, int back, int shuffle, int themeAll, int[]? themeItems,
        int themeRand, int reservedReward1, int reservedReward2, int reservedReward3)
    {
        Level = level;
        Coin = coin;
        Hint = hint;
        Back = back;
        Shuffle = shuffle;
        ThemeAll = themeAll;
        ThemeItems = themeItems ?? Array.Empty<int>();
        ThemeRand = themeRand;
        ReservedReward1 = reservedReward1;
        ReservedReward2 = reservedReward2;
        ReservedReward3 = reservedReward3;
        IsOnlyCoin = coin >= 1 && hint == 0 && back == 0 && shuffle == 0 && themeAll == 0 && themeRand == 0
            && reservedReward1 == 0 && reservedReward2 == 0 && reservedReward3 == 0 && ThemeItems.Length == 0;
    }
}
