using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Pondrel.GameService.Hosting;

/// <summary>
/// Closes a new connection at once when its address already holds the most it may, before TLS or HTTP
/// spend anything on it, so one address cannot take the host's sockets from everyone else.
/// </summary>
public sealed class ConnectionCap
{
    private readonly int _perAddress;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<string, int> _open = new();
    private long _refused;
    private long _lastReportTicks = long.MinValue;

    public ConnectionCap(int perAddress, ILogger log)
    {
        _perAddress = Math.Max(1, perAddress);
        _log = log;
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var key = HostLimits.AddressKey((connection.RemoteEndPoint as IPEndPoint)?.Address);
        if (!TryEnter(key))
        {
            Report(key);
            return; // ending the delegate closes the connection
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(key);
        }
    };

    private bool TryEnter(string key)
    {
        while (true)
        {
            int now = _open.GetOrAdd(key, 0);
            if (now >= _perAddress) return false;
            if (_open.TryUpdate(key, now + 1, now)) return true;
        }
    }

    private void Leave(string key)
    {
        while (true)
        {
            int now = _open[key];
            // The last one out takes the address's entry with it, so the table only holds addresses with connections.
            if (now == 1 ? _open.TryRemove(new KeyValuePair<string, int>(key, 1)) : _open.TryUpdate(key, now - 1, now)) return;
        }
    }

    // One line per ten seconds at most: a flood of refusals must not become a flood of log lines.
    private void Report(string key)
    {
        long refused = Interlocked.Increment(ref _refused);
        long last = Interlocked.Read(ref _lastReportTicks), now = Stopwatch.GetTimestamp();
        if (last != long.MinValue && Stopwatch.GetElapsedTime(last, now) < TimeSpan.FromSeconds(10)) return;
        if (Interlocked.CompareExchange(ref _lastReportTicks, now, last) != last) return;
        _log.LogWarning("Refused a connection from {Address}, which holds {Cap} already ({Refused} refused so far).", key, _perAddress, refused);
    }
}
