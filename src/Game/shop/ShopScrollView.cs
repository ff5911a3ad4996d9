using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The shop tab's product list. It publishes its parsed catalogue as the player state's shop items.</summary>
[TemplateComponent]
public partial class ShopScrollView : Component
{
    /// <summary>The list has started: the loading screen may stop waiting for it.</summary>
    protected override void Start() => GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[0] = true;

    public enum ShopItemType : byte { Null = 0, NoADS = 1, Coins = 2, Booster = 3, Subscribe = 4 }
    public enum LimitType : byte { Null = 0, NoLimit = 1, TimeLimit = 2 }

    /// <summary>One product row of the shop tables.</summary>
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
        public object? ItemObj;
        public int RewardExtra;
    }
}
