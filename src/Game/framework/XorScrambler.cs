namespace Pondrel.Game.Framework;

/// <summary>Cyclic XOR with a key; the same call scrambles and unscrambles, in place.</summary>
public static class XorScrambler
{
    /// <summary>Scrambles the first <paramref name="length"/> bytes (all of them when negative).</summary>
    public static void Apply(Span<byte> data, ReadOnlySpan<byte> key, int length = -1)
    {
        if (key.Length == 0) return;
        int n = length < 0 ? data.Length : Math.Min(length, data.Length);
        // Key-length runs instead of a remainder per byte: a save of a year's play is over 100 KiB.
        for (int start = 0; start < n; start += key.Length)
        {
            var run = data.Slice(start, Math.Min(key.Length, n - start));
            for (int i = 0; i < run.Length; i++) run[i] ^= key[i];
        }
    }
}
