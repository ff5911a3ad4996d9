/*
 * Turns the plain text of a gift link into an outcome and a set of rewards, all within the
 * constructor. The text is split into pairs, the signature is checked before a value is
 * interpreted, and then version, earlier claim and time window may each set a failure code.
 * Malformed text throws FormatException, while a refused gift still yields a packet. Callers read
 * the code first and take the rewards through GetAllKeys and GetData only when it is Claimable.
 */
using System.Globalization;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// One gift link, parsed from its plain payload ("key*value" pairs joined by "_") and checked: signature, main
/// keys, version, earlier claim, validity window. Once built, only the reward pairs remain in its map.
/// </summary>
public sealed class DeepLinkInfoPacket
{
    public static readonly string KeyId = "id", KeyStartTime = "start", KeyEndTime = "end", KeyVersion = "version";

    public const int Claimable = 0, MainKeyMissing = 1, VersionTooLow = 2, ParseFailed = 3, AlreadyClaimed = 4, OutsideWindow = 5;
    /// <summary>The link carries no valid signature of the issuer: the error form says the link is invalid.</summary>
    public const int NotSigned = 6;

    public string mId = "";
    public bool mIsHaveTimeLimited;
    public DateTime mStartTime, mEndTime;
    public int mVersion;
    public readonly Dictionary<string, string> mDataMap = new();
    public bool isValid = true;
    public int invalidCode;
    /// <summary>
    /// Keys in the order they came in the link: the signed text depends on that order, which a
    /// Dictionary does not promise to keep.
    /// </summary>
    private readonly List<string> _order = new();

    /// <summary>Parses and checks a plain payload; a malformed one throws <see cref="FormatException"/>.</summary>
    public DeepLinkInfoPacket(string dataStr)
    {
        foreach (var piece in dataStr.Split('_', StringSplitOptions.RemoveEmptyEntries))
        {
            // "1*500" gives key "1" and value "500"; "1*" leaves a single part and throws below.
            var parts = piece.Split('*', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw new FormatException($"the pair '{piece}' has no value");
            if (!mDataMap.TryAdd(parts[0], parts[1])) throw new FormatException($"the key '{parts[0]}' occurs twice");
            _order.Add(parts[0]);
        }
        if (!SignatureHolds())
        {
            Fail(NotSigned);
            return;
        }
        if (!mDataMap.ContainsKey(KeyId) || !mDataMap.ContainsKey(KeyStartTime) || !mDataMap.ContainsKey(KeyEndTime) || !mDataMap.ContainsKey(KeyVersion))
        {
            Fail(MainKeyMissing);
            return;
        }
        mId = mDataMap[KeyId];
        if (!GiftClaims.IsValidId(mId)) throw new FormatException($"the gift id '{mId}' is not letters, digits, '.', '_' and '-'");
        string start = mDataMap[KeyStartTime], end = mDataMap[KeyEndTime];
        // A "0" at either end lifts the whole window, and neither time is then parsed.
        mIsHaveTimeLimited = start != "0" && end != "0";
        if (mIsHaveTimeLimited)
        {
            mStartTime = ReadTime(start);
            mEndTime = ReadTime(end);
        }
        if (!int.TryParse(mDataMap[KeyVersion], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out mVersion))
            throw new FormatException($"the version '{mDataMap[KeyVersion]}' is no number");
        // Fail overwrites the code, so the last failing check wins: a claimed gift that also needs
        // a newer version reports AlreadyClaimed.
        if (QVSDK.getVersion() < mVersion) Fail(VersionTooLow);
        if (GiftClaims.IsClaimed(mId)) Fail(AlreadyClaimed);
        var now = MySdkTool.getRealNetUTCTimeSec();
        if (mIsHaveTimeLimited && (now < mStartTime || now > mEndTime)) Fail(OutsideWindow);
        // Without this the four main keys would come out of GetAllKeys next to the rewards.
        foreach (var key in new[] { KeyId, KeyStartTime, KeyEndTime, KeyVersion }) mDataMap.Remove(key);
    }

    /// <summary>An invalid packet with <paramref name="errorCode"/>.</summary>
    public DeepLinkInfoPacket(int errorCode) => Fail(errorCode);

    private void Fail(int code)
    {
        isValid = false;
        invalidCode = code;
    }

    private bool SignatureHolds()
    {
        // Taken out first, because the signed text is made of the other pairs only.
        if (!mDataMap.Remove(DeepLinkSettings.SignatureKey, out var signature)) return false;
        _order.Remove(DeepLinkSettings.SignatureKey);
        using var key = DeepLinkSettings.Verifier();
        // A missing or unreadable public key counts as a failed check.
        return key != null && DeepLinkSignature.Verify(key, _order.Select(k => new KeyValuePair<string, string>(k, mDataMap[k])), signature);
    }

    /// <summary>yyyyMMddHHmm to the minute; anything else throws <see cref="FormatException"/>.</summary>
    private static DateTime ReadTime(string text)
    {
        if (text.Length != 12 || !text.All(char.IsAsciiDigit)) throw new FormatException($"the time '{text}' is not twelve digits");
        // Four digits of year, then two each for month, day, hour and minute. Month 13 passes the
        // digit test but makes the DateTime constructor throw, which becomes a FormatException so
        // that callers catch one type.
        int At(int from, int count) => int.Parse(text.AsSpan(from, count), NumberStyles.None, CultureInfo.InvariantCulture);
        try { return new DateTime(At(0, 4), At(4, 2), At(6, 2), At(8, 2), At(10, 2), 0, DateTimeKind.Utc); }
        catch (ArgumentOutOfRangeException) { throw new FormatException($"the time '{text}' is no date"); }
    }

    public string GetID() => mId;
    public bool CheckIsTimeLimited() => mIsHaveTimeLimited;
    public DateTime GetStartTime() => mStartTime;
    public DateTime GetEndTime() => mEndTime;
    public int GetVersion() => mVersion;
    public bool CheckIsValid() => isValid;
    public int GetInvalidCode() => invalidCode;
    /// <summary>
    /// Filters the arrival order by what is left in the map, so removed keys drop out.
    /// </summary>
    public List<string> GetAllKeys() => _order.Where(mDataMap.ContainsKey).ToList();
    public string GetData(string key) => mDataMap.TryGetValue(key, out var v) ? v : "";
}
