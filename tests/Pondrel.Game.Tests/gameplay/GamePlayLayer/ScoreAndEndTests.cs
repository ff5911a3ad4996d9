/*
 * Checks how clears turn into points, combos, stars and vibrations, and how a loss or a win runs
 * on to its notification or form. Each test builds its own PlayRig on a small one-layer board;
 * most deal known kinds with Deal, tap tiles through the click handler and let Settle run frames
 * until the bar is still before asserting. Timed steps are then driven with Seconds. The rigs
 * write static game state, so the class sits in the "GameState" collection, whose tests xUnit does
 * not run in parallel with each other.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

[Collection("GameState")]
public class ScoreAndEndTests
{
    /// <summary>
    /// Overwrites the kinds of the first layer in index order, so t[i] has kinds[i]. The kinds must
    /// be at least as many as the tiles, or the indexing throws. The returned list is the board's
    /// own, not a copy.
    /// </summary>
    private static List<CellInfo> Deal(PlayRig rig, params int[] kinds)
    {
        var tiles = rig.Board[0].mapData;
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = kinds[i];
        return tiles;
    }

    [Theory]
    [InlineData(90, 33f, 57f, 75f)]
    [InlineData(100, 36.3f, 62.7f, 82.5f)]
    public void StarThresholdsFollowTheBoardsTileCount(int tiles, float t1, float t2, float t3)
    {
        TestLog.ExpectErrors("CreateImage: more tiles than kinds to give them", "LoadShape CurMapCell error");
        // 90 tiles: 10 × 9, one layer.
        using var rig = new PlayRig(12, BoardFixtures.Rect(10, tiles / 10));
        Assert.Equal(tiles, rig.Layer.MapCellCount);
        // The expected values are 1.1, 1.9 and 2.5 times the number of whole triples: 90 tiles
        // make 30, giving 33, 57 and 75; 100 tiles make 33 with one left over, giving 36.3, 62.7
        // and 82.5.
        Assert.Equal(t1, rig.Layer.TargetScores[0], 3);
        Assert.Equal(t2, rig.Layer.TargetScores[1], 3);
        Assert.Equal(t3, rig.Layer.TargetScores[2], 3);
    }

    [Fact]
    public void ClearsScoreTheirComboAndTheComboWindowCloses()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        var t = Deal(rig, 1, 1, 1, 2, 2, 2, 3, 3, 3);
        var proxy = rig.Layer.Proxy;
        rig.Frames(2);
        Assert.Equal(0, rig.Layer.ComboIndex);
        var scores = new List<int>();
        for (int k = 0; k < 3; k++)
        {
            // Round k taps indices 3k to 3k + 2, which Deal gave one kind, so each round makes
            // exactly one clear.
            for (int i = 0; i < 3; i++) rig.Tap(t[k * 3 + i]);
            rig.Settle();
            scores.Add(proxy.GetSore());
        }
        // Combo 1, 2, 3 within their windows: 1 + 2 + 3 points.
        Assert.Equal(new[] { 1, 3, 6 }, scores);
        Assert.Equal(3, rig.Layer.ComboIndex);
        // The next clear would be combo 4.
        Assert.Equal(4, rig.Layer.CheckTmpCombo(3));
        // The window that follows combo 3 is entry 2 of ComboTarget; 0.1 s more carries the clock
        // past its end.
        rig.Seconds(GameDef.GetInstance().ComboTarget[2] + 0.1f);
        Assert.Equal(0, rig.Layer.ComboIndex);
        Assert.Equal(1, rig.Layer.CheckTmpCombo(4));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void CombosFromTheSecondVibrateWhenVibrationIsOn(bool vibration, int vibrations)
    {
        var native = new RecordingNativePlatform();
        using var scope = QVSDK.UseScopedPlatform(native);
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1), _ => GameStateSandbox.Store.SetBoolForKey(GameDef.VIBRATE_STATE, vibration));
        var t = Deal(rig, 1, 1, 1, 2, 2, 2, 3, 3, 3);
        rig.Frames(2);
        for (int k = 0; k < 3; k++)
        {
            for (int i = 0; i < 3; i++) rig.Tap(t[k * 3 + i]);
            rig.Settle();
        }
        Assert.Equal(3, rig.Layer.ComboIndex);
        // Three clears make combos 1, 2 and 3; the first stays still, which leaves two vibrations.
        Assert.Equal(vibrations, native.Calls.Count(c => c.Code == "QVVba"));
    }

    [Fact]
    public void AScorePastTwoThresholdsShowsOneStarNowAndTheNextAtTheNextClear()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        var proxy = rig.Layer.Proxy;
        // 9 tiles: thresholds 3.3, 5.7, 7.5.
        rig.Layer.SetScoreProgress(6);
        Assert.Equal(1, proxy.GetStarCount());
        // The points add up: 6 had already passed 3.3 and 5.7 but gave one star. The total of 7 is
        // still under 7.5, so this call gives only the star left over; the next one reaches 8 and
        // the third star.
        rig.Layer.SetScoreProgress(1);
        Assert.Equal(2, proxy.GetStarCount());
        rig.Layer.SetScoreProgress(1);
        Assert.Equal(3, proxy.GetStarCount());
    }

    [Fact]
    public void ALossAsksForTheReviveHalfASecondLater()
    {
        using var rig = new PlayRig(12, BoardFixtures.Rect(9, 1));
        // Nine different kinds can never make a triple, so seven taps leave seven tiles in the bar
        // and lose the level.
        var t = Deal(rig, 1, 2, 3, 4, 5, 6, 7, 8, 9);
        for (int i = 0; i < 7; i++) rig.Tap(t[i]);
        rig.Settle();
        Assert.True(rig.Layer.IfFail);
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE));
        // 0.4 s and then 0.2 s more bracket the half second: nothing yet at 0.4, exactly one
        // request by 0.6.
        rig.Seconds(0.4f);
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE));
        rig.Seconds(0.2f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE));
        Assert.Equal(1, GameStateSandbox.Model.CurPlayCount);
    }

    [Fact]
    public void AWinAdvancesTheLevelAndEndsInTheWinForm()
    {
        // Already rated: no prompt stands before the win form.
        using var rig = new PlayRig(12, BoardFixtures.Rect(6, 1), _ => GameStateSandbox.Store.SetBoolForKey(GameDef.POP_RATE, true));
        // With alternating kinds the first triple is complete only at the fifth tap, and the six
        // taps come with no frame between them.
        var t = Deal(rig, 1, 2, 1, 2, 1, 2);
        // No piggy-bank offer either: the chain runs 2.8 s after the win.
        if (GameStateSandbox.Model.PigPackStateInfoDic.TryGetValue(11, out var pig)) pig.State = 0;
        string? opened = null;
        rig.Layer.FormOpened += n => opened = n;
        foreach (var c in t) rig.Tap(c);
        rig.Settle();
        Assert.True(rig.Layer.IfSuccess);
        // The level moves on with the win itself, before the success notification and the form.
        Assert.Equal(13, GameStateSandbox.Model.CurLevel);
        Assert.Equal(13, rig.Layer.Proxy.GetCurLevel());
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_LEVEL_ACCOMPLISHED));
        Assert.Equal(0, rig.Count(ApplicationFacade.CMD_GAMEPLAY_SUCCESS));
        rig.Seconds(GamePlayLayer.WinChainDelay + 0.1f);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_GAMEPLAY_SUCCESS));
        Assert.Equal(GamePlayLayer.WinForm, opened);
        Assert.False(File.Exists(rig.Layer.GamePlayDataFilePath)); // the win waits for the file to go
    }
}
