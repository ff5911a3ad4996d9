using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>
/// A collected event's reward pop-up, for every box the player opens (the box's points are taken before it
/// opens). Its chest arrives with "CX" and is then told to open; the cards fly out when "Open" ends. A fragment
/// that comes twice in one box is worth coins the second time. Claim lets the event redraw its progress.
/// </summary>
[TemplateComponent]
public class CollectedRewardClaimLayer : EventRewardBase
{
    private bool _spread;

    public override void InitRewardData()
    {
        BuildRewardList();
        SaveReward();
    }

    public override void InitUI()
    {
        InitCommonUI();
        PlaceSlotsAndCardRoot();
        var box = Find("BoxSkeleton");
        if (box != null)
        {
            Find("poshui")?.SetActive(false);
            box.SetActive(true);
            mBoxSkeleton = EventPopUpArt.ChestOn(box, big: true);
            mBoxSkeleton.EventFired += OnSkeletonStateEvent;
            mBoxSkeleton.AnimationCompleted += OnChestDone;
            mBoxSkeleton.SetAnimation(0, EventPopUpArt.CollectedEnter, false);
        }
        else
        {
            Log.Error($"{IActivity.ClaimRewardForm}: event {mEventsId}'s template has no chest; the cards spread at once.");
            CardMove();
        }
        OpenChestSound();
    }

    private void OnChestDone(TrackEntry entry)
    {
        if (entry.AnimationName == EventPopUpArt.CollectedEnter)
        {
            Find("poshui")?.SetActive(true);
            mBoxSkeleton?.SetAnimation(0, EventPopUpArt.CollectedOpen, false);
        }
        else if (entry.AnimationName == EventPopUpArt.CollectedOpen) CardMove();
    }

    public override void RefreshLauguage() =>
        SetText("ClaimStr", EventsLanguageMgr.GetEventsText(mEventsId, "13", true));

    protected override bool RepeatsEarnCoins => true;

    public override void CardMove()
    {
        // The chest's end and an "Open" event of a template's own animation must not spread the cards twice.
        if (_spread) return;
        _spread = true;
        SpreadCards(RepeatsEarnCoins, (last, anyTurn) => last * 0.2f + (anyTurn ? 1.5f : 0f), null, emptyConversionDelay: 0.5f);
    }

    public override void OnClaimFunc(Node? obj)
    {
        CloseCommon();
        GameEventsRun.mInstance?.RefreshEventProgress(mEventsId);
        AudioHelper.GetInstance().PlayBgm(0);
        UIManager.GetInstance().CloseUIFormsAndClearCatch(Node.Name);
        mImageList.Clear();
    }

    public override void BackMsg() => OnClaimFunc(null);
}
