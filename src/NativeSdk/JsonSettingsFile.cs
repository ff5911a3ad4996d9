using System.Text.Json;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The stand-in's JSON files (ad fill, store, service and notification settings, its state, the purchase ledger):
/// read the file, or where there is none write the default; a file that does not read is logged, kept beside
/// as "name.broken" for a look, and the default is used. Writes go whole or not at all.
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
            Broken(path, what, fallback, e);
            return defaults();
        }
    }

    /// <summary>A file that is one serialised object (the state, the ledger); missing, it is the default and nothing is written.</summary>
    public static T LoadObject<T>(string path, string what, string fallback, JsonSerializerOptions options) where T : new()
    {
        try
        {
            if (File.Exists(path)) return JsonSerializer.Deserialize<T>(File.ReadAllText(path), options) ?? new T();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Broken(path, what, fallback, e);
        }
        return new T();
    }

    /// <summary>Writes <paramref name="content"/> as JSON (indented unless <paramref name="options"/> say otherwise); a failure is logged.</summary>
    public static void Write(string path, string what, object content, JsonSerializerOptions? options = null)
    {
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(content, options ?? Indented));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"NativeSdk: could not write the {what} to '{path}': {e.Message}");
        }
    }

    // The broken file is kept beside, not overwritten by the next save.
    private static void Broken(string path, string what, string fallback, Exception e)
    {
        Log.Error($"NativeSdk: {what} '{path}' unreadable ({e.Message}); it is kept as '{path}.broken' and {fallback}.");
        try { File.Copy(path, path + ".broken", overwrite: true); }
        catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { }
    }
}
