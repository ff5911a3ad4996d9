using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Gameplay;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>The game's reports as the desktop stand-in writes them to its analytics log, read back line by line.</summary>
[Collection("GameState")]
public sealed class StandInAnalyticsLogTests
{
    /// <summary>
    /// Two of these come back in the login event: the version code as the number 9, and the missing
    /// network as net "off".
    /// </summary>
    private static DesktopNativeSdkOptions UsDesktop => new()
    {
        CountryCode = "US",
        AvailableMemoryMb = 4096,
        NetworkConnected = false,
        VersionCode = 9,
    };

    [Fact]
    public void The_headless_start_leaves_its_start_up_and_session_events_in_the_log()
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        GameRoot.Renew();
        var state = new GameStateSandbox();
        var oldStreaming = Application.StreamingPath;
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        // Archives and the manifest may still be loaded from an earlier test; dropping them makes
        // the start-up load from the streaming path set just above.
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo("en-US");
        var sdk = new DesktopNativeSdk(state.Dir, UsDesktop, new NativeMessageRouter());
        var scope = QVSDK.UseScopedPlatform(sdk);
        var host = new GameHost(new HeadlessBackend(), Scene.Current);
        try
        {
            Screen.SetResolution(1080, 1920);
            var run = GameScene.Build(Scene.Current).GetComponent<GameRun>()!;
            // Loading spreads over frames, so frames are run until the game reports itself loaded;
            // the 11 s are counted only from then.
            Waiting.Until(() => run.IfLoad, host.RunFrame, "the start-up archives");
            host.RunSeconds(11f);
            // The pause makes the game report its session, whose length must then be at least the
            // 11 s just run.
            Scene.Current.SendApplicationPause(true);

            var log = AnalyticsLogReader.Read(sdk.AnalyticsLogPath);
            var login = Assert.Single(AnalyticsLogReader.Events(log, "TGA", "wux_game_login"));
            Assert.Equal(9, login.Properties["version_code"]!.GetValue<decimal>());
            Assert.Equal("off", login.Properties["net"]!.GetValue<string>());
            Assert.Equal("Number", login.TypeOf("level"));
            Assert.Equal("Number", login.TypeOf("milestone_stage"));
            Assert.Single(AnalyticsLogReader.Events(log, "Firebase", "wux_game_login"));
            // The scratch folder holds no earlier save, so this start counts as the first login as
            // well.
            Assert.Single(AnalyticsLogReader.Events(log, "TGA", "wux_first_login"));
            Assert.Equal("String", Assert.Single(AnalyticsLogReader.Events(log, "Firebase", "wux_first_login")).TypeOf("date"));
            Assert.Contains(log, e => e.Kind == "public_properties" && e.Properties["channel"]?.GetValue<string>() == "android");
            Assert.Contains(log, e => e.Kind == "user_properties_set" && e.TypeOf("abtest_8") == "Number");
            // Other YAM codes are filtered out; what matters is that these three appear once each
            // and in the order AO, AQ, AP.
            Assert.Equal(new[] { "AO", "AQ", "AP" }, AnalyticsLogReader.Events(log, "YAM").Select(e => e.Event!).Where(c => c is "AO" or "AP" or "AQ"));

            var session = AnalyticsLogReader.Events(log, "TGA", "wux_session");
            Assert.Contains(session, e => e.TypeOf("length") == "Number" && e.Properties["length"]!.GetValue<decimal>() >= 11);
            Assert.Contains(AnalyticsLogReader.Events(log, "Firebase", "wux_session"), e => e.Op == "fiEBt");
        }
        finally
        {
            host.Dispose();
            GameRoot.Renew();
            // The loading screen may have built the tile pool by now; the next test starts without it.
            CellPoolManager.Instance = null;
            scope.Dispose();
            sdk.Dispose();
            Application.StreamingPath = oldStreaming;
            state.Dispose();
        }
    }

    [Fact]
    public void A_played_level_leaves_its_end_and_the_next_levels_start_in_the_log()
    {
        // A new name for each run keeps old log lines out, which the Assert.Single checks below
        // depend on.
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-standin-level-" + Guid.NewGuid().ToString("N"));
        var sdk = new DesktopNativeSdk(dir, UsDesktop, new NativeMessageRouter());
        var scope = QVSDK.UseScopedPlatform(sdk);
        try
        {
            using (var rig = new PlayRig(12, BoardFixtures.Rect(6, 1)))
            {
                GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo("en-US");
                // The next level needs a board too: the command below moves the game from level 12
                // to 13.
                rig.Shapes.Add(13, BoardFixtures.Rect(6, 1));
                // A bar of seven never fills with six tiles, so any order wins.
                for (int guard = 0; guard < 20 && !rig.Layer.IfSuccess; guard++)
                {
                    var free = rig.Free.FirstOrDefault();
                    if (free != null) rig.Tap(free);
                    rig.Settle();
                }
                Assert.True(rig.Layer.IfSuccess);
                rig.Seconds(3f);
                GameStateSandbox.Facade.SendNotification(ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL);
            }

            var log = AnalyticsLogReader.Read(sdk.AnalyticsLogPath);
            var end = Assert.Single(AnalyticsLogReader.Events(log, "TGA", "wux_daygametime"));
            // The properties are checked by position, not by name: three numbers, the first being
            // the finished level, 12.
            Assert.Equal(new[] { "Number", "Number", "Number" }, end.Properties.Select(p => end.TypeOf(p.Key)));
            Assert.Equal(12, end.Properties.First().Value!.GetValue<decimal>());
            Assert.Single(AnalyticsLogReader.Events(log, "Firebase", "wux_daygametime"));
            var start = Assert.Single(AnalyticsLogReader.Events(log, "TGA", "wux_lv_start"));
            Assert.Equal(13, start.Properties["lv"]!.GetValue<decimal>());
            Assert.Equal(0, start.Properties["mode"]!.GetValue<decimal>());
            Assert.Contains(log, e => e.Kind == "user_properties_set" && e.Properties["maxlevel"]?.GetValue<int>() == 12);
        }
        finally
        {
            scope.Dispose();
            sdk.Dispose();
            // A folder that cannot be deleted because of an IOException is left behind rather than
            // failing a test that has otherwise passed.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
