/*
 * Opens the pop-ups of hosted events through their controllers, or the runtime, and checks the
 * notifications sent, the stored state and the nodes shown. LevelEvent builds level event 7 and
 * CollectedEvent builds event 12, both tied to the same picture, so fragments set with Own count
 * for either. A test then shows a form, fetches it with Shown or LaidOut, and steps frames to
 * reach the moment it asserts on. Grants are checked after a single frame, while cards and buttons
 * need seconds of stepped time. The notifications recorded by the mediator are read back through
 * Bodies.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Tests.Events.LevelEventRig;

namespace Pondrel.Game.Tests.Events;

/// <summary>
/// The hosted events' reward, hint and picture pop-ups and the spotlight, opened as their controllers open them:
/// what a reward grants, the cards it deals, the hint's states and ways out, and the spotlight's window.
/// </summary>
[Collection("GameState")]
public sealed class EventPopUpTests : IDisposable
{
    /// <summary>
    /// An event ending on 20240304 is still running at this time, which the test of an event that
    /// ends under its open hint relies on.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 4, 12, 0, 0, DateTimeKind.Utc);
    // A packaged picture the player does not own yet.
    private const int Picture = 5;
    /// <summary>
    /// The loader, the event's row and the config parser must all be given this same name, or the
    /// parser would not find the loaded archive.
    /// </summary>
    private const string CollectedArchive = "event_12";
    /// <summary>
    /// A notification must be listed here to be recorded. Asserting on an unlisted one would see an
    /// empty list even if it had been sent.
    /// </summary>
    private static readonly string[] Recorded =
    {
        ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_IMAGE_UNLOCK, ApplicationFacade.CMD_REFRESH_EVENTSSELECTLEVEL_REWAEDSTATE, ApplicationFacade.EVENT_HIT_NORMAL_GAME_TO_MAIN,
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL, ApplicationFacade.CMD_CHECK_EVENT_CLAIMREWARD,
    };

    private readonly LevelEventRig _rig;
    private readonly RecordingMediator _sent;

    public EventPopUpTests()
    {
        _rig = new LevelEventRig(Now);
        _sent = new RecordingMediator("EventPopUpTestsNotes", null, Recorded);
        GameStateSandbox.Facade.RegisterMediator(_sent);
    }

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("EventPopUpTestsNotes");
        // This runs after each test, including those that never loaded the archive, so that a
        // loaded one does not stay behind in the shared asset manager.
        AssetManager.GetInstance().DisposeSingleAb(CollectedArchive);
        _rig.Dispose();
    }

    private static GameGlobalDataModel Model => GameStateSandbox.Model;
    private static EventsDataManager Events => EventsDataManager.GetInstance();

    /// <summary>
    /// Keeps the order of sending, and copies the list, so a result taken earlier does not grow
    /// with later notifications.
    /// </summary>
    private List<object?> Bodies(string name) => _sent.Received.Where(n => n.Name == name).Select(n => n.Body).ToList();

    /// <summary>
    /// Counts the calls that reached the native side. The code is compared first, so the first
    /// argument is cast to a string only for calls of that kind.
    /// </summary>
    private int PictureUnlockedEvents() => _rig.Clock.Native.Calls.Count(c => c.Code == "TGE" && (string)c.Args[0] == "wux_theme");

    /// <summary>
    /// Missing fragments become an empty array, never null. The rand value asks for that many
    /// fragments picked by the game, in place of named ones.
    /// </summary>
    private static RewardData Reward(int level = 5, int coin = 0, int hint = 0, int[]? fragments = null, int rand = 0) =>
        new(level, coin, hint, 0, 0, 0, fragments ?? Array.Empty<int>(), rand, 0, 0, 0);

    /// <summary>
    /// An unlock level of 0 leaves the event open to any player. The controller's times are
    /// refreshed here, so the event is ready to show its pop-ups when it is returned.
    /// </summary>
    private LevelEventRun LevelEvent(int unlock = 0, int end = 20240307)
    {
        var controller = _rig.Add(EventFixture.Row(7, end: end, unlock: unlock, theme: Picture));
        controller.RefreshEventTiem();
        return controller;
    }

    /// <summary>Collected event 12 from its hosted archive, as a bare controller shows its pop-ups.</summary>
    private IActivity CollectedEvent()
    {
        string path = Path.Combine(Path.GetDirectoryName(HostedArchive)!, "event_12_1");
        // The archive has to be loaded before its config is parsed. It is read from the folder
        // that holds the hosted level archive.
        AssetManager.GetInstance().SingleABLoaderSync(CollectedArchive, path, null, null);
        var data = EventFixture.Put(EventFixture.Row(12, EVENT_TYPE.COLLECTED, levels: 0, theme: Picture, file: CollectedArchive));
        data.RefreshUnlockState();
        Events.ParseAbConfig(CollectedArchive, 12);
        var controller = new IActivity(12);
        // The controller is built by hand here, so it must also be entered by hand in the
        // runtime's table for lookups by event id.
        _rig.Run.mIActivityDic[12] = controller;
        return controller;
    }

    private T Shown<T>(string form) where T : BaseUIForm
    {
        // The cast gives null both for a form that is missing and for one of another type, so the
        // assertion below catches either.
        var shown = _rig.Forms.UI.GetCachedForm(form) as T;
        Assert.NotNull(shown);
        return shown;
    }

    /// <summary>A fragment reward first reads its picture set on a worker; its chest and cards are timed from then.</summary>
    private T LaidOut<T>(string form) where T : EventRewardBase
    {
        var shown = Shown<T>(form);
        Waiting.Until(() => shown.LaidOut, () => _rig.Forms.Frames(1), "the reward's picture set");
        return shown;
    }

    private static void Own(params int[] fragments) => Model.SetCollectImageFragments(Picture, fragments);

    // ---------- rewards ----------

    [Fact]
    public void A_level_reward_grants_when_it_starts_records_its_level_and_deals_a_card_per_entry()
    {
        LevelEvent().ShowClaimRewardLayer(Reward(level: 5, coin: 50, hint: 2));
        var form = Shown<EventsClaimRewardLayer>(IActivity.ClaimRewardForm);
        _rig.Forms.Frames(1);

        // One frame after opening, before any tap, the hints, the coins and the claim are all
        // settled. The Claim button therefore only closes the form, and leaving early would lose
        // nothing.
        Assert.Equal(new object?[] { 2 }, Bodies(ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE));
        Assert.Equal(new object?[] { 50 }, Bodies(ApplicationFacade.CMD_COIN_CHANGE));
        Assert.Single(Bodies(ApplicationFacade.CMD_COIN_REFRESH));
        Assert.Contains("5", Events.GetRewardClaimData(7));
        Assert.Empty(form.Cards);

        // The cards come out when the chest opens.
        _rig.Forms.Seconds(3);
        Assert.Equal(2, form.Cards.Count);
        // One card is dealt for each kind of reward, coins before hints.
        Assert.Equal(new[] { "X50", "X2" }, form.Cards.Select(c => TextOf(c, "Num")));
        Assert.Equal(Vector2.One, Part(form.Node, "Claim").LocalScale);

        _rig.Forms.Host.Tap(Part(form.Node, "Claim"));
        // The tap tells the map to look at its reward states again, and the form is dropped from
        // the cache too, so the next reward gets a new one.
        Assert.Single(Bodies(ApplicationFacade.CMD_REFRESH_EVENTSSELECTLEVEL_REWAEDSTATE));
        Assert.False(_rig.Forms.IsOpen(IActivity.ClaimRewardForm));
        Assert.Null(_rig.Forms.UI.GetCachedForm(IActivity.ClaimRewardForm));
    }

    [Fact]
    public void A_hosted_reward_table_drops_rows_out_of_range_and_each_kind_it_keeps_is_granted_as_claimed_on_the_form()
    {
        var warnings = new List<string>();
        // The log event is static and may be raised from a worker thread, hence the lock here and
        // the removal in the finally block, which runs even if parsing throws.
        void Hear(LogLevel level, string text) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(text); }
        Log.Written += Hear;
        var controller = LevelEvent();
        try
        {
            // Rows 1 to 6 each carry one bad value: a negative amount, an amount that fits an int
            // but is over the limit, an exponent, a negative level, an underscore in a number, and
            // fragment 26 of a picture with 25. Rows 7 to 12 each grant a single kind.
            Events.GetEventsConfigData(7)!.ParseRewardConfig(EventFixture.RewardHeader +
                "1,1,-500,0,0,0,0,,0,0,0,0\n" +
                "2,2,2147483647,0,0,0,0,,0,0,0,0\n" +
                "3,3,0,1e9,0,0,0,,0,0,0,0\n" +
                "4,-4,10,0,0,0,0,,0,0,0,0\n" +
                "5,5,5_999999,0,0,0,0,,0,0,0,0\n" +
                "6,6,0,0,0,0,0,1_26,0,0,0,0\n" +
                "7,7,120,0,0,0,0,,0,0,0,0\n" +
                "8,8,0,3,0,0,0,,0,0,0,0\n" +
                "9,9,0,0,4,0,0,,0,0,0,0\n" +
                "10,10,0,0,0,5,0,,0,0,0,0\n" +
                "11,11,0,0,0,0,0,2_3,0,0,0,0\n" +
                "12,12,0,0,0,0,0,,2,0,0,0\n");
        }
        finally { Log.Written -= Hear; }

        // Each warning is cut down to its row and column, so row 6 becomes "6 RewardThemeItem".
        // This pins both which rows go and which value was blamed.
        Assert.Equal(new[] { "1 RewardCoin", "2 RewardCoin", "3 RewardHint", "4 Level", "5 RewardCoin", "6 RewardThemeItem" },
            warnings.Select(w => System.Text.RegularExpressions.Regex.Match(w, @"reward row '(\d+)' is dropped: (\w+)")).Select(m => m.Groups[1].Value + " " + m.Groups[2].Value));
        var kept = Events.GetRewardDatas(7)!;
        Assert.Equal(new[] { 7, 8, 9, 10, 11, 12 }, kept.Select(r => r.Level));

        var store = GameStateSandbox.Store;
        int Count(string key) => store.GetIntForKey(key, 0);
        // Looked up by level minus 7, so level 7 expects 120 coins and level 10 expects 5
        // shuffles. The order must match the kept rows.
        var expected = new[]
        {
            (GameDef.MYCOIN, 120), (GameDef.HIT_CHANCE, 3), (GameDef.BACK_CHANCE, 4), (GameDef.SHUFFLE_CHANCE, 5),
        };
        foreach (var reward in kept)
        {
            // Grants add up in the same store from one reward to the next, so each is measured
            // against counts taken just before it.
            var before = new[] { GameDef.MYCOIN, GameDef.HIT_CHANCE, GameDef.BACK_CHANCE, GameDef.SHUFFLE_CHANCE }.ToDictionary(k => k, Count);
            int fragmentsBefore = Model.GetCollectImageFragments(Picture).Count;
            controller.ShowClaimRewardLayer(reward);
            var form = Shown<EventsClaimRewardLayer>(IActivity.ClaimRewardForm);
            // Only a reward with fragments reads a picture set. Its cards are timed from the end
            // of that read, so the three seconds below must not start earlier.
            if (reward.ThemeItems.Length > 0 || reward.ThemeRand > 0) Waiting.Until(() => form.LaidOut, () => _rig.Forms.Frames(1), "the reward's picture set");
            _rig.Forms.Seconds(3);
            _rig.Forms.Host.Tap(Part(form.Node, "Claim"));
            Assert.False(_rig.Forms.IsOpen(IActivity.ClaimRewardForm));

            var gained = before.Keys.Where(k => Count(k) != before[k]).Select(k => (k, Count(k) - before[k])).ToArray();
            int fragments = Model.GetCollectImageFragments(Picture).Count - fragmentsBefore;
            switch (reward.Level)
            {
                case <= 10: Assert.Equal(new[] { expected[reward.Level - 7] }, gained); Assert.Equal(0, fragments); break;
                // Level 11 names two new fragments and level 12 has two picked from those still
                // missing. Both add exactly two, and new fragments pay no coins, so no counter
                // moves.
                default: Assert.Empty(gained); Assert.Equal(2, fragments); break;
            }
        }
        Assert.True(Events.GetRewardClaimData(7).ToHashSet().SetEquals(kept.Select(r => r.Level.ToString())));
    }

    [Theory]
    // Fragments owned already: 10 coins each, nothing unlocks.
    [InlineData(new[] { 1, 2 }, new[] { 1, 2 }, 0, 20, 0)]
    // Completing the picture: one unlock, and every fragment of that reward pays.
    [InlineData(new[] { 24, 25 }, new int[0], 23, 20, 1)]
    // Nothing to pay still sends the change, of 0.
    [InlineData(new int[0], new int[0], 0, 0, 0)]
    public void A_rewards_fragments_pay_coins_when_owned_or_when_they_complete_the_picture(int[] fragments, int[] owned, int ownedUpTo, int coins, int unlocks)
    {
        // A count of 0 adds nothing to the owned list. In the completing case fragments 1 to 23
        // are owned, so 24 and 25 make all 25, and the two of them pay 10 coins each.
        Own(owned.Concat(Enumerable.Range(1, ownedUpTo)).ToArray());
        LevelEvent().ShowClaimRewardLayer(Reward(fragments: fragments));
        _rig.Forms.Frames(1);

        Assert.Equal(new object?[] { coins }, Bodies(ApplicationFacade.CMD_COIN_CHANGE));
        Assert.Equal(unlocks, Bodies(ApplicationFacade.CMD_IMAGE_UNLOCK).Count);
        Assert.Equal(unlocks, PictureUnlockedEvents());
        // The unlock flag, kept per event, is set only when this reward completed the picture.
        Assert.Equal(unlocks == 1, UserFileData.GetInstance().GetBoolForKey(EventRewardBase.UnlockPopKey + "7", false));
    }

    [Fact]
    public void Owned_fragments_are_dealt_as_fragments_and_turn_into_cards_of_ten_coins()
    {
        Own(3, 4);
        LevelEvent().ShowClaimRewardLayer(Reward(fragments: new[] { 3, 4, 9 }));
        var form = LaidOut<EventsClaimRewardLayer>(IActivity.ClaimRewardForm);
        // Early on, owned fragments still look like fragments, and just the missing "new" mark
        // tells them apart. Two seconds later 3 and 4 have become coin cards, while 9 stays a
        // fragment without a number.
        _rig.Forms.Seconds(1.6f);
        Assert.Equal(3, form.Cards.Count);
        Assert.All(form.Cards, c => Assert.True(Part(c, "Theme").ActiveSelf));
        Assert.Equal(new[] { false, false, true }, form.Cards.Select(c => Part(c, "NewTip").ActiveSelf));

        _rig.Forms.Seconds(2);
        Assert.Equal(new[] { false, false, true }, form.Cards.Select(c => Part(c, "Theme").ActiveSelf));
        Assert.Equal(new[] { "X10", "X10" }, form.Cards.Take(2).Select(c => TextOf(c, "Num")));
        Assert.False(Part(form.Cards[2], "Num").ActiveSelf);
    }

    [Fact]
    public void Random_fragments_take_the_missing_ones_first_and_the_completed_picture_pays_for_all()
    {
        // 23 of 25 fragments are owned, so three random ones must begin with 6 and 17, in either
        // order, which is why the test sorts them. The third can be any fragment.
        Own(Enumerable.Range(1, 25).Where(f => f is not (6 or 17)).ToArray());
        LevelEvent().ShowClaimRewardLayer(Reward(rand: 3));
        var form = Shown<EventsClaimRewardLayer>(IActivity.ClaimRewardForm);
        _rig.Forms.Frames(1);

        Assert.Equal(new[] { 6, 17 }, form.mThemeIndex!.Take(2).Order());
        Assert.InRange(form.mThemeIndex![2], 1, 25);
        Assert.Single(Bodies(ApplicationFacade.CMD_IMAGE_UNLOCK));
        // All three pay because the picture was completed: 3 times 10, not just the one duplicate.
        Assert.Equal(new object?[] { 30 }, Bodies(ApplicationFacade.CMD_COIN_CHANGE));
    }

    [Fact]
    public void A_collected_box_with_one_new_fragment_twice_pays_the_second_card_it_turns_into_ten_coins()
    {
        // The first 7 is new and the second is then already owned, so a duplicate within one
        // reward pays like one owned beforehand.
        CollectedEvent().ShowClaimRewardLayer(Reward(level: 1, fragments: new[] { 7, 7 }));
        var form = Shown<CollectedRewardClaimLayer>(IActivity.ClaimRewardForm);
        _rig.Forms.Frames(1);
        Assert.Equal(new object?[] { EventRewardBase.FragmentCoins }, Bodies(ApplicationFacade.CMD_COIN_CHANGE));
        Assert.Contains(7, Model.GetCollectImageFragments(Picture));
        // A collected box records no claim: its points were taken when it opened.
        Assert.Empty(Events.GetRewardClaimData(12));

        // The grant above needed no wait for the picture set; only the cards do.
        LaidOut<CollectedRewardClaimLayer>(IActivity.ClaimRewardForm);
        _rig.Forms.Seconds(5);
        Assert.Equal(2, form.Cards.Count);
        // The list holds just the card that turns into coins, here the second.
        Assert.Equal(new[] { form.Cards[1] }, form.mImageList);
        Assert.Equal("X10", TextOf(form.Cards[1], "Num"));
        Assert.True(Part(form.Cards[0], "NewTip").ActiveSelf);
    }

    // ---------- hints ----------

    [Fact]
    public void The_first_hint_of_a_running_unlocked_event_shows_the_hand_in_place_of_close_and_the_second_does_not()
    {
        var controller = LevelEvent();
        controller.ShowEventHint(false, null);
        var hint = Shown<EventsHintLayer>(IActivity.HintForm);
        _rig.Forms.Frames(2);
        Assert.True(Part(hint.Node, "Hand").ActiveSelf);
        Assert.False(Part(hint.Node, "CloseBtn").ActiveSelf);
        Assert.NotNull(hint.mToActive);
        Assert.Equal(new object?[] { EventsHintLayer.HintQueueId }, Bodies(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL));

        // The first showing leaves its mark in the player's state, so the same controller, event
        // and arguments now give the ordinary hint with its close button.
        hint.CloseFunc(null);
        _rig.Forms.Frames(1);
        controller.ShowEventHint(false, null);
        hint = Shown<EventsHintLayer>(IActivity.HintForm);
        _rig.Forms.Frames(2);
        Assert.False(Part(hint.Node, "Hand").ActiveSelf);
        Assert.True(Part(hint.Node, "CloseBtn").ActiveSelf);
    }

    [Fact]
    public void A_hint_whose_event_ends_while_it_is_open_shows_the_end_within_a_second_and_its_go_closes_it()
    {
        UserFileData.GetInstance().SetBoolForKey("key10_7", true);
        // The event's last day is today, so the hint opens in its running state and its button
        // says "Go".
        LevelEvent(end: 20240304).ShowEventHint(false, null);
        var hint = Shown<EventsHintLayer>(IActivity.HintForm);
        _rig.Forms.Frames(2);
        Assert.Equal("Go", TextOf(hint.Node, "GoText"));

        _rig.Clock.Now = new DateTime(2024, 3, 5, 0, 0, 1, DateTimeKind.Utc);
        // Slightly over a second, enough for one tick of the open hint to notice that the day has
        // changed.
        _rig.Forms.Seconds(1.1f);
        Assert.Equal(TimeState.End, Events.GetCurEventState(7).curTimeState);
        Assert.Equal("OK", TextOf(hint.Node, "GoText"));
        Assert.Equal(EventEntranceArt.Stopped, Part(hint.Node, "End").Find("skeleton")!.GetComponent<SkeletonAnimation>()!.GetCurrent(0)!.AnimationName);

        _rig.Forms.Host.Tap(Part(hint.Node, "GoBtn"));
        _rig.Forms.Frames(1);
        Assert.False(_rig.Forms.IsOpen(IActivity.HintForm));
    }

    [Fact]
    public void A_locked_events_hint_in_japanese_sets_its_go_text_at_38_and_go_only_shows_the_lock_tip()
    {
        Model.CurLanguage = GameLauguage.JP;
        // Level 3 is below the unlock level of 6. Language and level are set before the hint
        // opens, because its text and size depend on them.
        Model.CurLevel = 3;
        LevelEvent(unlock: 6).ShowEventHint(false, null);
        var hint = Shown<EventsHintLayer>(IActivity.HintForm);
        _rig.Forms.Frames(2);
        var go = Part(hint.Node, "GoText").GetComponent<Text>()!;
        Assert.Equal(38, go.FontSize);
        Assert.Contains("6", go.Value);

        _rig.Forms.Host.Tap(Part(hint.Node, "GoBtn"));
        _rig.Forms.Frames(1);
        Assert.True(_rig.Forms.IsOpen(IActivity.HintForm));
        // Accepts the tip under its cloned template name or as any child holding the tip text.
        Assert.NotNull(hint.Node.Find(EventHintBase.LockTipTemplate + "(Clone)") ?? hint.Node.Children.FirstOrDefault(c => c.Find("TipStr") != null));
    }

    [Fact]
    public void Go_during_a_normal_level_leaves_it_for_the_events_map_a_moment_later()
    {
        UserFileData.GetInstance().SetBoolForKey("key10_7", true);
        var back = 0;
        GameLayerHelper.GetInstance().SetBackCall(_ => back++);
        Model.CurGameIndex = 1;
        _rig.Forms.StandIn<TestLevelMap>(IActivity.MapForm);
        LevelEvent().ShowEventHint(false, null);
        var hint = Shown<EventsHintLayer>(IActivity.HintForm);
        _rig.Forms.Frames(2);

        _rig.Forms.Host.Tap(Part(hint.Node, "GoBtn"));
        // Passes if the hint has been destroyed or merely hidden; the node is not touched once it
        // is gone.
        Assert.False(hint.IsDestroyed ? false : hint.Node.ActiveSelf);
        Assert.Equal(1, back);
        Assert.Single(Bodies(ApplicationFacade.EVENT_HIT_NORMAL_GAME_TO_MAIN));
        // The map is still closed after 0.55 seconds and open by 0.75, which leaves the normal
        // level time to be left first.
        _rig.Forms.Seconds(0.55f);
        Assert.False(_rig.Forms.IsOpen(IActivity.MapForm));
        _rig.Forms.Seconds(0.2f);
        Assert.True(_rig.Forms.IsOpen(IActivity.MapForm));
        Assert.True(((EventsSelectLevelLayer)_rig.Forms.UI.GetCachedForm(IActivity.MapForm)!).mIfGameOverBack);
    }

    // ---------- the picture pop-up and the spotlight ----------

    [Fact]
    public void The_picture_pop_ups_ok_lets_the_map_go_on_with_its_claims()
    {
        // The returned controller is not needed, but the event must exist before the runtime is
        // asked for its picture pop-up by id.
        LevelEvent();
        _rig.Run.ShowEventClaimImageLayer(7);
        var picture = Shown<EventClaimImageLayer>(GameEventsRun.ClaimImageForm);
        Assert.Equal((Picture, EVENT_TYPE.LEVEL), (picture.mUnlockIndex, picture.mEventType));
        _rig.Forms.Frames(2);

        _rig.Forms.Host.Tap(Part(picture.Node, "OkBt"));
        // The map is told at the tap itself, while the form may take up to half a second to close.
        Assert.Single(Bodies(ApplicationFacade.CMD_CHECK_EVENT_CLAIMREWARD));
        _rig.Forms.Seconds(0.5f);
        Assert.False(_rig.Forms.IsOpen(GameEventsRun.ClaimImageForm));
    }

    [Fact]
    public void The_spotlight_closes_from_the_whole_screen_onto_its_target()
    {
        LevelEvent();
        var spotlight = _rig.Forms.UI.ShowUIForms(7, IActivity.SpotlightForm, null)!.GetComponent<RectGuidanceController>()!;
        var target = new Node("Target");
        target.SetParent(spotlight.Node);
        RectTransform.Of(target).SizeDelta = new Vector2(200, 100);
        // Target, scale and radius must be set before Init, which works out the window from them.
        spotlight.mTarget = target.AddComponent<Image>();
        spotlight.mOffScale = new Vector2(1.2f, 0.8f);
        spotlight.mRadius = 0.5f;
        spotlight.Init();
        var material = spotlight.mMaterial!;
        // The window starts at the full 1080 by 1920 screen. The radius is already final: 0.5 of
        // the window's end height of 80 gives 40.
        Assert.Equal((1080f, 1920f), (material.GetFloat("_SliderX"), material.GetFloat("_SliderY")));
        Assert.Equal(40, material.GetFloat("_Radius"), 3);
        Assert.True(Model.GuideRunning);

        _rig.Forms.Seconds(2);
        // The target's 200 by 100 is scaled by 1.2 and 0.8, giving 240 by 80. Rounding to whole
        // units allows for the last bit of the closing movement.
        Assert.Equal(240, material.GetFloat("_SliderX"), 0);
        Assert.Equal(80, material.GetFloat("_SliderY"), 0);
        // The guide flag stays on after the window has closed in on its target, and is cleared by
        // closing the layer.
        spotlight.CloseLayer();
        Assert.False(Model.GuideRunning);
    }
}
