/*
 * Plays whole levels on a WholeGameRig and checks what the level-won form shows and opens. Each
 * test starts a fresh game, wins with WinLevel and calls SettleWinForm before touching the form,
 * then reads nodes by name from the live tree. Expected numbers come from the models at run time,
 * so the tests do not depend on how many coins or stars a win brings.
 */
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>The level-won form as a new player meets it after the first level.</summary>
[Collection("GameState")]
public sealed class WinFormRoadTests
{
    [Fact]
    public void The_locked_tournament_item_has_no_red_dot_and_its_tip_rises_from_it_on_screen()
    {
        using var game = WholeGameRig.Fresh();
        game.WinLevel();
        game.SettleWinForm();
        var item = WholeGameRig.WinForm!.TournamentItem;
        Assert.NotNull(item);
        var root = item!.Find("Root")!;
        Assert.True(root.Find("lock")!.ActiveSelf);
        // The number and its background must be switched together; the next check then makes sure
        // that the background is not visible on the locked item.
        Assert.Equal(root.Find("count")!.ActiveSelf, root.Find("countBg")!.ActiveSelf);
        Assert.False(root.Find("countBg")!.ActiveInHierarchy, "a red dot on the locked item");

        game.Tap(root);
        game.Frames(2);
        // Matched by the start of the name, so a suffix on the copy does no harm. Single also
        // fails if one tap raises two tips.
        var tip = WholeGameRig.WinForm!.Node.SelfAndDescendants().Single(n => n.Name.StartsWith(LeaderboardRun.LockTipTemplate, StringComparison.Ordinal));
        var at = RectTransform.Of(tip).WorldRect;
        var itemAt = RectTransform.Of(root).WorldRect;
        var screen = RectTransform.Of(WholeGameRig.WinForm!.Node).WorldRect;
        Assert.True(at.X >= screen.X - 0.5f && at.XMax <= screen.XMax + 0.5f, $"the tip {at} runs off the screen {screen}");
        // Near means centres less than 60 units apart in height and overlapping widths: an item
        // from 100 to 200 and a tip from 180 to 400 pass, as 180 <= 200 and 400 >= 100.
        Assert.True(Math.Abs(at.Center.Y - itemAt.Center.Y) < 60 && at.X <= itemAt.XMax && at.XMax >= itemAt.X,
            $"the tip {at} starts far from the item {itemAt}");
    }

    [Fact]
    public void The_collection_opened_from_the_win_form_counts_the_wins_coins()
    {
        using var game = WholeGameRig.Fresh();
        game.WinLevel();
        game.SettleWinForm();
        // Read after the win has settled and before the collection opens, so the panel is compared
        // with a balance that includes the win's coins.
        int coins = WholeGameRig.Model.MyCoins;
        game.Tap("ThemeBt");
        game.Until(() => game.IsShowing(GameDef.UILAYER_GAMEMAINPAGESHOWTHEMELAYER), "the collection over the win form");
        game.Seconds(1f);
        var panel = WholeGameRig.Find<GameThemeAndImageLayer>()!;
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), SceneHelper.FindTheChildNode(panel.Node, "CoinNum")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void After_a_claim_on_the_track_shown_over_the_win_form_its_mission_bar_shows_the_next_milestone()
    {
        using var game = WholeGameRig.Fresh();
        game.WinLevel();
        game.SettleWinForm();
        game.Tap("ContinueBt");
        game.WinLevel();
        // The second win makes the first mission item claimable: the cup, then the track over the form.
        game.Until(() => game.IsShowing(GameDef.UILAYER_GAMEOVERCUPSHOWLAYER), "the mission cup");
        game.Seconds(1.5f);
        game.CloseTopPopUp();
        game.Until(() => game.IsShowing(GameDef.UILAYER_GAMEMAINPAGESHOWMISSIONLAYER), "the mission track");
        game.Seconds(1.5f);
        // Skips Claim buttons that exist in the tree but are hidden, and takes the first one a
        // player could press.
        var claim = WholeGameRig.Find<GameMissionLayer>()!.Node.SelfAndDescendants().First(n => n.Name == "Claim" && n.ActiveInHierarchy);
        game.Tap(claim);
        game.Seconds(2f);
        // The reward, then the track, close with the back key.
        for (int guard = 0; guard < 6 && game.PopUpNames().Any(n => n != GamePlayLayer.WinForm); guard++)
        {
            game.Back();
            game.Seconds(1f);
        }
        game.Until(() => WholeGameRig.WinFormFree, "the win form again");

        // Both values are running star totals, while the bar shows progress within the stage. With
        // last 10, target 30 and 14 stars, it must read "/20" and "4".
        MissionDataModel.GetInstance().GetCurStageMissionTarget(out int target, out int last);
        var win = WholeGameRig.WinForm!.Node;
        string Text(string name) => SceneHelper.FindTheChildNode(win, name)!.GetComponent<Text>()!.Value;
        Assert.Equal("/" + (target - last), Text("MissionTarget"));
        Assert.Equal((WholeGameRig.Model.StarCount - last).ToString(System.Globalization.CultureInfo.InvariantCulture), Text("MissionNum"));
    }
}
