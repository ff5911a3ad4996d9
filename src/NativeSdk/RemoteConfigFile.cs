using System.Globalization;
using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// Remote-configuration values from a local JSON file, read once at start:
/// { "values": { "key": "text or number" }, "testValues1": { "1": "a" }, "testValues2": { }, "testGroupId": "", "testId": "" }.
/// A key the file does not set answers the stand-in's default (<see cref="Defaults"/>) or is unset, so the game's
/// shipped defaults apply.
/// </summary>
internal sealed class RemoteConfigFile
{
    public const string FileName = "remote-config.json";

    /// <summary>What the maker's console serves for keys the file leaves out: cloud save is switched on.</summary>
    public static readonly IReadOnlyDictionary<string, string> Defaults = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["cloud_open_android"] = "1",
    };

    private readonly Dictionary<string, string> _values = new(Defaults);
    private readonly Dictionary<string, string> _test1 = new();
    private readonly Dictionary<string, string> _test2 = new();

    public string TestGroupId { get; private set; } = "";
    public string TestId { get; private set; } = "";

    public RemoteConfigFile(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (!File.Exists(path))
            {
                File.WriteAllText(path, "{}\n");
                return;
            }
            var text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text)) return;
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"NativeSdk: '{path}' is not a JSON object; no remote values.");
                return;
            }
            var root = doc.RootElement;
            ReadMap(root, "values", _values);
            ReadMap(root, "testValues1", _test1);
            ReadMap(root, "testValues2", _test2);
            TestGroupId = ReadText(root, "testGroupId");
            TestId = ReadText(root, "testId");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"NativeSdk: remote configuration '{path}' unreadable ({e.Message}); no remote values.");
            _values.Clear(); _test1.Clear(); _test2.Clear();
            foreach (var (key, value) in Defaults) _values[key] = value;
        }
    }

    public string GetString(string key) => _values.GetValueOrDefault(key, "");

    /// <summary>0 when the key is unset or holds no whole number.</summary>
    public long GetLong(string key)
    {
        if (!_values.TryGetValue(key, out var text)) return 0;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= long.MinValue && d <= long.MaxValue)
            return (long)d;
        return 0;
    }

    public string GetTestValue1(int index) => _test1.GetValueOrDefault(index.ToString(CultureInfo.InvariantCulture), "");
    public string GetTestValue2(int index) => _test2.GetValueOrDefault(index.ToString(CultureInfo.InvariantCulture), "");

    private static void ReadMap(JsonElement root, string name, Dictionary<string, string> into)
    {
        if (!root.TryGetProperty(name, out var map) || map.ValueKind != JsonValueKind.Object) return;
        foreach (var p in map.EnumerateObject()) into[p.Name] = AsText(p.Value);
    }

    private static string ReadText(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) ? AsText(v) : "";

    private static string AsText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Null or JsonValueKind.Undefined => "",
        _ => v.GetRawText(),
    };
}
