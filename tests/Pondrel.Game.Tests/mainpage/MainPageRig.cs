using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>
/// The shipped archives with the background canvas placed and the main page opened as loading does, started,
/// and a recorder of what the page and its tabs send.
/// </summary>
public sealed class MainPageRig : IDisposable
{
    public const string RecorderName = "MainPageRigRecorder";

    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_MISSION_ENTER, ApplicationFacade.CMD_CHECK_THEMEANDIMAGE_TIP, ApplicationFacade.CMD_CLEAR_IMAGE_TIP_NEW,
        ApplicationFacade.CMD_MAIN_NODE_ACTIVE, ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, ApplicationFacade.CMD_HOME_PLAY,
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER,
    };

    public FormsRig Forms { get; }
    public RecordingMediator Recorder { get; }
    public GameMainLayer Page { get; }
    public GameBackgroundLayer Background { get; }
    /// <summary>The stand-in play screen; it counts how often it was shown.</summary>
    public TestForm PlayScreen { get; }

    /// <param name="beforeOpen">Runs on the fresh game state before the page opens (archives, tables, stored values).</param>
    public MainPageRig(Action<FormsRig>? beforeOpen = null)
    {
        Forms = new FormsRig();
        beforeOpen?.Invoke(Forms);
        // A stand-in play screen, cached under the real name, so that starting a level deals no board
        // (the tile pool is shared with the board tests, which run beside these).
        var play = Forms.UI.ShowUIForms(GameDef.UILAYER_GAMEPLAYLAYER, "", false,
            TestForm.Template(GameDef.UILAYER_GAMEPLAYLAYER, UIFormType.Normal, UIFormShowMode.Normal, false, UIFormLucenyType.Lucency, false));
        PlayScreen = play!.GetComponent<TestForm>()!;
        Forms.UI.CloseUIForms(GameDef.UILAYER_GAMEPLAYLAYER);
        var facade = GameStateSandbox.Facade;
        Recorder = new RecordingMediator(RecorderName, null, Watched);
        facade.RegisterMediator(Recorder);
        var template = AssetManager.GetInstance().LoadObjectFromArchive<Node>("layer_1", "layer_1", GameBackgroundLayer.CanvasName, false);
        Assert.NotNull(template);
        Background = template!.Instantiate().GetComponent<GameBackgroundLayer>()!;
        Assert.NotNull(Background);
        var page = Forms.UI.ShowUIForms(GameDef.UILAYER_GAMEMAIN, GameDef.UILAYER_PATH_LAYER_1);
        Assert.NotNull(page);
        Page = page!.GetComponent<GameMainLayer>()!;
        Forms.Frames(2);
        Assert.True(Page.Started);
    }

    public UIManager UI => Forms.UI;

    /// <summary>What was sent since the last call, as (name, body) pairs.</summary>
    public List<(string Name, object? Body)> Take()
    {
        var list = Recorder.Received.Select(n => (n.Name, n.Body)).ToList();
        Recorder.Received.Clear();
        return list;
    }

    public void Send(string name, object? body = null, string? type = null) => GameStateSandbox.Facade.SendNotification(name, body, type);

    public Node Find(string name) => SceneHelper.FindTheChildNode(Page.Node, name) ?? throw new InvalidOperationException($"no node '{name}'");

    public void Dispose()
    {
        var facade = GameStateSandbox.Facade;
        foreach (var name in new[] { RecorderName, GameMainLayerMediator.NAME, GameHomeLayerMediator.NAME, GameBackgroundLayerMediator.NAME, GameMissionLayerMediator.NAME, GameEventsLayerMediator.NAME })
            facade.RemoveMediator(name);
        Forms.Dispose();
    }
}
