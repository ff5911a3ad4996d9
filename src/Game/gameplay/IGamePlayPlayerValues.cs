namespace Pondrel.Game.Gameplay;

/// <summary>The player's values that the board's difficulty reads and writes.</summary>
public interface IGamePlayPlayerValues
{
    float CurPlayerPower { get; set; }
    int CurLevelFailCount { get; set; }
    /// <summary>The level at which the eased range was switched on; −1 when off.</summary>
    int SelectFirstRangeTrigger { get; set; }
    int CurLevel { get; }
    int BannerGroupTest { get; }
    /// <summary>"id_15": the power plus the drawn base count.</summary>
    void SaveLastBaseCount(float value);
    /// <summary>"once_game_blocks": the board's final kind count.</summary>
    void SaveOnceGameBlocks(int count);
    /// <summary>Shrinks the board cells to the banner scale.</summary>
    void ApplyBannerMapScale();
    /// <summary>The difficulty row of a level.</summary>
    DifficultyRow GetDiffByLevel(int level);
}

/// <summary>The fields of a level's difficulty row that the kind count uses.</summary>
public sealed record DifficultyRow(
    int[] BaseImgeCountRate,
    float[] PowerRate,
    float FailPowerRate,
    int ReplayClearFail,
    int ResetPowerLevelFail,
    float ReduceImageCount,
    int FailSelectFirstRange,
    int FailSelectFirstRangeLevelCount)
{
    /// <summary>The built-in table the game ships with, by level.</summary>
    public static DifficultyRow BuiltIn(int level) => level switch
    {
        <= 50 => new([2, 6, 2], [0, 0, 0], 1, 2, 1, 2, 3, 5),
        <= 432 => new([2, 6, 2], [0, 0, 0], 1, 2, 2, 2, 3, 5),
        <= 648 => new([2, 5, 3], [0, 0, 0], 1, 2, 2, 2, 3, 5),
        _ => new([2, 4, 4], [0, 0, 0], 1, 2, 2, 2, 3, 5),
    };
}

/// <summary>Player values kept in memory: boards built outside a play session (tools, previews, tests).</summary>
public sealed class InMemoryGamePlayPlayerValues : IGamePlayPlayerValues
{
    public float CurPlayerPower { get; set; }
    public int CurLevelFailCount { get; set; }
    public int SelectFirstRangeTrigger { get; set; } = -1;
    public int CurLevel { get; set; } = 1;
    public int BannerGroupTest { get; set; }
    public float LastBaseCount { get; private set; }
    public int OnceGameBlocks { get; private set; }
    public Func<int, DifficultyRow> DiffSource { get; set; } = DifficultyRow.BuiltIn;
    public void SaveLastBaseCount(float value) => LastBaseCount = value;
    public void SaveOnceGameBlocks(int count) => OnceGameBlocks = count;
    public void ApplyBannerMapScale() { }
    public DifficultyRow GetDiffByLevel(int level) => DiffSource(level);
}
