using System.Buffers;
using System.Net;
using System.Net.Http.Headers;

namespace Pondrel.Game.Content;

/// <summary>What a length request answered: the length and MD5 header, or the error text.</summary>
public readonly record struct DownloadHeadAnswer(string? Error, long? Length, string? Md5Header);

/// <summary>How a ranged GET ended.</summary>
public enum DownloadGetOutcome
{
    Ok,
    /// <summary>The server answered with an error or a range we did not ask for; the partial file is useless.</summary>
    Refused,
    /// <summary>The connection failed or broke off; the bytes written so far are good and kept.</summary>
    Interrupted,
    /// <summary>The body ended without error but the file's length is not the announced one.</summary>
    WrongLength,
}

public readonly record struct DownloadGetAnswer(DownloadGetOutcome Outcome, string Error);

/// <summary>
/// The HTTP side of a download, run on the thread pool so the main-thread routine only polls it.
/// One client for the whole process; certificates are validated the standard way.
/// </summary>
public static class DownloadHttp
{
    public const string Md5HeaderName = "x-amz-meta-qvmd5";
    private const int ReadPieces = 16;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.None,
        // Redirects are followed by hand, and only on the host asked (SendAsync).
        AllowAutoRedirect = false,
    })
    {
        // Each request carries its own time-out from its unit.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static async Task<DownloadHeadAnswer> HeadAsync(string url, IReadOnlyDictionary<string, string> headers, int timeOutSeconds, CancellationToken ct)
    {
        using var cts = LinkedTimeout(timeOutSeconds, ct);
        try
        {
            using var res = await SendAsync(HttpMethod.Head, url, headers, null, cts.Token).ConfigureAwait(false);
            if (!res.IsSuccessStatusCode) return new DownloadHeadAnswer(StatusText(res), null, null);
            long? length = res.Content.Headers.ContentLength;
            string? md5 = res.Headers.TryGetValues(Md5HeaderName, out var v) ? v.FirstOrDefault()
                : res.Content.Headers.TryGetValues(Md5HeaderName, out var cv) ? cv.FirstOrDefault() : null;
            return new DownloadHeadAnswer(null, length, md5?.Trim());
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UriFormatException or InvalidOperationException)
        {
            return new DownloadHeadAnswer(ErrorText(e, ct), null, null);
        }
    }

    /// <summary>
    /// Asks for "bytes=<paramref name="resumeAt"/>-<paramref name="total"/>" and appends the body to
    /// <paramref name="tempPath"/> in reads of up to <see cref="ReadPieces"/> pieces of <paramref name="pieceLength"/> bytes, reporting the file's length after each.
    /// The file never grows past <paramref name="total"/>: a longer body is cut there and fails.
    /// </summary>
    public static async Task<DownloadGetAnswer> GetIntoFileAsync(string url, IReadOnlyDictionary<string, string> headers, long resumeAt, long total,
        string tempPath, int pieceLength, Action<long> written, int timeOutSeconds, CancellationToken ct)
    {
        using var cts = LinkedTimeout(timeOutSeconds, ct);
        HttpResponseMessage res;
        try
        {
            // The range's end is the total length itself; servers clamp it to the last byte.
            res = await SendAsync(HttpMethod.Get, url, headers, $"bytes={resumeAt}-{total}", cts.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or UriFormatException or InvalidOperationException)
        {
            return new DownloadGetAnswer(DownloadGetOutcome.Interrupted, ErrorText(e, ct));
        }

        using (res)
        {
            if (!res.IsSuccessStatusCode) return new DownloadGetAnswer(DownloadGetOutcome.Refused, StatusText(res));
            long start = resumeAt;
            if (res.StatusCode == HttpStatusCode.OK)
            {
                // The server ignored the range and sent the whole file: start the file over.
                start = 0;
            }
            else if (res.StatusCode == HttpStatusCode.PartialContent)
            {
                var cr = res.Content.Headers.ContentRange;
                if (cr?.From is long from && from != resumeAt)
                    return new DownloadGetAnswer(DownloadGetOutcome.Refused, $"the server sent bytes from {from}, not {resumeAt}");
            }
            if (res.Content.Headers.ContentLength is long announced && announced > total - start)
                return new DownloadGetAnswer(DownloadGetOutcome.WrongLength, $"写入文件错误 (the body announces {announced} bytes, {total - start} expected)");

            DownloadTempFile? file = null;
            try
            {
                file = DownloadTempFile.Open(tempPath, start, total);
                written(file.Length);
                await using var body = await res.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                // Read what the network has (up to a few pieces at once) and write it in one go; the buffer is
                // pooled, so a run of downloads leaves no large arrays behind.
                var buffer = ArrayPool<byte>.Shared.Rent(pieceLength * ReadPieces);
                try
                {
                    int n;
                    while ((n = await body.ReadAsync(buffer.AsMemory(0, pieceLength * ReadPieces), cts.Token).ConfigureAwait(false)) > 0)
                    {
                        bool fits = file.Append(buffer.AsSpan(0, n));
                        written(file.Length);
                        if (!fits) return new DownloadGetAnswer(DownloadGetOutcome.WrongLength, "写入文件错误 (the body runs past the announced length)");
                    }
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException || e is IOException and not DownloadTempFile.WriteFailed)
                {
                    // What arrived before the break is written; a resume asks only for the rest.
                    file.Flush();
                    return new DownloadGetAnswer(DownloadGetOutcome.Interrupted, ErrorText(e, ct));
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
                file.Flush();
                if (file.Length != total) return new DownloadGetAnswer(DownloadGetOutcome.WrongLength, "写入文件错误");
                return new DownloadGetAnswer(DownloadGetOutcome.Ok, "");
            }
            catch (DownloadTempFile.WriteFailed e)
            {
                // The disk refused the bytes: a file that could not be written is no start to resume from.
                return new DownloadGetAnswer(DownloadGetOutcome.Refused, "the file cannot be written: " + e.Message);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
            {
                return new DownloadGetAnswer(DownloadGetOutcome.Interrupted, ErrorText(e, ct));
            }
            finally
            {
                file?.Dispose();
            }
        }
    }

    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    /// <summary>
    /// Sends a request and follows its redirects, but only while they stay on the scheme, host and port the request
    /// was sent to: the content host's files come from the content host.
    /// </summary>
    private static async Task<HttpResponseMessage> SendAsync(HttpMethod method, string url, IReadOnlyDictionary<string, string> headers, string? range, CancellationToken ct)
    {
        var origin = new Uri(url);
        var at = origin;
        for (int hop = 0; ; hop++)
        {
            using var req = NewRequest(method, at, headers);
            if (range != null) req.Headers.TryAddWithoutValidation("Range", range);
            var res = await Client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            if ((int)res.StatusCode is not (301 or 302 or 303 or 307 or 308) || res.Headers.Location is not { } location) return res;
            res.Dispose();
            var next = location.IsAbsoluteUri ? location : new Uri(at, location);
            if (!SameHost(origin, next)) throw new HttpRequestException($"a redirect to {next.GetLeftPart(UriPartial.Authority)} leaves the content host {origin.GetLeftPart(UriPartial.Authority)}");
            if (hop + 1 >= MaxRedirects) throw new HttpRequestException($"more than {MaxRedirects} redirects");
            at = next;
        }
    }

    private static bool SameHost(Uri a, Uri b) =>
        string.Equals(a.Scheme, b.Scheme, StringComparison.OrdinalIgnoreCase) && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private static HttpRequestMessage NewRequest(HttpMethod method, Uri url, IReadOnlyDictionary<string, string> headers)
    {
        var req = new HttpRequestMessage(method, url);
        foreach (var (k, v) in headers) req.Headers.TryAddWithoutValidation(k, v);
        req.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
        return req;
    }

    private static CancellationTokenSource LinkedTimeout(int seconds, CancellationToken ct)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        if (seconds > 0) cts.CancelAfter(TimeSpan.FromSeconds(seconds));
        return cts;
    }

    private static string StatusText(HttpResponseMessage res) => $"HTTP/1.1 {(int)res.StatusCode} {res.ReasonPhrase}";

    private static string ErrorText(Exception e, CancellationToken ct) => e switch
    {
        OperationCanceledException when ct.IsCancellationRequested => "Request aborted",
        OperationCanceledException => "Request timeout",
        _ => e.Message,
    };
}
