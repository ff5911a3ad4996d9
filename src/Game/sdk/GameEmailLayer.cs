using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// Asks a player who rated the game low to write to support. Closing it, by either button or the back key,
/// goes on with the post-win chain when it was opened after a win.
/// </summary>
[TemplateComponent]
public class GameEmailLayer : BaseUIForm
{
    /// <summary>Opened in the post-win chain: closing sends the win screen's notification with 2.</summary>
    public bool IfGameSuc;

    private Vector2 _rootSc = Vector2.One;
    private bool _closed;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "SubmitBt"), _ => SubmitFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseFunc(), true, true, Vector2.Zero);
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
        if (!IfGameSuc) return;
        if (DialogPopUp.InEventLevel) DialogPopUp.Send(ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER, 2);
        else DialogPopUp.Send(ApplicationFacade.CMD_GAMEPLAY_SUCCESS, 2);
    }
}
