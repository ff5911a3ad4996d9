using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The main page's shop, events, missions and collection panels: each a title and its list (empty here; the
/// lists fill themselves), the collection on a cream sheet, with a short note while the list has nothing to
/// show; the shop under its awning.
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
    /// The collection tab: a title and the two side buttons over the full-width lists. The picture list brings its
    /// own group panels (<see cref="PictureListForm"/>); the theme list shows a note while it has nothing to list.
    /// </summary>
    public static void BuildThemeAndImage(FormContext ctx, Node page)
    {
        var panel = Root("GameThemeAndImageLayer", page);
        AddGameComponent(panel, "GameThemeAndImageLayer");
        var top = EdgeStrip(panel, "FrameTop", top: true, offset: -95);
        var ribbon = Child(top, "TitleRibbon", new Vector2(620, 130));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        Label(ribbon, "CollectionTitle", "Collection", 66, Color.White, new Vector2(580, 110), Vector2.Zero, outline: true);
        var sides = EdgeStrip(panel, "SideButtons", top: true, offset: -237);
        var themeBt = LabelSide(ctx, sides, "ThemeSideBt", "ThemeSideStr", "Themes", new Vector2(-230, 0), "com_btn_orange");
        Picture(ctx, themeBt, "ThemeBtTip", Atlas, "main_tip_dot", new Vector2(48, 48), new Vector2(185, 40)).SetActive(false);
        var imageBt = LabelSide(ctx, sides, "ImageSideBt", "ImageSideStr", "Pictures", new Vector2(230, 0), "com_btn_green");
        Picture(ctx, imageBt, "ImageBtTip", Atlas, "main_tip_dot", new Vector2(48, 48), new Vector2(185, 40)).SetActive(false);

        var themes = Child(panel, "ThemeScrollView", PictureListForm.ListSize, new Vector2(0, -150));
        AddGameComponent(themes, "ThemeScrollView");
        var note = Child(themes, "CollectionNote", new Vector2(900, 640), new Vector2(0, 120));
        AddImage(note, ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        EmptyNote(ctx, note, "CollectionEmpty", "theme_empty", "Your collection grows\nwith every season!");
        PictureListForm.Build(ctx, panel);
    }

    private static Node ListArea(Node sheet, string name, float top = 30)
    {
        var list = Stretched(sheet, name, 30);
        list.GetComponent<RectTransform>()!.Stretch(30, 30, 30, top);
        return list;
    }

    private static Node EmptyNote(FormContext ctx, Node sheet, string name, string sprite, string text)
    {
        var note = Child(sheet, name, new Vector2(800, 520), new Vector2(0, -40));
        Picture(ctx, note, name + "Icon", Atlas, sprite, new Vector2(220, 220), new Vector2(0, 120));
        var label = Label(note, name + "Str", text, 44, Plum, new Vector2(800, 180), new Vector2(0, -110));
        label.Wrap = true;
        return note;
    }

    private static Node LabelSide(FormContext ctx, Node sheet, string name, string labelName, string caption, Vector2 at, string sprite)
    {
        var bt = Child(sheet, name, new Vector2(420, 110), at);
        AddImage(bt, ctx.Sprite("Common", sprite), sliced: true);
        Label(bt, labelName, caption, 48, Color.White, new Vector2(400, 90), new Vector2(0, 4), outline: true);
        return bt;
    }
}
