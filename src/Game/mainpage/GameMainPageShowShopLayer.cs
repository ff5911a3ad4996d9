namespace Pondrel.Game;

/// <summary>Shows the main page's shop panel over the play screen.</summary>
public class GameMainPageShowShopLayer : MainPagePanelPopUp
{
    /// <summary>Who opened it: 1 the extra-slot form, 2 hint, 3 shuffle, 4 undo, 11 and 12 the coin-skip form.</summary>
    public int ShowIndex;
}
