using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The loss form: replay the level, or skip it for coins.</summary>
[TemplateComponent]
public class GameFailLayer : LevelEndForm
{
    public int Level;

    protected override void Start()
    {
        Bind("ReplayBt", Replay);
        Bind("SkipBt", Skip);
    }

    private void Replay()
    {
        CloseUIForm();
        Send(ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY);
    }

    private void Skip()
    {
        var skip = UIManager.GetInstance().ShowUIForms("GameCoinSkipLayer", GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameCoinSkipLayer>();
        if (skip != null) skip.LocalIndex = 2;
    }
}
