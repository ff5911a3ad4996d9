using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Shop;

/// <summary>
/// Today's daily task: its picture and title, what is left of the current step, the bar with its three gift
/// boxes and the time left today. The one button claims the next reached gift (the gift box opens above with a
/// drawn reward) or, with nothing to claim, closes the pop-up; a new day closes it too.
/// </summary>
[TemplateComponent]
public sealed class GameDailyTaskLayer : BaseUIForm
{
    public const string NAME = GameDef.UILAYER_GAMEDAILYTASKLAYER;
    public const string Atlas = DailyTaskArt.Atlas;
    public const string BoxSprite = "daily_gift_";
    public const string TaskSprite = DailyTaskArt.TaskSprite;
    public const string TaskAnimation = "animation";
    /// <summary>The bar's segments: where each step's progress runs, two values a step.</summary>
    public static readonly float[] ProgressPoint = { 0.12f, 0.25f, 0.42f, 0.495f, 0.69f, 0.795f };
    /// <summary>Where the bar rests on gift box 1 and 2.</summary>
    public static readonly float[] RewardProgressPoint = { 0.33f, 0.6f };
    /// <summary>When the glow behind the picture comes, from the end of its animation, by task type 1 to 7.</summary>
    public static readonly float[] GlowOffsets = { -0.5f, -0.5f, -1.0f, -0.5f, -0.5f, -1.0f, -0.7f };

    [TemplateIgnore] public Image? progressImage;
    [TemplateIgnore] public List<Image> RewardImages = new();
    [TemplateIgnore] public Text? countdownText;
    [TemplateIgnore] public Vector2 _rootSc = Vector2.One;
    /// <summary>Set by the opener; called first when the pop-up closes.</summary>
    [TemplateIgnore] public Action? CloseBackFunc;
    /// <summary>Set by the opener: the world point the pop-up shrinks into (its entrance); none shrinks it in place.</summary>
    [TemplateIgnore] public Vector2? TargetPos;
    [TemplateIgnore] public GameDailyTaskLayerUIMediator? mediator;
    /// <summary>1 when the level-won screen opened the pop-up on its own: closing lets it go on.</summary>
    public int OpenType;
    /// <summary>1 when opened from the home page (its entrance or its pop-up queue).</summary>
    public int LoginIndex;

    /// <summary>The gift draws' source, an integer from min to below max; none is the game's own. Tests set it.</summary>
    /// <remarks>No initial value: a copied form (every form is a copy of its template) loses its delegates.</remarks>
    internal Func<int, int, int>? RandomRange;

    private bool _closed;
    private GameTimeManager? _ticking;

    private static GameDailyTaskLayerDataModel Daily => GameDailyTaskLayerDataModel.GetInstance();

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameDailyTaskLayerUIMediator.NAME);
        mediator = new GameDailyTaskLayerUIMediator(this);
        facade.RegisterMediator(mediator);
    }

    protected override void Start()
    {
        // Opened before the home page set today's task up: the pop-up does it, so it shows today and counts from now.
        if (Daily.RewardAchiveCount < 0) Daily.InitDataModel();

        progressImage = Find("Progress")?.GetComponent<Image>();
        RewardImages = Find("RewardBoxes")?.GetComponentsInChildren<Image>(true) ?? new List<Image>();
        countdownText = Find("Countdown")?.GetComponent<Text>();
        RigisterButtonObjectEvent(Find("ClaimBt"), _ => ClaimFunc(), true, true, Vector2.Zero);
        _rootSc = DialogPopUp.PreparePanel(Node);

        SetTexts();
        SetProgress();
        SetBoxes();
        PlayEntrance();

        _ticking = GameTimeManager.GetInstance();
        if (countdownText != null)
            countdownText.Value = _ticking != null
                ? _ticking.TodaysRestTimeCalculate(_ticking.totalTimer_Daily)
                : GameTimeManager.FormatTime((long)(GameClock.LocalNow.Date.AddDays(1) - GameClock.LocalNow).TotalSeconds, true);
        if (_ticking != null) _ticking.DailyCountDownTicking += OnTick;
        if (GameGlobalDataModel.GetInstance().IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopLayerOpen);
    }

    protected override void OnDestroy()
    {
        if (_ticking != null) _ticking.DailyCountDownTicking -= OnTick;
        FormMediators.RemoveMediatorOf(this, GameDailyTaskLayerUIMediator.NAME);
    }

    private void OnTick(string time)
    {
        if (countdownText != null && !countdownText.IsDestroyed) countdownText.Value = time;
    }

    public override void BackMsg() => CloseFunc();

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    // ---------- what the task shows ----------

    /// <summary>The title, what is left of the current step, and the button's caption.</summary>
    public void SetTexts()
    {
        var daily = Daily;
        var lang = LauguageMgr.GetInstance();
        string type = daily.TodaysType.ToString();
        DialogPopUp.SetText(Node, "Tip1", lang.ShowText(type));
        DialogPopUp.SetText(Node, "Tip2", TaskLine(daily, lang.ShowText(TaskLineKey(daily)) ?? ""));
        DialogPopUp.SetText(Node, "ClaimStr", lang.ShowText(daily.RewardClaimedCount < Reached(daily) ? "mission_claim" : "pause_continue"));
    }

    private static int Reached(GameDailyTaskLayerDataModel daily) => Math.Max(0, daily.RewardAchiveCount);

    /// <summary>The key of the line under the title: "{type}_1" before the first step is reached, "{type}_2" after.</summary>
    public static string TaskLineKey(GameDailyTaskLayerDataModel daily) =>
        daily.TodaysType + (daily.Progress < daily.TodaysData[0] ? "_1" : "_2");

    /// <summary>
    /// The line with what is left of the current step in place of "xx" (and, for high scores, the score needed in
    /// place of "xxxx", replaced first); empty once every step is reached.
    /// </summary>
    public static string TaskLine(GameDailyTaskLayerDataModel daily, string template)
    {
        int k = Reached(daily);
        if (k >= GameDailyTaskLayerDataModel.StepCount) return "";
        var inv = CultureInfo.InvariantCulture;
        if (daily.TodaysType == DailyTaskType.HighScoreChallenge)
            template = template.Replace("xxxx", daily.HeightScorePassData[k].ToString(inv), StringComparison.Ordinal);
        return template.Replace("xx", (daily.TodaysData[k] - daily.Progress).ToString(inv), StringComparison.Ordinal);
    }

    /// <summary>
    /// The bar's fill: full with every step reached; otherwise on the last box reached, or inside the current
    /// step's segment once that step has progress.
    /// </summary>
    public static float BarFill(GameDailyTaskLayerDataModel daily)
    {
        int k = Reached(daily);
        if (k >= GameDailyTaskLayerDataModel.StepCount) return 1;
        float from = ProgressPoint[2 * k], to = ProgressPoint[2 * k + 1];
        float rest = k == 0 ? 0 : RewardProgressPoint[k - 1];
        bool moved = k == 0 ? daily.Progress > 0 : daily.Progress > daily.TodaysData[k - 1];
        return moved ? from + (to - from) * daily.GetCurrentPercentage() : rest;
    }

    public void SetProgress()
    {
        if (progressImage != null) progressImage.FillAmount = BarFill(Daily);
    }

    /// <summary>A box shows open once claimed; a reached box not yet claimed glows.</summary>
    public void SetBoxes()
    {
        var daily = Daily;
        int claimed = daily.RewardClaimedCount, reached = Reached(daily);
        var holder = Find("RewardBoxes");
        for (int k = 1; k <= GameDailyTaskLayerDataModel.StepCount; k++)
        {
            if (k < RewardImages.Count)
            {
                string name = BoxSprite + (claimed >= k ? 2 * k : 2 * k - 1).ToString(CultureInfo.InvariantCulture);
                var sprite = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, Atlas, name, true);
                if (sprite != null)
                {
                    RewardImages[k].Sprite = sprite;
                    RewardImages[k].SetNativeSize();
                }
            }
            var glow = holder?.Parent?.Find("Glow" + k.ToString(CultureInfo.InvariantCulture));
            if (glow == null) continue;
            bool on = claimed < k && k <= reached;
            glow.SetActive(on);
            if (on) AnimatorHelper.GetInstance().LightRotateAnima(glow.Find(RewardPopUp.Light1), glow.Find(RewardPopUp.Light2));
        }
    }

    private void PlayEntrance()
    {
        var daily = Daily;
        int type = (int)daily.TodaysType;
        string number = type.ToString(CultureInfo.InvariantCulture);
        if (Find("taskshow")?.GetComponent<Image>() is { } picture
            && AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, Atlas, TaskSprite + number, true) is { } sprite)
        {
            picture.Sprite = sprite;
            picture.SetNativeSize();
        }
        if (Find(DialogPopUp.PanelName) is { } root) root.LocalScale = _rootSc * 0.7f;
        DialogPopUp.EnterPanel(Node, _rootSc);
        DialogPopUp.EnterButton(Node, "ClaimBt", 0.3f);

        float glowAt = 0;
        if (Find("SkeletonIcon") is { } icon)
        {
            var skeleton = DailyTaskArt.Attach(icon);
            skeleton.SetToSetupPose();
            skeleton.SetSkin(number);
            var entry = skeleton.SetAnimation(0, TaskAnimation + number, false);
            if (entry != null) glowAt = entry.Animation.Duration;
        }
        if (type is >= 1 and <= 7) glowAt += GlowOffsets[type - 1];
        if (Find("Glow") is { } glow)
        {
            var group = glow.GetOrAddComponent<FadeGroup>();
            group.Alpha = 0;
            Tween.Fade(group, 1, 0.3f).SetDelay(Math.Max(0, glowAt));
        }
        RewardPopUp.RotateLights(Node);
    }

    // ---------- claims ----------

    /// <summary>The button: claims the next reached gift into the gift box above; with nothing to claim it closes.</summary>
    public void ClaimFunc()
    {
        if (_closed) return;
        var daily = Daily;
        if (daily.RewardClaimedCount < Reached(daily))
        {
            var gift = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEGIFTLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameGiftLayer>();
            if (gift == null)
            {
                // The gift box grants the reward: without it the claim stays open for a later tap.
                Log.Error($"{NAME}: the gift box did not open; the gift stays unclaimed.");
                return;
            }
            int claim = daily.RewardClaimedCount + 1;
            daily.RewardClaimedCount = claim;
            var range = RandomRange ?? GameRandom.Range;
            gift.RandomAlgorithm = () => RewardDraw(Daily.RewardClaimedCount, range);
            gift.skinId = claim.ToString(CultureInfo.InvariantCulture);
            SetBoxes();
            SetTexts();
            return;
        }
        if (daily.HasAllFinished()) ApplicationFacade.Notify(ApplicationFacade.DailytaskAllfinished);
        CloseFunc();
    }

    /// <summary>
    /// The gift of a claim: each booster (1 undo, 2 shuffle, 3 hint) by a coin toss, then coins growing with the
    /// claim (30 to 80, 80 to 120, 121 to 199); the third gift always holds a booster.
    /// </summary>
    public static OrderedDictionary<int, int> RewardDraw(int claimed, Func<int, int, int> range)
    {
        var set = new OrderedDictionary<int, int>();
        for (int key = GameGiftLayer.UndoKey; key <= GameGiftLayer.HintKey; key++)
            if (range(0, 2) == 1) set[key] = 1;
        set[GameGiftLayer.CoinKey] = claimed switch
        {
            1 => range(30, 81),
            2 => range(80, 121),
            3 => range(121, 200),
            _ => 30,
        };
        if (claimed == 3 && set.Count == 1) set[range(GameGiftLayer.UndoKey, GameGiftLayer.HintKey + 1)] = 1;
        return set;
    }

    // ---------- closing ----------

    /// <summary>Closes the pop-up into its entrance; the home queue or the level-won screen goes on.</summary>
    public void CloseFunc()
    {
        if (_closed) return;
        _closed = true;
        try { CloseBackFunc?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"{NAME}: the opener's close action"); }
        if (LoginIndex == 1) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);

        var group = DialogPopUp.Group(Node);
        Tween.Kill(group);
        Tween.Fade(group, 0, 0.15f);
        var root = Find(DialogPopUp.PanelName);
        if (root == null) Tween.DelayedCall(0.2f, RemoveUIForm).SetTarget(this);
        else
        {
            Tween.Kill(root);
            var to = TargetPos is { } world ? Node.InverseTransformPoint(world) : root.LocalPosition;
            Tween.MoveLocal(root, to, 0.2f);
            Tween.Scale(root, 0.1f, 0.2f).OnComplete(RemoveUIForm);
        }
        if (OpenType == 1) ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
    }
}
