/*
 * Runs the screen of a rising-rows level, from finding its nodes to saving on exit. InitGame must
 * come first, since it collects the nodes and lets DoAdapt note the rest positions that the slides
 * use. LoadLevelInfo then restores a saved run or builds a board; a new board goes through
 * MapEnterAnimation, TargetPanelEnter and TargetConfirmed to StartPlay, with the help in between
 * on the first play. Until play begins, GameData.isPause and TouchMask hold the level still. The
 * later methods animate a win or a loss and fit the panels to tall screens and banners.
 */
using System.Collections;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.EventGames;

// The view's set-up, a level's set-up and restart, what the host calls, the entry, target, success and failure
// animations, the first-play help and the layout.
public partial class RisingGamePlayView
{
    public const int RowClearEffects = 24;
    public const float TargetPanelSeconds = 1.5f;

    private Node? _endTest;

    public override void InitGame()
    {
        _ = GameData;
        _mediator = new RisingGameMediator(this);
        ApplicationFacade.Current.RegisterMediator(_mediator);
        _gamePlayRoot = Find("MapRoot");
        TouchMask = Find("TouchMask");
        SelectedView = Find("SelectedCellView")?.GetComponent<SelectedCellView>();
        HelpItemView = Find("HelpItemRoot")?.GetComponent<HelpItemView>();
        SuccessView = Find("SuccessView");
        Find("TestPanel")?.Destroy();
        thisCanvasGroup = Node.GetOrAddComponent<FadeGroup>();

        // One pooled tile is kept aside as pointerCell. It loses its click listener and its
        // raycast target so that it cannot catch touches meant for the board; QuitGame turns the
        // raycast target on again before the tile goes back to the pool.
        _selectTemp = Find("SelectTemp") ?? _gamePlayRoot?.Parent ?? Node;
        var hover = Game.GetOneCellFromPool();
        hover.cellObject?.SetParent(_selectTemp, false);
        if (hover.cellObject is { } h)
        {
            h.LocalScale = Vector2.One;
            h.FindDirect("mask")?.SetActive(false);
            if (h.FindDirect("icon") is { } icon) RectTransform.Of(icon).SizeDelta = new Vector2(RisingGameData.CellPitch, RisingGameData.CellPitch);
            h.GetComponent<EventTriggerListener>()?.Destroy();
            h.SetActive(false);
        }
        hover.listener = null;
        hover.SetRaycastTarget(false);
        pointerCell = hover;

        TopUIRoot = Find("TopArea");
        ClearEffect = Find("ClearEffect");
        _level = TopUIRoot?.Find("Txt_Level")?.GetComponent<Text>();
        _score = TopUIRoot?.Find("Score")?.GetComponent<Text>();
        if (TopUIRoot?.Find("Btn_Pause") is { } pause)
        {
            var listener = EventTriggerListener.Get(pause);
            listener.onClick = _ => PauseClick();
            listener.SetBtObj(pause, true, true, Vector2.Zero);
        }
        // Must run before DoAdapt: outside theme mode it removes the counter, which TestBanner
        // would otherwise look up and scale.
        SetUpThemeCounter();
        if (Find("MapMask") is { } mask)
            RectTransform.Of(mask).SizeDelta = new Vector2(GameData.sizeW * RisingGameData.CellPitch + 24, GameData.sizeH * RisingGameData.CellPitch + 12);

        TargetView = Find("TargetView");
        _targetText = TargetView?.Find("TargetText")?.GetComponent<Text>();
        _scoreTargetText = TargetView?.Find("ScoreTargetText")?.GetComponent<Text>();
        if (TargetView?.Find("Button") is { } confirm) EventTriggerListener.Get(confirm).onClick = _ => TargetConfirmed();

        HelpItemView?.SetDefaultType();
        UpdateItemCount();
        // Measures and moves the tray, the bar, the top area and the target panel, so all of them
        // must have been found by now.
        DoAdapt();
        HelpItemView?.SetButtonFunc(new EventTriggerListener.eventFunc[] { Skip, Back, Shuffle, Hint });
        SetMultipleLanguage();

        // ShowRowClearEffect borrows effects from this pool and puts each back about 2.3 seconds
        // later. When the pool is empty, a tile goes without an effect, so RowClearEffects caps
        // how many play at once.
        var effects = ClearEffect ?? Node;
        for (int i = 0; i < RowClearEffects; i++)
        {
            var eff = GamePlayTemplates.Make("CellClearEff", effects);
            eff.LocalPosition = Vector2.Zero;
            eff.LocalScale = new Vector2(100);
            eff.SetActive(false);
            cellClearEffObjPool.Enqueue(eff);
        }
        GamePlayLayer.gameTime = 0;
        GamePlayLayer.tStart = true;
    }

    protected override void Start()
    {
        // The instant-win button shows only when the developer hooks and the home page test are
        // both on; otherwise it is hidden and gets no click handler.
        _endTest = TopUIRoot?.Find("EndTest");
        if (_endTest == null) return;
        bool on = GamePlayLayer.DeveloperHooksOn && GameTest.Ins.HomePageTest;
        _endTest.SetActive(on);
        if (on) EventTriggerListener.Get(_endTest).onClick = _ => DeveloperWin();
    }

    /// <summary>The developer's instant win: the same steps as a real win, without playing.</summary>
    private void DeveloperWin()
    {
        // A win already under way must not be started twice; RestartGame and ClearLevelInfo clear
        // the flag for the next level.
        if (_winStarted) return;
        StartWin();
        RefreshTargetUI();
    }

    private void PauseClick()
    {
        ApplicationFacade.Notify(ApplicationFacade.EventgamePause, true);
        UIManager.GetInstance().ShowUIForms("GamePauseLayer", GameDef.UILAYER_PATH_LAYER_1);
    }

    private void SetUpThemeCounter()
    {
        var counter = TopUIRoot?.Find("ThemeScore");
        if (counter == null) return;
        // DestroyImmediate takes the counter out of the tree at once, so searches later in the
        // same InitGame no longer find it.
        if (Model.ThemeModeType == 0) { counter.DestroyImmediate(); return; }
        Theme_Image = counter.Find("Theme")?.GetComponent<Image>();
        Theme_Score = counter.Find("Score")?.GetComponent<Text>();
        string archive = FrameworkHooks.EventArchive(Game.CurconfigID);
        if (string.IsNullOrEmpty(archive)) return;
        var assets = AssetManager.GetInstance();
        clearEffect = assets.LoadResourceFromSubAsset<Node>(archive, GamePlayEventLayer.ThemeEffect, GamePlayEventLayer.ThemeEffect, true);
        var frame = assets.LoadResourceFromSubAsset<SpriteFrame>(archive, GamePlayLayer.ThemeCollectibleAsset, GamePlayLayer.ThemeCollectibleAsset, true);
        // A missing frame leaves the icon null, and the counter keeps the sprite it came with.
        _themeIcon = frame == null ? null : Sprite.From(frame);
        if (_themeIcon == null) Log.Warn($"RisingGamePlayView: event archive '{archive}' has no '{GamePlayLayer.ThemeCollectibleAsset}'.");
        else if (Theme_Image != null) Theme_Image.Sprite = _themeIcon;
    }

    private void SetMultipleLanguage()
    {
        var lang = LauguageMgr.GetInstance();
        // The fallback is chosen before the upper-casing, so a missing text shows as SCORE and not
        // as Score.
        scoreLan = NonEmpty(lang.GetUpperText("Rising_score"), "Score").ToUpper(System.Globalization.CultureInfo.CurrentCulture);
        goalLan = NonEmpty(lang.ShowText("Rising_goal"), "Goal");
        if (TopUIRoot?.Find("GoalText")?.GetComponent<Text>() is { } goal) goal.Value = goalLan;
        if (_targetText != null) _targetText.Value = goalLan;
        if (_scoreTargetText != null) _scoreTargetText.Value = scoreLan;
        HelpItemView?.SetMutipleLanguage();
        if (SuccessView?.Find("Text")?.GetComponent<Text>() is { } success) success.Value = NonEmpty(lang.ShowText("Event_Success"), "Success!");
    }

    private static string NonEmpty(string? text, string fallback) => string.IsNullOrEmpty(text) ? fallback : text;

    // ---------- a level ----------

    public override void LoadLevelInfo(LevelConfigInfo tmpInfo)
    {
        base.LoadLevelInfo(tmpInfo);
        pointerCell?.cellObject?.SetActive(false);
        var d = GameData;
        // Mode, level info and level number are set before Init, and before CheckLoadMap, because
        // LoadGame looks for a record of exactly this level.
        d.isThemeMode = Model.ThemeModeType != 0;
        d.LevelInfo = tmpInfo;
        d.CurLevel = tmpInfo.Level;
        d.Init();
        d.isPause = true;
        if (GamePlayImageHelper.HasInstance) GamePlayImageHelper.GetInstance().ChangeLoad();
        // True means that a board exists and its entry animation has been started, by LoadGame or
        // by RestartGame. Only on false is a board generated here.
        if (!CheckLoadMap())
        {
            GenerateTheMap();
            MapEnterAnimation(TargetPanelEnter);
        }
        UIEnterAnimation();
        RefreshTargetUI();
        RefeshThemeUI();
    }

    /// <summary>Restores the saved run when there is one; a record that cannot be read restarts the level on a new board.</summary>
    public bool CheckLoadMap()
    {
        var d = GameData;
        // Having no file is the normal case for a new level and is not treated as an error.
        if (!File.Exists(d.dataSavePath)) return false;
        try
        {
            return LoadGame();
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
        {
            Log.Error("解析数据错误，重新生成新地图,此错误不会影响正常运行" + e.Message + "\n" + e.StackTrace);
            // The restart also overwrites the unreadable record with an empty one, so the next
            // load does not trip over it again. The result is still true, because the new board is
            // already entering and LoadLevelInfo must not generate a second one.
            RestartGame();
            GameData.isPause = true;
            return true;
        }
    }

    /// <summary>
    /// Starts the level over: tray, level data and saved run are cleared before the new board is
    /// generated, and the play clock returns to zero. The level stays paused until StartPlay, which
    /// the target panel leads to.
    /// </summary>
    public override void RestartGame()
    {
        if (GamePlayImageHelper.HasInstance) GamePlayImageHelper.GetInstance().ChangeLoad();
        SelectedView?.ResetUI();
        var d = GameData;
        d.Reset();
        _winStarted = false;
        d.isPause = true;
        SaveEmptyGame();
        GenerateTheMap();
        MapEnterAnimation(TargetPanelEnter);
        UIEnterAnimation();
        RefreshTargetUI();
        RefeshThemeUI();
        GamePlayLayer.gameTime = 0;
    }

    public override void FailRestartGame() => RestartGame();

    public override void QuitGame()
    {
        var d = GameData;
        // Only a level that has started and is neither lost nor won is worth resuming. The save
        // has to come before the two Release calls, since it reads the board and the tray.
        if (d.hasStarted && !d.gameOver && !d.gameWin) SaveGame();
        d.Release();
        SelectedView?.Release();
        if (pointerCell != null)
        {
            pointerCell.SetRaycastTarget(true);
            Game.ResetCellToPool(pointerCell);
            // Clearing the field keeps a repeated call from handing the same tile to the pool
            // twice.
            pointerCell = null;
        }
        ApplicationFacade.Current.RemoveMediator(RisingGameMediator.NAME);
    }

    /// <summary>
    /// Clears the same state as RestartGame but builds no new board and starts no animation.
    /// </summary>
    public override void ClearLevelInfo()
    {
        GameData.Reset();
        _winStarted = false;
        SaveEmptyGame();
        SelectedView?.ResetUI();
    }

    public override void Skipped() => SaveEmptyGame();

    public override void BottomVideoStateRefresh() => HelpItemView?.RefreshGameBottomCoinVideoTest(false);

    // ---------- entry ----------

    /// <summary>Tiles pop in one by one, their masks fade, and <paramref name="OnAniEnd"/> follows.</summary>
    public void MapEnterAnimation(Action? OnAniEnd)
    {
        if (thisCanvasGroup != null) thisCanvasGroup.Alpha = 1;
        HelpItemView?.DoShowSkeleton();
        var d = GameData;
        // The row held in tempCellLine1 pops in together with the board; both the row and single
        // cells in it may be null.
        var tiles = d.Tiles.Concat(d.tempCellLine1?.Where(c => c != null).Cast<NewCellInfo>() ?? Enumerable.Empty<NewCellInfo>()).ToList();
        float last = PopTilesIn(tiles, d.RandomRange);
        // The callback waits 0.7 seconds beyond the time PopTilesIn returns, so 0.5 gives 1.2. The
        // mask raised below stays until StartPlay or the restored run's callback lowers it.
        Tween.DelayedCall(last + 0.7f, () => { if (!IsDestroyed) OnAniEnd?.Invoke(); }).SetTarget(this);
        TouchMask?.SetActive(true);
    }

    /// <summary>The top area drops in from above, the tray and the booster bar rise from below.</summary>
    public void UIEnterAnimation()
    {
        // GamePlayLayerOut switches the board off after a win, so it has to be switched on again
        // here.
        _gamePlayRoot?.Parent?.SetActive(true);
        // DoAdapt notes four positions: 0 the map root, 1 the top area, 2 the tray, 3 the booster
        // bar. With fewer there is no rest position to slide to.
        if (UIOriginalPosition.Count < 4) return;
        SlideIn(TopUIRoot, UIOriginalPosition[1], 500, 0.1f);
        SlideIn(SelectedView?.Node, UIOriginalPosition[2], -500, 0.1f);
        SlideIn(HelpItemView?.Node, UIOriginalPosition[3], -500, 0f);
    }

    private static void SlideIn(Node? node, Vector2 rest, float from, float delay)
    {
        if (node == null) return;
        // The entry can be asked for twice in a row, as when LoadLevelInfo follows a restart after
        // an unreadable record; killing the older tween keeps two from pulling at one node. The
        // node jumps to its start at once and waits there through the delay.
        Tween.Kill(node);
        node.LocalPosition = rest + new Vector2(0, from);
        Tween.MoveLocal(node, rest, 1.2f).SetEase(Ease.OutQuint).SetDelay(delay).SetTarget(node);
    }

    /// <summary>The level's target for 1.5 s (or until tapped).</summary>
    public void TargetPanelEnter()
    {
        // The tap and the timer below both lead to TargetConfirmed, and this flag lets only the
        // first of them through.
        hasClick = false;
        if (TargetView == null) { TargetConfirmed(); return; }
        if (_scoreTargetText != null) _scoreTargetText.Value = scoreLan + ":" + GameData.targetScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var group = TargetView.GetOrAddComponent<FadeGroup>();
        group.Alpha = 0;
        TargetView.SetActive(true);
        Tween.Fade(group, 1, 0.7f).SetTarget(this);
        if (TargetView.Find("BG") is { } bg)
        {
            bg.LocalScale = new Vector2(0.4f);
            Tween.Scale(bg, 1f, 0.7f).SetEase(Ease.OutBack).SetTarget(bg);
        }
        // The time counts from the start of the fade-in, which takes 0.7 seconds, so the panel
        // stands fully visible for about 0.8.
        Tween.DelayedCall(TargetPanelSeconds, TargetConfirmed).SetTarget(this);
    }

    public void TargetConfirmed()
    {
        if (hasClick || IsDestroyed) return;
        hasClick = true;
        // Runs once the panel has closed. The stored flag reads as true when it was never written,
        // so a new player gets the help first and StartPlay comes from the help's own tap. The
        // flag is cleared when the help is shown, not when it is dismissed.
        void Begin()
        {
            TargetView?.SetActive(false);
            var store = UserFileData.GetInstance();
            if (store.GetBoolForKey(GameDef.KEY_IF_RISING_FIRSTENTER, true))
            {
                SetFirstEnterHelp();
                store.SetBoolForKey(GameDef.KEY_IF_RISING_FIRSTENTER, false);
                return;
            }
            StartPlay();
        }
        if (TargetView == null) { Begin(); return; }
        Tween.Fade(TargetView.GetOrAddComponent<FadeGroup>(), 0, 0.2f).SetTarget(this);
        // Begin hangs on the background's shrinking, or without a background on a delay of the
        // same 0.2 seconds, so it runs exactly once either way.
        if (TargetView.Find("BG") is { } bg) Tween.Scale(bg, 0.3f, 0.2f).SetEase(Ease.InSine).SetTarget(bg).OnComplete(Begin);
        else Tween.DelayedCall(0.2f, Begin).SetTarget(this);
    }

    /// <summary>
    /// The step that hands a new board to the player: mask off, level and tray unpaused, then the
    /// rows begin through AutoInsertLine. A restored run does not pass through here.
    /// </summary>
    private void StartPlay()
    {
        TouchMask?.SetActive(false);
        GameData.isPause = false;
        if (SelectedView != null) SelectedView.isPause = false;
        AutoInsertLine();
    }

    /// <summary>Once per player: the goal is pointed out, and a tap anywhere starts the level.</summary>
    public void SetFirstEnterHelp()
    {
        TouchMask?.SetActive(true);
        var overlay = GamePlayTemplates.Make("HelpTip_Event", Node);
        var help = overlay.GetComponent<HelpTip_Event>();
        var goal = TopUIRoot?.Find("Goal");
        if (help == null || goal == null)
        {
            // Without its overlay the help cannot be dismissed: play begins at once.
            Log.Warn("RisingGamePlayView: the first-play help has no overlay or goal; play begins.");
            overlay.Destroy();
            StartPlay();
            return;
        }
        // The height grows by 18 while the centre moves up by 9, so with a centred pivot all the
        // extra room is above the goal: 100 high, from -50 to 50, becomes 118 high, from -50 to
        // 68.
        var size = RectTransform.Of(goal).SizeDelta + new Vector2(0, 18);
        var at = goal.LocalPosition + (goal.Parent?.LocalPosition ?? Vector2.Zero) + new Vector2(0, 9);
        help.SetMaskArea(size, new Vector3(at, 0), null, Vector3.Zero);
        var lang = LauguageMgr.GetInstance();
        Text? tapText = null;
        help.SetText(NonEmpty(lang.ShowText("Rise_Tip1"), "Tap tiles before the rows reach the top!"), text =>
        {
            if (text.Node.Parent is { } holder) holder.LocalPosition = at - new Vector2(0, 180);
            // The tap prompt is a copy of the help text, placed 135 lower and hidden until the
            // help accepts a tap.
            var copy = text.Node.Instantiate(text.Node.Parent ?? overlay);
            copy.LocalPosition = text.Node.LocalPosition - new Vector2(0, 135);
            tapText = copy.GetComponent<Text>();
            if (tapText != null)
            {
                tapText.Value = NonEmpty(lang.ShowText("over_tap"), "Tap to continue");
                tapText.Color = Color.White;
            }
            copy.SetActive(false);
        });
        // Declared ahead of the click action so that the action can stop the endless blink before
        // it destroys the overlay the text belongs to.
        Sequence? blink = null;
        Tween.DelayedCall(3f, () =>
        {
            if (IsDestroyed || overlay.IsDestroyed) return;
            // The help can be dismissed only after three seconds, which gives time to read it. The
            // button is blown up to 5000 by 5000 so that a tap anywhere hits it.
            help.SetAreaClickAction(() =>
            {
                blink?.Kill();
                overlay.Destroy();
                StartPlay();
            }, button => RectTransform.Of(button.Node).SizeDelta = new Vector2(5000, 5000));
            if (tapText == null) return;
            tapText.Node.SetActive(true);
            tapText.Alpha = 0;
            blink = Tween.Sequence().SetTarget(tapText.Node)
                .Append(Tween.Fade(tapText, 1, 0.5f)).AppendInterval(0.3f)
                .Append(Tween.Fade(tapText, 0, 0.5f)).AppendInterval(0.3f).SetLoops(-1);
        }).SetTarget(this);
    }

    // ---------- success and failure ----------

    /// <summary>The banner: its veil darkens, its text slides across.</summary>
    public void SuccessPanelAnim()
    {
        if (SuccessView == null) return;
        float w = GameDef.VisibleWidth;
        var image = SuccessView.GetComponent<Image>();
        var text = SuccessView.Find("Text");
        if (image != null) image.Alpha = 0;
        if (text != null) text.LocalPosition = text.LocalPosition with { X = -w };
        SuccessView.SetActive(true);
        // The veil takes 0.35 + 1.55 + 0.5 = 2.4 seconds and the text below 0.7 + 1 + 0.7 = 2.4,
        // so the view is switched off just as the veil has faded. Change one timing and the other
        // must follow.
        if (image != null)
            Tween.Sequence().SetTarget(SuccessView)
                .Append(Tween.Fade(image, 150f / 255f, 0.35f).SetEase(Ease.Linear)).AppendInterval(1.55f)
                .Append(Tween.Fade(image, 0, 0.5f).SetEase(Ease.Linear));
        if (text == null) return;
        var view = SuccessView;
        Tween.Sequence().SetTarget(text)
            .Append(Tween.MoveLocalX(text, 0, 0.7f).SetEase(Ease.OutBack)).AppendInterval(1f)
            .Append(Tween.MoveLocalX(text, w, 0.7f)).AppendCallback(() => view.SetActive(false));
    }

    /// <summary>Row by row from the bottom, the tiles shake and drop off the board; then <paramref name="callBack"/>.</summary>
    public IEnumerator SuccessAnim(Action callBack)
    {
        var d = GameData;
        for (int y = d.sizeH - 1; y >= 0; y--)
        {
            // Drawing from a shrinking list visits each column of the row once in random order.
            // Cells without a node are passed over with no wait.
            var columns = Enumerable.Range(0, d.sizeW).ToList();
            while (columns.Count > 0)
            {
                int pick = d.RandomRange(0, columns.Count);
                int x = columns[pick];
                columns.RemoveAt(pick);
                var cell = d.mapInfo[x, y];
                if (cell?.cellObject is not { } node) continue;
                cell.cellMoveEnd?.Kill();
                var strength = new Vector2(d.RandomRange(5, 8), d.RandomRange(5, 8));
                int vibrato = d.RandomRange(10, 20);
                var from = node.LocalPosition;
                // One second of shaking, then one second of falling. Shake ends at zero offset, so
                // the fall starts from the tile's own place.
                var fall = Tween.Sequence().SetTarget(node)
                    .Append(Tween.Value(0f, 1f, 1f, k => node.LocalPosition = from + Shake(k, strength, vibrato)).SetEase(Ease.Linear))
                    .Append(Tween.MoveLocalY(node, from.Y - 1342f, 1f));
                cell.cellMoveEnd = fall;
                // The bounds are whole numbers and the upper one is left out, so the wait is 0 to
                // 10 milliseconds per tile.
                yield return new WaitForSeconds(d.RandomRange(0, 11) / 1000f);
            }
            yield return new WaitForSeconds(0.01f);
        }
        // The callback comes about half a second after the last tile was started, while that
        // tile's two-second tween is still running; it must not count on the tiles being at rest.
        yield return new WaitForSeconds(0.5f);
        callBack();
    }

    /// <summary>
    /// Gives the offset at progress k from 0 to 1; the two axes swing at different rates so that
    /// the tile does not move along one line. With strength (6, 7), vibrato 10 and k 0.05 the phase
    /// is half of pi, which gives x 6 and y about -3.2. From k = 1 on it is exactly zero.
    /// </summary>
    private static Vector2 Shake(float k, Vector2 strength, int vibrato)
    {
        if (k >= 1) return Vector2.Zero;
        float phase = k * vibrato * MathF.PI;
        return new Vector2(MathF.Sin(phase) * strength.X, MathF.Cos(phase * 1.3f) * strength.Y);
    }

    /// <summary>After a win the board fades and the panels leave the screen.</summary>
    public void GamePlayLayerOut()
    {
        if (_gamePlayRoot?.Parent is { } board)
        {
            var group = board.GetOrAddComponent<FadeGroup>();
            Tween.Fade(group, 0, 0.8f).SetDelay(0.1f).SetTarget(board).OnComplete(() =>
            {
                board.SetActive(false);
                // The alpha goes back to 1 once the board is off, so that it is opaque when
                // UIEnterAnimation switches it on again.
                group.Alpha = 1;
            });
        }
        if (UIOriginalPosition.Count < 4) return;
        // The way out grows with the banner's height, because the banner has moved the rest
        // positions.
        float h = BannerHeight() + 600;
        SlideOut(TopUIRoot, UIOriginalPosition[1], h, 0f);
        SlideOut(SelectedView?.Node, UIOriginalPosition[2], -h, 0.1f);
        SlideOut(HelpItemView?.Node, UIOriginalPosition[3], -h, 0f);
    }

    private static void SlideOut(Node? node, Vector2 rest, float by, float delay)
    {
        if (node == null) return;
        node.LocalPosition = rest;
        Tween.MoveLocal(node, rest + new Vector2(0, by), 0.8f).SetEase(Ease.InQuint).SetDelay(delay).SetTarget(node);
    }

    public void FailHide()
    {
        if (thisCanvasGroup != null)
        {
            // A fade still running would fight the new one. The whole view ends at alpha 0, and
            // MapEnterAnimation sets it back to 1 for the next board.
            Tween.Kill(thisCanvasGroup);
            thisCanvasGroup.Alpha = 1;
            Tween.Fade(thisCanvasGroup, 0, 0.4f).SetEase(Ease.Linear).SetTarget(thisCanvasGroup);
        }
        HelpItemView?.DoHideSkeleton();
    }

    // ---------- layout ----------

    private static float BannerHeight() => MySdkTool.GetInstance()?.MyGetBannerHeightPx() ?? 0;

    /// <summary>Tall screens scale the panels; a banner squeezes them; the rest positions are noted for the slides.</summary>
    public void DoAdapt()
    {
        // The steps below multiply scales and shift positions relative to what they find, so this
        // is meant for a freshly set-up view: a second run would add to the first.
        Node.LocalScale = Vector2.One;
        var def = GameDef.GetInstance();
        var grand = _gamePlayRoot?.Parent?.Parent;
        if (def.IsFullScreen)
        {
            float s = def.FullScreenScale;
            foreach (var n in new[] { grand, HelpItemView?.Node, SuccessView, TopUIRoot, TargetView })
                if (n != null) n.LocalScale *= s;
            // The panel has just been scaled by s, so its size is divided by s to cover the screen
            // exactly: at s = 1.25 a height of 1600 is set as 1280.
            if (TargetView != null) RectTransform.Of(TargetView).SizeDelta = new Vector2(GameDef.VisibleWidth / s, Screen.DesignHeight / s);
            if (grand != null) grand.LocalPosition -= new Vector2(0, 80);
            var trayMark = SelectedView?.Node.Find("SelectBottomIndex");
            var barMark = HelpItemView?.Node.Find("BottomIndex");
            if (SelectedView != null && trayMark != null && barMark != null)
            {
                // Lowers the tray until its bottom mark is 20 * s above the bar's mark, measured
                // in this view's space after the scaling. With marks at -300 and -500 and s = 1
                // the drop is 180, which leaves the tray's mark at -480.
                float drop = Node.InverseTransformPoint(trayMark.Position).Y - Node.InverseTransformPoint(barMark.Position).Y - 20 * s;
                SelectedView.Node.LocalPosition -= new Vector2(0, drop);
            }
            if (TopUIRoot != null) TopUIRoot.LocalPosition -= new Vector2(0, 70);
        }
        else
        {
            if (TargetView != null) RectTransform.Of(TargetView).SizeDelta = new Vector2(GameDef.VisibleWidth, Screen.DesignHeight);
            if (SuccessView != null) RectTransform.Of(SuccessView).SizeDelta = RectTransform.Of(SuccessView).SizeDelta with { X = GameDef.VisibleWidth };
        }
        // The banner's changes have to be in before the rest positions are noted, or the slides
        // would bring the panels back to places without room for it.
        if (Model.BannerGroupTest > 1 && Model.HAVE_ADS) TestBanner();
        UIOriginalPosition.Clear();
        // A missing node still adds an entry, which keeps the indexes of the others fixed.
        foreach (var n in new[] { _gamePlayRoot, TopUIRoot, SelectedView?.Node, HelpItemView?.Node })
            UIOriginalPosition.Add(n?.LocalPosition ?? Vector2.Zero);
    }

    /// <summary>Room for the banner: the board moves up and may shrink, the bars are squeezed.</summary>
    public void TestBanner()
    {
        // With a banner of 100, a is 100 and b is 25: the board moves up by 50, and the bar and
        // the tray by 87.5, or 67.5 on a full screen.
        float a = BannerHeight(), b = a / 4;
        var def = GameDef.GetInstance();
        float tall = def.IsFullScreen ? 20 : 0;
        float s = def.IsFullScreen ? def.FullScreenScale : 1f;
        var board = _gamePlayRoot?.Parent;
        var grand = board?.Parent;
        if (grand != null) grand.LocalPosition += new Vector2(0, a / 2);
        // The tray rises as far as the booster bar under it: lowered instead, it would sink behind the risen bar.
        if (HelpItemView != null) HelpItemView.Node.LocalPosition += new Vector2(0, 0.875f * a - tall);
        if (SelectedView != null) SelectedView.Node.LocalPosition += new Vector2(0, 0.875f * a - tall);
        var topMark = TopUIRoot?.Find("TopIndex");
        if (topMark != null) topMark.LocalPosition += new Vector2(0, b);
        var barMark = HelpItemView?.Node.Find("BottomIndex");
        if (barMark != null) barMark.LocalPosition -= new Vector2(0, a / 8);
        var selectMark = SelectedView?.Node.Find("SelectIndex");
        if (topMark != null && selectMark != null && board != null)
        {
            // The free height between the top mark and the tray's mark, so both must have been
            // moved first. Dividing by s turns it into the units of the scaled board, and e is the
            // height given to MapMask. A gap of 1000 at s = 1 leaves c = 960; with e = 1200 the
            // board shrinks to 0.8.
            float c = (Node.InverseTransformPoint(topMark.Position).Y - Node.InverseTransformPoint(selectMark.Position).Y) / s - 40;
            float e = GameData.sizeH * RisingGameData.CellPitch + 12;
            if (c <= e) board.LocalScale *= c / e;
        }
        if (HelpItemView != null)
        {
            // For b = 25 the factor is 168 / 193, about 0.87. The background loses height only,
            // the icon has 1 - f taken off both axes, and the booster buttons shrink evenly.
            float f = (193 - b) / 193;
            if (HelpItemView.Node.Find("BtBg") is { } bg) bg.LocalScale = bg.LocalScale with { Y = bg.LocalScale.Y * f };
            if (HelpItemView.Node.Find("VideoIcon") is { } vi) vi.LocalScale -= new Vector2(1 - f, 1 - f);
            if (HelpItemView.Node.Find("BottomRoot") is { } bottom)
                foreach (var name in new[] { "FrontStepRoot", "HitRoot", "ShuffleRoot", "SkipRoot" })
                    if (bottom.Find(name) is { } item) item.LocalScale *= f;
        }
        if (SelectedView != null)
        {
            SelectedView.Node.LocalScale *= (222 - b) / 222;
            SelectedView.Node.LocalPosition += new Vector2(0, b / 2);
        }
        // For a = 100 and b = 25, g is 119 / 144, about 0.83, and each item moves down by 44 * (1
        // - g) / 2, about 3.8. Without a banner height g is 1 and nothing moves.
        float g = (144 - b) / 144;
        foreach (var name in new[] { "Goal", "Btn_Pause", "Level", "ThemeScore" })
            if (TopUIRoot?.Find(name) is { } n)
            {
                n.LocalScale *= g;
                n.LocalPosition -= new Vector2(0, (144 - a) / 2 - (144 - a) * g / 2);
            }
    }

    /// <summary>
    /// Searches below this view's node by name; callers allow for a null result, so a layout may
    /// lack optional parts.
    /// </summary>
    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);
}
