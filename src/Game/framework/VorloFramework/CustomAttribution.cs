/*
 * Wraps a value whose reads and writes can be filtered, and builds on it values that persist
 * themselves in Preferences. Each AutoRecord class loads its stored value through the base
 * constructor and then installs a setter filter that saves under the record id. Because the filter
 * is attached after loading, construction writes nothing back. Saving happens only through Value;
 * the JSON variant adds an indexer that edits the document and then assigns Value.
 */
using System.Text.Json.Nodes;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>A value with an optional read filter and an optional write filter.</summary>
public class CustomAttribution<T>
{
    /// <summary>
    /// The raw stored value. Assigning it directly skips the setter filter, and with it the save in
    /// the derived classes.
    /// </summary>
    public T value;
    public Func<T, T>? getter;
    /// <summary>
    /// Receives the stored value, then the incoming one; whatever it returns is what gets stored.
    /// </summary>
    public Func<T, T, T>? setter;

    public CustomAttribution(T initial, Func<T, T>? getter = null, Func<T, T, T>? setter = null)
    {
        value = initial;
        this.getter = getter;
        this.setter = setter;
    }

    public T Value
    {
        get => getter != null ? getter(value) : value;
        set => this.value = setter != null ? setter(this.value, value) : value;
    }
}

/// <summary>A text mirrored into the preference store under its record id.</summary>
public sealed class AutoRecordString : CustomAttribution<string>
{
    public string RecordId { get; }
    public AutoRecordString(string recordId) : base(Preferences.GetString(recordId, ""))
    {
        RecordId = recordId;
        // Unchanged text skips the store write, but v is still returned because the result becomes
        // the new value.
        setter = (old, v) => { if (old != v) Preferences.SetString(recordId, v); return v; };
    }
}

public sealed class AutoRecordFloat : CustomAttribution<float>
{
    public string RecordId { get; }
    public AutoRecordFloat(string recordId) : base(Preferences.GetFloat(recordId, 0))
    {
        RecordId = recordId;
        setter = (old, v) => { if (old != v) Preferences.SetFloat(recordId, v); return v; };
    }
}

public sealed class AutoRecordInt : CustomAttribution<int>
{
    public string RecordId { get; }
    public AutoRecordInt(string recordId) : base(Preferences.GetInt(recordId, 0))
    {
        RecordId = recordId;
        setter = (old, v) => { if (old != v) Preferences.SetInt(recordId, v); return v; };
    }
}

/// <summary>A flag stored as the int 1 or 0.</summary>
public sealed class AutoRecordBool : CustomAttribution<bool>
{
    public string RecordId { get; }
    /// <summary>
    /// Only a stored 1 loads as true; a missing record falls back to 0 and so to false.
    /// </summary>
    public AutoRecordBool(string recordId) : base(Preferences.GetInt(recordId, 0) == 1)
    {
        RecordId = recordId;
        setter = (old, v) => { if (old != v) Preferences.SetInt(recordId, v ? 1 : 0); return v; };
    }
}

/// <summary>A JSON document stored as its text; keys with "." address nested members.</summary>
public sealed class AutoRecordJson : CustomAttribution<JsonNode?>
{
    public string RecordId { get; }

    public AutoRecordJson(string recordId) : base(Parse(Preferences.GetString(recordId, "")))
    {
        RecordId = recordId;
        // No comparison with the old value here: the indexer changes the document in place, so old
        // and new can be the same object and a check would suppress the save.
        setter = (_, v) => { Preferences.SetString(recordId, v.toRefreshedJson() ?? ""); return v; };
    }

    /// <summary>
    /// Blank or malformed text both yield null, the latter with a log entry, so a bad record
    /// doesn't stop construction.
    /// </summary>
    private static JsonNode? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return JsonNode.Parse(text); }
        catch (System.Text.Json.JsonException e) { Log.Error($"AutoRecordJson: stored text is not JSON ({e.Message})."); return null; }
    }

    /// <summary>
    /// Empty segments are dropped, so "a..b" gives "a" and "b", and "." gives none.
    /// </summary>
    private static string[] Segments(string key) => key.Split('.', StringSplitOptions.RemoveEmptyEntries);

    public string? this[string key]
    {
        get
        {
            if (!key.Contains('.')) return value.getProperty(key);
            JsonNode? node = value;
            foreach (var seg in Segments(key))
            {
                // Only objects can be stepped into. With {"a":{"b":5}}, "a.b" reaches 5, while
                // "a.b.c" returns null because 5 has no members.
                if (node is not JsonObject obj || !obj.TryGetPropertyValue(seg, out node) || node == null) return null;
            }
            return node is JsonObject ? node.ToJsonString() : JsonDataExtension.PlainText(node!);
        }
        set
        {
            var segs = Segments(key);
            if (segs.Length == 0) return;
            // A missing or non-object document is replaced by a new object, which is kept only if
            // the assignment below is reached.
            var doc = this.value as JsonObject ?? new JsonObject();
            var parent = doc;
            for (int i = 0; i < segs.Length - 1; i++)
            {
                // Missing or non-object parents become objects, so writing "x" to "a.b.c" in an
                // empty document builds {"a":{"b":{"c":"x"}}}.
                if (parent[segs[i]] is not JsonObject next) { next = new JsonObject(); parent[segs[i]] = next; }
                parent = next;
            }
            var leaf = segs[^1];
            var present = parent.getProperty(leaf);
            if (present == value) return;
            parent[leaf] = value;
            // Going through Value triggers the save; the edit above changes only memory.
            Value = doc;
        }
    }
}
