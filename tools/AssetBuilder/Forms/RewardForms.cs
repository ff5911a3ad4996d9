/*
 * Builds the node trees of the reward pop-ups as detached layouts: it places pictures, labels and
 * buttons and hooks up no click handling itself. A Build method starts from FormRoot, adds a
 * dialog panel or, for the VIP coins, a free-standing group, fills it through Picture and Lights,
 * and returns the form rather than the panel. Later siblings draw over earlier ones, so the order
 * of calls is part of the layout: lights go in before the reward, and RaiseRibbon runs once the
 * panel has its other children. The mission item and theme forms share ItemFrame and ItemShow and
 * differ in their buttons and the event backing.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The reward pop-ups of "layer_1": coins "GameGetCoinLayer", boosters "GameGetPropLayer", a picture set
/// "GameGetImageLayer", a mission item "GameGetMissionItemLayer", a theme or picture "GameGetThemeLayer", the
/// subscriber's daily coins "GameGetVipCoinLayer" and the new-pictures notice "GameNewImageUpdateLayer". The
/// English texts are stand-ins: the forms set their texts from the language tables when they start.
/// </summary>
public static class RewardForms
{
    private static readonly Color Gold = Color.FromHex("#FFC53D");

    /// <summary>
    /// One form carries two layouts: the single coin reward (IconRoot and CoinNum), active as
    /// built, and the booster pack under Content, built inactive.
    /// </summary>
    public static Node BuildCoinLayer(FormContext ctx)
    {
        var form = FormRoot(ctx, "GameGetCoinLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "CONGRATULATIONS!", new Vector2(820, 860), new Vector2(0, 40));
        // Centred on the same point as IconRoot below and added first, so the light turns behind
        // the coin icon.
        Lights(ctx, root, new Vector2(0, 150), 600);
        var iconRoot = Child(root, "IconRoot", new Vector2(300, 300), new Vector2(0, 150));
        Picture(ctx, iconRoot, "Icon", "MainTex_1", "mall_gold_1", new Vector2(160, 160), Vector2.Zero);
        AddLabel(Child(root, "CoinNum", new Vector2(600, 110), new Vector2(0, -80)), ctx.TitleFont, "+100", 84, Gold, outline: true);
        AddImage(Child(root, "Line", new Vector2(440, 6), new Vector2(0, -150)), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.15f)).RaycastTarget = false;

        // A bought booster pack: its coins above, the three boosters below.
        var content = Child(root, "Content", new Vector2(700, 420), new Vector2(0, 70));
        // Positions here count from Content's centre, which sits at y 70 in the panel: the row's
        // 120 lands at 190, and the booster cells' -70 lands at 0.
        var coins = Child(content, "CoinRow", new Vector2(360, 110), new Vector2(0, 120));
        Picture(ctx, coins, "CoinIcon", "Common", "com_coin", new Vector2(100, 100), new Vector2(-110, 0));
        AddLabel(Child(coins, "Coins", new Vector2(220, 100), new Vector2(60, 0)), ctx.TitleFont, "1000", 72, Gold, outline: true);
        (string Name, string Sprite, float X)[] boosters = { ("Hit", "game_hint", -220), ("Shu", "game_shuffle", 0), ("Back", "game_back", 220) };
        // The name is a prefix for the cell and its icon and stands alone for the count label:
        // "Hit" gives HitCell, HitIcon and Hit. Cells 200 wide at a step of 220 leave gaps of 20
        // and span -320 to 320, inside Content's 700.
        foreach (var (name, sprite, x) in boosters)
        {
            var cell = Child(content, name + "Cell", new Vector2(200, 200), new Vector2(x, -70));
            Picture(ctx, cell, name + "Icon", "MainTex_1", sprite, new Vector2(130, 130), new Vector2(0, 20));
            AddLabel(Child(cell, name, new Vector2(200, 70), new Vector2(0, -70)), ctx.TitleFont, "x1", 52, Color.White, outline: true);
        }
        // Content covers y -140 to 280 of the panel, the same area as the icon and CoinNum, so
        // leaving it active would draw both layouts on top of each other.
        content.SetActive(false);

        FormPieces.NamedLabelButton(ctx, root, "GetBt", "FreeStr", "OK", new Vector2(460, 136), new Vector2(0, -300), "com_btn_green");
        // Has to follow the last child added to the panel. The soft light is 600 * 1.15 = 690
        // across at y 150, so it reaches y 495, past the panel's top edge at 430, and would cover
        // the ribbon.
        RaiseRibbon(root);
        return form;
    }

    public static Node BuildPropLayer(FormContext ctx)
    {
        var form = FormRoot(ctx, "GameGetPropLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "CONGRATULATIONS!", new Vector2(780, 780), new Vector2(0, 40));
        Lights(ctx, root, new Vector2(0, 110), 560);
        // Grown to twice its size on entry: a cream badge with the booster on it.
        var image = Picture(ctx, root, "Image", "MainTex_2", "GamePlay_button_", new Vector2(124, 124), new Vector2(0, 110));
        // A child of the badge, so it grows along with it: at twice the size the badge is 248
        // across and the booster 192. Parented to the panel, it would stay at 96.
        Picture(ctx, image, "Icon", "MainTex_2", "GamePlay_button_prompt", new Vector2(96, 96), Vector2.Zero);
        AddLabel(Child(root, "BoosterNum", new Vector2(400, 100), new Vector2(0, -120)), ctx.TitleFont, "x1", 80, Gold, outline: true);
        FormPieces.NamedLabelButton(ctx, root, "GetBt", "FreeStr", "OK", new Vector2(460, 136), new Vector2(0, -265), "com_btn_green");
        RaiseRibbon(root);
        // Where a claimed booster flies: the main page's home tab in the middle of the bottom bar.
        Child(form, "ItemFlyTarget", new Vector2(10, 10), new Vector2(0, -860));
        return form;
    }

    public static Node BuildImageLayer(FormContext ctx)
    {
        var form = FormRoot(ctx, "GameGetImageLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "CONGRATULATIONS!", new Vector2(820, 880), new Vector2(0, 40));
        Lights(ctx, root, new Vector2(0, 150), 560);
        var frame = Picture(ctx, root, "IconFrame", "MainTex_2", "reward_frame", new Vector2(260, 260), new Vector2(0, 160), sliced: true);
        // Leaves a 30 margin at the sides of the 260 frame; the lift of 6 makes it 24 above and 36
        // below.
        Picture(ctx, frame, "Icon", "MainTex_2", "reward_card_glow", new Vector2(200, 200), new Vector2(0, 6));
        FormPieces.BodyText(ctx, Child(root, "Tip", new Vector2(700, 130), new Vector2(0, -60)), "New pictures unlocked!");
        // The pair is centred: 330 wide at -185 and 185, the buttons leave a gap of 40 between
        // them and end at 350 on either side, 60 short of the panel's edge.
        FormPieces.NamedLabelButton(ctx, root, "ApplyBt", "ApplyStr", "VIEW", new Vector2(330, 130), new Vector2(-185, -290), "com_btn_orange");
        FormPieces.NamedLabelButton(ctx, root, "OkBt", "OkStr", "GOT IT", new Vector2(330, 130), new Vector2(185, -290), "com_btn_green");
        RaiseRibbon(root);
        return form;
    }

    public static Node BuildMissionItemLayer(FormContext ctx)
    {
        var form = FormRoot(ctx, "GameGetMissionItemLayer");
        var root = ItemFrame(ctx, form);
        FormPieces.NamedLabelButton(ctx, root, "OkBt", "OkStr", "OK", new Vector2(460, 136), new Vector2(0, -300), "com_btn_green");
        RaiseRibbon(root);
        // ShowRoot goes under the form, not the panel, so adding it after RaiseRibbon leaves the
        // ribbon last among the panel's children. Without the event backing this form has no
        // "ThemeBg" node at all.
        ItemShow(ctx, form, eventBacking: false);
        return form;
    }

    public static Node BuildThemeLayer(FormContext ctx)
    {
        var form = FormRoot(ctx, "GameGetThemeLayer");
        var root = ItemFrame(ctx, form);
        FormPieces.NamedLabelButton(ctx, root, "ApplyBt", "ApplyStr", "VIEW", new Vector2(330, 130), new Vector2(-185, -300), "com_btn_orange");
        FormPieces.NamedLabelButton(ctx, root, "OkBt", "OkStr", "APPLY", new Vector2(330, 130), new Vector2(185, -300), "com_btn_green");
        RaiseRibbon(root);
        ItemShow(ctx, form, eventBacking: true);
        return form;
    }

    /// <summary>
    /// Uses no dialog panel, so there is no ribbon to raise and no button: the reward stands
    /// directly on the dim, with a "Tap to continue" line.
    /// </summary>
    public static Node BuildVipCoinLayer(FormContext ctx)
    {
        var form = FormRoot(ctx, "GameGetVipCoinLayer");
        // The form's own coin counter, where the home page's sits.
        var coins = Child(form, "CoinRoot", new Vector2(330, 92));
        var rt = coins.GetComponent<RectTransform>()!;
        // Both anchors at the top centre make the position count from the form's top edge: 300 to
        // the right and 110 down, whatever the screen's height.
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.AnchoredPosition = new Vector2(300, -110);
        AddImage(coins, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        // Hangs over the bar's left end: it spans -200 to -100 while the bar starts at -165. The
        // 200 wide number begins at -100, just where the coin ends.
        Picture(ctx, coins, "CoinIcon", "Common", "com_coin", new Vector2(100, 100), new Vector2(-150, 0));
        FitTotal(AddLabel(Child(coins, "CoinNum", new Vector2(200, 72)), ctx.TitleFont, "0", 50, Color.White, outline: true));

        var root = Child(form, "Root", new Vector2(1080, 1300), new Vector2(0, 20));
        var reward = Child(root, "RewardGroup", new Vector2(900, 900), new Vector2(0, 60));
        // Fades the lights, pile, crown and banner as one piece; Title and Continue hang on Root,
        // outside this group.
        reward.AddComponent<FadeGroup>();
        Lights(ctx, reward, new Vector2(0, 120), 780);
        Picture(ctx, reward, "lizi", "MainTex_2", "reward_sparkles", new Vector2(620, 620), new Vector2(0, 120));
        var pile = Picture(ctx, reward, "Pile", "MainTex_1", "mall_gold_5", new Vector2(160, 160), new Vector2(0, 110));
        // Doubles the 160 pile to 320, so it reaches from y -50 to 270. The crown starts at 235
        // and, added later, draws over the pile's top.
        pile.LocalScale = new Vector2(2f);
        Picture(ctx, reward, "Crown", "Common", "over_crown", new Vector2(130, 130), new Vector2(0, 300));
        var banner = Child(reward, "CoinBanner", new Vector2(480, 140), new Vector2(0, -170));
        AddImage(banner, ctx.Sprite("MainTex_2", "reward_banner"), sliced: true).RaycastTarget = false;
        Picture(ctx, banner, "BannerCoin", "Common", "com_coin", new Vector2(100, 100), new Vector2(-120, 4));
        // Coin and number meet at x -70 and together span -170 to 170, which keeps the pair
        // centred on the banner. Changing one width or position means moving the other.
        AddLabel(Child(banner, "Tip", new Vector2(240, 110), new Vector2(50, 4)), ctx.TitleFont, "300", 80, Color.White, outline: true);
        AddLabel(Child(root, "Title", new Vector2(980, 120), new Vector2(0, 690)), ctx.TitleFont, "Daily VIP reward", 72, Color.White, outline: true);
        AddLabel(Child(root, "Continue", new Vector2(900, 80), new Vector2(0, -700)), ctx.TitleFont, "Tap to continue", 46, Color.White, outline: true);
        return form;
    }

    public static Node BuildNewImageUpdateLayer(FormContext ctx)
    {
        var form = FormRoot(ctx, "GameNewImageUpdateLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "NEW PICTURES", new Vector2(820, 760), new Vector2(0, 20));
        Picture(ctx, root, "Icon", "MainPage", "main_icon_theme", new Vector2(190, 190), new Vector2(0, 160));
        FormPieces.BodyText(ctx, Child(root, "Tip", new Vector2(700, 160), new Vector2(0, -40)), "New pictures have arrived in your collection.");
        FormPieces.NamedLabelButton(ctx, root, "OKBt", "OKStr", "COLLECTION", new Vector2(500, 136), new Vector2(0, -250), "com_btn_green");
        RaiseRibbon(root);
        return form;
    }

    // ---------- pieces ----------

    /// <summary>A form root with its script and its own dim (the "background image" the exits fade).</summary>
    public static Node FormRoot(FormContext ctx, string name)
    {
        var root = FormPieces.DialogRoot(name);
        // Unlike Picture, this leaves the image's raycast target as AddImage sets it.
        AddImage(root, ctx.Sprite("Common", "over_dim"), sliced: true);
        return root;
    }

    /// <summary>The two turning lights "EffectImage2" and "EffectImage3" behind a reward.</summary>
    public static void Lights(FormContext ctx, Node parent, Vector2 at, float size)
    {
        Picture(ctx, parent, "EffectImage2", "MainTex_2", "reward_rays", new Vector2(size, size), at);
        // Added second, so it draws over the sharper rays, and 15% larger, so its rim shows around
        // them: a size of 560 gives 644.
        Picture(ctx, parent, "EffectImage3", "MainTex_2", "reward_rays_soft", new Vector2(size * 1.15f, size * 1.15f), at);
    }

    /// <summary>
    /// Adds a picture that only shows: with its raycast target off it takes no presses from what
    /// lies behind it. The node is returned so that callers can nest, scale or hide it.
    /// </summary>
    private static Node Picture(FormContext ctx, Node parent, string name, string atlas, string sprite, Vector2 size, Vector2 at, bool sliced = false)
    {
        var n = Child(parent, name, size, at);
        AddImage(n, ctx.Sprite(atlas, sprite), sliced).RaycastTarget = false;
        return n;
    }

    /// <summary>The ribbon drawn last, over the lights.</summary>
    private static void RaiseRibbon(Node root) => root.Find("TitleBg")?.SetAsLastSibling();

    /// <summary>The frame of the item rewards: panel, lights behind the item, the sentence "Tip".</summary>
    private static Node ItemFrame(FormContext ctx, Node form)
    {
        var root = FormPieces.DialogPanel(ctx, form, "Title", "Congratulations!", new Vector2(820, 900), new Vector2(0, 30));
        // Added before the sentence so the rays stay beneath it. The centre matches ShowRoot's:
        // the panel sits at y 30 in the form, and 30 + 140 = 170.
        Lights(ctx, root, new Vector2(0, 140), 620);
        FormPieces.BodyText(ctx, Child(root, "Tip", new Vector2(700, 120), new Vector2(0, -130)), "New theme unlocked!");
        return root;
    }

    /// <summary>
    /// The item "ShowRoot", a direct child of the form so that it can fly to the collection tab: the picture frame
    /// with "Tiles", and the theme preview "ThemeIcon" (with the event picture's backing "ThemeBg"); both hidden
    /// until the form knows the item.
    /// </summary>
    private static void ItemShow(FormContext ctx, Node form, bool eventBacking)
    {
        var show = Child(form, "ShowRoot", new Vector2(400, 400), new Vector2(0, 170));
        show.AddComponent<FadeGroup>();
        var frame = Picture(ctx, show, "PictureFrame", "MainTex_2", "reward_frame", new Vector2(270, 270), Vector2.Zero, sliced: true);
        Picture(ctx, frame, "Tiles", "MainTex_2", "reward_card_glow", new Vector2(200, 200), new Vector2(0, 6));
        // Hides "Tiles" as well, since it is the frame's child.
        frame.SetActive(false);
        var holder = Child(show, "ThemeHolder", new Vector2(200, 300));
        holder.LocalScale = new Vector2(1.25f);
        // Made before the theme preview so that it draws under it.
        if (eventBacking)
        {
            var backing = Picture(ctx, holder, "ThemeBg", "MainTex_2", "reward_frame", new Vector2(230, 230), Vector2.Zero, sliced: true);
            backing.SetActive(false);
        }
        // The preview's scale multiplies with the holder's: 1.25 * 0.625 = 0.78125, so 135 by 240
        // shows at about 105 by 188. Changing the holder's scale also resizes the event backing,
        // which shows at 287.5.
        var theme = Picture(ctx, holder, "ThemeIcon", "MainTex_2", "reward_card_glow", new Vector2(135, 240), Vector2.Zero);
        // The previews come at the theme list's size; the pop-up shows them smaller.
        theme.LocalScale = new Vector2(0.625f);
        var shadow = theme.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -6);
        // Only the picture is hidden; its holder and ShowRoot stay active, so activating this node
        // alone is enough to show it.
        theme.SetActive(false);
    }
}
