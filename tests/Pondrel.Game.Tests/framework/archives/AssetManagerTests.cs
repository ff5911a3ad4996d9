/*
 * Covers loading and releasing archives through AssetManager, both as named sets with dependencies
 * from a manifest and as single files under a free name. Each test lays out real archive files
 * with ShippedArchives, writes the manifest where sets are used, requests loads and then runs
 * frames until the callbacks have been heard. LoadArchive reports through its delegate over later
 * frames, whereas SingleABLoaderSync reports before it returns. Loaded and failed set archives are
 * kept in AllLoadBundle by path, which lets the tests see sharing, failure and release across
 * sets.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class ArchiveSetTests
{
    /// <summary>
    /// The chain is layer_1, then themeicon, then common. Since common is loaded beforehand, the
    /// second request has two archives left to load, and the dependency has to be reported before
    /// the one that needs it.
    /// </summary>
    [Fact]
    public void A_set_loads_dependencies_first_and_reports_each_archive_it_loads()
    {
        using var f = new ShippedArchives();
        f.Add("common/common.ab");
        f.Add("background/themeicon.ab", "common/common.ab");
        f.Add("layer_1/layer_1.ab", "background/themeicon.ab");
        f.WriteManifest();
        var am = AssetManager.GetInstance();

        var common = new List<string>();
        am.LoadArchive("common", "common", common.Add);
        f.Until(() => common.Count == 1);
        Assert.Equal(new[] { "common/common.ab" }, common);

        var layer = new List<string>();
        am.LoadArchive("layer_1", "layer_1", layer.Add);
        f.Until(() => layer.Count == 2);
        // A wrong third report might arrive later than the second, so some more frames run before
        // the list is compared.
        f.Frames(3);
        // "common" came through the other set already: neither loaded again nor reported.
        Assert.Equal(new[] { "background/themeicon.ab", "layer_1/layer_1.ab" }, layer);
        Assert.Equal("text of layer_1/layer_1.ab", am.LoadObjectFromArchive<TextAsset>("layer_1", "layer_1", "layer_1", true)!.Text);
        // No set called "background" was requested; the archive came in as a dependency of layer_1
        // and can still be read by its own folder and name.
        Assert.Equal("text of background/themeicon.ab", am.LoadObjectFromArchive<TextAsset>("background", "themeicon", "themeicon", false)!.Text);
        // The asset exists but is a text, so asking for another type gives null instead of a
        // failed cast. Such a lookup may log, which is why errors naming LoadResource are let
        // through below.
        Assert.Null(am.LoadObjectFromArchive<SpriteAtlas>("layer_1", "layer_1", "layer_1", false));
        Assert.DoesNotContain(f.Errors, e => !e.Contains("LoadResource"));

        // Repeated requests of a loaded set report nothing.
        am.LoadArchive("layer_1", "layer_1", layer.Add);
        f.Frames(10);
        Assert.Equal(2, layer.Count);
    }

    /// <summary>
    /// Both requests name the set "audio", so the second joins the first: its archive loads too,
    /// but the report goes to the first delegate. A caller that passes its own delegate to a set
    /// already requested will not hear from it.
    /// </summary>
    [Fact]
    public void Only_the_first_request_of_a_set_keeps_its_delegate()
    {
        using var f = new ShippedArchives();
        f.Add("audio/music.ab");
        f.Add("audio/clip.ab");
        f.WriteManifest();
        var first = new List<string>();
        var second = new List<string>();
        var am = AssetManager.GetInstance();
        am.LoadArchive("audio", "music", first.Add);
        am.LoadArchive("audio", "clip", second.Add);
        f.Until(() => first.Count == 2);
        // The two archives do not depend on each other, so the names are sorted to keep the load
        // order out of the check.
        Assert.Equal(new[] { "audio/music.ab", "audio/clip.ab" }, first.OrderByDescending(n => n));
        Assert.Empty(second);
    }

    [Fact]
    public void Disposing_a_set_frees_its_archives_for_a_new_request()
    {
        using var f = new ShippedArchives();
        f.Add("loading/loading.ab");
        f.WriteManifest();
        var am = AssetManager.GetInstance();
        var heard = new List<string>();
        am.LoadArchive("loading", "loading", heard.Add);
        f.Until(() => heard.Count == 1);
        var text = am.LoadObjectFromArchive<TextAsset>("loading", "loading", "loading", true)!;

        am.DisposeArchive("loading", true);
        // No frame runs between the release and these checks, so the entry and the open archive
        // have to be gone when DisposeArchive returns.
        Assert.False(am.AllLoadBundle.ContainsKey("loading/loading.ab"));
        Assert.Null(AssetArchive.FindLoaded("loading/loading.ab"));

        am.LoadArchive("loading", "loading", heard.Add);
        // The count reaches 2 just if the archive is really loaded again; a set still held as
        // loaded would report nothing.
        f.Until(() => heard.Count == 2);
        Assert.Equal(2, heard.Count);
        Assert.NotNull(am.LoadObjectFromArchive<TextAsset>("loading", "loading", "loading", false));
        _ = text;
    }

    /// <summary>
    /// WriteManifest is left out on purpose. Dependencies cannot be resolved without the manifest,
    /// so the request ends in a logged error that names the missing ab_def, and the delegate is not
    /// called.
    /// </summary>
    [Fact]
    public void Without_a_manifest_no_set_loads_and_the_error_is_clear()
    {
        TestLog.ExpectErrors("Pondrel.Game.Framework.ABManifestLoader/LoadMainifestFileLocal");
        using var f = new ShippedArchives();
        f.Add("common/common.ab");
        var heard = new List<string>();
        AssetManager.GetInstance().LoadArchive("common", "common", heard.Add);
        f.Until(() => f.Errors.Any(e => e.Contains("LoadMainifestFileLocal")), "the manifest's error");
        Assert.Empty(heard);
        Assert.Contains(f.Errors, e => e.Contains("LoadMainifestFileLocal") && e.Contains("ab_def"));
    }

    [Fact]
    public void A_damaged_archive_is_logged_and_a_repeated_request_reads_it_anew()
    {
        TestLog.ExpectErrors("AssetArchive: archive is damaged", "Pondrel.Game.Framework.SingleABLoader/LoadArchiveLocal", "Pondrel.Game.Framework.SingleABLoader/LoadAsset");
        using var f = new ShippedArchives();
        var path = f.Add("sprite/sprite.ab");
        f.WriteManifest();
        var good = File.ReadAllBytes(path);
        var bad = (byte[])good.Clone();
        // Flipping the last byte leaves the start of the file readable, so the loader recognises
        // an archive and reports it as damaged instead of foreign. The change is made on a clone,
        // because the good bytes are written back later.
        bad[^1] ^= 0xFF;
        File.WriteAllBytes(path, bad);

        var heard = new List<string>();
        var am = AssetManager.GetInstance();
        am.LoadArchive("sprite", "sprite", heard.Add);
        // A failed read calls no delegate, so the test has to watch the entry's LoadFailed flag to
        // know when the read is over.
        f.Until(() => am.AllLoadBundle.TryGetValue("sprite/sprite.ab", out var read) && read.LoadFailed, "the damaged archive's read");
        Assert.Empty(heard);
        Assert.Contains(f.Errors, e => e.Contains("damaged"));
        Assert.Null(am.LoadObjectFromArchive<TextAsset>("sprite", "sprite", "sprite", false));

        File.WriteAllBytes(path, good);
        // The failed entry is still there, but it does not count as loaded: the same request reads
        // the file again and now reports it.
        am.LoadArchive("sprite", "sprite", heard.Add);
        f.Until(() => heard.Count == 1);
        Assert.Equal(new[] { "sprite/sprite.ab" }, heard);
    }
}

[Collection("GameState")]
public class SingleArchiveTests
{
    /// <summary>
    /// A name belongs to the first request that takes it, even while that load is still running.
    /// Later requests under it do nothing, whether async or sync, until DisposeSingleAb frees the
    /// name.
    /// </summary>
    [Fact]
    public void Async_and_sync_single_loads_report_once_and_a_taken_name_does_nothing()
    {
        using var f = new ShippedArchives();
        var a = f.Add("dl/imageiconpre1.ab");
        var b = f.Add("dl/other.ab");
        var am = AssetManager.GetInstance();
        var heard = new List<(string, object?)>();

        am.SingleABLoader("icons", a, (n, i) => heard.Add((n, i)), 7);
        // This asks for a different file under the same name before any frame has run. Neither its
        // callback nor its file may win.
        am.SingleABLoader("icons", b, (n, i) => heard.Add((n, i)), 8);
        f.Until(() => heard.Count == 1);
        f.Frames(3);
        // The last argument of the request comes back to the callback unchanged, so 7 identifies
        // the first request.
        Assert.Equal(new[] { ("icons", (object?)7) }, heard);
        Assert.Equal("text of dl/imageiconpre1.ab", am.LoadResource<TextAsset>("icons", "imageiconpre1", false)!.Text);

        am.SingleABLoaderSync("icons", b, (n, i) => heard.Add((n, i)), 9);
        Assert.Single(heard);

        // Replacing a rewritten archive: release, then load at once under the same name.
        am.DisposeSingleAb("icons");
        am.SingleABLoaderSync("icons", a, (n, i) => heard.Add((n, i)), 10);
        // No frames run after the sync load, so the callback has to have been called before the
        // method returned.
        Assert.Equal(("icons", (object?)10), heard[^1]);
        Assert.NotNull(am.LoadResource<TextAsset>("icons", "imageiconpre1", false));
        // A name that was never loaded gives null, not an exception.
        Assert.Null(am.LoadResource<TextAsset>("nobody", "imageiconpre1", false));
    }

    /// <summary>
    /// Both ways of failing are covered: a path that does not exist, loaded async, and 200 zero
    /// bytes that are not an archive, loaded sync. Just the first needs frames to finish.
    /// </summary>
    [Fact]
    public void A_missing_or_foreign_file_is_logged_and_reports_nothing()
    {
        TestLog.ExpectErrors("AssetArchive: not an archive", "Pondrel.Game.Framework.AssetManager/SingleABLoaderSync", "Pondrel.Game.Framework.SingleABLoader/LoadArchiveLocal");
        using var f = new ShippedArchives();
        var junk = Path.Combine(f.Root, "junk.ab");
        File.WriteAllBytes(junk, new byte[200]);
        var am = AssetManager.GetInstance();
        int heard = 0;
        am.SingleABLoader("gone", Path.Combine(f.Root, "none.ab"), (_, _) => heard++, null);
        am.SingleABLoaderSync("junk", junk, (_, _) => heard++, null);
        // The failed loader stays registered under its name, so its flag can be read here.
        f.Until(() => am.SingleLoaders["gone"].LoadFailed, "the missing file's read");
        Assert.Equal(0, heard);
        Assert.Contains(f.Errors, e => e.Contains("gone"));
        Assert.Contains(f.Errors, e => e.Contains("junk.ab"));
    }

    /// <summary>
    /// The lengths lie below, at and above the limit of fifty, so a short file must not be read
    /// past its end and a long one must be left alone after the limit.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(50)]
    [InlineData(120)]
    public void Only_the_first_fifty_bytes_are_descrambled(int length)
    {
        using var f = new ShippedArchives();
        var data = new byte[length];
        var copy = AssetManager.GetInstance().DecryptAB(data);
        var key = "pinetar!!!"u8.ToArray();
        // Zero bytes as input make the repeating ten-byte key itself visible in the result: index
        // 12 shows key[2], index 49 shows key[9], and from index 50 on the bytes stay 0.
        for (int i = 0; i < length; i++) Assert.Equal(i < 50 ? key[i % 10] : (byte)0, copy[i]);
        // The caller's array has to stay as it was; the result is a separate copy.
        Assert.All(data, b => Assert.Equal(0, b));
    }
}

[Collection("GameState")]
public class ArchiveEdgeTests
{
    /// <summary>
    /// A dependency that has already failed in another set must not block the sets that need it.
    /// The dependent archive still loads and reports itself, so its users have to cope with missing
    /// content from that dependency.
    /// </summary>
    [Fact]
    public void A_failed_dependency_of_another_set_is_neither_waited_for_nor_reported()
    {
        TestLog.ExpectErrors("AssetArchive: not an archive", "Pondrel.Game.Framework.SingleABLoader/LoadArchiveLocal");
        using var f = new ShippedArchives();
        var iconPath = f.Add("background/themeicon.ab");
        f.Add("layer_1/layer_1.ab", "background/themeicon.ab");
        f.WriteManifest();
        // The file is overwritten after the manifest was written, so the manifest still lists it
        // as a dependency of layer_1.
        File.WriteAllBytes(iconPath, new byte[10]);
        var am = AssetManager.GetInstance();

        var bg = new List<string>();
        am.LoadArchive("background", "themeicon", bg.Add);
        f.Until(() => am.AllLoadBundle.TryGetValue("background/themeicon.ab", out var read) && read.LoadFailed, "the foreign file's read");
        Assert.Empty(bg);
        // The failed entry stays in the shared table, where the next set finds it.
        Assert.True(am.AllLoadBundle.ContainsKey("background/themeicon.ab"));

        var layer = new List<string>();
        am.LoadArchive("layer_1", "layer_1", layer.Add);
        f.Until(() => layer.Count == 1);
        Assert.Equal(new[] { "layer_1/layer_1.ab" }, layer);
    }

    /// <summary>
    /// Both archives hold a sprite "star" inside an atlas and a text also called "star". That makes
    /// it visible which of the two a lookup answers with, and whether loading the sprite in one
    /// archive affects the other.
    /// </summary>
    [Fact]
    public void A_cached_sub_asset_answers_a_load_of_the_same_name_in_its_own_archive_only()
    {
        TestLog.ExpectErrors("Pondrel.Game.Framework.AssetLoader/LoadResourceFromSubAsset null");
        using var f = new ShippedArchives();
        foreach (var name in new[] { "a.ab", "b.ab" })
        {
            var w = new ArchiveWriter("dl/" + name);
            var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 4, 0, 0, 0, 4 };
            w.AddAtlas("atlas", png, new[] { new SpriteRecord("star", new RectF(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), default) });
            w.AddText("star", "a text named like the sprite");
            var bytes = w.ToArray();
            // The loader descrambles what it reads, so the bytes have to be scrambled in place
            // before they are written; plain bytes would be garbled on loading.
            ArchiveScrambler.Apply(bytes, "pinetar!!!"u8);
            File.WriteAllBytes(Path.Combine(f.Root, name), bytes);
        }
        var am = AssetManager.GetInstance();
        am.SingleABLoaderSync("a", Path.Combine(f.Root, "a.ab"), null, null);
        am.SingleABLoaderSync("b", Path.Combine(f.Root, "b.ab"), null, null);

        var star = am.LoadResourceFromSubAsset<SpriteFrame>("a", "atlas", "star", true);
        Assert.NotNull(star);
        // The sprite now answers under its own name without the atlas being named, and it is the
        // same instance.
        Assert.Same(star, am.LoadResource<SpriteFrame>("a", "star", false));
        // In archive a the cached sprite takes the place of the text of that name, so a request
        // for a text gets null. Archive b has no such cached sprite and still finds its text.
        Assert.Null(am.LoadResource<TextAsset>("a", "star", false));
        Assert.NotNull(am.LoadResource<TextAsset>("b", "star", false));
        // The type asked for has to be the sprite's own; the interface IArchiveAsset finds
        // nothing, while SpriteFrame does.
        Assert.Null(am.LoadResourceFromArchiveSubAssetByType<IArchiveAsset>("b", "atlas", "star", false));
        Assert.NotNull(am.LoadResourceFromArchiveSubAssetByType<SpriteFrame>("b", "atlas", "star", false));
    }
}

[Collection("GameState")]
public class ArchiveSharingTests
{
    /// <summary>
    /// An archive asked for by name is reported even if another set has already loaded it. A
    /// dependency in the same state is left out of the reports, so a caller can wait for the
    /// archive it named but not for those behind it.
    /// </summary>
    [Fact]
    public void A_set_asked_for_an_archive_another_set_loaded_as_a_dependency_shares_and_reports_it()
    {
        using var f = new ShippedArchives();
        f.Add("sprite/sprite.ab");
        f.Add("common/common.ab", "sprite/sprite.ab");
        f.WriteManifest();
        var am = AssetManager.GetInstance();

        var common = new List<string>();
        am.LoadArchive("common", "common", common.Add);
        // Two reports: sprite as the dependency, then common.
        f.Until(() => common.Count == 2);

        var sprite = new List<string>();
        am.LoadArchive("sprite", "sprite", sprite.Add);
        f.Until(() => sprite.Count == 1);
        Assert.Equal(new[] { "sprite/sprite.ab" }, sprite);
        Assert.Equal("text of sprite/sprite.ab", am.LoadObjectFromArchive<TextAsset>("sprite", "sprite", "sprite", false)!.Text);

        // The sharing set never releases what it did not load: the set that loaded it still holds it.
        am.DisposeArchive("sprite", true);
        Assert.True(am.AllLoadBundle["sprite/sprite.ab"].IfAssetLoadComlete());
    }
    [Fact]
    public void Releasing_a_set_keeps_the_dependency_that_a_later_set_still_uses()
    {
        // The loading screen's set is the first to need the fonts; the forms' set needs them for the whole run.
        using var f = new ShippedArchives();
        f.Add("font/font.ab");
        f.Add("loading/loading.ab", "font/font.ab");
        f.Add("layer_1/layer_1.ab", "font/font.ab");
        f.WriteManifest();
        var am = AssetManager.GetInstance();
        var heard = new List<string>();
        am.LoadArchive("loading", "loading", heard.Add);
        f.Until(() => heard.Count == 2);
        am.LoadArchive("layer_1", "layer_1", heard.Add);
        // Two reports came from the loading set, font and loading; the third is layer_1 alone, as
        // font was already there.
        f.Until(() => heard.Count == 3);

        // The set that loaded the font is released while layer_1 still depends on it. Its own
        // archive has to close and the font has to stay open; closing both would take the font
        // from a set that is still in use.
        am.DisposeArchive("loading", true);
        Assert.Null(AssetArchive.FindLoaded("loading/loading.ab"));
        Assert.NotNull(AssetArchive.FindLoaded("font/font.ab"));
        Assert.Equal("text of font/font.ab", am.LoadObjectFromArchive<TextAsset>("font", "font", "font", false)!.Text);
    }
}
