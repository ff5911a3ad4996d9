using System.Runtime.InteropServices;

namespace Pondrel.Engine;

/// <summary>
/// The C library heap under the window, decoded pictures and the graphics driver. glibc raises its large-block
/// threshold every time a large block is freed, so after the first decoded picture every later one (and the
/// driver's texture storage) is cut from the main heap, and what is freed there stays with the process. A fixed
/// threshold keeps large blocks in mappings of their own, handed back to the system when freed. Elsewhere
/// (another C library, another system) this does nothing.
/// </summary>
internal static unsafe class NativeHeap
{
    private const int MmapThreshold = -3; // glibc's M_MMAP_THRESHOLD
    /// <summary>Blocks from this size up get a mapping of their own (glibc's starting value, kept fixed).</summary>
    public const int LargeBlockBytes = 128 * 1024;

    private static bool _applied;

    /// <summary>Sets the fixed threshold once; answers whether the C library took it.</summary>
    public static bool KeepLargeBlocksApart()
    {
        if (_applied) return true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return false;
        _applied = ((delegate* unmanaged<int, int, int>)mallopt)(MmapThreshold, LargeBlockBytes) == 1;
        if (!_applied) Log.Warn("NativeHeap: the C library refused a fixed large-block threshold; freed pictures may stay with the process.");
        return _applied;
    }
}
