/*
 * Registers two named buttons in Awake, one opening DemoPopLayer by its form name and the other
 * running FlyCoins from the button to the counter icon.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.DevTools;

/// <summary>The developer demo screen: opens the demo pop-up and plays the coin flight to its counter.</summary>
[TemplateComponent]
public sealed class DemoFormLayer : BaseUIForm
{
    public const string FormNameText = "DemoFormLayer";

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        RigisterButtonObjectEvent("BtnOpen", _ => OpenUIForm(DemoPopLayer.FormNameText), true, true, Vector2.Zero);
        RigisterButtonObjectEvent("BtnCoins", _ => FlyCoins(), true, true, Vector2.Zero);
    }

    private void FlyCoins()
    {
        // Both nodes are looked up by name on each press. If the template lacks either one, the
        // press does nothing and logs nothing.
        var counter = SceneHelper.FindTheChildNode(Node, "CoinIcon");
        var button = SceneHelper.FindTheChildNode(Node, "BtnCoins");
        if (counter == null || button == null) return;
        AnimatorHelper.GetInstance().GetCoinsAnim(button.Position, 20, Node, counter, counter, 20);
    }
}
