using Pondrel.Engine;
using Pondrel.Game.EventGames;

namespace Pondrel.Game.Model;

/// <summary>What a shop row sells.</summary>
public enum ShopItemType : byte { Null = 0, NoADS = 1, Coins = 2, Booster = 3, Subscribe = 4 }
/// <summary>Whether a shop row is on sale for a time only.</summary>
public enum LimitType : byte { Null = 0, NoLimit = 1, TimeLimit = 2 }

/// <summary>One product row of the shop tables (the shop builds them; the player state publishes them).</summary>
public sealed class ShopItemInfo
{
    public int ID;
    public ShopItemType ItemType;
    public int Reward;
    /// <summary>The price text; the table's default until the store reports one.</summary>
    public string DefPrice = "";
    public LimitType LType;
    public float LimitTime;
    public int GroupSort;
    public int GroupIndex_1;
    public int GroupIndex_2;
    public int SortIndex;
    public List<string> Info = new();
    public string IapKey = "";
    public bool IfShow;
    public Node? ItemObj;
    public int RewardExtra;
}
