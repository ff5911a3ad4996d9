/*
 * Checks that Node.Instantiate gives each copy its own state and its proper place. Detached
 * templates are copied to see that text meshes, lists and dictionaries are not shared, and rects
 * are copied under live and hidden parents to see that their positions follow the anchors. Each
 * test starts with Scene.Reset, because the scene is static and would otherwise carry nodes over
 * from an earlier test.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

[Collection("Engine")]
public class TemplateCopyTests
{
    [Fact]
    public void Copies_of_one_template_draw_their_own_text_and_pictures()
    {
        Scene.Reset();
        var proto = Node.CreateDetached("Item");
        proto.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 50);
        proto.AddComponent<Text>().Value = "template";
        var a = proto.Instantiate();
        var b = proto.Instantiate();
        a.GetComponent<Text>()!.Value = "first";
        b.GetComponent<Text>()!.Value = "second";
        // Reads the text from the mesh, not from Value. Drawing b, then a, then b again would show
        // the wrong word if the copies shared one mesh.
        string Drawn(Node n) => string.Concat(n.GetComponent<Text>()!.Mesh.Texts.Select(t => t.Text));
        Assert.Equal("second", Drawn(b));
        Assert.Equal("first", Drawn(a));
        Assert.Equal("second", Drawn(b));
    }

    private sealed class Tally : Component
    {
        /// <summary>
        /// Ignores case so that the test can tell whether a copy keeps the comparer: a dictionary
        /// rebuilt with the default one would not find "COINS" under "Coins".
        /// </summary>
        public readonly Dictionary<string, int> Counts = new(StringComparer.OrdinalIgnoreCase);
        public readonly List<int> Seen = new();
    }

    [Fact]
    public void Copies_of_one_template_fill_their_own_lists_and_dictionaries()
    {
        Scene.Reset();
        var proto = Node.CreateDetached("Counter");
        // The entry is put in before copying, so both copies must start with it and only a may
        // gain another.
        proto.AddComponent<Tally>().Counts["kept"] = 1;
        var a = proto.Instantiate().GetComponent<Tally>()!;
        var b = proto.Instantiate().GetComponent<Tally>()!;
        a.Counts["Coins"] = 500;
        a.Seen.Add(1);
        Assert.Equal(new[] { "kept" }, b.Counts.Keys);
        Assert.Equal(new[] { "kept" }, proto.GetComponent<Tally>()!.Counts.Keys);
        Assert.Empty(b.Seen);
        // The copy keeps the template's key comparison.
        Assert.Equal(500, a.Counts["COINS"]);
    }
}

[Collection("Engine")]
public class LiveCopyTests
{
    [Fact]
    public void A_copy_of_a_live_rect_follows_its_new_parent()
    {
        Scene.Reset();
        var parentA = new Node("A");
        RectTransform.Of(parentA).SizeDelta = new Vector2(400, 400);
        var parentB = new Node("B");
        var rb = RectTransform.Of(parentB);
        rb.SizeDelta = new Vector2(800, 800);
        var child = new Node("Child");
        child.SetParent(parentA);
        var rt = RectTransform.Of(child);
        // With both anchors at zero, AnchoredPosition is measured from the parent's bottom-left
        // corner.
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        rt.AnchoredPosition = new Vector2(10, 20);

        var copy = child.Instantiate(parentA);
        copy.SetParent(parentB);
        // Anchored at the bottom-left corner: the pivot sits 10, 20 from the new parent's corner.
        Assert.Equal(new Vector2(10, 20), copy.GetComponent<RectTransform>()!.AnchoredPosition);
        // The 800-wide parent has its corner at -400, which gives (-390, -380). Under the 400-wide
        // first parent the same anchoring gives (-190, -180), so a position kept from there would
        // fail.
        Assert.Equal(new Vector2(-400 + 10, -400 + 20), copy.LocalPosition);
    }
}

[Collection("Archives")]
public class HiddenParentCopyTests
{
    [Fact]
    public void A_copy_placed_under_a_hidden_parent_keeps_to_its_anchors()
    {
        Scene.Reset();
        var column = new Node("Column");
        RectTransform.Of(column).SizeDelta = new Vector2(150, 700);
        // Hidden before the copy is placed and shown only afterwards, so the copy has to find its
        // place under an inactive parent.
        column.SetActive(false);
        var proto = Node.CreateDetached("Entrance");
        var rt = proto.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(150, 200);
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        var badge = Node.CreateDetached("Badge");
        proto.AddChild(badge);
        var brt = badge.AddComponent<RectTransform>();
        brt.SetAnchors(Vector2.Zero, Vector2.One);
        brt.SizeDelta = Vector2.Zero;
        brt.AnchoredPosition = Vector2.Zero;

        var copy = proto.Instantiate(column);
        column.SetActive(true);
        // Its top sits on the column's top (350 above the column's centre), the stretched child fills it.
        Assert.Equal(new Vector2(0, 350), copy.LocalPosition);
        // The entrance has its pivot at the top and is 200 high, so the centre of the child that
        // fills it lies 100 below.
        Assert.Equal(new Vector2(0, -100), copy.FindDirect("Badge")!.LocalPosition);
        // Moving the node directly from 350 to 320 has to show in the rect too, whose anchored
        // position goes from 0 to -30.
        copy.LocalPosition += new Vector2(0, -30);
        Assert.Equal(new Vector2(0, -30), copy.GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
