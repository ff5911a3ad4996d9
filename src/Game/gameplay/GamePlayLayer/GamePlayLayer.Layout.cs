using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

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
        var videoIcon = _bottomUI?.Find("VideoIcon");
        if (videoIcon != null) videoIcon.LocalScale -= new Vector2(1 - (f + 0.13f), 1 - (f + 0.13f));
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

        if (selectIndex != null && topIndex != null)
        {
            float dist = Node.InverseTransformPoint(topIndex.Position).Y - Node.InverseTransformPoint(selectIndex.Position).Y;
            if (dist > 0) def.BannerMapCellScale = (dist - q) / dist;
        }
        else if (h > 0) Log.Error("GamePlayLayer: the template lacks \"TopIndex\" or \"SelectIndex\"; the tiles keep their size");

        _bannerMapDis = 0.875f * h;
        foreach (var layerRoot in LayerRoots()) layerRoot.LocalPosition = new Vector2(0, _bannerMapDis);
        if (_selectEnter != null) _selectEnter.LocalPosition += new Vector2(0, 0.875f * h);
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

    /// <summary>The first level's bar: no extra slot, its own background, 14 places.</summary>
    public void SetFirstSelectBg()
    {
        isSetFirstSelectBg = true;
        _addSeat?.SetActive(false);
        SetSelectBgSprite("GamePlay_diban_3");
        var places = new List<Vector3>(14);
        for (int i = 0; i < 14; i++) places.Add(new Vector3(122 * i - 378, 0, 0));
        _gameSelectPos = places;
    }

    public void SetNormalSelectBg()
    {
        isSetFirstSelectBg = false;
        _addSeat?.SetActive(true);
        SetSelectBgSprite("GamePlay_diban_2");
        _gameSelectPos = _gameGlobalDataModel.Data.SelectCellPos;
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
}
