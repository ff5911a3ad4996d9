using System.Diagnostics;
using Pondrel.Engine;

namespace Pondrel.Game.Tests.App;

/// <summary>The real game in its own process and window, twice on one data folder, as a player starts it.</summary>
[Trait("Category", "GameProcess")]
public sealed class WindowStartLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-startlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string RunGame()
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pondrel.dll"), "--frames", "20", "--data-dir", _dir }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var err = game.StandardError.ReadToEndAsync();
        var output = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(120_000), "the game did not stop");
        return output + err.Result;
    }

    [SkippableFact]
    public void The_console_says_each_thing_once_and_the_log_folder_keeps_the_earlier_run()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        RunGame();
        var console = RunGame();

        // The sound system's own lines about a missing device stay off the console; the game says it at most once.
        Assert.DoesNotContain("ALSA lib", console);
        Assert.DoesNotContain("AUDIO:", console);
        Assert.InRange(console.Split('\n').Count(l => l.Contains("No audio device")), 0, 1);
        // The terminal shows a player what needs doing, not the game's own trace.
        Assert.All(console.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.Matches("^(Warning|Error): ", l));

        var log = Path.Combine(_dir, "Logs", "game.log");
        Assert.Contains("Pondrel starting", File.ReadAllText(log));
        Assert.Contains("Pondrel starting", File.ReadAllText(Log.RunPath(log, 1)));
    }
}
