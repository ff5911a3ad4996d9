using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pondrel.Engine;

namespace Pondrel.Bench;

/// <summary>
/// The UI's per-frame cost: a canvas of 600 images and 200 texts in panels with layout groups,
/// the pointer moving over it. Layout, hit testing and routing run in the frame's step; the draw
/// pass builds and submits every mesh (to the headless renderer here).
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    public const int Images = 600, Texts = 200;
    private Scene _scene = null!;
    private HeadlessRenderer _renderer = null!;
    private int _frame;

    /// <summary>Builds the canvas in the current scene: 20 panels of 30 images and 10 texts each.</summary>
    public static Node BuildCanvas()
    {
        var root = new Node("BenchCanvas");
        root.AddComponent<Canvas>();
        for (int p = 0; p < 20; p++)
        {
            var panel = new Node("Panel" + p);
            panel.SetParent(root);
            var prt = RectTransform.Of(panel);
            prt.SizeDelta = new Vector2(500, 180);
            prt.AnchoredPosition = new Vector2(p % 2 == 0 ? -260 : 260, 860 - (p / 2) * 190);
            var bg = panel.AddComponent<Image>();
            bg.Color = new Color(1, 0.96f, 0.9f);
            bg.CornerRadius = 24;
            var grid = panel.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(44, 44);
            grid.Spacing = new Vector2(4, 4);
            grid.Padding = new Padding(8);
            for (int i = 0; i < Images / 20 - 1; i++)
            {
                var n = new Node("Img" + i);
                n.SetParent(panel);
                var img = n.AddComponent<Image>();
                img.Color = new Color((i * 37 % 255) / 255f, 0.6f, 0.8f);
                if (i % 5 == 0) n.AddComponent<Button>();
            }
            for (int i = 0; i < Texts / 20; i++)
            {
                var n = new Node("Txt" + i);
                n.SetParent(panel);
                var t = n.AddComponent<Text>();
                t.Value = "Level " + (p * 10 + i);
                t.FontSize = 14;
                t.Alignment = TextAnchor.MiddleCenter;
            }
        }
        return root;
    }

    [GlobalSetup]
    public void Setup()
    {
        _scene = Scene.Reset();
        _renderer = new HeadlessRenderer();
        BuildCanvas();
        for (int i = 0; i < 10; i++) Frame();
    }

    private static InputState PointerAt(int frame)
    {
        var input = new InputState
        {
            PointerPosition = new Vector2(100 + frame * 7 % 880, 200 + frame * 13 % 1500),
            PointerHeld = frame % 20 < 10,
        };
        input.PointerDown = frame % 20 == 0;
        input.PointerUp = frame % 20 == 10;
        return input;
    }

    /// <summary>One frame: step (pointer routing, layout, hit testing) and the draw pass.</summary>
    [Benchmark]
    public void Frame()
    {
        Time.Advance(1f / 60f);
        _scene.Step(PointerAt(_frame++));
        _scene.Draw(_renderer);
    }

    /// <summary>Prints the median and p95 of the headless step and draw (the lead's --quick option calls it).</summary>
    public static int PrintFrameCost()
    {
        var b = new UiBenchmarks();
        b.Setup();
        for (int i = 0; i < 300; i++) b.Frame();
        var step = new double[1500];
        var draw = new double[1500];
        for (int i = 0; i < step.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Time.Advance(1f / 60f);
            b._scene.Step(PointerAt(b._frame++));
            long t1 = Stopwatch.GetTimestamp();
            b._scene.Draw(b._renderer);
            step[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            draw[i] = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        }
        var total = step.Zip(draw, (s, d) => s + d).ToArray();
        Array.Sort(step); Array.Sort(draw); Array.Sort(total);
        string Fig(double[] a) => $"median {a[a.Length / 2]:F3} ms, p95 {a[(int)(a.Length * 0.95)]:F3} ms";
        Console.WriteLine($"ui frame, {Images} images + {Texts} texts, headless:");
        Console.WriteLine($"  layout + hit testing (step): {Fig(step)}");
        Console.WriteLine($"  draw pass (meshes, submit):  {Fig(draw)}");
        Console.WriteLine($"  whole frame:                 {Fig(total)} (target < 2 ms)");
        return 0;
    }
}

/// <summary>Frames per second of the same canvas in a real window (run under Xvfb where there is no desktop).</summary>
public static class UiWindowFps
{
    public static int Run()
    {
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.Error.WriteLine("ui window fps: no display (DISPLAY is not set); run under xvfb-run.");
            return 3;
        }
        Application.TargetFrameRate = 10000; // measure, do not cap
        Scene.Reset();
        using var host = new GameHost(new RaylibBackend(540, 960, "Pondrel UI bench"));
        UiBenchmarks.BuildCanvas();
        host.Run(60);
        const int frames = 600;
        var sw = Stopwatch.StartNew();
        host.Run(frames);
        sw.Stop();
        Console.WriteLine($"ui window, {UiBenchmarks.Images} images + {UiBenchmarks.Texts} texts: {frames / sw.Elapsed.TotalSeconds:F0} frames per second ({sw.Elapsed.TotalMilliseconds / frames:F2} ms a frame)");
        host.Shutdown();
        return 0;
    }
}

/// <summary>Puts the UI figures on the bench's quick list ("ui-frame", "ui-window-fps").</summary>
internal static class UiFigureRegistration
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        QuickFigures.Add("ui-frame", UiBenchmarks.PrintFrameCost);
        QuickFigures.Add("ui-window-fps", UiWindowFps.Run);
    }
}
