using Pondrel.Engine;

namespace Pondrel.Game.Content;

/// <summary>The difficulty numbers of one range of levels.</summary>
public class LevelRangeConfig
{
    public int GP;
    /// <summary>x: first level, y: last level; y of -1 means no upper end.</summary>
    public System.Numerics.Vector2 LevelRange = new(1, -1);
    public int[] BaseImgeCountRate = new int[3];
    public float[] PowerRate = new float[3];
    public float FailPowerRate = 1;
    public int ReplayClearFail = 2;
    public int ResetPowerLevelFail = 3;
    public float ReduceImageCount = 1;
    public int FailSelectFirstRange = 5;
    public int FailSelectFirstRangeLevelCount = 5;
}

/// <summary>
/// The level-range value shared by the main game's and the event games' difficulty items: head, N group
/// rows, coins per star and an adjustment list of (from, to, value) entries.
/// </summary>
internal static class LevelRangeValue
{
    /// <summary>Applies <paramref name="text"/> unless its test id equals the applied one.</summary>
    public static void Parse<TInfo>(string text, ref int testId, ref int ifOverRide, ref int starCoins,
        Dictionary<int, TInfo> levelRange, List<int[]> adjustments) where TInfo : LevelRangeConfig, new()
    {
        var fields = FirebaseConfigItem.Split(text, '+');
        if (fields.Length == 0) throw new FormatException("empty level-range value");
        var (newId, overRide) = FirebaseConfigItem.Head(fields[0]);
        if (newId == testId) return;
        ifOverRide = overRide;
        testId = newId;
        levelRange.Clear();
        adjustments.Clear();
        int n = FirebaseConfigItem.StrictInt(fields[1]);
        for (int row = 0; row < n; row++)
        {
            var pieces = FirebaseConfigItem.Split(fields[2 + row], '*');
            var info = new TInfo();
            var a = FirebaseConfigItem.Split(pieces[0], '^');
            info.GP = FirebaseConfigItem.StrictInt(a[0]);
            info.LevelRange = new System.Numerics.Vector2(FirebaseConfigItem.StrictInt(a[1]), FirebaseConfigItem.StrictInt(a[2]));
            var b = FirebaseConfigItem.Split(pieces[1], '^');
            for (int i = 0; i < 3; i++) info.BaseImgeCountRate[i] = FirebaseConfigItem.StrictInt(b[i]);
            var c = FirebaseConfigItem.Split(pieces[2], '^');
            for (int i = 0; i < 3; i++) info.PowerRate[i] = FirebaseConfigItem.StrictFloat(c[i]);
            info.FailPowerRate = FirebaseConfigItem.StrictFloat(c[3]);
            var d = FirebaseConfigItem.Split(pieces[3], '^');
            info.ReplayClearFail = FirebaseConfigItem.StrictInt(d[0]);
            info.ResetPowerLevelFail = FirebaseConfigItem.StrictInt(d[1]);
            info.ReduceImageCount = FirebaseConfigItem.StrictFloat(d[2]);
            info.FailSelectFirstRange = FirebaseConfigItem.StrictInt(d[3]);
            info.FailSelectFirstRangeLevelCount = FirebaseConfigItem.StrictInt(d[4]);
            levelRange[info.GP] = info;
        }
        starCoins = FirebaseConfigItem.StrictInt(fields[n + 2]);
        if (fields.Length - 1 == n + 2) return; // coins per star was the last field: no adjustments
        try
        {
            foreach (var piece in FirebaseConfigItem.Split(fields[^1], '*'))
            {
                var nums = FirebaseConfigItem.Split(piece, '^');
                if (nums.Length < 3) continue;
                adjustments.Add(new[] { FirebaseConfigItem.StrictInt(nums[0]), FirebaseConfigItem.StrictInt(nums[1]), FirebaseConfigItem.StrictInt(nums[2]) });
            }
        }
        catch (Exception)
        {
            Log.Error("FireBaseCofig/Parse/DifficultyStr错误：请检查：" + text);
        }
    }

    /// <summary>The first range holding the level (one with no upper end holds every later level); else group 1.</summary>
    public static TInfo? Lookup<TInfo>(Dictionary<int, TInfo> levelRange, int level) where TInfo : LevelRangeConfig
    {
        foreach (var info in levelRange.Values)
            if ((info.LevelRange.X <= level && level <= info.LevelRange.Y) || info.LevelRange.Y <= -1) return info;
        return levelRange.TryGetValue(1, out var first) ? first : null;
    }

    public static int Adjustment(List<int[]> adjustments, int level)
    {
        foreach (var e in adjustments)
            if ((e[0] <= level && level <= e[1]) || e[0] == -1 || e[1] == -1) return e[2];
        return 0;
    }
}
