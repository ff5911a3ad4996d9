/*
 * Runs the developer views on the real StreamingAssets content with a desktop SDK and a headless
 * backend. The constructor clears what earlier tests loaded, points the streaming path at the
 * content and only then makes the sandbox; Dispose takes this down again. A test declares the log
 * errors it accepts, puts the SDK in place, creates a host on the current scene, builds a view
 * into that scene and pumps frames through the host. The scene, the archives, the manifest and the
 * path are static, so that order matters.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.DevTools;
using Pondrel.Game.EventGames;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Tests.App;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.DevTools;

/// <summary>Every kind of developer view opens on the shipped content and runs headless without an error line.</summary>
[Collection("GameState")]
public sealed class DevPreviewsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the path from before the
    /// constructor replaces it.
    /// </summary>
    private readonly string _oldStreaming = Application.StreamingPath;
    private readonly GameStateSandbox _state;

    public DevPreviewsTests()
    {
        // Roots, archives and manifest are dropped before the path changes, so nothing loaded from
        // another folder is carried into this test.
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        _state = new GameStateSandbox();
    }

    public void Dispose()
    {
        // The sandbox goes first and the path comes back last, once the archives opened through it
        // are unloaded.
        _state.Dispose();
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        Application.StreamingPath = _oldStreaming;
    }

    [DebugBuildFact]
    public void A_level_entered_from_the_main_page_views_deals_tiles_with_their_pictures()
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        // The three using variables are disposed in reverse order: the host stops while the
        // platform is still in place, and the SDK goes last.
        using var sdk = new DesktopNativeSdk(_state.Dir, new DesktopNativeSdkOptions());
        using var platform = QVSDK.UseScopedPlatform(sdk);
        using var host = new GameHost(new HeadlessBackend(), Scene.Current);
        bool ready = false;
        // Build returns before the tab is complete; the callback sets ready during later frames,
        // so the event controllers are looked up only after the wait.
        EventHomePreview.Build(Scene.Current, GameMainLayer.EventsTab, EventPlayPreview.PlayerLevel, null, () => ready = true);
        Waiting.Until(() => ready, host.RunFrame, "the events tab with its events");
        // IsType wants exactly LevelEventRun, so a subclass would fail too.
        var run = Assert.IsType<LevelEventRun>(GameEventsRun.mInstance!.mIActivityDic[EventPlayPreview.LevelEvent]);

        run.LevelClick(1);
        List<Image> icons = new();
        Waiting.Until(() => icons.Count > 0, () =>
        {
            host.RunFrame();
            // Looked up afresh each frame, because the layer and its MapRoot appear some frames
            // after the click; until then map is null, icons stays empty and the wait goes on.
            var map = Scene.Current.FindComponent<GamePlayEventLayer>()?.Node.Find("MapRoot");
            // Only icons on show are collected, so the sprite check below leaves hidden tiles out;
            // OfType also drops nodes that have no Image.
            if (map != null)
                icons = map.Descendants().Where(n => n.ActiveInHierarchy && n.Name == "icon").Select(n => n.GetComponent<Image>()).OfType<Image>().ToList();
        }, "the event level's board");
        // Assert.All passes on an empty list, so the list must be shown to hold something first.
        Assert.NotEmpty(icons);
        Assert.All(icons, icon => Assert.NotNull(icon.Sprite));
    }

    /// <summary>
    /// Each row is a test of its own with a new constructor and Dispose call, so no view starts in
    /// the scene another one left. The string goes to DevPreviews.TryBuild unchanged.
    /// </summary>
    [DebugBuildTheory]
    [InlineData("gallery")]
    [InlineData("placeholder")]
    [InlineData("board:12")]
    [InlineData("ad:interstitial")]
    [InlineData("ad:rewarded")]
    [InlineData("ad:banner")]
    [InlineData("lists")]
    [InlineData("forms")]
    [InlineData("play:5:auto")]
    [InlineData("play:1")]
    [InlineData("store")]
    [InlineData("service")]
    [InlineData("leaderboard:win")]
    [InlineData("tournament")]
    [InlineData("tournament:gift")]
    [InlineData("won:3")]
    [InlineData("won:pig")]
    [InlineData("won:daily")]
    [InlineData("lost:fail")]
    [InlineData("main:2")]
    [InlineData("home:folded")]
    [InlineData("cloud:select")]
    [InlineData("settings")]
    [InlineData("language:DE")]
    [InlineData("help:3")]
    [InlineData("testpanel")]
    [InlineData("cloud:warn:local")]
    [InlineData("consent")]
    [InlineData("about")]
    [InlineData("delete:progress")]
    [InlineData("cloud:login")]
    [InlineData("cloud:error:9")]
    [InlineData("shop:1002")]
    [InlineData("subscribe")]
    [InlineData("wheel")]
    [InlineData("wheel:pay")]
    [InlineData("daily:6:7")]
    [InlineData("pack:10")]
    [InlineData("piggy:full")]
    [InlineData("mission:season")]
    [InlineData("mission:cup")]
    [InlineData("season:300")]
    [InlineData("main:1:5")]
    [InlineData("event:3")]
    [InlineData("event:2:collect")]
    [InlineData("rising:3")]
    [InlineData("rising:2:theme")]
    [InlineData("rising:4:resume")]
    [InlineData("down:3")]
    [InlineData("eventmap:11")]
    [InlineData("eventmap:21")]
    [InlineData("eventpop:reward")]
    [InlineData("eventpop:collect")]
    [InlineData("eventpop:hint")]
    [InlineData("eventpop:picture")]
    [InlineData("eventpop:spotlight")]
    [InlineData("collect:250")]
    [InlineData("collect:80:fly")]
    [InlineData("prompt:follow:4")]
    [InlineData("prompt:update")]
    [InlineData("prompt:oom")]
    [InlineData("queue")]
    [InlineData("giftbag")]
    [InlineData("giftbag:2")]
    [InlineData("link:reward")]
    [InlineData("link:error:2")]
    [InlineData("giftcode")]
    [InlineData("pause")]
    [InlineData("pause:event")]
    [InlineData("rate")]
    [InlineData("coinvideo:B")]
    [InlineData("coinvideo:C:1")]
    [InlineData("coinunlock:image")]
    [InlineData("coinunlock:theme")]
    [InlineData("collection:themes")]
    [InlineData("picture:5005")]
    [InlineData("picture:5005:event")]
    [InlineData("videopicture:5004")]
    [InlineData("storagefull")]
    public void A_developer_view_runs_three_hundred_frames_headless(string preview)
    {
        // Accepted errors are declared before anything is built. The second set goes by prefix for
        // most views, but "rate" and "mission:cup" must match whole, so "mission:season" does not
        // get it.
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        // The play-screen views load no remote-config table: the screen may ask for its items before any are read.
        if (preview.StartsWith("lost") || preview.StartsWith("won") || preview.StartsWith("play") || preview.StartsWith("coinvideo") || preview.StartsWith("pause") || preview == "rate" || preview == "mission:cup" || preview.StartsWith("prompt:follow"))
            TestLog.ExpectErrors(KnownErrors.NoRemoteConfigTable);
        using var sdk = new DesktopNativeSdk(_state.Dir, new DesktopNativeSdkOptions());
        using var platform = QVSDK.UseScopedPlatform(sdk);
        using var host = new GameHost(new HeadlessBackend(), Scene.Current);
        // A name TryBuild turns down fails here, before any frame is run.
        Assert.True(DevPreviews.TryBuild(Scene.Current, preview));
        // The loop also ends early if the host stops, so the assert after it tells a full run from
        // a view that shut the game down.
        for (int i = 0; i < 300 && host.IsRunning; i++) host.RunFrame();
        Assert.True(host.IsRunning);
    }
}
