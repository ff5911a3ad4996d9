/*
 * Runs the settings pop-up from opening to fade-out. Awake registers a mediator that calls back
 * into RefreshLauguage and CheckCloudState; Start then wires the rows, fills the texts, starts the
 * fade-in and loads the switches last. The rows open other forms or hand over to the SDK tool
 * without closing this one. The close button and the back key both end in OutAction, which runs
 * once and takes back what Start told the main page. Two flags on the shared data model tie the
 * form to other screens: mHomeIfHavePop, true from Start until closing begins, and CanTouch, which
 * gates some of the buttons.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The settings pop-up: the four setting switches (shared with the pause pop-up), the help, language, rating, mail,
/// terms, privacy, cloud, support and about rows, and the version. It holds the main page's pop-up queue while open.
/// </summary>
[TemplateComponent]
public sealed class GameSetLayer : BaseUIForm, ISettingsForm
{
    public const string NAME = GameDef.UILAYER_GAMESET;
    /// <summary>
    /// The values come from the interface, so the two cannot drift apart. OutAction tests for
    /// FromHome alone; the other two origins close alike.
    /// </summary>
    public const int FromHome = ISettingsForm.FromHome;
    public const int FromShop = ISettingsForm.FromShop;
    public const int FromEvents = ISettingsForm.FromEvents;
    /// <summary>Where the support pages were opened from, for analytics event 53.</summary>
    public const int SupportFromSettings = 2;
    /// <summary>The restore row's loading mask stays this long.</summary>
    public const float RestoreMaskSeconds = 5f;
    /// <summary>A signed-in provider's mark is drawn at this scale.</summary>
    public const float SignedInIconScale = 0.7195424f;

    /// <summary>
    /// Pairs a label node's name with its text key; RefreshLauguage walks the list, so a row added
    /// here also follows a language change. The cloud row's label is absent because its key depends
    /// on the sign-in state.
    /// </summary>
    private static readonly (string Label, string Key)[] Texts =
    {
        ("Title", "set_set"), ("MusicStr", "set_music"), ("SoundStr", "set_sound"), ("VibrationStr", "set_vibration"),
        ("NotiStr", "set_notification"), ("HelpStr", "set_help"), ("LanguageStr", "set_language"), ("EmailStr", "set_contact"),
        ("RateStr", "set_rate"), ("RestoreStr", "set_restore"), ("PrivacyStr", "set_privacy"), ("TermStr", "set_terms"),
        ("SupportStr", "set_support"), ("GiftCodeStr", "code_gift"), ("AboutStr", "delete_About"),
    };

    /// <summary>Set by the opener: <see cref="FromHome"/>, <see cref="FromShop"/> or <see cref="FromEvents"/>.</summary>
    public int EnterIndex { get; set; } = FromHome;

    private Vector2 _rootSc = Vector2.One;
    private FadeGroup? _canvasGroup;
    private bool _closing;
    /// <summary>
    /// Empty until the end of Start, then kept so that a language change can redraw the switches'
    /// words.
    /// </summary>
    private readonly List<ControlSwitch> _switches = new();

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.ReverseChange);
        var facade = ApplicationFacade.Current;
        // Clearing the name first makes the notices reach this form, not an earlier one whose
        // mediator is still registered.
        facade.RemoveMediator(GameSetLayerMediator.NAME);
        facade.RegisterMediator(new GameSetLayerMediator(this));
    }

    protected override void Start()
    {
        Model.mHomeIfHavePop = true;
        Bind("CloseBt", CloseFunc);
        Bind("Help", HelpFunc);
        Bind("Language", LanguageFunc);
        Bind("Rate", MySdkTool.MyRate);
        Bind("Email", MySdkTool.MyEmail);
        Bind("Term", () => MySdkTool.MyOpenUrl(TermUrl));
        Bind("Privacy", () => MySdkTool.MyOpenUrl(PrivacyUrl));
        Bind("Cloud", CloudFunc);
        Bind("Support", SupportFunc);
        Bind("About", AboutFunc);
        Bind("Restore", RestoreFunc);
        Bind("GiftCode", GiftCode);
        // Both rows are bound and get their texts like the others, but are switched off here, so
        // their handlers cannot be reached by a tap.
        foreach (var hidden in new[] { "Restore", "GiftCode" })
            if (Find(hidden) is { } row) row.SetActive(false);
        // Runs before LoadSwitches, so its loop over the switches has nothing to do this first
        // time; it matters on later language changes.
        RefreshLauguage();
        // Paired with MovebackTopandbottom, which OutAction sends once the fade-out is done.
        ApplicationFacade.Notify(ApplicationFacade.MoveoutTopandbottom);
        _rootSc = DialogPopUp.PreparePanel(Node);
        var def = GameDef.GetInstance();
        // The scale is a divisor, hence the test above zero. With a scale of 1.25, a button at Y
        // -100 moves to (-100 - 50) / 1.25 = -120.
        if (def.IsFullScreen && def.FullScreenScale > 0 && Find("CloseBt")?.GetComponent<RectTransform>() is { } close)
            close.AnchoredPosition = close.AnchoredPosition with { Y = (close.AnchoredPosition.Y - 50) / def.FullScreenScale };
        _canvasGroup = DialogPopUp.Group(Node);
        // Hidden at once, because the fade waits 0.2 s; the form is fully visible 0.6 s after
        // this.
        _canvasGroup.Alpha = 0;
        Tween.Fade(_canvasGroup, 1, 0.4f).SetEase(Ease.Linear).SetDelay(0.2f);
        LoadSwitches();
    }

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    private void Bind(string button, Action action) =>
        RigisterButtonObjectEvent(Find(button), _ => action(), true, true, Vector2.Zero);

    private void LoadSwitches() => _switches.AddRange(GamePauseLayer.WireSwitches(Node, NAME, SwitchTouched));

    /// <summary>A switch was flipped: stored at once; music plays the home tune, notifications are (un)scheduled.</summary>
    private static void SwitchTouched(string key, bool on)
    {
        // Turning music on is handled here alone: the setting is stored before the tune is
        // started, and the return skips the pause pop-up's handler. Music off and the other
        // switches go to that handler.
        if (key == GameDef.MUSIC_STATE && on)
        {
            UserFileData.GetInstance().SetBoolForKey(key, true);
            AudioHelper.GetInstance().PlayBgm(0);
            return;
        }
        GamePauseLayer.SwitchTouched(key, on);
    }

    /// <summary>
    /// The SDK tool's address wins when it has one; a missing tool or an empty address falls back
    /// to the built-in setting. PrivacyUrl works the same way.
    /// </summary>
    private static string TermUrl => MySdkTool.GetInstance()?.TermUrl is { Length: > 0 } url ? url : MySdkToolSettings.TermUrl;
    private static string PrivacyUrl => MySdkTool.GetInstance()?.PrivacyUrl is { Length: > 0 } url ? url : MySdkToolSettings.PrivacyUrl;

    /// <summary>Every text in the current language, the switches' words and the cloud row.</summary>
    public void RefreshLauguage()
    {
        var lang = LauguageMgr.GetInstance();
        foreach (var (label, key) in Texts) DialogPopUp.SetText(Node, label, lang.ShowText(key));
        DialogPopUp.SetText(Node, "Version", "v" + QVSDK.getVersionName());
        // Setting a switch to the state it already has redraws its word without flipping it.
        // Controls that are destroyed or not yet initialised are passed over.
        foreach (var control in _switches)
            if (!control.IsDestroyed && control.IfInit) control.SetState(control.SwitchOn);
        CheckCloudState();
    }

    /// <summary>The cloud row: hidden when the feature is off here, else "sign in" or "sign out" with the account's mark.</summary>
    public void CheckCloudState()
    {
        var row = Find("Cloud");
        if (row == null) return;
        if (!GameCloudDataSyncTool.IfLocalOpen())
        {
            row.SetActive(false);
            return;
        }
        var login = CloudSyncManager.GetCurLoginType();
        var lang = LauguageMgr.GetInstance();
        DialogPopUp.SetText(Node, "CloudStr", lang.ShowText(login == CSLoginType.None ? "set_signin" : "sign_out"));
        var icon = Find("CloudIcon");
        if (icon?.GetComponent<Image>() is not { } image) return;
        // A login type without a mark of its own, None included, gets the general online picture.
        string sprite = login switch
        {
            CSLoginType.AppID => "cloud_mark_apple",
            CSLoginType.Google => "cloud_mark_google",
            CSLoginType.FaceBook => "cloud_mark_facebook",
            _ => "cloud_online",
        };
        // If the sprite cannot be loaded, the icon keeps the picture it had.
        if (CloudSprite(sprite) is { } picture) image.Sprite = picture;
        image.SetNativeSize();
        // The scale applies to the native size set just above, so it must follow the sprite
        // change. Signed out it is 72 / 150 = 0.48; signed in it is 0.7195424 * 72 / 96, about
        // 0.54.
        icon.LocalScale = new Vector2(login == CSLoginType.None ? 72f / 150 : SignedInIconScale * 72f / 96);
    }

    private static Sprite? CloudSprite(string name) =>
        AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, "CloudSave", name, true);

    public void HelpFunc()
    {
        if (!Model.CanTouch) return;
        // The form or its component may be missing, so the flag is set only when both were found.
        var help = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEHELP, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameHelpLayer>();
        if (help != null) help.IFOutAction = false;
    }

    public void LanguageFunc()
    {
        if (!Model.CanTouch) return;
        UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMELANGUAGE, GameDef.UILAYER_PATH_LAYER_1);
    }

    /// <summary>Signed in: the sign-out form; else the sign-in form, told it came from the settings.</summary>
    public void CloudFunc()
    {
        var ui = UIManager.GetInstance();
        if (CloudSyncManager.GetCurLoginType() != CSLoginType.None)
        {
            ui.ShowUIForms(GameDef.UILAYER_GAMECLOUDDATASIGNOUTLAYER, GameDef.UILAYER_PATH_LAYER_1);
            return;
        }
        // The origin can only be set after the form has been opened, since the component comes
        // from the opened node.
        var form = ui.ShowUIForms(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameCloudDataSyncLayer>();
        if (form != null) form.LoginIndex = GameCloudDataSyncLayer.FromSettings;
    }

    public static void SupportFunc()
    {
        MySdkTool.MyTGAEventTrigger(53, SupportFromSettings);
        MySdkTool.ShowFAQsWithMetadata();
    }

    public static void AboutFunc() => UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_ABOUTGAMELAYER, GameDef.UILAYER_PATH_LAYER_1);

    /// <summary>Restore purchases, under the events' loading mask for a few seconds.</summary>
    public void RestoreFunc()
    {
        MySdkTool.MyRestore();
        var copy = AssetManager.GetInstance()
            .LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, GameEventsLayer.LoadingHint, true)?.Instantiate(Node);
        // The restore call has already gone out, so a mask that fails to load costs only the mask.
        if (copy == null) return;
        copy.LocalPosition = Vector2.Zero;
        if (SceneHelper.FindTheChildNode(copy, "LoadText") is { } text) text.SetActive(false);
        // The mask sits under this form and may be gone before the five seconds are up, hence the
        // check.
        Tween.DelayedCall(RestoreMaskSeconds, () => { if (!copy.IsDestroyed) copy.Destroy(); }).SetTarget(Node);
    }

    /// <summary>The gift-code pop-up; its answer is handled by the link manager for the whole run.</summary>
    public static void GiftCode() => UIManager.GetInstance().ShowUIForms(GameGiftCodeLayer.NAME, GameDef.UILAYER_PATH_LAYER_1);

    /// <summary>
    /// The back key skips the CanTouch test and leaves that flag alone; OutAction's own guard stops
    /// a second close.
    /// </summary>
    public override void BackMsg() => OutAction();

    public void CloseFunc()
    {
        var model = Model;
        if (!model.CanTouch) return;
        // Keeps the CanTouch-gated buttons quiet during the fade-out; OnDestroy sets it back to
        // true.
        model.CanTouch = false;
        OutAction();
    }

    /// <summary>Closes once: the home tab's blur goes, the page comes back and the queue may show what waits.</summary>
    public void OutAction()
    {
        if (_closing) return;
        _closing = true;
        if (EnterIndex == FromHome) ApplicationFacade.Notify(ApplicationFacade.SetGrabpassblurmodel, "false#0");
        ApplicationFacade.Notify(ApplicationFacade.ActiveMain, true);
        // Cleared before MainPopCheck goes out below, so the flag no longer reports an open pop-up
        // when the queue is checked.
        Model.mHomeIfHavePop = false;
        var group = _canvasGroup ?? DialogPopUp.Group(Node);
        // The fade-in may still be waiting or running, and would work against the fade-out on the
        // same group.
        Tween.Kill(group);
        Tween.Fade(group, 0, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            // The page and the queue are told even if the form was destroyed meanwhile; only the
            // removal depends on it still being there.
            ApplicationFacade.Notify(ApplicationFacade.MovebackTopandbottom);
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
            if (!IsDestroyed) RemoveUIForm();
        });
    }

    protected override void OnDestroy()
    {
        // Needed after CloseFunc, which turned touch off; without it the gated buttons would stay
        // dead once the form has gone.
        Model.CanTouch = true;
        FormMediators.RemoveMediatorOf(this, GameSetLayerMediator.NAME);
    }
}
