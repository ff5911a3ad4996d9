using System.Security.Cryptography;
using System.Text;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The issuer's signature of a link: ECDSA P-256 over SHA-256 of the payload's other pairs, written "key*value"
/// and joined by "_" in their order, as 128 lower-case hex digits (all of them in the scrambling alphabet).
/// </summary>
public static class DeepLinkSignature
{
    /// <summary>The text that is signed: every pair but the signature, in order.</summary>
    public static string SignedText(IEnumerable<KeyValuePair<string, string>> pairs) =>
        string.Join("_", pairs.Where(p => p.Key != DeepLinkSettings.SignatureKey).Select(p => p.Key + "*" + p.Value));

    public static string Sign(ECDsa key, IEnumerable<KeyValuePair<string, string>> pairs) =>
        Convert.ToHexStringLower(key.SignData(Encoding.UTF8.GetBytes(SignedText(pairs)), HashAlgorithmName.SHA256));

    /// <summary>A plain payload with its signature pair appended.</summary>
    public static string SignPayload(ECDsa key, IReadOnlyList<KeyValuePair<string, string>> pairs) =>
        SignedText(pairs) + "_" + DeepLinkSettings.SignatureKey + "*" + Sign(key, pairs);

    public static bool Verify(ECDsa key, IEnumerable<KeyValuePair<string, string>> pairs, string signature)
    {
        byte[] sig;
        try { sig = Convert.FromHexString(signature); }
        catch (FormatException) { return false; }
        return sig.Length == 64 && key.VerifyData(Encoding.UTF8.GetBytes(SignedText(pairs)), sig, HashAlgorithmName.SHA256);
    }
}
