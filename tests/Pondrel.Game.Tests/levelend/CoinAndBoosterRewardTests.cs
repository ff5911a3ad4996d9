/*
 * Drives two reward pop-ups, GameGetCoinLayer for coins and booster packs and GameGetPropLayer for
 * one kind of booster, through a RewardRig that opens forms, moves time and records notifications.
 * A test puts the reward into the form's fields in the callback given to Open, steps the clock,
 * and then reads nodes by name or closes the form. The closing tests look at what happens during
 * and after the exit: who gets the coins, when the form goes, and what is asked for afterwards.
 * The forms work on shared game state, so the class sits in the GameState collection, whose tests
 * xUnit runs one after another.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class CoinAndBoosterRewardTests
{
    /// <summary>
    /// The rows stand on both sides of each tier edge: 300, 990, 1725, 3750 and 8100 are the
    /// highest amounts of tiers 1 to 5, and one coin more gives the next tier. The scale does not
    /// grow with the tier: tier 4 has 1.7 but tier 6 only 1.05.
    /// </summary>
    [Theory]
    [InlineData(300, 1, 1f)]
    [InlineData(301, 2, 1f)]
    [InlineData(990, 2, 1f)]
    [InlineData(991, 3, 1f)]
    [InlineData(1725, 3, 1f)]
    [InlineData(1726, 4, 1.7f)]
    [InlineData(3750, 4, 1.7f)]
    [InlineData(3751, 5, 1.6f)]
    [InlineData(8100, 5, 1.6f)]
    [InlineData(8101, 6, 1.05f)]
    public void A_bought_coin_pack_shows_the_pile_of_its_size(int coins, int tier, float scale)
    {
        Assert.Equal(tier, GameGetCoinLayer.CoinTier(GameGetCoinLayer.CoinPack, coins));
        Assert.Equal(scale, GameGetCoinLayer.TierScale(tier));
    }

    [Theory]
    [InlineData(5, "+05")]
    [InlineData(1500, "+1,500")]
    [InlineData(1234567, "+1,234,567")]
    public void The_amount_is_grouped_by_thousands_with_two_digits_at_least(int coins, string shown) =>
        Assert.Equal(shown, GameGetCoinLayer.FormatCoins(coins));

    /// <summary>
    /// The type decides before the amount does. As a coin pack 8500 would be tier 6 at scale 1.05,
    /// but as a plain reward it shows mall_gold_2 at scale 1.
    /// </summary>
    [Theory]
    [InlineData(GameGetCoinLayer.CoinPack, 3751, "mall_gold_5", 1.6f)]
    [InlineData(GameGetCoinLayer.PlainReward, 8500, "mall_gold_2", 1f)]
    public void The_form_shows_the_pile_and_amount_of_its_reward(int type, int coins, string sprite, float scale)
    {
        using var rig = new RewardRig();
        var form = rig.Open<GameGetCoinLayer>(GameGetCoinLayer.NAME, f => (f.GetCoins, f.GetCoinType) = (coins, type));
        rig.Seconds(1f);
        var icon = RewardRig.Find(form, "Icon")!;
        Assert.Equal(sprite, icon.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(new Vector2(scale), icon.LocalScale);
        Assert.Equal(GameGetCoinLayer.FormatCoins(coins), RewardRig.TextOf(form, "CoinNum"));
        Assert.Equal("Congratulations!", RewardRig.TextOf(form, "Title"));
        Assert.False(RewardRig.Find(form, "Content")!.ActiveSelf);
        Assert.Empty(rig.Forms.Errors);
    }

    [Fact]
    public void A_booster_pack_shows_its_coins_and_boosters_and_no_pile()
    {
        using var rig = new RewardRig();
        var form = rig.Open<GameGetCoinLayer>(GameGetCoinLayer.NAME, f => (f.GetCoins, f.GetCoinType, f.ExtraNum) = (800, GameGetCoinLayer.BoosterPack, 2));
        foreach (var hidden in new[] { "CoinNum", "Icon", "Line" }) Assert.False(RewardRig.Find(form, hidden)!.ActiveSelf);
        Assert.True(RewardRig.Find(form, "Content")!.ActiveSelf);
        Assert.Equal("800", RewardRig.TextOf(form, "Coins"));
        // All three booster texts come from the one ExtraNum, so a pack gives the same count of
        // each kind.
        Assert.All(new[] { "Hit", "Shu", "Back" }, n => Assert.Equal("x2", RewardRig.TextOf(form, n)));
        Assert.Equal(1, form.CoinIconIndex);
    }

    [Fact]
    public void Closing_hands_the_coins_to_the_opener_once_and_the_form_stays_hidden_while_they_fly()
    {
        using var rig = new RewardRig();
        var flights = new List<(Node Icon, int Coins)>();
        var form = rig.Open<GameGetCoinLayer>(GameGetCoinLayer.NAME, f =>
        {
            (f.GetCoins, f.GetCoinType) = (600, GameGetCoinLayer.CoinPack);
            // The form credits nothing itself when this callback is set: it passes on the icon the
            // coins fly from and the amount, and the opener does the rest.
            f.CloseCallBackByCoins = (icon, coins) => flights.Add((icon, coins));
        });
        rig.Seconds(0.6f);
        rig.Tap("GetBt");
        // Back arrives while the exit begun by the tap is still running. If it started a second
        // close, the callback would run twice and Assert.Single would fail.
        rig.Back(); // during the exit
        rig.Seconds(0.3f);

        var (flownFrom, amount) = Assert.Single(flights);
        Assert.Equal("Icon", flownFrom.Name);
        Assert.Equal(600, amount);
        Assert.Equal(0f, form.Node.GetComponent<FadeGroup>()!.Alpha);
        // Faded out, it stays while the coins fly, but off the screen: it takes no tap.
        Assert.False(form.IsDestroyed);
        Assert.False(rig.IsOpen(GameGetCoinLayer.NAME));
        // That makes 0.3 + 2.5 = 2.8 s since the tap, by which time the hidden form has destroyed
        // itself without any further call.
        rig.Seconds(2.5f);
        Assert.True(form.IsDestroyed);
        Assert.Empty(rig.Sent); // the opener credited the coins
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    public void After_a_purchase_on_the_main_page_the_cloud_save_is_asked_of_the_home_queue_2_5_s_after_the_close(int enterIndex, bool home, bool offered)
    {
        using var rig = new RewardRig(0, home, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, ApplicationFacade.CMD_MAIN_POP_CHECK);
        rig.Native.Answer("getFiCL", 1L);
        // Cloud sync has to be on in each row. With it off, the two rows that expect no request
        // would pass without testing the purchase or the page.
        Assert.True(GameCloudDataSyncTool.IfOpenCloudSyn());
        var form = rig.Open<GameGetCoinLayer>(GameGetCoinLayer.NAME, f => (f.GetCoins, f.GetCoinType, f.EnterIndex) = (1200, GameGetCoinLayer.CoinPack, enterIndex));
        rig.Seconds(0.5f);
        form.CloseFunc();
        // The two waits put the checks at 2.3 s and 2.6 s after CloseFunc, on either side of the
        // 2.5 s delay.
        rig.Seconds(2.3f);
        string[] asked = { ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER + " " + GameMainPopIds.CloudSync, ApplicationFacade.CMD_MAIN_POP_CHECK };
        Assert.DoesNotContain(asked[0], rig.SentWithBodies);
        rig.Seconds(0.3f);
        // A home pop-up: the sign-in shows when the home tab is in view and free, never straight over the shop.
        Assert.False(rig.IsOpen(RewardRig.CloudSync));
        // The comparison is of a sequence, so the trigger with the CloudSync id must come before
        // the check that acts on it. The prefix picks out both commands, and names with CLOSE are
        // dropped.
        Assert.Equal(offered ? asked : Array.Empty<string>(), rig.SentWithBodies.Where(s => s.StartsWith("CMD_MAIN_POP_CHECK", StringComparison.Ordinal) && !s.Contains("CLOSE")));
    }

    [Theory]
    [InlineData(GameGetPropLayer.Hint, "GamePlay_button_prompt")]
    [InlineData(GameGetPropLayer.Shuffle, "GamePlay_button_shuffle")]
    [InlineData(GameGetPropLayer.Undo, "GamePlay_button_withdraw")]
    public void The_booster_reward_shows_the_play_screen_picture_of_its_kind(int kind, string sprite)
    {
        using var rig = new RewardRig();
        var form = rig.Open<GameGetPropLayer>(GameGetPropLayer.NAME, f => (f.BoosterType, f.BoosterNum) = (kind, 3));
        rig.Seconds(1f);
        Assert.Equal(sprite, RewardRig.Find(form, "Icon")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("x3", RewardRig.TextOf(form, "BoosterNum"));
        Assert.Equal(new Vector2(2f), RewardRig.Find(form, "Image")!.LocalScale);
    }

    [Fact]
    public void An_unknown_booster_kind_keeps_the_template_picture_and_still_closes()
    {
        using var rig = new RewardRig();
        var form = rig.Open<GameGetPropLayer>(GameGetPropLayer.NAME, f => (f.BoosterType, f.BoosterNum) = (4, 1));
        // The template's own picture is the same one that the Hint kind uses, which is why this
        // name also appears in the Hint row above.
        Assert.Equal("GamePlay_button_prompt", RewardRig.Find(form, "Icon")!.GetComponent<Image>()!.Sprite!.Name);
        rig.Back();
        rig.Seconds(1.2f);
        Assert.False(rig.IsOpen(GameGetPropLayer.NAME));
    }

    [Theory]
    [InlineData(true, 1, 0.25f, 1.05f)]
    [InlineData(false, 0, 0.05f, 0.3f)]
    public void A_claimed_booster_flies_to_the_fly_target_and_the_form_waits_for_it(bool fly, int flying, float stillOpenAt, float goneAt)
    {
        using var rig = new RewardRig();
        var form = rig.Open<GameGetPropLayer>(GameGetPropLayer.NAME, f => (f.BoosterType, f.BoosterNum, f.flyAnim) = (GameGetPropLayer.Shuffle, 1, fly));
        rig.Seconds(0.8f);
        rig.Tap("GetBt");
        rig.Frames(1);
        // With flyAnim set, the flying booster is a child of ItemFlyTarget one frame after the
        // tap; without it nothing is added there.
        Assert.Equal(flying, RewardRig.Find(form, "ItemFlyTarget")!.ChildCount);
        rig.Seconds(stillOpenAt);
        Assert.True(rig.IsOpen(GameGetPropLayer.NAME));
        // Both times count from the same moment, so only the rest is waited for: 1.05 - 0.25 = 0.8
        // s with the flight, 0.3 - 0.05 = 0.25 s without. The form must outlast the first time and
        // be gone by the second.
        rig.Seconds(goneAt - stillOpenAt);
        Assert.False(rig.IsOpen(GameGetPropLayer.NAME));
    }
}
