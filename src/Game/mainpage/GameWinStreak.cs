using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>An empty pop-up kept in the form list; nothing opens it.</summary>
[TemplateComponent]
public class GameWinStreak : BaseUIForm
{
    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>The back key is taken and does nothing.</summary>
    public override void BackMsg() { }
}
