/*
 * Checks when a picture is uploaded without its full-size level, as LevelsLeftOut tells. That
 * depends on the window's size against the 1080×1920 design, on whether the asset can be read
 * again through Reread, and on uses that need every texel, such as atlases and enlarged bakes.
 * Each test creates its GameHost first, since the headless backend sets the window size before any
 * texture is asked for.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;
using Pondrel.Testing;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class TextureDetailTests
{
    private static byte[] Header() => TextureAssetTests.Header();

    private static TextureAsset ArchivePicture(string name = "sheet")
    {
        var png = Header();
        // Setting Reread is what makes the asset one that can be read whole again; the tests build
        // it without this for the opposite case.
        return new TextureAsset(name, png) { Reread = () => png };
    }

    private static Image Shown(TextureAsset picture, Vector2 size, RectF? rect = null)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var image = UiFixture.Box("Picture", canvas, Vector2.Zero, size).GetComponent<Image>()!;
        image.Sprite = new Sprite { TextureSource = picture, Rect = rect ?? new RectF(0, 0, 64, 32) };
        return image;
    }

    /// <summary>
    /// 540×960 is exactly half the design size and still counts as small; 541×961 is just over it
    /// and gets the full picture.
    /// </summary>
    [Theory]
    [InlineData(540, 960, true, 1)]
    [InlineData(270, 480, true, 1)]
    [InlineData(541, 961, true, 0)]
    [InlineData(1080, 1920, true, 0)]
    [InlineData(540, 960, false, 0)] // one that could not be read whole again keeps its full size
    public void An_archive_picture_leaves_out_its_full_size_level_only_in_a_window_of_half_the_design_size_or_less(
        int width, int height, bool rereadable, int levelsLeftOut)
    {
        using var host = new GameHost(new HeadlessBackend(width: width, height: height), Scene.Reset());
        var picture = rereadable ? ArchivePicture() : new TextureAsset("sheet", Header());
        var texture = picture.Texture!;
        Assert.Equal(levelsLeftOut, texture.LevelsLeftOut);
        // The texture reports the full picture size even with a level left out, so rectangles
        // given in texels stay valid.
        Assert.Equal((64, 32), (texture.Width, texture.Height));
    }

    [Fact]
    public void A_window_resized_across_half_size_gives_its_pictures_back_and_draws_them_at_its_new_detail()
    {
        using var host = new GameHost(new HeadlessBackend(width: 540, height: 960), Scene.Reset());
        var picture = ArchivePicture();
        Shown(picture, new Vector2(64, 32));
        host.RunFrame();
        Assert.Equal(1, picture.Texture!.LevelsLeftOut);

        // The new size reaches the picture with the next frame. Its texture is asked for again
        // after each resize, as the earlier one has been given back.
        Screen.SetSize(1080, 1920);
        host.RunFrame();
        Assert.Equal(0, picture.Texture!.LevelsLeftOut);

        Screen.SetSize(540, 960);
        host.RunFrame();
        Assert.Equal(1, picture.Texture!.LevelsLeftOut);
    }

    [Fact]
    public void An_atlas_composed_at_run_time_keeps_its_sources_full_size_in_a_small_window_and_a_baked_picture_does_not()
    {
        using var host = new GameHost(new HeadlessBackend(width: 540, height: 960), Scene.Reset());

        // An atlas composed at run time copies its sources texel for texel.
        var sheet = ArchivePicture();
        Assert.Equal(1, sheet.Texture!.LevelsLeftOut);
        using var atlas = RuntimeAtlas.Build(host.Renderer, new[] { KeyValuePair.Create("a", new Sprite { TextureSource = sheet, Rect = new RectF(0, 0, 16, 16) }) })!;
        // The sheet's own texture was a level short just before, so the atlas must have obtained
        // the whole picture for its copies.
        Assert.All(((HeadlessTexture)atlas.Texture).Copies, copy => Assert.Equal(0, copy.Source.LevelsLeftOut));
        Assert.True(sheet.ReleaseTexture());
        // The window is still small, yet the texture made anew is whole: the asset remembers that
        // an atlas needed it.
        Assert.Equal(0, sheet.Texture!.LevelsLeftOut);

        // A bake is made at the size its source is stored at, so a baked picture keeps the window's detail.
        var baked = ArchivePicture("baked");
        Shown(baked, new Vector2(64, 32)).Material = Material.Blur(1f);
        host.RunFrame();
        Assert.Equal(1, baked.Texture!.LevelsLeftOut);
        // Drawn at twice its design size, it is baked from the whole picture.
        var zoomed = ArchivePicture("zoomed");
        // In this half-size window 128 design units cover 64 pixels, the picture's full width, so
        // the smaller level would not be enough.
        Shown(zoomed, new Vector2(128, 64)).Material = Material.Blur(1f);
        host.RunFrame();
        Assert.Equal(1, zoomed.Texture!.LevelsLeftOut);
        // The whole picture arrives some frames later, not in the frame that first draws it, so
        // frames are run until it does.
        Waiting.Until(() => zoomed.Texture!.LevelsLeftOut == 0, host.RunFrame, "the zoomed baked picture stored whole");
    }
}
