using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// The gift-bag runtime: the local gift-bag table and archives, one controller per running bag ticked once a
/// second, the catalogue update, the closing of finished bags, and the hand-overs of purchases and videos to an
/// open bag pop-up.
/// </summary>
public sealed class GameGiftbagRun : Component
{
    public const string LocalTableFolder = "ActivityGift";
    public const string LocalTableName = "EventsGiftConfig.csv";
    /// <summary>The only bag kind the game runs.</summary>
    public const int KeptGiftType = 1;
    /// <summary>The form of a gift bag's pop-up, from the bag's archive.</summary>
    public const string GiftForm = "EventGiftbagLayer";

    private static readonly ServiceSlot<GameGiftbagRun> InstanceSlot = new();
    private static GameGiftbagRun? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    static GameGiftbagRun()
    {
        MasterTableArrival.Answer(MasterTableArrival.GiftBags, () => mInstance is { } run ? run.StartCheckUpdata : null);
        ImagesUpdateTool.EventAssetArrival.Answer(ImagesUpdateTool.GiftBagsAnswer, () => mInstance is { } run ? run.AssetDownLoadComplete : null);
    }

    /// <summary>The scene's runtime, registered when it is created; none once its scene is gone.</summary>
    public static GameGiftbagRun? mInstance =>
        _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current ? _instance : null;

    /// <summary>The shop row whose store product every bought step sells.</summary>
    public const int GiftBagShopRow = 16;
    public const string PopUpType = "EventGiftPag";

    public int mLoadLocalAbCount;
    public readonly OrderedDictionary<int, MyGiftInterface> mGiftbagRunDic = new();
    /// <summary>Store products of gift-bag purchases not yet granted by a bag pop-up.</summary>
    public readonly List<string> mEventGiftPagPurchaseSuc = new();
    /// <summary>Bags asked to close and not closed yet; an open pop-up of such a bag closes itself.</summary>
    public readonly List<int> mWaitRemoveGiftBagID = new();
    /// <summary>A gift-bag video finished; the open bag pop-up grants its video step on its next frame.</summary>
    public bool mCurWatchVideoSuc;
    /// <summary>Raised by a clean-up so that an open bag pop-up closes; lowered a frame later.</summary>
    public bool mRemoveAllPopLayer;
    /// <summary>The one-second tick's countdown; off until armed.</summary>
    public float mDownTimer = -1.1f;
    private int _removeAllRaisedFrame = -1;
    private Action<string>? _localLoaded;

    private static EventGiftbagManager Bags => EventGiftbagManager.GetInstance();

    /// <summary>What the updater needs of a bag row.</summary>
    public readonly record struct StoredGiftbag(GiftConfigItem Row) : IActivityArchiveRow
    {
        public int Id => Row.Id;
        public int Version => Row.Version;
        public string FileName => Row.FileName;
    }

    /// <summary>The gift-bag table's updater: the row "EventsGiftConfig" of the master table, the stored and the downloaded table.</summary>
    public sealed class UpdataEvent : ActivityCatalogueUpdater<StoredGiftbag>
    {
        private readonly GameGiftbagRun _run;

        public UpdataEvent(GameGiftbagRun run) : base("EventsGiftConfig", LocalTableName, "EventsGiftConfig_Cloud.csv", BaseAddressColumn, HostedTableLimits.MaxGiftbagRows) => _run = run;

        protected override OrderedDictionary<int, StoredGiftbag> ParseConfigItem(CSVTable? table) => _run.ParseConfigItem(table);

        protected override void SetWaitClean(OrderedDictionary<int, StoredGiftbag> rows) => _run.mWaitCleanEventDic = rows;
    }

    public const string BaseAddressColumn = "Url_Android";

    /// <summary>This run's updater; dropped when its downloads are in.</summary>
    public UpdataEvent? mUpdataEvent;
    /// <summary>During an update: the stored bags that left the table or are downloaded anew.</summary>
    public OrderedDictionary<int, StoredGiftbag> mWaitCleanEventDic = new();
    private bool _updateStarted;

    private static string Folder => Path.Combine(GameStorage.Path, LocalTableFolder);

    protected override void Awake() => _instance = this;

    /// <summary>Once the start-up loads are done, starts the catalogue update from the master table.</summary>
    public void StartCheckUpdata(CSVTable cloudConfig)
    {
        if (_updateStarted) return;
        _updateStarted = true;
        StartCoroutine(WaitThenUpdate(cloudConfig));
    }

    private IEnumerator WaitThenUpdate(CSVTable cloudConfig)
    {
        while (mLoadLocalAbCount > 0) yield return new WaitForSeconds(0.3f);
        mLoadLocalAbCount = -1;
        mUpdataEvent?.StartCheckUpdata(cloudConfig);
    }

    /// <summary>The bag rows of a table by id (the first row of an id counts); rows whose archive name is not plain are skipped.</summary>
    public OrderedDictionary<int, StoredGiftbag> ParseConfigItem(CSVTable? table)
    {
        var map = new OrderedDictionary<int, StoredGiftbag>();
        if (table == null) return map;
        foreach (var row in table)
        {
            if (row.ID == "1") continue;
            string Text(string column) => row.IsKeyExists(column) ? row[column] : "";
            int Int(string column)
            {
                Extensions.IntTryParse(Text(column), out int v);
                return v;
            }
            if (RowProblem(row) is { } why)
            {
                Log.Warn($"GameGiftbagRun: gift-bag row '{row.ID}' is switched off: {why}");
                continue;
            }
            int id = Int("EventGiftId");
            string file = Text("FileName");
            if (StoredArchiveOpener.ArchivePathIn(Folder, file, nameof(GameGiftbagRun)) == null) continue;
            map.TryAdd(id, new StoredGiftbag(new GiftConfigItem(id, Int("Version"), Int("Unlock"), Int("StartTime"), Int("EndTime"),
                Text(BaseAddressColumn), Text("Url_IOS"), file, Int("GiftType"))));
        }
        table.DeleteAllDataObject();
        return map;
    }

    /// <summary>The columns no bag runs without; a missing number column reads as 0.</summary>
    private static readonly string[] RequiredColumns = { "EventGiftId", "StartTime", "EndTime", "FileName" };

    /// <summary>Why the game cannot run the bag of <paramref name="row"/>, naming the field; null when it can.</summary>
    private static string? RowProblem(CSVDataObject row) =>
        HostedActivityTable.MissingColumn(row, RequiredColumns) is { } missing ? $"the table has no column '{missing}'"
        : HostedActivityTable.IdProblem(row, "EventGiftId") ?? HostedActivityTable.DaysProblem(row, "StartTime", "EndTime");

    /// <summary>The update's archives are in: bags that left the table or were replaced go, the downloaded ones are kept again.</summary>
    private void DownLoadCompleteCallBack(List<DownloadUnit> downUnitList)
    {
        var written = downUnitList.Select(u => Path.GetFullPath(u.savePath)).ToHashSet();
        foreach (var (id, bag) in mWaitCleanEventDic.ToArray())
        {
            var path = Path.Combine(Folder, bag.FileName);
            if (mGiftbagRunDic.ContainsKey(id))
            {
                mRemoveAllPopLayer = true;
                _removeAllRaisedFrame = Time.frameCount;
                Forget(id, bag.FileName);
                Log.Info("CleanUpAsset:清理活动礼包资源;" + id.ToString(CultureInfo.InvariantCulture));
            }
            else if (!written.Contains(Path.GetFullPath(path)) && File.Exists(path)) CatalogueFiles.Delete(path, nameof(GameGiftbagRun));
        }
        foreach (var unit in downUnitList)
            if (unit.info is StoredGiftbag bag) Bags.ParseConfig(bag.Row);
        mUpdataEvent?.ClearBuff();
        mWaitCleanEventDic.Clear();
        mUpdataEvent = null;
    }

    /// <summary>The bag's controller and entrance go, its archive is released and its model and texts forgotten.</summary>
    private void Forget(int id, string abName)
    {
        if (mGiftbagRunDic.Remove(id, out var controller)) controller.ClearEvent();
        AssetManager.GetInstance().DisposeSingleAb(abName);
        Bags.DeleteEventGiftConfig(id);
        EventsGiftLanguageMgr.ClearLanguageData(id);
    }

    /// <summary>
    /// Opens a kept bag's archive: its steps and texts are read, and a running bag gets its controller; a bag not
    /// running (yet) is forgotten and its archive released. A damaged file is deleted and fetched again.
    /// </summary>
    public void LoadABAsset(int id, string abName)
    {
        Log.Info("-------加载活动礼包Ab:" + abName + "-------");
        string? path = StoredArchiveOpener.ArchivePathIn(Folder, abName, nameof(GameGiftbagRun));
        if (path == null || !StoredArchiveOpener.TryOpen(abName, path))
        {
            Bags.DeleteEventGiftConfig(id);
            if (path != null) CatalogueFiles.Delete(path, nameof(GameGiftbagRun));
            if (mLoadLocalAbCount != -1 && _storedRows.TryGetValue(id, out var row)) mUpdataEvent?.AddStartupDownload(row, _storedBaseAddress);
            return;
        }
        OnABLoadFinish(abName, id);
    }

    private void OnABLoadFinish(string abName, int id)
    {
        var bags = Bags;
        bags.ParseAbConfig(abName, id);
        if (mGiftbagRunDic.ContainsKey(id)) return;
        if (bags.mConfigDataDic.ContainsKey(id) && bags.GetCurEventGiftState(id).curTimeState == TimeState.IsRunning)
        {
            mGiftbagRunDic[id] = new EventGiftOneRun(id);
            CheckAbIfLoadFinish();
            return;
        }
        bags.DeleteEventGiftConfig(id);
        AssetManager.GetInstance().DisposeSingleAb(abName);
    }

    /// <summary>Once every kept bag has its controller after loading, the home page builds the new entrances.</summary>
    private void CheckAbIfLoadFinish()
    {
        if (mGiftbagRunDic.Count == 0 || mGiftbagRunDic.Count < Bags.CurEventGiftConfigCount()) return;
        if (!GameGlobalDataModel.GetInstance().IfLoadAllSuc) return;
        Log.Info($"GameGiftbagRun: {mGiftbagRunDic.Count} gift bags ready; the home page shows their entrances.");
        ApplicationFacade.Notify(ApplicationFacade.ShowEventGiftPag);
        mDownTimer = 0.1f;
    }

    private string _storedBaseAddress = "";

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Loads the gift bags stored on the device: each kept bag whose archive is in the folder is opened, a running
    /// one gets its controller; missing archives wait for the update. <paramref name="call"/> runs with an empty
    /// name when done.
    /// </summary>
    public void InitLocalAsset(Action<string> call)
    {
        _localLoaded = call;
        mLoadLocalAbCount = 0;
        mUpdataEvent = new UpdataEvent(this);
        mUpdataEvent.SetDownCompleteCall(DownLoadCompleteCallBack);
        mUpdataEvent.Init(Folder, (CSVTable?)null);
        var table = HostedActivityTable.LoadStored(LocalTableName, Folder, HostedTableLimits.MaxGiftbagRows, nameof(GameGiftbagRun));
        if (table != null)
        {
            _storedBaseAddress = UpdataEvent.MetaText(table, BaseAddressColumn);
            _storedRows = ParseConfigItem(table);
            foreach (var bag in _storedRows.Values)
            {
                if (File.Exists(Path.Combine(Folder, bag.FileName))) Bags.ParseConfig(bag.Row);
                else mUpdataEvent.AddStartupDownload(bag, _storedBaseAddress);
            }
        }
        call("");
    }

    private OrderedDictionary<int, StoredGiftbag> _storedRows = new();

    public Node? CreateMainItem(int id) => mGiftbagRunDic.TryGetValue(id, out var controller) ? controller.CreateMainItem() : null;

    public List<int> GetEventGiftPagAllId() => mGiftbagRunDic.Keys.ToList();

    /// <summary>The tick starts about 0.1 s from now.</summary>
    public void SetBeginUpdataTime() => mDownTimer = 0.1f;

    public List<string> GetGiftBagPurchaseSucList() => mEventGiftPagPurchaseSuc;
    public void RemoveGiftbagPurchaseSuc(string iap) => mEventGiftPagPurchaseSuc.Remove(iap);
    public void SetWatchVideoSucced(bool suc) => mCurWatchVideoSuc = suc;
    public bool GetWatchVideoSucced() => mCurWatchVideoSuc;
    public List<int> GetWaitCloseGiftBagID() => mWaitRemoveGiftBagID;
    public bool GetIfRemovePopLayer() => mRemoveAllPopLayer;

    /// <summary>The bag closes two frames from now (an open pop-up of it closes first); a bag without a controller then stays listed.</summary>
    public void CloseGiftPag(int id)
    {
        mWaitRemoveGiftBagID.Add(id);
        StartCoroutine(CloseLater(id));
    }

    private IEnumerator CloseLater(int id)
    {
        yield return null;
        yield return null;
        if (!mGiftbagRunDic.ContainsKey(id)) yield break;
        mWaitRemoveGiftBagID.Remove(id);
        Forget(id, Bags.GetEventIdToAbName(id));
        ApplicationFacade.Notify(ApplicationFacade.RefreshRightContent, 0);
    }

    protected override void Update()
    {
        if (mDownTimer > -1f && mDownTimer < 0f)
        {
            mDownTimer = 1f;
            foreach (var controller in mGiftbagRunDic.Values.ToArray()) controller.RefreshEventGiftTiem();
        }
        else mDownTimer -= Time.deltaTime;
    }

    // An open pop-up sees the clean-up flag for a whole frame before it is lowered.
    protected override void LateUpdate()
    {
        if (mRemoveAllPopLayer && Time.frameCount > _removeAllRaisedFrame + 1) mRemoveAllPopLayer = false;
    }

    /// <summary>
    /// A purchase of shop row <paramref name="id"/>: its store product waits for a bag pop-up, and the first bag that
    /// sells it asks the main page for its pop-up.
    /// </summary>
    public void GiftBagPurchaseSuc(int id)
    {
        string? iap = GameGlobalDataModel.GetInstance().PriceDic.FirstOrDefault(p => p.Value.ID == id).Key;
        if (iap == null)
        {
            Log.Warn($"GameGiftbagRun: shop row {id} has no store product; the purchase is not handed to a gift bag.");
            return;
        }
        mEventGiftPagPurchaseSuc.Add(iap);
        int bag = Bags.EventGiftPagIapToGiftId(iap);
        Log.Info($"GameGiftbagRun: gift-bag purchase {iap} waits for the pop-up of bag {bag}.");
        if (bag == -1) return;
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, bag, PopUpType);
    }

    /// <summary>The bag's controller opens its pop-up; nothing for a bag without a controller.</summary>
    public void ShowEventGiftLayer(int id)
    {
        if (mGiftbagRunDic.TryGetValue(id, out var controller)) controller.ShowEventGiftLayer();
    }

    public void AssetDownLoadComplete(int id)
    {
        int bag = Bags.ThemeIdToGiftBagId(id);
        if (bag != -1 && mGiftbagRunDic.TryGetValue(bag, out var controller)) controller.ThemeDownLoadComplete();
    }

    /// <summary>Every gift-bag home entrance fades its animated icon in or out.</summary>
    public void HomePageEnterSetPage(bool ifOut)
    {
        foreach (var g in mGiftbagRunDic.Values.ToArray()) g.HomePageEnterSetPage(ifOut);
    }

    /// <summary>Re-checks the bags still locked and running (every bag after a cloud restore).</summary>
    public void CheckGiftbagUnlock(bool cloudEnter)
    {
        var bags = Bags;
        foreach (var (id, g) in mGiftbagRunDic.ToArray())
        {
            var state = bags.GetCurEventGiftState(id);
            if (!cloudEnter && (state.curUnLockState || state.curTimeState != TimeState.IsRunning)) continue;
            bags.RefreshUnlockState(id);
            g.CheckGiftbagUnlock();
        }
    }

    /// <summary>Every gift bag reads its data again after a cloud restore.</summary>
    public void RefreshCloudSyc()
    {
        foreach (var g in mGiftbagRunDic.Values.ToArray()) g.RefreshCloudData();
    }
}
