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

    public static GameGiftbagRun? mInstance;

    public int mLoadLocalAbCount;
    public readonly Dictionary<int, MyGiftInterface> mGiftbagRunDic = new();
    /// <summary>Shop ids of gift-bag purchases waiting for the bag pop-up.</summary>
    public readonly List<int> mPurchaseSucList = new();
    /// <summary>A gift-bag video finished; the open bag pop-up grants its video step on its next frame.</summary>
    public bool mCurWatchVideoSuc;
    private Action<string>? _localLoaded;

    /// <summary>Brings the stored catalogue up to date from the content host.</summary>
    public ActivityCatalogueUpdater UpdataEvent { get; } = new(
        Path.Combine(GameStorage.Path, LocalTableFolder), "EventsGiftConfig", "EventsGiftConfig.csv", "EventsGiftConfig_Cloud.csv");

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
    /// Loads the gift bags stored on the device: each bag of the kept kind whose archive is in the folder
    /// is opened and gets its controller; missing archives wait for the update. <paramref name="call"/>
    /// runs with an empty name when done.
    /// </summary>
    public void InitLocalAsset(Action<string> call)
    {
        _localLoaded = call;
        mLoadLocalAbCount = 0;
        string folder = Path.Combine(GameStorage.Path, LocalTableFolder);
        var table = CSVDataManager.GetInstance().Load(LocalTableName, folder, isDecrypt: true);
        if (table != null)
        {
            string baseUrl = table["1"] is { } meta && meta.IsKeyExists("Url_Android") ? meta["Url_Android"] : "";
            foreach (var row in table)
            {
                if (row.ID == "1") continue;
                Extensions.IntTryParse(row.IsKeyExists("EventGiftId") ? row["EventGiftId"] : "", out int id);
                Extensions.IntTryParse(row.IsKeyExists("Version") ? row["Version"] : "", out int version);
                Extensions.IntTryParse(row.IsKeyExists("GiftType") ? row["GiftType"] : "", out int type);
                string file = row.IsKeyExists("FileName") ? row["FileName"] : "";
                if (id == 0 || type != KeptGiftType || !StoredArchiveOpener.IsPlainFileName(file))
                {
                    Log.Warn($"GameGiftbagRun: gift-bag row '{row.ID}' is not a usable bag; skipped.");
                    continue;
                }
                string path = Path.Combine(folder, file);
                if (!File.Exists(path)) UpdataEvent.AddDownLoad(file, version, baseUrl + file, path, row, DOWNLOAD_TYPE.localAb);
                else if (StoredArchiveOpener.TryOpen(file, path) && !mGiftbagRunDic.ContainsKey(id)) mGiftbagRunDic[id] = new MyGiftInterface(id);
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
