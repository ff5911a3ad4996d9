using System.Numerics;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>
/// A resizable window that letterboxes the 1080x1920 design frame, with mouse, keys and sound.
/// Raylib keeps only the state of the last poll of the window's events: a press and release that both arrive
/// between two polls leave no trace, and its key and wheel counts start anew each poll. So the window is polled
/// once more between the frame's update and its drawing, each poll's view is gathered, and the frame gets all of it.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    private readonly RaylibRenderer _renderer = new();
    private readonly RaylibAudio _audio;
    private float _offX, _offY, _scale;
    private readonly PointerSampler _pointer = new();
    // Keys, text and wheel gathered over the polls since the last frame.
    private readonly HashSet<string> _keys = new();
    private readonly System.Text.StringBuilder _typed = new();
    private float _wheel;
    private bool _back, _backspace, _enter;

    public RaylibBackend(int width = 540, int height = 960, string title = "Pondrel", IReadOnlyList<FontFile>? defaultFontFaces = null,
        bool multisampling = true)
    {
        NativeHeap.KeepLargeBlocksApart();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Multisampling = multisampling;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        OpenWindow(width, height, title);
        GraphicsRenderer = ReadRendererName();
        RaylibRenderer.CompressesPictures = CompressedTexture.Supported();
        // Raylib keeps the flags of an earlier window of the process: the window may be multisampled unasked.
        _renderer.Steady.Multisampled = multisampling || ReadSamples() > 1;
        _frameRate = Application.TargetFrameRate;
        Raylib.SetTargetFPS(_frameRate);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
        Rlgl.DisableBackfaceCulling();
        _renderer.DefaultFontFaces = defaultFontFaces ?? Array.Empty<FontFile>();
        _audio = new RaylibAudio();
        UpdateFrame();
    }

    private const int OpenTries = 3;

    /// <summary>
    /// A window that did not open leaves raylib without a GL context: it crashes at its first GL call, or, with an
    /// earlier window's GL calls still bound, its frame pacing waits for ever on a stopped clock. A busy display server
    /// can refuse a client now and then, so the display is asked again before the window is given up with a clear error.
    /// </summary>
    private static void OpenWindow(int width, int height, string title)
    {
        for (int attempt = 1; ; attempt++)
        {
            // raylib does not survive a display it cannot reach, so that is asked first. The asking connection stays
            // open until the window has its own: a virtual display resets when its last client leaves, and refuses
            // connections while it does.
            bool reachable;
            using (var probe = X11Display.Connect())
            {
                reachable = probe.Answered;
                if (reachable) Raylib.InitWindow(width, height, title);
            }
            if (reachable && Raylib.IsWindowReady()) return;
            if (attempt == OpenTries)
                throw new WindowUnavailableException(reachable
                    ? $"The window could not be opened after {OpenTries} tries (raylib's warnings above say why)."
                    : $"The display '{Environment.GetEnvironmentVariable("DISPLAY")}' did not answer after {OpenTries} tries.");
            Log.Warn($"Window: the display refused the window (try {attempt} of {OpenTries}); asking again.");
#pragma warning disable RS0030 // no frame runs yet: the window is what is being waited for
            Thread.Sleep(250 * attempt);
#pragma warning restore RS0030
        }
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

    private const int GlSamples = 0x80A9;

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegervLinux(int name, out int value);

    [System.Runtime.InteropServices.DllImport("opengl32.dll", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegervWindows(int name, out int value);

    /// <summary>The window's samples a pixel (0 or 1 without multisampling, 0 too where it cannot be read).</summary>
    private static int ReadSamples()
    {
        try
        {
            int samples = 0;
            if (OperatingSystem.IsWindows()) GlGetIntegervWindows(GlSamples, out samples);
            else if (OperatingSystem.IsLinux()) GlGetIntegervLinux(GlSamples, out samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }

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
    public bool Minimized => Raylib.IsWindowMinimized();
    public void Minimize() => Raylib.MinimizeWindow();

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
        Gather(); // the poll that ended the last frame
        _pointer.Fill(input);
        input.ScrollWheel = _wheel;
        input.BackKey = _back;
        input.Backspace = _backspace;
        input.Enter = _enter;
        // Nothing is made on a frame without typing or keys: a steady frame allocates nothing.
        if (_typed.Length > 0) input.TypedText = _typed.ToString();
        if (_keys.Count > 0) foreach (var k in _keys) input.KeysDown.Add(k);
        if (input.BackKey) input.KeysDown.Add("Escape");
        _keys.Clear();
        _typed.Clear();
        _wheel = 0;
        _back = _backspace = _enter = false;
        return Raylib.GetFrameTime();
    }

    /// <summary>Takes what the last poll saw; each poll must be gathered before the next.</summary>
    private void Gather()
    {
        var m = Raylib.GetMousePosition();
        _pointer.Sample(new Vector2((m.X - _offX) / _scale, Screen.DesignHeight - (m.Y - _offY) / _scale), Raylib.IsMouseButtonDown(MouseButton.Left));
        _wheel += Raylib.GetMouseWheelMove();
        _back |= Raylib.IsKeyPressed(KeyboardKey.Escape);
        _backspace |= Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        _enter |= Raylib.IsKeyPressed(KeyboardKey.Enter);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typed.Append(char.ConvertFromUtf32(c));
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            _keys.Add(key.ToString());
            // A key pressed and let go within one poll is not "pressed" to IsKeyPressed; the queue still holds it.
            _back |= key == KeyboardKey.Escape;
            _backspace |= key == KeyboardKey.Backspace;
            _enter |= key == KeyboardKey.Enter;
        }
    }

    public void EndFrame(Scene scene)
    {
        // Between the update and the drawing: a slow frame is then split in two for the pointer.
        Raylib.PollInputEvents();
        Gather();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(LetterboxColor);
        _renderer.SetFrame(_offX, _offY, _scale, Raylib.GetScreenHeight());
        Raylib.BeginScissorMode((int)_offX, (int)_offY, (int)MathF.Ceiling(Screen.DesignWidth * _scale), (int)MathF.Ceiling(Screen.DesignHeight * _scale));
        _renderer.InFrame = true;
        scene.Draw(_renderer);
        _renderer.EndFrameDrawing();
        _renderer.InFrame = false;
        Raylib.EndScissorMode();
        if (_screenshotPath != null) { SaveScreenshot(_screenshotPath); _screenshotPath = null; }
        if (_pixelsTaken != null) { TakePixels(_pixelsTaken); _pixelsTaken = null; }
        int rate = Application.PacesFrames ? Application.TargetFrameRate : 0;
        if (rate != _frameRate) Raylib.SetTargetFPS(_frameRate = rate);
        Raylib.EndDrawing();
    }

    // What raylib holds frames to now (0: not held).
    private int _frameRate;

    private string? _screenshotPath;

    public void RequestScreenshot(string path) => _screenshotPath = path;

    private Action<byte[], int, int>? _pixelsTaken;

    /// <summary>The next frame's window pixels, as RGBA rows from the top with the width and height, handed to <paramref name="taken"/>.</summary>
    public void RequestPixels(Action<byte[], int, int> taken) => _pixelsTaken = taken;

    private static unsafe void TakePixels(Action<byte[], int, int> taken)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            taken(rgba, image.Width, image.Height);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot: could not write '{path}'.");
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Whether the steady first draws of a frame (background, the board under what moves) are kept as window pixels
    /// and copied back while frames begin the same (on by default; the look comparisons turn it off for the other half).
    /// </summary>
    public bool KeepsSteadyDrawing { get => _renderer.Steady.Enabled; set => _renderer.Steady.Enabled = value; }
    /// <summary>Frames that began with a copy of the kept pixels.</summary>
    public int SteadyCopies => _renderer.Steady.Copies;
    /// <summary>Draws the last frame took from the kept pixels (a frame drawn again over them counts them all).</summary>
    public int SteadyDrawsCopied => _renderer.Steady.CopiedDraws;
    /// <summary>Frames drawn as the kept frame with only their changed part drawn again.</summary>
    public int SteadyRepaints => _renderer.Steady.Repaints;
    /// <summary>Draws the last frame drew again over the kept pixels, where it was drawn that way (once for each changed box).</summary>
    public int SteadyRedraws => _renderer.Steady.RedrawnDraws;
    internal int SteadyRepaintsAroundSolid => _renderer.Steady.AroundSolid;
    /// <summary>Times the kept pixels were read anew from the window.</summary>
    public int SteadyBuilds => _renderer.Steady.Builds;
    /// <summary>Times a kept list's content was drawn anew into its texture (see <see cref="ScrollArea.KeepsContentDrawn"/>).</summary>
    public int ListBandDrawings => _renderer.BandDrawings;
    /// <summary>Labels drawn in the last frame.</summary>
    public int TextDraws => _renderer.TextDraws;
    /// <summary>Clips pushed and popped in the last frame.</summary>
    public int ClipChanges => _renderer.ClipChanges;
    /// <summary>Draws the kept pixels hold now.</summary>
    public int SteadyDraws => _renderer.Steady.KeptDraws;

    /// <summary>The bytes the window's textures hold now, every mip level counted (pictures, atlases, targets, fonts).</summary>
    public static long LiveTextureBytes => TextureMemory.LiveBytes;

    /// <summary>The <paramref name="count"/> largest of the window's textures now, largest first: what each holds and its bytes.</summary>
    public static IReadOnlyList<(string What, long Bytes)> LargestTextures(int count) => TextureMemory.Largest(count);

    /// <summary>The plum of the letterbox bars, the window's clear colour.</summary>
    internal static readonly Raylib_cs.Color LetterboxColor = new(59, 36, 84, 255);

    public void Dispose()
    {
        _renderer.Steady.Dispose();
        _renderer.DisposeLayers();
        _audio.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>The display gave no window (none running, refused, or no GL context for it).</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>A connection to the X display the window would open on (answered where X is not what is used).</summary>
internal sealed class X11Display : IDisposable
{
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private IntPtr _display;

    private X11Display(bool answered, IntPtr display)
    {
        Answered = answered;
        _display = display;
    }

    public bool Answered { get; }

    public static X11Display Connect()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return new X11Display(true, IntPtr.Zero);
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            return new X11Display(display != IntPtr.Zero, display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new X11Display(true, IntPtr.Zero); // no X library here: the window library answers for itself
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}
