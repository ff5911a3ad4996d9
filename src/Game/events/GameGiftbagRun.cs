using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The gift-bag runtime: the local gift-bag table and archives, and one controller per running bag.</summary>
public sealed class GameGiftbagRun : Component
{
    public const string LocalTableFolder = "ActivityGift";
    public const string LocalTableName = "EventsGiftConfig.csv";
    /// <summary>The only bag kind the game runs.</summary>
    public const int KeptGiftType = 1;
    /// <summary>The form of a gift bag's pop-up, from the bag's archive.</summary>
    public const string GiftForm = "EventGiftbagLayer";

    private static GameGiftbagRun? _instance;

    /// <summary>The scene's runtime, registered when it is created; none once its scene is gone.</summary>
    public static GameGiftbagRun? mInstance =>
        _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current ? _instance : null;

    public int mLoadLocalAbCount;
    public readonly Dictionary<int, MyGiftInterface> mGiftbagRunDic = new();
    /// <summary>Shop ids of gift-bag purchases waiting for the bag pop-up.</summary>
    public readonly List<int> mPurchaseSucList = new();
    /// <summary>A gift-bag video finished; the open bag pop-up grants its video step on its next frame.</summary>
    public bool mCurWatchVideoSuc;
    private Action<string>? _localLoaded;

    /// <summary>What the updater needs of a bag row.</summary>
    public readonly record struct StoredGiftbag(int Id, int Version, string FileName, int GiftType) : IActivityArchiveRow;

    /// <summary>The gift-bag table's updater: the row "EventsGiftConfig" of the master table, the stored and the downloaded table.</summary>
    public sealed class UpdataEvent : ActivityCatalogueUpdater<StoredGiftbag>
    {
        private readonly GameGiftbagRun _run;

        public UpdataEvent(GameGiftbagRun run) : base("EventsGiftConfig", LocalTableName, "EventsGiftConfig_Cloud.csv", BaseAddressColumn) => _run = run;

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
            Extensions.IntTryParse(row.IsKeyExists("EventGiftId") ? row["EventGiftId"] : "", out int id);
            Extensions.IntTryParse(row.IsKeyExists("Version") ? row["Version"] : "", out int version);
            Extensions.IntTryParse(row.IsKeyExists("GiftType") ? row["GiftType"] : "", out int type);
            string file = row.IsKeyExists("FileName") ? row["FileName"] : "";
            if (id == 0 || StoredArchiveOpener.ArchivePathIn(Folder, file, nameof(GameGiftbagRun)) == null) continue;
            map.TryAdd(id, new StoredGiftbag(id, version, file, type));
        }
        table.DeleteAllDataObject();
        return map;
    }

    /// <summary>The update's archives are in: bags that left the table or were replaced go, the downloaded ones open.</summary>
    private void DownLoadCompleteCallBack(List<DownloadUnit> downUnitList)
    {
        var written = downUnitList.Select(u => Path.GetFullPath(u.savePath)).ToHashSet();
        foreach (var (id, bag) in mWaitCleanEventDic.ToArray())
        {
            var path = Path.Combine(Folder, bag.FileName);
            if (mGiftbagRunDic.Remove(id)) AssetManager.GetInstance().DisposeSingleAb(bag.FileName);
            else if (!written.Contains(Path.GetFullPath(path)) && File.Exists(path)) CatalogueFiles.Delete(path, nameof(GameGiftbagRun));
        }
        foreach (var unit in downUnitList)
            if (unit.info is StoredGiftbag bag) OpenStored(bag);
        mUpdataEvent?.ClearBuff();
        mWaitCleanEventDic.Clear();
        mUpdataEvent = null;
    }

    /// <summary>Opens a bag's archive from the folder and gives a bag of the kept kind its controller.</summary>
    private void OpenStored(StoredGiftbag bag)
    {
        if (bag.GiftType != KeptGiftType) return;
        string path = Path.Combine(Folder, bag.FileName);
        if (StoredArchiveOpener.TryOpen(bag.FileName, path))
        {
            if (!mGiftbagRunDic.ContainsKey(bag.Id)) mGiftbagRunDic[bag.Id] = new MyGiftInterface(bag.Id);
            return;
        }
        // A damaged file is deleted and fetched again: with the start-up downloads, or at the next start.
        CatalogueFiles.Delete(path, nameof(GameGiftbagRun));
        if (mLoadLocalAbCount != -1) mUpdataEvent?.AddStartupDownload(bag, _storedBaseAddress);
    }

    private string _storedBaseAddress = "";

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Loads the gift bags stored on the device: each bag of the kept kind whose archive is in the folder
    /// is opened and gets its controller; missing archives wait for the update. <paramref name="call"/>
    /// runs with an empty name when done.
    /// </summary>
    public void InitLocalAsset(Action<string> call)
    {
        _localLoaded = call;
        mLoadLocalAbCount = 0;
        mUpdataEvent = new UpdataEvent(this);
        mUpdataEvent.SetDownCompleteCall(DownLoadCompleteCallBack);
        mUpdataEvent.Init(Folder, (CSVTable?)null);
        var table = CSVDataManager.GetInstance().Load(LocalTableName, Folder, isDecrypt: true);
        if (table != null)
        {
            _storedBaseAddress = UpdataEvent.MetaText(table, BaseAddressColumn);
            foreach (var bag in ParseConfigItem(table).Values)
            {
                if (bag.GiftType != KeptGiftType) continue;
                if (File.Exists(Path.Combine(Folder, bag.FileName))) OpenStored(bag);
                else mUpdataEvent.AddStartupDownload(bag, _storedBaseAddress);
            }
        }
        call("");
    }

    /// <summary>Grants the bought step of the gift bag sold under shop id <paramref name="id"/>.</summary>
    public void GiftBagPurchaseSuc(int id)
    {
        // The bag pop-up takes the purchase from this list and grants its step.
        mPurchaseSucList.Add(id);
        Log.Info($"GameGiftbagRun: gift-bag purchase {id} waits for its pop-up.");
    }

    /// <summary>The bag's controller opens its pop-up; nothing for a bag without a controller.</summary>
    public void ShowEventGiftLayer(int id)
    {
        if (mGiftbagRunDic.TryGetValue(id, out var controller)) controller.ShowEventGiftLayer();
    }

    public void AssetDownLoadComplete(int id)
    {
        int bag = EventGiftbagManager.ThemeIdToGiftBagId(id);
        if (bag != 0 && mGiftbagRunDic.TryGetValue(bag, out var controller)) controller.AssetDownLoadComplete(id);
    }

    /// <summary>Every gift-bag home entrance fades its animated icon in or out.</summary>
    public void HomePageEnterSetPage(bool show)
    {
        foreach (var g in mGiftbagRunDic.Values) g.HomePageEnterSetPage(show);
    }

    /// <summary>Re-checks the unlock state of every gift bag (true after a cloud restore).</summary>
    public void CheckGiftbagUnlock(bool afterCloudRestore)
    {
        foreach (var g in mGiftbagRunDic.Values) g.CheckUnlock(afterCloudRestore);
    }

    /// <summary>Every gift bag reads its data again after a cloud restore.</summary>
    public void RefreshCloudSyc()
    {
        foreach (var g in mGiftbagRunDic.Values) g.RefreshCloudSyc();
    }
}
