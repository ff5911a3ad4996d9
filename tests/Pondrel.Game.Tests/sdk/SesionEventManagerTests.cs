/*
 * Checks the session statistics kept by SesionEventManager: return records, 10 and 30 minute
 * sessions, time away behind ads and purchases, and the day counters. Apart from the JSON text
 * test, a test builds a SdkFacadeSandbox and then calls GetInstance(), whose first call does the
 * start-up work on the sandbox's clock and store, so values the start-up should read must be
 * stored between the two. Play moves the clock with frames, Away moves it without any, and pauses
 * go through Scene.Current. Results are read from the recorded native calls and from the store,
 * where a return record is kind*day ticks*flag and records are joined by ^.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Sdk;
using static Pondrel.Game.Sdk.SesionEventManager;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>
/// The sandbox swaps process-wide state (the native platform, the game root, the clocks), so these
/// tests must not run in parallel with others that do the same; sharing one xUnit collection
/// ensures that.
/// </summary>
[Collection("GameState")]
public class SesionEventManagerTests
{
    [Fact]
    public void First_start_stores_the_day_notes_a_restart_and_sends_both_session_events_with_interval_0()
    {
        using var s = new SdkFacadeSandbox();
        // Called for its side effects: the first call after a new sandbox stores the day, adds the
        // restart record and sends the session events.
        SesionEventManager.GetInstance();

        Assert.Equal(s.Now.Date.Ticks, SdkFacadeSandbox.Store.GetLongForKey(LAST_SESSION_DAY, 0));
        // The last field is 0 while a record waits to be reported and becomes 1 once it has gone
        // out in a return event.
        Assert.Equal("restart*" + s.Now.Date.Ticks + "*0", SdkFacadeSandbox.Store.GetStringForKey(WUX_SESSION_RETURN_GAME, ""));
        Assert.Empty(s.TgaEvents("wux_session_return_game"));
        foreach (var name in new[] { "wux_session_10_min", "wux_session_30_min" })
        {
            var e = Assert.Single(s.TgaEvents(name)).props;
            Assert.Equal(0, e.GetProperty("interval").GetDouble());
            Assert.Equal("restart", e.GetProperty("kind").GetString());
            Assert.Equal(1, e.GetProperty("day_times").GetInt32());
            Assert.Equal(0, e.GetProperty("session_length").GetDouble());
            Assert.Equal(0, e.GetProperty("session_length_noads").GetDouble());
            // The same event goes out under three native codes, TGE, AoDE and fiEV, once each.
            Assert.Single(s.Events("AoDE", name));
            Assert.Single(s.Events("fiEV", name));
        }
    }

    /// <summary>
    /// Each start adds one restart record to the store, which survives Restart. Starts 1 to 5 send
    /// nothing, and the sixth finds six waiting records and sends them as one batch.
    /// </summary>
    [Fact]
    public void The_sixth_start_up_without_a_resume_sends_the_return_event_with_6()
    {
        using var s = new SdkFacadeSandbox();
        for (int start = 1; start <= 5; start++)
        {
            SesionEventManager.GetInstance();
            Assert.Empty(s.TgaEvents("wux_session_return_game"));
            // Restart keeps the files but renews the game root, so the next GetInstance() runs the
            // start-up work again instead of returning the old manager.
            s.Restart();
        }
        SesionEventManager.GetInstance();

        var e = Assert.Single(s.TgaEvents("wux_session_return_game")).props;
        Assert.Equal(6, e.GetProperty("return_game_times").GetInt32());
        Assert.Equal(Enumerable.Repeat("restart", 6), e.GetProperty("kind_1").EnumerateArray().Select(k => k.GetString()));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, e.GetProperty("day_times_array").EnumerateArray().Select(k => k.GetInt32()));
        // The fiEV form carries no arrays: the values that TGE gets as JSON arrays are joined with
        // underscores into one text.
        var flat = Assert.Single(s.Events("fiEV", "wux_session_return_game")).props;
        Assert.Equal("restart_restart_restart_restart_restart_restart", flat.GetProperty("kind_1").GetString());
        Assert.Equal("1_2_3_4_5_6", flat.GetProperty("day_times_array").GetString());
        // Today's records stay, now reported.
        Assert.All(SdkFacadeSandbox.Store.GetStringForKey(WUX_SESSION_RETURN_GAME, "").Split('^'), r => Assert.EndsWith("*1", r));
    }

    /// <summary>
    /// Columns are the pause reason, seconds away, seconds expected to count and the record's kind.
    /// The caps are 45 s for an interstitial, 75 s for a reward video and 60 s for a purchase; 20 s
    /// and 59 s lie below their caps and count in full.
    /// </summary>
    public static TheoryData<ToPauseReason, double, float, string> AwayCases => new()
    {
        { ToPauseReason.Interstitial, 200, 45, "ads" },
        { ToPauseReason.Interstitial, 20, 20, "ads" },
        { ToPauseReason.Reward, 200, 75, "ads" },
        { ToPauseReason.Buy, 200, 60, "purchase" },
        { ToPauseReason.Buy, 59, 59, "purchase" },
    };

    [Theory]
    [MemberData(nameof(AwayCases))]
    public void Time_away_for_an_ad_or_a_purchase_counts_towards_the_with_ads_lengths_capped_by_cause(
        ToPauseReason reason, double away, float counted, string kind)
    {
        using var s = new SdkFacadeSandbox();
        var m = SesionEventManager.GetInstance();
        s.Play(10);
        Scene.Current.SendApplicationPause(false); // the start-up resume notice
        // Read after the 10 s of play, so that the assertions measure only what the return adds,
        // whatever the frames added before.
        float before = m.wuxSesionLengthSec, before10 = m.wuxSesion10MinLengthSec, noAds = m.wuxSesionLengthNoAdsSec;

        // The reason has to be set before the pause arrives, since the pause and the return are
        // both handled according to it. The return puts it back to None, so that a later ordinary
        // pause is not taken for an ad.
        m.pauseReason = reason;
        Scene.Current.SendApplicationPause(true);
        s.Away(away);
        Scene.Current.SendApplicationPause(false);

        // A pause with a reason does not end the play stretch, so no length event goes out, unlike
        // the ordinary pause tested below.
        Assert.Empty(s.TgaEvents("wux_session_length"));
        Assert.Equal(before + counted, m.wuxSesionLengthSec, 3);
        Assert.Equal(before10 + counted, m.wuxSesion10MinLengthSec, 3);
        // The length without ads must not move at all, which is why it is compared without a
        // tolerance.
        Assert.Equal(noAds, m.wuxSesionLengthNoAdsSec);
        // Only the end of the text is compared because the restart record from start-up stands
        // before it.
        Assert.EndsWith(kind + "*" + s.Now.Date.Ticks + "*0", SdkFacadeSandbox.Store.GetStringForKey(WUX_SESSION_RETURN_GAME, ""));
        Assert.Equal(ToPauseReason.None, m.pauseReason);
    }

    [Fact]
    public void An_ordinary_pause_sends_the_play_stretch_and_its_return_counts_no_time_away()
    {
        using var s = new SdkFacadeSandbox();
        var m = SesionEventManager.GetInstance();
        Scene.Current.SendApplicationPause(false);
        s.Play(12);

        Scene.Current.SendApplicationPause(true);
        var e = Assert.Single(s.TgaEvents("wux_session_length")).props;
        // Play rounds 12 s up to whole frames and the lengths are floats, so the sent value is
        // checked within a tenth of a second either way.
        Assert.InRange(e.GetProperty("session_length").GetDouble(), 11.9, 12.1);
        // Sending the length also sets it back to 0, so the next stretch starts afresh and the 100
        // s away must leave it there.
        Assert.Equal(0, m.wuxSesionLengthSec);
        s.Away(100);
        Scene.Current.SendApplicationPause(false);

        Assert.Equal(0, m.wuxSesionLengthSec);
        Assert.EndsWith("resume*" + s.Now.Date.Ticks + "*0", SdkFacadeSandbox.Store.GetStringForKey(WUX_SESSION_RETURN_GAME, ""));
        // Within 300 s of start-up: no return-to-game report yet.
        Assert.Empty(s.TgaEvents("wux_session_return_game"));
    }

    [Fact]
    public void Without_a_start_up_resume_notice_the_first_return_still_counts()
    {
        // No resume notice is sent before the pause here, so the first SendApplicationPause(false)
        // is a real return. It must count its 30 s, which is under the 75 s cap for a reward
        // video.
        using var s = new SdkFacadeSandbox();
        var m = SesionEventManager.GetInstance();
        m.pauseReason = ToPauseReason.Reward;
        Scene.Current.SendApplicationPause(true);
        s.Away(30);
        Scene.Current.SendApplicationPause(false);

        Assert.Equal(30, m.wuxSesionLengthSec, 1);
        Assert.EndsWith("ads*" + s.Now.Date.Ticks + "*0", SdkFacadeSandbox.Store.GetStringForKey(WUX_SESSION_RETURN_GAME, ""));
        Assert.Equal(ToPauseReason.None, m.pauseReason);
    }

    /// <summary>
    /// 1000 s begins a new 10 minute session only, 2000 s begins both kinds and 500 s neither. All
    /// three rows exceed 300 s, so each also expects one return report.
    /// </summary>
    [Theory]
    [InlineData(1000, true, false)]
    [InlineData(2000, true, true)]
    [InlineData(500, false, false)]
    public void A_long_return_begins_new_10_and_30_minute_sessions(double away, bool tenMinutes, bool thirtyMinutes)
    {
        using var s = new SdkFacadeSandbox();
        var m = SesionEventManager.GetInstance();
        Scene.Current.SendApplicationPause(false);
        // Drops the session events sent at start-up, so that the counts below cover the return
        // alone.
        s.Native.Clear();

        Scene.Current.SendApplicationPause(true);
        s.Away(away);
        Scene.Current.SendApplicationPause(false);

        var ten = s.TgaEvents("wux_session_10_min");
        Assert.Equal(tenMinutes ? 1 : 0, ten.Count);
        Assert.Equal(thirtyMinutes ? 1 : 0, s.TgaEvents("wux_session_30_min").Count);
        if (tenMinutes)
        {
            Assert.Equal(away, ten[0].props.GetProperty("interval").GetDouble(), 1);
            Assert.Equal("resume", ten[0].props.GetProperty("kind").GetString());
            // The start-up session was number 1 of the day, so the one begun by this return is
            // number 2.
            Assert.Equal(2, ten[0].props.GetProperty("day_times").GetInt32());
        }
        // More than 300 s since the last report: the returns are reported.
        Assert.Equal(away > 300 ? 1 : 0, s.TgaEvents("wux_session_return_game").Count);
    }

    [Fact]
    public void Returns_are_numbered_within_their_day_after_those_already_reported()
    {
        using var s = new SdkFacadeSandbox();
        long today = s.Now.Date.Ticks, yesterday = s.Now.Date.AddDays(-1).Ticks;
        SdkFacadeSandbox.Store.SetLongForKey(LAST_SESSION_DAY, today);
        // The start-up has to get through a record without stars and one whose flag is neither 0
        // nor 1. What it makes of them is not asserted, as the text is replaced before the batch
        // under test is built.
        SdkFacadeSandbox.Store.SetStringForKey(WUX_SESSION_RETURN_GAME,
            $"resume*{yesterday}*1^restart*{yesterday}*0^resume*{yesterday}*0^ads*{today}*0^broken^x*{today}*2");
        var m = SesionEventManager.GetInstance();
        s.Native.Clear();
        // Written again because the start-up adds to and may report the seeded records; the call
        // below then works on a known list.
        SdkFacadeSandbox.Store.SetStringForKey(WUX_SESSION_RETURN_GAME,
            $"resume*{yesterday}*1^restart*{yesterday}*0^resume*{yesterday}*0^ads*{today}*0");

        m.SendGgaSessionReturnGameEvent();

        var e = Assert.Single(s.TgaEvents("wux_session_return_game")).props;
        Assert.Equal(3, e.GetProperty("return_game_times").GetInt32());
        Assert.Equal(new[] { "restart", "resume", "ads" }, e.GetProperty("kind_1").EnumerateArray().Select(k => k.GetString()));
        // Numbers run per day and include reported records. Yesterday's reported resume takes 1,
        // so the waiting restart and resume get 2 and 3, while today's ads record starts again at
        // 1. Only the three waiting records are sent.
        Assert.Equal(new[] { 2, 3, 1 }, e.GetProperty("day_times_array").EnumerateArray().Select(k => k.GetInt32()));
        // After the report yesterday's records are gone, and today's stays with its flag set to 1,
        // so that later returns today keep counting from it.
        Assert.Equal($"ads*{today}*1", SdkFacadeSandbox.Store.GetStringForKey(WUX_SESSION_RETURN_GAME, ""));
    }

    [Fact]
    public void A_record_without_fields_is_logged_and_skipped_when_the_batch_is_built()
    {
        TestLog.ExpectErrors("SessionEventManager Error In SendGgaSessionReturnGameEvent record");
        using var s = new SdkFacadeSandbox();
        var m = SesionEventManager.GetInstance();
        long today = s.Now.Date.Ticks;
        // The second record ends in 0 like a waiting one but has no stars to split at.
        SdkFacadeSandbox.Store.SetStringForKey(WUX_SESSION_RETURN_GAME, $"restart*{today}*0^garbage0");

        m.SendGgaSessionReturnGameEvent();

        Assert.Contains(TestLog.Errors, t => t.StartsWith("SessionEventManager Error In SendGgaSessionReturnGameEvent "));
        var e = Assert.Single(s.TgaEvents("wux_session_return_game")).props;
        // The count covers both records, while the kinds hold only the one that could be split, so
        // the two can differ after a bad record.
        Assert.Equal(2, e.GetProperty("return_game_times").GetInt32());
        Assert.Equal(new[] { "restart" }, e.GetProperty("kind_1").EnumerateArray().Select(k => k.GetString()));
    }

    [Fact]
    public void Carried_lengths_are_written_invariant_and_read_in_either_format()
    {
        // The culture outlives the test on its thread, so it is saved here and put back in the
        // finally block even when an assertion fails.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            using var s = new SdkFacadeSandbox();
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Written by an older build on a phone with a decimal comma.
            SdkFacadeSandbox.Store.SetStringForKey(WUX_SESSION_10_MIN_LENSEC, "12,5*3,25");
            // The 30 minute value uses a decimal point under the same German culture, so one
            // start-up has to read both formats.
            SdkFacadeSandbox.Store.SetStringForKey(WUX_SESSION_30_MIN_LENSEC, "700.5*650.25");
            SesionEventManager.GetInstance();

            var ten = Assert.Single(s.TgaEvents("wux_session_10_min")).props;
            // The part before the star is the length with ads, the part after it the length
            // without: 12,5*3,25 gives 12.5 and 3.25.
            Assert.Equal(12.5, ten.GetProperty("session_length").GetDouble());
            Assert.Equal(3.25, ten.GetProperty("session_length_noads").GetDouble());
            var thirty = Assert.Single(s.TgaEvents("wux_session_30_min")).props;
            Assert.Equal(700.5, thirty.GetProperty("session_length").GetDouble());

            // Running frames makes the manager write its lengths back, still under the German
            // culture, so the pattern below proves that the decimal point does not depend on it.
            s.Play(1.5f);
            var stored = SdkFacadeSandbox.Store.GetStringForKey(WUX_SESSION_10_MIN_LENSEC, "");
            Assert.Matches(@"^\d+\.\d+\*\d+\.\d+$", stored);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Carried_lengths_without_a_star_start_at_0_and_are_logged()
    {
        TestLog.ExpectErrors("InitAll Parse wuxSesion");
        using var s = new SdkFacadeSandbox();
        // Without a star there is no second length, so the whole text is rejected: even the
        // readable 12.5 is not carried over, and the event still goes out with 0.
        SdkFacadeSandbox.Store.SetStringForKey(WUX_SESSION_10_MIN_LENSEC, "12.5");
        var m = SesionEventManager.GetInstance();

        Assert.Contains(TestLog.Errors, t => t.StartsWith("InitAll Parse wuxSesion10Min Fail "));
        var ten = Assert.Single(s.TgaEvents("wux_session_10_min")).props;
        Assert.Equal(0, ten.GetProperty("session_length").GetDouble());
    }

    [Fact]
    public void Crossing_midnight_resets_the_day_counters_within_a_second()
    {
        using var s = new SdkFacadeSandbox();
        // One second before midnight; the 2.1 s played below end about 1.1 s into the new day,
        // which leaves the day check just over a second to notice.
        s.Now = s.Now.Date.AddHours(23).AddMinutes(59).AddSeconds(59);
        var m = SesionEventManager.GetInstance();
        Assert.Equal(1, SdkFacadeSandbox.Store.GetIntForKey(WUX_SESSION_10_MIN_DAYTIME, 0));

        s.Play(2.1f);

        // The default is -1 so that a missing key cannot pass for a counter that was reset to 0.
        Assert.Equal(0, SdkFacadeSandbox.Store.GetIntForKey(WUX_SESSION_10_MIN_DAYTIME, -1));
        Assert.Equal(0, SdkFacadeSandbox.Store.GetIntForKey(WUX_SESSION_30_MIN_DAYTIME, -1));
        Assert.Equal(s.Now.Date.Ticks, SdkFacadeSandbox.Store.GetLongForKey(LAST_SESSION_DAY, 0));
        Assert.Equal(s.Now.Date, m.todayDay);
    }

    [Fact]
    public void Json_text_pairs_names_with_values_and_can_drop_its_braces()
    {
        // Three names meet two values: pairing stops at the shorter list, so c is left out.
        Assert.Equal("{\"a\":1,\"b\":\"x\"}", SessionStringToJson.ToJson(new[] { "a", "b", "c" }, new object[] { 1, "x" }, true));
        Assert.Equal("\"k\":[1,\"two\",2.5]", SessionStringToJson.ToJson("k", new object[] { 1, "two", 2.5 }, false));
        // A list inside the values becomes a JSON array under its own name, next to plain values.
        Assert.Equal("{\"n\":3,\"k\":[\"a\",\"b\"]}",
            BuildGroupProperties(new[] { "n", "k" }, new System.Collections.ArrayList { 3, new System.Collections.ArrayList { "a", "b" } }));
    }
}
