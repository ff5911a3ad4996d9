/*
 * Builds the visible shop list: one frame per group, the rows inside it, and the entries
 * _scrollViewHelper uses to show and hide them. AddGroup places a frame at _groupPosY, passes each
 * product to the Add method for its group, and then moves _groupPosY down for the next frame. The
 * Add methods make their row through NewRow, which wires the taps, and fill in its texts and
 * sprites. Most purchases go to the SDK through Purchase, but boosters are paid for in coins by
 * BuyBooster and subscriptions open their own layer. The show flags have to be settled before
 * AddGroup runs, since hidden products get no row.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Shop;

// The group frames and their rows, each wired to its purchase, and the visibility entries they join.
public partial class ShopScrollView
{
    /// <summary>Cell sizes by size key: width, height and the gap beside a cell.</summary>
    public static readonly Dictionary<int, (float W, float H, float Gap)> _itemSize = new()
    {
        [1] = (1020, 498, 0),
        [2] = (500.5f, 382, 19),
        [3] = (327.3f, 385, 19),
        [4] = (1020, 446, 0),
    };

    /// <summary>
    /// Only sizes the rows: AddBoosterItem spaces the columns by _itemSize[3] instead.
    /// </summary>
    public static readonly Dictionary<int, (float W, float H, float Gap)> _boosterItemSize = new()
    {
        [1] = (352.6f, 405, 0),
        [2] = (352.6f, 405, 0),
    };

    /// <summary>
    /// The height of a three-in-a-row cell, 385, is the unit for frame heights and for the distance
    /// between rows.
    /// </summary>
    private static float SmallH => _itemSize[3].H;

    /// <summary>How far a group's frame reaches downwards: 707 for a single offer, 1225 the boosters, 1497 the coins.</summary>
    public static float GroupHeight(int sort) => sort switch
    {
        >= 11 and <= 14 or >= 1001 and <= 1003 => SmallH + 322,
        BoosterGroup => 2 * _boosterItemSize[1].H + 415,
        CoinGroup => SmallH + _itemDisH + _itemSize[2].H + _itemDisH + _itemSize[1].H + 200,
        _ => 0,
    };

    /// <summary>The coin pile's size by the pack's coins; it also picks the row's visibility entry.</summary>
    public static int CoinTier(int reward) => reward switch { <= 300 => 1, <= 990 => 2, <= 1725 => 3, <= 3750 => 4, <= 8100 => 5, _ => 6 };

    /// <summary>
    /// Running offset of the next frame, counted downwards as a positive number.
    /// </summary>
    private void SetRootPos(int sort) => _groupPosY += GroupHeight(sort);

    private void AddGroup(int sort, List<ShopItemInfo> rows)
    {
        // A group with nothing on offer gets no frame and takes up no height, so the next group
        // closes the gap.
        if (!rows.Any(r => r.IfShow)) return;
        // The check above guarantees a first row, and its GroupIndex_1 picks the frame for the
        // whole group. If the template is missing, the method leaves before _groupPosY moves, so
        // no hole is left.
        var template = Template("ShopGroupRoot_" + rows[0].GroupIndex_1.ToString(CultureInfo.InvariantCulture));
        if (template == null) return;
        var frame = template.Instantiate(_tmpContentRoot!.Node);
        frame.LocalScale = Vector2.One;
        frame.LocalRotation = 0;
        frame.Name = "Group_" + sort.ToString(CultureInfo.InvariantCulture);
        // Y points upwards here, so the downward offset is negated.
        RectTransform.Of(frame).AnchoredPosition = new Vector2(0, -_groupPosY);
        _allGroupRootDic[sort] = frame;

        switch (sort)
        {
            case >= 1001 and <= 1003: foreach (var r in rows) AddPackItem(r, frame); break;
            case >= 11 and <= 13: foreach (var r in rows) AddSubscribeItem(r, frame); break;
            case NoAdsGroup: foreach (var r in rows) AddNoAdItem(r, frame); break;
            case BoosterGroup:
                // Has to come before the rows, because AddBoosterItem adds each row to an entry
                // made here.
                AddBoosterEntries(frame);
                foreach (var r in rows) AddBoosterItem(r, frame);
                break;
            case CoinGroup: foreach (var r in rows) AddItem(r, frame); break;
        }
        SetRootPos(sort);
    }

    /// <summary>A row made from its template under the frame's "ItemContent"; "Buy" and the card answer taps alike.</summary>
    private Node? NewRow(ShopItemInfo info, Node frame, string templateName, Action click)
    {
        // Null means no row was made; callers stop there, before they add an entry or fill in
        // texts.
        var template = Template(templateName);
        if (template == null) return null;
        // A frame without "ItemContent" holds its rows directly.
        var parent = SceneHelper.FindTheChildNode(frame, "ItemContent") ?? frame;
        var row = template.Instantiate(parent);
        row.LocalScale = Vector2.One;
        row.LocalRotation = 0;
        row.Name = "Item" + info.ID.ToString(CultureInfo.InvariantCulture);
        info.ItemObj = row;
        foreach (var name in new[] { "Buy", "ItemRoot" })
            if (SceneHelper.FindTheChildNode(row, name) is { } button) EventTriggerListener.Get(button).onClick = _ => click();
        return row;
    }

    /// <summary>
    /// GroupIndex_1 of 2 and GroupIndex_2 of 3 give "ShopItem_2_3".
    /// </summary>
    private static string RowTemplate(ShopItemInfo info) =>
        "ShopItem_" + info.GroupIndex_1.ToString(CultureInfo.InvariantCulture) + "_" + info.GroupIndex_2.ToString(CultureInfo.InvariantCulture);

    private static Node? Template(string name)
    {
        var template = AssetManager.GetInstance().LoadObjectFromArchive<Node>(GameDef.UILAYER_PATH_LAYER_1, GameDef.UILAYER_PATH_LAYER_1, name, true);
        if (template == null) Log.Error($"ShopScrollView: the template {name} is not in {GameDef.UILAYER_PATH_LAYER_1}.");
        return template;
    }

    /// <summary>
    /// Without an SDK instance the tap does nothing. Packs and coin packs pass type 1; the ads
    /// removal and the wide coin row pass 0.
    /// </summary>
    private static void Purchase(string iapKey, int type) => MySdkTool.GetInstance()?.MyPuchase(iapKey, type);

    // ---------- single offers ----------

    private void AddPackItem(ShopItemInfo info, Node frame)
    {
        if (!info.IfShow) return;
        var row = NewRow(info, frame, RowTemplate(info), () => Purchase(info.IapKey, 1));
        if (row == null) return;
        // The entry is as high as the frame in GroupHeight, 385 + 322 = 707 before scaling; if one
        // changes, the other has to follow.
        _scrollViewHelper?.AddNewItem(EntryId(info.ID), (SmallH + 322) * Scale, new List<Node> { frame });
        string icon = info.ID switch { 8 => "Shop_bundle_icon1", 9 => "Shop_bundle_icon2", _ => "Shop_bundle_icon3" };
        SetSprite(frame, "Icon", "MainTex_2", icon);
        // Rows 8, 9 and 10 use cards 1, 2 and 3, and the clamp keeps any other id on an existing
        // number. The card keeps the template's size rather than the picture's.
        SetSprite(row, "ItemRoot", "MainTex_2", "shop_pack_card_" + Math.Clamp(info.ID - 7, 1, 3).ToString(CultureInfo.InvariantCulture), nativeSize: false);
        var lang = LauguageMgr.GetInstance();
        SetText(frame, "TitleStr", lang.GetUpperText(InfoAt(info, 0)));
        SetText(row, "Price", info.DefPrice);
        SetText(row, "OffStr", InfoAt(info, 1));
        SetText(row, "ValueStr", lang.ShowText(InfoAt(info, 2)));
        SetText(row, "End", lang.ShowText("shop_endsin"));
        SetText(row, "Coins", Grouped(info.Reward));
        // One number serves all three boosters: the pack gives the same amount of each.
        string each = "x" + info.RewardExtra.ToString(CultureInfo.InvariantCulture);
        foreach (var name in new[] { "Hit", "Shu", "Back" }) SetText(row, name, each);

        // The label is stored in the pack's state before the countdown is requested, so it is in
        // place when the notice goes out. A pack without a state counts as state 0 below.
        if (Model.ShopPackStateInfoDic.TryGetValue(info.ID, out var state))
            state.ShowText = SceneHelper.FindTheChildNode(row, "Countdown")?.GetComponent<Text>();
        StartPackCountdown(info.ID, state?.State ?? 0, row);
        Spin(row);
    }

    private static void StartPackCountdown(int id, int state, Node row)
    {
        // Packs 8 and 9 start the ordinary countdown whatever their state. Pack 10 depends on it:
        // state 5 hides the time left and starts nothing, state 4 starts the permanent countdown,
        // and any other state the ordinary one.
        if (id != 10) ApplicationFacade.Notify(ApplicationFacade.ShopPackCountdown, id);
        else if (state == 5) SceneHelper.FindTheChildNode(row, "EndRoot")?.SetActive(false);
        else if (state == 4) ApplicationFacade.Notify(ApplicationFacade.ShopPackCountdownPermanent, id);
        else ApplicationFacade.Notify(ApplicationFacade.ShopPackCountdown, id);
    }

    private void AddSubscribeItem(ShopItemInfo info, Node frame)
    {
        if (!info.IfShow) return;
        // A tap opens the subscription layer instead of starting a purchase, so no product key is
        // needed here.
        var row = NewRow(info, frame, RowTemplate(info), () => GameSubscribeLayer.Open(CoinRoot));
        if (row == null) return;
        _scrollViewHelper?.AddNewItem(EntryId(info.ID), (SmallH + 322) * Scale, new List<Node> { frame });
        SceneHelper.FindTheChildNode(frame, "GP")?.SetActive(true);
        SetSubscriptionTexts(frame, row);
    }

    /// <summary>
    /// Matched to the labels by position, so the order here is the order on screen.
    /// </summary>
    private static readonly string[] SubscriptionPrivilegeKeys = { "sub_noad", "sub_dailycoin", "sub_onsale", "sub_viptile" };

    private static void SetSubscriptionTexts(Node frame, Node row)
    {
        var lang = LauguageMgr.GetInstance();
        SetText(row, "Price", lang.GetUpperText("sub_subscribe1"));
        SetText(frame, "TitleStr", lang.GetUpperText("sub_subscription"));
        if (SceneHelper.FindTheChildNode(frame, "GP") is not { } privileges) return;
        int i = 0;
        // Only children with a Text use up a key: for picture, label, picture, label, the two
        // labels get the first two keys. A key without a translation leaves the label's text as it
        // is but still counts. Labels beyond the fourth stay untouched.
        foreach (var child in privileges.Children)
        {
            if (i >= SubscriptionPrivilegeKeys.Length) break;
            if (child.GetComponent<Text>() is not { } label) continue;
            label.Value = lang.ShowText(SubscriptionPrivilegeKeys[i++]) ?? label.Value;
        }
    }

    private void AddNoAdItem(ShopItemInfo info, Node frame)
    {
        if (!info.IfShow) return;
        var row = NewRow(info, frame, RowTemplate(info), () => Purchase(info.IapKey, 0));
        if (row == null) return;
        _scrollViewHelper?.AddNewItem(EntryId(info.ID), (SmallH + 322) * Scale, new List<Node> { frame });
        var lang = LauguageMgr.GetInstance();
        SetText(frame, "TitleStr", lang.GetUpperText("sub_removeads"));
        // The store's reported price wins; the table's price shows only while the store has given
        // none.
        SetText(row, "Price", Model.PriceDic.TryGetValue(info.IapKey, out var price) ? price.RealPrice : info.DefPrice);
        SetText(row, "Des", lang.ShowText("sub_removeadscontent"));
    }

    // ---------- boosters ----------

    private void AddBoosterEntries(Node frame)
    {
        // Either node may be missing from the frame; the entry then holds just the one found, or
        // none.
        var header = new List<Node>();
        foreach (var name in new[] { "GroupContent", "PorpInfo" })
            if (SceneHelper.FindTheChildNode(frame, name) is { } node) header.Add(node);
        // The owned counts belong to this group alone: its shared frame keeps them hidden for the others.
        foreach (var node in header) node.SetActive(true);
        // Three entries cover the frame from top to bottom: header 320, first row 405 - 5 = 400,
        // second row 405 + 100 = 505. Together they make 1225, the group's height in GroupHeight,
        // so a change to one height needs a matching change elsewhere. The two row entries start
        // empty and are filled by AddBoosterItem.
        _scrollViewHelper?.AddNewItem(EntryId(BoosterGroup), 320 * Scale, header);
        _scrollViewHelper?.AddNewItem(EntryId(BoosterGroup + 1), (_boosterItemSize[1].H - 5) * Scale, new List<Node>());
        _scrollViewHelper?.AddNewItem(EntryId(BoosterGroup + 2), (_boosterItemSize[1].H + 100) * Scale, new List<Node>());
    }

    private void AddBoosterItem(ShopItemInfo info, Node frame)
    {
        if (!info.IfShow) return;
        // Boosters cost coins, so DefPrice is a plain number here and not a price text. The tap
        // handler keeps the price and type read now.
        int price = Extensions.IntParse(info.DefPrice);
        int type = Extensions.IntParse(InfoAt(info, 0));
        var row = NewRow(info, frame, "ShopItem_booster_1", () => BuyBooster(info, type, price));
        if (row == null) return;
        // Three columns around the centre, 327.3 + 19 = 346.3 apart: SortIndex 1, 2 and 3 give
        // -346.3, 0 and 346.3, and 4 starts again at -346.3 one row lower.
        float x = (_itemSize[3].W + _itemSize[3].Gap) * ((info.SortIndex - 1) % 3 - 1);
        float y = info.SortIndex <= 3 ? 0 : -(SmallH + _itemDisH + 2);
        RectTransform.Of(row).AnchoredPosition = new Vector2(x, y);
        _scrollViewHelper?.AddExsistItem(EntryId(info.SortIndex <= 3 ? BoosterGroup + 1 : BoosterGroup + 2), new List<Node> { row });
        SetText(row, "Booster", "x" + info.Reward.ToString(CultureInfo.InvariantCulture));
        SetText(row, "Price", Grouped(price));
        SceneHelper.FindTheChildNode(row, "Off")?.SetActive(false);
        // An unknown type keeps the template's picture.
        string? icon = type switch { 1 => "GamePlay_button_prompt", 2 => "GamePlay_button_shuffle", 3 => "GamePlay_button_withdraw", _ => null };
        if (icon != null) SetSprite(row, "Icon", "MainTex_2", icon);
    }

    /// <summary>A booster bought on the spot with coins; too few coins show the tip and the coin packs instead.</summary>
    public void BuyBooster(ShopItemInfo info, int type, int price)
    {
        var model = Model;
        // A balance equal to the price is enough. This check comes before any notice is sent, so a
        // refused purchase changes neither boosters nor coins.
        if (model.MyCoins < price)
        {
            ApplicationFacade.Notify(ApplicationFacade.ShopNomorecoinstip);
            ScorllToCoin();
            return;
        }
        // The type from the product's first Info part picks the notice that raises the matching
        // booster count; it uses the same numbers as the icon in AddBoosterItem.
        Notice<int>? change = type switch
        {
            1 => ApplicationFacade.GamepropsHitChanceChange,
            2 => ApplicationFacade.GamepropsShuffleChanceChange,
            3 => ApplicationFacade.GamepropsBackChanceChange,
            _ => null,
        };
        if (change != null) ApplicationFacade.Notify(change, info.Reward);
        // The price goes out as a negative change, and the refresh follows it so that it is not
        // sent ahead of the deduction.
        ApplicationFacade.Notify(ApplicationFacade.CoinChange, -price);
        ApplicationFacade.Notify(ApplicationFacade.CoinRefresh);
        MySdkTool.MyTGAEventTrigger(48, info.Reward, type);
        var prop = UIManager.GetInstance().ShowUIForms(GameGetPropLayer.NAME, GameDef.UILAYER_PATH_LAYER_1)?.GetComponent<GameGetPropLayer>();
        // The purchase is already complete here: if the pop-up cannot open, only the display of
        // the reward is lost.
        if (prop != null)
        {
            prop.BoosterType = type;
            prop.BoosterNum = info.Reward;
            prop.flyAnim = false;
        }
        if (MySdkTool.GetInstance() is { } sdk) sdk.IfPurchaseInOtherPageShowVideo = true;
    }

    // ---------- coins ----------

    private void AddItem(ShopItemInfo info, Node frame)
    {
        // GroupIndex_1 picks the layout: 2 is a coin pack in the grid and 1 a wide row. Any other
        // value gets a row whose taps do nothing.
        if (!info.IfShow) return;
        switch (info.GroupIndex_1)
        {
            case 2: AddCoinPack(info, frame); break;
            case 1:
                // Moves the groups that follow 498 + 0 + 200 = 698 further down, in addition to
                // GroupHeight. This frame is already placed and does not move. The space is taken
                // even if the row's template turns out to be missing.
                _groupPosY += _itemSize[1].H + _itemSize[1].Gap + 200;
                var wide = NewRow(info, frame, RowTemplate(info), () => Purchase(info.IapKey, 0));
                if (wide == null) return;
                SetText(wide, "Price", info.DefPrice);
                if (info.ID == NoAdsRow) SetText(wide, "Des", LauguageMgr.GetInstance().ShowText("sub_removeadscontent"));
                break;
            default:
                NewRow(info, frame, RowTemplate(info), () => { });
                break;
        }
    }

    private void AddCoinPack(ShopItemInfo info, Node frame)
    {
        var row = NewRow(info, frame, RowTemplate(info), () =>
        {
            Log.Info("purchase  " + info.IapKey);
            Purchase(info.IapKey, 1);
        });
        if (row == null) return;
        SetText(row, "Des", Grouped(info.Reward));
        SetText(row, "Price", info.DefPrice);
        // The second Info part is the discount text; "0" means no discount and hides the badge.
        string off = InfoAt(info, 1);
        if (off == "0") SceneHelper.FindTheChildNode(row, "Off")?.SetActive(false);
        else SetText(row, "OffStr", off);

        // By the pack's coins, limits included: 300 is tier 1 and 301 is tier 2.
        int tier = CoinTier(info.Reward);
        SetSprite(row, "Icon", "MainTex_1", "mall_gold_" + tier.ToString(CultureInfo.InvariantCulture));
        // The smallest heap is drawn with the largest coins: shown smaller, the heaps grow from pack to pack.
        if (tier == 1 && SceneHelper.FindTheChildNode(row, "Icon") is { } pile) pile.LocalScale *= 0.8f;
        var objects = new List<Node> { row };
        // Tiers 1, 4 and 6 each open a visibility entry, one per line of the grid. Tiers 2 and 3
        // join the entry of tier 1, and tier 5 that of tier 4, so the opening pack has to be built
        // first; the sorting by SortIndex is what arranges that.
        switch (tier)
        {
            case 1:
                // The group's title shares the first line's entry, so the two are shown and hidden
                // together.
                if (SceneHelper.FindTheChildNode(frame, "Title") is { } title) objects.Add(title);
                _scrollViewHelper?.AddNewItem(EntryId(CoinGroup), (SmallH + 169.5f + 2) * Scale, objects);
                break;
            case 4: _scrollViewHelper?.AddNewItem(EntryId(CoinGroup + 1), (SmallH + _itemDisH + 4) * Scale, objects); break;
            case 6: _scrollViewHelper?.AddNewItem(EntryId(CoinGroup + 2), (_itemDisH + SmallH + 117.5f) * Scale, objects); break;
            default: _scrollViewHelper?.AddExsistItem(EntryId(tier <= 3 ? CoinGroup : CoinGroup + 1), objects); break;
        }

        // An unknown size key falls back to the small cell.
        if (!_itemSize.TryGetValue(info.GroupIndex_2, out var size)) size = _itemSize[3];
        float step = size.W + size.Gap;
        // SortIndex 1 to 3 stand at -step, 0 and +step. 4 and 5 stand half a step either side of
        // the centre, which with size key 2 is 519.5 / 2 = 259.75. 6 is centred on the third line.
        // Any other index keeps the template's position. Lines are spaced by SmallH, whatever the
        // height of the cell itself.
        Vector2? cell = info.SortIndex switch
        {
            >= 1 and <= 3 => new Vector2(step * (info.SortIndex - 2), 0),
            4 or 5 => new Vector2(step * (info.SortIndex - 4) - step / 2, -(SmallH + _itemDisH + 2)),
            6 => new Vector2(0, -2 * (SmallH + _itemDisH + 4)),
            _ => null,
        };
        if (cell is { } at) RectTransform.Of(row).AnchoredPosition = at;
        if (info.SortIndex is >= 4 and <= 6) Spin(row);
    }

    // ---------- pieces ----------

    private static string InfoAt(ShopItemInfo info, int index) => index < info.Info.Count ? info.Info[index] : "";

    private static void SetSprite(Node root, string name, string atlas, string sprite, bool nativeSize = true)
    {
        // A missing node or one without an Image is passed over silently, so templates may leave
        // pictures out.
        if (SceneHelper.FindTheChildNode(root, name)?.GetComponent<Image>() is not { } image) return;
        var picture = AssetManager.GetInstance().LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, sprite, true);
        if (picture == null)
        {
            Log.Warn($"ShopScrollView: the sprite {atlas}/{sprite} is missing; the template's stays.");
            return;
        }
        image.Sprite = picture;
        // Has to follow the assignment, because the native size is that of the new sprite.
        if (nativeSize) image.SetNativeSize();
    }

    /// <summary>The two lights behind a row turn for ever, the second the other way at half the speed.</summary>
    private static void Spin(Node row) =>
        AnimatorHelper.GetInstance().LightRotateAnima(SceneHelper.FindTheChildNode(row, "EffectImage2"), SceneHelper.FindTheChildNode(row, "EffectImage3"));
}
