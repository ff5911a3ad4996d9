using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>The collection tab's link to the notifications: unlocks, selections, scrolls, badges and refreshes reach its lists.</summary>
public sealed class GameThemeAndImageLayerMediator : Mediator
{
    /// <summary>Registered under the form's name.</summary>
    public const string NAME = "GameThemeAndImageLayer";

    private readonly GameThemeAndImageLayer _gameThemeAndImageLayer;

    public GameThemeAndImageLayerMediator(GameThemeAndImageLayer layer) : base(NAME, layer) => _gameThemeAndImageLayer = layer;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_HIDE_COIN_PLUS, ApplicationFacade.CMD_SHOW_COIN_PLUS, ApplicationFacade.CMD_THEME_UNLOCK,
        ApplicationFacade.CMD_THEME_CHANGE, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_STAR_REFRESH,
        ApplicationFacade.CMD_IMAGE_UNLOCK, ApplicationFacade.CMD_REFRESH_LANGUAGE, ApplicationFacade.CMD_IMAGELAYER_VIDEO_UNLOCK_TGA_CHECK,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH, ApplicationFacade.CMD_CHECK_THEMEANDIMAGE_TIP, ApplicationFacade.CMD_IMAGE_SCORLL_TO_ID,
        ApplicationFacade.CMD_TO_MAIN_THEME_IMAGE, ApplicationFacade.CMD_TO_THEME_IMAGE, ApplicationFacade.CMD_TO_MAIN_THEME_BACKGROUND,
        ApplicationFacade.CMD_TO_PLAY_THEME_BACKGROUND, ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP, ApplicationFacade.CMD_ACTIVITY_LAYER_SUC,
        ApplicationFacade.CMD_ACTIVITY_SHOW_IMAGEPRE, ApplicationFacade.CMD_CLEAR_IMAGE_TIP_NEW, ApplicationFacade.CMD_SUBCRIBE_STATE,
        ApplicationFacade.CMD_IMAGE_OUTOFMEMORY,
    };

    public override void HandleNotification(INotification notification)
    {
        var tab = _gameThemeAndImageLayer;
        if (tab.IsDestroyed) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_HIDE_COIN_PLUS: tab.HideCoinPlus(); break;
            case ApplicationFacade.CMD_SHOW_COIN_PLUS: tab.ShowCoinPlus(); break;
            case ApplicationFacade.CMD_THEME_UNLOCK:
                {
                    int id = notification.BodyAsInt();
                    MySdkTool.MyTGAEventTrigger(42, id);
                    tab.UnlockTheme(id);
                    break;
                }
            case ApplicationFacade.CMD_THEME_CHANGE: tab.SelectTheme(notification.BodyAsInt()); break;
            case ApplicationFacade.CMD_COIN_REFRESH: tab.SetCoin(GameGlobalDataModel.GetInstance().MyCoins); break;
            case ApplicationFacade.CMD_STAR_REFRESH: tab.SetStar(GameGlobalDataModel.GetInstance().StarCount); break;
            case ApplicationFacade.CMD_IMAGE_UNLOCK: tab.UnlockImage(notification.BodyAsInt()); break;
            case ApplicationFacade.CMD_REFRESH_LANGUAGE: tab.RefreshLauguage(); break;
            case ApplicationFacade.CMD_IMAGELAYER_VIDEO_UNLOCK_TGA_CHECK: tab.ImageVideoUnlockTGACheck(); break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH: tab.RefreshCloudData(); break;
            case ApplicationFacade.CMD_CHECK_THEMEANDIMAGE_TIP: tab.CheckTip(); break;
            case ApplicationFacade.CMD_IMAGE_SCORLL_TO_ID: tab.ScrollToImage(notification.BodyAsInt()); break;
            case ApplicationFacade.CMD_TO_MAIN_THEME_IMAGE:
            case ApplicationFacade.CMD_TO_THEME_IMAGE: tab.ImageFunc(); break;
            case ApplicationFacade.CMD_TO_MAIN_THEME_BACKGROUND:
            case ApplicationFacade.CMD_TO_PLAY_THEME_BACKGROUND:
                tab.ThemeFunc();
                tab.ScrollToTheme(notification.BodyAsInt());
                break;
            case ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP: tab.TriggerDownLoadFinishTip(); break;
            case ApplicationFacade.CMD_ACTIVITY_LAYER_SUC: tab.ReFreshImageScroll(); break;
            case ApplicationFacade.CMD_ACTIVITY_SHOW_IMAGEPRE: tab.EventSelectShowImageInfo(notification.BodyAsInt()); break;
            case ApplicationFacade.CMD_CLEAR_IMAGE_TIP_NEW: tab.ClearNewTip(); break;
            case ApplicationFacade.CMD_SUBCRIBE_STATE: tab.RefreshSubImage(Truth(notification)); break;
            case ApplicationFacade.CMD_IMAGE_OUTOFMEMORY: tab.ShowDeleteHand(); break;
        }
    }

    private static bool Truth(INotification n) => n.Body switch
    {
        bool b => b,
        string s => s.Equals("true", StringComparison.OrdinalIgnoreCase) || s == "1",
        _ => n.BodyAsInt() != 0,
    };
}
