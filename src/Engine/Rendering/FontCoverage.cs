/*
 * Turns a font's character map into a sorted list of inclusive code point ranges and answers
 * lookups against it. Read is the way in: it creates the instance, has Parse pick one Unicode
 * subtable and feed its code points to Mark, which merges neighbours into ranges, then sorts them.
 * Contains searches the finished list, which nothing changes after Read returns.
 */
using System.Buffers.Binary;

namespace Pondrel.Engine;

/// <summary>
/// Which code points a TrueType/OpenType font maps to a glyph, read from its 'cmap' table
/// (formats 4 and 12), so text can fall back to a second font glyph by glyph.
/// </summary>
public sealed class FontCoverage
{
    private readonly List<(int Start, int End)> _ranges = new();

    private FontCoverage() { }

    public bool Contains(int codepoint)
    {
        // Binary search; it relies on the sort at the end of Read.
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (s, e) = _ranges[mid];
            if (codepoint < s) hi = mid - 1;
            else if (codepoint > e) lo = mid + 1;
            else return true;
        }
        return false;
    }

    /// <summary>The coverage of a font file; empty (with a warning) when the file cannot be read.</summary>
    public static FontCoverage Read(ReadOnlySpan<byte> font)
    {
        var cov = new FontCoverage();
        try { cov.Parse(font); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            Log.Warn($"Font coverage: unreadable font table ({e.Message}).");
            // Slices past the end of the data throw, which serves as the bounds check for Parse.
            // Ranges gathered before the throw are dropped, so a damaged font covers nothing
            // rather than a part.
            cov._ranges.Clear();
        }
        cov._ranges.Sort();
        return cov;
    }

    private void Parse(ReadOnlySpan<byte> f)
    {
        int numTables = U16(f, 4);
        int cmap = -1, loca = -1, glyf = -1, head = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(f.Slice(rec, 4));
            int off = (int)U32(f, rec + 8);
            switch (tag) { case "cmap": cmap = off; break; case "loca": loca = off; break; case "glyf": glyf = off; break; case "head": head = off; break; }
        }
        if (cmap < 0) return;
        // Some fonts map code points to empty glyphs; with outlines at hand those do not count.
        bool longLoca = head >= 0 && U16(f, head + 50) == 1;
        bool HasOutline(ReadOnlySpan<byte> f, int cp, int glyph)
        {
            // Glyph 0 is the font's missing-glyph entry, so a code point mapped to it is not
            // covered.
            if (glyph == 0) return false;
            if (loca < 0 || glyf < 0) return true;
            // Equal neighbouring offsets mean an empty glyph. The short table stores offsets
            // halved: 50 stands for byte 100. Whitespace still counts, being rightly empty.
            long a = longLoca ? U32(f, loca + glyph * 4) : U16(f, loca + glyph * 2) * 2L;
            long b = longLoca ? U32(f, loca + glyph * 4 + 4) : U16(f, loca + glyph * 2 + 2) * 2L;
            return b > a || (cp < 0x10000 && char.IsWhiteSpace((char)cp));
        }
        int n = U16(f, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int off = cmap + (int)U32(f, rec + 4);
            int format = U16(f, off);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 wins over format 4, which stops at 0xFFFF; within a format the first
            // subtable found is kept.
            if (format == 12 && bestFormat != 12) { best = off; bestFormat = 12; }
            else if (format == 4 && bestFormat == 0) { best = off; bestFormat = 4; }
        }
        if (best < 0) return;
        int runStart = -1, last = -2;
        void Mark(int cp, bool has)
        {
            // Codes 65, 66, 67 present and 68 absent yield the one range (65, 67), added when 68
            // arrives.
            if (has && runStart >= 0 && cp == last + 1) { last = cp; return; }
            if (runStart >= 0) { _ranges.Add((runStart, last)); runStart = -1; }
            if (has) { runStart = cp; last = cp; }
        }
        if (bestFormat == 12)
        {
            long groups = U32(f, best + 12);
            for (long g = 0; g < groups; g++)
            {
                int p = best + 16 + (int)g * 12;
                int s = (int)U32(f, p), e = (int)U32(f, p + 4), g0 = (int)U32(f, p + 8);
                for (int c = s; c <= e; c++) Mark(c, HasOutline(f, c, g0 + (c - s)));
            }
        }
        else
        {
            int segX2 = U16(f, best + 6);
            // segX2 is twice the segment count, so the byte length of each array; the extra 2
            // skips a padding word. With segX2 = 8, starts lies 10 bytes after ends.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
                int delta = (short)U16(f, deltas + s * 2), rangeOffset = U16(f, offsets + s * 2);
                if (start == 0xFFFF) continue;
                for (int c = start; c <= end; c++)
                {
                    int glyph;
                    // The mask wraps modulo 65536: code 65 with delta -29 gives glyph 36.
                    if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // rangeOffset counts bytes from its own entry in the offsets array, hence
                        // the entry's position in the sum.
                        int raw = U16(f, offsets + s * 2 + rangeOffset + (c - start) * 2);
                        glyph = raw == 0 ? 0 : (raw + delta) & 0xFFFF;
                    }
                    Mark(c, HasOutline(f, c, glyph));
                }
            }
        }
        // Closes the run still open after the last code point, which would otherwise be lost.
        Mark(int.MaxValue, false);
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
