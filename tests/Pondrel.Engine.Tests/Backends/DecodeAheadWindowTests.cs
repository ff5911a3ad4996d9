using System.Numerics;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;
using Pondrel.Testing;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class DecodeAheadWindowTests
{
    [SkippableFact]
    public void A_shown_picture_decodes_on_a_worker_and_its_first_draw_uploads_those_pixels_while_unshown_pixels_are_given_back()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var kept = TextureAsset.DecodedKeptFor;
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-decode-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new GameHost(new RaylibBackend(270, 480, multisampling: false), Scene.Reset());
            var png = Screenshot(host, Path.Combine(dir, "picture.png"));

            // Enabling an image that shows an archive picture starts its decoding; the draw takes those pixels.
            var shown = new TextureAsset("shown", png);
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            var box = UiFixture.Box("Picture", canvas, Vector2.Zero, new Vector2(270, 480));
            box.SetActive(false);
            box.GetComponent<Image>()!.Sprite = new Sprite { TextureSource = shown, Rect = new RectF(0, 0, 270, 480) };
            Assert.False(shown.HasDecodedAhead);
            box.SetActive(true);
            Assert.True(shown.HasDecodedAhead);
            host.RunFrame();
            Assert.False(shown.HasDecodedAhead);
            Assert.Equal((270, 480), (shown.Texture!.Width, shown.Texture.Height));

            // Pixels no draw comes for go after their time; the picture still loads when it is drawn later.
            TextureAsset.DecodedKeptFor = TimeSpan.FromMilliseconds(20);
            var hidden = new TextureAsset("hidden", png);
            hidden.DecodeAhead();
            Waiting.Until(() => !hidden.HasDecodedAhead, () => { }, "the undrawn pixels to be given back", TimeSpan.FromSeconds(10));
            Assert.Equal(270, hidden.Texture!.Width);

            // A picture that is not an image is refused as before, decoded ahead or not.
            var refused = TestLog.ExpectErrors("'broken' is not a readable PNG");
            var broken = new TextureAsset("broken", new byte[] { 1, 2, 3 });
            broken.DecodeAhead();
            Assert.Null(broken.Texture);
            Assert.Single(refused.Lines);
        }
        finally
        {
            TextureAsset.DecodedKeptFor = kept;
            Directory.Delete(dir, true);
        }
    }

    private static byte[] Screenshot(GameHost host, string path)
    {
        host.RunFrame();
        host.Backend.RequestScreenshot(path);
        host.RunFrame();
        return File.ReadAllBytes(path);
    }
}
