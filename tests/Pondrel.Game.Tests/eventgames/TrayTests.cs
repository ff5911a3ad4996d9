/*
 * Tests the tray, SelectedCellView, apart from any board: TrayRig builds its node tree, a headless
 * host and a mediator that records four tray notifications, and TrayTests picks tiles into it. A
 * pick enters two lists at once, showingCellList in seat order and selectedCellList in pick order,
 * but landing, clearing and combos need host time, so the tests run Seconds before checking them.
 * The rig resets the static game root and tile pool when built and when disposed, which keeps one
 * test's tiles out of the next.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.EventGames;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.EventGames;

/// <summary>The tray built from a plain node tree on a headless host, fed with board tiles made by hand.</summary>
internal sealed class TrayRig : IDisposable
{
    public readonly GameStateSandbox Sandbox;
    public readonly GameHost Host;
    public readonly SelectedCellView Tray;
    public readonly Node Board;
    /// <summary>
    /// Hears only the four notifications named in the constructor; Count cannot see others.
    /// </summary>
    public readonly RecordingMediator Watch;

    /// <summary>
    /// The named children and their images are in place before SelectedCellView is added, so the
    /// tray has its parts from the start. The root stands at -600 and the board at 300, a
    /// difference of 900 that the first test relies on.
    /// </summary>
    public TrayRig()
    {
        GameRoot.Renew();
        Sandbox = new GameStateSandbox();
        CellPoolManager.Instance = null;
        Host = new GameHost(new HeadlessBackend());
        var root = new Node("Tray");
        foreach (var part in new[] { "SelectCellPool", "AddSeat" }) new Node(part).SetParent(root);
        new Node("comboprogress").SetParent(root);
        root.Find("comboprogress")!.AddComponent<Image>();
        new Node("comboNum").SetParent(root);
        root.Find("comboNum")!.AddComponent<Image>();
        root.LocalPosition = new Vector2(0, -600);
        Tray = root.AddComponent<SelectedCellView>();
        Board = new Node("Board");
        Board.LocalPosition = new Vector2(0, 300);
        Watch = new RecordingMediator("TrayWatch", null, ApplicationFacade.CMD_SELECTVIEW_ADDCELL, ApplicationFacade.CMD_SELECTVIEW_CELLCLEAR,
            ApplicationFacade.CMD_SELECTVIEW_COMBO, ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_FULL);
        GameStateSandbox.Facade.RegisterMediator(Watch);
    }

    /// <summary>Picks a board tile of <paramref name="kind"/> standing at <paramref name="x"/> on the board; answers the tray's copy.</summary>
    public NewCellInfo Pick(int kind, float x = 0, bool checkFail = true)
    {
        var node = new Node("board tile");
        node.SetParent(Board);
        node.LocalPosition = new Vector2(x, 0);
        // Grid position and layer are the same for each tile made here; only the kind and the
        // node's place on the board tell them apart.
        var tile = new NewCellInfo(0, 0, 0, node, CellState.CanClick) { imageType = kind };
        Tray.AddCellToSelection(tile, checkFail);
        // A new pick is last in pick order, even when it takes a seat in the middle of the tray.
        return Tray.selectedCellList[^1];
    }

    public int[] Kinds => Tray.showingCellList.Select(t => t.imageType).ToArray();
    /// <summary>
    /// Where the tiles are heading, which changes at the pick itself, and not where they stand
    /// during the flight.
    /// </summary>
    public float[] Targets => Tray.showingCellList.Select(t => t.targetMoveLocation.X).ToArray();
    /// <summary>
    /// Counts since the rig was built; nothing resets it between steps.
    /// </summary>
    public int Count(string name) => Watch.Received.Count(n => n.Name == name);
    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>
    /// Undoes the setup in reverse: the mediator leaves the facade before the host and the sandbox
    /// go.
    /// </summary>
    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator("TrayWatch");
        Host.Dispose();
        Sandbox.Dispose();
        CellPoolManager.Instance = null;
        GameRoot.Renew();
    }
}

[Collection("GameState")]
public class TrayTests
{
    private static float Seat(int i) => SelectedCellView.GetLocationInSelect(i).X;

    [Fact]
    public void A_tile_joins_its_kind_and_the_third_of_a_kind_forms_a_triple_that_clears_once_landed()
    {
        using var rig = new TrayRig();
        // Seats are 122 apart: -436 + 6 × 122 = 296 for the seventh and -436 + 7 × 122 = 418 for
        // the extra eighth.
        Assert.Equal((-436f, 296f, 418f), (Seat(0), Seat(6), Seat(7)));
        // The board's 300 less the tray's -600 gives a height of 900 in the tray's own
        // coordinates.
        var first = rig.Pick(1, x: -300);
        // Picked from the board: the tray tile starts where the board tile stands.
        Assert.Equal(new Vector2(-300, 900), first.cellObject!.LocalPosition);
        rig.Pick(2);
        // The second tile of kind 1 takes the seat beside the first and moves kind 2 from seat 1
        // to seat 2.
        rig.Pick(1);
        Assert.Equal(new[] { 1, 1, 2 }, rig.Kinds);
        Assert.Equal(new[] { Seat(0), Seat(1), Seat(2) }, rig.Targets);
        rig.Pick(1);
        Assert.Equal(new[] { 1, 1, 1, 2 }, rig.Kinds);
        // The triple is registered at the pick, while all four tiles still fly; the clear is
        // announced only after landing.
        Assert.Single(rig.Tray.clearPairs);
        Assert.Equal((4, 4), (rig.Tray.flyingCount, rig.Count(ApplicationFacade.CMD_SELECTVIEW_ADDCELL)));

        rig.Seconds(2f);
        Assert.Equal(0, rig.Tray.flyingCount);
        Assert.Equal(1, rig.Count(ApplicationFacade.CMD_SELECTVIEW_CELLCLEAR));
        Assert.Equal(new[] { 2 }, rig.Kinds);
        Assert.Empty(rig.Tray.clearPairs);
        // The gap closed: the remaining tile slid to the first seat.
        Assert.Equal(new Vector2(Seat(0), 20), rig.Tray.showingCellList[0].cellObject!.LocalPosition);
    }

    /// <summary>
    /// The three first tiles are already bound to a pending triple, so the fourth does not join
    /// them and waits behind kind 2 as a single tile.
    /// </summary>
    [Fact]
    public void A_fourth_of_a_kind_behind_a_pending_triple_goes_to_the_end_and_forms_none()
    {
        using var rig = new TrayRig();
        foreach (int k in new[] { 1, 1, 1, 2, 1 }) rig.Pick(k);
        Assert.Equal(new[] { 1, 1, 1, 2, 1 }, rig.Kinds);
        Assert.Single(rig.Tray.clearPairs);
    }

    /// <summary>
    /// Fullness is the tile count without pending triples, compared with seven seats plus the extra
    /// one: in the last case 7 - 3 = 4. The picks follow each other with no time between, so that
    /// triple is still pending when the seventh tile arrives.
    /// </summary>
    [Theory]
    // Seven tiles and no triple: full.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, 0, true)]
    // The extra seat takes an eighth.
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7 }, 1, false)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, 1, true)]
    // Seven tiles holding a pending triple count as four.
    [InlineData(new[] { 1, 1, 1, 4, 5, 6, 7 }, 0, false)]
    public void The_tray_is_full_when_the_seats_hold_tiles_outside_pending_triples(int[] kinds, int extra, bool full)
    {
        using var rig = new TrayRig();
        rig.Tray.HasExtraAdded(extra == 1);
        foreach (int k in kinds) rig.Pick(k);
        Assert.Equal(full ? 1 : 0, rig.Count(ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_FULL));
    }

    /// <summary>
    /// The second triple is picked six seconds after the first and still continues the combo. Seven
    /// more seconds without a clear end it: the count falls to 0, a combo notification with body 0
    /// goes out, and the next clear is a first one again.
    /// </summary>
    [Fact]
    public void Clears_within_the_window_build_a_combo_and_a_late_clear_starts_again()
    {
        using var rig = new TrayRig();
        foreach (int k in new[] { 1, 1, 1 }) rig.Pick(k);
        rig.Seconds(1f);
        Assert.Equal(("1", 1), (rig.Tray.LastComboAnimation, rig.Tray.comboCount));
        rig.Seconds(5f);
        foreach (int k in new[] { 2, 2, 2 }) rig.Pick(k);
        rig.Seconds(0.9f);
        Assert.Equal(("good", 2), (rig.Tray.LastComboAnimation, rig.Tray.comboCount));
        rig.Seconds(7f);
        Assert.Equal(0, rig.Tray.comboCount);
        Assert.Equal(0, rig.Watch.Received.Last(n => n.Name == ApplicationFacade.CMD_SELECTVIEW_COMBO).Body);
        foreach (int k in new[] { 3, 3, 3 }) rig.Pick(k);
        rig.Seconds(1f);
        Assert.Equal(("1", 1), (rig.Tray.LastComboAnimation, rig.Tray.comboCount));
    }

    [Fact]
    public void A_paused_tray_lands_clears_and_counts_nothing_until_it_goes_on()
    {
        using var rig = new TrayRig();
        foreach (int k in new[] { 1, 1, 1 }) rig.Pick(k);
        rig.Seconds(1f);
        // Read after the first triple has cleared, so a combo is running when the pause begins;
        // the value must be the same three seconds later.
        float left = rig.Tray.comboEndTime;
        foreach (int k in new[] { 2, 2, 2 }) rig.Pick(k);
        rig.Tray.isPause = true;
        rig.Seconds(3f);
        Assert.Equal(3, rig.Tray.flyingCount);
        Assert.Equal(3, rig.Kinds.Length);
        Assert.Equal(left, rig.Tray.comboEndTime);
        rig.Tray.isPause = false;
        rig.Seconds(1f);
        Assert.Equal((0, 0, 2), (rig.Tray.flyingCount, rig.Kinds.Length, rig.Tray.comboCount));
    }

    [Fact]
    public void Undo_gives_back_the_last_pick_and_the_tray_saves_and_loads_without_pending_triples()
    {
        using var rig = new TrayRig();
        int calls = 0, back = -1;
        // On an empty tray the callback still runs, once and with null. The start value -1 would
        // show that it had not run, while null is recorded as 0.
        rig.Tray.UndoCell(t => { back = t?.imageType ?? 0; calls++; }, rig.Board);
        Assert.Equal((1, 0), (calls, back));

        // The seats show 4, 4, 5, but undo goes by pick order and gives back the second 4, not the
        // 5 at the end.
        foreach (int k in new[] { 4, 5, 4 }) rig.Pick(k);
        rig.Seconds(1f);
        // The tile reaches the callback with its data, before it goes back to the tray's pool.
        rig.Tray.UndoCell(t => { back = t!.imageType; calls++; }, rig.Board);
        rig.Seconds(1f);
        Assert.Equal((2, 4), (calls, back));
        Assert.Equal(new[] { 4, 5 }, rig.Kinds);

        foreach (int k in new[] { 6, 6, 6 }) rig.Pick(k, checkFail: false);
        // The three sixes form a pending triple, and both saved lists leave them out.
        rig.Tray.SaveSelect(out var showing, out var selected);
        Assert.Equal(new[] { 4, 5 }, showing.Select(t => t.imageType));
        Assert.Equal(new[] { 4, 5 }, selected.Select(t => t.imageType));
        // The copies carry a kind and no node, as tiles read from a file would, so loading has to
        // draw them itself.
        var saved = showing.Select(t => new NewCellInfo(0, 0, 0, null, CellState.CanClick) { imageType = t.imageType }).ToList();
        // The pick order is reversed on purpose: the seats must still read 4, 5 and the picks 5,
        // 4, which shows that the two lists are restored separately.
        rig.Tray.LoadSelect(saved, new List<NewCellInfo> { saved[1], saved[0] });
        Assert.Equal(new[] { 4, 5 }, rig.Kinds);
        Assert.Equal(new[] { 5, 4 }, rig.Tray.selectedCellList.Select(t => t.imageType));
        // Loaded tiles are seated at once, without a flight, and the triple pending before the
        // load is gone.
        Assert.Equal((0, 0), (rig.Tray.flyingCount, rig.Tray.clearPairs.Count));
    }
}
