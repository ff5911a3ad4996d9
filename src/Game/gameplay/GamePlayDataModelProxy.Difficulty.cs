/*
 * Works out how many tile kinds a board gets and deals its tiles over them.
 * CheckCurShapeIndexAndImageTypeCountByLevel picks the shape, then draws a count from one of that
 * shape's two ranges, shifted by power and failures and capped by the shape's tiles. The failure
 * methods work on the same player values: they count a failed replay, zero the power, or shrink
 * the current count instead of drawing again. RandImageTypeCount turns a count into tiles per kind
 * and needs CurMapCell set first.
 */
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

// The tile-kind count: how many different kinds a board holds, from the shape's ranges,
// the player's power and the failures at the level.
public partial class GamePlayDataModelProxy
{
    /// <summary>The reduction built up by repeated failures; 0 whenever the count is computed afresh.</summary>
    protected float _curReduceImageCount;

    public IGamePlayPlayerValues PlayerValues { get; set; } = new GameGlobalPlayerValues();

    public virtual void CheckCurShapeIndexAndImageTypeCountByLevel(int level)
    {
        // The shape comes first because both the range and the tile cap are read from it.
        _data.CurShapeIndex = GetShapeIndexByLevel(level);
        // Below level 217 the short circuit skips CheckFailSelectFirstRange, so its trigger stays
        // untouched there.
        int count = level < 217 || CheckFailSelectFirstRange(level)
            ? GetFirstCircleRandImageTypeByLevel(level, _data.CurShapeIndex)
            : GetCircleRandImageTypeByLevel(level, _data.CurShapeIndex);
        _data.ImageTypeCount = count;
        // Applies only from 8 kinds up: 8 becomes 6, while 7 stays 7.
        if (_data.CurGameSpecialModelInfo.CurGamePlayState == GamePlayState.GameSpecial_2 && _data.ImageTypeCount - 2 > 5)
            _data.ImageTypeCount -= 2;
        PlayerValues.SaveOnceGameBlocks(_data.ImageTypeCount);
    }

    public virtual int GetFirstCircleRandImageTypeByLevel(int level, int tmpShapeIndex)
    {
        var (a, b) = ReadRange(tmpShapeIndex, "FirstRange");
        // Shapes 1 to 5 take the low end as it is, with no draw, power shift or tile cap.
        if (tmpShapeIndex >= 1 && tmpShapeIndex <= 5) return a;
        int count = DrawCount(level, a, b);
        if (level >= 6 && level <= 15) { if (count <= 3) count = 4; }
        else if (count <= 5) count = 6;
        if (count >= 26) count = 25;
        // The cap runs last, so a shape with few tiles can end below the minimum set above.
        return CapByTiles(tmpShapeIndex, count, "GetFirstCircleRandImageTypeByLevel: minCount ");
    }

    public int GetCircleRandImageTypeByLevel(int level, int tmpShapeIndex)
    {
        var (a, b) = ReadRange(tmpShapeIndex, "RandRange");
        int count = DrawCount(level, a, b);
        count = Math.Clamp(count, 6, 25);
        return CapByTiles(tmpShapeIndex, count, "GetCircleRandImageTypeByLevel: minCount ");
    }

    /// <summary>Whether a level from 217 on takes the eased range; the player's current level decides.</summary>
    public bool CheckFailSelectFirstRange(int level)
    {
        var pv = PlayerValues;
        if (pv.CurLevel < 6) return false;
        var row = pv.GetDiffByLevel(level);
        // -1 means no eased run is active; otherwise the trigger holds the level where the run
        // began. With a trigger of 220 and a level count of 3, levels up to 223 stay eased and 224
        // ends the run.
        if (pv.SelectFirstRangeTrigger == -1)
        {
            if (pv.CurLevelFailCount < row.FailSelectFirstRange) return false;
            pv.SelectFirstRangeTrigger = pv.CurLevel;
            return true;
        }
        if (pv.CurLevel <= pv.SelectFirstRangeTrigger + row.FailSelectFirstRangeLevelCount) return true;
        pv.SelectFirstRangeTrigger = -1;
        return false;
    }

    public virtual void CheckReplayFailByDiffLevel(int level, int clearCell)
    {
        if (clearCell >= PlayerValues.GetDiffByLevel(level).ReplayClearFail * 3) PlayerValues.CurLevelFailCount += 1;
    }

    public virtual bool ChecResetPlayerPowerkByDiffLevel(int level)
    {
        if (PlayerValues.CurLevelFailCount < PlayerValues.GetDiffByLevel(level).ResetPowerLevelFail) return false;
        // The failure count is kept, so CheckImageCountAfterFailByLevel can still compare it with
        // the same threshold.
        PlayerValues.CurPlayerPower = 0;
        return true;
    }

    public virtual void CheckImageCountAfterFailByLevel(int level)
    {
        var row = PlayerValues.GetDiffByLevel(level);
        if (level >= 6 && PlayerValues.CurLevelFailCount >= row.ResetPowerLevelFail + 1)
        {
            if (PlayerValues.CurPlayerPower <= 0)
            {
                // The growing total is subtracted on each call, not just the new step. With a step
                // of 0.5, a count of 12 goes 12, 11, 10, 8 as the total truncates to 0, 1, 1, 2.
                _curReduceImageCount += row.ReduceImageCount;
                _data.ImageTypeCount -= (int)Math.Truncate(_curReduceImageCount);
            }
            if (level < 16) { if (_data.ImageTypeCount <= 3) _data.ImageTypeCount = 4; }
            else if (_data.ImageTypeCount <= 5) _data.ImageTypeCount = 6;
            return;
        }
        _curReduceImageCount = 0;
        CheckCurShapeIndexAndImageTypeCountByLevel(level);
    }

    public virtual void SetPlayerPowerByLevel(int level, int star)
    {
        var rate = PlayerValues.GetDiffByLevel(level).PowerRate;
        // Any star value other than 3 or 2 takes the third rate.
        PlayerValues.CurPlayerPower += star == 3 ? rate[0] : star == 2 ? rate[1] : rate[2];
    }

    /// <summary>
    /// Deals the board's triples over min(n, tiles / 3) kinds drawn from 1 to 25, the first kinds taking the spare triples.
    /// Returns a copy of the counts, in the order the kinds were drawn.
    /// </summary>
    public Dictionary<int, int> RandImageTypeCount(int randMaxImageCount)
    {
        _data.ImageTypeCount = randMaxImageCount;
        _data.CurImageCount.Clear();
        int triples = _data.CurMapCell / 3;
        if (randMaxImageCount < 1 && triples > 0) Log.Error($"RandImageTypeCount: {randMaxImageCount} kinds asked for; one is used");
        // At most the 25 pictures of a set, whatever was asked.
        int k = Math.Min(Math.Clamp(randMaxImageCount, 1, 25), triples);
        // With fewer than three tiles there are no triples, and the result is empty.
        if (k > 0)
        {
            Span<int> ids = stackalloc int[25];
            for (int i = 0; i < 25; i++) ids[i] = i + 1;
            int left = 25;
            for (int slot = 0; slot < k && left > 0; slot++)
            {
                // Rounds up so the counts add up to all triples: 10 triples over 4 kinds give 3,
                // 3, 2, 2.
                int slotTriples = (triples - slot + k - 1) / k;
                int at = GameRandom.Range(0, left);
                int kind = ids[at];
                // Moving the last unused id into the drawn place keeps a kind from being drawn
                // twice.
                ids[at] = ids[left - 1];
                left--;
                _data.CurImageCount[kind] = slotTriples * 3;
            }
        }
        return new Dictionary<int, int>(_data.CurImageCount);
    }

    private int DrawCount(int level, int a, int b)
    {
        var pv = PlayerValues;
        var row = pv.GetDiffByLevel(level);
        int r = GameRandom.Range(0, 10);
        int rate0 = row.BaseImgeCountRate.Length > 0 ? row.BaseImgeCountRate[0] : 0;
        int rate1 = row.BaseImgeCountRate.Length > 1 ? row.BaseImgeCountRate[1] : 0;
        // The rates are shares of ten: with 3 and 5, a draw of 0 to 2 gives a, 3 to 7 gives a + 1,
        // and the rest b.
        int baseCount = r < rate0 ? a : r < rate0 + rate1 ? a + 1 : b;
        // Floor rounds negative shifts down, so -0.5 already costs one kind.
        int count = baseCount + (int)Math.Floor(pv.CurPlayerPower - row.FailPowerRate * pv.CurLevelFailCount);
        pv.SaveLastBaseCount(pv.CurPlayerPower + baseCount);
        return count;
    }

    private int CapByTiles(int shapeIndex, int count, string logText)
    {
        // Each kind needs at least one triple, so 30 tiles allow 10 kinds at most.
        int m = GetShapeCellCount(shapeIndex) / 3;
        if (m < count)
        {
            Log.Info(logText + m);
            return m;
        }
        return count;
    }

    private (int Low, int High) ReadRange(int shapeIndex, string column)
    {
        var text = _data.AllShapeData?.GetValue(shapeIndex, column);
        var parts = text?.Split('^');
        // Expects two integers such as "6^9"; anything else is logged and becomes 6 for both ends.
        if (parts is { Length: 2 }
            && int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int b))
            return (a, b);
        Log.Error($"ShapeData: shape {shapeIndex} has no valid {column} ('{text}')");
        return (6, 6);
    }
}
