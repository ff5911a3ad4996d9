using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// What the cloud-save forms share: the panel "Root" scaled for tall screens (its scale kept in <see cref="_rootSc"/>),
/// the pop-in entrance, the fading exit, buttons with their press animation and click sound, and texts by key.
/// </summary>
public abstract class CloudSavePopUp : BaseUIForm
{
    /// <summary>"Root"'s scale after the full-screen adjustment: the target of the entrance.</summary>
    protected Vector2 _rootSc = Vector2.One;
    private bool _leaving;

    /// <summary>The cloud-save forms: while one is up, the home pop-up queue waits.</summary>
    public static readonly string[] Forms =
    {
        GameDef.UILAYER_GAMECLOUDDATASYNCLAYER, GameDef.UILAYER_GAMECLOUDDATASYNCERRORLAYER, GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER,
        GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER, GameDef.UILAYER_GAMECLOUDDATASYNCWARNLAYER, GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER,
        GameDef.UILAYER_GAMECLOUDDATASIGNOUTLAYER,
    };

    /// <summary>A cloud-save form is on screen: a home pop-up opened now would cover it (and a hint's Go lead away from a choice).</summary>
    public static bool AnyShowing
    {
        get
        {
            var ui = UIManager.GetInstance();
            return Forms.Any(ui.IsShowing);
        }
    }

    protected static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    protected static LauguageMgr Lang => LauguageMgr.GetInstance();
    protected static GameLauguage Language => Model.CurLanguage;

    /// <summary>The form leaves: no button does anything any more.</summary>
    protected bool Leaving => _leaving;

    protected void SetKind(UIFormShowMode mode, bool canBack)
    {
        CurrentUIType = UIType.PopUp(mode);
        CurrentUIType.UI_IsCanBack = canBack;
    }

    protected Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    protected void Bind(string button, Action action, bool pressAnimation = true) =>
        RigisterButtonObjectEvent(Find(button), _ => { if (!_leaving) action(); }, pressAnimation, true, Vector2.Zero);

    /// <summary>Scales the panel and pops it in; the named nodes grow in after their delays.</summary>
    protected void Enter(params (string Node, float Delay)[] later)
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.Enter(Node, _rootSc, later);
    }

    // The home pop-up queue waited for this form: it may go on.
    protected override void OnDestroy()
    {
        if (Model.IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
    }

    /// <summary>The common exit: the form fades while the panel shrinks, then it is removed. Once only.</summary>
    protected void OutAction()
    {
        if (_leaving) return;
        _leaving = true;
        DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });
    }

    /// <summary>Marks the form as leaving without the exit animation (it is removed at once by the caller).</summary>
    protected bool BeginLeaving()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }

    protected Text? SetText(string label, string key, bool upper = false) =>
        DialogPopUp.SetText(Node, label, upper ? Lang.GetUpperText(key) : Lang.ShowText(key));

    protected Text? SetPlain(string label, string text) => DialogPopUp.SetText(Node, label, text);

    /// <summary>Gives the labels the size when there is one for the player's language.</summary>
    protected void FontSize(float? size, params string[] labels)
    {
        if (size is not float s) return;
        foreach (var name in labels)
            if (Find(name)?.GetComponent<Text>() is { } t) t.FontSize = s;
    }
}
