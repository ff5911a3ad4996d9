/*
 * Runs one pass through the settings page for each row of RoadVariant.Table, with a fresh
 * PlayerRoad per run. Forms stack as main page, settings, language picker, and are closed in
 * reverse, so each check relies on the form above having gone. Switches are checked against
 * UserFileData, the language against the model and the labels drawn.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The settings page from the home tab: its switches stored as they are flipped, another language picked in its
/// picker (the page and the main page read it at once), each closed with the back key.
/// </summary>
[Collection("GameState")]
public sealed class SettingsRoadTests
{
    public static TheoryData<string> Variants() => RoadVariant.Names();

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_switches_are_kept_and_another_language_reads_everywhere(string variant)
    {
        using var road = new PlayerRoad(RoadVariant.Named(variant), s => s with { PlayerLevel = 12 });
        road.ToMainPage();
        road.Step("the settings page");
        road.Tap("SetBt");
        var settings = road.OnTop(GameSetLayer.NAME);
        road.Game.Seconds(1f);
        var store = UserFileData.GetInstance();

        foreach (var (name, key) in GamePauseLayer.Switches)
        {
            road.Step($"the switch {name}");
            // A key not yet stored reads as true both times, so an untouched switch passes only
            // once its tap has stored false.
            bool before = store.GetBoolForKey(key, true);
            road.Tap(name, settings);
            road.Game.Seconds(0.5f);
            Assert.True(store.GetBoolForKey(key, true) != before, $"[{variant}] {name} did not store its flip.");
        }

        road.Step("the language picker");
        road.Tap("Language", settings);
        var picker = road.OnTop(GameLanguageLayer.NAME);
        road.Game.Seconds(1f);
        // An English run picks FR and any other picks EN, so the pick always differs from the
        // variant's language. The enum member's name is also the node name tapped.
        var other = road.Variant.Language == GameLauguage.EN ? GameLauguage.FR : GameLauguage.EN;
        road.Tap(other.ToString(), picker);
        road.Game.Seconds(1f);
        Assert.Equal(other, PlayerRoad.Model.CurLanguage);
        var texts = LauguageMgr.GetInstance();
        Assert.Equal(texts.ShowText("set_language"), WholeGameRig.Part(picker.Node, "Title").GetComponent<Text>()!.Value);
        road.BackCloses(picker);

        road.Step("the settings page in the new language");
        road.AssertOnTop(settings);
        // This form was opened before the switch, so its label must have changed while it stayed
        // open.
        Assert.Equal(texts.ShowText("set_music"), WholeGameRig.Part(settings.Node, "MusicStr").GetComponent<Text>()!.Value);
        road.BackCloses(settings);
        road.Settled();
        var main = WholeGameRig.Find<GameMainLayer>()!;
        road.AssertOnTop(main);
        Assert.Equal(texts.ShowText(GameMainLayer.LabelKeys[GameMainLayer.HomeTab]),
            WholeGameRig.Part(main.Node, GameMainLayer.LabelNames[GameMainLayer.HomeTab]).GetComponent<Text>()!.Value);
    }
}
