/*
 * Checks the language tables in the source tree, not the packed archives. Read turns one JSON file
 * into a dictionary and refuses repeated keys; the test then holds each table against the English
 * one. TablesFolder also serves the language manager's tests, which pack the same files.
 */
using System.Text.Json;

namespace Pondrel.Game.Tests.Framework;

/// <summary>The shipped language tables: one per language, the same keys in each, every text written.</summary>
public class LanguageTableContentTests
{
    private static readonly string[] Codes = { "DE", "EN", "ES", "FR", "JP", "KR", "PT", "ZH" };

    internal static string TablesFolder()
    {
        // Climbs from the test binaries to the folder that holds Pondrel.slnx, so the tests must
        // run from somewhere below it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pondrel.slnx"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets", "jsonconfig");
    }

    private static Dictionary<string, string> Read(string code)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TablesFolder(), $"LauguageJSONConfig_{code}.json")));
        var table = new Dictionary<string, string>();
        foreach (var entry in doc.RootElement.GetProperty("ConfigInfo").EnumerateArray())
            Assert.True(table.TryAdd(entry.GetProperty("Key").GetString()!, entry.GetProperty("Value").GetString()!), $"{code}: repeated key");
        return table;
    }

    [Fact]
    public void Every_language_has_every_key_with_its_own_text()
    {
        var english = Read("EN");
        foreach (var key in new[] { "bt_ok", "home_level", "game_skip", "game_undo", "game_shuffle", "game_hint", "addseat_free",
                     "help_tip_1_1", "help_tip_1_2", "help_tip_2", "help_tip_3", "help_tip_4", "help_tip_5",
                     "switch_on", "switch_off", "img_delsuc", "img_delfail", "emergency", "loadingemail" })
            Assert.Contains(key, english.Keys);
        foreach (var code in Codes)
        {
            var table = Read(code);
            // Both sides are sorted because sequence equality depends on order, while the order of
            // keys in a file does not matter.
            Assert.Equal(english.Keys.OrderBy(k => k), table.Keys.OrderBy(k => k));
            Assert.All(table.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
            // Some texts may rightly equal the English, so only more than half must differ: 51 of
            // 100 passes, 50 does not.
            if (code != "EN")
                Assert.True(table.Count(kv => kv.Value != english[kv.Key]) > table.Count / 2, $"{code} is mostly untranslated");
        }
    }
}
