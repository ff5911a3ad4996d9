namespace Pondrel.Game;

/// <summary>The controller of one gift bag.</summary>
public class MyGiftInterface
{
    public int mEventGiftId;

    public MyGiftInterface(int giftId) { mEventGiftId = giftId; }

    /// <summary>A picture or theme that the bag grants has been downloaded.</summary>
    public virtual void AssetDownLoadComplete(int assetId) { }
}
