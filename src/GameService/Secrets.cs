using System.Security.Cryptography;
using System.Text;

namespace Pondrel.GameService;

/// <summary>
/// Password hashes (PBKDF2 with SHA-256 and a random salt per account) and random tokens. The store
/// keeps only hashes: of passwords, and of device and session tokens, so its contents open no account.
/// </summary>
internal static class Secrets
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int TokenBytes = 32;

    public static (string hash, string salt) HashPassword(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Convert.ToBase64String(Derive(password, salt, iterations)), Convert.ToBase64String(salt));
    }

    public static bool VerifyPassword(string password, string hash, string salt, int iterations)
    {
        byte[] expected, saltBytes;
        try
        {
            expected = Convert.FromBase64String(hash);
            saltBytes = Convert.FromBase64String(salt);
        }
        catch (FormatException)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(Derive(password, saltBytes, iterations), expected);
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Math.Max(1, iterations), HashAlgorithmName.SHA256, HashBytes);

    /// <summary>A new secret token, safe in a URL or a header.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(TokenBytes))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Whether a token someone made for itself looks like random bytes: long enough, its characters spread
    /// (an estimate of at least 96 bits from their frequencies) and not mostly runs like "abcd" or "aaaa".
    /// Every token <see cref="NewToken"/> makes, and a GUID in hex, pass.
    /// </summary>
    public static bool LooksRandom(string token)
    {
        if (token.Length < 22) return false;
        var counts = token.GroupBy(c => c).Select(g => (double)g.Count()).ToList();
        double bits = -counts.Sum(n => n / token.Length * Math.Log2(n / token.Length)) * token.Length;
        int steps = 0;
        for (int i = 1; i < token.Length; i++) if (Math.Abs(token[i] - token[i - 1]) <= 1) steps++;
        return bits >= 96 && steps * 2 < token.Length;
    }

    /// <summary>What the store keeps of a token: its SHA-256, in hex.</summary>
    public static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>A random number of the given count of decimal digits, never starting with 0.</summary>
    public static string Digits(int count)
    {
        var sb = new StringBuilder(count);
        sb.Append((char)('1' + RandomNumberGenerator.GetInt32(9)));
        for (int i = 1; i < count; i++) sb.Append((char)('0' + RandomNumberGenerator.GetInt32(10)));
        return sb.ToString();
    }
}

/// <summary>Device tokens, which an install makes for itself before it first registers.</summary>
public static class DeviceTokens
{
    public static string New() => Secrets.NewToken();
}
