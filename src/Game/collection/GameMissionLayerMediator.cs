using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Collection;

/// <summary>The missions tab's link to the notifications: stars, the tab, language, cloud restores, downloads and the season change.</summary>
public sealed class GameMissionLayerMediator : Mediator
{
    public const string NAME = nameof(GameMissionLayerMediator);
    private readonly GameMissionLayer? _gameMissionLayer;

    public GameMissionLayerMediator(GameMissionLayer? layer = null) : base(NAME, layer) => _gameMissionLayer = layer;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_REFRESH_LANGUAGE, ApplicationFacade.CMD_MISSION_CLOUD_REFRESH, ApplicationFacade.CMD_MAIN_NODE_ACTIVE,
        ApplicationFacade.CMD_STAR_CHANGE, ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH, ApplicationFacade.CMD_TO_MAIN_MISSION,
        ApplicationFacade.CMD_HOME_POP_NEWSEASON, ApplicationFacade.CMD_WAIT_NEW_SEASON_ANIM,
    };

    public override void HandleNotification(INotification notification)
    {
        var tab = _gameMissionLayer;
        // A tab left behind in a discarded scene answers nothing.
        if (tab != null && (tab.IsDestroyed || tab.Node.Scene != Scene.Current)) return;
        var list = tab?.MissionScroll;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_REFRESH_LANGUAGE: tab?.ReFreshLanguage(); break;
            case ApplicationFacade.CMD_MISSION_CLOUD_REFRESH:
                MissionDataModel.GetInstance().CloudSucRefresh();
                list?.CloudSync();
                break;
            case ApplicationFacade.CMD_MAIN_NODE_ACTIVE:
                if (notification.BodyAsInt() == MainTabs.Mission) list?.MissionScrollEnter();
                break;
            case ApplicationFacade.CMD_STAR_CHANGE: tab?.UpdateProgress(); break;
            case ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH:
                // The model first, so the season screen and the rebuilt list see the stages that just arrived.
                MissionDataModel.GetInstance().DownloadSucRefresh();
                list?.LoadedShowAnim();
                list?.DoloadSucRefresh();
                break;
            case ApplicationFacade.CMD_TO_MAIN_MISSION: list?.NewSeasonAnim(); break;
            case ApplicationFacade.CMD_HOME_POP_NEWSEASON: MissionDataModel.GetInstance().ShowNewSeasonAnim(); break;
            case ApplicationFacade.CMD_WAIT_NEW_SEASON_ANIM: list?.WaitForNewSeasonAnim(); break;
        }
    }
}
