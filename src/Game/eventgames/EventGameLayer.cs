using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The event level host: for each level it finds the level's row, draws the play mode (remembered per event),
/// shows the view of that mode under "EventRoot" and runs what every mode shares: the win with its prompts and
/// end screen, the loss with revive, replay and skip, the bottom coin video and the level analytics.
/// </summary>
[TemplateComponent]
public class EventGameLayer : BaseUIForm
{
    public const string LayerName = "EventGameLayer";
    public const string BackgroundSprite = "Gamebj";
    public const string MissingModeLog =
        "防止后面版本游戏模式更新，当前版本不至此玩法，使用普通玩法代替此关,后续版本开启需修改！！！！！！！！！！！！！！！！";
    public static readonly int[] FallbackModel = { 0, 1, 2 }, FallbackModelRange = { 10, 10, 10 }, FallbackShape = { 30, 165 };

    /// <summary>The object template of each mode's view.</summary>
    public static readonly IReadOnlyDictionary<EventGameMode, string> ViewTemplates = new Dictionary<EventGameMode, string>
    {
        [EventGameMode.Normal] = "GamePlayEventLayer",
        [EventGameMode.RisingGame] = RisingGamePlayView.TemplateName,
        [EventGameMode.DownGame] = DownGamePlayView.TemplateName,
    };

    /// <summary>Modes whose view this build has; a drawn mode without one is played as Normal.</summary>
    public static readonly HashSet<EventGameMode> BuiltModes = new() { EventGameMode.Normal, EventGameMode.RisingGame, EventGameMode.DownGame };

    private Node? _eventRoot, _successEff, _bgImage;
    private EventGamePlayBaseView? _view;
    private string _backgroundArchive = "";

    /// <summary>Makes a mode's view under the given parent in place of its template (tests).</summary>
    internal Func<EventGameMode, Node, Node?>? ViewMaker;
    /// <summary>Forms the host opens, by name (tests and tools open them their own way).</summary>
    internal Func<string, Node?>? FormOpener;
    /// <summary>Raised with each form the host opens.</summary>
    public event Action<string>? FormOpened;

    private static EventGameDataModel Game => EventGameDataModel.GetInstance();
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    public EventGamePlayBaseView? View => _view;
    public Node? EventRoot => _eventRoot;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
        ApplicationFacade.Current.RegisterMediator(new EventGamePlayMediator(this));
        _eventRoot = SceneHelper.FindTheChildNode(Node, "EventRoot") ?? Node;
        _successEff = SceneHelper.FindTheChildNode(Node, "EventSuccessEff");
        _bgImage = SceneHelper.FindTheChildNode(Node, "BgImage");
        if (_bgImage != null && GameDef.VisibleWidth > Screen.DesignWidth)
            _bgImage.LocalScale *= GameDef.VisibleWidth / Screen.DesignWidth;
        ShowBackground();
    }

    protected override void Update()
    {
        if (GamePlayLayer.DeveloperHooksOn && Input.GetKeyDown("D")) ApplicationFacade.Notify(ApplicationFacade.EventgameSkiplevel);
    }

    protected override void OnDestroy()
    {
        _view?.QuitGame();
        Game.currentGameMode = EventGameMode.None;
        Game.EventGamePlay = null;
        ApplicationFacade.Current.RemoveMediator(EventGamePlayMediator.NAME);
    }

    public override void BackMsg() => (_view as GamePlayEvent)?.Layer?.BackMsg();

    /// <summary>The current event's background; an event entered after another gets its own.</summary>
    private void ShowBackground()
    {
        var image = _bgImage?.GetComponent<Image>();
        string archive = FrameworkHooks.EventArchive(Game.CurconfigID);
        if (image == null || archive == _backgroundArchive) return;
        _backgroundArchive = archive;
        var frame = string.IsNullOrEmpty(archive) ? null : AssetManager.GetInstance().LoadResource<SpriteFrame>(archive, BackgroundSprite, false);
        if (frame == null) { Log.Warn($"EventGameLayer: event {Game.CurconfigID} has no '{BackgroundSprite}'; the host keeps its own background."); return; }
        image.Sprite = Sprite.From(frame);
    }

    // ---------- the level's row and mode ----------

    public CSVDataObject? GetCurLevelConfig(int index) => LevelConfigInfo.FindRow(Game.EventLevelConfig, index);

    public LevelConfigInfo LevelLoad(int level)
    {
        var row = GetCurLevelConfig(level);
        if (row != null) return LevelConfigInfo.Parse(row, level);
        // No row: played as a plain board, which every level can be.
        Log.Error($"EventGameLayer: event {Game.CurconfigID}'s level table has no row for level {level}; it is played as a board level.");
        return new LevelConfigInfo { Level = level };
    }

    /// <summary>Chooses the level's mode, switches the view when the mode changed and loads the level; true when a view was made.</summary>
    public bool SetLevelInfo(int level, bool ifClear = false)
    {
        var game = Game;
        var info = LevelLoad(level);
        info.EventID = game.CurconfigID;
        game.CurEventGameLevel = level;
        var mode = ChooseMode(info);
        LiveEventHooks.SetEventLevel(game.CurconfigID, game.CurEventGameLevel);
        if (!BuiltModes.Contains(mode))
        {
            Log.Warn($"EventGameLayer: this build has no {mode} view; level {level} of event {game.CurconfigID} is played as a board level.");
            mode = EventGameMode.Normal;
            UseNormalFallback(info);
        }
        info.Gameplay = mode;
        bool created;
        if (game.currentGameMode == mode && _view != null)
        {
            _view.ClearLevelInfo();
            created = false;
        }
        else created = ChangeEventMode(mode);
        if (_view == null)
        {
            Log.Error($"EventGameLayer: no view for level {level} of event {game.CurconfigID}; back to the events.");
            ApplicationFacade.Notify(ApplicationFacade.EventgameBacktomain);
            return false;
        }
        _view.LoadLevelInfo(info);
        return created;
    }

    /// <summary>The remembered mode, or a weighted draw (remembered); Normal with the fallback weights where the row cannot say.</summary>
    internal static EventGameMode ChooseMode(LevelConfigInfo info)
    {
        var game = Game;
        int id = game.CurconfigID, level = info.Level;
        var remembered = game.GetCurLevelMode(id, level);
        if (info.GameplayArr.Count != info.GameplayRange.Count || info.GameplayArr.Count == 0)
        {
            info.GameplayArr.Clear();
            info.GameplayRange.Clear();
            game.SetLevelMode(id, level, 1, 1);
            return UseNormalFallback(info);
        }
        if (remembered != EventGameDataModel.NoLevelMode)
        {
            int m = (int)remembered.Mode;
            if ((int)remembered.Changed == 1 || m is < 1 or > 3) return UseNormalFallback(info);
            return (EventGameMode)m;
        }
        int drawn = info.GameplayArr[WeightedIndex(info.GameplayRange)];
        if (drawn >= 3 || drawn < 1)
        {
            Log.Info(MissingModeLog);
            game.SetLevelMode(id, level, 1, 1);
            return UseNormalFallback(info);
        }
        game.SetLevelMode(id, level, drawn, 0);
        return (EventGameMode)drawn;
    }

    /// <summary>The first index whose running weight exceeds a draw below the total; index 0 when none does.</summary>
    public static int WeightedIndex(IReadOnlyList<int> weights)
    {
        int total = 0;
        foreach (var w in weights) total += w;
        int r = total > 0 ? GameRandom.Range(0, total) : 0;
        int sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (sum > r) return i;
        }
        return 0;
    }

    private static EventGameMode UseNormalFallback(LevelConfigInfo info)
    {
        info.Model = FallbackModel.ToList();
        info.ModelRange = FallbackModelRange.ToList();
        info.Shape = FallbackShape.ToArray();
        return EventGameMode.Normal;
    }

    /// <summary>Replaces the view by a new one of <paramref name="mode"/>; false (logged) when the mode has no view here.</summary>
    public bool ChangeEventMode(EventGameMode mode)
    {
        if (mode == EventGameMode.None) return false;
        if (!BuiltModes.Contains(mode) || !ViewTemplates.TryGetValue(mode, out var name))
        {
            Log.Warn($"EventGameLayer.ChangeEventMode: this build has no {mode} view.");
            return false;
        }
        var game = Game;
        game.currentGameMode = mode;
        if (_view != null)
        {
            _view.Skipped();
            _view.QuitGame();
            _view.Node.DestroyImmediate();
            _view = null;
            game.EventGamePlay = null;
        }
        var node = ViewMaker != null ? ViewMaker(mode, _eventRoot ?? Node)
            : AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, name, false)?.Instantiate(_eventRoot ?? Node);
        var view = node?.GetComponent<EventGamePlayBaseView>();
        if (view == null)
        {
            Log.Error($"EventGameLayer.ChangeEventMode: the template '{name}' is missing or has no play view.");
            node?.Destroy();
            return false;
        }
        if (mode is EventGameMode.Normal or EventGameMode.RisingGame)
        {
            node!.LocalScale = Vector2.One;
            RectTransform.Of(node).SizeDelta = Vector2.Zero;
        }
        _view = view;
        game.EventGamePlay = view;
        view.InitGame();
        return true;
    }

    // ---------- entering, winning, skipping ----------

    /// <summary>Enters a level from the map: a new board view starts itself, an existing one is told.</summary>
    public void MainToGame(int level)
    {
        ShowBackground();
        bool created = SetLevelInfo(level, false);
        if (!(Game.currentGameMode == EventGameMode.Normal && created)) _view?.MainToGame();
        Model.EventOverToMain = false;
    }

    public void GameSuc()
    {
        var game = Game;
        LiveEventHooks.SetEventLevel(game.CurconfigID, game.CurEventGameLevel + 1);
        Model.CurEventGameLevelFailCount = 0;
        Model.CurEventLevelReviveCount = 0;
        int pig = Model.PigPackStateInfoDic.TryGetValue(11, out var p) ? p.State : 0;
        if (pig is 1 or 2)
        {
            Tween.DelayedCall(0.5f, () =>
            {
                if (IsDestroyed) return;
                // Without its form the chain would wait for a close that never comes.
                if (Open("GameOverPigShowLayer") == null) CheckEventOverPop(4);
            });
            return;
        }
        AudioHelper.GetInstance().SetBgmVolume(0.7f);
        Tween.DelayedCall(0.5f, () =>
        {
            if (IsDestroyed) return;
            AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, "clip_win", true, false);
            _successEff?.SetActive(true);
            Tween.DelayedCall(1.8f, () => { if (!IsDestroyed) CheckEventOverPop(0); });
        });
        Tween.DelayedCall(5f, () => { if (!IsDestroyed) _successEff?.SetActive(false); });
    }

    /// <summary>The first prompt due after a win, or the end screen.</summary>
    public void CheckEventOverPop(int checkIndex)
    {
        if (CheckShowRate()) { ApplicationFacade.Notify(ApplicationFacade.EventgameRate, checkIndex); return; }
        if (CheckFacebook())
        {
            if (Open(GameDef.UILAYER_GAMEFACEBOOKLAYER) == null) ApplicationFacade.Notify(ApplicationFacade.EventgameSucShowover, GameFacebookLayer.SuccessBody);
            return;
        }
        if (CheckShowNotif())
        {
            if (MySdkTool.CheckNotifPermission() == 1) ApplicationFacade.Notify(ApplicationFacade.EventgameSucShowover, checkIndex);
            return;
        }
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTriggerCancel, 1);
        ApplicationFacade.Notify(ApplicationFacade.ImageDownloadFinishCheckTip);
        ApplicationFacade.Notify(ApplicationFacade.EventgameSucShowover, checkIndex);
    }

    public bool CheckShowRate()
    {
        var model = Model;
        if (UserFileData.GetInstance().GetBoolForKey(GameDef.POP_RATE, false) || model.CurLevel < 7 || !model.IfNewDay || !model.IfRate) return false;
        model.IfRate = false;
        return true;
    }

    public bool CheckFacebook()
    {
        var sdk = MySdkTool.GetInstance();
        var store = UserFileData.GetInstance();
        if (Model.CurLevel < 8 || sdk == null || !sdk.TodayPopFacebook) return false;
        if (store.GetBoolForKey(GameDef.POP_FACEBOOK, false) || store.GetBoolForKey(GameDef.NOT_FACEBOOK, false)) return false;
        sdk.TodayPopFacebook = false;
        return true;
    }

    public bool CheckShowNotif()
    {
        var model = Model;
        var store = UserFileData.GetInstance();
        if (store.GetBoolForKey(GameDef.NOT_REMIND_NOTIF, false) || !store.GetBoolForKey(GameDef.NOTIFIC_STATE, false)) return false;
        if (model.CurLevel < 6 || !model.IfNewDay || !model.IfCheckNotif || model.CurPlaySuccessCount < 2) return false;
        model.IfCheckNotif = false;
        return true;
    }

    /// <summary>The end screen: the board's with its level, stars and theme score, the mini-games' with the theme score.</summary>
    public void ShowOver(int overIndex)
    {
        var data = EndScreenData(_view);
        if (Game.currentGameMode == EventGameMode.Normal)
        {
            var node = Open(GamePlayLayer.WinForm);
            if (node?.GetComponent<GameOverLayer>() is { } win)
            {
                win.Level = data.CurLevel;
                win.StarCount = data.StarCount;
                win.ThemeScore = data.ThemeScore;
                win.mGamePlayCoinRoot = SceneHelper.FindTheChildNode(Node, "StCoinRoot");
                if (overIndex is >= 1 and <= 5) win.IfBgFade = false;
            }
            else if (node == null) LeaveAfterMissingEndScreen(GamePlayLayer.WinForm);
            return;
        }
        var eventWin = Open("GameOverLayer_Event");
        if (eventWin == null) { LeaveAfterMissingEndScreen("GameOverLayer_Event"); return; }
        FormFields.Set(eventWin, ("ThemeScore", data.ThemeScore));
    }

    /// <summary>
    /// The view's data for the end screen. A board read again now: the last triples still clearing when the
    /// board emptied add their points, and maybe a star, after the win was announced.
    /// </summary>
    internal IGamePlayData EndScreenData(EventGamePlayBaseView? view)
    {
        if (view is GamePlayEvent board) board.GameSuc();
        return view?.Data ?? new IGamePlayData { CurLevel = Game.CurEventGameLevel };
    }

    // The level is already counted as won: without its end screen the player goes back as its buttons would.
    private void LeaveAfterMissingEndScreen(string form)
    {
        Log.Warn($"EventGameLayer: the end screen '{form}' did not open; back to the event.");
        Model.EventOverToMain = true;
        ApplicationFacade.Notify(ApplicationFacade.EventgameBacktomain);
        LiveEventHooks.OpenEventEntrance(Game.CurconfigID, true);
    }

    public void SucNextLevel()
    {
        if (!SetLevelInfo(Game.CurEventGameLevel + 1)) _view?.NextLevel();
    }

    public void SkipLevel()
    {
        ResetLevelCounts();
        int next = Game.CurEventGameLevel + 1;
        if (!CheckLevelComplete(next) && !SetLevelInfo(next)) _view?.SkipLevel();
    }

    public void FailSkip()
    {
        ResetLevelCounts();
        int next = Game.CurEventGameLevel + 1;
        if (!CheckLevelComplete(next) && !SetLevelInfo(next)) _view?.FailSkip();
    }

    private static void ResetLevelCounts()
    {
        Model.CurEventLevelReviveCount = 0;
        Model.CurEventGameLevelFailCount = 0;
    }

    /// <summary>Past the event's last level: back to the event's entrance instead of a level.</summary>
    public bool CheckLevelComplete(int level)
    {
        int id = Game.CurconfigID;
        if (level <= LiveEventHooks.EventLevelCount(id)) return false;
        LiveEventHooks.SetEventLevel(id, level);
        ApplicationFacade.Notify(ApplicationFacade.EventgameBacktomain);
        Model.EventOverToMain = true;
        LiveEventHooks.OpenEventEntrance(id, true);
        return true;
    }

    // ---------- loss, revive, replay ----------

    public void ReviveLevel() => _view?.ReviveLevel();
    public void Replay() => _view?.RestartGame();
    public void FailReplay() => _view?.FailRestartGame();

    public void GameFail()
    {
        _view?.GameFail();
        var node = Open(GamePlayLayer.FailForm);
        if (node?.GetComponent<GameFailLayer>() is { } fail) fail.Level = Game.CurEventGameLevel;
        else if (node == null)
        {
            // Without the loss screen the level would stay lost under a faded board: it starts again.
            Log.Warn("EventGameLayer: the loss screen did not open; the level starts again.");
            ApplicationFacade.Notify(ApplicationFacade.EventgameFailReplay);
        }
    }

    public void OpenRevive()
    {
        if (Open(GamePlayLayer.ReviveForm) != null) return;
        Log.Warn("EventGameLayer: the revive offer did not open; it counts as declined.");
        ApplicationFacade.Notify(ApplicationFacade.EventgameFail);
    }

    public void OpenRate(bool afterPiggyBank)
    {
        var rate = Open("GameRateLayer")?.GetComponent<GameRateLayer>();
        if (rate == null)
        {
            ApplicationFacade.Notify(ApplicationFacade.EventgameSucShowover, 1);
            return;
        }
        rate.IfGameSuc = true;
        if (afterPiggyBank) rate.PopIndex = 4;
    }

    // ---------- the bottom coin video ----------

    public void BottomVideoSuc()
    {
        var model = Model;
        model.SetGamePlayBottomCoinVideoCount((model.GamePlayBottomCoinVideoInfo?.Count ?? 0) + 1);
        var form = Open(GameDef.UILAYER_GAMEPLAYBOTTOMVIDEOCOUNTLAYER)?.GetComponent<GamePlayBottomVideoCountLayer>();
        form?.SetClaimActionPos(Find("HitRoot"), Find("ShuffleRoot"), Find("FrontStepRoot"), Find("StCoinRoot"));
        _view?.OnBottomVideoSuc();
    }

    public void BottomVideoStateRefresh() => _view?.BottomVideoStateRefresh();

    // ---------- analytics ----------

    /// <summary>Level start (1), loss (2) and win (3), with the level and the mode's code.</summary>
    public void TgaEventTrigger(int index)
    {
        int id = index switch { 1 => 55, 2 => 56, 3 => 58, _ => 0 };
        if (id == 0) return;
        MySdkTool.MyTGAEventTrigger(id, Game.CurEventGameLevel, ModeCode());
    }

    public string ModeCode() => Game.currentGameMode switch
    {
        EventGameMode.DownGame => "102",
        EventGameMode.RisingGame => "101",
        EventGameMode.Normal when _view is GamePlayEvent board => ((int)board.GetGamePlayNormalState()).ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    // ---------- helpers ----------

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    internal Node? Open(string name)
    {
        var node = FormOpener != null ? FormOpener(name) : UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);
        FormOpened?.Invoke(name);
        return node;
    }
}
