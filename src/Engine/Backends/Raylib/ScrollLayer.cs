using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>
/// A scrolled list's content kept as a texture between frames: the band around its viewport is drawn into the
/// texture with the content standing where it stood when the band was drawn, and each frame shows that texture moved
/// by the whole window pixels the content has scrolled since. The content's draws are still gathered every frame (at
/// that same place, so they come out the same while nothing in them changes); the band is drawn again when they
/// differ or the viewport leaves it. A frame drawn whole draws the band again from its draws, so it shows exactly what
/// the kept band shows: a software renderer's filtered pictures are not the same pixels moved by a whole pixel, which
/// is why the content is always drawn at the band's own place and only the finished band is moved.
/// </summary>
internal sealed class ScrollLayer : IDisposable
{
    /// <summary>The band reaches this share of the viewport's height beyond each of its edges (on the whole: see <see cref="BehindShare"/>).</summary>
    internal const float Margin = ScrollArea.KeptContentMargin;
    /// <summary>
    /// The share of a band's reach past one edge that a moving list's new band keeps behind it (the rest lies ahead):
    /// enough for a drag that wavers a little.
    /// </summary>
    internal const float BehindShare = 0.25f;
    /// <summary>Bands drawn again for a change, frame after frame, before the layer stands aside for a while.</summary>
    private const int MostChangingFrames = 4;
    private const int RestFrames = 90;
    /// <summary>Frames without a draw after which the texture is given back.</summary>
    internal const int IdleFrames = 60;

    private SteadyPrefix.DrawList _kept = new(), _current = new();
    private RenderTexture2D _target;
    private long _bytes;
    private Vector2 _reference;
    private float _pixelsPerLocal;
    private Rectangle _view;
    private bool _ready;
    private int _changing, _rest;

    /// <summary>The band in window pixels with the content at <see cref="Reference"/> (whole pixels).</summary>
    public Rectangle Band { get; private set; }
    /// <summary>Window pixels the content has moved up since the band was drawn.</summary>
    public int Shift { get; private set; }
    /// <summary>Counts the band's drawings: the same texture drawn anew shows other pixels.</summary>
    public int Generation { get; private set; }
    public uint TextureId => _target.Texture.Id;
    public int IdleFor { get; set; }
    /// <summary>Set for good once the content did something a kept band cannot hold (a shader, a target).</summary>
    public bool Refused { get; private set; }
    /// <summary>Bands drawn anew (for tests and benchmarks).</summary>
    public int Drawings { get; private set; }

    // Each band row's longest run of solid pixels (band pixels, top-down), read back as the band was drawn; From ==
    // To where it has none. What lies under a solid pixel of the band never shows through it.
    private (int From, int To)[] _solid = Array.Empty<(int, int)>();
    private int _solidGeneration = -1;
    private uint[] _strip = Array.Empty<uint>();
    private const int StripRows = 32;

    /// <summary>This frame's draws of the content.</summary>
    public SteadyPrefix.DrawList Current => _current;

    /// <summary>
    /// The content is about to be drawn at <paramref name="local"/> in a viewport of <paramref name="view"/> (whole
    /// window pixels): the place to draw it at, or null where the layer stands aside this frame.
    /// </summary>
    public Vector2? Begin(Rectangle view, Vector2 local, float pixelsPerLocal)
    {
        IdleFor = 0;
        _current.Clear();
        if (Refused) return null;
        if (_rest > 0)
        {
            _rest--;
            _ready = false;
            return null;
        }
        bool fits = _ready && view.Equals(_view) && local.X == _reference.X && pixelsPerLocal == _pixelsPerLocal;
        int shift = fits ? (int)MathF.Round((local.Y - _reference.Y) * pixelsPerLocal) : 0;
        // Moved up by the shift, the band must still cover the viewport.
        if (fits && (Band.Y - shift > view.Y || Band.Y + Band.Height - shift < view.Y + view.Height)) fits = false;
        if (!fits)
        {
            // A list that ran out of its band keeps running that way: the new band reaches mostly ahead of it, so it
            // goes nearly twice as far before it is drawn again (its texture the same size).
            int heading = _ready && view.Equals(_view) && local.X == _reference.X && pixelsPerLocal == _pixelsPerLocal
                ? MathF.Sign(local.Y - _reference.Y) : 0;
            _ready = false;
            (_reference, _pixelsPerLocal, _view) = (local, pixelsPerLocal, view);
            float margin = MathF.Ceiling(view.Height * Margin);
            float above = heading == 0 ? margin : MathF.Ceiling(margin * BehindShare);
            // The content moving up brings its rows in from below.
            if (heading < 0) above = 2 * margin - above;
            Band = new Rectangle(view.X, view.Y - above, view.Width, view.Height + 2 * margin);
            shift = 0;
        }
        Shift = shift;
        return _reference;
    }

    /// <summary>Whether a draw of window pixel rows <paramref name="top"/> to <paramref name="bottom"/> (band pixels) reaches into the band.</summary>
    public bool Reaches(float top, float bottom) => bottom >= 0 && top <= Band.Height;

    /// <summary>Whether such a draw reaches into the viewport where the content stands now.</summary>
    public bool ReachesView(float top, float bottom)
    {
        float viewTop = _view.Y - Band.Y + Shift;
        return bottom >= viewTop && top <= viewTop + _view.Height;
    }

    /// <summary>The content asked for what a kept band cannot hold: from the next frame on it is drawn as usual.</summary>
    public void Refuse(string why)
    {
        if (!Refused) Log.Warn($"List layer: {why} in a kept list's content; it is drawn as usual from now on.");
        Refused = true;
    }

    /// <summary>
    /// The content's draws are gathered: whether the band must be drawn anew (a frame drawn whole always draws it).
    /// A band that changes frame after frame (something moving in the list) stands aside for a while.
    /// </summary>
    public bool NeedsDrawing(bool drawnWhole)
    {
        bool same = _ready && _current.Count == _kept.Count && _current.CommonStart(_kept) == _current.Count;
        if (same) _changing = 0;
        else if (_ready && ++_changing >= MostChangingFrames)
        {
            _changing = 0;
            _rest = RestFrames;
        }
        return !same || drawnWhole;
    }

    /// <summary>The texture the band's size (made anew when that changes); false where the driver gives none.</summary>
    public bool EnsureTarget()
    {
        int w = (int)Band.Width, h = (int)Band.Height;
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return true;
        ReleaseTarget();
        _target = RaylibRenderer.LoadColourTarget(w, h);
        if (_target.Id == 0) return false;
        // Moved by whole pixels, each pixel takes one texel as it is.
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        _bytes = TextureMemory.Add(_target.Texture, "scrolled list band");
        return true;
    }

    public RenderTexture2D Target => _target;

    /// <summary>The band was drawn from this frame's draws: they are what later frames are measured against.</summary>
    public void Drawn()
    {
        (_kept, _current) = (_current, _kept);
        _ready = true;
        Generation++;
        Drawings++;
    }

    /// <summary>
    /// With the band's target still bound after it was drawn: finds each row's run of solid pixels (read back a strip
    /// at a time, so no copy of the whole band is held).
    /// </summary>
    public void ReadSolidRows()
    {
        int w = _target.Texture.Width, h = _target.Texture.Height;
        if (_solid.Length != h) _solid = new (int, int)[h];
        if (_strip.Length != w * StripRows) _strip = new uint[w * StripRows];
        Rlgl.DrawRenderBatchActive();
        for (int y = 0; y < h; y += StripRows)
        {
            int n = Math.Min(StripRows, h - y);
            GlPixels.Read(0, y, w, n, MemoryMarshal.AsBytes(_strip.AsSpan(0, w * n)));
            // Rows are read bottom-up.
            for (int i = 0; i < n; i++) _solid[h - 1 - (y + i)] = SolidRun(_strip.AsSpan(i * w, w));
        }
        _solidGeneration = Generation;
    }

    private static (int From, int To) SolidRun(ReadOnlySpan<uint> row)
    {
        (int From, int To) best = (0, 0);
        int start = -1;
        for (int x = 0; x <= row.Length; x++)
        {
            // Colours are R, G, B, A in memory: alpha is the high byte.
            if (x < row.Length && row[x] >= 0xFF000000u)
            {
                if (start < 0) start = x;
                continue;
            }
            if (start >= 0 && x - start > best.To - best.From) best = (start, x);
            start = -1;
        }
        return best;
    }

    /// <summary>
    /// The window pixels of window row <paramref name="y"/> the band shown this frame covers with solid pixels (an
    /// empty run where none), or null where they are not known for the band shown.
    /// </summary>
    public (int From, int To)? SolidAt(int y)
    {
        if (_solidGeneration != Generation || !_ready) return null;
        // The band is shown only within the viewport's clip, which may cut its edge pixels: those are left out.
        int row = y - (int)Band.Y + Shift;
        if (row < 0 || row >= _solid.Length || y <= _view.Y || y >= _view.Y + _view.Height - 1) return (0, 0);
        var (from, to) = _solid[row];
        return (Math.Max(from + (int)Band.X, (int)_view.X + 1), Math.Min(to + (int)Band.X, (int)(_view.X + _view.Width) - 1));
    }

    /// <summary>Nothing kept: the next frame draws the band anew.</summary>
    public void Forget() => _ready = false;

    private void ReleaseTarget()
    {
        if (_target.Id == 0) return;
        TextureMemory.Remove(_target.Texture.Id, _bytes);
        _bytes = 0;
        Raylib.UnloadRenderTexture(_target);
        _target = default;
        _ready = false;
    }

    public void Dispose()
    {
        ReleaseTarget();
        _kept.Clear();
        _current.Clear();
    }
}
