using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.UI;

[Collection("Engine")]
public class LayoutTests
{
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    [Fact]
    public void Anchors_and_pivots_place_children_and_follow_a_resize()
    {
        using var f = new UiFixture();
        f.Host.RunFrame(); // the canvas spans the design frame, centred at (540, 960)
        var panel = UiFixture.Box("Panel", f.Canvas, Vector2.Zero, new Vector2(400, 300));

        // Top-right corner, pivot at its own top-right, 10 units in.
        var corner = UiFixture.Box("Corner", panel, Vector2.Zero, new Vector2(50, 50));
        var crt = RectTransform.Of(corner);
        crt.SetAnchors(Vector2.One, Vector2.One);
        crt.Pivot = Vector2.One;
        crt.AnchoredPosition = new Vector2(-10, -10);

        // Stretched with insets left 20, bottom 30, right 40, top 50.
        var fill = UiFixture.Box("Fill", panel, Vector2.Zero, Vector2.Zero);
        RectTransform.Of(fill).Stretch(20, 30, 40, 50);

        // Bottom-centre, pivot at the bottom.
        var foot = UiFixture.Box("Foot", panel, Vector2.Zero, new Vector2(100, 20));
        var frt = RectTransform.Of(foot);
        frt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        frt.Pivot = new Vector2(0.5f, 0);
        frt.AnchoredPosition = new Vector2(0, 5);

        // Panel spans x 340..740, y 810..1110.
        AssertRect(new RectF(680, 1050, 50, 50), crt.WorldRect);
        AssertRect(new RectF(360, 840, 340, 220), RectTransform.Of(fill).WorldRect);
        AssertRect(new RectF(490, 815, 100, 20), frt.WorldRect);

        RectTransform.Of(panel).SizeDelta = new Vector2(600, 500); // now x 240..840, y 710..1210
        AssertRect(new RectF(780, 1150, 50, 50), crt.WorldRect);
        AssertRect(new RectF(260, 740, 540, 420), RectTransform.Of(fill).WorldRect);
        AssertRect(new RectF(490, 715, 100, 20), frt.WorldRect);
        Assert.Equal(new Vector2(-10, -10), crt.AnchoredPosition);
    }

    [Fact]
    public void A_template_built_detached_keeps_its_anchors_when_instantiated()
    {
        using var f = new UiFixture();
        var proto = Node.CreateDetached("Popup");
        RectTransform.Of(proto).Stretch(40, 100, 40, 100); // fills its parent less the insets
        var close = Node.CreateDetached("Close");
        proto.AddChild(close);
        var crt = close.AddComponent<RectTransform>();
        crt.SizeDelta = new Vector2(80, 80);
        crt.SetAnchors(Vector2.One, Vector2.One);
        crt.AnchoredPosition = new Vector2(-50, -50);
        close.AddComponent<Image>();

        var popup = proto.Instantiate(f.Canvas);
        f.Host.RunFrame();
        AssertRect(new RectF(40, 100, 1000, 1720), RectTransform.Of(popup).WorldRect);
        AssertRect(new RectF(1040 - 90, 1820 - 90, 80, 80), RectTransform.Of(popup.Find("Close")!).WorldRect);
    }

    [Fact]
    public void A_node_moved_directly_keeps_its_place_and_its_anchored_position_follows()
    {
        using var f = new UiFixture();
        var box = UiFixture.Box("Box", f.Canvas, new Vector2(10, 20), new Vector2(50, 50));
        box.LocalPosition = new Vector2(100, 200);
        Assert.Equal(new Vector2(100, 200), RectTransform.Of(box).AnchoredPosition);
        f.Host.RunFrame();
        Assert.Equal(new Vector2(100, 200), box.LocalPosition);
    }

    [Fact]
    public void Vertical_group_with_a_size_fitter_stacks_children_and_sizes_the_content()
    {
        using var f = new UiFixture();
        var content = UiFixture.Box("Content", f.Canvas, Vector2.Zero, new Vector2(300, 10));
        var crt = RectTransform.Of(content);
        crt.Pivot = new Vector2(0.5f, 1);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10, 10, 20, 5);
        group.Spacing = 8;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var heights = new[] { 100f, 50f, 80f };
        var kids = heights.Select((h, i) => UiFixture.Box("Item" + i, content, Vector2.Zero, new Vector2(40, h))).ToList();
        f.Host.RunFrame();

        Assert.Equal(20 + 100 + 8 + 50 + 8 + 80 + 5, crt.Size.Y, 2);
        float top = crt.WorldRect.YMax;
        float y = top - 20;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = RectTransform.Of(kids[i]).WorldRect;
            Assert.Equal(y, r.YMax, 2);
            Assert.Equal(heights[i], r.Height, 2);
            Assert.Equal(280, r.Width, 2); // stretched across the padding
            y -= heights[i] + 8;
        }
    }

    [Fact]
    public void Grid_fills_rows_of_cells_within_its_width()
    {
        using var f = new UiFixture();
        var grid = UiFixture.Box("Grid", f.Canvas, Vector2.Zero, new Vector2(330, 400));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 60);
        g.Spacing = new Vector2(10, 10);
        var kids = Enumerable.Range(0, 5).Select(i => UiFixture.Box("C" + i, grid, Vector2.Zero, Vector2.One)).ToList();
        f.Host.RunFrame();
        var gr = RectTransform.Of(grid).WorldRect;
        var fourth = RectTransform.Of(kids[3]).WorldRect; // second row, first column
        Assert.Equal(gr.X, fourth.X, 2);
        Assert.Equal(gr.YMax - 70, fourth.YMax, 2);
        var third = RectTransform.Of(kids[2]).WorldRect;
        Assert.Equal(gr.X + 220, third.X, 2);
        Assert.Equal(100, third.Width, 2);
    }

    [Fact]
    public void Text_wraps_at_its_width_and_best_fit_shrinks_to_fit()
    {
        using var f = new UiFixture();
        var n = new Node("Label");
        n.SetParent(f.Canvas);
        RectTransform.Of(n).SizeDelta = new Vector2(150, 100);
        var text = n.AddComponent<Text>();
        text.FontSize = 40; // headless: 20 units per Latin character
        text.Value = "aaaa bbbb cccc";
        Assert.Equal(3, text.Mesh.Texts.Count); // ten characters do not fit a line: one word each
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 80;
        text.Wrap = false;
        _ = text.Mesh;
        Assert.Equal(21f, text.UsedSize); // 14 characters of half the size each within 150 units
    }

    [Theory]
    [InlineData("aaa bbb ccc", 40f)] // breaks between words at the largest size
    [InlineData("aaaaaaaaaa", 30f)] // one word wider than the box: it shrinks until it fits
    public void Wrapped_best_fit_text_shrinks_only_for_a_word_wider_than_its_box(string value, float expected)
    {
        using var f = new UiFixture();
        var n = new Node("Label");
        n.SetParent(f.Canvas);
        RectTransform.Of(n).SizeDelta = new Vector2(150, 200);
        var text = n.AddComponent<Text>();
        text.Value = value;
        text.Wrap = true;
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 40; // headless: half the size per Latin character
        Assert.Equal(expected, text.UsedSize);
        Assert.All(text.GlyphQuads(), q => Assert.InRange(q.V2.X, -75.5f, 75.5f));
    }

    [Theory]
    [InlineData("一二三四！", "一二三|四！")] // a closing mark goes down with the character before it
    [InlineData("一二三四。」", "一二三|四。」")]
    [InlineData("一二三「四」", "一二三|「四」")] // an opening mark goes down with the one after it
    [InlineData("一二三四五", "一二三四|五")]
    [InlineData("一二三 ！", "一二三|！")] // after a blank the mark may begin the line
    [InlineData("가나 다라마", "가나|다라마")] // Korean breaks between words only
    [InlineData("가나다라마바", "가나다라마바")] // and a word wider than the box stays whole
    public void Wrapped_wide_text_breaks_only_where_its_language_allows(string value, string lines)
    {
        using var f = new UiFixture();
        var n = new Node("Label");
        n.SetParent(f.Canvas);
        RectTransform.Of(n).SizeDelta = new Vector2(160, 400); // four wide characters at size 40 (headless)
        var text = n.AddComponent<Text>();
        text.FontSize = 40;
        text.Wrap = true;
        text.Value = value;
        var glyphs = value.Replace(" ", "");
        var drawn = text.GlyphQuads().Select((q, i) => (q.V0.Y, glyphs[i])).GroupBy(g => g.Item1).Select(g => string.Concat(g.Select(c => c.Item2)));
        Assert.Equal(lines, string.Join("|", drawn));
    }

    [Fact]
    public void A_size_set_while_best_fit_is_on_is_the_largest_the_text_takes()
    {
        using var f = new UiFixture();
        var n = new Node("Label");
        n.SetParent(f.Canvas);
        RectTransform.Of(n).SizeDelta = new Vector2(400, 100);
        var text = n.AddComponent<Text>();
        text.Value = "abc";
        text.BestFit = true;
        text.MinSize = 10;
        text.MaxSize = 60;
        Assert.Equal(60f, text.UsedSize);
        // A screen that sizes its label by language: the short word keeps that size rather than growing to the template's largest.
        text.FontSize = 30;
        Assert.Equal(30f, text.UsedSize);
    }

    [Fact]
    public void A_centred_wrapped_line_stays_in_its_box_where_a_blank_is_narrower_than_the_letters()
    {
        using var f = new UiFixture();
        // As real faces measure: a blank a quarter of the size, every other character six tenths of it.
        ((HeadlessRenderer)f.Backend.Renderer).Measure = (s, size) => s.Sum(c => c == ' ' ? 0.25f : 0.6f) * size;
        var n = new Node("Label");
        n.SetParent(f.Canvas);
        RectTransform.Of(n).SizeDelta = new Vector2(280, 200);
        var text = n.AddComponent<Text>();
        text.FontSize = 20; // 12 units a letter, 5 a blank: "aaaaaaaaaa bbbbbbbbbb" is 245 units, and "cccc" breaks
        text.Alignment = TextAnchor.UpperCenter;
        text.Value = "aaaaaaaaaa bbbbbbbbbb cccc";
        var first = text.GlyphQuads().Take(20).ToList();
        Assert.Equal(-122.5f, first[0].V0.X, 0.01f);
        Assert.Equal(122.5f, first[^1].V2.X, 0.01f);
    }

    [Fact]
    public void Image_fill_covers_the_share_of_its_rectangle()
    {
        using var f = new UiFixture();
        var n = UiFixture.Box("Bar", f.Canvas, Vector2.Zero, new Vector2(200, 40));
        var img = n.GetComponent<Image>()!;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillAmount = 0.25f;
        var xs = img.Mesh.Vertices.Select(v => v.Position.X).ToList();
        Assert.Equal(-100, xs.Min(), 2);
        Assert.Equal(-50, xs.Max(), 2);
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.5f;
        // Half a turn clockwise from the bottom covers the left half.
        Assert.True(img.Mesh.Vertices.All(v => v.Position.X <= 0.01f));
    }
}
