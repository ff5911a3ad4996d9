/*
 * Checks the gift box from the draw of its contents to the claim. RandomDraw is tested alone over
 * many seeds; the other tests open GameGiftLayer on a RewardRig, and most replace its
 * RandomAlgorithm with a fixed set so that amounts and order are known. Rewards are granted when
 * the form starts, while the cards and the Claim button appear later, so the tests look at the
 * stored counts and the scene at different moments. The inputs are handed to Open as an action
 * that fills in the form.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Popups;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class GiftBoxTests
{
    [Fact]
    public void A_random_box_holds_six_boosters_in_one_to_three_cards_and_a_coin_card_last()
    {
        // Seeding the generator makes each draw repeatable, so a failing seed fails again on the
        // next run.
        for (int seed = 0; seed < 300; seed++)
        {
            GameRandom.InitState(seed);
            var set = GameGiftLayer.RandomDraw();
            // The coin card is the last entry, so dropping one entry leaves the boosters, whose
            // values must add up to 6 however they are split over one to three cards.
            var boosters = set.Take(set.Count - 1).ToList();
            Assert.InRange(boosters.Count, 1, 3);
            Assert.All(boosters, b => Assert.InRange(b.Key, GameGiftLayer.UndoKey, GameGiftLayer.HintKey));
            Assert.Equal(6, boosters.Sum(b => b.Value));
            var coins = set.GetAt(set.Count - 1);
            Assert.Equal(GameGiftLayer.CoinKey, coins.Key);
            Assert.InRange(coins.Value, 100, 300);
        }
    }

    [Fact]
    public void The_rewards_are_granted_at_start_in_the_order_of_the_set_with_key_1_undo_and_key_3_hint()
    {
        using var rig = new RewardRig(coins: 10);
        RewardRig.Store.SetIntForKey(GameDef.BACK_CHANCE, 0);
        RewardRig.Store.SetIntForKey(GameDef.HIT_CHANCE, 0);
        var form = rig.Open<GameGiftLayer>(GameGiftLayer.NAME, f =>
        {
            f.skinId = "2";
            // The keys are deliberately out of numeric order: a form that sorted them would send
            // the undo change before the hint change and fail the check below.
            f.RandomAlgorithm = () => new OrderedDictionary<int, int> { [3] = 1, [1] = 2, [100] = 55 };
        });

        Assert.Equal(new[]
        {
            "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 1", "CMD_GAMEPROPS_BACK_CHANCE_CHANGE 2", "CMD_COIN_CHANGE 55", "CMD_COIN_REFRESH",
        }, rig.SentWithBodies);
        // Both chances were set to 0 beforehand, so the stored counts equal the granted amounts;
        // the coins go from 10 to 10 + 55 = 65.
        Assert.Equal(2, RewardRig.Store.GetIntForKey(GameDef.BACK_CHANCE, 0));
        Assert.Equal(1, RewardRig.Store.GetIntForKey(GameDef.HIT_CHANCE, 0));
        Assert.Equal(65, RewardRig.Model.MyCoins);
        Assert.Equal("2", RewardRig.Find(form, "BoxSkeleton")!.GetComponent<SkeletonAnimation>()!.Skin);
    }

    [Fact]
    public void The_cards_come_out_when_the_box_opens_and_only_then_can_the_box_be_claimed()
    {
        using var rig = new RewardRig();
        var form = rig.Open<GameGiftLayer>(GameGiftLayer.NAME, f =>
            f.RandomAlgorithm = () => new OrderedDictionary<int, int> { [1] = 1, [2] = 1, [3] = 1, [100] = 120 });
        var cards = RewardRig.Find(form, "CardRoot")!;
        var claim = RewardRig.Find(form, "Claim")!;
        rig.Seconds(1f);
        Assert.Equal(0, cards.ChildCount); // the box is still dropping in
        // A scale of zero hides the Claim button, and the back key pressed now must not close the
        // box either.
        Assert.Equal(Vector2.Zero, claim.LocalScale);
        rig.Back();
        Assert.True(rig.IsOpen(GameGiftLayer.NAME));

        rig.Seconds(3f);
        Assert.Equal(4, cards.ChildCount);
        for (int i = 0; i < 4; i++)
        {
            // Cards keep the order of the set, so card i rests in slot i and the coin card, added
            // last, is child 3.
            var card = cards.GetChild(i);
            Assert.Equal(GameGiftLayer.CardSlots[i], card.LocalPosition);
            Assert.Equal(Vector2.One, card.LocalScale);
        }
        var coinCard = cards.GetChild(3);
        Assert.Equal("X120", coinCard.Find("Num")!.GetComponent<Text>()!.Value);
        Assert.Equal("mall_gold_3", coinCard.Find("Icon")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.False(coinCard.Find("Iconbg")!.ActiveSelf);
        Assert.Equal("GamePlay_button_withdraw", cards.GetChild(0).Find("Icon")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(Vector2.One, claim.LocalScale);
        Assert.Equal("Claim", RewardRig.TextOf(form, "ClaimStr"));

        // The back key is refused even once Claim is showing; the button is the way out.
        rig.Back();
        Assert.True(rig.IsOpen(GameGiftLayer.NAME));
        rig.Tap("Claim");
        rig.Frames(1);
        Assert.False(rig.IsOpen(GameGiftLayer.NAME));
    }

    [Fact]
    public void The_back_key_reaches_nothing_under_the_box()
    {
        using var rig = new RewardRig();
        // This form closes on its own buttons, so it would be a likely victim if the key press
        // passed through the box on top.
        var under = rig.Open<GameGetImageLayer>(GameGetImageLayer.NAME, f => (f.UnlockIndex, f.ABIndex) = (1, 1));
        rig.Seconds(0.5f);
        rig.Open<GameGiftLayer>(GameGiftLayer.NAME);
        rig.Back();
        rig.Seconds(0.5f);
        Assert.True(rig.IsOpen(GameGetImageLayer.NAME));
        Assert.False(under.IsDestroyed);
    }

    [Fact]
    public void An_empty_set_still_lets_the_player_claim_the_box()
    {
        using var rig = new RewardRig();
        // With no entries there are no cards to wait for and nothing to grant, yet Claim must
        // still grow to full size or the player would be stuck, since the back key does not close
        // the box.
        var form = rig.Open<GameGiftLayer>(GameGiftLayer.NAME, f => f.RandomAlgorithm = () => new OrderedDictionary<int, int>());
        rig.Seconds(3f);
        Assert.Equal(0, RewardRig.Find(form, "CardRoot")!.ChildCount);
        Assert.Equal(Vector2.One, RewardRig.Find(form, "Claim")!.LocalScale);
        Assert.Empty(rig.Sent);
    }
}
