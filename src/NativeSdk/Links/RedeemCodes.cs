using System.Globalization;
using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The redeem service stood in for by a table of test codes, "redeem-codes.json" in the stand-in's folder:
/// {"codes": {"CODE": {"id": "gift id", "rewards": {"1": 100, "4": 2}}}}. A known code answers its gift as the
/// service does (code 0, "RD_ID", "RD_RW" as a JSON text); an unknown one code 10; without a network code 9.
/// A missing file is written with two test codes so it can be edited by hand. Codes are matched without regard to
/// letter case, so a file naming one code twice that way is no table; a code naming one reward twice is left out.
/// </summary>
public sealed class RedeemCodes
{
    public const string FileName = "redeem-codes.json";
    public const int Unknown = 10, Offline = 9;

    public sealed record Gift(string Id, IReadOnlyList<KeyValuePair<string, long>> Rewards);

    private readonly Dictionary<string, Gift> _codes;

    public RedeemCodes(Dictionary<string, Gift> codes)
    {
        _codes = new Dictionary<string, Gift>(StringComparer.OrdinalIgnoreCase);
        foreach (var (code, gift) in codes)
        {
            if (RepeatedReward(gift) is { } twice) Log.Warn($"NativeSdk: redeem code '{code}' names reward '{twice}' twice; it is left out.");
            else if (!_codes.TryAdd(code, gift)) Log.Warn($"NativeSdk: redeem code '{code}' is known already (letter case aside); it is left out.");
        }
    }

    private static string? RepeatedReward(Gift gift)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, _) in gift.Rewards)
            if (!seen.Add(key)) return key;
        return null;
    }

    public static Dictionary<string, Gift> Defaults() => new()
    {
        ["WELCOME100"] = new Gift("welcome100", new[] { Pair("1", 100), Pair("4", 2) }),
        ["BOOSTERS3"] = new Gift("boosters3", new[] { Pair("2", 3), Pair("3", 3), Pair("4", 3) }),
    };

    private static KeyValuePair<string, long> Pair(string k, long v) => new(k, v);

    public static RedeemCodes Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        return JsonSettingsFile.Load(path, "redeem codes", "only the built-in test codes are known", () => new RedeemCodes(Defaults()), root =>
        {
            var codes = new Dictionary<string, Gift>();
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            if (root.TryGetProperty("codes", out var table) && table.ValueKind == JsonValueKind.Object)
                foreach (var code in table.EnumerateObject())
                {
                    // Which of two spellings of one code would answer cannot be told: the file is not used.
                    if (!names.Add(code.Name)) throw new JsonException($"the code '{code.Name}' comes twice (letter case aside)");
                    if (code.Value.ValueKind != JsonValueKind.Object || !code.Value.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.String)
                    {
                        Log.Warn($"NativeSdk: redeem code '{code.Name}' in '{path}' has no \"id\"; it is left out.");
                        continue;
                    }
                    var rewards = new List<KeyValuePair<string, long>>();
                    if (code.Value.TryGetProperty("rewards", out var rw) && rw.ValueKind == JsonValueKind.Object)
                        foreach (var r in rw.EnumerateObject())
                            if (r.Value.ValueKind == JsonValueKind.Number && r.Value.TryGetInt64(out long v)) rewards.Add(Pair(r.Name, v));
                            else Log.Warn($"NativeSdk: reward '{r.Name}' of redeem code '{code.Name}' is no whole number; it is left out.");
                    codes[code.Name] = new Gift(id.GetString()!, rewards);
                }
            return new RedeemCodes(codes);
        }, FileContent);
    }

    private static object FileContent(RedeemCodes c) => new Dictionary<string, object>
    {
        ["codes"] = c._codes.ToDictionary(e => e.Key, e => (object)new Dictionary<string, object>
        {
            ["id"] = e.Value.Id,
            ["rewards"] = e.Value.Rewards.ToDictionary(r => r.Key, r => r.Value),
        }),
    };

    /// <summary>The service's answer to <paramref name="code"/>.</summary>
    public string Answer(string code, bool online)
    {
        if (!online) return Error(Offline, "no network");
        if (!_codes.TryGetValue(code.Trim(), out var gift)) return Error(Unknown, "unknown code");
        var rewards = JsonSerializer.Serialize(gift.Rewards.ToDictionary(r => r.Key, r => r.Value));
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["code"] = 0,
            ["data"] = new[] { new Dictionary<string, string> { ["RD_ID"] = gift.Id, ["RD_RW"] = rewards } },
        });
    }

    private static string Error(int code, string message) =>
        "{\"code\":" + code.ToString(CultureInfo.InvariantCulture) + ",\"msg\":\"" + message + "\"}";
}
