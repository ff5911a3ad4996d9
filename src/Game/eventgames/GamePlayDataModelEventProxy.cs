using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The event board's level data: nothing beyond the main board's.</summary>
public sealed class GamePlayDataModelEvent : GamePlayDataModel { }

/// <summary>
/// The running event board's data. The tile-kind count comes from the events' own difficulty table and the event
/// counters of power and failures, for the event level, on the board shape the level drew.
/// </summary>
public sealed class GamePlayDataModelEventProxy : GamePlayDataModelProxy
{
    public new const string NAME = "GamePlayDataModelEventProxy";

    private int _curGameEventLevel;
    private int _curShapeRandIndex;

    public GamePlayDataModelEventProxy() : base(NAME, new GamePlayDataModelEvent())
    {
        PlayerValues = new EventGamePlayerValues();
    }

    /// <summary>The difficulty adjustment of a level (the remote table's; tests set their own).</summary>
    public Func<int, int> DifficultyAdjust { get; set; } =
        level => FirebaseConfigHelper.GetInstance().GetEventGamGetDiff()?.GetDifficultyAdjustValue(level) ?? 0;

    public int EventLevel => _curGameEventLevel;
    public int EventShape => _curShapeRandIndex;

    public void SetEventLevelAndShape(int lv, int shape)
    {
        _curGameEventLevel = lv;
        _curShapeRandIndex = shape;
    }

    /// <summary>The shape the level drew and its kind count; the level asked for is the shape number and is not read.</summary>
    public override void CheckCurShapeIndexAndImageTypeCountByLevel(int level)
    {
        _data.CurShapeIndex = _curShapeRandIndex;
        int count = GetFirstCircleRandImageTypeByLevel(_curGameEventLevel, _curShapeRandIndex);
        if (_data.CurGameSpecialModelInfo.CurGamePlayState == GamePlayState.GameSpecial_2 && count - 2 > 5) count -= 2;
        _data.ImageTypeCount = count;
        Log.Info("blocks:==================================== " + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerValues.SaveOnceGameBlocks(count);
    }

    public override int GetFirstCircleRandImageTypeByLevel(int level, int shape)
    {
        var (a, b) = ReadFirstRange(shape);
        if (shape < 6) return a;
        var pv = PlayerValues;
        var row = pv.GetDiffByLevel(level);
        int p = row.BaseImgeCountRate.Length > 0 ? row.BaseImgeCountRate[0] : 0;
        int q = row.BaseImgeCountRate.Length > 1 ? row.BaseImgeCountRate[1] : 0;
        int r = GameRandom.Range(0, 10);
        int baseCount = r < p ? a : r < p + q ? a + 1 : b;
        int sum = baseCount + (int)Math.Floor(pv.CurPlayerPower - row.FailPowerRate * pv.CurLevelFailCount) + DifficultyAdjust(level);
        sum = level is >= 6 and <= 15 ? Math.Clamp(sum, 4, 25) : Math.Clamp(sum, 6, 25);
        return Math.Min(sum, GetShapeCellCount(shape) / 3);
    }

    // The replay, power-reset and power-gain rules are the main board's, read over the event values of
    // PlayerValues; only the count after failures says what it did.
    public override void CheckImageCountAfterFailByLevel(int level)
    {
        base.CheckImageCountAfterFailByLevel(level);
        Log.Info("EventGame CheckImageCountAfterFailByLevel: ImageTypeCount " + _data.ImageTypeCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private (int Low, int High) ReadFirstRange(int shape)
    {
        var text = _data.AllShapeData?.GetValue(shape, "FirstRange");
        var parts = text?.Split('^');
        if (parts is { Length: 2 }
            && int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int b))
            return (a, b);
        Log.Error($"ShapeData: shape {shape} has no valid FirstRange ('{text}')");
        return (6, 6);
    }
}

/// <summary>The event board's player values: the event power ("id_70") and failures ("id_71"), the events' difficulty table.</summary>
public sealed class EventGamePlayerValues : IGamePlayPlayerValues
{
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    public float CurPlayerPower { get => Model.CurEventGamePlayerPower; set => Model.CurEventGamePlayerPower = value; }
    public int CurLevelFailCount { get => Model.CurEventGameLevelFailCount; set => Model.CurEventGameLevelFailCount = value; }
    /// <summary>The eased range is the main board's; the events have none.</summary>
    public int SelectFirstRangeTrigger { get => -1; set { } }
    public int CurLevel => Model.CurLevel;
    public int BannerGroupTest => Model.BannerGroupTest;

    public void SaveLastBaseCount(float value) { }
    public void SaveOnceGameBlocks(int count) => UserFileData.GetInstance().SetIntForKey("once_game_blocks", count);
    public void ApplyBannerMapScale() => GameDef.GetInstance().MaxMapCell();

    public DifficultyRow GetDiffByLevel(int level)
    {
        var row = FirebaseConfigHelper.GetInstance().GetEventGameDiffByLevel(level);
        if (row == null)
        {
            Log.Warn($"GetEventGameDiffByLevel: no event difficulty row for level {level}; using the built-in one");
            return DifficultyRow.BuiltIn(level);
        }
        return new DifficultyRow(row.BaseImgeCountRate, row.PowerRate, row.FailPowerRate, row.ReplayClearFail,
            row.ResetPowerLevelFail, row.ReduceImageCount, row.FailSelectFirstRange, row.FailSelectFirstRangeLevelCount);
    }
}
