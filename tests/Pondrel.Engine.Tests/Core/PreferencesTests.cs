/*
 * Checks that preference values outlast a restart, a torn file, a busy writer and a full disk.
 * Values are set through the static Preferences class, and Reload stands in for the restart, so
 * the values asserted after it come from the file. Save is used where a test reads the file
 * straight afterwards. SaveBehind and a frame only hand the values to WriteBehind, so those tests
 * call FlushAll before they read or end.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class PreferencesTests : IDisposable
{
    private readonly EngineFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Values_survive_a_restart()
    {
        Preferences.SetInt("level", 12);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("name", "Ada#1");
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(12, Preferences.GetInt("level"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("Ada#1", Preferences.GetString("name"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
    }

    [Fact]
    public void A_file_read_ahead_gives_its_values_and_is_written_back_as_an_earlier_build_wrote_it()
    {
        var path = Path.Combine(_f.DataDir, Preferences.FileName);
        // Quotes, angle brackets and non-ASCII letters are escaped by the serializer's default
        // settings, so a writer that escapes differently fails the text comparison below.
        var values = new Dictionary<string, string> { ["name"] = "Zoë \"<b>\" 名前", ["coins"] = "450", ["empty"] = "" };
        string earlier = System.Text.Json.JsonSerializer.Serialize(values);
        File.WriteAllText(path, earlier);
        Preferences.Reload();
        Preferences.LoadAhead();
        Assert.Equal("Zoë \"<b>\" 名前", Preferences.GetString("name"));
        // The two sets cancel out, so the values end as they were loaded and the file must match
        // in order and escaping too.
        Preferences.SetString("coins", "451");
        Preferences.SetString("coins", "450");
        Preferences.Save();
        Assert.Equal(earlier, File.ReadAllText(path));
    }

    [Theory]
    [InlineData("torn-main")]
    [InlineData("leftover-temp")]
    public void A_torn_write_keeps_the_last_good_values(string damage)
    {
        Preferences.SetInt("coins", 300);
        Preferences.Save();
        Preferences.SetInt("coins", 450);
        Preferences.Save();
        var path = Path.Combine(_f.DataDir, Preferences.FileName);
        if (damage == "torn-main") File.WriteAllText(path, "{\"coins\":\"9"); // power lost mid-write
        else File.WriteAllText(path + ".tmp", "{\"coi");
        Preferences.Reload();
        // Either saved value counts as good. The cut-off 9 or a default for a missing key does
        // not.
        int coins = Preferences.GetInt("coins");
        Assert.True(coins is 300 or 450, $"got {coins}");
    }

    [Fact]
    public void A_frame_hands_changed_values_to_the_writer_instead_of_waiting_for_the_disk()
    {
        var path = Path.Combine(_f.DataDir, Preferences.FileName);
        var slow = Path.Combine(_f.DataDir, "slow.dat");
        using var disk = new ManualResetEventSlim();
        try
        {
            // The writer is busy with another file on a slow disk.
            WriteBehind.StepHook = (p, step) => { if (p == slow && step == WriteBehindStep.TemporaryOpened) disk.Wait(TimeSpan.FromSeconds(10)); };
            WriteBehind.Write(slow, () => "slow");
            // Wakes the writer so that it can take the slow file before the preferences are
            // queued.
            WriteBehind.Wake();
            Preferences.SetInt("coins", 450);
            _f.Frames(1);
            // Had the frame waited for the writer, the hook's ten-second limit would have let both
            // writes finish and the file would exist.
            Assert.False(File.Exists(path));
        }
        finally
        {
            disk.Set();
            WriteBehind.StepHook = null;
        }
        // Also keeps the event alive until the writer has left the hook that waits on it.
        WriteBehind.FlushAll();
        Preferences.Reload();
        Assert.Equal(450, Preferences.GetInt("coins"));
    }

    [Fact]
    public void A_frame_with_nothing_changed_allocates_nothing()
    {
        Preferences.SetInt("coins", 450);
        Preferences.SaveBehind();
        Preferences.SaveBehind(); // warm: the first call compiles
        // The counter is for this thread alone, so what the writer thread allocates does not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Preferences.SaveBehind();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        WriteBehind.FlushAll();
    }

    [SkippableFact]
    public void A_write_that_fails_keeps_the_last_file_and_the_next_save_tries_again()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, whose writes fail as on a full disk");
        var failed = TestLog.ExpectErrors("Preferences: could not write");
        Preferences.SetInt("coins", 300);
        Preferences.Save();
        var path = Path.Combine(_f.DataDir, Preferences.FileName);
        var stored = File.ReadAllText(path);

        // The disk is full for the next write: its temporary file is a device that refuses every byte.
        File.CreateSymbolicLink(AtomicFile.TemporaryPathFor(path), "/dev/full");
        Preferences.SetInt("coins", 450);
        Preferences.Save();
        Assert.Equal(stored, File.ReadAllText(path));
        _f.Frames(3);

        // Nothing was set since the failed save, so 450 reaches the file only if that save left
        // the change pending.
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(450, Preferences.GetInt("coins"));
        // One line in all: the three frames in between logged no further failure.
        Assert.Single(failed.Lines);
    }
}
