/*
 * Paints UI shapes into new bitmaps, using layered flat fills, strokes and gradients. Methods
 * returning a picture mostly go through Draw, which supplies a transparent bitmap and lends a
 * canvas to a lambda. Block, Disc and StarPath create no bitmap, so several can be layered in one
 * picture, later calls covering earlier ones. The class keeps no state, and the bitmaps, paints
 * and paths it returns belong to the caller, who disposes them.
 */
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>The vector shapes the UI sprites are made of: panels, buttons, discs, stars, tile faces.</summary>
public static class Painter
{
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Erasing to transparent lets pixels the drawing leaves untouched show what lies behind
        // the sprite.
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    public static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        // Only the canvas is disposed here; the bitmap outlives it and passes to the caller.
        var bmp = NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        draw(c);
        return bmp;
    }

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Round caps reach half the width past each end point, so a line needs that much room inside
    /// the bitmap.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>A rounded block with a darker lip below its face and a soft plum shadow (panels, buttons, tiles).</summary>
    public static void Block(SKCanvas c, SKRect r, float radius, SKColor face, SKColor lip, float lipHeight, bool shadow = true)
    {
        // Painted from back to front: shadow, lip, face, gloss. The blur spreads beyond r, so
        // callers keep a margin around it or the shadow is cut off at the bitmap's edge.
        if (shadow)
        {
            using var sh = Fill(PlumShadow);
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 3, r.Right - 1, r.Bottom), radius, radius, sh);
        }
        using (var p = Fill(lip)) c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom - 2), radius, radius, p);
        // The face ends lipHeight above the lip, leaving that strip visible. For a 104-high button
        // r runs from 2 to 101, the lip ends at 99 and the face at 89.
        using (var p = Fill(face)) c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom - 2 - lipHeight), radius, radius, p);
        using (var gloss = Fill(SKColors.White.WithAlpha(46)))
            c.DrawRoundRect(new SKRect(r.Left + radius * 0.4f, r.Top + 4, r.Right - radius * 0.4f, r.Top + (r.Height - lipHeight) * 0.42f), radius * 0.7f, radius * 0.7f, gloss);
    }

    public static SKBitmap Panel(int w, int h, SKColor face) =>
        Draw(w, h, c => Block(c, new SKRect(4, 2, w - 4, h - 4), PanelRadius, face, Darker(face, 0.12f), 8));

    public static SKBitmap Button(int w, int h, SKColor face) =>
        Draw(w, h, c => Block(c, new SKRect(3, 2, w - 3, h - 3), ButtonRadius, face, Darker(face, 0.28f), 10));

    /// <summary>A tile face: cream, rounded, with a 10-unit darker lip at the bottom.</summary>
    public static SKBitmap TileFace(int size = 122) =>
        Draw(size, size, c => Block(c, new SKRect(1, 1, size - 1, size - 1), TileRadius, Cream, CreamLip, 10, shadow: false));

    public static void Disc(SKCanvas c, float cx, float cy, float r, SKColor face, SKColor rim)
    {
        // The rim sits 8% of r lower than the face, so it shows about 0.02r at the top and 0.18r
        // at the bottom. The disc therefore reaches 1.08r below cy, which callers must leave room
        // for.
        using (var p = Fill(rim)) c.DrawCircle(cx, cy + r * 0.08f, r, p);
        using (var p = Fill(face)) c.DrawCircle(cx, cy, r * 0.9f, p);
    }

    public static SKPath StarPath(float cx, float cy, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Starts straight up, since y grows downwards, and steps half a point at a time: 36°
            // for five points. Even steps land on the outer radius, odd ones on the inner.
            double a = -Math.PI / 2 + i * Math.PI / points;
            float rr = i % 2 == 0 ? outer : inner;
            float x = cx + (float)(Math.Cos(a) * rr), y = cy + (float)(Math.Sin(a) * rr);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }

    public static SKBitmap Star(int size, SKColor color) => Draw(size, size, c =>
    {
        float s = size / 2f;
        // The darker star is larger and 2 pixels lower, so it shows as an edge that is heavier
        // below.
        using var outline = StarPath(s, s + 2, s * 0.96f, s * 0.44f);
        using (var p = Fill(Darker(color, 0.3f))) c.DrawPath(outline, p);
        using var face = StarPath(s, s, s * 0.9f, s * 0.4f);
        using (var p = Fill(color)) c.DrawPath(face, p);
    });

    /// <summary>The coin: a gold disc with a star, squeezed horizontally by <paramref name="turn"/> (1 = facing) for the spin frames.</summary>
    public static SKBitmap Coin(int size, float turn = 1f) => Draw(size, size, c =>
    {
        float s = size / 2f;
        // Moves the origin to the centre so that the squeeze keeps the coin centred. At size 100
        // and turn 0.5, x = 97 lands on 73.5.
        c.Translate(s, s);
        // The sign of turn is ignored, and the 0.08 floor keeps an edge-on coin visible as a
        // sliver.
        c.Scale(Math.Max(0.08f, Math.Abs(turn)), 1);
        c.Translate(-s, -s);
        Disc(c, s, s * 0.96f, s * 0.94f, Gold, GoldDark);
        using (var ring = Stroke(Darker(Gold, 0.12f), size * 0.05f)) c.DrawCircle(s, s * 0.94f, s * 0.66f, ring);
        using var star = StarPath(s, s * 0.96f, s * 0.46f, s * 0.2f);
        using (var p = Fill(SKColors.White.WithAlpha(230))) c.DrawPath(star, p);
    });

    /// <summary>A round badge with a picture from the emoji font.</summary>
    public static SKBitmap Badge(int size, SKColor face, EmojiFont? emoji = null, string? picture = null) => Draw(size, size, c =>
    {
        float s = size / 2f;
        Disc(c, s, s * 0.96f, s * 0.94f, face, Darker(face, 0.3f));
        // Without both a font and a picture the badge stays a plain disc.
        if (emoji != null && picture != null) emoji.Draw(c, picture, new SKRect(size * 0.2f, size * 0.17f, size * 0.8f, size * 0.77f));
    });

    public static SKBitmap CloseButton(int size) => Draw(size, size, c =>
    {
        float s = size / 2f;
        Disc(c, s, s * 0.96f, s * 0.94f, Coral, Darker(Coral, 0.3f));
        using var x = Stroke(SKColors.White, size * 0.13f);
        float d = size * 0.2f;
        c.DrawLine(s - d, s * 0.94f - d, s + d, s * 0.94f + d, x);
        c.DrawLine(s + d, s * 0.94f - d, s - d, s * 0.94f + d, x);
    });

    /// <summary>A solid white square, tinted by widgets for masks and plain areas.</summary>
    public static SKBitmap White(int size) { var b = NewBitmap(size, size); b.Erase(SKColors.White); return b; }

    /// <summary>A vertical gradient picture (theme backgrounds, bars).</summary>
    public static SKBitmap Gradient(int w, int h, SKColor top, SKColor bottom, float radius = 0) => Draw(w, h, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
        // A positive radius leaves the corners transparent; otherwise the gradient fills the whole
        // bitmap.
        if (radius > 0) c.DrawRoundRect(new SKRect(0, 0, w, h), radius, radius, p); else c.DrawRect(0, 0, w, h, p);
    });
}
