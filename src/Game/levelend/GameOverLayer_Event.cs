using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.LevelEnd;

/// <summary>
/// The level-won form of the rising-rows and falling-board levels: a fixed coin reward, the event items won, a bonus
/// video, the daily-task item, and back to the main page (Continue also reopens a level event's entrance). No stars,
/// mission bar or post-win chain.
/// </summary>
[TemplateComponent]
public class GameOverLayer_Event : LevelWonForm
{
    public const string FormName_ = "GameOverLayer_Event";
    /// <summary>The reward is three stars' worth of the event levels' coins per star, whatever the level gave.</summary>
    public const int RewardStars = 3;
    public const float SubscriberDelay = 0.4f;

    /// <summary>When touch comes back, in seconds from the opening.</summary>
    public float TouchReleaseAt { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        ApplicationFacade.Current.RegisterMediator(new GameOverLayer_EventMediator(this));
    }

    protected override void Start()
    {
        RegisterButtons();
        _rCoin = TextOf("RCoin");
        _myCoin = TextOf("CoinNum");
        SetText("TitleStr", Upper("over_win", "You win!"));
        FullScreenLayout("CoinRoot");
        SetText("ContinueStr", Upper("pause_continue", "Continue"));
        SetUpCoinLabels();

        var diff = FirebaseConfigHelper.GetInstance().GetEventGamGetDiff();
        if (diff == null) Log.Warn($"{FormName_}: no event level coins in the remote configuration; {GameOverLayer.DefaultStarCoins} a star.");
        _earnCoinTarget = RewardStars * (diff?.StarCoins ?? GameOverLayer.DefaultStarCoins);

        if (Model.IsSubcribe)
        {
            if (Node.Find("Content") is { } content) content.LocalPosition = content.LocalPosition with { Y = 0 };
            Node.Find("VideoBt")?.SetActive(false);
            mVipTargetCoin = SubscriberCoins;
        }
        SetCoin();

        MySdkTool.MyTGAEventTrigger(6, EventGameDataModel.GetInstance().CurEventGameLevel, Model.StarCount.ToString(CultureInfo.InvariantCulture));
        ApplicationFacade.Notify(ApplicationFacade.StarRefresh);
        Credit(_earnCoinTarget + mVipTargetCoin);
        ApplicationFacade.Notify(ApplicationFacade.DailytaskCoinprogress, _earnCoinTarget + mVipTargetCoin);
        ApplicationFacade.Notify(ApplicationFacade.EventgamePause, false);

        EnterAction();
        CheckRightContent();

        var sdk = MySdkTool.GetInstance();
        sdk?.MyShowInterstitial(MySdkTool.INTERSTITIAL_INDEX.End);
        MySdkTool.MyTGAEventTrigger(19, 2);
        MySdkTool.MyYAMEventTrigger(7, MySdkTool.VIDEO_INDEX.Over);
        sdk?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.Over, 1);
        sdk?.MyHideBanner();
    }

    private void RegisterButtons()
    {
        Bt("VideoBt", VideoFunc);
        Bt("ContinueBt", ContinueFunc);
        Bt("HomeBt", HomeFunc);
        Bt("ThemeBt", ThemeFunc);
        Bt("CoinClick", ShopFunc, anim: false);
        Bt("EmailBt", EmailFunc);
    }

    private void EnterAction()
    {
        Model.CanTouch = false;
        bool vip = mVipTargetCoin > 0;
        float s = vip ? SubscriberDelay : 0;

        FadeInBackdrop();
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, "clip_numAdd", true, false);
        FadeIn("TitleStr", 0.4f, 0.8f);
        if (Node.Find("Root/CoinBG") is { } coinBg && ThemeScore >= 1) coinBg.LocalPosition += new System.Numerics.Vector2(0, 80);
        FadeIn("Root/CoinBG", 0.3f, 1f);
        RunCoinCount(0, _earnCoinTarget, 1.3f, 0.5f);
        if (ThemeScore >= 1) RunThemeCount(1.6f + s, 0.5f);

        if (Node.Find("VipCrown") is { } crown)
        {
            crown.SetActive(false);
            if (vip)
            {
                Group(crown).Alpha = 0;
                Later(2.7f, ShowVipCrown);
            }
        }
        if (vip) Later(3.2f, RunSubscriberCoins);

        PopIn("VideoBt", s);
        FadeInVideoIcon(s);
        PopIn("ContinueBt", s + 0.1f);
        foreach (var name in new[] { "CoinRoot", "HomeBt", "EmailBt", "ThemeBt" }) FadeIn(name, s + 0.6f, 1f);

        TouchReleaseAt = s + 1f;
        Later(TouchReleaseAt, () =>
        {
            Model.CanTouch = true;
            OverPopLayerCheck();
        });
    }

    // ---------- the daily item ----------

    /// <summary>Builds the daily item; a filling or full piggy bank keeps it hidden, as this form shows no piggy item.</summary>
    public void CheckRightContent()
    {
        _item3Root = Node.Find("Item3");
        if (DailyPlaceTaken) _item3Root?.SetActive(false);
        else InitDaily();
    }

    // The item was never built then: a closed daily pop-up leaves it hidden.
    protected override bool DailyPlaceTaken => Model.PigPackStateInfoDic.GetValueOrDefault(GameOverLayer.PigBankId) is { State: 1 or 2 };

    /// <summary>The daily-progress step: on touch release and whenever a pop-up over the form closes.</summary>
    public void OverPopLayerCheck()
    {
        if (!UIclosed) ShowDailyGain();
    }

    // ---------- buttons ----------

    public void ContinueFunc()
    {
        if (!Model.CanTouch) return;
        Model.CanTouch = false;
        UIclosed = true;
        Node.Find("ContinueBt")?.SetActive(false);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh, 2);
        LeaveEventLevel(reopenEntrance: true);
    }

    public void HomeFunc()
    {
        if (!Model.CanTouch) return;
        UIclosed = true;
        Model.CanTouch = false;
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh, 2);
        Model.EventOverToMain = true;
        LeaveEventLevel(reopenEntrance: false);
    }

    public override void BackMsg()
    {
        Log.Info(MainPagePanelPopUp.BackMsgLine + Node.Name);
        HomeFunc();
    }

    // The support mail stays reachable during the entrance.
    private static void EmailFunc() => MySdkTool.MyEmail();

    protected override void OnDestroy()
    {
        Model.CanTouch = true;
        ApplicationFacade.Current.RemoveMediator(GameOverLayer_EventMediator.NAME);
        MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.Over, 0);
        AudioHelper.GetInstance().SetBgmVolumeByTime(1, 2);
        DropDailyCountdown();
    }
}
