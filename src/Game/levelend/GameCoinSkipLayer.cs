using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Skip a level for 100 coins, from the play screen (LocalIndex 1) or the loss form.</summary>
[TemplateComponent]
public class GameCoinSkipLayer : LevelEndForm
{
    public const int SkipCost = 100;
    public int LocalIndex = 1;

    protected override void Start()
    {
        Bind("SkipBt", Skip);
        Bind("CloseBt", CloseUIForm);
    }

    public void Skip()
    {
        if (!SpendCoins(SkipCost, LocalIndex == 1 ? 11 : 12))
        {
            Send(ApplicationFacade.CMD_SHOP_SCROLLTO_COIN);
            return;
        }
        Send(LocalIndex == 1 ? ApplicationFacade.CMD_GAMEPLAY_COIN_SKIP : ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP);
        CloseUIForm();
    }
}
