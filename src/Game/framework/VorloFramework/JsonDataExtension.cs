/*
 * Lets callers read and write members of a JsonNode without first testing for null or for an
 * object. On other nodes getProperty gives null, containKey gives false, and setProperty and
 * forEach do nothing. Text follows one rule, kept in PlainText.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Helpers over the JSON document model.</summary>
public static class JsonDataExtension
{
    /// <summary>JSON text for an object node, the plain text otherwise; none when it fails.</summary>
    public static string? toRefreshedJson(this JsonNode? node)
    {
        try
        {
            if (node == null) return null;
            return node is JsonObject ? node.ToJsonString() : PlainText(node);
        }
        catch (Exception e) { Log.Error("toRefreshedJson: " + e.Message); return null; }
    }

    public static string? toString(this JsonNode? node) => node is JsonObject ? node.toRefreshedJson() : node == null ? null : PlainText(node);

    public static string? getProperty(this JsonNode? node, string key)
    {
        if (node is not JsonObject obj || !obj.TryGetPropertyValue(key, out var member) || member == null) return null;
        return member is JsonObject ? member.ToJsonString() : PlainText(member);
    }

    public static void setProperty(this JsonNode? node, string key, JsonNode? value)
    {
        if (node is not JsonObject obj) return;
        if (obj.TryGetPropertyValue(key, out var old) && JsonNode.DeepEquals(old, value)) return;
        // A JsonNode can have only one parent, so a value still held by another object or array
        // makes this throw.
        obj[key] = value;
    }

    public static void forEach(this JsonNode? node, Action<string, JsonNode?> action)
    {
        if (node is not JsonObject obj) return;
        // Walks a copy, so the action may add or remove members of the object.
        foreach (var (k, v) in obj.ToList())
        {
            try { action(k, v); }
            catch (Exception e) { Log.Error($"forEach '{k}': {e.Message}"); }
        }
    }

    public static bool containKey(this JsonNode? node, string key)
    {
        // A member whose value is JSON null counts as absent, as in getProperty.
        try { return node is JsonObject obj && obj.TryGetPropertyValue(key, out var v) && v != null; }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// A string loses its quotes and escapes; 5, true or [1,2] give their JSON text.
    /// </summary>
    internal static string PlainText(JsonNode node) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : node.ToJsonString();
}
