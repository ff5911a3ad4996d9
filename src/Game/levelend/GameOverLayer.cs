/*
 * Drives the level-won screen from payout to exit. Start takes the opener's StarCount, works out
 * the coins, reads the mission bar, and then sends the notifications that add stars and coins, so
 * the bar keeps its count from before the win while the cup and box choice sees the new totals.
 * RefreshMissionBar and OverPopLayerCheck run later, when GameOverLayerMediator hears that a
 * pop-up closed. Model.CanTouch is the gate shared by Continue, Home and the mission button; the
 * exits clear it and OnDestroy gives it back.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The level-won form. On opening it credits the level's stars and coins at once through the facade's commands;
/// the counters, the stars and the mission bar then only show what was credited. Continue leads to the next
/// level, Home back to the main page.
/// </summary>
[TemplateComponent]
public partial class GameOverLayer : LevelWonForm
{
    public const string FormName_ = "GameOverLayer";
    public const int DefaultStarCoins = 10;
    /// <summary>The least a won level pays.</summary>
    public const int NoStarCoins = 5;

    // ---------- inputs, set by the opener before the form starts ----------
    /// <summary>The level just won (analytics only).</summary>
    public int Level;
    /// <summary>
    /// Must be set before Start, which uses it for the reward, the StarChange notification and the
    /// safe-box test. Zero or less pays NoStarCoins.
    /// </summary>
    public int StarCount;
    /// <summary>The play screen's coin counter.</summary>
    public Node? mGamePlayCoinRoot;

    // ---------- working state ----------
    private int _missionTarget, _missionNum, _missionShowTraget;
    /// <summary>
    /// Goes false when the track gives no positive target, or when there is no cup to show and the
    /// box is full. While it is false, RefreshMissionBar returns at once.
    /// </summary>
    private bool _ifShowProgress = true;
    /// <summary>
    /// Start sets at most one of these: a claimable milestone comes first, and a filled star cycle
    /// is tested only without one.
    /// </summary>
    private bool _ifCompleteMission, _ifSafeBoxCompelete;
    /// <summary>
    /// These exclude each other, since the box needs the cup to be absent. Both are false when no
    /// cup is due and the safe box is full.
    /// </summary>
    private bool isShowCup, isShowBox;

    private Text? _missionNumText, _missionTargetText;
    private Image? _missionProgress;
    private Node? _missionBt, _safeboxBt, _coinAdd, _content, _videoBt, _missionBar;

    public int MissionNum => _missionNum;
    public int MissionTarget => _missionTarget;
    public bool ShowsProgress => _ifShowProgress;
    public bool ShowsCup => isShowCup;
    public bool ShowsBox => isShowBox;

    private static MissionDataModel Missions => MissionDataModel.GetInstance();
    protected override int LeastCoins => NoStarCoins;

    protected override void Awake()
    {
        base.Awake();
        // Paired with RemoveMediator in OnDestroy; without that removal, notifications would still
        // be routed to a destroyed form.
        ApplicationFacade.Current.RegisterMediator(new GameOverLayerMediator(this));
    }

    /// <summary>Every node of the layout the form keeps, found once.</summary>
    private void BindNodes()
    {
        _rCoin = Required<Text>("RCoin");
        _myCoin = Required<Text>("CoinNum");
        _missionNumText = Required<Text>("MissionNum");
        _missionTargetText = Required<Text>("MissionTarget");
        _missionProgress = Required<Image>("MissionProgress");
        _missionBt = Required("MissionBt");
        _safeboxBt = Required("SafeBoxBt");
        _coinAdd = Required("CoinAdd");
        _content = Required("Content");
        _videoBt = Required("VideoBt");
        _missionBar = Required("MissionProgressRoot");
    }

    protected override void Start()
    {
        RegisterButtons();
        BindNodes();
        SetText("ContinueStr", Upper("pause_continue", "Continue"));
        // Stays hidden until the ShowCoinPlus notification arrives through the mediator.
        _coinAdd?.SetActive(false);

        SetUpCoinLabels();
        SetText("TitleStr", Upper("over_win", "You win!"));
        FullScreenLayout("CoinRoot");

        // Event levels and ordinary levels read their coins per star from separate configurations;
        // a missing one falls back to DefaultStarCoins. At 10 a star, three stars earn 30 and no
        // stars earn 5.
        int starCoins = (IsEventLevel
            ? FirebaseConfigHelper.GetInstance().GetEventGamGetDiff()?.StarCoins
            : FirebaseConfigHelper.GetInstance().GetGetDiff()?.StarCoins) ?? DefaultStarCoins;
        _earnCoinTarget = StarCount > 0 ? StarCount * starCoins : NoStarCoins;

        // The subscriber bonus has to be set before SetCoin, Credit and the daily coin progress
        // below, because the credited and reported sums both add mVipTargetCoin. For everyone else
        // nothing is assigned here.
        if (Model.IsSubcribe)
        {
            if (_content is { } content) content.LocalPosition = content.LocalPosition with { Y = -90 };
            _videoBt?.SetActive(false);
            if (_missionBar is { } bar) bar.LocalPosition -= new Vector2(0, 180);
            mVipTargetCoin = SubscriberCoins;
        }
        SetCoin();
        // Has to come before StarChange: the bar starts from the old count, and the safe-box test
        // below adds StarCount to it. Read afterwards, this level's stars would count twice.
        ReadMissionBar();

        ApplicationFacade.Notify(ApplicationFacade.StarChange, StarCount);
        if (StarCount == 3) ApplicationFacade.Notify(ApplicationFacade.DailytaskThreestarwin, 3);
        SentTGA();
        // A remote value of 0 coins per star still pays the least.
        if (_earnCoinTarget == 0) _earnCoinTarget = NoStarCoins;
        Credit(_earnCoinTarget + mVipTargetCoin);
        ApplicationFacade.Notify(ApplicationFacade.StarRefresh);

        // Read after the stars were added, so a milestone reached by this very level already
        // counts. The cup wins over the box; a full box without a cup hides both buttons and the
        // bar.
        isShowCup = Missions.ExistNextMission() || Missions.IfHaveClaimMission();
        int box = Missions.MySafeBoxCoin;
        isShowBox = !isShowCup && box < MissionDataModel.MAX_SAFEBOX_COIN;
        if (!isShowCup && box >= MissionDataModel.MAX_SAFEBOX_COIN) _ifShowProgress = false;
        _missionBt?.SetActive(isShowCup);
        _safeboxBt?.SetActive(isShowBox);

        // A claimable milestone blocks touch at once, so Continue, Home and the mission button
        // ignore taps until the flag is set again. Otherwise the old bar count plus this level's
        // stars decides whether a cycle is filled: with a 30-star cycle, 28 + 3 = 31 does, 26 + 3
        // = 29 does not.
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
        ApplicationFacade.Notify(ApplicationFacade.DailytaskCoinprogress, _earnCoinTarget + mVipTargetCoin);
        sdk?.MyHideBanner();
        CheckRankItem();
    }

    private void RegisterButtons()
    {
        Bt("VideoBt", VideoFunc);
        Bt("ContinueBt", ContinueFunc);
        Bt("HomeBt", () => HomeFunc(null));
        Bt("ThemeBt", ThemeFunc);
        Bt("MissionBt", MissionFunc);
        // The cup and box buttons open the same panel; isShowCup and isShowBox decide which of
        // them is visible.
        Bt("SafeBoxBt", MissionFunc);
        Bt("CoinClick", ShopFunc, anim: false);
        Bt("EmailBt", EmailFunc);
    }

    /// <summary>The bar's numbers, read before this level's stars are added.</summary>
    private void ReadMissionBar()
    {
        // Remembers which milestone these numbers belong to, so RefreshMissionBar can tell whether
        // the track has moved on.
        _milestone = Milestone();
        var m = Missions;
        if (m.CheckSafeBox())
        {
            _missionTarget = MissionDataModel.STARCOUNT_TO_COIN;
            // Counts stars past the last range and wraps them per cycle: with a 30-star cycle, 75
            // stars past maxStar show as 15, and exactly 60 show as 0.
            _missionNum = (m.StarCount - m.CurRange.maxStar) % MissionDataModel.STARCOUNT_TO_COIN;
        }
        else
        {
            m.GetCurStageMissionTarget(out int targetStar, out int lastStar);
            // Both star marks are running totals, so the previous one is subtracted from each
            // side. With marks at 20 and 45 and 32 stars owned, the bar reads 12/25.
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

    /// <summary>
    /// A tuple compares by value, so a change in the phase, the start or the target makes the
    /// milestone differ.
    /// </summary>
    private (bool Box, int Last, int Target) _milestone;

    private static (bool Box, int Last, int Target) Milestone()
    {
        var m = Missions;
        // In the safe-box phase the tuple holds no cycle number, so two cycles compare equal for
        // as long as maxStar stays the same.
        if (m.CheckSafeBox()) return (true, m.CurRange.maxStar, MissionDataModel.STARCOUNT_TO_COIN);
        m.GetCurStageMissionTarget(out int target, out int last);
        return (false, last, target);
    }

    /// <summary>
    /// A claim on the mission track shown over this form moves the track on to its next milestone: the bar and
    /// the buttons beside it show that one, not the milestone just claimed.
    /// </summary>
    public void RefreshMissionBar()
    {
        // Closing a pop-up that left the milestone alone must not re-read the bar, because the
        // model's count now includes this level's stars and would overwrite what is shown.
        if (!_ifShowProgress || Milestone() == _milestone) return;
        ReadMissionBar();
        isShowCup = Missions.ExistNextMission() || Missions.IfHaveClaimMission();
        isShowBox = !isShowCup && Missions.MySafeBoxCoin < MissionDataModel.MAX_SAFEBOX_COIN;
        _missionBt?.SetActive(isShowCup);
        _safeboxBt?.SetActive(isShowBox);
    }

    private void ShowMissionNumbers(int value)
    {
        if (_missionNumText != null) _missionNumText.Value = value.ToString(CultureInfo.InvariantCulture);
        if (_missionTargetText != null) _missionTargetText.Value = "/" + _missionTarget.ToString(CultureInfo.InvariantCulture);
        // The cast keeps the fraction, as 12/25 would be 0 in whole numbers; a target of zero or
        // less gives an empty bar.
        if (_missionProgress != null) _missionProgress.FillAmount = _missionTarget > 0 ? value / (float)_missionTarget : 0;
    }

    /// <summary>
    /// In an event mode the event's own level number is reported, otherwise the Level set by the
    /// opener.
    /// </summary>
    private void SentTGA()
    {
        var ev = EventGameDataModel.GetInstance();
        int level = ev.currentGameMode != EventGameMode.None ? ev.CurEventGameLevel : Level;
        MySdkTool.MyTGAEventTrigger(6, level);
        RemoteCsVEventManager.GetInstance().SendEvent();
    }

    // ---------- public operations ----------

    public void ShowCoinPlus() => _coinAdd?.SetActive(true);

    /// <summary>
    /// Clearing CanTouch makes a second tap return at the guard, and UIclosed stops
    /// OverPopLayerCheck from starting another pop-up on a form that is leaving. The 2 sent with
    /// CoinRefresh tells this form's mediator to skip SetCoin.
    /// </summary>
    public void ContinueFunc()
    {
        if (!Model.CanTouch) return;
        UIclosed = true;
        Model.CanTouch = false;
        StopTournamentClock();
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh, 2);
        if (!IsEventLevel)
        {
            ApplicationFacade.Notify(ApplicationFacade.GameoverNextlevel);
            RemoveUIForm();
            return;
        }
        LeaveEventLevel(reopenEntrance: true);
    }

    /// <summary>To the home page; also the back key, a cloud restore and the events-unlock prompt.</summary>
    public void HomeFunc(Node? obj)
    {
        // Applies to the back key and the cloud restore too: while touch is blocked, both are
        // dropped, not queued.
        if (!Model.CanTouch) return;
        UIclosed = true;
        Model.CanTouch = false;
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh, 2);
        StopTournamentClock();
        if (!IsEventLevel)
        {
            Model.OverToMain = true;
            // The page switch is handed to Cover as a callback, while OverToMain is set
            // beforehand. PlayMain also makes GameOverStarLayerMediator remove the star pop-up.
            GameChangeLayer.Cover(() =>
            {
                ApplicationFacade.Notify(ApplicationFacade.PlayMain);
                UIManager.GetInstance().CloseUIForms("GamePlayLayer");
                RemoveUIForm();
            });
            return;
        }
        Model.EventOverToMain = true;
        LeaveEventLevel(reopenEntrance: false);
    }

    public override void BackMsg()
    {
        Log.Info(FormName_ + " BackMsg");
        HomeFunc(null);
    }

    private void MissionFunc()
    {
        if (!Model.CanTouch) return;
        OpenPanel(GameDef.UILAYER_GAMEMAINPAGESHOWMISSIONLAYER);
    }

    private void EmailFunc()
    {
        if (!Model.CanTouch) return;
        MySdkTool.MyEmail();
    }

    protected override void OnDestroy()
    {
        // Continue and Home leave the shared flag false, and the model outlives this form, so it
        // has to be restored here or later screens would ignore touch.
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
        // GameOverSafeboxShowLayer raises mIfGameOverPop while it is up, then clears it and sends
        // OverMissionClose, which leads back here for the next step.
        if (Model.mIfGameOverPop || UIclosed) return;
        NextPostWinStep();
    }

    public void CheckPigAndDaily() => BuildSideItems();
    public void CheckRankItem() => BuildRankItem();

    partial void NextPostWinStep();
    partial void BuildSideItems();
    partial void BuildRankItem();
    partial void StopTournamentClock();
}
