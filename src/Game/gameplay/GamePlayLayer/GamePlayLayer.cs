using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The play screen: a board of stacked tiles, the slot bar below it, the score, stars and combo above. It is made
/// once, stays alive, and is hidden while the player is on the home page.
/// </summary>
[TemplateComponent]
public partial class GamePlayLayer : BaseUIForm
{
    public const string LayerName = "GamePlayLayer";
    /// <summary>Seconds of one fixed step: a flight covers 30 units per step, a slide 45.</summary>
    public const float FixedTimeStep = 0.02f;

    private GamePlayDataModelProxy _gameGlobalDataModel = null!;
    private GameMapGenerator? _mapGenerator;
    private string _gamePlayDataFileName = "gamePlayNormal.dat";
    private string _gamePlayDataFilePath = "";
    public bool IfInit;
    private bool _ifGamePause;
    private float _helpShuffle = -1;
    public int MaxThemeCellCount = 15;
    private int _checkClearCellCountPre;

    private Node? _mapRoot, _selectRoot, _bottomUI, _topUI, _selectBottomIndex, _bottomIndex;
    private Node? _successEff, _touchMask, _addSeat;
    private FadeGroup? _canvasGroup;
    private Text? _curLevelText, _levelTipStr, _levelTipNum;
    private Vector2 _addSeatDefPos, _topUIPos, _bottomUIPos, _selectRootPos;

    /// <summary>The running level's data.</summary>
    public GamePlayDataModelProxy Proxy => _gameGlobalDataModel;
    public GameMapGenerator? MapGenerator => _mapGenerator;
    public bool IfGamePause { get => _ifGamePause; set => _ifGamePause = value; }

    /// <summary>Creation hook: the proxy, the mediator, the file path, the level and the play mode.</summary>
    protected override void Awake()
    {
        SetFormKind();
        var facade = ApplicationFacade.Current;
        _gameGlobalDataModel = CreateProxy();
        facade.RegisterProxy(_gameGlobalDataModel);
        facade.RegisterMediator(CreateMediator());
        _gamePlayDataFilePath = Path.Combine(QVSDK.GetInternalPath(), _gamePlayDataFileName);
        var model = GameGlobalDataModel.GetInstance();
        _gameGlobalDataModel.SetCurLevel(model.CurLevel);
        SetGamePlayState(model.CurGamePlayState);
    }

    protected void SetFormKind()
    {
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    /// <summary>A board that sets itself up in its own creation hook (the event board) hands in its data here.</summary>
    protected void UseProxy(GamePlayDataModelProxy proxy) => _gameGlobalDataModel = proxy;

    /// <summary>Where the in-progress file lives; the start hook reads it.</summary>
    protected void SetPlayDataFilePath(string path) => _gamePlayDataFilePath = path;

    protected virtual GamePlayDataModelProxy CreateProxy() => new();
    protected virtual Mediator CreateMediator() => new GamePlayLayerMediator(this);

    /// <summary>Start hook: the buttons, then the level.</summary>
    protected override void Start()
    {
        var model = GameGlobalDataModel.GetInstance();
        if (model.BannerBugDel == 1)
        {
            model.BannerBugDel = 2;
            DeletePlayDataFile();
        }
        GameBottomCoinVideoTest();
        RigisterButtonObjectEvent(Required("PauseBt"), PauseClickFunc, false, true, Vector2.One);
        BindButtons();
        GamePlayInit();
        IsShowVideo();
    }

    public void GamePlayInit()
    {
        BindDeveloperEndTest();
        BindNodes();
        ApplicationFacade.Notify(ApplicationFacade.InitGamelayer);

        if (_gameGlobalDataModel.Data.AllShapeData == null) _gameGlobalDataModel.LoadMapCellPool();
        if (_mapRoot != null) _gameGlobalDataModel.SetShapeLayerRoot(_mapRoot);
        if (_selectCellRoot == null) { Log.Error("GamePlayLayer: the template has no \"SelectCell\""); _selectCellRoot = Node; }
        _selectCellPool = _gameGlobalDataModel.SetSelectCellPool(_selectCellRoot, out _gameSelectPos);
        _curSelectCell = _gameGlobalDataModel.GetCurSelectCell();
        TriggerBannerTest();
        ApplyFullScreen();
        _gameGlobalDataModel.StartOverlapsAhead(_gameGlobalDataModel.GetCurLevel());
        if (_addSeat != null) _addSeatDefPos = _addSeat.Position;

        for (int i = 0; i < 10; i++) { var e = MakeClearEff(); if (e != null) _clearEffObjPool.Enqueue(e); }
        for (int i = 0; i < 20; i++) { var e = MakeCellClearEff(); if (e != null) _cellClearEffObjPool.Enqueue(e); }
        // A tap and a clear play these: read now, not in their frames.
        AudioHelper.GetInstance().PreloadEffects(TapClip, ClearClip);

        if (_scoreProgress != null) _scoreProgress.FillAmount = 0f;
        for (int i = 0; i < 3; i++)
        {
            _progresslight[i] = Node.Find("progresslight" + (i + 1))?.GetComponent<Image>();
            _socreStar[i] = Node.Find("s" + (i + 1));
            _socreStar[i]?.SetActive(false);
        }
        if (_topUI != null) _topUIPos = _topUI.LocalPosition;
        if (_bottomUI != null) _bottomUIPos = _bottomUI.LocalPosition;
        if (_selectRoot != null) _selectRootPos = _selectRoot.LocalPosition;
        HideCombo();
        _canvasGroup = Node.GetComponent<FadeGroup>();

        FindCountLabels();
        CheckGamePlayStateInit();
        if (LoadLastPlay()) CheckChance();
        else LoadLevel(_gameGlobalDataModel.GetCurLevel());
        ApplicationFacade.Notify(ApplicationFacade.GameplayCombo, _combo.Index);
        IfInit = true;
        RefreshLauguage();
        GamePlayLayerEnter(true);
    }

    /// <summary>Every node of the layout the screen keeps, found once, before the bar is laid out.</summary>
    private void BindNodes()
    {
        _mapRoot = Required("MapRoot");
        _selectRoot = Required("SelectRoot");
        _bottomUI = Required("BottomUI");
        _topUI = Required("TopUI");
        _selectCellRoot = _selectRoot?.Find("SelectCell") ?? Node.Find("SelectCell");
        _selectEnter = Required("SelectEnter");
        _selectBottomIndex = Required("SelectBottomIndex");
        _bottomIndex = Required("BottomIndex");
        // The layout puts the extra slot's button on the bar.
        _addSeat = Required("AddSeat");
        _scoreProgress = Required<Image>("scoreprogress");
        _scoreText = Required<Text>("scoreNum");
        _curLevelText = Required<Text>("LevelNum");
        _levelTipStr = Required<Text>("LevelTipStr");
        _levelTipNum = Required<Text>("LevelTipNum");
        _successEff = Required("SuccessEff");
        _touchMask = Required("TouchMask");
        _comboprogressImage = Required<Image>("comboprogress");
        _comboNumImage = Required<Image>("comboNum");
    }

    private void ApplyFullScreen()
    {
        var def = GameDef.GetInstance();
        if (!def.IsFullScreen) return;
        float s = def.FullScreenScale;
        foreach (var n in new[] { _mapRoot, _bottomUI, _topUI })
            if (n != null) n.LocalScale *= s;
        if (_topUI != null) _topUI.LocalPosition -= new Vector2(0, 90);
        if (_mapRoot != null) _mapRoot.LocalPosition -= new Vector2(0, 100);
        if (_selectRoot != null && _selectBottomIndex != null && _bottomIndex != null)
            _selectRoot.LocalPosition -= new Vector2(0, _selectBottomIndex.Position.Y - _bottomIndex.Position.Y - 20 * s);
    }

    /// <summary>The per-frame routine: combo timer, developer keys, cooldowns, picks, hints, stopwatch.</summary>
    protected override void Update()
    {
        if (!IfInit) return;
        ComboStateUpdate();
        DeveloperKeys();
        CheckCooldown();
        FixedStepAA();
        CheckShuffleHelp();
        CheckGameBottomCoinVideoCanShow();
        if (tStart && Node.ActiveInHierarchy) gameTime += Time.deltaTime;
    }

    /// <summary>Destruction hook: the mediator and the proxy leave the facade.</summary>
    protected override void OnDestroy()
    {
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GamePlayLayerMediator.NAME);
        facade.RemoveProxy(_gameGlobalDataModel.ProxyName);
    }

    public void SetGamePlayState(GamePlayState state) => _gameGlobalDataModel.GetGameModelInfo().CurGamePlayState = state;

    private const string TapClip = "clip_clickcell", ClearClip = "clip_clear", ThemeClearClip = "clip_clear_merge";

    protected void PlayClip(string clip) =>
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, clip, true, false);

    /// <summary>Neither won nor lost nor paused.</summary>
    public bool IfPlaying() => !_ifSuccess && !_ifFail && !_ifGamePause;
}
