using System.Numerics;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>
/// Keeps what the first pictures of a frame drew (a screen's background and the part of the board under whatever moves)
/// as window pixels, and copies them back while a frame begins with the same pictures. A software renderer pays for
/// every pixel it filters and blends; one copy without filtering or blending costs a fraction, and gives the same
/// pixels, since the kept pixels were drawn over the same cleared frame with the same draws.
/// The frame's lead is its run of textured triangles before anything else (text, shapes, clips, shaders, targets).
/// When a frame's lead began as the last one's did, the next frame draws that common part into the kept pixels;
/// a frame whose lead begins with the kept draws copies them and draws only the rest. Nothing is kept for a lead
/// that changes from its first draw on.
/// </summary>
internal sealed class SteadyPrefix : IDisposable
{
    /// <summary>A kept part this much shorter than the steady one is drawn anew to take in more.</summary>
    private const int Growth = 4;

    private enum Phase { Off, Matching, Building, Done }

    private readonly DrawList _kept = new();
    private DrawList _previous = new(), _current = new();
    private RenderTexture2D _target;
    private int _width, _height;
    private Rectangle _frame;
    private Phase _phase;
    private int _matched;
    private bool _targetHolds, _buildPlanned, _building;

    /// <summary>Off draws every frame whole (the look comparisons set it).</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>
    /// A multisampled window blends its edges from several samples a pixel, which a plain target cannot hold: there
    /// nothing is kept (a graphics card fills such frames cheaply anyway).
    /// </summary>
    public bool Multisampled { get; set; }
    /// <summary>Frames that began with a copy of the kept pixels (for tests and benchmarks).</summary>
    public int Copies { get; private set; }
    /// <summary>Times the kept pixels were drawn anew (for tests).</summary>
    public int Builds { get; private set; }
    /// <summary>Draws the kept pixels hold.</summary>
    public int KeptDraws => _targetHolds ? _kept.Count : 0;
    /// <summary>Whether the frame's lead is still running: its draws go through <see cref="Take"/>.</summary>
    public bool InLead { get; private set; }

    /// <summary>One frame's lead: each draw's texture and its vertices in window pixels.</summary>
    private sealed class DrawList
    {
        private (RaylibTexture? Texture, uint TextureId, int Start, int Count)[] _draws = new (RaylibTexture?, uint, int, int)[256];
        private Vector2[] _pixels = new Vector2[1536], _uvs = new Vector2[1536];
        private Color[] _colors = new Color[1536];
        private int _vertices;

        public int Count { get; private set; }

        public void Clear() { Array.Clear(_draws, 0, Count); Count = 0; _vertices = 0; }

        public void Add(RaylibTexture? texture, uint textureId, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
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
            _draws[Count++] = (texture, textureId, _vertices, n);
            _vertices += n;
        }

        public bool Same(int i, RaylibTexture? texture, uint textureId, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
        {
            if (i >= Count) return false;
            var d = _draws[i];
            return ReferenceEquals(d.Texture, texture) && d.TextureId == textureId && d.Count == pixels.Length
                && pixels.SequenceEqual(_pixels.AsSpan(d.Start, d.Count)) && uvs.SequenceEqual(_uvs.AsSpan(d.Start, d.Count))
                && colors.SequenceEqual(_colors.AsSpan(d.Start, d.Count));
        }

        public bool Same(int i, DrawList other, int j)
        {
            var d = other._draws[j];
            return Same(i, d.Texture, d.TextureId, other._pixels.AsSpan(d.Start, d.Count), other._uvs.AsSpan(d.Start, d.Count), other._colors.AsSpan(d.Start, d.Count));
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
                Add(d.Texture, d.TextureId, other._pixels.AsSpan(d.Start, d.Count), other._uvs.AsSpan(d.Start, d.Count), other._colors.AsSpan(d.Start, d.Count));
            }
        }

        public void Draw(RaylibRenderer renderer, int from, int to)
        {
            for (int j = from; j < to; j++)
            {
                var d = _draws[j];
                renderer.Emit(d.TextureId, _pixels.AsSpan(d.Start, d.Count), _uvs.AsSpan(d.Start, d.Count), _colors.AsSpan(d.Start, d.Count), d.Count);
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
    /// A draw of the lead: true when it was taken (held back as one of the kept draws, or drawn into the kept pixels),
    /// false when the caller draws it as usual (what came before it is on the screen by then).
    /// </summary>
    public bool Take(RaylibRenderer renderer, RaylibTexture? texture, uint textureId, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
    {
        int index = _current.Count;
        _current.Add(texture, textureId, pixels, uvs, colors);
        switch (_phase)
        {
            case Phase.Matching:
                if (_kept.Same(_matched, texture, textureId, pixels, uvs, colors))
                {
                    if (++_matched == _kept.Count) { Copy(renderer); _phase = Phase.Done; }
                    return true;
                }
                // It parts from the kept draws here: the ones held back go on the screen as usual.
                _kept.Draw(renderer, 0, _matched);
                _phase = Phase.Done;
                return false;
            case Phase.Building:
                if (_previous.Same(index, texture, textureId, pixels, uvs, colors))
                {
                    if (!_building && !BeginTarget(renderer)) { _phase = Phase.Done; _buildPlanned = false; return false; }
                    renderer.Emit(textureId, pixels, uvs, colors, pixels.Length);
                    return true;
                }
                FinishBuild(renderer);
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
        else if (_phase == Phase.Building) FinishBuild(renderer);
        _phase = Phase.Done;
    }

    /// <summary>The frame's drawing is over: plans whether the next frame keeps a longer (or shorter) steady part.</summary>
    public void EndFrame(RaylibRenderer renderer)
    {
        EndLead(renderer);
        if (!InUse || _width == 0) return;
        int steady = _current.CommonStart(_previous);
        int kept = _targetHolds ? _kept.Count : 0;
        _buildPlanned = steady > 0 && (kept == 0 || steady < kept || steady >= kept + Growth);
        (_previous, _current) = (_current, _previous);
    }

    private bool BeginTarget(RaylibRenderer renderer)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        if (!EnsureTarget()) { renderer.RestoreClip(); return false; }
        _building = true;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(RaylibBackend.LetterboxColor);
        Raylib.BeginScissorMode((int)_frame.X, (int)_frame.Y, (int)MathF.Ceiling(_frame.Width), (int)MathF.Ceiling(_frame.Height));
        renderer.Flushed();
        return true;
    }

    /// <summary>The draws so far are in the kept pixels: they become the kept part, and go on the screen as one copy.</summary>
    private void FinishBuild(RaylibRenderer renderer)
    {
        _phase = Phase.Done;
        _buildPlanned = false;
        if (!_building) return;
        _building = false;
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        renderer.RestoreClip();
        int count = _current.Count;
        // The draw that parted from the last frame's lead (if any) is the current list's last and was not kept.
        if (count > 0 && !_previous.Same(count - 1, _current, count - 1)) count--;
        _kept.TakeStart(_current, count);
        _targetHolds = count > 0;
        Builds++;
        Copy(renderer);
    }

    /// <summary>The window-sized target: colour only, read without filtering.</summary>
    private bool EnsureTarget()
    {
        if (_target.Id != 0 && _target.Texture.Width == _width && _target.Texture.Height == _height) return true;
        Release();
        _target = RaylibRenderer.LoadColourTarget(_width, _height);
        if (_target.Id == 0) return false;
        _targetBytes = TextureMemory.Add(_target.Texture);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        return true;
    }

    /// <summary>The kept pixels over the window, unfiltered and unblended (the frame's clip still holds).</summary>
    private void Copy(RaylibRenderer renderer)
    {
        Copies++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A target's rows run bottom-up: read it upside down.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        renderer.CountCopy(_target.Texture.Id);
    }

    private long _targetBytes;

    private void Release()
    {
        TextureMemory.Remove(_targetBytes);
        _targetBytes = 0;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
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
