/*
 * Runs the two entrances of one level event, the card on the events tab and the button on the home
 * tab, from building to removal. Once both are built, the tick RefreshEventTiem updates the time
 * state, rewrites the countdowns and, when the state differs from the previous one, redraws look
 * and progress and checks the hint. Event state stays in EventsDataManager and is asked for anew
 * through State, Unlocked and Completed; the fields here hold nodes, texts, the change flag and
 * the running tutorial. Taps lead to the level map, the hint or a locked tip, and ClearEvent ends
 * it all.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

/// <summary>
/// The controller of a level event: its card on the events tab ("MainItem" of the event's archive) and its
/// entrance on the home tab ("EventsTrance"), their countdowns, look and progress, when its hint is due, the
/// tutorial hand, and the taps that open the level map or the hint. The map opens the event's levels.
/// </summary>
public class LevelEventRun : IActivity
{
    public const string ItemTemplate = "MainItem";
    public const string HomeTemplate = "EventsTrance";
    /// <summary>
    /// The key carries no event id, so the spotlight shown for one level event counts as shown for
    /// the others that use the same store.
    /// </summary>
    public const string TutorialKey = "KEY_GRIDE_MASK_LEVEL";
    public const string HandPicture1 = "cl_hand2", HandPicture2 = "cl_hand";
    /// <summary>Analytics: the level map was opened.</summary>
    public const int MapOpenedEvent = 78;
    /// <summary>A coming event's entrance shows within this many whole days of its start.</summary>
    public const int ComingDays = 2;
    /// <summary>The drawing order the go button takes above the spotlight.</summary>
    public const int TutorialSortingOrder = 31;

    /// <summary>
    /// SetLights switches these nodes together. RefreshEventItemState reads only "glow" to learn
    /// whether the set is on, so a light switched on its own would put that test out of step.
    /// </summary>
    private static readonly string[] Lights = { "glow", "guang1", "guang2", "glow1", "glow2" };

    public LevelEventRun(int eventId) : base(eventId) { }

    private static EventsDataManager Events => EventsDataManager.GetInstance();
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    /// <summary>
    /// Null in, null out: a missing or destroyed root gives null, so calls can be chained (card,
    /// then "BtnGo", then "Hand") and checked once at the end.
    /// </summary>
    private static Node? Find(Node? root, string name) => root == null || root.IsDestroyed ? null : SceneHelper.FindTheChildNode(root, name);
    /// <summary>
    /// A card that was destroyed elsewhere reads as null here. Use this rather than mEventItem,
    /// which may still point at the dead node.
    /// </summary>
    private Node? Item => mEventItem != null && !mEventItem.IsDestroyed ? mEventItem : null;
    private Node? Home => mHomeItem != null && !mHomeItem.IsDestroyed ? mHomeItem : null;
    private EVENT_STATE State => Events.GetCurEventState(mEventId);
    private bool Unlocked => State.curUnLockState == UNLOCK_STATE.UNLOCK;
    private bool Completed => State.curCompleteState == EVENT_COMPLETE.COMPLETE;
    /// <summary>
    /// Only the days part of the remaining time, with the hours dropped: 2 days 23 hours gives 2
    /// and still counts as within ComingDays, while 3 days 0 hours does not.
    /// </summary>
    private int DaysLeft => Events.RemainTime(mEventId).Days;
    private string EventText(string key) => EventsLanguageMgr.GetEventsText(mEventId, key);
    private static string GameText(string key) => LauguageMgr.GetInstance().ShowText(key) ?? "";
    private static string GameUpper(string key) => GameText(key).ToUpper(CultureInfo.CurrentCulture);

    // ---------- building ----------

    public override void InitEventEventUi(Node? rootObj, int index)
    {
        // A living card is kept, so a second call builds nothing; after the card was destroyed, a
        // call builds a new one.
        if (rootObj == null || Item != null) return;
        // The field must be set before the rest of the method runs, because ShowEventLoading below
        // reads mEventItem and would do nothing without it.
        var item = mEventItem = BuildFromArchive(ItemTemplate, rootObj, "card on the events tab");
        if (item == null) return;
        var state = State;
        if (state.curTimeState != TimeState.End && state.curLookState == LOOK_STATE.NOT_LOOK && Find(item, "NewTip") is { } tip)
        {
            tip.SetActive(true);
            GameEventsRun.mInstance?.AddEventNewTip(tip);
        }
        // The cover also switches the go button off. Binding the tap below does not switch it on
        // again; HidingEventLoading does that when the picture has arrived.
        if (!Events.ImageIfDownLoadComplete(mEventId)) ShowEventLoading();
        mEventTimeText = Find(item, "titleRightTxt")?.GetComponent<Text>();
        AnimatorHelper.GetInstance().LightRotateAnima(Find(item, "guang1"), Find(item, "guang2"));
        Bind(Find(item, "BtnGo")?.GetComponent<Button>(), OnEventEntrance);
        EventEntranceArt.Icon(Find(item, "IconSkeleton"), ArchiveName);
        // Cards stack downwards by index. With the base class's height 486 and gap 30, index 0
        // sits at y 0 and index 2 at -(30 + 486) * 2 = -1032.
        item.LocalPosition = new Vector2(0, -(mItemSpace + mItemHeight) * index);
    }

    public override void InitHomeEventUi(Node? rootObj)
    {
        if (rootObj == null || Home != null) return;
        var home = mHomeItem = BuildFromArchive(HomeTemplate, rootObj, "entrance on the home tab");
        if (home == null) return;
        // Each newly built entrance goes to the front of the column's children, so the one built
        // last comes first.
        home.SetAsFirstSibling();
        mHomeTimeText = home.FindDirect("timeTxt")?.GetComponent<Text>();
        var state = State;
        // The entrance starts hidden while the event is locked or has no picture, when it has
        // ended and that was already seen, or when it starts in more than ComingDays whole days.
        // It is built all the same, so that EventUnlock, ImageDownLoadComplete or the tick can
        // show it later.
        bool hidden = !Unlocked || !Events.ImageIfDownLoadComplete(mEventId)
            || (state.curTimeState == TimeState.End && state.curLookState == LOOK_STATE.LOOK)
            || (state.curTimeState == TimeState.NotStart && DaysLeft > ComingDays);
        home.SetActive(!hidden);
        Bind(home.GetComponent<Button>() ?? home.GetComponentInChildren<Button>(true), OnHomeEntrance);
        EventEntranceArt.Play(EventEntranceArt.Clock(Find(home, "timeSkeleton")), true);
        EventEntranceArt.Icon(Find(home, "iconSkeleton"), ArchiveName);
    }

    // ---------- the tick ----------

    public override void RefreshEventTiem()
    {
        // The stored time state must be brought up to date first, since the texts and the
        // comparison below both depend on it.
        Events.RefreshTimeState(mEventId);
        var state = State;
        RefreshEventItemTime();
        RefreshHomeEventTime();
        if (Item == null) return;
        // A change is handled only with a card present, because the return above comes before
        // RefreshPreTimeState. Until then the difference between current and previous state is
        // left standing for a later tick.
        if (state.curTimeState == state.preTimeState) return;
        Log.Info($"LevelEventRun: event {mEventId} is now {state.curTimeState} (was {state.preTimeState})");
        // Lets the next SetEventLookState record the new state as seen; without the flag that call
        // does nothing.
        mChangeState = true;
        RefreshEventItemState();
        RefreshHomeEventState();
        // Before the start the card hides its "percent" part, so there is no progress to draw.
        if (state.curTimeState != TimeState.NotStart) RefreshEventProgress();
        // This closes the change and has to follow the refreshes above: RefreshHomeEventTime
        // compares with preTimeState to adjust its layout. Left out, the whole block would run
        // again on the next tick.
        Events.RefreshPreTimeState(mEventId);
        Events.RefreshCurLookState(mEventId);
        CheckAutoPopEventHint(false);
        ApplicationFacade.Notify(ApplicationFacade.ActivityLayerSuc, mEventId);
    }

    /// <summary>"15"/"16" and the time below a day, else the days and hours in the format of "2"/"1".</summary>
    public string Countdown(bool running)
    {
        var left = Events.RemainTime(mEventId);
        // Below one day the text is a prefix plus a clock: 5 hours, 7 minutes and 9 seconds add
        // "05:07:09" to text "15" or "16". From one day on, the event's text is itself the format,
        // with days as {0} and hours as {1}.
        if (left.Days <= 0)
            return EventText(running ? "15" : "16") + string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
        string format = EventText(running ? "2" : "1");
        try { return string.Format(CultureInfo.CurrentCulture, format, left.Days, left.Hours); }
        catch (FormatException)
        {
            // The text comes with the event's archive: a broken format shows as it stands rather than stopping the tick.
            Log.Warn($"LevelEventRun: event {mEventId}'s countdown text '{format}' is not a format of days and hours.");
            return format;
        }
    }

    public void RefreshEventItemTime()
    {
        // The time text is missing when the archive's card has no "titleRightTxt"; the NotStart
        // case, which also shows or hides the home entrance, is then skipped as well.
        if (Item == null || mEventTimeText == null) return;
        switch (State.curTimeState)
        {
            case TimeState.End:
                mEventTimeText.Value = EventText("9");
                break;
            case TimeState.NotStart:
                mEventTimeText.Value = Countdown(false);
                int days = DaysLeft;
                int shown = Model.mCurEventBgmId;
                // Within two days the home picture turns to the event's; further out it turns back, but only from
                // this event's own picture (another event's is left showing).
                if ((days <= ComingDays && shown == -1) || (days > ComingDays && shown == mEventId))
                {
                    ApplicationFacade.Notify(ApplicationFacade.ActivityLayerSuc, mEventId);
                    OnChangHomeItemShowState(Unlocked, days);
                }
                break;
            case TimeState.IsRunning:
                mEventTimeText.Value = Countdown(true);
                break;
        }
    }

    public void RefreshHomeEventTime()
    {
        var home = Home;
        // A hidden entrance is not updated, so whoever shows it must activate it before asking for
        // a refresh, as ShowHomeEntranceIfDue does.
        if (home == null || !home.ActiveSelf || mHomeTimeText == null) return;
        var state = State;
        switch (state.curTimeState)
        {
            case TimeState.End:
                mHomeTimeText.Value = EventText("9");
                // During the tick preTimeState still holds the old state here, so the clock is
                // hidden and the text moved at the change rather than on each later tick.
                if (state.preTimeState != TimeState.End)
                {
                    Find(home, "timeSkeleton")?.SetActive(false);
                    SetX(mHomeTimeText.Node, 0);
                }
                break;
            case TimeState.IsRunning:
                // A finished event shows the completed text in place of a countdown, although its
                // time is still running.
                mHomeTimeText.Value = Completed ? GameText("Event_Completed_b") : Countdown(true);
                break;
            case TimeState.NotStart:
                mHomeTimeText.Value = Countdown(false);
                if (state.preTimeState != TimeState.NotStart) SetX(mHomeTimeText.Node, 16);
                break;
        }
    }

    private static void SetX(Node node, float x) => node.LocalPosition = node.LocalPosition with { X = x };

    // ---------- look ----------

    public override void RefreshEventItemState()
    {
        var item = Item;
        if (item == null) return;
        Log.Info($"LevelEventRun: refreshing the card of event {mEventId}");
        var clock = EventEntranceArt.Clock(Find(item, "titleTimeSkeleton"));
        SetText(item, "titleTxt", Events.GetTitleName(mEventId));
        var state = State;
        switch (state.curTimeState)
        {
            case TimeState.End:
                EventEntranceArt.Play(clock, false);
                if (Completed)
                {
                    SetText(item, "ContentTxt", EventText("3"));
                    // The final reward belongs to the last level, so the level count serves as the
                    // level number to ask about.
                    ShowBigChest(item, Events.IsLevelClaimReward(mEventId, Events.GetEventLevelCount(mEventId)));
                }
                else SetText(item, "ContentTxt", EventText("10"));
                SetText(item, "GoText", EventText("5"));
                // "glow" stands for the whole set of lights, which is switched off only if it was
                // on.
                if (Find(item, "glow")?.ActiveSelf == true) SetLights(item, false);
                Find(item, "suo")?.SetActive(!Completed);
                Find(item, "percent")?.SetActive(true);
                Find(item, "Image2")?.SetActive(true);
                SetIconY(item, 0);
                break;
            case TimeState.NotStart:
                EventEntranceArt.Play(clock, true);
                SetText(item, "ContentTxt", EventText("14"));
                // An unlocked event that has not started says it is waiting; a locked one names
                // its unlock conditions instead.
                SetText(item, "GoText", Unlocked ? GameUpper("event_Waiting") : EventUnlockTip.Text(Events.GetEventUnlockconditions(mEventId)));
                if (Find(item, "glow")?.ActiveSelf == true)
                {
                    SetLights(item, false);
                    Find(item, "suo")?.SetActive(true);
                }
                Find(item, "percent")?.SetActive(false);
                Find(item, "Image2")?.SetActive(true);
                SetIconY(item, -30);
                SetText(item, "newstr", GameUpper("main_New"));
                break;
            case TimeState.IsRunning:
                EventEntranceArt.Play(clock, true);
                SetText(item, "ContentTxt", EventText("7"));
                // Completed is tested before Unlocked, so a finished event shows the completed
                // text whatever its lock state.
                SetText(item, "GoText", Completed ? GameText("Event_Completed_b")
                    : Unlocked ? EventText("4") : EventUnlockTip.Text(Events.GetEventUnlockconditions(mEventId)));
                // Lights and "suo" flip together and only when "glow" was off, so repeated
                // refreshes of a running event leave them alone. With no "glow" in the archive's
                // card, neither is touched.
                if (Find(item, "glow")?.ActiveSelf == false)
                {
                    SetLights(item, true);
                    Find(item, "suo")?.SetActive(false);
                }
                Find(item, "percent")?.SetActive(true);
                Find(item, "Image2")?.SetActive(!Unlocked);
                SetIconY(item, 0);
                SetText(item, "newstr", GameUpper("main_New"));
                break;
        }
    }

    private static void SetLights(Node item, bool on)
    {
        foreach (var name in Lights) Find(item, name)?.SetActive(on);
    }

    private static void SetIconY(Node item, float y)
    {
        var icon = Find(item, "icon");
        // The position is written only when it differs, so a refresh without a change does not
        // touch the node.
        if (icon != null && icon.LocalPosition.Y != y) icon.LocalPosition = icon.LocalPosition with { Y = y };
    }

    private static void SetText(Node root, string name, string text)
    {
        var label = Find(root, name)?.GetComponent<Text>();
        if (label != null) label.Value = text;
    }

    /// <summary>The big chest stands open with its check once the final reward is claimed, shut before.</summary>
    private static void ShowBigChest(Node item, bool claimed)
    {
        var chest = Find(item, "percentSkeleton");
        Find(chest, "open")?.SetActive(claimed);
        Find(chest, "gou")?.SetActive(claimed);
        Find(chest, "close")?.SetActive(!claimed);
    }

    public override void RefreshHomeEventState()
    {
        var home = Home;
        if (home == null) return;
        if (Unlocked)
        {
            var clock = Find(home, "timeSkeleton");
            // The test for an active clock makes this a single step: once the clock is hidden and
            // the text moved to 0, later refreshes skip it.
            if (State.curTimeState == TimeState.IsRunning && Completed && clock?.ActiveSelf == true && mHomeTimeText != null)
            {
                clock.SetActive(false);
                SetX(mHomeTimeText.Node, 0);
            }
            RefreshHomeEventTime();
        }
        else if (home.ActiveSelf)
        {
            ApplicationFacade.Notify(ApplicationFacade.RefreshLeftContent, 0);
            home.SetActive(false);
        }
    }

    // ---------- progress ----------

    /// <summary>The levels won towards the next reward: "won/target", the bar's fill and the next reward's picture.</summary>
    public override void RefreshEventProgress()
    {
        var item = Item;
        var rewards = Events.GetRewardDatas(mEventId);
        // The check for an empty list is also a precondition of Progress, which reads the last
        // reward at once and would throw without one.
        if (item == null || rewards == null || rewards.Count == 0) return;
        int count = Events.GetEventLevelCount(mEventId);
        var (done, target, max, fill) = Progress(Events.GetCurLevel(mEventId), count, rewards);
        SetText(item, "progressTxt", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", done, max));
        foreach (var name in new[] { "progress", "progressHighlight" })
            if (Find(item, name)?.GetComponent<Image>() is { } bar) bar.FillAmount = fill;
        var big = Find(item, "percentSkeleton");
        var small = Find(item, "percentSkeletonSmall");
        var coin = Find(item, "percentCoin");
        // One of three pictures is shown. A coin-only reward takes the coin even on the last
        // level; otherwise the last level's reward gets the big chest and an earlier one the small
        // chest.
        if (target.IsOnlyCoin)
        {
            big?.SetActive(false);
            small?.SetActive(false);
            coin?.SetActive(true);
        }
        else if (target.Level == count)
        {
            big?.SetActive(true);
            small?.SetActive(false);
            coin?.SetActive(false);
            ShowBigChest(item, Events.IsLevelClaimReward(mEventId, target.Level));
        }
        else
        {
            big?.SetActive(false);
            coin?.SetActive(false);
            small?.SetActive(true);
        }
    }

    /// <summary>
    /// Levels won (clamped to the event's levels), the reward aimed at (the first above them, else the last), the
    /// count shown after the slash and the fill: from the previous reward's level to the target's.
    /// </summary>
    public static (int Done, RewardData Target, int Max, float Fill) Progress(int currentLevel, int levelCount, IReadOnlyList<RewardData> rewards)
    {
        // The current level is the one still to be won, so level 8 means 7 won. The inner Max
        // keeps the upper bound at 0 or more, since Math.Clamp throws when its bounds are
        // reversed.
        int done = Math.Clamp(currentLevel - 1, 0, Math.Max(0, levelCount));
        RewardData target = rewards[^1];
        int from = 0;
        // Takes the first reward above the levels won, which relies on the list being in rising
        // order of level. With rewards at 5, 10 and 20 and 7 won, the target is 10 and from is 5.
        for (int i = 0; i < rewards.Count; i++)
        {
            if (rewards[i].Level <= done) continue;
            target = rewards[i];
            // The first reward has none before it, so from is set to its own level. That makes
            // from equal max below and selects the fill counted from zero.
            from = i == 0 ? target.Level : rewards[i - 1].Level;
            break;
        }
        // When the last reward is already passed, the levels won may exceed its level; with the
        // last reward at 20 and 23 won, the text reads 23/23 rather than 23/20.
        int max = Math.Max(target.Level, done);
        // With rewards at 5 and 10, 2 won gives from = max = 5 and a fill of 2/5 = 0.4; 7 won
        // gives (7 - 5) / (10 - 5) = 0.4. The equal case also avoids a division by zero, including
        // when both are 0.
        float fill = from == max ? (from == 0 ? 0 : done / (float)from) : (done - from) / (float)(max - from);
        return (done, target, max, Math.Clamp(fill, 0, 1));
    }

    // ---------- seen and the hint ----------

    public override void SetEventLookState()
    {
        // Entering the tab records something only after the tick has flagged a change; the flag is
        // then cleared, so further visits do nothing until the next change.
        if (!mChangeState) return;
        mChangeState = false;
        Events.SetCurLookState(mEventId);
    }

    /// <summary>
    /// Whether the hint is due: once a network day while running and unfinished, once within two days of the
    /// start, at most twice after the end; never offline, on the events tab, while locked or without the picture.
    /// </summary>
    public override bool CheckAutoPopEventHint(bool ifOverEn)
    {
        if (MySdkTool.IsNetwork() != 1) return false;
        var model = Model;
        if (model.mCurMainIndex == MainTabs.Events) return false;
        var state = State;
        // With ifOverEn true only a running event qualifies, and the method answers without adding
        // the hint to the main page's queue.
        if (ifOverEn && state.curTimeState != TimeState.IsRunning) return false;
        if (!Unlocked || !Events.ImageIfDownLoadComplete(mEventId)) return false;
        switch (state.curTimeState)
        {
            case TimeState.End:
                // Either of the two keys is enough to let the hint through; it is refused only
                // when both answer false.
                if (!Events.GetEventStateInfo(mEventId, "key3_") && !Events.GetEventStateInfo(mEventId, ConfigDataBase.KeySeenEnded)) return false;
                break;
            case TimeState.NotStart:
                if (DaysLeft > ComingDays || !Events.GetEventStateInfo(mEventId, "key2_")) return false;
                break;
            case TimeState.IsRunning:
                bool newDay = Events.GetEventStateInfoTime(mEventId, ConfigDataBase.KeyHintDay);
                if (Completed || !newDay) return false;
                break;
            default:
                return false;
        }
        Log.Info($"LevelEventRun: event {mEventId}'s hint is due");
        // The queue entry is the text "4*" followed by the event id, so event 12 sends "4*12". It
        // goes out before MainPopCheck below, so that the check can find it.
        if (!ifOverEn) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, "4*" + mEventId.ToString(CultureInfo.InvariantCulture), "Event");
        if (model.mCurMainIndex == MainTabs.Home) ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
        return true;
    }

    // ---------- entering ----------

    /// <summary>Starts one of the event's levels behind the fade curtain: the map goes, the event level host opens.</summary>
    public override void LevelClick(int level) => EnterBehindCurtain(level, () => EnterEventLevel(level, LevelThemeMode));

    /// <summary>Opens the level map; <paramref name="overBack"/> on the way back from a won level.</summary>
    public override void ClickEventEntrance(bool overBack)
    {
        MySdkTool.MyTGAEventTrigger(MapOpenedEvent);
        var map = UIManager.GetInstance().ShowUIForms(mEventId, MapForm, null)?.GetComponent<EventsSelectLevelLayer>();
        // If the map does not open or lacks its component, its setup is skipped and the music call
        // below still runs.
        if (map != null)
        {
            map.SetEventId(mEventId);
            map.mIfGameOverBack = overBack;
        }
        AudioHelper.GetInstance().PlayBgm(0);
    }

    // ---------- taps ----------

    public void OnEventEntrance()
    {
        AudioHelper.GetInstance().NormalBtClickClip();
        // The tap on the go button is also what ends the tutorial, whatever the tap then leads to;
        // with no hand running this does nothing.
        CloseTutorial();
        var state = State;
        // The lock holds back only events that have not ended. An ended event goes on to the
        // switch even when locked.
        if (state.curTimeState != TimeState.End && !Unlocked)
        {
            GameEventsRun.mInstance?.ShowEventNotUnlockTip(Events.GetEventUnlockconditions(mEventId));
            return;
        }
        switch (state.curTimeState)
        {
            case TimeState.IsRunning: ClickEventEntrance(false); break;
            case TimeState.End:
                // An ended event still opens the map while a reward is unclaimed, and only
                // afterwards falls back to the hint.
                if (Events.IfNotClaimReward(mEventId)) ClickEventEntrance(false);
                else ShowEventHint(true, null);
                break;
            case TimeState.NotStart: ShowEventHint(true, null); break;
        }
    }

    public void OnHomeEntrance()
    {
        AudioHelper.GetInstance().NormalBtClickClip();
        // There is no lock check because the code here that shows the entrance requires the event
        // to be unlocked. Unlike the card, an ended event leads straight to the hint.
        if (State.curTimeState == TimeState.IsRunning) ClickEventEntrance(false);
        else ShowEventHint(true, null);
    }

    // ---------- showing the home entrance later ----------

    public override void EventUnlock()
    {
        RefreshEventItemState();
        ShowHomeEntranceIfDue(ComingDays);
    }

    public override void ImageDownLoadComplete()
    {
        // Takes the cover off and frees the go button first; the hint and the home entrance both
        // depend on the picture too, and are tried next.
        HidingEventLoading();
        CheckAutoPopEventHint(false);
        ShowHomeEntranceIfDue(ComingDays + 1);
    }

    /// <summary>A hidden entrance of an unlocked event shows when it runs, has ended unseen, or starts within <paramref name="days"/> whole days.</summary>
    private void ShowHomeEntranceIfDue(int days)
    {
        var home = Home;
        if (home == null || home.ActiveSelf || !Unlocked || !Events.ImageIfDownLoadComplete(mEventId)) return;
        var state = State;
        bool due = state.curTimeState == TimeState.IsRunning
            || (state.curTimeState == TimeState.End && state.curLookState == LOOK_STATE.NOT_LOOK)
            || (state.curTimeState == TimeState.NotStart && DaysLeft <= days);
        if (!due) return;
        // Must come before RefreshHomeEventState, which through RefreshHomeEventTime writes the
        // time text only on an active entrance.
        home.SetActive(true);
        ApplicationFacade.Notify(ApplicationFacade.RefreshLeftContent, 0);
        RefreshHomeEventState();
    }

    /// <summary>A coming event's entrance shows from three days before its start, once unlocked and with its picture.</summary>
    public void OnChangHomeItemShowState(bool unlock, int days)
    {
        var home = Home;
        // One failed condition is enough to hide an entrance that is showing. With ComingDays at
        // 2, days must be below 3, the same limit InitHomeEventUi uses.
        if (home != null && unlock && days < ComingDays + 1 && Events.ImageIfDownLoadComplete(mEventId)) home.SetActive(true);
        else if (home?.ActiveSelf == true) home.SetActive(false);
        ApplicationFacade.Notify(ApplicationFacade.RefreshLeftContent, 0);
        CheckAutoPopEventHint(false);
    }

    // ---------- other ----------

    public override void RefreshCloudData()
    {
        RefreshEventItemState();
        RefreshHomeEventState();
        RefreshEventProgress();
    }

    public override void RefreshEventLanguage()
    {
        // Progress is left out because its text is only numbers. The card's countdown is not
        // rewritten here either; the next tick does that in the new language.
        RefreshEventItemState();
        RefreshHomeEventState();
    }

    public override void EventPageEnterSetPage(bool ifOut) => FadeIcon(Find(Item, "IconSkeleton"), ifOut);

    public override void HomePageEnterSetPage(bool ifOut) => FadeIcon(Find(Home, "iconSkeleton"), ifOut);

    private static void FadeIcon(Node? icon, bool shown)
    {
        if (icon == null) return;
        var group = icon.GetOrAddComponent<FadeGroup>();
        // Stops a fade still under way, so that opening and closing the panel quickly does not
        // leave two fades pulling the icon in opposite directions.
        Tween.Kill(group);
        Tween.Fade(group, shown ? 1 : 0, 0.1f);
    }

    // ---------- tutorial ----------

    /// <summary>The hand taps the go button every time; the first time ever the spotlight closes onto it too.</summary>
    public override void OpenTutorial()
    {
        var item = Item;
        var go = Find(item, "BtnGo");
        var hand = Find(go, "Hand");
        if (item == null || go == null || hand == null) return;
        // Ends the sequence of an earlier call, which would otherwise go on looping beside the new
        // one.
        StopHand();
        hand.SetActive(true);
        var picture = hand.GetComponent<Image>();
        var first = HandPicture(HandPicture1);
        var second = HandPicture(HandPicture2);
        // Swaps the two hand pictures every half second without end. A picture that did not load
        // is skipped, so the hand keeps the one it has.
        var sequence = Tween.Sequence()
            .AppendInterval(0.5f).AppendCallback(() => { if (picture != null && first != null) picture.Sprite = first; })
            .AppendInterval(0.5f).AppendCallback(() => { if (picture != null && second != null) picture.Sprite = second; })
            .SetLoops(-1);
        // A sequence in mToActive is the sign that the tutorial is open; OpenSpotlight and
        // CloseTutorial both test it.
        mToActive = new TOACTIVE(first, second, sequence, null);

        var store = UserFileData.GetInstance();
        if (store.GetBoolForKey(TutorialKey, false)) return;
        // Stored as soon as the first tutorial begins, not when it is finished, so leaving the
        // game halfway does not bring the spotlight back.
        store.SetBoolForKey(TutorialKey, true);
        var model = Model;
        model.BeginGuide(this);
        SetTabScrolling(toTop: true, on: false);
        float delay = model.IfInMainLayer ? 0.1f : 1.5f;
        // go is captured now but used after the delay, when the card may be gone or the tutorial
        // closed. OpenSpotlight therefore checks both again.
        Tween.DelayedCall(delay, () => OpenSpotlight(go)).SetTarget(this);
    }

    private Sprite? HandPicture(string name)
    {
        var frame = AssetManager.GetInstance().LoadResource<SpriteFrame>(ArchiveName, name, true);
        return frame == null ? null : Sprite.From(frame);
    }

    private void OpenSpotlight(Node go)
    {
        // The player tapped go or the event was cleared during the delay: nothing opens, and the
        // guide begun in OpenTutorial is ended.
        if (go.IsDestroyed || mToActive.sequence == null)
        {
            Model.EndGuide(this);
            return;
        }
        var spotlight = UIManager.GetInstance().ShowUIForms(mEventId, SpotlightForm, null)?.GetComponent<RectGuidanceController>();
        if (spotlight != null)
        {
            // Target, offsets and radius are set before Init is called, so that it runs with this
            // button's values.
            spotlight.mTarget = go.GetComponent<Image>();
            spotlight.mOffScale += new Vector2(-0.07f, -0.25f);
            spotlight.mOffxy = spotlight.mOffxy with { Y = GameDef.GetInstance().FullScreenScale };
            spotlight.mRadius = 0.5f;
            spotlight.Init();
            // Kept so that CloseTutorial can close the spotlight. Until this is set the action is
            // null, and closing takes away only the hand.
            mToActive.action = spotlight.CloseLayer;
        }
        // Raises the go button above the spotlight so that it stays visible and can be tapped.
        // This happens even when the spotlight did not open, and CloseTutorial undoes it.
        var canvas = go.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = TutorialSortingOrder;
    }

    /// <summary>The next tap of the go button ends the tutorial: the hand, the spotlight and the go button's own order go.</summary>
    public void CloseTutorial()
    {
        if (mToActive.sequence == null) return;
        // Copied out first because StopHand resets the whole struct, the action included.
        var action = mToActive.action;
        StopHand();
        action?.Invoke();
        var go = Find(Item, "BtnGo");
        Find(go, "Hand")?.SetActive(false);
        if (go?.GetComponent<Canvas>() is { } canvas) canvas.OverrideSorting = false;
        SetTabScrolling(toTop: false, on: true);
        Model.EndGuide(this);
    }

    private void StopHand()
    {
        if (mToActive.sequence is { } running) running.Kill();
        // Clears pictures, sequence and action together, and drops the action without running it;
        // a caller that needs it must take it beforehand.
        mToActive = default;
    }

    /// <summary>The events tab's list: back to the top and held still, or free again.</summary>
    private static void SetTabScrolling(bool toTop, bool on)
    {
        var page = GameEventsRun.mInstance?.GetEventLayer();
        // Without a running events page there is no list to hold or free, and the tutorial carries
        // on without it.
        if (page == null) return;
        if (toTop && SceneHelper.FindTheChildNode(page, "Content") is { } content) RectTransform.Of(content).AnchoredPosition = Vector2.Zero;
        if (SceneHelper.FindTheChildNode(page, "EventsScrollView")?.GetComponent<ScrollArea>() is { } list) list.Vertical = on;
    }

    public override void ClearEvent()
    {
        if (Item is { } item)
        {
            // The two rays were set turning by LightRotateAnima when the card was built; their
            // tweens are stopped before the nodes they move are destroyed.
            foreach (var name in new[] { "guang1", "guang2" })
                if (Find(item, name) is { } ray) Tween.Kill(ray);
            item.Destroy();
        }
        if (Home is { } home)
        {
            home.SetActive(false);
            home.Destroy();
        }
        mEventItem = null;
        mHomeItem = null;
        // With the sequence cleared, a spotlight still waiting on its delay finds the tutorial
        // closed and does not open.
        StopHand();
        Model.EndGuide(this);
        Log.Info($"LevelEventRun: event {mEventId}'s entrances are cleared");
    }

    public override void TestEvent() => OpenTutorial();
}
