using System.Numerics;
using Pondrel.Engine;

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

        // A source rectangle is given in the picture's own pixels: drawn at its design size into a frame of half
        // scale (as the 540×960 window's), a region lands and reads the same from either copy.
        var region = new RectF(37, 20, 150, 90);
        Assert.Equal(DrawnRegion(host.Renderer, whole, region), DrawnRegion(host.Renderer, half, region));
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
