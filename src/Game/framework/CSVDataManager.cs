using System.Text;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Reads tables from files (plain, or scrambled with the content key) and from archive texts.</summary>
public sealed class CSVDataManager
{
    public const string EXTENSION = ".csv";

    private static readonly ServiceSlot<CSVDataManager> InstanceSlot = new();
    private static CSVDataManager? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private readonly string _loadPath;
    private readonly string _savePath;

    private CSVDataManager()
    {
        _loadPath = GameStorage.Path;
        _savePath = GameStorage.Path;
    }

    public static CSVDataManager GetInstance() => _instance ??= new CSVDataManager();

    /// <summary>
    /// The table in folder/name: scrambled files are read as named, plain ones get ".csv" appended.
    /// Null when the file is missing (silently) or its text is no table.
    /// </summary>
    public CSVTable? Load(string name, string folder, bool isDecrypt)
    {
        var path = Path.Combine(folder, isDecrypt ? name : name + EXTENSION);
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        if (isDecrypt) XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        try
        {
            return CSVTable.CreateTable(path, DecodeText(bytes));
        }
        catch (Exception e)
        {
            Log.Error($"CSVDataManager: {path} is not a readable table: {e.Message}");
            return null;
        }
    }

    /// <summary>The plain table storage path/name.csv.</summary>
    public CSVTable? Load(string name)
    {
        if (!Directory.Exists(_loadPath))
        {
            Log.Error("The file not be found in this path. path:" + _loadPath);
            return null;
        }
        return Load(name, _loadPath, isDecrypt: false);
    }

    /// <summary>The table from a text of a packaged archive, named file/archive/object.</summary>
    public CSVTable? LoadFromArchive(string fileName, string archiveName, string objectName, bool ifCache)
    {
        var text = AssetManager.GetInstance().LoadObjectFromArchive<TextAsset>(fileName, archiveName, objectName, ifCache);
        if (text == null) return null;
        return CSVTable.CreateTable(fileName + "/" + archiveName + "/" + objectName, text.Text);
    }

    /// <summary>Writes the table as save path/name.csv.</summary>
    public void Save(CSVTable? table)
    {
        if (table == null)
        {
            Log.Error("The table is null.");
            return;
        }
        if (!Directory.Exists(_savePath))
        {
            Directory.CreateDirectory(_savePath);
            Log.Info("未找到路径, 已自动创建");
        }
        File.WriteAllText(Path.Combine(_savePath, Path.GetFileName(table.Name) + EXTENSION), table.GetContent(), new UTF8Encoding(false));
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
