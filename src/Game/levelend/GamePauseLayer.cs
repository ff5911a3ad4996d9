using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The pause pop-up of a running level: continue, replay, home (behind the curtain), the collection, support, and
/// the music, sound, vibration and notification switches, which write the settings screen's own keys. In an event
/// level its closing notifications are the event host's.
/// </summary>
[TemplateComponent]
public sealed class GamePauseLayer : BaseUIForm
{
    public const string NAME = "GamePauseLayer";
    public const int CollectionShowIndex = 6;
    /// <summary>Where the support pages were opened from, for analytics event 53.</summary>
    public const int SupportFromPause = 4;

    /// <summary>Each switch, the setting it shows and what else turning it on or off does.</summary>
    public static readonly (string Switch, string Key)[] Switches =
    {
        ("MusicSwitch", GameDef.MUSIC_STATE), ("SoundSwitch", GameDef.SOUND_STATE),
        ("VibrationSwitch", GameDef.VIBRATE_STATE), ("NotiSwitch", GameDef.NOTIFIC_STATE),
    };

    private static readonly (string Label, string Key, bool Upper)[] Texts =
    {
        ("Title", "pause_pause", true), ("MusicStr", "pause_music", false), ("SoundStr", "pause_sound", false),
        ("VibrationStr", "pause_vib", false), ("NotiStr", "pause_notif", false), ("ContinueStr", "pause_continue", true),
        ("ReplayStr", "pause_restart", true), ("EmailStr", "set_support", true), ("ThemeStr", "pause_album", true),
        ("HomeStr", "pause_home", true),
    };

    private static readonly (string Button, float Delay)[] EnteringButtons =
        { ("Continue", 0.15f), ("Replay", 0.25f), ("Email", 0.35f), ("Theme", 0.45f), ("Home", 0.55f) };

    private Vector2 _rootSc = Vector2.One;
    private FadeGroup? _canvasGroup;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    private static bool InEventLevel => GameGlobalDataModel.GetInstance().InEventLevel;

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.ReverseChange);
        // Over a busy board the dim reads better than the light veil.
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.ImPenetrable;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GamePauseLayerMediator.NAME);
        facade.RegisterMediator(new GamePauseLayerMediator(this));
    }

    protected override void Start()
    {
        LevelPlayClock.Running = false;
        Bind("Theme", ThemeFunc);
        Bind("Replay", ReplayFunc);
        Bind("Home", HomeFunc);
        Bind("CloseBt", CloseFunc);
        Bind("Continue", CloseFunc);
        Bind("Email", EmailFunc);
        var lang = LauguageMgr.GetInstance();
        foreach (var (label, key, upper) in Texts) DialogPopUp.SetText(Node, label, upper ? lang.GetUpperText(key) : lang.ShowText(key));
        _rootSc = DialogPopUp.PreparePanel(Node);
        EnterAction();
        WireSwitches(Node, NAME, SwitchTouched);
        ApplicationFacade.Notify(ApplicationFacade.GameplayPause, true);
    }

    private void Bind(string button, Action action) =>
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, button), _ => action(), true, true, Vector2.Zero);

    private void EnterAction()
    {
        _canvasGroup = DialogPopUp.Group(Node);
        _canvasGroup.Alpha = 0;
        Tween.Fade(_canvasGroup, 1, 0.3f);
        foreach (var (button, delay) in EnteringButtons) DialogPopUp.EnterButton(Node, button, delay);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    /// <summary>
    /// Each of the form's four switches shows its stored setting (on when never set) and calls
    /// <paramref name="touched"/> with its key and new state; the switches found are returned.
    /// </summary>
    public static List<ControlSwitch> WireSwitches(Node form, string formName, Action<string, bool> touched)
    {
        var store = UserFileData.GetInstance();
        var wired = new List<ControlSwitch>();
        foreach (var (name, key) in Switches)
        {
            var control = SceneHelper.FindTheChildNode(form, name)?.GetComponent<ControlSwitch>();
            if (control == null)
            {
                Log.Warn($"{formName}: the template has no switch '{name}'.");
                continue;
            }
            string setting = key;
            control.SwitchOn = store.GetBoolForKey(setting, true);
            if (control.IfInit) control.SetState(control.SwitchOn);
            control.TouchEvent = on => touched(setting, on);
            wired.Add(control);
        }
        return wired;
    }

    /// <summary>A switch was flipped to <paramref name="on"/>: the setting is stored and takes effect at once.</summary>
    public static void SwitchTouched(string key, bool on)
    {
        UserFileData.GetInstance().SetBoolForKey(key, on);
        switch (key)
        {
            case GameDef.MUSIC_STATE:
                if (on) AudioHelper.GetInstance().PlayBgm(InEventLevel ? 0 : 1);
                else AudioHelper.GetInstance().StopBgm();
                break;
            case GameDef.NOTIFIC_STATE:
                if (on) MySdkTool.MyPushNotification();
                else MySdkTool.MyCancelNotification();
                break;
        }
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>Continue: the stopwatch runs again even when the pop-up is not free to close yet.</summary>
    public void CloseFunc()
    {
        LevelPlayClock.Running = true;
        if (!TakeTouch()) return;
        OutAction();
        ApplicationFacade.Notify(InEventLevel ? ApplicationFacade.EventgamePause : ApplicationFacade.GameplayPause, false);
    }

    /// <summary>The level starts over (its own handlers restart it), after a chance for an interstitial.</summary>
    public void ReplayFunc()
    {
        if (!TakeTouch()) return;
        ApplicationFacade.Notify(InEventLevel ? ApplicationFacade.EventgameReplay : ApplicationFacade.GameplayPauseReplay);
        MySdkTool.GetInstance()?.MyShowInterstitial(MySdkTool.INTERSTITIAL_INDEX.Restart);
        OutAction();
    }

    /// <summary>Home: once the curtain covers the screen the level's form goes and the main page is told.</summary>
    public void HomeFunc()
    {
        if (!TakeTouch()) return;
        bool eventLevel = InEventLevel;
        GameChangeLayer.Cover(() =>
        {
            var ui = UIManager.GetInstance();
            if (eventLevel)
            {
                ui.CloseUIFormsAndClearCatch(EventGameLayer.LayerName);
                ApplicationFacade.Notify(ApplicationFacade.EventgameBacktomain);
                return;
            }
            // The play screen is kept for the next level, as the win form's home keeps it: its tiles are pooled.
            ui.CloseUIForms(GameDef.UILAYER_GAMEPLAYLAYER);
            ApplicationFacade.Notify(ApplicationFacade.PlayMain);
        }, NAME);
        OutAction();
    }

    /// <summary>The collection opens over the pause pop-up, which stays.</summary>
    public void ThemeFunc()
    {
        if (!Model.CanTouch) return;
        MainPagePanelPopUp.OpenCollection(CollectionShowIndex);
    }

    public void EmailFunc()
    {
        MySdkTool.ShowFAQsWithMetadata();
        MySdkTool.MyTGAEventTrigger(53, SupportFromPause);
    }

    /// <summary>An event hint's "go" while the level runs: the lent collection goes back, then home.</summary>
    public void ToMainEventLayer()
    {
        GameLayerHelper.GetInstance().ResetMainLayerRoot(GameLayerHelper.ThemeIndex);
        UIManager.GetInstance().CloseUIFormsAndClearCatch(GameDef.UILAYER_GAMEMAINPAGESHOWTHEMELAYER);
        HomeFunc();
    }

    /// <summary>True, and touches are held, when nothing else is animating.</summary>
    private static bool TakeTouch()
    {
        var model = Model;
        if (!model.CanTouch) return false;
        model.CanTouch = false;
        return true;
    }

    private void OutAction() => DialogPopUp.Exit(Node, () => { if (!IsDestroyed) RemoveUIForm(); });

    protected override void OnDestroy()
    {
        Model.CanTouch = true;
        FormMediators.RemoveMediatorOf(this, GamePauseLayerMediator.NAME);
    }
}
