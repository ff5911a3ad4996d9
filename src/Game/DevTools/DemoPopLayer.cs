/*
 * Sets up a pop-up in Awake whose two buttons and back handler all end in CloseUIForm, while
 * OnEnable animates the panel and the OK button.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.DevTools;

/// <summary>The developer demo pop-up: the shared entrance animation, a close button and the back key.</summary>
[TemplateComponent]
public sealed class DemoPopLayer : BaseUIForm
{
    public const string FormNameText = "DemoPopLayer";

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.ImPenetrable;
        CurrentUIType.UI_IsCanBack = true;
        RigisterButtonObjectEvent("BtnClose", _ => CloseUIForm(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent("BtnOk", _ => CloseUIForm(), true, true, Vector2.Zero);
    }

    /// <summary>
    /// Runs on each enable, not once like Awake, so the entrance plays again whenever the form is
    /// re-enabled. Each node is checked on its own, so a missing one skips only its own animation.
    /// </summary>
    protected override void OnEnable()
    {
        var panel = SceneHelper.FindTheChildNode(Node, "Panel");
        if (panel != null) AnimatorHelper.GetInstance().PopPanelEnter(panel, Vector2.One, 0.2f, 0.18f, 0.18f);
        var ok = SceneHelper.FindTheChildNode(Node, "BtnOk");
        if (ok != null) AnimatorHelper.GetInstance().PopPanelButtonEnter(ok, null, 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
    }

    public override void BackMsg() => CloseUIForm();
}
