/*
 * Accepts connections in a background loop and hands each one to its own task, which reads the
 * request head, records it, and sends back the bytes the test's function returns. The constructor
 * starts listening, so the address can be used as soon as the object exists. Requests are gathered
 * in a shared list that the tasks fill under a lock. Disposing ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pondrel.Game.Tests.Content;

/// <summary>
/// A server on loopback that answers each request with whatever bytes the test scripts, one request per
/// connection: a way to play a misbehaving content host (bodies longer than announced, redirects elsewhere).
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    /// <summary>
    /// Path is the target as sent, with any query still on it. The request body is not read.
    /// </summary>
    public sealed record Request(string Method, string Path, IReadOnlyDictionary<string, string> Headers);

    /// <summary>
    /// Port 0 lets the system pick a free port; BaseAddress reads the real one after Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<Request, byte[]> _answer;

    public ScriptedHttpServer(Func<Request, byte[]> answer)
    {
        _answer = answer;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
    /// <summary>
    /// Filled from several tasks under a lock on the list itself, so reading it while requests are
    /// under way needs the same lock.
    /// </summary>
    public List<Request> Received { get; } = new();

    /// <summary>A whole answer: status line, headers (Connection: close added) and body.</summary>
    public static byte[] Answer(string status, IEnumerable<(string, string)> headers, byte[]? body = null)
    {
        // No Content-Length is added, so a test can leave it out or announce a length that differs
        // from the body.
        var sb = new StringBuilder($"HTTP/1.1 {status}\r\n");
        foreach (var (k, v) in headers) sb.Append(k).Append(": ").Append(v).Append("\r\n");
        sb.Append("Connection: close\r\n\r\n");
        return Encoding.ASCII.GetBytes(sb.ToString()).Concat(body ?? Array.Empty<byte>()).ToArray();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the accept throw, which is the normal way
            // out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow answer does not hold up the next connection.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var stream = client.GetStream();
                        var head = new StringBuilder();
                        // Reading byte by byte stops exactly at the blank line after the headers,
                        // or when the client closes.
                        var one = new byte[1];
                        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) head.Append((char)one[0]);
                        var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
                        // The client closed without sending anything, so there is nothing to
                        // record or answer.
                        if (lines.Length == 0) return;
                        var first = lines[0].Split(' ');
                        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2)
                            .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
                        var request = new Request(first[0], first.Length > 1 ? first[1] : "/", headers);
                        // Recorded before the answer goes out, so a client that has its answer
                        // will find its request in the list.
                        lock (Received) Received.Add(request);
                        await stream.WriteAsync(_answer(request));
                        await stream.FlushAsync();
                        // Ends the sending side after the last byte, which tells the client that
                        // no more follows, whatever length was announced.
                        client.Client.Shutdown(SocketShutdown.Send);
                    }
                    catch (IOException) { }
                    catch (SocketException) { }
                }
            });
        }
    }

    /// <summary>
    /// Ends the accept loop but does not wait for answers still being sent.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
