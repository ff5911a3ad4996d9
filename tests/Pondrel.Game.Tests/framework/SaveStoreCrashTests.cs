using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>A write stopped at any file step (a crash or power loss) never loses the save.</summary>
public class SaveStoreCrashTests
{
    private sealed class Killed : Exception { }

    public static TheoryData<SaveFileStep, bool> Steps()
    {
        var data = new TheoryData<SaveFileStep, bool>();
        foreach (var step in new[] { SaveFileStep.WritePlainTemp, SaveFileStep.MovePlain, SaveFileStep.WriteKeyNumTemp,
                     SaveFileStep.MoveKeyNum, SaveFileStep.WriteMainTemp, SaveFileStep.VerifyMainTemp, SaveFileStep.MoveMain })
        {
            data.Add(step, false);
            data.Add(step, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_write_killed_at_a_step_leaves_the_old_or_the_new_state(SaveFileStep killAt, bool sameKeyCount)
    {
        TestLog.ExpectErrors("UserFileData: save failed, the previous save stays and the next pass retries: Exception of type");
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("coins", 100);
        store.SetStringForKey("name", "old");
        store.RunPass();

        if (!sameKeyCount) store.SetIntForKey("level", 9);
        store.SetIntForKey("coins", 250);
        store.SetStringForKey("name", "new");
        store.StepHook = (step, path) =>
        {
            if (step != killAt) return;
            // A torn temporary file: half its bytes reached the disk.
            if (step is SaveFileStep.WritePlainTemp or SaveFileStep.WriteKeyNumTemp or SaveFileStep.WriteMainTemp)
                File.WriteAllBytes(path, new byte[] { (byte)'A', (byte)'A', 1, 2, 3 });
            throw new Killed();
        };
        store.RunPass();

        var loaded = f.Open();
        var state = (loaded.GetIntForKey("coins", -1), loaded.GetStringForKey("name", "?"), loaded.GetLongForKey("level", 0));
        var oldState = (100, "old", 0L);
        var newState = (250, "new", sameKeyCount ? 0L : 9L);
        Assert.True(state == oldState || state == newState, $"killed at {killAt}: loaded {state}");

        // The next save after the crash writes cleanly.
        loaded.SetIntForKey("coins", 300);
        loaded.RunPass();
        Assert.Equal(300, f.Open().GetIntForKey("coins", 0));
    }

    [Fact]
    public void A_temporary_save_damaged_without_an_error_is_caught_and_the_previous_save_stays()
    {
        var refused = TestLog.ExpectErrors("the written save does not read back the same");
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("coins", 100);
        store.RunPass();
        var before = f.ReadBytes("userdata.dat");

        store.SetIntForKey("coins", 250);
        // The disk took the write and reported nothing, but the bytes that came back are not those written.
        store.StepHook = (step, path) =>
        {
            if (step == SaveFileStep.VerifyMainTemp) File.WriteAllBytes(path, SaveFolder.Scramble("coins=9"u8.ToArray()));
        };
        store.RunPass();
        Assert.Single(refused.Lines);
        Assert.Equal(before, f.ReadBytes("userdata.dat"));
        // The plain copy reached the disk whole before, and its seal holds: a start now takes it, the newer one.
        Assert.Equal(250, new UserFileData(f.Dir, startThread: false).GetIntForKey("coins", 0));

        // The next pass writes the state again, and this time it holds.
        store.StepHook = null;
        store.RunPass();
        Assert.Equal(250, f.Open().GetIntForKey("coins", 0));
    }

    [Fact]
    public void A_recovery_killed_before_its_move_still_recovers_next_time()
    {
        TestLog.ExpectErrors("UserFileData: rebuilding the main save file failed, using the plain copy: Exception of type");
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("coins", 100);
        store.RunPass();
        File.Delete(f.PathOf("userdata.dat"));

        var crashing = new UserFileData(f.Dir, startThread: false, (step, _) =>
        {
            if (step == SaveFileStep.RecoveryMove) throw new Killed();
        });
        // The crashed recovery leaves the main file missing, the plain copy whole; play goes on with its entries.
        Assert.False(File.Exists(f.PathOf("userdata.dat")));
        Assert.Equal(100, crashing.GetIntForKey("coins", 0));
        Assert.Equal(100, f.Open().GetIntForKey("coins", 0));
    }

    [Fact]
    public void A_damaged_plain_copy_never_replaces_a_whole_main_file()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("coins", 100);
        store.RunPass();
        // After a power cut: the line count is new, the plain copy half written.
        File.WriteAllText(f.PathOf("keyNum.dat"), "9");
        File.WriteAllText(f.PathOf("userdataNoEncrypt.dat"), "AAAAAAA#startData\r\ncoins#1");
        TestLog.ExpectErrors("userdataNoEncrypt.dat fails its check");
        Assert.Equal(100, f.Open().GetIntForKey("coins", 0));
    }

    [Fact]
    public void A_failed_write_is_retried_by_the_next_pass()
    {
        TestLog.ExpectErrors("UserFileData: save failed, the previous save stays and the next pass retries: disk full");
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("coins", 100);
        store.StepHook = (step, _) => { if (step == SaveFileStep.MoveMain) throw new IOException("disk full"); };
        store.RunPass();
        Assert.False(File.Exists(f.PathOf("userdata.dat")));

        store.StepHook = null;
        store.RunPass();
        Assert.Equal(100, f.Open().GetIntForKey("coins", 0));
    }
}
