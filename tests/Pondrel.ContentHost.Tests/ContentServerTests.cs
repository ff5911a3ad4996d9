/*
 * Tests the content server over real loopback connections: which paths, hosts and links it serves,
 * byte ranges, held requests, and clients that never finish their headers. The constructor lays
 * out a scratch folder and starts a server on its content subfolder. Ordinary requests go through
 * HttpClient, while RawGet and the header test write to a socket themselves to control the exact
 * bytes. Refusals that the server logs are collected in a list, which some tests read after the
 * answer has arrived.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using Pondrel.ContentHost;

namespace Pondrel.ContentHost.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so every case has its own folder, server and
/// port, and files or links added by one are not seen by another.
/// </summary>
public sealed class ContentServerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-host-" + Guid.NewGuid().ToString("N"));
    private readonly ContentServer _server;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly List<string> _refused = new();

    public ContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "content", "a"));
        File.WriteAllText(Path.Combine(_dir, "content", "a", "f.txt"), "0123456789");
        // Lies beside the served folder, not in it, so its text in an answer's body shows that a
        // request got out.
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "secret");
        // One second keeps the tests of unfinished headers short. The log must be set before Start
        // for early refusals to be caught.
        _server = new ContentServer(Path.Combine(_dir, "content")) { HeaderTimeout = TimeSpan.FromSeconds(1), Log = _refused.Add };
        _server.Start();
    }

    public void Dispose()
    {
        // The server stops first, so that it no longer uses the folder when that is deleted.
        _server.Dispose();
        _http.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Listens_only_on_loopback()
    {
        Assert.StartsWith("http://127.0.0.1:", _server.BaseAddress);
        Assert.NotEqual(0, _server.Port);
    }

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/a/../../secret.txt")]
    [InlineData("/a/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/a/..%2f..%2fsecret.txt")]
    [InlineData("/%2ftmp%2fsecret.txt")]
    public void Paths_leaving_the_folder_are_refused(string path)
    {
        // A raw socket keeps the client from cleaning the path up before it is sent.
        var answer = RawGet(path, $"127.0.0.1:{_server.Port}");
        // Only the body, after the first blank line, is searched. An answer without one yields
        // null and counts as an empty body.
        Assert.DoesNotContain("secret", answer.Split("\r\n\r\n", 2).ElementAtOrDefault(1) ?? "");
        Assert.Matches(@"^HTTP/1\.1 (403|400|404)", answer);
    }

    private string RawGet(string path, string host)
    {
        using var tcp = new System.Net.Sockets.TcpClient("127.0.0.1", _server.Port);
        using var s = tcp.GetStream();
        // "Connection: close" has the server end the connection after its answer; without it
        // ReadToEnd would go on waiting for more.
        s.Write(System.Text.Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {host}\r\nConnection: close\r\n\r\n"));
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void A_request_naming_a_host_other_than_our_own_is_not_found()
    {
        // Both name and port must match: the list has a foreign name, our address with the next
        // port or none, and another loopback address.
        foreach (var foreign in new[] { $"rebound.example:{_server.Port}", "rebound.example", $"127.0.0.1:{_server.Port + 1}", "127.0.0.1", $"127.0.0.2:{_server.Port}" })
            Assert.Matches(@"^HTTP/1\.1 404", RawGet("/a/f.txt", foreign));
        // Host names ignore case, so the capitals must be accepted too.
        foreach (var own in new[] { $"127.0.0.1:{_server.Port}", $"localhost:{_server.Port}", $"LOCALHOST:{_server.Port}" })
            Assert.EndsWith("0123456789", RawGet("/a/f.txt", own));
    }

    /// <summary>
    /// Both ends of a range are inclusive: 2-5 is four bytes. The file's last offset is 9, so 4-10
    /// is cut to 4-9, and "-3" means the last three bytes, from 10 - 3 = 7.
    /// </summary>
    [Theory]
    [InlineData("bytes=2-5", 206, "2345", "bytes 2-5/10")]
    [InlineData("bytes=4-10", 206, "456789", "bytes 4-9/10")]
    [InlineData("bytes=7-", 206, "789", "bytes 7-9/10")]
    [InlineData("bytes=-3", 206, "789", "bytes 7-9/10")]
    [InlineData(null, 200, "0123456789", null)]
    public async Task Serves_byte_ranges(string? range, int status, string body, string? contentRange)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + "/a/f.txt");
        // Sends the header text as written, without the client parsing it first.
        if (range != null) req.Headers.TryAddWithoutValidation("Range", range);
        using var res = await _http.SendAsync(req);
        Assert.Equal(status, (int)res.StatusCode);
        Assert.Equal(body, await res.Content.ReadAsStringAsync());
        Assert.Equal(contentRange, res.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task Head_gives_the_length_and_the_md5_header()
    {
        using var res = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, _server.BaseAddress + "/a/f.txt"));
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.Equal(10, res.Content.Headers.ContentLength);
        // The MD5 of the ten digits in f.txt, in lower-case hex.
        Assert.Equal("781e5e245d69b566979b86e28d23f2c7", res.Headers.GetValues(ContentServer.Md5Header).Single());
    }

    [Fact]
    public async Task A_range_past_the_end_and_a_missing_file_are_errors()
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + "/a/f.txt");
        // Offset 10 is the first one past the end of a ten-byte file, the nearest start that
        // cannot be served.
        req.Headers.TryAddWithoutValidation("Range", "bytes=10-20");
        using var res = await _http.SendAsync(req);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, res.StatusCode);
        using var missing = await _http.GetAsync(_server.BaseAddress + "/a/none.txt");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    private string Content(string name) => Path.Combine(_dir, "content", name);

    [Fact]
    public async Task A_held_folder_is_answered_only_once_released_and_other_paths_meanwhile()
    {
        File.WriteAllText(Content("g.txt"), "free");
        Task<string> held;
        using (_server.HoldRequests("/a/"))
        {
            // Started but not awaited: the answer cannot come until the using block ends, so
            // awaiting it here would run into the client's timeout.
            held = _http.GetStringAsync(_server.BaseAddress + "/a/f.txt");
            Assert.Equal("free", await _http.GetStringAsync(_server.BaseAddress + "/g.txt"));
            // Gives an answer that wrongly slipped past the hold time to arrive before the next
            // line looks.
            await Task.Delay(200);
            Assert.False(held.IsCompleted);
        }
        Assert.Equal("0123456789", await held);
        // An answer the client has read whole is already in the list of what was served.
        Assert.Contains(_server.Served, r => r is { Method: "GET", Path: "/a/f.txt", Status: 200, BodyBytes: 10 });
    }

    [Fact]
    public async Task Links_are_followed_and_only_those_that_stay_inside_the_folder_serve()
    {
        // Three links must not serve: one to a file outside, one to the parent folder and one to
        // itself. The other two stay inside; the target of same.txt is relative and resolves from
        // the link's own folder, to content/a/f.txt.
        File.CreateSymbolicLink(Content("out.txt"), Path.Combine(_dir, "secret.txt"));
        Directory.CreateSymbolicLink(Content("up"), _dir);
        Directory.CreateSymbolicLink(Content("loop"), Content("loop"));
        File.CreateSymbolicLink(Content("same.txt"), Path.Combine("a", "f.txt"));
        Directory.CreateSymbolicLink(Content("b"), Content("a"));

        foreach (var refused in new[] { "/out.txt", "/up/secret.txt", "/loop/x" })
        {
            using var res = await _http.GetAsync(_server.BaseAddress + refused);
            // Either status will do, since a link that leads out and one that leads nowhere may be
            // answered differently.
            Assert.True(res.StatusCode is HttpStatusCode.Forbidden or HttpStatusCode.NotFound, refused + " answered " + res.StatusCode);
            Assert.DoesNotContain("secret", await res.Content.ReadAsStringAsync());
        }
        foreach (var inside in new[] { "/same.txt", "/b/f.txt" })
            Assert.Equal("0123456789", await _http.GetStringAsync(_server.BaseAddress + inside));
        Assert.Contains(_refused, line => line.Contains("/out.txt") && line.Contains("out of the content folder"));
    }

    [SkippableFact]
    public async Task A_pipe_in_the_folder_is_refused_at_once()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes in a folder are a Unix thing; this machine is no Linux");
        // C# has no octal literals: 0x1B6 is 438, octal 666, read and write for everyone before
        // the umask. mkfifo returns 0 on success.
        Assert.Equal(0, mkfifo(Content("pipe"), 0x1B6 /* 0666 */));
        var clock = Stopwatch.StartNew();
        using var res = await _http.GetAsync(_server.BaseAddress + "/pipe");
        Assert.Equal(HttpStatusCode.Forbidden, res.StatusCode);
        // Opening a pipe for reading normally blocks until a writer comes, and none does here, so
        // a quick answer shows that the server did not wait on it.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"answered after {clock.Elapsed}");
        Assert.Contains(_refused, line => line.Contains("/pipe") && line.Contains("not a regular file"));
    }

    [Theory]
    [InlineData("stalled")]
    [InlineData("trickled")]
    public void A_request_whose_headers_never_end_is_dropped(string how)
    {
        using var tcp = new TcpClient("127.0.0.1", _server.Port);
        using var s = tcp.GetStream();
        // If the server never closed the connection, the read would fail after 15 seconds instead
        // of hanging the run.
        s.ReadTimeout = 15_000;
        var clock = Stopwatch.StartNew();
        // The blank line that ends the headers is left out, so the request is never complete.
        s.Write(Encoding.ASCII.GetBytes("GET /a/f.txt HTTP/1.1\r\nHost: 127.0.0.1\r\n"));
        if (how == "trickled")
        {
            // One byte at a time, well inside any idle limit, never finishing the headers.
            var trickle = Task.Run(async () =>
            {
                // 40 bytes at 200 ms last about 8 seconds, longer than the 6 allowed below. A
                // server that restarted its one-second limit at each byte would therefore fail.
                // Writes break once either side closes the connection, which is the expected end
                // of the loop.
                try { for (int i = 0; i < 40; i++) { await Task.Delay(200); s.WriteByte((byte)'X'); } }
                catch (IOException) { }
                catch (ObjectDisposedException) { }
            });
        }
        var answer = new StreamReader(s).ReadToEnd();
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(6), $"the connection stayed open {clock.Elapsed}");
        Assert.DoesNotContain("0123456789", answer);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, int mode);
}
