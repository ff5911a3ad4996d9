/*
 * Measures the game service host over HTTP and judges each figure against a fixed target. Each
 * host process gets a fresh StorePlace and seeded players, and GameServiceLoad runs the concurrent
 * clients. Every request ends as an Outcome, which Measure turns into load figures and a separate
 * tally of refusals. The route table compares each route with /v1/time at the same client count;
 * the guard figures compare a rate under pressure with the same host's quiet rate. Each entry
 * point returns 0 when its targets are met and 1 otherwise.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using Pondrel.GameService;
using Pondrel.GameService.Http;
using P = Pondrel.GameService.Http.GameServiceProtocol;

namespace Pondrel.Bench;

/// <summary>
/// The game service host under load over loopback HTTP, its own process apart from the clients.
/// "game-service-routes": each route (join, score, leaderboard, cloud up and down, sign-in) at 10, 100 and
/// 500 clients on SQLite and on PostgreSQL (the one PONDREL_TEST_POSTGRES names), as answers per second, p50
/// and p99, with the cost of one answer beside /v1/time's in the same run, on a host with its guards lifted.
/// "game-service-guards": the host as players meet it, under 19,500 slow connections and under a sign-in flood,
/// each beside the same host unloaded. "game-service" runs both.
/// </summary>
public static class GameServiceFigures
{
    private const int SeasonPlayers = 5_000;
    private static readonly int[] ClientCounts = { 10, 100, 500 };
    private static readonly TimeSpan RouteRun = TimeSpan.FromSeconds(3);
    /// <summary>
    /// Upper limits in milliseconds for the 99th percentile; sign-in has its own, twelve times
    /// higher.
    /// </summary>
    private const double P99TargetMs = 250;
    private const double SignInP99TargetMs = 3_000;
    private const int SlowConnections = 19_500;
    /// <summary>
    /// The lowest share of the unloaded rate that still passes, in both guard figures.
    /// </summary>
    private const double FloodRatioTarget = 0.5;

    /// <summary>
    /// Refused means the host did answer, but not with success; Failed means no usable answer came
    /// back at all.
    /// </summary>
    private enum Outcome { Answered, Refused, Failed }

    /// <summary>
    /// The single bar runs both halves even when the first falls short, and keeps either's 1.
    /// </summary>
    public static int Print() => PrintGuards() | PrintRoutes();

    public static int PrintRoutes()
    {
        int rc = 0;
        foreach (var store in new[] { "sqlite", "postgres" })
        {
            // Declared before the host, so it is disposed after it: the process ends before its
            // store is removed.
            using var place = StorePlace.Make(store);
            if (place == null)
            {
                // A skipped store leaves the result code as it was, so a machine without
                // PostgreSQL can still pass.
                Console.WriteLine($"  {store}: skipped, no PostgreSQL named by PONDREL_TEST_POSTGRES (source .ci/postgres; start_test_postgres)");
                continue;
            }
            // The 12,000 fresh players are there for the join route, which uses each of them once.
            using var host = GameServiceHostProcess.Start(store, place.Where, SeasonPlayers, fresh: 12_000, open: true);
            rc |= RouteTable(store, host).GetAwaiter().GetResult();
        }
        return rc;
    }

    public static int PrintGuards()
    {
        using var place = StorePlace.Make("sqlite")!;
        int rc;
        // The block ends this host before the second starts, and the second has a store of its
        // own, so neither figure disturbs the other.
        using (var host = GameServiceHostProcess.Start("sqlite", place.Where, players: 1_000, fresh: 0, open: false))
            rc = SlowConnectionFigure(host).GetAwaiter().GetResult();
        using var place2 = StorePlace.Make("sqlite")!;
        using (var host = GameServiceHostProcess.Start("sqlite", place2.Where, players: SeasonPlayers, fresh: 0, open: false))
            rc |= SignInFloodFigure(host).GetAwaiter().GetResult();
        return rc;
    }

    // ---------- routes ----------

    private static async Task<int> RouteTable(string store, GameServiceHostProcess host)
    {
        var seed = host.Seed;
        using var load = new GameServiceLoad(host.BaseAddress);
        var http = load.Http;
        // Shared by the join runs at all client counts, so no player is handed out twice in one
        // table.
        int fresh = 0;
        // Each submit is one more star than the player's last, as one more won level gives.
        var scores = Enumerable.Range(0, seed.Joined.Length).Select(i => i % 4).ToArray();
        // /v1/time must stay first: index 0 is the warm-up and the baseline, and the loop below
        // skips it. The arguments are the client's number and its request number.
        var routes = new (string name, Func<int, long, Task<Outcome>?> ask)[]
        {
            ("/v1/time", (_, _) => Send(http, HttpMethod.Get, P.Time, null, null)),
            ("join", (_, _) =>
            {
                // Increment answers the new value, so the first caller gets index 0. Once the
                // fresh players are used up the route gives null instead of a request.
                int i = Interlocked.Increment(ref fresh) - 1;
                return i >= seed.Fresh.Length ? null : Tournament(http, P.Join, seed.Fresh[i], new JsonTextBody($"{{\"AR_FT\":\"{seed.Mode}\",\"AR_SC\":0}}"));
            }),
            ("score", (c, n) =>
            {
                // Two clients can pick the same player at once; the atomic step still gives each
                // submit its own score.
                int i = Pick(seed.Joined.Length, c, n);
                return Tournament(http, P.Score, seed.Joined[i], new ScoreBody(seed.Mode, Interlocked.Increment(ref scores[i])));
            }),
            ("leaderboard", (c, n) => Tournament(http, P.TimeAndRank, seed.Joined[Pick(seed.Joined.Length, c, n)], null)),
            ("cloud up", (c, n) =>
            {
                int i = Pick(seed.Joined.Length, c, n);
                var body = new UploadBody("{\"level\":1}", Convert.ToBase64String(GameServiceHostProcess.SaveBytes((int)n)), 0, true);
                return Send(http, HttpMethod.Put, P.Cloud + "/pondrel/userdata.dat", seed.Joined[i], body);
            }),
            ("cloud down", (c, n) => Send(http, HttpMethod.Get, P.Cloud + "/pondrel/userdata.dat", seed.Joined[Pick(seed.Joined.Length, c, n)], null)),
            ("sign-in", (c, n) => Send(http, HttpMethod.Post, P.Sessions, null,
                new CredentialsBody(SignInProvider.Google, seed.Accounts[Pick(seed.Accounts.Length, c, n)], seed.Password))),
        };
        Console.WriteLine($"  {store}: route, clients: answers/s, p50, p99, cost beside /v1/time, refused");
        await Measure(routes[0].ask, 10, TimeSpan.FromSeconds(1)); // warms the host and the connections
        bool allMet = true;
        foreach (int clients in ClientCounts)
        {
            // Measured anew for each client count, so a route's cost is set against /v1/time under
            // the same concurrency.
            var baseline = await Measure(routes[0].ask, clients, RouteRun);
            Row(store, "/v1/time", clients, baseline.result, baseline.refused, 1, null);
            foreach (var (name, ask) in routes.Skip(1))
            {
                var (r, refused) = await Measure(ask, clients, RouteRun);
                // At 20,000 answers a second for /v1/time and 2,000 for the route, the cost is 10;
                // a route with no answers costs infinity.
                double cost = r.PerSecond > 0 ? baseline.result.PerSecond / r.PerSecond : double.PositiveInfinity;
                bool signIn = name == "sign-in";
                double limit = signIn ? SignInP99TargetMs : P99TargetMs;
                // Failed includes the refusals, so equality means nothing went unanswered.
                // Refusals alone do not miss the target, as long as something was answered.
                bool met = r.Answered > 0 && r.P99 <= limit && r.Failed == refused;
                allMet &= met;
                Row(store, name, clients, r, refused, cost, (limit, met));
            }
        }
        return allMet ? 0 : 1;
    }

    /// <summary>
    /// Spreads requests over the seeded entries in a repeatable way: with a count of 5,000, client
    /// 3 at request 2 gives 23,757 + 209,458 = 233,215, so index 3,215. The sum is a long, so large
    /// request numbers do not overflow an int. The count must be above zero.
    /// </summary>
    private static int Pick(int count, int client, long n) => (int)((client * 7919L + n * 104729L) % count);

    /// <summary>
    /// A null target marks the baseline row: it is printed but neither judged nor recorded as a
    /// figure.
    /// </summary>
    private static void Row(string store, string route, int clients, LoadResult r, long refused, double cost, (double limit, bool met)? target)
    {
        string name = $"game service {store} {route} at {clients} clients";
        string value = $"{r.PerSecond,7:0}/s, p50 {r.P50,7:0.0} ms, p99 {r.P99,7:0.0} ms, cost {cost,6:0.0}× /v1/time, refused {refused}, unanswered {r.Failed - refused}";
        string targetText = target is { } t ? $"p99 ≤ {t.limit:0} ms, none unanswered" : "";
        Console.WriteLine($"  {store,-8} {route,-12} {clients,4} clients: {value}" + (target is { } v ? $"   target {targetText}: {(v.met ? "pass" : "short")}" : ""));
        if (target is { } m) Figure.Record(name, $"p99 {r.P99:0.0} ms at {r.PerSecond:0}/s", targetText, m.met);
    }

    /// <summary>
    /// Runs one route and counts refusals on the side, since the load result knows only success and
    /// failure. A null from the route is passed on as null.
    /// </summary>
    private static async Task<(LoadResult result, long refused)> Measure(Func<int, long, Task<Outcome>?> ask, int clients, TimeSpan length)
    {
        long refused = 0;
        var result = await GameServiceLoad.Run(clients, length, (c, n) => ask(c, n) is { } t ? Count(t) : null);
        return (result, refused);

        // A refusal counts and returns false; a missing answer throws instead. Both land in the
        // result's Failed, and only the refusals in the tally, so callers subtract one from the
        // other to get the unanswered.
        async Task<bool> Count(Task<Outcome> t)
        {
            var o = await t;
            if (o == Outcome.Refused) Interlocked.Increment(ref refused);
            if (o == Outcome.Failed) throw new HttpRequestException("no answer");
            return o == Outcome.Answered;
        }
    }

    /// <summary>
    /// A success status is not enough here: the reply's own Success flag must be true as well, or
    /// the answer counts as refused.
    /// </summary>
    private static async Task<Outcome> Tournament(HttpClient http, string path, string device, object? body)
    {
        using var request = Request(HttpMethod.Post, path, device, body);
        try
        {
            using var response = await http.SendAsync(request);
            if (!response.IsSuccessStatusCode) return Outcome.Refused;
            var reply = await response.Content.ReadFromJsonAsync<TournamentReply>(P.Json);
            return reply is { Success: true } ? Outcome.Answered : Outcome.Refused;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return Outcome.Failed; }
    }

    /// <summary>
    /// Here the status code alone decides; the body's content is not checked.
    /// </summary>
    private static async Task<Outcome> Send(HttpClient http, HttpMethod method, string path, string? device, object? body)
    {
        using var request = Request(method, path, device, body);
        try
        {
            using var response = await http.SendAsync(request);
            await response.Content.ReadAsByteArrayAsync();
            return response.IsSuccessStatusCode ? Outcome.Answered : Outcome.Refused;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { return Outcome.Failed; }
    }

    private static HttpRequestMessage Request(HttpMethod method, string path, string? device, object? body)
    {
        // Without its leading slash the path is resolved below the client's base address rather
        // than from the server's root.
        var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (device != null) request.Headers.Add(P.DeviceHeader, device);
        // The runtime type is passed because the parameter is only an object, and the serialiser
        // needs the real body type.
        if (body != null) request.Content = JsonContent.Create(body, body.GetType(), options: P.Json);
        return request;
    }

    // ---------- guards ----------

    /// <summary>/v1/time from one address while another holds thousands of connections that never finish a request.</summary>
    private static async Task<int> SlowConnectionFigure(GameServiceHostProcess host)
    {
        using var load = new GameServiceLoad(host.BaseAddress, timeout: TimeSpan.FromSeconds(5));
        Func<int, long, Task<Outcome>?> time = (_, _) => Send(load.Http, HttpMethod.Get, P.Time, null, null);
        // Warm-up; its result is dropped so that connection set-up does not weigh on the quiet
        // rate.
        await Measure(time, 8, TimeSpan.FromSeconds(1));
        var (quiet, _) = await Measure(time, 8, TimeSpan.FromSeconds(3));
        long memoryBefore = host.WorkingSetBytes;

        var uri = new Uri(host.BaseAddress);
        // A second loopback address, so the host sees the slow connections come from elsewhere
        // than the measuring client.
        var attacker = IPAddress.Parse("127.0.0.2");
        // Owns the connected sockets: they stay open through the measurement and are disposed only
        // after the open ones are counted.
        var held = new List<Socket>(SlowConnections);
        int opened = 0, refusedAtOnce = 0;
        // At most 256 connects are under way at once; all the tasks end before the gate is
        // disposed.
        using (var gate = new SemaphoreSlim(256))
        {
            var tasks = Enumerable.Range(0, SlowConnections).Select(async _ =>
            {
                await gate.WaitAsync();
                try
                {
                    var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    try
                    {
                        s.Bind(new IPEndPoint(attacker, 0));
                        await s.ConnectAsync(IPAddress.Loopback, uri.Port);
                        // The start of a request, never finished.
                        await s.SendAsync(Encoding.ASCII.GetBytes("GET /v1/time HTTP/1.1\r\nHost: bench\r\n"));
                        // The tasks resume on pool threads, and List is not made for concurrent
                        // adds.
                        lock (held) held.Add(s);
                        Interlocked.Increment(ref opened);
                    }
                    catch (SocketException)
                    {
                        // Reached when the bind, the connect or the first send fails; such a
                        // socket never enters the held list.
                        s.Dispose();
                        Interlocked.Increment(ref refusedAtOnce);
                    }
                }
                finally { gate.Release(); }
            }).ToArray();
            await Task.WhenAll(tasks);
        }
        await Task.Delay(TimeSpan.FromSeconds(2));
        // Taken while the sockets are still held, with the same eight clients as the quiet run, so
        // the two rates can be compared.
        var (underLoad, _) = await Measure(time, 8, TimeSpan.FromSeconds(5));
        long memoryUnder = host.WorkingSetBytes;
        bool alive = host.Alive;
        // A socket that is readable with no bytes waiting has been closed by the other end; the
        // rest count as open.
        int stillOpen = held.Count(s => !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0));
        foreach (var s in held) s.Dispose();

        Console.WriteLine($"  /v1/time unloaded: {quiet.PerSecond:0}/s, p50 {quiet.P50:0.0} ms; host {memoryBefore / 1e6:0} MB");
        Console.WriteLine($"  {SlowConnections} slow connections from one address: {opened} connected ({refusedAtOnce} refused at connect), {stillOpen} still held by the host after 2 s");
        Console.WriteLine($"  /v1/time beside them: {underLoad.PerSecond:0}/s, p50 {underLoad.P50:0.0} ms, {underLoad.Failed} failed; host {(alive ? "alive" : "DEAD")}, {memoryUnder / 1e6:0} MB");
        // A quiet rate of zero gives 0, which misses the target, instead of a division by zero.
        double ratio = quiet.PerSecond > 0 ? underLoad.PerSecond / quiet.PerSecond : 0;
        bool met = alive && underLoad.Answered > 0 && ratio >= FloodRatioTarget;
        Console.WriteLine($"  /v1/time under slow connections: {ratio:0.00} of its unloaded rate   target ≥ {FloodRatioTarget:0.0} and the host alive: {(met ? "pass" : "short")}");
        Figure.Record("/v1/time under slow connections", $"{ratio:0.00} of unloaded ({underLoad.PerSecond:0}/s)", $"≥ {FloodRatioTarget:0.0} and alive", met);
        return met ? 0 : 1;
    }

    /// <summary>Leaderboard reads, unloaded and beside 100 clients signing in with wrong passwords from 100 addresses.</summary>
    private static async Task<int> SignInFloodFigure(GameServiceHostProcess host)
    {
        var seed = host.Seed;
        using var load = new GameServiceLoad(host.BaseAddress, timeout: TimeSpan.FromSeconds(30));
        // The same read, client count and player choice serve both runs, so only the flood differs
        // between them.
        Func<int, long, Task<Outcome>?> board = (c, n) => Tournament(load.Http, P.TimeAndRank, seed.Joined[Pick(seed.Joined.Length, c, n)], null);
        await Measure(board, 16, TimeSpan.FromSeconds(1));
        var (quiet, _) = await Measure(board, 16, TimeSpan.FromSeconds(3));

        var attackers = Enumerable.Range(0, 100)
            .Select(i => new GameServiceLoad(host.BaseAddress, IPAddress.Parse($"127.0.3.{i + 1}"), TimeSpan.FromSeconds(30))).ToArray();
        using var stop = new CancellationTokenSource();
        long tried = 0, refused = 0;
        // Each attacker tries once a second at most, a hundred a second in all: a guessing flood, not an HTTP flood.
        var flood = GameServiceLoad.Run(attackers.Length, TimeSpan.FromSeconds(7), async (c, n) =>
        {
            Interlocked.Increment(ref tried);
            var started = System.Diagnostics.Stopwatch.StartNew();
            // Even clients name seeded accounts and odd ones names made from the request number:
            // client 5 at request 12 tries "nobody12".
            var name = c % 2 == 0 ? seed.Accounts[c % seed.Accounts.Length] : "nobody" + n.ToString(CultureInfo.InvariantCulture);
            var o = await Send(attackers[c].Http, HttpMethod.Post, P.Sessions, null, new CredentialsBody(SignInProvider.Google, name, "wrong-password-" + n));
            if (o == Outcome.Refused) Interlocked.Increment(ref refused);
            // Waits out what is left of the second; a try that took longer is followed by the next
            // at once.
            var rest = TimeSpan.FromSeconds(1) - started.Elapsed;
            if (rest > TimeSpan.Zero) await Task.Delay(rest);
            // Unlike in Measure, a refusal counts as an answer here, so the flood's rate includes
            // refused tries.
            return o != Outcome.Failed;
        });
        await Task.Delay(TimeSpan.FromSeconds(1));
        var (underFlood, _) = await Measure(board, 16, TimeSpan.FromSeconds(5));
        // The clients are still in use until the flood ends, so it is awaited before they are
        // disposed.
        var floodResult = await flood;
        foreach (var a in attackers) a.Dispose();

        double ratio = quiet.PerSecond > 0 ? underFlood.PerSecond / quiet.PerSecond : 0;
        Console.WriteLine($"  leaderboard unloaded: {quiet.PerSecond:0}/s, p50 {quiet.P50:0.0} ms, p99 {quiet.P99:0.0} ms");
        Console.WriteLine($"  sign-in flood, 100 clients from 100 addresses, each trying once a second: {floodResult.PerSecond:0} answers/s ({tried} tried, {refused} refused by the guards, {floodResult.Failed} unanswered)");
        Console.WriteLine($"  leaderboard beside the flood: {underFlood.PerSecond:0}/s, p50 {underFlood.P50:0.0} ms, p99 {underFlood.P99:0.0} ms, {underFlood.Failed} failed");
        // 4,000 reads a second quiet and 2,200 beside the flood give 0.55, a pass.
        bool met = ratio >= FloodRatioTarget;
        Console.WriteLine($"  leaderboard under a sign-in flood: {ratio:0.00} of its unloaded rate   target ≥ {FloodRatioTarget:0.0}: {(met ? "pass" : "short")}");
        Figure.Record("leaderboard under a sign-in flood", $"{ratio:0.00} of unloaded ({underFlood.PerSecond:0}/s)", $"≥ {FloodRatioTarget:0.0}", met);
        return met ? 0 : 1;
    }

    /// <summary>A fresh store for one host: a SQLite file in a folder of its own, or a schema of its own in PostgreSQL.</summary>
    private sealed class StorePlace : IDisposable
    {
        /// <summary>
        /// Exactly one of these two is set, and it tells Dispose what to remove.
        /// </summary>
        private readonly string? _dir;
        private readonly string? _schema;

        private StorePlace(string where, string? dir, string? schema)
        {
            Where = where;
            _dir = dir;
            _schema = schema;
        }

        /// <summary>
        /// What the host is started with: the database file's path for SQLite, a connection string
        /// for PostgreSQL.
        /// </summary>
        public string Where { get; }

        /// <summary>
        /// Null only when PostgreSQL is wanted and the variable is unset or empty. Any name other
        /// than "sqlite" is taken as PostgreSQL.
        /// </summary>
        public static StorePlace? Make(string store)
        {
            if (store == "sqlite")
            {
                var dir = Path.Combine(Path.GetTempPath(), "pondrel-service-bench-" + Guid.NewGuid().ToString("N"));
                Directory.CreateDirectory(dir);
                return new StorePlace(Path.Combine(dir, "game-service.db"), dir, null);
            }
            var pg = Environment.GetEnvironmentVariable("PONDREL_TEST_POSTGRES");
            if (string.IsNullOrEmpty(pg)) return null;
            // Letters, digits and an underscore only, so the name can stand unquoted in the SQL
            // here and in Dispose.
            var schema = "bench_" + Guid.NewGuid().ToString("N");
            Admin(pg, $"CREATE SCHEMA {schema}");
            // The search path sends unqualified table names to the new schema, keeping this run
            // apart from others on the same server.
            return new StorePlace(new Npgsql.NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 150 }.ConnectionString, null, schema);
        }

        private static void Admin(string connection, string sql)
        {
            using var conn = new Npgsql.NpgsqlConnection(connection);
            conn.Open();
            using var cmd = new Npgsql.NpgsqlCommand(sql, conn);
            cmd.ExecuteNonQuery();
        }

        public void Dispose()
        {
            // A folder that cannot be deleted because of an I/O error is left behind rather than
            // ending the bench.
            if (_dir != null) try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
            // Reads the variable again, so it must still name the same server as in Make. CASCADE
            // takes the host's tables along with the schema.
            if (_schema != null) Admin(Environment.GetEnvironmentVariable("PONDREL_TEST_POSTGRES")!, $"DROP SCHEMA IF EXISTS {_schema} CASCADE");
        }
    }
}
