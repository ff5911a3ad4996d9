using System.Collections;
using System.Globalization;
using System.Text;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// The game's shared helpers: numbers in the invariant format, dates, file and folder deletion,
/// unscrambling, bits to hexadecimal, table-cell unescaping and numerals.
/// </summary>
public static class Extensions
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---------- number parsing (bad text is logged and read as 0) ----------
    public static int IntParse(string text)
    {
        if (text == "") return 0;
        return int.TryParse(text, NumberStyles.Integer, Inv, out var v) ? v : Bad<int>(text);
    }

    public static long LongParse(string text) =>
        long.TryParse(text, NumberStyles.Integer, Inv, out var v) ? v : Bad<long>(text);

    public static float FloatParse(string text) =>
        float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Inv, out var v) ? v : Bad<float>(text);

    public static double DoubleParse(string text) =>
        double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, Inv, out var v) ? v : Bad<double>(text);

    public static byte ByteParse(string text) => ByteParse(text, NumberStyles.Integer);

    public static byte ByteParse(string text, NumberStyles style) =>
        byte.TryParse(text, style, Inv, out var v) ? v : Bad<byte>(text);

    private static T Bad<T>(string? text) where T : struct
    {
        Log.Error($"Extensions: '{text}' is not a {typeof(T).Name}; read as 0");
        return default;
    }

    // ---------- number parsing that reports success ----------
    public static bool IntTryParse(string? text, out int result) => int.TryParse(text, NumberStyles.Any, Inv, out result);
    public static bool LongTryParse(string? text, out long result) => long.TryParse(text, NumberStyles.Any, Inv, out result);
    public static bool FloatTryParse(string? text, out float result) => float.TryParse(text, NumberStyles.Any, Inv, out result);
    public static bool DoubleTryParse(string? text, out double result) => double.TryParse(text, NumberStyles.Any, Inv, out result);
    public static bool ByteTryParse(string? text, NumberStyles style, out byte result) => byte.TryParse(text, style, Inv, out result);

    // ---------- conversions ----------
    public static string ConvertToString(object? value) => Convert.ToString(value, Inv) ?? "";
    public static float ConvertToSingle(object? value) => Convert.ToSingle(value, Inv);
    public static bool ConvertToBoolean(object? value) => Convert.ToBoolean(value, Inv);
    public static int ConvertToInt32(object? value) => Convert.ToInt32(value, Inv);

    // ---------- dates ----------
    public static string DateTimeNowToString(string format) => GameClock.LocalNow.ToString(format, Inv);
    public static DateTime DateTimeParse(string text) => DateTime.Parse(text, Inv);
    /// <summary>A calendar day as one integer, year × 10000 + month × 100 + day (20260301), as the day records keep it.</summary>
    public static int DayStamp(DateTime date) => date.Year * 10000 + date.Month * 100 + date.Day;
    /// <summary>The day of a <see cref="DayStamp"/>; none for 0 or a number that is no date.</summary>
    public static DateTime? DateOfDayStamp(int stamp) =>
        stamp > 0 && DateTime.TryParseExact(stamp.ToString(Inv), "yyyyMMdd", Inv, DateTimeStyles.None, out var d) ? d : null;
    public static long GetSubSeconds(DateTime start, DateTime end) => (long)Math.Abs((end - start).TotalSeconds);

    // ---------- files ----------
    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Deletes the folder with everything in it.</summary>
    public static void DeleteDirectory(string path)
    {
        if (!Directory.Exists(path)) return;
        foreach (var sub in Directory.GetDirectories(path)) Directory.Delete(sub, recursive: true);
        Directory.Delete(path, recursive: true);
    }

    /// <summary>Empties the folder but keeps it; failures are only logged.</summary>
    public static void DelectDir(string path)
    {
        try
        {
            if (!Directory.Exists(path)) return;
            foreach (var file in Directory.GetFiles(path)) File.Delete(file);
            foreach (var sub in Directory.GetDirectories(path)) Directory.Delete(sub, recursive: true);
        }
        catch (Exception e)
        {
            Log.Warn($"Extensions.DelectDir {path}: {e.Message}");
        }
    }

    // ---------- scrambling ----------
    /// <summary>Cyclic XOR with the key over every byte, in place; returns the same array.</summary>
    public static byte[] DecryptSrc(byte[] data, byte[] key)
    {
        XorScrambler.Apply(data, key);
        return data;
    }

    // ---------- bits and hexadecimal ----------
    /// <summary>Four bits per lower-case hex digit, the first bit of each group highest.</summary>
    public static string BitArrayToHexStr(BitArray bits)
    {
        if (bits.Length % 4 != 0) throw new ArgumentException("The bit count must be a multiple of 4.", nameof(bits));
        var sb = new StringBuilder(bits.Length / 4);
        for (int i = 0; i < bits.Length; i += 4)
        {
            int v = (bits[i] ? 8 : 0) | (bits[i + 1] ? 4 : 0) | (bits[i + 2] ? 2 : 0) | (bits[i + 3] ? 1 : 0);
            sb.Append("0123456789abcdef"[v]);
        }
        return sb.ToString();
    }

    public static BitArray? HexStrToBitArray(string? hex)
    {
        if (hex == null) return null;
        var bits = new BitArray(hex.Length * 4);
        for (int i = 0; i < hex.Length; i++)
        {
            int v = int.Parse(hex[i].ToString(), NumberStyles.HexNumber, Inv);
            for (int b = 0; b < 4; b++) bits[i * 4 + b] = (v & (8 >> b)) != 0;
        }
        return bits;
    }

    /// <summary>Four characters as bits ("0" is 0, anything else 1), first highest, to one hex digit.</summary>
    public static char BitStrToHexChar(string bits)
    {
        if (bits.Length != 4) return '\0';
        int v = 0;
        foreach (var c in bits) v = (v << 1) | (c == '0' ? 0 : 1);
        return "0123456789abcdef"[v];
    }

    // ---------- table text ----------
    /// <summary>
    /// Unescapes a table cell: backslash escapes (quotes, slash, backslash, "#" for a comma, b f n r t,
    /// u with four hex digits for that UTF-16 unit); an unescaped "#" or full-width comma is a comma.
    /// </summary>
    public static string ParseString(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                sb.Append(c == '#' || c == '\uFF0C' ? ',' : c);
                continue;
            }
            if (++i >= text.Length) break;
            char e = text[i];
            switch (e)
            {
                case '"': case '\'': case '/': case '\\': sb.Append(e); break;
                case '#': sb.Append(','); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (i + 4 < text.Length && ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, Inv, out var code))
                    {
                        sb.Append((char)code);
                        i += 4;
                    }
                    break;
                default: break;
            }
        }
        return sb.ToString();
    }

    // ---------- numerals ----------
    private static readonly int[] RomanValues = { 1000, 900, 500, 400, 100, 90, 50, 40, 10, 9, 5, 4, 1 };
    private static readonly string[] RomanLetters = { "M", "CM", "D", "CD", "C", "XC", "L", "XL", "X", "IX", "V", "IV", "I" };

    public static string IntToRoman(int n)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < RomanValues.Length; i++)
            while (n >= RomanValues[i]) { sb.Append(RomanLetters[i]); n -= RomanValues[i]; }
        return sb.ToString();
    }

    private static readonly string[] ChineseDigits = { "", "一", "二", "三", "四", "五", "六", "七", "八", "九" };
    private static readonly string[] ChineseUnits = { "", "十", "百", "千" };
    private static readonly string[] ChineseGroups = { "", "万", "亿" };

    /// <summary>Chinese numerals; a run of inner zeros is written 零 once (105 is 一百零五, 10 is 一十); 0 gives "".</summary>
    public static string IntToChanese(int n)
    {
        if (n == 0) return "";
        long v = Math.Abs((long)n);
        var groups = new[] { (int)(v % 10000), (int)(v / 10000 % 10000), (int)(v / 100000000) };
        var sb = new StringBuilder();
        if (n < 0) sb.Append('负');
        bool any = false, zeroPending = false;
        for (int g = groups.Length - 1; g >= 0; g--)
        {
            int group = groups[g];
            if (group == 0)
            {
                if (any) zeroPending = true;
                continue;
            }
            if (any && (zeroPending || group < 1000)) sb.Append('零');
            AppendGroup(sb, group);
            sb.Append(ChineseGroups[g]);
            any = true;
            zeroPending = false;
        }
        return sb.ToString();
    }

    private static void AppendGroup(StringBuilder sb, int group)
    {
        bool started = false, zero = false;
        for (int place = 3; place >= 0; place--)
        {
            int d = group / Pow10(place) % 10;
            if (d == 0) { if (started) zero = true; continue; }
            if (zero) { sb.Append('零'); zero = false; }
            sb.Append(ChineseDigits[d]).Append(ChineseUnits[place]);
            started = true;
        }
    }

    private static int Pow10(int p) => p switch { 0 => 1, 1 => 10, 2 => 100, _ => 1000 };
}
