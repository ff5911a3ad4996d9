namespace Pondrel.Game;

/// <summary>
/// The season mission track's model: it keeps the full star total and the shown total capped at 2400,
/// and the current mission stage.
/// </summary>
public sealed class MissionDataModel : FrameSingleton<MissionDataModel>
{
    /// <summary>The most stars the mission track shows.</summary>
    public const int MaxShownStars = 2400;

    private MissionDataModel() { }

    private static UserFileData Store => UserFileData.GetInstance();

    /// <summary>The full star total.</summary>
    public int MyStarCount => Store.GetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 0);

    /// <summary>The current mission stage (from 1).</summary>
    public int CurStage
    {
        get => Store.GetIntForKey(GameDef.MISSION_CURRENT_STAGE, 1);
        set => Store.SetIntForKey(GameDef.MISSION_CURRENT_STAGE, value);
    }

    /// <summary>Adds won stars to the full total and rewrites the shown total, capped.</summary>
    public void ChangeMyStar(int num)
    {
        long total = (long)MyStarCount + num;
        int full = (int)Math.Clamp(total, 0, int.MaxValue);
        Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, full);
        Store.SetIntForKey(GameDef.MISSION_STAR_COUNT, Math.Min(full, MaxShownStars));
    }

    /// <summary>Coins in the safe box, kept within 0..10000.</summary>
    public int MySafeBoxCoin
    {
        get => Math.Clamp(Store.GetIntForKey(GameDef.MISSION_SAFEBOX_PROGRESS, 0), 0, 10000);
        set => Store.SetIntForKey(GameDef.MISSION_SAFEBOX_PROGRESS, Math.Clamp(value, 0, 10000));
    }

    /// <summary>Items of the current stage reached but not claimed; none while the track has no items.</summary>
    public int GetClaimCount() => 0;

    /// <summary>The star targets of the current item and of the one before; both 0 while the track has no items.</summary>
    public void GetCurStageMissionTarget(out int targetStar, out int lastStar)
    {
        targetStar = 0;
        lastStar = 0;
    }

    /// <summary>The downloaded mission stages changed; the track rebuilds its items from them.</summary>
    public void DownloadSucRefresh() { }
}
