/*
 * Routes notifications to the collection tab, with the whole wiring done once in the constructor.
 * Some handlers are the tab's own methods and take the notification's argument directly; others
 * are lambdas that add a step around the call. The coin and star lambdas receive no amount and
 * read the total from the global data model, so a sender must update the model before it notifies.
 */
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>The collection tab's link to the notifications: unlocks, selections, scrolls, badges and refreshes reach its lists.</summary>
public sealed class GameThemeAndImageLayerMediator : Mediator
{
    /// <summary>Registered under the form's name.</summary>
    public const string NAME = "GameThemeAndImageLayer";

    /// <summary>
    /// The handlers hold on to this very tab, so a newly created tab needs a mediator of its own.
    /// </summary>
    public GameThemeAndImageLayerMediator(GameThemeAndImageLayer tab) : base(NAME, tab)
    {
        On(ApplicationFacade.HideCoinPlus, tab.HideCoinPlus);
        On(ApplicationFacade.ShowCoinPlus, tab.ShowCoinPlus);
        On(ApplicationFacade.ThemeUnlock, (int id) =>
        {
            MySdkTool.MyTGAEventTrigger(42, id);
            tab.UnlockTheme(id);
        });
        On(ApplicationFacade.ThemeChange, tab.SelectTheme);
        On(ApplicationFacade.CoinRefresh, () => tab.SetCoin(GameGlobalDataModel.GetInstance().MyCoins));
        On(ApplicationFacade.StarRefresh, () => tab.SetStar(GameGlobalDataModel.GetInstance().StarCount));
        On(ApplicationFacade.ImageUnlock, tab.UnlockImage);
        On(ApplicationFacade.RefreshLanguage, tab.RefreshLauguage);
        On(ApplicationFacade.ImagelayerVideoUnlockTgaCheck, tab.ImageVideoUnlockTGACheck);
        On(ApplicationFacade.CloudDataRefresh, tab.RefreshCloudData);
        On(ApplicationFacade.CheckThemeandimageTip, tab.CheckTip);
        On(ApplicationFacade.ImageScorllToId, tab.ScrollToImage);
        On([ApplicationFacade.ToMainThemeImage, ApplicationFacade.ToThemeImage], tab.ImageFunc);
        // Both requests carry a theme id and get the same two steps: ThemeFunc runs first, then
        // the scroll to that theme.
        foreach (var toTheme in new[] { ApplicationFacade.ToMainThemeBackground, ApplicationFacade.ToPlayThemeBackground })
            On(toTheme, (int theme) =>
            {
                tab.ThemeFunc();
                tab.ScrollToTheme(theme);
            });
        On(ApplicationFacade.ImageDownloadFinishCheckTip, tab.TriggerDownLoadFinishTip);
        On(ApplicationFacade.ActivityLayerSuc, tab.ReFreshImageScroll);
        On(ApplicationFacade.ActivityShowImagepre, tab.EventSelectShowImageInfo);
        On(ApplicationFacade.ClearImageTipNew, tab.ClearNewTip);
        On(ApplicationFacade.SubcribeState, tab.RefreshSubImage);
        On(ApplicationFacade.ImageOutofmemory, tab.ShowDeleteHand);
    }
}
