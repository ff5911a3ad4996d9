/*
 * Checks the daily task model: the task and thresholds of each weekday, saving and restoring, the
 * notifications that add progress, the change of day and the record of boosters spent. xUnit
 * creates a new instance per test, so the constructor prepares the clock, the analytics probe and
 * the listening mediator each time, and Dispose takes the shared hooks off again. Tests normally
 * call StartOn to pick a day and set the model up, send notifications through the facade, and
 * compare the model, the saved string and what _notes received.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Shop;

[Collection("GameState")]
public sealed class DailyTaskModelTests : IDisposable
{
    private static readonly DateTime Monday = new(2026, 3, 9, 15, 0, 0);
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the sandbox is in place
    /// when the root is renewed and the mediators are changed.
    /// </summary>
    private readonly GameStateSandbox _sandbox = new();
    /// <summary>
    /// The clock delegate reads this field at every call, so assigning it moves the game's time
    /// without registering the clock again.
    /// </summary>
    private DateTime _now = Monday;
    private readonly List<(int id, object? value)> _analytics = new();
    private readonly RecordingMediator _notes = new("DailyTaskModelTests.Notes", null,
        ApplicationFacade.CMD_DAILYTASK_PROGRESUPDATE, ApplicationFacade.CMD_DAILYTASK_ALLFINISHED,
        ApplicationFacade.CMD_DAILYTASK_COUNTDOWN, ApplicationFacade.CMD_DAILYTASK_NEWDAY, ApplicationFacade.CMD_DAILYTASK_DOUNTDOWN_OVER);

    public DailyTaskModelTests()
    {
        GameRoot.Renew();
        GameClock.UseLocal(() => _now);
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") _analytics.Add((id, value)); };
        // A countdown runner left behind by an earlier scene would answer the model's countdown on the real clock.
        GameStateSandbox.Facade.RemoveMediator(GameTimeManagerMediator.NAME);
        GameStateSandbox.Facade.RegisterMediator(_notes);
    }

    public void Dispose()
    {
        MySdkTool.AnalyticsProbe = null;
        GameStateSandbox.Facade.RemoveMediator(_notes.MediatorName);
        // The mode lives in a singleton and some tests change it; left set, it would alter how
        // later tests count a win.
        EventGameDataModel.GetInstance().currentGameMode = EventGameMode.None;
        _sandbox.Dispose();
    }

    private static UserFileData Store => GameStateSandbox.Store;
    private static GameDailyTaskLayerDataModel Task => GameDailyTaskLayerDataModel.GetInstance();
    private static string Saved => Store.GetStringForKey(GameDef.DAILY_PROGRESS, "");
    private static string Boosters => Store.GetStringForKey(GameDef.HAS_ITEM_USE, "");
    private static void Send(string name, object? body = null) => GameStateSandbox.Facade.SendNotification(name, body);
    private int Count(string name) => _notes.Received.Count(n => n.Name == name);
    private IEnumerable<object?> Event61 => _analytics.Where(a => a.id == 61).Select(a => a.value);

    /// <summary>The task of the day <paramref name="days"/> after Monday, set up from a save of that day.</summary>
    private GameDailyTaskLayerDataModel StartOn(int days, string? progress = null)
    {
        // The clock moves first because InitDataModel compares the stored day with it. Without a
        // progress string the store is left alone, so a test sees either a first start or the date
        // it stored itself.
        _now = Monday.AddDays(days);
        if (progress != null)
        {
            Store.SetIntForKey(GameDef.DAILY_TIME, Extensions.DayStamp(_now));
            Store.SetStringForKey(GameDef.DAILY_PROGRESS, progress);
        }
        Task.InitDataModel();
        return Task;
    }

    [Fact]
    public void A_first_start_begins_the_day_at_nothing()
    {
        var task = StartOn(1);
        Assert.Equal(20260310, Store.GetIntForKey(GameDef.DAILY_TIME, 0));
        Assert.Equal("0_0", Saved);
        Assert.Equal((DailyTaskType.LevelMaster, 0, 5, 0), (task.TodaysType, task.RewardAchiveCount, task.Target, task.RewardClaimedCount));
        Assert.Equal(0f, task.GetCurrentPercentage());
        // A fresh day sends this once although nothing is done, so the notification alone does not
        // mean completion; HasAllFinished tells that.
        Assert.Equal(1, Count(ApplicationFacade.CMD_DAILYTASK_ALLFINISHED));
        Assert.Equal(GameTimeManager.DailyTaskId, _notes.Received.Single(n => n.Name == ApplicationFacade.CMD_DAILYTASK_COUNTDOWN).Body);
    }

    [Theory]
    [InlineData(0, DailyTaskType.StarCollector, 10, 30, 60)]
    [InlineData(2, DailyTaskType.ScoreChallenge, 3000, 8000, 16000)]
    [InlineData(3, DailyTaskType.ThreeStarChallenge, 3, 7, 12)]
    [InlineData(5, DailyTaskType.HighScoreChallenge, 5, 10, 15)]
    [InlineData(6, DailyTaskType.TreasureHunter, 100, 300, 600)]
    public void Each_weekday_has_its_task_with_cumulative_thresholds(int days, DailyTaskType type, int first, int second, int third)
    {
        var task = StartOn(days);
        Assert.Equal(type, task.TodaysType);
        Assert.Equal(new[] { first, second, third }, task.TodaysData);
        // Set up again the same day: the thresholds are summed once only.
        task.InitDataModel();
        Assert.Equal(new[] { first, second, third }, task.TodaysData);
    }

    [Fact]
    public void A_restart_on_the_same_day_continues_without_reporting_the_steps_again()
    {
        var task = StartOn(4, "13_1");
        // Friday's thresholds are 5, 13 and 23: at 13 two steps are reached, one is claimed and 23
        // is the next target.
        Assert.Equal((13, 1, 2, 23), (task.Progress, task.RewardClaimedCount, task.RewardAchiveCount, task.Target));
        Assert.Equal(0f, task.GetCurrentPercentage());
        Assert.Empty(Event61);

        task.Progress = 18;
        // The percentage covers the current step only: (18 - 13) / (23 - 13) = 0.5, and at 13 it
        // was 0.
        Assert.Equal(0.5f, task.GetCurrentPercentage());
        Assert.Equal((13, "18_1"), (task.LastProgress, Saved));
        task.Progress = 23;
        Assert.Equal(new object?[] { 3 }, Event61);
        // All three steps are reached, but with one gift claimed the task is not finished; it
        // takes both.
        Assert.False(task.HasAllFinished());
        // A count above the number of gifts is cut to 3, as the saved "23_3" shows.
        task.RewardClaimedCount = 5;
        Assert.True(task.HasAllFinished());
        Assert.Equal("23_3", Saved);
    }

    [Fact]
    public void Progress_stops_at_the_top_threshold_and_later_gains_change_nothing()
    {
        var task = StartOn(6, "590_2");
        // 590 + 50 would be 640; progress stops at Sunday's top threshold of 600, and the save
        // keeps its two claims.
        Send(ApplicationFacade.CMD_DAILYTASK_COINPROGRESS, 50);
        Assert.Equal((600, 3, 600, "600_2"), (task.Progress, task.RewardAchiveCount, task.Target, Saved));
        Assert.Equal(1f, task.GetCurrentPercentage());

        int updates = Count(ApplicationFacade.CMD_DAILYTASK_PROGRESUPDATE);
        Send(ApplicationFacade.CMD_DAILYTASK_COINPROGRESS, 80);
        Assert.Equal((600, "600_2"), (task.Progress, Saved));
        // At the top a further gain sends no update, so listeners are not told of a change that
        // did not happen.
        Assert.Equal(updates, Count(ApplicationFacade.CMD_DAILYTASK_PROGRESUPDATE));

        // Set up again that day (the home tab does on every build of its entrance), it stays at the top.
        task.InitDataModel();
        Assert.Equal((600, 600), (task.Progress, task.LastProgress));
    }

    [Fact]
    public void A_task_day_in_the_future_counts_as_done_and_claimed()
    {
        // The stored day is the 10th while the clock says the 9th. StartOn gets no progress here,
        // so this date stays in the store.
        Store.SetIntForKey(GameDef.DAILY_TIME, 20260310);
        var task = StartOn(0);
        Assert.True(task.HasAllFinished());
        // 60 is Monday's top threshold and 3 stands for all gifts claimed. The later date is kept
        // too, so the model does not step back to the 9th.
        Assert.Equal("60_3", Saved);
        Assert.Equal(20260310, Store.GetIntForKey(GameDef.DAILY_TIME, 0));
    }

    [Fact]
    public void A_damaged_progress_record_starts_the_day_from_nothing()
    {
        // Announced before the start because the error is logged while the record is read. "7-2"
        // lacks the underscore, and neither number is rescued from it.
        TestLog.ExpectErrors("GameDailyTaskLayerDataModel: the daily progress");
        var task = StartOn(1, "7-2");
        Assert.Equal((0, 0, "0_0"), (task.Progress, task.RewardClaimedCount, Saved));
    }

    [Fact]
    public void The_day_ends_while_the_game_runs_and_the_next_starts_from_zero()
    {
        using var host = new GameHost(new HeadlessBackend(frameSeconds: 0.25f), Scene.Current);
        GameClock.UseLocal(() => _now);
        // The constructor removed any countdown runner, and this test needs a real one, so it adds
        // its own and removes it in the finally block.
        var timers = new Node("timers").AddComponent<GameTimeManager>();
        try
        {
            var task = StartOn(1, "30_3");
            Assert.True(task.HasAllFinished());

            // Past midnight the countdown notices the new day at its next look at the clock, within a minute,
            // and the new day is set up a second later.
            _now = _now.Date.AddDays(1).AddSeconds(1);
            // At a quarter second per frame this allows 70 simulated seconds, enough for the look
            // at the clock within a minute plus the second before the new day. The loop ends as
            // soon as the new day is announced.
            for (int i = 0; i < 4 * 70 && Count(ApplicationFacade.CMD_DAILYTASK_NEWDAY) == 0; i++) host.RunFrame();

            Assert.Equal(1, Count(ApplicationFacade.CMD_DAILYTASK_DOUNTDOWN_OVER));
            Assert.Equal(1, Count(ApplicationFacade.CMD_DAILYTASK_NEWDAY));
            Assert.Equal((DailyTaskType.ScoreChallenge, 0, 0, 0, 3000), (task.TodaysType, task.Progress, task.RewardAchiveCount, task.RewardClaimedCount, task.Target));
            Assert.Equal((20260311, "0_0"), (Store.GetIntForKey(GameDef.DAILY_TIME, 0), Saved));
        }
        finally
        {
            timers.Node.DestroyImmediate();
            GameClock.Reset();
        }
    }

    /// <summary>
    /// With mode None a level's body counts ten times, so 420 adds 4200, while RisingGame adds it
    /// as it is. The same factor decides the high score: 79 gives 790 and misses 800, 80 gives
    /// exactly 800 and counts.
    /// </summary>
    [Theory]
    [InlineData(0, ApplicationFacade.CMD_STAR_CHANGE, 3, EventGameMode.None, 3)]
    [InlineData(1, ApplicationFacade.CMD_STAR_CHANGE, 3, EventGameMode.None, 0)]
    [InlineData(1, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 50, EventGameMode.Normal, 1)]
    [InlineData(2, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 420, EventGameMode.None, 4200)]
    [InlineData(2, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 420, EventGameMode.RisingGame, 420)]
    [InlineData(3, ApplicationFacade.CMD_DAILYTASK_THREESTARWIN, 3, EventGameMode.None, 1)]
    [InlineData(3, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 50, EventGameMode.None, 0)]
    [InlineData(5, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 79, EventGameMode.None, 0)]
    [InlineData(5, ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 80, EventGameMode.None, 1)]
    [InlineData(6, ApplicationFacade.CMD_DAILYTASK_COINPROGRESS, 40, EventGameMode.None, 40)]
    public void Each_task_counts_only_its_own_notifications(int days, string notification, int body, EventGameMode mode, int gained)
    {
        // Saturday starts one step in, so a high score has to reach the second step's 800.
        var task = StartOn(days, days == 5 ? "5_0" : "0_0");
        // Compared as a difference because the Saturday cases start at 5, not at 0.
        int before = task.Progress;
        EventGameDataModel.GetInstance().currentGameMode = mode;
        Send(notification, body);
        Assert.Equal(gained, task.Progress - before);
    }

    [Fact]
    public void A_booster_spent_in_a_level_keeps_that_win_from_counting_on_a_friday()
    {
        var task = StartOn(4);
        // The body is the change in stock: gaining a booster leaves no record, and only the
        // negative change below marks the level.
        Send(ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, 1);
        Assert.Equal("", Boosters);
        Send(ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, -1);
        Assert.Equal("0", Boosters);

        Send(ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 300);
        // The win is not counted, but it resets the record from "0" to "-1", which is why the next
        // win counts.
        Assert.Equal((0, "-1"), (task.Progress, Boosters));
        Send(ApplicationFacade.CMD_LEVEL_ACCOMPLISHED, 300);
        Assert.Equal(1, task.Progress);
    }

    [Fact]
    public void The_booster_record_is_kept_per_play_context_and_cleared_when_the_level_ends()
    {
        StartOn(4);
        var game = EventGameDataModel.GetInstance();
        Send(ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE, -1);
        Send(ApplicationFacade.CMD_GAMEPLAY_FAIL);
        // The first entry belongs to the ordinary level: "0" when a booster was spent there, "-1"
        // when not. Failing the level puts it back to "-1".
        Assert.Equal("-1", Boosters);

        game.currentGameMode = EventGameMode.Normal;
        game.CurconfigID = 7;
        Send(ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE, -1);
        // An event level adds its config id behind a bar and leaves the first entry alone, so id 7
        // is marked while 0 is not.
        Assert.Equal("-1|7", Boosters);
        Assert.True(Task.CheckItemUse(7));
        Assert.False(Task.CheckItemUse(0));
        // A replay clears the event level's entry and nothing else.
        Send(ApplicationFacade.CMD_EVENTGAME_REPLAY);
        Assert.Equal("-1", Boosters);
    }
}
