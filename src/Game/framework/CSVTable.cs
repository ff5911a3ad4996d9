using System.Collections;
using System.Text;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// A comma-separated table: a header line, a second line that is skipped, then one row per line keyed by
/// its first field. No quoting of any kind.
/// </summary>
public sealed class CSVTable : IEnumerable<CSVDataObject>
{
    private readonly string _name;
    private readonly List<string> _atrributeKeys;
    private readonly OrderedDictionary<string, CSVDataObject> _dataObjDic;
    private readonly string[] _headerShared;

    private CSVTable(string name, List<string> header)
    {
        _name = name;
        _atrributeKeys = header;
        _headerShared = header.ToArray();
        _dataObjDic = new OrderedDictionary<string, CSVDataObject>(StringComparer.Ordinal);
    }

    /// <summary>A new table with the same name, a copy of the header and the same row objects.</summary>
    public CSVTable(CSVTable other)
    {
        _name = other._name;
        _atrributeKeys = new List<string>(other._atrributeKeys);
        _headerShared = other._headerShared;
        _dataObjDic = new OrderedDictionary<string, CSVDataObject>(other._dataObjDic, StringComparer.Ordinal);
    }

    public string Name => _name;
    /// <summary>The header's fields as written, field 0 included.</summary>
    public List<string> AtrributeKeys => _atrributeKeys;
    /// <summary>The rows by key, in file order.</summary>
    public OrderedDictionary<string, CSVDataObject> DataObjDic => _dataObjDic;
    public int Count => _dataObjDic.Count;

    /// <summary>Parses a table text; null when it is no table.</summary>
    public static CSVTable? CreateTable(string name, string? text)
    {
        if (text == null) return null;
        var lines = text.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length < 2)
        {
            Log.Error("The csv file is not csv table format." + " (" + name + ")");
            return null;
        }
        var header = lines[0].Split(',').ToList();
        var columns = header.Select(h => h.Trim()).ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int k = 1; k < columns.Length; k++)
        {
            if (!seen.Add(columns[k]))
            {
                Log.Error($"Table '{name}': the header names the column '{columns[k]}' twice");
                return null;
            }
        }

        var table = new CSVTable(name, header);
        for (int li = 2; li < lines.Length; li++)
        {
            var fields = lines[li].Split(',');
            if (fields.Length > header.Count)
            {
                Log.Error($"Table '{name}': line {li + 1} has {fields.Length} fields, the header {header.Count}");
                return null;
            }
            var key = fields[0].Trim();
            var values = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            for (int k = 1; k < fields.Length; k++) values[columns[k]] = fields[k].Trim();
            table.AddDataObject(key, new CSVDataObject(key, values, table._headerShared));
        }
        return table;
    }

    public CSVDataObject? this[string key]
    {
        get => GetDataObject(key);
        set { if (value != null) AddDataObject(key, value); }
    }

    public CSVDataObject? GetDataObject(string key)
    {
        if (_dataObjDic.TryGetValue(key, out var row)) return row;
        Log.Error("The table not include data of this key." + key);
        return null;
    }

    public void AddDataObject(string key, CSVDataObject row)
    {
        if (row.ID != key)
        {
            Log.Error("所设对象的主键值与给定主键值不同！设置失败！");
            return;
        }
        if (row.GetFormat() != GetFormat())
        {
            Log.Error("所设对象的的签名与表的签名不同！设置失败！");
            return;
        }
        if (_dataObjDic.ContainsKey(key))
        {
            Log.Error("表中已经存在主键为 '" + key + "' 的对象！设置失败！");
            return;
        }
        _dataObjDic.Add(key, row);
    }

    public void DeleteDataObject(string key)
    {
        if (!_dataObjDic.Remove(key)) Log.Error("The table not include the key." + key);
    }

    public void DeleteAllDataObject() => _dataObjDic.Clear();

    /// <summary>The key of the first row whose value in the column equals the value; "-1" when none does.</summary>
    public string GetVelueIndex(string column, string value)
    {
        foreach (var kv in _dataObjDic)
            if (kv.Value.IsKeyExists(column) && kv.Value.GetValue(column) == value) return kv.Key;
        return "-1";
    }

    public string GetFormat() => FormatOf(_atrributeKeys);

    internal static string FormatOf(IEnumerable<string> header)
    {
        var sb = new StringBuilder();
        foreach (var h in header) sb.Append(h).Append('-');
        return sb.ToString();
    }

    /// <summary>The table as text: the trimmed header, then one line per row (no second line, no final line end).</summary>
    public string GetContent()
    {
        var sb = new StringBuilder(string.Join(",", _atrributeKeys.Select(h => h.Trim())));
        if (_dataObjDic.Count == 0)
        {
            Log.Warn("The table is empty, fuction named 'GetContent()' will just retrun key's list.");
            return sb.ToString();
        }
        foreach (var kv in _dataObjDic)
        {
            sb.Append('\n').Append(kv.Key);
            foreach (var cell in kv.Value) sb.Append(',').Append(cell.Value.Trim());
        }
        return sb.ToString();
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var row in _dataObjDic.Values) sb.Append(row).Append('\n');
        return sb.ToString();
    }

    public IEnumerator<CSVDataObject> GetEnumerator() => _dataObjDic.Values.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
