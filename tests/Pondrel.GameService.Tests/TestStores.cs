using System.Collections.Concurrent;
using Npgsql;

namespace Pondrel.GameService.Tests;

/// <summary>
/// The two stores every service test runs on: a SQLite file of its own, and a schema of its own in the
/// PostgreSQL that PONDREL_TEST_POSTGRES names (.ci/run starts one; without it those cases skip).
/// </summary>
public sealed class TestStores : IDisposable
{
    public const string PostgresVariable = "PONDREL_TEST_POSTGRES";
    public static readonly TheoryData<string> Both = new() { "sqlite", "postgres" };

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-service-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _schemas = new();
    private readonly List<IDisposable> _open = new();

    public ConcurrentQueue<(ServiceLogLevel level, string text)> Log { get; } = new();
    public DateTimeOffset Now { get; set; } = new(2026, 3, 11, 12, 0, 0, TimeSpan.Zero);

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;

    /// <summary>A place for a store of the kind: the SQLite file, or the connection string of a fresh schema.</summary>
    public string NewStore(string kind)
    {
        if (kind == "sqlite")
        {
            Directory.CreateDirectory(_dir);
            return Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".db");
        }
        Skip.If(PostgresConnection == null, $"PostgreSQL is not set up here: {PostgresVariable} names none (.ci/run starts one).");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        using (var conn = new NpgsqlConnection(PostgresConnection))
        {
            conn.Open();
            using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            cmd.ExecuteNonQuery();
        }
        _schemas.Add(schema);
        return new NpgsqlConnectionStringBuilder(PostgresConnection) { SearchPath = schema }.ConnectionString;
    }

    public ServiceDatabase OpenDatabase(string kind, string store) =>
        Track(kind == "sqlite" ? ServiceDatabase.Sqlite(store, TimeSpan.FromSeconds(1)) : ServiceDatabase.Postgres(store));

    public GameServiceSettings Settings(TournamentSettings? tournaments = null) => new()
    {
        PasswordIterations = 1_000,
        Tournaments = tournaments ?? new TournamentSettings(),
        Clock = () => Now,
        Log = (level, text) => Log.Enqueue((level, text)),
    };

    /// <summary>A service on a fresh store of the kind.</summary>
    public GameService Service(string kind, TournamentSettings? tournaments = null) => Service(kind, NewStore(kind), tournaments);

    public GameService Service(string kind, string store, TournamentSettings? tournaments = null) =>
        Track(new GameService(OpenDatabase(kind, store), Settings(tournaments), ownsDatabase: false));

    public T Track<T>(T item) where T : IDisposable
    {
        _open.Add(item);
        return item;
    }

    /// <summary>A new install registered with the service, as the stand-in makes one.</summary>
    public static Caller NewDevice(IGameService service, out string playerId)
    {
        playerId = Guid.NewGuid().ToString("D");
        var token = "device-" + Guid.NewGuid().ToString("N");
        service.RegisterDevice(playerId, token);
        return new Caller(token);
    }

    // Each database closes its own pool when disposed. Clearing every pool of the process here would close
    // connections that tests of other classes, running beside this one, are using at that moment.
    public void Dispose()
    {
        for (int i = _open.Count - 1; i >= 0; i--) _open[i].Dispose();
        if (_schemas.Count > 0 && PostgresConnection != null)
        {
            using var conn = new NpgsqlConnection(PostgresConnection);
            conn.Open();
            foreach (var schema in _schemas)
            {
                using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", conn);
                cmd.ExecuteNonQuery();
            }
        }
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
