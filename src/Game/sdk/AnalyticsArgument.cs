/*
 * Converts values typed only as object by switching on their runtime type, and holds no state.
 * Null quietly gives the empty result, while input that fits no case usually ends in a warning and
 * a default, so a bad argument does not stop the event. AsBool falls back on AsInt, and Texts runs
 * Text over the items of a list. Parsing and formatting use the invariant culture, so results do
 * not change with the device's language.
 */
using System.Collections;
using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.Game.Sdk;

/// <summary>
/// Reads the loosely typed values callers hand to the numbered analytics events. Missing values count as
/// 0, false or the empty text; a value that cannot be read so is logged and counts the same.
/// </summary>
internal static class AnalyticsArgument
{
    public static int AsInt(object? value)
    {
        // The named types stand before IConvertible because they implement it too. Fractions are
        // cut here, so 2.7 gives 2, whereas Convert.ToInt32 would round to 3.
        switch (value)
        {
            case null: return 0;
            case int i: return i;
            case Enum e: return Convert.ToInt32(e, CultureInfo.InvariantCulture);
            case bool b: return b ? 1 : 0;
            case float f: return float.IsFinite(f) ? (int)Math.Clamp(MathF.Truncate(f), int.MinValue, int.MaxValue) : 0;
            case double d: return double.IsFinite(d) ? (int)Math.Clamp(Math.Truncate(d), int.MinValue, int.MaxValue) : 0;
            case string s:
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed)) return parsed;
                // Second try for texts that are no plain int: "12.9" gives 12, "1e3" gives 1000
                // and "3000000000" stops at int.MaxValue. "NaN" parses but is not finite, so it
                // ends in the warning.
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && double.IsFinite(real))
                    return (int)Math.Clamp(Math.Truncate(real), int.MinValue, int.MaxValue);
                break;
            case IConvertible c:
                // A long too large for int throws here and is counted as 0, not cut to the limit.
                try { return Convert.ToInt32(c, CultureInfo.InvariantCulture); }
                catch (Exception ex) when (ex is OverflowException or InvalidCastException or FormatException) { }
                break;
        }
        Log.Warn($"Analytics: '{value}' is not a number; counted as 0.");
        return 0;
    }

    public static float AsFloat(object? value)
    {
        switch (value)
        {
            case null: return 0;
            case float f: return f;
            case string s:
                if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) return parsed;
                break;
            // A bool is kept out, so true gives 0 with a warning here although AsInt gives 1.
            case IConvertible c and not bool:
                try { return Convert.ToSingle(c, CultureInfo.InvariantCulture); }
                catch (Exception ex) when (ex is OverflowException or InvalidCastException or FormatException) { }
                break;
        }
        Log.Warn($"Analytics: '{value}' is not a number; counted as 0.");
        return 0;
    }

    /// <summary>
    /// Texts count as true only as "1" or "true" in any case, so "2" is false while the number 2 is
    /// true. Other types go through AsInt, which makes 0.5 false.
    /// </summary>
    public static bool AsBool(object? value) => value switch
    {
        null => false,
        bool b => b,
        string s => s == "1" || (bool.TryParse(s, out var b) && b),
        _ => AsInt(value) != 0,
    };

    /// <summary>The text of a value: digits for numbers, the text itself for texts, empty for none.</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>A list of texts; none when the value is missing or not a list.</summary>
    public static string[]? Texts(object? value)
    {
        // A string is itself a sequence of characters, so it is caught before IEnumerable, which
        // would split it into letters. A string array is returned as it is, nulls included; in
        // other lists a null item becomes "".
        switch (value)
        {
            case null: return null;
            case string[] texts: return texts;
            case string single:
                Log.Warn($"Analytics: '{single}' is not a list of values; sent without properties.");
                return null;
            case IEnumerable items: return items.Cast<object?>().Select(Text).ToArray();
        }
        Log.Warn($"Analytics: '{value}' is not a list of values; sent without properties.");
        return null;
    }

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
