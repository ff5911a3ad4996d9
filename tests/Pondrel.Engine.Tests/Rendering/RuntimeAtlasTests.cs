/*
 * Checks how RuntimeAtlas.Build gathers sprites from several sheets into one texture, and when it
 * gives null instead. The headless texture lists the copies it was composed from, each with its
 * source, the area taken and the place it went to. The test follows each sprite through that list
 * by arithmetic and compares no pixels.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Rendering;

public sealed class RuntimeAtlasTests
{
    private static readonly HeadlessRenderer Renderer = new();

    /// <summary>
    /// The border's four sides all differ, so a copy that drops or swaps one is noticed.
    /// </summary>
    private static Sprite On(ITexture texture, string name, RectF rect, Vector2 pivot, float ppu = 100) =>
        new(texture, rect, name) { Pivot = pivot, Border = new Vector4(1, 2, 3, 4), PixelsPerUnit = ppu };

    [Fact]
    public void EverySpriteIsCopiedWithItsMarginToAPlaceOfItsOwnOnTheSameGrid()
    {
        var sheetA = Renderer.CreateTexture(256, 128, default);
        var sheetB = Renderer.CreateTexture(64, 64, default);
        // The keys differ from the sprites' names, so Find has to go by key while the copy keeps
        // its own name.
        var sprites = new Dictionary<string, Sprite>
        {
            ["face"] = On(sheetA, "t1_bg", new RectF(8, 8, 122, 122), new Vector2(0.5f, 0.5f)),
            ["1"] = On(sheetA, "t1_1", new RectF(138, 13, 98, 97), new Vector2(0.5f, 0.4f), ppu: 50),
            // At the sheet's corner: its margin stops at the sheet's edge.
            ["corner"] = On(sheetB, "lock", new RectF(0, 1, 30, 63), new Vector2(0, 1)),
            ["unloaded"] = new Sprite { Name = "nothing", Rect = new RectF(0, 0, 10, 10) },
        };

        using var atlas = RuntimeAtlas.Build(Renderer, sprites)!;

        var composed = (HeadlessTexture)atlas.Texture;
        // Three copies for four entries, as "unloaded" has no texture to copy from.
        Assert.Equal(3, composed.Copies.Length);
        Assert.Null(atlas.Find("unloaded"));
        var placed = new List<RectF>();
        foreach (var (key, original) in sprites.Where(s => s.Key != "unloaded"))
        {
            var copy = atlas.Find(key)!;
            Assert.Same(atlas.Texture, copy.Texture);
            Assert.Equal((original.Name, original.Pivot, original.Border, original.PixelsPerUnit, original.NativeSize),
                (copy.Name, copy.Pivot, copy.Border, copy.PixelsPerUnit, copy.NativeSize));
            // The copy that carries it starts a margin before it (or at the sheet's edge) and lands so that the
            // sprite sits where the atlas says, at the same offset in an 8-pixel grid as on its sheet.
            var c = Assert.Single(composed.Copies, c => c.Source == original.Texture && c.From.Contains(original.Rect.Center));
            // For "corner", which starts at x = 0, there is no room for a margin on the left and
            // the copy starts at 0.
            Assert.Equal(Math.Max(0, original.Rect.X - RuntimeAtlas.Margin), c.From.X);
            Assert.Equal(Math.Max(0, original.Rect.Y - RuntimeAtlas.Margin), c.From.Y);
            // "corner" also ends at 1 + 63 = 64, the sheet's height, so its copy gets no margin
            // below either.
            Assert.Equal(Math.Min(original.Texture!.Width, original.Rect.XMax + RuntimeAtlas.Margin), c.From.XMax);
            Assert.Equal(Math.Min(original.Texture.Height, original.Rect.YMax + RuntimeAtlas.Margin), c.From.YMax);
            // The sprite keeps its distance from the edge of the copied area: what lay before it
            // on the sheet lies before it in the atlas.
            Assert.Equal(original.Rect.X - c.From.X + c.To.X, copy.Rect.X);
            Assert.Equal(original.Rect.Y - c.From.Y + c.To.Y, copy.Rect.Y);
            // For example "1" starts at (138, 13), which leaves 2 and 5 when divided by 8, so its
            // place in the atlas must leave 2 and 5 too.
            Assert.Equal(original.Rect.X % 8, copy.Rect.X % 8);
            Assert.Equal(original.Rect.Y % 8, copy.Rect.Y % 8);
            // A copy isn't scaled, so the size of the landed area is that of the area taken.
            var landed = new RectF(c.To.X, c.To.Y, c.From.Width, c.From.Height);
            Assert.True(landed.X >= 0 && landed.Y >= 0 && landed.XMax <= composed.Width && landed.YMax <= composed.Height, $"{key} lies outside the atlas");
            // Areas may touch: sharing only an edge gives an overlap of no width or height, and so
            // a product of 0.
            Assert.All(placed, other => Assert.Equal(0f, other.Intersect(landed).Width * other.Intersect(landed).Height));
            placed.Add(landed);
        }

        // The using above disposes the atlas again at the end, so a second Dispose has to be
        // harmless.
        atlas.Dispose();
        Assert.True(composed.IsDisposed);
    }

    [Fact]
    public void NothingToCopyOrTooWideMakesNoAtlas()
    {
        Assert.Null(RuntimeAtlas.Build(Renderer, new Dictionary<string, Sprite> { ["x"] = new Sprite { Rect = new RectF(0, 0, 4, 4) } }));
        var wide = Renderer.CreateTexture(8192, 8, default);
        // This sprite has a texture and lies within it, so here the null comes from its width of
        // 5000.
        Assert.Null(RuntimeAtlas.Build(Renderer, new Dictionary<string, Sprite> { ["x"] = new(wide, new RectF(0, 0, 5000, 8)) }));
    }
}
