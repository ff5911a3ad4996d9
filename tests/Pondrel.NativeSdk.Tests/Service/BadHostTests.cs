using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pondrel.Engine;

namespace Pondrel.NativeSdk.Tests.Service;

/// <summary>
/// The stand-in against a host that answers the wrong shape, or never: the game hears at once, and quitting does not
/// wait; an upload asked as the game quits still reaches a host that answers.
/// </summary>
[Collection("Scene")]
public sealed class BadHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-bad-host-" + Guid.NewGuid().ToString("N"));
    private readonly HttpListener _listener = new();
    private readonly string _url;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Volatile because the test thread sets it while Serve reads it on a pool thread.
    /// </summary>
    private volatile bool _hang;
    /// <summary>
    /// Filled by Serve and read by the test thread, hence a concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _asked = new();

    public BadHostTests()
    {
        // Port 0 lets the system pick a free port. HttpListener needs a definite number in its
        // prefix, so the port is found this way and given up again first.
        var free = new TcpListener(IPAddress.Loopback, 0);
        free.Start();
        int port = ((IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        _url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_url);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        _stop.Cancel();
        // Closing the listener ends the pending GetContextAsync with one of the exceptions Serve
        // catches, which is how its loop stops.
        _listener.Close();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Valid JSON everywhere, but what a tournament or a cloud answer must hold is null.</summary>
    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var path = context.Request.Url!.AbsolutePath;
            // Noted before any answer is chosen, so requests left hanging are recorded too.
            _asked.Enqueue(context.Request.HttpMethod + " " + path);
            // Drops the request without closing its response, so the client keeps waiting, while
            // the loop goes on to serve other requests.
            if (_hang && path.StartsWith("/v1/tournament", StringComparison.Ordinal)) continue;
            var body = path switch
            {
                "/v1/time" => "{\"now\":1773230400}",
                "/v1/devices" => "{\"accountId\":\"install-1\",\"playerId\":\"" + Guid.NewGuid().ToString("D") + "\"}",
                _ when path.StartsWith("/v1/tournament", StringComparison.Ordinal) => "{\"success\":true,\"texts\":null}",
                _ when path.EndsWith("/info", StringComparison.Ordinal) => "{\"ownerId\":\"install-1\",\"revision\":3,\"metadata\":null}",
                _ => "{}",
            };
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    private (DesktopNativeSdk sdk, List<int> got) Make()
    {
        var router = new NativeMessageRouter();
        var sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { NetworkConnected = true, GameServiceUrl = _url }, router);
        var got = new List<int>();
        foreach (int kind in new[] { 60, 81, 82 })
        {
            int k = kind;
            router.Register("Probe", "On" + k, _ => { lock (got) got.Add(k); });
            ((INativePlatform)sdk).CallVoid("sbUCBFns", k, "Probe", "On" + k);
        }
        return (sdk, got);
    }

    [Fact]
    public void An_answer_of_the_wrong_shape_is_a_failure_the_game_hears_at_once()
    {
        var (sdk, got) = Make();
        using (sdk)
        {
            var clock = Stopwatch.StartNew();
            ((INativePlatform)sdk).CallVoid("CmRd");
            ((INativePlatform)sdk).CallVoid("gtFiMD", "pondrel", "userdata.dat", "{}");
            Assert.True(sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
            // One failure for each call, in the order asked: 81 for the tournament, 60 for the
            // metadata.
            lock (got) Assert.Equal(new[] { 81, 60 }, got);
            // The three seconds are well below the ten allowed for settling, so a failure that
            // came only after a long wait would be caught.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"the failures took {clock.Elapsed}");
        }
    }

    [Fact]
    public void A_cloud_upload_asked_as_the_game_quits_reaches_the_host()
    {
        var (sdk, _) = Make();
        Directory.CreateDirectory(_dir);
        var save = Path.Combine(_dir, "userdata.dat");
        File.WriteAllText(save, "the last coins");
        ((INativePlatform)sdk).CallVoid("ulFiF", "pondrel", save, "{}");
        // Follows the upload call directly, so closing has to let the queued request go out.
        sdk.Dispose();
        // Serve has noted the PUT by the time Dispose returns, so no wait is needed here.
        Assert.Contains(_asked, a => a.StartsWith("PUT ", StringComparison.Ordinal) && a.Contains("userdata.dat", StringComparison.Ordinal));
    }

    [Fact]
    public void Quitting_with_a_request_in_flight_to_a_host_that_never_answers_takes_about_a_second_at_most()
    {
        _hang = true;
        var (sdk, _) = Make();
        ((INativePlatform)sdk).CallVoid("GATAR");
        ((INativePlatform)sdk).CallVoid("CmRd");
        // Gives the first request time to be under way, so that closing meets it in flight with
        // another call behind it.
        Thread.Sleep(300);
        var clock = Stopwatch.StartNew();
        sdk.Dispose();
        // Half a second above the second in the test's name, as room for a slow machine.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"quitting took {clock.Elapsed}");
    }
}
