/*
 * Plays an event level on the shared play screen, keeping the event level apart from the shape
 * index that the board is built from. SetGamePlayEventStateAndShape must run first: it only stores
 * the event, level, variant and shape. Start, or LoadEventGameLevel once the view exists, then
 * hands these to the proxy and builds the board. CheckSuccess and CheckGameFail end a board and
 * notify the host, which answers through the replay, revive and next-level methods. The drawn
 * board and the recently used shapes are stored as text, so coming back to a level gives the same
 * board.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The play screen playing an event level: the board shape and variant are drawn per level from the level's row
/// (the last twenty shapes avoided), the kind count follows the event counters, the in-progress file is one per
/// event, a win or a loss goes to the event host, and in a collection event's theme mode the cleared theme
/// tiles fly to a theme score.
/// </summary>
[TemplateComponent]
public class GamePlayEventLayer : GamePlayLayer
{
    public const string EventFileName = "gamePlayEvent.dat";
    public const int FirstShape = 31, LastShape = 216, UsedShapeMemory = 20;
    public static readonly (int Min, int Max) DefaultShapeRange = (30, 120);
    public const string HelpForm = "GameHelpModelLayer";
    public const string ThemeEffect = "ClearEffect";
    /// <summary>The event level that cannot be skipped.</summary>
    public const int UnskippableLevel = 300;

    private readonly string _gamePlayDataFileName = EventFileName;
    private GamePlayState _gamePlayEventRandState;
    public Image? Theme_Image;
    public Text? Theme_Score;
    public int ThemeTile;
    /// <summary>
    /// The shape doubles as the proxy's level number; the event level lives in _curGameEventLevel
    /// and is the one shown to the player.
    /// </summary>
    private int _curShapeRandIndex = FirstShape;
    private int _curGameEventLevel;
    /// <summary>
    /// The latest answer of the proxy's power check, renewed when a revive is declined or a replay
    /// is started from pause.
    /// </summary>
    private bool _ifResetPlayerPower;
    private int _eventid;
    private Node? clearEffect;
    private Sprite? _themeIcon;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    /// <summary>
    /// The cast holds because Awake gives the screen an event proxy; any other proxy type would
    /// throw here.
    /// </summary>
    private GamePlayDataModelEventProxy EventProxy => (GamePlayDataModelEventProxy)Proxy;

    public GamePlayState BoardVariant => _gamePlayEventRandState;
    public int BoardShape => _curShapeRandIndex;
    public int EventLevel => _curGameEventLevel;
    public int EventId => _eventid;
    public bool IfResetPlayerPower => _ifResetPlayerPower;

    // The event host's skip, as its key does: the main board's would set the main level from the event's.
    protected override void DeveloperSkip() => ApplicationFacade.Notify(ApplicationFacade.EventgameSkiplevel);

    /// <summary>In place of the main board's: the event proxy and mediator; no main level, play state or file path.</summary>
    protected override void Awake()
    {
        SetFormKind();
        var proxy = new GamePlayDataModelEventProxy();
        UseProxy(proxy);
        var facade = ApplicationFacade.Current;
        // The proxy has to be registered before the mediator is built, since the mediator's
        // constructor retrieves it by name.
        facade.RegisterProxy(proxy);
        facade.RegisterMediator(new GamePlayEventMediator(this));
    }

    protected override void Start()
    {
        // The event id is appended to the file name, so event 7 uses "gamePlayEvent.dat7". The
        // path, level, variant and shape are set before base.Start so that it begins with the
        // event's values and not the main board's.
        SetPlayDataFilePath(Path.Combine(Model.EventDataRootPath, _gamePlayDataFileName + _eventid.ToString(CultureInfo.InvariantCulture)));
        EventProxy.SetEventLevelAndShape(_curGameEventLevel, _curShapeRandIndex);
        SetGamePlayState(_gamePlayEventRandState);
        Proxy.SetCurLevel(_curShapeRandIndex);
        InitStarUI();
        base.Start();
        // Needs the score label that InitStarUI found above; in plain mode it does nothing.
        RefreshThemeUI();
        ShowLevelNumber(_curGameEventLevel);
    }

    protected override void OnDestroy()
    {
        var facade = ApplicationFacade.Current;
        facade.RemoveProxy(GamePlayDataModelEventProxy.NAME);
        facade.RemoveMediator(GamePlayEventMediator.NAME);
    }

    protected override int BoosterEventLevel() => _curGameEventLevel;
    protected override bool SkipBlocked() => _curGameEventLevel == UnskippableLevel;
    /// <summary>
    /// The event's icon exists only after InitStarUI has loaded it in theme mode; until then, or
    /// when the archive lacks it, the base sprite serves.
    /// </summary>
    protected override Sprite? ThemeCollectibleSprite() => _themeIcon ?? base.ThemeCollectibleSprite();

    // ---------- the board of a level ----------

    /// <summary>The level's board: the remembered one of this level, else a variant and a shape drawn and remembered.</summary>
    public void SetGamePlayEventStateAndShape(int id, int level, int[] state, int[] stateRate, int[] shapeCellCount)
    {
        _eventid = id;
        _curGameEventLevel = level;
        // A remembered board returns early, so its shape is not entered in the used list a second
        // time and no variant tip is opened.
        if (TryRememberedBoard(Model.GetGamePlayStateEvent(id), level, out var remembered, out int shape))
        {
            _gamePlayEventRandState = remembered;
            _curShapeRandIndex = shape;
            return;
        }
        _gamePlayEventRandState = DrawVariant(state, stateRate);
        _curShapeRandIndex = DrawShape(shapeCellCount);
        // Written as level*variant*shape, the form TryRememberedBoard reads back. The entry is
        // kept per event id, so a new level of the same event replaces the old one.
        Model.SetGamePlayStateEvent(id, string.Join('*', level, (int)_gamePlayEventRandState, _curShapeRandIndex));
        SaveShape(_curShapeRandIndex);
        CheckNewModelTip(_gamePlayEventRandState);
    }

    /// <summary>
    /// Reads "level*variant*shape": for level 12, "12*1*69" gives variant 1 and shape 69. It fails
    /// for "x", for another level, for a variant outside 0 to 2 or a shape outside 31 to 216. After
    /// a failure shape may still hold the parsed number, so use the results only when it returns
    /// true.
    /// </summary>
    public static bool TryRememberedBoard(string text, int level, out GamePlayState variant, out int shape)
    {
        variant = GamePlayState.GameNormal;
        shape = 0;
        var parts = text.Split('*', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 3) return false;
        if (!Int(parts[0], out int lv) || !Int(parts[1], out int v) || !Int(parts[2], out shape)) return false;
        if (lv != level || v is < 0 or > 2 || shape is < FirstShape or > LastShape) return false;
        variant = (GamePlayState)v;
        return true;
    }

    /// <summary>
    /// Draws an index by weight from stateRate and takes the variant at that index in state. The
    /// arrays must be equally long, with one to three entries; otherwise, or when the drawn value
    /// is not 0 to 2, the board is a normal one.
    /// </summary>
    private static GamePlayState DrawVariant(int[] state, int[] stateRate)
    {
        if (stateRate.Length is < 1 or > 3 || stateRate.Length != state.Length) return GamePlayState.GameNormal;
        int v = state[EventGameLayer.WeightedIndex(stateRate)];
        return v is >= 0 and <= 2 ? (GamePlayState)v : GamePlayState.GameNormal;
    }

    private int DrawShape(int[] shapeCellCount)
    {
        // A usable range has exactly two numbers of at least 1, both ends included; anything else
        // falls back to 30 to 120 tiles.
        var (min, max) = shapeCellCount is { Length: 2 } && shapeCellCount[0] >= 1 && shapeCellCount[1] >= 1
            ? (shapeCellCount[0], shapeCellCount[1]) : DefaultShapeRange;
        // The tile counts below come from the shape data, so it is loaded here if this runs before
        // a board has needed it.
        if (Proxy.Data.AllShapeData == null) Proxy.LoadMapCellPool();
        var used = GetUsedShape();
        var candidates = new List<int>();
        for (int s = FirstShape; s <= LastShape; s++)
        {
            int tiles = Proxy.GetShapeCellCount(s);
            if (tiles >= min && tiles <= max && !used.Contains(s)) candidates.Add(s);
        }
        // With no unused shape in range, for instance when the minimum is above the maximum, any
        // shape from 31 to 216 may come, a recent one included. The upper bound is exclusive,
        // hence the + 1.
        return candidates.Count > 0 ? candidates[GameRandom.Range(0, candidates.Count)] : GameRandom.Range(FirstShape, LastShape + 1);
    }

    /// <summary>The last shapes played ("id_69"), oldest first.</summary>
    public static List<int> GetUsedShape()
    {
        var list = new List<int>();
        // The text looks like "31*69*"; the empty part after the last star is dropped and parts
        // that are not plain integers are skipped. The key carries no event id, so events share
        // one list.
        foreach (var part in UserFileData.GetInstance().GetStringForKey(GameDef.GAMEPLAY_STATE_EVENT_SHAPE, "").Split('*', StringSplitOptions.RemoveEmptyEntries))
            if (Int(part, out int s)) list.Add(s);
        return list;
    }

    public static void SaveShape(int index)
    {
        // Trims from the front, where the oldest are, until 19 or fewer remain, so the list holds
        // at most 20 after the new shape is added.
        var list = GetUsedShape();
        while (list.Count >= UsedShapeMemory) list.RemoveAt(0);
        list.Add(index);
        var text = new StringBuilder();
        foreach (var s in list) text.Append(s.ToString(CultureInfo.InvariantCulture)).Append('*');
        UserFileData.GetInstance().SetStringForKey(GameDef.GAMEPLAY_STATE_EVENT_SHAPE, text.ToString());
    }

    /// <summary>The first board of a special variant explains it once.</summary>
    public void CheckNewModelTip(GamePlayState tmpState)
    {
        if (tmpState == GamePlayState.GameNormal) return;
        // Variants 1 and 2 give the keys "1_1" and "1_2". The key is compared with whole parts of
        // the stored text and is recorded even if the form did not open.
        string key = "1_" + ((int)tmpState).ToString(CultureInfo.InvariantCulture);
        var store = UserFileData.GetInstance();
        string seen = store.GetStringForKey(GameDef.NEW_MODEL_TIP, "");
        if (seen.Split('*').Contains(key)) return;
        var form = OpenForm(HelpForm)?.GetComponent<GameHelpModelLayer>();
        if (form != null) form.ModelIndex = key;
        store.SetStringForKey(GameDef.NEW_MODEL_TIP, seen + "*" + key);
    }

    // ---------- levels in the same view ----------

    public void LoadEventGameLevel()
    {
        // The same hand-over as in Start, for a view that already exists. The proxy must have the
        // new level, variant and shape before LoadLevel builds the board.
        EventProxy.SetEventLevelAndShape(_curGameEventLevel, _curShapeRandIndex);
        SetGamePlayState(_gamePlayEventRandState);
        Proxy.SetCurLevel(_curShapeRandIndex);
        LoadLevel(_curShapeRandIndex);
        ShowLevelNumber(_curGameEventLevel);
    }

    public void GameSucNextLevel()
    {
        LoadEventGameLevel();
        GamePlayLayerEnter(false);
        RefreshThemeUI();
    }

    // ---------- win and loss ----------

    /// <summary>An empty board wins: the host takes over; the main game's level and counters stay as they are.</summary>
    public override bool CheckSuccess()
    {
        if (IfSuccess || !GameCellClearAll()) return false;
        // Marked before anything is sent out, so a second check of the same empty board returns
        // false and the win is reported once.
        MarkWon();
        DestroyHelpTips();
        Proxy.SetPlayerPowerByLevel(_curGameEventLevel, Proxy.GetStarCount());
        // Forgets the board, so this level would get a newly drawn one if it were loaded again.
        Model.SetGamePlayStateEvent(_eventid, "x");
        DeletePlayDataFile();
        FlushPlayDataFile();
        // The mediator answers this by having GameSuc copy the stars and theme score, so the proxy
        // must still hold the finished board's values here.
        ApplicationFacade.Notify(ApplicationFacade.EventgameSuc);
        ApplicationFacade.Notify(ApplicationFacade.LevelAccomplished, Proxy.GetSore());
        TouchMask?.SetActive(true);
        // The screen leaves after half a second and touches stay blocked for another half, one
        // second in total. Each callback checks IsDestroyed because the view may be gone by then.
        Tween.DelayedCall(0.5f, () =>
        {
            if (IsDestroyed) return;
            GamePlayLayerOut();
            Tween.DelayedCall(0.5f, () => { if (!IsDestroyed) TouchMask?.SetActive(false); });
        });
        return true;
    }

    /// <summary>
    /// A loss deletes the progress file but leaves the remembered board alone, so the level can
    /// come back with the same variant and shape. The host hears of it half a second later, to
    /// offer the revive.
    /// </summary>
    public override bool CheckGameFail()
    {
        if (IfFail || !IsBarFullWithoutTriple()) return false;
        MarkLost();
        Tween.DelayedCall(0.5f, () => { if (!IsDestroyed) ApplicationFacade.Notify(ApplicationFacade.EventgameFailRevive); });
        DeletePlayDataFile();
        FlushPlayDataFile();
        return true;
    }

    /// <summary>The revive was declined.</summary>
    public void GameFail()
    {
        // Counted before the power check below, so that the check can take this loss into account.
        Proxy.PlayerValues.CurLevelFailCount += 1;
        _ifResetPlayerPower = Proxy.ChecResetPlayerPowerkByDiffLevel(_curGameEventLevel);
        DoHide();
    }

    public void GameFailReplay()
    {
        Proxy.CheckImageCountAfterFailByLevel(_curGameEventLevel);
        FailReplay();
        RefreshThemeUI();
    }

    public void PauseReplay()
    {
        // ClearCellCount is read before Replay, while it still describes the attempt being given
        // up.
        Proxy.CheckReplayFailByDiffLevel(_curGameEventLevel, ClearCellCount);
        _ifResetPlayerPower = Proxy.ChecResetPlayerPowerkByDiffLevel(_curGameEventLevel);
        Proxy.CheckImageCountAfterFailByLevel(_curGameEventLevel);
        Replay();
        RefreshThemeUI();
    }

    public int GetStarCount() => Proxy.GetStarCount();
    public int GetThemeScore() => Proxy.ThemeScore;

    // ---------- the theme score ----------

    /// <summary>The score area: the plain one, or in theme mode the one beside the theme score.</summary>
    public void InitStarUI()
    {
        var plain = SceneHelper.FindTheChildNode(Node, "ScoreRoot");
        var theme = SceneHelper.FindTheChildNode(Node, "ScoreRoot_Theme");
        var themeScore = SceneHelper.FindTheChildNode(Node, "ThemeScore");
        if (!ChekeThemeMode())
        {
            // Only one score area survives, under the name "ScoreRoot", so later searches by that
            // name find a single node. Destroying at once matters because base.Start follows in
            // the same call.
            theme?.DestroyImmediate();
            plain?.SetActive(true);
            themeScore?.SetActive(false);
            return;
        }
        themeScore?.SetActive(true);
        // Banner groups from 2 up keep the plain area even in theme mode; TriggerBannerTest then
        // places the theme score for the same groups.
        if (Model.BannerGroupTest > 1 || theme == null)
        {
            theme?.DestroyImmediate();
            plain?.SetActive(true);
        }
        else
        {
            plain?.DestroyImmediate();
            theme.Name = "ScoreRoot";
            theme.SetActive(true);
        }
        Theme_Image = themeScore?.Find("Theme")?.GetComponent<Image>();
        Theme_Score = themeScore?.Find("Score")?.GetComponent<Text>();
        string archive = FrameworkHooks.EventArchive(EventGameDataModel.GetInstance().CurconfigID);
        var assets = AssetManager.GetInstance();
        // An event without an archive leaves the effect and the icon null; MakeThemeFlight and
        // ThemeCollectibleSprite both cope with that.
        clearEffect = string.IsNullOrEmpty(archive) ? null : assets.LoadResourceFromSubAsset<Node>(archive, ThemeEffect, ThemeEffect, true);
        var frame = string.IsNullOrEmpty(archive) ? null
            : assets.LoadResourceFromSubAsset<SpriteFrame>(archive, ThemeCollectibleAsset, ThemeCollectibleAsset, true);
        _themeIcon = frame == null ? null : Sprite.From(frame);
        if (_themeIcon == null) Log.Warn($"GamePlayEventLayer: event archive '{archive}' has no '{ThemeCollectibleAsset}'.");
        else if (Theme_Image != null) Theme_Image.Sprite = _themeIcon;
    }

    /// <summary>With the banner the score keeps its full bar: the theme score sits between the pause button and the level.</summary>
    public override void TriggerBannerTest()
    {
        base.TriggerBannerTest();
        if (!ChekeThemeMode() || Model.BannerGroupTest < 2) return;
        var theme = SceneHelper.FindTheChildNode(Node, "ThemeScore");
        var pause = SceneHelper.FindTheChildNode(Node, "PauseBt");
        var level = SceneHelper.FindTheChildNode(Node, "Level");
        // The sums below compare local positions, which is meaningful only if the three nodes
        // share a parent.
        if (theme == null || pause == null || level == null || theme.Parent != pause.Parent || level.Parent != pause.Parent) return;
        // The middle of the gap between the pause button's right edge and the level's left edge.
        // With pause at -400 and 100 wide, and level at 0 and 200 wide, both at scale 1, the edges
        // are -350 and -100 and the theme score goes to -225.
        float left = pause.LocalPosition.X + RectTransform.Of(pause).SizeDelta.X * 0.5f * pause.LocalScale.X;
        float right = level.LocalPosition.X - RectTransform.Of(level).SizeDelta.X * 0.5f * level.LocalScale.X;
        theme.LocalPosition = new Vector2((left + right) * 0.5f, pause.LocalPosition.Y);
    }

    public void RefreshThemeUI()
    {
        if (ChekeThemeMode() && Theme_Score != null) Theme_Score.Value = Proxy.ThemeScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Each cleared theme tile flies to the theme icon; the score grows at once, to at most 15.</summary>
    public void ThemeCellClearAnim(List<CellInfoBase> tiles)
    {
        var target = Theme_Image?.Node;
        foreach (var tile in tiles)
        {
            var icon = tile.cellObject?.FindDirect("icon") ?? tile.cellObject;
            if (icon == null || target == null) continue;
            var fly = MakeThemeFlight();
            fly.Position = icon.Position;
            fly.LocalRotation = icon.LocalRotation;
            // The flight is a child of this node, so the icon's world position is converted to
            // this node's space.
            var at = Node.InverseTransformPoint(target.Position);
            AnimatorHelper.CellCollectAnim(fly, new Vector2(at.X, at.Y), () => { if (!IsDestroyed) RefreshThemeUI(); });
        }
        // Added outside the loop, so tiles count even when no flight could be made. The label is
        // redrawn as flights land, and the first to land already shows the full new total.
        Proxy.ThemeScore = Math.Min(Proxy.ThemeScore + tiles.Count, MaxThemeCellCount);
        SavePlayData(true);
    }

    /// <summary>
    /// Copies the event's effect, or without one builds a plain 90 by 90 image. That image ignores
    /// raycasts so that it does not catch taps meant for the board.
    /// </summary>
    private Node MakeThemeFlight()
    {
        if (clearEffect != null)
        {
            var copy = clearEffect.Instantiate(Node);
            if (copy.Find("Icon")?.GetComponent<Image>() is { } icon && _themeIcon != null) icon.Sprite = _themeIcon;
            return copy;
        }
        var n = new Node(ThemeEffect);
        n.SetParent(Node);
        RectTransform.Of(n).SizeDelta = new Vector2(90, 90);
        var image = n.AddComponent<Image>();
        image.Sprite = _themeIcon;
        image.RaycastTarget = false;
        return n;
    }

    private static bool Int(string text, out int n) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
}
