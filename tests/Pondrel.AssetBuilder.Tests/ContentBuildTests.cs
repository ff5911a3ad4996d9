/*
 * Runs the content build once over a small set of scratch sources and checks what comes out:
 * archives, tables, node index, icons, picture sets and sounds. BuiltContent builds in its
 * constructor, and the collection definition hands that one instance to the test classes marked
 * with the collection's name, so they share its output and should only read it. Tests open an
 * archive through BuiltContent.Open, which undoes the scrambling, and unload it in a finally
 * block. Archives that a template depends on are opened before the template is loaded and unloaded
 * after the last look at it.
 */
using System.Text.Json;
using Pondrel.AssetBuilder;
using Pondrel.Engine;

namespace Pondrel.AssetBuilder.Tests;

/// <summary>One full build into a scratch folder, from a copy of the sources with extra tables dropped in.</summary>
public sealed class BuiltContent : IDisposable
{
    /// <summary>
    /// The GUID keeps two runs on one machine out of each other's folders. Sources and output both
    /// lie under this folder, so deleting it clears everything.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "pondrel-assets-" + Guid.NewGuid().ToString("N"));
    public string Assets => Path.Combine(Root, "assets");
    public string Streaming => Path.Combine(Root, "StreamingAssets");
    public const string Key = "testkey123";

    /// <summary>
    /// Whatever the build is to read, or to clear away, must be on disk before Run on the last
    /// line.
    /// </summary>
    public BuiltContent()
    {
        Directory.CreateDirectory(Path.Combine(Assets, "csvconfig"));
        Directory.CreateDirectory(Path.Combine(Assets, "jsonconfig"));
        // A link spares copying the fonts. The recursive delete in Dispose removes the link and
        // leaves the repository's folder alone.
        Directory.CreateSymbolicLink(Path.Combine(Assets, "fonts"), Path.Combine(RepoRoot(), "assets", "fonts"));
        // The file starts with a byte order mark on purpose: the table test expects the text to
        // come back without it.
        File.WriteAllText(Path.Combine(Assets, "csvconfig", "LevelInfo.csv"), "\uFEFFid,name\n1,first\n");
        // The mission track's icons are made for what its table grants: theme 4 (twice) and picture pack 9.
        File.WriteAllText(Path.Combine(Assets, "csvconfig", "MissionConfig.csv"),
            "ID,Stage,Type,Target,Reward\nint,int,int,int,string\n1,1,1,5,4#\n2,1,2,15,50\n3,1,7,30,9\n4,1,1,60,4\n");
        File.WriteAllText(Path.Combine(Assets, "jsonconfig", "UIFormsConfigInfo.json"), "{\"LoadingForm\":\"loading\"}");
        // Only tables belong in the archive, so this file must not turn up among the asset names
        // of jsonconfig.ab.
        File.WriteAllText(Path.Combine(Assets, "jsonconfig", "notes.txt"), "not a table");
        // A stale archive from an older build must go.
        Directory.CreateDirectory(Path.Combine(Streaming, "ab_def", "old"));
        File.WriteAllText(Path.Combine(Streaming, "ab_def", "old", "old.ab"), "x");
        new ContentBuild(new BuildOptions(Assets, Streaming, Key)).Run();
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Pondrel.slnx. Parent is
    /// null above the file system's root, which ends the loop and leads to the exception.
    /// </summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pondrel.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Reads, descrambles and opens a built archive; the caller unloads it.</summary>
    public AssetArchive Open(string archiveName)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Streaming, "ab_def", archiveName));
        // Apply changes the array in place, so the next line reads plain archive bytes. The key
        // must be the one given to BuildOptions.
        ArchiveScrambler.Apply(bytes, ArchiveScrambler.KeyBytes(Key));
        return AssetArchive.Open(bytes);
    }

    public void Dispose()
    {
        // A file still in use may leave the scratch folder behind; that must not fail a run whose
        // tests have passed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit creates one BuiltContent for the classes that carry this name and disposes it after the
/// last of their tests. The string must match the one in their Collection attributes. Tests in one
/// collection do not run in parallel.
/// </summary>
[CollectionDefinition("Built content")]
public sealed class BuiltContentCollection : ICollectionFixture<BuiltContent>;

[Collection("Built content")]
public class ContentBuildTests(BuiltContent built)
{
    private static ArchiveManifest Manifest(BuiltContent built)
    {
        // The manifest's archive bears the name of its folder and is opened from its raw bytes:
        // unlike the archives it lists, it is not scrambled.
        var m = AssetArchive.Open(File.ReadAllBytes(Path.Combine(built.Streaming, "ab_def", "ab_def")));
        // The manifest is used after its archive is closed, hence Unload(false) here, where tests
        // that are done with their assets pass true.
        try { return m.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!; }
        finally { m.Unload(false); }
    }

    [Fact]
    public void Every_archive_of_the_manifest_exists_scrambled_and_opens_with_the_key()
    {
        var manifest = Manifest(built);
        var names = manifest.GetAllArchives();
        Assert.Contains("common/common.ab", names);
        Assert.Contains("sprite/sprite.ab", names);
        Assert.Contains("audio/music.ab", names);
        Assert.Contains("audio/clip.ab", names);
        Assert.False(File.Exists(Path.Combine(built.Streaming, "ab_def", "old", "old.ab")));
        foreach (var name in names)
        {
            var raw = File.ReadAllBytes(Path.Combine(built.Streaming, "ab_def", name));
            // The raw bytes must fail to open before the key is tried; otherwise an archive
            // written without scrambling would go unnoticed.
            Assert.Throws<ArchiveFormatException>(() => AssetArchive.Open(raw));
            var a = built.Open(name);
            try { Assert.Equal(name, a.Name); }
            finally { a.Unload(true); }
        }
    }

    [Fact]
    public void Tables_are_picked_up_by_file_name()
    {
        var csv = built.Open("csvconfig/csvconfig.ab");
        var json = built.Open("jsonconfig/jsonconfig.ab");
        try
        {
            // Sorting makes the test independent of the order in which the archive lists its
            // tables.
            Assert.Equal(new[] { "LevelInfo", "MissionConfig" }, csv.GetAllAssetNames().Order());
            Assert.Equal("id,name\n1,first\n", csv.LoadAsset<TextAsset>("LevelInfo")!.Text);
            Assert.Equal(new[] { "UIFormsConfigInfo" }, json.GetAllAssetNames());
        }
        finally { csv.Unload(true); json.Unload(true); }
    }

    [Fact]
    public void The_node_index_lists_each_template_as_its_archive_holds_it_with_the_game_components_in_place()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(built.Streaming, FormNodeIndex.FileName)));
        var forms = doc.RootElement.EnumerateArray().ToList();
        JsonElement Form(string name) => forms.Single(f => f.GetProperty("form").GetString() == name);
        var manifest = Manifest(built);
        // ToList matters: Select is lazy, and without it the dependencies would not be opened
        // until the finally block loops over them.
        var opened = manifest.GetAllDependencies("common/common.ab").Select(built.Open).ToList();
        var common = built.Open("common/common.ab");
        try
        {
            var root = common.LoadAsset<Node>("UICanvas")!;
            var canvas = Form("UICanvas");
            Assert.Equal("common/common.ab", canvas.GetProperty("archive").GetString());
            // The index holds paths relative to the template's root, with an empty string for the
            // root itself. With a root path of "UICanvas" (8 characters),
            // "UICanvas/PopUp/_UIMaskPanel" is cut from position 9 to "PopUp/_UIMaskPanel". The
            // order of the nodes is compared too.
            Assert.Equal(root.SelfAndDescendants().Select(n => n == root ? "" : n.Path[(root.Path.Length + 1)..]),
                canvas.GetProperty("nodes").EnumerateArray().Select(e => e.GetString()));
        }
        finally { common.Unload(true); foreach (var a in opened) a.Unload(true); }
        // The screens' own components, where the game finds them; the hosted events' templates are listed too.
        var main = Form("GameMainLayer").GetProperty("components");
        // Each component type maps to the paths of the nodes that carry it; the empty path says
        // that GameMainLayer sits on the template's root.
        Assert.Equal(new[] { "" }, main.GetProperty("GameMainLayer").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(new[] { "GameShopLayer" }, main.GetProperty("GameShopLayer").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains(forms, f => f.GetProperty("archive").GetString()!.StartsWith("event_", StringComparison.Ordinal));
    }

    [Fact]
    public void Canvas_template_has_the_nodes_the_form_manager_needs()
    {
        var manifest = Manifest(built);
        var opened = manifest.GetAllDependencies("common/common.ab").Select(built.Open).ToList();
        var common = built.Open("common/common.ab");
        try
        {
            var root = common.LoadAsset<Node>("UICanvas")!;
            Assert.Equal("_TagCanvas", root.Tag);
            foreach (var name in new[] { "Normal", "Fixed", "PopUp", "_ScriptMgr", "_UIMaskPanel" }) Assert.NotNull(root.Find(name));
            // The order counts as well as the presence: these three must be the root's first
            // children, in this sequence.
            Assert.Equal(new[] { "Normal", "Fixed", "PopUp" }, root.Children.Select(c => c.Name).Take(3));
            Assert.NotNull(root.GetComponent<Canvas>());
            var mask = root.Find("_UIMaskPanel")!;
            // Find reaches below the direct children, so finding the mask by name does not show
            // where it hangs; its parent is checked separately.
            Assert.Same(root.FindDirect("PopUp"), mask.Parent);
            Assert.False(mask.ActiveSelf);
            Assert.Equal("com_white", mask.GetComponent<Image>()!.Sprite!.Name);
            Assert.Contains("sprite/sprite.ab", manifest.GetAllDependencies("common/common.ab"));
            Assert.Equal("_TagUICamera", root.Find("UICamera")!.Tag);
            // Assert.Same asks for the very same object: the canvas must refer to the camera
            // loaded with this template, not to an equal one.
            Assert.Same(root.Find("UICamera")!.GetComponent<Camera>(), root.GetComponent<Canvas>()!.Camera);
        }
        finally { common.Unload(true); foreach (var a in opened) a.Unload(true); }
    }

    [Fact]
    public void The_mission_track_gets_an_icon_for_each_theme_and_picture_pack_its_table_grants()
    {
        var a = built.Open("background/themeicon.ab");
        try
        {
            var atlas = a.LoadAsset<SpriteAtlas>("themeMissionIcon1")!;
            // In the fixture's table, type 1 grants theme 4 in rows 1 and 4, once written "4#",
            // which makes a single m4. Type 7 in row 3 grants picture pack 9, which makes m9. Row
            // 2, of type 2, gets no icon although its reward is 50.
            Assert.Equal(new[] { "m4", "m9" }, atlas.Sprites.Select(s => s.Name).Order());
        }
        finally { a.Unload(true); }
    }

    /// <summary>
    /// Icons are named "m" and the id for themes and picture packs alike, so theme 4 and pack 4 in
    /// one table collide. The next two cases grant ids that no set holds. In the last, nothing
    /// stands before the "#", so there is no id to read.
    /// </summary>
    [Theory]
    [InlineData("1,1,1,5,4\n2,1,7,9,4\n", "shares the icon 'm4'")]
    [InlineData("1,1,1,5,19\n", "theme 19, which ThemeBackgrounds does not paint")]
    [InlineData("1,1,7,5,77\n", "picture pack 77, which TilePictureSets does not hold")]
    [InlineData("1,1,7,5,#\n", "row 1 has no id")]
    public void A_mission_table_whose_rewards_have_no_icon_stops_the_build(string rows, string reason)
    {
        var file = Path.Combine(Path.GetTempPath(), "pondrel-missions-" + Guid.NewGuid().ToString("N") + ".csv");
        File.WriteAllText(file, "ID,Stage,Type,Target,Reward\nint,int,int,int,string\n" + rows);
        try
        {
            // The icons are made directly from the file and the repository's font, so no case
            // needs a full build of its own.
            using var emoji = new EmojiFont(Path.Combine(BuiltContent.RepoRoot(), "assets", "fonts", ContentBuild.EmojiFontFile));
            var e = Assert.Throws<BuildException>(() => MissionIcons.ForTable(file, emoji));
            Assert.Contains(reason, e.Message);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void Tile_picture_sets_hold_25_kinds_and_a_face(int id)
    {
        var a = built.Open($"image/image_{id}.ab");
        try
        {
            var atlas = a.LoadAsset<SpriteAtlas>("image_" + id)!;
            // 25 kinds and the face behind them, t{id}_bg, make 26; an extra or missing sprite
            // fails here before the names are checked.
            Assert.Equal(26, atlas.SpriteCount);
            var face = atlas.GetSprite($"t{id}_bg")!;
            Assert.Equal((122f, 122f), (face.Rect.Width, face.Rect.Height));
            for (int k = 1; k <= 25; k++) Assert.NotNull(atlas.GetSprite($"t{id}_{k}"));
            // The same sprite must also be reachable through the archive by atlas name, sprite
            // name and type, without going through the atlas object.
            Assert.NotNull(a.LoadSubAsset("image_" + id, $"t{id}_7", typeof(SpriteFrame)));
            var tex = atlas.Texture;
            foreach (var s in atlas.Sprites)
                Assert.True(s.Rect.X >= 0 && s.Rect.Y >= 0 && s.Rect.XMax <= tex.Width && s.Rect.YMax <= tex.Height, s.Name);
        }
        finally { a.Unload(true); }
    }

    [Fact]
    public void Clips_are_wav_with_the_names_the_game_plays()
    {
        var music = built.Open("audio/music.ab");
        var clip = built.Open("audio/clip.ab");
        try
        {
            foreach (var (a, name) in new[] { (music, "clip_bgse"), (music, "Music_bgm"), (clip, "clip_btn"), (clip, "clip_win"), (clip, "clip_fail") })
            {
                var c = a.LoadAsset<SoundClip>(name)!;
                Assert.Equal("wav", c.Extension);
                // A WAV file begins with the letters RIFF, so the content is checked and not just
                // the extension it claims.
                Assert.Equal("RIFF"u8.ToArray(), c.Data[..4]);
                Assert.True(c.Length > 0);
            }
        }
        finally { music.Unload(true); clip.Unload(true); }
    }
}

[Collection("Built content")]
public class FormPiecesTests(BuiltContent built)
{
    [Fact]
    public void Shared_pieces_make_a_pop_up_that_round_trips_with_its_sprites_and_font()
    {
        // SamplePopForm is not a type known here, so loading the template below logs this message
        // and skips the component. It has to be announced before the load.
        TestLog.ExpectErrors("Template 'SamplePop': unknown component type 'SamplePopForm' on 'SamplePop' skipped");
        var font = built.Open("font/font.ab");
        var sprites = built.Open("sprite/sprite.ab");
        // Stays null if a step fails before the archive is opened, which is why the finally block
        // unloads it with "?.".
        AssetArchive? layer = null;
        try
        {
            var ctx = new FormContext(sprites, font);
            var root = Node.CreateDetached("SamplePop");
            root.AddComponent<RectTransform>();
            var frame = FormPieces.PopUpFrame(ctx, root, "Shop", new System.Numerics.Vector2(900, 1100));
            FormPieces.CoinCounter(ctx, frame.FindDirect("Content")!, new System.Numerics.Vector2(0, 400));
            FormPieces.LabelButton(ctx, frame.FindDirect("Content")!, "BuyBt", "Buy", new System.Numerics.Vector2(360, 130), new System.Numerics.Vector2(0, -400));
            FormNodes.AddGameComponent(root, "SamplePopForm").Set("Price", 120);

            var w = new ArchiveWriter("layer_test/layer_test.ab");
            w.AddTemplate("SamplePop", root);
            // The writer gathers dependencies from the sprites and fonts the template uses, so the
            // list can be checked only after AddTemplate.
            Assert.Equal(new[] { "font/font.ab", "sprite/sprite.ab" }, w.Dependencies);
            // ToArray gives unscrambled bytes, which open without a key. The font and sprite
            // archives must still be open for the template's references to be found.
            layer = AssetArchive.Open(w.ToArray());
            var back = layer.LoadAsset<Node>("SamplePop")!;
            Assert.Equal("com_close", back.Find("CloseBt")!.GetComponent<Image>()!.Sprite!.Name);
            Assert.Equal("Shop", back.Find("Title")!.FindDirect("Text")!.GetComponent<Text>()!.Value);
            Assert.Equal("Comfortaa-Bold", back.Find("BuyBt")!.FindDirect("Text")!.GetComponent<Text>()!.Font!.Name);
            Assert.NotNull(back.Find("BuyBt")!.GetComponent<Button>()!.TargetGraphic);
            Assert.Equal(ImageType.Sliced, back.Find("Frame")!.GetComponent<Image>()!.Type);
        }
        finally { layer?.Unload(true); sprites.Unload(true); font.Unload(true); }
    }
}
