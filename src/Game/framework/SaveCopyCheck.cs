namespace Pondrel.Game;

/// <summary>
/// Whether the text of a save that comes from elsewhere is whole before it replaces the live save: the start
/// marker first, the end marker last, and one line per distinct key between them, as the store writes it.
/// A save cut short loses its end marker; a damaged one has lines without a key or keys twice.
/// </summary>
public static class SaveCopyCheck
{
    private static readonly string StartLine = UserFileData.dataStartKey + UserFileData.splitStr + UserFileData.dataStartKeyVal;
    private static readonly string EndLine = UserFileData.dataEndKey + UserFileData.splitStr + UserFileData.dataEndKeyVal;

    /// <summary>True when the text is a whole save; <paramref name="lineCount"/> is its count of lines, as the line-count file keeps it.</summary>
    public static bool IsWhole(string? text, out int lineCount, out string why)
    {
        lineCount = 0;
        if (string.IsNullOrEmpty(text)) { why = "it is empty"; return false; }
        var lines = text.Split(UserFileData.endLine);
        if (lines[0] != StartLine) { why = "the start marker is missing"; return false; }
        if (lines.Length < 2 || lines[^1] != EndLine) { why = "the end marker is missing (cut short?)"; return false; }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length - 1; i++)
        {
            int cut = lines[i].IndexOf(UserFileData.splitStr, StringComparison.Ordinal);
            if (cut <= 0) { why = $"line {i + 1} has no key"; return false; }
            if (!keys.Add(lines[i][..cut])) { why = $"the key on line {i + 1} comes twice"; return false; }
        }
        lineCount = lines.Length;
        why = "";
        return true;
    }
}
