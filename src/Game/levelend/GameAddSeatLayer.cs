using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Buys the extra slot for 100 coins (free when <see cref="IfFree"/>).</summary>
[TemplateComponent]
public class GameAddSeatLayer : LevelEndForm
{
    public const int SeatCost = 100;
    public bool IfFree;

    protected override void Start()
    {
        Bind("BuyBt", Buy);
        Bind("CloseBt", CloseUIForm);
    }

    public void Buy()
    {
        if (!IfFree)
        {
            if (!SpendCoins(SeatCost, 1)) return;
        }
        else Send(ApplicationFacade.CMD_COIN_REFRESH);
        var model = GameGlobalDataModel.GetInstance();
        if (model.CurGameIndex != 2) Send(ApplicationFacade.CMD_GAME_PLAY_ADDSEAT);
        MySdkTool.MyTGAEventTrigger(41, model.CurLevel);
        MySdkTool.MyTGAEventTrigger(34, 5);
        UserFileData.GetInstance().SetBoolForKey("id_48", true);
        CloseUIForm();
    }
}
