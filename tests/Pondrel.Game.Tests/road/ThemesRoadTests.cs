using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The themes and pictures tab as a player with coins uses it: a theme sold for coins unlocked through its offer
/// and chosen behind the board, a picture sold for coins unlocked and in play.
/// </summary>
[Collection("GameState")]
public sealed class ThemesRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_theme_and_a_picture_are_bought_with_coins_and_chosen(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with
        {
            PlayerLevel = 12,
            Prepare = () => GameStateSandbox.Store.SetIntForKey(GameDef.MYCOIN, 20000),
        });
        var model = PlayerRoad.Model;
        road.ToMainPage();
        road.Tab(GameMainLayer.ThemeTab);
        road.Game.DismissPopUps();
        var collection = WholeGameRig.Find<GameThemeAndImageLayer>()!;
        road.Tap("ThemeScBt", collection);
        road.Game.Seconds(1f);
        var themes = collection.ThemeList!;

        road.Step("a theme sold for coins");
        var locked = SlotShowing(road, themes.Node, "LockType1");
        var bought = BuyWithCoins(road, WholeGameRig.Part(locked, "Click"), "GameCoinThemeLayer", () => model.GetUnlockTheme());

        road.Step("the bought theme chosen");
        int id = themes.mAllThemeItemDic.Keys.First(k => ThemeKey(k) == bought);
        if (model.ThemeIndex != id)
        {
            var slot = SlotOf(themes, id) ?? throw new InvalidOperationException($"The theme {id} has no slot on screen.");
            road.Tap(WholeGameRig.Part(slot, "Click"));
            road.Settled(2f);
        }
        Assert.Equal(id, model.ThemeIndex);
        Assert.True(themes.mAllThemeItemDic[id].IfSelect);

        road.Step("the pictures' side");
        road.Tap("ImageScBt", collection);
        road.Game.Seconds(1f);
        road.Game.DismissPopUps();
        road.AssertOnTop(WholeGameRig.Find<GameMainLayer>()!);
        road.Settled();

        road.Step("a picture sold for coins");
        var card = SlotShowing(road, collection.ImageList!.Node, "LockType1", "LockBt");
        var boughtPicture = BuyWithCoins(road, WholeGameRig.Part(card, "LockBt"), "GameCoinImageLayer", () => model.GetUnlockImageAsset());
        // A picture bought is in play at once.
        Assert.Contains(boughtPicture, model.GetSelectImage());
    }

    /// <summary>
    /// Taps a locked item, takes the coin offer on top, closes what the unlock brings, and sees one item more owned
    /// for the offer's price; returns the new item.
    /// </summary>
    private static string BuyWithCoins(PlayerRoad road, Node locked, string offerForm, Func<List<string>> owned)
    {
        var model = PlayerRoad.Model;
        var before = owned().ToHashSet();
        int coins = model.MyCoins;
        road.Tap(locked);
        var offer = road.OnTop(offerForm);
        int price = ((CoinUnlockPopUp)offer).UnlockCoin;
        road.Tap("YesBt", offer);
        road.Game.Until(() => offer.IsDestroyed || !offer.Node.ActiveInHierarchy, $"{offerForm} to go");
        road.Game.Seconds(1f);
        // What the unlock brings (its news) is closed on top.
        for (int i = 0; i < 3 && PlayerRoad.TopPopUp() is { } news; i++) road.BackCloses(news);
        road.Settled(2f);
        var bought = owned().Except(before).ToList();
        Assert.True(bought.Count == 1, $"[{road.Variant.Name}] the unlock owned {bought.Count} new items.");
        Assert.Equal(coins - price, model.MyCoins);
        return bought[0];
    }

    private static string ThemeKey(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A theme slot on screen whose mark of that name shows, the list scrolled to it if need be.</summary>
    private static Node SlotShowing(PlayerRoad road, Node list, string mark, string button = "Click")
    {
        for (int i = 0; i < 8; i++)
        {
            var found = list.SelfAndDescendants().FirstOrDefault(slot => slot.FindDirect(button) is { ActiveInHierarchy: true } click && Reachable(click)
                && slot.SelfAndDescendants().Any(n => n.Name == mark && n.ActiveInHierarchy));
            if (found != null) return found;
            road.Game.Host.Drag(list, new System.Numerics.Vector2(0, 500), 12);
            road.Game.Seconds(1f);
        }
        throw new InvalidOperationException($"No theme slot on screen shows {mark}.");
    }

    private static bool Reachable(Node node) =>
        EventSystem.Current?.Raycast(HeadlessDriving.ScreenCentre(node)) is { } hit && (hit == node || hit.IsChildOf(node));

    /// <summary>The slot drawn for theme <paramref name="id"/>, if its row is on screen.</summary>
    private static Node? SlotOf(ThemeScrollView themes, int id)
    {
        int index = themes.mAllThemeItemDic.IndexOf(id);
        if (index < 0) return null;
        int row = index / ThemeScrollView.PerRow * 2;
        var rowNode = themes.Node.SelfAndDescendants().FirstOrDefault(n => n.Name == row.ToString(System.Globalization.CultureInfo.InvariantCulture) && n.ActiveInHierarchy
            && n.Find("ContentRoot") != null);
        return rowNode?.Find("ContentRoot")?.GetChild(index % ThemeScrollView.PerRow);
    }
}
