/*
 * Opens real windows through the raylib backend and checks what comes out of them: a saved
 * screenshot, the error for an unreachable display, composed texture pixels, the memory a render
 * target takes, and text measured from a mapped font. Each test first skips itself when no display
 * is available, then builds a GameHost over a small RaylibBackend and a reset scene, and works
 * through the host or its renderer. The display test also changes DISPLAY for the whole process
 * and puts it back before opening its second window.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so a test here that changes DISPLAY
/// does not disturb another in the collection.
/// </summary>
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
        using (var host = new GameHost(new RaylibBackend(270, 480, multisampling: false), scene))
        {
            new Node("stripes").AddComponent<Stripes>();
            host.RunFrame();
            // The request comes before the frame it captures: the next RunFrame writes the file,
            // which is read once the host is disposed.
            host.Backend.RequestScreenshot(shot);
            host.RunFrame();
        }
        var png = File.ReadAllBytes(shot);
        Assert.True(png.Length > 1000, "the screenshot is empty");
        // Size from the PNG header: the letterboxed frame fills the whole 270x480 window.
        Assert.Equal(270, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        // PNG stores its sizes with the highest byte first, width at bytes 16 to 19 and height at
        // 20 to 23: 480 is 0, 0, 1, 224, as 1 << 8 | 224.
        Assert.Equal(480, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);
        Directory.Delete(dir, true);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeVariable(string name, string value, int overwrite);

    /// <summary>
    /// On Unix, Environment.SetEnvironmentVariable changes only .NET's own copy, so both calls are
    /// needed for managed and native readers to see the same display.
    /// </summary>
    private static void SetDisplay(string value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        SetNativeVariable("DISPLAY", value, 1); // the window library reads the process's own environment
    }

    [SkippableFact]
    public void A_display_that_does_not_answer_is_refused_with_a_clear_error_and_the_next_window_still_opens()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable && OperatingSystem.IsLinux(), "No X display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var display = Environment.GetEnvironmentVariable("DISPLAY")!;
        try
        {
            // Gives a display number from 9000 to 9899 that differs between most processes:
            // process 12345 takes :9645. The test relies on no server listening there.
            SetDisplay(":" + (9000 + Environment.ProcessId % 900));
            var refused = Assert.Throws<WindowUnavailableException>(() => new RaylibBackend(64, 64, multisampling: false));
            Assert.Contains("did not answer", refused.Message);
        }
        finally { SetDisplay(display); }
        var window = new RaylibBackend(64, 64, multisampling: false);
        using var host = new GameHost(window, Scene.Reset());
        host.RunFrame();
        Assert.NotEqual("", window.GraphicsRenderer);
    }

    [SkippableFact]
    public void AComposedTextureHoldsItsCopiesPixelForPixelAndTheRightWayUp()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(64, 64, multisampling: false), Scene.Reset());
        // A 16×16 sheet whose every pixel tells its place (red = x, green = y), half of it see-through.
        var rgba = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
            {
                // Pixel (3, 2) starts at byte 140 and holds 48, 32, 200, 255; the largest step, 15
                // * 16 = 240, still fits a byte.
                int i = (y * 16 + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x * 16), (byte)(y * 16), 200, (byte)(x < 8 ? 255 : 100));
            }
        var renderer = host.Renderer;
        using var sheet = renderer.CreateTexture(16, 16, rgba);
        using var composed = renderer.ComposeTexture(32, 16, new[]
        {
            new TextureCopy(sheet, new RectF(2, 3, 10, 6), new Vector2(20, 5)),
            new TextureCopy(sheet, new RectF(0, 0, 16, 16), Vector2.Zero),
        })!;

        var pixels = RaylibRenderer.ReadPixels(composed);
        Assert.Equal(32 * 16 * 4, pixels.Length);
        byte[] At(int x, int y) => pixels.AsSpan((y * 32 + x) * 4, 4).ToArray();
        byte[] Sheet(int x, int y) => rgba.AsSpan((y * 16 + x) * 4, 4).ToArray();
        // The see-through half shows that copies replace pixels instead of blending: blue 200 at
        // alpha 100 blended onto a clear target would drop to about 78.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++) Assert.Equal(Sheet(x, y), At(x, y));
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 10; x++) Assert.Equal(Sheet(2 + x, 3 + y), At(20 + x, 5 + y));
        // The small copy covers x 20 to 29 and y 5 to 10, and the whole sheet ends at x 15, so
        // this pixel and the next lie outside both and stay zero.
        Assert.Equal(new byte[4], At(31, 0));
        Assert.Equal(new byte[4], At(20, 15));
    }

    [SkippableFact]
    public void A_render_target_takes_its_colour_texture_and_no_depth_buffer_beside_it()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable && OperatingSystem.IsLinux(), "No X display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(64, 64, multisampling: false), Scene.Reset());
        host.RunFrame();
        const long colourBytes = 1024 * 1024 * 4;
        // Taken after a frame has run, so what that frame allocates is not counted in the rise.
        long before = MemoryBreakdown.Take().CHeap;
        using var target = host.Renderer.CreateRenderTexture(1024, 1024);
        // The colour texture is 4,194,304 bytes; the accepted rise ends at 6,291,456, below the
        // 8,388,608 that an equally large depth buffer would bring.
        long rise = MemoryBreakdown.Take().CHeap - before;

        // A software GL keeps a depth buffer as large as the colour texture: the target holds the colour alone.
        Assert.InRange(rise, colourBytes * 9 / 10, colourBytes * 3 / 2);
        Assert.Equal(1024, target.Texture.Width);
    }

    [SkippableFact]
    public void A_mapped_face_lays_text_out_as_the_same_face_held_in_memory()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(64, 64, multisampling: false), Scene.Reset());
        string path = ShippedFontFiles.PathOf("DroidSansFallbackFull.ttf");
        using var mapped = FontFile.Map(path);
        IFont fromMap = new RaylibFont(new[] { mapped }, 64), fromBytes = new RaylibFont(new[] { FontFile.FromBytes("held", File.ReadAllBytes(path)) }, 64);

        var size = host.Renderer.MeasureText(fromMap, "消除 タイル", 64);
        // Rules out a collapsed layout first, since two faces that both measured nothing would
        // still compare equal below.
        Assert.True(size.X > 64 * 2, $"the mapped face laid five glyphs out {size.X} wide");
        Assert.Equal(host.Renderer.MeasureText(fromBytes, "消除 タイル", 64), size);
        // Both fonts go before the mapped file and the host, which the using declarations release
        // at the end of the method, the file first.
        fromMap.Dispose();
        fromBytes.Dispose();
    }
}
