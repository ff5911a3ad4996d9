using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>
/// Today's daily task: chosen by the weekday, three cumulative thresholds that each unlock one reward
/// claim, the progress made today and the claims taken. The task day ("id_80"), the progress with the
/// claims ("id_81") and the booster use of the running level ("id_82") are saved.
/// </summary>
[PlayerState]
public sealed class GameDailyTaskLayerDataModel : FrameSingleton<GameDailyTaskLayerDataModel>, IHeldService
{
    public const int StepCount = 3;

    private DailyTaskType todaysType;
    private bool hasInited;
    /// <summary>Score a high-score win needs at each step.</summary>
    public readonly int[] HeightScorePassData = { 500, 800, 1000 };
    /// <summary>The thresholds of each weekday, Monday first; cumulative once the model is set up.</summary>
    public readonly List<int[]> DailyData = new()
    {
        new[] { 10, 20, 30 },
        new[] { 5, 10, 15 },
        new[] { 3000, 5000, 8000 },
        new[] { 3, 4, 5 },
        new[] { 5, 8, 10 },
        new[] { 5, 5, 5 },
        new[] { 100, 200, 300 },
    };
    private GameDailyTaskLayerMediator? mediator;
    private int[] todaysData;
    private int rewardClaimedCount;
    private int rewardAchiveCount = -1;
    /// <summary>The next threshold to reach; the top one once all are reached.</summary>
    public int Target;
    private int progress;
    /// <summary>Progress before the latest change; the win screens count up from it.</summary>
    public int LastProgress;

    private GameDailyTaskLayerDataModel() { todaysData = DailyData[0]; }

    private static UserFileData Store => UserFileData.GetInstance();
    private static DateTime Now() => GameClock.LocalNow;

    /// <summary>The task of a weekday: Monday is the first.</summary>
    public static DailyTaskType TypeOf(DayOfWeek day) => day == DayOfWeek.Sunday ? DailyTaskType.TreasureHunter : (DailyTaskType)(int)day;

    public DailyTaskType TodaysType
    {
        get => todaysType;
        set => todaysType = value;
    }

    /// <summary>Today's three thresholds; setting them aims at the first.</summary>
    public int[] TodaysData
    {
        get => todaysData;
        set
        {
            todaysData = value;
            Target = value[0];
        }
    }

    public int RewardClaimedCount
    {
        get => rewardClaimedCount;
        set
        {
            rewardClaimedCount = Math.Min(value, StepCount);
            SaveProgress();
        }
    }

    /// <summary>Thresholds reached today; -1 until the first progress update. Reaching a new step is reported once.</summary>
    public int RewardAchiveCount
    {
        get => rewardAchiveCount;
        set
        {
            if (value is >= 1 and <= StepCount && rewardAchiveCount != -1 && rewardAchiveCount < value)
                SdkHooks.AnalyticsEvent(61, value, (int)todaysType);
            rewardAchiveCount = value;
        }
    }

    /// <summary>Today's progress; setting it counts the thresholds reached, saves and announces the change.</summary>
    public int Progress
    {
        get => progress;
        set => UpdateProgress(value);
    }

    public bool HasAllFinished() => rewardAchiveCount >= StepCount && rewardClaimedCount >= StepCount;

    /// <summary>How far the current step is done, 0 to 1.</summary>
    public float GetCurrentPercentage()
    {
        float share;
        if (rewardAchiveCount >= StepCount) share = 1f;
        else if (rewardAchiveCount <= 0) share = Target == 0 ? 1f : (float)progress / Target;
        else
        {
            int from = todaysData[rewardAchiveCount - 1], to = todaysData[rewardAchiveCount];
            share = to == from ? 1f : (float)(progress - from) / (to - from);
        }
        return Math.Min(share, 1f);
    }

    // A dropped model must not hear the next run's notifications.
    void IHeldService.Release() => ApplicationFacade.Current.RemoveMediator(GameDailyTaskLayerMediator.NAME);

    /// <summary>Sets up today's task, or re-reads it: a first day, the same day again, a new day, or a clock set back.</summary>
    public void InitDataModel()
    {
        if (!hasInited)
        {
            var facade = ApplicationFacade.Current;
            facade.RemoveMediator(GameDailyTaskLayerMediator.NAME);
            mediator = new GameDailyTaskLayerMediator(this);
            facade.RegisterMediator(mediator);
            foreach (var steps in DailyData)
                for (int i = 1; i < steps.Length; i++) steps[i] += steps[i - 1];
            hasInited = true;
        }

        int saved = Store.GetIntForKey(GameDef.DAILY_TIME, -1);
        var now = Now();
        int today = Extensions.DayStamp(now);
        todaysType = TypeOf(now.DayOfWeek);
        TodaysData = DailyData[(int)todaysType - 1];

        if (saved <= 0)
        {
            Store.SetIntForKey(GameDef.DAILY_TIME, today);
            progress = 0;
            UpdateProgress(0);
        }
        else if (saved == today)
        {
            var (p, claimed) = ReadProgress();
            progress = p;
            rewardClaimedCount = claimed;
            UpdateProgress(p);
        }
        else if (saved < today)
        {
            Store.SetIntForKey(GameDef.DAILY_TIME, today);
            progress = LastProgress = rewardClaimedCount = rewardAchiveCount = 0;
            UpdateProgress(0);
        }
        else
        {
            // The clock was set back: the task counts as done and claimed until it reaches the saved day.
            rewardClaimedCount = StepCount;
            UpdateProgress(todaysData[StepCount - 1]);
            Store.SetStringForKey(GameDef.DAILY_PROGRESS, todaysData[StepCount - 1].ToString(CultureInfo.InvariantCulture) + "_" + StepCount);
        }

        LastProgress = progress;
        ApplicationFacade.Notify(ApplicationFacade.DailytaskAllfinished);
        ApplicationFacade.Notify(ApplicationFacade.DailytaskCountdown, GameTimeManager.DailyTaskId);
    }

    private void UpdateProgress(int value)
    {
        if (rewardAchiveCount >= StepCount)
        {
            // A finished day stays at its top, also when it is set up again and aimed at the first step.
            Target = todaysData[StepCount - 1];
            progress = Target;
            return;
        }
        if (value != progress)
        {
            LastProgress = progress;
            progress = value;
        }
        int reached = 0;
        foreach (int step in todaysData)
        {
            if (step > value) { Target = step; break; }
            reached++;
        }
        if (reached == 0) rewardAchiveCount = 0;
        else
        {
            RewardAchiveCount = reached;
            if (reached == StepCount)
            {
                Target = todaysData[StepCount - 1];
                progress = Target;
            }
        }
        SaveProgress();
        ApplicationFacade.Notify(ApplicationFacade.DailytaskProgresupdate, GetCurrentPercentage());
    }

    // "id_81" is written only by this model; anything else in it is a damaged save, and the day goes on from nothing.
    private (int progress, int claimed) ReadProgress()
    {
        string text = Store.GetStringForKey(GameDef.DAILY_PROGRESS, "");
        if (text.Length == 0) return (0, 0);
        var parts = text.Split('_');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int p)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c))
            return (Math.Max(p, 0), Math.Clamp(c, 0, StepCount));
        Log.Error($"GameDailyTaskLayerDataModel: the daily progress '{text}' is unreadable; today's task starts from nothing.");
        return (0, 0);
    }

    private void SaveProgress() =>
        Store.SetStringForKey(GameDef.DAILY_PROGRESS,
            progress.ToString(CultureInfo.InvariantCulture) + "_" + rewardClaimedCount.ToString(CultureInfo.InvariantCulture));

    // ---------- booster use during the running level ----------

    /// <summary>Marks (true) or clears (false) a booster spent in the level of a play context.</summary>
    public void UpdateItemRecord(int context, bool used) =>
        Store.SetStringForKey(GameDef.HAS_ITEM_USE, SavedIdList.Edit(Store.GetStringForKey(GameDef.HAS_ITEM_USE, ""), context, used));

    public bool CheckItemUse(int context) => SavedIdList.Contains(Store.GetStringForKey(GameDef.HAS_ITEM_USE, ""), context);

}
