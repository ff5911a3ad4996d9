using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The texts of each live event, from its archive's "EventsLanguage" table, in the event language.</summary>
public static class EventsLanguageMgr
{
#pragma warning disable IDE1006
    public static LanguageType mCurLanguageType = LanguageType.EN;
    public static readonly Dictionary<int, Dictionary<LanguageType, Dictionary<string, string>>> mLanguageData = new();
#pragma warning restore IDE1006

    private static readonly LanguageType[] Languages =
        { LanguageType.EN, LanguageType.CN, LanguageType.JP, LanguageType.KO, LanguageType.DE, LanguageType.FR, LanguageType.ES, LanguageType.PO };

    /// <summary>Replaces the event's texts; a table that fails part-way keeps the rows read before the fault.</summary>
    public static void LoadLanguageData(int activityId, string? content)
    {
        ClearLanguageData(activityId);
        var byLanguage = Languages.ToDictionary(l => l, _ => new Dictionary<string, string>(StringComparer.Ordinal));
        mLanguageData[activityId] = byLanguage;
        try
        {
            var table = CSVTable.CreateTable("EventsLanguage", content?.Trim('\n', '\r', ' '))
                ?? throw new FormatException("the texts are no table");
            foreach (var row in table)
            {
                // "NAME" is usually the first column, and so the row's key.
                string key = row.IsKeyExists("NAME") ? row["NAME"] : row.ID;
                foreach (var language in Languages)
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
    }

    /// <summary>The text of <paramref name="name"/> in the event language, as stored (whatever <paramref name="toUpper"/> says); "" when missing.</summary>
    public static string GetEventsText(int activityId, string name, bool toUpper = false) =>
        mLanguageData.TryGetValue(activityId, out var byLanguage)
        && byLanguage.TryGetValue(mCurLanguageType, out var texts)
        && texts.TryGetValue(name, out var text) ? text : "";

    public static void ClearLanguageData(int id)
    {
        if (!mLanguageData.Remove(id, out var old)) return;
        foreach (var texts in old.Values) texts.Clear();
    }

    public static void SetLanguageType(LanguageType type) => mCurLanguageType = type;

    public static LanguageType GetCurLanguageType() => mCurLanguageType;

    /// <summary>No texts, and English, as a new process starts.</summary>
    internal static void ResetForTests()
    {
        mLanguageData.Clear();
        mCurLanguageType = LanguageType.EN;
    }
}
