using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The home tab's two entrance columns: a frosted tray "…Bg" behind more than three entrances with the fold arrow
/// on its top edge, a clip "…Mask" and the column "…Content" that stacks the entrances, one every 280 units. The left
/// column holds the shop pack "Item1", the wheel "Item4", the subscription "Item5" and the tracking gift "Item6";
/// the right one the piggy bank "Item2" and the daily tasks "Item3". Events, the tournament and gift bags add
/// their own entrances at run time.
/// </summary>
public static class HomeEntranceForms
{
    /// <summary>An entrance's cell; with the column's spacing of 30 one entrance takes 280 units.</summary>
    public static readonly Vector2 Cell = new(200, 250);
    public const float Spacing = 30;
    /// <summary>The columns are drawn at this scale: three entrances fill the space beside the mascot.</summary>
    public const float ColumnScale = 0.8f;
    public const float FoldedTray = 3 * 280 + 100;

    public static void Build(FormContext ctx, Node home)
    {
        var left = Column(ctx, home, "Left", -420, maskExtra: 40);
        ShopPack(ctx, left);
        Wheel(ctx, left);
        Subscription(ctx, left);
        TrackingGift(ctx, left);
        var right = Column(ctx, home, "Right", 420, maskExtra: 80);
        PiggyBank(ctx, right);
        DailyTasks(ctx, right);
    }

    // The column's top edge is the root's point. The mask is its tray's height and maskExtra more; it rises above
    // the tray so that it ends between the third and the fourth entrance when folded, and leaves room above for
    // entrances taller than their cell (the tournament's, an event's badge).
    private static Node Column(FormContext ctx, Node home, string side, float x, float maskExtra)
    {
        float maskRise = maskExtra + 85;
        var root = Child(home, side + "Root", Vector2.Zero, new Vector2(x, 420));
        root.LocalScale = new Vector2(ColumnScale);
        var bg = Picture(ctx, root, side + "Bg", Atlas, "home_column_bg", new Vector2(240, FoldedTray), Vector2.Zero, sliced: true);
        TopPivot(bg);
        bg.SetActive(false);
        // The arrow sits on the tray's top edge: a long column reaches under the bottom bar, its top never does.
        var arrow = Picture(ctx, bg, side + "Upbt", Atlas, "home_arrow", new Vector2(80, 80), Vector2.Zero);
        RectTransform.Of(arrow).SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        arrow.GetComponent<Image>()!.RaycastTarget = true;

        var mask = Child(root, side + "Mask", new Vector2(240, FoldedTray + maskExtra), new Vector2(0, maskRise));
        TopPivot(mask);
        mask.AddComponent<RectMask>();
        var content = Child(mask, side + "Content", new Vector2(Cell.X, 3000), new Vector2(0, -(maskRise + 30)));
        TopPivot(content);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = Cell;
        grid.Spacing = new Vector2(0, Spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        return content;
    }

    private static void TopPivot(Node node)
    {
        var rt = RectTransform.Of(node);
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
    }

    /// <summary>An entrance: a clear touch area the size of its cell, inactive until its offer is on.</summary>
    private static Node Entrance(FormContext ctx, Node column, string name)
    {
        var item = TouchArea(ctx, column, name, Cell, Vector2.Zero);
        item.SetActive(false);
        return item;
    }

    /// <summary>The plate under an entrance's picture with its label "CountdownStr".</summary>
    private static Node Plate(FormContext ctx, Node item)
    {
        var plate = Picture(ctx, item, "Plate", Atlas, "main_prog_bg", new Vector2(200, 58), new Vector2(0, -92), sliced: true);
        var label = Label(plate, "CountdownStr", "", 34, Color.White, new Vector2(190, 52), new Vector2(0, 2), outline: true);
        label.BestFit = true;
        label.MinSize = 20;
        label.MaxSize = 34;
        return plate;
    }

    /// <summary>The gold fill "Progress" inside a plate.</summary>
    private static void Fill(FormContext ctx, Node plate)
    {
        var fill = AddImage(Stretched(plate, "Progress", 5), ctx.Sprite(Atlas, "main_prog_fill"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        fill.Node.SetAsFirstSibling();
    }

    private static void ShopPack(FormContext ctx, Node column)
    {
        var item = Entrance(ctx, column, "Item1");
        Child(item, "ShopPackTip", new Vector2(180, 180), new Vector2(0, 28));
        Plate(ctx, item);
    }

    private static void Wheel(FormContext ctx, Node column)
    {
        var item = Entrance(ctx, column, "Item4");
        Picture(ctx, item, "Wheel", Atlas, "home_wheel", new Vector2(176, 176), new Vector2(0, 30));
        Plate(ctx, item);
        var badge = Picture(ctx, item, "ChanceBg", Atlas, "main_tip_dot", new Vector2(66, 66), new Vector2(72, 100));
        Label(badge, "ChanceText", "6", 36, Color.White, new Vector2(60, 56), new Vector2(0, 2), outline: true);
    }

    private static void Subscription(FormContext ctx, Node column)
    {
        var item = Entrance(ctx, column, "Item5");
        Picture(ctx, item, "Crown", Atlas, "home_vip", new Vector2(190, 190), new Vector2(0, 0));
    }

    private static void TrackingGift(FormContext ctx, Node column)
    {
        var item = Entrance(ctx, column, "Item6");
        Picture(ctx, item, "Icon", Atlas, "home_gift", new Vector2(170, 170), new Vector2(0, 30));
        Plate(ctx, item);
    }

    private static void PiggyBank(FormContext ctx, Node column)
    {
        var item = Entrance(ctx, column, "Item2");
        Child(item, "Cunqianguang", new Vector2(180, 180), new Vector2(0, 28));
        var plate = Plate(ctx, item);
        Fill(ctx, plate);
        var progress = Label(plate, "ProgressStr", "0/6000", 30, Color.White, new Vector2(190, 52), new Vector2(0, 2), outline: true);
        progress.BestFit = true;
        progress.MinSize = 18;
        progress.MaxSize = 30;
    }

    private static void DailyTasks(FormContext ctx, Node column)
    {
        var item = Entrance(ctx, column, "Item3");
        Child(item, "Icon", new Vector2(180, 180), new Vector2(0, 28));
        Fill(ctx, Plate(ctx, item));
    }
}
