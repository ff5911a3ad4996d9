using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// What the two prompts of the post-win chain share: the back key answered, the panel's reference scale, and the
/// notification that goes on with the chain when a prompt opened after a win closes (the event variant in an event level).
/// </summary>
public abstract class PostWinPrompt : BaseUIForm
{
    /// <summary>Opened in the post-win chain: closing goes on with it.</summary>
    public bool IfGameSuc;

    /// <summary>"Root"'s scale after the screen adaptation: the target of the entrance.</summary>
    protected Vector2 _rootSc = Vector2.One;

    protected void SetKind(UIFormType kind)
    {
        CurrentUIType.UIForms_Type = kind;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected void Bind(string button, Action action) =>
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, button), _ => action(), true, true, Vector2.Zero);

    /// <summary>Tells the win screen's opener which prompt closed (2 the contact prompt, 3 the notification prompt).</summary>
    protected void GoOnWithChain(int step)
    {
        if (!IfGameSuc) return;
        if (GameGlobalDataModel.GetInstance().InEventLevel) ApplicationFacade.Notify(ApplicationFacade.EventgameSucShowover, step);
        else ApplicationFacade.Notify(ApplicationFacade.GameplaySuccess, step);
    }
}
