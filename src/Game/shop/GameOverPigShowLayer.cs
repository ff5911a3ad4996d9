namespace Pondrel.Game;

/// <summary>The piggy-bank fill pop-up after a win; the level-end chain goes on when it closes.</summary>
public class GameOverPigShowLayer : BaseUIForm
{
    private bool _shown;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
    }

    protected override void Start() => _shown = true;

    protected override void OnDisable()
    {
        if (!_shown) return;
        _shown = false;
        ApplicationFacade.Notify(ApplicationFacade.CMD_GAMEPLAY_SUCCESS_PIGOVER);
    }
}
