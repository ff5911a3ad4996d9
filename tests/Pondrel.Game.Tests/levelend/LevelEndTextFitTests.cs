/*
 * Checks in each supported language that the level-end forms' texts fit their panels and that the
 * revive offer names what it gives. The language is chosen after the rig is built and before a
 * form is shown, so the form comes up with its texts in that language. TextFit supplies the
 * languages and measures the overflows.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class LevelEndTextFitTests
{
    /// <summary>
    /// xUnit wants one argument array per test case, so each language is wrapped in its own.
    /// </summary>
    public static IEnumerable<object[]> Languages() => TextFit.Languages.Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_level_end_forms_keep_their_words_on_their_panels(GameLauguage language)
    {
        using var rig = new LevelWonRig();
        TextFit.UseLanguage(language);
        // Overflows are gathered over all the forms, so one failing run lists them together.
        var overflows = new List<string>();
        foreach (var name in new[] { GameOverLayer.FormName_, GameFailLayer.NAME, GameReviveLayer.NAME, GameCoinSkipLayer.NAME, GameAddSeatLayer.NAME, "GamePauseLayer", "GameRateLayer" })
        {
            var node = rig.UI.ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);
            Assert.NotNull(node);
            // The win and fail forms get a level, and the win form its stars, before time runs, so
            // their texts are measured filled in.
            if (node!.GetComponent<GameOverLayer>() is { } win) { win.StarCount = 3; win.Level = 12; }
            if (node.GetComponent<GameFailLayer>() is { } fail) fail.Level = 12;
            rig.Seconds(2.5f);
            overflows.AddRange(TextFit.Overflows(node));
            // Closes the form and drops it from the cache, so it cannot lie under the next one.
            rig.UI.CloseUIFormsAndClearCatch(name);
            rig.Frames(1);
        }
        Assert.True(overflows.Count == 0, string.Join("\n", overflows));
    }

    /// <summary>The revive is three hints (the bar's capacity is raised only while they pick): the offer says so.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void The_revive_offer_promises_the_three_hints_it_gives(GameLauguage language)
    {
        using var rig = new LevelWonRig();
        TextFit.UseLanguage(language);
        var node = rig.UI.ShowUIForms(GameReviveLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)!;
        rig.Seconds(0.5f);
        string tip = SceneHelper.FindTheChildNode(node, "Tip_1")!.GetComponent<Text>()!.Value;
        string hint = LauguageMgr.GetInstance().ShowText("game_hint")!;
        Assert.Contains("3", tip);
        Assert.Contains(hint, tip, StringComparison.CurrentCultureIgnoreCase);
        Assert.DoesNotContain("9", tip);
    }
}
