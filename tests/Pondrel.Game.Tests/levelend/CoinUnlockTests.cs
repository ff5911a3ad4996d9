/*
 * Covers the two forms that sell a picture set or a theme for coins, both driven through their
 * common type CoinUnlockPopUp. With enough coins a form charges and unlocks, in an order that
 * differs between the two. Short of coins it closes and leads to the shop, by commands to the shop
 * tab on the main page or as a pop-up elsewhere. The tests read the order from the notifications
 * RewardRig records, and the result from the shared model.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class CoinUnlockTests
{
    private const string Shop = GameDef.UILAYER_GAMEMAINPAGESHOWSHOPLAYER;

    /// <summary>
    /// Fills in what both forms need before they show: the id to unlock, its price and a fixed
    /// ABIndex of 1.
    /// </summary>
    private static CoinUnlockPopUp Open(RewardRig rig, string name, int id, int price) =>
        rig.Open<CoinUnlockPopUp>(name, f => (f.UnlockIndex, f.UnlockCoin, f.ABIndex) = (id, price, 1));

    /// <summary>
    /// A price of 0 takes the same path as a real one: the charge is still sent, as
    /// "CMD_COIN_CHANGE 0", and the unlock follows.
    /// </summary>
    [Theory]
    [InlineData(300, 300)]
    [InlineData(0, 0)]
    public void Enough_coins_buy_a_picture_charging_before_the_unlock_and_a_second_tap_does_nothing(int coins, int price)
    {
        using var rig = new RewardRig(coins);
        var form = Open(rig, GameCoinImageLayer.NAME, 3, price);
        rig.Seconds(0.5f);
        form.BuyFunc();
        form.BuyFunc(); // during the exit

        Assert.Equal(new[] { $"CMD_COIN_CHANGE {-price}", "CMD_COIN_REFRESH", "CMD_IMAGE_UNLOCK 3" }, rig.SentWithBodies);
        // One report with id 5 and the picture's id, although BuyFunc ran twice.
        Assert.Equal(new[] { (5, (object?)3) }, rig.Analytics);
        Assert.Equal(0, RewardRig.Model.MyCoins);
        rig.Seconds(0.5f);
        Assert.False(rig.IsOpen(GameCoinImageLayer.NAME));
        Assert.Empty(rig.Forms.Errors);
    }

    [Fact]
    public void A_bought_theme_is_unlocked_and_worn_before_it_is_charged()
    {
        using var rig = new RewardRig(coins: 500);
        var form = Open(rig, GameCoinThemeLayer.NAME, 2, 500);
        rig.Seconds(0.5f);
        rig.Tap("YesBt");
        rig.Tap("YesBt");
        rig.Frames(2);

        // The reverse of the picture's order: here the charge comes after the unlock and the
        // change. The whole list is compared, so a purchase made by the second tap would show up
        // as extra entries.
        Assert.Equal(new[] { "CMD_THEME_UNLOCK 2", "CMD_THEME_CHANGE 2", "CMD_COIN_CHANGE -500", "CMD_COIN_REFRESH" }, rig.SentWithBodies);
        Assert.Contains("2", RewardRig.Model.GetUnlockTheme());
        Assert.Equal(2, RewardRig.Model.ThemeIndex);
        Assert.Equal(0, RewardRig.Model.MyCoins);
        // Unlike a picture, a theme sends no report.
        Assert.Empty(rig.Analytics);
    }

    [Theory]
    [InlineData(GameCoinImageLayer.NAME, true)]
    [InlineData(GameCoinImageLayer.NAME, false)]
    [InlineData(GameCoinThemeLayer.NAME, true)]
    [InlineData(GameCoinThemeLayer.NAME, false)]
    public void Short_of_coins_the_form_goes_and_the_shop_opens_on_its_coin_packs(string name, bool home)
    {
        using var rig = new RewardRig(coins: 299, home: home);
        var shop = rig.Forms.StandIn<GameMainPageShowShopLayer>(Shop);
        var form = Open(rig, name, 2, 300);
        rig.Seconds(0.5f);
        form.BuyFunc();
        rig.Seconds(0.5f);

        if (home)
            Assert.Equal(new[] { ApplicationFacade.CMD_TO_MAIN_SHOP, ApplicationFacade.CMD_SHOP_NOMORECOINSTIP, ApplicationFacade.CMD_SHOP_SCROLLTO_COIN }, rig.Sent);
        else
        {
            // The shop pop-up shows its own tip for this index.
            Assert.Equal(ApplicationFacade.CMD_SHOP_SCROLLTO_COIN, rig.Sent.First());
            Assert.DoesNotContain(ApplicationFacade.CMD_TO_MAIN_SHOP, rig.Sent);
            Assert.Equal(CoinUnlockPopUp.ShopIndex, shop.ShowIndex);
        }
        // On the main page the shop is a tab reached by command, so the pop-up must stay closed
        // there; elsewhere the pop-up is the only way in.
        Assert.Equal(!home, rig.IsOpen(Shop));
        Assert.False(rig.IsOpen(name));
        Assert.Equal(299, RewardRig.Model.MyCoins);
        Assert.DoesNotContain("2", RewardRig.Model.GetUnlockTheme());
    }

    [Fact]
    public void The_picture_offer_shows_the_set_and_its_price_and_closes_when_a_subscription_is_bought()
    {
        using var rig = new RewardRig(coins: 1000);
        RewardRig.Model.ImageAssetConfig = CSVTable.CreateTable("ImageAssetConfig", "ID,ImageID,Name_EN\nrow,picture id,name\n5,3,Sweets\n");
        var form = Open(rig, GameCoinImageLayer.NAME, 3, 300);
        // The name is looked up by the ImageID column, not by ID: the form was opened for 3, and
        // that row has ID 5.
        Assert.Equal("Sweets", RewardRig.TextOf(form, "Title"));
        Assert.Equal("Unlock this picture set for <color=#E08A00>300</color> coins?", RewardRig.TextOf(form, "Tip"));
        Assert.Equal("atlas_icon_3", RewardRig.Find(form, "Icon")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.False(RewardRig.Find(form, "SubscribeItem")!.ActiveSelf);

        RewardRig.Facade.SendNotification(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 5);
        rig.Seconds(0.5f);
        Assert.True(rig.IsOpen(GameCoinImageLayer.NAME));
        // Purchase 5 left the offer open, while 14, a subscription, closes it. Nothing may be sent
        // on the way, so the set is neither charged nor unlocked by this form.
        RewardRig.Facade.SendNotification(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 14);
        rig.Seconds(0.5f);
        Assert.False(rig.IsOpen(GameCoinImageLayer.NAME));
        Assert.Empty(rig.Sent);
        Assert.Null(RewardRig.Facade.RetrieveMediator(GameCoinImageLayerMediator.NAME));
    }
}
