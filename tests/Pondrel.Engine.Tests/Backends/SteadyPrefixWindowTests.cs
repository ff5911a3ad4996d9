using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class SteadyPrefixWindowTests
{
    /// <summary>
    /// A background picture, three see-through sprites over it (the middle one can move a step each frame), then a
    /// veil rectangle, a line of text, a sprite in a clip, and a bar reaching out of the design frame on the left.
    /// </summary>
    private sealed class Layers : Component, IDrawRoot
    {
        public ITexture? Background, Sprite;
        public int MovingSprite = -1;
        public float Shift;
        /// <summary>Drawn into at the end, when set: the frame then ends in a target, and only its first draws are kept.</summary>
        public IRenderTexture? Target;
        public long SortKey => 0;

        public void Render(IRenderer r)
        {
            Quad(r, Background!, new RectF(0, 0, 1080, 1920));
            for (int i = 0; i < 3; i++)
                Quad(r, Sprite!, new RectF(150 + i * 250 + (i == MovingSprite ? Shift : 0), 402 + i * 300, 333, 518));
            r.DrawRect(new RectF(100, 300, 700, 900), Color.FromHex("#3B2454").WithAlpha(0.4f));
            r.DrawText(r.DefaultFont, "Pondrel", new Vector2(100, 1500), 64, 0, Color.White);
            r.PushClip(new RectF(600, 100, 300, 300));
            Quad(r, Sprite!, new RectF(500, 0, 333, 518));
            r.PopClip();
            Quad(r, Background!, new RectF(-300, 900, 500, 120));
            if (Target == null) return;
            r.BeginRenderTexture(Target);
            r.EndRenderTexture();
        }

        internal static void Quad(IRenderer r, ITexture t, RectF q)
        {
            Span<Vector2> corners = stackalloc Vector2[] { new(q.X, q.Y), new(q.XMax, q.Y), new(q.XMax, q.YMax), new(q.X, q.YMax) };
            r.DrawQuad(t, new RectF(0, 0, t.Width, t.Height), corners, Color.White);
        }
    }

    /// <summary>A 24×40 picture of smooth and sharp steps, so filtering it to the window shows in every pixel.</summary>
    private static byte[] Pixels(Func<int, int, byte> alpha)
    {
        var rgba = new byte[24 * 40 * 4];
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 24; x++)
            {
                int i = (y * 24 + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 10), (byte)(y * 6), (byte)((x ^ y) % 2 * 200), alpha(x, y));
            }
        return rgba;
    }

    // Window tests of this process ask for no multisampling: raylib keeps an earlier window's flags, and a
    // multisampled window keeps nothing.
    public static TheoryData<string, int, bool, int, bool> Cases => new()
    {
        // what, the sprite that moves (-1: none), whether the frame ends in a target, draws kept, whether moving
        // frames draw only what changed over the kept frame
        { "nothing moves: every draw and clip", -1, false, 10, false },
        { "the middle sprite moves: the whole frame, what changes drawn again", 1, false, 10, true },
        { "the middle sprite moves, a target ends the frame: what lies under the sprite", 1, true, 2, false },
        { "the background changes: nothing", 0, false, 0, false },
    };

    /// <summary>A window drawing <see cref="Layers"/>, and a folder for its shots.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly RaylibBackend Window;
        public readonly GameHost Host;
        public readonly ITexture Background, Sprite;
        public readonly Layers Layers;
        private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-steady-" + Guid.NewGuid().ToString("N"));

        public Rig(int width = 270, int height = 480)
        {
            Window = new(width, height, multisampling: false);
            Directory.CreateDirectory(_dir);
            Host = new GameHost(Window, Scene.Reset());
            Background = Host.Renderer.CreateTexture(24, 40, Pixels((_, _) => 255));
            Sprite = Host.Renderer.CreateTexture(24, 40, Pixels((x, y) => (byte)((x + y) * 4)));
            Layers = new Node("layers").AddComponent<Layers>();
            (Layers.Background, Layers.Sprite) = (Background, Sprite);
        }

        /// <summary>The next frame's pixels, as the saved shot's bytes.</summary>
        public byte[] Shot(string name)
        {
            var path = Path.Combine(_dir, name + ".png");
            Host.Backend.RequestScreenshot(path);
            Host.RunFrame();
            return File.ReadAllBytes(path);
        }

        public void Dispose()
        {
            Background.Dispose();
            Sprite.Dispose();
            Host.Dispose();
            Directory.Delete(_dir, true);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_frame_beginning_with_the_last_frames_draws_copies_them_and_looks_the_same(string what, int moving, bool target, int keptDraws, bool repaints)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig();
        var (window, layers) = (rig.Window, rig.Layers);
        using var texture = target ? rig.Host.Renderer.CreateRenderTexture(16, 16) : null;
        layers.Target = texture;
        // Case 0 changes the first draw, the background.
        layers.MovingSprite = moving == 0 ? -1 : moving;
        void Step(int i)
        {
            layers.Shift += 3;
            if (moving == 0) layers.Background = i % 2 == 0 ? rig.Background : rig.Sprite;
        }
        for (int i = 0; i < 6; i++)
        {
            Step(i);
            rig.Host.RunFrame();
        }
        int copies = window.SteadyCopies, repainted = window.SteadyRepaints;
        Assert.Equal(keptDraws, window.SteadyDraws);
        Assert.True(keptDraws > 0 ? copies >= 3 : copies == 0, $"{what}: {copies} copies");
        Assert.Equal(repaints, repainted > 0);

        // A frame that moved, drawn from the kept pixels, then the same frame drawn whole (time stands still after).
        Step(6);
        var moved = rig.Shot("moved");
        window.KeepsSteadyDrawing = false;
        var whole = rig.Shot("whole");
        Assert.True(whole.AsSpan().SequenceEqual(moved), $"{what}: the frame that moved differs from the whole one");
        window.KeepsSteadyDrawing = true;
        for (int i = 0; i < 3; i++) rig.Host.RunFrame();
        copies = window.SteadyCopies;
        var kept = rig.Shot("kept");
        // Standing still, even a background that changed before is kept.
        Assert.True(window.SteadyCopies > copies, $"{what}: the still frame was not copied");
        Assert.True(whole.AsSpan().SequenceEqual(kept), $"{what}: the still frame differs from the whole one");
    }

    [SkippableFact]
    public void A_sprite_moving_over_steady_pictures_is_drawn_again_over_what_they_leave_not_over_them_drawn_again()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig();
        var (window, layers) = (rig.Window, rig.Layers);
        // The last of the three sprites moves: the background and the first two sprites lie under it.
        layers.MovingSprite = 2;
        for (int i = 0; i < 8; i++)
        {
            layers.Shift += 3;
            rig.Host.RunFrame();
        }
        int repaints = window.SteadyRepaints;
        layers.Shift += 3;
        var moved = rig.Shot("moved");
        Assert.Equal(repaints + 1, window.SteadyRepaints);
        // Drawn again: the sprite and the veil over it; not the background and the sprite under it.
        Assert.Equal(2, window.SteadyRedraws);
        window.KeepsSteadyDrawing = false;
        var whole = rig.Shot("whole");
        Assert.True(whole.AsSpan().SequenceEqual(moved), "the frame that moved differs from the whole one");
    }

    [SkippableFact]
    public void A_frame_that_parts_from_the_kept_draws_early_draws_the_held_back_ones_itself()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig();
        using var target = rig.Host.Renderer.CreateRenderTexture(16, 16);
        rig.Layers.Target = target;
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        Assert.Equal(10, rig.Window.SteadyDraws);

        // The second sprite steps aside once: the frame holds back two draws, then must draw them itself.
        rig.Layers.MovingSprite = 1;
        rig.Layers.Shift = 40;
        var parted = rig.Shot("parted");
        rig.Window.KeepsSteadyDrawing = false;
        var whole = rig.Shot("whole");
        Assert.True(whole.AsSpan().SequenceEqual(parted), "the frame that parted differs from the whole one");
    }

    /// <summary>
    /// Pictures stretched over the window at odd fractions of a pixel, so their filtered pixels hang on the last bits of
    /// the rasterizer's sums: a kept copy drawn into a texture of its own lays them out another way, a shade apart.
    /// </summary>
    private sealed class Stretched : Component, IDrawRoot
    {
        public ITexture? Picture;
        public long SortKey => 0;

        public void Render(IRenderer r)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            for (int i = 0; i < 12; i++)
            {
                float x = 13.37f + i * 83.3f, y = 7.11f + i * 151.9f;
                var q = new RectF(x, y, 333.3f + i * 7.7f, 517.7f - i * 9.1f);
                (corners[0], corners[1], corners[2], corners[3]) = (new(q.X, q.Y), new(q.XMax, q.Y), new(q.XMax, q.YMax), new(q.X, q.YMax));
                r.DrawQuad(Picture!, new RectF(0, 0, Picture!.Width, Picture.Height), corners, Color.White);
            }
        }
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Kept_pictures_at_odd_fractions_of_a_pixel_look_as_drawn_whole(int width, int height)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig(width, height);
        rig.Layers.Node.DestroyImmediate();
        new Node("stretched").AddComponent<Stretched>().Picture = rig.Sprite;
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        Assert.Equal(12, rig.Window.SteadyDraws);
        var kept = rig.Shot("kept");
        rig.Window.KeepsSteadyDrawing = false;
        var whole = rig.Shot("whole");
        Assert.True(whole.AsSpan().SequenceEqual(kept), "the kept pictures differ from the whole draw");
    }

    [SkippableFact]
    public void After_a_clip_the_design_frame_still_clips_drawing_kept_or_whole()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        // 30 pixels wider than the design frame: 15-pixel bars left and right.
        using var rig = new Rig(300, 480);
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        Assert.Equal(10, rig.Window.SteadyDraws);
        foreach (bool keep in new[] { true, false })
        {
            rig.Window.KeepsSteadyDrawing = keep;
            rig.Host.RunFrame();
            byte[] rgba = Array.Empty<byte>();
            rig.Window.RequestPixels((pixels, _, _) => rgba = pixels);
            rig.Host.RunFrame();
            // The bar drawn after the clip reaches into the left bar at this row.
            int row = (int)((1920 - 960) * 0.25f), at = (row * 300 + 5) * 4;
            Assert.True((rgba[at], rgba[at + 1], rgba[at + 2]) == (59, 36, 84), $"kept {keep}: the left bar shows ({rgba[at]}, {rgba[at + 1]}, {rgba[at + 2]})");
        }
    }
    /// <summary>
    /// A list scrolling in a clip between a steady background and bars drawn over it: rows of three cards side by
    /// side, each with a picture of one of two textures and a label over it, only the rows that reach into the clip,
    /// so the frame's draw count changes as rows come and go.
    /// </summary>
    private sealed class ScrollingList : Component, IDrawRoot
    {
        public ITexture? Background, Card, PictureA, PictureB;
        public float Offset;
        public long SortKey => 0;

        public void Render(IRenderer r)
        {
            Layers.Quad(r, Background!, new RectF(0, 0, 1080, 1920));
            r.PushClip(new RectF(0, 300, 1080, 1300));
            for (int row = 0; row < 24; row++)
            {
                float y = 1500 - row * 260 + Offset;
                if (y + 240 < 300 || y > 1600) continue;
                for (int k = 0; k < 3; k++)
                {
                    float x = 30 + k * 340;
                    Layers.Quad(r, Card!, new RectF(x, y, 340, 240));
                    Layers.Quad(r, (row + k) % 2 == 0 ? PictureA! : PictureB!, new RectF(x + 20, y + 60, 160, 160));
                    r.DrawText(r.DefaultFont, "Row " + row, new Vector2(x + 60, y + 100), 40, 0, Color.White);
                }
            }
            r.PopClip();
            r.DrawRect(new RectF(0, 1650, 1080, 270), Color.FromHex("#3B2454"));
            r.DrawText(r.DefaultFont, "Pictures", new Vector2(300, 1720), 80, 0, Color.White);
            Layers.Quad(r, PictureA!, new RectF(0, 0, 1080, 250));
        }
    }

    [SkippableFact]
    public void A_list_scrolling_between_steady_draws_draws_only_its_clip_again_in_fewer_batches_and_looks_as_drawn_whole()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var rig = new Rig(540, 960);
        rig.Layers.Node.DestroyImmediate();
        using var pictureB = rig.Host.Renderer.CreateTexture(24, 40, Pixels((x, y) => (byte)(255 - x * 5)));
        var list = new Node("list").AddComponent<ScrollingList>();
        (list.Background, list.Card, list.PictureA, list.PictureB) = (rig.Background, rig.Sprite, rig.Background, pictureB);
        var window = rig.Window;
        // Uneven steps, so the rows' edges fall on fractions of a pixel.
        void Scroll(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                list.Offset += 23.7f;
                rig.Host.RunFrame();
            }
        }
        Scroll(8);
        int repaints = window.SteadyRepaints;
        Scroll(10);
        Assert.True(window.SteadyRepaints - repaints >= 9, $"{window.SteadyRepaints - repaints} of 10 scrolled frames drew only the list again");
        int keptBatches = rig.Host.Renderer.Batches;

        list.Offset += 23.7f;
        var moved = rig.Shot("moved");
        window.KeepsSteadyDrawing = false;
        var whole = rig.Shot("whole");
        int wholeBatches = rig.Host.Renderer.Batches;
        Assert.True(whole.AsSpan().SequenceEqual(moved), "the scrolled frame differs from the whole one");
        // Cards, pictures and labels of all rows go in a batch each, where drawn one by one they change at every draw.
        Assert.True(keptBatches * 3 < wholeBatches, $"{keptBatches} batches scrolling against {wholeBatches} drawn whole");

        // The list comes to rest: it is kept whole again, and its frames are copies.
        window.KeepsSteadyDrawing = true;
        for (int i = 0; i < 4; i++) rig.Host.RunFrame();
        int copies = window.SteadyCopies;
        repaints = window.SteadyRepaints;
        var resting = rig.Shot("resting");
        Assert.Equal(repaints, window.SteadyRepaints);
        Assert.True(window.SteadyCopies > copies, "the resting list was not copied");
        Assert.True(whole.AsSpan().SequenceEqual(resting), "the resting frame differs from the whole one");
    }
}
