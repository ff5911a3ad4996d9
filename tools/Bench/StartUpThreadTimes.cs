using System.Globalization;

namespace Pondrel.Bench;

/// <summary>
/// Where a start's processor time goes: one run of the game in its window, its process and every child it starts
/// (the game service's, the content host's) read from /proc every few milliseconds, each thread's run time from its
/// schedstat, summed by process and by thread name, at the first frame, at the logo's first frame and at the main
/// page's first full frame. On a busy machine the game's whole session shares about one core, so what every thread
/// spends before a moment, not the main thread's time alone, sets how late the moment comes.
/// </summary>
public static class StartUpThreadTimes
{
    private const int PeriodMs = 3;
    private static readonly string[] Moments = { "First frame drawn", "GameLogoLayer: first frame", LoadingFigures.MainPageDrawn };

    private sealed record Moment(string Name, double AtMs, Dictionary<(string Process, string Thread), double> Ms);

    /// <summary>Runs the game once and prints the table; threads that spent less than a millisecond are left out.</summary>
    public static void Print(string game, string condition)
    {
        var last = new Dictionary<(int Pid, int Tid), (string Process, string Thread, double Ms)>();
        var roles = new Dictionary<int, string>();
        var taken = new List<Moment>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int ticks = 0;
        GameProcess.Watch(game, "", PeriodMs, (pid, log) =>
        {
            Sample(pid, pid, last, roles);
            // The log is read less often than the threads: each read costs the machine more than a sample.
            if (++ticks % 5 != 0) return true;
            var text = log();
            while (taken.Count < Moments.Length && text.Contains(Moments[taken.Count], StringComparison.Ordinal))
            {
                var sums = new Dictionary<(string, string), double>();
                foreach (var (process, thread, ms) in last.Values)
                    sums[(process, thread)] = sums.GetValueOrDefault((process, thread)) + ms;
                taken.Add(new Moment(Moments[taken.Count], clock.Elapsed.TotalMilliseconds, sums));
            }
            return taken.Count < Moments.Length;
        });
        Console.WriteLine($"  processor time by process and thread, one window start {condition} (ms of run time, /proc every {PeriodMs} ms; a moment is seen up to {PeriodMs * 5} ms late):");
        if (taken.Count == 0)
        {
            Console.WriteLine("    no moment was reached");
            return;
        }
        var rows = taken[^1].Ms.Where(r => r.Value >= 1).OrderBy(r => r.Key.Process == "game" ? 0 : 1).ThenByDescending(r => r.Value).Select(r => r.Key).ToList();
        string Cell(double v) => v.ToString("0", CultureInfo.InvariantCulture).PadLeft(11);
        Console.WriteLine("    " + "process / thread".PadRight(44) + string.Concat(taken.Select(m => Short(m.Name).PadLeft(11))));
        foreach (var process in rows.Select(r => r.Process).Distinct())
        {
            Console.WriteLine("    " + process.PadRight(44) + string.Concat(taken.Select(m => Cell(m.Ms.Where(e => e.Key.Process == process).Sum(e => e.Value)))));
            foreach (var row in rows.Where(r => r.Process == process))
                Console.WriteLine("      " + row.Thread.PadRight(42) + string.Concat(taken.Select(m => Cell(m.Ms.GetValueOrDefault(row)))));
        }
        Console.WriteLine("    " + "all".PadRight(44) + string.Concat(taken.Select(m => Cell(m.Ms.Values.Sum()))));
        Console.WriteLine("    " + "wall time, as sampled".PadRight(44) + string.Concat(taken.Select(m => Cell(m.AtMs))));
    }

    private static string Short(string moment) => moment switch
    {
        "First frame drawn" => "1st frame",
        "GameLogoLayer: first frame" => "logo",
        _ => "main page",
    };

    private static void Sample(int pid, int root, Dictionary<(int, int), (string, string, double)> last, Dictionary<int, string> roles)
    {
        string[] tasks;
        try { tasks = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (IOException) { return; }
        catch (UnauthorizedAccessException) { return; }
        if (!roles.TryGetValue(pid, out var role))
        {
            role = Role(pid, root);
            // A child seen between its fork and its exec still shows the game's command line: asked again later.
            if (!role.StartsWith("child ", StringComparison.Ordinal)) roles[pid] = role;
        }
        foreach (var task in tasks)
        {
            if (!int.TryParse(Path.GetFileName(task), out int tid)) continue;
            try
            {
                var ns = long.Parse(File.ReadAllText(task + "/schedstat").Split(' ')[0], CultureInfo.InvariantCulture);
                var name = tid == pid ? "main" : File.ReadAllText(task + "/comm").Trim().TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '#');
                last[(pid, tid)] = (role, name, ns / 1e6);
                foreach (var child in File.ReadAllText(task + "/children").Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (int.TryParse(child, out int c)) Sample(c, root, last, roles);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static string Role(int pid, int root)
    {
        if (pid == root) return "game";
        string[] args;
        try { args = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0'); }
        catch (IOException) { return "child " + pid; }
        if (args.Contains("--serve-game-service")) return "game service child";
        if (args.Contains("--serve-content")) return "content host child";
        return "child " + Path.GetFileName(args[0]);
    }
}
