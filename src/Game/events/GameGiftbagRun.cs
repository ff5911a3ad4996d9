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
    private Action<string>? _localLoaded;

    protected override void Awake() => mInstance = this;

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
}
