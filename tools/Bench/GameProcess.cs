using System.Diagnostics;
using System.Globalization;

namespace Pondrel.Bench;

/// <summary>
/// The real game run as a process of its own on a fresh data folder: its log (the file it writes; the terminal
/// shows a player only warnings) and its resident peak (VmHWM from /proc, the kernel's own high-water mark).
/// </summary>
public static class GameProcess
{
    /// <param name="Missed">Set when the game never logged the awaited moment within <see cref="MomentLimitSeconds"/> and was stopped.</param>
    public sealed record Run(string Log, double PeakMb, double SettledAfterMainPageSeconds, string? Missed = null);

    /// <summary>How long a run waits for its moment: a game that never reaches it is stopped rather than hanging the bench.</summary>
    public const double MomentLimitSeconds = 120;

    /// <summary>Runs the game until it exits by itself (its --frames ran out).</summary>
    public static Run ToEnd(string game, string args) => Start(game, args, settle: null);

    /// <summary>
    /// Runs the game (with no frame limit) until <paramref name="moment"/> is in its log and its resident size
    /// has then stayed within 2 MB for <paramref name="flatSeconds"/>, or <paramref name="limitSeconds"/> have
    /// passed since; then asks it to quit as a desktop does (SIGTERM). A game that has not logged the moment within
    /// <see cref="MomentLimitSeconds"/> is stopped too, and the run says so in <see cref="Run.Missed"/>.
    /// </summary>
    public static Run UntilSettled(string game, string args, string moment, double flatSeconds, double limitSeconds) =>
        Start(game, args, (moment, flatSeconds, limitSeconds));

    private static Run Start(string game, string args, (string Moment, double Flat, double Limit)? settle)
    {
        using var p = Launch(game, args, out var dir, out var logPath);
        double peak = 0, settledAfter = double.NaN;
        var clock = Stopwatch.StartNew();
        double? since = null;
        string? missed = null;
        double flatFrom = 0, flatLow = 0, flatHigh = 0;
        while (!p.HasExited)
        {
            if (Status(p.Id) is { } s) peak = Math.Max(peak, s.HwmMb);
            if (settle is { } st && Status(p.Id) is { } now)
            {
                double t = clock.Elapsed.TotalSeconds;
                if (since == null && ReadShared(logPath).Contains(st.Moment, StringComparison.Ordinal)) { since = t; flatFrom = t; flatLow = flatHigh = now.RssMb; }
                if (since == null && t >= MomentLimitSeconds)
                {
                    missed = $"the game never logged '{st.Moment}' within {MomentLimitSeconds:0} s and was stopped";
                    Console.WriteLine("  " + missed);
                    Terminate(p);
                    break;
                }
                if (since is { } at)
                {
                    flatLow = Math.Min(flatLow, now.RssMb);
                    flatHigh = Math.Max(flatHigh, now.RssMb);
                    if (flatHigh - flatLow > 2) { flatFrom = t; flatLow = flatHigh = now.RssMb; }
                    if (t - flatFrom >= st.Flat || t - at >= st.Limit)
                    {
                        settledAfter = t - at;
                        Terminate(p);
                        break;
                    }
                }
            }
            RealWait.Sleep(20);
        }
        string log = Finish(p, dir, logPath);
        return new Run(log, peak, settledAfter, missed);
    }

    /// <summary>
    /// Runs the game (on a fresh data folder) while <paramref name="tick"/>, called every <paramref name="periodMs"/>
    /// with the game's process id and a reader of its log so far, answers true; then asks it to quit as a desktop does.
    /// A game still watched after <see cref="MomentLimitSeconds"/> is stopped. Answers the whole log.
    /// </summary>
    public static string Watch(string game, string args, int periodMs, Func<int, Func<string>, bool> tick)
    {
        using var p = Launch(game, args, out var dir, out var logPath);
        var clock = Stopwatch.StartNew();
        while (!p.HasExited)
        {
            if (!tick(p.Id, () => ReadShared(logPath)) || clock.Elapsed.TotalSeconds >= MomentLimitSeconds)
            {
                Terminate(p);
                break;
            }
            RealWait.Sleep(periodMs);
        }
        return Finish(p, dir, logPath);
    }

    /// <summary>Starts the game on a fresh data folder, its terminal output read and dropped.</summary>
    private static Process Launch(string game, string args, out string dir, out string logPath)
    {
        dir = Path.Combine(Path.GetTempPath(), "pondrel-game-" + Guid.NewGuid().ToString("N"));
        logPath = Path.Combine(dir, "Logs", "game.log");
        var psi = new ProcessStartInfo("dotnet", $"\"{game}\" {args} --data-dir \"{dir}\"") { RedirectStandardOutput = true, RedirectStandardError = true };
        var p = Process.Start(psi)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    /// <summary>Waits for the game's end (ending it when it does not), then answers its log and removes its folder.</summary>
    private static string Finish(Process p, string dir, string logPath)
    {
        if (!p.WaitForExit(10_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        string log = ReadShared(logPath);
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return log;
    }

    private static string ReadShared(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(f);
            return r.ReadToEnd();
        }
        catch (IOException) { return ""; }
        catch (UnauthorizedAccessException) { return ""; }
    }

    /// <summary>The resident size and its high-water mark, in MB, from /proc/PID/status; null once the process is gone.</summary>
    public static (double RssMb, double HwmMb)? Status(int pid)
    {
        string text;
        try { text = File.ReadAllText($"/proc/{pid}/status"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        double Kb(string field)
        {
            int at = text.IndexOf(field + ":", StringComparison.Ordinal);
            if (at < 0) return 0;
            var rest = text.AsSpan(at + field.Length + 1).TrimStart();
            int end = rest.IndexOf(' ');
            return double.TryParse(end < 0 ? rest : rest[..end], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
        }
        double hwm = Kb("VmHWM");
        return hwm > 0 ? (Kb("VmRSS") / 1024, hwm / 1024) : null;
    }

    private static void Terminate(Process p)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", $"-TERM {p.Id}") { UseShellExecute = false });
        kill?.WaitForExit();
        if (kill is not { ExitCode: 0 }) p.Kill(entireProcessTree: true);
    }
}
