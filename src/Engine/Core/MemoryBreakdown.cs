using System.Runtime.InteropServices;

namespace Pondrel.Engine;

/// <summary>
/// One reading of what the process's resident memory is made of, in bytes: anonymous memory (the managed heap, the
/// C heap, where a software GL keeps textures, and the rest: stacks, compiled code), mapped files (libraries and
/// assemblies) and shared memory (the runtime's code pages, the display's buffers).
/// </summary>
public readonly record struct MemoryBreakdown(long Anonymous, long Files, long Shared, long ManagedHeap, long CHeap, long Textures, int Threads)
{
    public string Describe() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"anonymous {Anonymous / Mb:0} MB (managed heap {ManagedHeap / Mb:0}, C heap {CHeap / Mb:0} with textures {Textures / Mb:0.0}), " +
            $"mapped files {Files / Mb:0} MB, shared {Shared / Mb:0} MB, {Threads} threads");

    private const double Mb = 1024.0 * 1024.0;

    /// <summary>The process now (Linux; zeros elsewhere).</summary>
    public static MemoryBreakdown Take()
    {
        if (!OperatingSystem.IsLinux()) return default;
        string status;
        try { status = File.ReadAllText("/proc/self/status"); }
        catch (IOException) { return default; }
        long Kb(string field)
        {
            int at = status.IndexOf(field + ":", StringComparison.Ordinal);
            if (at < 0) return 0;
            var rest = status.AsSpan(at + field.Length + 1).TrimStart();
            int end = rest.IndexOfAny(' ', '\n');
            return long.TryParse(end < 0 ? rest : rest[..end], out var v) ? v : 0;
        }
        var gc = GC.GetGCMemoryInfo();
        return new MemoryBreakdown(Kb("RssAnon") * 1024, Kb("RssFile") * 1024, Kb("RssShmem") * 1024,
            Math.Max(gc.TotalCommittedBytes, GC.GetTotalMemory(false)), CHeapBytes(), RaylibBackend.LiveTextureBytes, (int)Kb("Threads"));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    private static readonly unsafe delegate* unmanaged<MallInfo2> MallInfo = FindMallInfo();

    private static unsafe delegate* unmanaged<MallInfo2> FindMallInfo() =>
        NativeLibrary.TryLoad("libc.so.6", out var libc) && NativeLibrary.TryGetExport(libc, "mallinfo2", out var f)
            ? (delegate* unmanaged<MallInfo2>)f : null;

    /// <summary>What the C heap holds from the system (glibc's arenas and its blocks mapped apart), in bytes.</summary>
    private static unsafe long CHeapBytes()
    {
        if (MallInfo == null) return 0;
        var info = MallInfo();
        return (long)(info.Arena + info.Hblkhd);
    }
}
