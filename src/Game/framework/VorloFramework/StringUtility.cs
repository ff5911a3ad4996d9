/*
 * Converts text to and from dates, numbers, bit arrays and number lists, using the invariant
 * culture so that the machine's locale does not change a result. ToDateTime, ToInt32, ToSingle and
 * ConvertFromHtmlColor log bad input and return a fallback; a caller that must tell a failure from
 * a real 0 uses the TryParse methods. The bit and number encodings work on bytes and pass through
 * UTF-8 text.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Text and number conversions, with the two compact encodings the maker's tools write.</summary>
public static class StringUtility
{
    public const char SPACE = ' ';
    public const char SPLIT = '/';
    public const string SPLIT_SYS = "\\";
    public const string EMPTY = "";
    public const char DOT = '.';
    public const char UNDER_LINE = '_';
    public const string CLONE = "(Clone)";
    public const string SPLIT_CSV = ",";
    public const string CHANGE_LINE = "\n";

    public static readonly string[] Months =
    {
        "January", "February ", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December",
    };

    private static readonly HashSet<char> Standard =
        new("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789\n\t\r {}=;(),.-_/\\[]+*#$!@%?|\"'<>:");

    public static string DateTimeToString(DateTime date, bool withDays, string yearWord, string monthWord, string dayWord)
    {
        // Works in two passes: the date pattern leaves the placeholders standing, as in
        // 2001{0}03{1}05{2}, and the outer Format puts the words in. Letters such as d or M inside
        // a word are therefore not read as date codes.
        if (withDays)
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, date.ToString("yyyy{0}MM{1}dd{2}", CultureInfo.InvariantCulture), yearWord, monthWord, dayWord);
        // A single M gives the month without a leading zero, so March is 3 here and 03 above.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, date.ToString("yyyy{0} M{1}", CultureInfo.InvariantCulture), yearWord, monthWord);
    }

    public static DateTime ToDateTime(string text)
    {
        // Takes exactly eight digits, year first; anything else ends in DateTime.MinValue, which
        // callers can test for.
        if (DateTime.TryParseExact(text, "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return d;
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "time string's format is wrong !!! String: {0}", text));
        return DateTime.MinValue;
    }

    public static int ToInt32(string text)
    {
        if (TryParseToInt32(text, out var v)) return v;
        Log.Error("ToInt32 failed " + text);
        return 0;
    }

    public static float ToSingle(string text)
    {
        if (TryParseToSingle(text, out var v)) return v;
        Log.Error("ToSingle failed " + text);
        return 0;
    }

    /// <summary>
    /// NumberStyles.Any is wide: "(5)" gives -5 and "1e3" gives 1000. The comma is a group
    /// separator, so "1,000" is 1000. On failure the value is 0.
    /// </summary>
    public static bool TryParseToInt32(string text, out int value) =>
        int.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out value);

    public static bool TryParseToSingle(string text, out float value) =>
        float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out value);

    /// <summary>Six bits a character, lowest bit first, as codes 32 to 95.</summary>
    public static string ConvertBitArrayToString(BitArray bits)
    {
        // Rounds up, so a last group of fewer than six bits still gets a character: 7 bits make 2.
        int chars = (bits.Length + 5) / 6;
        var bytes = new byte[chars];
        for (int i = 0; i < chars; i++)
        {
            int code = 0;
            for (int k = 0; k < 6 && 6 * i + k < bits.Length; k++)
                if (bits[6 * i + k]) code |= 1 << k;
            // Codes 32 to 95 are printable ASCII, so each byte becomes one character. Bits 1, 0, 1
            // give 5, stored as 37, which is '%'.
            bytes[i] = (byte)(32 + code);
        }
        return Encoding.UTF8.GetString(bytes);
    }

    public static BitArray ConvertStringToBitArray(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        for (int j = 0; j < bytes.Length; j++)
        {
            if (bytes[j] < 32)
            {
                Log.Warn($"ConvertStringToBitArray: byte {bytes[j]} at {j} is below 32; the rest keep their raw values.");
                break;
            }
            bytes[j] -= 32;
        }
        // The length is a multiple of six, not the count first packed: 7 bits come back as 12, the
        // last five false. A caller that needs the exact count must keep it elsewhere.
        var bits = new BitArray(6 * bytes.Length);
        for (int j = 0; j < bytes.Length; j++)
            for (int k = 0; k < 6; k++)
                bits[6 * j + k] = (bytes[j] & (1 << k)) != 0;
        return bits;
    }

    /// <summary>Two bytes a number: n / 126 + 1 and n mod 126 + 1.</summary>
    public static string CompressIntString(IEnumerable<string> numbers)
    {
        var bytes = new List<byte>();
        foreach (var text in numbers)
        {
            // Text that is no number counts as 0 and still takes its two bytes, so later entries
            // keep their places; a number refused below is left out and moves them up.
            int n = TryParseToInt32(text, out var v) ? v : 0;
            // Adding 1 keeps zero bytes out for numbers from 0 up. For 1000, hi is 7 + 1 = 8 and
            // lo is 118 + 1 = 119.
            int hi = n / 126 + 1, lo = n % 126 + 1;
            if (hi is < 0 or > 255 || lo is < 0 or > 255)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ID: {1}", "number out of range", text));
                continue;
            }
            bytes.Add((byte)hi);
            bytes.Add((byte)lo);
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    public static List<string> DepressToIntStrings(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var list = new List<string>();
        // Numbers take two bytes each, so an odd count cannot be paired, and nothing is decoded.
        if (bytes.Length % 2 != 0)
        {
            Log.Error("Data got Broken");
            return list;
        }
        // Undoes the two additions of 1: bytes 8 and 119 give 7 * 126 + 118 = 1000.
        for (int i = 0; i < bytes.Length; i += 2)
            list.Add(((bytes[i] - 1) * 126 + (bytes[i + 1] - 1)).ToString(CultureInfo.InvariantCulture));
        return list;
    }

    public static string RemoveHtml(string text)
    {
        // The lazy match stops at the first '>', so "<b>x</b>" gives x. The dot does not match a
        // line feed, so a tag broken over two lines stays in the text.
        try { return Regex.Replace(text, "<.*?>", ""); }
        catch (Exception e) { Log.Error("RemoveHtml: " + e.Message); return text; }
    }

    public static Color ConvertFromHtmlColor(string text)
    {
        var h = text.Trim().TrimStart('#');
        // The parse only tests the digits and its value is dropped; FromHex gets the text without
        // '#'.
        if ((h.Length == 6 || h.Length == 8) && uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            return Color.FromHex(h);
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "HTML color Format error  {0}", text));
        return new Color(1, 1, 1, 1);
    }

    /// <summary>Gives the text back; logs each character outside the plain set.</summary>
    public static string standardization(string text, Encoding? encoding = null)
    {
        foreach (var c in text)
            if (!Standard.Contains(c)) Log.Info($"standardization: non-standard character '{c}'");
        return text;
    }

    public static string toUTF8(string text) => text;

    public static void Debug(BitArray bits)
    {
        var sb = new StringBuilder();
        foreach (bool b in bits) sb.Append(' ').Append(b ? "True" : "False");
        Log.Info(sb.ToString());
    }

    public static void Debug<T>(T[] array)
    {
        var sb = new StringBuilder("This is Array******************************\n");
        foreach (var e in array) sb.Append(' ').Append(e);
        Log.Info(sb.ToString());
    }

    public static void DebugClass(object? obj) { }
}
