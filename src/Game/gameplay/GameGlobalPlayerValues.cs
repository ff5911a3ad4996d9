namespace Pondrel.Game;

/// <summary>The board's player values, read from and written to the global player state.</summary>
public sealed class GameGlobalPlayerValues : IGamePlayPlayerValues
{
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    public float CurPlayerPower { get => Model.CurPlayerPower; set => Model.CurPlayerPower = value; }
    public int CurLevelFailCount { get => Model.CurLevelFailCount; set => Model.CurLevelFailCount = value; }
    public int SelectFirstRangeTrigger { get => Model.SelectFirstRangeTrigger; set => Model.SelectFirstRangeTrigger = value; }
    public int CurLevel => Model.CurLevel;
    public int BannerGroupTest => Model.BannerGroupTest;

    public void SaveLastBaseCount(float value) => UserFileData.GetInstance().SetFloatForKey(GameDef.CUR_IMAGECOUNT_NO_FAIL, value);
    public void SaveOnceGameBlocks(int count) => UserFileData.GetInstance().SetIntForKey("once_game_blocks", count);
    public void ApplyBannerMapScale() => GameDef.GetInstance().MaxMapCell();

    // The remote difficulty rows take over here once the remote configuration is in.
    public DifficultyRow GetDiffByLevel(int level) => DifficultyRow.BuiltIn(level);
}
