using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.App;

/// <summary>
/// A line of picks that clears a board, found by a bounded depth-first search over the board as it stands.
/// The road tests play the harder levels with it: a greedy player loses them often enough that a run of
/// losses used up its taps (the generator deals those levels to beat greedy play).
/// </summary>
internal sealed class WinningLine
{
    private readonly BoardOverlapIndex _ov;
    private readonly CellState[] _st;
    private readonly int[] _kind;
    private readonly int[] _barCount;
    private readonly ulong[] _zobrist;
    private readonly HashSet<ulong> _seen = new();
    private readonly List<int> _line = new();
    private readonly int _capacity;
    private int _barSize, _left, _budget;
    private ulong _hash;

    /// <summary>The picks in order (empty when no line was found within the budget).</summary>
    public IReadOnlyList<CellInfo> Picks { get; private set; } = Array.Empty<CellInfo>();

    private WinningLine(List<ShapeLayerInfo> board, IEnumerable<int> barKinds, int capacity, int budget)
    {
        _ov = new BoardOverlapIndex(board);
        int n = _ov.Count;
        _st = new CellState[n];
        _kind = new int[n];
        _zobrist = new ulong[n];
        var random = new Random(n);
        int maxKind = 0;
        for (int t = 0; t < n; t++)
        {
            var c = _ov.Cells[t];
            _st[t] = _ov.Present[t] ? c.state : CellState.No_Fill;
            _kind[t] = Math.Max(0, c.imageType);
            maxKind = Math.Max(maxKind, _kind[t]);
            _zobrist[t] = (ulong)random.NextInt64();
            if (_st[t] is CellState.CanClick or CellState.CanNotClick) _left++;
        }
        var kinds = barKinds.ToList();
        _barCount = new int[Math.Max(maxKind, kinds.DefaultIfEmpty(0).Max()) + 1];
        // A triple already in the bar is on its way out.
        foreach (int k in kinds) _barCount[Math.Max(0, k)]++;
        for (int k = 0; k < _barCount.Length; k++) { _barCount[k] %= 3; _barSize += _barCount[k]; }
        _capacity = capacity;
        _budget = budget;
    }

    /// <summary>Searches for a line that clears the board from its present state and the bar's kinds.</summary>
    public static WinningLine Find(List<ShapeLayerInfo> board, IEnumerable<int> barKinds, int capacity, int budget = 100_000)
    {
        var line = new WinningLine(board, barKinds, capacity, budget);
        if (line.Search()) line.Picks = line._line.Select(t => line._ov.Cells[t]).ToList();
        return line;
    }

    private bool Search()
    {
        if (_left == 0) return _barSize == 0;
        if (--_budget < 0 || !_seen.Add(_hash)) return false;
        foreach (int t in OrderedMoves())
        {
            int k = _kind[t];
            var freed = Take(t);
            int before = _barCount[k];
            _barCount[k] = (before + 1) % 3;
            _barSize += _barCount[k] - before;
            _line.Add(t);
            if (_barSize < _capacity && Search()) return true;
            _line.RemoveAt(_line.Count - 1);
            _barSize -= _barCount[k] - before;
            _barCount[k] = before;
            PutBack(t, freed);
            if (_budget < 0) return false;
        }
        return false;
    }

    /// <summary>Free tiles, those completing a kind in the bar first, then kinds with the most free beside the bar.</summary>
    private List<int> OrderedMoves()
    {
        var free = new List<int>();
        var freeOfKind = new int[_barCount.Length];
        for (int t = 0; t < _st.Length; t++)
            if (_st[t] == CellState.CanClick) { free.Add(t); freeOfKind[_kind[t]]++; }
        int Score(int t)
        {
            int k = _kind[t], inBar = _barCount[k];
            return (inBar == 2 ? 10_000 : 0) + (inBar + freeOfKind[k] >= 3 ? 1_000 : 0) + inBar * 100 + freeOfKind[k] * 10 + _ov.Below[t].Length;
        }
        free.Sort((a, b) => Score(b).CompareTo(Score(a)));
        return free;
    }

    private List<int> Take(int t)
    {
        _st[t] = CellState.Clear;
        _left--;
        _hash ^= _zobrist[t];
        var freed = new List<int>();
        foreach (int u in _ov.Below[t])
        {
            if (_st[u] != CellState.CanNotClick) continue;
            bool covered = false;
            foreach (int v in _ov.Above[u])
                if (_ov.Present[v] && _st[v] is CellState.CanClick or CellState.CanNotClick) { covered = true; break; }
            if (covered) continue;
            _st[u] = CellState.CanClick;
            freed.Add(u);
        }
        return freed;
    }

    private void PutBack(int t, List<int> freed)
    {
        foreach (int u in freed) _st[u] = CellState.CanNotClick;
        _st[t] = CellState.CanClick;
        _left++;
        _hash ^= _zobrist[t];
    }
}

/// <summary>Follows a winning line while the board and bar go as it foresaw; looks for a new one when they do not.</summary>
internal sealed class PlannedPlay
{
    private IReadOnlyList<CellInfo> _picks = Array.Empty<CellInfo>();
    private List<string> _barBefore = new();
    private int _at;
    private string? _noLineAt;

    /// <summary>The next pick of a line that wins from here, or null when none is known.</summary>
    public CellInfo? Next(GamePlayLayer play, IReadOnlyList<CellInfo> free, IReadOnlyList<int> bar)
    {
        string now = BarKey(bar);
        if (_at < _picks.Count && _barBefore[_at] == now && free.Contains(_picks[_at])) return _picks[_at++];
        var board = play.Proxy.Data.CurPlayShapeData;
        string at = now + "|" + string.Join(",", board.SelectMany(l => l.mapData).Select(c => (int)c.state));
        if (at == _noLineAt) return null;
        var found = WinningLine.Find(board, bar, GamePlayLayer.BarCapacity + play.Proxy.ExtraSeatNum).Picks;
        if (found.Count == 0 || !free.Contains(found[0])) { _noLineAt = at; _picks = Array.Empty<CellInfo>(); return null; }
        _picks = found;
        _barBefore = new List<string>();
        var counts = bar.ToList();
        foreach (var pick in found)
        {
            _barBefore.Add(BarKey(counts));
            counts.Add(pick.imageType);
        }
        _at = 1;
        return found[0];
    }

    /// <summary>The bar's kinds less the triples on their way out.</summary>
    private static string BarKey(IEnumerable<int> kinds) =>
        string.Join(",", kinds.GroupBy(k => k).Select(g => (g.Key, n: g.Count() % 3)).Where(g => g.n > 0).OrderBy(g => g.Key).Select(g => $"{g.Key}x{g.n}"));
}
