/*
 * Runs CollectedEventRun on the pages of a LevelEventRig whose clock the tests can move. Add loads
 * an event's archive, registers its row and reward tables with EventsDataManager, then builds the
 * run and attaches it to the pages; that order matters, as the run works from the registered data.
 * Tests then change points, click the box or the entrance, and read the nodes, forms, analytics
 * and notifications that follow. Points are stored per event and a box costs 100. The page shows
 * changed points only after RefreshEventProgress or the fly-in.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Tests.Events.LevelEventRig;

namespace Pondrel.Game.Tests.Events;

/// <summary>
/// The hosted collected events (12 with fixed rows only, 23 with a second table) on the main page: the box and its
/// points, which box is fixed and which random, the draw, the fly-in of won points, when the entrance shows and
/// the tutorial's end.
/// </summary>
[Collection("GameState")]
public sealed class CollectedEventRunTests : IDisposable
{
    // The events start on 1 March 2024; the clock stands on their first day unless a test moves it.
    private static readonly DateTime FirstDay = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly LevelEventRig _rig;
    /// <summary>
    /// Reports of the TGA stream alone, in the order they were sent.
    /// </summary>
    private readonly List<(int Id, object? Value)> _analytics = new();
    /// <summary>
    /// Archives loaded by this test: Add consults it to load each just once, Dispose to release
    /// them.
    /// </summary>
    private readonly List<string> _archives = new();

    /// <summary>
    /// Level 10 lies above the unlock level 4 that Add gives its events, so they are unlocked
    /// unless a test lowers the level first.
    /// </summary>
    public CollectedEventRunTests()
    {
        _rig = new LevelEventRig(FirstDay);
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") _analytics.Add((id, value)); };
        GameStateSandbox.Model.CurLevel = 10;
    }

    public void Dispose()
    {
        // The probe is static and would go on filling this test's list if it were left set.
        MySdkTool.AnalyticsProbe = null;
        foreach (var archive in _archives) AssetManager.GetInstance().DisposeSingleAb(archive);
        _rig.Dispose();
    }

    private static EventsDataManager Events => EventsDataManager.GetInstance();

    /// <summary>Hosted event <paramref name="id"/> (12 or 23) registered and built on the pages, ticked once.</summary>
    private CollectedEventRun Add(int id, int start = 20240301, int end = 20240331)
    {
        // The archive is called event_12 or event_23, and its file, with "_1" added, lies beside
        // the hosted archive.
        string archive = "event_" + id;
        if (!_archives.Contains(archive))
        {
            AssetManager.GetInstance().SingleABLoaderSync(archive, Path.Combine(Path.GetDirectoryName(HostedArchive)!, archive + "_1"), null, null);
            _archives.Add(archive);
        }
        // The row must be registered before its unlock and look states are refreshed and its
        // reward tables parsed. Theme 5 is the picture whose fragments a later test completes.
        var data = EventFixture.Put(EventFixture.Row(id, EVENT_TYPE.COLLECTED, start: start, end: end, unlock: 4, levels: 0, theme: 5, file: archive));
        data.RefreshUnlockState();
        data.RefreshCurLookState();
        Events.ParseAbConfig(archive, id);
        var controller = new CollectedEventRun(id);
        // The run is entered in the page's activity table before Init attaches its card, entrance
        // and box.
        _rig.Run.mIActivityDic[id] = controller;
        controller.Init(_rig.Tab.mEventTrance, _rig.Home.GetLeftConent(), 1);
        // The first tick brings the freshly built nodes in line with the event's time and unlock
        // state.
        controller.RefreshEventTiem();
        return controller;
    }

    private static Node Box(CollectedEventRun c) => c.mHomeBox!;

    /// <summary>
    /// Closing the form also drops it from the cache, so a form found by the next call belongs to a
    /// new box, and finding none means that no box was opened.
    /// </summary>
    private RewardData OpenedBox()
    {
        var form = _rig.Forms.UI.GetCachedForm(IActivity.ClaimRewardForm) as CollectedRewardClaimLayer;
        Assert.NotNull(form);
        var reward = form.mEventsRewardData;
        _rig.Forms.UI.CloseUIFormsAndClearCatch(IActivity.ClaimRewardForm);
        return reward;
    }

    [Fact]
    public void A_fresh_events_box_is_ready_at_once_and_opening_it_takes_its_hundred_points()
    {
        var c = Add(12);
        // Read from the raw key with default -1, which shows that the 100 starting points are
        // really stored.
        Assert.Equal(100, UserFileData.GetInstance().GetIntForKey("KEY_LOTTERY_COUNT12", -1));
        Assert.Equal("100/100", TextOf(Box(c), "progressTxt"));
        Assert.True(Part(Box(c), "Open").ActiveSelf);
        Assert.NotNull(c.mDoTween);

        // The click takes the points and stops the box's animation at once; the text follows at
        // the refresh.
        c.OnHomeBoxClick();
        Assert.Equal(0, Events.GetCurLotteryCount(12));
        Assert.Null(c.mDoTween);
        OpenedBox();
        c.RefreshEventProgress();
        Assert.Equal("0/100", TextOf(Box(c), "progressTxt"));
        Assert.False(Part(Box(c), "Open").ActiveSelf);
    }

    [Fact]
    public void Two_hundred_and_fifty_points_open_two_boxes_and_the_third_tap_shows_the_hint()
    {
        var c = Add(12);
        // SetCurLotteryCount adds to the stored points: 100 at the start and 150 make 250. Two
        // boxes leave 50, too few for a third.
        Events.SetCurLotteryCount(12, 150);
        c.RefreshEventProgress();
        Assert.Equal("250/100", TextOf(Box(c), "progressTxt"));
        Assert.Equal(1f, Part(Box(c), "progress2").GetComponent<Image>()!.FillAmount);

        // The first box is opened through its button, which checks that the button is wired to the
        // click handler called directly afterwards.
        Part(Box(c), "Root").GetComponent<Button>()!.OnClick.Invoke();
        OpenedBox();
        c.OnHomeBoxClick();
        OpenedBox();
        Assert.False(Part(Box(c), "Hint").ActiveSelf);
        c.OnHomeBoxClick();
        Assert.True(Part(Box(c), "Hint").ActiveSelf);
        Assert.Null(_rig.Forms.UI.GetCachedForm(IActivity.ClaimRewardForm));
        Assert.Equal(50, Events.GetCurLotteryCount(12));
    }

    [Fact]
    public void The_first_box_of_each_day_is_the_next_fixed_row_and_later_ones_are_random()
    {
        var c = Add(12);
        var rows = Events.GetRewardDatas(12)!;
        // With the starting 100 this makes 1000 points, more than the five boxes opened below
        // cost, so a shortage cannot stop one.
        Events.SetCurLotteryCount(12, 900);

        c.OnHomeBoxClick();
        Assert.Equal(rows[0].Coin, OpenedBox().Coin);
        c.OnHomeBoxClick();
        OpenedBox();
        // Report 74 belongs to the fixed box, with its row index 0, and 73 to the random one, with
        // its number 1. The stored count is raised after the report, so it already reads 2, the
        // number the next random box sends.
        Assert.Equal(new (int, object?)[] { (74, 0), (73, 1) }, _analytics);
        Assert.Equal(2, Events.GetEventNormalBoxCount(12));

        // The next day: fixed again, the day's count "1" recorded again, so row 0 once more.
        _rig.Clock.Now = FirstDay.AddDays(1);
        // Moving the clock is not enough: the new day takes effect when the event's time state is
        // refreshed.
        Events.RefreshTimeState(12);
        c.OnHomeBoxClick();
        Assert.Equal(rows[0].Coin, OpenedBox().Coin);
        Assert.Equal(new[] { "1" }, Events.GetRewardClaimData(12));
        c.OnHomeBoxClick();
        OpenedBox();
        Assert.Equal((73, (object?)2), _analytics[^1]);

        // Every fixed row given: every box is random.
        UserFileData.GetInstance().SetStringForKey(ConfigDataBase.KeyClaimed + "12", "*1*2*3");
        // On a third day the first box would be a fixed one again, so a report of 73 shows that
        // the used-up rows decided it.
        _rig.Clock.Now = FirstDay.AddDays(2);
        Events.RefreshTimeState(12);
        c.OnHomeBoxClick();
        OpenedBox();
        Assert.Equal(73, _analytics[^1].Id);
    }

    [Fact]
    public void A_random_box_draws_coins_fragments_and_boosters_or_takes_the_second_tables_first_row()
    {
        var plain = Add(12);
        // The draw is random, so each rule is checked over many boxes.
        for (int i = 0; i < 200; i++)
        {
            var r = plain.RandRewardBox()!.Value;
            Assert.InRange(r.Coin, 30, 100);
            Assert.InRange(r.ThemeItems.Length, 1, 3);
            Assert.All(r.ThemeItems, f => Assert.InRange(f, 1, 25));
            // Boosters are drawn one at a time, one to four in all, and together with the
            // fragments never exceed five: three fragments leave room for two boosters at most.
            int picks = r.Hint + r.Shuffle + r.Back;
            Assert.InRange(picks, 1, 4);
            Assert.True(r.ThemeItems.Length + picks <= 5);
        }

        var second = Add(23);
        // The hosted row: 30 to 100 coins and 1 to 3 random fragments.
        for (int i = 0; i < 50; i++)
        {
            var r = second.RandRewardBox()!.Value;
            // In the second table ThemeRand says how many fragments to draw, and each one becomes
            // an entry of ThemeItems.
            Assert.Equal(r.ThemeRand, r.ThemeItems.Length);
            Assert.InRange(r.ThemeItems.Length, 1, 3);
            Assert.All(r.ThemeItems, f => Assert.InRange(f, 1, 25));
            Assert.InRange(r.Coin, 30, 100);
        }
    }

    [Fact]
    public void Points_won_fly_into_the_box_whose_bar_counts_up_but_stops_at_a_hundred()
    {
        var c = Add(12);
        // A negative amount takes points away: 100 - 20 = 80, so the bar has room to count up.
        Events.SetCurLotteryCount(12, -20);
        c.RefreshEventProgress();
        Assert.Equal("80/100", TextOf(Box(c), "progressTxt"));

        Events.SetCurLotteryCount(12, 130);
        // The store already holds 80 + 130 = 210. The animation sends ten pieces and stops the
        // text at 100; the refresh at the end shows the true 210.
        c.ReturnHomeAnima(130);
        _rig.Forms.Frames(2);
        Assert.Equal(10, Box(c).Children.Count(n => n.Name == "Piece"));
        // The mask stays up during the flight and for a moment after the last piece has landed.
        Assert.True(Part(Box(c), "Mask").ActiveSelf);
        _rig.Forms.Seconds(3);
        Assert.Equal("100/100", TextOf(Box(c), "progressTxt"));
        Assert.Equal(0, Box(c).Children.Count(n => n.Name == "Piece" && !n.IsDestroyed));
        _rig.Forms.Seconds(1);
        Assert.False(Part(Box(c), "Mask").ActiveSelf);

        c.RefreshEventProgress();
        Assert.Equal("210/100", TextOf(Box(c), "progressTxt"));
    }

    [Fact]
    public void The_card_the_box_hint_and_the_flying_points_show_the_events_own_collectible()
    {
        var c = Add(12);
        // Five points send five pieces, which with the card's and the hint's pictures make the
        // seven checked below.
        Events.SetCurLotteryCount(12, 5);
        c.ReturnHomeAnima(5);
        _rig.Forms.Frames(2);
        var pictures = new[] { Part(Part(c.mEventItem!, "ContentTxt"), "Image"), Part(Part(Box(c), "Hint"), "Image") }
            .Concat(Box(c).Children.Where(n => n.Name == "Piece"))
            .Select(n => n.GetComponent<Image>()!.Sprite?.Name).ToList();
        Assert.Equal(7, pictures.Count);
        Assert.All(pictures, name => Assert.Equal(CollectedEventHintLayer.ItemPicture, name));
    }

    [Theory]
    [InlineData(20240306, false)]
    [InlineData(20240304, true)]
    public void A_coming_events_entrance_shows_from_three_days_out_and_its_box_waits(int start, bool entrance)
    {
        // Set to midnight to test the limit exactly: 4 March is three days away and shows its
        // entrance, 6 March is five days away and does not. The box stays hidden in both cases.
        _rig.Clock.Now = new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        var c = Add(12, start: start);
        Assert.Equal(TimeState.NotStart, Events.GetCurEventState(12).curTimeState);
        Assert.Equal(entrance, c.mHomeItem!.ActiveSelf);
        Assert.False(Box(c).ActiveSelf);
    }

    [Fact]
    public void A_locked_entrance_tells_its_unlock_level_at_a_readable_size()
    {
        // Lowered before Add, which works out the unlock state from the level it finds.
        GameStateSandbox.Model.CurLevel = 2;
        var entrance = Add(12).mHomeItem!;
        var hint = SceneHelper.FindTheChildNode(SceneHelper.FindTheChildNode(entrance, "Lock")!, "Text")!.GetComponent<Text>()!;
        Assert.True(hint.Node.ActiveInHierarchy);
        Assert.Equal("PASS LEVEL 4 TO UNLOCK", hint.Value);
        // Drawn size in design pixels under the entrance's own scale: below ~17 it blurs to noise at window scale.
        Assert.InRange(hint.UsedSize * entrance.LocalScale.X, 17f, 30f);
    }

    [Fact]
    public void The_entrance_ends_the_tutorial_and_enters_the_event_reporting_the_first_entrance_once()
    {
        var c = Add(12);
        // A second event is there to show that the first-entrance report is not sent again when
        // another event is entered.
        var other = Add(23);
        GameStateSandbox.Model.IfInMainLayer = true;
        c.OpenTutorial();
        _rig.Forms.Seconds(0.3f);
        Assert.True(_rig.Forms.IsOpen(IActivity.SpotlightForm));
        Assert.True(Part(c.mHomeItem!, "Hand").ActiveSelf);

        // One click has to end the tutorial, taking away both spotlight and hand, and start the
        // change to the game.
        c.OnHomeEntrance();
        _rig.Forms.Frames(1);
        Assert.False(_rig.Forms.IsOpen(IActivity.SpotlightForm));
        Assert.False(Part(c.mHomeItem!, "Hand").ActiveSelf);
        Assert.True(_rig.Forms.IsOpen(GameDef.UILAYER_GAMECHANGE));
        other.ClickEventEntrance(false);
        Assert.Single(_analytics, a => a.Id == CollectedEventRun.FirstEntranceEvent);
    }

    [Fact]
    public void The_first_hints_go_starts_the_entrance_tutorial_alone_and_the_next_queued_pop_up_waits_for_its_end()
    {
        var c = Add(12);
        var model = GameStateSandbox.Model;
        model.IfInMainLayer = true;
        var page = _rig.Main.Page;
        // Emptied so that just the two pop-ups triggered below are queued, the hint ahead of the
        // picture.
        model.MainPopLayerCheckDir.Clear();
        page.MainPopLayerTrigger(GameMainPopIds.CollectEventHint, 12);
        page.MainPopLayerTrigger(GameMainPopIds.EventImageClaim, 12);
        page.MainPopLayerCheck();
        var hint = Assert.IsType<CollectedEventHintLayer>(_rig.Forms.UI.GetCachedForm(IActivity.HintForm));
        _rig.Forms.Frames(2);
        // The hint keeps the node to guide the player to and hides its close button, so the Go
        // button leads on.
        Assert.NotNull(hint.mToActive);
        Assert.False(Part(hint.Node, "CloseBtn").ActiveSelf);

        _rig.Forms.Host.Tap(Part(hint.Node, "GoBtn"));
        _rig.Forms.Seconds(0.5f);
        // One guided step: the spotlight on the entrance, and no pop-up whose veil would cover its hand.
        Assert.False(_rig.Forms.IsOpen(IActivity.HintForm));
        Assert.True(_rig.Forms.IsOpen(IActivity.SpotlightForm));
        Assert.True(Part(c.mHomeItem!, "Hand").ActiveSelf);
        Assert.False(_rig.Forms.IsOpen(GameEventsRun.ClaimImageForm));
        // The queue is checked again by hand during the tutorial, since the page may do so at any
        // time; the picture's pop-up must still wait.
        page.MainPopLayerCheck();
        Assert.False(_rig.Forms.IsOpen(GameEventsRun.ClaimImageForm));

        // Ending the tutorial frees the queue, and the next check opens the pop-up that was
        // waiting.
        c.CloseTutorial();
        _rig.Forms.Frames(1);
        Assert.False(_rig.Forms.IsOpen(IActivity.SpotlightForm));
        page.MainPopLayerCheck();
        Assert.True(_rig.Forms.IsOpen(GameEventsRun.ClaimImageForm));
    }

    [Fact]
    public void The_hint_and_a_completed_pictures_pop_up_are_queued_on_the_main_page()
    {
        var c = Add(12);
        // Drops the notifications sent while the event was being added, so the checks see only
        // what follows.
        _rig.Clear();
        GameStateSandbox.Model.mCurMainIndex = GameMainLayer.HomeTab;
        Assert.True(c.CheckAutoPopEventHint(false));
        // The body is the pop-up's id and the event's id joined by '*': 8 for the hint, 9 for the
        // completed picture. The hint is queued from the home tab and refused on the events tab.
        Assert.Contains(("8*12", "Event"), _rig.Sent(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER).Select(n => ((string)n.Body!, n.Type)));
        GameStateSandbox.Model.mCurMainIndex = GameMainLayer.EventsTab;
        Assert.False(c.CheckAutoPopEventHint(false));

        // All 25 fragments of theme 5 complete the picture of this event, and the flag says that
        // its pop-up is still owed.
        GameStateSandbox.Model.SetCollectImageFragments(5, Enumerable.Range(1, 25));
        UserFileData.GetInstance().SetBoolForKey(EventRewardBase.UnlockPopKey + "12", true);
        _rig.Clear();
        // The first refresh queues the pop-up and clears the flag, so the second adds nothing and
        // a single "9*12" is sent.
        c.RefreshEventProgress();
        c.RefreshEventProgress();
        Assert.Equal(new[] { "9*12" }, _rig.Sent(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER).Select(n => (string)n.Body!));
        Assert.False(UserFileData.GetInstance().GetBoolForKey(EventRewardBase.UnlockPopKey + "12", false));
        Assert.True(Part(c.mEventItem!, "Complete").ActiveSelf);
    }

    [Fact]
    public void Entering_a_level_hands_the_event_to_the_host_in_theme_mode()
    {
        var c = Add(12);
        // Registers a test form under the host's name, so that entering can be observed without
        // running a level.
        _rig.Forms.StandIn<TestEventHost>(CollectedEventRun.HostForm);
        _rig.Clear();
        c.ClickEventEntrance(true);

        var model = GameStateSandbox.Model;
        Assert.Equal((1, 2), (model.ThemeModeType, model.CurGameIndex));
        Assert.Equal(12, EventGameDataModel.GetInstance().CurconfigID);
        // The host reads the level configuration from the shared model, which must hold the very
        // object kept by the events manager and not a copy.
        Assert.Same(Events.GetEventsLevelConfig(12), EventGameDataModel.GetInstance().EventLevelConfig);
        Assert.True(_rig.Forms.IsOpen(CollectedEventRun.HostForm));
        Assert.Equal(new object?[] { 1 }, _rig.Sent(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME).Select(n => n.Body));
    }
}
