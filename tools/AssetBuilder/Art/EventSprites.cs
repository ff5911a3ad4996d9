using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The atlas "Events": the pieces of the events tab and the event entrances every event shares. The clock (a face
/// and a hand the game turns), the white card band and disc an event tints in its colours, the progress bar's
/// fill and shine, the reward chests (big shut and open, small), the lock, and the pictures of the fixed cards
/// and hints (social page, tracking gift, waiting, offline).
/// </summary>
public static class EventSprites
{
    public const string Atlas = "Events";
    /// <summary>The progress fill is drawn at the size it is shown, so its round ends stay round as it fills.</summary>
    public const int BarWidth = 468, BarHeight = 36;

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("event_clock", ClockFace(96));
        yield return SpritePicture.Centred("event_clock_hand", ClockHand(96));
        yield return SpritePicture.NinePatch("event_band", Painter.Button(128, 104, SKColors.White), 40);
        yield return SpritePicture.Centred("event_disc", Disc(200));
        yield return SpritePicture.Centred("event_bar_fill", Painter.Gradient(BarWidth, BarHeight, SKColor.Parse("#FFE27A"), GoldDark, BarHeight / 2f));
        yield return SpritePicture.Centred("event_bar_shine", Shine(BarWidth, BarHeight));
        yield return SpritePicture.Centred("event_chest_close", Chest(160, open: false));
        yield return SpritePicture.Centred("event_chest_open", Chest(160, open: true));
        yield return SpritePicture.Centred("event_chest_small", Chest(128, open: false, face: SKColor.Parse("#7FB4F0")));
        yield return SpritePicture.Centred("event_lock", emoji.Render("🔒", 140));
        yield return SpritePicture.Centred("event_social", Painter.Badge(260, SKColor.Parse("#4A90D9"), emoji, "📣"));
        yield return SpritePicture.Centred("event_gift", Painter.Badge(260, Coral, emoji, "🎁"));
        yield return SpritePicture.Centred("event_waiting", emoji.Render("⏳", 140));
        yield return SpritePicture.Centred("event_offline", emoji.Render("📶", 140));
    }

    /// <summary>A cream clock face with a gold rim, twelve ticks and the bell on top; the hand is drawn apart.</summary>
    private static SKBitmap ClockFace(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f, r = s * 0.78f, cy = s * 1.06f;
        using (var bell = Painter.Fill(GoldDark)) c.DrawRoundRect(new SKRect(s - size * 0.1f, cy - r - size * 0.16f, s + size * 0.1f, cy - r + 2), 4, 4, bell);
        Painter.Disc(c, s, cy, r, Gold, GoldDark);
        using (var face = Painter.Fill(Cream)) c.DrawCircle(s, cy, r * 0.74f, face);
        using var tick = Painter.Stroke(Plum.WithAlpha(150), size * 0.03f);
        for (int k = 0; k < 12; k++)
        {
            double a = k * Math.PI / 6;
            float inner = k % 3 == 0 ? r * 0.5f : r * 0.58f;
            c.DrawLine(s + inner * (float)Math.Sin(a), cy - inner * (float)Math.Cos(a), s + r * 0.66f * (float)Math.Sin(a), cy - r * 0.66f * (float)Math.Cos(a), tick);
        }
        using var still = Painter.Stroke(Plum, size * 0.06f);
        c.DrawLine(s, cy, s + r * 0.32f, cy, still);
    });

    /// <summary>The minute hand, pointing up from the face's centre (the same square as the face, so both turn about one point).</summary>
    private static SKBitmap ClockHand(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f, r = s * 0.78f, cy = s * 1.06f;
        using var hand = Painter.Stroke(Coral, size * 0.07f);
        c.DrawLine(s, cy, s, cy - r * 0.58f, hand);
        using var hub = Painter.Fill(Plum);
        c.DrawCircle(s, cy, size * 0.06f, hub);
    });

    /// <summary>A white disc with a soft lip, tinted by each event.</summary>
    private static SKBitmap Disc(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using (var shadow = Painter.Fill(PlumShadow)) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); c.DrawCircle(s, s + 6, s * 0.9f, shadow); }
        Painter.Disc(c, s, s * 0.97f, s * 0.9f, SKColors.White, SKColor.Parse("#D8CCE0"));
        using var gloss = Painter.Fill(SKColors.White.WithAlpha(120));
        c.DrawOval(new SKRect(s * 0.45f, s * 0.22f, s * 1.55f, s * 0.7f), gloss);
    });

    /// <summary>The light along the top of the filled bar.</summary>
    private static SKBitmap Shine(int w, int h) => Painter.Draw(w, h, c =>
    {
        using var p = Painter.Fill(SKColors.White.WithAlpha(110));
        c.DrawRoundRect(new SKRect(h * 0.4f, h * 0.14f, w - h * 0.4f, h * 0.42f), h * 0.14f, h * 0.14f, p);
    });

    /// <summary>A treasure chest with gold bands and a lock plate; open, its lid stands back and coins shine inside.</summary>
    private static SKBitmap Chest(int size, bool open, SKColor? face = null) => Painter.Draw(size, size, c =>
    {
        var wood = face ?? SKColor.Parse("#D9803F");
        var woodDark = Darker(wood, 0.3f);
        float u = size / 160f;
        var body = new SKRect(22 * u, 74 * u, 138 * u, 142 * u);
        using (var shadow = Painter.Fill(PlumShadow)) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3); c.DrawRoundRect(new SKRect(body.Left, body.Top + 8 * u, body.Right, body.Bottom + 8 * u), 14 * u, 14 * u, shadow); }
        if (open)
        {
            var lid = new SKRect(26 * u, 22 * u, 134 * u, 70 * u);
            using (var p = Painter.Fill(woodDark)) c.DrawRoundRect(lid, 18 * u, 18 * u, p);
            using (var p = Painter.Fill(Darker(woodDark, 0.2f))) c.DrawRoundRect(new SKRect(lid.Left + 10 * u, lid.Top + 12 * u, lid.Right - 10 * u, lid.Bottom), 10 * u, 10 * u, p);
            using (var glow = Painter.Fill(SKColor.Parse("#FFF1A8").WithAlpha(200))) { glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10 * u); c.DrawOval(new SKRect(30 * u, 48 * u, 130 * u, 96 * u), glow); }
            foreach (var (x, y) in new[] { (50f, 74f), (72f, 66f), (94f, 70f), (112f, 76f), (62f, 80f), (86f, 80f) })
                Painter.Disc(c, x * u, y * u, 12 * u, Gold, GoldDark);
        }
        Painter.Block(c, body, 14 * u, wood, woodDark, 8 * u, shadow: false);
        using (var band = Painter.Fill(Gold))
        {
            c.DrawRect(new SKRect(body.Left + 18 * u, body.Top, body.Left + 30 * u, body.Bottom - 2 * u), band);
            c.DrawRect(new SKRect(body.Right - 30 * u, body.Top, body.Right - 18 * u, body.Bottom - 2 * u), band);
        }
        if (!open)
        {
            var lid = new SKRect(18 * u, 36 * u, 142 * u, 84 * u);
            Painter.Block(c, lid, 22 * u, Lighter(wood, 0.08f), woodDark, 8 * u, shadow: false);
            using var band = Painter.Fill(Gold);
            c.DrawRect(new SKRect(lid.Left + 22 * u, lid.Top + 4 * u, lid.Left + 34 * u, lid.Bottom - 4 * u), band);
            c.DrawRect(new SKRect(lid.Right - 34 * u, lid.Top + 4 * u, lid.Right - 22 * u, lid.Bottom - 4 * u), band);
        }
        var plate = new SKRect(66 * u, 70 * u, 94 * u, 102 * u);
        using (var p = Painter.Fill(Gold)) c.DrawRoundRect(plate, 6 * u, 6 * u, p);
        using (var p = Painter.Fill(Plum.WithAlpha(180))) c.DrawCircle(80 * u, 84 * u, 5 * u, p);
    });
}
