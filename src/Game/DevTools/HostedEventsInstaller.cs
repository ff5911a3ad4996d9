using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Puts the local content host's events on the device as an update would have left them: the scrambled
/// events table and each event's archive under its file name in the events folder.
/// </summary>
public static class HostedEventsInstaller
{
    public const string HostedTable = "pondrel/catalogues/EventsConfig.csv";
    public const string HostedArchives = "pondrel/activity";

    /// <summary>The number of archives installed; 0 (logged) when the hosted content is not there.</summary>
    public static int Install()
    {
        string hosted = ContentHostSettings.ContentFolder;
        string folder = Path.Combine(GameStorage.Path, GameEventsRun.LocalTableFolder);
        string table = Path.Combine(hosted, HostedTable.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(table))
        {
            Log.Error($"HostedEventsInstaller: {table} is missing; run the asset builder.");
            return 0;
        }
        Directory.CreateDirectory(folder);
        File.Copy(table, Path.Combine(folder, GameEventsRun.LocalTableName), overwrite: true);
        var rows = CSVDataManager.GetInstance().Load(GameEventsRun.LocalTableName, folder, isDecrypt: true);
        int installed = 0;
        foreach (var row in rows?.ToArray() ?? Array.Empty<CSVDataObject>())
        {
            if (row.ID == "1" || !row.IsKeyExists("FileName") || !StoredArchiveOpener.IsPlainFileName(row["FileName"])) continue;
            string source = Path.Combine(hosted, HostedArchives, row["FileName"] + "_" + row["Version"]);
            if (!File.Exists(source)) continue;
            File.Copy(source, Path.Combine(folder, row["FileName"]), overwrite: true);
            installed++;
        }
        return installed;
    }
}
