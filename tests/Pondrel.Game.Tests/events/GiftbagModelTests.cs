/*
 * Checks the gift-bag data without any pop-up: which bags are kept, when they unlock, how claims
 * are stored and how step rows turn into rewards. Bag tests set the saved data or the level first
 * and then hand a row to ParseConfig, because the answer depends on that state. Step tests skip
 * the manager and parse a small table through Steps. The clock stands at noon on 5 March 2024,
 * inside the default span of 1 to 7 March.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.EventGiftbag;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using GiftItemType = Pondrel.Game.EventGiftbag.RewardType;

namespace Pondrel.Game.Tests.Events;

[Collection("GameState")]
public sealed class GiftbagModelTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly NetClock _clock = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// Field initialisers run before the constructor, so the sandbox and the clock are already in
    /// place when the game root is renewed.
    /// </summary>
    public GiftbagModelTests() => GameRoot.Renew();

    public void Dispose()
    {
        // Undone in reverse: the clock goes first, the root is renewed so that nothing of this
        // test lives on in it, and the sandbox is released last.
        _clock.Dispose();
        GameRoot.Renew();
        _state.Dispose();
    }

    private static EventGiftbagManager Bags => EventGiftbagManager.GetInstance();
    private static UserFileData Store => UserFileData.GetInstance();

    private static GiftConfigItem Row(int id, int type = 1, int start = 20240301, int end = 20240307, int unlock = 0) =>
        new(id, 1, unlock, start, end, "", "", "bag_" + id, type);

    /// <summary>
    /// The second line names the types and is no step. The last column, UnlockToCoin, is the coin
    /// amount paid in place of a picture already owned.
    /// </summary>
    private const string Header = "ID,Price,Iap_android,Coin,Hint,Back,Shuffle,ThemeIndex,Type,BgIndex,UnlockToCoin\nint,string,string,int,int,int,int,int,int,int,int\n";

    private static GiftBagConfigData Steps(int id, string rows)
    {
        var data = new GiftBagConfigData(Row(id));
        data.ParseRewardConfig(Header + rows);
        return data;
    }

    [Theory]
    [InlineData(2, false, 20240307, false)] // another kind
    [InlineData(1, true, 20240307, false)]  // every step claimed
    [InlineData(1, false, 20240304, false)] // over yesterday
    [InlineData(1, false, 20240305, true)]  // its last day
    public void A_bag_is_kept_only_of_the_run_kind_unfinished_and_not_over(int type, bool allClaimed, int end, bool kept)
    {
        // Written before ParseConfig, which reads the flag to decide whether to keep the bag. The
        // key is a prefix followed by the bag's id.
        Store.SetBoolForKey(GameDef.KeyGiftbagAllClaim + "7", allClaimed);
        Bags.ParseConfig(Row(7, type, end: end));
        Assert.Equal(kept, Bags.mConfigDataDic.ContainsKey(7));
    }

    /// <summary>
    /// The level must be greater than the unlock value, not equal to it: with an unlock of 10,
    /// level 10 stays closed and level 11 opens.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void A_bag_unlocks_once_the_level_passes_its_unlock(int level, bool open)
    {
        GameGlobalDataModel.GetInstance().CurLevel = level;
        Bags.ParseConfig(Row(7, unlock: 10));
        Assert.Equal(open, Bags.GetCurEventGiftState(7).curUnLockState);
        Assert.Equal(TimeState.IsRunning, Bags.GetCurEventGiftState(7).curTimeState);
    }

    [Fact]
    public void Claims_are_recorded_once_each_in_order()
    {
        Bags.ParseConfig(Row(7));
        Bags.SetRewardClaimData(7, 0);
        // The repeated claim must leave the text at "*0"; each claim is stored as a star and its
        // step index.
        Bags.SetRewardClaimData(7, 0);
        Assert.Equal("*0", Store.GetStringForKey(GameDef.KeyGiftbagClaimState + "7", ""));
        Bags.SetRewardClaimData(7, 1);
        Bags.SetRewardClaimData(7, 2);
        Assert.Equal("*0*1*2", Store.GetStringForKey(GameDef.KeyGiftbagClaimState + "7", ""));
        Assert.Equal(new[] { "0", "1", "2" }, Bags.GetRewardClaimData(7));
        // An id the manager does not hold answers the defaults.
        Assert.Empty(Bags.GetRewardClaimData(99));
        Assert.Equal(-1, Bags.ThemeIdToGiftBagId(5003));
        Assert.Equal(-1, Bags.EventGiftPagIapToGiftId("none"));
    }

    [Fact]
    public void A_picture_owned_elsewhere_becomes_its_coins_one_this_bag_granted_stays_a_picture()
    {
        // Marks the picture as owned before the table is parsed, because parsing decides between
        // picture and coins.
        GameGlobalDataModel.GetInstance().SetUnlockImageAsset(5003);
        var elsewhere = Steps(7, "1,,,0,0,0,0,5003,1,0,400\n");
        Assert.Equal(new[] { new GiftRewardItem(GiftItemType.coin, 400) }, elsewhere.mRewardDataList![0].reardItem);

        // The picture is still owned, but bag 8 has it on record as its own grant, so the step
        // keeps showing the picture and not 400 coins.
        Store.SetStringForKey(GameDef.KeyGiftbagClaimImage + "8", "*5003");
        var granted = Steps(8, "1,,,0,0,0,0,5003,1,0,400\n");
        Assert.Equal(new[] { new GiftRewardItem(GiftItemType.atlas, 5003) }, granted.mRewardDataList![0].reardItem);
        Assert.Equal(5003, granted.mMustAsset[GiftItemType.atlas]);
    }

    [Fact]
    public void A_step_lists_its_items_in_order_and_a_buy_step_takes_the_stores_price_when_known()
    {
        var data = Steps(7, "1,$1.99,pondrelapp.giftbag,100,1,2,3,0,2,0,0\n2,$2.99,pondrelapp.unknown,0,0,0,0,0,2,0,0\n3,,,0,0,0,0,0,1,0,0\n");
        // The price is entered after parsing and still shows up, so it is looked up when the steps
        // are asked for. The second product has no entry and keeps the table's $2.99.
        GameGlobalDataModel.GetInstance().PriceDic["pondrelapp.giftbag"] = new PirceInfo(16, "1,99 €", 1.99f);
        var steps = data.GetCureRewardData();
        Assert.Equal(new[] { GiftItemType.coin, GiftItemType.hint, GiftItemType.back, GiftItemType.shuffle }, steps[0].reardItem.Select(i => i.type));
        Assert.Equal(("1,99 €", "$2.99"), (steps[0].price, steps[1].price));
        Assert.Empty(steps[2].reardItem); // all amounts 0
        Assert.Equal(GiftPagType.Free, steps[2].type);
    }

    [Fact]
    public void A_second_picture_row_ends_the_step_table_there()
    {
        TestLog.ExpectErrors("second picture");
        // Step 2 has no picture and is kept; step 3 brings the second one, so the list ends after
        // two steps and the error is logged.
        var data = Steps(7, "1,,,0,0,0,0,5003,1,0,0\n2,,,10,0,0,0,0,1,0,0\n3,,,0,0,0,0,5004,1,0,0\n");
        Assert.Equal(2, data.mRewardDataList!.Count);
    }
}
