/*
 * Runs one level at a time of the falling-board mode. InitGame comes first, because it finds the
 * nodes the other methods draw on; LoadLevelInfo then restores a saved level or deals a new board
 * and plays the entrance, whose delayed callback starts the clock. From there Step counts down
 * each frame, OnClear advances the targets and may lead to Success, and OnFail leads through a
 * notification to GameFail. The shared data's isPause and gameOver flags, with _failing, decide
 * whether time runs. QuitGame saves an unfinished level and gives everything back.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The falling board: every tile of the full 8 × 9 board is free; a tapped tile flies into the tray, the tiles
/// above it drop a row and a new one drops in at the top. Clearing the level's targets before the clock runs
/// out wins; a full tray or the end of the clock loses, with no revive.
/// </summary>
[TemplateComponent]
public partial class DownGamePlayView : EventGamePlayBaseView
{
    public const string TemplateName = "DownGame";
    /// <summary>
    /// RestoreSlideSeconds times the slides LoadGame starts, and FailDelay is the wait between
    /// OnFail and its notification. Row -1 lies just outside the board, whose rows start at 0.
    /// </summary>
    public const float SpawnRow = -1, FallSeconds = 0.3f, RestoreSlideSeconds = 0.5f, FailDelay = 1f;
    public const int TargetSlots = 4;

    private DownGameData? _gameData;
    private NewCellInfo? pointerCell;
    /// <summary>
    /// The tile the hover highlight follows: Step copies its position to pointerCell each frame
    /// while the highlight is active.
    /// </summary>
    private NewCellInfo? curCell;
    private readonly StringBuilder timeStringBuilder = new(16);
    private Text? _level, _time;
    private readonly Node?[] targetGO = new Node?[TargetSlots];
    private readonly Image?[] targetImage = new Image?[TargetSlots];
    private readonly Text?[] targetText = new Text?[TargetSlots];
    public Node? TouchMask;
    private FadeGroup? thisCanvasGroup;
    private Node? TopUIRoot;
    public SelectedCellView? SelectedView;
    public HelpItemView? HelpItemView;
    /// <summary>
    /// Rest positions in the order board, top bar, tray, booster bar; PanelsEnter and PanelsLeave
    /// read entries 1 to 3 by index.
    /// </summary>
    private readonly List<Vector2> UIOriginalPosition = new();
    private DownGameMediator? _mediator;
    /// <summary>
    /// _timeUpSent limits the time-up notification to one per level, and _failing stops Step
    /// between OnFail and GameFail. Both are cleared when a level is loaded or restarted.
    /// </summary>
    private bool _timeUpSent, _failing;

    /// <summary>Forms the view opens (tests note them instead).</summary>
    internal Func<string, Node?>? FormOpener;

    public DownGameData GameData
    {
        get
        {
            // Created on first use and also stored in the base class's _data, so both fields refer
            // to the same object.
            if (_gameData == null)
            {
                _gameData = new DownGameData();
                _data = _gameData;
            }
            return _gameData;
        }
    }

    public Node? MapRoot => _gamePlayRoot;
    public NewCellInfo? HoverTile => pointerCell;
    public string TimeText => _time?.Value ?? "";
    public string LevelText => _level?.Value ?? "";

    /// <summary>What target slot <paramref name="i"/> shows: null when hidden, else the tiles still to clear.</summary>
    public string? TargetSlotText(int i) => targetGO[i] is { ActiveSelf: true } ? targetText[i]?.Value ?? "" : null;

    private static EventGameDataModel Game => EventGameDataModel.GetInstance();
    private static GamePlayImageHelper? Images => GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance() : null;

    // ---------- set-up ----------

    public override void InitGame()
    {
        _ = GameData;
        _mediator = new DownGameMediator(this);
        ApplicationFacade.Current.RegisterMediator(_mediator);
        float s = GameDef.GetInstance().FullScreenScale;
        Node.LocalScale = new Vector2(s);
        // Covers the screen whatever its shape.
        var rect = RectTransform.Of(Node);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        // Dividing by the scale cancels the LocalScale set above: at scale 0.5 and a visible width
        // of 1000, the node is 2000 wide and appears 1000 wide.
        rect.SizeDelta = new Vector2(GameDef.VisibleWidth / s, Screen.DesignHeight / s);

        _gamePlayRoot = Find("MapRoot");
        TouchMask = Find("TouchMask");
        SelectedView = Find("SelectedCellView")?.GetComponent<SelectedCellView>();
        HelpItemView = Find("HelpItemRoot")?.GetComponent<HelpItemView>();
        thisCanvasGroup = Node.GetOrAddComponent<FadeGroup>();
        // Must follow the search for MapRoot, whose parent takes the highlight when there is no
        // "SelectTemp".
        MakeHoverTile();

        TopUIRoot = Find("TopArea");
        _level = TopUIRoot?.Find("Txt_Level")?.GetComponent<Text>();
        _time = TopUIRoot?.Find("Txt_Time")?.GetComponent<Text>();
        var slots = TopUIRoot?.Find("Targets");
        for (int i = 0; i < TargetSlots; i++)
        {
            // Node names count from 1, so slot 0 is "TargetCell1". A missing node leaves null
            // entries, which DrawTargets skips.
            var slot = slots == null ? null : SceneHelper.FindTheChildNode(slots, "TargetCell" + (i + 1).ToString(CultureInfo.InvariantCulture));
            targetGO[i] = slot;
            targetImage[i] = slot?.Find("icon")?.GetComponent<Image>();
            targetText[i] = slot?.Find("Progress")?.GetComponent<Text>();
        }
        if (TopUIRoot?.Find("Btn_Pause") is { } pause)
        {
            var listener = EventTriggerListener.Get(pause);
            listener.onClick = _ => PauseClick();
            listener.SetBtObj(pause, true, true, Vector2.Zero);
        }
        UIOriginalPosition.Clear();
        // A missing node still adds a zero entry, so the later entries keep their indexes.
        foreach (var n in new[] { _gamePlayRoot, TopUIRoot, SelectedView?.Node, HelpItemView?.Node })
            UIOriginalPosition.Add(n?.LocalPosition ?? Vector2.Zero);
    }

    /// <summary>The hover highlight: a tile under "SelectTemp" that never takes a touch.</summary>
    private void MakeHoverTile()
    {
        var parent = Find("SelectTemp") ?? _gamePlayRoot?.Parent ?? Node;
        // The highlight is an ordinary pool tile with its mask hidden and its touch listener
        // removed. It stays out of the board's data, so QuitGame has to return it to the pool
        // separately.
        var hover = Game.GetOneCellFromPool();
        if (hover.cellObject is { } h)
        {
            h.SetParent(parent, false);
            h.LocalScale = Vector2.One;
            h.FindDirect("mask")?.SetActive(false);
            if (h.FindDirect("icon") is { } icon) RectTransform.Of(icon).SizeDelta = new Vector2(DownGameData.CellPitch);
            h.GetComponent<EventTriggerListener>()?.Destroy();
            h.SetActive(false);
        }
        hover.listener = null;
        hover.SetRaycastTarget(false);
        pointerCell = hover;
    }

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    // ---------- a level ----------

    public override void LoadLevelInfo(LevelConfigInfo levelInfo)
    {
        base.LoadLevelInfo(levelInfo);
        var d = GameData;
        d.LevelInfo = levelInfo;
        // Must be set before CheckLoadMap, because LoadGame selects the saved record by this level
        // number.
        d.CurLevel = levelInfo.Level;
        d.Init();
        _timeUpSent = _failing = false;
        // The clock stands still until the delayed callback in EnterAnimations clears this flag.
        d.isPause = true;
        DrawClock();
        Images?.ChangeLoad();
        if (!CheckLoadMap()) NewBoard();
        EnterAnimations();
        DrawTargets();
    }

    /// <summary>Restores this event's saved level when it is this level; a record that cannot be read gives a new board.</summary>
    private bool CheckLoadMap()
    {
        try
        {
            return LoadGame();
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Error("DownGamePlayView: the saved level cannot be read; a new board is dealt. " + e.Message + "\n" + e.StackTrace);
            // LoadGame may have thrown after placing some tiles or filling the tray, so both are
            // cleared and the data is initialised again before the caller deals a new board. The
            // pause is set again for the entrance.
            GameData.Release();
            SelectedView?.ResetUI();
            var d = GameData;
            d.Init();
            d.isPause = true;
            return false;
        }
    }

    public override void RestartGame()
    {
        Images?.ChangeLoad();
        SelectedView?.ResetUI();
        var d = GameData;
        d.Reset();
        _timeUpSent = _failing = false;
        d.isPause = true;
        DrawClock();
        // The saved level is dropped before the new deal, so the abandoned board cannot come back
        // from the file.
        SaveEmptyGame();
        NewBoard();
        EnterAnimations();
        DrawTargets();
    }

    public override void FailRestartGame() => RestartGame();

    /// <summary>
    /// The host calls this before LoadLevelInfo when the next level keeps the same mode, so the
    /// view is reused and only its level state goes.
    /// </summary>
    public override void ClearLevelInfo()
    {
        GameData.Reset();
        SaveEmptyGame();
        SelectedView?.ResetUI();
    }

    public override void Skipped() => SaveEmptyGame();

    public override void QuitGame()
    {
        var d = GameData;
        // Saving comes before both releases, because SaveGame reads the board and the tray. A
        // level that is over is not saved: Success and GameFail have already emptied its record.
        if (!d.gameOver && d.LevelInfo != null) SaveGame();
        d.Release();
        SelectedView?.Release();
        if (pointerCell != null)
        {
            // MakeHoverTile turned touches off for this tile; they are turned on again before
            // another user can take it from the pool.
            pointerCell.SetRaycastTarget(true);
            Game.ResetCellToPool(pointerCell);
            pointerCell = null;
        }
        ApplicationFacade.Current.RemoveMediator(DownGameMediator.NAME);
    }

    // The pause form opens from its button: the booster bar's free-coins offer pauses the board through the host too.
    public override void GamePause(bool isPause) => MapPause(isPause);

    private void PauseClick()
    {
        ApplicationFacade.Notify(ApplicationFacade.EventgamePause, true);
        Open("GamePauseLayer");
    }

    public override void ReviveLevel()
    {
        MapPause(false);
        SaveGame();
    }

    public override void GameFail()
    {
        var d = GameData;
        d.gameOver = true;
        MapPause(true);
        if (thisCanvasGroup != null)
        {
            // An earlier fade is stopped first, so that two tweens do not drive the same alpha.
            // The board stays faded out until EnterAnimations sets the alpha back to 1.
            Tween.Kill(thisCanvasGroup);
            thisCanvasGroup.Alpha = 1;
            Tween.Fade(thisCanvasGroup, 0, 0.4f).SetEase(Ease.Linear).SetTarget(thisCanvasGroup);
        }
        SaveEmptyGame();
    }

    public override void BottomVideoStateRefresh() => HelpItemView?.RefreshGameBottomCoinVideoTest(false);

    /// <summary>Stops or resumes the clock, the tray and every tile's slide.</summary>
    public void MapPause(bool isPause)
    {
        GameData.isPause = isPause;
        if (SelectedView != null) SelectedView.isPause = isPause;
        foreach (var cell in GameData.Tiles)
        {
            // A tile without a slide has nothing to pause or resume.
            if (cell.cellMoveEnd == null) continue;
            if (isPause) cell.cellMoveEnd.Pause();
            else cell.cellMoveEnd.Play();
        }
    }

    private Node? Open(string name) =>
        FormOpener != null ? FormOpener(name) : UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);

    // ---------- the clock ----------

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame: the hover follows its tile, the kind timer and the clock run down.</summary>
    public void Step(float dt)
    {
        // Reads the field and not GameData, so a frame before InitGame does not create the data.
        // The checks below also cover the time before the first level, when LevelInfo is null.
        var d = _gameData;
        if (d?.LevelInfo == null || d.gameOver || d.isPause || _failing) return;
        if (pointerCell?.cellObject is { ActiveSelf: true } hover && curCell?.cellObject != null)
            hover.LocalPosition = curCell.cellObject.LocalPosition;
        d.newTypeCDTimer -= dt;
        d.curTime -= dt;
        if (d.newTypeCDTimer <= 0)
        {
            d.CurrentImageTypeCount += 1;
            // The timer restarts at the full interval and drops the overshoot, so a long frame
            // adds one kind at most: with 0.01 s left, a frame of 0.05 s and an interval of 30, it
            // goes to -0.04 and then to 30.
            d.newTypeCDTimer = d.newTypeCD;
        }
        if (d.curTime <= 0)
        {
            // The clock is held at 0 and drawn once more, so the display ends on "00:00:00".
            d.curTime = 0;
            DrawClock();
            if (_timeUpSent) return;
            // Set before the notification goes out; without it, each later frame that still gets
            // through the checks at the top would send it again.
            _timeUpSent = true;
            Log.Info("Game Over Time Out!");
            ApplicationFacade.Notify(ApplicationFacade.EventgameRisinggameGamefailTimeup);
            return;
        }
        DrawClock();
    }

    /// <summary>Minutes, seconds and hundredths left: 60 s reads "01:00:00".</summary>
    public static string ClockText(float seconds, StringBuilder? buffer = null)
    {
        var b = buffer ?? new StringBuilder(16);
        b.Clear();
        if (seconds < 0) seconds = 0;
        int whole = (int)seconds;
        // Fractions are cut off, not rounded: 75.5 s gives 75 whole seconds and 50 hundredths,
        // "01:15:50", while 0.009 s already reads "00:00:00". From 100 minutes on, the first group
        // grows to three digits.
        int hundredths = (int)((seconds - whole) * 100);
        b.AppendFormat(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", whole / 60, whole % 60, hundredths);
        return b.ToString();
    }

    private void DrawClock()
    {
        if (_time != null) _time.Value = ClockText(GameData.curTime, timeStringBuilder);
    }

    // ---------- targets, winning, losing ----------

    /// <summary>A triple cleared: the first target of its kind gains 3; all met wins.</summary>
    public void OnClear(List<NewCellInfo> cleared)
    {
        var d = GameData;
        if (cleared.Count == 0 || d.gameOver) return;
        // The kind is taken from the first tile alone, so the caller must pass tiles of one kind.
        // A kind that is no target changes no progress.
        int kind = cleared[0].imageType;
        var target = d.targets.FirstOrDefault(t => t.imageType == kind);
        target?.UpdateProgress(target.progress + 3);
        DrawTargets();
        // The count is tested because All is true for an empty list, and a level without targets
        // would be won at its first triple.
        if (d.targets.Count > 0 && d.targets.All(t => t.HasCompeleted)) Success();
    }

    private void Success()
    {
        var d = GameData;
        ApplicationFacade.Notify(ApplicationFacade.EventgameSuc);
        ApplicationFacade.Notify(ApplicationFacade.LevelAccomplished, d.score);
        d.isPause = true;
        Log.Info("游戏完成！");
        TouchMask?.SetActive(true);
        // From here OnClear and OnFail return at once, so a full tray or a late time-up cannot
        // turn the win into a loss.
        d.gameOver = true;
        SaveEmptyGame();
        // The view can be destroyed while these calls wait, hence the checks inside. The board and
        // panels leave after 0.5 s, and the touch mask stays up for the full second.
        Tween.DelayedCall(0.5f, () =>
        {
            if (IsDestroyed) return;
            _gamePlayRoot?.SetActive(false);
            PanelsLeave();
        }).SetTarget(this);
        Tween.DelayedCall(1f, () => { if (!IsDestroyed) TouchMask?.SetActive(false); }).SetTarget(this);
    }

    /// <summary>A full tray or the end of the clock: input stops, and the loss follows a second later.</summary>
    public void OnFail()
    {
        // The first cause wins: a full tray and a time-up in the same second lead to one loss.
        // gameOver is not set here but later, in GameFail.
        if (_failing || GameData.gameOver) return;
        _failing = true;
        TouchMask?.SetActive(true);
        Tween.DelayedCall(FailDelay, () => { if (!IsDestroyed) ApplicationFacade.Notify(ApplicationFacade.EventgameFail); }).SetTarget(this);
    }

    public void DrawTargets()
    {
        var d = GameData;
        for (int i = 0; i < TargetSlots; i++)
        {
            var slot = targetGO[i];
            if (slot == null) continue;
            // Slots beyond the level's targets are hidden. Targets beyond the four slots are not
            // drawn, but OnClear still requires them for the win.
            bool on = i < d.targets.Count;
            slot.SetActive(on);
            if (!on) continue;
            var t = d.targets[i];
            if (targetImage[i] is { } icon) icon.Sprite = Images?.GetSprite(t.imageType.ToString(CultureInfo.InvariantCulture));
            // Shows what is left, not what is done: 6 cleared of 9 reads "3".
            if (targetText[i] is { } text) text.Value = (t.targetCount - t.progress).ToString(CultureInfo.InvariantCulture);
        }
        if (_level != null) _level.Value = "Level\n" + d.CurLevel.ToString(CultureInfo.InvariantCulture);
    }

    // ---------- animations ----------

    /// <summary>Tiles pop in one by one; input waits, and the clock starts, when the last has settled.</summary>
    private void EnterAnimations()
    {
        if (thisCanvasGroup != null) thisCanvasGroup.Alpha = 1;
        var d = GameData;
        var tiles = d.Tiles.ToList();
        // PopTilesIn returns the time the callback below builds on: a result of 1.2 unlocks the
        // board and starts the clock after 2 s.
        float last = PopTilesIn(tiles, d.RandomRange);
        TouchMask?.SetActive(true);
        Tween.DelayedCall(last + 0.8f, () =>
        {
            // A level that ended during the entrance must not be unpaused by this late call.
            if (IsDestroyed || GameData.gameOver) return;
            TouchMask?.SetActive(false);
            GameData.isPause = false;
        }).SetTarget(this);
        PanelsEnter();
    }

    private void PanelsEnter()
    {
        // Success hides the board, so the next entrance has to show it again. It is switched on in
        // place; only the three panels slide.
        _gamePlayRoot?.SetActive(true);
        // The list is filled by InitGame; before that there are no rest positions to slide to.
        if (UIOriginalPosition.Count < 4) return;
        Slide(TopUIRoot, UIOriginalPosition[1], 500, 0, 1.2f, 0.1f, Ease.OutQuint);
        Slide(SelectedView?.Node, UIOriginalPosition[2], -500, 0, 1.2f, 0.1f, Ease.OutQuint);
        Slide(HelpItemView?.Node, UIOriginalPosition[3], -500, 0, 1.2f, 0f, Ease.OutQuint);
    }

    private void PanelsLeave()
    {
        if (UIOriginalPosition.Count < 4) return;
        Slide(TopUIRoot, UIOriginalPosition[1], 0, 600, 0.8f, 0f, Ease.InQuint);
        Slide(SelectedView?.Node, UIOriginalPosition[2], 0, -600, 0.8f, 0.1f, Ease.InQuint);
        Slide(HelpItemView?.Node, UIOriginalPosition[3], 0, -600, 0.8f, 0f, Ease.InQuint);
    }

    private static void Slide(Node? node, Vector2 rest, float from, float to, float seconds, float delay, Ease ease)
    {
        if (node == null) return;
        Tween.Kill(node);
        // Start and end are measured from the stored rest position, not from where the node is
        // now, so an interrupted slide leaves no lasting offset. The start position applies at
        // once, even when the tween has a delay.
        node.LocalPosition = rest + new Vector2(0, from);
        Tween.MoveLocal(node, rest + new Vector2(0, to), seconds).SetEase(ease).SetDelay(delay).SetTarget(node);
    }
}
