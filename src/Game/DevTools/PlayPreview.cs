using System.Collections;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point: loads the archives, then opens the play screen at a level over the board background.
/// With "auto" a simple player taps free tiles (triples first) a few times a second, for screenshots of a level
/// in play, a combo and a win; with "lose" it never takes a kind already in the bar; with "banner" the screen is
/// laid out around an ad banner shown at the bottom.
/// </summary>
public sealed class PlayPreview : Component
{
    public const float AutoTapSeconds = 0.3f;

    private int _level;
    private bool _auto, _careless, _banner;
    private GamePlayState _mode;
    private GamePlayLayer? _screen;

    public static void Build(Scene scene, int level) => Build(scene, level, auto: false);

    /// <summary>"facedown" or "lock" among the preview's words plays that board mode (for this run only).</summary>
    public static GamePlayState ModeOf(string arg)
    {
        var words = arg.Split(':');
        return words.Contains("lock") ? GamePlayState.GameSpecial_2 : words.Contains("facedown") ? GamePlayState.GameSpecial_1 : GamePlayState.GameNormal;
    }

    /// <param name="careless">The simple player never takes a kind already in the bar, to show the road after a loss.</param>
    public static PlayPreview Build(Scene scene, int level, bool auto, GamePlayState mode = GamePlayState.GameNormal, bool careless = false,
        bool banner = false)
    {
        var node = new Node("PlayPreview");
        var view = node.AddComponent<PlayPreview>();
        view._level = Math.Max(1, level);
        view._auto = auto || careless;
        view._careless = careless;
        view._banner = banner;
        view._mode = mode;
        return view;
    }

    public GamePlayLayer? Screen => _screen;

    /// <summary>
    /// Waits up to 20 s for the screen and shows it in the player's language; a view that runs on it yields this.
    /// <see cref="Screen"/> stays empty (and <paramref name="view"/> logs it) when the screen did not open.
    /// </summary>
    public IEnumerator ShowScreen(string view)
    {
        float waited = 0;
        while (_screen == null && waited < 20f) { waited += Time.unscaledDeltaTime; yield return null; }
        if (_screen == null) { Log.Error($"{view}: the play screen did not open"); yield break; }
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameGlobalDataModel.GetInstance().CurLanguage);
        _screen.RefreshLauguage();
    }

    /// <summary>Draw the background blurred, as the board background does (the benchmark measures both).</summary>
    public static bool BlurBackground { get; set; } = true;

    protected override void Start() => StartCoroutine(Open());

    private IEnumerator Open()
    {
        var assets = AssetManager.GetInstance();
        var wanted = new HashSet<string>();
        void Load(string file, string bundle)
        {
            wanted.Add(file + "/" + bundle + AssetManager.ArchiveSuffix);
            assets.LoadArchive(file, bundle, name => wanted.Remove(name));
        }
        Load(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE);
        Load(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG);
        float waited = 0;
        while (wanted.Count > 0 && waited < 10f) { waited += Time.unscaledDeltaTime; yield return null; }
        // The forms and the canvas depend on the sprite archive: load them after it.
        Load(GameDef.UILAYER_PATH_COMMON, GameDef.UILAYER_PATH_COMMON);
        Load(GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG);
        Load(GameDef.UILAYER_PATH_AUDIO, GameDef.UILAYER_PATH_CLIP);
        Load(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1);
        Load(GameDef.UILAYER_PATH_BACKGROUND, "b1");
        waited = 0;
        while (wanted.Count > 0 && waited < 10f) { waited += Time.unscaledDeltaTime; yield return null; }
        if (wanted.Count > 0) { Log.Error("PlayPreview: archives did not load: " + string.Join(", ", wanted)); yield break; }

        var shapes = CSVDataManager.GetInstance().LoadFromArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, "ShapeData", false);
        if (shapes == null) { Log.Error("PlayPreview: no shape table"); yield break; }
        var model = GameGlobalDataModel.GetInstance();
        // The screen and its tutorial cards read their words as they open.
        LauguageMgr.GetInstance().LoadLauguageCache((int)model.CurLanguage);
        model.AllShapeDataConfig = shapes;
        model.CurLevel = _level;
        // The preview shows the plain road after a win: no piggy-bank offer, no rating prompt.
        if (model.PigPackStateInfoDic.TryGetValue(11, out var pig)) pig.State = 0;
        UserFileData.GetInstance().SetBoolForKey(GameDef.POP_RATE, true);

        var images = GamePlayImageHelper.GetInstance();
        images.SelectionSource = () => new List<string> { "1", "2", "3" };
        waited = 0;
        while (!images.IsSlotLoaded(1) && waited < 10f) { waited += Time.unscaledDeltaTime; yield return null; }
        // In the game the set's board atlas is built while the loading screen fades; the preview opens at once, so
        // it has it built here rather than by the first board.
        images.BoardAtlasOf(1);
        yield return null;
        CellPoolManager.GetInstance().InitPool();

        if (_banner)
        {
            // The screen fits itself around the banner as it opens, so the banner is up first.
            if (MySdkTool.GetInstance() == null) new Node("MySdkTool").AddComponent<MySdkTool>();
            model.BannerGroupTest = 2;
            QVSDK.Platform.CallVoid("iBNav", new[] { "preview" }, 1, 1, 0);
            QVSDK.Platform.CallVoid("shB");
            waited = 0;
            while (MySdkTool.GetInstance()!.MyGetBannerHeightPx() <= 0 && waited < 10f) { waited += Time.unscaledDeltaTime; yield return null; }
        }

        var ui = UIManager.GetInstance();
        var node = ui.ShowUIForms(GamePlayLayer.LayerName, GameDef.UILAYER_PATH_LAYER_1);
        _screen = node?.GetComponent<GamePlayLayer>();
        if (_screen == null) { Log.Error("PlayPreview: the play screen did not open"); yield break; }
        if (_mode != GamePlayState.GameNormal) _screen.SetGamePlayState(_mode);
        AddBackground(node!);
        Log.Info($"PlayPreview: level {_level}");
        if (_auto) StartCoroutine(AutoPlay());
    }

    private static void AddBackground(Node screen)
    {
        var frame = AssetManager.GetInstance().LoadObjectFromArchive<SpriteFrame>(GameDef.UILAYER_PATH_BACKGROUND, "b1", "b1", false);
        var bg = new Node("PreviewBackground");
        bg.SetParent(screen);
        bg.SetAsFirstSibling();
        var rt = bg.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(Math.Max(Pondrel.Engine.Screen.DesignWidth, GameDef.VisibleWidth), Pondrel.Engine.Screen.DesignHeight);
        var image = bg.AddComponent<Image>();
        image.Sprite = frame;
        image.RaycastTarget = false;
        // The board background blurs to strength 2 while a level is shown.
        if (BlurBackground) image.Material = Material.Blur(2f);
    }

    private IEnumerator AutoPlay()
    {
        while (_screen != null && !_screen.IsDestroyed && !_screen.IfSuccess && !_screen.IfFail)
        {
            float t = 0;
            while (t < AutoTapSeconds) { t += Time.deltaTime; yield return null; }
            var pick = _careless ? CarelessTile(_screen) : ChooseTile(_screen);
            if (pick?.cellObject != null) _screen.CellClick(pick.cellObject);
        }
    }

    private static CellInfo? CarelessTile(GamePlayLayer screen)
    {
        var kinds = screen.CurSelectCell.Select(c => c.imageType).ToHashSet();
        var free = screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData).Where(c => c.state == CellState.CanClick).ToList();
        return free.FirstOrDefault(c => !kinds.Contains(c.imageType)) ?? free.FirstOrDefault();
    }

    /// <summary>Completes a triple first, then a kind whose triple is in reach, then uncovers from the top.</summary>
    public static CellInfo? ChooseTile(GamePlayLayer screen)
    {
        // A shut lock takes no tap: the player goes elsewhere.
        var free = screen.Proxy.Data.CurPlayShapeData.SelectMany(l => l.mapData)
            .Where(c => c.state == CellState.CanClick && !(c.cellType == CellType.Special_2 && c.specialState == SpecialCellState.Lock)).ToList();
        if (free.Count == 0) return null;
        var inBar = screen.CurSelectCell.Where(c => c.state != CellState.Clear).GroupBy(c => c.imageType).ToDictionary(g => g.Key, g => g.Count() % 3);
        var freeOf = free.GroupBy(c => c.imageType).ToDictionary(g => g.Key, g => g.Count());
        return free.OrderByDescending(c => inBar.GetValueOrDefault(c.imageType) == 2 ? 100 : 0)
            .ThenByDescending(c => inBar.GetValueOrDefault(c.imageType) + freeOf[c.imageType] >= 3 ? 10 : 0)
            .ThenByDescending(c => c.layerIndex)
            .ThenByDescending(c => inBar.GetValueOrDefault(c.imageType) * 3 + freeOf[c.imageType])
            .First();
    }
}
