using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pondrel.Engine;

/// <summary>
/// A shader with named float, colour and vector properties, set on a graphic. The renderer compiles the
/// shader on first use; where it cannot (headless, or a compile error), the graphic draws plainly.
/// Each draw also passes "_RectSize" (the graphic's width and height in units) and "_TexelSize"
/// (1/width, 1/height, width, height of its texture in pixels) and "_SpriteUv" (where the graphic's sprite lies in
/// that texture: left, top, right, bottom in 0..1, v down; the whole texture for other graphics).
/// </summary>
public sealed class Material
{
    private static readonly ConditionalWeakTable<IRenderer, Dictionary<string, IShader?>> Compiled = new();

    public string Name { get; set; } = "";
    /// <summary>A GLSL 330 fragment shader (inputs fragTexCoord, fragColor; uniforms texture0, colDiffuse; output finalColor).</summary>
    public string ShaderSource { get; set; } = "";
    public Dictionary<string, float> Floats = new();
    public Dictionary<string, Color> Colors = new();
    public Dictionary<string, Vector4> Vectors = new();
    /// <summary>
    /// Drawn once into a texture and reused while its texture and values stay the same: for shaders that cost
    /// much per pixel and do not depend on where the graphic sits (the blur).
    /// </summary>
    public bool BakesTexture;

    private ITexture? _baked, _bakedFrom;
    private IRenderer? _bakedFor;
    private int _bakedValues;

    public Material() { }
    public Material(string name, string shaderSource) { Name = name; ShaderSource = shaderSource; }

    /// <summary>A copy with its own properties (the shader is shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        ShaderSource = source.ShaderSource;
        Floats = new(source.Floats);
        Colors = new(source.Colors);
        Vectors = new(source.Vectors);
        BakesTexture = source.BakesTexture;
    }

    /// <summary>Blurs the graphic's own texture by "_Size" (0 = sharp; 4 is strong).</summary>
    public static Material Blur(float size = 0)
    {
        var m = new Material("Blur", BuiltinShaders.Blur) { BakesTexture = true };
        m.SetFloat("_Size", size);
        return m;
    }

    /// <summary>
    /// Darkens the graphic except a rounded rectangular hole: "_Center" (x, y of the hole's centre in the
    /// graphic's units from its centre), "_RectangleSize" (half width, half height) or "_SliderX" and "_SliderY"
    /// (full width and height; the larger hole wins), "_Scale" (scales the hole), "_Radius" (its corners).
    /// </summary>
    public static Material Spotlight()
    {
        var m = new Material("Spotlight", BuiltinShaders.Spotlight);
        m.SetVector("_Center", Vector4.Zero);
        m.SetVector("_RectangleSize", Vector4.Zero);
        m.SetFloat("_SliderX", 0);
        m.SetFloat("_SliderY", 0);
        m.SetFloat("_Scale", 1);
        m.SetFloat("_Radius", 18);
        return m;
    }

    /// <summary>
    /// Repeats the graphic's picture (a whole texture or one sprite of an atlas) over its rectangle: "_MainTex_ST"
    /// holds the repeats across and up (x, y) and the offset (z, w) in picture sizes, as the texture offset of
    /// <see cref="SetTextureOffset"/> and the scale of <see cref="SetTextureScale"/>.
    /// </summary>
    public static Material Tiled(Vector2 repeats)
    {
        var m = new Material("Tiled", BuiltinShaders.Tiled);
        m.SetVector(MainTexST, new Vector4(repeats.X, repeats.Y, 0, 0));
        return m;
    }

    public const string MainTexST = "_MainTex_ST";

    /// <summary>Moves a texture property's picture by a share of its size ("_MainTex" is the graphic's own picture).</summary>
    public void SetTextureOffset(string texture, Vector2 offset)
    {
        var st = TextureST(texture);
        SetVector(texture + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureOffset(string texture)
    {
        var st = TextureST(texture);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string texture, Vector2 scale)
    {
        var st = TextureST(texture);
        SetVector(texture + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    private Vector4 TextureST(string texture) => Vectors.TryGetValue(texture + "_ST", out var v) ? v : new Vector4(1, 1, 0, 0);

    public bool HasProperty(string name) => Floats.ContainsKey(name) || Colors.ContainsKey(name) || Vectors.ContainsKey(name);
    public void SetFloat(string name, float value) => Floats[name] = value;
    public float GetFloat(string name) => Floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetColor(string name, Color value) => Colors[name] = value;
    public Color GetColor(string name) => Colors.TryGetValue(name, out var v) ? v : Color.White;
    public void SetVector(string name, Vector4 value) => Vectors[name] = value;
    public Vector4 GetVector(string name) => Vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>The shader compiled for a renderer, if it was drawn there (for tests).</summary>
    internal IShader? CompiledFor(IRenderer renderer) =>
        Compiled.TryGetValue(renderer, out var cache) && cache.TryGetValue(ShaderSource, out var s) ? s : null;

    /// <summary>
    /// Whether the shader at these values gives each pixel of the picture as it is (a blur of size 0): the graphic is
    /// drawn plainly then, with no bake to hold.
    /// </summary>
    internal bool PassesThrough => ShaderSource == BuiltinShaders.Blur && GetFloat("_Size") <= 0;

    /// <summary>The graphic's texture already drawn through this material, or null to draw with the shader.</summary>
    internal ITexture? Baked(IRenderer renderer, Graphic graphic)
    {
        var source = graphic.Mesh.Texture;
        if (!BakesTexture || source == null) return null;
        int values = ValuesHash();
        if (_baked != null && ReferenceEquals(_bakedFrom, source) && ReferenceEquals(_bakedFor, renderer) && _bakedValues == values) return _baked;
        var shader = Bind(renderer, graphic);
        if (shader == null) return null;
        // The same picture baked again (a blur growing frame by frame) is drawn into the texture it had.
        var reuse = ReferenceEquals(_bakedFrom, source) && ReferenceEquals(_bakedFor, renderer) ? _baked : null;
        var fresh = renderer.BakeShader(source, shader, reuse);
        if (fresh == null) return null;
        if (!ReferenceEquals(fresh, _baked)) _baked?.Dispose();
        (_baked, _bakedFrom, _bakedFor, _bakedValues) = (fresh, source, renderer, values);
        return fresh;
    }

    /// <summary>Gives back the baked texture (the graphic draws plainly now).</summary>
    internal void ReleaseBake()
    {
        _baked?.Dispose();
        (_baked, _bakedFrom, _bakedFor) = (null, null, null);
    }

    /// <summary>Where the graphic's picture lies in its texture: left, top, right, bottom (0..1, v down).</summary>
    private static Vector4 SpriteUv(Graphic graphic)
    {
        if (graphic is not Image { Sprite: { } sprite }) return new Vector4(0, 0, 1, 1);
        var topLeft = sprite.Uv(0, 1);
        var bottomRight = sprite.Uv(1, 0);
        return new Vector4(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    private int ValuesHash()
    {
        var h = new HashCode();
        foreach (var (k, v) in Floats) { h.Add(k); h.Add(v); }
        foreach (var (k, v) in Colors) { h.Add(k); h.Add(v); }
        foreach (var (k, v) in Vectors) { h.Add(k); h.Add(v); }
        return h.ToHashCode();
    }

    /// <summary>The compiled shader with this material's values set, or null to draw plainly.</summary>
    internal IShader? Bind(IRenderer renderer, Graphic graphic)
    {
        if (string.IsNullOrEmpty(ShaderSource)) return null;
        var cache = Compiled.GetOrCreateValue(renderer);
        if (!cache.TryGetValue(ShaderSource, out var shader))
        {
            try { shader = renderer.LoadShader(ShaderSource); }
            catch (Exception e) { Log.Error($"Material '{Name}': shader failed: {e.Message}"); shader = null; }
            cache[ShaderSource] = shader;
        }
        if (shader == null) return null;
        foreach (var (k, v) in Floats) shader.SetFloat(k, v);
        foreach (var (k, v) in Colors) shader.SetVector(k, new Vector4(v.R, v.G, v.B, v.A));
        foreach (var (k, v) in Vectors) shader.SetVector(k, v);
        var size = graphic.RectTransform.Size;
        shader.SetVector("_RectSize", new Vector4(size.X, size.Y, 0, 0));
        var tex = graphic.Mesh.Texture;
        float tw = tex?.Width ?? Math.Max(1, size.X), th = tex?.Height ?? Math.Max(1, size.Y);
        shader.SetVector("_TexelSize", new Vector4(1f / tw, 1f / th, tw, th));
        shader.SetVector("_SpriteUv", SpriteUv(graphic));
        return shader;
    }
}
