/*
 * Starts real hosts on loopback and checks that they cap connections, limit sign-ins and account
 * creation, bound password hashing, and serve HTTPS when given a certificate. Host starts each one
 * with the limits under test, while From gives a client a source address of its own, since the
 * host counts callers by address. SignIn returns the raw status, which the game's own client would
 * turn into a result or an exception. Hosts and clients are collected in _hosts and _open as they
 * are made, and DisposeAsync releases them after each test.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.Extensions.Logging;
using Pondrel.GameService.Hosting;
using Pondrel.GameService.Http;
using P = Pondrel.GameService.Http.GameServiceProtocol;

namespace Pondrel.GameService.Tests;

/// <summary>The host against callers that would starve it or read what crosses the network: every case over HTTP on loopback.</summary>
public sealed class HostGuardTests : IAsyncLifetime
{
    private readonly TestStores _s = new();
    private readonly List<GameServiceHostApp> _hosts = new();
    private readonly List<IDisposable> _open = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Order matters: clients let go of their connections first, then the hosts stop, and only
        // then is the store under them removed.
        foreach (var o in _open) o.Dispose();
        foreach (var h in _hosts) await h.DisposeAsync();
        _s.Dispose();
    }

    private async Task<GameServiceHostApp> Host(HostLimits limits, int passwordIterations = 1_000, Func<GameServiceHostOptions, GameServiceHostOptions>? more = null)
    {
        // Port 0 lets the system pick a free port, so tests must take the address from
        // BaseAddress. The clock is a lambda over _s, so the host follows the test's time and not
        // the machine's.
        var options = new GameServiceHostOptions
        {
            Port = 0,
            DataFile = _s.NewStore("sqlite"),
            Settings = new GameServiceSettings
            {
                PasswordIterations = passwordIterations,
                Clock = () => _s.Now,
                Log = (level, text) => _s.Log.Enqueue((level, text)),
            },
            LogLevel = LogLevel.Error,
            Limits = limits,
        };
        // The caller's change comes last and can replace anything set above. A host that fails to
        // start throws here and never enters _hosts.
        var host = await GameServiceHostApp.StartAsync(more?.Invoke(options) ?? options);
        _hosts.Add(host);
        return host;
    }

    /// <summary>An HTTP client whose connections come from the given loopback address, as another player's would.</summary>
    private HttpClient From(GameServiceHostApp host, string address)
    {
        var from = IPAddress.Parse(address);
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            MaxConnectionsPerServer = 100,
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    // Parse accepts only a literal IP address, so the host's base address must not
                    // use a name such as localhost.
                    await socket.ConnectAsync(IPAddress.Parse(context.DnsEndPoint.Host), context.DnsEndPoint.Port, cancel);
                    // From here the stream owns the socket and closes it. If an earlier step fails
                    // there is no stream yet, so the catch has to dispose the socket.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var http = new HttpClient(handler) { BaseAddress = new Uri(host.BaseAddress + "/"), Timeout = TimeSpan.FromSeconds(30) };
        _open.Add(http);
        return http;
    }

    private static async Task<(HttpStatusCode status, ErrorBody? error)> SignIn(HttpClient http, string name, string password = "wrong-password")
    {
        // A wrong password is still answered with 200, so an error body is read only for other
        // statuses, such as a refusal by a limit.
        using var response = await http.PostAsJsonAsync(P.Sessions.TrimStart('/'), new CredentialsBody(SignInProvider.Google, name, password), P.Json);
        var error = response.IsSuccessStatusCode ? null : await response.Content.ReadFromJsonAsync<ErrorBody>(P.Json);
        return (response.StatusCode, error);
    }

    /// <summary>Connections that send the start of a request and never the rest, from one address each.</summary>
    private static async Task<List<Socket>> SlowConnections(GameServiceHostApp host, IEnumerable<string> addresses)
    {
        var port = new Uri(host.BaseAddress).Port;
        var sockets = new List<Socket>();
        foreach (var address in addresses)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Added before connecting, so that a refused socket is also in the list the caller
            // counts and disposes.
            sockets.Add(s);
            s.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            try
            {
                await s.ConnectAsync(IPAddress.Loopback, port);
                // The blank line that ends the headers is missing, so the host goes on waiting for
                // the rest of the request.
                await s.SendAsync(Encoding.ASCII.GetBytes("GET /v1/time HTTP/1.1\r\nHost: test\r\n"));
            }
            catch (SocketException) { } // refused at once: counts as not held
        }
        return sockets;
    }

    /// <summary>How many of the connections the host still holds open, once it has had time to close the rest.</summary>
    private static async Task<int> Held(List<Socket> sockets)
    {
        await Task.Delay(500);
        return sockets.Count(s =>
        {
            // Connected only reflects the last operation on the socket. A socket that polls
            // readable with no bytes available has been closed by the other side, so it does not
            // count as held.
            try { return s.Connected && !(s.Poll(0, SelectMode.SelectRead) && s.Available == 0); }
            catch (SocketException) { return false; }
        });
    }

    /// <summary>
    /// The most the host may hold follows from the caps: 3 addresses at 20 each give 60 of 300
    /// tries, and a shared cap of 30 stays 30 of 120.
    /// </summary>
    public static readonly TheoryData<string, int?, int?, int, int> ConnectionCases = new()
    {
        // case, cap per address, cap in all, connections from each of 3 addresses, most the host may hold
        { "per address", 20, null, 100, 60 },
        { "in all", null, 30, 40, 30 },
    };

    [Theory]
    [MemberData(nameof(ConnectionCases))]
    public async Task Slow_connections_are_capped_and_the_host_answers_others_beside_them(string name, int? perAddress, int? inAll, int each, int most)
    {
        var host = await Host(new HostLimits { MaxConnectionsPerAddress = perAddress, MaxConnections = inAll });
        var addresses = new[] { "127.0.0.2", "127.0.0.3", "127.0.0.4" };
        var sockets = await SlowConnections(host, addresses.SelectMany(a => Enumerable.Repeat(a, each)));
        try
        {
            int held = await Held(sockets);
            Assert.True(held <= most, $"{name}: the host holds {held} slow connections, more than {most}.");
            if (inAll == null)
            {
                // Another address is not held back by theirs.
                using var client = new GameServiceHttpClient(host.BaseAddress, TimeSpan.FromSeconds(5));
                // This client connects from the default loopback address, which is none of the
                // three in use.
                Assert.Equal(_s.Now.ToUnixTimeSeconds(), client.NowSeconds());
            }
            else
            {
                // A cap over all addresses leaves no room for anyone, so the slow connections must
                // close before a new client can be served.
                foreach (var s in sockets) s.Dispose();
                sockets.Clear();
                using var client = new GameServiceHttpClient(host.BaseAddress, TimeSpan.FromSeconds(5));
                Assert.Equal(_s.Now.ToUnixTimeSeconds(), client.NowSeconds()); // the places come back once they leave
            }
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    [Fact]
    public async Task Sign_ins_and_account_creations_are_rate_limited_per_address_and_per_account()
    {
        // The limits are small and differ, so each part below runs into just one of them. The
        // clock stands still, so no window passes during the test.
        var host = await Host(new HostLimits
        {
            SignInsPerAddress = new RateRule(3, TimeSpan.FromMinutes(10)),
            SignInsPerAccount = new RateRule(4, TimeSpan.FromMinutes(10)),
            AccountsPerAddress = new RateRule(2, TimeSpan.FromMinutes(10)),
        });
        using var game = new GameServiceHttpClient(host.BaseAddress);
        // These two creations use up what one address may create.
        Assert.True(game.CreateAccount(SignInProvider.Google, "Victim", "victim-secret").Ok);
        Assert.True(game.CreateAccount(SignInProvider.Google, "Other", "other-secret").Ok);
        // A third account from the same address waits; the game's client reads it as "busy, try later".
        Assert.Equal(GameServiceError.Busy,
            Assert.Throws<GameServiceException>(() => game.CreateAccount(SignInProvider.Google, "Third", "third-secret")).Error);

        // Per address: the fourth try from one address is refused, whatever account it names.
        var attacker = From(host, "127.0.0.5");
        // Three different names, so the tries add up for the address but not for one account.
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await SignIn(attacker, "nobody" + i)).status); // answered: wrong password
        var refused = await SignIn(attacker, "nobody-else");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.status);
        Assert.Equal("Busy", refused.error!.Error);

        // Per account: tries at one account from many addresses run out too; look-alike spellings share them.
        foreach (var (address, spelling) in new[] { ("127.0.0.6", "Victim"), ("127.0.0.7", "VICTIM"), ("127.0.0.8", " victim "), ("127.0.0.9", "Ｖｉｃｔｉｍ") })
            Assert.Equal(HttpStatusCode.OK, (await SignIn(From(host, address), spelling)).status);
        // The four spellings above, in other case, with spaces and in full-width letters, used up
        // the four tries for one account, each from a new address. The fifth is refused although
        // its password is right: the limit does not depend on the password.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignIn(From(host, "127.0.0.10"), "victim", "victim-secret")).status);
        // Other accounts and other addresses are untouched.
        var other = await SignIn(From(host, "127.0.0.11"), "Other", "other-secret");
        Assert.Equal(HttpStatusCode.OK, other.status);
    }

    [Fact]
    public async Task A_sign_in_flood_waits_for_the_password_threads_or_is_refused_while_other_routes_answer()
    {
        // One password thread and two places in its queue; each wrong password costs real hashing.
        var host = await Host(HostLimits.Unlimited with { PasswordWorkers = 1, PasswordQueue = 2 }, passwordIterations: 200_000);
        using var game = new GameServiceHttpClient(host.BaseAddress);
        var device = TestStores.NewDevice(game, out _);
        game.TimeAndRank(device);

        var attackers = Enumerable.Range(0, 24).Select(i => From(host, $"127.0.1.{i + 1}")).ToArray();
        // ToArray starts all the sign-ins before any is awaited; a lazy sequence would not have
        // begun them when the reads start.
        var flood = attackers.Select((a, i) => SignIn(a, "nobody" + i)).ToArray();
        // The game client's calls block, so each read gets a task of its own to run beside the
        // flood.
        var reads = Enumerable.Range(0, 20).Select(_ => Task.Run(() => game.TimeAndRank(device).Success)).ToArray();
        var answers = await Task.WhenAll(flood);
        Assert.All(await Task.WhenAll(reads), Assert.True);

        // A full password queue answers 503, unlike the 429 of the rate limits.
        int refused = answers.Count(a => a.status == HttpStatusCode.ServiceUnavailable && a.error?.Error == "Busy");
        int hashed = answers.Count(a => a.status == HttpStatusCode.OK);
        // Each answer must be one of the two kinds, so a timeout or server error can't hide in the
        // count.
        Assert.Equal(answers.Length, refused + hashed);
        // At least 16 of 24 must be refused. One sign-in being hashed and two waiting make 3; the
        // other 5 allow for places that come free while requests are still arriving.
        Assert.True(refused >= answers.Length - 8, $"Only {refused} of {answers.Length} sign-ins were refused; the rest took hashing threads.");
        // The game's own sign-in passes once the flood is over.
        Assert.False(game.SignIn(SignInProvider.Google, "nobody", "wrong-password").Ok);
    }

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        // The result carries its private key, which the HTTPS test exports. Starting a day early
        // keeps small clock differences from making it not yet valid.
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }

    [Theory]
    [InlineData("pfx")]
    [InlineData("pem")]
    public async Task The_host_serves_https_with_a_certificate_file_and_no_plain_http(string form)
    {
        using var certificate = SelfSigned();
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-tls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "host." + form);
            string? keyFile = null;
            // A pfx file holds certificate and key together behind a password, while the pem form
            // needs a second file for the key and is written without a password.
            if (form == "pfx") File.WriteAllBytes(file, certificate.Export(X509ContentType.Pkcs12, "pfx-secret"));
            else
            {
                File.WriteAllText(file, certificate.ExportCertificatePem());
                keyFile = Path.Combine(dir, "host.key");
                File.WriteAllText(keyFile, certificate.GetRSAPrivateKey()!.ExportPkcs8PrivateKeyPem());
            }
            var host = await Host(new HostLimits(), more: o => o with
            {
                CertificateFile = file,
                CertificateKeyFile = keyFile,
                CertificatePassword = form == "pfx" ? "pfx-secret" : null,
            });
            Assert.StartsWith("https://", host.BaseAddress);

            // A self-signed certificate fails the default validation, so the client accepts
            // exactly this one by its thumbprint. That also shows that the host presents the
            // certificate from the file.
            var thumbprint = certificate.Thumbprint;
            using var trusting = new HttpClient(new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, cert, _, _) => cert?.Thumbprint == thumbprint,
            })
            { BaseAddress = new Uri(host.BaseAddress + "/") };
            var time = await trusting.GetFromJsonAsync<TimeBody>(P.Time.TrimStart('/'), P.Json);
            Assert.Equal(_s.Now.ToUnixTimeSeconds(), time!.Now);

            using var plain = new HttpClient { BaseAddress = new Uri(host.BaseAddress.Replace("https://", "http://") + "/"), Timeout = TimeSpan.FromSeconds(5) };
            // Plain HTTP to the same port has to fail as a request. A timeout would raise
            // TaskCanceledException and not pass, so the host may not just leave the caller
            // hanging.
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => plain.GetAsync(P.Time.TrimStart('/')));
        }
        finally
        {
            // The host is still running at this point, as DisposeAsync stops it later, so it must
            // not hold these files open where that blocks deletion.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task The_host_refuses_an_address_beyond_loopback_without_tls_unless_allowed()
    {
        // The refusal comes from starting the host, before it serves anyone, and its message has
        // to point to TLS as the way out.
        var refused = await Assert.ThrowsAsync<ArgumentException>(() => Host(new HostLimits(), more: o => o with { Address = "0.0.0.0" }));
        Assert.Contains("TLS", refused.Message);

        // The same address starts once plain HTTP is explicitly allowed, and BaseAddress must
        // still be one a client can connect to.
        var allowed = await Host(new HostLimits(), more: o => o with { Address = "0.0.0.0", AllowPlainHttp = true });
        using var client = new GameServiceHttpClient(allowed.BaseAddress);
        Assert.Equal(_s.Now.ToUnixTimeSeconds(), client.NowSeconds());
    }
}
