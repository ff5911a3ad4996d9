namespace Pondrel.Game.Gameplay;

/// <summary>
/// The greedy play that tests a freshly drawn board: largest free group first, completing bar kinds,
/// and uncovering a tile that pairs up with two in the bar. Works on copies of the states only.
/// </summary>
internal sealed class BoardSimulation
{
    private const int KindSlots = 32;

    private readonly GameMapGenerator _gen;
    private readonly BoardOverlapIndex _ov;
    private readonly CellState[] _st;
    private readonly int[] _kind;
    private readonly int[] _layerLeft;
    private readonly List<CellInfo> _bar = new();

    // Free groups of the pass: per kind the free tiles in scan order, and the kinds ordered by group size.
    private readonly List<int>[] _free = new List<int>[KindSlots];
    private readonly int[] _freeFirstSeen = new int[KindSlots];
    private readonly List<int> _freeOrder = new();
    private readonly int[] _barCount = new int[KindSlots];
    private readonly List<int> _barOrder = new();
    private bool _overflow;

    private BoardSimulation(GameMapGenerator gen)
    {
        _gen = gen;
        _ov = gen.Overlap;
        int n = _ov.Count;
        _st = new CellState[n];
        _kind = new int[n];
        _layerLeft = new int[_ov.LayerCount];
        for (int t = 0; t < n; t++)
        {
            var c = _ov.Cells[t];
            _st[t] = c.state;
            _kind[t] = (uint)c.imageType < KindSlots ? c.imageType : 0;
            if (c.state != CellState.No_Fill && c.state != CellState.Clear) _layerLeft[_ov.LayerOf[t]]++;
        }
        for (int k = 0; k < KindSlots; k++) _free[k] = new List<int>();
    }

    public static BoardSimulation Start(GameMapGenerator gen) => new(gen);

    /// <summary>Plays until no tile is free or the bar overflows; returns the tiles cleared.</summary>
    public int Run()
    {
        _gen.checkClearCellCountPre = 0;
        bool completionDone = false;
        while (true)
        {
            CollectFree();
            if (_freeOrder.Count == 0) break;
            CollectBar();

            if (!completionDone && _bar.Count > 0)
            {
                foreach (int k in _barOrder)
                {
                    var free = _free[k];
                    if (free.Count == 0 || _barCount[k] + free.Count < 3) continue;
                    int need = 3 - _barCount[k];
                    for (int i = 0; i < need; i++) if (Pick(free[i])) return _gen.checkClearCellCountPre;
                }
                completionDone = true;
            }
            else
            {
                var f = _free[_freeOrder[0]];
                if (f.Count >= 3)
                {
                    for (int i = 0; i < 3; i++) if (Pick(f[i])) return _gen.checkClearCellCountPre;
                }
                else if (f.Count == 1)
                {
                    int target = f[0];
                    foreach (int k in _barOrder)
                        if (_free[k].Count > 0) { target = _free[k][0]; break; }
                    if (Pick(target)) return _gen.checkClearCellCountPre;
                }
                else
                {
                    int cover = _barOrder.Count < 6 ? FindUncoveringMove() : -1;
                    if (cover >= 0) { if (Pick(cover)) return _gen.checkClearCellCountPre; }
                    else if (Pick(f[0]) || Pick(f[1])) return _gen.checkClearCellCountPre;
                }
                completionDone = false;
            }
            if (_bar.Count >= 7) break;
        }
        return _gen.checkClearCellCountPre;
    }

    /// <summary>For a bar kind held twice: the one tile lying over a covered tile of that kind, searched from the top.</summary>
    private int FindUncoveringMove()
    {
        int top = _ov.LayerCount - 1;
        foreach (int k in _barOrder)
        {
            if (_barCount[k] != 2) continue;
            for (int i = top; i >= 0; i--)
            {
                if (!LayersClearAbove(i + 1)) break;
                for (int t = _ov.LayerStart[i]; t < _ov.LayerStart[i + 1]; t++)
                {
                    if (_st[t] != CellState.CanNotClick || _kind[t] != k) continue;
                    int only = -1, over = 0;
                    foreach (int u in _ov.Above[t])
                        if (TakesPart(u)) { over++; only = u; if (over > 1) break; }
                    if (over == 1) return only;
                }
            }
        }
        return -1;
    }

    /// <summary>Whether every layer above <paramref name="layer"/> is empty.</summary>
    private bool LayersClearAbove(int layer)
    {
        for (int l = layer + 1; l < _ov.LayerCount; l++) if (_layerLeft[l] > 0) return false;
        return true;
    }

    private bool TakesPart(int t) => _ov.Present[t] && _st[t] != CellState.No_Fill && _st[t] != CellState.Clear;

    /// <summary>Picks a tile on the copy and into the simulated bar; true on overflow.</summary>
    private bool Pick(int t)
    {
        if (_overflow) return true;
        _st[t] = CellState.Clear;
        _layerLeft[_ov.LayerOf[t]]--;
        Uncover(_ov, _st, t);
        var c = _ov.Cells[t];
        _overflow = _gen.CheckClearPre(c.layerIndex, c.index, _kind[t], _bar);
        return _overflow;
    }

    /// <summary>Frees every covered tile that only <paramref name="t"/> was covering; true when any was freed.</summary>
    internal static bool Uncover(BoardOverlapIndex ov, CellState[] st, int t)
    {
        bool any = false;
        foreach (int u in ov.Below[t])
        {
            if (st[u] != CellState.CanNotClick) continue;
            bool covered = false;
            foreach (int v in ov.Above[u])
                if (ov.Present[v] && st[v] != CellState.No_Fill && st[v] != CellState.Clear) { covered = true; break; }
            if (covered) continue;
            st[u] = CellState.CanClick;
            any = true;
        }
        return any;
    }

    private void CollectFree()
    {
        foreach (int k in _freeOrder) _free[k].Clear();
        _freeOrder.Clear();
        foreach (int t in _ov.PresentOrder)
        {
            if (_st[t] != CellState.CanClick) continue;
            int k = _kind[t];
            if (_free[k].Count == 0) { _freeFirstSeen[k] = _freeOrder.Count; _freeOrder.Add(k); }
            _free[k].Add(t);
        }
        // Largest first; equal sizes keep the order their kind was first met.
        for (int i = 1; i < _freeOrder.Count; i++)
        {
            int k = _freeOrder[i], j = i - 1;
            while (j >= 0 && (_free[_freeOrder[j]].Count < _free[k].Count
                || (_free[_freeOrder[j]].Count == _free[k].Count && _freeFirstSeen[_freeOrder[j]] > _freeFirstSeen[k])))
            {
                _freeOrder[j + 1] = _freeOrder[j];
                j--;
            }
            _freeOrder[j + 1] = k;
        }
    }

    private void CollectBar()
    {
        foreach (int k in _barOrder) _barCount[k] = 0;
        _barOrder.Clear();
        Span<int> firstSeen = stackalloc int[KindSlots];
        foreach (var c in _bar)
        {
            int k = c.imageType;
            if (_barCount[k] == 0) { firstSeen[k] = _barOrder.Count; _barOrder.Add(k); }
            _barCount[k]++;
        }
        for (int i = 1; i < _barOrder.Count; i++)
        {
            // Insertion sort: a handful of kinds at most, stable by first appearance.
            int k = _barOrder[i], j = i - 1;
            while (j >= 0 && (_barCount[_barOrder[j]] < _barCount[k] || (_barCount[_barOrder[j]] == _barCount[k] && firstSeen[_barOrder[j]] > firstSeen[k])))
            {
                _barOrder[j + 1] = _barOrder[j];
                j--;
            }
            _barOrder[j + 1] = k;
        }
    }
}
