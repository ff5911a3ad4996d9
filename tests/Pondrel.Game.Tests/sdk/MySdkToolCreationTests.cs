/*
 * Checks what creating `MySdkTool` writes to the save and sends to the native SDK, on a first
 * start and on later days. `Create` stands for a game start, `s.Restart` ends the run but keeps
 * the save, and `s.Now` moves the calendar between the two.
 */
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public class MySdkToolCreationTests
{
    /// <summary>
    /// The session manager is created first, as in the ad tests' rig.
    /// </summary>
    private static MySdkTool Create(SdkFacadeSandbox s)
    {
        SesionEventManager.GetInstance();
        return new Node("MySdkTool").AddComponent<MySdkTool>();
    }

    [Fact]
    public void The_first_start_records_its_time_and_day_0_and_registers_the_callbacks()
    {
        using var s = new SdkFacadeSandbox();
        var tool = Create(s);

        Assert.Same(tool, MySdkTool.GetInstance());
        Assert.True(SdkFacadeSandbox.Store.GetBoolForKey(GameDef.SDK_FIRST_INIT, false));
        Assert.True(SdkFacadeSandbox.Store.GetBoolForKey(GameDef.SDK_FIRST_INIT_CHECK1, false));
        Assert.Equal(s.Now.ToString("yyyy-MM-dd HH:mm:ss"), SdkFacadeSandbox.Store.GetStringForKey(GameDef.FIRST_LOGIN_TIME_DATE, ""));
        Assert.Equal(0, tool.SDKGameDay);
        Assert.True(tool.TodayPopFacebook);
        Assert.Equal("android", tool._gamePlatform);
        Assert.Equal(31, s.CallCount("sbUCBFns"));
        var user = s.Native.Calls.Where(c => c.Code == "setTGUP").Select(c => JsonDocument.Parse((string)c.Args[0]).RootElement).ToList();
        // The order of the two property calls counts: the first carries the login day, the second
        // the day and platform. Both numbers start at 1, while `SDKGameDay` starts at 0.
        Assert.Equal(1, user[0].GetProperty("loginday").GetInt32());
        Assert.Equal(1, user[1].GetProperty("day").GetInt32());
        Assert.Equal("android", user[1].GetProperty("platform").GetString());
        Assert.Equal(Enumerable.Range(1, 7).Select(i => (MySdkTool.VIDEO_INDEX)i), tool.VideoFillCheckState.Keys.OrderBy(k => k));
    }

    [Fact]
    public void A_start_on_a_later_calendar_day_counts_the_game_day_and_the_login_days()
    {
        using var s = new SdkFacadeSandbox();
        // From 23:50 to 00:12 two dates later is little over 24 hours, yet the game day becomes 2,
        // because calendar dates are compared and not elapsed hours.
        s.Now = s.Now.Date.AddHours(23).AddMinutes(50);
        Create(s);
        s.Restart();
        s.Now = s.Now.Date.AddDays(2).AddHours(0.2);

        var tool = Create(s);

        Assert.Equal(2, tool.SDKGameDay);
        Assert.Equal(2, SdkFacadeSandbox.Store.GetIntForKey(GameDef.GAMESDKDAY, -1));
        // Counts later days with a start, not days passed, so the skipped day adds nothing.
        Assert.Equal(1, SdkFacadeSandbox.Store.GetIntForKey(GameDef.LOGINDAY, 0));
        Assert.True(tool.TodayPopFacebook);
        Assert.Contains(s.Native.Calls, c => c.Code == "addTGUP");

        // A second start on the same day changes nothing more.
        s.Restart();
        tool = Create(s);
        Assert.False(tool.TodayPopFacebook);
        Assert.Equal(1, SdkFacadeSandbox.Store.GetIntForKey(GameDef.LOGINDAY, 0));
    }
}
