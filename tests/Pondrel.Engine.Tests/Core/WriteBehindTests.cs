/*
 * Checks the background file writer, which takes a function per path, calls it later for the text
 * and replaces the target by way of a temporary file. The tests reach into a running write through
 * StepHook, which is called at named steps and can hold, delay or break the write there. Flush
 * blocks the calling thread until the path's queued work is done, so the file is read only after
 * it.
 */
using Pondrel.Engine;
using Pondrel.Testing;

namespace Pondrel.Engine.Tests.Core;

// The writer thread and its step hook are one per process.
[Collection("Engine")]
public sealed class WriteBehindTests : IDisposable
{
    /// <summary>
    /// The name is new for each test, and the folder is not made here: in tests that don't create
    /// it, the first write has to.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-writebehind-" + Guid.NewGuid().ToString("N"));
    private readonly string _path;

    public WriteBehindTests() => _path = Path.Combine(_dir, "level.dat");

    public void Dispose()
    {
        // The hook goes first, because one that still holds or throws would disturb the writes
        // being flushed. The folder goes last, when nothing is left to write into it.
        WriteBehind.StepHook = null;
        WriteBehind.FlushAll();
        // A missing folder or a file still in use raises an IOException, which should not fail a
        // test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs <paramref name="atStep"/> on the writer when a write of this test's file reaches <paramref name="step"/>.</summary>
    private void Hook(WriteBehindStep step, Action atStep) =>
        WriteBehind.StepHook = (path, s) => { if (path == _path && s == step) atStep(); };

    [Fact]
    public async Task Of_the_texts_queued_while_the_writer_is_busy_only_the_newest_is_made_and_written()
    {
        using var held = new ManualResetEventSlim();
        using var reached = new ManualResetEventSlim();
        // Stops the writer when "first" is in its temporary file but has not replaced the target.
        // The limit on the wait keeps a failed test from holding the writer for ever.
        Hook(WriteBehindStep.TemporaryWritten, () => { reached.Set(); held.Wait(Waiting.Limit); });
        var made = new List<string>();
        // Records a text when its function is called, not when it is queued, so a text that was
        // replaced in the queue leaves no entry. The lock is there because the functions may run
        // on another thread.
        Func<string?> Text(string t) => () => { lock (made) made.Add(t); return t; };

        WriteBehind.Write(_path, Text("first"));
        // Only once the writer is held with "first" do the next two writes surely wait behind it.
        Assert.True(reached.Wait(Waiting.Limit));
        WriteBehind.Write(_path, Text("second"));
        WriteBehind.Write(_path, Text("third"));
        var flush = Task.Run(() => WriteBehind.Flush(_path));
        // Gives the flush 200 ms in which to return too early.
        await Task.WhenAny(flush, Task.Delay(200));
        Assert.False(flush.IsCompleted, "a flush returned while a write was held");
        Assert.True(WriteBehind.IsPending(_path));
        Assert.False(File.Exists(_path));

        WriteBehind.StepHook = null;
        held.Set();
        await flush.WaitAsync(Waiting.Limit);
        Assert.False(WriteBehind.IsPending(_path));
        Assert.Equal("third", File.ReadAllText(_path));
        Assert.Equal(new[] { "first", "third" }, made);
        Assert.Empty(AtomicFile.LeftoverTemporaries(_path));
    }

    [Fact]
    public void A_deletion_replaces_a_waiting_text_and_a_null_text_leaves_the_file()
    {
        WriteBehind.Write(_path, () => "kept");
        WriteBehind.Flush(_path);
        WriteBehind.Write(_path, () => null);
        WriteBehind.Flush(_path);
        Assert.Equal("kept", File.ReadAllText(_path));

        // The writer may already have begun on "never". Either way the deletion comes last, so the
        // file must be gone.
        WriteBehind.Write(_path, () => "never");
        WriteBehind.Delete(_path);
        WriteBehind.Flush(_path);
        Assert.False(File.Exists(_path));
    }

    public static TheoryData<WriteBehindStep> StepsBeforeTheReplace => new() { WriteBehindStep.TemporaryOpened, WriteBehindStep.TemporaryWritten };

    [Theory]
    [MemberData(nameof(StepsBeforeTheReplace))]
    public void A_write_cut_off_before_the_replace_leaves_the_previous_file_whole(WriteBehindStep step)
    {
        TestLog.ExpectErrors("WriteBehind: " + _path);
        WriteBehind.Write(_path, () => "the previous state");
        WriteBehind.Flush(_path);
        // Stays null if the hook never runs, so the check of it also proves that the step was
        // reached.
        string? seen = null;
        // What a start after a kill at this step reads; the throw stands for the kill.
        Hook(step, () => { seen = File.ReadAllText(_path); throw new InvalidOperationException("killed"); });
        WriteBehind.Write(_path, () => new string('x', 100_000));
        WriteBehind.Flush(_path);

        Assert.Equal("the previous state", seen);
        Assert.Equal("the previous state", File.ReadAllText(_path));
        // Left in place, the hook would break the next write as well.
        WriteBehind.StepHook = null;
        WriteBehind.Write(_path, () => "the next state");
        WriteBehind.Flush(_path);
        Assert.Equal("the next state", File.ReadAllText(_path));
    }

    [Fact]
    public void A_killed_process_s_temporary_file_goes_at_the_next_process_s_first_write()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(_path, "whole");
        // The leftover lies beside the target, with the target's path first and the temporary
        // suffix last.
        var leftover = _path + ".99999999-1" + AtomicFile.TemporarySuffix;
        File.WriteAllText(leftover, "half wri");

        WriteBehind.Write(_path, () => "newer");
        WriteBehind.Flush(_path);
        Assert.Equal("newer", File.ReadAllText(_path));
        Assert.Empty(AtomicFile.LeftoverTemporaries(_path));
    }

    [Fact]
    public void A_failed_write_is_logged_for_its_caller_and_the_next_one_goes_through()
    {
        var errors = TestLog.ExpectErrors("WriteBehind: " + _path);
        // A folder where the file should be: the move over it fails.
        Directory.CreateDirectory(_path);
        WriteBehind.Write(_path, () => "refused");
        WriteBehind.Flush(_path);
        Assert.Single(errors.Lines);

        // This delete is not recursive, so it also fails if the refused write left something
        // inside the folder.
        Directory.Delete(_path);
        WriteBehind.Write(_path, () => "written");
        WriteBehind.Flush(_path);
        Assert.Equal("written", File.ReadAllText(_path));
    }

    [Fact]
    public void With_no_frame_to_wake_it_the_writer_starts_on_its_own()
    {
        // Neither Flush nor Wake is called, as either could start the writer. The loop only polls,
        // and if the time runs out the read below finds no file.
        WriteBehind.Write(_path, () => "written");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (WriteBehind.IsPending(_path) && clock.Elapsed < Waiting.Limit) Thread.Sleep(10);
        Assert.Equal("written", File.ReadAllText(_path));
    }

    public static TheoryData<string> Endings => new() { "quit", "pause" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Quitting_or_pausing_waits_for_every_queued_write(string ending)
    {
        // A slow disk: the write takes a while after it was queued.
        Hook(WriteBehindStep.TemporaryWritten, () => Thread.Sleep(300));
        WriteBehind.Write(_path, () => "the last tap");
        // No branch calls Flush: the raised event itself has to wait out the 300 ms, or the read
        // below finds no file. The pause is ended again before the file is read.
        if (ending == "quit") Application.RaiseQuit();
        else { Application.RaisePause(true); Application.RaisePause(false); }
        Assert.Equal("the last tap", File.ReadAllText(_path));
    }
}
