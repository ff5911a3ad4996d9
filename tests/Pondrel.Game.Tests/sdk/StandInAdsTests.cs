using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.NativeSdk;
using static Pondrel.Game.Sdk.MySdkTool;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>The facade and the session statistics driven end to end by the desktop stand-in's ads, clicked as a player would.</summary>
[Collection("GameState")]
public sealed class StandInAdsTests : IDisposable
{
    private readonly SdkFacadeSandbox _s = new();
    private readonly DesktopNativeSdk _sdk;
    private readonly IDisposable _scope;
    private readonly MySdkTool _tool;
    private readonly RecordingMediator _notes;

    public StandInAdsTests()
    {
        _sdk = new DesktopNativeSdk(_s.Dir, new DesktopNativeSdkOptions { NetworkConnected = true, CountryCode = "US" }, NativeMessageRouter.Shared);
        // Fixes the video's length, so that leaving after 5 s is early and 20.5 s is past the end.
        _sdk.Ads.Settings.RewardedSeconds = 20;
        var start = _s.Now;
        // The ad clock reads seconds since this point from the sandbox's hand-moved time; after
        // Away(100) it is 100 s further on, though no frame has run.
        _sdk.Ads.Now = () => (float)(_s.Now - start).TotalSeconds;
        _scope = QVSDK.UseScopedPlatform(_sdk);
        // Set before the first Settle, as Play works out its frame count from it: Play(0.5f) is
        // two frames and Settle() three, or 0.75 s.
        _s.Backend.FrameSeconds = 0.25f;
        MySdkTool.ChangeInterCd(new[] { true, true, true, true, true }, new[] { 60, 60, 60, 60, 120 });
        GameGlobalDataModel.GetInstance().CurLevel = 8;
        SesionEventManager.GetInstance();
        _tool = new Node("MySdkTool").AddComponent<MySdkTool>();
        _notes = new RecordingMediator("StandInNotes", null,
            ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC, ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL);
        ApplicationFacade.GetInstance()!.RegisterMediator(_notes);
        Settle();
        Scene.Current.SendApplicationPause(false); // the start-up resume notice
    }

    /// <summary>Lets the stand-in's worker deliver, then runs frames for the callback queue and the facade.</summary>
    private void Settle(int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            // The worker must have delivered before the frame runs, or the frame would find an
            // empty queue. The round repeats because handling one message can lead to another; ten
            // seconds without delivery fail the test.
            Assert.True(_sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
            _s.Play(_s.Backend.FrameSeconds);
        }
    }

    private void Click(AdOverlay ad, string target)
    {
        _s.Backend.Click(ad.TargetRect(target).Center);
        _s.Play(0.5f);
        Settle();
    }

    public void Dispose()
    {
        ApplicationFacade.GetInstance()!.RemoveMediator("StandInNotes");
        _scope.Dispose();
        _sdk.Dispose();
        _s.Dispose();
    }

    [Fact]
    public void A_revive_video_skipped_early_fails_and_one_watched_to_the_end_succeeds()
    {
        _tool.SubcribeVideoFunc(VIDEO_INDEX.Revive, -1);
        Settle();
        var video = Assert.IsType<RewardedVideoAdOverlay>(_sdk.Ads.FullScreen);
        Assert.True(Application.IsPaused);
        _s.Play(5);
        Click(video, RewardedVideoAdOverlay.SkipTarget);

        Assert.Equal(new[] { ApplicationFacade.CMD_GAME_REVIVE_VIDEO_FAIL }, _notes.Received.Select(n => n.Name));
        Assert.False(Application.IsPaused);
        var session = SesionEventManager.GetInstance();
        Assert.EndsWith("ads*" + _s.Now.Date.Ticks + "*0", SdkFacadeSandbox.Store.GetStringForKey(SesionEventManager.WUX_SESSION_RETURN_GAME, ""));
        Assert.Empty(_s.TgaEvents("wux_session_length"));

        _tool.SubcribeVideoFunc(VIDEO_INDEX.Revive, -1);
        Settle();
        video = Assert.IsType<RewardedVideoAdOverlay>(_sdk.Ads.FullScreen);
        _s.Play(20.5f);
        // The reward arrives while the video is still open, so the success is already noted before
        // the closing click.
        Settle();
        Assert.Equal(ApplicationFacade.CMD_GAME_REVIVE_VIDEO_SUC, _notes.Received.Last().Name);
        Click(video, RewardedVideoAdOverlay.SkipTarget);
        // One failure and one success: closing a video that has been rewarded adds no third note.
        Assert.Equal(2, _notes.Received.Count);
        Assert.Equal(SesionEventManager.ToPauseReason.None, session.pauseReason);
        // Set to 30 when the reward was handled; the frames since (their count hangs on when the worker delivered) add to it.
        Assert.InRange(_tool.AdsShowCoolingTime, 30, 35);
    }

    [Fact]
    public void An_interstitial_closed_after_3_seconds_restarts_the_cool_down_and_counts_its_time_away_capped()
    {
        var session = SesionEventManager.GetInstance();
        _tool.MyShowInterstitial(INTERSTITIAL_INDEX.End);
        Settle();
        var ad = Assert.IsType<InterstitialAdOverlay>(_sdk.Ads.FullScreen);
        float before = session.wuxSesionLengthSec;

        _s.Play(1);
        Click(ad, InterstitialAdOverlay.CloseTarget);
        // The first click comes less than 3 s after the ad opened, so it has no effect.
        Assert.False(ad.IsClosed);
        // Ages the ad past its 3 s without frames, so the next click closes it and nearly all of
        // the time behind it is time away, to be capped at 45 s.
        _s.Away(100);
        Click(ad, InterstitialAdOverlay.CloseTarget);

        Assert.True(ad.IsClosed);
        Assert.Equal(INTERSTITIAL_INDEX.Null, _tool.CurAdsIndex);
        Assert.InRange(_tool.AdsShowCoolingTime, 0, 1);
        // A hundred seconds behind the ad count as 45; the frames run meanwhile do not count again.
        Assert.InRange(session.wuxSesionLengthSec - before, 45, 47);
        // The cool-down has just started again from about 0, so a second request straight away
        // shows nothing.
        _tool.MyShowInterstitial(INTERSTITIAL_INDEX.End);
        Assert.Null(_sdk.Ads.FullScreen);
    }
}
