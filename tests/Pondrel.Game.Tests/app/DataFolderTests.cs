/*
 * Checks how the game claims its data folder at start-up and how it refuses one it cannot have.
 * Bad folders and link hand-over are tried by calling Program.Main in this process with the
 * console redirected, while the folder-in-use case launches a real second process against a claim
 * held by the test. Refusals are judged by exit code and message, and a listing of the folder
 * taken before and after shows whether anything was touched. Each test works under its own
 * temporary folder, deleted at the end.
 */
using System.Diagnostics;

namespace Pondrel.Game.Tests.App;

/// <summary>The player's data folder is claimed before anything is written: one game at a time, and a usable folder.</summary>
[Trait("Category", "GameProcess")]
[Collection("GameState")]
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance a path of its own, so a claim or leftover files from
    /// another run cannot affect it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-datafolder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException while deleting, such as a file still held open, is swallowed so that
        // clean-up cannot fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Starts the game on the command line, in this process, and answers its exit code and error output.</summary>
    private static (int Code, string Errors) Start(params string[] args)
    {
        // Console.Error belongs to the whole process, so it is put back in the finally even when
        // Main throws. The tuple is evaluated left to right, so the text is read only after Main
        // has returned.
        var errors = new StringWriter();
        var old = Console.Error;
        Console.SetError(errors);
        try { return (Program.Main(args), errors.ToString()); }
        finally { Console.SetError(old); }
    }

    /// <summary>
    /// The first value names a case that the test's switch turns into a real folder or file; the
    /// second is a fragment the message must contain.
    /// </summary>
    public static TheoryData<string, string> BadFolders() => new()
    {
        { "a file", "is a file, not a folder" },
        { "empty", "--data-dir is empty" },
        { "Logs is a file", "Logs' should be a folder but is a file" },
        { "prefs.json is a folder", "prefs.json' should be a file but is a folder" },
        { "userdata.dat is a folder", "userdata.dat' should be a file but is a folder" },
        { "read-only", "is not writable" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_cannot_be_used_gives_one_clear_message_and_exit_code_2(string kind, string message)
    {
        string arg = Path.Combine(_dir, "data");
        switch (kind)
        {
            case "a file": File.WriteAllText(arg, "x"); break;
            case "empty": arg = ""; break;
            case "Logs is a file": Directory.CreateDirectory(arg); File.WriteAllText(Path.Combine(arg, "Logs"), "x"); break;
            case "prefs.json is a folder": Directory.CreateDirectory(Path.Combine(arg, "prefs.json")); break;
            case "userdata.dat is a folder": Directory.CreateDirectory(Path.Combine(arg, "userdata.dat")); break;
            case "read-only":
                // A folder even the superuser cannot create files in.
                Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/sys"), "needs Linux's read-only /sys");
                arg = "/sys";
                break;
        }
        // Taken after the case is set up and before the game starts, so a later difference can
        // only come from the start itself.
        var before = Listing(arg);

        var (code, errors) = Start("--headless", "--frames", "1", "--data-dir", arg);

        Assert.Equal(2, code);
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single demands exactly one non-empty line on the error output, so a stack trace
        // or a second message fails the test too.
        Assert.Contains(message, Assert.Single(lines));
        Assert.Equal(before, Listing(arg));
    }

    [Fact]
    public async Task A_second_game_on_a_folder_in_use_says_so_and_exits_with_its_own_code_touching_nothing()
    {
        // The claim stays held until the test ends, which keeps the folder in use for the whole
        // life of the second process.
        using var first = DataFolder.Claim(_dir, out var error, out _);
        Assert.Null(error);
        File.WriteAllText(Path.Combine(_dir, "userdata.dat"), "the first game's");
        var before = Listing(_dir);

        // Redirecting the streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pondrel.dll"), "--headless", "--frames", "30", "--data-dir", _dir })
            start.ArgumentList.Add(a);
        using var second = Process.Start(start)!;
        // Error output is read in the background while standard output is awaited: reading one
        // after the other could deadlock if the child filled the unread pipe. Both reads finish
        // before the exit is waited for.
        var errorsRead = second.StandardError.ReadToEndAsync();
        var output = await second.StandardOutput.ReadToEndAsync();
        var errors = await errorsRead;
        Assert.True(second.WaitForExit(60_000), "the second game did not stop");

        Assert.Equal(DataFolder.AlreadyRunningExitCode, second.ExitCode);
        Assert.Contains($"Pondrel is already running with the data folder '{_dir}'", errors);
        Assert.Equal("", output);
        Assert.Equal(before, Listing(_dir));
    }

    [Fact]
    public void A_second_start_with_a_link_hands_the_link_to_the_running_game()
    {
        // With the folder taken, a start carrying a link succeeds with code 0 instead of the
        // already-running code, and leaves the link as one file in the inbox folder.
        using var first = DataFolder.Claim(_dir, out _, out _);
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = Start("--headless", "--frames", "1", "--data-dir", _dir, "--link", "pondrel://gift?qvdata=abc").Code; }
        finally { Console.SetOut(old); }
        Assert.Equal(0, code);
        Assert.Contains("the link was handed to it", output.ToString());
        var handed = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "NativeSdk", NativeSdk.LinkInbox.FolderName)));
        Assert.Equal("pondrel://gift?qvdata=abc", File.ReadAllText(handed));
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_game_lets_it_go()
    {
        var first = DataFolder.Claim(_dir, out _, out _);
        Assert.NotNull(first);
        // A refused claim answers null with a message and a code; only disposing the first claim
        // lets the next one succeed.
        Assert.Null(DataFolder.Claim(_dir, out var refused, out int code));
        Assert.Equal(DataFolder.AlreadyRunningExitCode, code);
        Assert.Contains("already running", refused);
        first!.Dispose();
        using var next = DataFolder.Claim(_dir, out var error, out _);
        Assert.NotNull(next);
        Assert.Null(error);
    }

    /// <summary>Every entry under a folder with its length and time, or "" when it is not a folder.</summary>
    private static string Listing(string path)
    {
        if (!Directory.Exists(path)) return File.Exists(path) ? "file " + File.ReadAllText(path) : "";
        // The tree under /sys is large and changes by itself, so a fixed word stands for it.
        if (path == "/sys") return "sys";
        // Sorted because the file system promises no order; folders get length -1, so a file
        // replaced by a folder shows up.
        return string.Join("\n", Directory.GetFileSystemEntries(path, "*", SearchOption.AllDirectories).Order()
            .Select(p => $"{p} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p):O}"));
    }
}
