using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The main page's shop, events, missions and collection panels: each a title and its list (empty here; the
/// lists fill themselves): the shop under its awning, the events under their top bar, the missions with a short
/// note while the track has nothing to show, the collection with its counters and two-way switch.
/// </summary>
public static class TabPanelForms
{
    public static void BuildShop(FormContext ctx, Node page)
    {
        var panel = Root("GameShopLayer", page);
        AddGameComponent(panel, "GameShopLayer");
        ShopForms.BuildTab(ctx, panel);
    }

    /// <summary>The events tab: its list of cards under a top bar (see <see cref="EventsPageForms"/>).</summary>
    public static void BuildEvents(FormContext ctx, Node page)
    {
        var panel = Root("GameEventsLayer", page);
        AddGameComponent(panel, "GameEventsLayer");
        EventsPageForms.BuildPage(ctx, panel);
    }

    /// <summary>
    /// The season track over the page's background: the list fills the whole panel (the tab bar and the title sit
    /// over its ends), a shade under the title, the jump arrows, and the start and end points of the coin fly-out.
    /// </summary>
    public static void BuildMission(FormContext ctx, Node page)
    {
        var panel = Root("GameMissionLayer", page);
        AddGameComponent(panel, "GameMissionLayer");
        var list = MissionForms.BuildList(ctx, panel);
        AddGameComponent(list, "MissionScrollViewInreegular").Set("topSize", new Vector2(1080, 330));
        var shade = EdgeStrip(panel, "TopShade", top: true);
        var shadeImage = AddImage(Child(shade, "Shade", new Vector2(1080, 330), new Vector2(0, -165)), ctx.Sprite("MainTex_1", "Mission_top_shade"));
        shadeImage.RaycastTarget = false;
        TabTitle(ctx, panel, "MissionTitle", "Missions");
        Child(panel, "CoinRoot", new Vector2(100, 100), new Vector2(0, 760));
        Child(panel, "StCoinRoot", new Vector2(100, 100), Vector2.Zero);
        EmptyNote(ctx, panel, "MissionEmpty", "mission_empty", "Win levels to earn stars\nand unlock rewards!").SetActive(false);
        // The help bubble's catcher, its button and where the bubble hangs; the touch blocker of the scripted scrolls last.
        TouchArea(ctx, panel, "FullClick", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch();
        panel.FindDirect("FullClick")!.SetActive(false);
        var help = EdgeStrip(panel, "HelpTop", top: true);
        var button = Picture(ctx, help, "MissionHelp", "MainTex_1", "Mission_help", new Vector2(96, 96), new Vector2(410, -150));
        button.GetComponent<Image>()!.RaycastTarget = true;
        Child(help, "MissionHelpRoot", new Vector2(96, 96), new Vector2(410, -150));
        TouchArea(ctx, panel, "FullNotClick", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch();
        panel.FindDirect("FullNotClick")!.SetActive(false);
    }

    /// <summary>
    /// The collection tab: the coin and star counters either side of the title, the two-way switch with its sliding
    /// highlight, and the full-width theme and picture lists (<see cref="ThemeListForm"/>, <see cref="PictureListForm"/>).
    /// </summary>
    public static void BuildThemeAndImage(FormContext ctx, Node page)
    {
        var panel = Root("GameThemeAndImageLayer", page);
        AddGameComponent(panel, "GameThemeAndImageLayer");
        ThemeListForm.Build(ctx, panel);
        PictureListForm.Build(ctx, panel);

        var title = Child(panel, "TitleRoot", new Vector2(400, 120));
        TopAnchored(title, -95);
        AddImage(title, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        Label(title, "CollectionTitle", "Collection", 58, Color.White, new Vector2(370, 100), new Vector2(0, 2), outline: true);

        var stars = Child(panel, "StarRoot", new Vector2(240, 84), new Vector2(-375, 0));
        TopAnchored(stars, -95);
        AddImage(stars, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, stars, "StarIcon", "Common", "com_star", new Vector2(88, 88), new Vector2(-80, 2));
        FitTotal(Label(stars, "StarNum", "0", 46, Color.White, new Vector2(150, 70), new Vector2(30, 0), outline: true));

        var coins = Child(panel, "CoinRoot", new Vector2(260, 84), new Vector2(365, 0));
        TopAnchored(coins, -95);
        AddImage(coins, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, coins, "CoinIcon", "Common", "com_coin", new Vector2(92, 92), new Vector2(-88, 0));
        FitTotal(Label(coins, "CoinNum", "0", 46, Color.White, new Vector2(150, 70), new Vector2(10, 0), outline: true));
        Picture(ctx, coins, "CoinAdd", Atlas, "home_plus", new Vector2(56, 56), new Vector2(128, 0));
        TouchArea(ctx, coins, "CoinClick", new Vector2(300, 110), Vector2.Zero);

        var sides = Child(panel, "SideRoot", new Vector2(1040, 112));
        TopAnchored(sides, -240);
        AddImage(sides, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, sides, "ThemeAndImageScBtBg", "Common", "com_btn_green", new Vector2(500, 100), new Vector2(-266, -5), sliced: true);
        SideButton(ctx, sides, "ThemeScBt", "ThemeStr", "ThemeBtTip", "Themes", -266);
        SideButton(ctx, sides, "ImageScBt", "ImageStr", "ImageBtTip", "Pictures", 266);
    }

    /// <summary>A side of the switch: its touch area, its caption and its red dot.</summary>
    private static void SideButton(FormContext ctx, Node sides, string name, string label, string tip, string caption, float x)
    {
        var bt = TouchArea(ctx, sides, name, new Vector2(520, 112), new Vector2(x, 0));
        Label(bt, label, caption, 50, Color.White, new Vector2(440, 90), new Vector2(0, 0), outline: true);
        Picture(ctx, bt, tip, Atlas, "main_tip_dot", new Vector2(48, 48), new Vector2(200, 34)).SetActive(false);
    }

    /// <summary>Centred <paramref name="y"/> below the top edge of the panel, keeping its x.</summary>
    private static void TopAnchored(Node n, float y)
    {
        var rt = n.GetComponent<RectTransform>()!;
        float x = rt.AnchoredPosition.X;
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.AnchoredPosition = new Vector2(x, y);
    }

    private static Node EmptyNote(FormContext ctx, Node sheet, string name, string sprite, string text)
    {
        var note = Child(sheet, name, new Vector2(800, 520), new Vector2(0, -40));
        Picture(ctx, note, name + "Icon", Atlas, sprite, new Vector2(220, 220), new Vector2(0, 120));
        var label = Label(note, name + "Str", text, 44, Plum, new Vector2(800, 180), new Vector2(0, -110));
        label.Wrap = true;
        return note;
    }
}
