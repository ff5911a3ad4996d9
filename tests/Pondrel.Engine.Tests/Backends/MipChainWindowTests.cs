using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class MipChainWindowTests
{
    // Noise shows any rounding or placement slip in a level; odd and one-pixel sides take the driver's uneven taps.
    [SkippableTheory]
    [InlineData(300, 170)]
    [InlineData(135, 77)]
    [InlineData(37, 3)]
    public void A_picture_whose_levels_are_built_on_the_cpu_draws_shrunk_exactly_as_with_the_drivers_levels(int width, int height)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(64, 64, multisampling: false), Scene.Reset());
        var rgba = new byte[width * height * 4];
        new Random(5).NextBytes(rgba);
        using var driver = RaylibRenderer.UploadPicture(rgba, width, height, driverMipmaps: true);
        using var cpu = RaylibRenderer.UploadPicture(rgba, width, height, driverMipmaps: false);
        using var unfiltered = host.Renderer.CreateTexture(width, height, rgba);

        // Halves pick one level each; the in-between sizes blend two.
        foreach (var scale in new[] { 0.5, 0.25, 0.125, 0.03, 0.3, 0.6 })
        {
            int w = Math.Max(1, (int)(width * scale)), h = Math.Max(1, (int)(height * scale));
            var expected = RaylibRenderer.DrawShrunk(driver, w, h);
            Assert.Equal(expected, RaylibRenderer.DrawShrunk(cpu, w, h));
            if (scale < 0.5) Assert.NotEqual(expected, RaylibRenderer.DrawShrunk(unfiltered, w, h));
        }
    }
}
