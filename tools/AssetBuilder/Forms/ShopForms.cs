using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The pieces the shop list builds itself from ("layer_1"): the group frames "ShopGroupRoot_1" (a single offer,
/// and the boosters with their owned counts), "_2" (the coin grid) and "_3" (a timed pack), the rows
/// "ShopItem_FAMILY_VARIANT" and "ShopItem_booster_1", and the purchase wait "GamePurchaseLoading". Frames and rows hang from their top edge: the list places them by their offset
/// downwards. The English texts are stand-ins; the list sets its texts from the language tables.
/// </summary>
public static class ShopForms
{
    public const string Tex = "MainTex_2";
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Coral = Color.FromHex("#FF6B6B");

    /// <summary>Where a frame's rows start, below its top edge: the single-offer and booster frame, the coin frame.</summary>
    public const float OfferContentY = -320, CoinContentY = -171.5f;

    /// <summary>The list's height below the top bar and above the tab bar, as the list sizes itself.</summary>
    public const float ScrollTopH = 150, ScrollBottomH = 235;

    // ---------- the tab ----------

    /// <summary>
    /// The shop tab's own parts: the warm backdrop, the list "ShopScrollView" (a masked scroll area whose
    /// "Content" holds the title and "TmpContentRoot", where the frames go), the awning "Top" with the settings
    /// and support buttons and the coin counter "CoinRoot", and "StCoinRoot" where bought coins fly from.
    /// </summary>
    public static void BuildTab(FormContext ctx, Node panel)
    {
        var bg = Stretched(panel, "ShopBg");
        AddImage(bg, ctx.Sprite(Tex, "shop_bg")).RaycastTarget = false;

        var list = Child(panel, "ShopScrollView", new Vector2(1080, 1920 - ScrollTopH - ScrollBottomH), new Vector2(0, (ScrollBottomH - ScrollTopH) / 2));
        list.AddComponent<RectMask>();
        // The viewport catches the drags that scroll the list.
        AddImage(list, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        var content = Child(list, "Content", new Vector2(0, 4000));
        var crt = content.GetComponent<RectTransform>()!;
        crt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        crt.Pivot = new Vector2(0.5f, 1);
        crt.AnchoredPosition = Vector2.Zero;
        var area = list.AddComponent<ScrollArea>();
        area.Content = crt;
        area.Horizontal = false;
        AddGameComponent(list, "ShopScrollView").Set("_scrollBottomH", ScrollBottomH).Set("_scrollTopH", ScrollTopH);
        var title = Top(content, "ShopTitleRoot", new Vector2(1080, 150), -20);
        Label(title, "ShopTitle", "Shop", 72, Plum, new Vector2(900, 110), new Vector2(0, -10));
        Top(content, "TmpContentRoot", new Vector2(1080, 0), -180);

        var top = EdgeStrip(panel, "Top", top: true);
        var awning = Top(top, "TopBg", new Vector2(1080, 200), 0);
        AddImage(awning, ctx.Sprite(Tex, "shop_awning")).RaycastTarget = false;
        RoundButton(ctx, top, "SetBt", "home_set", new Vector2(-450, -95));
        RoundButton(ctx, top, "SupportBt", "home_support", new Vector2(-320, -95));
        CoinRow(ctx, top, "", new Vector2(300, -95));

        Child(panel, "StCoinRoot", new Vector2(100, 100), new Vector2(0, 100));
    }

    private static void RoundButton(FormContext ctx, Node parent, string name, string sprite, Vector2 at)
    {
        var bt = Child(parent, name, new Vector2(112, 112), at);
        AddImage(bt, ctx.Sprite(Atlas, sprite));
    }

    // ---------- group frames ----------

    /// <summary>
    /// A single offer (ads removal, subscription) or the boosters: the ribbon, the booster group's owned counts
    /// "GroupContent"/"PorpInfo" and the subscription's privileges "GP" (both hidden until their group shows
    /// them), and the rows' holder "ItemContent".
    /// </summary>
    public static Node BuildGroupRoot1(FormContext ctx)
    {
        var frame = Frame("ShopGroupRoot_1", 707);
        var holder = Top(frame, "ItemContent", new Vector2(1080, 0), OfferContentY);

        var counts = Top(frame, "GroupContent", new Vector2(760, 92), -160);
        AddImage(counts, ctx.Sprite(Tex, "shop_strip"), sliced: true).RaycastTarget = false;
        var info = Child(counts, "PorpInfo", new Vector2(760, 92));
        Label(info, "CurStr", "You have:", 38, Color.White, new Vector2(230, 70), new Vector2(-230, 2), outline: true);
        (string Icon, string Num, float X)[] owned = { ("game_hint", "HitNum", -40), ("game_shuffle", "ShuNum", 130), ("game_back", "BackNum", 300) };
        foreach (var (icon, num, x) in owned)
        {
            Picture(ctx, info, num + "Icon", "MainTex_1", icon, new Vector2(74, 74), new Vector2(x - 40, 0));
            Label(info, num, "0", 42, Color.White, new Vector2(90, 70), new Vector2(x + 36, 2), outline: true);
        }
        counts.SetActive(false);

        var privileges = Top(frame, "GP", new Vector2(560, 300), -250);
        string[] lines = { "No ads", "Daily coins", "Sales", "VIP tiles" };
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Label(privileges, "GP" + (i + 1), lines[i], 38, Plum, new Vector2(440, 60), new Vector2(40, 105 - i * 70));
            line.Alignment = TextAnchor.MiddleLeft;
            Picture(ctx, line.Node, "GPIcon", Tex, "sub_icon_" + (i + 1), new Vector2(60, 60), new Vector2(-260, 0));
        }
        privileges.SetActive(false);

        Ribbon(ctx, frame, "Title");
        holder.SetAsFirstSibling();
        return frame;
    }

    /// <summary>The coin grid: the ribbon "Title" and the rows' holder.</summary>
    public static Node BuildGroupRoot2(FormContext ctx)
    {
        var frame = Frame("ShopGroupRoot_2", 1497);
        Top(frame, "ItemContent", new Vector2(1080, 0), CoinContentY);
        Ribbon(ctx, frame, "Title");
        return frame;
    }

    /// <summary>A timed pack: the row's holder first, then over the card the bundle picture "Icon" and the ribbon.</summary>
    public static Node BuildGroupRoot3(FormContext ctx)
    {
        var frame = Frame("ShopGroupRoot_3", 707);
        Top(frame, "ItemContent", new Vector2(1080, 0), 0);
        var icon = Top(frame, "Icon", new Vector2(300, 300), -200);
        icon.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-285, -210);
        AddImage(icon, ctx.Sprite(Tex, "Shop_bundle_icon1")).RaycastTarget = false;
        Ribbon(ctx, frame, "Title");
        return frame;
    }

    // ---------- rows ----------

    /// <summary>A timed pack's card: the coins and the three boosters, the discount, the time left and the price.</summary>
    public static Node BuildPackItem(FormContext ctx)
    {
        var row = Row("ShopItem_3_1", new Vector2(1020, 600), -80);
        var card = ItemRoot(ctx, row, "shop_pack_card_1", 56);
        Picture(ctx, card, "EffectImage2", "MainTex_2", "reward_rays", new Vector2(460, 460), new Vector2(-285, 20));
        Picture(ctx, card, "EffectImage3", "MainTex_2", "reward_rays_soft", new Vector2(520, 520), new Vector2(-285, 20));

        var value = Label(card, "ValueStr", "Great value", 35, Color.White, new Vector2(460, 60), new Vector2(190, 200), outline: true);
        value.Alignment = TextAnchor.MiddleCenter;
        var contents = Child(card, "Contents", new Vector2(480, 280), new Vector2(190, 40));
        AddImage(contents, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, contents, "CoinIcon", "Common", "com_coin", new Vector2(90, 90), new Vector2(-120, 70));
        Label(contents, "Coins", "1,000", 66, Gold, new Vector2(260, 90), new Vector2(40, 72), outline: true);
        (string Sprite, string Name, float X)[] boosters = { ("game_hint", "Hit", -150), ("game_shuffle", "Shu", 0), ("game_back", "Back", 150) };
        foreach (var (sprite, name, x) in boosters)
        {
            Picture(ctx, contents, name + "Icon", "MainTex_1", sprite, new Vector2(92, 92), new Vector2(x - 20, -50));
            Label(contents, name, "x2", 40, Color.White, new Vector2(90, 56), new Vector2(x + 42, -74), outline: true);
        }

        var end = Child(card, "EndRoot", new Vector2(340, 100), new Vector2(-285, -205));
        AddImage(end, ctx.Sprite(Tex, "shop_strip"), sliced: true).RaycastTarget = false;
        Picture(ctx, end, "Clock", Tex, "shop_clock", new Vector2(64, 64), new Vector2(-128, 0));
        // The shop scales this label down by language (to 0.66 in French): at 37 it is still drawn at 24.
        Label(end, "End", "Ends in", 37, Color.White, new Vector2(240, 44), new Vector2(30, 24));
        Label(end, "Countdown", "47:59:59", 42, Color.White, new Vector2(240, 52), new Vector2(30, -16), outline: true);

        Buy(ctx, card, new Vector2(380, 120), new Vector2(190, -190), "$1.99", 54);
        var off = Picture(ctx, card, "Off", Tex, "shop_off", new Vector2(170, 170), new Vector2(420, 250));
        off.LocalRotation = 12;
        Label(off, "OffStr", "-60%", 44, Color.White, new Vector2(150, 80), new Vector2(0, 2), outline: true);
        return row;
    }

    /// <summary>The ads removal: the crossed-out television, what it does, and the price.</summary>
    public static Node BuildNoAdsItem(FormContext ctx)
    {
        var row = Row("ShopItem_1_4", new Vector2(1020, 540), 220);
        var card = ItemRoot(ctx, row, "shop_card_gold", 44);
        Picture(ctx, card, "Glow", Tex, "shop_glow", new Vector2(360, 360), new Vector2(-300, 20));
        Picture(ctx, card, "Icon", Tex, "shop_noads", new Vector2(230, 230), new Vector2(-300, 20));
        var des = Label(card, "Des", "Play without interruptions: no more ads between levels.", 40, Plum, new Vector2(560, 200), new Vector2(150, 80));
        des.Wrap = true;
        Buy(ctx, card, new Vector2(380, 120), new Vector2(150, -130), "$2.99", 54);
        return row;
    }

    /// <summary>The subscription's row: the offer's colours with its button; the frame's "GP" lists the privileges.</summary>
    public static Node BuildSubscribeItem(FormContext ctx)
    {
        var row = Row("ShopItem_1_1", new Vector2(1020, 560), 220);
        var card = ItemRoot(ctx, row, "shop_card_gold", 44);
        Picture(ctx, card, "Crown", "Common", "over_crown", new Vector2(180, 180), new Vector2(320, 60));
        Buy(ctx, card, new Vector2(420, 120), new Vector2(0, -190), "SUBSCRIBE", 50);
        return row;
    }

    /// <summary>A coin pack: variant 3 a small card of the top line, 2 a wide card of the second, 1 the widest at the foot.</summary>
    public static Node BuildCoinItem(FormContext ctx, int variant)
    {
        var (size, pileScale, wide) = variant switch
        {
            1 => (new Vector2(1020, 498), 1.05f, true),
            2 => (new Vector2(500.5f, 382), 1.6f, false),
            _ => (new Vector2(327.3f, 385), 1f, false),
        };
        var row = Row("ShopItem_2_" + variant, size, 0);
        var card = ItemRoot(ctx, row, wide ? "shop_card_gold" : "shop_card", 44);
        var pileAt = wide ? new Vector2(-270, 30) : new Vector2(0, 62);
        if (variant != 3)
        {
            Picture(ctx, card, "EffectImage2", "MainTex_2", "reward_rays", new Vector2(wide ? 470 : 330), pileAt);
            Picture(ctx, card, "EffectImage3", "MainTex_2", "reward_rays_soft", new Vector2(wide ? 540 : 370), pileAt);
        }
        var pile = Picture(ctx, card, "Icon", "MainTex_1", "mall_gold_" + (variant == 1 ? 6 : variant == 2 ? 4 : 1), new Vector2(170, 170), pileAt);
        pile.LocalScale = new Vector2(pileScale);
        if (wide)
        {
            Label(card, "Des", "12,000", 84, Gold, new Vector2(460, 110), new Vector2(170, 80), outline: true);
            Buy(ctx, card, new Vector2(400, 124), new Vector2(170, -110), "$39.99", 56);
        }
        else
        {
            Label(card, "Des", "200", 54, Gold, new Vector2(size.X - 40, 70), new Vector2(0, -62), outline: true);
            Buy(ctx, card, new Vector2(size.X - 70, 96), new Vector2(0, -135), "$0.99", 44);
        }
        var off = Picture(ctx, card, "Off", Tex, "shop_tag", new Vector2(140, 60), new Vector2(size.X / 2 - 60, size.Y / 2 - 26), sliced: true);
        off.LocalRotation = -8;
        Label(off, "OffStr", "+10%", 34, Color.White, new Vector2(130, 54), new Vector2(0, 2), outline: true);
        return row;
    }

    /// <summary>A booster for coins: the booster on its badge, how many, and the price in coins.</summary>
    public static Node BuildBoosterItem(FormContext ctx)
    {
        var row = Row("ShopItem_booster_1", new Vector2(352.6f, 405), 0);
        var card = ItemRoot(ctx, row, "shop_card", 44);
        card.GetComponent<RectTransform>()!.Stretch(11, 6, 11, 4);
        Picture(ctx, card, "Badge", "MainTex_2", "GamePlay_button_", new Vector2(170, 170), new Vector2(0, 75));
        var icon = Picture(ctx, card, "Icon", "MainTex_2", "GamePlay_button_prompt", new Vector2(96, 96), new Vector2(0, 78));
        icon.LocalScale = new Vector2(1.2f);
        Label(card, "Booster", "x3", 54, Gold, new Vector2(280, 70), new Vector2(0, -45), outline: true);
        var buy = Child(card, "Buy", new Vector2(250, 96), new Vector2(0, -132));
        AddImage(buy, ctx.Sprite("Common", "com_btn_orange"), sliced: true);
        Picture(ctx, buy, "CoinIcon", "Common", "com_coin", new Vector2(64, 64), new Vector2(-78, 5));
        Label(buy, "Price", "450", 44, Color.White, new Vector2(150, 70), new Vector2(28, 5), outline: true);
        var off = Picture(ctx, card, "Off", Tex, "shop_tag", new Vector2(120, 56), new Vector2(110, 170), sliced: true);
        Label(off, "OffStr", "", 30, Color.White, new Vector2(110, 50), Vector2.Zero, outline: true);
        return row;
    }

    /// <summary>The short wait of a store purchase: a soft dim and a turning ring over a small plum card.</summary>
    public static Node BuildPurchaseLoading(FormContext ctx)
    {
        var form = FormPieces.DialogRoot("GamePurchaseLoading");
        AddImage(form, ctx.Sprite("Common", "com_white"), color: new Color(0.23f, 0.14f, 0.33f, 0.35f));
        var card = Child(form, "Root", new Vector2(260, 260));
        AddImage(card, ctx.Sprite(Tex, "shop_strip"), sliced: true).RaycastTarget = false;
        Picture(ctx, card, "Spinner", Tex, "shop_spinner", new Vector2(130, 130), Vector2.Zero);
        return form;
    }

    // ---------- pieces ----------

    /// <summary>A frame or row hung from its parent's top edge at <paramref name="y"/>.</summary>
    public static Node Top(Node parent, string name, Vector2 size, float y)
    {
        var n = Child(parent, name, size);
        var rt = n.GetComponent<RectTransform>()!;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, y);
        return n;
    }

    private static Node Frame(string name, float height)
    {
        var frame = Node.CreateDetached(name);
        var rt = frame.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(1080, height);
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        return frame;
    }

    private static Node Row(string name, Vector2 size, float y)
    {
        var row = Frame(name, size.Y);
        var rt = row.GetComponent<RectTransform>()!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(0, y);
        return row;
    }

    /// <summary>The card the whole row answers taps on.</summary>
    private static Node ItemRoot(FormContext ctx, Node row, string sprite, float inset)
    {
        var card = Stretched(row, "ItemRoot");
        FormPieces.DropShadow(card);
        AddImage(card, ctx.Sprite(Tex, sprite), sliced: true);
        return card;
    }

    /// <summary>The green buy button "Buy" with its label "Price".</summary>
    private static Node Buy(FormContext ctx, Node parent, Vector2 size, Vector2 at, string price, float fontSize)
    {
        var buy = Child(parent, "Buy", size, at);
        FormPieces.DropShadow(buy, 6);
        AddImage(buy, ctx.Sprite("Common", "com_btn_green"), sliced: true);
        Label(buy, "Price", price, fontSize, Color.White, size - new Vector2(30, 20), new Vector2(0, 5), outline: true);
        return buy;
    }

    /// <summary>The section's ribbon "Title" with its label "TitleStr", over the top edge.</summary>
    private static void Ribbon(FormContext ctx, Node frame, string name)
    {
        var ribbon = Top(frame, name, new Vector2(660, 124), -20);
        AddImage(ribbon, ctx.Sprite(Tex, "shop_ribbon")).RaycastTarget = false;
        ShrinkToFit(Label(ribbon, "TitleStr", "COINS", 56, Color.White, new Vector2(440, 84), new Vector2(0, 6), outline: true), 36);
    }
}
