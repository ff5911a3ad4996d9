using System.Buffers.Binary;
using System.Numerics;

namespace Pondrel.Engine;

/// <summary>The S3TC block formats pictures are stored in: 4×4 pixels a block.</summary>
public enum S3tcFormat
{
    /// <summary>Opaque colour, 8 bytes a block: an eighth of RGBA's memory.</summary>
    Dxt1,
    /// <summary>Colour as DXT1 beside its own block of alpha, 16 bytes a block: a quarter of RGBA's memory.</summary>
    Dxt5,
}

/// <summary>
/// The S3TC block formats, encoded on the processor. Each block's colours are fitted along their main axis and refined
/// by least squares; a block of nearly one colour takes the pair of end colours whose blend comes closest to it, so
/// the smooth skies of a background keep their gradients instead of falling to the 5- and 6-bit steps of the end
/// colours themselves. DXT5's alpha takes the better of its two modes (eight steps between the block's extremes, or
/// six with 0 and 255 beside them).
/// </summary>
public static class S3tc
{
    public static int BlockBytes(S3tcFormat format) => format == S3tcFormat.Dxt1 ? 8 : 16;

    /// <summary>Bytes of one level of <paramref name="width"/>×<paramref name="height"/> pixels (whole blocks, edges padded).</summary>
    public static int LevelBytes(S3tcFormat format, int width, int height) => (width + 3) / 4 * ((height + 3) / 4) * BlockBytes(format);

    /// <summary>Bytes of a whole mip chain in blocks, as <see cref="MipChain"/> lays out its levels.</summary>
    public static long ChainBytes(S3tcFormat format, int width, int height)
    {
        long total = 0;
        for (int i = MipChain.LevelCount(width, height); i > 0; i--)
        {
            total += LevelBytes(format, width, height);
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return total;
    }

    /// <summary>The format a picture's RGBA rows are stored in: DXT1 when every pixel is opaque, else DXT5.</summary>
    public static S3tcFormat FormatFor(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return S3tcFormat.Dxt5;
        return S3tcFormat.Dxt1;
    }

    /// <summary>Encodes an RGBA mip chain (<see cref="MipChain"/>'s layout) level by level into <paramref name="blocks"/> (<see cref="ChainBytes"/> long).</summary>
    public static void EncodeChain(S3tcFormat format, ReadOnlySpan<byte> chain, int width, int height, Span<byte> blocks)
    {
        int from = 0, to = 0;
        for (int i = MipChain.LevelCount(width, height); i > 0; i--)
        {
            int size = width * height * 4, bytes = LevelBytes(format, width, height);
            Encode(format, chain.Slice(from, size), width, height, blocks.Slice(to, bytes));
            (from, to) = (from + size, to + bytes);
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
    }

    /// <summary>Encodes RGBA rows from the top into blocks, left to right and top to bottom (DXT1 keeps no alpha).</summary>
    public static void Encode(S3tcFormat format, ReadOnlySpan<byte> rgba, int width, int height, Span<byte> blocks)
    {
        Span<Vector3> block = stackalloc Vector3[16];
        Span<byte> alpha = stackalloc byte[16];
        Span<float> weight = stackalloc float[16];
        int at = 0, size = BlockBytes(format);
        for (int by = 0; by < height; by += 4)
            for (int bx = 0; bx < width; bx += 4)
            {
                for (int i = 0; i < 16; i++)
                {
                    // Past the picture's edge the block repeats its last row and column.
                    int x = Math.Min(bx + i % 4, width - 1), y = Math.Min(by + i / 4, height - 1);
                    int p = (y * width + x) * 4;
                    block[i] = new Vector3(rgba[p], rgba[p + 1], rgba[p + 2]);
                    alpha[i] = rgba[p + 3];
                    // A pixel's colour counts as much as it shows: under see-through it does not matter at all.
                    weight[i] = format == S3tcFormat.Dxt1 ? 1 : alpha[i] / 255f;
                }
                var into = blocks.Slice(at, size);
                if (format == S3tcFormat.Dxt5) EncodeAlpha(alpha, into[..8]);
                EncodeBlock(block, weight, into[(size - 8)..]);
                at += size;
            }
    }

    /// <summary>Decodes one level of blocks into RGBA rows from the top, as a GL driver samples them.</summary>
    public static void Decode(S3tcFormat format, ReadOnlySpan<byte> blocks, int width, int height, Span<byte> rgba)
    {
        Span<Vector3> palette = stackalloc Vector3[4];
        Span<byte> alphas = stackalloc byte[8];
        int at = 0, size = BlockBytes(format);
        for (int by = 0; by < height; by += 4)
            for (int bx = 0; bx < width; bx += 4)
            {
                var block = blocks.Slice(at, size);
                at += size;
                ulong alphaBits = 0;
                if (format == S3tcFormat.Dxt5)
                {
                    AlphaPalette(block[0], block[1], alphas);
                    alphaBits = BinaryPrimitives.ReadUInt64LittleEndian(block) >> 16;
                }
                var colour = block[(size - 8)..];
                ushort c0 = BinaryPrimitives.ReadUInt16LittleEndian(colour), c1 = BinaryPrimitives.ReadUInt16LittleEndian(colour[2..]);
                uint bits = BinaryPrimitives.ReadUInt32LittleEndian(colour[4..]);
                Palette(c0, c1, palette);
                // DXT1's three-colour mode: a middle colour, and black for the last index.
                if (format == S3tcFormat.Dxt1 && c0 <= c1) (palette[2], palette[3]) = ((palette[0] + palette[1]) / 2, Vector3.Zero);
                for (int i = 0; i < 16; i++)
                {
                    int x = bx + i % 4, y = by + i / 4;
                    if (x >= width || y >= height) continue;
                    var c = palette[(int)(bits >> (2 * i)) & 3];
                    int p = (y * width + x) * 4;
                    byte a = format == S3tcFormat.Dxt5 ? alphas[(int)(alphaBits >> (3 * i)) & 7] : (byte)255;
                    (rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]) = ((byte)c.X, (byte)c.Y, (byte)c.Z, a);
                }
            }
    }

    // ---------- alpha (DXT5) ----------

    private static void AlphaPalette(byte a0, byte a1, Span<byte> palette)
    {
        palette[0] = a0;
        palette[1] = a1;
        if (a0 > a1)
            for (int k = 1; k <= 6; k++) palette[k + 1] = (byte)(((7 - k) * a0 + k * a1) / 7);
        else
        {
            for (int k = 1; k <= 4; k++) palette[k + 1] = (byte)(((5 - k) * a0 + k * a1) / 5);
            (palette[6], palette[7]) = (0, 255);
        }
    }

    private static void EncodeAlpha(ReadOnlySpan<byte> alpha, Span<byte> into)
    {
        byte lo = 255, hi = 0, innerLo = 255, innerHi = 0;
        foreach (var a in alpha)
        {
            lo = Math.Min(lo, a);
            hi = Math.Max(hi, a);
            if (a is > 0 and < 255) { innerLo = Math.Min(innerLo, a); innerHi = Math.Max(innerHi, a); }
        }
        Span<byte> palette = stackalloc byte[8];
        Span<byte> indices = stackalloc byte[16], trial = stackalloc byte[16];
        // Eight steps from the greatest to the least (equal ends: every pixel the first).
        var (b0, b1) = (hi, lo);
        int best = AlphaFit(alpha, b0, b1, palette, indices);
        // Six steps between the inner extremes, with 0 and 255 beside them.
        if (innerLo <= innerHi && (lo == 0 || hi == 255))
        {
            int error = AlphaFit(alpha, innerLo, innerHi, palette, trial);
            if (error < best) { best = error; (b0, b1) = (innerLo, innerHi); trial.CopyTo(indices); }
        }
        ulong bits = 0;
        for (int i = 0; i < 16; i++) bits |= (ulong)indices[i] << (3 * i);
        into[0] = b0;
        into[1] = b1;
        for (int i = 0; i < 6; i++) into[2 + i] = (byte)(bits >> (8 * i));
    }

    private static int AlphaFit(ReadOnlySpan<byte> alpha, byte a0, byte a1, Span<byte> palette, Span<byte> indices)
    {
        AlphaPalette(a0, a1, palette);
        int total = 0;
        for (int i = 0; i < 16; i++)
        {
            int nearest = int.MaxValue;
            for (int k = 0; k < 8; k++)
            {
                int d = Math.Abs(alpha[i] - palette[k]);
                if (d < nearest) { nearest = d; indices[i] = (byte)k; }
            }
            total += nearest * nearest;
        }
        return total;
    }

    // ---------- colour (DXT1, and DXT5's colour block) ----------

    private static void EncodeBlock(ReadOnlySpan<Vector3> px, ReadOnlySpan<float> weight, Span<byte> into)
    {
        var mean = Vector3.Zero;
        float total = 0;
        for (int i = 0; i < 16; i++) { mean += px[i] * weight[i]; total += weight[i]; }
        Span<byte> indices = stackalloc byte[16], trial = stackalloc byte[16];
        if (total <= 0)
        {
            // Nothing of the block shows.
            into.Clear();
            return;
        }
        mean /= total;

        // The blend of two end colours closest to the mean, every pixel on it.
        var (s0, s1) = SingleColour(mean);
        float best = Fit(px, weight, s0, s1, indices);
        ushort e0 = s0, e1 = s1;

        // Within about a level of every pixel already (most blocks of a soft background): no fit does better to see.
        var axis = best <= total * 1.5f ? Vector3.Zero : MainAxis(px, weight, mean);
        if (axis != Vector3.Zero)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < 16; i++)
            {
                if (weight[i] <= 0) continue;
                float t = Vector3.Dot(px[i] - mean, axis);
                lo = MathF.Min(lo, t);
                hi = MathF.Max(hi, t);
            }
            var a = Quantize(mean + axis * hi);
            var b = Quantize(mean + axis * lo);
            for (int round = 0; round < 2; round++)
            {
                float error = Fit(px, weight, a, b, trial);
                if (error < best) { best = error; (e0, e1) = (a, b); trial.CopyTo(indices); }
                if (!LeastSquares(px, weight, trial, out var c0, out var c1)) break;
                (a, b) = (Quantize(c0), Quantize(c1));
            }
        }
        Write(e0, e1, indices, into);
    }

    /// <summary>Each pixel's nearest of the four colours of end colours <paramref name="c0"/> and <paramref name="c1"/>; answers the weighted squared error.</summary>
    private static float Fit(ReadOnlySpan<Vector3> px, ReadOnlySpan<float> weight, ushort c0, ushort c1, Span<byte> indices)
    {
        Span<Vector3> palette = stackalloc Vector3[4];
        Palette(c0, c1, palette);
        float total = 0;
        for (int i = 0; i < 16; i++)
        {
            float nearest = float.MaxValue;
            for (int k = 0; k < 4; k++)
            {
                float d = Vector3.DistanceSquared(px[i], palette[k]);
                if (d < nearest) { nearest = d; indices[i] = (byte)k; }
            }
            total += nearest * weight[i];
        }
        return total;
    }

    // Index k blends the end colours by these shares of the first: 1, 0, 2/3, 1/3.
    private static readonly float[] ShareOfFirst = { 1, 0, 2 / 3f, 1 / 3f };

    /// <summary>The end colours that best give each pixel its blend (least squares over the indices); false when they are not determined.</summary>
    private static bool LeastSquares(ReadOnlySpan<Vector3> px, ReadOnlySpan<float> weight, ReadOnlySpan<byte> indices, out Vector3 c0, out Vector3 c1)
    {
        float aa = 0, ab = 0, bb = 0;
        Vector3 ax = Vector3.Zero, bx = Vector3.Zero;
        for (int i = 0; i < 16; i++)
        {
            float a = ShareOfFirst[indices[i]], b = 1 - a, w = weight[i];
            aa += w * a * a;
            ab += w * a * b;
            bb += w * b * b;
            ax += w * a * px[i];
            bx += w * b * px[i];
        }
        float det = aa * bb - ab * ab;
        if (MathF.Abs(det) < 1e-6f)
        {
            (c0, c1) = (Vector3.Zero, Vector3.Zero);
            return false;
        }
        c0 = (ax * bb - bx * ab) / det;
        c1 = (bx * aa - ax * ab) / det;
        return true;
    }

    private static Vector3 MainAxis(ReadOnlySpan<Vector3> px, ReadOnlySpan<float> weight, Vector3 mean)
    {
        float xx = 0, xy = 0, xz = 0, yy = 0, yz = 0, zz = 0;
        for (int i = 0; i < 16; i++)
        {
            var d = (px[i] - mean) * MathF.Sqrt(weight[i]);
            xx += d.X * d.X; xy += d.X * d.Y; xz += d.X * d.Z;
            yy += d.Y * d.Y; yz += d.Y * d.Z; zz += d.Z * d.Z;
        }
        if (xx + yy + zz < 1e-3f) return Vector3.Zero;
        var v = new Vector3(1, 1, 1);
        for (int i = 0; i < 8; i++)
        {
            v = new Vector3(xx * v.X + xy * v.Y + xz * v.Z, xy * v.X + yy * v.Y + yz * v.Z, xz * v.X + yz * v.Y + zz * v.Z);
            float length = v.Length();
            if (length < 1e-9f) return Vector3.Zero;
            v /= length;
        }
        return v;
    }

    private static ushort Quantize(Vector3 c)
    {
        int r = Math.Clamp((int)MathF.Round(c.X * 31 / 255f), 0, 31);
        int g = Math.Clamp((int)MathF.Round(c.Y * 63 / 255f), 0, 63);
        int b = Math.Clamp((int)MathF.Round(c.Z * 31 / 255f), 0, 31);
        return (ushort)(r << 11 | g << 5 | b);
    }

    private static Vector3 Expand(ushort c)
    {
        int r = c >> 11, g = (c >> 5) & 63, b = c & 31;
        return new Vector3(r << 3 | r >> 2, g << 2 | g >> 4, b << 3 | b >> 2);
    }

    // The four colours of the opaque four-colour mode (the end colours are written greater first, see Write); equal end
    // colours give the three-colour mode, where only the first is used here.
    private static void Palette(ushort c0, ushort c1, Span<Vector3> palette)
    {
        var (a, b) = (Expand(c0), Expand(c1));
        palette[0] = a;
        palette[1] = b;
        if (c0 != c1)
        {
            palette[2] = (2 * a + b) / 3;
            palette[3] = (a + 2 * b) / 3;
        }
        else palette[2] = palette[3] = a;
    }

    private static void Write(ushort c0, ushort c1, ReadOnlySpan<byte> indices, Span<byte> into)
    {
        uint bits = 0;
        if (c0 < c1)
        {
            // The four-colour mode wants the greater end colour first: swapping them swaps the indices' ends.
            (c0, c1) = (c1, c0);
            for (int i = 0; i < 16; i++) bits |= (uint)(indices[i] ^ 1) << (2 * i);
        }
        else if (c0 > c1) for (int i = 0; i < 16; i++) bits |= (uint)indices[i] << (2 * i);
        BinaryPrimitives.WriteUInt16LittleEndian(into, c0);
        BinaryPrimitives.WriteUInt16LittleEndian(into[2..], c1);
        BinaryPrimitives.WriteUInt32LittleEndian(into[4..], bits);
    }

    // For each channel value, the end values (5 or 6 bits) whose two-thirds blend comes closest to it.
    private static readonly (byte A, byte B)[] Five = BlendTable(5), Six = BlendTable(6);

    private static (byte A, byte B)[] BlendTable(int bitCount)
    {
        int top = (1 << bitCount) - 1;
        int Expand(int v) => bitCount == 5 ? v << 3 | v >> 2 : v << 2 | v >> 4;
        var table = new (byte, byte)[256];
        for (int value = 0; value < 256; value++)
        {
            int bestError = int.MaxValue;
            for (int a = 0; a <= top; a++)
                for (int b = 0; b <= top; b++)
                {
                    int blend = (2 * Expand(a) + Expand(b)) / 3, error = Math.Abs(blend - value);
                    if (error < bestError) { bestError = error; table[value] = ((byte)a, (byte)b); }
                }
        }
        return table;
    }

    private static (ushort, ushort) SingleColour(Vector3 c)
    {
        var r = Five[(int)Math.Clamp(MathF.Round(c.X), 0, 255)];
        var g = Six[(int)Math.Clamp(MathF.Round(c.Y), 0, 255)];
        var b = Five[(int)Math.Clamp(MathF.Round(c.Z), 0, 255)];
        return ((ushort)(r.A << 11 | g.A << 5 | b.A), (ushort)(r.B << 11 | g.B << 5 | b.B));
    }
}
