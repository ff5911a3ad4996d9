/*
 * Drives DownloadConfig against the rig's server and storage folder. A case publishes a master
 * table, adds a listener, calls StartDownLoadConfig and pumps until the listener receives its
 * table. Rows for the framework's own files turn into entries of DownloadUnitDic, while the other
 * rows reach the listeners. Paths that leave the storage folder, a master table that cannot be
 * fetched and the daily fetch of the analytics rules are covered too.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Content;

[Collection(DownloadCollection.Name)]
public sealed class DownloadConfigTests : IDisposable
{
    private readonly DownloadRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private const string Header =
        "ID,Name,Version,DownUrl,SaveRootPath,SaveFileName,Size,Md5,IsUnzip,UnzipPath,IsDeleAfterUnzip\n" +
        "int,string,int,string,string,string,long,string,int,string,int\n";

    private static string Master(params string[] rows) => Header + string.Join("\n", rows) + "\n";

    private void PublishMaster(string text) => _rig.Publish(ContentHostSettings.DownloadConfigRemotePath.TrimStart('/'), text);

    [Fact]
    public void Listeners_get_a_copy_without_rows_one_to_three_and_framework_rows_become_units()
    {
        // Row 2 has the version x, which is no number and ends up as 0. The last row repeats the
        // name QVRemoteConfig with version 99 under the ID Version, and the unit must still come
        // from row 1, with version 7.
        PublishMaster(Master(
            "1,QVRemoteConfig,7,/fw/remote.zip,fw,remote.zip,10,,1,fw/remote,1",
            "2,QVAdsConfig,x,/fw/ads.csv,fw,ads.csv,10,,0,,0",
            "3,QVRemoteConfigOld,1,/fw/old.csv,fw,old.csv,10,,0,,0",
            "4,new_version_bg,3,/cat/new_version_bg.csv,,,0,,0,,0",
            "5,version_image,2,/cat/version_image.json,,,0,,0,,0",
            "Version,QVRemoteConfig,99,/fw/wrong.zip,fw,wrong.zip,10,,0,,0"));
        var config = DownloadConfig.GetInstance();
        var got = new List<CSVTable>();
        config.AddDownloadConfigSucListener(got.Add);
        config.StartDownLoadConfig();
        _rig.PumpUntil(() => got.Count > 0, "the listener");
        // Pumps on so that a second call of the listener would be caught by Assert.Single.
        _rig.Settle(50);

        var copy = Assert.Single(got);
        // Rows 1 to 3 are missing from the listener's table but present in the config's own, so
        // they are taken out of a copy.
        Assert.Equal(new[] { "4", "5", "Version" }, copy.DataObjDic.Keys);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "Version" }, config.DownLoadConfigTable!.DataObjDic.Keys);
        Assert.True(File.Exists(Path.Combine(_rig.StorageDir, "RemoteConfig", "DownloadConfig.csv")));

        var remote = config.DownloadUnitDic["QVRemoteConfig"];
        Assert.Equal(7, remote.version);
        Assert.Equal(Path.Combine(_rig.StorageDir, "fw", "remote.zip"), remote.savePath);
        Assert.Equal(Path.Combine(_rig.StorageDir, "fw", "remote"), remote.unzipPath);
        Assert.True(remote.isUnzip && remote.isDeleAfterUnzip);
        Assert.Equal(0, config.DownloadUnitDic["QVAdsConfig"].version);
        Assert.False(config.IfDownLoadErr);
    }

    /// <summary>
    /// Each data row spoils one path. From fw, ../../x.csv ends one level above the storage folder,
    /// and /etc is absolute. An unzip path of . does not leave the storage folder but names the
    /// folder itself, and is refused as well.
    /// </summary>
    [Theory]
    [InlineData("../outside", "x.csv", "")]
    [InlineData("fw", "../../x.csv", "")]
    [InlineData("/etc", "x.csv", "")]
    [InlineData("fw", "x.zip", "..")]
    [InlineData("fw", "x.zip", ".")]
    public void A_framework_row_whose_paths_leave_the_storage_folder_is_refused(string folder, string file, string unzip)
    {
        TestLog.ExpectErrors("DownloadConfig : row");
        PublishMaster(Master($"1,QVRemoteConfig,1,/fw/x,{folder},{file},1,,1,{unzip},0", "4,new_version_bg,1,/c.csv,,,0,,0,,0"));
        var config = DownloadConfig.GetInstance();
        var got = new List<CSVTable>();
        config.AddDownloadConfigSucListener(got.Add);
        config.StartDownLoadConfig();
        _rig.PumpUntil(() => got.Count > 0, "the listener");
        Assert.False(config.DownloadUnitDic.ContainsKey("QVRemoteConfig"));
        Assert.Contains(_rig.Errors, e => e.Contains("leaves the storage folder"));
        // A refused row does not hold up the rest: the listener is still called, with row 4.
        Assert.Equal(new[] { "4" }, got[0].DataObjDic.Keys);
    }

    [Fact]
    public void A_failed_master_table_sets_the_error_flag_and_tells_no_listener()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        var config = DownloadConfig.GetInstance();
        int calls = 0;
        config.AddDownloadConfigSucListener(_ => calls++);
        config.StartDownLoadConfig();
        // Nothing is published here, so the attempts fail; a second on the clock in each round
        // gets past the timed waits between them.
        _rig.PumpUntil(() => { _rig.Clock.Advance(1f); return config.IfDownLoadErr; }, "the error flag");
        Assert.Equal(0, calls);
        // The flag does not end the download, which stays queued for another attempt.
        Assert.True(_rig.Manager.WaitingRetryCount >= 1);
    }

    [Fact]
    public void The_analytics_rule_table_is_fetched_with_the_server_md5_once_a_day()
    {
        // The text published as rules is no valid table, hence this message; the file is stored
        // unchanged all the same.
        TestLog.ExpectErrors("The csv file is not csv table format");
        _rig.Publish("config/remote-config-v2.csv", "rules,of,today");
        PublishMaster(Master("4,new_version_bg,1,/c.csv,,,0,,0,,0"));
        var rulesFile = Path.Combine(_rig.StorageDir, "RemoteCsvConfigEvent", "remote-config-v2.csv");

        DownloadConfig.GetInstance().StartDownLoadConfig();
        // Waits for the preference as well as the file, since the second start needs the completed
        // download on record to leave the rules alone.
        _rig.PumpUntil(() => File.Exists(rulesFile) && Preferences.HasKey("RcE_download_time"), "the rule table");
        Assert.Equal("rules,of,today", File.ReadAllText(rulesFile));
        // Counted rather than taken as 1, because one download can take several requests.
        int rulesRequests = _rig.Server.Served.Count(r => r.Path.EndsWith("remote-config-v2.csv"));

        // A new start of the game on the same day.
        GameRoot.Renew();
        // Renew has replaced the download manager, so the new one needs the rig's clock again.
        DownloadManager.GetInstance().Clock = _rig.Clock;
        var got = new List<CSVTable>();
        DownloadConfig.GetInstance().AddDownloadConfigSucListener(got.Add);
        DownloadConfig.GetInstance().StartDownLoadConfig();
        _rig.PumpUntil(() => got.Count > 0, "the second master table");
        _rig.Settle(50);
        Assert.Equal(rulesRequests, _rig.Server.Served.Count(r => r.Path.EndsWith("remote-config-v2.csv")));
    }
}
