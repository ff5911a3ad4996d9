namespace Pondrel.Game;

/// <summary>The controller of one gift bag.</summary>
public class MyGiftInterface
{
    public int mEventGiftId;

    public MyGiftInterface(int giftId) { mEventGiftId = giftId; }

    /// <summary>A picture or theme that the bag grants has been downloaded.</summary>
    public virtual void AssetDownLoadComplete(int assetId) { }
    /// <summary>Fades the home entrance's animated icon in (true) or out (false).</summary>
    public virtual void HomePageEnterSetPage(bool show) { }
    /// <summary>Checks again whether the bag is unlocked.</summary>
    public virtual void CheckUnlock(bool afterCloudRestore) { }
    /// <summary>Reads the bag's data again after a cloud restore.</summary>
    public virtual void RefreshCloudSyc() { }
    /// <summary>Opens the bag's pop-up ("EventGiftbagLayer").</summary>
    public virtual void ShowEventGiftLayer() { }
}
