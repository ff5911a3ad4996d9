using System.Globalization;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Tests.App;
using Xunit.Abstractions;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The online features as a player reaches them: signing in from the home tab's cloud button with the first sign-in's
/// reward, the save going up, signing out in the settings, and the cloud copy coming down again over newer local play.
/// </summary>
[Collection("GameState")]
public sealed class LiveOnlineRoadTests(ITestOutputHelper output) : IDisposable
{
    private const string Password = "road-test-secret";
    private readonly string? _oldPassword = Environment.GetEnvironmentVariable("PONDREL_SIGN_IN_PASSWORD");

    private static GameGlobalDataModel Model => WholeGameRig.Model;

    public static TheoryData<bool, int, int> Variants() => new()
    {
        { true, 1080, 1920 },
        { false, 1920, 1080 },
    };

    /// <summary>A player at level 10 whose stand-in signs in to the account at once when asked.</summary>
    private static WholeGameRig Start(bool banner, int width, int height)
    {
        Environment.SetEnvironmentVariable("PONDREL_SIGN_IN_PASSWORD", Password);
        return new WholeGameRig(banner, width, height, playerLevel: 10, prepare: () =>
        {
            var sdk = Path.Combine(Application.StoragePath, "NativeSdk");
            Directory.CreateDirectory(sdk);
            File.WriteAllText(Path.Combine(sdk, "service.json"), JsonSerializer.Serialize(new { url = "", signIn = "accept", signInAccount = "roadplayer" }));
        });
    }

    public void Dispose() => Environment.SetEnvironmentVariable("PONDREL_SIGN_IN_PASSWORD", _oldPassword);

    private static string Coins(Node root) => WholeGameRig.Part(root, "CoinNum").GetComponent<Text>()!.Value;

    [Theory]
    [MemberData(nameof(Variants))]
    public void Sign_in_sends_the_save_up_and_after_signing_out_and_playing_on_the_cloud_copy_comes_down(bool banner, int width, int height)
    {
        using var game = Start(banner, width, height);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        game.ToMainPage();
        var road = new LiveRoad(game);
        var home = Scene.Current.Roots.Select(r => r.GetComponentInChildren<GameHomeLayer>()).First(h => h != null)!;

        // The cloud button: the sign-in form on top; its provider signs in, the save goes up, the first sign-in pays.
        int coins = Model.MyCoins, hints = Model.GamePropHit;
        road.TapPart(home.Node, "CloudDataBt");
        var signIn = road.Sees<GameCloudDataSyncLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER);
        road.TapPart(signIn.Node, "Facebook", 2f);
        var reward = road.Sees<GameCloudDataRewardLayer>("GameCloudDataRewardLayer");
        road.TapPart(reward.Node, "YesBt", 2f);
        road.AtTheMainPage();
        Assert.Equal(CSLoginType.FaceBook, CloudSyncManager.GetCurLoginType());
        Assert.Equal(coins + 300, Model.MyCoins);
        Assert.Equal(hints + 3, Model.GamePropHit);
        game.Until(() => Coins(home.Node) == Model.MyCoins.ToString(CultureInfo.InvariantCulture), "the top bar to count the reward");
        Assert.False(home.Node.Find("CloudDataBt") is { ActiveInHierarchy: true }, "The cloud button stays after the sign-in.");
        int upLevel = Model.CurLevel, upCoins = Model.MyCoins;

        // Signed out in the settings, the player wins a level on this install alone.
        road.TapPart(home.Node, "SetBt");
        var settings = road.SeesTop<GameSetLayer>();
        road.TapPart(settings.Node, "Cloud");
        var signOut = road.Sees<GameCloudDataSignOutLayer>(GameDef.UILAYER_GAMECLOUDDATASIGNOUTLAYER);
        road.TapPart(signOut.Node, "NoBt", 2f);
        Assert.Equal(CSLoginType.None, CloudSyncManager.GetCurLoginType());
        game.DismissPopUps();
        road.AtTheMainPage();
        road.TapPart(home.Node, "PlayBt", 3f);
        var win = road.PlayTheBoardToTheWin();
        road.TapPart(win.Node, "HomeBt", 3f);
        road.AtTheMainPage();
        Assert.Equal(upLevel + 1, Model.CurLevel);

        // Signing in again finds the cloud copy behind: the player picks it, confirms, and it comes down.
        road.TapPart(home.Node, "CloudDataBt");
        road.TapPart(road.Sees<GameCloudDataSyncLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER).Node, "Facebook", 2f);
        var choice = road.Sees<GameCloudDataSyncSelectLayer>("GameCloudDataSyncSelectLayer");
        road.TapPart(choice.Node, "CloudBt");
        road.TapPart(road.Sees<GameCloudDataSyncSelectWarnLayer>("GameCloudDataSyncSelectWarnLayer").Node, "YesBt", 3f);
        game.Until(() => Model.CurLevel == upLevel, "the cloud copy's level");
        game.DismissPopUps();
        road.AtTheMainPage();
        Assert.Equal(upCoins, Model.MyCoins);
        game.Until(() => Coins(home.Node) == upCoins.ToString(CultureInfo.InvariantCulture), "the top bar to show the cloud copy's coins");

        output.WriteLine($"cloud chapter: {clock.Elapsed.TotalSeconds:F1} s");
    }
}
