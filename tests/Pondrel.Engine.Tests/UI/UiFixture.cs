/*
 * Gives a UI test a fresh scene, a headless host and a root canvas, and builds boxes and buttons
 * under it. The constructor resets the static Scene before it creates anything, so two fixtures
 * must not be in use at once; the shared "Engine" collection keeps the test classes from running
 * in parallel. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.UI;

/// <summary>A fresh scene with a headless host and a root canvas.</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly HeadlessBackend Backend;
    public readonly GameHost Host;
    public readonly Node Canvas;

    public UiFixture(float frameSeconds = 1f / 60f)
    {
        Scene.Reset();
        Backend = new HeadlessBackend(frameSeconds);
        Host = new GameHost(Backend);
        Canvas = new Node("Canvas");
        Canvas.AddComponent<Canvas>();
    }

    public static Node Box(string name, Node parent, Vector2 anchored, Vector2 size, bool raycast = true)
    {
        var n = new Node(name);
        n.SetParent(parent);
        var rt = RectTransform.Of(n);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
        var img = n.AddComponent<Image>();
        img.RaycastTarget = raycast;
        return n;
    }

    public static (Node node, List<string> clicks) Button(string name, Node parent, Vector2 anchored, Vector2 size, List<string>? log = null)
    {
        var n = Box(name, parent, anchored, size);
        var b = n.AddComponent<Button>();
        // The listener adds to the very list that is returned, whether passed in to be shared or
        // made here.
        log ??= new List<string>();
        var l = log;
        b.OnClick.AddListener(() => l.Add(name));
        return (n, log);
    }

    public void Dispose() => Host.Dispose();
}
