using System.Numerics;

namespace Pondrel.Game.Framework;

/// <summary>Cyclic XOR with a key; the same call scrambles and unscrambles, in place.</summary>
public static class XorScrambler
{
    // Above this the key's repeated block is not kept on the stack, and the plain loop runs.
    private const int MaxBlockOnStack = 4096;

    /// <summary>Scrambles the first <paramref name="length"/> bytes (all of them when negative).</summary>
    public static void Apply(Span<byte> data, ReadOnlySpan<byte> key, int length = -1)
    {
        if (key.Length == 0) return;
        int n = length < 0 ? data.Length : Math.Min(length, data.Length);
        int start = 0;
        // Whole vectors against the key repeated to a block a multiple of both its length and a vector's: a save of
        // a year's play is over 100 KiB.
        int block = key.Length * Vector<byte>.Count;
        if (Vector.IsHardwareAccelerated && block <= MaxBlockOnStack && n >= block)
        {
            Span<byte> repeated = stackalloc byte[block];
            for (int i = 0; i < block; i += key.Length) key.CopyTo(repeated[i..]);
            for (; start + block <= n; start += block)
            {
                var run = data.Slice(start, block);
                for (int i = 0; i < block; i += Vector<byte>.Count)
                {
                    var v = new Vector<byte>(run[i..]) ^ new Vector<byte>(repeated[i..]);
                    v.CopyTo(run[i..]);
                }
            }
        }
        // Key-length runs instead of a remainder per byte; the vector blocks end on a whole key.
        for (; start < n; start += key.Length)
        {
            var run = data.Slice(start, Math.Min(key.Length, n - start));
            for (int i = 0; i < run.Length; i++) run[i] ^= key[i];
        }
    }
}
