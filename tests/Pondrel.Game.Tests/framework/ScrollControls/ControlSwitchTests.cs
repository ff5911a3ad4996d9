/*
 * Tests the on/off switch as a player meets it: built from named child nodes, started by the first
 * frame and tapped through a UI host. The constructor loads the game's own language tables from an
 * archive, so the expected label texts come from those tables. Each test sets the language first,
 * then builds the switch, and reads the knob, the backgrounds and the label from the node tree.
 * The language and the services are shared state, which the constructor prepares and Dispose
 * clears again around each test.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Framework;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which these tests need because they
/// change state shared by the whole process.
/// </summary>
[Collection("GameState")]
public class ControlSwitchTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly ShippedArchives _archives = new();
    private readonly ScrollFixture _ui;

    public ControlSwitchTests()
    {
        // Dropped here and again in Dispose, so that a manager holding texts from another test
        // does not carry over.
        GameServices.Current.Forget(typeof(LauguageMgr));
        // Keyed by file name without its extension. An edit to the "on" or "off" text of a
        // language in these tables also changes what the tests below must expect.
        var texts = Directory.GetFiles(LanguageTableContentTests.TablesFolder(), "LauguageJSONConfig_*.json")
            .ToDictionary(p => Path.GetFileNameWithoutExtension(p), File.ReadAllText);
        _archives.AddTexts("jsonconfig/jsonconfig.ab", texts);
        _archives.WriteManifest();
        bool loaded = false;
        AssetManager.GetInstance().LoadArchive("jsonconfig", "jsonconfig", _ => loaded = true);
        _archives.Until(() => loaded);
        // Stops here if the archive never arrived, instead of failing later on labels without
        // text.
        Assert.True(loaded);
        _ui = new ScrollFixture(resetScene: false);
    }

    /// <summary>
    /// Takes things down in the reverse order of their creation, with the sandboxed game state last
    /// because the others were set up inside it.
    /// </summary>
    public void Dispose()
    {
        _ui.Dispose();
        GameServices.Current.Forget(typeof(LauguageMgr));
        _archives.Dispose();
        _state.Dispose();
    }

    /// <summary>
    /// Builds the children under the names by which the tests look them up, and adds the component
    /// only once they exist. With frames at 0 the switch is returned before it has started.
    /// </summary>
    private ControlSwitch Build(bool on, bool withLabel = true, int frames = 1)
    {
        var root = ScrollFixture.Box("Switch", _ui.Canvas, Vector2.Zero, new Vector2(160, 70), image: false);
        ScrollFixture.Box("offbg", root, Vector2.Zero, new Vector2(160, 70));
        ScrollFixture.Box("onbg", root, Vector2.Zero, new Vector2(160, 70));
        ScrollFixture.Box("switch", root, Vector2.Zero, new Vector2(70, 70));
        if (withLabel)
        {
            var label = ScrollFixture.Box("text", root, Vector2.Zero, new Vector2(80, 50), image: false);
            label.AddComponent<Text>();
        }
        // Laid over the whole switch and fully transparent: it is there to take the taps, not to
        // be seen.
        ScrollFixture.Box("bt", root, Vector2.Zero, new Vector2(160, 70)).GetComponent<Image>()!.Color = Color.Clear;
        var sw = root.AddComponent<ControlSwitch>();
        // Set before the first frame, so this is the stored state that the switch shows when it
        // starts.
        sw.SwitchOn = on;
        if (frames > 0) _ui.Frames(frames);
        return sw;
    }

    private static Vector2 Anchored(ControlSwitch sw, string child) => RectTransform.Of(sw.Node.Find(child)!).AnchoredPosition;
    private static Text Label(ControlSwitch sw) => sw.Node.Find("text")!.GetComponent<Text>()!;

    /// <summary>
    /// The font size depends on the language too: 36 for EN and FR, 32 for DE and KR.
    /// </summary>
    [Theory]
    [InlineData(GameLauguage.EN, true, "On", 36)]
    [InlineData(GameLauguage.EN, false, "Off", 36)]
    [InlineData(GameLauguage.DE, true, "An", 32)]
    [InlineData(GameLauguage.KR, false, "끄기", 32)]
    [InlineData(GameLauguage.FR, true, "Oui", 36)]
    public void When_it_starts_it_shows_its_stored_state_in_the_current_language(GameLauguage language, bool on, string text, float fontSize)
    {
        GameSandboxLanguage(language);
        var sw = Build(on);
        Assert.True(sw.IfInit);
        Assert.Equal(on, sw.Node.Find("onbg")!.ActiveSelf);
        Assert.Equal(!on, sw.Node.Find("offbg")!.ActiveSelf);
        // Compared with the switch's own end positions, so the test holds for whatever places it
        // works out from the layout.
        Assert.Equal(on ? sw._onPos : sw._offPos, Anchored(sw, "switch"));
        Assert.Equal(on ? sw._onTextPos : sw._offTextPos, Anchored(sw, "text"));
        Assert.Equal(text, Label(sw).Value);
        Assert.Equal(fontSize, Label(sw).FontSize);
    }

    [Fact]
    public void A_state_set_before_it_starts_shows_at_once_and_stays_once_it_starts()
    {
        GameSandboxLanguage(GameLauguage.EN);
        // No frame has run, so the switch holds the stored state "on" but has not started.
        var sw = Build(on: true, frames: 0);
        sw.SetState(false);
        void ShowsOff()
        {
            Assert.False(sw.SwitchOn);
            Assert.False(sw.Node.Find("onbg")!.ActiveSelf);
            Assert.True(sw.Node.Find("offbg")!.ActiveSelf);
            Assert.Equal(sw._offPos, Anchored(sw, "switch"));
            Assert.Equal("Off", Label(sw).Value);
        }
        ShowsOff();
        // The first frame starts the switch. It must not go back to the "on" that Build stored.
        _ui.Frames(1);
        Assert.True(sw.IfInit);
        ShowsOff();
    }

    /// <summary>
    /// Sets the language in the model and loads its texts into the manager. The tests call it
    /// before Build, so that both are in place when the switch starts.
    /// </summary>
    private static void GameSandboxLanguage(GameLauguage language)
    {
        GameStateSandbox.Model.CurLanguage = language;
        LauguageMgr.GetInstance().LoadLauguageCache((int)language);
    }

    [Fact]
    public void A_tap_flips_the_switch_glides_it_over_and_ignores_taps_until_the_glide_ends()
    {
        GameSandboxLanguage(GameLauguage.EN);
        var sw = Build(on: true);
        var touched = new List<bool>();
        sw.TouchEvent = touched.Add;

        _ui.Host.Tap("bt");
        // The handler receives the new state, not the one before the tap.
        Assert.Equal(new[] { false }, touched);
        Assert.False(sw.SwitchOn);
        // State, label and background change at once; only the knob and the label's position take
        // time.
        Assert.Equal("Off", Label(sw).Value);
        Assert.True(sw.Node.Find("offbg")!.ActiveSelf);
        Assert.False(sw._canClick);
        float knobX = Anchored(sw, "switch").X;
        // The off position has the smaller X, so it is the lower bound. The range includes both
        // ends, so the check holds however far the glide has come.
        Assert.InRange(knobX, sw._offPos.X, sw._onPos.X);

        _ui.Host.Tap("bt"); // within the 0.3 s glide
        Assert.Equal(new[] { false }, touched);

        // A little longer than the 0.3 s glide, so that it has ended and taps count again.
        _ui.Host.RunSeconds(0.35f);
        Assert.True(sw._canClick);
        Assert.Equal(sw._offPos.X, Anchored(sw, "switch").X, 3);
        Assert.Equal(sw._offTextPos.X, Anchored(sw, "text").X, 3);

        _ui.Host.Tap("bt");
        Assert.Equal(new[] { false, true }, touched);
        Assert.Equal("On", Label(sw).Value);
    }

    [Fact]
    public void Set_state_shows_a_state_at_once_without_telling_the_handler_and_stops_a_glide()
    {
        GameSandboxLanguage(GameLauguage.EN);
        var sw = Build(on: true);
        var touched = new List<bool>();
        sw.TouchEvent = touched.Add;
        _ui.Host.Tap("bt");
        // Called while the knob is still gliding towards off, so the call has to stop that
        // movement as well as show the state.
        sw.SetState(true);
        Assert.True(sw._canClick);
        Assert.Equal(sw._onPos, Anchored(sw, "switch"));
        // Longer than a whole glide: one that was still alive would have brought the knob to the
        // off position by now.
        _ui.Host.RunSeconds(0.4f);
        Assert.Equal(sw._onPos, Anchored(sw, "switch")); // the killed glide does not pull it back
        // The single entry comes from the tap; SetState added none.
        Assert.Equal(new[] { false }, touched);
        Assert.Equal("On", Label(sw).Value);
    }

    [Fact]
    public void A_switch_without_a_label_ignores_set_state()
    {
        GameSandboxLanguage(GameLauguage.EN);
        var sw = Build(on: true, withLabel: false);
        var knob = Anchored(sw, "switch");
        sw.SetState(false);
        // Without a label the call does nothing at all: the stored state stays on too, not just
        // the picture.
        Assert.True(sw.SwitchOn);
        Assert.Equal(knob, Anchored(sw, "switch"));
    }
}
