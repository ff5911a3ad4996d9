using Pondrel.Engine;

namespace Pondrel.Game.Model;

/// <summary>
/// The subscription model's notifications: the free-revive mark of the running play context is set by a
/// video revive and cleared when that level is lost, replayed or skipped; a restored cloud save re-applies
/// the subscription.
/// </summary>
public sealed class GameSubscribeDataMediator : Mediator
{
    public const string NAME = "GameSubscribeDataMediator";

    public GameSubscribeDataMediator(GameSubscribeDataModel model) : base(NAME)
    {
        On(
            [
                ApplicationFacade.GameplayFail, ApplicationFacade.GameplayPauseReplay,
                ApplicationFacade.GameplayCoinSkip, ApplicationFacade.GamefailCoinSkip,
                ApplicationFacade.EventgameFail, ApplicationFacade.EventgameReplay,
                ApplicationFacade.EventgameFailSkip, ApplicationFacade.EventgameSkiplevel,
            ],
            () => model.UpdateReviveRecord(ModelHooks.PlayContextId(), false));
        On(ApplicationFacade.VedioRevive, () => model.UpdateReviveRecord(ModelHooks.PlayContextId(), true));
        On(ApplicationFacade.CloudDataRefreshFirst, model.CloudRefresh);
        On(ApplicationFacade.GameLoadSuc, () => Log.Info("purchase----------GameLoaded"));
    }
}
