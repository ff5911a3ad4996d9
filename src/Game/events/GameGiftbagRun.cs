using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The gift-bag runtime: the local gift-bag table and archives, and one controller per running bag.</summary>
public sealed class GameGiftbagRun : Component
{
    public const string LocalTableFolder = "ActivityGift";
    public const string LocalTableName = "EventsGiftConfig.csv";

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

    public void InitLocalAsset(Action<string> call)
    {
        _localLoaded = call;
        string table = Path.Combine(GameStorage.Path, LocalTableFolder, LocalTableName);
        if (!File.Exists(table)) Log.Info($"GameGiftbagRun: no local gift-bag table at {table}.");
        mLoadLocalAbCount = 0;
        _localLoaded?.Invoke("");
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
