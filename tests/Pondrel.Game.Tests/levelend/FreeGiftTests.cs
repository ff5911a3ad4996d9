/*
 * Checks the free-gift feature at two levels: the pure draw of a gift through Draw, and the offer
 * and gift forms running on a FreeGiftRig. A rig test sets the daily limit, video count and test
 * letter through the rig's constructor, opens a form, then moves the clock and taps nodes by hand.
 * Results are read back from what the rig recorded (notifications, videos asked for, analytics)
 * and from the form's own nodes. The model, facade and store are reached through statics, so each
 * rig is held in a using declaration and disposed before the next test builds its own.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using static Pondrel.Game.LevelEnd.BottomVideoReward;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>
/// xunit runs the classes of one collection one after another, which these tests need because they
/// write to the game-wide model and store.
/// </summary>
[Collection("GameState")]
public class FreeGiftTests
{
    /// <summary>
    /// The rig records a notification as its name, a space and its body, so a test appends " 2" to
    /// this to expect two shuffles.
    /// </summary>
    private const string Shuffled = ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO;

    // Draws in order: the coin step, then (later gifts) the booster roll, then one kind per booster.
    [Theory]
    [InlineData(true, new[] { 5, 1, 1 }, 50, "1x2")]
    [InlineData(true, new[] { 15, 3, 2 }, 150, "3x1 2x1")]
    [InlineData(false, new[] { 2, 3 }, 20, "")]
    [InlineData(false, new[] { 9, 4, 2 }, 90, "2x1")]
    [InlineData(false, new[] { 6, 7, 3 }, 60, "3x1")]
    [InlineData(false, new[] { 4, 8, 1, 3 }, 40, "1x1 3x1")]
    [InlineData(false, new[] { 3, 9, 2, 2 }, 30, "2x2")]
    public void A_gift_is_coins_in_tens_and_boosters_counted_by_kind_in_the_order_first_drawn(bool first, int[] draws, int coins, string boosters)
    {
        // Each range is logged before the script answers, and the script itself checks that its
        // value lies in that range. For a later gift, draws 4, 8, 1, 3 mean 40 coins, a roll of 8
        // that gives two boosters, then kinds 1 and 3. In these cases rolls 2 and 3 give none, 4
        // and 7 give one, 8 and 9 give two.
        var asked = new List<(int, int)>();
        var script = FreeGiftRig.Scripted(draws);
        var gift = Draw(first, (min, max) => { asked.Add((min, max)); return script(min, max); });

        Assert.Equal(coins, gift.Coins);
        Assert.Equal(boosters, string.Join(" ", gift.Boosters.Select(b => $"{b.Kind}x{b.Count}")));
        // The first gift: 50 to 150 coins and two boosters; later ones 20 to 90 and a roll of 1 to 9 for the boosters.
        var ranges = first ? new[] { (5, 16), (1, 4), (1, 4) } : new[] { (2, 10), (1, 10) }.Concat(Enumerable.Repeat((1, 4), draws.Length - 2)).ToArray();
        // Upper bounds are exclusive, so (1, 4) is a kind from 1 to 3. Comparing the whole list
        // also catches a draw too few, which the script alone would let pass.
        Assert.Equal(ranges, asked);
    }

    [Fact]
    public void The_gift_form_credits_and_shows_its_gift_and_flies_it_to_the_screen_the_first_gift_is_the_large_one()
    {
        using var rig = new FreeGiftRig(count: 1);
        // The first-gift flag is not yet set, so the draws are read as a first gift: 10 makes 100
        // coins, and 2 twice makes two boosters of the shuffle kind.
        var form = rig.OpenGift<GamePlayBottomVideoCountLayer>(GamePlayBottomVideoCountLayer.NAME, 10, 2, 2);

        Assert.True(GameStateSandbox.Store.GetBoolForKey(GameDef.GAMEPLAYBOTTOMCOINVIDEO_FIRST, false));
        // The credit is complete before the test moves the clock on, so it doesn't depend on the
        // flights that follow.
        Assert.Equal(new[] { Shuffled + " 2", "CMD_COIN_CHANGE 100", "CMD_COIN_REFRESH" }, rig.Sent);
        Assert.Equal("100", FreeGiftRig.TextOf(form, "CoinStr"));
        Assert.Equal("x2", FreeGiftRig.TextOf(form, "ShuStr"));
        Assert.Equal(new[] { false, true, false }, new[] { "Hit", "Shu", "Back" }.Select(n => FreeGiftRig.Find(form, n)!.ActiveSelf));
        Assert.Contains(("YAM", 7, (object?)MySdkTool.VIDEO_INDEX.GamePlayBottomCoinVideo), rig.Analytics);

        // The coins leave at 1.05 s and the booster at 1.35 s, drawn over the pop-ups, where the screen's nodes are.
        rig.Seconds(1.2f);
        var coinSpot = Assert.Single(rig.Forms.UI.PopUpNode!.Children, n => n.Name == "StCoinRootLanding");
        // The landing node and the coin counter have different parents, so Position is compared
        // and not LocalPosition.
        Assert.Equal(rig.Coin.Position, coinSpot.Position);
        Assert.Equal(BottomVideoRewardForm.FlyingCoins, coinSpot.ChildCount);
        rig.Seconds(0.3f);
        var boosterSpot = Assert.Single(rig.Forms.UI.PopUpNode!.Children, n => n.Name == "ShuffleRootLanding");
        // Two shuffles were drawn but one icon flies for the kind; the number is told by the "x2"
        // caption.
        Assert.Equal(1, boosterSpot.ChildCount);
        Assert.DoesNotContain(rig.Forms.UI.PopUpNode!.Children, n => n.Name is "HitRootLanding" or "FrontStepRootLanding");
        // Risen after 0.8 s, the booster trails its sparkles on the way to its button.
        var sparkles = Assert.Single(boosterSpot.Children).FindDirect("lizi1")!;
        Assert.False(sparkles.ActiveSelf);
        // This brings the clock to 2.3 s, about 0.95 s after the booster left at 1.35 s and so
        // past its rise.
        rig.Seconds(0.8f);
        Assert.True(sparkles.ActiveInHierarchy);
        // The flights outlive the form.
        form.Close();
        rig.Seconds(0.5f);
        Assert.False(rig.IsOpen(GamePlayBottomVideoCountLayer.NAME));
        Assert.False(coinSpot.IsDestroyed);
        // Counted from 2.8 s, a full flight length is more than enough for both flights, as the
        // later one began at 1.35 s.
        rig.Seconds(BottomVideoRewardForm.FlightSeconds);
        Assert.True(coinSpot.IsDestroyed && boosterSpot.IsDestroyed);
        Assert.Empty(rig.Forms.Errors);
    }

    [Fact]
    public void A_later_gift_without_boosters_shows_only_its_coins_and_a_gift_without_targets_is_still_credited()
    {
        using var rig = new FreeGiftRig(count: 1);
        GameStateSandbox.Store.SetBoolForKey(GameDef.GAMEPLAYBOTTOMCOINVIDEO_FIRST, true);
        // Opened through Forms.Open and not OpenGift, so SetClaimActionPos is never called and the
        // form has no targets. With the first-gift flag set, 7 makes 70 coins and a roll of 2
        // makes no boosters.
        var form = rig.Forms.Open<GamePlayBottomVideoRewardLayer>(GamePlayBottomVideoRewardLayer.NAME, f => f.RandomRange = FreeGiftRig.Scripted(7, 2));
        rig.Seconds(2f);

        Assert.Equal(new[] { "CMD_COIN_CHANGE 70", "CMD_COIN_REFRESH" }, rig.Sent);
        Assert.All(new[] { "Hit", "Shu", "Back" }, n => Assert.False(FreeGiftRig.Find(form, n)!.ActiveSelf));
        Assert.DoesNotContain(rig.Forms.UI.PopUpNode!.Children, n => n.Name.EndsWith("Landing"));
    }

    [Fact]
    public void Watching_again_gives_another_gift_until_the_days_last_video_turns_the_button_into_thanks()
    {
        // One video of two is already counted, so exactly one more may be watched.
        using var rig = new FreeGiftRig(dailyLimit: 2, count: 1);
        // No draws are scripted here, so the amounts vary and the test counts coin notifications
        // by their prefix only.
        var form = rig.OpenGift<GamePlayBottomVideoCountLayer>(GamePlayBottomVideoCountLayer.NAME);
        Assert.Equal("Again", FreeGiftRig.TextOf(form, "FreeStr"));

        // Another screen's video (index 1) is not this form's.
        FreeGiftRig.Facade.SendNotification(ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO, 1);
        Assert.Equal(1, FreeGiftRig.Record.Count);

        rig.Seconds(1f);
        rig.Tap("VideoBt");
        Assert.Equal(new[] { BottomVideoForm.WatchAgainPlacement }, rig.VideosShown);
        rig.FinishVideo();
        Assert.Equal(2, FreeGiftRig.Record.Count);
        // One credit came from opening the form and one from the video; the form stays open and
        // draws again in place.
        Assert.Equal(2, rig.Sent.Count(s => s.StartsWith("CMD_COIN_CHANGE")));
        Assert.Equal("Thanks!", FreeGiftRig.TextOf(form, "FreeStr"));
        Assert.False(FreeGiftRig.Find(form, "FreeStr/Image")!.ActiveSelf);

        // At the limit the button closes the form, which tells the screen to check its button again.
        rig.Tap("VideoBt");
        rig.Seconds(0.5f);
        // Still one video in the record: the second tap closed the form and asked for none.
        Assert.Single(rig.VideosShown);
        Assert.False(rig.IsOpen(GamePlayBottomVideoCountLayer.NAME));
        Assert.Contains(ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_REFRESH, rig.Sent);
        Assert.Empty(rig.Forms.Errors);
    }

    [Fact]
    public void With_a_limit_of_one_the_gift_opens_in_the_thanks_state_and_its_button_closes_it()
    {
        // The count already equals the limit when the form opens, so the thanks state has to be
        // set up on opening and not only after a video.
        using var rig = new FreeGiftRig(dailyLimit: 1, count: 1);
        var form = rig.OpenGift<GamePlayBottomVideoCountLayer>(GamePlayBottomVideoCountLayer.NAME);
        Assert.Equal("Thanks!", FreeGiftRig.TextOf(form, "FreeStr"));
        rig.Seconds(1f);
        rig.Tap("VideoBt");
        rig.Seconds(0.5f);
        Assert.Empty(rig.VideosShown);
        Assert.False(rig.IsOpen(GamePlayBottomVideoCountLayer.NAME));
    }

    [Fact]
    public void During_a_cool_down_the_offers_video_button_rests_and_counts_down_until_the_cool_down_ends()
    {
        // A trigger time other than zero is what marks a cool-down as running; the test ends it
        // further down by setting it back to 0.
        using var rig = new FreeGiftRig(letter: "B", triggerTime: 1_700_000_000L);
        // The timer lives on a node of its own that the rig doesn't own, hence the finally block
        // that destroys it.
        var timer = new Node("GameTimeManager").AddComponent<GameTimeManager>();
        try
        {
            // The remaining time must be in place before the notification starts the countdown.
            // After 2.5 s, 90 s have shrunk to about 87.5, shown as 01:27.
            Record.RemainingTime = 90;
            FreeGiftRig.Facade.SendNotification(ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN, GameTimeManager.BottomCoinVideoId);
            var offer = rig.Forms.Open<GamePlayBottomVideoLayer>(GamePlayBottomVideoLayer.NAME);
            rig.Seconds(2.5f);
            Assert.True(offer.Resting);
            Assert.Equal("com_btn_panel_3", FreeGiftRig.Find(offer, "VideoBt")!.GetComponent<Image>()!.Sprite!.Name);
            Assert.Equal("01:27", FreeGiftRig.TextOf(offer, "FreeStr"));
            rig.Tap("VideoBt");
            Assert.Empty(rig.VideosShown);

            // The cool-down ends while the offer is open: the button is ready, with its caption.
            Record.TriggerTime = 0;
            // The record is cleared before the notification goes out, so whoever handles it
            // already reads a finished cool-down.
            FreeGiftRig.Facade.SendNotification(ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN_OVER, GameTimeManager.BottomCoinVideoId);
            rig.Frames(1);
            Assert.Equal("com_btn_panel_1", FreeGiftRig.Find(offer, "VideoBt")!.GetComponent<Image>()!.Sprite!.Name);
            Assert.Equal("Watch", FreeGiftRig.TextOf(offer, "FreeStr"));
            rig.Tap("VideoBt");
            Assert.Equal(new[] { BottomVideoForm.WatchAgainPlacement }, rig.VideosShown);
        }
        finally { timer.Node.Destroy(); }
    }

    /// <summary>
    /// Read afresh from the model on each use, because every rig installs a new state object there.
    /// </summary>
    private static GamePlayBottomCoinVideoState Record => FreeGiftRig.Record;

    [Theory]
    [InlineData("C", GamePlayBottomVideoCountLayer.NAME)]
    [InlineData("B", GamePlayBottomVideoRewardLayer.NAME)]
    public void The_offers_video_counts_and_opens_its_variants_gift_aimed_at_the_screen(string letter, string giftForm)
    {
        using var rig = new FreeGiftRig(letter: letter);
        var screen = new Node("GamePlayLayer");
        // The offer is handed only the screen node, so the four targets must hang below it for the
        // gift to be aimed at them.
        foreach (var target in new[] { rig.Hit, rig.Shuffle, rig.Back, rig.Coin }) target.SetParent(screen);
        var offer = rig.Forms.Open<GamePlayBottomVideoLayer>(GamePlayBottomVideoLayer.NAME, f => f.SetGamePlayLayer(screen));
        rig.Seconds(1f);
        rig.Tap("VideoBt");
        rig.FinishVideo();

        Assert.True(offer.IsDestroyed);
        var gift = rig.Shown<BottomVideoRewardForm>(giftForm);
        Assert.NotNull(gift);
        Assert.Equal((rig.Hit, rig.Shuffle, rig.Back, rig.Coin), (gift!.mHitTarPos, gift.mShuTarPos, gift.mBackTarPos, gift.mCoinTarPos));
        Assert.Equal(1, Record.Count);
        Assert.NotEqual(0, Record.TriggerTime);
        // Both letters count the video and set the trigger time, but only B starts a countdown.
        Assert.Equal(letter == "B", rig.Sent.Contains(ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN + " " + GameTimeManager.BottomCoinVideoId));
        Assert.Contains(rig.Sent, s => s.StartsWith("CMD_COIN_CHANGE"));
        Assert.Empty(rig.Forms.Errors);
    }

    [Theory]
    [InlineData(GamePlayBottomVideoLayer.NAME, "CloseBt", true)]
    [InlineData(GamePlayBottomVideoCountLayer.NAME, "CloseBt", true)]
    [InlineData(GamePlayBottomVideoRewardLayer.NAME, "VideoBt", true)]
    [InlineData(GamePlayBottomVideoRewardLayer.NAME, "CloseBt", false)]
    public void Closing_in_an_event_level_resumes_its_board(string name, string button, bool eventLevel)
    {
        using var rig = new FreeGiftRig(eventLevel: eventLevel);
        // Opening by the shared base type lets one body serve all three forms; the name decides
        // which is built.
        rig.Forms.Open<BottomVideoForm>(name);
        rig.Seconds(1f);
        rig.Tap(button);
        rig.Seconds(0.5f);
        Assert.False(rig.IsOpen(name));
        // The body is a bool, recorded as "False". Counting exact matches also catches a board
        // resumed twice, and expects none outside an event level.
        Assert.Equal(eventLevel ? 1 : 0, rig.Sent.Count(s => s == ApplicationFacade.CMD_EVENTGAME_PAUSE + " False"));
    }
}
