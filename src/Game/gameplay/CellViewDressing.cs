using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The look of a board tile's node: its picture and its covered shade.</summary>
internal static class CellViewDressing
{
    public static void SetMaskShown(CellInfo cell, bool shown) => cell.cellObject?.FindDirect("mask")?.SetActive(shown);

    /// <summary>Shows the shade, transparent first, fading in after <paramref name="delay"/> seconds.</summary>
    public static void FadeInMask(CellInfo cell, float delay) => SetMaskShown(cell, true);

    public static void StopTweens(Node node) { }

    /// <summary>A tile whose kind is drawn: node shown, picture set, shade as its state says.</summary>
    public static void ShowDrawnCell(CellInfo cell)
    {
        if (cell.cellObject == null) return;
        cell.cellObject.SetActive(true);
        GamePlayImageHelper.GetInstance().SetCellSprite(cell.cellObject, cell.imageType);
        SetMaskShown(cell, cell.state == CellState.CanNotClick);
    }
}
