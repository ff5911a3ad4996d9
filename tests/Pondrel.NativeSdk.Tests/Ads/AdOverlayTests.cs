/*
 * Checks that the ads of DesktopNativeSdk pause the game, take the clicks meant for them and
 * report messages in the right order. Each test calls Sdk, which builds the SDK and subscribes a
 * recorder to ten message kinds, then asks for ads by the short call names of INativePlatform and
 * moves time on in frames with Seconds or Click. Kinds returns all messages recorded so far, so
 * the expected arrays grow in the course of a test. Scene and Application hold static state, so
 * the constructor and Dispose clean up around each test, and the shared xUnit collection keeps its
 * tests from running at the same time.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.NativeSdk.Tests.Ads;

/// <summary>The stand-in's ads in a headless scene, clicked as a player would, with every message and pause notice recorded.</summary>
[Collection("Scene")]
public sealed class AdOverlayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-ads-" + Guid.NewGuid().ToString("N"));
    private readonly NativeMessageRouter _router = new();
    /// <summary>
    /// Filled by the router's handlers and guarded by a lock on the list itself, since messages may
    /// arrive while a test reads it.
    /// </summary>
    private readonly List<(int kind, string text)> _messages = new();
    /// <summary>
    /// True for a pause and false for a resume, so one full-screen ad from start to end leaves
    /// true, false.
    /// </summary>
    private readonly List<bool> _pauses = new();
    private readonly HeadlessBackend _backend;
    private readonly GameHost _host;
    /// <summary>
    /// Null until a test calls Sdk, which must come before Kinds.
    /// </summary>
    private DesktopNativeSdk? _sdk;

    public AdOverlayTests()
    {
        // The reset has to come first, because the host is given whatever Scene.Current is at that
        // moment.
        Scene.Reset();
        // A quarter of a second is exact in binary, so frame counts and summed times carry no
        // rounding error.
        _backend = new HeadlessBackend(frameSeconds: 0.25f);
        _host = new GameHost(_backend, Scene.Current);
        Application.Paused += OnPaused;
    }

    private void OnPaused(bool paused) => _pauses.Add(paused);

    /// <summary>
    /// The settings are changed before the first ad call, so a fill rule already holds when an ad
    /// is set up.
    /// </summary>
    private INativePlatform Sdk(Action<AdFillSettings>? settings = null)
    {
        _sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { NetworkConnected = true, CountryCode = "US" }, _router);
        settings?.Invoke(_sdk.Ads.Settings);
        // A handler is given only the text, so each kind registers under a method name of its own,
        // such as On54, and its handler adds the number.
        foreach (int kind in new[] { 6, 7, 10, 11, 50, 53, 54, 67, 70, 73 })
        {
            int k = kind;
            _router.Register("Probe", "On" + k, text => { lock (_messages) _messages.Add((k, text)); });
            ((INativePlatform)_sdk).CallVoid("sbUCBFns", k, "Probe", "On" + k);
        }
        return _sdk;
    }

    /// <summary>
    /// Waits up to ten seconds for delivery before copying the list; reading it at once could miss
    /// messages still on their way.
    /// </summary>
    private int[] Kinds()
    {
        Assert.True(_sdk!.WaitForMessages(TimeSpan.FromSeconds(10)));
        lock (_messages) return _messages.Select(m => m.kind).ToArray();
    }

    /// <summary>
    /// Rounds up to whole frames: 19.5 seconds are 78 frames of 0.25, and 0.6 seconds would become
    /// 3 frames.
    /// </summary>
    private void Seconds(float s) { for (int i = 0; i < (int)MathF.Ceiling(s / _backend.FrameSeconds); i++) _host.RunFrame(); }

    /// <summary>
    /// The two frames also move the ad's time on by half a second, which counts towards waits such
    /// as the three seconds before closing.
    /// </summary>
    private void Click(RectF target)
    {
        _backend.Click(target.Center);
        _host.RunFrame();
        _host.RunFrame();
    }

    public void Dispose()
    {
        // Application.Paused is static: left subscribed, it would keep this instance alive and
        // feed it the pauses of later tests.
        Application.Paused -= OnPaused;
        _host.Dispose();
        _sdk?.Dispose();
        Scene.Reset();
        // A folder that was never made is no trouble, as DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Counts the presses that reach the game under the ads.</summary>
    private sealed class GamePointerProbe : Component
    {
        public int Presses;
        protected override void Update() { if (Input.GetPointerDown()) Presses++; }
    }

    [Fact]
    public void An_interstitial_pauses_the_game_takes_the_pointer_and_closes_only_after_3_seconds()
    {
        var sdk = Sdk();
        var game = new Node("Game").AddComponent<GamePointerProbe>();
        sdk.CallVoid("iIG", new object[] { new[] { "unit" }, 1 });
        Assert.Equal(1, sdk.CallInt("iCSIG", "End"));
        sdk.CallText("shIG", "End");
        // The one ready ad is used up by showing it; with the default fill the next is ready once
        // this one closes, as checked below.
        Assert.Equal(0, sdk.CallInt("iCSIG", "End"));
        _host.RunFrame();
        var ad = Assert.IsType<InterstitialAdOverlay>(_sdk!.Ads.FullScreen);
        Assert.Equal(new[] { true }, _pauses);
        Assert.Equal(new[] { 54, 6 }, Kinds());

        // Less than a second has passed, so the close target must ignore the click, while the
        // install target answers at once.
        Click(ad.TargetRect(InterstitialAdOverlay.CloseTarget));
        Assert.False(ad.IsClosed);
        Click(ad.TargetRect(InterstitialAdOverlay.InstallTarget));
        Assert.Equal(new[] { 54, 6, 50 }, Kinds());
        // Both clicks landed on the ad, and the game beneath must have seen neither.
        Assert.Equal(0, game.Presses);

        Seconds(3);
        Click(ad.TargetRect(InterstitialAdOverlay.CloseTarget));
        Assert.True(ad.IsClosed);
        Assert.Equal(new[] { true, false }, _pauses);
        Assert.Equal(new[] { 54, 6, 50, 7 }, Kinds());
        Assert.Null(_sdk.Ads.FullScreen);
        Assert.Equal(1, sdk.CallInt("iCSIG", "End"));

        // With the ad gone, the same pointer reaches the game again.
        _backend.Click(new Vector2(540, 960));
        _host.RunFrame();
        Assert.Equal(1, game.Presses);
    }

    [Fact]
    public void The_ui_built_while_an_ad_is_up_gets_the_pointer_once_it_closes()
    {
        var sdk = Sdk();
        sdk.CallVoid("iIG", new object[] { new[] { "unit" }, 1 });
        sdk.CallText("shIG", "Main");
        _host.RunFrame();
        // The canvas appears after the ad, so closing must hand the pointer to the event system of
        // that moment. Putting back the router from before the ad would leave the new UI without
        // clicks.
        new Node("Canvas").AddComponent<Canvas>();
        Assert.IsType<InterstitialAdOverlay>(Scene.Current.PointerRouter);

        _sdk!.Ads.FullScreen!.Close();
        Assert.Same(EventSystem.Current, Scene.Current.PointerRouter);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_earns_its_reward_before_it_is_closed()
    {
        var sdk = Sdk(s => s.RewardedSeconds = 20);
        sdk.CallVoid("iRVG", new object[] { new[] { "unit" }, 1 });
        sdk.CallVoid("shRVG", "Revive");
        _host.RunFrame();
        var video = Assert.IsType<RewardedVideoAdOverlay>(_sdk!.Ads.FullScreen);

        // With the frame above this makes at most 19.75 of the 20 seconds; the 0.75 added next
        // goes past the end.
        Seconds(19.5f);
        Assert.False(video.Finished);
        Assert.DoesNotContain(10, Kinds());
        Seconds(0.75f);
        Assert.True(video.Finished);
        // Kind 10 is there while the video is still open, so the reward does not hang on the
        // closing click, which only adds 7.
        Assert.Equal(new[] { 54, 6, 10 }, Kinds());
        Assert.Equal("Revive", _messages.Single(m => m.kind == 10).text);

        Click(video.TargetRect(RewardedVideoAdOverlay.SkipTarget));
        Assert.Equal(new[] { 54, 6, 10, 7 }, Kinds());
        Assert.Equal(new[] { true, false }, _pauses);
    }

    [Fact]
    public void A_skipped_rewarded_video_reports_no_reward_then_closes()
    {
        var sdk = Sdk();
        sdk.CallVoid("iRVG", new object[] { new[] { "unit" }, 1 });
        sdk.CallVoid("shRVG", "Over");
        _host.RunFrame();
        var video = (RewardedVideoAdOverlay)_sdk!.Ads.FullScreen!;
        // Short of the video's full length, so the skip gives 11 in place of 10, and it comes
        // before the 7 of the close.
        Seconds(5);
        Click(video.TargetRect(RewardedVideoAdOverlay.VideoTarget));
        Click(video.TargetRect(RewardedVideoAdOverlay.SkipTarget));

        Assert.Equal(new[] { 54, 6, 50, 11, 7 }, Kinds());
        Assert.Equal("Over", _messages.Single(m => m.kind == 11).text);
        Assert.True(video.IsClosed);
        Assert.Equal(new[] { true, false }, _pauses);
    }

    [Fact]
    public void Fill_after_n_seconds_readies_an_ad_n_seconds_after_set_up_and_after_each_close()
    {
        var sdk = Sdk(s => s.Rewarded = AdFill.After(10));
        sdk.CallVoid("iRVG", new object[] { new[] { "unit" }, 1 });
        Assert.Equal(0, sdk.CallInt("iCSRVG", "Revive"));
        // 9.5 seconds are too few, and 0.75 more make 10.25, past the ten. The wait starts again
        // from zero when the ad closes.
        Seconds(9.5f);
        Assert.Equal(0, sdk.CallInt("iCSRVG", "Revive"));
        Seconds(0.75f);
        Assert.Equal(1, sdk.CallInt("iCSRVG", "Revive"));

        sdk.CallVoid("shRVG", "Revive");
        _host.RunFrame();
        _sdk!.Ads.FullScreen!.Close();
        Assert.Equal(0, sdk.CallInt("iCSRVG", "Revive"));
        Seconds(10.25f);
        Assert.Equal(1, sdk.CallInt("iCSRVG", "Revive"));
        // The list opens with 53, where an ad ready at set-up gives 54, and the ad that becomes
        // ready later adds no message.
        Assert.Equal(new[] { 53, 6, 7 }, Kinds());
    }

    [Fact]
    public void With_fill_never_nothing_shows_and_a_video_request_reports_no_reward()
    {
        var sdk = Sdk(s => { s.Interstitial = AdFill.Never; s.Rewarded = AdFill.Never; s.Banner = AdFill.Never; });
        sdk.CallVoid("iIG", new object[] { new[] { "unit" }, 1 });
        sdk.CallVoid("iRVG", new object[] { new[] { "unit" }, 1 });
        sdk.CallVoid("iBNav", new object[] { new[] { "unit" }, 1, 1, 0 });
        Assert.Equal(0, sdk.CallInt("iCSIG", "Main"));
        Assert.Equal(0, sdk.CallInt("gBHPx"));
        sdk.CallText("shIG", "Main");
        sdk.CallVoid("shRVG", "Skip");
        sdk.CallVoid("shB");
        _host.RunFrame();

        Assert.Null(_sdk!.Ads.FullScreen);
        Assert.Null(_sdk.Ads.Banner);
        Assert.Empty(_pauses);
        // A video that cannot be shown still answers with the 11 of a skipped one, but without the
        // 7 of a close.
        Assert.Equal(new[] { 53, 53, 11, 70 }, Kinds());
    }

    [Fact]
    public void The_banner_strip_takes_only_its_own_taps_and_a_tap_briefly_leaves_the_app()
    {
        var sdk = Sdk();
        var game = new Node("Game").AddComponent<GamePointerProbe>();
        Assert.Equal(0, sdk.CallInt("gBHPx"));
        sdk.CallVoid("iBNav", new object[] { new[] { "unit" }, 1, 1, 0 });
        sdk.CallVoid("shB");
        // Shown twice on purpose: one hdB must still clear the banner, and no message may come
        // twice.
        sdk.CallVoid("shB");
        _host.RunFrame();
        var banner = Assert.IsType<BannerAdOverlay>(_sdk!.Ads.Banner);
        // The height is 150 on a screen 1920 high and scales with it, so 960 would give 75. Before
        // set-up it is 0.
        Assert.Equal((int)MathF.Round(150f * Screen.Height / 1920f), sdk.CallInt("gBHPx"));
        Assert.Empty(_pauses);

        // This spot lies outside the strip, so the game gets the press although a banner is up.
        Click(new RectF(530, 890, 20, 20));
        Assert.Equal(1, game.Presses);
        Click(banner.TargetRect(BannerAdOverlay.StripTarget));
        Assert.Equal(1, game.Presses);
        // The tap's pause and resume both fall within the two frames of Click.
        Assert.Equal(new[] { true, false }, _pauses);

        sdk.CallVoid("hdB");
        _host.RunFrame();
        Assert.Null(_sdk.Ads.Banner);
        Assert.Equal(new[] { 67, 73 }, Kinds());
    }

    [Fact]
    public void The_settings_file_is_written_with_defaults_and_read_back_leniently()
    {
        // The damaged settings below are meant to log errors, so they are announced here.
        TestLog.ExpectErrors("NativeSdk: ad settings");
        Directory.CreateDirectory(Path.Combine(_dir, DesktopNativeSdk.FolderName));
        // Loading from a folder without the file gives the defaults and also writes them out.
        var fresh = AdFillSettings.Load(Path.Combine(_dir, DesktopNativeSdk.FolderName));
        Assert.Equal(AdFill.Always, fresh.Rewarded);
        var path = Path.Combine(_dir, DesktopNativeSdk.FolderName, AdFillSettings.FileName);
        Assert.True(File.Exists(path));

        // Only the unreadable "sometimes" falls back to its default; the good values beside it are
        // kept.
        File.WriteAllText(path, "{\"interstitial\":\"after 5\",\"rewarded\":\"sometimes\",\"banner\":\"never\",\"rewardedSeconds\":30}");
        var read = AdFillSettings.Load(Path.GetDirectoryName(path)!);
        Assert.Equal(AdFill.After(5), read.Interstitial);
        Assert.Equal(AdFill.Always, read.Rewarded);
        Assert.Equal(AdFill.Never, read.Banner);
        Assert.Equal(30f, read.RewardedSeconds);

        File.WriteAllText(path, "{ not json");
        Assert.Equal(AdFill.Always, AdFillSettings.Load(Path.GetDirectoryName(path)!).Banner);
        // Parsing ignores case, outer spaces, the colon and the trailing s, but a negative wait
        // gives null.
        Assert.Equal(AdFill.After(2.5f), AdFill.Parse(" After: 2.5s "));
        Assert.Null(AdFill.Parse("after -1"));
    }
}
