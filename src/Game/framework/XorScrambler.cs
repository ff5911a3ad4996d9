namespace Pondrel.Game;

/// <summary>Cyclic XOR with a key; the same call scrambles and unscrambles, in place.</summary>
public static class XorScrambler
{
    /// <summary>Scrambles the first <paramref name="length"/> bytes (all of them when negative).</summary>
    public static void Apply(Span<byte> data, ReadOnlySpan<byte> key, int length = -1)
    {
        if (key.Length == 0) return;
        int n = length < 0 ? data.Length : Math.Min(length, data.Length);
        for (int i = 0; i < n; i++) data[i] ^= key[i % key.Length];
    }
}
