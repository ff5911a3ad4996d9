using Pondrel.Engine;
using Pondrel.Engine.Tests.Rendering;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class CompressedPictureWindowTests
{
    public static TheoryData<string, S3tcFormat> Cases => new()
    {
        { "opaque", S3tcFormat.Dxt1 },
        { "a fading edge", S3tcFormat.Dxt5 },
        { "a sheet, half see-through", S3tcFormat.Dxt5 },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_large_picture_is_stored_in_blocks_and_draws_as_its_pixels_do_at_every_size(string what, S3tcFormat format)
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(270, 480, multisampling: false), Scene.Reset());
        Skip.IfNot(RaylibRenderer.CompressesPictures, "The window's GL takes no S3TC textures.");
        // 1000 × 520: its levels 250 and 125 wide are no multiple of 4.
        const int width = 1000, height = 520;
        // A soft painting: gradients and a glow.
        var rgba = S3tcTests.Picture(width, height, (x, y) => (60 + y / 4, 70 + (int)(60 * Math.Exp(-((x - 400) * (x - 400) + (y - 200) * (y - 200)) / 20000.0)), 130 + x / 10,
            what == "opaque" ? 255 : what == "a fading edge" ? Math.Clamp(x * 8, 0, 255) : x % 2 * 255));
        var renderer = (RaylibRenderer)host.Renderer;
        long before = RaylibBackend.LiveTextureBytes;

        // Decoded ahead, on a worker, as a screen's pictures are.
        using var decoded = Task.Run(() => renderer.Decode(RaylibRenderer.EncodePng(rgba, width, height))!).Result;
        using var stored = renderer.LoadTexture(decoded)!;
        Assert.Equal(S3tc.ChainBytes(format, width, height), RaylibBackend.LiveTextureBytes - before);
        using var plain = RaylibRenderer.UploadPicture(rgba, width, height, driverMipmaps: false);
        foreach (int shrink in new[] { 1, 2, 4, 8, 16 })
        {
            var drawn = RaylibRenderer.DrawShrunk(stored, width / shrink, height / shrink);
            var expected = RaylibRenderer.DrawShrunk(plain, width / shrink, height / shrink);
            Assert.Equal(expected.Length, drawn.Length);
            // A colour shows as much as its pixel's alpha.
            var errors = expected.Select((a, i) => i % 4 == 3 ? Math.Abs(a - drawn[i]) : Math.Abs(a - drawn[i]) * expected[i - i % 4 + 3] / 255).ToArray();
            // The small levels fit steeper gradients into each block.
            Assert.InRange(errors.Max(), 0, 10);
            Assert.InRange(errors.Average(), 0, 1.5);
        }

        // Decoded at its first draw, on the drawing thread, it is not held up by an encoding; a picture too small to pay
        // stays RGBA too.
        long held = RaylibBackend.LiveTextureBytes;
        using (var atDraw = renderer.LoadTexture(RaylibRenderer.EncodePng(rgba, width, height), 0)!)
            Assert.Equal(MipChain.ByteCount(width, height), RaylibBackend.LiveTextureBytes - held);
        using (var small = renderer.LoadTexture(renderer.Decode(RaylibRenderer.EncodePng(rgba.AsSpan(0, 128 * 128 * 4).ToArray(), 128, 128))!)!)
            Assert.Equal(MipChain.ByteCount(128, 128), RaylibBackend.LiveTextureBytes - held);
    }
}
