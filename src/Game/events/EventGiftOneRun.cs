/*
 * Runs one gift bag on the home page, keyed by mEventGiftId. CreateMainItem builds the entrance
 * from the bag's archive; RefreshEventGiftTiem then updates the time state and the countdown, and
 * passes a change of state to RefreshHomeEventState, which shows or hides the node by Eligible.
 * The download and unlock events lead to that same method. An entrance that appears goes on to
 * CheckPopEventGift, while a click leads to ShowEventGiftLayer. The bag's state lives in
 * EventGiftbagManager; the node shared by the methods here is mMainItem.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// A running gift bag's controller: its home entrance (an icon with a countdown), the one-second tick that shows or
/// hides it, the automatic pop-up once a day, and the opening of the bag's pop-up from its archive.
/// </summary>
public sealed class EventGiftOneRun : MyGiftInterface
{
    public const string EntranceTemplate = "GiftbagEntrance";
#pragma warning disable IDE1006
    public Text? mHomeTimeText;
#pragma warning restore IDE1006

    public EventGiftOneRun(int giftId) : base(giftId) { }

    private static EventGiftbagManager Bags => EventGiftbagManager.GetInstance();
    /// <summary>
    /// Also the suffix of the stored pop-up key, so a change of format would lose track of the day
    /// already saved.
    /// </summary>
    private string Id => mEventGiftId.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// A destroyed node counts as none, so callers need one null test and CreateMainItem can build
    /// again.
    /// </summary>
    private Node? Entrance => mMainItem != null && !mMainItem.IsDestroyed ? mMainItem : null;

    /// <summary>
    /// Null means either that a live entrance already exists or that the archive has no template; a
    /// caller can't take it for a failure.
    /// </summary>
    public override Node? CreateMainItem()
    {
        if (Entrance != null) return null;
        string abName = Bags.GetEventIdToAbName(mEventGiftId);
        var template = AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(abName, EntranceTemplate, EntranceTemplate, false);
        if (template == null)
        {
            Log.Warn($"EventGiftOneRun: bag {Id}'s archive has no '{EntranceTemplate}'; the bag has no entrance.");
            return null;
        }
        var item = mMainItem = template.Instantiate();
        Log.Info($"EventGiftOneRun: the entrance of bag {Id} is built.");
        var button = item.GetComponent<Button>() ?? item.GetComponentInChildren<Button>(true);
        if (button != null)
        {
            // Listeners that came with the template are dropped first, so a click runs
            // ClickEntrance once.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(ClickEntrance);
        }
        mHomeTimeText = SceneHelper.FindTheChildNode(item, "timeTxt")?.GetComponent<Text>();
        DressIcon(item, abName);
        return item;
    }

    public const string IconPicture = "gf_rukou";
    private const string FallbackAtlas = "Events", FallbackIcon = "event_gift";

    /// <summary>
    /// A bag's template leaves its pictures empty (an empty picture draws a plain white square): the icon takes the
    /// bag's own entrance picture, else the shipped gift badge; the skeleton's holder draws nothing of its own.
    /// </summary>
    private void DressIcon(Node item, string abName)
    {
        if (SceneHelper.FindTheChildNode(item, "iconSkeleton")?.GetComponent<Image>() is { Sprite: null } holder) holder.Enabled = false;
        // A missing icon, or one that already has a picture, is left as it is.
        if (SceneHelper.FindTheChildNode(item, "icon")?.GetComponent<Image>() is not { Sprite: null } icon) return;
        var sprite = AssetManager.GetInstance().LoadResource<Sprite>(abName, IconPicture, false);
        if (sprite == null)
        {
            Log.Warn($"EventGiftOneRun: bag {Id}'s archive has no picture '{IconPicture}'; its entrance shows the gift badge.");
            var frame = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, FallbackAtlas, FallbackIcon, true);
            sprite = frame == null ? null : Sprite.From(frame);
        }
        // With neither picture found the image is switched off, as an empty one would draw a white
        // square.
        if (sprite != null) icon.Sprite = sprite;
        else icon.Enabled = false;
    }

    /// <summary>"2" of the bag's texts with days and hours while a day or more is left, else hh:mm:ss.</summary>
    public static string Countdown(int bagId, TimeSpan left)
    {
        // A bag past its end shows 00:00:00 instead of negative parts.
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        // Days and Hours are the parts of the span, not totals: 1 day 5 h 30 min gives 1 and 5,
        // while 23 h 59 min 59 s falls through to 23:59:59.
        if (left.Days >= 1)
            return string.Format(CultureInfo.InvariantCulture, EventsGiftLanguageMgr.GetEventsText(bagId, "2"), left.Days, left.Hours);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }

    public override void RefreshEventGiftTiem()
    {
        var bags = Bags;
        // The time state is brought up to date before it is read; the tests below depend on that
        // order.
        bags.RefreshTimeState(mEventGiftId);
        var state = bags.GetCurEventGiftState(mEventGiftId);
        // The text is written while the entrance is active, so one that is shown further down gets
        // its countdown on the next call.
        if (Entrance is { ActiveSelf: true } item && mHomeTimeText != null)
        {
            if (state.curTimeState == TimeState.End)
            {
                item.SetActive(false);
                GameGiftbagRun.mInstance?.CloseGiftPag(mEventGiftId);
            }
            else if (state.curTimeState == TimeState.IsRunning) mHomeTimeText.Value = Countdown(mEventGiftId, bags.RemainTime(mEventGiftId).remainTime);
        }
        // The entrance is re-evaluated when the two time states differ, and the previous state is
        // refreshed after that, once the change has been handled.
        if (state.curTimeState != state.preTimeState)
        {
            RefreshHomeEventState();
            bags.RefreshPreTimeState(mEventGiftId);
        }
    }

    /// <summary>Unlocked, running, its pictures on the device and not all claimed: the entrance shows.</summary>
    public bool Eligible()
    {
        var bags = Bags;
        var state = bags.GetCurEventGiftState(mEventGiftId);
        return state.curUnLockState && state.curTimeState == TimeState.IsRunning && bags.CheckAssetIfReady(mEventGiftId) && !bags.IsClaimAllReward(mEventGiftId);
    }

    /// <summary>
    /// Acts when eligibility and the node's active state disagree, so repeated calls neither notify
    /// the page again nor ask for another pop-up.
    /// </summary>
    public override void RefreshHomeEventState()
    {
        if (Entrance is not { } item) return;
        bool eligible = Eligible();
        if (eligible && !item.ActiveSelf)
        {
            item.SetActive(true);
            CheckPopEventGift();
            ApplicationFacade.Notify(ApplicationFacade.RefreshRightContent, 0);
        }
        else if (!eligible && item.ActiveSelf)
        {
            item.SetActive(false);
            ApplicationFacade.Notify(ApplicationFacade.RefreshRightContent, 0);
        }
    }

    /// <summary>Once a day of the year the bag asks the main page for its pop-up.</summary>
    public override void CheckPopEventGift()
    {
        var bags = Bags;
        var state = bags.GetCurEventGiftState(mEventGiftId);
        if (!state.curUnLockState || bags.IsClaimAllReward(mEventGiftId) || state.curTimeState != TimeState.IsRunning) return;
        // The day comes from the bag manager's clock: 1 February gives 32, and a stored 32 ends
        // the method. The default 0 matches no day, as DayOfYear starts at 1.
        int day = bags.RemainTime(mEventGiftId).nowTime.DayOfYear;
        var store = UserFileData.GetInstance();
        if (store.GetIntForKey(GameDef.KeyGiftbagPopState + Id, 0) == day) return;
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, mEventGiftId, GameGiftbagRun.PopUpType);
        store.SetIntForKey(GameDef.KeyGiftbagPopState + Id, day);
        // The request is already sent and the day saved; the check itself is asked for here just
        // when the player is in the main layer.
        if (GameGlobalDataModel.GetInstance().IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
    }

    public override void ShowEventGiftLayer()
    {
        string abName = Bags.GetEventIdToAbName(mEventGiftId);
        var template = AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(abName, GameGiftbagRun.GiftForm, GameGiftbagRun.GiftForm, false);
        if (template == null)
        {
            Log.Warn($"EventGiftOneRun: bag {Id}'s archive has no '{GameGiftbagRun.GiftForm}'; its pop-up does not open.");
            return;
        }
        var instance = template.Instantiate();
        // A layer component that came with the archive is kept; otherwise the standard rows are
        // added.
        var layer = instance.GetComponent<EventGiftbagLayer>() ?? instance.AddComponent<EventGiftbagLayer_0>();
        // The id must be set before the form is shown, because the layer's Start loads its steps
        // by it.
        layer.SetEventGiftbagId(mEventGiftId);
        UIManager.GetInstance().ShowUIForms(mEventGiftId, GameGiftbagRun.GiftForm, instance);
    }

    public override void RefreshCloudData()
    {
        if (Bags.IsClaimAllReward(mEventGiftId)) GameGiftbagRun.mInstance?.CloseGiftPag(mEventGiftId);
        Bags.RefreshAbConfig(mEventGiftId);
    }

    /// <summary>
    /// Having the pictures on the device is one of Eligible's conditions, so a finished download
    /// can make the entrance appear.
    /// </summary>
    public override void ThemeDownLoadComplete() => RefreshHomeEventState();

    public override void CheckGiftbagUnlock()
    {
        Log.Info($"EventGiftOneRun: bag {Id}'s unlock is checked again.");
        RefreshHomeEventState();
    }

    public override void ClickEntrance()
    {
        AudioHelper.GetInstance().NormalBtClickClip();
        ShowEventGiftLayer();
    }

    public override void HomePageEnterSetPage(bool ifOut)
    {
        if (Entrance is not { } item || SceneHelper.FindTheChildNode(item, "iconSkeleton") is not { } icon) return;
        // Fades the skeleton icon to 1 when ifOut is true and to 0 otherwise; the entrance's
        // active state, which RefreshHomeEventState relies on, is untouched.
        Tween.Fade(icon.GetOrAddComponent<FadeGroup>(), ifOut ? 1 : 0, 0.1f);
    }

    public override void ClearEvent()
    {
        if (Entrance is { } item)
        {
            item.SetActive(false);
            item.Destroy();
        }
        // Clearing the field lets CreateMainItem build anew. mHomeTimeText keeps its old
        // reference, but its use sits behind the Entrance test.
        mMainItem = null;
        Log.Info($"EventGiftOneRun: bag {Id}'s entrance is cleared.");
    }
}
