using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Tests.Events.LevelEventRig;

namespace Pondrel.Game.Tests.Events;

/// <summary>The level map as the controller meets it: named and told whether the player comes back from a win.</summary>
public sealed class TestLevelMap : EventsSelectLevelLayer { }

/// <summary>The event level host, as far as the controller opens it.</summary>
public sealed class TestEventHost : BaseUIForm { }

/// <summary>The spotlight as the controller meets it: counting how often it is aimed and closed.</summary>
public sealed class TestSpotlight : RectGuidanceController
{
    public int Inits, Closes;
    /// <summary>
    /// Only counts: the base Init is not called, so nothing it does can affect a test. CloseLayer
    /// below counts as well but still closes through its base.
    /// </summary>
    public override void Init() => Inits++;
    public override void CloseLayer() { Closes++; base.CloseLayer(); }
}

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, because the
/// data model, the user store and the events manager are singletons.
/// </summary>
[Collection("GameState")]
public sealed class LevelEventRunTests : IDisposable
{
    // Events run from 1 to 7 March 2024 unless a test says otherwise; the clock stands in the middle.
    private static readonly DateTime Now = new(2024, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private readonly LevelEventRig _rig;

    /// <summary>
    /// xUnit builds a new instance for each test, so the clock is back at Now even after a test
    /// that moved it.
    /// </summary>
    public LevelEventRunTests() => _rig = new LevelEventRig(Now);

    public void Dispose() => _rig.Dispose();

    private static EventsDataManager Events => EventsDataManager.GetInstance();
    private static GameGlobalDataModel Model => GameStateSandbox.Model;

    /// <summary>Event 7 of the hosted archive (rewards at levels 5, 10 and 20 of 20), its picture on the device unless said otherwise.</summary>
    private static CONFIGITEM Row(int start = 20240301, int end = 20240307, int unlock = 0, int theme = 8) =>
        EventFixture.Row(7, start: start, end: end, unlock: unlock, theme: theme);

    /// <summary>The player's progress in event 7 as the store keeps it, before the event is read.</summary>
    private static void Played(int currentLevel, params int[] claimed)
    {
        // currentLevel is the level to play next, one more than the levels won: 8 means seven won,
        // and 21 means all twenty.
        var store = UserFileData.GetInstance();
        store.SetIntForKey(ConfigDataBase.KeyCurLevel + "7", currentLevel);
        // Claimed levels are stored as one string with a star before each, so 5, 10 and 20 become
        // "*5*10*20". With none claimed the key is left unwritten.
        if (claimed.Length > 0) store.SetStringForKey(ConfigDataBase.KeyClaimed + "7", string.Concat(claimed.Select(l => "*" + l)));
    }

    /// <summary>
    /// Adds the event and gives it a single tick, the state most assertions start from. Saved
    /// progress and the clock are set before this call, since the tick turns them into texts and
    /// flags.
    /// </summary>
    private LevelEventRun Ticked(CONFIGITEM row)
    {
        var controller = _rig.Add(row);
        controller.RefreshEventTiem();
        return controller;
    }

    /// <summary>
    /// The bar fills from the previous reward to the next, not from zero. At level 8 seven are won,
    /// the rewards around that are 5 and 10, and (7 - 5) / (10 - 5) gives 0.4, while the text still
    /// reads 7/10. At level 3 it is 2 / 5, also 0.4. The big chest belongs to the last reward, at
    /// level 20.
    /// </summary>
    [Theory]
    [InlineData(8, "7/10", 0.4f, "percentSkeletonSmall", false)]
    [InlineData(3, "2/5", 0.4f, "percentSkeletonSmall", false)]
    [InlineData(1, "0/5", 0f, "percentSkeletonSmall", false)]
    [InlineData(21, "20/20", 1f, "percentSkeleton", false)]
    [InlineData(21, "20/20", 1f, "percentSkeleton", true)]
    public void The_card_counts_the_levels_won_towards_the_next_reward(int level, string text, float fill, string chest, bool lastClaimed)
    {
        if (lastClaimed) Played(level, 5, 10, 20);
        else Played(level);
        var item = Ticked(Row()).mEventItem!;

        Assert.Equal(text, TextOf(item, "progressTxt"));
        Assert.Equal(fill, Part(item, "progress").GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal(fill, Part(item, "progressHighlight").GetComponent<Image>()!.FillAmount, 3);
        // Just one of the three reward pictures may show, so the other two are checked to be off
        // as well.
        foreach (var name in new[] { "percentSkeleton", "percentSkeletonSmall", "percentCoin" })
            Assert.Equal(name == chest, Part(item, name).ActiveSelf);
        // Only the big chest is checked for its open and closed looks: closed until the reward at
        // level 20 is claimed, then open with its "gou" node showing.
        if (chest != "percentSkeleton") return;
        var big = Part(item, "percentSkeleton");
        Assert.Equal((lastClaimed, lastClaimed, !lastClaimed), (Part(big, "open").ActiveSelf, Part(big, "gou").ActiveSelf, Part(big, "close").ActiveSelf));
    }

    /// <summary>
    /// The last day counts through 23:59:59. From 6 March 20:59:59 that leaves exactly 27 hours,
    /// written "1d 3h"; from 7 March 18:56:50 it leaves 05:03:09. Counting to midnight instead
    /// would make the second text one second longer.
    /// </summary>
    [Theory]
    [InlineData(2024, 3, 6, 20, 59, 59, "1d 3h left")]
    [InlineData(2024, 3, 7, 18, 56, 50, "Ends in 05:03:09")]
    public void A_running_events_countdown_reads_days_and_hours_or_the_clock_below_a_day(int y, int mo, int d, int h, int mi, int s, string expected)
    {
        // The clock has to move before the tick, because the tick writes the text.
        _rig.Clock.Now = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Utc);
        var controller = Ticked(Row());
        Assert.Equal(expected, controller.mEventTimeText!.Value);
        Assert.Equal(expected, controller.mHomeTimeText!.Value);
        Assert.True(controller.mHomeItem!.ActiveSelf);
    }

    [Fact]
    public void A_running_card_lights_up_and_its_first_tick_tells_the_home_background_once()
    {
        var controller = Ticked(Row());
        var item = controller.mEventItem!;
        Assert.Equal(("Spring Pond", "Play"), (TextOf(item, "titleTxt"), TextOf(item, "GoText")));
        Assert.Equal((true, false, false), (Part(item, "glow").ActiveSelf, Part(item, "suo").ActiveSelf, Part(item, "Image2").ActiveSelf));
        Assert.True(controller.mChangeState);
        // A second tick must not repeat the command, so the record still holds a single entry for
        // event 7.
        controller.RefreshEventTiem();
        Assert.Equal(new[] { ((object?)7, (string?)null) }, _rig.Sent(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC));

        // Level 21 is one past the last level of 20, which makes the event complete although its
        // time is still running.
        Events.SetCurLevel(7, 21);
        controller.RefreshEventTiem();
        Assert.Equal("Completed", controller.mHomeTimeText!.Value);
        // The home entrance is laid out by this call: once the event is complete the clock
        // animation is hidden and the text moves to X 0.
        controller.RefreshHomeEventState();
        Assert.False(Part(controller.mHomeItem!, "timeSkeleton").ActiveSelf);
        Assert.Equal(0, controller.mHomeTimeText.Node.LocalPosition.X);
    }

    [Fact]
    public void The_hint_is_queued_once_a_network_day_only_online_and_never_on_the_events_tab()
    {
        var controller = _rig.Add(Row());
        // The two refusals, on the events tab and offline, come first on purpose: neither may use
        // up the day's hint, or the call that should succeed would fail.
        Model.mCurMainIndex = GameMainLayer.EventsTab;
        Assert.False(controller.CheckAutoPopEventHint(false));
        Model.mCurMainIndex = GameMainLayer.HomeTab;
        _rig.Online = false;
        Assert.False(controller.CheckAutoPopEventHint(false));
        _rig.Online = true;
        Assert.True(controller.CheckAutoPopEventHint(false));
        Assert.False(controller.CheckAutoPopEventHint(false));
        // Four calls have been made by now and one was accepted, so each of the two commands is
        // recorded once.
        Assert.Equal(new[] { ((object?)"4*7", (string?)"Event") }, _rig.Sent(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER));
        Assert.Single(_rig.Sent(ApplicationFacade.CMD_MAIN_POP_CHECK));

        // A new day allows the hint again, but the event's time state has to be refreshed after
        // the clock moves.
        _rig.Clock.Now = Now.AddDays(1);
        Events.RefreshTimeState(7);
        Assert.True(controller.CheckAutoPopEventHint(false));
        // The event is completed before the clock goes on another day, so the last refusal comes
        // from completion and not from the daily limit.
        Events.SetCurLevel(7, 21);
        Events.RefreshCompleteState(7);
        _rig.Clock.Now = Now.AddDays(2);
        Events.RefreshTimeState(7);
        Assert.False(controller.CheckAutoPopEventHint(false));
    }

    [Fact]
    public void A_coming_event_three_days_out_keeps_its_entrance_hidden_until_its_picture_arrives()
    {
        var pictures = ImagesUpdateTool.EnsureInScene();
        // The picture must be missing before the event is added, so that the entrance is built
        // with its loading cover and a disabled button.
        pictures.mLocalImage.Remove(5001);
        // From 4 March noon to the start of 8 March is three and a half days, hence "Starts in
        // 3d".
        var controller = _rig.Add(Row(start: 20240308, end: 20240320, theme: 5001));
        controller.RefreshEventTiem();
        var home = controller.mHomeItem!;
        var item = controller.mEventItem!;
        Assert.False(home.ActiveSelf);
        Assert.NotNull(SceneHelper.FindTheChildNode(item, LevelEventRun.LoadingCover));
        Assert.False(Part(item, "BtnGo").GetComponent<Button>()!.Enabled);
        Assert.StartsWith("Starts in 3d", controller.mEventTimeText!.Value);
        // Drops the commands recorded so far, so the refresh command found below can only come
        // from the picture's arrival.
        _rig.Clear();

        // The list of local pictures belongs to a shared object, so the entry is taken out again
        // in the finally block even when a step throws.
        pictures.mLocalImage.Add(5001);
        try
        {
            controller.ImageDownLoadComplete();
            // One frame passes before the nodes are read again, and by then the loading cover must
            // be gone.
            _rig.Forms.Frames(1);
        }
        finally { pictures.mLocalImage.Remove(5001); }
        Assert.True(home.ActiveSelf);
        Assert.Contains(((object?)0, (string?)null), _rig.Sent(ApplicationFacade.CMD_REFRESH_LEFT_CONTENT));
        Assert.Null(SceneHelper.FindTheChildNode(item, LevelEventRun.LoadingCover));
        Assert.True(Part(item, "BtnGo").GetComponent<Button>()!.Enabled);
    }

    [Fact]
    public void A_coming_event_far_off_leaves_another_events_home_picture_showing()
    {
        // The start is more than five days away, further off than in the three-day case where the
        // home entrance does appear.
        var controller = Ticked(Row(start: 20240310, end: 20240320));
        _rig.Clear();
        // 12 is not this event's id, so a tick must send nothing. With 7 in its place the same
        // tick sends the command once.
        Model.mCurEventBgmId = 12;
        controller.RefreshEventTiem();
        Assert.Empty(_rig.Sent(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC));

        // Its own picture, shown too early, is turned back.
        Model.mCurEventBgmId = 7;
        controller.RefreshEventTiem();
        Assert.Equal(new[] { ((object?)7, (string?)null) }, _rig.Sent(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC));
    }

    [Fact]
    public void A_locked_running_event_names_its_level_and_its_tap_shows_the_tip_not_the_map()
    {
        var map = _rig.Forms.StandIn<TestLevelMap>(IActivity.MapForm);
        var controller = Ticked(Row(unlock: 12));
        var item = controller.mEventItem!;
        Assert.Equal("PASS LEVEL 12 TO UNLOCK", TextOf(item, "GoText"));
        Assert.True(Part(item, "Image2").ActiveSelf, "a locked button wears the grey cover, not the green of a live one");
        var label = Part(item, "GoText").GetComponent<RectTransform>()!.Rect;
        var button = Part(item, "BtnGo").GetComponent<RectTransform>()!.Rect;
        // The hint is much longer than "Play", so its box must be at least 40 narrower than the
        // button.
        Assert.True(label.Width <= button.Width - 40, $"the hint ({label.Width} wide) keeps a margin inside its button ({button.Width})");
        Assert.False(controller.mHomeItem!.ActiveSelf);

        // A tap on a locked event writes the tip on the tab and stops there: the map stays closed
        // and its event id stays 0.
        controller.OnEventEntrance();
        Assert.Equal("PASS LEVEL 12 TO UNLOCK", TextOf(_rig.Tab.Node, "TipStr"));
        Assert.False(_rig.Forms.IsOpen(IActivity.MapForm));
        Assert.Equal(0, map.mEventsId);
    }

    [Theory]
    [InlineData(12, "PASS LEVEL 12 TO UNLOCK", 2, 30f)]
    [InlineData(0, "Play", 1, 50f)]
    public void The_go_buttons_words_read_inside_it_a_locked_events_hint_on_two_lines(int unlock, string words, int lines, float leastSize)
    {
        var item = Ticked(Row(unlock: unlock)).mEventItem!;
        var go = Part(item, "GoText").GetComponent<Text>()!;
        var button = RectTransform.Of(Part(item, "BtnGo")).WorldRect;
        // Quads without extent, such as those of spaces, are dropped because they would count as
        // letters. The four corners of the rest are moved to world space, where they can be
        // compared with the button's rectangle.
        var letters = go.GlyphQuads().Where(q => q.V0 != q.V2).Select(q => new[] { q.V0, q.V1, q.V2, q.V3 }.Select(go.Node.TransformPoint).ToArray()).ToList();
        // Lines are counted as distinct rounded lower edges, which relies on the letters of one
        // line sharing the same lower edge.
        Assert.Equal((words, lines), (go.Value, letters.Select(q => MathF.Round(q.Min(p => p.Y))).Distinct().Count()));
        // The text may shrink to fit, but only so far: the two-line hint must stay at 30 or more,
        // while "Play" has to keep the full 50.
        Assert.InRange(go.UsedSize, leastSize, 50f);
        // The letters keep clear of the button's rounded ends (corner radius 28).
        foreach (var p in letters.SelectMany(q => q))
            Assert.True(p.X >= button.X + 28 && p.X <= button.XMax - 28 && p.Y >= button.Y && p.Y <= button.YMax, $"a letter at {p} leaves the button {button}");
    }

    [Fact]
    public void An_ended_event_opens_the_map_while_an_earned_reward_waits_and_the_hint_after()
    {
        var map = _rig.Forms.StandIn<TestLevelMap>(IActivity.MapForm);
        var hint = _rig.Forms.StandIn<TestEventHintForm>(IActivity.HintForm);
        // Level 8 means seven levels won, so the reward at level 5 is earned and still unclaimed
        // when the event ends.
        Played(8);
        var controller = Ticked(Row(end: 20240303));
        Assert.Equal(("The event has ended.", "Ended"), (TextOf(controller.mEventItem!, "ContentTxt"), TextOf(controller.mEventItem!, "GoText")));
        // The countdown of an event the player did not finish must not say it was completed.
        controller.RefreshEventTiem();
        Assert.Equal(("Event over", "Event over"), (controller.mEventTimeText!.Value, controller.mHomeTimeText!.Value));

        controller.OnEventEntrance();
        Assert.True(_rig.Forms.IsOpen(IActivity.MapForm));
        // The map is told the event's id and that the player does not come from a finished game.
        Assert.Equal((7, false), (map.mEventsId, map.mIfGameOverBack));
        // Closed by hand, so that the next entrance is judged on the forms it opens itself.
        _rig.Forms.UI.CloseUIForms(IActivity.MapForm);

        // With level 5 claimed nothing more is waiting, since the next reward needs ten wins. The
        // same tap now leads to the hint form.
        Events.SetRewardClaimData(7, 5);
        controller.OnEventEntrance();
        Assert.False(_rig.Forms.IsOpen(IActivity.MapForm));
        Assert.True(_rig.Forms.IsOpen(IActivity.HintForm));
        Assert.Equal((7, true), (hint.mEventsId, hint.mIsRunCloseAct));
    }

    [Fact]
    public void The_spotlight_opens_the_first_time_only_and_the_hand_every_time()
    {
        var spotlight = _rig.Forms.StandIn<TestSpotlight>(IActivity.SpotlightForm);
        var controller = Ticked(Row());
        var go = Part(controller.mEventItem!, "BtnGo");
        var list = Part(_rig.Tab.Node, "EventsScrollView").GetComponent<ScrollArea>()!;
        Model.IfInMainLayer = true;

        // The hand, the guide flag and the locked list are checked straight after the call, the
        // spotlight only after 0.7 seconds of frames.
        controller.OpenTutorial();
        Assert.True(Part(go, "Hand").ActiveSelf);
        Assert.True(Model.GuideRunning);
        Assert.False(list.Vertical);
        _rig.Forms.Seconds(0.7f);
        Assert.Equal(1, spotlight.Inits);
        // The spotlight aims at the button's own image, and the button's canvas gets the
        // tutorial's sorting order.
        Assert.Same(go.GetComponent<Image>(), spotlight.mTarget);
        Assert.Equal((new Vector2(0.93f, 0.75f), 0.5f), (spotlight.mOffScale, spotlight.mRadius));
        Assert.Equal(LevelEventRun.TutorialSortingOrder, go.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(LevelEventRun.HandPicture1, Part(go, "Hand").GetComponent<Image>()!.Sprite?.Name);

        // Closing has to undo each change: hand, list scrolling, guide flag and sorting override.
        // A flag left on would carry over into the next opening.
        controller.CloseTutorial();
        Assert.Equal(1, spotlight.Closes);
        Assert.False(Part(go, "Hand").ActiveSelf);
        Assert.True(list.Vertical);
        Assert.False(Model.GuideRunning);
        Assert.False(go.GetComponent<Canvas>()!.OverrideSorting);

        controller.OpenTutorial();
        // Two seconds are well beyond the 0.7 used before, so a second spotlight would have been
        // counted by now. The stored TutorialKey is what remains of the first showing.
        _rig.Forms.Seconds(2f);
        Assert.True(Part(go, "Hand").ActiveSelf);
        Assert.Equal(1, spotlight.Inits);
        Assert.True(UserFileData.GetInstance().GetBoolForKey(LevelEventRun.TutorialKey, false));
    }

    [Fact]
    public void A_level_starts_behind_the_curtain_in_the_event_host_with_the_events_levels()
    {
        _rig.Forms.StandIn<TestLevelMap>(IActivity.MapForm);
        var controller = Ticked(Row());
        _rig.Forms.UI.ShowUIForms(7, IActivity.MapForm, null);
        // Set to 1 so that the 0 checked at the end proves that starting the level changed it.
        Model.ThemeModeType = 1;

        // A host that cannot open: the form manager reports it, and so does the controller.
        _rig.Forms.UI.RegisterFormPath(LevelEventRun.HostForm, "");
        var refused = TestLog.ExpectErrors(LevelEventRun.HostForm);
        controller.LevelClick(3);
        _rig.Forms.Seconds(1.5f);
        Assert.Single(refused.Lines, l => l.Contains("did not open"));
        Assert.Empty(_rig.Sent(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME));
        Assert.NotEqual(2, Model.CurGameIndex);

        // Once a working host is registered, the same click succeeds, so the failed attempt left
        // nothing behind that blocks a second one.
        _rig.Forms.StandIn<TestEventHost>(LevelEventRun.HostForm);
        controller.LevelClick(3);
        // Nothing is sent in the moment of the click; the command goes out within the next second
        // of frames.
        Assert.Empty(_rig.Sent(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME));
        _rig.Forms.Seconds(1f);
        Assert.Equal(new[] { ((object?)3, (string?)null) }, _rig.Sent(ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME));
        var game = EventGameDataModel.GetInstance();
        Assert.Equal((0, 2, 7), (Model.ThemeModeType, Model.CurGameIndex, game.CurconfigID));
        // The very same config object is expected, not an equal copy.
        Assert.Same(Events.GetEventsLevelConfig(7), game.EventLevelConfig);
        Assert.True(_rig.Forms.IsOpen(LevelEventRun.HostForm));
        Assert.False(_rig.Forms.IsOpen(IActivity.MapForm));
    }

    [Fact]
    public void The_hosted_entrances_carry_every_part_the_controller_looks_up()
    {
        var assets = AssetManager.GetInstance();
        var item = assets.LoadResourceFromSubAsset<Node>(Archive, LevelEventRun.ItemTemplate, LevelEventRun.ItemTemplate, false)!.Instantiate();
        // The nodes found are not used; looking them up in the hosted template is the check. A
        // part renamed in the archive would show here rather than in the controller.
        foreach (var name in new[] { "NewTip", "newstr", "titleTxt", "titleRightTxt", "titleTimeSkeleton", "ContentTxt", "guang1", "guang2", "glow", "glow1",
            "glow2", "suo", "icon", "IconSkeleton", "BtnGo", "GoText", "Image2", "Hand", "percent", "progress", "progressHighlight", "percentSkeleton",
            "open", "close", "gou", "percentSkeletonSmall", "percentCoin", "progressTxt" })
            Part(item, name);
        var home = assets.LoadResourceFromSubAsset<Node>(Archive, LevelEventRun.HomeTemplate, LevelEventRun.HomeTemplate, false)!.Instantiate();
        Assert.NotNull(home.FindDirect("timeTxt"));
        Part(home, "timeSkeleton");
        Part(home, "iconSkeleton");
        foreach (var picture in new[] { EventEntranceArt.IconPicture, LevelEventRun.HandPicture1, LevelEventRun.HandPicture2 })
            Assert.NotNull(assets.LoadResource<SpriteFrame>(Archive, picture, false));
    }
}
