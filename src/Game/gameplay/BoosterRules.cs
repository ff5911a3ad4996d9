using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// What the hint, the shuffle, the undo and the extra slot change in the bar and on the board; the play screen
/// runs their flights and animations.
/// </summary>
public static class BoosterRules
{
    /// <summary>The bought extra slot: an eighth place for the level.</summary>
    public const int BoughtSlots = 1;
    /// <summary>A revive's places, while its three hints run.</summary>
    public const int ReviveSlots = 9;

    /// <summary>The hint button is refused: the bar is fuller than one free slot, or has one free slot and no pair to complete.</summary>
    public static bool HintRefused(SlotBar bar)
    {
        int oneFree = bar.Capacity - 1;
        return bar.Count > oneFree || (bar.Count == oneFree && bar.LargestGroupSize < 2);
    }

    /// <summary>Nothing is left on the board: the hint empties the bar and the level is won.</summary>
    public static bool HintEmptiesBar(SlotBar bar, BoardState board) => bar.Count > 0 && board.IsCleared;

    /// <summary>
    /// The bar tile whose kind the hint completes and how many of it the bar holds: with one free slot the largest
    /// group, which must be a pair; otherwise the first kind in slot order with fewer than three. A null target
    /// means the hint takes a free group from the board. False when the hint can give nothing.
    /// </summary>
    public static bool HintTarget(SlotBar bar, out CellInfo? target, out int count)
    {
        target = null;
        count = 0;
        var tiles = bar.Tiles;
        if (bar.Count == bar.Capacity - 1)
        {
            var largest = SlotBarOrder.GroupByKind(tiles);
            if (largest.Count == 0 || largest[0].Value.Count != 2) return false;
            target = largest[0].Value[0];
            count = 2;
            return true;
        }
        var seen = new List<int>();
        foreach (var first in tiles)
        {
            if (seen.Contains(first.imageType)) continue;
            seen.Add(first.imageType);
            int n = bar.CountKind(first.imageType);
            if (n > 2) continue;
            target = first;
            count = n;
            return true;
        }
        return true;
    }

    /// <summary>The board tiles of one kind and type, covered or not, from layer 0 up, that bring <paramref name="have"/> to three.</summary>
    public static List<CellInfo> HintTiles(BoardState board, int kind, CellType type, int have)
    {
        var take = new List<CellInfo>();
        foreach (var layer in board.Layers)
            foreach (var c in layer.mapData)
            {
                if (have + take.Count >= 3) return take;
                if (c.cellObject == null || !BoardState.Remains(c)) continue;
                if (c.imageType == kind && c.cellType == type) take.Add(c);
            }
        return take;
    }

    /// <summary>The slot of the undo list's last pick, or -1 when that tile is no longer in the bar (or nothing was picked).</summary>
    public static int UndoSlot(SlotBar bar, IReadOnlyList<(int layer, int index)> undo) =>
        undo.Count == 0 ? -1 : bar.IndexOf(undo[^1].layer, undo[^1].index);

    /// <summary>
    /// Deals the remaining tiles' kinds anew in place, every kind keeping its count, top layer first, avoiding three
    /// alike in a row or a column where it can; returns the tiles dealt.
    /// </summary>
    public static List<CellInfo> Shuffle(BoardState board)
    {
        var layers = board.Layers;
        var counts = new Dictionary<int, int>();
        var kinds = new List<int>();
        foreach (var layer in layers)
            foreach (var c in layer.mapData)
            {
                if (c.state is not (CellState.CanClick or CellState.CanNotClick)) continue;
                if (!counts.ContainsKey(c.imageType)) { counts[c.imageType] = 0; kinds.Add(c.imageType); }
                counts[c.imageType]++;
            }

        int lastSeed = 0;
        var dealt = new List<CellInfo>();
        var open = new List<CellInfo>();
        for (int l = layers.Count - 1; l >= 0; l--)
        {
            var layer = layers[l];
            open.Clear();
            foreach (var c in layer.mapData) if (c.state is CellState.CanClick or CellState.CanNotClick) open.Add(c);
            while (open.Count > 0 && kinds.Count > 0)
            {
                int at = GameRandom.Range(0, open.Count);
                var cell = open[at];
                open.RemoveAt(at);
                int kind = GameMapGenerator.DrawKind(cell, layer, kinds, ref lastSeed);
                if (--counts[kind] == 0) { counts.Remove(kind); kinds.Remove(kind); }
                cell.imageType = kind;
                dealt.Add(cell);
            }
        }
        return dealt;
    }
}
