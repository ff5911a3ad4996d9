/*
 * Checks archives that stay on disk and have their assets read on demand. A test builds bytes with
 * ArchiveWriter, stores them in its own temporary folder and opens them with ReadFile, which
 * checks the archive, followed by Register, which makes it findable by name. From there the tests
 * cover scrambled content, damaged files, files changed or replaced while open, and textures
 * released and read again. Open archives, the game clock and the idle limit are static state, so
 * each test has to put back what it changes.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;

namespace Pondrel.Engine.Tests.Assets;

/// <summary>Archives opened from a file, each asset read from it when it is built.</summary>
[Collection("Engine")]
public sealed class ArchiveFileTests : IDisposable
{
    private static readonly byte[] Key = ArchiveScrambler.KeyBytes("pinetar!!!");
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets a folder of its own
    /// and file names such as "a.ab" cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-archivefile-" + Guid.NewGuid().ToString("N"));
    private readonly List<AssetArchive> _opened = new();

    public ArchiveFileTests()
    {
        Directory.CreateDirectory(_dir);
        TestComponentRegistry.Ensure();
    }

    /// <summary>
    /// Archives are unloaded first because they hold their files open, and an open file can block
    /// deleting the folder.
    /// </summary>
    public void Dispose()
    {
        foreach (var a in _opened) a.Unload(true);
        Directory.Delete(_dir, true);
    }

    private string Write(byte[] bytes, string file = "a.ab")
    {
        var path = Path.Combine(_dir, file);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Does in two steps what a game needs before it can find an archive: ReadFile alone leaves it
    /// unregistered. The archive is noted for Dispose, so tests need not unload it.
    /// </summary>
    private AssetArchive OpenFile(string path, byte[]? key = null)
    {
        var a = AssetArchive.ReadFile(path, key);
        AssetArchive.Register(a);
        _opened.Add(a);
        return a;
    }

    /// <summary>
    /// The GUID keeps names apart between tests, since a second archive with the name of an open
    /// one is refused.
    /// </summary>
    private static string Unique(string stem) => $"{stem}_{Guid.NewGuid():N}/{stem}.ab";

    [Fact]
    public void A_scrambled_file_reads_every_kind_of_asset_as_its_bytes_would_and_digests_the_stored_file()
    {
        var name = Unique("mixed");
        var w = new ArchiveWriter(name);
        var png = ArchiveTestData.FakePng(64, 32);
        w.AddAtlas("Icons", png, new[] { new SpriteRecord("coin", new RectF(0, 0, 32, 32), new System.Numerics.Vector2(0.5f), System.Numerics.Vector4.Zero) });
        // The cast wraps past 255, so byte 256 is 0 again; the 300 bytes hold more than one full
        // cycle.
        w.AddSound("clip", "wav", Enumerable.Range(0, 300).Select(i => (byte)i).ToArray(), 0.5f);
        w.AddText("Table", "a,b\n1,2");
        var root = Node.CreateDetached("Form");
        root.AddComponent<SampleWidget>().Label = "from the file";
        w.AddTemplate("Form", root);
        // Scrambling is applied to the finished archive, header included, so nothing in the file
        // can be read without the key.
        var stored = ArchiveScrambler.ApplyCopy(w.ToArray(), Key);
        var path = Write(stored);

        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var prepared = AssetArchive.ReadFile(path, Key, md5);
        // The digest passed to ReadFile covers the bytes as stored, still scrambled, and so
        // matches a hash taken of the file itself.
        Assert.Equal(MD5.HashData(stored), md5.GetHashAndReset());
        // Reading an archive does not publish it: a lookup by name finds nothing until Register is
        // called.
        Assert.Null(AssetArchive.FindLoaded(name));
        AssetArchive.Register(prepared);
        _opened.Add(prepared);
        Assert.Same(prepared, AssetArchive.FindLoaded(name));

        Assert.Equal(png, prepared.LoadAsset<TextureAsset>("Icons")!.Png);
        Assert.Equal(new RectF(0, 0, 32, 32), prepared.LoadAsset<SpriteAtlas>("Icons")!.GetSprite("coin")!.Rect);
        Assert.Equal(300, prepared.LoadAsset<SoundClip>("clip")!.Data.Length);
        Assert.Equal("a,b\n1,2", prepared.LoadAsset<TextAsset>("Table")!.Text);
        Assert.Equal("from the file", prepared.LoadAsset<Node>("Form")!.GetComponent<SampleWidget>()!.Label);
    }

    [Fact]
    public void A_table_of_contents_longer_than_the_first_read_is_read_whole()
    {
        var w = new ArchiveWriter(Unique("many"));
        // Each name is 68 characters long, so the names alone take about 204,000 bytes. D5 pads
        // the number, which is why the last entry is asked for as 02999.
        for (int i = 0; i < 3000; i++) w.AddText($"entry-with-a-long-name-{i:D5}-so-the-contents-run-past-the-first-read", "v" + i);
        var a = OpenFile(Write(w.ToArray()));
        Assert.Equal(3000, a.AssetCount);
        Assert.Equal("v2999", a.LoadAsset<TextAsset>("entry-with-a-long-name-02999-so-the-contents-run-past-the-first-read")!.Text);
    }

    /// <summary>
    /// Takes its case names from ArchiveTests, so a name added there needs an arm in this switch
    /// too, or the test throws ArgumentException.
    /// </summary>
    [Theory]
    [MemberData(nameof(ArchiveTests.DamagedCases), MemberType = typeof(ArchiveTests))]
    public void Damaged_files_fail_to_open_and_stay_closed(string damage)
    {
        TestLog.ExpectErrors("AssetArchive: '");
        var good = ArchiveTestData.SpriteArchive(Unique("sprite"));
        byte[] bad = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "garbage" => Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray(),
            "truncated" => good[..(good.Length - 7)],
            "wrong key" => ArchiveScrambler.ApplyCopy(good, ArchiveScrambler.KeyBytes("wrongkey!!")),
            "flipped byte" => Flip(good, good.Length - 3),
            "short header" => good[..20],
            _ => throw new ArgumentException(damage),
        };
        var path = Write(bad);
        // Just the "wrong key" case passes a key, one that differs from the key the bytes were
        // scrambled with. ReadFile reports damage by throwing, while LoadFromFile logs it and
        // returns null.
        Assert.Throws<ArchiveFormatException>(() => AssetArchive.ReadFile(path, damage == "wrong key" ? Key : null));
        Assert.Null(AssetArchive.LoadFromFile(path));
        // Nothing holds the file: it can be replaced by a good one and opened.
        File.Delete(path);
        Assert.NotNull(OpenFile(Write(good)));
    }

    private static byte[] Flip(byte[] data, int at) { var c = (byte[])data.Clone(); c[at] ^= 0xFF; return c; }

    [Fact]
    public void A_texture_given_back_is_read_from_its_archive_again_when_next_drawn()
    {
        using var host = new GameHost(new HeadlessBackend(), Scene.Reset());
        var name = Unique("sheet");
        var w = new ArchiveWriter(name);
        w.AddTexture("Sheet", ArchiveTestData.FakePng(64, 32));
        var sheet = OpenFile(Write(w.ToArray())).LoadAsset<TextureAsset>("Sheet")!;
        // No texture has been made yet, so there is nothing to give back and the call returns
        // false.
        Assert.False(sheet.ReleaseTexture());

        var first = sheet.Texture;
        Assert.NotNull(first);
        // Making the texture drops the PNG bytes. That is affordable here because the archive can
        // supply them again after a release.
        Assert.Empty(sheet.Png);
        Assert.True(sheet.ReleaseTexture());
        var again = sheet.Texture;
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        Assert.Equal((64, 32), (again!.Width, again.Height));

        // A picture made in code has nowhere to be read from again: it keeps its texture.
        var made = new TextureAsset("made", ArchiveTestData.FakePng(8, 8));
        Assert.NotNull(made.Texture);
        Assert.False(made.ReleaseTexture());
        Assert.NotNull(made.Texture);
    }

    [Fact]
    public void A_texture_left_undrawn_is_given_back_and_its_image_draws_the_texture_made_anew_when_shown_again()
    {
        // Both the idle limit and the clock provider are static, so the old limit is kept here and
        // restored in the finally block even when an assert fails.
        var idle = TextureAsset.IdleFor;
        // The fake clock starts at the time the game clock already shows, so swapping it in causes
        // no jump. After that, time moves only through Advance, and the 50 ms limit can be tested
        // without waiting.
        var clock = new FakeTimeProvider(GameClock.Provider.GetUtcNow());
        GameClock.Provider = clock;
        try
        {
            using var host = new GameHost(new HeadlessBackend(), Scene.Reset());
            var w = new ArchiveWriter(Unique("idle"));
            w.AddTexture("Sheet", ArchiveTestData.FakePng(64, 32));
            var sheet = OpenFile(Write(w.ToArray())).LoadAsset<TextureAsset>("Sheet")!;
            var made = new TextureAsset("made", ArchiveTestData.FakePng(8, 8));
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var box = UiFixture.Box("Picture", canvas, Vector2.Zero, new Vector2(64, 32));
            var image = box.GetComponent<Image>()!;
            image.Sprite = new Sprite { TextureSource = sheet, Rect = new RectF(0, 0, 64, 32) };
            TextureAsset.IdleFor = TimeSpan.FromMilliseconds(50);

            host.RunFrame();
            var first = sheet.Texture;
            // Reading Texture creates it, so from here on the code-made picture also holds a
            // texture that could be counted as idle.
            Assert.NotNull(made.Texture);
            clock.Advance(TimeSpan.FromMilliseconds(80));
            // Drawn in the last frame: kept.
            host.RunFrame();
            // 80 ms is past the 50 ms limit, but the frame just drawn renewed the sheet's last
            // use. The code-made picture was not drawn and still does not count, so the result is
            // 0.
            Assert.Equal(0, TextureAsset.ReleaseIdle());
            Assert.Same(first, sheet.Texture);

            // Hiding the box keeps the next frame from drawing the sheet, so the following 80 ms
            // count as idle time.
            box.SetActive(false);
            host.RunFrame();
            clock.Advance(TimeSpan.FromMilliseconds(80));
            Assert.Equal(1, TextureAsset.ReleaseIdle());
            // Asks HoldsTexture rather than Texture, because reading Texture would make the
            // texture again and hide the release.
            Assert.False(sheet.HoldsTexture);
            // A picture made in code cannot be read again: it keeps its texture however long it goes undrawn.
            Assert.True(made.HoldsTexture);

            box.SetActive(true);
            host.RunFrame();
            Assert.True(sheet.HoldsTexture);
            Assert.NotSame(first, sheet.Texture);
            // The image's mesh must have picked up the new texture; keeping the first one would
            // mean drawing with a texture already released.
            Assert.Same(sheet.Texture, image.Mesh.Texture);
            Assert.Equal((64, 32), (sheet.Texture!.Width, sheet.Texture.Height));
        }
        finally
        {
            TextureAsset.IdleFor = idle;
            GameClock.Reset();
        }
    }

    [Fact]
    public void A_file_changed_in_place_is_refused_but_one_replaced_by_a_new_file_reads_as_opened()
    {
        TestLog.ExpectErrors("was changed on disk after it was opened");
        var name = Unique("sprite");
        var path = Write(ArchiveTestData.SpriteArchive(name));
        var replaced = OpenFile(path);
        // A download puts the new file in the old one's place: the open file is still the old one.
        File.Delete(path);
        Write(ArchiveTestData.SpriteArchive(Unique("other")));
        Assert.Equal("a,b\n1,2", replaced.LoadAsset<TextAsset>("Table")!.Text);

        var other = Unique("sprite");
        var changedPath = Write(ArchiveTestData.SpriteArchive(other), "b.ab");
        var changed = OpenFile(changedPath);
        // Appending changes the same file the archive has open, unlike the delete and rewrite
        // above. The next load notices this, logs an error and returns null instead of throwing.
        using (var f = new FileStream(changedPath, FileMode.Append)) f.Write(Encoding.UTF8.GetBytes("more"));
        Assert.Null(changed.LoadAsset<TextAsset>("Table"));
    }
}
