/*
 * Plays a won level to its end and follows the chain of pop-ups behind it: picture tip, piggy bank
 * offer, event check, daily task and tournament, with the piggy and daily items shown beside them.
 * A test first calls Won to load the tables and set the bank, then registers Watch, and only then
 * opens the win, so that no notice is missed. The chain moves on when a close notice arrives,
 * whether from a step with nothing to show or from a pop-up being closed. The order of the watched
 * notices and the form's ChainOver tell how far it has come. Bank, model, store and daily data are
 * shared state, which is why each test sets what it relies on.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>The level-won form's pop-ups after the win, one at a time, and the piggy or daily item beside it.</summary>
[Collection("GameState")]
public sealed class PostWinChainTests
{
    // A Sunday: the day's task counts coins, so a win is its progress.
    private static readonly DateTime Sunday = new(2026, 3, 15, 20, 0, 0);
    /// <summary>Three stars give touch back 2.8 s after the opening; the chain's first step runs then.</summary>
    private const float Released = 2.9f;

    /// <summary>
    /// Each of these moves the chain one step, so counting them counts the steps passed.
    /// </summary>
    private const string Close = ApplicationFacade.CMD_OVER_MISSION_CLOSE;
    private const string ImageTip = ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP;

    private static GameGlobalDataModel Model => LevelWonRig.Model;
    private static GameDailyTaskLayerDataModel Daily => GameDailyTaskLayerDataModel.GetInstance();
    /// <summary>
    /// Looked up anew on each use, so it follows whatever entry the model holds after its tables
    /// are loaded.
    /// </summary>
    private static PigPackStateInfo Bank => Model.PigPackStateInfoDic[GameOverLayer.PigBankId];

    /// <summary>The chain's notices in order; with <paramref name="pictureTab"/> a stand-in picture tab answers the tip at once.</summary>
    private static RecordingMediator Watch(bool pictureTab)
    {
        var names = new List<string> { Close, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL };
        // Without a picture tab the tip is left out of the watched names: it is then neither
        // recorded nor answered, and the chain has to get on by itself.
        if (pictureTab) names.Add(ImageTip);
        // The answer is sent from inside the handler, so the close arrives while the tip is still
        // being delivered, as the quickest possible picture tab would do it.
        var watch = new RecordingMediator("ChainWatch", n => { if (n.Name == ImageTip) ApplicationFacade.Current.SendNotification(Close); }, names.ToArray());
        ApplicationFacade.GetInstance()!.RegisterMediator(watch);
        return watch;
    }

    /// <summary>
    /// A body is appended after a space, as in "CMD_MAIN_POP_CHECK_TRIGGER_CANCEL 3", so one string
    /// comparison covers both name and body.
    /// </summary>
    private static string[] Names(RecordingMediator watch) =>
        watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToArray();

    /// <summary>Level 12 won with the shipped tables, the next one current, the bank in <paramref name="bank"/>'s state.</summary>
    private static void Won(LevelWonRig rig, int bank, int nextLevel = 13)
    {
        // The table archive has to be loaded before LoadConfig reads from it, and the level and
        // bank are set last so that they stand on top of the loaded configuration.
        rig.Forms.Load(("csvconfig", "csvconfig"));
        Model.LoadConfig();
        Model.CurGameIndex = 1;
        Model.CurLevel = nextLevel;
        Bank.State = bank;
        // Only a filling bank, state 1, carries progress; in the other states it starts from zero.
        Bank.Progress = bank == 1 ? 3300 : 0;
    }

    private static void FreshDay()
    {
        // The clock is fixed before the daily data is built, and the stored day is cleared in
        // between, so that InitDataModel finds a new day and sets up Sunday's task.
        GameClock.UseLocal(() => Sunday);
        UserFileData.GetInstance().SetIntForKey(GameDef.DAILY_TIME, 0);
        Daily.InitDataModel();
    }

    /// <summary>
    /// With a picture tab the list is the tip, its answer, and one close each for the daily and
    /// tournament steps; without it only those last two remain.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { ImageTip, Close, Close, Close })]
    [InlineData(false, new[] { Close, Close })]
    public void With_nothing_due_the_chain_asks_for_the_picture_tip_passes_daily_and_tournament_and_ends(bool pictureTab, string[] sent)
    {
        using var rig = new LevelWonRig();
        Won(rig, bank: 0);
        var watch = Watch(pictureTab);
        var form = rig.OpenWin(3);
        rig.Seconds(Released);

        Assert.Equal(sent, Names(watch));
        Assert.True(form.ChainOver);
        ApplicationFacade.Current.SendNotification(Close);
        rig.Seconds(1);
        // Exactly one more than before: the close sent by the test itself. A finished chain must
        // not react to it with a step of its own.
        Assert.Equal(sent.Length + 1, watch.Received.Count);
    }

    [Fact]
    public void While_a_tournament_runs_its_item_jumps_in_sparkles_for_two_seconds_before_the_chain_ends()
    {
        using var rig = new LevelWonRig();
        Won(rig, bank: 0, nextLevel: 40);
        rig.Forms.Load(("leaderboard", "leaderboard"));
        Online.TournamentRig.InitAll(level: 40);
        var tournament = TournamentDataModel.GetInstance();
        tournament.CurEndTime = DateTime.Now.AddDays(3);
        // Both the end time, three days ahead, and the running state are set; the item's jump
        // depends on a tournament that is under way.
        tournament.CurTimeState = MyLeaderboard.TimeState.IsRunning;
        var watch = Watch(pictureTab: false);
        var form = rig.OpenWin(3);
        rig.Frames(1);
        var sparkles = form.TournamentItem!.Find("Root/lz")!;
        Assert.False(sparkles.ActiveSelf);

        // About 3.4 s after the opening, the daily step has passed with its one close and the jump
        // is in progress. Two seconds later the sparkles are off and the second close has ended
        // the chain.
        rig.Seconds(Released + 0.5f);
        Assert.True(sparkles.ActiveInHierarchy, "no sparkles while the tournament item jumps");
        Assert.Equal(new[] { Close }, Names(watch));
        rig.Seconds(2f);
        Assert.False(sparkles.ActiveSelf);
        Assert.Equal(new[] { Close, Close }, Names(watch));
        Assert.True(form.ChainOver);
    }

    [Fact]
    public void A_piggy_offer_queued_for_the_home_page_opens_over_the_won_level_instead()
    {
        using var rig = new LevelWonRig();
        Won(rig, bank: 2);
        // Queues the offer as the home page would find it, which is what the won level has to pick
        // up.
        Model.MainPopLayerCheckDir[GameMainPopIds.PiggyBank] = 2;
        int autoPops = Bank.IfAutoPop;
        var watch = Watch(pictureTab: false);
        var form = rig.OpenWin(3);
        rig.Seconds(Released);

        // The cancel notice stands alone, with no close, because the chain waits for as long as
        // the offer is open.
        Assert.Equal(new[] { "CMD_MAIN_POP_CHECK_TRIGGER_CANCEL 3" }, Names(watch));
        Assert.Equal(autoPops + 1, Bank.IfAutoPop);
        var offer = rig.UI.GetCachedForm(GamePigPackLayer.NAME) as GamePigPackLayer;
        Assert.True(rig.UI.IsShowing(GamePigPackLayer.NAME));
        Assert.Equal(GameOverLayer.PigBankId, offer!.PackID);
        Assert.False(form.PigItem!.ActiveSelf);
        Assert.False(form.ChainOver);

        // Nobody here takes the entry off the queue: the offer's close still moves the chain on instead of reopening it.
        Assert.True(Model.MainPopLayerCheckDir.ContainsKey(GameMainPopIds.PiggyBank));
        offer.CloseFunc();
        rig.Seconds(1);
        Assert.False(rig.UI.IsShowing(GamePigPackLayer.NAME));
        Assert.True(form.ChainOver);
        Assert.True(form.PigItem.ActiveSelf);
    }

    [Fact]
    public void Past_level_50_with_an_event_running_the_unlock_check_runs_once_and_without_a_hint_the_chain_goes_on()
    {
        using var rig = new LevelWonRig();
        Won(rig, bank: 0, nextLevel: 51);
        var store = UserFileData.GetInstance();
        store.SetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 1);
        var events = new Node("GameEventsRun").AddComponent<GameEventsRun>();
        try
        {
            events.mIActivityDic[7] = new IActivity(7);
            // Guards the setting: if no event counted as running, the check under test would be
            // skipped.
            Assert.True(events.EventIfInRun());
            var watch = Watch(pictureTab: false);
            var form = rig.OpenWin(3);
            rig.Seconds(Released);

            // The counter started at 1, so 2 means that the check ran exactly once.
            Assert.Equal(2, store.GetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 0));
            Assert.Equal(new[] { Close, Close }, Names(watch));
            Assert.True(form.ChainOver);
        }
        finally { events.Node.Destroy(); }
    }

    [Fact]
    public void The_days_first_task_progress_opens_the_daily_pop_up_at_1_8_s_whose_close_moves_the_chain_once()
    {
        using var rig = new LevelWonRig();
        Won(rig, bank: 0);
        FreshDay();
        var watch = Watch(pictureTab: false);
        var form = rig.OpenWin(3);
        rig.Seconds(Released);
        Assert.True(form.DailyItem!.Find("AniRoot")!.ActiveSelf);
        Assert.Equal("+ 30", rig.TextOf(form.DailyItem, "AniRoot/Text"));
        Assert.Equal(30, Daily.LastProgress);

        // The chain's first step ran at 2.8 s and the daily check is due 1.8 s later, at 4.6 s.
        // This wait ends at 4.5 s with nothing open, and the next 0.3 s leads past it to 4.8 s.
        rig.Seconds(GameOverLayer.DailyCheckAt - 0.2f);
        Assert.False(rig.UI.IsShowing(GameDailyTaskLayer.NAME));
        rig.Seconds(0.3f);
        var daily = (GameDailyTaskLayer)rig.UI.GetCachedForm(GameDailyTaskLayer.NAME)!;
        Assert.True(rig.UI.IsShowing(GameDailyTaskLayer.NAME));
        // An opening by the chain carries type 1; a tap on the daily item gives 0.
        Assert.Equal(1, daily.OpenType);
        Assert.False(form.DailyItem.ActiveSelf);
        Assert.Empty(watch.Received);

        daily.CloseFunc();
        rig.Seconds(0.5f);
        // The pop-up's close moves the chain once, on to the tournament step, which ends it.
        Assert.Equal(new[] { Close, Close }, Names(watch));
        Assert.True(form.ChainOver);
        Assert.True(form.DailyItem.ActiveSelf);
    }

    /// <summary>
    /// State 1 is a filling bank and 2 a full one. A full bank at level 5 shows neither item, and
    /// with state 4 the daily item takes the place.
    /// </summary>
    [Theory]
    [InlineData(1, 13, true, false)]
    [InlineData(2, 13, true, false)]
    [InlineData(2, 5, false, false)]
    [InlineData(4, 13, false, true)]
    public void The_piggy_item_shows_while_the_bank_fills_or_is_full_and_keeps_the_daily_item_away(int bank, int nextLevel, bool pig, bool daily)
    {
        using var rig = new LevelWonRig();
        Won(rig, bank, nextLevel);
        var form = rig.OpenWin(2);
        rig.Frames(1);

        Assert.Equal(pig, form.PigItem!.ActiveSelf);
        Assert.Equal(daily, form.DailyItem!.ActiveSelf);
        if (bank != 1) return;
        Assert.Equal("3300/6000", rig.TextOf(form.PigItem, "ProgressBack/ProgressStr"));
        // The bar shows the same share as the text: 3300 / 6000 = 0.55.
        Assert.Equal(0.55f, form.PigItem.Find("ProgressBack/Progress")!.GetComponent<Image>()!.FillAmount, 3);
        Assert.False(form.PigItem.Find("CountdownStr")!.ActiveSelf);
    }

    /// <summary>
    /// The first two rows leave the bank bought or ended, so the daily item takes over. The third,
    /// a purchase that leaves the bank full, changes nothing, and the fourth hides the daily item
    /// although no bank is in its way.
    /// </summary>
    [Theory]
    [InlineData(ApplicationFacade.CMD_SHOP_PIGPACK_PURCHASE_SUC, 0, 2, 4, false, true)]
    [InlineData(ApplicationFacade.CMD_PIG_PACK_COUNTDOWN_OVER, 11, 2, 3, false, true)]
    [InlineData(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 11, 2, 2, true, false)]
    [InlineData(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 12, 0, 0, false, false)]
    public void A_bought_or_ended_bank_gives_its_place_to_the_daily_item_and_a_paid_spin_hides_the_daily_item(
        string name, int body, int bankBefore, int bankAfter, bool pig, bool daily)
    {
        using var rig = new LevelWonRig();
        Won(rig, bankBefore);
        var form = rig.OpenWin(2);
        rig.Frames(1);
        // The new state is written before the notification goes out, because the form chooses
        // between the two items from the state it finds when notified.
        Bank.State = bankAfter;
        ApplicationFacade.Current.SendNotification(name, body);

        Assert.Equal(pig, form.PigItem!.ActiveSelf);
        Assert.Equal(daily, form.DailyItem!.ActiveSelf);
    }

    [Fact]
    public void A_new_day_rebuilds_the_daily_item_with_one_tap_and_one_countdown()
    {
        using var rig = new LevelWonRig();
        Won(rig, bank: 0);
        FreshDay();
        var timer = new Node("GameTimeManager").AddComponent<GameTimeManager>();
        try
        {
            var form = rig.OpenWin(2);
            rig.Frames(1);
            // Sent twice on purpose: a rebuild that added its handlers without removing the
            // earlier ones would leave several taps and countdowns, which the single-entry checks
            // below would catch.
            ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_DAILYTASK_NEWDAY);
            ApplicationFacade.Current.SendNotification(ApplicationFacade.CMD_DAILYTASK_NEWDAY);
            rig.Seconds(1.2f);
            // The clock stands at 20:00, four hours before midnight, so the text is 04:00:00 or
            // slightly less; hence both 03 and 04 are accepted.
            Assert.Matches(@"^0[34]:[0-5]\d:[0-5]\d$", rig.TextOf(form.DailyItem!, "CountdownStr"));

            Assert.Single(EventTriggerListener.Get(form.DailyItem!).onClick!.GetInvocationList());
            // An event's subscribers cannot be read from outside its class, so the private field
            // behind the event, which bears the same name, is fetched by reflection.
            var ticking = (Delegate?)typeof(GameTimeManager).GetField(nameof(GameTimeManager.DailyCountDownTicking),
                System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(timer);
            Assert.Single(ticking!.GetInvocationList());
            rig.Tap(form.DailyItem!);
            Assert.True(rig.UI.IsShowing(GameDailyTaskLayer.NAME));
            Assert.Equal(0, ((GameDailyTaskLayer)rig.UI.GetCachedForm(GameDailyTaskLayer.NAME)!).OpenType);
            Assert.False(form.DailyItem!.ActiveSelf);
        }
        finally
        {
            timer.Node.Destroy();
            // One more frame lets the removal of the timer take effect before the rig is disposed.
            rig.Frames(1);
        }
    }
}
