using System.Buffers.Binary;
using System.IO.Compression;

namespace Pondrel.Engine;

/// <summary>
/// Regions of a PNG picture read row by row, without the whole picture in memory: the rows are inflated and unfiltered
/// one after another, each region takes its columns of the rows it spans, and reading stops after the last of them.
/// A sharp copy of a sprite cut from a 2048-pixel sheet then costs its own pixels and two rows, not the sheet's 20 MB.
/// The same rows, two at a time, give the half-size level straight away (<see cref="TryHalfSize"/>). Reads 8-bit RGBA
/// and RGB pictures without interlacing (what the asset builder writes); for any other the caller decodes the whole.
/// </summary>
public static class PngRegions
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>RGBA rows from the top of each region (whole pixels, inside the picture); null when the picture is not one it reads.</summary>
    public static byte[][]? Cut(byte[] png, IReadOnlyList<RectF> regions)
    {
        if (Header(png) is not { } size) return null;
        var cuts = new (int X, int Y, int W, int H)[regions.Count];
        int lastRow = 0;
        for (int i = 0; i < cuts.Length; i++)
        {
            var r = regions[i];
            cuts[i] = ((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            if (cuts[i].X < 0 || cuts[i].Y < 0 || cuts[i].W <= 0 || cuts[i].H <= 0 || cuts[i].X + cuts[i].W > size.Width || cuts[i].Y + cuts[i].H > size.Height) return null;
            lastRow = Math.Max(lastRow, cuts[i].Y + cuts[i].H);
        }
        var pieces = cuts.Select(c => new byte[c.W * c.H * 4]).ToArray();
        using var rows = new RowStream(png, size);
        for (int y = 0; y < lastRow; y++)
        {
            if (!rows.Next(out var row)) return null;
            for (int i = 0; i < cuts.Length; i++)
            {
                var c = cuts[i];
                if (y >= c.Y && y < c.Y + c.H) row.Slice(c.X * 4, c.W * 4).CopyTo(pieces[i].AsSpan((y - c.Y) * c.W * 4, c.W * 4));
            }
        }
        return pieces;
    }

    /// <summary>
    /// The picture's half-size level (RGBA rows from the top) into <paramref name="level1"/>, made two rows at a time as
    /// <see cref="MipChain"/> makes it, so the full-size picture is never held; false when the picture is not one it
    /// reads or its sides are not even (the caller decodes it whole).
    /// </summary>
    public static bool TryHalfSize(byte[] png, Span<byte> level1)
    {
        if (Header(png) is not { } size || size.Width % 2 != 0 || size.Height % 2 != 0) return false;
        int rowBytes = size.Width / 2 * 4;
        if (level1.Length < rowBytes * (size.Height / 2)) return false;
        var top = new byte[size.Width * 4];
        using var rows = new RowStream(png, size);
        for (int y = 0; y < size.Height; y += 2)
        {
            if (!rows.Next(out var first)) return false;
            first.CopyTo(top);
            if (!rows.Next(out var second)) return false;
            MipChain.HalveRows(top, second, level1.Slice(y / 2 * rowBytes, rowBytes));
        }
        return true;
    }

    /// <summary>The picture's size when it is one these readers read (8-bit RGBA or RGB, not interlaced, no colour key).</summary>
    private static (int Width, int Height, int Channels)? Header(byte[] png)
    {
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        byte depth = png[24], colour = png[25], interlace = png[28];
        if (depth != 8 || (colour != 6 && colour != 2) || interlace != 0 || width <= 0 || height <= 0) return null;
        if (colour == 2 && HasChunk(png, "tRNS"u8)) return null; // a colour made transparent: left to the whole decode
        return (width, height, colour == 6 ? 4 : 3);
    }

    /// <summary>The picture's rows from the top, inflated and unfiltered one at a time, as RGBA.</summary>
    private sealed class RowStream : IDisposable
    {
        private readonly ZLibStream _data;
        private readonly int _channels, _width;
        private byte[] _previous, _current;
        private readonly byte[]? _rgba;

        public RowStream(byte[] png, (int Width, int Height, int Channels) size)
        {
            _data = new ZLibStream(new ImageData(png), CompressionMode.Decompress);
            (_width, _channels) = (size.Width, size.Channels);
            _previous = new byte[size.Width * size.Channels];
            _current = new byte[size.Width * size.Channels];
            _rgba = _channels == 4 ? null : new byte[size.Width * 4];
        }

        /// <summary>The next row (valid until the next call); false when the data are broken or end early.</summary>
        public bool Next(out ReadOnlySpan<byte> rgba)
        {
            rgba = default;
            (_previous, _current) = (_current, _previous);
            int filter;
            try
            {
                filter = _data.ReadByte();
                if (filter < 0) return false;
                _data.ReadExactly(_current);
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException) { return false; }
            if (!Unfilter(filter, _current, _previous, _channels)) return false;
            if (_rgba == null) { rgba = _current; return true; }
            for (int x = 0; x < _width; x++)
            {
                _rgba[x * 4] = _current[x * 3];
                _rgba[x * 4 + 1] = _current[x * 3 + 1];
                _rgba[x * 4 + 2] = _current[x * 3 + 2];
                _rgba[x * 4 + 3] = 255;
            }
            rgba = _rgba;
            return true;
        }

        public void Dispose() => _data.Dispose();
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
