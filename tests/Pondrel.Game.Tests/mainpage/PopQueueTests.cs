/*
 * Drives the queue of home pop-ups by notifications, on a main page opened by MainPageRig. Ask
 * puts an entry into the sorted MainPopLayerCheckDir, Check asks for the smallest one to be shown,
 * and Closed plays the pop-up going away, which moves the queue on. Four of the pop-ups open no
 * form here: a recording mediator takes their commands, and Shown reads and empties that record.
 * After such a command mHomeIfHavePop stays true until Closed is called. The model, the facade and
 * the clock are shared state, so the constructor sets them up for each test and Dispose takes out
 * what a test may have added.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Events;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>The home pop-up queue on the shipped main page, with a stand-in opener for the pop-ups it hands on.</summary>
[Collection("GameState")]
public sealed class PopQueueTests : IDisposable
{
    private const string OpenerName = "PopQueueOpener";

    /// <summary>
    /// Only these commands reach the recorder, so an empty Shown() means none of these four was
    /// handed on; a pop-up that opens as a real form has to be looked for in the scene or by the
    /// queue's flag.
    /// </summary>
    private static readonly string[] Opened =
    {
        ApplicationFacade.CMD_HOME_POP_TURNTABLE, ApplicationFacade.CMD_HOME_POP_SHOPPACK, ApplicationFacade.CMD_HOME_POP_DAILYTASK,
        ApplicationFacade.CMD_HOME_POP_CLOUDSYNC,
    };

    /// <summary>
    /// The same name is registered as a component type and allowed as the hint form of event 7, so
    /// both calls in LevelEvent7 must use it.
    /// </summary>
    private const string HintClass = nameof(TestEventHintForm);

    // Events 7's days are 1 to 7 March 2024.
    private readonly NetClock _clock = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    /// <summary>
    /// Field initialisers run in the order written, so the clock already stands at 5 March, inside
    /// event 7's days, when the rig's constructor opens the main page.
    /// </summary>
    private readonly MainPageRig _rig = new();
    private readonly RecordingMediator _opener = new(OpenerName, null, Opened);

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this state is set up
    /// afresh every time. The recorder is registered before the load notification goes out.
    /// </summary>
    public PopQueueTests()
    {
        GameStateSandbox.Facade.RegisterMediator(_opener);
        _rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        Model.IfInMainLayer = true;
        // Level 10 is high enough for the wheel, which the Conditions rows refuse at level 4 and
        // another test at level 2.
        Model.CurLevel = 10;
        // The home tab looked at the wheel below its level when it started, which opens it tomorrow: open it today.
        GameTurntableLayerDataModel.GetInstance().SaveData(default);
        // No shop pack on offer unless a test offers one.
        foreach (var pack in Model.ShopPackStateInfoDic.Values) pack.State = 0;
        // Comes last, so that nothing queued by the page's start or by the load notification
        // counts in a test.
        Queue.Clear();
    }

    /// <summary>
    /// Takes out the event archive, event rows and language manager even though only some tests
    /// touch them. The rig goes before the clock, the reverse of the order they were made in.
    /// </summary>
    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(OpenerName);
        AssetManager.GetInstance().DisposeSingleAb("event_7");
        EventFixture.Reset();
        GameServices.Current.Forget(typeof(LauguageMgr));
        _rig.Dispose();
        _clock.Dispose();
    }

    private static GameGlobalDataModel Model => GameStateSandbox.Model;
    /// <summary>
    /// The key is the entry's id and the value its data. Keys enumerate in ascending order, which
    /// is why the tests can compare Queue.Keys with a sorted list.
    /// </summary>
    private static SortedDictionary<int, int> Queue => Model.MainPopLayerCheckDir;

    /// <summary>
    /// Without a type the body is the id itself. With a type the body is the data and the type
    /// picks the entry: (12, "Turntable") stores 12 under -1.
    /// </summary>
    private void Ask(object body, string? type = null) => _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, body, type);
    private void Check() => _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK);
    /// <summary>The pop-up on screen closes: it goes, then says so.</summary>
    private void Closed()
    {
        // The names are copied to a list before anything closes, because closing changes the tree
        // being walked. For a pop-up that was only recorded the list is empty, and just the
        // notification below is sent.
        var up = Scene.Current.Roots.SelectMany(r => r.GetComponentsInChildren<BaseUIForm>())
            .Where(f => f.Node.ActiveInHierarchy && f.CurrentUIType.UIForms_Type == UIFormType.PopUp).Select(f => f.Node.Name).ToList();
        foreach (var name in up) _rig.UI.CloseUIFormsAndClearCatch(name);
        // Must follow the closing: a pop-up still on screen holds the queue.
        _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE);
    }

    /// <summary>What the queue handed on since the last call, as "name body".</summary>
    private List<string> Shown()
    {
        // The wheel's command carries its data and reads "CMD_HOME_POP_TURNTABLE 0", while a
        // command with no body gives its name alone.
        var list = _opener.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToList();
        _opener.Received.Clear();
        return list;
    }

    /// <summary>
    /// State 1 puts the pack on offer and IfAutoPop -1 leaves its own pop-up pending; the queue
    /// turns that to -2 once it has shown the pack.
    /// </summary>
    private static void PackOffered(int pack = 8)
    {
        var info = Model.ShopPackStateInfoDic[pack];
        info.State = 1;
        info.IfAutoPop = -1;
    }

    /// <summary>
    /// One reward reached and none claimed makes the daily task entry acceptable; without this the
    /// request is refused.
    /// </summary>
    private static void DailyRewardOwed()
    {
        var daily = GameDailyTaskLayerDataModel.GetInstance();
        daily.RewardAchiveCount = 1;
        daily.RewardClaimedCount = 0;
    }

    [Fact]
    public void A_pop_up_on_screen_holds_the_queue_until_it_has_gone_and_the_next_then_shows_by_itself()
    {
        var coins = _rig.UI.ShowUIForms(GameGetCoinLayer.NAME, GameDef.UILAYER_PATH_LAYER_1);
        Assert.NotNull(coins);
        _rig.Forms.Frames(2);
        Ask(GameMainPopIds.CloudSync);
        Check();
        _rig.Forms.Frames(5);
        Assert.Empty(Shown());
        // The coin form was opened directly and not by the queue, so the flag is false although
        // the queue is held. The form on screen is what holds it.
        Assert.False(Model.mHomeIfHavePop);

        // No close notification and no further Check is sent: the waiting entry has to come by
        // itself within two frames.
        _rig.UI.CloseUIFormsAndClearCatch(GameGetCoinLayer.NAME);
        _rig.Forms.Frames(2);
        Assert.Equal(new[] { "CMD_HOME_POP_CLOUDSYNC" }, Shown());
    }

    [Fact]
    public void A_cloud_save_form_on_screen_holds_the_queue_until_it_closes()
    {
        var form = _rig.Forms.UI.ShowUIForms(GameDef.UILAYER_GAMECLOUDDATASIGNOUTLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameCloudDataSignOutLayer>();
        Assert.NotNull(form);
        _rig.Forms.Frames(2);
        Ask(GameMainPopIds.Turntable);
        Check();
        Assert.Empty(Shown());

        form.BackMsg();
        // BackMsg closes the form over some time, so a second passes before it is expected to be
        // gone and the wheel shown.
        _rig.Forms.Seconds(1);
        Assert.True(form.IsDestroyed);
        Assert.Equal(new[] { "CMD_HOME_POP_TURNTABLE 0" }, Shown());
    }

    [Fact]
    public void Requests_made_during_a_level_show_back_home_smallest_first_each_after_the_last_closes()
    {
        // Both conditions have to hold before the requests below, because an entry is tested when
        // it is asked for and dropped if its condition fails.
        PackOffered();
        DailyRewardOwed();
        _rig.Send(ApplicationFacade.CMD_HOME_PLAY);
        Ask(GameMainPopIds.DailyTask);
        Ask(GameMainPopIds.Turntable);
        Ask(GameMainPopIds.ShopPack);
        Check();
        // Asked for as 5, -1, 2 and held as -1, 2, 5. The Check during the level shows nothing and
        // also uses nothing up.
        Assert.Equal(new[] { -1, 2, 5 }, Queue.Keys);
        Assert.Empty(Shown());

        _rig.Send(ApplicationFacade.CMD_PLAY_MAIN);
        // Coming home does not show the entry at once; it follows within a tenth of a second,
        // without a Check.
        Assert.Empty(Shown());
        _rig.Forms.Seconds(0.1f);
        Assert.Equal(new[] { "CMD_HOME_POP_TURNTABLE 0" }, Shown());
        // The wheel counts as being up, so another Check must not hand on the shop pack over it.
        Check();
        Assert.Empty(Shown());

        Closed();
        Assert.Equal(new[] { "CMD_HOME_POP_SHOPPACK" }, Shown());
        // The pack's own pop-up is not offered again.
        Assert.Equal(-2, Model.ShopPackStateInfoDic[8].IfAutoPop);
        Closed();
        Assert.Equal(new[] { "CMD_HOME_POP_DAILYTASK" }, Shown());
        Closed();
        Assert.Empty(Shown());
        Assert.False(Model.mHomeIfHavePop);
        Assert.Empty(Queue);
    }

    [Fact]
    public void A_paid_spin_replaces_a_plain_wheel_entry_and_an_override_that_no_longer_holds_takes_it_away()
    {
        Ask(GameMainPopIds.Turntable);
        Assert.Equal(0, Queue[-1]);
        Ask(12, "Turntable");
        Assert.Equal(12, Queue[-1]);
        // A later plain request, which would store 0, must not overwrite the paid 12.
        Ask(GameMainPopIds.Turntable);
        Assert.Equal(12, Queue[-1]);

        Model.CurLevel = 2; // below the wheel's level
        // The request fails its condition at level 2, and the 12 stored earlier goes with it
        // instead of staying behind.
        Ask(12, "Turntable");
        Assert.False(Queue.ContainsKey(-1));
    }

    /// <summary>
    /// Columns are the state to set up, the id asked for and the data expected in the queue. 0 is
    /// an entry that is queued without data; null means no entry at all.
    /// </summary>
    public static TheoryData<string, int, int?> Conditions => new()
    {
        { "none", GameMainPopIds.UpdatePrompt, 0 },
        { "none", GameMainPopIds.Turntable, 0 },
        { "wheel below its level", GameMainPopIds.Turntable, null },
        { "none", GameMainPopIds.ShopPack, null },
        { "pack 9 offered", GameMainPopIds.ShopPack, 9 },
        { "pack 9 offered, shown once already, no pop-up pending", GameMainPopIds.ShopPack, null },
        { "pack 9 offered, shown once already", GameMainPopIds.ShopPack, 9 },
        { "none", GameMainPopIds.PiggyBank, null },
        { "bank full", GameMainPopIds.PiggyBank, 2 },
        { "none", GameMainPopIds.DailyTask, null },
        { "daily reward owed", GameMainPopIds.DailyTask, 0 },
        // The subscription's test group is always 1: its two entries never come.
        { "subscribed", GameMainPopIds.SubscribeCoin, null },
        { "none", GameMainPopIds.SubscribeOffer, null },
        { "none", GameMainPopIds.Tournament, 0 },
        { "none", 11, null },
        { "none", -10, null },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void An_entry_is_queued_only_while_its_condition_holds(string state, int id, int? queued)
    {
        // The pack states build on one another by their wording. "pack 9 offered, shown once
        // already, no pop-up pending" passes all three tests, so the pack is offered, the first
        // show is stored and IfAutoPop ends at -2, which leaves nothing to queue.
        if (state.StartsWith("pack 9 offered"))
        {
            PackOffered(9);
            if (state.Contains("shown once")) GameStateSandbox.Store.SetBoolForKey(GameDef.SHOPPACK_FIRST_SHOW, true);
            if (state.Contains("no pop-up pending")) Model.ShopPackStateInfoDic[9].IfAutoPop = -2;
        }
        if (state == "bank full") Model.PigPackStateInfoDic[11].State = 2;
        if (state == "daily reward owed") DailyRewardOwed();
        if (state == "wheel below its level") Model.CurLevel = 4;
        if (state == "subscribed") GameSubscribeDataModel.GetInstance().MySubscribeType = SubscribeType.Weekly;

        // Data passed with an id that carries none is dropped.
        Ask(id);
        // A missing id becomes null, so an entry holding 0 is not mistaken for none.
        Assert.Equal(queued, Queue.TryGetValue(id, out int data) ? data : null);
    }

    [Fact]
    public void Entries_with_nothing_to_show_here_are_used_up_and_the_next_waits_for_the_next_check()
    {
        Model.PigPackStateInfoDic[11].State = 2;
        DailyRewardOwed();
        Ask(GameMainPopIds.PiggyBank);
        Ask(GameMainPopIds.DailyTask);
        Check();
        // The piggy bank entry came first and was used up with nothing to show. That ends the
        // check, so the daily task stays queued until the second Check.
        Assert.Equal(new[] { 5 }, Queue.Keys);
        Assert.False(Model.mHomeIfHavePop);
        Assert.Empty(Shown());
        Check();
        Assert.Equal(new[] { "CMD_HOME_POP_DAILYTASK" }, Shown());
        Closed();

        Ask("9*0", "Event");
        Ask(5, "EventGiftPag");
        Check();
        Assert.Equal(new[] { 10 }, Queue.Keys);
        Assert.False(Model.mHomeIfHavePop);

        // Cancelling an id that is not queued leaves the other entry alone.
        _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL, 4);
        Assert.Equal(new[] { 10 }, Queue.Keys);
    }

    [Fact]
    public void Nothing_shows_while_another_tab_is_up_and_the_next_entry_shows_when_home_is_selected()
    {
        _rig.Page.LayerChange(GameMainLayer.EventsTab);
        Ask(GameMainPopIds.CloudSync);
        Check();
        Assert.Empty(Shown());
        // Selecting home is enough to show the entry kept meanwhile; no second Check is sent.
        _rig.Page.LayerChange(GameMainLayer.HomeTab);
        Assert.Equal(new[] { "CMD_HOME_POP_CLOUDSYNC" }, Shown());
        Assert.True(Model.mHomeIfHavePop);
    }

    [Theory]
    [InlineData("ended event")]
    [InlineData("event with no controller")]
    [InlineData("gift bag not running")]
    [InlineData("gift bag whose pop-up does not open")]
    [InlineData("deep link with nothing to answer it")]
    [InlineData("form that cannot open")]
    [InlineData("tournament not ready")]
    public void An_entry_that_cannot_show_releases_the_queue_for_the_next_request(string what)
    {
        switch (what)
        {
            case "ended event":
                // Moves past the event's last day, 7 March, before the event is set up, so that
                // its state is End.
                _clock.Now = new DateTime(2024, 3, 9, 12, 0, 0, DateTimeKind.Utc);
                LevelEvent7();
                Assert.Equal(TimeState.End, EventsDataManager.GetInstance().GetCurEventState(7).curTimeState);
                Ask("4*7", "Event");
                break;
            case "event with no controller": Ask("8*7", "Event"); break;
            case "gift bag not running": Ask(3, "EventGiftPag"); break;
            case "gift bag whose pop-up does not open":
                // Unlike the case above, bag 3 is found among the running ones, but its pop-up
                // still does not open.
                new Node("GameGiftbagRun").AddComponent<GameGiftbagRun>().mGiftbagRunDic[3] = new MyGiftInterface(3);
                Ask(3, "EventGiftPag");
                break;
            case "deep link with nothing to answer it": Ask(GameMainPopIds.DeepLink); break;
            case "form that cannot open":
                _rig.UI.RegisterFormPath(GameDef.UILAYER_GAMEDELETEUNUSELAYER, ""); // as if the form list lacked it
                // Declares the error that the missing form path is expected to log.
                TestLog.ExpectErrors("GameDeleteUnuseLayer");
                Ask(GameMainPopIds.StorageFull);
                break;
            case "tournament not ready": Ask(GameMainPopIds.Tournament); break;
        }
        Check();
        Assert.Empty(Queue);
        Assert.False(Model.mHomeIfHavePop);

        // A flag left true would block this request, so the command arriving proves that the queue
        // was released.
        Ask(GameMainPopIds.CloudSync);
        Check();
        Assert.Equal(new[] { "CMD_HOME_POP_CLOUDSYNC" }, Shown());
    }

    /// <summary>Level event 7 with its controller in a runtime and its archive open, holding a hint form.</summary>
    private static void LevelEvent7()
    {
        // The class is registered and allowed before the archive holding a form of that class is
        // written and loaded.
        ComponentTypes.Register<TestEventHintForm>(HintClass);
        EventFormClasses.Allow(IActivity.HintForm, EVENT_TYPE.LEVEL, HintClass);
        var w = new ArchiveWriter("event_7");
        var template = Node.CreateDetached(IActivity.HintForm);
        RectTransform.Of(template).Stretch();
        template.AddComponent<TestEventHintForm>();
        w.AddTemplate(IActivity.HintForm, template);
        var path = Path.Combine(Path.GetTempPath(), "pondrel-queue-event-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, ArchiveScrambler.ApplyCopy(w.ToArray(), ScrambleSettings.ContentKeyBytes));
        // The load is synchronous, so the temporary file can be deleted straight after it, also
        // when loading throws.
        try { AssetManager.GetInstance().SingleABLoaderSync("event_7", path, null, null); }
        finally { File.Delete(path); }
        // The row's file name must equal the name the archive was loaded under, which is also the
        // one Dispose unloads.
        EventFixture.Put(EventFixture.Row(7, file: "event_7"));
        var run = new Node("GameEventsRun").AddComponent<GameEventsRun>();
        // Key 7 is the event id that the request "4*7" ends with.
        run.mIActivityDic[7] = new LevelEventRun(7);
    }

    [Fact]
    public void A_running_events_hint_opens_and_the_queue_waits_for_its_close()
    {
        LevelEvent7();
        DailyRewardOwed();
        Ask("4*7", "Event");
        Ask(GameMainPopIds.DailyTask);
        Check();
        // The hint opens as a real form, so it is looked up in the scene and not in the recorder.
        var hint = Scene.Current.FindComponent<TestEventHintForm>();
        Assert.NotNull(hint);
        Assert.Equal((7, true), (hint!.mEventsId, hint.mIsRunCloseAct));
        Assert.True(Model.mHomeIfHavePop);
        Check();
        Assert.Empty(Shown());

        // Here Closed finds a real pop-up and closes it before it sends the notification.
        Closed();
        Assert.Equal(new[] { "CMD_HOME_POP_DAILYTASK" }, Shown());
    }

    [Theory]
    [InlineData(GameLauguage.EN, false)]
    [InlineData(GameLauguage.ES, true)]
    public void The_update_prompt_sends_the_player_to_the_store_and_stays_up_holding_the_queue(GameLauguage language, bool widened)
    {
        Model.CurLanguage = language;
        var lang = LauguageMgr.GetInstance();
        lang.LoadLauguageCache((int)language);
        Ask(GameMainPopIds.UpdatePrompt);
        Ask(GameMainPopIds.CloudSync);
        Check();
        _rig.Forms.Seconds(0.8f);
        var window = _rig.UI.GetCachedForm(GameDef.UILAYER_GAMETIPWINDOWLAYER)!;
        string Text(string path) => window.Node.Find("Root/BgImage/" + path)!.GetComponent<Text>()!.Value;
        Assert.Equal(lang.ShowText(GameMainLayer.UpdatePromptTitleKey), Text("TitleBg/Title"));
        Assert.Equal(lang.ShowText(GameMainLayer.UpdatePromptTitleKey), Text("OkBt/OkStr"));
        Assert.Equal(lang.ShowText("version_uptate"), Text("Tips"));
        // The comparisons above use the same lookup on both sides; the literal proves that the key
        // really gives a text.
        if (language == GameLauguage.EN) Assert.Equal("Update", Text("OkBt/OkStr"));
        var tips = RectTransform.Of(window.Node.Find("Root/BgImage/Tips")!);
        Assert.Equal(widened, tips.SizeDelta.X == GameMainLayer.UpdatePromptSpanishWidth);
        Assert.False(SceneHelper.FindTheChildNode(window.Node, "CloseBt")!.ActiveSelf);

        // Neither the OK button nor the back key closes the window. The store call is made once,
        // and the cloud entry goes on waiting behind the prompt.
        _rig.Forms.Host.Tap(SceneHelper.FindTheChildNode(window.Node, "OkBt")!);
        _rig.Forms.Backend.PressBack();
        _rig.Forms.Seconds(0.5f);
        Assert.Equal(1, _clock.Native.Calls.Count(c => c.Code == "sRaAp"));
        Assert.True(_rig.Forms.IsOpen(GameDef.UILAYER_GAMETIPWINDOWLAYER));
        Assert.True(Model.mHomeIfHavePop);
        Check();
        Assert.Empty(Shown());
    }

    [Fact]
    public void Installing_a_cloud_save_empties_the_queue_and_leaves_the_pop_up_up()
    {
        Ask(GameMainPopIds.CloudSync);
        Ask(GameMainPopIds.Tournament);
        Check();
        // The cloud pop-up has already been handed on and the tournament entry is still waiting.
        // Only the waiting one is dropped; the flag stays true because a pop-up is still up.
        Model.ReFreshCloudData();
        Assert.Empty(Queue);
        Assert.True(Model.mHomeIfHavePop);
    }
}
