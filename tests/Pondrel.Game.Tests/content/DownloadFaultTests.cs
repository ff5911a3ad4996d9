/*
 * Confronts DownloadManager with wrong lengths, a full disk, leftover temporary files and
 * redirects, and checks the error text, the target and the .temp file beside it. A case attaches a
 * recorder to a unit, hands the unit to DownloadRoutine and pumps the rig until the recorder
 * reports an end. Scripted hosts give the answers that the rig's own server would not. Waits
 * before another attempt run on the rig's clock, so a case has to advance it to get past them.
 */
using Pondrel.Game.Content;

namespace Pondrel.Game.Tests.Content;

/// <summary>Downloads from a misbehaving host or onto a failing disk end in an error that leaves the target as it was.</summary>
[Collection(DownloadCollection.Name)]
public sealed class DownloadFaultTests : IDisposable
{
    private readonly DownloadRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With retry left off, an error is the end of the run; cases that expect the download to
    /// recover pass true.
    /// </summary>
    private DownloadUnit Unit(string url, string local, UnitRecorder rec, bool retry = false) =>
        rec.Attach(new DownloadUnit { name = local, downUrl = url, savePath = _rig.Storage(local), autoDownloadAfterError = retry });

    private static byte[] Head(long length) => ScriptedHttpServer.Answer("200 OK", new[] { ("Content-Length", length.ToString()) });

    /// <summary>
    /// The host announces 1000 bytes in its HEAD answer and in Content-Range but sends 5000. With
    /// true, Content-Length admits the surplus; with false no header does, so it can show only
    /// while the body is read.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_longer_than_announced_is_cut_at_its_length_and_fails_leaving_the_target_as_it_was(bool lengthSaysSo)
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        var body = new byte[5000];
        new Random(3).NextBytes(body);
        using var host = new ScriptedHttpServer(r => r.Method == "HEAD" ? Head(1000)
            : ScriptedHttpServer.Answer("206 Partial Content",
                new[] { ("Content-Range", "bytes 0-999/1000") }.Concat(lengthSaysSo ? new[] { ("Content-Length", "5000") } : Array.Empty<(string, string)>()), body));
        var rec = new UnitRecorder();
        var unit = Unit(host.BaseAddress + "/big.bin", "dl/big.bin", rec);
        Directory.CreateDirectory(Path.GetDirectoryName(unit.savePath)!);
        // An earlier file at the target, so the case can tell a failed download from one that
        // overwrote it.
        File.WriteAllText(unit.savePath, "the good old file");

        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "the download");

        Assert.StartsWith("下载中途出错:写入文件错误", Assert.Single(rec.ErrorTexts));
        Assert.Equal("the good old file", File.ReadAllText(unit.savePath));
        Assert.False(File.Exists(unit.savePath + ".temp"));
        // Splitting an event such as "progress 512/1000" at the space and the slash makes the
        // second piece, 512, the byte count, which must not pass the announced 1000.
        Assert.All(rec.Events.Where(e => e.StartsWith("progress")), e => Assert.True(long.Parse(e.Split(' ', '/')[1]) <= 1000, e));
    }

    [SkippableFact]
    public void A_download_that_fails_for_lack_of_space_drops_its_temporary_file_and_the_retry_starts_over()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, whose writes fail as on a full disk");
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        var body = _rig.Publish("a/file.bin", 200_000);
        var rec = new UnitRecorder();
        var unit = Unit(_rig.Url("a/file.bin"), "dl/file.bin", rec, retry: true);
        Directory.CreateDirectory(Path.GetDirectoryName(unit.savePath)!);
        // The disk is full where the body goes.
        File.CreateSymbolicLink(unit.savePath + ".temp", "/dev/full");

        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "the failed run");
        Assert.StartsWith("下载中途出错:the file cannot be written", Assert.Single(rec.ErrorTexts));
        // The link itself has to be gone, because a retry writing through it would meet the full
        // device again.
        Assert.False(File.Exists(unit.savePath + ".temp"));
        Assert.False(File.Exists(unit.savePath));

        // Space came back: the retry fetches the whole file from its first byte.
        _rig.Clock.Advance(5f);
        _rig.PumpUntil(() => rec.Completed > 0, "the retry");
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
        // A start of 0 shows that nothing of the failed attempt is resumed. The end of the range
        // is the file's length, 200000, one more than the index of its last byte.
        Assert.Equal("bytes=0-200000", _rig.Server.Served.Last(r => r.Method == "GET").Range);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("longer than the file")]
    [InlineData("the first half")]
    [InlineData("empty")]
    public void A_leftover_temporary_file_never_stops_the_download(string leftover)
    {
        // Only the leftover of 20000 bytes, twice the size of the file, is expected to log an
        // error on the way.
        if (leftover == "longer than the file") TestLog.ExpectErrors("DownloadManager : 下载错误");
        var body = _rig.Publish("a/file.bin", 10_000);
        var rec = new UnitRecorder();
        var unit = Unit(_rig.Url("a/file.bin"), "dl/file.bin", rec, retry: true);
        var temp = unit.savePath + ".temp";
        Directory.CreateDirectory(Path.GetDirectoryName(unit.savePath)!);
        switch (leftover)
        {
            case "a folder": Directory.CreateDirectory(Path.Combine(temp, "inside")); break;
            case "longer than the file": File.WriteAllBytes(temp, new byte[20_000]); break;
            // These are true bytes of the body, so going on from byte 5000 and starting afresh
            // both give the right file.
            case "the first half": File.WriteAllBytes(temp, body[..5000]); break;
            case "empty": File.WriteAllBytes(temp, Array.Empty<byte>()); break;
        }

        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "the first run");
        // No completion means that the first run ended in an error; five seconds on the clock then
        // bring on the retry.
        if (rec.Completed == 0)
        {
            _rig.Clock.Advance(5f);
            _rig.PumpUntil(() => rec.Completed > 0, "the retry");
        }
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
        // Both checks are needed, since File.Exists is false for a folder and one of the leftovers
        // is a folder.
        Assert.False(File.Exists(temp) || Directory.Exists(temp));
    }

    [Fact]
    public void A_redirect_that_leaves_the_content_host_is_not_followed()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        _rig.Publish("elsewhere.bin", 100);
        using var host = new ScriptedHttpServer(_ => ScriptedHttpServer.Answer("302 Found", new[] { ("Location", _rig.Url("elsewhere.bin")), ("Content-Length", "0") }));
        var rec = new UnitRecorder();
        var unit = Unit(host.BaseAddress + "/file.bin", "dl/file.bin", rec);
        _rig.Manager.DownloadRoutine(unit, true);
        // The error becomes final only after three waits of the head request. Each wait is first
        // pumped into and then passed by moving the clock, so the five seconds count towards a
        // wait that has already begun.
        for (int wait = 1; wait <= 3; wait++)
        {
            _rig.PumpUntilHeadWait(unit, wait);
            _rig.Clock.Advance(5f);
        }
        _rig.PumpUntil(() => rec.Ended, "the error");

        var error = Assert.Single(rec.ErrorTexts);
        Assert.StartsWith("请求错误: a redirect to " + _rig.Server.BaseAddress + " leaves the content host", error);
        // The rig's server, where the redirect points, has seen no request, so the refusal came
        // before it was contacted.
        Assert.Empty(_rig.Server.Served);
        Assert.False(File.Exists(unit.savePath));
    }

    [Fact]
    public void A_redirect_on_the_content_host_is_followed()
    {
        var body = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
        // The /old.bin arm stands first, so HEAD and GET alike are redirected from there. Its
        // Location is relative and therefore stays on the same host, where /new.bin falls through
        // to the arms below for its length and its ten bytes.
        using var host = new ScriptedHttpServer(r => r.Path switch
        {
            "/old.bin" => ScriptedHttpServer.Answer("301 Moved Permanently", new[] { ("Location", "/new.bin"), ("Content-Length", "0") }),
            _ when r.Method == "HEAD" => Head(body.Length),
            _ => ScriptedHttpServer.Answer("206 Partial Content", new[] { ("Content-Range", "bytes 0-9/10"), ("Content-Length", "10") }, body),
        });
        var rec = new UnitRecorder();
        var unit = Unit(host.BaseAddress + "/old.bin", "dl/file.bin", rec);
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "the download");
        Assert.Equal(1, rec.Completed);
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
        // The body must have been asked for at the new path, which shows that the redirect was
        // followed.
        Assert.Contains(host.Received, r => r.Method == "GET" && r.Path == "/new.bin");
    }
}
