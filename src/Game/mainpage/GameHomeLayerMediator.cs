/*
 * Turns application notices into calls on one GameHomeLayer, registered together in the
 * constructor; the class keeps no state of its own. Many handlers forward straight to a home
 * method, while the lambdas supply an argument or add a second step. Player data is read from the
 * shared GameGlobalDataModel when a notice arrives, so a sender must update the model before it
 * notifies. The HomePop notices open entries of the main page's pop-up queue, which skips an entry
 * when nothing listens for its notice.
 */
using Pondrel.Game.Events;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>The home tab's notifications: coins, level, play, language, cloud, purchases, the entrances and the queue's openers.</summary>
public sealed class GameHomeLayerMediator : Mediator
{
    public const string NAME = nameof(GameHomeLayerMediator);

    public GameHomeLayerMediator(GameHomeLayer home) : base(NAME, home)
    {
        On(ApplicationFacade.MoveoutTopandbottom, home.OnOpenSetMoveUI);
        On(ApplicationFacade.MovebackTopandbottom, home.OnCloseSetMoveUI);
        On(ApplicationFacade.HideCoinPlus, home.HideCoinPlus);
        On(ApplicationFacade.ShowCoinPlus, home.ShowCoinPlus);
        On(ApplicationFacade.CoinRefresh, () => home.SetCoin(Model.MyCoins));
        On(ApplicationFacade.PlayMain, () =>
        {
            home.SetLevel();
            home.InitGDPR();
            // The wheel is set up only above level 4: at CurLevel 4 this call is skipped, at 5 it
            // runs.
            if (Model.CurLevel > 4) home.InitTurnTable();
        });
        On(ApplicationFacade.LoadingToGameplay, home.LoadingToGamePlay);
        On(ApplicationFacade.RefreshLanguage, () =>
        {
            // GameLanguageLayer sends this notice after the new texts are loaded, so what is
            // redrawn here can already read them.
            home.RefreshLauguage();
            home.RefreshLeftContent(GameHomeLayer.AttGiftId);
        });
        On(ApplicationFacade.CloudSignInSuc, () => home.ShowCloud(false));
        On(ApplicationFacade.CloudSignOut, () => home.ShowCloud(true));
        On(ApplicationFacade.CloudDataRefresh, home.RefreshCloudData);
        On(ApplicationFacade.ShopPurchaseSuc, (int id) =>
        {
            home.ShopPurchaseSuc(id);
            // Purchase 16 is also passed to the gift-bag run, and is dropped there when no run
            // exists; a piggy bank purchase rebuilds the daily entrance instead.
            if (id == 16) GameGiftbagRun.mInstance?.GiftBagPurchaseSuc(16);
            else if (id == GameHomeLayer.PiggyBankId) home.InitDaily();
        });
        On(ApplicationFacade.HomePopShoppack, home.PackClickFunc);
        On(ApplicationFacade.ShopPackCountdownOver, home.PackCountdownOver);
        On(ApplicationFacade.ShopPackCountdownPermanentOver, home.PackCountdownOver);
        On(ApplicationFacade.RefreshPigpack, () => home.RefreshRightContent(GameHomeLayer.PiggyBankId));
        On(ApplicationFacade.PigPackCountdownOver, (int id) =>
        {
            home.PackCountdownOver(id);
            home.InitDaily();
        });
        On(ApplicationFacade.HomePopCloudsync, home.PopCloudSync);
        // Three notices share one handler, since each can change what the daily task entrance
        // shows.
        On([ApplicationFacade.DailytaskProgresupdate, ApplicationFacade.DailytaskAllfinished, ApplicationFacade.DailytaskNewday],
            () => home.RefreshRightContent(GameHomeLayer.DailyTaskId));
        On(ApplicationFacade.HomePopDailytask, home.DailyTaskClick);
        On(ApplicationFacade.SpinAllfinish, () => home.RefreshLeftContent(GameHomeLayer.TurntableId));
        On(ApplicationFacade.HomePopTurntable, home.TurntableFunc);
        On(ApplicationFacade.HomePopSubscribecoin, home.PopSubscribeCoin);
        On(ApplicationFacade.HomePopBuyvip, home.VipClickFunc);
        On(ApplicationFacade.AttgiftRecieved, () => home.RefreshLeftContent(GameHomeLayer.AttGiftId));
        On(ApplicationFacade.HomePopIdfasuc, home.PopIDFAGift);
        On(ApplicationFacade.HomePopGdpr, GameHomeLayer.PopGDPR);
        // The score travels with the notice, but the config id is read on arrival; without an
        // events run nothing plays.
        On(ApplicationFacade.HomeShowcollectanim, (int score) =>
            GameEventsRun.mInstance?.ReturnHomeAnima(EventGameDataModel.GetInstance().CurconfigID, score));
        On(ApplicationFacade.ShowEventGiftPag, home.ShowEventGiftEntrace);
        On(ApplicationFacade.GiftpagVedioSuc, () =>
        {
            if (GameGiftbagRun.mInstance != null) GameGiftbagRun.mInstance.mCurWatchVideoSuc = true;
        });
        On(ApplicationFacade.RefreshRightContent, home.RefreshRightContent);
        On(ApplicationFacade.RefreshLeftContent, home.RefreshLeftContent);
    }

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
}
