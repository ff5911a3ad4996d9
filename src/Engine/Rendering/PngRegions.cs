using System.Buffers.Binary;
using System.IO.Compression;

namespace Pondrel.Engine;

/// <summary>
/// Regions of a PNG picture read row by row, without the whole picture in memory: the rows are inflated and unfiltered
/// one after another, each region takes its columns of the rows it spans, and reading stops after the last of them.
/// A sharp copy of a sprite cut from a 2048-pixel sheet then costs its own pixels and two rows, not the sheet's 20 MB.
/// Reads 8-bit RGBA and RGB pictures without interlacing (what the asset builder writes); answers null for any other,
/// which the caller decodes whole.
/// </summary>
public static class PngRegions
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>RGBA rows from the top of each region (whole pixels, inside the picture); null when the picture is not one it reads.</summary>
    public static byte[][]? Cut(byte[] png, IReadOnlyList<RectF> regions)
    {
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        byte depth = png[24], colour = png[25], interlace = png[28];
        if (depth != 8 || (colour != 6 && colour != 2) || interlace != 0 || width <= 0 || height <= 0) return null;
        int channels = colour == 6 ? 4 : 3;
        if (colour == 2 && HasChunk(png, "tRNS"u8)) return null; // a colour made transparent: left to the whole decode
        var cuts = new (int X, int Y, int W, int H)[regions.Count];
        int lastRow = 0;
        for (int i = 0; i < cuts.Length; i++)
        {
            var r = regions[i];
            cuts[i] = ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            if (cuts[i].X < 0 || cuts[i].Y < 0 || cuts[i].W <= 0 || cuts[i].H <= 0 || cuts[i].X + cuts[i].W > width || cuts[i].Y + cuts[i].H > height) return null;
            lastRow = Math.Max(lastRow, cuts[i].Y + cuts[i].H);
        }
        var pieces = cuts.Select(c => new byte[c.W * c.H * 4]).ToArray();
        try
        {
            using var rows = new ZLibStream(new ImageData(png), CompressionMode.Decompress);
            int stride = width * channels;
            var previous = new byte[stride];
            var current = new byte[stride];
            for (int y = 0; y < lastRow; y++)
            {
                int filter = rows.ReadByte();
                if (filter < 0) return null;
                rows.ReadExactly(current);
                if (!Unfilter(filter, current, previous, channels)) return null;
                for (int i = 0; i < cuts.Length; i++)
                {
                    var c = cuts[i];
                    if (y < c.Y || y >= c.Y + c.H) continue;
                    var into = pieces[i].AsSpan((y - c.Y) * c.W * 4, c.W * 4);
                    var from = current.AsSpan(c.X * channels, c.W * channels);
                    if (channels == 4) from.CopyTo(into);
                    else
                        for (int x = 0; x < c.W; x++)
                        {
                            into[x * 4] = from[x * 3];
                            into[x * 4 + 1] = from[x * 3 + 1];
                            into[x * 4 + 2] = from[x * 3 + 2];
                            into[x * 4 + 3] = 255;
                        }
                }
                (previous, current) = (current, previous);
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { return null; }
        return pieces;
    }

    // Whether a chunk of that type comes before the picture's rows.
    private static bool HasChunk(byte[] png, ReadOnlySpan<byte> wanted)
    {
        for (int at = 8; at + 8 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            if (type.SequenceEqual(wanted)) return true;
            if (type.SequenceEqual("IDAT"u8) || length < 0) return false;
            at += 12 + length;
        }
        return false;
    }

    private static bool Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                return true;
            case 3:
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + above[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = above[i], c = i >= bpp ? above[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }

    /// <summary>The picture's compressed rows: its IDAT chunks' data one after another.</summary>
    private sealed class ImageData(byte[] png) : Stream
    {
        private int _at = 8, _left;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_left == 0)
            {
                if (_at + 8 > png.Length) return 0;
                int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(_at));
                var type = png.AsSpan(_at + 4, 4);
                if (length < 0 || _at + 12L + length > png.Length) throw new InvalidDataException("A chunk runs past the end of the picture.");
                if (type.SequenceEqual("IEND"u8)) return 0;
                _at += 8;
                if (type.SequenceEqual("IDAT"u8) && length > 0) { _left = length; break; }
                _at += length + 4;
            }
            int n = Math.Min(buffer.Length, _left);
            png.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            _left -= n;
            if (_left == 0) _at += 4; // the chunk's check value
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
