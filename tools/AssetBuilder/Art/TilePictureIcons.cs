/*
 * Renders one icon for each entry of TilePictureSets.All and writes them out as a single atlas.
 * Pack opens the archive, has Icon draw each bitmap, packs them, frees the bitmaps and then
 * finishes the archive with the timer started at the top.
 */
using System.Diagnostics;
using Pondrel.Engine;
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The collection's icons of the built-in picture sets: "image/image.ab" with the atlas "ImageIcon1" holding
/// "atlas_icon_&lt;id&gt;" for every set, four of its pictures on small tiles.
/// </summary>
public static class TilePictureIcons
{
    public const int IconSize = 200;

    public static AssetArchive Pack(ArchiveOutput output, EmojiFont emoji)
    {
        var timer = Stopwatch.StartNew();
        var w = output.Begin("image", "image");
        // ToList draws every icon once, so the finally block disposes the same bitmaps that were
        // packed; a lazy query would draw them again.
        var icons = TilePictureSets.All.Select(set => SpritePicture.Centred("atlas_icon_" + set.Id, Icon(emoji, set.Pictures))).ToList();
        try
        {
            var (png, records) = AtlasPacker.Pack(icons);
            w.AddAtlas("ImageIcon1", png, records);
        }
        finally { foreach (var p in icons) p.Bitmap.Dispose(); }
        return output.Finish(w, timer);
    }

    internal static SKBitmap Icon(EmojiFont emoji, string[] pictures) => Painter.Draw(IconSize, IconSize, c =>
    {
        Painter.Block(c, new SKRect(6, 6, IconSize - 6, IconSize - 10), PanelRadius * 0.6f, SkyTop, SkyBottom, 8);
        const float tile = 80, gap = 10;
        // Two tiles and the gap take 170, which leaves x0 = 15 and y0 = 11; the columns start at
        // 15 and 105.
        float x0 = (IconSize - 2 * tile - gap) / 2, y0 = (IconSize - 2 * tile - gap) / 2 - 4;
        for (int i = 0; i < 4; i++)
        {
            float x = x0 + (i % 2) * (tile + gap), y = y0 + (i / 2) * (tile + gap);
            Painter.Block(c, new SKRect(x, y, x + tile, y + tile), TileRadius * 0.7f, Cream, CreamLip, 6, shadow: false);
            emoji.Draw(c, pictures[i], new SKRect(x + 10, y + 6, x + tile - 10, y + tile - 14));
        }
    });
}
