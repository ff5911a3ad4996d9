/*
 * Checks that a save kept in two copies, one scrambled and one plain, survives damage to either.
 * The tests write a save through the store from SaveFolder, then overwrite its files with bytes of
 * their own and open a second store on the same folder, which loads as a new start would. What
 * that store returns shows which copy it took, and the ".broken-*" files show what it set aside.
 * Later tests feed it saves without a seal, where the line count in keyNum.dat helps to choose
 * between copies. Nothing reaches the disk until RunPass is called, so each test runs a pass
 * before it reads or replaces files.
 */
using System.Text;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

/// <summary>Damaged copies of the save are caught by their seal; the newest whole copy is what loads.</summary>
public class SaveIntegrityTests
{
    private const string MainFile = "userdata.dat";
    private const string PlainFile = "userdataNoEncrypt.dat";

    /// <summary>A save of 4321 coins among other entries, written by the store itself.</summary>
    private static SaveFolder SavedWith4321Coins()
    {
        var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("id_1", 1);
        store.SetIntForKey("id_5", 4321);
        store.SetStringForKey("id_45", "1*2*7*8");
        store.SetIntForKey("id_42", 3);
        // The store is opened without its thread, so the four entries are only in memory until
        // this pass writes both copies and the line count.
        store.RunPass();
        return f;
    }

    /// <summary>
    /// Scramble is an XOR with a repeating key, so applying it a second time gives the plain bytes
    /// back. That is why the same call serves for reading and for writing.
    /// </summary>
    private static string PlainText(byte[] bytes, bool scrambled) =>
        Encoding.UTF8.GetString(scrambled ? SaveFolder.Scramble(bytes) : bytes);

    /// <summary>
    /// The file name also tells the test whether the bytes are scrambled, and the second word picks
    /// the branch that builds the damage.
    /// </summary>
    public static TheoryData<string, string> Damage() => new()
    {
        { MainFile, "digit" },
        { MainFile, "bits" },
        { MainFile, "cut" },
        { PlainFile, "digit" },
        { PlainFile, "bits" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_changed_digit_a_flipped_bit_or_a_cut_in_one_copy_is_caught_and_the_other_copy_used(string file, string damage)
    {
        using var f = SavedWith4321Coins();
        // These bytes are the reference for the whole loop: the damage is made from them, and the
        // rebuilt main file must equal them.
        var good = f.ReadBytes(file);
        bool scrambled = file == MainFile;
        var damaged = new List<byte[]>();
        if (damage == "digit")
        {
            // The text keeps its length and its line count, and 9321 is a valid number, so only
            // the seal can tell that this copy is wrong.
            var text = PlainText(good, scrambled).Replace("id_5#4321", "id_5#9321");
            var bytes = Encoding.UTF8.GetBytes(text);
            damaged.Add(scrambled ? SaveFolder.Scramble(bytes) : bytes);
        }
        else if (damage == "cut")
        {
            // Half the bytes end before the seal and the end marker, as when a write stops midway.
            damaged.Add(good[..(good.Length / 2)]);
        }
        else
        {
            // One flipped bit at positions spread over the whole file, each its own case.
            for (int at = 0; at < good.Length; at += 7)
            {
                var b = (byte[])good.Clone();
                // Steps of 7 against a remainder of 8 move the flipped bit as well as the
                // position: byte 0 loses bit 0, byte 7 bit 7, byte 14 bit 6, so after eight steps
                // each bit place has been tried once.
                b[at] ^= (byte)(1 << (at % 8));
                damaged.Add(b);
            }
        }

        foreach (var bytes in damaged)
        {
            TestLog.ExpectErrors(file + " fails its check");
            File.WriteAllBytes(f.PathOf(file), bytes);
            var store = f.Open();
            // The default of 0 differs from both 4321 and 9321, so a lost entry and an accepted
            // forgery both fail here.
            Assert.Equal(4321, store.GetIntForKey("id_5", 0));
            Assert.Equal("1*2*7*8", store.GetStringForKey("id_45", ""));
            // The damaged copy is set aside as it was; the one left in its place is whole again.
            var aside = Directory.GetFiles(f.Dir, file + ".broken-*");
            Assert.Contains(aside, p => File.ReadAllBytes(p).SequenceEqual(bytes));
            // Removed so that the next round's search can only match the file which that round set
            // aside.
            foreach (var p in aside) File.Delete(p);
            // The file may be missing after the load, so the check of a second start applies only
            // when something was put back.
            if (File.Exists(f.PathOf(file))) Assert.Equal(4321, f.Open().GetIntForKey("id_5", 0));
            // Loading rebuilds a damaged main file from the plain copy, byte for byte. The plain
            // copy is put back by hand instead, so that each round starts with two good copies.
            if (file == MainFile) Assert.Equal(good, f.ReadBytes(MainFile));
            else File.WriteAllBytes(f.PathOf(file), good);
        }
    }

    [Fact]
    public void After_a_power_cut_that_brought_back_an_older_plain_copy_and_line_count_the_newer_main_file_keeps_4321()
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetIntForKey("id_5", 1111);
        store.RunPass();
        // Kept from the first save, to be laid over the second one below.
        var oldPlain = f.ReadBytes(PlainFile);
        var oldCount = f.ReadBytes("keyNum.dat");

        store.SetIntForKey("id_5", 4321);
        // The extra entry makes the second save one line longer. The restored count therefore fits
        // the stale plain copy and not the main file, and a loader that trusted the count would go
        // back to 1111.
        store.SetIntForKey("id_7", 2);
        store.RunPass();
        // The main file was forced to the disk; the plain copy and the line count came back as they were before.
        File.WriteAllBytes(f.PathOf(PlainFile), oldPlain);
        File.WriteAllBytes(f.PathOf("keyNum.dat"), oldCount);

        var loaded = f.Open();
        Assert.Equal(4321, loaded.GetIntForKey("id_5", 0));
        // The older copy has no id_7, so 2 can only come from the main file.
        Assert.Equal(2, loaded.GetIntForKey("id_7", 0));
    }

    [Fact]
    public void When_every_copy_fails_the_player_starts_afresh_and_each_damaged_file_stays_for_support()
    {
        using var f = SavedWith4321Coins();
        TestLog.ExpectErrors("fails its check", "no copy of the save can be trusted");
        // The text begins like a real save and breaks off inside the number, so a loader that kept
        // whatever it could parse would give the player 43 coins.
        var badMain = SaveFolder.Scramble("AAAAAAA#startData\r\nid_5#43"u8.ToArray());
        var badPlain = "garbage that is no save at all"u8.ToArray();
        File.WriteAllBytes(f.PathOf(MainFile), badMain);
        File.WriteAllBytes(f.PathOf(PlainFile), badPlain);

        var store = f.Open();
        // Only the start marker is in the new state, so neither the cut entry nor the garbage
        // leaked into it.
        Assert.Equal(new[] { "AAAAAAA" }, store.Snapshot().Select(kv => kv.Key));
        // Compared in the form found on disk, still scrambled: the file is kept as it was and not
        // decoded first.
        Assert.Equal(badMain, File.ReadAllBytes(Assert.Single(Directory.GetFiles(f.Dir, MainFile + ".broken-*"))));
        Assert.Equal(badPlain, File.ReadAllBytes(Assert.Single(Directory.GetFiles(f.Dir, PlainFile + ".broken-*"))));

        // Play goes on and saves afresh; a second damage in the same second is kept beside the first, not over it.
        store.SetIntForKey("id_5", 300);
        store.RunPass();
        Assert.Equal(300, f.Open().GetIntForKey("id_5", 0));
        // The same bytes as before, so the copies set aside can differ in name only.
        File.WriteAllBytes(f.PathOf(MainFile), badMain);
        File.WriteAllBytes(f.PathOf(PlainFile), badPlain);
        f.Open();
        Assert.Equal(2, Directory.GetFiles(f.Dir, MainFile + ".broken-*").Length);
        Assert.Equal(2, Directory.GetFiles(f.Dir, PlainFile + ".broken-*").Length);
    }

    [Theory]
    [InlineData("k", "two\r\nlines")]
    [InlineData("k", "lone\nfeed and lone\rreturn")]
    [InlineData("k#with#marks", "v")]
    [InlineData("k", "#lead, mid#dle, trail#")]
    [InlineData("k", "100% and %23 and %0A")]
    [InlineData("zzzzzzz", "endData")]
    public void Line_breaks_marks_and_percent_signs_in_keys_and_values_survive_a_reload(string key, string value)
    {
        using var f = new SaveFolder();
        var store = f.Open();
        store.SetStringForKey(key, value);
        store.SetIntForKey("after", 1);
        store.RunPass();

        var again = f.Open();
        // None of the cases uses an empty value, so the default "" cannot pass for a correct read.
        Assert.Equal(value, again.GetStringForKey(key, ""));
        Assert.Equal(1, again.GetIntForKey("after", 0));
        // Every entry stays one line: the file still splits into its entries, seal and end marker.
        Assert.Equal(6, f.ReadText(PlainFile).Split("\r\n").Length);
    }

    [Fact]
    public void A_save_written_before_seals_reads_unchanged_and_is_sealed_at_its_next_write()
    {
        using var f = new SaveFolder();
        // Without a seal the text has no escapes: "%25" is three plain characters, and only the
        // first "#" on a line parts key from value. The text has four lines, which is the count
        // written to keyNum.dat.
        var old = "AAAAAAA#startData\r\nid_5#4321\r\nnote#50%25 off#x\r\nzzzzzzz#endData";
        File.WriteAllBytes(f.PathOf(MainFile), SaveFolder.Scramble(Encoding.UTF8.GetBytes(old)));
        File.WriteAllText(f.PathOf(PlainFile), old);
        File.WriteAllText(f.PathOf("keyNum.dat"), "4");

        var store = f.Open();
        Assert.Equal(4321, store.GetIntForKey("id_5", 0));
        Assert.Equal("50%25 off#x", store.GetStringForKey("note", ""));
        store.SetIntForKey("id_5", 4400);
        store.RunPass();

        var again = f.Open();
        Assert.Equal(4400, again.GetIntForKey("id_5", 0));
        // The value must also survive the sealed form, where percent signs and marks are escaped,
        // so it may be decoded neither once too often nor once too few.
        Assert.Equal("50%25 off#x", again.GetStringForKey("note", ""));
        // The leading line break proves that the sequence stands on a line of its own and is not
        // part of some value.
        Assert.Contains("\r\nsaveSequence#", f.ReadText(PlainFile));
    }

    [Fact]
    public void A_save_whose_start_marker_is_not_its_first_line_stays_loadable_after_its_next_write()
    {
        using var f = new SaveFolder();
        // Here id_5 comes before the start marker, and there is no line count file to go by.
        var old = "id_5#4321\r\nAAAAAAA#startData\r\nid_42#3\r\nzzzzzzz#endData";
        File.WriteAllBytes(f.PathOf(MainFile), SaveFolder.Scramble(Encoding.UTF8.GetBytes(old)));
        File.WriteAllText(f.PathOf(PlainFile), old);

        var store = f.Open();
        store.SetIntForKey("id_42", 4);
        store.RunPass();

        var again = f.Open();
        // An entry ahead of the marker counts like any other, and the next write moves the marker
        // to the top without dropping it.
        Assert.Equal(4321, again.GetIntForKey("id_5", 0));
        Assert.Equal(4, again.GetIntForKey("id_42", 0));
        Assert.StartsWith("AAAAAAA#startData\r\n", f.ReadText(PlainFile));
    }

    /// <summary>
    /// Five lines, markers included, which is the "5" given as the line count in the pairs below.
    /// It has neither sequence nor digest.
    /// </summary>
    private const string OlderSave = "AAAAAAA#startData\r\nid_1#1\r\nid_5#4321\r\nid_42#3\r\nzzzzzzz#endData";

    // Older versions wrote the plain copy first: where the two copies differ, the one whose line count agrees is taken.
    public static TheoryData<string, string, string, int, string> OlderPairs() => new()
    {
        { OlderSave.Replace("id_5#4321", "id_5#9321"), OlderSave, "5", 4321, MainFile },
        { OlderSave, OlderSave.Replace("id_5#4321", "id_5#4321\r\nid_7#99"), "5", 4321, PlainFile },
        { OlderSave.Replace("id_42#3\r\n", ""), OlderSave, "5", 4321, MainFile },
        { OlderSave, "AAAAAAA#startData\r\nzzzzzzz#endData", "", 4321, PlainFile },
    };

    /// <summary>
    /// In the first pair both copies have five lines, so the count cannot decide and the plain copy
    /// wins. In the second the plain copy has six and loses; in the third the main file has four
    /// and loses. In the last there is no count, and a plain copy with nothing but markers loses to
    /// a main file with entries.
    /// </summary>
    [Theory]
    [MemberData(nameof(OlderPairs))]
    public void Two_copies_of_an_older_version_that_disagree_are_noticed_and_the_agreeing_one_is_sealed(string main, string plain, string keyNum, int coins, string setAside)
    {
        using var f = new SaveFolder();
        File.WriteAllBytes(f.PathOf(MainFile), SaveFolder.Scramble(Encoding.UTF8.GetBytes(main)));
        File.WriteAllText(f.PathOf(PlainFile), plain);
        // An empty string in the data stands for a missing count file, not for an empty one.
        if (keyNum.Length > 0) File.WriteAllText(f.PathOf("keyNum.dat"), keyNum);
        var setAsideText = setAside == MainFile ? main : plain;
        var warnings = new List<string>();
        void Capture(Pondrel.Engine.LogLevel l, string t) { if (l == Pondrel.Engine.LogLevel.Warning) lock (warnings) warnings.Add(t); }
        Pondrel.Engine.Log.Written += Capture;
        UserFileData store;
        // Log.Written is static, so the handler has to come off even when opening throws, or it
        // would go on collecting the warnings of later tests.
        try { store = f.Open(); }
        finally { Pondrel.Engine.Log.Written -= Capture; }

        Assert.Equal(coins, store.GetIntForKey("id_5", 0));
        lock (warnings) Assert.Contains(warnings, w => w.Contains("disagree"));
        var kept = Assert.Single(Directory.GetFiles(f.Dir, setAside + ".broken-*"));
        // Only the main file is scrambled, so the kept copy is decoded according to which of the
        // two was set aside.
        Assert.Equal(setAsideText, PlainText(File.ReadAllBytes(kept), setAside == MainFile));
        store.SetIntForKey("id_1", 2);
        store.RunPass();
        var again = f.Open();
        Assert.Equal(coins, again.GetIntForKey("id_5", 0));
        Assert.Contains("\r\nsaveDigest#", f.ReadText(PlainFile));
    }
}
