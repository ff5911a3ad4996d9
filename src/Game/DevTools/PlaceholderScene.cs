using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// What the window shows until the start-up sequence exists: the canvas "UICanvas" from the shipped archives,
/// with a sample board of tiles, the slot bar and a greeting in every language drawn from the generated sprites.
/// Without the archives it falls back to the plain sky.
/// </summary>
public sealed class PlaceholderScene : Component, IDrawRoot
{
    /// <summary>
    /// Both views list these in this order. The widget view shrinks its rows to fit the count, but
    /// the fallback steps a fixed 118, so a tenth entry would fall below its panel. The language
    /// code also goes into node names, so keep it unique.
    /// </summary>
    public static readonly (string Language, string Text)[] Greetings =
    {
        ("EN", "Match three tiles!"),
        ("DE", "Finde drei gleiche Steine!"),
        ("ES", "¡Empareja tres fichas!"),
        ("FR", "Associe trois tuiles !"),
        ("PT", "Combine três peças!"),
        ("JP", "同じタイルを3つそろえよう！"),
        ("KR", "같은 타일 3개를 맞춰 보세요!"),
        ("ZH", "消除三个相同的方块！"),
    };

    private static readonly Color Plum = Color.FromHex("#3B2454");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");

    private SpriteAtlas? _tiles, _common, _play;
    private SpriteFrame? _background;
    private bool _built;
    /// <summary>
    /// Holds only archives this component loaded itself. One that was already loaded is used but
    /// not added, so OnDestroy leaves it to its owner.
    /// </summary>
    private readonly List<AssetArchive> _opened = new();
    private const float PanelHeight = 584;

    /// <summary>
    /// LoadArchives runs before the return, so the choice between widgets and fallback is already
    /// made when the caller gets the node.
    /// </summary>
    public static Node Build(Scene scene)
    {
        var node = new Node("Placeholder");
        var view = node.AddComponent<PlaceholderScene>();
        view.LoadArchives();
        return node;
    }

    /// <summary>Opens the canvas and the sprite archives; the view goes under the canvas's "Normal" layer.</summary>
    private void LoadArchives()
    {
        var dir = Path.Combine(Application.StreamingPath, "ab_def");
        ArchiveManifest? manifest;
        // A manifest archive that is already loaded is borrowed and left open; otherwise it is
        // opened just long enough to read the manifest, then closed.
        if (AssetArchive.FindLoaded("ab_def") is { } shared) manifest = shared.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
        else
        {
            var own = AssetArchive.LoadFromFile(Path.Combine(dir, "ab_def"));
            manifest = own?.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
            own?.Unload(false);
        }
        if (manifest == null) { Log.Error("Placeholder: no archive manifest under " + dir); return; }
        var key = ArchiveScrambler.KeyBytes(ArchiveScrambler.KeyFromAssembly(typeof(PlaceholderScene).Assembly, "pinetar!!!"));

        // Loads an archive after its dependencies and returns it, or null at the first file that
        // is missing or does not load. Whatever was opened before that point stays in _opened and
        // is released on destroy.
        AssetArchive? Open(string name)
        {
            foreach (var dep in manifest.GetAllDependencies(name).Append(name))
            {
                if (AssetArchive.FindLoaded(dep) != null) continue;
                var path = Path.Combine(dir, dep);
                if (!File.Exists(path)) { Log.Error($"Placeholder: archive '{path}' is missing."); return null; }
                var bytes = File.ReadAllBytes(path);
                // Changes the bytes in memory, so it must come before LoadFromMemory; the file on
                // disk stays as it is. The manifest archive above is loaded without this step.
                ArchiveScrambler.Apply(bytes, key);
                var archive = AssetArchive.LoadFromMemory(bytes);
                if (archive == null) return null;
                _opened.Add(archive);
            }
            return AssetArchive.FindLoaded(name);
        }

        var canvasTemplate = Open("common/common.ab")?.LoadAsset<Node>("UICanvas");
        _tiles = Open("image/image_1.ab")?.LoadAsset<SpriteAtlas>("image_1");
        var sprites = Open("sprite/sprite.ab");
        _common = sprites?.LoadAsset<SpriteAtlas>("Common");
        _play = sprites?.LoadAsset<SpriteAtlas>("MainTex_2");
        _background = Open("background/b1.ab")?.LoadAsset<SpriteFrame>("b1");
        // The background is left out of this check: without it the view is still built, with an
        // empty picture. Any other missing asset leaves _built false, and Render draws the
        // fallback.
        if (canvasTemplate == null || _tiles == null || _common == null || _play == null) return;
        var normal = canvasTemplate.Instantiate().Find("Normal");
        if (normal == null) { Log.Error("Placeholder: the canvas has no \"Normal\" layer."); return; }
        BuildView(normal);
        _built = true;
    }

    /// <summary>Closes what it opened, keeping the pictures it shows, so the game's own loader can open them again.</summary>
    protected override void OnDestroy()
    {
        foreach (var a in _opened) a.Unload(false);
        _opened.Clear();
    }

    public long SortKey => 0;

    /// <summary>Only without the archives: the plain sky and the greetings.</summary>
    public void Render(IRenderer r)
    {
        if (_built) return;
        DrawSky(r);
        var panel = new RectF(60, 360, 960, 1200);
        r.DrawRoundedRect(panel, 36, Cream);
        for (int i = 0; i < Greetings.Length; i++)
        {
            var (lang, text) = Greetings[i];
            // Rows go down from the panel's top at 1560: the first at 1360, the eighth at 1360 - 7
            // * 118 = 534.
            r.DrawText(r.DefaultFont, lang + "  " + text, new Vector2(110, panel.YMax - 200 - i * 118), 44, 0, Plum);
        }
    }

    /// <summary>The view as widgets of the canvas: background, coin counter, greetings, board, slot bar, boosters.</summary>
    private void BuildView(Node layer)
    {
        var root = Place(layer, "PlaceholderView", new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight));
        Picture(root, "Background", _background, new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight));

        var bar = Picture(root, "CoinBar", _common!.GetSprite("com_bar"), new RectF(40, 1816, 300, 84), sliced: true);
        Picture(bar, "Icon", _common.GetSprite("com_coin"), new RectF(-14, -4, 92, 92));
        Label(bar, "Count", "1250", new RectF(90, 0, 200, 84), 48, Color.White, TextAnchor.MiddleLeft);

        var panel = Picture(root, "Greetings", _common.GetSprite("com_panel"), new RectF(60, 1136, 960, PanelHeight), sliced: true);
        var ribbon = Picture(root, "Ribbon", _common.GetSprite("com_ribbon"), new RectF(240, 1660, 600, 120), sliced: true);
        Label(ribbon, "Title", "Pondrel", new RectF(0, 8, 600, 100), 64, Color.White, TextAnchor.MiddleCenter);
        // With eight greetings a row is (584 - 120) / 8 = 58 high. The 120 is 100 kept free at the
        // top, where the ribbon overlaps the panel, and 20 at the bottom: y runs from 426 down to
        // 20.
        float row = (PanelHeight - 120) / Greetings.Length;
        for (int i = 0; i < Greetings.Length; i++)
        {
            var (lang, text) = Greetings[i];
            float y = PanelHeight - 100 - (i + 1) * row;
            var badge = Picture(panel, "Lang" + lang, _common.GetSprite("com_btn_green"), new RectF(40, y + 4, 100, row - 8), sliced: true);
            Label(badge, "Text", lang, new RectF(0, 0, 100, row - 8), 32, Color.White, TextAnchor.MiddleCenter);
            Label(panel, "Line" + lang, text, new RectF(170, y, 760, row), 38, Plum, TextAnchor.MiddleLeft);
        }

        BuildBoard(root);
        var slots = Picture(root, "SlotBar", _play!.GetSprite("GamePlay_diban_2"), new RectF(60, 170, 960, 190), sliced: true);
        int[] held = { 3, 3, 11 };
        for (int i = 0; i < held.Length; i++) Tile(slots, "Slot" + i, held[i], new RectF(30 + i * 130, 34, 122, 122), false);
        string[] boosters = { "GamePlay_button_prompt", "GamePlay_button_withdraw", "GamePlay_button_shuffle" };
        for (int i = 0; i < boosters.Length; i++)
        {
            var b = Picture(root, "Booster" + i, _play.GetSprite("GamePlay_button_"), new RectF(240 + i * 230, 20, 140, 140));
            Picture(b, "Icon", _play.GetSprite(boosters[i]), new RectF(30, 32, 80, 80));
        }
    }

    /// <summary>Three layers of tiles; a tile that a higher one overlaps is darkened like a covered tile.</summary>
    private void BuildBoard(Node root)
    {
        const float cell = 122;
        // Seven cells are 854 wide, so the board spans 113 to 967, centred on 540. Its top is at
        // 372 + 748 = 1120, just under the greetings panel at 1136.
        var board = Place(root, "Board", new RectF(540 - 3.5f * cell, 372, 7 * cell, 6 * cell + 16));
        // Offsets are in cells. The half-cell shift sets each tile of the second layer over the
        // corners of four below it.
        var layers = new[] { (Cols: 7, Rows: 6, Dx: 0f, Dy: 0f), (Cols: 6, Rows: 5, Dx: 0.5f, Dy: 0.5f), (Cols: 3, Rows: 2, Dx: 2f, Dy: 2f) };
        int kind = 0;
        for (int l = 0; l < layers.Length; l++)
        {
            var (cols, rows, dx, dy) = layers[l];
            for (int rw = 0; rw < rows; rw++)
                for (int col = 0; col < cols; col++)
                {
                    float gx = col + dx, gy = rw + dy;
                    bool covered = false;
                    for (int up = l + 1; up < layers.Length && !covered; up++)
                    {
                        var u = layers[up];
                        // Tests the tile's unit square against the higher layer's whole rectangle,
                        // which works only because layers are full grids. Strict comparisons keep
                        // touching edges from counting: in the second layer, column 0 spans 0.5 to
                        // 1.5 and stays clear of the top layer, which starts at 2, while column 1
                        // ends at 2.5 and can be covered.
                        covered = gx + 1 > u.Dx && gx < u.Dx + u.Cols && gy + 1 > u.Dy && gy < u.Dy + u.Rows;
                    }
                    kind = kind % 25 + 1;
                    // Since 7 and 25 share no factor, this reorders the kinds 1 to 25 without
                    // repeats: 1, 2, 3 become 8, 15, 22. Each layer is also raised by 8, which the
                    // overlap test ignores.
                    Tile(board, $"Tile{l}_{rw}_{col}", (kind * 7) % 25 + 1, new RectF(gx * cell, gy * cell + l * 8, cell, cell), covered);
                }
        }
    }

    private void Tile(Node parent, string name, int kind, RectF rect, bool covered)
    {
        var tile = Picture(parent, name, _tiles!.GetSprite("t1_bg"), rect);
        float s = rect.Width * 0.8f;
        // Centres the picture in the part of the tile above its lowest 10 units. For a 122 tile, s
        // is 97.6 and the picture sits at (12.2, 17.2).
        Picture(tile, "Pic", _tiles.GetSprite($"t1_{kind}"), new RectF((rect.Width - s) / 2, 10 + (rect.Height - 10 - s) / 2, s, s));
        if (!covered) return;
        var mask = Place(tile, "Cover", new RectF(0, 0, rect.Width, rect.Height));
        var img = mask.AddComponent<Image>();
        img.Color = Plum.WithAlpha(0.45f);
        img.CornerRadius = 18;
    }

    /// <summary>A child whose rectangle is <paramref name="r"/> in its parent's space, from the bottom-left.</summary>
    private static Node Place(Node parent, string name, RectF r)
    {
        var n = new Node(name);
        n.SetParent(parent);
        var rt = RectTransform.Of(n);
        // With both anchors and the pivot at the corner, SizeDelta is the plain size and
        // AnchoredPosition the plain offset; other anchors would change what the two values below
        // mean.
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(r.Width, r.Height);
        rt.AnchoredPosition = new Vector2(r.X, r.Y);
        return n;
    }

    private static Node Picture(Node parent, string name, SpriteFrame? sprite, RectF r, bool sliced = false)
    {
        var n = Place(parent, name, r);
        var img = n.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = false;
        return n;
    }

    private static void Label(Node parent, string name, string text, RectF r, float size, Color color, TextAnchor anchor)
    {
        var t = Place(parent, name, r).AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = anchor;
        t.Wrap = false;
        t.RaycastTarget = false;
    }

    private static void DrawSky(IRenderer r)
    {
        var top = Color.FromHex("#7EC8F2");
        var bottom = Color.FromHex("#4A90D9");
        const int bands = 48;
        for (int i = 0; i < bands; i++)
        {
            float y = Screen.DesignHeight * i / bands;
            // Each band is one unit taller than its share, so the next overlaps it and no gap
            // shows. Dividing by bands - 1 lets the last band reach the top colour exactly.
            r.DrawRect(new RectF(0, y, Screen.DesignWidth, Screen.DesignHeight / bands + 1), Color.Lerp(bottom, top, i / (float)(bands - 1)));
        }
    }

}
