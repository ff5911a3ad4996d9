/*
 * Checks AnalyticsLogReader on logs that DesktopNativeSdk writes and on a damaged one made by
 * hand. Analytics calls go in through INativePlatform, land in the log file as one JSON object a
 * line, and come back from the reader as entries in call order. The tests read the file while the
 * SDK is still open or after several starts in the same folder, so lines must reach the disk
 * without waiting for its disposal.
 */
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.NativeSdk.Tests;

public sealed class AnalyticsLogReaderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-analytics-log-" + Guid.NewGuid().ToString("N"));
    private readonly NativeMessageRouter _router = new();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Each_call_reads_back_with_its_stream_kind_name_and_typed_properties()
    {
        // The fixed clock lets the entry's time be compared as exact text.
        using var sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { Clock = () => new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero) }, _router);
        INativePlatform p = sdk;
        p.CallVoid("TGE", "wux_lv_start", "{\"lv\":12,\"mode\":0,\"net\":\"on\",\"paid\":true,\"ids\":[1,2]}");
        p.CallVoid("fiEBtOd", "wux_lv_complete", "{\"lv\":12}");
        p.CallVoid("fiEBt", "wux_video", "");
        p.CallVoid("addTGUP", "{\"video_all\":1}");
        p.CallVoid("YAMSUP", "{}");
        p.CallVoid("fiSUP", "channel", "android");
        p.CallVoid("TGE", "odd", "not json");

        var log = AnalyticsLogReader.Read(sdk.AnalyticsLogPath);
        // The kind is derived from the call name, and calls that carry no event name leave a blank
        // at the end.
        Assert.Equal(new[] { "TGA event wux_lv_start", "Firebase event_batch_override wux_lv_complete", "Firebase event_batch wux_video",
                "TGA user_properties_add ", "YAM user_profile ", "Firebase user_property channel", "TGA event odd" },
            log.Select(e => $"{e.Stream} {e.Kind} {e.Event}"));

        var start = log[0];
        Assert.Equal("2026-03-01T12:00:00.0000000Z", start.Time);
        Assert.Equal(new[] { "Number", "Number", "String", "True", "Array" },
            new[] { "lv", "mode", "net", "paid", "ids" }.Select(n => start.TypeOf(n)));
        Assert.Null(start.TypeOf("absent"));
        // Empty property text reads back as an empty set, not as null.
        Assert.Empty(log[2].Properties);
        Assert.Equal(1, log[3].Properties["video_all"]!.GetValue<int>());
        Assert.Equal("android", log[5].Value);
        // Text that is not JSON is not lost: it is kept whole as a JSON string.
        Assert.Equal(JsonValueKind.String, log[6].RawProperties!.GetValueKind());

        // Firebase has three entries here, but the user property is not an event and is left out.
        Assert.Equal(new[] { "wux_lv_complete", "wux_video" }, AnalyticsLogReader.Events(log, "Firebase").Select(e => e.Event));
        Assert.Single(AnalyticsLogReader.Events(log, "TGA", "wux_lv_start"));
    }

    [Fact]
    public void A_missing_log_is_empty_and_damaged_lines_are_skipped()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "analytics.log");
        Assert.Empty(AnalyticsLogReader.Read(path));

        // Of these five lines the reader keeps the first and the last; it skips the plain text,
        // the object without a stream and the array.
        File.WriteAllText(path, "{\"stream\":\"TGA\",\"op\":\"TGE\",\"event\":\"a\"}\nnot json\n{\"op\":\"TGE\"}\n[1]\n" +
            "{\"stream\":\"YAM\",\"op\":\"YAME\",\"event\":\"AR\",\"properties\":{}}\n");
        var log = AnalyticsLogReader.Read(path);
        Assert.Equal(new[] { "a", "AR" }, log.Select(e => e.Event));
        Assert.Equal("event", log[0].Kind); // older lines without a kind take it from the operation
    }

    [Fact]
    public void Past_its_size_cap_the_log_keeps_its_newest_whole_lines_across_starts()
    {
        const long cap = 4000;
        string path = "";
        for (int start = 0; start < 3; start++)
        {
            using var sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { AnalyticsLogMaxBytes = cap }, _router);
            INativePlatform p = sdk;
            // The names run from e0 to e119 over the three starts, so a number shows an event's
            // place in the whole history.
            for (int i = 0; i < 40; i++) p.CallVoid("TGE", $"e{start * 40 + i}", "{\"n\":" + i + "}");
            path = sdk.AnalyticsLogPath;
            // Checked at each start while the SDK is open, so the cap must hold during writing and
            // not just after closing.
            Assert.InRange(new FileInfo(path).Length, 1, cap);
        }

        var lines = File.ReadAllLines(path);
        Assert.All(lines, l => Assert.StartsWith("{", l));
        var kept = AnalyticsLogReader.Read(path).Select(e => int.Parse(e.Event![1..])).ToList();
        // Equal counts mean that no line was cut in half by the trimming.
        Assert.Equal(lines.Length, kept.Count);
        Assert.Equal(119, kept[^1]);
        // Ending at 119 with no gap shows that only the oldest lines were dropped.
        Assert.Equal(Enumerable.Range(kept[0], kept.Count), kept);
    }
}
