/*
 * Checks the screen shown when a season ends: its timed entrance, its texts and trophies, and the
 * way from a tap to the missions. SeasonRig loads a language, opens the screen with stage, coin
 * and star values, and keeps a mediator listening for the notification that leads to the missions.
 * The timing tests advance in small steps that land just before and just after each moment, so
 * their waits add up and changing one shifts all that follow. Whether the safe box holds coins
 * decides between a short and a long course, both for the tap area and for the curtain.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public sealed class NewSeasonScreenTests
{
    /// <summary>
    /// The field initialisers run before the constructor body, so the forms exist before the
    /// language is loaded and the mediator registered; Dispose undoes this in reverse order.
    /// </summary>
    private sealed class SeasonRig : IDisposable
    {
        public readonly FormsRig Forms = new();
        public readonly RecordingMediator Watch = new("SeasonWatch", null, ApplicationFacade.CMD_TO_MAIN_MISSION);

        public SeasonRig(GameLauguage language = GameLauguage.EN)
        {
            // The language goes both into the model and into the text cache; with only one of them
            // changed, the two would disagree about the language in use.
            GameStateSandbox.Model.CurLanguage = language;
            LauguageMgr.GetInstance().LoadLauguageCache((int)language);
            GameStateSandbox.Facade.RegisterMediator(Watch);
        }

        /// <summary>
        /// The next stage is always the finished one plus one, so Open(3, 0) gives the pair "Season
        /// III" and "Season IV".
        /// </summary>
        public GameNewSeasonLayer Open(int finish, int coins, int stars = 2400) =>
            Forms.Open<GameNewSeasonLayer>(GameDef.GAMENEWSEASONLAYER, f => (f.FinishStage, f.NextStage, f.SafeBoxCoin, f.FinishStar) = (finish, finish + 1, coins, stars));

        public static Node Find(BaseUIForm form, string path) => SceneHelper.FindTheChildNode(form.Node, path)!;
        public static string TextOf(Node under, string name) => SceneHelper.FindTheChildNode(under, name)!.GetComponent<Text>()!.Value;

        public void Dispose()
        {
            GameStateSandbox.Facade.RemoveMediator(Watch.MediatorName);
            Forms.Dispose();
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void The_tap_area_shows_at_5_2_s_or_once_a_filled_safe_box_has_opened(int coins)
    {
        using var rig = new SeasonRig();
        var screen = rig.Open(1, coins);
        var click = SeasonRig.Find(screen, "Click");
        var box = SeasonRig.Find(screen, "SafeboxAni");
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), SeasonRig.TextOf(box, "SafeText"));
        var next = SeasonRig.Find(screen, "Next");
        var cup = SceneHelper.FindTheChildNode(next, "JB")!.GetComponent<Image>()!;
        // At 3.1 s the next cup is still a black silhouette; the 0.25 s after it lead to 3.35 s,
        // by which time it must be lit.
        rig.Forms.Seconds(3.1f);
        Assert.Equal(new Color(0, 0, 0, 1), cup.Color);
        rig.Forms.Seconds(0.25f);
        // Lit: the next stage's cup turns white in its glow, having slid into the middle.
        Assert.Equal(Color.White, cup.Color);
        Assert.True(SceneHelper.FindTheChildNode(next, "jbglow")!.ActiveSelf);
        Assert.Equal(0, next.LocalPosition.X, 1);
        // The sum is now 5.15 s, just short of the 5.2 s mark, so neither the tap area nor the box
        // may show; the next 0.1 s crosses it.
        rig.Forms.Seconds(1.8f);
        Assert.False(click.ActiveSelf || box.ActiveSelf);
        rig.Forms.Seconds(0.1f);
        // An empty safe box is left out altogether and the tap area comes at once, so this case
        // ends here.
        if (coins == 0)
        {
            Assert.True(click.ActiveSelf);
            Assert.False(box.ActiveSelf);
            return;
        }
        // 5.25 s: the box shows, plays "kaix" from 5.7 s, and the tap area follows at 6.7 s.
        Assert.True(box.ActiveSelf);
        Assert.False(click.ActiveSelf);
        var skeleton = box.GetComponent<SkeletonAnimation>()!;
        // At 5.65 s the box is visible but its track is still empty; 0.1 s later, at 5.75 s, the
        // opening animation must be running.
        rig.Forms.Seconds(0.4f);
        Assert.Null(skeleton.GetCurrent(0));
        rig.Forms.Seconds(0.1f);
        Assert.Equal(SafeBoxArt.OpenAnimation, skeleton.GetCurrent(0)?.AnimationName);
        // This reaches 6.65 s, just before the tap area is due; the last step, to 6.75 s, brings
        // it.
        rig.Forms.Seconds(0.9f);
        Assert.False(click.ActiveSelf);
        rig.Forms.Seconds(0.1f);
        Assert.True(click.ActiveSelf);
    }

    [Theory]
    [InlineData(GameLauguage.EN, "Season III", "Season IV")]
    [InlineData(GameLauguage.ZH, "第三赛季", "第四赛季")]
    public void The_stages_read_in_roman_numerals_and_in_chinese_ones_in_chinese(GameLauguage language, string finished, string next)
    {
        using var rig = new SeasonRig(language);
        var screen = rig.Open(3, 0, stars: 5100);
        Assert.Equal((finished, next), (SeasonRig.TextOf(SeasonRig.Find(screen, "Finish"), "StageText"), SeasonRig.TextOf(SeasonRig.Find(screen, "Next"), "StageText")));
        Assert.Equal("5100", SeasonRig.TextOf(SeasonRig.Find(screen, "Finish"), "StarText"));
    }

    [Fact]
    public void Trophies_without_their_archive_keep_the_finished_one_empty_and_the_next_one_as_the_template_has_it()
    {
        using var rig = new SeasonRig();
        var screen = rig.Open(2, 0);
        // Both panels hold a node named "JB", so the search starts from the panel and not from the
        // form.
        Image Cup(string panel) => SceneHelper.FindTheChildNode(SeasonRig.Find(screen, panel), "JB")!.GetComponent<Image>()!;
        Assert.Null(Cup("Finish").Sprite);
        Assert.Equal("Mission_trophy", Cup("Next").Sprite?.Name);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(300, 1.5f)]
    public void Two_quick_taps_lead_to_the_missions_once_under_the_curtain(int coins, float curtainAfter)
    {
        using var rig = new SeasonRig();
        var screen = rig.Open(1, coins);
        // Each wait ends 0.1 s after the tap area is due: 6.7 s with a filled box, 5.2 s without.
        rig.Forms.Seconds(coins > 0 ? 6.8f : 5.3f);
        var click = SeasonRig.Find(screen, "Click");
        // No time is advanced between the two taps, so the second meets the screen before it can
        // have gone; the single notification at the end shows that it was ignored.
        rig.Forms.Host.Tap(click);
        rig.Forms.Host.Tap(click);
        Assert.True(screen.HasClicked);
        if (curtainAfter > 0)
        {
            // With coins the curtain waits 1.5 s after the tap: not there at 1.4 s, there at 1.55
            // s. Without coins it must be open with no further wait.
            rig.Forms.Seconds(curtainAfter - 0.1f);
            Assert.False(rig.Forms.IsOpen(GameDef.UILAYER_GAMECHANGE));
            rig.Forms.Seconds(0.15f);
        }
        Assert.True(rig.Forms.IsOpen(GameDef.UILAYER_GAMECHANGE));
        // The curtain is open but has not yet covered the screen, so the missions must not have
        // been asked for; that comes once its fade is over.
        Assert.Empty(rig.Watch.Received);
        rig.Forms.Seconds(GameChangeLayer.FadeSeconds + 0.1f);
        Assert.Single(rig.Watch.Received);
        Assert.True(screen.IsDestroyed);
    }
}
