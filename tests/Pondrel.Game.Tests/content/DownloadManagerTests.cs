/*
 * Drives the download manager end to end against a content host on loopback. A test publishes
 * bytes, builds a unit for them, hands it to DownloadRoutine and steps frames until the unit's
 * delegates have recorded a completion or an error. Transfers go on without frames, but delegates
 * are called only while frames are stepped, so a test can hold one still and watch the other.
 * Retry waits follow the rig's manual clock, which must be advanced only once the manager has
 * entered the wait. Requests counted by the host show what was really fetched.
 */
using System.Security.Cryptography;
using Pondrel.Game.Content;

namespace Pondrel.Game.Tests.Content;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the rig needs because it swaps
/// process-wide state: the storage path, the content address and the manager instance.
/// </summary>
[Collection(DownloadCollection.Name)]
public sealed class DownloadManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with an empty
    /// content folder, an empty storage folder and a clock at zero.
    /// </summary>
    private readonly DownloadRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The local path serves as both the unit's name and its place in storage. Two calls with the
    /// same arguments give separate objects with the same target and address, which is what the
    /// sharing and refusal tests rely on.
    /// </summary>
    private DownloadUnit Unit(string remote, string local, UnitRecorder rec, string md5 = "", bool retry = false) =>
        rec.Attach(new DownloadUnit
        {
            name = local,
            downUrl = _rig.Url(remote),
            savePath = _rig.Storage(local),
            md5 = md5,
            autoDownloadAfterError = retry,
        });

    private static string Md5(byte[] b) => Convert.ToHexStringLower(MD5.HashData(b));

    [Fact]
    public void Completes_one_frame_after_the_routine_ends_with_a_full_progress_call_first()
    {
        var body = _rig.Publish("a/file.bin", 100_000);
        var rec = new UnitRecorder();
        var unit = Unit("a/file.bin", "dl/file.bin", rec, Md5(body));
        _rig.Manager.DownloadRoutine(unit, true);
        // The type is set within the call itself, before a frame has run; a refused unit keeps 0.
        Assert.Equal(2, unit.downLoadType);

        _rig.PumpUntil(() => rec.Completed > 0, "completion");
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
        Assert.False(File.Exists(unit.savePath + ".temp"));
        Assert.Equal(100_000, unit.size);
        // How many progress calls come earlier depends on how the body arrives, so only the last
        // two events are fixed.
        Assert.Equal(new[] { "progress 100000/100000", "complete" }, rec.Events.TakeLast(2));

        var get = Assert.Single(_rig.Server.Served, r => r.Method == "GET");
        // The range ends at the length itself, one past the last byte index 99999. HTTP lets a
        // range end beyond the file and cuts it to the last byte.
        Assert.Equal("bytes=0-100000", get.Range);
    }

    [Fact]
    public void A_second_unit_for_a_file_on_its_way_is_told_its_end_and_one_for_a_file_already_made_is_refused()
    {
        var body = _rig.Publish("a/shared.bin", 50_000);
        var (first, second, late) = (new UnitRecorder(), new UnitRecorder(), new UnitRecorder());
        var a = Unit("a/shared.bin", "dl/shared.bin", first, Md5(body));
        _rig.Manager.DownloadRoutine(a, true);
        // Another owner (an updater's chain) asks for the same file while it comes.
        var b = Unit("a/shared.bin", "dl/shared.bin", second, Md5(body));
        // The second unit joins the running job instead of opening its own, hence the single GET
        // below, yet its own completion delegate is still called.
        _rig.Manager.DownloadRoutine(b, true);

        _rig.PumpUntil(() => first.Completed > 0 && second.Completed > 0, "both owners told");
        Assert.Single(_rig.Server.Served, r => r.Method == "GET");
        _rig.Manager.DownloadRoutine(Unit("a/shared.bin", "dl/shared.bin", late, Md5(body)), true);
        // A refusal gives no signal to wait for, so frames run for a short real time in which a
        // wrong call would show.
        _rig.Settle(30);
        Assert.Equal(0, late.Completed);
        Assert.Equal((1, 1), (first.Completed, second.Completed));
    }

    [Fact]
    public void Four_failed_heads_end_with_the_request_error_after_three_five_second_waits()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        var rec = new UnitRecorder();
        var unit = Unit("missing.bin", "dl/missing.bin", rec);
        _rig.Manager.DownloadRoutine(unit, true);

        for (int wait = 1; wait <= 3; wait++)
        {
            // The wait has to be under way before the clock moves, since time advanced before the
            // deadline is set would not count toward it.
            _rig.PumpUntilHeadWait(unit, wait);
            _rig.Clock.Advance(4.9f);
            // At 4.9 of the 5 seconds nothing may be sent; these frames give an early HEAD the
            // chance to appear in the count, which must still equal the number of failures so far.
            _rig.Settle(60);
            Assert.Equal(wait, _rig.Count("HEAD"));
            _rig.Clock.Advance(0.1f);
        }
        _rig.PumpUntil(() => rec.Ended, "the error");
        Assert.Equal(4, _rig.Count("HEAD"));
        Assert.Equal(0, _rig.Count("GET"));
        // The single failures stay silent: four HEADs give one error, raised after the last.
        var error = Assert.Single(rec.ErrorTexts);
        Assert.StartsWith("请求错误: ", error);
        Assert.Contains("404", error);
        Assert.False(File.Exists(_rig.Storage("dl/missing.bin.temp")));
    }

    [Fact]
    public void A_length_answer_without_a_content_length_ends_the_run_as_a_request_error()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        // A bare server that answers every request with a headerless 200 and hangs up.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system pick a free port, and the real number can be read only after
        // Start.
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    // Disposing the client at the end of each pass closes the connection, which is
                    // what ends an answer that states no length.
                    using var c = await listener.AcceptTcpClientAsync();
                    var s = c.GetStream();
                    var buf = new byte[4096];
                    // The request is not read: any bytes of it will do before the answer.
                    if (await s.ReadAsync(buf) == 0) continue;
                    await s.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray());
                }
            }
            catch (Exception) { }
        });
        try
        {
            var rec = new UnitRecorder();
            var unit = rec.Attach(new DownloadUnit { downUrl = $"http://127.0.0.1:{port}/x.bin", savePath = _rig.Storage("x.bin") });
            _rig.Manager.DownloadRoutine(unit, true);
            // The manual clock is not moved here, so the error has to come without any of the
            // five-second waits that follow a failed HEAD.
            _rig.PumpUntil(() => rec.Ended, "the error");
            var error = Assert.Single(rec.ErrorTexts);
            Assert.StartsWith("请求错误: ", error);
            Assert.Contains("Content-Length", error);
            Assert.False(File.Exists(unit.savePath));
        }
        finally
        {
            // Stopping the listener makes the pending accept throw; the catch in the serving task
            // swallows that and so ends its endless loop.
            listener.Stop();
        }
    }

    [Fact]
    public void Three_failed_heads_then_a_good_one_go_on_normally()
    {
        var body = _rig.Publish("ok.bin", 5000);
        // Three failures use up all three waits, and the fourth HEAD is the last one that can
        // still save the run.
        _rig.Server.FailNextRequests(3);
        var rec = new UnitRecorder();
        var unit = Unit("ok.bin", "ok.bin", rec);
        _rig.Manager.DownloadRoutine(unit, true);
        for (int wait = 1; wait <= 3; wait++)
        {
            _rig.PumpUntilHeadWait(unit, wait);
            _rig.Clock.Advance(5f);
        }
        _rig.PumpUntil(() => rec.Ended, "completion");
        Assert.Equal(1, rec.Completed);
        Assert.Empty(rec.ErrorTexts);
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
    }

    [Fact]
    public void A_full_length_temp_file_sends_no_get_and_is_checked_and_moved()
    {
        var body = _rig.Publish("full.bin", 70_000);
        var rec = new UnitRecorder();
        var unit = Unit("full.bin", "full.bin", rec, Md5(body));
        // The temp file already has the 70,000 bytes the HEAD reports, so nothing is left to ask
        // for; the run goes straight to the hash check and the move.
        File.WriteAllBytes(unit.savePath + ".temp", body);
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "completion");

        Assert.Equal(1, rec.Completed);
        Assert.Equal(0, _rig.Count("GET"));
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
    }

    [Fact]
    public void A_forty_byte_temp_file_resumes_with_the_rest_of_the_range()
    {
        var body = _rig.Publish("resume.bin", 50_000);
        var rec = new UnitRecorder();
        var unit = Unit("resume.bin", "resume.bin", rec, Md5(body));
        File.WriteAllBytes(unit.savePath + ".temp", body[..40]);
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "completion");

        Assert.Equal(1, rec.Completed);
        var get = Assert.Single(_rig.Server.Served, r => r.Method == "GET");
        // The range starts at the temp file's length: 40 bytes are held, at indexes 0 to 39, so
        // byte 40 is the next one needed.
        Assert.Equal("bytes=40-50000", get.Range);
        Assert.Equal(206, get.Status);
        // The whole body matches only if the new bytes were appended after the 40 kept ones.
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
    }

    [Fact]
    public void A_temp_file_longer_than_the_file_is_deleted_and_reported()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        _rig.Publish("short.bin", 100);
        var rec = new UnitRecorder();
        var unit = Unit("short.bin", "short.bin", rec);
        // One byte more than the published 100 is the smallest excess that can be noticed.
        File.WriteAllBytes(unit.savePath + ".temp", new byte[101]);
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "the error");
        Assert.Equal("本地已下载临时文件大于线上文件长度", Assert.Single(rec.ErrorTexts));
        Assert.False(File.Exists(unit.savePath + ".temp"));
        Assert.Equal(0, _rig.Count("GET"));
    }

    [Fact]
    public void A_connection_dropped_mid_body_resumes_from_what_arrived_on_the_next_try()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        var body = _rig.Publish("big.bin", 400_000);
        _rig.Server.DropNextBodyAfter(150_000);
        var rec = new UnitRecorder();
        var unit = Unit("big.bin", "big.bin", rec, Md5(body), retry: true);
        _rig.Manager.DownloadRoutine(unit, true);

        _rig.PumpUntil(() => rec.ErrorTexts.Count == 1, "the first error");
        Assert.StartsWith("下载中途出错:", rec.ErrorTexts[0]);
        // How much reached the disk before the drop varies from run to run, so it is measured, and
        // before the clock moves, while no retry can be writing to the file.
        long kept = new FileInfo(unit.savePath + ".temp").Length;
        Assert.InRange(kept, 1, 150_000);
        Assert.Equal(body[..(int)kept], File.ReadAllBytes(unit.savePath + ".temp"));
        Assert.True(_rig.Manager.IsWaitingForRetry(unit));

        // Five seconds is the first wait of the retry schedule.
        _rig.Clock.Advance(5f);
        _rig.PumpUntil(() => rec.Completed == 1, "the retry's completion");
        var gets = _rig.Server.Served.Where(r => r.Method == "GET").ToList();
        Assert.Equal(2, gets.Count);
        // The second request continues at the measured length; had 120,000 bytes been kept, it
        // would read bytes=120000-400000.
        Assert.Equal($"bytes={kept}-400000", gets[1].Range);
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
        Assert.False(_rig.Manager.IsWaitingForRetry(unit));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_md5_check_ignores_the_hex_case(bool upper)
    {
        var body = _rig.Publish("case.bin", 3000);
        var rec = new UnitRecorder();
        // Md5 gives lower-case hex, so one of the two cases must differ in letter case from
        // whatever the manager computes.
        var md5 = upper ? Md5(body).ToUpperInvariant() : Md5(body);
        _rig.Manager.DownloadRoutine(Unit("case.bin", "case.bin", rec, md5), true);
        _rig.PumpUntil(() => rec.Ended, "completion");
        Assert.Equal(1, rec.Completed);
    }

    [Fact]
    public void The_md5_from_the_server_header_is_used_when_asked_for()
    {
        var body = _rig.Publish("s3.bin", 3000);
        var rec = new UnitRecorder();
        var unit = Unit("s3.bin", "s3.bin", rec);
        unit.isS3md5 = true;
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "completion");
        Assert.Equal(1, rec.Completed);
        // The unit was built without a hash, so this value was written into it by the manager
        // during the run.
        Assert.Equal(Md5(body), unit.md5);
    }

    [Fact]
    public void A_wrong_md5_deletes_the_file_and_retries_on_the_schedule_six_runs_in_all()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        _rig.Publish("bad.bin", 2000);
        var rec = new UnitRecorder();
        // The published body does not have this hash, so each run downloads fully and then fails
        // the check.
        var unit = Unit("bad.bin", "bad.bin", rec, new string('0', 32), retry: true);
        File.WriteAllText(unit.savePath, "the old file stays until a good one arrives");
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.ErrorTexts.Count == 1, "the first error");

        // One first run and five retries after these waits make the six runs; together the waits
        // come to 995 seconds.
        foreach (var wait in new[] { 5f, 30f, 60f, 300f, 600f })
        {
            int before = rec.ErrorTexts.Count;
            // Deleting the rejected temp file is what makes the next run fetch again. A
            // full-length one left behind would be taken as complete, and no further GET would be
            // sent.
            Assert.False(File.Exists(unit.savePath + ".temp"));
            _rig.Clock.Advance(wait - 0.5f);
            _rig.Settle(40);
            // Each run sends one HEAD and ends in one error, so the two counts are equal until the
            // next run starts; half a second before it is due they must still be.
            Assert.Equal(before, _rig.Count("HEAD"));
            _rig.Clock.Advance(0.5f);
            _rig.PumpUntil(() => rec.ErrorTexts.Count == before + 1, $"the run after {wait} s");
        }
        Assert.All(rec.ErrorTexts, e => Assert.Equal("文件MD5校验出错: ", e));
        Assert.Equal(6, _rig.Count("GET"));
        Assert.Equal("the old file stays until a good one arrives", File.ReadAllText(unit.savePath));

        // This is far longer than any wait in the schedule, so a seventh run would have started by
        // now.
        _rig.Clock.Advance(5000f);
        _rig.Settle(80);
        Assert.Equal(6, rec.ErrorTexts.Count);
        // The manager clears the flag itself once the schedule is used up.
        Assert.False(unit.autoDownloadAfterError);
        Assert.Equal(0, _rig.Manager.WaitingRetryCount);
    }

    [Fact]
    public void A_unit_that_completes_on_its_second_retry_is_not_retried_again()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        var body = _rig.Publish("later.bin", 2000);
        var rec = new UnitRecorder();
        var unit = Unit("later.bin", "later.bin", rec, Md5(body), retry: true);
        _rig.Server.FailNextRequests(8); // the first run's four HEADs and the first retry's four
        _rig.Manager.DownloadRoutine(unit, true);
        // Each failing run takes three five-second waits between its four HEADs, then a retry
        // wait: 5 seconds after the first run, 30 after the second. The ninth HEAD is the first to
        // succeed.
        for (int run = 1; run <= 2; run++)
        {
            for (int h = 1; h <= 3; h++)
            {
                // The count of failures starts again at 1 in each run, so the same three values
                // are awaited twice.
                _rig.PumpUntilHeadWait(unit, h);
                _rig.Clock.Advance(5f);
            }
            _rig.PumpUntil(() => rec.ErrorTexts.Count == run, $"failure {run}");
            _rig.Clock.Advance(run == 1 ? 5f : 30f);
        }
        _rig.PumpUntil(() => rec.Completed == 1, "completion");
        // A schedule entry left over from the earlier failures would come due within this time and
        // run the unit again.
        _rig.Clock.Advance(1000f);
        _rig.Settle(80);
        Assert.Equal(1, rec.Completed);
        Assert.Equal(2, rec.ErrorTexts.Count);
        Assert.Equal(0, _rig.Manager.WaitingRetryCount);
    }

    [Fact]
    public void A_taken_target_and_address_is_refused_without_any_call()
    {
        _rig.Publish("once.bin", 1000);
        var rec = new UnitRecorder();
        var unit = Unit("once.bin", "once.bin", rec);
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "completion");
        int served = _rig.Server.Served.Count;

        var again = new UnitRecorder();
        var twin = Unit("once.bin", "once.bin", again);
        // The finished unit itself, another object with the same target and address, and null are
        // all turned away without a request, a delegate call or an exception.
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.Manager.DownloadRoutine(twin, true);
        _rig.Manager.DownloadRoutine(null, true);
        _rig.Settle();
        Assert.Equal(served, _rig.Server.Served.Count);
        Assert.Equal(1, rec.Completed);
        Assert.Empty(again.Events);
        // The refused unit is left untouched, which is why the same object can be started further
        // down.
        Assert.Equal(0, twin.downLoadType);

        // Removal makes the manager forget the finished download, so the target and address are
        // free again even though the file is still in storage.
        _rig.Manager.RemoveAllList("once.bin");
        _rig.Manager.DownloadRoutine(twin, true);
        _rig.PumpUntil(() => again.Ended, "the download after removal");
        Assert.Equal(1, again.Completed);
    }

    [Fact]
    public void Several_units_download_side_by_side()
    {
        var recs = Enumerable.Range(0, 4).Select(_ => new UnitRecorder()).ToArray();
        for (int i = 0; i < recs.Length; i++)
        {
            // Length and seed differ for each file, so no two bodies are alike.
            _rig.Publish($"p{i}.bin", 20_000 + i, seed: i);
            _rig.Manager.DownloadRoutine(Unit($"p{i}.bin", $"p{i}.bin", recs[i]), true);
        }
        _rig.PumpUntil(() => recs.All(r => r.Ended), "all four");
        Assert.All(recs, r => Assert.Equal(1, r.Completed));
    }

    /// <summary>Three units chained as the updaters chain them: each started from the completion call of the one before.</summary>
    private (DownloadUnit[] Units, List<(string Name, int Frame)> Done) Chain(int[] frame, params string[] names)
    {
        // The frame number comes in a one-element array so that the completion delegates see the
        // caller's later increments; a plain int would be copied at the time of the call.
        var done = new List<(string, int)>();
        var units = names.Select(n => Unit(n + ".bin", "chain/" + n + ".bin", new UnitRecorder())).ToArray();
        for (int i = 0; i < units.Length; i++)
        {
            // A for loop has one variable for all its passes, so a delegate capturing i would see
            // its final value. This copy is new in each pass.
            int next = i + 1;
            var unit = units[i];
            // This replaces the completion delegate the recorder attached, so the recorder no
            // longer notes completions for these units.
            unit.completeFunc = u =>
            {
                done.Add((u.name, frame[0]));
                if (next < units.Length) _rig.Manager.DownloadRoutine(units[next], true);
            };
        }
        return (units, done);
    }

    [Fact]
    public void A_chain_fetched_ahead_finds_each_file_ready_and_completes_in_one_frame()
    {
        var bodies = new[] { "a", "b", "c" }.ToDictionary(n => n, n => _rig.Publish(n + ".bin", 200_000, seed: n[0]));
        int[] frame = { 0 };
        var (units, done) = Chain(frame, "a", "b", "c");
        _rig.Manager.DownloadRoutine(units[0], true);
        _rig.Manager.FetchAhead(units.Skip(1));
        // The worker goes on without frames: both files arrive before anything is reported.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(units[2].savePath) && clock.ElapsedMilliseconds < 10000) Thread.Sleep(2);
        // All the transfers can finish without a frame, but nothing has been reported because none
        // was stepped.
        Assert.Empty(done);

        // The condition raises the number once per check, between frames, so completions with
        // equal numbers happened within the same frame.
        _rig.PumpUntil(() => { frame[0]++; return done.Count == 3; }, "the chain");
        Assert.Equal(new[] { "chain/a.bin", "chain/b.bin", "chain/c.bin" }, done.Select(d => d.Name));
        Assert.Single(done.Select(d => d.Frame).Distinct());
        foreach (var u in units) Assert.Equal(bodies[Path.GetFileNameWithoutExtension(u.savePath)], File.ReadAllBytes(u.savePath));
        // One GET for each file shows that starting a unit already fetched ahead does not download
        // it again.
        Assert.Equal(3, _rig.Count("GET"));
        Assert.Equal(0, _rig.Manager.AheadCount);
    }

    [Fact]
    public void Fetches_ahead_go_a_few_at_once_in_their_order_and_the_chain_is_told_in_its_own()
    {
        // The host holds each length answer until as many are asked at once as the manager lets go, or a while.
        int asking = 0, most = 0;
        // Besides holding the first paths asked for, the list is the lock for both counters and
        // the object the held requests wait on.
        var firstAsked = new List<string>();
        using var host = new ScriptedHttpServer(r =>
        {
            if (r.Method == "HEAD")
            {
                lock (firstAsked)
                {
                    // Monitor.Wait gives up the lock while it waits, so other requests can get in
                    // here and raise the count; the highest value seen is the real number of
                    // fetches at once.
                    most = Math.Max(most, ++asking);
                    if (firstAsked.Count < DownloadManager.AheadAtOnce) firstAsked.Add(r.Path);
                    Monitor.PulseAll(firstAsked);
                    // The limit of two seconds lets a request through when no further ones come to
                    // fill the count.
                    var until = DateTime.UtcNow.AddSeconds(2);
                    while (asking < DownloadManager.AheadAtOnce && DateTime.UtcNow < until) Monitor.Wait(firstAsked, 50);
                    asking--;
                }
                return ScriptedHttpServer.Answer("200 OK", new[] { ("Content-Length", "3") });
            }
            return ScriptedHttpServer.Answer("200 OK", new[] { ("Content-Length", "3") }, "abc"u8.ToArray());
        });
        var names = Enumerable.Range(0, 6).Select(i => "f" + i).ToArray();
        var done = new List<string>();
        var units = names.Select(n => new DownloadUnit { name = n, downUrl = host.BaseAddress + "/" + n, savePath = _rig.Storage("ahead/" + n) }).ToArray();
        for (int i = 0; i < units.Length; i++)
        {
            int next = i + 1;
            units[i].completeFunc = u => { done.Add(u.name); if (next < units.Length) _rig.Manager.DownloadRoutine(units[next], true); };
        }
        _rig.Manager.FetchAhead(units);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!units.All(u => File.Exists(u.savePath)) && clock.ElapsedMilliseconds < 20000) Thread.Sleep(5);

        Assert.Equal(DownloadManager.AheadAtOnce, most);
        // The three paths tie this check to an AheadAtOnce of 3, so a change of that constant
        // needs a change here. They are sorted because requests sent together may arrive in any
        // order.
        Assert.Equal(new[] { "/f0", "/f1", "/f2" }, firstAsked.Order());
        // Only the first unit is started by hand; each later one is started by the completion
        // before it.
        _rig.Manager.DownloadRoutine(units[0], true);
        _rig.PumpUntil(() => done.Count == units.Length, "the chain");
        Assert.Equal(units.Select(u => u.name), done);
    }

    [Fact]
    public async Task A_unit_started_while_its_fetch_ahead_runs_is_told_in_the_first_frame_after_the_fetch()
    {
        var body = _rig.Publish("slow.bin", 2_000_000);
        var rec = new UnitRecorder();
        var unit = Unit("slow.bin", "dl/slow.bin", rec);
        _rig.Manager.FetchAhead(new[] { unit });
        // The unit takes over its own running fetch, so the host sees a single GET in the end.
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.Frame();
        // No frames while the fetch runs; once it has ended, time passing tells nothing, the next frame tells it.
        await _rig.Manager.JobOf(unit)!.Ended.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(File.Exists(unit.savePath));
        // Advancing the clock steps no frame, and delegates are called from frames only.
        _rig.Clock.Advance(5);
        Assert.Equal(0, rec.Completed);
        _rig.Frame();
        Assert.Equal(1, rec.Completed);
        Assert.Equal(body, File.ReadAllBytes(unit.savePath));
        Assert.Equal(1, _rig.Count("GET"));
    }

    [Fact]
    public void A_failed_fetch_ahead_is_dropped_and_the_unit_runs_the_ordinary_way_when_started()
    {
        _rig.Publish("a.bin", 50_000);
        int[] frame = { 0 };
        var (units, done) = Chain(frame, "a", "late");
        _rig.Manager.FetchAhead(units.Skip(1));
        _rig.Settle(100); // "late.bin" is not on the host yet: the fetch ahead fails quietly
        // Unlike an ordinary run, a failed fetch ahead logs no error.
        Assert.Empty(_rig.Errors);
        var late = _rig.Publish("late.bin", 50_000, seed: 9);

        _rig.Manager.DownloadRoutine(units[0], true);
        _rig.PumpUntil(() => done.Count == 2, "the chain");
        // The file was published only after the failed fetch, so these bytes can come only from a
        // new run started by the chain.
        Assert.Equal(late, File.ReadAllBytes(units[1].savePath));
    }

    [Fact]
    public void Another_unit_for_a_file_fetched_ahead_waits_for_that_fetch_and_downloads_it_itself()
    {
        var body = _rig.Publish("x.bin", 300_000);
        var first = Unit("x.bin", "x.bin", new UnitRecorder());
        _rig.Manager.FetchAhead(new[] { first });
        var rec = new UnitRecorder();
        // Same target and address as the first unit but another object, and the first is never
        // passed to DownloadRoutine.
        var again = Unit("x.bin", "x.bin", rec);
        _rig.Manager.DownloadRoutine(again, true);
        _rig.PumpUntil(() => rec.Ended, "the second unit");
        Assert.Equal(1, rec.Completed);
        Assert.Equal(body, File.ReadAllBytes(again.savePath));
        Assert.Equal(0, _rig.Manager.AheadCount);
        // The first unit's job is gone as well, so an abandoned fetch ahead leaves nothing behind
        // in the manager.
        Assert.Null(_rig.Manager.JobOf(first));
    }
}
