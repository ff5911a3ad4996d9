/*
 * Builds the main page: a root with its game component, the tab panels, an empty pop-up root and
 * the bottom bar. Build adds them in that order because later siblings lie in front, so the bar
 * covers the panels and the pop-up root. The bar is then filled from back to front with
 * background, highlight, separators and buttons. ClaimTip and StarProgress add the extras of
 * single tabs, with the badges hidden until the running page shows them.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// "GameMainLayer": the five tab panels, the lending root "MainPop" and the bottom bar "Bottom" with its
/// five buttons, separator lines, highlight, badges and the mission star progress. The page lays the bar out
/// itself when it starts; the sizes here are the 1080-wide resting look.
/// </summary>
public static class MainPageForm
{
    /// <summary>
    /// Names the root node only; the game component gets the same text as a literal in Build, so
    /// change both together.
    /// </summary>
    public const string Name = "GameMainLayer";
    /// <summary>
    /// These three arrays and MainPageSprites.TabIcons are read with the same index, and the switch
    /// in Build picks badges by that index too. Reordering the tabs means changing them all.
    /// </summary>
    private static readonly string[] Buttons = { "ShopBt", "EventsBt", "HomeBt", "MissionBt", "ThemeBt" };
    private static readonly string[] Labels = { "ShopText", "EventsText", "HomeText", "MissionText", "ThemeText" };
    private static readonly string[] Captions = { "Shop", "Events", "Home", "Missions", "Themes" };
    /// <summary>
    /// A cell is 1080 / 5 = 216 wide. IconY is measured from the middle of a button, not from the
    /// bar's foot.
    /// </summary>
    private const float W = 1080, Cell = W / 5, Bar = 235, IconY = 19;
    /// <summary>The tab labels: white on the blue bar, plum on the chosen tab's golden highlight.</summary>
    public static readonly Color TabLabelIdle = Color.White;
    /// <summary>
    /// Handed to the game component in Build along with the idle colour; the labels themselves are
    /// all built idle, the middle tab's included.
    /// </summary>
    public static readonly Color TabLabelChosen = Plum;
    /// <summary>Where a tab's label letters lie, from the bar's lower edge (the chosen one a little higher).</summary>
    public const float LabelLettersFrom = 20f, LabelLettersTo = 70f;

    public static Node Build(FormContext ctx)
    {
        var root = Root(Name);
        AddGameComponent(root, "GameMainLayer").Set("TabLabelIdle", TabLabelIdle).Set("TabLabelChosen", TabLabelChosen);
        root.AddComponent<FadeGroup>();

        TabPanelForms.BuildShop(ctx, root);
        TabPanelForms.BuildEvents(ctx, root);
        HomeTabForm.Build(ctx, root);
        TabPanelForms.BuildMission(ctx, root);
        TabPanelForms.BuildThemeAndImage(ctx, root);
        Root("MainPop", root);

        var bottom = EdgeStrip(root, "Bottom", top: false);
        var bgRoot = Child(bottom, "BottomBgRoot", new Vector2(W, 0));
        var bg = Child(bgRoot, "BottomBg", new Vector2(W, 300));
        // With the pivot on the top edge, the position fixes where the bar's top lies, at 235,
        // whatever its height. The other 65 of the 300 hang below the strip's line.
        bg.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        bg.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, Bar);
        var bgShadow = bg.AddComponent<ShadowEffect>();
        bgShadow.EffectColor = Plum.WithAlpha(0.25f);
        // A positive y throws the shadow upwards, over the panels above the bar.
        bgShadow.Distance = new Vector2(0, 8);
        AddImage(bg, ctx.Sprite(Atlas, "main_bar"), sliced: true);

        // At x = 0 the highlight rests on the middle cell, the Home tab. It is 2 narrower than a
        // cell, and its top lies 7 under the bar's.
        var select = Child(bottom, "CurSelectBg", new Vector2(Cell - 2, 300));
        select.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        select.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, Bar - 7);
        AddImage(select, ctx.Sprite(Atlas, "main_select"), sliced: true).RaycastTarget = false;

        // Five cells have six borders: x runs -540, -324, -108, 108, 324, 540, so the first and
        // last lines lie on the bar's outer edges. Each hangs from 198 down to 28.
        for (int k = 0; k < 6; k++)
        {
            var line = Child(bottom, "line" + (k + 1), new Vector2(3, 170));
            line.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
            line.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(Cell * k - W / 2, Bar - 7 - 30);
            AddImage(line, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0.28f)).RaycastTarget = false;
        }

        for (int i = 0; i < 5; i++)
        {
            // The middle of cell i: 108 - 540 + 216 * i, so -432 for the first tab, 0 for the
            // third and 432 for the last.
            float x = Cell / 2 - W / 2 + Cell * i;
            var bt = TouchArea(ctx, bottom, Buttons[i], new Vector2(Cell, Bar), new Vector2(x, Bar / 2));
            var icon = Picture(ctx, bt, "Icon", Atlas, MainPageSprites.TabIcons[i].Name, new Vector2(150, 150), new Vector2(0, IconY));
            icon.LocalScale = new Vector2(0.82f);
            // The button's middle is 117.5 above the bar's foot and the label 71 below that, so
            // its 50 high box spans about 21.5 to 71.5.
            Label(bt, Labels[i], Captions[i], 36, TabLabelIdle, new Vector2(Cell, 50), new Vector2(0, IconY - 90), outline: true);
            // Shop (0) and Home (2) have no badge and fall through the switch.
            switch (i)
            {
                case 1: ClaimTip(ctx, bt, "EventsClaimTip", "EventsClaimTipNum"); break;
                case 3:
                    ClaimTip(ctx, bt, "MissionClaimTip", "MissionClaimTipNum");
                    StarProgress(ctx, bt);
                    break;
                case 4:
                    // The "New" pill and the "!" dot share one place at the icon's upper right, so
                    // showing both at once would stack them.
                    var themeTip = Picture(ctx, bt, "ThemeTip", Atlas, "main_pill", new Vector2(96, 46), new Vector2(52, IconY + 45), sliced: true);
                    Label(themeTip, "themeNewstr", "New", 30, Color.White, new Vector2(96, 46), Vector2.Zero, outline: true);
                    themeTip.SetActive(false);
                    var memoryTip = Picture(ctx, bt, "ThemeTip1", Atlas, "main_tip_dot", new Vector2(60, 60), new Vector2(52, IconY + 45));
                    Label(memoryTip, "ThemeTip1Str", "!", 40, Color.White, new Vector2(60, 60), new Vector2(0, 2), outline: true);
                    memoryTip.SetActive(false);
                    break;
            }
        }
        return root;
    }

    // "Tip1" a red dot with the number, "Tip2" a "New" pill.
    private static void ClaimTip(FormContext ctx, Node bt, string name, string numName)
    {
        var tip = Child(bt, name, new Vector2(64, 64), new Vector2(52, IconY + 45));
        var tip1 = Picture(ctx, tip, "Tip1", Atlas, "main_tip_dot", new Vector2(64, 64), Vector2.Zero);
        Label(tip1, numName, "1", 40, Color.White, new Vector2(64, 64), new Vector2(0, 2), outline: true);
        var tip2 = Picture(ctx, tip, "Tip2", Atlas, "main_pill", new Vector2(96, 46), Vector2.Zero, sliced: true);
        Label(tip2, "newstr", "New", 30, Color.White, new Vector2(96, 46), Vector2.Zero, outline: true);
        // Two levels are hidden: activating the holder alone shows the numbered dot, while the
        // "New" pill also needs "Tip2" on and "Tip1" off. "newstr" occurs under both the events
        // and the missions badge, so look it up from its own tip.
        tip2.SetActive(false);
        tip.SetActive(false);
    }

    private static void StarProgress(FormContext ctx, Node bt)
    {
        // The shift of 8 to the right balances the star, which is centred on the track's left end:
        // together they span about -87 to 83 in the button.
        var progress = Child(bt, "MissionProgress", new Vector2(150, 24), new Vector2(8, IconY - 48));
        Picture(ctx, progress, "MissionProgressBg", Atlas, "main_prog_bg", new Vector2(150, 24), Vector2.Zero, sliced: true);
        // The fill is 4 smaller than the track on each side and starts empty; FillAmount takes the
        // share of stars, from 0 to 1.
        var fill = Child(progress, "MissionProgressIcon", new Vector2(142, 16));
        var img = AddImage(fill, ctx.Sprite(Atlas, "main_prog_fill"));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0;
        img.RaycastTarget = false;
        Picture(ctx, progress, "MissionProgressStar", "Common", "com_star", new Vector2(38, 38), new Vector2(-76, 1));
    }
}
