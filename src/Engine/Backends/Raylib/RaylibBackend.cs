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

    public RaylibBackend(int width = 540, int height = 960, string title = "Pondrel", IReadOnlyList<byte[]>? defaultFontFaces = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        MultisamplingOn = true;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(Application.TargetFrameRate);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
        Rlgl.DisableBackfaceCulling();
        _renderer.DefaultFontFaces = defaultFontFaces ?? Array.Empty<byte[]>();
        _audio = new RaylibAudio();
        UpdateFrame();
    }

    /// <summary>Whether the last window opened asked for 4× multisampling.</summary>
    public static bool MultisamplingOn { get; private set; }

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
