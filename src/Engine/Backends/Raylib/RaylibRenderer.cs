using System.Numerics;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>
/// Draws design units (1080x1920, y up) into the letterboxed frame of the window, or into a
/// render texture that holds the whole design frame.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IPictureDecoder
{
    private Stack<RectF> _clips = new(), _spareClips = new();
    private IFont? _defaultFont;
    private float _offX, _offY, _scale = 0.5f;
    private (float offX, float offY, float scale)? _savedFrame;
    private float _targetHeight;
    private Rectangle _frameScissor;

    public int DrawCalls { get; private set; }
    public int Batches { get; private set; }
    /// <summary>Labels drawn since the frame began (for benchmarks).</summary>
    public int TextDraws { get; private set; }
    /// <summary>Clips pushed and popped since the frame began (for benchmarks).</summary>
    public int ClipChanges { get; private set; }
    /// <summary>Whether the backend is drawing a frame (between its begin and end of drawing).</summary>
    internal bool InFrame { get; set; }
    // What the open batch draws with: the next draw joins it only with the same texture and mode.
    private (uint Texture, DrawMode Mode)? _batch;
    private int _shaders;
    /// <summary>The frame's steady first draws kept as window pixels (see <see cref="SteadyPrefix"/>).</summary>
    internal SteadyPrefix Steady { get; } = new();
    // Scrolled lists' content kept as textures (see ScrollLayer), by the content's node; the one whose draws are
    // being gathered now, with the offsets and clips of the frame around it.
    private readonly Dictionary<object, ScrollLayer> _layers = new(ReferenceEqualityComparer.Instance);
    private ScrollLayer? _recording;
    private (float OffX, float OffY) _aroundLayer;
    // A kept band is being drawn into its texture: no clip means the whole texture.
    private bool _inBand;
    public IReadOnlyList<FontFile> DefaultFontFaces { get; set; } = Array.Empty<FontFile>();

    public IFont DefaultFont => _defaultFont ??= DefaultFontFaces.Count > 0
        ? new RaylibFont(DefaultFontFaces, 64)
        : new RaylibBuiltinFont();

    /// <summary>Sets where the design frame lies in the window, in pixels.</summary>
    public void SetFrame(float offX, float offY, float scale, float windowHeight)
    {
        _frameScissor = new Rectangle(offX, offY, Screen.DesignWidth * scale, Screen.DesignHeight * scale);
        _offX = offX; _offY = offY; _scale = scale; _targetHeight = windowHeight;
        DrawCalls = 0;
        Batches = 0;
        TextDraws = 0;
        ClipChanges = 0;
        _batch = null;
        if (_layers.Count > 0) ReleaseIdleLayers();
        Steady.BeginFrame(_frameScissor);
    }

    /// <summary>The frame's drawing is over (before its shot is taken).</summary>
    public void EndFrameDrawing() => Steady.EndFrame(this);

    /// <summary>Anything but a lead draw: the lead's held-back draws go on the screen first.</summary>
    private void LeadEnds()
    {
        if (Steady.InLead) Steady.EndLead(this);
    }

    /// <summary>Something a kept band cannot hold (a shader, a target) was asked for while its draws are gathered.</summary>
    private void RefusedInLayer(string what) => _recording?.Refuse(what);

    /// <summary>Counts a draw into the batch: a new one when its texture or mode differs from the open batch's.</summary>
    private void Join(uint texture, DrawMode mode)
    {
        if (_batch is { } b && b.Texture == texture && b.Mode == mode) return;
        _batch = (texture, mode);
        Batches++;
    }

    /// <summary>The batch is drawn (scissor, shader or target change): the next draw opens a new one.</summary>
    internal void Flushed() => _batch = null;

    /// <summary>Window pixels a design unit.</summary>
    internal float Scale => _scale;

    private Vector2 ToPixels(Vector2 p) => new(_offX + p.X * _scale, _offY + (Screen.DesignHeight - p.Y) * _scale);

    // ---------- resources ----------
    public unsafe ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
        fixed (byte* src = rgba)
            Buffer.MemoryCopy(src, image.Data, width * height * 4, Math.Min(rgba.Length, width * height * 4));
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return new RaylibTexture(tex);
    }

    public ITexture? LoadTexture(byte[] png) => LoadTexture(png, 0);

    // On the drawing thread: the picture is stored as it decodes, with no encoding to wait for (see Compact).
    public ITexture? LoadTexture(byte[] png, int levelsLeftOut)
    {
        if (HalfSizeChain(png, levelsLeftOut) is { } half) return Upload(half.Image, half.Width, half.Height, 1);
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width == 0) { Log.Warn("Texture: bytes are not a PNG image."); return null; }
        int width = image.Width, height = image.Height;
        levelsLeftOut = LeftOutOf(width, height, levelsLeftOut);
        return Upload(WithMipChain(image, levelsLeftOut), width, height, levelsLeftOut);
    }

    public IDecodedPicture? Decode(byte[] png, int levelsLeftOut = 0)
    {
        if (HalfSizeChain(png, levelsLeftOut) is { } half) return new DecodedImage(Compact(half.Image), half.Width, half.Height, 1);
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width == 0) return null;
        int width = image.Width, height = image.Height;
        levelsLeftOut = LeftOutOf(width, height, levelsLeftOut);
        return new DecodedImage(Compact(WithMipChain(image, levelsLeftOut)), width, height, levelsLeftOut);
    }

    /// <summary>Whether large pictures are stored in S3TC blocks (the window's GL takes them; see <see cref="Compact"/>).</summary>
    internal static volatile bool CompressesPictures;

    /// <summary>Stored levels of at least this many pixels (a sheet of sprites, a background) are worth compressing.</summary>
    internal const int CompressedFromPixels = 256 * 256;

    /// <summary>
    /// A large picture's RGBA chain as S3TC blocks: DXT1 when it is opaque (a background: an eighth of the memory),
    /// DXT5 otherwise (a sheet of sprites: a quarter). They are made on the worker that decodes the picture ahead of
    /// its first draw (one decoded at its first draw is stored as RGBA rather than hold that frame up), and the RGBA
    /// pixels are released. The game's art is soft paintings and flat-shaded sprites with smooth edges, where a block
    /// of 16 pixels fitted to four colours and eight alphas does not show; small pictures, sharp copies of zoomed
    /// sprites, text and render targets stay RGBA.
    /// </summary>
    internal static unsafe Raylib_cs.Image Compact(Raylib_cs.Image chain)
    {
        if (!CompressesPictures || chain.Format != PixelFormat.UncompressedR8G8B8A8 || chain.Mipmaps != MipChain.LevelCount(chain.Width, chain.Height)
            || chain.Width * chain.Height < CompressedFromPixels)
            return chain;
        var rgba = new ReadOnlySpan<byte>(chain.Data, (int)MipChain.ByteCount(chain.Width, chain.Height));
        var format = S3tc.FormatFor(rgba[..(chain.Width * chain.Height * 4)]);
        long bytes = S3tc.ChainBytes(format, chain.Width, chain.Height);
        var blocks = Raylib.MemAlloc((uint)bytes);
        S3tc.EncodeChain(format, rgba, chain.Width, chain.Height, new Span<byte>(blocks, (int)bytes));
        Raylib.MemFree(chain.Data);
        chain.Data = blocks;
        chain.Format = format == S3tcFormat.Dxt1 ? PixelFormat.CompressedDxt1Rgb : PixelFormat.CompressedDxt5Rgba;
        return chain;
    }

    /// <summary>The S3TC format of an image or texture, if it is in blocks.</summary>
    internal static S3tcFormat? BlocksOf(PixelFormat format) => format switch
    {
        PixelFormat.CompressedDxt1Rgb => S3tcFormat.Dxt1,
        PixelFormat.CompressedDxt5Rgba => S3tcFormat.Dxt5,
        _ => null,
    };

    public unsafe IReadOnlyList<IDecodedPicture> DecodeRegions(byte[] png, IReadOnlyList<RectF> regions)
    {
        // Row by row where the picture allows: only the regions' pixels are held, never the whole picture's.
        if (PngRegions.Cut(png, regions) is { } cut)
        {
            var made = new List<IDecodedPicture>(cut.Length);
            for (int i = 0; i < cut.Length; i++)
            {
                int w = (int)regions[i].Width, h = (int)regions[i].Height;
                var piece = Raylib.GenImageColor(w, h, Raylib_cs.Color.Blank);
                cut[i].CopyTo(new Span<byte>(piece.Data, w * h * 4));
                made.Add(new DecodedImage(WithMipChain(piece), w, h, 0));
            }
            return made;
        }
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Width == 0) return Array.Empty<IDecodedPicture>();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pieces = new List<IDecodedPicture>(regions.Count);
            foreach (var r in regions)
            {
                var piece = Raylib.ImageFromImage(image, new Rectangle(r.X, r.Y, r.Width, r.Height));
                pieces.Add(new DecodedImage(WithMipChain(piece), piece.Width, piece.Height, 0));
            }
            return pieces;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public ITexture? LoadTexture(IDecodedPicture picture)
    {
        if (picture is not DecodedImage decoded || decoded.Take() is not { } image) return null;
        return Upload(image, decoded.Width, decoded.Height, decoded.LevelsLeftOut);
    }

    /// <summary>
    /// The mip chain from the half-size level on, made from the PNG's rows two at a time (see <see cref="PngRegions"/>),
    /// so the full-size picture is never in memory; null unless one level is left out of an even-sided picture the
    /// row reader reads (it is then decoded whole).
    /// </summary>
    private static unsafe (Raylib_cs.Image Image, int Width, int Height)? HalfSizeChain(byte[] png, int levelsLeftOut)
    {
        var (width, height) = TextureAsset.PngSize(png);
        if (levelsLeftOut != 1 || width < 2 || height < 2 || width % 2 != 0 || height % 2 != 0) return null;
        int w = width / 2, h = height / 2;
        long bytes = MipChain.ByteCount(w, h);
        var chain = Raylib.MemAlloc((uint)bytes);
        var levels = new Span<byte>(chain, (int)bytes);
        if (!PngRegions.TryHalfSize(png, levels))
        {
            Raylib.MemFree(chain);
            return null;
        }
        MipChain.Build(levels, w, h);
        var image = new Raylib_cs.Image { Data = chain, Width = w, Height = h, Mipmaps = MipChain.LevelCount(w, h), Format = PixelFormat.UncompressedR8G8B8A8 };
        return (image, width, height);
    }

    // A picture keeps at least its smallest level.
    private static int LeftOutOf(int width, int height, int levelsLeftOut) => Math.Clamp(levelsLeftOut, 0, MipChain.LevelCount(width, height) - 1);

    /// <summary>
    /// The image as RGBA with its mip chain after it, from level <paramref name="levelsLeftOut"/> on (the old pixels are
    /// released): built here, on a decode worker where there is one, instead of by the driver on the drawing thread,
    /// where a software GL takes longer than the decode itself.
    /// </summary>
    internal static unsafe Raylib_cs.Image WithMipChain(Raylib_cs.Image image, int levelsLeftOut = 0)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var (w, h) = MipChain.LevelSize(image.Width, image.Height, levelsLeftOut);
        long bytes = MipChain.ByteCount(w, h);
        var chain = Raylib.MemAlloc((uint)bytes);
        MipChain.BuildFrom(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, levelsLeftOut,
            new Span<byte>(chain, (int)bytes));
        Raylib.MemFree(image.Data);
        image.Data = chain;
        (image.Width, image.Height) = (w, h);
        image.Mipmaps = MipChain.LevelCount(w, h);
        return image;
    }

    private static unsafe Raylib_cs.Image Expanded(Raylib_cs.Image blocks, S3tcFormat format)
    {
        long bytes = MipChain.ByteCount(blocks.Width, blocks.Height);
        var rgba = Raylib.MemAlloc((uint)bytes);
        S3tc.DecodeChain(format, new ReadOnlySpan<byte>(blocks.Data, (int)S3tc.ChainBytes(format, blocks.Width, blocks.Height)), blocks.Width, blocks.Height,
            new Span<byte>(rgba, (int)bytes));
        Raylib.MemFree(blocks.Data);
        blocks.Data = rgba;
        blocks.Format = PixelFormat.UncompressedR8G8B8A8;
        return blocks;
    }

    // Takes the image (its levels from levelsLeftOut on, of a width × height picture): it is released once uploaded.
    private static RaylibTexture Upload(Raylib_cs.Image image, int width, int height, int levelsLeftOut)
    {
        if (BlocksOf(image.Format) is { } format)
        {
            if (CompressedTexture.Upload(image, format) is { Id: not 0 } compressed)
            {
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(compressed, TextureFilter.Trilinear);
                return new RaylibTexture(compressed, width, height, levelsLeftOut);
            }
            // Refused by the driver: later pictures stay RGBA, and this one is turned back into its pixels.
            CompressesPictures = false;
            image = Expanded(image, format);
        }
        if (image.Mipmaps == 1) image = WithMipChain(image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return new RaylibTexture(tex, width, height, levelsLeftOut);
    }

    /// <summary>Pixels decoded by stb_image into memory of their own (freeing them needs no window).</summary>
    private sealed class DecodedImage : IDecodedPicture
    {
        private readonly object _gate = new();
        private readonly Raylib_cs.Image _image;
        private bool _held = true;

        public DecodedImage(Raylib_cs.Image image, int width, int height, int levelsLeftOut)
        {
            _image = image;
            (Width, Height, LevelsLeftOut) = (width, height, levelsLeftOut);
        }

        /// <summary>The picture's own size; the pixels held start at level <see cref="LevelsLeftOut"/>.</summary>
        public int Width { get; }
        public int Height { get; }
        public int LevelsLeftOut { get; }

        public Raylib_cs.Image? Take()
        {
            lock (_gate)
            {
                if (!_held) return null;
                _held = false;
                return _image;
            }
        }

        public void Dispose()
        {
            if (Take() is { } image) Raylib.UnloadImage(image);
        }
    }

    /// <summary>The face first, then the default faces for every character it lacks (CJK, Hangul).</summary>
    public IFont LoadFont(byte[] ttf, int baseSize, IReadOnlyCollection<int> codepoints) =>
        new RaylibFont(new[] { FontFile.FromBytes("font", ttf) }.Concat(DefaultFontFaces).ToArray(), baseSize);

    public IFont LoadFontChain(IReadOnlyList<byte[]> faces, int baseSize) =>
        new RaylibFont(faces.Select((f, i) => FontFile.FromBytes("face " + i, f)).ToArray(), baseSize);

    public Vector2 MeasureText(IFont font, string text, float size, float spacing = 0)
    {
        if (font is RaylibFont rf) return new Vector2(rf.Layout(text, size, spacing, null), size);
        return Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, spacing);
    }

    public IShader? LoadShader(string fragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) { Log.Warn("Shader failed to compile; drawing without it."); return null; }
        return new RaylibShader(shader);
    }

    /// <summary>
    /// A render target with a colour texture only: 2D drawing never reads a depth buffer, and a software GL keeps one
    /// as large as the texture. Id 0 when the driver refuses it.
    /// </summary>
    internal static RenderTexture2D LoadColourTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint texture;
        unsafe { texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1); }
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    public IRenderTexture CreateRenderTexture(int width, int height)
    {
        var rt = LoadColourTarget(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return new RaylibRenderTexture(rt);
    }

    public ITexture? BakeShader(ITexture source, IShader shader) => BakeShader(source, shader, null);

    public ITexture? BakeShader(ITexture source, IShader shader, ITexture? into)
    {
        LeadEnds();
        // Inside another render target the screen state cannot be restored afterwards; draw with the shader then.
        if (source is not RaylibTexture src || shader is not RaylibShader sh || _savedFrame != null) return null;
        // Baked at the size the source is stored at: a picture kept from its half-size level in a small window bakes
        // into a quarter of the pixels, and the result stands for the picture at its own size as the source does.
        int w = src.Handle.Width, h = src.Handle.Height;
        if (w <= 0 || h <= 0) return null;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Flushed();
        var reused = into is RaylibTexture { BakeTarget: { Id: not 0 } kept } old && kept.Texture.Width == w && kept.Texture.Height == h
            && old.Width == src.Width && old.Height == src.Height && old.LevelsLeftOut == src.LevelsLeftOut ? old : null;
        var rt = reused?.BakeTarget ?? LoadColourTarget(w, h);
        if (rt.Id == 0)
        {
            RestoreClip();
            return null;
        }
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Raylib.BeginShaderMode(sh.Handle);
        // Drawn upside down, so the target reads the right way up with the source's own texture coordinates.
        var from = new Rectangle(0, 0, w, src.FlipY ? h : -h);
        Raylib.DrawTexturePro(src.Handle, from, new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        RestoreClip();
        if (reused != null)
        {
            // The same texture with other pixels: a frame kept from the last bake's draws must not pass for this one.
            reused.Generation++;
            return reused;
        }
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        // Its framebuffer stays with it (a few bytes beside the pixels), for the next bake to draw into.
        var baked = new RaylibTexture(rt.Texture, src.Width, src.Height, src.LevelsLeftOut, what: "baked " + TextureMemory.WhatOf(src.Handle.Id)) { BakeTarget = rt };
        baked.OnDispose = () => Rlgl.UnloadFramebuffer(rt.Id);
        return baked;
    }

    /// <summary>A target drawn once: its framebuffer goes, the texture stays.</summary>
    private static RaylibTexture KeepOnlyTexture(RenderTexture2D rt, string what)
    {
        Rlgl.UnloadFramebuffer(rt.Id);
        return new RaylibTexture(rt.Texture, rt.Texture.Width, rt.Texture.Height, 0, what: what);
    }

    // Blend factors that make a draw replace what is under it (a copy), as OpenGL names them.
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    public ITexture? ComposeTexture(int width, int height, ReadOnlySpan<TextureCopy> copies)
    {
        LeadEnds();
        // Inside another render target the screen state cannot be restored afterwards.
        if (_savedFrame != null || width <= 0 || height <= 0) return null;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Flushed();
        var rt = LoadColourTarget(width, height);
        if (rt.Id == 0)
        {
            RestoreClip();
            return null;
        }
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        foreach (var copy in copies)
        {
            if (copy.Source is not RaylibTexture src) continue;
            var from = copy.From;
            // A render target's rows run bottom-up: what is drawn at the top lands in its last rows. Each copy is
            // drawn upside down, so the composed texture reads the right way up; a source that is itself a
            // render target is read the other way.
            float fromY = src.FlipY ? src.Height - from.Y - from.Height : from.Y;
            var source = src.Stored(from.X, fromY, from.Width, src.FlipY ? from.Height : -from.Height);
            var dest = new Rectangle(copy.To.X, height - copy.To.Y - from.Height, from.Width, from.Height);
            Raylib.DrawTexturePro(src.Handle, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        RestoreClip();
        Raylib.GenTextureMipmaps(ref rt.Texture);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Trilinear);
        return KeepOnlyTexture(rt, "composed atlas");
    }

    /// <summary>
    /// An RGBA picture uploaded as pictures are (from level <paramref name="levelsLeftOut"/> on), or with the driver
    /// building its mip chain (for tests).
    /// </summary>
    internal static unsafe ITexture UploadPicture(ReadOnlySpan<byte> rgba, int width, int height, bool driverMipmaps, int levelsLeftOut = 0)
    {
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
        rgba[..(width * height * 4)].CopyTo(new Span<byte>(image.Data, width * height * 4));
        if (!driverMipmaps) return Upload(WithMipChain(image, levelsLeftOut), width, height, levelsLeftOut);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return new RaylibTexture(tex);
    }

    /// <summary>The whole texture drawn into a <paramref name="width"/>×<paramref name="height"/> target, as RGBA rows from the top (for tests).</summary>
    internal static byte[] DrawShrunk(ITexture texture, int width, int height)
    {
        if (texture is not RaylibTexture t) return Array.Empty<byte>();
        var rt = LoadColourTarget(width, height);
        try
        {
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Raylib_cs.Color.Blank);
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexturePro(t.Handle, t.Stored(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            return ReadPixels(new RaylibTexture(rt.Texture, owned: false));
        }
        finally { Raylib.UnloadRenderTexture(rt); }
    }

    /// <summary>RGBA rows from the top as PNG bytes, written as RGBA or without alpha as RGB (for tests).</summary>
    internal static unsafe byte[] EncodePng(ReadOnlySpan<byte> rgba, int width, int height, bool rgb = false)
    {
        var image = Raylib.GenImageColor(width, height, Raylib_cs.Color.Blank);
        try
        {
            rgba[..(width * height * 4)].CopyTo(new Span<byte>(image.Data, width * height * 4));
            if (rgb) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib.MemFree(png);
            return bytes;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The pixels of a PNG file, RGBA rows from the top, and its width (for tests).</summary>
    internal static unsafe byte[] ReadPng(string path, out int width)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The pixels of a texture, RGBA rows from the top (for tests).</summary>
    internal static byte[] ReadPixels(ITexture texture)
    {
        if (texture is not RaylibTexture t) return Array.Empty<byte>();
        var image = Raylib.LoadImageFromTexture(t.Handle);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    // ---------- drawing ----------
    public void Clear(Color color)
    {
        RefusedInLayer("a clear");
        LeadEnds();
        Raylib.ClearBackground(color.ToRl());
    }

    public void DrawQuad(ITexture texture, RectF source, ReadOnlySpan<Vector2> corners, Color tint)
    {
        if (texture is not RaylibTexture t || corners.Length < 4) return;
        float w = t.Width, h = t.Height;
        // Source rect in pixels, y down from the texture's top row.
        float u0 = source.X / w, u1 = (source.X + source.Width) / w;
        float vTop = source.Y / h, vBottom = (source.Y + source.Height) / h;
        if (t.FlipY) { vTop = 1 - vTop; vBottom = 1 - vBottom; }
        Span<Vector2> uv = stackalloc Vector2[4] { new(u0, vBottom), new(u1, vBottom), new(u1, vTop), new(u0, vTop) };
        Span<Vector2> pos = stackalloc Vector2[6];
        Span<Vector2> uvs = stackalloc Vector2[6];
        Span<Color> cols = stackalloc Color[6];
        int[] order = QuadOrder;
        for (int i = 0; i < 6; i++) { pos[i] = corners[order[i]]; uvs[i] = uv[order[i]]; cols[i] = tint; }
        DrawTriangles(texture, pos, uvs, cols);
    }

    private static readonly int[] QuadOrder = { 0, 1, 2, 0, 2, 3 };

    public void DrawTriangles(ITexture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
    {
        int n = positions.Length - positions.Length % 3;
        if (n == 0) return;
        DrawCalls++;
        var picture = texture as RaylibTexture;
        uint textureId = picture?.Handle.Id ?? Rlgl.GetTextureIdDefault();
        if (_pixels.Length < n) _pixels = new Vector2[Math.Max(n, _pixels.Length * 2)];
        var pixels = _pixels.AsSpan(0, n);
        for (int i = 0; i < n; i++) pixels[i] = ToPixels(positions[i]);
        if (uvs.Length < n || colors.Length < n)
        {
            // Missing texture coordinates and colours default to the corner and white.
            Span<Vector2> fullUvs = n <= MeshOnStack ? stackalloc Vector2[n] : new Vector2[n];
            Span<Color> fullColors = n <= MeshOnStack ? stackalloc Color[n] : new Color[n];
            for (int i = 0; i < n; i++)
            {
                fullUvs[i] = i < uvs.Length ? uvs[i] : Vector2.Zero;
                fullColors[i] = i < colors.Length ? colors[i] : Color.White;
            }
            if (_recording != null)
            {
                Record(SteadyDraw.Triangles(picture, textureId), pixels, fullUvs, fullColors);
                return;
            }
            LeadEnds();
            Emit(textureId, pixels, fullUvs, fullColors, n);
            return;
        }
        if (_recording != null)
        {
            // A target the game draws into may hold other pixels next frame, with the same draws.
            if (picture is { Drawable: true }) RefusedInLayer("a picture drawn into at run time");
            Record(SteadyDraw.Triangles(picture, textureId), pixels, uvs[..n], colors[..n]);
            return;
        }
        if (Steady.InLead)
        {
            // A target the game draws into may hold other pixels next frame: it is not kept.
            if (picture is { Drawable: true } || _shaders > 0 || _savedFrame != null) Steady.EndLead(this);
            else if (Steady.Take(this, SteadyDraw.Triangles(picture, textureId), pixels, uvs[..n], colors[..n])) return;
        }
        Emit(textureId, pixels, uvs, colors, n);
    }

    private const int MeshOnStack = 192;
    // The draw's corners in window pixels, kept between draws so a frame allocates nothing.
    private Vector2[] _pixels = new Vector2[MeshOnStack];

    /// <summary>Triangles already in window pixels, into whatever is being drawn to (blending as it is set).</summary>
    internal void Emit(uint textureId, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, int n)
    {
        if (_layers.Count > 0 && IsBandTexture(textureId))
        {
            EmitBand(textureId, pixels, uvs, colors, n);
            return;
        }
        EmitTriangles(textureId, pixels, uvs, colors, n);
    }

    private void EmitTriangles(uint textureId, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, int n)
    {
        Join(textureId, DrawMode.Triangles);
        Rlgl.CheckRenderBatchLimit(n);
        // The batch forgets one of the two: a texture change opens a draw in quad mode, and a mode change
        // resets the texture. Texture, mode, texture again leaves a triangle draw with this texture.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        for (int i = 0; i < n; i++)
        {
            var c = colors[i];
            Rlgl.Color4f(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(pixels[i].X, pixels[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A copy of the kept pixels counts as a batch of its own.</summary>
    internal void CountCopy(uint textureId)
    {
        Flushed();
        Join(textureId, DrawMode.Quads);
        Flushed();
    }

    private Rectangle ToPixelRect(RectF r)
    {
        var tl = ToPixels(new Vector2(r.X, r.YMax));
        return new Rectangle(tl.X, tl.Y, r.Width * _scale, r.Height * _scale);
    }

    /// <summary>A draw of the lead other than triangles: true when the kept pixels hold it.</summary>
    private bool TakenInLead(in SteadyDraw draw)
    {
        if (_recording != null)
        {
            Record(draw, default, default, default);
            return true;
        }
        if (!Steady.InLead) return false;
        if (_shaders > 0 || _savedFrame != null) { Steady.EndLead(this); return false; }
        return Steady.Take(this, draw, default, default, default);
    }

    /// <summary>A held-back draw of the lead, drawn after all.</summary>
    internal void Replay(in SteadyDraw d, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
    {
        switch (d.Kind)
        {
            case SteadyKind.Triangles when _replayShift != Vector2.Zero: EmitShifted(d.TextureId, pixels, uvs, colors); break;
            case SteadyKind.Triangles: Emit(d.TextureId, pixels, uvs, colors, pixels.Length); break;
            case SteadyKind.Text: TextNow(d.Font!, d.Text!, d.A, d.Size, d.Spacing, d.Color, d.Rotation); break;
            case SteadyKind.Rect: RectNow(d.Rect, d.Color); break;
            case SteadyKind.RoundedRect: RoundedRectNow(d.Rect, d.Size, d.Color); break;
            case SteadyKind.RoundedOutline: RoundedOutlineNow(d.Rect, d.Size, d.Spacing, d.Color); break;
            case SteadyKind.Circle: CircleNow(d.A, d.Size, d.Color); break;
            case SteadyKind.Line: LineNow(d.A, d.B, d.Spacing, d.Color); break;
            case SteadyKind.Clip: Scissor(d.HasClip ? d.Rect : null); break;
        }
    }

    private void EmitShifted(uint textureId, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
    {
        if (_pixels.Length < pixels.Length) _pixels = new Vector2[pixels.Length];
        var moved = _pixels.AsSpan(0, pixels.Length);
        for (int i = 0; i < pixels.Length; i++) moved[i] = pixels[i] + _replayShift;
        Emit(textureId, moved, uvs, colors, moved.Length);
    }

    public void DrawRect(RectF rect, Color color)
    {
        DrawCalls++;
        if (!TakenInLead(SteadyDraw.Shape(SteadyKind.Rect, rect, default, default, 0, 0, color))) RectNow(rect, color);
    }

    private void RectNow(RectF rect, Color color)
    {
        Join(Rlgl.GetTextureIdDefault(), DrawMode.Quads);
        Raylib.DrawRectangleRec(ToPixelRect(rect), color.ToRl());
    }

    public void DrawRoundedRect(RectF rect, float radius, Color color)
    {
        DrawCalls++;
        if (Math.Min(rect.Width, rect.Height) <= 0) return;
        if (!TakenInLead(SteadyDraw.Shape(SteadyKind.RoundedRect, rect, default, default, radius, 0, color))) RoundedRectNow(rect, radius, color);
    }

    private void RoundedRectNow(RectF rect, float radius, Color color)
    {
        float m = Math.Min(rect.Width, rect.Height);
        Join(Rlgl.GetTextureIdDefault(), DrawMode.Quads);
        Raylib.DrawRectangleRounded(ToPixelRect(rect), Math.Clamp(radius * 2 / m, 0, 1), 12, color.ToRl());
    }

    public void DrawRoundedRectOutline(RectF rect, float radius, float thickness, Color color)
    {
        DrawCalls++;
        if (Math.Min(rect.Width, rect.Height) <= 0) return;
        if (!TakenInLead(SteadyDraw.Shape(SteadyKind.RoundedOutline, rect, default, default, radius, thickness, color)))
            RoundedOutlineNow(rect, radius, thickness, color);
    }

    private void RoundedOutlineNow(RectF rect, float radius, float thickness, Color color)
    {
        float m = Math.Min(rect.Width, rect.Height);
        Join(Rlgl.GetTextureIdDefault(), DrawMode.Quads);
        Raylib.DrawRectangleRoundedLinesEx(ToPixelRect(rect), Math.Clamp(radius * 2 / m, 0, 1), 12, thickness * _scale, color.ToRl());
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        DrawCalls++;
        if (!TakenInLead(SteadyDraw.Shape(SteadyKind.Circle, default, center, default, radius, 0, color))) CircleNow(center, radius, color);
    }

    private void CircleNow(Vector2 center, float radius, Color color)
    {
        Join(Rlgl.GetTextureIdDefault(), DrawMode.Quads);
        Raylib.DrawCircleV(ToPixels(center), radius * _scale, color.ToRl());
    }

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Color color)
    {
        DrawCalls++;
        if (!TakenInLead(SteadyDraw.Shape(SteadyKind.Line, default, a, b, 0, thickness, color))) LineNow(a, b, thickness, color);
    }

    private void LineNow(Vector2 a, Vector2 b, float thickness, Color color)
    {
        Join(Rlgl.GetTextureIdDefault(), DrawMode.Triangles);
        Raylib.DrawLineEx(ToPixels(a), ToPixels(b), thickness * _scale, color.ToRl());
    }

    public void DrawText(IFont font, string text, Vector2 position, float size, float spacing, Color color, float rotation = 0)
    {
        DrawCalls++;
        TextDraws++;
        int generation = font is RaylibFont rf ? rf.Generation : 0;
        if (!TakenInLead(SteadyDraw.Label(font, generation, text, position, size, spacing, color, rotation)))
            TextNow(font, text, position, size, spacing, color, rotation);
    }

    private void TextNow(IFont font, string text, Vector2 position, float size, float spacing, Color color, float rotation)
    {
        var origin = ToPixels(position + new Vector2(0, size)); // top-left of the line box in pixels
        float px = size * _scale;
        var tint = color.ToRl();
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0);
        if (rotation != 0) Rlgl.Rotatef(-rotation, 0, 0, 1);
        if (font is RaylibFont rf)
            rf.Layout(text, px, spacing * _scale, (face, cp, x) =>
            {
                Join(face.Texture.Id, DrawMode.Quads);
                Raylib.DrawTextCodepoint(face, cp, new Vector2(x, 0), px, tint);
            });
        else
        {
            Join(Raylib.GetFontDefault().Texture.Id, DrawMode.Quads);
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, Vector2.Zero, px, spacing * _scale, tint);
        }
        Rlgl.PopMatrix();
    }

    public void PushClip(RectF rect)
    {
        ClipChanges++;
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect;
        _clips.Push(r);
        if (!TakenInLead(SteadyDraw.Clip(r))) ApplyClip(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        ClipChanges++;
        _clips.Pop();
        RectF? r = _clips.Count > 0 ? _clips.Peek() : null;
        if (!TakenInLead(SteadyDraw.Clip(r))) Scissor(r);
    }

    /// <summary>Clips to the innermost clip, or to the design frame while a frame is drawn.</summary>
    internal void RestoreClip() => Scissor(_clips.Count > 0 ? _clips.Peek() : null);

    /// <summary>Clips to the rectangle, or without one to the design frame while a frame is drawn (to nothing otherwise).</summary>
    private void Scissor(RectF? clip)
    {
        if (clip is { } r) ApplyClip(r);
        else if (InFrame) ScissorToFrame();
        else Raylib.EndScissorMode();
        Flushed();
    }

    /// <summary>Clips to the whole window (to the damaged pixels while only they are drawn).</summary>
    internal void ScissorToWindow() => ScissorPixels(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>Clips to the design frame (in a kept band, to all of it).</summary>
    internal void ScissorToFrame()
    {
        if (_inBand)
        {
            Raylib.EndScissorMode();
            Flushed();
        }
        else ScissorPixels((int)_frameScissor.X, (int)_frameScissor.Y, (int)MathF.Ceiling(_frameScissor.Width), (int)MathF.Ceiling(_frameScissor.Height));
    }

    /// <summary>While a frame draws only its changed part again: those window pixels (top-down), which every clip stays in.</summary>
    internal RectF? Damage { get; set; }

    private void ScissorPixels(int x, int y, int width, int height)
    {
        if (Damage is { } d)
        {
            int left = Math.Max(x, (int)d.X), top = Math.Max(y, (int)d.Y);
            int right = Math.Min(x + width, (int)d.XMax), bottom = Math.Min(y + height, (int)d.YMax);
            (x, y, width, height) = (left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        }
        Raylib.BeginScissorMode(x, y, width, height);
        Flushed();
    }

    /// <summary>
    /// The window pixels a draw can touch, as a box (x, y top-down): its vertices' box, a label's line box with a
    /// glyph's room around it (turned with the label), a shape's box with its thickness; a pixel more all round.
    /// </summary>
    internal RectF PixelBox(in SteadyDraw d, ReadOnlySpan<Vector2> pixels)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        void Take(Vector2 p)
        {
            (x0, y0) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y));
            (x1, y1) = (MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        float grow = 1;
        switch (d.Kind)
        {
            case SteadyKind.Triangles:
                foreach (var p in pixels) Take(p);
                break;
            case SteadyKind.Text:
                {
                    var origin = ToPixels(d.A + new Vector2(0, d.Size));
                    float px = d.Size * _scale;
                    float width = LabelWidth(d, px);
                    float turn = -d.Rotation * MathF.PI / 180, cos = MathF.Cos(turn), sin = MathF.Sin(turn);
                    foreach (var c in stackalloc[] { new Vector2(-px, -px), new Vector2(width + px, -px), new Vector2(width + px, 2 * px), new Vector2(-px, 2 * px) })
                        Take(origin + new Vector2(c.X * cos - c.Y * sin, c.X * sin + c.Y * cos));
                    break;
                }
            case SteadyKind.Circle:
                Take(ToPixels(d.A));
                grow += d.Size * _scale;
                break;
            case SteadyKind.Line:
                Take(ToPixels(d.A));
                Take(ToPixels(d.B));
                grow += d.Spacing * _scale;
                break;
            default:
                {
                    var r = ToPixelRect(d.Rect);
                    Take(new Vector2(r.X, r.Y));
                    Take(new Vector2(r.X + r.Width, r.Y + r.Height));
                    if (d.Kind == SteadyKind.RoundedOutline) grow += d.Spacing * _scale;
                    break;
                }
        }
        if (x0 > x1) return new RectF(0, 0, 0, 0);
        return new RectF(x0 - grow, y0 - grow, x1 - x0 + 2 * grow, y1 - y0 + 2 * grow);
    }

    // The last label measured: an outlined label is the same text drawn nine times over.
    private (IFont? Font, int Generation, string? Text, float Px, float Spacing, float Width) _measured;

    private float LabelWidth(in SteadyDraw d, float px)
    {
        var m = _measured;
        if (ReferenceEquals(m.Font, d.Font) && m.Generation == d.Generation && ReferenceEquals(m.Text, d.Text) && m.Px == px && m.Spacing == d.Spacing)
            return m.Width;
        float width = d.Font is RaylibFont rf ? rf.Layout(d.Text!, px, d.Spacing * _scale, null)
            : Raylib.MeasureTextEx(Raylib.GetFontDefault(), d.Text!, px, d.Spacing * _scale).X;
        _measured = (d.Font, d.Generation, d.Text, px, d.Spacing, width);
        return width;
    }

    private void ApplyClip(RectF r)
    {
        var px = ToPixelRect(r);
        ScissorPixels((int)MathF.Floor(px.X), (int)MathF.Floor(px.Y), (int)MathF.Ceiling(px.Width), (int)MathF.Ceiling(px.Height));
    }

    public void BeginShader(IShader shader)
    {
        RefusedInLayer("a shader");
        LeadEnds();
        if (shader is not RaylibShader s) return;
        Raylib.BeginShaderMode(s.Handle);
        _shaders++;
        Flushed();
    }

    public void EndShader()
    {
        LeadEnds();
        Raylib.EndShaderMode();
        if (_shaders > 0) _shaders--;
        Flushed();
    }

    public void BeginRenderTexture(IRenderTexture target)
    {
        RefusedInLayer("a render target");
        LeadEnds();
        if (target is not RaylibRenderTexture rt) return;
        _savedFrame = (_offX, _offY, _scale);
        Raylib.BeginTextureMode(rt.Handle);
        Flushed();
        // The target holds the whole design frame.
        _offX = 0; _offY = 0; _scale = rt.Handle.Texture.Height / Screen.DesignHeight;
    }

    public void EndRenderTexture()
    {
        LeadEnds();
        Raylib.EndTextureMode();
        Flushed();
        if (_savedFrame is { } f) { (_offX, _offY, _scale) = f; _savedFrame = null; }
    }

    // ---------- kept list layers ----------

    public Vector2? BeginLayer(object owner, Vector2 local, float designPerLocal)
    {
        // A multisampled window's edges are blended from samples a texture does not have.
        if (!InFrame || _recording != null || _savedFrame != null || _shaders > 0 || Steady.Multisampled || Damage != null || _clips.Count == 0)
            return null;
        var clip = ToPixelRect(_clips.Peek());
        float left = MathF.Floor(clip.X), top = MathF.Floor(clip.Y);
        float right = MathF.Ceiling(clip.X + clip.Width), bottom = MathF.Ceiling(clip.Y + clip.Height);
        if (right - left < 1 || bottom - top < 1) return null;
        if (!_layers.TryGetValue(owner, out var layer)) _layers[owner] = layer = new ScrollLayer();
        if (layer.Begin(new Rectangle(left, top, right - left, bottom - top), local, designPerLocal * _scale) is not { } place) return null;
        _recording = layer;
        _aroundLayer = (_offX, _offY);
        _offX -= layer.Band.X;
        _offY -= layer.Band.Y;
        // The content's own clips start afresh: the band reaches past the viewport's.
        (_clips, _spareClips) = (_spareClips, _clips);
        _clips.Clear();
        return place;
    }

    public void EndLayer()
    {
        if (_recording is not { } layer) return;
        _recording = null;
        (_clips, _spareClips) = (_spareClips, _clips);
        float bandOffX = _offX, bandOffY = _offY;
        (_offX, _offY) = _aroundLayer;
        if (layer.NeedsDrawing(drawnWhole: !Steady.Enabled) && !DrawBand(layer, bandOffX, bandOffY))
        {
            layer.Refuse("no render target for the band");
            DrawGathered(layer, bandOffX, bandOffY);
            return;
        }
        RestoreClip();
        DrawBandTexture(layer);
    }

    /// <summary>Bands drawn anew into their textures so far, over every kept list (for tests and benchmarks).</summary>
    internal int BandDrawings => _layers.Values.Sum(l => l.Drawings);

    /// <summary>A draw of the content whose draws are being gathered: kept where it reaches into the band.</summary>
    private void Record(in SteadyDraw d, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors)
    {
        var layer = _recording!;
        if (d.Kind != SteadyKind.Clip)
        {
            var (top, bottom) = RowsOf(d, pixels);
            // Rows made ready beyond the viewport are not what the frame shows: only draws that reach it count.
            if (!layer.ReachesView(top, bottom)) DrawCalls--;
            if (!layer.Reaches(top, bottom)) return;
        }
        layer.Current.Add(d, pixels, uvs, colors);
    }

    /// <summary>The window pixel rows a draw can touch, at least (a label's glyphs a line above and below its box).</summary>
    private (float Top, float Bottom) RowsOf(in SteadyDraw d, ReadOnlySpan<Vector2> pixels)
    {
        switch (d.Kind)
        {
            case SteadyKind.Triangles:
                {
                    float top = float.MaxValue, bottom = float.MinValue;
                    foreach (var p in pixels) (top, bottom) = (MathF.Min(top, p.Y), MathF.Max(bottom, p.Y));
                    return (top - 1, bottom + 1);
                }
            case SteadyKind.Text:
                {
                    if (d.Rotation != 0) return (float.MinValue, float.MaxValue);
                    float y = ToPixels(d.A + new Vector2(0, d.Size)).Y, px = d.Size * _scale;
                    return (y - px - 1, y + 2 * px + 1);
                }
            case SteadyKind.Circle:
                {
                    float y = ToPixels(d.A).Y, r = d.Size * _scale + 1;
                    return (y - r, y + r);
                }
            case SteadyKind.Line:
                {
                    float a = ToPixels(d.A).Y, b = ToPixels(d.B).Y, t = d.Spacing * _scale + 1;
                    return (MathF.Min(a, b) - t, MathF.Max(a, b) + t);
                }
            default:
                {
                    var r = ToPixelRect(d.Rect);
                    float grow = 1 + (d.Kind == SteadyKind.RoundedOutline ? d.Spacing * _scale : 0);
                    return (r.Y - grow, r.Y + r.Height + grow);
                }
        }
    }

    private readonly SteadyPrefix.DrawGroups _bandGroups = new();

    // Blend factors as OpenGL names them.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303;

    /// <summary>
    /// The gathered draws into the band's texture, cleared first. Colours are kept multiplied by their cover, so the
    /// band laid over what lies under it blends as its draws would have one by one (to within rounding).
    /// </summary>
    private bool DrawBand(ScrollLayer layer, float bandOffX, float bandOffY)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Flushed();
        if (!layer.EnsureTarget())
        {
            RestoreClip();
            return false;
        }
        Raylib.BeginTextureMode(layer.Target);
        Rlgl.DisableScissorTest();
        Raylib.ClearBackground(Raylib_cs.Color.Blank);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var around = (_offX, _offY);
        (_offX, _offY) = (bandOffX, bandOffY);
        _inBand = true;
        // In batches of one texture, in an order that leaves every pixel as drawn one by one.
        try
        {
            layer.Current.DrawGrouped(this, _bandGroups, 0, null);
            layer.Drawn();
            layer.ReadSolidRows();
        }
        finally
        {
            _inBand = false;
            (_offX, _offY) = around;
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Flushed();
        }
        return true;
    }

    /// <summary>The kept list layer whose band texture this is, if any.</summary>
    internal ScrollLayer? LayerOf(uint textureId)
    {
        if (textureId == 0) return null;
        foreach (var layer in _layers.Values)
            if (layer.TextureId == textureId) return layer;
        return null;
    }

    /// <summary>The band's texture at the content's place, moved by whole pixels (in the frame's lead like any picture).</summary>
    private void DrawBandTexture(ScrollLayer layer)
    {
        var b = layer.Band;
        float x0 = b.X, x1 = b.X + b.Width, y0 = b.Y - layer.Shift, y1 = y0 + b.Height;
        // The texture's rows run bottom-up.
        Span<Vector2> pixels = stackalloc Vector2[] { new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y0), new(x1, y1), new(x0, y1) };
        Span<Vector2> uvs = stackalloc Vector2[] { new(0, 1), new(1, 1), new(1, 0), new(0, 1), new(1, 0), new(0, 0) };
        Span<Color> colors = stackalloc Color[] { Color.White, Color.White, Color.White, Color.White, Color.White, Color.White };
        if (Steady.InLead && Steady.Take(this, SteadyDraw.Layer(layer.TextureId, layer.Generation), pixels, uvs, colors)) return;
        Emit(layer.TextureId, pixels, uvs, colors, pixels.Length);
    }

    private bool IsBandTexture(uint textureId)
    {
        foreach (var layer in _layers.Values)
            if (layer.TextureId == textureId && textureId != 0) return true;
        return false;
    }

    /// <summary>A band's texture: its colours are already multiplied by their cover.</summary>
    private void EmitBand(uint textureId, ReadOnlySpan<Vector2> pixels, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> colors, int n)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        EmitTriangles(textureId, pixels, uvs, colors, n);
        Raylib.EndBlendMode();
        Flushed();
    }

    /// <summary>Where no band can be drawn: the gathered draws straight into the frame, moved as the band would be.</summary>
    private void DrawGathered(ScrollLayer layer, float bandOffX, float bandOffY)
    {
        var around = (_offX, _offY);
        // The gathered clips are the content's own: the viewport's still holds around them.
        var viewport = _clips.Count > 0 ? ToPixelRect(_clips.Peek()) : _frameScissor;
        var shift = new Vector2(layer.Band.X, layer.Band.Y - layer.Shift);
        (_offX, _offY) = (bandOffX + shift.X, bandOffY + shift.Y);
        _replayShift = shift;
        try
        {
            var list = layer.Current;
            for (int i = 0; i < list.Count; i++)
            {
                var d = list.DrawAt(i);
                if (d.Kind != SteadyKind.Clip) { list.Draw(this, i); continue; }
                var r = d.HasClip ? Overlap(ToPixelRect(d.Rect), viewport) : viewport;
                ScissorPixels((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            }
        }
        finally
        {
            _replayShift = Vector2.Zero;
            (_offX, _offY) = around;
            RestoreClip();
        }
    }

    private static Rectangle Overlap(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new Rectangle(x, y, MathF.Max(0, MathF.Min(a.X + a.Width, b.X + b.Width) - x), MathF.Max(0, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
    }

    // Added to replayed triangles' pixels (see DrawGathered).
    private Vector2 _replayShift;

    private void ReleaseIdleLayers()
    {
        List<object>? idle = null;
        foreach (var (owner, layer) in _layers)
            if (++layer.IdleFor > ScrollLayer.IdleFrames) (idle ??= new()).Add(owner);
        if (idle == null) return;
        foreach (var owner in idle)
        {
            _layers[owner].Dispose();
            _layers.Remove(owner);
        }
    }

    internal void DisposeLayers()
    {
        foreach (var layer in _layers.Values) layer.Dispose();
        _layers.Clear();
    }
}

/// <summary>Raylib's own small bitmap font, used only when no font file is found.</summary>
internal sealed class RaylibBuiltinFont : IFont
{
    public int BaseSize => 10;
    public void Dispose() { }
}
