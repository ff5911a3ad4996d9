using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using static Pondrel.Game.Collection.ImageScrollView;

namespace Pondrel.Game.Collection;

/// <summary>
/// The theme list's view: one row per group of three themes under the group's name, a spacer between rows, the
/// slots' marks, and scrolling to a theme.
/// </summary>
public partial class ThemeScrollView
{
    public const int PerRow = 3;
    public const string LoadingMaskName = "LoadingMask";
    public const float ScrollSeconds = 1.5f, ScrollDelay = 0.5f;
    /// <summary>A scroll target this near to where the list stands does not move it.</summary>
    public const float ScrollMinDistance = 500f;

#pragma warning disable IDE1006
    public Node? mBackgroundItemLoadingMaskObj;
    public float mScrollTopH = 300;
    public float mScrollBottomH;
    public Vector2 mScrollNoedSize = new(1080, 624);
    public Vector2 mEmptyNodeSize = new(1080, 40);
    public RectTransform? mContent;
#pragma warning restore IDE1006

    private IrregularScrollView? _list;

    private static bool TallScreen => GameDef.GetInstance().DeviceScreen == GameDef.ScreenType.FullScreen;
    private static float FullScreenScale => GameDef.GetInstance().FullScreenScale;
    public IrregularScrollView? VirtualList => _list;

    /// <summary>The list's own size and margins, the row size for the screen, the mask template and the virtual list's callbacks.</summary>
    private void SetUpList()
    {
        var rt = RectTransform.Of(Node);
        rt.SizeDelta = new Vector2(GameDef.VisibleWidth, GameDef.ResolutionHeight - mScrollBottomH - mScrollTopH);
        rt.AnchoredPosition = new Vector2(0, (mScrollBottomH - mScrollTopH) / 2);
        mScrollBottomH = 235;
        if (TallScreen) mScrollNoedSize.Y *= FullScreenScale;
        mScrollNoedSize.X = GameDef.VisibleWidth;
        mBackgroundItemLoadingMaskObj = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, "Theme_LoadingMask", true);
        mContent = SceneHelper.FindTheChildNode(Node, "Content")?.GetComponent<RectTransform>();
        _list = Node.GetComponent<IrregularScrollView>();
        if (_list == null)
        {
            Log.Error($"ThemeScrollView on '{Node.Path}' has no virtual list; no theme can be shown.");
            return;
        }
        _list.SetItemCountFunc(GetItemCount);
        _list.SetItemSizeFunc(SetItemSize);
        _list.SetUpdateFunc(ShowItemFunc);
    }

    // ---------- nodes ----------

    /// <summary>A row and a spacer for each full group of three; themes after the last full group wait for more.</summary>
    public int GetItemCount() => mAllThemeItemDic.Count / PerRow * 2;

    public Vector2 SetItemSize(int node) => node % 2 == 1 ? mEmptyNodeSize : mScrollNoedSize;

    /// <summary>Lays the list out again for the records and redraws the rows in view.</summary>
    public void RefreshScrollView()
    {
        if (_list == null) return;
        _list.UpdateDataWithSpaceBelow(mScrollBottomH + mEmptyNodeSize.Y);
        RefreshScrollItem();
    }

    /// <summary>Redraws the rows in view.</summary>
    public void RefreshScrollItem() => _list?.ResetCriticalItems();

    public void RefreshLauguage() => RefreshScrollItem();

    // ---------- drawing ----------

    public void ShowItemFunc(int node, Node row)
    {
        row.Name = node.ToString(CultureInfo.InvariantCulture);
        var root = SceneHelper.FindTheChildNode(row, "Root");
        if (TallScreen && root != null) root.LocalScale = new Vector2(FullScreenScale);
        int first = node / 2 * PerRow;
        if (node % 2 == 1 || first >= mAllThemeItemDic.Count)
        {
            row.SetActive(false);
            return;
        }
        row.SetActive(true);
        var lead = mAllThemeItemDic.GetAt(first).Value;
        SetText(row, "PackageTitle", Updater?.GetBackgroundName(lead.ABIndex, lead.ID) ?? "");
        var slots = SceneHelper.FindTheChildNode(row, "ContentRoot");
        if (slots == null) return;
        for (int k = 0; k < PerRow && k < slots.ChildCount; k++)
        {
            var slot = slots.GetChild(k);
            bool shown = first + k < mAllThemeItemDic.Count;
            slot.SetActive(shown);
            if (shown) RefreshItem(mAllThemeItemDic.GetAt(first + k).Value, slot);
        }
    }

    /// <summary>Draws one theme slot from its record.</summary>
    public void RefreshItem(ThemeItemInfo r, Node slot)
    {
        slot.Name = Id(r.ID);
        SetText(slot, "NewStr", LauguageMgr.GetInstance().ShowText("main_New"));
        var icon = Find(slot, "Icon")?.GetComponent<Image>();
        if (icon != null)
        {
            var sprite = Updater?.GetBackgroundIconPre(r.ABIndex, r.ID);
            icon.Sprite = sprite;
            icon.Enabled = sprite != null;
            if (sprite != null) icon.SetNativeSize();
        }

        bool current = r.IfUnlock && r.IfSelect;
        if (current) mCurSelect = r.ID;
        Show(slot, "Lock", !r.IfUnlock);
        Show(slot, "SelectBg", r.IfUnlock && !current);
        Show(slot, "SelectIcon", current);
        Show(slot, "New", r.IfNew);
        ShowLoading(slot, r.IfLoading);
        Show(slot, "LockType1", r.Type == ItemUnlockType.Coin);
        Show(slot, "LockType2", r.Type == ItemUnlockType.Mission);
        SetText(slot, "Target", Id(r.Target));

        var click = Find(slot, "Click");
        if (click == null) return;
        var listener = EventTriggerListener.Get(click);
        int id = r.ID;
        listener.onClick = _ => ClickThemeCallBack(id);
        listener.SetBtObj(click, true, true, Vector2.Zero);
    }

    /// <summary>The mask over a theme whose background is still on its way, made from its template the first time.</summary>
    private void ShowLoading(Node slot, bool loading)
    {
        var mask = slot.FindDirect(LoadingMaskName);
        if (!loading)
        {
            mask?.SetActive(false);
            return;
        }
        if (mask == null)
        {
            if (mBackgroundItemLoadingMaskObj == null) return;
            mask = mBackgroundItemLoadingMaskObj.Instantiate(slot);
            mask.Name = LoadingMaskName;
            mask.LocalScale = Vector2.One;
            mask.LocalPosition = Vector2.Zero;
        }
        mask.SetActive(true);
    }

    private static Node? Find(Node slot, string name) => SceneHelper.FindTheChildNode(slot, name);

    private static void Show(Node slot, string name, bool on) => Find(slot, name)?.SetActive(on);

    private static void SetText(Node node, string name, string? text)
    {
        var label = Find(node, name)?.GetComponent<Text>();
        if (label != null && text != null) label.Value = text;
    }

    // ---------- scrolling ----------

    /// <summary>Scrolls so that the theme's row comes into view; a near target does not move the list.</summary>
    public void ScrollToTheme(int id)
    {
        mCurUpdataThemeId = 0;
        if (!mAllThemeItemDic.ContainsKey(id) || _list == null || mContent == null) return;
        float target = ScrollTarget(id);
        if (MathF.Abs(target - mContent.AnchoredPosition.Y) <= ScrollMinDistance) return;
        // A scroll already running is left to finish; the later one takes over when its delay ends.
        Tween.MoveAnchored(mContent, new Vector2(0, target), ScrollSeconds).SetDelay(ScrollDelay).SetEase(Ease.InOutExpo)
            .OnComplete(RefreshScrollItem);
    }

    /// <summary>The content offset that shows the theme's row, kept within the list (the first row's themes give the top).</summary>
    public float ScrollTarget(int id)
    {
        if (_list == null || mContent == null) return 0;
        int position = mAllThemeItemDic.IndexOf(id) + 1;
        int node = position / PerRow * 2 - 1;
        var rect = _list.GetItemLocalRect(node);
        float target = -GameDef.ResolutionHeight - rect.Y + 2 * mScrollNoedSize.Y;
        float bottom = mContent.Size.Y - RectTransform.Of(Node).Size.Y;
        return Math.Max(0, Math.Min(target, bottom));
    }
}
