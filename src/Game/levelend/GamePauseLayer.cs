using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The pause form: resume, replay the level, or go home.</summary>
[TemplateComponent]
public class GamePauseLayer : LevelEndForm
{
    protected override void Awake()
    {
        base.Awake();
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        Bind("CloseBt", Resume);
        Bind("ReplayBt", Replay);
        Bind("HomeBt", Home);
    }

    public override void Display()
    {
        base.Display();
        GamePlayLayer.tStart = false;
        ApplicationFacade.Notify(ApplicationFacade.CMD_GAMEPLAY_PAUSE, true);
    }

    public override void BackMsg() => Resume();

    private void Close()
    {
        CloseUIForm();
        GamePlayLayer.tStart = true;
        ApplicationFacade.Notify(DialogPopUp.InEventLevel ? ApplicationFacade.CMD_EVENTGAME_PAUSE : ApplicationFacade.CMD_GAMEPLAY_PAUSE, false);
    }

    public void Resume() => Close();

    public void Replay()
    {
        Close();
        ApplicationFacade.Notify(DialogPopUp.InEventLevel ? ApplicationFacade.CMD_EVENTGAME_REPLAY : ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY);
    }

    public void Home()
    {
        Close();
        if (!DialogPopUp.InEventLevel) { ApplicationFacade.Notify(ApplicationFacade.CMD_PLAY_MAIN); return; }
        // An event level leaves its host behind the curtain.
        GameChangeLayer.Cover(() =>
        {
            UIManager.GetInstance().CloseUIFormsAndClearCatch(EventGameLayer.LayerName);
            ApplicationFacade.Notify(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN);
        }, nameof(GamePauseLayer));
    }
}
