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
        var manifestArchive = AssetArchive.FindLoaded("ab_def") ?? AssetArchive.LoadFromFile(Path.Combine(dir, "ab_def"));
        var manifest = manifestArchive?.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
        if (manifest == null) { Log.Error("Placeholder: no archive manifest under " + dir); return; }
        var key = ArchiveScrambler.KeyBytes(ArchiveScrambler.KeyFromAssembly(typeof(PlaceholderScene).Assembly, "pinetar!!!"));

        AssetArchive? Open(string name)
        {
            foreach (var dep in manifest.GetAllDependencies(name).Append(name))
            {
                if (AssetArchive.FindLoaded(dep) != null) continue;
                var path = Path.Combine(dir, dep);
                if (!File.Exists(path)) { Log.Error($"Placeholder: archive '{path}' is missing."); return null; }
                var bytes = File.ReadAllBytes(path);
                ArchiveScrambler.Apply(bytes, key);
                if (AssetArchive.LoadFromMemory(bytes) == null) return null;
            }
            return AssetArchive.FindLoaded(name);
        }

        var canvasTemplate = Open("common/common.ab")?.LoadAsset<Node>("UICanvas");
        if (canvasTemplate != null)
        {
            var canvas = canvasTemplate.Instantiate();
            Node.SetParent(canvas.Find("Normal"));
        }
        _tiles = Open("image/image_1.ab")?.LoadAsset<SpriteAtlas>("image_1");
        var sprites = Open("sprite/sprite.ab");
        _common = sprites?.LoadAsset<SpriteAtlas>("Common");
        _play = sprites?.LoadAsset<SpriteAtlas>("MainTex_2");
        _background = Open("background/b1.ab")?.LoadAsset<SpriteFrame>("b1");
    }

    public long SortKey => 0;

    public void Render(IRenderer r)
    {
        if (_background != null) DrawSprite(r, _background, new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight));
        else DrawSky(r);
        if (_tiles == null || _common == null || _play == null) { DrawGreetings(r, new RectF(60, 360, 960, 1200)); return; }

        DrawCoinCounter(r);
        DrawGreetings(r, new RectF(60, 1110, 960, 610));
        DrawBoard(r);
        DrawSlotBar(r);
    }

    private void DrawCoinCounter(IRenderer r)
    {
        DrawSprite(r, _common!.GetSprite("com_bar"), new RectF(40, 1816, 300, 84));
        DrawSprite(r, _common.GetSprite("com_coin"), new RectF(26, 1812, 92, 92));
        r.DrawText(r.DefaultFont, "1250", new Vector2(140, 1834), 48, 0, Color.White);
    }

    private void DrawGreetings(IRenderer r, RectF panel)
    {
        var panelSprite = _common?.GetSprite("com_panel");
        if (panelSprite != null) DrawSprite(r, panelSprite, panel);
        else r.DrawRoundedRect(panel, 36, Cream);
        var ribbon = new RectF(240, panel.YMax - 60, 600, 120);
        var ribbonSprite = _common?.GetSprite("com_ribbon");
        if (ribbonSprite != null) DrawSprite(r, ribbonSprite, ribbon);
        else r.DrawRoundedRect(ribbon, 28, Color.FromHex("#FF9F3F"));
        DrawCentered(r, "Pondrel", new Vector2(540, ribbon.Y + 36), 64, Color.White);
        float rowHeight = (panel.Height - 130) / Greetings.Length;
        float size = Math.Min(44, rowHeight * 0.6f);
        for (int i = 0; i < Greetings.Length; i++)
        {
            var (lang, text) = Greetings[i];
            float y = panel.YMax - 110 - (i + 1) * rowHeight + rowHeight * 0.2f;
            var badge = new RectF(100, y - 8, 100, size + 22);
            var button = _common?.GetSprite("com_btn_green");
            if (button != null) DrawSprite(r, button, badge); else r.DrawRoundedRect(badge, 18, Color.FromHex("#46C26B"));
            DrawCentered(r, lang, new Vector2(150, y + 2), size * 0.85f, Color.White);
            r.DrawText(r.DefaultFont, text, new Vector2(230, y), size, 0, Plum);
        }
    }

    /// <summary>Three layers of tiles; a tile that a higher one overlaps is darkened like a covered tile.</summary>
    private void DrawBoard(IRenderer r)
    {
        const float cell = 122;
        var face = _tiles!.GetSprite("t1_bg");
        var layers = new[] { (Cols: 7, Rows: 6, Dx: 0f, Dy: 0f), (Cols: 6, Rows: 5, Dx: 0.5f, Dy: 0.5f), (Cols: 3, Rows: 2, Dx: 2f, Dy: 2f) };
        var origin = new Vector2(540 - 3.5f * cell, 372);
        int kind = 0;
        for (int l = 0; l < layers.Length; l++)
        {
            var (cols, rows, dx, dy) = layers[l];
            for (int row = 0; row < rows; row++)
                for (int col = 0; col < cols; col++)
                {
                    float gx = col + dx, gy = row + dy;
                    var rect = new RectF(origin.X + gx * cell, origin.Y + gy * cell + l * 8, cell, cell);
                    bool covered = false;
                    for (int up = l + 1; up < layers.Length && !covered; up++)
                    {
                        var u = layers[up];
                        covered = gx + 1 > u.Dx && gx < u.Dx + u.Cols && gy + 1 > u.Dy && gy < u.Dy + u.Rows;
                    }
                    kind = kind % 25 + 1;
                    DrawTile(r, face, _tiles.GetSprite($"t1_{(kind * 7) % 25 + 1}"), rect, covered);
                }
        }
    }

    private static void DrawTile(IRenderer r, SpriteFrame? face, SpriteFrame? picture, RectF rect, bool covered)
    {
        if (face != null) DrawSprite(r, face, rect);
        if (picture != null)
        {
            float s = rect.Width * 0.8f;
            DrawSprite(r, picture, new RectF(rect.X + (rect.Width - s) / 2, rect.Y + 10 + (rect.Height - 10 - s) / 2, s, s));
        }
        if (covered) r.DrawRoundedRect(rect, 18, Plum.WithAlpha(0.45f));
    }

    private void DrawSlotBar(IRenderer r)
    {
        var bar = new RectF(60, 170, 960, 190);
        DrawSprite(r, _play!.GetSprite("GamePlay_diban_2"), bar);
        var face = _tiles!.GetSprite("t1_bg");
        int[] held = { 3, 3, 11 };
        for (int i = 0; i < held.Length; i++)
            DrawTile(r, face, _tiles.GetSprite($"t1_{held[i]}"), new RectF(bar.X + 30 + i * 130, bar.Y + 34, 122, 122), false);
        string[] boosters = { "GamePlay_button_prompt", "GamePlay_button_withdraw", "GamePlay_button_shuffle" };
        for (int i = 0; i < boosters.Length; i++)
        {
            var slot = new RectF(240 + i * 230, 20, 140, 140);
            DrawSprite(r, _play.GetSprite("GamePlay_button_"), slot);
            DrawSprite(r, _play.GetSprite(boosters[i]), new RectF(slot.X + 30, slot.Y + 32, 80, 80));
        }
    }

    /// <summary>Draws a sprite into a rectangle, keeping a nine-patch border at its pixel size.</summary>
    private static void DrawSprite(IRenderer r, SpriteFrame? sprite, RectF dest)
    {
        var texture = sprite?.Texture.Texture;
        if (sprite == null || texture == null) return;
        var src = sprite.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!sprite.HasBorder)
        {
            Quad(corners, dest);
            r.DrawQuad(texture, src, corners, Color.White);
            return;
        }
        var b = sprite.Border; // left, bottom, right, top
        float l = Math.Min(b.X, dest.Width / 2), rt = Math.Min(b.Z, dest.Width / 2);
        float bt = Math.Min(b.Y, dest.Height / 2), tp = Math.Min(b.W, dest.Height / 2);
        float[] sx = { src.X, src.X + b.X, src.XMax - b.Z, src.XMax };
        float[] sy = { src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y }; // bottom to top, in y-down pixels
        float[] dx = { dest.X, dest.X + l, dest.XMax - rt, dest.XMax };
        float[] dy = { dest.Y, dest.Y + bt, dest.YMax - tp, dest.YMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var d = new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (d.Width <= 0 || d.Height <= 0) continue;
                Quad(corners, d);
                r.DrawQuad(texture, new RectF(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]), corners, Color.White);
            }
    }

    private static void Quad(Span<Vector2> c, RectF d)
    {
        c[0] = new Vector2(d.X, d.Y); c[1] = new Vector2(d.XMax, d.Y);
        c[2] = new Vector2(d.XMax, d.YMax); c[3] = new Vector2(d.X, d.YMax);
    }

    private static void DrawSky(IRenderer r)
    {
        var top = Color.FromHex("#7EC8F2");
        var bottom = Color.FromHex("#4A90D9");
        const int bands = 48;
        for (int i = 0; i < bands; i++)
        {
            float y = Screen.DesignHeight * i / bands;
            r.DrawRect(new RectF(0, y, Screen.DesignWidth, Screen.DesignHeight / bands + 1), Color.Lerp(bottom, top, i / (float)(bands - 1)));
        }
    }

    private static void DrawCentered(IRenderer r, string text, Vector2 bottomCentre, float size, Color color)
    {
        var w = r.MeasureText(r.DefaultFont, text, size).X;
        r.DrawText(r.DefaultFont, text, new Vector2(bottomCentre.X - w / 2, bottomCentre.Y), size, 0, color);
    }
}
