/*
 * Starts the whole game against a local content server and checks which events come up and what
 * was downloaded. OnFreshStart prepares a sandbox, points the content address at a new server and
 * runs the test body; inside it, Start builds one game, runs frames until the caller's condition
 * holds, and returns the runtime with the analytics log. A body may call Start twice on one
 * sandbox to see what a second launch still fetches. These settings are static, so the tests must
 * not overlap with others that use them.
 */
using System.Globalization;
using Pondrel.ContentHost;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Content;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Events;

/// <summary>The whole game, headless, on a fresh data folder, fetching the hosted events from a content host.</summary>
[Collection(DownloadCollection.Name)]
public sealed class HostedEventsStartTests
{
    internal static readonly string Hosted = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "HostedContent");

    /// <summary>One start of the game up to the moment every event has its controller (or the time runs out).</summary>
    internal static (GameEventsRun Run, List<AnalyticsLogEntry> Log) Start(GameStateSandbox state, Func<GameEventsRun, bool> done)
    {
        var sdk = new DesktopNativeSdk(state.Dir, new DesktopNativeSdkOptions { CountryCode = "US", AvailableMemoryMb = 4096, NetworkConnected = true }, new NativeMessageRouter());
        // The platform is swapped before the scene is built, so that the game's start-up code
        // already reaches this SDK.
        var scope = QVSDK.UseScopedPlatform(sdk);
        var host = new GameHost(new HeadlessBackend(), GameRoot.Renew());
        try
        {
            Screen.SetResolution(1080, 1920);
            GameScene.Build(Scene.Current);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // The limit is real time, not game time, since downloads run in real time. Running out
            // does not throw; the caller's assertions then fail on the unfinished state.
            while (sw.Elapsed < TimeSpan.FromSeconds(40))
            {
                if (GameEventsRun.mInstance is { } run && GameGlobalDataModel.GetInstance().IfLoadAllSuc && done(run)) break;
                host.RunFrame();
                // The short sleep gives the server and download threads time to work between
                // frames.
                Thread.Sleep(1);
            }
            // One more game second lets late work and log entries land before the log is read.
            host.RunSeconds(1f);
            return (GameEventsRun.mInstance!, AnalyticsLogReader.Read(sdk.AnalyticsLogPath));
        }
        finally
        {
            // The game is told to quit while host and platform still exist; then they are released
            // in the reverse order of their creation.
            Scene.Current.SendApplicationQuit();
            host.Dispose();
            scope.Dispose();
            sdk.Dispose();
        }
    }

    /// <summary>Runs <paramref name="body"/> on a fresh data folder with a content host serving <paramref name="root"/>.</summary>
    internal static void OnFreshStart(string root, Action<GameStateSandbox, ContentServer> body)
    {
        GameRoot.Renew();
        var state = new GameStateSandbox();
        var oldStreaming = Application.StreamingPath;
        var oldAddress = ContentHostSettings.ContentAddress;
        Application.StreamingPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        GameGlobalDataModel.SystemCulture = () => CultureInfo.GetCultureInfo("en-US");
        // The server is declared outside the try block, so it is disposed after the finally block:
        // the game is torn down while its host still answers.
        using var server = new ContentServer(root);
        server.Start();
        // The address is read after Start, when the server is listening.
        ContentHostSettings.ContentAddress = server.BaseAddress;
        try
        {
            body(state, server);
        }
        finally
        {
            // The running game is dropped before the address and the streaming path change back,
            // so it does not see the restored values.
            GameRoot.Renew();
            ContentHostSettings.ContentAddress = oldAddress;
            Application.StreamingPath = oldStreaming;
            state.Dispose();
        }
    }

    [Fact]
    public void A_fresh_start_fetches_the_table_and_the_three_archives_and_the_next_only_the_table()
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        OnFreshStart(Hosted, (state, server) =>
        {
            // The game fetches other content too, so the list is narrowed to the event archives
            // and the events table.
            List<string> EventFetches() => server.Served.Where(r => r.Method == "GET" && (r.Path.StartsWith("/pondrel/activity/", StringComparison.Ordinal) || r.Path.EndsWith("/EventsConfig.csv", StringComparison.Ordinal))).Select(r => r.Path).ToList();
            var (run, log) = Start(state, r => r.mIActivityDic.Count == 3 && r.mDownTimer > -1);
            Assert.Equal(new[] { 7, 12, 23 }, run.mIActivityDic.Keys.Order());
            Assert.IsType<LevelEventRun>(run.mIActivityDic[7]);
            Assert.IsType<CollectedEventRun>(run.mIActivityDic[23]);
            var ready = AnalyticsLogReader.Events(log, "TGA", "wux_event_ready").Select(e => e.Properties["event_name_1"]!.GetValue<string>()).Order();
            Assert.Equal(new[] { "Lily_Pad_Collection", "Spring_Pond_Festival", "Starlit_Treasures" }, ready);
            // Both sides are compared as a sorted set, so neither the order of downloads nor a
            // repeated request matters. Sorting is by text, which puts event_12 and event_23
            // before event_7.
            Assert.Equal(new[] { "/pondrel/activity/event_12_1", "/pondrel/activity/event_23_1", "/pondrel/activity/event_7_1", "/pondrel/catalogues/EventsConfig.csv" },
                EventFetches().Distinct().Order());

            // The requests of the first launch are cleared so that the second is judged alone. It
            // must bring up all three events from the archives already stored.
            server.ClearServed();
            state.Restart();
            (run, log) = Start(state, r => r.mIActivityDic.Count == 3 && EventFetches().Count > 0 && r.mUpdataEvent != null);
            Assert.Equal(3, run.mIActivityDic.Count);
            Assert.Equal(new[] { "/pondrel/catalogues/EventsConfig.csv" }, EventFetches().Distinct());
            Assert.Equal(3, AnalyticsLogReader.Events(log, "TGA", "wux_event_ready").Count);
        });
    }

    [Fact]
    public void An_archive_missing_on_the_host_keeps_only_its_own_event_away()
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet, "404 Not Found");
        // The file is removed from a copy, because the hosted folder is shared with the other
        // tests.
        var root = Path.Combine(Path.GetTempPath(), "pondrel-hosted-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Hosted, root);
        // The middle one of the three: the chain of downloads must go on past it.
        File.Delete(Path.Combine(root, "pondrel", "activity", "event_12_1"));
        try
        {
            OnFreshStart(root, (state, _) =>
            {
                // Waiting for two controllers is enough here: events 7 and 23 must arrive although
                // the request for 12 ends in a 404.
                var (run, _) = Start(state, r => r.mIActivityDic.Count == 2 && r.mDownTimer > -1);
                Assert.Equal(new[] { 7, 23 }, run.mIActivityDic.Keys.Order());
            });
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Folders are made before files, since File.Copy does not create missing ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // The loop above lists subfolders, so the target itself is created here in case there are
        // none.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
