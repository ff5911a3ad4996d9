using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The stand-in's JSON files (ad fill, store, service and notification settings, its state, the purchase ledger):
/// read the file, or where there is none write the default; a file that does not read is logged, copied beside
/// as "name.broken-yyyyMMdd-HHmmss" for a look (an earlier copy is never overwritten), and the default is used.
/// The files the stand-in writes itself (its state, the ledger) also keep their last good copy ("name.bak"),
/// which a damaged file is restored from. Writes go whole or not at all.
/// </summary>
internal static class JsonSettingsFile
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>A settings file read by hand from its JSON object: <paramref name="read"/> warns about bad values itself.</summary>
    /// <param name="what">What the file holds, for the log ("ad settings").</param>
    /// <param name="fallback">What the default means, for the log ("every ad is filled").</param>
    public static T Load<T>(string path, string what, string fallback, Func<T> defaults, Func<JsonElement, T> read, Func<T, object>? defaultFile)
    {
        if (!File.Exists(path))
        {
            var fresh = defaults();
            if (defaultFile != null) Write(path, what, defaultFile(fresh));
            return fresh;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is no JSON object");
            return read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Broken(path, what, e.Message, fallback);
            return defaults();
        }
    }

    /// <summary>The last good copy of a file the stand-in writes itself.</summary>
    public static string LastGoodPath(string path) => path + ".bak";

    /// <summary>
    /// A file that is one serialised object (the state, the ledger); missing, it is the default and nothing is written.
    /// One that does not read as a <typeparamref name="T"/> (its required members included: "null" and "{}" do not; the
    /// options refuse a null member that may not be null) or that <paramref name="problem"/> finds fault with (a null
    /// entry of a list or map) is kept beside and replaced by its last good copy, or where that fails too, by the default.
    /// </summary>
    public static T LoadObject<T>(string path, string what, string fallback, JsonSerializerOptions options, Func<T, string?>? problem = null) where T : class, new()
    {
        if (!File.Exists(path)) return new T();
        var read = TryRead(path, options, problem, out var why);
        if (read != null) return read;
        var lastGood = LastGoodPath(path);
        var good = File.Exists(lastGood) ? TryRead(lastGood, options, problem, out _) : null;
        Broken(path, what, why!, good != null ? $"it is restored from its last good copy '{lastGood}'" : fallback);
        if (good == null) return new T();
        try { AtomicFile.WriteAllBytes(path, File.ReadAllBytes(lastGood), durable: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"NativeSdk: could not restore '{path}': {e.Message}"); }
        return good;
    }

    private static T? TryRead<T>(string path, JsonSerializerOptions options, Func<T, string?>? problem, out string? why) where T : class
    {
        why = null;
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), options);
            why = value == null ? "it holds no object" : problem?.Invoke(value);
            return why == null ? value : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Writes <paramref name="content"/> as JSON (indented unless <paramref name="options"/> say otherwise); a failure is logged.</summary>
    public static void Write(string path, string what, object content, JsonSerializerOptions? options = null) =>
        WriteText(path, what, options == null && TryTree(content, out var tree) ? tree!.ToJsonString(Indented) : JsonSerializer.Serialize(content, options ?? Indented));

    // A settings file is a dictionary of plain values: written as a JSON tree it needs none of the serializer's
    // reflection, whose first use costs a fresh start tens of milliseconds.
    private static bool TryTree(object? value, out JsonNode? node)
    {
        node = null;
        switch (value)
        {
            case null: return true;
            case string s: node = JsonValue.Create(s); return true;
            case bool b: node = JsonValue.Create(b); return true;
            case int i: node = JsonValue.Create(i); return true;
            case long l: node = JsonValue.Create(l); return true;
            case float f: node = JsonValue.Create(f); return true;
            case double d: node = JsonValue.Create(d); return true;
            case IDictionary dictionary:
                var obj = new JsonObject();
                foreach (DictionaryEntry e in dictionary)
                {
                    if (e.Key is not string key || !TryTree(e.Value, out var child)) return false;
                    obj[key] = child;
                }
                node = obj;
                return true;
            default: return false;
        }
    }

    /// <summary>Writes the JSON text of a file of the stand-in's own, then its last good copy.</summary>
    public static void WriteObjectText(string path, string what, string text)
    {
        // The copy follows only a whole main file, so one of the two always holds the newest or the one before it.
        if (WriteText(path, what, text)) WriteText(LastGoodPath(path), what, text);
    }

    private static bool WriteText(string path, string what, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text, durable: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"NativeSdk: could not write the {what} to '{path}': {e.Message}");
            return false;
        }
    }

    // The broken file is kept beside, with its time, never over an earlier one.
    private static void Broken(string path, string what, string why, string? fallback = null)
    {
        var aside = BrokenFile.CopyAside(path);
        Log.Error($"NativeSdk: {what} '{path}' unreadable ({why}); it is kept as '{aside ?? path}'" + (fallback != null ? $" and {fallback}." : "."));
    }
}
