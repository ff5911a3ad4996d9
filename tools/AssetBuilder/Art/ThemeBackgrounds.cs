using SkiaSharp;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The built-in themes, three to a group (the table "ThemeConfig" names the groups). Theme t becomes
/// "background/b&lt;t&gt;.ab" with the sprite "b&lt;t&gt;" (the full design frame), and its preview "i&lt;t&gt;" goes into
/// the atlas "themeIcon1" (themes below 16) or "themeIcon2" of "background/themeicon.ab".
/// To add a theme: add a line with its colours and the emoji scattered over it, and its row to the table.
/// </summary>
public static class ThemeBackgrounds
{
    public static readonly (int Id, SKColor Top, SKColor Bottom, SKColor Hills, string Decor)[] All =
    {
        // Classic.
        (1, SKColor.Parse("#7EC8F2"), SKColor.Parse("#4A90D9"), SKColor.Parse("#6FCF8E"), "☁"),
        (2, SKColor.Parse("#FFB36B"), SKColor.Parse("#E2668A"), SKColor.Parse("#9B6FE0"), "🌙"),
        (3, SKColor.Parse("#A8EBD0"), SKColor.Parse("#3FB39A"), SKColor.Parse("#2E8C6E"), "🌿"),
        // Flowers; 4, 7, 11 and 14 are won on the season's mission track.
        (4, SKColor.Parse("#BDEBFF"), SKColor.Parse("#72C2EE"), SKColor.Parse("#8BD26A"), "🌼"),
        (5, SKColor.Parse("#FFE3EC"), SKColor.Parse("#FF9EB5"), SKColor.Parse("#6CC07A"), "🌷"),
        (6, SKColor.Parse("#FFF4B8"), SKColor.Parse("#FFC94D"), SKColor.Parse("#7DBE4E"), "🌻"),
        // Autumn.
        (7, SKColor.Parse("#FFDDA8"), SKColor.Parse("#F39A5A"), SKColor.Parse("#C8693A"), "🍁"),
        (8, SKColor.Parse("#EFDDC8"), SKColor.Parse("#B9835A"), SKColor.Parse("#6E8F3E"), "🍄"),
        (9, SKColor.Parse("#FFE6B3"), SKColor.Parse("#D9823B"), SKColor.Parse("#8F5A2E"), "🍂"),
        // Ocean.
        (10, SKColor.Parse("#DFF7FF"), SKColor.Parse("#7FD3E8"), SKColor.Parse("#F2D7A0"), "🐚"),
        (11, SKColor.Parse("#86E3EA"), SKColor.Parse("#2A7FB8"), SKColor.Parse("#1D5E8C"), "🐠"),
        (12, SKColor.Parse("#A9D8FF"), SKColor.Parse("#2F6FB8"), SKColor.Parse("#1F4E8C"), "🐳"),
        // Sweets.
        (13, SKColor.Parse("#FFF0F5"), SKColor.Parse("#FFB3CF"), SKColor.Parse("#C98BE8"), "🧁"),
        (14, SKColor.Parse("#FFD6EE"), SKColor.Parse("#C49EFF"), SKColor.Parse("#FF8FC7"), "🍭"),
        (15, SKColor.Parse("#E8FFF4"), SKColor.Parse("#9EE6C8"), SKColor.Parse("#FF9FBF"), "🍬"),
        // Winter.
        (16, SKColor.Parse("#EAF6FF"), SKColor.Parse("#A8CFF0"), SKColor.Parse("#FFFFFF"), "❄"),
        (17, SKColor.Parse("#D6E8FF"), SKColor.Parse("#7B9CD9"), SKColor.Parse("#F2F7FF"), "⛄"),
        (18, SKColor.Parse("#2B3A6B"), SKColor.Parse("#5C6FB0"), SKColor.Parse("#EEF4FF"), "🐧"),
    };

    /// <summary>The previews are drawn at the size the theme list and the reward pop-ups show them.</summary>
    public const int PreviewWidth = 216, PreviewHeight = 384;
    /// <summary>Built-in themes from this id on have their previews in the second sheet.</summary>
    public const int SecondSheetFrom = 16;

    public const int Width = 1080, Height = 1920;

    public static SKBitmap Render(EmojiFont emoji, SKColor top, SKColor bottom, SKColor hills, string decor, int w = Width, int h = Height) =>
        Painter.Draw(w, h, c =>
        {
            using (var sky = new SKPaint { IsAntialias = true })
            {
                sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
                c.DrawRect(0, 0, w, h, sky);
            }
            float s = w / (float)Width;
            using (var glow = Painter.Fill(SKColors.White.WithAlpha(40)))
                for (int i = 0; i < 6; i++) c.DrawCircle((140 + i * 173) * s, (220 + (i % 3) * 150) * s, (70 + (i % 2) * 40) * s, glow);
            for (int i = 0; i < 5; i++)
            {
                float x = (120 + i * 210) * s, y = (300 + (i % 2) * 260 + i * 40) * s, size = (90 + (i % 3) * 30) * s;
                using var layer = new SKPaint { Color = SKColors.White.WithAlpha(150) };
                c.SaveLayer(layer);
                emoji.Draw(c, decor, new SKRect(x - size / 2, y - size / 2, x + size / 2, y + size / 2));
                c.Restore();
            }
            using var hill = Painter.Fill(hills.WithAlpha(200));
            using var path = new SKPath();
            path.MoveTo(0, h * 0.86f);
            path.CubicTo(w * 0.3f, h * 0.80f, w * 0.55f, h * 0.92f, w, h * 0.84f);
            path.LineTo(w, h); path.LineTo(0, h); path.Close();
            c.DrawPath(path, hill);
        });

    /// <summary>The preview: the background small, with the rounded corners of a card.</summary>
    public static SKBitmap Preview(EmojiFont emoji, SKColor top, SKColor bottom, SKColor hills, string decor)
    {
        using var full = Render(emoji, top, bottom, hills, decor, PreviewWidth, PreviewHeight);
        return Painter.Draw(PreviewWidth, PreviewHeight, c =>
        {
            using var corners = new SKRoundRect(new SKRect(0, 0, PreviewWidth, PreviewHeight), 18);
            c.ClipRoundRect(corners, antialias: true);
            c.DrawBitmap(full, 0, 0);
        });
    }
}
