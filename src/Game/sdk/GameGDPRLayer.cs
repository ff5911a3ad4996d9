using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The privacy-consent form: the player confirms reading the privacy policy and accepting the terms, both links in
/// its text. It has no way out but accepting; the back key leaves it open.
/// </summary>
[TemplateComponent]
public sealed class GameGDPRLayer : PostWinPrompt
{
    public const string TipName = "Tip";
    private bool _accepted;

    protected override void Awake() => SetKind(UIFormType.PopUp);

    protected override void Start()
    {
        Bind("AcceptBt", AcceptFunc);
        _rootSc = DialogPopUp.PreparePanel(Node);
        var group = DialogPopUp.Group(Node);
        group.Alpha = 0;
        Tween.Fade(group, 1, 0.1f);
        DialogPopUp.EnterButton(Node, "AcceptBt", 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
        DialogPopUp.EnterPanel(Node, _rootSc);
        MySdkTool.MyTGAEventTrigger(25);
        MySdkTool.MyYAMEventTrigger(26);
        var tip = SceneHelper.FindTheChildNode(Node, TipName)?.GetComponent<RichLabel>();
        if (tip != null) tip.Value = TipText(PrivacyUrl, TermsUrl);
        else Log.Warn("GameGDPRLayer: the template has no link label 'Tip'.");
    }

    private static string PrivacyUrl => MySdkTool.GetInstance()?.PrivacyUrl is { Length: > 0 } url ? url : MySdkToolSettings.PrivacyUrl;
    private static string TermsUrl => MySdkTool.GetInstance()?.TermUrl is { Length: > 0 } url ? url : MySdkToolSettings.TermUrl;

    /// <summary>The same sentence in every language; the label underlines its two links.</summary>
    public static string TipText(string privacyUrl, string termsUrl) =>
        "<color=#3B2454>To continue playing, we need your confirmation of reading our </color>" +
        $"<a href=\"{privacyUrl}\"><color=#4A90D9>PrivacyPolicy</color></a><color=#3B2454> and agreeing with Quorvel's </color>" +
        $"<a href=\"{termsUrl}\"><color=#4A90D9>TermsofService</color></a><color=#3B2454>.</color>";

    /// <summary>Consent cannot be dismissed.</summary>
    public override void BackMsg() { }

    public void AcceptFunc()
    {
        if (_accepted) return;
        _accepted = true;
        MySdkTool.MySetGDPR();
        DialogPopUp.Exit(Node, () =>
        {
            RemoveUIForm();
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        });
        MySdkTool.MyTGAEventTrigger(26);
        MySdkTool.MyYAMEventTrigger(27);
        QVSDK.setTGAUserProperties("{\"wux_GDPR_accept\":1}");
    }
}
