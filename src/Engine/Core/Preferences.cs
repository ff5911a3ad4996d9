using System.Globalization;
using System.Text.Json;

namespace Pondrel.Engine;

/// <summary>
/// The platform's key/value preference store, kept in one JSON file under the storage path.
/// Writes go to a temporary file that replaces the old one, keeping the old one as a backup,
/// so a write torn by a crash never loses what was stored before.
/// </summary>
public static class Preferences
{
    public const string FileName = "prefs.json";
    private static readonly object Gate = new();
    // Taken before Gate, around each write of the file and the erase.
    private static readonly object FileGate = new();
    private static Dictionary<string, string>? _values;
    private static string? _loadedFrom;
    private static bool _dirty;
    private static bool _erased;
    private static bool _failing;

    private static string FilePath => System.IO.Path.Combine(Application.StoragePath, FileName);

    private static Dictionary<string, string> Values
    {
        get
        {
            var path = FilePath;
            if (_values == null || _loadedFrom != path) { _values = Load(path); _loadedFrom = path; }
            return _values;
        }
    }

    /// <summary>Reads the file on a worker, so that a first read on the main thread finds the values loaded or waits only for the rest.</summary>
    public static void LoadAhead() => Task.Run(() =>
    {
        lock (Gate) _ = Values;
    });

    /// <summary>Forgets the cached values so the next read loads the file again (a restart).</summary>
    public static void Reload()
    {
        WriteBehind.Flush(FilePath);
        lock (Gate) { _values = null; _dirty = false; _erased = false; _failing = false; }
    }

    /// <summary>
    /// Forgets every value and deletes the store's file with its backup; this process writes no file of the
    /// store again (values set afterwards live in memory only).
    /// </summary>
    /// <returns>True when no file of the store is left.</returns>
    public static bool Erase()
    {
        bool gone = true;
        // A write still on its way would bring the file back.
        WriteBehind.Flush(FilePath);
        lock (FileGate)
            lock (Gate)
            {
                var path = FilePath;
                _values = new Dictionary<string, string>();
                _loadedFrom = path;
                _dirty = false;
                _erased = true;
                foreach (var file in new[] { path, path + ".bak", path + ".tmp" }.Concat(AtomicFile.LeftoverTemporaries(path)))
                {
                    try { if (File.Exists(file)) File.Delete(file); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Preferences: could not delete '{file}': {e.Message}"); gone = false; }
                }
            }
        return gone;
    }

    private static Dictionary<string, string> Load(string path)
    {
        foreach (var candidate in new[] { path, path + ".bak" })
        {
            try
            {
                if (!File.Exists(candidate)) continue;
                var parsed = JsonSerializer.Deserialize(File.ReadAllText(candidate), PreferencesJson.Default.DictionaryStringString);
                if (parsed != null) return parsed;
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                Log.Warn($"Preferences: '{candidate}' unreadable ({e.Message}); trying the backup.");
            }
        }
        return new Dictionary<string, string>();
    }

    public static bool HasKey(string key) { lock (Gate) return Values.ContainsKey(key); }
    public static void DeleteKey(string key) { lock (Gate) { if (Values.Remove(key)) _dirty = true; } }
    public static void DeleteAll() { lock (Gate) { Values.Clear(); _dirty = true; } }

    public static string GetString(string key, string defaultValue = "") { lock (Gate) return Values.TryGetValue(key, out var v) ? v : defaultValue; }
    public static void SetString(string key, string value) { lock (Gate) { Values[key] = value; _dirty = true; } }

    public static int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public static void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static float GetFloat(string key, float defaultValue = 0) =>
        float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    public static void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Writes the store if it changed since the last write. A write that fails (a full disk, a vanished folder)
    /// leaves the previous file and is tried again on the next call; it is logged once until one succeeds.
    /// </summary>
    public static void Save()
    {
        var path = FilePath;
        // An older copy handed to the writer goes first, so it cannot land over this one.
        WriteBehind.Flush(path);
        string json;
        lock (Gate)
        {
            if (!_dirty || _values == null || _erased) return;
            _dirty = false;
            json = JsonSerializer.Serialize(_values, PreferencesJson.Default.DictionaryStringString);
        }
        Write(path, json);
    }

    /// <summary>
    /// As <see cref="Save"/>, but the file is written off the main thread (the host calls it each frame): the values
    /// as they are now go to the writer, which puts them in place as <see cref="Save"/> does.
    /// </summary>
    public static void SaveBehind()
    {
        string path, json;
        lock (Gate)
        {
            if (!_dirty || _values == null || _erased) return;
            _dirty = false;
            path = FilePath;
            json = JsonSerializer.Serialize(_values, PreferencesJson.Default.DictionaryStringString);
        }
        WriteLater(path, json);
    }

    // Apart from SaveBehind so its closure is made only when there is something to write, not every frame.
    private static void WriteLater(string path, string json) => WriteBehind.Write(path, () =>
    {
        Write(path, json);
        return null;
    });

    // Writes one at a time, and never after an erase; readers and setters are not held up meanwhile. A failed write
    // marks the store changed again, so the next save tries again.
    private static void Write(string path, string json)
    {
        Exception? failure = null;
        lock (FileGate)
        {
            lock (Gate) if (_erased) return;
            try { AtomicFile.WriteAllText(path, json, backupPath: path + ".bak"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e; }
        }
        lock (Gate)
        {
            if (failure != null)
            {
                if (!_failing) Log.Error($"Preferences: could not write '{path}' ({failure.Message}); the previous file stays and the next frame tries again.");
                _failing = true;
                _dirty = true;
                return;
            }
            if (_failing) Log.Info("Preferences: written again.");
            _failing = false;
        }
    }
}

// The window's settings are read from this file before the window opens: a reflection-built contract would cost
// the first frame tens of milliseconds.
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PreferencesJson : System.Text.Json.Serialization.JsonSerializerContext;
