namespace Pondrel.Game;

/// <summary>The mission tab's link to the notifications: downloaded mission stages refresh the track.</summary>
public sealed class GameMissionLayerMediator : Mediator
{
    public const string NAME = nameof(GameMissionLayerMediator);

    public GameMissionLayerMediator(object? viewComponent = null) : base(NAME, viewComponent) { }

    /// <summary>Runs after the model refreshed, so the list can replay its loaded animation.</summary>
    public Action? MissionListRefresh;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH };

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name != ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH) return;
        MissionDataModel.GetInstance().DownloadSucRefresh();
        MissionListRefresh?.Invoke();
    }
}
