using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>One line of the stand-in's analytics log.</summary>
public sealed record AnalyticsLogEntry(string Time, string Stream, string Op, string Kind, string? Event, JsonNode? RawProperties, string? Value)
{
    /// <summary>The properties as an object; empty when the call had none or sent a text that is not an object.</summary>
    public JsonObject Properties => RawProperties as JsonObject ?? new JsonObject();

    /// <summary>The property's JSON type ("Number", "String", "True", "False", "Array", "Object", "Null"); null when absent.</summary>
    public string? TypeOf(string property) =>
        Properties.TryGetPropertyValue(property, out var node) ? (node?.GetValueKind() ?? JsonValueKind.Null).ToString() : null;

    public override string ToString() => $"{Stream} {Kind} {Event} {RawProperties?.ToJsonString()}{(Value != null ? " = " + Value : "")}";
}

/// <summary>Reads the stand-in's analytics log back, for tests and tools.</summary>
public static class AnalyticsLogReader
{
    /// <summary>Every readable line in order; a missing file is an empty log, a damaged line is logged and skipped.</summary>
    public static List<AnalyticsLogEntry> Read(string path)
    {
        var entries = new List<AnalyticsLogEntry>();
        if (!File.Exists(path)) return entries;
        string[] lines;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        using (var reader = new StreamReader(stream))
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < lines.Length; i++)
        {
            var entry = Parse(lines[i]);
            if (entry != null) entries.Add(entry);
            else Log.Warn($"NativeSdk: analytics log '{path}' line {i + 1} is not a log entry; skipped.");
        }
        return entries;
    }

    /// <summary>The events of one stream, optionally of one name.</summary>
    public static List<AnalyticsLogEntry> Events(IEnumerable<AnalyticsLogEntry> entries, string stream, string? name = null) =>
        entries.Where(e => e.Stream == stream && e.Kind.StartsWith("event", StringComparison.Ordinal) && (name == null || e.Event == name)).ToList();

    internal static AnalyticsLogEntry? Parse(string line)
    {
        try
        {
            if (JsonNode.Parse(line) is not JsonObject o) return null;
            string? Str(string key) => o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            var stream = Str("stream");
            var op = Str("op");
            if (stream == null || op == null) return null;
            return new AnalyticsLogEntry(Str("time") ?? "", stream, op, Str("kind") ?? AnalyticsLog.KindOf(op), Str("event"),
                o["properties"]?.DeepClone(), Str("value"));
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
