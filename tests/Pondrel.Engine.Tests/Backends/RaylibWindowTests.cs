using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class RaylibWindowTests
{
    private sealed class Stripes : Component, IDrawRoot
    {
        public long SortKey => 0;
        public void Render(IRenderer r)
        {
            r.DrawRect(new RectF(0, 0, 1080, 1920), Color.FromHex("#7EC8F2"));
            r.DrawRoundedRect(new RectF(100, 100, 400, 300), 36, Color.FromHex("#FF6B6B"));
            r.DrawText(r.DefaultFont, "Pondrel 消除 같은", new Vector2(100, 1500), 64, 0, Color.FromHex("#3B2454"));
        }
    }

    [SkippableFact]
    public void The_window_draws_the_design_frame_and_saves_a_screenshot()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "frame.png");
        var scene = Scene.Reset();
        using (var host = new GameHost(new RaylibBackend(270, 480), scene))
        {
            new Node("stripes").AddComponent<Stripes>();
            host.RunFrame();
            host.Backend.RequestScreenshot(shot);
            host.RunFrame();
        }
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 1000, "the screenshot is empty");
        // Size from the PNG header: the letterboxed frame fills the whole 270x480 window.
        Assert.Equal(270, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(480, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
        Directory.Delete(dir, true);
    }
}
