using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// A picture cut from a texture: its rectangle in texture pixels (x right, y down from the texture's top-left),
/// its pivot (0..1 from the rectangle's bottom-left), a nine-patch border in pixels (left, bottom, right, top)
/// and pixels per unit (100 pixels draw 100 units at the default).
/// </summary>
public sealed class Sprite
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SpriteFrame, Sprite> FromFrames = new();
    private ITexture? _texture;

    public string Name { get; set; } = "";
    /// <summary>The texture; when none is set, the archive texture's (loaded on first use).</summary>
    public ITexture? Texture { get => _texture ?? TextureSource?.Texture; set => _texture = value; }
    /// <summary>An archive texture to take the texture from when it is first drawn.</summary>
    public TextureAsset? TextureSource { get; set; }
    public RectF Rect { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 Border { get; set; }
    public float PixelsPerUnit { get; set; } = 100f;

    public Sprite() { }

    public Sprite(ITexture texture, RectF? rect = null, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Name = name;
    }

    /// <summary>The size the sprite draws at, in design units.</summary>
    public Vector2 NativeSize => new Vector2(Rect.Width, Rect.Height) * (100f / (PixelsPerUnit <= 0 ? 100f : PixelsPerUnit));

    /// <summary>The border in design units.</summary>
    public Vector4 BorderUnits => Border * (100f / (PixelsPerUnit <= 0 ? 100f : PixelsPerUnit));

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Texture coordinate (0..1, v down) of a point given as a share of the sprite rectangle from its bottom-left.</summary>
    public Vector2 Uv(float sx, float sy)
    {
        if (Texture == null || Texture.Width == 0 || Texture.Height == 0) return new Vector2(sx, 1 - sy);
        float u = (Rect.X + sx * Rect.Width) / Texture.Width;
        float v = (Rect.Y + (1 - sy) * Rect.Height) / Texture.Height;
        return new Vector2(u, v);
    }

    /// <summary>The sprite of an archive's sprite frame (the same sprite for the same frame).</summary>
    public static Sprite From(SpriteFrame frame) => FromFrames.GetValue(frame, f => new Sprite
    {
        Name = f.Name,
        TextureSource = f.Texture,
        Rect = f.Rect,
        Pivot = f.Pivot,
        Border = f.Border,
    });

    public static implicit operator Sprite?(SpriteFrame? frame) => frame == null ? null : From(frame);

    public override string ToString() => $"Sprite({Name})";
}
