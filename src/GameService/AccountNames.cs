using System.Globalization;
using System.Text;

namespace Pondrel.GameService;

/// <summary>
/// What an account name is kept as, and when two names count as one. A name is NFKC-normalised and loses
/// control and invisible format characters (zero-width spaces and joiners, direction marks). Two names are
/// one when their skeletons match: case folded, accents dropped, and letters of other scripts that look
/// like Latin ones read as those, so "Ann", "ÁNN", "Аnn" (Cyrillic А) and "An\u200Bn" cannot be two accounts.
/// </summary>
public static class AccountNames
{
    public const int MaxNameBytes = 128;

    /// <summary>The name as it is shown and kept: normalised, without invisible characters, trimmed and cut to the maximum.</summary>
    public static string Clean(string? name)
    {
        var normal = (name ?? "").Normalize(NormalizationForm.FormKC);
        var sb = new StringBuilder(normal.Length);
        foreach (var c in normal)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format) continue;
            sb.Append(category is UnicodeCategory.SpaceSeparator ? ' ' : c);
        }
        return TextLimits.Cut(sb.ToString().Trim(), AccountRules.MaxNameLength, MaxNameBytes);
    }

    /// <summary>The name's look: equal for names a reader cannot tell apart.</summary>
    public static string Skeleton(string? name)
    {
        var decomposed = Clean(name).Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark) continue;
            if (char.IsWhiteSpace(c)) continue;
            var lower = char.ToLowerInvariant(c);
            sb.Append(LookAlikes.TryGetValue(lower, out var latin) ? latin : lower);
        }
        // "rn" reads as "m" and "vv" as "w" in most fonts.
        return sb.ToString().Replace("rn", "m", StringComparison.Ordinal).Replace("vv", "w", StringComparison.Ordinal);
    }

    // Lower-case letters of Cyrillic, Greek and Latin extensions, digits and signs that are drawn as a Latin
    // letter. An i and an l are one look once case is folded (I, l), so every i-like letter reads as l.
    private static readonly Dictionary<char, char> LookAlikes = new[]
    {
        "аa", "бb", "вb", "еe", "ёe", "гr", "иu", "кk", "мm", "нh", "оo", "пn", "рp", "сc", "тt", "уy", "хx", "ьb", "ѕs", "іl", "їl", "јj",
        "ԁd", "ԛq", "ԝw", "һh", "ӏl", "ɑa", "ɡg", "ɩl", "ɪl", "ʏy", "ıl", "ȷj",
        "αa", "βb", "γy", "εe", "ηn", "ιl", "κk", "νv", "οo", "ρp", "σo", "τt", "υu", "χx", "ωw", "ϲc", "ϳj",
        "il", "0o", "1l", "|l", "ǀl", "5s", "$s", "@a",
    }.ToDictionary(p => p[0], p => p[1]);
}
