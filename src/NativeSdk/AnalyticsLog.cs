using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// Every analytics call as one JSON line in "analytics.log":
/// {"time":"...","stream":"TGA","op":"TGE","kind":"event","event":"wux_x","properties":{...}}.
/// Property texts that are JSON go in as JSON, so numbers, booleans and arrays keep their types; an empty
/// text is an empty object and anything else a string. <see cref="AnalyticsLogReader"/> reads it back.
/// </summary>
internal sealed class AnalyticsLog
{
    public const string FileName = "analytics.log";

    // A log read by people and tools, never embedded in a page: keep characters as they are.
    private static readonly JsonSerializerOptions LineFormat = new() { WriteIndented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _clock;

    public string FilePath { get; }

    public AnalyticsLog(string folder, Func<DateTimeOffset> clock)
    {
        FilePath = Path.Combine(folder, FileName);
        _clock = clock;
    }

    public void Write(string stream, string op, string? eventName, string? properties, string? value = null)
    {
        var line = new JsonObject
        {
            ["time"] = _clock().UtcDateTime.ToString("O"),
            ["stream"] = stream,
            ["op"] = op,
            ["kind"] = KindOf(op),
        };
        if (eventName != null) line["event"] = eventName;
        if (properties != null) line["properties"] = AsJson(properties);
        if (value != null) line["value"] = value;
        var text = line.ToJsonString(LineFormat);
        lock (_gate)
        {
            try
            {
                File.AppendAllText(FilePath, text + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"NativeSdk: analytics log '{FilePath}' not writable: {e.Message}");
            }
        }
    }

    /// <summary>What the call is, in words, for readers that do not know the operation codes.</summary>
    internal static string KindOf(string op) => op switch
    {
        "TGE" or "AoDE" or "fiEV" or "YAME" => "event",
        "fiEBt" => "event_batch",
        "fiEBtOd" => "event_batch_override",
        "setTGEPP" => "public_properties",
        "setTGUP" => "user_properties_set",
        "addTGUP" => "user_properties_add",
        "fiSUP" => "user_property",
        "YAMSUP" => "user_profile",
        "stTGDID" => "distinct_id",
        _ => "other",
    };

    private static JsonNode? AsJson(string text)
    {
        if (text.Length == 0) return new JsonObject();
        try
        {
            return JsonNode.Parse(text) ?? JsonValue.Create(text);
        }
        catch (JsonException)
        {
            return JsonValue.Create(text);
        }
    }
}
