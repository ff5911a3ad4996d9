using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;

namespace Pondrel.Game.LevelEnd;

// The daily-task item "Item3": its bar and countdown, the day's gain rising over it, and its pop-up.
public abstract partial class LevelWonForm
{
    public const float ItemPopSeconds = 0.4f;
    public const float DailyBarAt = 1.0f, DailyCheckAt = 1.8f, DailyGainHideAt = 4.3f;

    protected Node? _item3Root;
    private Text? dailyCountDownText;
    private GameTimeManager? _dailyTicker;
    /// <summary>0 for the player's tap on the daily item, 1 when the form opens it itself; it goes to the pop-up as its open type.</summary>
    private int dailyClickType;
    // The daily pop-up the form opened itself sends "CMD_OVER_MISSION_CLOSE" on closing; its close must not send a second.
    private bool _dailyFormMovesChain;

    public Node? DailyItem => _item3Root;

    protected static GameDailyTaskLayerDataModel Daily => GameDailyTaskLayerDataModel.GetInstance();

    /// <summary>Another item holds the daily item's place, so a closed daily pop-up does not bring the item back.</summary>
    protected virtual bool DailyPlaceTaken => false;

    /// <summary>The daily step is over without a pop-up of its own: the level-won form's chain moves on.</summary>
    protected virtual void DailyStepDone() { }

    /// <summary>Builds the daily item; false (and hidden) when there is none or today's tasks are all done.</summary>
    protected bool InitDaily()
    {
        var item = _item3Root;
        if (item == null) return false;
        var daily = Daily;
        if (daily.HasAllFinished())
        {
            item.SetActive(false);
            return false;
        }
        RigisterButtonObjectEvent(item, _ => DailyTaskClick(), true, false, Vector2.Zero);

        dailyCountDownText = item.Find("CountdownStr")?.GetComponent<Text>();
        var timer = GameTimeManager.GetInstance();
        if (dailyCountDownText != null)
            dailyCountDownText.Value = timer != null
                ? timer.TodaysRestTimeCalculate(timer.totalTimer_Daily)
                : GameTimeManager.FormatTime((long)(GameClock.LocalNow.Date.AddDays(1) - GameClock.LocalNow).TotalSeconds, true);
        DropDailyCountdown();
        if (timer != null)
        {
            timer.DailyCountDownTicking += DailyOnTick;
            _dailyTicker = timer;
        }
        ApplicationFacade.Notify(ApplicationFacade.DailytaskCountdown, GameTimeManager.DailyTaskId);

        if (DailyBar is { } bar) bar.FillAmount = DailyFill(daily);
        // Before the home page has set today's task up there is no task type to show.
        if (item.Find("Icon") is { } icon && daily.TodaysType is >= DailyTaskType.StarCollector and <= DailyTaskType.TreasureHunter)
        {
            var skeleton = DailyTaskArt.Attach(icon);
            skeleton.SetToSetupPose();
            skeleton.SetAnimation(0, DailyTaskArt.IdleOf((int)daily.TodaysType), true);
            if (icon.Find("IconPic") is { } pictureNode)
            {
                // The skeleton's ring is added under the icon: the picture stays in front of it.
                pictureNode.SetAsLastSibling();
                if (pictureNode.GetComponent<Image>() is { } picture && DailyPicture(daily.TodaysType) is { } sprite) picture.Sprite = sprite;
            }
        }
        item.SetActive(true);
        return true;
    }

    private Image? DailyBar => _item3Root?.Find("ProgressBack/Progress")?.GetComponent<Image>();

    private static Sprite? DailyPicture(DailyTaskType type) =>
        AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE,
            DailyTaskArt.Atlas, DailyTaskArt.TaskSprite + ((int)type).ToString(CultureInfo.InvariantCulture), true);

    /// <summary>The daily item's fill as last shown: the share of the step that <c>LastProgress</c> is in; full with every step reached.</summary>
    public static float DailyFill(GameDailyTaskLayerDataModel daily)
    {
        if (daily.RewardAchiveCount >= GameDailyTaskLayerDataModel.StepCount) return 1;
        int p = daily.LastProgress, from = 0;
        foreach (int t in daily.TodaysData)
        {
            if (t > p) return t == from ? 0 : (p - from) / (float)(t - from);
            from = t;
        }
        return 0;
    }

    private void DailyOnTick(string time)
    {
        if (dailyCountDownText != null && !dailyCountDownText.IsDestroyed) dailyCountDownText.Value = time;
    }

    protected void DropDailyCountdown()
    {
        if (_dailyTicker != null) _dailyTicker.DailyCountDownTicking -= DailyOnTick;
        _dailyTicker = null;
    }

    /// <summary>Whether the form listens to the daily countdown.</summary>
    public bool HearsDailyCountdown => _dailyTicker != null;

    // ---------- the day's gain ----------

    /// <summary>Shows the task progress gained since it was last shown; false when there is none.</summary>
    protected bool ShowDailyGain()
    {
        var daily = Daily;
        int p = daily.Progress, l = daily.LastProgress;
        if (p - l <= 0) return false;
        daily.LastProgress = p;
        bool first = l == 0;
        PlayDailyGain(daily.TodaysType, p - l);
        Later(DailyBarAt, () => MoveDailyBar(l, p));
        Later(DailyCheckAt, () => DailyRewardCheck(first));
        Later(DailyGainHideAt, () => _item3Root?.Find("AniRoot")?.SetActive(false));
        return true;
    }

    /// <summary>"+ N" with the task's picture rises over the daily item; high-score kinds ("2") bounce bigger than the rest ("1").</summary>
    private void PlayDailyGain(DailyTaskType type, int gain)
    {
        if (_item3Root?.Find("AniRoot") is not { } ani) return;
        if (SceneHelper.FindTheChildNode(ani, "IconAni") is { } iconNode && iconNode.GetComponent<Image>() is { } icon && DailyPicture(type) is { } sprite)
        {
            icon.Sprite = sprite;
            icon.SetNativeSize();
            if (type == DailyTaskType.MasterChallenge) iconNode.LocalPosition += new Vector2(5, 0);
            else if (type == DailyTaskType.StarCollector) iconNode.LocalScale = new Vector2(1.2f);
        }
        DialogPopUp.SetText(ani, "Text", "+ " + gain.ToString(CultureInfo.InvariantCulture));
        ani.SetActive(true);
        string trigger = type is DailyTaskType.ScoreChallenge or DailyTaskType.HighScoreChallenge ? "2" : "1";
        var place = ani.LocalPosition;
        var group = ani.GetOrAddComponent<FadeGroup>();
        Tween.Kill(ani);
        group.Alpha = 1;
        ani.LocalScale = new Vector2(0.3f);
        Tween.Scale(ani, trigger == "2" ? 1.25f : 1f, 0.4f).SetEase(Ease.OutBack).SetTarget(ani);
        Tween.MoveLocal(ani, place + new Vector2(0, 70), 1.6f).SetEase(Ease.OutQuad).SetTarget(ani)
            .OnComplete(() => ani.LocalPosition = place);
        Tween.Fade(group, 0, 0.5f).SetDelay(DailyGainHideAt - 0.6f).SetTarget(ani);
    }

    /// <summary>The bar runs from the last progress shown to today's: through each step it passes, resting full on the last.</summary>
    private void MoveDailyBar(int last, int now)
    {
        if (DailyBar is not { } bar || UIclosed) return;
        var daily = Daily;
        var steps = daily.TodaysData;
        for (int i = 1; i <= steps.Length; i++)
        {
            int t = steps[i - 1];
            if (t <= last) continue;
            if (t > now) break;
            Tween.Kill(bar);
            if (t < now)
            {
                Tween.Sequence().SetTarget(bar)
                    .Append(Tween.Fill(bar, 1, 0.4f))
                    .AppendCallback(() => bar.FillAmount = 0)
                    .Append(Tween.Fill(bar, daily.GetCurrentPercentage(), 0.4f));
                return;
            }
            bool keepFull = i >= GameDailyTaskLayerDataModel.StepCount;
            Tween.Fill(bar, 1, 0.8f).SetTarget(bar).OnComplete(() => { if (!keepFull) bar.FillAmount = 0; });
            return;
        }
        Tween.Kill(bar);
        Tween.Fill(bar, daily.GetCurrentPercentage(), 0.8f).SetTarget(bar);
    }

    private void DailyRewardCheck(bool first)
    {
        if (UIclosed) return;
        var daily = Daily;
        if (!first && daily.RewardClaimedCount >= daily.RewardAchiveCount)
        {
            DailyStepDone();
            return;
        }
        dailyClickType = 1;
        if (!DailyTaskClick()) DailyStepDone();
    }

    // ---------- the pop-up behind the item ----------

    /// <summary>Opens the daily task form from its item; false when it could not open.</summary>
    protected bool DailyTaskClick()
    {
        var item = _item3Root;
        int openType = dailyClickType;
        dailyClickType = 0;
        item?.SetActive(false);
        bool opened = ShopHooks.OpenDailyTasks(item?.Position, DailyTaskClose, openType);
        item?.Find("AniRoot")?.SetActive(false);
        if (!opened)
        {
            Log.Warn($"{FormTitle}: the daily task pop-up did not open.");
            if (item != null && !Daily.HasAllFinished()) item.SetActive(true);
            return false;
        }
        _dailyFormMovesChain = openType == 1;
        return true;
    }

    private void DailyTaskClose()
    {
        bool formMovesChain = _dailyFormMovesChain;
        _dailyFormMovesChain = false;
        if (IsDestroyed) return;
        if (Daily.RewardClaimedCount >= GameDailyTaskLayerDataModel.StepCount)
        {
            DropDailyCountdown();
            _item3Root?.SetActive(false);
            return;
        }
        if (!formMovesChain) DailyStepDone();
        if (_item3Root is { } item && !DailyPlaceTaken) PopItemBack(item);
    }

    protected static void PopItemBack(Node item)
    {
        Tween.Kill(item);
        item.SetActive(true);
        item.LocalScale = Vector2.Zero;
        Tween.Scale(item, 1f, ItemPopSeconds).SetEase(Ease.OutBack).SetTarget(item);
    }
}
