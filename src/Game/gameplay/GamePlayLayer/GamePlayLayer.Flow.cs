using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>Setting up, replaying and resuming a level, the level-end sequence after a win and its prompt chain.</summary>
public partial class GamePlayLayer
{
    public const float WinChainDelay = 2.8f;

    private Tweener? _fade;

    // ---------- setting up a level ----------

    /// <summary>How long the last <see cref="LoadLevel"/> took (the benchmarks read the first one of a run).</summary>
    public double LastLevelStartMilliseconds { get; private set; }

    /// <summary>When the last <see cref="LoadLevel"/> began (<see cref="System.Diagnostics.Stopwatch"/> ticks).</summary>
    public long LastLevelStartTimestamp { get; private set; }

    public void LoadLevel(int level)
    {
        long started = LastLevelStartTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
        LevelStartSteps.Begin();
        SetLevelAndShapeIndex(level);
        LevelStartSteps.Mark("level texts and kind count");
        _mapCellCount = _gameGlobalDataModel.NextLevel(_gameGlobalDataModel.GetCurShapeIndex(), CellEnter, CellClick, CellExit);
        BindTileTaps();
        LevelStartSteps.Mark("tap routes");
        ReSetGame();
        gameTime = 0f;
        LastLevelStartMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    public void SetLevelAndShapeIndex(int level)
    {
        TgaGameEventTrirrger(2, level);
        SetLevelTexts(level);
        _gameGlobalDataModel.CheckCurShapeIndexAndImageTypeCountByLevel(level);
    }

    /// <summary>The level number the screen shows, without touching the level in play.</summary>
    protected void ShowLevelNumber(int level)
    {
        if (_curLevelText != null) _curLevelText.Value = level.ToString(CultureInfo.InvariantCulture);
    }

    protected void SetLevelTexts(int level)
    {
        _gameGlobalDataModel.SetCurLevel(level);
        string n = level.ToString(CultureInfo.InvariantCulture);
        if (_curLevelText != null) _curLevelText.Value = n;
        if (_levelTipNum != null) _levelTipNum.Value = n;
    }

    /// <summary>Loads a shape with the screen's tap handlers (the in-progress file's reader uses it).</summary>
    public void LoadGameShape(int shape)
    {
        _mapCellCount = _gameGlobalDataModel.LoadShape(shape, CellEnter, CellClick, CellExit);
        BindTileTaps();
    }

    /// <summary>Routes the pointer to each tile's enter, click and exit handlers.</summary>
    private void BindTileTaps()
    {
        foreach (var layer in _gameGlobalDataModel.Data.CurShapeData)
            foreach (var cell in layer.mapData)
            {
                var node = cell.cellObject;
                if (node == null || cell.state == CellState.No_Fill) continue;
                var listener = PointerListener.Get(node);
                // The routes ask for the node's handlers at each event, so a pooled node keeps its routes from board to board.
                if (listener.Click == null) RouteTileTaps(listener, node);
            }
    }

    private static void RouteTileTaps(PointerListener listener, Node node)
    {
        listener.Enter = _ => CellPointerBinding.Get(node)?.Enter?.Invoke(node);
        listener.Click = _ => CellPointerBinding.Get(node)?.Click?.Invoke(node);
        listener.Exit = _ => CellPointerBinding.Get(node)?.Exit?.Invoke(node);
    }

    public void ReSetGame()
    {
        DestroyHelpTips();
        DeletePlayDataFile();
        LevelStartSteps.Mark("screen reset: tips and in-progress file");
        HideStars();
        HideCombo();
        SetTargetScore();
        _scoreFillTween?.Kill();
        if (_scoreProgress != null) _scoreProgress.FillAmount = 0f;
        _checkClearCellCountPre = 0;
        _clearCellCount = 0;
        // Index 1 with an empty window: the next frame's timer closes the combo.
        _combo.StartLevel();
        ReSetSeat();
        _actionOverCheck.Clear();
        _moveCell.Clear();
        _moveEndCell.Clear();
        _curClearCell.Clear();
        _curClearType.Clear();
        _curClickCellInfo.Clear();
        _mapGenerator ??= new GameMapGenerator(_gameGlobalDataModel);
        _mapGenerator.ChooseImageAsset = GamePlayImageHelper.HasInstance ? GamePlayImageHelper.GetInstance().ChangeLoad : null;
        _mapGenerator.ShowCell = GamePlayImageHelper.HasInstance ? GameMapGenerator.ShowCellView : ShowBareCell;
        LevelStartSteps.Mark("screen reset: stars and bar");
        _mapGenerator.CreateGameMap();
        TriggerHelp(0);
        CheckGamePlayStateMapType();
        _checkClearCellCountPre = _mapGenerator.checkClearCellCountPre;
        if (_scoreText != null) _scoreText.Value = (_gameGlobalDataModel.GetSore() * 10).ToString(CultureInfo.InvariantCulture);
        _ifFail = false;
        _backTipSelectCell.Clear();
        GamePlayStateSetBacktipState(null, 3);
        CheckChance();
        _ifSuccess = false;
        _ifGamePause = false;
        _gameGlobalDataModel.ThemeScore = 0;
        LevelStartSteps.Mark("help and chances");
    }

    private static void ShowBareCell(CellInfo cell)
    {
        cell.cellObject?.SetActive(true);
        CellViewDressing.SetMaskShown(cell, cell.state == CellState.CanNotClick);
    }

    /// <summary>The same level again, from the pause form.</summary>
    public void Replay()
    {
        _gameGlobalDataModel.Replay();
        ReSetGame();
        MapEnterAction();
        GameUIEnterAction();
    }

    /// <summary>The same level again after a loss.</summary>
    public void FailReplay()
    {
        _gameGlobalDataModel.Replay();
        ReSetGame();
        DoShow();
        MapEnterAction();
        GameUIEnterAction();
        CheckFailHelp();
    }

    /// <summary>Back from the home page: the first levels and a finished level get a new board; otherwise it stays.</summary>
    public void MainToGame()
    {
        var model = GameGlobalDataModel.GetInstance();
        int level = _gameGlobalDataModel.GetCurLevel();
        if ((level >= 1 && level <= 4) || model.OverToMain) LoadLevel(model.CurLevel);
        GamePlayLayerEnter(true);
        model.OverToMain = false;
    }

    public void RefreshCloudData()
    {
        var model = GameGlobalDataModel.GetInstance();
        _gameGlobalDataModel.SetCurLevel(model.CurLevel);
        CheckChance();
        model.OverToMain = true;
        _helpTip1?.Destroy(); _helpTip1 = null;
        DestroyHelpTips();
        _ifGameTutorial = -1;
        RefreshGameBottomCoinVideoTest(false);
    }

    public void RefreshLauguage()
    {
        var lang = LauguageMgr.GetInstance();
        var level = lang.ShowText("home_level");
        if (_levelTipStr != null && !string.IsNullOrEmpty(level)) _levelTipStr.Value = level;
        SetLabel("LevelStr", lang.GetUpperText("home_level")?.ToUpperInvariant());
        SetLabel("SkipName", lang.ShowText("game_skip"));
        SetLabel("FrontName", lang.ShowText("game_undo"));
        SetLabel("ShuName", lang.ShowText("game_shuffle"));
        SetLabel("HitName", lang.ShowText("game_hint"));
        var language = GameGlobalDataModel.GetInstance().CurLanguage;
        if (Node.Find("Video_tip_1")?.Find("Tip_1")?.GetComponent<Text>() is { } free)
        {
            string? word = lang.GetUpperText("addseat_free");
            if (!string.IsNullOrEmpty(word)) free.Value = word;
            FitOnOneLine(free, language is GameLauguage.DE or GameLauguage.ES or GameLauguage.PT ? 30 : language == GameLauguage.FR ? 26 : BoosterLabelSize);
        }
        foreach (var name in new[] { "SkipName", "FrontName", "ShuName", "HitName" })
            if (Node.Find(name)?.GetComponent<Text>() is { } t) FitOnOneLine(t, language == GameLauguage.DE ? 35 : BoosterLabelSize);
    }

    /// <summary>The template's size of a booster's label.</summary>
    private const float BoosterLabelSize = 32f;

    /// <summary>A label at its language's size, shrinking where a long word would run past its button.</summary>
    private static void FitOnOneLine(Text t, float size)
    {
        t.Wrap = false;
        t.FontSize = size;
        t.MaxSize = size;
        t.MinSize = Math.Min(size, 18f);
        t.BestFit = true;
    }

    private void SetLabel(string node, string? text)
    {
        var t = Node.Find(node)?.GetComponent<Text>();
        // A missing text keeps the template's own words.
        if (t != null && !string.IsNullOrEmpty(text)) t.Value = text;
    }

    public void GamePlayLayerEnter(bool fromHome)
    {
        float d = MapEnterAction();
        GameUIEnterAction();
        if (fromHome) GameEnterMapScale(d);
    }

    public void DoShow(Action? action = null) => Fade(0f, 1f, action, showVideo: true);
    public void DoHide(Action? action = null) => Fade(1f, 0f, action, showVideo: false);

    private void Fade(float from, float to, Action? action, bool showVideo)
    {
        if (showVideo) IsShowVideo();
        _fade?.Kill();
        if (_canvasGroup == null) { action?.Invoke(); return; }
        _canvasGroup.Alpha = from;
        _fade = Tween.Fade(_canvasGroup, to, 0.4f).SetEase(Ease.Linear);
        if (action != null) _fade.OnComplete(action);
    }

    public void GamePlayPause(bool pause) => _ifGamePause = pause;

    public void IsShowVideo()
    {
        var root = _coinVideoRoot;
        if (GameGlobalDataModel.GetInstance().CurLevel <= 4 || root == null || !root.ActiveSelf) return;
        if (_coinVideoTip1?.ActiveSelf == true || _coinVideoTip2?.ActiveSelf == true)
            MySdkTool.GetInstance()?.ReachPlacementRewardVideo("GamePlayBottomCoinVideo");
    }

    public void TgaGameEventTrirrger(int index, int value)
    {
        switch (index)
        {
            case 1:
                if (_ifGameTutorial is >= 0 and <= 3 or >= 12 and <= 15) TutorialStepEvent(_clearCellCount / 3);
                break;
            case 2:
                var store = UserFileData.GetInstance();
                if (store.GetIntForKey(GameDef.SKIP_TGA_VIDEO_LEVEL, 0) != value) store.SetIntForKey(GameDef.SKIP_TGA_VIDEO_LEVEL, value);
                break;
            case 3:
                MySdkTool.MyYAMEventTrigger(20);
                break;
        }
    }

    // ---------- back key and pause ----------

    public override void BackMsg()
    {
        PauseClickFunc(Node);
        Log.Info("+++++++++++BackMsg++++++++++++" + Node.Name);
    }

    public void PauseClickFunc(Node? _)
    {
        if (_ifGameTutorial is 0 or 1 or 2 or 3 or 4 or 6 or 8 or 11 or 12 or 13 or 14) return;
        if (GameCellClearAll()) return;
        OpenAndTell("GamePauseLayer");
    }

    // ---------- after a win ----------

    /// <summary>The level-end sequence; the level has already been advanced.</summary>
    public void CheckOverState()
    {
        _touchMask?.SetActive(true);
        var model = GameGlobalDataModel.GetInstance();
        int pig = model.PigPackStateInfoDic.TryGetValue(11, out var p) ? p.State : 0;
        if ((pig == 1 && model.CurLevel > 5) || pig == 2)
        {
            GamePlayLayerOut();
            Tween.DelayedCall(0.5f, () =>
            {
                _touchMask?.SetActive(false);
                // Without its form the chain would wait for a close that never comes: go on at once.
                if (OpenAndTell("GameOverPigShowLayer") == null) { Log.Warn("CheckOverState: the piggy-bank form did not open"); CheckOverPop(4); }
            });
            return;
        }
        AudioHelper.GetInstance().SetBgmVolume(0.7f);
        Tween.DelayedCall(1f, () =>
        {
            GamePlayLayerOut();
            PlayClip("clip_win");
            _successEff?.SetActive(true);
        });
        Tween.DelayedCall(WinChainDelay, () =>
        {
            _touchMask?.SetActive(false);
            CheckOverPop(0);
        });
        Tween.DelayedCall(5f, () => _successEff?.SetActive(false));
    }

    /// <summary>The post-win prompt chain: at most one prompt, else the win form at once.</summary>
    public void CheckOverPop(int step)
    {
        if (CheckShowRate()) { ApplicationFacade.Notify(ApplicationFacade.GameRate, step); return; }
        if (CheckFacebook()) return;
        if (CheckShowNotif(step)) return;
        if (CheckCloudSync()) Tween.DelayedCall(2f, OweCloudSignIn);
        else ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTriggerCancel, 1);
        ApplicationFacade.Notify(ApplicationFacade.GameplaySuccess, step);
    }

    public bool CheckShowRate()
    {
        var model = GameGlobalDataModel.GetInstance();
        if (UserFileData.GetInstance().GetBoolForKey(GameDef.POP_RATE, false)) return false;
        int level = model.CurLevel;
        if (level == 6 || (level >= 7 && model.IfNewDay && model.IfRate))
        {
            model.IfRate = false;
            return true;
        }
        return false;
    }

    public bool CheckFacebook()
    {
        var sdk = MySdkTool.GetInstance();
        var store = UserFileData.GetInstance();
        if (GameGlobalDataModel.GetInstance().CurLevel < 8 || sdk == null || !sdk.TodayPopFacebook) return false;
        if (store.GetBoolForKey(GameDef.POP_FACEBOOK, false) || store.GetBoolForKey(GameDef.NOT_FACEBOOK, false)) return false;
        sdk.TodayPopFacebook = false;
        // A prompt that cannot show counts as one closed at once: the win form must still come.
        if (OpenAndTell(GameDef.UILAYER_GAMEFACEBOOKLAYER) == null)
        {
            Log.Warn("CheckFacebook: the follow-us prompt did not open");
            ApplicationFacade.Notify(ApplicationFacade.GameplaySuccess, GameFacebookLayer.SuccessBody);
        }
        return true;
    }

    /// <summary>The notification prompt; true when it was due (the chain ends there).</summary>
    public bool CheckShowNotif(int step)
    {
        var model = GameGlobalDataModel.GetInstance();
        var store = UserFileData.GetInstance();
        if (store.GetBoolForKey(GameDef.NOT_REMIND_NOTIF, false) || !store.GetBoolForKey(GameDef.NOTIFIC_STATE, false) || model.CurGameIndex == 2) return false;
        int level = model.CurLevel;
        bool due = level == 5 || (level >= 6 && model.IfNewDay && model.IfCheckNotif && model.CurPlaySuccessCount >= 2);
        if (!due) return false;
        model.IfCheckNotif = false;
        // Notifications already allowed: straight to the win form; else the prompt goes on with 3 when it closes.
        if (MySdkTool.CheckNotifPermission() == 1) ApplicationFacade.Notify(ApplicationFacade.GameplaySuccess, step);
        return true;
    }

    public bool CheckCloudSync() => GameGlobalDataModel.GetInstance().CurLevel == 7 && GameCloudDataSyncTool.IfOpenCloudSyn();

    // ---------- developer hooks ----------

    /// <summary>Developer keys, at most one a frame; only in a debug build with the developer switch on.</summary>
    private void DeveloperKeys()
    {
        if (!DeveloperHooksOn) return;
        if (Input.GetKeyDown("H")) ApplicationFacade.Notify(ApplicationFacade.GameplayPauseReplay);
        else if (Input.GetKeyDown("A")) ApplicationFacade.Notify(ApplicationFacade.GameplayCoinSkip);
        else if (Input.GetKeyDown("S")) HitCellFree();
        else if (Input.GetKeyDown("R")) ApplicationFacade.Notify(ApplicationFacade.GameVideoGameplayBottomCoinvideo, 1);
        else if (Input.GetKeyDown("E")) EndTest();
    }

    public static bool DeveloperHooksOn => Application.IsDebugBuild && GameTest.DeveloperSwitch;

    private void BindDeveloperEndTest()
    {
        var end = Node.Find("EndTest");
        if (end != null)
        {
            bool shown = DeveloperHooksOn && GameTest.Ins.MainStageSkipTest;
            end.SetActive(shown);
            if (shown) RigisterButtonObjectEvent(end, _ => EndTest(), true, true, Vector2.One);
        }
        var skip = Node.Find("TestSkip");
        if (skip != null)
        {
            skip.SetActive(DeveloperHooksOn);
            if (DeveloperHooksOn) RigisterButtonObjectEvent(skip, _ => TestSkipFunc(), true, true, Vector2.One);
        }
    }

    public void TestSkipFunc()
    {
        if (!DeveloperHooksOn || !_gamePlayCanTouch) return;
        _gamePlayCanTouch = false;
        Tween.DelayedCall(0.1f, () =>
        {
            _gamePlayCanTouch = true;
            DeveloperSkip();
        });
    }

    /// <summary>The developer skip: on to the next main level.</summary>
    protected virtual void DeveloperSkip() => SkipLevel(_gameGlobalDataModel.GetCurLevel() + 1);

    /// <summary>Clears the board and wins with three stars.</summary>
    public void EndTest()
    {
        if (!DeveloperHooksOn) return;
        foreach (var layer in Board)
            foreach (var c in layer.mapData)
                if (c.state != CellState.No_Fill) { c.state = CellState.Clear; c.cellObject?.SetActive(false); }
        for (int i = 0; i < 3; i++) SetScoreProgress(2000);
        CheckSuccess();
    }
}
