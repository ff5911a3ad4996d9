using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The rating prompt after a win; closing it goes on to the win form.</summary>
[TemplateComponent]
public class GameRateLayer : LevelEndForm
{
    /// <summary>Opened after a win: closing sends "CMD_GAMEPLAY_SUCCESS".</summary>
    public bool IfGameSuc;
    /// <summary>4 after the piggy-bank form: shown at once, without fading in.</summary>
    public int PopIndex;

    protected override void Start()
    {
        Bind("LaterBt", Later);
        for (int i = 1; i <= 5; i++) { int stars = i; Bind("Star" + i, () => Rate(stars)); }
    }

    public void Later() => Finish(1);

    public void Rate(int stars)
    {
        UserFileData.GetInstance().SetBoolForKey(GameDef.POP_RATE, true);
        // A low rating would open the support mail, which then goes on with 2.
        Finish(stars >= 4 ? 1 : 2);
    }

    private void Finish(int step)
    {
        CloseUIForm();
        if (!IfGameSuc) return;
        // After an event level the chain belongs to the event host.
        ApplicationFacade.Notify(DialogPopUp.InEventLevel ? ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER : ApplicationFacade.CMD_GAMEPLAY_SUCCESS, step);
    }
}
