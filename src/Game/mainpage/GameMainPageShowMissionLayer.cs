namespace Pondrel.Game;

/// <summary>Shows the main page's mission panel over the play screen; the board behind it blurs meanwhile.</summary>
public class GameMainPageShowMissionLayer : MainPagePanelPopUp
{
    private bool _shown;

    protected override void Start()
    {
        _shown = true;
        var facade = ApplicationFacade.Current;
        facade.SendNotification(ApplicationFacade.CMD_ACTIVE_GAMEPLAY_BACKGROUND_EFF, true);
        facade.SendNotification(ApplicationFacade.CMD_OVERSUCCESS_CONTINUE);
    }

    // Hidden or removed: either way the panel is gone and the board clears.
    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        var facade = ApplicationFacade.Current;
        facade.SendNotification(ApplicationFacade.CMD_ACTIVE_GAMEPLAY_BACKGROUND_EFF, false);
        facade.SendNotification(ApplicationFacade.CMD_GAME_SUCCESS_START_EFF);
    }
}
