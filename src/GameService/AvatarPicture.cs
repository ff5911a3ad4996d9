using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Pondrel.GameService;

/// <summary>
/// The profile picture of a Facebook account: a round portrait in colours chosen by the user id, so each
/// friend looks the same wherever the picture is shown. PNG, 128 × 128.
/// Drawn here by hand (a handful of circles, 4 × 4 samples a pixel) so the service needs no drawing library.
/// </summary>
internal static class AvatarPicture
{
    public const int Size = 128;
    private const int Samples = 4;

    private static readonly uint[] Backgrounds = { 0x7EC8F2, 0x46C26B, 0xFF9F3F, 0xFF6B6B, 0xFFC53D, 0x4A90D9, 0xB48CE0, 0x5CC9B5 };
    private static readonly uint[] Skins = { 0xF6D2B3, 0xE0AC84, 0xB9805A, 0x7D5238 };
    private static readonly uint[] Hair = { 0x3B2454, 0x6B4226, 0xD9A441, 0xA33B2B };
    private const uint Plum = 0x3B2454;

    // The smile: an arc of the ellipse in (55, 60)–(73, 75) from 20° through 160°, 3 wide with round ends.
    private static readonly (float X, float Y)[] Smile = SmilePoints();

    public static byte[] Draw(string userId)
    {
        ulong seed = 0;
        foreach (var c in userId) seed = seed * 31 + c;
        int Pick(int n, int shift) => (int)((seed >> shift) % (ulong)n);
        uint background = Backgrounds[Pick(Backgrounds.Length, 0)], hair = Hair[Pick(Hair.Length, 8)], skin = Skins[Pick(Skins.Length, 16)];

        var rgba = new byte[Size * Size * 4];
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                // Premultiplied sums over the pixel's samples.
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = px + (sx + 0.5f) / Samples, y = py + (sy + 0.5f) / Samples;
                        var (sr, sg, sb, sa) = Sample(x, y, background, hair, skin);
                        r += sr * sa; g += sg * sa; b += sb * sa; a += sa;
                    }
                int i = (py * Size + px) * 4;
                if (a <= 0) continue;
                rgba[i] = (byte)MathF.Round(r / a);
                rgba[i + 1] = (byte)MathF.Round(g / a);
                rgba[i + 2] = (byte)MathF.Round(b / a);
                rgba[i + 3] = (byte)MathF.Round(a / (Samples * Samples) * 255);
            }
        return Png(rgba);
    }

    /// <summary>The colour (0–255 channels) and cover (0–1) at one point, the shapes painted back to front.</summary>
    private static (float R, float G, float B, float A) Sample(float x, float y, uint background, uint hair, uint skin)
    {
        if (!InCircle(x, y, 64, 64, 64)) return (0, 0, 0, 0);
        var colour = Channels(background);
        // The shoulders, clipped to the round picture, in plum at 200 of 255.
        if (InEllipse(x, y, 64, 118, 46, 32)) colour = Blend(colour, Channels(Plum), 200f / 255);
        if (InCircle(x, y, 64, 54, 32)) colour = Channels(hair);
        if (InCircle(x, y, 64, 60, 27)) colour = Channels(skin);
        if (InCircle(x, y, 54, 58, 3.5f) || InCircle(x, y, 74, 58, 3.5f) || NearSmile(x, y)) colour = Channels(Plum);
        return (colour.R, colour.G, colour.B, 1);
    }

    private static bool InCircle(float x, float y, float cx, float cy, float radius) =>
        (x - cx) * (x - cx) + (y - cy) * (y - cy) <= radius * radius;

    private static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry) =>
        (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1;

    private static bool NearSmile(float x, float y)
    {
        const float halfWidth = 1.5f;
        for (int i = 1; i < Smile.Length; i++)
        {
            var (ax, ay) = Smile[i - 1];
            var (bx, by) = Smile[i];
            float dx = bx - ax, dy = by - ay;
            float t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
            float ex = ax + t * dx - x, ey = ay + t * dy - y;
            if (ex * ex + ey * ey <= halfWidth * halfWidth) return true;
        }
        return false;
    }

    private static (float X, float Y)[] SmilePoints()
    {
        const int steps = 32;
        var points = new (float X, float Y)[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            // Angles run clockwise on screen (y grows downwards), so 90° is the bottom of the ellipse.
            double angle = (20 + 140.0 * i / steps) * Math.PI / 180;
            points[i] = ((float)(64 + 9 * Math.Cos(angle)), (float)(67.5 + 7.5 * Math.Sin(angle)));
        }
        return points;
    }

    private static (float R, float G, float B) Channels(uint rgb) => ((rgb >> 16) & 0xFF, (rgb >> 8) & 0xFF, rgb & 0xFF);

    private static (float R, float G, float B) Blend((float R, float G, float B) under, (float R, float G, float B) over, float alpha) =>
        (under.R + (over.R - under.R) * alpha, under.G + (over.G - under.G) * alpha, under.B + (over.B - under.B) * alpha);

    /// <summary>An 8-bit RGBA PNG of the picture, each row unfiltered.</summary>
    private static byte[] Png(byte[] rgba)
    {
        var raw = new byte[Size * (Size * 4 + 1)];
        for (int y = 0; y < Size; y++)
            rgba.AsSpan(y * Size * 4, Size * 4).CopyTo(raw.AsSpan(y * (Size * 4 + 1) + 1));
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, compressed.ToArray());
        Chunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        png.Write(type);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc.GetCurrentHashAsUInt32());
        png.Write(word);
    }
}
