/*
 * Drives the level map form of a hosted level event through its real controller and checks what
 * the player would see and be paid. Most tests call Open, which writes the player's state, adds
 * event 7 to the rig, clicks its entrance and hands back the map after two frames. Time passes
 * only as the tests step the rig's frames or set its clock, so the delays in the assertions are
 * part of what is tested. A recording mediator on the shared facade collects the coin
 * notifications, and Dispose removes it again before the rig goes.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Tests.Events.LevelEventRig;

namespace Pondrel.Game.Tests.Events;

/// <summary>The level map of the hosted level event: its pages, where it opens, the claims in turn and the event's end.</summary>
[Collection("GameState")]
public sealed class EventMapTests : IDisposable
{
    /// <summary>
    /// Midday on 4 March lies before the default end day of 20240307 and after the 20240303 that
    /// the ended-event test uses, so that one date decides whether an event is running.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    private readonly LevelEventRig _rig;
    private readonly RecordingMediator _sent;

    public EventMapTests()
    {
        _rig = new LevelEventRig(Now);
        // Only the names listed here are recorded; an assertion on another notification would find
        // nothing, whatever the game sent.
        _sent = new RecordingMediator("EventMapTestsNotes", null, ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH,
            ApplicationFacade.CMD_ACTIVITY_SHOW_IMAGEPRE);
        GameStateSandbox.Facade.RegisterMediator(_sent);
    }

    /// <summary>
    /// The facade is shared by the tests, so the mediator has to be removed under the same name it
    /// was registered with.
    /// </summary>
    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("EventMapTestsNotes");
        _rig.Dispose();
    }

    private static EventsDataManager Events => EventsDataManager.GetInstance();

    /// <summary>
    /// The named amounts are coins and hints, and the trailing numbers are picture fragments. The
    /// remaining amounts stay 0, so a reward built with just a level and coins counts as coin-only.
    /// </summary>
    private static RewardData Reward(int level, int coin, int hint = 0, params int[] fragments) =>
        new(level, coin, hint, 0, 0, 0, fragments, 0, 0, 0, 0);

    /// <summary>Event 7 at <paramref name="currentLevel"/> with these rewards (the archive's own when none), its map opened once before unless <paramref name="firstOpening"/>.</summary>
    private EventsSelectLevelLayer Open(int currentLevel, RewardData[]? rewards = null, bool firstOpening = false, int end = 20240307, int levels = 20)
    {
        // The saved level and the first-opening flag are keyed by event id and must be in place
        // before the entrance is clicked, because the map reads them as it opens.
        var store = UserFileData.GetInstance();
        store.SetIntForKey(ConfigDataBase.KeyCurLevel + "7", currentLevel);
        if (!firstOpening) store.SetBoolForKey(EventsSelectLevelLayer.FirstOpenKey + "7", false);
        var controller = _rig.Add(EventFixture.Row(7, end: end, levels: levels, theme: 8));
        // The rewards can be replaced only once the event has been added, since its config data
        // exists from then on, and must be replaced before the click that builds the map from
        // them.
        if (rewards != null) Events.GetEventsConfigData(7)!.mRewardDataList = rewards.ToList();
        controller.RefreshEventTiem();
        controller.ClickEventEntrance(false);
        var map = _rig.Forms.UI.GetCachedForm(IActivity.MapForm) as EventsSelectLevelLayer;
        Assert.NotNull(map);
        // Callers read the scroll position straight after this, so the map gets two frames to
        // settle at its opening position.
        _rig.Forms.Frames(2);
        return map;
    }

    private static Node Overlay(EventsSelectLevelLayer map) => Part(map.Node, "RewadMask");

    private static void TapClaim(EventsSelectLevelLayer map) => Part(Overlay(map), "Claim").GetComponent<EventTriggerListener>()!.onClick!(Part(Overlay(map), "Claim"));

    private static float ContentY(EventsSelectLevelLayer map) => map.mScrollContent!.GetNowPos();

    [Fact]
    public void Twelve_levels_with_a_reward_after_the_last_make_a_second_page_of_that_reward_alone()
    {
        var pages = new Dictionary<int, List<int>>();
        // A page holds 12 nodes, and a reward's node follows its level with the code 10000 plus
        // the reward's index. Levels 1 to 11 and the reward of level 3 fill the first page, so
        // level 12 and its reward, 10001, move to the second. The reward at 13 has no level to
        // follow.
        EventsSelectLevelLayer.BuildLevelData(12, new[] { Reward(3, 10), Reward(12, 20), Reward(13, 30) }, pages);

        Assert.Equal(2, pages.Count);
        Assert.Equal(new[] { 1, 2, 3, 10000, 4, 5, 6, 7, 8, 9, 10, 11 }, pages[0]);
        Assert.Equal(new[] { 12, 10001 }, pages[1]);

        // The same dictionary is passed again, so this also checks that old pages are replaced and
        // not added to. The second reward of level 3 gets no node but keeps its index, which is
        // why the reward of level 11 is 10002 and not 10001.
        EventsSelectLevelLayer.BuildLevelData(12, new[] { Reward(3, 10), Reward(3, 15), Reward(11, 20) }, pages);
        // One reward node a level; a reward beyond the levels gets none.
        Assert.Equal(new[] { 1, 2, 3, 10000, 4, 5, 6, 7, 8, 9, 10, 11 }, pages[0]);
        Assert.Equal(new[] { 10002, 12 }, pages[1]);
    }

    [Fact]
    public void The_map_opens_at_the_current_level_and_its_first_opening_shows_the_top_first()
    {
        var map = Open(11);
        // Level 11 is the first node of the second page: the page is shown with the view moved 400 up.
        _rig.Forms.Seconds(1);
        Assert.Equal(-1920 + 400, ContentY(map), 1);
        Assert.Equal(ContentY(map), map.mCurScrollPos, 1);
        Assert.True(Part(map.Node, "1").ActiveSelf);
        // The cached form has to go as well, so that the next click builds a new map that reads
        // the flag afresh.
        _rig.Forms.UI.CloseUIFormsAndClearCatch(IActivity.MapForm);

        _rig.Forms.Frames(1);
        UserFileData.GetInstance().SetBoolForKey(EventsSelectLevelLayer.FirstOpenKey + "7", true);
        var controller = GameEventsRun.mInstance!.mIActivityDic[7];
        controller.ClickEventEntrance(false);
        map = (EventsSelectLevelLayer)_rig.Forms.UI.GetCachedForm(IActivity.MapForm)!;
        _rig.Forms.Frames(2);
        // The view is 1920 high, so this offset is the furthest the content can scroll.
        float top = -(map.ContentHeight - 1920);
        Assert.Equal(top, ContentY(map), 1);
        Assert.False(UserFileData.GetInstance().GetBoolForKey(EventsSelectLevelLayer.FirstOpenKey + "7", true));
        // The view rests at the top for at least 0.9 seconds, is scrolling at about 2.1 and has
        // arrived at the stored position by about 4.1.
        _rig.Forms.Seconds(0.9f);
        Assert.Equal(top, ContentY(map), 1);
        _rig.Forms.Seconds(1.2f);
        Assert.True(map.mIsScorllAnim);
        _rig.Forms.Seconds(2f);
        Assert.False(map.mIsScorllAnim);
        Assert.Equal(map.mCurScrollPos, ContentY(map), 1);
    }

    [Fact]
    public void A_coin_only_reward_pays_on_claim_and_the_next_earned_reward_follows_at_once()
    {
        // With level 11 current, levels 1 to 10 are done: the rewards of 5 and 10 are earned and
        // that of 20 is not.
        var map = Open(11, new[] { Reward(5, 40), Reward(10, 60), Reward(20, 500) });
        _rig.Forms.Seconds(1);
        Assert.True(Overlay(map).ActiveSelf);
        Assert.DoesNotContain(_sent.Received, n => n.Name == ApplicationFacade.CMD_COIN_CHANGE);

        _rig.Forms.Host.Tap(Part(Overlay(map), "Claim"));
        Assert.Equal(new object?[] { 40 }, _sent.Received.Where(n => n.Name == ApplicationFacade.CMD_COIN_CHANGE).Select(n => n.Body));
        Assert.True(Events.IsLevelClaimReward(7, 5));
        // The overlay stays up after the first claim and already shows the next amount, without
        // the map being reopened.
        Assert.True(Overlay(map).ActiveSelf);
        Assert.Equal("x60", TextOf(Overlay(map), "Num"));

        _rig.Forms.Seconds(1);
        _rig.Forms.Host.Tap(Part(Overlay(map), "Claim"));
        Assert.Equal(new object?[] { 40, 60 }, _sent.Received.Where(n => n.Name == ApplicationFacade.CMD_COIN_CHANGE).Select(n => n.Body));
        Assert.Equal(2, _sent.Received.Count(n => n.Name == ApplicationFacade.CMD_COIN_REFRESH));
        // The reward of level 20 is ahead: nothing more to claim.
        Assert.False(Overlay(map).ActiveSelf);
        Assert.False(Events.IsLevelClaimReward(7, 20));
    }

    [Fact]
    public void Past_the_last_level_the_map_opens_at_its_end_claims_every_earned_reward_then_celebrates_once()
    {
        // The event has 20 levels, so 21 means all are done and all three rewards are earned.
        var map = Open(21, new[] { Reward(5, 40), Reward(10, 60, hint: 1), Reward(20, 100) });
        Assert.Equal(-(map.ContentHeight - 1920), ContentY(map), 1);
        _rig.Forms.Seconds(1);
        _rig.Forms.Host.Tap(Part(Overlay(map), "Claim"));

        // A reward with more than coins goes through the reward pop-up, whose claim brings the map back.
        _rig.Forms.Seconds(1);
        _rig.Forms.Host.Tap(Part(Overlay(map), "Claim"));
        var pop = (EventsClaimRewardLayer)_rig.Forms.UI.GetCachedForm(IActivity.ClaimRewardForm)!;
        // The claim is recorded as the pop-up opens, before its own button is tapped.
        Assert.True(Events.IsLevelClaimReward(7, 10));
        Assert.Null(map.Node.Find(EventsSelectLevelLayer.FireworksTemplate));
        _rig.Forms.Seconds(4);
        _rig.Forms.Host.Tap(Part(pop.Node, "Claim"));

        _rig.Forms.Seconds(1);
        // The fireworks wait for the last claim, so none may exist while the reward of level 20 is
        // still open.
        Assert.Null(Overlay(map).Find(EventsSelectLevelLayer.FireworksTemplate));
        _rig.Forms.Host.Tap(Part(Overlay(map), "Claim"));
        Assert.Equal(new object?[] { 40, 60, 100 }, _sent.Received.Where(n => n.Name == ApplicationFacade.CMD_COIN_CHANGE).Select(n => n.Body));
        Assert.True(Overlay(map).ActiveSelf);
        Assert.NotNull(Overlay(map).Find(EventsSelectLevelLayer.FireworksTemplate));
        Assert.True(UserFileData.GetInstance().GetBoolForKey("id_927", false));
        _rig.Forms.Seconds(5.2f);
        Assert.False(Overlay(map).ActiveSelf);
        Assert.Null(Overlay(map).Find(EventsSelectLevelLayer.FireworksTemplate));

        // Opening the map again with nothing left to claim must not bring the overlay or the
        // celebration back.
        map.CloseEvent();
        _rig.Forms.Frames(1);
        GameEventsRun.mInstance!.mIActivityDic[7].ClickEventEntrance(false);
        map = (EventsSelectLevelLayer)_rig.Forms.UI.GetCachedForm(IActivity.MapForm)!;
        _rig.Forms.Seconds(1);
        Assert.False(Overlay(map).ActiveSelf);
    }

    [Fact]
    public void An_open_map_counts_down_each_second_and_shows_the_end_when_the_event_ends_under_it()
    {
        var map = Open(4);
        // Shortening the running timer makes the next countdown tick fall inside the half second
        // stepped below, after the clock has been moved.
        _rig.Run.mDownTimer = 0.1f;
        _rig.Clock.Now = new DateTime(2024, 3, 7, 23, 59, 50, DateTimeKind.Utc);
        _rig.Forms.Seconds(0.5f);
        Assert.Equal("00:00:09", map.mTitleEndTxt!.Value);

        // The end day counts in full: nine seconds still show late on 7 March, and the end text
        // comes just after midnight.
        _rig.Clock.Now = new DateTime(2024, 3, 8, 0, 0, 1, DateTimeKind.Utc);
        _rig.Forms.Seconds(1.1f);
        Assert.Equal(EventsLanguageMgr.GetEventsText(7, "9"), map.mTitleEndTxt.Value);
    }

    [Fact]
    public void After_the_event_has_ended_every_tap_on_the_map_shows_the_end_tip()
    {
        var map = Open(4, new[] { Reward(2, 40) }, end: 20240303);
        Events.SetRewardClaimData(7, 2);
        // The three codes are the current level, a finished level and the first reward's node.
        // Each tap adds a tip of its own, and none of them starts a game.
        foreach (int code in new[] { 4, 3, 10000 }) map.OnNodeClick(code);

        var tips = map.Node.Children.Where(c => c.Find("TipStr") != null).ToList();
        Assert.Equal(3, tips.Count);
        Assert.All(tips, t => Assert.Equal(EventsLanguageMgr.GetEventsText(7, "3"), TextOf(t, "TipStr")));
        Assert.False(_rig.Forms.IsOpen(GameDef.UILAYER_GAMECHANGE));
        _rig.Forms.Seconds(2.1f);
        Assert.DoesNotContain(map.Node.Children, c => !c.IsDestroyed && c.Find("TipStr") != null);
    }
}
