using System.Numerics;
using Pondrel.AssetBuilder;
using Pondrel.Engine;
using SkiaSharp;

namespace Pondrel.AssetBuilder.Tests;

public class AtlasPackerTests
{
    private static SpritePicture Solid(string name, int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Red);
        return new SpritePicture(name, bmp, new Vector2(0.5f, 0.5f), Vector4.Zero);
    }

    // A lone full-screen picture used to sit in a 2048-wide texture, its right half blank; shelves that fill the
    // power-of-two width keep it.
    [Theory]
    [InlineData(new[] { 1080 }, 1152)]
    [InlineData(new[] { 1008, 500 }, 1024)]
    [InlineData(new[] { 300, 100 }, 448)]
    public void TheTextureIsOnlyAsWideAsItsShelvesReach(int[] widths, int expectedWidth)
    {
        var pictures = widths.Select((w, i) => Solid("p" + i, w, 50 + i)).ToList();
        var (png, sprites) = AtlasPacker.Pack(pictures);
        var (width, _) = TextureAsset.PngSize(png);
        Assert.Equal(expectedWidth, width);
        Assert.All(sprites, s => Assert.True(s.Rect.XMax + 1 <= width, $"{s.Name} or its extruded edge lies outside"));
        foreach (var p in pictures) p.Bitmap.Dispose();
    }
}
