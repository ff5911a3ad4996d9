/*
 * Opens single forms in a test rig and checks what they do or announce as time passes. Show
 * registers a form under its type name and hands the UI manager a bare template, so a form runs
 * without its shipped layout. A recording mediator collects the notifications, and Heard turns
 * them into short strings to compare.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.App;

/// <summary>The small forms other screens open: what they announce when they start and close.</summary>
[Collection("GameState")]
public class MainScreenFormsTests : IDisposable
{
    private readonly FormsRig _rig = new();
    private readonly RecordingMediator _heard;

    public MainScreenFormsTests()
    {
        _heard = new RecordingMediator("FormsWatcher", null,
            ApplicationFacade.CMD_ACTIVE_GAMEPLAY_BACKGROUND_EFF, ApplicationFacade.CMD_OVERSUCCESS_CONTINUE,
            ApplicationFacade.CMD_GAME_SUCCESS_START_EFF, ApplicationFacade.CMD_GAMEPLAY_SUCCESS,
            ApplicationFacade.CMD_GAMEPLAY_SUCCESS_PIGOVER, ApplicationFacade.CMD_HOME_PLAY);
        GameStateSandbox.Facade.RegisterMediator(_heard);
    }

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("FormsWatcher");
        // The home tab's level start opens the shipped play screen, which deals its board from the tile pool.
        GameStateSandbox.Facade.RemoveMediator(GamePlayLayerMediator.NAME);
        // Mediators stay in the shared facade under their names until removed, so those registered
        // by opened forms must go too, or later tests would meet them.
        GameStateSandbox.Facade.RemoveMediator(GameHomeLayerMediator.NAME);
        _rig.Dispose();
        CellPoolManager.Instance = null;
    }

    private T Show<T>() where T : BaseUIForm, new()
    {
        string name = typeof(T).Name;
        _rig.UI.RegisterFormPath(name, name);
        // The template is built by hand and carries nothing but the form component, so code that
        // looks for layout nodes finds none.
        var template = Node.CreateDetached(name);
        template.AddComponent<T>();
        var node = _rig.UI.ShowUIForms(name, "", false, template);
        Assert.NotNull(node);
        // Gives the form's start code two frames to run before the test uses it.
        _rig.Frames(2);
        return node!.GetComponent<T>()!;
    }

    /// <summary>
    /// A notification with a body reads "NAME=body", one without reads just "NAME".
    /// </summary>
    private string[] Heard() => _heard.Received.Select(n => n.Name + (n.Body == null ? "" : "=" + n.Body)).ToArray();

    [Fact]
    public void The_curtain_runs_its_action_once_while_the_screen_is_covered_then_closes()
    {
        int runs = 0;
        string name = nameof(GameChangeLayer);
        _rig.UI.RegisterFormPath(name, name);
        var template = Node.CreateDetached(name);
        template.AddComponent<GameChangeLayer>();
        var form = _rig.UI.ShowUIForms(name, "", false, template)!.GetComponent<GameChangeLayer>()!;
        // Set after the form is shown but before a frame runs, in time for the curtain to pick it
        // up.
        form.FadeFunc = () => runs++;
        // The checks fall at 0.55, 0.75 and 1.45 seconds: not yet run, run once, and still once
        // with the form destroyed.
        _rig.Seconds(0.55f);
        Assert.Equal(0, runs);
        _rig.Seconds(0.2f);
        Assert.Equal(1, runs);
        _rig.Seconds(0.7f);
        Assert.Equal(1, runs);
        Assert.True(form.IsDestroyed);
    }

    [Fact]
    public void The_home_tab_announces_where_a_level_was_started_from()
    {
        // The bare template lacks the nodes this form looks up, so the complaints are expected.
        TestLog.ExpectErrors("GameHomeLayer: the layout of 'GameHomeLayer' has no node");
        var home = Show<GameHomeLayer>();
        home.StartLevel(GameHomeLayer.FromLoading);
        Assert.Equal(new[] { "CMD_HOME_PLAY=1" }, Heard());
    }
}
