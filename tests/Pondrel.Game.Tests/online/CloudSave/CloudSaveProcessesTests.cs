using System.Globalization;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Sdk;
using Pondrel.GameService.Hosting;

namespace Pondrel.Game.Tests.Online;

/// <summary>Whole game processes, headless, each an install of its own, signed in to one account on one game service host.</summary>
[Trait("Category", "GameProcess")]
[Collection("GameState")]
public sealed class CloudSaveProcessesTests : IDisposable
{
    private const string Password = "pond-test-secret";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pondrel-cloud-processes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A data folder with a save at this level and these coins, whose stand-in signs in to the account at once.</summary>
    private string Install(string name, int level, int coins, string account)
    {
        var dir = HeadlessGameProcess.SaveFolder(Path.Combine(_root, name), () =>
        {
            GameStateSandbox.Model.CurLevel = level;
            GameStateSandbox.Store.SetIntForKey(GameDef.MYCOIN, coins);
            GameStateSandbox.Store.SetBoolForKey(GameDef.FIRST_HELP, true); // past the first level's tutorial: loading ends on the home tab
        });
        Directory.CreateDirectory(Path.Combine(dir, "NativeSdk"));
        File.WriteAllText(Path.Combine(dir, "NativeSdk", "service.json"),
            JsonSerializer.Serialize(new { url = "", signIn = "accept", signInAccount = account }));
        return dir;
    }

    /// <summary>Runs the game's cloud road once on the folder and returns its log.</summary>
    private static string[] RunGame(string dataDir, string host, string road)
    {
        var log = HeadlessGameProcess.Run(dataDir, host, road, TimeSpan.FromSeconds(150),
            new Dictionary<string, string> { ["PONDREL_SIGN_IN_PASSWORD"] = Password });
        // Other parts of a whole game may still log what they cannot show yet; cloud save, the save store and the stand-in log nothing.
        Assert.DoesNotContain(log, l => l.Contains("[Exception]")
            || l.Contains("[Error]") && new[] { "Cloud", "UserFileData", "NativeSdk", "GameService" }.Any(l.Contains));
        return log;
    }

    private static (int Level, int Coins) Offered(string[] log) => Figures(log, "CloudSaveRoad: offered the cloud copy: level ");
    private static (int Level, int Coins) Done(string[] log) => Figures(log, "CloudSaveRoad: done: level ");

    private static (int Level, int Coins) Figures(string[] log, string prefix)
    {
        var line = log.Last(l => l.Contains(prefix));
        var w = line[(line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..].Split(' ');
        return (int.Parse(w[0], CultureInfo.InvariantCulture), int.Parse(w[2].TrimEnd(';'), CultureInfo.InvariantCulture));
    }

    [SkippableFact]
    public async Task Progress_made_on_one_install_is_offered_to_another_on_the_same_account_and_either_copy_can_win()
    {
        Skip.IfNot(Application.IsDebugBuild, "The game's developer view that drives this exists only in a debug build.");
        var ann = Install("ann", level: 24, coins: 1500, account: "cloudann");
        var phone = Install("phone", level: 3, coins: 420, account: "cloudann");
        var tablet = Install("tablet", level: 7, coins: 650, account: "cloudann");
        await using var host = await GameServiceHostApp.StartAsync(new GameServiceHostOptions
        {
            Port = 0,
            DataFile = Path.Combine(_root, "game-service.db"),
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });

        // The first install signs in to a new account, which holds no copy yet: its save goes up, with the reward.
        var first = RunGame(ann, host.BaseAddress, "cloud:road");
        Assert.DoesNotContain(first, l => l.Contains("CloudSaveRoad: offered"));
        var annDone = Done(first);
        Assert.Equal((24, 1800), annDone);

        // A second install is offered that progress and takes it.
        var second = RunGame(phone, host.BaseAddress, "cloud:road");
        Assert.Equal(annDone, Offered(second));
        Assert.Equal(annDone, Done(second));

        // A third keeps its own; the first install, signed in still, is then offered the third's at its start and takes it.
        var third = RunGame(tablet, host.BaseAddress, "cloud:road:local");
        Assert.Equal(annDone, Offered(third));
        var tabletDone = Done(third);
        Assert.Equal((7, 950), tabletDone);
        var again = RunGame(ann, host.BaseAddress, "cloud:road");
        Assert.Contains(again, l => l.Contains("CloudSaveRoad: signed in already"));
        Assert.Equal(tabletDone, Offered(again));
        Assert.Equal(tabletDone, Done(again));
    }
}
