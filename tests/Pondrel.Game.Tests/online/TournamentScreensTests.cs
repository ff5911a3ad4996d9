/*
 * Opens the tournament's entrance, event tab, leaderboard, start pop-up and result forms on a
 * headless host and checks what a player would see. The constructor loads the archive, texts and
 * configuration in that order, since the later steps read from what was loaded. A test usually
 * calls Season to put a joined, running season into the model, opens a form, then steps seconds
 * until its animations are over. Taps are made by invoking the button's click event, and grants or
 * closings are read from the notifications recorded by the mediator.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.MyLeaderboard;
using Pondrel.Game.Online;
using Pondrel.Game.Popups;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;
using static Pondrel.Game.Tests.Online.TournamentRig;

namespace Pondrel.Game.Tests.Online;

/// <summary>The tournament's entry points and screens from the shipped tournament archive, on a headless host in English.</summary>
[Collection("GameState")]
public sealed class TournamentScreensTests : IDisposable
{
    private readonly FormsRig _forms = new();
    private readonly RecordingNativePlatform _native = new();
    private readonly IDisposable _platform;
    private readonly RecordingMediator _notes;
    /// <summary>
    /// The network time answered to the game; changing it leaves the model's own clock alone until
    /// the game reads it again.
    /// </summary>
    private DateTime _net = Now0;

    public TournamentScreensTests()
    {
        _platform = QVSDK.UseScopedPlatform(_native);
        _native.Answer("gtTGDID", Me).Answer("iNCn", 0).Answer("getRNtUTS", _ => (long)(_net - DateTime.UnixEpoch).TotalSeconds);
        _forms.Load(("leaderboard", "leaderboard"));
        Pondrel.Game.Tests.LevelEnd.LevelWonRig.UseRemoteConfig();
        // The texts come out of the archive loaded just above, so the forms rig has to load it
        // first.
        TournamentLanguageControl.Init(LeaderboardRun.GetInstance().GetTextAsset(LeaderboardRun.TextAssetName)!.Text);
        TournamentLanguageControl.SetLanguageType(TournamentLanguageControl.LanguageType.EN);
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        // Adds the win screen's closing notification to the usual ones, as the start pop-up sends
        // it.
        _notes = new RecordingMediator("TournamentScreenNotes", null, Watched.Append(ApplicationFacade.CMD_OVER_MISSION_CLOSE).ToArray());
        GameStateSandbox.Facade.RegisterMediator(_notes);
        Tournament.TimeForNow = Now0;
        InitAll();
    }

    public void Dispose()
    {
        // The forms are disposed while the platform is still installed, so anything they call
        // while closing reaches the recorder.
        GameStateSandbox.Facade.RemoveMediator("TournamentScreenNotes");
        _forms.Dispose();
        _platform.Dispose();
    }

    /// <summary>The list's height in the shipped template.</summary>
    private const float ListHeight = 900;

    private static TournamentUIController Ui => TournamentUIController.GetInstance();
    private List<string> Sent(string name) => _notes.Received.Where(n => n.Name == name).Select(n => Convert.ToString(n.Body, CultureInfo.InvariantCulture) ?? "").ToList();
    private static string T(string key) => TournamentLanguageControl.GetText(key);
    /// <summary>
    /// A missing node or text gives a marker instead of an exception, so a failed comparison shows
    /// what was not found.
    /// </summary>
    private static string Label(Node? node) => node?.GetComponent<Text>()?.Value ?? "(none)";

    /// <summary>Texts of the rising tips now showing anywhere.</summary>
    private static List<string> Tips() => Scene.Current.Roots.SelectMany(r => r.GetComponentsInChildren<Text>())
        .Where(t => Ancestors(t.Node).Any(n => n.Name.StartsWith("Events_LockTip", StringComparison.Ordinal))).Select(t => t.Value).ToList();

    private static IEnumerable<Node> Ancestors(Node node)
    {
        // Starts with the node itself, so a text placed directly on a tip's root is found as well.
        for (var n = node; n != null; n = n.Parent) yield return n;
    }

    /// <summary>A joined, running season: <paramref name="count"/> rows, the player at <paramref name="myRank"/>, and the reward ranges.</summary>
    private static void Season(int count, int myRank, params string[] rewards)
    {
        // Row i has 1000 - i stars, so counts fall strictly and the order of rows is the order of
        // ranks: the player at rank 2 has 998.
        var rows = Enumerable.Range(1, count).Select(i => i == myRank ? Row(Me, 1000 - i, head: "3") : Row("p" + i, 1000 - i, name: "rival " + i, head: "5")).ToArray();
        Tournament.SetJsonJoinOrUploadscore("{\"gametype\":\"s\",\"rank\":[" + string.Join(',', rows) + "],\"reward\":[" +
            string.Join(',', rewards.Length > 0 ? rewards : new[] { Reward(1, 3, coin: 500), Reward(4, 50, coin: 100) }) + "]}");
        // The local count equals the player's row; a larger one would win over the service's count
        // and shift the rank.
        Tournament.CurStar = 1000 - myRank;
        // The end is set before the state, because a season whose end has passed turns to End as
        // soon as it is set running.
        Tournament.CurEndTime = Now0.AddDays(2);
        Tournament.CurTimeState = TimeState.IsRunning;
    }

    private T Open<T>(string form) where T : Component
    {
        var node = TournamentUIController.OpenForm(form);
        Assert.NotNull(node);
        // One frame lets the new form start before the test looks at it.
        _forms.Frames(1);
        return node!.GetComponent<T>()!;
    }

    // ---------- entry points ----------

    [Fact]
    public void A_locked_entrance_shows_only_with_the_home_flag_with_its_lock_and_tells_the_unlock_level_when_tapped()
    {
        // Level 20 lies below the unlock level 30, so the entrance is locked. Whether it shows
        // then rests on mIfHomeShow, which each RefreshTrance reads again.
        GameStateSandbox.Model.CurLevel = 20;
        var column = new Node("RightContent");
        FirebaseConfigHelper.GetInstance().GetLeaderboard()!.mIfHomeShow = false;
        Ui.CreateMainEntrance(column);
        Ui.RefreshTrance();
        var entrance = Ui.tranceTitle!;
        Assert.False(entrance.ActiveSelf);

        FirebaseConfigHelper.GetInstance().GetLeaderboard()!.mIfHomeShow = true;
        Ui.RefreshTrance();
        // The tick comes after the refresh to check that a countdown does not replace the text of
        // the locked entrance.
        Tournament.TickTime();
        Assert.True(entrance.ActiveSelf);
        Assert.Equal((true, false), (TournamentUIController.At(entrance, "Root/lock")!.ActiveSelf, TournamentUIController.At(entrance, "Root/icon")!.ActiveSelf));
        Assert.Equal(T("17"), Ui.timeTxt!.Value);

        entrance.Find("Root")!.GetComponent<Button>()!.OnClick.Invoke();
        _forms.Frames(2);
        Assert.Contains("Pass level 30 to unlock", Tips());
    }

    [Theory]
    [InlineData(GameLauguage.KR, 30f)]
    [InlineData(GameLauguage.DE, 35f)]
    public void With_days_left_the_entrance_time_takes_the_size_of_the_language(GameLauguage language, float size)
    {
        Season(5, 2);
        // The language is set before the entrance is built and refreshed, as the size is chosen
        // there.
        GameStateSandbox.Model.CurLanguage = language;
        Ui.CreateMainEntrance(new Node("RightContent"));
        Ui.RefreshTrance();
        Assert.Equal(size, Ui.timeTxt!.FontSize);
    }

    [Fact]
    public void A_locked_tab_offers_the_unlock_level_and_its_tap_raises_the_lock_tip()
    {
        GameStateSandbox.Model.CurLevel = 20;
        var page = new Node("Page");
        var list = new Node("List");
        list.SetParent(page);
        var parent = new Node("Trance");
        parent.SetParent(list);
        var tab = Ui.CreateEventTab(parent)!;
        // While locked, the button carries the unlock text and its own background, and the title
        // of an ended season stays hidden.
        Assert.Equal("Pass level 30 to unlock", Label(TournamentUIController.At(tab, "BtnGo/GoText")));
        Assert.Equal("tour_btbg", TournamentUIController.At(tab, "BtnGo/Image")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.False(TournamentUIController.At(tab, "titleEnd")!.ActiveSelf);

        tab.Find("BtnGo")!.GetComponent<Button>()!.OnClick.Invoke();
        _forms.Frames(2);
        Assert.Contains("Pass level 30 to unlock", Tips());
    }

    [Fact]
    public void A_season_ending_while_the_tab_shows_turns_it_to_ended_at_the_next_tick_with_the_rank()
    {
        Season(5, 2);
        var tab = Ui.CreateEventTab(new Node("Trance"))!;
        Tournament.TickTime();
        // The second value is whether the time text is empty, so false means that a countdown is
        // showing.
        Assert.Equal(("Play", false), (Label(Ui.goTxt!.Node), Ui.tabTimeText!.Value.Length == 0));
        // Passes the end two days ahead without setting the state. The tick alone has to notice
        // it, change both texts and show the rank.
        Tournament.TimeForNow = Now0.AddDays(3);
        Tournament.TickTime();
        Assert.Equal((T("12"), T("12")), (Ui.tabTimeText!.Value, Ui.goTxt!.Value));
        var rank = TournamentUIController.At(tab, "icon/rank")!;
        Assert.Equal((true, "2"), (rank.ActiveSelf, rank.GetComponentInChildren<Text>()!.Value));
    }

    [Fact]
    public void The_countdown_catches_up_with_the_network_clock_within_a_minute_and_a_season_ended_meanwhile_opens_its_result()
    {
        Season(5, 2);
        var clock = new Node("GameTimeManager").AddComponent<GameTimeManager>();
        _forms.Frames(1);
        clock.TournamentCountDownFunc(TournamentDataModel.Id);
        // The game's own seconds fell an hour behind (a run that stalled or slept without a resume).
        _net = Now0.AddHours(1);
        // 61 s include one catch-up per minute. Of the 48 hours 47 are left then, less up to 3 s
        // counted since the catch-up.
        _forms.Seconds(61);
        Assert.InRange(Tournament.RemainTime, TimeSpan.FromHours(47) - TimeSpan.FromSeconds(3), TimeSpan.FromHours(47));

        // The network time is now past the end while the model still holds a running season. Two
        // frames follow the tap, so the result has to open without waiting for the next minute's
        // catch-up.
        _net = Now0.AddDays(3);
        Ui.CreateMainEntrance(new Node("RightContent"));
        Ui.tranceTitle!.Find("Root")!.GetComponent<Button>()!.OnClick.Invoke();
        _forms.Frames(2);
        Assert.True(UIManager.GetInstance().IsShowing(GameDef.UILAYER_TOURNAMENTRESULTLAYER));
        Assert.False(UIManager.GetInstance().IsShowing(GameDef.UILAYER_GAMETOURNAMENTLAYER));
    }

    // ---------- the leaderboard ----------

    [Theory]
    [InlineData(3, 2, false)]
    [InlineData(50, 40, true)]
    public void The_own_row_is_pinned_while_it_is_below_the_view_and_a_short_list_never_shows_scroll_buttons(int rows, int rank, bool pinned)
    {
        Season(rows, rank);
        var board = Open<GameTournamentLayer>(GameDef.UILAYER_GAMETOURNAMENTLAYER);
        // Seven seconds outlast the entrance animation, also for the long list; before that the
        // pin and the quick buttons are not settled.
        _forms.Seconds(7);
        Assert.True(board.isEnterAnimOver);
        Assert.Equal(5, board.showCount);
        Assert.Equal(pinned, board.PinnedShown);
        // The pinned row takes 30 from the view port, so the list shows 870 of its 900 while
        // pinned.
        Assert.Equal(ListHeight - (pinned ? 30 : 0), board.ViewPortHeight);
        Assert.False(board.Top!.ActiveSelf || board.Bottom!.ActiveSelf);
        if (!pinned) return;

        // Scrolled until row 40 stands in the view above the pinned row: the pin goes and the view port fills the list.
        var content = board._scrollView!.Content!;
        // Rows are 176 high, so 37 of them are scrolled off the top and row 40 is the third one in
        // view.
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 37 * 176f);
        _forms.Frames(3);
        Assert.False(board.PinnedShown);
        Assert.Equal(ListHeight, board.ViewPortHeight);
        Assert.True(board.Top!.ActiveSelf);
        // The quick buttons go away by themselves once the list has rested for about a second.
        _forms.Seconds(1.2f);
        Assert.False(board.Top!.ActiveSelf);
    }

    private static RectF WorldRect(Node node) => RectTransform.Of(node).WorldRect;

    /// <summary>
    /// Strict comparison: rectangles that just touch at an edge do not overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Fact]
    public void Mid_list_the_quick_buttons_say_top_and_bottom_beside_their_arrows_and_leave_the_rows_clear()
    {
        Season(50, 40);
        var board = Open<GameTournamentLayer>(GameDef.UILAYER_GAMETOURNAMENTLAYER);
        _forms.Seconds(7);
        var content = board._scrollView!.Content!;
        // With 20 of 50 rows above the view there is somewhere to go both ways, so both buttons
        // show.
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, 20 * 176f);
        _forms.Frames(3);
        Assert.True(board.Top!.ActiveSelf && board.Bottom!.ActiveSelf);

        foreach (var (button, key) in new[] { (board.Top!, "10"), (board.Bottom!, "11") })
        {
            // Comparing all texts of the button demands exactly one caption, so a leftover label
            // from the template would fail.
            var captions = button.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
            Assert.Equal(new[] { T(key) }, captions);
            Assert.NotNull(button.Find("Arrow")!.GetComponent<Image>());
            var rect = WorldRect(button);
            var view = WorldRect(board._scrollView!.Viewport!.Node);
            Assert.False(Overlap(rect, view), button.Name + " lies over the list");
            // Rows the view's mask cuts away are not drawn.
            foreach (var gift in content.Node.GetComponentsInChildren<Button>().Where(b => b.Node.Name == "GiftBox" && Overlap(WorldRect(b.Node), view)))
                Assert.False(Overlap(rect, WorldRect(gift.Node)), button.Name + " covers " + gift.Node.Path);
        }
    }

    [Fact]
    public void A_gift_tip_opened_at_the_right_edge_lies_wholly_on_the_screen_and_grows_out_of_its_box()
    {
        // Two kinds of reward make the tip two columns wide, which is what could push it over the
        // edge.
        Season(5, 2, Reward(1, 3, hint: 1, coin: 200), Reward(4, 50, coin: 100));
        var board = Open<GameTournamentLayer>(GameDef.UILAYER_GAMETOURNAMENTLAYER);
        _forms.Seconds(3);
        // Row nodes are named after their rank, so Player1 is the first row.
        var gift = SceneHelper.FindTheChildNode(board._scrollView!.Content!.Node.Children.First(s => s.Name == "Player1"), "GiftBox")!;
        gift.GetComponent<Button>()!.OnClick.Invoke();
        _forms.Seconds(1);
        var tip = WorldRect(board.rewardInfo!);
        var screen = WorldRect(board.Node);
        Assert.True(tip.X >= screen.X && tip.XMax <= screen.XMax && tip.Y >= screen.Y && tip.YMax <= screen.YMax, $"the tip {tip} runs off the screen {screen}");
        // Lying on the screen is not enough: the tip must still cover the centre of its gift box,
        // or it would seem to belong to another row.
        Assert.True(tip.Contains(HeadlessDriving.ScreenCentre(gift)), "the tip left its gift box");
    }

    [Fact]
    public void Rows_show_the_gift_box_of_a_range_starting_at_1_to_4_only()
    {
        // The range of rank 2 starts at 2 and has a box of its own; the one of rank 12 starts at
        // 11, beyond 4, and shows none.
        Season(14, 13, Reward(1, 1, coin: 900), Reward(2, 3, coin: 500), Reward(4, 10, coin: 200), Reward(11, 50, coin: 100));
        var board = Open<GameTournamentLayer>(GameDef.UILAYER_GAMETOURNAMENTLAYER);
        _forms.Seconds(3);
        // Searches by name at each call, because scrolling can give a row node to another rank.
        Image Gift(int rank) => SceneHelper.FindTheChildNode(board._scrollView!.Content!.Node.Children.First(s => s.Name == "Player" + rank), "GiftBox")!.GetComponent<Image>()!;
        Assert.Equal("tour_gift2", Gift(2).Sprite!.Name);
        Assert.True(Gift(2).Node.ActiveSelf);
        // Scrolls eight rows of 176 away, so that row 12 is among the roughly five in view and has
        // a node.
        board._scrollView!.Content!.AnchoredPosition = new Vector2(0, 8 * 176f);
        _forms.Frames(3);
        Assert.False(Gift(12).Node.ActiveSelf);
    }

    [Fact]
    public void The_reward_tip_lists_hints_first_in_two_columns_and_a_count_from_1000_in_the_small_size()
    {
        Season(5, 2);
        var board = Open<GameTournamentLayer>(GameDef.UILAYER_GAMETOURNAMENTLAYER);
        var box = board.rewardInfo!;
        // Coins are given first but hints must come out first. Two kinds fill one line of the
        // grid.
        TournamentRankList.FillRewardInfo(box, new RewardItem { min = 1, max = 3, reward = new RewardTypeCount { Coin = 1500, Hint = 2 } });
        var grid = box.Find("Content")!.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(2, grid.ConstraintCount);
        // Width is two cells, one gap and 160 of margin; height is one cell and 200.
        Assert.Equal(new Vector2(grid.CellSize.X * 2 + grid.Spacing.X + 160, grid.CellSize.Y + 200), RectTransform.Of(box).Size);
        var first = SceneHelper.FindTheChildNode(box, "Reward1")!;
        var second = SceneHelper.FindTheChildNode(box, "Reward2")!;
        Assert.Equal("GamePlay_button_prompt", first.Find("Item")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(("2", 31f), (Label(first.Find("Count")), first.Find("Count")!.GetComponent<Text>()!.FontSize));
        // 1500 has reached 1000 and takes size 26 instead of 31. The coin entry hides its Item
        // node.
        Assert.Equal(("1500", 26f, false), (Label(second.Find("Count")), second.Find("Count")!.GetComponent<Text>()!.FontSize, second.Find("Item")!.ActiveSelf));
        Assert.False(SceneHelper.FindTheChildNode(box, "Reward3")!.ActiveSelf);
    }

    [Fact]
    public void The_start_pop_up_from_the_win_screen_continues_and_tells_the_win_screen_as_it_starts_and_ends_closing()
    {
        Season(5, 2);
        // The pop-up is opened from the win screen, so the game is not on its main layer.
        GameStateSandbox.Model.IfInMainLayer = false;
        var start = Ui.ShowStartLayer(GameStartTournamentLayer.FromWinScreen, null, null)!;
        _forms.Frames(1);
        Assert.Equal("Continue", Label(SceneHelper.FindTheChildNode(start.Node, "PlayText")));
        start.Close();
        // The first notification goes out as closing starts, the second when the closing animation
        // has ended. The home screen's chain of pop-ups must not be told.
        Assert.Single(Sent(ApplicationFacade.CMD_OVER_MISSION_CLOSE));
        _forms.Seconds(0.5f);
        Assert.Equal(2, Sent(ApplicationFacade.CMD_OVER_MISSION_CLOSE).Count);
        Assert.Empty(Sent(ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE));
    }

    // ---------- the result and its rewards ----------

    private GameTournamentResultLayer EndedWith(int rows, int rank, params string[] rewards)
    {
        Season(rows, rank, rewards);
        // The state is set to End by hand while the end time still lies ahead, and the claim flag
        // is set before opening, so the form finds its reward ready and does not wait for the
        // service.
        Tournament.CurTimeState = TimeState.End;
        Tournament.CanClaimReward = true;
        var result = Open<GameTournamentResultLayer>(GameDef.UILAYER_TOURNAMENTRESULTLAYER);
        // Lets the opening animation finish, so that the claim button and the reward are in their
        // final state.
        _forms.Seconds(4);
        return result;
    }

    [Theory]
    [InlineData(11, "5")]
    [InlineData(3, "2")]
    public void The_claim_button_says_claim_only_for_a_top_range(int rank, string key)
    {
        // Rank 11 falls into the third range and gets the other wording; rank 3 closes the first
        // range and gets the claim text.
        var result = EndedWith(20, rank, Reward(1, 3, coin: 500), Reward(4, 10, coin: 200), Reward(11, 50, coin: 100));
        Assert.Equal(T(key), Label(SceneHelper.FindTheChildNode(result.Node, "BackStr")));
    }

    [Fact]
    public void A_reward_of_a_lower_range_shows_the_rank_reward_and_its_gift_box_takes_skin_4_with_the_hint_card_first_granted_once()
    {
        var result = EndedWith(45, 40, Reward(1, 3, coin: 900), Reward(4, 10, coin: 500), Reward(11, 30, coin: 200), Reward(31, 50, hint: 2, coin: 300));
        // Rank 40 is in the fourth range, 31-50, and rewardIndex counts from 1, unlike the index
        // from GetMyReward.
        Assert.Equal(4, result.rewardIndex);
        Assert.Equal((false, true), (SceneHelper.FindTheChildNode(result.Node, "BoxShow")!.ActiveSelf, SceneHelper.FindTheChildNode(result.Node, "RankReward")!.ActiveSelf));

        result.ClaimFunk();
        // The second call stands for a double tap; 300 coins and 2 hints must still be sent once.
        result.ClaimFunk();
        _forms.Frames(1);
        var gift = _forms.UI.GetCachedForm(GameDef.UILAYER_GAMETOURNAMENTGIFTLAYER) as GameTournamentGiftLayer;
        Assert.NotNull(gift);
        Assert.Equal("4", gift!.skinId);
        Assert.Equal(new[] { GameGiftLayer.HintKey, GameGiftLayer.CoinKey }, gift.GiftDic.Keys);
        Assert.Equal(new[] { "300" }, Sent(ApplicationFacade.CMD_COIN_CHANGE));
        Assert.Equal(new[] { "2" }, Sent(ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE));
        Assert.False(Tournament.CanClaimReward);
        // By now the cards are dealt, one for each kind of reward, and showing them must not grant
        // the coins again.
        _forms.Seconds(6);
        Assert.Equal(2, SceneHelper.FindTheChildNode(gift.Node, "CardRoot")!.ChildCount);
        Assert.Equal(new[] { "300" }, Sent(ApplicationFacade.CMD_COIN_CHANGE));
    }

    [Fact]
    public void Coins_alone_open_the_single_reward_and_the_back_key_closes_the_result_without_claiming()
    {
        var result = EndedWith(10, 2, Reward(1, 3, coin: 300));
        // Leaving by the back key keeps the claim flag, so the reward can be taken when the result
        // is opened again.
        result.BackMsg();
        _forms.Seconds(0.5f);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_TOURNAMENTRESULTLAYER));
        Assert.Empty(Sent(ApplicationFacade.CMD_COIN_CHANGE));
        Assert.True(Tournament.CanClaimReward);
        Assert.Single(Sent(ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE));

        var again = Open<GameTournamentResultLayer>(GameDef.UILAYER_TOURNAMENTRESULTLAYER);
        _forms.Seconds(4);
        again.ClaimFunk();
        _forms.Frames(2);
        // A single kind of reward goes to the claim layer instead of the gift layer with its
        // cards.
        Assert.True(_forms.IsOpen(GameDef.UILAYER_GAMETOURNAMENTCLAIMLAYER));
        Assert.Equal(new[] { "300" }, Sent(ApplicationFacade.CMD_COIN_CHANGE));
    }

    [Fact]
    public void Without_claim_data_in_8_s_the_result_says_the_tournament_cannot_be_reached_and_closes()
    {
        // The queue is in the scene but nothing answers its requests, and the claim flag is not
        // set, so the result form waits for data.
        new Node("LeaderboardSDK").AddComponent<LeaderboardSDK>();
        Season(10, 2);
        Tournament.CurTimeState = TimeState.End;
        Open<GameTournamentResultLayer>(GameDef.UILAYER_TOURNAMENTRESULTLAYER);
        // At 7.5 s it is still waiting; at 8.5 s the limit has passed and the tip shows. The form
        // stays open for a while after it and is gone three seconds later.
        _forms.Seconds(7.5f);
        Assert.Empty(Tips());
        _forms.Seconds(1);
        Assert.Contains(T("15"), Tips());
        _forms.Seconds(3);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_TOURNAMENTRESULTLAYER));
    }
}
