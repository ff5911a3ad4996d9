using Pondrel.Engine;
using Pondrel.Game.Content;

namespace Pondrel.Game.Gameplay;

/// <summary>The look of a board tile's node: its picture and its covered shade.</summary>
internal static class CellViewDressing
{
    public static void SetMaskShown(CellInfo cell, bool shown) => cell.cellObject?.FindDirect("mask")?.SetActive(shown);

    /// <summary>Shows the shade transparent, then fades it to 100/255 in 0.2 s after <paramref name="delay"/> seconds.</summary>
    public static void FadeInMask(CellInfo cell, float delay)
    {
        var mask = cell.cellObject?.FindDirect("mask");
        if (mask == null) return;
        mask.SetActive(true);
        var image = mask.GetComponent<Image>();
        if (image == null) return;
        image.Color = CellTemplates.MaskColor.WithAlpha(0f);
        var fade = Tween.Fade(image, CellTemplates.MaskColor.A, 0.2f);
        fade.Delay = delay;
    }

    /// <summary>Stops what moves the tile, its pictures and its shade.</summary>
    public static void StopTweens(Node node) => Tween.KillOnNodeAndChildren(node);

    /// <summary>A tile whose kind is drawn: node shown, picture set, shade as its state says.</summary>
    public static void ShowDrawnCell(CellInfo cell)
    {
        if (cell.cellObject == null) return;
        cell.cellObject.SetActive(true);
        GamePlayImageHelper.GetInstance().SetCellSprite(cell.cellObject, cell.imageType);
        var mask = cell.cellObject.FindDirect("mask")?.GetComponent<Image>();
        if (mask != null) mask.Color = CellTemplates.MaskColor;
        SetMaskShown(cell, cell.state == CellState.CanNotClick);
    }
}
