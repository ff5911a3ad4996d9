using System.Text.Json;
using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.NativeSdk.Tests;

[Collection("Scene")]
public sealed class DesktopNativeSdkTests : IDisposable
{
    /// <summary>
    /// A fixed moment, so that the clock answer can be compared exactly instead of within a
    /// tolerance.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name gives every test
    /// a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-nativesdk-" + Guid.NewGuid().ToString("N"));
    private readonly NativeMessageRouter _router = new();
    /// <summary>
    /// Holds what Make built, so that Dispose can close it before the folder goes.
    /// </summary>
    private readonly List<DesktopNativeSdk> _made = new();

    /// <summary>
    /// Without options the device facts and the clock are pinned. Options passed in replace the
    /// whole set, so nothing stays pinned unless the caller sets it again.
    /// </summary>
    private DesktopNativeSdk Make(DesktopNativeSdkOptions? options = null)
    {
        var sdk = new DesktopNativeSdk(_dir, options ?? new DesktopNativeSdkOptions
        {
            VersionCode = 7,
            VersionName = "1.2.3",
            CountryCode = "GB",
            AvailableMemoryMb = 2048,
            NetworkConnected = true,
            Clock = () => Now,
        }, _router);
        _made.Add(sdk);
        return sdk;
    }

    public void Dispose()
    {
        // Instances are closed before the folder is deleted because closing still writes the state
        // file. A test may have closed one already, so a second Dispose must be harmless.
        foreach (var sdk in _made) sdk.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static INativePlatform P(DesktopNativeSdk sdk) => sdk;

    /// <summary>Subscribes a recorder for the kinds and answers what it got, with the delivering thread.</summary>
    private List<(int kind, string text, int thread)> Listen(DesktopNativeSdk sdk, params int[] kinds)
    {
        var got = new List<(int, string, int)>();
        foreach (int kind in kinds)
        {
            int k = kind;
            // The receiver is registered before the subscription, since subscribing can itself
            // cause a message, as kind 68 does, and the router drops texts that have no receiver.
            // The lock is needed because receivers run on the worker thread while the test thread
            // reads the list.
            _router.Register("Probe", "On" + k, text => { lock (got) got.Add((k, text, Environment.CurrentManagedThreadId)); });
            P(sdk).CallVoid("sbUCBFns", k, "Probe", "On" + k);
        }
        return got;
    }

    private static List<(int kind, string text, int thread)> Settled(DesktopNativeSdk sdk, List<(int, string, int)> got)
    {
        // A false answer means the work did not finish within ten seconds, and fails the test here
        // instead of in a confusing comparison later. The copy taken under the lock cannot change
        // while the caller checks it.
        Assert.True(sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
        lock (got) return got.ToList();
    }

    [Fact]
    public void It_answers_the_storage_path_and_the_device_facts_at_start()
    {
        var sdk = P(Make());
        Assert.Equal(Path.GetFullPath(_dir), sdk.CallText("GInPth"));
        Assert.Equal(2048L, sdk.CallLong("gtAMy"));
        Assert.Equal(1, sdk.CallInt("iNCn"));
        Assert.Equal(7, sdk.CallInt("QVgVe"));
        Assert.Equal("1.2.3", sdk.CallText("QVgVeN"));
        Assert.Equal("GB", sdk.CallText("gCnCd"));
        Assert.Equal(Now.ToUnixTimeSeconds(), sdk.CallLong("getRNtUTS"));
        Assert.Equal(0, sdk.CallInt("sdShArDg"));
        Assert.Equal(0, sdk.CallInt("isGDPRRegion"));
        Assert.True(Directory.Exists(Path.Combine(_dir, "NativeSdk")));
    }

    [Fact]
    public void Measured_facts_are_sane_without_pinned_options()
    {
        var sdk = P(Make(new DesktopNativeSdkOptions()));
        Assert.True(sdk.CallLong("gtAMy") > 0);
        Assert.Matches("^[A-Z]{2}$", sdk.CallText("gCnCd"));
        Assert.InRange(sdk.CallLong("getRNtUTS"), DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
    }

    [Fact]
    public void The_analytics_log_holds_one_json_line_per_call()
    {
        var made = Make();
        var sdk = P(made);
        sdk.CallVoid("TGE", "wux_level_win", "{\"level\":4,\"stars\":3}");
        sdk.CallVoid("TGE", "wux_session", "");
        sdk.CallVoid("fiEBt", "wux_tutorial", "{\"step\":\"2\"}");
        sdk.CallVoid("YAME", "AR", "");
        sdk.CallVoid("setTGUP", "{\"abtest_6\":1}");
        sdk.CallVoid("fiSUP", "maxlevel", "12");

        // The file is read with no wait, so each call must have its line on disk by the time it
        // returns.
        var lines = File.ReadAllLines(made.AnalyticsLogPath);
        Assert.Equal(6, lines.Length);
        var first = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("TGA", first.GetProperty("stream").GetString());
        Assert.Equal("wux_level_win", first.GetProperty("event").GetString());
        // The properties text is embedded as JSON, not as a quoted string, so level reads back as
        // the number 4.
        Assert.Equal(4, first.GetProperty("properties").GetProperty("level").GetInt32());
        Assert.Equal("Firebase", JsonDocument.Parse(lines[2]).RootElement.GetProperty("stream").GetString());
        // A single user property keeps the text it was given: "12" stays a string.
        Assert.Equal("12", JsonDocument.Parse(lines[5]).RootElement.GetProperty("value").GetString());
    }

    [Fact]
    public void Results_are_posted_from_a_worker_thread_to_the_subscribed_method()
    {
        var made = Make();
        // Set before the purchase, so that the purchase below ends as a cancelled one without
        // anybody being asked.
        made.Store.Settings.Answer = StoreAnswer.Cancel;
        var got = Listen(made, 88, 1);
        P(made).CallVoid("QVpaeS", "coins_1", 1, "shop:3");
        // Each list of product ids is followed by its length: two ids, then one.
        P(made).CallVoid("gAPIN", new object[] { new[] { "coins_1", "coins_2" }, 2, new[] { "vip_week" }, 1 });

        var all = Settled(made, got);
        // The order is part of the check: first the purchase result with its "shop:3" payload
        // handed back, then one line per product in the order asked, then a further kind 88 line
        // for vip_week.
        Assert.Equal(new[] { (88, "coins_1##0##shop:3####0"), (1, "coins_1#USD##0"), (1, "coins_2#USD##0"), (1, "vip_week#USD##0"), (88, "vip_week##0######1") },
            all.Select(g => (g.kind, g.text)));
        // The game must be ready to be called from a thread other than the one that made the
        // request.
        Assert.All(all, g => Assert.NotEqual(Environment.CurrentManagedThreadId, g.thread));
    }

    [Fact]
    public void What_needs_a_screen_or_another_server_answers_not_available()
    {
        var made = Make();
        // Makes both sign-ins below fail, which gives kinds 24 and 76.
        made.Accounts.Settings = new ServiceSettings { SignIn = SignInAnswer.Refuse };
        var got = Listen(made, 11, 24, 76, 83);
        var sdk = P(made);
        Assert.Equal(0, sdk.CallInt("iCSRVG", "Skip"));
        sdk.CallVoid("shRVG", "Skip");
        sdk.CallVoid("QVLgFb");
        sdk.CallVoid("QVLgGg");
        sdk.CallVoid("JAc", "{}");
        Assert.Equal(0, sdk.CallInt("iFAlL"));

        // Sorting by kind leaves the order of arrival out of this test; only the four answers
        // matter.
        var all = Settled(made, got).Select(g => (g.kind, g.text)).OrderBy(g => g.kind).ToArray();
        Assert.Equal((11, "Skip"), all[0]);
        Assert.Equal(new[] { (24, ""), (76, "") }, all.Skip(1).Take(2));
        // A tournament answer begins with a success flag and a hash: here 0 for failure, then the
        // JSON that carries the error code.
        Assert.Equal((83, "0#{\"code\":3}"), all[3]);
    }

    [Fact]
    public void The_consent_answer_comes_once_the_game_listens()
    {
        var made = Make();
        // Subscribing is the only thing done here, so the message must be set off by the
        // subscription and not lost for having been ready earlier.
        var got = Listen(made, 68);
        Assert.Equal(new[] { (68, "0##") }, Settled(made, got).Select(g => (g.kind, g.text)));
    }

    [Fact]
    public void Its_state_outlives_a_restart_and_erasing_makes_a_new_player()
    {
        var first = Make();
        var id = P(first).CallText("gtTGDID");
        Assert.True(Guid.TryParseExact(id, "D", out _), id);
        // The device is registered in the background, so the token and player id can be compared
        // with the service only after settling.
        Assert.True(first.WaitForMessages(TimeSpan.FromSeconds(10)));
        // The token saved on disk must lead the service to the same player id that the game was
        // told.
        Assert.Equal(id, first.GameService.Device(new Pondrel.GameService.Caller(State(first).GetProperty("DeviceToken").GetString()!)).PlayerId);
        // Closed before the next Make opens the same folder, so that two instances do not write
        // one state file.
        first.Dispose();

        var second = P(Make());
        Assert.Equal(id, second.CallText("gtTGDID"));
        // No wait follows, so erasing must change the player id before the call returns.
        second.CallVoid("crAlDt");
        Assert.NotEqual(id, second.CallText("gtTGDID"));
    }

    /// <summary>
    /// Reads the state file as it is on disk. The wait comes first because changes are written
    /// behind the call that makes them, and Clone gives an element that no longer depends on its
    /// JsonDocument.
    /// </summary>
    private static JsonElement State(DesktopNativeSdk sdk)
    {
        Assert.True(sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
        return JsonDocument.Parse(File.ReadAllText(Path.Combine(sdk.Folder, "state.json"))).RootElement.Clone();
    }

    [Fact]
    public void A_move_to_a_player_id_the_account_never_uploaded_from_is_refused_and_logged()
    {
        var made = Make();
        var sdk = P(made);
        var own = sdk.CallText("gtTGDID");
        var warnings = new List<string>();
        void Capture(LogLevel l, string t) { if (l == LogLevel.Warning) lock (warnings) warnings.Add(t); }
        // Log.Written is static, so the handler is taken off in the finally block; otherwise it
        // would go on collecting lines from later tests.
        Log.Written += Capture;
        try
        {
            // A new random id belongs to no account. The call does not throw: the refusal shows
            // only as a warning and as an unchanged id.
            sdk.CallVoid("stTGDID", Guid.NewGuid().ToString("D"));
            // Waiting inside the try block keeps the handler attached until the background refusal
            // has been logged.
            Assert.True(made.WaitForMessages(TimeSpan.FromSeconds(10)));
        }
        finally { Log.Written -= Capture; }
        Assert.Equal(own, sdk.CallText("gtTGDID"));
        lock (warnings) Assert.Contains(warnings, w => w.Contains("refused"));
    }

    [Fact]
    public void A_broken_state_file_is_logged_and_replaced_by_a_fresh_state()
    {
        // Names the error line that this test provokes on purpose.
        TestLog.ExpectErrors("NativeSdk: state file");
        Directory.CreateDirectory(Path.Combine(_dir, "NativeSdk"));
        File.WriteAllText(Path.Combine(_dir, "NativeSdk", "state.json"), "{ not json");
        var errors = new List<string>();
        void Capture(LogLevel l, string t) { if (l >= LogLevel.Error) lock (errors) errors.Add(t); }
        Log.Written += Capture;
        try { Assert.True(Guid.TryParseExact(P(Make()).CallText("gtTGDID"), "D", out _)); }
        finally { Log.Written -= Capture; }
        lock (errors) Assert.Contains(errors, e => e.Contains("state.json"));
        // The unreadable file is set aside under a new name instead of being lost, and only once.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir, "NativeSdk"), "state.json.broken-*"));
    }

    [Fact]
    public void Remote_values_come_from_the_local_file_and_are_empty_by_default_but_cloud_save_is_on()
    {
        var sdk = P(Make());
        Assert.Equal("", sdk.CallText("getFiCS", "ads_open"));
        Assert.Equal(0L, sdk.CallLong("getFiCL", "ads_open"));
        // This key has a built-in value of 1, while other keys missing from the file answer empty
        // text or 0.
        Assert.Equal(1L, sdk.CallLong("getFiCL", "cloud_open_android"));
        Assert.True(File.Exists(Path.Combine(_dir, "NativeSdk", "remote-config.json")));

        // The first instance has created the file with its defaults; overwriting it and making a
        // second instance shows that values are read from disk at start.
        File.WriteAllText(Path.Combine(_dir, "NativeSdk", "remote-config.json"),
            "{\"values\":{\"cloud_open_android\":0,\"ads_open\":\"1\",\"cd\":45,\"name\":\"spring\",\"ratio\":2.5},\"testValues1\":{\"3\":\"B\"},\"testGroupId\":\"g7\"}");
        var again = P(Make());
        Assert.Equal("spring", again.CallText("getFiCS", "name"));
        // A 0 in the file wins over the built-in 1, so cloud save can be switched off.
        Assert.Equal(0L, again.CallLong("getFiCL", "cloud_open_android"));
        Assert.Equal("45", again.CallText("getFiCS", "cd"));
        // The next lines show how values become whole numbers: the text "1" gives 1, 2.5 is cut to
        // 2, and "spring", which is no number, gives 0.
        Assert.Equal(1L, again.CallLong("getFiCL", "ads_open"));
        Assert.Equal(2L, again.CallLong("getFiCL", "ratio"));
        Assert.Equal(0L, again.CallLong("getFiCL", "name"));
        // Test values are looked up by number, written as a text key in the file. The second table
        // is absent from the file, so the same number answers empty there.
        Assert.Equal("B", again.CallText("gFiTV1", 3));
        Assert.Equal("", again.CallText("gFiTV2", 3));
        Assert.Equal("g7", again.CallText("gFiTGId"));
    }

    [Fact]
    public void Cloud_files_round_trip_through_the_game_service()
    {
        var made = Make();
        var got = Listen(made, 57, 58, 59, 60, 61);
        var sdk = P(made);
        var save = Path.Combine(_dir, "userdata.dat");
        File.WriteAllText(save, "progress");

        // These first three calls run before anything is uploaded, so each gives its answer for a
        // missing file: 61 with "2", 60, and 58 with an error code.
        sdk.CallVoid("iNDlFiF", "pondrel", "userdata.dat");
        sdk.CallVoid("gtFiMD", "pondrel", "userdata.dat", "{\"level\":0}");
        sdk.CallVoid("fDlFiF", "pondrel", "userdata.dat", Path.Combine(_dir, "down.dat"));
        sdk.CallVoid("ulFiF", "pondrel", save, "{\"level\":12,\"coins\":300}");
        sdk.CallVoid("iNDlFiF", "pondrel", "userdata.dat");
        // The JSON passed in names the fields wanted: only level is asked for, so the uploaded
        // coins value is left out of the answer.
        sdk.CallVoid("gtFiMD", "pondrel", "userdata.dat", "{\"level\":0}");
        // The test does not create the tmp folder, so the download has to make it.
        sdk.CallVoid("fDlFiF", "pondrel", "userdata.dat", Path.Combine(_dir, "tmp", "down.dat"));
        // A folder name with path steps must not lead outside the storage; the copy is found below
        // under plain "escape".
        sdk.CallVoid("ulFiF", "../../escape", save, "{}");

        var all = Settled(made, got).Select(g => (g.kind, g.text)).ToArray();
        // Eight calls give six messages, in the order of the calls, because neither upload posts
        // any of the subscribed kinds.
        Assert.Equal(new[] { (61, "2"), (60, ""), (58, "-13010"), (61, "0"), (59, "{\"level\":12}"), (57, "") }, all);
        Assert.Equal("progress", File.ReadAllText(Path.Combine(_dir, "tmp", "down.dat")));
        Assert.False(Directory.Exists(Path.Combine(_dir, "..", "escape")));
        var device = new Pondrel.GameService.Caller(State(made).GetProperty("DeviceToken").GetString()!);
        Assert.NotNull(made.GameService.CloudFind(device, "escape", "userdata.dat"));
    }

    [Fact]
    public void Unknown_codes_are_ignored_with_the_empty_answer_and_bad_arguments_raise()
    {
        var sdk = P(Make());
        // Unknown codes must not stop the game: a number answers 0, a text is empty and a void
        // call does nothing.
        Assert.Equal(0, sdk.CallInt("nope"));
        Assert.Equal("", sdk.CallText("gDID"));
        sdk.CallVoid("saA", "share");
        // A known code with an argument of the wrong type does raise. Assert.Throws wants exactly
        // ArgumentException, so a derived type would fail here.
        Assert.Throws<ArgumentException>(() => sdk.CallText("getFiCS", 5));
        Assert.Throws<ArgumentException>(() => sdk.CallVoid("QVVba", 50));
    }

    [Fact]
    public void Move_to_back_reaches_the_helper_class()
    {
        var made = Make();
        int moved = 0;
        made.ToolExtra.MoveToBackRequested += () => moved++;
        var helper = P(made).GetCompanionClass("com.quorvel.gameframework.AndroidToolExtra");
        Assert.NotNull(helper);
        helper!.CallVoid("moveTaskToBack");
        // The count is checked with no wait, so the event must be raised within the call itself.
        Assert.Equal(1, moved);
        Assert.Null(P(made).GetCompanionClass("com.zorpaws.sdk.base.QVAWSIAP"));
    }

    [Fact]
    public void Notifications_are_kept_in_the_state_file_written_behind_and_on_closing()
    {
        var made = Make();
        var sdk = P(made);
        sdk.CallVoid("QVStNca", 100, 1, 8, 0, "Pondrel", "Your tiles miss you");
        sdk.CallVoid("QVStNca", 101, 2, 8, 0, "Pondrel", "Come back");
        // Cancels by id, so only notification 101 may be left in the state file.
        sdk.CallVoid("ccNcaBI", 100);
        var state = State(made).ToString();
        Assert.Contains("Come back", state);
        Assert.DoesNotContain("miss you", state);

        // A burst of changes right before closing is on the disk once the stand-in is closed.
        for (int id = 200; id < 230; id++) sdk.CallVoid("QVStNca", id, 1, 8, 0, "Pondrel", "Day " + id);
        // There is no settling before this, so Dispose itself has to write the pending changes;
        // ids run from 200 to 229, which makes "Day 229" the last.
        made.Dispose();
        var closed = File.ReadAllText(Path.Combine(_dir, "NativeSdk", "state.json"));
        Assert.Contains("Day 229", closed);
        // After closing, the backup holds the same text as the state file, not the one before it.
        Assert.Equal(closed, File.ReadAllText(Path.Combine(_dir, "NativeSdk", "state.json.bak")));
    }
}
