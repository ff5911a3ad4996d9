namespace Pondrel.Game;

/// <summary>Shows the main page's shop panel over the play screen.</summary>
public class GameMainPageShowShopLayer : BaseUIForm
{
    /// <summary>Who opened it: 1 the extra-slot form, 2 hint, 3 shuffle, 4 undo, 11 and 12 the coin-skip form.</summary>
    public int ShowIndex;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    public override void BackMsg() => RemoveUIForm();
}
