using System.Diagnostics;

namespace Pondrel.Game.Tests.App;

/// <summary>A terminal's stop (SIGTERM, also what a desktop sends at log-out) quits the game the normal way, so its last changes reach the save.</summary>
[Trait("Category", "GameProcess")]
public sealed class QuitSignalTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-quitsignal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // SIGINT is not tried here: a process started in the background of a script inherits it ignored.
    [SkippableFact]
    public void A_stop_signal_ends_the_game_through_its_quit()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "sends a signal with Linux's kill");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pondrel.dll"), "--headless", "--data-dir", _dir }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            var log = Path.Combine(_dir, "Logs", "game.log");
            Waiting.Until(() => game.HasExited || (File.Exists(log) && Text(log).Contains("First frame drawn", StringComparison.Ordinal)),
                () => Thread.Sleep(50), "the game's first frame");
            Assert.False(game.HasExited, "the game ended before the signal: " + errors);

            using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!)
                kill.WaitForExit();

            Assert.True(game.WaitForExit(30_000), "the game still runs 30 s after SIGTERM");
            Assert.Equal(0, game.ExitCode);
            var lines = Text(log);
            Assert.Contains("Quitting: SIGTERM received.", lines);
            Assert.Contains("Pondrel stopped.", lines);
            Assert.True(new FileInfo(Path.Combine(_dir, "userdata.dat")).Length > 0);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    // The game holds the log open for writing; it is read beside it.
    private static string Text(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
