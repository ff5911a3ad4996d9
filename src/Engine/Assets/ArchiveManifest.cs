using System.Text.Json;

namespace Pondrel.Engine;

/// <summary>
/// Which archives each archive needs. <see cref="GetAllDependencies"/> walks the graph so that every
/// archive comes after the archives it needs, each once; a cycle is cut where it closes.
/// </summary>
public sealed class ArchiveManifest : IArchiveAsset
{
    /// <summary>The name the manifest is stored under inside the manifest archive.</summary>
    public const string AssetName = "ArchiveManifest";

    private readonly Dictionary<string, string[]> _direct = new(StringComparer.Ordinal);

    public string Name => AssetName;

    /// <summary>Adds or replaces an archive with its direct dependencies.</summary>
    public void Add(string archive, IEnumerable<string> directDependencies)
    {
        if (string.IsNullOrEmpty(archive)) throw new ArgumentException("An archive name is empty.", nameof(archive));
        _direct[archive] = directDependencies.Where(d => d != archive).Distinct(StringComparer.Ordinal).ToArray();
    }

    public string[] GetAllArchives() => _direct.Keys.ToArray();

    public bool Contains(string archive) => _direct.ContainsKey(archive);

    public string[] GetDirectDependencies(string archive) =>
        _direct.TryGetValue(archive, out var d) ? (string[])d.Clone() : Array.Empty<string>();

    /// <summary>Direct and indirect dependencies, deepest first, without duplicates and without the archive itself.</summary>
    public string[] GetAllDependencies(string archive)
    {
        var result = new List<string>();
        var done = new HashSet<string>(StringComparer.Ordinal) { archive };
        var onPath = new HashSet<string>(StringComparer.Ordinal) { archive };
        void Visit(string name)
        {
            if (!_direct.TryGetValue(name, out var deps)) return;
            foreach (var d in deps)
            {
                if (onPath.Contains(d) || !done.Add(d)) continue;
                onPath.Add(d);
                Visit(d);
                onPath.Remove(d);
                result.Add(d);
            }
        }
        Visit(archive);
        return result.ToArray();
    }

    public byte[] ToBytes() => JsonSerializer.SerializeToUtf8Bytes(_direct, new JsonSerializerOptions { WriteIndented = true });

    /// <summary>Reads a manifest written by <see cref="ToBytes"/>; throws <see cref="ArchiveFormatException"/> on bad data.</summary>
    /// <remarks>
    /// Read from the document, not by the serializer: the manifest is read on every start before the first frame,
    /// and the serializer's first use by reflection costs a fresh process tens of milliseconds of compiling.
    /// </remarks>
    public static ArchiveManifest FromBytes(ReadOnlySpan<byte> json)
    {
        var m = new ArchiveManifest();
        try
        {
            var reader = new Utf8JsonReader(json);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return m;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the manifest is a JSON {root.ValueKind}, not an object");
            foreach (var entry in root.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.Null) { m.Add(entry.Name, Array.Empty<string>()); continue; }
                if (entry.Value.ValueKind != JsonValueKind.Array) throw new JsonException($"'{entry.Name}' lists no archives");
                var deps = new List<string>(entry.Value.GetArrayLength());
                foreach (var dep in entry.Value.EnumerateArray())
                {
                    if (dep.ValueKind != JsonValueKind.String) throw new JsonException($"'{entry.Name}' names an archive that is no text");
                    deps.Add(dep.GetString()!);
                }
                m.Add(entry.Name, deps);
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new ArchiveFormatException("The archive manifest is not readable: " + e.Message, e);
        }
        return m;
    }
}
