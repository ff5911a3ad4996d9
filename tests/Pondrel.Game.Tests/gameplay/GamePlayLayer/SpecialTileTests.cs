/*
 * Checks the tiles with special rules: face-down ones (Special_1), locks (Special_2) and theme
 * tiles. Rig writes the mode, booster chances and theme switch into shared game state through the
 * PlayRig callback, and the layer then places its special tiles itself. Tests of placement read
 * that result through SpecialList. Tests of the rules replace it with Locks or FaceDown, usually
 * after Deal, so that they know which tile is in which state. The remaining tests carry the states
 * through undo, shuffle and restart.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>
/// These tests share the collection of the bar tests because Rig writes to the sandbox model, the
/// store and a singleton, which tests running in parallel would overwrite for each other.
/// </summary>
[Collection("GameState")]
public class SpecialTileTests
{
    private const int Level = 12;

    /// <summary>
    /// The theme fields are written even when the theme is off, since the EventGameDataModel
    /// singleton outlives a single test and could carry an earlier test's theme into the next
    /// board.
    /// </summary>
    private static PlayRig Rig(GamePlayState mode, string shape, bool theme = false) => new(Level, shape, _ =>
    {
        GameStateSandbox.Model.CurGamePlayState = mode;
        GameStateSandbox.Store.SetIntForKey(GameDef.BACK_CHANCE, 5);
        GameStateSandbox.Store.SetIntForKey(GameDef.HIT_CHANCE, 5);
        GameStateSandbox.Store.SetIntForKey(GameDef.SHUFFLE_CHANCE, 5);
        EventGameDataModel.GetInstance().currentGameMode = theme ? EventGameMode.Normal : EventGameMode.None;
        GameStateSandbox.Model.ThemeModeType = theme ? 1 : 0;
    });

    /// <summary>Takes every special look off and gives the listed tiles locks in the states given.</summary>
    private static void Locks(PlayRig rig, params (CellInfo Cell, SpecialCellState State)[] locks)
    {
        // This works on the list the layer itself uses, so emptying and refilling it changes what
        // the layer treats as locks. Only tiles in the Special_2 list are reset.
        var list = rig.Layer.SpecialList(CellType.Special_2);
        // Reset the tiles before emptying the list: afterwards nothing leads to them, and they
        // would keep their lock look and type.
        foreach (var c in list) c.ClearSpecialCell();
        list.Clear();
        foreach (var (c, s) in locks) { c.SetSpecial_2(null, s); list.Add(c); }
    }

    /// <summary>
    /// Replaces the face-down tiles the layer placed with the given ones, in the same order of
    /// steps as Locks: reset, empty, then set and add.
    /// </summary>
    private static void FaceDown(PlayRig rig, params CellInfo[] cells)
    {
        var list = rig.Layer.SpecialList(CellType.Special_1);
        foreach (var c in list) c.ClearSpecialCell();
        list.Clear();
        foreach (var c in cells) { c.SetSpecial_1(null); list.Add(c); }
    }

    private static List<CellInfo> Deal(PlayRig rig, params int[] kinds)
    {
        var tiles = rig.Board[0].mapData;
        // Changes kinds on layer 0 only and leaves type and lock state alone. Tiles past the list
        // get kind 20, which keeps them apart from the low kinds that the tests deal.
        for (int i = 0; i < tiles.Count; i++) tiles[i].imageType = i < kinds.Length ? kinds[i] : 20;
        return tiles;
    }

    /// <summary>
    /// The tenth is rounded down: 9 tiles give 0, 19 give 1 and 95 give 9.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(19, 1)]
    [InlineData(95, 9)]
    [InlineData(100, 10)]
    public void ATenthOfTheTilesAreSpecial(int tiles, int target) => Assert.Equal(target, GamePlayLayer.SpecialTarget(tiles));

    [Theory]
    [InlineData(GamePlayState.GameSpecial_1, CellType.Special_1)]
    [InlineData(GamePlayState.GameSpecial_2, CellType.Special_2)]
    public void SpecialTilesGoOnlyToLayersOfFourTilesOrMoreAndSpreadOut(GamePlayState mode, CellType type)
    {
        TestLog.ExpectErrors("CreateSpecialModel_");
        // Layer 0 of 10 × 10 takes all ten (one a pass, never side by side); layer 1 of 3 takes none.
        using (var rig = Rig(mode, BoardFixtures.Rect(10, 10) + "#" + BoardFixtures.Rect(3, 1) + "#" + BoardFixtures.Rect(2, 1)))
        {
            // The board has 100 + 3 + 2 = 105 tiles, so the target is 10, and layer 0 has to take
            // all of them.
            var list = rig.Layer.SpecialList(type);
            Assert.Equal(10, list.Count);
            Assert.All(list, c => { Assert.Equal(0, c.layerIndex); Assert.Equal(type, c.cellType); });
            var at = list.Select(c => c.index).ToHashSet();
            foreach (int i in at)
            {
                // In rows of ten, i + 10 is the place below and i + 1 the one to the right.
                // Looking down and right is enough, as the other two neighbours are covered when
                // their own turn comes. In the last column i + 1 would be the start of the next
                // row, so it is skipped.
                Assert.DoesNotContain(i + 10, at);
                if (i % 10 != 9) Assert.DoesNotContain(i + 1, at);
            }
        }
        // Four layers of three make 12 tiles and a target of 1, yet no layer has the four tiles
        // needed, so nothing is placed.
        using (var rig = Rig(mode, string.Join("#", Enumerable.Repeat(BoardFixtures.Rect(3, 1), 4))))
            Assert.Empty(rig.Layer.SpecialList(type));
    }

    [Fact]
    public void ThemeCountsByBoardSize()
    {
        using var rig = Rig(GamePlayState.GameNormal, BoardFixtures.Rect(9, 1));
        var seen = new Dictionary<int, HashSet<int>>();
        foreach (int tiles in new[] { 0, 10, 100, 300 })
        {
            seen[tiles] = new HashSet<int>();
            // The count varies from call to call, so 300 calls per board size collect the possible
            // results. The sets are compared exactly: an unexpected count fails, and so does one
            // that does not turn up.
            for (int i = 0; i < 300; i++) seen[tiles].Add(rig.Layer.GetThemeCellCount(tiles));
        }
        Assert.Equal(new[] { 0 }, seen[0]);
        // The counts are multiples of three, so theme tiles can be cleared as complete triples.
        Assert.Equal(new[] { 3, 6 }, seen[10].Order());
        Assert.Equal(new[] { 6, 9, 12 }, seen[100].Order());
        Assert.Equal(new[] { 15 }, seen[300]);
    }

    [Fact]
    public void ThemeTilesComeFromWholeTriplesAndAreNeverLocked()
    {
        using var rig = Rig(GamePlayState.GameSpecial_2, BoardFixtures.Pyramid(9, 4, 2), theme: true);
        var themes = rig.Layer.SpecialList(CellType.Special_Theme);
        Assert.InRange(themes.Count, 3, 15);
        Assert.Equal(0, themes.Count % 3);
        Assert.All(themes, c => { Assert.Equal(GamePlayLayer.ThemeKind, c.imageType); Assert.Equal(CellType.Special_Theme, c.cellType); });
        Assert.All(rig.Layer.SpecialList(CellType.Special_2), c => Assert.NotEqual(GamePlayLayer.ThemeKind, c.imageType));
        // Giving tiles the theme kind must not break up another kind: a kind whose total is not a
        // multiple of three could not be cleared completely.
        Assert.All(rig.Tiles.GroupBy(c => c.imageType), g => Assert.Equal(0, g.Count() % 3));

        // Around a shuffle they lose their look and get it back, still kind 26.
        rig.Layer.ShuffleClickFunc(null);
        Assert.Equal(themes.Count, rig.Tiles.Count(c => c.cellType == CellType.Special_Theme));
        Assert.All(rig.Tiles.Where(c => c.cellType == CellType.Special_Theme), c => Assert.Equal(GamePlayLayer.ThemeKind, c.imageType));
    }

    [Fact]
    public void ATapOnAShutLockOrAFaceDownTileIsNotAPick()
    {
        using (var rig = Rig(GamePlayState.GameSpecial_2, BoardFixtures.Rect(9, 1)))
        {
            var t = Deal(rig, 1, 2, 3, 4, 5, 6, 7, 8, 9);
            Locks(rig, (t[0], SpecialCellState.Lock), (t[4], SpecialCellState.Lock), (t[5], SpecialCellState.Unlock));
            rig.Tap(t[0]);
            rig.Settle();
            Assert.Empty(rig.BarKinds);
            // The refused tile stays on the board and can still be tapped, and the other locks
            // keep their states because locks change on picks, not on taps.
            Assert.Equal(CellState.CanClick, t[0].state);
            // No pick, so no lock changed.
            Assert.Equal(SpecialCellState.Lock, t[4].specialState);
            Assert.Equal(SpecialCellState.Unlock, t[5].specialState);
            rig.Tap(t[5]);
            rig.Settle();
            Assert.Equal(new[] { 6 }, rig.BarKinds);
            // The bar shows a picked lock tile open.
            Assert.Equal(CellType.Special_2, rig.Layer.CurSelectCell[0].cellType);
            Assert.NotNull(rig.Layer.CurSelectCell[0].spIconRoot);
        }
        using (var rig = Rig(GamePlayState.GameSpecial_1, BoardFixtures.Rect(9, 1)))
        {
            var t = Deal(rig, 1, 2, 3, 4, 5, 6, 7, 8, 9);
            FaceDown(rig, t[0], t[1]);
            // The first tap on a face-down tile only turns it up, so the bar stays empty; a tap on
            // a tile already facing up picks it, as t[1] shows below.
            rig.Tap(t[0]);
            rig.Settle();
            Assert.Empty(rig.BarKinds);
            Assert.Equal(SpecialCellState.Unlock, t[0].specialState);
            // Turning another up turns the first back down.
            rig.Tap(t[1]);
            // The states change within the tap itself, so no time needs to pass; only the turning
            // animation takes longer.
            Assert.Equal(SpecialCellState.Lock, t[0].specialState);
            Assert.Equal(SpecialCellState.Unlock, t[1].specialState);
            rig.Tap(t[1]);
            rig.Settle();
            Assert.Equal(new[] { 2 }, rig.BarKinds);
        }
    }

    [Fact]
    public void AFaceDownTileTurnsUpAndDownToRestingLooks()
    {
        using var rig = Rig(GamePlayState.GameSpecial_1, BoardFixtures.Rect(9, 1));
        var c = rig.Board[0].mapData[4];
        FaceDown(rig, c);
        Node Part(string name) => c.cellObject!.FindDirect(name)!;
        Assert.False(Part("icon").ActiveSelf);
        Assert.False(c.spIconRoot!.ActiveSelf);
        c.ClickSpecial_1();
        // Gives the turn time to end, so that the resting look is checked and not a half-turned
        // tile.
        rig.Seconds(0.4f);
        Assert.True(Part("icon").ActiveSelf);
        Assert.Equal(Vector2.One, Part("icon").LocalScale);
        Assert.True(Part("bg").ActiveSelf);
        Assert.False(c.spIconRoot!.ActiveSelf);
        c.HideSpecialCell_1();
        rig.Seconds(0.4f);
        Assert.Equal(SpecialCellState.Lock, c.specialState);
        Assert.False(Part("icon").ActiveSelf);
        Assert.True(Part("bg").ActiveSelf);
        // Taking the look off leaves an ordinary tile with no overlay.
        var overlay = c.spIconRoot!;
        c.ClearSpecialCell();
        Assert.True(overlay.IsDestroyed);
        Assert.Equal(CellType.Normal, c.cellType);
        Assert.True(Part("icon").ActiveSelf);
    }

    [Fact]
    public void APickChangesTheFreeLocksItDidNotUncover()
    {
        using var rig = Rig(GamePlayState.GameSpecial_2, BoardFixtures.Pyramid(9, 4, 2));
        var top = rig.Board[1].mapData.First(c => c.state == CellState.CanClick && c.index == 0);
        var freedByTop = rig.Tile(0, 10);
        var freeShut = rig.Board[1].mapData[20];
        var freeOpen = rig.Board[1].mapData[5];
        Assert.Equal(CellState.CanClick, freeShut.state);
        // Layer 0's place 10 is under layer 1's place 0 alone once its neighbours are gone.
        foreach (int i in new[] { 1, 8, 9 }) rig.Board[1].mapData[i].state = CellState.Clear;
        Locks(rig, (freedByTop, SpecialCellState.Lock), (freeShut, SpecialCellState.Lock), (freeOpen, SpecialCellState.Unlock));
        rig.Tap(top);
        Assert.Equal(CellState.CanClick, freedByTop.state);
        // The tile this pick uncovers keeps its shut lock, while locks that were already free
        // switch: the shut one opens and the open one shuts.
        Assert.Equal(SpecialCellState.Lock, freedByTop.specialState);
        Assert.Equal(SpecialCellState.Unlock, freeShut.specialState);
        Assert.Equal(SpecialCellState.Lock, freeOpen.specialState);

        // Undo of that tap sets every lock back.
        rig.Settle();
        // The pick has landed before it is undone, and the second afterwards lets the tile return
        // to the board before the states are read.
        rig.Layer.BackFrontStepClickFunc(null);
        rig.Seconds(1f);
        Assert.Equal(CellState.CanClick, top.state);
        Assert.Equal(SpecialCellState.Lock, freeShut.specialState);
        Assert.Equal(SpecialCellState.Unlock, freeOpen.specialState);
        Assert.Equal(SpecialCellState.Lock, freedByTop.specialState);
    }

    [Fact]
    public void WithNoFreeOrdinaryTileLeftEveryFreeShutLockOpens()
    {
        using var rig = Rig(GamePlayState.GameSpecial_2, BoardFixtures.Rect(6, 1));
        var t = Deal(rig, 1, 2, 3, 1, 2, 3);
        // Every tile but t[0] gets a lock, so picking t[0] removes the last ordinary tile. The
        // usual switch would shut the open t[2] and could leave no tile to pick; here it stays
        // open and the shut ones open.
        Locks(rig, (t[1], SpecialCellState.Lock), (t[2], SpecialCellState.Unlock), (t[3], SpecialCellState.Lock), (t[4], SpecialCellState.Lock), (t[5], SpecialCellState.Lock));
        rig.Tap(t[0]);
        Assert.All(new[] { t[1], t[2], t[3], t[4], t[5] }, c => Assert.Equal(SpecialCellState.Unlock, c.specialState));
    }

    [Fact]
    public void UndoOfAHintPickChangesNoLock()
    {
        using var rig = Rig(GamePlayState.GameSpecial_2, BoardFixtures.Rect(9, 1));
        var t = Deal(rig, 1, 2, 3, 4, 5, 6, 7, 8, 9);
        Locks(rig, (t[1], SpecialCellState.Lock), (t[2], SpecialCellState.Unlock));
        rig.Layer.HitCellClickFunc(null);
        rig.Frames(1);
        Assert.Single(rig.BarKinds);
        // Recorded after the hint's pick and before the undo, so the test holds whatever the hint
        // did to the locks and only requires the undo to leave them alone.
        var states = new[] { t[1].specialState, t[2].specialState };
        rig.Seconds(1.1f);
        rig.Settle();
        rig.Layer.BackFrontStepClickFunc(null);
        rig.Seconds(1f);
        Assert.Equal(states, new[] { t[1].specialState, t[2].specialState });
    }

    [Theory]
    [InlineData(GamePlayState.GameSpecial_1, CellType.Special_1)]
    [InlineData(GamePlayState.GameSpecial_2, CellType.Special_2)]
    public void AShuffleKeepsEachKindsSpecialTilesAndTheirStates(GamePlayState mode, CellType type)
    {
        using var rig = Rig(mode, BoardFixtures.Pyramid(9, 4, 2));
        var list = rig.Layer.SpecialList(type);
        // Turns one face-down tile up first, so the shuffle has two different states to preserve
        // and not just one.
        if (type == CellType.Special_1) { list[0].ClickSpecial_1(); rig.Seconds(0.5f); }
        // Lists the special states for each kind, sorted and without cleared tiles, because a
        // shuffle may move a state to another tile of the same kind. It reads the list anew at
        // each call.
        Summary Sum() => new(list.Where(c => c.state != CellState.Clear).GroupBy(c => c.imageType)
            .ToDictionary(g => g.Key, g => string.Join(",", g.Select(c => (int)c.specialState).Order())));
        var before = Sum();
        rig.Layer.ShuffleClickFunc(null);
        Assert.Equal(before.Text, Sum().Text);
        Assert.All(list, c => Assert.Equal(type, c.cellType));
        Assert.Equal(list.Count, rig.Tiles.Count(c => c.cellType == type));
    }

    private sealed record Summary(Dictionary<int, string> ByKind)
    {
        /// <summary>
        /// The equality a record generates would compare the two dictionaries by reference, so the
        /// tests compare this text. With kinds in order, kind 3 with states 0 and 1 and kind 5 with
        /// state 0 read "3:0,1;5:0".
        /// </summary>
        public string Text => string.Join(";", ByKind.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"));
    }

    [Theory]
    [InlineData(GamePlayState.GameSpecial_1)]
    [InlineData(GamePlayState.GameSpecial_2)]
    public void ASpecialBoardSurvivesARestartThroughItsFile(GamePlayState mode)
    {
        using var rig = Rig(mode, BoardFixtures.Pyramid(9, 4, 2));
        var type = mode == GamePlayState.GameSpecial_1 ? CellType.Special_1 : CellType.Special_2;
        if (type == CellType.Special_1)
        {
            var up = rig.Layer.SpecialList(type).First(c => c.state == CellState.CanClick || c.state == CellState.CanNotClick);
            // The tile found may be covered, so it is made tappable by hand; the tap then turns it
            // up, and the restart has to bring back a tile that is not in its first state.
            up.state = CellState.CanClick;
            rig.Tap(up);
            rig.Seconds(0.5f);
        }
        // An ordinary tile goes into the bar, so the saved game holds a pick as well as the board.
        var pick = rig.Free.First(c => c.cellType == CellType.Normal);
        rig.Tap(pick);
        rig.Settle();
        // Writes layer, place, kind, type, special state and state of each tile in board order, so
        // a difference in any of them after the restart shows in the text.
        string Look() => string.Join(" ", rig.Tiles.Select(c => $"{c.layerIndex}_{c.index}:{c.imageType}:{(int)c.cellType}:{(int)c.specialState}:{c.state}"));
        var before = Look();
        // Sorted, because the restored list may hold the locks in another order than the one they
        // were placed in.
        string LockStates() => string.Join(" ", rig.Layer.SpecialList(CellType.Special_2).Select(c => $"{c.layerIndex}_{c.index}:{(int)c.specialState}").Order());
        var locks = LockStates();
        // Guards against an empty proof: without a special tile in the text, the comparison after
        // the restart would say nothing about them.
        Assert.Contains(":" + (int)type + ":", before);

        // The local functions read the rig again when called, so the calls below describe the
        // rebuilt board and the strings above the old one.
        rig.Restart();
        Assert.Equal(before, Look());
        Assert.Equal(rig.Tiles.Count(c => c.cellType == type), rig.Layer.SpecialList(type).Count);
        Assert.Equal(new[] { pick.imageType }, rig.BarKinds);
        if (type == CellType.Special_2)
        {
            Assert.Equal(locks, LockStates());
            Assert.NotEqual("x", rig.Layer.GetGamePlayStateBackTipStr());
        }
    }
}
