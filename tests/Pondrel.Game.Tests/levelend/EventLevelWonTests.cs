/*
 * Checks the form shown after an event level is won: coins for a fixed three stars are credited on
 * opening, while the counters run up later. A bonus video adds more, and Continue or Home leads
 * back. EventWonRig wraps LevelWonRig, makes event 7 the current one and puts probes on the
 * notifications, the analytics and the event's entrance. Tests open the form with a number of
 * items, step the clock to just before and just after a moment of interest, and compare the model
 * with the texts. The setup changes static state, so a rig must be disposed before the next one is
 * made.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>The event levels' won form: a fixed reward, the items won, the bonus video and the way back to the events.</summary>
[Collection("GameState")]
public sealed class EventLevelWonTests
{
    private const int EventId = 7;
    private static GameGlobalDataModel Model => LevelWonRig.Model;
    /// <summary>
    /// The store key for the items collected in event 7: a common prefix with the event's id added.
    /// </summary>
    private static string Items => ConfigDataBase.KeyLotteryCount + EventId;

    /// <summary>An event's entrance that counts how often the form opens it again.</summary>
    private sealed class EntranceProbe : IActivity
    {
        public readonly List<bool> Opened = new();
        public EntranceProbe() : base(EventId) { }
        /// <summary>
        /// Only notes the call and does not go on to the base, so no event page opens. The list
        /// shows both how often the form came back here and with which argument.
        /// </summary>
        public override void ClickEventEntrance(bool overBack) => Opened.Add(overBack);
    }

    /// <summary>Level 3 of the level event 7 just won in a mini-game, the events' runtime and the host standing by.</summary>
    private sealed class EventWonRig : IDisposable
    {
        /// <summary>
        /// Sent holds just these commands, because Notes listens to this list. A command must be
        /// added here before a test can expect it, or claim that it was not sent.
        /// </summary>
        public static readonly string[] Watched =
        {
            ApplicationFacade.CMD_STAR_REFRESH, ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_DAILYTASK_COINPROGRESS,
            ApplicationFacade.CMD_EVENTGAME_PAUSE, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN,
            ApplicationFacade.CMD_PAGE_TO_MAIN, ApplicationFacade.CMD_HOME_SHOWCOLLECTANIM,
        };

        public readonly LevelWonRig Rig;
        public readonly RecordingMediator Notes = new("EventWonNotes", null, Watched);
        public readonly EntranceProbe Entrance = new();
        public readonly List<(int Id, object? Value)> Analytics = new();
        private readonly Node _events;

        /// <summary>
        /// starCoins is what one star pays, so the default of 10 makes a win worth 30. themeMode 0
        /// is the level event, whose entrance Continue opens again.
        /// </summary>
        public EventWonRig(int starCoins = 10, bool subscriber = false, int themeMode = 0)
        {
            Rig = new LevelWonRig();
            LevelWonRig.UseRemoteConfig(eventCoins: starCoins);
            Events.EventFixture.Register(Events.EventFixture.Row(EventId, file: "event7"));
            _events = new Node("GameEventsRun");
            // The probe is entered under the same id as the registered row and CurconfigID, so a
            // form that looks up the current event's entrance finds the probe.
            _events.AddComponent<GameEventsRun>().mIActivityDic.Add(EventId, Entrance);
            if (subscriber) GameSubscribeDataModel.GetInstance().mySubscribeType = SubscribeType.Monthly;
            Model.CurGameIndex = 2;
            Model.ThemeModeType = themeMode;
            var game = EventGameDataModel.GetInstance();
            game.CurconfigID = EventId;
            game.CurEventGameLevel = 3;
            // The board lies under the won form, so that the leaving test can check that it is
            // closed too.
            Rig.Forms.Show("EventGameLayer");
            // Keeps the reports of one stream only. The probe is static and would go on filling
            // this list after the test if Dispose did not clear it.
            MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") Analytics.Add((id, value)); };
            ApplicationFacade.GetInstance()!.RegisterMediator(Notes);
        }

        /// <summary>
        /// A body follows its command after a space, so a false body reads "CMD_EVENTGAME_PAUSE
        /// False" in the expected lists.
        /// </summary>
        public List<string> Sent => Notes.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToList();

        public GameOverLayer_Event Open(int items = 0)
        {
            var form = Rig.Forms.Open<GameOverLayer_Event>(GameOverLayer_Event.FormName_, f => f.ThemeScore = items);
            return form;
        }

        public string Coins(GameOverLayer_Event form) => Rig.TextOf(form.Node, "RCoin");
        /// <summary>
        /// The coin counter and the item counter are both named RCoin, so the search for this one
        /// has to start at CollectCell.
        /// </summary>
        public string ItemCount(GameOverLayer_Event form) => Rig.TextOf(form.Node.Find("CollectCell")!, "RCoin");

        /// <summary>
        /// Takes back what this rig added, the probe, the mediator, the events node and the event
        /// row, before it disposes of the LevelWonRig they were built on.
        /// </summary>
        public void Dispose()
        {
            MySdkTool.AnalyticsProbe = null;
            ApplicationFacade.GetInstance()?.RemoveMediator("EventWonNotes");
            _events.DestroyImmediate();
            Events.EventFixture.Reset();
            Rig.Dispose();
        }
    }

    /// <summary>
    /// The reward is 3 x starCoins, and a subscriber gets three times that: 10 gives 30, or 90. A
    /// star worth 0 still sends the full sequence, with 0 as the amount.
    /// </summary>
    [Theory]
    [InlineData(10, false, 30)]
    [InlineData(10, true, 90)]
    [InlineData(0, false, 0)]
    [InlineData(25, false, 75)]
    public void The_reward_is_three_stars_worth_credited_at_once_whatever_the_level_gave(int starCoins, bool subscriber, int credited)
    {
        using var rig = new EventWonRig(starCoins, subscriber);
        int coins = Model.MyCoins;
        var form = rig.Open();

        // No time has passed since Open, so the whole credit is made before the first counter
        // moves. The texts only catch up with the model later.
        Assert.Equal(new[]
        {
            "CMD_STAR_REFRESH", "CMD_COIN_CHANGE " + credited, "CMD_DAILYTASK_COINPROGRESS " + credited, "CMD_EVENTGAME_PAUSE False",
        }, rig.Sent);
        Assert.Equal(coins + credited, Model.MyCoins);
        Assert.Contains((6, (object?)3), rig.Analytics);
        // A subscriber's 90 already contains the 60 that the video would add to 30, so there is no
        // video to offer.
        Assert.Equal(!subscriber, form.Node.Find("VideoBt")!.ActiveSelf);
        Assert.False(form.Node.Find("Root/CoinBG/CollectCell")!.ActiveSelf);
        // 5 s is past the longest run, the subscriber's second one, which is over by 4.3 s.
        rig.Rig.Seconds(5f);
        Assert.Equal(credited.ToString(), rig.Coins(form));
        Assert.Equal((coins + credited).ToString(), rig.Rig.TextOf(form.Node, "CoinNum"));
    }

    [Fact]
    public void The_counter_runs_to_30_from_1_3_s_to_1_8_s_and_the_video_adds_60()
    {
        using var rig = new EventWonRig();
        var form = rig.Open();
        // The steps add up to 0.9, 1.25, 1.55 and 1.85 s: touch still off, touch on but the
        // counter not started, the counter between its ends, and the counter finished.
        rig.Rig.Seconds(0.9f);
        Assert.False(Model.CanTouch);
        rig.Rig.Seconds(0.35f);
        Assert.Equal("0", rig.Coins(form));
        Assert.True(Model.CanTouch);
        rig.Rig.Seconds(0.3f);
        Assert.InRange(int.Parse(rig.Coins(form)), 1, 29);
        rig.Rig.Seconds(0.3f);
        Assert.Equal("30", rig.Coins(form));

        int coins = Model.MyCoins;
        ApplicationFacade.GetInstance()!.SendNotification(ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC);
        // The video pays twice the win, 2 x 30 = 60, and the model has it at once. The button goes
        // away with it, so the bonus cannot be asked for again.
        Assert.Equal("CMD_COIN_CHANGE 60", rig.Sent[^1]);
        Assert.Equal(coins + 60, Model.MyCoins);
        Assert.False(form.Node.Find("VideoBt")!.ActiveSelf);
        // The text makes a second run of its own from 30 to 90, so it is read 1.1 s after the
        // credit.
        rig.Rig.Seconds(1.1f);
        Assert.Equal("90", rig.Coins(form));
        Assert.True(rig.Rig.Forms.Errors.Count == 0, string.Join("\n", rig.Rig.Forms.Errors));
    }

    [Fact]
    public void With_4_items_the_items_count_up_from_1_6_s_and_the_video_doubles_items_and_coins()
    {
        using var rig = new EventWonRig();
        // The event's own archive, opened on its own as the events' runtime opens it.
        AssetManager.GetInstance().SingleABLoaderSync("event7", Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "HostedContent", "pondrel", "activity", "event_7_1"), null, EventId);
        int coins = Model.MyCoins;
        var form = rig.Open(items: 4);
        // Like the coins, the items are stored when the form opens, well before their counter
        // starts.
        Assert.Equal(4, LevelWonRig.Store.GetIntForKey(Items, 0));
        Assert.True(form.Node.Find("Root/CoinBG/CollectCell")!.ActiveSelf);
        Assert.Equal(LevelWonForm.ItemPicture, form.Node.Find("Root/CoinBG/CollectCell/EarnCoinIcon")!.GetComponent<Image>()!.Sprite?.Name);
        // With items won the button shows videoDouble in place of videocoin, in step with the
        // smaller coin bonus checked below.
        Assert.True(form.Node.Find("videoDouble")!.ActiveSelf);
        Assert.False(form.Node.Find("videocoin")!.ActiveSelf);
        // Reads the items at 1.55 s, just before their counter starts, and at 2.15 s, when it has
        // finished.
        rig.Rig.Seconds(1.55f);
        Assert.Equal("0", rig.ItemCount(form));
        rig.Rig.Seconds(0.6f);
        Assert.Equal("4", rig.ItemCount(form));

        ApplicationFacade.GetInstance()!.SendNotification(ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC);
        rig.Rig.Seconds(1.1f);
        Assert.Equal(8, LevelWonRig.Store.GetIntForKey(Items, 0));
        // coins was read before the form opened, so the 60 is 30 for the win and 30 for the video.
        // With items the video doubles the coins, where without them it triples 30 to 90.
        Assert.Equal(coins + 60, Model.MyCoins);
        Assert.Equal("60", rig.Coins(form));
        Assert.Equal("8", rig.ItemCount(form));
    }

    [Fact]
    public void A_subscribers_touch_comes_back_at_1_4_s_and_the_counter_rests_on_30_then_runs_to_90_from_3_2_s()
    {
        using var rig = new EventWonRig(subscriber: true);
        var form = rig.Open();
        // The checks fall at 1.3, 1.85, 3.15, 3.7 and 4.3 s. Touch returns between the first two,
        // later than for other players, and the counter rests on 30 until the third before the
        // crown's share runs in.
        rig.Rig.Seconds(1.3f);
        Assert.False(Model.CanTouch);
        rig.Rig.Seconds(0.55f);
        Assert.True(Model.CanTouch);
        Assert.Equal("30", rig.Coins(form));
        rig.Rig.Seconds(1.3f);
        Assert.Equal("30", rig.Coins(form));
        Assert.True(form.Node.Find("VipCrown")!.ActiveSelf);
        rig.Rig.Seconds(0.55f);
        Assert.InRange(int.Parse(rig.Coins(form)), 31, 89);
        rig.Rig.Seconds(0.6f);
        Assert.Equal("90", rig.Coins(form));
    }

    /// <summary>
    /// The rows separate the two conditions: Continue with another theme mode does not reopen the
    /// entrance, and neither does Home in a level event. Items above 0 add the two commands for the
    /// collect animation.
    /// </summary>
    [Theory]
    [InlineData("ContinueBt", 0, 0, 1)]
    [InlineData("ContinueBt", 1, 3, 0)]
    [InlineData("HomeBt", 0, 3, 0)]
    public void Leaving_returns_under_the_curtain_and_only_Continue_in_a_level_event_reopens_its_entrance(string button, int themeMode, int items, int reopened)
    {
        using var rig = new EventWonRig(themeMode: themeMode);
        var form = rig.Open(items);
        rig.Rig.Seconds(0.5f);
        // At 0.5 s the entrance is still running and touch is off, so this tap must be lost. The
        // form is still there 0.8 s later and no refresh has been sent.
        rig.Rig.Tap(form.Node.Find(button)!);
        rig.Rig.Seconds(0.8f);
        Assert.False(form.IsDestroyed);
        Assert.DoesNotContain(rig.Sent, s => s.StartsWith(ApplicationFacade.CMD_COIN_REFRESH));

        rig.Rig.Seconds(2.5f);
        rig.Rig.Tap(form.Node.Find(button)!);
        // The refresh goes out on the tap itself, but the return waits for the curtain and is sent
        // only within the next 0.8 s.
        Assert.Equal("CMD_COIN_REFRESH 2", rig.Sent[^1]);
        Assert.DoesNotContain(rig.Sent, s => s.StartsWith(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN));
        rig.Rig.Seconds(0.8f);

        // Everything before the return command is cut off, so the credit made on opening does not
        // have to be listed again.
        var back = rig.Sent.SkipWhile(s => !s.StartsWith(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN)).ToArray();
        var expected = new List<string> { "CMD_EVENTGAME_BACKTOMAIN " + themeMode };
        if (items > 0) expected.AddRange(new[] { ApplicationFacade.CMD_PAGE_TO_MAIN, "CMD_HOME_SHOWCOLLECTANIM " + items });
        Assert.Equal(expected, back);
        Assert.True(form.IsDestroyed);
        Assert.False(rig.Rig.Forms.IsOpen("EventGameLayer"));
        Assert.True(Model.EventOverToMain);
        // With reopened at 0 this is an empty list, so one assertion covers both outcomes; an
        // entry must be true, the overBack argument.
        Assert.Equal(Enumerable.Repeat(true, reopened), rig.Entrance.Opened);
    }

    [Fact]
    public void The_mail_button_works_during_the_entrance_and_a_failed_video_changes_nothing()
    {
        using var rig = new EventWonRig();
        var opened = new List<string>();
        var oldHandler = UrlOpener.Handler;
        // The handler is static. It is swapped to catch the address instead of opening it, and the
        // finally block puts it back, or later tests would write into this list.
        UrlOpener.Handler = opened.Add;
        try
        {
            rig.Rig.Native.Answer("iCSRVG", 0);
            rig.Rig.StartSdk();
            var form = rig.Open();
            rig.Rig.Seconds(0.5f);
            rig.Rig.Tap(form.Node.Find("EmailBt")!);
            Assert.Single(opened, u => u.StartsWith("mailto:" + QVSDK.FEEDBACK_EMAIL));

            rig.Rig.Seconds(2f);
            // The amounts are taken after the entrance and the first counter run are over, so any
            // later change could only come from the failed video.
            int coins = Model.MyCoins;
            int sent = rig.Sent.Count;
            rig.Rig.Tap(form.Node.Find("VideoBt")!);
            rig.Rig.Seconds(6f);
            // This report shows that the tap was handled, so the unchanged coins are not the
            // result of a lost tap. The button stays, and the video can be tried again.
            Assert.Contains((21, (object?)2), rig.Analytics);
            Assert.Equal(coins, Model.MyCoins);
            Assert.Equal(sent, rig.Sent.Count);
            Assert.True(form.Node.Find("VideoBt")!.ActiveSelf);
            Assert.Equal("30", rig.Coins(form));
        }
        finally { UrlOpener.Handler = oldHandler; }
    }

    [Fact]
    public void A_filling_piggy_bank_hides_the_daily_item_yet_the_days_first_progress_opens_the_daily_pop_up()
    {
        using var rig = new EventWonRig();
        rig.Rig.Forms.Load(("csvconfig", "csvconfig"));
        Model.LoadConfig();
        Model.CurGameIndex = 2;
        Model.PigPackStateInfoDic[GameOverLayer.PigBankId].State = 1;
        // A Sunday: the day's task counts coins, so the win's coins are its first progress.
        GameClock.UseLocal(() => new DateTime(2026, 3, 15, 20, 0, 0));
        LevelWonRig.Store.SetIntForKey(GameDef.DAILY_TIME, 0);
        var daily = GameDailyTaskLayerDataModel.GetInstance();
        // The clock and the stored time are set before this call, so that the model starts on the
        // Sunday task with no progress.
        daily.InitDataModel();

        var form = rig.Open();
        // State 1 of the piggy bank hides the item in the form, but the daily model still counts:
        // its progress below is the win's 30 coins.
        Assert.False(form.DailyItem!.ActiveSelf);
        rig.Rig.Seconds(1.1f);
        Assert.Equal(30, daily.LastProgress);
        // With 1.1 s already gone, the two reads fall at DailyCheckAt + 0.9 s and DailyCheckAt +
        // 1.2 s after opening. The pop-up has to appear between them, so the check is not timed
        // from the opening itself.
        rig.Rig.Seconds(GameOverLayer_Event.DailyCheckAt - 0.2f);
        Assert.False(rig.Rig.UI.IsShowing(GameDailyTaskLayer.NAME));
        rig.Rig.Seconds(0.3f);
        Assert.True(rig.Rig.UI.IsShowing(GameDailyTaskLayer.NAME));

        // A closed pop-up runs the step again: with nothing new it does nothing.
        ((GameDailyTaskLayer)rig.Rig.UI.GetCachedForm(GameDailyTaskLayer.NAME)!).CloseFunc();
        rig.Rig.Seconds(0.5f);
        Assert.Equal(30, daily.LastProgress);
        Assert.False(form.DailyItem.Find("AniRoot")!.ActiveSelf);
        Assert.False(form.DailyItem.ActiveSelf);
        Assert.True(rig.Rig.Forms.Errors.Count == 0, string.Join("\n", rig.Rig.Forms.Errors));
    }
}
