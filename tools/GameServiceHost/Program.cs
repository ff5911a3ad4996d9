using System.CommandLine;

namespace Pondrel.GameServiceHost;

/// <summary>Runs the game service over HTTP until Ctrl+C.</summary>
public static class Program
{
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
        var certificate = new Option<string?>("--certificate")
        {
            Description = "Serve HTTPS with this certificate: a PKCS#12 (.pfx) file, or a PEM file. A password it needs is read from " + PasswordVariable + ".",
        };
        var certificateKey = new Option<string?>("--certificate-key") { Description = "The PEM private key of a PEM certificate that does not hold its key." };
        var plain = new Option<bool>("--allow-plain-http")
        {
            Description = "Serve plain HTTP on an address other than loopback, for a host behind a TLS proxy; refused otherwise.",
        };
        var defaults = new HostLimits();
        var maxConnections = new Option<int>("--max-connections") { Description = "Connections held at once.", DefaultValueFactory = _ => defaults.MaxConnections ?? 0 };
        var perAddress = new Option<int>("--max-connections-per-address")
        {
            Description = "Connections one address (IPv6: one /64) holds at once.", DefaultValueFactory = _ => defaults.MaxConnectionsPerAddress ?? 0,
        };
        var command = new RootCommand("The Pondrel game service: accounts, tournaments and cloud saves over HTTP.")
        {
            address, port, data, postgres, closed, certificate, certificateKey, plain, maxConnections, perAddress,
        };
        command.SetAction(async (parse, cancel) =>
        {
            var options = new GameServiceHostOptions
            {
                Address = parse.GetValue(address)!,
                Port = parse.GetValue(port),
                DataFile = parse.GetValue(data)!,
                Postgres = parse.GetValue(postgres),
                Settings = new Pondrel.GameService.GameServiceSettings
                {
                    Tournaments = new Pondrel.GameService.TournamentSettings { Open = !parse.GetValue(closed) },
                },
                CertificateFile = parse.GetValue(certificate),
                CertificateKeyFile = parse.GetValue(certificateKey),
                CertificatePassword = Environment.GetEnvironmentVariable(PasswordVariable),
                AllowPlainHttp = parse.GetValue(plain),
                Limits = defaults with
                {
                    MaxConnections = Math.Max(1, parse.GetValue(maxConnections)),
                    MaxConnectionsPerAddress = Math.Max(1, parse.GetValue(perAddress)),
                },
            };
            try
            {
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
        return command.Parse(args).Invoke();
    }
}
