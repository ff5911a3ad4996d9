/*
 * Builds the node trees of the tournament archive; the Templates table pairs each template name
 * with the method that makes it. The leaderboard and the result screen both start from ListScreen,
 * which lays down the panel, the ranked list, the touch cover and the reward tip, then hands back
 * the nodes each screen fills with its own top part. RankListArea wires the list's script to its
 * viewport, content and slot, and Row makes the player row. Order of creation matters throughout,
 * since it sets the order of siblings and so what lies over what.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The tournament archive's templates: the home entrance "EntranceTitle", the events tab "TournamenItem", the start
/// pop-up, the leaderboard and the result screen (one list frame: the rows, the pinned own row, the scroll buttons,
/// the reward tip), the single-reward pop-up and the gift box. The rows' own pictures come from the archive's atlas
/// at run time; the English texts are stand-ins for the tournament texts the forms set.
/// </summary>
public static class TournamentForms
{
    /// <summary>
    /// Shared by the empty list slot, the player row, the script's default item size and the pinned
    /// row's offset, so a new size must come from here to keep them equal.
    /// </summary>
    public static readonly Vector2 RowSize = new(986, 176);
    public const float ListHeight = 900;
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    /// <summary>
    /// The f suffix matters: in integer division 155 / 255 and 105 / 255 would both be 0.
    /// </summary>
    private static readonly Color Brown = new(155 / 255f, 105 / 255f, 0, 1);

    /// <summary>
    /// Holds delegates, so no node is made until an entry's Build is called. The name is also
    /// written where the builder names its root node, so a rename has to change both places.
    /// </summary>
    public static readonly (string Name, Func<FormContext, Node> Build)[] Templates =
    {
        ("EntranceTitle", BuildEntrance),
        ("TournamenItem", BuildEventTab),
        ("GameStartTournamentLayer", BuildStartLayer),
        ("GameTournamentLayer", BuildLeaderboard),
        ("GameTournamentResultLayer", BuildResult),
        ("GameTournamentClaimLayer", BuildClaimLayer),
        ("GameTournamentGiftLayer", ctx => GiftForms.BuildGiftLayer(ctx, "GameTournamentGiftLayer")),
    };

    // ---------- entry points ----------

    public static Node BuildEntrance(FormContext ctx)
    {
        var entrance = Node.CreateDetached("EntranceTitle");
        var rt = entrance.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(150, 200);
        // Anchor and pivot both sit at the top centre, so the entrance hangs from its parent's top
        // edge and its position is that of its own top edge.
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        var root = Child(entrance, "Root", new Vector2(150, 200));
        // An image with zero alpha gives the button a tap surface of 150 by 200, so taps beside
        // the round disc count too.
        var touch = AddImage(root, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        root.AddComponent<Button>().TargetGraphic = touch;
        AddImage(Child(root, "bg", new Vector2(150, 150), new Vector2(0, 24)), ctx.Sprite(EventSprites.Atlas, "event_disc"), color: Gold).RaycastTarget = false;
        // The sparkles "lz" burst around the icon when it jumps on the level-won screen; off until then.
        Picture(ctx, root, "lz", "MainTex_2", "reward_sparkles", new Vector2(190, 190), new Vector2(0, 28)).SetActive(false);
        Picture(ctx, root, "icon", Atlas, "main_icon_mission", new Vector2(118, 118), new Vector2(0, 28));
        // The padlock has the icon's centre and starts visible, like the count and the time, so an
        // unlocked entrance has to hide it.
        Picture(ctx, root, "lock", EventSprites.Atlas, "event_lock", new Vector2(80, 80), new Vector2(0, 28));
        Picture(ctx, root, "countBg", "Common", "com_badge", new Vector2(60, 60), new Vector2(52, 84));
        Label(root, "count", "1", 30, Color.White, new Vector2(60, 50), new Vector2(52, 84), outline: true);
        Picture(ctx, root, "timeBg", Atlas, "main_prog_bg", new Vector2(196, 50), new Vector2(0, -70), sliced: true);
        var time = Label(root, "timetxt", "", 26, Color.White, new Vector2(180, 44), new Vector2(0, -70), outline: true);
        time.BestFit = true;
        time.MinSize = 16;
        // The upper limit lies above the nominal 26, so a short text may also grow, not just
        // shrink.
        time.MaxSize = 35;
        return entrance;
    }

    public static Node BuildEventTab(FormContext ctx)
    {
        var (card, icon) = EventsPageForms.Card(ctx, "TournamenItem", Color.FromHex("#9B6FE0"), Color.FromHex("#F1E6FF"), "PLAY");
        Picture(ctx, icon, "trophy", Atlas, "main_icon_mission", new Vector2(230, 230), Vector2.Zero);
        var rank = Picture(ctx, icon, "rank", "Common", "com_badge", new Vector2(96, 96), new Vector2(110, -110));
        Label(rank, "rankTxt", "1", 44, Color.White, new Vector2(90, 70), Vector2.Zero, outline: true);
        var end = Child(card, "titleEnd", new Vector2(260, 80), new Vector2(345, 186));
        Picture(ctx, end, "clock", EventSprites.Atlas, "event_clock", new Vector2(60, 60), new Vector2(-100, 0));
        Label(end, "titleRightTxt", "", 34, Color.White, new Vector2(190, 64), new Vector2(30, 0), outline: true).BestFit = true;
        // "BtnGo" comes from EventsPageForms.Card and must be a direct child of the card;
        // otherwise the lookup gives null and the next use throws.
        var go = card.FindDirect("BtnGo")!;
        var image = Stretched(go, "Image");
        AddImage(image, ctx.Sprite("Common", "com_btn_tou"), sliced: true).RaycastTarget = false;
        // The picture was added last and would cover the button's caption, so it moves behind the
        // other children. With its raycast target off, taps still reach "BtnGo".
        image.SetAsFirstSibling();
        return card;
    }

    // ---------- the start pop-up ----------

    public static Node BuildStartLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameStartTournamentLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "Star Tournament", new Vector2(860, 1040), new Vector2(0, 20));
        RewardForms.Lights(ctx, root, new Vector2(0, 250), 560);
        Picture(ctx, root, "Trophy", Atlas, "main_icon_mission", new Vector2(260, 260), new Vector2(0, 250));
        // DialogPanel made the title before the lights and the trophy were added, so it has to be
        // raised above them again. The nodes added below still come after it.
        root.Find("TitleBg")!.SetAsLastSibling();
        FormPieces.BodyText(ctx, Child(root, "Tip", new Vector2(740, 200), new Vector2(0, -20)), "Win levels to collect stars and climb the leaderboard.");
        Timer(ctx, root, new Vector2(0, -190));
        FormPieces.NamedLabelButton(ctx, root, "Play", "PlayText", "Play", new Vector2(440, 140), new Vector2(0, -380), "com_btn_green");
        // The panel's corner is at (430, 520), so this sits 35 in from both edges; ListScreen
        // keeps the same inset with (485, 765) in a corner of (520, 800).
        FormPieces.CloseButton(ctx, root, new Vector2(395, 485));
        return form;
    }

    /// <summary>The countdown bar "TimerBg" with its clock and "Countdown".</summary>
    private static void Timer(FormContext ctx, Node parent, Vector2 at)
    {
        var timer = Child(parent, "TimerBg", new Vector2(320, 76), at);
        AddImage(timer, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, timer, "Clock", EventSprites.Atlas, "event_clock", new Vector2(64, 64), new Vector2(-130, 2));
        var text = Label(timer, "Countdown", "00:00:00", 38, Color.White, new Vector2(230, 64), new Vector2(24, 0), outline: true);
        // The text can shrink to 22 but not grow past its nominal 38, so a longer countdown stays
        // inside the bar.
        text.BestFit = true;
        text.MinSize = 22;
        text.MaxSize = 38;
    }

    // ---------- the two list screens ----------

    public static Node BuildLeaderboard(FormContext ctx)
    {
        var (form, root, top) = ListScreen(ctx, "GameTournamentLayer");
        // "BgLight" shares its centre with the icon and is created first, so the rays stay behind
        // it. Move both together.
        RewardForms.Lights(ctx, Child(top, "BgLight", new Vector2(300, 300), new Vector2(-330, -10)), Vector2.Zero, 330);
        var icon = Picture(ctx, top, "Icon", Atlas, "main_icon_mission", new Vector2(210, 210), new Vector2(-330, -10));
        Label(icon, "ranktxt", "1", 50, Color.White, new Vector2(120, 70), new Vector2(0, -70), outline: true);
        FormPieces.BodyText(ctx, Child(top, "Tip", new Vector2(560, 170), new Vector2(130, 40)), "Win levels to collect stars and climb the leaderboard.", 36);
        Timer(ctx, top, new Vector2(130, -110));
        var help = Picture(ctx, root, "HelpBt", "MainTex_1", "Mission_help", new Vector2(96, 96), new Vector2(-440, 720));
        // Set by hand because the button needs a picture that can be hit.
        help.GetComponent<Image>()!.RaycastTarget = true;
        help.AddComponent<Button>();
        return form;
    }

    public static Node BuildResult(FormContext ctx)
    {
        var (form, root, top) = ListScreen(ctx, "GameTournamentResultLayer");
        // The two cards are 400 wide and centred at ±230, so they span -430 to -30 and 30 to 430
        // with a gap of 60 between them.
        var show = Child(top, "ShowRoot", new Vector2(960, 300), new Vector2(0, 0));
        var rank = Child(show, "Rank", new Vector2(400, 280), new Vector2(-230, 0));
        AddImage(rank, ctx.Sprite("Common", "com_panel"), sliced: true, color: Color.FromHex("#F1E6FF")).RaycastTarget = false;
        Label(rank, "Tip", "Your rank", 38, Plum, new Vector2(380, 60), new Vector2(0, 90));
        Label(rank, "RankText", "1", 110, Plum, new Vector2(380, 150), new Vector2(0, -30));
        var reward = Child(show, "Reward", new Vector2(400, 280), new Vector2(230, 0));
        AddImage(reward, ctx.Sprite("Common", "com_panel"), sliced: true, color: Color.FromHex("#FFF1C9")).RaycastTarget = false;
        Label(reward, "Tip", "Your reward", 38, Plum, new Vector2(380, 60), new Vector2(0, 90));
        // Both pictures share one centre and start visible, the 150 wide "RankReward" over the 132
        // wide "BoxShow". A screen that wants just one has to hide the other.
        Picture(ctx, reward, "BoxShow", "MainTex_2", "reward_sparkles", new Vector2(132, 132), new Vector2(0, -30));
        Picture(ctx, reward, "RankReward", "MainTex_1", "mall_gold_2", new Vector2(150, 150), new Vector2(0, -30));
        // A bare 1 by 1 holder without a picture. It repeats the path "TimerBg" / "Countdown" that
        // Timer gives the leaderboard's top part, so the same lookup works on both screens.
        var timer = Child(top, "TimerBg", new Vector2(1, 1), new Vector2(0, 500));
        Label(timer, "Countdown", "Ended", 30, Plum, new Vector2(300, 50), Vector2.Zero).Node.SetActive(false);
        FormPieces.NamedLabelButton(ctx, root, "BackBt", "BackStr", "Claim", new Vector2(440, 130), new Vector2(0, -668), "com_btn_green");
        return form;
    }

    /// <summary>The frame both list screens share: the panel with its title, the list with the pinned row and its buttons, the tip and the covers.</summary>
    private static (Node Form, Node Root, Node Top) ListScreen(FormContext ctx, string name)
    {
        var form = RewardForms.FormRoot(ctx, name);
        var root = FormPieces.DialogPanel(ctx, form, "Title", "Star Tournament", new Vector2(1040, 1600), new Vector2(0, 60));
        var top = Child(root, "Top", new Vector2(1000, 360), new Vector2(0, 530));
        // Raised over "Top", which was created after it. "Top" spans y 350 to 710 and the list
        // ends at 330, so the two keep 20 apart.
        root.Find("TitleBg")!.SetAsLastSibling();
        FormPieces.CloseButton(ctx, root, new Vector2(485, 765));
        RankListArea(ctx, root, new Vector2(0, -120));
        var loading = Label(root, "Loading", "Loading…", 44, Plum, new Vector2(600, 80), new Vector2(0, -120));
        loading.Node.SetActive(false);
        // A child of the form, not of the panel, so it also covers what the two screens add to the
        // panel later. While active it catches taps although it is invisible.
        var mask = Stretched(form, "TouchMask");
        AddImage(mask, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        mask.SetActive(false);
        // Comes after the touch cover, so the tip lies above it and can still be tapped while the
        // cover is on.
        RewardTip(ctx, form);
        return (form, root, top);
    }

    private static void RankListArea(FormContext ctx, Node root, Vector2 at)
    {
        var list = Child(root, "ScrollView", new Vector2(1000, ListHeight), at);
        AddImage(list, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        // With the pivot at its top edge, a y of 450 puts that edge on the list's own top, and the
        // viewport covers the list exactly. With a centred pivot it would sit half a list too
        // high.
        var view = Child(list, "Viewport", new Vector2(1000, ListHeight), new Vector2(0, ListHeight / 2));
        var viewRect = view.GetComponent<RectTransform>()!;
        viewRect.Pivot = new Vector2(0.5f, 1);
        view.AddComponent<RectMask>();
        var content = Child(view, "Content").GetComponent<RectTransform>()!;
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0, 1);
        // The anchors stretch the content across the viewport, so a zero size delta means full
        // width, not zero width. Its height starts at 0, measured down from the top edge.
        content.SizeDelta = Vector2.Zero;
        var templates = Child(list, "Templates");
        templates.SetActive(false);
        var slot = Child(templates, "Slot", RowSize);
        // The keys are plain strings in mixed case, so the compiler can't catch a misspelt one. As
        // for the pool, 900 / 176 is just over 5, so at most 7 closely packed rows show at once,
        // fewer than the 12 set here.
        AddGameComponent(list, "IrregularScrollView")
            .Set("Content", content)
            .Set("Viewport", viewRect)
            .Set("itemTemplate", slot)
            .Set("Horizontal", false)
            .Set("Vertical", true)
            .Set("poolSize", 12)
            .Set("defaultItemSize", RowSize);
        // A child of the list rather than of the content, so it neither scrolls with the rows nor
        // is clipped by the viewport.
        var mine = Row(ctx, list);
        // -450 + 88 - 6 = -368: the row rests on the list's lower edge and hangs 6 below it.
        mine.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -ListHeight / 2 + RowSize.Y / 2 - 6);
        mine.SetActive(false);
        // Under the list, clear of the rows' gift boxes and of the result screen's claim button between them.
        float under = -ListHeight / 2 - 85;
        // The centre is at -450 - 85 = -535 in the list, or -655 in the panel. The buttons span
        // ±230 to ±480, which leaves 10 on either side of the 440 wide claim button.
        ScrollButton(ctx, list, "ToTop", "Top", new Vector2(-355, under), 0);
        ScrollButton(ctx, list, "ToBottom", "Bottom", new Vector2(355, under), 180);
    }

    /// <summary>The own row "MyInfo", which is also the row every list slot copies.</summary>
    private static Node Row(FormContext ctx, Node parent)
    {
        // List slots copy this row, so a change to its nodes reaches the ranked rows as well as
        // the pinned one.
        var row = Child(parent, "MyInfo", RowSize);
        AddGameComponent(row, "Tour_PlayerItem");
        // Wider than the row by 32 on each side but 12 lower than its 176, which leaves a strip
        // between neighbouring rows.
        AddImage(Child(row, "Bg", new Vector2(1050, 164)), ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        Picture(ctx, row, "RankBg", "Common", "com_badge", new Vector2(110, 110), new Vector2(-405, 0));
        Label(row, "Rank", "1", 46, Brown, new Vector2(110, 70), new Vector2(-405, 0), outline: false);
        Picture(ctx, row, "Portrait", "Common", "com_badge", new Vector2(130, 130), new Vector2(-275, 0));
        // The columns are packed by hand: the name spans -190 to 190, the star 178 to 242, the
        // count 235 to 365 and the gift box 365 to 485, in a row that ends at 493. Widening one
        // means moving its neighbours.
        var name = Label(row, "PlayerName", "", 40, Plum, new Vector2(380, 70), new Vector2(-0, 0));
        name.Alignment = TextAnchor.MiddleLeft;
        name.BestFit = true;
        name.MinSize = 26;
        name.MaxSize = 40;
        Picture(ctx, row, "Star", "Common", "com_star", new Vector2(64, 64), new Vector2(210, 0));
        var stars = Label(row, "StarCount", "0", 42, Plum, new Vector2(130, 70), new Vector2(300, 0));
        stars.Alignment = TextAnchor.MiddleLeft;
        var gift = Picture(ctx, row, "GiftBox", "MainTex_2", "reward_sparkles", new Vector2(120, 120), new Vector2(425, 0));
        gift.GetComponent<Image>()!.RaycastTarget = true;
        gift.AddComponent<Button>();
        // The tint is the last child, so it lies over the whole row. With its raycast target off,
        // the gift box can still be tapped while the tint is on.
        var mask = Stretched(row, "Mask");
        AddImage(mask, ctx.Sprite("Common", "com_panel"), sliced: true, color: new Color(0.23f, 0.14f, 0.33f, 0.12f)).RaycastTarget = false;
        mask.SetActive(false);
        return row;
    }

    /// <summary>A plum pill with a chevron "Arrow" and its caption "Text", which the screens set in the game's language.</summary>
    private static void ScrollButton(FormContext ctx, Node list, string name, string caption, Vector2 at, float turn)
    {
        var button = Child(list, name, new Vector2(250, 88), at);
        var image = AddImage(button, ctx.Sprite("Common", "com_bar"), sliced: true);
        button.AddComponent<Button>().TargetGraphic = image;
        // One arrow picture serves both directions: a turn of 0 for "ToTop" and 180 for
        // "ToBottom".
        Picture(ctx, button, "Arrow", "MainTex_1", "Mission_arrow", new Vector2(56, 56), new Vector2(-88, 0)).LocalRotation = turn;
        var text = Label(button, "Text", caption, 34, Color.White, new Vector2(170, 70), new Vector2(30, 0), outline: true);
        text.BestFit = true;
        text.MinSize = 22;
        text.MaxSize = 34;
    }

    /// <summary>The reward tip: a clear layer "RewardRoot" (its tap closes the tip) holding the box "RewardInfo" and its grid "Content".</summary>
    private static void RewardTip(FormContext ctx, Node form)
    {
        var layer = Stretched(form, "RewardRoot");
        var touch = AddImage(layer, ctx.Sprite("Common", "com_white"), color: new Color(0, 0, 0, 0.25f));
        layer.AddComponent<Button>().TargetGraphic = touch;
        var box = Child(layer, "RewardInfo", new Vector2(500, 420));
        // The box doesn't catch taps itself, so a tap on it also reaches the layer behind and its
        // button.
        AddImage(box, ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        FormPieces.DropShadow(box);
        var grid = Child(box, "Content", new Vector2(340, 220), new Vector2(0, -10));
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Two columns take 2 * 150 + 24 = 324 of the grid's 340. Two rows take 2 * 170 + 20 = 360,
        // more than its 220, but being centred they still fit the box of 420.
        layout.CellSize = new Vector2(150, 170);
        layout.Spacing = new Vector2(24, 20);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 1; i <= 4; i++)
        {
            // Names count from 1, "Reward1" to "Reward4". The size is read from the layout, so
            // CellSize must be set before this loop.
            var cell = Child(grid, "Reward" + i, layout.CellSize);
            Picture(ctx, cell, "Bg1", "MainTex_2", "GamePlay_button_", new Vector2(150, 150), new Vector2(0, 20));
            Picture(ctx, cell, "Item", "MainTex_2", "GamePlay_button_prompt", new Vector2(100, 100), new Vector2(0, 20));
            Label(cell, "Count", "1", 31, Plum, new Vector2(150, 44), new Vector2(0, -66));
        }
        layer.SetActive(false);
    }

    // ---------- the single reward ----------

    public static Node BuildClaimLayer(FormContext ctx)
    {
        var form = FormPieces.DialogRoot("GameTournamentClaimLayer");
        // Added first, so it stays behind everything else, and outside "AllRoot", so hiding or
        // scaling that node leaves the dimming as it is.
        AddImage(Stretched(form, "Mask"), ctx.Sprite("Common", "com_white"), color: new Color(0, 0, 0, 150 / 255f));
        var all = Stretched(form, "AllRoot");
        var top = Child(all, "Top", new Vector2(1080, 160), new Vector2(0, 820));
        var coins = Child(top, "CoinRoot", new Vector2(300, 84), new Vector2(300, 0));
        AddImage(coins, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, coins, "CoinIcon", "Common", "com_coin", new Vector2(92, 92), new Vector2(-130, 0));
        FitTotal(Label(coins, "CoinNum", "0", 48, Color.White, new Vector2(190, 70), new Vector2(30, 0), outline: true));
        var root = FormPieces.DialogPanel(ctx, all, "Title", "Congratulations!", new Vector2(820, 880), new Vector2(0, 0));
        // The wider, soft rays go in before the sharper ones and so lie beneath them. They reach y
        // = 90 + 350 = 440, the panel's top edge, which is why the title is raised again further
        // down.
        Picture(ctx, root, "light2", "MainTex_2", "reward_rays_soft", new Vector2(700, 700), new Vector2(0, 90));
        Picture(ctx, root, "light1", "MainTex_2", "reward_rays", new Vector2(620, 620), new Vector2(0, 90));
        var iconBg = Picture(ctx, root, "iconBg", "MainTex_2", "GamePlay_button_", new Vector2(220, 220), new Vector2(0, 90));
        Picture(ctx, iconBg, "icon", "MainTex_2", "GamePlay_button_prompt", new Vector2(150, 150), Vector2.Zero);
        Label(root, "countTxt", "x1", 64, Plum, new Vector2(400, 90), new Vector2(0, -120), outline: false);
        root.Find("TitleBg")!.SetAsLastSibling();
        FormPieces.NamedLabelButton(ctx, root, "ClaimBtn", "ClaimTxt", "OK", new Vector2(440, 140), new Vector2(0, -320), "com_btn_green");
        return form;
    }
}
