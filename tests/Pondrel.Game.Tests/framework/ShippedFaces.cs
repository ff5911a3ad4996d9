using Pondrel.Engine;
using SkiaSharp;

namespace Pondrel.Game.Tests.Framework;

/// <summary>
/// Text widths as the window lays them out with the game's own faces (the Latin face first, then the CJK and Hangul
/// ones glyph by glyph): a size is the line height of the face, ascent to descent, and each advance is taken whole
/// pixels at the rasterized size of 64, as the window's font atlas holds it.
/// </summary>
internal static class ShippedFaces
{
    private const int AtlasSize = 64;
    private static readonly string[] Files = { "Comfortaa-Bold.ttf", "DroidSansFallbackFull.ttf", "NanumGothicBold.ttf" };

    private sealed record Face(FontCoverage Coverage, SKFont Font, float Scale);

    private static readonly Lazy<Face[]> Faces = new(Load);
    private static readonly Dictionary<(int Face, int Codepoint), int> Advances = new();
    private static readonly object Gate = new();

    private static Face[] Load()
    {
        var data = Files.Select(name => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", name))).ToArray();
        var first = FontMetrics.Read(data[0])!.Value;
        return data.Select((bytes, i) =>
        {
            var typeface = SKTypeface.FromData(SKData.CreateCopy(bytes));
            var font = new SKFont(typeface, typeface.UnitsPerEm) { Hinting = SKFontHinting.None, Subpixel = true, LinearMetrics = true };
            var m = FontMetrics.Read(bytes)!.Value;
            // In font units (the font's size is its em): the window rasterizes each face by pixel height, the
            // fallback faces at the height that gives them the first face's em.
            int pixels = i == 0 ? AtlasSize : m.PixelSizeMatching(first, AtlasSize);
            return new Face(FontCoverage.Read(bytes), font, (float)pixels / m.Span);
        }).ToArray();
    }

    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/>, without character spacing.</summary>
    public static float Measure(string text, float size)
    {
        var faces = Faces.Value;
        int pixels = 0;
        Span<ushort> glyph = stackalloc ushort[1];
        Span<float> width = stackalloc float[1];
        lock (Gate)
            foreach (var rune in text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp is '\n' or '\r') continue;
                int f = Array.FindIndex(faces, x => x.Coverage.Contains(cp));
                if (f < 0) f = faces.Length - 1;
                if (!Advances.TryGetValue((f, cp), out int advance))
                {
                    var face = faces[f];
                    glyph[0] = face.Font.GetGlyph(cp);
                    face.Font.GetGlyphWidths(glyph, width, Span<SKRect>.Empty, null);
                    advance = (int)(width[0] * face.Scale);
                    Advances[(f, cp)] = advance;
                }
                pixels += advance;
            }
        return pixels * size / AtlasSize;
    }

    /// <summary>Makes the rig's renderer measure with the shipped faces.</summary>
    public static void MeasureWith(HeadlessBackend backend) => ((HeadlessRenderer)backend.Renderer).Measure = Measure;
}
