using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>
/// What the about page and the account page share: a stacked pop-up that holds the home pop-up queue while it is
/// up, fades in after a moment, and closes by its close button (when input is allowed) or the back key.
/// </summary>
public abstract class AboutPagePopUp : BaseUIForm
{
    protected Vector2 _rootSc = Vector2.One;
    private bool _closing;

    protected static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.ReverseChange);

    protected override void Start()
    {
        Model.mHomeIfHavePop = true;
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseFromButton(), true, true, Vector2.Zero);
        Wire();
        var def = GameDef.GetInstance();
        var root = SceneHelper.FindTheChildNode(Node, DialogPopUp.PanelName);
        if (def.IsFullScreen && root != null)
        {
            root.LocalScale = new Vector2(def.FullScreenScale);
            var close = SceneHelper.FindTheChildNode(Node, "CloseBt")?.GetComponent<RectTransform>();
            if (close != null && def.FullScreenScale > 0) close.AnchoredPosition = close.AnchoredPosition with { Y = (close.AnchoredPosition.Y - 50) / def.FullScreenScale };
        }
        if (root != null) _rootSc = root.LocalScale;
        var group = DialogPopUp.Group(Node);
        group.Alpha = 0;
        Tween.Fade(group, 1, 0.4f).SetDelay(0.2f).SetTarget(this);
    }

    /// <summary>The page's rows and texts.</summary>
    protected abstract void Wire();

    /// <summary>A row that only plays the click sound.</summary>
    protected void Row(string name, Action action) =>
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, name), _ => action(), false, true, Vector2.Zero);

    protected void Texts(params (string Node, string Key)[] texts)
    {
        foreach (var (node, key) in texts) DialogPopUp.SetText(Node, node, GetText(key));
    }

    private void CloseFromButton()
    {
        if (!Model.CanTouch) return;
        Model.CanTouch = false;
        ClosePage();
    }

    public override void BackMsg() => ClosePage();

    private void ClosePage()
    {
        if (_closing) return;
        _closing = true;
        Model.mHomeIfHavePop = false;
        var group = DialogPopUp.Group(Node);
        Tween.Kill(this);
        Tween.Fade(group, 0, 0.2f).SetTarget(this).OnComplete(RemoveUIForm);
    }

    protected override void OnDestroy()
    {
        Tween.Kill(this);
        if (GameGlobalDataModel.Instance is { } model) model.CanTouch = true;
    }
}
