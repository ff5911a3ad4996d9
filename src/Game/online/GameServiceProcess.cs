using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.GameService;
using Pondrel.GameService.Hosting;

namespace Pondrel.Game.Online;

/// <summary>
/// The stand-in SDK's game service as a process of its own: the game's program started with <see cref="ServeArgument"/>
/// serves the service's routes over its SQLite file on 127.0.0.1, so Kestrel and SQLite stay out of the game's memory.
/// Every route checks the caller's tokens as a host's does.
/// </summary>
internal static class GameServiceProcess
{
    public const string ServeArgument = "--serve-game-service";

    /// <summary>Starts the child over <paramref name="databaseFile"/> and waits until it serves; throws when it cannot.</summary>
    public static (string BaseAddress, IDisposable Process) Start(string databaseFile)
    {
        var child = ServingProcess.Start([ServeArgument, Path.GetFullPath(databaseFile)], WriteChildLine);
        Log.Info($"GameService: serving {databaseFile} from process {child.ProcessId}.");
        return (child.BaseAddress, child);
    }

    // The child writes "level text"; the game's log keeps the level.
    private static void WriteChildLine(string line)
    {
        var (level, text) = line.Length > 2 && line[1] == ' ' ? (line[0], line[2..]) : ('W', line);
        if (level == 'E') Log.Error(text);
        else if (level == 'I') Log.Info(text);
        else Log.Warn(text);
    }

    /// <summary>The child's side: serves the service over <paramref name="databaseFile"/> until its input closes.</summary>
    public static int Serve(string databaseFile) => ServingProcess.Serve(error =>
    {
        var gate = new object();
        void Write(ServiceLogLevel level, string text)
        {
            char mark = level == ServiceLogLevel.Error ? 'E' : level == ServiceLogLevel.Warning ? 'W' : 'I';
            lock (gate) error.WriteLine($"{mark} {text}");
        }
        var host = GameServiceHostApp.StartAsync(new GameServiceHostOptions
        {
            Port = 0,
            DataFile = databaseFile,
            ConsoleLog = false,
            Settings = new GameServiceSettings { Log = Write },
        }).GetAwaiter().GetResult();
        return (host.BaseAddress, new Stopping(host));
    });

    private sealed class Stopping(GameServiceHostApp host) : IDisposable
    {
        public void Dispose() => host.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
