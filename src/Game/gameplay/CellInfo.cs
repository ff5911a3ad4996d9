using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>A tile of the main board.</summary>
public sealed partial class CellInfo : CellInfoBase
{
    public int layerIndex;
    /// <summary>Row-major position within the layer: row × width + column, row 0 at the top.</summary>
    public int index;
    /// <summary>Kind 1 to 25 (26 for the theme tile); 0 until a kind is drawn.</summary>
    public int imageType;
    public CellState state;

    // Special tile modes.
    public SpecialCellState specialState;
    public CellType cellType;
    public Node? spIconRoot;
    public object? specialIconAnim;
    public Node? cellBg;
    public Node? icon;
    public object? curSeq;
    public Node? specialIcon;

    /// <summary>The tile's column, set when the shape is laid out.</summary>
    public int siblingIndex;
    /// <summary>The layer root the node hangs under.</summary>
    public Node? parent;
    /// <summary>The laid-out local position within the layer root.</summary>
    public Vector3 pos;

    public CellInfo(int layerIndex, int index, int imageType, Node? cellObject, CellState state)
    {
        this.layerIndex = layerIndex;
        this.index = index;
        this.imageType = imageType;
        this.cellObject = cellObject;
        this.state = state;
    }

    public override void ResetCell()
    {
        if (cellObject != null) CellPointerBinding.Unbind(cellObject);
    }

    public override void ReInit() { }

    /// <summary>Shows the covered tile's shade transparent, then fades it in after <paramref name="de"/> seconds.</summary>
    public void DoMaskShow(float de) => CellViewDressing.FadeInMask(this, de);

    public override string ToString() => $"Cell({layerIndex}_{index} kind {imageType} {state})";
}
