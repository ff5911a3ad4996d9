using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Online;

/// <summary>The tournament's own texts, from its archive's table "ChallengeLanguage", in the tournament language.</summary>
public static class TournamentLanguageControl
{
    /// <summary>The tournament's language numbering, which differs from the game's.</summary>
    public enum LanguageType { NONE = 0, EN = 1, CN = 2, JP = 3, KO = 4, DE = 5, FR = 6, ES = 7, PO = 8 }

    public const string TableName = "ChallengeLanguage";
    /// <summary>The countdown's format from one day on.</summary>
    public const string CountdownFormatKey = "13";

    private static readonly LanguageType[] Columns =
        { LanguageType.EN, LanguageType.CN, LanguageType.JP, LanguageType.KO, LanguageType.DE, LanguageType.FR, LanguageType.ES, LanguageType.PO };

    private static readonly (GameLauguage Game, LanguageType Tournament)[] Languages =
    {
        (GameLauguage.DE, LanguageType.DE), (GameLauguage.EN, LanguageType.EN), (GameLauguage.ES, LanguageType.ES),
        (GameLauguage.FR, LanguageType.FR), (GameLauguage.JP, LanguageType.JP), (GameLauguage.KR, LanguageType.KO),
        (GameLauguage.PT, LanguageType.PO), (GameLauguage.ZH, LanguageType.CN),
    };

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        public LanguageType _curLanguageType = LanguageType.EN;
        public readonly Dictionary<LanguageType, Dictionary<string, string>> _languageDatas = new();
    }

    private static LanguageType _curLanguageType { get => Held.Get()._curLanguageType; set => Held.Get()._curLanguageType = value; }
    private static Dictionary<LanguageType, Dictionary<string, string>> _languageDatas => Held.Get()._languageDatas;

    /// <summary>Reads the table; a table that does not read leaves every text empty (logged).</summary>
    public static void Init(string? content)
    {
        _languageDatas.Clear();
        foreach (var language in Columns) _languageDatas[language] = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(content)) return;
        var table = CSVTable.CreateTable(TableName, content.Trim('\n', '\r', ' '));
        if (table == null)
        {
            Log.Error("ActivityLanguageControl Init Error: the texts are no table.");
            return;
        }
        foreach (var row in table)
        {
            string key = row.IsKeyExists("NAME") ? row["NAME"] : row.ID;
            foreach (var language in Columns)
                if (row.IsKeyExists(language.ToString())) _languageDatas[language][key] = Extensions.ParseString(row[language.ToString()]);
        }
        TournamentDataModel.GetInstance().timeFormatStr = GetText(CountdownFormatKey);
    }

    /// <summary>The key's text in the current language; empty when the language or the key is missing.</summary>
    public static string GetText(string key) =>
        _languageDatas.TryGetValue(_curLanguageType, out var texts) && texts.TryGetValue(key, out var text) ? text : "";

    public static void SetLanguageType(LanguageType type)
    {
        _curLanguageType = type;
        TournamentDataModel.GetInstance().timeFormatStr = GetText(CountdownFormatKey);
    }

    public static LanguageType GetLanguageType() => _curLanguageType;

    /// <summary>The tournament language of a game language; NONE for any other.</summary>
    public static LanguageType TransformType(GameLauguage language)
    {
        foreach (var (game, tournament) in Languages)
            if (game == language) return tournament;
        return LanguageType.NONE;
    }

    /// <summary>The game language of a tournament language; Null for NONE.</summary>
    public static GameLauguage TransformType(LanguageType language)
    {
        foreach (var (game, tournament) in Languages)
            if (tournament == language) return game;
        return GameLauguage.Null;
    }
}
