namespace Pondrel.Game;

/// <summary>The home tab: its play button opens the play screen and announces the level start.</summary>
public class GameHomeLayer : BaseUIForm
{
    /// <summary><c>CMD_HOME_PLAY</c> bodies: the play button, or straight from loading.</summary>
    public const int FromPlayButton = 0;
    public const int FromLoading = 1;

    /// <summary>Opens the play screen, then tells the game a level starts.</summary>
    public void StartLevel(int from)
    {
        UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEPLAYLAYER, GameDef.UILAYER_PATH_LAYER_1);
        ApplicationFacade.GetInstance()?.SendNotification(ApplicationFacade.CMD_HOME_PLAY, from);
    }
}
