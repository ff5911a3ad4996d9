using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>
/// Shows the main page's collection tab over another screen. <see cref="MainPagePanelPopUp.ShowIndex"/>: 0 the
/// level-won forms, 6 the pause screen, 13 the new-pictures notice, 14 and 15 a theme reward applied (15 also an
/// event picture's claim). An event hint's "go" hands the panel back through <see cref="GameLayerHelper.BackFunc"/>.
/// </summary>
[TemplateComponent]
public sealed class GameMainPageShowThemeLayer : MainPagePanelPopUp
{
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override int PanelIndex => GameLayerHelper.ThemeIndex;

    /// <summary>Opened over a form whose post-win chain waits for it.</summary>
    private bool HoldsWinChain => ShowIndex is 0 or 13 or FromEventClaim;

    protected override void BeforeLending() => HideBanner();

    protected override void AfterLending(Node? panel)
    {
        GameLayerHelper.GetInstance().SetBackCall(_ => GoBack());
        Model.mIfToNewTheme = true;
        if (HoldsWinChain) Model.mIfGameOverPop = true;
        // The panel last counted the coins on the main page; a won level has paid since.
        panel?.GetComponent<GameThemeAndImageLayer>()?.SetCoin(Model.MyCoins);
    }

    protected override void OnBack()
    {
        if (HoldsWinChain) Model.mIfGameOverPop = false;
        ApplicationFacade.Notify(ShowIndex == FromEventClaim ? ApplicationFacade.CheckEventClaimreward : ApplicationFacade.OverMissionClose);
        HandBack();
        RemoveUIForm();
        if (ShowIndex is not (0 or 13 or 14 or FromEventClaim)) ShowLevelBanner();
        ApplicationFacade.Notify(ApplicationFacade.ClearImageTipNew);
    }
}
