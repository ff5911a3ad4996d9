using System.Globalization;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.App;
using Xunit.Abstractions;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The online features as a player reaches them: signing in from the home tab's cloud button with the first sign-in's
/// reward, the save going up, signing out in the settings, and the cloud copy coming down again over newer local play;
/// the tournament entered by a won level, and its leaderboard counting the stars of the wins after.
/// </summary>
[Collection("GameState")]
public sealed class LiveOnlineRoadTests(ITestOutputHelper output) : IDisposable
{
    private const string Password = "road-test-secret";
    private readonly string? _oldPassword = Environment.GetEnvironmentVariable("PONDREL_SIGN_IN_PASSWORD");

    private static GameGlobalDataModel Model => WholeGameRig.Model;

    public static TheoryData<string> Variants() => RoadVariant.Names();

    public void Dispose() => Environment.SetEnvironmentVariable("PONDREL_SIGN_IN_PASSWORD", _oldPassword);

    private static string Coins(Node root) => WholeGameRig.Part(root, "CoinNum").GetComponent<Text>()!.Value;

    [Theory]
    [MemberData(nameof(Variants))]
    public void Sign_in_sends_the_save_up_and_after_signing_out_and_playing_on_the_cloud_copy_comes_down(string name)
    {
        Environment.SetEnvironmentVariable("PONDREL_SIGN_IN_PASSWORD", Password);
        // A player at level 10 whose stand-in signs in to the account at once when asked.
        using var player = new PlayerRoad(RoadVariant.Named(name), s => s with
        {
            PlayerLevel = 10,
            DataFolder = dir => File.WriteAllText(Path.Combine(dir, "NativeSdk", "service.json"),
                JsonSerializer.Serialize(new { url = "", signIn = "accept", signInAccount = "roadplayer" })),
        });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        player.ToMainPage();
        var road = new LiveRoad(player);
        var game = player.Game;
        var home = WholeGameRig.Find<GameHomeLayer>()!;

        // The cloud button: the sign-in form on top; its provider signs in, the save goes up, the first sign-in pays.
        int coins = Model.MyCoins, hints = Model.GamePropHit;
        road.TapPart(home.Node, "CloudDataBt");
        var signIn = player.OnTop<GameCloudDataSyncLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER);
        road.TapPart(signIn.Node, "Facebook", 2f);
        var reward = player.OnTop<GameCloudDataRewardLayer>("GameCloudDataRewardLayer");
        road.TapPart(reward.Node, "YesBt", 2f);
        road.AtTheMainPage();
        Assert.Equal(CSLoginType.FaceBook, CloudSyncManager.GetCurLoginType());
        Assert.Equal(coins + 300, Model.MyCoins);
        Assert.Equal(hints + 3, Model.GamePropHit);
        game.Until(() => Coins(home.Node) == Model.MyCoins.ToString(CultureInfo.InvariantCulture), "the top bar to count the reward");
        Assert.False(home.Node.Find("CloudDataBt") is { ActiveInHierarchy: true }, "The cloud button stays after the sign-in.");
        int upLevel = Model.CurLevel, upCoins = Model.MyCoins;
        // The save goes up once the save thread has written it: a player takes longer than that to reach the settings.
        game.Until(() => !CloudSyncManager.UploadWaiting, "the save to go up", 20);

        // Signed out in the settings, the player wins a level on this install alone.
        road.TapPart(home.Node, "SetBt");
        var settings = road.OnTop<GameSetLayer>();
        road.TapPart(settings.Node, "Cloud");
        var signOut = player.OnTop<GameCloudDataSignOutLayer>(GameDef.UILAYER_GAMECLOUDDATASIGNOUTLAYER);
        road.TapPart(signOut.Node, "NoBt", 2f);
        Assert.Equal(CSLoginType.None, CloudSyncManager.GetCurLoginType());
        game.DismissPopUps();
        road.AtTheMainPage();
        player.PlayFromHome();
        player.WinLevel();
        road.TapPart(WholeGameRig.WinForm!.Node, "HomeBt", 3f);
        road.AtTheMainPage();

        // Signing in again finds the cloud copy behind: the player picks it, confirms, and it comes down.
        road.TapPart(home.Node, "CloudDataBt");
        road.TapPart(player.OnTop<GameCloudDataSyncLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER).Node, "Facebook", 2f);
        var choice = player.OnTop<GameCloudDataSyncSelectLayer>("GameCloudDataSyncSelectLayer");
        road.TapPart(choice.Node, "CloudBt");
        road.TapPart(player.OnTop<GameCloudDataSyncSelectWarnLayer>("GameCloudDataSyncSelectWarnLayer").Node, "YesBt", 3f);
        game.Until(() => Model.CurLevel == upLevel, "the cloud copy's level");
        // The game refreshes its screens from the restored save a second after the install.
        game.Until(() => Coins(home.Node) == upCoins.ToString(CultureInfo.InvariantCulture), "the top bar to show the cloud copy's coins", 10);
        road.AtTheMainPage();
        Assert.Equal(upCoins, Model.MyCoins);
        Assert.EndsWith(" " + upLevel.ToString(CultureInfo.InvariantCulture), WholeGameRig.Part(home.Node, "PlayStr").GetComponent<Text>()!.Value);

        output.WriteLine($"[{name}] the cloud chapter: {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>
    /// The tournament from its home entrance: before the player takes part, the entrance opens the start pop-up; a
    /// won level enters the season with its stars, after which the entrance opens the leaderboard, whose own row
    /// shows them; the next win's stars go up and the row shows the sum.
    /// </summary>
    [Theory]
    [MemberData(nameof(Variants))]
    public void A_won_level_enters_the_tournament_and_the_next_wins_stars_reach_the_leaderboard(string name)
    {
        // The tournament opens to players past its unlock level (30 in the remote values the stand-in serves).
        using var player = new PlayerRoad(RoadVariant.Named(name), s => s with { PlayerLevel = 32 });
        var clock = System.Diagnostics.Stopwatch.StartNew();
        player.ToMainPage();
        var road = new LiveRoad(player);
        var game = player.Game;
        var tournament = TournamentDataModel.GetInstance();
        var entrance = TournamentUIController.GetInstance().tranceTitle!;
        Assert.Equal(TimeState.NotStart, tournament.CurTimeState);

        player.Step("the tournament's entrance before taking part");
        road.TapPart(entrance, "Root", 2f);
        var start = road.OnTop<GameStartTournamentLayer>();
        road.TapPart(start.Node, "CloseBt", 2f);
        road.AtTheMainPage();

        int stars = WinALevel(player, road);
        game.Until(() => tournament.CurTimeState == TimeState.IsRunning, "the entry into the season", 20);
        Assert.Equal(stars, tournament.CurStar);
        OwnRowShows(player, road, entrance, stars);

        int more = WinALevel(player, road);
        game.Until(() => tournament.CurStar == stars + more, "the next win's stars", 20);
        OwnRowShows(player, road, entrance, stars + more);

        output.WriteLine($"[{name}] the tournament chapter: {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>A level from the home tab won by taps, back home; the stars it gave.</summary>
    private static int WinALevel(PlayerRoad player, LiveRoad road)
    {
        int before = Model.StarCount;
        player.PlayFromHome();
        player.WinLevel();
        road.TapPart(WholeGameRig.WinForm!.Node, "HomeBt", 3f);
        road.AtTheMainPage();
        return Model.StarCount - before;
    }

    /// <summary>The entrance opens the leaderboard on top, whose own row shows the player's stars; its X goes home.</summary>
    private static void OwnRowShows(PlayerRoad player, LiveRoad road, Node entrance, int stars)
    {
        player.Step("the leaderboard");
        road.TapPart(entrance, "Root", 2f);
        var board = road.OnTop<GameTournamentLayer>();
        player.Game.Until(() => board.MyInfoItem?.Node.Find("StarCount")?.GetComponent<Text>()?.Value == stars.ToString(CultureInfo.InvariantCulture),
            $"the own row to show {stars} stars", 10);
        road.TapPart(board.Node, "CloseBt", 2f);
        road.AtTheMainPage();
    }
}
