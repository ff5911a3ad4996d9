/*
 * Decides when ads may show, starts them and turns their native results into rewards, messages and
 * analytics. A show method checks its conditions, records the placement in CurAdsIndex or
 * CurVideoIndex and hands over to the native SDK; the callbacks then only set state flags, which
 * the per-frame Update steps consume. Those steps need the recorded placement to know whom to
 * reward or report, so it is cleared only after its last use. Two cool-down clocks, advanced each
 * frame and reset around ads, space out interstitials and one of their reports.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

// Interstitials, rewarded videos, the fill check and banners, with the native results that drive them.
public sealed partial class MySdkTool
{
    /// <summary>Interstitial placements; the names are the placement texts the native SDK receives.</summary>
    public enum INTERSTITIAL_INDEX : byte { Null = 0, Main = 1, End = 2, Fail = 3, Restart = 4, MainEvent = 5 }
    /// <summary>
    /// The names are sent to the native SDK as placement texts, so renaming a value changes the
    /// placement.
    /// </summary>
    public enum BANNER_INDEX : byte { Null = 0, Home = 1, Level = 2, EventLevel = 3, Fail = 4 }
    /// <summary>
    /// The names are the placement texts for the native SDK, and the numbers matter too:
    /// VideoFillCheck walks the range from Skip to GamePlayBottomCoinVideo.
    /// </summary>
    public enum VIDEO_INDEX : byte
    {
        Null = 0, Skip = 1, Over = 2, Revive = 3, NoMore = 4, FailSkip = 5, UnlockImage = 6,
        GamePlayBottomCoinVideo = 7, Spin = 8, GiftPag = 9, WatchAgainCoinVideo = 10, End = 11,
    }

    /// <summary>The lowest level at which interstitials show.</summary>
    public const int InterstitialMinLevel = 5;
    /// <summary>A video closed sooner than this after it started earns nothing.</summary>
    public const int RewardVideoMinSeconds = 15;
    /// <summary>Where the cool-down clock stands after a finished video.</summary>
    public const float CoolingAfterVideo = 30f;
    /// <summary>
    /// Seconds between two rounds of asking the SDK about armed placements.
    /// </summary>
    private const float FillCheckPeriod = 5f;

    /// <summary>
    /// Seconds counted since the last ad reset it. The high start lets the first interstitial pass
    /// any cool-down up to 10000 s.
    /// </summary>
    public float AdsShowCoolingTime = 10000;
    /// <summary>Paces one analytics report only.</summary>
    public float AdsShowCoolingTimeYAM = 1000;

    /// <summary>
    /// Set just before an interstitial is shown and cleared once its closing is handled. Null while
    /// a video runs tells the click and close handling that the ad was not an interstitial.
    /// </summary>
    public INTERSTITIAL_INDEX CurAdsIndex = INTERSTITIAL_INDEX.Null;
    public VIDEO_INDEX CurVideoIndex = VIDEO_INDEX.Null;
    /// <summary>
    /// The placement whose request was last reported with event 9; a started video resets it to
    /// Null.
    /// </summary>
    public VIDEO_INDEX _videoIndexCheck = VIDEO_INDEX.Null;
    /// <summary>
    /// The caller's index for the current video, passed on with the coin-video success message.
    /// </summary>
    public int _gamePlaybottomVideoIndex = -1;
    /// <summary>
    /// Local time at which the current video was started; UpdateRewardVideoState measures the
    /// watched time from it.
    /// </summary>
    public DateTime mWatchVideoTimer;

    /// <summary>1 a full-screen ad has started, 2 it has closed; the next frame consumes it.</summary>
    public int IfAdsState;
    /// <summary>1 the video was finished, 2 it was not; the next frame consumes it.</summary>
    public int IfVideState;
    /// <summary>1 an interstitial was clicked, 2 a video was.</summary>
    public int AdsClickState;
    /// <summary>1 banner shown, 2 failed, 3 clicked; reported by a frame while ads are on.</summary>
    public int ifShowBannerAds;
    /// <summary>
    /// Counts of shown ads by kind, used to send the "first one" events just once.
    /// </summary>
    public int _playAds, _playVideoAds, _playBannerAds;

    /// <summary>
    /// 1 means armed, 0 or a missing key means not armed.
    /// </summary>
    public readonly Dictionary<VIDEO_INDEX, int> VideoFillCheckState = new();
    public float _videoFillCheckTime;

    // ---------- interstitials ----------

    public void MyShowInterstitial(INTERSTITIAL_INDEX index)
    {
        if (!Model.HAVE_ADS) return;
        // The switches and cool-downs may come from the remote test; a short list leaves the rest off.
        var open = AdsIfOpen;
        var coolDowns = AdsShowCoolingTimeTarget;
        // The rule lists have no entry for Null, so Main (1) uses slot 0 and MainEvent (5) slot 4;
        // Null gives -1 and is turned away below.
        int slot = (int)index - 1;
        if (slot < 0 || slot >= open.Length || slot >= coolDowns.Length)
        {
            Log.Warn($"MySdkTool: no interstitial rule for placement {index}.");
            return;
        }
        string name = index.ToString();
        MyDebugLog("MyShowAd:" + name + ", Cd:" + AdsShowCoolingTime);
        // All three must hold: the placement is switched on, the level is at least 5 and the
        // cool-down has passed. Nothing is reported before this point.
        if (!open[slot] || Model.CurLevel < InterstitialMinLevel || AdsShowCoolingTime < coolDowns[slot]) return;

        QVSDK.reachPlacementInterstitial(name);
        MyDebugLog("MyShowAd: reachPlacementInterstitial:" + name);
        // Without a ready ad the method returns below and AdsShowCoolingTime is not reset, so
        // every further call gets this far. The separate clock keeps event 1 from going out each
        // time: with a 60 s cool-down, a second call 10 s later skips it.
        if (AdsShowCoolingTimeYAM >= coolDowns[slot])
        {
            AdsShowCoolingTimeYAM = 0;
            MyYAMEventTrigger(1, index);
        }
        MyYAMEventTrigger(4, index);
        MyTGAEventTrigger(13);
        MyTGAEventTrigger(23, (int)index);
        QVSDK.triggerPlacementInterstitial(name);
        MyDebugLog("MyShowAd: triggerPlacementInterstitial:" + name);
        // The reach and trigger reports above go out whether or not an ad is ready; the events
        // below count real shows only.
        if (QVSDK.isCanShowInterstitialGroup(name) == 0) return;

        // Recorded before the native call, because the click and close handling reads it.
        CurAdsIndex = index;
        _playAds++;
        MyShowInterstitialGroup(name);
        MyTGAEventTrigger(16);
        MyTGAEventTrigger(22, (int)CurAdsIndex);
        MyTGAEventTrigger(32);
        MyYAMEventTrigger(2, index);
        MyYAMEventTrigger(3);
        if (_playAds == 1) MyYAMEventTrigger(6);
        MyTGAEventTrigger(43);
    }

    public int MyIsCanShowInterstitial(string name) => QVSDK.isCanShowInterstitialGroup(name);
    public int MyIsCanShowInterstitialGroup(string name) => QVSDK.isCanShowInterstitialGroup(name);
    public void MyShowInterstitialGroup(string name) => SesionEventManager.QVSDKShowInterstitial(name);

    // ---------- rewarded videos ----------

    public void SubcribeVideoFunc(VIDEO_INDEX videoIndex, int tmpIndex) => MyShowRewardVideo(videoIndex, tmpIndex, false);

    /// <summary>
    /// Shows the video at once if one is ready, otherwise hands the request to the waiting pop-up,
    /// which calls back here with isVidoload true once a video turns up. That flag skips only the
    /// trigger-placement call.
    /// </summary>
    public void MyShowRewardVideo(VIDEO_INDEX index, int tmpIndex, bool isVidoload)
    {
        string name = index.ToString();
        if (!isVidoload)
        {
            QVSDK.triggerPlacementRewardVideo(name);
            MyDebugLog("MyShowAd: TriggerPlacementRewardVideo:" + name);
        }
        // Repeated requests for one placement send event 9 once until a video starts. The retry
        // from the waiting pop-up is therefore not reported again, while event 14 below goes out
        // on every call.
        if (index != _videoIndexCheck)
        {
            _videoIndexCheck = index;
            MyYAMEventTrigger(9, index);
        }
        MyTGAEventTrigger(14);

        if (QVSDK.isCanShowRewardVideoGroup(name) == 0)
        {
            // A partial method without an access modifier must return void, so the answer comes
            // back by ref; it stays false if nothing sets it.
            bool opened = false;
            OpenVideoWaiting(index, tmpIndex, ref opened);
            if (!opened) Log.Warn($"MySdkTool: no rewarded video is ready for {name}, and no waiting pop-up to wait for one.");
            return;
        }

        // The state the results rely on is in place before the native call: start time, placement
        // and caller's index. Clearing _videoIndexCheck lets the next request for the same
        // placement be reported again.
        mWatchVideoTimer = GameClock.LocalNow;
        _videoIndexCheck = VIDEO_INDEX.Null;
        CurVideoIndex = index;
        _gamePlaybottomVideoIndex = tmpIndex;
        // Starting a video also restarts the interstitial cool-down, so a video closed early still
        // holds interstitials back.
        AdsShowCoolingTime = AdsShowCoolingTimeYAM = 0;
        MyShowRewardVideoGroup(name);
        MyYAMEventTrigger(10, index);
        MyTGAEventTrigger(43);
    }

    /// <summary>The video-waiting pop-up takes over when no video is ready; it sets <paramref name="opened"/>.</summary>
    partial void OpenVideoWaiting(VIDEO_INDEX index, int tmpIndex, ref bool opened);

    public void ReachPlacementRewardVideo(string name)
    {
        QVSDK.reachPlacementRewardVideo(name);
        MyDebugLog("MyShowAd: reachPlacementRewardVideo:" + name);
    }

    public int MyIsCanShowRewardVideo(string name) => QVSDK.isCanShowRewardVideoGroup(name);
    public int MyIsCanShowRewardVideoGroup(string name) => QVSDK.isCanShowRewardVideoGroup(name);
    public void MyShowRewardVideoGroup(string name) => SesionEventManager.QVSDKShowRewardVideo(name);

    // ---------- the fill check ----------

    /// <summary>Arms (non-zero) or disarms the report of a video becoming available for the placement.</summary>
    public void SetVideoFillTrigger(VIDEO_INDEX index, int state)
    {
        // Below level 5 the call is ignored for these two placements, for disarming as well as
        // arming.
        if ((index == VIDEO_INDEX.GamePlayBottomCoinVideo || index == VIDEO_INDEX.Skip) && Model.CurLevel < InterstitialMinLevel) return;
        if (state != 0)
        {
            VideoFillCheckState[index] = 1;
            // Above the 5 s period, so the next VideoFillCheck asks the SDK at once instead of
            // waiting a full period.
            _videoFillCheckTime = 10;
        }
        else
        {
            VideoFillCheckState[index] = 0;
            // The clock is shared: disarming one placement puts off the next check of the others
            // by up to 5 s.
            _videoFillCheckTime = 0;
        }
    }

    /// <summary>
    /// Each arming gives at most one report: when a video is ready the placement is disarmed before
    /// event 8 is sent. Placements still without a video stay armed for the next round.
    /// </summary>
    private void VideoFillCheck(float dt)
    {
        _videoFillCheckTime += dt;
        if (_videoFillCheckTime < FillCheckPeriod) return;
        _videoFillCheckTime = 0;
        for (var v = VIDEO_INDEX.Skip; v <= VIDEO_INDEX.GamePlayBottomCoinVideo; v++)
        {
            if (VideoFillCheckState.GetValueOrDefault(v) != 1) continue;
            if (QVSDK.isCanShowRewardVideoGroup(v.ToString()) != 1) continue;
            VideoFillCheckState[v] = 0;
            MyYAMEventTrigger(8, v);
        }
    }

    // ---------- banners ----------

    public void MyShowBanner(BANNER_INDEX index)
    {
        // Groups 0 and 1 get no banner; MyGetBannerHeightPx applies the same test, so layout and
        // banner agree.
        if (Model.BannerGroupTest <= 1 || !Model.HAVE_ADS) return;
        string name = index.ToString();
        QVSDK.reachPlacementBanner(name);
        MyDebugLog("MyShowAd: reachPlacementBanner" + name);
        QVSDK.showBanner();
    }

    public void MyHideBanner() => QVSDK.hideBanner();

    /// <summary>The banner's height in design units; 0 while banners are off.</summary>
    public float MyGetBannerHeightPx()
    {
        var model = Model;
        if (model.BannerGroupTest <= 1 || !model.HAVE_ADS) return 0;
        float h = QVSDK.getBannerHeightPx();
        // No banner on screen: the fixed offset below would otherwise move and shrink the play screen's parts
        // (or, at -20 on a tall screen, enlarge the tiles) for a banner that is not there.
        if (h <= 0) return 0;
        // Converts device pixels to a 1920-unit screen height, then adds a fixed offset. A 150 px
        // banner on a 2400 px screen at scale 1 gives 150 * 1920 / 2400 = 120, so 100 on a full
        // screen and 125 otherwise. The lower bounds of 1 rule out a division by zero.
        float screenPx = Math.Max(1, Screen.Height);
        return h * 1920f / (Math.Max(1, model.ScreenAdaptScale) * screenPx) + (GameDef.GetInstance().IsFullScreen ? -20f : 5f);
    }

    // ---------- native results (main thread; they only set flags) ----------

    public void OnBigAdStartCallBack()
    {
        IfAdsState = 1;
        MyDebugLog("+++MySdkTool+++  OnBigAdStartCallBack");
    }

    public void OnBigAdCloseCallBack()
    {
        MyDebugLog("+++MySdkTool+++  OnBigAdCloseCallBack  " + CurAdsIndex);
        MyDebugLog("+++MySdkTool+++  OnBigAdCloseCallBack  " + CurVideoIndex);
        IfAdsState = 2;
        SesionEventManager.GetInstance().stopSesionLengthNoAdsCount = false;
    }

    /// <summary>
    /// The native click does not say which ad it was, so the recorded placement decides, with the
    /// interstitial tested first. With neither recorded, the click is dropped.
    /// </summary>
    public void OnBigAdClickCallBack()
    {
        if (CurAdsIndex != INTERSTITIAL_INDEX.Null) AdsClickState = 1;
        else if (CurVideoIndex != VIDEO_INDEX.Null) AdsClickState = 2;
    }

    /// <summary>
    /// The tag is not used; the reward goes by CurVideoIndex, set when the video was started.
    /// </summary>
    public void OnRewardedVideoFinishCallBack(string videoTag)
    {
        MyDebugLog("+++MySdkTool+++  OnRewardedVideoFinishCallBack " + CurVideoIndex);
        IfVideState = 1;
        SesionEventManager.GetInstance().stopSesionLengthNoAdsCount = false;
    }

    /// <summary>
    /// Marks the video as not finished, which is not yet a failure: UpdateRewardVideoState still
    /// looks at how long it ran.
    /// </summary>
    public void OnRewardedVideoFailCallBack(string videoTag)
    {
        MyDebugLog("+++MySdkTool+++  OnRewardedVideoFailCallBack " + CurVideoIndex);
        IfVideState = 2;
        SesionEventManager.GetInstance().stopSesionLengthNoAdsCount = false;
    }

    public void BannerShowCallBack() => ifShowBannerAds = 1;
    public void BannerFailedCallBack() => ifShowBannerAds = 2;
    public void BannerClickCallBack() => ifShowBannerAds = 3;

    // ---------- per-frame steps ----------

    private void UpdateAdClicks()
    {
        if (AdsClickState == 2)
        {
            AdsClickState = 0;
        }
        else if (AdsClickState == 1)
        {
            AdsClickState = 0;
            MyTGAEventTrigger(24, (int)CurAdsIndex);
            MyTGAEventTrigger(33);
            MyYAMEventTrigger(5, CurAdsIndex);
        }
    }

    /// <summary>
    /// Pauses the sound when an ad starts and resumes it on closing. The clocks advance on every
    /// frame except the one that handles the start.
    /// </summary>
    private void UpdateFullScreenAdState(float dt)
    {
        if (IfAdsState == 1)
        {
            IfAdsState = 0;
            PauseSoundForAd();
            return;
        }
        AdsShowCoolingTime += dt;
        AdsShowCoolingTimeYAM += dt;
        if (IfAdsState != 2) return;
        IfAdsState = 0;
        ResumeSoundAfterAd();
        // A closed video ends here: the sound is back, but the cool-down is left to
        // UpdateRewardVideoState.
        if (CurAdsIndex == INTERSTITIAL_INDEX.Null) return;
        MyYAMEventTrigger(23, CurAdsIndex);
        // The cool-down counts from the closing of the interstitial, not from its start.
        AdsShowCoolingTime = 0;
        CurAdsIndex = INTERSTITIAL_INDEX.Null;
        Log.Info("inter test  AdsShowCoolingTime " + AdsShowCoolingTime);
        RunRemoteRules(interstitial: true);
    }

    /// <summary>
    /// Settles a video as earned or not. Closed after 20 s, it moves from state 2 to 1 and is
    /// rewarded a frame later; closed after 14.9 s, the cast cuts to 14, below 15, and it fails.
    /// </summary>
    private void UpdateRewardVideoState()
    {
        if (IfVideState == 2)
        {
            int watched = (int)(GameClock.LocalNow - mWatchVideoTimer).TotalSeconds;
            if (watched < RewardVideoMinSeconds)
            {
                IfVideState = 0;
                VideoFailAction(CurVideoIndex);
                CurVideoIndex = VIDEO_INDEX.Null;
            }
            else
            {
                // Watched long enough: it counts as finished, handled so on the next frame.
                IfVideState = 1;
            }
        }
        else if (IfVideState == 1)
        {
            IfVideState = 0;
            MyTGAEventTrigger(17);
            MyTGAEventTrigger(18, (int)CurVideoIndex);
            MyTGAEventTrigger(31);
            VideoSuccessAction(CurVideoIndex);
            MyYAMEventTrigger(11, CurVideoIndex);
            // Cleared only now, because the reward and the events above need the placement.
            CurVideoIndex = VIDEO_INDEX.Null;
            // Half a minute is credited: with a 60 s cool-down the next interstitial is possible
            // after 30 s.
            AdsShowCoolingTime = AdsShowCoolingTimeYAM = CoolingAfterVideo;
            if (_playVideoAds == 0) MyYAMEventTrigger(12);
            _playVideoAds++;
            MyYAMEventTrigger(22);
            RunRemoteRules(interstitial: false);
        }
    }

    /// <summary>
    /// Events 14 and 84 go out for a shown and for a failed banner alike; 13 and 83 mark a shown
    /// one only, and 16 the first shown. The flag is cleared first, so each result is reported
    /// once.
    /// </summary>
    private void UpdateBannerReport()
    {
        switch (ifShowBannerAds)
        {
            case 3:
                ifShowBannerAds = 0;
                MyYAMEventTrigger(15);
                break;
            case 2:
                ifShowBannerAds = 0;
                MyTGAEventTrigger(84);
                MyYAMEventTrigger(14);
                break;
            case 1:
                ifShowBannerAds = 0;
                _playBannerAds++;
                MyYAMEventTrigger(13);
                MyYAMEventTrigger(14);
                MyTGAEventTrigger(83);
                MyTGAEventTrigger(84);
                if (_playBannerAds == 1) MyYAMEventTrigger(16);
                break;
        }
    }

    // ---------- the video table ----------


    private void VideoSuccessAction(VIDEO_INDEX index)
    {
        switch (index)
        {
            case VIDEO_INDEX.Skip: ApplicationFacade.Notify(ApplicationFacade.GameLevelSkipVideoSuc); break;
            case VIDEO_INDEX.Over: ApplicationFacade.Notify(ApplicationFacade.GameOverVideoSuc); break;
            case VIDEO_INDEX.Revive: ApplicationFacade.Notify(ApplicationFacade.GameReviveVideoSuc); break;
            case VIDEO_INDEX.NoMore: ApplicationFacade.Notify(ApplicationFacade.NomoreVideoSuc); break;
            case VIDEO_INDEX.FailSkip: ApplicationFacade.Notify(ApplicationFacade.GameFailSkipVideoSuc); break;
            case VIDEO_INDEX.UnlockImage:
                if (Model.mIsRechUnlockImage) ReachPlacementRewardVideo(nameof(VIDEO_INDEX.UnlockImage));
                ApplicationFacade.Notify(ApplicationFacade.GameVideoUnlockImage);
                break;
            case VIDEO_INDEX.GamePlayBottomCoinVideo:
            case VIDEO_INDEX.WatchAgainCoinVideo:
                // The message carries the index given to MyShowRewardVideo, so the receiver can
                // tell which request was paid for.
                ApplicationFacade.Notify(ApplicationFacade.GameVideoGameplayBottomCoinvideo, _gamePlaybottomVideoIndex);
                break;
            case VIDEO_INDEX.Spin:
                if (SpinsToday() <= 5) ReachPlacementRewardVideo(nameof(VIDEO_INDEX.Spin));
                ApplicationFacade.Notify(ApplicationFacade.SpinVedioSuc);
                break;
            case VIDEO_INDEX.GiftPag: ApplicationFacade.Notify(ApplicationFacade.GiftpagVedioSuc); break;
        }
    }

    /// <summary>
    /// Only Revive and FailSkip are told of a failure; UnlockImage and Spin just report their
    /// placement as reached, under the same conditions as on success. For the rest nothing happens.
    /// </summary>
    private void VideoFailAction(VIDEO_INDEX index)
    {
        switch (index)
        {
            case VIDEO_INDEX.Revive: ApplicationFacade.Notify(ApplicationFacade.GameReviveVideoFail); break;
            case VIDEO_INDEX.FailSkip: ApplicationFacade.Notify(ApplicationFacade.GameFailSkipVideoFail); break;
            case VIDEO_INDEX.UnlockImage:
                if (Model.mIsRechUnlockImage) ReachPlacementRewardVideo(nameof(VIDEO_INDEX.UnlockImage));
                break;
            case VIDEO_INDEX.Spin:
                if (SpinsToday() <= 5) ReachPlacementRewardVideo(nameof(VIDEO_INDEX.Spin));
                break;
        }
    }

    private static int SpinsToday() => FeatureHooks.SpinsToday();

    // ---------- sound and remote rules around ads ----------

    partial void PauseSoundForAd();
    partial void ResumeSoundAfterAd();
    partial void CountInterstitialForRemoteRules();
    partial void CountVideoForRemoteRules();

    /// <summary>
    /// Runs last in both ad steps, after flags and clocks are settled. An exception from the rules
    /// is logged here and does not break off the frame's remaining work.
    /// </summary>
    private void RunRemoteRules(bool interstitial)
    {
        try
        {
            if (interstitial) CountInterstitialForRemoteRules();
            else CountVideoForRemoteRules();
        }
        catch (Exception e)
        {
            Log.Error("MySdkTool update:RemoteCsVEventManager SendEvent error!" + e.Message);
        }
    }
}
