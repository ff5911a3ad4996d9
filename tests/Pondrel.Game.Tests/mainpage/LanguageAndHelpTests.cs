/*
 * Checks the language picker and the help pages as a player uses them, through taps and the back
 * key, with RewardRig opening the forms and recording the language refresh command. The last class
 * uses a PlayRig instead, because there the help must open out of a lost level. Language and touch
 * state are static, so Rig sets both before a form is opened.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.MainPage;

[Collection("GameState")]
public sealed class LanguageAndHelpTests
{
    /// <summary>
    /// Also watches CMD_REFRESH_LANGUAGE, since the picker test counts how often it is sent.
    /// English is set here so that a language left by another test cannot change the result.
    /// </summary>
    private static RewardRig Rig()
    {
        var rig = new RewardRig(alsoWatched: ApplicationFacade.CMD_REFRESH_LANGUAGE);
        RewardRig.Model.CanTouch = true;
        RewardRig.Model.CurLanguage = GameLauguage.EN;
        return rig;
    }

    private static Color ColourOf(BaseUIForm form, string button) => RewardRig.Find(form, button)!.GetComponent<Image>()!.Color;
    private static Color TextColourOf(BaseUIForm form, string button) => RewardRig.Find(form, button)!.Find("Str")!.GetComponent<Text>()!.Color;

    [Fact]
    public void Picking_another_language_switches_the_game_once_and_the_language_in_use_changes_nothing()
    {
        using var rig = Rig();
        var picker = rig.Open<GameLanguageLayer>(GameLanguageLayer.NAME);
        rig.Seconds(0.5f);
        Assert.Equal(GameLauguage.EN, picker.Highlighted);
        rig.Tap("EN");
        // Tapping the language already in use must not send a refresh, which would also spoil the
        // exact list compared after the German tap.
        Assert.Empty(rig.Sent);

        rig.Tap("DE");
        Assert.Equal(1, RewardRig.Store.GetIntForKey(GameDef.GAMELANGUAGE, 0));
        Assert.Equal(new[] { ApplicationFacade.CMD_REFRESH_LANGUAGE }, rig.Sent);
        Assert.Equal(GameLanguageLayer.Highlight, ColourOf(picker, "DE"));
        Assert.Equal(Color.White, TextColourOf(picker, "DE"));
        // The old button keeps its image and only its alpha drops to 0, so the highlight has to be
        // judged by colour and not by whether the node is active.
        Assert.Equal(0, ColourOf(picker, "EN").A);
        Assert.Equal(GameLanguageLayer.Dimmed, TextColourOf(picker, "EN"));
        // The events and the gift bags keep a language of their own. Both must follow the switch,
        // or their texts would stay in English beside a German game.
        Assert.Equal(LanguageType.DE, EventsLanguageMgr.GetCurLanguageType());
        Assert.Equal(EventGiftbag.LanguageType.DE, EventsGiftLanguageMgr.mCurLanguageType);
        Assert.Equal("Sprache", RewardRig.TextOf(picker, "Title"));
        Assert.Equal("Mitteilungen", LauguageMgr.GetInstance().ShowText("set_notification"));

        // The picker stays open; closing it gives the touches back.
        Assert.True(rig.IsOpen(GameLanguageLayer.NAME));
        rig.Tap("CloseBt");
        rig.Frames(2);
        Assert.True(picker.IsDestroyed);
        Assert.True(RewardRig.Model.CanTouch);
    }

    [Theory]
    [InlineData(GameLauguage.EN, 1, true)]
    [InlineData(GameLauguage.PT, 4, true)]
    [InlineData(GameLauguage.EN, 5, false)]
    [InlineData(GameLauguage.EN, 6, false)]
    public void A_help_tip_turns_yellow_blue_and_is_lower_case_in_portuguese(GameLauguage language, int page, bool hasTip)
    {
        using var rig = Rig();
        RewardRig.Model.CurLanguage = language;
        // Setting CurLanguage does not load texts by itself here, so the cache is filled before
        // TipOf reads from it.
        LauguageMgr.GetInstance().LoadLauguageCache((int)language);
        string tip = GameHelpLayer.TipOf(page);
        Assert.Equal(hasTip, tip.Length > 0);
        // The word may not appear in the tip as a colour name. Page 1 must carry the TipColour tag
        // instead, and for Portuguese the whole tip, tags included, has to be lower case.
        Assert.DoesNotContain("yellow", tip);
        if (page == 1) Assert.Contains("<color=" + GameHelpLayer.TipColour + ">", tip);
        if (language == GameLauguage.PT) Assert.Equal(tip.ToLowerInvariant(), tip);
    }

    [Fact]
    public void The_arrows_and_dots_turn_one_page_at_a_time_and_the_dot_of_the_shown_page_does_nothing()
    {
        using var rig = Rig();
        var help = rig.Open<GameHelpLayer>(GameHelpLayer.NAME);
        rig.Seconds(0.5f);
        // Index counts from 0, while TipOf and the dots count from 1. Index 1 therefore belongs to
        // TipOf(2) and the dot "b_2".
        Assert.Equal(0, help.Index);
        Assert.Equal(GameHelpLayer.TipOf(1), RewardRig.TextOf(help, "Tip1"));

        // The second press comes while the first move runs.
        rig.Tap("RightBt");
        // This press must be dropped and not saved up: after two seconds the index is 1, not 2.
        rig.Tap("RightBt");
        rig.Seconds(2f);
        Assert.Equal(1, help.Index);
        Assert.Equal(GameHelpLayer.TipOf(2), RewardRig.TextOf(help, "Tip1"));
        Assert.Equal(GameHelpLayer.DotOn, RewardRig.Find(help, "b_2")!.GetComponent<Image>()!.Color);
        Assert.Equal(GameHelpLayer.DotOff, RewardRig.Find(help, "b_1")!.GetComponent<Image>()!.Color);

        rig.Tap("b_2");
        rig.Seconds(1f);
        Assert.Equal(1, help.Index);
        // A dot can jump over several pages, here from index 1 to 4. That is page 5, which has no
        // tip, so the text must be emptied and not keep the one from page 2.
        rig.Tap("b_5");
        rig.Seconds(2f);
        Assert.Equal(4, help.Index);
        Assert.Equal("", RewardRig.TextOf(help, "Tip1"));
        rig.Tap("LeftBt");
        rig.Seconds(2f);
        Assert.Equal(3, help.Index);

        rig.Back();
        Assert.True(help.IsDestroyed);
    }
}

[Collection("GameState")]
public sealed class HelpAfterLossTests
{
    [Fact]
    public void Replaying_a_lost_early_level_opens_the_help_over_a_dark_backdrop()
    {
        using var rig = new Gameplay.PlayRig(2, Gameplay.BoardFixtures.Rect(6, 1));
        using (rig.UseShippedForms())
        {
            LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
            rig.Layer.FailReplay();
            rig.Seconds(0.5f);
            // The cast gives null both when no form is cached and when it has another type, and
            // the next line catches either case.
            var help = UIManager.GetInstance().GetCachedForm(GameHelpLayer.NAME) as GameHelpLayer;
            Assert.NotNull(help);
            Assert.True(help!.Node.ActiveInHierarchy);
            // Opened from a lost level and not from the settings, the help lays a half-transparent
            // black over the board behind it.
            Assert.False(help.IfInSet);
            Assert.Equal(new Color(0, 0, 0, 0.5f), help.Node.GetComponent<Image>()!.Color);
        }
    }
}
