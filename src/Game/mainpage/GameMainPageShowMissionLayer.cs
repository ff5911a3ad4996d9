using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>
/// Shows the main page's mission track over another screen; the board behind it blurs meanwhile.
/// <see cref="MainPagePanelPopUp.ShowIndex"/> 0: the level-won form (its mission button or the cup), which waits.
/// </summary>
[TemplateComponent]
public sealed class GameMainPageShowMissionLayer : MainPagePanelPopUp
{
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override int PanelIndex => GameLayerHelper.MissionIndex;

    protected override void AfterLending(Node? panel)
    {
        if (panel?.GetComponent<GameMissionLayer>() is { } missions)
        {
            missions.EnterScrollView();
            missions.UpdateProgress();
        }
        ApplicationFacade.Notify(ApplicationFacade.ActiveGameplayBackgroundEff, false);
        ApplicationFacade.Notify(ApplicationFacade.OversuccessContinue);
        if (ShowIndex == 0) Model.mIfGameOverPop = true;
    }

    protected override void OnBack()
    {
        HandBack();
        RemoveUIForm();
        ApplicationFacade.Notify(ApplicationFacade.ActiveGameplayBackgroundEff, true);
        ApplicationFacade.Notify(ApplicationFacade.GameSuccessStartEff);
        if (ShowIndex != 0) return;
        Model.mIfGameOverPop = false;
        ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
    }
}
