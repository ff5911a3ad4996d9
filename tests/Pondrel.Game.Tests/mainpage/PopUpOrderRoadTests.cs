using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>
/// One pop-up at a time on the real road from a fresh start: a form that would open while another form, a tutorial
/// mask or a system sheet is up waits, the earlier one keeps the pointer, and the back key closes the top one.
/// </summary>
[Collection("GameState")]
public sealed class PopUpOrderRoadTests
{
    private static GameGlobalDataModel Model => WholeGameRig.Model;

    private static WholeGameRig StartBuying() => WholeGameRig.Fresh(dir =>
    {
        Directory.CreateDirectory(Path.Combine(dir, "NativeSdk"));
        File.WriteAllText(Path.Combine(dir, "NativeSdk", "store.json"), "{\"answer\": \"buy\"}");
    });

    /// <summary>Wins level 1 and goes home, where the beginner pack is the first home pop-up.</summary>
    private static void FirstWinThenHome(WholeGameRig game)
    {
        game.WinLevel();
        game.SettleWinForm();
        game.Tap("HomeBt");
        game.Until(() => game.IsShowing(GameShopPackLayer.NAME), "the beginner pack at home");
        game.Seconds(1f);
    }

    [Fact]
    public void The_bought_packs_reward_keeps_the_screen_until_its_OK_and_the_next_home_pop_up_waits_for_it()
    {
        using var game = StartBuying();
        FirstWinThenHome(game);
        Assert.NotEmpty(Model.MainPopLayerCheckDir);
        int coins = Model.MyCoins;

        game.Tap("Buy");
        game.Until(() => game.IsShowing(GameGetCoinLayer.NAME) && !game.IsShowing("GamePurchaseLoading"), "the pack's reward");
        for (int i = 0; i < 6; i++)
        {
            game.Seconds(0.5f);
            Assert.Equal(new[] { GameGetCoinLayer.NAME }, game.PopUpNames());
        }
        var reward = WholeGameRig.Forms.GetCachedForm(GameGetCoinLayer.NAME)!.Node;
        var amount = SceneHelper.FindTheChildNode(reward, "Coins")!;
        Assert.True(amount.ActiveInHierarchy);
        Assert.Equal(Model.ShopItemDic[8].Reward.ToString(), amount.GetComponent<Text>()!.Value);
        Assert.Equal(coins + Model.ShopItemDic[8].Reward, Model.MyCoins);

        // Its OK takes the tap: the reward goes, and only then the next home pop-up comes.
        game.Tap(SceneHelper.FindTheChildNode(reward, "GetBt")!);
        game.Until(() => !game.IsShowing(GameGetCoinLayer.NAME), "the reward to go");
        game.Until(() => game.PopUpNames().Count == 1, "the next home pop-up");
        var next = Assert.Single(game.PopUpNames());
        Assert.True(Model.mHomeIfHavePop);

        // The back key closes the one on top, and the queue goes on to the next.
        game.Back();
        game.Until(() => !game.PopUpNames().Contains(next), $"{next} to close with the back key");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_home_pop_up_asked_for_while_the_sign_in_sheet_is_up_waits_for_the_sheet()
    {
        using var game = StartBuying();
        FirstWinThenHome(game);
        game.CloseHomePopUps();

        game.Tap("CloudDataBt");
        game.Until(() => game.IsShowing(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER), "the cloud sign-in");
        game.Seconds(1f);
        game.Tap("Facebook");
        game.Until(() => game.Sdk.Accounts.Dialog is { IsClosed: false }, "the sign-in sheet");
        // Something asks for a home pop-up meanwhile, as the storage check does.
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, GameMainPopIds.StorageFull);
        ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_MAIN_POP_CHECK);
        game.Seconds(2f);
        Assert.False(game.IsShowing(GameDef.UILAYER_GAMEDELETEUNUSELAYER), "a home pop-up opened behind the sign-in sheet");

        game.Sdk.Accounts.Dialog!.Choose(Pondrel.NativeSdk.SignInDialogOverlay.CancelTarget);
        // The refused sign-in says so first; the waiting pop-up comes after it.
        game.Until(() => game.IsShowing(GameDef.UILAYER_GAMECLOUDDATASYNCERRORLAYER), "the sign-in's failure");
        game.Seconds(1f);
        Assert.False(game.IsShowing(GameDef.UILAYER_GAMEDELETEUNUSELAYER));
        game.Back();
        game.Until(() => game.IsShowing(GameDef.UILAYER_GAMEDELETEUNUSELAYER), "the waiting pop-up once the sheet is down");
        // This advice answers only its buttons (the back key is swallowed there): its X closes it.
        game.Tap(SceneHelper.FindTheChildNode(WholeGameRig.Forms.GetCachedForm(GameDef.UILAYER_GAMEDELETEUNUSELAYER)!.Node, "CloseBt")!);
        game.Until(() => !game.IsShowing(GameDef.UILAYER_GAMEDELETEUNUSELAYER), "the advice to close");
    }

    /// <summary>The shop tab, its first coin pack bought, and the reward it brings looked at.</summary>
    private static void BuyCoinsInTheShop(WholeGameRig game)
    {
        game.Tap("ShopBt");
        game.Seconds(1f);
        // The coin rows lie at the foot of the list: the player scrolls down to them.
        var buy = game.Host.FindActive("Item2/ItemRoot/Buy");
        for (int i = 0; i < 8 && HeadlessDriving.ScreenCentre(buy).Y < 300; i++)
        {
            game.Host.Drag("ShopScrollView", new System.Numerics.Vector2(0, 600), 12);
            game.Seconds(1f);
        }
        game.Tap(buy);
        game.Until(() => game.IsShowing(GameGetCoinLayer.NAME) && !game.IsShowing("GamePurchaseLoading"), "the coins' reward");
        game.Seconds(1.5f);
    }

    [Fact]
    public void The_cloud_offer_after_buying_coins_waits_for_the_home_tab_when_the_player_moved_on()
    {
        using var game = StartBuying();
        FirstWinThenHome(game);
        game.CloseHomePopUps();
        BuyCoinsInTheShop(game);
        game.Tap("GetBt");
        game.Until(() => !game.IsShowing(GameGetCoinLayer.NAME), "the reward to go");
        game.Seconds(2f);
        Assert.False(game.IsShowing(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER), "the cloud sign-in opened over the shop tab");
        game.Tap("ThemeBt");
        Assert.Equal(GameMainLayer.ThemeTab, WholeGameRig.Find<GameMainLayer>()!.CurIndex);
        game.Seconds(3f);
        Assert.False(game.IsShowing(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER), "the cloud sign-in opened over the themes tab");
        Assert.Empty(game.PopUpNames());

        game.Tap("HomeBt");
        game.Until(() => game.IsShowing(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER), "the cloud offer on the home tab");
        game.Seconds(1f);
        game.Back();
        game.Until(() => !game.IsShowing(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER), "the cloud offer to close with the back key");
    }

    [Fact]
    public void Once_the_coin_reward_has_faded_out_the_tabs_take_taps_while_its_coins_fly()
    {
        using var game = StartBuying();
        FirstWinThenHome(game);
        game.CloseHomePopUps();
        BuyCoinsInTheShop(game);
        game.Tap("GetBt");
        game.Seconds(0.4f);
        Assert.Empty(game.PopUpNames());

        game.Tap("ThemeBt");
        Assert.Equal(GameMainLayer.ThemeTab, WholeGameRig.Find<GameMainLayer>()!.CurIndex);
        // The back key is the tab's again, not the faded reward's: it goes home.
        game.Back();
        game.Seconds(0.5f);
        Assert.Equal(GameMainLayer.HomeTab, WholeGameRig.Find<GameMainLayer>()!.CurIndex);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_closes_the_new_pictures_notice_where_the_player_is_and_the_home_queue_goes_on(bool banner)
    {
        // Past level 5 the picture pack the content host serves arrives as new, and home says so.
        using var game = new WholeGameRig(banner, playerLevel: 10);
        game.Until(() => WholeGameRig.Model.IfLoadAllSuc && WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null, "the main page");
        game.Until(() =>
        {
            var top = WholeGameRig.PopUps().LastOrDefault();
            if (top is GameNewImageUpdateLayer) return true;
            // The loading screen goes by itself; what pops up before the notice is closed.
            if (top is { } form && form is not GameLoadingLayer) game.Close(form);
            return false;
        }, "the new pictures notice");
        game.Seconds(1f);

        game.Backend.PressBack();
        game.Seconds(1f);
        Assert.Null(WholeGameRig.Shown<GameNewImageUpdateLayer>(GameNewImageUpdateLayer.NAME));
        Assert.Equal(GameMainLayer.HomeTab, WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN)!.CurIndex);
        Assert.Null(WholeGameRig.Shown<GameMainPageShowThemeLayer>(GameDef.UILAYER_GAMEMAINPAGESHOWTHEMELAYER));
        // The queue goes on to the next home pop-up, and the notice does not come back.
        game.Until(() => WholeGameRig.PopUps().Count > 0, "the next home pop-up");
        game.DismissPopUps();
        Assert.Null(WholeGameRig.Shown<GameNewImageUpdateLayer>(GameNewImageUpdateLayer.NAME));
    }

    [Fact]
    public void After_the_sixth_win_the_cloud_prompt_waits_for_the_win_forms_own_pop_ups_and_each_closes_on_top()
    {
        using var game = StartBuying();
        for (int level = 1; level <= 5; level++)
        {
            game.WinLevel();
            game.SettleWinForm();
            game.Tap("ContinueBt");
        }
        game.WinLevel();
        var seen = new List<string>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int onTop = 0;
        string? top = null;
        while (clock.Elapsed.TotalSeconds < 40 && !(seen.Contains(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER) && WholeGameRig.WinFormFree))
        {
            game.Frames(10);
            var shown = game.PopUpNames().Where(n => n != GamePlayLayer.WinForm).ToList();
            Assert.True(shown.Count <= 1, "pop-ups over one another: " + string.Join(", ", shown));
            foreach (var n in shown) if (!seen.Contains(n)) seen.Add(n);
            string? now = shown.SingleOrDefault();
            onTop = now == top ? onTop + 10 : 0;
            top = now;
            // Each pop-up is looked at for a second and a half, then closed (the back key, or a tap on the cup).
            if ((now != null || Scene.Current.SheetOverScene) && onTop >= 90)
            {
                game.CloseTopPopUp();
                onTop = 0;
            }
        }
        Assert.Contains(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER, seen);
        Assert.True(WholeGameRig.WinFormFree, $"the level-won form did not come free after {string.Join(", ", seen)}");
        Assert.False(Model.mIfGameOverPop);
    }
}
