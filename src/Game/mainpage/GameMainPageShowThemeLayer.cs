namespace Pondrel.Game;

/// <summary>Shows the main page's collection panel over another screen.</summary>
public class GameMainPageShowThemeLayer : MainPagePanelPopUp
{
    /// <summary>Who opened it: 0 the level-won form, 13 the new-pictures notice, 14 a reward's look button, 15 an event picture's.</summary>
    public int ShowIndex;
}
