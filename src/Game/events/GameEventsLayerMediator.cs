using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>The events tab's notifications: the settings sliding over it, coins, language, the way back from an event level, cloud restores, unlocks and the tracking gift.</summary>
public sealed class GameEventsLayerMediator : Mediator
{
    public const string NAME = nameof(GameEventsLayerMediator);
    /// <summary>The "CMD_EVENTGAME_BACKTOMAIN" body of a return that changed no progress.</summary>
    public const int BackWithoutProgress = 1;

#pragma warning disable IDE1006
    public readonly GameEventsLayer mGameEventsLayer;
#pragma warning restore IDE1006

    public GameEventsLayerMediator(GameEventsLayer view) : base(NAME, view)
    {
        mGameEventsLayer = view;
        On(ApplicationFacade.PlayMain, () =>
        {
            GameEventsRun.mInstance?.CheckEventUnlock(null, false);
            GameGiftbagRun.mInstance?.CheckGiftbagUnlock(false);
        });
        On(ApplicationFacade.AttgiftRecieved, view.RefreshATTGift);
        On(ApplicationFacade.MoveoutTopandbottom, view.OnOpenSetMoveUI);
        On(ApplicationFacade.MovebackTopandbottom, view.OnCloseSetMoveUI);
        On(ApplicationFacade.CoinRefresh, () => view.SetCoin(GameGlobalDataModel.GetInstance().MyCoins));
        On(ApplicationFacade.RefreshLanguage, view.RefreshLanguage);
        // The body is optional: none, or another number, is a return after progress.
        On(ApplicationFacade.EventgameBacktomain, (int how) =>
        {
            if (how != BackWithoutProgress) GameEventsRun.mInstance?.RefreshEventProgress(EventGameDataModel.GetInstance().CurconfigID);
        });
        On(ApplicationFacade.CloudDataRefresh, view.RefreshCloudData);
    }
}
