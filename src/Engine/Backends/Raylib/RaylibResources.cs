using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pondrel.Engine;

/// <summary>
/// A texture of the window's GL context. <see cref="Width"/> and <see cref="Height"/> are the picture's own; the stored
/// copy (<see cref="Handle"/>) is smaller where it leaves out the full-size level.
/// </summary>
internal sealed class RaylibTexture : ITexture
{
    public Texture2D Handle;
    /// <summary>Render-texture contents are stored upside down.</summary>
    public bool FlipY;
    /// <summary>A render target the game draws into: its pixels may change from frame to frame.</summary>
    public bool Drawable;
    private bool _owned;
    private long _bytes;

    public RaylibTexture(Texture2D handle, bool owned = true) : this(handle, handle.Width, handle.Height, 0, owned) { }

    public RaylibTexture(Texture2D handle, int width, int height, int levelsLeftOut, bool owned = true, string what = "picture")
    {
        Handle = handle;
        _owned = owned;
        (Width, Height, LevelsLeftOut) = (width, height, levelsLeftOut);
        if (owned) _bytes = TextureMemory.Add(handle, what);
    }

    public void Name(string name)
    {
        if (_owned) TextureMemory.Name(Handle.Id, name);
    }

    /// <summary>Whether the texture has been given back.</summary>
    public bool IsDisposed => !_owned;

    /// <summary>The same picture stored anew (in blocks): the old storage goes, draws from now on sample the new.</summary>
    public void Replace(Texture2D handle)
    {
        string what = TextureMemory.WhatOf(Handle.Id);
        TextureMemory.Remove(Handle.Id, _bytes);
        Raylib.UnloadTexture(Handle);
        Handle = handle;
        _bytes = TextureMemory.Add(handle, what);
    }

    public int Width { get; }
    public int Height { get; }
    public int LevelsLeftOut { get; }
    /// <summary>What else to free with it (the render target a baked texture lives in).</summary>
    public Action? OnDispose;
    /// <summary>The framebuffer a baked texture was drawn through, kept for the next bake of the same picture.</summary>
    public RenderTexture2D? BakeTarget;
    /// <summary>Counts the times the texture was drawn into again with other pixels (a bake redone in place).</summary>
    public int Generation;

    /// <summary>Source pixels (the picture's own) in the stored copy's pixels: the same region, whichever level it starts at.</summary>
    public Rectangle Stored(float x, float y, float width, float height)
    {
        if (LevelsLeftOut == 0) return new Rectangle(x, y, width, height);
        float sx = Handle.Width / (float)Width, sy = Handle.Height / (float)Height;
        return new Rectangle(x * sx, y * sy, width * sx, height * sy);
    }

    public void Dispose()
    {
        OnDispose?.Invoke();
        OnDispose = null;
        if (!_owned) return;
        _owned = false;
        TextureMemory.Remove(Handle.Id, _bytes);
        Raylib.UnloadTexture(Handle);
    }
}

/// <summary>
/// The bytes the window's textures hold, every mip level counted, and what each holds: under a software GL (llvmpipe)
/// they lie in the game's own process, so a reader of its memory sees what they take.
/// </summary>
internal static class TextureMemory
{
    private static long _live;
    // By GL texture name: what it holds and its bytes (the drawing thread adds and removes; a memory watch reads).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<uint, (string What, long Bytes)> Live = new();

    public static long LiveBytes => Interlocked.Read(ref _live);

    /// <summary>Counts a texture made (<paramref name="what"/> it holds); answers its bytes, to give back with <see cref="Remove"/>.</summary>
    public static long Add(Texture2D texture, string what)
    {
        long bytes = 0;
        int w = texture.Width, h = texture.Height;
        for (int level = 0; level < Math.Max(1, texture.Mipmaps); level++)
        {
            bytes += RaylibRenderer.BlocksOf(texture.Format) is { } blocks ? S3tc.LevelBytes(blocks, w, h) : Raylib.GetPixelDataSize(w, h, texture.Format);
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        Interlocked.Add(ref _live, bytes);
        if (texture.Id != 0) Live[texture.Id] = (what, bytes);
        return bytes;
    }

    public static string WhatOf(uint id) => Live.TryGetValue(id, out var entry) ? entry.What : "texture";

    public static void Name(uint id, string what)
    {
        if (Live.TryGetValue(id, out var entry)) Live[id] = (what, entry.Bytes);
    }

    public static void Remove(uint id, long bytes)
    {
        Interlocked.Add(ref _live, -bytes);
        Live.TryRemove(id, out _);
    }

    /// <summary>The <paramref name="count"/> largest textures now, largest first: what each holds and its bytes.</summary>
    public static IReadOnlyList<(string What, long Bytes)> Largest(int count) =>
        Live.Values.OrderByDescending(e => e.Bytes).Take(count).ToArray();
}

internal sealed class RaylibRenderTexture : IRenderTexture
{
    public RenderTexture2D Handle;
    private readonly RaylibTexture _texture;
    private long _bytes;

    public RaylibRenderTexture(RenderTexture2D handle)
    {
        Handle = handle;
        _texture = new RaylibTexture(handle.Texture, owned: false) { FlipY = true, Drawable = true };
        _bytes = TextureMemory.Add(handle.Texture, "render target");
    }

    public ITexture Texture => _texture;

    public void Dispose()
    {
        TextureMemory.Remove(Handle.Texture.Id, _bytes);
        _bytes = 0;
        Raylib.UnloadRenderTexture(Handle);
    }
}

internal sealed class RaylibShader : IShader
{
    public Shader Handle;
    private readonly Dictionary<string, int> _locations = new();

    public RaylibShader(Shader handle) { Handle = handle; }

    private int Loc(string name)
    {
        if (!_locations.TryGetValue(name, out var loc)) _locations[name] = loc = Raylib.GetShaderLocation(Handle, name);
        return loc;
    }

    public unsafe void SetFloat(string name, float value)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Handle, loc, &value, ShaderUniformDataType.Float);
    }

    public unsafe void SetVector(string name, Vector4 value)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Handle, loc, &value, ShaderUniformDataType.Vec4);
    }

    public void SetTexture(string name, ITexture texture)
    {
        int loc = Loc(name);
        if (loc >= 0 && texture is RaylibTexture t) Raylib.SetShaderValueTexture(Handle, loc, t.Handle);
    }

    public void Dispose() => Raylib.UnloadShader(Handle);
}

/// <summary>
/// A font made of several faces: each code point is drawn from the first face that has it.
/// Glyphs are rasterized on first use, so CJK text costs only the characters it shows.
/// Every face is drawn to the first face's em and sits on its baseline: sized by pixel height alone, a fallback face
/// with tall ascenders (the CJK one) came out a sixth smaller than the Latin text beside it.
/// </summary>
internal sealed class RaylibFont : IFont
{
    private sealed class Face
    {
        public required FontFile Data;
        public required FontCoverage Coverage;
        /// <summary>The pixel height the face is rasterized at so that its em matches the first face's.</summary>
        public int PixelSize;
        /// <summary>Pixels that move the face's glyphs onto the first face's baseline.</summary>
        public int BaselineShift;
        public readonly HashSet<int> Codepoints = new();
        public Font Handle;
        public long Bytes;
        public bool Loaded;
        public bool Dirty;
    }

    private readonly List<Face> _faces = new();

    public RaylibFont(IReadOnlyList<FontFile> faces, int baseSize)
    {
        BaseSize = baseSize;
        foreach (var data in faces)
            _faces.Add(new Face { Data = data, Coverage = FontCoverage.Read(data.Bytes), PixelSize = baseSize });
        MatchFirstFace(faces);
        // Printable ASCII up front: nearly every string needs it.
        var ascii = Enumerable.Range(32, 95).ToList();
        foreach (var cp in ascii) FaceFor(cp);
    }

    public int BaseSize { get; }
    /// <summary>Counts the rebuilds of the faces' atlases: a label drawn before one may not look the same after.</summary>
    public int Generation { get; private set; }

    private Face FaceFor(int cp)
    {
        Face? chosen = null;
        foreach (var f in _faces) if (f.Coverage.Contains(cp)) { chosen = f; break; }
        chosen ??= _faces[^1];
        if (chosen.Codepoints.Add(cp)) chosen.Dirty = true;
        return chosen;
    }

    private void MatchFirstFace(IReadOnlyList<FontFile> faces)
    {
        if (faces.Count < 2 || FontMetrics.Read(faces[0].Bytes) is not { } first) return;
        for (int i = 1; i < faces.Count; i++)
        {
            if (FontMetrics.Read(faces[i].Bytes) is not { } m) continue;
            var face = _faces[i];
            face.PixelSize = m.PixelSizeMatching(first, BaseSize);
            face.BaselineShift = m.BaselineShift(first, BaseSize, face.PixelSize);
        }
    }

    private unsafe void Ensure(Face f)
    {
        if (!f.Dirty || f.Codepoints.Count == 0) return;
        if (f.Loaded) Unload(f);
        var cps = f.Codepoints.ToArray();
        fixed (byte* data = f.Data.Bytes)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(data, f.Data.Length, f.PixelSize, cp, cps.Length, FontType.Default);
            if (glyphs != null && f.BaselineShift != 0)
                for (int i = 0; i < cps.Length; i++) glyphs[i].OffsetY += f.BaselineShift;
            Rectangle* recs = null;
            // Rectangle packing (method 1) copes with glyphs taller than the size; the inflated size
            // only makes the atlas estimate roomier.
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, f.PixelSize * 3 / 2, Padding, 1);
            var font = new Font
            {
                BaseSize = BaseSize,
                GlyphCount = cps.Length,
                GlyphPadding = Padding,
                Texture = Raylib.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = glyphs,
            };
            Raylib.UnloadImage(atlas);
            f.Handle = font;
        }
        Raylib.SetTextureFilter(f.Handle.Texture, TextureFilter.Bilinear);
        f.Bytes = TextureMemory.Add(f.Handle.Texture, "text face " + f.Data.Name);
        f.Loaded = true;
        f.Dirty = false;
        Generation++;
    }

    private const int Padding = 4;

    /// <summary>Walks the text, calling <paramref name="glyph"/> with the face, code point and pen x.</summary>
    public float Layout(string text, float size, float spacing, Action<Font, int, float>? glyph)
    {
        float scale = size / BaseSize;
        float x = 0;
        bool first = true;
        // Register the whole text first so each face is rebuilt at most once.
        foreach (var rune in text.EnumerateRunes()) FaceFor(rune.Value);
        foreach (var f in _faces) if (f.Dirty) Ensure(f);
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n' || cp == '\r') continue;
            var face = FaceFor(cp);
            if (!first) x += spacing;
            first = false;
            glyph?.Invoke(face.Handle, cp, x);
            var info = Raylib.GetGlyphInfo(face.Handle, cp);
            float adv = info.AdvanceX != 0 ? info.AdvanceX : Raylib.GetGlyphAtlasRec(face.Handle, Raylib.GetGlyphIndex(face.Handle, cp)).Width;
            x += adv * scale;
        }
        return x;
    }

    /// <summary>A glyph's ink, top and bottom, measured down from the line's top in fractions of the text size.</summary>
    internal unsafe (float Top, float Bottom) InkOf(int cp)
    {
        Layout(char.ConvertFromUtf32(cp), BaseSize, 0, null);
        var info = Raylib.GetGlyphInfo(FaceFor(cp).Handle, cp);
        var image = info.Image;
        var alpha = (byte*)image.Data;
        int first = -1, last = -1;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (alpha[y * image.Width + x] > 127) { if (first < 0) first = y; last = y; break; }
        return ((float)(info.OffsetY + first) / BaseSize, (float)(info.OffsetY + last + 1) / BaseSize);
    }

    private static void Unload(Face f)
    {
        TextureMemory.Remove(f.Handle.Texture.Id, f.Bytes);
        f.Bytes = 0;
        Raylib.UnloadFont(f.Handle);
    }

    public void Dispose()
    {
        foreach (var f in _faces) if (f.Loaded) Unload(f);
        _faces.Clear();
    }
}

internal sealed class RaylibSound : ISound
{
    public Sound Handle;
    public RaylibSound(Sound s, float length) { Handle = s; Length = length; }
    public float Length { get; }
    public void Dispose() => Raylib.UnloadSound(Handle);
}

internal sealed class RaylibMusic : IMusic
{
    public Music Handle;
    private IntPtr _data;
    public bool Playing;

    public RaylibMusic(Music m, IntPtr data, float length) { Handle = m; _data = data; Length = length; }
    public float Length { get; }

    public void Dispose()
    {
        Raylib.UnloadMusicStream(Handle);
        if (_data != IntPtr.Zero) { Marshal.FreeHGlobal(_data); _data = IntPtr.Zero; }
    }
}

internal static class RaylibColors
{
    public static RlColor ToRl(this Color c) =>
        new((byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
            (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));
}
