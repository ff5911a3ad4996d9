/*
 * Checks the home tab: starting a level, the remote update check, the refresh of its texts and
 * buttons, and the ways to the shop and the settings. The constructor brings the main page to its
 * state after loading; a test then taps nodes or sends commands, steps the clock and reads the
 * model, the forms and the recorded commands. Take hands over the commands recorded so far and
 * starts afresh, so it is called just before the step under test. Waits of 1.2 seconds let the
 * entrance end before a tap.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>
/// The model, the tab's Instance and the analytics probe are static, so these tests must not run
/// beside others that use them.
/// </summary>
[Collection("GameState")]
public sealed class GameHomeLayerTests : IDisposable
{
    private readonly MainPageRig _rig = new();

    // As after loading: only the home tab is up, so taps reach it and not a panel over it.
    public GameHomeLayerTests() => _rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);

    public void Dispose() => _rig.Dispose();

    private static GameGlobalDataModel Model => GameStateSandbox.Model;

    /// <summary>
    /// The count stays at 1 until a level start shows the play screen again.
    /// </summary>
    private static bool AskedForPlayScreen(MainPageRig rig) => rig.PlayScreen.Displays == 2; // once by the rig itself

    [Fact]
    public void The_play_button_runs_the_curtain_and_opens_the_level_at_full_cover()
    {
        _rig.Forms.Seconds(1.2f); // the play button's entrance
        Assert.True(Model.firstPlay);
        // Drops the commands sent while loading, so the next Take holds only what the tap caused.
        _rig.Take();
        _rig.Forms.Host.Tap(_rig.Find("PlayBt"));
        _rig.Forms.Frames(1);

        Assert.False(Model.IfInMainLayer);
        Assert.NotNull(_rig.UI.GetCachedForm(GameDef.UILAYER_GAMECHANGE));
        Assert.False(Model.firstPlay); // the first start of the run is reported once
        // One frame after the tap the curtain is up, but the start command must wait until the
        // screen is fully covered.
        Assert.DoesNotContain(_rig.Take(), s => s.Name == ApplicationFacade.CMD_HOME_PLAY);
        Assert.False(AskedForPlayScreen(_rig));

        _rig.Forms.Seconds(0.7f);
        // The start command carries 0 when it comes by the play button; the direct start from
        // loading sends 1.
        Assert.Contains((ApplicationFacade.CMD_HOME_PLAY, (object?)0), _rig.Take());
        Assert.True(AskedForPlayScreen(_rig));
        Assert.Equal(1, Model.CurGameIndex);
        Assert.False(_rig.Page.Node.ActiveSelf);
        Assert.False(_rig.Background.Node.ActiveSelf);

        _rig.Forms.Seconds(0.7f);
        Assert.Null(_rig.UI.GetCachedForm(GameDef.UILAYER_GAMECHANGE));

        // Later presses in the same run do not report the first start again.
        var reports = new List<int>();
        // Collects the ids reported to the "YAM" table. The probe is static, so the finally block
        // clears it for later tests.
        MySdkTool.AnalyticsProbe = (table, id, _) => { if (table == "YAM") reports.Add(id); };
        try
        {
            GameHomeLayer.Instance!.PlayFunc(null);
            Assert.Empty(reports);
        }
        finally { MySdkTool.AnalyticsProbe = null; }
    }

    [Fact]
    public void A_player_who_never_won_starts_the_level_at_once_without_the_curtain()
    {
        _rig.Take();
        _rig.Send(ApplicationFacade.CMD_LOADING_TO_GAMEPLAY);
        // The whole list is compared: the start command is the only one recorded, and it has gone
        // out before any frame is run.
        Assert.Equal(new (string, object?)[] { (ApplicationFacade.CMD_HOME_PLAY, 1) }, _rig.Take());
        Assert.Null(_rig.UI.GetCachedForm(GameDef.UILAYER_GAMECHANGE));
        Assert.True(AskedForPlayScreen(_rig));
        Assert.Equal(1, Model.CurGameIndex);
        // Unlike the play button, this road leaves the first-start flag set.
        Assert.True(Model.firstPlay);
    }

    /// <summary>
    /// Text that is empty or no number asks for nothing. The installed version is answered as 1, so
    /// a remote "1" is not newer and only "2" brings the prompt.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("abc", false)]
    [InlineData("1", false)] // the stand-in's version code
    [InlineData("2", true)]
    public void The_remote_version_asks_for_the_update_prompt_only_when_newer(string remote, bool prompt)
    {
        // Only the force update key gets the remote value; other keys get an empty text, so that
        // they cannot trigger the prompt by accident.
        var sdk = new RecordingNativePlatform()
            .Answer("getFiCS", a => (string)a[0] == GameHomeLayer.ForceUpdateKey ? remote : "")
            .Answer("QVgVe", 1);
        using var scope = QVSDK.UseScopedPlatform(sdk);
        _rig.Take();
        Assert.Equal(prompt, GameHomeLayer.InitFirebaseForceUpdate());
        var asked = _rig.Take().Where(s => s.Name == ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER).ToList();
        // The return value and the command must agree: one check trigger with the update prompt's
        // id when newer, none otherwise.
        Assert.Equal(prompt ? 1 : 0, asked.Count);
        if (prompt) Assert.Equal(GameMainPopIds.UpdatePrompt, asked[0].Body);
    }

    [Fact]
    public void A_home_tab_left_in_a_replaced_scene_is_not_the_home_tab()
    {
        // A new scene drops the old one's objects without destroying them; openers waiting for the home tab must
        // not take the old one and show a form before the new scene has read its archives.
        Assert.NotNull(GameHomeLayer.Instance);
        Scene.Reset();
        Assert.Null(GameHomeLayer.Instance);
    }

    [Fact]
    public void Coins_level_language_and_sign_in_refresh_the_tab()
    {
        Assert.Same(GameHomeLayer.Instance, SceneHelper.FindTheChildNode(_rig.Page.Node, "GameHomeLayer")!.GetComponent<GameHomeLayer>());
        // Slot 2 of the loaded flags must be set once the home tab is up.
        Assert.True(Model.GameMainPageLoadSuc[2]);
        _rig.Send(ApplicationFacade.CMD_COIN_CHANGE, 55);
        _rig.Send(ApplicationFacade.CMD_COIN_REFRESH);
        // Compared with the model's own total and not with 55, so the test does not depend on how
        // many coins the player began with.
        Assert.Equal(Model.MyCoins.ToString(), _rig.Find("CoinNum").GetComponent<Text>()!.Value);

        Model.CurLanguage = GameLauguage.DE;
        _rig.Send(ApplicationFacade.CMD_REFRESH_LANGUAGE);
        // Font sizes follow the language on refresh: German shrinks the sign to 45 and the shop
        // label to 30, and Korean brings the sign back up to 60.
        Assert.Equal(45, _rig.Find("Sign").GetComponent<Text>()!.FontSize);
        Assert.Equal(30, _rig.Find("ShopText").GetComponent<Text>()!.FontSize);
        Model.CurLanguage = GameLauguage.KR;
        _rig.Send(ApplicationFacade.CMD_REFRESH_LANGUAGE);
        Assert.Equal(60, _rig.Find("Sign").GetComponent<Text>()!.FontSize);
        // Only the ending is checked, a space and the level number, because the words before it
        // depend on the language.
        Assert.EndsWith(" " + Model.CurLevel, _rig.Find("PlayStr").GetComponent<Text>()!.Value);

        var cloud = _rig.Find("CloudDataBt");
        Assert.True(cloud.ActiveSelf); // nobody signed in
        // The cloud button is offered only to a player who is not signed in, so the two sign-in
        // commands must switch it off and on again.
        _rig.Send(ApplicationFacade.CMD_CLOUD_SIGN_IN_SUC);
        Assert.False(cloud.ActiveSelf);
        _rig.Send(ApplicationFacade.CMD_CLOUD_SIGN_OUT);
        Assert.True(cloud.ActiveSelf);
    }

    [Fact]
    public void The_coin_counter_leads_to_the_shop_and_settings_blur_the_background_while_fading_the_page()
    {
        // Some forms have no archives in this rig, so those known error lines are expected.
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        _rig.Forms.Seconds(1.2f);
        _rig.Forms.Host.Tap(_rig.Find("CoinClick"));
        _rig.Forms.Frames(1);
        Assert.Equal(GameMainLayer.ShopTab, _rig.Page.CurIndex);

        _rig.Page.LayerChange(GameMainLayer.HomeTab);
        _rig.Forms.Seconds(0.5f);
        // A stand-in settings page, cached under the real name.
        var settings = _rig.Forms.Show(GameDef.UILAYER_GAMESET, UIFormType.PopUp, UIFormShowMode.ReverseChange, canBack: true);
        // Shown once and closed again, the form stays in the cache, so the tap on the settings
        // button finds it there and needs no archive.
        _rig.UI.CloseUIForms(GameDef.UILAYER_GAMESET);
        _rig.Take();
        _rig.Forms.Host.Tap(_rig.Find("SetBt"));
        _rig.Forms.Frames(1);
        Assert.True(settings.Visible);
        // The blur is asked for with a 0.4 second mask fade, in the "flag#seconds" form the
        // background reads.
        Assert.Contains((ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, (object?)"true#0.4"), _rig.Take());
        _rig.Forms.Seconds(0.3f);
        Assert.False(_rig.Page.Node.ActiveSelf); // faded out and hidden for the settings
        // The page does not come back by itself here; this command, with true, shows it again.
        _rig.Send(ApplicationFacade.CMD_ACTIVE_MAIN, true);
        Assert.True(_rig.Page.Node.ActiveSelf);
    }

    [Fact]
    public void Settings_that_cannot_open_leave_the_home_tab_in_the_players_hands()
    {
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        _rig.Forms.Seconds(1.2f);
        // A form list without the settings page.
        _rig.UI.RegisterFormPath(GameDef.UILAYER_GAMESET, "");
        // The form must not be in the cache either, or the tap could still open it and the failure
        // would not be tested.
        Assert.Null(_rig.UI.GetCachedForm(GameDef.UILAYER_GAMESET));
        _rig.Take();
        _rig.Forms.Host.Tap(_rig.Find("SetBt"));
        // Long enough for the page fade to have finished, had it been started by mistake.
        _rig.Forms.Seconds(0.6f);

        Assert.Contains(_rig.Forms.Errors, e => e.Contains(GameDef.UILAYER_GAMESET));
        Assert.True(_rig.Page.Node.ActiveInHierarchy);
        // A failed opening must leave nothing behind: no blur, no active mask panel that would
        // catch taps, and no blur command sent.
        Assert.False(_rig.Background.BlurShown);
        Assert.False(UIMaskMgr.GetInstance().MaskPanel?.ActiveSelf ?? false);
        Assert.DoesNotContain(_rig.Take(), s => s.Name == ApplicationFacade.CMD_SET_GRABPASSBLURMODEL);
        // The page still answers: the play button starts the level.
        _rig.Forms.Host.Tap(_rig.Find("PlayBt"));
        _rig.Forms.Frames(1);
        Assert.NotNull(_rig.UI.GetCachedForm(GameDef.UILAYER_GAMECHANGE));
    }
}
