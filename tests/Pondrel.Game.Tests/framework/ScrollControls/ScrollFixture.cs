using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Gameplay;

namespace Pondrel.Game.Tests.Framework;

/// <summary>A fresh scene with a headless host and a root canvas, and builders for the list controls' trees.</summary>
internal sealed class ScrollFixture : IDisposable
{
    public readonly HeadlessBackend Backend;
    public readonly GameHost Host;
    public readonly Node Canvas;
    public readonly List<string> Errors = new();
    public readonly List<string> Warnings = new();

    /// <param name="resetScene">False when the test has already set up the scene (archives loaded into it).</param>
    public ScrollFixture(bool resetScene = true)
    {
        if (resetScene) GameRoot.Renew();
        Backend = new HeadlessBackend();
        Host = new GameHost(Backend);
        Canvas = new Node("Canvas");
        Canvas.AddComponent<Canvas>();
        Log.Written += Capture;
    }

    private void Capture(LogLevel level, string message)
    {
        if (level >= LogLevel.Error) Errors.Add(message);
        else if (level == LogLevel.Warning) Warnings.Add(message);
    }

    public void Frames(int n) => Host.Run(n);

    /// <summary>A node with a rectangle of <paramref name="size"/> centred at <paramref name="anchored"/> in its parent.</summary>
    public static Node Box(string name, Node parent, Vector2 anchored, Vector2 size, bool image = true)
    {
        var n = new Node(name);
        n.SetParent(parent);
        var rt = RectTransform.Of(n);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        if (image) n.AddComponent<Image>();
        return n;
    }

    /// <summary>A viewport of <paramref name="viewSize"/> with a clipping mask and a content pinned to its top-left corner.</summary>
    public (Node view, RectTransform content) Viewport(Vector2 viewSize, Vector2 contentSize)
    {
        var view = Box("List", Canvas, Vector2.Zero, viewSize);
        view.AddComponent<RectMask>();
        var content = new Node("Content");
        content.SetParent(view);
        var crt = RectTransform.Of(content);
        crt.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        crt.Pivot = new Vector2(0, 1);
        crt.SizeDelta = contentSize;
        crt.AnchoredPosition = Vector2.Zero;
        return (view, crt);
    }

    /// <summary>A detached item template: a plain rectangle with an image.</summary>
    public static Node ItemTemplate()
    {
        var t = Node.CreateDetached("Item");
        t.AddComponent(new RectTransform());
        t.AddComponent(new Image());
        return t;
    }

    public void Dispose()
    {
        Log.Written -= Capture;
        Host.Dispose();
    }
}
