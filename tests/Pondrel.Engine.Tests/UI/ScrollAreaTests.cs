/*
 * Checks a vertical ScrollArea under dragging, inertia, pulling past the end, the wheel and direct
 * positioning. Build puts a content 1200 high in a view 400 high, which leaves 800 units to
 * scroll. The normalized position is 1 at the top and 0 at the bottom, while the content's
 * anchored Y runs the other way, from 0 to 800. The tests feed input, run frames and then compare
 * these two measures.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.UI;

[Collection("Engine")]
public class ScrollAreaTests
{
    /// <summary>A 400 x 400 vertical area over a 400 x 1200 content pinned to its top.</summary>
    private static (ScrollArea area, RectTransform content) Build(UiFixture f)
    {
        var view = UiFixture.Box("List", f.Canvas, Vector2.Zero, new Vector2(400, 400));
        view.AddComponent<RectMask>();
        var area = view.AddComponent<ScrollArea>();
        area.Horizontal = false;
        var content = new Node("Content");
        content.SetParent(view);
        var crt = RectTransform.Of(content);
        crt.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        crt.Pivot = new Vector2(0.5f, 1);
        // The anchors stretch along the view's top edge, so a width delta of 0 means the view's
        // full 400, while 1200 is the height itself.
        crt.SizeDelta = new Vector2(0, 1200);
        crt.AnchoredPosition = Vector2.Zero;
        area.Content = crt;
        return (area, crt);
    }

    [Fact]
    public void Normalized_position_follows_a_drag_and_inertia_settles_inside_the_bounds()
    {
        using var f = new UiFixture();
        var (area, content) = Build(f);
        var seen = new List<float>();
        area.OnValueChanged.AddListener(v => seen.Add(v.Y));
        f.Host.RunFrame();
        Assert.Equal(1f, area.VerticalNormalizedPosition, 3);

        // Press, then move up 200 units in small steps, holding at the end.
        var start = new Vector2(540, 960);
        f.Backend.PointerDown(start);
        for (int i = 1; i <= 10; i++) f.Backend.PointerMove(start + new Vector2(0, 20 * i));
        // Eleven frames: one for the press and one for each of the ten moves.
        f.Host.Run(11);
        Assert.True(area.IsDragging);
        // 180 of the 800 hidden units scrolled: the drag starts once the pointer passed the 10-unit threshold (at 20).
        Assert.Equal(1 - 180f / 800f, area.VerticalNormalizedPosition, 3);

        f.Backend.PointerUp(start + new Vector2(0, 200));
        f.Host.Run(1);
        float released = area.VerticalNormalizedPosition;
        Assert.True(area.Velocity.Y > 0, "the content keeps moving up after a quick release");
        f.Host.RunSeconds(4);
        float settled = area.VerticalNormalizedPosition;
        // 0.05 of the range is 40 units, so the content must travel clearly further after the
        // release to pass.
        Assert.True(settled < released - 0.05f, $"inertia carried it on: {released} -> {settled}");
        Assert.InRange(settled, 0f, 1f);
        // An exact zero: the motion has to stop altogether, not merely become slow.
        Assert.Equal(Vector2.Zero, area.Velocity);
        Assert.NotEmpty(seen);
        Assert.Equal(settled, seen[^1], 3);
    }

    [Fact]
    public void Pulled_past_the_top_it_stretches_less_than_the_pointer_and_springs_back()
    {
        using var f = new UiFixture();
        var (area, content) = Build(f);
        f.Host.RunFrame();
        var start = new Vector2(540, 960);
        f.Backend.PointerDown(start);
        for (int i = 1; i <= 10; i++) f.Backend.PointerMove(start - new Vector2(0, 30 * i));
        f.Host.Run(11);
        // Content pulled down below the top has a negative Y, so the sign is turned to compare it
        // with the pointer's travel.
        float pulled = -content.AnchoredPosition.Y;
        Assert.InRange(pulled, 20f, 299f); // rubber band: less than the 300 the pointer moved
        Assert.True(area.VerticalNormalizedPosition > 1f);

        f.Backend.PointerUp(start - new Vector2(0, 300));
        f.Host.RunSeconds(2);
        Assert.Equal(1f, area.VerticalNormalizedPosition, 3);
        Assert.InRange(content.AnchoredPosition.Y, -0.01f, 1f);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content_and_a_button_in_it_still_taps()
    {
        using var f = new UiFixture();
        var (area, content) = Build(f);
        var (button, log) = UiFixture.Button("Row", content.Node, new Vector2(0, -1000), new Vector2(300, 100));
        // Measured from the top edge, the button's centre lies 1000 units down, within the
        // 800..1200 that is visible once the content is scrolled to its end. Tap needs it there,
        // inside the mask.
        RectTransform.Of(button).SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        f.Host.RunFrame();
        area.VerticalNormalizedPosition = 0;
        Assert.Equal(800f, content.AnchoredPosition.Y, 2);
        f.Host.Tap(button);
        Assert.Single(log);

        // The wheel scrolls back up, and no further than the top.
        var wheel = new InputState { PointerPosition = new Vector2(540, 960), ScrollWheel = 5 };
        // The input state goes straight to the scene, without passing through the backend.
        f.Host.Scene.Step(wheel);
        Assert.Equal(800f - 5 * 60, content.AnchoredPosition.Y, 2);
        // Each step would move 300 units: 500 goes to 200, then stops at 0, and the last step
        // changes nothing.
        for (int i = 0; i < 3; i++) f.Host.Scene.Step(wheel);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }
}
