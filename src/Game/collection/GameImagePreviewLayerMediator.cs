namespace Pondrel.Game;

/// <summary>The picture preview's link to the notifications: a finished download starts loading the shown picture.</summary>
public sealed class GameImagePreviewLayerMediator : Mediator
{
    public const string NAME = nameof(GameImagePreviewLayerMediator);

    public GameImagePreviewLayerMediator(object? viewComponent = null) : base(NAME, viewComponent) { }

    /// <summary>The picture the preview shows.</summary>
    public int ShownImageId;
    /// <summary>Starts loading a picture's archive.</summary>
    public Action<int>? LoadImageArchive;

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_IMAGE_DOWNLOAD_USC };

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name != ApplicationFacade.CMD_IMAGE_DOWNLOAD_USC) return;
        int id = notification.BodyAsInt();
        if (id == ShownImageId) LoadImageArchive?.Invoke(id);
    }
}
