/*
 * Exercises the helpers of the game framework one by one: packing bits and numbers into text,
 * parsing with fallbacks, file renaming and clearing, records kept in the preference store, and
 * collection lookups. The preference store and the storage path are static, so the constructor
 * points them at a temp folder with a name of its own, and Dispose removes that folder. xUnit
 * makes a new instance for each test case, so each one starts with an empty folder. The tests
 * share no other state and can run in any order.
 */
using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public sealed class UtilityLibraryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-util-" + Guid.NewGuid().ToString("N"));

    public UtilityLibraryTests()
    {
        // The order matters: the folder has to exist and StoragePath has to point at it before
        // Reload, or the store would be reloaded for the previous path.
        Directory.CreateDirectory(_dir);
        Application.StoragePath = _dir;
        Preferences.Reload();
    }

    public void Dispose() { Preferences.Reload(); Directory.Delete(_dir, true); }

    [Fact]
    public void Bits_pack_six_to_a_character_lowest_first()
    {
        // Seven bits need two characters. In each group just the lowest bit is set, value 1, and
        // both come out as byte 33.
        var bits = new BitArray(new[] { true, false, false, false, false, false, true });
        var text = StringUtility.ConvertBitArrayToString(bits);
        Assert.Equal(new byte[] { 33, 33 }, Encoding.UTF8.GetBytes(text));
        var back = StringUtility.ConvertStringToBitArray(text);
        // The text does not carry the original length, so 7 bits come back as 12: two whole
        // characters of six, padded with false.
        Assert.Equal(12, back.Length);
        var expected = new[] { true, false, false, false, false, false, true, false, false, false, false, false };
        for (int i = 0; i < 12; i++) Assert.Equal(expected[i], back[i]);
    }

    [Fact]
    public void Numbers_pack_two_bytes_each_and_unpack()
    {
        TestLog.ExpectErrors("Data got Broken");
        var text = StringUtility.CompressIntString(new[] { "0", "125", "126", "250" });
        // Each number becomes n / 126 + 1 followed by n % 126 + 1, so no byte is zero. For example
        // 125 gives 1, 126 and 250 gives 2, 125.
        Assert.Equal(new byte[] { 1, 1, 1, 126, 2, 1, 2, 125 }, Encoding.UTF8.GetBytes(text));
        Assert.Equal(new[] { "0", "125", "126", "250" }, StringUtility.DepressToIntStrings(text));
        // Three characters cannot form two-byte pairs; the result is an empty list, not an
        // exception.
        Assert.Empty(StringUtility.DepressToIntStrings("abc"));
    }

    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 7 ", 7)]
    [InlineData("x", 0)]
    public void Number_texts_parse_in_the_invariant_format(string text, int expected)
    {
        TestLog.ExpectErrors("ToInt32 failed x");
        Assert.Equal(expected, StringUtility.ToInt32(text));
    }

    [Fact]
    public void Dates_parse_exactly_or_fall_back_to_the_earliest()
    {
        TestLog.ExpectErrors("HTML color Format error  nope", "time string's format is wrong !!! String");
        // Eight digits without separators are the accepted form; the same day with dashes falls
        // back to DateTime.MinValue.
        Assert.Equal(new DateTime(2026, 12, 27), StringUtility.ToDateTime("20261227"));
        Assert.Equal(DateTime.MinValue, StringUtility.ToDateTime("2026-12-27"));
        // The two tags take 3 + 4 = 7 characters, which leaves the 2 of "hi".
        Assert.Equal("<b>hi</b>".Length - 7, StringUtility.RemoveHtml("<b>hi</b>").Length);
        Assert.Equal(new Color(1, 1, 1, 1), StringUtility.ConvertFromHtmlColor("nope"));
    }

    [Fact]
    public void Rename_onto_an_existing_name_keeps_the_old_file_aside()
    {
        var a = Path.Combine(_dir, "a.txt");
        var b = Path.Combine(_dir, "b.txt");
        File.WriteAllText(a, "new");
        File.WriteAllText(b, "old");
        // The second argument is a bare name, so the target lies in the folder of the first file.
        FileHandler.rename(a, "b.txt", removeOld: false);
        Assert.Equal("new", File.ReadAllText(b));
        // The suffix after backUP_ is left open by the pattern; the test relies just on the prefix
        // and on there being one match.
        var kept = Directory.GetFiles(_dir, "b.txt_backUP_*");
        Assert.Single(kept);
        Assert.Equal("old", File.ReadAllText(kept[0]));
    }

    [Fact]
    public void Clear_folder_keeps_the_svn_folder()
    {
        var folder = Path.Combine(_dir, "work");
        Directory.CreateDirectory(Path.Combine(folder, ".svn"));
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "f.txt"), "x");
        FileHandler.clearFolder(folder);
        Assert.True(Directory.Exists(Path.Combine(folder, ".svn")));
        Assert.False(Directory.Exists(Path.Combine(folder, "sub")));
        // GetFiles throws for a missing directory, so this also proves that the folder itself
        // survives the clearing.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void Auto_records_mirror_into_the_preference_store()
    {
        var i = new AutoRecordInt("rec_int") { Value = 5 };
        var b = new AutoRecordBool("rec_bool") { Value = true };
        Assert.Equal(5, Preferences.GetInt("rec_int"));
        Assert.Equal(1, Preferences.GetInt("rec_bool"));
        // A second record under the same key starts from the stored value, which shows that the
        // setter wrote it through. Booleans are stored as the integer 1.
        Assert.Equal(5, new AutoRecordInt("rec_int").Value);
        Assert.True(new AutoRecordBool("rec_bool").Value);
        Assert.Equal(5, i.Value);
        Assert.True(b.Value);
    }

    [Fact]
    public void A_json_record_path_creates_its_objects()
    {
        var rec = new AutoRecordJson("rec_json");
        // Neither "a" nor "b" exists yet; the dot separates levels, and the missing object "a" is
        // made on the way to the value.
        rec["a.b"] = "1";
        Assert.Equal("1", rec["a.b"]);
        var stored = JsonNode.Parse(Preferences.GetString("rec_json"))!;
        Assert.IsType<JsonObject>(stored["a"]);
        Assert.Equal("1", stored["a"]!["b"]!.GetValue<string>());
        Assert.Equal("1", new AutoRecordJson("rec_json")["a.b"]);
    }

    [Fact]
    public void Collections_compare_values_by_value_and_objects_by_identity()
    {
        // The second item is built at run time, so it is a different instance from the literal "y"
        // and a comparison by reference would miss it.
        var list = new List<string> { "x", new string('y', 1) };
        Assert.True(list.ContainElement("y"));
        var o1 = new List<int>();
        var objects = new List<List<int>> { o1 };
        // Two empty lists are equal in content but are distinct objects, so the lookup has to say
        // no.
        Assert.False(objects.ContainElement(new List<int>()));
        Assert.True(objects.ContainElement(o1));
        var linked = new LinkedList<int>(new[] { 1, 2, 1 });
        Assert.Equal(2, linked.FindElementNode(1, firstOnly: false)!.Count);
        Assert.True(linked.RemoveElement(1, firstOnly: true));
        Assert.Equal(new[] { 2, 1 }, linked);
    }
}
