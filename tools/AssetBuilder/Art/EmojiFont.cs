using SkiaSharp;

namespace Pondrel.AssetBuilder;

/// <summary>
/// Draws pictures from the colour emoji font. Its glyphs are bitmaps made for 109 px, so they are drawn at
/// that size and scaled into the box asked for.
/// </summary>
public sealed class EmojiFont : IDisposable
{
    private const float NativeSize = 109;
    private readonly SKTypeface _typeface;
    private readonly SKFont _font;

    public EmojiFont(string path)
    {
        if (!File.Exists(path)) throw new BuildException($"emoji font '{path}' is missing.");
        _typeface = SKTypeface.FromFile(path) ?? throw new BuildException($"'{path}' is not a font SkiaSharp can read.");
        _font = new SKFont(_typeface, NativeSize);
    }

    /// <summary>Whether the font has a glyph for every code point of <paramref name="emoji"/>.</summary>
    public bool Covers(string emoji) => _font.ContainsGlyphs(emoji);

    /// <summary>Draws <paramref name="emoji"/> centred in <paramref name="box"/>, as large as fits.</summary>
    public void Draw(SKCanvas canvas, string emoji, SKRect box)
    {
        if (!Covers(emoji)) throw new BuildException($"the emoji font has no picture for '{emoji}' ({string.Join(" ", emoji.EnumerateRunes().Select(r => $"U+{r.Value:X}"))}).");
        var glyphs = new ushort[_font.CountGlyphs(emoji)];
        _font.GetGlyphs(emoji, glyphs);
        _font.MeasureText(glyphs, out var bounds);
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new BuildException($"the emoji '{emoji}' draws nothing.");
        float scale = Math.Min(box.Width / bounds.Width, box.Height / bounds.Height);
        canvas.Save();
        canvas.Translate(box.MidX, box.MidY);
        canvas.Scale(scale);
        canvas.Translate(-bounds.MidX, -bounds.MidY);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawText(emoji, 0, 0, _font, paint);
        canvas.Restore();
    }

    public SKBitmap Render(string emoji, int size, float fill = 1f)
    {
        var bmp = Painter.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        float inset = size * (1 - fill) / 2;
        Draw(c, emoji, new SKRect(inset, inset, size - inset, size - inset));
        return bmp;
    }

    public void Dispose() { _font.Dispose(); _typeface.Dispose(); }
}
