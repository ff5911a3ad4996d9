using Pondrel.Game.Framework;
using GiftLanguage = Pondrel.Game.EventGiftbag.LanguageType;

namespace Pondrel.Game.Events;

/// <summary>
/// The texts of each gift bag, from its archive's "Language" table, in the player's language. The bag screens use
/// "1" (title), "2" (days and hours left), "3" (the video button) and "4" (the hint on a locked step).
/// </summary>
public static class EventsGiftLanguageMgr
{
    public const string TableAsset = "Language";

#pragma warning disable IDE1006
    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public GiftLanguage mCurLanguageType = GiftLanguage.EN;
        public readonly Dictionary<int, Dictionary<GiftLanguage, Dictionary<string, string>>> mLanguageData = new();
    }

    public static GiftLanguage mCurLanguageType { get => Held.Get().mCurLanguageType; set => Held.Get().mCurLanguageType = value; }
    public static Dictionary<int, Dictionary<GiftLanguage, Dictionary<string, string>>> mLanguageData => Held.Get().mLanguageData;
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
        mLanguageData[activityId] = EventLanguageTable.Parse(content, Languages);
    }

    /// <summary>The text of <paramref name="name"/> in the current language, as stored; "" when missing.</summary>
    public static string GetEventsText(int activityId, string name, bool toUpper = false) =>
        mLanguageData.TryGetValue(activityId, out var byLanguage)
        && byLanguage.TryGetValue(mCurLanguageType, out var texts)
        && texts.TryGetValue(name, out var text) ? text : "";

    public static void ClearLanguageData(int id) => mLanguageData.Remove(id);
}
