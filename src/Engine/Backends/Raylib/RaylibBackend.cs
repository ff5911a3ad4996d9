using System.Numerics;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>A resizable window that letterboxes the 1080x1920 design frame, with mouse, keys and sound.</summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibRenderer _renderer = new();
    private readonly RaylibAudio _audio;
    private float _offX, _offY, _scale;
    private bool _wasHeld;

    public RaylibBackend(int width = 540, int height = 960, string title = "Pondrel", IReadOnlyList<byte[]>? defaultFontFaces = null,
        bool multisampling = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Multisampling = multisampling;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        GraphicsRenderer = ReadRendererName();
        Raylib.SetTargetFPS(Application.TargetFrameRate);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
        Rlgl.DisableBackfaceCulling();
        _renderer.DefaultFontFaces = defaultFontFaces ?? Array.Empty<byte[]>();
        _audio = new RaylibAudio();
        UpdateFrame();
    }

    /// <summary>Whether this window asked for 4× multisampling.</summary>
    public bool Multisampling { get; }

    /// <summary>The graphics driver's name for its renderer ("llvmpipe (LLVM 15.0.6, 256 bits)"), or "" where it cannot be read.</summary>
    public string GraphicsRenderer { get; }

    /// <summary>
    /// True for renderers that draw on the processor (Mesa's llvmpipe and softpipe, SwiftShader, Windows' basic
    /// renderer): there every multisampled pixel is paid for in processor time.
    /// </summary>
    public static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);

    private const int GlRenderer = 0x1F01;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetStringLinux(int name);

    [System.Runtime.InteropServices.DllImport("opengl32.dll", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetStringWindows(int name);

    /// <summary>The window's renderer name, asked of the system's GL library with the window's context current.</summary>
    private static string ReadRendererName()
    {
        try
        {
            IntPtr p = OperatingSystem.IsWindows() ? GlGetStringWindows(GlRenderer)
                : OperatingSystem.IsLinux() ? GlGetStringLinux(GlRenderer) : IntPtr.Zero;
            return p == IntPtr.Zero ? "" : System.Runtime.InteropServices.Marshal.PtrToStringUTF8(p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "";
        }
    }

    public IRenderer Renderer => _renderer;
    public IAudioDevice Audio => _audio;
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>True where a window can be opened (a display is set on Linux).</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private void UpdateFrame()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        _scale = Math.Min(w / Screen.DesignWidth, h / Screen.DesignHeight);
        _offX = (w - Screen.DesignWidth * _scale) / 2f;
        _offY = (h - Screen.DesignHeight * _scale) / 2f;
        Screen.SetSize((int)MathF.Round(Screen.DesignWidth * _scale), (int)MathF.Round(Screen.DesignHeight * _scale));
    }

    public float BeginFrame(InputState input)
    {
        UpdateFrame();
        var m = Raylib.GetMousePosition();
        input.PointerPosition = new Vector2((m.X - _offX) / _scale, Screen.DesignHeight - (m.Y - _offY) / _scale);
        input.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerDown = input.PointerHeld && !_wasHeld;
        input.PointerUp = !input.PointerHeld && _wasHeld;
        _wasHeld = input.PointerHeld;
        input.ScrollWheel = Raylib.GetMouseWheelMove();
        input.BackKey = Raylib.IsKeyPressed(KeyboardKey.Escape);
        input.Backspace = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        input.Enter = Raylib.IsKeyPressed(KeyboardKey.Enter);
        int first = Raylib.GetCharPressed();
        if (first != 0)
        {
            var typed = new System.Text.StringBuilder();
            for (int c = first; c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
            input.TypedText = typed.ToString();
        }
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            input.KeysDown.Add(((KeyboardKey)k).ToString());
        if (input.BackKey) input.KeysDown.Add("Escape");
        return Raylib.GetFrameTime();
    }

    public void EndFrame(Scene scene)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(59, 36, 84, 255)); // the plum of the letterbox bars
        _renderer.SetFrame(_offX, _offY, _scale, Raylib.GetScreenHeight());
        Raylib.BeginScissorMode((int)_offX, (int)_offY, (int)MathF.Ceiling(Screen.DesignWidth * _scale), (int)MathF.Ceiling(Screen.DesignHeight * _scale));
        scene.Draw(_renderer);
        Raylib.EndScissorMode();
        if (_screenshotPath != null) { SaveScreenshot(_screenshotPath); _screenshotPath = null; }
        Raylib.EndDrawing();
    }

    private string? _screenshotPath;

    public void RequestScreenshot(string path) => _screenshotPath = path;

    private void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot: could not write '{path}'.");
        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}
