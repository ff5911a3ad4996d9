/*
 * Measures what a scrolling frame costs in a virtualized list, either under BenchmarkDotNet or as
 * a printed report with a pass or fail code. Both ways start from BuildScene, which returns the
 * scene and list once the first full layout is done. From there a frame is the same in each: set
 * the content's vertical position, then call Step, so that the list swaps its rows. The benchmark
 * object keeps its scene, list and direction between calls, while the report uses locals and a
 * single pass.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Bench;

/// <summary>
/// The virtualized list: 10,000 items of mixed heights in a 1080 x 1600 view, scrolled from end to end
/// a step each frame, headless. Only the visible items may have nodes.
/// </summary>
[MemoryDiagnoser]
public class ListBenchmarks
{
    public const int ItemCount = 10_000;
    public const float StepPerFrame = 45f;
    private static readonly Vector2 ViewSize = new(1080, 1600);

    private Scene _scene = null!;
    private IrregularScrollView _list = null!;
    private float _direction = 1;

    /// <summary>
    /// Heights run from 60 to 200: item 0 gives 60, item 1 gives 97, and item 4 gives 60 + 148 %
    /// 141 = 67. As 37 and 141 share no factor, any 141 items in a row have 141 different heights.
    /// </summary>
    public static float HeightOf(int i) => 60 + (i * 37 % 141);

    public static (Scene scene, IrregularScrollView list) BuildScene()
    {
        var scene = Scene.Reset();
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new Node("List");
        view.SetParent(canvas);
        RectTransform.Of(view).SizeDelta = ViewSize;
        view.AddComponent<RectMask>();
        var content = new Node("Content");
        content.SetParent(view);
        var crt = RectTransform.Of(content);
        // Anchors and pivot at the top left make a Y of 0 show the first row, and a growing Y move
        // the content up.
        crt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        crt.Pivot = new Vector2(0, 1);
        // The height starts at 0 and must come from the list's layout before this method returns,
        // since callers compute the scroll end from it.
        crt.SizeDelta = new Vector2(ViewSize.X, 0);
        crt.AnchoredPosition = Vector2.Zero;

        // The row template waits under an inactive holder, as a screen's templates do.
        var holder = new Node("Templates");
        holder.SetActive(false);
        var template = new Node("Row");
        template.SetParent(holder);
        RectTransform.Of(template);
        template.AddComponent<Image>();
        var label = new Node("Label");
        label.SetParent(template);
        RectTransform.Of(label);
        label.AddComponent<Text>();

        var list = view.AddComponent<IrregularScrollView>();
        list.Content = crt;
        list.Movement = ScrollMovement.Unrestricted;
        list.Inertia = false;
        list.itemTemplate = template;
        list.SetItemCountFunc(() => ItemCount);
        list.SetItemSizeFunc(i => new Vector2(ViewSize.X, HeightOf(i)));
        list.SetUpdateFunc((i, node) => node.FindDirect("Label")!.GetComponent<Text>()!.Value = RowTexts[i % RowTexts.Length]);
        Step(scene);
        list.UpdateData(true);
        Step(scene);
        return (scene, list);
    }

    /// <summary>
    /// Built once, so that row updates allocate no strings of their own.
    /// </summary>
    private static readonly string[] RowTexts = Enumerable.Range(0, 64).Select(i => "Row " + i).ToArray();

    private static void Step(Scene scene)
    {
        Time.Advance(1f / 60f);
        scene.Step(InputState.None);
    }

    /// <summary>
    /// Rows under the content plus idle ones under a child named POOL; without that child the idle
    /// count is 0.
    /// </summary>
    private static int LiveNodes(IrregularScrollView list) =>
        list.Content!.Node.ChildCount + (list.Node.FindDirect("POOL")?.ChildCount ?? 0);

    [GlobalSetup]
    public void Setup() => (_scene, _list) = BuildScene();

    /// <summary>One frame of scrolling, bouncing between the ends.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        var content = _list.Content!;
        float end = content.Size.Y - ViewSize.Y;
        float y = content.AnchoredPosition.Y + StepPerFrame * _direction;
        // From end - 20 a step of 45 overshoots, so y is clamped to end and the next frame goes to
        // end - 45. Clamp throws if end is negative, so the content must be at least as tall as
        // the view.
        if (y >= end || y <= 0) { _direction = -_direction; y = Math.Clamp(y, 0, end); }
        content.AnchoredPosition = new Vector2(0, y);
        Step(_scene);
    }

    [Benchmark]
    public void FullUpdate() => _list.UpdateData(true);

    public static int PrintScrollCost()
    {
        long t0 = Stopwatch.GetTimestamp();
        var (scene, list) = BuildScene();
        double setupMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var content = list.Content!;
        float end = content.Size.Y - ViewSize.Y;
        // Warm up the JIT on a short stretch, then scroll from the top to the bottom.
        for (int i = 0; i < 300; i++) { content.AnchoredPosition = new Vector2(0, i * StepPerFrame); Step(scene); }
        content.AnchoredPosition = Vector2.Zero;
        Step(scene);

        var samples = new List<double>();
        int mostNodes = 0, mostShown = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        // The extra step lets Min land the last frame exactly on the end: with end = 100, the
        // positions are 45, 90 and 100.
        for (float y = StepPerFrame; y <= end + StepPerFrame; y += StepPerFrame)
        {
            long s = Stopwatch.GetTimestamp();
            content.AnchoredPosition = new Vector2(0, Math.Min(y, end));
            Step(scene);
            samples.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
            // Counted after the frame's time is taken, so the counting stays out of the samples.
            mostNodes = Math.Max(mostNodes, LiveNodes(list));
            mostShown = Math.Max(mostShown, content.Node.ChildCount);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        bool reachedEnd = list.GetRectNodeItem(ItemCount - 1) != null;

        samples.Sort();
        double median = samples[samples.Count / 2], p95 = samples[(int)(samples.Count * 0.95)], p99 = samples[(int)(samples.Count * 0.99)];
        double fitting = ViewSize.Y / 60 + 1; // the most items of the smallest height the view can overlap
        Console.WriteLine($"virtualized list, {ItemCount} items of 60..200 units, {content.Size.Y:F0} units scrolled end to end in {samples.Count} frames of {StepPerFrame} units:");
        Console.WriteLine($"  CPU per frame: median {median:F4} ms, p95 {p95:F4} ms, p99 {p99:F4} ms, max {samples[^1]:F4} ms (target < 1 ms)");
        Console.WriteLine($"  item nodes: at most {mostShown} shown (the view overlaps at most {fitting:F0} items), {mostNodes} counting the pool's idle ones; last item reached: {reachedEnd}");
        Console.WriteLine($"  allocated while scrolling: {allocated / (double)samples.Count:F0} bytes per frame; set-up with the first full layout: {setupMs:F1} ms");
        // Only the p95, the last row and the shown count decide the exit code; the other figures
        // are just reported.
        return p95 < 1 && reachedEnd && mostShown <= fitting ? 0 : 1;
    }
}
