using System.Numerics;

namespace Pondrel.Engine;

/// <summary>
/// No window: a clock that steps a fixed time each frame, scripted pointer and key input,
/// and a renderer that draws nothing but measures text and counts calls.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    // One entry per frame: what the window's polls saw of the pointer during it, and the keys.
    private readonly Queue<(PointerSample[] Pointer, Action<InputState>? Keys)> _script = new();
    private readonly PointerSampler _sampler = new();
    private bool _held; // as the script leaves it

    /// <summary>One poll's view of the pointer.</summary>
    public readonly record struct PointerSample(Vector2 At, bool Held);

    public HeadlessBackend(float frameSeconds = 1f / 60f, int width = 1080, int height = 1920)
    {
        FrameSeconds = frameSeconds;
        Screen.SetSize(width, height);
    }

    public float FrameSeconds { get; set; }
    public IRenderer Renderer { get; } = new HeadlessRenderer();
    public IAudioDevice Audio { get; } = new HeadlessAudio();
    public bool ShouldClose { get; set; }
    /// <summary>A test minimises and restores the window it stands for by setting this.</summary>
    public bool Minimized { get; set; }

    public float BeginFrame(InputState input)
    {
        if (_script.Count > 0)
        {
            var (pointer, keys) = _script.Dequeue();
            foreach (var sample in pointer) _sampler.Sample(sample.At, sample.Held);
            keys?.Invoke(input);
        }
        _sampler.Fill(input);
        return FrameSeconds;
    }

    public void EndFrame(Scene scene)
    {
        ((HeadlessRenderer)Renderer).BeginFrame();
        scene.Draw(Renderer);
    }

    public void RequestScreenshot(string path) => Log.Warn("Headless backend: no screenshot.");

    // ---------- scripted input (design units) ----------
    // One scripted input event per frame, so down, moves and up are seen in order.
    public void PointerDown(Vector2 p) => Polled(new PointerSample(p, true));
    public void PointerMove(Vector2 p) => Polled(new PointerSample(p, _held));
    public void PointerUp(Vector2 p) => Polled(new PointerSample(p, false));
    /// <summary>A press and release at one point, over two frames.</summary>
    public void Click(Vector2 p) { PointerDown(p); PointerUp(p); }
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        PointerDown(from);
        for (int s = 1; s <= steps; s++) PointerMove(Vector2.Lerp(from, to, s / (float)steps));
        PointerUp(to);
    }

    /// <summary>
    /// One slow frame in which the window's polls saw each of <paramref name="samples"/> in turn (a move, a press and
    /// a release that all arrived before the frame began).
    /// </summary>
    public void Polled(params PointerSample[] samples)
    {
        foreach (var s in samples) _held = s.Held;
        _script.Enqueue((samples, null));
    }

    /// <summary>A press and release at one point, both within one frame.</summary>
    public void QuickClick(Vector2 p) => Polled(new PointerSample(p, true), new PointerSample(p, false));

    public void PressBack() => Keys(i => { i.BackKey = true; i.KeysDown.Add("Escape"); });
    public void PressKey(string key) => Keys(i => i.KeysDown.Add(key));
    public void Type(string text) => Keys(i => i.TypedText = text);
    private void Keys(Action<InputState> keys) => _script.Enqueue((Array.Empty<PointerSample>(), keys));
    public int PendingInput => _script.Count;

    public void Dispose() { }
}

internal sealed class HeadlessTexture : ITexture
{
    public HeadlessTexture(int w, int h) { Width = w; Height = h; }
    public int Width { get; }
    public int Height { get; }
    public int LevelsLeftOut { get; init; }
    /// <summary>What a composed texture was made of (for tests); empty for any other.</summary>
    public TextureCopy[] Copies { get; init; } = Array.Empty<TextureCopy>();
    public bool IsDisposed { get; private set; }
    public void Dispose() => IsDisposed = true;
}

internal sealed class HeadlessFont : IFont
{
    public HeadlessFont(int size) { BaseSize = size; }
    public int BaseSize { get; }
    public void Dispose() { }
}

internal sealed class HeadlessShader : IShader
{
    public readonly Dictionary<string, object> Values = new();
    // A value set again unchanged is not boxed again: a headless frame allocates what a windowed one does.
    public void SetFloat(string name, float value) { if (!(Values.TryGetValue(name, out var o) && o is float f && f == value)) Values[name] = value; }
    public void SetVector(string name, Vector4 value) { if (!(Values.TryGetValue(name, out var o) && o is Vector4 v && v == value)) Values[name] = value; }
    public void SetTexture(string name, ITexture texture) => Values[name] = texture;
    public void Dispose() { }
}

internal sealed class HeadlessRenderTexture : IRenderTexture
{
    public HeadlessRenderTexture(int w, int h) { Texture = new HeadlessTexture(w, h); }
    public ITexture Texture { get; }
    public void Dispose() { }
}

/// <summary>
/// Draws nothing; measures text by a fixed advance so layout is repeatable in tests, or with <see cref="Measure"/>
/// where a test gives it the advances of real faces.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    public IFont DefaultFont { get; } = new HeadlessFont(32);

    /// <summary>When set, the width of a text at a size (before the character spacing) comes from here.</summary>
    public Func<string, float, float>? Measure { get; set; }
    public int DrawCalls { get; private set; }
    public int Batches { get; private set; }
    // What the open batch draws with (a texture, a font, or a marker for shapes): the next draw joins it only when it is the same.
    private object? _batch;
    private static readonly object Shapes = new(), Untextured = new();

    internal void BeginFrame()
    {
        DrawCalls = 0;
        Batches = 0;
        _batch = null;
    }

    private void Draw(object with)
    {
        DrawCalls++;
        if (ReferenceEquals(_batch, with)) return;
        _batch = with;
        Batches++;
    }

    private void Flushed() => _batch = null;

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => new HeadlessTexture(width, height);

    public ITexture? LoadTexture(byte[] png) => LoadTexture(png, 0);

    public ITexture? LoadTexture(byte[] png, int levelsLeftOut)
    {
        var (w, h) = TextureAsset.PngSize(png);
        if (w == 0) return null;
        return new HeadlessTexture(w, h) { LevelsLeftOut = Math.Clamp(levelsLeftOut, 0, MipChain.LevelCount(w, h) - 1) };
    }

    public IFont LoadFont(byte[] ttf, int baseSize, IReadOnlyCollection<int> codepoints) => new HeadlessFont(baseSize);
    public IFont LoadFontChain(IReadOnlyList<byte[]> faces, int baseSize) => new HeadlessFont(baseSize);

    /// <summary>Half the size per Latin character, the full size per wide (CJK, Hangul) one.</summary>
    public Vector2 MeasureText(IFont font, string text, float size, float spacing = 0)
    {
        float w = 0;
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            w += rune.Value >= 0x1100 ? size : size * 0.5f;
            n++;
        }
        if (Measure != null) w = Measure(text, size);
        if (n > 1) w += spacing * (n - 1);
        return new Vector2(w, size);
    }

    public IShader? LoadShader(string fragmentSource) => new HeadlessShader();
    public IRenderTexture CreateRenderTexture(int width, int height) => new HeadlessRenderTexture(width, height);
    public ITexture? BakeShader(ITexture source, IShader shader) => null;
    public ITexture? ComposeTexture(int width, int height, ReadOnlySpan<TextureCopy> copies) =>
        width > 0 && height > 0 ? new HeadlessTexture(width, height) { Copies = copies.ToArray() } : null;
    public void Clear(Color color) { }
    public void DrawQuad(ITexture texture, RectF source, ReadOnlySpan<Vector2> corners, Color tint) => Draw(texture);
    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors) => Draw(texture ?? Untextured);
    public void DrawRect(RectF rect, Color color) => Draw(Shapes);
    public void DrawRoundedRect(RectF rect, float radius, Color color) => Draw(Shapes);
    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color) => Draw(Shapes);
    public void DrawCircle(Vector2 center, float radius, Color color) => Draw(Shapes);
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color) => Draw(Shapes);
    /// <summary>When set, every text drawn is noted with its colour (tests that check what a label shows).</summary>
    public List<(string Text, Color Color)>? TextsDrawn { get; set; }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color, float rotation = 0)
    {
        Draw(font);
        TextsDrawn?.Add((text, color));
    }
    public void PushClip(RectF rect) => Flushed();
    public void PopClip() => Flushed();
    public void BeginShader(IShader shader) => Flushed();
    public void EndShader() => Flushed();
    public void BeginRenderTexture(IRenderTexture target) => Flushed();
    public void EndRenderTexture() => Flushed();
}

internal sealed class HeadlessSound : ISound { public float Length { get; init; } public void Dispose() { } }
internal sealed class HeadlessMusic : IMusic { public float Length { get; init; } public bool Playing; public void Dispose() { } }

/// <summary>Plays nothing but keeps music state, so callers can ask what is playing.</summary>
public sealed class HeadlessAudio : IAudioDevice
{
    public int SoundsPlayed { get; private set; }
    public ISound? LoadSound(byte[] wav) => wav.Length > 0 ? new HeadlessSound { Length = WavSeconds(wav) } : null;
    public IMusic? LoadMusic(byte[] data, string extension) => data.Length > 0 ? new HeadlessMusic { Length = WavSeconds(data) } : null;
    public void PlaySound(ISound sound, float volume, float pitch) => SoundsPlayed++;
    public void PlayMusic(IMusic music, float volume, bool loop) => ((HeadlessMusic)music).Playing = true;
    public void StopMusic(IMusic music) => ((HeadlessMusic)music).Playing = false;
    public void SetMusicVolume(IMusic music, float volume) { }
    public bool IsMusicPlaying(IMusic music) => ((HeadlessMusic)music).Playing;
    public void Update() { }

    /// <summary>Length of a PCM WAV from its header; 0 when it is not one.</summary>
    internal static float WavSeconds(byte[] wav)
    {
        if (wav.Length < 44 || wav[0] != 'R' || wav[8] != 'W') return 0;
        int byteRate = BitConverter.ToInt32(wav, 28);
        int dataLen = BitConverter.ToInt32(wav, 40);
        return byteRate > 0 ? dataLen / (float)byteRate : 0;
    }
}
