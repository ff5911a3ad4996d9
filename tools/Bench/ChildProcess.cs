using System.Diagnostics;

namespace Pondrel.Bench;

/// <summary>
/// Runs one figure in a fresh process of this bench ("--child NAME ARGS"): a cold start, or a window of its own,
/// measured apart from whatever ran before. The child's figure lines are printed here and their verdicts kept.
/// </summary>
public static class ChildProcess
{
    private static readonly Dictionary<string, Func<string[], int>> Children = new(StringComparer.OrdinalIgnoreCase)
    {
        ["play-headless"] = PlayBenchmarks.PrintHeadless,
        ["play-window"] = PlayBenchmarks.PrintWindow,
        ["cull-look"] = CullingFigures.PrintLook,
        ["cull-cost"] = CullingFigures.PrintCost,
        ["first-board"] = BoardGenerationBenchmarks.PrintFirstBoard,
        ["first-board-trace"] = FirstBoardTrace.Run,
        ["steady"] = SteadyFrameFigures.PrintChild,
        ["alloc-profile"] = AllocProfile.Run,
        ["game-service-host"] = GameServiceHostProcess.RunChild,
        ["ui-screen"] = UiScreenFps.PrintScreen,
        ["ui-bare"] = UiScreenFps.PrintBare,
        ["ui-look"] = UiScreenLook.PrintChild,
        ["played-memory"] = PlayedMemory.RunChild,
        ["busy"] = BusyLoad.RunChild,
        ["bare-frame"] = StartUpUnderLoad.RunBareFrame,
        ["bare-memory"] = MemoryShares.RunBare,
        ["service-memory"] = MemoryShares.RunService,
        ["content-host-memory"] = MemoryShares.RunContentHost,
    };

    public static int RunChild(string[] args)
    {
        if (args.Length == 0 || !Children.TryGetValue(args[0], out var child))
        {
            Console.Error.WriteLine($"--child needs one of: {string.Join(", ", Children.Keys)}");
            return 2;
        }
        Pondrel.Engine.Log.ToConsole = false;
        return child(args[1..]);
    }

    /// <summary>Runs the child and returns its exit code; its lines go through <see cref="Figure.Adopt"/>.</summary>
    public static int RunFigure(string name, params string[] args) => Run(name, args, Figure.Adopt);

    /// <summary>Runs the child, handing each line it prints to <paramref name="line"/>.</summary>
    public static int Run(string name, string[] args, Action<string> line)
    {
        var psi = StartInfo(name, args);
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        string? l;
        while ((l = p.StandardOutput.ReadLine()) != null) line(l);
        p.WaitForExit();
        var err = RealWait.Result(errors).Trim();
        if (p.ExitCode > 1 || err.Length > 0) Console.WriteLine($"  ({name} exited {p.ExitCode}{(err.Length > 0 ? ": " + err.Split('\n')[0] : "")})");
        return p.ExitCode;
    }

    /// <summary>
    /// How to start the child <paramref name="name"/> with its output read here; <paramref name="launcher"/> (a
    /// command that runs the rest of the line, as "setsid" does) goes in front.
    /// </summary>
    public static ProcessStartInfo StartInfo(string name, IEnumerable<string> args, string? launcher = null)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(launcher ?? self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (launcher != null) psi.ArgumentList.Add(self);
        // Run as "dotnet Pondrel.Bench.dll": the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(name);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
