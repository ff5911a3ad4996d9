using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Shop;

/// <summary>
/// The shop tab's product list. Built once when it is created: it reads the shop tables into the catalogue
/// (published as the player state's shop items), decides what is on offer, and lays the products out in group
/// frames from the top, each row wired to its purchase. Afterwards it only drops rows that can no longer be
/// bought, shows new prices and counts, and scrolls to a group. Rows outside the view are switched off by the
/// visibility helper.
/// </summary>
[TemplateComponent]
public partial class ShopScrollView : Component
{
    public const float _contentTopH = 180;
    public const float _itemDisH = 16;
    public const float BottomMargin = 435;
    public const float ScrollSeconds = 0.5f;
    public const float FirstPassDelay = 0.5f;

    /// <summary>The height of the tab's top bar and of the tab bar below the list (template values).</summary>
    public float _scrollBottomH = 235;
    public float _scrollTopH = 150;
    /// <summary>The tab's coin counter, handed to the subscription offer to hide while it is up.</summary>
    [TemplateIgnore] public Node? CoinRoot;

    private CSVTable? _shopConfig;
    private CSVTable? _shopBoosterConfig;
    private Dictionary<int, ShopItemInfo> _shopItemDic = new();
    private readonly SortedDictionary<int, List<ShopItemInfo>> _allGroupDic = new();
    // Kept in the order the groups were built, which is the order they are laid out again in.
    private readonly OrderedDictionary<int, Node> _allGroupRootDic = new();
    private ScrollArea? _shopScrollRect;
    private RectTransform? _scrollContent;
    private RectTransform? _tmpContentRoot;
    private float _groupPosY = 30;
    private readonly Text?[] _propNum = new Text?[3];
    private bool _ifCreated;
    private ScrollViewHelper? _scrollViewHelper;

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    private static float Scale => GameDef.GetInstance().FullScreenScale;
    private static bool FullScreen => GameDef.GetInstance().DeviceScreen == GameDef.ScreenType.FullScreen;
    private static float FirstOffset => FullScreen ? -40 : 30;

    public IReadOnlyDictionary<int, ShopItemInfo> Items => _shopItemDic;
    /// <summary>The built group frames by group, in the order they are laid out.</summary>
    public IReadOnlyDictionary<int, Node> GroupFrames => _allGroupRootDic;
    public ScrollViewHelper? VisibilityHelper => _scrollViewHelper;
    /// <summary>The offset below "TmpContentRoot" where the next frame would go (after the build: the list's length with its margin).</summary>
    public float GroupPosY => _groupPosY;
    public RectTransform? Content => _scrollContent;

    protected override void Awake() => Build();

    protected override void OnDestroy() => _scrollViewHelper?.RemoveAll();

    /// <summary>Builds the list once; the loading screen stops waiting for it however the build went.</summary>
    public void Build()
    {
        if (_ifCreated) return;
        _ifCreated = true;
        try
        {
            BuildList();
        }
        catch (Exception e)
        {
            Log.Exception(e, "ShopScrollView: building the list");
        }
        finally
        {
            Model.GameMainPageLoadSuc[0] = true;
        }
    }

    private void BuildList()
    {
        ReadItems();
        ApplyOfferRules(_shopItemDic, Model);

        _groupPosY = FirstOffset;
        _shopScrollRect = GetComponent<ScrollArea>();
        _scrollContent = SceneHelper.FindTheChildNode(Node, "Content")?.GetComponent<RectTransform>();
        _tmpContentRoot = SceneHelper.FindTheChildNode(Node, "TmpContentRoot")?.GetComponent<RectTransform>();
        if (_shopScrollRect == null || _scrollContent == null || _tmpContentRoot == null)
        {
            Log.Error("ShopScrollView: the template lacks its scroll area, 'Content' or 'TmpContentRoot'; the list stays empty.");
            return;
        }
        _shopScrollRect.Content ??= _scrollContent;
        var area = RectTransform.Of(Node);
        area.SetSize(new Vector2(GameDef.VisibleWidth, GameDef.ResolutionHeight - _scrollBottomH - _scrollTopH));
        area.AnchoredPosition = new Vector2(0, (_scrollBottomH - _scrollTopH) / 2);
        _tmpContentRoot.AnchoredPosition = new Vector2(0, -_contentTopH);
        if (FullScreen)
        {
            _tmpContentRoot.Node.LocalScale = new Vector2(Scale);
            _tmpContentRoot.AnchoredPosition = new Vector2(0, -100 - _contentTopH);
        }
        _scrollViewHelper = new ScrollViewHelper(_shopScrollRect, _tmpContentRoot.AnchoredPosition.Y - _groupPosY);

        foreach (var (sort, rows) in _allGroupDic) AddGroup(sort, rows);
        FinishLength();

        // The owned counts of the booster group's frame: the other groups of its frame kind hold hidden copies.
        string[] counts = { "HitNum", "ShuNum", "BackNum" };
        if (_allGroupRootDic.TryGetValue(BoosterGroup, out var boosters))
            for (int i = 0; i < counts.Length; i++) _propNum[i] = SceneHelper.FindTheChildNode(boosters, counts[i])?.GetComponent<Text>();
        RefreshPropNum();
        RefreshLauguage();
        Invoke(() => _scrollViewHelper?.Run(), FirstPassDelay);
    }

    /// <summary>The bottom margin, and the content as long as the frames and the bars around the list.</summary>
    private void FinishLength()
    {
        _groupPosY += BottomMargin;
        _scrollContent?.SetSize(_scrollContent.Size with { Y = _groupPosY * Scale + _scrollBottomH + _contentTopH + _scrollTopH });
    }

    // ---------- after the build ----------

    public void RefreshPropNum()
    {
        var model = Model;
        int[] counts = { model.GamePropHit, model.GamePropShuffle, model.GamePropBack };
        for (int i = 0; i < counts.Length; i++)
            if (_propNum[i] != null) _propNum[i]!.Value = counts[i].ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Drops the rows that a completed store purchase took off sale.</summary>
    public void PurchaseSuc(int id)
    {
        switch (id)
        {
            case 1:
            case 8:
            case 9:
            case 10:
                DestroyPackItem(id);
                break;
            case 13:
            case 14:
            case 15:
                // A subscription ends the offer of ad removal too.
                DestroyPackItem(13);
                DestroyPackItem(1);
                break;
        }
    }

    /// <summary>Removes the group frame of row <paramref name="id"/> and its visibility entry; the groups below move up.</summary>
    public void DestroyPackItem(int id)
    {
        if (!_shopItemDic.TryGetValue(id, out var info) || !_allGroupRootDic.Remove(info.GroupSort, out var frame)) return;
        if (!frame.IsDestroyed) frame.Destroy();
        info.ItemObj = null;
        _scrollViewHelper?.RemoveAtGuid(EntryId(id));
        ReSetGroupRootPos();
    }

    /// <summary>The row of pack <paramref name="id"/> stays on sale without its countdown.</summary>
    public void PermanentPackItem(int id)
    {
        if (_shopItemDic.TryGetValue(id, out var info) && info.ItemObj is { IsDestroyed: false } row)
            SceneHelper.FindTheChildNode(row, "EndRoot")?.SetActive(false);
    }

    /// <summary>A store price for row <paramref name="id"/>; an id the tables do not list is ignored.</summary>
    public void ReFreshPrice(int id, string price)
    {
        if (!_shopItemDic.TryGetValue(id, out var info)) return;
        info.DefPrice = price;
        if (info.ItemObj is { IsDestroyed: false } row) SetText(row, "Price", price);
    }

    /// <summary>Lays the remaining frames out again from the top, in the order they were built.</summary>
    public void ReSetGroupRootPos()
    {
        _groupPosY = FirstOffset;
        foreach (var (sort, frame) in _allGroupRootDic)
        {
            RectTransform.Of(frame).AnchoredPosition = new Vector2(0, -_groupPosY);
            SetRootPos(sort);
        }
        FinishLength();
    }

    public void ScorllToCoin()
    {
        if (!_allGroupRootDic.TryGetValue(CoinGroup, out var frame) || _scrollContent == null) return;
        float y = RectTransform.Of(frame).AnchoredPosition.Y;
        float contentHeight = _scrollContent.Size.Y;
        float target = y > 0 ? 0
            : GameDef.ResolutionHeight - y > contentHeight ? contentHeight - GameDef.ResolutionHeight
            : -y;
        ScrollContentTo(target);
    }

    public void ScorllToBooster()
    {
        if (!_allGroupRootDic.TryGetValue(BoosterGroup, out var frame) || _scrollContent == null) return;
        ScrollContentTo(-RectTransform.Of(frame).AnchoredPosition.Y);
    }

    private void ScrollContentTo(float y)
    {
        _shopScrollRect?.StopMovement();
        Tween.Kill(_scrollContent!);
        Tween.MoveAnchored(_scrollContent!, new Vector2(0, y), ScrollSeconds).SetTarget(_scrollContent!);
    }

    /// <summary>The texts of the groups in the current language, with the pack groups' sizes per language.</summary>
    public void RefreshLauguage()
    {
        var lang = LauguageMgr.GetInstance();
        if (_allGroupRootDic.TryGetValue(CoinGroup, out var coins)) SetText(coins, "TitleStr", lang.GetUpperText("shop_title_coin"));
        if (_allGroupRootDic.TryGetValue(BoosterGroup, out var boosters))
        {
            SetText(boosters, "TitleStr", lang.GetUpperText("shop_booster"));
            SetText(boosters, "CurStr", lang.ShowText("shop_cur"));
        }
        foreach (int sort in SubscriptionGroups)
            if (_allGroupRootDic.TryGetValue(sort, out var frame)) SetSubscriptionTexts(frame, frame);
        if (_allGroupRootDic.TryGetValue(NoAdsGroup, out var noAds))
        {
            SetText(noAds, "TitleStr", lang.GetUpperText("sub_removeads"));
            SetText(noAds, "Des", lang.ShowText("sub_removeadscontent"));
        }
        var (titleSize, valueSize, endScale) = PackTextSizes(Model.CurLanguage);
        for (int i = 0; i < PackGroups.Length; i++)
        {
            if (!_allGroupRootDic.TryGetValue(PackGroups[i], out var frame)) continue;
            if (SetText(frame, "TitleStr", lang.GetUpperText(PackTitleKeys[i])) is { } title) title.FontSize = titleSize;
            if (SetText(frame, "ValueStr", lang.ShowText("shop_value")) is { } value) value.FontSize = valueSize;
            if (SetText(frame, "End", lang.ShowText("shop_endsin")) is { } end) end.Node.LocalScale = endScale;
        }
    }

    public static readonly string[] PackTitleKeys = { "shop_beginner", "shop_advanced", "shop_master" };

    /// <summary>The pack groups' title and value font sizes and the scale of "ends in", by language.</summary>
    public static (float Title, float Value, Vector2 EndScale) PackTextSizes(GameLauguage language) => language switch
    {
        GameLauguage.DE => (60, 40, new Vector2(0.95f)),
        GameLauguage.EN => (60, 35, Vector2.One),
        GameLauguage.ES => (35, 40, new Vector2(0.82f)),
        GameLauguage.FR => (60, 35, new Vector2(0.66f, 0.7f)),
        GameLauguage.JP => (60, 40, new Vector2(0.98f)),
        // The value line at 24, the least size any label is drawn at.
        GameLauguage.PT => (60, 24, new Vector2(0.8f)),
        GameLauguage.ZH => (60, 40, new Vector2(0.88f)),
        _ => (60, 40, Vector2.One),
    };

    // ---------- small helpers ----------

    /// <summary>An amount with thousands separators and at least two digits: 5000 is "5,000", 5 is "05".</summary>
    public static string Grouped(int amount) => amount.ToString("0,0", CultureInfo.InvariantCulture);

    private static string EntryId(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static Text? SetText(Node root, string name, string? text)
    {
        var label = SceneHelper.FindTheChildNode(root, name)?.GetComponent<Text>();
        if (label != null && text != null) label.Value = text;
        return label;
    }

}
