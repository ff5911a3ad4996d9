/*
 * Plays a timed show on a form whose stages, stars and coin count the opener fills in before
 * Start, which reads them once. Start looks up the nodes, dresses both trophy panels and hands
 * over to ReplaceStage, whose sequence ends in EndStep. That step chooses by SafeBoxCoin between
 * opening the safe box and going straight to the tap, and registers the matching handler on Click.
 * Both handlers share the hasClicked flag and end in Leave, which removes the form from the
 * curtain's callback. Nodes missing from the template are skipped, so the show still reaches its
 * end.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Popups;

/// <summary>
/// A finished season of the mission track: the finished stage's trophy gives way to the next one's (dark, then
/// lit); when the stage left coins in the safe box, the box opens and its coins fly to the counter. A tap then
/// leads under the curtain to the missions tab. The model has already paid and moved on: this only shows it.
/// </summary>
[TemplateComponent]
public sealed class GameNewSeasonLayer : BaseUIForm
{
    public const string SeasonClip = "clip_new_season";
    /// <summary>
    /// EndAt counts from the start of the show, the others from the step before them. With coins
    /// the tap works from 5.2 + 0.5 + 1 = 6.7 s, and the curtain is called 1.5 s after the tap.
    /// </summary>
    public const float EndAt = 5.2f, SafeboxAnimDelay = 0.5f, SafeboxClickDelay = 1f, CoinCurtainDelay = 1.5f;

    /// <summary>Set by the opener before the form starts.</summary>
    public int FinishStage;
    public int NextStage;
    /// <summary>
    /// Zero or less skips the safe box; 200 stands when the opener sets nothing.
    /// </summary>
    public int SafeBoxCoin = 200;
    public int FinishStar;

    /// <summary>
    /// Start overwrites this from the stage table, so a value set by the opener is lost.
    /// </summary>
    public int NextStar;
    private DriftingPattern? _stars;
    private Node? Finish, Next, SafeboxRoot, SafeboxAni, Click, _tapTip;
    private Text? safeboxNum;
    private Image? bgGlow;
    /// <summary>
    /// Set by the first tap and not reset, so further taps during the 1.5 s coin flight cannot call
    /// the curtain again.
    /// </summary>
    private bool hasClicked;

    public bool HasClicked => hasClicked;

    private static float Scale => GameDef.GetInstance().FullScreenScale;

    protected override void Start()
    {
        _stars = DriftingPattern.On(Node, "GiftBg");
        if (SceneHelper.FindTheChildNode(Node, "Root") is { } root) root.LocalScale = new Vector2(Scale);
        bgGlow = SceneHelper.FindTheChildNode(Node, "BGGlow")?.GetComponent<Image>();
        if (bgGlow != null) bgGlow.Alpha = 0;

        Finish = SceneHelper.FindTheChildNode(Node, "Finish");
        Next = SceneHelper.FindTheChildNode(Node, "Next");
        SafeboxRoot = SceneHelper.FindTheChildNode(Node, "SafeboxRoot");
        SafeboxAni = SceneHelper.FindTheChildNode(Node, "SafeboxAni");
        Click = SceneHelper.FindTheChildNode(Node, "Click");
        _tapTip = SceneHelper.FindTheChildNode(Node, "TapTip");
        // Hidden until ShowTap, so a tap during the show does nothing.
        Click?.SetActive(false);
        // The hint shows once a tap does something.
        if (_tapTip?.GetComponent<Text>() is { } hint) hint.Alpha = 0;

        SetTrophies();
        // Has to come before SetTexts, which prints it.
        NextStar = MissionDataModel.GetInstance().StageRange.GetValueOrDefault(NextStage).minStar;
        safeboxNum = SafeboxAni == null ? null : SceneHelper.FindTheChildNode(SafeboxAni, "SafeText")?.GetComponent<Text>();
        if (SafeboxAni != null)
        {
            SafeBoxArt.Attach(SafeboxAni);
            // Over the box's parts, which the skeleton adds after it.
            safeboxNum?.Node.SetAsLastSibling();
        }
        // The first panel appears 0.5 s into the sequence, so the texts set right after this call
        // are in place before anything shows.
        ReplaceStage();
        SetTexts();
    }

    private void SetTrophies()
    {
        var trophies = BackgroundUpdateTool.GetInstance();
        var archives = MissionDataModel.GetInstance().JBBundleID;
        // Stage 1 keeps the picture the template brings. Stage 3, for example, looks up its
        // archive under key 3 and asks it for "stone_jb3".
        if (FinishStage > 1 && Trophy(Finish) is { } finished)
        {
            // Set even when none is found: a finished stage's archive is on the device.
            finished.Sprite = trophies?.GetTrophyPreIcon(archives.GetValueOrDefault(FinishStage), "stone_jb" + Inv(FinishStage));
            finished.SetNativeSize();
        }
        if (NextStage > 1 && Trophy(Next) is { } next)
        {
            // Unlike the finished trophy, this one keeps the template's picture when no sprite is
            // found.
            if (trophies?.GetTrophyPreIcon(archives.GetValueOrDefault(NextStage), "stone_jb" + Inv(NextStage)) is { } sprite) next.Sprite = sprite;
            next.SetNativeSize();
        }
    }

    private static Image? Trophy(Node? panel) => panel == null ? null : SceneHelper.FindTheChildNode(panel, "JB")?.GetComponent<Image>();

    private void SetTexts()
    {
        SetText(Node, "TapTip", GetText("over_tap"));
        SetText(Node, "Title", GetText("newstage_updated"));
        SetText(Next, "StageText", StageText(NextStage));
        SetText(Finish, "StageText", StageText(FinishStage));
        SetText(Next, "StarText", Inv(NextStar));
        SetText(Finish, "StarText", Inv(FinishStar));
        if (safeboxNum != null) safeboxNum.Value = Inv(SafeBoxCoin);
    }

    /// <summary>"Season xx" with the stage in Roman numerals, or in Chinese ones in Chinese.</summary>
    public static string StageText(int stage, string format, GameLauguage language) =>
        format.Replace("xx", language == GameLauguage.ZH ? Extensions.IntToChanese(stage) : Extensions.IntToRoman(stage));

    /// <summary>
    /// Fills in the current language and its format: with "Season xx", stage 4 reads "Season IV".
    /// </summary>
    private string StageText(int stage) => StageText(stage, GetText("main_mission_stage"), GameGlobalDataModel.GetInstance().CurLanguage);

    private static void SetText(Node? under, string name, string value)
    {
        if (under != null && SceneHelper.FindTheChildNode(under, name)?.GetComponent<Text>() is { } label) label.Value = value;
    }

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void Update() => _stars?.Advance();

    // ---------- the presentation ----------

    private void ReplaceStage()
    {
        foreach (var n in new[] { Finish, Next, SafeboxRoot, SafeboxAni }) n?.SetActive(false);
        if (bgGlow != null) Tween.Fade(bgGlow, 198 / 255f, 0.5f).SetTarget(this);
        // The times below are positions from the sequence's start, not gaps between steps, so
        // moving one step does not shift the later ones.
        var seq = Tween.Sequence().SetTarget(this);
        seq.InsertCallback(0.5f, () =>
        {
            Finish?.SetActive(true);
            CupAnim(Finish);
        });
        seq.InsertCallback(0.7f, () =>
        {
            // Blackened before the panel is activated, so the cup's colours do not flash up; they
            // return at 3.2 s.
            if (Trophy(Next) is { } jb) jb.Color = new Color(0, 0, 0, 1);
            Next?.SetActive(true);
            CupAnim(Next);
        });
        seq.InsertCallback(1.7f, () =>
        {
            AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, SeasonClip, false, false);
            if (Finish != null)
            {
                Tween.MoveLocalX(Finish, Finish.LocalPosition.X - 500, 0.8f).SetTarget(this);
                // The fade ends 0.3 s before the slide does, so the panel is already invisible
                // when it stops.
                Tween.Fade(Finish.GetOrAddComponent<FadeGroup>(), 0, 0.5f).SetTarget(this);
            }
            // Starts at 1.7 + 0.3 = 2 s and arrives at 2.8 s, before the cup lights up at 3.2 s.
            if (Next != null) Tween.MoveLocalX(Next, 0, 0.8f).SetDelay(0.3f).SetTarget(this);
        });
        seq.InsertCallback(3.2f, () =>
        {
            if (Next == null) return;
            SceneHelper.FindTheChildNode(Next, "jbglow")?.SetActive(true);
            SceneHelper.FindTheChildNode(Next, "glow")?.SetActive(true);
            // The tween holds on to the image, which may be destroyed while it runs, hence the
            // check before each write.
            if (Trophy(Next) is { } jb) Tween.Value(jb.Color, Color.White, 0.1f, c => { if (!jb.IsDestroyed) jb.Color = c; }).SetTarget(this);
        });
        seq.InsertCallback(EndAt, EndStep);
    }

    /// <summary>A trophy panel comes in: its cup swells and settles, then its plate and stage name fade in.</summary>
    private void CupAnim(Node? panel)
    {
        if (panel == null) return;
        var jb = SceneHelper.FindTheChildNode(panel, "JB");
        // For the finished panel this is the same group that later fades it out, so this fade-in
        // of 0.1 s must be over by 1.7 s.
        var group = panel.GetOrAddComponent<FadeGroup>();
        group.Alpha = 0;
        Tween.Fade(group, 1, 0.1f).SetTarget(this);
        var bot = SceneHelper.FindTheChildNode(panel, "Bot")?.GetOrAddComponent<FadeGroup>();
        if (bot != null) bot.Alpha = 0;
        var stage = SceneHelper.FindTheChildNode(panel, "StageText")?.GetComponent<Text>();
        if (stage != null) stage.Color = new Color(1, 1, 1, 0);
        var seq = Tween.Sequence().SetTarget(this);
        if (jb != null)
        {
            jb.LocalScale = new Vector2(0.8f);
            seq.Append(Tween.Scale(jb, 1.1f, 0.2f)).Append(Tween.Scale(jb, 1f, 0.2f));
        }
        // Runs 0.4 s in, after the cup's two scalings, or at once without a cup. The next panel's
        // texts are thus full at 0.7 + 0.4 + 0.5 = 1.6 s, just before the panels start to slide.
        seq.AppendCallback(() =>
        {
            if (stage != null) Tween.Fade(stage, 1, 0.5f).SetTarget(this);
            if (bot != null) Tween.Fade(bot, 1, 0.5f).SetTarget(this);
        });
    }

    private void EndStep()
    {
        // Just one handler is registered, so a tap either sends the coins flying first or leaves
        // directly.
        if (SafeBoxCoin > 0)
        {
            RigisterButtonObjectEvent(Click, _ => CoinCloseFunc(), false, true, Vector2.One);
            OpenSafebox();
            return;
        }
        RigisterButtonObjectEvent(Click, _ => CloseFunc(), false, true, Vector2.One);
        ShowTap();
    }

    private void OpenSafebox()
    {
        foreach (var n in new[] { Finish, Next, SafeboxRoot }) n?.SetActive(false);
        SafeboxAni?.SetActive(true);
        var seq = Tween.Sequence().SetTarget(this);
        seq.InsertCallback(SafeboxAnimDelay, () => SafeboxAni?.GetComponent<SkeletonAnimation>()?.SetAnimation(0, SafeBoxArt.OpenAnimation, false));
        // Timed rather than tied to the animation's end, so the tap also comes when the box has no
        // skeleton to play.
        seq.InsertCallback(SafeboxAnimDelay + SafeboxClickDelay, ShowTap);
    }

    private void ShowTap()
    {
        // Activated before the hint is looked up, so the form can be left even when the template
        // has no hint.
        Click?.SetActive(true);
        if (_tapTip?.GetComponent<Text>() is not { } tip) return;
        tip.Alpha = 1;
        // One blink takes 0.5 + 0.2 + 0.5 + 0.2 = 1.4 s and repeats without end.
        Tween.Sequence().SetTarget(this).SetLoops(-1)
            .Append(Tween.Fade(tip, 0, 0.5f)).AppendInterval(0.2f)
            .Append(Tween.Fade(tip, 1, 0.5f)).AppendInterval(0.2f);
    }

    /// <summary>The first tap: the box's coins fly to the counter, and 1.5 s later the curtain leads away.</summary>
    public void CoinCloseFunc()
    {
        if (hasClicked) return;
        hasClicked = true;
        var target = SceneHelper.FindTheChildNode(Node, "CoinRoot");
        if (SafeboxAni != null && target != null)
            AnimatorHelper.GetInstance().GetCoinsAnim(SafeboxAni.Position, 20, SafeboxAni, target, null, SafeBoxCoin);
        // Scheduled even when a node for the coin flight is missing, or the tap would lead
        // nowhere.
        Tween.DelayedCall(CoinCurtainDelay, Leave).SetTarget(this);
    }

    /// <summary>The first tap without coins: the curtain leads away at once.</summary>
    public void CloseFunc()
    {
        if (hasClicked) return;
        hasClicked = true;
        Leave();
    }

    /// <summary>
    /// The form stays up until the curtain runs this callback. The missions tab is asked for first,
    /// then the form goes, unless something else has destroyed it meanwhile.
    /// </summary>
    private void Leave() => GameChangeLayer.Cover(() =>
    {
        ApplicationFacade.Notify(ApplicationFacade.ToMainMission);
        if (!IsDestroyed) RemoveUIForm();
    }, nameof(GameNewSeasonLayer));
}
