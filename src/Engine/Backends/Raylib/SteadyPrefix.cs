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
/// Where the lead is the whole frame and two frames differ only in a few draws (a turning shine, a counter), the
/// whole frame is kept instead: a frame then copies it, clears the boxes its changed draws touch and draws again,
/// clipped to them, every draw that reaches into them, so what moves under a page costs only its own part.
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

    /// <summary>
    /// Matching holds draws back while they begin as the kept ones did; Holding holds back the whole lead, kept pixels
    /// being a whole frame, to see at its end how little of it changed; Building draws as usual and reads the window
    /// back where the frame parts from the last one.
    /// </summary>
    private enum Phase { Off, Matching, Holding, Building, Done }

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
    // The kept pixels are a whole frame (its lead ran to its end), not only the first draws of one.
    private bool _keptWhole;
    // The frame's lead ran to its end; and so did the last frame's.
    private bool _leadWhole, _previousWhole;
    // The frame was drawn from the kept whole frame, which holds it now.
    private bool _keptStillWhole;
    // Frames to wait before a whole frame is kept again, and the wait the next miss sets: a screen whose frames keep
    // changing too much for the kept whole frame (a board whose tiles fly and vanish) stays with its first draws.
    private int _wholeWait, _wholeBackoff;
    private const int MostWholeBackoff = 120;
    /// <summary>
    /// The share of the window a frame may change and still be drawn as the kept whole frame with only the changed
    /// part drawn again over it.
    /// </summary>
    internal const float MostDamage = 0.4f;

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
    /// <summary>Draws this frame took from the kept pixels instead of drawing them (for benchmarks).</summary>
    public int CopiedDraws { get; private set; }
    /// <summary>Frames drawn as the kept whole frame with only their changed part drawn again (for tests and benchmarks).</summary>
    public int Repaints { get; private set; }
    /// <summary>Whether the frame's lead is still running: its draws go through <see cref="Take"/>.</summary>
    public bool InLead { get; private set; }

    /// <summary>One frame's lead: each draw, and its triangles' vertices in window pixels.</summary>
    private sealed class DrawList
    {
        private (SteadyDraw Draw, int Start, int Count)[] _draws = new (SteadyDraw, int, int)[256];
        // Each draw's box in window pixels (top-down), once asked.
        private (RectF Box, bool Known)[] _boxes = new (RectF, bool)[256];
        private Vector2[] _pixels = new Vector2[1536], _uvs = new Vector2[1536];
        private Color[] _colors = new Color[1536];
        private int _vertices;

        public int Count { get; private set; }

        public void Clear() { Array.Clear(_draws, 0, Count); Count = 0; _vertices = 0; }

        public void Add(in SteadyDraw draw, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
        {
            int n = pixels.Length;
            if (Count == _draws.Length)
            {
                Array.Resize(ref _draws, Count * 2);
                Array.Resize(ref _boxes, Count * 2);
            }
            _boxes[Count] = default;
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
                _boxes[j] = other._boxes[j];
            }
        }

        public bool IsClip(int i) => _draws[i].Draw.Kind == SteadyKind.Clip;

        /// <summary>The window pixels draw <paramref name="i"/> can touch (a box around them, top-down).</summary>
        public RectF Box(int i, RaylibRenderer renderer)
        {
            if (_boxes[i].Known) return _boxes[i].Box;
            var d = _draws[i];
            var box = renderer.PixelBox(d.Draw, _pixels.AsSpan(d.Start, d.Count));
            _boxes[i] = (box, true);
            return box;
        }

        /// <summary>Draw <paramref name="i"/> is the same as the other list's <paramref name="j"/>: it has the same box.</summary>
        public void ShareBox(int i, DrawList other, int j)
        {
            if (!_boxes[i].Known && other._boxes[j].Known) _boxes[i] = other._boxes[j];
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
            for (int j = from; j < to; j++) Draw(renderer, j);
        }

        public void Draw(RaylibRenderer renderer, int j)
        {
            var d = _draws[j];
            renderer.Replay(d.Draw, _pixels.AsSpan(d.Start, d.Count), _uvs.AsSpan(d.Start, d.Count), _colors.AsSpan(d.Start, d.Count));
        }
    }

    private bool InUse => Enabled && !Multisampled;

    /// <summary>A frame begins: <paramref name="frame"/> is the design frame in window pixels (its clip).</summary>
    public void BeginFrame(Rectangle frame)
    {
        _current.Clear();
        _matched = 0;
        CopiedDraws = 0;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // Window pixels and drawing units must agree, or the copy would not land pixel for pixel.
        bool usable = InUse && width > 0 && height > 0 && width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight();
        if (!usable || width != _width || height != _height || !frame.Equals(_frame))
        {
            _targetHolds = _buildPlanned = _previousWhole = false;
            _wholeWait = _wholeBackoff = 0;
            _previous.Clear();
            (_width, _height, _frame) = (width, height, frame);
        }
        InLead = usable;
        _leadWhole = false;
        _phase = !usable ? Phase.Off : _buildPlanned ? Phase.Building : !_targetHolds ? Phase.Off : _keptWhole ? Phase.Holding : Phase.Matching;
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
            case Phase.Holding:
                return true;
            case Phase.Building:
                // Drawn on the screen as usual; the window is read back where the frame parts from the last one.
                if (!_previous.Same(index, draw, pixels, uvs, colors)) FinishBuild(renderer, index);
                return false;
            default:
                return false;
        }
    }

    /// <summary>The lead ends (something else is drawn, or the frame ends): what it held back goes on the screen.</summary>
    public void EndLead(RaylibRenderer renderer, bool frameEnds = false)
    {
        if (!InLead) return;
        InLead = false;
        _leadWhole = frameEnds;
        if (_phase == Phase.Matching) _kept.Draw(renderer, 0, _matched);
        else if (_phase == Phase.Building) FinishBuild(renderer, _current.Count);
        else if (_phase == Phase.Holding) DrawHeld(renderer, frameEnds);
        _phase = Phase.Done;
    }

    /// <summary>
    /// The whole lead was held back over kept pixels of a whole frame: a frame that changed little is that frame with
    /// the changed part cleared and drawn again; one that begins with all of it copies it and draws the rest; any
    /// other is drawn as usual.
    /// </summary>
    private void DrawHeld(RaylibRenderer renderer, bool frameEnds)
    {
        if (frameEnds && Damage(_current, _kept, renderer))
        {
            Copy(renderer);
            if (_damage.Count > 0) Repaint(renderer);
            _keptStillWhole = true;
            _wholeBackoff = Math.Max(0, _wholeBackoff - 1);
            return;
        }
        int common = _current.CommonStart(_kept);
        if (common == _kept.Count)
        {
            Copy(renderer);
            _current.Draw(renderer, common, _current.Count);
        }
        else _current.Draw(renderer, 0, _current.Count);
        // The kept whole frame did not serve: wait longer each time before keeping one again.
        _wholeBackoff = Math.Clamp(_wholeBackoff * 2, 4, MostWholeBackoff);
        _wholeWait = _wholeBackoff;
    }

    /// <summary>At most this many separate boxes are drawn again; more are drawn as one box around them all.</summary>
    private const int MostBoxes = 8;

    private readonly List<RectF> _damage = new();

    /// <summary>
    /// Where two leads of as many draws, with the same clips, differ, into <see cref="_damage"/> (whole window pixels,
    /// top-down, apart from one another; none where they are the same): the boxes of every draw that changed,
    /// before and after. False where they differ in more than that or in more than <see cref="MostDamage"/> of the window.
    /// </summary>
    private bool Damage(DrawList now, DrawList before, RaylibRenderer renderer)
    {
        _damage.Clear();
        if (now.Count != before.Count) return false;
        for (int i = 0; i < now.Count; i++)
        {
            if (now.Same(i, before, i)) { now.ShareBox(i, before, i); continue; }
            // A clip that moved changes what every draw under it shows.
            if (now.IsClip(i) || before.IsClip(i)) return false;
            AddDamage(now.Box(i, renderer));
            AddDamage(before.Box(i, renderer));
            if (_damage.Count > MostBoxes)
            {
                var all = _damage[0];
                foreach (var box in _damage) all = Union(all, box);
                _damage.Clear();
                _damage.Add(all);
            }
            // The boxes only grow as draws are added: past the limit the rest need not be measured (a label's box is laid out).
            if (DamagedArea() > MostDamage * _width * _height) return false;
        }
        return true;
    }

    private float DamagedArea()
    {
        float area = 0;
        foreach (var box in _damage) area += box.Width * box.Height;
        return area;
    }

    /// <summary>A box in whole window pixels, joined with every box it overlaps.</summary>
    private void AddDamage(RectF box)
    {
        int left = Math.Max(0, (int)MathF.Floor(box.X)), top = Math.Max(0, (int)MathF.Floor(box.Y));
        int right = Math.Min(_width, (int)MathF.Ceiling(box.XMax)), bottom = Math.Min(_height, (int)MathF.Ceiling(box.YMax));
        if (right <= left || bottom <= top) return;
        var joined = new RectF(left, top, right - left, bottom - top);
        for (int i = _damage.Count - 1; i >= 0; i--)
        {
            if (!Overlaps(_damage[i], joined)) continue;
            joined = Union(joined, _damage[i]);
            _damage.RemoveAt(i);
            // The larger box may overlap boxes passed over already.
            i = _damage.Count;
        }
        _damage.Add(joined);
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>
    /// Over the copied frame, the damaged pixels are cleared and every draw that can touch them drawn again, clipped to
    /// them. The kept pixels stay as they are: the next frame is measured against them again, so a part that moves
    /// about in one place (a turning shine) is drawn again there each frame and nothing need be read back.
    /// </summary>
    private void Repaint(RaylibRenderer renderer)
    {
        Repaints++;
        foreach (var damage in _damage)
        {
            renderer.Damage = damage;
            // The whole window is cleared before drawing is clipped to the design frame.
            renderer.ScissorToWindow();
            Raylib.ClearBackground(RaylibBackend.LetterboxColor);
            renderer.ScissorToFrame();
            for (int i = 0; i < _current.Count; i++)
                if (_current.IsClip(i) || Overlaps(_current.Box(i, renderer), damage)) _current.Draw(renderer, i);
        }
        renderer.Damage = null;
        renderer.RestoreClip();
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The frame's drawing is over: plans whether the next frame keeps a longer (or shorter) steady part.</summary>
    public void EndFrame(RaylibRenderer renderer)
    {
        bool held = _phase == Phase.Holding;
        _keptStillWhole = false;
        EndLead(renderer, frameEnds: true);
        if (!InUse || _width == 0) return;
        bool whole = _leadWhole, previousWhole = _previousWhole;
        _previousWhole = whole;
        if (held && _keptStillWhole) { Rotate(); return; }
        int steady = _current.CommonStart(_previous);
        bool pays = _current.Cost(_current.Count, renderer.Scale) >= LeastCover * _width * _height;
        // Two whole frames that differ in little: this one is read back whole, and the next draws only what changes.
        if (_wholeWait > 0) _wholeWait--;
        else if (whole && previousWhole && pays && Damage(_current, _previous, renderer))
        {
            KeepWhole(renderer);
            Rotate();
            return;
        }
        int kept = _targetHolds && !_keptWhole ? _kept.Count : 0;
        if (steady > 0 && _current.Cost(steady, renderer.Scale) < LeastCover * _width * _height) steady = 0;
        if (steady == 0 && _targetHolds)
        {
            // What stays the same no longer pays for its copy.
            _targetHolds = _keptWhole = false;
            _kept.Clear();
        }
        _buildPlanned = steady > 0 && (kept == 0 || steady < kept || steady >= kept + Growth);
        Rotate();
    }

    private void Rotate() => (_previous, _current) = (_current, _previous);

    /// <summary>The frame is on the screen whole: the window is read into the kept pixels.</summary>
    private void KeepWhole(RaylibRenderer renderer)
    {
        if (!EnsureTexture()) return;
        Rlgl.DrawRenderBatchActive();
        ReadBack(0, 0, _width, _height);
        renderer.Flushed();
        _kept.TakeStart(_current, _current.Count);
        _targetHolds = _keptWhole = true;
        _buildPlanned = false;
        Builds++;
    }

    /// <summary>The first <paramref name="count"/> draws are on the screen: the window is read into the kept pixels.</summary>
    private void FinishBuild(RaylibRenderer renderer, int count)
    {
        _phase = Phase.Done;
        _buildPlanned = false;
        if (count == 0 || !EnsureTexture()) return;
        Rlgl.DrawRenderBatchActive();
        ReadBack(0, 0, _width, _height);
        renderer.Flushed();
        _kept.TakeStart(_current, count);
        _targetHolds = true;
        _keptWhole = false;
        Builds++;
    }

    /// <summary>Window pixels (top-down) into the same pixels of the kept texture, whose rows run bottom-up as the window's do.</summary>
    private void ReadBack(int x, int y, int width, int height)
    {
        Rlgl.EnableTexture(_texture);
        int fromBottom = _height - (y + height);
        if (OperatingSystem.IsWindows()) GlCopyTexSubImage2DWindows(GlTexture2D, 0, x, fromBottom, x, fromBottom, width, height);
        else GlCopyTexSubImage2DLinux(GlTexture2D, 0, x, fromBottom, x, fromBottom, width, height);
        Rlgl.DisableTexture();
    }

    private const int GlTexture2D = 0x0DE1;

    [DllImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
    private static extern void GlCopyTexSubImage2DLinux(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

    [DllImport("opengl32.dll", EntryPoint = "glCopyTexSubImage2D")]
    private static extern void GlCopyTexSubImage2DWindows(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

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
        CopiedDraws = _kept.Count;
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
