namespace Pondrel.ShapeDesigner;

public enum ClearVerdict { Clearable, Stuck, Undecided }

/// <summary>
/// Decides whether a dealt board can be cleared without boosters: depth-first over the free tiles with the bar,
/// three alike leaving it at once, a full bar losing. The bar is fixed by the tiles taken (each kind's count
/// modulo three), so a board state is its set of remaining tiles; states proven lost are remembered by hash.
/// </summary>
public sealed class ClearSolver
{
    private readonly int _n;
    private readonly int _barCapacity;
    private readonly int[] _kind;
    private readonly int[][] _below;
    private readonly int[] _cover;
    private readonly int[] _bar;
    private readonly UInt128[] _zobrist;
    private readonly List<int> _free = new();
    private readonly int[] _freeAt;
    private readonly HashSet<UInt128> _lost = new();
    private int _barSize, _left;
    private UInt128 _hash;
    private long _nodes, _budget;
    private bool _outOfBudget;

    public long Nodes => _nodes;

    /// <param name="kinds">Each tile's kind (positive).</param>
    /// <param name="above">For each tile, the tiles lying over it; a tile is free once all of these are gone.</param>
    public ClearSolver(int[] kinds, int[][] above, int barCapacity = 7)
    {
        _n = kinds.Length;
        _barCapacity = barCapacity;
        _kind = kinds;
        _cover = new int[_n];
        var below = new List<int>[_n];
        for (int t = 0; t < _n; t++) below[t] = new List<int>();
        for (int t = 0; t < _n; t++)
        {
            _cover[t] = above[t].Length;
            foreach (int u in above[t]) below[u].Add(t);
        }
        _below = below.Select(b => b.ToArray()).ToArray();
        _bar = new int[kinds.Length == 0 ? 1 : kinds.Max() + 1];
        var rng = new Random(20261228);
        _zobrist = new UInt128[_n];
        for (int t = 0; t < _n; t++) _zobrist[t] = new UInt128((ulong)rng.NextInt64(), (ulong)rng.NextInt64());
        _freeAt = new int[_n];
        Array.Fill(_freeAt, -1);
        for (int t = 0; t < _n; t++) if (_cover[t] == 0) AddFree(t);
        _left = _n;
    }

    public ClearVerdict Solve(long nodeBudget)
    {
        _budget = nodeBudget;
        if (Search()) return ClearVerdict.Clearable;
        return _outOfBudget ? ClearVerdict.Undecided : ClearVerdict.Stuck;
    }

    private bool Search()
    {
        if (_left == 0) return true;
        if (++_nodes > _budget) { _outOfBudget = true; return false; }
        if (_lost.Contains(_hash)) return false;

        int count = _free.Count;
        Span<int> moves = count <= 256 ? stackalloc int[count] : new int[count];
        Span<int> keys = count <= 256 ? stackalloc int[count] : new int[count];
        int m = 0;
        Span<bool> leafKindSeen = _bar.Length <= 256 ? stackalloc bool[_bar.Length] : new bool[_bar.Length];
        for (int i = 0; i < count; i++)
        {
            int t = _free[i], k = _kind[t];
            bool completes = _bar[k] == 2;
            if (!completes && _barSize + 1 >= _barCapacity) continue;
            // Free tiles of one kind that cover nothing left are interchangeable: try one of them.
            int frees = 0;
            bool leaf = true;
            foreach (int u in _below[t])
            {
                if (_cover[u] <= 0) continue;
                leaf = false;
                if (_cover[u] == 1) frees++;
            }
            if (leaf)
            {
                if (leafKindSeen[k]) continue;
                leafKindSeen[k] = true;
            }
            int rank = completes ? 0 : _bar[k] == 1 ? 1 : 2;
            moves[m] = t;
            keys[m] = rank * 1024 - frees;
            m++;
        }
        moves = moves[..m];
        keys[..m].Sort(moves);

        foreach (int t in moves)
        {
            Take(t);
            bool won = Search();
            Put(t);
            if (won) return true;
            if (_outOfBudget) return false;
        }
        _lost.Add(_hash);
        return false;
    }

    private void Take(int t)
    {
        RemoveFree(t);
        _cover[t] = -1;
        foreach (int u in _below[t]) if (--_cover[u] == 0) AddFree(u);
        int k = _kind[t];
        if (++_bar[k] == 3) { _bar[k] = 0; _barSize -= 2; } else _barSize++;
        _hash ^= _zobrist[t];
        _left--;
    }

    private void Put(int t)
    {
        _left++;
        _hash ^= _zobrist[t];
        int k = _kind[t];
        if (_bar[k] == 0) { _bar[k] = 2; _barSize += 2; } else { _bar[k]--; _barSize--; }
        foreach (int u in _below[t]) if (_cover[u]++ == 0) RemoveFree(u);
        _cover[t] = 0;
        AddFree(t);
    }

    private void AddFree(int t)
    {
        _freeAt[t] = _free.Count;
        _free.Add(t);
    }

    private void RemoveFree(int t)
    {
        int at = _freeAt[t], last = _free[^1];
        _free[at] = last;
        _freeAt[last] = at;
        _free.RemoveAt(_free.Count - 1);
        _freeAt[t] = -1;
    }
}
