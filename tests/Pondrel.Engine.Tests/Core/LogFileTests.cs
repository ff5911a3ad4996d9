/*
 * Checks how Log writes to files and to the player's console. OpenFile starts a run's log and
 * moves the earlier ones back by a number up to KeptRuns, CloseFile ends it, and a file that can't
 * be written is dropped while listeners still get each line. Log and Console are static, so the
 * tests put back the state they change.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-logs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Closed before the folder is deleted, because an open file can block the deletion on
        // Windows.
        Log.CloseFile();
        // A missing folder also raises an IOException, so a test that was skipped before it made
        // one still cleans up quietly.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Each_start_keeps_the_earlier_runs_logs_and_drops_the_oldest()
    {
        var path = Path.Combine(_dir, "Logs", "game.log");
        // Two more than the kept number, so the oldest run must fall out. If KeptRuns were 3, run
        // 5 would be current, 4 to 2 kept, and run 1 gone.
        int runs = Log.KeptRuns + 2;
        for (int run = 1; run <= runs; run++)
        {
            Log.OpenFile(path);
            Log.Info($"run {run} marker");
            Log.CloseFile();
        }

        Assert.Contains($"run {runs} marker", File.ReadAllText(path));
        for (int back = 1; back <= Log.KeptRuns; back++)
            Assert.Contains($"run {runs - back} marker", File.ReadAllText(Log.RunPath(path, back)));
        Assert.Equal(Log.KeptRuns + 1, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
        Assert.Equal(Path.Combine(_dir, "Logs", "game.2.log"), Log.RunPath(path, 2));
    }

    [Fact]
    public void The_players_console_shows_warnings_and_errors_plainly_and_the_file_keeps_every_line()
    {
        TestLog.ExpectErrors("UserFileData: System.IO.IOException: disk full");
        var path = Path.Combine(_dir, "Logs", "game.log");
        var (output, errors) = (new StringWriter(), new StringWriter());
        var (oldOut, oldError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(errors);
        Log.ConsoleForPlayer = true;
        try
        {
            Log.OpenFile(path);
            Log.Info("loadFileToStrinig : NO FIEL");
            Log.Warn("No audio device: the game runs silent.");
            Log.Exception(new IOException("disk full"), "UserFileData");
            Log.CloseFile();
        }
        finally
        {
            Log.ConsoleForPlayer = false;
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        // The whole output is compared, so this also proves that the Info line doesn't reach the
        // player's console.
        Assert.Equal("Warning: No audio device: the game runs silent.", output.ToString().Trim());
        Assert.Equal($"Error: UserFileData: System.IO.IOException: disk full (details in '{path}')", errors.ToString().Trim());
        var file = File.ReadAllText(path);
        Assert.Contains("[Info] loadFileToStrinig : NO FIEL", file);
        Assert.Contains("[Exception] UserFileData: System.IO.IOException: disk full", file);
    }

    [SkippableFact]
    public void A_log_file_that_cannot_be_written_is_given_up_after_one_warning_and_logging_goes_on()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, whose writes fail as on a full disk");
        var console = new StringWriter();
        var old = Console.Error;
        Console.SetError(console);
        var heard = new List<string>();
        void Listen(LogLevel level, string message) => heard.Add(message);
        Log.Written += Listen;
        try
        {
            // Opening this device works and only writing fails, so the fault comes up while lines
            // are logged, not at the start.
            Log.OpenStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
            for (int i = 0; i < 3; i++) Log.Info($"line {i}");
        }
        finally
        {
            Log.Written -= Listen;
            Console.SetError(old);
        }

        Assert.True(Log.FileGivenUp);
        // Three lines are logged but one warning appears, so the file isn't tried and reported
        // again for each line.
        Assert.Single(console.ToString().Split('\n'), l => l.Contains("the log file cannot be written"));
        Assert.Equal(new[] { "line 0", "line 1", "line 2" }, heard);

        // The next run's file is written again.
        var path = Path.Combine(_dir, "Logs", "game.log");
        Log.OpenFile(path);
        Log.Info("written");
        Log.CloseFile();
        // Giving up lasts only for that file: opening a new one clears the flag.
        Assert.False(Log.FileGivenUp);
        Assert.Contains("written", File.ReadAllText(path));
    }
}
