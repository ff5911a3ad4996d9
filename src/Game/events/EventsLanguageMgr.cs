using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Events;

/// <summary>The texts of each live event, from its archive's "EventsLanguage" table, in the event language.</summary>
public static class EventsLanguageMgr
{
#pragma warning disable IDE1006
    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public LanguageType mCurLanguageType = LanguageType.EN;
        public readonly Dictionary<int, Dictionary<LanguageType, Dictionary<string, string>>> mLanguageData = new();
    }

    public static LanguageType mCurLanguageType { get => Held.Get().mCurLanguageType; set => Held.Get().mCurLanguageType = value; }
    public static Dictionary<int, Dictionary<LanguageType, Dictionary<string, string>>> mLanguageData => Held.Get().mLanguageData;
#pragma warning restore IDE1006

    private static readonly LanguageType[] Languages =
        { LanguageType.EN, LanguageType.CN, LanguageType.JP, LanguageType.KO, LanguageType.DE, LanguageType.FR, LanguageType.ES, LanguageType.PO };

    /// <summary>Replaces the event's texts; a table that fails part-way keeps the rows read before the fault.</summary>
    public static void LoadLanguageData(int activityId, string? content)
    {
        ClearLanguageData(activityId);
        mLanguageData[activityId] = EventLanguageTable.Parse(content, Languages);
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
}
