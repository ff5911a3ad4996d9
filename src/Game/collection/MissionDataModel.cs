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

    /// <summary>The downloaded mission stages changed; the track rebuilds its items from them.</summary>
    public void DownloadSucRefresh() { }
}
