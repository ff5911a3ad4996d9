/*
 * Runs the whole game as child processes and judges it by the log lines and files each run leaves.
 * `PlayerPastLevel30` prepares a data folder, `RunGame` plays one run on it, and `PlayerOf` reads
 * which player the folder belongs to. One test lets two folders share a host started inside the
 * test; the other passes no host, so the game starts a service process itself. Both run a folder
 * twice, so its content must survive between runs.
 */
using System.Text.Json;

using Pondrel.Engine;
using Pondrel.Game.Tests.App;
using Pondrel.GameService.Hosting;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>Whole game processes, headless, each with its own data folder, on one game service host.</summary>
[Trait("Category", "GameProcess")]
[Collection("GameState")]
public sealed class GameServiceProcessesTests : IDisposable
{
    /// <summary>
    /// The GUID keeps each test instance's folders and service database apart from those of other
    /// runs.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pondrel-service-processes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the folder; the resulting `DirectoryNotFoundException` is
        // an `IOException` and is swallowed here too.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A data folder holding a save whose player is past the tournament's unlock level 30.</summary>
    private string PlayerPastLevel30(string name) =>
        HeadlessGameProcess.SaveFolder(Path.Combine(_root, name), () => GameStateSandbox.Model.CurLevel = 31);

    /// <summary>Runs the game once on the folder: it joins the running season and writes the board to its log.</summary>
    private static string[] RunGame(string dataDir, string? host) =>
        HeadlessGameProcess.Run(dataDir, host, "service:join", TimeSpan.FromSeconds(90));

    /// <summary>
    /// Throws when the file or the property is missing, which fails the test; both tests call it
    /// after their runs.
    /// </summary>
    private static string PlayerOf(string dataDir) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "NativeSdk", "state.json"))).RootElement.GetProperty("DistinctId").GetString()!;

    [SkippableFact]
    public async Task Two_players_past_the_unlock_level_join_one_season_on_one_host_and_see_each_other()
    {
        Skip.IfNot(Application.IsDebugBuild, "The game's developer view that drives this exists only in a debug build.");
        var ann = PlayerPastLevel30("ann");
        var bob = PlayerPastLevel30("bob");
        // Port 0 lets the system pick a free port, so the address handed to the games is read from
        // the started host.
        await using var host = await GameServiceHostApp.StartAsync(new GameServiceHostOptions
        {
            Port = 0,
            DataFile = Path.Combine(_root, "game-service.db"),
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });

        // The order matters: Ann joins alone, Bob must then find both, and only Ann's second run
        // can show Bob to her, which proves that the board comes from the shared host.
        var annFirst = RunGame(ann, host.BaseAddress);
        var bobRun = RunGame(bob, host.BaseAddress);
        var annAgain = RunGame(ann, host.BaseAddress);

        string annId = PlayerOf(ann), bobId = PlayerOf(bob);
        Assert.NotEqual(annId, bobId);
        Assert.Contains(annFirst, l => l.Contains("GameServicePreview: row") && l.Contains(annId));
        Assert.Contains(bobRun, l => l.Contains("GameServicePreview: row") && l.Contains(annId));
        Assert.Contains(bobRun, l => l.Contains("GameServicePreview: row") && l.Contains(bobId));
        Assert.Contains(annAgain, l => l.Contains("GameServicePreview: row") && l.Contains(bobId));
        // The board is filled to 50 rows although only two players joined.
        Assert.Equal(50, annAgain.Count(l => l.Contains("GameServicePreview: row")));
        foreach (var log in new[] { annFirst, bobRun, annAgain }) Assert.DoesNotContain(log, l => l.Contains("[Error]") || l.Contains("[Exception]"));
    }

    [SkippableFact]
    public void A_game_given_no_host_serves_its_own_service_from_a_process_of_its_own_that_keeps_the_season_and_ends_with_the_game()
    {
        Skip.IfNot(Application.IsDebugBuild, "The game's developer view that drives this exists only in a debug build.");
        var ann = PlayerPastLevel30("ann");

        var first = RunGame(ann, host: null);
        var again = RunGame(ann, host: null);

        string annId = PlayerOf(ann);
        foreach (var log in new[] { first, again })
        {
            // The port differs from run to run, so the text is matched only up to it.
            Assert.Contains(log, l => l.Contains("the game service runs in a process of its own at http://127.0.0.1:"));
            Assert.DoesNotContain(log, l => l.Contains("[Error]") || l.Contains("[Exception]"));
            Assert.Contains(log, l => l.Contains("GameServicePreview: row") && l.Contains(annId));
            // The child was another process, and it is gone once the game has quit.
            var serving = System.Text.RegularExpressions.Regex.Match(string.Join("\n", log), @"GameService: serving .* from process (\d+)");
            Assert.True(serving.Success, "the child said which process it is");
            // The child logs its own process id, which lets the test check it from outside after
            // the game has quit.
            int pid = int.Parse(serving.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Assert.NotEqual(Environment.ProcessId, pid);
            Assert.True(Gone(pid), $"the service's process {pid} outlived the game");
        }
        // The season and the install lived on in the data folder's own service between the runs.
        Assert.Contains(first, l => l.Contains("registered as player"));
        // The second run finds the install already known, so it must not register again.
        Assert.DoesNotContain(again, l => l.Contains("registered as player"));
        Assert.True(File.Exists(Path.Combine(ann, "NativeSdk", "service", "game-service.db")));
    }

    /// <summary>
    /// `GetProcessById` throws `ArgumentException` when no such process runs, which counts as gone.
    /// A process still shutting down gets up to five seconds; after that the result is false.
    /// </summary>
    private static bool Gone(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return p.WaitForExit(5000);
        }
        catch (ArgumentException) { return true; }
    }
}
