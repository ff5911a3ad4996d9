using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The cells of the mission track list (archive "layer_1"): "Mission_Item_1" (a theme or picture pack),
/// "Mission_Item_2" (coins or a booster), "Mission_Item_3" (a gift box), "Mission_Item_4" (a season header) and
/// "Mission_Item_5" (the safe box). A reward cell is a card beside the track's rail: its icon and claim button
/// on one side, its name on the other (the list swaps the sides from item to item), its star target as a
/// medallion on the rail. The list finds the children by name and fills them.
/// </summary>
public static class MissionForms
{
    private const string Tex = "MainTex_1";
    /// <summary>An item cell's template: centred 100 units right of its cell, so its card clears the rail.</summary>
    private static readonly Vector2 ItemSize = new(880, 370);
    private static readonly Vector2 CardSize = new(790, 290), CardAt = new(5, 5);
    private const float Side = 252;
    /// <summary>The rail runs 54 units from the list's left edge: 586 left of an item template's centre.</summary>
    private static readonly Vector2 MilestoneAt = new(-586, 7);
    private static readonly Color Veil = Color.FromHex("#3B2454").WithAlpha(0.36f);

    public static Node BuildThemeItem(FormContext ctx)
    {
        var (item, root) = Card(ctx, "Mission_Item_1");
        var icon = IconRoot(root, new Vector2(230, 230));
        Glow(ctx, icon, "Guang", "Mission_guang", 360);
        AddImage(Child(icon, "IconRootBg", new Vector2(214, 214)), ctx.Sprite(Tex, "Mission_mask"), sliced: true).RaycastTarget = false;
        Picture(ctx, icon, "RewardIcon", Tex, "Mission_coin1", new Vector2(200, 200), Vector2.Zero);
        return Finish(ctx, item, root);
    }

    public static Node BuildCoinItem(FormContext ctx)
    {
        var (item, root) = Card(ctx, "Mission_Item_2");
        var icon = IconRoot(root, new Vector2(230, 230), ctx.Sprite(Tex, "Mission_coin1"));
        Glow(ctx, icon, "liheguangmang", "Mission_glow", 300);
        Picture(ctx, icon, "RewardIconBG", Tex, "Mission_booster_bg", new Vector2(150, 150), new Vector2(0, 18));
        Picture(ctx, icon, "RewardIcon", Tex, "mall_gold_2", new Vector2(160, 160), new Vector2(0, 18));
        // The label's first child: the coin beside an amount of coins.
        var label = root.FindDirect("RewardStr")!;
        Picture(ctx, label, "CoinMark", "Common", "com_coin", new Vector2(70, 70), new Vector2(-125, 0));
        return Finish(ctx, item, root);
    }

    public static Node BuildGiftItem(FormContext ctx)
    {
        var (item, root) = Card(ctx, "Mission_Item_3");
        var icon = IconRoot(root, new Vector2(230, 230), ctx.Sprite(Tex, "Mission_lihe1"));
        Glow(ctx, icon, "Guang", "Mission_guang", 360);
        Glow(ctx, icon, "liheguangmang", "Mission_glow", 300);
        // The box itself is a skeleton the list builds: a body and a lid that lifts off when it opens.
        Child(icon, "RewardIcon", new Vector2(200, 200));
        return Finish(ctx, item, root);
    }

    public static Node BuildSeasonHeader(FormContext ctx)
    {
        var item = Node.CreateDetached("Mission_Item_4");
        item.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 400);
        var root = Stretched(item, "Root");
        var trophyAt = new Vector2(-330, 10);
        foreach (var (name, size, alpha) in new[] { ("Light2", 470f, 0.55f), ("Light1", 420f, 0.9f), ("Light3", 320f, 0.7f) })
            AddImage(Child(root, name, new Vector2(size, size), trophyAt), ctx.Sprite(Tex, "Mission_ray"), color: new Color(1, 0.93f, 0.6f, alpha)).RaycastTarget = false;
        AddImage(Child(root, "TypeBg", new Vector2(940, 250), new Vector2(40, -40)), ctx.Sprite(Tex, "Mission_plaque"), sliced: true).RaycastTarget = false;
        Picture(ctx, root, "IconRoot", Tex, "Mission_trophy", new Vector2(240, 240), trophyAt);
        var title = Label(root, "RewardStr", "Missions\nSeason I", 50, Color.White, new Vector2(600, 170), new Vector2(120, -20), outline: true);
        title.LineSpacing = 0.95f;
        Label(root, "OpenStr", "", 36, Color.White, new Vector2(620, 60), new Vector2(120, -128), outline: true);
        Picture(ctx, root, "Mark", Tex, "Mission_seal", new Vector2(120, 120), new Vector2(440, 60));
        return item;
    }

    public static Node BuildSafeBox(FormContext ctx)
    {
        var item = Node.CreateDetached("Mission_Item_5");
        item.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 575);
        var root = Stretched(item, "Root");
        // Where the arriving box lands: 250 from the list's left edge, 247 below its top spacer.
        var boxAt = new Vector2(-290, 40);
        AddImage(Child(root, "Light1", new Vector2(520, 520), boxAt), ctx.Sprite(Tex, "Mission_ray"), color: new Color(1, 0.85f, 0.35f, 0.9f)).RaycastTarget = false;
        AddImage(Child(root, "TypeBg", new Vector2(960, 450), new Vector2(0, -40)), ctx.Sprite(Tex, "Mission_box_card"), sliced: true).RaycastTarget = false;
        var ribbon = Child(root, "TitleRibbon", new Vector2(600, 120), new Vector2(0, 185));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        Label(ribbon, "TitleStr", "Safe box bonus", 56, Color.White, new Vector2(560, 100), Vector2.Zero, outline: true);
        Picture(ctx, root, "IconRoot", "Common", "over_safebox", new Vector2(250, 250), boxAt);
        // "Reward" holds the box's progress and, after its arrival, the box that flew in.
        var reward = Stretched(root, "Reward");
        var text = Label(root, "RewardStr", "", 38, Color.White, new Vector2(560, 230), new Vector2(150, 20), outline: true);
        text.Wrap = true;
        var end = Child(reward, "EndRoot", new Vector2(860, 90), new Vector2(0, -170));
        end.AddComponent<FadeGroup>();
        var (back, _) = FormPieces.ProgressBar(ctx, end, "ProgressBack", "Progress", new Vector2(760, 64), Vector2.Zero, 7);
        Picture(ctx, back, "CoinIcon", "Common", "com_coin", new Vector2(96, 96), new Vector2(-380, 2));
        Label(back, "ProgressStr", "0/10000", 40, Color.White, new Vector2(600, 60), Vector2.Zero, outline: true);
        return item;
    }

    /// <summary>The tab's list: the viewport, its content with the rail, and the two jump arrows beside it.</summary>
    public static Node BuildList(FormContext ctx, Node panel)
    {
        var list = Root("MissionScrollViewInregular", panel);
        list.AddComponent<RectMask>();
        // The viewport catches the drags that scroll the list.
        AddImage(list, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        var content = Child(list, "Content", new Vector2(1080, 0));
        var crt = content.GetComponent<RectTransform>()!;
        crt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        crt.Pivot = Vector2.Zero;

        var rail = Child(content, "MissionProgressRoot", new Vector2(70, 0));
        rail.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var back = Child(rail, "MissionProgressBg", new Vector2(70, 0));
        back.GetComponent<RectTransform>()!.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        back.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        AddImage(back, ctx.Sprite(Tex, "Mission_rail"), sliced: true).RaycastTarget = false;
        var fill = Child(rail, "MissionProgress", new Vector2(48, 0));
        var frt = fill.GetComponent<RectTransform>()!;
        frt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        frt.Pivot = new Vector2(0.5f, 0);
        frt.AnchoredPosition = new Vector2(0, 11);
        AddImage(fill, ctx.Sprite(Tex, "Mission_rail_fill"), sliced: true).RaycastTarget = false;
        // The star count rides the tip of the fill, beside the rail.
        var bubble = Child(fill, "MissCurStar", new Vector2(168, 70));
        var brt = bubble.GetComponent<RectTransform>()!;
        brt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        brt.Pivot = new Vector2(0, 0.5f);
        brt.AnchoredPosition = new Vector2(34, 0);
        AddImage(bubble, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, bubble, "MissCurStarIcon", "Common", "com_star", new Vector2(64, 64), new Vector2(-52, 3));
        FitTotal(Label(bubble, "CurStarStr", "0", 38, Color.White, new Vector2(110, 60), new Vector2(26, 0), outline: true), 16);

        Arrow(ctx, panel, "MissionQuickIndexBottom", new Vector2(410, -600), down: true);
        Arrow(ctx, panel, "MissionQuickIndexTop", new Vector2(410, 600), down: false);
        return list;
    }

    private static void Arrow(FormContext ctx, Node panel, string name, Vector2 at, bool down)
    {
        var bt = Picture(ctx, panel, name, Tex, "Mission_arrow_bg", new Vector2(120, 120), at);
        bt.GetComponent<Image>()!.RaycastTarget = true;
        var dir = Picture(ctx, bt, "QucikDir", Tex, "Mission_arrow", new Vector2(72, 72), Vector2.Zero);
        if (down) dir.LocalRotation = 180;
    }

    // ---------- the reward card shared by the item cells ----------

    private static (Node Item, Node Root) Card(FormContext ctx, string name)
    {
        var item = Node.CreateDetached(name);
        item.AddComponent<RectTransform>().SizeDelta = ItemSize;
        var root = Stretched(item, "Root");
        AddImage(Child(root, "TypeBg", CardSize, CardAt), ctx.Sprite(Tex, "Mission_mianban1"), sliced: true).RaycastTarget = false;
        var label = Label(root, "RewardStr", "", 46, Color.White, new Vector2(400, 150), new Vector2(-150, -11), outline: true);
        label.Wrap = true;
        label.BestFit = true;
        label.MinSize = 28;
        label.MaxSize = 46;
        return (item, root);
    }

    private static Node IconRoot(Node root, Vector2 size, Sprite? plate = null)
    {
        var icon = Child(root, "IconRoot", size, new Vector2(Side, -20));
        if (plate != null) AddImage(icon, plate).RaycastTarget = false;
        return icon;
    }

    private static void Glow(FormContext ctx, Node icon, string name, string sprite, float size) =>
        AddImage(Child(icon, name, new Vector2(size, size)), ctx.Sprite(Tex, sprite)).RaycastTarget = false;

    /// <summary>The parts over the icon: the veil, the claimed check, the touch area, the claim button, the milestone.</summary>
    private static Node Finish(FormContext ctx, Node item, Node root)
    {
        AddImage(Child(root, "Mask", CardSize, CardAt), ctx.Sprite(Tex, "Mission_mask"), sliced: true, color: Veil).RaycastTarget = false;
        Picture(ctx, root, "Tip", Tex, "Mission_check", new Vector2(96, 96), new Vector2(352, 126));
        TouchArea(ctx, root, "Click", CardSize, CardAt);
        var claim = Child(root, "Claim", new Vector2(260, 104), new Vector2(Side, -157));
        AddImage(claim, ctx.Sprite("Common", "com_btn_green"), sliced: true);
        Label(claim, "ClaimStr", "CLAIM", 48, Color.White, new Vector2(240, 90), new Vector2(0, 4), outline: true);
        var milestone = Picture(ctx, item, "TargetRoot", Tex, "Mission_target", new Vector2(104, 104), MilestoneAt);
        var target = Label(milestone, "RewardTarget", "0", 32, Color.White, new Vector2(92, 50), new Vector2(0, 2), outline: true);
        target.BestFit = true;
        target.MinSize = 20;
        target.MaxSize = 32;
        return item;
    }
}
