namespace Pondrel.Game;

/// <summary>The gift bags' configuration, by bag id.</summary>
public static class EventGiftbagManager
{
    private static readonly Dictionary<int, int> AssetBags = new();

    /// <summary>Files that a gift bag grants a picture or theme id.</summary>
    public static void RegisterAsset(int assetId, int giftBagId) => AssetBags[assetId] = giftBagId;

    public static void Clear() => AssetBags.Clear();

    /// <summary>The gift bag granting the picture or theme id, or 0.</summary>
    public static int ThemeIdToGiftBagId(int assetId) => AssetBags.GetValueOrDefault(assetId);
}
