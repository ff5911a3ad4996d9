using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-logs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Each_start_keeps_the_earlier_runs_logs_and_drops_the_oldest()
    {
        var path = Path.Combine(_dir, "Logs", "game.log");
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
}
