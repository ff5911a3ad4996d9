using System.Diagnostics;
using Pondrel.GameService;
using Pondrel.GameService.Http;
using Pondrel.GameServiceHost;

namespace Pondrel.Bench;

/// <summary>
/// Rank queries (the season list with the player's board, as the game asks it) per second that one game
/// service host on a SQLite file answers over loopback HTTP, on a season of 10,000 players in groups of 50.
/// Several clients ask at once for random players; each run lasts two seconds; the figure is the median of
/// the runs, with the slowest run's as p95 beside it.
/// </summary>
public static class GameServiceFigures
{
    public const int Players = 10_000;
    public const double TargetPerSecond = 2_000;
    private const int Runs = 7;
    private const int Clients = 16;
    private static readonly TimeSpan RunLength = TimeSpan.FromSeconds(2);

    public static int PrintRankQueries()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-service-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            return Run(dir).GetAwaiter().GetResult();
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task<int> Run(string dir)
    {
        await using var host = await GameServiceHostApp.StartAsync(new GameServiceHostOptions
        {
            Port = 0,
            DataFile = Path.Combine(dir, "game-service.db"),
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        var seeded = Stopwatch.StartNew();
        var callers = Seed(host.Service);
        Console.WriteLine($"seeded {Players} players in one season in {seeded.Elapsed.TotalSeconds:0.0} s");

        using var client = new GameServiceHttpClient(host.BaseAddress);
        Ask(client, callers, TimeSpan.FromSeconds(1)); // warm the connections and the host
        var rates = new double[Runs];
        for (int i = 0; i < Runs; i++) rates[i] = Ask(client, callers, RunLength);
        Array.Sort(rates);
        double median = rates[Runs / 2], low = rates[0];
        var verdict = median >= TargetPerSecond ? "met" : "MISSED";
        Console.WriteLine($"rank queries over HTTP, {Clients} clients, season of {Players} players: median {median:0} per second, " +
                          $"p95 {low:0} per second (slowest run) (target >= {TargetPerSecond:0} per second): {verdict}");
        return median >= TargetPerSecond ? 0 : 1;
    }

    /// <summary>Registers the players and joins them all to the running season, straight on the service.</summary>
    private static Caller[] Seed(IGameService service)
    {
        var first = service.TimeAndRank(Register(service)).Texts[^1];
        var mode = System.Text.Json.JsonDocument.Parse(first).RootElement.GetProperty("gametype").GetString();
        var callers = new Caller[Players];
        Parallel.For(0, Players, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var caller = Register(service);
            var join = $"{{\"AR_FT\":\"{mode}\",\"AR_SC\":{i % 300}}}";
            while (!service.Join(caller, join).Success) RealWait.Sleep(1);
            callers[i] = caller;
        });
        return callers;
    }

    private static Caller Register(IGameService service)
    {
        var token = DeviceTokens.New();
        service.RegisterDevice(Guid.NewGuid().ToString("D"), token);
        return new Caller(token);
    }

    /// <summary>Answers per second while the clients ask for random players' boards for the given time.</summary>
    private static double Ask(GameServiceHttpClient client, Caller[] callers, TimeSpan length)
    {
        long answered = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Clients).Select(seed => Task.Run(() =>
        {
            var random = new Random(seed);
            while (clock.Elapsed < length)
            {
                var reply = client.TimeAndRank(callers[random.Next(callers.Length)]);
                if (reply.Success && reply.Texts.Count == 3) Interlocked.Increment(ref answered);
            }
        })).ToArray();
        RealWait.All(workers);
        return answered / clock.Elapsed.TotalSeconds;
    }
}
