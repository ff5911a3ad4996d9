using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Sdk;

/// <summary>
/// The JSON property text the analytics streams take. Values arrive as texts and go in by their content,
/// so counters and levels passed as digits reach the streams as numbers and words as strings.
/// </summary>
public static class AnalyticsPropertyText
{
    private static readonly JsonSerializerOptions Format = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// One member per name that has a value, in the order of the names; a name given twice keeps its first
    /// place and takes the later value. Either list missing gives the empty text.
    /// </summary>
    public static string Build(string?[]? names, string?[]? values)
    {
        if (names == null || values == null) return "";
        var json = new JsonObject();
        for (int i = 0; i < names.Length && i < values.Length; i++)
        {
            var name = names[i];
            if (name == null)
            {
                Log.Warn("AnalyticsPropertyText: a property without a name is left out.");
                continue;
            }
            json[name] = ValueOf(values[i]);
        }
        return ToText(json);
    }

    /// <summary>A one-member object whose value goes in by its content.</summary>
    public static string Single(string name, string? value) => ToText(new JsonObject { [name] = ValueOf(value) });

    public static string ToText(JsonObject json) => json.ToJsonString(Format);

    /// <summary>The JSON value a property text stands for.</summary>
    public static JsonNode? ValueOf(string? text)
    {
        if (text == null) return null;
        if (text.Length == 0) return JsonValue.Create("");
        if ((text.StartsWith('[') && text.EndsWith(']')) || (text.StartsWith('{') && text.EndsWith('}')))
        {
            try
            {
                return JsonNode.Parse(text);
            }
            catch (JsonException e)
            {
                Log.Warn($"AnalyticsPropertyText: '{text}' looks like JSON but is not ({e.Message}); sent as a text.");
                return JsonValue.Create(text);
            }
        }
        if (text.Length >= 2 && ((text[0] == '"' && text[^1] == '"') || (text[0] == '\'' && text[^1] == '\'')))
            return JsonValue.Create(text[1..^1]);
        if (text == "true") return JsonValue.Create(true);
        if (text == "false") return JsonValue.Create(false);
        if (text == "null") return null;
        if (decimal.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var exact)) return JsonValue.Create(exact);
        // Beyond decimal's range; JSON has no infinities, so those stay texts.
        if (double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var wide) && double.IsFinite(wide))
            return JsonValue.Create(wide);
        return JsonValue.Create(text);
    }
}
