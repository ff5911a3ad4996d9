using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Pondrel.GameService;
using Pondrel.GameService.Hosting;

namespace Pondrel.Bench;

/// <summary>What a bench host was seeded with, written by the host's process for the load side to read.</summary>
public sealed record GameServiceSeed(string Mode, string[] Joined, string[] Fresh, string[] Accounts, string Password);

/// <summary>
/// A game service host in a process of its own, so that the load side's sockets and threads are not the
/// host's: "--child game-service-host STORE WHERE SEEDFILE PLAYERS FRESH [open]". It seeds the store straight
/// through the service, writes the seed file, prints "host URL" and serves until its standard input closes.
/// "open" lifts the connection caps and rate limits, for figures that measure the routes rather than the guards.
/// </summary>
public sealed class GameServiceHostProcess : IDisposable
{
    public const string BenchPassword = "bench-password-1";
    /// <summary>How much faster than real time the clock of an "open" host runs.</summary>
    public const int ClockSpeed = 100;
    private readonly Process _process;

    private GameServiceHostProcess(Process process, string baseAddress, GameServiceSeed seed)
    {
        _process = process;
        BaseAddress = baseAddress;
        Seed = seed;
    }

    public string BaseAddress { get; }
    public GameServiceSeed Seed { get; }

    public static GameServiceHostProcess Start(string store, string where, int players, int fresh, bool open)
    {
        var seedFile = Path.Combine(Path.GetTempPath(), "pondrel-bench-seed-" + Guid.NewGuid().ToString("N") + ".json");
        var psi = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(psi.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            psi.ArgumentList.Add(typeof(GameServiceHostProcess).Assembly.Location);
        foreach (var a in new[] { "--child", "game-service-host", store, where, seedFile, players.ToString(CultureInfo.InvariantCulture), fresh.ToString(CultureInfo.InvariantCulture), open ? "open" : "guarded" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) Console.WriteLine("  (host) " + e.Data); };
        p.BeginErrorReadLine();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("host ", StringComparison.Ordinal))
            Console.WriteLine("  " + line);
        if (line == null)
        {
            p.WaitForExit();
            throw new InvalidOperationException($"The bench host exited {p.ExitCode} before it served.");
        }
        var seed = JsonSerializer.Deserialize<GameServiceSeed>(File.ReadAllText(seedFile))!;
        File.Delete(seedFile);
        // The host's later lines (warnings) go to the console as they come.
        _ = Task.Run(() => { string? l; while ((l = p.StandardOutput.ReadLine()) != null) Console.WriteLine("  (host) " + l); });
        return new GameServiceHostProcess(p, line["host ".Length..].Trim(), seed);
    }

    /// <summary>Whether the host's process is still there (an attack may have killed it).</summary>
    public bool Alive => !_process.HasExited;

    public long WorkingSetBytes
    {
        get
        {
            try { _process.Refresh(); return _process.HasExited ? 0 : _process.WorkingSet64; }
            catch (InvalidOperationException) { return 0; }
        }
    }

    public void Dispose()
    {
        try { _process.StandardInput.Close(); } catch (IOException) { }
        if (!_process.WaitForExit(15_000)) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    // ---------- the host's side ----------

    public static int RunChild(string[] args)
    {
        string store = args[0], where = args[1], seedFile = args[2];
        int players = int.Parse(args[3], CultureInfo.InvariantCulture), fresh = int.Parse(args[4], CultureInfo.InvariantCulture);
        bool open = args.Length > 5 && args[5] == "open";
        var options = new GameServiceHostOptions
        {
            Port = 0,
            DataFile = store == "sqlite" ? where : "",
            Postgres = store == "postgres" ? where : null,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        };
        if (open)
        {
            // The routes' own cost, apart from the guards and from the pace of play the service holds scores to:
            // its clock runs a hundred times fast, so every player may rise a few stars between two submits.
            var start = TimeProvider.System.GetUtcNow();
            var real = Stopwatch.StartNew();
            options = options with
            {
                Limits = HostLimits.Unlimited,
                Settings = options.Settings with { Clock = () => start + real.Elapsed * ClockSpeed },
            };
        }
        var host = GameServiceHostApp.StartAsync(options).GetAwaiter().GetResult();
        try
        {
            var clock = Stopwatch.StartNew();
            var seed = SeedStore(host.Service, players, fresh);
            File.WriteAllText(seedFile, JsonSerializer.Serialize(seed));
            Console.WriteLine($"seeded {players} players in one season, {fresh} fresh installs and {seed.Accounts.Length} accounts on {store} in {clock.Elapsed.TotalSeconds:0.0} s");
            Console.WriteLine("host " + host.BaseAddress);
            Console.Out.Flush();
            // Serves until the bench closes the pipe.
            while (Console.In.ReadLine() != null) { }
        }
        finally
        {
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
    }

    private static GameServiceSeed SeedStore(IGameService service, int players, int fresh)
    {
        var first = service.TimeAndRank(Register(service)).Texts[^1];
        var mode = JsonDocument.Parse(first).RootElement.GetProperty("gametype").GetString()!;
        var joined = new string[players];
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = 4 };
        Parallel.For(0, players, parallel, i =>
        {
            var caller = Register(service);
            // A join carries the stars of one won level; a busy store is asked again, a refusal ends the seeding.
            var join = $"{{\"AR_FT\":\"{mode}\",\"AR_SC\":{i % 4}}}";
            for (int tries = 0; service.Join(caller, join) is { Success: false } reply; tries++)
            {
                if (tries == 100) throw new InvalidOperationException("The seeding's join was refused: " + reply.Texts[0]);
                RealWait.Sleep(1);
            }
            // Each joined install also keeps a save in the cloud, for the downloads.
            service.CloudUpload(caller, "pondrel", "userdata.dat", SaveBytes(i), "{\"level\":" + (31 + i % 300) + "}", 0, force: true);
            joined[i] = caller.DeviceToken;
        });
        var freshTokens = new string[fresh];
        Parallel.For(0, fresh, parallel, i => freshTokens[i] = Register(service).DeviceToken);
        var accounts = Enumerable.Range(0, 8).Select(i => $"bench{i:00}{Guid.NewGuid().ToString("N")[..8]}").ToArray();
        Parallel.ForEach(accounts, parallel, name => service.CreateAccount(SignInProvider.Google, name, BenchPassword));
        return new GameServiceSeed(mode, joined, freshTokens, accounts, BenchPassword);
    }

    /// <summary>A save of the size the game uploads (about 16 KB).</summary>
    public static byte[] SaveBytes(int seed)
    {
        var bytes = new byte[16 * 1024];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static Caller Register(IGameService service)
    {
        var token = DeviceTokens.New();
        service.RegisterDevice(Guid.NewGuid().ToString("D"), token);
        return new Caller(token);
    }
}
