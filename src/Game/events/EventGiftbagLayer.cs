/*
 * Drives a gift bag's pop-up from opening to close and leaves the rows to overrides.
 * SetEventGiftbagId must come before Start, which loads the steps and builds the form. A free step
 * is claimed on its click, while a buy or video click starts a request whose result Update later
 * picks up from GameGiftbagRun. All three meet in Claim, which records the step, redraws and
 * grants. CloseFunc is the player's way out and respects mCanClick; CloseAction closes regardless
 * of it and sets _closed, which stops Update.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.EventGiftbag;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;
using GiftItemType = Pondrel.Game.EventGiftbag.RewardType;
using GiftKind = Pondrel.Game.EventGiftbag.GiftType;
using GiftLanguage = Pondrel.Game.EventGiftbag.LanguageType;

namespace Pondrel.Game.Events;

/// <summary>
/// A gift bag's pop-up, added at run time to its archive's "EventGiftbagLayer": the bag's steps as a chain, each
/// taken after the one before it, free, bought or paid with a video; the countdown; the hand-overs of purchases and
/// videos from the runtime; closing when the bag ends, is cleaned up or asked to close.
/// </summary>
public class EventGiftbagLayer : BaseUIForm
{
#pragma warning disable IDE1006
    public int mEventGiftId;
    /// <summary>
    /// Starts at a full second, so the first Update fills in the countdown at once.
    /// </summary>
    public float mTimer = 1;
    /// <summary>
    /// Vertical distance from one row to the next, negative for downwards: the third row in view
    /// lies at 2 * -480 = -960.
    /// </summary>
    public float mOnePosY = -480;
    /// <summary>
    /// While false, clicks on steps and the player's closing are ignored; the end of the bag and
    /// the results of purchases and videos still go through.
    /// </summary>
    public bool mCanClick = true;
    public List<GiftRewardData> mRewardData = new();
    /// <summary>
    /// Runs parallel to mRewardData: the row at an index shows the step at that index.
    /// </summary>
    public List<Node> mRewardObjs = new();
    public Node? mCountDownObj;
    public Node? mAnimationRoot;
    public Text? mTimeTxt;
#pragma warning restore IDE1006
    /// <summary>
    /// Set by whichever close comes first, so the form is closed and the queue told once.
    /// </summary>
    private bool _closed;

    protected static EventGiftbagManager Bags => EventGiftbagManager.GetInstance();
    protected Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);
    protected string Text(string key) => EventsGiftLanguageMgr.GetEventsText(mEventGiftId, key);

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    public virtual void SetEventGiftbagId(int id) => mEventGiftId = id;

    protected override void Start()
    {
        // An unknown bag yields an empty list, and the pop-up opens without steps.
        mRewardData = Bags.GetRewardDatas(mEventGiftId) ?? new List<GiftRewardData>();
        InitUI();
        // Opened from its entrance as well as by the queue: either way the queue waits for its close.
        if (GameGlobalDataModel.GetInstance().IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopLayerOpen);
    }

    public virtual void InitUI()
    {
        var def = GameDef.GetInstance();
        if (Find("Root") is { } root && def.FullScreenScale > 0) root.LocalScale = new Vector2(def.FullScreenScale);
        CreateReward();
        RigisterButtonObjectEvent(Find("CloseBtn"), _ => CloseFunc(), true, false, Vector2.Zero);
        mCountDownObj = Find("countdown");
        mTimeTxt = Find("TitleTxt")?.GetComponent<Text>();
        mAnimationRoot = Find("animationRoot");
        if (Find("titleTxt")?.GetComponent<Text>() is { } title) title.Value = Text("1");
        if (Find("titleSkeleton") is { } decoration)
        {
            var skeleton = GiftbagArt.TitleOn(decoration);
            // The entry animation plays once and the idle loop is queued behind it.
            skeleton.SetAnimation(0, EventPopUpArt.DecorateIn, false);
            skeleton.AddAnimation(0, EventPopUpArt.DecorateIdle, true, 0);
        }
    }

    public override void BackMsg() => CloseFunc();

    public virtual void CloseFunc()
    {
        if (!mCanClick || _closed) return;
        AudioHelper.GetInstance().NormalBtClickClip();
        CloseAction();
    }

    /// <summary>A fully claimed bag closes with its pop-up; the queue goes on.</summary>
    public virtual void CloseAction()
    {
        if (_closed) return;
        _closed = true;
        // Must be asked before the form goes: a bag with nothing left to claim is closed along
        // with its pop-up.
        if (Bags.IsClaimAllReward(mEventGiftId)) GameGiftbagRun.mInstance?.CloseGiftPag(mEventGiftId);
        UIManager.GetInstance().CloseUIFormsAndClearCatch(GameGiftbagRun.GiftForm);
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
    }

    /// <summary>
    /// These three are empty hooks. Claim calls the last two, and the items are granted by
    /// ClaimRewardAndRunAction, so a subclass without it would record steps and grant nothing.
    /// </summary>
    public virtual void CreateReward() { }
    public virtual void RefreshRewardItem(int rewardIndex, bool firstEnter) { }
    public virtual void ClaimRewardAndRunAction(int rewardIndex) { }

    public bool IsClaimReward(int RewardIndex) => Bags.GetRewardClaimData(mEventGiftId).Contains(RewardIndex.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// The number of claimed steps is the index of the next one: with steps 0 and 1 taken, step 2
    /// alone qualifies. This holds while steps are claimed in order without gaps.
    /// </summary>
    public bool CanClaimReward(int RewardIndex) => RewardIndex == Bags.GetRewardClaimData(mEventGiftId).Count;

    public virtual void FreeClickEvent(int rewardIndex)
    {
        if (!mCanClick) return;
        AudioHelper.GetInstance().NormalBtClickClip();
        Claim(rewardIndex);
    }

    public virtual void BuyClickEvent(int rewardIndex)
    {
        if (!mCanClick || rewardIndex >= mRewardData.Count) return;
        AudioHelper.GetInstance().NormalBtClickClip();
        // Nothing is granted here; the step is claimed when Update finds the product in the list
        // of successful purchases.
        MySdkTool.GetInstance()?.MyPuchase(mRewardData[rewardIndex].iap, 1);
    }

    public virtual void VideoClickEvent(int rewardIndex)
    {
        if (!mCanClick) return;
        AudioHelper.GetInstance().NormalBtClickClip();
        // The request does not carry the step's index, so WatchVideoSuc looks for the first
        // unclaimed video step itself.
        MySdkTool.GetInstance()?.SubcribeVideoFunc(MySdkTool.VIDEO_INDEX.GiftPag, -1);
    }

    /// <summary>The first unclaimed buy step of the product is claimed; false when there is none.</summary>
    public virtual bool BuyPurchaseSuc(string iap)
    {
        int i = mRewardData.FindIndex(s => s.type == GiftPagType.buy && s.iap == iap && !IsClaimReward(mRewardData.IndexOf(s)));
        // With false, Update leaves the purchase in the runtime's list.
        if (i < 0) return false;
        Claim(i);
        MySdkTool.MyTGAEventTrigger(81, mEventGiftId);
        return true;
    }

    public virtual void WatchVideoSuc()
    {
        int i = -1;
        for (int k = 0; k < mRewardData.Count; k++)
            if (mRewardData[k].type == GiftPagType.video && !IsClaimReward(k)) { i = k; break; }
        if (i >= 0) Claim(i);
    }

    /// <summary>A step that cannot be taken yet: the lock shakes and the hint rises.</summary>
    public virtual void NotClickEvent(Node obj)
    {
        if (!mCanClick) return;
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, "clip_lock", true, false);
        UIManager.GetInstance().ShowEventErrorHint(Text("4"));
        if (SceneHelper.FindTheChildNode(obj, "suo")?.GetComponent<SkeletonAnimation>() is { } lockAnim) lockAnim.SetAnimation(0, GiftbagArt.LockShake, false);
    }

    /// <summary>The step is recorded, its row and the next one redrawn, and its items granted.</summary>
    protected void Claim(int i)
    {
        // A step already claimed is turned away, so a repeated click or result grants nothing
        // twice.
        if (i < 0 || i >= mRewardData.Count || IsClaimReward(i)) return;
        // Recorded first, because the redraws read the claim data: after step 1 is saved, row 1
        // draws as claimed and row 2 as open. The items follow in the same call, without waiting
        // for any animation.
        Bags.SetRewardClaimData(mEventGiftId, i);
        RefreshRewardItem(i, false);
        if (i + 1 < mRewardData.Count) RefreshRewardItem(i + 1, false);
        ClaimRewardAndRunAction(i);
    }

    public virtual void RefreshTime()
    {
        var bags = Bags;
        bags.RefreshTimeState(mEventGiftId);
        if (bags.GetCurEventGiftState(mEventGiftId).curTimeState == TimeState.End)
        {
            // Bypasses mCanClick, so the pop-up closes at the bag's end even during an unlock
            // animation.
            CloseAction();
            return;
        }
        if (mTimeTxt != null) mTimeTxt.Value = EventGiftOneRun.Countdown(mEventGiftId, bags.RemainTime(mEventGiftId).remainTime);
    }

    /// <summary>Grants one item; the fly-out only shows it.</summary>
    public virtual void ClaimRewardAndAction(GiftItemType type, int rewardCount, Vector2 position)
    {
        var animator = AnimatorHelper.GetInstance();
        switch (type)
        {
            case GiftItemType.coin:
                ApplicationFacade.Notify(ApplicationFacade.CoinChange, rewardCount);
                ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
                // For 250 coins the full 250 goes out with CoinChange, while the fly-out is given
                // 10.
                animator.GetPropsAnima(Pondrel.Game.Framework.RewardType.Coin, Math.Min(10, rewardCount), position);
                break;
            case GiftItemType.hint:
                ApplicationFacade.Notify(ApplicationFacade.GamepropsHitChanceChange, rewardCount);
                animator.GetPropsAnima(Pondrel.Game.Framework.RewardType.Hint, rewardCount, position);
                break;
            case GiftItemType.back:
                ApplicationFacade.Notify(ApplicationFacade.GamepropsBackChanceChange, rewardCount);
                animator.GetPropsAnima(Pondrel.Game.Framework.RewardType.Back, rewardCount, position);
                break;
            case GiftItemType.shuffle:
                ApplicationFacade.Notify(ApplicationFacade.GamepropsShuffleChanceChange, rewardCount);
                animator.GetPropsAnima(Pondrel.Game.Framework.RewardType.Shuffle, rewardCount, position);
                break;
            // For this kind and BackGround the value is the id of what is unlocked, not an amount.
            case GiftItemType.atlas:
                ApplicationFacade.Notify(ApplicationFacade.ImageUnlock, rewardCount);
                OpenUnlocked(rewardCount, MisionItemType.Atlas);
                Bags.SetUnlockImageAsset(mEventGiftId, rewardCount);
                break;
            case GiftItemType.BackGround:
                ApplicationFacade.Notify(ApplicationFacade.ThemeUnlock, rewardCount);
                OpenUnlocked(rewardCount, MisionItemType.Theme);
                Bags.SetUnlockThemeAsset(mEventGiftId, rewardCount);
                break;
        }
    }

    private void OpenUnlocked(int id, MisionItemType kind)
    {
        var form = UIManager.GetInstance().ShowUIForms(GameGetThemeLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameGetThemeLayer>();
        if (form == null) return;
        form.UnlockIndex = id;
        form._type = kind;
        // CloseAction rather than CloseFunc, so applying the unlocked item closes this pop-up even
        // while clicks are blocked.
        form.mApplyCallBack = CloseAction;
    }

    protected override void Update()
    {
        if (_closed) return;
        if (Input.GetKeyDown("Escape") || Input.GetKeyDown("Backspace"))
        {
            CloseFunc();
            return;
        }
        mTimer += Time.deltaTime;
        if (mTimer >= 1)
        {
            mTimer = 0;
            RefreshTime();
            // RefreshTime may just have closed the pop-up; the results below must then stay for
            // later.
            if (_closed) return;
        }
        var run = GameGiftbagRun.mInstance;
        if (run == null) return;
        // Walks a copy, as the body removes entries from the runtime's list. At most one purchase
        // is granted per frame; products without a matching step are passed over and stay listed.
        foreach (var iap in run.GetGiftBagPurchaseSucList().ToArray())
        {
            if (!BuyPurchaseSuc(iap)) continue;
            MySdkTool.GetInstance()?.RemoveUntreatedPurchaseSucKey(GameGiftbagRun.GiftBagShopRow);
            run.RemoveGiftbagPurchaseSuc(iap);
            Log.Info($"EventGiftbagLayer: bag {mEventGiftId} granted the purchase {iap}.");
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTriggerCancel, GameMainPopIds.GiftBag);
            break;
        }
        if (run.GetWatchVideoSucced())
        {
            WatchVideoSuc();
            // The flag is cleared even when no video step was left, so one result is handled once.
            run.SetWatchVideoSucced(false);
        }
        // A close asked for by the runtime: it ignores mCanClick and does not go through
        // CloseAction, so no MainPopCheckLayerClose is sent from here.
        if (run.GetIfRemovePopLayer() || run.GetWaitCloseGiftBagID().Contains(mEventGiftId))
        {
            _closed = true;
            UIManager.GetInstance().CloseUIFormsAndClearCatch(GameGiftbagRun.GiftForm);
        }
    }
}
