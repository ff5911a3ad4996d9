/*
 * Checks the level-won form: what it credits, how its counters run, and how its buttons, back key
 * and mission bar behave. The tests share one pattern: prepare the global model, store or remote
 * values, open the form through LevelWonRig.OpenWin with a number of stars, then step the clock
 * and compare the model, the sent notifications and the texts on screen. The credit reaches the
 * model at once while the display catches up over seconds, so purse values are read before the
 * step under test and compared at chosen times. Tests that change state such as the GameDef scale
 * or the mail handler put it back in a finally block.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.LevelEnd;

[Collection("GameState")]
public class GameOverLayerTests
{
    /// <summary>
    /// Used as prefixes to pick the credit's notifications out of all that were sent. The expected
    /// order comes from the recorded list, not from this array.
    /// </summary>
    private static readonly string[] Credit =
    {
        ApplicationFacade.CMD_STAR_CHANGE, ApplicationFacade.CMD_DAILYTASK_THREESTARWIN, ApplicationFacade.CMD_COIN_CHANGE,
        ApplicationFacade.CMD_STAR_REFRESH, ApplicationFacade.CMD_DAILYTASK_COINPROGRESS,
    };

    [Fact]
    public void Three_stars_are_credited_at_once_in_order_and_the_counter_runs_from_2_1_s()
    {
        using var rig = new LevelWonRig();
        LevelWonRig.UseStarCoins(10);
        // Read before the form opens, because opening it already changes both numbers. Three stars
        // at 10 coins each add 30.
        int coins = LevelWonRig.Model.MyCoins, stars = LevelWonRig.Model.StarCount;
        var form = rig.OpenWin(3);
        rig.Frames(1);

        Assert.Equal(new[]
        {
            "CMD_STAR_CHANGE 3", "CMD_DAILYTASK_THREESTARWIN 3", "CMD_COIN_CHANGE 30", "CMD_STAR_REFRESH", "CMD_DAILYTASK_COINPROGRESS 30",
        }, rig.Sent.Where(s => Credit.Any(s.StartsWith)));
        Assert.Equal(coins + 30, LevelWonRig.Model.MyCoins);
        Assert.Equal(stars + 3, LevelWonRig.Model.StarCount);
        // The total panel shows the purse from before the credit.
        Assert.Equal(coins.ToString(), rig.TextOf(form.Node, "CoinNum"));

        // Just short of the 2.1 s start: the counter still stands at 0 and touches are still
        // blocked.
        rig.Seconds(2.0f);
        Assert.Equal("0", rig.TextOf(form.Node, "RCoin"));
        Assert.False(LevelWonRig.Model.CanTouch);
        rig.Seconds(0.5f);
        int counted = int.Parse(rig.TextOf(form.Node, "RCoin"));
        // Caught in mid-run at about 2.5 s, so both end values are left out; a counter that jumped
        // straight to 30 would fail here.
        Assert.InRange(counted, 1, 29);
        // The total rises with the counter.
        Assert.Equal((coins + counted).ToString(), rig.TextOf(form.Node, "CoinNum"));
        rig.Seconds(0.8f);
        Assert.Equal("30", rig.TextOf(form.Node, "RCoin"));
        Assert.Equal((coins + 30).ToString(), rig.TextOf(form.Node, "CoinNum"));
        Assert.True(LevelWonRig.Model.CanTouch);
        // The error texts are joined into the message so that a failure prints them.
        Assert.True(rig.Forms.Errors.Count == 0, string.Join("\n", rig.Forms.Errors));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tournament_entrance_and_the_piggy_bank_lie_inside_the_panel_clear_of_its_coins_and_buttons(bool tallScreen)
    {
        using var rig = new LevelWonRig();
        rig.Forms.Load(("leaderboard", "leaderboard"));
        LevelWonRig.UseRemoteConfig();
        Online.TournamentRig.InitAll(level: 13); // locked: it opens at 30
        FirebaseConfigHelper.GetInstance().GetLeaderboard()!.mIfHomeShow = true;
        var bank = LevelWonRig.Model.PigPackStateInfoDic[GameOverLayer.PigBankId];
        (bank.State, bank.Progress) = (1, 3300);
        var def = GameDef.GetInstance();
        // GameDef is one shared instance, so its old values are kept for the finally block;
        // otherwise a tall screen would leak into later tests.
        var (oldFull, oldScale) = (def.IsFullScreen, def.FullScreenScale);
        // Set before the form is opened, so that its whole set-up runs with the tall-screen scale.
        if (tallScreen) (def.IsFullScreen, def.FullScreenScale) = (true, 0.85f);
        try
        {
            var form = rig.OpenWin(2);
            rig.Seconds(3f); // the items slide in
            // World rectangles, because the pieces and the panel hang under different parents.
            RectF Rect(Node n) => RectTransform.Of(n).WorldRect;
            var panel = Rect(form.Node.Find("Root/Panel")!);
            var entrance = form.TournamentItem!;
            Assert.True(entrance.Find("Root/lock")!.ActiveSelf);
            // For the entrance its visible parts are measured and not the node itself.
            var pieces = new[] { entrance.Find("Root/bg")!, entrance.Find("Root/timeBg")!, form.PigItem!.Find("ProgressBack")!, form.PigItem };
            var others = new[] { "CoinBG", "VideoBt", "ContinueBt", "MissionProgressRoot" }.Select(n => (n, Rect(form.Node.Find(n)!))).ToArray();
            foreach (var piece in pieces)
            {
                // A hidden piece could meet the position checks without proving anything, so
                // visibility comes first.
                Assert.True(piece.ActiveInHierarchy, piece.Name);
                var r = Rect(piece);
                Assert.True(r.X >= panel.X && r.XMax <= panel.XMax && r.Y >= panel.Y && r.YMax <= panel.YMax,
                    $"{piece.Parent?.Name}/{piece.Name} {r.X:0}..{r.XMax:0} x {r.Y:0}..{r.YMax:0} leaves the panel {panel.X:0}..{panel.XMax:0} x {panel.Y:0}..{panel.YMax:0}");
                // Two rectangles overlap only if their spans cross on both axes. The comparisons
                // are strict, so touching edges pass: spans 0..10 and 10..20 don't cross, since 10
                // < 10 is false.
                foreach (var (name, o) in others)
                    Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"{piece.Name} covers {name}");
            }
        }
        finally { (def.IsFullScreen, def.FullScreenScale) = (oldFull, oldScale); }
    }

    /// <summary>
    /// The credit is stars times coins per star, 5 where that product is 0, plus 60 for a
    /// subscriber. So 3 x 25 gives 75, 2 x 10 + 60 gives 80, and both 0 stars and 0 coins per star
    /// give 5.
    /// </summary>
    [Theory]
    [InlineData(0, false, 10, 5)]
    [InlineData(1, false, 10, 10)]
    [InlineData(2, true, 10, 80)]
    [InlineData(3, false, 25, 75)]
    [InlineData(2, false, 0, 5)]
    public void The_credit_follows_the_stars_the_remote_coins_and_the_subscription(int stars, bool subscriber, int perStar, int credited)
    {
        using var rig = new LevelWonRig();
        LevelWonRig.UseStarCoins(perStar);
        // Set before the form opens, since the extra coins are part of the credit made on opening.
        if (subscriber) GameSubscribeDataModel.GetInstance().mySubscribeType = SubscribeType.Monthly;
        int coins = LevelWonRig.Model.MyCoins;
        var form = rig.OpenWin(stars);
        rig.Frames(1);

        Assert.Equal(coins + credited, LevelWonRig.Model.MyCoins);
        Assert.Contains("CMD_COIN_CHANGE " + credited, rig.Sent);
        Assert.Contains("CMD_DAILYTASK_COINPROGRESS " + credited, rig.Sent);
        Assert.Equal(stars == 3, rig.Sent.Contains("CMD_DAILYTASK_THREESTARWIN 3"));
        // A subscriber receives the 60 extra coins without a video, so the video button gives way
        // to the crown.
        Assert.Equal(!subscriber, form.Node.Find("VideoBt")!.ActiveSelf);
        Assert.Equal(subscriber, form.Node.Find("VipCrown")!.ActiveSelf);
    }

    [Fact]
    public void A_subscribers_counter_shows_the_level_coins_then_runs_on_to_the_extra_60_at_4_s()
    {
        using var rig = new LevelWonRig();
        GameSubscribeDataModel.GetInstance().mySubscribeType = SubscribeType.Weekly;
        int coins = LevelWonRig.Model.MyCoins;
        var form = rig.OpenWin(2);
        // Just before 4 s the display shows only the 20 coins of two stars, although the model is
        // credited with all 80 at the start.
        rig.Seconds(3.9f);
        Assert.Equal("20", rig.TextOf(form.Node, "RCoin"));
        Assert.Equal((coins + 20).ToString(), rig.TextOf(form.Node, "CoinNum"));
        rig.Seconds(1.3f);
        Assert.Equal("80", rig.TextOf(form.Node, "RCoin"));
        Assert.Equal((coins + 80).ToString(), rig.TextOf(form.Node, "CoinNum"));
    }

    [Fact]
    public void The_bonus_video_adds_60_coins_and_the_counter_runs_on_to_them()
    {
        using var rig = new LevelWonRig();
        var form = rig.OpenWin(3);
        // By now the first run of the counter is over, so the next one starts from a settled 30.
        rig.Seconds(3.5f);
        // Taken after the win's own credit, so it already holds those 30 coins. The purse then
        // grows by 60 while the counter, which covers the whole win, ends at 30 + 60 = 90.
        int coins = LevelWonRig.Model.MyCoins;

        // The success notification is sent directly, so no video has to be played; the credit is
        // made within this call.
        ApplicationFacade.GetInstance()!.SendNotification(ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC);
        Assert.Equal("CMD_COIN_CHANGE 60", rig.Sent[^1]);
        Assert.Equal(coins + 60, LevelWonRig.Model.MyCoins);
        Assert.False(form.Node.Find("VideoBt")!.ActiveSelf);
        Assert.Equal(coins.ToString(), rig.TextOf(form.Node, "CoinNum")); // the 60 arrive with the counter
        rig.Seconds(1.1f);
        Assert.Equal("90", rig.TextOf(form.Node, "RCoin"));
        Assert.Equal((coins + 60).ToString(), rig.TextOf(form.Node, "CoinNum"));
    }

    [Fact]
    public void On_an_event_level_the_video_doubles_the_items_and_the_coins()
    {
        using var rig = new LevelWonRig();
        LevelWonRig.UseStarCoins(10);
        Events.EventFixture.Register(Events.EventFixture.Row(7, file: "event7"));
        try
        {
            // The event's id and game index 2 have to be set before the form opens, as they make
            // this an event level.
            EventGameDataModel.GetInstance().CurconfigID = 7;
            LevelWonRig.Model.CurGameIndex = 2;
            int coins = LevelWonRig.Model.MyCoins;
            var form = rig.OpenWin(3);
            // Set between opening and the first frame: the items are stored during that frame,
            // with the score found there.
            form.ThemeScore = 4;
            rig.Frames(1);
            string items = ConfigDataBase.KeyLotteryCount + "7";
            Assert.Equal(4, LevelWonRig.Store.GetIntForKey(items, 0));
            Assert.True(form.Node.Find("Root/CoinBG/CollectCell")!.ActiveSelf);
            Assert.True(form.Node.Find("videoDouble")!.ActiveSelf);
            Assert.False(form.Node.Find("videocoin")!.ActiveSelf);
            rig.Seconds(3.5f);
            // The form has two nodes named "RCoin", one for coins and one for items, so the search
            // starts from the item cell.
            Assert.Equal("4", rig.TextOf(form.Node.Find("CollectCell")!, "RCoin"));

            ApplicationFacade.GetInstance()!.SendNotification(ApplicationFacade.CMD_GAME_OVER_VIDEO_SUC);
            rig.Seconds(1.1f);
            Assert.Equal(8, LevelWonRig.Store.GetIntForKey(items, 0));
            // Here the purse was read before the win: 30 for the stars and the same 30 again for
            // the video. An ordinary level would add a flat 60 for the video instead.
            Assert.Equal(coins + 60, LevelWonRig.Model.MyCoins);
            Assert.Equal("60", rig.TextOf(form.Node, "RCoin"));
            Assert.Equal("8", rig.TextOf(form.Node.Find("CollectCell")!, "RCoin"));
        }
        finally { Events.EventFixture.Reset(); }
    }

    [Fact]
    public void Continue_is_ignored_during_the_entrance_then_sends_the_refresh_and_the_next_level()
    {
        using var rig = new LevelWonRig();
        var form = rig.OpenWin(3);
        rig.Seconds(1f);
        // A tap at 1 s falls in the entrance and must leave no trace, not even a delayed one.
        rig.Tap(form.Node.Find("ContinueBt")!);
        Assert.DoesNotContain(ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL, rig.Sent);

        rig.Seconds(2f);
        // Cleared so that the exact comparison below sees only what the second tap sends, not the
        // credit.
        rig.Notes.Received.Clear();
        rig.Tap(form.Node.Find("ContinueBt")!);
        rig.Frames(2);
        Assert.Equal(new[] { "CMD_COIN_REFRESH 2", "CMD_GAMEOVER_NEXTLEVEL" }, rig.Sent);
        Assert.True(form.IsDestroyed);
        // The form switches touches off for its entrance, so it must leave them on for the next
        // screen.
        Assert.True(LevelWonRig.Model.CanTouch);
    }

    [Fact]
    public void The_mail_button_opens_the_feedback_mail_once_the_entrance_is_over()
    {
        using var rig = new LevelWonRig();
        var opened = new List<string>();
        var oldHandler = UrlOpener.Handler;
        // The handler is static: replacing it collects the addresses in a list and keeps a real
        // mail program from opening. The finally block puts the old one back.
        UrlOpener.Handler = opened.Add;
        try
        {
            var form = rig.OpenWin(3);
            rig.Seconds(1f);
            rig.Tap(form.Node.Find("EmailBt")!);
            Assert.Empty(opened);
            rig.Seconds(2f);
            rig.Tap(form.Node.Find("EmailBt")!);
            Assert.Single(opened, u => u.StartsWith("mailto:" + QVSDK.FEEDBACK_EMAIL) && u.Contains("_FeedBack"));
        }
        finally { UrlOpener.Handler = oldHandler; }
    }

    [Fact]
    public void The_back_key_is_ignored_during_the_entrance_and_afterwards_goes_home()
    {
        using var rig = new LevelWonRig();
        var form = rig.OpenWin(2);
        rig.Seconds(0.5f);
        rig.Back();
        Assert.False(form.IsDestroyed);
        Assert.DoesNotContain(ApplicationFacade.CMD_PLAY_MAIN, rig.Sent);

        rig.Seconds(2.5f);
        rig.Back();
        rig.Seconds(0.7f); // the way home runs under the fade curtain, which covers the screen at 0.65 s
        Assert.Contains(ApplicationFacade.CMD_PLAY_MAIN, rig.Sent);
        // The coin refresh has to go out before the change to the home screen.
        Assert.True(rig.Sent.IndexOf("CMD_COIN_REFRESH 2") < rig.Sent.IndexOf(ApplicationFacade.CMD_PLAY_MAIN));
        Assert.True(LevelWonRig.Model.OverToMain);
        Assert.True(form.IsDestroyed);
    }

    [Fact]
    public void A_bar_at_28_of_30_fills_opens_the_safe_box_and_counts_on_from_0_to_1()
    {
        using var rig = new LevelWonRig();
        // Stored before opening, as the form takes its starting number from here. 28 + 3 stars =
        // 31, which fills the bar of 30 and leaves 1 for the next.
        LevelWonRig.Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 28);
        var form = rig.OpenWin(3);
        rig.Frames(1);
        // After one frame the form still holds the old count, while the box's 100 coins are
        // already credited; only the display waits.
        Assert.Equal((28, 30), (form.MissionNum, form.MissionTarget));
        Assert.Equal(100, MissionDataModel.GetInstance().MySafeBoxCoin);
        Assert.True(form.ShowsBox);
        Assert.False(form.ShowsCup);

        rig.Seconds(2.4f);
        // The pop-up opens between about 2.4 s and 3 s, so it is checked on both sides of that
        // moment.
        Assert.Null(rig.UI.GetCachedForm(GameOverSafeboxShowLayer.FormName_));
        rig.Seconds(0.6f);
        Assert.NotNull(rig.UI.GetCachedForm(GameOverSafeboxShowLayer.FormName_));
        Assert.True(LevelWonRig.Model.mIfGameOverPop);
        Assert.Equal("1", rig.TextOf(form.Node, "MissionNum"));
        Assert.Equal("/30", rig.TextOf(form.Node, "MissionTarget"));
        // The fill follows the new bar, 1 of 30 or about 0.033, compared to three decimals.
        Assert.Equal(1 / 30f, form.Node.Find("MissionProgress")!.GetComponent<Image>()!.FillAmount, 3);
    }

    [Fact]
    public void A_full_safe_box_without_a_cup_hides_the_bar()
    {
        using var rig = new LevelWonRig();
        // At 10000 coins the box counts as full, so there is nothing left for the bar to work
        // towards.
        MissionDataModel.GetInstance().MySafeBoxCoin = 10000;
        var form = rig.OpenWin(1);
        rig.Seconds(3f);
        Assert.False(form.ShowsProgress);
        Assert.False(form.ShowsBox);
        // The bar is hidden by fading its group to 0 and not by switching the node off, so the
        // alpha is what to check.
        Assert.Equal(0f, form.Node.Find("MissionProgressRoot")!.GetComponent<FadeGroup>()!.Alpha);
        Assert.Null(rig.UI.GetCachedForm(GameOverSafeboxShowLayer.FormName_));
    }
}
