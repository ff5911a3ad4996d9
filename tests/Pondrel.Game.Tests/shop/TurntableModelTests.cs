/*
 * Checks the wheel's data model without its layer: when the wheel is open, how the daily record is
 * read, reset and saved, how a draw picks a slot, and how slots grow by wins and by the upgrade.
 * The constructor prepares a player past the level gate, in group 3, and replaces the random
 * source with a queue. It already creates the model instance, so the tests set Record afterwards
 * and then call CheckTurntableStates or Init to have it read. Dispose turns the static developer
 * switch off again, so that it does not reach the next test.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Shop;

[Collection("GameState")]
public sealed class TurntableModelTests : IDisposable
{
    private const int Today = 20260310;
    private const string FreshSlots = "0_0_0^0_0_0^0_0_0^0_0_0^0_0_0^0_0_0^0_0_10^0_0_11";
    private readonly GameStateSandbox _sandbox = new();
    private readonly DateTime _now = new(2026, 3, 10, 9, 30, 0);
    /// <summary>
    /// The numbers must be queued in the order the model draws them, as each draw takes the next
    /// one.
    /// </summary>
    private readonly Queue<int> _draws = new();

    public TurntableModelTests()
    {
        GameRoot.Renew();
        GameClock.UseLocal(() => _now);
        // The player state's first run sets the level; a player past level 5 comes after it.
        _ = GameStateSandbox.Model;
        Store.SetIntForKey(GameDef.CUR_LEVEL, 12);
        Store.SetIntForKey(GameDef.GAMETURNTABLEGROUP_NEW, 3);
        // Every draw takes the next queued number, or the range's lowest when none is queued.
        Wheel.RandomRange = (min, max) => _draws.Count > 0 ? _draws.Dequeue() : min;
    }

    public void Dispose()
    {
        GameTest.DeveloperSwitch = false;
        _sandbox.Dispose();
    }

    private static UserFileData Store => GameStateSandbox.Store;
    private static GameTurntableLayerDataModel Wheel => GameTurntableLayerDataModel.GetInstance();
    /// <summary>
    /// The stored text reads day, spins, upgrades, paid wheel unlocks, free pointer and then the
    /// slots, separated by bars.
    /// </summary>
    private static string Record
    {
        get => Store.GetStringForKey(GameDef.TURNTABLE_DATA, "");
        set => Store.SetStringForKey(GameDef.TURNTABLE_DATA, value);
    }

    private static int[] Levels => Wheel.MyFreeTableData.Select(s => s.level).ToArray();

    /// <summary>
    /// State 0 means the wheel can be used, 1 that today's six spins are gone, and 2 that the
    /// record is dated ahead of today. Yesterday's six spins do not count, so that record gives 0.
    /// </summary>
    [Theory]
    [InlineData("20260309|6|1|1|3|" + FreshSlots, 0)]
    [InlineData("20260310|6|0|0|0|" + FreshSlots, 1)]
    [InlineData("20260310|5|0|0|0|" + FreshSlots, 0)]
    [InlineData("20260311|0|0|0|0|" + FreshSlots, 2)]
    [InlineData("20260310|2|0|0|0|broken", 0)]
    [InlineData("", 0)]
    public void The_wheel_opens_by_the_days_record(string record, int state)
    {
        Record = record;
        Assert.Equal(state, Wheel.CheckTurntableStates());
        // Checking leaves the stored day as it was, even an old one; an empty record is the
        // exception and gets written with today's date.
        Assert.StartsWith(record.Length == 0 ? $"{Today}|0|0|0|0|" : record[..8], Record);
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void Only_the_wheels_test_groups_2_and_3_have_a_wheel(int group, int state)
    {
        // Group 1 has no wheel, and a stored -1 ends up as group 3.
        Store.SetIntForKey(GameDef.GAMETURNTABLEGROUP_NEW, group);
        Assert.Equal(state, Wheel.CheckTurntableStates());
        if (group == -1) Assert.Equal(3, GameStateSandbox.Model.CurGameTurntableTest);
    }

    [Fact]
    public void Below_level_5_the_wheel_is_shut_and_opens_the_day_after_the_last_look()
    {
        Store.SetIntForKey(GameDef.CUR_LEVEL, 4);
        Assert.Equal(-1, Wheel.CheckTurntableStates());
        // The check below level 5 writes tomorrow's date. That is why reaching level 5 on the same
        // day gives state 2 and not 0.
        Assert.StartsWith("20260311|", Record);

        Store.SetIntForKey(GameDef.CUR_LEVEL, 5);
        Assert.Equal(2, Wheel.CheckTurntableStates());

        // The developer switch opens it on the same day, in a debug build only.
        GameTest.DeveloperSwitch = true;
        GameTest.Ins.HomePageTest = true;
        Store.SetIntForKey(GameDef.CUR_LEVEL, 4);
        Wheel.CheckTurntableStates();
        // In a debug build the switch makes the check date the record today; otherwise tomorrow's
        // date stays.
        Assert.StartsWith(Application.IsDebugBuild ? "20260310|" : "20260311|", Record);
    }

    [Fact]
    public void An_unreadable_day_starts_the_day_afresh_instead_of_shutting_the_wheel()
    {
        TestLog.ExpectErrors("解析错误，全部使用默认值: the wheel record");
        // Everything but the day is well formed. The six spins in it must be dropped too, or the
        // state would be 1.
        Record = "x|6|1|1|3|" + FreshSlots;
        Assert.Equal(0, Wheel.CheckTurntableStates());
        Assert.Equal($"{Today}|0|0|0|0|{FreshSlots}", Record);
    }

    [Fact]
    public void A_new_day_starts_from_the_reset_wheel_and_is_written_at_its_first_save()
    {
        Record = "20260309|6|1|1|3|3_3_0^6_3_1^0_0_0^0_0_0^0_0_0^0_0_0^0_0_10^0_0_11";
        // Init resets the values in memory and leaves yesterday's text in the store until SaveData
        // is called.
        Wheel.Init();
        Assert.Equal(new int[8], Levels);
        Assert.All(Wheel.MyFreeTableData, s => Assert.Equal(0, s.count));
        Assert.Equal((0, 0, 0), (Wheel.MyTableCount, Wheel.GetUpgradeCount, Wheel.GetPayTableCount));
        Assert.StartsWith("20260309|", Record);
        Wheel.SaveData(default);
        Assert.Equal($"{Today}|0|0|0|0|{FreshSlots}", Record);
    }

    [Fact]
    public void Todays_record_loads_and_the_special_slots_keep_their_kinds()
    {
        // The last two slots carry the kinds 0 and 2 here. Their place decides what they are, so
        // they load as LevelUp and Purchase and are saved again as 10 and 11.
        Record = "20260310|3|1|0|2|2_1_0^4_2_3^0_0_0^1_1_0^0_0_0^0_0_0^0_0_0^0_0_2";
        Wheel.Init();
        Assert.Equal((3, 1, 0, 2), (Wheel.MyTableCount, Wheel.GetUpgradeCount, Wheel.GetPayTableCount, Wheel.PointerData_Free.index));
        Assert.Equal(new[] { 2, 4, 0, 1, 0, 0, 0, 0 }, Levels);
        Assert.Equal(RewardType.Shuffle, Wheel.MyFreeTableData[1].rewardType);
        Assert.Equal((RewardType.LevelUp, RewardType.Purchase), (Wheel.MyFreeTableData[6].rewardType, Wheel.MyFreeTableData[7].rewardType));
        Wheel.SaveData(default);
        Assert.Equal("20260310|3|1|0|2|2_1_0^4_2_3^0_0_0^1_1_0^0_0_0^0_0_0^0_0_10^0_0_11", Record);
    }

    /// <summary>
    /// The faults are a ninth slot, a level of 9, a kind of 12 and missing fields. A list with
    /// fewer than eight slots is no fault in itself: the booster test loads one with two.
    /// </summary>
    [Theory]
    [InlineData("20260310|3|0|0|0|2_1_0^0_0_0^0_0_0^0_0_0^0_0_0^0_0_0^0_0_10^0_0_11^0_0_0")]
    [InlineData("20260310|3|0|0|0|2_1_0^9_0_0")]
    [InlineData("20260310|3|0|0|0|2_1_0^0_0_12")]
    [InlineData("20260310|3|0|0")]
    public void A_damaged_record_starts_the_day_from_the_defaults(string record)
    {
        TestLog.ExpectErrors("解析错误，全部使用默认值: the wheel record is unreadable");
        Record = record;
        Assert.Equal(0, Wheel.CheckTurntableStates());
        Wheel.Init();
        Assert.Equal(new int[8], Levels);
        // The three spins in the record go as well, because one bad field discards the whole text.
        Assert.Equal(0, Wheel.MyTableCount);
    }

    /// <summary>
    /// The free wheel gives 150 numbers to slot 0, ends slot 5 at 749 and starts slot 7 at 875. The
    /// paid wheel starts its last slot at 850.
    /// </summary>
    [Theory]
    [InlineData(TurntableType.Free, 0, 0)]
    [InlineData(TurntableType.Free, 149, 0)]
    [InlineData(TurntableType.Free, 150, 1)]
    [InlineData(TurntableType.Free, 749, 5)]
    [InlineData(TurntableType.Free, 875, 7)]
    [InlineData(TurntableType.Free, 999, 7)]
    [InlineData(TurntableType.Pay, 849, 4)]
    [InlineData(TurntableType.Pay, 850, 5)]
    [InlineData(TurntableType.Pay, 999, 5)]
    public void A_draw_lands_on_the_slot_whose_weight_band_holds_it(TurntableType type, int r, int slot)
    {
        Wheel.Init();
        _draws.Enqueue(r);
        var drawn = Wheel.GetRandomReward(type);
        Assert.Equal((type, slot), (drawn.tableType, drawn.index));
    }

    /// <summary>
    /// In the first case a draw of 0 wins the booster and a draw of 2 makes it Shuffle, so the slot
    /// jumps to level 4. In the second a draw of 1 misses, and level 1 becomes 2 with coins. After
    /// three spins a 0 brings no booster. At level 3 the 1 picks the kind, Back.
    /// </summary>
    [Theory]
    // level, spins so far, draws (booster chance, booster kind) -> level, kind
    [InlineData(0, 0, new[] { 0, 2 }, 4, RewardType.Shuffle)]
    [InlineData(1, 2, new[] { 1 }, 2, RewardType.Coin)]
    [InlineData(0, 3, new[] { 0 }, 1, RewardType.Coin)]
    [InlineData(2, 0, new[] { 0 }, 4, RewardType.Hint)]
    [InlineData(3, 4, new[] { 1 }, 4, RewardType.Back)]
    public void A_won_slot_grows_into_more_coins_or_a_booster(int level, int spins, int[] draws, int newLevel, RewardType kind)
    {
        Wheel.Init();
        Wheel.MyFreeTableData[2].level = level;
        Wheel.MyTableCount = spins;
        foreach (int d in draws) _draws.Enqueue(d);
        Wheel.UpdateReward(2);
        Assert.Equal((newLevel, kind, 1, spins + 1),
            (Wheel.MyFreeTableData[2].level, Wheel.MyFreeTableData[2].rewardType, Wheel.MyFreeTableData[2].count, Wheel.MyTableCount));
    }

    [Fact]
    public void A_booster_slot_rises_and_keeps_its_kind_until_its_third_win_of_the_day()
    {
        Record = "20260310|2|0|0|0|0_0_0^4_2_2";
        Wheel.Init();
        // This is the slot's third win: level 4 rises to 5 and the spins go from 2 to 3. The next
        // call changes neither the level nor the spin count.
        Wheel.UpdateReward(1);
        Assert.Equal((5, RewardType.Back, 2), (Wheel.MyFreeTableData[1].level, Wheel.MyFreeTableData[1].rewardType, Wheel.MyFreeTableData[1].GetValue()));
        Assert.Equal(3, Wheel.MyTableCount);
        Wheel.UpdateReward(1);
        Assert.Equal((5, 3, 3), (Wheel.MyFreeTableData[1].level, Wheel.MyFreeTableData[1].count, Wheel.MyTableCount));
    }

    /// <summary>
    /// On equal levels the lower index goes first: in the first case slots 0, 2 and 3 at level 0
    /// beat slot 4 at level 1. In the second, slot 2 loses to 0 and 1, and the expected list order
    /// is 0, 3, 1. In the last no reward slot is low enough, and the special slots at level 0 are
    /// not taken instead.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 0, 0, 1, 4 }, new[] { 0, 2, 3 })]
    [InlineData(new[] { 2, 2, 2, 0, 3, 3 }, new[] { 0, 3, 1 })]
    [InlineData(new[] { 3, 4, 5, 3, 6, 4 }, new int[0])]
    public void The_upgrade_raises_the_three_weakest_slots_of_level_2_or_less(int[] levels, int[] raised)
    {
        Wheel.Init();
        for (int i = 0; i < levels.Length; i++) Wheel.MyFreeTableData[i].level = levels[i];
        Wheel.MyTableCount = 2;

        Wheel.GetUpgrade();

        Assert.Equal(raised, Wheel.MyUpgradeIndexData.Select(s => s.index));
        // The list keeps the levels from before the raise, while the slots themselves already
        // stand at 3.
        Assert.Equal(raised.Select(i => levels[i]), Wheel.MyUpgradeIndexData.Select(s => s.level));
        Assert.Equal(levels.Select((l, i) => raised.Contains(i) ? 3 : l), Levels.Take(6));
        // The upgrade is counted even when it raised nothing, and it does not use a spin.
        Assert.Equal((1, 2), (Wheel.GetUpgradeCount, Wheel.MyTableCount));

        Wheel.MyFreeTableData[5].level = 0;
        // A second upgrade on the same day has no effect, although slot 5 at level 0 would
        // qualify.
        Wheel.GetUpgrade();
        Assert.Equal(0, Wheel.MyFreeTableData[5].level);
    }

    [Fact]
    public void The_special_slots_pay_nothing_and_switch_once()
    {
        Wheel.Init();
        Assert.Equal((-1, -1), (Wheel.MyFreeTableData[6].GetValue(), Wheel.MyFreeTableData[7].GetValue()));
        Assert.Equal(15, Wheel.MyPayTableData[5].GetValue());
        // The second call must leave the count at 1.
        Wheel.GetPayTable();
        Wheel.GetPayTable();
        Assert.Equal(1, Wheel.GetPayTableCount);
    }
}
