/*
 * Covers the text formats the game reads its data from: CSV tables, key and value pairs in JSON,
 * and the helpers that unescape cells, write numerals and parse numbers. Most tests pass a short
 * text and compare what comes out, including the fallback for bad input, which is null, an empty
 * string, zero or an exception depending on the reader. Where a fallback is also logged, the test
 * names the expected error with TestLog.ExpectErrors before it causes it.
 */
using System.Collections;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class CSVTableTests
{
    /// <summary>
    /// Collects the messages logged at Error level or above while act runs. Log.Written is static,
    /// so the handler is removed in the finally block; otherwise it would go on listening during
    /// later tests.
    /// </summary>
    private static List<string> CaptureErrors(Action act)
    {
        var errors = new List<string>();
        void Handler(LogLevel level, string message) { if (level >= LogLevel.Error) errors.Add(message); }
        Log.Written += Handler;
        try { act(); } finally { Log.Written -= Handler; }
        return errors;
    }

    [Fact]
    public void Header_and_second_line_only_is_a_table_without_rows()
    {
        TestLog.ExpectErrors("The csv file is not csv table format");
        // Blank lines do not count. The first text has a header and a second line, so it is a
        // table with no rows; the text below has only its header left and gives null.
        var t = CSVTable.CreateTable("t", "ID,A\r\n\r\nabout the columns\r\n\r\n");
        Assert.NotNull(t);
        Assert.Equal(0, t!.Count);
        Assert.Null(CSVTable.CreateTable("t", "ID,A\n\n\n"));
    }

    [Fact]
    public void Rows_are_trimmed_keyed_and_keep_empty_cells()
    {
        var t = CSVTable.CreateTable("t", "ID, A ,B,C\nskip me\n 7 , a ,, b\n8,x\n")!;
        // The key list keeps the header's spaces, yet the column is found under "A". Cells and row
        // keys are trimmed, so " 7 " is found as "7".
        Assert.Equal(new[] { "ID", " A ", "B", "C" }, t.AtrributeKeys);
        var row = t["7"]!;
        Assert.Equal("a", row["A"]);
        Assert.Equal("", row["B"]);
        Assert.Equal("b", row["C"]);
        // ToString writes name:value pairs with nothing between them and leaves out the ID: "A:a",
        // "B:" and "C:b" run together.
        Assert.Equal("A:aB:C:b", row.ToString());
        // A short row lacks the remaining columns.
        Assert.False(t["8"]!.IsKeyExists("B"));
        Assert.Equal(new[] { "7", "8" }, t.DataObjDic.Keys);
    }

    [Fact]
    public void A_duplicate_key_is_refused_with_its_log_and_the_first_row_stays()
    {
        TestLog.ExpectErrors("表中已经存在主键为 '7' 的对象！设置失败");
        CSVTable? t = null;
        var errors = CaptureErrors(() => t = CSVTable.CreateTable("t", "ID,A\n-\n7,first\n7,second\n"));
        Assert.Equal("first", t!["7"]!["A"]);
        Assert.Contains("表中已经存在主键为 '7' 的对象！设置失败！", errors);
    }

    /// <summary>
    /// A row with more cells than the header, a column named twice, and a header with no second
    /// line are refused as a whole, with null and a logged error.
    /// </summary>
    [Theory]
    [InlineData("ID,A\n-\n1,x,extra\n")]
    [InlineData("ID,A,A\n-\n1,x,y\n")]
    [InlineData("ID,A")]
    public void Text_that_is_no_table_gives_none(string text)
    {
        // The list covers the errors of all three cases, of which one run causes only its own.
        TestLog.ExpectErrors("Table 't': line", "Table 't': the header names the column 'A' twice", "The csv file is not csv table format");
        List<string> errors = CaptureErrors(() => Assert.Null(CSVTable.CreateTable("t", text)));
        Assert.NotEmpty(errors);
    }

    [Fact]
    public void Missing_rows_and_columns_log_and_answer_none()
    {
        TestLog.ExpectErrors("Table row '2': '' in 'F' is not a number; read as 0", "The data not include value of this key.Nope", "The table not include data of this key");
        var t = CSVTable.CreateTable("t", "ID,N,F\n-\n1,5,0.5\n2,5,\n")!;
        var errors = CaptureErrors(() =>
        {
            Assert.Null(t["9"]);
            // A missing row answers null, while a missing column answers an empty string or 0. An
            // empty cell read as a number also gives 0.
            Assert.Equal("", t["1"]!["Nope"]);
            Assert.Equal(0, t["1"]!.getIntForKey("Nope"));
            Assert.Equal(0f, t["2"]!.getFloatForKey("F"));
        });
        Assert.Contains("The table not include data of this key.9", errors);
        Assert.Contains("The data not include value of this key.Nope", errors);
        Assert.Equal(0.5f, t["1"]!.getFloatForKey("F"));
        // Both rows hold 5 in N, and the key of the first one is returned. "-1" means that no row
        // matches.
        Assert.Equal("1", t.GetVelueIndex("N", "5"));
        Assert.Equal("-1", t.GetVelueIndex("N", "6"));
    }

    [Fact]
    public void Content_writes_the_table_back_without_the_second_line()
    {
        var t = CSVTable.CreateTable("t", "ID , A,B\n-\n1, x ,y\n2,z\n")!;
        // Header names and cells come back trimmed, the short row stays short and no line break
        // follows the last row. With the rows deleted the header alone remains.
        Assert.Equal("ID,A,B\n1,x,y\n2,z", t.GetContent());
        t.DeleteAllDataObject();
        Assert.Equal("ID,A,B", t.GetContent());
    }

    [Fact]
    public void Scrambled_and_plain_files_load()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pondrel-csv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var text = "ID,Name\n-\n1,Zoë\n";
            File.WriteAllText(Path.Combine(dir, "Plain.csv"), text);
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            var key = "pinetar!!!"u8.ToArray();
            // The ten key bytes are repeated over the file, so the 10 here has to equal the key's
            // length.
            for (int i = 0; i < bytes.Length; i++) bytes[i] ^= key[i % 10];
            File.WriteAllBytes(Path.Combine(dir, "new_version_bg.csv"), bytes);

            var m = CSVDataManager.GetInstance();
            // The name with a letter outside ASCII shows that the bytes are decoded as UTF-8, in
            // the plain file and in the scrambled one.
            Assert.Equal("Zoë", m.Load("Plain", dir, false)!["1"]!["Name"]);
            Assert.Equal("Zoë", m.Load("new_version_bg.csv", dir, true)!["1"]!["Name"]);
            Assert.Null(m.Load("Missing", dir, false));
            Assert.Null(m.Load("Missing.csv", dir, true));
        }
        finally { Directory.Delete(dir, true); }
    }
}

[Collection("GameState")]
public class JsonTableTests
{
    [Fact]
    public void Key_value_pairs_are_read_in_order_and_other_members_ignored()
    {
        var c = new ConfigManagerByJson("""{"ConfigInfo":[{"Key":"b","Value":"2","Note":"x"},{"Key":"a","Value":"1"}],"Other":1}""");
        Assert.Equal(new[] { "b", "a" }, c.dataStr.Keys);
        Assert.Equal(2, c.GetDataCount());
        // Holds on to the first table while a second is built. SharedData then refers to the newer
        // one, and the first must keep its two entries instead of being emptied.
        var kept = c.dataStr;
        var later = new ConfigManagerByJson("""{"ConfigInfo":[]}""");
        Assert.Same(later.dataStr, ConfigManagerByJson.SharedData);
        Assert.Equal(2, kept.Count);
    }

    /// <summary>
    /// A repeated key, an object where a list belongs, text that is not JSON and null all end in
    /// the same exception with the same message.
    /// </summary>
    [Theory]
    [InlineData("""{"ConfigInfo":[{"Key":"a","Value":"1"},{"Key":"a","Value":"2"}]}""")]
    [InlineData("""{"ConfigInfo":{"Key":"a"}}""")]
    [InlineData("not json")]
    [InlineData(null)]
    public void Bad_texts_raise_the_analysis_exception(string? text)
    {
        TestLog.ExpectErrors("ConfigManagerByJson: the key");
        var e = Assert.Throws<JsonAnlysisException>(() => new ConfigManagerByJson(text));
        Assert.Equal("Pondrel.Game.Framework.ConfigManagerByJson/InitAndAnalysisJson()/Json Analysis Exception ! Parameter originalData", e.Message);
    }
}

[Collection("GameState")]
public class ExtensionsTests
{
    /// <summary>
    /// "#" and the full-width comma both become a comma, with or without a backslash before the
    /// "#". An unknown escape such as "\q" disappears whole, so "x\qy" gives "xy".
    /// </summary>
    [Theory]
    [InlineData("a#b", "a,b")]
    [InlineData("a\uFF0Cb", "a,b")]
    [InlineData("a\\#b", "a,b")]
    [InlineData("say \\\"hi\\\" \\\\ \\/", "say \"hi\" \\ /")]
    [InlineData("l1\\nl2\\t", "l1\nl2\t")]
    [InlineData("caf\\u00e9 \\u4E2D", "café 中")]
    [InlineData("x\\qy", "xy")]
    public void ParseString_unescapes_cells(string text, string expected) => Assert.Equal(expected, Extensions.ParseString(text));

    /// <summary>
    /// Zero and negative numbers have no Roman form and give an empty string.
    /// </summary>
    [Theory]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    public void Roman(int n, string expected) => Assert.Equal(expected, Extensions.IntToRoman(n));

    /// <summary>
    /// A run of inner zeros is written as a single 零, as in 1005 and 100000001, and trailing zeros
    /// add none. Ten keeps its leading 一, also inside 120000.
    /// </summary>
    [Theory]
    [InlineData(105, "一百零五")]
    [InlineData(10, "一十")]
    [InlineData(1005, "一千零五")]
    [InlineData(1050, "一千零五十")]
    [InlineData(23, "二十三")]
    [InlineData(10005, "一万零五")]
    [InlineData(120000, "一十二万")]
    [InlineData(100000001, "一亿零一")]
    public void Chinese_numerals_write_inner_zeros(int n, string expected) => Assert.Equal(expected, Extensions.IntToChanese(n));

    [Fact]
    public void Bits_and_hex_round_trip()
    {
        // The first bit is the highest of its group of four: 1010 is "a" and 1111 is "f". Hex is
        // written in lower case but read in either.
        var bits = new BitArray(new[] { true, false, true, false, true, true, true, true });
        Assert.Equal("af", Extensions.BitArrayToHexStr(bits));
        var back = Extensions.HexStrToBitArray("AF")!;
        Assert.Equal(bits.Cast<bool>(), back.Cast<bool>());
        // A character other than "0", here "x", counts as a set bit, so "x0x0" reads as 1010. A
        // text of three characters gives the null character.
        Assert.Equal('a', Extensions.BitStrToHexChar("x0x0"));
        Assert.Equal('\0', Extensions.BitStrToHexChar("101"));
    }

    [Fact]
    public void Numbers_parse_in_the_invariant_format()
    {
        TestLog.ExpectErrors("Extensions: 'x' is not a Int32; read as 0");
        var old = System.Globalization.CultureInfo.CurrentCulture;
        // French writes decimals with a comma, so "0.25" and "1.5" come out right only if the
        // helpers ignore the current culture. The old culture is restored in the finally block.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            Assert.Equal(0.25f, Extensions.FloatParse("0.25"));
            Assert.Equal(0, Extensions.IntParse(""));
            Assert.Equal(0, Extensions.IntParse("x"));
            Assert.False(Extensions.IntTryParse("x", out var r));
            Assert.Equal(0, r);
            Assert.Equal("1.5", Extensions.ConvertToString(1.5));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }
}
