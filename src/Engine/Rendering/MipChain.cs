namespace Pondrel.Engine;

/// <summary>
/// The smaller copies of a picture that minified draws sample, built on the CPU so a worker can make them beside
/// the PNG decode and the drawing thread only uploads. Each level is sampled bilinearly from the one above at its
/// pixel centres, as the GL driver's own generation does (an even size halves to the average of each 2×2 block).
/// The levels lie one after another, RGBA rows from the top, each half the size of the last (rounded down, at
/// least 1) down to 1×1.
/// </summary>
public static class MipChain
{
    public static int LevelCount(int width, int height)
    {
        int count = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            count++;
        }
        return count;
    }

    /// <summary>Bytes of the whole chain of an RGBA picture.</summary>
    public static long ByteCount(int width, int height)
    {
        long total = 0;
        for (int i = LevelCount(width, height); i > 0; i--)
        {
            total += (long)width * height * 4;
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }
        return total;
    }

    /// <summary>Fills the levels after the first: <paramref name="chain"/> holds level 0 at its start and is <see cref="ByteCount"/> long.</summary>
    public static void Build(Span<byte> chain, int width, int height)
    {
        if (chain.Length < ByteCount(width, height)) throw new ArgumentException("The chain is shorter than the picture's levels.", nameof(chain));
        int offset = 0;
        while (width > 1 || height > 1)
        {
            int size = width * height * 4;
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            Downsample(chain.Slice(offset, size), width, height, chain.Slice(offset + size, w * h * 4), w, h);
            offset += size;
            (width, height) = (w, h);
        }
    }

    /// <summary>The size of level <paramref name="level"/> of a picture (level 0 is the picture itself).</summary>
    public static (int Width, int Height) LevelSize(int width, int height, int level)
    {
        for (int i = 0; i < level; i++) (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        return (width, height);
    }

    /// <summary>
    /// The chain from level <paramref name="first"/> on, into <paramref name="chain"/> (<see cref="ByteCount"/> of that
    /// level's size long): the same pixels as those levels of the whole chain, without the larger levels held beside them.
    /// </summary>
    public static void BuildFrom(ReadOnlySpan<byte> level0, int width, int height, int first, Span<byte> chain)
    {
        var (w, h) = LevelSize(width, height, first);
        if (chain.Length < ByteCount(w, h)) throw new ArgumentException("The chain is shorter than the picture's levels.", nameof(chain));
        if (first == 0) level0[..(width * height * 4)].CopyTo(chain);
        ReadOnlySpan<byte> above = level0;
        (int Width, int Height) size = (width, height);
        for (int level = 1; level <= first; level++)
        {
            var next = LevelSize(size.Width, size.Height, 1);
            // The last step lands in the chain; the steps before it (more than one level left out) in a buffer of their own.
            var into = level == first ? chain : new byte[next.Width * next.Height * 4];
            Downsample(above[..(size.Width * size.Height * 4)], size.Width, size.Height, into[..(next.Width * next.Height * 4)], next.Width, next.Height);
            above = into;
            size = next;
        }
        Build(chain, w, h);
    }

    private static void Downsample(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        if (sw == dw * 2 && sh == dh * 2) { Halve(src, sw, dst, dw, dh); return; }
        Span<int> x0 = dw <= 4096 ? stackalloc int[dw] : new int[dw];
        Span<int> x1 = dw <= 4096 ? stackalloc int[dw] : new int[dw];
        Span<int> wx = dw <= 4096 ? stackalloc int[dw] : new int[dw];
        for (int x = 0; x < dw; x++) Tap(x, sw, dw, out x0[x], out x1[x], out wx[x]);
        int stride = sw * 4;
        for (int y = 0; y < dh; y++)
        {
            Tap(y, sh, dh, out int y0, out int y1, out int wy);
            var top = src.Slice(y0 * stride, stride);
            var bottom = src.Slice(y1 * stride, stride);
            var row = dst.Slice(y * dw * 4, dw * 4);
            for (int x = 0; x < dw; x++)
            {
                int a = x0[x] * 4, b = x1[x] * 4, w = wx[x];
                for (int c = 0; c < 4; c++)
                    row[x * 4 + c] = (byte)Lerp(Lerp(top[a + c], top[b + c], w), Lerp(bottom[a + c], bottom[b + c], w), wy);
            }
        }
    }

    // Where destination pixel i's centre falls in the source: the two texels either side and the far one's weight (of 256).
    private static void Tap(int i, int source, int dest, out int t0, out int t1, out int weight)
    {
        double u = (i + 0.5) * source / dest - 0.5;
        int floor = (int)Math.Floor(u);
        weight = (int)Math.Round((u - floor) * 256);
        if (weight == 256) { floor++; weight = 0; }
        t0 = Math.Clamp(floor, 0, source - 1);
        t1 = Math.Clamp(floor + 1, 0, source - 1);
    }

    private static int Lerp(int a, int b, int weight) => a + (((b - a) * weight + 128) >> 8);

    // The common case, each destination pixel the midpoint of a 2×2 block: the same lerps at weight one half.
    private static void Halve(ReadOnlySpan<byte> src, int sw, Span<byte> dst, int dw, int dh)
    {
        int stride = sw * 4;
        for (int y = 0; y < dh; y++)
        {
            var top = src.Slice(y * 2 * stride, stride);
            var bottom = src.Slice((y * 2 + 1) * stride, stride);
            HalveRows(top, bottom, dst.Slice(y * dw * 4, dw * 4));
        }
    }

    /// <summary>One row of the next level from two rows of an even-sized level above it (RGBA; the row is half as wide).</summary>
    public static void HalveRows(ReadOnlySpan<byte> top, ReadOnlySpan<byte> bottom, Span<byte> row)
    {
        for (int i = 0, s = 0; i < row.Length; i += 4, s += 8)
            for (int c = 0; c < 4; c++)
                row[i + c] = (byte)Lerp(Lerp(top[s + c], top[s + 4 + c], 128), Lerp(bottom[s + c], bottom[s + 4 + c], 128), 128);
    }
}
