/*
 * Draws the parts of the lucky wheel and hands them out as named sprites. All is the entry point:
 * it yields one sprite after another, each drawn by a private method through Painter. The parts
 * are separate pictures meant to be laid over each other, so they share the radii declared at the
 * top, and a change to one of these shifts the rings, rims and glows together. Angles are in
 * degrees, with -90 at the top and growing clockwise; Polar turns them into points.
 */
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The lucky wheel (the atlas "MainTex_5"): the free ring of eight coloured slots and the paid ring of six, their
/// rims with bulbs and stands, the pointer and hubs, the glowing slot highlights, the spin buttons, the chance
/// lamps, the pictures of the upgrade and purchase slots, the paid wheel's fireworks and the help button.
/// Slot 0 of a ring is centred at its top and the next slot follows clockwise, as the wheel's turns expect.
/// </summary>
public static class WheelSprites
{
    public const string Atlas = "MainTex_5";
    public const int RingSize = 800, RimSize = 920;
    /// <summary>
    /// Leaves 4 px free round the ring in its 800 px picture, since half of that is 400. The rim's
    /// opening and the slot glows are derived from this radius too.
    /// </summary>
    public const float RingRadius = 396;
    /// <summary>The bulbs round each rim, and the radius they sit on.</summary>
    public const int Bulbs = 16;
    /// <summary>
    /// Must stay inside the rim's band, which runs from 390 (RingRadius - 6) to 450 (RimSize / 2 -
    /// 10). With a socket of radius 14 the bulbs take up 414 to 442.
    /// </summary>
    public const float BulbRadius = 428;

    /// <summary>
    /// Has to stand above FreeColours: static fields are initialised in the order they are written,
    /// so a later declaration would put an unset, transparent colour into the table. The same holds
    /// for RoyalPurple and PayColours.
    /// </summary>
    public static readonly SKColor Violet = SKColor.Parse("#8E7CF5");
    public static readonly SKColor RoyalPurple = SKColor.Parse("#6A45E0");

    /// <summary>The free slots' colours: six coin slots, the upgrade (violet) and the purchase slot (gold).</summary>
    public static readonly SKColor[] FreeColours =
    {
        SKColor.Parse("#FF7A7A"), SKColor.Parse("#FFD45C"), SKColor.Parse("#6EC3F5"), SKColor.Parse("#7ED98B"),
        SKColor.Parse("#FFA552"), SKColor.Parse("#F58FC4"), Violet, Gold,
    };

    /// <summary>
    /// Taken in turn round the paid ring. Six slots is an even count, so the last slot also differs
    /// from the first one beside it.
    /// </summary>
    public static readonly SKColor[] PayColours = { RoyalPurple, SKColor.Parse("#A07BFF") };

    /// <summary>
    /// An iterator: a bitmap is drawn only when the caller reaches it, and going through the
    /// sequence a second time draws everything again. Nothing here disposes the bitmaps, so they
    /// pass to the caller.
    /// </summary>
    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("table_ring_free", Ring(FreeColours, SKColors.White));
        // The number of colours decides the number of slots: six here give wedges of 60 degrees,
        // while the eight of FreeColours give 45.
        yield return SpritePicture.Centred("table_ring_pay", Ring(Enumerable.Range(0, 6).Select(i => PayColours[i % 2]).ToArray(), Gold));
        yield return SpritePicture.Centred("table_rim_free", Rim(SKColor.Parse("#E3565D"), Gold));
        yield return SpritePicture.Centred("table_rim_pay", Rim(SKColor.Parse("#4B2FB0"), Gold));
        yield return SpritePicture.Centred("table_stand_free", Stand(SKColor.Parse("#E3565D")));
        yield return SpritePicture.Centred("table_stand_pay", Stand(SKColor.Parse("#4B2FB0")));
        yield return SpritePicture.Centred("table_bulb_lit", BulbGlow(72));
        yield return SpritePicture.Centred("table_pointer", Pointer(130, 170));
        yield return SpritePicture.Centred("table_hub", Hub(190, Gold, emoji, "⭐"));
        yield return SpritePicture.Centred("table_hub_pay", Hub(190, Gold, emoji, "💎"));
        // The angles must equal 360 divided by the slot count of the ring they light up: 360 / 8 =
        // 45 for the free one and 360 / 6 = 60 for the paid one. Change them together with the
        // colour tables.
        yield return SpritePicture.Centred("table_glow_45", SlotGlow(45));
        yield return SpritePicture.Centred("table_glow_60", SlotGlow(60));
        yield return SpritePicture.Centred("table_bt", Painter.Button(520, 170, Green));
        yield return SpritePicture.Centred("table_btdis", Painter.Button(520, 170, LockedGrey));
        yield return SpritePicture.Centred("table_bt3", Painter.Button(520, 170, Orange));
        yield return SpritePicture.Centred("table_btdis1", Painter.Button(520, 170, SKColor.Parse("#C9B79C")));
        yield return SpritePicture.Centred("table_lamp_off", Lamp(46, lit: false));
        yield return SpritePicture.Centred("table_lamp_on", Lamp(46, lit: true));
        // Item 1 is the purchase picture and item 2 the upgrade, the reverse of their order in
        // FreeColours, where the upgrade's violet comes before the purchase slot's gold.
        yield return SpritePicture.Centred("table_item1", PurchasePicture(emoji, 170));
        yield return SpritePicture.Centred("table_item2", UpgradePicture(emoji, 170));
        yield return SpritePicture.Centred("table_fireworks", Fireworks(760));
        yield return SpritePicture.Centred("table_help", Painter.Badge(100, SkyBottom, emoji, "❔"));
    }

    /// <summary>
    /// Because y grows downwards, a growing angle moves clockwise: 0 is to the right and -90 at the
    /// top. For example, centre (400, 400) with radius 396 and -90 degrees gives (400, 4).
    /// </summary>
    private static SKPoint Polar(float cx, float cy, float r, float degrees)
    {
        double a = degrees * Math.PI / 180;
        return new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
    }

    /// <summary>A ring of slots: wedge i centred at the top and turning clockwise, lit towards the middle, with separators.</summary>
    private static SKBitmap Ring(SKColor[] colours, SKColor separator) => Painter.Draw(RingSize, RingSize, c =>
    {
        float cx = RingSize / 2f, cy = RingSize / 2f;
        float span = 360f / colours.Length;
        var bounds = new SKRect(cx - RingRadius, cy - RingRadius, cx + RingRadius, cy + RingRadius);
        for (int i = 0; i < colours.Length; i++)
        {
            // With eight slots, slot 0 has its middle at -90 and its wedge runs from -112.5 to
            // -67.5; slot 1 has its middle at -45, to the upper right.
            float mid = -90 + span * i;
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // With false as the last argument the arc continues the path, so a straight line joins
            // the centre to the arc's start and Close draws the other side.
            wedge.ArcTo(bounds, mid - span / 2, span, false);
            wedge.Close();
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), RingRadius,
                new[] { Lighter(colours[i], 0.45f), colours[i], Darker(colours[i], 0.1f) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(wedge, p);
            // A soft sheen along the wedge's leading edge.
            using var sheen = new SKPath();
            sheen.MoveTo(cx, cy);
            sheen.ArcTo(bounds, mid - span / 2, span * 0.3f, false);
            sheen.Close();
            using var light = Painter.Fill(SKColors.White.WithAlpha(28));
            c.DrawPath(sheen, light);
        }
        // The separators need a loop of their own after all the wedges, otherwise the next wedge
        // would paint over half of the line between them. They start 60 px from the centre; a hub
        // placed there hides their ends, its disc having a radius of 87.
        using var line = Painter.Stroke(separator.WithAlpha(235), 7);
        for (int i = 0; i < colours.Length; i++)
            c.DrawLine(Polar(cx, cy, 60, -90 - span / 2 + span * i), Polar(cx, cy, RingRadius - 4, -90 - span / 2 + span * i), line);
        using var edge = Painter.Stroke(separator, 8);
        c.DrawCircle(cx, cy, RingRadius - 4, edge);
        // Covers 374 to 388, exactly up to the inner side of the edge line, which covers 388 to
        // 396, so the dark band reads as a shadow cast on the slots.
        using var inner = Painter.Stroke(PlumShadow, 14);
        c.DrawCircle(cx, cy, RingRadius - 15, inner);
    });

    /// <summary>The rim round a ring: a glossy band edged in gold with sixteen warm bulbs and a soft shadow below.</summary>
    private static SKBitmap Rim(SKColor face, SKColor edge) => Painter.Draw(RimSize, RimSize, c =>
    {
        // The band's centre is 6 px above the picture's middle, at (460, 454). That makes room for
        // the shadow, which is dropped by 12 and reaches down to 916 of 920 before its blur.
        float cx = RimSize / 2f, cy = RimSize / 2f - 6;
        float outer = RimSize / 2f - 10, inner = RingRadius - 6;
        using (var shadow = Painter.Fill(PlumShadow))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8);
            // Even-odd filling leaves the inner circle empty, so only the band is painted and the
            // ring stays visible through the opening.
            using var band = new SKPath { FillType = SKPathFillType.EvenOdd };
            band.AddCircle(cx, cy + 12, outer);
            band.AddCircle(cx, cy + 12, inner);
            c.DrawPath(band, shadow);
        }
        using (var band = new SKPath { FillType = SKPathFillType.EvenOdd })
        {
            band.AddCircle(cx, cy, outer);
            band.AddCircle(cx, cy, inner);
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - outer), new SKPoint(0, cy + outer),
                new[] { Lighter(face, 0.25f), face, Darker(face, 0.2f) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(band, p);
        }
        using (var rim = Painter.Stroke(edge, 9)) { c.DrawCircle(cx, cy, outer - 3, rim); c.DrawCircle(cx, cy, inner + 3, rim); }
        using (var gloss = Painter.Stroke(SKColors.White.WithAlpha(70), 6)) c.DrawCircle(cx, cy, outer - 12, gloss);
        for (int k = 0; k < Bulbs; k++)
        {
            // The half step keeps the top free for the pointer: bulbs are 22.5 degrees apart and
            // the first sits at -78.75, the last at -101.25. Anything that places lit bulbs over
            // these has to use the same formula.
            var at = Polar(cx, cy, BulbRadius, -90 + 360f / Bulbs * (k + 0.5f));
            using (var socket = Painter.Fill(Darker(edge, 0.35f))) c.DrawCircle(at.X, at.Y + 2, 14, socket);
            using (var bulb = Painter.Fill(SKColor.Parse("#FFF3C4"))) c.DrawCircle(at.X, at.Y, 11, bulb);
            using (var shine = Painter.Fill(SKColors.White)) c.DrawCircle(at.X - 3, at.Y - 4, 4, shine);
        }
    });

    /// <summary>The wheel's stand: a flared foot in the rim's colour with a gold edge.</summary>
    private static SKBitmap Stand(SKColor face) => Painter.Draw(420, 260, c =>
    {
        using var path = new SKPath();
        path.MoveTo(150, 10);
        path.LineTo(270, 10);
        path.LineTo(360, 200);
        path.LineTo(60, 200);
        path.Close();
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(60, 0), new SKPoint(360, 0),
                new[] { Darker(face, 0.15f), Lighter(face, 0.15f), Darker(face, 0.2f) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }
        // Drawn after the foot and starting at 186, so it covers the foot's lower edge at 200 and
        // no gap shows between them.
        Painter.Block(c, new SKRect(20, 186, 400, 252), 30, Gold, GoldDark, 12);
    });

    private static SKBitmap BulbGlow(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using var glow = new SKPaint { IsAntialias = true };
        // The glow fades to fully transparent exactly at the picture's edge, so no rim shows when
        // it is laid over a bulb. At 72 px the bright core ends near 12.6 px, a little beyond the
        // bulb's radius of 11.
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(s, s), s,
            new[] { SKColors.White, SKColor.Parse("#FFE680").WithAlpha(220), Gold.WithAlpha(0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(s, s, s, glow);
    });

    /// <summary>The pointer at the top of the wheel: a coral drop pointing down with a gold gem.</summary>
    private static SKBitmap Pointer(int w, int h) => Painter.Draw(w, h, c =>
    {
        float cx = w / 2f, r = w * 0.36f, cy = r + 10;
        // Builds the outline, moved down by dy and widened by grow, so that shadow, white rim and
        // face share one shape. For 130 by 170 the tip ends at 162 for the face, 168 for the rim
        // and 170 for the shadow.
        SKPath Drop(float dy, float grow)
        {
            var p = new SKPath();
            p.AddCircle(cx, cy + dy, r + grow);
            using var tip = new SKPath();
            // The factors 0.82 and 0.5 put the triangle's upper corners just inside the circle
            // (about 0.96 of its radius when grow is 0), so no corner sticks out at the sides.
            tip.MoveTo(cx - (r + grow) * 0.82f, cy + dy + r * 0.5f);
            tip.LineTo(cx, h - 8 + dy + grow);
            tip.LineTo(cx + (r + grow) * 0.82f, cy + dy + r * 0.5f);
            tip.Close();
            // Op returns null when the union cannot be computed; the drop is then only its circle,
            // without the tip.
            return p.Op(tip, SKPathOp.Union) ?? p;
        }
        using (var shadow = Painter.Fill(PlumShadow)) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); using var d = Drop(6, 2); c.DrawPath(d, shadow); }
        using (var rim = Painter.Fill(SKColors.White)) { using var d = Drop(0, 6); c.DrawPath(d, rim); }
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { Lighter(Coral, 0.2f), Darker(Coral, 0.25f) }, null, SKShaderTileMode.Clamp);
            using var d = Drop(0, 0);
            c.DrawPath(d, face);
        }
        Painter.Disc(c, cx, cy, r * 0.5f, Gold, GoldDark);
        using var shine = Painter.Fill(SKColors.White.WithAlpha(200));
        c.DrawCircle(cx - r * 0.15f, cy - r * 0.2f, r * 0.13f, shine);
    });

    private static SKBitmap Hub(int size, SKColor face, EmojiFont emoji, string picture) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using (var shadow = Painter.Fill(PlumShadow)) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5); c.DrawCircle(s, s + 6, s - 8, shadow); }
        // The disc is raised by 4 and the shadow lowered by 6, so the shadow shows mainly below
        // the hub. At size 190 the disc has its centre at (95, 91) and a radius of 87.
        Painter.Disc(c, s, s - 4, s - 8, face, GoldDark);
        using (var ring = Painter.Stroke(SKColors.White.WithAlpha(200), 6)) c.DrawCircle(s, s - 8, s * 0.62f, ring);
        emoji.Draw(c, picture, new SKRect(s * 0.5f, s * 0.45f, s * 1.5f, s * 1.45f));
    });

    /// <summary>A glowing slot of <paramref name="degrees"/>, its point at the bottom (the wheel's middle), opening upwards to the ring's edge.</summary>
    private static SKBitmap SlotGlow(float degrees)
    {
        float half = degrees / 2 * MathF.PI / 180;
        // The width is the chord of the slot at the ring's edge plus 12 px on each side for the
        // glowing outline: 45 degrees gives 303 + 24 = 327, and the height is 412. The chord is
        // the widest part only up to 180 degrees.
        int w = (int)(2 * RingRadius * MathF.Sin(half)) + 24, h = (int)RingRadius + 16;
        return Painter.Draw(w, h, c =>
        {
            // The wedge's point is 8 px above the bottom edge. To turn with the wheel, the sprite
            // must rotate about this point and not about its own middle.
            float cx = w / 2f, cy = h - 8;
            var bounds = new SKRect(cx - RingRadius + 6, cy - RingRadius + 6, cx + RingRadius - 6, cy + RingRadius - 6);
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            wedge.ArcTo(bounds, -90 - degrees / 2, degrees, false);
            wedge.Close();
            using (var p = new SKPaint { IsAntialias = true })
            {
                p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), RingRadius,
                    new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(110), SKColor.Parse("#FFF4B8").WithAlpha(190) }, new[] { 0.15f, 0.6f, 1f }, SKShaderTileMode.Clamp);
                c.DrawPath(wedge, p);
            }
            using var edge = Painter.Stroke(SKColor.Parse("#FFE45C"), 9);
            // The solid blur style keeps the line itself opaque and adds the soft glow around it.
            edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 4);
            c.DrawPath(wedge, edge);
        });
    }

    private static SKBitmap Lamp(int size, bool lit) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        if (!lit)
        {
            using var socket = Painter.Fill(Plum.WithAlpha(120));
            c.DrawCircle(s, s, s - 3, socket);
            using var rim = Painter.Stroke(SKColors.White.WithAlpha(120), 3);
            c.DrawCircle(s, s, s - 4, rim);
            // Leaves only the drawing callback; the unlit lamp's bitmap is still returned by
            // Painter.Draw.
            return;
        }
        using var glow = new SKPaint { IsAntialias = true };
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(s, s), s,
            new[] { SKColors.White, SKColor.Parse("#FFE27A"), Gold }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(s, s, s - 3, glow);
        using var edge = Painter.Stroke(GoldDark, 3);
        c.DrawCircle(s, s, s - 4, edge);
    });

    /// <summary>The purchase slot: a diamond on a golden burst, the way to the paid wheel.</summary>
    private static SKBitmap PurchasePicture(EmojiFont emoji, int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        // Twelve rays, 30 degrees apart and 12 wide, leave gaps of 18. They reach the picture's
        // edge, well beyond the diamond drawn over their middle, so their ends stay visible round
        // it.
        using (var rays = Painter.Fill(SKColors.White.WithAlpha(150)))
            for (int k = 0; k < 12; k++)
            {
                using var ray = new SKPath();
                ray.MoveTo(s, s);
                ray.LineTo(Polar(s, s, s, k * 30 - 6));
                ray.LineTo(Polar(s, s, s, k * 30 + 6));
                ray.Close();
                c.DrawPath(ray, rays);
            }
        emoji.Draw(c, "💎", new SKRect(s * 0.35f, s * 0.35f, s * 1.65f, s * 1.65f));
    });

    /// <summary>The upgrade slot: the "UP!" sign on a green glow with a gold sparkle.</summary>
    private static SKBitmap UpgradePicture(EmojiFont emoji, int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(s, s), s,
                new[] { SKColors.White.WithAlpha(200), Green.WithAlpha(120), Green.WithAlpha(0) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(s, s, s, glow);
        }
        emoji.Draw(c, "🆙", new SKRect(s * 0.38f, s * 0.38f, s * 1.62f, s * 1.62f));
        // At size 170 the sparkle is centred at (131.75, 38.25), over the upper right corner of
        // the sign's square, which ends at 137.7; it therefore has to be drawn after the sign.
        using var star = Painter.StarPath(s * 1.55f, s * 0.45f, s * 0.2f, s * 0.08f, 4);
        using var gold = Painter.Fill(Gold);
        c.DrawPath(star, gold);
    });

    /// <summary>Bursts of coloured sparks for the paid wheel's arrival.</summary>
    private static SKBitmap Fireworks(int size) => Painter.Draw(size, size, c =>
    {
        (float X, float Y, float R, SKColor Colour)[] bursts =
        {
            (0.22f, 0.24f, 0.17f, Coral), (0.78f, 0.2f, 0.15f, Gold), (0.5f, 0.12f, 0.11f, SkyTop),
            (0.14f, 0.62f, 0.12f, Green), (0.86f, 0.6f, 0.14f, SKColor.Parse("#C9B6FF")),
        };
        // Positions and radii are fractions of the picture's size. Keep x and y, plus or minus the
        // radius, within 0 to 1, or sparks are cut off; 0.86 + 0.14 already reaches the right
        // edge.
        foreach (var (x, y, r, colour) in bursts)
        {
            float cx = x * size, cy = y * size, rr = r * size;
            for (int k = 0; k < 14; k++)
            {
                float a = k * 360f / 14;
                // Sparks start at 30 % of the radius, which leaves the middle of a burst empty.
                // The coral one at size 760 has a radius of 129.2, so its lines run from 38.8 to
                // 129.2.
                var from = Polar(cx, cy, rr * 0.3f, a);
                var to = Polar(cx, cy, rr, a);
                using var line = Painter.Stroke(colour.WithAlpha(220), 6);
                c.DrawLine(from, to, line);
                using var dot = Painter.Fill(SKColors.White);
                c.DrawCircle(to.X, to.Y, 5, dot);
            }
        }
    });
}
