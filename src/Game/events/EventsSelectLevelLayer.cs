/*
 * Turns levels and rewards into one list of node codes, cuts it into pages and lets the scroll
 * view fill them through a callback. The opener calls SetEventId, and OverToEvent if the advance
 * should play, before Start, which builds the list, places the scroll and begins the claims. A
 * coin reward runs in a loop from CheckAutoClaimReward to the overlay, to OnClaim and back; other
 * rewards leave for their pop-up, and RefreshRewardState picks the run up again. The event's
 * level, claims and time state come from EventsDataManager, while one-time flags are kept in the
 * user file under a key and the event's id.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.GameDefiner;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Events;

/// <summary>
/// The level map of a level event, from the event's own archive: a vertical map of pages of twelve nodes, one
/// per level with a chest after each level that carries a reward, the prize picture's progress and the time left.
/// Only the current level can be entered. Each opening hands out the rewards earned and not yet claimed, one after
/// another on an overlay; a coin-only reward pays on Claim, any other opens the reward pop-up, which brings the
/// map back here. A complete picture plays its unlock first, a finished event its fireworks once.
/// </summary>
[TemplateComponent]
public partial class EventsSelectLevelLayer : BaseUIForm
{
    /// <summary>
    /// A code below RewardCode is a level number; from there on it is a reward, whose index is code
    /// % RewardCode, so 10003 means _rewards[3]. Level numbers must therefore stay below 10000.
    /// </summary>
    public const int NodesPerPage = 12, PathSegments = 14, RewardCode = 10000, MaxTestLevel = 300;
    public const float PageHeight = 1920;
    public const string PageTemplate = "LevelItem";
    public const string FirstOpenKey = "key8_", PictureCheckedKey = "key11_", PreviewShownKey = "key13_", CompleteShownKey = "id_92";
    private const int FirstPlayEvent = 28;

#pragma warning disable IDE1006
    /// <summary>
    /// Page index to the node codes of that page, in path order; written by BuildLevelData and read
    /// by the filling, scrolling and claim code.
    /// </summary>
    public readonly Dictionary<int, List<int>> mLevelDatas = new();
    /// <summary>
    /// Holds the path segments of the page filled last, not of the whole map.
    /// </summary>
    public readonly List<Node> mLineTras = new();
    public ScrollContent? mScrollContent;
    public Node? mQuitObj;
    public SkeletonAnimation? mQuitSkeleton;
    public const float mQuitMoveDeltaSpace = 800;
    public int mEventsId;
    public int mCurLevel;
    /// <summary>
    /// True while ScrollTo runs; it blocks taps on nodes and a second scroll.
    /// </summary>
    public bool mIsScorllAnim;
    /// <summary>
    /// The scroll position that shows the current level, zero or negative; the back button returns
    /// to it and OnScrollMoved measures from it.
    /// </summary>
    public float mCurScrollPos;
    public Text? mTitleEndTxt;
    public Node? mTitleEndSkeleton;
    public bool ifInitUI;
    public Node? mCoinRoot;
    /// <summary>Set by the opener: the current level's node plays the advance animation once.</summary>
    public bool mIfGameOverBack;
#pragma warning restore IDE1006

    /// <summary>
    /// The order matters: a node code carries an index into this array, and the last entry is the
    /// big reward.
    /// </summary>
    private RewardData[] _rewards = Array.Empty<RewardData>();
    private int _levelCount;
    private float _contentHeight;
    /// <summary>
    /// Starts as Null, so the first RefreshTime of an event already over counts as a change and
    /// writes the ended text.
    /// </summary>
    private TimeState _lastTimeState = TimeState.Null;
    private EventsSelectLevelLayerMediator? _mediator;

    protected EventsDataManager Events => EventsDataManager.GetInstance();
    private string Id => mEventsId.ToString(CultureInfo.InvariantCulture);
    private static UserFileData Store => UserFileData.GetInstance();

    /// <summary>The page index of each node code, and the rewards in the table's order (for tests and the preview).</summary>
    public IReadOnlyList<RewardData> Rewards => _rewards;
    public float ContentHeight => _contentHeight;

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
        CurrentUIType.UI_IsCanBack = true;
        // The reference is kept so that OnDestroy can tell this map's mediator from one registered
        // later under the same name.
        _mediator = new EventsSelectLevelLayerMediator(this);
        ApplicationFacade.Current.RegisterMediator(_mediator);
    }

    /// <summary>
    /// Must run before Start, which loads rewards, texts and archive by this id. The level is read
    /// here once and kept in mCurLevel.
    /// </summary>
    public virtual void SetEventId(int id)
    {
        mEventsId = id;
        mCurLevel = Events.GetCurLevel(id);
    }

    public void OverToEvent(bool overBack) => mIfGameOverBack = overBack;

    protected override void Start()
    {
        // A missing reward table counts as an empty one, which gives a map of plain level nodes.
        _rewards = (Events.GetRewardDatas(mEventsId) ?? new List<RewardData>()).ToArray();
        _levelCount = Events.GetEventLevelCount(mEventsId);
        // The order is needed: InitUI finds the title text for RefreshTime and sets the fill
        // callback for InitScroll, the pages must exist before InitScroll counts them, and
        // PictureCheck may go on to the claims, which walk those same pages.
        InitUI();
        BuildLevelData(_levelCount, _rewards, mLevelDatas);
        RefreshTime();
        InitScroll();
        PictureCheck();
        if (Find("Root") is { } root)
        {
            // The content is kept invisible for 0.2 s and then shown in one step.
            var group = root.GetOrAddComponent<FadeGroup>();
            group.Alpha = 0;
            Tween.DelayedCall(0.2f, () => { if (!group.IsDestroyed) group.Alpha = 1; }).SetTarget(this);
        }
    }

    public override void BackMsg() => CloseEvent();

    protected override void OnDestroy()
    {
        // Ends the delayed calls and tweens tagged with SetTarget(this), so that none of them runs
        // on a map that is gone.
        Tween.Kill(this);
        foreach (var list in mLevelDatas.Values) list.Clear();
        mLevelDatas.Clear();
        // A later map may have registered its own under the same name.
        if (_mediator != null && ApplicationFacade.Current.RetrieveMediator(EventsSelectLevelLayerMediator.NAME) == _mediator)
            ApplicationFacade.Current.RemoveMediator(EventsSelectLevelLayerMediator.NAME);
        _mediator = null;
    }

    // ---------- the node list ----------

    /// <summary>
    /// Levels 1 to <paramref name="levelCount"/>, each followed by the node of the first reward of that level
    /// (code 10000 + its index), cut into pages of twelve.
    /// </summary>
    public static void BuildLevelData(int levelCount, IReadOnlyList<RewardData> rewards, Dictionary<int, List<int>> pages)
    {
        // With 3 levels and one reward on level 2, the codes become 1, 2, 10000, 3. The old pages
        // are dropped first, so the same dictionary can be filled again.
        pages.Clear();
        var codes = new List<int>();
        for (int level = 1; level <= levelCount; level++)
        {
            codes.Add(level);
            for (int i = 0; i < rewards.Count; i++)
            {
                if (rewards[i].Level != level) continue;
                codes.Add(RewardCode + i);
                // One node per level: a second reward for the same level gets no node, but still
                // takes up its index.
                break;
            }
        }
        // 14 codes give page 0 with 12 and page 1 with 2. With no codes there are no pages, and
        // InitScroll returns early.
        for (int start = 0, page = 0; start < codes.Count; start += NodesPerPage, page++)
            pages[page] = codes.GetRange(start, Math.Min(NodesPerPage, codes.Count - start));
    }

    /// <summary>
    /// The last reward of the table is the big one, whatever its level; with an empty table the
    /// comparison is with -1 and no index matches.
    /// </summary>
    private bool IsBigReward(int index) => index == _rewards.Length - 1;

    private int CurrentPage()
    {
        // Past the last level, as with level 21 of 20, no node matches and the last page is taken.
        // Max keeps the result at 0 when there are no pages.
        if (mCurLevel > _levelCount) return Math.Max(0, mLevelDatas.Count - 1);
        foreach (var (page, codes) in mLevelDatas)
            if (codes.Contains(mCurLevel)) return page;
        return 0;
    }

    // ---------- building ----------

    private void InitUI()
    {
        var def = GameDef.GetInstance();
        // On a screen wider than the design width, the backgrounds are stretched to cover the
        // sides.
        if (GameDef.VisibleWidth > GameDef.ResolutionWidth)
            foreach (var name in new[] { "bgmask", "MaskBg" })
                if (Find(name) is { } bg) bg.LocalScale *= GameDef.VisibleWidth / GameDef.ResolutionWidth;
        var test = Find("Test");
        if (GameTest.Ins.HomePageTest)
        {
            test?.SetActive(true);
            RigisterButtonObjectEvent(Find("LevelButton"), _ => TestLevel(), true, true, Vector2.One);
        }
        else test?.SetActive(false);
        SetText("titleTxt", Events.GetTitleName(mEventsId));
        if (Find("Title") is { } title) title.LocalScale = new Vector2(def.FullScreenScale);
        mTitleEndTxt = Find("TitleEndText")?.GetComponent<Text>();
        mTitleEndSkeleton = Find("TitleEndSkeleton");
        EventEntranceArt.Play(EventEntranceArt.Clock(mTitleEndSkeleton), running: true);

        var view = Find("ScrollView");
        if (view != null)
        {
            mScrollContent = view.GetOrAddComponent<ScrollContent>();
            mScrollContent.CellHeight = PageHeight;
            mScrollContent.CellWidth = GameDef.VisibleWidth;
            mScrollContent.ViewCount = 3;
            mScrollContent.MaxPerLine = 1;
            mScrollContent.MyScrollDir = ScrollContent.ScrollDir.Vertical;
            mScrollContent.mMoveDir = true;
            var content = SceneHelper.FindTheChildNode(view, "Content");
            mScrollContent.MyScrollContent = content == null ? null : RectTransform.Of(content);
            // An event without an archive name gets no template, and InitScroll then stops before
            // it measures the map.
            mScrollContent.ItemTemplate = Events.GetEventIdToAbName(mEventsId) is { Length: > 0 } ab
                ? AssetManager.GetInstance().LoadResourceFromSubAsset<Node>(ab, PageTemplate, PageTemplate, true)
                : null;
            mScrollContent.OnInitializeItem = OnInitializeItem;
        }
        RefreshProgress();
        RigisterButtonObjectEvent(Find("Progress"), _ => ShowPicturePreview(), true, true, Vector2.One);
        mQuitObj = Find("QuitScroll");
        if (mQuitObj != null)
        {
            mQuitObj.SetActive(false);
            if (SceneHelper.FindTheChildNode(mQuitObj, "skeleton") is { } arrow) mQuitSkeleton = EventPopUpArt.ArrowOn(arrow);
            // The position is read at the tap, not here, since InitScroll works it out only later.
            RigisterButtonObjectEvent(mQuitObj, _ => ScrollTo(mCurScrollPos), true, true, Vector2.One);
        }
        RigisterButtonObjectEvent(Find("CloseBtn"), _ =>
        {
            AudioHelper.GetInstance().PlayBgm(0);
            CloseEvent();
        }, true, false, Vector2.One);
        // Opens the way for RefreshTime, which Start calls soon after.
        ifInitUI = true;
    }

    private void InitScroll()
    {
        if (mScrollContent == null || mScrollContent.MyScrollContent == null || mLevelDatas.Count == 0) return;
        var def = GameDef.GetInstance();
        var view = mScrollContent.Node;
        view.LocalScale = new Vector2(def.FullScreenScale);
        var viewRect = RectTransform.Of(view);
        // The view has just been scaled, so on a normal width its size is divided by the same
        // factor to cover the same area: at scale 1.25 a height of 2000 becomes 1600 and is still
        // drawn 2000 high. A wide screen takes the full visible width instead.
        viewRect.SetSize(GameDef.VisibleWidth > GameDef.ResolutionWidth
            ? new Vector2(GameDef.VisibleWidth, viewRect.Size.Y)
            : viewRect.Size / def.FullScreenScale);
        int pages = mLevelDatas.Count;
        int current = CurrentPage();
        mScrollContent.InitContent(pages, 0);
        if (mScrollContent.ItemTemplate == null) return;

        // The map ends a little above the last page's last reward node (every page has the same layout).
        var last = mLevelDatas[pages - 1];
        // Becomes the 1-based place of the last reward node on the last page; with no reward there
        // it stays at 1, the first node.
        int p = 1;
        for (int i = last.Count - 1; i >= 0; i--)
            if (last[i] >= RewardCode) { p = i + 1; break; }
        float y = SceneHelper.FindTheChildNode(mScrollContent.ItemTemplate, p.ToString(CultureInfo.InvariantCulture))?.LocalPosition.Y ?? 0;
        // Full pages before the last, plus the node's height and 1000: two pages and y = 600 give
        // 3840 - (1920 - 1600) = 3520. Clamp reads this field, so it must be set before the calls
        // below.
        _contentHeight = PageHeight * pages - (PageHeight - (y + 1000));
        var content = mScrollContent.MyScrollContent;
        content.SetSize(content.Size with { Y = _contentHeight });
        float pos = Clamp(-PageHeight * current);

        // Place of the level on its page, counted from 0. The first four are shifted by +400 and
        // those from the seventh on by -400; the two between need no shift. With height 3520, page
        // 1 starts at Clamp(-1920) = -1600, and a level at place 2 ends at -1200.
        int k = mLevelDatas[current].IndexOf(mCurLevel);
        if (k < 0) k = 0;
        // After the last level, the map rests at its far end.
        if (mCurLevel > _levelCount) pos = -(_contentHeight - PageHeight);
        else if (k <= 3) pos = Clamp(pos + 400);
        else if (k >= 6) pos = Clamp(pos - 400);
        mCurScrollPos = pos;
        // Added after mCurScrollPos is set, since the handler compares the scroll position with
        // it.
        mScrollContent.AddOnValueChanged(_ => OnScrollMoved());

        string firstKey = FirstOpenKey + Id;
        // A missing key reads as true, so the first opening starts at the far end, waits 1 s and
        // scrolls to the current level. The flag is cleared before the scroll, so closing the map
        // early does not bring it back.
        if (Store.GetBoolForKey(firstKey, true))
        {
            Store.SetBoolForKey(firstKey, false);
            mScrollContent.GotoPositionY(Clamp(-(_contentHeight - PageHeight)));
            Tween.DelayedCall(1f, () => ScrollTo(mCurScrollPos)).SetTarget(this);
        }
        else mScrollContent.GotoPositionY(pos);
    }

    /// <summary>
    /// Keeps a position between the far end and 0. The inner Min matters for a map shorter than one
    /// page: the lower bound would be above 0 there, and Math.Clamp throws when its minimum exceeds
    /// its maximum.
    /// </summary>
    private float Clamp(float y) => Math.Clamp(y, Math.Min(0, -(_contentHeight - PageHeight)), 0);

    // ---------- filling the pages ----------

    private void OnInitializeItem(Node page, int index) => FillPage(page, index);

    /// <summary>
    /// Runs for new pages from the scroll view and again for standing pages after a claim, so it
    /// has to set each node on as well as off.
    /// </summary>
    private void FillPage(Node page, int index)
    {
        if (!mLevelDatas.TryGetValue(index, out var codes))
        {
            Log.Error("onInitializeItem error: mLevelDatas不包含key:" + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var big = SceneHelper.FindTheChildNode(page, "BigReward");
        // The length test is needed: with no rewards the sum would be 9999, which is no reward
        // code.
        bool holdsBig = _rewards.Length > 0 && codes.Contains(RewardCode + _rewards.Length - 1);
        big?.SetActive(holdsBig);
        int c = 0;
        for (int i = 1; i <= NodesPerPage; i++)
        {
            var node = page.Find(i.ToString(CultureInfo.InvariantCulture));
            if (node == null)
            {
                Log.Error("LevelItem数量 与 每页包含的关卡数 不同");
                return;
            }
            // A short last page hides its spare nodes; the loop goes on so that all of them are
            // reached.
            if (codes.Count < i)
            {
                node.SetActive(false);
                continue;
            }
            node.SetActive(true);
            int code = codes[i - 1];
            if (code >= RewardCode) FillRewardNode(page, node, code);
            else FillLevelNode(page, node, code, i);
            // The path has 14 segments for 12 nodes, and nodes after the sixth are one segment
            // further on: place 6 gives 6, place 7 gives 8. On a page without the current level c
            // stays 0, and FillPath lights all or none of it.
            if (code == mCurLevel) c = i > 6 ? i + 1 : i;
        }
        FillPath(page, codes, c, index == mLevelDatas.Count - 1);
    }

    private void FillPath(Node page, List<int> codes, int c, bool lastPage)
    {
        // Stays 0 on a page without levels. Such a page holds a single reward, since
        // BuildLevelData puts at most one after each level.
        int lastLevel = 0;
        foreach (int code in codes)
            lastLevel = code >= RewardCode ? lastLevel : code;
        // A page that ends with a reward node counts as the level that reward follows.
        if (lastLevel == 0 && codes.Count > 0) lastLevel = _rewards.ElementAtOrDefault(codes[^1] % RewardCode).Level;
        // A page is passed once its last level lies behind the current one, and then all its
        // segments are lit; otherwise they are lit up to c.
        bool passed = lastLevel < mCurLevel || mCurLevel > MaxTestLevel;
        mLineTras.Clear();
        var line = page.Find("BgLine");
        for (int s = 1; s <= PathSegments; s++)
        {
            var segment = line?.Find(s.ToString(CultureInfo.InvariantCulture));
            if (segment == null) continue;
            mLineTras.Add(segment);
            segment.SetActive(true);
            segment.Find("Image")?.SetActive(passed || s <= c);
        }
        if (!lastPage) return;
        // The path must not run on past the last node: with 5 nodes segments 6 to 14 are hidden,
        // with 12 nodes segments 12 to 14.
        for (int s = Math.Min(codes.Count + 1, NodesPerPage); s <= PathSegments; s++)
            line?.Find(s.ToString(CultureInfo.InvariantCulture))?.SetActive(false);
    }

    private void FillLevelNode(Node page, Node node, int level, int position)
    {
        var complete = node.Find("complete");
        var noComplete = node.Find("noComplete");
        var cur = node.Find("cur");
        complete?.SetActive(level < mCurLevel);
        // Both looks are switched off first, so a refilled node does not keep the one from its
        // last fill.
        cur?.SetActive(false);
        noComplete?.SetActive(false);
        string text = level.ToString(CultureInfo.InvariantCulture);
        if (level == mCurLevel)
        {
            // Both looks get the number, because the advance shows "noComplete" first and "cur"
            // after it.
            SetChildText(cur, text);
            SetChildText(noComplete, text);
            if (mIfGameOverBack) PlayAdvance(page, node, position > 6 ? position + 1 : position);
            else cur?.SetActive(true);
        }
        else if (level > mCurLevel && noComplete != null)
        {
            noComplete.SetActive(true);
            noComplete.LocalScale = Vector2.One;
            SetChildText(noComplete, text);
        }
        var reward = node.Find("reward");
        // Level and reward nodes share one layout, so the chest and coin of the other kind are
        // hidden here.
        reward?.SetActive(false);
        if (reward?.Find("rewardImg") is { } coin) coin.SetActive(false);
        HideLights(node);
        RigisterButtonObjectEvent(node, _ => OnNodeClick(level), true, false, Vector2.One);
    }

    private void FillRewardNode(Node page, Node node, int code)
    {
        int index = code % RewardCode;
        // A code without an entry in the table leaves the node as it is.
        if (index >= _rewards.Length) return;
        var r = _rewards[index];
        bool bigReward = IsBigReward(index);
        Node holder = node;
        // Which clips to play for the three states; the big chest uses one clip for both claimed
        // and earned.
        string claimed, earned, ahead;
        if (bigReward && SceneHelper.FindTheChildNode(page, "BigReward") is { } big)
        {
            big.SetActive(true);
            // The big reward is drawn by the page's own BigReward node, 350 above the place of the
            // path node, which is hidden.
            big.LocalPosition = new Vector2(0, node.LocalPosition.Y + 350);
            node.SetActive(false);
            holder = big;
            (claimed, earned, ahead) = (EventPopUpArt.BigClaimed, EventPopUpArt.BigClaimed, EventPopUpArt.BigAhead);
        }
        else
        {
            foreach (var name in new[] { "complete", "cur", "noComplete" }) node.Find(name)?.SetActive(false);
            node.Find("reward")?.SetActive(true);
            (claimed, earned, ahead) = (EventPopUpArt.SmallClaimed, EventPopUpArt.SmallEarned, EventPopUpArt.SmallAhead);
        }
        // The tap passes the reward code, which equals no level number, so a chest enters no level
        // but still answers with the end tip.
        RigisterButtonObjectEvent(holder, _ => OnNodeClick(code), true, false, Vector2.One);
        HideLights(holder);
        var chestNode = holder.Find("reward");
        if (chestNode == null) return;
        chestNode.SetActive(true);
        var chest = EventPopUpArt.ChestOn(chestNode, bigReward);
        chest.Enabled = true;
        // The chest may still carry the clip of an earlier fill; without the reset, parts moved by
        // that clip could stay out of place.
        chest.ClearTracks();
        chest.SetToSetupPose();
        var coin = SceneHelper.FindTheChildNode(chestNode, "rewardImg");
        var claimMark = coin == null ? null : SceneHelper.FindTheChildNode(coin, "rewardIsClaim");
        bool isClaimed = Events.IsLevelClaimReward(mEventsId, r.Level);
        if (r.IsOnlyCoin)
        {
            ShowChestParts(chest, false);
            coin?.SetActive(true);
            claimMark?.SetActive(isClaimed);
        }
        else
        {
            ShowChestParts(chest, true);
            coin?.SetActive(false);
            // Claimed is tested first because a claimed reward also lies behind the current level.
            // A reward on level 5 counts as earned from level 6 on.
            if (isClaimed) chest.SetAnimation(0, claimed, true);
            else if (r.Level < mCurLevel) chest.SetAnimation(0, earned, true);
            else chest.SetAnimation(0, ahead, false);
        }
        // HideLights has already put the lights out, so a claimed reward stays dark; one still
        // ahead or waiting to be claimed is lit.
        if (isClaimed) return;
        foreach (var name in new[] { "glow", "guang1", "guang2" }) holder.Find(name)?.SetActive(true);
        AnimatorHelper.GetInstance().LightRotateAnima(holder.Find("guang1"), holder.Find("guang2"));
    }

    /// <summary>A coin-only reward shows its coin picture in place of the chest.</summary>
    private static void ShowChestParts(SkeletonAnimation chest, bool shown)
    {
        foreach (var part in chest.Data?.Parts ?? new List<SkeletonPart>())
            chest.Node.Find(part.Name)?.SetActive(shown);
    }

    private static void HideLights(Node node)
    {
        foreach (var name in new[] { "glow", "guang1", "guang2" })
        {
            var light = node.Find(name);
            if (light == null) continue;
            Tween.Kill(light);
            light.SetActive(false);
        }
    }

    // ---------- taps ----------

    /// <summary>Only the current level enters; an ended event answers every tap with the end tip.</summary>
    public void OnNodeClick(int code)
    {
        if (mIsScorllAnim) return;
        // Brings the time state up to date before the test, so an event that ended while the map
        // was open is noticed at the tap.
        Events.RefreshTimeState(mEventsId);
        if (Events.GetCurEventState(mEventsId).curTimeState == TimeState.End)
        {
            ShowEndTip();
            return;
        }
        var model = GameGlobalDataModel.GetInstance();
        // The first tap on any node is reported, whether or not it enters a level.
        if (model.firstPlay)
        {
            MySdkTool.MyYAMEventTrigger(FirstPlayEvent);
            model.firstPlay = false;
        }
        if (code == mCurLevel) GameEventsRun.mInstance?.LevelClicks(mEventsId, code);
    }

    private void ShowPicturePreview()
    {
        AudioHelper.GetInstance().NormalBtClickClip();
        ApplicationFacade.Notify(ApplicationFacade.ActivityShowImagepre, Events.GetCurEventImageId(mEventsId));
    }

    /// <summary>Closes the map; the event's entrances show its progress again.</summary>
    public void CloseEvent()
    {
        // Done before the form is closed, so the entrances are already up to date when they come
        // back into view.
        GameEventsRun.mInstance?.RefreshEventProgress(mEventsId);
        AudioHelper.GetInstance().NormalBtClickClip();
        UIManager.GetInstance().CloseUIFormsAndClearCatch(IActivity.MapForm);
    }

    // ---------- rewards ----------

    private int Fragments => GameGlobalDataModel.GetInstance().GetCollectImageFragments(Events.GetCurEventImageId(mEventsId)).Count;

    private void RefreshProgress()
    {
        int n = Fragments;
        // The cast to float is needed: whole-number division would leave the bar empty until the
        // picture is complete.
        foreach (var bar in new[] { "progressimg", "progresshighlight" })
            if (Find(bar)?.GetComponent<Image>() is { } image) image.FillAmount = n / (float)EventRewardBase.FragmentCount;
        SetText("progressTxt", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, EventRewardBase.FragmentCount));
        Find("progressSuc")?.SetActive(n == EventRewardBase.FragmentCount);
    }

    /// <summary>A picture completed by a reward plays its unlock once; otherwise the claims go on.</summary>
    private void PictureCheck()
    {
        string checkedKey = PictureCheckedKey + Id;
        // The check is marked as done as soon as the picture is complete, so this block runs once
        // per event. The unlock plays if the pop flag is set, which is used up here; the return
        // holds back the claims, since both scenes need the same overlay.
        if (!Store.GetBoolForKey(checkedKey, false) && Fragments >= EventRewardBase.FragmentCount)
        {
            Store.SetBoolForKey(checkedKey, true);
            string popKey = EventRewardBase.UnlockPopKey + Id;
            if (Store.GetBoolForKey(popKey, false))
            {
                Store.SetBoolForKey(popKey, false);
                PlayPictureUnlock();
                return;
            }
        }
        CheckAutoClaimReward();
    }

    /// <summary>After a reward pop-up: the progress, the pages, then the picture check or the next claim.</summary>
    public void RefreshRewardState()
    {
        RefreshProgress();
        // The scroll view's children are matched to pages by name: a child called "2" is filled as
        // page 2, and names that are no number are skipped.
        if (mScrollContent?.MyScrollContent is { } content)
            foreach (var child in content.Node.Children.ToArray())
                if (int.TryParse(child.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int page) && page >= 0) FillPage(child, page);
        PictureCheck();
    }

    /// <summary>The first preview of the prize picture, then the first earned reward not claimed, else the event's end once.</summary>
    public void CheckAutoClaimReward()
    {
        var model = GameGlobalDataModel.GetInstance();
        int picture = Events.GetCurEventImageId(mEventsId);
        string previewKey = PreviewShownKey + Id;
        // Needs at least one fragment and a picture not yet unlocked. It does not return, so an
        // earned reward can still be put on the overlay in the same call.
        if (!Store.GetBoolForKey(previewKey, false)
            && !model.GetUnlockImageAsset().Contains(picture.ToString(CultureInfo.InvariantCulture))
            && Fragments >= 1)
        {
            Store.SetBoolForKey(previewKey, true);
            AudioHelper.GetInstance().NormalBtClickClip();
            ApplicationFacade.Notify(ApplicationFacade.ActivityShowImagepre, picture);
        }
        // A dictionary promises no order, so the page keys are sorted to hand out the earliest
        // reward first.
        foreach (var page in mLevelDatas.Keys.OrderBy(k => k))
            foreach (int code in mLevelDatas[page])
            {
                if (code < RewardCode || code % RewardCode >= _rewards.Length) continue;
                var r = _rewards[code % RewardCode];
                // The current level is not yet won, so its reward has to wait. One reward is shown
                // per call, and OnClaim calls this method again for the next.
                if (r.Level >= mCurLevel || Events.IsLevelClaimReward(mEventsId, r.Level)) continue;
                PlayClaim(r, IsBigReward(code % RewardCode));
                return;
            }
        // Reached when no earned reward is left. The stored flag is asked only after the level
        // test, so an unfinished event does not touch it.
        if (mCurLevel > _levelCount && Events.GetEventStateInfo(mEventsId, CompleteShownKey)) PlayEventComplete();
    }

    /// <summary>Pays or hands on the reward shown on the overlay.</summary>
    private void OnClaim(RewardData r)
    {
        var mask = Find("RewadMask");
        if (mask != null && SceneHelper.FindTheChildNode(mask, "Claim") is { } claim) claim.LocalScale = Vector2.Zero;
        mask?.SetActive(false);
        // Nothing is recorded as claimed on this path; the reward goes to the pop-up as it is.
        if (!r.IsOnlyCoin)
        {
            GameEventsRun.mInstance?.ShowEventRewordLayer(mEventsId, r);
            return;
        }
        // Has to come before the CheckAutoClaimReward below, which would otherwise find the same
        // reward unclaimed and show it again.
        Events.SetRewardClaimData(mEventsId, r.Level);
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, r.Coin);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        // The flight of coins is for show; the coin change has already been sent, so a missing
        // node costs the animation alone.
        if (Find("StCoinRoot") is { } target && mCoinRoot != null)
            AnimatorHelper.GetInstance().GetCoinsAnim(mCoinRoot.Position, 15, mCoinRoot, target, null, 120, 120, r.Coin);
        mCoinRoot = null;
        RefreshRewardNodes();
        CheckAutoClaimReward();
    }

    /// <summary>
    /// Refills the standing pages after a coin claim, without the progress and picture steps of
    /// RefreshRewardState.
    /// </summary>
    private void RefreshRewardNodes()
    {
        if (mScrollContent?.MyScrollContent is not { } content) return;
        foreach (var child in content.Node.Children.ToArray())
            if (int.TryParse(child.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int page) && page >= 0) FillPage(child, page);
    }

    // ---------- developer panel ----------

    /// <summary>Jumps to a later level: every reward earned on the way is granted at once.</summary>
    private void TestLevel()
    {
        var input = Find("LevelInputField")?.GetComponent<InputField>();
        if (input == null || !int.TryParse(input.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return;
        // Moves forward only, up to 300. A number above the event's level count is accepted and
        // counts as past the last level.
        if (n <= mCurLevel || n > MaxTestLevel) return;
        Events.SetCurLevel(mEventsId, n);
        mCurLevel = n;
        foreach (var r in _rewards)
        {
            if (r.Level >= n || Events.IsLevelClaimReward(mEventsId, r.Level)) continue;
            EventRewardBase.GrantAtOnce(mEventsId, r);
            // Recorded at once, so that the claim check in RefreshRewardState does not hand these
            // rewards out again on the overlay.
            Events.SetRewardClaimData(mEventsId, r.Level);
        }
        RefreshRewardState();
        GameEventsRun.mInstance?.RefreshEventProgress(mEventsId);
    }

    // ---------- helpers ----------

    private Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    private Text? SetText(string name, string value)
    {
        var text = Find(name)?.GetComponent<Text>();
        if (text != null) text.Value = value;
        return text;
    }

    /// <summary>
    /// Looks for the child "Text" of the given node; a missing node, child or component is passed
    /// over.
    /// </summary>
    private static void SetChildText(Node? node, string value)
    {
        if (node?.Find("Text")?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
