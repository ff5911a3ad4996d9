using System.Diagnostics;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Collection;

namespace Pondrel.Bench;

/// <summary>
/// Each UI-heavy screen drawn whole and as the game draws it (its steady first draws copied from kept pixels), at
/// 540×960 and 1080×1920, compared pixel for pixel: the kept frame must equal the whole one exactly.
/// </summary>
public static class UiScreenLook
{

    public static int Print()
    {
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.WriteLine("  ui look: no display (run under xvfb-run to compare pixels)");
            return 0;
        }
        int rc = 0;
        foreach (var (w, h) in UiScreenFps.Sizes)
            foreach (var screen in UiScreenFps.Screens)
            {
                string name = $"window {w}×{h}, {UiScreenFps.Label(screen)}, kept frame against a whole draw";
                string? verdict = null;
                ChildProcess.Run("ui-look", new[] { screen, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture) }, line =>
                {
                    if (line.StartsWith("#look ", StringComparison.Ordinal)) verdict = line[6..];
                    else Console.WriteLine(line);
                });
                // A frame nothing was copied into proves nothing.
                bool same = verdict is { } v && v.StartsWith("0 pixels differ", StringComparison.Ordinal) && !v.Contains("nothing kept", StringComparison.Ordinal);
                Figure.Record(name, verdict ?? "no shot", "0 pixels differ, steady draws kept", same);
                rc |= same ? 0 : 1;
            }
        return rc;
    }

    /// <summary>args: a screen of <see cref="UiScreenFps.Screens"/>, the window's width and height.</summary>
    public static int PrintChild(string[] args)
    {
        string screen = args[0];
        int w = int.Parse(args[1], CultureInfo.InvariantCulture), h = int.Parse(args[2], CultureInfo.InvariantCulture);
        Application.TargetFrameRate = 0;
        var window = UiScreenFps.OpenWindow(w, h);
        using var scene = UiScreenFps.OpenScreen(window, screen, out var list);
        if (list != null)
        {
            // Halfway through a scroll from where the list opens (its end) towards its top.
            list.ClickTop();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < ImageScrollView.ScrollToEndSeconds / 2) scene.RunFrames(1);
        }
        float timeScale = Time.timeScale;
        // A frame while things move (drawn from what was kept, with what changed drawn again), then time stops: the
        // frames after it show the same, drawn whole, and once all is kept, copied.
        int copies = window.SteadyCopies, repaints = window.SteadyRepaints;
        var moving = Shoot(scene, window, 0);
        string how = window.SteadyRepaints > repaints ? "its changed part drawn over the kept frame"
            : window.SteadyCopies > copies ? $"its first {window.SteadyDraws} draws copied" : "nothing kept";
        Time.timeScale = 0f;
        window.KeepsSteadyDrawing = false;
        var whole = Shoot(scene, window, 3);
        window.KeepsSteadyDrawing = true;
        var standing = Shoot(scene, window, 3);
        int standingKept = window.SteadyDraws;
        Time.timeScale = timeScale;
        int differ = Differ(whole, moving, out var movingAt) + Differ(whole, standing, out var standingAt);
        string name = $"window {w}×{h}, {UiScreenFps.Label(screen)}, kept frame against a whole draw";
        Console.WriteLine($"  {name}: while moving, {how}: {Count(movingAt)}; standing, {standingKept} draws kept: {Count(standingAt)}");
        bool same = differ == 0 && whole.Rgba.Length > 0;
        Console.WriteLine($"#look {differ} pixels differ{(standingKept > 0 ? "" : ", nothing kept")}");
        scene.Host.Shutdown();
        return same ? 0 : 1;
    }

    private static (byte[] Rgba, int Width) Shoot(BenchScene scene, RaylibBackend window, int framesBefore)
    {
        scene.RunFrames(framesBefore);
        (byte[] Rgba, int Width) shot = (Array.Empty<byte>(), 0);
        window.RequestPixels((rgba, width, _) => shot = (rgba, width));
        scene.RunFrames(1);
        return shot;
    }

    /// <summary>Pixels whose colour differs in any channel, and where the first few lie with their largest step.</summary>
    private static int Differ((byte[] Rgba, int Width) a, (byte[] Rgba, int Width) b, out List<(int X, int Y, int Step)> at)
    {
        at = new List<(int X, int Y, int Step)>();
        if (a.Rgba.Length != b.Rgba.Length) return int.MaxValue / 4;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int step = 0;
            for (int c = 0; c < 3; c++) step = Math.Max(step, Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]));
            if (step > 0) at.Add((i / 4 % a.Width, i / 4 / a.Width, step));
        }
        return at.Count;
    }

    private static string Count(List<(int X, int Y, int Step)> at) =>
        at.Count == 0 ? "0 pixels differ" : $"{at.Count} pixels differ: " + string.Join(", ", at.Take(6).Select(d => $"({d.X},{d.Y}) by {d.Step}"));
}
