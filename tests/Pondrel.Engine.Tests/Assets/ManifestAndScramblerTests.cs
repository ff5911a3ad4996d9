/*
 * Tests the manifest, which records which archives each archive needs, and the scrambler, which
 * XORs the start of a file with a ten-byte key. Manifests are built with Add or from JSON bytes
 * and compared by the lists they return; one also goes through ArchiveWriter and AssetArchive. The
 * scrambler is checked byte by byte, then applied again to restore the data.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

[Collection("Engine")]
public class ManifestAndScramblerTests
{
    [Fact]
    public void Manifest_lists_transitive_dependencies_once_each_deepest_first()
    {
        var m = new ArchiveManifest();
        m.Add("layer_1/layer_1.ab", new[] { "background/themeicon.ab", "sprite/sprite.ab", "common/common.ab" });
        m.Add("common/common.ab", new[] { "font/font.ab", "sprite/sprite.ab" });
        m.Add("sprite/sprite.ab", new[] { "font/font.ab" });
        m.Add("background/themeicon.ab", Array.Empty<string>());
        // These two need each other, so the walk has to stop at an archive it has met and leave
        // out the one asked about: loop/a.ab gives just loop/b.ab.
        m.Add("loop/a.ab", new[] { "loop/b.ab" });
        m.Add("loop/b.ab", new[] { "loop/a.ab" });

        // sprite.ab is reached both directly and through common.ab but listed once, after the
        // font.ab it needs and before the common.ab that needs it.
        Assert.Equal(new[] { "background/themeicon.ab", "font/font.ab", "sprite/sprite.ab", "common/common.ab" },
            m.GetAllDependencies("layer_1/layer_1.ab"));
        Assert.Equal(new[] { "font/font.ab", "sprite/sprite.ab" }, m.GetAllDependencies("common/common.ab"));
        Assert.Empty(m.GetAllDependencies("unknown.ab"));
        Assert.Equal(new[] { "loop/b.ab" }, m.GetAllDependencies("loop/a.ab"));

        // Stored in its own archive and read back.
        var w = new ArchiveWriter("ab_def_" + Guid.NewGuid().ToString("N"));
        w.AddManifest(m);
        var a = AssetArchive.Open(w.ToArray());
        try
        {
            var back = a.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!;
            Assert.Equal(m.GetAllDependencies("layer_1/layer_1.ab"), back.GetAllDependencies("layer_1/layer_1.ab"));
            // Both sides are sorted because the order of the names is not part of what is checked
            // here.
            Assert.Equal(m.GetAllArchives().Order(), back.GetAllArchives().Order());
        }
        finally { a.Unload(true); }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[\"a.ab\"]")]
    [InlineData("{\"a.ab\": 5}")]
    [InlineData("{\"a.ab\": [\"b.ab\", 7]}")]
    [InlineData("{\"a.ab\": [null]}")]
    [InlineData("{\"\": []}")]
    [InlineData("{\"a.ab\": []")]
    public void A_manifest_that_is_not_a_map_of_archive_names_is_refused_as_bad_data(string json)
    {
        Assert.Throws<ArchiveFormatException>(() => ArchiveManifest.FromBytes(System.Text.Encoding.UTF8.GetBytes(json)));
    }

    [Fact]
    public void A_manifest_read_back_keeps_archives_without_dependencies_and_drops_repeats()
    {
        // The repeated b.ab and the archive's own name are dropped, leaving one dependency; a null
        // list counts as an empty one.
        var m = ArchiveManifest.FromBytes("{\"a.ab\": [\"b.ab\", \"b.ab\", \"a.ab\"], \"b.ab\": null, \"c.ab\": []}"u8);
        Assert.Equal(new[] { "a.ab", "b.ab", "c.ab" }, m.GetAllArchives().Order());
        Assert.Equal(new[] { "b.ab" }, m.GetDirectDependencies("a.ab"));
        Assert.Empty(m.GetDirectDependencies("b.ab"));
        Assert.Empty(ArchiveManifest.FromBytes("null"u8).GetAllArchives());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(51)]
    [InlineData(4000)]
    public void Scrambling_round_trips_and_touches_only_the_first_50_bytes(int length)
    {
        var key = ArchiveScrambler.KeyBytes("pinetar!!!");
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 7 + 3)).ToArray();
        var scrambled = ArchiveScrambler.ApplyCopy(data, key);
        // The key repeats every ten bytes, so byte 23 is XORed with key[3]; byte 50 is the first
        // left as it was, hence the lengths 49, 50 and 51.
        for (int i = 0; i < length; i++)
            Assert.Equal(i < 50 ? (byte)(data[i] ^ key[i % 10]) : data[i], scrambled[i]);
        // XOR with the same key undoes itself. Apply works in place, while ApplyCopy left data
        // untouched for this comparison.
        ArchiveScrambler.Apply(scrambled, key);
        Assert.Equal(data, scrambled);
    }

    [Fact]
    public void Key_must_be_ten_ascii_characters()
    {
        Assert.Throws<ArgumentException>(() => ArchiveScrambler.KeyBytes("short"));
        // Ten characters long, but the last is outside ASCII.
        Assert.Throws<ArgumentException>(() => ArchiveScrambler.KeyBytes("pinetar!!é"));
    }
}
