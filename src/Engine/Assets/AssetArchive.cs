using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Pondrel.Engine;

/// <summary>
/// One opened archive: named assets read on demand from the archive's bytes. Each asset is built once and
/// handed out as the same object until the archive is unloaded. Open archives are known by name so that
/// templates of other archives can resolve their references.
/// </summary>
public sealed class AssetArchive
{
    private readonly record struct Entry(string Name, AssetKind Kind, int Offset, int Length);

    private static readonly Dictionary<string, AssetArchive> Open_ = new(StringComparer.Ordinal);

    private byte[] _data;
    private readonly List<Entry> _entries;
    private readonly Dictionary<string, Entry[]> _byName;
    private readonly Dictionary<(string, AssetKind), object?> _loaded = new();

    private AssetArchive(string name, byte[] data, List<Entry> entries)
    {
        Name = name; _data = data; _entries = entries;
        _byName = entries.GroupBy(e => e.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }

    /// <summary>The archive's own name, as the builder wrote it ("sprite/sprite.ab").</summary>
    public string Name { get; }
    public bool IsUnloaded { get; private set; }
    public int AssetCount => _entries.Count;

    // ---------------- opening ----------------

    /// <summary>The open archive of that name, or null.</summary>
    public static AssetArchive? FindLoaded(string name)
    {
        lock (Open_) return Open_.GetValueOrDefault(name);
    }

    public static IReadOnlyList<AssetArchive> AllLoaded
    {
        get { lock (Open_) return Open_.Values.ToList(); }
    }

    /// <summary>Opens plain (descrambled) archive bytes; null with a logged error when they are not a readable archive or the name is already open.</summary>
    public static AssetArchive? LoadFromMemory(byte[] data)
    {
        try { return Open(data); }
        catch (ArchiveFormatException e) { Log.Error($"AssetArchive: {e.Message}"); return null; }
    }

    /// <summary>Opens a plain archive file; null with a logged error when it cannot be read.</summary>
    public static AssetArchive? LoadFromFile(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"AssetArchive: cannot read '{path}': {e.Message}");
            return null;
        }
        try { return Open(data); }
        catch (ArchiveFormatException e) { Log.Error($"AssetArchive: '{path}': {e.Message}"); return null; }
    }

    /// <summary>Opens plain archive bytes and registers the archive under its name; throws <see cref="ArchiveFormatException"/>.</summary>
    public static AssetArchive Open(byte[] data)
    {
        var archive = Parse(data);
        lock (Open_)
        {
            if (Open_.ContainsKey(archive.Name))
                throw new ArchiveFormatException($"an archive named '{archive.Name}' is already open; unload it first.");
            Open_[archive.Name] = archive;
        }
        return archive;
    }

    private static AssetArchive Parse(byte[] data)
    {
        if (data.Length < ArchiveLayout.HeaderLength)
            throw new ArchiveFormatException($"not an archive: {data.Length} bytes is shorter than the {ArchiveLayout.HeaderLength}-byte header.");
        if (!data.AsSpan(0, 4).SequenceEqual(ArchiveLayout.Magic))
            throw new ArchiveFormatException("not an archive (bad signature: garbage, or scrambled with another key).");
        ushort version = BitConverter.ToUInt16(data, 4);
        if (version == 0 || version > ArchiveLayout.Version)
            throw new ArchiveFormatException($"archive format version {version} is not supported (this build reads 1 to {ArchiveLayout.Version}).");
        ulong total = BitConverter.ToUInt64(data, 8);
        if (total != (ulong)data.Length)
            throw new ArchiveFormatException(total > (ulong)data.Length
                ? $"archive is truncated: {data.Length} of {total} bytes."
                : $"archive has {data.Length} bytes but its header says {total}.");
        var body = data.AsSpan(ArchiveLayout.HeaderLength);
        Span<byte> hash = stackalloc byte[ArchiveLayout.HashLength];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(data.AsSpan(16, ArchiveLayout.HashLength)))
            throw new ArchiveFormatException("archive is damaged (its checksum does not match).");

        try
        {
            using var r = new BinaryReader(new MemoryStream(data, ArchiveLayout.HeaderLength, body.Length, writable: false), Encoding.UTF8);
            string name = r.ReadString();
            int count = r.ReadInt32();
            // Each entry takes at least 14 bytes, so a larger count is damage, not a reason to reserve memory.
            if (count < 0 || count > body.Length / 14) throw new ArchiveFormatException($"archive '{name}' has a bad entry count {count}.");
            var raw = new List<(string, AssetKind, long, int)>(count);
            for (int i = 0; i < count; i++) raw.Add((r.ReadString(), (AssetKind)r.ReadByte(), r.ReadInt64(), r.ReadInt32()));
            long dataStart = ArchiveLayout.HeaderLength + r.BaseStream.Position;
            var entries = new List<Entry>(count);
            foreach (var (n, k, off, len) in raw)
            {
                if (off < 0 || len < 0 || dataStart + off + len > data.Length)
                    throw new ArchiveFormatException($"archive '{name}': entry '{n}' lies outside the file.");
                entries.Add(new Entry(n, k, (int)(dataStart + off), len));
            }
            return new AssetArchive(name, data, entries);
        }
        catch (EndOfStreamException) { throw new ArchiveFormatException("archive's table of contents is cut short."); }
        catch (FormatException e) { throw new ArchiveFormatException("archive's table of contents is not readable: " + e.Message, e); }
    }

    // ---------------- listing ----------------

    /// <summary>The asset names, once each, in the order they were written.</summary>
    public string[] GetAllAssetNames() => _entries.Select(e => e.Name).Distinct().ToArray();

    public bool Contains(string name) => _byName.ContainsKey(name);

    public AssetKind[] KindsOf(string name) => Named(name).Select(e => e.Kind).ToArray();

    private Entry[] Named(string name) => _byName.GetValueOrDefault(name) ?? Array.Empty<Entry>();

    // ---------------- loading ----------------

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name whose object is a <paramref name="type"/> (any type for object); null with a log when absent.</summary>
    public object? LoadAsset(string name, Type type)
    {
        if (!CheckOpen(name)) return null;
        foreach (var e in Named(name))
            if (type.IsAssignableFrom(ObjectType(e.Kind))) return Get(e);
        // A widget's form of an archive object (a sprite frame as a UI sprite, font data as a font).
        foreach (var e in Named(name))
            if (AssetConversions.CanConvert(ObjectType(e.Kind), type)) return AssetConversions.Convert(Get(e), type);
        return null;
    }

    /// <summary>The first asset of that name, whatever its type.</summary>
    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    /// <summary>Every asset of a type (textures, sprites, texts...), each built once.</summary>
    public T[] LoadAllAssets<T>() where T : class
    {
        if (!CheckOpen("*")) return Array.Empty<T>();
        return _entries.Where(e => typeof(T).IsAssignableFrom(ObjectType(e.Kind))).Select(Get).OfType<T>().ToArray();
    }

    /// <summary>
    /// The asset with its sub-objects: an atlas, its texture and its sprites; a template's nodes (root first)
    /// and their components; otherwise the asset alone. Empty when absent.
    /// </summary>
    public object[] LoadAssetWithSubAssets(string name)
    {
        if (!CheckOpen(name)) return Array.Empty<object>();
        var result = new List<object>();
        foreach (var e in Named(name))
        {
            var o = Get(e);
            switch (o)
            {
                case null: break;
                case SpriteAtlas atlas:
                    result.Add(atlas);
                    result.AddRange(atlas.Sprites);
                    break;
                case SpriteFrame s:
                    result.Add(s);
                    break;
                case Node root:
                    foreach (var n in root.SelfAndDescendants()) result.Add(n);
                    foreach (var n in root.SelfAndDescendants()) result.AddRange(n.Components);
                    break;
                case TextureAsset t:
                    // A texture that carries an atlas lists through the atlas entry.
                    if (!result.Contains(t)) result.Add(t);
                    break;
                default: result.Add(o); break;
            }
        }
        return result.ToArray();
    }

    /// <summary>The first sub-object named <paramref name="subName"/> of the asset that is a <paramref name="type"/>; null when none.</summary>
    public object? LoadSubAsset(string assetName, string subName, Type type)
    {
        var all = LoadAssetWithSubAssets(assetName);
        var hit = all.FirstOrDefault(o => NameOf(o) == subName && type.IsInstanceOfType(o));
        if (hit != null) return hit;
        return AssetConversions.Convert(all.FirstOrDefault(o => NameOf(o) == subName && AssetConversions.CanConvert(o.GetType(), type)), type);
    }

    /// <summary>The name an object from an archive goes by.</summary>
    public static string NameOf(object o) => o switch
    {
        Node n => n.Name,
        Component c => c.Node?.Name ?? "",
        IArchiveAsset a => a.Name,
        Sprite s => s.Name,
        FontAsset f => f.Name,
        _ => o.ToString() ?? "",
    };

    private bool CheckOpen(string what)
    {
        if (!IsUnloaded) return true;
        Log.Error($"AssetArchive '{Name}': '{what}' asked after the archive was unloaded.");
        return false;
    }

    private static Type ObjectType(AssetKind k) => k switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Texture => typeof(TextureAsset),
        AssetKind.Sprite => typeof(SpriteFrame),
        AssetKind.SpriteAtlas => typeof(SpriteAtlas),
        AssetKind.Template => typeof(Node),
        AssetKind.SoundClip => typeof(SoundClip),
        AssetKind.Font => typeof(FontData),
        AssetKind.Manifest => typeof(ArchiveManifest),
        _ => typeof(void),
    };

    private object? Get(Entry e)
    {
        if (_loaded.TryGetValue((e.Name, e.Kind), out var o)) return o;
        try { o = Build(e); }
        catch (Exception ex) when (ex is ArchiveFormatException or EndOfStreamException or IOException or ArgumentException)
        {
            Log.Error($"AssetArchive '{Name}': {e.Kind} '{e.Name}' is not readable: {ex.Message}");
            o = null;
        }
        _loaded[(e.Name, e.Kind)] = o;
        if (o != null) AssetOrigin.Set(o, new AssetAddress(Name, e.Name));
        return o;
    }

    private ReadOnlySpan<byte> Bytes(Entry e) => _data.AsSpan(e.Offset, e.Length);

    private BinaryReader Reader(Entry e) => new(new MemoryStream(_data, e.Offset, e.Length, writable: false), Encoding.UTF8);

    private object? Build(Entry e)
    {
        switch (e.Kind)
        {
            case AssetKind.Text: return new TextAsset(e.Name, Bytes(e).ToArray());
            case AssetKind.Texture: return new TextureAsset(e.Name, Bytes(e).ToArray());
            case AssetKind.Font: return new FontData(e.Name, Bytes(e).ToArray());
            case AssetKind.Manifest: return ArchiveManifest.FromBytes(Bytes(e));
            case AssetKind.Template: return TemplateSerializer.Deserialize(Bytes(e), e.Name);
            case AssetKind.SoundClip:
            {
                using var r = Reader(e);
                string ext = r.ReadString();
                float length = r.ReadSingle();
                int n = r.ReadInt32();
                if (n < 0 || n > e.Length) throw new ArchiveFormatException($"bad sound length {n}.");
                var bytes = r.ReadBytes(n);
                if (bytes.Length != n) throw new EndOfStreamException();
                return new SoundClip(e.Name, ext, bytes, length);
            }
            case AssetKind.Sprite:
            {
                using var r = Reader(e);
                string textureName = r.ReadString();
                var tex = LoadAsset<TextureAsset>(textureName) ?? throw new ArchiveFormatException($"its texture '{textureName}' is missing.");
                var rec = ReadSprite(r);
                CheckInside(rec, tex);
                return new SpriteFrame(rec.Name, tex, rec.Rect, rec.Pivot, rec.Border);
            }
            case AssetKind.SpriteAtlas:
            {
                using var r = Reader(e);
                string textureName = r.ReadString();
                var tex = LoadAsset<TextureAsset>(textureName) ?? throw new ArchiveFormatException($"its texture '{textureName}' is missing.");
                int count = r.ReadInt32();
                // The smallest sprite record is an empty name's length byte and ten numbers.
                if (count < 0 || count > e.Length / SmallestSpriteRecord) throw new ArchiveFormatException($"bad sprite count {count}.");
                var sprites = new List<SpriteFrame>(count);
                for (int i = 0; i < count; i++)
                {
                    var rec = ReadSprite(r);
                    CheckInside(rec, tex);
                    var s = new SpriteFrame(rec.Name, tex, rec.Rect, rec.Pivot, rec.Border);
                    AssetOrigin.Set(s, new AssetAddress(Name, e.Name, rec.Name));
                    sprites.Add(s);
                }
                return new SpriteAtlas(e.Name, tex, sprites);
            }
            default:
                Log.Warn($"AssetArchive '{Name}': '{e.Name}' is of an unknown kind {(int)e.Kind}; skipped.");
                return null;
        }
    }

    private static void CheckInside(SpriteRecord rec, TextureAsset tex)
    {
        var r = rec.Rect;
        if (!(r.X >= 0 && r.Y >= 0 && r.Width >= 0 && r.Height >= 0 && r.XMax <= tex.Width && r.YMax <= tex.Height))
            throw new ArchiveFormatException($"sprite '{rec.Name}' lies outside its {tex.Width}x{tex.Height} texture.");
    }

    private const int SmallestSpriteRecord = 1 + 10 * sizeof(float);

    private static SpriteRecord ReadSprite(BinaryReader r) =>
        new(r.ReadString(), new RectF(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
            new Vector2(r.ReadSingle(), r.ReadSingle()), new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));

    // ---------------- unloading ----------------

    /// <summary>
    /// Closes the archive. With <paramref name="unloadAllLoadedObjects"/> the objects taken from it are destroyed too
    /// (textures, sounds and fonts released); otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        lock (Open_)
            if (Open_.TryGetValue(Name, out var a) && a == this) Open_.Remove(Name);
        if (unloadAllLoadedObjects)
        {
            foreach (var o in _loaded.Values)
            {
                if (o is IDisposable d) d.Dispose();
                if (o is Node root) foreach (var n in root.SelfAndDescendants()) n.IsDestroyed = true;
            }
        }
        _loaded.Clear();
        _data = Array.Empty<byte>();
    }

    /// <summary>Forgets one object taken from the archive and releases what it holds; a later load builds it anew.</summary>
    public void UnloadAsset(object asset)
    {
        foreach (var key in _loaded.Where(kv => ReferenceEquals(kv.Value, asset)).Select(kv => kv.Key).ToList())
            _loaded.Remove(key);
        if (asset is IDisposable d) d.Dispose();
    }

    /// <summary>Unloads every open archive (tests and shutdown).</summary>
    public static void UnloadAll(bool unloadAllLoadedObjects)
    {
        foreach (var a in AllLoaded) a.Unload(unloadAllLoadedObjects);
    }

    public override string ToString() => $"AssetArchive({Name}, {_entries.Count} assets{(IsUnloaded ? ", unloaded" : "")})";
}
