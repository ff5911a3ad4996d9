using System.Globalization;
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game;

// The post-win chain: one optional pop-up at a time, each closed one moving the chain on with "CMD_OVER_MISSION_CLOSE".
public partial class GameOverLayer
{
    public const int EventTipFromLevel = 50;
    public const float DailyBarAt = 1.0f, DailyCheckAt = 1.8f, DailyGainHideAt = 4.3f;

    private bool mIfCheckImage, hasShowDailyAnim, hasShowLeaderbordAnim;
    // The queued piggy offer is taken once, even when nobody answers the queue's cancel.
    private bool _queuedPigTaken;

    public bool ChainOver { get; private set; }

    partial void NextPostWinStep()
    {
        if (TryEventsUnlock()) return;
        if (TryQueuedPig()) return;
        if (!mIfCheckImage)
        {
            mIfCheckImage = true;
            // The picture tab answers with its tip or at once; with no tab to answer the chain goes straight on.
            if (ApplicationFacade.Current.HasInterest(ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP))
            {
                ApplicationFacade.Notify(ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP);
                return;
            }
        }
        if (!hasShowDailyAnim)
        {
            ShowDailyAnim();
            return;
        }
        var tournament = TournamentDataModel.GetInstance();
        if (tournament.JoinNew)
        {
            tournament.JoinNew = false;
            if (OpenTournament()) return;
        }
        if (!hasShowLeaderbordAnim)
        {
            ShowLeaderbordAnim();
            return;
        }
        ChainOver = true;
    }

    /// <summary>The events-unlock prompt past level 50; true when its hint is up and the chain waits for it.</summary>
    private bool TryEventsUnlock()
    {
        var store = UserFileData.GetInstance();
        if (Model.CurGameIndex != 1 || Model.CurLevel <= EventTipFromLevel || store.GetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 0) != 1) return false;
        if (GameEventsRun.GetInstance() is not { } events || !events.EventIfInRun()) return false;
        events.CheckEventUnlock(() => HomeFunc(null), false);
        store.SetIntForKey(GameDef.EVENT_TIP_IN_GAMENORMAL, 2);
        // No hint opened: nothing would ever move the chain on, so it goes on at once.
        return UIManager.GetInstance().IsShowing(IActivity.HintForm);
    }

    /// <summary>A piggy offer queued for the main page opens here instead; true when it opened.</summary>
    private bool TryQueuedPig()
    {
        if (_queuedPigTaken || !Model.MainPopLayerCheckDir.ContainsKey(GameMainPopIds.PiggyBank)) return false;
        _queuedPigTaken = true;
        Model.SetPigPackAutoPop(PigBankId);
        ApplicationFacade.Notify(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL, GameMainPopIds.PiggyBank);
        return PigPackClick();
    }

    // ---------- the daily task's gain ----------

    private void ShowDailyAnim()
    {
        hasShowDailyAnim = true;
        var daily = Daily;
        int p = daily.Progress, l = daily.LastProgress;
        if (p - l <= 0)
        {
            ApplicationFacade.Notify(ApplicationFacade.CMD_OVER_MISSION_CLOSE);
            return;
        }
        daily.LastProgress = p;
        bool first = l == 0;
        PlayDailyGain(daily.TodaysType, p - l);
        Later(DailyBarAt, () => MoveDailyBar(l, p));
        Later(DailyCheckAt, () => DailyRewardCheck(first));
        Later(DailyGainHideAt, () => _item3Root?.Find("AniRoot")?.SetActive(false));
    }

    /// <summary>"+ N" with the task's picture rises over the daily item; high-score kinds ("2") bounce bigger than the rest ("1").</summary>
    private void PlayDailyGain(DailyTaskType type, int gain)
    {
        if (_item3Root?.Find("AniRoot") is not { } ani) return;
        if (SceneHelper.FindTheChildNode(ani, "IconAni") is { } iconNode && iconNode.GetComponent<Image>() is { } icon && DailyPicture(type) is { } sprite)
        {
            icon.Sprite = sprite;
            icon.SetNativeSize();
            if (type == DailyTaskType.MasterChallenge) iconNode.LocalPosition += new Vector2(5, 0);
            else if (type == DailyTaskType.StarCollector) iconNode.LocalScale = new Vector2(1.2f);
        }
        DialogPopUp.SetText(ani, "Text", "+ " + gain.ToString(CultureInfo.InvariantCulture));
        ani.SetActive(true);
        string trigger = type is DailyTaskType.ScoreChallenge or DailyTaskType.HighScoreChallenge ? "2" : "1";
        var place = ani.LocalPosition;
        var group = ani.GetOrAddComponent<FadeGroup>();
        Tween.Kill(ani);
        group.Alpha = 1;
        ani.LocalScale = new Vector2(0.3f);
        Tween.Scale(ani, trigger == "2" ? 1.25f : 1f, 0.4f).SetEase(Ease.OutBack).SetTarget(ani);
        Tween.MoveLocal(ani, place + new Vector2(0, 70), 1.6f).SetEase(Ease.OutQuad).SetTarget(ani)
            .OnComplete(() => ani.LocalPosition = place);
        Tween.Fade(group, 0, 0.5f).SetDelay(DailyGainHideAt - 0.6f).SetTarget(ani);
    }

    /// <summary>The bar runs from the last progress shown to today's: through each step it passes, resting full on the last.</summary>
    private void MoveDailyBar(int last, int now)
    {
        if (DailyBar is not { } bar || UIclosed) return;
        var daily = Daily;
        var steps = daily.TodaysData;
        for (int i = 1; i <= steps.Length; i++)
        {
            int t = steps[i - 1];
            if (t <= last) continue;
            if (t > now) break;
            Tween.Kill(bar);
            if (t < now)
            {
                Tween.Sequence().SetTarget(bar)
                    .Append(Tween.Fill(bar, 1, 0.4f))
                    .AppendCallback(() => bar.FillAmount = 0)
                    .Append(Tween.Fill(bar, daily.GetCurrentPercentage(), 0.4f));
                return;
            }
            bool keepFull = i >= GameDailyTaskLayerDataModel.StepCount;
            Tween.Fill(bar, 1, 0.8f).SetTarget(bar).OnComplete(() => { if (!keepFull) bar.FillAmount = 0; });
            return;
        }
        Tween.Kill(bar);
        Tween.Fill(bar, daily.GetCurrentPercentage(), 0.8f).SetTarget(bar);
    }

    private void DailyRewardCheck(bool first)
    {
        if (UIclosed) return;
        var daily = Daily;
        if (!first && daily.RewardClaimedCount >= daily.RewardAchiveCount)
        {
            ApplicationFacade.Notify(ApplicationFacade.CMD_OVER_MISSION_CLOSE);
            return;
        }
        dailyClickType = 1;
        if (!DailyTaskClick()) ApplicationFacade.Notify(ApplicationFacade.CMD_OVER_MISSION_CLOSE);
    }

    // ---------- purchases and countdowns ----------

    /// <summary>The piggy bank bought: its item goes and the daily item may take the place; a paid spin hides the daily item.</summary>
    public void ShopPurchaseSuc(int id)
    {
        if (id == PigBankId)
        {
            _item2Root?.SetActive(false);
            CheckPigAndDaily();
        }
        else if (id == MySdkTool.TurntableShopRow) _item3Root?.SetActive(false);
    }

    public void PackCountdownOver(int id)
    {
        if (id == PigBankId) _item2Root?.SetActive(false);
    }
}
