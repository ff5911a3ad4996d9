/*
 * Paints the whole home background in one pass, from back to front: sky, sun, clouds, hills, pond,
 * ripples, lily pads, reeds and a flower. Nothing is masked, so each layer hides what lies under
 * it and the order of the calls matters. Widths and object sizes scale with s, which is 1 at a
 * width of 1080, while the land and water are placed by fractions of the height.
 */
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>The default home picture "homepage_bj_1": a morning pond under a sky, with hills, reeds and lily pads.</summary>
public static class HomePicture
{
    public const string Bundle = "hb_1";
    public const string SpriteName = "homepage_bj_1";

    public static SKBitmap Render(EmojiFont emoji, int w = 1080, int h = 1920) => Painter.Draw(w, h, c =>
    {
        float s = w / 1080f;
        using (var sky = new SKPaint { IsAntialias = true })
        {
            // The last colour carries on below 0.62 of the height, where the far hill's right end,
            // at 0.63, still leaves some sky showing.
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h * 0.62f),
                new[] { SKColor.Parse("#8FD3F7"), SKColor.Parse("#CDEEFC"), SKColor.Parse("#FFF1D6") }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, h, sky);
        }
        using (var sun = Painter.Fill(SKColor.Parse("#FFE9A8").WithAlpha(200))) c.DrawCircle(820 * s, 330 * s, 120 * s, sun);
        // Four translucent discs of radius 150 to 270 lie over one another, so the middle gets
        // four coats of white and the outermost ring one; that makes the falloff without a blur.
        using (var glow = Painter.Fill(SKColors.White.WithAlpha(70)))
            for (int i = 0; i < 4; i++) c.DrawCircle(820 * s, 330 * s, (150 + i * 40) * s, glow);
        Cloud(c, 180 * s, 260 * s, s);
        Cloud(c, 560 * s, 160 * s, s * 0.8f);
        Cloud(c, 930 * s, 560 * s, s * 0.7f);
        Hill(c, w, h, 0.60f, 0.54f, 0.63f, SKColor.Parse("#9ADBA8"));
        Hill(c, w, h, 0.66f, 0.61f, 0.64f, SKColor.Parse("#6FCF8E"));
        using (var water = new SKPaint { IsAntialias = true })
        {
            water.Shader = SKShader.CreateLinearGradient(new SKPoint(0, h * 0.66f), new SKPoint(0, h),
                new[] { SKColor.Parse("#7EC8F2"), SkyBottom, SKColor.Parse("#3571B8") }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            using var pond = new SKPath();
            pond.MoveTo(0, h * 0.68f);
            pond.CubicTo(w * 0.3f, h * 0.655f, w * 0.7f, h * 0.70f, w, h * 0.672f);
            pond.LineTo(w, h); pond.LineTo(0, h); pond.Close();
            c.DrawPath(pond, water);
        }
        using (var ripple = Painter.Stroke(SKColors.White.WithAlpha(90), 5 * s))
            for (int i = 0; i < 7; i++)
            {
                // The remainder spreads the ripples over three rows, at 0.74, 0.795 and 0.85 of
                // the height; i = 4 lands at x 720 in the middle row.
                float x = (120 + i * 150) * s, y = h * (0.74f + (i % 3) * 0.055f);
                c.DrawOval(new SKRect(x - 60 * s, y - 10 * s, x + 60 * s, y + 10 * s), ripple);
            }
        // Each pad is its x at width 1080, its y as a fraction of the height, and a factor on the
        // 70 px radius.
        float[][] pads = { new[] { 140f, 0.80f, 1f }, new[] { 900f, 0.77f, 0.8f }, new[] { 760f, 0.90f, 1.1f }, new[] { 300f, 0.93f, 0.9f } };
        foreach (var p in pads) LilyPad(c, p[0] * s, h * p[1], 70 * s * p[2]);
        foreach (var (x, y) in new[] { (40f, 0.70f), (1030f, 0.69f), (980f, 0.72f) }) Reeds(c, x * s, h * y, s);
        // The box is placed by hand over the first pad, at x 140 and 0.80 of the height, so the
        // two have to be moved together.
        emoji.Draw(c, "🌸", new SKRect(115 * s, h * 0.80f - 60 * s, 175 * s, h * 0.80f));
    });

    private static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var p = Painter.Fill(SKColors.White.WithAlpha(220));
        c.DrawCircle(x, y, 55 * s, p);
        c.DrawCircle(x + 60 * s, y - 22 * s, 65 * s, p);
        c.DrawCircle(x + 125 * s, y, 50 * s, p);
        c.DrawRoundRect(new SKRect(x - 40 * s, y, x + 165 * s, y + 48 * s), 24 * s, 24 * s, p);
    }

    /// <summary>
    /// The heights are fractions measured from the top, so a smaller one is higher. The curve only
    /// leans towards mid: with 0.60, 0.54 and 0.63 its halfway point lies at about 0.559. The fill
    /// runs to the bottom edge, and the pond later covers the lower part.
    /// </summary>
    private static void Hill(SKCanvas c, int w, int h, float y0, float mid, float y1, SKColor colour)
    {
        using var p = Painter.Fill(colour);
        using var path = new SKPath();
        path.MoveTo(0, h * y0);
        path.CubicTo(w * 0.3f, h * mid, w * 0.6f, h * mid, w, h * y1);
        path.LineTo(w, h); path.LineTo(0, h); path.Close();
        c.DrawPath(path, p);
    }

    private static void LilyPad(SKCanvas c, float x, float y, float r)
    {
        using var shade = Painter.Fill(SKColor.Parse("#2E8C6E"));
        c.DrawOval(new SKRect(x - r, y - r * 0.38f + 6, x + r, y + r * 0.38f + 6), shade);
        using var pad = Painter.Fill(SKColor.Parse("#6FCF8E"));
        c.DrawOval(new SKRect(x - r, y - r * 0.38f, x + r, y + r * 0.38f), pad);
        // The notch is a wedge painted over the pad in a fixed blue, not a hole, so it does not
        // follow changes to the pond's gradient.
        using var water = Painter.Fill(SKColor.Parse("#5FA8E0"));
        using var cut = new SKPath();
        cut.MoveTo(x, y); cut.LineTo(x + r, y - r * 0.12f); cut.LineTo(x + r, y + r * 0.14f); cut.Close();
        c.DrawPath(cut, water);
    }

    private static void Reeds(SKCanvas c, float x, float y, float s)
    {
        using var stem = Painter.Stroke(SKColor.Parse("#3FA060"), 8 * s);
        using var head = Painter.Fill(SKColor.Parse("#8A5A3C"));
        for (int i = 0; i < 3; i++)
        {
            // The stems stand 22 units apart, rise 150, 180 and 210, and lean outwards because the
            // tip's offset is 1.4 times the foot's. The head starts 10 above the tip and so covers
            // the stem's end.
            float dx = (i - 1) * 22 * s, top = y - (150 + i * 30) * s;
            c.DrawLine(x + dx, y, x + dx * 1.4f, top, stem);
            c.DrawRoundRect(new SKRect(x + dx * 1.4f - 9 * s, top - 10 * s, x + dx * 1.4f + 9 * s, top + 45 * s), 9 * s, 9 * s, head);
        }
    }
}
