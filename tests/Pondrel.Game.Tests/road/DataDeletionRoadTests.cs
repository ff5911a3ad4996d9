using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Tests.App;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// A player deleting their data as the settings lead them: settings, "About", the privacy page (the stand-in's
/// sheet) and its delete request, the game's own question asked twice, then the deletion: the game ends, and the
/// next start finds a new player.
/// </summary>
[Collection("GameState")]
public sealed class DataDeletionRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_player_deletes_their_data_from_the_privacy_page_and_the_next_start_is_a_new_players(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with
        {
            PlayerLevel = 20,
            Prepare = () => GameStateSandbox.Store.SetIntForKey(GameDef.MYCOIN, 7777),
        });
        road.ToMainPage();
        bool quit = false;
        void OnQuit() => quit = true;
        Application.QuitRequested += OnQuit;
        try
        {
            road.Step("the settings' about page");
            road.Tap("SetBt");
            var settings = road.OnTop(GameSetLayer.NAME);
            road.Game.Seconds(1f);
            road.Tap("About", settings);
            var about = road.OnTop(GameDef.UILAYER_ABOUTGAMELAYER);
            road.Game.Seconds(1f);

            road.Step("the privacy page");
            road.Tap("Data", about);
            road.Game.Until(() => WholeGameRig.Find<PrivacyWebOverlay>() is { IsClosed: false }, "the privacy page");
            Assert.True(Scene.Current.SheetOverScene);
            WholeGameRig.Find<PrivacyWebOverlay>()!.Choose(PrivacyWebOverlay.DeleteTarget);

            road.Step("the game's own question");
            var ask = road.OnTop(GameDef.UILAYER_DELETEDATAPOPLAYER);
            road.Game.Seconds(1f);
            road.Tap("DeleteBt", ask);
            road.Game.Seconds(1f);
            // Asked once more: are you sure.
            road.AssertOnTop(ask);
            Assert.Equal(20, PlayerRoad.Model.CurLevel);
            road.Tap("DeleteBt", ask);
            road.Game.Until(() => quit, "the game to end after the deletion", 10);
            road.NoErrors();
            Assert.True(UserFileData.GetInstance().DataDeleted);
        }
        finally { Application.QuitRequested -= OnQuit; }

        // The next start reads what is left on the disk.
        road.Game.State.Restart();
        Assert.Equal(1, GameStateSandbox.Model.CurLevel);
        Assert.NotEqual(7777, GameStateSandbox.Model.MyCoins);
    }
}
