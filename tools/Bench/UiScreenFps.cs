using System.Diagnostics;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.DevTools;

namespace Pondrel.Bench;

/// <summary>
/// Frames per second of the UI-heavy shipped screens in a 540×960 and a 1080×1920 window, the steady-frame cache on
/// as the game runs and its labels in the game's own faces: each main page tab, the win form, and the picture list
/// scrolling end to end; on a quiet machine ("ui-screens") or under <see cref="BusyLoad"/> ("ui-screens-load"). Each screen is held to half
/// the rate of a bare window of the engine's renderer that draws as many plain images a frame (no text, no atlas,
/// nothing kept), the first of them a background over the whole window: the floor under the same renderer, so the
/// target asks the UI to cost at most twice what its draws alone cost there. The background is in the floor because
/// every screen has one: no screen is shown without writing each of the window's pixels at least once, and a
/// software renderer pays for each (the kept pixels' copy alone is such a fill).
/// Every screen and every bare window runs in a process of its own (one window per process), the bare one right after
/// the screen's, so that both meet the same machine.
/// </summary>
public static class UiScreenFps
{
    public const int Width = 540, Height = 960;
    public static readonly (int W, int H)[] Sizes = { (Width, Height), (1080, 1920) };
    public const double ShareOfBare = 0.5;
    private const double MeasureSeconds = 5;

    public static readonly string[] Screens = { "main:0", "main:1", "main:2", "main:3", "main:4", "won", "collection" };

    public static int Print() => Print(underLoad: false);

    public static int PrintUnderLoad() => Print(underLoad: true);

    private static int Print(bool underLoad)
    {
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.WriteLine("  ui screens: no display (run under xvfb-run for frames per second)");
            return 0;
        }
        using var load = underLoad ? BusyLoad.Start() : null;
        if (load != null) Console.WriteLine($"  under {load.Threads} busy threads ({BusyLoad.ThreadsPerCore} sessions as wide as the machine)");
        bool ok = true;
        foreach (var (w, h) in Sizes)
            foreach (var screen in Screens)
                ok &= PrintScreenAgainstBare(screen, w, h, underLoad ? ", under load" : "");
        Console.WriteLine($"  {BusyLoad.MachineLoad()}");
        return ok ? 0 : 1;
    }

    private static bool PrintScreenAgainstBare(string screen, int w, int h, string how)
    {
        string size = w.ToString(CultureInfo.InvariantCulture), high = h.ToString(CultureInfo.InvariantCulture);
        string name = $"window {w}×{h}{how}, {Label(screen)}, fps";
        double fps = double.NaN, p95 = double.NaN, draws = double.NaN, changed = double.NaN;
        ChildProcess.Run("ui-screen", new[] { screen, size, high }, line =>
        {
            if (line.StartsWith("#fps ", StringComparison.Ordinal))
            {
                var p = line.Split(' ');
                fps = double.Parse(p[1], CultureInfo.InvariantCulture);
                p95 = double.Parse(p[2], CultureInfo.InvariantCulture);
                draws = double.Parse(p[3], CultureInfo.InvariantCulture);
                changed = double.Parse(p[4], CultureInfo.InvariantCulture);
            }
            else Console.WriteLine(line);
        });
        if (double.IsNaN(fps)) { Figure.Record(name, "no samples", $"≥ {ShareOfBare} of a bare window", false); return false; }
        double bare = double.NaN;
        string machine = BusyLoad.MachineLoad();
        ChildProcess.Run("ui-bare", new[] { ((int)draws).ToString(CultureInfo.InvariantCulture), size, high }, line =>
        {
            if (line.StartsWith("#fps ", StringComparison.Ordinal)) bare = double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
            else Console.WriteLine(line);
        });
        double target = bare * ShareOfBare;
        bool met = fps >= target;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name}: median {fps:0.0} fps, p95 {p95:0.0} (the rate of the slowest 5% of frames); a bare window drawing {draws:0} images (one a background): {bare:0.0} fps; ratio {fps / bare:0.00}   target median ≥ {target:0.0} fps ({ShareOfBare} of bare): {(met ? "pass" : "short")}; {machine}"));
        // Beside the verdict, for screens whose frames are often copies of the last: how the frames that changed fare.
        if (!double.IsNaN(changed) && changed < fps)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name}, only the frames that showed something new: median {changed:0.0} fps, ratio {changed / bare:0.00} of the bare window (for information; the verdict above takes every frame, as before)"));
        Figure.Record(name, string.Create(CultureInfo.InvariantCulture, $"median {fps:0.0} fps, p95 {p95:0.0} ({fps / bare:0.00} of bare {bare:0.0})"),
            string.Create(CultureInfo.InvariantCulture, $"median ≥ {target:0.0} fps, {ShareOfBare} of a bare window drawing {draws:0} images, one a background"), met);
        return met;
    }

    public static string Label(string screen) => screen switch
    {
        "main:0" => "main page, shop tab",
        "main:1" => "main page, events tab",
        "main:2" => "main page, home tab",
        "main:3" => "main page, mission tab",
        "main:4" => "main page, collection tab",
        "won" => "win form",
        "collection" => "picture list scrolling",
        _ => screen,
    };

    /// <summary>args: one of <see cref="Screens"/>, and the window's width and height.</summary>
    public static int PrintScreen(string[] args)
    {
        string screen = args[0];
        var (w, h) = SizeOf(args, 1);
        Application.TargetFrameRate = 0;
        var window = OpenWindow(w, h);
        using var scene = OpenScreen(window, screen, out var list);
        var fps = new Samples();
        var ms = new Samples();
        var draws = new Samples();
        var kept = new Samples();
        var redrawn = new Samples();
        var batches = new Samples();
        var logic = new Samples();
        // Frames that showed something new: not the kept frame copied as it was (a list whose steps fall within a
        // pixel stands still on the screen, and such a frame costs only the copy).
        var changed = new Samples();
        long begun = 0;
        scene.Host.FrameLogicDone += () => logic.Add(Stopwatch.GetElapsedTime(begun).TotalMilliseconds);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        double nextTurn = 0;
        // The list opens at its end: the first scroll goes to its top.
        bool down = false;
        while (clock.Elapsed.TotalSeconds < MeasureSeconds && scene.Host.IsRunning)
        {
            if (list != null && clock.Elapsed.TotalSeconds >= nextTurn)
            {
                if (down) list.ClickBottom(); else list.ClickTop();
                down = !down;
                nextTurn += ImageScrollView.ScrollToEndSeconds + 0.1;
            }
            int copies = window.SteadyCopies, repaints = window.SteadyRepaints;
            long t0 = begun = Stopwatch.GetTimestamp();
            scene.Host.RunFrame();
            double took = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (window.SteadyCopies == copies || window.SteadyRepaints > repaints) changed.Add(1000.0 / took);
            ms.Add(took);
            fps.Add(1000.0 / took);
            draws.Add(scene.Host.Renderer.DrawCalls);
            batches.Add(scene.Host.Renderer.Batches);
            kept.Add(window.SteadyDrawsCopied);
            redrawn.Add(window.SteadyRedraws);
        }
        double cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / Math.Max(1, fps.Count);
        string label = $"window {w}×{h}, {Label(screen)}";
        if (screen == "collection" && list == null) Console.WriteLine($"  {label}: the picture list did not come in; measured standing");
        Figure.Print($"{label}, draw calls per frame", draws, "", format: "0");
        Figure.Print($"{label}, draws taken from pixels kept from the frames before", kept, "", format: "0");
        Figure.Print($"{label}, draws drawn again over the kept pixels", redrawn, "", format: "0");
        Figure.Print($"{label}, batches drawn (texture or clip changes)", batches, "", format: "0");
        Console.WriteLine($"  {label}: the last frame drew {window.TextDraws} labels and changed clips {window.ClipChanges} times; over {fps.Count} frames, {window.SteadyCopies} began with a copy of the kept pixels, {window.SteadyRepaints} drew only what changed over it, and the kept pixels were read anew {window.SteadyBuilds} times; a kept list's rows were drawn anew {window.ListBandDrawings} times");
        Figure.Print($"{label}, frame logic (update, before drawing)", logic, "ms");
        Figure.Print($"{label}, frames per second", fps, "fps", format: "0.0");
        Figure.Print($"{label}, frame time", ms, "ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label}: processor time a frame, over every thread of the process: {cpuPerFrame:0.00} ms (less moved by other work than the frame time)"));
        if (changed.Count > 0) Figure.Print($"{label}, frames per second of the {changed.Count} frames that showed something new", changed, "fps", format: "0.0");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#fps {fps.Median:0.0} {1000.0 / ms.P95:0.0} {draws.Median:0} {(changed.Count > 0 ? changed.Median : double.NaN):0.0}"));
        scene.Host.Shutdown();
        return 0;
    }

    private static (int W, int H) SizeOf(string[] args, int at) => args.Length > at + 1
        ? (int.Parse(args[at], CultureInfo.InvariantCulture), int.Parse(args[at + 1], CultureInfo.InvariantCulture))
        : (Width, Height);

    /// <summary>
    /// A window as the game opens one, with the game's own text faces: labels are most of a UI screen's draws, and
    /// the built-in bitmap font draws them another way.
    /// </summary>
    public static RaylibBackend OpenWindow(int width, int height) =>
        new(width, height, "Pondrel bench", Pondrel.Game.Program.LoadDefaultFontFaces(), multisampling: false);

    /// <summary>One of <see cref="Screens"/> in the window, settled; <paramref name="list"/> is the picture list where it is that screen.</summary>
    public static BenchScene OpenScreen(RaylibBackend window, string screen, out ImageScrollView? list)
    {
        ImageScrollView? shown = null;
        var scene = BenchScene.Open(window, s =>
        {
            if (screen.StartsWith("main:", StringComparison.Ordinal)) MainPagePreview.Build(s, int.Parse(screen[5..], CultureInfo.InvariantCulture));
            else if (screen == "won") LevelWonPreview.Build(s, "3");
            else CollectionPreview.Build(s, "images", l => shown = l);
        });
        list = shown;
        return scene;
    }

    /// <summary>
    /// args: images a frame, and the window's width and height. The floor: a window of the engine's own renderer drawing that many plain images on one
    /// canvas, a background over the whole window and 48×48 ones over it, with nothing kept from frame to frame
    /// (Raylib itself stays behind the engine).
    /// </summary>
    public static int PrintBare(string[] args)
    {
        int images = int.Parse(args[0], CultureInfo.InvariantCulture);
        var (w, h) = SizeOf(args, 1);
        Application.TargetFrameRate = 0;
        Log.ToConsole = false;
        Scene.Reset();
        var window = new RaylibBackend(w, h, "Pondrel bare bench", multisampling: false) { KeepsSteadyDrawing = false };
        using var host = new GameHost(window);
        var root = new Node("Bare");
        root.AddComponent<Canvas>();
        for (int i = 0; i < images; i++)
        {
            var n = new Node("Img" + i);
            n.SetParent(root);
            var rt = RectTransform.Of(n);
            rt.SizeDelta = i == 0 ? new System.Numerics.Vector2(Screen.DesignWidth, Screen.DesignHeight) : new System.Numerics.Vector2(48, 48);
            rt.AnchoredPosition = i == 0 ? System.Numerics.Vector2.Zero : new System.Numerics.Vector2(i * 37 % 1000 - 500, i * 53 % 1800 - 900);
            n.AddComponent<Image>().Color = new Pondrel.Engine.Color((i * 37 % 255) / 255f, 0.6f, 0.8f);
        }
        host.Run(60);
        var fps = new Samples();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < MeasureSeconds && host.IsRunning)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            fps.Add(1000.0 / Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Figure.Print($"bare window {w}×{h}, {images} plain images a frame, one a background (draw calls {host.Renderer.DrawCalls}), frames per second", fps, "fps", format: "0.0");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#fps {fps.Median:0.0}"));
        host.Shutdown();
        return 0;
    }
}
