namespace Pondrel.Game.Framework;

/// <summary>
/// Whether the text of a save that comes from elsewhere (a cloud download) is whole before it replaces the live
/// save. A sealed text must hold its seal (<see cref="SaveText"/>); an unsealed one, written by an older version,
/// must have the start marker first, the end marker last and one line per distinct key between them, as that
/// version wrote it. A save cut short loses its seal or its end marker; a damaged one has lines without a key or keys twice.
/// </summary>
public static class SaveCopyCheck
{
    private static readonly string StartLine = UserFileData.dataStartKey + UserFileData.splitStr + UserFileData.dataStartKeyVal;
    private static readonly string EndLine = UserFileData.dataEndKey + UserFileData.splitStr + UserFileData.dataEndKeyVal;

    public static bool IsWhole(string? text, out string why)
    {
        if (string.IsNullOrEmpty(text)) { why = "it is empty"; return false; }
        switch (SaveText.Inspect(text, out _, out why))
        {
            case SaveText.Kind.Sealed: return true;
            case SaveText.Kind.Damaged: return false;
        }
        var lines = text.Split(UserFileData.endLine);
        if (lines[0] != StartLine) { why = "the start marker is not first"; return false; }
        if (lines.Length < 2 || lines[^1] != EndLine) { why = "the end marker is not last (cut short?)"; return false; }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i < lines.Length - 1; i++)
        {
            int cut = lines[i].IndexOf(UserFileData.splitStr, StringComparison.Ordinal);
            if (cut <= 0) { why = $"line {i + 1} has no key"; return false; }
            if (!keys.Add(lines[i][..cut])) { why = $"the key on line {i + 1} comes twice"; return false; }
        }
        why = "";
        return true;
    }
}
