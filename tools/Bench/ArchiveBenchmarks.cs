/*
 * Measures opening archives that are already in memory and reading from them. Setup loads the key
 * and both files once, and each benchmark call opens them anew and unloads what it opened. The
 * canvas benchmark also has the sprite archive open beside it, held by its iteration setup and
 * cleanup.
 */
using BenchmarkDotNet.Attributes;
using Pondrel.Engine;

namespace Pondrel.Bench;

/// <summary>
/// Opening the shipped archives from memory (descramble, checksum, table of contents) and reading from them:
/// the sprite archive with its atlases, and the canvas template read and copied.
/// </summary>
[MemoryDiagnoser]
public class ArchiveBenchmarks
{
    private byte[] _sprites = Array.Empty<byte>();
    private byte[] _common = Array.Empty<byte>();
    private byte[] _key = Array.Empty<byte>();
    private AssetArchive? _spriteArchive;

    private static byte[] ReadShipped(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "ab_def", name));

    [GlobalSetup]
    public void Setup()
    {
        _key = ArchiveScrambler.KeyBytes(ArchiveScrambler.KeyFromAssembly(typeof(Pondrel.Game.Framework.AssetManager).Assembly, "pinetar!!!"));
        _sprites = ReadShipped("sprite/sprite.ab");
        _common = ReadShipped("common/common.ab");
        Scene.Reset();
    }

    /// <summary>
    /// The same byte arrays are opened on every call, so descrambling must work on a copy and leave
    /// them scrambled.
    /// </summary>
    private AssetArchive Open(byte[] scrambled) => AssetArchive.Open(ArchiveScrambler.ApplyCopy(scrambled, _key));

    [Benchmark(Description = "open sprite.ab and read its atlases")]
    public int OpenSpriteArchive()
    {
        var a = Open(_sprites);
        int n = 0;
        foreach (var atlas in a.LoadAllAssets<SpriteAtlas>()) n += atlas.SpriteCount;
        a.Unload(true);
        return n;
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet by default calls the benchmark once per iteration,
    /// so each call gets a newly opened sprite archive.
    /// </summary>
    [IterationSetup(Target = nameof(ReadAndCopyCanvas))]
    public void OpenSpritesForCanvas() => _spriteArchive = Open(_sprites);

    [IterationCleanup(Target = nameof(ReadAndCopyCanvas))]
    public void CloseSpritesForCanvas() { _spriteArchive?.Unload(true); Scene.Reset(); }

    [Benchmark(Description = "open common.ab, read UICanvas and copy it")]
    public int ReadAndCopyCanvas()
    {
        var a = Open(_common);
        var copy = a.LoadAsset<Node>("UICanvas")!.Instantiate();
        int n = copy.SelfAndDescendants().Count();
        // The copy is destroyed within the call so that nodes do not pile up between calls.
        copy.DestroyImmediate();
        a.Unload(true);
        return n;
    }
}
