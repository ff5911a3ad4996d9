/*
 * Drives a ScrollViewHelper over a small scroll area and checks which entries it switches on and
 * off as the content moves. Rig builds the common scene and hooks the show and hide callbacks into
 * a list of strings, so a test can assert the objects' active state as well as the exact order of
 * notifications. MoveTo places the content and runs a pass by hand, while the last test lets the
 * scroll area start the pass as frames go by. The tests also cover the parallel lists of ids,
 * heights, objects and states, which have to stay equally long.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class ScrollViewHelperTests
{
    /// <summary>A scroll area whose content's local y starts at 0, and a helper on it with entries of 100, 200 and 300.</summary>
    private static (ScrollViewHelper helper, RectTransform content, List<Node>[] groups, List<string> calls) Rig(ScrollFixture f)
    {
        var view = ScrollFixture.Box("Shop", f.Canvas, Vector2.Zero, new Vector2(1080, 1920));
        var content = new Node("Content");
        content.SetParent(view);
        var crt = RectTransform.Of(content);
        content.LocalPosition = Vector2.Zero;
        var area = view.AddComponent<ScrollArea>();
        area.Content = crt;
        var helper = new ScrollViewHelper(area, 0);
        var calls = new List<string>();
        helper.OnNodeShow_V = (id, _, state) => calls.Add($"show {id} {state}");
        helper.OnNodeHide_V = (id, _, state) => calls.Add($"hide {id} {state}");
        var groups = new List<Node>[3];
        float[] heights = { 100, 200, 300 };
        for (int i = 0; i < 3; i++)
        {
            groups[i] = new List<Node> { ScrollFixture.Box($"g{i}a", content, Vector2.Zero, new Vector2(10, 10)), ScrollFixture.Box($"g{i}b", content, Vector2.Zero, new Vector2(10, 10)) };
            // Entries lie end to end, so their lower edges are 100, 300 and 600 below the
            // content's top. Adding the content's y gives the edges quoted in the tests: at y 400
            // they are 300, 100 and -200.
            Assert.True(helper.AddNewItem("id" + i, heights[i], groups[i]));
        }
        return (helper, crt, groups, calls);
    }

    private static void MoveTo(RectTransform content, ScrollViewHelper helper, float y)
    {
        // The position must be set before the pass that reads it, and no frame is stepped here, so
        // CheckRun has to be called directly.
        content.Node.LocalPosition = new Vector2(0, y);
        helper.CheckRun();
    }

    [Fact]
    public void Entries_above_the_view_and_its_margin_are_switched_off_and_come_back_when_scrolled_back()
    {
        using var f = new ScrollFixture();
        var (helper, content, groups, calls) = Rig(f);
        // The band is the view's height of 1920 with a margin of 10 at both ends: -1920 - 10 and 0
        // + 10.
        Assert.Equal(-1930, helper.MinY);
        Assert.Equal(10, helper.MaxY);

        helper.Run(); // at content y 0 all three are in view: nothing changes
        Assert.Empty(calls);
        Assert.All(groups.SelectMany(g => g), n => Assert.True(n.ActiveSelf));

        MoveTo(content, helper, 400); // lower edges 300, 100 and -200
        Assert.Equal(new[] { "hide id0 False", "hide id1 False" }, calls);
        Assert.All(groups[0].Concat(groups[1]), n => Assert.False(n.ActiveSelf));
        Assert.All(groups[2], n => Assert.True(n.ActiveSelf));

        calls.Clear();
        MoveTo(content, helper, 150); // lower edges 50 (still above 10), -150, -450
        // Only changes are reported: id0 is still off and id2 still on, so id1 is the single call.
        Assert.Equal(new[] { "show id1 True" }, calls);

        // The list is not cleared before this move, so the earlier show of id1 leads it; id0 is
        // already off and gets no second hide.
        MoveTo(content, helper, -2500); // everything far below the view
        Assert.Equal(new[] { "show id1 True", "hide id1 False", "hide id2 False" }, calls);
    }

    [Fact]
    public void The_y_offset_and_the_view_size_shift_the_visible_band()
    {
        using var f = new ScrollFixture();
        var (helper, content, groups, _) = Rig(f);
        helper.Y_offset = 200;
        helper.SetRectSize(new Vector2(1080, 1000));
        // The offset moves both ends down and the size only the lower one: -1000 - 200 - 10 and 10
        // - 200.
        Assert.Equal(-1210, helper.MinY);
        Assert.Equal(-190, helper.MaxY);
        MoveTo(content, helper, 1); // lower edges -99, -299, -599
        Assert.False(groups[0][0].ActiveSelf);
        Assert.True(groups[1][0].ActiveSelf);
    }

    [Fact]
    public void Ids_are_kept_once_and_objects_can_be_added_replaced_and_removed()
    {
        TestLog.ExpectErrors("添加已存在错误");
        using var f = new ScrollFixture();
        var (helper, content, groups, _) = Rig(f);
        var extra = ScrollFixture.Box("extra", content.Node, Vector2.Zero, new Vector2(10, 10));
        // A taken id is refused, and the stored height stays 200 instead of becoming 999.
        Assert.False(helper.AddNewItem("id1", 999, new List<Node> { extra }));
        Assert.Equal(3, helper.v_GuidList.Count);
        Assert.Equal(200, helper.v_HeightList[1]);

        helper.AddExsistItem("id1", new List<Node> { extra });
        Assert.Contains(extra, helper.v_ShowingNode[1]);
        helper.AddExsistItem("nope", new List<Node> { extra });
        Assert.Contains("添加已存在错误", f.Errors);

        // Without a height the entry keeps its 300, while its whole object list is swapped.
        helper.ReplaceOne("id2", new List<Node> { extra });
        Assert.Equal(300, helper.v_HeightList[2]);
        Assert.Same(extra, Assert.Single(helper.v_ShowingNode[2]));
        // An id not held yet is appended as a new entry, which makes four.
        helper.ReplaceOne("id3", 50, new List<Node>());
        Assert.Equal(4, helper.v_GuidList.Count);
        Assert.Equal(50, helper.v_HeightList[3]);

        var (a, b) = (groups[0][0], groups[0][1]);
        helper.RemoveAtObj(a, totally: false);
        Assert.Same(b, Assert.Single(helper.v_ShowingNode[0]));
        // With totally set, the entry goes along with the object; the call before it left id0 in
        // place with b alone.
        helper.RemoveAtObj(b, totally: true);
        Assert.Equal(new[] { "id1", "id2", "id3" }, helper.v_GuidList);
        helper.RemoveAtGuid("id2");
        Assert.Equal(new[] { "id1", "id3" }, helper.v_GuidList);
        Assert.Equal(2, helper.v_ShowingState.Count);
    }

    [Fact]
    public void Lists_of_different_lengths_are_reported_and_the_pass_is_skipped()
    {
        TestLog.ExpectErrors("数量不匹配,请检查");
        using var f = new ScrollFixture();
        var (helper, content, groups, calls) = Rig(f);
        // Four heights now face three ids. At y 400 a normal pass would hide id0 and id1, so the
        // empty call list shows that no entry was handled.
        helper.v_HeightList.Add(10);
        MoveTo(content, helper, 400);
        Assert.Contains("数量不匹配,请检查", f.Errors);
        Assert.Empty(calls);
        Assert.True(groups[0][0].ActiveSelf);
    }

    [Fact]
    public void Destroyed_objects_are_skipped_and_a_disabled_helper_does_nothing()
    {
        using var f = new ScrollFixture();
        var (helper, content, groups, calls) = Rig(f);
        groups[0][0].DestroyImmediate();
        MoveTo(content, helper, 400);
        Assert.False(groups[0][1].ActiveSelf);

        helper.enable = false;
        // At y 0 an enabled helper would switch id0 back on, so its remaining off proves that
        // neither CheckRun nor Run acted.
        MoveTo(content, helper, 0);
        Assert.False(groups[0][1].ActiveSelf);
        helper.Run();
        Assert.False(groups[0][1].ActiveSelf);
    }

    [Fact]
    public void The_scroll_area_drives_the_pass_until_remove_all_which_leaves_other_listeners_alone()
    {
        using var f = new ScrollFixture();
        var (helper, content, groups, _) = Rig(f);
        var area = helper.TargetScrollRect;
        area.Movement = ScrollMovement.Unrestricted;
        int others = 0;
        area.OnValueChanged.AddListener(_ => others++);
        f.Frames(1);
        content.Node.LocalPosition = new Vector2(0, 400);
        f.Frames(1);
        Assert.False(groups[0][0].ActiveSelf);

        // Set after Rig added its three entries, so only the one added next gets a debug area.
        helper.showDebugArea = true;
        helper.AddNewItem("dbg", 100, new List<Node>());
        Assert.Single(helper.v_DebugArea);
        helper.RemoveAll();
        Assert.Empty(helper.v_DebugArea);
        // Back at 0 the entry would be shown again if the helper still listened. The other
        // listener's count of 2 matches the two moves, to 400 and back.
        content.Node.LocalPosition = Vector2.Zero;
        f.Frames(1);
        Assert.False(groups[0][0].ActiveSelf);
        Assert.Equal(2, others);
    }
}
