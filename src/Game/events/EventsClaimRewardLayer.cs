using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// A level event's reward pop-up: the map opens it for an earned reward that is not coins only. The reward is
/// granted and the level recorded as claimed when it starts; its chest drops in, opens, and on the chest's
/// "Open" the cards fly out. Claim tells the map to refresh and closes the pop-up for good.
/// </summary>
[TemplateComponent]
public class EventsClaimRewardLayer : EventRewardBase
{
    public const string NAME = "EventsClaimRewardLayer";

    public override void InitRewardData()
    {
        BuildRewardList();
        SaveReward();
        Events.SetRewardClaimData(mEventsId, mEventsRewardData.Level);
    }

    public override void InitUI()
    {
        InitCommonUI();
        Find("TapTip")?.SetActive(false);
        PlaceSlotsAndCardRoot();
        // The last reward of the event gets the big chest.
        bool big = mEventsRewardData.Level >= Events.GetEventLevelCount(mEventsId) - 1;
        Find(big ? "BoxSkeleton2" : "BoxSkeleton1")?.SetActive(false);
        var box = Find(big ? "BoxSkeleton1" : "BoxSkeleton2");
        if (box != null)
        {
            Find("poshui")?.SetActive(false);
            SceneHelper.FindTheChildNode(box, "Tip")?.SetActive(false);
            box.SetActive(true);
            mBoxSkeleton = EventPopUpArt.ChestOn(box, big);
            mBoxSkeleton.EventFired += OnSkeletonStateEvent;
            var enter = mBoxSkeleton.SetAnimation(0, EventPopUpArt.LevelEnter, false);
            if (enter != null) enter.Complete += _ => mBoxSkeleton?.SetAnimation(0, EventPopUpArt.LevelOpen, false);
        }
        else
        {
            Log.Error($"{NAME}: event {mEventsId}'s template has no chest; the cards spread at once.");
            CardMove();
        }
        OpenChestSound();
    }

    public override void RefreshLauguage()
    {
        SetText("ClaimStr", EventsLanguageMgr.GetEventsText(mEventsId, "12"));
        var tip = SetText("TapTip", EventsLanguageMgr.GetEventsText(mEventsId, "13"));
        if (tip != null && EventsLanguageMgr.GetCurLanguageType() == LanguageType.DE) tip.FontSize = 70;
    }

    public override void CardMove() =>
        SpreadCards(repeatsEarnCoins: false, (last, _) => last * 0.2f,
            claim => claim.AppendInterval(4f).AppendCallback(() => Find("poshui")?.SetActive(false)), emptyConversionDelay: 0.5f);

    public override void OnClaimFunc(Node? obj)
    {
        ApplicationFacade.Notify(ApplicationFacade.RefreshEventsselectlevelRewaedstate);
        CloseCommon();
        mImageList.Clear();
        UIManager.GetInstance().CloseUIFormsAndClearCatch(NAME);
    }

    public override void BackMsg() => OnClaimFunc(null);
}
