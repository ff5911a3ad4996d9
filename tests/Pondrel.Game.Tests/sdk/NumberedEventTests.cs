/*
 * Fires analytics events by number through MyTGAEventTrigger and MyYAMEventTrigger and reads what
 * reached the native side through AnalyticsRig, which sorts the recorded calls by channel and
 * event name. What goes out depends on the zone given to the rig, its network clock, the play time
 * passed, and flags kept in the save store, the model and the facade. Some of that state is
 * static, so the tests share one collection and each starts from a fresh rig.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Sdk.MySdkTool;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public class NumberedEventTests
{
    /// <summary>
    /// Whole seconds since the start of 1970, the unit of the rig's network clock.
    /// </summary>
    private static long UnixSeconds(DateTime utc) => (long)(utc - new DateTime(1970, 1, 1)).TotalSeconds;

    [Fact]
    public void A_finished_video_is_numbered_1_to_5_on_tga_each_network_day_while_firebase_hears_every_one()
    {
        using var r = new AnalyticsRig();
        // One hour before midnight, so that adding 3600 seconds below lands exactly on the next
        // day.
        r.NetSeconds = UnixSeconds(new DateTime(2026, 3, 10, 23, 0, 0));
        // Six reports against a limit of five: the sixth is missing on tga, while Firebase gets
        // all six under both names.
        for (int i = 0; i < 6; i++) MyTGAEventTrigger(18, (int)VIDEO_INDEX.Revive);

        var tga = r.Tga("wux_video_1");
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, tga.Select(e => e.props!["number"]!.GetValue<decimal>()).Select(n => (int)n));
        Assert.All(tga, e => Assert.Equal("revive", e.props!["location"]!.GetValue<string>()));
        Assert.Equal(6, r.FirebaseBatch("wux_video").Count);
        Assert.Equal(6, r.FirebaseBatch("wux_video_1").Count);
        // Year, month and day are joined without leading zeros, so 10 March 2026 becomes 2026310.
        // The daily count belongs to this stamp.
        Assert.Equal("2026310", AnalyticsRig.Store.GetStringForKey(GameDef.WUX_VIDEO_SEND_TIME, ""));

        // The network's next day starts the count again, whatever the local calendar says.
        r.S.Native.Clear();
        r.NetSeconds += 3600;
        MyTGAEventTrigger(18, (int)VIDEO_INDEX.Over);
        Assert.Equal(1, (int)Assert.Single(r.Tga("wux_video_1")).props!["number"]!.GetValue<decimal>());
    }

    [Fact]
    public void A_video_tap_is_reported_once_within_four_seconds()
    {
        using var r = new AnalyticsRig();
        MyTGAEventTrigger(21, 7);
        r.S.Play(1f);
        MyTGAEventTrigger(21, 7);
        Assert.Single(r.FirebaseBatch("wux_video_tap"));
        Assert.Equal("freegift", Assert.Single(r.FirebaseBatch("wux_video_tap_1")).props!["location"]!.GetValue<string>());

        // 4.2 seconds after the first tap but only 3.2 after the dropped one. That this tap goes
        // out shows that a dropped tap does not restart the wait.
        r.S.Play(3.2f);
        MyTGAEventTrigger(21, 3);
        Assert.Equal(2, r.FirebaseBatch("wux_video_tap").Count);
    }

    [Fact]
    public void The_session_length_goes_out_from_one_second_on_and_then_restarts()
    {
        using var r = new AnalyticsRig(usZone: true);
        // Below one second nothing is sent and the time is kept, so it goes on adding up to a
        // later report.
        r.Tool.GameSession = 0.8f;
        MyTGAEventTrigger(52);
        Assert.Empty(r.Names);
        Assert.Equal(0.8f, r.Tool.GameSession);

        // While a video is set as current, the report is held back even for a long session. The
        // 125.6 seconds stay and go out once the index is Null again.
        r.Tool.CurVideoIndex = VIDEO_INDEX.Revive;
        r.Tool.GameSession = 125.6f;
        MyTGAEventTrigger(52);
        Assert.Empty(r.Names);

        r.Tool.CurVideoIndex = VIDEO_INDEX.Null;
        MyTGAEventTrigger(52);
        Assert.Equal(new[] { "fiEBt:wux_session", "TGE:wux_session" }, r.Names);
        // The fraction is cut off, not rounded: 125.6 is sent as 125.
        Assert.Equal(125, r.Tga("wux_session")[0].props!["length"]!.GetValue<decimal>());
        Assert.Equal(0, r.Tool.GameSession);
    }

    [Fact]
    public void A_won_main_level_reports_four_properties_outside_the_us_zone_and_time_and_tiles_within()
    {
        // Each zone gets its own rig, and the first is disposed before the second starts, so
        // neither sees the other's calls.
        using (var r = new AnalyticsRig())
        {
            AnalyticsRig.Store.SetFloatForKey(GamePlayLayer.ONCE_GAME_TIME, 0f);
            GamePlayLayer.gameTime = 61.9f;
            GamePlayLayer.tStart = true;
            MyTGAEventTrigger(6, 14);
            Assert.Equal(new[] { "fiEBtOd:wux_lv_complete" }, r.Names);
            var props = r.Sent("fiEBtOd")[0].props!;
            Assert.Equal(new[] { "lv", "mode", "star", "coins" }, props.Select(p => p.Key));
            // The mode must arrive as a JSON number, not as text with digits in it.
            Assert.Equal(JsonValueKind.Number, props["mode"]!.GetValueKind());
            // Reporting the win also switches tStart off, a side effect the caller depends on when
            // it sends event 6.
            Assert.False(GamePlayLayer.tStart);
        }
        using (var r = new AnalyticsRig(usZone: true))
        {
            GamePlayLayer.gameTime = 61.9f;
            AnalyticsRig.Store.SetIntForKey("once_game_blocks", 9);
            MyTGAEventTrigger(6, 14);
            var props = Assert.Single(r.Tga("wux_lv_complete")).props!;
            Assert.Equal(new[] { "lv", "mode", "star", "coins", "time", "blocks" }, props.Select(p => p.Key));
            // 61.9 seconds are cut to 61. The tile count comes from the save store, not from the
            // arguments of the call.
            Assert.Equal(61, props["time"]!.GetValue<decimal>());
            Assert.Equal(9, props["blocks"]!.GetValue<decimal>());
        }
        // gameTime is static and outlives both rigs, so it is reset for the tests that follow.
        GamePlayLayer.gameTime = 0;
    }

    [Fact]
    public void A_won_rising_rows_level_names_its_coins_coin_and_its_mode_arrives_as_101()
    {
        using var r = new AnalyticsRig(usZone: true);
        // The current event mode changes the property names: eventlevel for lv and coin for coins.
        // Dashboards match on names, so the two sets must not be merged.
        EventGameDataModel.GetInstance().currentGameMode = EventGameMode.RisingGame;
        MyTGAEventTrigger(6, 3);
        var props = Assert.Single(r.Tga("wux_lv_complete")).props!;
        Assert.Equal(new[] { "eventlevel", "mode", "star", "coin", "time", "blocks" }, props.Select(p => p.Key));
        Assert.Equal(101, props["mode"]!.GetValue<decimal>());
    }

    [Fact]
    public void Property_names_made_from_arguments_follow_the_rows()
    {
        using var r = new AnalyticsRig(usZone: true);
        // The first argument becomes the property's name and the second its value, so (3, 57) is
        // sent as "3": 57.
        MyTGAEventTrigger(4, 3, 57);
        var win = Assert.Single(r.Tga("wux_daygametime")).props!;
        Assert.Equal(57, win["3"]!.GetValue<decimal>());

        MyTGAEventTrigger(48, 5, 2);
        Assert.Equal("shuffle", Assert.Single(r.Tga("wux_buyprop")).props![""]!.GetValue<string>());

        MyTGAEventTrigger(39, "com.zorp.pondrel.coins_pack2", 4.99f);
        var bought = Assert.Single(r.Tga("wux_purchase")).props!;
        Assert.Equal("com.zorp.pondrel.coins_pack2", bought["item"]!.GetValue<string>());
        var added = r.PropertyCalls("addTGUP").Last();
        // The counter is named after the part of the product id behind its last dot, while the
        // event's item keeps the whole id. The price is added to purchase_cost in the same call.
        Assert.Equal(1, added["coins_pack2"]!.GetValue<int>());
        Assert.Equal(4.99f, added["purchase_cost"]!.GetValue<float>());
    }

    [Fact]
    public void Once_per_session_reports_come_back_after_an_hour_away()
    {
        using var r = new AnalyticsRig();
        MyTGAEventTrigger(13);
        MyTGAEventTrigger(13);
        Assert.Single(r.Tga("wux_ads_cov"));
        // The dropped repeat leaves the stored count at 1. Together with the report after the
        // break this makes the 2 due in the share below.
        Assert.Equal(1, AnalyticsRig.Store.GetIntForKey(GameDef.INTER_SHOULD, 0));

        // The time away is measured from this mark. Once GameResume finds an hour gone, it opens
        // the once-per-session reports again.
        r.Tool.GameResumeTime = GameStateSandbox.Model.GetCurSec();
        r.S.Away(3600);
        r.Tool.GameResume();
        MyTGAEventTrigger(13);
        Assert.Equal(2, r.Tga("wux_ads_cov").Count);

        // Shown against due: 1 shown of 2 due is 50 %.
        MyTGAEventTrigger(16);
        Assert.Equal(50, r.PropertyCalls("setTGUP").Last()["ads_cov_Inter"]!.GetValue<decimal>());
    }

    [Fact]
    public void The_album_report_cools_down_for_five_seconds()
    {
        using var r = new AnalyticsRig();
        MyTGAEventTrigger(76);
        r.S.Play(4.5f);
        MyTGAEventTrigger(76);
        Assert.Single(r.FirebaseBatch("wux_album"));
        // 4.5 + 0.75 = 5.25 seconds since the report that was sent. The attempt in between was
        // dropped and did not start the five seconds anew.
        r.S.Play(0.75f);
        MyTGAEventTrigger(76);
        Assert.Equal(2, r.FirebaseBatch("wux_album").Count);
    }

    [Fact]
    public void Level_starts_and_ends_go_to_tga_in_the_us_zone_only()
    {
        using (var r = new AnalyticsRig())
        {
            MyTGAEventTrigger(44, 12);
            MyTGAEventTrigger(57, 12);
            // Outside the US zone the level start sends nothing at all, and the failed level
            // reaches Firebase alone.
            Assert.Equal(new[] { "fiEBt:wux_lv_fail" }, r.Names);
        }
        using (var r = new AnalyticsRig(usZone: true))
        {
            MyTGAEventTrigger(44, 12);
            // The call gives only the level and the mode, the mode as text. The third property,
            // rise_sp, is added by the sender.
            MyTGAEventTrigger(56, 4, "101");
            var start = Assert.Single(r.Tga("wux_lv_start")).props!;
            Assert.Equal(12, start["lv"]!.GetValue<decimal>());
            var fail = Assert.Single(r.Tga("wux_lv_fail")).props!;
            Assert.Equal(new[] { "eventlevel", "mode", "rise_sp" }, fail.Select(p => p.Key));
            Assert.Equal(7, fail["rise_sp"]!.GetValue<decimal>());
        }
    }

    [Fact]
    public void Unknown_ids_and_silent_rows_send_nothing_and_bad_arguments_do_not_throw()
    {
        using var r = new AnalyticsRig();
        // 0, 87 and -1 lie outside the table of 1 to 86; the other ids are rows that exist but
        // have nothing to send.
        foreach (int id in new[] { 0, 12, 20, 35, 36, 40, 58, 87, -1 }) MyTGAEventTrigger(id, "x", "y");
        Assert.Empty(r.S.Native.Calls);

        // Text where a list of names is expected costs the event its properties, not the event
        // itself.
        MyTGAEventTrigger(62, "not a list", new[] { "1" });
        var spin = Assert.Single(r.Tga("wux_spin"));
        Assert.Null(spin.props);
        // Names and values are paired by position, and the digits in the value strings are sent as
        // numbers.
        MyTGAEventTrigger(62, new[] { "free", "coins" }, new[] { "1", "20" });
        Assert.Equal("{\"free\":1,\"coins\":20}", r.Tga("wux_spin")[1].props!.ToJsonString());
    }

    [Fact]
    public void Every_reporting_number_has_its_sender_and_each_runs_without_an_error()
    {
        var silent = new[] { 12, 20, 35, 36, 40, 58 };
        var reporting = Enumerable.Range(1, 86).Except(silent).ToArray();
        // Checks the sender table both ways: an id added without a sender, or a sender for a
        // silent id, fails here. The ids are sorted first because the comparison depends on order.
        Assert.Equal(reporting, NumberedEventIds.Order());

        using var r = new AnalyticsRig(usZone: true);
        // The same two integers go to each sender, whatever types it expects, so every one must
        // cope with unsuitable arguments without throwing.
        foreach (int id in reporting) MyTGAEventTrigger(id, 1, 1);
        Assert.NotEmpty(r.S.Native.Calls);
    }

    /// <summary>
    /// A null code means that nothing may be sent for that value. For id 25 the value is a bool and
    /// picks between two codes.
    /// </summary>
    [Theory]
    [InlineData(9, 1, null)]
    [InlineData(9, 5, null)]
    [InlineData(9, 2, "X")]
    [InlineData(7, 1, "AT")]
    [InlineData(8, 8, "AAS")]
    [InlineData(23, 3, "AY")]
    [InlineData(25, true, "AAI")]
    [InlineData(25, false, "AAJ")]
    [InlineData(1, 9, null)]
    [InlineData(40, 0, null)]
    public void Short_code_events_send_their_code_alone(int id, object value, string? code)
    {
        using var r = new AnalyticsRig();
        MyYAMEventTrigger(id, value);
        var sent = r.Sent("YAME");
        // The cast gives the null a type, so the tuple can be compared with one of name and
        // properties. The null itself asserts that no properties go along.
        if (code == null) Assert.Empty(sent);
        else Assert.Equal((code, (JsonObject?)null), Assert.Single(sent));
    }

    [Fact]
    public void Interstitials_without_a_code_send_nothing_and_log_no_warning()
    {
        using var r = new AnalyticsRig();
        var warnings = new List<string>();
        void Watch(Pondrel.Engine.LogLevel level, string text) { if (level >= Pondrel.Engine.LogLevel.Warning) warnings.Add(text); }
        // Log.Written is static, so the watcher is removed in the finally block and does not hear
        // later tests.
        Pondrel.Engine.Log.Written += Watch;
        try
        {
            foreach (var placement in new[] { INTERSTITIAL_INDEX.Restart, INTERSTITIAL_INDEX.MainEvent })
                foreach (int id in new[] { 1, 2, 4, 5, 23 }) MyYAMEventTrigger(id, placement);
        }
        finally { Pondrel.Engine.Log.Written -= Watch; }
        Assert.Empty(r.Sent("YAME"));
        Assert.DoesNotContain(warnings, w => w.Contains("short-code", StringComparison.Ordinal));
        // The counter-check: the same id with a placement that has a code does send, so the
        // silence above comes from the placement.
        MyYAMEventTrigger(1, INTERSTITIAL_INDEX.End);
        Assert.Equal("A", Assert.Single(r.Sent("YAME")).name);
    }

    [Fact]
    public void The_first_play_code_goes_once_a_run()
    {
        using var r = new AnalyticsRig();
        MyYAMEventTrigger(28);
        MyYAMEventTrigger(28);
        Assert.Single(r.Sent("YAME", "AAW"));
        // The firstPlay flag is spent by the first call, which is why the second one sends
        // nothing.
        Assert.False(GameStateSandbox.Model.firstPlay);
    }
}
