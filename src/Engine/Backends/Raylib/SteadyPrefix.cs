using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>What a draw of a frame's lead is: its kind and everything its pixels depend on.</summary>
internal enum SteadyKind : byte { Triangles, Text, Rect, RoundedRect, RoundedOutline, Circle, Line, Clip }

/// <summary>
/// One draw of a frame's lead (its triangles' vertices are held beside it). Two draws with equal fields and
/// vertices put the same pixels over the same pixels. A clip holds its scissor in <see cref="Rect"/>, or none.
/// </summary>
internal readonly record struct SteadyDraw(
    SteadyKind Kind, RaylibTexture? Texture, uint TextureId, RectF Rect, Vector2 A, Vector2 B, float Size, float Spacing,
    float Rotation, Color Color, IFont? Font, int FontGeneration, string? Text, bool HasClip)
{
    public static SteadyDraw Triangles(RaylibTexture? texture, uint textureId) =>
        new(SteadyKind.Triangles, texture, textureId, default, default, default, 0, 0, 0, default, null, 0, null, false);

    public static SteadyDraw Shape(SteadyKind kind, RectF rect, Vector2 a, Vector2 b, float size, float thickness, Color color) =>
        new(kind, null, 0, rect, a, b, size, thickness, 0, color, null, 0, null, false);

    public static SteadyDraw Label(IFont font, int generation, string text, Vector2 position, float size, float spacing, Color color, float rotation) =>
        new(SteadyKind.Text, null, 0, default, position, default, size, spacing, rotation, color, font, generation, text, false);

    public static SteadyDraw Clip(RectF? rect) =>
        new(SteadyKind.Clip, null, 0, rect ?? default, default, default, 0, 0, 0, default, null, 0, null, rect.HasValue);
}

/// <summary>
/// Keeps what the first draws of a frame drew (a screen's background, its panels and labels, the part of the board
/// under whatever moves) as window pixels, and copies them back while a frame begins with the same draws. A software
/// renderer pays for every pixel it filters and blends and for every glyph it lays out; one copy without filtering
/// or blending costs a fraction, and gives the same pixels: the kept pixels are the window's own, read back from it
/// the frame they were drawn, so no other target's rasterizing rules (which break ties on pixel centres their own
/// way) come into them.
/// The frame's lead is its run of pictures, text, shapes and clips before anything else (shaders, targets, a clear).
/// When a frame's lead began as the last one's did, the next frame reads that common part back from the window;
/// a frame whose lead begins with the kept draws copies them and draws only the rest. Nothing is kept for a lead
/// that changes from its first draw on, nor for one too small to pay for the copy.
/// </summary>
internal sealed class SteadyPrefix : IDisposable
{
    /// <summary>A kept part this much shorter than the steady one is drawn anew to take in more.</summary>
    private const int Growth = 4;
    /// <summary>
    /// The window's pixels a steady part must cover, as a share of the window, before keeping it pays: drawing it
    /// filters and blends each pixel, the copy only writes every pixel once.
    /// </summary>
    internal const float LeastCover = 0.5f;
    /// <summary>What one draw costs beyond its pixels (its batch, a text's layout), in the window's pixels.</summary>
    private const float PixelsPerDraw = 2000;

    private enum Phase { Off, Matching, Building, Done }

    private readonly DrawList _kept = new();
    private DrawList _previous = new(), _current = new();
    private uint _texture;
    private int _textureWidth, _textureHeight;
    private long _textureBytes;
    private int _width, _height;
    private Rectangle _frame;
    private Phase _phase;
    private int _matched;
    private bool _targetHolds, _buildPlanned;

    /// <summary>Off draws every frame whole (the look comparisons set it).</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>
    /// A multisampled window blends its edges from several samples a pixel, which a plain texture cannot hold: there
    /// nothing is kept (a graphics card fills such frames cheaply anyway).
    /// </summary>
    public bool Multisampled { get; set; }
    /// <summary>Frames that began with a copy of the kept pixels (for tests and benchmarks).</summary>
    public int Copies { get; private set; }
    /// <summary>Times the kept pixels were read anew (for tests).</summary>
    public int Builds { get; private set; }
    /// <summary>Draws the kept pixels hold.</summary>
    public int KeptDraws => _targetHolds ? _kept.Count : 0;
    /// <summary>Whether the frame's lead is still running: its draws go through <see cref="Take"/>.</summary>
    public bool InLead { get; private set; }

    /// <summary>One frame's lead: each draw, and its triangles' vertices in window pixels.</summary>
    private sealed class DrawList
    {
        private (SteadyDraw Draw, int Start, int Count)[] _draws = new (SteadyDraw, int, int)[256];
        private Vector2[] _pixels = new Vector2[1536], _uvs = new Vector2[1536];
        private Color[] _colors = new Color[1536];
        private int _vertices;

        public int Count { get; private set; }

        public void Clear() { Array.Clear(_draws, 0, Count); Count = 0; _vertices = 0; }

        public void Add(in SteadyDraw draw, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
        {
            int n = pixels.Length;
            if (Count == _draws.Length) Array.Resize(ref _draws, Count * 2);
            if (_vertices + n > _pixels.Length)
            {
                int size = Math.Max(_pixels.Length * 2, _vertices + n);
                Array.Resize(ref _pixels, size);
                Array.Resize(ref _uvs, size);
                Array.Resize(ref _colors, size);
            }
            pixels.CopyTo(_pixels.AsSpan(_vertices));
            uvs.CopyTo(_uvs.AsSpan(_vertices));
            colors.CopyTo(_colors.AsSpan(_vertices));
            _draws[Count++] = (draw, _vertices, n);
            _vertices += n;
        }

        public bool Same(int i, in SteadyDraw draw, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
        {
            if (i >= Count) return false;
            var d = _draws[i];
            return d.Count == pixels.Length && d.Draw.Equals(draw)
                && pixels.SequenceEqual(_pixels.AsSpan(d.Start, d.Count)) && uvs.SequenceEqual(_uvs.AsSpan(d.Start, d.Count))
                && colors.SequenceEqual(_colors.AsSpan(d.Start, d.Count));
        }

        public bool Same(int i, DrawList other, int j)
        {
            var d = other._draws[j];
            return Same(i, d.Draw, other._pixels.AsSpan(d.Start, d.Count), other._uvs.AsSpan(d.Start, d.Count), other._colors.AsSpan(d.Start, d.Count));
        }

        /// <summary>How many draws this list and the other begin with alike.</summary>
        public int CommonStart(DrawList other)
        {
            int n = Math.Min(Count, other.Count), i = 0;
            while (i < n && Same(i, other, i)) i++;
            return i;
        }

        public void TakeStart(DrawList other, int count)
        {
            Clear();
            for (int j = 0; j < count; j++)
            {
                var d = other._draws[j];
                Add(d.Draw, other._pixels.AsSpan(d.Start, d.Count), other._uvs.AsSpan(d.Start, d.Count), other._colors.AsSpan(d.Start, d.Count));
            }
        }

        /// <summary>
        /// What drawing the first <paramref name="count"/> draws costs, in window pixels: the pixels their triangles
        /// and boxes cover, and a share for each draw.
        /// </summary>
        public float Cost(int count, float scale)
        {
            float pixels = 0;
            for (int j = 0; j < count; j++)
            {
                var (draw, start, n) = _draws[j];
                pixels += draw.Kind switch
                {
                    SteadyKind.Triangles => TriangleArea(_pixels.AsSpan(start, n)),
                    SteadyKind.Clip => 0,
                    // A label's box: its size high and about half its size a character wide.
                    SteadyKind.Text => draw.Size * scale * draw.Size * scale * 0.5f * draw.Text!.Length,
                    SteadyKind.Circle => MathF.PI * draw.Size * draw.Size * scale * scale,
                    SteadyKind.Line => Vector2.Distance(draw.A, draw.B) * draw.Spacing * scale * scale,
                    _ => draw.Rect.Width * draw.Rect.Height * scale * scale,
                };
                if (draw.Kind != SteadyKind.Clip) pixels += PixelsPerDraw;
            }
            return pixels;
        }

        private static float TriangleArea(ReadOnlySpan<Vector2> p)
        {
            float area = 0;
            for (int i = 0; i + 2 < p.Length; i += 3)
            {
                Vector2 a = p[i], b = p[i + 1], c = p[i + 2];
                area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            }
            return area;
        }

        public void Draw(RaylibRenderer renderer, int from, int to)
        {
            for (int j = from; j < to; j++)
            {
                var d = _draws[j];
                renderer.Replay(d.Draw, _pixels.AsSpan(d.Start, d.Count), _uvs.AsSpan(d.Start, d.Count), _colors.AsSpan(d.Start, d.Count));
            }
        }
    }

    private bool InUse => Enabled && !Multisampled;

    /// <summary>A frame begins: <paramref name="frame"/> is the design frame in window pixels (its clip).</summary>
    public void BeginFrame(Rectangle frame)
    {
        _current.Clear();
        _matched = 0;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // Window pixels and drawing units must agree, or the copy would not land pixel for pixel.
        bool usable = InUse && width > 0 && height > 0 && width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight();
        if (!usable || width != _width || height != _height || !frame.Equals(_frame))
        {
            _targetHolds = _buildPlanned = false;
            _previous.Clear();
            (_width, _height, _frame) = (width, height, frame);
        }
        InLead = usable;
        _phase = !usable ? Phase.Off : _buildPlanned ? Phase.Building : _targetHolds ? Phase.Matching : Phase.Off;
    }

    /// <summary>
    /// A draw of the lead: true when it was taken (held back as one of the kept draws), false when the caller draws
    /// it as usual (what came before it is on the screen by then).
    /// </summary>
    public bool Take(RaylibRenderer renderer, in SteadyDraw draw, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
    {
        int index = _current.Count;
        _current.Add(draw, pixels, uvs, colors);
        switch (_phase)
        {
            case Phase.Matching:
                if (_kept.Same(_matched, draw, pixels, uvs, colors))
                {
                    if (++_matched == _kept.Count) { Copy(renderer); _phase = Phase.Done; }
                    return true;
                }
                // It parts from the kept draws here: the ones held back go on the screen as usual.
                _kept.Draw(renderer, 0, _matched);
                _phase = Phase.Done;
                return false;
            case Phase.Building:
                // Drawn on the screen as usual; the window is read back where the frame parts from the last one.
                if (!_previous.Same(index, draw, pixels, uvs, colors)) FinishBuild(renderer, index);
                return false;
            default:
                return false;
        }
    }

    /// <summary>The lead ends (something else is drawn, or the frame ends): what it held back goes on the screen.</summary>
    public void EndLead(RaylibRenderer renderer)
    {
        if (!InLead) return;
        InLead = false;
        if (_phase == Phase.Matching) _kept.Draw(renderer, 0, _matched);
        else if (_phase == Phase.Building) FinishBuild(renderer, _current.Count);
        _phase = Phase.Done;
    }

    /// <summary>The frame's drawing is over: plans whether the next frame keeps a longer (or shorter) steady part.</summary>
    public void EndFrame(RaylibRenderer renderer)
    {
        EndLead(renderer);
        if (!InUse || _width == 0) return;
        int steady = _current.CommonStart(_previous);
        int kept = _targetHolds ? _kept.Count : 0;
        if (steady > 0 && _current.Cost(steady, renderer.Scale) < LeastCover * _width * _height) steady = 0;
        if (steady == 0 && _targetHolds)
        {
            // What stays the same no longer pays for its copy.
            _targetHolds = false;
            _kept.Clear();
        }
        _buildPlanned = steady > 0 && (kept == 0 || steady < kept || steady >= kept + Growth);
        (_previous, _current) = (_current, _previous);
    }

    /// <summary>The first <paramref name="count"/> draws are on the screen: the window is read into the kept pixels.</summary>
    private void FinishBuild(RaylibRenderer renderer, int count)
    {
        _phase = Phase.Done;
        _buildPlanned = false;
        if (count == 0 || !EnsureTexture()) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableTexture(_texture);
        // The back buffer the frame is drawn into, its rows bottom-up as the texture's.
        CopyWindowToTexture(_width, _height);
        Rlgl.DisableTexture();
        renderer.Flushed();
        _kept.TakeStart(_current, count);
        _targetHolds = true;
        Builds++;
    }

    private const int GlTexture2D = 0x0DE1;

    [DllImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    private static extern void GlCopyTexSubImage2DLinux(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

    [DllImport("opengl32.dll", EntryPoint = "glCopyTexSubImage2D")]
    private static extern void GlCopyTexSubImage2DWindows(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

    private static void CopyWindowToTexture(int width, int height)
    {
        if (OperatingSystem.IsWindows()) GlCopyTexSubImage2DWindows(GlTexture2D, 0, 0, 0, 0, 0, width, height);
        else GlCopyTexSubImage2DLinux(GlTexture2D, 0, 0, 0, 0, 0, width, height);
    }

    /// <summary>The window-sized texture: colour only, read without filtering.</summary>
    private bool EnsureTexture()
    {
        if (_texture != 0 && _textureWidth == _width && _textureHeight == _height) return true;
        Release();
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsLinux())
        {
            Enabled = false;
            return false;
        }
        unsafe { _texture = Rlgl.LoadTexture(null, _width, _height, PixelFormat.UncompressedR8G8B8A8, 1); }
        if (_texture == 0) return false;
        (_textureWidth, _textureHeight) = (_width, _height);
        var texture = new Texture2D { Id = _texture, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _textureBytes = TextureMemory.Add(texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return true;
    }

    /// <summary>The kept pixels over the whole window, unfiltered and unblended; the frame's clip is set again after.</summary>
    private void Copy(RaylibRenderer renderer)
    {
        Copies++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableColorBlend();
        var texture = new Texture2D { Id = _texture, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The texture's rows run bottom-up: read it upside down.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        renderer.CountCopy(_texture);
        renderer.RestoreClip();
    }

    private void Release()
    {
        TextureMemory.Remove(_textureBytes);
        _textureBytes = 0;
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        _texture = 0;
        _targetHolds = false;
    }

    public void Dispose()
    {
        Release();
        _kept.Clear();
        _previous.Clear();
        _current.Clear();
    }
}
