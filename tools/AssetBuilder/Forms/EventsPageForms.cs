using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The events tab and its pieces in "layer_1": the page (a top bar with the settings button, the title and the
/// coins over a scrolling list), the social-page and tracking-gift cards, the waiting and offline hints, and the
/// cover an event's card wears while its prize picture downloads. <see cref="Card"/> is the card every item of
/// the list shares, the events' own cards included: cream, with a band in the item's colour for its title, a
/// picture with turning light rays on the left, a text and a go button on the right. The page finds the pieces
/// by name.
/// </summary>
public static class EventsPageForms
{
    public static readonly Vector2 CardSize = new(1000, 486);
    /// <summary>The list's clip line, just below the top bar.</summary>
    public const float ListTop = 170;
    public static readonly Vector2 IconAt = new(-290, -50);
    private static readonly Color Veil = Plum.WithAlpha(0.5f);

    // ---------- the page ----------

    public static void BuildPage(FormContext ctx, Node panel)
    {
        var list = Stretched(panel, "EventsScrollView");
        var lrt = list.GetComponent<RectTransform>()!;
        lrt.Stretch(0, 0, 0, ListTop);
        list.AddComponent<RectMask>();
        // The viewport catches the drags that scroll the list.
        AddImage(list, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        var content = Child(list, "Content", new Vector2(1080, 0));
        var crt = content.GetComponent<RectTransform>()!;
        crt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        crt.Pivot = new Vector2(0.5f, 1);
        crt.AnchoredPosition = Vector2.Zero;
        var root = Child(content, "TmpContentRoot", new Vector2(CardSize.X, 0));
        var rrt = root.GetComponent<RectTransform>()!;
        rrt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rrt.Pivot = new Vector2(0.5f, 1);
        var area = list.AddComponent<ScrollArea>();
        area.Content = crt;
        area.Viewport = lrt;
        area.Horizontal = false;
        area.Vertical = true;

        var top = EdgeStrip(panel, "Top", top: true, offset: -110);
        var set = Child(top, "SetBt", new Vector2(112, 112), new Vector2(-450, 0));
        AddImage(set, ctx.Sprite(Atlas, "home_set"));
        var ribbon = Child(top, "TitleRibbon", new Vector2(400, 110), new Vector2(-80, 0));
        var shadow = ribbon.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        var title = Label(ribbon, "EventsTitle", "Events", 58, Color.White, new Vector2(360, 90), new Vector2(0, 4), outline: true);
        FitInto(title, 36, 58);
        CoinRow(ctx, top, "", new Vector2(340, 0));
    }

    // ---------- the shared card ----------

    /// <summary>
    /// A list card named <paramref name="name"/>, its pivot at its top centre: the band with "titleTxt", the picture
    /// root "IconRoot" holding "icon" (which holds the rays "guang1" and "guang2" and a disc in
    /// <paramref name="disc"/>), "ContentTxt", and the go button "BtnGo" with "Image2" (its grey cover),
    /// "GoText" and "Hand". Returns the card and its "icon".
    /// </summary>
    public static (Node Card, Node Icon) Card(FormContext ctx, string name, Color band, Color disc, string caption)
    {
        var card = Node.CreateDetached(name);
        var rt = card.AddComponent<RectTransform>();
        rt.SizeDelta = CardSize;
        rt.Pivot = new Vector2(0.5f, 1);
        var shadow = card.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        AddImage(card, ctx.Sprite("Common", "com_panel"), sliced: true);

        AddImage(Child(card, "Band", new Vector2(CardSize.X, 130), new Vector2(0, 178)), ctx.Sprite(EventSprites.Atlas, "event_band"), sliced: true, color: band).RaycastTarget = false;
        var title = Label(card, "titleTxt", "", 52, Color.White, new Vector2(660, 96), new Vector2(-105, 186), outline: true);
        title.Alignment = TextAnchor.MiddleLeft;
        FitInto(title, 34, 52);

        var iconRoot = Child(card, "IconRoot", new Vector2(340, 340), IconAt);
        var icon = Child(iconRoot, "icon", new Vector2(340, 340));
        Picture(ctx, icon, "guang2", "MainTex_1", "Mission_ray", new Vector2(430, 430), Vector2.Zero);
        Picture(ctx, icon, "guang1", "MainTex_1", "Mission_guang", new Vector2(390, 390), Vector2.Zero);
        AddImage(Child(icon, "IconBg", new Vector2(290, 290)), ctx.Sprite(EventSprites.Atlas, "event_disc"), color: disc).RaycastTarget = false;

        var content = Label(card, "ContentTxt", "", 40, Plum, new Vector2(570, 120), new Vector2(190, 52));
        content.Wrap = true;
        FitInto(content, 26, 40);

        var go = Child(card, "BtnGo", new Vector2(360, 112), new Vector2(150, -172));
        var goShadow = go.AddComponent<ShadowEffect>();
        goShadow.EffectColor = Plum.WithAlpha(0.25f);
        goShadow.Distance = new Vector2(0, -6);
        var image = AddImage(go, ctx.Sprite("Common", "com_btn_green"), sliced: true);
        go.AddComponent<Button>().TargetGraphic = image;
        var grey = Stretched(go, "Image2");
        AddImage(grey, ctx.Sprite("Common", "com_btn_grey"), sliced: true).RaycastTarget = false;
        grey.SetActive(false);
        // A locked event's hint is a sentence: it takes two lines well inside the button's rounded ends rather
        // than shrinking on one; a word stays on one line at the full size.
        var goText = Label(go, "GoText", caption, 50, Color.White, new Vector2(300, 96), new Vector2(0, 4), outline: true);
        FitInto(goText, 22, 50);
        goText.Wrap = true;
        goText.LineSpacing = 0.9f;
        var hand = Picture(ctx, go, "Hand", "MainTex_2", "offer_hand", new Vector2(140, 140), new Vector2(150, -70));
        hand.SetActive(false);
        return (card, icon);
    }

    private static void FitInto(Text label, float min, float max)
    {
        label.BestFit = true;
        label.MinSize = min;
        label.MaxSize = max;
    }

    // ---------- fixed cards ----------

    public static Node BuildSocialItem(FormContext ctx)
    {
        var (card, icon) = Card(ctx, "FaceBackItem", Color.FromHex("#4A90D9"), Color.FromHex("#DDEEFF"), "FOLLOW");
        card.FindDirect("titleTxt")!.GetComponent<Text>()!.Value = "JOIN US";
        Picture(ctx, icon, "Picture", EventSprites.Atlas, "event_social", new Vector2(250, 250), Vector2.Zero);
        LongText(card, "Follow Pondrel for news, events and gifts!");
        Sparkles(ctx, card);
        return card;
    }

    public static Node BuildGiftItem(FormContext ctx)
    {
        var (card, icon) = Card(ctx, "AttGiftItem", Color.FromHex("#FF6B6B"), Color.FromHex("#FFE3E0"), "CLAIM");
        var gift = Picture(ctx, icon, "iconImg", EventSprites.Atlas, "event_gift", new Vector2(250, 250), Vector2.Zero);
        gift.AddComponent<FadeGroup>();
        LongText(card, "");
        Sparkles(ctx, card);
        return card;
    }

    // Without a progress bar the text takes the card's middle.
    private static void LongText(Node card, string text)
    {
        var node = card.FindDirect("ContentTxt")!;
        var rt = node.GetComponent<RectTransform>()!;
        rt.SizeDelta = new Vector2(570, 190);
        rt.AnchoredPosition = new Vector2(190, 10);
        node.GetComponent<Text>()!.Value = text;
    }

    /// <summary>The card's sparkles "xx", hidden while the settings slide over the tab.</summary>
    private static void Sparkles(FormContext ctx, Node card) =>
        Picture(ctx, card, "xx", "MainTex_2", "reward_sparkles", new Vector2(360, 360), IconAt);

    // ---------- hints and the cover ----------

    /// <summary>The offline hint: a plum bar with the signal picture and the message.</summary>
    public static Node BuildNetworkHint(FormContext ctx) => Hint(ctx, "ErrorText", "event_offline", "ErrorStr", "NO NETWORK");

    /// <summary>The waiting hint: a plum bar with the hourglass and "LoadText".</summary>
    public static Node BuildLoadingHint(FormContext ctx) => Hint(ctx, "EventLoadingMask", "event_waiting", "LoadText", "LOADING…");

    private static Node Hint(FormContext ctx, string name, string picture, string labelName, string text)
    {
        var hint = Node.CreateDetached(name);
        hint.AddComponent<RectTransform>().SizeDelta = new Vector2(780, 150);
        var shadow = hint.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        AddImage(hint, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, hint, "Icon", EventSprites.Atlas, picture, new Vector2(104, 104), new Vector2(-300, 0));
        var label = Label(hint, labelName, text, 44, Color.White, new Vector2(560, 110), new Vector2(60, 0), outline: true);
        FitInto(label, 28, 44);
        return hint;
    }

    /// <summary>The cover over an event's card while its prize picture is on its way: a plum veil and the hourglass.</summary>
    public static Node BuildThemeLoadingMask(FormContext ctx)
    {
        var cover = Node.CreateDetached("EventThemeLoadingMask");
        RectTransform.Of(cover).Stretch();
        AddImage(cover, ctx.Sprite("MainTex_1", "Mission_mask"), sliced: true, color: Veil);
        var glass = Picture(ctx, cover, "Waiting", EventSprites.Atlas, "event_waiting", new Vector2(150, 150), Vector2.Zero);
        glass.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(IconAt.X, IconAt.Y);
        return cover;
    }
}
