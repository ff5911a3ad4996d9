/*
 * Gathers assets as byte blocks in memory and lays them out as a single archive file. The public
 * Add methods turn their input into bytes and pass it to the private Add, which refuses empty
 * names and repeated name and kind pairs. Templates are also searched for references to other
 * archives, which are offered through Dependencies but not written into the file. ToArray writes
 * the body, then puts a header with its length and hash in front; it changes nothing here, so more
 * assets can be added and it can be called again.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Pondrel.Engine;

/// <summary>A sprite of an atlas as the builder describes it (rect in pixels, y from the top row).</summary>
public readonly record struct SpriteRecord(string Name, RectF Rect, Vector2 Pivot, Vector4 Border);

/// <summary>Collects named assets and writes them as one archive file (plain, not scrambled).</summary>
public sealed class ArchiveWriter
{
    private readonly List<(string Name, AssetKind Kind, byte[] Data)> _entries = new();
    /// <summary>
    /// Keyed by name and kind together, so different kinds may share a name; AddAtlas needs this
    /// for its texture and sprite list.
    /// </summary>
    private readonly HashSet<(string, AssetKind)> _keys = new();
    /// <summary>
    /// Sorted by ordinal value, so the order does not depend on the order of adding or on the
    /// culture.
    /// </summary>
    private readonly SortedSet<string> _dependencies = new(StringComparer.Ordinal);

    public ArchiveWriter(string archiveName)
    {
        if (string.IsNullOrWhiteSpace(archiveName)) throw new ArgumentException("An archive needs a name.", nameof(archiveName));
        ArchiveName = archiveName;
    }

    public string ArchiveName { get; }
    public int Count => _entries.Count;
    /// <summary>The other archives that this archive's templates refer to.</summary>
    public IReadOnlyCollection<string> Dependencies => _dependencies;

    /// <summary>
    /// References to the archive itself are dropped, so it never lists itself as a dependency.
    /// </summary>
    public void AddDependency(string archive) { if (archive != ArchiveName) _dependencies.Add(archive); }

    public void AddText(string name, byte[] bytes) => Add(name, AssetKind.Text, bytes);
    public void AddText(string name, string text) => AddText(name, Encoding.UTF8.GetBytes(text));
    public void AddTexture(string name, byte[] png) => Add(name, AssetKind.Texture, png);
    public void AddFont(string name, byte[] ttf) => Add(name, AssetKind.Font, ttf);

    /// <summary>A lone sprite cut from the texture <paramref name="textureName"/> of the same archive.</summary>
    public void AddSprite(string textureName, SpriteRecord sprite) =>
        Add(sprite.Name, AssetKind.Sprite, Encode(w => { w.Write(textureName); WriteSprite(w, sprite); }));

    /// <summary>An atlas: its texture (stored under the same name) and its sprites.</summary>
    public void AddAtlas(string name, byte[] png, IReadOnlyList<SpriteRecord> sprites)
    {
        // Checked before anything is added, so a repeated sprite name leaves the writer unchanged.
        var names = new HashSet<string>();
        foreach (var s in sprites)
            if (!names.Add(s.Name)) throw new ArgumentException($"Atlas '{name}' has two sprites named '{s.Name}'.");
        AddTexture(name, png);
        Add(name, AssetKind.SpriteAtlas, Encode(w =>
        {
            // The first field is the name of the texture, which for an atlas is the atlas's own
            // name; a lone sprite's block begins with its texture name too.
            w.Write(name);
            w.Write(sprites.Count);
            foreach (var s in sprites) WriteSprite(w, s);
        }));
    }

    /// <summary>A template from a node tree; the archives it refers to become dependencies.</summary>
    public void AddTemplate(string name, Node root) => AddTemplateJson(name, TemplateSerializer.Serialize(root));

    public void AddTemplateJson(string name, byte[] json)
    {
        // The JSON is parsed in full first, so malformed text throws before the template is added.
        foreach (var a in ReferencedArchives(json)) AddDependency(a);
        Add(name, AssetKind.Template, json);
    }

    public void AddSound(string name, string extension, byte[] data, float lengthSeconds) =>
        Add(name, AssetKind.SoundClip, Encode(w => { w.Write(extension); w.Write(lengthSeconds); w.Write(data.Length); w.Write(data); }));

    public void AddManifest(ArchiveManifest manifest) => Add(ArchiveManifest.AssetName, AssetKind.Manifest, manifest.ToBytes());

    private void Add(string name, AssetKind kind, byte[] data)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An asset needs a name.");
        if (!_keys.Add((name, kind))) throw new ArgumentException($"Archive '{ArchiveName}' already holds a {kind} named '{name}'.");
        // The array is kept, not copied: a caller that changes it before ToArray changes the
        // archive.
        _entries.Add((name, kind, data));
    }

    /// <summary>The archive file's bytes.</summary>
    public byte[] ToArray()
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(ArchiveName);
            w.Write(_entries.Count);
            // Offsets count from the start of the data block, so they do not depend on the size of
            // the table. Blocks of 100, 40 and 7 bytes get offsets 0, 100 and 140.
            long offset = 0;
            foreach (var (n, k, d) in _entries)
            {
                w.Write(n);
                w.Write((byte)k);
                w.Write(offset);
                w.Write(d.Length);
                offset += d.Length;
            }
            // Must follow the table's order with nothing in between, or the offsets above would
            // point at the wrong bytes.
            foreach (var (_, _, d) in _entries) w.Write(d);
        }
        var bodyBytes = body.ToArray();
        // The header takes 48 bytes: magic at 0, version at 4, two reserved bytes at 6 left zero,
        // length at 8 and hash at 16. The length counts the header too, so a body of 200 bytes
        // gives 248.
        var file = new byte[ArchiveLayout.HeaderLength + bodyBytes.Length];
        var span = file.AsSpan();
        ArchiveLayout.Magic.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], ArchiveLayout.Version);
        BitConverter.TryWriteBytes(span[8..], (ulong)file.Length);
        // Covers the body alone, as the hash itself sits in the header; ArchiveFile.Check skips
        // the header in the same way.
        SHA256.HashData(bodyBytes, span.Slice(16, ArchiveLayout.HashLength));
        bodyBytes.CopyTo(span[ArchiveLayout.HeaderLength..]);
        return file;
    }

    private static void WriteSprite(BinaryWriter w, SpriteRecord s)
    {
        // The fields carry no names or tags, so a reader must take them in exactly this order.
        w.Write(s.Name);
        w.Write(s.Rect.X); w.Write(s.Rect.Y); w.Write(s.Rect.Width); w.Write(s.Rect.Height);
        w.Write(s.Pivot.X); w.Write(s.Pivot.Y);
        w.Write(s.Border.X); w.Write(s.Border.Y); w.Write(s.Border.Z); w.Write(s.Border.W);
    }

    private static byte[] Encode(Action<BinaryWriter> write)
    {
        var ms = new MemoryStream();
        // The writer is disposed before the bytes are taken, so all it wrote has reached the
        // stream.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) write(w);
        return ms.ToArray();
    }

    /// <summary>The archive names that a template's asset references point at.</summary>
    public static IEnumerable<string> ReferencedArchives(byte[] templateJson)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(templateJson);
        // Goes through the whole tree, as references may sit at any depth. In
        // {"Image":{"$asset":"ui","name":"ok"}} it collects "ui".
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in e.EnumerateObject())
                {
                    // A "$asset" whose value is not a string is walked like any other property.
                    if (p.Name == "$asset" && p.Value.ValueKind == JsonValueKind.String) found.Add(p.Value.GetString()!);
                    else Walk(p.Value);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var x in e.EnumerateArray()) Walk(x);
        }
        Walk(doc.RootElement);
        return found;
    }
}
