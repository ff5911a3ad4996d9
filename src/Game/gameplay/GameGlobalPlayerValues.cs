/*
 * Adapts shared singletons to the interface through which a board reaches player values, holding
 * no state of its own: progress goes to the global model, two saved figures to the user file, and
 * difficulty comes from remote configuration.
 */
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>The board's player values, read from and written to the global player state.</summary>
public sealed class GameGlobalPlayerValues : IGamePlayPlayerValues
{
    /// <summary>
    /// Looked up on each access rather than kept in a field, so every property below works on
    /// whatever instance the singleton returns at that moment.
    /// </summary>
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    public float CurPlayerPower { get => Model.CurPlayerPower; set => Model.CurPlayerPower = value; }
    public int CurLevelFailCount { get => Model.CurLevelFailCount; set => Model.CurLevelFailCount = value; }
    public int SelectFirstRangeTrigger { get => Model.SelectFirstRangeTrigger; set => Model.SelectFirstRangeTrigger = value; }
    public int CurLevel => Model.CurLevel;
    public int BannerGroupTest => Model.BannerGroupTest;

    public void SaveLastBaseCount(float value) => UserFileData.GetInstance().SetFloatForKey(GameDef.CUR_IMAGECOUNT_NO_FAIL, value);
    /// <summary>
    /// The key identifies the stored count, so after a rename a count saved under the old key would
    /// no longer be found.
    /// </summary>
    public void SaveOnceGameBlocks(int count) => UserFileData.GetInstance().SetIntForKey("once_game_blocks", count);
    public void ApplyBannerMapScale() => GameDef.GetInstance().MaxMapCell();

    /// <summary>The remote configuration's row for the level; the built-in table when it has none.</summary>
    public DifficultyRow GetDiffByLevel(int level)
    {
        var row = FirebaseConfigHelper.GetInstance().GetDiffByLevel(level);
        if (row == null)
        {
            Pondrel.Engine.Log.Warn($"GetDiffByLevel: no difficulty row for level {level}; using the built-in one");
            return DifficultyRow.BuiltIn(level);
        }
        // The values are passed by position, so their order must follow the constructor's
        // parameters.
        return new DifficultyRow(row.BaseImgeCountRate, row.PowerRate, row.FailPowerRate, row.ReplayClearFail,
            row.ResetPowerLevelFail, row.ReduceImageCount, row.FailSelectFirstRange, row.FailSelectFirstRangeLevelCount);
    }
}
