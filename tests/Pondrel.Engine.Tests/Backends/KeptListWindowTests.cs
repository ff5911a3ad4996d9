using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class KeptListWindowTests
{
    /// <summary>
    /// A canvas as a list screen: a picture behind everything, a clipped list whose content keeps its drawing (rows of
    /// see-through cards with a stretched picture and a label), a see-through bar over the list's top edge, and where
    /// asked a solid tab bar with labels over its bottom edge.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly RaylibBackend Window;
        public readonly GameHost Host;
        public readonly RectTransform Content;
        public readonly List<Text> Labels = new(), Tabs = new();
        private readonly List<ITexture> _textures = new();

        public Rig(int width, int height, bool tabBar = false, bool panels = false)
        {
            Window = new RaylibBackend(width, height, multisampling: false);
            Host = new GameHost(Window, Scene.Reset());
            var back = Texture((x, y) => ((byte)(x * 10), (byte)(y * 6), (byte)((x ^ y) % 2 * 200), 255));
            var card = Texture((x, y) => (250, 240, 220, (byte)(120 + (x + y) * 3)));
            var picture = Texture((x, y) => ((byte)(x * 10), 90, (byte)(y * 6), (byte)(255 - x * 4)));
            var root = new Node("screen");
            root.AddComponent<Canvas>();
            Picture(root, "back", back, new Vector2(1080, 1920), Vector2.Zero, Color.White);
            var list = new Node("list");
            list.SetParent(root);
            var listRect = RectTransform.Of(list);
            (listRect.SizeDelta, listRect.AnchoredPosition) = (new Vector2(1080, 1300), new Vector2(0, -50));
            list.AddComponent<RectMask>();
            var area = list.AddComponent<ScrollArea>();
            var content = new Node("content");
            content.SetParent(list);
            Content = RectTransform.Of(content);
            Content.SizeDelta = new Vector2(1080, 24 * 260);
            (area.Content, area.Horizontal, area.Inertia, area.Movement, area.KeepsContentDrawn) = (Content, false, false, ScrollMovement.Unrestricted, true);
            // Solid panels under the rows with the screen's picture showing around them (a group's background).
            var cream = Texture((x, y) => ((byte)(200 + x), (byte)(190 + y), 170, 255));
            for (int k = 0; panels && k < 3; k++)
                Picture(content, "panel " + k, cream, new Vector2(1000.4f, 1650.3f), new Vector2(3.3f, 2400 - k * 1900.7f), Color.White);
            for (int row = 0; row < 24; row++)
                for (int k = 0; k < 3; k++)
                {
                    // Odd sizes and places, so edges and texels fall on fractions of a pixel.
                    var at = new Vector2(-340 + k * 340.3f, 3000 - row * 259.7f);
                    var cardNode = Picture(content, $"card {row}.{k}", card, new Vector2(320.5f, 241.3f), at, Color.White.WithAlpha(0.9f));
                    Picture(cardNode, "picture", picture, new Vector2(151.7f, 163.3f), new Vector2(-60.2f, 20.9f), Color.White);
                    var label = new Node("label").AddComponent<Text>();
                    label.Node.SetParent(cardNode);
                    RectTransform.Of(label.Node).SizeDelta = new Vector2(300, 60);
                    RectTransform.Of(label.Node).AnchoredPosition = new Vector2(10.3f, -80.6f);
                    (label.Value, label.FontSize, label.Color) = ("Row " + row, 37.7f, Color.FromHex("#3B2454"));
                    Labels.Add(label);
                }
            Picture(root, "bar", back, new Vector2(1080, 200), new Vector2(0, 640), Color.White.WithAlpha(0.8f));
            if (!tabBar) return;
            var solid = Texture((x, y) => ((byte)(40 + x * 3), (byte)(80 + y), 200, 255));
            var tabs = Picture(root, "tab bar", solid, new Vector2(1080, 230.6f), new Vector2(0, -610.3f), Color.White);
            for (int k = 0; k < 5; k++)
            {
                var label = new Node("tab " + k).AddComponent<Text>();
                label.Node.SetParent(tabs);
                RectTransform.Of(label.Node).SizeDelta = new Vector2(200, 60);
                RectTransform.Of(label.Node).AnchoredPosition = new Vector2(-430 + k * 215, -20);
                (label.Value, label.FontSize, label.Color) = ("Tab " + k, 41.3f, Color.White);
                Tabs.Add(label);
            }
        }

        private ITexture Texture(Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
        {
            var rgba = new byte[24 * 40 * 4];
            for (int y = 0; y < 40; y++)
                for (int x = 0; x < 24; x++)
                {
                    int i = (y * 24 + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = pixel(x, y);
                }
            var t = Host.Renderer.CreateTexture(24, 40, rgba);
            _textures.Add(t);
            return t;
        }

        private static Node Picture(Node parent, string name, ITexture texture, Vector2 size, Vector2 at, Color color)
        {
            var n = new Node(name);
            n.SetParent(parent);
            var rt = RectTransform.Of(n);
            (rt.SizeDelta, rt.AnchoredPosition) = (size, at);
            var image = n.AddComponent<Image>();
            (image.Sprite, image.Color) = (new Sprite(texture), color);
            return n;
        }

        public byte[] Pixels()
        {
            byte[] rgba = Array.Empty<byte>();
            Window.RequestPixels((pixels, _, _) => rgba = pixels);
            Host.RunFrame();
            return rgba;
        }

        /// <summary>The frame as kept, and the same frame drawn whole (time stands still between them).</summary>
        public (byte[] Kept, byte[] Whole) KeptAndWhole()
        {
            var kept = Pixels();
            Window.KeepsSteadyDrawing = false;
            var whole = Pixels();
            Window.KeepsSteadyDrawing = true;
            return (kept, whole);
        }

        public void Dispose()
        {
            Host.Dispose();
            foreach (var t in _textures) t.Dispose();
        }
    }

    private static int Differ(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return int.MaxValue;
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (a[i] != b[i] || a[i + 1] != b[i + 1] || a[i + 2] != b[i + 2]) n++;
        return n;
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_kept_list_scrolled_to_whole_and_odd_offsets_looks_as_drawn_whole_and_draws_its_rows_again_only_past_its_band(int width, int height)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig(width, height);
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        Assert.True(rig.Window.ListBandDrawings > 0, "the list's content is not kept");
        // Small steps stay within the band: its rows are not drawn again, the band only moves.
        int drawn = rig.Window.ListBandDrawings;
        for (int i = 0; i < 10; i++)
        {
            rig.Content.AnchoredPosition += new Vector2(0, 7.37f);
            rig.Host.RunFrame();
        }
        Assert.Equal(drawn, rig.Window.ListBandDrawings);
        // Whole design units, fractions of a pixel, and jumps past the band (drawn anew there).
        foreach (float offset in new[] { 100f, 113.37f, 140.5f, 197.25f, 251.9f, 900.3f, 1800f, 1811.11f, 350.77f })
        {
            rig.Content.AnchoredPosition = new Vector2(0, offset);
            rig.Host.RunFrame();
            rig.Host.RunFrame();
            var (kept, whole) = rig.KeptAndWhole();
            Assert.True(Differ(kept, whole) == 0, $"at {offset}: {Differ(kept, whole)} pixels differ from the whole draw");
            // Drawing moves the content to the band's place and back: its own position stays exact for the scrolling.
            Assert.Equal(offset, rig.Content.AnchoredPosition.Y);
        }
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_list_scrolled_on_across_its_band_edge_again_and_again_looks_as_drawn_whole_and_its_band_reaches_ahead(int width, int height)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig(width, height);
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        // Down three viewports of the list (1300 units) and back up, in uneven steps, as a glide would.
        int bands = 0, checks = 0;
        float y = 0;
        foreach (float step in new[] { 23.7f, -23.7f })
        {
            for (int i = 0; i < 170; i++)
            {
                y += step * (1 + i % 3 * 0.1f);
                rig.Content.AnchoredPosition = new Vector2(0, y);
                int before = rig.Window.ListBandDrawings;
                rig.Host.RunFrame();
                bands += rig.Window.ListBandDrawings - before;
                // Each frame that drew its band anew, and now and then one that only moved it.
                if (rig.Window.ListBandDrawings == before && i % 17 != 0) continue;
                var (kept, whole) = rig.KeptAndWhole();
                Assert.True(Differ(kept, whole) == 0, $"at {y}: {Differ(kept, whole)} pixels differ from the whole draw");
                checks++;
            }
        }
        // Each way is about 4,400 units, 3.4 viewports: a band reaching a quarter of the viewport both ways is left
        // every quarter viewport after the first, about 13 times each way; one reaching mostly ahead about 8.
        Assert.True(bands <= 20, $"the band was drawn {bands} times on the way down and back");
        Assert.True(checks > bands, "the frames after a band was drawn anew were not compared");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_solid_bar_over_a_moving_list_is_not_drawn_again_and_the_list_under_a_see_through_one_still_shows(int width, int height)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig(width, height, tabBar: true);
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        int repaints = rig.Window.SteadyRepaints, most = 0;
        for (int i = 0; i < 110; i++)
        {
            rig.Content.AnchoredPosition += new Vector2(0, 9.3f * (i < 55 ? 1 : -1));
            // A label on the solid bar changes while the list moves: it shows at once.
            if (i == 21) rig.Tabs[2].Value = "Changed";
            rig.Host.RunFrame();
            // What the bar covers is measured again a while after it changed.
            if (i < 21 || i > 90) most = Math.Max(most, rig.Window.SteadyRedraws);
            if (i % 8 != 7 && i != 21) continue;
            var (kept, whole) = rig.KeptAndWhole();
            Assert.True(Differ(kept, whole) == 0, $"step {i}: {Differ(kept, whole)} pixels differ from the whole draw");
        }
        Assert.True(rig.Window.SteadyRepaints - repaints >= 60, $"the moving list was drawn over the kept frame {rig.Window.SteadyRepaints - repaints} times");
        // The band, the see-through bar, and the solid bar's own edge, whose rows blend with the list: not its labels.
        Assert.True(most <= 3, $"{most} draws were drawn again over the kept frame in a moving frame");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_list_moving_over_solid_panels_lays_them_straight_on_and_looks_as_drawn_whole(int width, int height)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig(width, height, panels: true);
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        int around = rig.Window.SteadyRepaintsAroundSolid;
        // Down past the panels' gaps and ends, across the band's edge, and back.
        for (int i = 0; i < 120; i++)
        {
            rig.Content.AnchoredPosition += new Vector2(0, 31.7f * (i < 60 ? 1 : -1));
            rig.Host.RunFrame();
            if (i % 6 != 5) continue;
            var (kept, whole) = rig.KeptAndWhole();
            Assert.True(Differ(kept, whole) == 0, $"step {i}: {Differ(kept, whole)} pixels differ from the whole draw");
        }
        Assert.True(rig.Window.SteadyRepaintsAroundSolid - around >= 40, "the moving band was not laid straight over its solid part");
    }

    [SkippableFact]
    public void A_row_that_changes_shows_at_once_and_rows_changing_every_frame_are_drawn_as_usual()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig(540, 960);
        rig.Content.AnchoredPosition = new Vector2(0, 60.4f);
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        var before = rig.Pixels();
        int drawn = rig.Window.ListBandDrawings;

        // A label in view (row 11) changes: the band is drawn anew and shows it.
        rig.Labels[34].Value = "Changed";
        rig.Host.RunFrame();
        var (changed, whole) = rig.KeptAndWhole();
        Assert.True(Differ(before, changed) > 0, "the changed label does not show");
        Assert.True(Differ(changed, whole) == 0, $"{Differ(changed, whole)} pixels differ from the whole draw after the change");
        Assert.True(rig.Window.ListBandDrawings > drawn, "the band was not drawn again");

        // A label that changes every frame (a counter): after a few frames the list is drawn as usual, and stays right.
        for (int i = 0; i < 12; i++)
        {
            rig.Labels[34].Value = "Count " + i;
            rig.Host.RunFrame();
        }
        drawn = rig.Window.ListBandDrawings;
        for (int i = 12; i < 20; i++)
        {
            rig.Labels[34].Value = "Count " + i;
            rig.Content.AnchoredPosition += new Vector2(0, 3.3f);
            rig.Host.RunFrame();
        }
        Assert.Equal(drawn, rig.Window.ListBandDrawings);
        (changed, whole) = rig.KeptAndWhole();
        Assert.True(Differ(changed, whole) == 0, $"{Differ(changed, whole)} pixels differ from the whole draw while a label counts");
    }
}
