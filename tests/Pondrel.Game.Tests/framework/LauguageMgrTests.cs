/*
 * Runs the language manager on an archive built from the real tables plus two test entries: a
 * lower-case text in each table and one table that is not valid JSON. The constructor packs and
 * loads that archive but leaves the manager without a table, so each test picks its own with
 * LoadLauguageCache. Log messages from ShowText are gathered in _warnings, which lets the tests
 * tell a logged miss from a silent one.
 */
using System.Text.Json.Nodes;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class LauguageMgrTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly ShippedArchives _archives = new();
    private readonly List<string> _warnings = new();

    public LauguageMgrTests()
    {
        // An instance left by an earlier test could still hold a table, and the lookup before the
        // first load would then find a text.
        GameServices.Current.Forget(typeof(LauguageMgr));
        // The shipped tables, with one lower-case text added to show the first-letter rule.
        var texts = new Dictionary<string, string>();
        foreach (var file in Directory.GetFiles(LanguageTableContentTests.TablesFolder(), "LauguageJSONConfig_*.json"))
        {
            var doc = JsonNode.Parse(File.ReadAllText(file))!;
            doc["ConfigInfo"]!.AsArray().Add(new JsonObject { ["Key"] = "t_lower", ["Value"] = "ébène" });
            texts[Path.GetFileNameWithoutExtension(file)] = doc.ToJsonString();
        }
        // Added after the loop, which parses the files it reads; this text has to reach the
        // archive unparsed.
        texts["LauguageJSONConfig_Broken"] = "{ not json";
        _archives.AddTexts("jsonconfig/jsonconfig.ab", texts);
        _archives.WriteManifest();
        bool loaded = false;
        // The archive arrives through a callback, so frames are run until it has fired; without
        // this the tests would look for tables that are not loaded yet.
        AssetManager.GetInstance().LoadArchive("jsonconfig", "jsonconfig", _ => loaded = true);
        _archives.Until(() => loaded);
        Assert.True(loaded);
        Log.Written += Capture;
    }

    private void Capture(LogLevel level, string message)
    {
        // Keeps only messages from ShowText, so that unrelated log lines do not upset the exact
        // counts in the tests.
        if (message.Contains("/ShowText()/")) _warnings.Add(message);
    }

    public void Dispose()
    {
        Log.Written -= Capture;
        GameServices.Current.Forget(typeof(LauguageMgr));
        _archives.Dispose();
        _state.Dispose();
    }

    private static LauguageMgr Mgr => LauguageMgr.GetInstance();

    [Fact]
    public void A_lookup_before_the_first_load_answers_none_and_logs()
    {
        Assert.Null(Mgr.ShowText("bt_ok"));
        Assert.Equal("Pondrel.Game.Framework.LauguageMgr/ShowText()/ Query is Null!  Parameter lauguageID: bt_ok", Assert.Single(_warnings));
    }

    /// <summary>
    /// Indexes 1 to 8 stand for DE, EN, ES, FR, JP, KR, PT and ZH; 0, -1 and 9 fall outside and get
    /// English.
    /// </summary>
    [Theory]
    [InlineData(0, "Level")]
    [InlineData(9, "Level")]
    [InlineData(-1, "Level")]
    [InlineData(2, "Level")]
    [InlineData(1, "Level")]
    [InlineData(3, "Nivel")]
    [InlineData(4, "Niveau")]
    [InlineData(5, "レベル")]
    [InlineData(6, "레벨")]
    [InlineData(7, "Nível")]
    [InlineData(8, "关卡")]
    public void Each_index_loads_its_table_and_others_load_english(int index, string level)
    {
        Mgr.LoadLauguageCache(index);
        Assert.Equal(level, Mgr.ShowText("home_level"));
        // German also writes "Level", so the text alone cannot tell index 1 from the English
        // fallback; the table name can.
        Assert.Equal(LauguageMgr.TableName(index) == "LauguageJSONConfig_EN", index is < 1 or > 8 or 2);
    }

    [Fact]
    public void A_missing_key_answers_none_and_logs_it_without_falling_back()
    {
        Mgr.LoadLauguageCache(1);
        Assert.Equal("Überspringen", Mgr.ShowText("game_skip"));
        Assert.Null(Mgr.ShowText("no_such_key"));
        Assert.Null(Mgr.ShowText(""));
        Assert.Null(Mgr.ShowText(null));
        // Three lookups fail but one message is logged: the empty and null keys answer null
        // silently. The next line rules out further messages.
        Assert.Single(_warnings, w => w.EndsWith("lauguageID: no_such_key"));
        Assert.Single(_warnings);
    }

    [Fact]
    public void An_unreadable_table_raises_and_keeps_the_previous_one()
    {
        // Chinese is loaded first so that there is a table to keep, and its text cannot be
        // mistaken for an English fallback.
        Mgr.LoadLauguageCache(8);
        Assert.Throws<JsonAnlysisException>(() =>
            JsonManager.GetInstance().LoadFromArchive("jsonconfig", "jsonconfig", "LauguageJSONConfig_Broken", false));
        Assert.Equal("确定", Mgr.ShowText("bt_ok"));
    }

    [Theory]
    [InlineData(GameLauguage.DE, "Ébène")]
    [InlineData(GameLauguage.PT, "Ébène")]
    [InlineData(GameLauguage.JP, "ébène")]
    [InlineData(GameLauguage.ZH, "ébène")]
    public void The_first_letter_is_capitalised_only_in_languages_that_write_capitals(GameLauguage language, string expected)
    {
        // The model's language and the loaded table are set together, as the manager's two inputs
        // here.
        GameStateSandbox.Model.CurLanguage = language;
        Mgr.LoadLauguageCache((int)language);
        // The text comes back unchanged in the four languages; only GetFirstUpperText changes a
        // letter.
        Assert.Equal("ébène", Mgr.GetUpperText("t_lower"));
        Assert.Equal(expected, Mgr.GetFirstUpperText("t_lower"));
        // Holds under JP and ZH too, so the static helper capitalises whatever the current
        // language is.
        Assert.Equal("X", LauguageMgr.GetFirstUpperString("x"));
        Assert.Null(LauguageMgr.GetFirstUpperString(""));
    }
}
