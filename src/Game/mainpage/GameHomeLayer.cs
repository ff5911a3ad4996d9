using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>
/// The home tab: the play button with the level, the coin counter, the settings, support and cloud buttons,
/// and the two entrance columns beside the play button. It is the main page's panel "GameHomeLayer", started
/// with the page, and starts every main level that begins on the home page.
/// </summary>
[TemplateComponent]
public sealed partial class GameHomeLayer : BaseUIForm, IEventsHome, ITournamentHome
{
    public const string ForceUpdateKey = "forceupdate" + "_android";
    public const float TallScreenDrop = 70f;
    public const string StartClip = AudioHelper.StartClip;
    /// <summary><c>CMD_HOME_PLAY</c> bodies: the play button, or straight from loading.</summary>
    public const int FromPlayButton = 0;
    public const int FromLoading = 1;

    private static readonly ServiceSlot<GameHomeLayer> InstanceSlot = new();
    private static GameHomeLayer? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    /// <summary>The home tab of the current scene; none once it went, or when the scene it stood in was replaced.</summary>
    public static GameHomeLayer? Instance => _instance is { IsDestroyed: false } home && home.Node.Scene == Scene.Current ? home : null;

    private Text? _coinStr, _playStr, _sign;
    private Node? _playBt, _setBt, _supportBt, _coinClick, _cloudBt, _coinRoot, _coinAdd, _top, _leftRoot, _rightRoot;
    private float _topUIPosY;
    public float mLeftConentItemSpace = 30;
    public readonly List<int> IdIsLoadedList = new();
    private Node? mLeftConent, mRightConent;
    public int mRightMinCount = 3;
    public int mLeftMinCount = 3;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    protected override void Awake()
    {
        _instance = this;
        CurrentUIType.UIForms_Type = UIFormType.Normal;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        var facade = ApplicationFacade.Current;
        facade.RemoveMediator(GameHomeLayerMediator.NAME);
        facade.RegisterMediator(new GameHomeLayerMediator(this));
    }

    protected override void OnDestroy()
    {
        StopTicking();
        ApplicationFacade.Current.RemoveMediator(GameHomeLayerMediator.NAME);
        if (_instance == this) _instance = null;
    }

    /// <summary>Every node of the layout the tab works with, found once; a missing one is logged and left out.</summary>
    private void BindNodes()
    {
        _playBt = Required("PlayBt");
        _playStr = Required<Text>("PlayStr");
        _setBt = Required("SetBt");
        _supportBt = Required("SupportBt");
        _cloudBt = Required("CloudDataBt");
        _top = Required("Top");
        _coinRoot = Required("CoinRoot");
        _coinStr = Required<Text>("CoinNum");
        _coinAdd = Required("CoinAdd");
        _coinClick = Required("CoinClick");
        _sign = Required<Text>("Sign");
        _leftRoot = Required("LeftRoot");
        _rightRoot = Required("RightRoot");
        BindColumns();
        BindEntrances();
        _testPanel = Required("Test");
    }

    protected override void Start()
    {
        BindNodes();
        Bind(_playBt, PlayFunc, true, false);
        Bind(_setBt, _ => SetFunc(), true, true);
        Bind(_supportBt, _ => SupportFunc(), true, true);
        Bind(_coinClick, _ => ShopFunc(), false, true);
        Bind(_cloudBt, clicked => CloudFunc(clicked), true, true);
        Bind(_rightUpbt, RightUpbtFunc, false, true);
        Bind(_leftUpbt, LeftUpbtFunc, false, true);

        ShowCloud(GameCloudDataSyncTool.IfLocalOpen() && CloudSyncManager.GetCurLoginType() == CSLoginType.None);
        InitTestFunc();

        var def = GameDef.GetInstance();
        if (def.IsFullScreen)
        {
            float scale = def.FullScreenScale;
            foreach (var root in new[] { _leftRoot, _rightRoot })
                if (root != null) root.LocalPosition = root.LocalPosition with { Y = (root.LocalPosition.Y - TallScreenDrop) / scale };
            if (_top is { } top)
            {
                var rt = RectTransform.Of(top);
                rt.AnchoredPosition = rt.AnchoredPosition with { Y = (rt.AnchoredPosition.Y - TallScreenDrop) / scale };
            }
            Node.LocalScale = new Vector2(scale);
            if (_playBt is { } play)
            {
                var rt = RectTransform.Of(play);
                rt.AnchoredPosition -= new Vector2(0, TallScreenDrop);
            }
        }

        EnterAction();
        var model = Model;
        SetCoin(model.MyCoins);
        SetLevel();
        RefreshLauguage();
        GameEventsRun.mInstance?.SetHomeLayer(this);
        model.GameMainPageLoadSuc[2] = true;
        InitFirebaseForceUpdate();
        InitLeftContent();
        InitRightContent();
        LeaderboardRun.GetInstance().SetHomeLayer(this);
        ShowEventGiftEntrace();
    }

    private void Bind(Node? button, EventTriggerListener.eventFunc handler, bool pressAnimation, bool clickSound) =>
        RigisterButtonObjectEvent(button, handler, pressAnimation, clickSound, Vector2.Zero);

    // ---------- entry ----------
    private void EnterAction()
    {
        var left = mLeftConent;
        var right = mRightConent;
        if (left != null) left.LocalPosition -= new Vector2(500, 0);
        if (right != null) right.LocalPosition += new Vector2(500, 0);

        var set = _setBt;
        float y = set?.LocalPosition.Y ?? 0;
        var coinRoot = _coinRoot;
        var cloud = _cloudBt;
        var support = _supportBt;
        foreach (var n in new[] { set, coinRoot, cloud, support })
            if (n != null) n.LocalPosition = n.LocalPosition with { Y = y + 400 };
        if (_top is { } top) _topUIPosY = top.LocalPosition.Y;

        if (set != null) Tween.MoveLocalY(set, y, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.2f);
        if (cloud != null) Tween.MoveLocalY(cloud, y, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.7f);
        if (coinRoot != null) Tween.MoveLocalY(coinRoot, y, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.2f);
        if (support != null) Tween.MoveLocalY(support, y, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.2f);
        if (left != null) Tween.MoveLocalX(left, left.LocalPosition.X + 500, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.3f);
        if (right != null) Tween.MoveLocalX(right, right.LocalPosition.X - 500, 0.5f).SetEase(Ease.OutQuad).SetDelay(0.45f);

        if (_playBt is { } play)
        {
            play.LocalScale = new Vector2(0.8f);
            Tween.Scale(play, 1f, 0.45f).SetEase(Ease.OutBack).SetDelay(0.65f);
            var fade = play.GetOrAddComponent<FadeGroup>();
            fade.Alpha = 0;
            Tween.Fade(fade, 1, 0.25f).SetEase(Ease.Linear).SetDelay(0.65f);
        }
    }

    // ---------- labels ----------
    public void SetCoin(int num)
    {
        if (_coinStr != null) _coinStr.Value = num.ToString(CultureInfo.InvariantCulture);
    }

    public void SetLevel()
    {
        if (_playStr is { } label) label.Value = GetText("home_level") + " " + Model.CurLevel.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The title sign's font size by language.</summary>
    public static int SignFontSize(GameLauguage language) => language switch
    {
        GameLauguage.DE => 45,
        GameLauguage.FR => 40,
        GameLauguage.JP => 50,
        _ => 60,
    };

    public void RefreshLauguage()
    {
        SetLevel();
        if (_sign is not { } sign) return;
        sign.Value = GetText("sign_title");
        sign.FontSize = SignFontSize(Model.CurLanguage);
    }

    public void ShowCoinPlus() => _coinAdd?.SetActive(true);
    public void HideCoinPlus() => _coinAdd?.SetActive(false);
    public void ShowCloud(bool b) => _cloudBt?.SetActive(b);
    public void HomeActive(bool b) => Node.SetActive(b);
    public Node? GetLeftConent() => mLeftConent;

    // ---------- remote update check ----------
    /// <summary>Asks the queue for the update prompt when the remote version code is above the app's.</summary>
    public static bool InitFirebaseForceUpdate()
    {
        string remote = QVSDK.getFireBaseCfgString(ForceUpdateKey) ?? "";
        int parsed = int.TryParse(remote.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        int local = QVSDK.getVersion();
        bool update = local < parsed;
        Log.Info($"GameHomeLayer: {ForceUpdateKey} remote '{remote}' -> {parsed}, local {local}: {(update ? "update prompt" : "up to date")}.");
        if (update) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, GameMainPopIds.UpdatePrompt);
        return update;
    }

    // ---------- play ----------
    /// <summary>Starts the current main level through the fade curtain.</summary>
    public void PlayFunc(Node? clicked)
    {
        MySdkTool.GetInstance()?.MyShowInterstitial(MySdkTool.INTERSTITIAL_INDEX.Main);
        var model = Model;
        model.IfInMainLayer = false;
        GameChangeLayer.Cover(() =>
        {
            model.CurGameIndex = 1;
            StartLevel(FromPlayButton);
            AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, StartClip, true, false);
        }, nameof(GameHomeLayer));
        if (model.firstPlay)
        {
            // The first level start of each run is reported once; an event level started first takes it instead.
            MySdkTool.MyYAMEventTrigger(28);
            model.firstPlay = false;
        }
    }

    /// <summary>A player who never won starts the first level at once: no curtain, advert, sound or analytics.</summary>
    public void LoadingToGamePlay()
    {
        Model.CurGameIndex = 1;
        StartLevel(FromLoading);
    }

    /// <summary>Opens the play screen, then tells the game a level starts and from where.</summary>
    public void StartLevel(int from)
    {
        UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEPLAYLAYER, GameDef.UILAYER_PATH_LAYER_1);
        ApplicationFacade.Notify(ApplicationFacade.HomePlay, from);
    }

    // ---------- buttons ----------
    public void SetFunc()
    {
        // The page fades and the background blurs only under a settings page that is really there: a page that
        // cannot open (logged by the form manager) leaves the home tab as it was, in the player's hands.
        if (UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMESET, GameDef.UILAYER_PATH_LAYER_1) == null) return;
        ApplicationFacade.Notify(ApplicationFacade.ActiveMain, false);
        ApplicationFacade.Notify(ApplicationFacade.SetGrabpassblurmodel, "true#0.4");
    }

    private static void SupportFunc()
    {
        MySdkTool.MyTGAEventTrigger(53, 1);
        MySdkTool.ShowFAQsWithMetadata();
    }

    private static void ShopFunc()
    {
        ApplicationFacade.Notify(ApplicationFacade.ToMainShop);
        ApplicationFacade.Notify(ApplicationFacade.ShopScrolltoCoin);
    }

    // The invitation is opened from the home tab (its login index 1) and shrinks back into this button.
    private bool CloudFunc(Node clicked)
    {
        var form = UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER, GameDef.UILAYER_PATH_LAYER_1)
            ?.GetComponent<GameCloudDataSyncLayer>();
        if (form == null) return false;
        form.LoginIndex = GameCloudDataSyncLayer.FromHome;
        form.HomeCloudBt = clicked;
        form.BackPos = Node.InverseTransformPoint(clicked.Position);
        return true;
    }

    // ---------- top row ----------
    public void OnOpenSetMoveUI()
    {
        if (_top is { } top)
        {
            Tween.Kill(top);
            Tween.MoveLocalY(top, _topUIPosY + 400, 0.5f).SetEase(Ease.InQuart);
        }
        foreach (var decoration in Decorations()) decoration?.SetActive(false);
        LeaderboardRun.GetInstance().TranceTitleDoHide();
        GameEventsRun.mInstance?.HomePageEnterSetPage(false);
        GameGiftbagRun.mInstance?.HomePageEnterSetPage(false);
    }

    public void OnCloseSetMoveUI()
    {
        if (_top is { } top)
        {
            Tween.Kill(top);
            Tween.MoveLocalY(top, _topUIPosY, 0.5f).SetEase(Ease.OutQuad);
        }
        foreach (var decoration in Decorations())
        {
            if (decoration == null) continue;
            decoration.SetActive(true);
            var fade = decoration.GetOrAddComponent<FadeGroup>();
            fade.Alpha = 0;
            Tween.Fade(fade, 1, 0.4f);
        }
        GameEventsRun.mInstance?.HomePageEnterSetPage(true);
        GameGiftbagRun.mInstance?.HomePageEnterSetPage(true);
        LeaderboardRun.GetInstance().TranceTitleDoShow();
    }

    // The entrances' animated pictures, which rest while the settings are open.
    private Node?[] Decorations() =>
        new[] { _packTipNode, _piggyNode, _dailyIconNode, _attGiftIcon };

    // ---------- purchases and cloud ----------
    /// <summary>The entrance of a bought offer goes away.</summary>
    public void ShopPurchaseSuc(int id)
    {
        var entrance = id switch
        {
            >= 8 and <= 10 => _item1Root,
            11 => _item2Root,
            12 => _item4Root,
            >= 13 and <= 15 => _item5Root,
            2222 => _item3Root,
            _ => null,
        };
        entrance?.SetActive(false);
        CheckIfShowRightContentAll();
    }

    /// <summary>Everything is read again after a cloud save replaced the local data.</summary>
    public void RefreshCloudData()
    {
        var model = Model;
        SetCoin(model.MyCoins);
        SetLevel();
        int pack = model.CheckShopPackState();
        if (pack is 8 or 9) ApplicationFacade.Notify(ApplicationFacade.ShopPackCountdown, pack);
        else if (pack == 10 && model.ShopPackStateInfoDic.TryGetValue(10, out var p10) && p10.State != 5)
            ApplicationFacade.Notify(p10.State == 4 ? ApplicationFacade.ShopPackCountdownPermanent : ApplicationFacade.ShopPackCountdown, 10);
        if (model.PigPackStateInfoDic.TryGetValue(11, out var bank) && bank.State == 2) ApplicationFacade.Notify(ApplicationFacade.PigpackCountdown, 11);
        RefreshLeftContent(ShopPackId);
        RefreshLeftContent(TurntableId);
        RefreshLeftContent(AttGiftId);
        InitTurnTable();
        if (IdIsLoadedList.Contains(DailyTaskId)) Daily.InitDataModel();
        InitRightContent();
        GameGiftbagRun.mInstance?.CheckGiftbagUnlock(true);
        GameGiftbagRun.mInstance?.RefreshCloudSyc();
        CheckIfShowRightContentAll();
        CheckIfShowLeftContentAll();
    }
}
