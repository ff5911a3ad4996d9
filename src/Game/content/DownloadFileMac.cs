using System.Collections;
using System.Security.Cryptography;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// One run of one unit: length request, ranged GET into "savePath.temp", MD5 check, move into place, unzip.
/// Runs as a routine on the main thread that waits for the run on the thread pool; the length request's retries
/// wait on the main thread's clock.
/// </summary>
public sealed class DownloadFileMac
{
    public const int OneReadLen = 16384;
    public const int Md5ReadLen = 16384;
    public const int HeadAttempts = 4;
    public const float HeadRetryWait = 5f;
    private const string _tempFileStr = ".temp";
    private const string debugTag = "DownloadFileMac";

    private readonly DownloadClock _clock;
    private readonly CancellationToken _cancel;
    private long _curSize;
    private long _allSize;
    private volatile DownloadMacState _state;
    private string _error = "";

    public DownloadFileMac(DownloadUnit unit, DownloadClock clock, CancellationToken cancel)
    {
        _downUnit = unit;
        _clock = clock;
        _cancel = cancel;
    }

#pragma warning disable IDE1006
    public readonly DownloadUnit _downUnit;
    public readonly Dictionary<string, string> requestHeader = new()
    {
        ["User-Agent"] = "Mozilla/5.0 (Windows NT 10.0; Win64; x64) AppleWebKit/537.36 (KHTML, like Gecko) Chrome/100.0.4896.127 Safari/537.36",
    };
#pragma warning restore IDE1006

    public DownloadMacState State => _state;
    public string Error => _error;
    /// <summary>Bytes of the file written so far.</summary>
    public long CurSize => Interlocked.Read(ref _curSize);
    public long AllSize => Interlocked.Read(ref _allSize);
    public string TempPath => _downUnit.savePath + _tempFileStr;
    /// <summary>While waiting to ask for the length again: the clock time of the next attempt.</summary>
    public float? HeadRetryAt { get; private set; }
    /// <summary>Failed length requests of this run so far.</summary>
    public int HeadFailures { get; private set; }

    /// <summary>Done when this run has ended, whichever way (fetches ahead queue behind it).</summary>
    internal Task Ended => _ended.Task;
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IEnumerator DownloadRoutine()
    {
        try
        {
            var steps = Steps();
            while (steps.MoveNext()) yield return steps.Current;
        }
        finally
        {
            _ended.TrySetResult();
        }
    }

    private IEnumerator Steps()
    {
        _state = DownloadMacState.ResetSize;
        string url = ContentHostSettings.ResolveUrl(_downUnit.downUrl);
        string playersFolder = GameStorage.Path;
        for (int attempt = 1; ; attempt++)
        {
            // The whole run (length, body, check, move, unzip) is one piece of work off the main thread, so a file
            // costs a frame of waiting, not one for each of its steps.
            var run = Task.Run(async () =>
            {
                string? error = await RunAsync(url, playersFolder).ConfigureAwait(false);
                // The transfer is over: a fetch waiting behind it may go before this routine's next frame.
                if (error == null) _ended.TrySetResult();
                return error;
            }, _cancel);
            while (!run.IsCompleted) yield return null;
            string? headError = run.IsCompletedSuccessfully ? run.FinishedResult() : FaultText(run);
            if (headError == null) yield break;
            if (_state != DownloadMacState.ResetSize) { Fail("下载中途出错:" + headError); yield break; }
            HeadFailures = attempt;
            if (attempt >= HeadAttempts) { Fail("请求错误: " + headError); yield break; }
            GameFrameworkHelper.DebugLog(debugTag, $"HEAD {_downUnit.downUrl} failed ({headError}); asking again in {HeadRetryWait} s");
            float until = _clock.Now + HeadRetryWait;
            HeadRetryAt = until;
            while (_clock.Now < until) yield return null;
            HeadRetryAt = null;
        }
    }

    /// <summary>
    /// The same run without the waits between length requests, started by the manager for a unit an updater will
    /// ask for next: a failure here is only dropped, and the unit's own run then goes the whole way with its waits.
    /// </summary>
    internal async Task RunAheadAsync(string url, string playersFolder)
    {
        _state = DownloadMacState.ResetSize;
        string? headError;
        try { headError = await RunAsync(url, playersFolder).ConfigureAwait(false); }
        catch (Exception e) when (e is OperationCanceledException or IOException or UnauthorizedAccessException) { headError = e.Message; }
        finally { _ended.TrySetResult(); }
        if (headError != null) Fail("请求错误: " + headError);
    }

    /// <summary>
    /// One run on a worker: null when it ended (<see cref="State"/> is then Complete or Error), else the length
    /// request's error, to be asked again.
    /// </summary>
    private async Task<string?> RunAsync(string url, string playersFolder)
    {
        var unit = _downUnit;
        var head = await DownloadHttp.HeadAsync(url, requestHeader, unit.timeOut, _cancel).ConfigureAwait(false);
        if (head.Error != null) return head.Error;
        if (head.Length is not long total || total < 0)
        {
            Fail("请求错误: the answer has no Content-Length");
            return null;
        }
        if (unit.isS3md5) unit.md5 = head.Md5Header ?? "";
        unit.size = total;
        Interlocked.Exchange(ref _allSize, total);
        GameFrameworkHelper.DebugLog(debugTag, $"{unit.downUrl} length {total} md5 {unit.md5}");
        _state = DownloadMacState.Download;

        string temp = TempPath;
        if (!PrepareTempFile(temp, unit.clearTempFile, total, out long resumeAt, out string? prepareError))
        {
            Fail(prepareError!);
            return null;
        }
        if (resumeAt == total)
        {
            Interlocked.Exchange(ref _curSize, resumeAt);
        }
        else
        {
            var got = await DownloadHttp.GetIntoFileAsync(url, requestHeader, resumeAt, total, temp, OneReadLen,
                n => Interlocked.Exchange(ref _curSize, n), unit.timeOut, _cancel).ConfigureAwait(false);
            if (got.Outcome != DownloadGetOutcome.Ok)
            {
                // A broken-off body keeps what arrived, so the next run asks only for the rest.
                if (got.Outcome != DownloadGetOutcome.Interrupted) TryDelete(temp);
                Fail("下载中途出错:" + got.Error);
                return null;
            }
        }

        // End of the download: check, move into place, unzip.
        if (!string.IsNullOrEmpty(unit.md5))
        {
            _state = DownloadMacState.Md5;
            string? actual;
            try { actual = Md5Of(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { actual = null; }
            // Servers and tables write hex in either case; the digest is the same.
            if (actual == null || !string.Equals(actual, unit.md5.Trim(), StringComparison.OrdinalIgnoreCase))
            {
                TryDelete(temp);
                Fail("文件MD5校验出错: ");
                return null;
            }
        }

        if (!MoveIntoPlace(temp, unit.savePath, out string? moveError))
        {
            Fail("文件移动出错: " + moveError);
            return null;
        }

        if (!string.IsNullOrEmpty(unit.unzipPath) && unit.isUnzip)
        {
            string? unzipError = Unzip(unit, playersFolder);
            if (unzipError != null)
            {
                Fail("文件解压出错: " + unzipError);
                return null;
            }
        }
        _state = DownloadMacState.Complete;
        return null;
    }

    private static string FaultText(Task t) => t.Exception?.GetBaseException().Message ?? "Request aborted";

    private void Fail(string error)
    {
        _error = error;
        _state = DownloadMacState.Error;
    }

    /// <summary>Finds the resume point in an existing temporary file, or creates an empty one.</summary>
    private static bool PrepareTempFile(string temp, bool clear, long total, out long resumeAt, out string? error)
    {
        resumeAt = 0;
        error = null;
        try
        {
            if (clear && File.Exists(temp)) File.Delete(temp);
            // A folder in the temporary file's place (no download makes one) would fail every run.
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
            if (File.Exists(temp))
            {
                resumeAt = new FileInfo(temp).Length;
                if (resumeAt > total)
                {
                    File.Delete(temp);
                    error = "本地已下载临时文件大于线上文件长度";
                    return false;
                }
                return true;
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(temp));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.Create(temp).Dispose();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "下载中途出错:" + e.Message;
            return false;
        }
    }

    private static string Md5Of(string path)
    {
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, Md5ReadLen, FileOptions.SequentialScan);
        var block = new byte[Md5ReadLen];
        int n;
        while ((n = fs.Read(block, 0, block.Length)) > 0) md5.AppendData(block, 0, n);
        return Convert.ToHexStringLower(md5.GetHashAndReset());
    }

    private static bool MoveIntoPlace(string temp, string target, out string? error)
    {
        error = null;
        try
        {
            if (File.Exists(target)) File.Delete(target);
            File.Move(temp, target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Null on success, else the failure's message; a failed unzip leaves the downloaded file as the target.</summary>
    private static string? Unzip(DownloadUnit unit, string playersFolder)
    {
        try
        {
            DownloadZipExtractor.ExtractInto(unit.savePath, unit.unzipPath, playersFolder);
            if (unit.isDeleAfterUnzip) File.Delete(unit.savePath);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameFrameworkHelper.DebugLog(debugTag, $"could not delete {path}: {e.Message}"); }
    }
}
