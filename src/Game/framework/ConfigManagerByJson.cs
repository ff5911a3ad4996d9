using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>What a JSON key/value table offers its readers.</summary>
public interface JsonLoadManager
{
    Dictionary<string, string> dataStr { get; }
    int GetDataCount();
}

/// <summary>
/// A key/value JSON table. Each construction makes a new map and makes it the shared one; a reader keeps
/// the map it took, so a later table does not disturb it.
/// </summary>
public sealed class ConfigManagerByJson : JsonLoadManager
{
    private static Dictionary<string, string> _dataStr = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _own;

    public ConfigManagerByJson(TextAsset? textObject) : this(textObject?.Text) { }

    /// <summary>Reads the text; a missing text, another shape or a repeated key raises <see cref="JsonAnlysisException"/>.</summary>
    public ConfigManagerByJson(string? text)
    {
        _own = new Dictionary<string, string>(StringComparer.Ordinal);
        _dataStr = _own;
        if (text == null) throw Fail(null);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("ConfigInfo", out var list)
                || list.ValueKind != JsonValueKind.Array)
                throw Fail(null);
            foreach (var node in list.EnumerateArray())
            {
                var key = Member(node, "Key");
                var value = Member(node, "Value");
                if (!_own.TryAdd(key, value))
                {
                    Log.Error($"ConfigManagerByJson: the key '{key}' occurs twice");
                    throw Fail(null);
                }
            }
        }
        catch (JsonException e)
        {
            throw Fail(e);
        }
    }

    public static Dictionary<string, string> SharedData => _dataStr;

    public Dictionary<string, string> dataStr => _own;

    public int GetDataCount() => _own.Count;

    private static string Member(JsonElement node, string name)
    {
        if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty(name, out var v))
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
            if (v.ValueKind == JsonValueKind.Null) return "";
        }
        throw Fail(null);
    }

    private static JsonAnlysisException Fail(Exception? inner)
    {
        var msg = typeof(ConfigManagerByJson).FullName + "/InitAndAnalysisJson()/Json Analysis Exception ! Parameter originalData";
        return inner == null ? new JsonAnlysisException(msg) : new JsonAnlysisException(msg, inner);
    }
}
