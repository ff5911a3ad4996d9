/*
 * Puts the event level host, EventGameLayer, on a bare node tree and records what it does.
 * EventHostRig fills the event registry and the level table, then gives the layer a ViewMaker that
 * builds RecordingViews and a FormOpener that notes names. A test drives the layer with Send or by
 * direct calls, then reads the view's calls, the opened names and the counted notifications. The
 * state behind the layer is global, so one rig has to be disposed before the next is made.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.EventGames;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Events;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>A view that only notes what the host asks of it.</summary>
public sealed class RecordingView : EventGamePlayBaseView
{
    public readonly List<string> Calls = new();
    public readonly List<LevelConfigInfo> Levels = new();

    public override void InitGame() => Calls.Add("InitGame");
    public override void QuitGame() => Calls.Add("QuitGame");
    public override void Skipped() => Calls.Add("Skipped");
    public override void MainToGame() => Calls.Add("MainToGame");
    public override void ClearLevelInfo() => Calls.Add("ClearLevelInfo");
    public override void SkipLevel() => Calls.Add("SkipLevel");
    public override void NextLevel() => Calls.Add("NextLevel");
    public override void FailSkip() => Calls.Add("FailSkip");

    /// <summary>
    /// Runs the base method as well, unlike the other overrides, which only note their name. Levels
    /// gets one entry per load, so its last element is the row the host chose last.
    /// </summary>
    public override void LoadLevelInfo(LevelConfigInfo info)
    {
        base.LoadLevelInfo(info);
        Calls.Add("LoadLevelInfo");
        Levels.Add(info);
    }
}

/// <summary>
/// The event level host on a headless scene, for event 7 of the registry with the level table given, its views
/// made as <see cref="RecordingView"/>s, the forms it opens noted (none opens) and its notifications recorded.
/// </summary>
internal sealed class EventHostRig : IDisposable
{
    public const int EventId = 7;
    /// <summary>
    /// A test's rows are appended straight after this text, so each needs nine comma-separated
    /// fields in this order, with empty ones kept.
    /// </summary>
    public const string Header = "ID,Level,Gameplay,GameplayRange,Model,ModelRange,Shape,Target,Limit\n-,-,-,-,-,-,-,-,-\n";

    public readonly GameStateSandbox Sandbox;
    public readonly HeadlessBackend Backend = new();
    public readonly GameHost Host;
    public readonly EventGameLayer Layer;
    public readonly RecordingMediator Watch;
    public readonly List<string> Opened = new();
    public readonly List<RecordingView> Views = new();

    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN, ApplicationFacade.CMD_EVENTGAME_SUC_SHOWOVER, ApplicationFacade.CMD_EVENTGAME_SKIPLEVEL,
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL, ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP,
    };

    public EventHostRig(string rows, int levelCount = 20)
    {
        // The host names itself to the form manager, which has no archives here.
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        GameRoot.Renew();
        Sandbox = new GameStateSandbox();
        Host = new GameHost(Backend);
        EventFixture.Put(EventFixture.Row(EventId, levels: levelCount));
        var game = EventGameDataModel.GetInstance();
        game.CurconfigID = EventId;
        game.EventLevelConfig = CSVTable.CreateTable("EventsLevelConfig", Header + rows);
        var root = new Node(EventGameLayer.LayerName);
        new Node("EventRoot").SetParent(root);
        Layer = root.AddComponent<EventGameLayer>();
        // Names the node after the mode, which lets a test tell which mode a view was made for,
        // and adds each view to Views in the order of creation.
        Layer.ViewMaker = (mode, parent) =>
        {
            var n = new Node(mode.ToString());
            n.SetParent(parent);
            Views.Add(n.AddComponent<RecordingView>());
            return n;
        };
        Layer.FormOpener = name => { Opened.Add(name); return null; };
        Watch = new RecordingMediator("EventHostWatch", null, Watched);
        GameStateSandbox.Facade.RegisterMediator(Watch);
    }

    public static EventGameDataModel Game => EventGameDataModel.GetInstance();
    /// <summary>
    /// The view made last; throws while the host has not made one yet.
    /// </summary>
    public RecordingView View => Views[^1];
    public int Count(string name) => Watch.Received.Count(n => n.Name == name);
    public void Send(string name, object? body = null) => GameStateSandbox.Facade.SendNotification(name, body);

    /// <summary>
    /// The recorder goes first so that teardown is not recorded, and the layer is destroyed before
    /// the registry, the host and the sandbox it relies on.
    /// </summary>
    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("EventHostWatch");
        if (!Layer.IsDestroyed) Layer.Node.DestroyImmediate();
        EventFixture.Reset();
        Host.Dispose();
        Sandbox.Dispose();
        GameRoot.Renew();
    }
}
