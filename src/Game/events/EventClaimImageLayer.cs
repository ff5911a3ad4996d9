/*
 * Runs one pop-up from entrance to exit: Start wires the buttons, fits the root to the screen,
 * fills in the texts and plays the entrance. SetUnlock hands in the picture id and event type,
 * which are read only when Apply is pressed, so it must be called before then. OK, Apply and the
 * back key all leave through OutAction, and the _leaving flag lets just the first of them act. The
 * follow-up notifications go out while the panel is still fading.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// The picture-unlocked pop-up of an event: OK lets the level map go on with its claims; Apply opens the
/// picture list (for a collected event through the main page's pictures tab, for a level event through the
/// lent collection panel) and scrolls it to the picture.
/// </summary>
[TemplateComponent]
public class EventClaimImageLayer : BaseUIForm, IEventClaimImageForm
{
    public const string NAME = "EventClaimImageLayer";

#pragma warning disable IDE1006
    public Node? mRoot;
    /// <summary>
    /// The root's scale after any full-screen fitting; the entrance animation is given this value.
    /// </summary>
    public Vector2 mRootSc = Vector2.One;
    public int mUnlockIndex = 1;
    public EVENT_TYPE mEventType;
#pragma warning restore IDE1006

    /// <summary>
    /// Set by the first OutAction, so a second tap or a back key during the 0.2 s fade does
    /// nothing.
    /// </summary>
    private bool _leaving;

    // Font sizes by game language: title, OK, Apply, tip (0 keeps the template's).
    private static readonly Dictionary<GameLauguage, (int Title, int Ok, int Apply, int Tip)> Sizes = new()
    {
        [GameLauguage.DE] = (0, 60, 60, 51),
        [GameLauguage.JP] = (70, 55, 55, 44),
        [GameLauguage.ES] = (0, 60, 60, 59),
        [GameLauguage.KR] = (0, 60, 60, 0),
        [GameLauguage.FR] = (0, 55, 55, 42),
        [GameLauguage.PT] = (0, 55, 55, 56),
        [GameLauguage.EN] = (0, 0, 0, 57),
    };

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    public void SetUnlock(int imageId, EVENT_TYPE eventType) => (mUnlockIndex, mEventType) = (imageId, eventType);

    protected override void Start()
    {
        RigisterButtonObjectEvent(Find("OkBt"), _ => OKFunc(), true, true, Vector2.One);
        RigisterButtonObjectEvent(Find("ApplyBt"), _ => ApplyFunc(), true, true, Vector2.One);
        mRoot = Find("Root");
        var def = GameDef.GetInstance();
        if (mRoot != null)
        {
            // Must come before mRootSc is read, or the entrance would be given the unfitted scale.
            if (def.IsFullScreen) mRoot.LocalScale = new Vector2(def.FullScreenScale);
            mRootSc = mRoot.LocalScale;
        }
        RefreshLauguage();
        EnterAction();
    }

    public override void BackMsg() => OKFunc();

    public void RefreshLauguage()
    {
        var lang = LauguageMgr.GetInstance();
        var title = SetText("Title", lang.ShowText("com_congratulations") ?? "");
        var ok = SetText("OkStr", lang.GetUpperText("bt_ok") ?? "");
        var apply = SetText("ApplyStr", lang.GetUpperText("theme_check") ?? "");
        var tip = SetText("Tip", lang.ShowText("theme_unlock") ?? "");
        // The texts are already set here, so a language without a row just keeps the template's
        // sizes. For DE the title keeps its size, OK and Apply get 60 and the tip 51.
        if (!Sizes.TryGetValue(GameGlobalDataModel.GetInstance().CurLanguage, out var sizes)) return;
        if (title != null && sizes.Title > 0) title.FontSize = sizes.Title;
        if (ok != null && sizes.Ok > 0) ok.FontSize = sizes.Ok;
        if (apply != null && sizes.Apply > 0) apply.FontSize = sizes.Apply;
        if (tip != null && sizes.Tip > 0) tip.FontSize = sizes.Tip;
    }

    public void EnterAction()
    {
        var helper = AnimatorHelper.GetInstance();
        if (Find("OkBt") is { } ok) helper.PopPanelButtonEnter(ok, ok.GetOrAddComponent<FadeGroup>(), 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
        if (Find("ApplyBt") is { } apply) helper.PopPanelButtonEnter(apply, apply.GetOrAddComponent<FadeGroup>(), 0.25f, 0.2f, 0.18f, 0.18f, 0.1f);
        if (mRoot != null) helper.PopPanelEnter(mRoot, mRootSc, 0.2f, 0.18f, 0.18f);
        helper.LightRotateAnima(Find("EffectImage2"), Find("EffectImage3"));
    }

    /// <summary>
    /// Fades and shrinks the panel; the form is closed only when playAnim is false, otherwise it
    /// stays open after the animation.
    /// </summary>
    public void OutAction(bool playAnim)
    {
        if (_leaving) return;
        _leaving = true;
        if (Node.GetComponent<Image>() is { } veil) Tween.Fade(veil, 0, 0.2f);
        // Without a root there is no scale tween whose end could close the form, so it closes at
        // once.
        if (mRoot == null)
        {
            if (!playAnim) UIManager.GetInstance().CloseUIFormsAndClearCatch(NAME);
            return;
        }
        Tween.Fade(mRoot.GetOrAddComponent<FadeGroup>(), 0, 0.2f);
        Tween.Scale(mRoot, 0.3f, 0.2f).SetEase(Ease.InSine).SetTarget(mRoot)
            .OnComplete(() => { if (!playAnim) UIManager.GetInstance().CloseUIFormsAndClearCatch(NAME); });
    }

    public void OKFunc()
    {
        if (_leaving) return;
        OutAction(false);
        ApplicationFacade.Notify(ApplicationFacade.CheckEventClaimreward);
    }

    public void ApplyFunc()
    {
        // Has to be tested here too: OutAction's own check only returns from OutAction, and the
        // rest of this method would open the pictures a second time.
        if (_leaving) return;
        OutAction(false);
        // Any type other than COLLECTED, including NULL, takes the collection panel branch.
        if (mEventType == EVENT_TYPE.COLLECTED)
        {
            ApplicationFacade.Notify(ApplicationFacade.ToMainThemeImage);
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        }
        else
        {
            var show = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEMAINPAGESHOWTHEMELAYER, GameDef.UILAYER_PATH_LAYER_1);
            if (show?.GetComponent<MainPagePanelPopUp>() is { } panel) panel.ShowIndex = MainPagePanelPopUp.FromEventClaim;
            if (show != null)
            {
                Sort(show, 20);
                // One above the panel's 20, so "Bottom" draws over the rest of it.
                if (SceneHelper.FindTheChildNode(show, "Bottom") is { } bottom) Sort(bottom, 21);
            }
            ApplicationFacade.Notify(ApplicationFacade.ToThemeImage);
        }
        // Copied to a local so that a later SetUnlock cannot change the picture the delayed call
        // scrolls to.
        int picture = mUnlockIndex;
        Tween.DelayedCall(0.1f, () => ApplicationFacade.Notify(ApplicationFacade.ImageScorllToId, picture));
    }

    private static void Sort(Node node, int order)
    {
        var canvas = node.GetOrAddComponent<Canvas>();
        // A nested canvas follows its parent's order unless it overrides sorting, so the order
        // below depends on this.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
    }

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    /// <summary>
    /// Null when the node or its Text is missing, which callers take as nothing to resize.
    /// </summary>
    private Text? SetText(string name, string value)
    {
        var text = Find(name)?.GetComponent<Text>();
        if (text != null) text.Value = value;
        return text;
    }
}
