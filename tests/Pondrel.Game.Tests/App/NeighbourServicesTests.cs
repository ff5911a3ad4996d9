/*
 * Drives the event runtime, tournament, cloud sync and theme score code directly, without a game
 * host: a test builds the object it needs, pokes its public state and reads the result back. Where
 * time matters, Frames moves the clock and steps the current scene by hand. Much of what is
 * touched is static (the current scene, the event tables, the facade, singletons), so the
 * constructor and Dispose reset the common part around each test, and a test that changes more
 * puts that back itself.
 */
using Pondrel.Engine;

namespace Pondrel.Game.Tests.App;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which the shared static
/// state needs.
/// </summary>
[Collection("GameState")]
public class NeighbourServicesTests : IDisposable
{
    private readonly GameStateSandbox _state = new();

    public NeighbourServicesTests() => Scene.Reset();

    public void Dispose()
    {
        EventsDataManager.Clear();
        EventGiftbagManager.Clear();
        Scene.Reset();
        _state.Dispose();
    }

    private sealed class CountingEvent : IActivity
    {
        /// <summary>
        /// Counts calls instead of setting a flag, so a picture delivered twice would show as 2.
        /// </summary>
        public int Downloads;
        public CountingEvent(int id) : base(id) { }
        public override void ImageDownLoadComplete() => Downloads++;
    }

    private static void Frames(int n, float dt = 0.1f)
    {
        // The clock moves before the step, so components update with the new time; at the default
        // 0.1, Frames(10) plays one second.
        for (int i = 0; i < n; i++) { Time.Advance(dt); Scene.Current.Step(new InputState()); }
    }

    [Fact]
    public void The_event_runtime_reports_local_loads_and_waits_for_them_before_updating()
    {
        var run = new Node("GameEventsRun").AddComponent<GameEventsRun>();
        Assert.Same(run, GameEventsRun.mInstance);
        string? loaded = null;
        run.InitLocalAsset(name => loaded = name);
        // The callback has already run when InitLocalAsset returns: the name went from null to ""
        // without a frame being stepped.
        Assert.Equal("", loaded);

        run.mLoadLocalAbCount = 2;
        var table = CSVTable.CreateTable("DownloadConfig", "Name,Version,DownUrl\n-,-,-\nOther,1,x\n")!;
        run.StartCheckUpdata(table);
        Frames(10);
        // With two loads outstanding, ten frames leave the count alone.
        Assert.Equal(2, run.mLoadLocalAbCount);
        // Setting zero by hand plays the part of both loads finishing; the runtime then moves the
        // count on to -1 itself.
        run.mLoadLocalAbCount = 0;
        Frames(5);
        Assert.Equal(-1, run.mLoadLocalAbCount);
    }

    [Fact]
    public void A_downloaded_event_picture_reaches_its_events_controller_only()
    {
        var run = new Node("GameEventsRun").AddComponent<GameEventsRun>();
        var controller = new CountingEvent(3);
        run.mEventRunDic[3] = controller;
        // The number 41 ties the picture to event 3, and 3 is also the controller's key in
        // mEventRunDic. Picture 40 belongs to no registered event, so the two calls below give one
        // download and one pop check in total.
        EventsDataManager.RegisterEvent(3, "event_3", 41);
        var pops = new RecordingMediator("PopWatcher", null, ApplicationFacade.CMD_MAIN_POP_CHECK);
        GameStateSandbox.Facade.RegisterMediator(pops);
        try
        {
            run.ImageDownLoadComplete(40);
            run.ImageDownLoadComplete(41);
            Assert.Equal(1, controller.Downloads);
            Assert.Single(pops.Received);
            Assert.Equal("event_3", EventsDataManager.GetEventIdToAbName(3));
            // An id that was never registered gives an empty string, not null.
            Assert.Equal("", EventsDataManager.GetEventIdToAbName(4));
        }
        finally { GameStateSandbox.Facade.RemoveMediator("PopWatcher"); }
    }

    [Fact]
    public void Entering_an_event_level_sets_the_theme_mode_of_its_kind()
    {
        var model = GameStateSandbox.Model;
        new CollectedEventRun(12).EnterLevel(4);
        Assert.Equal((1, 12, 4), (model.ThemeModeType, EventGameDataModel.GetInstance().CurconfigID, EventGameDataModel.GetInstance().CurEventGameLevel));
        // The level event runs second on purpose: the mode must go from 1 back to 0, which a mode
        // left at its default could not prove.
        new LevelEventRun(13).LevelClick(2);
        Assert.Equal((0, 13), (model.ThemeModeType, EventGameDataModel.GetInstance().CurconfigID));
    }

    [Fact]
    public void Tournament_and_cloud_entry_points_start_once_and_only_when_open()
    {
        var queue = new LeaderboardSDK();
        queue.StartInit(false);
        Assert.False(queue.Started);
        queue.StartInit(true);
        // A later false does not undo the start.
        queue.StartInit(false);
        Assert.True(queue.Started);

        var run = LeaderboardRun.GetInstance();
        run.OnInitLangeuageType(9);
        Assert.Equal(GameLauguage.EN, run.LanguageType);
        run.OnInitLangeuageType(6);
        Assert.Equal(GameLauguage.KR, run.LanguageType);

        GameCloudDataSyncTool.RemoteCloudSyncOpen = true;
        try
        {
            Assert.True(GameCloudDataSyncTool.IfOpenCloudSyn);
            // Starting the sync is what turns IfOpenCloudSyn from true to false.
            CloudSyncManager.StartCloudSync(CSLoginType.Google);
            Assert.False(GameCloudDataSyncTool.IfOpenCloudSyn);
        }
        finally { GameCloudDataSyncTool.RemoteCloudSyncOpen = false; }
        Assert.Equal("_GameCloudDataSyncTool", GameCloudDataSyncTool.GetInstance().Name);
    }

    [Fact]
    public void Tournament_ticks_show_the_time_left_as_a_clock_below_a_day()
    {
        var model = TournamentDataModel.GetInstance();
        var shown = new List<string>();
        (model.IsClosedInGame, model.TimeForNow, model.CurEndTime, model.TimeTickAction) = (false, 1000, 1000 + 86399, shown.Add);
        // The end is 86399 seconds away, one short of a day, so this shows 23:59:59; UpdateSecond
        // then moves the time to 1001 and the next tick shows 23:59:58.
        model.TickTime();
        model.UpdateSecond();
        model.TickTime();
        // 90061 seconds are 1 day, 1 hour, 1 minute and 1 second. A day or more needs
        // timeFormatStr: the first tick has none and shows "", the second shows "1d 1h".
        model.CurEndTime = 1001 + 90061;
        model.TickTime();
        model.timeFormatStr = "{0}d {1}h";
        model.TickTime();
        model.CurEndTime = 0;
        model.TickTime();
        model.IsClosedInGame = true;
        model.TickTime();
        // Six ticks give five strings: of the last two, one past the end time and one closed, only
        // one reports.
        Assert.Equal(new[] { "23:59:59", "23:59:58", "", "1d 1h", "" }, shown);
        // Drops the singleton, which still holds this test's list in its TimeTickAction.
        TournamentDataModel.Instance = null;
    }

    [Fact]
    public void Theme_triples_count_three_each_up_to_fifteen()
    {
        var m = new GamePlayEventMediator();
        GameStateSandbox.Facade.RegisterMediator(m);
        try
        {
            // Six triples would make 18; the score reaches 15 at the fifth and stays there.
            for (int i = 0; i < 6; i++) GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_CLEAR_THEMECELL);
            Assert.Equal(15, m.ThemeScore);
        }
        finally { GameStateSandbox.Facade.RemoveMediator(GamePlayEventMediator.NAME); }
    }
}
