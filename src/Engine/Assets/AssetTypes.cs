using System.Numerics;
using System.Text;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Pondrel.Engine;

/// <summary>Anything an archive hands out under a name.</summary>
public interface IArchiveAsset
{
    string Name { get; }
}

/// <summary>Raw bytes of a text asset (tables, language files, catalogues).</summary>
public sealed class TextAsset : IArchiveAsset
{
    private string? _text;

    public TextAsset(string name, byte[] bytes) { Name = name; Bytes = bytes; }

    public string Name { get; }
    public byte[] Bytes { get; }
    /// <summary>The bytes as UTF-8, without a leading byte-order mark.</summary>
    public string Text => _text ??= DecodeUtf8(Bytes);

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    public override string ToString() => $"TextAsset({Name}, {Bytes.Length} bytes)";
}

/// <summary>
/// A picture held as PNG until it is uploaded to the renderer, the first time it is drawn. <see cref="DecodeAhead"/> decodes it
/// on a worker before that, where the renderer can, so the first draw only uploads it. A picture that can be read again
/// from its archive is stored at the window's detail (<see cref="TextureDetail"/>): from its half-size level on in a
/// small window, unless it must keep its full size (<see cref="KeepsFullSize"/>).
/// </summary>
public sealed class TextureAsset : IArchiveAsset, IDisposable
{
    /// <summary>How long decoded pixels wait for their first draw before they are given back.</summary>
    internal static TimeSpan DecodedKeptFor = TimeSpan.FromSeconds(10);
    /// <summary>How long a first draw waits for a decoding under way before it decodes the picture itself.</summary>
    internal static TimeSpan DecodeWait = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private ITexture? _texture;
    private Decoding? _decoding;

    public TextureAsset(string name, byte[] png)
    {
        Name = name;
        Png = png;
        (Width, Height) = PngSize(png);
    }

    public string Name { get; }
    /// <summary>The PNG bytes; empty once the renderer holds the picture (it is not uploaded twice).</summary>
    public byte[] Png { get; private set; }
    /// <summary>Reads the PNG again from where it came (its archive); null when it cannot be.</summary>
    internal Func<byte[]?>? Reread { get; init; }
    public int Width { get; }
    public int Height { get; }
    public bool IsDisposed { get; private set; }
    /// <summary>Whether the renderer holds the picture now.</summary>
    public bool HoldsTexture => _texture != null;

    /// <summary>
    /// The picture is stored whole whatever the window's size: it is drawn where its full-size level is sampled even
    /// in a small window (copied into a composed atlas, baked through a shader, drawn larger than its design size).
    /// </summary>
    public bool KeepsFullSize { get; set; }

    /// <summary>
    /// The texture with its full-size level, for a use that reads it (a copy into another texture, a bake): the picture
    /// keeps its full size from now on (see <see cref="KeepsFullSize"/>), and a smaller copy held now is made again whole.
    /// </summary>
    public ITexture? FullSizeTexture
    {
        get
        {
            KeepsFullSize = true;
            if (_texture is { LevelsLeftOut: > 0 }) ReleaseTexture();
            return Texture;
        }
    }

    /// <summary>Whether a texture made now leaves out the full-size level (a small window; see <see cref="TextureDetail"/>).</summary>
    public bool LeavesOutFullSize => WantedLevelsLeftOut > 0;

    // ---------- sharp copies: sprites drawn larger than the stored copy holds ----------

    // The full-size copies of sprites' regions, by the sprite's rectangle; and the sprites asked for, not yet cut.
    private Dictionary<RectF, Sprite>? _sharp;
    // When each sharp copy was last asked for, on GameClock: one undrawn for IdleFor goes, as pictures do.
    private Dictionary<RectF, long>? _sharpUsed;
    private List<Sprite>? _sharpWanted;
    private Task<IReadOnlyList<IDecodedPicture>>? _sharpCutting;
    private Sprite[]? _sharpCut;
    private RectF[]? _sharpRegions;
    // Pictures with sharp copies asked for or held (drawing thread).
    private static readonly List<TextureAsset> WithSharpCopies = new();
    /// <summary>Source pixels around a sprite copied with it, the copy's corner on this grid of the picture: its first mip levels are the picture's own.</summary>
    private const int SharpGrid = 8;

    /// <summary>
    /// The full-size copy of <paramref name="sprite"/>'s region (a texture of its own, the same name, size, pivot and
    /// border), for a sprite of this picture drawn so much larger than its design size that the full-size level the
    /// stored copy leaves out would show; null until <see cref="AskSharpCopy"/> has been answered.
    /// </summary>
    public Sprite? SharpCopyOf(Sprite sprite)
    {
        if (_sharp == null || !_sharp.TryGetValue(sprite.Rect, out var copy)) return null;
        _sharpUsed![sprite.Rect] = GameClock.Provider.GetTimestamp();
        return copy;
    }

    /// <summary>Whether a sharp copy of the sprite is held (tests).</summary>
    internal bool HoldsSharpCopyOf(Sprite sprite) => _sharp?.ContainsKey(sprite.Rect) == true;

    // Gives back the sharp copies not asked for within IdleFor (drawing thread): the screen that zoomed them is gone.
    private int ReleaseIdleSharpCopies(TimeProvider clock, long now)
    {
        if (_sharp == null) return 0;
        List<RectF>? idle = null;
        foreach (var (rect, used) in _sharpUsed!)
            if (clock.GetElapsedTime(used, now) >= IdleFor) (idle ??= new List<RectF>()).Add(rect);
        if (idle == null) return 0;
        foreach (var rect in idle)
        {
            _sharp[rect].Texture?.Dispose();
            _sharp.Remove(rect);
            _sharpUsed.Remove(rect);
        }
        return idle.Count;
    }

    /// <summary>
    /// Asks for a full-size copy of the sprite's region: the picture is decoded whole on a worker, the regions asked
    /// for in one frame are cut from it, and each becomes a small texture in a later frame (see <see cref="SharpCopyOf"/>).
    /// </summary>
    public void AskSharpCopy(Sprite sprite)
    {
        if (IsDisposed || _sharp?.ContainsKey(sprite.Rect) == true) return;
        _sharpWanted ??= new List<Sprite>();
        foreach (var s in _sharpWanted) if (s.Rect == sprite.Rect) return;
        if (_sharpCut != null) foreach (var s in _sharpCut) if (s.Rect == sprite.Rect) return;
        _sharpWanted.Add(sprite);
        if (!WithSharpCopies.Contains(this)) WithSharpCopies.Add(this);
    }

    /// <summary>Starts the cuts asked for and makes the textures of those cut; the host calls it once a frame, on the drawing thread.</summary>
    public static void CutSharpCopies()
    {
        for (int i = 0; i < WithSharpCopies.Count; i++) WithSharpCopies[i].StepSharpCopies();
    }

    private void StepSharpCopies()
    {
        if (GameHost.Current?.Renderer is not IPictureDecoder decoder) return;
        if (_sharpCutting is { IsCompleted: true } cutting)
        {
            var pieces = cutting.IsCompletedSuccessfully ? cutting.FinishedResult() : Array.Empty<IDecodedPicture>();
            for (int i = 0; i < pieces.Count; i++)
            {
                var texture = IsDisposed ? null : decoder.LoadTexture(pieces[i]);
                pieces[i].Dispose();
                if (texture == null) continue;
                var sprite = _sharpCut![i];
                texture.Name($"{Name} (sharp copy of {sprite.Name})");
                var region = _sharpRegions![i];
                (_sharpUsed ??= new Dictionary<RectF, long>())[sprite.Rect] = GameClock.Provider.GetTimestamp();
                (_sharp ??= new Dictionary<RectF, Sprite>())[sprite.Rect] = new Sprite
                {
                    Name = sprite.Name,
                    Texture = texture,
                    Rect = new RectF(sprite.Rect.X - region.X, sprite.Rect.Y - region.Y, sprite.Rect.Width, sprite.Rect.Height),
                    Pivot = sprite.Pivot,
                    Border = sprite.Border,
                    PixelsPerUnit = sprite.PixelsPerUnit,
                };
            }
            if (pieces.Count == 0 && cutting.IsFaulted) Log.Warn($"TextureAsset: cutting sharp copies of '{Name}' failed ({cutting.Exception?.GetBaseException().Message}); they are drawn from the picture as stored.");
            _sharpCutting = null;
            _sharpCut = null;
        }
        if (_sharpCutting != null || _sharpWanted is not { Count: > 0 } || IsDisposed) return;
        var png = Png;
        var reread = Reread;
        if (png.Length == 0 && reread == null) return;
        _sharpCut = _sharpWanted.ToArray();
        _sharpWanted.Clear();
        var regions = _sharpRegions = _sharpCut.Select(s => SharpRegion(s.Rect)).ToArray();
        _sharpCutting = Task.Run(() => (png.Length > 0 ? png : reread!()) is { Length: > 0 } bytes
            ? decoder.DecodeRegions(bytes, regions) : Array.Empty<IDecodedPicture>());
    }

    // The sprite's rectangle with a margin of its neighbours' pixels, its corners on the picture's grid.
    private RectF SharpRegion(RectF r)
    {
        const int margin = 4;
        float x0 = MathF.Max(0, MathF.Floor((r.X - margin) / SharpGrid) * SharpGrid), y0 = MathF.Max(0, MathF.Floor((r.Y - margin) / SharpGrid) * SharpGrid);
        float x1 = MathF.Min(Width, MathF.Ceiling((r.XMax + margin) / SharpGrid) * SharpGrid), y1 = MathF.Min(Height, MathF.Ceiling((r.YMax + margin) / SharpGrid) * SharpGrid);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    // The picture is stored whole now (or goes): its sharp copies are not needed.
    private void DropSharpCopies()
    {
        if (_sharp != null) foreach (var copy in _sharp.Values) copy.Texture?.Dispose();
        _sharp = null;
        _sharpUsed = null;
        _sharpWanted?.Clear();
    }

    // The texture held leaves out levels a texture made now would keep.
    private bool StoredCoarser => _texture is { } t && t.LevelsLeftOut > WantedLevelsLeftOut;

    // Levels a texture made now leaves out: only a picture that can be read whole again later is stored smaller.
    private int WantedLevelsLeftOut => Reread != null && !KeepsFullSize ? TextureDetail.LevelsLeftOut : 0;

    /// <summary>The renderer's texture, made on first use; null when there is no renderer or the picture is unreadable.</summary>
    public ITexture? Texture
    {
        get
        {
            if (_texture != null)
            {
                _lastUsed = GameClock.Provider.GetTimestamp();
                return _texture;
            }
            if (IsDisposed) return null;
            var renderer = GameHost.Current?.Renderer;
            if (renderer == null) return null;
            int levelsLeftOut = WantedLevelsLeftOut;
            if (TakeDecoding() is { } decoding && renderer is IPictureDecoder decoder)
            {
                // Pixels decoded smaller than wanted now (the window grew, or the picture must keep its full size) go.
                if (decoding.LevelsLeftOut > levelsLeftOut) decoding.Release();
                else if (Finished(decoding) is { } picture)
                {
                    _texture = decoder.LoadTexture(picture);
                    decoding.GiveBack();
                }
            }
            // Given back before (see ReleaseTexture): the picture comes from its archive again.
            if (_texture == null && Png.Length == 0 && Reread?.Invoke() is { } again) Png = again;
            _texture ??= renderer.LoadTexture(Png, levelsLeftOut);
            if (_texture == null)
            {
                Log.Error($"TextureAsset: '{Name}' is not a readable PNG.");
                return null;
            }
            _texture.Name(Name);
            // The renderer holds the pixels now; the encoded copy would only sit in memory.
            Png = Array.Empty<byte>();
            _lastUsed = GameClock.Provider.GetTimestamp();
            if (Reread != null) lock (Held) Held.Add(this);
            return _texture;
        }
    }

    /// <summary>
    /// Starts decoding the picture on a worker, for a draw that is soon to come (a picture on a screen being built),
    /// and makes its texture in the first frame after the decoding has ended (see <see cref="UploadDecodedAhead"/>), so
    /// decoded pixels do not wait in memory beside the textures; nothing when it is uploaded or decoding already, or
    /// the renderer decodes only as it uploads. Decodings take turns within <see cref="DecodedBytesAtOnce"/>.
    /// </summary>
    public void DecodeAhead()
    {
        if ((_texture != null && !StoredCoarser) || IsDisposed || GameHost.Current?.Renderer is not IPictureDecoder decoder) return;
        Decoding decoding;
        lock (_gate)
        {
            if (_decoding != null) return;
            var png = Png;
            var reread = Reread;
            if (png.Length == 0 && reread == null) return;
            int levelsLeftOut = WantedLevelsLeftOut;
            // Counted as what it holds: a picture without its full-size level is read into its smaller levels only.
            var (w, h) = MipChain.LevelSize(Width, Height, levelsLeftOut);
            decoding = _decoding = new Decoding(MipChain.ByteCount(w, h), levelsLeftOut);
            // A texture given back reads its picture from the archive again, on the worker too.
            decoding.Run(() => (png.Length > 0 ? png : reread!()) is { Length: > 0 } bytes ? decoder.Decode(bytes, levelsLeftOut) : null);
        }
        if (!UploadsAhead.Contains(this)) UploadsAhead.Add(this);
        // Pixels no draw came for (a frame loop that stopped) do not stay in memory.
        decoding.Task.ContinueWith(async _ =>
        {
            await Task.Delay(DecodedKeptFor).ConfigureAwait(false);
            lock (_gate)
            {
                if (_decoding != decoding) return;
                _decoding = null;
            }
            decoding.Release();
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Decoded pixels (with their mip levels) that may wait for their textures at once: a screen's pictures decode a
    /// few at a time rather than all together, each freed as its texture is made. One picture always goes, however large.
    /// </summary>
    internal static long DecodedBytesAtOnce = 48L << 20;
    private static readonly object BudgetGate = new();
    private static readonly Queue<Decoding> WaitingForBudget = new();
    private static long _decodedBytes;

    /// <summary>Bytes of decoded pixels held now (tests).</summary>
    internal static long DecodedBytes { get { lock (BudgetGate) return _decodedBytes; } }

    /// <summary>A decoding on a worker: it starts once its bytes fit within the budget, and gives them back once.</summary>
    private sealed class Decoding
    {
        private enum Turn { Waiting, Counted, Done }

        private readonly long _bytes;
        private readonly TaskCompletionSource _go = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private Turn _turn; // under BudgetGate
        private volatile bool _started, _abandoned;

        public Decoding(long bytes, int levelsLeftOut) => (_bytes, LevelsLeftOut) = (bytes, levelsLeftOut);
        /// <summary>The mip levels the decoded pixels leave out.</summary>
        public int LevelsLeftOut { get; }
        public Task<IDecodedPicture?> Task { get; private set; } = null!;
        public bool IsCompleted => Task.IsCompleted;

        public void Run(Func<IDecodedPicture?> decode)
        {
            Task = _go.Task.ContinueWith(_ =>
            {
                if (_abandoned) { GiveBack(); return null; }
                _started = true;
                try
                {
                    var picture = decode();
                    if (picture == null) GiveBack();
                    return picture;
                }
                catch { GiveBack(); throw; }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            lock (BudgetGate)
            {
                WaitingForBudget.Enqueue(this);
                StartThoseThatFit();
            }
        }

        private static void StartThoseThatFit()
        {
            while (WaitingForBudget.TryPeek(out var next))
            {
                if (next._turn == Turn.Done) { WaitingForBudget.Dequeue(); continue; }
                if (_decodedBytes > 0 && _decodedBytes + next._bytes > DecodedBytesAtOnce) return;
                WaitingForBudget.Dequeue();
                next._turn = Turn.Counted;
                _decodedBytes += next._bytes;
                next._go.TrySetResult();
            }
        }

        /// <summary>
        /// Not begun yet (waiting for its turn or a worker): it will not decode, and whoever asked decodes the picture
        /// itself, so a first draw does not wait behind other screens' pictures.
        /// </summary>
        public bool Abandon()
        {
            if (_started) return false;
            _abandoned = true;
            if (_started) return false;
            GiveBack();
            return true;
        }

        /// <summary>Its pixels are gone (made into a texture, freed or never decoded): the next decodings may start.</summary>
        public void GiveBack()
        {
            lock (BudgetGate)
            {
                if (_turn == Turn.Done) return;
                if (_turn == Turn.Counted) _decodedBytes -= _bytes;
                _turn = Turn.Done;
                _go.TrySetResult();
                StartThoseThatFit();
            }
        }

        /// <summary>Frees the pixels whenever the decoding ends.</summary>
        public void Release() => Task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) t.FinishedResult()?.Dispose();
            GiveBack();
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Gives the renderer's texture back while nothing is to draw from it (its pictures were copied elsewhere); a
    /// later draw reads the picture from its archive again. Only for a texture that no drawn mesh holds yet, and
    /// one that can be read again: answers whether it was given back.
    /// </summary>
    public bool ReleaseTexture()
    {
        if (_texture == null || Reread == null || IsDisposed) return false;
        _texture.Dispose();
        _texture = null;
        lock (Held) Held.Remove(this);
        return true;
    }

    /// <summary>
    /// How long a texture that can be read again may go unasked for (undrawn) before <see cref="ReleaseIdle"/> gives
    /// it back: the pictures of a screen no longer shown (the main page under a level, a tab left) leave the
    /// graphics memory, and come back from their archive when that screen is drawn again.
    /// </summary>
    internal static TimeSpan IdleFor = TimeSpan.FromSeconds(1);

    // Textures made from pictures that can be read again, in the order they were made (drawing thread).
    private static readonly List<TextureAsset> Held = new();
    // When the texture was last asked for, on GameClock (tests step it).
    private long _lastUsed;

    /// <summary>
    /// Gives back every texture stored at another detail than the window's now (it was resized across the half-size
    /// scale); each is read again at the window's detail when next drawn. Answers how many went.
    /// </summary>
    public static int ReleaseAtOtherDetail()
    {
        int released = 0;
        lock (Held)
            for (int i = Held.Count - 1; i >= 0; i--)
            {
                var asset = Held[i];
                if (asset._texture?.LevelsLeftOut != asset.WantedLevelsLeftOut && asset.ReleaseTexture()) released++;
            }
        foreach (var asset in WithSharpCopies)
            if (!asset.LeavesOutFullSize) asset.DropSharpCopies();
        return released;
    }

    /// <summary>Gives back every texture and sharp copy not asked for within <see cref="IdleFor"/>; answers how many went.</summary>
    public static int ReleaseIdle()
    {
        var clock = GameClock.Provider;
        long now = clock.GetTimestamp();
        int released = 0;
        lock (Held)
            for (int i = Held.Count - 1; i >= 0; i--)
            {
                var asset = Held[i];
                if (clock.GetElapsedTime(asset._lastUsed, now) >= IdleFor && asset.ReleaseTexture()) released++;
            }
        foreach (var asset in WithSharpCopies) released += asset.ReleaseIdleSharpCopies(clock, now);
        return released;
    }

    // Pictures whose textures are made as soon as their decoding ends, on the drawing thread between frames' work.
    private static readonly List<TextureAsset> UploadsAhead = new();

    /// <summary>
    /// As <see cref="DecodeAhead"/>, and the texture is made in the first frame after the decoding has ended rather
    /// than at the first draw: a screen opened some frames later (behind a loading screen) draws at once.
    /// </summary>
    public void UploadAhead()
    {
        DecodeAhead();
        if (HasDecodedAhead && !UploadsAhead.Contains(this)) UploadsAhead.Add(this);
    }

    /// <summary>
    /// Makes the textures of the pictures asked for by <see cref="UploadAhead"/> whose decoding has ended, until
    /// <paramref name="budget"/> has been spent; the host calls it once a frame, on the drawing thread.
    /// </summary>
    public static void UploadDecodedAhead(TimeSpan budget)
    {
        if (UploadsAhead.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < UploadsAhead.Count;)
        {
            var asset = UploadsAhead[i];
            if (!asset.DecodingUnderWay(out bool ended)) { UploadsAhead.RemoveAt(i); continue; }
            if (!ended) { i++; continue; }
            UploadsAhead.RemoveAt(i);
            // The whole picture takes the place of its smaller copy.
            if (asset.StoredCoarser) asset.ReleaseTexture();
            // Made for a screen still to open (behind a loading screen): it waits for its first draw as its pixels would have.
            if (asset.Texture != null) asset._lastUsed = GameClock.Provider.GetTimestamp() + (long)((DecodedKeptFor - IdleFor).TotalSeconds * GameClock.Provider.TimestampFrequency);
            if (Stopwatch.GetElapsedTime(start) >= budget) return;
        }
    }

    private bool DecodingUnderWay(out bool ended)
    {
        lock (_gate)
        {
            ended = _decoding?.IsCompleted == true;
            return _decoding != null && (_texture == null || StoredCoarser) && !IsDisposed;
        }
    }

    /// <summary>Decoded pixels are waiting for the first draw (tests).</summary>
    internal bool HasDecodedAhead { get { lock (_gate) return _decoding != null; } }

    private Decoding? TakeDecoding()
    {
        lock (_gate)
        {
            var d = _decoding;
            _decoding = null;
            return d;
        }
    }

    // The first draw waits for a decoding under way: it is that picture's own work, done sooner. A worker that has
    // not come to it (a starved thread pool) is not waited for long: the draw decodes it itself.
    private IDecodedPicture? Finished(Decoding decoding)
    {
        if (decoding.Abandon())
        {
            decoding.Release();
            return null;
        }
        var task = decoding.Task;
        if (!((IAsyncResult)task).AsyncWaitHandle.WaitOne(DecodeWait))
        {
            Log.Warn($"TextureAsset: decoding '{Name}' on a worker has not ended within {DecodeWait.TotalSeconds:0.#} s; it is decoded as it uploads.");
            decoding.Release();
            return null;
        }
        if (task.IsCompletedSuccessfully) return task.FinishedResult();
        Log.Warn($"TextureAsset: decoding '{Name}' on a worker failed ({task.Exception?.GetBaseException().Message}); it is decoded as it uploads.");
        return null;
    }

    public void Dispose()
    {
        IsDisposed = true;
        DropSharpCopies();
        WithSharpCopies.Remove(this);
        _texture?.Dispose();
        _texture = null;
        lock (Held) Held.Remove(this);
        TakeDecoding()?.Release();
    }

    /// <summary>Width and height from the PNG header; (0, 0) when the bytes are not a PNG.</summary>
    public static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        if (png.Length < 24 || !png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A })) return (0, 0);
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        return (w, h);
    }

    public override string ToString() => $"TextureAsset({Name}, {Width}x{Height})";
}

/// <summary>
/// A region of a texture: <see cref="Rect"/> in texture pixels with y counted from the top row,
/// pivot in 0..1 of the region (y up), nine-patch border in pixels (left, bottom, right, top).
/// </summary>
public sealed class SpriteFrame : IArchiveAsset
{
    public SpriteFrame(string name, TextureAsset texture, RectF rect, Vector2 pivot, Vector4 border)
    {
        Name = name; Texture = texture; Rect = rect; Pivot = pivot; Border = border;
    }

    public string Name { get; }
    public TextureAsset Texture { get; }
    public RectF Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public Vector2 Size => new(Rect.Width, Rect.Height);
    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => $"SpriteFrame({Name}, {Rect})";
}

/// <summary>A texture with named sprites cut from it.</summary>
public sealed class SpriteAtlas : IArchiveAsset
{
    private readonly Dictionary<string, SpriteFrame> _byName = new();

    public SpriteAtlas(string name, TextureAsset texture, IReadOnlyList<SpriteFrame> sprites)
    {
        Name = name; Texture = texture; Sprites = sprites;
        foreach (var s in sprites) _byName.TryAdd(s.Name, s);
    }

    public string Name { get; }
    public TextureAsset Texture { get; }
    public IReadOnlyList<SpriteFrame> Sprites { get; }
    public int SpriteCount => Sprites.Count;

    /// <summary>The sprite of that name, or null.</summary>
    public SpriteFrame? GetSprite(string name) => _byName.GetValueOrDefault(name);

    public override string ToString() => $"SpriteAtlas({Name}, {Sprites.Count} sprites)";
}

/// <summary>A sound as encoded bytes ("wav" or "ogg"); the audio device decodes it on first use.</summary>
public sealed class SoundClip : IArchiveAsset, IDisposable
{
    private ISound? _sound;
    private IMusic? _music;

    public SoundClip(string name, string extension, byte[] data, float length)
    {
        Name = name; Extension = extension; Data = data; Length = length;
    }

    public string Name { get; }
    public string Extension { get; }
    public byte[] Data { get; }
    /// <summary>Seconds, as written by the builder.</summary>
    public float Length { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>The clip as a short sound on the running audio device; null without one.</summary>
    public ISound? Sound => _sound ??= IsDisposed ? null : GameHost.Current?.Audio.LoadSound(Data);

    /// <summary>The clip as streamed music on the running audio device; null without one.</summary>
    public IMusic? Music => _music ??= IsDisposed ? null : GameHost.Current?.Audio.LoadMusic(Data, Extension);

    public void Dispose()
    {
        IsDisposed = true;
        _sound?.Dispose(); _sound = null;
        _music?.Dispose(); _music = null;
    }

    public override string ToString() => $"SoundClip({Name}, {Length:0.00} s)";
}

/// <summary>A TrueType font file; rasterized by the renderer at the sizes asked for.</summary>
public sealed class FontData : IArchiveAsset, IDisposable
{
    private readonly Dictionary<int, IFont> _bySize = new();

    public FontData(string name, byte[] data) { Name = name; Data = data; }

    public string Name { get; }
    public byte[] Data { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>The font rasterized at <paramref name="baseSize"/> for <paramref name="codepoints"/>; null without a renderer.</summary>
    public IFont? GetFont(int baseSize, IReadOnlyCollection<int> codepoints)
    {
        if (IsDisposed) return null;
        if (_bySize.TryGetValue(baseSize, out var f)) return f;
        var renderer = GameHost.Current?.Renderer;
        if (renderer == null) return null;
        f = renderer.LoadFont(Data, baseSize, codepoints);
        _bySize[baseSize] = f;
        return f;
    }

    public void Dispose()
    {
        IsDisposed = true;
        foreach (var f in _bySize.Values) f.Dispose();
        _bySize.Clear();
    }

    public override string ToString() => $"FontData({Name}, {Data.Length} bytes)";
}
