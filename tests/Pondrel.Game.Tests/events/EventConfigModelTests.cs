/*
 * Checks the event registry, the per-event config behind it, the event texts and the parsing of
 * event tables. A test builds its rows with EventFixture.Row, hands them to EventsDataManager or
 * straight to an EventsConfigData, then reads the outcome back from the objects and, for progress
 * that must last, from the raw UserFileData keys. Those keys are spelled out here, so renaming one
 * in the game breaks a test as it would break a stored save. Time comes from a clock set by hand,
 * and the registry's states follow it only after the matching Refresh call.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Events;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// work through shared singletons such as EventsDataManager and UserFileData.
/// </summary>
[Collection("GameState")]
public sealed class EventConfigModelTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    /// <summary>
    /// Noon on 5 March 2024 lies inside the fixture's default window of 1 to 7 March, so a row made
    /// without dates is running unless a test moves the clock.
    /// </summary>
    private readonly NetClock _clock = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// xUnit makes a new instance for each test, and field initialisers run before this body, so
    /// the renewed root already finds the sandbox and the clock in place.
    /// </summary>
    public EventConfigModelTests() => GameRoot.Renew();

    public void Dispose()
    {
        // Undone in the reverse order of the setup: the clock goes first, and the root is renewed
        // while the sandbox still stands.
        _clock.Dispose();
        GameRoot.Renew();
        _state.Dispose();
    }

    /// <summary>
    /// Asked for on each use instead of being held in a field, so no test keeps an instance from
    /// before the root was renewed.
    /// </summary>
    private static EventsDataManager Events => EventsDataManager.GetInstance();
    private static UserFileData Store => UserFileData.GetInstance();

    [Fact]
    public void Lottery_points_start_at_100_and_add_signed_amounts()
    {
        var data = EventFixture.Register(EventFixture.Row(12, EVENT_TYPE.COLLECTED));
        Assert.Equal(100, data.GetCurLotteryCount());
        // The default of -1 tells a stored 100 from a missing key.
        Assert.Equal(100, Store.GetIntForKey("KEY_LOTTERY_COUNT12", -1));
        data.SetCurLotteryCount(-100);
        Assert.Equal(0, data.GetCurLotteryCount());

        // Event 13 is credited before its count was ever read and ends at 10, not 110. The opening
        // 100 therefore comes with the first read, as for event 12 above, and not with registering
        // the event.
        var fresh = EventFixture.Register(EventFixture.Row(13, EVENT_TYPE.COLLECTED));
        fresh.SetCurLotteryCount(10);
        Assert.Equal(10, Store.GetIntForKey("KEY_LOTTERY_COUNT13", -1));
        // An id without an event answers 1 and credits nothing.
        Assert.Equal(1, Events.GetCurLotteryCount(99));
    }

    [Fact]
    public void Claims_are_kept_in_claim_order_once_each()
    {
        EventFixture.Register(EventFixture.Row(7));
        // Level 12 comes first to show that claims are not sorted, and the second 1 must leave no
        // trace. Each claim adds a star and the level, giving *12*1.
        foreach (int level in new[] { 12, 1, 1 }) Events.SetRewardClaimData(7, level);
        Assert.Equal("*12*1", Store.GetStringForKey("key5_7", ""));
        Assert.True(Events.IsLevelClaimReward(7, 1));
        // Level 2 is a digit of the stored 12, so this fails if claims are ever looked up as plain
        // substrings instead of whole numbers.
        Assert.False(Events.IsLevelClaimReward(7, 2));
        Assert.Equal(new[] { "12", "1" }, Events.GetRewardClaimData(7));
        Assert.False(Events.IsLevelClaimReward(8, 12));
    }

    /// <summary>
    /// Both ends of a range can be drawn, so 3_8 gives six different values. A part that is no
    /// number counts as 0, which turns x_4 into 0 to 4, while three parts or an empty cell give a
    /// plain 0.
    /// </summary>
    [Theory]
    [InlineData("7", 7, 7)]
    [InlineData("3_8", 3, 8)]
    [InlineData("5_5", 5, 5)]
    [InlineData("x_4", 0, 4)]
    [InlineData("1_2_3", 0, 0)]
    [InlineData("", 0, 0)]
    public void An_amount_is_one_number_or_a_drawn_range(string cell, int min, int max)
    {
        var data = new EventsConfigData(EventFixture.Row(7));
        // With an even draw, 200 tries miss one given value of the widest range, 3 to 8, with a
        // chance of (5/6)^200, about 1 in 10^16, so the exact count below does not make the test
        // flaky.
        var seen = Enumerable.Range(0, 200).Select(_ => data.ParseNum(cell)).ToHashSet();
        Assert.All(seen, v => Assert.InRange(v, min, max));
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Reward_rows_read_fragments_and_coin_only_and_a_damaged_table_gives_none()
    {
        var data = new EventsConfigData(EventFixture.Row(7));
        // The blank line before the header and the blank ones after the last row must not become
        // rewards or spoil the table.
        var rewards = data.ParseReward("\r\n" + EventFixture.RewardHeader +
            "1,5,20,0,0,0,0,,0,0,0,0\n" +
            "2,10,20,0,0,0,0,\"3\",0,0,0,0\n" +
            "3,15,0,0,0,0,0,,0,0,0,0\n" +
            "4,20,0,0,0,0,0,2_x_9,0,0,0,0\n \n")!;
        Assert.Equal(new[] { 5, 10, 15, 20 }, rewards.Select(r => r.Level));
        // Coin only means some coins and nothing else: row 1 has 20 coins alone, row 2 adds a
        // fragment, and row 3 grants nothing at all, so it does not qualify either.
        Assert.Equal(new[] { true, false, false, false }, rewards.Select(r => r.IsOnlyCoin));
        Assert.Equal(new[] { 3 }, rewards[1].ThemeItems);
        Assert.Empty(rewards[0].ThemeItems);
        // The unreadable middle part becomes 0 and keeps its place, so the list still has three
        // entries.
        Assert.Equal(new[] { 2, 0, 9 }, rewards[3].ThemeItems);

        // One unreadable level or coin cell refuses the whole table with null and one logged
        // error, hence two lines for the two calls.
        var refused = TestLog.ExpectErrors("reward table of event 7");
        Assert.Null(data.ParseReward(EventFixture.RewardHeader + "1,five,20,0,0,0,0,,0,0,0,0\n"));
        Assert.Null(data.ParseReward(EventFixture.RewardHeader + "1,5,lots,0,0,0,0,,0,0,0,0\n"));
        Assert.Equal(2, refused.Lines.Count);
    }

    [Fact]
    public void An_event_runs_from_its_first_day_to_the_last_second_of_its_last_day_in_network_time()
    {
        // One hour before 1 March, in a leap year. Before the start, RemainTime counts down to the
        // start, not to the end.
        _clock.Now = new DateTime(2024, 2, 29, 23, 0, 0, DateTimeKind.Utc);
        var data = EventFixture.Register(EventFixture.Row(7, start: 20240301, end: 20240307));
        Assert.Equal(TimeState.NotStart, data.mEventState.curTimeState);
        Assert.Equal(TimeSpan.FromHours(1), Events.RemainTime(7));

        _clock.Now = new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc);
        Events.RefreshTimeState(7);
        Assert.Equal(TimeState.IsRunning, Events.GetCurEventState(7).curTimeState);

        _clock.Now = new DateTime(2024, 3, 7, 23, 59, 59, DateTimeKind.Utc);
        Events.RefreshTimeState(7);
        // The window closes at 23:59:59 itself, so in that last second the event still runs with
        // nothing left; one second more makes it End.
        Assert.Equal((TimeState.IsRunning, TimeSpan.Zero), (Events.GetCurEventState(7).curTimeState, Events.RemainTime(7)));

        _clock.Now = _clock.Now.AddSeconds(1);
        Events.RefreshTimeState(7);
        Assert.Equal(TimeState.End, Events.GetCurEventState(7).curTimeState);
        Assert.Equal(TimeSpan.Zero, Events.RemainTime(7));
        // An id that is not registered answers the default state instead of throwing.
        Assert.Equal(default(EVENT_STATE), Events.GetCurEventState(8));
    }

    [Fact]
    public void With_every_event_ended_and_seen_only_the_earliest_ending_one_is_registered()
    {
        // The key7_ flag records that an event was seen after it ended. It is written before
        // registering, because an ended and seen event is held back at that point, which the count
        // of 0 below shows.
        foreach (int id in new[] { 5, 6, 7 }) Store.SetBoolForKey("key7_" + id, true);
        EventFixture.Register(EventFixture.Row(5, end: 20240220));
        EventFixture.Register(EventFixture.Row(6, end: 20240210));
        EventFixture.Register(EventFixture.Row(7, end: 20240215));
        Assert.Equal(0, Events.CurEventConfigCount());
        Events.CheckAllEventIFEnd();
        // The end dates are 20, 10 and 15 February for 5, 6 and 7, so event 6 wins by its date,
        // being neither first nor last by id or by order of registering.
        Assert.Equal(new[] { 6 }, Events.mConfigDataDic.Keys);
        Assert.Null(Events.mConfigDataDicEnd);

        // An ended event the player has not seen since it ended counts as any other.
        EventFixture.Reset();
        // Event 9 ended earlier than event 8 and still stays out: the held-back events are a
        // fallback for an empty registry, and event 8 already fills it.
        EventFixture.Register(EventFixture.Row(8, end: 20240210));
        Store.SetBoolForKey("key7_9", true);
        EventFixture.Register(EventFixture.Row(9, end: 20240201));
        Events.CheckAllEventIFEnd();
        Assert.Equal(new[] { 8 }, Events.mConfigDataDic.Keys);
        Assert.Equal(0, Events.GetNotLookEventCount());
    }

    [Fact]
    public void Seen_counts_per_phase_and_unseen_running_events_are_counted()
    {
        var data = EventFixture.Register(EventFixture.Row(7, start: 20240301, end: 20240307));
        Assert.Equal(1, Events.GetNotLookEventCount());
        Events.SetCurLookState(7);
        Assert.Equal(LOOK_STATE.LOOK, data.mEventState.curLookState);
        // Contrary to what its name suggests, this key holds true once the running event has been
        // looked at.
        Assert.True(Store.GetBoolForKey("KEY_EVENT_IS_NOT_LOOK7", false));

        // Past the end the event is unseen again, since the ended phase has its own flag, key7_7.
        // The time state is refreshed first so that the look state is judged for the new phase.
        _clock.Now = new DateTime(2024, 3, 8, 0, 0, 0, DateTimeKind.Utc);
        Events.RefreshTimeState(7);
        Events.RefreshCurLookState(7);
        Assert.Equal(LOOK_STATE.NOT_LOOK, data.mEventState.curLookState);
        Events.SetCurLookState(7);
        Assert.True(Store.GetBoolForKey("key7_7", false));
    }

    [Fact]
    public void Once_only_and_once_a_day_flags()
    {
        EventFixture.Register(EventFixture.Row(7));
        // Asking uses the flag up: the first call answers true and the next false. An unknown
        // event answers false from the start.
        Assert.True(Events.GetEventStateInfo(7, "key10_"));
        Assert.False(Events.GetEventStateInfo(7, "key10_"));
        Assert.False(Events.GetEventStateInfo(8, "key10_"));

        Assert.True(Events.GetEventStateInfoTime(7, "key1_"));
        // The stored day is year, month and day without leading zeros, so 5 March 2024 reads
        // 202435. A different day on the clock makes the answer true again.
        Assert.Equal("202435", Store.GetStringForKey("key1_7", ""));
        Assert.False(Events.GetEventStateInfoTime(7, "key1_"));
        _clock.Now = _clock.Now.AddDays(1);
        Events.RefreshTimeState(7);
        Assert.True(Events.GetEventStateInfoTime(7, "key1_"));
    }

    [Fact]
    public void Unlock_and_completion_follow_the_players_level_and_the_events_progress()
    {
        // The unlock level has to be passed, not just reached: with unlock 10, a player on level
        // 10 is still locked out and one on level 11 gets in.
        GameStateSandbox.Model.CurLevel = 10;
        var level = EventFixture.Register(EventFixture.Row(7, unlock: 10, levels: 3));
        Assert.Equal(UNLOCK_STATE.NO_UNLOCK, level.mEventState.curUnLockState);
        GameStateSandbox.Model.CurLevel = 11;
        Events.RefreshUnlockState(7);
        Assert.Equal(UNLOCK_STATE.UNLOCK, Events.GetCurEventState(7).curUnLockState);

        Assert.Equal(1, Events.GetCurLevel(7));
        // Progress names the level to play next, starting at 1. With three levels, 3 means the
        // last is still open and 4 means all are won; SetCurLevel updates the completion state
        // without a separate refresh.
        Events.SetCurLevel(7, 3);
        Assert.Equal(EVENT_COMPLETE.NO_COMPLETE, level.mEventState.curCompleteState);
        Events.SetCurLevel(7, 4);
        Assert.Equal(EVENT_COMPLETE.COMPLETE, level.mEventState.curCompleteState);

        var collected = EventFixture.Register(EventFixture.Row(12, EVENT_TYPE.COLLECTED, theme: 5002));
        // A collected event is judged by the fragments of its theme image, here 5002. Fragments 1
        // to 24 leave it open, and the later call that names only 25 completes it.
        GameStateSandbox.Model.SetCollectImageFragments(5002, Enumerable.Range(1, 24).ToList());
        Events.RefreshCompleteState(12);
        Assert.Equal(EVENT_COMPLETE.NO_COMPLETE, collected.mEventState.curCompleteState);
        GameStateSandbox.Model.SetCollectImageFragments(5002, new List<int> { 25 });
        Events.RefreshCompleteState(12);
        Assert.Equal(EVENT_COMPLETE.COMPLETE, collected.mEventState.curCompleteState);
    }

    [Fact]
    public void Unclaimed_rewards_are_those_of_won_levels()
    {
        var data = EventFixture.Register(EventFixture.Row(7));
        data.ParseRewardConfig(EventFixture.RewardHeader + "1,5,50,0,0,0,0,,0,0,0,0\n2,10,50,0,0,0,0,,0,0,0,0\n");
        // Being on level 5 means it is not won yet, so its reward is not due. On 11 both 5 and 10
        // are won, and claiming 5 leaves 10 open. Claims go by the Level column, not by the row's
        // ID.
        Events.SetCurLevel(7, 5);
        Assert.False(Events.IfNotClaimReward(7));
        Events.SetCurLevel(7, 11);
        Events.SetRewardClaimData(7, 5);
        Assert.True(Events.IfNotClaimReward(7));
        Events.SetRewardClaimData(7, 10);
        Assert.False(Events.IfNotClaimReward(7));
    }

    [Fact]
    public void Only_collected_events_after_22_read_a_second_table_and_it_is_drawn_anew()
    {
        const string second = "1,1,1_1000,0,0,0,0,,0,0,0,0\n";
        var archive = EventFixture.Archive("ev", "1,1,5,0,0,0,0,,0,0,0,0\n", more: ("EventsReward_noFix", EventFixture.RewardHeader + second));
        var path = Path.Combine(_state.Dir, "ev");
        File.WriteAllBytes(path, archive);
        AssetManager.GetInstance().SingleABLoaderSync("ev", path, null, null);
        try
        {
            // Both events use the same archive, so only the id can explain why 22 gets no second
            // table.
            var old = EventFixture.Register(EventFixture.Row(22, EVENT_TYPE.COLLECTED, file: "ev"));
            var newer = EventFixture.Register(EventFixture.Row(23, EVENT_TYPE.COLLECTED, file: "ev"));
            Events.ParseAbConfig("ev", 22);
            Events.ParseAbConfig("ev", 23);
            Assert.Null(Events.GetRewardDatas_noFix(22));
            Assert.Equal(5, Assert.Single(Events.GetRewardDatas(23)!).Coin);
            // Each call draws the 1_1000 cell again. Five even draws would all agree with a chance
            // of 1 in 1000^4, so more than one value is as good as certain.
            var draws = Enumerable.Range(0, 5).Select(_ => Events.GetRewardDatas_noFix(23)![0].Coin).ToHashSet();
            Assert.True(draws.Count > 1);
            Assert.NotNull(newer.GetCurLevelConfig()?["1"]);
            Assert.Equal("Spring Pond", EventsLanguageMgr.GetEventsText(23, "1"));
        }
        finally { AssetManager.GetInstance().DisposeSingleAb("ev"); }
    }

    [Fact]
    public void Event_texts_are_read_in_the_event_language_and_a_table_that_fails_keeps_what_came_before()
    {
        // The row of dashes under the header is not a text. All language columns are kept at
        // loading, so switching the language later needs no reload; JP, which has no column here,
        // answers an empty text.
        EventsLanguageMgr.LoadLanguageData(7, "NAME,EN,CN\n-,-,-\nhello,Hi\\nthere,你好\nbye,Bye,再见\n");
        Assert.Equal("Hi\nthere", EventsLanguageMgr.GetEventsText(7, "hello", toUpper: true));
        EventsLanguageMgr.SetLanguageType(LanguageType.CN);
        Assert.Equal("再见", EventsLanguageMgr.GetEventsText(7, "bye"));
        EventsLanguageMgr.SetLanguageType(LanguageType.JP);
        Assert.Equal("", EventsLanguageMgr.GetEventsText(7, "hello"));

        // A key met twice stops the reading there.
        var stopped = TestLog.ExpectErrors("EventsLanguageControl Init Error:");
        // The language is still JP from the step above, and the next table has no such column, so
        // without this even its good rows would answer empty.
        EventsLanguageMgr.SetLanguageType(LanguageType.EN);
        // Here ID comes before NAME, so the key column must be found by its header and not by
        // position. Row 3 repeats hello: the first value stays, and row 4 is never reached.
        EventsLanguageMgr.LoadLanguageData(8, "ID,NAME,EN\n-,-,-\n1,hello,Hi\n2,bye,Bye\n3,hello,Again\n4,late,Late\n");
        Assert.Equal(("Hi", "Bye", ""), (EventsLanguageMgr.GetEventsText(8, "hello"), EventsLanguageMgr.GetEventsText(8, "bye"), EventsLanguageMgr.GetEventsText(8, "late")));
        Assert.Single(stopped.Lines);

        EventsLanguageMgr.ClearLanguageData(8);
        Assert.Equal("", EventsLanguageMgr.GetEventsText(8, "hello"));
    }

    [Fact]
    public void Titles_follow_the_event_language_and_unknown_ids_answer_defaults()
    {
        EventFixture.Register(EventFixture.Row(7, en: "Pond", theme: 5001));
        EventsLanguageMgr.SetLanguageType(LanguageType.CN);
        Assert.Equal("春", Events.GetTitleName(7));
        EventsLanguageMgr.SetLanguageType(LanguageType.NULL);
        Assert.Equal("", Events.GetTitleName(7));
        // An image that belongs to no registered event answers -1, while asking for an unknown
        // event's image gives the fallback 5078.
        Assert.Equal((7, -1), (Events.ImageIdToEventId(5001), Events.ImageIdToEventId(5002)));
        Assert.Equal((5001, 5078), (Events.GetCurEventImageId(7), Events.GetCurEventImageId(8)));
        Assert.Equal(("event_7", ""), (Events.GetEventIdToAbName(7), Events.GetEventIdToAbName(8)));
        Assert.Equal((1, 0, 0), (Events.GetCurLevel(8), Events.GetEventLevelCount(8), Events.GetEventUnlockconditions(8)));
        Events.DeleteEventConfig(7);
        Assert.Equal(0, Events.CurEventConfigCount());
    }

    [Fact]
    public void Table_rows_unescape_every_title_but_CN_and_skip_rows_without_days_or_with_a_taken_id()
    {
        var run = new Node("GameEventsRun").AddComponent<GameEventsRun>();
        // Four rows leave one event: the second 7 loses to the first, 20240231 is no calendar
        // date, and an end of 0 is no day. The fixture's leading meta row, which has no EventId,
        // yields no event either.
        var table = CSVTable.CreateTable("EventsConfig", EventFixture.Table(3, "/ev",
            EventFixture.Row(7, en: "Pond\\nParty") with { CN = "池塘\\n节", DE = "Teich\\#Fest" },
            EventFixture.Row(7, en: "Second row"),
            EventFixture.Row(8, start: 20240231),
            EventFixture.Row(9, end: 0)))!;
        var rows = run.ParseConfigItem(table);
        var row = Assert.Single(rows.Values);
        // In a title, \n stands for a line break and \# for a comma, which written plainly would
        // split the cell.
        Assert.Equal(("Pond\nParty", "池塘\\n节", "Teich,Fest"), (row.EN, row.CN, row.DE));
        // Parsing empties the table it is given, so a caller cannot read the same table twice.
        Assert.Equal(0, table.Count);
        Assert.Empty(run.ParseConfigItem(null));
    }

    /// <summary>
    /// The limit is 64 characters, built by repeating the part. Two dots in a row are refused even
    /// inside a name, as in a..b, though a single dot passes; slashes, spaces, accented letters and
    /// an empty name fail too.
    /// </summary>
    [Theory]
    [InlineData("event_7", 1, true)]
    [InlineData("Ev-1.ab_2", 1, true)]
    [InlineData("a", 64, true)]
    [InlineData("a", 65, false)]
    [InlineData("../x", 1, false)]
    [InlineData("/etc/x", 1, false)]
    [InlineData("a b", 1, false)]
    [InlineData("a..b", 1, false)]
    [InlineData("..", 1, false)]
    [InlineData("", 1, false)]
    [InlineData("évènement", 1, false)]
    public void Archive_names_from_a_table_are_short_plain_file_names(string part, int repeat, bool plain) =>
        Assert.Equal(plain, StoredArchiveOpener.IsPlainFileName(string.Concat(Enumerable.Repeat(part, repeat))));
}
