using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// What the cloud-save forms share: the panel "Root" scaled for tall screens (its scale kept in <see cref="_rootSc"/>),
/// the pop-in entrance, the fading exit, buttons with their press animation and click sound, and texts by key.
/// </summary>
public abstract class CloudSavePopUp : BaseUIForm
{
    /// <summary>"Root"'s scale after the full-screen adjustment: the target of the entrance.</summary>
    protected Vector2 _rootSc = Vector2.One;
    private bool _leaving;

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
