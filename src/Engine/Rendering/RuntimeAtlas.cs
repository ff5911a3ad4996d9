using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// Sprites from several textures copied into one texture made at run time, so that images drawing them one after
/// another join one batch. Each sprite keeps its name, size, pivot, border and pixels per unit; it is copied with
/// a margin of its source's pixels around it and placed at the same offset within an 8-pixel grid as in its source,
/// so filtering and the smaller mip levels see what they saw there and the copy draws as the original did.
/// </summary>
public sealed class RuntimeAtlas : IDisposable
{
    /// <summary>Source pixels copied around each sprite: the packer's own extruded edge and the gap after it.</summary>
    public const int Margin = 4;
    private const int Grid = 8;
    private const int MaxSize = 4096;

    private readonly Dictionary<string, Sprite> _sprites;

    private RuntimeAtlas(ITexture texture, Dictionary<string, Sprite> sprites)
    {
        Texture = texture;
        _sprites = sprites;
    }

    public ITexture Texture { get; }
    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public bool IsDisposed { get; private set; }

    /// <summary>The atlas's copy of a sprite; null when it does not hold one of that name.</summary>
    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>
    /// Packs the sprites (keyed by the names they are found by; a sprite without a texture is left out) into one
    /// texture; null when none has a texture, they do not fit, or the renderer cannot compose textures.
    /// </summary>
    public static RuntimeAtlas? Build(IRenderer renderer, IEnumerable<KeyValuePair<string, Sprite>> sprites, int width = 1024)
    {
        var pieces = new List<(string Key, Sprite Sprite, ITexture Source, RectF From, Vector2 Inset)>();
        foreach (var (key, sprite) in sprites)
        {
            // The copies are read texel for texel: an archive picture gives its full-size texture, whatever the window.
            var source = sprite.TextureSource?.FullSizeTexture ?? sprite.Texture;
            if (source == null || sprite.Rect.Width <= 0 || sprite.Rect.Height <= 0) continue;
            var r = sprite.Rect;
            float x0 = MathF.Max(0, r.X - Margin), y0 = MathF.Max(0, r.Y - Margin);
            float x1 = MathF.Min(source.Width, r.XMax + Margin), y1 = MathF.Min(source.Height, r.YMax + Margin);
            pieces.Add((key, sprite, source, new RectF(x0, y0, x1 - x0, y1 - y0), new Vector2(r.X - x0, r.Y - y0)));
        }
        if (pieces.Count == 0) return null;
        width = Math.Max(width, NextPow2((int)pieces.Max(p => p.From.Width) + Grid));
        if (width > MaxSize) return null;

        // Shelves, tallest first; each copy moved right and down to its source's place in the grid.
        var order = pieces.OrderByDescending(p => p.From.Height).ThenBy(p => p.Key, StringComparer.Ordinal).ToList();
        var places = new Vector2[order.Count];
        float x = 0, y = 0, shelf = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var from = order[i].From;
            float px = OnGrid(x, from.X);
            if (px + from.Width > width) { x = 0; y += shelf; shelf = 0; px = OnGrid(0, from.X); }
            float py = OnGrid(y, from.Y);
            places[i] = new Vector2(px, py);
            x = px + from.Width;
            shelf = MathF.Max(shelf, py - y + from.Height);
        }
        int height = (int)MathF.Ceiling(y + shelf);
        height = (height + 3) / 4 * 4;
        if (height > MaxSize) return null;

        var copies = new TextureCopy[order.Count];
        for (int i = 0; i < order.Count; i++) copies[i] = new TextureCopy(order[i].Source, order[i].From, places[i]);
        var texture = renderer.ComposeTexture(width, height, copies);
        if (texture == null) return null;

        var result = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (int i = 0; i < order.Count; i++)
        {
            var (key, sprite, _, _, inset) = order[i];
            var at = places[i] + inset;
            result[key] = new Sprite
            {
                Name = sprite.Name,
                Texture = texture,
                Rect = new RectF(at.X, at.Y, sprite.Rect.Width, sprite.Rect.Height),
                Pivot = sprite.Pivot,
                Border = sprite.Border,
                PixelsPerUnit = sprite.PixelsPerUnit,
            };
        }
        return new RuntimeAtlas(texture, result);
    }

    /// <summary>The first place at or after <paramref name="at"/> with the same offset in the grid as <paramref name="source"/>.</summary>
    private static float OnGrid(float at, float source)
    {
        float want = ((source % Grid) + Grid) % Grid;
        float have = ((at % Grid) + Grid) % Grid;
        return at + ((want - have + Grid) % Grid);
    }

    private static int NextPow2(int v)
    {
        int p = 64;
        while (p < v) p <<= 1;
        return p;
    }

    /// <summary>Frees the texture; images still showing its sprites draw nothing from it afterwards.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Texture.Dispose();
    }
}
