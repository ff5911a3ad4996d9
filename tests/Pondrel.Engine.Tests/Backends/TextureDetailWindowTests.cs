using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Pondrel.Engine;
using Pondrel.Testing;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class TextureDetailWindowTests
{
    [SkippableFact]
    public void A_picture_stored_from_its_half_size_level_draws_the_same_pixels_as_the_whole_one_where_that_level_is_unsampled()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(540, 960, multisampling: false), Scene.Reset());
        // Noise shows any slip of a texel; odd sides take the uneven halving.
        const int width = 301, height = 171;
        var rgba = new byte[width * height * 4];
        new Random(7).NextBytes(rgba);
        using var whole = RaylibRenderer.UploadPicture(rgba, width, height, driverMipmaps: false);
        using var half = RaylibRenderer.UploadPicture(rgba, width, height, driverMipmaps: false, levelsLeftOut: 1);
        Assert.Equal((width, height, 1), (half.Width, half.Height, half.LevelsLeftOut));

        // Shrunk to half or less, only the levels both hold are sampled: the same pixels, but for the driver's rounding of
        // the blend between two levels (at most one step of 255). Larger, the whole picture is sharper.
        foreach (var scale in new[] { 0.5, 0.3, 0.25, 0.1 })
        {
            int w = (int)(width * scale), h = (int)(height * scale);
            var expected = RaylibRenderer.DrawShrunk(whole, w, h);
            var drawn = RaylibRenderer.DrawShrunk(half, w, h);
            Assert.Equal(expected.Length, drawn.Length);
            Assert.InRange(expected.Zip(drawn, (a, b) => Math.Abs(a - b)).Max(), 0, 1);
        }
        Assert.NotEqual(RaylibRenderer.DrawShrunk(whole, 240, 136), RaylibRenderer.DrawShrunk(half, 240, 136));

        // Read from its PNG, an even-sided picture's half-size level is made from its rows two at a time, an odd-sided
        // one's from the whole decode: the same pixels as those the chain makes.
        foreach (var (w, h) in new[] { (300, 170), (width, height) })
        {
            var picture = new byte[w * h * 4];
            new Random(w).NextBytes(picture);
            var decoder = (IPictureDecoder)host.Renderer;
            using var read = decoder.LoadTexture(decoder.Decode(RaylibRenderer.EncodePng(picture, w, h), 1)!)!;
            using var made = RaylibRenderer.UploadPicture(picture, w, h, driverMipmaps: false, levelsLeftOut: 1);
            Assert.Equal((w, h, 1), (read.Width, read.Height, read.LevelsLeftOut));
            Assert.Equal(RaylibRenderer.ReadPixels(made), RaylibRenderer.ReadPixels(read));
        }

        // A source rectangle is given in the picture's own pixels: drawn at its design size into a frame of half
        // scale (as the 540×960 window's), a region lands and reads the same from either copy.
        var region = new RectF(37, 20, 150, 90);
        Assert.Equal(DrawnRegion(host.Renderer, whole, region), DrawnRegion(host.Renderer, half, region));
    }

    [SkippableFact]
    public void A_picture_drawn_larger_than_its_design_size_in_a_small_window_is_drawn_from_a_sharp_copy_as_the_whole_picture_is()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-sharp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new GameHost(new RaylibBackend(540, 960, multisampling: false), Scene.Reset());
            var rgba = new byte[256 * 128 * 4];
            new Random(3).NextBytes(rgba);
            var png = RaylibRenderer.EncodePng(rgba, 256, 128);
            var sheet = new TextureAsset("sheet", png) { Reread = () => png };
            var whole = new TextureAsset("whole", png); // read once, kept whole
            var region = new RectF(40, 24, 120, 80);
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            Image Show(TextureAsset picture, RectF rect, Vector2 at, Vector2 size)
            {
                var image = Pondrel.Engine.Tests.UI.UiFixture.Box(picture.Name, canvas, at, size).GetComponent<Image>()!;
                image.Sprite = new Sprite { TextureSource = picture, Rect = rect };
                return image;
            }
            // 1.5 times its design size; 540 design units apart, a whole number of window pixels.
            var zoomed = Show(sheet, region, new Vector2(-270, 0), new Vector2(180, 120));
            Show(whole, region, new Vector2(270, 0), new Vector2(180, 120));
            var plain = Show(sheet, new RectF(0, 0, 64, 64), new Vector2(0, 500), new Vector2(64, 64));
            var fill = Show(sheet, new RectF(200, 100, 8, 8), new Vector2(0, -500), new Vector2(400, 300));

            Waiting.Until(() => sheet.SharpCopyOf(zoomed.Sprite!) != null && sheet.SharpCopyOf(fill.Sprite!) != null, host.RunFrame,
                "the sharp copies of the zoomed sprite and the stretched fill");
            host.RunFrame();
            Assert.Equal(1, sheet.Texture!.LevelsLeftOut);
            var copy = sheet.SharpCopyOf(zoomed.Sprite!)!;
            Assert.Equal((0, region.Width, region.Height), (copy.Texture!.LevelsLeftOut, copy.Rect.Width, copy.Rect.Height));
            Assert.True(copy.Texture.Width < 256);
            // Drawn at its size, it asks for none.
            Assert.Null(sheet.SharpCopyOf(plain.Sprite!));

            var shot = Path.Combine(dir, "shot.png");
            host.Backend.RequestScreenshot(shot);
            host.RunFrame();
            var pixels = RaylibRenderer.ReadPng(shot, out int width);
            // The zoomed sprite covers window pixels 90..180 across and 450..510 down; the whole picture's 270 further right.
            for (int y = 450; y < 510; y++)
                Assert.Equal(pixels.AsSpan((y * width + 90) * 4, 90 * 4).ToArray(), pixels.AsSpan((y * width + 360) * 4, 90 * 4).ToArray());

            // A sharp copy undrawn for as long as an idle picture goes too (the screen that zoomed it closed); one still drawn stays.
            var clock = new FakeTimeProvider(GameClock.Provider.GetUtcNow());
            GameClock.Provider = clock;
            try
            {
                zoomed.Node.SetActive(false);
                clock.Advance(TextureAsset.IdleFor + TimeSpan.FromSeconds(1));
                host.RunFrame();
                long held = RaylibBackend.LiveTextureBytes;
                TextureAsset.ReleaseIdle();
                Assert.False(sheet.HoldsSharpCopyOf(zoomed.Sprite!));
                Assert.True(sheet.HoldsSharpCopyOf(fill.Sprite!));
                Assert.True(RaylibBackend.LiveTextureBytes < held);
            }
            finally { GameClock.Reset(); }
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_picture_stored_from_its_half_size_level_bakes_into_a_target_of_that_size_that_draws_as_the_picture_does()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(540, 960, multisampling: false), Scene.Reset());
        const int width = 256, height = 128;
        var rgba = new byte[width * height * 4];
        new Random(5).NextBytes(rgba);
        // Opaque, so the bake's blending onto its cleared target leaves the pixels as they are.
        for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        using var half = RaylibRenderer.UploadPicture(rgba, width, height, driverMipmaps: false, levelsLeftOut: 1);
        // A blur of size 0 passes each texel through.
        var shader = host.Renderer.LoadShader(Material.Blur().ShaderSource)!;
        shader.SetFloat("_Size", 0);
        shader.SetVector("_TexelSize", new Vector4(1f / width, 1f / height, width, height));

        using var baked = host.Renderer.BakeShader(half, shader)!;
        Assert.Equal((width, height, 1), (baked.Width, baked.Height, baked.LevelsLeftOut));
        Assert.Equal(width / 2 * height / 2 * 4, RaylibRenderer.ReadPixels(baked).Length);

        // Drawn at its design size into a frame of half scale, the bake lands where the picture does, with its pixels.
        var region = new RectF(36, 20, 150, 90);
        var expected = DrawnRegion(host.Renderer, half, region);
        var drawn = DrawnRegion(host.Renderer, baked, region);
        Assert.Equal(expected.Length, drawn.Length);
        Assert.InRange(expected.Zip(drawn, (a, b) => Math.Abs(a - b)).Max(), 0, 1);
        shader.Dispose();
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Regions_read_row_by_row_from_a_png_hold_its_pixels(bool rgb)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(64, 64, multisampling: false), Scene.Reset());
        // Noise makes the encoder choose every row filter.
        const int width = 301, height = 171;
        var rgba = new byte[width * height * 4];
        new Random(11).NextBytes(rgba);
        if (rgb) for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var png = RaylibRenderer.EncodePng(rgba, width, height, rgb);
        var regions = new[] { new RectF(0, 0, width, height), new RectF(37, 20, 150, 90), new RectF(296, 166, 5, 5) };

        var cut = PngRegions.Cut(png, regions)!;
        for (int i = 0; i < regions.Length; i++)
        {
            var r = regions[i];
            var expected = new byte[(int)r.Width * (int)r.Height * 4];
            for (int y = 0; y < (int)r.Height; y++)
                rgba.AsSpan((((int)r.Y + y) * width + (int)r.X) * 4, (int)r.Width * 4).CopyTo(expected.AsSpan(y * (int)r.Width * 4));
            Assert.Equal(expected, cut[i]);
        }
        // A region outside the picture, or bytes that are no PNG, are left to the whole decode.
        Assert.Null(PngRegions.Cut(png, new[] { new RectF(300, 0, 8, 8) }));
        Assert.Null(PngRegions.Cut(new byte[40], regions));
    }

    private static byte[] DrawnRegion(IRenderer renderer, ITexture texture, RectF source)
    {
        using var target = renderer.CreateRenderTexture(540, 960);
        renderer.BeginRenderTexture(target);
        renderer.Clear(Color.Clear);
        var at = new Vector2(101, 203);
        Span<Vector2> corners = stackalloc Vector2[]
        {
            at, at + new Vector2(source.Width, 0), at + new Vector2(source.Width, source.Height), at + new Vector2(0, source.Height),
        };
        renderer.DrawQuad(texture, source, corners, Color.White);
        renderer.EndRenderTexture();
        return RaylibRenderer.ReadPixels(target.Texture);
    }
}
