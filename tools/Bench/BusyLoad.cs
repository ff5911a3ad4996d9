using System.Diagnostics;
using System.Globalization;

namespace Pondrel.Bench;

/// <summary>
/// A machine kept busy beside the game: four times as many spinning threads as it has cores, in processes of this
/// bench each in a session of its own, as other programs (a parallel build, an encoder) run beside a game that a
/// player starts. The scheduler shares the processor between sessions, so the game meets them as it meets other
/// programs; other users' sessions keep their share. Disposing stops every process (they also stop when this
/// process's end closes their input, and after <see cref="LongestSeconds"/> whatever happens).
/// </summary>
public sealed class BusyLoad : IDisposable
{
    public const int ThreadsPerCore = 4;
    public const double LongestSeconds = 600;

    private readonly List<Process> _processes = new();

    public int Threads { get; }

    private BusyLoad(int processes, int threadsEach)
    {
        Threads = processes * threadsEach;
        for (int i = 0; i < processes; i++)
        {
            var psi = ChildProcess.StartInfo("busy", new[] { threadsEach.ToString(CultureInfo.InvariantCulture) }, launcher: "setsid");
            psi.RedirectStandardInput = true;
            _processes.Add(Process.Start(psi)!);
        }
        // Each says so once its threads spin; the load then stands.
        foreach (var p in _processes) p.StandardOutput.ReadLine();
    }

    /// <summary>Starts the load: one process per core's worth of threads, as wide as the machine each.</summary>
    public static BusyLoad Start() => new(ThreadsPerCore, Environment.ProcessorCount);

    /// <summary>The kernel's count of threads that can run now, and its one-minute load average.</summary>
    public static string MachineLoad() => LoadAverage() is { } f
        ? $"runnable now {f[3].Split('/')[0]}, load average {f[0]} (1 min) on {Environment.ProcessorCount} cores"
        : $"load unknown on {Environment.ProcessorCount} cores";

    /// <summary>The threads of the whole machine that can run now; NaN where the kernel does not say.</summary>
    public static double RunnableNow() =>
        LoadAverage() is { } f && double.TryParse(f[3].Split('/')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : double.NaN;

    private static string[]? LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' '); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public void Dispose()
    {
        foreach (var p in _processes)
        {
            try { p.StandardInput.Close(); } catch (IOException) { }
        }
        foreach (var p in _processes)
        {
            if (!p.WaitForExit(5_000)) p.Kill();
            p.WaitForExit();
            p.Dispose();
        }
        _processes.Clear();
    }

    /// <summary>The load's process ("--child busy THREADS"): spins until its input closes.</summary>
    public static int RunChild(string[] args)
    {
        int threads = int.Parse(args[0], CultureInfo.InvariantCulture);
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(LongestSeconds));
        for (int i = 0; i < threads; i++)
            new Thread(() => { long n = 0; while (!stop.IsCancellationRequested) n++; GC.KeepAlive(n); }) { IsBackground = true, Name = "Busy" }.Start();
        Console.WriteLine("spinning");
        Console.Out.Flush();
        // Input closes when the bench stops the load or ends, however it ends.
        var input = Task.Run(() => Console.In.ReadToEnd());
        RealWait.Any(TimeSpan.FromSeconds(LongestSeconds), input);
        stop.Cancel();
        return 0;
    }
}
