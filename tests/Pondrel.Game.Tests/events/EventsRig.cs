using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Events;

/// <summary>
/// The event runtime in a fresh scene with a scratch player state, a real content host serving the events
/// table under "cat/" and archives under "ev/", a network clock inside the events' days, and a record of the
/// notifications the runtime sends and of the errors logged.
/// </summary>
internal sealed class EventsRig : IDisposable
{
    public const string RemoteTable = "cat/EventsConfig.csv";
    public const string RemoteFolder = "/ev";
    private readonly GameStateSandbox _state;
    private readonly RecordingMediator _notes;

    public EventsRig()
    {
        Downloads = new DownloadRig();
        _state = new GameStateSandbox();
        Clock = new NetClock(new DateTime(2024, 3, 4, 12, 0, 0, DateTimeKind.Utc));
        _notes = new RecordingMediator("EventsRigNotes", null, ApplicationFacade.CMD_ACTIVITY_LAYER_SUC,
            ApplicationFacade.CMD_MAIN_SHOW_EVENT_TIP, ApplicationFacade.CMD_MAIN_POP_CHECK);
        GameStateSandbox.Facade.RegisterMediator(_notes);
        // The music restart after an update would look for the sound archives, which this rig does not load.
        _ = GameStateSandbox.Model; // its first-run defaults switch the music on
        UserFileData.GetInstance().SetBoolForKey(GameDef.MUSIC_STATE, false);
        Folder = Directory.CreateDirectory(Path.Combine(_state.Dir, GameEventsRun.LocalTableFolder)).FullName;
        Run = NewRuntime();
    }

    public DownloadRig Downloads { get; }
    public NetClock Clock { get; }
    public string Folder { get; }
    public GameEventsRun Run { get; private set; }
    public int Reported { get; private set; }
    public List<INotification> Notes => _notes.Received;

    private static GameEventsRun NewRuntime() => new Node("GameEventsRun").AddComponent<GameEventsRun>();

    /// <summary>The runtime of the next start: a new one on the same files.</summary>
    public void Restart()
    {
        EventFixture.Reset();
        Run.Node.Destroy();
        Downloads.Frame();
        Run = NewRuntime();
        Reported = 0;
    }

    public void StoreTable(int version, params CONFIGITEM[] rows) =>
        File.WriteAllBytes(Path.Combine(Folder, GameEventsRun.LocalTableName), EventFixture.Scramble(EventFixture.Table(version, RemoteFolder, rows)));

    public void StoreArchive(CONFIGITEM row, string rewards = "1,5,50,0,0,0,0,,0,0,0,0\n") =>
        File.WriteAllBytes(Path.Combine(Folder, row.FileName), EventFixture.Archive(row.FileName, rewards, row.EN));

    public void PublishTable(int version, string assetsUrl, params CONFIGITEM[] rows) =>
        Downloads.PublishScrambled(RemoteTable, EventFixture.Table(version, assetsUrl, rows));

    public void PublishArchive(CONFIGITEM row, string rewards = "1,5,50,0,0,0,0,,0,0,0,0\n") =>
        Downloads.Publish($"ev/{row.FileName}_{row.Version}", EventFixture.Archive(row.FileName, rewards, row.EN));

    /// <summary>The stored table read back, as the runtime reads it.</summary>
    public string StoredTableText()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder, GameEventsRun.LocalTableName));
        XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The start-up load, stepped until the loading screen's callback came.</summary>
    public void Start()
    {
        Run.InitLocalAsset(_ => Reported++);
        Downloads.PumpUntil(() => Reported > 0, "the start-up callback");
    }

    /// <summary>Runs the update from a master table naming the published table, until <paramref name="done"/> holds.</summary>
    public void Update(Func<bool> done, string what)
    {
        Run.StartCheckUpdata(Content.UpdaterRig.Master((GameEventsRun.MasterRowName, 1, "/" + RemoteTable)));
        Downloads.PumpUntil(done, what);
        Downloads.Settle(100);
    }

    /// <summary>The paths the content host was asked for, in order.</summary>
    public List<string> Fetched() =>
        Downloads.Server.Served.Where(r => r.Method == "GET").Select(r => r.Path).Distinct().ToList();

    /// <summary>"wux_event_ready" as the native SDK received it: the event names, in order.</summary>
    public List<string> ReadyEvents() =>
        Clock.Native.Calls.Where(c => c.Code == "TGE" && (string)c.Args[0] == "wux_event_ready")
            .Select(c => System.Text.Json.JsonDocument.Parse((string)c.Args[1]).RootElement.GetProperty("event_name_1").GetString()!).ToList();

    public IEnumerable<object?> Bodies(string name) => Notes.Where(n => n.Name == name).Select(n => n.Body);

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(_notes.MediatorName);
        foreach (var name in AssetManager.GetInstance().SingleLoaders.Keys.ToArray()) AssetManager.GetInstance().DisposeSingleAb(name);
        EventFixture.Reset();
        Clock.Dispose();
        _state.Dispose();
        Downloads.Dispose();
    }
}
