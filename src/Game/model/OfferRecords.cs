using Pondrel.Engine;

namespace Pondrel.Game.Model;

/// <summary>One timed shop pack (shop ids 8, 9, 10).</summary>
public sealed class ShopPackStateinfo
{
    public int ID;
    /// <summary>0 not offered, 1 first offer running, 2 ended unbought, 3 bought, 4 second offer running, 5 second offer ended.</summary>
    public int State;
    public long StartTime;
    public long RemainingTime = GameGlobalDataModel.ShopPackOfferSeconds;
    public Text? ShowText;
    /// <summary>-2 none pending, -1 may pop up once by itself; in states 2 and 5 the level at which the offer ended.</summary>
    public int IfAutoPop = -2;
    public int ShowNum;
}

/// <summary>The piggy bank (shop id 11).</summary>
public sealed class PigPackStateInfo
{
    public int ID;
    /// <summary>0 not started, 1 filling, 2 full (offered for a day), 3 ended unbought, 4 bought.</summary>
    public int State;
    public int Progress;
    public long TriggerTime;
    public int ShowNum;
    public int EndLevel;
    public int IfAutoPop;
    public long RemainingTime;
    public Text? ShowText;
}

/// <summary>The in-game bottom coin video's waiting time and count.</summary>
public sealed class GamePlayBottomCoinVideoState
{
    public long TriggerTime;
    public int Count;
    public int NewDayClick;
    public long RemainingTime;
}
