/*
 * Exercises UserFileData, a key-value save store, through the files it leaves in a throwaway
 * folder and the values a second store reads back from them. Most tests follow one path: open a
 * store, set values, call RunPass to write them by hand, then open another store on the same
 * folder, so that what is checked comes from disk and not from memory. The tests that start the
 * save thread drive it with a fake clock instead of calling RunPass. Others put damaged, stale or
 * downloaded files in place first and check which copy of the save wins. Errors a test expects in
 * the log are declared before the step that logs them.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests use the static TestLog and
/// GameClock, so running them beside other tests of the same collection could mix their state.
/// </summary>
[Collection("GameState")]
public class UserFileDataTests
{
    /// <summary>
    /// A whole save without the two seal entries: the start marker, two values and the end marker.
    /// The rebuild test below relies on such an unsealed text being accepted.
    /// </summary>
    private const string PartText = "AAAAAAA#startData\r\nid_1#1\r\nid_5#300\r\nzzzzzzz#endData";

    [Fact]
    public void Fresh_store_writes_plain_copy_line_count_and_scrambled_main_file()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetBoolForKey("id_1", true);
        store.SetIntForKey("id_5", 300);
        store.RunPass();

        // The entries in their order, then the seal (sequence and digest) as two more entries, then the end marker.
        var text = f.ReadText("userdataNoEncrypt.dat");
        var lines = text.Split("\r\n");
        Assert.Equal(new[] { "AAAAAAA#startData", "id_1#1", "id_5#300", "saveSequence#1" }, lines[..4]);
        Assert.Matches("^saveDigest#[0-9A-F]{64}$", lines[4]);
        Assert.Equal("zzzzzzz#endData", lines[5]);
        // Counts every line of the text, markers and seal included: start, two entries, sequence,
        // digest and end make 6.
        Assert.Equal("6", f.ReadText("keyNum.dat"));
        // The main file is the plain copy's bytes put through Scramble, so both files always hold
        // the same text after an ordinary pass.
        Assert.Equal(SaveFolder.Scramble(Encoding.UTF8.GetBytes(text)), f.ReadBytes("userdata.dat"));
        Assert.False(File.Exists(f.PathOf("userdataTmp.dat")));
        // No byte-order mark in any file.
        Assert.Equal((byte)'A', f.ReadBytes("userdataNoEncrypt.dat")[0]);

        var again = f.Open();
        Assert.True(again.GetBoolForKey("id_1", false));
        Assert.Equal(300, again.GetIntForKey("id_5", 0));
    }

    [Fact]
    public void Nothing_changed_writes_nothing()
    {
        using var f = new SaveFolder();
        f.Open().RunPass();
        Assert.False(File.Exists(f.PathOf("userdata.dat")));
    }

    [Fact]
    public void Missing_int_key_stores_its_default_other_types_do_not()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        // These four reads must come before the int read. The int read puts an entry in the map,
        // and the pass after it would then create the file that the next check says is absent.
        Assert.Equal(7L, store.GetLongForKey("l", 7));
        Assert.Equal(1.5f, store.GetFloatForKey("f", 1.5f));
        Assert.True(store.GetBoolForKey("b", true));
        Assert.Equal("d", store.GetStringForKey("s", "d"));
        store.RunPass();
        Assert.False(File.Exists(f.PathOf("userdata.dat")), "only an int default is stored");

        Assert.Equal(42, store.GetIntForKey("i", 42));
        store.RunPass();
        // The int entry follows the start marker directly, which shows that the four earlier
        // defaults left no entry of their own.
        Assert.StartsWith("AAAAAAA#startData\r\ni#42\r\nsaveSequence#", f.ReadText("userdataNoEncrypt.dat"));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData("False", false)]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    public void Bool_reads_its_stored_texts(string stored, bool expected)
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetStringForKey("k", stored);
        // The default passed in is the opposite of the expected result, so falling back to it
        // would fail the test. The text "yes" therefore has to read as false even though the
        // default is true.
        Assert.Equal(expected, store.GetBoolForKey("k", !expected));
    }

    [Fact]
    public void Typed_values_round_trip_and_empty_strings_are_ignored()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("neg", -12);
        // Lies above the int limit of 2,147,483,647, so a store that passed longs through an int
        // would lose it.
        store.SetLongForKey("long", 9_000_000_000L);
        store.SetStringForKey("name", "Ada");
        // Setting an empty or null text leaves the earlier value alone, so "Ada" must survive both
        // calls; for a key that was not there, no entry is made and the reader gets its default.
        store.SetStringForKey("name", "");
        store.SetStringForKey("name", null);
        store.SetStringForKey("empty", "");
        store.RunPass();

        var again = f.Open();
        Assert.Equal(-12, again.GetIntForKey("neg", 0));
        Assert.Equal(9_000_000_000L, again.GetLongForKey("long", 0));
        Assert.Equal("Ada", again.GetStringForKey("name", "x"));
        Assert.Equal("x", again.GetStringForKey("empty", "x"));
    }

    [Fact]
    public void Floats_use_the_invariant_format_whatever_the_culture()
    {
        var old = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so a store that followed the current culture
        // would write "0,5". The old culture is put back in the finally block, even when an
        // assertion fails.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var f = new SaveFolder();
            var store = f.Open();
            store.SetFloatForKey("half", 0.5f);
            store.SetFloatForKey("big", 1.2345678e12f);
            // Reading the float keys as strings shows the stored text itself. The large value is
            // rounded to seven significant digits: 1.2345678e12 becomes 1.234568E+12.
            Assert.Equal("0.5", store.GetStringForKey("half", ""));
            Assert.Equal("1.234568E+12", store.GetStringForKey("big", ""));
            store.RunPass();
            Assert.Equal(0.5f, f.Open().GetFloatForKey("half", 0));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Entries_keep_the_order_their_keys_first_came_in()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("b", 1);
        store.SetIntForKey("a", 2);
        store.SetIntForKey("b", 3);
        // The start marker is an entry of the map too and comes first. Setting "b" again does not
        // move it behind "a".
        Assert.Equal(new[] { "AAAAAAA", "b", "a" }, store.Snapshot().Select(kv => kv.Key));
    }

    [Theory]
    [InlineData("a#b")]
    [InlineData("#lead")]
    [InlineData("trail#")]
    [InlineData("x##y#")]
    public void A_value_holding_hash_marks_survives_save_and_load(string value)
    {
        using var f = new SaveFolder();
        var store = f.Open();
        // The same mark divides key from value in a line, so a loader that split at every mark
        // would cut "a#b" down to "a".
        store.SetStringForKey("k", value);
        store.SetIntForKey("n", 1);
        store.RunPass();

        var again = f.Open();
        Assert.Equal(value, again.GetStringForKey("k", ""));
        Assert.Equal(1, again.GetIntForKey("n", 0));
        // The start marker, "k" and "n" make 3: the seal and the end marker are not kept as
        // entries after a load.
        Assert.Equal(3, again.Snapshot().Count);
    }

    [Fact]
    public void Main_file_without_end_marker_is_rebuilt_from_the_plain_copy()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("id_5", 300);
        store.RunPass();
        // Scrambled correctly but cut off before the end marker. Its value of 1 differs from the
        // 300 in the plain copy, so the value read back tells which file was used.
        File.WriteAllBytes(f.PathOf("userdata.dat"), SaveFolder.Scramble(Encoding.UTF8.GetBytes("AAAAAAA#startData\r\nid_5#1")));

        TestLog.ExpectErrors("userdata.dat fails its check (its markers are missing)");
        var again = f.Open();
        Assert.Equal(300, again.GetIntForKey("id_5", 0));
        // Opening alone repairs the main file on disk; no pass has run since it was damaged.
        Assert.Equal(f.ReadBytes("userdata.dat"), SaveFolder.Scramble(f.ReadBytes("userdataNoEncrypt.dat")));
    }

    [Fact]
    public void Damaged_main_file_without_a_plain_copy_starts_afresh()
    {
        using var f = new SaveFolder();
        File.WriteAllBytes(f.PathOf("userdata.dat"), SaveFolder.Scramble(Encoding.UTF8.GetBytes("garbage")));
        TestLog.ExpectErrors("userdata.dat fails its check", "no copy of the save can be trusted");
        var store = f.Open();
        // A fresh map is not empty: it holds the start marker's entry.
        Assert.Equal(new[] { "AAAAAAA" }, store.Snapshot().Select(kv => kv.Key));
    }

    [Fact]
    public void Missing_main_file_is_rebuilt_from_the_plain_copy_and_a_short_copy_is_not_used()
    {
        using var f = new SaveFolder();
        // Neither a main file nor a line count exists here, and the copy has no seal, yet it is
        // enough to restore the save.
        File.WriteAllText(f.PathOf("userdataNoEncrypt.dat"), PartText);
        Assert.Equal(300, f.Open().GetIntForKey("id_5", 0));
        Assert.True(File.Exists(f.PathOf("userdata.dat")));

        using var g = new SaveFolder();
        // This copy has a start marker but no end marker, so it counts as cut short and the store
        // starts with nothing but its start entry.
        File.WriteAllText(g.PathOf("userdataNoEncrypt.dat"), "AAAAAAA#startData");
        TestLog.ExpectErrors("userdataNoEncrypt.dat fails its check", "no copy of the save can be trusted");
        Assert.Single(g.Open().Snapshot());
    }

    [Fact]
    public void Line_count_mismatch_rebuilds_once_from_the_plain_copy()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("a", 1);
        store.RunPass();
        // This older file is whole and sealed in itself, so its markers cannot give it away. It
        // has 5 lines, while the count written by the second pass is 6.
        var oldMain = f.ReadBytes("userdata.dat");
        store.SetIntForKey("b", 2);
        store.RunPass();
        // A main file left behind by an interrupted write: one entry short of the line count.
        File.WriteAllBytes(f.PathOf("userdata.dat"), oldMain);

        var again = f.Open();
        Assert.Equal(2, again.GetIntForKey("b", 0));
    }

    [Fact]
    public void A_leftover_temporary_file_longer_than_the_save_is_rewritten_whole()
    {
        using var f = new SaveFolder();
        // Far longer than the save about to be written. If the file were opened without being cut
        // to length, the old tail would stay behind the new text.
        File.WriteAllBytes(f.PathOf("userdataTmp.dat"), new byte[10_000]);
        var store = f.Open();
        store.SetIntForKey("a", 1);
        store.RunPass();
        Assert.Equal(1, f.Open().GetIntForKey("a", 0));
        Assert.False(File.Exists(f.PathOf("userdataTmp.dat")));
    }

    [Fact]
    public void Quitting_right_after_a_change_still_writes_it()
    {
        using var f = new SaveFolder();
        var clock = new FakeTimeProvider(GameClock.Provider.GetUtcNow());
        // The fake clock stands still until it is advanced, so no save period can run out here and
        // the write has to come from the quit call.
        var store = new UserFileData(f.Dir, startThread: true, clock: clock);
        store.SetIntForKey("last", 99);
        store.OnAppQuitUserFileData();
        Assert.Equal(99, f.Open().GetIntForKey("last", 0));

        // Stopped: the map still works, nothing more is written however many save periods pass.
        store.SetIntForKey("after", 1);
        clock.Advance(UserFileData.SavePeriod * 3);
        // The second store reads from disk, where the late change never arrived, and so returns
        // the default.
        Assert.Equal(0, f.Open().GetIntForKey("after", 0));
    }

    [Fact]
    public void The_save_thread_writes_changes_within_a_period_of_the_clock_it_is_given()
    {
        using var f = new SaveFolder();
        var clock = new FakeTimeProvider(GameClock.Provider.GetUtcNow());
        var store = new UserFileData(f.Dir, startThread: true, clock: clock);
        // The finally block stops the save thread even when the wait or the assertion fails,
        // before the folder is disposed of at the end of the method.
        try
        {
            store.SetIntForKey("t", 5);
            // Each step of the clock is one period: the change is written after one, whenever the thread wakes.
            Waiting.Until(() => File.Exists(f.PathOf("userdata.dat")), () => clock.Advance(UserFileData.SavePeriod), "the save thread's pass");
            Assert.Equal(5, f.Open().GetIntForKey("t", 0));
        }
        finally { store.OnAppQuitUserFileData(); }
    }

    [Fact]
    public void Deleting_removes_every_file_and_none_comes_back()
    {
        using var f = new SaveFolder();
        var clock = new FakeTimeProvider(GameClock.Provider.GetUtcNow());
        var store = new UserFileData(f.Dir, startThread: true, clock: clock);
        store.SetIntForKey("a", 1);
        // Quitting the first store writes its change, so there are files on disk for the second
        // one to delete.
        store.OnAppQuitUserFileData();
        var store2 = new UserFileData(f.Dir, startThread: true, clock: clock);
        store2.SetIntForKey("b", 2);
        store2.DeleteFile();
        // A change made after the deletion stays in memory: it can still be read, but the periods
        // that follow must not bring a file back. Files ending in .json are left out of that
        // check.
        store2.SetIntForKey("c", 3);
        clock.Advance(UserFileData.SavePeriod * 3);
        Assert.DoesNotContain(Directory.GetFiles(f.Dir), p => !p.EndsWith(".json"));
        Assert.Equal(3, store2.GetIntForKey("c", 0));
    }

    [Fact]
    public void Cloud_hand_over_drops_waiting_changes_and_loads_the_downloaded_save()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("local", 1);
        store.RunPass();
        var localMain = f.ReadBytes("userdata.dat");

        var cloudText = "AAAAAAA#startData\r\ncloud#7\r\nzzzzzzz#endData";
        File.WriteAllBytes(f.PathOf("userdataSeverTmp.dat"), SaveFolder.Scramble(Encoding.UTF8.GetBytes(cloudText)));
        bool told = false;
        store.CloudReplaceDone = () => told = true;

        store.SetIntForKey("waiting", 5);
        // The call only queues the hand-over; the next pass carries it out. The paths are the
        // download, the main file it replaces and the place where the old main file is kept.
        store.SetReplaceCloudData(f.PathOf("userdataSeverTmp.dat"), f.PathOf("userdata.dat"), f.PathOf("userdataBackUp.dat"));
        store.RunPass();

        Assert.True(told);
        Assert.Equal(7, store.GetIntForKey("cloud", 0));
        // Read as a long on purpose: an int read would store its default, and the second pass
        // below would then rewrite the main file that must stay as downloaded.
        Assert.Equal(0, store.GetLongForKey("waiting", 0));
        Assert.Equal(localMain, f.ReadBytes("userdataBackUp.dat"));
        // The main file is the download as it came; the plain copy is rewritten from it, sealed.
        Assert.StartsWith("AAAAAAA#startData\r\ncloud#7\r\nsaveSequence#", f.ReadText("userdataNoEncrypt.dat"));
        // The count belongs to the sealed plain copy: start, one entry, two seal lines and end
        // make 5, though the main file has only 3 lines.
        Assert.Equal("5", f.ReadText("keyNum.dat"));
        // With nothing changed since the hand-over, another pass must leave the downloaded bytes
        // alone.
        store.RunPass();
        Assert.Equal(SaveFolder.Scramble(Encoding.UTF8.GetBytes(cloudText)), f.ReadBytes("userdata.dat"));
        Assert.Equal(7, f.Open().GetIntForKey("cloud", 0));
    }

    [Theory]
    [InlineData("cut short", "AAAAAAA#startData\r\ncloud#7\r\nid_5#90")]
    [InlineData("no start marker", "cloud#7\r\nzzzzzzz#endData")]
    [InlineData("a line without a key", "AAAAAAA#startData\r\n#7\r\nzzzzzzz#endData")]
    [InlineData("a key twice", "AAAAAAA#startData\r\ncloud#7\r\ncloud#8\r\nzzzzzzz#endData")]
    [InlineData("a broken seal", "AAAAAAA#startData\r\ncloud#7\r\nsaveSequence#4\r\nsaveDigest#00FF\r\nzzzzzzz#endData")]
    [InlineData("missing", null)]
    [InlineData("the move fails", "AAAAAAA#startData\r\ncloud#7\r\nzzzzzzz#endData")]
    public void A_cloud_save_that_is_not_whole_or_cannot_move_in_leaves_the_live_save_and_its_waiting_changes(string why, string? download)
    {
        TestLog.ExpectErrors("UserFileData: cloud save hand-over failed, the local save stays:");
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("local", 1);
        store.RunPass();
        // The "missing" case writes no download at all, so the queued path leads nowhere.
        if (download != null) File.WriteAllBytes(f.PathOf("userdataSeverTmp.dat"), SaveFolder.Scramble(Encoding.UTF8.GetBytes(download)));
        // This case has a sound download, so the failure comes from the hook, which throws at the
        // step that moves it in.
        if (why == "the move fails") store.StepHook = (step, _) => { if (step == SaveFileStep.CloudMove) throw new IOException("disk full"); };

        store.SetIntForKey("waiting", 5);
        store.SetReplaceCloudData(f.PathOf("userdataSeverTmp.dat"), f.PathOf("userdata.dat"), f.PathOf("userdataBackUp.dat"));
        Assert.True(store.ifDoCloudData);
        store.RunPass();

        // A failed hand-over is not tried again: the request is cleared and the download removed,
        // so the next pass is an ordinary save.
        Assert.False(store.ifDoCloudData);
        Assert.True(store.CloudInstallFailed, why);
        Assert.False(File.Exists(f.PathOf("userdataSeverTmp.dat")));
        Assert.Equal((1, 0), (store.GetIntForKey("local", 0), store.GetIntForKey("cloud", 0)));
        // A restart before the next pass still reads the live save, not the download's copies.
        var restarted = f.Open();
        Assert.Equal((1, 0), (restarted.GetIntForKey("local", 0), restarted.GetIntForKey("cloud", 0)));
        store.StepHook = null;
        store.RunPass();
        // The change set before the failed hand-over was kept in memory and reaches the disk with
        // this pass.
        Assert.Equal(5, f.Open().GetIntForKey("waiting", 0));
    }

    // The download's player, the live save's, what the player chose (null: no choice; "": a summary naming nobody).
    [Theory]
    [InlineData("player-b", "player-a", null, false)]
    [InlineData("player-b", "player-a", "player-a", false)]
    [InlineData("player-b", "player-a", "player-b", true)]
    [InlineData("player-b", "player-a", "", true)]
    [InlineData("player-a", "player-a", null, true)]
    [InlineData("", "player-a", null, true)]
    [InlineData("player-b", "", null, true)]
    public void A_cloud_save_of_another_player_is_installed_only_when_the_player_chose_that_copy(string owner, string live, string? chosen, bool installs)
    {
        // A refusal needs two different, non-empty players and a choice that does not allow the
        // download. Choosing "player-a" refuses the copy of "player-b"; choosing "player-b" or the
        // empty text lets it in, and a download or live save without a player is installed without
        // a choice.
        if (!installs) TestLog.ExpectErrors("UserFileData: cloud save hand-over failed, the local save stays: the downloaded save belongs to player 'player-b'");
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("id_5", 1);
        // An empty text is ignored by the setter, so the case with an empty live player has no
        // player entry at all.
        store.SetStringForKey(UserFileData.playerIdKey, live);
        store.RunPass();
        var entries = new List<KeyValuePair<string, string>> { new("id_5", "4321") };
        if (owner.Length > 0) entries.Add(new(UserFileData.playerIdKey, owner));
        var download = SaveFolder.Scramble(Encoding.UTF8.GetBytes(UserFileData.SerializeToString(entries, 3, out _)));
        File.WriteAllBytes(f.PathOf(UserFileData.cloudDownloadName), download);

        store.SetReplaceCloudData(f.PathOf(UserFileData.cloudDownloadName), f.PathOf("userdata.dat"), f.PathOf("userdataBackUp.dat"), chosen);
        store.RunPass();

        Assert.Equal(installs ? 4321 : 1, store.GetIntForKey("id_5", 0));
        Assert.Equal(!installs, store.CloudInstallFailed);
        Assert.Equal(installs ? 4321 : 1, f.Open().GetIntForKey("id_5", 0));
        Assert.False(File.Exists(f.PathOf(UserFileData.cloudDownloadName)));
        // The download leaves its own path in both outcomes, but a refused one is kept under
        // another name with its bytes unchanged.
        Assert.Equal(!installs, File.Exists(f.PathOf(UserFileData.cloudRefusedName)));
        if (installs) return;
        Assert.Equal(download, f.ReadBytes(UserFileData.cloudRefusedName));
        // The next refused download takes its place: one file is kept, the last.
        var second = SaveFolder.Scramble(Encoding.UTF8.GetBytes(UserFileData.SerializeToString(new() { new("id_5", "99"), new(UserFileData.playerIdKey, owner) }, 4, out _)));
        File.WriteAllBytes(f.PathOf(UserFileData.cloudDownloadName), second);
        store.SetReplaceCloudData(f.PathOf(UserFileData.cloudDownloadName), f.PathOf("userdata.dat"), f.PathOf("userdataBackUp.dat"), chosen);
        store.RunPass();
        Assert.Equal(second, f.ReadBytes(UserFileData.cloudRefusedName));
        Assert.Single(Directory.GetFiles(f.Dir, "userdataSever*"));
        Assert.Equal(1, store.GetIntForKey("id_5", 0));
    }
}
