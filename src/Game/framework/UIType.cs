namespace Pondrel.Game.Framework;

/// <summary>How the form manager treats one form; a form that sets nothing is a plain Normal form without back key.</summary>
public sealed class UIType
{
    /// <summary>Showing the form first empties the reverse-change stack.</summary>
    public bool IsClearStack;
    public UIFormType UIForms_Type;
    public UIFormShowMode UIForms_ShowMode;
    /// <summary>The mask kind of a pop-up.</summary>
    public UIFormLucenyType UIForm_LucencyType;
    /// <summary>The back key reaches this form while it is the newest back-enabled form.</summary>
    public bool UI_IsCanBack;

    /// <summary>A pop-up that takes the back key, behind the manager's light veil.</summary>
    public static UIType PopUp(UIFormShowMode mode) => new()
    {
        UIForms_Type = UIFormType.PopUp,
        UIForms_ShowMode = mode,
        UIForm_LucencyType = UIFormLucenyType.Translucence,
        UI_IsCanBack = true,
    };
}
