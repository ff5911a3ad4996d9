using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.DevSwitches;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Collection;

/// <summary>
/// The missions tab's season track: one vertical list, first entry at the bottom, holding a header for every
/// stage reached, the current stage's reward items and, on top, the safe box or the next stage's header. A rail
/// beside the items fills with the stars; two arrows jump back to the claim position; showing the tab plays a
/// short scroll-in. Only visible entries have cells (<see cref="IrregularScrollView"/>); the entries are the
/// model's own items, so a claim shows without copying.
/// </summary>
[TemplateComponent]
public sealed partial class MissionScrollViewInreegular : Component
{
    // ---------- settings of the scene object ----------
    /// <summary>The height of an item entry and of one rail segment.</summary>
    public int singleHeight = 370;
    /// <summary>The rail's length from the stage's start to its first item.</summary>
    public int botDis = 172;
    /// <summary>The rail's length for the stars past the last item, per last segment of stars.</summary>
    public int topDis = 177;
    /// <summary>The rail starts this far above the first item's bottom.</summary>
    public float offsetBot = 20;
    public Vector2 topSize = new(1080, 90);
    public Vector2 bottomSize = new(1080, 230);
    public Vector2 bottomSizeFix = Vector2.Zero;
    public bool skipEnterAnim;
    /// <summary>The tab's full-screen touch blocker, handed over by the tab.</summary>
    public Node? FullNotClick;

    // ---------- state ----------
    /// <summary>The entries, first at the bottom.</summary>
    [TemplateIgnore] public List<NewMissItemInfo> AllMissionInfo { get; } = new();
    /// <summary>The highest entry that has played its pop-in.</summary>
    [TemplateIgnore] public int nowScaleIndex { get; private set; }
    private readonly Dictionary<Node, Sequence> tabAnim = new();
    private Sequence? claimAction;
    private TweenBase? scrllTween, progressTween;
    private bool _scorllAnim;
    private float _scorllAnimTargetPos;
    private bool _ifCheckQuickBt = true;
    private float contentX, contentY;
    private bool progressInited;
    private float _maxProgressHeight;
    private RectTransform? _quickIndexBottom, _quickIndexTop;
    private Node? _coinRoot, _stCoinRoot;
    private RectTransform? _missionProgress, _progressRoot, _progressBg;
    private Text? _curStarCount;
    private Node? _emptyNote;
    private IrregularScrollView? _scroll;

    /// <summary>The running new-season scroll; developer key 7 stops it.</summary>
    private TweenBase? a;

    private static MissionDataModel Model => MissionDataModel.GetInstance();
    private static float Scale => GameDef.GetInstance().FullScreenScale;

    public IrregularScrollView? Scroll => _scroll;
    public bool IsScriptedScroll => _scorllAnim;
    public float JumpTarget => _scorllAnimTargetPos;
    public float FullProgressHeight => _maxProgressHeight;

    // ---------- lifecycle ----------

    protected override void Awake()
    {
        _scroll = Node.GetComponent<IrregularScrollView>() ?? AddScrollView();
        var def = GameDef.GetInstance();
        if (def.DeviceScreen == GameDef.ScreenType.FullScreen)
        {
            bottomSizeFix = new Vector2(0, 15);
            topSize.Y += 50 / def.FullScreenScale;
        }
        else if (GameDef.VisibleWidth > GameDef.ResolutionWidth)
        {
            // A wide screen keeps the track 1080 wide in its middle.
            var view = RectTransform.Of(Node);
            view.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
            view.SizeDelta = new Vector2(GameDef.ResolutionWidth, 0);
        }
        InitScorllData();
    }

    /// <summary>The list is a vertical one running upwards from its bottom entry.</summary>
    private IrregularScrollView AddScrollView()
    {
        var scroll = Node.AddComponent<IrregularScrollView>();
        var content = Node.FindDirect("Content");
        if (content == null) Log.Error($"MissionScrollViewInreegular on '{Node.Path}' has no 'Content'; the track stays empty.");
        else scroll.Content = RectTransform.Of(content);
        scroll.m_layoutType = ItemLayoutType.Vertical;
        scroll.isReverseScroll = true;
        scroll.Horizontal = false;
        scroll.poolSize = 10;
        var cell = Node.CreateDetached("MissionCell");
        cell.AddComponent<RectTransform>();
        scroll.itemTemplate = cell;
        return scroll;
    }

    protected override void Start()
    {
        var parent = Node.Parent;
        _quickIndexBottom = RectOf(SceneHelper.FindTheChildNode(parent, "MissionQuickIndexBottom"));
        _quickIndexTop = RectOf(SceneHelper.FindTheChildNode(parent, "MissionQuickIndexTop"));
        _coinRoot = SceneHelper.FindTheChildNode(parent, "CoinRoot");
        _stCoinRoot = SceneHelper.FindTheChildNode(parent, "StCoinRoot");
        var star = SceneHelper.FindTheChildNode(Node, "MissCurStar");
        _curStarCount = SceneHelper.FindTheChildNode(star, "CurStarStr")?.GetComponent<Text>();
        _missionProgress = RectOf(SceneHelper.FindTheChildNode(Node, "MissionProgress"));
        _progressRoot = RectOf(SceneHelper.FindTheChildNode(Node, "MissionProgressRoot"));
        _progressBg = RectOf(SceneHelper.FindTheChildNode(Node, "MissionProgressBg"));

        if (_scroll != null)
        {
            _scroll.SetItemCountFunc(GetItemCount);
            _scroll.SetItemSizeFunc(SetItemSize);
            _scroll.SetUpdateFunc(ShowItemFunc);
            _scroll.UpdateData(true);
            _scroll.OnValueChanged.AddListener(OnValueChanged);
        }
        Invoke(() => GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[3] = true, 0.2f);

        float s = Scale;
        foreach (var (arrow, linear) in new[] { (_quickIndexBottom, true), (_quickIndexTop, false) })
        {
            if (arrow == null) continue;
            EventTriggerListener.Get(arrow.Node).onClick = _ => ArrowFunc();
            EventTriggerListener.Get(arrow.Node).SetBtObj(arrow.Node, true, true, Vector2.Zero);
            arrow.Node.SetActive(false);
            if (arrow.Node.FindDirect("QucikDir") is { } dir)
                Tween.MoveLocalY(dir, dir.LocalPosition.Y + 5, 0.5f).SetEase(linear ? Ease.Linear : Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            if (GameDef.GetInstance().DeviceScreen == GameDef.ScreenType.FullScreen)
                arrow.AnchoredPosition = arrow.AnchoredPosition with { X = arrow.AnchoredPosition.X * s };
        }
        if (GameDef.GetInstance().DeviceScreen == GameDef.ScreenType.FullScreen && star != null) star.LocalScale = new Vector2(s, s);
        InitProgress();
        Set_Progress(-1);
        MissionScrollEnter();
    }

    protected override void Update()
    {
        if (!(Application.IsDebugBuild && GameTest.DeveloperSwitch)) return;
        if (Input.GetKeyDown("Eight")) ShowSafeBox();
        if (Input.GetKeyDown("Seven")) a?.Kill();
    }

    private static RectTransform? RectOf(Node? node) => node?.GetComponent<RectTransform>();

    // ---------- entries ----------

    /// <summary>Bottom spacer, the headers up to the current stage with its items after its own, the safe box or the next header, top spacer.</summary>
    public void InitScorllData()
    {
        var m = Model;
        AllMissionInfo.Clear();
        AllMissionInfo.Add(new NewMissItemInfo { misionItemType = MisionItemType.Empty, customItemSize = bottomSize + bottomSizeFix });
        int current = m.MyStage;
        foreach (int stage in m.StageData.Keys)
        {
            if (stage > current) break;
            AllMissionInfo.Add(Header(m, stage));
        }
        var items = m.CurStageItems;
        if (items.Count > 0)
        {
            int header = AllMissionInfo.FindIndex(e => e.misionItemType == MisionItemType.SeasonTab && e.Stage == items[0].Stage);
            if (header < 0 || header == AllMissionInfo.Count - 1) AllMissionInfo.AddRange(items);
            else AllMissionInfo.InsertRange(header + 1, items);
        }
        // A stage without items (its table missing) has no box to fill and no season to announce.
        if (items.Count == 0) { }
        else if (m.CheckSafeBox()) AllMissionInfo.Add(new NewMissItemInfo { misionItemType = MisionItemType.SafeBox, Stage = current });
        else if (m.ShowNextStage() && m.NextStageDownloaded) AllMissionInfo.Add(Header(m, m.NextStage));
        AllMissionInfo.Add(new NewMissItemInfo { misionItemType = MisionItemType.Empty, customItemSize = topSize });
        // A track without items (its table missing) says so instead of showing an empty rail.
        _emptyNote ??= SceneHelper.FindTheChildNode(Node.Parent, "MissionEmpty");
        _emptyNote?.SetActive(items.Count == 0);
    }

    private static NewMissItemInfo Header(MissionDataModel m, int stage) => new()
    {
        misionItemType = MisionItemType.SeasonTab,
        Stage = stage,
        AssetbundleID = stage >= 2 ? m.JBBundleID.GetValueOrDefault(stage) : 0,
    };

    public int GetItemCount() => AllMissionInfo.Count;

    public Vector2 SetItemSize(int index)
    {
        if (index < 0 || index >= AllMissionInfo.Count) return Vector2.Zero;
        var info = AllMissionInfo[index];
        return info.misionItemType == MisionItemType.Empty ? info.customItemSize : GetItemSize((int)info.misionItemType);
    }

    public Vector2 GetItemSize(int kind) => new Vector2(GameDef.ResolutionWidth, (MisionItemType)kind switch
    {
        MisionItemType.SafeBox => 575,
        MisionItemType.SeasonTab => 400,
        _ => singleHeight,
    }) * Scale;

    // ---------- rebuilds and refreshes ----------

    public void ChangeStage() => Rebuild();
    public void DoloadSucRefresh() => Rebuild();
    public void CloudSync() => Rebuild();
    public void GotoNextStageUI() => Rebuild();

    private void Rebuild()
    {
        InitScorllData();
        progressInited = false;
        if (_scroll == null) return;
        // The entry count may have changed: lay the list out again.
        _scroll.UpdateData(true);
        InitProgress();
        Set_Progress(-1);
    }

    /// <summary>After a star change: the visible cells and the rail follow.</summary>
    public void RefreshScroll(bool force)
    {
        if (_scroll == null) return;
        if (Node.ActiveInHierarchy || force) _scroll.ResetCriticalItems();
        InitProgress();
        Set_Progress(-1);
    }

    public void RefreshLanguage() => _scroll?.ResetCriticalItems();

    // ---------- the rail ----------

    /// <summary>Places the rail from the stage's first item to the top of its last, behind the cells.</summary>
    public void InitProgress()
    {
        if (progressInited || _scroll == null || _progressRoot == null) return;
        var items = Model.CurStageItems;
        if (items.Count == 0) return;
        int first = EntryIndex(items[0]), last = EntryIndex(items[^1]);
        if (first < 0 || last < 0) return;
        var a0 = _scroll.GetItemLocalRect(first);
        var a1 = _scroll.GetItemLocalRect(last);
        float s = Scale;
        var root = _progressRoot;
        root.Node.LocalScale = new Vector2(s, s);
        root.Node.SetAsFirstSibling();
        root.Node.LocalRotation = 0;
        root.SetAnchors(Vector2.Zero, Vector2.Zero);
        root.AnchoredPosition = new Vector2((a0.X - 46) * s + 100, a0.Y + offsetBot);
        _maxProgressHeight = (a1.Height + a1.Y - a0.Y - offsetBot) / s;
        _progressBg?.SetSize(new Vector2(70, _maxProgressHeight));
        progressInited = true;
    }

    private int EntryIndex(NewMissItemInfo item) => AllMissionInfo.IndexOf(item);

    /// <summary>The rail's fill for <paramref name="stars"/> (-1: the model's): a segment per item, the first and the overflow of their own lengths.</summary>
    public void Set_Progress(int stars)
    {
        var m = Model;
        if (stars == -1) stars = m.StarCount;
        var items = m.CurStageItems;
        if (items.Count == 0)
        {
            Log.Warn("MissionScrollViewInreegular: no such Star in This Stage");
            return;
        }
        if (_curStarCount != null) _curStarCount.Value = stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_missionProgress == null) return;
        _missionProgress.SetSize(new Vector2(_missionProgress.Size.X, ProgressLength(stars)));
    }

    /// <summary>The rail's fill length for the stars, within 0 and the rail's full length.</summary>
    public float ProgressLength(int stars)
    {
        var m = Model;
        var items = m.CurStageItems;
        if (items.Count == 0) return 0;
        int min = m.CurRange.minStar;
        int k = items.FindIndex(i => i.Target >= stars);
        if (k < 0) k = items.Count - 1;
        int t = items[k].Target, p = k > 0 ? items[k - 1].Target : min;
        float length;
        if (k == 0) length = Share(stars - min, t - min) * botDis;
        else if (stars > t) length = botDis + k * singleHeight + Share(stars - t, t - p) * topDis;
        else length = botDis + (k - 1) * singleHeight + Share(stars - p, t - p) * singleHeight;
        return Math.Clamp(length, 0, _maxProgressHeight);
    }

    // Two items on one target make a segment of no stars: it counts as full.
    private static float Share(int part, int whole) => whole <= 0 ? 1 : part / (float)whole;

    // ---------- scrolling ----------

    private RectTransform? Content => _scroll?.Content;
    private float ViewHeight => RectTransform.Of(Node).Size.Y;
    private float ContentY
    {
        get => Content?.AnchoredPosition.Y ?? 0;
        set { if (Content != null) Content.AnchoredPosition = Content.AnchoredPosition with { Y = value }; }
    }

    /// <summary>Showing the tab: the list jumps near the claim position and slides up into it while the rail grows.</summary>
    public void MissionScrollEnter()
    {
        if (_scorllAnim || !Node.ActiveInHierarchy || skipEnterAnim || _scroll == null || Content == null) return;
        scrllTween?.Kill();
        progressTween?.Kill();
        Set_Progress(-1);
        _scorllAnimTargetPos = GetItemQuickMoveY(GetCurShowIndexScrollDisH());
        ContentY = _scorllAnimTargetPos;
        _scroll.Inertia = false;
        _scroll.StopMovement();
        _scroll.Movement = ScrollMovement.Unrestricted;
        _scorllAnim = true;
        _ifCheckQuickBt = false;
        ShowArrows(false, false);
        ContentY = _scorllAnimTargetPos - 150;
        _scroll.ResetCriticalItems();
        float target = _scorllAnimTargetPos;
        scrllTween = Tween.To(() => ContentY, y => ContentY = y, target, 1f).SetTarget(Content).OnComplete(() =>
        {
            _ifCheckQuickBt = true;
            _scroll.Inertia = true;
            _scorllAnim = false;
            _scroll.Movement = ScrollMovement.Elastic;
        });
        if (_missionProgress != null)
        {
            var bar = _missionProgress;
            float full = bar.Size.Y;
            bar.SetSize(bar.Size with { Y = Math.Max(0, full - 150) });
            progressTween = Tween.To(() => bar.Size.Y, h => bar.SetSize(bar.Size with { Y = h }), full, 1f).SetTarget(bar)
                .OnKill(() => bar.SetSize(bar.Size with { Y = full }));
        }
    }

    /// <summary>The content position that puts the claim entry's bottom at the view's bottom; -view height without one.</summary>
    public float GetCurShowIndexScrollDisH()
    {
        var item = Model.GetProgressPosItem();
        if (item == null || _scroll == null) return -ViewHeight;
        int index = AllMissionInfo.FindIndex(e => !e.IsSpeciaTab && e.Stage == item.Stage && e.index == item.index);
        if (index < 0) return -ViewHeight;
        nowScaleIndex = index;
        return -ViewHeight - _scroll.GetItemLocalRect(index).Y;
    }

    /// <summary>The jump target for <paramref name="p"/>: the claim entry well above the tab bar, within the content.</summary>
    public float GetItemQuickMoveY(float p)
    {
        float s = Scale;
        float y = bottomSize.Y + bottomSizeFix.Y + 400 * s + 150 * s + p;
        float height = ContentHeight();
        return y < -height ? -height : Math.Min(y, -ViewHeight);
    }

    private float ContentHeight()
    {
        if (_scroll == null || Content == null || _scroll.DataCount == 0) return 0;
        // Every rectangle laid out, so the content has its full height.
        _scroll.GetItemLocalRect(_scroll.DataCount - 1);
        return Content.Size.Y;
    }

    /// <summary>Either arrow: glide back to the claim position.</summary>
    public void ArrowFunc()
    {
        if (_scorllAnim || _scroll == null || Content == null) return;
        float target = GetItemQuickMoveY(GetCurShowIndexScrollDisH());
        _scorllAnimTargetPos = target;
        _scorllAnim = true;
        _scroll.Inertia = false;
        _scroll.StopMovement();
        float seconds = Math.Max(Math.Abs(target - ContentY) / 18000f / Scale, 0.5f);
        scrllTween = Tween.To(() => ContentY, y => ContentY = y, target, seconds).SetTarget(Content).OnComplete(() =>
        {
            _scroll.Inertia = true;
            _scorllAnim = false;
            ShowArrows(false, false);
        });
    }

    /// <summary>Far below the claim position the upper arrow shows, far above it the lower one.</summary>
    private void OnValueChanged(Vector2 _)
    {
        if (!_ifCheckQuickBt || Content == null) return;
        var pos = Content.AnchoredPosition;
        bool still = Math.Abs(pos.X - contentX) < float.Epsilon && Math.Abs(pos.Y - contentY) < float.Epsilon;
        contentX = pos.X;
        contentY = pos.Y;
        if (still) return;
        float d = pos.Y - _scorllAnimTargetPos;
        ShowArrows(d <= bottomSize.Y - 960, d >= 960);
    }

    private void ShowArrows(bool bottom, bool top)
    {
        Show(_quickIndexBottom, bottom);
        Show(_quickIndexTop, top);
    }

    private static void Show(RectTransform? arrow, bool on)
    {
        if (arrow == null) return;
        var node = arrow.Node;
        if (node.ActiveSelf == on) return;
        node.SetActive(on);
        if (!on) return;
        node.LocalScale = Vector2.Zero;
        Tween.Scale(node, 1f, 0.5f).SetEase(Ease.OutBack);
    }
}
