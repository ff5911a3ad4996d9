/*
 * Drives the screen side of one event from the state that EventsDataManager holds for its id. The
 * two Init methods build the nodes and bind the clicks; after that RefreshEventTiem is the pulse,
 * rewriting countdowns on each call and redrawing the rest only when the time state has changed.
 * The refresh methods read the state again and skip missing nodes, and those for the home tab also
 * skip hidden ones, so a node has to be activated before it is refreshed. Clicks lead through
 * Enter to a level or the hint, or through OnHomeBoxClick to a reward. Nodes, the box's tween and
 * the tutorial record live in fields until ClearEvent releases them.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

/// <summary>
/// The controller of a collected event: its card on the events tab ("MainItem"), its entrance on the home tab
/// ("EntranceBtn", beside the play button) and its reward box ("EntranceTitle", first in the left column) with
/// the point bar. Won event levels earn points; every 100 open a box, the next fixed row of the event's table or
/// a random reward, which the reward pop-up grants. It also runs the hint, the tutorial and the fly-in of won points.
/// </summary>
public class CollectedEventRun : IActivity
{
    public const string ItemTemplate = "MainItem", EntranceTemplate = "EntranceBtn", BoxTemplate = "EntranceTitle", PieceTemplate = "Piece";
    public const string EntranceParent = "EventPlayBt";
    /// <summary>
    /// The tutorial flag is stored under this key without an event id, so once one event has shown
    /// the spotlight, no other event using the key shows it.
    /// </summary>
    public const string TutorialKey = "KEY_GRIDE_MASK_COLLECT", FirstEntranceKey = "KEY_LEVEL_CLICK_EVENT_";
    public const string DayCountKey = "KEY_REWARD_CLAIM_COUNT", DayResetKey = "KEY_REWARD_CLAIM_CLEAR_TIMER", PictureQueuedKey = "key11_";
    public const string HandPicture1 = "cl_hand2", HandPicture2 = "cl_hand";
    public const string ShowClip = "clip_home_show", BoomClip = "clip_btnboom";
    public const int BoxPoints = 100, FragmentCount = 25, MaxPieces = 10;
    public const int FixedBoxEvent = 74, RandomBoxEvent = 73, FirstEntranceEvent = 78;
    /// <summary>
    /// These ids are sent as text joined to the event id by "*": for event 12 the hint goes out as
    /// "8*12" and the picture as "9*12".
    /// </summary>
    public const int HintQueueId = 8, PictureQueueId = 9;
    /// <summary>A coming event's entrance shows from this many whole days before its start.</summary>
    public const int ComingDays = 3;
    /// <summary>
    /// Used for the entrance during the tutorial and for the box while points fly in; each gets its
    /// own canvas with this order, and the override is switched off again afterwards.
    /// </summary>
    public const int TutorialSortingOrder = 31;

#pragma warning disable IDE1006
    public Node? mHomeBox;
    public Text? mHomeItemLevel;
    /// <summary>
    /// Non-null means the box's attention loop is running. ShowHomeBoxAnima refuses to start a
    /// second one, and StopHomeBoxAnima must reset this to null before the loop can start again.
    /// </summary>
    public Sequence? mDoTween;
    public Text? mHomeBoxProgrss;
#pragma warning restore IDE1006

    /// <summary>
    /// The side of the icon's next tilt. It flips on each of the four shakes, so a full round
    /// leaves it as it began.
    /// </summary>
    private bool _iconLeft = true;

    public CollectedEventRun(int eventId) : base(eventId) => mEventId = eventId;

    private static EventsDataManager Events => EventsDataManager.GetInstance();
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    private static UserFileData Store => UserFileData.GetInstance();
    /// <summary>
    /// Gives null for a null or destroyed root, which is what lets callers nest lookups such as
    /// Find(Find(box, "Hint"), "Image") without checking each step.
    /// </summary>
    private static Node? Find(Node? root, string name) => root == null || root.IsDestroyed ? null : SceneHelper.FindTheChildNode(root, name);
    /// <summary>
    /// Item, Home and Box turn a destroyed node into null. Read nodes through them rather than the
    /// fields, which can still hold a node that was destroyed elsewhere.
    /// </summary>
    private Node? Item => mEventItem != null && !mEventItem.IsDestroyed ? mEventItem : null;
    private Node? Home => mHomeItem != null && !mHomeItem.IsDestroyed ? mHomeItem : null;
    private Node? Box => mHomeBox != null && !mHomeBox.IsDestroyed ? mHomeBox : null;
    private EVENT_STATE State => Events.GetCurEventState(mEventId);
    private bool Unlocked => State.curUnLockState == UNLOCK_STATE.UNLOCK;
    /// <summary>
    /// Tested against its own enum value, not written as the opposite of Unlocked, so check which
    /// of the two a condition needs before swapping them.
    /// </summary>
    private bool Locked => State.curUnLockState == UNLOCK_STATE.NO_UNLOCK;
    private bool PictureHere => Events.ImageIfDownLoadComplete(mEventId);
    /// <summary>
    /// Whole days only, with the hours cut off: 3 days 20 hours gives 3.
    /// </summary>
    private int DaysLeft => Events.RemainTime(mEventId).Days;
    private string Id => mEventId.ToString(CultureInfo.InvariantCulture);
    private string EventText(string key, bool upper = false) => EventsLanguageMgr.GetEventsText(mEventId, key, upper);
    private static string GameText(string key) => LauguageMgr.GetInstance().ShowText(key) ?? "";
    private static string GameUpper(string key) => GameText(key).ToUpper(CultureInfo.CurrentCulture);
    private int Fragments => Model.GetCollectImageFragments(Events.GetCurEventImageId(mEventId)).Count;

    // ---------- building ----------

    public override void InitEventEventUi(Node? rootObj, int index)
    {
        // An existing card makes this a no-op, so repeated calls cannot stack a second one;
        // ClearEvent clears the field and allows a rebuild.
        if (rootObj == null || Item != null) return;
        var item = mEventItem = BuildFromArchive(ItemTemplate, rootObj, "card on the events tab");
        if (item == null) return;
        var state = State;
        // The "new" mark appears only for an event that has not ended and has not been looked at;
        // it is also handed to GameEventsRun.
        if (state.curTimeState != TimeState.End && state.curLookState == LOOK_STATE.NOT_LOOK && Find(item, "NewTip") is { } tip)
        {
            tip.SetActive(true);
            GameEventsRun.mInstance?.AddEventNewTip(tip);
        }
        // The loading display stays until ImageDownLoadComplete calls HidingEventLoading.
        if (!PictureHere) ShowEventLoading();
        mEventTimeText = Find(item, "titleRightTxt")?.GetComponent<Text>();
        // ClearEvent kills the tweens on these two lights by name before it destroys the card, so
        // a renamed light must change there too.
        AnimatorHelper.GetInstance().LightRotateAnima(Find(item, "guang1"), Find(item, "guang2"));
        Bind(Find(item, "BtnGo")?.GetComponent<Button>(), OnEventEntrance);
        EventEntranceArt.Icon(Find(item, "IconSkeleton"), ArchiveName);
        ShowCollectible(Find(Find(item, "ContentTxt"), "Image"));
        // Cards stack downwards by one height plus one gap: index 0 sits at 0 and index 2 at minus
        // twice that sum.
        item.LocalPosition = new Vector2(0, -(mItemSpace + mItemHeight) * index);
    }

    public override void InitHomeEventUi(Node? rootObj)
    {
        // An event that has already ended gets no home nodes at all, so later home refreshes find
        // null and return.
        if (rootObj == null || Home != null || State.curTimeState == TimeState.End) return;
        var parent = GameEventsRun.mInstance?.mHomeLayer is { } home ? Find(home.Node, EntranceParent) : null;
        if (parent == null) Log.Warn($"CollectedEventRun: the home tab has no '{EntranceParent}'; event {mEventId}'s entrance goes into the left column.");
        // Without the parent beside the play button the entrance falls back to the left column, so
        // it can still be tapped.
        var entrance = mHomeItem = BuildFromArchive(EntranceTemplate, parent ?? rootObj, "entrance on the home tab");
        var box = mHomeBox = BuildFromArchive(BoxTemplate, rootObj, "reward box on the home tab");
        box?.SetAsFirstSibling();
        ShowCollectible(Find(Find(box, "Hint"), "Image"));
        mHomeItemLevel = Find(Find(entrance, "Running"), "level")?.GetComponent<Text>();
        // Only a starting value: RefreshHomeEventState points this at the text of whichever panel,
        // running or coming, it shows.
        mHomeTimeText = Find(Find(entrance, "Running"), "Text")?.GetComponent<Text>();
        mHomeBoxProgrss = Find(box, "progressTxt")?.GetComponent<Text>();
        var state = State;
        // Both nodes are built even without the picture, but hidden. ImageDownLoadComplete takes
        // the hidden entrance as its sign that there is still something to reveal.
        if (!PictureHere)
        {
            entrance?.SetActive(false);
            box?.SetActive(false);
            ApplicationFacade.Notify(ApplicationFacade.RefreshLeftContent, 0);
        }
        else if (state.curTimeState == TimeState.IsRunning)
        {
            // The box's texts are filled only while it is visible, because RefreshEventText
            // returns early for an inactive box.
            if (Locked) box?.SetActive(false);
            else RefreshEventText();
        }
        else if (state.curTimeState == TimeState.NotStart)
        {
            box?.SetActive(false);
            // DaysLeft drops the hours, so the entrance is hidden at 4 days left but shown at 3
            // days 20 hours.
            if (DaysLeft > ComingDays)
            {
                entrance?.SetActive(false);
                ApplicationFacade.Notify(ApplicationFacade.RefreshLeftContent, 0);
            }
        }
        if (Find(entrance, "Root") is { } root) Bind(root.GetComponent<Button>(), OnHomeEntrance);
        if (Find(box, "Root") is { } boxRoot) Bind(boxRoot.GetComponent<Button>(), OnHomeBoxClick);
        // The hint bubble closes itself when tapped, so it needs a click trigger of its own apart
        // from the box's button.
        if (Find(box, "Hint") is { } hint) hint.GetOrAddComponent<ButtonClickTrigger>().mOnClick = OnHomeBoxHintClose;
        EventEntranceArt.Icon(Find(entrance, "iconSkeleton"), ArchiveName);
    }

    /// <summary>The box's texts: the hint bubble with the collectible at its "@", the open label and the titles.</summary>
    public void RefreshEventText()
    {
        var box = Box;
        // A hidden box is skipped, so whoever reveals it has to call this afterwards.
        if (box == null || !box.ActiveSelf) return;
        var hint = Find(box, "Hint");
        // The text is set before anything is measured, since both the place of the "@" and the
        // drawn size depend on the string now shown.
        if (SetText(hint, "Text", EventText("22")) is { } text && Find(hint, "Image") is { } icon)
        {
            int at = text.Value.IndexOf('@', StringComparison.Ordinal);
            if (at >= 0 && GameEventsRun.mInstance is { } run)
            {
                // The icon is laid over the "@" character, 15 units higher than the character's
                // own position.
                var place = run.GetCharAtTextPos(text, at);
                icon.LocalPosition = new Vector2(place.X, place.Y + 15);
            }
            // Scales the icon with the text: drawn at size 36 it keeps its full size, at 27 it
            // shrinks to 0.75. This applies even when the text has no "@".
            icon.LocalScale = new Vector2(GameEventsRun.DrawnSize(text) / 36f);
        }
        var open = Find(box, "Open");
        SetText(open, "Text", EventText("12"));
        SetText(open, "titleText", EventText("17"));
        // The box's own title sits on its root; the open label has one of its own.
        if (Find(box, "Root")?.FindDirect("titleText")?.GetComponent<Text>() is { } title) title.Value = EventText("18");
    }

    // ---------- the tick ----------

    public override void RefreshEventTiem()
    {
        // The time state is brought up to date first, because both countdowns and the comparison
        // below read it.
        Events.RefreshTimeState(mEventId);
        RefreshEventItemTime();
        RefreshHomeEventTime();
        var state = State;
        // Most ticks end here; what follows runs only when the event has passed from one time
        // state to another.
        if (state.curTimeState == state.preTimeState) return;
        Log.Info($"CollectedEventRun: event {mEventId} is now {state.curTimeState} (was {state.preTimeState})");
        // Arms SetEventLookState, which records a look only once per change.
        mChangeState = true;
        CheckAutoPopEventHint(false);
        RefreshEventItemState();
        RefreshHomeEventState();
        RefreshEventProgress();
        // Has to come after the refreshes: RefreshHomeEventTime, reached through
        // RefreshHomeEventState, still compares the previous state with the current one to place
        // its text.
        Events.RefreshPreTimeState(mEventId);
        Events.RefreshCurLookState(mEventId);
        ApplicationFacade.Notify(ApplicationFacade.ActivityLayerSuc, mEventId);
    }

    /// <summary>
    /// Under one day left gives a label plus a clock, so 5 h 7 min 9 s reads "05:07:09". From one
    /// day on, the event's own pattern receives days and hours, so 2 days 5 hours passes 2 and 5.
    /// </summary>
    private string Countdown(bool running)
    {
        var left = Events.RemainTime(mEventId);
        if (left.TotalDays < 1)
            return EventText(running ? "15" : "16") + string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);
        string pattern = EventText(running ? "2" : "1");
        // A translated pattern with broken placeholders is shown as it stands instead of throwing
        // on each tick.
        try { return string.Format(CultureInfo.InvariantCulture, pattern, left.Days, left.Hours); }
        catch (FormatException) { return pattern; }
    }

    public void RefreshEventItemTime()
    {
        if (Item == null || mEventTimeText == null) return;
        switch (State.curTimeState)
        {
            case TimeState.End: mEventTimeText.Value = EventText("9"); break;
            case TimeState.IsRunning: mEventTimeText.Value = Countdown(true); break;
            case TimeState.NotStart:
                mEventTimeText.Value = Countdown(false);
                int days = DaysLeft, music = Model.mCurEventBgmId;
                // Sends the notice when the days left and the music id disagree: 2 days or fewer
                // with id -1, or 3 days or more with another id. It is checked on each call, so it
                // repeats until the two agree.
                if ((days <= 2 && music == -1) || (days >= 3 && music != -1)) ApplicationFacade.Notify(ApplicationFacade.ActivityLayerSuc, mEventId);
                break;
        }
    }

    public void RefreshHomeEventTime()
    {
        var home = Home;
        // A locked event shows its unlock condition instead of a countdown, so nothing is written
        // for it here.
        if (home == null || !home.ActiveSelf || mHomeTimeText == null || Locked) return;
        var state = State;
        if (state.curTimeState is not (TimeState.NotStart or TimeState.IsRunning)) return;
        mHomeTimeText.Value = Countdown(state.curTimeState == TimeState.IsRunning);
        bool complete = state.curCompleteState == EVENT_COMPLETE.COMPLETE;
        // On the tick where the state changes, the text is moved to X 16 with its Y kept, unless
        // the event is running and already complete.
        if (state.preTimeState != state.curTimeState && !(state.curTimeState == TimeState.IsRunning && complete))
            mHomeTimeText.Node.LocalPosition = mHomeTimeText.Node.LocalPosition with { X = 16 };
    }

    // ---------- states ----------

    public override void RefreshEventItemState()
    {
        var item = Item;
        if (item == null) return;
        var state = State;
        SetText(item, "titleTxt", Events.GetTitleName(mEventId));
        // The card's clock moves before and during the event and stands still once it has ended.
        EventEntranceArt.Play(EventEntranceArt.Clock(Find(item, "titleTimeSkeleton")), running: state.curTimeState != TimeState.End);
        var go = Find(item, "BtnGo");
        var content = Find(item, "ContentTxt");
        var picture = Find(content, "Image");
        switch (state.curTimeState)
        {
            case TimeState.IsRunning:
                Find(item, "percent")?.SetActive(true);
                SetText(item, "newstr", GameUpper("main_New"));
                // SetText returns the component so that the "@" can be located in the new string.
                // The picture is laid over it as in RefreshEventText, but without the vertical
                // offset.
                if (SetText(item, "ContentTxt", EventText("7")) is { } text && picture != null)
                {
                    picture.SetActive(true);
                    int at = text.Value.IndexOf('@', StringComparison.Ordinal);
                    if (at >= 0 && GameEventsRun.mInstance is { } run)
                    {
                        var place = run.GetCharAtTextPos(text, at);
                        picture.LocalPosition = new Vector2(place.X, place.Y);
                    }
                    picture.LocalScale = new Vector2(GameEventsRun.DrawnSize(text) / 36f);
                }
                SetText(go, "GoText", Unlocked ? EventText("4", true) : EventUnlockTip.Text(Events.GetEventUnlockconditions(mEventId)));
                // The pattern matches only a glow that is still off, so the glow and both lights
                // are switched on together once and left alone on later refreshes.
                if (Find(item, "glow") is { ActiveSelf: false } glow)
                {
                    glow.SetActive(true);
                    Find(item, "guang1")?.SetActive(true);
                    Find(item, "guang2")?.SetActive(true);
                }
                // Exactly one of the two button pictures shows while the event runs: "Image" when
                // unlocked, "Image2" otherwise.
                Find(go, "Image2")?.SetActive(!Unlocked);
                Find(go, "Image")?.SetActive(Unlocked);
                break;
            case TimeState.NotStart:
                SetText(go, "GoText", Unlocked ? GameUpper("event_Waiting") : EventUnlockTip.Text(Events.GetEventUnlockconditions(mEventId)));
                SetText(item, "newstr", GameUpper("main_New"));
                SetText(item, "ContentTxt", EventText("14"));
                picture?.SetActive(false);
                // Before the start the button keeps "Image2" even for an unlocked event, since a
                // tap then opens the hint and not a level.
                Find(go, "Image2")?.SetActive(true);
                Find(go, "Image")?.SetActive(false);
                break;
            case TimeState.End:
                SetText(go, "GoText", EventText("5", true));
                // An ended event says "9" if the picture was completed and "10" if not.
                SetText(item, "ContentTxt", EventText(state.curCompleteState == EVENT_COMPLETE.COMPLETE ? "9" : "10"));
                Find(go, "Image2")?.SetActive(true);
                picture?.SetActive(false);
                break;
        }
    }

    public override void RefreshHomeEventState()
    {
        var home = Home;
        // A hidden entrance is left hidden; this method never reveals it. ImageDownLoadComplete
        // activates it first and then calls here.
        if (home == null || !home.ActiveSelf) return;
        var state = State;
        var box = Box;
        SetText(home, "title", Events.GetTitleName(mEventId));
        var running = Find(home, "Running");
        var coming = Find(home, "NoStart");
        var locked = Find(home, "Lock");
        // The lock is tested before the time state, so a locked event shows only its lock panel
        // and the box stays hidden.
        if (Locked)
        {
            locked?.SetActive(true);
            running?.SetActive(false);
            coming?.SetActive(false);
            box?.SetActive(false);
            SetText(locked, "Text", EventUnlockTip.Text(Events.GetEventUnlockconditions(mEventId)));
            return;
        }
        locked?.SetActive(false);
        switch (state.curTimeState)
        {
            case TimeState.End:
                box?.SetActive(false);
                home.SetActive(false);
                return;
            case TimeState.NotStart:
                coming?.SetActive(true);
                running?.SetActive(false);
                // Points the countdown at the panel now visible; otherwise RefreshHomeEventTime
                // would go on writing into the hidden one.
                mHomeTimeText = Find(coming, "Text")?.GetComponent<Text>();
                // The left column is laid out again only if the box was really showing, which
                // avoids a notice on each refresh.
                if (box is { ActiveSelf: true })
                {
                    box.SetActive(false);
                    ApplicationFacade.Notify(ApplicationFacade.RefreshLeftContent, 0);
                }
                break;
            case TimeState.IsRunning:
                running?.SetActive(true);
                coming?.SetActive(false);
                mHomeTimeText = Find(running, "Text")?.GetComponent<Text>();
                // The box needs all three: a running event, an unlocked one and a downloaded
                // picture.
                if (Unlocked && PictureHere && box != null) box.SetActive(true);
                RefreshLevelText();
                break;
        }
        // Fills the newly chosen countdown text at once instead of leaving it stale until the next
        // tick.
        RefreshHomeEventTime();
    }

    private void RefreshLevelText()
    {
        if (mHomeItemLevel != null)
            mHomeItemLevel.Value = GameUpper("home_level") + " " + Events.GetCurLevel(mEventId).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The home state goes before the box's texts, because it may activate the box and
    /// RefreshEventText ignores an inactive one.
    /// </summary>
    public override void RefreshEventLanguage()
    {
        RefreshHomeEventState();
        RefreshEventText();
        RefreshEventItemState();
    }

    /// <summary>
    /// The states come before the progress for a reason: the box's bar is drawn only if
    /// RefreshHomeEventState has made the box visible.
    /// </summary>
    public override void RefreshCloudData()
    {
        RefreshEventItemState();
        RefreshHomeEventState();
        RefreshEventProgress();
    }

    public override void SetEventLookState()
    {
        // Does nothing unless the tick has seen a state change since the last call, so opening the
        // page repeatedly writes the look state once.
        if (!mChangeState) return;
        mChangeState = false;
        Events.SetCurLookState(mEventId);
    }

    // ---------- progress and the box ----------

    /// <summary>The picture's progress on the card, the picture pop-up queued once it is complete, and the box's bar.</summary>
    public override void RefreshEventProgress()
    {
        if (State.curTimeState == TimeState.IsRunning) RefreshLevelText();
        int n = Fragments;
        var item = Item;
        var percent = Find(item, "percent");
        // Both layers of the bar take the same fraction: 10 of 25 fragments fills 0.4. The float
        // cast matters, as integer division would give 0 until the picture is complete.
        foreach (var bar in new[] { "progress", "progressHighlight" })
            if (Find(percent, bar)?.GetComponent<Image>() is { } image) image.FillAmount = n / (float)FragmentCount;
        SetText(item, "progressTxt", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, FragmentCount));
        if (n >= FragmentCount)
        {
            Find(percent, "Complete")?.SetActive(true);
            string popKey = EventRewardBase.UnlockPopKey + Id;
            // The stored flag is the one-time ticket for the picture pop-up. It is cleared before
            // queueing, so later refreshes of a finished picture do not queue it again.
            if (Events.GetEventStateInfo(mEventId, PictureQueuedKey) && Store.GetBoolForKey(popKey, false))
            {
                Store.SetBoolForKey(popKey, false);
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, PictureQueueId.ToString(CultureInfo.InvariantCulture) + "*" + Id, "Event");
                Events.RefreshCompleteState(mEventId);
                // Outside the main layer the pop-up is only queued; the check that would show it
                // is not requested.
                if (Model.IfInMainLayer) ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
            }
        }
        else Find(percent, "Complete")?.SetActive(false);
        RefreshEventBoxProgress(0);
    }

    /// <summary>The box's bar for <paramref name="count"/> points (0: the stored points); full, it shows "Open" and calls attention.</summary>
    public void RefreshEventBoxProgress(int count)
    {
        var box = Box;
        // This test sees the argument, not the stored points: a call with 130 is ignored, whereas
        // a call with 0 and 130 stored goes on to show "130/100", a full bar and "Open".
        if (State.curTimeState == TimeState.End || box == null || !box.ActiveSelf || count > BoxPoints) return;
        if (count == 0) count = Events.GetCurLotteryCount(mEventId);
        bool ready = count >= BoxPoints;
        Find(box, "Open")?.SetActive(ready);
        // May be called on each refresh while the box is full, since a running loop is left alone.
        if (ready) ShowHomeBoxAnima();
        var progress = Find(box, "Progress");
        foreach (var bar in new[] { "progress2", "progress3" })
            if (Find(progress, bar)?.GetComponent<Image>() is { } image) image.FillAmount = Math.Min(1, count / (float)BoxPoints);
        if (mHomeBoxProgrss != null) mHomeBoxProgrss.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, BoxPoints);
    }

    /// <summary>The box swells twice and its icon shakes, every 4.4 s.</summary>
    public void ShowHomeBoxAnima()
    {
        var root = Find(Box, "Root");
        if (mDoTween != null || root == null) return;
        var icon = Find(Box, "icon");
        // One round: two swells of a second each from 0 to 2 s, four tilts of 5 degrees to
        // alternating sides from 2.5 s, and the icon back upright from 2.9 to 3.0 s.
        var sequence = Tween.Sequence().SetTarget(this)
            .Insert(0f, Tween.Scale(root, 1.05f, 0.5f)).Insert(0.5f, Tween.Scale(root, 1f, 0.5f))
            .Insert(1.0f, Tween.Scale(root, 1.05f, 0.5f)).Insert(1.5f, Tween.Scale(root, 1f, 0.5f));
        if (icon != null)
            for (int i = 0; i < 4; i++)
            {
                float at = 2.5f + i * 0.1f;
                sequence.InsertCallback(at, () =>
                {
                    // The loop repeats without end and may outlive the icon, so each shake checks
                    // that the node still exists.
                    if (icon.IsDestroyed) return;
                    Tween.Rotate(icon, _iconLeft ? 5 : -5, 0.1f);
                    _iconLeft = !_iconLeft;
                });
            }
        if (icon != null) sequence.Insert(2.9f, Tween.Rotate(icon, 0, 0.1f));
        // The pause is counted from the last tween's end at 3.0 s, so 1.4 s more completes the
        // round. Moving the final rotation means changing the 3.0 as well.
        sequence.AppendInterval(4.4f - 3.0f).SetLoops(-1);
        mDoTween = sequence;
    }

    private void StopHomeBoxAnima()
    {
        mDoTween?.Kill();
        mDoTween = null;
        // Killing the loop in mid-shake can leave the icon tilted, so it is turned back upright.
        if (Find(Box, "icon") is { } icon) Tween.Rotate(icon, 0, 0.1f);
    }

    /// <summary>Opens a box for 100 points, or, short of them, shows how to earn them.</summary>
    public void OnHomeBoxClick()
    {
        var box = Box;
        if (box == null) return;
        if (Events.GetCurLotteryCount(mEventId) < BoxPoints)
        {
            // Only a closed hint is opened, so tapping the box again does not restart its growth
            // from zero.
            if (Find(box, "Hint") is { ActiveSelf: false } hint)
            {
                hint.SetActive(true);
                hint.LocalScale = Vector2.Zero;
                Tween.Scale(hint, 1f, 0.2f);
            }
            return;
        }
        // The price is passed as a negative amount, before the reward is picked.
        Events.SetCurLotteryCount(mEventId, -BoxPoints);
        var fixedRows = Events.GetRewardDatas(mEventId) ?? new List<RewardData>();
        // Call this once per opened box: besides answering, it records the claim and the day's
        // count.
        if (IfIsFixedOfBox())
        {
            // The claim has just been recorded, so the count is one past the row to give: the
            // first claim makes it 1 and picks row 0. The bounds keep the index inside the table,
            // which cannot be empty here because the check refuses when no row is left.
            int index = Math.Min(Events.GetRewardClaimData(mEventId).Count, fixedRows.Count) - 1;
            ShowClaimRewardLayer(fixedRows[Math.Max(0, index)]);
            MySdkTool.MyTGAEventTrigger(FixedBoxEvent, Math.Max(0, index));
        }
        else
        {
            if (RandRewardBox() is { } reward) ShowClaimRewardLayer(reward);
            // The count is sent before the next call updates it.
            MySdkTool.MyTGAEventTrigger(RandomBoxEvent, Events.GetEventNormalBoxCount(mEventId));
            Events.SetEventNormalBoxCount(mEventId);
        }
        StopHomeBoxAnima();
    }

    /// <summary>
    /// Whether this box is the next fixed row: the first box of each day is, while rows remain; a later box of the
    /// day only while fewer rows were given than whole days have passed since the start, and after four fixed boxes
    /// in a day the next one is again. A fixed box records the day's count in the claim list.
    /// </summary>
    public bool IfIsFixedOfBox()
    {
        int claimed = Events.GetRewardClaimData(mEventId).Count;
        int rows = Events.GetRewardDatas(mEventId)?.Count ?? 0;
        if (claimed >= rows) return false;
        // The day's count is cleared here, on opening a box, and not by a timer; it must happen
        // before the count is read below.
        if (Events.GetEventStateInfoTime(mEventId, DayResetKey)) Store.SetIntForKey(DayCountKey, 0);
        var time = Events.GetCurEventTimeData(mEventId);
        // Whole days since the start, cut down: 3.5 days gives 3.
        int days = (int)(time.nowTime - time.startTime).TotalDays;
        int today = Store.GetIntForKey(DayCountKey, 0);
        // With 3 days passed, 2 rows claimed and 1 fixed box today, 2 < 3 makes this box fixed.
        // That raises the claims to 3 and the day's count to 2, so the next box is random.
        bool isFixed = today is 0 or 4 || claimed < days;
        if (!isFixed) return false;
        Store.SetIntForKey(DayCountKey, today + 1);
        Events.SetRewardClaimData(mEventId, today + 1);
        return true;
    }

    /// <summary>A random box: the event's second table's first row, or coins, one to three fragments and booster picks.</summary>
    public RewardData? RandRewardBox()
    {
        var second = Events.GetRewardDatas_noFix(mEventId);
        // No table at all means a rolled reward further down; a table that exists but is empty
        // gives null and therefore no pop-up.
        if (second != null)
        {
            if (second.Count == 0)
            {
                Log.Error($"CollectedEventRun: event {mEventId}'s second reward table is empty; the box holds nothing.");
                return null;
            }
            var row = second[0];
            if (row.ThemeRand > 0)
            {
                var fragments = new int[row.ThemeRand];
                for (int i = 0; i < fragments.Length; i++) fragments[i] = GameRandom.Range(1, FragmentCount + 1);
                // The "with" expression makes a new record, so the rolled fragments do not
                // overwrite the row kept in the table.
                row = row with { ThemeItems = fragments };
            }
            return row;
        }
        // The upper bound is exclusive, so this gives 30 to 100 coins.
        int coin = GameRandom.Range(30, 101);
        int k = GameRandom.Range(1, 4);
        // Fragments and boosters share a limit of five: with 1 fragment there are 1 to 4 boosters,
        // with 3 fragments 1 or 2.
        int m = GameRandom.Range(1, 6 - k);
        var pieces = new int[k];
        // Each number is rolled on its own from 1 to 25, so the same fragment can come up twice in
        // one box.
        for (int i = 0; i < k; i++) pieces[i] = GameRandom.Range(1, FragmentCount + 1);
        int hint = 0, shuffle = 0, back = 0;
        // Each pick adds one to a random kind, and kinds can repeat: rolls of 1, 3, 1 give two
        // hints and one back.
        for (int i = 0; i < m; i++)
        {
            switch (GameRandom.Range(1, 4))
            {
                case 1: hint++; break;
                case 2: shuffle++; break;
                default: back++; break;
            }
        }
        // The positional arguments run hint, back, shuffle, which is not the order of the switch
        // above.
        return new RewardData(0, coin, hint, back, shuffle, 0, pieces, 0, 0, 0, 0);
    }

    public void OnHomeBoxHintClose()
    {
        var hint = Find(Box, "Hint");
        if (hint == null || !hint.ActiveSelf) return;
        Tween.Scale(hint, 0f, 0.2f);
        // The node is switched off only after the shrink has finished. It must become inactive,
        // because OnHomeBoxClick opens the hint only when it finds it so.
        Tween.DelayedCall(0.2f, () => { if (!hint.IsDestroyed) hint.SetActive(false); });
    }

    // ---------- entering ----------

    public void OnEventEntrance()
    {
        AudioHelper.GetInstance().NormalBtClickClip();
        // An ended event skips the lock test, so even one that was never unlocked still opens its
        // hint.
        if (State.curTimeState != TimeState.End && Locked)
        {
            GameEventsRun.mInstance?.ShowEventNotUnlockTip(Events.GetEventUnlockconditions(mEventId));
            return;
        }
        Enter();
    }

    public void OnHomeEntrance()
    {
        // Comes before the lock test so that a tap ends the tutorial whatever happens next; with
        // no tutorial running it returns at once.
        CloseTutorial();
        AudioHelper.GetInstance().NormalBtClickClip();
        if (State.curTimeState != TimeState.End && Locked)
        {
            GameEventsRun.mInstance?.ShowEventInHomeNotUnlockTip(Events.GetEventUnlockconditions(mEventId));
            return;
        }
        Enter();
    }

    private void Enter()
    {
        // Only a running event starts a level; one that is coming or over shows its hint instead.
        if (State.curTimeState == TimeState.IsRunning) ClickEventEntrance(false);
        else ShowEventHint(true, null);
    }

    public override void ClickEventEntrance(bool overBack)
    {
        int level = Events.GetCurLevel(mEventId);
        // With overBack the level starts directly, without the curtain and without the
        // first-entrance report.
        if (overBack)
        {
            EnterLevel(level);
            return;
        }
        LevelClick(level);
        // The stored flag limits the first-entrance report to a single time; it is set right after
        // the report goes out.
        if (Store.GetBoolForKey(FirstEntranceKey, false)) return;
        MySdkTool.MyTGAEventTrigger(FirstEntranceEvent);
        Store.SetBoolForKey(FirstEntranceKey, true);
    }

    /// <summary>Starts one of the event's levels behind the fade curtain.</summary>
    public override void LevelClick(int level) => EnterBehindCurtain(level, () => EnterLevel(level));

    /// <summary>Starts one of the event's levels: its levels are dealt with theme tiles.</summary>
    public void EnterLevel(int level) => EnterEventLevel(level, CollectedThemeMode);

    // ---------- the main page ----------

    public override bool CheckAutoPopEventHint(bool ifOverEn)
    {
        var model = Model;
        // The hint needs a network answer of 1, and it is not offered while the player is already
        // on the events tab.
        if (MySdkTool.IsNetwork() != 1 || model.mCurMainIndex == MainTabs.Events) return false;
        var state = State;
        if (state.curTimeState == TimeState.End || Locked || !PictureHere) return false;
        // With ifOverEn the hint is not queued here, but the check below still runs on the home
        // tab and the result is still true.
        if (!ifOverEn) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, HintQueueId.ToString(CultureInfo.InvariantCulture) + "*" + Id, "Event");
        if (model.mCurMainIndex == MainTabs.Home) ApplicationFacade.Notify(ApplicationFacade.MainPopCheck);
        return true;
    }

    /// <summary>
    /// Despite its name, ifOut = true fades the clock in and false fades it out, because Fade takes
    /// it as "shown".
    /// </summary>
    public override void EventPageEnterSetPage(bool ifOut) => Fade(Find(Item, "titleTimeSkeleton"), ifOut);

    public override void HomePageEnterSetPage(bool ifOut)
    {
        var home = Home;
        var state = State.curTimeState;
        // Only the panel matching the time state is faded; after the end there is none, and a
        // missing home node makes Fade return.
        if (state == TimeState.IsRunning)
        {
            var running = Find(home, "Running");
            Fade(Find(running, "New SkeletonView"), ifOut);
            Fade(Find(running, "fcSkeleton"), ifOut);
        }
        else if (state == TimeState.NotStart) Fade(Find(Find(home, "NoStart"), "New SkeletonView"), ifOut);
    }

    private static void Fade(Node? node, bool shown)
    {
        if (node == null) return;
        var group = node.GetOrAddComponent<FadeGroup>();
        // Stops a fade still under way, so quick tab changes cannot leave two tweens pulling the
        // alpha in opposite directions.
        Tween.Kill(group);
        Tween.Fade(group, shown ? 1 : 0, 0.1f);
    }

    public override void ImageDownLoadComplete()
    {
        HidingEventLoading();
        var home = Home;
        // An entrance already visible needs no reveal, so a repeated call stops here.
        if (home == null || home.ActiveSelf) return;
        CheckAutoPopEventHint(false);
        var state = State;
        if (state.curTimeState == TimeState.End || (state.curTimeState == TimeState.NotStart && DaysLeft > ComingDays)) return;
        // The order matters: the entrance is activated, RefreshHomeEventState then shows the box,
        // and only a visible box accepts the bar and texts below.
        home.SetActive(true);
        ApplicationFacade.Notify(ApplicationFacade.RefreshLeftContent, 0);
        RefreshHomeEventState();
        if (state.curTimeState == TimeState.IsRunning && !Locked && Box != null)
        {
            RefreshEventBoxProgress(0);
            RefreshEventText();
        }
    }

    public override void EventUnlock()
    {
        RefreshEventItemState();
        // The card can change without the picture, but the home nodes stay hidden until it has
        // been downloaded.
        if (!PictureHere) return;
        RefreshHomeEventState();
        if (State.curTimeState == TimeState.IsRunning && Box != null)
        {
            RefreshEventBoxProgress(0);
            RefreshEventText();
        }
    }

    // ---------- tutorial ----------

    /// <summary>The hand taps the entrance; the first time ever the spotlight closes onto it too.</summary>
    public override void OpenTutorial()
    {
        var home = Home;
        var hand = Find(home, "Hand");
        if (home == null || hand == null) return;
        // Ends an earlier hand loop, so opening the tutorial twice does not leave two loops
        // swapping the same picture.
        StopHand();
        hand.SetActive(true);
        var picture = hand.GetComponent<Image>();
        Sprite? first = AssetManager.GetInstance().LoadResource<SpriteFrame>(ArchiveName, HandPicture1, true);
        Sprite? second = AssetManager.GetInstance().LoadResource<SpriteFrame>(ArchiveName, HandPicture2, true);
        var sequence = Tween.Sequence()
            .AppendInterval(0.5f).AppendCallback(() => { if (picture != null && first != null) picture.Sprite = first; })
            .AppendInterval(0.5f).AppendCallback(() => { if (picture != null && second != null) picture.Sprite = second; })
            .SetLoops(-1);
        // A non-null sequence in this record is the sign that the tutorial is on. The last value,
        // the action that closes the spotlight, stays null until OpenSpotlight sets it.
        mToActive = new TOACTIVE(first, second, sequence, null);
        // The hand shows on each call; the spotlight and the hold on the guide follow only the
        // first time.
        if (Store.GetBoolForKey(TutorialKey, false)) return;
        Store.SetBoolForKey(TutorialKey, true);
        // Held from now, not from the spotlight's opening: the hint that led here releases the queue as it closes.
        Model.BeginGuide(this);
        // Waits longer when the main layer is not showing yet. The tutorial can end during the
        // wait, which OpenSpotlight checks for.
        Tween.DelayedCall(Model.IfInMainLayer ? 0.1f : 1.5f, OpenSpotlight).SetTarget(this);
    }

    public override void TestEvent() => OpenTutorial();

    private void OpenSpotlight()
    {
        var home = Home;
        // If the entrance is gone or was tapped during the delay, no spotlight opens and the guide
        // is released, so that it does not stay held.
        if (home == null || mToActive.sequence == null)
        {
            Model.EndGuide(this);
            return;
        }
        var spotlight = UIManager.GetInstance().ShowUIForms(mEventId, SpotlightForm, null)?.GetComponent<RectGuidanceController>();
        if (spotlight != null)
        {
            // The target and the shape are set before Init is called.
            spotlight.mTarget = Find(home, "bg")?.GetComponent<Image>();
            spotlight.mOffScale = new Vector2(0.95f, 0.8f);
            spotlight.mOffxy = spotlight.mOffxy with { Y = 20 * GameDef.GetInstance().FullScreenScale };
            spotlight.mRadius = 0.45f;
            spotlight.Init();
            // Kept so that CloseTutorial can close the spotlight without holding the form itself.
            mToActive.action = spotlight.CloseLayer;
        }
        if (Find(home, "Root") is { } root)
        {
            var canvas = root.GetOrAddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = TutorialSortingOrder;
        }
    }

    /// <summary>The entrance's tap ends the tutorial: the hand, the spotlight and the entrance's own order go.</summary>
    public void CloseTutorial()
    {
        if (mToActive.sequence == null) return;
        // Taken out first, because StopHand resets the whole record and the action with it.
        var action = mToActive.action;
        StopHand();
        action?.Invoke();
        Find(Home, "Hand")?.SetActive(false);
        if (Find(Home, "Root")?.GetComponent<Canvas>() is { } canvas) canvas.OverrideSorting = false;
        Model.EndGuide(this);
    }

    private void StopHand()
    {
        mToActive.sequence?.Kill();
        // Drops the sprites, the sequence and the closing action together, which also marks the
        // tutorial as off.
        mToActive = default;
    }

    /// <summary>
    /// The event's own collectible, as its tiles show it, on a picture its templates draw with the shared star;
    /// the star stays when the archive lacks the picture.
    /// </summary>
    private void ShowCollectible(Node? picture)
    {
        if (picture?.GetComponent<Image>() is not { } image) return;
        if (AssetManager.GetInstance().LoadResource<SpriteFrame>(ArchiveName, CollectedEventHintLayer.ItemPicture, true) is { } frame)
            image.Sprite = frame;
    }

    // ---------- the points flying in ----------

    /// <summary>The points won in the last level fly into the box, whose bar counts up, and the entrance bounces.</summary>
    public override void ReturnHomeAnima(int count)
    {
        var box = Box;
        // Zero or negative points start no animation and leave the bar as it is.
        if (box == null || mHomeBoxProgrss == null || count <= 0) return;
        var mask = Find(box, "Mask");
        var root = Find(box, "Root");
        var target = Find(box, "Image");
        var template = AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(ArchiveName, PieceTemplate, PieceTemplate, true);
        if (mask == null || root == null || target == null || template == null)
        {
            Log.Warn($"CollectedEventRun: event {mEventId}'s box cannot show the points flying in; its bar is refreshed.");
            RefreshEventBoxProgress(0);
            return;
        }
        // The collectible is put on the template before the template is handed to the animation.
        ShowCollectible(template);
        mask.SetActive(true);
        var canvas = root.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = TutorialSortingOrder;
        // The box cannot be opened while points are in flight; FlownIn enables the button again.
        if (root.GetComponent<Button>() is { } button) button.Enabled = false;
        // One piece per point up to ten: 4 points send 4 pieces, 37 points send 10.
        int pieces = Math.Min(count, MaxPieces);
        AnimatorHelper.GetInstance().EventReturnHomeAnima(box.InverseTransformPoint(Vector2.Zero), template, box, target, pieces, () => FlownIn(box));
        AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, ShowClip, true, false);
        var group = mask.GetOrAddComponent<FadeGroup>();
        group.Alpha = 0;
        Tween.Fade(group, 1, 0.3f);
        // The starting value is read from the visible text, "40/100" giving 40, so the count goes
        // on from what the player saw. Unreadable text counts as 0.
        int shown = int.TryParse(mHomeBoxProgrss.Value.Split('/')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        if (shown > BoxPoints) return;
        // Counting takes 0.1 s per piece: 40 shown plus 37 won with 10 pieces runs from 40 to 77
        // in one second. Values above 100 are ignored by RefreshEventBoxProgress.
        Tween.DelayedCall(0.7f, () =>
            Tween.Value(shown, shown + count, pieces * 0.1f, value => RefreshEventBoxProgress((int)value)).SetTarget(this)).SetTarget(this);
    }

    private void FlownIn(Node box)
    {
        var mask = Find(box, "Mask");
        var root = Find(box, "Root");
        if (mask?.GetComponent<FadeGroup>() is { } group) Tween.Fade(group, 0, 0.3f);
        // The delay equals the mask's fade, so the mask is switched off and the box gives up its
        // raised order only once the fade is over.
        Tween.DelayedCall(0.3f, () =>
        {
            if (root?.GetComponent<Canvas>() is { } canvas) canvas.OverrideSorting = false;
            if (root?.GetComponent<Button>() is { } button) button.Enabled = true;
            mask?.SetActive(false);
            BounceEntrance();
        }).SetTarget(this);
    }

    private void BounceEntrance()
    {
        var root = Find(Home, "Root");
        if (root == null) return;
        var sparks = Find(Home, "lizi");
        Tween.Sequence().SetTarget(this)
            .Append(Tween.Scale(root, 0.9f, 0.4f).SetEase(Ease.OutQuad))
            .AppendCallback(() =>
            {
                AudioHelper.GetInstance().PlayEffectFromArchive(AudioHelper.AudioFile, AudioHelper.ClipArchive, BoomClip, true, false);
                // Off and then on again forces a new activation even if the sparks are still on
                // from an earlier bounce.
                sparks?.SetActive(false);
                sparks?.SetActive(true);
            })
            .Append(Tween.Scale(root, 1.05f, 0.2f).SetEase(Ease.OutQuad))
            .AppendInterval(0.2f)
            .AppendCallback(RefreshLevelText)
            .Append(Tween.Scale(root, 1f, 0.3f).SetEase(Ease.OutQuad))
            .AppendInterval(0.5f)
            .AppendCallback(() => sparks?.SetActive(false));
    }

    // ---------- removal ----------

    public override void ClearEvent()
    {
        if (Item is { } item)
        {
            // The light tweens are killed while their nodes still exist, before the card goes.
            foreach (var light in new[] { "guang1", "guang2" }) if (Find(item, light) is { } n) Tween.Kill(n);
            item.Destroy();
        }
        Box?.SetActive(false);
        Home?.Destroy();
        StopHand();
        // Releases the guide even if the event is removed in the middle of its tutorial.
        Model.EndGuide(this);
        // Must come before the box is destroyed, since it finds the icon through Box.
        StopHomeBoxAnima();
        Box?.Destroy();
        // Clearing the fields lets both Init methods pass their guards and build again.
        mEventItem = mHomeItem = mHomeBox = null;
    }

    /// <summary>
    /// Returns the component so that callers can measure the new text, or null when the child or
    /// its Text is missing, in which case nothing is written.
    /// </summary>
    private static Text? SetText(Node? root, string name, string value)
    {
        var text = Find(root, name)?.GetComponent<Text>();
        if (text != null) text.Value = value;
        return text;
    }
}
