using System.Buffers;
using System.Security.Cryptography;
using System.Text;

namespace Pondrel.Game.Framework;

/// <summary>
/// The save text with its seal: the entries as "key#value" lines between the start and end markers, and before the
/// end marker a write sequence number and a digest of every line above it. The seal lines are ordinary entries to
/// any reader of the plain format; a value or key holding a line break, a "#" or a "%" is written escaped ("%0D",
/// "%0A", "%23", "%25"). Texts without a seal (written by older versions, or by another device) read as before.
/// </summary>
internal static class SaveText
{
    public const string SequenceKey = "saveSequence";
    public const string DigestKey = "saveDigest";
    private const string LineEnd = UserFileData.endLine;
    private const char Split = '#';
    private const string SplitText = "#";
    private static readonly string StartLine = UserFileData.dataStartKey + Split + UserFileData.dataStartKeyVal;
    private static readonly string EndLine = UserFileData.dataEndKey + Split + UserFileData.dataEndKeyVal;
    private static readonly string SequenceLine = LineEnd + SequenceKey + Split;
    private static readonly string DigestLine = LineEnd + DigestKey + Split;
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    public enum Kind
    {
        /// <summary>Sealed, and the seal holds.</summary>
        Sealed,
        /// <summary>No seal, both markers there: judged by the line count, as older versions did.</summary>
        Unsealed,
        /// <summary>A broken seal, or no markers: nothing in it can be trusted.</summary>
        Damaged,
    }

    /// <summary>Whether <paramref name="key"/> is one of the seal's own lines, which never enter the store.</summary>
    public static bool IsSealKey(string key) => key is SequenceKey or DigestKey;

    /// <summary>The sealed text of <paramref name="entries"/> (start marker first, no end marker) and its line count.</summary>
    public static string Compose(IReadOnlyList<KeyValuePair<string, string>> entries, long sequence, out int lineCount) =>
        Utf8NoBom.GetString(new SaveTextBuilder().Compose(entries, sequence, out lineCount).Span);

    /// <summary>Starts a text: the start marker's line.</summary>
    internal static void AppendStart(ArrayBufferWriter<byte> into) => Append(into, StartLine);

    /// <summary>One entry's line, with the line break before it, its key and value escaped.</summary>
    internal static void AppendEntry(ArrayBufferWriter<byte> into, string key, string value)
    {
        Append(into, LineEnd);
        AppendEscaped(into, key);
        Append(into, SplitText);
        AppendEscaped(into, value);
    }

    /// <summary>Ends a text: the sequence number, the digest of every byte above it, and the end marker.</summary>
    internal static void AppendSeal(ArrayBufferWriter<byte> into, long sequence)
    {
        Append(into, SequenceLine);
        Append(into, sequence.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var digest = Convert.ToHexString(SHA256.HashData(into.WrittenSpan));
        Append(into, DigestLine);
        Append(into, digest);
        Append(into, LineEnd);
        Append(into, EndLine);
    }

    /// <summary>What a save text is; for a sealed one, its sequence number (0 otherwise).</summary>
    public static Kind Inspect(string text, out long sequence, out string why)
    {
        sequence = 0;
        why = "";
        int digestAt = text.LastIndexOf(DigestLine, StringComparison.Ordinal);
        bool sealLines = digestAt >= 0 || text.Contains(SequenceLine, StringComparison.Ordinal);
        if (!sealLines)
        {
            if (text.Contains(StartLine, StringComparison.Ordinal) && text.Contains(EndLine, StringComparison.Ordinal)) return Kind.Unsealed;
            why = "its markers are missing";
            return Kind.Damaged;
        }
        var tail = LineEnd + EndLine;
        if (digestAt < 0 || !text.EndsWith(tail, StringComparison.Ordinal) || !text.StartsWith(StartLine, StringComparison.Ordinal))
        {
            why = "its seal is cut or its markers are missing";
            return Kind.Damaged;
        }
        var body = text[..digestAt];
        int from = digestAt + DigestLine.Length;
        var digest = from <= text.Length - tail.Length ? text[from..(text.Length - tail.Length)] : "";
        if (!string.Equals(digest, Digest(body), StringComparison.Ordinal))
        {
            why = "its digest does not match its entries";
            return Kind.Damaged;
        }
        int seqAt = body.LastIndexOf(SequenceLine, StringComparison.Ordinal);
        if (seqAt < 0 || !long.TryParse(body.AsSpan(seqAt + SequenceLine.Length), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out sequence) || sequence <= 0)
        {
            why = "its sequence number is missing";
            sequence = 0;
            return Kind.Damaged;
        }
        return Kind.Sealed;
    }

    /// <summary>The entries of a text that <see cref="Inspect"/> found sealed, unescaped, start marker first.</summary>
    public static List<KeyValuePair<string, string>> ReadSealed(string text)
    {
        var entries = new List<KeyValuePair<string, string>>();
        int end = text.LastIndexOf(SequenceLine, StringComparison.Ordinal);
        foreach (var line in text[..end].Split(LineEnd))
        {
            int cut = line.IndexOf(Split);
            if (cut <= 0) continue;
            var key = Unescape(line[..cut]);
            if (IsSealKey(key)) continue;
            entries.Add(new(key, Unescape(line[(cut + 1)..])));
        }
        return entries;
    }

    private static string Digest(string body) => Convert.ToHexString(SHA256.HashData(Utf8NoBom.GetBytes(body)));

    private static void Append(ArrayBufferWriter<byte> into, string s)
    {
        var span = into.GetSpan(Utf8NoBom.GetMaxByteCount(s.Length));
        into.Advance(Utf8NoBom.GetBytes(s, span));
    }

    private static void AppendEscaped(ArrayBufferWriter<byte> into, string s)
    {
        if (s.AsSpan().IndexOfAny("%#\r\n") < 0)
        {
            Append(into, s);
            return;
        }
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            switch (c)
            {
                case '%': sb.Append("%25"); break;
                case '#': sb.Append("%23"); break;
                case '\r': sb.Append("%0D"); break;
                case '\n': sb.Append("%0A"); break;
                default: sb.Append(c); break;
            }
        }
        Append(into, sb.ToString());
    }

    private static string Unescape(string s)
    {
        if (!s.Contains('%')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '%' && i + 2 < s.Length)
            {
                var code = s.AsSpan(i + 1, 2);
                char? c = code switch { "25" => '%', "23" => '#', "0D" => '\r', "0A" => '\n', _ => null };
                if (c != null) { sb.Append(c.Value); i += 2; continue; }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }
}
