using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The running level's data: loads shapes and lays their tiles out, keeps the board in play,
/// the slot bar objects, the score and the stars, and carries the difficulty rules.
/// </summary>
public partial class GamePlayDataModelProxy : Proxy
{
    public const string NAME = "GamePlayDataModelProxy";
    public const int SelectCellCount = 24;

    protected readonly GamePlayDataModel _data;
    private readonly LastBoardNodes _lastBoard = new();
    /// <summary>The theme-tile score of the level.</summary>
    public int ThemeScore;

    public GamePlayDataModelProxy() : this(NAME) { }

    protected GamePlayDataModelProxy(string proxyName) : this(proxyName, new GamePlayDataModel()) { }

    protected GamePlayDataModelProxy(string proxyName, GamePlayDataModel data) : base(proxyName, data) { _data = data; }

    public new GamePlayDataModel Data => _data;

    // ---------- level data ----------

    /// <summary>Loads a shape into <c>CurShapeData</c>, lays it out and returns its tile count.</summary>
    public int LoadShape(int shapeIndex, Action<Node>? enterFunc, Action<Node>? clickFunc, Action<Node>? exitFunc)
    {
        _data.CurMapCell = 0;
        _data.CurShapeIndex = shapeIndex;
        var pool = CellPoolManager.GetInstance();
        _lastBoard.Keep(_data.CurShapeData, _data.ShapeLayerRoot, pool);
        _data.CurShapeData.Clear();
        LevelStartSteps.Mark("shape: last board's nodes kept");

        var layers = ShapeDataText.Parse(_data.AllShapeData?.GetValue(shapeIndex, "Data"));
        if (layers.Count == 0) Log.Error($"LoadShape: shape {shapeIndex} has no layers");
        if (layers.Count > GamePlayDataModel.MaxLayerCount)
        {
            Log.Error($"LoadShape: shape {shapeIndex} has {layers.Count} layers, only {GamePlayDataModel.MaxLayerCount} are kept");
            layers.RemoveRange(GamePlayDataModel.MaxLayerCount, layers.Count - GamePlayDataModel.MaxLayerCount);
        }
        LevelStartSteps.Mark("shape: text read");
        for (int n = 0; n < layers.Count; n++)
        {
            var text = layers[n];
            var layer = new ShapeLayerInfo(text.W, text.H);
            for (int j = 0; j < text.Cells.Length; j++)
            {
                bool tile = text.IsTile(j);
                var kept = tile ? _lastBoard.ForTile(n) : _lastBoard.ForGap();
                var cell = kept != null ? pool.GetCellForNode(kept) : pool.GetCellFromPool<CellInfo>();
                cell.layerIndex = n;
                cell.index = j;
                cell.imageType = 0;
                if (tile) { cell.state = CellState.Fill; _data.CurMapCell++; }
                else cell.state = CellState.No_Fill;
                layer.mapData.Add(cell);
            }
            _data.CurShapeData.Add(layer);
        }
        _lastBoard.ReturnRest(pool);
        LevelStartSteps.Mark("shape: records and nodes taken");

        CheckBannerMapScale();
        if (_data.CurMapCell % 3 != 0) Log.Error("LoadShape CurMapCell error");

        float cw = BoardCellMetrics.CellW, ch = BoardCellMetrics.CellH, d = BoardCellMetrics.CellDis, scale = BoardCellMetrics.CellScale;
        for (int n = 0; n < _data.CurShapeData.Count; n++)
        {
            var layer = _data.CurShapeData[n];
            var root = _data.ShapeLayerRoot[n];
            foreach (var cell in layer.mapData)
            {
                var node = cell.cellObject!;
                if (cell.state == CellState.No_Fill)
                {
                    node.SetActive(false);
                    CellPointerBinding.Unbind(node);
                    continue;
                }
                int r = cell.index / layer.w, c = cell.index % layer.w;
                var p = new Vector3(BoardLayout.CellX(layer.w, c, cw, d), BoardLayout.CellY(layer.h, r, ch, d), 0f);
                layer.count++;
                if (root != null) { node.SetParent(root); _layerTiles.Add(node); }
                // A node kept from the last board may stand in place already: placing it again tells its subtree.
                var s = new Vector2(scale, scale);
                if (node.LocalScale != s) node.LocalScale = s;
                var at = new Vector2(p.X, p.Y);
                if (node.LocalPosition != at) node.LocalPosition = at;
                node.Name = TileNames.Of(n, cell.index);
                CellPointerBinding.Bind(node, enterFunc, clickFunc, exitFunc);
                cell.siblingIndex = c;
                cell.parent = root;
                cell.pos = p;
            }
            if (root != null) PutLastInOrder(root, _layerTiles);
        }
        LevelStartSteps.Mark("shape: tiles placed");
        return _data.CurMapCell;
    }

    /// <summary>
    /// Starts working out, on a worker, the overlaps of the board <paramref name="level"/> will load, at the cell
    /// figures it will be laid out at (the banner's are applied now, as the load would): the screen's own building
    /// then runs beside it. Call once the screen's layout is final.
    /// </summary>
    public void StartOverlapsAhead(int level)
    {
        CheckBannerMapScale();
        BoardOverlapAhead.Start(ShapeLayers(GetShapeIndexByLevel(level)), BoardCellMetrics.CellW, BoardCellMetrics.CellH, BoardCellMetrics.CellDis);
    }

    public int NextLevel(int shapeIndex, Action<Node>? enterFunc, Action<Node>? clickFunc, Action<Node>? exitFunc)
    {
        _data.CurScore = 0;
        _data.StarCount = 0;
        ClearCurSelect();
        return LoadShape(shapeIndex, enterFunc, clickFunc, exitFunc);
    }

    /// <summary>The layers of a shape as the board takes them (at most <see cref="GamePlayDataModel.MaxLayerCount"/>), without loading it.</summary>
    public List<ShapeLayerText> ShapeLayers(int shapeIndex)
    {
        var layers = ShapeDataText.Parse(_data.AllShapeData?.GetValue(shapeIndex, "Data"));
        if (layers.Count > GamePlayDataModel.MaxLayerCount) layers.RemoveRange(GamePlayDataModel.MaxLayerCount, layers.Count - GamePlayDataModel.MaxLayerCount);
        return layers;
    }

    public int GetShapeCellCount(int shapeIndex) => ShapeDataText.CountTiles(_data.AllShapeData?.GetValue(shapeIndex, "Data"));

    /// <summary>Levels below 217 play their own shape; later levels cycle through shapes 31 to 216.</summary>
    public static int GetShapeIndexByLevel(int level)
    {
        if (level < 217) return level;
        int k = (level - 216) % 186;
        return k != 0 ? k + 30 : 216;
    }

    /// <summary>Builds the board in play afresh from the loaded shape: own records, shared nodes.</summary>
    public List<ShapeLayerInfo> RefreshCurPlayShape()
    {
        ClearCurPlayShapeData();
        float scale = BoardCellMetrics.CellScale;
        foreach (var layer in _data.CurShapeData)
        {
            var copy = new ShapeLayerInfo(layer.w, layer.h) { count = layer.count };
            Node? root = null;
            foreach (var src in layer.mapData)
            {
                var cell = new CellInfo(src.layerIndex, src.index, src.imageType, src.cellObject, src.state)
                {
                    siblingIndex = src.siblingIndex,
                    parent = src.parent,
                    pos = src.pos,
                };
                if (cell.state != CellState.No_Fill && cell.cellObject != null)
                {
                    var node = cell.cellObject;
                    // Setting a placement tells the node's subtree; skip what is already in place.
                    var s = new Vector2(scale, scale);
                    if (node.LocalScale != s) node.LocalScale = s;
                    if (cell.parent != null)
                    {
                        // A layer's tiles share its root; one that does not is put in order on its own.
                        if (root != null && cell.parent != root) { PutLastInOrder(root, _layerTiles); root = null; }
                        root = cell.parent;
                        node.SetParent(root);
                        _layerTiles.Add(node);
                    }
                    var p = new Vector2(cell.pos.X, cell.pos.Y);
                    if (node.LocalPosition != p) node.LocalPosition = p;
                }
                copy.mapData.Add(cell);
            }
            if (root != null) PutLastInOrder(root, _layerTiles);
            _data.CurPlayShapeData.Add(copy);
        }
        return _data.CurPlayShapeData;
    }

    private readonly List<Node> _layerTiles = new();

    /// <summary>
    /// Puts <paramref name="tiles"/> (children of <paramref name="root"/>) last among its children in their order, as
    /// moving each to the end in turn would; a layer already in that order, as a replaced board leaves it, is not touched.
    /// Empties the list.
    /// </summary>
    private static void PutLastInOrder(Node root, List<Node> tiles)
    {
        int start = root.ChildCount - tiles.Count;
        bool inOrder = start >= 0;
        for (int k = 0; inOrder && k < tiles.Count; k++) inOrder = root.GetChild(start + k) == tiles[k];
        if (!inOrder) foreach (var t in tiles) t.SetAsLastSibling();
        tiles.Clear();
    }

    public void ClearCurShapeData()
    {
        var pool = CellPoolManager.GetInstance();
        foreach (var layer in _data.CurShapeData)
            foreach (var cell in layer.mapData)
            {
                if (cell.cellObject is { IsDestroyed: false })
                {
                    if (pool.MapCellPoolRoot != null) cell.cellObject.SetParent(pool.MapCellPoolRoot);
                    cell.cellObject.SetActive(false);
                }
                pool.ResetCell(cell);
            }
        _data.CurShapeData.Clear();
    }

    public void ClearCurPlayShapeData()
    {
        foreach (var layer in _data.CurPlayShapeData)
            foreach (var cell in layer.mapData) ClearSpecialCell(cell);
        _data.CurPlayShapeData.Clear();
    }

    /// <summary>Removes a tile's special dress.</summary>
    protected virtual void ClearSpecialCell(CellInfo cell) => cell.ClearSpecialCell();

    public Node?[] SetShapeLayerRoot(Node root)
    {
        for (int i = 0; i < GamePlayDataModel.MaxLayerCount; i++) _data.ShapeLayerRoot[i] = root.Find(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return _data.ShapeLayerRoot;
    }

    /// <summary>The shape table from the player state's configuration.</summary>
    public void LoadMapCellPool()
    {
        var table = GameGlobalDataModel.GetInstance().AllShapeDataConfig;
        if (table == null) { Log.Error("LoadMapCellPool: the shape table is not loaded"); return; }
        _data.AllShapeData = new CsvShapeTable(table);
    }

    public void LoadMapCellPool(IShapeTable shapeTable) => _data.AllShapeData = shapeTable;

    public void CheckBannerMapScale()
    {
        if (PlayerValues.BannerGroupTest == 2) PlayerValues.ApplyBannerMapScale();
    }

    // ---------- slot bar, score and stars ----------

    public Queue<CellInfo> SetSelectCellPool(Node root, out List<Vector3> posList)
    {
        var template = CellPoolManager.GetInstance().CellObject ?? CellTemplates.Load("CellObject");
        float scale = BoardCellMetrics.CellScale;
        for (int i = 0; i < SelectCellCount; i++)
        {
            var node = template.Instantiate(root);
            CellTemplates.DressCopy(node);
            foreach (var image in node.GetComponentsInChildren<Image>(true)) image.RaycastTarget = false;
            node.LocalScale = new Vector2(scale, scale);
            node.FindDirect("mask")?.SetActive(false);
            node.SetActive(false);
            _data.SelectCellPos.Add(new Vector3(BoardLayout.SelectSlotX(i, BoardCellMetrics.CellDis), 0f, 0f));
            _data.SelectCellPool.Enqueue(new CellInfo(0, i, 0, node, CellState.No_Fill));
        }
        posList = _data.SelectCellPos;
        return _data.SelectCellPool;
    }

    public List<CellInfo> GetCurSelectCell() => _data.CurSelectCell;

    public List<Vector3> ResetSelectPos(out List<Vector3> tmpList) { tmpList = _data.SelectCellPos; return tmpList; }

    public void ClearCurSelect()
    {
        for (int i = _data.CurSelectCell.Count - 1; i >= 0; i--)
        {
            var cell = _data.CurSelectCell[i];
            if (cell.cellObject != null) CellViewDressing.StopTweens(cell.cellObject);
            _data.CurSelectCell.RemoveAt(i);
            _data.SelectCellPool.Enqueue(cell);
            cell.cellObject?.SetActive(false);
        }
    }

    public void AddScore(int sc)
    {
        SendScoreAdded(sc);
        _data.CurScore += sc;
    }

    public void SetScore(int sc) => _data.CurScore += sc;
    public int GetSore() => _data.CurScore;
    public void SetStarCount(int c) => _data.StarCount = c;
    public int GetStarCount() => _data.StarCount;

    public void Replay()
    {
        _data.CurScore = 0;
        _data.StarCount = 0;
        _data.ExtraSeatNum = 0;
        ClearCurSelect();
    }

    /// <summary>When the proxy is removed: every record and node goes back; nothing here may stop the removal.</summary>
    public override void OnRemove()
    {
        try
        {
            ClearCurPlayShapeData();
            ClearCurShapeData();
            ClearCurSelect();
            _data.CurSelectCell.Clear();
            _data.SelectCellPool.Clear();
        }
        catch (Exception e)
        {
            Log.Warn($"GamePlayDataModelProxy.OnRemove: {e.Message}");
        }
    }

    private void SendScoreAdded(int sc)
    {
        ScoreAdded?.Invoke(sc);
        ApplicationFacade.Notify(ApplicationFacade.ScoreAdded, sc);
    }

    /// <summary>Raised with the points just before the score grows (tests watch it without a facade).</summary>
    internal event Action<int>? ScoreAdded;

    // ---------- accessors ----------
    public int GetCurShapeIndex() => _data.CurShapeIndex;
    public void SetCurShapeIndex(int v) => _data.CurShapeIndex = v;
    public int GetImageTypeCount() => _data.ImageTypeCount;
    public void SetImageTypeCount(int v) => _data.ImageTypeCount = v;
    public string GetCurImageAsset() => _data.CurImageAsset;
    public void SetCurImageAsset(string v) => _data.CurImageAsset = v;
    public int GetCurLevel() => _data.CurLevelIndex;
    public void SetCurLevel(int v) => _data.CurLevelIndex = v;
    public int ExtraSeatNum { get => _data.ExtraSeatNum; set => _data.ExtraSeatNum = value; }
    public GameModelInfo GetGameModelInfo() => _data.CurGameSpecialModelInfo;
    public Dictionary<int, int> GetCurImageCount() => _data.CurImageCount;
    public Node? GetSpecial_1() => CellPoolManager.GetInstance().CellObjectSpecial_1;
    public Node? GetSpecial_2() => CellPoolManager.GetInstance().CellObjectSpecial_2;
    public object? GetBgSprite_Theme() => CellPoolManager.GetInstance().CellObjectSpecial_ThemeBgSprite;
    public object? OriginBgSrite() => CellPoolManager.GetInstance().CellObject_BgSprite;
}
