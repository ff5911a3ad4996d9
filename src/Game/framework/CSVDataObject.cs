/*
 * Holds one table row as a key plus a map from column name to text. CSVTable.CreateTable builds
 * the rows and passes each the same header array, so all rows of a parsed table share it. The
 * typed getters parse the stored text on every call through GetValue, and the table's GetContent
 * writes a row by enumerating it.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>One row of a table: its key and its values by column name, in column order.</summary>
public sealed class CSVDataObject : IEnumerable<KeyValuePair<string, string>>
{
    private readonly string _major;
    /// <summary>
    /// Field 0 is not in here, and a short line leaves its last columns out: header "id,a,b" with
    /// line "7,x" gives only a = "x".
    /// </summary>
    private readonly OrderedDictionary<string, string> _atrributesDic;
    private readonly string[] _allKeys;

    public CSVDataObject(string major, OrderedDictionary<string, string> attributes, string[] allKeys)
    {
        _major = major;
        _atrributesDic = attributes;
        _allKeys = allKeys;
    }

    public string ID => _major;
    /// <summary>The header's fields, shared with the table.</summary>
    public string[] AllKeys => _allKeys;

    public string this[string column]
    {
        get => GetValue(column);
        set => SetKey(column, value);
    }

    public string GetValue(string column)
    {
        if (_atrributesDic.TryGetValue(column, out var v)) return v;
        Log.Error("The data not include value of this key." + column);
        return "";
    }

    public void SetKey(string column, string value)
    {
        // Only columns already present can be set, so a row never gains one and its column order
        // stays fixed.
        if (!_atrributesDic.ContainsKey(column))
        {
            Log.Error("The data not include the key." + column);
            return;
        }
        _atrributesDic[column] = value;
    }

    public bool IsKeyExists(string column) => _atrributesDic.ContainsKey(column);

    /// <summary>
    /// An empty cell gives 0 with no log, since IntParse accepts ""; getFloatForKey logs an error
    /// for the same cell.
    /// </summary>
    public int getIntForKey(string column) => Extensions.IntParse(GetValue(column));

    public float getFloatForKey(string column)
    {
        var text = GetValue(column);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        Log.Error($"Table row '{_major}': '{text}' in '{column}' is not a number; read as 0");
        return 0f;
    }

    public bool getBoolForKey(string column)
    {
        var text = GetValue(column);
        if (bool.TryParse(text, out var b)) return b;
        Log.Error($"Table row '{_major}': '{text}' in '{column}' is not True or False; read as false");
        return false;
    }

    /// <summary>
    /// Built from the untrimmed header; AddDataObject refuses a row whose format differs from the
    /// table's, even by a space.
    /// </summary>
    public string GetFormat() => CSVTable.FormatOf(_allKeys);

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var kv in _atrributesDic) sb.Append(kv.Key).Append(':').Append(kv.Value);
        return sb.ToString();
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _atrributesDic.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
