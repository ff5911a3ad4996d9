using Pondrel.Engine;

namespace Pondrel.Game.Sdk;

/// <summary>Reads a gift link: finds its payload, unscrambles it and builds the packet.</summary>
public static class DeepLinkHelper
{
    /// <summary>The payload marker.</summary>
    public const string keyTitle = "qvdata=";
    /// <summary>Longer links are outside input nobody issued: they are dropped unread.</summary>
    public const int MaxLinkLength = 4096;

    public static string EncryptKeys => DeepLinkSettings.Alphabet;
    public static int EncryptOffset => DeepLinkSettings.Offset;
    public static Dictionary<char, int> EncryptMap { get; private set; } = new();

    public static void Init(string objectName)
    {
        Log.Info("deepLink init");
        BuildMap();
    }

    private static void BuildMap()
    {
        var map = new Dictionary<char, int>();
        for (int i = 0; i < EncryptKeys.Length; i++) map[EncryptKeys[i]] = i;
        EncryptMap = map;
    }

    /// <summary>Unscrambles a payload; a character outside the alphabet throws <see cref="FormatException"/>.</summary>
    public static string Decrypt(string text) => Shift(text, -1);

    public static string Encrypt(string text) => Shift(text, +1);

    private static string Shift(string text, int direction)
    {
        // The alphabet is a setting: a map of another alphabet is built anew.
        if (EncryptMap.Count != EncryptKeys.Length || !EncryptMap.TryGetValue(EncryptKeys[0], out int first) || first != 0) BuildMap();
        int length = EncryptKeys.Length;
        var chars = new char[text.Length];
        for (int p = 0; p < text.Length; p++)
        {
            if (!EncryptMap.TryGetValue(text[p], out int i))
                throw new FormatException($"the character '{text[p]}' at {p} is not in the link alphabet");
            int s = (p + EncryptOffset) % length;
            chars[p] = EncryptKeys[((i + direction * s) % length + length) % length];
        }
        return new string(chars);
    }

    /// <summary>The payload of a link text: after the last marker, with the three escapes undone; null without a marker.</summary>
    public static string? Payload(string data)
    {
        int at = data.LastIndexOf(keyTitle, StringComparison.Ordinal);
        if (at < 0) return null;
        return data[(at + keyTitle.Length)..].Replace("%2A", "*", StringComparison.Ordinal)
            .Replace("%5F", "_", StringComparison.Ordinal).Replace("%2B", "+", StringComparison.Ordinal);
    }

    /// <summary>
    /// The packet a link carries, or null when it carries none. A payload outside the alphabet throws
    /// <see cref="FormatException"/>: the caller drops that link and keeps what it had.
    /// </summary>
    public static DeepLinkInfoPacket? ParseDataToPacket(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            Log.Info("deeplink data is empty");
            return null;
        }
        if (data.Length > MaxLinkLength) throw new FormatException($"the link is {data.Length} characters long, past {MaxLinkLength}");
        var payload = Payload(data);
        if (payload == null)
        {
            Log.Info("deeplink data is from other link");
            return null;
        }
        var plain = Decrypt(payload);
        Log.Info("deeplink data:" + plain);
        DeepLinkInfoPacket packet;
        try
        {
            packet = new DeepLinkInfoPacket(plain);
        }
        catch (FormatException e)
        {
            Log.Info("deeplink error code: 3(parse exception) " + e.Message);
            return new DeepLinkInfoPacket(DeepLinkInfoPacket.ParseFailed);
        }
        switch (packet.GetInvalidCode())
        {
            case DeepLinkInfoPacket.MainKeyMissing: Log.Info("deeplink error code : 1(main key not found)"); break;
            case DeepLinkInfoPacket.VersionTooLow: Log.Info("deeplink error code : 2(game version is lower)"); break;
            case DeepLinkInfoPacket.AlreadyClaimed: Log.Info($"deeplink error code : 4(the gift '{packet.GetID()}' was claimed already)"); break;
            case DeepLinkInfoPacket.OutsideWindow: Log.Info($"deeplink error code : 5(the gift '{packet.GetID()}' is outside its time window)"); break;
            case DeepLinkInfoPacket.NotSigned: Log.Warn("deeplink error code : 6(no valid signature of the issuer)"); break;
        }
        return packet;
    }
}
