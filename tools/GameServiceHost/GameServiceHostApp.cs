/*
 * Runs the game service inside a Kestrel web application and ties their lifetimes together.
 * StartAsync is the way to get a host: it checks the address, sets up logging and the listener,
 * picks a store, adds the fault handling, body limit and endpoints, and returns once the server
 * listens. The caller then reads BaseAddress, may wait for shutdown, and disposes the host, which
 * stops the web side before the service behind it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Pondrel.GameService;

namespace Pondrel.GameServiceHost;

/// <summary>What a host serves and where.</summary>
public sealed record GameServiceHostOptions
{
    public string Address { get; init; } = "127.0.0.1";
    /// <summary>0 takes a free port.</summary>
    public int Port { get; init; } = 5180;
    /// <summary>The SQLite file, when no PostgreSQL connection is given.</summary>
    public string DataFile { get; init; } = "game-service.db";
    /// <summary>
    /// Null or empty falls through to DataFile; a given Database wins over both.
    /// </summary>
    public string? Postgres { get; init; }
    /// <summary>A database the caller opened and keeps; the host serves it instead of opening one.</summary>
    public ServiceDatabase? Database { get; init; }
    public GameServiceSettings Settings { get; init; } = new();
    public LogLevel LogLevel { get; init; } = LogLevel.Information;
}

/// <summary>
/// The game service on Kestrel. A host keeps no state beyond its database, so several of them can serve one
/// PostgreSQL database for players on many machines.
/// </summary>
public sealed class GameServiceHostApp : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Pondrel.GameService.GameService _service;

    private GameServiceHostApp(WebApplication app, Pondrel.GameService.GameService service)
    {
        _app = app;
        _service = service;
    }

    /// <summary>"http://address:port" once started.</summary>
    public string BaseAddress { get; private set; } = "";
    public IGameService Service => _service;

    public static async Task<GameServiceHostApp> StartAsync(GameServiceHostOptions options)
    {
        // Only literal addresses parse, so a name such as "localhost" throws here, before a store
        // is opened.
        if (!IPAddress.TryParse(options.Address, out var address)) throw new ArgumentException($"'{options.Address}' is no IP address.");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(options.LogLevel);
        // The filter matches category prefixes: framework messages appear from Warning up, while
        // the "GameService" category follows options.LogLevel.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k => k.Listen(address, options.Port));
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameService");
        if (!IPAddress.IsLoopback(address))
            log.LogWarning("Serving on {Address} without TLS: passwords cross the network readable. Put the host behind a TLS proxy.", address);
        // The copy leaves the caller's settings untouched. Its Log calls the delegate in
        // options.Settings first and then the console logger; calling settings.Log there instead
        // would recurse.
        var settings = options.Settings with
        {
            Log = (level, text) =>
            {
                options.Settings.Log(level, text);
                log.Log(level switch { ServiceLogLevel.Error => LogLevel.Error, ServiceLogLevel.Warning => LogLevel.Warning, _ => LogLevel.Information }, "{Text}", text);
            },
        };
        var service = options.Database != null ? new Pondrel.GameService.GameService(options.Database, settings)
            : options.Postgres is { Length: > 0 } pg ? Pondrel.GameService.GameService.OpenPostgres(pg, settings)
            : Pondrel.GameService.GameService.OpenSqlite(options.DataFile, settings);
        ServiceFaults.Use(app, log);
        BodyLimit.Use(app);
        GameServiceEndpoints.Map(app, service);
        var host = new GameServiceHostApp(app, service);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            // A port already in use shows up only at StartAsync, when the service is already open.
            // No host reaches the caller then, so the service has to be disposed here.
            service.Dispose();
            throw;
        }
        // With port 0 the real port is known only after the start, so the address is read back
        // from the server.
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        host.BaseAddress = bound?.Replace("0.0.0.0", "127.0.0.1").TrimEnd('/') ?? "";
        log.LogInformation("Game service on {Address} with {Store}.", host.BaseAddress, options.Database != null ? "its database" : options.Postgres is { Length: > 0 } ? "PostgreSQL" : "SQLite " + Path.GetFullPath(options.DataFile));
        return host;
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        // Requests call into the service, so the web side must stop before the service is
        // disposed.
        await _app.StopAsync();
        await _app.DisposeAsync();
        _service.Dispose();
    }
}
