using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pondrel.Engine;

/// <summary>
/// Uploads an S3TC mip chain level by level. Raylib sizes a compressed level as width × height × 4 bits, which is short
/// of its whole blocks for a side that is no multiple of 4 (a 270-wide level has 68 blocks across, not 67.5), so the
/// driver would refuse those levels and the picture would sample black: the levels go to GL directly, each with
/// its own size. Linux only (the system's GL library exports the call); elsewhere pictures stay RGBA.
/// </summary>
internal static unsafe partial class CompressedTexture
{
    private const int GlTexture2D = 0x0DE1, GlTextureMaxLevel = 0x813D, GlCompressedRgbDxt1 = 0x83F0, GlCompressedRgbaDxt5 = 0x83F3, GlNumExtensions = 0x821D, GlExtensions = 0x1F03;

    /// <summary>Whether the window's GL context takes S3TC textures (asked with the context current).</summary>
    public static bool Supported()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            GetIntegerv(GlNumExtensions, out int count);
            for (int i = 0; i < count; i++)
                if (Marshal.PtrToStringAnsi(GetStringi(GlExtensions, (uint)i)) is "GL_EXT_texture_compression_s3tc" or "GL_EXT_texture_compression_dxt1")
                    return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return false;
    }

    /// <summary>The chain as a texture (id 0 when GL refused a level; its error is logged).</summary>
    public static Texture2D Upload(Raylib_cs.Image chain, S3tcFormat format)
    {
        // An error left by an earlier call is not this upload's.
        for (int i = 0; i < 8 && GetError() != 0; i++) { }
        GenTextures(1, out uint id);
        if (id == 0) return default;
        BindTexture(GlTexture2D, id);
        int w = chain.Width, h = chain.Height;
        long offset = 0;
        int error = 0;
        for (int level = 0; level < chain.Mipmaps && error == 0; level++)
        {
            int bytes = S3tc.LevelBytes(format, w, h);
            CompressedTexImage2D(GlTexture2D, level, format == S3tcFormat.Dxt1 ? GlCompressedRgbDxt1 : GlCompressedRgbaDxt5, w, h, 0, bytes, (byte*)chain.Data + offset);
            error = GetError();
            offset += bytes;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        TexParameteri(GlTexture2D, GlTextureMaxLevel, chain.Mipmaps - 1);
        BindTexture(GlTexture2D, 0);
        if (error != 0)
        {
            Log.Warn($"Texture: GL refused a compressed {chain.Width}×{chain.Height} picture (error 0x{error:X}); it is stored as RGBA.");
            DeleteTextures(1, in id);
            return default;
        }
        return new Texture2D { Id = id, Width = chain.Width, Height = chain.Height, Mipmaps = chain.Mipmaps, Format = chain.Format };
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(int name, out int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetStringi")]
    private static partial IntPtr GetStringi(int name, uint index);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static partial void GenTextures(int count, out uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteTextures")]
    private static partial void DeleteTextures(int count, in uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glCompressedTexImage2D")]
    private static partial void CompressedTexImage2D(int target, int level, int format, int width, int height, int border, int size, byte* data);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GetError();
}
