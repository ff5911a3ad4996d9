using System.Globalization;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.GameService.Hosting;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// A cloud save restored on a second install: the first install signs in from the home page and its save goes up;
/// a fresh data folder on another device signs in to the same account, is offered the cloud copy, takes it, and
/// plays on from the first install's level and coins.
/// </summary>
[Collection("GameState")]
public sealed class CloudRestoreRoadTests
{
    private const string Account = "roadcloud", Password = "road-cloud-pass-1";

    public static TheoryData<string> Variants() => RoadVariant.Names();

    private static GameGlobalDataModel Model => PlayerRoad.Model;

    /// <summary>An install on its own data folder whose sign-in answers at once for the account, on the shared game service.</summary>
    private static PlayerRoad Install(string variant, int level, int coins, string service) =>
        new(RoadVariant.Named(variant), s => s with
        {
            PlayerLevel = level,
            Prepare = () => GameStateSandbox.Store.SetIntForKey(GameDef.MYCOIN, coins),
            DataFolder = dir => File.WriteAllText(Path.Combine(dir, DesktopNativeSdk.FolderName, ServiceSettings.FileName),
                JsonSerializer.Serialize(new { url = service, signIn = "accept", signInAccount = Account })),
        });

    /// <summary>The home page's cloud button, then the cloud pop-up's sign-in.</summary>
    private static void SignIn(PlayerRoad road)
    {
        road.Step("the cloud button");
        road.Tap("CloudDataBt");
        var sync = road.OnTop(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER);
        road.Game.Seconds(1f);
        road.Tap(WholeGameRig.Part(sync.Node, "Facebook"));
    }

    private static bool Uploaded(PlayerRoad road)
    {
        // The stand-in notes in its state file each cloud copy the service stored.
        var state = Path.Combine(road.Game.State.Dir, DesktopNativeSdk.FolderName, "state.json");
        try { return File.Exists(state) && JsonDocument.Parse(File.ReadAllText(state)).RootElement.GetProperty("CloudSynced").EnumerateObject().Any(); }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return false; }
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public async Task A_second_install_signs_in_finds_the_first_installs_cloud_copy_and_plays_on_from_it(string variant)
    {
        var root = Path.Combine(Path.GetTempPath(), "pondrel-cloud-road-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var oldPassword = Environment.GetEnvironmentVariable(ServiceSettings.PasswordVariable);
        Environment.SetEnvironmentVariable(ServiceSettings.PasswordVariable, Password);
        try
        {
            await using var host = await GameServiceHostApp.StartAsync(new GameServiceHostOptions
            {
                Port = 0,
                DataFile = Path.Combine(root, "game-service.db"),
                LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            });
            int level, coins;
            using (var first = Install(variant, level: 14, coins: 1200, host.BaseAddress))
            {
                first.ToMainPage();
                SignIn(first);
                first.Step("the first sign-in's reward");
                var reward = first.OnTop(GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER);
                first.Game.Seconds(1.5f);
                first.Tap(WholeGameRig.Part(reward.Node, "YesBt"));
                first.Game.Until(() => Uploaded(first), "the first install's save in the cloud");
                first.ToMainPage();
                first.Settled();
                (level, coins) = (Model.CurLevel, Model.MyCoins);
            }

            using var second = Install(variant, level: 3, coins: 300, host.BaseAddress);
            second.ToMainPage();
            SignIn(second);
            second.Step("the choice between the two copies");
            var select = second.OnTop(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER);
            second.Game.Seconds(1f);
            var figures = select.Node.SelfAndDescendants().Where(n => n.ActiveInHierarchy && n.GetComponent<Text>() is not null)
                .Select(n => n.GetComponent<Text>()!.Value).ToList();
            Assert.Contains(level.ToString(CultureInfo.InvariantCulture), figures);
            // The sign-in reward is in the copy even when it was counted after the first upload: closing sends the rest.
            Assert.Contains(coins.ToString(CultureInfo.InvariantCulture), figures);
            second.Tap(WholeGameRig.Part(select.Node, "CloudBt"));
            var warn = second.OnTop(GameDef.UILAYER_GAMECLOUDDATASYNCWARNLAYER);
            second.Game.Seconds(1f);
            second.Tap(WholeGameRig.Part(warn.Node, "YesBt"));

            second.Step("the restored game");
            second.Game.Until(() => Model.CurLevel == level && Model.MyCoins == coins, "the cloud copy in place");
            // The game takes the restored save a second of real time after its install, as it does on a device.
            var home = WholeGameRig.Find<GameHomeLayer>(hiddenToo: true)!;
            second.Game.Until(() => home.Node.Find("PlayStr")!.GetComponent<Text>()!.Value.EndsWith(" " + level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
                "the home page to show the restored level");
            second.ToMainPage();
            second.Settled();
            Assert.Equal(level, Model.CurLevel);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServiceSettings.PasswordVariable, oldPassword);
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
