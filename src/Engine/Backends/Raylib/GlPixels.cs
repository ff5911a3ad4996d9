/*
 * Copies a rectangle of pixels from GL straight into the caller's buffer, through whichever
 * system's GL library is present.
 */
using System.Runtime.InteropServices;

namespace Pondrel.Engine;

/// <summary>Reads the bound framebuffer's pixels (RGBA, rows bottom-up as GL keeps them) into memory.</summary>
internal static class GlPixels
{
    private const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    /// <summary>
    /// The y counts up from the bottom edge: in a 100-high window, 20 rows starting 10 below the
    /// top are read from y 70.
    /// </summary>
    public static unsafe void Read(int x, int y, int width, int height, Span<byte> into)
    {
        // GL gets only a pointer, not a length, so a short buffer must be refused here.
        if (into.Length < width * height * 4) throw new ArgumentException("The buffer is smaller than the pixels read.", nameof(into));
        fixed (byte* p = into)
        {
            // An import is bound at its first call, so the other system's library is never looked
            // for.
            if (OperatingSystem.IsWindows()) GlReadPixelsWindows(x, y, width, height, GlRgba, GlUnsignedByte, p);
            else GlReadPixelsLinux(x, y, width, height, GlRgba, GlUnsignedByte, p);
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static extern unsafe void GlReadPixelsLinux(int x, int y, int width, int height, int format, int type, byte* pixels);

    [DllImport("opengl32.dll", EntryPoint = "glReadPixels")]
    private static extern unsafe void GlReadPixelsWindows(int x, int y, int width, int height, int format, int type, byte* pixels);
}
