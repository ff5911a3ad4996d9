using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>
/// The base of the events' hint pop-ups: the event's title, time left and picture progress with a Go button.
/// The opener hands it the event, the close action and the callback before it starts. It refreshes its
/// countdown about once a second and redraws its content whenever the event's time state changes; the first
/// hint of a running, unlocked event shows the tutorial hand in place of the close button.
/// </summary>
public abstract class EventHintBase : BaseUIForm
{
    public const string LockTipTemplate = "Events_LockTip";
    public const string HandPicture1 = "cl_hand2", HandPicture2 = "cl_hand";

#pragma warning disable IDE1006
    public TOACTIVE? mToActive;
    public Text? mEventTimeText;
    /// <summary>Run when Go leads into the event's tutorial.</summary>
    public Action? GoEndCallBack;
    /// <summary>Close with the fly-away (true) or at once.</summary>
    public bool mIsRunCloseAct = true;
    public int mEventsId;
    public float mDownTimer;
#pragma warning restore IDE1006

    private Tweener? _light1, _light2;
    private TimeState _shownState = (TimeState)(-1);

    protected EventsDataManager Events => EventsDataManager.GetInstance();
    protected GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    protected EVENT_STATE State => Events.GetCurEventState(mEventsId);
    protected bool Locked => State.curUnLockState == UNLOCK_STATE.NO_UNLOCK;
    /// <summary>The hint's own queue id on the main page: 4 a level event, 8 a collected one.</summary>
    protected abstract int QueueId { get; }
    /// <summary>The save key prefix of the tutorial hand shown once.</summary>
    protected abstract string TutorialKey { get; }

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
    }

    protected override void Start()
    {
        RigisterButtonObjectEvent(Find("CloseBtn"), CloseFunc, true, true, Vector2.One);
        InitUI();
    }

    protected override void Update()
    {
        if (mDownTimer < 0)
        {
            mDownTimer = 1;
            RefreshTime();
        }
        else mDownTimer -= Time.deltaTime;
    }

    public override void BackMsg() => CloseFunc(null);

    public virtual void InitUI()
    {
        SetText("TitleText", Events.GetTitleName(mEventsId));
        var def = GameDef.GetInstance();
        if (Find("Root") is { } root) root.LocalScale = new Vector2(def.FullScreenScale);
        if (Find("Progress") is { } progress)
        {
            int n = Model.GetCollectImageFragments(Events.GetCurEventImageId(mEventsId)).Count;
            foreach (var bar in new[] { "progressimg", "progresshighlight" })
                if (SceneHelper.FindTheChildNode(progress, bar)?.GetComponent<Image>() is { } image) image.FillAmount = n / (float)EventRewardBase.FragmentCount;
            if (SceneHelper.FindTheChildNode(progress, "progressTxt")?.GetComponent<Text>() is { } text)
                text.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, EventRewardBase.FragmentCount);
            SceneHelper.FindTheChildNode(progress, "progressSuc")?.SetActive(n == EventRewardBase.FragmentCount);
        }
        string ab = Events.GetEventIdToAbName(mEventsId);
        if (Find("IconSkeleton") is { } icon && AssetManager.GetInstance().LoadResource<SpriteFrame>(ab, EventEntranceArt.IconPicture, true) != null)
            EventEntranceArt.Icon(icon, ab);
        mEventTimeText = Find("End") is { } end ? SceneHelper.FindTheChildNode(end, "Text")?.GetComponent<Text>() : null;
        (_light1, _light2) = AnimatorHelper.GetInstance().LightRotateAnima(Find("guang1"), Find("guang2"));
        RefreshTime();
        RefreshData();
        EnterAction();
    }

    public virtual void EnterAction()
    {
        var def = GameDef.GetInstance();
        if (Find("decorateSkeleton") is { } decorate)
        {
            var skeleton = EventPopUpArt.DecorationOn(decorate);
            var entry = skeleton.SetAnimation(0, EventPopUpArt.DecorateIn, false);
            if (entry != null) entry.Complete += _ => skeleton.SetAnimation(0, EventPopUpArt.DecorateIdle, true);
        }
        if (Find("Root") is { } root)
        {
            Tween.Kill(root);
            root.LocalScale = new Vector2(0.5f * def.FullScreenScale);
            Tween.Sequence().SetTarget(root)
                .Append(Tween.Scale(root, 1.03f * def.FullScreenScale, 0.4f).SetEase(Ease.OutQuart))
                .Append(Tween.Scale(root, def.FullScreenScale, 0.2f));
        }
        if (Node.GetComponent<Image>() is { } veil)
        {
            veil.Color = new Color(0, 0, 0, 0);
            Tween.Colour(veil, new Color(0, 0, 0, 0.5f), 0.3f).SetTarget(veil);
        }
    }

    /// <summary>Closes the hint and tells whoever waits for it: the win screen, the home pop-up queue, or nobody.</summary>
    public virtual void CloseFunc(Node? obj)
    {
        AudioHelper.GetInstance().NormalBtClickClip();
        var model = Model;
        if (!model.IfInMainLayer && mToActive == null) ApplicationFacade.Notify(ApplicationFacade.OverMissionClose);
        else if (model.mCurMainIndex == MainTabs.Home) ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
        else model.mHomeIfHavePop = false;
        if (mIsRunCloseAct) CloseAction();
        else UIManager.GetInstance().CloseUIFormsAndClearCatch(Node.Name);
        _light1?.Kill();
        _light2?.Kill();
        StopHand();
    }

    /// <summary>Shrinks away towards the events tab.</summary>
    public virtual void CloseAction() => FlyAway(new Vector2(-216 * GameDef.GetInstance().FullScreenScale, -860));

    protected void FlyAway(Vector2 to)
    {
        float scale = GameDef.GetInstance().FullScreenScale;
        if (Node.GetComponent<Image>() is { } veil) Tween.Colour(veil, new Color(0, 0, 0, 0), 0.3f).SetTarget(veil);
        var root = Find("Root");
        if (root == null)
        {
            UIManager.GetInstance().CloseUIFormsAndClearCatch(Node.Name);
            return;
        }
        Tween.Kill(root);
        root.LocalScale = new Vector2(scale);
        string name = Node.Name;
        Tween.Scale(root, 0, 0.3f).SetTarget(root);
        Tween.MoveLocal(root, to, 0.3f).SetTarget(root).OnComplete(() => UIManager.GetInstance().CloseUIFormsAndClearCatch(name));
    }

    /// <summary>The floating "locked" tip; nothing else changes.</summary>
    public virtual void NoUnlockHint()
    {
        var prototype = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, LockTipTemplate, true);
        if (prototype == null)
        {
            Log.Error($"{GetType().Name}: the template {LockTipTemplate} is missing.");
            return;
        }
        var tip = prototype.Instantiate(Node);
        tip.LocalPosition = Vector2.Zero;
        tip.LocalScale = new Vector2(GameDef.GetInstance().FullScreenScale);
        if (SceneHelper.FindTheChildNode(tip, "TipStr")?.GetComponent<Text>() is { } label)
        {
            label.Value = EventUnlockTip.Text(Events.GetEventUnlockconditions(mEventsId));
            label.FontSize = 42;
        }
        Tween.MoveLocalY(tip, 300, 2).OnComplete(() => { if (!tip.IsDestroyed) tip.Destroy(); });
    }

    public virtual void GoFunc() => CloseFunc(null);

    /// <summary>The tutorial hand taps the Go button in place of the close button.</summary>
    public virtual void OpenTutorial()
    {
        Find("CloseBtn")?.SetActive(false);
        var hand = Find("Hand");
        hand?.SetActive(true);
        StopHand();
        string ab = Events.GetEventIdToAbName(mEventsId);
        Sprite? first = AssetManager.GetInstance().LoadResource<SpriteFrame>(ab, HandPicture1, true);
        Sprite? second = AssetManager.GetInstance().LoadResource<SpriteFrame>(ab, HandPicture2, true);
        var picture = hand?.GetComponent<Image>();
        var sequence = Tween.Sequence().SetTarget(this)
            .AppendInterval(0.5f).AppendCallback(() => { if (picture != null && first != null) picture.Sprite = first; })
            .AppendInterval(0.5f).AppendCallback(() => { if (picture != null && second != null) picture.Sprite = second; })
            .SetLoops(-1);
        mToActive = new TOACTIVE(first, second, sequence, null);
    }

    private void StopHand()
    {
        if (mToActive is { } hand) hand.sequence?.Kill();
        mToActive = null;
    }

    /// <summary>The countdown; a change of the time state redraws the content as well.</summary>
    public virtual void RefreshTime()
    {
        Events.RefreshTimeState(mEventsId);
        var state = State;
        var left = Events.RemainTime(mEventsId);
        string? text = state.curTimeState switch
        {
            TimeState.End => Text("3"),
            TimeState.NotStart when left.TotalDays < 1 => Text("16") + Clock(left),
            TimeState.NotStart => Format(Text("1"), left),
            TimeState.IsRunning when left.TotalDays < 1 => Text("15") + Clock(left),
            TimeState.IsRunning => Format(Text("2"), left),
            _ => null,
        };
        if (text != null && mEventTimeText != null) mEventTimeText.Value = text.Replace("\r", "").Replace("\n", " ");
        if (state.curTimeState != _shownState && _shownState != (TimeState)(-1)) RefreshData();
    }

    /// <summary>The content of the current time state; the forms fill it.</summary>
    public virtual void RefreshData() { }

    /// <summary>The steps both forms take first: drop a queued hint of this kind, prepare the clock, remember the state.</summary>
    protected SkeletonAnimation? BeginRefresh()
    {
        ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTriggerCancel, QueueId);
        _shownState = State.curTimeState;
        return Find("End") is { } end ? EventEntranceArt.Clock(SceneHelper.FindTheChildNode(end, "skeleton")) : null;
    }

    /// <summary>The Go text: the given event text when unlocked, else the unlock level; its size by language for a locked event.</summary>
    protected void SetGoText(string key, bool upper)
    {
        var state = State;
        string value = state.curUnLockState == UNLOCK_STATE.UNLOCK
            ? EventsLanguageMgr.GetEventsText(mEventsId, key, upper)
            : EventUnlockTip.Text(Events.GetEventUnlockconditions(mEventsId));
        var go = SetText("GoText", value);
        if (go == null) return;
        go.FontSize = state.curUnLockState == UNLOCK_STATE.NO_UNLOCK && state.curTimeState != TimeState.End
            ? Model.CurLanguage switch
            {
                GameLauguage.DE => 50,
                GameLauguage.JP or GameLauguage.KR => 38,
                GameLauguage.ZH => 55,
                _ => 53,
            }
            : 80;
    }

    /// <summary>Binds the Go button afresh.</summary>
    protected void BindGo(Action action) => RigisterButtonObjectEvent(Find("GoBtn"), _ => action(), true, true, Vector2.One);

    /// <summary>Go while the event runs and no hand shows: leave a running level for the entrance, or go to it now.</summary>
    protected void GoToEvent(float wait, bool toEventsTab)
    {
        var model = Model;
        Node.SetActive(false);
        if (model.CurGameIndex != 0)
        {
            bool normalLevel = model.CurGameIndex == 1;
            GameLayerHelper.GetInstance().BackFunc();
            CloseFunc(null);
            if (!normalLevel) return;
            ApplicationFacade.Notify(ApplicationFacade.EventHitNormalGameToMain);
            int id = mEventsId;
            Tween.DelayedCall(wait, () => GameEventsRun.mInstance?.ClickEventEntrance(id, true));
            return;
        }
        GameEventsRun.mInstance?.ClickEventEntrance(mEventsId, false);
        if (toEventsTab) ApplicationFacade.Notify(ApplicationFacade.ToMainEvent);
        CloseFunc(null);
    }

    protected override void OnDestroy()
    {
        _light1?.Kill();
        _light2?.Kill();
        StopHand();
        if (Find("Root") is { } root) Tween.Kill(root);
    }

    // ---------- helpers ----------

    protected string Text(string key, bool upper = false) => EventsLanguageMgr.GetEventsText(mEventsId, key, upper);

    protected static string Clock(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)left.TotalHours, left.Minutes, left.Seconds);

    protected static string Format(string pattern, TimeSpan left)
    {
        try { return string.Format(CultureInfo.InvariantCulture, pattern, left.Days, left.Hours); }
        catch (FormatException) { return pattern; }
    }

    protected Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    protected Text? SetText(string name, string value)
    {
        var text = Find(name)?.GetComponent<Text>();
        if (text != null) text.Value = value;
        return text;
    }
}
