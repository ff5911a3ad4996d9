/*
 * Keeps downloaded theme content usable from start-up to the board. Init reads the stored
 * catalogue, and LoadAllAbBundel walks its rows: icon archives are loaded, background groups are
 * only noted, and missing files are filed for download. When the master table arrives, the two
 * updaters fetch newer tables, and finished archives come back through OnArchiveDownloaded. The
 * dictionaries of loaded or noted archives, keyed by PackageID, are what the name and sprite
 * queries and LoadBackground look in. A background load ends in OnBackgroundLoaded, which swaps
 * the loaders and announces the theme.
 */
using System.Collections;
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// The downloaded themes (background groups, preview icons), mission and trophy icons and the season mission
/// table under "BackGround": loaded at start-up for the player's mission stage, brought up to date from the
/// content host once loading is over, and asked for names and sprites by the screens. It also switches the
/// board background to a theme.
/// </summary>
public sealed partial class BackgroundUpdateTool : Component
{
    public const string LocalFolderName = "BackGround";
    public const string CatalogueFileName = "new_version_bg.csv";
    public const string CatalogueTableName = "new_version_bg";
    public const string MissionConfigFileName = "MissionConfig.csv";
    /// <summary>Themes 1 to 18 ship with the game.</summary>
    public const int BuiltInThemeCount = 18;
    /// <summary>
    /// Ids above this are downloaded themes, and group numbers count from the same base, three
    /// themes to a group: themes 5001 to 5003 are group 5001, and 5004 is the first of group 5002.
    /// </summary>
    public const int DownloadedIdBase = 5000;

    public enum FILETYPE : byte { Def = 0, back = 1, preIcon = 2, missIcon = 3, trophyIcon = 4 }

    /// <summary>Handed along with each archive load and download: the catalogue row's PackageID, Type and Stage.</summary>
    public readonly record struct LOAD_INFO(int id, int type, int stage);

    /// <summary>
    /// The preview archive's name and its theme table; the table is null when the archive holds
    /// none.
    /// </summary>
    public readonly record struct PREINFO(string abName, CSVTable? themeConfig);

    private static readonly ServiceSlot<BackgroundUpdateTool> InstanceSlot = new();
    private static BackgroundUpdateTool? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    /// <summary>
    /// The tool is looked up when the answer is asked for, not when it is registered, so a scene
    /// reset in between does not leave the answer bound to a destroyed tool.
    /// </summary>
    static BackgroundUpdateTool() => MasterTableArrival.Answer(MasterTableArrival.Backgrounds, () => GetInstance() is { } tool ? tool.AnswerMasterTable : null);

    private void AnswerMasterTable(CSVTable table)
    {
        StartCheckUpdataMissionConfig(table);
        StartCheckUpdata(table);
    }

#pragma warning disable IDE1006
    public const string mPreImageName = "backgroundiconpre";
    public const string mMissPreName = "thememissionicon";
    public const string mMissionConfigName = "MissionConfig";

    private BackUpdata? mBackUpdata;
    /// <summary>
    /// Set while a mission table check runs; null lets the next check create a new updater.
    /// </summary>
    private MissUpdata? mMissUpdata;
    public readonly Dictionary<int, PREINFO> mLocalPreInfo = new();
    /// <summary>
    /// Background groups on the device, by group number, with the catalogue's file name. Being
    /// listed here does not mean the archive is loaded; that waits until one of its themes is
    /// shown.
    /// </summary>
    public readonly Dictionary<int, string> mLocalGroup = new();
    public readonly Dictionary<int, string> mLocalMissionPreIcon = new();
    public readonly Dictionary<int, string> mLocalTrophyPreIcon = new();
    public string mLocalFileRoot = "";
    public CSVTable? mLocalConfigFile;
    /// <summary>
    /// What the last requested background archive belongs to: a built-in theme's id or a downloaded
    /// group's number. Groups start at 5001, so the two cannot be confused.
    /// </summary>
    public int mCurGroupId;
    /// <summary>
    /// The theme last asked for on the board, -1 before the first. It differs from the player's
    /// ThemeIndex while theme 1 stands in for a group that is being fetched again.
    /// </summary>
    public int mCurBackgroundLoadID = -1;
    public string mCurBgBundleName = "";
    /// <summary>
    /// The loader whose archive is still on its way; it becomes mCurSingleABLoader in
    /// OnBackgroundLoaded.
    /// </summary>
    private SingleABLoader? mTmpSingleABLoader;
    public SingleABLoader? mCurSingleABLoader;
    /// <summary>
    /// Start-up loads not yet ended. The start-up callback runs when this falls to zero, and the
    /// catalogue update waits for it.
    /// </summary>
    public int mLoadLocalAbCount;
    /// <summary>
    /// The number of icon archives the catalogue lists for the stage, which CheckAllIconsLoaded
    /// compares with those that are in.
    /// </summary>
    public int mAllPreIconLoadCount;
    private DelLoadComplete? mLoadLocalAbCompleteCallBack;
    /// <summary>Background groups whose stored copy was set aside this run and is being fetched again.</summary>
    private readonly HashSet<int> _refetchedGroups = new();

    // Hooks of the collection screen.
    public Action<int>? mDownloadGroupFinish;
    public Action<int>? mDownLoadPreFinish;
    public Action<int>? mRefreshStage;
    public Func<int, int>? mBackgIdToAbIndex;
#pragma warning restore IDE1006

    /// <summary>The current scene's tool; one left in a scene that was reset no longer counts.</summary>
    public static BackgroundUpdateTool? GetInstance() =>
        _instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current ? _instance : null;

    /// <summary>The scene's tool, placed under the persistent root when the scene has none yet.</summary>
    public static BackgroundUpdateTool EnsureInScene()
    {
        var tool = GetInstance();
        if (tool != null && tool.Node.Scene == Scene.Current) return tool;
        var node = new Node(nameof(BackgroundUpdateTool));
        node.SetParent(Scene.Current.PersistentRoot);
        return node.AddComponent<BackgroundUpdateTool>();
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        // A newer tool may have taken the slot already, and the end of an older one must not empty
        // it.
        if (_instance == this) _instance = null;
    }

    private static int MissionStage => UserFileData.GetInstance().GetIntForKey(GameDef.MISSION_CURRENT_STAGE, 1);

    private static string StorageFolder() => Path.Combine(GameStorage.Path, LocalFolderName);

    // ---------- start-up ----------

    /// <summary>Loads what the mission stage needs from the local catalogue; <paramref name="call"/> runs once it is in.</summary>
    public void Init(DelLoadComplete call)
    {
        mBackUpdata = new BackUpdata(this);
        mLoadLocalAbCompleteCallBack = call;
        mLocalFileRoot = StorageFolder();
        var file = Path.Combine(mLocalFileRoot, CatalogueFileName);
        if (!DownloadedFileCheck.TableUsable(file, nameof(BackgroundUpdateTool)) || !File.Exists(file))
        {
            // Without a stored catalogue there is nothing to load, and start-up must still go on,
            // so the callback runs at once.
            call("");
            return;
        }
        mLocalConfigFile = HostedTableLimits.LoadCapped(CatalogueFileName, mLocalFileRoot, HostedTableLimits.MaxThemeRows, out var over);
        if (over != null)
        {
            // A table over the row limit is not used in part: the stored file is refused and
            // start-up goes on as if there were none.
            HostedTableLimits.RefuseStored(file, over, nameof(BackgroundUpdateTool));
            mLocalConfigFile = null;
        }
        if (mLocalConfigFile == null)
        {
            call("");
            return;
        }
        LoadAllAbBundel(true);
        // When no load was started, no load end will invoke the callback, so it is invoked here.
        if (mLoadLocalAbCount == 0) call("");
    }

    /// <summary>
    /// Decodes a stored table with the catalogue updater's reader; a temporary updater serves when
    /// Init has not made one. A file that cannot be opened or read is logged and gives null.
    /// </summary>
    private CSVTable? ReadScrambled(string file, string tableName)
    {
        try
        {
            using var fs = File.OpenRead(file);
            return (mBackUpdata ?? new BackUpdata(this)).DecryptCSV(fs, tableName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"BackgroundUpdateTool: {file} is not readable: {e.Message}");
            return null;
        }
    }

    /// <summary>The icon archives the current stage needs, on the device or not.</summary>
    public void CalculateLoadAbCount()
    {
        mAllPreIconLoadCount = 0;
        if (mLocalConfigFile == null) return;
        // Icons are wanted one stage ahead: at mission stage 3, rows of stage 4 count and rows of
        // stage 5 do not.
        int limit = MissionStage + 1;
        foreach (var row in mLocalConfigFile)
        {
            if (row.ID == "1") continue;
            if (Int(row, "Type") != (int)FILETYPE.back && Int(row, "Stage") <= limit) mAllPreIconLoadCount++;
        }
    }

    /// <summary>Loads the archives of the current stage that are on the device and files the missing ones for download.</summary>
    public void LoadAllAbBundel(bool isLoadLocal)
    {
        // The count must be fresh before any load reports back, since each report compares the
        // loaded icons with it.
        CalculateLoadAbCount();
        if (mLocalConfigFile == null) return;
        var first = mLocalConfigFile["1"];
        string baseAddress = first != null && first.IsKeyExists("Path") ? first["Path"] : "";
        int limit = MissionStage + 1;
        var assets = AssetManager.GetInstance();
        var startupLoads = new List<(string, string)>();
        foreach (var row in mLocalConfigFile.ToArray())
        {
            if (row.ID == "1") continue;
            string name = Text(row, "Path");
            var local = CatalogueFiles.LocalPath(mLocalFileRoot, name, nameof(BackgroundUpdateTool));
            if (local == null) continue;
            var info = InfoOf(row);
            // Taken before the check below: a file that was there and still fails is a damaged
            // copy, while one that was not there has simply not been fetched.
            bool present = File.Exists(local) || Directory.Exists(local);
            if (!DownloadedFileCheck.OnDevice(local, ExpectationOf(row, local), nameof(BackgroundUpdateTool)))
            {
                // The player's theme of a group fetched again stays chosen; theme 1 shows until it is back.
                if (present && (FILETYPE)info.type == FILETYPE.back) _refetchedGroups.Add(info.id);
                // Missing archives are filed whatever their stage, because the stage limit below
                // applies to loading alone.
                int version = Int(row, "Version");
                mBackUpdata?.AddDownLoad(name, version, CatalogueFiles.Address(baseAddress, name + "_" + version.ToString(CultureInfo.InvariantCulture)),
                    local, info, DOWNLOAD_TYPE.localAb, Text(row, "Md5"));
                continue;
            }
            if (info.stage > limit) continue;
            switch ((FILETYPE)info.type)
            {
                case FILETYPE.back:
                    // A group is noted and not loaded: its pictures are needed only when one of
                    // its themes goes on the board.
                    mLocalGroup.TryAdd(info.id, name);
                    continue;
                // An icon archive already in is passed over, as this method runs again at each
                // stage change. An icon row that matches none of these cases leaves the switch and
                // is loaded below.
                case FILETYPE.preIcon when mLocalPreInfo.ContainsKey(info.id):
                case FILETYPE.missIcon when mLocalMissionPreIcon.ContainsKey(info.id):
                case FILETYPE.trophyIcon when mLocalTrophyPreIcon.ContainsKey(info.id):
                    continue;
            }
            // A name the archive registry already holds would never report back; counting it would stall start-up.
            if (assets.SingleLoaders.ContainsKey(name)) continue;
            if (isLoadLocal)
            {
                // Counted before the load is asked for, because its completion counts it down
                // again.
                mLoadLocalAbCount++;
                startupLoads.Add((name, local));
                assets.SingleABLoader(name, local, LoadLocalAbComplete, info, ExpectationOf(row, local));
            }
            else assets.SingleABLoader(name, local, LoadAbComplete, info, ExpectationOf(row, local));
        }
        // The watch is handed the same count-down as the load callback: a load that never reported
        // its end would keep the count above zero and hold up start-up.
        if (startupLoads.Count > 0) StartCoroutine(StartupArchiveWatch.Watch(startupLoads, nameof(BackgroundUpdateTool), StartupLoadEnded));
        // Needed for the case where no load was started, since otherwise the check runs only when
        // an archive comes in.
        CheckAllIconsLoaded();
    }

    private void LoadLocalAbComplete(string abName, object? info)
    {
        // The archive is noted before the count falls, so that when the start-up callback runs,
        // the last archive can already be queried.
        LoadAbComplete(abName, info);
        StartupLoadEnded();
    }

    private void StartupLoadEnded()
    {
        mLoadLocalAbCount--;
        if (mLoadLocalAbCount == 0) mLoadLocalAbCompleteCallBack?.Invoke("");
    }

    /// <summary>An icon archive is in: note it; the preview archive's theme table is read.</summary>
    private void LoadAbComplete(string abName, object? info)
    {
        if (info is not LOAD_INFO load) return;
        switch ((FILETYPE)load.type)
        {
            case FILETYPE.trophyIcon: mLocalTrophyPreIcon.TryAdd(load.id, abName); break;
            case FILETYPE.missIcon: mLocalMissionPreIcon.TryAdd(load.id, abName); break;
            case FILETYPE.preIcon:
                string tableName = "ThemeConfigPre" + load.id.ToString(CultureInfo.InvariantCulture);
                var text = AssetManager.GetInstance().LoadResource<TextAsset>(abName, tableName, false);
                // Assigned rather than added, so that a newer download of the same pack replaces
                // the old table.
                mLocalPreInfo[load.id] = new PREINFO(abName, text == null ? null : CSVTable.CreateTable(tableName, text.Text));
                // The entry is stored first, because a listener may read the pack's table from
                // mLocalPreInfo, as the theme list's RefreshDownLoad does.
                mDownLoadPreFinish?.Invoke(load.id);
                break;
        }
        CheckAllIconsLoaded();
    }

    private void CheckAllIconsLoaded()
    {
        // The three kinds are counted together: 2 preview, 1 mission and 1 trophy archive meet a
        // count of 4. A catalogue with no icon rows for the stage meets a count of 0 at once.
        if (mLocalPreInfo.Count + mLocalMissionPreIcon.Count + mLocalTrophyPreIcon.Count == mAllPreIconLoadCount)
            StartCoroutine(WaitToAnnounceLoaded());
    }

    private IEnumerator WaitToAnnounceLoaded()
    {
        // The icons may be in before the main page is, so the page is polled once a second and
        // told only when it stands.
        var player = ContentPlayer.Current();
        while (!player.OnLoadedMainPage) yield return new WaitForSeconds(1f);
        player.BackgroundsLoaded();
    }

    /// <summary>After the mission stage changed: loads the archives of the new stage.</summary>
    public void RefreshStage()
    {
        if (mLocalConfigFile == null) return;
        // Packs already loaded can hold themes of the new stage, so the screen is told of each one
        // before further archives load. The keys are copied because a listener may cause the
        // dictionary to change.
        foreach (var index in mLocalPreInfo.Keys.ToArray()) mRefreshStage?.Invoke(index);
        Log.Info("+++++加载 里程碑 下期资源+++++++");
        LoadAllAbBundel(false);
    }

    // ---------- content update ----------

    /// <summary>Fetches the season mission table anew.</summary>
    public void StartCheckUpdataMissionConfig(CSVTable downLoadConfig)
    {
        // An update can be asked for before Init has set the folder.
        if (mLocalFileRoot.Length == 0) mLocalFileRoot = StorageFolder();
        mMissUpdata ??= new MissUpdata(this);
        mMissUpdata.Init(mLocalFileRoot, downLoadConfig);
        // A check that did not start must not leave its updater behind, or the next check would
        // reuse it.
        if (!mMissUpdata.StartCheckUpdata(downLoadConfig)) mMissUpdata = null;
    }

    internal void DropMissionUpdater() => mMissUpdata = null;

    /// <summary>Fetches the remote catalogue once the start-up loads are done, and what changed in it.</summary>
    public void StartCheckUpdata(CSVTable cloudConfig)
    {
        if (mLocalFileRoot.Length == 0) mLocalFileRoot = StorageFolder();
        mBackUpdata ??= new BackUpdata(this);
        // Hands over the catalogue in use now, against which the remote rows will be compared.
        mBackUpdata.Init(mLocalFileRoot, mLocalConfigFile);
        StartCoroutine(CheckUpdataRoutine(cloudConfig));
    }

    private IEnumerator CheckUpdataRoutine(CSVTable cloudConfig)
    {
        // Ends here when the updater has no catalogue download to make. Otherwise the request is
        // filed and waits, because the comparison that follows deletes outdated archives that the
        // start-up loads may still be reading.
        if (mBackUpdata == null || !mBackUpdata.StartCheckUpdata(cloudConfig)) yield break;
        while (mLocalConfigFile != null && mLoadLocalAbCount > 0) yield return new WaitForSeconds(0.3f);
        mBackUpdata.StartDownConfigLoad();
    }

    /// <summary>The remote catalogue became the one in use.</summary>
    internal void AdoptCatalogue(CSVTable remote)
    {
        mLocalConfigFile = remote;
        // The new catalogue may list other icon archives, so the number to wait for changes with
        // it.
        CalculateLoadAbCount();
    }

    /// <summary>A downloaded archive is in place: a group is noted, an icon archive of the stage (re)loaded.</summary>
    internal void OnArchiveDownloaded(DownloadUnit unit)
    {
        if (unit.info is not LOAD_INFO info) return;
        if ((FILETYPE)info.type == FILETYPE.back)
        {
            // Noted before the hook and the reload below, both of which rely on the group counting
            // as on the device.
            mLocalGroup.TryAdd(info.id, unit.name);
            mDownloadGroupFinish?.Invoke(info.id);
            // The player's theme waited for this group (its earlier copy was damaged): it shows now.
            int chosen = ContentPlayer.Current().ThemeIndex;
            // With theme 5005 chosen and theme 1 standing in, the arrival of group 5002 puts 5005
            // on the board. A chosen theme that is already showing is left alone.
            if (chosen > DownloadedIdBase && ThemeIdToGroupId(chosen) == info.id && mCurBackgroundLoadID != chosen) LoadBackground(chosen);
            return;
        }
        if (info.stage >= MissionStage + 1) return;
        var assets = AssetManager.GetInstance();
        bool loaded = mLocalPreInfo.ContainsKey(info.id) || mLocalMissionPreIcon.ContainsKey(info.id) || mLocalTrophyPreIcon.ContainsKey(info.id);
        if (loaded)
        {
            // The registry still holds the replaced archive under this name, and a load of a held
            // name would not report back, so the old one is disposed of first.
            assets.DisposeSingleAb(unit.name);
            assets.SingleABLoaderSync(unit.name, unit.savePath, LoadAbComplete, info);
        }
        else assets.SingleABLoader(unit.name, unit.savePath, LoadAbComplete, info);
    }

    /// <summary>The downloaded season mission table, or null.</summary>
    public CSVTable? GetMissionConfig()
    {
        // Falls back to the storage folder, so the table can be read before Init has run.
        var file = Path.Combine(mLocalFileRoot.Length > 0 ? mLocalFileRoot : StorageFolder(), MissionConfigFileName);
        return DownloadedFileCheck.TableUsable(file, nameof(BackgroundUpdateTool)) && File.Exists(file) ? ReadScrambled(file, mMissionConfigName) : null;
    }

    // ---------- board background ----------

    /// <summary>Switches the board background to theme <paramref name="id"/>; the current theme does nothing.</summary>
    public void LoadBackground(int id)
    {
        if (id == mCurBackgroundLoadID) return;
        StartCoroutine(LoadBackgroundRoutine(id));
    }

    /// <summary>
    /// Picks the archive for the theme, loads it, and leaves the swap and the announcement to
    /// OnBackgroundLoaded. Three ways lead to an archive: a built-in theme has its own, a
    /// downloaded theme shares its group's, and theme 1 stands in when that group is missing or
    /// damaged.
    /// </summary>
    private IEnumerator LoadBackgroundRoutine(int id)
    {
        var model = ContentPlayer.Current();
        // Set before the first wait, so that a repeated request for this theme is dropped and the
        // announcement names the right one.
        mCurBackgroundLoadID = id;
        model.ThemeIndex = id;
        SingleABLoader loader;
        string name;
        if (id <= DownloadedIdBase)
        {
            // The archive for this theme is already the current one, so there is nothing to load
            // and the theme is only announced.
            if (id == mCurGroupId)
            {
                AnnounceBackground();
                yield break;
            }
            name = BuiltInBackground(id);
            loader = new SingleABLoader(name, OnBackgroundLoaded);
            mCurGroupId = id;
        }
        else
        {
            int group = ThemeIdToGroupId(id);
            string? file = mLocalGroup.TryGetValue(group, out var groupFile) ? CatalogueFiles.LocalPath(mLocalFileRoot, groupFile, nameof(BackgroundUpdateTool)) : null;
            if (file != null && File.Exists(file))
            {
                name = "Internal/background_" + group.ToString(CultureInfo.InvariantCulture) + ".ab";
                // Themes of one group share an archive: going from 5004 to 5005, both of group
                // 5002, loads nothing and only announces the new theme.
                if (group == mCurGroupId)
                {
                    AnnounceBackground();
                    yield break;
                }
                mCurGroupId = group;
                loader = new SingleABLoader(name, file, OnBackgroundLoaded) { Expected = GroupRow(group) is { } row ? ExpectationOf(row, file) : null };
                // Name and loader must be in place before the wait, because OnBackgroundLoaded
                // compares against them when the archive comes in.
                mCurBgBundleName = name;
                mTmpSingleABLoader = loader;
                yield return loader.LoadArchiveLocal();
                if (!loader.LoadFailed) yield break;
                // A damaged or swapped download: fetched again, theme 1 shows meanwhile and the player's theme stays chosen.
                StoredGroupFailed(group, file);
                Log.Warn($"BackgroundUpdateTool: theme {id} is being fetched again; showing theme 1");
                // The board's theme becomes 1 while ThemeIndex keeps the choice. That difference
                // is what makes OnArchiveDownloaded load the chosen theme when the group is back.
                mCurBackgroundLoadID = 1;
                mCurGroupId = 1;
                name = BuiltInBackground(1);
                loader = new SingleABLoader(name, OnBackgroundLoaded);
            }
            else
            {
                Log.Warn($"BackgroundUpdateTool: theme {id} is not on the device; showing theme 1");
                // A group that is simply absent makes theme 1 the player's choice. If its copy was
                // damaged and is being fetched again, the choice is kept for its return.
                if (!_refetchedGroups.Contains(group)) model.ThemeIndex = 1;
                mCurBackgroundLoadID = 1;
                name = BuiltInBackground(1);
                mCurGroupId = 1;
                loader = new SingleABLoader(name, OnBackgroundLoaded);
            }
        }
        mCurBgBundleName = name;
        mTmpSingleABLoader = loader;
        yield return loader.LoadArchiveLocal();
    }

    /// <summary>The catalogue row of background group <paramref name="group"/>, or null.</summary>
    private CSVDataObject? GroupRow(int group)
    {
        if (mLocalConfigFile == null) return null;
        foreach (var row in mLocalConfigFile)
            if (row.ID != "1" && Int(row, "Type") == (int)FILETYPE.back && Int(row, "PackageID") == group) return row;
        return null;
    }

    // The group's file is deleted and no longer counts as on the device; its catalogue row is fetched again.
    private void StoredGroupFailed(int group, string file)
    {
        CatalogueFiles.Delete(file, nameof(BackgroundUpdateTool));
        mLocalGroup.Remove(group);
        var row = GroupRow(group);
        // Without a catalogue row, an updater or the base address there is nothing to fetch from;
        // the group then just counts as missing.
        if (row == null || mBackUpdata == null || mLocalConfigFile?["1"] is not { } first) return;
        string name = Text(row, "Path");
        int version = Int(row, "Version");
        // A copy fetched earlier in this run would be refused as a repeat.
        DownloadManager.GetInstance().RemoveAllList(name);
        mBackUpdata.AddDownLoad(name, version, CatalogueFiles.Address(Text(first, "Path"), name + "_" + version.ToString(CultureInfo.InvariantCulture)),
            file, InfoOf(row), DOWNLOAD_TYPE.single, Text(row, "Md5"));
    }

    private static string BuiltInBackground(int id) => GameDef.UILAYER_PATH_BACKGROUND + "/b" + id.ToString(CultureInfo.InvariantCulture) + AssetManager.ArchiveSuffix;

    private void OnBackgroundLoaded(string abName)
    {
        // If another background was asked for meanwhile, the name no longer matches and the late
        // archive is ignored.
        if (abName != mCurBgBundleName || mTmpSingleABLoader == null) return;
        // The old archive goes only now that its successor is in, so the board is not left without
        // a picture during the load.
        if (mCurSingleABLoader != null && mCurSingleABLoader != mTmpSingleABLoader && mCurSingleABLoader.IfAssetLoadComlete())
            mCurSingleABLoader.DisposeALL();
        mCurSingleABLoader = mTmpSingleABLoader;
        mTmpSingleABLoader = null;
        AnnounceBackground();
    }

    private void AnnounceBackground() =>
        ContentPlayer.Current().BackgroundChanged(mCurBackgroundLoadID);

    // ---------- queries ----------

    public static int ThemeIdToGroupId(int id) => DownloadedIdBase + (int)Math.Ceiling((id - DownloadedIdBase) / 3.0);

    /// <summary>Whether the theme's background is on the device.</summary>
    public bool IfInLocalImage(int id) => (id >= 1 && id <= BuiltInThemeCount) || mLocalGroup.ContainsKey(ThemeIdToGroupId(id));

    public string GetBackgroundName(int abIndex, int id)
    {
        string column = "Name_" + LanguageSuffix();
        // Callers may not know the pack of a downloaded theme; the collection screen's hook then
        // supplies it from the listed themes.
        if (abIndex <= 0 && id > DownloadedIdBase && mBackgIdToAbIndex != null) abIndex = mBackgIdToAbIndex(id);
        CSVTable? table = ContentPlayer.Current().ThemeTable;
        // A downloaded theme is named in its own pack's table. A pack that is in but has no table
        // gives an empty name.
        if (id > DownloadedIdBase && mLocalPreInfo.TryGetValue(abIndex, out var pre)) table = pre.themeConfig;
        if (table == null) return "";
        string key = id.ToString(CultureInfo.InvariantCulture);
        // Searched row by row, because a theme's id stands in the BackgroundID column and is not
        // the row's key.
        foreach (var row in table)
            if (row.IsKeyExists("BackgroundID") && row["BackgroundID"] == key)
                return row.IsKeyExists(column) ? row[column] : "";
        return "";
    }

    public Sprite? GetBackgroundIconPre(int abIndex, int id)
    {
        string sprite = "i" + id.ToString(CultureInfo.InvariantCulture);
        if (id <= DownloadedIdBase)
        {
            // Built-in previews lie on two sheets: theme 15 is "i15" on themeIcon1 and theme 16 is
            // "i16" on themeIcon2.
            string sub = "themeIcon" + (id < 16 ? "1" : "2");
            return SpriteOf(AssetManager.GetInstance().LoadObjectFromArchiveSubAssets<SpriteFrame>(GameDef.UILAYER_PATH_BACKGROUND, "themeicon", sub, sprite, true));
        }
        if (abIndex == 0 && mBackgIdToAbIndex != null) abIndex = mBackgIdToAbIndex(id);
        // The pack's archive is not in yet, so there is no picture; the theme list hides the icon
        // when it gets null.
        if (!mLocalPreInfo.TryGetValue(abIndex, out var pre)) return null;
        return SpriteOf(AssetManager.GetInstance().LoadResourceFromSubAsset<SpriteFrame>(pre.abName, mPreImageName + abIndex.ToString(CultureInfo.InvariantCulture), sprite, true));
    }

    public Sprite? GetMissionIconPre(int abIndex, int id)
    {
        string sprite = "m" + id.ToString(CultureInfo.InvariantCulture);
        var assets = AssetManager.GetInstance();
        if (id < DownloadedIdBase)
            return SpriteOf(assets.LoadObjectFromArchiveSubAssets<SpriteFrame>(GameDef.UILAYER_PATH_BACKGROUND, "themeicon", "themeMissionIcon1", sprite, true));
        if (mLocalMissionPreIcon.TryGetValue(abIndex, out var named))
            return SpriteOf(assets.LoadResourceFromSubAsset<SpriteFrame>(named, mMissPreName + abIndex.ToString(CultureInfo.InvariantCulture), sprite, true));
        // A positive index names one archive, and if that is not loaded there is no icon. An index
        // of 0 or less leaves the archive open, so the loop below tries each loaded one until the
        // sprite is found.
        if (abIndex > 0) return null;
        foreach (var (index, archive) in mLocalMissionPreIcon)
        {
            var frame = assets.LoadResourceFromSubAsset<SpriteFrame>(archive, mMissPreName + index.ToString(CultureInfo.InvariantCulture), sprite, true);
            if (frame != null) return Sprite.From(frame);
        }
        return null;
    }

    public Sprite? GetTrophyPreIcon(int abIndex, string objName)
    {
        if (!mLocalTrophyPreIcon.TryGetValue(abIndex, out var archive)) return null;
        return SpriteOf(AssetManager.GetInstance().LoadResourceFromSubAsset<SpriteFrame>(archive, "trophyIcon" + abIndex.ToString(CultureInfo.InvariantCulture), objName, true));
    }

    /// <summary>
    /// Each of these hooks holds one listener; setting it again replaces the earlier one.
    /// </summary>
    public void OnPreIconDownloadFinish(Action<int> call) => mDownLoadPreFinish = call;
    public void OnDownloadFinish(Action<int> call) => mDownloadGroupFinish = call;
    public void OnRefreshStage(Action<int> call) => mRefreshStage = call;
    public void OnGetBackGIdToAbIndex(Func<int, int> call) => mBackgIdToAbIndex = call;
    public void ShowDebugLog() { }

    private static Sprite? SpriteOf(SpriteFrame? frame) => frame == null ? null : Sprite.From(frame);

    /// <summary>The suffix of the name columns for the player's language; English for any other.</summary>
    internal static string LanguageSuffix() => ContentPlayer.Current().CurLanguage switch
    {
        GameLauguage.DE => "DE",
        GameLauguage.ES => "ES",
        GameLauguage.FR => "FR",
        GameLauguage.JP => "JP",
        GameLauguage.KR => "KR",
        GameLauguage.PT => "PT",
        GameLauguage.ZH => "ZH",
        _ => "EN",
    };

    /// <summary>What the stored file of a catalogue row must be: its name, and its "Size" and "Md5" where the row has them.</summary>
    internal static ArchiveExpectation ExpectationOf(CSVDataObject row, string local) =>
        ArchiveExpectation.Of(local, long.TryParse(Text(row, "Size"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long size) ? size : 0, Text(row, "Md5"));

    internal static LOAD_INFO InfoOf(CSVDataObject row) => new(Int(row, "PackageID"), Int(row, "Type"), Int(row, "Stage"));

    /// <summary>
    /// A missing column and a value that is no number both read as 0. A row without a Version is
    /// therefore not newer than a stored row at 0 or above.
    /// </summary>
    internal static int Int(CSVDataObject row, string column) =>
        row.IsKeyExists(column) && Extensions.IntTryParse(row[column], out int v) ? v : 0;

    internal static string Text(CSVDataObject row, string column) => row.IsKeyExists(column) ? row[column] : "";
}
