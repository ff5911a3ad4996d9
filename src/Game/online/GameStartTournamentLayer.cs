/*
 * Runs a tournament pop-up from its entry animation to the follow-up its opener expects. Start
 * fills in the texts, subscribes to the model's countdown tick and plays the entry; the play
 * button, close button and back key all end in Close. Close shrinks the panel for 0.2 s and then
 * hands over to Closed, which picks the next screen or notification by openType. The opener must
 * set openType before Start runs, because the play button's text is chosen there. The flags
 * _closing and isPlay carry the player's choice through the animation and keep it from being
 * handled twice.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;

namespace Pondrel.Game.Online;

/// <summary>
/// The start pop-up: the tournament's title, rules and countdown with a play button. It introduces the tournament
/// (open type 0: from the entrance or the daily pop-up), explains it from the leaderboard's help button (1) and
/// from the win screen (2); it shrinks towards <see cref="TargetPos"/> when it closes.
/// </summary>
[TemplateComponent]
public class GameStartTournamentLayer : BaseUIForm
{
    public const int FromEntrance = 0, FromLeaderboard = 1, FromWinScreen = 2;

#pragma warning disable IDE1006
    public Vector2 _rootSc = Vector2.One;
    /// <summary>
    /// Runs on every close, as soon as the shrink begins; OkFunc runs after the shrink, and only
    /// when the player pressed play.
    /// </summary>
    public Action? CloseBackFunc;
    public Action? OkFunc;
    /// <summary>Where the pop-up shrinks to, in world space; zero when not set.</summary>
    public Vector2 TargetPos;
    /// <summary>
    /// Left at 0 it acts as FromEntrance. An unknown value gets the entrance's text and closing
    /// notification but starts no level.
    /// </summary>
    public int openType;
    public Text? timeText;
    public bool isPlay;
#pragma warning restore IDE1006

    /// <summary>
    /// Set once by Close and not reset, so a second tap or back key during the 0.2 s shrink does
    /// nothing.
    /// </summary>
    private bool _closing;

    private static TournamentDataModel Model => TournamentDataModel.GetInstance();
    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        _rootSc = DialogPopUp.PreparePanel(Node);
        timeText = Find("Countdown")?.GetComponent<Text>();
        Model.TimeTickAction += TimeText;
        Model.TickTime();
        WidenTimer(Find("TimerBg"));
        RigisterButtonObjectEvent(Find("Play"), _ => PlayFunc(), false, true, Vector2.Zero);
        RigisterButtonObjectEvent(Find("CloseBt"), _ => Close(), false, true, Vector2.Zero);
        DialogPopUp.SetText(Node, "Tip", TournamentLanguageControl.GetText("8"));
        DialogPopUp.SetText(Node, "Title", TournamentLanguageControl.GetText("7"));
        DialogPopUp.SetText(Node, "PlayText", PlayText(openType));
        Enter();
    }

    /// <summary>The play button's text by where the pop-up was opened from.</summary>
    public static string PlayText(int openType) => openType switch
    {
        FromLeaderboard => TournamentLanguageControl.GetText("16"),
        FromWinScreen => LauguageMgr.GetInstance().ShowText("pause_continue") ?? "",
        _ => TournamentLanguageControl.GetText("3"),
    };

    /// <summary>With a day or more left the countdown reads days and hours, which take more room in Korean and Chinese.</summary>
    public static void WidenTimer(Node? timer)
    {
        // Under one day left, or without a timer node, the size stays as laid out; so does it for
        // languages other than the two listed, whose width is null.
        if (timer == null || Model.RemainTime.TotalDays < 1) return;
        float? width = GameGlobalDataModel.GetInstance().CurLanguage switch { GameLauguage.KR => 420, GameLauguage.ZH => 360, _ => null };
        if (width is not float w) return;
        var rt = RectTransform.Of(timer);
        rt.SetSize(new Vector2(w, rt.Size.Y));
    }

    private void Enter()
    {
        var group = DialogPopUp.Group(Node);
        group.Alpha = 1;
        // The backdrop's own alpha is read before it is set to 0, so the fade ends at the value
        // the template gave it.
        if (Node.GetComponent<Image>() is { } bg)
        {
            float alpha = bg.Color.A;
            bg.Alpha = 0;
            Tween.Fade(bg, alpha, 0.15f);
        }
        DialogPopUp.EnterButton(Node, "Play", 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
        DialogPopUp.EnterPanel(Node, _rootSc);
    }

    public void TimeText(string text)
    {
        // A tick can arrive after the label is gone. Once the season has ended, a fixed text
        // replaces the time.
        if (timeText == null || timeText.IsDestroyed) return;
        timeText.Value = Model.CurTimeState == TimeState.End ? TournamentLanguageControl.GetText("12") : text;
    }

    /// <summary>Play: from the entrance the next level starts on the home page; then the pop-up closes.</summary>
    public void PlayFunc()
    {
        if (_closing) return;
        isPlay = true;
        // The pattern groups as "is (NotStart or IsRunning)", so both states also need
        // FromEntrance; from the other openers play only closes the pop-up.
        if (openType == FromEntrance && Model.CurTimeState is TimeState.NotStart or TimeState.IsRunning)
        {
            ApplicationFacade.Notify(ApplicationFacade.PageToMain);
            // The home tab must be alive and belong to the current scene; otherwise only a warning
            // is logged and the pop-up still closes.
            if (LeaderboardRun.GetInstance().mGameHomeLayer is { IsDestroyed: false } home && home.Node.Scene == Scene.Current) home.PlayFunc(null);
            else Log.Warn("GameStartTournamentLayer: no home tab to start the level from.");
        }
        Close();
    }

    public override void BackMsg() => Close();

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        if (!GameGlobalDataModel.GetInstance().IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
        var group = DialogPopUp.Group(Node);
        // Tweens still running from the entry are stopped first, here and for the panel below, so
        // they don't pull against the closing ones.
        Tween.Kill(group);
        Tween.Fade(group, 0, 0.15f);
        Model.TimeTickAction -= TimeText;
        var root = Find(DialogPopUp.PanelName);
        if (root != null)
        {
            Tween.Kill(root);
            // TargetPos is in world space while the move is local, so it is converted through the
            // parent. Without a target the panel shrinks where it stands.
            var to = TargetPos == Vector2.Zero || root.Parent == null ? root.LocalPosition : root.Parent.InverseTransformPoint(TargetPos);
            Tween.MoveLocal(root, to, 0.2f).SetTarget(root);
        }
        RunSafely(CloseBackFunc);
        // Without a panel there is no tween to wait for, so a delay of the same 0.2 s leads to
        // Closed instead.
        if (root == null) Tween.DelayedCall(0.2f, Closed).SetTarget(this);
        else Tween.Scale(root, root.LocalScale * 0.1f, 0.2f).SetTarget(root).OnComplete(Closed);
    }

    /// <summary>
    /// The leaderboard removed itself when it opened this pop-up for help, so it is opened anew
    /// here. OkFunc runs before the form is removed.
    /// </summary>
    private void Closed()
    {
        switch (openType)
        {
            case FromWinScreen: ApplicationFacade.Notify(ApplicationFacade.OverMissionClose); break;
            case FromLeaderboard: TournamentUIController.OpenForm(GameDef.UILAYER_GAMETOURNAMENTLAYER); break;
            default: ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose); break;
        }
        if (isPlay) RunSafely(OkFunc);
        if (!IsDestroyed) RemoveUIForm();
    }

    /// <summary>
    /// An exception from the opener is logged and swallowed: thrown out of Close it would leave
    /// Closed unscheduled, with _closing already blocking another try.
    /// </summary>
    private static void RunSafely(Action? action)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "GameStartTournamentLayer: the opener's action"); }
    }

    /// <summary>
    /// Covers a pop-up destroyed without Close; after Close the handler is already gone and
    /// removing it again does nothing.
    /// </summary>
    protected override void OnDestroy() => Model.TimeTickAction -= TimeText;
}
