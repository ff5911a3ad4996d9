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

    /// <summary>Past this size the oldest lines go, down to half of it, so the file never grows without end.</summary>
    public const long DefaultMaxBytes = 512 * 1024;

    // A log read by people and tools, never embedded in a page: keep characters as they are.
    private static readonly JsonSerializerOptions LineFormat = new() { WriteIndented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _gate = new();
    private readonly Func<DateTimeOffset> _clock;
    private readonly long _maxBytes;
    private long _size = -1;

    public string FilePath { get; }

    public AnalyticsLog(string folder, Func<DateTimeOffset> clock, long maxBytes = DefaultMaxBytes)
    {
        FilePath = Path.Combine(folder, FileName);
        _clock = clock;
        _maxBytes = maxBytes;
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
                if (_size < 0) _size = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
                var bytes = System.Text.Encoding.UTF8.GetBytes(text + "\n");
                if (_size + bytes.Length > _maxBytes) _size = KeepNewest(_maxBytes / 2 - bytes.Length);
                using (var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read)) f.Write(bytes);
                _size += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"NativeSdk: analytics log '{FilePath}' not writable: {e.Message}");
            }
        }
    }

    /// <summary>Rewrites the file with its newest whole lines that fit in <paramref name="keep"/> bytes; returns the new size.</summary>
    private long KeepNewest(long keep)
    {
        if (!File.Exists(FilePath)) return 0;
        var all = File.ReadAllBytes(FilePath);
        int from = (int)Math.Max(0, all.Length - Math.Max(0, keep));
        // Start after a line's end, so no half line is kept.
        if (from > 0)
        {
            int nl = Array.IndexOf(all, (byte)'\n', from - 1);
            from = nl < 0 ? all.Length : nl + 1;
        }
        AtomicFile.WriteAllBytes(FilePath, all.AsSpan(from).ToArray());
        return all.Length - from;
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
