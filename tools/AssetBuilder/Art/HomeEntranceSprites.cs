using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The home tab's entrance columns (in the atlas "MainPage"): the tray behind a column of more than three
/// entrances, the lucky wheel, the subscription crown and the free gift of the entrances.
/// </summary>
public static class HomeEntranceSprites
{
    /// <summary>The wheel's segments, clockwise from the top.</summary>
    private static readonly SKColor[] WheelColours =
    {
        Coral, Gold, SKColor.Parse("#46C26B"), SKColor.Parse("#4A90D9"), SKColor.Parse("#9B6FE0"), Orange, SKColor.Parse("#3FB39A"), SKColor.Parse("#FF8FB1"),
    };

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        yield return SpritePicture.NinePatch("home_column_bg", Tray(128), 48);
        yield return SpritePicture.Centred("home_wheel", Wheel(160));
        yield return SpritePicture.Centred("home_vip", emoji.Render("👑", 140));
        yield return SpritePicture.Centred("home_gift", emoji.Render("🎁", 140));
    }

    /// <summary>A frosted tray: white at low alpha with a brighter rim, so the sky shows through.</summary>
    private static SKBitmap Tray(int size) => Painter.Draw(size, size, c =>
    {
        var r = new SKRect(3, 3, size - 3, size - 3);
        using var face = Painter.Fill(SKColors.White.WithAlpha(105));
        c.DrawRoundRect(r, PanelRadius, PanelRadius, face);
        using var rim = Painter.Stroke(SKColors.White.WithAlpha(200), 4);
        c.DrawRoundRect(r, PanelRadius, PanelRadius, rim);
    });

    /// <summary>A small prize wheel: eight coloured segments in a gold rim with studs, a hub and the pointer on top.</summary>
    private static SKBitmap Wheel(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f, cy = s + size * 0.04f, r = s * 0.86f;
        using (var shadow = Painter.Fill(PlumShadow)) { shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); c.DrawCircle(s, cy + 6, r, shadow); }
        Painter.Disc(c, s, cy, r, Gold, GoldDark);
        float inner = r * 0.84f;
        var box = new SKRect(s - inner, cy - inner, s + inner, cy + inner);
        for (int k = 0; k < WheelColours.Length; k++)
        {
            using var seg = Painter.Fill(WheelColours[k]);
            c.DrawArc(box, -90 - 22.5f + k * 45, 45, true, seg);
        }
        using (var line = Painter.Stroke(SKColors.White.WithAlpha(210), 3))
            for (int k = 0; k < WheelColours.Length; k++)
            {
                double a = (k * 45 - 22.5) * Math.PI / 180;
                c.DrawLine(s, cy, s + inner * (float)Math.Sin(a), cy - inner * (float)Math.Cos(a), line);
            }
        using (var stud = Painter.Fill(SKColors.White))
            for (int k = 0; k < 16; k++)
            {
                double a = k * Math.PI / 8;
                c.DrawCircle(s + r * 0.92f * (float)Math.Sin(a), cy - r * 0.92f * (float)Math.Cos(a), size * 0.018f, stud);
            }
        using (var gloss = Painter.Fill(SKColors.White.WithAlpha(70))) c.DrawOval(new SKRect(s - inner * 0.7f, cy - inner * 0.9f, s + inner * 0.7f, cy - inner * 0.2f), gloss);
        Painter.Disc(c, s, cy, size * 0.1f, Cream, GoldDark);
        using var pointer = new SKPath();
        pointer.MoveTo(s - size * 0.08f, size * 0.02f);
        pointer.LineTo(s + size * 0.08f, size * 0.02f);
        pointer.LineTo(s, size * 0.19f);
        pointer.Close();
        using (var p = Painter.Fill(Coral)) c.DrawPath(pointer, p);
        using (var rim = Painter.Stroke(Darker(Coral, 0.3f), 3)) c.DrawPath(pointer, rim);
    });
}
