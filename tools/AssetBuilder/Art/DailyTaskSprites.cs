/*
 * Draws the daily task's sprites from shapes and emoji and hands them out one at a time. All is an
 * iterator, so a picture is drawn only when the caller asks for it, and the EmojiFont must stay
 * undisposed until the enumeration ends. It turns each entry of Tasks into a medallion and a small
 * loose picture, then draws three gift boxes shut and open, and last a glowing ring. Sprite names
 * are built from the loop counters, so reordering Tasks changes which picture a name carries.
 */
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The daily task (in the atlas "MainTex_4"): the task pictures "daily_1" to "daily_7" (one per weekday's task),
/// the gift boxes "daily_gift_1" to "daily_gift_6" (each step's box shut, then opened once claimed) in the colours
/// of the gift box skins, and the pieces of the picture's animation.
/// </summary>
public static class DailyTaskSprites
{
    /// <summary>Each task's medallion colour and picture, task type 1 (stars) to 7 (coins).</summary>
    public static readonly (SKColor Face, string Picture)[] Tasks =
    {
        (SKColor.Parse("#4A90D9"), "⭐"), (Green, "🏁"), (Coral, "🎯"), (SKColor.Parse("#9B6FE0"), "🌟"),
        (Orange, "🏅"), (SKColor.Parse("#FF6B9A"), "🔥"), (SKColor.Parse("#35B8A6"), "💰"),
    };

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        for (int i = 0; i < Tasks.Length; i++)
        {
            // Names count from 1 and the index from 0, so i == 3 gives the three-star medal to
            // "daily_4". The test goes by position, not by picture, and has to move along when
            // Tasks is reordered.
            yield return SpritePicture.Centred("daily_" + (i + 1), Medallion(emoji, Tasks[i].Face, Tasks[i].Picture, i == 3, 300));
            yield return SpritePicture.Centred("daily_fx_" + (i + 1), emoji.Render(Tasks[i].Picture, 64));
        }
        // Step 1 gives 150 px boxes, "daily_gift_1" shut and "daily_gift_2" open; step 3 gives 190
        // px boxes numbered 5 and 6. BoxColours is read at 0 to 2, so it needs at least three
        // entries.
        for (int step = 1; step <= 3; step++)
        {
            var colour = RewardSprites.BoxColours[step - 1];
            int size = 130 + 20 * step;
            yield return SpritePicture.Centred("daily_gift_" + (2 * step - 1), GiftBox(colour, size, open: false));
            yield return SpritePicture.Centred("daily_gift_" + 2 * step, GiftBox(colour, size, open: true));
        }
        yield return SpritePicture.Centred("daily_ring", Painter.Draw(320, 320, c =>
        {
            using var ring = Painter.Stroke(SKColors.White, 10);
            // The stroke reaches 145 px from the centre, leaving 15 px to the border, three times
            // the blur's sigma, so the glow fades out before the bitmap ends.
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 5);
            c.DrawCircle(160, 160, 140, ring);
        }));
    }

    /// <summary>A round medal in the task's colour with its picture (three stars for the three-star task) and a white rim.</summary>
    private static SKBitmap Medallion(EmojiFont emoji, SKColor face, string picture, bool threeStars, int size) => Painter.Draw(size, size, c =>
    {
        // Layers go on from back to front. The insets are plain pixels, unlike the picture boxes,
        // which are fractions of s: at size 300 the rim's radius is 140 and the face's 128,
        // leaving 12 px of white.
        float s = size / 2f;
        using (var shadow = Painter.Fill(PlumShadow)) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6); c.DrawCircle(s, s + 8, s - 12, shadow); }
        using (var rim = Painter.Fill(SKColors.White)) c.DrawCircle(s, s, s - 10, rim);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(s, s * 0.8f), s, new[] { Lighter(face, 0.35f), face, Darker(face, 0.2f) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(s, s, s - 22, p);
        }
        using (var ring = Painter.Stroke(SKColors.White.WithAlpha(90), 5)) c.DrawCircle(s, s, s - 42, ring);
        if (threeStars)
        {
            // At size 300 the side stars are 90 px wide and the middle one 126 px. The middle box
            // overlaps each side box by 36 px, so it is drawn last to lie in front.
            emoji.Draw(c, picture, new SKRect(s * 0.22f, s * 0.72f, s * 0.82f, s * 1.32f));
            emoji.Draw(c, picture, new SKRect(s * 1.18f, s * 0.72f, s * 1.78f, s * 1.32f));
            emoji.Draw(c, picture, new SKRect(s * 0.58f, s * 0.4f, s * 1.42f, s * 1.24f));
        }
        else emoji.Draw(c, picture, new SKRect(s * 0.45f, s * 0.42f, s * 1.55f, s * 1.52f));
        using var sparkle = Painter.Fill(SKColors.White.WithAlpha(220));
        using var star = Painter.StarPath(s * 1.5f, s * 0.5f, s * 0.1f, s * 0.035f, 4);
        c.DrawPath(star, sparkle);
    });

    /// <summary>A gift box with a gold ribbon; opened, its lid lies tipped off, light rises from it and a green tick marks it taken.</summary>
    private static SKBitmap GiftBox(SKColor colour, int size, bool open) => Painter.Draw(size, size, c =>
    {
        float u = size / 150f;
        var body = new SKRect(22 * u, 72 * u, 128 * u, 142 * u);
        if (open)
        {
            // The beam is drawn before the box, whose body then hides its foot. Its colour fades
            // from alpha 220 at the box's top edge to nothing at 8 units.
            using var light = new SKPaint { IsAntialias = true };
            light.Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, 8 * u),
                new[] { SKColor.Parse("#FFF4B8").WithAlpha(220), SKColor.Parse("#FFF4B8").WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            using var beam = new SKPath();
            beam.MoveTo(body.Left + 8 * u, body.Top);
            beam.LineTo(body.Left - 6 * u, 8 * u);
            beam.LineTo(body.Right + 6 * u, 8 * u);
            beam.LineTo(body.Right - 8 * u, body.Top);
            beam.Close();
            c.DrawPath(beam, light);
        }
        Painter.Block(c, body, 12 * u, colour, Darker(colour, 0.3f), 8 * u);
        using (var ribbon = Painter.Fill(Gold)) c.DrawRect(new SKRect(66 * u, body.Top, 84 * u, body.Bottom - 2 * u), ribbon);
        c.Save();
        if (open)
        {
            // Canvas transforms apply to the shapes in reverse order: the lid first turns 24
            // degrees about its own middle, then moves 40 units right and 24 up.
            c.Translate(40 * u, -24 * u);
            c.RotateDegrees(24, 75 * u, 58 * u);
        }
        var lid = new SKRect(14 * u, 48 * u, 136 * u, 78 * u);
        Painter.Block(c, lid, 10 * u, Lighter(colour, 0.12f), Darker(colour, 0.25f), 6 * u);
        using (var ribbon = Painter.Fill(Gold)) c.DrawRect(new SKRect(66 * u, lid.Top, 84 * u, lid.Bottom - 6 * u), ribbon);
        using (var bow = Painter.Fill(Gold))
        {
            c.DrawOval(new SKRect(44 * u, 26 * u, 74 * u, 50 * u), bow);
            c.DrawOval(new SKRect(76 * u, 26 * u, 106 * u, 50 * u), bow);
        }
        using (var knot = Painter.Fill(GoldDark)) c.DrawCircle(75 * u, 44 * u, 8 * u, knot);
        c.Restore();
        // This ends only the drawing callback, so the shut box is still returned. It comes after
        // Restore, which keeps Save balanced and leaves the tick below upright.
        if (!open) return;
        Painter.Disc(c, 118 * u, 122 * u, 24 * u, Green, Darker(Green, 0.3f));
        using var tick = Painter.Stroke(SKColors.White, 6 * u);
        using var path = new SKPath();
        path.MoveTo(107 * u, 120 * u);
        path.LineTo(115 * u, 128 * u);
        path.LineTo(130 * u, 112 * u);
        c.DrawPath(path, tick);
    });
}
