namespace Pondrel.Game.Gameplay;

/// <summary>
/// The slot bar's rules, over the running level's data: seven slots and any extra ones, a tile goes in after the last
/// of its kind, three of a kind clear, and a bar at capacity without a triple loses the level. The play screen
/// moves and draws the tiles; this only says where they belong.
/// </summary>
public sealed class SlotBar
{
    /// <summary>Slots before any extra slot.</summary>
    public const int BaseCapacity = 7;

    public SlotBar(GamePlayDataModel data) : this(data.CurSelectCell, data) { }

    /// <summary>The rules over another list of bar tiles, with the level's extra slots.</summary>
    public SlotBar(List<CellInfo> tiles, GamePlayDataModel data)
    {
        Tiles = tiles;
        Data = data;
    }

    public GamePlayDataModel Data { get; }

    /// <summary>The bar in slot order (slot 0 leftmost), tiles still flying included.</summary>
    public List<CellInfo> Tiles { get; }

    public int Count => Tiles.Count;

    /// <summary>The bought eighth slot (1), a revive's nine more while its hints run, or none.</summary>
    public int ExtraSlots { get => Data.ExtraSeatNum; set => Data.ExtraSeatNum = value; }

    public int Capacity => BaseCapacity + ExtraSlots;

    /// <summary>The loss condition: at capacity and no kind has three.</summary>
    public bool IsFullWithoutTriple => SlotBarOrder.IsFullWithoutTriple(Tiles, Capacity);

    /// <summary>Puts a tile in after the last of its kind (at the end when the bar holds none of it, or three that are
    /// about to clear) and returns its slot; the tiles behind it move one slot on.</summary>
    public int Insert(CellInfo tile)
    {
        int slot = SlotBarOrder.InsertionSlot(Tiles, tile.imageType);
        Tiles.Insert(slot, tile);
        return slot;
    }

    public int CountKind(int kind) => SlotBarOrder.CountKind(Tiles, kind);

    /// <summary>The first three tiles of <paramref name="kind"/> in slot order, or null while fewer are in.</summary>
    public List<CellInfo>? FirstTriple(int kind) => SlotBarOrder.FirstTriple(Tiles, kind);

    public int LargestGroupSize => SlotBarOrder.LargestGroupSize(Tiles);

    /// <summary>The slot of the tile picked from (layer, index), or -1.</summary>
    public int IndexOf(int layer, int index)
    {
        var tiles = Tiles;
        for (int k = 0; k < tiles.Count; k++)
            if (tiles[k].layerIndex == layer && tiles[k].index == index) return k;
        return -1;
    }

    /// <summary>Takes the tile out of its slot; the tiles behind it close up.</summary>
    public CellInfo TakeAt(int slot)
    {
        var tile = Tiles[slot];
        Tiles.RemoveAt(slot);
        return tile;
    }

    public bool Remove(CellInfo tile) => Tiles.Remove(tile);
}
