using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MyLeaderboard;

namespace Pondrel.Game.Online;

/// <summary>
/// The running season's leaderboard: drawn at once from the model (the last answer or the backups), drawn again
/// when its own fresh season list arrives (after the entry animation), with the countdown, the player's rank and
/// the help button that explains the tournament.
/// </summary>
[TemplateComponent]
public class GameTournamentLayer : TournamentRankList
{
#pragma warning disable IDE1006
    public Text? countDownText;
    public Text? ranktxt;
    public Tweener? tweener1, tweener2;
#pragma warning restore IDE1006

    protected override void Start()
    {
        FindListParts();
        countDownText = Find("Root/Top/TimerBg/Countdown")?.GetComponent<Text>() ?? Find("Countdown")?.GetComponent<Text>();
        ranktxt = Find("ranktxt")?.GetComponent<Text>();
        _scrollView?.Node.SetActive(false);
        rewards = Model.GetRewardItems();
        (tweener1, tweener2) = AnimatorHelper.GetInstance().LightRotateAnima(Find("EffectImage2"), Find("EffectImage3"));
        GameStartTournamentLayer.WidenTimer(Find("TimerBg"));
        EnterPanel();
        Bind(Find("CloseBt"), CloseFunc);
        Bind(Find("HelpBt"), OpenStartInfo);
        if (QVSDK.isNetworkConnected() == 1)
        {
            LeaderboardSDK.Instance?.LeaderboardGetTimeAndRank(ok =>
            {
                if (IsDestroyed) return;
                if (isEnterAnimOver) isGetDataSuc = true;
                else waitForSuc = true;
                if (ok) LeaderboardHead.Instance?.ResetUserName();
            });
        }
        SetLabel("Title", Text("7"));
        SetLabel("Tip", Text("8"));
        SetScrollCaptions();
        ShowUIByGetData();
        Model.TimeTickAction += TimeTick;
        Model.TickTime();
    }

    protected override void OnDestroy() => Model.TimeTickAction -= TimeTick;

    /// <summary>Draws the list from the model's current rows.</summary>
    public void ShowUIByGetData()
    {
        rewards = Model.GetRewardItems();
        localList = new List<RankItem>(Model.GetRankItems(true));
        MyInfo = CopyOfOwnRow();
        _scrollView?.Node.SetActive(true);
        loadingObj?.SetActive(false);
        if (MyInfoItem != null)
        {
            MyInfoItem.info = MyInfo;
            MyInfoItem.isSelfShow = true;
            MyInfoItem.giftClick = ShowRewardInfo;
            MyInfoItem.Show();
        }
        if (ranktxt != null) ranktxt.Value = MyInfo.rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        myHeight = MyInfo.rank * Tour_PlayerItem.Height;
        isMeInVeiw = false;
        MyInfoInScroll = null;
        Relayout();
        EnterAnimInScroll();
        EnableMyRank();
    }

    /// <summary>A copy of the model's own row named "You"; an empty row when the player is not in the list.</summary>
    public static RankItem CopyOfOwnRow()
    {
        var own = TournamentDataModel.GetInstance().MyRankItem;
        return own == null
            ? new RankItem { AR_NM = Tour_PlayerItem.OwnName }
            : new RankItem { rank = own.rank, AR_SC = own.AR_SC, AR_LU = own.AR_LU, AR_UID = own.AR_UID, AR_HD = own.AR_HD, AR_NM = Tour_PlayerItem.OwnName };
    }

    protected override void Update()
    {
        if (isGetDataSuc)
        {
            isGetDataSuc = false;
            ShowUIByGetData();
        }
        RunButtonHide();
    }

    /// <summary>The countdown's tick: the time while the season runs; once it ended the timer goes.</summary>
    public void TimeTick(string text)
    {
        if (IsDestroyed) return;
        if (Model.CurTimeState == TimeState.End)
        {
            if (countDownText?.Node.Parent is { } timer) timer.SetActive(false);
            return;
        }
        if (countDownText != null) countDownText.Value = text;
    }

    /// <summary>The help button: the start pop-up explains the tournament, and this screen comes back when it closes.</summary>
    public void OpenStartInfo()
    {
        if (!BeginClosing()) return;
        TournamentUIController.GetInstance().ShowStartLayer(GameStartTournamentLayer.FromLeaderboard, null, null);
        Model.TimeTickAction -= TimeTick;
        RemoveUIForm();
    }

    protected override void OnClosing()
    {
        tweener1?.Kill();
        tweener2?.Kill();
    }

    protected override void OnClosed() => Model.TimeTickAction -= TimeTick;
}
