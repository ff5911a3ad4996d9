/*
 * Turns command-line options into GameServiceHostOptions, starts a GameServiceHostApp with them
 * and keeps it running until it is told to shut down. One GameServiceSettings and one HostLimits
 * instance supply both the defaults of the options and the base that the parsed values are laid
 * over, so a setting without an option keeps its own default. The exit code is 0 after an orderly
 * stop and 1 when one of the expected exceptions is caught.
 */
using System.CommandLine;
using Pondrel.GameService.Hosting;

namespace Pondrel.GameServiceHost;

/// <summary>Runs the game service over HTTP until Ctrl+C.</summary>
public static class Program
{
    /// <summary>
    /// The password comes from the environment and has no option, which keeps it out of the shell
    /// history and the process list.
    /// </summary>
    private const string PasswordVariable = "PONDREL_CERTIFICATE_PASSWORD";

    public static int Main(string[] args)
    {
        var address = new Option<string>("--address") { Description = "The address to listen on.", DefaultValueFactory = _ => "127.0.0.1" };
        var port = new Option<int>("--port") { Description = "The port; 0 takes a free one.", DefaultValueFactory = _ => 5180 };
        var data = new Option<string>("--data") { Description = "The SQLite file the service keeps its data in.", DefaultValueFactory = _ => "game-service.db" };
        var postgres = new Option<string?>("--postgres")
        {
            Description = "An Npgsql connection string; the service then keeps its data in PostgreSQL, which other hosts may share. " +
                          "Give the password in PGPASSWORD or ~/.pgpass rather than here.",
        };
        var closed = new Option<bool>("--tournaments-off") { Description = "Answer every tournament request with 'tournaments off'." };
        // Used three ways: for the option defaults below, as the base of the "with" copy, and as
        // the fallback that Days returns for unusable numbers.
        var defaults = new Pondrel.GameService.GameServiceSettings();
        // Days converts this and --session-days: zero, negative or non-finite input keeps the
        // default, and the rest is clamped to between one minute and 36,500 days. For example,
        // 0.0001 days is under nine seconds and becomes one minute.
        var idle = new Option<double>("--session-idle-days") { Description = "A sign-in not used for this many days ends.", DefaultValueFactory = _ => defaults.SessionIdleLimit.TotalDays };
        var lifetime = new Option<double>("--session-days") { Description = "A sign-in ends this many days after it was made.", DefaultValueFactory = _ => defaults.SessionLifetime.TotalDays };
        var perAccount = new Option<int>("--sessions-per-account") { Description = "Sign-ins one account keeps at once; a new one ends the oldest.", DefaultValueFactory = _ => defaults.MaxSessionsPerAccount };
        var certificate = new Option<string?>("--certificate")
        {
            Description = "Serve HTTPS with this certificate: a PKCS#12 (.pfx) file, or a PEM file. A password it needs is read from " + PasswordVariable + ".",
        };
        var certificateKey = new Option<string?>("--certificate-key") { Description = "The PEM private key of a PEM certificate that does not hold its key." };
        var plain = new Option<bool>("--allow-plain-http")
        {
            Description = "Serve plain HTTP on an address other than loopback, for a host behind a TLS proxy; refused otherwise.",
        };
        var limits = new HostLimits();
        var maxConnections = new Option<int>("--max-connections") { Description = "Connections held at once.", DefaultValueFactory = _ => limits.MaxConnections ?? 0 };
        var perAddress = new Option<int>("--max-connections-per-address")
        {
            Description = "Connections one address (IPv6: one /64) holds at once.",
            DefaultValueFactory = _ => limits.MaxConnectionsPerAddress ?? 0,
        };
        var command = new RootCommand("The Pondrel game service: accounts, tournaments and cloud saves over HTTP.")
        {
            address, port, data, postgres, closed, idle, lifetime, perAccount, certificate, certificateKey, plain, maxConnections, perAddress,
        };
        // The action runs only when parsing succeeds; a bad option prints an error and no host is
        // started.
        command.SetAction(async (parse, cancel) =>
        {
            // Counts below one are raised to one rather than refused, so --sessions-per-account 0
            // keeps a single sign-in, and both connection limits follow the same rule. The
            // --tournaments-off flag is inverted, since the setting says whether tournaments are
            // open.
            var options = new GameServiceHostOptions
            {
                Address = parse.GetValue(address)!,
                Port = parse.GetValue(port),
                DataFile = parse.GetValue(data)!,
                Postgres = parse.GetValue(postgres),
                Settings = defaults with
                {
                    Tournaments = new Pondrel.GameService.TournamentSettings { Open = !parse.GetValue(closed) },
                    SessionIdleLimit = Days(parse.GetValue(idle), defaults.SessionIdleLimit),
                    SessionLifetime = Days(parse.GetValue(lifetime), defaults.SessionLifetime),
                    MaxSessionsPerAccount = Math.Max(1, parse.GetValue(perAccount)),
                },
                CertificateFile = parse.GetValue(certificate),
                CertificateKeyFile = parse.GetValue(certificateKey),
                CertificatePassword = Environment.GetEnvironmentVariable(PasswordVariable),
                AllowPlainHttp = parse.GetValue(plain),
                Limits = limits with
                {
                    MaxConnections = Math.Max(1, parse.GetValue(maxConnections)),
                    MaxConnectionsPerAddress = Math.Max(1, parse.GetValue(perAddress)),
                },
            };
            // Failures an operator can cause end as one line on stderr: an address that is no IP
            // (ArgumentException), a port in use (IOException), a database that refuses the
            // connection (DbException). Other exception types are not caught here, so a
            // programming error is not reported as a failed start.
            try
            {
                // The await using disposes the host when this block is left, by return or by
                // exception, so the service is closed before the exit code is handed back.
                await using var host = await GameServiceHostApp.StartAsync(options);
                Console.WriteLine($"Game service at {host.BaseAddress}/");
                await host.WaitForShutdownAsync();
                return 0;
            }
            catch (Exception e) when (e is IOException or ArgumentException or System.Data.Common.DbException or Pondrel.GameService.GameServiceException)
            {
                Console.Error.WriteLine("The game service could not start: " + e.Message);
                return 1;
            }
        });
        // Invoke blocks until the asynchronous action has finished, so Main stays alive as long as
        // the host does.
        return command.Parse(args).Invoke();
    }

    // A number that is no span of time keeps the default; a span is at least a minute.
    private static TimeSpan Days(double days, TimeSpan fallback) =>
        double.IsFinite(days) && days > 0 ? TimeSpan.FromDays(Math.Clamp(days, 1.0 / 1440, 36_500)) : fallback;
}
