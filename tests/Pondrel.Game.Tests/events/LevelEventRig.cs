using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;
using Pondrel.Game.Tests.MainPage;

namespace Pondrel.Game.Tests.Events;

/// <summary>
/// The main page with its events tab and home tab as loading leaves them, an event runtime that the tabs
/// registered with, the hosted level event's archive open under "event_7" (its cards, pictures, tables and
/// texts), a network clock the test sets and a network that is on unless the test says otherwise.
/// </summary>
internal sealed class LevelEventRig : IDisposable
{
    public const string Archive = "event_7";
    public static readonly string HostedArchive =
        Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "HostedContent", "pondrel", "activity", "event_7_1");

    private const string NotesName = "LevelEventRigNotes";
    private NetClock? _clock;

    public LevelEventRig(DateTime now, bool online = true)
    {
        Online = online;
        Main = new MainPageRig(_ =>
        {
            _clock = new NetClock(now);
            _clock.Native.Answer("iNCn", _ => Online ? 1 : 0);
            Run = new Node(nameof(GameEventsRun)).AddComponent<GameEventsRun>();
            LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        });
        Main.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        Notes = new RecordingMediator(NotesName, null, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, ApplicationFacade.CMD_MAIN_POP_CHECK,
            ApplicationFacade.CMD_ACTIVITY_LAYER_SUC, ApplicationFacade.CMD_REFRESH_LEFT_CONTENT, ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME);
        GameStateSandbox.Facade.RegisterMediator(Notes);
        AssetManager.GetInstance().SingleABLoaderSync(Archive, HostedArchive, null, null);
        Assert.True(AssetManager.GetInstance().SingleLoaders[Archive].IfAssetLoadComlete());
    }

    public MainPageRig Main { get; }
    public FormsRig Forms => Main.Forms;
    public NetClock Clock => _clock!;
    public GameEventsRun Run { get; private set; } = null!;
    public RecordingMediator Notes { get; }
    public bool Online { get; set; } = true;
    /// <summary>The tabs as they registered with the runtime when they started (the events tab is hidden after loading).</summary>
    public GameEventsLayer Tab => Run.mEventsLayer!;
    public GameHomeLayer Home => (GameHomeLayer)Run.mHomeLayer!;

    /// <summary>A level event of the hosted archive in the registry, with its tables and texts, and its controller built at <paramref name="index"/>.</summary>
    public LevelEventRun Add(CONFIGITEM row, int index = 0)
    {
        var events = EventsDataManager.GetInstance();
        var data = EventFixture.Put(row with { FileName = Archive });
        data.RefreshUnlockState();
        data.RefreshCurLookState();
        data.RefreshCompleteState();
        events.ParseAbConfig(Archive, row.Id);
        var controller = new LevelEventRun(row.Id);
        Run.mIActivityDic[row.Id] = controller;
        controller.Init(Tab.mEventTrance, Home.GetLeftConent(), index);
        return controller;
    }

    /// <summary>The notifications of <paramref name="name"/> since the last <see cref="Clear"/>: (body, type).</summary>
    public List<(object? Body, string? Type)> Sent(string name) => Notes.Received.Where(n => n.Name == name).Select(n => (n.Body, n.Type)).ToList();

    public void Clear() => Notes.Received.Clear();

    public static Node Part(Node root, string name) => SceneHelper.FindTheChildNode(root, name) ?? throw new InvalidOperationException($"no '{name}' under {root.Name}");

    public static string TextOf(Node root, string name) => Part(root, name).GetComponent<Text>()!.Value;

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(NotesName);
        AssetManager.GetInstance().DisposeSingleAb(Archive);
        EventFixture.Reset();
        _clock?.Dispose();
        Main.Dispose();
    }
}
