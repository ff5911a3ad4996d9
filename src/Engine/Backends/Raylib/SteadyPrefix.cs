using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>What a draw of a frame's lead is: its kind and everything its pixels depend on.</summary>
internal enum SteadyKind : byte { Triangles, Text, Rect, RoundedRect, RoundedOutline, Circle, Line, Clip }

/// <summary>
/// One draw of a frame's lead (its triangles' vertices are held beside it). Two draws with equal fields and
/// vertices put the same pixels over the same pixels. A clip holds its scissor in <see cref="Rect"/>, or none.
/// <see cref="Generation"/> is a label's font's, a kept list layer's or a bake's: the same texture drawn anew is another draw.
/// </summary>
internal readonly record struct SteadyDraw(
    SteadyKind Kind, RaylibTexture? Texture, uint TextureId, RectF Rect, Vector2 A, Vector2 B, float Size, float Spacing,
    float Rotation, Color Color, IFont? Font, int Generation, string? Text, bool HasClip)
{
    public static SteadyDraw Triangles(RaylibTexture? texture, uint textureId) =>
        new(SteadyKind.Triangles, texture, textureId, default, default, default, 0, 0, 0, default, null, texture?.Generation ?? 0, null, false);

    public static SteadyDraw Layer(uint textureId, int generation) =>
        new(SteadyKind.Triangles, null, textureId, default, default, default, 0, 0, 0, default, null, generation, null, false);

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
/// A frame whose middle moves (a list scrolling between a steady background and steady bars over it) keeps, beside
/// the whole frame, the pixels its steady first draws leave: the damaged part then gets those back by a copy, and
/// only the moving draws and the later ones that reach into it are drawn again there.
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
    /// back where the frame parts from the last one; BuildingStart draws as usual and reads the window back after the
    /// draws the last frame began with, under its moving middle.
    /// </summary>
    private enum Phase { Off, Matching, Holding, Building, BuildingStart, Done }

    private readonly DrawList _kept = new();
    private DrawList _previous = new(), _current = new();
    private readonly WindowPixels _pixels = new(), _startPixels = new();
    private int _width, _height;
    private Rectangle _frame;
    private Phase _phase;
    private int _matched;
    private bool _targetHolds, _buildPlanned;
    // The start pixels hold the window after the first _startDraws draws of the kept whole frame (-1: they hold
    // nothing; 0: only the cleared window). A start of that many draws is to be read next frame (-1: none).
    private int _startDraws = -1, _startPlanned = -1;
    // The kept pixels are a whole frame (its lead ran to its end), not only the first draws of one.
    private bool _keptWhole;
    // The frame's lead ran to its end; and so did the last frame's.
    private bool _leadWhole, _previousWhole;
    // The frame was drawn from the kept whole frame, which holds it now.
    private bool _keptStillWhole;
    // The frame was drawn as the kept whole frame with its moving middle drawn again; the start was read this frame.
    private bool _middleRepainted, _startRead;
    // Frames to wait before a whole frame is kept again, and the wait the next miss sets: a screen whose frames keep
    // changing too much for the kept whole frame (a board whose tiles fly and vanish) stays with its first draws.
    private int _wholeWait, _wholeBackoff;
    private const int MostWholeBackoff = 120;
    /// <summary>
    /// The share of the window a frame may change and still be drawn as the kept whole frame with only the changed
    /// part drawn again over it.
    /// </summary>
    internal const float MostDamage = 0.4f;
    /// <summary>
    /// The share of the window the moving middle of a frame may cover and still be drawn over the kept whole frame:
    /// the copies of the kept pixels write each pixel without filtering or blending, a fraction of drawing it.
    /// </summary>
    internal const float MostMovingDamage = 0.9f;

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
    /// <summary>Draws this frame drew again over the kept whole frame, once for each damaged box they reach into (for tests and benchmarks).</summary>
    public int RedrawnDraws { get; private set; }
    /// <summary>Whether the frame's lead is still running: its draws go through <see cref="Take"/>.</summary>
    public bool InLead { get; private set; }

    /// <summary>One frame's lead: each draw, and its triangles' vertices in window pixels.</summary>
    internal sealed class DrawList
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

        /// <summary>The other list's last <paramref name="count"/> draws, after this list's own.</summary>
        public void TakeEnd(DrawList other, int count)
        {
            for (int j = other.Count - count; j < other.Count; j++)
            {
                var d = other._draws[j];
                Add(d.Draw, other._pixels.AsSpan(d.Start, d.Count), other._uvs.AsSpan(d.Start, d.Count), other._colors.AsSpan(d.Start, d.Count));
            }
        }

        /// <summary>How many draws this list and the other end with alike, leaving at least <paramref name="after"/> of each before them.</summary>
        public int CommonEnd(DrawList other, int after)
        {
            int n = Math.Min(Count, other.Count) - after, k = 0;
            while (k < n && Same(Count - 1 - k, other, other.Count - 1 - k)) k++;
            return k;
        }

        /// <summary>Whether this list begins with the other's first <paramref name="count"/> draws.</summary>
        public bool StartsAs(DrawList other, int count)
        {
            if (count > Count || count > other.Count) return false;
            for (int i = 0; i < count; i++)
                if (!Same(i, other, i)) return false;
            return true;
        }

        public bool IsClip(int i) => _draws[i].Draw.Kind == SteadyKind.Clip;

        /// <summary>The window pixels clip draw <paramref name="i"/> lets through; null for no clip (the design frame).</summary>
        public RectF? ClipBox(int i, RaylibRenderer renderer) => _draws[i].Draw.HasClip ? Box(i, renderer) : null;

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

        /// <summary>
        /// Draws this list's draws from <paramref name="from"/> on (where given, only those reaching into
        /// <paramref name="within"/>), the draws of one texture, mode and clip together: a draw goes ahead of later
        /// ones only past draws its box does not touch, so every pixel gets its own draws in their order and looks as
        /// if drawn one by one, at a fraction of the batches. The clips before <paramref name="from"/> still count;
        /// the count of draws drawn.
        /// </summary>
        public int DrawGrouped(RaylibRenderer renderer, DrawGroups groups, int from, RectF? within)
        {
            groups.Clear();
            int placed = 0;
            int clip = -1;
            RectF? clipBox = null;
            for (int i = 0; i < Count; i++)
            {
                var d = _draws[i].Draw;
                if (d.Kind == SteadyKind.Clip)
                {
                    clip = groups.SameClip(this, i);
                    clipBox = d.HasClip ? Box(i, renderer) : null;
                    continue;
                }
                if (i < from) continue;
                var box = Box(i, renderer);
                if (clipBox is { } c) box = Intersect(box, c);
                if (within is { } w) box = Intersect(box, w);
                // Clipped away whole: it leaves no pixel.
                if (box.Width <= 0 || box.Height <= 0) continue;
                groups.Place(i, DrawGroups.KeyOf(d, clip), box);
                placed++;
            }
            groups.Draw(this, renderer);
            return placed;
        }

        public SteadyDraw DrawAt(int i) => _draws[i].Draw;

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
        CopiedDraws = RedrawnDraws = 0;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // Window pixels and drawing units must agree, or the copy would not land pixel for pixel.
        bool usable = InUse && width > 0 && height > 0 && width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight();
        if (!usable || width != _width || height != _height || !frame.Equals(_frame))
        {
            _targetHolds = _buildPlanned = _previousWhole = false;
            _startDraws = _startPlanned = -1;
            _wholeWait = _wholeBackoff = 0;
            _previous.Clear();
            (_width, _height, _frame) = (width, height, frame);
        }
        InLead = usable;
        _leadWhole = false;
        _phase = !usable ? Phase.Off : _buildPlanned ? Phase.Building : _startPlanned >= 0 ? Phase.BuildingStart
            : !_targetHolds ? Phase.Off : _keptWhole ? Phase.Holding : Phase.Matching;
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
            case Phase.BuildingStart:
                // The window holds the start's draws before this one is drawn.
                if (index == _startPlanned) ReadStart(renderer);
                else if (!_previous.Same(index, draw, pixels, uvs, colors)) _phase = Phase.Done;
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
        else if (_phase == Phase.BuildingStart && _current.Count == _startPlanned) ReadStart(renderer);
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
            if (_damage.Count == 0) Copy(renderer);
            else Repaint(renderer, StartHolds() ? _startDraws : 0);
            _keptStillWhole = true;
            _wholeBackoff = Math.Max(0, _wholeBackoff - 1);
            return;
        }
        if (frameEnds && _startDraws >= 0 && _current.StartsAs(_kept, _startDraws) && MiddleDamage(_current, _kept, _startDraws, renderer))
        {
            TrimCovered(renderer);
            Repaint(renderer, _startDraws, MovingBand(renderer));
            _keptStillWhole = _middleRepainted = true;
            _wholeBackoff = Math.Max(0, _wholeBackoff - 1);
            return;
        }
        int common = _current.CommonStart(_kept);
        if (common == _kept.Count)
        {
            Copy(renderer);
            _current.DrawGrouped(renderer, _groups, common, null);
        }
        else _current.DrawGrouped(renderer, _groups, 0, null);
        renderer.RestoreClip();
        // The kept whole frame did not serve: wait longer each time before keeping one again.
        _wholeBackoff = Math.Clamp(_wholeBackoff * 2, 4, MostWholeBackoff);
        _wholeWait = _wholeBackoff;
    }

    /// <summary>At most this many separate boxes are drawn again; more are drawn as one box around them all.</summary>
    private const int MostBoxes = 8;

    private readonly List<RectF> _damage = new();
    private readonly DrawGroups _groups = new();

    /// <summary>Draws gathered into batches of one texture, mode and clip, in an order that leaves every pixel as drawn one by one.</summary>
    internal sealed class DrawGroups
    {
        /// <summary>A batch's texture (a label's font), whether it draws quads, and the clip draw it is drawn in (-1 none).</summary>
        public readonly record struct Key(uint Texture, bool Quads, IFont? Font, int Clip);

        private sealed class Group
        {
            public Key Key;
            public RectF Bounds;
            public readonly List<(int Draw, RectF Box)> Draws = new();
        }

        private readonly List<Group> _groups = new(), _spare = new();
        private readonly List<int> _clips = new();

        public void Clear()
        {
            foreach (var g in _groups) { g.Draws.Clear(); _spare.Add(g); }
            _groups.Clear();
            _clips.Clear();
        }

        public static Key KeyOf(in SteadyDraw d, int clip) => d.Kind switch
        {
            SteadyKind.Triangles => new Key(d.TextureId, false, null, clip),
            SteadyKind.Text => new Key(0, true, d.Font, clip),
            SteadyKind.Line => new Key(Rlgl.GetTextureIdDefault(), false, null, clip),
            _ => new Key(Rlgl.GetTextureIdDefault(), true, null, clip),
        };

        /// <summary>The first clip draw of the frame that clips as draw <paramref name="i"/> does, so draws in equal clips share batches.</summary>
        public int SameClip(DrawList list, int i)
        {
            var d = list.DrawAt(i);
            if (!d.HasClip) return -1;
            foreach (int c in _clips)
                if (list.DrawAt(c).Rect.Equals(d.Rect)) return c;
            _clips.Add(i);
            return i;
        }

        /// <summary>
        /// Into the first batch of its key from the last batch holding a draw it touches on (it is drawn after that
        /// one's draws and before every later batch's, none of which it touches), or into a new batch right after that one.
        /// </summary>
        public void Place(int draw, Key key, RectF box)
        {
            int after = -1;
            for (int g = _groups.Count - 1; g >= 0 && after < 0; g--)
            {
                var group = _groups[g];
                if (!Overlaps(group.Bounds, box)) continue;
                foreach (var (_, other) in group.Draws)
                    if (Overlaps(other, box)) { after = g; break; }
            }
            for (int g = Math.Max(after, 0); g < _groups.Count; g++)
            {
                var group = _groups[g];
                if (group.Key != key) continue;
                group.Draws.Add((draw, box));
                group.Bounds = Union(group.Bounds, box);
                return;
            }
            Group made;
            if (_spare.Count > 0) { made = _spare[^1]; _spare.RemoveAt(_spare.Count - 1); }
            else made = new Group();
            made.Key = key;
            made.Bounds = box;
            made.Draws.Add((draw, box));
            _groups.Insert(after + 1, made);
        }

        public void Draw(DrawList list, RaylibRenderer renderer)
        {
            // The scissor is set for the first batch whatever it was.
            int clip = int.MinValue;
            foreach (var group in _groups)
            {
                if (group.Key.Clip != clip)
                {
                    clip = group.Key.Clip;
                    if (clip < 0) renderer.ScissorToFrame();
                    else list.Draw(renderer, clip);
                }
                foreach (var (draw, _) in group.Draws) list.Draw(renderer, draw);
            }
        }
    }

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
            AddDamageBox(now.Box(i, renderer));
            AddDamageBox(before.Box(i, renderer));
            // The boxes only grow as draws are added: past the limit the rest need not be measured (a label's box is laid out).
            if (DamagedArea() > MostDamage * _width * _height) return false;
        }
        return true;
    }

    /// <summary>
    /// Where two whole leads that begin with the same <paramref name="start"/> draws differ, into <see cref="_damage"/>:
    /// the box of every draw of either between those and the draws both end with, within the clip it is drawn in.
    /// False where that covers more than <see cref="MostMovingDamage"/> of the window.
    /// </summary>
    private bool MiddleDamage(DrawList now, DrawList before, int start, RaylibRenderer renderer)
    {
        _damage.Clear();
        int end = _middleEnd = now.CommonEnd(before, start);
        // The draws after the middle are drawn again where they reach into it: the kept list knows their boxes.
        for (int k = 0; k < end; k++) now.ShareBox(now.Count - 1 - k, before, before.Count - 1 - k);
        return AddMiddle(now, start, now.Count - end, renderer) && AddMiddle(before, start, before.Count - end, renderer);
    }

    // The draws after the last moving middle, which both frames end with.
    private int _middleEnd;
    private readonly CoveredRows _covered = new();
    // Frames before the rows those draws cover may be measured again.
    private int _coverWait;
    /// <summary>Frames between two measurements of covered rows: draws over a middle that keep changing are drawn again as they come.</summary>
    private const int CoverWait = 60;

    /// <summary>Frames whose moving list band was laid straight over what the frame before left under its solid part (for tests).</summary>
    public int AroundSolid { get; private set; }

    /// <summary>
    /// The moving middle's damage less the rows at its top and bottom that the draws after it cover whole (a bar over
    /// a list's edge): the kept whole frame already holds what they show there, so neither the middle nor they are
    /// drawn again in those rows. Measured once for those draws, and again when they change.
    /// </summary>
    private void TrimCovered(RaylibRenderer renderer)
    {
        if (_coverWait > 0) _coverWait--;
        if (_middleEnd == 0 || _damage.Count == 0) return;
        var all = _damage[0];
        foreach (var box in _damage) all = Union(all, box);
        if (!_covered.Holds(_current, _middleEnd, all))
        {
            if (_coverWait > 0) return;
            _coverWait = CoverWait;
            _covered.Measure(renderer, _current, _middleEnd, all, _groups, _height);
        }
        for (int i = _damage.Count - 1; i >= 0; i--)
        {
            var trimmed = _covered.Trim(_damage[i]);
            if (trimmed.Height > 0) _damage[i] = trimmed;
            else _damage.RemoveAt(i);
        }
    }

    private bool AddMiddle(DrawList list, int from, int to, RaylibRenderer renderer)
    {
        RectF? clip = null;
        for (int i = 0; i < to; i++)
        {
            if (list.IsClip(i)) { clip = list.ClipBox(i, renderer); continue; }
            // A draw in a clip already damaged whole adds nothing (and a label's box need not be laid out).
            if (i < from || (clip is { } c && Covered(c))) continue;
            var box = list.Box(i, renderer);
            if (clip is { } inside) box = Intersect(box, inside);
            if (box.Width > 0 && box.Height > 0) AddDamageBox(box, joinNear: true);
            if (DamagedArea() > MostMovingDamage * _width * _height) return false;
        }
        return true;
    }

    private bool Covered(RectF box)
    {
        foreach (var d in _damage)
            if (d.X <= box.X && d.Y <= box.Y && d.XMax >= box.XMax && d.YMax >= box.YMax) return true;
        return false;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    /// <summary>A box into the damage; past <see cref="MostBoxes"/> boxes they become one around them all.</summary>
    private void AddDamageBox(RectF box, bool joinNear = false)
    {
        AddDamage(box, joinNear);
        if (_damage.Count <= MostBoxes) return;
        var all = _damage[0];
        foreach (var b in _damage) all = Union(all, b);
        _damage.Clear();
        _damage.Add(all);
    }

    private float DamagedArea()
    {
        float area = 0;
        foreach (var box in _damage) area += box.Width * box.Height;
        return area;
    }

    /// <summary>
    /// A box in whole window pixels, joined with every box it overlaps, and where <paramref name="joinNear"/> with every
    /// box whose joined box is little larger than the two (rows of a list): each box is a pass over the draws in it.
    /// </summary>
    private void AddDamage(RectF box, bool joinNear)
    {
        int left = Math.Max(0, (int)MathF.Floor(box.X)), top = Math.Max(0, (int)MathF.Floor(box.Y));
        int right = Math.Min(_width, (int)MathF.Ceiling(box.XMax)), bottom = Math.Min(_height, (int)MathF.Ceiling(box.YMax));
        if (right <= left || bottom <= top) return;
        var joined = new RectF(left, top, right - left, bottom - top);
        for (int i = _damage.Count - 1; i >= 0; i--)
        {
            if (!Overlaps(_damage[i], joined) && !(joinNear && Near(_damage[i], joined))) continue;
            joined = Union(joined, _damage[i]);
            _damage.RemoveAt(i);
            // The larger box may overlap boxes passed over already.
            i = _damage.Count;
        }
        _damage.Add(joined);
    }

    /// <summary>The share two boxes' joined box may have beyond their own areas for them to be drawn as one.</summary>
    private const float NearSlack = 0.25f;

    private static bool Near(RectF a, RectF b)
    {
        var joined = Union(a, b);
        return joined.Width * joined.Height <= (1 + NearSlack) * (a.Width * a.Height + b.Width * b.Height);
    }

    private static RectF Union(RectF a, RectF b)
    {
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.XMax, b.XMax) - x, MathF.Max(a.YMax, b.YMax) - y);
    }

    /// <summary>Whether the start pixels hold what the frame's first draws draw: it begins as the kept frame did.</summary>
    private bool StartHolds() => _startDraws >= 0 && _current.StartsAs(_kept, _startDraws);

    /// <summary>
    /// The kept whole frame is copied; each damaged box gets the pixels the frame's first <paramref name="from"/> draws
    /// leave there (the start pixels, or the cleared window for none), and every later draw that can touch it is drawn
    /// again, clipped to it (the clips before are set again as they go). The kept pixels stay as they are: the next
    /// frame is measured against them again, so a part that moves about in one place (a turning shine) is drawn again
    /// there each frame and nothing need be read back.
    /// </summary>
    private void Repaint(RaylibRenderer renderer, int from, ScrollLayer? band = null)
    {
        // One box gets its pixels anew anyway: the kept frame is copied only around it.
        if (_damage.Count == 1) Copy(renderer, around: _damage[0]);
        else Copy(renderer);
        Repaints++;
        foreach (var damage in _damage)
        {
            renderer.Damage = damage;
            // The whole window is cleared before drawing is clipped to the design frame.
            renderer.ScissorToWindow();
            if (from == 0) Raylib.ClearBackground(RaylibBackend.LetterboxColor);
            else if (band == null || !BlitAroundSolid(renderer, damage, band)) Blit(renderer, _startPixels, scissored: true);
            RedrawnDraws += _current.DrawGrouped(renderer, _groups, from, damage);
        }
        renderer.Damage = null;
        renderer.RestoreClip();
    }

    /// <summary>The kept list band that is the whole moving middle, where it is (the frame's start lies right under it).</summary>
    private ScrollLayer? MovingBand(RaylibRenderer renderer)
    {
        if (_current.Count - _middleEnd != _startDraws + 1) return null;
        var d = _current.DrawAt(_startDraws);
        if (d.Kind != SteadyKind.Triangles || d.Texture != null) return null;
        var layer = renderer.LayerOf(d.TextureId);
        return layer != null && layer.Generation == d.Generation ? layer : null;
    }

    // Runs of damaged rows over which a band's solid part spans about the same columns: top, bottom, and the columns.
    private readonly List<(int Top, int Bottom, int From, int To)> _runs = new();
    /// <summary>Columns a run's solid part may lose to take in one more row: a rounded corner's rows go in a few runs.</summary>
    private const int RunSlack = 16;
    /// <summary>More runs than this are not worth their copies: the start pixels go under the whole box.</summary>
    private const int MostRuns = 32;

    /// <summary>
    /// The start pixels into <paramref name="damage"/> except where the band drawn over it next is solid: a solid pixel
    /// of the band (its colour multiplied by its cover, laid on with the cover's complement of what lies under, which
    /// is none) leaves nothing of what was there. False, with nothing drawn, where the band's solid rows are not known
    /// or fall into too many runs.
    /// </summary>
    private bool BlitAroundSolid(RaylibRenderer renderer, RectF damage, ScrollLayer band)
    {
        int left = (int)damage.X, right = (int)damage.XMax, top = (int)damage.Y, bottom = (int)damage.YMax;
        _runs.Clear();
        int runTop = top, runFrom = 0, runTo = 0;
        for (int y = top; y <= bottom; y++)
        {
            int from = 0, to = 0;
            if (y < bottom)
            {
                if (band.SolidAt(y) is not { } solid) return false;
                (from, to) = (Math.Max(solid.From, left), Math.Min(solid.To, right));
                if (to <= from) (from, to) = (0, 0);
            }
            if (y > runTop)
            {
                int f = Math.Max(runFrom, from), t = Math.Min(runTo, to);
                bool keep = y < bottom && (runTo == runFrom ? to == from : t > f && t - f >= runTo - runFrom - RunSlack);
                if (keep)
                {
                    if (runTo != runFrom) (runFrom, runTo) = (f, t);
                    continue;
                }
                _runs.Add((runTop, y, runFrom, runTo));
            }
            (runTop, runFrom, runTo) = (y, from, to);
        }
        if (_runs.Count > MostRuns) return false;
        if (_runs.Exists(r => r.To > r.From)) AroundSolid++;
        foreach (var (y0, y1, from, to) in _runs)
        {
            if (to <= from) BlitPart(renderer, left, y0, right - left, y1 - y0);
            else
            {
                BlitPart(renderer, left, y0, from - left, y1 - y0);
                BlitPart(renderer, to, y0, right - to, y1 - y0);
            }
        }
        renderer.Damage = damage;
        renderer.ScissorToWindow();
        return true;
    }

    private void BlitPart(RaylibRenderer renderer, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        renderer.Damage = new RectF(x, y, width, height);
        renderer.ScissorToWindow();
        Blit(renderer, _startPixels, scissored: true);
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The frame's drawing is over: plans whether the next frame keeps a longer (or shorter) steady part.</summary>
    public void EndFrame(RaylibRenderer renderer)
    {
        bool held = _phase == Phase.Holding;
        _keptStillWhole = _middleRepainted = false;
        EndLead(renderer, frameEnds: true);
        int startRead = _startPlanned;
        _startPlanned = -1;
        if (!InUse || _width == 0) return;
        bool whole = _leadWhole, previousWhole = _previousWhole;
        _previousWhole = whole;
        if (held && _keptStillWhole)
        {
            // A middle that came to rest is kept whole again: the frames after copy it and draw nothing more.
            if (_middleRepainted && _current.Count == _previous.Count && _current.CommonStart(_previous) == _current.Count) KeepWhole(renderer);
            Rotate();
            return;
        }
        if (_startRead && whole)
        {
            _startRead = false;
            KeepWhole(renderer, startRead);
            Rotate();
            return;
        }
        _startRead = false;
        int steady = _current.CommonStart(_previous);
        bool pays = _current.Cost(_current.Count, renderer.Scale) >= LeastCover * _width * _height;
        // Two whole frames that differ in little: this one is read back whole, and the next draws only what changes.
        if (_wholeWait > 0) _wholeWait--;
        else if (whole && previousWhole && pays)
        {
            if (Damage(_current, _previous, renderer))
            {
                // What the changed draws lie over is drawn again under them each frame: where that is much (a page's
                // backgrounds under a turning shine), the next frame first reads back what its steady start draws.
                bool startHeld = _targetHolds && _keptWhole && _startDraws > 0 && _startDraws <= steady && _current.StartsAs(_kept, _startDraws);
                if (steady > 0 && steady < _current.Count && !startHeld && _current.Cost(steady, renderer.Scale) >= LeastCover * _width * _height)
                    _startPlanned = steady;
                else KeepWhole(renderer);
                Rotate();
                return;
            }
            // A moving middle: the next frame reads back what its steady start draws, then keeps the whole frame.
            int start = _current.CommonStart(_previous);
            if (MiddleDamage(_current, _previous, start, renderer))
            {
                if (start == 0) KeepWhole(renderer, 0);
                else _startPlanned = start;
                Rotate();
                return;
            }
        }
        int kept = _targetHolds && !_keptWhole ? _kept.Count : 0;
        if (steady > 0 && _current.Cost(steady, renderer.Scale) < LeastCover * _width * _height) steady = 0;
        if (steady == 0 && _targetHolds)
        {
            // What stays the same no longer pays for its copy.
            _targetHolds = _keptWhole = false;
            _startDraws = -1;
            _kept.Clear();
        }
        _buildPlanned = steady > 0 && (kept == 0 || steady < kept || steady >= kept + Growth);
        Rotate();
    }

    private void Rotate() => (_previous, _current) = (_current, _previous);

    /// <summary>
    /// The frame is on the screen whole: the window is read into the kept pixels. <paramref name="startDraws"/> is the
    /// count of first draws the start pixels were read after this frame (-1: the start pixels keep theirs, if the frame
    /// begins as the kept one did).
    /// </summary>
    private void KeepWhole(RaylibRenderer renderer, int startDraws = -1)
    {
        if (startDraws >= 0) _startDraws = startDraws;
        else if (_startDraws >= 0 && !(_targetHolds && _keptWhole && _current.StartsAs(_kept, _startDraws))) _startDraws = -1;
        if (!Ensure(_pixels))
        {
            _startDraws = -1;
            return;
        }
        Rlgl.DrawRenderBatchActive();
        _pixels.ReadBack(_width, _height);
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
        if (count == 0 || !Ensure(_pixels)) return;
        Rlgl.DrawRenderBatchActive();
        _pixels.ReadBack(_width, _height);
        renderer.Flushed();
        _kept.TakeStart(_current, count);
        _targetHolds = true;
        _keptWhole = false;
        _startDraws = -1;
        Builds++;
    }

    /// <summary>The window holds the planned start's draws: it is read into the start pixels, and the frame goes on as usual.</summary>
    private void ReadStart(RaylibRenderer renderer)
    {
        _phase = Phase.Done;
        if (!Ensure(_startPixels)) return;
        Rlgl.DrawRenderBatchActive();
        _startPixels.ReadBack(_width, _height);
        renderer.Flushed();
        _startRead = true;
    }

    /// <summary>The texture the size of the window; where window pixels cannot be read back, nothing is kept from then on.</summary>
    private bool Ensure(WindowPixels pixels)
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsLinux())
        {
            Enabled = false;
            return false;
        }
        return pixels.Ensure(_width, _height);
    }

    /// <summary>
    /// The kept pixels over the whole window (or all of it but <paramref name="around"/>, whole pixels), unfiltered and
    /// unblended; the frame's clip is set again after.
    /// </summary>
    private void Copy(RaylibRenderer renderer, RectF? around = null)
    {
        Copies++;
        CopiedDraws = _kept.Count;
        if (around is not { } hole)
        {
            Blit(renderer, _pixels, scissored: false);
            renderer.RestoreClip();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.DisableColorBlend();
        var texture = _pixels.Texture;
        int left = (int)hole.X, top = (int)hole.Y, right = (int)hole.XMax, bottom = (int)hole.YMax;
        CopyPart(texture, 0, 0, _width, top);
        CopyPart(texture, 0, bottom, _width, _height - bottom);
        CopyPart(texture, 0, top, left, bottom - top);
        CopyPart(texture, right, top, _width - right, bottom - top);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        renderer.CountCopy(texture.Id);
        renderer.RestoreClip();
    }

    /// <summary>Window pixels (top-down) from the same pixels of a texture whose rows run bottom-up.</summary>
    private void CopyPart(Texture2D texture, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Raylib.DrawTextureRec(texture, new Rectangle(x, _height - y - height, width, -height), new Vector2(x, y), Raylib_cs.Color.White);
    }

    /// <summary>Window pixels over the window, unfiltered and unblended: over all of it, or only where the scissor lets them.</summary>
    private static void Blit(RaylibRenderer renderer, WindowPixels pixels, bool scissored)
    {
        Rlgl.DrawRenderBatchActive();
        if (!scissored) Rlgl.DisableScissorTest();
        Rlgl.DisableColorBlend();
        var texture = pixels.Texture;
        // The texture's rows run bottom-up: read it upside down.
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        renderer.CountCopy(texture.Id);
    }

    private void Release()
    {
        _pixels.Release();
        _startPixels.Release();
        _targetHolds = false;
        _startDraws = -1;
    }

    /// <summary>A texture the size of the window that its pixels are read into: colour only, read without filtering.</summary>
    private sealed class WindowPixels
    {
        private uint _id;
        private int _width, _height;
        private long _bytes;

        public Texture2D Texture => new() { Id = _id, Width = _width, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        public bool Ensure(int width, int height)
        {
            if (_id != 0 && _width == width && _height == height) return true;
            Release();
            unsafe { _id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
            if (_id == 0) return false;
            (_width, _height) = (width, height);
            _bytes = TextureMemory.Add(Texture, "kept window pixels");
            Raylib.SetTextureFilter(Texture, TextureFilter.Point);
            return true;
        }

        /// <summary>The whole window into the same pixels of the texture, whose rows run bottom-up as the window's do.</summary>
        public void ReadBack(int width, int height)
        {
            Rlgl.EnableTexture(_id);
            if (OperatingSystem.IsWindows()) GlCopyTexSubImage2DWindows(GlTexture2D, 0, 0, 0, 0, 0, width, height);
            else GlCopyTexSubImage2DLinux(GlTexture2D, 0, 0, 0, 0, 0, width, height);
            Rlgl.DisableTexture();
        }

        public void Release()
        {
            TextureMemory.Remove(_id, _bytes);
            _bytes = 0;
            if (_id != 0) Rlgl.UnloadTexture(_id);
            _id = 0;
        }

        private const int GlTexture2D = 0x0DE1;

        [DllImport("libGL.so.1", EntryPoint = "glCopyTexSubImage2D")]
        private static extern void GlCopyTexSubImage2DLinux(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);

        [DllImport("opengl32.dll", EntryPoint = "glCopyTexSubImage2D")]
        private static extern void GlCopyTexSubImage2DWindows(int target, int level, int xOffset, int yOffset, int x, int y, int width, int height);
    }

    public void Dispose()
    {
        Release();
        _kept.Clear();
        _previous.Clear();
        _current.Clear();
    }
}
