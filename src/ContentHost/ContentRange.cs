using System.Globalization;

namespace Pondrel.ContentHost;

/// <summary>One byte range of a file, both ends inclusive, parsed from a "Range" header.</summary>
public readonly record struct ContentRange(long First, long Last)
{
    public long Length => Last - First + 1;

    /// <summary>
    /// Parses a single "bytes=a-b", "bytes=a-" or "bytes=-n" range against a file of <paramref name="fileLength"/> bytes.
    /// An end past the file is clamped to its last byte (the game asks for "bytes=L-total").
    /// Returns null when the header is absent or not a single byte range (the whole file is served);
    /// <paramref name="satisfiable"/> is false when the range starts past the end.
    /// </summary>
    public static ContentRange? Parse(string? header, long fileLength, out bool satisfiable)
    {
        satisfiable = true;
        if (string.IsNullOrWhiteSpace(header)) return null;
        header = header.Trim();
        if (!header.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return null;
        var ranges = header[6..].Trim();
        if (ranges.Contains(',')) return null;
        int dash = ranges.IndexOf('-');
        if (dash < 0) return null;
        var a = ranges[..dash].Trim();
        var b = ranges[(dash + 1)..].Trim();
        const NumberStyles N = NumberStyles.None;
        if (a.Length == 0)
        {
            // Suffix form: the last n bytes.
            if (!long.TryParse(b, N, CultureInfo.InvariantCulture, out long suffix)) return null;
            if (suffix == 0 || fileLength == 0) { satisfiable = false; return null; }
            suffix = Math.Min(suffix, fileLength);
            return new ContentRange(fileLength - suffix, fileLength - 1);
        }
        if (!long.TryParse(a, N, CultureInfo.InvariantCulture, out long first)) return null;
        long last = fileLength - 1;
        if (b.Length > 0)
        {
            if (!long.TryParse(b, N, CultureInfo.InvariantCulture, out last)) return null;
            if (last < first) return null;
            last = Math.Min(last, fileLength - 1);
        }
        if (first >= fileLength) { satisfiable = false; return null; }
        return new ContentRange(first, last);
    }
}
