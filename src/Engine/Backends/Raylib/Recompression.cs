using System.Collections.Concurrent;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>
/// Puts large pictures into S3TC blocks after they are drawn: DXT1 when opaque (a background: an eighth of the memory),
/// DXT5 otherwise (a sheet of sprites: a quarter). A picture is uploaded as RGBA at once, so no screen waits for the
/// encoding; one thread of its own encodes the pixels it was uploaded from, one picture at a time, and the drawing
/// thread swaps the blocks in at the start of a later frame. The game's art is soft paintings and flat-shaded sprites
/// with smooth edges, where a block of 16 pixels fitted to four colours and eight alphas does not show; small pictures,
/// sharp copies of zoomed sprites, text and render targets stay RGBA.
/// </summary>
internal static unsafe class Recompression
{
    /// <summary>Stored levels of at least this many pixels (a sheet of sprites, a background) are worth compressing.</summary>
    public const int FromPixels = 256 * 256;

    /// <summary>
    /// RGBA pixels held at once for their encoding: beyond it a picture stays RGBA, so a start that uploads many large
    /// pictures together (a big window's sheets) does not hold them twice.
    /// </summary>
    public const long HeldBytesAtMost = 16L << 20;

    /// <summary>Whether pictures are put into blocks (the window's GL takes S3TC).</summary>
    public static volatile bool Enabled;

    private static readonly BlockingCollection<(RaylibTexture Texture, Raylib_cs.Image Pixels, int Window)> Waiting = new();
    private static readonly ConcurrentQueue<(RaylibTexture Texture, Raylib_cs.Image Blocks, int Window)> Encoded = new();
    private static Thread? _worker;
    private static int _pending;
    private static long _heldBytes;
    // Counts the windows closed: a texture of a closed window's GL context is not its successor's to swap.
    private static int _window;

    /// <summary>Pictures taken and not yet swapped in or dropped (tests).</summary>
    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>
    /// Takes the RGBA chain <paramref name="texture"/> was just uploaded from, to put it into blocks; false when the picture
    /// stays RGBA (the caller frees the pixels then).
    /// </summary>
    public static bool Take(RaylibTexture texture, Raylib_cs.Image pixels)
    {
        if (!Enabled || pixels.Format != PixelFormat.UncompressedR8G8B8A8 || pixels.Mipmaps != MipChain.LevelCount(pixels.Width, pixels.Height)
            || pixels.Width * pixels.Height < FromPixels)
            return false;
        long bytes = MipChain.ByteCount(pixels.Width, pixels.Height);
        if (Interlocked.Add(ref _heldBytes, bytes) > HeldBytesAtMost)
        {
            Interlocked.Add(ref _heldBytes, -bytes);
            return false;
        }
        Interlocked.Increment(ref _pending);
        Waiting.Add((texture, pixels, Volatile.Read(ref _window)));
        if (_worker == null)
        {
            _worker = new Thread(Encode) { IsBackground = true, Name = "Picture blocks", Priority = ThreadPriority.BelowNormal };
            _worker.Start();
        }
        return true;
    }

    private static void Encode()
    {
        foreach (var (texture, pixels, window) in Waiting.GetConsumingEnumerable())
        {
            var image = pixels;
            try
            {
                if (window != Volatile.Read(ref _window))
                {
                    Release(image);
                    Interlocked.Decrement(ref _pending);
                    continue;
                }
                var rgba = new ReadOnlySpan<byte>(image.Data, (int)MipChain.ByteCount(image.Width, image.Height));
                var format = S3tc.FormatFor(rgba[..(image.Width * image.Height * 4)]);
                long bytes = S3tc.ChainBytes(format, image.Width, image.Height);
                var blocks = Raylib.MemAlloc((uint)bytes);
                S3tc.EncodeChain(format, rgba, image.Width, image.Height, new Span<byte>(blocks, (int)bytes));
                Release(image);
                image.Data = blocks;
                image.Format = format == S3tcFormat.Dxt1 ? PixelFormat.CompressedDxt1Rgb : PixelFormat.CompressedDxt5Rgba;
                Encoded.Enqueue((texture, image, window));
            }
            catch (Exception e)
            {
                Log.Warn($"Texture: a {image.Width}×{image.Height} picture could not be put into blocks ({e.Message}); it stays RGBA.");
                if (image.Format == PixelFormat.UncompressedR8G8B8A8) Release(image);
                else Raylib.UnloadImage(image);
                Interlocked.Decrement(ref _pending);
            }
        }
    }

    // Frees the RGBA pixels taken and gives their bytes back to the budget.
    private static void Release(Raylib_cs.Image pixels)
    {
        Raylib.MemFree(pixels.Data);
        Interlocked.Add(ref _heldBytes, -MipChain.ByteCount(pixels.Width, pixels.Height));
    }

    /// <summary>The window's GL context ends: the pictures still to put into blocks are dropped.</summary>
    public static void WindowClosed()
    {
        Interlocked.Increment(ref _window);
        while (Encoded.TryDequeue(out var done))
        {
            Raylib.UnloadImage(done.Blocks);
            Interlocked.Decrement(ref _pending);
        }
    }

    /// <summary>Swaps the encoded pictures in (the drawing thread, before a frame's first draw).</summary>
    public static void PutInPlace()
    {
        while (Encoded.TryDequeue(out var done))
        {
            var (texture, blocks, window) = done;
            try
            {
                // A picture given back meanwhile (a screen left) has nothing to swap.
                if (window != Volatile.Read(ref _window) || texture.IsDisposed || RaylibRenderer.BlocksOf(blocks.Format) is not { } format) continue;
                if (CompressedTexture.Upload(blocks, format) is not { Id: not 0 } stored)
                {
                    // Refused by the driver: it and later pictures stay RGBA.
                    Enabled = false;
                    continue;
                }
                Rlgl.DrawRenderBatchActive();
                Raylib.SetTextureFilter(stored, TextureFilter.Trilinear);
                texture.Replace(stored);
            }
            finally
            {
                Raylib.UnloadImage(blocks);
                Interlocked.Decrement(ref _pending);
            }
        }
    }
}
