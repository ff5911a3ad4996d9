/*
 * Checks in a real window that a blur baked for a picture reuses its texture when the blur
 * changes, and that the pixels are those of a fresh bake. The first test calls BakeShader directly
 * and compares pixels; the second animates an Image's blur through whole frames, counting baked
 * textures and texture memory. Both fill their pictures from a seeded Random, so each run sees the
 * same pixels.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class BakedBlurWindowTests
{
    [SkippableFact]
    public void A_bake_redone_for_the_same_picture_is_drawn_into_the_texture_it_had_with_the_new_pixels()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(270, 480, multisampling: false), Scene.Reset());
        var rgba = new byte[64 * 32 * 4];
        new Random(9).NextBytes(rgba);
        using var picture = host.Renderer.CreateTexture(64, 32, rgba);
        using var other = host.Renderer.CreateTexture(32, 32, rgba);
        using var shader = host.Renderer.LoadShader(Material.Blur().ShaderSource)!;
        // Set by hand because no Image draws here: one over the width, one over the height, then
        // the width and height of the 64×32 picture.
        shader.SetVector("_TexelSize", new Vector4(1f / 64, 1f / 32, 64, 32));
        shader.SetFloat("_Size", 1);
        var baked = host.Renderer.BakeShader(picture, shader, null)!;
        // Read now, because the next bake overwrites this texture.
        var first = RaylibRenderer.ReadPixels(baked);

        shader.SetFloat("_Size", 3);
        Assert.Same(baked, host.Renderer.BakeShader(picture, shader, baked));
        // A bake into a new texture with the same settings is the reference; anything left of the
        // earlier blur in the reused one would make them differ.
        using (var fresh = host.Renderer.BakeShader(picture, shader, null)!)
            Assert.Equal(RaylibRenderer.ReadPixels(fresh), RaylibRenderer.ReadPixels(baked));
        Assert.NotEqual(first, RaylibRenderer.ReadPixels(baked));

        // A source of another size needs a texture of its own.
        using var elsewhere = host.Renderer.BakeShader(other, shader, baked)!;
        Assert.NotSame(baked, elsewhere);
        Assert.Equal((32, 32), (elsewhere.Width, elsewhere.Height));
        // Being offered for a source of another size did not use it up, so it is still the test's
        // to dispose.
        baked.Dispose();
    }

    [SkippableFact]
    public void A_blur_growing_frame_by_frame_bakes_into_one_texture_and_each_kept_frame_shows_its_latest_bake()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-blur-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var window = new RaylibBackend(270, 480, multisampling: false);
            using var host = new GameHost(window, Scene.Reset());
            var rgba = new byte[64 * 96 * 4];
            new Random(7).NextBytes(rgba);
            // Starts at 3 and steps by 4 to reach each pixel's alpha, making the whole picture
            // opaque.
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            using var picture = host.Renderer.CreateTexture(64, 96, rgba);
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var image = Pondrel.Engine.Tests.UI.UiFixture.Box("Background", canvas, Vector2.Zero, new Vector2(1080, 1920)).GetComponent<Image>()!;
            image.Sprite = new Sprite(picture);
            image.Material = Material.Blur(0);
            byte[] Shot(string name)
            {
                var path = Path.Combine(dir, name + ".png");
                // The request is met by the next frame, so each shot also moves the scene on by
                // one frame.
                host.Backend.RequestScreenshot(path);
                host.RunFrame();
                return File.ReadAllBytes(path);
            }
            int Bakes() => RaylibBackend.LargestTextures(1000).Count(t => t.What.StartsWith("baked", StringComparison.Ordinal));

            // Sharp, the picture is drawn as it is: nothing is baked.
            for (int i = 0; i < 5; i++) host.RunFrame();
            Assert.Equal(0, Bakes());
            // Measured once the picture is uploaded and drawn, so that later differences come from
            // bakes alone.
            long before = RaylibBackend.LiveTextureBytes;

            image.Material.SetFloat("_Size", 1);
            for (int i = 0; i < 5; i++) host.RunFrame();
            long oneBake = RaylibBackend.LiveTextureBytes - before;
            Assert.True(oneBake > 0);
            // Sizes run from 0.5 to 3 in quarters. Each differs from the last and needs a new
            // bake, yet the count and the memory must stay those of one.
            for (int step = 2; step <= 12; step++)
            {
                image.Material.SetFloat("_Size", step / 4f);
                host.RunFrame();
                Assert.Equal(1, Bakes());
                Assert.Equal(oneBake, RaylibBackend.LiveTextureBytes - before);
            }
            // The steady frames copied from the window show the last bake, as a frame drawn whole does.
            for (int i = 0; i < 5; i++) host.RunFrame();
            image.Material.SetFloat("_Size", 4);
            // The bake's own frame is drawn whole; the next one begins with the same draws as the frames before it.
            host.RunFrame();
            var kept = Shot("kept");
            // Nothing in the scene changes between the two shots, so this switch is their only
            // difference and the files must match byte for byte.
            window.KeepsSteadyDrawing = false;
            Assert.Equal(Shot("whole"), kept);

            // Sharp again, the bake is given back.
            image.Material.SetFloat("_Size", 0);
            host.RunFrame();
            Assert.Equal(0, Bakes());
            // Memory has to return exactly to the level before the first bake, which a texture
            // merely left undrawn would not do.
            Assert.Equal(before, RaylibBackend.LiveTextureBytes);
        }
        finally { Directory.Delete(dir, true); }
    }
}
