/*
 * Checks the entrances on the home layer: when they show, what they display and which forms they
 * open, along with the side columns and the tip for locked events. Open builds the main page with
 * a pinned clock, English texts and the player's state, in that order, and then ends the loading.
 * The tests reach the layer through GameHomeLayer.Instance, so Home and Find work only after Open.
 * From there they tap nodes or send commands and run the rig's time forward to check states
 * between and after animations.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.MainPage;

[Collection("GameState")]
public sealed class HomeEntranceTests : IDisposable
{
    /// <summary>
    /// The countdown test depends on this hour: at 14:00 ten hours are left until midnight.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 14, 0, 0);
    private const string FreshSlots = "0_0_0^0_0_0^0_0_0^0_0_0^0_0_0^0_0_0^0_0_10^0_0_11";

    /// <summary>
    /// Filled by Open and not by a constructor, because the player's state differs from test to
    /// test. Dispose therefore has to cope with null when a test fails before or inside Open.
    /// </summary>
    private MainPageRig? _rig;
    private GameTimeManager? _timer;

    public void Dispose()
    {
        // The timer node goes while the rig still exists. The language manager is then forgotten,
        // so the English texts loaded here do not carry over into another test, and the rig comes
        // last.
        _timer?.Node.Destroy();
        GameServices.Current.Forget(typeof(LauguageMgr));
        _rig?.Dispose();
    }

    private static GameGlobalDataModel Model => GameStateSandbox.Model;
    private static UserFileData Store => GameStateSandbox.Store;
    private static string Today => Extensions.DayStamp(Now).ToString(CultureInfo.InvariantCulture);

    /// <summary>The main page after loading, with the player's state set first; <paramref name="timer"/> adds the countdown runner.</summary>
    private MainPageRig Open(Action? state = null, bool timer = false)
    {
        // The callback runs while the rig is being built, before the page starts. The caller's
        // state comes last in it, so it can override what is set above and is still in place when
        // the entrances are first worked out.
        _rig = new MainPageRig(_ =>
        {
            GameClock.UseLocal(() => Now);
            Model.CurLanguage = GameLauguage.EN;
            LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
            if (timer) _timer = new Node("GameTimeManager").AddComponent<GameTimeManager>();
            state?.Invoke();
        });
        _rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        return _rig;
    }

    private static GameHomeLayer Home => GameHomeLayer.Instance!;
    /// <summary>
    /// Searches below the home layer by name and throws with that name when nothing is found, so a
    /// renamed node gives a readable failure instead of a null reference later on.
    /// </summary>
    private static Node Find(string name) => SceneHelper.FindTheChildNode(Home.Node, name) ?? throw new InvalidOperationException($"no node '{name}'");
    private static float Height(Node node) => node.GetComponent<RectTransform>()!.Size.Y;
    private static string TextOf(string item, string label) => SceneHelper.FindTheChildNode(Find(item), label)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Changes the entry in the live model and refreshes nothing. Tests call it inside Open's state
    /// callback so that the page sees the values when it starts.
    /// </summary>
    private static void Bank(int state, int progress)
    {
        var bank = Model.PigPackStateInfoDic[GameHomeLayer.PiggyBankId];
        bank.State = state;
        bank.Progress = progress;
    }

    // Stand-ins for the entrances events, the tournament and gift bags place in a column.
    private static List<Node> StandIns(string column, int count)
    {
        // Bare nodes with a RectTransform are enough, since the column counts and sizes its
        // children. The list keeps the order of adding, so index 3 is the fourth entrance.
        var list = new List<Node>();
        for (int i = 0; i < count; i++)
        {
            var node = new Node("StandIn" + i.ToString(CultureInfo.InvariantCulture));
            node.AddComponent<RectTransform>();
            Find(column).AddChild(node);
            list.Add(node);
        }
        return list;
    }

    [Fact]
    public void Four_entrances_unfold_to_a_tray_of_1220_and_fold_to_940_in_a_fifth_of_a_second()
    {
        var rig = Open();
        Assert.Equal(0, Find("LeftContent").Children.Count(c => c.ActiveSelf)); // a new player: no offer yet
        var entrances = StandIns("LeftContent", 4);
        // Adding children does not resize the column by itself; this call counts them and starts
        // the unfolding.
        Home.CheckIfShowLeftContentAll();
        Assert.True(Find("LeftBg").ActiveSelf);
        Assert.Equal(1, Find("LeftUpbt").LocalScale.Y);
        rig.Forms.Seconds(0.05f);
        // At 0.05 s the fourth entrance is still at its starting scale of one half. The third is
        // already at full size, so only the one beyond the first three is animated.
        Assert.Equal(0.5f, entrances[3].LocalScale.X, 2); // waits its 0.1 s
        Assert.Equal(1f, entrances[2].LocalScale.X);
        rig.Forms.Seconds(0.2f);
        Assert.Equal((1220f, 1260f), (Height(Find("LeftBg")), Height(Find("LeftMask"))));
        rig.Forms.Seconds(0.6f);
        Assert.Equal(1f, entrances[3].LocalScale.X, 2);

        // The tap folds the column and flips the arrow at once. At 0.1 s the height must lie
        // strictly between 940 and 1220, which proves a gradual move; at 0.25 s the fifth of a
        // second is over and both heights are final.
        rig.Forms.Host.Tap(Find("LeftUpbt"));
        Assert.Equal(-1, Find("LeftUpbt").LocalScale.Y);
        rig.Forms.Seconds(0.1f);
        Assert.InRange(Height(Find("LeftBg")), 941f, 1219f);
        rig.Forms.Seconds(0.15f);
        Assert.Equal((940f, 980f), (Height(Find("LeftBg")), Height(Find("LeftMask"))));
    }

    /// <summary>
    /// The background grows by 280 per entrance: 660 for two, 940 for three and 1220 for four. The
    /// mask is higher by 40 on the left and by 80 on the right. The tray appears only with the
    /// fourth entrance.
    /// </summary>
    [Theory]
    [InlineData("Right", 4, true, 1220f, 1300f)]
    [InlineData("Right", 3, false, 940f, 1020f)]
    [InlineData("Left", 2, false, 660f, 700f)]
    public void A_column_is_sized_by_its_entrances_at_once_with_three_or_fewer(string side, int count, bool tray, float bg, float mask)
    {
        var rig = Open();
        StandIns(side + "Content", count);
        if (side == "Left") Home.CheckIfShowLeftContentAll();
        else Home.CheckIfShowRightContentAll();
        Assert.Equal(tray, Find(side + "Bg").ActiveSelf);
        // Only a column with a tray takes time to unfold. For the smaller ones no time is run, so
        // a height that was animated would fail the next check.
        if (tray) rig.Forms.Seconds(0.25f);
        Assert.Equal((bg, mask), (Height(Find(side + "Bg")), Height(Find(side + "Mask"))));
    }

    /// <summary>
    /// At level 4 neither entrance shows. From level 6, state 1 shows the progress bar, state 2 the
    /// countdown in its place, and state 4 hands the place to the daily tasks.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 4500, false, false)]
    [InlineData(6, 1, 4500, true, false)]
    [InlineData(6, 2, 6000, true, false)]
    [InlineData(6, 4, 6000, false, true)] // bought: the daily tasks take its place
    public void The_piggy_bank_shows_from_level_5_while_filling_or_full_in_place_of_the_daily_tasks(int level, int state, int progress, bool piggy, bool daily)
    {
        Open(() =>
        {
            Model.CurLevel = level;
            Bank(state, progress);
        });
        Assert.Equal((piggy, daily), (Find("Item2").ActiveSelf, Find("Item3").ActiveSelf));
        if (!piggy) return;
        var fill = SceneHelper.FindTheChildNode(Find("Item2"), "Progress")!;
        bool filling = state == 1;
        Assert.Equal((filling, !filling), (fill.ActiveSelf, SceneHelper.FindTheChildNode(Find("Item2"), "CountdownStr")!.ActiveSelf));
        if (!filling) return;
        Assert.Equal("4500/6000", TextOf("Item2", "ProgressStr"));
        // 4500 of 6000 is 0.75, compared to three decimals.
        Assert.Equal(0.75f, fill.GetComponent<Image>()!.FillAmount, 3);
    }

    /// <summary>
    /// The first two rows differ only in whether the offer was seen, and the last two only in the
    /// state of pack 10, 4 against 5. A null skin means the entrance is hidden and its skin is not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true, true, "xinshou")]
    [InlineData(1, 0, 0, false, false, null)]       // the pack's own offer has not been shown yet
    [InlineData(3, 3, 4, true, true, "dashi")]      // pack 10 offered a second time
    [InlineData(3, 3, 5, true, false, null)]        // that second offer is over
    public void The_shop_pack_entrance_shows_the_pack_on_sale_once_its_offer_was_seen(int p8, int p9, int p10, bool seen, bool shown, string? skin)
    {
        Open(() =>
        {
            var packs = Model.ShopPackStateInfoDic;
            (packs[8].State, packs[9].State, packs[10].State) = (p8, p9, p10);
            Store.SetBoolForKey(GameDef.SHOPPACK_FIRST_SHOW, seen);
        });
        Assert.Equal(shown, Find("Item1").ActiveSelf);
        if (skin != null) Assert.Equal(skin, SceneHelper.FindTheChildNode(Find("Item1"), "ShopPackTip")!.GetComponent<SkeletonAnimation>()!.Skin);
    }

    [Fact]
    public void The_wheel_shows_its_spins_left_and_the_queued_paid_spin_starts_a_second_after_it_opens()
    {
        // Announces the known errors about tables to the test log, so that they do not count
        // against this test.
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        var rig = Open(() =>
        {
            Model.CurLevel = 6;
            // The record starts with the stamp of the pinned day, so it belongs to today. With 2
            // in its second field the entrance reads 4.
            Store.SetStringForKey(GameDef.TURNTABLE_DATA, Today + "|2|0|0|0|" + FreshSlots);
        });
        Assert.True(Find("Item4").ActiveSelf);
        Assert.Equal("4", TextOf("Item4", "ChanceText"));

        // A tap, once the column has slid in: the coin counter makes way for the wheel's own and comes back when it closes.
        rig.Forms.Seconds(1);
        rig.Forms.Host.Tap(Find("Item4"));
        var wheel = rig.UI.GetCachedForm(GameTurntableLayer.NAME)?.GetComponent<GameTurntableLayer>();
        Assert.NotNull(wheel);
        Assert.False(Find("CoinRoot").ActiveSelf);
        Assert.True(Find("Item4").ActiveSelf); // the wheel's entrance stays
        rig.Forms.Seconds(1.2f);
        // A wheel opened by a tap must still be at rest after 1.2 s. The queued spin further down
        // has started by 1.1 s, so the two ways of opening can be told apart.
        Assert.False(wheel!.IsInSpin);
        wheel.CloseFunc();
        rig.Forms.Seconds(1);
        Assert.True(Find("CoinRoot").ActiveSelf);
        Assert.Equal(1f, Find("Item4").LocalScale.X, 2);

        // The queue's paid spin bought earlier: the wheel starts it a second after opening.
        Model.SetUntreatedPurchaseSucKey(GameTurntableLayer.PaidSpinRow);
        rig.Send(ApplicationFacade.CMD_HOME_POP_TURNTABLE, GameTurntableLayer.PaidSpinRow);
        wheel = rig.UI.GetCachedForm(GameTurntableLayer.NAME)?.GetComponent<GameTurntableLayer>();
        Assert.NotNull(wheel);
        // The checks at 0.9 s and 1.1 s enclose the delay of one second.
        rig.Forms.Seconds(0.9f);
        Assert.False(wheel!.IsInSpin);
        rig.Forms.Seconds(0.2f);
        Assert.True(wheel.IsInSpin);
        Assert.DoesNotContain(GameTurntableLayer.PaidSpinRow, Model.GetUntreatedPurchaseSucKey());
    }

    [Fact]
    public void A_fresh_players_queued_pack_offer_opens_over_home_and_its_close_lets_the_queue_go_on()
    {
        var rig = Open();
        Model.IfInMainLayer = true;
        Assert.True(Model.MainPopLayerCheckDir.ContainsKey(GameMainPopIds.ShopPack));
        Assert.False(Find("Item1").ActiveSelf);
        rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK);
        // The flag is up while a queued form is open and holds back the next entry. It falls once
        // the pack offer has closed and the queue has run empty.
        Assert.True(Model.mHomeIfHavePop);
        var pack = rig.UI.GetCachedForm(GameShopPackLayer.NAME)?.GetComponent<GameShopPackLayer>();
        Assert.NotNull(pack);
        Assert.Equal(8, pack!.PackID);
        rig.Forms.Seconds(1);

        // The next entry waits for the pack offer to close.
        Model.MainPopLayerCheckDir[GameMainPopIds.GiftBag] = 0;
        pack.CloseFunc();
        rig.Forms.Seconds(0.5f);
        Assert.False(rig.Forms.IsOpen(GameShopPackLayer.NAME));
        Assert.False(Model.mHomeIfHavePop);
        Assert.Empty(Model.MainPopLayerCheckDir);
        // Seen once, the pack now has its entrance, popped back in.
        Assert.True(Find("Item1").ActiveSelf);
        Assert.Equal(1f, Find("Item1").LocalScale.X, 2);
    }

    /// <summary>
    /// In a readable record the first number goes up by one and the second stays, so "2|7" becomes
    /// "3|7".
    /// </summary>
    [Theory]
    [InlineData("2|7", "3|7")]
    [InlineData("abc", "abc")] // not two numbers: left as it is, the gift still given
    public void The_tracking_gift_grants_its_coins_and_boosters_and_is_then_received(string record, string after)
    {
        var rig = Open();
        Store.SetStringForKey(GameDef.ATT_GIFT_STATE, record);
        // Read before the command because the gift changes these totals directly. The checks then
        // compare the differences, 500 coins and 3 hints, whatever the player started with.
        int coins = Model.MyCoins, hints = Model.GamePropHit;
        rig.Send(ApplicationFacade.CMD_HOME_POP_IDFASUC);
        rig.Forms.Frames(2);
        var gift = rig.UI.GetCachedForm(GameGiftLayer.NAME)?.GetComponent<GameGiftLayer>();
        Assert.NotNull(gift);
        Assert.Equal((coins + 500, hints + 3), (Model.MyCoins, Model.GamePropHit));
        Assert.Equal(after, Store.GetStringForKey(GameDef.ATT_GIFT_STATE, ""));
        Assert.Equal(GameHomeLayer.AttGiftSkin, gift!.skinId);
        Assert.False(Find("Item6").ActiveSelf);
    }

    [Fact]
    public void The_daily_entrance_closed_after_the_third_claim_stays_hidden_and_its_countdown_stops()
    {
        // The bought piggy bank makes room for the daily tasks, and the timer is needed because
        // without it the countdown has no runner.
        var rig = Open(() => Bank(4, 6000), timer: true);
        rig.Forms.Seconds(1.1f);
        var countdown = SceneHelper.FindTheChildNode(Find("Item3"), "CountdownStr")!.GetComponent<Text>()!;
        // Ten hours to midnight less one elapsed second. Only the first eight characters are
        // compared, so text after the time does not matter.
        Assert.Equal("09:59:59", countdown.Value[..8]);
        Home.DailyTaskClick();
        var daily = rig.UI.GetCachedForm(GameDailyTaskLayer.NAME)?.GetComponent<GameDailyTaskLayer>();
        Assert.NotNull(daily);
        Assert.False(Find("Item3").ActiveSelf);
        Assert.Equal(1, daily!.LoginIndex);

        var model = GameDailyTaskLayerDataModel.GetInstance();
        (model.RewardAchiveCount, model.RewardClaimedCount) = (3, 3);
        daily.CloseBackFunc!();
        // Blanked on purpose: a countdown still running would write a new time within the next 2.1
        // s, so the text staying empty proves that it stopped.
        countdown.Value = "";
        rig.Forms.Seconds(2.1f);
        Assert.False(Find("Item3").ActiveSelf);
        Assert.Equal("", countdown.Value);
    }

    [Fact]
    public void Two_taps_on_a_locked_event_raise_two_tips_that_go_after_two_seconds()
    {
        var rig = Open();
        Home.ShowEventNotUnlockTip(12);
        rig.Forms.Seconds(0.5f);
        Home.ShowEventNotUnlockTip(12);
        // ToList keeps hold of both nodes, so they can still be asked whether they are destroyed
        // after leaving the layer.
        var tips = Home.Node.Children.Where(c => c.Name.StartsWith(GameHomeLayer.EventLockTip, StringComparison.Ordinal)).ToList();
        Assert.Equal(2, tips.Count);
        Assert.Contains("12", SceneHelper.FindTheChildNode(tips[0], "TipStr")!.GetComponent<Text>()!.Value);
        rig.Forms.Seconds(1.6f);
        // The first tip is now 0.5 + 1.6 = 2.1 s old and gone, the second only 1.6 s. After
        // another 0.5 s the second has also passed two seconds, so each tip runs on its own time.
        Assert.True(tips[0].IsDestroyed);
        Assert.False(tips[1].IsDestroyed);
        rig.Forms.Seconds(0.5f);
        Assert.True(tips[1].IsDestroyed);
    }
}
