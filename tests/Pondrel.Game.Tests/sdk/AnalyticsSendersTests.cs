/*
 * Checks how analytics reports are built and sent, from the JSON text made of name and value
 * arrays to the operation code each sender hands to the native SDK. The two text-building tests
 * call AnalyticsPropertyText directly; the others make an AnalyticsRig, call static MySdkTool
 * methods and read the recorded native calls, the stored markers or the game model. The rig clears
 * its start-up calls once it is up, so the calls counted come from the test itself.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the tests
/// set statics such as GameGlobalDataModel.SystemCulture and share one game model.
/// </summary>
[Collection("GameState")]
public class AnalyticsSendersTests
{
    /// <summary>
    /// A value that reads as a number, a JSON literal, an array or an object goes in unquoted, and
    /// other text goes in as a string. So "1,000" becomes 1000 and "2e3" becomes 2000, while
    /// Infinity and a bracketed text that doesn't parse end up quoted.
    /// </summary>
    [Theory]
    [InlineData("101", "101")]
    [InlineData("0", "0")]
    [InlineData("-12.5", "-12.5")]
    [InlineData("1,000", "1000")]
    [InlineData("2e3", "2000")]
    [InlineData("on", "\"on\"")]
    [InlineData("skip", "\"skip\"")]
    [InlineData("", "\"\"")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("null", "null")]
    [InlineData("[1,2]", "[1,2]")]
    [InlineData("{\"a\":\"b\"}", "{\"a\":\"b\"}")]
    [InlineData("\"42\"", "\"42\"")]
    [InlineData("'quoted'", "\"quoted\"")]
    [InlineData("[not json]", "\"[not json]\"")]
    [InlineData("Infinity", "\"Infinity\"")]
    [InlineData("com.zorp.pondrel.coins_1", "\"com.zorp.pondrel.coins_1\"")]
    public void A_property_text_goes_in_by_its_content(string value, string json)
    {
        var text = AnalyticsPropertyText.Build(new[] { "v" }, new[] { value });
        Assert.Equal("{\"v\":" + json + "}", text);
    }

    [Fact]
    public void Names_and_values_pair_up_in_the_names_order()
    {
        // A null array on either side gives an empty text, whereas two empty arrays give "{}".
        Assert.Equal("", AnalyticsPropertyText.Build(null, new[] { "1" }));
        Assert.Equal("", AnalyticsPropertyText.Build(new[] { "a" }, null));
        Assert.Equal("{}", AnalyticsPropertyText.Build(Array.Empty<string>(), Array.Empty<string>()));
        // Pairing stops at the shorter array, so the name b is left out here and the value 2 in
        // the next line.
        Assert.Equal("{\"a\":1}", AnalyticsPropertyText.Build(new[] { "a", "b" }, new[] { "1" }));
        Assert.Equal("{\"a\":1}", AnalyticsPropertyText.Build(new[] { "a" }, new[] { "1", "2" }));
        // A repeated name keeps its first place and takes the later value; a missing value is null.
        Assert.Equal("{\"a\":3,\"b\":null}", AnalyticsPropertyText.Build(new[] { "a", "b", "a" }, new[] { "1", null, "3" }));
    }

    /// <summary>
    /// Both the country and the language must qualify, but they need not belong together: GB with
    /// Japanese passes, US with German does not.
    /// </summary>
    [Theory]
    [InlineData("US", "en-US", true)]
    [InlineData("US", "de-DE", false)]
    [InlineData("JP", "en-GB", true)]
    [InlineData("GB", "ja-JP", true)]
    [InlineData("FR", "en-US", false)]
    [InlineData("", "en-US", false)]
    public void The_us_zone_takes_the_country_and_the_device_language(string country, string culture, bool zone)
    {
        // The constructor sets its own country and culture, so the row's values have to be put in
        // after it.
        using var r = new AnalyticsRig();
        r.S.Native.Answer("gCnCd", country);
        GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo(culture);
        Assert.Equal(zone, MySdkTool.IsUSZone());
    }

    [Fact]
    public void The_network_clock_falls_back_to_the_device_clock()
    {
        using var r = new AnalyticsRig();
        Assert.Equal(r.S.Now.ToUniversalTime(), MySdkTool.getRealNetUTCTimeSec());
        // The rig answers from this field at call time. 1,800,000,000 seconds are 20,833 days and
        // 28,800 seconds, which is 08:00 on 15 January 2027.
        r.NetSeconds = 1_800_000_000;
        Assert.Equal(new DateTime(2027, 1, 15, 8, 0, 0), MySdkTool.getRealNetUTCTimeSec());
    }

    [Fact]
    public void A_marker_is_new_once_a_local_day_and_an_unreadable_entry_keeps_the_ones_before_it()
    {
        // The entry broken*x further down has no readable number, and the format error it logs is
        // announced here.
        TestLog.ExpectErrors("The input string");
        using var r = new AnalyticsRig();
        Assert.True(MySdkTool.IsSDKNewDay("video_all"));
        MySdkTool.SetSDK_Date("video_all");
        MySdkTool.SetSDK_Date("maxlevel");
        Assert.False(MySdkTool.IsSDKNewDay("video_all"));
        Assert.Equal("video_all*20260310|maxlevel*20260310", AnalyticsRig.Store.GetStringForKey(GameDef.SDK_EVERYDAY_MESSAGE_DATE, ""));
        // The stored 20260310 no longer matches the day, so the same marker counts as new again.
        r.S.Now = r.S.Now.AddDays(1);
        Assert.True(MySdkTool.IsSDKNewDay("video_all"));

        // Entries are read from left to right up to the first bad one. The maxlevel entry behind
        // it is lost and counts as new, although its date is the current day.
        AnalyticsRig.Store.SetStringForKey(GameDef.SDK_EVERYDAY_MESSAGE_DATE, "video_all*20260311|broken*x|maxlevel*20260311");
        var days = MySdkTool.AnalysisDate();
        Assert.Equal(new Dictionary<string, int> { ["video_all"] = 20260311 }, days);
        Assert.True(MySdkTool.IsSDKNewDay("maxlevel"));
    }

    [Theory]
    [InlineData(0L, 3)]
    [InlineData(2L, 2)]
    public void The_turntable_group_comes_from_the_remote_value_or_is_3(long remote, int group)
    {
        using var r = new AnalyticsRig();
        r.S.Native.Answer("getFiCL", a => (string)a[0] == "TurntableGroup" ? remote : 0L);
        // With null as the value the group comes from the remote setting, where 0 means unset and
        // gives 3. The same group goes out as abtest_8 in two operations and as abtest_3 in
        // YAMSUP.
        MySdkTool.MyTGAEventTriggerABTest(8, null);
        Assert.Equal(group, GameStateSandbox.Model.CurGameTurntableTest);
        var expected = new JsonObject { ["abtest_8"] = group };
        Assert.True(JsonNode.DeepEquals(expected, Assert.Single(r.PropertyCalls("setTGUP"))));
        Assert.True(JsonNode.DeepEquals(expected, Assert.Single(r.PropertyCalls("setTGEPP"))));
        Assert.True(JsonNode.DeepEquals(new JsonObject { ["abtest_3"] = group }, Assert.Single(r.PropertyCalls("YAMSUP"))));
    }

    [Fact]
    public void The_other_groups_and_profiles_report_as_their_rows_say()
    {
        using var r = new AnalyticsRig();
        MySdkTool.MyTGAEventTriggerABTest(12, null);
        // The repeated call adds no second user property, which the Single check below relies on.
        MySdkTool.MyTGAEventTriggerABTest(12, null);
        Assert.Equal(2, GameStateSandbox.Model.Dailygroup);
        Assert.Single(r.PropertyCalls("setTGUP"));
        Assert.Empty(r.PropertyCalls("setTGEPP"));

        r.S.Native.Clear();
        MySdkTool.MyTGAEventTriggerABTest(9, 4);
        MySdkTool.MyTGAEventTriggerABTest(15, "60");
        // Row 99 yields no report, so just the calls for 9 and 15 are counted.
        MySdkTool.MyTGAEventTriggerABTest(99, 1);
        var user = r.PropertyCalls("setTGUP");
        Assert.Equal(new[] { "{\"abtest_9\":34}", "{\"abtest_15\":60}" }, user.Select(u => u.ToJsonString()));
        Assert.Equal(2, r.PropertyCalls("setTGEPP").Count);

        r.S.Native.Clear();
        // Profile 6 with the value 5 still makes a call, with an empty object.
        MySdkTool.MyYAMSetUserProfileTrigger(6, 5);
        MySdkTool.MyYAMSetUserProfileTrigger(7, "on");
        MySdkTool.MyYAMSetUserProfileTrigger(5, 12);
        Assert.Equal(new[] { "{}", "{\"ad_cd\":\"on\"}", "{\"eventlv_total\":12}" },
            r.PropertyCalls("YAMSUP").Select(p => p.ToJsonString()));
    }

    [Fact]
    public void Each_sender_reaches_its_own_stream_operation()
    {
        using var r = new AnalyticsRig();
        var names = new[] { "lv" };
        var values = new[] { "7" };
        MySdkTool.MyTGAEvent("e", names, values);
        MySdkTool.MyFireBaseEvent("e", names, values);
        MySdkTool.MyFireBaseEventBatch("e", names, values);
        MySdkTool.MyFireBaseEventOld("e", names, values);
        MySdkTool.MyFirebaseEventBatchOverride("e", names, values);
        MySdkTool.MyYAMEvent("e", null, values);
        // MyFireBaseEvent and MyFireBaseEventBatch share the code fiEBt; the old single-event code
        // fiEV is reached through MyFireBaseEventOld.
        Assert.Equal(new[] { "TGE", "fiEBt", "fiEBt", "fiEV", "fiEBtOd", "YAME" }, r.S.Native.Calls.Select(c => c.Code));
        Assert.All(r.S.Native.Calls.Take(5), c => Assert.Equal("{\"lv\":7}", (string)c.Args[1]));
        Assert.Equal("", (string)r.S.Native.Calls[5].Args[1]);
    }
}
