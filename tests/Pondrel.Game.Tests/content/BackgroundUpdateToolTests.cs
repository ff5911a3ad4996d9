/*
 * Drives BackgroundUpdateTool through start-up, theme changes and catalogue updates on a rig with
 * its own storage folder and download server. A case first lays a scrambled catalogue and archives
 * in the tool's local folder and then calls InitAndWait, because start-up works from what is on
 * the device at that moment. Later loads and downloads finish while the rig pumps, and the outcome
 * is read from the messages sent, the tool's state and the files on disk.
 */
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.Content;

[Collection(DownloadCollection.Name)]
public sealed class BackgroundUpdateToolTests : IDisposable
{
    private readonly UpdaterRig _rig = new();
    private readonly string _folder;
    /// <summary>
    /// Filled by the callback given to Init; its first entry tells InitAndWait that the start-up
    /// load is over.
    /// </summary>
    private readonly List<string> _started = new();

    public BackgroundUpdateToolTests() => _folder = _rig.Folder(BackgroundUpdateTool.LocalFolderName);

    public void Dispose() => _rig.Dispose();

    private const string Header = "ID,Version,Path,PackageID,Type,Stage\nint,int,string,int,int,int\n";

    /// <summary>
    /// Puts row 1 in front of the given rows. That row holds the catalogue's own version, 1, and in
    /// its Path column the host folder /hosted/bg under which the archives are fetched, so callers
    /// number their rows from 2.
    /// </summary>
    private void LocalCatalogue(string rows) =>
        File.WriteAllBytes(Path.Combine(_folder, BackgroundUpdateTool.CatalogueFileName), UpdaterRig.Scramble(Header + "1,1,/hosted/bg,0,0,0\n" + rows));

    private void OnDevice(string file, params (string, string)[] texts) => File.WriteAllBytes(Path.Combine(_folder, file), UpdaterRig.Archive(file, texts));

    private void InitAndWait()
    {
        _rig.Backgrounds.Init(name => _started.Add(name));
        _rig.Downloads.PumpUntil(() => _started.Count > 0, "the start-up load");
    }

    [Fact]
    public void A_downloaded_theme_loads_its_group_and_a_second_theme_of_that_group_loads_nothing()
    {
        LocalCatalogue("2,1,background_5002.ab,5002,1,1\n");
        OnDevice("background_5002.ab");
        InitAndWait();
        // Themes map to groups: 5004 counts as local because the archive of group 5002 is on the
        // device, while 5001 belongs to a group that is not.
        Assert.True(_rig.Backgrounds.IfInLocalImage(5004));
        Assert.False(_rig.Backgrounds.IfInLocalImage(5001));

        _rig.Backgrounds.LoadBackground(5004);
        _rig.Downloads.PumpUntil(() => _rig.Bodies(ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE).Any(), "the background");
        Assert.Equal(5002, _rig.Backgrounds.mCurGroupId);
        Assert.Equal("Internal/background_5002.ab", _rig.Backgrounds.mCurSingleABLoader!.ABName);
        Assert.Equal(5004, GameGlobalDataModel.GetInstance().ThemeIndex);

        var shown = _rig.Backgrounds.mCurSingleABLoader;
        _rig.Backgrounds.LoadBackground(5006);
        // The message for 5006 is there without further pumping, since its group is already
        // loaded; the same loader object below shows that no second archive was opened.
        Assert.Equal(new object?[] { 5004, 5006 }, _rig.Bodies(ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE));
        Assert.Same(shown, _rig.Backgrounds.mCurSingleABLoader);
    }

    [Fact]
    public void The_same_theme_asked_twice_loads_once_and_a_theme_not_on_the_device_falls_back_to_theme_1()
    {
        InitAndWait();
        _rig.Backgrounds.LoadBackground(2);
        _rig.Backgrounds.LoadBackground(2);
        _rig.Downloads.PumpUntil(() => _rig.Bodies(ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE).Any(), "theme 2");
        // Pumps on after the first message, so that a second load started by the repeated call
        // would show up as a second message.
        _rig.Downloads.Settle(60);
        Assert.Equal(new object?[] { 2 }, _rig.Bodies(ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE));
        Assert.Equal("background/b2.ab", _rig.Backgrounds.mCurSingleABLoader!.ABName);

        // No catalogue row or archive covers 5010, so theme 1 is loaded, and both the message and
        // ThemeIndex carry 1 rather than the theme asked for.
        _rig.Backgrounds.LoadBackground(5010);
        _rig.Downloads.PumpUntil(() => _rig.Bodies(ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE).Count() == 2, "the fallback");
        Assert.Equal(1, _rig.Bodies(ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE).Last());
        Assert.Equal(1, GameGlobalDataModel.GetInstance().ThemeIndex);
    }

    [Fact]
    public void Start_up_loads_the_icons_of_the_next_stage_and_files_missing_archives_whatever_their_stage()
    {
        // With stage 3 current, the icon row of stage 4 is loaded and the one of stage 5 is not,
        // although both archives are on the device. The mission icon row is for stage 9, but its
        // archive is missing, so it still counts as the one pending file.
        UserFileData.GetInstance().SetIntForKey(GameDef.MISSION_CURRENT_STAGE, 3);
        LocalCatalogue("2,1,backgroundiconpre1.ab,1,2,4\n3,1,backgroundiconpre2.ab,2,2,5\n4,1,thememissionicon1.ab,1,3,9\n");
        // The archive brings its own table of names: package 1 knows background 5001 as Blossom,
        // and 5009, which has no row, gives an empty string.
        OnDevice("backgroundiconpre1.ab", ("ThemeConfigPre1", "ID,BackgroundID,Name_EN\nint,int,string\n1,5001,Blossom\n"));
        OnDevice("backgroundiconpre2.ab");
        InitAndWait();
        Assert.Equal(new[] { 1 }, _rig.Backgrounds.mLocalPreInfo.Keys);
        Assert.Equal(1, _rig.Backgrounds.mAllPreIconLoadCount);
        Assert.Equal("Blossom", _rig.Backgrounds.GetBackgroundName(1, 5001));
        Assert.Equal("", _rig.Backgrounds.GetBackgroundName(1, 5009));
        // The field is private and found by its name, so renaming mBackUpdata breaks this line at
        // run time and not at compile time.
        var updater = (BackgroundUpdateTool.BackUpdata)typeof(BackgroundUpdateTool).GetField("mBackUpdata", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(_rig.Backgrounds)!;
        Assert.Equal(1, updater.PendingLocalCount);
    }

    [Fact]
    public void An_update_fetches_new_and_risen_rows_then_the_catalogue_takes_the_place_of_the_old_one()
    {
        TestLog.ExpectErrors("BackUpdata: the catalogue names the file", "Pondrel.Game.Framework.AssetLoader/LoadResource<T>", "The table not include data of this key");
        LocalCatalogue("2,1,background_5001.ab,5001,1,1\n3,1,backgroundiconpre1.ab,1,2,1\n6,1,thememissionicon1.ab,1,3,1\n");
        OnDevice("background_5001.ab");
        OnDevice("backgroundiconpre1.ab");
        InitAndWait();
        var d = _rig.Downloads;
        // Compared with the stored catalogue, row 2 is unchanged, rows 3 and 6 rise from version 1
        // to 2, and rows 4 and 5 are new. The path of row 5 climbs out of the folder and is
        // refused, which leaves three archives to fetch besides the catalogue.
        d.PublishScrambled("cat/new_version_bg.csv", Header + "1,2,/hosted/bg,0,0,0\n2,1,background_5001.ab,5001,1,1\n3,2,backgroundiconpre1.ab,1,2,1\n4,1,background_5002.ab,5002,1,1\n5,1,../escape.ab,9,1,1\n6,2,thememissionicon1.ab,1,3,1\n");
        // The version is part of the name on the host, as in thememissionicon1.ab_2. Version 1 is
        // offered too, so that a request for the wrong one would appear in the fetched list.
        d.Publish("hosted/bg/thememissionicon1.ab_1", UpdaterRig.Archive("old"));
        d.Publish("hosted/bg/thememissionicon1.ab_2", UpdaterRig.Archive("new"));
        d.Publish("hosted/bg/backgroundiconpre1.ab_2", UpdaterRig.Archive("p"));
        d.Publish("hosted/bg/background_5002.ab_1", UpdaterRig.Archive("g"));
        var groups = new List<int>();
        _rig.Backgrounds.mDownloadGroupFinish = groups.Add;

        _rig.Backgrounds.StartCheckUpdata(UpdaterRig.Master(("new_version_bg", 2, "/cat/new_version_bg.csv")));
        d.PumpUntil(() => groups.Count > 0 && _rig.Backgrounds.mLocalMissionPreIcon.Count > 0, "the new group and the mission icons");
        d.Settle(100);

        // Removing repeats and sorting makes the check independent of how many requests a file
        // takes and of the order in which the downloads run.
        Assert.Equal(new[] { "/cat/new_version_bg.csv", "/hosted/bg/background_5002.ab_1", "/hosted/bg/backgroundiconpre1.ab_2", "/hosted/bg/thememissionicon1.ab_2" },
            _rig.Fetched("/").Distinct().Order(StringComparer.Ordinal));
        // Package 5002 is reported because its row has type 1; the icon archives fetched alongside
        // it do not call this listener.
        Assert.Equal(new[] { 5002 }, groups);
        Assert.False(File.Exists(Path.Combine(_rig.Storage, "escape.ab")));
        // The stored catalogue now begins with row 1 at version 2 and the _Cloud copy is gone, so
        // the download has replaced the old file.
        Assert.StartsWith(Header + "1,2,", UpdaterRig.Unscramble(Path.Combine(_folder, BackgroundUpdateTool.CatalogueFileName)));
        Assert.False(File.Exists(Path.Combine(_folder, "new_version_bg_Cloud.csv")));
        Assert.True(_rig.Backgrounds.IfInLocalImage(5005));
    }

    [Fact]
    public void A_catalogue_that_does_not_arrive_or_is_no_table_leaves_the_stored_one_in_place()
    {
        TestLog.ExpectErrors("BackUpdata: the downloaded new_version_bg_Cloud.csv is no table; the catalogue stays as it is", "DownloadManager : 下载错误 /cat/missing.csv 请求错误: HTTP/", "The csv file is not csv table format");
        LocalCatalogue("");
        File.WriteAllBytes(Path.Combine(_folder, BackgroundUpdateTool.MissionConfigFileName), UpdaterRig.Scramble("ID,Stage,Type,Target,ABIndex,Color\nint,int,int,int,int,string\n1,2,1,40,1,#FFFFFF\n"));
        InitAndWait();
        var before = File.ReadAllBytes(Path.Combine(_folder, BackgroundUpdateTool.CatalogueFileName));
        var d = _rig.Downloads;
        d.Publish("cat/new_version_bg.csv", UpdaterRig.Scramble("no table"));
        // Two different failures: nothing is published at the mission table's address, while the
        // catalogue arrives but cannot be parsed as a table.
        var master = UpdaterRig.Master(("MissionConfig", 1, "/cat/missing.csv"), ("new_version_bg", 2, "/cat/new_version_bg.csv"));

        _rig.Backgrounds.StartCheckUpdataMissionConfig(master);
        _rig.Backgrounds.StartCheckUpdata(master);
        d.PumpUntil(() =>
        {
            // Waits between attempts run on the rig's clock, so it is moved by hand until the
            // missing file is queued for a retry and the catalogue has been served.
            d.Clock.Advance(0.05f);
            return d.Manager.WaitingRetryCount > 0 && d.Server.Served.Any(r => r.Path == "/cat/new_version_bg.csv" && r.Method == "GET");
        }, "both downloads");
        d.Settle(100);

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(_folder, BackgroundUpdateTool.CatalogueFileName)));
        Assert.Equal("2", _rig.Backgrounds.GetMissionConfig()!["1"]!["Stage"]);

        d.PublishScrambled("cat/missing.csv", "ID,Stage,Type,Target,ABIndex,Color\nint,int,int,int,int,string\n1,3,2,70,1,#000000\n");
        // Publishing the file is enough: the queued retry picks it up as the clock moves, with no
        // new check started, and Stage goes from 2 to 3.
        d.PumpUntil(() => { d.Clock.Advance(0.5f); return _rig.Backgrounds.GetMissionConfig()?["1"]?["Stage"] == "3"; }, "the mission table after its retry");
    }

    [Fact]
    public void An_archive_on_the_device_that_does_not_open_is_deleted_and_start_up_does_not_wait_for_it()
    {
        TestLog.ExpectErrors("AssetArchive: not an archive", "BackgroundUpdateTool: the archive", "Pondrel.Game.Framework.SingleABLoader/LoadArchiveLocal");
        LocalCatalogue("2,1,backgroundiconpre1.ab,1,2,1\n3,1,thememissionicon1.ab,1,3,1\n");
        // Five bytes that are no archive. The failed load must still be counted off, so
        // mLoadLocalAbCount ends at 0 and the start-up callback comes with the mission icon
        // loaded.
        File.WriteAllBytes(Path.Combine(_folder, "backgroundiconpre1.ab"), new byte[] { 1, 2, 3, 4, 5 });
        OnDevice("thememissionicon1.ab");
        InitAndWait();
        Assert.Equal(new[] { 1 }, _rig.Backgrounds.mLocalMissionPreIcon.Keys);
        Assert.False(File.Exists(Path.Combine(_folder, "backgroundiconpre1.ab")));
        Assert.Equal(0, _rig.Backgrounds.mLoadLocalAbCount);
    }
}
