using System.Buffers;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Pondrel.Engine;

/// <summary>
/// One opened archive: named assets read on demand from the archive's bytes, or from its file when it was opened
/// from one (the whole archive is then not held in memory). Each asset is built once and
/// handed out as the same object until the archive is unloaded. Open archives are known by name so that
/// templates of other archives can resolve their references.
/// </summary>
public sealed class AssetArchive
{
    // A class: the framework's collections and queries over a struct of ours are compiled afresh at every start.
    internal sealed record EntryRecord(string Name, AssetKind Kind, int Offset, int Length);

    private static readonly Dictionary<string, AssetArchive> Open_ = new(StringComparer.Ordinal);

    // The archive's bytes when it was opened from memory; an archive opened from a file reads each asset from it.
    private byte[] _data;
    private ArchiveFile? _file;
    private readonly List<EntryRecord> _entries;
    private readonly Dictionary<string, EntryRecord[]> _byName;
    private readonly Dictionary<(string, AssetKind), object?> _loaded = new();
    // Assets are built on the drawing thread and, ahead of their first use, on a worker (BuildAhead).
    private readonly object _buildGate = new();
    // While a worker builds ahead: the archives it may also resolve references in, not yet open under their names.
    [ThreadStatic] private static Func<string, AssetArchive?>? _aheadScope;

    private AssetArchive(string name, byte[] data, ArchiveFile? file, List<EntryRecord> entries)
    {
        Name = name; _data = data; _file = file; _entries = entries;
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
        lock (Open_)
            if (Open_.TryGetValue(name, out var open)) return open;
        return _aheadScope?.Invoke(name);
    }

    /// <summary>True on a worker that builds an asset ahead (<see cref="BuildAhead"/>).</summary>
    internal static bool BuildingAhead => _aheadScope != null;

    /// <summary>
    /// Builds an asset before its first use, on a worker, resolving its references among the open archives and
    /// <paramref name="alsoArchives"/> (archives read but not yet open). It is kept only when it was built whole
    /// (a template with a reference that cannot be resolved yet is not kept, and is built when first asked for).
    /// </summary>
    public bool BuildAhead(string name, Type type, Func<string, AssetArchive?> alsoArchives)
    {
        if (IsUnloaded) return false;
        foreach (var e in Named(name))
        {
            if (!type.IsAssignableFrom(ObjectType(e.Kind))) continue;
            lock (_buildGate)
            {
                if (_loaded.ContainsKey((e.Name, e.Kind))) return true;
                object? o;
                _aheadScope = alsoArchives;
                try { o = Build(e); }
                catch (Exception ex) when (ex is ArchiveFormatException or EndOfStreamException or IOException or ArgumentException) { return false; }
                finally { _aheadScope = null; }
                if (o == null) return false;
                _loaded[(e.Name, e.Kind)] = o;
                AssetOrigin.Set(o, new AssetAddress(Name, e.Name));
                return true;
            }
        }
        return false;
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

    /// <summary>Opens a plain archive file, read from it as its assets are built; null with a logged error when it cannot be read.</summary>
    public static AssetArchive? LoadFromFile(string path)
    {
        AssetArchive? archive = null;
        try
        {
            archive = ReadFile(path);
            Register(archive);
            return archive;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"AssetArchive: cannot read '{path}': {e.Message}");
        }
        catch (ArchiveFormatException e) { Log.Error($"AssetArchive: '{path}': {e.Message}"); }
        archive?.Unload(false);
        return null;
    }

    /// <summary>Opens plain archive bytes and registers the archive under its name; throws <see cref="ArchiveFormatException"/>.</summary>
    public static AssetArchive Open(byte[] data)
    {
        var archive = Parse(data);
        Register(archive);
        return archive;
    }

    /// <summary>
    /// Checks an archive file whole and reads its table of contents, without keeping its bytes: each asset is read
    /// from the file when it is first built, so the file stays open until the archive is unloaded. The first bytes
    /// are descrambled with <paramref name="key"/> (none: a plain file); <paramref name="stored"/>, when given, takes
    /// the bytes as they are on disk. The archive is not open under its name until <see cref="Register"/>; one that
    /// is not wanted is unloaded. Safe on a worker. Throws <see cref="ArchiveFormatException"/> or an I/O exception.
    /// </summary>
    public static AssetArchive ReadFile(string path, ReadOnlySpan<byte> key = default, IncrementalHash? stored = null)
    {
        var file = ArchiveFile.Open(path, key);
        try
        {
            var (name, entries) = file.Check(stored);
            return new AssetArchive(name, Array.Empty<byte>(), file, entries);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Makes an archive from <see cref="ReadFile"/> open under its name; throws <see cref="ArchiveFormatException"/> when the name is taken.</summary>
    public static void Register(AssetArchive archive)
    {
        lock (Open_)
        {
            if (Open_.ContainsKey(archive.Name))
                throw new ArchiveFormatException($"an archive named '{archive.Name}' is already open; unload it first.");
            Open_[archive.Name] = archive;
        }
    }

    private static AssetArchive Parse(byte[] data)
    {
        CheckHeader(data, data.Length);
        var body = data.AsSpan(ArchiveLayout.HeaderLength);
        Span<byte> hash = stackalloc byte[ArchiveLayout.HashLength];
        SHA256.HashData(body, hash);
        CheckHash(data, hash);
        var (name, entries) = ReadContents(data, data.Length, data.Length) ?? throw new ArchiveFormatException("archive's table of contents is cut short.");
        return new AssetArchive(name, data, null, entries);
    }

    internal static void CheckHeader(ReadOnlySpan<byte> header, long length)
    {
        if (length < ArchiveLayout.HeaderLength)
            throw new ArchiveFormatException($"not an archive: {length} bytes is shorter than the {ArchiveLayout.HeaderLength}-byte header.");
        if (!header[..4].SequenceEqual(ArchiveLayout.Magic))
            throw new ArchiveFormatException("not an archive (bad signature: garbage, or scrambled with another key).");
        ushort version = BitConverter.ToUInt16(header[4..]);
        if (version == 0 || version > ArchiveLayout.Version)
            throw new ArchiveFormatException($"archive format version {version} is not supported (this build reads 1 to {ArchiveLayout.Version}).");
        ulong total = BitConverter.ToUInt64(header[8..]);
        if (total != (ulong)length)
            throw new ArchiveFormatException(total > (ulong)length
                ? $"archive is truncated: {length} of {total} bytes."
                : $"archive has {length} bytes but its header says {total}.");
    }

    internal static void CheckHash(ReadOnlySpan<byte> header, ReadOnlySpan<byte> bodyHash)
    {
        if (!bodyHash.SequenceEqual(header.Slice(16, ArchiveLayout.HashLength)))
            throw new ArchiveFormatException("archive is damaged (its checksum does not match).");
    }

    /// <summary>
    /// The name and entries from the first <paramref name="available"/> bytes of an archive of <paramref name="length"/>
    /// bytes; null when the table of contents goes on past them (and the archive has more).
    /// </summary>
    internal static (string Name, List<EntryRecord> Entries)? ReadContents(byte[] start, int available, long length)
    {
        long bodyLength = length - ArchiveLayout.HeaderLength;
        try
        {
            using var r = new BinaryReader(new MemoryStream(start, ArchiveLayout.HeaderLength, available - ArchiveLayout.HeaderLength, writable: false), Encoding.UTF8);
            string name = r.ReadString();
            int count = r.ReadInt32();
            // Each entry takes at least 14 bytes, so a larger count is damage, not a reason to reserve memory.
            if (count < 0 || count > bodyLength / 14) throw new ArchiveFormatException($"archive '{name}' has a bad entry count {count}.");
            var names = new string[count];
            var kinds = new AssetKind[count];
            var offsets = new long[count];
            var lengths = new int[count];
            for (int i = 0; i < count; i++) (names[i], kinds[i], offsets[i], lengths[i]) = (r.ReadString(), (AssetKind)r.ReadByte(), r.ReadInt64(), r.ReadInt32());
            long dataStart = ArchiveLayout.HeaderLength + r.BaseStream.Position;
            var entries = new List<EntryRecord>(count);
            for (int i = 0; i < count; i++)
            {
                if (offsets[i] < 0 || lengths[i] < 0 || dataStart + offsets[i] + lengths[i] > length)
                    throw new ArchiveFormatException($"archive '{name}': entry '{names[i]}' lies outside the file.");
                entries.Add(new EntryRecord(names[i], kinds[i], (int)(dataStart + offsets[i]), lengths[i]));
            }
            return (name, entries);
        }
        catch (EndOfStreamException) when (available < length) { return null; }
        catch (EndOfStreamException) { throw new ArchiveFormatException("archive's table of contents is cut short."); }
        catch (FormatException e) { throw new ArchiveFormatException("archive's table of contents is not readable: " + e.Message, e); }
    }

    // ---------------- listing ----------------

    /// <summary>The asset names, once each, in the order they were written.</summary>
    public string[] GetAllAssetNames() => _entries.Select(e => e.Name).Distinct().ToArray();

    public bool Contains(string name) => _byName.ContainsKey(name);

    public AssetKind[] KindsOf(string name) => Named(name).Select(e => e.Kind).ToArray();

    private EntryRecord[] Named(string name) => _byName.GetValueOrDefault(name) ?? Array.Empty<EntryRecord>();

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

    private object? Get(EntryRecord e)
    {
        lock (_buildGate)
        {
            if (_loaded.TryGetValue((e.Name, e.Kind), out var o)) return o;
            try { o = Build(e); }
            catch (Exception ex) when (ex is ArchiveFormatException or EndOfStreamException or IOException or ArgumentException)
            {
                // Built ahead, a failure is not kept: the build on first use tells it.
                if (BuildingAhead) throw;
                Log.Error($"AssetArchive '{Name}': {e.Kind} '{e.Name}' is not readable: {ex.Message}");
                o = null;
            }
            _loaded[(e.Name, e.Kind)] = o;
            if (o != null) AssetOrigin.Set(o, new AssetAddress(Name, e.Name));
            return o;
        }
    }

    // An asset's own copy of its bytes (a text, a picture, a font keep them).
    private byte[] OwnBytes(EntryRecord e)
    {
        if (_file == null) return _data.AsSpan(e.Offset, e.Length).ToArray();
        var bytes = new byte[e.Length];
        _file.Read(e.Offset, bytes);
        return bytes;
    }

    // A picture asked for again after its texture was given back; null (logged) when the archive cannot give it.
    private byte[]? Reread(EntryRecord e)
    {
        if (!CheckOpen(e.Name)) return null;
        try { return OwnBytes(e); }
        catch (Exception ex) when (ex is ArchiveFormatException or EndOfStreamException or IOException)
        {
            Log.Error($"AssetArchive '{Name}': {e.Kind} '{e.Name}' is not readable: {ex.Message}");
            return null;
        }
    }

    private object? Build(EntryRecord e)
    {
        switch (e.Kind)
        {
            case AssetKind.Text: return new TextAsset(e.Name, OwnBytes(e));
            case AssetKind.Texture: return new TextureAsset(e.Name, OwnBytes(e)) { Reread = () => Reread(e) };
            case AssetKind.Font: return new FontData(e.Name, OwnBytes(e));
        }
        // What is read once into objects of its own comes through a borrowed buffer when it is in the file.
        byte[] source = _data;
        int offset = e.Offset;
        if (_file != null)
        {
            source = ArrayPool<byte>.Shared.Rent(e.Length);
            offset = 0;
            _file.Read(e.Offset, source.AsSpan(0, e.Length));
        }
        try { return BuildFrom(e, source, offset); }
        finally { if (_file != null) ArrayPool<byte>.Shared.Return(source); }
    }

    private object? BuildFrom(EntryRecord e, byte[] source, int offset)
    {
        var bytes = source.AsSpan(offset, e.Length);
        BinaryReader Reader() => new(new MemoryStream(source, offset, e.Length, writable: false), Encoding.UTF8);
        switch (e.Kind)
        {
            case AssetKind.Manifest: return ArchiveManifest.FromBytes(bytes);
            case AssetKind.Template: return TemplateSerializer.Deserialize(bytes, e.Name);
            case AssetKind.SoundClip:
                {
                    using var r = Reader();
                    string ext = r.ReadString();
                    float length = r.ReadSingle();
                    int n = r.ReadInt32();
                    if (n < 0 || n > e.Length) throw new ArchiveFormatException($"bad sound length {n}.");
                    var sound = r.ReadBytes(n);
                    if (sound.Length != n) throw new EndOfStreamException();
                    return new SoundClip(e.Name, ext, sound, length);
                }
            case AssetKind.Sprite:
                {
                    using var r = Reader();
                    string textureName = r.ReadString();
                    var tex = LoadAsset<TextureAsset>(textureName) ?? throw new ArchiveFormatException($"its texture '{textureName}' is missing.");
                    var rec = ReadSprite(r);
                    CheckInside(rec, tex);
                    return new SpriteFrame(rec.Name, tex, rec.Rect, rec.Pivot, rec.Border);
                }
            case AssetKind.SpriteAtlas:
                {
                    using var r = Reader();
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
        _file?.Dispose();
        _file = null;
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
