using System.Numerics;
using Pondrel.Engine;
using SkiaSharp;

namespace Pondrel.AssetBuilder;

/// <summary>One picture to pack: its name, its pixels, pivot (0..1, y up) and nine-patch border (left, bottom, right, top).</summary>
public sealed record SpritePicture(string Name, SKBitmap Bitmap, Vector2 Pivot, Vector4 Border)
{
    public static SpritePicture Centred(string name, SKBitmap bmp) => new(name, bmp, new Vector2(0.5f, 0.5f), Vector4.Zero);
    public static SpritePicture NinePatch(string name, SKBitmap bmp, float border) => new(name, bmp, new Vector2(0.5f, 0.5f), new Vector4(border));
}

/// <summary>Packs pictures into one texture by shelves, tallest first, with a transparent gap between them.</summary>
public static class AtlasPacker
{
    // Wide enough that the smaller mip levels a shrunken window draws from do not blend neighbours into a sprite's edge.
    private const int Gap = 8;
    private const int WidthStep = 64;

    public static (byte[] Png, List<SpriteRecord> Sprites) Pack(IReadOnlyList<SpritePicture> pictures, int maxWidth = 2048)
    {
        if (pictures.Count == 0) throw new BuildException("an atlas needs at least one picture.");
        var order = pictures.OrderByDescending(p => p.Bitmap.Height).ThenBy(p => p.Name, StringComparer.Ordinal).ToList();
        long area = pictures.Sum(p => (long)(p.Bitmap.Width + Gap) * (p.Bitmap.Height + Gap));
        int width = Math.Min(maxWidth, NextPow2(Math.Max(pictures.Max(p => p.Bitmap.Width) + Gap, (int)Math.Sqrt(area) + 1)));
        var places = new Dictionary<string, (int X, int Y)>();
        int x = Gap, y = Gap, shelf = 0;
        foreach (var p in order)
        {
            if (p.Bitmap.Width + Gap * 2 > width) throw new BuildException($"picture '{p.Name}' is wider than the atlas.");
            if (x + p.Bitmap.Width + Gap > width) { x = Gap; y += shelf + Gap; shelf = 0; }
            places[p.Name] = (x, y);
            x += p.Bitmap.Width + Gap;
            shelf = Math.Max(shelf, p.Bitmap.Height);
        }
        // The shelves are laid out on a power-of-two width; the texture is then only as wide and as tall as they
        // reach (a lone full-screen picture would otherwise carry a blank half). Widths stay a multiple of 64, so the
        // mip levels a shrunken window draws from halve evenly.
        int used = order.Max(p => places[p.Name].X + p.Bitmap.Width) + Gap;
        width = Math.Min(width, (used + WidthStep - 1) / WidthStep * WidthStep);
        int height = (y + shelf + Gap + 3) / 4 * 4;
        using var atlas = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(atlas))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var p in order) DrawExtruded(canvas, p.Bitmap, places[p.Name].X, places[p.Name].Y);
        }
        var records = pictures.Select(p => new SpriteRecord(p.Name,
            new RectF(places[p.Name].X, places[p.Name].Y, p.Bitmap.Width, p.Bitmap.Height), p.Pivot, p.Border)).ToList();
        return (Png(atlas), records);
    }

    /// <summary>
    /// Draws the picture and repeats its outermost pixels one pixel into the gap, so that filtering at a
    /// sprite's edge blends with its own colour instead of its neighbour's transparency.
    /// </summary>
    private static void DrawExtruded(SKCanvas canvas, SKBitmap bmp, int x, int y)
    {
        int w = bmp.Width, h = bmp.Height;
        using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
        void Copy(int sx, int sy, int sw, int sh, int dx, int dy, int dw, int dh) =>
            canvas.DrawBitmap(bmp, new SKRect(sx, sy, sx + sw, sy + sh), new SKRect(dx, dy, dx + dw, dy + dh), paint);
        Copy(0, 0, w, 1, x, y - 1, w, 1);
        Copy(0, h - 1, w, 1, x, y + h, w, 1);
        Copy(0, 0, 1, h, x - 1, y, 1, h);
        Copy(w - 1, 0, 1, h, x + w, y, 1, h);
        Copy(0, 0, 1, 1, x - 1, y - 1, 1, 1);
        Copy(w - 1, 0, 1, 1, x + w, y - 1, 1, 1);
        Copy(0, h - 1, 1, 1, x - 1, y + h, 1, 1);
        Copy(w - 1, h - 1, 1, 1, x + w, y + h, 1, 1);
        canvas.DrawBitmap(bmp, x, y, paint);
    }

    public static byte[] Png(SKBitmap bmp)
    {
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static int NextPow2(int v)
    {
        int p = 64;
        while (p < v) p <<= 1;
        return p;
    }
}
