/*
 * Lays out and draws the picture groups as one column of numbered nodes, where a node is either a
 * spacer or a row of up to three cards. FindLayoutNodes must run before SetUpList, which hands the
 * virtual list its callbacks for count, size and drawing. RefreshScrollView then orders the
 * groups, places the panels behind them and recomputes the spacer nodes those callbacks read.
 * While scrolling, the list calls ShowItemFunc with recycled rows, so a card has to be redrawn
 * completely from its record. Programmed scrolls go through MoveContent and share one tween, which
 * a drag by the player ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Collection;

/// <summary>
/// The picture list's view: the groups in rows of three on the virtual list with a titled panel behind each
/// group, one card per picture, scrolling to a picture, the "Top" and "Bottom" buttons and the floating tips.
/// </summary>
public partial class ImageScrollView
{
    public const float ScrollToImageSeconds = 2f;
    public const float ScrollToEndSeconds = 1.8f;
    /// <summary>A scroll target nearer than this to where the list stands does not move it.</summary>
    public const float ScrollMinDistance = 500f;
    public const float TipRise = 300f, TipSeconds = 2f;

#pragma warning disable IDE1006
    /// <summary>
    /// Height kept free above the list; it also enters the scroll target and the check for what is
    /// in view.
    /// </summary>
    public float mScrollTopH = 300;
    public float mScrollBottomH;
    public Vector2 mScrollNoedSize = new(1080, 430);
    public Vector2 mEmptyNodeSize = new(1080, 165);
    public Vector2 mEmptyNodeSize0 = new(1080, 105);
    /// <summary>
    /// Node numbers of the spacers in ascending order; the last entry doubles as the node count, so
    /// it must be recomputed whenever a group gains or loses records.
    /// </summary>
    public List<int> mEmptyNodeList = new();
    /// <summary>
    /// Scratch space for the row being drawn: SetImageInfo fills it and ShowItemFunc empties it
    /// again, so its contents mean nothing between two draws.
    /// </summary>
    public readonly ImageItemInfo?[] mImageInfoList = new ImageItemInfo?[PictureRows.PerRow];
    /// <summary>
    /// Largest content offset, equal to content height minus view height. It is only as fresh as
    /// the last RefreshScrollView and is negative when the content is shorter than the view.
    /// </summary>
    public float mContentBottomPosy;
    public Tweener? mScrollToImageTween;
    /// <summary>
    /// Non-null while a coroutine waits for the list to rest, which keeps OnValueChanged from
    /// starting a second one.
    /// </summary>
    public Routine? mScrollMonitor;
    public float mPreScrollPos;
    private Node? mMemoyTip;
    private Node? mScrollToTop;
    private Node? mScrollToBottom;
#pragma warning restore IDE1006

    private IrregularScrollView? _list;
    private RectTransform? _content;
    private Node? _visibleCheck;

    private static bool TallScreen => GameDef.GetInstance().DeviceScreen == GameDef.ScreenType.FullScreen;
    private static float FullScreenScale => GameDef.GetInstance().FullScreenScale;
    /// <summary>
    /// Zero at the top of the list and growing towards its end; also zero when no content node was
    /// found.
    /// </summary>
    private float ContentOffset => _content?.AnchoredPosition.Y ?? 0;
    public IrregularScrollView? VirtualList => _list;

    /// <summary>
    /// Looks the nodes up once by name. A missing one stays null and the code that uses it skips
    /// its step; only a missing virtual list is logged, because nothing can be drawn without it.
    /// </summary>
    private void FindLayoutNodes()
    {
        _content = SceneHelper.FindTheChildNode(Node, "Content")?.GetComponent<RectTransform>();
        _visibleCheck = SceneHelper.FindTheChildNode(Node, "VisibleCheck");
        mMemoyTip = SceneHelper.FindTheChildNode(Node, "Tips");
        mScrollToTop = SceneHelper.FindTheChildNode(Node, "Top");
        mScrollToBottom = SceneHelper.FindTheChildNode(Node, "Bottom");
        _list = Node.GetComponent<IrregularScrollView>();
        if (_list == null) Log.Error($"ImageScrollView on '{Node.Path}' has no virtual list; no picture can be shown.");
        // Its rows are cards of pictures, badges and outlined labels over panels: drawn once, moved as it scrolls.
        else _list.KeepsContentDrawn = true;
    }

    /// <summary>The list's own size and margins, the row sizes for the screen, and the virtual list's callbacks.</summary>
    private void SetUpList()
    {
        var rt = RectTransform.Of(Node);
        // Uses the bottom margin as it stands before the assignment below. With its initial 0 and
        // a top margin of 300, the list is 300 shorter than the resolution height and moves by
        // -150, so it runs on to the lower edge. The later 235 or 250 only serves as space below
        // the content and as the base for the tip and the button.
        rt.SizeDelta = new Vector2(GameDef.VisibleWidth, GameDef.ResolutionHeight - mScrollBottomH - mScrollTopH);
        rt.AnchoredPosition = new Vector2(0, (mScrollBottomH - mScrollTopH) / 2);
        mScrollBottomH = 235;
        if (TallScreen)
        {
            mScrollBottomH = 250;
            // Rows are scaled as a whole in ShowItemFunc, so the height reserved for them has to
            // grow by the same factor or neighbouring rows would overlap.
            mScrollNoedSize.Y *= FullScreenScale;
            mEmptyNodeSize0.Y *= FullScreenScale;
            if (mMemoyTip != null) mMemoyTip.LocalScale = new Vector2(FullScreenScale);
            var tools = SceneHelper.FindTheChildNode(Node, "Package2_");
            if (tools != null) tools.LocalScale = new Vector2(FullScreenScale);
        }
        else if (GameDef.VisibleWidth > GameDef.ResolutionWidth) mScrollNoedSize.X = GameDef.VisibleWidth;
        if (mMemoyTip != null)
        {
            var tip = RectTransform.Of(mMemoyTip);
            tip.AnchoredPosition = new Vector2(tip.AnchoredPosition.X, mScrollBottomH);
        }
        // Has to follow the final choice of mScrollBottomH and the tip, since the button takes its
        // place from both.
        PlaceBottomButton();
        if (_list == null) return;
        _list.SetItemCountFunc(GetItemCount);
        _list.SetItemSizeFunc(SetItemSize);
        _list.SetUpdateFunc(ShowItemFunc);
        _list.OnValueChanged.AddListener(OnValueChanged);
        // The player's own touch wins over a scroll the list started.
        _list.OnBeginDragAction = _ => mScrollToImageTween?.Kill();
    }

    // ---------- nodes ----------

    private List<int> GroupCounts() => mImageItemDicList.Select(g => g.Count).ToList();

    /// <summary>
    /// With spacers at 0, 4 and 7 the count is 7: nodes 0 to 6 exist, and the closing spacer at 7
    /// is not laid out. No spacers means an empty list.
    /// </summary>
    public int GetItemCount() => mEmptyNodeList.Count == 0 ? 0 : mEmptyNodeList[^1];

    public Vector2 SetItemSize(int node)
    {
        // The spacer above the first group is lower than those between groups, 105 against 165
        // before scaling.
        if (node == 0) return mEmptyNodeSize0;
        return mEmptyNodeList.Contains(node) ? mEmptyNodeSize : mScrollNoedSize;
    }

    public void GetEmptyNodeIndex() => mEmptyNodeList = PictureRows.SpacerNodes(GroupCounts());

    /// <summary>Puts the three records a node shows into <see cref="mImageInfoList"/>; spacers get none.</summary>
    public void SetImageInfo(int node)
    {
        Array.Clear(mImageInfoList);
        // A spacer has no row, so the method leaves with the array cleared.
        if (PictureRows.RowOf(GroupCounts(), node) is not var (group, row)) return;
        var records = mImageItemDicList[group];
        for (int k = 0; k < PictureRows.PerRow; k++)
        {
            // Rows count from 0 within their group. In a group of 8 records, row 2 asks for 6, 7
            // and 8; 8 is past the end, so the third slot stays null.
            int at = row * PictureRows.PerRow + k;
            if (at < records.Count) mImageInfoList[k] = records[at];
        }
    }

    // ---------- layout ----------

    /// <summary>The groups' order for the event state, their panels, and the virtual list laid out again.</summary>
    public void RefreshScrollView()
    {
        // The order comes first, because both the panel positions and the spacer nodes follow from
        // it.
        ApplyDisplayOrder();
        float y = 0, rowH = mScrollNoedSize.Y;
        foreach (var group in mImageItemDicList)
        {
            int k = PanelOf(group);
            var panel = _panels[k];
            // The first group keeps its panel and its space even when empty; any other empty group
            // is hidden and takes no height.
            if (group != mAllImageItemDic_gp1 && group.Count == 0)
            {
                panel?.SetActive(false);
                continue;
            }
            if (group != mAllImageItemDic_gp1) panel?.SetActive(true);
            if (panel != null) RectTransform.Of(panel).AnchoredPosition = new Vector2(0, -y);
            // The panel ends 30 short of the next one. Three rows of 430 give 1290 + 165 - 30 =
            // 1425, and the next panel starts 1455 further down, which matches three rows and one
            // spacer of the virtual list.
            float h = PictureRows.Rows(group.Count) * rowH + mEmptyNodeSize.Y - 30;
            if (_panelBgs[k] != null) RectTransform.Of(_panelBgs[k]!).SizeDelta = new Vector2(1032 * FullScreenScale, h);
            y += h + 30;
        }
        // Must precede the list update, whose count and size callbacks read these nodes.
        GetEmptyNodeIndex();
        if (_list == null || _content == null) return;
        _list.UpdateDataWithSpaceBelow(mScrollBottomH + mEmptyNodeSize.Y);
        // Read after the update, when the content has its new height.
        mContentBottomPosy = _content.Size.Y - RectTransform.Of(Node).Size.Y;
    }

    /// <summary>
    /// Compares the lists by reference, so a group keeps its panel wherever it stands in the
    /// display order. A list that is none of the first three gets panel 3.
    /// </summary>
    private int PanelOf(List<ImageItemInfo> group) =>
        group == mAllImageItemDic_gp1 ? 0 : group == mAllImageItemDic_gp2 ? 1 : group == mAllImageItemDic_gp3 ? 2 : 3;

    /// <summary>The event group comes first while a live event runs, last otherwise.</summary>
    private void ApplyDisplayOrder()
    {
        if (mImageItemDicList.Count == 0) return;
        // The group moves only when its place disagrees with the event state, so repeated calls
        // leave the order alone.
        bool eventRunning = EventRunning();
        bool eventsFirst = mImageItemDicList[0] == mAllImageItemDic_gp3;
        if (eventRunning && !eventsFirst)
        {
            mImageItemDicList.Remove(mAllImageItemDic_gp3);
            mImageItemDicList.Insert(0, mAllImageItemDic_gp3);
        }
        else if (!eventRunning && eventsFirst)
        {
            mImageItemDicList.RemoveAt(0);
            mImageItemDicList.Add(mAllImageItemDic_gp3);
        }
    }

    /// <summary>Redraws the rows in view.</summary>
    public void RefreshScrollItem() => _list?.ResetCriticalItems();

    // ---------- drawing ----------

    public void ShowItemFunc(int node, Node row)
    {
        row.Name = node.ToString(CultureInfo.InvariantCulture);
        SetImageInfo(node);
        if (TallScreen) row.LocalScale = new Vector2(FullScreenScale);
        // Slots fill from the left, so an empty first slot means the node has no pictures at all
        // and the row is hidden.
        if (mImageInfoList[0] == null)
        {
            row.SetActive(false);
            return;
        }
        row.SetActive(true);
        for (int k = 0; k < PictureRows.PerRow && k < row.ChildCount; k++)
        {
            var slot = row.GetChild(k);
            var r = mImageInfoList[k];
            slot.SetActive(r != null);
            if (r == null) continue;
            RefreshImageItem(r, slot);
            // CheckTGA is tested again per card because the first report switches it off.
            if (CheckTGA) CheckTGAFuc(slot, r, node);
        }
        Array.Clear(mImageInfoList);
    }

    /// <summary>Draws one picture card from its record.</summary>
    public void RefreshImageItem(ImageItemInfo r, Node slot)
    {
        var texts = LauguageMgr.GetInstance();
        // The name also identifies the picture to the download callback below, which compares it
        // before writing.
        slot.Name = Id(r.ID);
        SetText(slot, "NewStr", texts.ShowText("main_New"));
        SetText(Find(slot, "LockType5"), null, texts.ShowText("image_unlock_now"));
        SetText(Find(slot, "LockType4"), null, texts.GetUpperText("image_unlock_now"));
        SetText(Find(slot, "LockType3"), null, texts.GetUpperText("video_free"));
        SetText(slot, "NameStr", Updater?.GetImageName(r.ID, r.ABIndex) ?? "");

        var icon = Find(slot, "Icon")?.GetComponent<Image>();
        if (icon != null)
        {
            // Pictures up to PictureIdBase get no sprite until the built-in icons are loaded. The
            // image is then disabled, so a recycled card does not keep showing its former picture.
            var sprite = r.ID <= ImagesUpdateTool.PictureIdBase && !_builtInIconsLoaded ? null : Updater?.GetImageIconPre(r.ID, r.ABIndex);
            icon.Sprite = sprite;
            icon.Enabled = sprite != null;
            if (sprite != null) icon.SetNativeSize();
        }

        var toggle = Find(slot, "ControlSwitch_1")?.GetComponent<ControlSwitch>();
        toggle?.SetState(r.IfSelect);

        // Comes before IfUnlock is read, so a change it makes to the record already counts in this
        // draw.
        OwnBySubscription(r);
        bool subscribed = Model.IsSubcribe;
        Show(slot, "Mask", false);
        Show(slot, "DownImage", false);
        bool onDevice = OnDevice(r.ID);
        if (r.IfUnlock)
        {
            Show(slot, "LockBt", false);
            Show(slot, "ControlSwitch_1", true);
            Show(slot, "LockImage", false);
            var mark = toggle == null ? null : toggle.Node.FindDirect("Image");
            // Shown on subscription pictures, and on video pictures only while the player is
            // subscribed.
            mark?.SetActive(r.Type == ItemUnlockType.Sub || (r.Type == ItemUnlockType.Video && subscribed));
            if (!onDevice)
            {
                Show(slot, "DownImage", true);
                Show(slot, "Mask", true);
            }
        }
        else DrawLocked(r, slot, onDevice, subscribed);

        SetText(slot, "Progress", "0%");
        bool loading = r.IfLoading;
        // While a download runs, the progress display replaces the download sign that was switched
        // on above.
        Show(slot, "Loading", loading);
        if (loading)
        {
            Show(slot, "DownImage", false);
            var progress = Find(slot, "Progress")?.GetComponent<Text>();
            string name = slot.Name;
            Updater?.AddDownLoadAction(r.ID, percent =>
            {
                // Rows are recycled while scrolling: write only while the card still shows this picture.
                if (progress != null && !slot.IsDestroyed && slot.Name == name) progress.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
            });
        }
        Show(slot, "New", r.IfNew);

        // Handlers are replaced on each draw, since the recycled slot still carries those of the
        // picture it showed before.
        if (toggle != null) toggle.TouchEvent = on => SelectImage(r, on, toggle);
        OnClick(Find(slot, "LockBt"), () => UnlockImageClickCallBack(r.ID));
        OnClick(Find(slot, "PreviewClick"), () => ImageClickCallBack(r.ID, false, r.IfSelect));
    }

    private static void DrawLocked(ImageItemInfo r, Node slot, bool onDevice, bool subscribed)
    {
        Show(slot, "Mask", true);
        // A locked card shows either the download sign or the lock picture, depending on whether
        // the picture is on the device.
        Show(slot, "DownImage", !onDevice);
        Show(slot, "LockImage", onDevice);
        Show(slot, "LockBt", true);
        Show(slot, "ControlSwitch_1", false);
        var target = Find(slot, "Target");
        // The reduced price is not rounded to whole coins: 500 becomes 400 for a subscriber, but
        // 99 becomes 79.2.
        SetText(target, null, PriceText(r.Target, subscribed));
        Show(slot, "Target", r.Type == ItemUnlockType.Coin);
        // The enum's numeric value selects the node, so values of ItemUnlockType and the
        // template's LockType1 to LockType5 must stay in step.
        for (int kind = 1; kind <= 5; kind++) Show(slot, "LockType" + kind, (int)r.Type == kind);
        if (r.Type != ItemUnlockType.Coin || target == null) return;
        target.FindDirect("Image")?.SetActive(subscribed);
        var label = target.GetComponent<Text>();
        // Size and position are set for both cases, as the slot may last have been drawn under the
        // other subscription state.
        if (label != null) label.FontSize = subscribed ? 36 : 48;
        var place = RectTransform.Of(target);
        place.AnchoredPosition = place.AnchoredPosition with { X = subscribed ? 4 : -29 };
    }

    /// <summary>The coin price a row shows: 80 % of it to a subscriber, in at most seven significant digits.</summary>
    public static string PriceText(int target, bool subscribed) =>
        (subscribed ? target * 0.8f : target).ToString("G7", CultureInfo.InvariantCulture);

    private static Node? Find(Node slot, string name) => SceneHelper.FindTheChildNode(slot, name);

    private static void Show(Node slot, string name, bool on) => Find(slot, name)?.SetActive(on);

    /// <summary>Writes a text into the label <paramref name="name"/> under <paramref name="node"/> (or the first label there).</summary>
    private static void SetText(Node? node, string? name, string? text)
    {
        // A null text leaves the label as it was; an empty one clears it.
        if (node == null || text == null) return;
        var host = name == null ? node : Find(node, name);
        var label = host?.GetComponent<Text>() ?? host?.GetComponentInChildren<Text>(true);
        if (label != null) label.Value = text;
    }

    /// <summary>
    /// Assigns the click handler instead of adding to it, so redrawing a card does not pile up
    /// calls.
    /// </summary>
    private static void OnClick(Node? node, Action action)
    {
        if (node == null) return;
        var listener = EventTriggerListener.Get(node);
        listener.onClick = _ => action();
        listener.SetBtObj(node, true, true, Vector2.Zero);
    }

    // ---------- scrolling ----------

    /// <summary>Scrolls, after <paramref name="delay"/>, so that the picture's row comes into view; a near target does not move.</summary>
    public void ScrollToImage(int id, float delay)
    {
        // Reset even when the picture is unknown or no scroll follows.
        mCurUpdataImageId = 0;
        if (!mAllImageItemDic.TryGetValue(id, out var r) || _list == null || _content == null) return;
        int group = mImageItemDicList.FindIndex(g => g.Contains(r));
        if (group < 0) return;
        // The picture's place is passed counting from 1, and the result is the node after its row,
        // hence the step back by one below.
        int node = PictureRows.NodeAfterRow(GroupCounts(), group, mImageItemDicList[group].IndexOf(r) + 1);
        float y = _list.GetItemLocalRect(node - 1).Y;
        float target = ScrollTarget(y);
        if (MathF.Abs(target - ContentOffset) < ScrollMinDistance) return;
        MoveContent(target, ScrollToImageSeconds, delay);
    }

    /// <summary>The content offset that shows the row whose rectangle starts at <paramref name="rowY"/>, kept within the list.</summary>
    public float ScrollTarget(float rowY)
    {
        // At a resolution height of 1920, with rows of 430 and a top margin of 300, a rowY of
        // -3000 gives 430 - 1920 + 3000 + 300 = 1810. The lower limit is applied last, so content
        // shorter than the view yields 0 and not a negative offset.
        float target = mScrollNoedSize.Y + (-GameDef.ResolutionHeight - rowY) + mScrollTopH;
        return Math.Max(0, Math.Min(target, mContentBottomPosy));
    }

    public void ClickTop() => MoveContent(0, ScrollToEndSeconds, 0);

    public void ClickBottom() => MoveContent(mContentBottomPosy, ScrollToEndSeconds, 0);

    /// <summary>
    /// Ends the running tween and the list's own momentum first, as either would pull against the
    /// new movement; this happens at once, even when the new one is delayed. Rows are redrawn on
    /// arrival.
    /// </summary>
    private void MoveContent(float offset, float seconds, float delay)
    {
        if (_content == null) return;
        mScrollToImageTween?.Kill();
        _list?.StopMovement();
        mScrollToImageTween = Tween.MoveAnchored(_content, new Vector2(0, offset), seconds)
            .SetDelay(delay).SetEase(Ease.InOutExpo).OnComplete(RefreshScrollItem);
    }

    /// <summary>Each movement of the list: "Top" shows away from the top, "Bottom" away from the end, until the list rests.</summary>
    public void OnValueChanged(Vector2 _)
    {
        float offset = ContentOffset;
        mScrollToTop?.SetActive(offset >= 1);
        mScrollToBottom?.SetActive(offset <= mContentBottomPosy - 1);
        if (mScrollMonitor == null) CheckTopBtActive();
    }

    /// <summary>
    /// The coroutine yields before its first check, so it cannot clear the field before this
    /// assignment has set it.
    /// </summary>
    public void CheckTopBtActive() => mScrollMonitor = StartCoroutine(WatchUntilRest());

    private IEnumerator WatchUntilRest()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.5f);
            float offset = ContentOffset;
            // Rest means two equal readings half a second apart. If the list stops at 0.7 s, the
            // readings at 0.5 and 1.0 differ and the one at 1.5 matches, which hides both buttons.
            // The stored position survives from one watch to the next.
            bool resting = offset == mPreScrollPos;
            mPreScrollPos = offset;
            if (!resting) continue;
            mScrollToTop?.SetActive(false);
            mScrollToBottom?.SetActive(false);
            mScrollMonitor = null;
            yield break;
        }
    }

    // ---------- the storage tip and the "Bottom" button ----------

    private void PlaceBottomOverTip()
    {
        if (mScrollToBottom == null || mMemoyTip == null) return;
        var tip = RectTransform.Of(mMemoyTip);
        var bt = RectTransform.Of(mScrollToBottom);
        // The tip's height counts as scaled: a tip at 235, 100 high at scale 1, puts the button at
        // 395.
        bt.AnchoredPosition = new Vector2(bt.AnchoredPosition.X, tip.AnchoredPosition.Y + tip.Size.Y * mMemoyTip.LocalScale.Y + 60);
    }

    private void PlaceBottomButton()
    {
        if (mScrollToBottom == null) return;
        var bt = RectTransform.Of(mScrollToBottom);
        float x = mMemoyTip == null ? bt.AnchoredPosition.X : RectTransform.Of(mMemoyTip).AnchoredPosition.X;
        // Without regard to the tip's height, the button stands 60 above the bottom margin: at
        // 295, or 310 on a tall screen.
        bt.AnchoredPosition = new Vector2(x, mScrollBottomH + 60);
    }

    // ---------- floating tips ----------

    public void LeastTip() => FloatTip("Pop_Tip", LauguageMgr.GetInstance().ShowText("image_least_tip") ?? "");

    public void LockTip(int target) => CollectionTips.MissionLock(Node, target);

    /// <summary>
    /// An id without a record still gets a tip, looked up with pack index 0.
    /// </summary>
    public void EventLockTip(int id) =>
        FloatTip("Events_LockTip", Updater?.GetImageLockTip(mAllImageItemDic.TryGetValue(id, out var r) ? r.ABIndex : 0, id) ?? "");

    public void DeleteCompleteTip(bool success) =>
        FloatTip("Events_LockTip", LauguageMgr.GetInstance().ShowText(success ? "img_delsuc" : "img_delfail") ?? "");

    private void FloatTip(string template, string text) => FloatingTip.Show(template, Node, text);

    // ---------- texts and analytics ----------

    public void RefreshLauguage()
    {
        var texts = LauguageMgr.GetInstance();
        // In the order of the panel numbers from PanelOf; a further panel needs a further title
        // here.
        string[] titles = { "image_title_1", "image_title_2", "main_events", "main_mission" };
        for (int k = 0; k < PanelCount; k++)
            if (_panels[k] != null) SetText(_panels[k], $"Package{k + 1}Title", texts.ShowText(titles[k]));
        SetText(mMemoyTip, "Text", texts.ShowText("img_ram"));
        SetText(mScrollToTop, "Text", texts.ShowText("Image_Top"));
        SetText(mScrollToBottom, "Text", texts.ShowText("Image_Bottom"));
        // The cards take their texts while being drawn, so the rows in view need a redraw to
        // change language.
        RefreshScrollItem();
    }

    /// <summary>Reports a locked video picture in view once per arming: the offer was seen and its ad fill is worth checking.</summary>
    public void CheckTGAFuc(Node slot, ImageItemInfo r, int node)
    {
        // Leaving here or at the position test keeps the check armed, so a later card can still
        // make the report.
        if (!CheckTGA || r.Type != ItemUnlockType.Video || r.IfUnlock || _visibleCheck == null || _content == null || _list == null) return;
        // The list places a row after filling it, so its place comes from its laid-out rectangle.
        var rect = _list.GetItemLocalRect(node);
        var world = _content.Node.TransformPoint(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        float y = _visibleCheck.InverseTransformPoint(world).Y;
        // Measured from the check node, the card's centre must lie strictly between the margins:
        // at a resolution height of 1920 with margins of 235 and 300, between -725 and 660.
        if (y <= mScrollBottomH - GameDef.ResolutionHeight / 2 || y >= GameDef.ResolutionHeight / 2 - mScrollTopH) return;
        MySdkTool.MyTGAEventTrigger(19, (int)MySdkTool.VIDEO_INDEX.UnlockImage);
        MySdkTool.MyYAMEventTrigger(7, MySdkTool.VIDEO_INDEX.UnlockImage);
        MySdkTool.GetInstance()?.SetVideoFillTrigger(MySdkTool.VIDEO_INDEX.UnlockImage, 1);
        CheckTGA = false;
    }
}
