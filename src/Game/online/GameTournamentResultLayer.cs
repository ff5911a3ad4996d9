using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>
/// A finished season: its final leaderboard, the player's rank and the reward box of the player's range, and the
/// claim button. The claim data is asked for when the model has none yet; without it in 8 s a tip says the
/// tournament cannot be reached and the form closes. The claim grants through the runtime and opens the single
/// reward pop-up or the gift box; the back key closes without claiming.
/// </summary>
[TemplateComponent]
public class GameTournamentResultLayer : TournamentRankList
{
    public const float ClaimDataWait = 8;
    public const float AutoClaimDelay = 5;

#pragma warning disable IDE1006
    public RewardItem? myRewardItem;
    /// <summary>1-based index of the player's reward range; 0 while none was found.</summary>
    public int rewardIndex;
    public bool startCallback;
    public float callbackTime;
    public bool CanClick = true;
#pragma warning restore IDE1006

    protected override void Start()
    {
        FindListParts();
        loadingObj?.SetActive(true);
        EnterPanel();
        _scrollView?.Node.SetActive(false);
        if (MyInfoItem != null)
        {
            MyInfoItem.isSelfShow = true;
            MyInfoItem.SetShadowMaskActive(true);
        }
        Bind(Find("BackBt"), ClaimFunk);
        SetMutipleLanguage();
        if (Model.CanClaimReward)
        {
            ShowUIByGetData();
            return;
        }
        startCallback = true;
        var queue = LeaderboardSDK.Instance;
        if (queue == null)
        {
            callbackTime = 10;
            return;
        }
        queue.LeaderboardClaimReward(ok =>
        {
            if (IsDestroyed) return;
            if (!ok)
            {
                callbackTime = 10;
                return;
            }
            if (hasShownEnterAnim && !isEnterAnimOver) waitForSuc = true;
            else isGetDataSuc = true;
            LeaderboardHead.Instance?.ResetUserName();
        });
    }

    protected override void Update()
    {
        if (isGetDataSuc)
        {
            isGetDataSuc = false;
            startCallback = false;
            ShowUIByGetData();
        }
        if (startCallback)
        {
            if (callbackTime > ClaimDataWait)
            {
                startCallback = false;
                LeaderboardRun.GetInstance().LockTip(Text("15"), Node, CloseFunc);
            }
            else callbackTime += Time.deltaTime;
        }
        RunButtonHide();
    }

    /// <summary>Builds the screen from the claim data in the model.</summary>
    public void ShowUIByGetData()
    {
        try { localList = new List<RankItem>(Model.GetRankItems(true)); }
        catch (Exception e)
        {
            Log.Exception(e, "GameTournamentResultLayer: the final ranks");
            localList = new List<RankItem>();
            if (Model.CanClaimReward)
            {
                myRewardItem = Model.GetMyReward(out int found) ?? ReloadedReward(out found);
                rewardIndex = found + 1;
                Tween.DelayedCall(AutoClaimDelay, ClaimFunk).SetTarget(this);
            }
            return;
        }
        MyInfo = CloneInfo();
        if (MyInfoItem != null)
        {
            MyInfoItem.info = MyInfo;
            MyInfoItem.isSelfShow = true;
            MyInfoItem.giftClick = ShowRewardInfo;
        }
        rewards = Model.GetRewardItems();
        ShowClaimReward();
        _scrollView?.Node.SetActive(true);
        loadingObj?.SetActive(false);
        MyInfoItem?.Show();
        myRewardItem = Model.GetMyReward(out int index);
        if (myRewardItem != null) rewardIndex = index + 1;
        myHeight = MyInfo.rank * Tour_PlayerItem.Height;
        isMeInVeiw = false;
        MyInfoInScroll = null;
        Relayout();
        EnterAnimInScroll();
        EnableMyRank();
        SetMutipleLanguage();
    }

    private static RewardItem? ReloadedReward(out int index)
    {
        Model.GetRewardItems();
        return Model.GetMyReward(out index);
    }

    /// <summary>A copy of the player's own row; the list is sorted once when the row is not known yet.</summary>
    public static RankItem CloneInfo()
    {
        var model = Model;
        if (model.MyRankItem == null) model.SortItem(true);
        return GameTournamentLayer.CopyOfOwnRow();
    }

    /// <summary>The player's rank and the box of the player's range: a gift box for the first three ranges, else the rank reward.</summary>
    public void ShowClaimReward()
    {
        SetLabel("RankText", MyInfo.rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < rewards.Count; i++)
        {
            if (rewards[i].min <= MyInfo.rank && MyInfo.rank <= rewards[i].max)
            {
                rewardIndex = i + 1;
                break;
            }
        }
        var box = Find("BoxShow");
        var sprite = rewardIndex is >= 1 and <= 3 ? LeaderboardRun.GetInstance().GetSprite("tour_gift" + rewardIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
        if (box?.GetComponent<Image>() is { } image && sprite != null)
        {
            image.Sprite = sprite;
            image.SetNativeSize();
        }
        box?.SetActive(sprite != null);
        Find("RankReward")?.SetActive(sprite == null);
    }

    public void SetMutipleLanguage()
    {
        SetLabel("Title", Text("7"));
        if (TournamentUIController.At(Node, "ShowRoot/Reward/Tip")?.GetComponent<Text>() is { } rewardTip) rewardTip.Value = Text("1");
        if (TournamentUIController.At(Node, "ShowRoot/Rank/Tip")?.GetComponent<Text>() is { } rankTip) rankTip.Value = Text("4");
        SetLabel("Countdown", Text("12"));
        SetLabel("BackStr", Text(BackKey()));
        SetScrollCaptions();
    }

    /// <summary>"Claim" for a claimable reward of a top range (starting at rank 10 or better), else "OK".</summary>
    public string BackKey() => myRewardItem is { min: <= 10 } && Model.CanClaimReward ? "2" : "5";

    /// <summary>The bottom button (and the automatic claim): grants once, opens the reward's pop-up, closes.</summary>
    public void ClaimFunk()
    {
        if (!CanClick || Closing) return;
        CanClick = false;
        if (Model.CanClaimReward && myRewardItem != null)
        {
            AudioHelper.GetInstance().NormalBtClickClip();
            var kinds = LeaderboardRun.RewardsOf(myRewardItem);
            LeaderboardRun.GetInstance().CliamReward(kinds);
            if (kinds.Count == 1) TournamentUIController.OpenForm(GameDef.UILAYER_GAMETOURNAMENTCLAIMLAYER);
            else if (kinds.Count > 1 && TournamentUIController.GetInstance().ShowRewardLayer() is { } gift)
            {
                gift.GiftDic = GameTournamentGiftLayer.CardsOf(myRewardItem);
                gift.skinId = (rewardIndex is >= 1 and <= 4 ? rewardIndex : 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        CloseFunc();
    }
}
