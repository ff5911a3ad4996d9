using System.Globalization;
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The level-won form. On opening it credits the level's stars and coins at once through the facade's commands;
/// the counters, the stars and the mission bar then only show what was credited. Continue leads to the next
/// level, Home back to the main page.
/// </summary>
[TemplateComponent]
public partial class GameOverLayer : BaseUIForm
{
    public const string FormName_ = "GameOverLayer";
    public const int DefaultStarCoins = 10;
    /// <summary>The least a won level pays.</summary>
    public const int NoStarCoins = 5;
    public const int VideoBonusCoins = 60;
    public const int SubscriberCoins = 60;

    // ---------- inputs, set by the opener before the form starts ----------
    /// <summary>The level just won (analytics only).</summary>
    public int Level;
    public int StarCount;
    /// <summary>Event items collected; 1 or more selects the items variant.</summary>
    public int ThemeScore;
    /// <summary>False when another pop-up already dimmed the screen: the form shows at once.</summary>
    public bool IfBgFade = true;
    /// <summary>The play screen's coin counter.</summary>
    public Node? mGamePlayCoinRoot;

    // ---------- working state ----------
    private int _earnCoinTarget;
    private int _earnCoin;
    private int _curCoin;
    /// <summary>Coins this form has credited to the player; the total panel holds back what the counter has not run to yet.</summary>
    private int _credited;
    private int mVipTargetCoin;
    private int _missionTarget, _missionNum, _missionShowTraget;
    private bool _ifShowProgress = true;
    private bool _ifCompleteMission, _ifSafeBoxCompelete;
    private bool isShowCup, isShowBox;
    public bool UIclosed;

    private Text? _rCoin, _myCoin, _missionNumText, _missionTargetText, _textThemeCount, videoCountText;
    private Image? _missionProgress;
    private Node? _missionBt, _safeboxBt;

    public int EarnCoin => _earnCoin;
    public int EarnCoinTarget => _earnCoinTarget;
    public int MissionNum => _missionNum;
    public int MissionTarget => _missionTarget;
    public bool ShowsProgress => _ifShowProgress;
    public bool ShowsCup => isShowCup;
    public bool ShowsBox => isShowBox;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    private static MissionDataModel Missions => MissionDataModel.GetInstance();
    private static bool IsEventLevel => Model.CurGameIndex == 2;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.ReverseChange;
        CurrentUIType.UIForm_LucencyType = UIFormLucenyType.Translucence;
        CurrentUIType.UI_IsCanBack = true;
        ApplicationFacade.Current.RegisterMediator(new GameOverLayerMediator(this));
    }

    protected override void Start()
    {
        RegisterButtons();
        SetText("ContinueStr", Upper("pause_continue", "Continue"));
        _rCoin = TextOf("RCoin");
        _myCoin = TextOf("CoinNum");
        _missionNumText = TextOf("MissionNum");
        _missionTargetText = TextOf("MissionTarget");
        _missionProgress = Node.Find("MissionProgress")?.GetComponent<Image>();
        _missionBt = Node.Find("MissionBt");
        _safeboxBt = Node.Find("SafeBoxBt");
        Node.Find("CoinAdd")?.SetActive(false);

        SetUpCoinLabels();
        SetText("TitleStr", Upper("over_win", "You win!"));
        FullScreenLayout();

        int starCoins = (IsEventLevel
            ? FirebaseConfigHelper.GetInstance().GetEventGamGetDiff()?.StarCoins
            : FirebaseConfigHelper.GetInstance().GetGetDiff()?.StarCoins) ?? DefaultStarCoins;
        _earnCoinTarget = StarCount > 0 ? StarCount * starCoins : NoStarCoins;

        if (Model.IsSubcribe)
        {
            if (Node.Find("Content") is { } content) content.LocalPosition = content.LocalPosition with { Y = -90 };
            Node.Find("VideoBt")?.SetActive(false);
            if (Node.Find("MissionProgressRoot") is { } bar) bar.LocalPosition -= new Vector2(0, 180);
            mVipTargetCoin = SubscriberCoins;
        }
        SetCoin();
        ReadMissionBar();

        ApplicationFacade.Notify(ApplicationFacade.CMD_STAR_CHANGE, StarCount);
        if (StarCount == 3) ApplicationFacade.Notify(ApplicationFacade.CMD_DAILYTASK_THREESTARWIN, 3);
        SentTGA();
        // A remote value of 0 coins per star still pays the least.
        if (_earnCoinTarget == 0) _earnCoinTarget = NoStarCoins;
        Credit(_earnCoinTarget + mVipTargetCoin);
        ApplicationFacade.Notify(ApplicationFacade.CMD_STAR_REFRESH);

        isShowCup = Missions.ExistNextMission() || Missions.IfHaveClaimMission();
        int box = Missions.MySafeBoxCoin;
        isShowBox = !isShowCup && box < MissionDataModel.MAX_SAFEBOX_COIN;
        if (!isShowCup && box >= MissionDataModel.MAX_SAFEBOX_COIN) _ifShowProgress = false;
        _missionBt?.SetActive(isShowCup);
        _safeboxBt?.SetActive(isShowBox);

        if (Missions.IfHaveClaimMission())
        {
            Model.CanTouch = false;
            _ifCompleteMission = true;
        }
        else if (_missionNum + StarCount >= MissionDataModel.STARCOUNT_TO_COIN) _ifSafeBoxCompelete = true;

        EnterAction();
        CheckPigAndDaily();

        var sdk = MySdkTool.GetInstance();
        sdk?.MyShowInterstitial(MySdkTool.INTERSTITIAL_INDEX.End);
        MySdkTool.MyTGAEventTrigger(19, 2);
        MySdkTool.MyYAMEventTrigger(7, MySdkTool.VIDEO_INDEX.Over);
        sdk?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.Over, 1);
        sdk?.ReachPlacementRewardVideo(nameof(MySdkTool.VIDEO_INDEX.Over));
        ApplicationFacade.Notify(ApplicationFacade.CMD_DAILYTASK_COINPROGRESS, _earnCoinTarget + mVipTargetCoin);
        sdk?.MyHideBanner();
        CheckRankItem();
    }

    private void RegisterButtons()
    {
        void Bt(string name, Action action, bool anim = true)
        {
            var node = Node.Find(name);
            if (node == null) { Log.Warn($"{FormName_}: the template has no button '{name}'."); return; }
            RigisterButtonObjectEvent(node, _ => action(), anim, true, Vector2.Zero);
        }
        Bt("VideoBt", VideoFunc);
        Bt("ContinueBt", ContinueFunc);
        Bt("HomeBt", () => HomeFunc(null));
        Bt("ThemeBt", ThemeFunc);
        Bt("MissionBt", MissionFunc);
        Bt("SafeBoxBt", MissionFunc);
        Bt("CoinClick", ShopFunc, anim: false);
        Bt("EmailBt", EmailFunc);
    }

    /// <summary>The video label and the items cell: doubled items for an event level, else 60 coins.</summary>
    private void SetUpCoinLabels()
    {
        var cell = Node.Find("Root/CoinBG/CollectCell");
        videoCountText = TextOf("videocoin");
        if (ThemeScore >= 1)
        {
            int eventId = EventGameDataModel.GetInstance().CurconfigID;
            EventsDataManager.GetInstance().SetCurLotteryCount(eventId, ThemeScore);
            Node.Find("videoDouble")?.SetActive(true);
            Node.Find("videocoin")?.SetActive(false);
            var doubleLabel = TextOf("videoDouble");
            if (doubleLabel != null)
            {
                doubleLabel.Value = GetText("over_double");
                int language = LauguageMgr.GetInstance().LoadedLanguage;
                if (language == 4) doubleLabel.FontSize = 56;
                else if (language == 7) doubleLabel.FontSize = 60;
            }
            cell?.SetActive(true);
            _textThemeCount = cell?.Find("RCoin")?.GetComponent<Text>();
            if (_textThemeCount != null) _textThemeCount.Value = "0";
            string archive = EventsDataManager.GetInstance().GetEventIdToAbName(eventId);
            var icon = cell?.Find("EarnCoinIcon")?.GetComponent<Image>();
            if (icon != null && archive.Length > 0)
            {
                var sprite = AssetManager.GetInstance().LoadObjectFromArchiveSubAssets<Sprite>(archive, archive, "cl_ActivityProp", "cl_ActivityProp", true);
                if (sprite != null) icon.Sprite = sprite;
                else Log.Warn($"{FormName_}: event {eventId} has no item icon in '{archive}'.");
            }
            Invoke(MatchVideoAndContinueWidths, 0.05f);
        }
        else
        {
            Node.Find("videocoin")?.SetActive(true);
            if (videoCountText != null) videoCountText.Value = VideoBonusCoins.ToString(CultureInfo.InvariantCulture);
            Node.Find("videoDouble")?.SetActive(false);
            cell?.SetActive(false);
        }
    }

    private void MatchVideoAndContinueWidths()
    {
        var a = TextOf("videoDouble");
        var b = TextOf("ContinueStr");
        if (a == null || b == null) return;
        float w = Math.Max(a.PreferredSize.X, b.PreferredSize.X);
        a.RectTransform.SetSize(a.RectTransform.Size with { X = w });
        b.RectTransform.SetSize(b.RectTransform.Size with { X = w });
    }

    private void FullScreenLayout()
    {
        var gd = GameDef.GetInstance();
        if (!gd.IsFullScreen) return;
        float s = gd.FullScreenScale;
        if (Node.Find("Root") is { } root) root.LocalScale *= s;
        foreach (var name in new[] { "CoinRoot", "LeftContent", "RightContent" })
            if (Node.Find(name) is { } n) n.LocalPosition = n.LocalPosition with { Y = (n.LocalPosition.Y - 70) / s };
    }

    /// <summary>The bar's numbers, read before this level's stars are added.</summary>
    private void ReadMissionBar()
    {
        var m = Missions;
        if (m.CheckSafeBox())
        {
            _missionTarget = MissionDataModel.STARCOUNT_TO_COIN;
            _missionNum = (m.StarCount - m.CurRange.maxStar) % MissionDataModel.STARCOUNT_TO_COIN;
        }
        else
        {
            m.GetCurStageMissionTarget(out int targetStar, out int lastStar);
            _missionTarget = targetStar - lastStar;
            _missionNum = Model.StarCount - lastStar;
            if (_missionNum > MissionDataModel.STARCOUNT_TO_COIN) _missionNum %= MissionDataModel.STARCOUNT_TO_COIN;
        }
        if (_missionTarget <= 0)
        {
            // No target to fill towards: the bar stays hidden rather than dividing by nothing.
            Log.Warn($"{FormName_}: the mission track gave no star target ({_missionTarget}); the bar stays hidden.");
            _ifShowProgress = false;
        }
        _missionShowTraget = _missionNum;
        ShowMissionNumbers(_missionNum);
    }

    private void ShowMissionNumbers(int value)
    {
        if (_missionNumText != null) _missionNumText.Value = value.ToString(CultureInfo.InvariantCulture);
        if (_missionTargetText != null) _missionTargetText.Value = "/" + _missionTarget.ToString(CultureInfo.InvariantCulture);
        if (_missionProgress != null) _missionProgress.FillAmount = _missionTarget > 0 ? value / (float)_missionTarget : 0;
    }

    private void SentTGA()
    {
        var ev = EventGameDataModel.GetInstance();
        int level = ev.currentGameMode != EventGameMode.None ? ev.CurEventGameLevel : Level;
        MySdkTool.MyTGAEventTrigger(6, level);
        RemoteCsVEventManager.GetInstance().SendEvent();
    }

    // ---------- public operations ----------

    /// <summary>Re-reads the player's coins into the total.</summary>
    public void SetCoin()
    {
        _curCoin = Model.MyCoins;
        ShowCoinTotal();
    }

    private void Credit(int coins)
    {
        _credited += coins;
        ApplicationFacade.Notify(ApplicationFacade.CMD_COIN_CHANGE, coins);
        ShowCoinTotal();
    }

    // The total rises with the earned counter, so the coins are seen arriving; other changes show at once.
    private void ShowCoinTotal()
    {
        int notYetCounted = Math.Max(0, _credited - _earnCoin);
        if (_myCoin != null) _myCoin.Value = (Model.MyCoins - notYetCounted).ToString(CultureInfo.InvariantCulture);
    }

    public void ShowCoinPlus() => Node.Find("CoinAdd")?.SetActive(true);

    /// <summary>The bonus video finished: 60 coins more, or the level's items and coins once again.</summary>
    public void VideoSuc()
    {
        Node.Find("VideoBt")?.SetActive(false);
        if (_earnCoinTarget == 0) _earnCoinTarget = NoStarCoins;
        _earnCoin = _earnCoinTarget;
        ShowEarnCoin(_earnCoin);
        if (ThemeScore <= 0)
        {
            _earnCoinTarget += VideoBonusCoins;
            Credit(VideoBonusCoins);
        }
        else
        {
            EventsDataManager.GetInstance().SetCurLotteryCount(EventGameDataModel.GetInstance().CurconfigID, ThemeScore);
            Credit(_earnCoinTarget);
            int from = ThemeScore;
            ThemeScore *= 2;
            int to = ThemeScore;
            Tween.Value(from, to, 0.5f, v => ShowThemeCount((int)v)).SetDelay(0.5f).SetTarget(this)
                .OnComplete(() => ShowThemeCount(to));
            _earnCoinTarget *= 2;
        }
        int target = _earnCoinTarget;
        Tween.Value(_earnCoin, target, 0.5f, v => _earnCoin = (int)v).SetDelay(0.5f).SetTarget(this)
            .OnComplete(() => { _earnCoin = target; ShowEarnCoin(target); });
    }

    // ---------- buttons ----------

    private void VideoFunc()
    {
        if (!Model.CanTouch) return;
        MySdkTool.MyTGAEventTrigger(21, 2);
        var sdk = MySdkTool.GetInstance();
        if (sdk == null) { Log.Warn($"{FormName_}: no SDK facade to show the bonus video."); return; }
        sdk.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.Over, -1);
    }

    public void ContinueFunc()
    {
        if (!Model.CanTouch) return;
        UIclosed = true;
        Model.CanTouch = false;
        StopTournamentClock();
        ApplicationFacade.Notify(ApplicationFacade.CMD_COIN_REFRESH, 2);
        if (!IsEventLevel)
        {
            ApplicationFacade.Notify(ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL);
            RemoveUIForm();
            return;
        }
        GameChangeLayer.Cover(() =>
        {
            UIManager.GetInstance().CloseUIForms("EventGameLayer");
            RemoveUIForm();
            Model.EventOverToMain = true;
            int mode = Model.ThemeModeType;
            ApplicationFacade.Notify(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN, mode);
            SendCollectedItems();
            if (mode != 1) ReopenEventEntrance();
        });
    }

    /// <summary>To the home page; also the back key, a cloud restore and the events-unlock prompt.</summary>
    public void HomeFunc(Node? obj)
    {
        if (!Model.CanTouch) return;
        UIclosed = true;
        Model.CanTouch = false;
        ApplicationFacade.Notify(ApplicationFacade.CMD_COIN_REFRESH, 2);
        StopTournamentClock();
        if (!IsEventLevel)
        {
            Model.OverToMain = true;
            GameChangeLayer.Cover(() =>
            {
                ApplicationFacade.Notify(ApplicationFacade.CMD_PLAY_MAIN);
                UIManager.GetInstance().CloseUIForms("GamePlayLayer");
                RemoveUIForm();
            });
            return;
        }
        Model.EventOverToMain = true;
        GameChangeLayer.Cover(() =>
        {
            ApplicationFacade.Notify(ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN, Model.ThemeModeType);
            UIManager.GetInstance().CloseUIForms("EventGameLayer");
            RemoveUIForm();
            SendCollectedItems();
        });
    }

    public override void BackMsg()
    {
        Log.Info(FormName_ + " BackMsg");
        HomeFunc(null);
    }

    private void SendCollectedItems()
    {
        if (ThemeScore <= 0) return;
        ApplicationFacade.Notify(ApplicationFacade.CMD_PAGE_TO_MAIN);
        ApplicationFacade.Notify(ApplicationFacade.CMD_HOME_SHOWCOLLECTANIM, ThemeScore);
    }

    private void ThemeFunc()
    {
        if (!Model.CanTouch) return;
        OpenPanel("GameMainPageShowThemeLayer");
    }

    private void MissionFunc()
    {
        if (!Model.CanTouch) return;
        OpenPanel(GameDef.UILAYER_GAMEMAINPAGESHOWMISSIONLAYER);
    }

    private void ShopFunc()
    {
        if (!Model.CanTouch) return;
        if (OpenPanel("GameMainPageShowShopLayer")?.GetComponent<GameMainPageShowShopLayer>() is { } shop) shop.ShowIndex = 0;
    }

    private void EmailFunc()
    {
        if (!Model.CanTouch) return;
        MySdkTool.MyEmail();
    }

    /// <summary>Opens a borrowed main-page panel; the panels open at their first tab unless told otherwise.</summary>
    private static Node? OpenPanel(string name) => UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1);

    protected override void OnDestroy()
    {
        Model.CanTouch = true;
        ApplicationFacade.Current.RemoveMediator(GameOverLayerMediator.NAME);
        MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.Over, 0);
        AudioHelper.GetInstance().SetBgmVolumeByTime(1, 2);
        DropDailyCountdown();
        StopTournamentClock();
    }

    // ---------- what the post-win pop-ups and the side items add ----------

    /// <summary>One step of the post-win pop-up chain; a step waits while a pop-up is up over the form.</summary>
    public void OverPopLayerCheck()
    {
        if (Model.mIfGameOverPop || UIclosed) return;
        NextPostWinStep();
    }

    public void CheckPigAndDaily() => BuildSideItems();
    public void CheckRankItem() => BuildRankItem();

    partial void NextPostWinStep();
    partial void BuildSideItems();
    partial void BuildRankItem();
    partial void StopTournamentClock();
    partial void DropDailyCountdown();
    partial void ReopenEventEntrance();

    // ---------- small helpers ----------


    private Text? TextOf(string name) => Node.Find(name)?.GetComponent<Text>();

    private void SetText(string name, string value)
    {
        if (TextOf(name) is { } t) t.Value = value;
    }

    private string Upper(string key, string fallback)
    {
        var text = LauguageMgr.GetInstance().GetUpperText(key);
        return (string.IsNullOrEmpty(text) ? fallback : text).ToUpper(CultureInfo.CurrentCulture);
    }

    private void ShowEarnCoin(int value)
    {
        if (_rCoin != null) _rCoin.Value = value.ToString(CultureInfo.InvariantCulture);
        ShowCoinTotal();
    }

    private void ShowThemeCount(int value)
    {
        if (_textThemeCount != null) _textThemeCount.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
