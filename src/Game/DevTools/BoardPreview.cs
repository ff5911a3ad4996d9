/*
 * Shows one generated board without the rest of the game, driven by a coroutine that starts with
 * the component. Open loads three archives, takes the shape table and the canvas from them, puts
 * the background on the canvas's "Normal" layer and waits for the first picture set. BuildBoard
 * then picks the shape, fills a proxy with it and lets a generator lay out the tiles. A missing
 * archive, table, canvas or layer is logged and ends the coroutine, so Ready stays false.
 */
using System.Collections;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// A developer view of a generated board: a shape of the shipped table dealt with its pictures over the
/// board background (which blurs 1.5 s after it is shown), the way the play screen will show it. Opened with --board-preview N
/// (N = shape index; 0 or less = the shape with the most tiles).
/// </summary>
public sealed class BoardPreview : Component
{
    private int _shapeIndex;
    private Node? _normalLayer;
    private CSVTable? _shapes;
    /// <summary>
    /// Archives asked for and not yet loaded; the Loaded callback lowers it while Open polls it
    /// once a frame.
    /// </summary>
    private int _pending;

    /// <summary>The proxy and generator of the board shown (for checks).</summary>
    public GamePlayDataModelProxy? Proxy { get; private set; }
    public GameMapGenerator? Generator { get; private set; }
    /// <summary>
    /// Set after Proxy and Generator, so once it is true both are non-null.
    /// </summary>
    public bool Ready { get; private set; }

    /// <summary>
    /// The index is stored after AddComponent, which is early enough because it is not read until
    /// BuildBoard, after Open has waited at least one frame.
    /// </summary>
    public static BoardPreview Build(Scene scene, int shapeIndex)
    {
        var node = new Node("BoardPreview");
        var view = node.AddComponent<BoardPreview>();
        view._shapeIndex = shapeIndex;
        return view;
    }

    protected override void Start() => StartCoroutine(Open());

    private IEnumerator Open()
    {
        var assets = AssetManager.GetInstance();
        var wanted = new HashSet<string> { "csvconfig/csvconfig.ab", "common/common.ab", "background/b1.ab" };
        // Counted before the first LoadArchive call, so a completion that arrives during that call
        // is not lost. Removing the name from the set also keeps a repeated completion from
        // counting twice.
        _pending = wanted.Count;
        // Completions come for dependencies too; only the archives asked for count.
        void Loaded(string abName) { if (wanted.Remove(abName)) _pending--; }
        assets.LoadArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, Loaded);
        assets.LoadArchive(GameDef.UILAYER_PATH_COMMON, GameDef.UILAYER_PATH_COMMON, Loaded);
        assets.LoadArchive(GameDef.UILAYER_PATH_BACKGROUND, "b1", Loaded);
        float waited = 0;
        while (_pending > 0 && waited < 10f) { waited += Time.unscaledDeltaTime; yield return null; }
        if (_pending > 0) { Log.Error("BoardPreview: the archives did not load"); yield break; }

        _shapes = CSVDataManager.GetInstance().LoadFromArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, "ShapeData", false);
        var canvas = assets.LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_COMMON, GameDef.UILAYER_PATH_COMMON, "UICanvas", false);
        if (_shapes == null || canvas == null) { Log.Error("BoardPreview: no shape table or canvas"); yield break; }
        _normalLayer = canvas.Instantiate().Find("Normal");
        if (_normalLayer == null) { Log.Error("BoardPreview: the canvas has no \"Normal\" layer"); yield break; }

        // The picture helper loads its sets itself; the board waits for the first one.
        var root = new Node("BoardPreviewRoot");
        root.SetParent(_normalLayer);
        var background = GamePlayBackgroundLayer.Create(root);
        yield return null;
        background.DoShow();

        var images = GamePlayImageHelper.GetInstance();
        images.SelectionSource = () => new List<string> { "1", "2", "3" };
        // The pictures get their own 10 seconds. Unlike the archive wait, running out here is not
        // an error: the board is built anyway.
        waited = 0;
        while (!images.IsSlotLoaded(1) && waited < 10f) { waited += Time.unscaledDeltaTime; yield return null; }
        BuildBoard(root);
    }

    private void BuildBoard(Node root)
    {
        var table = new CsvShapeTable(_shapes!);
        int shape = _shapeIndex > 0 ? _shapeIndex : LargestShape(_shapes!);

        var mapRoot = new Node("MapRoot");
        mapRoot.SetParent(root);
        mapRoot.LocalPosition = new Vector2(9, 60);
        // One child per possible layer, named "0", "1" and so on up to MaxLayerCount - 1.
        for (int i = 0; i < GamePlayDataModel.MaxLayerCount; i++) new Node(i.ToString(System.Globalization.CultureInfo.InvariantCulture)).SetParent(mapRoot);

        CellPoolManager.GetInstance().InitPool();
        // The shape index doubles as the current level, here and in the calls below, so the level
        // asked for is the shape shown.
        var proxy = new GamePlayDataModelProxy { PlayerValues = new InMemoryGamePlayPlayerValues { CurLevel = shape } };
        proxy.LoadMapCellPool(table);
        proxy.SetShapeLayerRoot(mapRoot);
        proxy.SetCurLevel(shape);
        proxy.CheckCurShapeIndexAndImageTypeCountByLevel(shape);
        proxy.LoadShape(shape, null, null, null);
        var gen = new GameMapGenerator(proxy)
        {
            ChooseImageAsset = GamePlayImageHelper.GetInstance().ChangeLoad,
            ShowCell = GameMapGenerator.ShowCellView,
        };
        gen.CreateGameMap();
        Proxy = proxy;
        Generator = gen;
        Ready = true;
        Log.Info($"BoardPreview: shape {shape}, {proxy.Data.CurMapCell} tiles in {proxy.Data.CurShapeData.Count} layers, {proxy.GetImageTypeCount()} kinds, set {proxy.GetCurImageAsset()}");
    }

    /// <summary>
    /// Returns the ID of the row with the most tiles. The strict comparison keeps the earlier row
    /// on a tie: tile counts 40, 96, 96 for IDs 3, 7, 9 give 7. A row whose ID is not a whole
    /// number is passed over without raising the maximum, and a table with no usable row gives 1.
    /// </summary>
    private static int LargestShape(CSVTable shapes)
    {
        int best = 1, most = -1;
        foreach (var row in shapes)
        {
            int tiles = ShapeDataText.CountTiles(row.GetValue("Data"));
            if (tiles > most && int.TryParse(row.ID, out int id)) { most = tiles; best = id; }
        }
        return best;
    }
}
