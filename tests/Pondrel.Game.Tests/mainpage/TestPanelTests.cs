/*
 * Checks the developer switches held by GameTest and the home page test panel that one of them
 * reveals. A switch reads on only if it is set, the developer switch is on and the build is a
 * debug build, so tests skip themselves where the build cannot give the case they need. GameTest
 * keeps its state in statics and a shared instance, so each test saves the developer switch,
 * changes it and puts it back.
 */
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.MainPage;

[Collection("GameState")]
public sealed class TestPanelTests
{
    /// <summary>
    /// Setting a switch or enabling the developer switch is not enough alone; of the three cases
    /// only the one with both reads on.
    /// </summary>
    [SkippableTheory]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void The_switches_read_on_only_in_a_debug_build_with_the_developer_switch(bool set, bool developer, bool expected)
    {
        Skip.IfNot(Application.IsDebugBuild, "a release build reads every switch off; the other cases need a debug build");
        bool old = GameTest.DeveloperSwitch;
        try
        {
            GameTest.DeveloperSwitch = developer;
            var test = GameTest.Ins;
            test.HomePageTest = test.mOpenEvent = test.MainStageSkipTest = test.mDownLoadConfigTest = test.videoGroup = set;
            Assert.Equal(expected, test.HomePageTest);
            Assert.Equal(expected, test.mOpenEvent);
            Assert.Equal(expected, test.MainStageSkipTest);
            Assert.Equal(expected, test.mDownLoadConfigTest);
            Assert.Equal(expected, test.videoGroup);
            // The instance is shared, so the switches are cleared before the developer switch gets
            // its old value back.
            test.HomePageTest = test.mOpenEvent = test.MainStageSkipTest = test.mDownLoadConfigTest = test.videoGroup = false;
        }
        finally { GameTest.DeveloperSwitch = old; }
    }

    [SkippableFact]
    public void A_release_build_reads_every_switch_off_whatever_is_set()
    {
        Skip.If(Application.IsDebugBuild, "only a release build fixes the switches off");
        bool old = GameTest.DeveloperSwitch;
        GameTest.DeveloperSwitch = true;
        var test = GameTest.Ins;
        test.HomePageTest = test.mOpenEvent = test.MainStageSkipTest = test.mDownLoadConfigTest = test.videoGroup = true;
        // The values are joined with "or", so a single switch that still reads on fails the test.
        Assert.False(test.HomePageTest || test.mOpenEvent || test.MainStageSkipTest || test.mDownLoadConfigTest || test.videoGroup);
        GameTest.DeveloperSwitch = old;
    }
}

[Collection("GameState")]
public sealed class HomeTestPanelTests
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_shows_only_with_the_home_test_switch_and_its_coin_button_sends_the_field(bool on)
    {
        // Only the case with the panel needs a debug build; the case without it runs in either
        // build.
        if (on) Skip.IfNot(Application.IsDebugBuild, "the test panel exists only in a debug build");
        bool old = GameTest.DeveloperSwitch;
        GameTest.DeveloperSwitch = true;
        try
        {
            // The switch is set in the rig's callback, before the load notification below brings
            // up the home page whose panel is checked.
            using var rig = new MainPageRig(_ => GameTest.Ins.HomePageTest = on);
            rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
            rig.Forms.Seconds(1.2f);
            var panel = rig.Find("GameHomeLayer").Find("Test")!;
            Assert.Equal(on, panel.ActiveSelf);
            if (!on) return;

            var watch = new RecordingMediator("TestPanelWatch", null, new[]
            {
                ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, ApplicationFacade.CMD_COIN_REFRESH,
            });
            GameStateSandbox.Facade.RegisterMediator(watch);
            var view = SceneHelper.FindTheChildNode(panel, "TestView")!;
            Assert.False(view.ActiveSelf);
            // The panel and the button inside it are both named "Test"; this tap is on the inner
            // one, which opens the view.
            rig.Forms.Host.Tap(panel.Find("Test")!);
            rig.Forms.Frames(1);
            Assert.True(view.ActiveSelf);

            SceneHelper.FindTheChildNode(view, "CoinInputField")!.GetComponent<InputField>()!.Value = "250";
            rig.Forms.Host.Tap(SceneHelper.FindTheChildNode(view, "CoinButton")!);
            rig.Forms.Frames(1);
            // The order matters too: the amount typed goes out first, then the hit chance change
            // with 2, then a refresh without a body.
            Assert.Equal(new[] { "CMD_COIN_CHANGE 250", "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 2", "CMD_COIN_REFRESH" },
                watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body));

            // A field that is not a whole number leaves the action undone.
            watch.Received.Clear();
            SceneHelper.FindTheChildNode(view, "CoinInputField")!.GetComponent<InputField>()!.Value = "lots";
            rig.Forms.Host.Tap(SceneHelper.FindTheChildNode(view, "CoinButton")!);
            rig.Forms.Frames(1);
            Assert.Empty(watch.Received);
            GameStateSandbox.Facade.RemoveMediator("TestPanelWatch");
        }
        finally
        {
            GameTest.Ins.HomePageTest = false;
            GameTest.DeveloperSwitch = old;
        }
    }
}
