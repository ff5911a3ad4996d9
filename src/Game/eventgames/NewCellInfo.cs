using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>A tile of the event mini-games, pooled with the main board's tiles.</summary>
public sealed class NewCellInfo : CellInfoBase
{
    public int x;
    public int y;
    public int z;
    public int state;
    /// <summary>The tile's id on its board; -1 until the board numbers it.</summary>
    public int GUID = -1;
    /// <summary>The covered-tile shade, the node's "mask" child.</summary>
    public Node? mask;
    public bool IsThemeCell;

    public NewCellInfo(int x, int y, int z, Node? cellObject, int state)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.cellObject = cellObject;
        this.state = state;
        CacheParts();
    }

    private void CacheParts() => mask = cellObject?.Find("mask");

    public override void ReInit() => CacheParts();

    /// <summary>Undoes a theme tile, clears the play data and hides the node before it goes back to the pool.</summary>
    public override void ResetCell()
    {
        IsThemeCell = false;
        GUID = -1;
        x = y = z = 0;
        state = 0;
        if (cellObject == null) return;
        CellPointerBinding.Unbind(cellObject);
        cellObject.SetActive(false);
    }

    /// <summary>Lets the tile pool make event tiles when its record queue is empty.</summary>
    public static void RegisterWithPool(CellPoolManager pool) =>
        pool.RegisterRecordType(node => new NewCellInfo(0, 0, 0, node, 0));
}
