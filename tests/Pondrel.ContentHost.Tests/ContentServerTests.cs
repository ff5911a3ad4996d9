using System.Net;
using Pondrel.ContentHost;

namespace Pondrel.ContentHost.Tests;

public sealed class ContentServerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-host-" + Guid.NewGuid().ToString("N"));
    private readonly ContentServer _server;
    private readonly HttpClient _http = new();

    public ContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "content", "a"));
        File.WriteAllText(Path.Combine(_dir, "content", "a", "f.txt"), "0123456789");
        File.WriteAllText(Path.Combine(_dir, "secret.txt"), "secret");
        _server = new ContentServer(Path.Combine(_dir, "content"));
        _server.Start();
    }

    public void Dispose()
    {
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
        using var tcp = new System.Net.Sockets.TcpClient("127.0.0.1", _server.Port);
        using var s = tcp.GetStream();
        var ask = System.Text.Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");
        s.Write(ask);
        var answer = new StreamReader(s).ReadToEnd();
        Assert.DoesNotContain("secret", answer.Split("\r\n\r\n", 2).ElementAtOrDefault(1) ?? "");
        Assert.Matches(@"^HTTP/1\.1 (403|400|404)", answer);
    }

    [Theory]
    [InlineData("bytes=2-5", 206, "2345", "bytes 2-5/10")]
    [InlineData("bytes=4-10", 206, "456789", "bytes 4-9/10")]
    [InlineData("bytes=7-", 206, "789", "bytes 7-9/10")]
    [InlineData("bytes=-3", 206, "789", "bytes 7-9/10")]
    [InlineData(null, 200, "0123456789", null)]
    public async Task Serves_byte_ranges(string? range, int status, string body, string? contentRange)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + "/a/f.txt");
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
        Assert.Equal("781e5e245d69b566979b86e28d23f2c7", res.Headers.GetValues(ContentServer.Md5Header).Single());
    }

    [Fact]
    public async Task A_range_past_the_end_and_a_missing_file_are_errors()
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, _server.BaseAddress + "/a/f.txt");
        req.Headers.TryAddWithoutValidation("Range", "bytes=10-20");
        using var res = await _http.SendAsync(req);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, res.StatusCode);
        using var missing = await _http.GetAsync(_server.BaseAddress + "/a/none.txt");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task Stopping_with_a_connection_open_frees_the_port_and_reports_nothing()
    {
        var problems = new List<string>();
        _server.Log = problems.Add;
        int port = _server.Port;
        using var open = new System.Net.Sockets.TcpClient();
        await open.ConnectAsync(IPAddress.Loopback, port);
        _server.Stop();
        Assert.False(_server.IsRunning);
        var again = new System.Net.Sockets.TcpListener(IPAddress.Loopback, port);
        again.Start();
        again.Stop();
        _server.Start(port);
        Assert.Equal(port, _server.Port);
        Assert.Empty(problems);
    }
}
