/*
 * Runs both questions on one form. Start binds the buttons and shows the first step; the delete
 * button then either redraws the same panel with the second step's texts or removes the form and
 * hands on. Two flags steer this: mIsReconfirm picks the texts and what the next press does, and
 * _closing lets only the first exit through, by confirming or cancelling. No data is deleted here.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The two-step question before deleting the account: a warning, then "are you sure". Confirmed twice, it opens the
/// deletion's progress page, or does what its opener asked instead (<see cref="Confirmed"/>).
/// </summary>
[TemplateComponent]
public sealed class DeleteDataPopLayer : BaseUIForm
{
    public bool mIsReconfirm;
    /// <summary>Set by an opener that runs the deletion itself (the privacy page's request).</summary>
    public Action? Confirmed;
    private Vector2 _rootSc = Vector2.One;
    private bool _closing;

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);

    protected override void Start()
    {
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBtn"), _ => CloseFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CancelBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "DeleteBt"), _ => DeleteFunc(), true, true, Vector2.Zero);
        // Must come before ShowStep, which passes this scale to EnterPanel at both steps.
        _rootSc = DialogPopUp.PreparePanel(Node);
        ShowStep();
    }

    private void ShowStep()
    {
        DialogPopUp.Group(Node).Alpha = 1;
        DialogPopUp.EnterButton(Node, "DeleteBt", 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
        DialogPopUp.EnterButton(Node, "CancelBt", 0.25f, 0.2f, 0.18f, 0.18f, 0.1f);
        DialogPopUp.EnterPanel(Node, _rootSc);
        DialogPopUp.SetText(Node, "Title", GetText(mIsReconfirm ? "delete_confirm" : "delete_warning"));
        DialogPopUp.SetText(Node, "Content", mIsReconfirm ? GetText("delete_are_you_sure") : GetText("delete_content") + "\n" + GetText("delete_content2"));
        DialogPopUp.SetText(Node, "DeleteStr", GetText(mIsReconfirm ? "delete_yes" : "img_del"));
        DialogPopUp.SetText(Node, "CancelStr", GetText("sign_out_cancel"));
    }

    public void DeleteFunc()
    {
        if (_closing) return;
        if (!mIsReconfirm)
        {
            // The first press leaves _closing false, so cancel and back still work and only the
            // next press confirms.
            mIsReconfirm = true;
            ShowStep();
            return;
        }
        _closing = true;
        // Read before the form is removed and called after, so the follow-up starts once removal
        // was requested.
        var confirmed = Confirmed;
        RemoveUIForm();
        if (confirmed != null) confirmed();
        else UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_DELETEDATAPROGRESSLAYER, GameDef.UILAYER_PATH_LAYER_1);
    }

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        if (_closing) return;
        // Also blocks a delete press from here on, so a cancelled form cannot still confirm.
        _closing = true;
        DialogPopUp.Exit(Node, RemoveUIForm);
    }
}
