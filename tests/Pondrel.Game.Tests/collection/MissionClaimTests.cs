/*
 * Checks what happens when a player taps items of the mission track: what is stored, which
 * commands and analytics go out, which pop-up opens, and how the end of a stage leads to a new
 * season or to the safe box. ClaimRig builds the list from stage text and stored values, then
 * records the watched commands and analytics. A test taps an item through the rig and compares the
 * records with the model and the open forms. Probe and mediator are global, so each rig must be
 * disposed before the next one.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using K = Pondrel.Game.Framework.MisionItemType;

namespace Pondrel.Game.Tests.Collection;

/// <summary>The mission list on the main page with what the claims send and ask for recorded.</summary>
internal sealed class ClaimRig : IDisposable
{
    /// <summary>
    /// Commands missing from this list are not recorded, so an empty Sent speaks just for these.
    /// Adding one can break tests that compare the whole sequence.
    /// </summary>
    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_THEME_UNLOCK, ApplicationFacade.CMD_THEME_TIP_CHECK, ApplicationFacade.CMD_IMAGE_UNLOCK,
        ApplicationFacade.CMD_MISSION_TIP_REFRESH, ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE, ApplicationFacade.CMD_WAIT_NEW_SEASON_ANIM,
        ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, ApplicationFacade.CMD_TO_MAIN_MISSION,
    };

    public readonly MissionListRig Track;
    public readonly RecordingMediator Watch;
    public readonly List<(int Id, object? Value)> Analytics = new();

    /// <summary>
    /// The stored pairs are the saved values the list starts from, such as the star count and the
    /// claim progress. The second argument supplies later stages; without it stage 1 is the last
    /// one.
    /// </summary>
    public ClaimRig(string stage1 = MissionTrack.Stage1, string? downloaded = null, params (string Key, int Value)[] stored)
    {
        Track = new MissionListRig(stage1, downloaded, stored);
        // The probe is a single static hook. It keeps just the "TGA" stream, so calls to other
        // streams do not disturb exact comparisons.
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") Analytics.Add((id, value)); };
        // Registered after the track has been built, so commands sent during its construction are
        // not counted as results of a claim.
        Watch = new RecordingMediator("ClaimWatch", null, Watched);
        GameStateSandbox.Facade.RegisterMediator(Watch);
        // Gives the list time to settle, so that a tap does not fall into its opening phase.
        Seconds(1.1f);
    }

    public MissionScrollViewInreegular List => Track.List;
    public static MissionDataModel Model => MissionDataModel.GetInstance();
    public UIManager UI => Track.Rig.UI;
    public void Seconds(float s) => Track.Rig.Forms.Seconds(s);
    public void Frames(int n) => Track.Rig.Forms.Frames(n);

    /// <summary>
    /// Turns each command into its name, followed by a space and the body if there is one, for
    /// example "CMD_COIN_CHANGE 150" but plain "CMD_COIN_REFRESH". The order is that of arrival.
    /// </summary>
    public string[] Sent => Watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToArray();

    /// <summary>The shown form of that name, or null.</summary>
    public T? Shown<T>(string name) where T : BaseUIForm => Track.Rig.Forms.IsOpen(name) ? UI.GetCachedForm(name) as T : null;

    /// <summary>Taps a part ("Claim" or "Click") of the cell showing <paramref name="item"/>, scrolling it into view first.</summary>
    public void Tap(NewMissItemInfo item, string part)
    {
        // The position on screen differs from the index used by Item, because the list also holds
        // spacers and tabs. The first item of the stage, for instance, can stand at position 2
        // behind an Empty and a SeasonTab entry.
        int index = List.AllMissionInfo.IndexOf(item);
        List.Scroll!.ScrollTo(index);
        // One frame lets the list fill the cell that has just scrolled into view; before that the
        // cell may not exist.
        Frames(1);
        var node = Track.Cell(index).Find(part) ?? throw new InvalidOperationException($"{item} has no '{part}'");
        Track.Rig.Forms.Host.Tap(node);
        Frames(1);
    }

    public NewMissItemInfo Item(int index) => Model.CurStageItems[index];

    public void Dispose()
    {
        // The global hooks are released before the track is torn down, so the teardown is not
        // recorded and the next rig starts unobserved.
        MySdkTool.AnalyticsProbe = null;
        GameStateSandbox.Facade.RemoveMediator(Watch.MediatorName);
        Track.Dispose();
    }
}

[Collection("GameState")]
public sealed class MissionClaimTests
{
    /// <summary>
    /// Tips float as direct children of the list, under names ending in "Tip". They come back as
    /// "name:text" joined with "|", and as the empty string once none is left.
    /// </summary>
    private static string Tips(ClaimRig r) =>
        string.Join("|", r.List.Node.Children.Where(c => c.Name.EndsWith("Tip", StringComparison.Ordinal))
            .Select(c => c.Name + ":" + SceneHelper.FindTheChildNode(c, "TipStr")!.GetComponent<Text>()!.Value));

    [Theory]
    [InlineData(2, "Pop_Tip:Claim the rewards before this one first")]
    [InlineData(3, "Mission_LockTip:Collect <color=#FFC53D>100</color> stars on the mission track")]
    public void A_tap_on_an_item_not_next_floats_its_tip_and_stores_nothing(int index, string tip)
    {
        // 70 stars with the first item claimed: the coins (30) are next, the hint (60) reached, the gift (100) locked.
        using var r = new ClaimRig(stored: new[] { (GameDef.MISSION_STAR_COUNT_NEW, 70), (GameDef.MISSION_CLAIM_PROGRESS, 10) });
        // Index 2 is reached, with 60 of 70 stars, but the coins at 30 come before it. Index 3
        // needs 100 stars. The two refusals therefore show different tips.
        r.Tap(r.Item(index), "Click");
        Assert.Equal(tip, Tips(r));
        Assert.Equal(10, ClaimRig.Model.MyClaimProgress);
        Assert.Empty(r.Sent);
        Assert.Empty(r.Analytics);
        r.Seconds(2.1f);
        Assert.Equal("", Tips(r));
    }

    [Fact]
    public void Claiming_the_next_theme_stores_and_announces_it_then_shows_it_and_passes_the_turn_on()
    {
        // 35 stars reach the theme at 10 and the coins at 30 but not the hint at 60, so after the
        // first claim exactly the coins can be next.
        using var r = new ClaimRig(stored: (GameDef.MISSION_STAR_COUNT_NEW, 35));
        var theme = r.Item(0);
        Assert.Equal(MissionItemClaimState.WillClaim, theme.state);
        r.Tap(theme, "Claim");

        // The sequence is compared as a whole: the tip refresh comes first, then the unlock and
        // the tip check with the id of the theme.
        Assert.Equal(new[] { "CMD_MISSION_TIP_REFRESH", "CMD_THEME_UNLOCK 4", "CMD_THEME_TIP_CHECK 4" }, r.Sent);
        Assert.Contains("4", UserFileData.GetInstance().GetStringForKey(GameDef.UNLOCK_THEME, "").Split('*'));
        // The collection tab reports the theme unlocked (42) as it hears of it.
        Assert.Equal(new[] { (42, (object?)4), (38, (object?)10) }, r.Analytics);
        // The progress is the star threshold of the item claimed last, not a count of claimed
        // items. The analytics event 38 carries the same 10.
        Assert.Equal(10, ClaimRig.Model.MyClaimProgress);
        Assert.Equal((MissionItemClaimState.Claim, MissionItemClaimState.WillClaim), (theme.state, r.Item(1).state));
        var shown = r.Shown<GameGetThemeLayer>(GameDef.UILAYER_GAMEGETTHEMELAYER)!;
        Assert.Equal((4, 0, K.Theme), (shown.UnlockIndex, shown.mAbIndex, shown._type));
        // This other pop-up belongs to the item that ends a stage, and further items follow here.
        Assert.Null(r.Shown<GameGetMissionItemLayer>(GameDef.UILAYER_GAMEGETMISSIONITEMLAYER));
        // The tapped cell shows the claim at once.
        Assert.False(r.Track.Cell(r.List.AllMissionInfo.IndexOf(theme)).Find("Claim")!.ActiveSelf);
    }

    [Theory]
    [InlineData(2, 150, GameDef.UILAYER_GAMEGETCOINLAYER, "CMD_COIN_CHANGE 150|CMD_COIN_REFRESH")]
    [InlineData(5, 2, GameDef.UILAYER_GAMEGETPROPLAYER, "CMD_GAMEPROPS_HIT_CHANCE_CHANGE 2")]
    [InlineData(4, 3, GameDef.UILAYER_GAMEGETPROPLAYER, "CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE 3")]
    [InlineData(6, 4, GameDef.UILAYER_GAMEGETPROPLAYER, "CMD_GAMEPROPS_BACK_CHANCE_CHANGE 4")]
    [InlineData(3, 1, GameDef.UILAYER_GAMEGIFTLAYER, "")]
    public void Coins_boosters_and_gifts_are_granted_and_shown_by_their_pop_ups(int kind, int reward, string popUp, string grants)
    {
        // Columns three to five are the kind, the stars needed and the reward. The second item at
        // 2400 stars is out of reach and is there so that the first one does not end the stage,
        // which would change the pop-up.
        string stage = MissionTrack.Header + $"1,1,{kind},10,{reward},,,\n2,1,2,2400,100,,,\n";
        using var r = new ClaimRig(stage, stored: (GameDef.MISSION_STAR_COUNT_NEW, 35));
        r.Tap(r.Item(0), "Claim");
        // The gift box grants its own draw when it starts; only what the claim itself sent counts here.
        var sent = r.Sent.Skip(1).Take(grants.Length == 0 ? 0 : grants.Split('|').Length);
        // The first command, the tip refresh, is skipped. As many are taken as the expected text
        // names; an empty text needs its own case, because splitting it would still give one
        // element.
        Assert.Equal(grants, string.Join("|", sent));
        Assert.Equal((38, (object?)10), r.Analytics.Single());
        Assert.True(r.Track.Rig.Forms.IsOpen(popUp));
        switch (r.UI.GetCachedForm(popUp))
        {
            case GameGetCoinLayer coins:
                Assert.Equal((GameGetCoinLayer.PlainReward, 150), (coins.GetCoinType, coins.GetCoins));
                Assert.NotNull(coins.CloseCallBackByCoins);
                break;
            // Item kinds and booster types are numbered differently: kind 5 is type 1, kind 4 is
            // type 2 and kind 6 is type 3.
            case GameGetPropLayer prop: Assert.Equal((kind switch { 5 => 1, 4 => 2, _ => 3 }, reward), (prop.BoosterType, prop.BoosterNum)); break;
            case GameGiftLayer gift: Assert.Equal("4", gift.skinId); break;
        }
    }

    [Fact]
    public void A_coin_item_ending_the_stage_grants_its_coins_without_a_pop_up()
    {
        // A stage of one item makes that item the last, so its coins are granted directly and the
        // safe box becomes available.
        using var r = new ClaimRig(MissionTrack.Header + "1,1,2,10,100,,,\n", stored: (GameDef.MISSION_STAR_COUNT_NEW, 35));
        r.Tap(r.Item(0), "Claim");
        Assert.Equal(new[] { "CMD_MISSION_TIP_REFRESH", "CMD_COIN_CHANGE 100", "CMD_COIN_REFRESH" }, r.Sent);
        Assert.False(r.Track.Rig.Forms.IsOpen(GameDef.UILAYER_GAMEGETCOINLAYER));
        Assert.True(ClaimRig.Model.CheckSafeBox());
    }

    [Fact]
    public void A_gift_item_ending_the_stage_grants_the_boxs_draw_without_a_pop_up()
    {
        using var r = new ClaimRig(MissionTrack.Header + "1,1,3,10,,,,\n", stored: (GameDef.MISSION_STAR_COUNT_NEW, 35));
        r.Tap(r.Item(0), "Claim");
        Assert.False(r.Track.Rig.Forms.IsOpen(GameDef.UILAYER_GAMEGIFTLAYER));
        string[] boosters = { ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE };
        // The draw may spread over the three boosters in different ways, so the test adds up the
        // amounts instead of expecting a certain split.
        Assert.Equal(GameGiftLayer.RandomBoosters, r.Watch.Received.Where(n => boosters.Contains(n.Name)).Sum(n => (int)n.Body!));
        var coins = (int)Assert.Single(r.Watch.Received, n => n.Name == ApplicationFacade.CMD_COIN_CHANGE).Body!;
        Assert.InRange(coins, GameGiftLayer.MinRandomCoins, GameGiftLayer.MaxRandomCoins);
    }

    /// <summary>
    /// 6 / 0.8 gives 7.5 directly. 6 / 0.5 would be 12 and is cut to 10, while 6 / 2 would be 3 and
    /// is raised to 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 6f)]
    [InlineData(0.8f, 7.5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(2f, 6f)]
    public void The_season_scroll_lasts_6_over_the_screen_scale_within_6_and_10_seconds(float scale, float seconds) =>
        Assert.Equal(seconds, MissionScrollViewInreegular.SeasonScrollSeconds(scale), 3);

    [Fact]
    public void Claiming_the_last_theme_with_the_next_stage_here_starts_the_season_and_its_screen_opens_once()
    {
        const string ThemeLast = MissionTrack.Header + "1,1,2,10,100,,,\n2,1,1,300,7,,,\n";
        // Progress 10 marks the coin item as claimed, so the theme at 300 is next and last. The
        // 360 stars exceed it by 60, and stages 2 and 3 are there to move on to.
        using var r = new ClaimRig(ThemeLast, MissionTrack.Stages2And3, (GameDef.MISSION_STAR_COUNT_NEW, 360), (GameDef.MISSION_CLAIM_PROGRESS, 10));
        var model = ClaimRig.Model;
        r.Tap(r.Item(1), "Claim");
        var item = r.Shown<GameGetMissionItemLayer>(GameDef.UILAYER_GAMEGETMISSIONITEMLAYER)!;
        Assert.Equal((7, K.Theme), (item.UnlockIndex, item._type));
        // The stage must not change while the pop-up is still open; closing it is what starts the
        // season.
        Assert.Equal(1, model.MyStage);

        item.CloseFunc();
        // Steps frame by frame until the stage changes. The limit of 200 turns a season that does
        // not start into a failed assertion instead of an endless loop.
        for (int i = 0; i < 200 && model.MyStage == 1; i++) r.Frames(1);
        Assert.Equal(2, model.MyStage);
        // The stars drop from 360 to 300, the threshold of the finished stage, as the surplus of
        // 60 has been paid out as the 200 coins of the safe box.
        Assert.Equal(300, model.StarCount);
        Assert.Contains("CMD_COIN_CHANGE 200", r.Sent);
        var list = r.List;
        // The list keeps the figures of the finished stage, because the model has already moved on
        // when the season screen needs them.
        Assert.Equal((true, 200, 1, 2, 360), (list.waitForNextStage, list.SafeBoxCoin, list.FinishStage, list.NextStage, list.FinishStar));

        r.Track.Rig.Send(ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH);
        r.Frames(1);
        var screen = r.Shown<GameNewSeasonLayer>(GameDef.GAMENEWSEASONLAYER)!;
        Assert.Equal((1, 2, 200, 360), (screen.FinishStage, screen.NextStage, screen.SafeBoxCoin, screen.FinishStar));
        screen.RemoveUIForm();
        r.Frames(1);
        // A later load in the same run (a cloud restore, more content) shows no stale season again.
        r.Track.Rig.Send(ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH);
        r.Frames(1);
        Assert.False(r.Track.Rig.Forms.IsOpen(GameDef.GAMENEWSEASONLAYER));

        // Back from the screen: the track climbs from its start to the new stage while touches wait.
        r.Track.Rig.Send(ApplicationFacade.CMD_TO_MAIN_MISSION);
        r.Frames(1);
        var blocker = r.Track.Rig.Find("FullNotClick");
        var content = list.Scroll!.Content!;
        Assert.True(blocker.ActiveSelf);
        // The climb lasts about 6 seconds: at 5.8 the closing command is still missing, and at 6.2
        // it has been sent and touches are let through again.
        r.Seconds(5.8f);
        Assert.DoesNotContain("CMD_MAIN_POP_CHECK_LAYER_CLOSE", r.Sent);
        r.Seconds(0.4f);
        Assert.Contains("CMD_MAIN_POP_CHECK_LAYER_CLOSE", r.Sent);
        Assert.False(blocker.ActiveSelf);
        Assert.Equal(-1920 - 370, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_help_button_opens_its_bubble_and_the_next_tap_anywhere_closes_it()
    {
        using var r = new ClaimRig();
        var root = r.Track.Rig.Find("MissionHelpRoot");
        var catcher = r.Track.Rig.Find("FullClick");
        r.Track.Rig.Forms.Host.Tap(r.Track.Rig.Find("MissionHelp"));
        // The bubble is created under the help root by the tap, so it can be looked up just after
        // it.
        var bubble = root.FindDirect(GameMissionLayer.HelpTipTemplate)!;
        Assert.StartsWith("Win levels to earn stars.", SceneHelper.FindTheChildNode(bubble, "MissionHelpTipStr")!.GetComponent<Text>()!.Value);
        Assert.True(catcher.ActiveSelf);
        r.Seconds(0.6f);
        Assert.Equal(1, bubble.LocalScale.X, 3);

        // The catcher switches off at once, so it blocks no further taps while the bubble takes a
        // moment to shrink and be destroyed.
        r.Track.Rig.Forms.Host.Tap(catcher);
        Assert.False(catcher.ActiveSelf);
        r.Seconds(0.35f);
        Assert.True(bubble.IsDestroyed);
        Assert.Empty(root.Children);
    }

    [Fact]
    public void The_last_item_of_the_last_stage_here_reveals_the_safe_box_when_its_pop_up_closes()
    {
        // Stage 1 ends with a theme at 300; 360 stars leave 200 coins for the box.
        const string ThemeLast = MissionTrack.Header + "1,1,2,10,100,,,\n2,1,1,300,7,,,\n";
        // Same stage as in the season test but without later stages, so the surplus stars lead to
        // the safe box instead of a new season.
        using var r = new ClaimRig(ThemeLast, stored: new[] { (GameDef.MISSION_STAR_COUNT_NEW, 360), (GameDef.MISSION_CLAIM_PROGRESS, 10) });
        r.Tap(r.Item(1), "Claim");
        Assert.Null(r.Shown<GameGetThemeLayer>(GameDef.UILAYER_GAMEGETTHEMELAYER));
        r.Shown<GameGetMissionItemLayer>(GameDef.UILAYER_GAMEGETMISSIONITEMLAYER)!.CloseFunc();
        for (int i = 0; i < 200 && r.Shown<GameSafeboxShowLayer>(GameDef.GAMESAFEBOXSHOWLAYER) == null; i++) r.Frames(1);
        var box = r.Shown<GameSafeboxShowLayer>(GameDef.GAMESAFEBOXSHOWLAYER)!;
        // The box takes position 4, right after the last item, which is why the cell is fetched
        // with index 4 below.
        Assert.Equal(new[] { K.Empty, K.SeasonTab, K.Coin, K.Theme, K.SafeBox, K.Empty }, r.List.AllMissionInfo.Select(e => e.misionItemType));
        Assert.Equal(200, ClaimRig.Model.MySafeBoxCoin);
        var blocker = r.Track.Rig.Find("FullNotClick");
        Assert.True(blocker.ActiveSelf);
        var flying = SceneHelper.FindTheChildNode(box.Node, "SafeboxAni")!;
        var cell = r.List.Scroll!.GetRectNodeItem(4)!;
        // The cell stays hidden while the box flies towards it, otherwise two boxes would be seen.
        Assert.False(cell.ActiveSelf);

        r.Seconds(2.3f);
        Assert.True(box.IsDestroyed);
        Assert.False(blocker.ActiveSelf);
        var content = r.List.Scroll.Content!;
        Assert.Equal(-content.Size.Y, content.AnchoredPosition.Y, 1);
        var shown = cell.FindDirect("Mission_Item_5")!;
        Assert.True(cell.ActiveSelf);
        Assert.Equal(1, shown.GetComponent<FadeGroup>()!.Alpha, 3);
        // The box that flew in sits where the cell's own box would, and the progress is drawn over it.
        Assert.Same(SceneHelper.FindTheChildNode(shown, "Reward"), flying.Parent);
        // The cell's own icon is switched off because the box that flew in replaces it. Its
        // position still serves as the measure of where the box had to land, within 2 units.
        Assert.False(SceneHelper.FindTheChildNode(shown, "IconRoot")!.ActiveSelf);
        var icon = SceneHelper.FindTheChildNode(shown, "IconRoot")!.Position;
        Assert.InRange(Vector2.Distance(icon, flying.Position), 0, 2);
        // Later siblings are drawn on top, so the progress has to be the last child or the new box
        // would cover it.
        Assert.Equal(flying.Parent!.ChildCount - 1, SceneHelper.FindTheChildNode(shown, "EndRoot")!.SiblingIndex);
        // The progress fades in after the landing and is fully visible by now.
        r.Seconds(0.4f);
        Assert.Equal(1, SceneHelper.FindTheChildNode(shown, "EndRoot")!.GetComponent<FadeGroup>()!.Alpha, 3);
    }
}
