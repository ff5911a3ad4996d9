using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Online;

/// <summary>
/// What the leaderboard and the result screen share: the rank list on the recycling scroll list (rows 986 × 176),
/// the player's own row pinned at the bottom while the player's list row is out of view (the view port then ends 30
/// above the list's bottom), the quick scroll buttons that hide 1 s after the last change, the rows' entry
/// animation and the reward tip a row's gift box opens.
/// </summary>
public abstract class TournamentRankList : BaseUIForm
{
    public const float PinnedGap = 30;
    public const float ButtonHideSeconds = 1;

#pragma warning disable IDE1006
    public IrregularScrollView? _scrollView;
    public Tour_PlayerItem? MyInfoItem;
    public Tour_PlayerItem? MyInfoInScroll;
    public RankItem MyInfo = new();
    public List<RewardItem> rewards = new();
    public bool isMeInVeiw;
    public bool rewardCloseAnim;
    public Node? rewardInfo;
    public Node? Bottom, Top;
    public int lastShowRank;
    public int showCount;
    public bool showTopBt;
    public bool showBottomBt = true;
    public bool hasShownEnterAnim;
    public bool waitForSuc;
    public bool isEnterAnimOver;
    public List<RankItem> localList = new();
    public bool isGetDataSuc;
    public float myHeight;
    public float buttonHideTimer = ButtonHideSeconds;
    public bool haveButonHide;
    public Node? loadingObj, touchMask;
    public Tweener? rewardTweener;
    public float contentY, contentX;
#pragma warning restore IDE1006

    private float _listHeight;
    private bool _buttonsChanged;
    private readonly Dictionary<Node, Vector2> _restPlace = new();

    private bool _closing;

    protected static TournamentDataModel Model => TournamentDataModel.GetInstance();

    /// <summary>The form is leaving: no button does anything any more.</summary>
    protected bool Closing => _closing;

    protected override void Awake()
    {
        CurrentUIType = UIType.PopUp(UIFormShowMode.Normal);
        CurrentUIType.UI_IsCanBack = true;
    }

    public override void BackMsg() => CloseFunc();

    /// <summary>The form fades and its panel shrinks; then it leaves the main page's queue and is removed. Once.</summary>
    public void CloseFunc()
    {
        if (_closing) return;
        _closing = true;
        OnClosing();
        ExitPanel(() =>
        {
            OnClosed();
            ApplicationFacade.Notify(ApplicationFacade.MainPopCheckLayerClose);
            if (!IsDestroyed) RemoveUIForm();
        });
    }

    /// <summary>Marks the form as leaving without the exit (the caller removes it at once); false when it already leaves.</summary>
    protected bool BeginClosing()
    {
        if (_closing) return false;
        _closing = true;
        return true;
    }

    protected virtual void OnClosing() { }

    protected virtual void OnClosed() { }
    protected static string Text(string key) => TournamentLanguageControl.GetText(key);
    protected Node? Find(string name) => SceneHelper.FindTheChildNode(Node, name);

    /// <summary>The pinned row shows now.</summary>
    public bool PinnedShown => MyInfoItem != null && MyInfoItem.Node.ActiveSelf;

    /// <summary>The list's view port height now.</summary>
    public float ViewPortHeight => _scrollView?.Viewport?.Size.Y ?? 0;

    protected void Bind(Node? button, Action action) =>
        RigisterButtonObjectEvent(button, _ => action(), false, true, Vector2.Zero);

    protected void SetLabel(string name, string value)
    {
        if (Find(name)?.GetComponent<Text>() is { } label) label.Value = value;
    }

    /// <summary>The scroll buttons' captions go on their "Text" labels; the arrows beside them stay as they are.</summary>
    protected void SetScrollCaptions()
    {
        SetCaption(Top, Text("10"));
        SetCaption(Bottom, Text("11"));
    }

    private static void SetCaption(Node? button, string value)
    {
        if (button != null && SceneHelper.FindTheChildNode(button, "Text")?.GetComponent<Text>() is { } caption) caption.Value = value;
    }

    /// <summary>Finds the list, the pinned row, the scroll buttons, the tip and the covers, and gives the list its callbacks.</summary>
    protected void FindListParts()
    {
        _scrollView = Find("ScrollView")?.GetComponent<IrregularScrollView>();
        MyInfoItem = Find("MyInfo")?.GetComponent<Tour_PlayerItem>();
        Bottom = Find("ToBottom");
        Top = Find("ToTop");
        rewardInfo = Find("RewardInfo");
        loadingObj = Find("Loading");
        touchMask = Find("TouchMask");
        touchMask?.SetActive(false);
        rewardInfo?.Parent?.SetActive(false);
        Top?.SetActive(false);
        Bottom?.SetActive(false);
        Bind(Bottom, GoToBottom);
        Bind(Top, GotoTop);
        Bind(rewardInfo?.Parent, CloseRewardInfo);
        if (_scrollView == null)
        {
            Log.Error($"{GetType().Name}: the template has no 'ScrollView' list; the ranks are not shown.");
            return;
        }
        _scrollView.SetItemSizeFunc(SetItemSize);
        _scrollView.SetUpdateFunc(UpdatePlayers);
        _scrollView.SetItemCountFunc(GetCount);
        _scrollView.SetItemRecycledFunc(OnPlayerRecycle);
        _scrollView.OnValueChanged.AddListener(_ => OnContentPositionChange());
        _listHeight = ViewPortHeight;
        showCount = (int)(_listHeight / Tour_PlayerItem.Height);
        if (_scrollView.Content != null)
        {
            var p = _scrollView.Content.Node.LocalPosition;
            (contentX, contentY) = (p.X, p.Y);
        }
    }

    public Vector2 SetItemSize(int index) => new(Tour_PlayerItem.Width, Tour_PlayerItem.Height);

    public int GetCount() => localList.Count;

    /// <summary>Fills a list slot with its row; an empty slot gets a copy of the pinned row.</summary>
    public void UpdatePlayers(int index, Node slot)
    {
        if (index < 0 || index >= localList.Count || MyInfoItem == null) return;
        var row = localList[index];
        Tour_PlayerItem? item = slot.ChildCount > 0 ? slot.GetChild(0).GetComponent<Tour_PlayerItem>() : null;
        if (item == null)
        {
            var copy = MyInfoItem.Node.Instantiate(slot);
            var rt = RectTransform.Of(copy);
            rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = new Vector2(Tour_PlayerItem.Width, Tour_PlayerItem.Height);
            item = copy.GetComponent<Tour_PlayerItem>()!;
            item.SetShadowMaskActive(false);
        }
        item.Node.SetActive(true);
        bool own = row.AR_UID == MyInfo.AR_UID && !string.IsNullOrEmpty(row.AR_UID);
        if (own)
        {
            MyInfoInScroll = item;
            isMeInVeiw = true;
        }
        if (row.rank < lastShowRank) slot.SetAsFirstSibling();
        if (row.rank == 1) showTopBt = false;
        if (row.rank == localList.Count) showBottomBt = false;
        _buttonsChanged = true;
        slot.Name = "Player" + (index + 1).ToString(CultureInfo.InvariantCulture);
        lastShowRank = row.rank;
        item.info = row;
        item.isSelfShow = own;
        item.giftClick = ShowRewardInfo;
        item.Show();
    }

    /// <summary>A slot left the view: the scroll buttons become wanted again, and the player's row is no longer live.</summary>
    public void OnPlayerRecycle(Node slot)
    {
        var item = slot.ChildCount > 0 ? slot.GetChild(0).GetComponent<Tour_PlayerItem>() : null;
        if (item == null || !item.Node.ActiveSelf || item.info == null) return;
        int rank = item.info.rank;
        if (rank == 2) showTopBt = true;
        if (rank + 1 == localList.Count) showBottomBt = true;
        _buttonsChanged = true;
        if (item == MyInfoInScroll)
        {
            MyInfoInScroll = null;
            isMeInVeiw = false;
        }
    }

    public void OnContentPositionChange()
    {
        var content = _scrollView?.Content;
        if (content == null) return;
        var p = content.Node.LocalPosition;
        if (MathF.Abs(p.X - contentX) < float.Epsilon && MathF.Abs(p.Y - contentY) < float.Epsilon)
        {
            (contentX, contentY) = (p.X, p.Y);
            return;
        }
        EnableMyRank();
    }

    /// <summary>Shows the pinned row while the player's list row is below the visible part, and fits the view port to it.</summary>
    public void EnableMyRank()
    {
        if (MyInfoItem == null || _scrollView?.Content == null) return;
        bool show;
        if (isMeInVeiw && MyInfoInScroll != null && !MyInfoInScroll.IsDestroyed)
        {
            var parent = MyInfoItem.Node.Parent;
            var there = parent == null ? MyInfoInScroll.Node.Position : parent.InverseTransformPoint(MyInfoInScroll.Node.Position);
            show = MyInfoItem.Node.LocalPosition.Y > there.Y + 1;
        }
        else show = myHeight > 0 && _scrollView.Content.AnchoredPosition.Y + _listHeight < myHeight;
        MyInfoItem.Node.SetActive(show);
        SetViewPort(show);
        SetTwoScrllButton();
    }

    /// <summary>The view port keeps its top and ends 30 above the list's bottom while the pinned row shows.</summary>
    public void SetViewPort(bool pinned)
    {
        var view = _scrollView?.Viewport;
        if (view == null) return;
        view.SetSize(new Vector2(view.Size.X, pinned ? _listHeight - PinnedGap : _listHeight));
    }

    public void SetTwoScrllButton()
    {
        if (!isEnterAnimOver) return;
        if (localList.Count < showCount + 1)
        {
            Top?.SetActive(false);
            Bottom?.SetActive(false);
            return;
        }
        if (showTopBt || showBottomBt)
        {
            buttonHideTimer = ButtonHideSeconds;
            haveButonHide = false;
        }
        Top?.SetActive(showTopBt);
        Bottom?.SetActive(showBottomBt);
    }

    /// <summary>Hides the scroll buttons once they have stood still for a second.</summary>
    protected void RunButtonHide()
    {
        // Rows come and go in the list's own pass, after the scroll that moved them was handled here.
        if (_buttonsChanged)
        {
            _buttonsChanged = false;
            SetTwoScrllButton();
        }
        if (haveButonHide) return;
        buttonHideTimer -= Time.deltaTime;
        if (buttonHideTimer > 0) return;
        Top?.SetActive(false);
        Bottom?.SetActive(false);
        buttonHideTimer = ButtonHideSeconds;
        haveButonHide = true;
    }

    /// <summary>Lays the list out again from the top with the rows of <see cref="localList"/>.</summary>
    protected void Relayout()
    {
        lastShowRank = 0;
        _scrollView?.UpdateData(true);
    }

    /// <summary>Once per screen: the live rows drop in one after another; then the pinned row and the buttons are decided.</summary>
    protected void EnterAnimInScroll()
    {
        if (hasShownEnterAnim || _scrollView?.Content == null) return;
        hasShownEnterAnim = true;
        touchMask?.SetActive(true);
        var rows = _scrollView.Content.Node.Children.Where(s => s.ActiveSelf && s.ChildCount > 0).Select(s => s.GetChild(0)).ToList();
        float drop = _listHeight;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var rest = row.LocalPosition;
            _restPlace[row] = rest;
            row.SetActive(false);
            row.LocalPosition = rest - new Vector2(0, drop);
            row.LocalScale = new Vector2(0.7f);
            float delay = (i + 1) * 0.1f;
            Tween.DelayedCall(delay, () =>
            {
                if (row.IsDestroyed) return;
                row.SetActive(true);
                Tween.MoveLocal(row, rest, 0.4f).SetEase(Ease.OutQuad).SetTarget(row);
                Tween.Sequence().SetTarget(row).Append(Tween.Scale(row, 1.05f, 0.6f)).Append(Tween.Scale(row, 1f, 0.4f));
            }).SetTarget(this);
        }
        Tween.DelayedCall(rows.Count * 0.1f + 0.8f, () =>
        {
            if (IsDestroyed) return;
            if (waitForSuc) isGetDataSuc = true;
            waitForSuc = false;
            touchMask?.SetActive(false);
            isEnterAnimOver = true;
            EnableMyRank();
        }).SetTarget(this);
    }

    // ---------- quick scroll ----------

    public void GotoTop() => ScrollToPosition(0);

    public void GoToBottom()
    {
        var content = _scrollView?.Content;
        if (content != null) ScrollToPosition(MathF.Max(0, content.Size.Y - _listHeight));
    }

    private void ScrollToPosition(float y)
    {
        var list = _scrollView;
        var content = list?.Content;
        if (list == null || content == null) return;
        list.Inertia = false;
        list.StopMovement();
        touchMask?.SetActive(true);
        Tween.Value(content.AnchoredPosition.Y, y, 0.5f, v => content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, v))
            .SetTarget(this).OnComplete(() =>
            {
                list.Inertia = true;
                touchMask?.SetActive(false);
            });
    }

    // ---------- the reward tip ----------

    /// <summary>A row's gift box: the tip grows from the box and lists the range's rewards.</summary>
    public void ShowRewardInfo(Vector2 position, int rank)
    {
        if (rewardInfo == null) return;
        var layer = rewardInfo.Parent;
        layer?.SetActive(true);
        rewardCloseAnim = false;
        var range = rewards.FirstOrDefault(r => r.min <= rank && rank <= r.max) ?? rewards.FirstOrDefault();
        FillRewardInfo(rewardInfo, range);
        PlaceTip(rewardInfo, position);
        rewardInfo.LocalScale = Vector2.Zero;
        rewardTweener?.Kill();
        rewardTweener = Tween.Scale(rewardInfo, 1f, 0.5f).SetTarget(rewardInfo);
    }

    /// <summary>Margin the reward tip keeps from the screen's edges.</summary>
    public const float TipMargin = 20;

    /// <summary>
    /// Puts the tip on the gift box it tells of, shifted as far as it must be to lie wholly on the screen; its pivot
    /// stays on the box, so it still grows out of it.
    /// </summary>
    public static void PlaceTip(Node box, Vector2 at)
    {
        var rt = RectTransform.Of(box);
        var layer = box.Parent;
        var area = layer?.GetComponent<RectTransform>()?.Rect;
        if (layer == null || area is not { } a)
        {
            box.Position = at;
            return;
        }
        var local = layer.InverseTransformPoint(at);
        var size = rt.Size;
        float Edge(float point, float extent, float min, float max) =>
            extent >= max - min - 2 * TipMargin ? (min + max - extent) / 2 : Math.Clamp(point - extent / 2, min + TipMargin, max - TipMargin - extent);
        float left = Edge(local.X, size.X, a.X, a.XMax), bottom = Edge(local.Y, size.Y, a.Y, a.YMax);
        rt.Pivot = new Vector2(size.X > 0 ? (local.X - left) / size.X : 0.5f, size.Y > 0 ? (local.Y - bottom) / size.Y : 0.5f);
        box.Position = at;
    }

    /// <summary>The tip's kinds (hint, undo, shuffle, coins, each with a count), its size and its pictures.</summary>
    public static void FillRewardInfo(Node box, RewardItem? range)
    {
        var kinds = TipKinds(range);
        var grid = SceneHelper.FindTheChildNode(box, "Content");
        var layout = grid?.GetComponent<GridLayoutGroup>();
        if (grid == null || layout == null) return;
        int columns = kinds.Count > 1 ? 2 : 1, rows = (kinds.Count + 1) / 2;
        var size = new Vector2(
            layout.CellSize.X * columns + layout.Spacing.X * (columns - 1) + 160,
            layout.CellSize.Y * rows + layout.Spacing.Y * Math.Max(0, rows - 1) + 200);
        RectTransform.Of(box).SetSize(size);
        layout.ConstraintCount = columns;
        for (int i = 1; i <= grid.ChildCount; i++)
        {
            var cell = SceneHelper.FindTheChildNode(grid, "Reward" + i.ToString(CultureInfo.InvariantCulture));
            if (cell == null) continue;
            cell.SetActive(i <= kinds.Count);
            if (i > kinds.Count) continue;
            var (type, count) = kinds[i - 1];
            if (SceneHelper.FindTheChildNode(cell, "Count")?.GetComponent<Text>() is { } label)
            {
                label.Value = count.ToString(CultureInfo.InvariantCulture);
                label.FontSize = count >= 1000 ? 26 : 31;
            }
            DressRewardCell(cell, type);
        }
    }

    /// <summary>The reward kinds of a range in the tip's order: hint, undo, shuffle, coins; only counts above 0.</summary>
    public static List<(RewardType Type, int Count)> TipKinds(RewardItem? range) => LeaderboardRun.RewardsOf(range);

    private static void DressRewardCell(Node cell, RewardType type)
    {
        var bg = SceneHelper.FindTheChildNode(cell, "Bg1");
        var item = SceneHelper.FindTheChildNode(cell, "Item");
        if (type == RewardType.Coin)
        {
            SetPicture(bg, "MainTex_1", "mall_gold_2", 0.6f);
            item?.SetActive(false);
            return;
        }
        SetPicture(bg, "MainTex_2", "GamePlay_button_", 0.73f);
        SetPicture(item, "MainTex_2", BoosterPicture(type), 1f);
    }

    /// <summary>A booster's picture in the shared atlas "MainTex_2".</summary>
    public static string BoosterPicture(RewardType type) => type switch
    {
        RewardType.Hint => "GamePlay_button_prompt",
        RewardType.Back => "GamePlay_button_withdraw",
        _ => "GamePlay_button_shuffle",
    };

    /// <summary>Puts a picture of the sprite archive on the node at its native size; a missing picture hides the node.</summary>
    public static void SetPicture(Node? node, string atlas, string sprite, float scale)
    {
        if (node?.GetComponent<Image>() is not { } image) return;
        var picture = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, sprite, true);
        node.SetActive(picture != null);
        if (picture == null) return;
        image.Sprite = picture;
        image.SetNativeSize();
        node.LocalScale = new Vector2(scale);
    }

    public void CloseRewardInfo()
    {
        if (rewardCloseAnim || rewardInfo == null) return;
        rewardCloseAnim = true;
        rewardTweener?.Kill();
        var box = rewardInfo;
        Tween.Scale(box, 0f, 0.2f).SetTarget(box).OnComplete(() =>
        {
            box.Parent?.SetActive(false);
            rewardCloseAnim = false;
        });
    }

    /// <summary>The panel grows in from half size to 1.03 and settles; on a tall screen it is scaled and kept its height.</summary>
    protected void EnterPanel()
    {
        var root = Find("Root");
        if (root == null) return;
        var def = GameDef.GetInstance();
        float target = 1;
        if (def.IsFullScreen && def.FullScreenScale > 0)
        {
            var rt = RectTransform.Of(root);
            rt.SetSize(new Vector2(rt.Size.X, rt.Size.Y / def.FullScreenScale));
            target = def.FullScreenScale;
        }
        root.LocalScale = new Vector2(target * 0.5f);
        Tween.Sequence().SetTarget(root)
            .Append(Tween.Scale(root, target * 1.03f, 0.4f).SetEase(Ease.OutQuart))
            .Append(Tween.Scale(root, target, 0.2f));
    }

    /// <summary>Fades the form and shrinks the panel, then <paramref name="done"/>.</summary>
    protected void ExitPanel(Action done)
    {
        var group = DialogPopUp.Group(Node);
        Tween.Kill(group);
        Tween.Fade(group, 0, 0.15f);
        var root = Find("Root");
        if (root == null)
        {
            Tween.DelayedCall(0.2f, done).SetTarget(this);
            return;
        }
        Tween.Kill(root);
        Tween.Scale(root, 0.1f, 0.2f).SetTarget(root).OnComplete(done);
    }
}
