/*
 * Checks how RemoteCsVEventManager turns a downloaded CSV table of thresholds into analytics
 * events. A test puts a table into the sandbox folder, calls ReadLocalRemoteConfig, raises
 * counters, calls SendEvent and reads the recorded fiEV calls through Fired. The manager is a
 * cached service, so the constructor and Dispose both make GameServices forget it, and the first
 * use of Rules in a test builds a new one. The sandbox supplies the clock and the storage path.
 */
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public sealed class RemoteRulesTests : IDisposable
{
    /// <summary>
    /// Two heading lines, the column names and then their types. A row such as
    /// "three,3,,5,,,,,,,wux_rc_inter" therefore means Count 3, InterstitialNum 5 and the event
    /// name last.
    /// </summary>
    private const string Header = "id,Count,Day,InterstitialNum,VideoNum,LevelSuccessNum,LevelNum,SessionCount,SessionTime,PurchaseCount,FireBaseEvent\nint,int,int,int,int,int,int,int,int,int,string\n";
    private readonly SdkFacadeSandbox _s = new();

    public RemoteRulesTests()
    {
        GameServices.Current.Forget(typeof(RemoteCsVEventManager));
        // The storage path must be answered before the manager is first used, so that it reads the
        // folder StoreTable writes to.
        _s.Native.Answer("GInPth", _s.Dir);
    }

    public void Dispose()
    {
        GameServices.Current.Forget(typeof(RemoteCsVEventManager));
        _s.Dispose();
    }

    private static RemoteCsVEventManager Rules => RemoteCsVEventManager.GetInstance();

    /// <summary>Stores the table as the download leaves it: scrambled with the content key.</summary>
    private void StoreTable(string rows)
    {
        var bytes = Encoding.UTF8.GetBytes(Header + rows);
        // Scrambles the array in place, so this has to come before the write.
        XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        var folder = Path.Combine(_s.Dir, RemoteCsVEventManager.DirName);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "remote-config-v2.csv"), bytes);
    }

    /// <summary>
    /// Joins event name and payload, so a match on the bare name also shows that the payload added
    /// no text.
    /// </summary>
    private string[] Fired => _s.Native.Calls.Where(c => c.Code == "fiEV").Select(c => (string)c.Args[0] + (string)c.Args[1]).ToArray();

    [Fact]
    public void Before_any_table_the_start_is_recorded_and_minutes_accrue_without_events()
    {
        var rules = Rules;
        Assert.Equal("2026_3_10_14_0", Preferences.GetString(RemoteCsVEventManager.FirstOpenAppTime));
        Assert.Equal(1, rules.GetSessionCount());
        _s.Play(61f);
        Assert.Equal(1f, rules.GetSessionTime());
        Assert.Empty(Fired);

        rules.ReadLocalRemoteConfig();
        Assert.False(RemoteCsVEventManager.isNeedSend);
        _s.Play(31f);
        Assert.Equal(1f, rules.GetSessionTime());
    }

    /// <summary>
    /// Over 20 interstitials, "three" is due at 5, 10, 15 and 20 but stops at its Count of 3. Count
    /// 0 sets no limit, so "open" fires at every second one, 10 times; Count -1 turns a rule off.
    /// </summary>
    [Fact]
    public void Rules_fire_once_per_multiple_of_their_thresholds_up_to_their_limit()
    {
        StoreTable("Info,0,7,,,,,,,,\nthree,3,,5,,,,,,,wux_rc_inter\nnever,-1,,1,,,,,,,wux_rc_never\nnoname,0,,1,,,,,,,\nopen,0,,2,,,,,,,wux_rc_open\n");
        var rules = Rules;
        rules.ReadLocalRemoteConfig();
        Assert.True(RemoteCsVEventManager.isNeedSend);
        for (int i = 1; i <= 20; i++)
        {
            rules.AddInterstitialNum();
            rules.SendEvent();
        }
        Assert.Equal(3, Fired.Count(f => f == "wux_rc_inter"));
        Assert.Equal(10, Fired.Count(f => f == "wux_rc_open"));
        Assert.DoesNotContain("wux_rc_never", Fired);
        Assert.Equal(1, Preferences.GetInt("RcE__noname", 1));
        // The stored number is the next multiple to reach: it starts at 1 and stands at 4 after
        // three firings.
        Assert.Equal(4, Preferences.GetInt("RcE_wux_rc_inter_three", 1));
    }

    [Fact]
    public void The_hosted_table_reads_as_it_is_downloaded_and_its_rules_fire()
    {
        var hosted = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "HostedContent", "config", "remote-config-v2.csv");
        var folder = Path.Combine(_s.Dir, RemoteCsVEventManager.DirName);
        Directory.CreateDirectory(folder);
        File.Copy(hosted, Path.Combine(folder, "remote-config-v2.csv"));
        var rules = Rules;
        rules.ReadLocalRemoteConfig();
        Assert.Equal(30, RemoteCsVEventManager.RangeDay);
        Assert.Equal(new[] { "wux_rc_level10", "wux_rc_video5", "wux_rc_inter3", "wux_rc_returning", "wux_rc_buyer" },
            RemoteCsVEventManager.EntityList!.Select(r => r.FireBaseEvent));
        rules.AddPurchaseCount();
        rules.SendEvent();
        Assert.Equal(new[] { "wux_rc_buyer" }, Fired);
    }

    [Fact]
    public void The_rules_switch_off_for_good_once_their_period_from_the_first_start_is_over()
    {
        StoreTable("Info,0,7,,,,,,,,\nstart,0,,,,,,1,,,wux_rc_start\n");
        // Creating the manager records the first start, so this must precede the clock change; 8
        // days later the 7-day period is over.
        var rules = Rules;
        _s.Now = _s.Now.AddDays(8);
        rules.ReadLocalRemoteConfig();
        Assert.Equal(0, Preferences.GetInt(RemoteCsVEventManager.NeedSendEventKey, 1));
        Assert.False(RemoteCsVEventManager.isNeedSend);

        // Day 8 lies within this 30-day period, yet nothing fires, because the stored 0 outlasts
        // the table.
        StoreTable("Info,0,30,,,,,,,,\nstart,0,,,,,,1,,,wux_rc_start\n");
        rules.ReadLocalRemoteConfig();
        rules.SendEvent();
        Assert.Empty(Fired);
    }

    /// <summary>
    /// The cases are a period of 0 days, the text x in a number column, and no Info row. Unlike an
    /// expired period, none of them switches the rules off for good.
    /// </summary>
    [Theory]
    [InlineData("Info,0,0,,,,,,,,\nstart,0,,,,,,1,,,wux_rc_start\n")]
    [InlineData("Info,0,7,,,,,,,,\nstart,0,,x,,,,1,,,wux_rc_start\n")]
    [InlineData("start,0,,,,,,1,,,wux_rc_start\n")]
    public void A_table_without_an_active_period_or_with_a_bad_number_fires_nothing(string rows)
    {
        StoreTable(rows);
        var rules = Rules;
        rules.ReadLocalRemoteConfig();
        rules.SendEvent();
        Assert.Empty(Fired);

        // A later good table is read as usual.
        StoreTable("Info,0,7,,,,,,,,\nstart,0,,,,,,1,,,wux_rc_start\n");
        // Reading is enough to fire the rule, with no SendEvent after it: the session count is
        // already 1.
        rules.ReadLocalRemoteConfig();
        Assert.Equal(new[] { "wux_rc_start" }, Fired);
    }

    [Fact]
    public void The_table_is_fetched_at_most_once_a_local_day()
    {
        TestLog.ExpectErrors("RemoteCsVEventManager CanDownLoadThisConfig error");
        var rules = Rules;
        Assert.True(rules.CanDownLoadThisConfig());
        rules.SaveDownLoadTime();
        Assert.Equal("2026_3_10", Preferences.GetString(RemoteCsVEventManager.LastDownloadConfigTime));
        Assert.False(rules.CanDownLoadThisConfig());
        _s.Now = _s.Now.AddDays(1);
        Assert.True(rules.CanDownLoadThisConfig());
        // An unreadable date is logged as an error and allows the download, so a damaged entry
        // cannot block fetching.
        Preferences.SetString(RemoteCsVEventManager.LastDownloadConfigTime, "garbled");
        Assert.True(rules.CanDownLoadThisConfig());
    }
}
