/*
 * Times one engine step over a flat scene of rotating nodes, either as a benchmark or as a printed
 * median and p95; both build the scene with BuildScene and advance the clock before each step.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Pondrel.Engine;

namespace Pondrel.Bench;

/// <summary>The engine's own per-frame cost: 2,000 active nodes, each with a per-frame component.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    public const int NodeCount = 2000;
    private Scene _scene = null!;

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Scaled by frame time: a 1/60 s step at time scale 1 adds 1.5.
        /// </summary>
        protected override void Update() => Node.LocalRotation += 90f * Time.deltaTime;
    }

    public static Scene BuildScene()
    {
        var scene = Scene.Reset();
        var root = new Node("root");
        for (int i = 0; i < NodeCount; i++)
        {
            var n = new Node("n" + i);
            n.SetParent(root);
            n.AddComponent<Spinner>();
        }
        return scene;
    }

    [GlobalSetup]
    public void Setup() => _scene = BuildScene();

    [Benchmark]
    public void Frame()
    {
        Time.Advance(1f / 60f);
        _scene.Step(InputState.None);
    }

    public static int PrintFrameCost()
    {
        var scene = BuildScene();
        // Unmeasured frames first, so JIT compilation and first-frame work stay out of the
        // samples.
        for (int i = 0; i < 300; i++) { Time.Advance(1f / 60f); scene.Step(InputState.None); }
        var samples = new double[2000];
        for (int i = 0; i < samples.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Time.Advance(1f / 60f);
            scene.Step(InputState.None);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        // Percentiles are read by index, so the samples must be ascending: of 2000, the median is
        // index 1000 and p95 index 1900.
        Array.Sort(samples);
        Console.WriteLine($"engine frame, {NodeCount} nodes with a per-frame component: median {samples[samples.Length / 2]:F3} ms, p95 {samples[(int)(samples.Length * 0.95)]:F3} ms (target < 1 ms)");
        return 0;
    }
}
