using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>
/// Keeps the first picture of a frame that fills the whole design frame opaquely (a screen's background) as the
/// window's pixels, and copies them back each frame while it is drawn the same. A software renderer pays for every
/// pixel it filters and blends; a copy without filtering or blending costs a fraction, and gives the same pixels.
/// A quad is kept once it was drawn the same in two frames running (an animated background is never kept), and only
/// after its pixels read back opaque over the whole frame; one that is not is remembered and drawn as before.
/// </summary>
internal sealed class BackdropCache : IDisposable
{
    /// <summary>A background is one quad: two triangles.</summary>
    public const int Vertices = 6;
    /// <summary>Quads found not opaque after this many tries turn the cache off: a screen that keeps trying pays a read each time.</summary>
    private const int MaxFailures = 8;

    private readonly Key _kept = new(), _candidate = new(), _failed = new();
    private RenderTexture2D _target;
    private int _targetWidth, _targetHeight;
    private long _candidateFrame = -2, _triedFrame = -1;
    private int _failures;

    /// <summary>Off draws every background as any other picture (the look comparisons set it).</summary>
    public bool Enabled { get; set; } = true;
    /// <summary>Frames whose background was copied from the kept pixels (for tests).</summary>
    public int Copies { get; private set; }
    /// <summary>Times the kept pixels were drawn anew (for tests).</summary>
    public int Builds { get; private set; }

    /// <summary>One draw of a quad: its texture, corners in window pixels, texture coordinates, colours and the window's frame.</summary>
    private sealed class Key
    {
        public RaylibTexture? Texture;
        public readonly Vector2[] Pixels = new Vector2[Vertices];
        public readonly Vector2[] Uvs = new Vector2[Vertices];
        public readonly Color[] Colors = new Color[Vertices];
        public Rectangle Frame;
        public bool Set;

        public bool Matches(RaylibTexture texture, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, Rectangle frame) =>
            Set && ReferenceEquals(Texture, texture) && Frame.Equals(frame) && pixels.SequenceEqual(Pixels)
            && uvs.SequenceEqual(Uvs) && colors.SequenceEqual(Colors);

        public void Take(RaylibTexture texture, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, Rectangle frame)
        {
            Texture = texture;
            pixels.CopyTo(Pixels);
            uvs.CopyTo(Uvs);
            colors.CopyTo(Colors);
            Frame = frame;
            Set = true;
        }

        public void CopyFrom(Key other) => Take(other.Texture!, other.Pixels, other.Uvs, other.Colors, other.Frame);
        public void Forget() { Set = false; Texture = null; }
    }

    /// <summary>
    /// Draws the quad from the kept pixels when it is the kept one, or keeps it now when it was drawn the same in the
    /// frame before; false when the caller must draw it as usual. Called only outside clips, shaders and targets.
    /// </summary>
    public bool TryDraw(RaylibRenderer renderer, long frame, RaylibTexture texture, ReadOnlySpan<Vector2> pixels,
        ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, Rectangle frameRect)
    {
        if (!Enabled || _failures >= MaxFailures || _triedFrame == frame) return false;
        if (!Covers(pixels, frameRect) || !Opaque(colors)) return false;
        // Only the frame's first background: a second one over it is drawn as usual, so two never take turns.
        _triedFrame = frame;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // Window pixels and drawing units must agree, or the copy would not land pixel for pixel.
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight() || width <= 0 || height <= 0) return false;
        if (_kept.Matches(texture, pixels, uvs, colors, frameRect) && _targetWidth == width && _targetHeight == height)
        {
            Copy(renderer);
            return true;
        }
        if (_failed.Matches(texture, pixels, uvs, colors, frameRect)) return false;
        bool steady = _candidateFrame == frame - 1 && _candidate.Matches(texture, pixels, uvs, colors, frameRect);
        _candidate.Take(texture, pixels, uvs, colors, frameRect);
        _candidateFrame = frame;
        if (!steady) return false;
        if (!Build(renderer, width, height, texture.Handle.Id))
        {
            _failed.CopyFrom(_candidate);
            _kept.Forget();
            _failures++;
            return false;
        }
        _kept.CopyFrom(_candidate);
        Copy(renderer);
        return true;
    }

    private static bool Covers(ReadOnlySpan<Vector2> pixels, Rectangle frame)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pixels)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        return minX <= frame.X && minY <= frame.Y && maxX >= frame.X + frame.Width && maxY >= frame.Y + frame.Height;
    }

    private static bool Opaque(ReadOnlySpan<Color> colors)
    {
        foreach (var c in colors) if (c.A < 1f) return false;
        return true;
    }

    /// <summary>Draws the quad alone into the window-sized target, unblended; true when every pixel of the frame came out opaque.</summary>
    private bool Build(RaylibRenderer renderer, int width, int height, uint textureId)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        if (!EnsureTarget(width, height)) { renderer.RestoreClip(); return false; }
        Builds++;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Rlgl.DisableColorBlend();
        renderer.Emit(textureId, _candidate.Pixels, _candidate.Uvs, _candidate.Colors, Vertices);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        renderer.RestoreClip();
        return FrameOpaque(_candidate.Frame, height);
    }

    /// <summary>Whether the target's pixels inside the frame are all opaque (a quad with clear texels is not a background).</summary>
    private bool FrameOpaque(Rectangle frame, int height)
    {
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Width != _targetWidth) return false;
            int x0 = Math.Max(0, (int)frame.X), x1 = Math.Min(image.Width, (int)MathF.Ceiling(frame.X + frame.Width));
            int top = Math.Max(0, (int)frame.Y), bottom = Math.Min(height, (int)MathF.Ceiling(frame.Y + frame.Height));
            unsafe
            {
                var all = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
                // The target's rows run from the window's bottom up.
                for (int y = top; y < bottom; y++)
                {
                    var row = all.Slice((height - 1 - y) * image.Width + x0, x1 - x0);
                    foreach (var rgba in row) if (rgba < 0xFF000000u) return false;
                }
            }
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The window-sized target: colour only, read without filtering.</summary>
    private bool EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _targetWidth == width && _targetHeight == height) return true;
        Release();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        uint texture;
        unsafe { texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!complete) { Release(); return false; }
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        (_targetWidth, _targetHeight) = (width, height);
        _kept.Forget();
        return true;
    }

    /// <summary>The kept pixels over the window, unfiltered and unblended (the frame's clip still holds).</summary>
    private void Copy(RaylibRenderer renderer)
    {
        Copies++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A target's rows run bottom-up: read it upside down.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _targetWidth, -_targetHeight), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        renderer.Flushed();
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _targetWidth = _targetHeight = 0;
        _kept.Forget();
    }

    public void Dispose()
    {
        Release();
        _candidate.Forget();
        _failed.Forget();
    }
}
