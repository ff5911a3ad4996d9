/*
 * Follows a TextureAsset from PNG bytes to texture on the headless renderer. The first half shows
 * a picture through a canvas and runs two frames, checking that the bytes are released and the
 * texture is kept; the second gives the asset bytes that are no PNG.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class TextureAssetTests
{
    // A PNG signature and header of a 64×32 picture: all the headless renderer reads.
    internal static byte[] Header() => new byte[]
    {
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0,
    };

    [Fact]
    public void An_uploaded_picture_gives_back_its_png_and_still_draws_while_an_unreadable_one_keeps_its_bytes()
    {
        var headless = new HeadlessBackend();
        using var host = new GameHost(headless, Scene.Reset());
        var picture = new TextureAsset("picture", Header());
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var box = UiFixture.Box("Picture", canvas, Vector2.Zero, new Vector2(64, 32));
        box.GetComponent<Image>()!.Sprite = new Sprite { TextureSource = picture, Rect = new RectF(0, 0, 64, 32) };

        host.RunFrame();
        var texture = picture.Texture;
        Assert.NotNull(texture);
        // The size must still be known once the bytes are gone.
        Assert.Empty(picture.Png);
        Assert.Equal((64, 32), (picture.Width, picture.Height));
        host.RunFrame();
        Assert.Same(texture, picture.Texture);
        Assert.True(host.Renderer.DrawCalls > 0);

        // Announced before Texture is asked for, because the failed read logs this error.
        TestLog.ExpectErrors("'broken' is not a readable PNG");
        var broken = new TextureAsset("broken", new byte[] { 1, 2, 3 });
        Assert.Null(broken.Texture);
        // With no texture to replace them, all three bytes stay.
        Assert.Equal(3, broken.Png.Length);
    }
}
