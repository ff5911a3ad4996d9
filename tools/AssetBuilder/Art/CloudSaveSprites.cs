/*
 * Draws the pictures of the cloud save forms, each with the sprite name it is packed under. All is
 * lazy: a bitmap is drawn when the enumeration reaches it, and a second enumeration would draw new
 * ones, so the caller should go through it once and dispose what it gets. Plates that stretch are
 * nine-patches, while marks and icons are centred sprites. The private methods draw shapes in
 * fractions of the size they are given, so they scale as a whole.
 */
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The atlas "CloudSave": the provider buttons and their marks, the pictures of the sign-in, progress, failure,
/// choice, sign-out and reward forms, the figure icons and the copy cards.
/// </summary>
public static class CloudSaveSprites
{
    public static readonly SKColor FacebookBlue = SKColor.Parse("#1877F2");
    public static readonly SKColor AppleBlack = SKColor.Parse("#2B2233");
    private static readonly SKColor Teal = SKColor.Parse("#3FB39A");

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        // A border of 40 on 128 by 104 pixels leaves a middle of 48 by 24 to stretch; the corners
        // keep their shape.
        yield return SpritePicture.NinePatch("cloud_btn_facebook", Painter.Button(128, 104, FacebookBlue), 40);
        yield return SpritePicture.NinePatch("cloud_btn_apple", Painter.Button(128, 104, AppleBlack), 40);
        yield return SpritePicture.NinePatch("cloud_btn_google", Painter.Button(128, 104, SKColors.White), 40);
        yield return SpritePicture.NinePatch("cloud_card", Painter.Panel(96, 96, SKColors.White), 36);
        // Moves the locked grey 55 % of the way to white: 185, 180, 196 becomes 223, 221, 228.
        yield return SpritePicture.NinePatch("cloud_card_dim", Painter.Panel(96, 96, Lighter(LockedGrey, 0.55f)), 36);
        yield return SpritePicture.Centred("cloud_mark_facebook", FacebookMark(96));
        yield return SpritePicture.Centred("cloud_mark_google", GoogleMark(96));
        yield return SpritePicture.Centred("cloud_mark_apple", Painter.Badge(96, SKColors.White, emoji, "🍎"));
        yield return SpritePicture.Centred("cloud_hero", Hero(emoji, 260));
        yield return SpritePicture.Centred("cloud_online", Painter.Badge(150, SkyBottom, emoji, "☁"));
        yield return SpritePicture.Centred("cloud_device", Painter.Badge(150, Teal, emoji, "📱"));
        yield return SpritePicture.Centred("cloud_failed", emoji.Render("⚠", 200));
        yield return SpritePicture.Centred("cloud_wave", emoji.Render("👋", 200));
        yield return SpritePicture.Centred("cloud_level", Painter.Badge(72, Orange, emoji, "🏁"));
        yield return SpritePicture.Centred("cloud_theme", Painter.Badge(72, SKColor.Parse("#9B6FE0"), emoji, "🎨"));
        yield return SpritePicture.Centred("cloud_picture", Painter.Badge(72, Coral, emoji, "🖼"));
        yield return SpritePicture.Centred("cloud_spinner", Spinner(160));
    }

    /// <summary>A round blue mark with a white "f".</summary>
    private static SKBitmap FacebookMark(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        Painter.Disc(c, s, s, s * 0.96f, SKColors.White, SKColors.White);
        // The blue circle is smaller than the disc below it, which leaves a white rim: at size 96
        // the radii are about 40 and 46.
        using (var blue = Painter.Fill(FacebookBlue)) c.DrawCircle(s, s, s * 0.84f, blue);
        using var f = Painter.Stroke(SKColors.White, size * 0.13f);
        f.StrokeCap = SKStrokeCap.Butt;
        using var stem = new SKPath();
        stem.MoveTo(s + size * 0.02f, size * 0.86f);
        stem.LineTo(s + size * 0.02f, size * 0.42f);
        // The arc starts at the left of its box and turns 90 degrees clockwise to the top, forming
        // the hook of the "f". At size 96 the stem ends at y 40.3 and the arc begins at y 38.4 on
        // the same x; with the last argument false, a line joins them instead of a new contour
        // starting.
        stem.ArcTo(new SKRect(s + size * 0.02f, size * 0.24f, s + size * 0.34f, size * 0.56f), 180, 90, false);
        c.DrawPath(stem, f);
        c.DrawLine(s - size * 0.14f, size * 0.5f, s + size * 0.2f, size * 0.5f, f);
    });

    /// <summary>A white disc with a four-colour ring "G".</summary>
    private static SKBitmap GoogleMark(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        Painter.Disc(c, s, s, s * 0.96f, SKColors.White, SKColor.Parse("#E3DCEB"));
        float r = s * 0.52f, w = size * 0.14f;
        var ring = new SKRect(s - r, s - r, s + r, s + r);
        (SKColor colour, float from, float sweep)[] arcs =
        {
            (SKColor.Parse("#EA4335"), 200, 110), (SKColor.Parse("#FBBC05"), 130, 70),
            (SKColor.Parse("#34A853"), 40, 90), (SKColor.Parse("#4285F4"), -20, 60),
        };
        // Angles are degrees clockwise from three o'clock. The arcs meet end to end from -20 to
        // 310, which leaves a 30 degree opening at the upper right. Flat caps keep each colour
        // from running over its neighbour or into the opening.
        foreach (var (colour, from, sweep) in arcs)
        {
            using var p = Painter.Stroke(colour, w);
            p.StrokeCap = SKStrokeCap.Butt;
            c.DrawArc(ring, from, sweep, false, p);
        }
        using var bar = Painter.Fill(SKColor.Parse("#4285F4"));
        // Runs from the centre to the outer edge of the ring and is as thick as the ring, so it
        // joins the blue arc without a step.
        c.DrawRect(new SKRect(s, s - w / 2, s + r + w / 2, s + w / 2), bar);
    });

    /// <summary>A cloud with a phone under it: the save travels between the device and the cloud.</summary>
    private static SKBitmap Hero(EmojiFont emoji, int size) => Painter.Draw(size, size, c =>
    {
        using (var glow = new SKPaint { IsAntialias = true })
        {
            // Fades to alpha 0 exactly at the circle's radius, so the glow has no visible edge.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
                new[] { Gold.WithAlpha(150), Gold.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawCircle(size / 2f, size / 2f, size / 2f, glow);
        }
        emoji.Draw(c, "☁", new SKRect(size * 0.1f, size * 0.06f, size * 0.9f, size * 0.76f));
        // Drawn last, because the phone overlaps the cloud: at size 260 it starts at y 130, while
        // the cloud's box reaches down to about 198.
        emoji.Draw(c, "📱", new SKRect(size * 0.36f, size * 0.5f, size * 0.64f, size * 0.94f));
    });

    /// <summary>Three quarters of a white ring with a gold head: turned by the progress form.</summary>
    private static SKBitmap Spinner(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f, w = size * 0.12f;
        // Inset by a full stroke width, so half a width stays free outside the ring. The larger
        // head needs that room: at size 160 its radius is 14.4 around y 19.2, so it ends 4.8
        // pixels inside the picture.
        var ring = new SKRect(w, w, size - w, size - w);
        using (var track = Painter.Stroke(SKColors.White.WithAlpha(70), w)) c.DrawOval(ring, track);
        using var arc = Painter.Stroke(SKColors.White, w);
        // Starts at twelve o'clock and runs clockwise to nine, so the faint track shows in the
        // last quarter; the gold head covers the starting end.
        c.DrawArc(ring, -90, 270, false, arc);
        using var head = Painter.Fill(Gold);
        c.DrawCircle(s, w, w * 0.75f, head);
    });
}
