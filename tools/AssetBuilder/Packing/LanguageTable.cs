using System.Text;

namespace Pondrel.AssetBuilder;

/// <summary>The eight-language text tables of the archives (events, tournament): a key column, then EN, CN, JP, KO, DE, FR, ES, PO.</summary>
public static class LanguageTable
{
    public static readonly string[] Columns = { "EN", "CN", "JP", "KO", "DE", "FR", "ES", "PO" };

    /// <summary>The table as CSV: the header, a line the reader skips, one row per key. A comma is written "#".</summary>
    public static string Csv(string owner, IEnumerable<(string Key, string[] Texts)> texts)
    {
        var sb = new StringBuilder("NAME,").AppendJoin(',', Columns).Append('\n');
        sb.Append("string,").AppendJoin(',', Columns.Select(_ => "string")).Append('\n');
        foreach (var (key, t) in texts)
        {
            if (t.Length != Columns.Length) throw new BuildException($"{owner} text '{key}' has {t.Length} languages; it needs {Columns.Length}.");
            if (t.Any(x => x.Contains(',') || x.Contains('\n') || x.Contains('\uFF0C')))
                throw new BuildException($"{owner} text '{key}' holds a comma or a line break; write \"#\" for a comma.");
            sb.Append(key).Append(',').AppendJoin(',', t).Append('\n');
        }
        return sb.ToString();
    }
}
