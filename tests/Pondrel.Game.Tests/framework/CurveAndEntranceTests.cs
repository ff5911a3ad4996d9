/*
 * Tests of timed motion and of the curve maths behind it: id-keyed curve animations, panel and
 * button entrances, clip state notices, turning lights and Bezier points. The timed tests set up
 * nodes or animations, then step the host a counted number of frames and compare what moved with
 * hand-worked values. The headless backend is given 0.01, so 100 frames stand for one second. Most
 * counts begin with one extra frame, which a component spends on its start.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the game root
/// and the log event are shared statics. It also builds a new instance for each test, so the
/// constructor and Dispose bracket every one.
/// </summary>
[Collection("GameState")]
public sealed class CurveAndEntranceTests : IDisposable
{
    private readonly HeadlessBackend _backend = new(0.01f);
    private readonly GameHost _host;
    private readonly List<string> _errors = new();

    public CurveAndEntranceTests()
    {
        GameRoot.Renew();
        // Built after the renewal, so the host takes the scene current at that point.
        _host = new GameHost(_backend, Scene.Current);
        Log.Written += Capture;
    }

    private void Capture(LogLevel level, string message) { if (level >= LogLevel.Error) _errors.Add(message); }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // collecting errors from later tests.
        Log.Written -= Capture;
        _host.Dispose();
        GameRoot.Renew();
    }

    [Fact]
    public void A_curve_animation_follows_its_curve_keeps_its_end_one_frame_and_logs_bad_ids()
    {
        TestLog.ExpectErrors("AnimationCurveCustom CreateAnimAnimation ID SAME", "AnimationCurveCustom GetValue ID ERROR");
        var curves = AnimationCurveCustom.GetInstance();
        var linear = AnimationCurve.Linear(0, 0, 1, 1);
        var seen = new List<float>();
        curves.CreateAnimAnimation(1, new Vector3(0, 0, 0), new Vector3(100, -50, 0), 0.5f, linear, (t, _) => seen.Add(t));
        // Reusing id 1 is refused with an error and leaves the first animation running, as its end
        // value below shows.
        curves.CreateAnimAnimation(1, Vector3.One, Vector3.One, 1, linear);
        Assert.Contains("AnimationCurveCustom CreateAnimAnimation ID SAME", _errors);

        _host.Run(1); // the component's first frame is its start
        while (seen.Count < 25) _host.Run(1);
        var mid = curves.GetValue(1);
        Assert.InRange(mid.X, 40, 60);
        // One curve factor drives both axes, so Y stays at -50/100 of X.
        Assert.Equal(-mid.X / 2, mid.Y, 3);
        while (!seen.Contains(0.5f)) _host.Run(1);
        Assert.Equal(new Vector3(100, -50, 0), curves.GetValue(1));
        _host.Run(1);
        Assert.False(curves.Contains(1));

        Assert.Equal(Vector3.Zero, curves.GetValue(42));
        // Compares whole messages, so both spaces before the id count.
        Assert.Contains("AnimationCurveCustom GetValue ID ERROR  42", _errors);
    }

    [Fact]
    public void The_tile_flight_curve_runs_from_0_to_1()
    {
        var curves = AnimationCurveCustom.GetInstance();
        Assert.Equal(0, curves.A_Move_1.Evaluate(0), 4);
        Assert.Equal(1, curves.A_Move_1.Evaluate(1), 4);
    }

    [Fact]
    public void A_pop_up_panel_swells_from_three_quarters_and_settles_at_rest()
    {
        var panel = new Node("Panel");
        var rest = new Vector2(1.5f);
        AnimatorHelper.GetInstance().PopPanelEnter(panel, rest, 0.2f, 0.18f, 0.18f);
        Assert.Equal(rest * 0.75f, panel.LocalScale);
        // 20 frames cover the 0.2 s swell; the next 36 cover the two 0.18 s phases.
        _host.Run(1 + 20);
        Assert.InRange(panel.LocalScale.X, 1.51f, 1.531f); // past its size
        _host.Run(36);
        Assert.Equal(rest, panel.LocalScale);

        var button = new Node("Button");
        AnimatorHelper.GetInstance().PopPanelButtonEnter(button, null, 0.15f, 0.2f, 0.18f, 0.18f, 0.1f);
        var fade = button.GetComponent<FadeGroup>()!;
        Assert.Equal((0.5f, 0f), (button.LocalScale.X, fade.Alpha));
        _host.Run(1 + 13);
        Assert.Equal((0.5f, 0f), (button.LocalScale.X, fade.Alpha)); // waits out its delay
        // 13 + 12 frames make 0.25 s: the 0.15 s delay plus the 0.1 s fade.
        _host.Run(12);
        Assert.Equal(1f, fade.Alpha, 3);
        _host.Run(60);
        // With null passed as the rest scale, the button settles at one.
        Assert.Equal(Vector2.One, button.LocalScale);
    }

    [Fact]
    public void The_state_machine_hands_on_the_clip_players_state_notices()
    {
        var node = new Node("Animated");
        var player = node.AddComponent<ClipPlayer>();
        player.Clips.Add(new AnimationClip("move", 0.1f));
        var machine = node.AddComponent<AnimationStateMachine>();
        var heard = new List<string>();
        machine.OnStateEnterCallBack = (_, s, _) => heard.Add("enter " + s.Name);
        machine.OnStateExitCallBack = (_, s, _) => heard.Add("exit " + s.Name);
        player.Clips.Add(new AnimationClip("idle", 1f, loop: true));
        player.Play("move");
        _host.Run(5);
        // Only 0.05 s of the 0.1 s clip has played, so this interrupts it, and its exit must be
        // heard before the next enter.
        player.Play("idle");
        _host.Run(5);
        Assert.Equal(new[] { "enter move", "exit move", "enter idle" }, heard);
    }

    [Fact]
    public void Gift_lights_turn_both_ways_without_end()
    {
        var screen = new Node("GiftShow");
        var a = new Node("EffectImage2"); a.SetParent(screen);
        var b = new Node("EffectImage3"); b.SetParent(screen);
        screen.AddComponent<GiftShowLayer>();
        _host.Run(1 + 100);
        Assert.Equal(9f, a.LocalRotation, 1);  // 360° in 40 s
        Assert.Equal(-4.5f, b.LocalRotation, 1); // the other way in 80 s
    }

    [Fact]
    public void Bezier_samples_leave_out_the_end()
    {
        var q = new MyBezier(Vector2.Zero, new Vector2(50, 100), new Vector2(100, 0), 10);
        Assert.Equal(10, q.vertexs.Count);
        Assert.Equal(Vector2.Zero, q.vertexs[0]);
        // At 0.5 the weights are 0.25, 0.5 and 0.25: X = 25 + 25, Y = 50.
        Assert.Equal(new Vector2(50, 50), MyBezier.GetPoint(Vector2.Zero, new Vector2(50, 100), new Vector2(100, 0), 0.5f));
        Assert.Equal(new Vector2(4, 0), MyBezier.GetPoint(Vector2.Zero, Vector2.Zero, new Vector2(4, 0), new Vector2(4, 0), 1));
    }
}
