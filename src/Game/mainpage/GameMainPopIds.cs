namespace Pondrel.Game;

/// <summary>The fixed ids of the home pop-ups in the main page's queue that the main screens file.</summary>
public static class GameMainPopIds
{
    public const int UpdatePrompt = -9;
    public const int StorageFull = -6;
    /// <summary>The next mission season is due.</summary>
    public const int NewSeason = -5;
    public const int CloudSync = 0;
    public const int ImageUpdate = 1;
    public const int ShopPack = 2;
    public const int PigPack = 3;
    public const int SubscribeCoin = 6;
    public const int Tournament = 7;
}
