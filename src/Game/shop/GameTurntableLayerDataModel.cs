using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

/// <summary>
/// The lucky wheel: up to six counted spins a day on a free wheel of eight slots whose won slots grow, an
/// upgrade slot that raises the three weakest, and a slot that switches to a paid wheel of six. It answers
/// whether the wheel is open today and keeps the day's state in "id_86":
/// "day|spins|upgrades|paid switches|pointer|level_count_kind^..." for the eight free slots.
/// </summary>
[PlayerState]
public sealed class GameTurntableLayerDataModel : FrameSingleton<GameTurntableLayerDataModel>
{
    public const int MAX_TURN_COUNT = 6;
    public const int MAX_UPGRADE_REWARD_COUNT = 1;
    public const int MAX_PAYTABLE_REWARD_COUNT = 1;
    public const int FREE_TABLE_GRID_COUNT = 8;
    public const int PAY_TABLE_GRID_COUNT = 6;
    public const int NON_SPECIAL_COUNT = 6;
    public const int MAX_GARID_GET_COUNT = 3;
    public const int MAX_SKIP_UPDATE_COUNT = 3;
    public const int LEVEL_TO_UPGRADE = 3;
    public const int ITEM_START_LEVEL = 4;
    /// <summary>The first level at which the wheel can open.</summary>
    public const int OpenLevel = 5;
    public const int UpgradeSlot = 6;
    public const int PurchaseSlot = 7;
    private const int TopLevel = 6;
    private const int RecordFields = 6;

    /// <summary>Weights of the free slots, per mille.</summary>
    public static readonly IReadOnlyList<int> Probability_Free = new[] { 150, 150, 175, 125, 100, 50, 125, 125 };
    /// <summary>The free slots' rewards by level: coins for levels 0 to 3, boosters for 4 to 6.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<int>> FreeTable_RewardData = new IReadOnlyList<int>[]
    {
        new[] { 15, 25, 50, 70, 100, 120 },
        new[] { 30, 50, 100, 140, 200, 240 },
        new[] { 45, 75, 150, 210, 300, 360 },
        new[] { 75, 125, 250, 300, 350, 400 },
        new[] { 1, 1, 1, 1, 1, 1 },
        new[] { 2, 2, 2, 2, 2, 2 },
        new[] { 3, 3, 3, 3, 3, 3 },
    };
    /// <summary>The paid slots' rewards: coins for slots 0 to 4, boosters for slot 5.</summary>
    public static readonly IReadOnlyList<int> PayTable_RewardData = new[] { 1000, 1250, 1400, 1650, 2000, 15 };
    public static readonly IReadOnlyList<int> Probability_Pay = new[] { 170, 170, 170, 170, 170, 150 };
    private static readonly RewardType[] Boosters = { RewardType.Hint, RewardType.Back, RewardType.Shuffle };

    public readonly TurntableData[] MyFreeTableData = new TurntableData[FREE_TABLE_GRID_COUNT];
    public readonly TurntableData[] MyPayTableData = new TurntableData[PAY_TABLE_GRID_COUNT];
    /// <summary>Counted spins today, at most six.</summary>
    public int MyTableCount { get; set; }
    /// <summary>The wheel the pop-up shows.</summary>
    public TurntableType CurType;
    /// <summary>Copies, taken before the change, of the slots today's upgrade raised.</summary>
    public TurntableData[] MyUpgradeIndexData { get; set; } = Array.Empty<TurntableData>();
    /// <summary>The free wheel's latest result, as it was before the win changed it.</summary>
    public TurntableData PointerData_Free;
    public TurntableData PointerData_pay;
    /// <summary>Upgrades taken today, 0 or 1.</summary>
    public int GetUpgradeCount { get; set; }
    /// <summary>Switches to the paid wheel today, 0 or 1.</summary>
    public int GetPayTableCount { get; set; }
    private int[] probability_Free_Add = Array.Empty<int>();
    private int[] probability_Pay_Add = Array.Empty<int>();
    private bool hasInited;

    /// <summary>The draws' source: an integer from min to below max. Tests replace it.</summary>
    internal Func<int, int, int> RandomRange = GameRandom.Range;

    private GameTurntableLayerDataModel() { ResetData(); }

    private static UserFileData Store => UserFileData.GetInstance();
    private static DateTime Now() => GameClock.LocalNow;

    // ---------- availability ----------

    /// <summary>-1 not available, 0 available, 1 all of today's spins used, 2 not yet (the record's day lies ahead).</summary>
    public int CheckTurntableStates()
    {
        var model = GameGlobalDataModel.GetInstance();
        if (model.CurLevel < OpenLevel)
        {
            // The wheel opens on the day after the last look below its level; the developer switch opens it today.
            SaveData(GameTest.Ins.HomePageTest ? Now() : Now().AddDays(1));
            return -1;
        }
        if (model.CurGameTurntableTest == -1) MySdkTool.MyTGAEventTriggerABTest(8, null);
        if (model.CurGameTurntableTest is not (2 or 3)) return -1;

        string text = Store.GetStringForKey(GameDef.TURNTABLE_DATA, "");
        if (text.Length == 0)
        {
            SaveData(default);
            return 0;
        }
        var fields = text.Split('|');
        try
        {
            int today = Extensions.DayStamp(Now());
            int day = ParseStrict(fields[0]);
            if (today < day) return 2;
            if (today == day && ParseStrict(fields.Length > 1 ? fields[1] : "") >= MAX_TURN_COUNT) return 1;
            return 0;
        }
        catch (FormatException e)
        {
            // An unreadable record would keep the wheel shut for good: today starts afresh instead.
            Log.Error($"解析错误，全部使用默认值: the wheel record '{text}' is unreadable ({e.Message}); today starts afresh.\n{e.StackTrace}");
            ResetData();
            SaveData(default);
            return 0;
        }
    }

    // ---------- the day's state ----------

    /// <summary>Builds the draw tables once and starts the day's countdown; then loads today's state.</summary>
    public void Init()
    {
        if (!hasInited)
        {
            BuildRunningSums();
            ApplicationFacade.Notify(ApplicationFacade.TurntableCountdown, GameTimeManager.TurntableId);
        }
        ResetData();
        try
        {
            LoadData();
        }
        catch (FormatException e)
        {
            Log.Error($"解析错误，全部使用默认值: the wheel record is unreadable ({e.Message}); the day starts from the defaults.\n{e.StackTrace}");
            ResetData();
        }
    }

    /// <summary>Both wheels and all counters as at the start of a day; the paid booster slot draws its kind afresh.</summary>
    public void ResetData()
    {
        CurType = TurntableType.Free;
        for (int i = 0; i < FREE_TABLE_GRID_COUNT; i++)
            MyFreeTableData[i] = new TurntableData(TurntableType.Free, i, 0, ResetKind(i), 0);
        for (int j = 0; j < PAY_TABLE_GRID_COUNT; j++)
            MyPayTableData[j] = new TurntableData(TurntableType.Pay, j, 0, RewardType.Coin, 0);
        MyPayTableData[PAY_TABLE_GRID_COUNT - 1].rewardType = RandomRange(0, 2) == 0 ? RewardType.Hint : RewardType.Shuffle;
        MyTableCount = GetUpgradeCount = GetPayTableCount = 0;
        MyUpgradeIndexData = Array.Empty<TurntableData>();
        PointerData_Free = default;
    }

    private static RewardType ResetKind(int slot) => slot switch
    {
        UpgradeSlot => RewardType.LevelUp,
        PurchaseSlot => RewardType.Purchase,
        _ => RewardType.Coin,
    };

    /// <summary>Reads today's (or a later day's) record; an earlier day's is left, and the reset state is the new day.</summary>
    /// <exception cref="FormatException">The record is damaged.</exception>
    public void LoadData()
    {
        string text = Store.GetStringForKey(GameDef.TURNTABLE_DATA, "");
        if (text.Length == 0)
        {
            SaveData(default);
            return;
        }
        var fields = text.Split('|');
        if (ParseStrict(fields[0]) < Extensions.DayStamp(Now())) return;
        if (fields.Length < RecordFields) throw new FormatException($"{fields.Length} fields, not {RecordFields}");

        int spins = InRange(ParseStrict(fields[1]), 0, MAX_TURN_COUNT, "spins");
        int upgrades = InRange(ParseStrict(fields[2]), 0, MAX_UPGRADE_REWARD_COUNT, "upgrades");
        int switches = InRange(ParseStrict(fields[3]), 0, MAX_PAYTABLE_REWARD_COUNT, "paid switches");
        int pointer = InRange(ParseStrict(fields[4]), 0, FREE_TABLE_GRID_COUNT - 1, "pointer");
        var slots = fields[5].Split('^');
        if (slots.Length > FREE_TABLE_GRID_COUNT) throw new FormatException($"{slots.Length} slots, not {FREE_TABLE_GRID_COUNT}");
        var loaded = (TurntableData[])MyFreeTableData.Clone();
        for (int i = 0; i < slots.Length; i++)
        {
            var part = slots[i].Split('_');
            if (part.Length != 3) throw new FormatException($"slot {i} is '{slots[i]}'");
            int level = InRange(ParseStrict(part[0]), 0, TopLevel, "level");
            int count = InRange(ParseStrict(part[1]), 0, MAX_TURN_COUNT, "count");
            var kind = (RewardType)ParseStrict(part[2]);
            if (i < NON_SPECIAL_COUNT && kind is not (RewardType.Coin or RewardType.Hint or RewardType.Back or RewardType.Shuffle))
                throw new FormatException($"slot {i} pays {kind}");
            loaded[i] = new TurntableData(TurntableType.Free, i, level, i < NON_SPECIAL_COUNT ? kind : ResetKind(i), count);
        }
        // Applied only once the whole record has been read, so a damaged one leaves no half-loaded day.
        loaded.CopyTo(MyFreeTableData, 0);
        (MyTableCount, GetUpgradeCount, GetPayTableCount) = (spins, upgrades, switches);
        PointerData_Free = new TurntableData(TurntableType.Free, pointer, 0, RewardType.Coin, 0);
    }

    /// <summary>Writes the day's record stamped with <paramref name="date"/>; the zero date stands for now.</summary>
    public void SaveData(DateTime date)
    {
        if (date == default) date = Now();
        var inv = CultureInfo.InvariantCulture;
        string slots = string.Join("^", MyFreeTableData.Select(s =>
            string.Format(inv, "{0}_{1}_{2}", s.level, s.count, (int)s.rewardType)));
        Store.SetStringForKey(GameDef.TURNTABLE_DATA, string.Join("|",
            Extensions.DayStamp(date).ToString(inv), MyTableCount.ToString(inv), GetUpgradeCount.ToString(inv),
            GetPayTableCount.ToString(inv), PointerData_Free.index.ToString(inv), slots));
    }

    private static int ParseStrict(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException($"'{text}' is not a number");

    private static int InRange(int value, int min, int max, string what) =>
        value >= min && value <= max ? value : throw new FormatException($"{what} {value} is outside {min} to {max}");

    // ---------- the draw and the wins ----------

    private void BuildRunningSums()
    {
        probability_Free_Add = RunningSums(Probability_Free);
        probability_Pay_Add = RunningSums(Probability_Pay);
        hasInited = true;
    }

    private static int[] RunningSums(IReadOnlyList<int> weights)
    {
        var sums = new int[weights.Count];
        for (int i = 0; i < sums.Length; i++) sums[i] = weights[i] + (i > 0 ? sums[i - 1] : 0);
        return sums;
    }

    /// <summary>One slot of the wheel drawn by its weight (a copy).</summary>
    public TurntableData GetRandomReward(TurntableType type)
    {
        if (!hasInited) BuildRunningSums();
        int r = RandomRange(0, 1000);
        var sums = type == TurntableType.Free ? probability_Free_Add : probability_Pay_Add;
        int slot = sums.Count(s => s <= r);
        return type == TurntableType.Free ? MyFreeTableData[slot] : MyPayTableData[slot];
    }

    /// <summary>
    /// A won free slot 0 to 5 grows: more coins, or it turns into one booster and then more; a slot won three
    /// times today neither changes nor counts.
    /// </summary>
    public void UpdateReward(int index)
    {
        if (index is < 0 or >= NON_SPECIAL_COUNT) return;
        ref var slot = ref MyFreeTableData[index];
        if (slot.count >= MAX_GARID_GET_COUNT) return;
        int level = slot.level;
        bool toBooster = level <= 1 && MyTableCount <= 2
            ? RandomRange(0, 2) == 0
            : level is 2 or 3;
        if (toBooster)
        {
            slot.level = ITEM_START_LEVEL;
            slot.rewardType = Boosters[RandomRange(0, Boosters.Length)];
        }
        else slot.level = Math.Min(level + 1, TopLevel);
        slot.count++;
        MyTableCount++;
    }

    /// <summary>Once a day: the three weakest coin slots of level 2 or less rise to level 3.</summary>
    public void GetUpgrade()
    {
        if (GetUpgradeCount > 0) return;
        GetUpgradeCount = 1;
        var held = new List<int>(3);
        for (int i = 0; i < NON_SPECIAL_COUNT; i++)
        {
            if (MyFreeTableData[i].level > 2) continue;
            if (held.Count < 3)
            {
                held.Add(i);
                continue;
            }
            int value = MyFreeTableData[i].GetValue();
            int larger = held.FindIndex(h => MyFreeTableData[h].GetValue() > value);
            if (larger < 0) continue;
            held.Insert(larger, i);
            held.RemoveAt(held.Count - 1);
        }
        MyUpgradeIndexData = held.Select(h => MyFreeTableData[h]).ToArray();
        foreach (int h in held) MyFreeTableData[h].level = LEVEL_TO_UPGRADE;
        Log.Info("GameTurntableLayerDataModel: the upgrade raised slots " + string.Join(", ", held));
    }

    /// <summary>Once a day: the free wheel's purchase slot switches to the paid wheel.</summary>
    public void GetPayTable()
    {
        if (GetPayTableCount == 0) GetPayTableCount = 1;
    }
}
