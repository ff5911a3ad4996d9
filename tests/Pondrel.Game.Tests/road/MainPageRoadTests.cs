using Pondrel.Game.MainPage;

namespace Pondrel.Game.Tests.Road;

/// <summary>Each tab of the main page's bar, as a player past the first levels taps through them and back home.</summary>
[Collection("GameState")]
public sealed class MainPageRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_tab_shows_its_panel_on_top_with_the_players_counters(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with { PlayerLevel = 12 });
        var main = road.ToMainPage();
        foreach (int tab in new[] { GameMainLayer.ShopTab, GameMainLayer.EventsTab, GameMainLayer.MissionTab, GameMainLayer.ThemeTab, GameMainLayer.HomeTab })
        {
            road.Tab(tab);
            // A tab met for the first time may lead the player with its own tip first.
            road.Game.DismissPopUps();
            Assert.Equal(tab, main.CurIndex);
            Assert.True(main.Panel(tab) is { ActiveInHierarchy: true }, $"[{variant}] the panel of tab {tab} is not shown.");
            road.AssertOnTop(main);
            road.Settled();
        }
    }
}
