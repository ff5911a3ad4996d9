namespace Pondrel.Game;

/// <summary>The help carousel.</summary>
public class GameHelpLayer : BaseUIForm
{
    /// <summary>Opened from the settings (true) or from the play screen after a loss (false).</summary>
    public bool IfInSet = true;

    /// <summary>When true, closing animates.</summary>
    public bool IFOutAction;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    public override void BackMsg() => RemoveUIForm();
}
