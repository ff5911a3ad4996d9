using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>Every board tile, of the main board and of the event boards; pooled by <see cref="CellPoolManager"/>.</summary>
public abstract class CellInfoBase
{
    /// <summary>The tile's scene node, a copy of the tile template "CellObject"; null while the record waits in the pool.</summary>
    public Node? cellObject;

    /// <summary>Detaches the node's input handlers before the node goes back to the pool.</summary>
    public abstract void ResetCell();

    /// <summary>Prepares a recycled record for reuse.</summary>
    public abstract void ReInit();
}
