using System.Numerics;

namespace Pondrel.Engine;

/// <summary>An RGBA colour with 0..1 channels.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA"; white for text it cannot read.</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if ((h.Length != 6 && h.Length != 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, null, out var v))
            return White;
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>An axis-aligned rectangle in design units (x, y bottom-left, y up).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public RectF Intersect(RectF o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float xm = Math.Min(XMax, o.XMax), ym = Math.Min(YMax, o.YMax);
        return new RectF(x, y, Math.Max(0, xm - x), Math.Max(0, ym - y));
    }
}

/// <summary>
/// A texture, its size the picture's own in pixels: source rectangles and sizes are asked and given in those pixels
/// even where the renderer stores a smaller copy (see <see cref="LevelsLeftOut"/>).
/// </summary>
public interface ITexture : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>
    /// Mip levels the stored copy starts below: 0 for the whole picture, 1 where it holds the half-size level and
    /// those below it only (a draw that would sample the full-size level samples the half-size one instead).
    /// </summary>
    int LevelsLeftOut => 0;
    /// <summary>Names the texture in memory reports (the picture it holds).</summary>
    void Name(string name) { }
}

public interface IFont : IDisposable
{
    /// <summary>The size the glyphs were rasterized at.</summary>
    int BaseSize { get; }
}

public interface IShader : IDisposable
{
    void SetFloat(string name, float value);
    void SetVector(string name, Vector4 value);
    void SetTexture(string name, ITexture texture);
}

/// <summary>
/// One region of a texture copied pixel for pixel into a composed texture: <paramref name="From"/> in the source's
/// pixels and <paramref name="To"/> the top-left corner it lands on, both with y down from the top-left.
/// </summary>
public readonly record struct TextureCopy(ITexture Source, RectF From, Vector2 To);

public interface IRenderTexture : IDisposable
{
    ITexture Texture { get; }
}

public interface ISound : IDisposable { float Length { get; } }
public interface IMusic : IDisposable { float Length { get; } }

/// <summary>
/// The drawing surface. Coordinates are design units with the origin at the bottom-left of the
/// 1080x1920 design frame and y up; the backend letterboxes that frame into the window.
/// Vertex quads go corner by corner: bottom-left, bottom-right, top-right, top-left.
/// </summary>
public interface IRenderer
{
    ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>A texture from PNG bytes; null when the bytes are not an image.</summary>
    ITexture? LoadTexture(byte[] png);
    /// <summary>
    /// As <see cref="LoadTexture(byte[])"/>, storing the mip chain from level <paramref name="levelsLeftOut"/> on (the
    /// texture still answers the picture's own size); a renderer that cannot stores the whole picture.
    /// </summary>
    ITexture? LoadTexture(byte[] png, int levelsLeftOut) => LoadTexture(png);
    IFont LoadFont(byte[] ttf, int baseSize, IReadOnlyCollection<int> codepoints);
    /// <summary>A font drawing each code point from the first of <paramref name="faces"/> (TTF/OTF bytes) that has it.</summary>
    IFont LoadFontChain(IReadOnlyList<byte[]> faces, int baseSize);
    /// <summary>The default font (covers Latin, CJK and Hangul where the backend has one).</summary>
    IFont DefaultFont { get; }
    Vector2 MeasureText(IFont font, string text, float size, float spacing = 0);
    IShader? LoadShader(string fragmentSource);
    IRenderTexture CreateRenderTexture(int width, int height);
    /// <summary>
    /// The source texture drawn once through the shader into a new texture of its size, sampled like the source
    /// (the caller owns and disposes it); null where the renderer cannot, and the caller draws with the shader.
    /// </summary>
    ITexture? BakeShader(ITexture source, IShader shader);
    /// <summary>
    /// As <see cref="BakeShader(ITexture, IShader)"/>, drawn into <paramref name="into"/> (an earlier bake of a source of
    /// the same size) where the renderer can: a value that changes every frame then reuses one texture rather than
    /// making one a frame. Answers <paramref name="into"/> when it was reused, else a new texture.
    /// </summary>
    ITexture? BakeShader(ITexture source, IShader shader, ITexture? into) => BakeShader(source, shader);
    /// <summary>
    /// A new texture of the given size holding the copies (transparent elsewhere), its smaller mip levels made and
    /// sampled like a loaded picture, so what is drawn from it looks as it did drawn from its sources (the caller
    /// owns and disposes it); null where the renderer cannot.
    /// </summary>
    ITexture? ComposeTexture(int width, int height, ReadOnlySpan<TextureCopy> copies) => null;

    void Clear(Color color);
    /// <summary>Draws a region of a texture into four corner points with a tint.</summary>
    void DrawQuad(ITexture texture, RectF source, ReadOnlySpan<Vector2> corners, Color tint);
    /// <summary>Draws textured triangles: positions, texture coordinates (0..1) and colours per vertex.</summary>
    void DrawTriangles(ITexture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors);
    void DrawRect(RectF rect, Color color);
    void DrawRoundedRect(RectF rect, float radius, Color color);
    void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>Draws one line of text with its baseline box's bottom-left at <paramref name="position"/>, rotated by degrees.</summary>
    void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color, float rotation = 0);

    /// <summary>Clips drawing to a rectangle (design units); nested clips intersect.</summary>
    void PushClip(RectF rect);
    void PopClip();
    void BeginShader(IShader shader);
    void EndShader();
    void BeginRenderTexture(IRenderTexture target);
    void EndRenderTexture();
    /// <summary>
    /// A scrolled list's content (its node at <paramref name="local"/> in its parent, <paramref name="designPerLocal"/>
    /// design units a unit of the parent's) is about to be drawn in its viewport's clip: a renderer that keeps such
    /// content between frames answers where to put the node while it draws, and takes its draws until
    /// <see cref="EndLayer"/>; null to draw it as usual.
    /// </summary>
    Vector2? BeginLayer(object owner, Vector2 local, float designPerLocal) => null;
    void EndLayer() { }
    /// <summary>Draw calls issued since the frame began (for benchmarks).</summary>
    int DrawCalls { get; }
    /// <summary>
    /// The batches those draws make since the frame began (for benchmarks): a draw joins the batch before it when
    /// both use the same texture and the same kind of primitive and no clip, shader or target change came between.
    /// </summary>
    int Batches => DrawCalls;
}

public interface IAudioDevice
{
    ISound? LoadSound(byte[] wav);
    IMusic? LoadMusic(byte[] data, string extension);
    void PlaySound(ISound sound, float volume, float pitch);
    void PlayMusic(IMusic music, float volume, bool loop);
    void StopMusic(IMusic music);
    void SetMusicVolume(IMusic music, float volume);
    bool IsMusicPlaying(IMusic music);
    /// <summary>Keeps streamed music fed; called once a frame.</summary>
    void Update();
}
