using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The live-event runtime: the local events table and archives, and one controller per running event.
/// </summary>
public sealed class GameEventsRun : Component
{
    public const string LocalTableFolder = "Activity";
    public const string LocalTableName = "EventsConfig.csv";

    public static GameEventsRun? mInstance;

    /// <summary>Start-up archive loads still running; -1 once the remote update has begun.</summary>
    public int mLoadLocalAbCount;
    public readonly Dictionary<int, IActivity> mEventRunDic = new();
    /// <summary>The home tab, set when it starts; the event entrances are placed in its left column.</summary>
    public GameHomeLayer? mHomeLayer;
    private Action<string>? _localLoaded;

    /// <summary>Brings the stored catalogue up to date from the content host.</summary>
    public ActivityCatalogueUpdater UpdataEvent { get; } = new(
        Path.Combine(GameStorage.Path, LocalTableFolder), "EventsConfig", "EventsConfig.csv", "EventsConfig_Cloud.csv");

    protected override void Awake() => mInstance = this;

    /// <summary>Once the start-up loads are done, starts the catalogue update from the master table.</summary>
    public void StartCheckUpdata(CSVTable cloudConfig) => StartCoroutine(WaitThenUpdate(cloudConfig));

    private IEnumerator WaitThenUpdate(CSVTable cloudConfig)
    {
        while (mLoadLocalAbCount > 0) yield return new WaitForSeconds(0.3f);
        mLoadLocalAbCount = -1;
        UpdataEvent.StartCheckUpdata(cloudConfig);
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    /// <summary>
    /// Loads the events stored on the device: each event whose archive is in the events folder is
    /// registered and its archive opened; missing archives wait for the update. <paramref name="call"/>
    /// runs with an empty name once the stored archives are open (at once when there are none).
    /// </summary>
    public void InitLocalAsset(Action<string> call)
    {
        _localLoaded = call;
        mLoadLocalAbCount = 0;
        string folder = Path.Combine(GameStorage.Path, LocalTableFolder);
        var table = CSVDataManager.GetInstance().Load(LocalTableName, folder, isDecrypt: true);
        if (table == null)
        {
            call("");
            return;
        }
        string baseUrl = table["1"] is { } meta && meta.IsKeyExists("AssetsUrl") ? meta["AssetsUrl"] : "";
        foreach (var row in table)
        {
            if (row.ID == "1") continue;
            Extensions.IntTryParse(row.IsKeyExists("EventId") ? row["EventId"] : "", out int id);
            Extensions.IntTryParse(row.IsKeyExists("Version") ? row["Version"] : "", out int version);
            Extensions.IntTryParse(row.IsKeyExists("ThemeIndex") ? row["ThemeIndex"] : "", out int picture);
            Extensions.IntTryParse(row.IsKeyExists("EventType") ? row["EventType"] : "", out int type);
            string file = row.IsKeyExists("FileName") ? row["FileName"] : "";
            // The file name becomes a path under the events folder: refuse anything that leaves it.
            if (id == 0 || !StoredArchiveOpener.IsPlainFileName(file))
            {
                Log.Warn($"GameEventsRun: events row '{row.ID}' has no usable id or archive name; skipped.");
                continue;
            }
            string path = Path.Combine(folder, file);
            if (File.Exists(path))
            {
                EventsDataManager.RegisterEvent(id, file, picture);
                LoadABAsset(id, file, path, type);
            }
            else
            {
                UpdataEvent.AddDownLoad(file, version, baseUrl + file, path, row, DOWNLOAD_TYPE.localAb);
            }
        }
        call("");
    }

    private void LoadABAsset(int id, string abName, string path, int type)
    {
        if (StoredArchiveOpener.TryOpen(abName, path)) OnABLoadFinish(abName, id, type);
    }

    private void OnABLoadFinish(string name, int id, int type)
    {
        if (mEventRunDic.ContainsKey(id)) return;
        IActivity? controller = type switch
        {
            1 => new LevelEventRun(id),
            2 => new CollectedEventRun(id),
            _ => null,
        };
        if (controller == null)
        {
            Log.Warn($"GameEventsRun: event {id} has unknown type {type}; its archive {name} is released.");
            AssetManager.GetInstance().DisposeSingleAb(name);
            return;
        }
        mEventRunDic[id] = controller;
    }

    /// <summary>The event that grants the picture is told that the picture is here.</summary>
    public void ImageDownLoadComplete(int imageId)
    {
        int eventId = EventsDataManager.ImageIdToEventId(imageId);
        if (eventId < 0 || !mEventRunDic.TryGetValue(eventId, out var controller)) return;
        controller.ImageDownLoadComplete();
        ApplicationFacade.GetInstance()?.SendNotification(ApplicationFacade.CMD_MAIN_POP_CHECK);
    }

    /// <summary>True while some configured live event has not ended.</summary>
    public bool EventIfInRun() =>
        mEventRunDic.Keys.Any(id => EventsDataManager.GetCurEventState(id).curTimeState != EventTimeState.End);

    /// <summary>When a live event awards the picture, that event shows its hint and this answers true.</summary>
    public bool OnUnlockNowClick(int imageId)
    {
        int eventId = EventsDataManager.ImageIdToEventId(imageId);
        if (eventId < 0 || !mEventRunDic.TryGetValue(eventId, out var controller)) return false;
        controller.ShowEventHint();
        return true;
    }

    /// <summary>The events tab was entered: every event counts as looked at.</summary>
    public void EnterEventPage()
    {
        foreach (var e in mEventRunDic.Values) e.EnterEventPage();
    }

    /// <summary>Hides and forgets the "new" badges of the event entrances.</summary>
    public void ClearEventNewTip()
    {
        foreach (var e in mEventRunDic.Values) e.ClearNewTip();
    }

    /// <summary>Every event's home entrance fades its animated icon in or out.</summary>
    public void HomePageEnterSetPage(bool show)
    {
        foreach (var e in mEventRunDic.Values) e.HomePageEnterSetPage(show);
    }

    /// <summary>The running event of that id plays its collection fly-back; nothing for an id it does not hold.</summary>
    public void ReturnHomeAnima(int eventId, int count)
    {
        if (mEventRunDic.TryGetValue(eventId, out var e)) e.ReturnHomeAnima(count);
    }
}
