using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The reward pop-ups and the gift box (in the atlas "MainTex_2"): the turning lights, the card, the picture
/// frame and banners, the box and its lid in the four skins, the burst, and the gift screen's drifting pattern.
/// </summary>
public static class RewardSprites
{
    /// <summary>The box colours by skin "1" to "4".</summary>
    public static readonly SKColor[] BoxColours = { Green, SKColor.Parse("#4A90D9"), SKColor.Parse("#9B6FE0"), Coral };

    public const int PatternSize = 240;

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("reward_rays", Rays(640, 14, 0.45f, SKColors.White.WithAlpha(150), Gold.WithAlpha(0)));
        yield return SpritePicture.Centred("reward_rays_soft", Rays(640, 8, 0.5f, Gold.WithAlpha(120), Gold.WithAlpha(0)));
        yield return SpritePicture.Centred("Reward_bj_2", Card(250, 270));
        yield return SpritePicture.Centred("reward_card_glow", Halo(180, Gold));
        yield return SpritePicture.NinePatch("reward_frame", Frame(128), 44);
        yield return SpritePicture.NinePatch("reward_banner", Painter.Button(128, 104, Gold), 40);
        yield return SpritePicture.Centred("reward_sparkles", Sparkles(emoji, 520));
        yield return SpritePicture.Centred("poshui", Burst(560));
        yield return SpritePicture.Centred("gift_pattern", Pattern(emoji, PatternSize));
        yield return SpritePicture.Centred("gift_back", Painter.Gradient(64, 256, SkyTop, SkyBottom));
        for (int skin = 1; skin <= BoxColours.Length; skin++)
        {
            yield return SpritePicture.Centred("gift_box_" + skin, Box(BoxColours[skin - 1]));
            yield return SpritePicture.Centred("gift_lid_" + skin, Lid(BoxColours[skin - 1]));
        }
    }

    /// <summary>Rays from the middle, each lit over <paramref name="width"/> of its share of the turn, fading out towards the edge.</summary>
    internal static SKBitmap Rays(int size, int count, float width, SKColor inner, SKColor outer) => Painter.Draw(size, size, c =>
    {
        float r = size / 2f;
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(r, r), r, new[] { inner, inner.WithAlpha((byte)(inner.Alpha / 2)), outer }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        for (int k = 0; k < count; k++)
        {
            double a0 = k * 2 * Math.PI / count, a1 = a0 + width * 2 * Math.PI / count;
            using var path = new SKPath();
            path.MoveTo(r, r);
            path.LineTo(r + r * (float)Math.Cos(a0), r + r * (float)Math.Sin(a0));
            path.LineTo(r + r * (float)Math.Cos(a1), r + r * (float)Math.Sin(a1));
            path.Close();
            c.DrawPath(path, p);
        }
    });

    internal static SKBitmap Halo(int size, SKColor colour) => Painter.Draw(size, size, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            new[] { colour.WithAlpha(170), colour.WithAlpha(60), colour.WithAlpha(0) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(size / 2f, size / 2f, size / 2f, p);
    });

    /// <summary>A reward card: a cream block with a gold rim.</summary>
    private static SKBitmap Card(int w, int h) => Painter.Draw(w, h, c =>
    {
        Painter.Block(c, new SKRect(4, 2, w - 4, h - 4), ButtonRadius, Cream, CreamLip, 10);
        using var rim = Painter.Stroke(Gold, 6);
        c.DrawRoundRect(new SKRect(10, 8, w - 10, h - 20), ButtonRadius - 6, ButtonRadius - 6, rim);
    });

    /// <summary>The frame a won picture set sits in: gold with a cream inside.</summary>
    private static SKBitmap Frame(int size) => Painter.Draw(size, size, c =>
    {
        Painter.Block(c, new SKRect(3, 2, size - 3, size - 3), PanelRadius, Gold, GoldDark, 8);
        using var inner = Painter.Fill(Cream);
        c.DrawRoundRect(new SKRect(14, 12, size - 14, size - 24), PanelRadius - 12, PanelRadius - 12, inner);
    });

    private static readonly string[] Confetti = { "⭐", "✨", "🌟" };

    private static SKBitmap Sparkles(EmojiFont emoji, int size) => Painter.Draw(size, size, c =>
    {
        var rnd = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            double a = i * 2 * Math.PI / 14 + rnd.NextDouble() * 0.3;
            float d = size * (0.25f + (float)rnd.NextDouble() * 0.22f), s = 30 + rnd.Next(26);
            float x = size / 2f + d * (float)Math.Cos(a), y = size / 2f + d * (float)Math.Sin(a);
            emoji.Draw(c, Confetti[i % Confetti.Length], new SKRect(x - s / 2, y - s / 2, x + s / 2, y + s / 2));
        }
    });

    /// <summary>The box's burst as it opens: coloured confetti and stars thrown out from the middle.</summary>
    private static SKBitmap Burst(int size) => Painter.Draw(size, size, c =>
    {
        var rnd = new Random(11);
        SKColor[] colours = { Gold, Coral, Green, SKColor.Parse("#4A90D9"), SKColor.Parse("#9B6FE0"), SKColors.White };
        float r = size / 2f;
        for (int i = 0; i < 46; i++)
        {
            double a = rnd.NextDouble() * 2 * Math.PI;
            float d = r * (0.3f + (float)rnd.NextDouble() * 0.62f);
            float x = r + d * (float)Math.Cos(a), y = r + d * (float)Math.Sin(a);
            using var p = Painter.Fill(colours[i % colours.Length]);
            if (i % 3 == 0)
            {
                using var star = Painter.StarPath(x, y, 14, 6);
                c.DrawPath(star, p);
            }
            else
            {
                c.Save();
                c.RotateDegrees((float)(a * 180 / Math.PI), x, y);
                c.DrawRoundRect(new SKRect(x - 9, y - 4, x + 9, y + 4), 3, 3, p);
                c.Restore();
            }
        }
    });

    /// <summary>
    /// The gift screen's pattern, repeated and drifting: faint stars and gifts, kept off the edges so the
    /// repeats meet without a seam.
    /// </summary>
    private static SKBitmap Pattern(EmojiFont emoji, int size) => Painter.Draw(size, size, c =>
    {
        using var star = Painter.Fill(SKColors.White.WithAlpha(70));
        using (var a = Painter.StarPath(size * 0.25f, size * 0.27f, 22, 9)) c.DrawPath(a, star);
        using (var b = Painter.StarPath(size * 0.76f, size * 0.74f, 16, 7)) c.DrawPath(b, star);
        using var dot = Painter.Fill(SKColors.White.WithAlpha(55));
        c.DrawCircle(size * 0.74f, size * 0.24f, 7, dot);
        c.DrawCircle(size * 0.22f, size * 0.76f, 9, dot);
        c.DrawCircle(size * 0.5f, size * 0.5f, 5, dot);
    });

    /// <summary>The box body: a rounded block in the skin's colour with a gold ribbon down its middle.</summary>
    private static SKBitmap Box(SKColor colour) => Painter.Draw(300, 230, c =>
    {
        Painter.Block(c, new SKRect(8, 4, 292, 226), 26, colour, Darker(colour, 0.3f), 14);
        using var band = Painter.Fill(Gold);
        c.DrawRect(new SKRect(128, 4, 172, 212), band);
        using var shade = Painter.Fill(GoldDark.WithAlpha(150));
        c.DrawRect(new SKRect(164, 4, 172, 212), shade);
    });

    /// <summary>The lid: wider than the box, the ribbon across it, a bow on top.</summary>
    private static SKBitmap Lid(SKColor colour) => Painter.Draw(336, 170, c =>
    {
        Painter.Block(c, new SKRect(4, 62, 332, 166), 22, Lighter(colour), colour, 12);
        using var band = Painter.Fill(Gold);
        c.DrawRect(new SKRect(146, 62, 190, 154), band);
        // The bow: two loops and a knot.
        using var loop = Painter.Fill(Gold);
        using var rim = Painter.Stroke(GoldDark, 6);
        foreach (float side in new[] { -1f, 1f })
        {
            using var path = new SKPath();
            path.MoveTo(168, 62);
            path.CubicTo(168 + side * 30, 0, 168 + side * 96, 6, 168 + side * 78, 50);
            path.CubicTo(168 + side * 66, 72, 168 + side * 24, 70, 168, 62);
            path.Close();
            c.DrawPath(path, loop);
            c.DrawPath(path, rim);
        }
        Painter.Disc(c, 168, 58, 18, Gold, GoldDark);
    });
}
