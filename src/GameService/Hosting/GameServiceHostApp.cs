using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Pondrel.GameService;

namespace Pondrel.GameService.Hosting;

/// <summary>What a host serves and where.</summary>
public sealed record GameServiceHostOptions
{
    public string Address { get; init; } = "127.0.0.1";
    /// <summary>0 takes a free port.</summary>
    public int Port { get; init; } = 5180;
    /// <summary>The SQLite file, when no PostgreSQL connection is given.</summary>
    public string DataFile { get; init; } = "game-service.db";
    public string? Postgres { get; init; }
    /// <summary>A database the caller opened and keeps; the host serves it instead of opening one.</summary>
    public ServiceDatabase? Database { get; init; }
    public GameServiceSettings Settings { get; init; } = new();
    public LogLevel LogLevel { get; init; } = LogLevel.Information;
    /// <summary>Off where the host's output is a pipe its parent reads: the service's own lines then go only to <see cref="GameServiceSettings.Log"/>.</summary>
    public bool ConsoleLog { get; init; } = true;
    public HostLimits Limits { get; init; } = new();
    /// <summary>The TLS certificate: a PKCS#12 file (its password in <see cref="CertificatePassword"/>) or a PEM file.</summary>
    public string? CertificateFile { get; init; }
    /// <summary>The private key of a PEM certificate, when the certificate file does not hold it.</summary>
    public string? CertificateKeyFile { get; init; }
    public string? CertificatePassword { get; init; }
    /// <summary>Serve plain HTTP on an address other machines reach (behind a TLS proxy, say); refused otherwise.</summary>
    public bool AllowPlainHttp { get; init; }
}

/// <summary>
/// The game service on Kestrel. A host keeps no state beyond its database, so several of them can serve one
/// PostgreSQL database for players on many machines.
/// </summary>
public sealed class GameServiceHostApp : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Pondrel.GameService.GameService _service;
    private readonly SignInGuards _guards;

    private GameServiceHostApp(WebApplication app, Pondrel.GameService.GameService service, SignInGuards guards)
    {
        _app = app;
        _service = service;
        _guards = guards;
    }

    /// <summary>"http://address:port" (or https) once started.</summary>
    public string BaseAddress { get; private set; } = "";
    public IGameService Service => _service;

    public static async Task<GameServiceHostApp> StartAsync(GameServiceHostOptions options)
    {
        if (!IPAddress.TryParse(options.Address, out var address)) throw new ArgumentException($"'{options.Address}' is no IP address.");
        var certificate = LoadCertificate(options);
        // Passwords and session tokens would cross the network readable.
        if (certificate == null && !IPAddress.IsLoopback(address) && !options.AllowPlainHttp)
            throw new ArgumentException($"Serving on {address} needs TLS: give a certificate, or allow plain HTTP when a TLS proxy in front of the host does it.");
        var limits = options.Limits;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(options.LogLevel);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxConcurrentConnections = limits.MaxConnections;
            k.Limits.MaxConcurrentUpgradedConnections = limits.MaxConnections;
            k.Limits.RequestHeadersTimeout = limits.RequestHeadersTimeout;
            k.Limits.KeepAliveTimeout = limits.KeepAliveTimeout;
            k.Listen(address, options.Port, listen =>
            {
                // Before TLS, so a refused connection costs no handshake.
                if (limits.MaxConnectionsPerAddress is { } perAddress)
                {
                    var cap = new ConnectionCap(perAddress, listen.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("GameService"));
                    listen.Use(cap.Wrap);
                }
                if (certificate != null) listen.UseHttps(certificate);
            });
        });
        SignInGuards.AddPolicies(builder.Services, limits);
        var app = builder.Build();
        app.UseRateLimiter();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("GameService");
        if (certificate == null && !IPAddress.IsLoopback(address))
            log.LogWarning("Serving plain HTTP on {Address}, as allowed: only a TLS proxy in front keeps passwords from crossing the network readable.", address);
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
        var guards = new SignInGuards(limits);
        GameServiceEndpoints.Map(app, service, guards);
        var host = new GameServiceHostApp(app, service, guards);
        try
        {
            await app.StartAsync();
        }
        catch
        {
            guards.Dispose();
            service.Dispose();
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        host.BaseAddress = bound?.Replace("0.0.0.0", "127.0.0.1").TrimEnd('/') ?? "";
        log.LogInformation("Game service on {Address} with {Store}.", host.BaseAddress, options.Database != null ? "its database" : options.Postgres is { Length: > 0 } ? "PostgreSQL" : "SQLite " + Path.GetFullPath(options.DataFile));
        return host;
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _guards.Dispose();
        _service.Dispose();
    }

    private static X509Certificate2? LoadCertificate(GameServiceHostOptions options)
    {
        if (options.CertificateFile is not { Length: > 0 } file) return null;
        try
        {
            bool pem = options.CertificateKeyFile is { Length: > 0 }
                || File.ReadAllText(file).Contains("-----BEGIN CERTIFICATE-----", StringComparison.Ordinal);
            if (!pem) return X509CertificateLoader.LoadPkcs12FromFile(file, options.CertificatePassword);
            return options.CertificatePassword is { Length: > 0 } password
                ? X509Certificate2.CreateFromEncryptedPemFile(file, password, options.CertificateKeyFile)
                : X509Certificate2.CreateFromPemFile(file, options.CertificateKeyFile);
        }
        catch (CryptographicException e)
        {
            throw new ArgumentException($"The certificate {file} could not be read: {e.Message}", e);
        }
    }
}
