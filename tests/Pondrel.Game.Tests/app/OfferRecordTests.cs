/*
 * Pins down when shop packs and the piggy bank change state, mostly by testing the last value
 * before a limit and the first one past it. Load writes a save as text, then runs the model's two
 * checks, which turn that text into the dictionaries the tests read. Time comes from a clock held
 * still at _now, so a record's age in seconds is exact. The store, model and facade are reached
 * through statics, so each test begins with a new sandbox and disposes it afterwards.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.App;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which keeps others in "GameState" off
/// the shared store meanwhile.
/// </summary>
[Collection("GameState")]
public sealed class OfferRecordTests : IDisposable
{
    private readonly GameStateSandbox _sandbox = new();
    private DateTime _now = new(2026, 6, 1, 12, 0, 0);

    public OfferRecordTests()
    {
        GameRoot.Renew();
        GameClock.UseLocal(() => _now);
    }

    public void Dispose() => _sandbox.Dispose();

    private static UserFileData Store => GameStateSandbox.Store;
    /// <summary>
    /// Counts from 1970 in the fake local time with no zone conversion, so record times match on
    /// any machine.
    /// </summary>
    private long Now => (long)(_now - new DateTime(1970, 1, 1)).TotalSeconds;

    /// <summary>A returning player's save with the given pack text, at the given level.</summary>
    private GameGlobalDataModel Load(string packs, int level = 1, string? bank = null)
    {
        Store.SetBoolForKey(GameDef.FIRST_INIT_GAME_PLAY, true);
        Store.SetIntForKey(GameDef.VERSION_CHECK, GameDef.GameVersion);
        Store.SetIntForKey(GameDef.CUR_LEVEL, level);
        Store.SetStringForKey(GameDef.SHOP_PACK_STATE, packs);
        // With no bank text the key stays unwritten, and the check starts the bank itself.
        if (bank != null) Store.SetStringForKey(GameDef.PIG_PACK_STATE, bank);
        var model = GameStateSandbox.Model;
        model.CheckShopPack();
        model.CheckPigPackState();
        return model;
    }

    [Theory]
    [InlineData(172800, 2, 0)]
    [InlineData(172799, 1, 1)]
    public void A_first_offer_ends_after_48_hours(long age, int state, long remaining)
    {
        // Fields are id, state, start time, level and show count. 48 × 3600 = 172800, so at 172799
        // one second remains.
        var p8 = Load($"8^1^{Now - age}^-1^1*9^0^0^-2^0*10^0^0^-2^0").ShopPackStateInfoDic[8];
        Assert.Equal(state, p8.State);
        // Remaining time is compared only while the offer runs; the first row's 0 goes unused.
        if (state == 1) Assert.Equal(remaining, p8.RemainingTime);
    }

    [Theory]
    [InlineData(43199, 0)]
    [InlineData(43200, 1)]
    public void The_next_pack_waits_12_hours_after_a_purchase(long age, int state) =>
        Assert.Equal(state, Load($"8^3^{Now - age}^-2^1*9^0^0^-2^0*10^0^0^-2^0").ShopPackStateInfoDic[9].State);

    /// <summary>
    /// The offer ended at level 20: 30 − 20 = 10 still waits, 31 − 20 = 11 opens pack 9.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(31, 1)]
    public void The_next_pack_waits_ten_levels_after_an_unbought_offer(int level, int state) =>
        Assert.Equal(state, Load("8^2^0^20^1*9^0^0^-2^0*10^0^0^-2^0", level).ShopPackStateInfoDic[9].State);

    /// <summary>
    /// Counted from level 40: 140 is exactly 100 on and stays ended, 141 returns. A show count of 2
    /// blocks it even at 500.
    /// </summary>
    [Theory]
    [InlineData(1, 141, 4)]
    [InlineData(1, 140, 2)]
    [InlineData(2, 500, 2)]
    public void The_last_pack_comes_back_once_after_a_hundred_levels(int showNum, int level, int state)
    {
        var p10 = Load($"8^3^0^-2^1*9^3^0^-2^1*10^2^0^40^{showNum}", level).ShopPackStateInfoDic[10];
        Assert.Equal(state, p10.State);
        Assert.Equal(state == 4 ? 10 : 0, GameStateSandbox.Model.CheckShopPackState());
    }

    [Fact]
    public void A_lost_pack_record_starts_over_and_the_text_is_written_back()
    {
        Load("8^1^0^-1^1*9^0^0^-2^0");
        Assert.EndsWith("10^0^0^-2^0*", Store.GetStringForKey(GameDef.SHOP_PACK_STATE, ""));
    }

    [Theory]
    [InlineData(5999, 1)]
    [InlineData(6000, 2)]
    public void The_piggy_bank_is_full_at_6000(int progress, int state)
    {
        var model = Load(GameGlobalDataModel.ShopPackFirstRunText);
        Assert.Equal(1500, model.PigPackStateInfoDic[11].Progress); // started by the first check
        // Reaching 6000 also starts the day's countdown, still a full 86400 because the clock
        // stands still.
        model.SetPigPackProgress(11, progress);
        Assert.Equal(state, model.PigPackStateInfoDic[11].State);
        if (state == 2) Assert.Equal(86400, model.PigPackStateInfoDic[11].RemainingTime);
    }

    [Fact]
    public void A_full_piggy_bank_ends_after_a_day()
    {
        var model = Load(GameGlobalDataModel.ShopPackFirstRunText, level: 9, bank: $"11^2^6000^{Now - 86400}^1^0^0");
        Assert.Equal(3, model.PigPackStateInfoDic[11].State);
        Assert.Equal(9, model.PigPackStateInfoDic[11].EndLevel);
    }

    [Fact]
    public void A_missing_bottom_video_record_reads_its_default_and_group_B_without_a_wait_sends_nothing()
    {
        var model = Load(GameGlobalDataModel.ShopPackFirstRunText);
        model.CurGameBottomCoinVideotTest = "B";
        var seen = new RecordingMediator("probe", null, ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN);
        GameStateSandbox.Facade.RegisterMediator(seen);
        // The facade outlives this test, so the probe is removed even when an assertion fails.
        try
        {
            model.CheckGamePlayBottomCoinVideo();
            var info = model.GamePlayBottomCoinVideoInfo!;
            Assert.Equal((0L, 0, 1), (info.TriggerTime, info.Count, info.NewDayClick));
            Assert.Empty(seen.Received);
        }
        finally { GameStateSandbox.Facade.RemoveMediator("probe"); }
    }
}
