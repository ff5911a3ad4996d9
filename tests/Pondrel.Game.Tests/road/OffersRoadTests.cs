/*
 * Takes three player journeys through offers, driving the game with PlayerRoad, whose taps fail
 * when something else would catch the pointer. Each test starts its own game at level 10, handing
 * over save or store settings where it needs them, then opens a form, taps, waits for a visible
 * condition and compares the form's text with the data models. Coins are read before the tap that
 * changes them, so the later checks compare against a known amount. The models are reached through
 * shared instances, and the GameState collection keeps xUnit from running these tests in parallel
 * with others of that collection.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Road;

/// <summary>
/// The daily offers of a player past level 5, met where the game opens them: the lucky wheel that greets the main
/// page, the daily task whose reward is due, and the subscription offer behind a subscription picture.
/// </summary>
[Collection("GameState")]
public sealed class OffersRoadTests
{
    public const int PlayerLevel = 10;

    /// <summary>
    /// The theories receive names, and Start turns a name back into its variant with
    /// RoadVariant.Named.
    /// </summary>
    public static TheoryData<string> Variants() => RoadVariant.Names();

    private static GameGlobalDataModel Model => PlayerRoad.Model;

    /// <summary>
    /// Both callbacks are optional: prepare changes the save and standIn receives the data folder's
    /// path. The caller owns the returned road and must dispose it, which disposes the game.
    /// </summary>
    private static PlayerRoad Start(string variant, Action? prepare = null, Action<string>? standIn = null) =>
        new(RoadVariant.Named(variant), s => s with { PlayerLevel = PlayerLevel, Prepare = prepare, DataFolder = standIn });

    /// <summary>
    /// The text is compared as a string, so callers format numbers with the invariant culture
    /// whatever culture the variant plays in.
    /// </summary>
    private static string Text(Node root, string name) => WholeGameRig.Part(root, name).GetComponent<Text>()!.Value;

    /// <summary>The home pop-ups are closed one at a time, as a player closes them, until <paramref name="wanted"/> is on top.</summary>
    private static BaseUIForm CloseHomePopUpsUntil(PlayerRoad road, string wanted)
    {
        road.Game.Until(() => Model.IfLoadAllSuc && WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null, "the main page");
        // Twelve rounds bound the loop: the wanted form must be met by the twelfth, so at most
        // eleven other pop-ups may come before it.
        for (int guard = 0; guard < 12; guard++)
        {
            // A pop-up's button may have led to another tab: the home pop-ups wait for the home tab.
            if (WholeGameRig.Find<GameHomeLayer>() == null) road.Tab(GameMainLayer.HomeTab);
            road.Game.Until(() => WholeGameRig.PopUps().Count > 0, $"a home pop-up before {wanted}");
            road.Game.Seconds(1f);
            var top = PlayerRoad.TopPopUp()!;
            // OnTop repeats the lookup by name because it also checks that the form's buttons can
            // be reached.
            if (top.Node.Name == wanted) return road.OnTop(wanted);
            road.Game.CloseTopPopUp();
            road.Game.Seconds(1f);
            // The variable top still refers to the pop-up met in this round, so the tap on its
            // close button happens only if that same form survived the first attempt to close it.
            if (top.Node.ActiveInHierarchy && !top.IsDestroyed) road.Tap(WholeGameRig.Part(top.Node, "CloseBt"));
        }
        throw new InvalidOperationException($"{wanted} never came on top of the home pop-ups.");
    }

    /// <summary>Spins the free wheel and waits for it to stop; the counters it shows then agree with the model.</summary>
    private static void Spin(PlayerRoad road, BaseUIForm wheel)
    {
        var wheelModel = GameTurntableLayerDataModel.GetInstance();
        // Read before the tap, since the count decides how this spin is paid and is the base for
        // the check after it: 0 means free, 1 or more means a video.
        int spins = wheelModel.MyTableCount;
        var roll = wheel.Node.Find("Root/FreeTable/RollBt")!;
        // The wheel holds the pointer while it pops in.
        road.Game.Until(() => wheel.Node.Find("TouchMask") is not { ActiveInHierarchy: true }, "the wheel to take taps");
        road.Tap(roll);
        if (spins > 0)
        {
            // Every spin after the day's first is paid with a rewarded video, watched to its end.
            road.Game.Until(() => WholeGameRig.Find<RewardedVideoAdOverlay>() is { Finished: true }, "the wheel's video to end");
            WholeGameRig.Find<RewardedVideoAdOverlay>()!.Choose(RewardedVideoAdOverlay.SkipTarget);
        }
        // The paid spin starts once the video's reward comes back, a moment after the video closes.
        road.Game.Until(() => wheel.Node.Find("TouchMask") is { ActiveInHierarchy: true }, "the wheel to spin");
        road.Game.Until(() => wheel.Node.Find("TouchMask") is not { ActiveInHierarchy: true } && Model.CanTouch && WholeGameRig.Find<RewardedVideoAdOverlay>() == null, "the wheel to stop");
        road.Game.Seconds(2f);
        road.AssertOnTop(wheel);
        var won = wheelModel.PointerData_Free;
        // A result with an index below 6 uses up a spin, and one from 6 upwards leaves the count
        // alone. From a count of 1, index 2 gives 2, while index 6 keeps 1.
        Assert.Equal(won.index < 6 ? spins + 1 : spins, wheelModel.MyTableCount);
        Assert.Equal(Model.MyCoins.ToString(CultureInfo.InvariantCulture), Text(wheel.Node.Find("CoinRoot")!, "CoinNum"));
        road.NoErrors();
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_lucky_wheel_greets_the_main_page_spins_free_then_for_a_video_and_its_entrance_counts_the_spins_left(string variant)
    {
        using var road = Start(variant);
        road.Step("the wheel greeting the main page");
        road.Game.Until(() => Model.IfLoadAllSuc && WholeGameRig.Shown<GameMainLayer>(GameDef.UILAYER_GAMEMAIN) != null, "the main page");
        // The longer limit of 90 seconds, against the default 30, leaves time for the wheel to
        // open by itself after the main page appears.
        var wheel = road.OnTop(GameDef.UILAYER_TURNTABLELAYER, 90);
        // The draw lands on the third coin slot, so the road is the same at every run.
        var draw = GameTurntableLayerDataModel.GetInstance();
        // Replaces the model's random source before the first spin: a draw with an upper bound of
        // 1000 gives 300 and any other gives its lower bound. The checks below expect index 2 and
        // that slot's coins.
        draw.RandomRange = (min, max) => max == 1000 ? 300 : min;
        int coins = Model.MyCoins;
        Spin(road, wheel);
        Assert.Equal(2, draw.PointerData_Free.index);
        Assert.Equal(coins + GameTurntableLayerDataModel.FreeTable_RewardData[0][2], Model.MyCoins);

        road.Step("a spin paid with a video");
        Spin(road, wheel);

        road.Step("the wheel closed");
        road.Tap(WholeGameRig.Part(wheel.Node, "CloseBt"));
        road.Game.Until(() => wheel.IsDestroyed || !wheel.Node.ActiveInHierarchy, "the wheel to close");
        road.Game.ToMainPage();
        road.Settled();
        var home = WholeGameRig.Find<GameHomeLayer>()!;
        var entrance = WholeGameRig.Part(home.Node, "Item4");
        // The entrance shows what is left, not what was used: with a maximum of 5 and 2 spins
        // counted, it would read 3.
        Assert.Equal((GameTurntableLayerDataModel.MAX_TURN_COUNT - GameTurntableLayerDataModel.GetInstance().MyTableCount).ToString(CultureInfo.InvariantCulture),
            Text(entrance, "ChanceText"));

        road.Step("the wheel's entrance");
        road.Tap(entrance);
        wheel = road.OnTop(GameDef.UILAYER_TURNTABLELAYER);
        road.Game.Until(() => wheel.Node.Find("TouchMask") is not { ActiveInHierarchy: true }, "the wheel to take taps");
        road.Tap(WholeGameRig.Part(wheel.Node, "CloseBt"));
        road.Settled();
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_daily_task_reward_reached_today_pops_up_at_home_and_its_claim_pays_the_gift(string variant)
    {
        using var road = Start(variant, prepare: () =>
        {
            // The piggy bank ran out unbought: the daily task takes its place on the home page.
            GameStateSandbox.Model.SetPigPackOver(11, 3);
            // Today's task has reached its first reward (the task of the day's weekday).
            var today = GameClock.LocalNow;
            // The weekday's type counts from 1 while the rows count from 0, hence the minus one:
            // type 3 reads row 2, whose first entry is the progress needed for the first reward.
            int first = GameDailyTaskLayerDataModel.GetInstance().DailyData[(int)GameDailyTaskLayerDataModel.TypeOf(today.DayOfWeek) - 1][0];
            GameStateSandbox.Store.SetIntForKey(GameDef.DAILY_TIME, Extensions.DayStamp(today));
            // The saved form is progress, underscore, claimed count. If the first reward needs 20,
            // this stores "20_0", which the model must read as one reward reached and none
            // claimed.
            GameStateSandbox.Store.SetStringForKey(GameDef.DAILY_PROGRESS, first.ToString(CultureInfo.InvariantCulture) + "_0");
        });
        road.Step("the daily task among the home pop-ups");
        var task = CloseHomePopUpsUntil(road, GameDef.UILAYER_GAMEDAILYTASKLAYER);
        var daily = GameDailyTaskLayerDataModel.GetInstance();
        Assert.Equal((1, 0), (daily.RewardAchiveCount, daily.RewardClaimedCount));
        Assert.Equal(LauguageMgr.GetInstance().ShowText("mission_claim"), Text(task.Node, "ClaimStr"));

        road.Step("the claim");
        int coins = Model.MyCoins;
        road.Tap(WholeGameRig.Part(task.Node, "ClaimBt"));
        var gift = road.OnTop(GameDef.UILAYER_GAMEGIFTLAYER);
        // The claim is recorded and the coins are paid by the time the gift form is on top, before
        // its own button is tapped. Both bounds of the coin range are allowed.
        Assert.Equal(1, daily.RewardClaimedCount);
        Assert.InRange(Model.MyCoins - coins, 30, 80);
        // The button grows into place, so the tap waits until its scale is almost full.
        road.Game.Until(() => WholeGameRig.Part(gift.Node, "Claim").LocalScale.X > 0.99f, "the gift's claim button");
        road.Tap(WholeGameRig.Part(gift.Node, "Claim"));
        road.Game.Until(() => gift.IsDestroyed || !gift.Node.ActiveInHierarchy, "the gift to close");
        // The task form returns to the top with its button relabelled, so the same ClaimBt node
        // now serves as continue.
        task = road.OnTop(GameDef.UILAYER_GAMEDAILYTASKLAYER);
        Assert.Equal(LauguageMgr.GetInstance().ShowText("pause_continue"), Text(task.Node, "ClaimStr"));

        road.Step("continue");
        road.Tap(WholeGameRig.Part(task.Node, "ClaimBt"));
        road.Game.ToMainPage();
        road.Settled();
        var home = WholeGameRig.Find<GameHomeLayer>()!;
        var entrance = WholeGameRig.Part(home.Node, "Item3");

        road.Step("the daily task's entrance");
        road.Tap(entrance);
        task = road.OnTop(GameDef.UILAYER_GAMEDAILYTASKLAYER);
        road.BackCloses(task);
        road.Settled();
        // Opening and closing the form again must not change the counts: one reward reached, one
        // claimed.
        Assert.Equal((1, 1), (daily.RewardAchiveCount, daily.RewardClaimedCount));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_subscription_picture_opens_the_offer_and_the_subscribers_coins_count_in_the_collections_own_counter(string variant)
    {
        // Makes the desktop store answer a purchase with "buy", so no dialog has to be driven.
        // WriteAllText creates no directories, so the SDK folder must already exist when this
        // callback runs.
        using var road = Start(variant, standIn: dir => File.WriteAllText(Path.Combine(dir, DesktopNativeSdk.FolderName, StoreSettings.FileName),
            "{\"answer\": \"buy\"}"));
        road.Game.ToMainPage();
        road.Settled();
        road.Tab(GameMainLayer.ThemeTab);
        road.Tap("ImageScBt");
        road.Step("the subscription picture");
        road.Game.Until(() => Scene.Current.Roots.SelectMany(r => r.SelfAndDescendants()).Any(n => n.Name == "5006" && n.ActiveInHierarchy),
            "the subscription picture in the list");
        var card = road.Game.Host.FindActive("5006");
        road.Tap(WholeGameRig.Part(card, "LockBt"));
        var offer = road.OnTop(GameDef.UILAYER_SUBSCRIBELAYER);

        road.Step("subscribing");
        int coins = Model.MyCoins;
        road.Tap(WholeGameRig.Part(offer.Node, "SubscribeBtn"));
        var vip = road.OnTop(GameGetVipCoinLayer.NAME);
        Assert.True(Model.IsSubcribe);
        // The model already holds the gift while the form still counts from the old amount: with
        // 100 coins and a gift of 50, the model says 150 and the form's text says 100.
        Assert.Equal(coins + GameGetVipCoinLayer.DailyCoins, Model.MyCoins);
        // The form's counter stands where the collection's was, showing the coins before the gift.
        var collection = WholeGameRig.Find<GameThemeAndImageLayer>()!;
        // The search must accept inactive nodes, because the collection's counter is hidden while
        // the form is up. A lookup of active nodes would miss it.
        var hidden = collection.Node.SelfAndDescendants().First(n => n.Name == "CoinRoot");
        Assert.False(hidden.ActiveInHierarchy);
        var own = WholeGameRig.Part(vip.Node, "CoinRoot");
        var (from, to) = (RectTransform.Of(own).WorldRect.Center, RectTransform.Of(hidden).WorldRect.Center);
        Assert.True(System.Numerics.Vector2.Distance(from, to) < 2, $"the subscriber's coins count at {from}, the collection's counter stands at {to}");
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), Text(own, "CoinNum"));

        road.Step("the subscriber's coins");
        // The form takes its closing tap only after a delay, and the extra 0.2 seconds keeps the
        // tap clear of that limit.
        road.Game.Seconds(GameGetVipCoinLayer.ClickableAfter + 0.2f);
        road.Tap(vip.Node);
        road.Game.Until(() => vip.IsDestroyed || !vip.Node.ActiveInHierarchy, "the subscriber's coins to close");
        road.Settled();
        Assert.True(hidden.ActiveInHierarchy);
        // The card is looked up again by name, so the check reads the node now on screen rather
        // than one held since before the purchase.
        card = road.Game.Host.FindActive("5006");
        Assert.True(WholeGameRig.Part(card, "ControlSwitch_1").ActiveInHierarchy, "the subscription picture is not unlocked for the subscriber");
    }
}
