using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>Claiming an item of the track: the checks and tips, the stored claim, the grant and its pop-up, the safe box's reveal.</summary>
public sealed partial class MissionScrollViewInreegular
{
    public const string LockTipTemplate = "Mission_LockTip", ClaimTipTemplate = "Pop_Tip";
    /// <summary>What <see cref="ClaimItem"/> gives: the stage goes on, its safe box just opened, or the next stage waits.</summary>
    public const int StageGoesOn = 0, SafeBoxOpened = 1, NextStageWaits = 2;
    /// <summary>The analytics event of a claim.</summary>
    public const int ClaimEvent = 38;
    public const string GiftSkin = "4";

    /// <summary>A tap on an item's card or its claim button.</summary>
    private void ClaimClick(NewMissItemInfo item)
    {
        AudioHelper.GetInstance().NormalBtClickClip();
        // Claimed already (two taps in one frame): granting again would pay twice.
        if (item.state == MissionItemClaimState.Claim || !CheckTip(item)) return;
        int result = ClaimItem(item);
        RefillCell(item);
        Grant(item, result);
    }

    /// <summary>True when the item may be claimed now; a locked item or one not yet next floats its tip instead.</summary>
    public bool CheckTip(NewMissItemInfo item)
    {
        switch (item.state)
        {
            case MissionItemClaimState.Lock: LockTip(item.Target); return false;
            case MissionItemClaimState.Unlock: ClaimTip(); return false;
            default: return true;
        }
    }

    public void LockTip(int target) => FloatingTip.Show(LockTipTemplate, Node, Text("mission_locktip").Replace("{0}", Inv(target)));

    public void ClaimTip() => FloatingTip.Show(ClaimTipTemplate, Node, Text("mission_claimtip"));

    /// <summary>Stores the claim and announces it; 1 when the stage's safe box just opened, 2 when the next stage waits, else 0.</summary>
    public int ClaimItem(NewMissItemInfo item)
    {
        var m = Model;
        var stored = m.StageData.TryGetValue(item.Stage, out var items) && item.index >= 0 && item.index < items.Count ? items[item.index] : item;
        stored.state = MissionItemClaimState.Claim;
        ClaimCheckNext(stored);
        m.MyClaimProgress = stored.Target;
        ApplicationFacade.Notify(ApplicationFacade.MissionTipRefresh);
        if (m.CheckSafeBox()) return SafeBoxOpened;
        if (m.CheckNextStage()) return NextStageWaits;
        _scroll?.ResetCriticalItems();
        return StageGoesOn;
    }

    /// <summary>The following item, once reached, is next to claim; the arrows aim at the new claim position.</summary>
    public void ClaimCheckNext(NewMissItemInfo item)
    {
        if (Model.StageData.TryGetValue(item.Stage, out var items) && item.index + 1 < items.Count
            && items[item.index + 1].state == MissionItemClaimState.Unlock)
            items[item.index + 1].state = MissionItemClaimState.WillClaim;
        if (_scroll != null && Content != null) _scorllAnimTargetPos = GetItemQuickMoveY(GetCurShowIndexScrollDisH());
    }

    private void RefillCell(NewMissItemInfo item)
    {
        int index = AllMissionInfo.IndexOf(item);
        if (_scroll?.GetRectNodeItem(index) is { } cell) ShowItemFunc(index, cell);
    }

    // ---------- grants ----------

    /// <summary>Grants the item (stored and announced before any pop-up); a pop-up shows it unless the claim ended the stage.</summary>
    private void Grant(NewMissItemInfo item, int result)
    {
        var model = GameGlobalDataModel.GetInstance();
        int reward = item.Reward1;
        switch (item.misionItemType)
        {
            case MisionItemType.Theme:
                model.SetUnlockTheme(reward);
                ApplicationFacade.Notify(ApplicationFacade.ThemeUnlock, reward);
                ShowPictureReward(item, result, item.BackABIndex);
                break;
            case MisionItemType.Atlas:
                model.SetUnlockImageAsset(reward);
                ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, reward);
                ShowPictureReward(item, result, item.AssetbundleID);
                break;
            case MisionItemType.Coin:
                ApplicationFacade.Notify(ApplicationFacade.CoinChange, reward);
                ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
                if (result == StageGoesOn && Open<GameGetCoinLayer>(GameDef.UILAYER_GAMEGETCOINLAYER) is { } coins)
                    (coins.GetCoinType, coins.GetCoins, coins.CloseCallBackByCoins) = (GameGetCoinLayer.PlainReward, reward, ClaimCoinAnim);
                break;
            case MisionItemType.Hit or MisionItemType.Shuffle or MisionItemType.Back:
                var (notification, booster) = item.misionItemType switch
                {
                    MisionItemType.Hit => (ApplicationFacade.GamepropsHitChanceChange, GameGetPropLayer.Hint),
                    MisionItemType.Shuffle => (ApplicationFacade.GamepropsShuffleChanceChange, GameGetPropLayer.Shuffle),
                    _ => (ApplicationFacade.GamepropsBackChanceChange, GameGetPropLayer.Undo),
                };
                ApplicationFacade.Notify(notification, reward);
                if (result == StageGoesOn && Open<GameGetPropLayer>(GameDef.UILAYER_GAMEGETPROPLAYER) is { } prop)
                    (prop.BoosterType, prop.BoosterNum) = (booster, reward);
                break;
            case MisionItemType.Gift:
                // The box's cards decide the prize, and the box grants it. Where no box shows (the claim ended the
                // stage, or the box did not open) the prize is drawn and granted all the same.
                if (result == StageGoesOn && Open<GameGiftLayer>(GameDef.UILAYER_GAMEGIFTLAYER) is { } gift) gift.skinId = GiftSkin;
                else GameGiftLayer.GrantAtOnce(GameGiftLayer.RandomDraw());
                break;
        }
        MySdkTool.MyTGAEventTrigger(ClaimEvent, item.Target);
        if (item.misionItemType is MisionItemType.Theme or MisionItemType.Atlas) ApplicationFacade.Notify(ApplicationFacade.ThemeTipCheck, reward);
    }

    /// <summary>A theme or picture pack: its pop-up, with the safe box or the next stage to follow when the claim ended the stage.</summary>
    private void ShowPictureReward(NewMissItemInfo item, int result, int archive)
    {
        if (result == StageGoesOn)
        {
            if (Open<GameGetThemeLayer>(GameDef.UILAYER_GAMEGETTHEMELAYER) is { } theme)
                (theme.UnlockIndex, theme.mAbIndex, theme._type) = (item.Reward1, archive, item.misionItemType);
            return;
        }
        if (Open<GameGetMissionItemLayer>(GameDef.UILAYER_GAMEGETMISSIONITEMLAYER) is not { } reward) return;
        (reward.UnlockIndex, reward.mAbIndex, reward._type) = (item.Reward1, archive, item.misionItemType);
        reward.CloseCallBack = result == SafeBoxOpened ? ShowSafeBox : GotoNextStage;
    }

    private static T? Open<T>(string name) where T : BaseUIForm
    {
        var form = UIManager.GetInstance().ShowUIForms(name, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<T>();
        if (form == null) Log.Warn($"MissionScrollViewInreegular: the pop-up '{name}' did not open; the reward is granted all the same.");
        return form;
    }

    /// <summary>The coin pop-up closed: 20 coins fly across the tab.</summary>
    public void ClaimCoinAnim(Node icon, int coins)
    {
        if (_stCoinRoot == null || _coinRoot == null) return;
        AnimatorHelper.GetInstance().GetCoinsAnim(_stCoinRoot.Position, 20, _stCoinRoot, _coinRoot, null, coins);
    }

    // ---------- the safe box ----------

    /// <summary>The stage's last item was claimed and no next stage is here: the box flies into the top of the track.</summary>
    public void ShowSafeBox()
    {
        if (_scroll == null || Content == null) return;
        scrllTween?.Kill();
        FullNotClick?.SetActive(true);
        Model.ChangeMyStar(0);
        ContentY = -ContentHeight();
        if (!AllMissionInfo.Exists(e => e.misionItemType == MisionItemType.SafeBox))
            AllMissionInfo.Insert(AllMissionInfo.Count - 1, new NewMissItemInfo { misionItemType = MisionItemType.SafeBox, Stage = Model.MyStage });
        _scroll.UpdateData(true);
        float height = ContentHeight();
        Tween.To(() => ContentY, y => ContentY = y, -height, 0.75f).SetEase(Ease.OutQuad).SetDelay(1.3f).SetTarget(Content);

        var box = UIManager.GetInstance().ShowUIForms(GameDef.GAMESAFEBOXSHOWLAYER, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameSafeboxShowLayer>();
        var cell = _scroll.GetRectNodeItem(AllMissionInfo.Count - 2);
        var item = cell?.FindDirect(TemplateName(MisionItemType.SafeBox));
        var endRoot = item == null ? null : SceneHelper.FindTheChildNode(item, "EndRoot");
        if (box == null || cell == null || item == null)
        {
            Log.Warn("MissionScrollViewInreegular: the safe box's reveal could not run; the box shows at once.");
            FullNotClick?.SetActive(false);
            return;
        }
        box.topSize = topSize;
        cell.SetActive(false);
        SceneHelper.FindTheChildNode(item, "IconRoot")?.SetActive(false);
        if (endRoot != null) endRoot.GetOrAddComponent<FadeGroup>().Alpha = 0;
        var itemGroup = item.GetOrAddComponent<FadeGroup>();
        itemGroup.Alpha = 0;
        box.callack = () =>
        {
            if (cell.IsDestroyed || item.IsDestroyed) return;
            cell.SetActive(true);
            // The entrance first: it stops the item's tweens.
            AnimatorHelper.GetInstance().PopPanelEnter(item, item.LocalScale);
            Tween.Fade(itemGroup, 1, 0.2f);
        };
        box.moveCallack = flying =>
        {
            if (endRoot != null && !endRoot.IsDestroyed && endRoot.Parent != null && !flying.IsDestroyed)
            {
                flying.SetParent(endRoot.Parent, keepWorldPlacement: true);
                endRoot.SetAsLastSibling();
            }
            FullNotClick?.SetActive(false);
        };
        if (endRoot != null)
            Tween.Fade(endRoot.GetOrAddComponent<FadeGroup>(), 1, 0.3f).SetDelay(2.05f + 0.3f).SetTarget(endRoot);
    }

    /// <summary>The stage's last item was claimed and the next stage is here: the new season starts.</summary>
    public void GotoNextStage() => Model.ShowNewSeasonAnim();
}
