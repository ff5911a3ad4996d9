/*
 * Checks in a real window which backgrounds the renderer keeps as a ready-made copy, and that
 * using the copy changes no pixel. The Backdrop component draws a picture with a veil over it;
 * each case varies the picture's alpha, width or movement. The test takes one screenshot with
 * KeepsBackdrop off and one with it on, compares the files, then reads the cache's Copies and
 * Builds.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class BackdropWindowTests
{
    /// <summary>A picture over the frame (moved a step each frame when asked), with a see-through veil drawn over it.</summary>
    private sealed class Backdrop : Component, IDrawRoot
    {
        public ITexture? Picture;
        public RectF Rect = new(0, 0, 1080, 1920);
        public bool Moving;
        public long SortKey => 0;

        public void Render(IRenderer r)
        {
            // The component is added to its node before the test gives it a picture, so until then
            // it draws nothing.
            if (Picture == null) return;
            // Moves before drawing, so no two frames draw the picture in the same place.
            if (Moving) Rect = Rect with { X = Rect.X - 1 };
            var q = Rect;
            Span<Vector2> corners = stackalloc Vector2[] { new(q.X, q.Y), new(q.XMax, q.Y), new(q.XMax, q.YMax), new(q.X, q.YMax) };
            r.DrawQuad(Picture, new RectF(0, 0, Picture.Width, Picture.Height), corners, Color.White);
            r.DrawRect(new RectF(100, 300, 700, 900), Color.FromHex("#3B2454").WithAlpha(0.4f));
        }
    }

    /// <summary>A 24×40 picture of smooth and sharp steps, so filtering it up to the window shows in every pixel.</summary>
    private static byte[] Pixels(byte alpha)
    {
        var rgba = new byte[24 * 40 * 4];
        for (int y = 0; y < 40; y++)
            for (int x = 0; x < 24; x++)
            {
                // Four bytes a pixel, row by row. Red and green rise smoothly to 230 and 234,
                // within a byte, while blue jumps between 0 and 200 from each pixel to the next.
                int i = (y * 24 + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 10), (byte)(y * 6), (byte)((x ^ y) % 2 * 200), alpha);
            }
        return rgba;
    }

    /// <summary>
    /// Alpha 254 is one step short of opaque, and a width of 1000 leaves 80 of the 1080 uncovered.
    /// The moving picture is 1200 wide so that it still covers the frame after its six steps of one
    /// unit, leaving movement as the reason to refuse it.
    /// </summary>
    public static TheoryData<string, byte, float, bool, bool> Cases => new()
    {
        // what, texels' alpha, rectangle's width, moving, kept
        { "an opaque picture over the frame, drawn the same", 255, 1080, false, true },
        { "a picture with see-through texels", 254, 1080, false, false },
        { "a picture moving every frame", 255, 1200, true, false },
        { "a picture short of the frame", 255, 1000, false, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void OnlyAnOpaqueSteadyBackgroundIsKeptAndItsCopyLooksTheSame(string what, byte alpha, float width, bool moving, bool kept)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-backdrop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var window = new RaylibBackend(270, 480);
            using var host = new GameHost(window, Scene.Reset());
            var renderer = (RaylibRenderer)host.Renderer;
            using var picture = renderer.CreateTexture(24, 40, Pixels(alpha));
            var backdrop = new Node("backdrop").AddComponent<Backdrop>();
            backdrop.Picture = picture;
            backdrop.Rect = new RectF(0, 0, width, 1920);
            backdrop.Moving = moving;

            window.KeepsBackdrop = false;
            string plain = Path.Combine(dir, "plain.png"), shipped = Path.Combine(dir, "kept.png");
            host.RunFrame();
            // A screenshot is written by the frame run after its request. The moving picture gets
            // no plain shot, as it would have moved on by the second one.
            if (!moving) { host.Backend.RequestScreenshot(plain); host.RunFrame(); }
            window.KeepsBackdrop = true;
            // Gives a steady background several equal frames to be recognised and copied before
            // the shot.
            for (int i = 0; i < 4; i++) host.RunFrame();
            host.Backend.RequestScreenshot(shipped);
            host.RunFrame();

            var cache = renderer.Backdrops;
            // The comparison binds tighter than the equality, so this reads kept == (Copies > 0).
            Assert.True(kept == cache.Copies > 0, $"{what}: {cache.Copies} copies");
            // Kept once; one that fails its check is tried once, not every frame.
            Assert.True(cache.Builds == (kept || alpha < 255 ? 1 : 0), $"{what}: {cache.Builds} builds");
            if (!moving) Assert.True(File.ReadAllBytes(plain).AsSpan().SequenceEqual(File.ReadAllBytes(shipped)), $"{what}: the shots differ");
        }
        finally { Directory.Delete(dir, true); }
    }
}
