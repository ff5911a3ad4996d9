/*
 * Shows a pop-up with a looping tutorial animation picked by ModelIndex, which Start reads once.
 * Start hides both buttons and fades the form in, and a delayed call brings the buttons up later.
 * Either button or the back message leads to Close, which shrinks the panel and then removes the
 * form.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The pop-up that introduces a special board variant of the event levels the first time one is dealt: "1_1"
/// the face-down tiles (animation "Tutorial2"), "1_2" the lock tiles ("Tutorial1").
/// </summary>
[TemplateComponent]
public class GameHelpModelLayer : BaseUIForm
{
    public const string FaceDownKey = "1_1", LockKey = "1_2";
    public const string LockAnimation = "Tutorial1", FaceDownAnimation = "Tutorial2";
    public const float ButtonsAfter = 2f;

    /// <summary>Which variant to explain; set by the opener before the form starts.</summary>
    public string ModelIndex = FaceDownKey;

    private Node? _root, _closeBt, _okBt;
    /// <summary>
    /// The panel's resting scale, the target of the entrance and the base of the closing shrink.
    /// </summary>
    private Vector2 _rootSc = Vector2.One;
    private FadeGroup? _canvasGroup;
    private SkeletonAnimation? _anim;
    /// <summary>
    /// Set by the first Close and never reset.
    /// </summary>
    private bool _closing;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        _closeBt = SceneHelper.FindTheChildNode(Node, "CloseBt");
        _okBt = SceneHelper.FindTheChildNode(Node, "OKBt");
        RigisterButtonObjectEvent(_closeBt, _ => Close(), true, true, Vector2.Zero);
        RigisterButtonObjectEvent(_okBt, _ => Close(), true, true, Vector2.Zero);
        _root = SceneHelper.FindTheChildNode(Node, "Root");
        var def = GameDef.GetInstance();
        if (_root != null)
        {
            // Scaling comes before the scale is stored: a root at 1 with a full-screen scale of
            // 0.9 rests at 0.9, and Close shrinks it to 0.27.
            if (def.IsFullScreen) _root.LocalScale *= def.FullScreenScale;
            _rootSc = _root.LocalScale;
        }
        _anim = TutorialArt.Attach(SceneHelper.FindTheChildNode(Node, "Anim"));
        if (_anim != null)
        {
            _anim.SetToSetupPose();
            // Any key other than "1_2" plays the face-down animation.
            _anim.SetAnimation(0, ModelIndex == LockKey ? LockAnimation : FaceDownAnimation, true);
        }
        var lang = LauguageMgr.GetInstance();
        SetText("Title", lang.ShowText("set_help"));
        SetText("OKStr", lang.ShowText("pause_continue"));

        _canvasGroup = Node.GetOrAddComponent<FadeGroup>();
        _canvasGroup.Alpha = 0;
        Tween.Fade(_canvasGroup, 1, 0.1f);
        if (_root != null) AnimatorHelper.GetInstance().PopPanelEnter(_root, _rootSc, 0.2f, 0.18f, 0.18f);
        _closeBt?.SetActive(false);
        _okBt?.SetActive(false);
        Tween.DelayedCall(ButtonsAfter, ShowButtons).SetTarget(Node);
    }

    private void ShowButtons()
    {
        // The delay can end during the closing shrink: a back message at 1.9 s removes the form at
        // about 2.1 s, while this call comes at 2.0 s and would pop the buttons in again.
        if (IsDestroyed || _closing) return;
        var helper = AnimatorHelper.GetInstance();
        foreach (var bt in new[] { _closeBt, _okBt })
        {
            if (bt == null) continue;
            bt.SetActive(true);
            helper.PopPanelButtonEnter(bt, bt.GetOrAddComponent<FadeGroup>(), 0f, 0.2f, 0.18f, 0.18f, 0.1f);
        }
    }

    private void SetText(string node, string? text)
    {
        var label = SceneHelper.FindTheChildNode(Node, node)?.GetComponent<Text>();
        // A missing or empty translation leaves the label's existing text.
        if (label != null && !string.IsNullOrEmpty(text)) label.Value = text.ToUpperInvariant();
    }

    /// <summary>
    /// Works from the start, even while the buttons are still hidden.
    /// </summary>
    public override void BackMsg() => Close();

    /// <summary>Fades and shrinks away, then the form goes.</summary>
    public void Close()
    {
        if (_closing) return;
        _closing = true;
        if (_canvasGroup != null) Tween.Fade(_canvasGroup, 0, 0.2f);
        if (_anim?.Node.GetComponent<FadeGroup>() is { } animFade) Tween.Fade(animFade, 0, 0.1f);
        // Without a root there is no shrink whose end could remove the form, so it goes at once.
        if (_root == null) { RemoveUIForm(); return; }
        Tween.Scale(_root, _rootSc * 0.3f, 0.2f).SetEase(Ease.InSine).OnComplete(() => { if (!IsDestroyed) RemoveUIForm(); });
    }
}
