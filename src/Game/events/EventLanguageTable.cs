using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>
/// An event's or a gift bag's eight-language text table: its "NAME" column (else the row key) is the text key, the
/// columns EN, CN, JP, KO, DE, FR, ES and PO the texts. A table that fails part-way keeps the rows read before the fault.
/// </summary>
public static class EventLanguageTable
{
    public static Dictionary<TLanguage, Dictionary<string, string>> Parse<TLanguage>(string? content, IReadOnlyList<TLanguage> languages)
        where TLanguage : struct, Enum
    {
        var byLanguage = languages.ToDictionary(l => l, _ => new Dictionary<string, string>(StringComparer.Ordinal));
        if (content == null) return byLanguage;
        try
        {
            var table = CSVTable.CreateTable("EventsLanguage", content.Trim('\n', '\r', ' ')) ?? throw new FormatException("the texts are no table");
            foreach (var row in table)
            {
                // "NAME" is usually the first column, and so the row's key.
                string key = row.IsKeyExists("NAME") ? row["NAME"] : row.ID;
                foreach (var language in languages)
                {
                    string column = language.ToString();
                    if (!row.IsKeyExists(column)) continue;
                    if (!byLanguage[language].TryAdd(key, Extensions.ParseString(row[column])))
                        throw new FormatException($"the key '{key}' occurs twice");
                }
            }
        }
        catch (FormatException e)
        {
            Log.Error("EventsLanguageControl Init Error:" + e.Message);
        }
        return byLanguage;
    }
}
