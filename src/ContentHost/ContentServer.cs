using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Pondrel.ContentHost;

/// <summary>
/// A small HTTP server on 127.0.0.1 that serves one content folder: HEAD and GET, single byte ranges,
/// and each file's MD5 in the header the game's downloader reads. Only regular files inside the folder are served,
/// after following links; files are streamed, and a request whose headers do not arrive in time is dropped.
/// </summary>
public sealed class ContentServer : IDisposable
{
    /// <summary>The response header carrying a file's MD5 as 32 lower-case hex digits.</summary>
    public const string Md5Header = "x-amz-meta-qvmd5";

    private const int CopyBufferSize = 256 * 1024;
    private readonly string _root;
    private readonly ConcurrentDictionary<string, (long length, DateTime written, string md5)> _md5Cache = new();
    private readonly ConcurrentQueue<ServedRequest> _served = new();
    private WebApplication? _app;
    private int _failNext;
    private long _dropNextBodyAfter = -1;
    private volatile Hold? _hold;

    public ContentServer(string contentRoot)
    {
        if (string.IsNullOrWhiteSpace(contentRoot)) throw new ArgumentException("The content folder is not set.", nameof(contentRoot));
        _root = Path.GetFullPath(contentRoot);
        if (!_root.EndsWith(Path.DirectorySeparatorChar)) _root += Path.DirectorySeparatorChar;
    }

    /// <summary>The folder served, ending with a separator.</summary>
    public string ContentRoot => _root;
    public int Port { get; private set; }
    /// <summary>"http://127.0.0.1:port" without a trailing slash; empty until started.</summary>
    public string BaseAddress => Port == 0 ? "" : $"http://127.0.0.1:{Port}";
    public bool IsRunning => _app != null;
    /// <summary>How long a request's headers may take to arrive, from the connection on; set before <see cref="Start"/>.</summary>
    public TimeSpan HeaderTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Every request answered so far, in order.</summary>
    public IReadOnlyCollection<ServedRequest> Served => _served;
    /// <summary>Receives one line per problem (a refused path, a failed answer).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Answers the next <paramref name="count"/> requests with 503 (for retry tests).</summary>
    public void FailNextRequests(int count) => Interlocked.Exchange(ref _failNext, Math.Max(0, count));

    /// <summary>Cuts the connection of the next GET after <paramref name="bytes"/> bytes of its body.</summary>
    public void DropNextBodyAfter(long bytes) => Interlocked.Exchange(ref _dropNextBodyAfter, bytes);

    /// <summary>
    /// Keeps requests for paths under <paramref name="pathPrefix"/> unanswered until the returned handle is disposed, so a
    /// test can decide what happens before a download ends.
    /// </summary>
    public IDisposable HoldRequests(string pathPrefix)
    {
        var hold = new Hold(pathPrefix, this);
        _hold = hold;
        return hold;
    }

    private sealed class Hold(string prefix, ContentServer server) : IDisposable
    {
        private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Covers(string path) => path.StartsWith(prefix, StringComparison.Ordinal);
        public Task Released => _released.Task;

        public void Dispose()
        {
            Interlocked.CompareExchange(ref server._hold, null, this);
            _released.TrySetResult();
        }
    }

    public void ClearServed() { while (_served.TryDequeue(out _)) { } }

    /// <summary>Starts listening; port 0 takes a free loopback port.</summary>
    public void Start(int port = 0)
    {
        if (_app != null) throw new InvalidOperationException("The content host is already running.");
        Directory.CreateDirectory(_root);
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The server lives inside a process that owns its own ending: the default lifetime would take SIGTERM and
        // Ctrl+C from the process and only stop this server, so the game would neither quit nor write its save.
        builder.Services.AddSingleton<IHostLifetime, ProcessOwnedLifetime>();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, port);
            k.AddServerHeader = false;
            k.Limits.RequestHeadersTimeout = HeaderTimeout;
        });
        var app = builder.Build();
        app.Run(Answer);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new InvalidOperationException($"The content host could not listen on 127.0.0.1:{port}: {e.Message}", e);
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        Port = bound != null ? new Uri(bound).Port : port;
        _app = app;
    }

    public void Stop()
    {
        var app = Interlocked.Exchange(ref _app, null);
        if (app == null) return;
        // Answers under way get two seconds to finish; then their connections are cut.
        using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
            app.StopAsync(grace.Token).GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Port = 0;
    }

    public void Dispose() => Stop();

    /// <summary>
    /// Maps a request path onto a file under the content folder, or null when it names something outside it.
    /// </summary>
    public string? ResolvePath(string requestPath)
    {
        string rel;
        try { rel = Uri.UnescapeDataString(requestPath); }
        catch (UriFormatException) { return null; }
        if (rel.Contains('\0')) return null;
        rel = rel.Replace('\\', '/').TrimStart('/');
        if (rel.Length == 0) return null;
        foreach (var segment in rel.Split('/'))
            if (segment == "..") return null;
        if (Path.IsPathRooted(rel)) return null;
        string full;
        try { full = Path.GetFullPath(Path.Combine(_root, rel)); }
        catch (Exception) { return null; }
        return full.StartsWith(_root, StringComparison.Ordinal) ? full : null;
    }

    private bool IsOwnHost(HostString host) =>
        (string.Equals(host.Host, "127.0.0.1", StringComparison.Ordinal) || string.Equals(host.Host, "localhost", StringComparison.OrdinalIgnoreCase))
        && (host.Port ?? 80) == Port;

    private async Task Answer(HttpContext ctx)
    {
        var req = ctx.Request;
        var res = ctx.Response;
        string method = req.Method;
        string path = req.Path.HasValue ? req.Path.Value! : "/";
        string? range = req.Headers.Range.Count > 0 ? req.Headers.Range.ToString() : null;
        long sent = 0;
        int status = 500;
        byte[]? buffer = null;
        bool recorded = false;
        try
        {
            // A page elsewhere may point its own name at this loopback port (DNS rebinding): only our own names are served.
            if (!IsOwnHost(req.Host))
            {
                status = res.StatusCode = 404;
                return;
            }
            if (_hold is { } hold && hold.Covers(path)) await hold.Released.WaitAsync(ctx.RequestAborted).ConfigureAwait(false);
            if (TakeOne(ref _failNext))
            {
                status = res.StatusCode = 503;
                return;
            }
            if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method))
            {
                status = res.StatusCode = 405;
                res.Headers.Allow = "GET, HEAD";
                return;
            }
            // Judge the raw path, so an encoded "%2e%2e" is judged after decoding, not after the server's clean-up.
            string raw = ctx.Features.Get<IHttpRequestFeature>()?.RawTarget ?? path;
            int q = raw.IndexOf('?');
            if (q >= 0) raw = raw[..q];
            var file = ResolvePath(raw);
            if (file == null)
            {
                status = res.StatusCode = 403;
                Log?.Invoke($"ContentHost: refused a path outside the content folder: {raw}");
                return;
            }
            if (!File.Exists(file))
            {
                status = res.StatusCode = 404;
                return;
            }
            var real = ServedFile.Inside(_root, file, out var why);
            if (real == null)
            {
                status = res.StatusCode = 403;
                Log?.Invoke($"ContentHost: refused {raw}: {why}");
                return;
            }

            var info = new FileInfo(real);
            long length = info.Length;
            res.ContentType = "application/octet-stream";
            res.Headers.AcceptRanges = "bytes";
            res.Headers[Md5Header] = Md5Of(info);

            var r = ContentRange.Parse(range, length, out bool satisfiable);
            if (!satisfiable)
            {
                status = res.StatusCode = 416;
                res.Headers.ContentRange = $"bytes */{length}";
                return;
            }
            long first = r?.First ?? 0;
            long count = r?.Length ?? length;
            status = res.StatusCode = r == null ? 200 : 206;
            if (r != null) res.Headers.ContentRange = $"bytes {r.Value.First}-{r.Value.Last}/{length}";
            res.ContentLength = count;
            if (HttpMethods.IsHead(method)) return;

            long drop = Interlocked.Exchange(ref _dropNextBodyAfter, -1);
            // Noted before the body goes out: a client that has read the whole answer already finds it in Served.
            _served.Enqueue(new ServedRequest(method, path, range, status, drop >= 0 ? Math.Min(count, drop) : count));
            recorded = true;
            // Unbuffered reads into a pooled buffer: an answer leaves no large arrays behind.
            await using var fs = new FileStream(real, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.SequentialScan);
            fs.Position = first;
            buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
            var output = res.Body;
            var aborted = ctx.RequestAborted;
            long left = count;
            while (left > 0)
            {
                int want = (int)Math.Min(CopyBufferSize, left);
                if (drop >= 0) want = (int)Math.Min(want, drop - sent);
                if (want <= 0) break;
                int n = await fs.ReadAsync(buffer.AsMemory(0, want), aborted).ConfigureAwait(false);
                if (n <= 0) break;
                await output.WriteAsync(buffer.AsMemory(0, n), aborted).ConfigureAwait(false);
                sent += n;
                left -= n;
            }
            if (left > 0)
            {
                // Cut the connection so the client sees a body shorter than announced.
                await output.FlushAsync(aborted).ConfigureAwait(false);
                ctx.Abort();
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away mid-answer; nothing to tell it.
            ctx.Abort();
        }
        catch (Exception e)
        {
            Log?.Invoke($"ContentHost: failed to answer {method} {path}: {e.Message}");
            ctx.Abort();
        }
        finally
        {
            if (buffer != null) ArrayPool<byte>.Shared.Return(buffer);
            if (!recorded) _served.Enqueue(new ServedRequest(method, path, range, status, sent));
        }
    }

    private static bool TakeOne(ref int counter)
    {
        while (true)
        {
            int v = Volatile.Read(ref counter);
            if (v <= 0) return false;
            if (Interlocked.CompareExchange(ref counter, v - 1, v) == v) return true;
        }
    }

    private string Md5Of(FileInfo info)
    {
        var key = info.FullName;
        if (_md5Cache.TryGetValue(key, out var hit) && hit.length == info.Length && hit.written == info.LastWriteTimeUtc)
            return hit.md5;
        string md5;
        using (var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan))
            md5 = Convert.ToHexStringLower(MD5.HashData(fs));
        _md5Cache[key] = (info.Length, info.LastWriteTimeUtc, md5);
        return md5;
    }
}
