/*
 * Pins down the engine's rules for nodes, components and coroutines by running a headless host
 * frame by frame. Sample components write their hooks or steps to a list, and the tests compare
 * that list with the expected order. Adding a component to an active node wakes it inside the
 * call, Start and Update wait for a frame, and destruction waits for the end of one. The log in
 * Recorder is static, so a test that reads it clears it first.
 */
using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so each one begins with a fresh
    /// scene and host, and frame numbers such as begin@0 hold.
    /// </summary>
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    private sealed class Recorder : Component
    {
        public static readonly List<string> Log = new();
        public string Label = "";
        public int FieldSetByCaller;
        protected override void Awake() => Log.Add($"{Label}:awake");
        protected override void OnEnable() => Log.Add($"{Label}:enable");
        protected override void Start() => Log.Add($"{Label}:start:{FieldSetByCaller}");
        /// <summary>
        /// Logs only the first update, so the expected lists don't grow with the number of frames
        /// run.
        /// </summary>
        protected override void Update() { if (!Log.Contains($"{Label}:update")) Log.Add($"{Label}:update"); }
        protected override void OnDisable() => Log.Add($"{Label}:disable");
        protected override void OnDestroy() => Log.Add($"{Label}:destroy");
    }

    private sealed class PauseWatch : Component
    {
        public readonly List<bool> Pauses = new();
        public int Updates;
        protected override void Update() => Updates++;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void A_minimised_window_pauses_the_game_once_and_the_scene_stands_still_until_it_is_restored()
    {
        var watch = new Node("watch").AddComponent<PauseWatch>();
        _f.Frames(2);
        float time = Time.time;
        int updates = watch.Updates;

        _f.Backend.Minimized = true;
        _f.Frames(3);
        // Three minimised frames give one pause call: the hook marks the change of state and isn't
        // repeated per frame.
        Assert.Equal(new[] { true }, watch.Pauses);
        Assert.Equal(updates, watch.Updates);
        Assert.Equal(time, Time.time);

        _f.Backend.Minimized = false;
        _f.Frames(1);
        Assert.Equal(new[] { true, false }, watch.Pauses);
        Assert.Equal(updates + 1, watch.Updates);
    }

    [Fact]
    public void Creation_runs_inside_add_and_start_sees_fields_set_after_it()
    {
        Recorder.Log.Clear();
        var node = new Node("a");
        var r = node.AddComponent<Recorder>();
        // The label is still empty because both hooks ran before AddComponent returned, so the
        // caller had no chance to set it.
        Assert.Equal(new[] { ":awake", ":enable" }, Recorder.Log);
        r.FieldSetByCaller = 42;
        _f.Frames(1);
        Assert.Equal(new[] { ":awake", ":enable", ":start:42", ":update" }, Recorder.Log);
    }

    [Fact]
    public void Copy_runs_creation_hooks_inside_the_copy_with_fields_copied()
    {
        Recorder.Log.Clear();
        var proto = Node.CreateDetached("proto");
        var rec = proto.AddComponent<Recorder>();
        rec.Label = "p";
        rec.FieldSetByCaller = 7;
        var child = Node.CreateDetached("child");
        child.SetParent(proto);
        Assert.Empty(Recorder.Log); // a detached prototype never wakes

        var copy = proto.Instantiate();
        // Unlike a plain AddComponent, the copy already has its label when it wakes, which shows
        // that fields are copied before Awake runs.
        Assert.Equal(new[] { "p:awake", "p:enable" }, Recorder.Log);
        Assert.NotSame(rec, copy.GetComponent<Recorder>());
        Assert.Equal(7, copy.GetComponent<Recorder>()!.FieldSetByCaller);
        Assert.NotNull(copy.Find("child"));
    }

    [Fact]
    public void Destruction_waits_for_frame_end_and_takes_the_children()
    {
        Recorder.Log.Clear();
        var parent = new Node("parent");
        parent.AddComponent<Recorder>().Label = "P";
        var child = new Node("child");
        child.SetParent(parent);
        child.AddComponent<Recorder>().Label = "C";
        _f.Frames(1);
        // Drops the creation and start entries, so that what follows comes from the destruction
        // alone.
        Recorder.Log.Clear();

        parent.Destroy();
        // Destroy only requests the removal; the node stays usable and no hook runs until the
        // frame ends.
        Assert.False(parent.IsDestroyed);
        Assert.Empty(Recorder.Log);
        _f.Frames(1);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Contains("C:destroy", Recorder.Log);
        Assert.Contains("P:destroy", Recorder.Log);
        Assert.DoesNotContain(parent, _f.Scene.Roots);
    }

    [Fact]
    public void Active_flags_follow_parents()
    {
        Recorder.Log.Clear();
        var parent = new Node("parent");
        var child = new Node("child");
        child.SetParent(parent);
        child.AddComponent<Recorder>().Label = "C";
        Recorder.Log.Clear();

        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "C:disable" }, Recorder.Log);

        // The child is already inactive through its parent, so this logs nothing, but it keeps the
        // child off when the parent comes back on the next line.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        child.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "C:disable", "C:enable" }, Recorder.Log);
    }

    [Fact]
    public void A_component_added_to_an_inactive_node_wakes_when_the_node_activates()
    {
        Recorder.Log.Clear();
        var node = new Node("n");
        node.SetActive(false);
        node.AddComponent<Recorder>().Label = "R";
        // Awake is held back as well, not only OnEnable. That is why the label set after the add
        // shows up in the entries below.
        Assert.Empty(Recorder.Log);
        node.SetActive(true);
        Assert.Equal(new[] { "R:awake", "R:enable" }, Recorder.Log);
    }

    [Fact]
    public void A_component_switched_off_before_its_start_starts_once_when_it_is_on_again()
    {
        Recorder.Log.Clear();
        var node = new Node("pooled");
        node.AddComponent<Recorder>().Label = "P";
        // Switched off before any frame has run, so Start is still owed. The two idle frames must
        // not run it, and the off and on toggles below must not queue it twice.
        node.SetActive(false);
        _f.Frames(2);
        node.SetActive(true);
        node.SetActive(false);
        node.SetActive(true);
        _f.Frames(2);
        Assert.Single(Recorder.Log, "P:start:0");
        Assert.Contains("P:update", Recorder.Log);
        Assert.True(Recorder.Log.IndexOf("P:start:0") < Recorder.Log.IndexOf("P:update"));
    }

    [Fact]
    public void Find_looks_at_direct_children_before_going_deep_and_by_tag()
    {
        var root = new Node("root");
        var a = new Node("a"); a.SetParent(root);
        var deep = new Node("target"); deep.SetParent(a);
        var direct = new Node("target"); direct.SetParent(root);
        direct.Tag = "Player";
        // Node "a" was attached first and holds a "target" too, so a plain depth-first search
        // would return the deep one.
        Assert.Same(direct, root.Find("target"));
        Assert.Same(deep, root.Find("a/target"));
        Assert.Same(direct, _f.Scene.FindWithTag("Player"));
        Assert.Null(root.Find("missing"));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_world_placement()
    {
        var a = new Node("a") { LocalPosition = new(100, 0), LocalScale = new(2, 2) };
        var b = new Node("b") { LocalPosition = new(10, 20) };
        b.SetParent(a, keepWorldPlacement: true);
        // To stay at (10, 20) under a parent at (100, 0) with scale 2, the local position has to
        // become (-45, 10).
        Assert.Equal(10, b.Position.X, 3);
        Assert.Equal(20, b.Position.Y, 3);
        var c = new Node("c") { LocalPosition = new(10, 20) };
        c.SetParent(a, keepWorldPlacement: false);
        // The local position is kept and read in the parent's space: 100 + 2 × 10 = 120 and 0 + 2
        // × 20 = 40.
        Assert.Equal(120, c.Position.X, 3);
        Assert.Equal(40, c.Position.Y, 3);
    }

    private sealed class RoutineHost : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Goes through the kinds of wait in turn: one frame, a time, and a nested routine. Each
        /// step records the frame in which it resumed.
        /// </summary>
        public IEnumerator Waits()
        {
            Steps.Add($"begin@{Time.frameCount}");
            yield return null;
            Steps.Add($"frame@{Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
            Steps.Add($"seconds@{Time.frameCount}");
            yield return Inner();
            Steps.Add($"after-inner@{Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Steps.Add($"inner@{Time.frameCount}");
        }

        public IEnumerator Forever()
        {
            while (true) { Steps.Add("tick"); yield return null; }
        }
    }

    [Fact]
    public void Routines_wait_frames_seconds_and_nested_routines()
    {
        var node = new Node("r");
        var host = node.AddComponent<RoutineHost>();
        host.StartCoroutine(host.Waits());
        Assert.Equal(new[] { "begin@0" }, host.Steps); // runs to its first wait at once
        _f.Frames(1);
        Assert.Equal("frame@1", host.Steps[^1]);
        // The half second counts from frame 1. At 60 frames a second, 29 more frames give 0.483 s,
        // still short; the 30th reaches 0.5 s at frame 31.
        _f.Frames(29);
        Assert.Equal("frame@1", host.Steps[^1]); // 0.483 s in
        _f.Frames(1);
        Assert.Equal("seconds@31", host.Steps[^1]);
        _f.Frames(1);
        // Inner starts in frame 31 and waits one frame. When it ends in frame 32, the outer
        // routine goes on in that same frame.
        Assert.Equal(new[] { "begin@0", "frame@1", "seconds@31", "inner@32", "after-inner@32" }, host.Steps);
    }

    [Fact]
    public void Routines_stop_with_their_component_or_by_handle()
    {
        var node = new Node("r");
        var host = node.AddComponent<RoutineHost>();
        var handle = host.StartCoroutine(host.Forever());
        _f.Frames(2);
        host.StopCoroutine(handle);
        int count = host.Steps.Count;
        _f.Frames(2);
        Assert.Equal(count, host.Steps.Count);

        host.StartCoroutine(host.Forever());
        node.Destroy();
        _f.Frames(1);
        // Counted only after the frame that carries out the destruction, since the routine may
        // still tick before that frame ends.
        count = host.Steps.Count;
        _f.Frames(3);
        Assert.Equal(count, host.Steps.Count);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_when_it_ends()
    {
        var host = new Node("r").AddComponent<RoutineHost>();
        var first = host.StartCoroutine(host.Waits());
        IEnumerator Waiter()
        {
            yield return first;
            host.Steps.Add($"waiter@{Time.frameCount}");
        }
        host.StartCoroutine(Waiter());
        _f.Frames(40);
        // The first routine ends in frame 32 and its waiter resumes in that frame, not one later.
        // The spare frames up to 40 show that nothing follows.
        Assert.Equal("waiter@32", host.Steps[^1]);
    }

    [Fact]
    public void A_throwing_update_is_logged_and_others_keep_running()
    {
        TestLog.ExpectErrors("Thrower.Update: System.InvalidOperationException: boom");
        var errors = new List<string>();
        void OnLog(LogLevel l, string m) { if (l >= LogLevel.Error) errors.Add(m); }
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on hearing the lines of later tests.
        Engine.Log.Written += OnLog;
        try
        {
            new Node("bad").AddComponent<Thrower>();
            var good = new Node("good").AddComponent<Counter>();
            _f.Frames(3);
            // The bad node comes first, yet the good one updates in all three frames. Three errors
            // also show that a component that throws is called again in the next frame.
            Assert.Equal(3, good.Updates);
            Assert.Equal(3, errors.Count(e => e.Contains("Thrower.Update")));
        }
        finally { Engine.Log.Written -= OnLog; }
    }

    private sealed class Thrower : Component { protected override void Update() => throw new InvalidOperationException("boom"); }
    private sealed class Counter : Component { public int Updates; protected override void Update() => Updates++; }
}
