using System.Globalization;

namespace Pondrel.Game.Model;

/// <summary>
/// The amount inside a store's price text ("$4.99", "4,99 €", "¥1,200", "1.234,56 €"): where it stands,
/// its value, and whether the text writes decimals with a comma.
/// </summary>
internal readonly record struct PriceNumber(int Start, int Length, double? Value, bool DecimalComma)
{
    private static bool IsPart(char c) => char.IsAsciiDigit(c) || c is '.' or ',';

    /// <summary>The first run of digits and marks that holds a digit; an empty run when the text has no digit.</summary>
    public static PriceNumber Find(string text)
    {
        int digit = -1;
        for (int i = 0; i < text.Length && digit < 0; i++) if (char.IsAsciiDigit(text[i])) digit = i;
        if (digit < 0) return new PriceNumber(0, 0, null, false);
        int start = digit, end = digit;
        while (start > 0 && IsPart(text[start - 1])) start--;
        while (end < text.Length && IsPart(text[end])) end++;
        // Marks that only touch the number ("4.99." at a sentence end) are not part of it.
        while (!char.IsAsciiDigit(text[start])) start++;
        while (!char.IsAsciiDigit(text[end - 1])) end--;
        string run = text[start..end];
        char? decimalMark = DecimalMark(run);
        var digits = new System.Text.StringBuilder(run.Length);
        foreach (char c in run)
        {
            if (char.IsAsciiDigit(c)) digits.Append(c);
            else if (c == decimalMark) digits.Append('.');
        }
        double? value = double.TryParse(digits.ToString(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : null;
        return new PriceNumber(start, end - start, value, decimalMark == ',');
    }

    // With both marks the later one is the decimal mark; a lone mark before exactly three digits groups
    // thousands ("1,200"); a mark that repeats groups too.
    private static char? DecimalMark(string run)
    {
        int point = run.LastIndexOf('.'), comma = run.LastIndexOf(',');
        if (point >= 0 && comma >= 0) return point > comma ? '.' : ',';
        int at = Math.Max(point, comma);
        if (at < 0) return null;
        char mark = run[at];
        if (run.IndexOf(mark) != at) return null;
        return run.Length - at - 1 == 3 ? null : mark;
    }
}
