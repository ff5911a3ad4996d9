/*
 * Checks when `MySdkTool` shows interstitials, reward videos and banners, and what it reports
 * about them. Each test builds a `Rig`, asks the tool for an ad, plays the native SDK's part by
 * calling the callback helper, and runs frames, since results are handled on frames after the
 * callback. The outcome is read from the counted native calls, the recorded notifications, the
 * analytics probe and the tool's own state. Most timing tests move the sandbox clock to just
 * before and just after a limit.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.Sdk.MySdkTool;

namespace Pondrel.Game.Tests.Sdk;

[Collection("GameState")]
public class MySdkToolAdsTests
{
    /// <summary>The facade on a sandbox whose native SDK has an ad of every kind ready.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly SdkFacadeSandbox S = new();
        public readonly MySdkTool Tool;
        public readonly RecordingMediator Notes;
        public readonly List<(string stream, int id, object? value)> Analytics = new();

        /// <summary>
        /// Level 5 is the lowest level at which interstitials show, so tests get them unless they
        /// ask for less. Native answers and the level are set before the tool is created, because
        /// its start may already read them.
        /// </summary>
        public Rig(int level = 5)
        {
            S.Native.Answer("iCSIG", 1).Answer("iCSRVG", 1).Answer("gBHPx", 150);
            // Time moves in quarter seconds, which is why the tests step over a limit by 1.25 s
            // and allow 0.3 s of slack.
            S.Backend.FrameSeconds = 0.25f;
            GameGlobalDataModel.GetInstance().CurLevel = level;
            SesionEventManager.GetInstance();
            Tool = new Node("MySdkTool").AddComponent<MySdkTool>();
            // Two parallel lists indexed by placement: whether it may show, and its cool-down in
            // seconds. The last placement waits 120 s, the others 60 s.
            MySdkTool.ChangeInterCd(new[] { true, true, true, true, true }, new[] { 60, 60, 60, 60, 120 });
            // A static hook; `Dispose` clears it so that later tests do not write into this list.
            MySdkTool.AnalyticsProbe = (stream, id, value) => Analytics.Add((stream, id, value));
            // Only these four notifications are recorded, so an empty `NoteNames` says nothing
            // about others.
            Notes = new RecordingMediator("AdNotes", null,
                ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC, ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL,
                ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC, ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO);
            ApplicationFacade.GetInstance()!.RegisterMediator(Notes);
            S.Frames(1);
        }

        /// <summary>
        /// Tests call this helper in place of the native SDK to report that an ad started, closed,
        /// finished or failed.
        /// </summary>
        public QVSDKCallBackHelper Native => QVSDKCallBackHelper.GetInstance();
        public int Shown(string code) => S.CallCount(code);
        public string[] NoteNames => Notes.Received.Select(n => n.Name).ToArray();

        /// <summary>An interstitial shown and closed through the native results.</summary>
        public void WatchInterstitial(INTERSTITIAL_INDEX index)
        {
            Tool.MyShowInterstitial(index);
            Native.OnBigAdStartCallBack("");
            S.Frames(2);
            Native.OnBigAdCloseCallBack("");
            S.Frames(2);
        }

        public void Dispose()
        {
            // Removed while the sandbox's facade still stands; the sandbox itself goes last.
            ApplicationFacade.GetInstance()!.RemoveMediator("AdNotes");
            MySdkTool.AnalyticsProbe = null;
            S.Dispose();
        }
    }

    /// <summary>
    /// Below level 5 the request ends before any native call or event. At level 5 the first ad has
    /// no cool-down to wait out, and the pause reason is set with the request, before any native
    /// callback.
    /// </summary>
    [Fact]
    public void No_interstitial_before_level_5_and_the_first_at_level_5_shows_at_once()
    {
        using (var r = new Rig(level: 4))
        {
            r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.End);
            Assert.Equal(0, r.Shown("rhPmtIl"));
            Assert.Equal(0, r.Shown("shIG"));
            Assert.DoesNotContain(r.Analytics, a => a.stream == "TGA" && a.id == 23);
        }
        using (var r = new Rig(level: 5))
        {
            r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.End);
            Assert.Equal(1, r.Shown("shIG"));
            Assert.Equal(INTERSTITIAL_INDEX.End, r.Tool.CurAdsIndex);
            Assert.Equal(SesionEventManager.ToPauseReason.Interstitial, SesionEventManager.GetInstance().pauseReason);
            Assert.Contains(r.Analytics, a => a.stream == "TGA" && a.id == 23 && (int)a.value! == 2);
        }
    }

    [Fact]
    public void With_ads_off_or_nothing_ready_no_interstitial_shows_and_the_clock_keeps_running()
    {
        using var r = new Rig();
        r.S.Native.Answer("iCSIG", 0);
        r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.Main);
        Assert.Equal(1, r.Shown("trPmtInl"));
        Assert.Equal(0, r.Shown("shIG"));
        // The clock starts far above any cool-down, which lets the first ad through. A failed
        // attempt must not reset it, or the player would wait for an ad never seen.
        Assert.True(r.Tool.AdsShowCoolingTime > 10000);

        GameGlobalDataModel.GetInstance().HAVE_ADS = false;
        // An ad is ready again, so only the `HAVE_ADS` flag can be what stops the next request.
        r.S.Native.Answer("iCSIG", 1);
        r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.Main);
        Assert.Equal(0, r.Shown("shIG"));
    }

    [Fact]
    public void A_placement_the_remote_lists_leave_out_shows_nothing()
    {
        using var r = new Rig();
        // The lists are cut to two entries with no cool-down: `MainEvent` lies beyond their end
        // and shows nothing instead of failing on the index, while `End` is still covered.
        MySdkTool.ChangeInterCd(new[] { true, true }, new[] { 0, 0 });
        r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.MainEvent);
        r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.Null);
        Assert.Equal(0, r.Shown("rhPmtIl"));
        r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.End);
        Assert.Equal(1, r.Shown("shIG"));
    }

    [Fact]
    public void Sound_is_muted_while_a_full_screen_ad_is_up()
    {
        using var r = new Rig();
        var audio = AudioHelper.GetInstance();
        r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.End);
        r.Native.OnBigAdStartCallBack("");
        r.S.Frames(2);
        Assert.Equal(0, audio.BgAudio.Volume);

        r.Native.OnBigAdCloseCallBack("");
        r.S.Frames(2);
        // Compared with the current music setting and not with a fixed number, since closing the
        // ad restores whatever the player has chosen.
        Assert.Equal(audio.BGMVolume, audio.BgAudio.Volume);
    }

    /// <summary>
    /// The wait is that of the placement asked for next, not of the one just closed: after the same
    /// `Fail` ad, `End` waits 60 s and `MainEvent` 120 s.
    /// </summary>
    [Theory]
    [InlineData(INTERSTITIAL_INDEX.End, 60f)]
    [InlineData(INTERSTITIAL_INDEX.MainEvent, 120f)]
    public void After_an_interstitial_closes_the_next_waits_out_its_placement_cool_down(INTERSTITIAL_INDEX next, float coolDown)
    {
        using var r = new Rig();
        r.WatchInterstitial(INTERSTITIAL_INDEX.Fail);
        Assert.Equal(INTERSTITIAL_INDEX.Null, r.Tool.CurAdsIndex);
        // Closing the ad restarts the clock, so at most about one quarter-second frame has been
        // counted.
        Assert.InRange(r.Tool.AdsShowCoolingTime, 0, 0.3f);

        // For `End` this reaches about 59 s, still too early; the 1.25 s below bring it past 60 s
        // and the second ad shows.
        r.S.Play(coolDown - 1);
        r.Tool.MyShowInterstitial(next);
        Assert.Equal(1, r.Shown("shIG"));

        r.S.Play(1.25f);
        r.Tool.MyShowInterstitial(next);
        Assert.Equal(2, r.Shown("shIG"));
    }

    /// <summary>
    /// A finished video sets the clock to 30, half of the 60 s cool-down, however long the video
    /// ran: the 20 s away do not add to it.
    /// </summary>
    [Fact]
    public void After_a_finished_video_an_interstitial_can_follow_30_seconds_later()
    {
        using var r = new Rig();
        r.Tool.SubcribeVideoFunc(VIDEO_INDEX.Over, -1);
        Assert.Equal(0, r.Tool.AdsShowCoolingTime);
        r.S.Away(20);
        r.Native.OnRewardedVideoFinishCallBack("Over");
        r.S.Frames(2);
        Assert.Equal(new[] { ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC }, r.NoteNames);
        Assert.InRange(r.Tool.AdsShowCoolingTime, 30, 30.3f);

        // About 59 s on the clock, so nothing shows yet; a further 1.25 s passes 60.
        r.S.Play(29);
        r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.End);
        Assert.Equal(0, r.Shown("shIG"));
        r.S.Play(1.25f);
        r.Tool.MyShowInterstitial(INTERSTITIAL_INDEX.End);
        Assert.Equal(1, r.Shown("shIG"));
    }

    [Fact]
    public void A_revive_video_reported_unfinished_before_15_seconds_fails()
    {
        using var r = new Rig();
        r.Tool.SubcribeVideoFunc(VIDEO_INDEX.Revive, -1);
        Assert.Equal(1, r.Shown("shRVG"));
        Assert.Equal(SesionEventManager.ToPauseReason.Reward, SesionEventManager.GetInstance().pauseReason);

        // Just under the 15 s limit, so the native report of an unfinished video is taken at its
        // word.
        r.S.Away(14.9);
        r.Native.OnRewardedVideoFailCallBack("Revive");
        r.S.Frames(1);

        Assert.Equal(new[] { ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL }, r.NoteNames);
        Assert.Equal(VIDEO_INDEX.Null, r.Tool.CurVideoIndex);
        // Further frames prove that the failure is sent once and not repeated.
        r.S.Frames(3);
        Assert.Single(r.NoteNames);
        Assert.DoesNotContain(r.Analytics, a => a.stream == "TGA" && a.id == 17);
    }

    /// <summary>
    /// From 15 s on, a revive video counts as watched even though the native side calls it
    /// unfinished. The first frame only sets `IfVideState` to 1; the second sends the success and
    /// clears the current video.
    /// </summary>
    [Fact]
    public void A_revive_video_reported_unfinished_after_15_seconds_succeeds_on_the_next_frame()
    {
        using var r = new Rig();
        r.Tool.SubcribeVideoFunc(VIDEO_INDEX.Revive, -1);
        r.S.Away(15);
        r.Native.OnRewardedVideoFailCallBack("Revive");

        r.S.Frames(1);
        Assert.Empty(r.NoteNames);
        Assert.Equal(1, r.Tool.IfVideState);
        r.S.Frames(1);

        Assert.Equal(new[] { ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC }, r.NoteNames);
        Assert.Contains(r.Analytics, a => a.stream == "TGA" && a.id == 18 && (int)a.value! == 3);
        Assert.Equal(VIDEO_INDEX.Null, r.Tool.CurVideoIndex);
        Assert.Equal(1, r.Tool._playVideoAds);
    }

    /// <summary>
    /// Unlike a revive video, an unfinished `Over` video sends no failure notification. The second
    /// argument of `SubcribeVideoFunc` is the caller's index, here 2, and comes back as the body of
    /// the coin notification.
    /// </summary>
    [Fact]
    public void An_unfinished_over_video_sends_nothing_and_a_coin_video_passes_its_caller_index_back()
    {
        using var r = new Rig();
        r.Tool.SubcribeVideoFunc(VIDEO_INDEX.Over, -1);
        r.S.Away(5);
        r.Native.OnRewardedVideoFailCallBack("Over");
        r.S.Frames(3);
        Assert.Empty(r.NoteNames);

        r.Tool.SubcribeVideoFunc(VIDEO_INDEX.WatchAgainCoinVideo, 2);
        r.Native.OnRewardedVideoFinishCallBack("WatchAgainCoinVideo");
        r.S.Frames(2);
        var note = Assert.Single(r.Notes.Received);
        Assert.Equal(ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO, note.Name);
        Assert.Equal(2, note.Body);
    }

    /// <summary>
    /// A refused request must leave no current video and no pause reason, or the game would act as
    /// if an ad were running.
    /// </summary>
    [Fact]
    public void With_no_video_ready_nothing_is_shown()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        using var r = new Rig();
        r.S.Native.Answer("iCSRVG", 0);
        r.Tool.SubcribeVideoFunc(VIDEO_INDEX.Revive, -1);
        Assert.Equal(0, r.Shown("shRVG"));
        Assert.Equal(VIDEO_INDEX.Null, r.Tool.CurVideoIndex);
        Assert.Equal(SesionEventManager.ToPauseReason.None, SesionEventManager.GetInstance().pauseReason);
    }

    [Fact]
    public void The_fill_check_asks_on_the_next_frame_and_reports_a_ready_video_once()
    {
        using var r = new Rig(level: 4);
        // Drops the calls recorded so far, so that the single "iCSRVG" expected below can only
        // come from the trigger.
        r.S.Native.Clear();
        r.Tool.SetVideoFillTrigger(VIDEO_INDEX.Skip, 1);
        r.S.Frames(1);
        Assert.DoesNotContain(r.S.Native.Calls, c => c.Code == "iCSRVG");

        // The first check finds no video. Once the answer turns to 1, the following 17.25 s must
        // bring exactly one event, and the state falls to 0, which ends the checking.
        r.S.Native.Answer("iCSRVG", 0);
        r.Tool.SetVideoFillTrigger(VIDEO_INDEX.Revive, 1);
        r.S.Frames(1);
        Assert.Equal(new object[] { "Revive" }, r.S.Native.Calls.Single(c => c.Code == "iCSRVG").Args);

        r.S.Native.Answer("iCSRVG", 1);
        r.S.Play(5.25f);
        r.S.Play(12);
        Assert.Single(r.Analytics, a => a.stream == "YAM" && a.id == 8);
        Assert.Equal(0, r.Tool.VideoFillCheckState[VIDEO_INDEX.Revive]);
    }

    [Fact]
    public void Banners_show_only_in_the_banner_group_and_report_their_height_in_design_units()
    {
        using var r = new Rig();
        var model = GameGlobalDataModel.GetInstance();
        // Group 1 gets neither a banner nor a height, although the native side reports 150 pixels.
        model.BannerGroupTest = 1;
        r.Tool.MyShowBanner(BANNER_INDEX.Home);
        Assert.Equal(0, r.Shown("shB"));
        Assert.Equal(0, r.Tool.MyGetBannerHeightPx());

        model.BannerGroupTest = 2;
        r.Tool.MyShowBanner(BANNER_INDEX.Home);
        Assert.Equal(1, r.Shown("shB"));
        Assert.Equal(new object[] { "Home" }, r.S.Native.Calls.Single(c => c.Code == "rhPmtBr").Args);
        // Pixels are scaled to a design height of 1920, then a fixed offset is added. On a screen
        // 960 high, 150 pixels give 300, and the result is 280 in full screen or 305 otherwise.
        float expected = 150f * 1920f / Screen.Height + (GameDef.GetInstance().IsFullScreen ? -20f : 5f);
        Assert.Equal(expected, r.Tool.MyGetBannerHeightPx(), 3);

        r.Native.BannerShowCallBack("");
        r.S.Frames(2);
        Assert.Equal(1, r.Tool._playBannerAds);
        Assert.Contains(r.Analytics, a => a.stream == "TGA" && a.id == 83);
    }

    /// <summary>
    /// A native height of 0 must skip the offset, or callers would get -20 or 5 for a banner that
    /// is not there.
    /// </summary>
    [Fact]
    public void Without_a_banner_on_screen_the_height_is_zero_not_the_fixed_offset()
    {
        using var r = new Rig();
        GameGlobalDataModel.GetInstance().BannerGroupTest = 2;
        r.S.Native.Answer("gBHPx", 0);
        Assert.Equal(0, r.Tool.MyGetBannerHeightPx());
    }

    /// <summary>
    /// The limit is inclusive: 3599 s away keeps the marks, 3600 s clears them.
    /// </summary>
    [Theory]
    [InlineData(3599, false)]
    [InlineData(3600, true)]
    public void GameResume_after_an_hour_away_clears_the_once_per_session_marks(int away, bool cleared)
    {
        using var r = new Rig();
        // All three start set, so that clearing them is visible.
        r.Tool._tgaVideoShow = r.Tool._tgaInterShow = r.Tool._tgaBannerShow = true;
        r.Tool.GameResumeTime = GameGlobalDataModel.GetInstance().GetCurSec();
        r.S.Away(away);
        r.Tool.GameResume();
        Assert.Equal(!cleared, r.Tool._tgaVideoShow);
        Assert.Equal(!cleared, r.Tool._tgaInterShow);
        Assert.Equal(!cleared, r.Tool._tgaBannerShow);
    }
}
