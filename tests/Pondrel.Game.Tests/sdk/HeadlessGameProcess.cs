using System.Diagnostics;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>The game as a process of its own, headless, on a data folder made from a sandbox's save.</summary>
internal static class HeadlessGameProcess
{
    /// <summary>A data folder holding the save the sandbox has after <paramref name="play"/> (written as on quitting).</summary>
    public static string SaveFolder(string dir, Action play)
    {
        using var sandbox = new GameStateSandbox();
        play();
        sandbox.Restart();
        foreach (var file in Directory.GetFiles(sandbox.Dir, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir, Path.GetRelativePath(sandbox.Dir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        return dir;
    }

    /// <summary>
    /// Runs the game with the developer view on the folder until it quits, and returns its log; a null
    /// <paramref name="host"/> leaves the game its own service.
    /// </summary>
    public static string[] Run(string dataDir, string? host, string preview, TimeSpan limit, IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Pondrel.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--headless", "--data-dir", dataDir, "--preview", preview }) start.ArgumentList.Add(a);
        if (host != null) foreach (var a in new[] { "--game-service", host }) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not finish within {limit.TotalSeconds:F0} s: " + output.Result + errors.Result);
        }
        Assert.True(process.ExitCode == 0, $"The game ended with {process.ExitCode}: {errors.Result}");
        return File.ReadAllLines(Path.Combine(dataDir, "Logs", "game.log"));
    }
}
