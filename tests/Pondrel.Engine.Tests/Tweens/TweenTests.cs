/*
 * Checks tweens by running a known number of frames of fixed length and comparing the values with
 * what the ease gives at that time. A test starts its tweens, calls f.Host.Run(n) and expects them
 * to have moved by n times frameSeconds, the first frame after the start included. Most
 * comparisons round to a few decimals, because added frame times are not exact. Time and
 * TweenSettings are static, so whatever a test changes there reaches beyond its own tweens.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Engine.Tests.UI;

namespace Pondrel.Engine.Tests.Tweens;

[Collection("Engine")]
public class TweenTests
{
    /// <summary>
    /// The values follow from the formulas: OutCubic at 0.5 is 1 - 0.5³ = 0.875, and InOutQuint at
    /// 0.25 is 16 * 0.25⁵ = 0.015625. InBack goes below 0 and OutBack and OutElastic above 1, so
    /// the result must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    public void Eases_hit_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        // An ease has to give 0 at the start and 1 at the end, or a tween would jump when it
        // begins or miss its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1), 4);
    }

    [Fact]
    public void An_eased_move_is_where_its_ease_says_at_known_times()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        var node = new Node("Coin");
        var t = Tween.MoveLocal(node, new Vector2(100, 200), 1f).SetEase(Ease.OutQuad);
        f.Host.Run(5);
        // Half-way through the second OutQuad gives 0.75, so the node is at 75 of 100 and 150 of
        // 200.
        Assert.Equal(75f, node.LocalPosition.X, 2);
        Assert.Equal(150f, node.LocalPosition.Y, 2);
        f.Host.Run(5);
        // Compared without rounding: the last step must land on the target itself, not on a sum of
        // frame times.
        Assert.Equal(new Vector2(100, 200), node.LocalPosition);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Smoothed_tweens_keep_the_clock_at_slow_frames_and_only_unscaled_ones_are_held_to_the_cap()
    {
        using var f = new UiFixture(frameSeconds: 0.05f);
        // Both settings are static, so they are kept here and put back in the finally, even when
        // an assertion fails.
        var (smooth, cap) = (TweenSettings.SmoothDeltaTime, TweenSettings.MaxSmoothUnscaledTime);
        TweenSettings.SmoothDeltaTime = true;
        TweenSettings.MaxSmoothUnscaledTime = 0.02f;
        try
        {
            f.Host.Run(30); // the smoothed frame time settles at the 20 fps frame
            float scaled = 0, unscaled = 0;
            Tween.Value(0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
            Tween.Value(0, 1, 1f, v => unscaled = v).SetEase(Ease.Linear).SetUnscaled();
            f.Host.Run(10);
            // Ten frames of 0.05 s make 0.5 for the scaled tween. The unscaled one is held to 0.02
            // s a frame, which makes 0.2.
            Assert.Equal(0.5f, scaled, 2);
            Assert.Equal(0.2f, unscaled, 2);
        }
        finally
        {
            (TweenSettings.SmoothDeltaTime, TweenSettings.MaxSmoothUnscaledTime) = (smooth, cap);
        }
    }

    [Fact]
    public void Delay_loops_and_yoyo()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        // The tween gives values from 0 to 10 only, so -1 shows that its setter has not been
        // called yet.
        float v = -1;
        int steps = 0;
        bool done = false;
        // At 0.1 s a frame the delay takes frames 1 to 5, the way up to 10 frames 6 to 15, and the
        // way back to 0 frames 16 to 25.
        Tween.Value(0, 10, 1f, x => v = x).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => done = true);
        f.Host.Run(4);
        Assert.Equal(-1, v); // still waiting
        f.Host.Run(1);
        Assert.Equal(0, v, 3); // the delay has just ended: the start value
        f.Host.Run(5);
        Assert.Equal(5, v, 3);
        f.Host.Run(10);       // 1.5 s into the loops: coming back
        Assert.Equal(5, v, 3);
        Assert.Equal(1, steps);
        f.Host.Run(5);
        Assert.Equal(0, v, 3);
        Assert.True(done);
        // The end of the last loop counts as a step as well as the completion.
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Incremental_loops_keep_turning()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        var light = new Node("Light");
        // A loop count of -1 never ends. Each loop starts where the last one stopped, so 2.5 s at
        // 360 degrees a second give 900, and the angle is not wrapped to 180.
        Tween.Rotate(light, 360, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        f.Host.Run(25);
        Assert.Equal(900, light.LocalRotation, 1);
    }

    [Fact]
    public void Sequence_places_append_join_insert_interval_and_callbacks_on_their_frames()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        var events = new List<(string what, int frame)>();
        // Notes the frame number along with the event. The numbers expected below rely on the
        // count starting at 0 with the fixture.
        void Mark(string s) => events.Add((s, Time.frameCount));
        float a = 0, b = 0, c = 0;
        // Append starts at the sequence's present end, Join together with the tween appended
        // before it, and Insert at the time it is given. The inserted tween ends at 0.5, well
        // inside the sequence, so it doesn't move the end and the next Append still starts at 1.5.
        var seq = Tween.Sequence()
            .Append(Tween.Value(0, 1, 1f, x => a = x).OnComplete(() => Mark("A end")))          // 0 .. 1
            .Join(Tween.Value(0, 1, 0.5f, x => b = x).OnComplete(() => Mark("B end")))          // 0 .. 0.5
            .AppendInterval(0.5f)                                                                // 1 .. 1.5
            .AppendCallback(() => Mark("callback"))                                              // at 1.5
            .Insert(0.3f, Tween.Value(0, 1, 0.2f, x => c = x).OnStart(() => Mark("C start")).OnComplete(() => Mark("C end")))
            .Append(Tween.Value(0, 1, 0.5f, _ => { }).OnStart(() => Mark("D start")))          // 1.5 .. 2
            .OnComplete(() => Mark("done"));
        Assert.Equal(2f, seq.Duration, 4);
        // Five frames more than the sequence needs, so that an event raised again after the end
        // would show up in the list.
        f.Host.Run(25);
        // A frame number is the time divided by 0.1. The order within a frame is checked too: at
        // frame 5 the joined tween ends before the inserted one, and at frame 15 the callback
        // comes before the start of the tween behind it.
        Assert.Equal(new (string, int)[]
        {
            ("C start", 3), ("B end", 5), ("C end", 5), ("A end", 10), ("callback", 15), ("D start", 15), ("done", 20),
        }, events);
        Assert.Equal(1, a); Assert.Equal(1, b); Assert.Equal(1, c);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_is_or_completes_it()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        var stay = new Node("Stay");
        var jump = new Node("Jump");
        bool stayDone = false, jumpDone = false;
        Tween.MoveLocalX(stay, 100, 1f).SetEase(Ease.Linear).OnComplete(() => stayDone = true);
        Tween.MoveLocalX(jump, 100, 1f).SetEase(Ease.Linear).OnComplete(() => jumpDone = true);
        f.Host.Run(4);
        // Kill returns how many tweens it stopped. Without complete the node stays at 40, where
        // four of ten frames had brought it, and OnComplete isn't called.
        Assert.Equal(1, Tween.Kill(stay));
        // With complete the node goes to its end value of 100 and OnComplete is called.
        Assert.Equal(1, Tween.Kill(jump, complete: true));
        // Long enough for a tween that was still alive to reach 100 and give itself away.
        f.Host.Run(10);
        Assert.Equal(40, stay.LocalPosition.X, 2);
        Assert.False(stayDone);
        Assert.Equal(100, jump.LocalPosition.X, 2);
        Assert.True(jumpDone);
        Assert.False(Tween.IsTweening(stay));

        // Killing a node's tweens also stops those of its components.
        var bar = UiFixture.Box("Bar", f.Canvas, Vector2.Zero, new Vector2(100, 10));
        var img = bar.GetComponent<Image>()!;
        Tween.Fade(img, 0f, 1f).SetEase(Ease.Linear);
        f.Host.Run(5);
        Assert.Equal(1, Tween.Kill(bar));
        // Five more frames would have taken the alpha from 0.5 to 0 if the fade were still
        // running.
        f.Host.Run(5);
        Assert.Equal(0.5f, img.Alpha, 3);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_dead_targets_end_their_tweens()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        Time.timeScale = 0;
        float scaled = 0, unscaled = 0;
        Tween.Value(0, 1, 1f, x => scaled = x).SetEase(Ease.Linear);
        Tween.Value(0, 1, 1f, x => unscaled = x).SetEase(Ease.Linear).SetUnscaled();
        f.Host.Run(5);
        Assert.Equal(0.5f, unscaled, 3);
        Assert.True(scaled <= 0.0001f);
        // Set back before the next part, whose tween is scaled and would stand still at 0.
        Time.timeScale = 1;

        var node = new Node("Gone");
        Tween.Scale(node, 2f, 1f);
        f.Host.Run(2);
        node.Destroy();
        // Gives the tweens frames in which to meet the destroyed target.
        f.Host.Run(2);
        Assert.False(Tween.IsTweening(node));
    }

    [Fact]
    public void Fade_and_fill_tweens_drive_widgets()
    {
        using var f = new UiFixture(frameSeconds: 0.1f);
        var n = UiFixture.Box("Bar", f.Canvas, Vector2.Zero, new Vector2(100, 10));
        var img = n.GetComponent<Image>()!;
        img.Type = ImageType.Filled;
        img.FillAmount = 0;
        var group = n.AddComponent<FadeGroup>();
        Tween.Fill(img, 1f, 1f).SetEase(Ease.Linear);
        // Runs for half as long as the other two: after 0.3 s it has done 0.3 / 0.5 = 60 % of the
        // way from 1 to 0, which leaves 0.4.
        Tween.Fade(group, 0f, 0.5f).SetEase(Ease.Linear);
        // From turns the tween round: it starts at the given 0.5 and ends at the alpha the image
        // had, so after 0.3 s it is at 0.65. The group's fade is kept apart and doesn't show in
        // the image's own alpha.
        Tween.Fade(img, 0.5f, 1f).SetEase(Ease.Linear).From();
        f.Host.Run(3);
        Assert.Equal(0.3f, img.FillAmount, 3);
        Assert.Equal(0.4f, group.Alpha, 3);
        Assert.Equal(0.5f + 0.5f * 0.3f, img.Alpha, 3); // from 0.5 back to the colour's 1
    }
}
