using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The stand-in's ads: interstitials, rewarded videos and the bottom banner, drawn over the game as
/// <see cref="AdOverlay"/>s and answered with the result messages the phone's SDK sends. Whether an ad is
/// there to show follows <see cref="AdFillSettings"/>. The show operations come from the game's main
/// thread, which is where the overlays are built.
/// </summary>
public sealed class DesktopAds
{
    public const int KindAdShown = 6;
    public const int KindAdClosed = 7;
    public const int KindRewardEarned = 10;
    public const int KindRewardNotEarned = 11;
    public const int KindAdClicked = 50;
    public const int KindAdLoadFailed = 53;
    public const int KindAdLoaded = 54;
    public const int KindBannerShown = 67;
    public const int KindBannerFailed = 70;
    public const int KindBannerClicked = 73;

    private readonly Action<int, string> _post;
    private readonly object _gate = new();
    private float? _interstitialReadyAt, _rewardedReadyAt, _bannerReadyAt;

    internal DesktopAds(string folder, Action<int, string> post)
    {
        _post = post;
        Settings = AdFillSettings.Load(folder);
    }

    /// <summary>The fill and timing settings; tests and the developer may change them while running.</summary>
    public AdFillSettings Settings { get; set; }

    /// <summary>The clock the fill and the overlays run on: the engine's unscaled frame time.</summary>
    public Func<float> Now { get; set; } = () => Time.unscaledTime;

    /// <summary>The interstitial or video on screen, if any.</summary>
    public AdOverlay? FullScreen { get; private set; }
    public BannerAdOverlay? Banner { get; private set; }

    internal void Post(int kind, string text) => _post(kind, text);

    /// <summary>Puts the ad operations into the stand-in's table of operation codes.</summary>
    internal void Install(Dictionary<string, Func<object[], object?>> ops)
    {
        ops["iIG"] = a => { NativeCallArgs.Texts(a, 0, "iIG"); SetUp(ref _interstitialReadyAt, Settings.Interstitial, "interstitial"); return null; };
        ops["iRVG"] = a => { NativeCallArgs.Texts(a, 0, "iRVG"); SetUp(ref _rewardedReadyAt, Settings.Rewarded, "rewardvideo"); return null; };
        ops["iBNav"] = a => InitBanner(a);
        ops["iCSIG"] = _ => CanShow(_interstitialReadyAt) ? 1 : 0;
        ops["iCSRVG"] = _ => CanShow(_rewardedReadyAt) ? 1 : 0;
        ops["shIG"] = a => ShowInterstitial(a.Length > 0 ? NativeCallArgs.Text(a, 0, "shIG") : "");
        ops["shRVG"] = a => { ShowRewardedVideo(a.Length > 0 ? NativeCallArgs.Text(a, 0, "shRVG") : ""); return null; };
        ops["shB"] = _ => { ShowBanner(""); return null; };
        ops["hdB"] = _ => { HideBanner(); return null; };
        ops["gBHPx"] = _ => BannerHeightPx();
    }

    // ---------- fill ----------

    private void SetUp(ref float? readyAt, AdFill fill, string adType)
    {
        float? at;
        lock (_gate) at = readyAt = ReadyTime(fill);
        Post(at is float t && t <= Now() ? KindAdLoaded : KindAdLoadFailed, adType);
    }

    private float? ReadyTime(AdFill fill) => fill.Mode switch
    {
        AdFillMode.Always => Now(),
        AdFillMode.AfterSeconds => Now() + fill.Seconds,
        _ => float.PositiveInfinity,
    };

    private bool CanShow(float? readyAt)
    {
        lock (_gate)
        {
            // An ad whose scene went away without closing no longer blocks the next.
            if (FullScreen is { } up && (up.IsClosed || up.IsDestroyed)) FullScreen = null;
            return FullScreen == null && readyAt is float t && Now() >= t;
        }
    }

    public bool InterstitialReady => CanShow(_interstitialReadyAt);
    public bool RewardedVideoReady => CanShow(_rewardedReadyAt);

    // ---------- full-screen ads ----------

    private string ShowInterstitial(string placement)
    {
        if (!CanShow(_interstitialReadyAt))
        {
            Log.Info($"NativeSdk: no interstitial to show for '{placement}'.");
            return "";
        }
        FullScreen = Open<InterstitialAdOverlay>("NativeSdk Interstitial", placement);
        return placement;
    }

    private void ShowRewardedVideo(string placement)
    {
        if (!CanShow(_rewardedReadyAt))
        {
            Log.Info($"NativeSdk: no rewarded video to show for '{placement}'.");
            Post(KindRewardNotEarned, placement);
            return;
        }
        FullScreen = Open<RewardedVideoAdOverlay>("NativeSdk RewardedVideo", placement);
    }

    private T Open<T>(string nodeName, string placement) where T : AdOverlay, new()
    {
        var node = new Node(nodeName);
        node.SetParent(Scene.Current.PersistentRoot);
        var overlay = node.AddComponent<T>();
        overlay.Open(this, placement);
        return overlay;
    }

    /// <summary>The ad's screen is gone; the next ad of the kind loads by the fill setting.</summary>
    internal void FullScreenClosed(AdOverlay overlay, int closedKind)
    {
        lock (_gate)
        {
            if (FullScreen == overlay) FullScreen = null;
            if (overlay is InterstitialAdOverlay) _interstitialReadyAt = ReadyTime(Settings.Interstitial);
            else _rewardedReadyAt = ReadyTime(Settings.Rewarded);
        }
        Post(closedKind, "");
    }

    // ---------- the banner ----------

    private object? InitBanner(object[] a)
    {
        NativeCallArgs.Texts(a, 0, "iBNav");
        int showAtOnce = a.Length > 3 && a[3] is int v ? v : 0;
        lock (_gate) _bannerReadyAt = ReadyTime(Settings.Banner);
        if (showAtOnce == 1) ShowBanner("");
        return null;
    }

    private void ShowBanner(string placement)
    {
        bool ready;
        lock (_gate) ready = _bannerReadyAt is float t && Now() >= t;
        if (!ready)
        {
            Post(KindBannerFailed, "");
            return;
        }
        if (Banner is { IsClosed: false, IsDestroyed: false }) return;
        Banner = Open<BannerAdOverlay>("NativeSdk Banner", placement);
        Post(KindBannerShown, "");
    }

    private void HideBanner()
    {
        var banner = Banner;
        Banner = null;
        banner?.Close();
    }

    internal void BannerClosed(BannerAdOverlay banner)
    {
        if (Banner == banner) Banner = null;
    }

    /// <summary>
    /// The strip's height in window pixels once banners are set up and one can fill; 0 before, and 0 when none ever
    /// fills, so the game lays out for no banner rather than keep room for one that never comes.
    /// </summary>
    private int BannerHeightPx()
    {
        lock (_gate) if (_bannerReadyAt is not float at || float.IsPositiveInfinity(at)) return 0;
        return (int)MathF.Round(BannerAdOverlay.HeightDesign * Screen.Height / Screen.DesignHeight);
    }
}
