namespace Pondrel.Game.Gameplay;

/// <summary>An axis-aligned box by its corners.</summary>
internal readonly record struct Box(float X0, float Y0, float X1, float Y1)
{
    /// <summary>Thinner than this a piece is left out: the faces about it overlap by far more in truth.</summary>
    public const float Sliver = 1e-3f;

    public bool IsEmpty => X1 - X0 <= Sliver || Y1 - Y0 <= Sliver;

    public bool Overlaps(in Box o) => o.X0 < X1 && X0 < o.X1 && o.Y0 < Y1 && Y0 < o.Y1;

    /// <summary>This box scaled about the origin by <paramref name="s"/>, then moved by (<paramref name="dx"/>, <paramref name="dy"/>).</summary>
    public Box Placed(float s, float dx, float dy) => new(dx + X0 * s, dy + Y0 * s, dx + X1 * s, dy + Y1 * s);
}

/// <summary>
/// Whether a box lies wholly inside a union of boxes: the box is cut by each in turn into the pieces still uncovered,
/// until none is left. Bounded and allocation-free: past <see cref="MaxPieces"/> pieces it gives up and answers no,
/// the safe answer for hiding.
/// </summary>
internal sealed class BoxCoverage
{
    public const int MaxPieces = 256;
    private readonly Box[] _pieces = new Box[MaxPieces];
    private int _count;
    private bool _gaveUp;

    /// <summary>Nothing of the area is left uncovered.</summary>
    public bool Covered => _count == 0 && !_gaveUp;
    /// <summary>Still worth cutting: something is left and the pieces fit.</summary>
    public bool Open => _count > 0 && !_gaveUp;

    public void Begin(in Box area)
    {
        _gaveUp = false;
        _count = 0;
        if (!area.IsEmpty) _pieces[_count++] = area;
    }

    /// <summary>Takes <paramref name="cover"/> off every piece it overlaps.</summary>
    public void Cut(in Box cover)
    {
        if (!Open || cover.IsEmpty) return;
        // From the end: a cut piece is swapped for the last one, which is either cut already or a new piece that
        // lies outside the cover.
        for (int i = _count - 1; i >= 0; i--)
        {
            var p = _pieces[i];
            if (!p.Overlaps(cover)) continue;
            _pieces[i] = _pieces[--_count];
            float x0 = MathF.Max(p.X0, cover.X0), x1 = MathF.Min(p.X1, cover.X1);
            if (!Add(new Box(p.X0, p.Y0, cover.X0, p.Y1))
                || !Add(new Box(cover.X1, p.Y0, p.X1, p.Y1))
                || !Add(new Box(x0, p.Y0, x1, cover.Y0))
                || !Add(new Box(x0, cover.Y1, x1, p.Y1)))
                return;
        }
    }

    private bool Add(in Box b)
    {
        if (b.IsEmpty) return true;
        if (_count == MaxPieces) { _gaveUp = true; return false; }
        _pieces[_count++] = b;
        return true;
    }
}
