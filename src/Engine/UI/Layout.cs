/*
 * Sizes and places the rectangles under a node. LayoutRebuilder.Run collects the enabled
 * controllers of the active nodes, parents before children, and runs them backwards, repeating
 * while a pass still changes something. Controllers ask LayoutSizes what a rectangle wants; it
 * looks at the node's layout element first and may ask a nested group, which measures its own
 * children the same way. Groups then write positions and sizes through Place, while a
 * ContentSizeFitter resizes its own rectangle. Throughout, axis 0 is width and axis 1 is height.
 */
using System.Numerics;

namespace Pondrel.Engine;

/// <summary>Where content sits inside a box.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Insets of a box in units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;
    public Padding(float all) { Left = Right = Top = Bottom = all; }
    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Something that sizes or places rectangles during a canvas's layout pass.</summary>
public interface ILayoutController
{
    void DoLayout();
}

/// <summary>Overrides the sizes a layout group reads for its node, or takes the node out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }
    /// <summary>Negative: not set.</summary>
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    /// <summary>
    /// A weight for sharing spare room along a group's main axis: a child with 2 gets twice the
    /// extra of a child with 1. Across the main axis, a value above zero takes the full room.
    /// Negative counts as 0.
    /// </summary>
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>The sizes a layout reads from a rectangle: its layout element, its group, or its graphic.</summary>
public static class LayoutSizes
{
    /// <summary>
    /// The element's value wins from 0 up, so 0 is a real setting and only a negative one falls
    /// through to the group. A graphic has no say in the minimum.
    /// </summary>
    public static float Min(RectTransform rt, int axis)
    {
        var le = rt.Node.GetComponent<LayoutElement>();
        float v = le == null ? -1 : axis == 0 ? le.MinWidth : le.MinHeight;
        if (v >= 0) return v;
        var g = rt.Node.GetComponent<LayoutGroup>();
        return g != null && g.Enabled ? g.MinSize(axis) : 0;
    }

    /// <summary>
    /// The sources are tried in the order element, group, graphic, so a panel with both a group and
    /// a background image is sized by its children. A group's or graphic's answer is raised to the
    /// minimum: a graphic 40 wide with MinWidth 60 gives 60.
    /// </summary>
    public static float Preferred(RectTransform rt, int axis)
    {
        var le = rt.Node.GetComponent<LayoutElement>();
        float v = le == null ? -1 : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        if (v >= 0) return v;
        var g = rt.Node.GetComponent<LayoutGroup>();
        if (g != null && g.Enabled) return Math.Max(g.PreferredSize(axis), Min(rt, axis));
        var gr = rt.Node.GetComponent<Graphic>();
        if (gr != null && gr.Enabled) return Math.Max(axis == 0 ? gr.PreferredSize.X : gr.PreferredSize.Y, Min(rt, axis));
        return Min(rt, axis);
    }

    /// <summary>
    /// Only a layout element can ask for spare room; groups and graphics count as 0.
    /// </summary>
    public static float Flexible(RectTransform rt, int axis)
    {
        var le = rt.Node.GetComponent<LayoutElement>();
        float v = le == null ? -1 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        return v >= 0 ? v : 0;
    }

    public static bool Ignored(Node n) => n.GetComponent<LayoutElement>() is { IgnoreLayout: true, Enabled: true };
}

/// <summary>Runs the layout controllers of a tree, deepest first, so parents see their children's final sizes.</summary>
internal static class LayoutRebuilder
{
    /// <summary>
    /// Counts calls of MarkDirty. Run compares it before and after a pass to learn whether that
    /// pass changed anything.
    /// </summary>
    internal static int Version;
    /// <summary>
    /// One list per thread, reused between runs and created in Run because a thread-static field
    /// starts null on each thread. A controller must not call Run from its DoLayout, as both runs
    /// would share this list.
    /// </summary>
    [ThreadStatic] private static List<ILayoutController>? _scratch;

    internal static void MarkDirty(RectTransform _) => Version++;

    internal static void Run(Node root)
    {
        var list = _scratch ??= new List<ILayoutController>();
        list.Clear();
        Collect(root, list);
        if (list.Count == 0) return;
        // A second pass settles parents that resized children that had laid out their own children.
        for (int pass = 0; pass < 3; pass++)
        {
            // A pass in which nothing called MarkDirty ends the loop. The limit of three passes
            // stops controllers that keep changing each other's sizes from looping forever.
            int before = Version;
            // Parents come before children in the list, so going backwards settles the children
            // first. An exception is logged per controller and the others still run.
            for (int i = list.Count - 1; i >= 0; i--)
                try { list[i].DoLayout(); } catch (Exception e) { Log.Exception(e, "layout"); }
            if (Version == before) break;
        }
        // Drops the references, so the reused list does not keep nodes alive between runs.
        list.Clear();
    }

    /// <summary>
    /// An inactive node leaves out its whole subtree. For a parent with group G and fitter F and a
    /// child with group H, the list is G, F, H, and they run as H, F, G.
    /// </summary>
    private static void Collect(Node node, List<ILayoutController> list)
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        // Groups first in the list so that, walked backwards, a node's size fitter runs before its group places children.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled && !g.IsDestroyed) list.Add(g);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController c && comps[i] is not LayoutGroup && comps[i].Enabled && !comps[i].IsDestroyed) list.Add(c);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], list);
    }
}

/// <summary>Base of the layout groups: padding, child alignment, and the children it places.</summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    /// <summary>
    /// Padding is a struct, so reading the property gives a copy. The side properties write
    /// straight into this field, which changes one side without replacing the rest.
    /// </summary>
    private Padding _padding;

    [TemplateIgnore]
    public Padding Padding { get => _padding; set => _padding = value; }
    // The sides one by one, for templates.
    public float PaddingLeft { get => _padding.Left; set => _padding.Left = value; }
    public float PaddingRight { get => _padding.Right; set => _padding.Right = value; }
    public float PaddingTop { get => _padding.Top; set => _padding.Top = value; }
    public float PaddingBottom { get => _padding.Bottom; set => _padding.Bottom = value; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>
    /// Turns round the order of the children only; the alignment of the block stays as it is.
    /// </summary>
    public bool ReverseArrangement { get; set; }

    protected RectTransform Rect => RectTransform.Of(Node);

    // Layout runs every frame: the children's list is reused, so callers must not keep it past their call.
    private readonly List<RectTransform> _layoutChildren = new();

    /// <summary>
    /// Refills this group's own list with the children that take part, in child order or reversed.
    /// Measuring a nested group while looping over it does no harm, since that group fills a list
    /// of its own.
    /// </summary>
    protected List<RectTransform> LayoutChildren()
    {
        var list = _layoutChildren;
        list.Clear();
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // A child left out here takes no cell, size or spacing, and keeps the position it has.
            if (!c.ActiveSelf || LayoutSizes.Ignored(c)) continue;
            list.Add(RectTransform.Of(c));
        }
        if (ReverseArrangement) list.Reverse();
        return list;
    }

    /// <summary>
    /// Both sizes include the group's padding.
    /// </summary>
    public abstract float MinSize(int axis);
    public abstract float PreferredSize(int axis);
    public abstract void DoLayout();

    /// <summary>
    /// Turns the anchor into 0, 0.5 or 1 of the free room. It relies on TextAnchor being declared
    /// in rows of three: MiddleRight is 5, so x is 5 % 3 * 0.5 = 1 and y is 5 / 3 * 0.5 = 0.5.
    /// </summary>
    protected float AlignShare(int axis)
    {
        int i = (int)ChildAlignment;
        return axis == 0 ? (i % 3) * 0.5f : (i / 3) * 0.5f; // y share counts from the top
    }

    /// <summary>Places a child by its top-left corner, measured from the group's top-left, x right and y down.</summary>
    protected void Place(RectTransform child, float x, float y, float w, float h)
    {
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        child.SizeDelta = new Vector2(w, h);
        // The position is that of the pivot, not of the corner, so the pivot's share of the size
        // is added. A 100 by 40 child with a centred pivot placed at 10, 20 gets (60, -40).
        var pv = child.Pivot;
        // Anchored to the top-left corner of the parent: y grows down as negative.
        var topLeftOffset = new Vector2(x + pv.X * w, -(y + (1 - pv.Y) * h));
        child.AnchoredPosition = topLeftOffset;
    }
}

/// <summary>Lines children up along one axis with spacing, optionally sizing them.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    protected abstract int MainAxis { get; }
    /// <summary>
    /// Grows but never shrinks, so it can be longer than the child list; only the first kids.Count
    /// entries belong to the current layout.
    /// </summary>
    private float[] _mainSizes = [];

    /// <summary>
    /// A child the group does not control counts with its present size, for the minimum and the
    /// preferred size alike.
    /// </summary>
    private float ChildSize(RectTransform c, int axis, bool preferred)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        if (!control) return axis == 0 ? c.Size.X : c.Size.Y;
        return preferred ? LayoutSizes.Preferred(c, axis) : LayoutSizes.Min(c, axis);
    }

    /// <summary>
    /// Sums the children along the main axis and takes the largest across it. Three children of 50
    /// with spacing 10 and padding 5 on both ends measure 150 + 20 + 10 = 180.
    /// </summary>
    private float Measure(int axis, bool preferred)
    {
        var kids = LayoutChildren();
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (axis == MainAxis)
        {
            float sum = 0;
            foreach (var k in kids) sum += ChildSize(k, axis, preferred);
            // Without the test, an empty group would have one spacing taken off its padding.
            if (kids.Count > 1) sum += Spacing * (kids.Count - 1);
            return sum + pad;
        }
        float max = 0;
        foreach (var k in kids) max = Math.Max(max, ChildSize(k, axis, preferred));
        return max + pad;
    }

    public override float MinSize(int axis) => Measure(axis, false);
    public override float PreferredSize(int axis) => Measure(axis, true);

    /// <summary>
    /// Works in three steps: measure the children along the main axis, give out the spare room,
    /// then place them one after another. Children are not shrunk when room is short: spare is then
    /// negative, no branch applies, and they run past the far edge.
    /// </summary>
    public override void DoLayout()
    {
        var kids = LayoutChildren();
        if (kids.Count == 0) return;
        var size = Rect.Size;
        int main = MainAxis, cross = 1 - main;
        float innerMain = (main == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        float innerCross = (cross == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical);
        bool controlMain = main == 0 ? ChildControlWidth : ChildControlHeight;
        bool controlCross = cross == 0 ? ChildControlWidth : ChildControlHeight;
        bool expandMain = main == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool expandCross = cross == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

        if (_mainSizes.Length < kids.Count) _mainSizes = new float[kids.Count];
        var mainSizes = _mainSizes;
        float total = 0, flexTotal = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            mainSizes[i] = ChildSize(kids[i], main, true);
            total += mainSizes[i];
            float f = LayoutSizes.Flexible(kids[i], main);
            // Force-expand gives each child a weight of at least 1, while a larger weight of its
            // own still counts.
            if (expandMain) f = Math.Max(f, 1);
            flexTotal += f;
        }
        total += Spacing * (kids.Count - 1);
        float spare = innerMain - total;
        // Stretches children by weight, which is possible only if the group controls their size.
        // With 150 spare and weights 1 and 2, children of 50 and 100 become 100 and 200. The
        // weights must be worked out just as in the loop above, or the shares would not add up to
        // the spare room.
        if (spare > 0 && flexTotal > 0 && controlMain)
        {
            for (int i = 0; i < kids.Count; i++)
            {
                float f = LayoutSizes.Flexible(kids[i], main);
                if (expandMain) f = Math.Max(f, 1);
                mainSizes[i] += spare * f / flexTotal;
            }
            total = innerMain;
            // Keeps the spreading and aligning below from giving out the same room twice.
            spare = 0;
        }
        // Spare room without stretching: spread by force-expand, else aligned as a block.
        float gap = Spacing;
        float start = 0;
        // Children that keep their own size are spread apart instead, with half a share before the
        // first and half after the last. With 60 spare and three children, each share is 20, so
        // the row starts 10 in and every gap grows by 20.
        if (spare > 0 && expandMain && !controlMain && kids.Count > 0)
        {
            float each = spare / kids.Count;
            start = each / 2;
            gap = Spacing + each;
        }
        else if (spare > 0) start = spare * (main == 0 ? AlignShare(0) : AlignShare(1));

        float pos = (main == 0 ? Padding.Left : Padding.Top) + start;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            float ms = mainSizes[i];
            // Across the main axis, a controlled child gets the whole inner room under
            // force-expand, else its preferred size capped at that room. An uncontrolled child
            // keeps its size.
            float cs = controlCross
                ? (expandCross ? innerCross : Math.Min(innerCross, Math.Max(LayoutSizes.Preferred(k, cross), 0)))
                : (cross == 0 ? k.Size.X : k.Size.Y);
            // The weight's amount does not matter here, as children do not share the cross axis.
            if (controlCross && !expandCross && LayoutSizes.Flexible(k, cross) > 0) cs = innerCross;
            // Negative when the child is larger than the room: 140 in 100 with middle alignment
            // gives -20, so it sticks out equally on both sides.
            float crossOffset = (innerCross - cs) * (cross == 0 ? AlignShare(0) : AlignShare(1));
            float crossPos = (cross == 0 ? Padding.Left : Padding.Top) + crossOffset;
            if (main == 0) Place(k, pos, crossPos, ms, cs);
            else Place(k, crossPos, pos, cs, ms);
            pos += ms + gap;
        }
    }
}

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>
/// The corner where the first child goes; the others run away from it.
/// </summary>
public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Places children in cells of one size, row by row (or column by column).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;
    /// <summary>0 fills rows first (horizontal), 1 fills columns first.</summary>
    public int StartAxis { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    /// <summary>
    /// Works out the grid's shape, rounding the second count up: 7 children in 3 columns need (7 +
    /// 2) / 3 = 3 rows. Only an empty grid returns zeros. A fixed count below 1 is taken as 1,
    /// which also avoids dividing by zero.
    /// </summary>
    private (int cols, int rows) Counts(int n, float width, float height)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount); rows = (n + cols - 1) / cols; break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount); cols = (n + rows - 1) / rows; break;
            default:
                if (StartAxis == 0)
                {
                    // A row has one gap fewer than it has cells, so one spacing is added to the
                    // room before dividing. For a width of 320, cells of 100 and spacing 10, 330 /
                    // 110 gives 3 columns. The 0.001 keeps an exact fit from being lost to
                    // rounding.
                    cols = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    // Without this cap, a few children in a wide grid would be aligned as if the
                    // empty columns were there too.
                    cols = Math.Min(cols, n);
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    rows = Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    rows = Math.Min(rows, n);
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        return (cols, rows);
    }

    /// <summary>
    /// Cells have a fixed size, so a grid cannot be squeezed below its preferred size.
    /// </summary>
    public override float MinSize(int axis) => PreferredSize(axis);

    /// <summary>
    /// Under the Flexible constraint the counts come from the rectangle's present size, so the
    /// answer for one axis depends on the other. Seven cells of 100 with spacing 10, filled by rows
    /// at width 320, give 3 rows and a height of 320, padding aside.
    /// </summary>
    public override float PreferredSize(int axis)
    {
        int n = LayoutChildren().Count;
        var s = Rect.Size;
        var (cols, rows) = Counts(n, s.X, s.Y);
        return axis == 0
            ? Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X
            : Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
    }

    public override void DoLayout()
    {
        var kids = LayoutChildren();
        var s = Rect.Size;
        var (cols, rows) = Counts(kids.Count, s.X, s.Y);
        if (cols == 0) return;
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        // The block of cells is aligned as a whole; a last row that is not full starts at the
        // start corner's side and is not centred by itself.
        float x0 = Padding.Left + (s.X - Padding.Horizontal - blockW) * AlignShare(0);
        float y0 = Padding.Top + (s.Y - Padding.Vertical - blockH) * AlignShare(1);
        bool flipX = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool flipY = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < kids.Count; i++)
        {
            // With three to a line, child 5 lands in column 2, row 1 when rows fill first, and in
            // column 1, row 2 when columns do.
            int col = StartAxis == 0 ? i % cols : i / rows;
            int row = StartAxis == 0 ? i / cols : i % rows;
            // Mirrors the cell within the block: with 3 columns and a right-hand start corner, the
            // first child moves from column 0 to column 2.
            if (flipX) col = cols - 1 - col;
            if (flipY) row = rows - 1 - row;
            Place(kids[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

/// <summary>
/// Unconstrained leaves that side of the rectangle as it is.
/// </summary>
public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to what its content (layout group or graphic) asks for.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    /// <summary>
    /// Runs before a group on the same node, so the group places its children in the fitted size.
    /// Both axes are asked before SetSize, against the present size, so a flexible grid's height
    /// follows a new width only the next time this runs.
    /// </summary>
    public void DoLayout()
    {
        var rt = RectTransform.Of(Node);
        var size = rt.Size;
        if (HorizontalFit != FitMode.Unconstrained)
            size.X = HorizontalFit == FitMode.MinSize ? LayoutSizes.Min(rt, 0) : LayoutSizes.Preferred(rt, 0);
        if (VerticalFit != FitMode.Unconstrained)
            size.Y = VerticalFit == FitMode.MinSize ? LayoutSizes.Min(rt, 1) : LayoutSizes.Preferred(rt, 1);
        // The tolerance keeps rounding differences from resizing the rectangle again at each
        // layout.
        if (MathF.Abs(size.X - rt.Size.X) > 0.01f || MathF.Abs(size.Y - rt.Size.Y) > 0.01f) rt.SetSize(size);
    }
}
