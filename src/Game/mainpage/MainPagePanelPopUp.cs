namespace Pondrel.Game;

/// <summary>A pop-up that shows one of the main page's panels over another screen; the back key closes it.</summary>
public abstract class MainPagePanelPopUp : BaseUIForm
{
    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    public override void BackMsg() => RemoveUIForm();
}
