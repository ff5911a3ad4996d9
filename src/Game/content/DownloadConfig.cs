using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

public delegate void DownloadConfigCallback(CSVTable table);

/// <summary>
/// Fetches the master download table once loading has ended, turns its framework rows into units, and
/// hands its listeners a copy without rows "1" to "3". The same pass fetches the analytics-rule table
/// at most once a day.
/// </summary>
public sealed class DownloadConfig : ComponentSingleton<DownloadConfig>
{
    private const string debugTag = "DownloadConfig";
    public const string DOWNLOADCONFIG_NAME = "DownloadConfig";
    public const string QVRemoteConfigName = "QVRemoteConfig";
    /// <summary>The second framework row.</summary>
    public const string QVAdsConfigName = "QVAdsConfig";
    public const string VerionPrefix = "down_";
    public const string DOWNLOADCONFIG_FIRST = "qvfwdown_1";

    public const string RemoteRulesUnitName = "remote-config-v2";
    public const string RemoteRulesFolder = "RemoteCsvConfigEvent";
    public const string RemoteRulesFileName = "remote-config-v2.csv";
    public const string DownloadConfigFileName = "DownloadConfig.csv";

    private static readonly string[] WithheldRows = { "1", "2", "3" };

#pragma warning disable IDE1006
    private string _rootPath = "";
    private string _remoteConfigPath = "";
    private readonly List<DownloadConfigCallback> _downLoadConfigSucCallBack = new();
    private bool _ifDownLoadErr;
#pragma warning restore IDE1006

    private string? _downLoadConfigUrl;

    /// <summary>The master table's address; the test panel's developer switch may replace it.</summary>
    /// <remarks>Resolved when first asked for, at the pass, so the start does not wait for the local host.</remarks>
    public string DownLoadConfigUrl
    {
        get => _downLoadConfigUrl ??= ContentHostSettings.ResolveContentAddress() + ContentHostSettings.DownloadConfigRemotePath;
        set => _downLoadConfigUrl = value;
    }

    /// <summary>The last master table read, all rows.</summary>
    public CSVTable? DownLoadConfigTable;

    /// <summary>Units built for the framework rows (not started).</summary>
    public readonly Dictionary<string, DownloadUnit> DownloadUnitDic = new();

    /// <summary>Set by the test panel: fetch the master table from the development server (debug builds only).</summary>
    public static bool mDownLoadConfigTest;

    public bool IfDownLoadErr => _ifDownLoadErr;
    public string RemoteConfigPath => _remoteConfigPath;

    public override void Init()
    {
        _rootPath = StoragePath();
        _remoteConfigPath = Path.Combine(_rootPath, GameDef.DownloadRemoteConfigPath);
    }

    protected override void Start()
    {
        var dev = ContentHostSettings.DevelopmentContentAddress.Trim().TrimEnd('/');
        if (Application.IsDebugBuild && mDownLoadConfigTest && dev.Length > 0)
            DownLoadConfigUrl = dev + ContentHostSettings.DownloadConfigRemotePath;
    }

    public void AddDownloadConfigSucListener(DownloadConfigCallback handler)
    {
        if (handler != null) _downLoadConfigSucCallBack.Add(handler);
    }

    public void RemoveDownloadConfigSucListener(DownloadConfigCallback handler) => _downLoadConfigSucCallBack.Remove(handler);

    public void CheckRemoteConfigDownLoad() { }
    public void CheckAdsConfigDownLoad() { }

    /// <summary>Starts the pass: the analytics-rule table when it is due today, then the master table.</summary>
    public void StartDownLoadConfig()
    {
        // The local host still starting on a worker: the pass begins once it serves, and no frame waits for it meanwhile.
        if (LocalContentHost.IsStarting && _downLoadConfigUrl == null)
        {
            StartCoroutine(StartWhenHostServes());
            return;
        }
        var master = new DownloadUnit
        {
            name = DOWNLOADCONFIG_NAME,
            downUrl = DownLoadConfigUrl,
            savePath = Path.Combine(_remoteConfigPath, DownloadConfigFileName),
            clearTempFile = true,
            autoDownloadAfterError = true,
            errorFunc = DownloadConfigErrorCallBack,
            completeFunc = DownloadConfigCompleteCallBack,
        };

        ReadLocalRemoteRules();
        if (RemoteRulesMayBeFetchedToday())
        {
            var rules = new DownloadUnit
            {
                name = RemoteRulesUnitName,
                downUrl = ContentHostSettings.ResolveAnalyticsAddress() + ContentHostSettings.AnalyticsRulesRemotePath,
                savePath = Path.Combine(_rootPath, RemoteRulesFolder, RemoteRulesFileName),
                isS3md5 = true,
                clearTempFile = true,
                autoDownloadAfterError = true,
                completeFunc = DownloadConfigCompleteCallBack_RemoteEventUnit,
            };
            DownloadManager.GetInstance().DownloadRoutine(rules, true);
        }
        DownloadManager.GetInstance().DownloadRoutine(master, true);
    }

    private System.Collections.IEnumerator StartWhenHostServes()
    {
        while (LocalContentHost.IsStarting) yield return null;
        StartDownLoadConfig();
    }

    private void DownloadConfigErrorCallBack(DownloadUnit unit, string error)
    {
        if (unit.name == DOWNLOADCONFIG_NAME) _ifDownLoadErr = true;
    }

    private void DownloadConfigCompleteCallBack(DownloadUnit unit)
    {
        var table = CSVDataManager.GetInstance().Load(DOWNLOADCONFIG_NAME, _remoteConfigPath, false);
        if (table == null)
        {
            GameFrameworkHelper.DebugError(debugTag, $"the downloaded master table {unit.savePath} is not readable; the content stays as it is");
            return;
        }
        DownLoadConfigTable = table;

        foreach (var row in table)
        {
            if (row.ID == "int" || row.ID == "Version") continue;
            var name = Cell(row, "Name");
            if (name != QVRemoteConfigName && name != QVAdsConfigName) continue;
            var framework = FrameworkUnit(row, name);
            if (framework != null) DownloadUnitDic[name] = framework;
        }

        if (_downLoadConfigSucCallBack.Count == 0) return;
        var copy = new CSVTable(table);
        foreach (var key in WithheldRows)
            if (copy.DataObjDic.ContainsKey(key)) copy.DeleteDataObject(key);
        foreach (var listener in _downLoadConfigSucCallBack.ToArray())
        {
            try { listener(copy); }
            catch (Exception e) { Log.Exception(e, $"{debugTag} listener"); }
        }
    }

    /// <summary>A framework row's unit; null (logged) when its target or unzip folder leaves the storage folder.</summary>
    private DownloadUnit? FrameworkUnit(CSVDataObject row, string name)
    {
        var savePath = DownloadPathGuard.CombineInside(_rootPath, Cell(row, "SaveRootPath"), Cell(row, "SaveFileName"));
        if (savePath == null)
        {
            GameFrameworkHelper.DebugError(debugTag, $"row {row.ID} ({name}): its target leaves the storage folder; refused");
            return null;
        }
        var unzipPath = Cell(row, "UnzipPath");
        if (unzipPath.Length > 0)
        {
            var inside = DownloadPathGuard.CombineInside(_rootPath, unzipPath);
            if (inside == null)
            {
                GameFrameworkHelper.DebugError(debugTag, $"row {row.ID} ({name}): its unzip folder leaves the storage folder; refused");
                return null;
            }
            unzipPath = inside;
        }
        int.TryParse(Cell(row, "Version"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int version);
        return new DownloadUnit
        {
            name = name,
            version = version,
            downUrl = Cell(row, "DownUrl"),
            savePath = savePath,
            md5 = Cell(row, "Md5"),
            isUnzip = Extensions.IntTryParse(Cell(row, "IsUnzip"), out int unzip) && unzip != 0,
            unzipPath = unzipPath,
            isDeleAfterUnzip = Extensions.IntTryParse(Cell(row, "IsDeleAfterUnzip"), out int dele) && dele != 0,
            errorFunc = DownloadConfigErrorCallBack,
            completeFunc = _ => { },
        };
    }

    // Optional columns may be absent; their absence is no error.
    private static string Cell(CSVDataObject row, string column) => row.IsKeyExists(column) ? row.GetValue(column) : "";

    public void DownloadConfigCompleteCallBack_RemoteEventUnit(DownloadUnit unit)
    {
        DownloadedFileCheck.Seal(unit.savePath, debugTag);
        ReadLocalRemoteRules();
        SaveRemoteRulesDay();
    }

    private static string StoragePath()
    {
        try { return QVSDK.GetInternalPath(); }
        catch (Exception e)
        {
            Log.Error($"{debugTag}: no storage path from the SDK ({e.Message}); using {Application.StoragePath}");
            return Application.StoragePath;
        }
    }

    /// <summary>The remote analytics rules' keeper, which lives with the SDK's tool; the start-up road hands it in.</summary>
    public static Func<IRemoteRulesFile?> RemoteRules { get; set; } = () => null;

    private static void ReadLocalRemoteRules() => RemoteRules()?.ReadLocalRemoteConfig();

    private static bool RemoteRulesMayBeFetchedToday() => RemoteRules()?.CanDownLoadThisConfig() ?? false;

    private static void SaveRemoteRulesDay() => RemoteRules()?.SaveDownLoadTime();
}
