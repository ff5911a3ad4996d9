using System.Diagnostics;

namespace Pondrel.Engine;

/// <summary>
/// Samples the process's resident memory on a thread of its own and notes, at the highest sample, what it was made
/// of: the window's textures, the managed heap, the C heap, mapped files and the rest, so a benchmark can say where
/// a peak goes (Linux; elsewhere it notes nothing).
/// </summary>
public sealed class PeakMemoryWatch : IDisposable
{
    private readonly Thread _thread;
    private volatile bool _stop;
    private long _highestSample, _texturesThen;
    private MemoryBreakdown _breakdown;
    private IReadOnlyList<(string What, long Bytes)> _largest = Array.Empty<(string, long)>();
    private readonly object _gate = new();

    private PeakMemoryWatch()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Peak memory watch" };
        _thread.Start();
    }

    public static PeakMemoryWatch Start() => new();

    /// <summary>The highest resident size sampled, in bytes.</summary>
    public long HighestSample => Interlocked.Read(ref _highestSample);
    /// <summary>The bytes the window's textures held (every mip level) when that sample was taken.</summary>
    public long TexturesAtHighest => Interlocked.Read(ref _texturesThen);

    /// <summary>What the resident memory was made of near the highest sample.</summary>
    public MemoryBreakdown BreakdownAtHighest { get { lock (_gate) return _breakdown; } }

    /// <summary>The largest of the window's textures near the highest sample, largest first.</summary>
    public IReadOnlyList<(string What, long Bytes)> LargestTexturesAtHighest { get { lock (_gate) return _largest; } }

    /// <summary>How many of the largest textures a report names.</summary>
    public const int TexturesNamed = 10;

    /// <summary>The process's resident peak (VmHWM), in bytes.</summary>
    public static long ResidentPeak => Process.GetCurrentProcess().PeakWorkingSet64;

    /// <summary>One line for a log or a benchmark: the peak and what the textures held at it.</summary>
    public string Report() =>
        $"Memory: resident peak {ResidentPeak / Mb:0} MB; at the highest sample ({HighestSample / Mb:0} MB) the window's textures held {TexturesAtHighest / Mb:0.0} MB; " +
        BreakdownAtHighest.Describe() + $"; the collector's young-generation budget at most {YoungBudget / Mb:0.#} MB" +
        (LargestTexturesAtHighest.Count == 0 ? "." : "; the largest textures then (MB): " + string.Join(", ", LargestTexturesAtHighest.Select(t => $"{t.What} {t.Bytes / Mb:0.0}")) + ".");

    // The runtime's own figure (its settings or its default from the processor's cache).
    private static long YoungBudget => GC.GetConfigurationVariables().TryGetValue("GCGen0MaxBudget", out var v) && v is IConvertible c ? c.ToInt64(System.Globalization.CultureInfo.InvariantCulture) : 0;

    private const double Mb = 1024.0 * 1024.0;
    // The breakdown reads more than the resident size: taken again only once the peak has risen this far since.
    private const long BreakdownStep = 2 * 1024 * 1024;

    private void Run()
    {
        if (!OperatingSystem.IsLinux()) return;
        long page = Environment.SystemPageSize;
        var buffer = new byte[128];
        long breakdownAt = 0;
        using var statm = new FileStream("/proc/self/statm", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        while (!_stop)
        {
            statm.Position = 0;
            int n = statm.Read(buffer, 0, buffer.Length);
            long resident = SecondField(buffer.AsSpan(0, n)) * page;
            if (resident > _highestSample)
            {
                Interlocked.Exchange(ref _texturesThen, RaylibBackend.LiveTextureBytes);
                Interlocked.Exchange(ref _highestSample, resident);
                if (resident - breakdownAt >= BreakdownStep)
                {
                    breakdownAt = resident;
                    var taken = MemoryBreakdown.Take();
                    var largest = RaylibBackend.LargestTextures(TexturesNamed);
                    lock (_gate) (_breakdown, _largest) = (taken, largest);
                }
            }
#pragma warning disable RS0030 // a sampling thread of its own, not a frame
            Thread.Sleep(2);
#pragma warning restore RS0030
        }
    }

    // statm: size resident shared ... in pages.
    private static long SecondField(ReadOnlySpan<byte> text)
    {
        int i = text.IndexOf((byte)' ');
        long value = 0;
        for (i++; i < text.Length && text[i] >= '0' && text[i] <= '9'; i++) value = value * 10 + (text[i] - '0');
        return value;
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join();
    }
}
