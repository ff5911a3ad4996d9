using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Asks a player who rated the game low to write to support. Closing it, by either button or the back key,
/// goes on with the post-win chain with 2 when it was opened after a win.
/// </summary>
[TemplateComponent]
public class GameEmailLayer : PostWinPrompt
{
    private bool _closed;

    protected override void Awake() => SetKind(UIFormType.PopUp);

    protected override void Start()
    {
        Bind("SubmitBt", SubmitFunc);
        Bind("CloseBt", CloseFunc);
        var lang = LauguageMgr.GetInstance();
        var title = DialogPopUp.SetText(Node, "Title", lang.ShowText("email_title"));
        if (title != null && GameGlobalDataModel.GetInstance().CurLanguage == GameLauguage.PT) title.FontSize = 60;
        DialogPopUp.SetText(Node, "Tip", lang.ShowText("email_tip"));
        DialogPopUp.SetText(Node, "SubStr", lang.ShowText("email_email"));
        _rootSc = DialogPopUp.PreparePanel(Node);
        DialogPopUp.Enter(Node, _rootSc, ("SubmitBt", 0.15f));
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>The feedback mail, then the prompt closes.</summary>
    public void SubmitFunc()
    {
        if (_closed) return;
        MySdkTool.MyEmail();
        CloseFunc();
    }

    public void CloseFunc()
    {
        if (_closed) return;
        _closed = true;
        RemoveUIForm();
        GoOnWithChain(2);
    }
}
