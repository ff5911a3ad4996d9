/*
 * Builds two separate templates, the map form and one page of its path, as detached node trees.
 * The map holds an empty scroll content and no page; the page is a template of its own, laid out
 * from its bottom edge. NodePlace is the one source of the winding path: the level nodes, the
 * segments between them and the big reward all take their places from it, so changing it moves
 * them together. Many parts are created switched off or stacked on one spot, and the code that
 * shows the form has to choose what is visible.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// A level event's map "EventsSelectLevelLayer" and its page "LevelItem". The map: the sky, the pages' scroll
/// area, the header (title, countdown, the prize picture's progress, the way back), the coin target and the
/// claim overlay "RewadMask". A page is 1920 high with its pivot at its bottom: twelve level nodes winding up it,
/// the fourteen path segments between them (each with its lit "Image") and the big reward "BigReward".
/// </summary>
public static class EventMapForms
{
    /// <summary>
    /// PageHeight is used for the page, for the map's starting content height and for the path's
    /// last point, so the three stay in step.
    /// </summary>
    public const float PageHeight = 1920, NodeSize = 156;
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");

    /// <summary>
    /// Pairs each template name with the function that builds it; nothing is built until that
    /// function is called with a context. Each name equals the root's name in its builder, so
    /// rename both together. Reading the property makes a new array.
    /// </summary>
    public static (string, Func<FormContext, Node>)[] Templates => new (string, Func<FormContext, Node>)[]
    {
        ("EventsSelectLevelLayer", BuildMap),
        ("LevelItem", BuildPage),
    };

    /// <summary>Where node <paramref name="i"/> (1 to 12) sits on its page: a path winding up from the bottom.</summary>
    public static Vector2 NodePlace(int i) => new(300 * MathF.Sin((i - 1) * MathF.PI / 4), 150 + (i - 1) * 148);

    /// <summary>
    /// The scroll area is added before the header, the close button and the coin target, so these
    /// lie over the pages that scroll beneath them.
    /// </summary>
    private static Node BuildMap(FormContext ctx)
    {
        var form = Node.CreateDetached("EventsSelectLevelLayer");
        RectTransform.Of(form).Stretch();
        AddGameComponent(form, "EventsSelectLevelLayer");
        var root = Stretched(form, "Root");
        AddImage(Stretched(root, "bgmask"), ctx.Sprite("MainTex_2", "fail_bg")).RaycastTarget = false;
        AddImage(Stretched(root, "MaskBg"), ctx.Sprite("Common", "com_white"), color: Color.FromHex("#B8F2D0").WithAlpha(0.25f)).RaycastTarget = false;
        var eff = Stretched(root, "bgeff");
        foreach (var (x, y, s) in new[] { (-380f, 520f, 90f), (360f, 200f, 70f), (-300f, -420f, 80f), (390f, -700f, 60f) })
            Picture(ctx, eff, "spark", Atlas, "home_sparkle", new Vector2(s, s), new Vector2(x, y));

        var view = Stretched(root, "ScrollView");
        view.AddComponent<RectMask>();
        // An image of alpha 0 over the whole view: it draws nothing but gives the scroll area a
        // surface to be dragged by. Unlike the pictures behind it, its RaycastTarget is not turned
        // off.
        AddImage(view, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        var viewport = Stretched(view, "Viewport");
        var content = Child(viewport, "Content", new Vector2(Screen.DesignWidth, PageHeight));
        var crt = RectTransform.Of(content);
        // Anchors and pivot both sit at the bottom middle, so the content rests on the bottom of
        // the viewport and grows upwards when its height is raised. One page is only its starting
        // height.
        crt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        crt.Pivot = new Vector2(0.5f, 0);
        crt.AnchoredPosition = Vector2.Zero;
        var area = view.AddComponent<ScrollArea>();
        area.Content = crt;
        area.Viewport = RectTransform.Of(viewport);
        area.Horizontal = false;
        area.Vertical = true;

        Header(ctx, root);
        var close = Child(root, "CloseBtn", new Vector2(110, 110));
        var closeRt = RectTransform.Of(close);
        // Anchored to the top right corner, so the negative offsets lead inwards: 80 to the left
        // and 90 down. The coin target below mirrors this at the top left, with 90 and −90.
        closeRt.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        closeRt.AnchoredPosition = new Vector2(-80, -90);
        close.AddComponent<Button>().TargetGraphic = AddImage(close, ctx.Sprite("Common", "com_close"));
        var coins = Child(root, "StCoinRoot", new Vector2(90, 90));
        var coinsRt = RectTransform.Of(coins);
        coinsRt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        coinsRt.AnchoredPosition = new Vector2(90, -90);
        AddImage(coins, ctx.Sprite("Common", "com_coin")).RaycastTarget = false;

        // The overlay and the developer panel are children of the form, not of Root, and come
        // after it, so they lie over the whole map when switched on.
        Overlay(ctx, form);
        TestPanel(ctx, form);
        return form;
    }

    private static void Header(FormContext ctx, Node root)
    {
        var title = Child(root, "Title", new Vector2(Screen.DesignWidth, 330));
        var rt = RectTransform.Of(title);
        // Hangs from the middle of the top edge, pivot included, so the header keeps to the top
        // whatever the height of the screen.
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        var band = Picture(ctx, title, "TitleBand", "Common", "com_ribbon", new Vector2(720, 130), new Vector2(0, -100), sliced: true);
        FormPieces.DropShadow(band);
        var name = Label(band, "titleTxt", "Event", 56, Color.White, new Vector2(640, 100), new Vector2(0, 6), outline: true);
        // The event's title can be of any length: the text shrinks from 56 down to 32 to fit its
        // 640 by 100 box. The countdown does the same from 32 to 18.
        name.BestFit = true;
        name.MinSize = 32;
        name.MaxSize = 56;
        var time = Picture(ctx, title, "TimeBg", Atlas, "main_prog_bg", new Vector2(400, 60), new Vector2(-210, -205), sliced: true);
        Child(time, "TitleEndSkeleton", new Vector2(54, 54), new Vector2(-170, 0));
        var countdown = Label(time, "TitleEndText", "", 32, Color.White, new Vector2(320, 54), new Vector2(20, 0), outline: true);
        countdown.BestFit = true;
        countdown.MinSize = 18;
        countdown.MaxSize = 32;

        var progress = Child(title, "Progress", new Vector2(420, 70), new Vector2(230, -205));
        progress.AddComponent<Button>().TargetGraphic = AddImage(progress, ctx.Sprite("Common", "over_bar_back"), sliced: true);
        // Two filled images of the same size on the same spot, the shine over the fill. Both start
        // at 0, and both need the same FillAmount to stay aligned.
        foreach (var (bar, sprite) in new[] { ("progressimg", "event_bar_fill"), ("progresshighlight", "event_bar_shine") })
        {
            var fill = AddImage(Child(progress, bar, new Vector2(330, 44), new Vector2(30, 0)), ctx.Sprite(EventSprites.Atlas, sprite));
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0;
            fill.RaycastTarget = false;
        }
        Picture(ctx, progress, "PictureIcon", "Common", "over_theme", new Vector2(96, 96), new Vector2(-190, 0));
        Label(progress, "progressTxt", "0/25", 32, Color.White, new Vector2(300, 50), new Vector2(30, 2), outline: true);
        Picture(ctx, progress, "progressSuc", "Common", "com_check", new Vector2(64, 64), new Vector2(210, 24)).SetActive(false);

        var quit = Child(title, "QuitScroll", new Vector2(140, 140), new Vector2(-400, -250));
        quit.AddComponent<Button>().TargetGraphic = AddImage(quit, ctx.Sprite(EventSprites.Atlas, "event_disc"), color: Cream);
        Child(quit, "skeleton", new Vector2(110, 110));
        // The disc with its button is complete but switched off, so it takes no taps until it is
        // activated.
        quit.SetActive(false);
    }

    /// <summary>The full-screen overlay of the claims, the picture's unlock and the event's end.</summary>
    private static void Overlay(FormContext ctx, Node form)
    {
        // Only the mask itself is switched off. Its parts stay active and largely share the spot
        // (0, 160), so activating the mask shows the coin, the picture frame and the texts
        // together unless the caller hides those a given claim does not use.
        var mask = Stretched(form, "RewadMask");
        AddImage(Stretched(mask, "MaskBg"), ctx.Sprite("Common", "com_white"), color: new Color(0, 0, 0, 0));
        Picture(ctx, mask, "maskGuang1", "MainTex_2", "reward_rays", new Vector2(760, 760), new Vector2(0, 160));
        Picture(ctx, mask, "maskGuang2", "MainTex_2", "reward_rays_soft", new Vector2(860, 860), new Vector2(0, 160));
        Picture(ctx, mask, "glow", "MainTex_1", "Mission_glow", new Vector2(520, 520), new Vector2(0, 160));
        Child(mask, "bigSkeleton", new Vector2(420, 420), new Vector2(0, 160));
        Child(mask, "smallSkeleton", new Vector2(320, 320), new Vector2(0, 160));
        var coin = Picture(ctx, mask, "Img", "MainTex_1", "mall_gold_4", new Vector2(220, 220), new Vector2(0, 160));
        Label(coin, "Num", "x0", 64, Gold, new Vector2(300, 90), new Vector2(0, -150), outline: true);
        var frame = Picture(ctx, mask, "Theme", "MainTex_2", "reward_frame", new Vector2(420, 420), new Vector2(0, 160), sliced: true);
        Picture(ctx, frame, "ThemeIcon", "Common", "over_theme", new Vector2(300, 300), Vector2.Zero);
        Label(mask, "heceng", "Picture complete!", 64, Gold, new Vector2(900, 100), new Vector2(0, -160), outline: true);
        Child(mask, "UnlockSkeleton", new Vector2(600, 600), new Vector2(0, 160));
        var claim = FormPieces.NamedLabelButton(ctx, mask, "Claim", "ClaimStr", "CLAIM", new Vector2(460, 140), new Vector2(0, -420), "com_btn_green");
        FormPieces.DropShadow(claim);
        mask.SetActive(false);
    }

    /// <summary>The developer panel: a level to jump to and its button.</summary>
    private static void TestPanel(FormContext ctx, Node form)
    {
        var test = Child(form, "Test", new Vector2(520, 110), new Vector2(0, -860));
        AddImage(test, ctx.Sprite("Common", "com_bar"), sliced: true);
        var field = Child(test, "LevelInputField", new Vector2(260, 80), new Vector2(-110, 0));
        AddImage(field, ctx.Sprite("Common", "com_white"), color: Cream);
        var input = field.AddComponent<InputField>();
        input.TextComponent = AddLabel(Stretched(field, "Text", 8), ctx.TitleFont, "", 40, Plum);
        // Keeps the typed text to a whole number; whether such a level exists is not checked here.
        input.ContentType = InputContent.IntegerNumber;
        FormPieces.LabelButton(ctx, test, "LevelButton", "GO", new Vector2(200, 86), new Vector2(130, 0));
        // Hidden in the built form, so the panel shows only when something activates it.
        test.SetActive(false);
    }

    // ---------- the page ----------

    private static Node BuildPage(FormContext ctx)
    {
        var page = Node.CreateDetached("LevelItem");
        var rt = page.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(Screen.DesignWidth, PageHeight);
        // With pivot and anchors at the bottom middle, a page's position is that of its bottom
        // edge, so pages stack in steps of PageHeight.
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));

        // Everything on the page is placed from its bottom edge.
        var line = OnBottom(Child(page, "BgLine", Vector2.Zero));
        // The points and the segments are numbered so that segment s runs from path[s − 1] to
        // path[s]; 15 points give 14 segments. The segments come before the level nodes and so lie
        // under them.
        var path = PathPoints();
        for (int s = 1; s <= 14; s++) Segment(ctx, line, s, path[s - 1], path[s]);
        for (int i = 1; i <= 12; i++) LevelNode(ctx, page, i);
        // NodePlace(12) is about (212, 1778), so the reward's centre is at about (212, 2128), 208
        // above the page's top edge.
        var big = OnBottom(Child(page, "BigReward", new Vector2(320, 320), NodePlace(12) + new Vector2(0, 350)));
        // The transparent image is what the button is tapped on, since the reward node itself is
        // empty.
        big.AddComponent<Button>().TargetGraphic = AddImage(big, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        Lights(ctx, big, 420);
        Child(big, "reward", new Vector2(300, 300));
        big.SetActive(false);
        return page;
    }

    /// <summary>The path's 15 points: the page's bottom, the nodes with a bend between the sixth and the seventh, the page's top.</summary>
    private static List<Vector2> PathPoints()
    {
        // The path starts 74 below the page and ends 74 below its top, at 1846. With pages stacked
        // 1920 apart, the next page's start falls on the same point, 1920 − 74 = 1846, so the path
        // runs on without a gap. Change both numbers together.
        var points = new List<Vector2> { new(0, -74) };
        for (int i = 1; i <= 6; i++) points.Add(NodePlace(i));
        // The extra point that makes the bend. Nodes 6 and 7 are at about (−212, 890) and (−300,
        // 1038), so their middle is (−256, 964) and the bend (−316, 964). From here on the numbers
        // shift: segment 6 ends at node 6, but segment 8 ends at node 7.
        points.Add((NodePlace(6) + NodePlace(7)) / 2 + new Vector2(-60, 0));
        for (int i = 7; i <= 12; i++) points.Add(NodePlace(i));
        points.Add(new Vector2(0, PageHeight - 74));
        return points;
    }

    private static void Segment(FormContext ctx, Node line, int number, Vector2 from, Vector2 to)
    {
        var d = to - from;
        var seg = Child(line, number.ToString(CultureInfo.InvariantCulture), new Vector2(d.Length(), 30), from);
        var rt = RectTransform.Of(seg);
        // The pivot is the middle of the left end, so the segment's position is its starting point
        // and it turns about that point.
        rt.Pivot = new Vector2(0, 0.5f);
        // The rotation is in degrees, hence the conversion from radians. Segment 1 runs from (0,
        // −74) to (0, 150): its length is 224 and its angle 90, straight up.
        seg.LocalRotation = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        AddImage(seg, ctx.Sprite(Atlas, "main_prog_bg"), sliced: true, color: Color.White.WithAlpha(0.75f)).RaycastTarget = false;
        var lit = Child(seg, "Image", new Vector2(d.Length(), 22));
        RectTransform.Of(lit).Pivot = new Vector2(0, 0.5f);
        var fill = AddImage(lit, ctx.Sprite(EventSprites.Atlas, "event_bar_fill"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        fill.RaycastTarget = false;
    }

    /// <summary>
    /// The discs for the three states, "complete", "noComplete" and "cur", are all left active on
    /// one spot, with sizes of 156, 140 and 180. Whoever fills the page has to leave one of them on
    /// and replace the "1" in the texts. The button belongs to the node itself, so it works the
    /// same in every state.
    /// </summary>
    private static void LevelNode(FormContext ctx, Node page, int i)
    {
        var node = OnBottom(Child(page, i.ToString(CultureInfo.InvariantCulture), new Vector2(NodeSize, NodeSize), NodePlace(i)));
        node.AddComponent<Button>().TargetGraphic = AddImage(node, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        Lights(ctx, node, 260);
        var complete = Picture(ctx, node, "complete", EventSprites.Atlas, "event_disc", new Vector2(NodeSize, NodeSize), Vector2.Zero);
        complete.GetComponent<Image>()!.Color = Color.FromHex("#7FD39A");
        Picture(ctx, complete, "Check", "Common", "com_check", new Vector2(84, 84), new Vector2(0, 4));
        var ahead = Picture(ctx, node, "noComplete", EventSprites.Atlas, "event_disc", new Vector2(NodeSize - 16, NodeSize - 16), Vector2.Zero);
        ahead.GetComponent<Image>()!.Color = Color.FromHex("#D9D2E6");
        Label(ahead, "Text", "1", 60, Plum, new Vector2(120, 90), new Vector2(0, 4));
        var cur = Picture(ctx, node, "cur", EventSprites.Atlas, "event_disc", new Vector2(NodeSize + 24, NodeSize + 24), Vector2.Zero);
        cur.GetComponent<Image>()!.Color = Gold;
        Label(cur, "Text", "1", 72, Color.White, new Vector2(140, 100), new Vector2(0, 6), outline: true);
        Picture(ctx, cur, "Pin", Atlas, "home_arrow", new Vector2(70, 70), new Vector2(0, 120)).LocalRotation = 180;
        // Nested switches: the coin shows only when both "reward" and "rewardImg" are active, and
        // its check mark needs "rewardIsClaim" on top of that.
        var reward = Child(node, "reward", new Vector2(NodeSize + 20, NodeSize + 20));
        var coin = Picture(ctx, reward, "rewardImg", "MainTex_1", "mall_gold_2", new Vector2(140, 140), Vector2.Zero);
        Picture(ctx, coin, "rewardIsClaim", "Common", "com_check", new Vector2(64, 64), new Vector2(46, -40)).SetActive(false);
        coin.SetActive(false);
        reward.SetActive(false);
    }

    /// <summary>
    /// Makes a node's position count from the bottom middle of its parent. The position is read
    /// before the anchors change and written back after, so the same numbers hold against the new
    /// anchor: NodePlace(1) ends up 150 above the page's bottom edge.
    /// </summary>
    private static Node OnBottom(Node node)
    {
        var rt = RectTransform.Of(node);
        var at = rt.AnchoredPosition;
        rt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        rt.AnchoredPosition = at;
        return node;
    }

    /// <summary>
    /// Three light pictures scaled from one size: 260 gives 260, 286 and 208. Each is switched off
    /// on its own. Callers add them before the node's other parts, so that they shine from behind.
    /// </summary>
    private static void Lights(FormContext ctx, Node parent, float size)
    {
        Picture(ctx, parent, "guang1", "MainTex_2", "reward_rays", new Vector2(size, size), Vector2.Zero).SetActive(false);
        Picture(ctx, parent, "guang2", "MainTex_2", "reward_rays_soft", new Vector2(size * 1.1f, size * 1.1f), Vector2.Zero).SetActive(false);
        Picture(ctx, parent, "glow", "MainTex_1", "Mission_glow", new Vector2(size * 0.8f, size * 0.8f), Vector2.Zero).SetActive(false);
    }
}
