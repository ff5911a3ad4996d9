using Pondrel.Engine;
using Pondrel.Game.EventGiftbag;
using GiftItemType = Pondrel.Game.EventGiftbag.RewardType;
using GiftKind = Pondrel.Game.EventGiftbag.GiftType;
using GiftLanguage = Pondrel.Game.EventGiftbag.LanguageType;

namespace Pondrel.Game;

/// <summary>
/// The texts of each gift bag, from its archive's "Language" table, in the player's language. The bag screens use
/// "1" (title), "2" (days and hours left), "3" (the video button) and "4" (the hint on a locked step).
/// </summary>
public static class EventsGiftLanguageMgr
{
    public const string TableAsset = "Language";

#pragma warning disable IDE1006
    public static GiftLanguage mCurLanguageType = GiftLanguage.EN;
    public static readonly Dictionary<int, Dictionary<GiftLanguage, Dictionary<string, string>>> mLanguageData = new();
#pragma warning restore IDE1006

    private static readonly GiftLanguage[] Languages =
        { GiftLanguage.EN, GiftLanguage.CN, GiftLanguage.JP, GiftLanguage.KO, GiftLanguage.DE, GiftLanguage.FR, GiftLanguage.ES, GiftLanguage.PO };

    public static void SetLanguageType(GiftLanguage type) => mCurLanguageType = type;

    /// <summary>The player's language setting, which numbers its languages as the bag texts do.</summary>
    public static void SetLanguageType(GameLauguage language) => mCurLanguageType = (GiftLanguage)(int)language;

    public static GiftLanguage GetCurLanguageType() => mCurLanguageType;

    /// <summary>Replaces the bag's texts; a table that fails part-way keeps the rows read before the fault.</summary>
    public static void LoadLanguageData(int activityId, string? content)
    {
        ClearLanguageData(activityId);
        var byLanguage = Languages.ToDictionary(l => l, _ => new Dictionary<string, string>(StringComparer.Ordinal));
        mLanguageData[activityId] = byLanguage;
        if (content == null) return;
        try
        {
            var table = CSVTable.CreateTable("EventsLanguage", content.Trim('\n', '\r', ' ')) ?? throw new FormatException("the texts are no table");
            foreach (var row in table)
            {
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

    /// <summary>The text of <paramref name="name"/> in the current language, as stored; "" when missing.</summary>
    public static string GetEventsText(int activityId, string name, bool toUpper = false) =>
        mLanguageData.TryGetValue(activityId, out var byLanguage)
        && byLanguage.TryGetValue(mCurLanguageType, out var texts)
        && texts.TryGetValue(name, out var text) ? text : "";

    public static void ClearLanguageData(int id) => mLanguageData.Remove(id);

    internal static void ResetForTests()
    {
        mLanguageData.Clear();
        mCurLanguageType = GiftLanguage.EN;
    }
}
