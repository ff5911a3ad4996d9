using System.Security.Cryptography;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// What the game shares with whoever issues gift links: the scrambling alphabet and offset, and the public key that
/// checks a link's signature. The key comes from "PONDREL_LINK_PUBLIC_KEY" (PEM or base64 of the public key), else
/// from "link-key.pub" in the data folder; without one no link grants anything.
/// </summary>
public static class DeepLinkSettings
{
    public const string PublicKeyVariable = "PONDREL_LINK_PUBLIC_KEY";
    public const string PublicKeyFileName = "link-key.pub";
    /// <summary>The payload key of the issuer's signature; the reward reading passes over it.</summary>
    public const string SignatureKey = "sig";

    public const string DefaultAlphabet = "l8h52puk4w3sJ_6jBL+bgadxAXfUtNEoyrYRzMSVGCW7m*qnDTIve9cFKQH0PZOi1";
    public const int DefaultOffset = 23;

    public static string Alphabet { get => Held.Get().Alphabet; set => Held.Get().Alphabet = value; }
    public static int Offset { get => Held.Get().Offset; set => Held.Get().Offset = value; }

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState(), ServiceLife.Player);

    private sealed class HeldState
    {
        public string Alphabet = DefaultAlphabet;
        public int Offset = DefaultOffset;
        public string? PublicKey;
    }

    /// <summary>The public key's text (PEM or base64); set by tests, else read from the variable or the file.</summary>
    public static string? PublicKey
    {
        get => Held.Get().PublicKey ?? NonEmpty(Environment.GetEnvironmentVariable(PublicKeyVariable)) ?? KeyFile();
        set => Held.Get().PublicKey = NonEmpty(value);
    }

    /// <summary>The signature checker, or null (logged once per call) when no usable key is set.</summary>
    public static ECDsa? Verifier()
    {
        var text = PublicKey;
        if (text == null)
        {
            Log.Warn($"DeepLink: no public key for link signatures ({PublicKeyVariable} or '{PublicKeyFileName}' in the data folder): links grant nothing.");
            return null;
        }
        var key = ECDsa.Create();
        try
        {
            if (text.Contains("-----BEGIN", StringComparison.Ordinal)) key.ImportFromPem(text);
            else key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text.Trim()), out _);
            return key;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            key.Dispose();
            Log.Error($"DeepLink: the link public key does not read ({e.Message}): links grant nothing.");
            return null;
        }
    }

    private static string? KeyFile()
    {
        var path = Path.Combine(Application.StoragePath, PublicKeyFileName);
        try { return File.Exists(path) ? NonEmpty(File.ReadAllText(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"DeepLink: '{path}' does not read: {e.Message}");
            return null;
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
