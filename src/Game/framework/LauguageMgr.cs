using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The texts of the current language, looked up by text key. The tables live in the archive
/// "jsonconfig", one per language; a load replaces the whole table.
/// </summary>
public sealed class LauguageMgr
{
    public const string TablePrefix = "LauguageJSONConfig_";

    private static readonly ServiceSlot<LauguageMgr> InstanceSlot = new();
    private static LauguageMgr? _Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private Dictionary<string, string> _DicLauguageCache = new();

    private LauguageMgr() { }

    public static LauguageMgr GetInstance() => _Instance ??= new LauguageMgr();

    /// <summary>Puts a small table in place of the loaded one (tests).</summary>
    internal void UseTextsForTests(IDictionary<string, string> texts) => _DicLauguageCache = new Dictionary<string, string>(texts);

    /// <summary>The language index of the loaded table (0 before the first load).</summary>
    public int LoadedLanguage { get; private set; }

    /// <summary>The table name of a language index; anything outside 1..8 is English.</summary>
    public static string TableName(int languageIndex) => TablePrefix + (languageIndex switch
    {
        1 => "DE",
        3 => "ES",
        4 => "FR",
        5 => "JP",
        6 => "KR",
        7 => "PT",
        8 => "ZH",
        _ => "EN",
    });

    /// <summary>
    /// Loads the table of a language index. A table that cannot be read raises
    /// <see cref="JsonAnlysisException"/> and the previous table stays.
    /// </summary>
    public void LoadLauguageCache(int languageIndex)
    {
        var reader = JsonManager.GetInstance().LoadFromArchive(GameDef.UILAYER_PATH_JSONCONFIG, GameDef.UILAYER_PATH_JSONCONFIG, TableName(languageIndex), false);
        if (reader == null) return;
        _DicLauguageCache = new Dictionary<string, string>(reader.dataStr);
        LoadedLanguage = languageIndex;
    }

    /// <summary>The text of a key in the loaded language; none (logged) when the key has no text.</summary>
    public string? ShowText(string? key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        if (_DicLauguageCache.Count > 0 && _DicLauguageCache.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text)) return text;
        Log.Warn(typeof(LauguageMgr).FullName + "/ShowText()/ Query is Null!  Parameter lauguageID: " + key);
        return null;
    }

    /// <summary>The same text as <see cref="ShowText"/>; the case is left as the table writes it.</summary>
    public string? GetUpperText(string? key) => ShowText(key);

    /// <summary>The text with a capital first letter in the languages that write capitals.</summary>
    public string? GetFirstUpperText(string? key)
    {
        var text = ShowText(key);
        int language = (int)PlayerSettings.Language;
        if (language is >= 1 and <= 4 or 7) return GetFirstUpperString(text);
        return text;
    }

    public static string? GetFirstUpperString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        return char.ToUpperInvariant(text[0]) + text[1..];
    }
}
