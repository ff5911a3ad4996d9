namespace Pondrel.Game;

/// <summary>The missions tab's link to the notifications: the track follows the stars, the tab, the language and downloads.</summary>
public sealed class GameMissionLayerMediator : Mediator
{
    public const string NAME = nameof(GameMissionLayerMediator);
    private readonly GameMissionLayer? _gameMissionLayer;

    public GameMissionLayerMediator(GameMissionLayer? layer = null) : base(NAME, layer) => _gameMissionLayer = layer;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_REFRESH_LANGUAGE, ApplicationFacade.CMD_MAIN_NODE_ACTIVE, ApplicationFacade.CMD_STAR_CHANGE,
        ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH,
    };

    public override void HandleNotification(INotification notification)
    {
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_REFRESH_LANGUAGE: _gameMissionLayer?.ReFreshLanguage(); break;
            case ApplicationFacade.CMD_MAIN_NODE_ACTIVE:
                if (notification.BodyAsInt() == GameMainLayer.MissionTab) _gameMissionLayer?.EnterScrollView();
                break;
            case ApplicationFacade.CMD_STAR_CHANGE: _gameMissionLayer?.UpdateProgress(); break;
            case ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH:
                // The model first, so the rebuilt list sees the stages that just arrived.
                MissionDataModel.GetInstance().DownloadSucRefresh();
                _gameMissionLayer?.ResetScrollView();
                break;
        }
    }
}
