/*
 * Feeds logged exceptions to the exception reporter and checks what it leaves behind: a numbered
 * file in its folder, a counter file and an "ulFiEF" native call. The constructor scripts the
 * native answers first, `Start` then creates the reporter component, and `Throw` sends it an
 * exception through `Log.Exception`. Reporter and assertions meet only on the sandbox folder, the
 * recorded calls and the reporter's own fields. Calling `Start` again within a test plays a
 * restart on the same storage.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>The exception reporter on a scratch storage folder and a recording SDK.</summary>
[Collection("GameState")]
public sealed class ExceptionManagerTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly RecordingNativePlatform _sdk = new();
    private readonly IDisposable _scope;
    /// <summary>
    /// Null until `Start` runs; `Start` and `Dispose` both destroy the node held here.
    /// </summary>
    private ExceptionManager? _reporter;

    public ExceptionManagerTests()
    {
        GameRoot.Renew();
        _scope = QVSDK.UseScopedPlatform(_sdk);
        // "GInPth" answers with the sandbox folder, so the reporter writes where `Folder` and
        // `CounterFile` look. A test that wants another answer scripts the same code again before
        // it calls `Start`.
        _sdk.Answer("GInPth", _state.Dir).Answer("gtTGDID", "player-7").Answer("gElBd", "Device: test\n");
    }

    public void Dispose()
    {
        // The reporter goes while the recording platform is still in scope, and the sandbox goes
        // last because the platform's answers point into its folder.
        _reporter?.Node.DestroyImmediate();
        GameRoot.Renew();
        _scope.Dispose();
        _state.Dispose();
    }

    private string Folder => Path.Combine(_state.Dir, ExceptionManager.FolderName);
    private string CounterFile => Path.Combine(_state.Dir, ExceptionManager.CountFileName);
    /// <summary>
    /// A missing folder reads as no reports. Names are sorted since `GetFiles` promises no order;
    /// the sort is by text, so "#10" comes before "#2".
    /// </summary>
    private string[] Reports => Directory.Exists(Folder) ? Directory.GetFiles(Folder).Select(f => Path.GetFileName(f) ?? f).OrderBy(n => n).ToArray() : Array.Empty<string>();
    private NativeCall[] Uploads => _sdk.Calls.Where(c => c.Code == "ulFiEF").ToArray();

    private ExceptionManager Start()
    {
        _reporter?.Node.DestroyImmediate();
        _reporter = new Node("ExceptionManager").AddComponent<ExceptionManager>();
        return _reporter;
    }

    private static void Throw(string what)
    {
        // The exception is really thrown, not just constructed, so that it carries a stack trace
        // naming this method, which the content test looks for.
        TestLog.ExpectErrors("test: System.InvalidOperationException: " + what);
        try { throw new InvalidOperationException(what); }
        catch (InvalidOperationException e) { Log.Exception(e, "test"); }
    }

    /// <summary>
    /// A missing, zero, negative or unreadable counter counts as 1, so the first report is number
    /// 2. Blanks around a number are accepted: " 7 " gives 8.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData("0", 2)]
    [InlineData("-5", 2)]
    [InlineData("x", 2)]
    [InlineData("1", 2)]
    [InlineData(" 7 ", 8)]
    public void The_first_report_of_a_run_takes_the_number_after_the_counter(string? counter, int first)
    {
        if (counter != null) File.WriteAllText(CounterFile, counter);
        var reporter = Start();

        Throw("boom");

        // The counter file holds the number last used, not the next free one.
        Assert.Equal(first.ToString(), File.ReadAllText(CounterFile));
        Assert.Equal(new[] { "player-7#" + first }, Reports);
        Assert.Equal(Path.Combine(Folder, "player-7#" + first), reporter.GetLastestFilePath());
        var upload = Assert.Single(Uploads);
        Assert.Equal("pondrel", upload.Args[0]);
        Assert.Equal(reporter.GetLastestFilePath(), upload.Args[1]);
    }

    [Fact]
    public void A_report_holds_the_date_the_device_facts_the_message_and_where_it_was_thrown()
    {
        var when = new DateTime(2026, 5, 4, 13, 14, 15);
        // The clock is shared static state, so the `finally` below resets it even when an
        // assertion fails.
        GameClock.UseLocal(() => when);
        try
        {
            var reporter = Start();
            Throw("the board broke");
            var text = File.ReadAllText(reporter.GetLastestFilePath());
            // The device answer brings its own line end; two empty lines then separate it from the
            // message.
            Assert.StartsWith(when.ToString(System.Globalization.CultureInfo.CurrentCulture) + "\nDevice: test\n\n\ntest: System.InvalidOperationException: the board broke\n", text);
            Assert.Contains(nameof(Throw), text);
            Assert.Equal(text, reporter.contentStr);
        }
        finally { GameClock.Reset(); }
    }

    [Fact]
    public void Errors_warnings_and_plain_lines_make_no_report()
    {
        TestLog.ExpectErrors("an error");
        Start();
        Log.Error("an error");
        Log.Warn("a warning");
        Log.Info("a line");
        Assert.Empty(Reports);
        Assert.Empty(Uploads);
        // No counter file means that no number was taken either.
        Assert.False(File.Exists(CounterFile));
    }

    [Fact]
    public void A_run_writes_at_most_twenty_reports_and_then_nothing_more()
    {
        var reporter = Start();
        for (int i = 0; i < 20; i++) Throw("again " + i);
        Assert.Equal(20, Reports.Length);
        // With no counter file the twenty reports take the numbers 2 to 21.
        Assert.Equal("21", File.ReadAllText(CounterFile));

        Throw("the 21st");

        Assert.Equal(20, reporter.messageCount);
        Assert.Equal(20, Reports.Length);
        Assert.Equal(20, Uploads.Length);
        Assert.Equal("21", File.ReadAllText(CounterFile));
        // The latest path still names the twentieth report.
        Assert.DoesNotContain("the 21st", File.ReadAllText(reporter.GetLastestFilePath()));
    }

    [Fact]
    public void A_restart_empties_the_folder_and_numbers_on_from_the_counter()
    {
        var reporter = Start();
        Throw("first run");
        // A subfolder shows that the start clears directories as well as files.
        Directory.CreateDirectory(Path.Combine(Folder, "leftover"));

        reporter = Start();

        Assert.Empty(Reports);
        Assert.Empty(Directory.GetDirectories(Folder));
        Assert.False(File.Exists(reporter.GetLastestFilePath()));
        Throw("second run");
        Assert.Equal(new[] { "player-7#3" }, Reports);
    }

    /// <summary>
    /// Slash, backslash and colon each become an underscore while dots stay, and an empty id leaves
    /// just the number.
    /// </summary>
    [Theory]
    [InlineData("../x", ".._x#2")]
    [InlineData("a/b\\c:d", "a_b_c_d#2")]
    [InlineData("", "#2")]
    public void The_distinct_id_never_takes_the_report_out_of_its_folder(string id, string name)
    {
        _sdk.Answer("gtTGDID", id);
        var reporter = Start();
        Throw("boom");
        Assert.Equal(new[] { name }, Reports);
        Assert.Equal(Folder, Path.GetDirectoryName(Path.GetFullPath(reporter.GetLastestFilePath())));
        // Searches the whole sandbox, because an unreplaced "../x" would have put the report one
        // level above its folder.
        Assert.Single(Directory.GetFiles(_state.Dir, "*", SearchOption.AllDirectories), f => f.Contains('#'));
    }

    /// <summary>
    /// The nested exception arrives while the outer report is still being made and is dropped.
    /// Without that rule each upload would ask for a further report, whose upload logs again.
    /// </summary>
    [Fact]
    public void An_exception_logged_while_a_report_is_made_starts_no_second_one()
    {
        // The upload itself logs an exception, as a failing cloud call would.
        _sdk.Answer("ulFiEF", _ => { Throw("inside the upload"); return null; });
        var reporter = Start();
        Throw("outer");
        Assert.Equal(1, reporter.messageCount);
        Assert.Single(Reports);
        Assert.Single(Uploads);
    }

    [Fact]
    public void A_failing_report_ends_at_its_step_as_an_error_line_that_makes_no_report()
    {
        _sdk.Fail("gElBd", "no device facts");
        var reporter = Start();
        TestLog.ExpectErrors("listener failed");

        Throw("boom");

        Assert.Contains(TestLog.Errors, e => e.Contains("listener failed") && e.Contains("no device facts"));
        // Number 2 is spent before the device facts are asked for, but `messageCount` rises only
        // later, so a failed report costs a number and none of the twenty.
        Assert.Equal("2", File.ReadAllText(CounterFile));
        Assert.Empty(Reports);
        Assert.Equal(0, reporter.messageCount);
    }

    [Fact]
    public void Exceptions_from_many_threads_get_numbers_of_their_own()
    {
        var reporter = Start();
        Parallel.For(0, 12, i => Throw("thread " + i));
        Assert.Equal(12, reporter.messageCount);
        Assert.Equal(Enumerable.Range(2, 12).Select(n => "player-7#" + n).OrderBy(n => n), Reports);
        Assert.Equal("13", File.ReadAllText(CounterFile));
        // Splitting on the marker and skipping the first piece leaves one piece per occurrence, so
        // this fails if two threads' exceptions share a file.
        foreach (var file in Directory.GetFiles(Folder)) Assert.Single(File.ReadAllText(file).Split("test: System.InvalidOperationException").Skip(1));
    }
}
