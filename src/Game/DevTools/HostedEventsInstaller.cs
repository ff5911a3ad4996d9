using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Puts the local content host's events or gift bags on the device as an update would have left them: the
/// scrambled table and each row's archive under its file name in the device folder.
/// </summary>
public static class HostedEventsInstaller
{
    public const string HostedTable = "pondrel/catalogues/EventsConfig.csv";
    public const string HostedArchives = "pondrel/activity";

    /// <summary>The hosted events; the number of archives installed, 0 (logged) when the hosted content is not there.</summary>
    public static int Install() => Install(HostedTable, HostedArchives, GameEventsRun.LocalTableFolder, GameEventsRun.LocalTableName);

    /// <summary>
    /// The hosted table <paramref name="hostedTable"/> goes to <paramref name="tableName"/> in the storage folder
    /// <paramref name="folderName"/>, with each row's archive "&lt;FileName&gt;_&lt;Version&gt;" from <paramref name="hostedArchives"/>.
    /// </summary>
    public static int Install(string hostedTable, string hostedArchives, string folderName, string tableName)
    {
        string hosted = ContentHostSettings.ContentFolder;
        string folder = Path.Combine(GameStorage.Path, folderName);
        string table = Path.Combine(hosted, hostedTable.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(table))
        {
            Log.Error($"HostedEventsInstaller: {table} is missing; run the asset builder.");
            return 0;
        }
        Directory.CreateDirectory(folder);
        File.Copy(table, Path.Combine(folder, tableName), overwrite: true);
        var rows = CSVDataManager.GetInstance().Load(tableName, folder, isDecrypt: true);
        int installed = 0;
        foreach (var row in rows?.ToArray() ?? Array.Empty<CSVDataObject>())
        {
            if (row.ID == "1" || !row.IsKeyExists("FileName") || !StoredArchiveOpener.IsPlainFileName(row["FileName"])) continue;
            string source = Path.Combine(hosted, hostedArchives, row["FileName"] + "_" + row["Version"]);
            if (!File.Exists(source)) continue;
            File.Copy(source, Path.Combine(folder, row["FileName"]), overwrite: true);
            installed++;
        }
        return installed;
    }
}
