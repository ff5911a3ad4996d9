namespace Pondrel.Game.MainPage;

/// <summary>
/// The fixed ids of the home pop-ups in the main page's queue; the smallest queued id shows first.
/// </summary>
public static class GameMainPopIds
{
    public const int UpdatePrompt = -9;
    public const int DeepLink = -8;
    public const int LowMemory = -7;
    public const int StorageFull = -6;
    /// <summary>The next mission season is due.</summary>
    public const int NewSeason = -5;
    public const int Consent = -4;
    public const int TrackingGift = -3;
    public const int SubscribeOffer = -2;
    public const int Turntable = -1;
    public const int CloudSync = 0;
    public const int ImageUpdate = 1;
    public const int ShopPack = 2;
    /// <summary>Taken by the level-won screen itself; the home tab has nothing to show for it.</summary>
    public const int PiggyBank = 3;
    public const int LevelEventHint = 4;
    public const int DailyTask = 5;
    public const int SubscribeCoin = 6;
    public const int Tournament = 7;
    public const int CollectEventHint = 8;
    public const int EventImageClaim = 9;
    public const int GiftBag = 10;

    public const int First = UpdatePrompt, Last = GiftBag;
}
