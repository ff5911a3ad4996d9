using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>
/// The window rows of a box that the last draws of a frame cover whole (a bar laid over a list's edge): whatever is
/// drawn under them there never shows. Found by drawing those draws in the box over black and over white and reading
/// both back: blending only grows with what lies under a pixel, so a pixel that comes out the same over both comes
/// out the same over anything. A moving middle under them need not be drawn again in those rows, nor need they.
/// </summary>
internal sealed class CoveredRows
{
    private readonly SteadyPrefix.DrawList _draws = new();
    private RectF _box;
    private bool[] _covered = Array.Empty<bool>();
    private bool _known;

    /// <summary>
    /// Whether what is known holds for the last <paramref name="count"/> draws of <paramref name="list"/> over
    /// <paramref name="box"/>: they end with the measured draws. More draws under those cover at least as much.
    /// </summary>
    public bool Holds(SteadyPrefix.DrawList list, int count, RectF box)
    {
        int n = _draws.Count;
        if (!_known || count < n || box.X < _box.X || box.XMax > _box.XMax || box.Y < _box.Y || box.YMax > _box.YMax) return false;
        int from = list.Count - n;
        for (int i = 0; i < n; i++)
            if (!list.Same(from + i, _draws, i)) return false;
        return true;
    }

    /// <summary>
    /// Draws the last <paramref name="count"/> draws of <paramref name="list"/> into <paramref name="box"/> (whole window
    /// pixels, top-down) twice and reads them back. The box is left holding garbage: the caller draws it again.
    /// </summary>
    public void Measure(RaylibRenderer renderer, SteadyPrefix.DrawList list, int count, RectF box, SteadyPrefix.DrawGroups groups, int windowHeight)
    {
        _known = false;
        int x = (int)box.X, y = (int)box.Y, w = (int)box.Width, h = (int)box.Height;
        if (w <= 0 || h <= 0) return;
        int from = list.Count - count;
        // Read once for a while: not held after (a list's box is megabytes).
        var overBlack = new byte[w * h * 4];
        var overWhite = new byte[w * h * 4];
        DrawOver(renderer, list, from, box, groups, new Raylib_cs.Color(0, 0, 0, 0));
        GlPixels.Read(x, windowHeight - y - h, w, h, overBlack);
        DrawOver(renderer, list, from, box, groups, new Raylib_cs.Color(255, 255, 255, 255));
        GlPixels.Read(x, windowHeight - y - h, w, h, overWhite);
        renderer.Damage = null;
        renderer.RestoreClip();
        if (_covered.Length < h) _covered = new bool[h];
        int rowBytes = w * 4;
        for (int r = 0; r < h; r++)
        {
            // Rows are read bottom-up.
            int at = (h - 1 - r) * rowBytes;
            _covered[r] = overBlack.AsSpan(at, rowBytes).SequenceEqual(overWhite.AsSpan(at, rowBytes));
        }
        _draws.Clear();
        _draws.TakeEnd(list, count);
        _box = box;
        _known = true;
    }

    private static void DrawOver(RaylibRenderer renderer, SteadyPrefix.DrawList list, int from, RectF box, SteadyPrefix.DrawGroups groups, Raylib_cs.Color under)
    {
        Rlgl.DrawRenderBatchActive();
        renderer.Flushed();
        renderer.Damage = box;
        // The whole window is cleared before drawing is clipped to the design frame.
        renderer.ScissorToWindow();
        Raylib.ClearBackground(under);
        list.DrawGrouped(renderer, groups, from, box);
        Rlgl.DrawRenderBatchActive();
        renderer.Flushed();
    }

    /// <summary>
    /// <paramref name="box"/> less the rows at its top and bottom that are covered (it lies within the measured box);
    /// an empty box where all are.
    /// </summary>
    public RectF Trim(RectF box)
    {
        int top = (int)(box.Y - _box.Y), bottom = (int)(box.YMax - _box.Y);
        while (top < bottom && _covered[top]) top++;
        while (bottom > top && _covered[bottom - 1]) bottom--;
        return new RectF(box.X, _box.Y + top, box.Width, bottom - top);
    }
}
