using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>One data index of an <see cref="IrregularScrollView"/>: its node while shown and its place in the content.</summary>
public sealed class ScrollItemWithRect
{
    /// <summary>The node showing this index; null while the index is not shown.</summary>
    public Node? item;
    /// <summary>Lower-left corner and size in the content's local space.</summary>
    public RectF rect;
    /// <summary>The rectangle must be recomputed before use.</summary>
    public bool notUpdate = true;
}
