using System.Reflection;
using System.Text;

namespace Pondrel.Engine;

/// <summary>
/// The light scrambling of shipped archive files: the first 50 bytes are XORed with a 10-character key,
/// cycled; the rest stays plain. The same call scrambles and descrambles.
/// </summary>
public static class ArchiveScrambler
{
    public const int ScrambledLength = 50;
    public const int KeyLength = 10;

    /// <summary>Scrambles or descrambles <paramref name="data"/> in place.</summary>
    public static void Apply(Span<byte> data, ReadOnlySpan<byte> key)
    {
        if (key.IsEmpty) throw new ArgumentException("The archive key is empty.", nameof(key));
        int n = Math.Min(data.Length, ScrambledLength);
        for (int i = 0; i < n; i++) data[i] ^= key[i % key.Length];
    }

    /// <summary>A scrambled (or descrambled) copy; the input is left as it was.</summary>
    public static byte[] ApplyCopy(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key)
    {
        var copy = data.ToArray();
        Apply(copy, key);
        return copy;
    }

    /// <summary>The name of the assembly metadata entry that carries the build's archive key.</summary>
    public const string KeyMetadataName = "PondrelArchiveKey";

    /// <summary>The archive key the build wrote into <paramref name="assembly"/>'s metadata; <paramref name="fallback"/> when it has none.</summary>
    public static string KeyFromAssembly(Assembly assembly, string fallback)
    {
        foreach (var a in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (a.Key == KeyMetadataName && !string.IsNullOrEmpty(a.Value)) return a.Value;
        return fallback;
    }

    /// <summary>The key's bytes; the key must be <see cref="KeyLength"/> ASCII characters.</summary>
    public static byte[] KeyBytes(string key)
    {
        if (key.Length != KeyLength || key.Any(c => c > 0x7F))
            throw new ArgumentException($"The archive key must be {KeyLength} ASCII characters.", nameof(key));
        return Encoding.ASCII.GetBytes(key);
    }
}
