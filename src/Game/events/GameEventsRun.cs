using System.Collections;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// The live-event runtime: reads the stored events table at start-up, opens one archive per event, makes
/// one controller per event, ticks them once a second, brings the table and the archives up to date once
/// per run, retires events that left the table or were replaced, and is the one entry point through which
/// the other screens reach an event. An id without a controller makes an entry point do nothing.
/// </summary>
public sealed partial class GameEventsRun : Component
{
    public const string LocalTableFolder = "Activity";
    public const string LocalTableName = "EventsConfig.csv";
    public const string CloudTableName = "EventsConfig_Cloud.csv";
    public const string MasterRowName = "EventsConfig";
    public const string BaseAddressColumn = "AssetsUrl";
    public const string ClaimImageForm = "EventClaimImageLayer";

#pragma warning disable IDE1006
    private static readonly ServiceSlot<GameEventsRun> InstanceSlot = new();
    private static GameEventsRun? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    static GameEventsRun()
    {
        MasterTableArrival.Answer(MasterTableArrival.Events, () => mInstance is { } run ? run.StartCheckUpdata : null);
        ImagesUpdateTool.EventAssetArrival.Answer(ImagesUpdateTool.EventsAnswer, () => mInstance is { } run ? run.ImageDownLoadComplete : null);
    }
    public string mLocalFileRoot = "";
    public readonly List<Node> mEventNewTipList = new();
    public readonly OrderedDictionary<int, IActivity> mIActivityDic = new();
    public OrderedDictionary<int, CONFIGITEM> mWaitCleanEventDic = new();
    private DelLoadComplete? mLoadLocalAbCompleteCallBack;
    /// <summary>This run's updater; dropped when its downloads are in (one update per run).</summary>
    public UpdataEvent? mUpdataEvent;
    public IEventsHome? mHomeLayer;
    public GameEventsLayer? mEventsLayer;
    public float mCanvasScaseFactor = 1;
    /// <summary>The one-second tick's countdown; off (below −1) until the controllers are initialised.</summary>
    public float mDownTimer = -1.1f;
    public bool mCurEventRunCount;
    /// <summary>Start-up archive loads still running; −1 once the update has begun.</summary>
    public int mLoadLocalAbCount;
#pragma warning restore IDE1006

    /// <summary>The stored table's base address, for fetching again an archive that does not open.</summary>
    private string _storedBaseAddress = "";
    /// <summary>Events whose archive load has not reported yet.</summary>
    private readonly HashSet<int> _awaitingArchive = new();
    private bool _localReported;
    private bool _updateStarted;
    private bool _initEventsWaiting;

    private static EventsDataManager Events => EventsDataManager.GetInstance();

    /// <summary>The scene's runtime, registered when it is created; none once its scene is gone.</summary>
    public static GameEventsRun? mInstance =>
        _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current ? _instance : null;

    public static GameEventsRun? GetInstance() => mInstance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    private string Folder => mLocalFileRoot.Length > 0 ? mLocalFileRoot : Path.Combine(GameStorage.Path, LocalTableFolder);

    // ---------- start-up ----------

    /// <summary>
    /// Registers the stored events and opens the archives on the device; those missing wait for the update.
    /// <paramref name="callBack"/> runs once with "" when every archive asked for has reported (at once when none).
    /// </summary>
    public void InitLocalAsset(DelLoadComplete callBack)
    {
        mLoadLocalAbCompleteCallBack = callBack;
        _localReported = false;
        mUpdataEvent = new UpdataEvent(this);
        mUpdataEvent.SetDownCompleteCall(DownLoadCompleteCallBack);
        mLocalFileRoot = Path.Combine(GameStorage.Path, LocalTableFolder);
        mUpdataEvent.Init(mLocalFileRoot, (CSVTable?)null);
        mCanvasScaseFactor = Scene.Current.FindWithTag(SysDefine.SYS_TAG_CANVAS)?.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;
        var table = HostedActivityTable.LoadStored(LocalTableName, mLocalFileRoot, HostedTableLimits.MaxEventRows, nameof(GameEventsRun));
        if (table == null)
        {
            ReportLocalLoaded();
            return;
        }
        _storedBaseAddress = UpdataEvent.MetaText(table, BaseAddressColumn);
        var items = ParseConfigItem(table);
        foreach (var item in items.Values)
        {
            if (File.Exists(Path.Combine(mLocalFileRoot, item.FileName))) Events.ParseConfig(item);
            else mUpdataEvent.AddStartupDownload(item, _storedBaseAddress);
        }
        items.Clear();
        Events.CheckAllEventIFEnd();
        if (mLoadLocalAbCount == 0) ReportLocalLoaded();
    }

    private void ReportLocalLoaded()
    {
        if (_localReported) return;
        _localReported = true;
        mLoadLocalAbCompleteCallBack?.Invoke("");
    }

    /// <summary>The columns no event runs without; a missing number column reads as 0, a missing title as "".</summary>
    private static readonly string[] RequiredColumns = { "EventId", "StartTime", "EndTime", "FileName", "EventType" };

    /// <summary>
    /// The event rows of a table by id. A row the game cannot run (a missing column, no id above 0, an unknown type,
    /// days that are no dates or no plausible run, an archive name that is not a plain file name of the events
    /// folder or that an earlier row already names) is switched off with one warning naming the field; a repeated id
    /// keeps its first row. The table's rows are released.
    /// </summary>
    public OrderedDictionary<int, CONFIGITEM> ParseConfigItem(CSVTable? config)
    {
        var map = new OrderedDictionary<int, CONFIGITEM>();
        if (config == null) return map;
        var archives = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var row in config)
        {
            if (row.ID == "1") continue;
            if (RowProblem(row) is { } why)
            {
                Log.Warn($"GameEventsRun: event row '{row.ID}' is switched off: {why}");
                continue;
            }
            string Text(string column) => row.IsKeyExists(column) ? row[column] : "";
            int Int(string column) => Extensions.IntParse(Text(column));
            var item = new CONFIGITEM(Int("EventId"), Int("Version"), Int("Unlock"), Int("LevelCount"), Int("StartTime"), Int("EndTime"),
                Int("ThemeIndex"), Int("EventType"), Text("AssetsUrl"), Text("FileName"),
                Extensions.ParseString(Text("EN")), Text("CN"), Extensions.ParseString(Text("JP")), Extensions.ParseString(Text("KO")),
                Extensions.ParseString(Text("DE")), Extensions.ParseString(Text("FR")), Extensions.ParseString(Text("ES")), Extensions.ParseString(Text("PO")));
            if (StoredArchiveOpener.ArchivePathIn(Folder, item.FileName, nameof(GameEventsRun)) == null) continue;
            if (map.ContainsKey(item.Id))
            {
                Log.Warn($"GameEventsRun: events row '{row.ID}' repeats event {item.Id}; the first row counts");
                continue;
            }
            if (!archives.TryAdd(item.FileName, item.Id))
            {
                Log.Warn($"GameEventsRun: event row '{row.ID}' is switched off: FileName '{item.FileName}' is the archive of event {archives[item.FileName]}");
                continue;
            }
            map.Add(item.Id, item);
        }
        config.DeleteAllDataObject();
        return map;
    }

    /// <summary>Why the game cannot run the event of <paramref name="row"/>, naming the field; null when it can.</summary>
    private static string? RowProblem(CSVDataObject row)
    {
        if (HostedActivityTable.MissingColumn(row, RequiredColumns) is { } missing) return $"the table has no column '{missing}'";
        if (HostedActivityTable.IdProblem(row, "EventId") is { } id) return id;
        var type = HostedActivityTable.Whole(row, "EventType");
        if (type is not ((int)EVENT_TYPE.LEVEL or (int)EVENT_TYPE.COLLECTED))
            return $"EventType '{row["EventType"]}' is no known type ({(int)EVENT_TYPE.LEVEL} level, {(int)EVENT_TYPE.COLLECTED} collected)";
        foreach (var column in new[] { "Version", "Unlock", "LevelCount", "ThemeIndex" })
            if (row.IsKeyExists(column) && row[column].Length > 0 && HostedActivityTable.Whole(row, column) == null) return $"{column} '{row[column]}' is no whole number";
        return HostedActivityTable.DaysProblem(row, "StartTime", "EndTime");
    }

    // ---------- archives and controllers ----------

    /// <summary>Opens an event's archive: at once while the update replaces the event, else in the background.</summary>
    public void LoadABAsset(int id, string abName)
    {
        Log.Info($"GameEventsRun: loading the event archive {abName}");
        bool startup = mLoadLocalAbCount != -1;
        if (startup) mLoadLocalAbCount++;
        var path = StoredArchiveOpener.ArchivePathIn(Folder, abName, nameof(GameEventsRun));
        _awaitingArchive.Add(id);
        if (path == null)
        {
            ArchiveFailed(id, abName, startup);
            return;
        }
        var assets = AssetManager.GetInstance();
        if (mWaitCleanEventDic.ContainsKey(id))
        {
            assets.SingleABLoaderSync(abName, path, (name, _) => ArchiveLoaded(name, id, startup), id);
            if (!_awaitingArchive.Contains(id)) return;
            if (assets.SingleLoaders.TryGetValue(abName, out var held) && held.IfAssetLoadComlete()) ArchiveLoaded(abName, id, startup);
            else ArchiveFailed(id, abName, startup);
            return;
        }
        assets.SingleABLoader(abName, path, (name, _) => ArchiveLoaded(name, id, startup), id);
        StartCoroutine(WatchArchive(id, abName, startup));
    }

    /// <summary>
    /// A load that fails reports nothing, and a name opened by an earlier request reports to that one only:
    /// both are caught here, so every archive asked for reports, loaded or failed.
    /// </summary>
    private IEnumerator WatchArchive(int id, string abName, bool startup)
    {
        yield return null;
        while (_awaitingArchive.Contains(id))
        {
            var loader = AssetManager.GetInstance().SingleLoaders.GetValueOrDefault(abName);
            if (loader != null && loader.IfAssetLoadComlete()) ArchiveLoaded(abName, id, startup);
            else if (loader == null || loader.LoadFailed) ArchiveFailed(id, abName, startup);
            else yield return null;
        }
    }

    private void ArchiveLoaded(string name, int id, bool startup)
    {
        if (!_awaitingArchive.Remove(id)) return;
        if (startup) OnlocalAbLoadFinish(name, id);
        else OnABLoadFinish(name, id);
    }

    public void OnlocalAbLoadFinish(string name, int id)
    {
        if (mLoadLocalAbCount-- == 1) ReportLocalLoaded();
        OnABLoadFinish(name, id);
    }

    public void OnABLoadFinish(string name, int id)
    {
        Events.ParseAbConfig(name, id);
        if (mIActivityDic.ContainsKey(id)) return;
        IActivity? controller = Events.GetCurEventState(id).curEventType switch
        {
            EVENT_TYPE.COLLECTED => new CollectedEventRun(id) { mEventId = id },
            EVENT_TYPE.LEVEL => new LevelEventRun(id),
            _ => null,
        };
        if (controller == null)
        {
            Log.Warn($"GameEventsRun: event {id} is of no known type; its archive {name} is released");
            Events.DeleteEventConfig(id);
            AssetManager.GetInstance().DisposeSingleAb(name);
            return;
        }
        mIActivityDic.Insert(RegistryPlace(id), id, controller);
        CheckAbIfLoadFinish();
    }

    /// <summary>
    /// Archives open in whatever order their reads end; the controllers stand in the registry's (the table's)
    /// order, so the events keep their places on the tabs from one start to the next.
    /// </summary>
    private int RegistryPlace(int id)
    {
        var order = Events.mConfigDataDic;
        int rank = order.IndexOf(id);
        if (rank < 0) return mIActivityDic.Count;
        int place = 0;
        foreach (var other in mIActivityDic.Keys)
        {
            int r = order.IndexOf(other);
            if (r >= 0 && r < rank) place++;
        }
        return place;
    }

    /// <summary>
    /// An archive that does not open: the event is dropped, the file deleted and, before the update, its fetch
    /// queued with the start-up downloads (else the next start fetches it); loading goes on without it.
    /// </summary>
    private void ArchiveFailed(int id, string abName, bool startup)
    {
        if (!_awaitingArchive.Remove(id)) return;
        var data = Events.GetEventsConfigData(id);
        var path = StoredArchiveOpener.ArchivePathIn(Folder, abName, nameof(GameEventsRun));
        Log.Error($"GameEventsRun: the archive {path ?? abName} of event {id} does not open; it is deleted and fetched again");
        AssetManager.GetInstance().DisposeSingleAb(abName);
        if (path != null && File.Exists(path)) CatalogueFiles.Delete(path, nameof(GameEventsRun));
        Events.DeleteEventConfig(id);
        if (data != null && startup && mUpdataEvent != null && !_updateStarted) mUpdataEvent.AddStartupDownload(data.mConfigItem, _storedBaseAddress);
        if (startup && mLoadLocalAbCount-- == 1) ReportLocalLoaded();
        CheckAbIfLoadFinish();
    }

    /// <summary>Once every registered event has its controller, the controllers are initialised (when loading is over).</summary>
    private void CheckAbIfLoadFinish()
    {
        if (mIActivityDic.Count == 0 || mIActivityDic.Count < Events.CurEventConfigCount() || _initEventsWaiting) return;
        _initEventsWaiting = true;
        StartCoroutine(InitEvents());
    }

    private IEnumerator InitEvents()
    {
        while (!GameGlobalDataModel.GetInstance().IfLoadAllSuc) yield return new WaitForSeconds(0.3f);
        _initEventsWaiting = false;
        Log.Info($"GameEventsRun: initialising {mIActivityDic.Count} event controllers");
        var eventRoot = mEventsLayer != null && !mEventsLayer.IsDestroyed ? mEventsLayer.mEventTrance : null;
        var homeRoot = mHomeLayer != null && !mHomeLayer.IsDestroyed ? mHomeLayer.GetLeftConent() : null;
        int index = 0;
        foreach (var controller in mIActivityDic.Values.ToArray()) controller.Init(eventRoot, homeRoot, index++);
        mEventsLayer?.OrderItem();
        if (mHomeLayer != null && !mHomeLayer.IsDestroyed) mHomeLayer.CheckIfShowLeftContentAll();
        mDownTimer = 0.1f;
        int unseen = Events.GetNotLookEventCount();
        if (unseen > 0) ApplicationFacade.Notify(ApplicationFacade.MainShowEventTip, unseen);
    }

    /// <summary>The one-second tick, armed by the controllers' initialisation; the first comes 0.1 s after.</summary>
    protected override void Update()
    {
        if (mDownTimer > -1f && mDownTimer < 0f)
        {
            mDownTimer = 1f;
            foreach (var controller in mIActivityDic.Values.ToArray()) controller.RefreshEventTiem();
            // An open level map counts down with the entrances, and shows the end when it comes under it.
            ApplicationFacade.Notify(ApplicationFacade.RefreshEventsTimer);
        }
        mDownTimer -= Time.deltaTime;
    }

    private IActivity? Controller(int id) => mIActivityDic.GetValueOrDefault(id);

    // ---------- entry points ----------

    public void ClickEventEntrance(int id, bool overBack) => Controller(id)?.ClickEventEntrance(overBack);

    public void LevelClicks(int id, int level)
    {
        AudioHelper.GetInstance().NormalBtClickClip();
        Controller(id)?.LevelClick(level);
    }

    public void ShowEventHint(int eventId, bool ifRunCloseAct, Action? callBack) => Controller(eventId)?.ShowEventHint(ifRunCloseAct, callBack);

    /// <summary>The hint of the event whose prize is the picture; false when no running event has it.</summary>
    public bool OnUnlockNowClick(int imageId)
    {
        var controller = Controller(Events.ImageIdToEventId(imageId));
        if (controller == null) return false;
        controller.ShowEventHint(false, null);
        return true;
    }

    /// <summary>The event whose prize is the picture is told the picture is here, and the pop-up queue looks again.</summary>
    public void ImageDownLoadComplete(int imageId)
    {
        var controller = Controller(Events.ImageIdToEventId(imageId));
        if (controller == null) return;
        controller.ImageDownLoadComplete();
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
    }

    /// <summary>Opens the event's picture pop-up from its archive with the prize picture and the event's type.</summary>
    public void ShowEventClaimImageLayer(int eventId)
    {
        var form = UIManager.GetInstance().ShowUIForms(eventId, ClaimImageForm, null)?.GetComponent<BaseUIForm>();
        if (form is IEventClaimImageForm picture)
            picture.SetUnlock(Events.GetCurEventImageId(eventId), Events.GetCurEventState(eventId).curEventType);
    }

    public void ShowEventRewordLayer(int id, RewardData rewardData) => Controller(id)?.ShowClaimRewardLayer(rewardData);

    public void ShowEventNotUnlockTip(int condition) => mEventsLayer?.ShowEventNotUnlockTip(condition);

    public void ShowEventInHomeNotUnlockTip(int condition) => mHomeLayer?.ShowEventNotUnlockTip(condition);

    /// <summary>
    /// Events that have just passed their unlock level show (the first one, with a callback) or queue their
    /// hint; after a cloud restore the others count their hint's tutorial hand as shown.
    /// </summary>
    public void CheckEventUnlock(Action? callBack, bool inCloudEn)
    {
        foreach (var (id, controller) in mIActivityDic.ToArray())
        {
            var state = Events.GetCurEventState(id);
            if (state.curTimeState != TimeState.End && state.curUnLockState != UNLOCK_STATE.UNLOCK)
            {
                Events.RefreshUnlockState(id);
                if (Events.GetCurEventState(id).curUnLockState != UNLOCK_STATE.UNLOCK) continue;
                Log.Info($"GameEventsRun: event {id} is unlocked");
                if (callBack != null && controller.CheckAutoPopEventHint(true))
                {
                    controller.ShowEventHint(false, callBack);
                    callBack = null;
                }
                else controller.CheckAutoPopEventHint(false);
                controller.EventUnlock();
            }
            else if (inCloudEn)
            {
                Events.GetEventStateInfo(id, state.curEventType == EVENT_TYPE.LEVEL ? "key10_" : "key9_");
                Events.RefreshUnlockState(id);
            }
        }
    }

    /// <summary>Some controller's event has not ended.</summary>
    public bool EventIfInRun()
    {
        mCurEventRunCount = mIActivityDic.Keys.Any(id => Events.GetCurEventState(id).curTimeState != TimeState.End);
        return mCurEventRunCount;
    }

    public int GetEventCount() => mIActivityDic.Count;

    public void RefreshEventProgress(int id)
    {
        Log.Info($"GameEventsRun: refreshing the progress of event {id}");
        Controller(id)?.RefreshEventProgress();
    }

    public void RefreshLanguage()
    {
        foreach (var controller in mIActivityDic.Values.ToArray()) controller.RefreshEventLanguage();
    }

    public void RefreshEventCloudData()
    {
        foreach (var controller in mIActivityDic.Values.ToArray()) controller.RefreshCloudData();
    }

    /// <summary>The events tab was entered: every event counts as seen.</summary>
    public void EnterEventPage()
    {
        foreach (var controller in mIActivityDic.Values.ToArray()) controller.SetEventLookState();
    }

    public void AddEventNewTip(Node obj) => mEventNewTipList.Add(obj);

    /// <summary>Hides and forgets the "new" badges of the event items.</summary>
    public void ClearEventNewTip()
    {
        foreach (var tip in mEventNewTipList)
            if (!tip.IsDestroyed) tip.SetActive(false);
        mEventNewTipList.Clear();
    }

    public void EventPageEnterSetPage(bool ifOut)
    {
        foreach (var controller in mIActivityDic.Values.ToArray()) controller.EventPageEnterSetPage(ifOut);
    }

    public void HomePageEnterSetPage(bool ifOut)
    {
        foreach (var controller in mIActivityDic.Values.ToArray()) controller.HomePageEnterSetPage(ifOut);
    }

    public void OpenEventGride(int id) => Controller(id)?.OpenTutorial();

    public void ReturnHomeAnima(int id, int count) => Controller(id)?.ReturnHomeAnima(count);

    /// <summary>
    /// The centre of the glyph of a label's character, in canvas units, to put an icon on a word. Blanks draw
    /// no glyph and a line feed draws an empty one, so the glyph is the character's index less the blanks before
    /// it (a text without blanks, as Japanese or Chinese, is no exception). The zero vector when the character or
    /// its glyph is not there.
    /// </summary>
    public Vector3 GetCharAtTextPos(Text text, int charIndex)
    {
        string s = text.Value;
        if (charIndex < 0 || charIndex >= s.Length || s[charIndex] == ' ') return Vector3.Zero;
        int blanks = 0;
        for (int k = 0; k < charIndex; k++) if (s[k] == ' ') blanks++;
        int quad = charIndex - blanks;
        var quads = text.GlyphQuads();
        if (quad >= quads.Count) return Vector3.Zero;
        var q = quads[quad];
        var centre = (q.V0 + q.V1 + q.V2 + q.V3) / 4f;
        float scale = mCanvasScaseFactor == 0 ? 1f : mCanvasScaseFactor;
        return new Vector3(centre.X / scale, centre.Y / scale, 0);
    }

    /// <summary>The size a label's letters are drawn at (a text that shrinks to fit is smaller than its font size): the size an icon among them follows.</summary>
    public static float DrawnSize(Text text) => text.BestFit ? text.UsedSize : text.FontSize;

    public Node? GetEventLayer() => mEventsLayer != null && !mEventsLayer.IsDestroyed ? mEventsLayer.Node : null;

    /// <summary>The first controller's event that is a collected event; 0 when none is.</summary>
    public int GetCurCollectEventId()
    {
        foreach (var id in mIActivityDic.Keys)
            if (Events.GetCurEventState(id).curEventType == EVENT_TYPE.COLLECTED) return id;
        return 0;
    }

    public void SetHomeLayer(IEventsHome home) => mHomeLayer = home;

    public void SetEventLayer(GameEventsLayer e) => mEventsLayer = e;
}
