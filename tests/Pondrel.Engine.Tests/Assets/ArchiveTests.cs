/*
 * Checks the archive format in memory, from writing through opening, loading and unloading.
 * ArchiveWriter turns assets and node trees into bytes, AssetArchive.Open checks and registers
 * them, and LoadAsset builds objects that can refer to assets in other open archives. The tests
 * compare loaded trees with the ones written, then try missing dependencies, unknown components
 * and damaged bytes. A separate fuzz class tampers with archives whose checksum has been made
 * right again. Open archives are registered by name for the whole process, so tests use unique
 * names and unload what they open.
 */
using System.Numerics;
using System.Text;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

[Collection("Engine")]
public class ArchiveTests : IDisposable
{
    /// <summary>
    /// Archives that Dispose unloads after each test. Tests that unload an archive themselves call
    /// AssetArchive.Open directly and leave it out of this list.
    /// </summary>
    private readonly List<AssetArchive> _opened = new();

    /// <summary>
    /// Component types must be registered before a template is written or read: the serializer
    /// throws for an unregistered type and the reader skips it.
    /// </summary>
    public ArchiveTests() => TestComponentRegistry.Ensure();

    public void Dispose() { foreach (var a in _opened) a.Unload(true); }

    /// <summary>
    /// AssetArchive.Open registers the archive at once, unlike ReadFile, so its assets can be found
    /// by other archives as soon as this returns.
    /// </summary>
    private AssetArchive Open(byte[] bytes) { var a = AssetArchive.Open(bytes); _opened.Add(a); return a; }

    private static string Unique(string stem) => $"{stem}_{Guid.NewGuid():N}/{stem}.ab";

    /// <summary>A canvas-like tree with one member of every kind, sprites taken from <paramref name="sprites"/>.</summary>
    private static Node BuildTree(AssetArchive sprites)
    {
        // The sprites, font and table must come from an open archive, because the writer records
        // them as references to that archive and not as copies.
        var atlas = sprites.LoadAsset<SpriteAtlas>("Icons")!;
        var root = Node.CreateDetached("UICanvas");
        root.Tag = "_TagCanvas";
        var panel = Node.CreateDetached("Panel");
        panel.SetParentDetached(root);
        panel.LocalPosition = new Vector2(10, -20);
        panel.LocalRotation = 15;
        panel.LocalScale = new Vector2(2, 0.5f);
        var hidden = Node.CreateDetached("Hidden");
        // Hidden sits two levels down, under Panel, and is inactive with a disabled component, so
        // both kinds of "off" have to survive the round trip.
        hidden.SetParentDetached(panel);
        hidden.SetActive(false);
        var counter = hidden.AddComponent<SampleCounter>();
        counter.Seed = 7;
        counter.Enabled = false;
        var w = panel.AddComponent<SampleWidget>();
        // 1L << 40 is 1,099,511,627,776, too large for 32 bits, and the check mark is outside
        // ASCII, so a narrowed number or a wrong text encoding would show.
        w.Count = -3; w.Big = 1L << 40; w.Ratio = 0.25f; w.Precise = Math.PI; w.Flag = true; w.Label = "Hello ✓";
        w.Mood = Mood.Grumpy; w.Tint = new Color(0.1f, 0.2f, 0.3f, 0.4f); w.Offset = new Vector2(1, 2); w.Scale3 = new Vector3(3, 4, 5);
        w.Area = new RectF(1, 2, 3, 4); w.Numbers = new List<int> { 1, 2, 3 }; w.Words = new[] { "x", "y" };
        // These references point down to Hidden and up to the root, so they can be resolved only
        // once the whole tree has been built.
        w.Target = hidden; w.Counter = counter; w.Targets = new List<Node> { root, hidden };
        w.Icon = atlas.GetSprite("star"); w.Frames = new List<SpriteFrame> { atlas.GetSprite("coin")!, atlas.GetSprite("star")! };
        w.Font = sprites.LoadAsset<FontData>("Round"); w.Table = sprites.LoadAsset<TextAsset>("Table");
        // Handler, NotStored and Ignored are set here so the test can show that they come back
        // null, empty and 0. Property is stored and must return as 42.
        w.Handler = () => { }; w.NotStored["k"] = 1; w.Ignored = 99; w.Property = 42;
        return root;
    }

    [Fact]
    public void Template_round_trips_with_components_fields_tags_and_cross_archive_sprites()
    {
        var spriteName = Unique("sprite");
        var sprites = Open(ArchiveTestData.SpriteArchive(spriteName));
        var writer = new ArchiveWriter(Unique("common"));
        writer.AddTemplate("UICanvas", BuildTree(sprites));
        // The tree uses two sprites, a font and a text from the sprite archive, yet the archive is
        // listed once.
        Assert.Equal(new[] { spriteName }, writer.Dependencies);
        var common = Open(writer.ToArray());

        Assert.Equal(new[] { "UICanvas" }, common.GetAllAssetNames());
        var root = common.LoadAsset<Node>("UICanvas")!;
        // The built template is kept: a second load returns the same node, so a change made to it
        // would be seen by later callers. Instantiate gives an independent copy.
        Assert.Same(root, common.LoadAsset<Node>("UICanvas"));
        Assert.Equal("_TagCanvas", root.Tag);
        var panel = root.FindDirect("Panel")!;
        Assert.Equal(new Vector2(10, -20), panel.LocalPosition);
        Assert.Equal(15, panel.LocalRotation);
        Assert.Equal(new Vector2(2, 0.5f), panel.LocalScale);
        var hidden = panel.FindDirect("Hidden")!;
        Assert.False(hidden.ActiveSelf);
        var counter = hidden.GetComponent<SampleCounter>()!;
        Assert.Equal(7, counter.Seed);
        Assert.False(counter.Enabled);
        // Loading builds a prototype without running creation hooks; those run when a copy is
        // made.
        Assert.False(counter.Woke);

        var w = panel.GetComponent<SampleWidget>()!;
        Assert.Equal((-3, 1L << 40, 0.25f, Math.PI, true, "Hello ✓", Mood.Grumpy), (w.Count, w.Big, w.Ratio, w.Precise, w.Flag, w.Label, w.Mood));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), w.Tint);
        Assert.Equal((new Vector2(1, 2), new Vector3(3, 4, 5), new RectF(1, 2, 3, 4)), (w.Offset, w.Scale3, w.Area));
        Assert.Equal(new[] { 1, 2, 3 }, w.Numbers);
        Assert.Equal(new[] { "x", "y" }, w.Words);
        // References inside the tree must lead to the newly loaded nodes and components, not to
        // equal copies.
        Assert.Same(hidden, w.Target);
        Assert.Same(counter, w.Counter);
        Assert.Equal(new[] { root, hidden }, w.Targets);
        var atlas = sprites.LoadAsset<SpriteAtlas>("Icons")!;
        // A sprite from another archive resolves to the very object that archive hands out, so the
        // two share one texture and one border setting.
        Assert.Same(atlas.GetSprite("star"), w.Icon);
        Assert.Equal(new Vector4(4, 5, 6, 7), w.Icon!.Border);
        Assert.Equal(new[] { atlas.GetSprite("coin"), atlas.GetSprite("star") }, w.Frames);
        Assert.Same(sprites.LoadAsset<FontData>("Round"), w.Font);
        Assert.Equal("a,b\n1,2", w.Table!.Text);
        Assert.Null(w.Handler);
        Assert.Empty(w.NotStored);
        Assert.Equal(0, w.Ignored);
        Assert.Equal(42, w.Property);
    }

    [Fact]
    public void Copy_of_a_template_runs_creation_hooks_and_is_independent()
    {
        Scene.Reset();
        var sprites = Open(ArchiveTestData.SpriteArchive(Unique("sprite")));
        var writer = new ArchiveWriter(Unique("common"));
        var tree = BuildTree(sprites);
        // BuildTree leaves Hidden inactive, so it is switched on before writing. Its counter stays
        // disabled, which shows that waking does not depend on Enabled.
        tree.FindDirect("Panel")!.FindDirect("Hidden")!.SetActive(true);
        writer.AddTemplate("UICanvas", tree);
        var proto = Open(writer.ToArray()).LoadAsset<Node>("UICanvas")!;

        var copy = proto.Instantiate();
        var counter = copy.Find("Hidden")!.GetComponent<SampleCounter>()!;
        Assert.True(counter.Woke);
        // Copying must not wake the prototype, or later copies would start from state that has
        // already run.
        Assert.False(proto.Find("Hidden")!.GetComponent<SampleCounter>()!.Woke);
        var w = copy.Find("Panel")!.GetComponent<SampleWidget>()!;
        // References inside the tree are redirected to the copy's own nodes. If they still led to
        // the prototype, a change made through one copy would reach the others.
        Assert.Same(copy.Find("Hidden"), w.Target);
        Assert.Same(counter, w.Counter);
    }

    [Fact]
    public void Template_loaded_before_its_dependency_leaves_the_reference_empty_and_logs_it()
    {
        var spriteName = Unique("sprite");
        var sprites = AssetArchive.Open(ArchiveTestData.SpriteArchive(spriteName));
        var writer = new ArchiveWriter(Unique("common"));
        writer.AddTemplate("UICanvas", BuildTree(sprites));
        var bytes = writer.ToArray();
        // The sprite archive was needed open just to write the references. It is unloaded before
        // the template is read, so none of them can be resolved.
        sprites.Unload(true);

        using var log = new LogCapture(spriteName);
        var root = Open(bytes).LoadAsset<Node>("UICanvas")!;
        var w = root.Find("Panel")!.GetComponent<SampleWidget>()!;
        Assert.Null(w.Icon);
        Assert.Null(w.Font);
        Assert.All(w.Frames, f => Assert.Null(f));
        // A missing dependency empties the references but does not stop the load: plain fields
        // keep their stored values, and the log has a warning rather than an error.
        Assert.Equal(-3, w.Count);
        Assert.True(log.Has(LogLevel.Warning, "is not loaded"));
    }

    [Fact]
    public async Task A_template_built_ahead_resolves_in_archives_read_but_not_open_and_is_kept_only_when_whole()
    {
        var spriteName = Unique("sprite");
        var spriteBytes = ArchiveTestData.SpriteArchive(spriteName);
        var first = AssetArchive.Open(spriteBytes);
        var writer = new ArchiveWriter(Unique("common"));
        writer.AddTemplate("UICanvas", BuildTree(first));
        var templateBytes = writer.ToArray();
        // Frees the name, which the same bytes take again when the copy read from file is
        // registered below.
        first.Unload(true);
        var sprites = ReadNotOpen(spriteBytes);
        var common = ReadNotOpen(templateBytes);

        using (var log = new LogCapture(spriteName))
        {
            // Its sprites out of reach: nothing is kept and nothing is told yet (the build on first use tells it).
            Assert.False(await Task.Run(() => common.BuildAhead("UICanvas", typeof(Node), _ => null)));
            Assert.Empty(log.Lines);
        }
        // Now the lookup supplies the sprite archive, though it is not registered, so the template
        // is whole and is kept. Task.Run shows that building works away from the test's own
        // thread.
        Assert.True(await Task.Run(() => common.BuildAhead("UICanvas", typeof(Node), name => name == spriteName ? sprites : null)));

        AssetArchive.Register(sprites);
        AssetArchive.Register(common);
        var root = common.LoadAsset<Node>("UICanvas")!;
        var widget = root.Find("Panel")!.GetComponent<SampleWidget>()!;
        // Registering after the build does not replace anything: the widget holds the same sprite
        // object that the now open archive returns.
        Assert.Same(sprites.LoadAsset<SpriteAtlas>("Icons")!.GetSprite("star"), widget.Icon);
        Assert.Same(sprites.LoadAsset<FontData>("Round"), widget.Font);
        // The template is already built, so this returns true without needing the lookup, which
        // would find nothing.
        Assert.True(common.BuildAhead("UICanvas", typeof(Node), _ => null));
        Assert.Same(root, common.LoadAsset<Node>("UICanvas"));
    }

    // An archive as a read ahead leaves it: checked and readable, not open under its name.
    private AssetArchive ReadNotOpen(byte[] bytes)
    {
        // The file can be deleted straight after ReadFile, because the archive goes on reading
        // from the file it holds open. Dispose still has to unload it.
        var path = Path.Combine(Path.GetTempPath(), "pondrel-ahead-" + Guid.NewGuid().ToString("N") + ".ab");
        File.WriteAllBytes(path, bytes);
        var archive = AssetArchive.ReadFile(path);
        File.Delete(path);
        _opened.Add(archive);
        return archive;
    }

    [Fact]
    public void Unknown_component_type_is_logged_and_skipped()
    {
        TestLog.ExpectErrors("Template 'Form': unknown component type 'System.Diagnostics.Process' on 'Form' skipped");
        var root = Node.CreateDetached("Form");
        root.AddComponent<SampleWidget>().Count = 5;
        // Puts the name of a real .NET class in place of the component type. The loader must
        // accept registered component names and not look up whatever type the data names. The
        // quotes make the replacement match whole JSON strings.
        var json = Encoding.UTF8.GetString(TemplateSerializer.Serialize(root)).Replace("\"SampleWidget\"", "\"System.Diagnostics.Process\"");
        var name = Unique("layer");
        var writer = new ArchiveWriter(name);
        writer.AddTemplateJson("Form", Encoding.UTF8.GetBytes(json));
        using var log = new LogCapture("System.Diagnostics.Process");
        var loaded = Open(writer.ToArray()).LoadAsset<Node>("Form")!;
        // The unknown component is dropped but its node is kept, so one bad entry does not cost
        // the whole template.
        Assert.Empty(loaded.Components);
        Assert.True(log.Has(LogLevel.Error, "unknown component type"));
        // Writing is stricter than reading: an unregistered component throws here, so it cannot
        // end up in an archive where the reader would skip it.
        Assert.Throws<InvalidOperationException>(() =>
        {
            var bad = Node.CreateDetached("Bad");
            bad.AddComponent<UnregisteredWidget>();
            TemplateSerializer.Serialize(bad);
        });
    }

    [Fact]
    public void A_stub_is_written_as_the_type_it_names_and_read_back_as_that_type()
    {
        var sprites = Open(ArchiveTestData.SpriteArchive(Unique("sprite")));
        var root = Node.CreateDetached("Form");
        var child = Node.CreateDetached("Child");
        root.AddChild(child);
        // A stub carries a type name and loose values, so a template can be written without an
        // instance of the real component. The additional "Nope" value must not keep the others
        // from being stored and read back.
        root.AddComponent(new ComponentStub { TypeName = "SampleWidget" }
            .Set("Count", 9).Set("Mood", Mood.Cheerful).Set("Numbers", new List<int> { 4, 5 })
            .Set("Target", child).Set("Icon", sprites.LoadAsset<SpriteAtlas>("Icons")!.GetSprite("coin")).Set("Nope", 1));
        var writer = new ArchiveWriter(Unique("layer"));
        writer.AddTemplate("Form", root);
        var back = Open(writer.ToArray()).LoadAsset<Node>("Form")!;
        var w = back.GetComponent<SampleWidget>()!;
        Assert.Equal((9, Mood.Cheerful), (w.Count, w.Mood));
        Assert.Equal(new[] { 4, 5 }, w.Numbers);
        Assert.Same(back.FindDirect("Child"), w.Target);
        Assert.Equal("coin", w.Icon!.Name);
        Assert.Null(back.GetComponent<ComponentStub>());
    }

    /// <summary>
    /// Public and static because xUnit reads it through MemberData, here and in ArchiveFileTests.
    /// Both tests switch on these names and throw ArgumentException for one they do not know.
    /// </summary>
    public static TheoryData<string> DamagedCases => new() { "empty", "garbage", "truncated", "wrong key", "flipped byte", "short header" };

    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void Damaged_archives_fail_to_open_with_a_clear_error(string damage)
    {
        TestLog.ExpectErrors("AssetArchive: archive is damaged", "AssetArchive: archive is truncated", "AssetArchive: not an archive");
        var good = ArchiveTestData.SpriteArchive(Unique("sprite"));
        // The garbage bytes repeat i * 37 modulo 256, so byte 7 is 259 - 256 = 3. The short header
        // stops at byte 20, four bytes into the checksum that starts at 16. The flipped byte lies
        // near the end and leaves the length and header intact, so the checksum has to catch it.
        byte[] bad = damage switch
        {
            "empty" => Array.Empty<byte>(),
            "garbage" => Enumerable.Range(0, 500).Select(i => (byte)(i * 37)).ToArray(),
            "truncated" => good[..(good.Length - 7)],
            "wrong key" => ScrambleThenDescramble(good, "pinetar!!!", "wrongkey!!"),
            "flipped byte" => Flip(good, good.Length - 3),
            "short header" => good[..20],
            _ => throw new ArgumentException(damage),
        };
        var ex = Assert.Throws<ArchiveFormatException>(() => AssetArchive.Open(bad));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
        // LoadFromMemory is the forgiving way in: for the same bytes it logs the error and returns
        // null where Open throws.
        Assert.Null(AssetArchive.LoadFromMemory(bad));
    }

    /// <summary>
    /// Descrambling with a different key leaves bytes that match neither the archive nor its
    /// scrambled form. ApplyCopy leaves the input untouched, and Apply then works in place on the
    /// copy.
    /// </summary>
    private static byte[] ScrambleThenDescramble(byte[] data, string key, string otherKey)
    {
        var copy = ArchiveScrambler.ApplyCopy(data, ArchiveScrambler.KeyBytes(key));
        ArchiveScrambler.Apply(copy, ArchiveScrambler.KeyBytes(otherKey));
        return copy;
    }

    /// <summary>
    /// XOR with 0xFF inverts all eight bits, so the byte is sure to change. The clone keeps the
    /// good archive usable.
    /// </summary>
    private static byte[] Flip(byte[] data, int at) { var c = (byte[])data.Clone(); c[at] ^= 0xFF; return c; }

    [Fact]
    public void Damaged_template_inside_a_good_archive_gives_nothing_and_logs()
    {
        TestLog.ExpectErrors("is not readable");
        var name = Unique("layer");
        var writer = new ArchiveWriter(name);
        // The single node names parent 5, which does not exist. The archive around it has a
        // correct checksum and opens, so the fault appears when the template is loaded and costs
        // just that asset.
        writer.AddTemplateJson("Broken", Encoding.UTF8.GetBytes("{\"format\":1,\"nodes\":[{\"name\":\"x\",\"parent\":5,\"components\":[]}]}"));
        using var log = new LogCapture(name);
        var a = Open(writer.ToArray());
        Assert.Null(a.LoadAsset<Node>("Broken"));
        Assert.True(log.Has(LogLevel.Error, "Broken"));
    }

    [Fact]
    public void Assets_load_by_name_and_type_with_sub_assets_and_unload()
    {
        TestLog.ExpectErrors("asked after the archive was unloaded");
        var name = Unique("sprite");
        var a = AssetArchive.Open(ArchiveTestData.SpriteArchive(name));
        Assert.Same(a, AssetArchive.FindLoaded(name));
        Assert.Equal(new[] { "Icons", "Round", "Table" }, a.GetAllAssetNames());
        // "Icons" exists, but as a texture and an atlas. A name that exists under another type
        // gives null, just as a missing name does.
        Assert.Null(a.LoadAsset<FontData>("Icons"));
        Assert.Null(a.LoadAsset<TextAsset>("missing"));
        var tex = a.LoadAsset<TextureAsset>("Icons")!;
        Assert.Equal((64, 32), (tex.Width, tex.Height));
        var subs = a.LoadAssetWithSubAssets("Icons");
        // "Icons" appears twice because the texture and the atlas share the name; the atlas's
        // sprites follow them.
        Assert.Equal(new[] { "Icons", "Icons", "coin", "star" }, subs.Select(AssetArchive.NameOf));
        var star = (SpriteFrame)a.LoadSubAsset("Icons", "star", typeof(SpriteFrame))!;
        Assert.Same(tex, star.Texture);
        Assert.True(AssetOrigin.TryGet(star, out var where));
        Assert.Equal(new AssetAddress(name, "Icons", "star"), where);

        var font = a.LoadAsset<FontData>("Round")!;
        // Unload(false) closes the archive and frees its name but leaves objects already handed
        // out alive. The font stays usable, while a new request returns null and logs an error.
        a.Unload(false);
        Assert.Null(AssetArchive.FindLoaded(name));
        Assert.False(font.IsDisposed);
        Assert.Null(a.LoadAsset<FontData>("Round"));

        var b = AssetArchive.Open(ArchiveTestData.SpriteArchive(name));
        var font2 = b.LoadAsset<FontData>("Round")!;
        Assert.NotSame(font, font2);
        // Unload(true) also disposes the assets the archive has loaded, so anything still using
        // font2 would break after this call.
        b.Unload(true);
        Assert.True(font2.IsDisposed);
    }

    [Fact]
    public void An_atlas_of_many_sprites_with_short_names_reads_whole()
    {
        var w = new ArchiveWriter(Unique("icons"));
        // Names of two or three characters make very small records. The last sprite starts at x =
        // 15 and is 1 wide, ending exactly at the edge of the 16-pixel image. Checking it shows
        // that the records before it were read at their right lengths.
        var sprites = Enumerable.Range(1, 15).Select(i => new SpriteRecord("i" + i, new RectF(i, 0, 1, 1), new Vector2(0.5f), Vector4.Zero)).ToArray();
        w.AddAtlas("t", ArchiveTestData.FakePng(16, 1), sprites);
        var atlas = Open(w.ToArray()).LoadAsset<SpriteAtlas>("t");
        Assert.NotNull(atlas);
        Assert.Equal(new RectF(15, 0, 1, 1), atlas!.GetSprite("i15")!.Rect);
    }

    [Fact]
    public void Opening_a_second_archive_of_the_same_name_fails_until_the_first_is_unloaded()
    {
        var name = Unique("sprite");
        var bytes = ArchiveTestData.SpriteArchive(name);
        var a = AssetArchive.Open(bytes);
        // The refusal depends on the name being taken, not on the bytes, which open without
        // trouble once the first archive is unloaded.
        Assert.Throws<ArchiveFormatException>(() => AssetArchive.Open(bytes));
        a.Unload(false);
        Open(bytes);
    }
}

[Collection("Engine")]
public class ArchiveFuzzTests
{
    /// <summary>Damage that keeps the checksum right (a tampered download): opening and loading must fail softly, never throw.</summary>
    [Fact]
    public void Tampered_archives_with_a_fixed_checksum_never_crash_the_reader()
    {
        // Any damage may show: every error the reader logs about the tampered archive is expected.
        TestLog.ExpectErrors("AssetArchive", "unknown component type");
        TestComponentRegistry.Ensure();
        var name = $"fuzz_{Guid.NewGuid():N}/fuzz.ab";
        var w = new ArchiveWriter(name);
        w.AddAtlas("Icons", ArchiveTestData.FakePng(64, 32), new[] { new SpriteRecord("coin", new RectF(0, 0, 32, 32), new System.Numerics.Vector2(0.5f), System.Numerics.Vector4.Zero) });
        var root = Node.CreateDetached("Form");
        var widget = root.AddComponent<SampleWidget>();
        widget.Label = "x"; widget.Numbers = new List<int> { 1, 2 }; widget.Target = root;
        w.AddTemplate("Form", root);
        w.AddSound("clip", "wav", new byte[64], 0.5f);
        w.AddText("Table", "a,b");
        var good = w.ToArray();
        // The fixed seed gives the same damage on each run, so a failing round can be repeated.
        var rng = new Random(1234);
        int opened = 0;
        for (int round = 0; round < 400; round++)
        {
            var bad = (byte[])good.Clone();
            int flips = 1 + rng.Next(4);
            // One to four bytes are overwritten, all past the header. A new value can equal the
            // old one, so a round may leave the archive undamaged.
            for (int f = 0; f < flips; f++) bad[ArchiveLayout.HeaderLength + rng.Next(bad.Length - ArchiveLayout.HeaderLength)] = (byte)rng.Next(256);
            // Writes the new hash where the header keeps it, at byte 16. Without this, the
            // checksum would reject nearly every round and the parsing code behind it would hardly
            // be tested.
            System.Security.Cryptography.SHA256.HashData(bad.AsSpan(ArchiveLayout.HeaderLength), bad.AsSpan(16, ArchiveLayout.HashLength));
            AssetArchive? a;
            // ArchiveFormatException is the one accepted way to refuse an archive; any other
            // exception fails the test.
            try { a = AssetArchive.Open(bad); }
            catch (ArchiveFormatException) { continue; }
            opened++;
            // Loads each entry untyped, with its sub-assets and as a template that is then copied,
            // to reach as many readers as possible. There is no catch, so an exception from any of
            // them fails the test.
            try
            {
                foreach (var n in a.GetAllAssetNames())
                {
                    a.LoadAsset(n);
                    a.LoadAssetWithSubAssets(n);
                    a.LoadAsset<Node>(n)?.Instantiate();
                }
            }
            finally { a.Unload(true); }
        }
        // Guards the test itself: if nearly all of the 400 rounds were refused at opening, the
        // loading code would go untested and the test would still pass.
        Assert.True(opened > 50, $"only {opened} tampered archives opened; the test reaches too little of the reader");
    }

    [Fact]
    public void Every_truncation_fails_to_open()
    {
        var good = ArchiveTestData.SpriteArchive($"cut_{Guid.NewGuid():N}/cut.ab");
        // Lengths run from 0 in steps of 7 and stay below the full length, so each slice lacks at
        // least one byte. They cut through the header, the contents and the asset data.
        for (int len = 0; len < good.Length; len += 7)
            Assert.Throws<ArchiveFormatException>(() => AssetArchive.Open(good[..len]));
    }
}
