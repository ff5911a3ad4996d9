/*
 * Checks two pop-ups that lead to the mission track: the safe box, which flies to its track entry
 * and closes by itself, and the cup shown after a won level. Both tests step simulated time and
 * check what has and has not happened at each point, so the waits add up and their order matters.
 * The first opens its form directly with callbacks; the second goes through the whole win flow
 * with a small stage 1 table.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.Framework;
using Pondrel.Game.Tests.LevelEnd;

namespace Pondrel.Game.Tests.Collection;

[Collection("GameState")]
public sealed class MissionPopUpTests
{
    /// <summary>
    /// Looks for a source that holds the clip, by name.
    /// </summary>
    private static bool Playing(string clip) => AudioHelper.GetInstance().EffectSources.Any(s => s.Clip?.Name == clip);

    [Fact]
    public void The_safe_box_pop_up_flies_its_box_to_the_track_entry_and_closes_itself_on_time()
    {
        using var rig = new FormsRig();
        bool shown = false;
        Node? landed = null;
        var box = rig.Open<GameSafeboxShowLayer>(GameDef.GAMESAFEBOXSHOWLAYER, f =>
        {
            f.topSize = new Vector2(1080, 330);
            f.callack = () => shown = true;
            f.moveCallack = n => landed = n;
        });
        Assert.Equal(new Vector2(250, -577), box.FlyPos!.LocalPosition);
        // A back press must not close this form; it is still open when the box lands.
        rig.Backend.PressBack();
        // Times since opening add up: silent at 1.2 s, arrival clip at 1.35, callack run by 1.6,
        // nothing landed at 2.0, moveCallack run by 2.1, form closed by 2.2.
        rig.Seconds(1.2f);
        Assert.False(Playing(GameSafeboxShowLayer.ArriveClip));
        rig.Seconds(0.15f);
        Assert.True(Playing(GameSafeboxShowLayer.ArriveClip));
        Assert.False(shown);
        rig.Seconds(0.25f);
        Assert.True(shown);
        rig.Seconds(0.4f);
        Assert.Null(landed);
        rig.Seconds(0.1f);
        Assert.Equal("SafeboxAni", landed?.Name);
        // The landed node is handed over at the fly position and at full scale.
        Assert.Equal((new Vector2(250, -577), Vector2.One), (landed!.LocalPosition, landed.LocalScale));
        Assert.True(rig.IsOpen(GameDef.GAMESAFEBOXSHOWLAYER));
        rig.Seconds(0.1f);
        Assert.False(rig.IsOpen(GameDef.GAMESAFEBOXSHOWLAYER));
    }

    [Fact]
    public void A_won_level_that_makes_an_item_claimable_shows_the_cup_whose_tap_opens_the_track()
    {
        using var rig = new LevelWonRig();
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        GameGlobalDataModel.GetInstance().MissionConfig = CSVTable.CreateTable("MissionConfig", MissionTrack.Stage1);
        // Dropping the instance makes the next GetInstance build the model from the table and the
        // star count set here, not from an earlier test's state.
        MissionDataModel.Instance = null;
        // 8 stars are two short of the first target, 10, so nothing is claimable until the win
        // adds its stars.
        LevelWonRig.Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 8);
        rig.OpenWin(3);
        const string Cup = GameDef.UILAYER_GAMEOVERCUPSHOWLAYER;
        // The cup comes some frames after the win opens, so it is polled for, with 600 frames as
        // the limit.
        for (int i = 0; i < 600 && !rig.Forms.IsOpen(Cup); i++) rig.Frames(1);
        var cup = (GameOverCupShowLayer)rig.UI.GetCachedForm(Cup)!;
        rig.Frames(1);
        var hand = SceneHelper.FindTheChildNode(cup.Node, "HelpHand")!;
        Assert.False(hand.ActiveSelf);
        Assert.Equal("MISSION COMPLETE", SceneHelper.FindTheChildNode(cup.Node, "Title")!.GetComponent<Text>()!.Value);
        rig.Seconds(1.05f);
        Assert.True(hand.ActiveSelf);
        Assert.Equal(Vector2.Zero, SceneHelper.FindTheChildNode(cup.Node, "Cup")!.LocalPosition);
        // Back leaves the cup open; only the tap below closes it.
        rig.Forms.Backend.PressBack();
        rig.Frames(2);
        Assert.True(rig.Forms.IsOpen(Cup));

        rig.Tap(SceneHelper.FindTheChildNode(cup.Node, "Click")!);
        rig.Frames(1);
        Assert.False(rig.Forms.IsOpen(Cup));
        var track = rig.UI.GetCachedForm(GameDef.UILAYER_GAMEMAINPAGESHOWMISSIONLAYER) as GameMainPageShowMissionLayer;
        // A track that did not open gives null here, which differs from 0, so this line checks the
        // opening as well.
        Assert.Equal(0, track?.ShowIndex);
        Assert.True(LevelWonRig.Model.mIfGameOverPop);
    }
}
