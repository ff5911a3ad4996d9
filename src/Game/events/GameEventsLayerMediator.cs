using Pondrel.Game.EventGames;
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

    public GameEventsLayerMediator(GameEventsLayer view) : base(NAME, view.Node) => mGameEventsLayer = view;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM,
        ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM,
        ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_REFRESH_LANGUAGE,
        ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH,
        ApplicationFacade.CMD_PLAY_MAIN,
        ApplicationFacade.CMD_ATTGIFT_RECIEVED,
    };

    public override void HandleNotification(INotification n)
    {
        // A view left behind in a discarded scene answers nothing.
        if (mGameEventsLayer.IsDestroyed || mGameEventsLayer.Node.Scene != Pondrel.Engine.Scene.Current) return;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_PLAY_MAIN:
                GameEventsRun.mInstance?.CheckEventUnlock(null, false);
                GameGiftbagRun.mInstance?.CheckGiftbagUnlock(false);
                break;
            case ApplicationFacade.CMD_ATTGIFT_RECIEVED: mGameEventsLayer.RefreshATTGift(); break;
            case ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM: mGameEventsLayer.OnOpenSetMoveUI(); break;
            case ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM: mGameEventsLayer.OnCloseSetMoveUI(); break;
            case ApplicationFacade.CMD_COIN_REFRESH: mGameEventsLayer.SetCoin(GameGlobalDataModel.GetInstance().MyCoins); break;
            case ApplicationFacade.CMD_REFRESH_LANGUAGE: mGameEventsLayer.RefreshLanguage(); break;
            case ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN:
                if (!IsBackWithoutProgress(n.Body)) GameEventsRun.mInstance?.RefreshEventProgress(EventGameDataModel.GetInstance().CurconfigID);
                break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH: mGameEventsLayer.RefreshCloudData(); break;
        }
    }

    // The body is optional: none, or another number, is a return after progress.
    private static bool IsBackWithoutProgress(object? body) => body switch
    {
        int i => i == BackWithoutProgress,
        string s => s.Trim() == "1",
        _ => false,
    };
}
