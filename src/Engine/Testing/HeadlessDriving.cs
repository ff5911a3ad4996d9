using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// Drives a headless game from a test: run frames or seconds, tap a node (the centre of its rectangle)
/// by reference or by name, drag across it. A tap runs the two frames of its press and release.
/// </summary>
public static class HeadlessDriving
{
    /// <summary>The centre of a node's rectangle on screen (its position when it has no rectangle).</summary>
    public static Vector2 ScreenCentre(Node node)
    {
        var rt = node.GetComponent<RectTransform>();
        if (rt == null) return node.Position;
        // Lay the tree out first, so a form built this frame taps where it will be drawn.
        for (var n = node; n != null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { } canvas && canvas.IsRoot) { canvas.UpdateLayout(); break; }
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        return (c[0] + c[2]) / 2;
    }

    /// <summary>Queues a press and release at the centre of <paramref name="node"/>.</summary>
    public static void Tap(this HeadlessBackend backend, Node node) => backend.Click(ScreenCentre(node));

    private static HeadlessBackend Headless(GameHost host) =>
        host.Backend as HeadlessBackend ?? throw new InvalidOperationException("The host does not run on the headless backend.");

    /// <summary>Finds an active node by name (or path) in the scene.</summary>
    public static Node FindActive(this GameHost host, string name)
    {
        foreach (var root in host.Scene.Roots)
            foreach (var n in root.SelfAndDescendants())
                if ((n.Name == name || n.Path.EndsWith("/" + name, StringComparison.Ordinal)) && n.ActiveInHierarchy) return n;
        throw new InvalidOperationException($"No active node named '{name}' in the scene.");
    }

    /// <summary>Taps the node and runs the frames of the press and the release.</summary>
    public static void Tap(this GameHost host, Node node)
    {
        var backend = Headless(host);
        backend.Tap(node);
        RunInput(host, backend);
    }

    /// <summary>Taps the active node of that name and runs the frames of the press and the release.</summary>
    public static void Tap(this GameHost host, string name) => host.Tap(host.FindActive(name));

    /// <summary>Drags from the node's centre by <paramref name="delta"/> design units in <paramref name="steps"/> moves.</summary>
    public static void Drag(this GameHost host, Node node, Vector2 delta, int steps = 8)
    {
        var backend = Headless(host);
        var from = ScreenCentre(node);
        backend.Drag(from, from + delta, steps);
        RunInput(host, backend);
    }

    public static void Drag(this GameHost host, string name, Vector2 delta, int steps = 8) => host.Drag(host.FindActive(name), delta, steps);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed at the backend's frame step.</summary>
    public static void RunSeconds(this GameHost host, float seconds)
    {
        float step = host.Backend is HeadlessBackend hb ? hb.FrameSeconds : 1f / 60f;
        int frames = (int)MathF.Ceiling(seconds / Math.Max(1e-4f, step) - 1e-3f);
        if (frames > 0) host.Run(frames);
    }

    private static void RunInput(GameHost host, HeadlessBackend backend)
    {
        for (int guard = 0; backend.PendingInput > 0 && guard < 1000; guard++) host.RunFrame();
    }
}
