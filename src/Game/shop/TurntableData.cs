using Pondrel.Game.Framework;

namespace Pondrel.Game.Shop;

/// <summary>One slot of a lucky wheel, copied by value.</summary>
public struct TurntableData
{
    public TurntableType tableType;
    /// <summary>The slot's position on its wheel, from 0.</summary>
    public int index;
    /// <summary>Free wheel only: the reward row the slot pays from, 0 to 6.</summary>
    public int level;
    public RewardType rewardType;
    /// <summary>Free wheel only: how often the slot was won today.</summary>
    public int count;

    public TurntableData(TurntableType tableType, int index, int level, RewardType rewardType, int count)
    {
        this.tableType = tableType;
        this.index = index;
        this.level = level;
        this.rewardType = rewardType;
        this.count = count;
    }

    /// <summary>Coins for a coin slot, a booster count for a booster slot; -1 for the two special free slots.</summary>
    public readonly int GetValue()
    {
        if (index > GameTurntableLayerDataModel.NON_SPECIAL_COUNT - 1) return -1;
        return tableType == TurntableType.Pay
            ? GameTurntableLayerDataModel.PayTable_RewardData[index]
            : GameTurntableLayerDataModel.FreeTable_RewardData[level][index];
    }

    public override readonly string ToString() => $"{tableType} slot {index}: level {level}, {rewardType}, won {count}";
}
