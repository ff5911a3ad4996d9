/*
 * Draws the sprites of the shop tab and the subscription offer and hands them out through All,
 * which SpriteAtlases splices into "MainTex_2". All is an iterator, so a picture is drawn when the
 * caller asks for the next one, and a second walk draws again. Plain panels, buttons and badges
 * come straight from Painter, the rest from private helpers that take sizes and colours as
 * arguments and keep no state between calls. PackColours and PrivilegePictures set how many
 * numbered sprites come out, and their order fixes which number each picture gets.
 */
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The shop tab and the subscription offer (in the atlas "MainTex_2"): the awning over the list, the section
/// ribbons, the product cards, the pack cards and their bundle pictures, the discount badges, the booster and
/// privilege icons, the product buttons of the offer and the purchase spinner.
/// </summary>
public static class ShopSprites
{
    /// <summary>The pack cards' colours by pack: beginner, advanced, master.</summary>
    public static readonly SKColor[] PackColours = { SKColor.Parse("#35B8A6"), SKColor.Parse("#7B6CF0"), SKColor.Parse("#FF8A3D") };

    /// <summary>
    /// Runs parallel to PackColours: All reads both with the same index, so a pack colour added
    /// without a picture here ends in an IndexOutOfRangeException.
    /// </summary>
    private static readonly string[] BundlePictures = { "🎁", "💰", "💎" };

    /// <summary>The subscriber's privileges, in the offer's order: no ads, VIP tiles, daily coins, video tiles, sales, free slot.</summary>
    public static readonly string[] PrivilegePictures = { "🚫", "👑", "💰", "🎬", "🔖", "➕" };

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("shop_bg", Painter.Gradient(64, 512, SKColor.Parse("#FFF1DA"), SKColor.Parse("#FFD9B3")));
        yield return SpritePicture.Centred("shop_awning", Awning(1080, 200));
        yield return SpritePicture.Centred("shop_ribbon", Ribbon(660, 124, Coral));
        // A border of 44 on both sides of 128 pixels leaves 40 to stretch; the border has to stay
        // wider than the rounded corner, or the corner stretches too.
        yield return SpritePicture.NinePatch("shop_card", Card(128, 128, Cream, Gold.WithAlpha(150)), 44);
        yield return SpritePicture.NinePatch("shop_card_gold", Card(128, 128, SKColor.Parse("#FFF0C2"), Gold), 44);
        // Names count from 1 and the arrays from 0: PackColours[0] gives "shop_pack_card_1" and
        // "Shop_bundle_icon1".
        for (int i = 0; i < PackColours.Length; i++)
        {
            yield return SpritePicture.NinePatch("shop_pack_card_" + (i + 1), PackCard(160, 160, PackColours[i]), 56);
            yield return SpritePicture.Centred("Shop_bundle_icon" + (i + 1), Bundle(emoji, BundlePictures[i], PackColours[i], 300));
        }
        yield return SpritePicture.Centred("shop_off", Burst(170, Coral));
        yield return SpritePicture.NinePatch("shop_tag", Painter.Button(96, 64, Coral), 28);
        yield return SpritePicture.NinePatch("shop_strip", Painter.Panel(96, 80, Plum.WithAlpha(120)), 36);
        yield return SpritePicture.Centred("shop_noads", NoAds(emoji, 230));
        yield return SpritePicture.Centred("shop_clock", emoji.Render("⏰", 64));
        yield return SpritePicture.Centred("shop_glow", Glow(260, SKColors.White));
        yield return SpritePicture.Centred("shop_spinner", Spinner(120));
        // The faces alternate, orange for icons 1, 3 and 5 and violet for 2, 4 and 6, so a picture
        // inserted in the middle changes the number and the colour of those after it.
        for (int i = 0; i < PrivilegePictures.Length; i++)
            yield return SpritePicture.Centred("sub_icon_" + (i + 1), Painter.Badge(104, i % 2 == 0 ? Orange : SKColor.Parse("#9B6FE0"), emoji, PrivilegePictures[i]));
        yield return SpritePicture.NinePatch("sub_option", Card(128, 128, Cream, Plum.WithAlpha(60)), 44);
        // Same size and border as "sub_option", so either can stand in the other's place without a
        // shift.
        yield return SpritePicture.NinePatch("sub_option_on", Card(128, 128, SKColor.Parse("#FFF0C2"), Gold, rim: 8), 44);
        yield return SpritePicture.NinePatch("sub_header", Painter.Gradient(128, 128, SKColor.Parse("#A98BFF"), SKColor.Parse("#6D4FD8"), 36), 44);
    }

    /// <summary>A shop awning: red and cream stripes with a scalloped hem and a plum shadow under it.</summary>
    private static SKBitmap Awning(int w, int h) => Painter.Draw(w, h, c =>
    {
        // At 1080 by 200 a stripe is 90 wide, the body 124 high and a scallop's radius 45, so the
        // hem ends at 169, inside the canvas. The even count makes the awning start coral and end
        // cream.
        int stripes = 12;
        float sw = w / (float)stripes, body = h * 0.62f, r = sw / 2;
        using var shadow = Painter.Fill(PlumShadow);
        shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        // Drawn before the stripes, which cover it down to 124; it reaches 136 plus the blur and
        // shows only in the notches between the scallops.
        c.DrawRect(0, 8, w, body + 4, shadow);
        for (int i = 0; i < stripes; i++)
        {
            var colour = i % 2 == 0 ? Coral : Cream;
            using var p = Painter.Fill(colour);
            // The extra half pixel runs under the next stripe, so no hairline shows between two
            // antialiased edges.
            c.DrawRect(i * sw, 0, sw + 0.5f, body, p);
            // The upper half of the circle vanishes in its own stripe; the lower half is the
            // scallop.
            c.DrawCircle(i * sw + r, body, r, p);
            using var lip = Painter.Fill(Darker(colour, 0.14f));
            c.DrawRect(i * sw, body - 10, sw + 0.5f, 10, lip);
        }
        using var gloss = Painter.Fill(SKColors.White.WithAlpha(50));
        c.DrawRect(0, 0, w, body * 0.3f, gloss);
        using var rail = Painter.Fill(Darker(Coral, 0.35f));
        c.DrawRoundRect(new SKRect(0, 0, w, 14), 7, 7, rail);
    });

    /// <summary>A banner ribbon with folded tails at both ends.</summary>
    private static SKBitmap Ribbon(int w, int h, SKColor face) => Painter.Draw(w, h, c =>
    {
        float tail = h * 0.55f, top = h * 0.12f, bottom = h * 0.86f;
        using var back = Painter.Fill(Darker(face, 0.3f));
        foreach (float side in new[] { -1f, 1f })
        {
            // Multiplying by side mirrors one outline: at 660 by 124 the tail is 68.2 long, so it
            // spans 0 to 68.2 on the left and 660 to 591.8 on the right.
            float edge = side < 0 ? 0 : w, inner = edge - side * tail;
            using var path = new SKPath();
            path.MoveTo(inner, top + 18);
            path.LineTo(edge, top + 18);
            path.LineTo(edge - side * tail * 0.45f, (top + bottom) / 2 + 9);
            path.LineTo(edge, bottom + 10);
            path.LineTo(inner, bottom + 10);
            path.Close();
            c.DrawPath(path, back);
        }
        // The band starts at 0.7 of the tail, 47.7 here, and so covers the last 20 pixels of each
        // tail; drawn before the tails, it would show their inner edges.
        var band = new SKRect(tail * 0.7f, top, w - tail * 0.7f, bottom);
        Painter.Block(c, band, 22, face, Darker(face, 0.25f), 9);
        using var stitch = Painter.Stroke(SKColors.White.WithAlpha(110), 3);
        stitch.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0);
        // The bottom inset is larger than the top one to keep the stitches on the face and off the
        // lip.
        c.DrawRoundRect(new SKRect(band.Left + 12, band.Top + 9, band.Right - 12, band.Bottom - 20), 14, 14, stitch);
    });

    /// <summary>A product card: a rounded block with a lip and an inner rim.</summary>
    private static SKBitmap Card(int w, int h, SKColor face, SKColor rimColour, float rim = 5) => Painter.Draw(w, h, c =>
    {
        Painter.Block(c, new SKRect(4, 2, w - 4, h - 4), PanelRadius, face, CreamLip, 9);
        using var ring = Painter.Stroke(rimColour, rim);
        // Half the stroke is added to each inset, so the rim's outer edge stays put and a thicker
        // rim grows inwards: at 128 wide it runs from 8 to 120 with a rim of 5 or 8.
        c.DrawRoundRect(new SKRect(4 + rim / 2 + 4, 2 + rim / 2 + 4, w - 8 - rim / 2, h - 17 - rim / 2), PanelRadius - 8, PanelRadius - 8, ring);
    });

    /// <summary>A pack card: a gradient block in the pack's colour with a gold rim.</summary>
    private static SKBitmap PackCard(int w, int h, SKColor colour) => Painter.Draw(w, h, c =>
    {
        var r = new SKRect(4, 2, w - 4, h - 4);
        // Shadow, lip and face are painted from back to front, each ending higher: at 160 high
        // they end at 156, 154 and 144, which leaves 10 pixels of lip in sight.
        using (var sh = Painter.Fill(PlumShadow)) { sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3); c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 3, r.Right - 1, r.Bottom), PanelRadius, PanelRadius, sh); }
        using (var lip = Painter.Fill(Darker(colour, 0.35f))) c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom - 2), PanelRadius, PanelRadius, lip);
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom - 12), new[] { Lighter(colour, 0.25f), colour }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom - 12), PanelRadius, PanelRadius, face);
        using var ring = Painter.Stroke(Gold, 6);
        // Lies 9 pixels inside the face on all four sides (21 is the face's 12 plus 9), and the
        // radius shrinks by the same 9 to keep the corners parallel.
        c.DrawRoundRect(new SKRect(r.Left + 9, r.Top + 9, r.Right - 9, r.Bottom - 21), PanelRadius - 9, PanelRadius - 9, ring);
    });

    /// <summary>A pack's bundle picture on a soft halo of the pack's colour, with a few sparkles.</summary>
    private static SKBitmap Bundle(EmojiFont emoji, string picture, SKColor colour, int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using var halo = new SKPaint { IsAntialias = true };
        halo.Shader = SKShader.CreateRadialGradient(new SKPoint(s, s), s, new[] { SKColors.White.WithAlpha(220), Lighter(colour, 0.5f).WithAlpha(120), colour.WithAlpha(0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(s, s, s, halo);
        emoji.Draw(c, picture, new SKRect(size * 0.18f, size * 0.16f, size * 0.82f, size * 0.8f));
        using var spark = Painter.Fill(SKColors.White);
        foreach (var (x, y, r) in new[] { (0.2f, 0.22f, 16f), (0.82f, 0.3f, 12f), (0.76f, 0.8f, 14f) })
        {
            // Positions scale with the picture but the radii are fixed pixels; an inner radius of
            // 0.35 gives four thin points.
            using var star = Painter.StarPath(size * x, size * y, r, r * 0.35f, 4);
            c.DrawPath(star, spark);
        }
    });

    /// <summary>A discount burst: a many-pointed star in the colour with a white rim.</summary>
    private static SKBitmap Burst(int size, SKColor colour) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        // The darker star is slightly larger and 3 pixels lower, so it peeps out under the face as
        // a lip.
        using var rim = Painter.StarPath(s, s + 3, s * 0.98f, s * 0.8f, 14);
        using (var p = Painter.Fill(Darker(colour, 0.3f))) c.DrawPath(rim, p);
        using var face = Painter.StarPath(s, s, s * 0.96f, s * 0.78f, 14);
        using (var p = Painter.Fill(colour)) c.DrawPath(face, p);
        using var ring = Painter.Stroke(SKColors.White.WithAlpha(200), 4);
        // The radius of 0.62 stays inside the star's inner radius of 0.78, so the ring never
        // crosses a notch.
        c.DrawCircle(s, s, s * 0.62f, ring);
    });

    /// <summary>No ads: a television behind a red prohibition ring.</summary>
    private static SKBitmap NoAds(EmojiFont emoji, int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        Painter.Disc(c, s, s * 0.96f, s * 0.94f, SKColors.White, CreamLip);
        emoji.Draw(c, "📺", new SKRect(size * 0.24f, size * 0.22f, size * 0.76f, size * 0.74f));
        using var ring = Painter.Stroke(Coral, size * 0.085f);
        c.DrawCircle(s, s * 0.96f, s * 0.72f, ring);
        // 0.707 is the cosine of 45 degrees, which puts both ends of the slash on the ring's
        // centre line: 58.5 pixels each way at size 230.
        float d = s * 0.72f * 0.707f;
        c.DrawLine(s - d, s * 0.96f - d, s + d, s * 0.96f + d, ring);
    });

    /// <summary>
    /// Fades to alpha 0 exactly at the circle's radius, so the glow has no visible edge.
    /// </summary>
    private static SKBitmap Glow(int size, SKColor colour) => Painter.Draw(size, size, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            new[] { colour.WithAlpha(200), colour.WithAlpha(60), colour.WithAlpha(0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(size / 2f, size / 2f, size / 2f, p);
    });

    /// <summary>The waiting ring: a white arc that fades towards its tail.</summary>
    private static SKBitmap Spinner(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using var track = Painter.Stroke(SKColors.White.WithAlpha(60), size * 0.12f);
        c.DrawCircle(s, s, s * 0.78f, track);
        using var arc = Painter.Stroke(SKColors.White, size * 0.12f);
        // The sweep runs from clear at 0 degrees to white at 360, but the arc stops at 300, so its
        // head is about five sixths opaque and the last 60 degrees show only the track.
        arc.Shader = SKShader.CreateSweepGradient(new SKPoint(s, s), new[] { SKColors.White.WithAlpha(0), SKColors.White }, null);
        c.DrawArc(new SKRect(s - s * 0.78f, s - s * 0.78f, s + s * 0.78f, s + s * 0.78f), 0, 300, false, arc);
    });
}
