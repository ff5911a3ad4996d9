using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Pondrel.ContentHost;

/// <summary>
/// A small HTTP server on 127.0.0.1 that serves one content folder: HEAD and GET, single byte ranges,
/// and each file's MD5 in the header the game's downloader reads. Paths that leave the folder are refused.
/// </summary>
public sealed class ContentServer : IDisposable
{
    /// <summary>The response header carrying a file's MD5 as 32 lower-case hex digits.</summary>
    public const string Md5Header = "x-amz-meta-qvmd5";

    private const int CopyBufferSize = 256 * 1024;
    private readonly string _root;
    private readonly ConcurrentDictionary<string, (long length, DateTime written, string md5)> _md5Cache = new();
    private readonly ConcurrentQueue<ServedRequest> _served = new();
    private HttpListener? _listener;
    private Task? _acceptLoop;
    private int _failNext;
    private long _dropNextBodyAfter = -1;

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
    public bool IsRunning => _listener?.IsListening == true;
    /// <summary>Every request answered so far, in order.</summary>
    public IReadOnlyCollection<ServedRequest> Served => _served;
    /// <summary>Receives one line per problem (a refused path, a failed answer).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Answers the next <paramref name="count"/> requests with 503 (for retry tests).</summary>
    public void FailNextRequests(int count) => Interlocked.Exchange(ref _failNext, Math.Max(0, count));

    /// <summary>Cuts the connection of the next GET after <paramref name="bytes"/> bytes of its body.</summary>
    public void DropNextBodyAfter(long bytes) => Interlocked.Exchange(ref _dropNextBodyAfter, bytes);

    public void ClearServed() { while (_served.TryDequeue(out _)) { } }

    /// <summary>Starts listening; port 0 takes a free loopback port.</summary>
    public void Start(int port = 0)
    {
        if (_listener != null) throw new InvalidOperationException("The content host is already running.");
        Directory.CreateDirectory(_root);
        Exception? last = null;
        // A free port found by a probe can be taken by someone else before we bind it: try a few.
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int p = port != 0 ? port : FreeLoopbackPort();
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{p}/");
            try
            {
                l.Start();
                _listener = l;
                Port = p;
                _acceptLoop = Task.Run(AcceptLoop);
                return;
            }
            catch (HttpListenerException e)
            {
                last = e;
                l.Close();
                if (port != 0) break;
            }
        }
        throw new InvalidOperationException($"The content host could not listen on 127.0.0.1: {last?.Message}", last);
    }

    public void Stop()
    {
        var l = _listener;
        _listener = null;
        if (l == null) return;
        // Close alone: after Stop, Close unregisters the listener a second time, which re-opens the port's endpoint
        // for a moment and can throw from its accept (ArgumentNullException, SocketException) while it closes.
        try { l.Close(); }
        catch (Exception e) when (e is ObjectDisposedException or HttpListenerException or System.Net.Sockets.SocketException or ArgumentException)
        {
            Log?.Invoke($"Content host: closing the listener failed: {e.Message}");
        }
#pragma warning disable RS0030 // stopping the server (off the frame) waits for its accept loop to end
        try { _acceptLoop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
#pragma warning restore RS0030
        Port = 0;
    }

    public void Dispose() => Stop();

    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int p = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return p;
    }

    private async Task AcceptLoop()
    {
        var l = _listener;
        while (l != null && l.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await l.GetContextAsync().ConfigureAwait(false); }
            catch (Exception) when (!l.IsListening) { return; }
            catch (HttpListenerException) { return; }
            catch (ObjectDisposedException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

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

    private async Task Answer(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var res = ctx.Response;
        string method = req.HttpMethod;
        string path = req.Url?.AbsolutePath ?? "/";
        string? range = req.Headers["Range"];
        long sent = 0;
        int status = 500;
        try
        {
            if (TakeOne(ref _failNext))
            {
                status = 503;
                Finish(res, status);
                return;
            }
            if (method != "GET" && method != "HEAD")
            {
                status = 405;
                res.AddHeader("Allow", "GET, HEAD");
                Finish(res, status);
                return;
            }
            // Use the raw path so an encoded "%2e%2e" is judged after decoding, not after the listener's clean-up.
            string raw = req.RawUrl ?? path;
            int q = raw.IndexOf('?');
            if (q >= 0) raw = raw[..q];
            var file = ResolvePath(raw);
            if (file == null)
            {
                status = 403;
                Log?.Invoke($"ContentHost: refused a path outside the content folder: {raw}");
                Finish(res, status);
                return;
            }
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                status = 404;
                Finish(res, status);
                return;
            }

            long length = info.Length;
            res.ContentType = "application/octet-stream";
            res.AddHeader("Accept-Ranges", "bytes");
            res.AddHeader(Md5Header, Md5Of(info));

            var r = ContentRange.Parse(range, length, out bool satisfiable);
            if (!satisfiable)
            {
                status = 416;
                res.AddHeader("Content-Range", $"bytes */{length}");
                Finish(res, status);
                return;
            }
            long first = r?.First ?? 0;
            long count = r?.Length ?? length;
            status = r == null ? 200 : 206;
            res.StatusCode = status;
            if (r != null) res.AddHeader("Content-Range", $"bytes {r.Value.First}-{r.Value.Last}/{length}");
            res.ContentLength64 = count;
            if (method == "HEAD")
            {
                res.Close();
                return;
            }

            long drop = Interlocked.Exchange(ref _dropNextBodyAfter, -1);
            await using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBufferSize, FileOptions.SequentialScan | FileOptions.Asynchronous);
            fs.Position = first;
            var buffer = new byte[CopyBufferSize];
            var output = res.OutputStream;
            long left = count;
            while (left > 0)
            {
                int want = (int)Math.Min(buffer.Length, left);
                if (drop >= 0) want = (int)Math.Min(want, drop - sent);
                if (want <= 0) break;
                int n = await fs.ReadAsync(buffer.AsMemory(0, want)).ConfigureAwait(false);
                if (n <= 0) break;
                await output.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false);
                sent += n;
                left -= n;
            }
            if (left > 0)
            {
                // Cut the connection so the client sees a body shorter than announced.
                await output.FlushAsync().ConfigureAwait(false);
                res.Abort();
                return;
            }
            res.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away mid-answer; nothing to tell it.
            try { res.Abort(); } catch (Exception) { }
        }
        catch (Exception e)
        {
            Log?.Invoke($"ContentHost: failed to answer {method} {path}: {e.Message}");
            try { res.Abort(); } catch (Exception) { }
        }
        finally
        {
            _served.Enqueue(new ServedRequest(method, path, range, status, sent));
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

    private static void Finish(HttpListenerResponse res, int status)
    {
        res.StatusCode = status;
        res.ContentLength64 = 0;
        res.Close();
    }

    private string Md5Of(FileInfo info)
    {
        var key = info.FullName;
        if (_md5Cache.TryGetValue(key, out var hit) && hit.length == info.Length && hit.written == info.LastWriteTimeUtc)
            return hit.md5;
        string md5;
        using (var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, CopyBufferSize, FileOptions.SequentialScan))
            md5 = Convert.ToHexStringLower(MD5.HashData(fs));
        _md5Cache[key] = (info.Length, info.LastWriteTimeUtc, md5);
        return md5;
    }
}
