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

    /// <summary>Loads the locally stored events; <paramref name="call"/> runs when they are in.</summary>
    public void InitLocalAsset(Action<string> call)
    {
        _localLoaded = call;
        string table = Path.Combine(GameStorage.Path, LocalTableFolder, LocalTableName);
        if (!File.Exists(table)) Log.Info($"GameEventsRun: no local events table at {table}.");
        mLoadLocalAbCount = 0;
        _localLoaded?.Invoke("");
    }

    /// <summary>The event that grants the picture is told that the picture is here.</summary>
    public void ImageDownLoadComplete(int imageId)
    {
        int eventId = EventsDataManager.ImageIdToEventId(imageId);
        if (eventId == 0 || !mEventRunDic.TryGetValue(eventId, out var controller)) return;
        controller.ImageDownLoadComplete();
        ApplicationFacade.GetInstance()?.SendNotification(ApplicationFacade.CMD_MAIN_POP_CHECK);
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
