using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Collection;

/// <summary>
/// A yes-or-no prompt of the picture list: its accept button runs the opener's callback and closes, its other
/// buttons only close, and the back key is taken without effect. Closing removes the form at once.
/// </summary>
public abstract class PictureConfirmPrompt : BaseUIForm
{
    private bool _closed;

    protected abstract string AcceptButton { get; }
    protected abstract string[] CloseButtons { get; }
    /// <summary>The labels and their text keys.</summary>
    protected abstract (string Label, string Key)[] Texts { get; }
    /// <summary>The buttons that grow in, in order.</summary>
    protected abstract string[] EnteringButtons { get; }
    /// <summary>What the opener asked to run on accept.</summary>
    protected abstract Action? Accepted { get; }

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, AcceptButton), _ => AcceptFunc(), false, true, Vector2.Zero);
        foreach (var name in CloseButtons)
            RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, name), _ => CloseFunc(), false, true, Vector2.Zero);
        var rootSc = DialogPopUp.PreparePanel(Node);
        var lang = LauguageMgr.GetInstance();
        foreach (var (label, key) in Texts) DialogPopUp.SetText(Node, label, lang.GetUpperText(key));
        SceneHelper.FindTheChildNode(Node, DialogPopUp.PanelName)?.SetActive(true);
        foreach (var name in EnteringButtons) DialogPopUp.EnterButton(Node, name, 0.15f);
        DialogPopUp.EnterPanel(Node, rootSc);
    }

    // Taken and swallowed: the player answers with a button.
    public override void BackMsg() { }

    public void AcceptFunc()
    {
        if (_closed) return;
        Accepted?.Invoke();
        CloseFunc();
    }

    public void CloseFunc()
    {
        if (_closed) return;
        _closed = true;
        RemoveUIForm();
    }
}
