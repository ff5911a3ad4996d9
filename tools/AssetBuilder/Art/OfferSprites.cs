using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The pack offer and the piggy bank (in the atlas "MainTex_2"): the pink piggy bank with its coin slot, the
/// sparkle of both skeletons, the bank's bar, the offer's buy button (green to buy, grey while the bank still fills) and the
/// line that strikes out the price it is compared with.
/// </summary>
public static class OfferSprites
{
    private static readonly SKColor Pink = SKColor.Parse("#FF9EB8");
    private static readonly SKColor PinkDeep = SKColor.Parse("#F27A9C");

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("piggy_body", PiggyBank(360, 300));
        yield return SpritePicture.Centred("pack_spark", Spark(64));
        yield return SpritePicture.NinePatch("Shop_button", Painter.Button(128, 104, Green), 40);
        yield return SpritePicture.NinePatch("Shop_button_2", Painter.Button(128, 104, LockedGrey), 40);
        // Square-ended, so that a partly filled bar ends cleanly.
        yield return SpritePicture.Centred("piggy_bar_fill", Painter.Draw(64, 44, c =>
        {
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 44), new[] { SKColor.Parse("#FFE48A"), Gold, GoldDark }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, 64, 44, p);
            using var gloss = Painter.Fill(SKColors.White.WithAlpha(80));
            c.DrawRect(0, 6, 64, 8, gloss);
        }));
        yield return SpritePicture.NinePatch("offer_strike", Painter.Draw(32, 12, c =>
        {
            using var p = Painter.Fill(Coral);
            c.DrawRoundRect(new SKRect(0, 2, 32, 10), 4, 4, p);
        }), 6);
    }

    /// <summary>A round pink pig in profile, facing right: legs, curly tail, ear, eye, snout and the slot on its back.</summary>
    private static SKBitmap PiggyBank(int w, int h) => Painter.Draw(w, h, c =>
    {
        float cx = w * 0.47f, cy = h * 0.52f, rx = w * 0.4f, ry = h * 0.37f;
        using (var shadow = Painter.Fill(PlumShadow)) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6); c.DrawOval(cx, h - 14, rx * 0.8f, 10, shadow); }
        using (var leg = Painter.Fill(PinkDeep))
            foreach (float x in new[] { -0.62f, -0.3f, 0.22f, 0.52f })
                c.DrawRoundRect(new SKRect(cx + x * rx, cy + ry * 0.55f, cx + x * rx + 40, h - 12), 14, 14, leg);
        using (var tail = Painter.Stroke(PinkDeep, 9))
        {
            using var path = new SKPath();
            path.MoveTo(cx - rx + 6, cy - 10);
            path.CubicTo(cx - rx - 34, cy - 30, cx - rx - 30, cy + 20, cx - rx - 12, cy + 4);
            path.CubicTo(cx - rx - 2, cy - 8, cx - rx - 22, cy - 22, cx - rx - 30, cy - 6);
            c.DrawPath(path, tail);
        }
        using (var lip = Painter.Fill(PinkDeep)) c.DrawOval(cx, cy + 6, rx, ry, lip);
        using (var body = new SKPaint { IsAntialias = true })
        {
            body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - rx * 0.25f, cy - ry * 0.35f), rx * 1.2f,
                new[] { Lighter(Pink, 0.35f), Pink, Darker(Pink, 0.08f) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawOval(cx, cy, rx, ry, body);
        }
        using (var gloss = Painter.Fill(SKColors.White.WithAlpha(70))) c.DrawOval(cx - rx * 0.3f, cy - ry * 0.55f, rx * 0.38f, ry * 0.16f, gloss);
        // The ear stands up behind the eye.
        using (var ear = Painter.Fill(PinkDeep))
        {
            using var path = new SKPath();
            path.MoveTo(cx + rx * 0.32f, cy - ry * 0.8f);
            path.LineTo(cx + rx * 0.44f, cy - ry * 1.28f);
            path.LineTo(cx + rx * 0.7f, cy - ry * 0.66f);
            path.Close();
            c.DrawPath(path, ear);
        }
        // The coin slot on its back.
        using (var slot = Painter.Fill(Darker(PinkDeep, 0.55f))) c.DrawRoundRect(new SKRect(cx - 42, cy - ry + 12, cx + 42, cy - ry + 26), 7, 7, slot);
        float sx = cx + rx * 0.93f, sy = cy + ry * 0.08f;
        using (var snout = Painter.Fill(PinkDeep)) c.DrawOval(sx, sy + 3, 30, 38, snout);
        using (var snout = Painter.Fill(Lighter(PinkDeep, 0.25f))) c.DrawOval(sx, sy, 28, 35, snout);
        using (var nose = Painter.Fill(Darker(PinkDeep, 0.5f)))
        {
            c.DrawOval(sx - 5, sy - 11, 5, 8, nose);
            c.DrawOval(sx - 5, sy + 11, 5, 8, nose);
        }
        using (var eye = Painter.Fill(Plum)) c.DrawCircle(cx + rx * 0.55f, cy - ry * 0.32f, 11, eye);
        using (var glint = Painter.Fill(SKColors.White)) c.DrawCircle(cx + rx * 0.55f + 4, cy - ry * 0.32f - 4, 4, glint);
        using (var blush = Painter.Fill(Coral.WithAlpha(90))) c.DrawOval(cx + rx * 0.48f, cy + ry * 0.12f, 22, 12, blush);
        // A gold coin mark on its side says what it is for.
        using (var ring = Painter.Fill(GoldDark)) c.DrawCircle(cx - rx * 0.2f, cy + ry * 0.08f, 38, ring);
        using (var face = Painter.Fill(Gold)) c.DrawCircle(cx - rx * 0.2f, cy + ry * 0.08f - 2, 33, face);
        using var star = Painter.StarPath(cx - rx * 0.2f, cy + ry * 0.08f - 2, 20, 9);
        using (var p = Painter.Fill(SKColors.White.WithAlpha(210))) c.DrawPath(star, p);
    });

    /// <summary>A four-pointed sparkle, white with a warm glow.</summary>
    private static SKBitmap Spark(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using (var halo = new SKPaint { IsAntialias = true })
        {
            halo.Shader = SKShader.CreateRadialGradient(new SKPoint(s, s), s, new[] { Gold.WithAlpha(160), Gold.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(s, s, s, halo);
        }
        using var star = Painter.StarPath(s, s, s * 0.95f, s * 0.22f, 4);
        using var p = Painter.Fill(SKColors.White);
        c.DrawPath(star, p);
    });
}
