/*
 * Checks how presses, moves and releases find their node and which callbacks follow. Input comes
 * either through the host's Tap and Drag or as screen positions given to the backend, after which
 * frames must run before a result is read. The canvas centre lies at (540, 960) on the screen, so
 * a node's canvas offset is added to that point. Callbacks write into lists, which lets the tests
 * check order and absence as well as arrival.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.UI;

[Collection("Engine")]
public class PointerTests
{
    [Fact]
    public void A_tap_reaches_only_the_top_most_raycast_target()
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // Both buttons share one log, so a tap that reaches the wrong button, or both, shows in
        // the names and their order.
        UiFixture.Button("Under", f.Canvas, Vector2.Zero, new Vector2(300, 300), log);
        UiFixture.Button("Over", f.Canvas, new Vector2(100, 0), new Vector2(100, 100), log);
        // A decoration on top that does not catch the pointer.
        UiFixture.Box("Glow", f.Canvas, new Vector2(100, 0), new Vector2(100, 100), raycast: false);

        f.Host.Tap("Over");
        Assert.Equal(new[] { "Over" }, log);
        f.Host.Tap(f.Host.FindActive("Under"));   // its centre is outside "Over"
        Assert.Equal(new[] { "Over", "Under" }, log);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_blocking_fade_group_over_a_button_takes_the_tap(bool blocks, bool buttonClicked)
    {
        using var f = new UiFixture();
        var (button, log) = UiFixture.Button("Play", f.Canvas, Vector2.Zero, new Vector2(200, 100));
        // Added after the button and as large as the canvas, the overlay lies over it and is a
        // raycast target itself. Only BlocksPointer differs between the two cases.
        var overlay = UiFixture.Box("Overlay", f.Canvas, Vector2.Zero, new Vector2(1080, 1920));
        overlay.GetComponent<Image>()!.Color = Color.Clear; // invisible but there
        var group = overlay.AddComponent<FadeGroup>();
        group.BlocksPointer = blocks;
        f.Host.Tap(button);
        Assert.Equal(buttonClicked, log.Count == 1);
    }

    [Fact]
    public void A_fade_group_that_is_not_interactable_disables_its_buttons()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("Panel", f.Canvas, Vector2.Zero, new Vector2(600, 600));
        var group = panel.AddComponent<FadeGroup>();
        var (button, log) = UiFixture.Button("Ok", panel, Vector2.Zero, new Vector2(200, 100));
        group.Interactable = false;
        f.Host.Tap(button);
        Assert.Empty(log);
        // Setting the flag back is enough: the same button, neither rebuilt nor added again, takes
        // the next tap.
        group.Interactable = true;
        f.Host.Tap(button);
        Assert.Single(log);
    }

    [Fact]
    public void A_mask_hides_the_part_of_a_button_outside_it_from_the_pointer()
    {
        using var f = new UiFixture();
        // The view's own image is no raycast target, so only the mask can keep the first click
        // from the button. The mask spans x -100..100 and the button 0..200: offset 150 is on the
        // button alone, offset 50 is inside both.
        var view = UiFixture.Box("View", f.Canvas, Vector2.Zero, new Vector2(200, 200), raycast: false);
        view.AddComponent<RectMask>();
        // The button pokes 100 units out of the right side of the mask.
        var (_, log) = UiFixture.Button("Item", view, new Vector2(100, 0), new Vector2(200, 100));
        f.Backend.Click(new Vector2(540 + 150, 960)); // outside the mask, on the button
        f.Host.Run(2);
        Assert.Empty(log);
        f.Backend.Click(new Vector2(540 + 50, 960));
        f.Host.Run(2);
        Assert.Single(log);
    }

    [Fact]
    public void Pointer_events_arrive_in_order_and_a_drag_is_no_click()
    {
        using var f = new UiFixture();
        var n = UiFixture.Box("Pad", f.Canvas, Vector2.Zero, new Vector2(400, 400));
        var events = new List<string>();
        var l = PointerListener.Get(n);
        l.Enter = _ => events.Add("enter");
        l.Exit = _ => events.Add("exit");
        l.Down = _ => events.Add("down");
        l.Up = _ => events.Add("up");
        l.Click = _ => events.Add("click");
        f.Host.Tap(n);
        // No "exit" follows the click, because the pointer stays over the pad after the tap.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, events);

        events.Clear();
        var dragger = n.AddComponent<DragRecorder>();
        f.Host.Drag(n, new Vector2(100, 0), steps: 4);
        Assert.DoesNotContain("click", events);
        Assert.Equal("begin", dragger.Log[0]);
        Assert.Equal("end", dragger.Log[^1]);
        // The deltas of the separate drag events add up to the whole 100 units, so no part of the
        // movement is lost between steps.
        Assert.Equal(100, dragger.Travel.X, 2);

        // The pad covers x 340..740 and y 760..1160, so (10, 10) is well outside it.
        f.Backend.PointerMove(new Vector2(10, 10));
        f.Host.Run(1);
        Assert.Equal("exit", events[^1]);

        // A press selects the node; it hears every frame until a press elsewhere.
        int selects = 0, updates = 0;
        l.Select = _ => selects++;
        l.UpdateSelected = _ => updates++;
        f.Backend.Click(new Vector2(10, 10)); // the earlier taps selected it: start unselected
        f.Host.Run(2);
        updates = 0;
        f.Host.Tap(n);
        f.Host.Run(3);
        Assert.Equal(1, selects);
        // Run(3) accounts for three updates at one a frame; the other two come from frames run
        // inside Tap.
        Assert.Equal(5, updates);
        f.Backend.Click(new Vector2(10, 10));
        f.Host.Run(5);
        // The press elsewhere clears the selection before another update is sent, so five more
        // frames add nothing.
        Assert.Equal(5, updates);
        Assert.Null(EventSystem.Current!.Selected);
    }

    /// <summary>What a slow frame's polls can see: "A"/"B" the pointer over that button, "+" pressed, "-" released.</summary>
    [Theory]
    [InlineData("A | B+- | |", "B")]           // a quick tap on B within one frame
    [InlineData("A | B+ | B- |", "B")]         // moved and pressed in one frame: the press is on B, not where it was
    [InlineData("A | B+ B- A | |", "B")]       // pressed and released on B, then moved on, all in one frame
    [InlineData("B | B+- B+- | | |", "B B")]   // two quick taps in one frame make two taps
    [InlineData("A | B+ A- | |", "")]          // pressed on B, released on A: no tap
    public void Every_press_and_release_a_slow_frame_saw_makes_its_tap_where_it_happened(string frames, string taps)
    {
        using var f = new UiFixture();
        var log = new List<string>();
        // Screen positions of the two button centres. The buttons are 200 wide and 600 apart, so a
        // sample is never over both.
        var at = new Dictionary<char, Vector2> { ['A'] = new(540 - 300, 960), ['B'] = new(540 + 300, 960) };
        UiFixture.Button("A", f.Canvas, new Vector2(-300, 0), new Vector2(200, 200), log);
        UiFixture.Button("B", f.Canvas, new Vector2(300, 0), new Vector2(200, 200), log);
        // Kept outside the loops, so a press lasts through later polls and frames until a "-"
        // releases it.
        bool held = false;
        foreach (var frame in frames.Split('|'))
        {
            var polls = new List<HeadlessBackend.PointerSample>();
            foreach (var poll in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                foreach (var c in poll[1..].DefaultIfEmpty(' '))
                {
                    if (c == '+') held = true;
                    if (c == '-') held = false;
                    polls.Add(new(at[poll[0]], held));
                }
            // A frame with nothing between its bars passes an empty array: the frame passes
            // without any pointer sample.
            f.Backend.Polled(polls.ToArray());
        }
        // One frame more than described is run. "A | B+- | |" splits into four parts, so five
        // frames run before the log is read.
        f.Host.Run(frames.Split('|').Length + 1);
        Assert.Equal(taps, string.Join(' ', log));
    }

    /// <summary>
    /// Keeps the order of the drag callbacks and sums their deltas, so that a test can check both
    /// the sequence and the distance.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public Vector2 Travel;
        public void OnBeginDrag(PointerEvent e) => Log.Add("begin");
        public void OnDrag(PointerEvent e) { Log.Add("drag"); Travel += e.Delta; }
        public void OnEndDrag(PointerEvent e) => Log.Add("end");
    }

    [Fact]
    public void A_rich_label_reports_the_link_tapped()
    {
        using var f = new UiFixture();
        var n = new Node("Terms");
        n.SetParent(f.Canvas);
        RectTransform.Of(n).SizeDelta = new Vector2(800, 100);
        var label = n.AddComponent<RichLabel>();
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Value = "Read <a href=\"https://example.org/terms\">the terms</a> now";
        var tapped = new List<string>();
        var opened = new List<string>();
        label.LinkTapped.AddListener(tapped.Add);
        // The handler is static and so outlives this test. It is put back in the finally block,
        // even when a step throws, or later tests would write into this list.
        var before = UrlOpener.Handler;
        UrlOpener.Handler = opened.Add;
        try
        {
            f.Host.RunFrame();
            // "Read " is 5 characters of 20 units; the link starts 100 units from the left edge (x 140).
            f.Backend.Click(new Vector2(140 + 100 + 30, 960));
            f.Host.Run(2);
            // x 160 falls on the plain "Read ", which covers 140..240, so this click must report
            // no link.
            f.Backend.Click(new Vector2(140 + 20, 960));
            f.Host.Run(2);
            // The new text is a single linked character, 20 units wide from x 140, and the click
            // at 150 hits it. A frame runs first so that the click meets the new layout.
            label.Value = "<a href=\"file:///etc/passwd\">x</a>";
            f.Host.RunFrame();
            f.Backend.Click(new Vector2(140 + 10, 960));
            f.Host.Run(2);
        }
        finally { UrlOpener.Handler = before; }
        // LinkTapped reports both links whatever their scheme; the limit applies only to what is
        // passed on to UrlOpener.
        Assert.Equal(new[] { "https://example.org/terms", "file:///etc/passwd" }, tapped);
        Assert.Equal(new[] { "https://example.org/terms" }, opened); // only web and mail addresses open
        Assert.NotEmpty(label.Mesh.Vertices); // the link's underline
    }
}
