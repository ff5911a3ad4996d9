/*
 * Drives the countdown component with two hand-held sources of time: frames stepped through the
 * host, and a local clock read from a field. Tests start a countdown, mostly by sending a
 * notification through the facade, then step whole seconds and compare the label text. A recording
 * mediator listens for the three "countdown over" notifications, so an empty list means still
 * running or stopped, and one entry means ended. The shared clock and facade are restored in
 * Dispose.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.App;

[Collection("GameState")]
public sealed class GameTimeManagerTests : IDisposable
{
    private readonly GameStateSandbox _sandbox = new();
    private readonly GameHost _host;
    private readonly GameTimeManager _timers;
    private readonly RecordingMediator _seen;
    /// <summary>
    /// Two and a half seconds before midnight, which lets the wheel test cross into the next day
    /// within four steps.
    /// </summary>
    private DateTime _now = new DateTime(2026, 6, 1, 23, 59, 57).AddMilliseconds(500);

    public GameTimeManagerTests()
    {
        // An eighth of a second has an exact binary form, so eight frames add up to one second
        // with no rounding drift.
        _host = new GameHost(new HeadlessBackend(frameSeconds: 0.125f), GameRoot.Renew());
        // The lambda reads the field at the time of the call, so a test moves the clock by
        // assigning _now.
        GameClock.UseLocal(() => _now);
        GameClock.UseLocal(() => _now);
        _timers = new Node("timers").AddComponent<GameTimeManager>();
        _seen = new RecordingMediator("probe", null,
            ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_OVER, ApplicationFacade.CMD_DAILYTASK_DOUNTDOWN_OVER, ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN_OVER);
        GameStateSandbox.Facade.RegisterMediator(_seen);
    }

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("probe");
        GameClock.Reset();
        _timers.Node.DestroyImmediate();
        _host.Dispose();
        _sandbox.Dispose();
    }

    /// <summary>
    /// Turns seconds into whole frames, for example 3 / 0.125 = 24. It leaves _now alone, so a test
    /// that depends on the local clock must move both.
    /// </summary>
    private void Seconds(float s) { for (int i = 0; i < (int)Math.Round(s / 0.125f); i++) _host.RunFrame(); }

    /// <summary>
    /// Changes the model's own entry for pack 8; the notification carries just that id, and the
    /// manager finds the time and label through it.
    /// </summary>
    private ShopPackStateinfo Pack8(long remaining)
    {
        var pack = GameStateSandbox.Model.ShopPackStateInfoDic[8];
        pack.RemainingTime = remaining;
        pack.ShowText = new Node("label").AddComponent<Text>();
        return pack;
    }

    [Fact]
    public void A_pack_with_nothing_left_ends_at_once_and_shows_nothing()
    {
        var pack = Pack8(0);
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN, 8);
        Assert.Single(_seen.Received);
        Assert.Equal("", pack.ShowText!.Value);
    }

    [Fact]
    public void A_pack_counts_down_a_second_at_a_time_then_ends()
    {
        var pack = Pack8(3);
        var shown = new List<string>();
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN, 8);
        shown.Add(pack.ShowText!.Value);
        for (int i = 0; i < 2; i++) { Seconds(1); shown.Add(pack.ShowText.Value); }
        // The first second is taken off as the countdown starts, so 3 shows as 2 before any frame
        // has run. Zero stays on show for a full second before the end is announced.
        Assert.Equal(new[] { "00:00:02", "00:00:01", "00:00:00" }, shown);
        Assert.Empty(_seen.Received);
        Seconds(1);
        Assert.Single(_seen.Received);
    }

    [Fact]
    public void A_running_pack_countdown_is_not_restarted_and_a_purchase_stops_it()
    {
        var pack = Pack8(100);
        var facade = GameStateSandbox.Facade;
        facade.SendNotification(ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN, 8);
        Seconds(2);
        facade.SendNotification(ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN, 8);
        // 100 loses one second at the start and two while running, which leaves 97, or 1:37. A
        // restart would have shown another value, as starting takes a second off at once.
        Assert.Equal("00:01:37", pack.ShowText!.Value);
        facade.SendNotification(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 8);
        Seconds(3);
        Assert.Equal("00:01:37", pack.ShowText.Value);
        Assert.Empty(_timers._allRoutine);
    }

    [Fact]
    public void The_bottom_video_label_shows_minutes_and_seconds()
    {
        var model = GameStateSandbox.Model;
        // The test group has to be set before the check below, after which the video info is
        // expected to exist.
        model.CurGameBottomCoinVideotTest = "D";
        model.CheckGamePlayBottomCoinVideo();
        model.GamePlayBottomCoinVideoInfo!.RemainingTime = 75;
        _timers.GamePlayBottomCoinVideoTip = new Node("tip").AddComponent<Text>();
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN, GameTimeManager.BottomCoinVideoId);
        Assert.Equal("01:14", _timers.GamePlayBottomCoinVideoTip.Value);
    }

    [Fact]
    public void A_daily_countdown_after_its_day_is_over_ends_at_once()
    {
        // The stored day reads as year, month, day: 31 May 2026, one day before the test clock.
        GameStateSandbox.Store.SetIntForKey(GameDef.DAILY_TIME, 20260531);
        GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_DAILYTASK_COUNTDOWN, GameTimeManager.DailyTaskId);
        Assert.Single(_seen.Received);
    }

    [Fact]
    public void The_wheel_starts_over_at_midnight()
    {
        var ticks = new List<string>();
        _timers.TurntableCountDownTicking += ticks.Add;
        _timers.TurntableCountDownFunc(GameTimeManager.TurntableId);
        // Clock and frames move together. The time left goes 2.5, 1.5, 0.5, shown with the
        // fraction cut off as 2, 1, 0, and past midnight it counts from nearly 24 hours again.
        for (int i = 0; i < 4; i++) { _now = _now.AddSeconds(1); Seconds(1); }
        Assert.Equal("00:00:02", ticks[0]);
        Assert.Contains("00:00:00", ticks);
        Assert.StartsWith("23:59:5", ticks[^1]);
    }

    [Theory]
    [InlineData(171959, true, "47:45:59")]
    [InlineData(75, false, "01:15")]
    public void Times_format_with_or_without_hours(long seconds, bool hours, string text) =>
        Assert.Equal(text, GameTimeManager.FormatTime(seconds, hours));
}
