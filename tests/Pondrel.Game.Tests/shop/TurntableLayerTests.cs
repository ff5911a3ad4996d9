/*
 * Drives the prize wheel pop-up through a DailyRewardsRig: free spins, the paid wheel behind the
 * purchase slot, the upgrade slot, the daily limit and paid spins that wait to be played. A test
 * queues the draws, opens the wheel with OpenWheel, taps a button or sends a store or video
 * notification, and lets time run so that the spin, the reward show and the switch between wheels
 * can finish. Rewards are paid when a spin starts, so the notifications are read straight after
 * the tap, while rings, labels and lamps are read after the wait. Wheel and Store are shared
 * state, so the class stays in the GameState collection.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Shop;

namespace Pondrel.Game.Tests.Shop;

[Collection("GameState")]
public sealed class TurntableLayerTests
{
    private static readonly DateTime Now = new(2026, 3, 10, 21, 30, 0);
    /// <summary>
    /// Eight slots joined by ^, each written as level_count_kind. The last two are the upgrade and
    /// purchase slots, with the kinds 10 and 11.
    /// </summary>
    private const string FreshSlots = "0_0_0^0_0_0^0_0_0^0_0_0^0_0_0^0_0_0^0_0_10^0_0_11";
    private const string FreeButton = "Root/FreeTable/RollBt";
    private const string PayButton = "Root/PayTable/RollBt";
    // Draws of the free wheel's slots by their weights: 0 is slot 0, 300 slot 2, 800 the upgrade, 999 the purchase slot.
    private const int Slot0 = 0, Slot2 = 300, Upgrade = 800, Purchase = 999;
    /// <summary>The spin, and the reward show and its switches after it.</summary>
    private const float SpinAndShow = GameTurntableLayer.SpinSeconds + 5f;

    private static GameTurntableLayerDataModel Wheel => DailyRewardsRig.Wheel;
    private static UserFileData Store => DailyRewardsRig.Store;

    private static GameTurntableLayer OpenWheel(DailyRewardsRig rig, string? record = null, int pending = 0)
    {
        // The record must be in the store before the layer opens, as the wheel takes its counts
        // and pointer from it.
        if (record != null) Store.SetStringForKey(GameDef.TURNTABLE_DATA, record);
        var wheel = GameTurntableLayer.Open(null, null, pending);
        Assert.NotNull(wheel);
        // Past the entrance, whose first second the touch mask holds.
        rig.Seconds(1.1f);
        return wheel!;
    }

    private static Node Ring(GameTurntableLayer wheel, string table) => DailyRewardsRig.Find(wheel, $"Root/{table}/Table/Items");
    private static bool Shown(GameTurntableLayer wheel, string path) => DailyRewardsRig.Find(wheel, path).ActiveInHierarchy;

    /// <summary>
    /// A free step is 45 degrees and a paid one 60; nine turns are 3240. From 0 to free slot 3 the
    /// ring ends at 135 - 3240 = -3105, which normalizes to 135. The paid ring at 120 needs five
    /// steps to reach slot 1: 120 + 300 - 3240 = -2820, which normalizes to 60.
    /// </summary>
    [Theory]
    [InlineData(TurntableType.Free, 0, 3, 135 - 3240)]
    [InlineData(TurntableType.Free, 90, 2, 90 - 2880)]          // the same slot again: eight whole steps
    [InlineData(TurntableType.Free, 315, 0, 315 + 45 - 3240)]
    [InlineData(TurntableType.Pay, 0, 0, -3240)]
    [InlineData(TurntableType.Pay, 0, 4, 240 - 3240)]
    [InlineData(TurntableType.Pay, 120, 1, 120 + 300 - 3240)]   // a paid ring left on slot 2 still stops on slot 1
    public void A_spin_turns_backwards_by_nine_turns_less_its_steps_and_stops_on_its_slot(TurntableType type, float current, int target, float end)
    {
        float angle = GameTurntableLayer.SpinEndAngle(type, current, target);
        Assert.Equal(end, angle, 3);
        float step = type == TurntableType.Free ? GameTurntableLayer.FreeStep : GameTurntableLayer.PayStep;
        Assert.Equal(target * step, GameTurntableLayer.Normalized(angle), 3);
    }

    [Fact]
    public void The_first_spin_is_free_and_stays_free_after_a_spin_on_the_purchase_slot()
    {
        using var rig = new DailyRewardsRig(Now);
        Store.SetIntForKey(GameDef.MYCOIN, 100);
        var wheel = OpenWheel(rig);
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_LAYER_OPEN }, rig.Take());
        Assert.False(Shown(wheel, "Help"));

        rig.Draws.Enqueue(Purchase);
        rig.Tap(wheel, FreeButton);
        Assert.Empty(rig.Take()); // the purchase slot pays nothing
        // A spin on the purchase slot raises the paid wheel count and not the spin count, which is
        // why the next free spin still needs no video.
        Assert.Equal((0, 1), (Wheel.MyTableCount, Wheel.GetPayTableCount));
        // The switch to the paid wheel comes after the ring has stopped, hence the extra time.
        rig.Seconds(GameTurntableLayer.SpinSeconds + 1.5f);
        Assert.Equal(TurntableType.Pay, Wheel.CurType);
        Assert.True(Shown(wheel, "Root/PayTable") && Shown(wheel, PayButton) && Shown(wheel, "Help"));
        Assert.False(Shown(wheel, "Root/FreeTable"));

        // Closing the paid wheel goes back to the free one; the pop-up stays.
        rig.Tap(wheel, "CloseBt");
        rig.Seconds(1.5f);
        Assert.Equal(TurntableType.Free, Wheel.CurType);
        Assert.True(rig.IsOpen(GameTurntableLayer.NAME) && Shown(wheel, FreeButton));
        Assert.False(Shown(wheel, "Root/PayTable") || Shown(wheel, "Help"));
        Assert.Empty(rig.Take());

        // Still free, and the purchase slot cannot come up again today: it is drawn again.
        rig.Draws.Enqueue(Purchase);
        rig.Draws.Enqueue(Slot0);
        rig.Tap(wheel, FreeButton);
        Assert.Equal(new[] { "CMD_COIN_CHANGE 15" }, rig.Take());
        Assert.Equal(115, DailyRewardsRig.Model.MyCoins);
        Assert.Equal(1, Wheel.MyTableCount);
        Assert.DoesNotContain(21, rig.Tga); // no video was asked for
        Assert.Equal(2, rig.Tga.Count(id => id == 62));
    }

    [Fact]
    public void A_second_spin_on_the_same_slot_turns_eight_whole_steps_and_the_pointer_is_kept()
    {
        using var rig = new DailyRewardsRig(Now);
        var wheel = OpenWheel(rig);
        var ring = Ring(wheel, "FreeTable");
        rig.Draws.Enqueue(Slot2);
        rig.Tap(wheel, FreeButton);
        rig.Seconds(SpinAndShow);
        // Slot 2 times 45 degrees.
        Assert.Equal(90, GameTurntableLayer.Normalized(ring.LocalRotation), 2);

        float before = GameTurntableLayer.Normalized(ring.LocalRotation);
        rig.Draws.Enqueue(Slot2);
        // One spin is already counted, so this one is started by the report of a watched video and
        // not by the button.
        rig.Send(ApplicationFacade.CMD_SPIN_VEDIO_SUC);
        rig.Seconds(GameTurntableLayer.SpinSeconds + 0.2f);
        // The raw rotation is compared here, because a normalized angle would read 90 with or
        // without the whole turns.
        Assert.Equal(before - 2880, ring.LocalRotation, 2);
        Assert.Equal(2, Wheel.MyTableCount);

        rig.Seconds(5f);
        rig.Tap(wheel, "CloseBt");
        rig.Seconds(0.5f);
        Assert.False(rig.IsOpen(GameTurntableLayer.NAME));
        // The reopened layer has to place its ring from the saved pointer, since the animation
        // that turned the old ring is gone.
        var again = OpenWheel(rig);
        Assert.Equal(90, GameTurntableLayer.Normalized(Ring(again, "FreeTable").LocalRotation), 2);
    }

    [Fact]
    public void The_upgrade_slot_keeps_the_free_spin_and_raises_the_three_weakest_slots()
    {
        using var rig = new DailyRewardsRig(Now);
        Store.SetIntForKey(GameDef.MYCOIN, 0);
        var wheel = OpenWheel(rig);
        rig.Draws.Enqueue(Upgrade);
        rig.Tap(wheel, FreeButton);
        rig.Seconds(SpinAndShow);
        // With the six reward slots all at level 0 the tie goes to the lowest indexes, so slots 0
        // to 2 rise to level 3.
        Assert.Equal(new[] { 3, 3, 3, 0, 0, 0 }, Wheel.MyFreeTableData.Take(6).Select(s => s.level));
        var ring = Ring(wheel, "FreeTable");
        Assert.Equal(new[] { "×75", "×125", "×250", "×70" }, Enumerable.Range(0, 4).Select(i => ring.Find(GameTurntableLayer.SlotName(i) + "/Num")!.GetComponent<Text>()!.Value));

        rig.Draws.Enqueue(Slot0);
        // The button spins again without a video, which shows that the upgrade did not use up the
        // free spin. Slot 0 now pays 75 where a fresh one pays 15.
        rig.Tap(wheel, FreeButton);
        Assert.Equal(new[] { "CMD_COIN_CHANGE 75" }, rig.Take().Where(n => n.StartsWith("CMD_COIN", StringComparison.Ordinal)));
        Assert.Equal(new[]
        {
            "wux_spin{\"location\":\"free\",\"reward\":\"LevelUp\",\"coins\":0}",
            "wux_spin{\"location\":1,\"reward\":\"Coin0\",\"coins\":150}",
        }, rig.Events.Where(e => e.StartsWith("wux_spin{", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_the_sixth_counted_spin_no_lamp_is_lit_and_closing_says_all_spins_are_used()
    {
        using var rig = new DailyRewardsRig(Now);
        var wheel = OpenWheel(rig, "20260310|5|0|0|0|" + FreshSlots);
        bool Lit(int k) => Shown(wheel, $"{FreeButton}/BG{k}/Image");
        // The lamps stand for spins left and go out from the first one on: with five spins
        // counted, just the sixth is lit.
        Assert.Equal(new[] { false, false, false, false, false, true }, Enumerable.Range(1, 6).Select(Lit));

        rig.Send(ApplicationFacade.CMD_SPIN_VEDIO_SUC);
        rig.Seconds(SpinAndShow);
        Assert.Equal(6, Wheel.MyTableCount);
        Assert.DoesNotContain(true, Enumerable.Range(1, 6).Select(Lit));
        Assert.Equal("Come back tomorrow", DailyRewardsRig.TextOf(wheel, $"{FreeButton}/Text1"));
        Assert.True(Shown(wheel, $"{FreeButton}/Text1"));
        Assert.False(Shown(wheel, $"{FreeButton}/Text"));
        Assert.Equal("table_btdis", DailyRewardsRig.SpriteOf(wheel, FreeButton));

        // A late video is refused; the wheel does not spin a seventh time.
        var refused = TestLog.ExpectErrors("请明天再来");
        // Empties the recorder, so that the next check proves the refused video paid nothing.
        rig.Take();
        rig.Send(ApplicationFacade.CMD_SPIN_VEDIO_SUC);
        Assert.Single(refused.Lines);
        Assert.Empty(rig.Take());

        rig.Tap(wheel, "CloseBt");
        // Both notifications go out at the tap itself, in this order; the form needs about half a
        // second more to close.
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, ApplicationFacade.CMD_SPIN_ALLFINISH }, rig.Take());
        rig.Seconds(0.5f);
        Assert.False(rig.IsOpen(GameTurntableLayer.NAME));
    }

    [Fact]
    public void A_pending_paid_spin_switches_to_the_paid_wheel_spins_at_once_and_leaves_the_pending_list()
    {
        using var rig = new DailyRewardsRig(Now);
        Store.SetIntForKey(GameDef.MYCOIN, 0);
        // The purchase is filed in the model's list and in the SDK's. Both must be cleared once
        // the spin is handed in, or the same purchase would still be listed as unplayed.
        DailyRewardsRig.Model.SetUntreatedPurchaseSucKey(GameTurntableLayer.PaidSpinRow);
        rig.Sdk.mUntreatedPurchaseSucKey.Add(GameTurntableLayer.PaidSpinRow);
        // Queued before opening, because the spin already starts during the wait inside OpenWheel.
        // The paid slots 0 to 4 are 170 wide each, so 700 falls in slot 4, which covers 680 to
        // 849.
        rig.Draws.Enqueue(700); // the paid wheel's slot 4
        // The free ring stands on slot 3, as the last spin left it; the opener hands the spin in a second after opening.
        var wheel = OpenWheel(rig, "20260310|1|0|0|3|" + FreshSlots, pending: GameTurntableLayer.PaidSpinRow);
        Assert.True(wheel.IsInSpin);
        Assert.Equal(TurntableType.Pay, Wheel.CurType);
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_LAYER_OPEN, "CMD_COIN_CHANGE 2000" }, rig.Take());
        Assert.DoesNotContain(GameTurntableLayer.PaidSpinRow, DailyRewardsRig.Model.GetUntreatedPurchaseSucKey());
        Assert.DoesNotContain(GameTurntableLayer.PaidSpinRow, rig.Sdk.mUntreatedPurchaseSucKey);
        Assert.Contains("wux_spin_purchase{\"location\":\"Coin2000\",\"coins\":2000}", rig.Events);

        rig.Tap(wheel, "CloseBt"); // refused while the paid wheel turns
        Assert.True(rig.IsOpen(GameTurntableLayer.NAME));
        // When the show is over the layer returns to the free wheel without a tap.
        rig.Seconds(SpinAndShow);
        Assert.Equal(TurntableType.Free, Wheel.CurType);
        Assert.True(Shown(wheel, FreeButton));
        Assert.False(Shown(wheel, "Root/PayTable"));

        // The free ring was left on slot 3 while the paid spin was handed in: the next spin still stops on its slot.
        rig.Draws.Enqueue(200); // slot 1
        // The draw of 200 lies in slot 1's band from 150 to 299 and pays 25. Coming from slot 3,
        // the ring must still end at one step, 45 degrees.
        rig.Send(ApplicationFacade.CMD_SPIN_VEDIO_SUC);
        Assert.Equal(new[] { "CMD_COIN_CHANGE 25" }, rig.Take());
        rig.Seconds(GameTurntableLayer.SpinSeconds + 0.2f);
        Assert.Equal(GameTurntableLayer.FreeStep, GameTurntableLayer.Normalized(Ring(wheel, "FreeTable").LocalRotation), 2);
    }

    [Fact]
    public void The_paid_wheel_buys_shop_row_12_and_spins_when_the_store_reports_it()
    {
        using var rig = new DailyRewardsRig(Now);
        var wheel = OpenWheel(rig);
        // Landing on the purchase slot is how this test reaches the paid wheel.
        rig.Draws.Enqueue(Purchase);
        rig.Tap(wheel, FreeButton);
        rig.Seconds(GameTurntableLayer.SpinSeconds + 1.5f);

        // The paid wheel's chances, and back.
        rig.Tap(wheel, "Help");
        rig.Seconds(0.8f);
        Assert.True(Shown(wheel, "Root/ProbabilityLayer"));
        Assert.False(Shown(wheel, "CloseBt"));
        var rows = DailyRewardsRig.Find(wheel, "Root/ProbabilityLayer/Root/ItemShow");
        // The percentages are the draw bands over 1000: five slots of 170 and one of 150.
        Assert.Equal(new[] { "1,000 17.0%", "1,250 17.0%", "1,400 17.0%", "1,650 17.0%", "2,000 17.0%", "15 15.0%" },
            Enumerable.Range(0, 6).Select(i => rows.GetChild(i)).Select(r => r.Find("Count")!.GetComponent<Text>()!.Value + " " + r.Find("Percent")!.GetComponent<Text>()!.Value));
        rig.Tap(wheel, "Root/ProbabilityLayer/Root/OKBt");
        rig.Seconds(0.3f);
        Assert.False(Shown(wheel, "Root/ProbabilityLayer"));
        Assert.True(Shown(wheel, "CloseBt"));

        // The tap starts the purchase at the native store; the spin has to wait for the report.
        rig.Tap(wheel, PayButton);
        Assert.Contains(rig.Native.Calls, c => c.Args.OfType<string>().Contains("pondrelapp.wheelspin"));
        Assert.Equal("$0.99", DailyRewardsRig.TextOf(wheel, PayButton + "/Price"));

        rig.Take();
        // A report for another shop row must not start the wheel.
        rig.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 11);
        Assert.False(wheel.IsInSpin);
        rig.Draws.Enqueue(999); // the paid wheel's booster slot: 15 hints today
        rig.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, GameTurntableLayer.PaidSpinRow);
        Assert.True(wheel.IsInSpin);
        Assert.Equal(new[] { "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 15" }, rig.Take());
        Assert.Equal("table_btdis1", DailyRewardsRig.SpriteOf(wheel, PayButton));
    }

    [Fact]
    public void A_paid_spin_reported_while_the_free_wheel_turns_stays_pending()
    {
        using var rig = new DailyRewardsRig(Now);
        var wheel = OpenWheel(rig);
        rig.Tap(wheel, FreeButton);
        // Two seconds in, the free ring is still turning.
        rig.Seconds(2f);
        // As the SDK facade files a bought spin before it reports it.
        DailyRewardsRig.Model.SetUntreatedPurchaseSucKey(GameTurntableLayer.PaidSpinRow);
        rig.Take();
        rig.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, GameTurntableLayer.PaidSpinRow);
        // IsInSpin speaks for the paid spin here: it stays false although the free ring is moving.
        Assert.False(wheel.IsInSpin);
        Assert.Equal(TurntableType.Free, Wheel.CurType);
        Assert.Empty(rig.Take());
        // The key stays in the list, so the bought spin is not lost and can be handed in at a
        // later opening.
        Assert.Contains(GameTurntableLayer.PaidSpinRow, DailyRewardsRig.Model.GetUntreatedPurchaseSucKey());
    }
}
