using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The screen's parts fitted around an advertising banner at the bottom, and the slot bar's first-level look.
/// </summary>
public partial class GamePlayLayer
{
    public const float BoosterBarHeight = 193f;
    public const float SlotBarHeight = 222f;
    public const float ScoreAreaHeight = 144f;

    /// <summary>Rest height of every board layer's root.</summary>
    private float _bannerMapDis;
    private bool isSetFirstSelectBg;

    public float BannerMapDis => _bannerMapDis;
    public float SelectCellRootScale => _selectCellRootScale;
    public bool IsFirstSelectBg => isSetFirstSelectBg;
    public IReadOnlyList<Vector3> GameSelectPos => _gameSelectPos;

    /// <summary>The booster roots' scale for a banner of height <paramref name="h"/>.</summary>
    public static float BoosterScale(float h) => (BoosterBarHeight - 0.25f * h) / BoosterBarHeight;

    /// <summary>The booster roots' scale for the banner shown now (1 without one).</summary>
    protected static float CurrentBoosterScale() => BoosterScale(BannerHeight());

    protected static float BannerHeight() => MySdkTool.GetInstance()?.MyGetBannerHeightPx() ?? 0f;

    public virtual void TriggerBannerTest()
    {
        if (GameGlobalDataModel.GetInstance().BannerGroupTest < 2 || isSetFirstSelectBg) return;
        float h = BannerHeight();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "bannerHeightPx:{0}", h));
        ApplyBannerLayout(h);
    }

    /// <summary>Moves and shrinks the parts to leave <paramref name="h"/> units free at the bottom.</summary>
    public void ApplyBannerLayout(float h)
    {
        var def = GameDef.GetInstance();
        float q = 0.25f * h, f = BoosterScale(h), g = (ScoreAreaHeight - q) / ScoreAreaHeight;

        if (_mapRoot != null) _mapRoot.LocalPosition -= new Vector2(0, 0.5f * h - (def.IsFullScreen ? 0.15f * h : 0));
        if (_selectRoot != null) { _selectRoot.LocalPosition += new Vector2(0, 0.875f * h); _selectRootPos = _selectRoot.LocalPosition; }
        if (_bottomUI != null) { _bottomUI.LocalPosition += new Vector2(0, 0.875f * h); _bottomUIPos = _bottomUI.LocalPosition; }
        if (_topUI != null) { _topUI.LocalPosition += new Vector2(0, q - (def.IsFullScreen ? 0.1f * h : 0)); _topUIPos = _topUI.LocalPosition; }

        var selectIndex = Node.Find("SelectIndex");
        var topIndex = Node.Find("TopIndex");
        if (_selectBottomIndex != null) _selectBottomIndex.LocalPosition += new Vector2(0, 1.5f * q);
        if (selectIndex != null) selectIndex.LocalPosition += new Vector2(0, 0.5f * q);
        if (_bottomIndex != null) _bottomIndex.LocalPosition -= new Vector2(0, 0.5f * q);

        var selectBg = SelectRootBg();
        _selectCellRootScale = (SlotBarHeight - q) / SlotBarHeight;
        if (selectBg != null)
        {
            selectBg.LocalScale *= _selectCellRootScale;
            selectBg.LocalPosition += new Vector2(0, q);
        }

        var btBg = Node.Find("BtBg");
        if (btBg != null) btBg.LocalScale = new Vector2(1, f);
        // The coin-video button stands in the boosters' row and shrinks with them, its tips with it, so they stay
        // on the squeezed background; without the button, a lone icon shrinks a little less.
        var coinVideo = _bottomUI?.Find("CoinVideo");
        if (coinVideo != null) SizeCoinVideoButton(coinVideo, f);
        else if (_bottomUI?.Find("VideoIcon") is { } videoIcon) videoIcon.LocalScale -= new Vector2(1 - (f + 0.13f), 1 - (f + 0.13f));
        foreach (var root in BoosterRoots()) root.LocalScale = new Vector2(f, f);

        float d = (ScoreAreaHeight - q) * 0.5f - (ScoreAreaHeight - q) * g * 0.5f;
        var scoreRoot = Node.Find("ScoreRoot");
        var pause = Node.Find("PauseBt");
        foreach (var n in new[] { scoreRoot, _topUI?.Find("Level") })
            if (n != null) { n.LocalScale = new Vector2(g, g); n.LocalPosition -= new Vector2(0, d); }
        if (pause != null) { pause.LocalScale = new Vector2(1.5f * g, 1.5f * g); pause.LocalPosition -= new Vector2(0, d); }
        var themeScore = Node.Find("ThemeScore");
        if (themeScore != null)
        {
            themeScore.LocalScale = new Vector2(g, g);
            themeScore.LocalPosition -= new Vector2(0, d);
            float p = pause?.LocalPosition.X ?? 0, s = scoreRoot?.LocalScale.X ?? 1, t = themeScore.LocalScale.X;
            themeScore.LocalPosition = themeScore.LocalPosition with { X = p - (p + s * -591f * 0.5f) * 0.5f + t * -42.5f };
        }

        float cellScale = 1f;
        if (selectIndex != null && topIndex != null)
        {
            float dist = Node.InverseTransformPoint(topIndex.Position).Y - Node.InverseTransformPoint(selectIndex.Position).Y;
            if (dist > 0) cellScale = (dist - q) / dist;
        }
        else if (h > 0) Log.Error("GamePlayLayer: the template lacks \"TopIndex\" or \"SelectIndex\"; the tiles keep their size");

        _bannerMapDis = 0.875f * h;
        foreach (var layerRoot in LayerRoots()) layerRoot.LocalPosition = new Vector2(0, _bannerMapDis);
        // The board's centre rises less than the slot bar does, so the markers' band alone lets the tallest boards'
        // bottom row slip under the bar: the tiles also shrink to what is left above the bar's moved top.
        if (h > 0) cellScale = Math.Min(cellScale, TallestBoardFitScale(selectBg));
        def.BannerMapCellScale = cellScale;
        if (_selectEnter != null) _selectEnter.LocalPosition += new Vector2(0, 0.875f * h);
        // The places follow the bar's background, raised and shrunk with it.
        UpdateSlots(force: true);
    }

    /// <summary>Rows of the tallest shipped board (the shape table's tallest shapes are nine rows).</summary>
    public const int TallestBoardRows = 9;

    /// <summary>
    /// The largest tile scale at which a board of <see cref="TallestBoardRows"/> rows, centred on its layer root,
    /// ends above the slot bar's background (1 when nothing bounds it).
    /// </summary>
    private float TallestBoardFitScale(Node? selectBg)
    {
        var root = LayerRoots().FirstOrDefault();
        var bar = selectBg?.GetComponent<RectTransform>();
        if (root == null || bar == null) return 1f;
        var barTop = bar.WorldRect;
        float room = root.InverseTransformPoint(new Vector2(barTop.X + barTop.Width / 2, barTop.YMax)).Y;
        float needed = TallestBoardRows * GameDef.DefCellH / 2f;
        return room < 0 ? Math.Min(1f, -room / needed) : 1f;
    }

    protected Node? SelectRootBg() => _selectRoot?.Find("SelectRootbg") ?? _selectRoot?.Find("SelectBg");

    protected IEnumerable<Node> BoosterRoots()
    {
        foreach (var name in new[] { "FrontStepRoot", "HitRoot", "ShuffleRoot", "SkipRoot" })
            if (Node.Find(name) is { } n) yield return n;
    }

    protected IEnumerable<Node> LayerRoots()
    {
        foreach (var n in _gameGlobalDataModel.Data.ShapeLayerRoot)
            if (n != null) yield return n;
    }

    // ---------- the slot bar's look ----------

    /// <summary>The first level's bar: no extra slot, its own background, seven places centred on it.</summary>
    public void SetFirstSelectBg()
    {
        isSetFirstSelectBg = true;
        _addSeat?.SetActive(false);
        SetSelectBgSprite("GamePlay_diban_3");
        UpdateSlots(force: true);
    }

    public void SetNormalSelectBg()
    {
        isSetFirstSelectBg = false;
        _addSeat?.SetActive(true);
        SetSelectBgSprite("GamePlay_diban_2");
        UpdateSlots(force: true);
    }

    private void SetSelectBgSprite(string name)
    {
        var image = SelectRootBg()?.GetComponent<Image>();
        var sprite = SpriteFromAtlas("MainTex_2", name);
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
        // A sliced background keeps the template's size; a plain one takes the picture's.
        if (image.Type != ImageType.Sliced) image.SetNativeSize();
    }

    // ---------- the slot bar's places ----------

    public const string SlotsNodeName = "Slots";
    private Node? _slotsRoot;
    private readonly List<Node> _slotFrames = new();
    private int _shownPlaces;
    private float _barTileScale = 1f;

    /// <summary>The places drawn now (tests and tools).</summary>
    public IReadOnlyList<Node> SlotFrames => _slotFrames.Where(f => f.ActiveSelf).ToList();
    /// <summary>A bar tile's scale at rest in its place.</summary>
    public float BarTileScale => _barTileScale;

    /// <summary>The extra slot when bought: a revive's places come on top of it and go again.</summary>
    private int BoughtSeats
    {
        get
        {
            int extra = _gameGlobalDataModel.ExtraSeatNum;
            return extra >= ReviveSeats ? extra - ReviveSeats : extra;
        }
    }

    /// <summary>Seven places (the first level's bar has no extra slot), the bought one, and as many more as the bar holds.</summary>
    private int ShownPlaces => Math.Max(isSetFirstSelectBg ? BarCapacity : BarCapacity + BoughtSeats, _curSelectCell.Count);

    /// <summary>
    /// Lays the places out again when their number changed (or when asked): the slots are drawn on the bar's
    /// background and every bar tile goes on to its place there, at the place's size.
    /// </summary>
    protected void UpdateSlots(bool force = false, int atLeast = 0)
    {
        int places = Math.Max(ShownPlaces, atLeast);
        if (!force && places == _shownPlaces && _gameSelectPos.Count == places) return;
        _shownPlaces = places;
        var bg = SelectRootBg();
        var rect = bg?.GetComponent<RectTransform>();
        if (bg == null || rect == null || _selectCellRoot == null || rect.Rect.Width < SlotBarLayout.Pitch)
        {
            // No background to lay the places on (tools, tests): the model's row of places.
            _gameSelectPos = _gameGlobalDataModel.Data.SelectCellPos;
            _barTileScale = 1f;
            return;
        }
        var layout = new SlotBarLayout(rect.Rect, places, isSetFirstSelectBg);
        float toBar = WorldScale(bg) / Math.Max(1e-6f, WorldScale(_selectCellRoot));
        _barTileScale = layout.TileScale * toBar;
        var centres = new List<Vector3>(places);
        for (int i = 0; i < places; i++)
        {
            var at = _selectCellRoot.InverseTransformPoint(bg.TransformPoint(layout.Centre(i)));
            centres.Add(new Vector3(at, 0));
        }
        _gameSelectPos = centres;
        DrawSlots(bg, layout);
        // The extra slot's button stands in the eighth place, where the new place appears once it is bought.
        if (_addSeat != null && !isSetFirstSelectBg && places <= SlotBarLayout.PlacesAtFullSize)
            _addSeat.Position = bg.TransformPoint(layout.Centre(SlotBarLayout.PlacesAtFullSize - 1));
        for (int k = 0; k < _curSelectCell.Count; k++)
        {
            var tile = _curSelectCell[k];
            if (tile.state is CellState.ActionEnd or CellState.ActionInsertMove or CellState.ActionMoveAfterClear && tile.cellObject != null)
                tile.cellObject.LocalScale = new Vector2(_barTileScale, _barTileScale);
            AimAtSlot(tile, k);
        }
    }

    private static float WorldScale(Node n) => Vector2.Distance(n.TransformPoint(Vector2.UnitX), n.TransformPoint(Vector2.Zero));

    private void DrawSlots(Node bg, SlotBarLayout layout)
    {
        if (_slotsRoot == null || _slotsRoot.IsDestroyed)
        {
            _slotsRoot = bg.FindDirect(SlotsNodeName);
            if (_slotsRoot == null)
            {
                _slotsRoot = new Node(SlotsNodeName);
                _slotsRoot.SetParent(bg);
                _slotsRoot.AddComponent<RectTransform>();
            }
            _slotsRoot.LocalPosition = Vector2.Zero;
            _slotsRoot.LocalScale = Vector2.One;
            _slotFrames.Clear();
            _slotFrames.AddRange(_slotsRoot.Children.Where(c => c.Name.StartsWith("Slot", StringComparison.Ordinal)));
        }
        while (_slotFrames.Count < layout.Places) _slotFrames.Add(NewSlotFrame(_slotsRoot, _slotFrames.Count));
        for (int i = 0; i < _slotFrames.Count; i++)
        {
            var frame = _slotFrames[i];
            bool shown = i < layout.Places;
            frame.SetActive(shown);
            if (!shown) continue;
            frame.LocalPosition = layout.Centre(i);
            RectTransform.Of(frame).SizeDelta = new Vector2(layout.SlotSize, layout.SlotSize);
        }
    }

    private Node NewSlotFrame(Node parent, int i)
    {
        // The template's first slot is the model for the others; without one, a plain inset square.
        var model = _slotFrames.Count > 0 ? _slotFrames[0] : null;
        var frame = model != null ? model.Instantiate(parent) : new Node("Slot");
        frame.Name = "Slot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (model == null)
        {
            frame.SetParent(parent);
            var image = frame.AddComponent<Image>();
            image.Sprite = SpriteFromAtlas("MainTex_2", "GamePlay_slot");
            if (image.Sprite == null) image.Color = new Color(0.23f, 0.14f, 0.33f, 0.22f);
            image.RaycastTarget = false;
        }
        return frame;
    }
}
