using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The shop tab as a player buys from it with the stand-in's store answering "buy": a coin row and a booster row,
/// each purchase's reward on top with what it brings, its OK closing it, and the counters grown by the reward.
/// </summary>
[Collection("GameState")]
public sealed class ShopRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    private static readonly Action<string> StoreBuys = dir =>
    {
        Directory.CreateDirectory(Path.Combine(dir, "NativeSdk"));
        File.WriteAllText(Path.Combine(dir, "NativeSdk", "store.json"), "{\"answer\": \"buy\"}");
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_coin_row_and_a_booster_row_are_bought_and_their_rewards_counted(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with { PlayerLevel = 12, DataFolder = StoreBuys });
        var model = PlayerRoad.Model;
        road.ToMainPage();
        road.Tab(GameMainLayer.ShopTab);
        road.Game.DismissPopUps();
        var shop = WholeGameRig.Find<GameShopLayer>()!.List!;

        var coinRow = shop.Items.Values.First(i => i.ItemType == ShopItemType.Coins && i.ItemObj != null);
        int coins = model.MyCoins;
        road.Step($"buying the coin row {coinRow.ID}");
        var reward = Buy(road, coinRow);
        Assert.Equal(GameGetCoinLayer.FormatCoins(coinRow.Reward), WholeGameRig.Part(reward.Node, "CoinNum").GetComponent<Text>()!.Value);
        road.Tap("GetBt", reward);
        road.Game.Until(() => reward.IsDestroyed || !reward.Node.ActiveInHierarchy, "the reward to close");
        road.Settled(3f);
        Assert.Equal(coins + coinRow.Reward, model.MyCoins);

        // A booster row is paid with coins on the spot.
        var boosterRow = shop.Items.Values.FirstOrDefault(i => i.ID is >= ShopScrollView.FirstBoosterRow and <= ShopScrollView.LastBoosterRow && i.ItemObj != null);
        Assert.NotNull(boosterRow);
        int boosters = model.GamePropHit + model.GamePropShuffle + model.GamePropBack;
        coins = model.MyCoins;
        road.Step($"buying the booster row {boosterRow!.ID}");
        reward = Buy(road, boosterRow, GameGetPropLayer.NAME);
        road.BackCloses(reward);
        road.Settled(3f);
        Assert.Equal(boosters + boosterRow.Reward, model.GamePropHit + model.GamePropShuffle + model.GamePropBack);
        Assert.Equal(coins - int.Parse(boosterRow.DefPrice, System.Globalization.CultureInfo.InvariantCulture), model.MyCoins);
    }

    /// <summary>Scrolls the row into view, taps its price, and waits for the purchase's reward on top.</summary>
    private static BaseUIForm Buy(PlayerRoad road, ShopItemInfo row, string rewardForm = GameGetCoinLayer.NAME)
    {
        // A row out of view is not drawn: the list is scrolled towards it until its price shows.
        Node Price() => row.ItemObj!.Find("Buy") ?? row.ItemObj!.Find("ItemRoot")!;
        var view = road.Game.Host.FindActive("ShopScrollView");
        var frame = RectTransform.Of(view).WorldRect;
        for (int i = 0; i < 12 && !(Price().ActiveInHierarchy && frame.Contains(HeadlessDriving.ScreenCentre(Price()))); i++)
        {
            float towards = HeadlessDriving.ScreenCentre(Price()).Y > frame.Center.Y ? 1 : -1;
            road.Game.Host.Drag(view, new Vector2(0, -towards * 500), 12);
            road.Game.Seconds(1f);
        }
        var buy = Price();
        road.Tap(buy);
        road.Game.Until(() => road.Game.IsShowing(rewardForm) && !road.Game.IsShowing(GameDef.UILAYER_GAMEPURCHASEWAITING), "the purchase's reward");
        road.Game.Seconds(1.5f);
        return road.OnTop(rewardForm);
    }
}
