using System.Buffers.Binary;

namespace Pondrel.Engine;

/// <summary>
/// A font's vertical metrics in font units, from its 'head' and 'hhea' tables: what a rasterizer sizing glyphs "by
/// pixel height" (ascender to descender) scales by, and the em that the font's designer drew to.
/// </summary>
public readonly record struct FontMetrics(int UnitsPerEm, int Ascender, int Descender)
{
    /// <summary>Ascender to descender, the span sized to the requested pixel height.</summary>
    public int Span => Ascender - Descender;

    /// <summary>
    /// The pixel height to rasterize this face at, by pixel height, so that its em is the em of <paramref name="first"/>
    /// rasterized at <paramref name="baseSize"/>: fallback glyphs then match the first face's size.
    /// </summary>
    public int PixelSizeMatching(FontMetrics first, int baseSize) =>
        Math.Max(1, (int)MathF.Round(baseSize * (float)first.UnitsPerEm / first.Span * Span / UnitsPerEm));

    /// <summary>Pixels that move this face's glyphs, rasterized at <paramref name="pixelSize"/>, onto the first face's baseline.</summary>
    public int BaselineShift(FontMetrics first, int baseSize, int pixelSize) =>
        (int)MathF.Round(baseSize * (float)first.Ascender / first.Span - pixelSize * (float)Ascender / Span);

    /// <summary>The metrics of a font file; null when its tables are missing or cannot be read.</summary>
    public static FontMetrics? Read(ReadOnlySpan<byte> font)
    {
        try
        {
            int head = -1, hhea = -1;
            int numTables = U16(font, 4);
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                var tag = System.Text.Encoding.ASCII.GetString(font.Slice(rec, 4));
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font.Slice(rec + 8, 4));
                if (tag == "head") head = off;
                else if (tag == "hhea") hhea = off;
            }
            if (head < 0 || hhea < 0) return null;
            var m = new FontMetrics(U16(font, head + 18), (short)U16(font, hhea + 4), (short)U16(font, hhea + 6));
            return m.UnitsPerEm > 0 && m.Span > 0 ? m : null;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException) { return null; }
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
}
