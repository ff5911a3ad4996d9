using Pondrel.Engine;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// Gives every tile of a new board its kind: random draws that avoid three alike in a row or column,
/// each tested by a greedy simulation of play that must clear two triples before the bar overflows;
/// a repair when 20 draws fail, and a final check that the kinds come in whole triples.
/// Level 1 gets a fixed opening for its tutorial.
/// </summary>
public sealed class GameMapGenerator
{
    public const int MaxDraws = 20;
    public const int MaxRejectsPerTile = 9999;
    public const int BarCapacity = 7;

    /// <summary>Layer 1's tiles 0 to 11, then layer 0's tiles 0 to 4 and 19.</summary>
    private static readonly int[] HelpSequence = { 0, 0, 1, 0, 2, 2, 0, 1, 0, 2, 2, 0, 0, 2, 2, 0, 2, 1 };

    private readonly GamePlayDataModelProxy _proxy;

    /// <summary>The board in play.</summary>
    public List<ShapeLayerInfo> gameMapData = new();
    /// <summary>Kind → tiles still to place during a draw.</summary>
    public Dictionary<int, int> gameImageCount = new();
    /// <summary>Tiles the last simulation cleared.</summary>
    public int checkClearCellCountPre;
    public int mapCellCount;

    /// <summary>Chooses the board's picture set; the picture helper's rotation by default.</summary>
    public Func<string>? ChooseImageAsset { get; set; }
    /// <summary>Shows a tile once its kind and state are final (node, picture, shade); none for a bare board.</summary>
    public Action<CellInfo>? ShowCell { get; set; }

    /// <summary>The tile view of a dealt board: node shown, picture of its kind, shade when covered.</summary>
    public static void ShowCellView(CellInfo cell) => CellViewDressing.ShowDrawnCell(cell);

    /// <summary>Draws the last build needed (1 to 20; plus one when the final check redrew).</summary>
    public int LastDrawCount { get; private set; }
    public bool LastUsedRepair { get; private set; }

    private readonly List<int> _kindKeys = new();
    private BoardOverlapIndex? _overlap;
    private int _lastSeed;

    public GameMapGenerator(GamePlayDataModelProxy proxy) { _proxy = proxy; }

    private int CurLevel => _proxy.GetCurLevel();

    // ---------- building a board ----------

    public void CreateGameMap()
    {
        var asset = ChooseImageAsset?.Invoke();
        if (!string.IsNullOrEmpty(asset)) _proxy.SetCurImageAsset(asset);
        LevelStartSteps.Mark("deal: picture set chosen");
        gameMapData = _proxy.RefreshCurPlayShape();
        mapCellCount = _proxy.Data.CurMapCell;
        LevelStartSteps.Mark("deal: board in play copied");
        // The same shape again keeps its overlaps; only a new shape (or cell size) works them out, unless a worker did.
        _overlap = _overlap?.ForBoardOfSameShape(gameMapData) ?? BoardOverlapAhead.Take(gameMapData) ?? new BoardOverlapIndex(gameMapData);
        LevelStartSteps.Mark("deal: overlaps");
        LastUsedRepair = false;
        LastDrawCount = 0;

        for (int attempt = 1; attempt <= MaxDraws; attempt++)
        {
            LastDrawCount = attempt;
            CreateImage();
            LevelStartSteps.Mark("deal: kinds drawn");
            CheckMapCanClickItem(gameMapData);
            CheckCanClearCellCountPre();
            LevelStartSteps.Mark("deal: simulated");
            if (checkClearCellCountPre > 5) break;
            if (attempt == MaxDraws)
            {
                CreateMapLevelWorkAround(gameMapData);
                LastUsedRepair = true;
                Log.Info("CreateMapLevelWorkAround");
            }
        }
        CheckMap();
        Log.Info($"CreateGameMap: {mapCellCount} tiles, simulation cleared {checkClearCellCountPre} after {LastDrawCount} draws");
        LevelStartSteps.Mark("deal: final check");
        if (ShowCell != null)
            foreach (var layer in gameMapData)
                foreach (var cell in layer.mapData)
                    if (cell.state != CellState.No_Fill) ShowCell(cell);
        LevelStartSteps.Mark("deal: tiles shown");
    }

    /// <summary>One random draw of every kind, top layer first.</summary>
    public void CreateImage()
    {
        // Every draw deals the whole board again: tiles of an earlier draw go back to Fill, keeping their kinds
        // for the row and column tests until they are drawn anew.
        foreach (var layer in gameMapData)
            foreach (var cell in layer.mapData)
                if (cell.state != CellState.No_Fill) cell.state = CellState.Fill;

        SetImageCount(_proxy.RandImageTypeCount(_proxy.GetImageTypeCount()));
        CreateHelpLevel();
        _lastSeed = 0;

        var open = new List<CellInfo>();
        for (int l = gameMapData.Count - 1; l >= 0; l--)
        {
            var layer = gameMapData[l];
            open.Clear();
            foreach (var cell in layer.mapData) if (cell.state == CellState.Fill) open.Add(cell);
            while (open.Count > 0)
            {
                int at = GameRandom.Range(0, open.Count);
                var cell = open[at];
                open[at] = open[^1];
                open.RemoveAt(open.Count - 1);
                int kind = DrawKindFor(cell, layer);
                if (kind == 0) break;
                if (--gameImageCount[kind] == 0) RemoveKind(kind);
                cell.imageType = kind;
            }
        }
    }

    private int DrawKindFor(CellInfo cell, ShapeLayerInfo layer)
    {
        if (_kindKeys.Count == 0)
        {
            Log.Error("CreateImage: more tiles than kinds to give them");
            return 0;
        }
        return DrawKind(cell, layer, _kindKeys, ref _lastSeed);
    }

    /// <summary>
    /// A kind for <paramref name="cell"/> from <paramref name="kinds"/>, each draw on a fresh seed (never the last
    /// one again): a kind that would sit beside its like across the row or the column is drawn again, up to
    /// <see cref="MaxRejectsPerTile"/> times. The deal and the shuffle booster draw alike.
    /// </summary>
    internal static int DrawKind(CellInfo cell, ShapeLayerInfo layer, List<int> kinds, ref int lastSeed)
    {
        int rejected = 0;
        while (true)
        {
            int seed;
            do seed = GameRandom.Range(0, 1000000); while (seed == lastSeed);
            lastSeed = seed;
            GameRandom.InitState(seed);
            int kind = kinds[GameRandom.Range(0, kinds.Count)];
            if (rejected >= MaxRejectsPerTile || kinds.Count == 1) return kind;
            rejected++;
            if (CheckDirHSame(cell.index, kind, layer) || CheckDirVSame(cell.index, kind, layer)) continue;
            return kind;
        }
    }

    /// <summary>A kind drawn uniformly from the kinds still to place.</summary>
    public int RandImageType() => _kindKeys.Count == 0 ? 0 : _kindKeys[GameRandom.Range(0, _kindKeys.Count)];

    private void SetImageCount(Dictionary<int, int> counts)
    {
        gameImageCount = counts;
        _kindKeys.Clear();
        foreach (var k in counts.Keys) _kindKeys.Add(k);
    }

    private void RemoveKind(int kind)
    {
        gameImageCount.Remove(kind);
        _kindKeys.Remove(kind);
    }

    /// <summary>Free or covered, for every tile of a freshly drawn board.</summary>
    public void CheckMapCanClickItem(List<ShapeLayerInfo> tmpCheckMap)
    {
        if (tmpCheckMap.Count == 0) return;
        int top = tmpCheckMap.Count - 1;
        foreach (var cell in tmpCheckMap[top].mapData)
            if (cell.state == CellState.Fill) cell.state = CellState.CanClick;

        var overlap = OverlapFor(tmpCheckMap);
        for (int l = top; l >= 1; l--)
            foreach (var cell in tmpCheckMap[l].mapData)
            {
                if (cell.state == CellState.No_Fill) continue;
                if (overlap != null)
                {
                    foreach (int u in overlap.Below[overlap.IndexOf(cell)])
                    {
                        var under = overlap.Cells[u];
                        if (under.state == CellState.Fill) under.state = CellState.CanNotClick;
                    }
                }
                else
                {
                    foreach (var under in CellCoverRule.GetCurItemIntersectInNextAllLayer(cell.layerIndex, cell.index, tmpCheckMap, false))
                        if (under.state == CellState.Fill) under.state = CellState.CanNotClick;
                }
            }

        for (int l = top - 1; l >= 0; l--)
            foreach (var cell in tmpCheckMap[l].mapData)
                if (cell.state == CellState.Fill) cell.state = CellState.CanClick;
    }

    /// <summary>The overlaps worked out for <paramref name="board"/> at its start, if these are they.</summary>
    internal BoardOverlapIndex? OverlapFor(List<ShapeLayerInfo> board) =>
        _overlap != null && ReferenceEquals(_overlap.Board, board) ? _overlap : null;

    // ---------- row and column tests ----------

    /// <summary>Whether giving the tile <paramref name="type"/> would make three alike in its row (gaps are skipped).</summary>
    public static bool CheckDirHSame(int index, int type, ShapeLayerInfo shapeData)
    {
        int w = shapeData.w;
        int c = index % w, r = index / w;
        if (c < 2) return false;
        var data = shapeData.mapData;
        int leftN = 0, leftSame = 0;
        for (int x = c - 1; x >= 0 && leftN < 2; x--)
        {
            var t = data[r * w + x];
            if (!IsPlaced(t.state)) continue;
            leftN++;
            if (t.imageType == type) leftSame++;
        }
        int rightN = 0, rightSame = 0;
        for (int x = c + 1; x < w && rightN < 2; x++)
        {
            var t = data[r * w + x];
            if (!IsPlaced(t.state)) continue;
            rightN++;
            if (t.imageType == type) rightSame++;
        }
        return (leftN == 2 && leftSame == 2) || (rightN == 2 && rightSame == 2)
            || (leftN == 1 && rightN == 1 && leftSame == 1 && rightSame == 1);
    }

    /// <summary>Whether giving the tile <paramref name="type"/> would make three alike in its column (gaps are skipped).</summary>
    public static bool CheckDirVSame(int index, int type, ShapeLayerInfo shapeData)
    {
        int w = shapeData.w, h = shapeData.h;
        int c = index % w, r = index / w;
        if (r < 2) return false;
        var data = shapeData.mapData;
        int upN = 0, upSame = 0;
        for (int y = r - 1; y >= 0 && upN < 2; y--)
        {
            var t = data[y * w + c];
            if (!IsPlaced(t.state)) continue;
            upN++;
            if (t.imageType == type) upSame++;
        }
        int downN = 0, downSame = 0;
        for (int y = r + 1; y < h && downN < 2; y++)
        {
            var t = data[y * w + c];
            if (!IsPlaced(t.state)) continue;
            downN++;
            if (t.imageType == type) downSame++;
        }
        return (upN == 2 && upSame == 2) || (downN == 2 && downSame == 2)
            || (upN == 1 && downN == 1 && upSame == 1 && downSame == 1);
    }

    private static bool IsPlaced(CellState s) => s == CellState.Fill || s == CellState.CanClick || s == CellState.CanNotClick;

    // ---------- solvability simulation ----------

    /// <summary>Greedy play on a copy of the board; <see cref="checkClearCellCountPre"/> gets the tiles it cleared.</summary>
    public void CheckCanClearCellCountPre()
    {
        var sim = BoardSimulation.Start(this);
        checkClearCellCountPre = sim.Run();
    }

    internal BoardOverlapIndex Overlap =>
        _overlap != null && ReferenceEquals(_overlap.Board, gameMapData) ? _overlap : _overlap = new BoardOverlapIndex(gameMapData);

    /// <summary>
    /// One simulated pick into a simulated bar: the tile joins right after the first tile of its kind (or at the end),
    /// three alike leave and count as cleared. True when the bar then holds more than six tiles.
    /// </summary>
    public bool CheckClearPre(int layer, int index, int imageType, List<CellInfo> tmpSelectListCheck)
    {
        var record = new CellInfo(layer, index, imageType, null, CellState.Fill);
        int first = tmpSelectListCheck.FindIndex(c => c.imageType == imageType);
        if (first < 0) tmpSelectListCheck.Add(record); else tmpSelectListCheck.Insert(first + 1, record);
        int same = 0;
        foreach (var c in tmpSelectListCheck) if (c.imageType == imageType) same++;
        if (same >= 3)
        {
            checkClearCellCountPre += 3;
            int removed = 0;
            for (int i = 0; i < tmpSelectListCheck.Count && removed < 3;)
            {
                if (tmpSelectListCheck[i].imageType == imageType) { tmpSelectListCheck.RemoveAt(i); removed++; }
                else i++;
            }
        }
        return tmpSelectListCheck.Count > 6;
    }

    // ---------- repair and final check ----------

    /// <summary>
    /// Makes the first picks clear: picks 1, 3 and 5 of a top-first scan take one kind and picks 2, 4 and 7 another,
    /// each by swapping kinds with a tile elsewhere on the board.
    /// </summary>
    public void CreateMapLevelWorkAround(List<ShapeLayerInfo> board)
    {
        var overlap = ReferenceEquals(board, gameMapData) ? Overlap : new BoardOverlapIndex(board);
        int n = overlap.Count;
        var st = new CellState[n];
        var kind = new int[n];
        for (int t = 0; t < n; t++) { st[t] = overlap.Cells[t].state; kind[t] = overlap.Cells[t].imageType; }

        var picks = new List<int>(7);
        while (picks.Count < 7)
        {
            int before = picks.Count;
            for (int l = overlap.LayerCount - 1; l >= 0 && picks.Count < 7; l--)
                for (int t = overlap.LayerStart[l]; t < overlap.LayerStart[l + 1] && picks.Count < 7; t++)
                    if (st[t] == CellState.CanClick && overlap.Present[t]) { st[t] = CellState.Clear; picks.Add(t); }
            if (picks.Count >= 7) break;
            bool freed = false;
            foreach (int p in picks) freed |= BoardSimulation.Uncover(overlap, st, p);
            // A board too small for seven picks repairs what it has.
            if (picks.Count == before && !freed) break;
        }
        if (picks.Count == 0) return;

        int a = kind[picks[0]];
        RepairGroup(board, overlap, kind, picks, new[] { 0, 2, 4 }, a);

        int b = 0;
        for (int i = 1; i < picks.Count; i++) if (kind[picks[i]] != a) { b = kind[picks[i]]; break; }
        if (b == 0) return;
        RepairGroup(board, overlap, kind, picks, new[] { 1, 3, 6 }, b);
    }

    private static void RepairGroup(List<ShapeLayerInfo> board, BoardOverlapIndex overlap, int[] kind, List<int> picks, int[] members, int target)
    {
        var group = new HashSet<int>();
        foreach (int m in members) if (m < picks.Count) group.Add(picks[m]);
        var chosen = new HashSet<int>();
        var pairs = new List<(int Pick, int Partner)>();
        foreach (int m in members)
        {
            if (m >= picks.Count) continue;
            int p = picks[m];
            if (kind[p] == target) continue;
            // A partner never comes from the group being fixed, or the swap would undo the group.
            for (int t = 0; t < overlap.Count; t++)
            {
                if (t == p || group.Contains(t) || chosen.Contains(t) || kind[t] != target) continue;
                if (overlap.Cells[t].state == CellState.No_Fill) continue;
                chosen.Add(t);
                pairs.Add((p, t));
                break;
            }
        }
        foreach (var (p, partner) in pairs)
        {
            int old = kind[p];
            kind[p] = target;
            kind[partner] = old;
            overlap.Cells[p].imageType = target;
            overlap.Cells[partner].imageType = old;
        }
    }

    /// <summary>Redraws once a board whose kinds do not come in whole triples.</summary>
    public void CheckMap()
    {
        var counts = new Dictionary<int, int>();
        for (int l = gameMapData.Count - 1; l >= 0; l--)
            foreach (var cell in gameMapData[l].mapData)
                if (cell.state != CellState.No_Fill)
                    counts[cell.imageType] = counts.GetValueOrDefault(cell.imageType) + 1;
        int sum = 0;
        foreach (var (k, c) in counts)
        {
            if (c % 3 != 0) { Log.Warn("CreateMapLevelWorkAround1111"); break; }
            sum += c;
        }
        if (sum != mapCellCount)
        {
            Log.Warn("CreateMapLevelWorkAround222");
            LastDrawCount++;
            CreateImage();
            CheckMapCanClickItem(gameMapData);
        }
    }

    // ---------- level 1 ----------

    /// <summary>Level 1's fixed opening: the tiles its tutorial leads the player through.</summary>
    public void CreateHelpLevel()
    {
        if (CurLevel != 1) return;
        if (!HasHelpPositions())
        {
            Log.Error("CreateHelpLevel: the level-1 shape lacks the tutorial's tiles");
            return;
        }
        SetImageCount(_proxy.RandImageTypeCount(3));
        if (_kindKeys.Count < 3)
        {
            Log.Error("CreateHelpLevel: fewer than three kinds");
            return;
        }
        int[] ks = { _kindKeys[0], _kindKeys[1], _kindKeys[2] };
        for (int i = 0; i < HelpSequence.Length; i++)
        {
            int kind = ks[HelpSequence[i]];
            gameImageCount[kind] -= 1;
            CellInfo cell = i < 12 ? gameMapData[1].mapData[i] : i < 17 ? gameMapData[0].mapData[i - 12] : gameMapData[0].mapData[19];
            CreateFistLevelHelp(cell, kind, i < 12);
        }
    }

    public void CreateFistLevelHelp(CellInfo tmpCell, int imagetype, bool canClick)
    {
        tmpCell.state = canClick ? CellState.CanClick : CellState.CanNotClick;
        tmpCell.imageType = imagetype;
    }

    private bool HasHelpPositions()
    {
        if (gameMapData.Count < 2 || gameMapData[1].mapData.Count < 12 || gameMapData[0].mapData.Count < 20) return false;
        for (int i = 0; i < 12; i++) if (gameMapData[1].mapData[i].state == CellState.No_Fill) return false;
        for (int i = 0; i < 5; i++) if (gameMapData[0].mapData[i].state == CellState.No_Fill) return false;
        return gameMapData[0].mapData[19].state != CellState.No_Fill;
    }
}
