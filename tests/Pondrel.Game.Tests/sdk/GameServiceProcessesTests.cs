using System.Text.Json;

using Pondrel.Engine;
using Pondrel.Game.Tests.App;
using Pondrel.GameServiceHost;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>Whole game processes, headless, each with its own data folder, on one game service host.</summary>
[Trait("Category", "GameProcess")]
[Collection("GameState")]
public sealed class GameServiceProcessesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pondrel-service-processes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A data folder holding a save whose player is past the tournament's unlock level 30.</summary>
    private string PlayerPastLevel30(string name) =>
        HeadlessGameProcess.SaveFolder(Path.Combine(_root, name), () => GameStateSandbox.Model.CurLevel = 31);

    /// <summary>Runs the game once on the folder: it joins the running season and writes the board to its log.</summary>
    private static string[] RunGame(string dataDir, string host) =>
        HeadlessGameProcess.Run(dataDir, host, "service:join", TimeSpan.FromSeconds(90));

    private static string PlayerOf(string dataDir) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "NativeSdk", "state.json"))).RootElement.GetProperty("DistinctId").GetString()!;

    [SkippableFact]
    public async Task Two_players_past_the_unlock_level_join_one_season_on_one_host_and_see_each_other()
    {
        Skip.IfNot(Application.IsDebugBuild, "The game's developer view that drives this exists only in a debug build.");
        var ann = PlayerPastLevel30("ann");
        var bob = PlayerPastLevel30("bob");
        await using var host = await GameServiceHostApp.StartAsync(new GameServiceHostOptions
        {
            Port = 0,
            DataFile = Path.Combine(_root, "game-service.db"),
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });

        var annFirst = RunGame(ann, host.BaseAddress);
        var bobRun = RunGame(bob, host.BaseAddress);
        var annAgain = RunGame(ann, host.BaseAddress);

        string annId = PlayerOf(ann), bobId = PlayerOf(bob);
        Assert.NotEqual(annId, bobId);
        Assert.Contains(annFirst, l => l.Contains("GameServicePreview: row") && l.Contains(annId));
        Assert.Contains(bobRun, l => l.Contains("GameServicePreview: row") && l.Contains(annId));
        Assert.Contains(bobRun, l => l.Contains("GameServicePreview: row") && l.Contains(bobId));
        Assert.Contains(annAgain, l => l.Contains("GameServicePreview: row") && l.Contains(bobId));
        Assert.Equal(50, annAgain.Count(l => l.Contains("GameServicePreview: row")));
        foreach (var log in new[] { annFirst, bobRun, annAgain }) Assert.DoesNotContain(log, l => l.Contains("[Error]") || l.Contains("[Exception]"));
    }
}
