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

    /// <summary>Adds won stars to the full total (filling the safe box in its phase) and rewrites the shown total, capped.</summary>
    public void ChangeMyStar(int num)
    {
        FillSafeBox(MyStarCount, num);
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

    /// <summary>The picture packs that mission items of stage 2 up to the current stage award; empty while the track has no items.</summary>
    public List<int> AtlasList { get; } = new();

    public bool IsContainImageId(int id) => AtlasList.Contains(id);

    /// <summary>The downloaded mission stages changed; the track rebuilds its items from them.</summary>
    public void DownloadSucRefresh() { }

    // ---------- the safe box and the stage's end, as the level-won form reads them ----------

    public const int MAX_SAFEBOX_COIN = 10000;
    public const int STARCOUNT_TO_COIN = 30;
    public const int STAR_CHANGE_COIN = 100;

    /// <summary>The full star total, as the level-end forms name it.</summary>
    public int StarCount => MyStarCount;

    /// <summary>The current stage; the stage ranges name the stages that exist.</summary>
    public int MyStage => CurStage;

    /// <summary>The target of the last claimed item (cumulative stars).</summary>
    public int MyClaimProgress => Store.GetIntForKey(GameDef.MISSION_CLAIM_PROGRESS, 0);

    /// <summary>The last stage whose safe box was paid out or closed.</summary>
    public int SafeBoxClaimStage => Store.GetIntForKey(GameDef.MISSION_SAFEBOX_STAGE, 0);

    /// <summary>Each stage's first and last star counts; empty until the track's tables fill it.</summary>
    public Dictionary<int, StarRange> StageRange { get; } = new();

    public StarRange CurRange => StageRange.GetValueOrDefault(MyStage);

    private bool NextStageExists => StageRange.Keys.Any(k => k > MyStage);

    /// <summary>The box fills when every item of the last stage there is has been claimed.</summary>
    public bool CheckSafeBox() => SafeBoxClaimStage < MyStage && MyClaimProgress >= CurRange.maxStar && !NextStageExists;

    public bool ExistNextMission() => MyStarCount < CurRange.maxStar || NextStageExists;

    /// <summary>An item ready to claim; none while the track has no items.</summary>
    public bool IfHaveClaimMission() => GetClaimCount() > 0;

    /// <summary>In the safe-box phase every 30 stars past the stage's end put 100 coins in the box, up to 10000.</summary>
    public void FillSafeBox(int starsBefore, int added)
    {
        var range = CurRange;
        if (range.InRange(starsBefore) || !CheckSafeBox() || MySafeBoxCoin > MAX_SAFEBOX_COIN - 1) return;
        MySafeBoxCoin = (starsBefore + added - range.maxStar) / STARCOUNT_TO_COIN * STAR_CHANGE_COIN;
    }
}

/// <summary>A stage's star span: its first star count and the one past its last.</summary>
public struct StarRange
{
    public int minStar;
    public int maxStar;

    public StarRange(int min, int max) { minStar = min; maxStar = max; }

    public readonly bool InRange(int stars) => stars >= minStar && stars < maxStar;
}
