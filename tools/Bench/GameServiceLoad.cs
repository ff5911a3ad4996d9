using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pondrel.Bench;

/// <summary>What a load run saw: answers per second, latencies of the answered requests, and the failures.</summary>
public sealed record LoadResult(double PerSecond, Samples LatencyMs, long Answered, long Failed)
{
    public double P50 => LatencyMs.Median;
    public double P99 => LatencyMs.Quantile(0.99);
}

/// <summary>
/// Clients that ask a host over loopback HTTP, each waiting for its answer before the next request (closed
/// loop). A client may come from a loopback address of its own (127.x.y.z), as players behind different
/// addresses do, so that per-address guards see them apart.
/// </summary>
public sealed class GameServiceLoad : IDisposable
{
    private readonly HttpClient _http;

    public GameServiceLoad(string baseAddress, IPAddress? from = null, TimeSpan? timeout = null)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            UseProxy = false,
        };
        if (from != null) handler.ConnectCallback = (context, cancel) => ConnectFrom(from, context.DnsEndPoint, cancel);
        _http = new HttpClient(handler) { BaseAddress = new Uri(baseAddress.TrimEnd('/') + "/"), Timeout = timeout ?? TimeSpan.FromSeconds(30) };
    }

    public HttpClient Http => _http;

    public void Dispose() => _http.Dispose();

    /// <summary>A TCP connection to the host from the given local address.</summary>
    public static async ValueTask<Stream> ConnectFrom(IPAddress from, DnsEndPoint to, CancellationToken cancel)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            socket.Bind(new IPEndPoint(from, 0));
            await socket.ConnectAsync(IPAddress.Parse(to.Host), to.Port, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Runs <paramref name="clients"/> loops for <paramref name="length"/> (or until <paramref name="request"/>
    /// says it has nothing more to send, by returning null); a request answers true when the host answered it well.
    /// </summary>
    public static async Task<LoadResult> Run(int clients, TimeSpan length, Func<int, long, Task<bool>?> request)
    {
        var latencies = new List<double>[clients];
        long answered = 0, failed = 0, sent = 0;
        var clock = Stopwatch.StartNew();
        var loops = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>();
            while (clock.Elapsed < length)
            {
                long n = Interlocked.Increment(ref sent);
                long start = Stopwatch.GetTimestamp();
                var task = request(c, n);
                if (task == null) break;
                bool ok;
                try { ok = await task; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException) { ok = false; }
                if (ok)
                {
                    mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    Interlocked.Increment(ref answered);
                }
                else Interlocked.Increment(ref failed);
            }
        })).ToArray();
        await Task.WhenAll(loops);
        var elapsed = clock.Elapsed.TotalSeconds;
        var samples = new Samples();
        foreach (var l in latencies) samples.AddRange(l);
        return new LoadResult(answered / elapsed, samples, answered, failed);
    }
}
