/*
 * Lets the player pick a language and applies it to the running game. Awake takes the stored
 * language, and Start binds the buttons and highlights that language without switching anything. A
 * touch then goes through SelectLanguage, which repaints the buttons, calls SwitchGameLanguage and
 * redraws the picker's own title. Closing clears the shared CanTouch flag, and OnDestroy sets it
 * again.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The language picker: eight buttons named by their language codes. A touch on another language switches the
/// whole game at once (texts, event and gift-bag texts, tournament texts) and the picker stays open.
/// </summary>
[TemplateComponent]
public sealed class GameLanguageLayer : BaseUIForm
{
    public const string NAME = GameDef.UILAYER_GAMELANGUAGE;
    public static readonly Color Highlight = Color.FromHex("#2AA9F3");
    public static readonly Color Dimmed = Color.FromHex("#5261A5");
    public static readonly Vector2 MarkerPosition = new(240, 0);

    /// <summary>
    /// Returned by PreparePanel and handed to EnterPanel, so the two calls in Start must keep their
    /// order.
    /// </summary>
    private Vector2 _rootSc = Vector2.One;
    /// <summary>
    /// Slot i holds the button of language value i + 1; a slot stays null when the template lacks
    /// that button.
    /// </summary>
    private readonly Node?[] _btRoot = new Node?[8];
    private RectTransform? _curSelect;
    /// <summary>
    /// Null until the first Show, which therefore has no earlier button to dim.
    /// </summary>
    private GameLauguage _frontSelect = GameLauguage.Null;
    private GameLauguage _curSelectLanguage;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>The language the picker shows as chosen.</summary>
    public GameLauguage Highlighted => _frontSelect;

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.ReverseChange);
        _curSelectLanguage = Model.CurLanguage;
    }

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        RigisterButtonObjectEvent(SceneHelper.FindTheChildNode(Node, "CloseBt"), _ => CloseFunc(), true, true, Vector2.Zero);
        for (int i = 0; i < _btRoot.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own code; capturing i
            // would leave them all sharing its final value.
            string code = ((GameLauguage)(i + 1)).ToString();
            var button = SceneHelper.FindTheChildNode(Node, code);
            _btRoot[i] = button;
            if (button == null) Log.Warn($"{NAME}: the template has no button '{code}'.");
            else RigisterButtonObjectEvent(button, _ => SelectLanguage(code), false, true, Vector2.Zero);
        }
        _curSelect = SceneHelper.FindTheChildNode(Node, "CurSelect")?.GetComponent<RectTransform>();
        DialogPopUp.EnterPanel(Node, _rootSc);
        SetTitle();
        Show(_curSelectLanguage);
    }

    private void SetTitle() => DialogPopUp.SetText(Node, "Title", LauguageMgr.GetInstance().ShowText("set_language"));

    /// <summary>Highlights language <paramref name="language"/> and dims the one highlighted before.</summary>
    private void Show(GameLauguage language)
    {
        int n = (int)language;
        // Only values 1 to 8 pass, and _frontSelect is set only beyond this check, so both slot
        // indexes below stay in range. Going from 2 to 5 dims slot 1 and highlights slot 4.
        if (n < 1 || n > _btRoot.Length) return;
        if (_frontSelect != GameLauguage.Null && _frontSelect != language) Paint(_btRoot[(int)_frontSelect - 1], new Color(1, 1, 1, 0), Dimmed, false);
        var button = _btRoot[n - 1];
        Paint(button, Highlight, Color.White, true);
        if (button != null && _curSelect != null)
        {
            // The marker moves under the chosen button first, because its anchored position is
            // relative to its parent.
            _curSelect.Node.SetParent(button);
            _curSelect.AnchoredPosition = MarkerPosition;
        }
        _frontSelect = language;
    }

    private static void Paint(Node? button, Color back, Color text, bool shadow)
    {
        if (button == null) return;
        if (button.GetComponent<Image>() is { } image) image.Color = back;
        var label = SceneHelper.FindTheChildNode(button, "Str");
        if (label?.GetComponent<Text>() is { } t) t.Color = text;
        if (label?.GetComponent<ShadowEffect>() is { } s) s.Enabled = shadow;
    }

    /// <summary>A touch on the button named <paramref name="code"/>: another language switches the game to it.</summary>
    public void SelectLanguage(string code)
    {
        // TryParse also accepts numeric strings, hence the range test. A code that fails leaves
        // the earlier choice in place, which normally equals the highlighted one, so the method
        // returns below.
        if (Enum.TryParse<GameLauguage>(code, out var picked) && picked is > GameLauguage.Null and < GameLauguage.END)
            _curSelectLanguage = picked;
        if (_curSelectLanguage == _frontSelect) return;
        Show(_curSelectLanguage);
        SwitchGameLanguage(_curSelectLanguage);
        SetTitle();
    }

    /// <summary>Stores the language, loads its texts, tells the event, gift-bag and tournament texts, then every screen.</summary>
    public static void SwitchGameLanguage(GameLauguage language)
    {
        // The same number is cast to the event and gift-bag enums, so their values must stay
        // aligned with GameLauguage.
        int code = (int)language;
        Model.CurLanguage = language;
        LauguageMgr.GetInstance().LoadLauguageCache(code);
        EventsLanguageMgr.SetLanguageType((LanguageType)code);
        EventsGiftLanguageMgr.mCurLanguageType = (EventGiftbag.LanguageType)code;
        LeaderboardRun.GetInstance().OnChangeLanguage(code);
        // Sent last, because listeners redraw at once and need the stored language and loaded
        // texts.
        ApplicationFacade.Notify(ApplicationFacade.RefreshLanguage);
    }

    public override void BackMsg() => CloseFunc();

    public void CloseFunc()
    {
        var model = Model;
        // Works as a latch: a second tap while the form is closing finds the flag cleared and does
        // nothing. Back key and close button both come through here.
        if (!model.CanTouch) return;
        model.CanTouch = false;
        RemoveUIForm();
    }

    /// <summary>
    /// Gives touch back once the form is gone, even when it was destroyed without CloseFunc.
    /// </summary>
    protected override void OnDestroy() => Model.CanTouch = true;
}
