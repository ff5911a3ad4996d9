/*
 * Produces the main page's sprites as a lazy sequence: stretchable backgrounds, emoji icons on or
 * off badges, and the mascot in two sizes. Each picture is drawn when the enumeration reaches it,
 * so the EmojiFont must still be open then. An emoji the font lacks throws a BuildException at
 * that point, after the earlier sprites have already been handed out. The private methods draw the
 * shapes, and All gives them their names.
 */
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The atlas "MainPage": the bottom bar and its tab icons, badges, the star progress, the home tab's buttons
/// and mascot, and the curtain.
/// </summary>
public static class MainPageSprites
{
    // Deep enough that the white tab labels read clearly on it.
    public static readonly SKColor BarTop = SKColor.Parse("#4C8CDB");
    public static readonly SKColor BarBottom = SKColor.Parse("#2F5DB3");

    /// <summary>The five tab icons, in tab order.</summary>
    public static readonly (string Name, string Emoji)[] TabIcons =
    {
        ("main_icon_shop", "🛒"), ("main_icon_events", "🎉"), ("main_icon_home", "🏠"),
        ("main_icon_mission", "🏆"), ("main_icon_theme", "🖼"),
    };

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        yield return SpritePicture.NinePatch("main_bar", Bar(), 40);
        yield return SpritePicture.NinePatch("main_select", Painter.Gradient(96, 96, SKColor.Parse("#FFD86B"), Orange, 30), 34);
        yield return SpritePicture.NinePatch("main_pill", Pill(Coral), 26);
        yield return SpritePicture.NinePatch("main_prog_bg", Pill(Plum.WithAlpha(170)), 14);
        yield return SpritePicture.NinePatch("main_prog_fill", Pill(Gold), 14);
        yield return SpritePicture.Centred("main_tip_dot", Painter.Badge(64, Coral));
        // A fill of 0.92 leaves an inset of 150 * 0.08 / 2 = 6 px, so each icon is fitted into a
        // 138 px box.
        foreach (var (name, pic) in TabIcons) yield return SpritePicture.Centred(name, emoji.Render(pic, 150, 0.92f));
        yield return SpritePicture.Centred("home_set", Painter.Badge(120, SKColor.Parse("#9B6FE0"), emoji, "⚙"));
        yield return SpritePicture.Centred("home_support", Painter.Badge(120, SKColor.Parse("#4A90D9"), emoji, "💬"));
        yield return SpritePicture.Centred("home_cloud", Painter.Badge(120, SKColor.Parse("#3FB39A"), emoji, "☁"));
        yield return SpritePicture.Centred("home_plus", Painter.Badge(56, Green, emoji, "➕"));
        yield return SpritePicture.Centred("home_arrow", Painter.Badge(72, Cream, emoji, "🔼"));
        yield return SpritePicture.Centred("home_mascot", Mascot(emoji));
        yield return SpritePicture.Centred("home_flower", emoji.Render("🌸", 96));
        yield return SpritePicture.Centred("home_butterfly", emoji.Render("🦋", 96));
        yield return SpritePicture.Centred("home_sparkle", emoji.Render("✨", 96));
        // The entrance sprites are passed on within this sequence, so a caller that enumerates All
        // already has them and need not ask HomeEntranceSprites as well.
        foreach (var picture in HomeEntranceSprites.All(emoji)) yield return picture;
        yield return SpritePicture.Centred("change_cover", Painter.Gradient(64, 256, SkyTop, SkyBottom));
        // The mascot is drawn anew at 300 px instead of shrinking the 420 px bitmap, so changes to
        // Mascot show in both sprites.
        yield return SpritePicture.Centred("change_logo", Mascot(emoji, 300));
        yield return SpritePicture.Centred("events_empty", emoji.Render("🎈", 220));
        yield return SpritePicture.Centred("mission_empty", emoji.Render("⭐", 220));
    }

    private static SKBitmap Bar() => Painter.Draw(128, 128, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128), new[] { BarTop, BarBottom }, null, SKShaderTileMode.Clamp);
        // The rectangle runs 32 px past the bitmap, which cuts off most of the lower rounding, so
        // only the top corners look round. The gradient ends at 128, not 160, so BarBottom is
        // reached at the visible edge.
        c.DrawRoundRect(new SKRect(0, 0, 128, 160), 44, 44, p);
        using var rim = Painter.Fill(SKColors.White.WithAlpha(90));
        c.DrawRoundRect(new SKRect(10, 4, 118, 10), 3, 3, rim);
    });

    private static SKBitmap Pill(SKColor face) => Painter.Draw(64, 56, c =>
    {
        using var p = Painter.Fill(face);
        // The radius is half the height, which makes both ends full half circles with just 8 px of
        // straight edge between them. The face keeps its own alpha, so the progress background
        // stays see-through.
        c.DrawRoundRect(new SKRect(0, 0, 64, 56), 28, 28, p);
        using var shine = Painter.Fill(SKColors.White.WithAlpha(60));
        c.DrawRoundRect(new SKRect(8, 5, 56, 20), 8, 8, shine);
    });

    /// <summary>The frog on its lily pad.</summary>
    private static SKBitmap Mascot(EmojiFont emoji, int size = 420) => Painter.Draw(size, size, c =>
    {
        // Coordinates are on a 420-unit grid; at size 300 s is about 0.714, and the shapes shrink
        // with it.
        float s = size / 420f;
        using var shade = Painter.Fill(SKColor.Parse("#2E8C6E").WithAlpha(200));
        c.DrawOval(new SKRect(30 * s, 290 * s, 390 * s, 400 * s), shade);
        using var pad = Painter.Fill(SKColor.Parse("#6FCF8E"));
        c.DrawOval(new SKRect(30 * s, 275 * s, 390 * s, 385 * s), pad);
        using var notch = Painter.Fill(SKColor.Parse("#4FB873"));
        using var path = new SKPath();
        path.MoveTo(210 * s, 330 * s); path.LineTo(320 * s, 290 * s); path.LineTo(345 * s, 310 * s); path.Close();
        c.DrawPath(path, notch);
        // The frog is drawn last so that it sits in front of the pad. Its box ends at 330, the
        // pad's middle height, and overlaps the pad's upper half by 55 units; Draw keeps the
        // emoji's proportions and centres it there.
        emoji.Draw(c, "🐸", new SKRect(85 * s, 40 * s, 335 * s, 330 * s));
    });
}
