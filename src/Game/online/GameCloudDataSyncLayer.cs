namespace Pondrel.Game;

/// <summary>The cloud-save sign-in form.</summary>
public class GameCloudDataSyncLayer : BaseUIForm
{
    /// <summary>Where the form was opened from; 3 after a win.</summary>
    public int LoginIndex;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    public override void BackMsg() => RemoveUIForm();
}
