/*
 * Runs the pages that explain tracking before the system's prompt, and the help page for the
 * system's settings. Start prepares the panel and then calls the page's Setup, which fills texts
 * and binds buttons. Most buttons end in CloseThen, which removes the page, may open the next one
 * and then runs a final action. Steps 1 to 5 form a chain in which step 4 asks for the prompt;
 * GameATTLayer and GameATTPre6Layer ask for it directly, and GameATTHelpLayer closes by its own
 * animation.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>
/// What the tracking explanation pages share: a pop-up whose panel "Root" is scaled on tall screens, texts from the
/// language tables and buttons with the click sound. This platform has no tracking prompt, so nothing opens them;
/// they are here for a build whose platform has one.
/// </summary>
public abstract class TrackingPage : BaseUIForm
{
    /// <summary>
    /// Set from PreparePanel in Start and passed to EnterPanel by the pages that animate their
    /// panel in, so it is valid only from Setup onwards.
    /// </summary>
    protected Vector2 _rootSc = Vector2.One;
    private bool _closing;

    protected static GameLauguage Language => GameGlobalDataModel.GetInstance().CurLanguage;
    protected static string GameName => LauguageMgr.GetInstance().ShowText("game_name") ?? "";

    protected override void Awake() => CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        Setup();
    }

    protected abstract void Setup();

    protected void Bind(string button, Action action, bool pressAnimation = false) =>
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, button), _ => action(), pressAnimation, true, Vector2.Zero);

    protected void Texts(params (string Node, string Key)[] texts)
    {
        foreach (var (node, key) in texts) DialogPopUp.SetText(Node, node, GetText(key));
    }

    /// <summary>The card "Bg" under the texts, its height by language.</summary>
    protected void BackgroundHeight(float height)
    {
        // A page without the node or its rect is left as it is; otherwise only the height changes
        // and the width stays.
        var rt = SceneHelper.FindTheChildNode(Node, "Bg")?.GetComponent<RectTransform>();
        if (rt != null) rt.SizeDelta = rt.SizeDelta with { Y = height };
    }

    /// <summary>Closes this page, then opens the next one of the chain from the same archive.</summary>
    protected void CloseThen(string? next, Action? after = null)
    {
        // A second click while the page is going away must not open the next page or run the
        // action again. The flag is not reset, so an instance closes once.
        if (_closing) return;
        _closing = true;
        // The order counts: the next page is already requested when the final action runs, so step
        // 5 is asked for before the system's prompt.
        RemoveUIForm();
        if (next != null) UIManager.GetInstance().ShowUIForms(next, GameDef.UILAYER_PATH_SYS);
        after?.Invoke();
    }
}

/// <summary>The tracking explanation in one page, then the system's prompt.</summary>
[TemplateComponent]
public sealed class GameATTLayer : TrackingPage
{
    protected override void Setup()
    {
        MySdkTool.MyTGAEventTrigger(50);
        MySdkTool.MyYAMEventTrigger(24);
        // The title is set apart from the others because Texts inserts table text unchanged, while
        // this one needs the game name in place of {0}.
        DialogPopUp.SetText(Node, "Title", GetText("att_5").Replace("{0}", GameName));
        Texts(("Tip1", "att_1"), ("Tip2", "att_2"), ("Tip3", "att_3"), ("Tip4", "att_4"), ("AcceptStr", "att_con"));
        Bind("AcceptBt", Accept, pressAnimation: true);
        // Closing, like the back key, takes the same path as accepting, so each way out of this
        // page leads to the prompt.
        Bind("CloseBt", Accept, pressAnimation: true);
        var group = DialogPopUp.Group(Node);
        group.Alpha = 0;
        Tween.Fade(group, 1, 0.1f);
        DialogPopUp.EnterButton(Node, "AcceptBt", 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    public override void BackMsg() => Accept();

    private void Accept() => CloseThen(null, AttManager.ShowAppleAttUI);
}

/// <summary>The first of the four explanation steps.</summary>
[TemplateComponent]
public sealed class GameATTPre1Layer : TrackingPage
{
    protected override void Setup()
    {
        MySdkTool.MyTGAEventTrigger(50);
        Texts(("Title", "att_1_title_new"), ("Tip", "att_1_tip_new"), ("AcceptStr", "att_1_bt_new"));
        BackgroundHeight(Language == GameLauguage.ZH ? 713 : 924);
        Bind("AcceptBt", () => CloseThen(GameDef.UILAYER_ATTPRE_2));
    }
}

/// <summary>The middle explanation steps; the last of them asks for the system's prompt.</summary>
public abstract class TrackingStep : TrackingPage
{
    /// <summary>
    /// Selects both the text keys and the next page. Step 2 shows att_2_title_new and opens
    /// "GameATTPre3Layer", step 3 opens "GameATTPre4Layer", and step 4 opens the fifth page and
    /// asks for the prompt. The built name has to match a page the UI manager can open.
    /// </summary>
    protected abstract int Step { get; }

    protected override void Setup()
    {
        Texts(("Title", $"att_{Step}_title_new"), ("Tip", $"att_{Step}_tip_new"), ("AcceptStr", "att_2_bt_new"));
        BackgroundHeight(Language == GameLauguage.ZH ? 720 : 800);
        Bind("AcceptBt", () => CloseThen(Step == 4 ? GameDef.UILAYER_ATTPRE_5 : "GameATTPre" + (Step + 1) + "Layer",
            Step == 4 ? AttManager.ShowAppleAttUI : null));
    }
}

[TemplateComponent] public sealed class GameATTPre2Layer : TrackingStep { protected override int Step => 2; }
[TemplateComponent] public sealed class GameATTPre3Layer : TrackingStep { protected override int Step => 3; }
[TemplateComponent] public sealed class GameATTPre4Layer : TrackingStep { protected override int Step => 4; }

/// <summary>Stays up while the system's prompt is answered; the answer's handler closes it.</summary>
[TemplateComponent]
public sealed class GameATTPre5Layer : TrackingPage
{
    protected override void Setup()
    {
        Texts(("Tip1", "att_5_tip_1_new"), ("Tip2", "att_5_tip_2_new"), ("Tip3", "att_5_tip_3_new"));
        // Only closes: the prompt was already requested when step 4 closed.
        Bind("AcceptBt", () => CloseThen(null));
    }
}

/// <summary>The guide page before the system's prompt; its text leads to the privacy policy.</summary>
[TemplateComponent]
public sealed class GameATTPre6Layer : TrackingPage
{
    protected override void Setup()
    {
        DialogPopUp.SetText(Node, "Tip", GetText("att_warmup_1").Replace("{0}", GameName));
        // The second tip quotes att_warmup_3, the same text the accept button shows, so the
        // instruction and the button label stay in step.
        DialogPopUp.SetText(Node, "Tip_2", GetText("att_warmup_2").Replace("{0}", GetText("att_warmup_3")));
        Texts(("AcceptStr", "att_warmup_3"));
        Layout();
        Bind("AcceptBt", Accept);
        // Uses the SDK tool's address if there is an instance with a non-empty one, otherwise the
        // one in the settings. The page stays open behind it.
        Bind("Tip", () => MySdkTool.MyOpenUrl(MySdkTool.GetInstance()?.PrivacyUrl is { Length: > 0 } url ? url : MySdkToolSettings.PrivacyUrl));
    }

    /// <summary>
    /// Fits the card and tips to the text length of three languages; any other keeps the template's
    /// layout. Missing nodes are skipped one by one, and Chinese leaves "Tip" where it is.
    /// </summary>
    private void Layout()
    {
        var tip = SceneHelper.FindTheChildNode(Node, "Tip")?.GetComponent<RectTransform>();
        var tip2 = SceneHelper.FindTheChildNode(Node, "Tip_2")?.GetComponent<RectTransform>();
        var bg = SceneHelper.FindTheChildNode(Node, "Bg")?.GetComponent<RectTransform>();
        switch (Language)
        {
            case GameLauguage.ZH:
                if (bg != null) bg.SizeDelta = new Vector2(810, 500);
                if (tip2 != null) tip2.AnchoredPosition = Vector2.Zero;
                break;
            case GameLauguage.DE:
                if (bg != null) bg.SizeDelta = new Vector2(810, 900);
                if (tip != null) tip.AnchoredPosition = new Vector2(0, 120);
                if (tip2 != null) tip2.AnchoredPosition = new Vector2(0, -221);
                break;
            case GameLauguage.JP:
                if (bg != null) bg.SizeDelta = new Vector2(810, 850);
                if (tip != null) tip.AnchoredPosition = new Vector2(0, 140);
                if (tip2 != null) tip2.AnchoredPosition = new Vector2(0, -186);
                break;
        }
    }

    /// <summary>
    /// All of this runs after the page is removed. The stored position is set to -1 before the
    /// notice goes out, and the controller's AttPosition is read only then.
    /// </summary>
    private void Accept() => CloseThen(null, () =>
    {
        AttManager.ShowAppleAttUI();
        UserFileData.GetInstance().SetIntForKey(GameDef.ATT_POSITION, -1);
        ApplicationFacade.Notify(ApplicationFacade.AttAgreeClicked, ATTController.GetInstance().AttPosition);
    });
}

/// <summary>How to allow tracking in the system's settings, from the tracking-gift entrances.</summary>
[TemplateComponent]
public sealed class GameATTHelpLayer : TrackingPage
{
    [TemplateIgnore] public Action? CloseBackFunc;
    /// <summary>Where the page shrinks to on closing, in world space; none shrinks in place.</summary>
    [TemplateIgnore] public Vector2? TargetPos;
    /// <summary>
    /// Separate from the base class's private flag, which guards CloseThen; this page closes
    /// through CloseFunc instead.
    /// </summary>
    private bool _closing;

    protected override void Setup()
    {
        MySdkTool.MyTGAEventTrigger(65, 0);
        DialogPopUp.SetText(Node, "Title", GetText("att_bettergame"));
        bool french = Language == GameLauguage.FR;
        // French joins the two parts on one line and uses a smaller font; other languages break
        // the line between them.
        var tip = DialogPopUp.SetText(Node, "Tip1", GetText("att_clickallow") + (french ? "" : "\n") + GetText("att_clickallow1"));
        if (tip != null && french) tip.FontSize = 34;
        Texts(("OkTxt", "att_understand"));
        Bind("GoToSetting", () => { MySdkTool.MyGotoSet(); MySdkTool.MyTGAEventTrigger(65, 1); });
        Bind("CloseBt", CloseFunc);
        var bg = SceneHelper.FindTheChildNode(Node, "Bg")?.GetComponent<Image>();
        // The template's alpha is remembered before being set to 0, so the fade ends at the
        // designed opacity and not at full.
        if (bg != null) { var c = bg.Color; bg.Color = c.WithAlpha(0); Tween.Fade(bg, c.A, 0.15f); }
        DialogPopUp.EnterButton(Node, "GoToSetting", 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    /// <summary>
    /// Fades and shrinks the page, and removes it when the scale tween completes. CloseBackFunc
    /// does not wait for that: with a panel present it is called as soon as the tweens are started.
    /// </summary>
    public void CloseFunc()
    {
        if (_closing) return;
        _closing = true;
        Tween.Fade(DialogPopUp.Group(Node), 0, 0.15f);
        if (SceneHelper.FindTheChildNode(Node, "p6")?.GetComponent<FadeGroup>() is { } figure) Tween.Fade(figure, 0, 0.15f);
        var root = SceneHelper.FindTheChildNode(Node, DialogPopUp.PanelName);
        if (root != null)
        {
            // The target is in world space but MoveLocal works in the parent's space, hence the
            // conversion. Move and scale share the 0.2 duration, so the panel arrives as it
            // finishes shrinking.
            if (TargetPos is { } target && root.Parent != null) Tween.MoveLocal(root, root.Parent.InverseTransformPoint(target), 0.2f);
            Tween.Scale(root, 0.1f, 0.2f).OnComplete(RemoveUIForm);
        }
        else RemoveUIForm();
        CloseBackFunc?.Invoke();
    }
}
