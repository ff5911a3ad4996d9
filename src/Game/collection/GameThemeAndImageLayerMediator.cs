namespace Pondrel.Game;

/// <summary>The collection tab's link to the notifications: unlocks, subscription, restores and scroll requests reach its picture list.</summary>
public sealed class GameThemeAndImageLayerMediator : Mediator
{
    /// <summary>Registered under the form's name.</summary>
    public const string NAME = "GameThemeAndImageLayer";

    private readonly GameThemeAndImageLayer _gameThemeAndImageLayer;

    public GameThemeAndImageLayerMediator(GameThemeAndImageLayer layer) : base(NAME, layer) => _gameThemeAndImageLayer = layer;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_IMAGE_UNLOCK, ApplicationFacade.CMD_REFRESH_LANGUAGE, ApplicationFacade.CMD_IMAGELAYER_VIDEO_UNLOCK_TGA_CHECK,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH, ApplicationFacade.CMD_IMAGE_SCORLL_TO_ID, ApplicationFacade.CMD_ACTIVITY_LAYER_SUC,
        ApplicationFacade.CMD_ACTIVITY_SHOW_IMAGEPRE, ApplicationFacade.CMD_CLEAR_IMAGE_TIP_NEW, ApplicationFacade.CMD_SUBCRIBE_STATE,
        ApplicationFacade.CMD_IMAGE_OUTOFMEMORY,
    };

    public override void HandleNotification(INotification notification)
    {
        var list = _gameThemeAndImageLayer.ImageList;
        if (list == null) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_IMAGE_UNLOCK: list.UnlockImage(notification.BodyAsInt()); break;
            case ApplicationFacade.CMD_REFRESH_LANGUAGE: list.RefreshLauguage(); break;
            case ApplicationFacade.CMD_IMAGELAYER_VIDEO_UNLOCK_TGA_CHECK: _gameThemeAndImageLayer.ImageVideoUnlockTGACheck(); break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH: list.RefreshCloudData(); break;
            case ApplicationFacade.CMD_IMAGE_SCORLL_TO_ID: list.ScrollToImage(notification.BodyAsInt(), 0.5f); break;
            case ApplicationFacade.CMD_ACTIVITY_LAYER_SUC: list.RefreshScrollView(); break;
            case ApplicationFacade.CMD_ACTIVITY_SHOW_IMAGEPRE: list.ImageClickCallBack(notification.BodyAsInt(), true, false); break;
            case ApplicationFacade.CMD_CLEAR_IMAGE_TIP_NEW: list.ClearImageNew(); break;
            case ApplicationFacade.CMD_SUBCRIBE_STATE: list.SubStateChang(Truth(notification)); break;
            case ApplicationFacade.CMD_IMAGE_OUTOFMEMORY: list.ShowDeleteHand(); break;
        }
    }

    private static bool Truth(INotification n) => n.Body switch
    {
        bool b => b,
        string s => s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1",
        _ => n.BodyAsInt() != 0,
    };
}
