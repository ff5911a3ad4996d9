/*
 * Tests the base class of the updaters through a small subclass that records what the base
 * reports. A check files the catalogue download from the master table and starts it; when the
 * catalogue arrives, its rows are filed as archive downloads and the archive queue is started; the
 * base then runs through the units and makes one all-done call. Filing and starting are separate
 * steps, and several tests rest on that. The rest cover duplicate names, an empty queue, paths
 * that leave the updater's folder, and reading scrambled catalogues.
 */
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Content;

/// <summary>An updater of the usual shape: its catalogue lists archives with versions; newer ones are fetched.</summary>
internal sealed class CatalogueUpdater : UpdataBase
{
    private readonly DownloadRig _rig;
    public readonly List<string> Order = new();
    /// <summary>
    /// One inner list for each all-done call, so the outer count shows whether the call was
    /// repeated.
    /// </summary>
    public readonly List<List<DownloadUnit>> AllDone = new();

    public CatalogueUpdater(DownloadRig rig, string root)
    {
        // The queues, names and folder belong to the base class but are filled in here, and this
        // has to happen before anything is filed. The cloud name is the file the downloaded
        // catalogue is saved under.
        _rig = rig;
        mConfigName = "new_version_bg";
        mConfigPath = "new_version_bg.csv";
        mCloudConfigName = "new_version_bg_Cloud.csv";
        mLocalFileRoot = root;
        mLocalDownloadQueue = new();
        mDownLoadConfigQueue = new();
        mDownLoadAbQueue = new();
        mUpLoadList = new();
        // The list is copied on arrival, so a later change to the one passed in cannot alter the
        // record.
        SetDownCompleteCall(list => AllDone.Add(list.ToList()));
    }

    public int PendingLocal => mLocalDownloadQueue!.Count;
    public DownloadUnit FirstPendingLocal => mLocalDownloadQueue!.GetAt(0).Value;
    public int QueuedArchives => mDownLoadAbQueue!.Count;
    public int QueuedConfigs => mDownLoadConfigQueue!.Count;

    public override bool StartCheckUpdata(CSVTable downLoadConfig)
    {
        // The result tells whether the master table led to a filed catalogue download. The start
        // is called either way, and the test needs true to know that its row was recognised.
        bool filed = FileCloudConfigDownload(downLoadConfig);
        StartDownConfigLoad();
        return filed;
    }

    public override void DownLoadConfigCompleteCallBack(DownloadUnit downUnit)
    {
        CSVTable? cloud;
        // The stream is closed as soon as the table is parsed, before any archive download begins.
        using (var fs = File.OpenRead(downUnit.savePath)) cloud = DecryptCSV(fs, mConfigName);
        foreach (var row in cloud!)
        {
            int v = row.getIntForKey("Version");
            var path = row.GetValue("Path");
            // The version becomes part of the address but not of the stored name: row a with
            // version 2 and path bg_a.ab is fetched from /archives/bg_a.ab_2 and saved as bg_a.ab.
            // The row's ID serves as both unit name and info. Rows are filed without comparing
            // versions here.
            AddDownLoad(row.ID, v, "/archives/" + path + "_" + v, Path.Combine(mLocalFileRoot, path), row.ID, DOWNLOAD_TYPE.updataAb);
        }
        StartDownLoadAb();
    }

    public override void DownLoadCompleteCallBack(DownloadUnit downUnit)
    {
        // Noted before the base method runs, because that method carries the queue on and may make
        // the all-done call.
        Order.Add($"{downUnit.name} done");
        base.DownLoadCompleteCallBack(downUnit);
    }
}

[Collection(DownloadCollection.Name)]
public sealed class UpdataBaseTests : IDisposable
{
    private readonly DownloadRig _rig = new();
    private readonly string _root;
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// xUnit creates a new instance for each test case, so a case starts with its own rig and an
    /// existing, separate updater folder.
    /// </summary>
    public UpdataBaseTests()
    {
        _root = _rig.Storage("BackGround");
        Directory.CreateDirectory(_root);
    }

    /// <summary>
    /// One row whose Name equals the updater's mConfigName, which is how the updater finds its
    /// entry; the address is where the first test publishes the catalogue.
    /// </summary>
    private static CSVTable MasterTable() => CSVTable.CreateTable("DownloadConfig",
        "ID,Name,Version,DownUrl\nint,string,int,string\n4,new_version_bg,3,/cat/new_version_bg.csv\n")!;

    [Fact]
    public void Three_archive_units_run_one_at_a_time_then_one_all_done_call()
    {
        _rig.PublishScrambled("cat/new_version_bg.csv", "ID,Version,Path\nint,int,string\na,2,bg_a.ab\nb,3,bg_b.ab\nc,1,bg_c.ab\n");
        var bodies = new Dictionary<string, byte[]>();
        // The version also seeds the content, so the three bodies differ and a file saved under
        // the wrong name would be caught.
        foreach (var (id, v) in new[] { ("a", 2), ("b", 3), ("c", 1) })
            bodies[id] = _rig.Publish($"archives/bg_{id}.ab_{v}", 600_000, seed: v);

        var updater = new CatalogueUpdater(_rig, _root);
        Assert.True(updater.StartCheckUpdata(MasterTable()));
        _rig.PumpUntil(() => updater.AllDone.Count > 0, "the chain");
        // Runs on after the first all-done call, so that a second call or a repeated request would
        // have time to show before the counts are checked.
        _rig.Settle(80);

        Assert.Equal(new[] { "a done", "b done", "c done" }, updater.Order);
        // The next archives are fetched ahead of their start (beside the first), each once: its length, then its body.
        var served = _rig.Server.Served.Where(r => r.Path.StartsWith("/archives/")).Select(r => $"{r.Method} {r.Path[10..14]}").ToList();
        // The slice 10..14 drops the ten characters of /archives/ and keeps four, so
        // /archives/bg_a.ab_2 becomes bg_a. Requests are compared per archive because those of
        // different archives may interleave; within one, the order must be HEAD, then GET.
        foreach (var id in new[] { "a", "b", "c" })
            Assert.Equal(new[] { "HEAD bg_" + id, "GET bg_" + id }, served.Where(r => r.EndsWith("bg_" + id)));
        var all = Assert.Single(updater.AllDone);
        Assert.Equal(new[] { "a", "b", "c" }, all.Select(u => u.name));
        foreach (var (id, body) in bodies) Assert.Equal(body, File.ReadAllBytes(Path.Combine(_root, $"bg_{id}.ab")));
        Assert.True(File.Exists(Path.Combine(_root, "new_version_bg_Cloud.csv")));
    }

    [Fact]
    public void Filing_a_config_download_starts_nothing_until_asked()
    {
        var updater = new CatalogueUpdater(_rig, _root);
        updater.AddDownLoad("cfg", 1, "/cat/x.csv", Path.Combine(_root, "x.csv"), null, DOWNLOAD_TYPE.config);
        Assert.Equal(0, _rig.Manager.JobCount);
        // The unit sits in the updater's own queue while the manager has no job; the start call
        // moves it from one to the other.
        Assert.Equal(1, updater.QueuedConfigs);
        updater.StartDownConfigLoad();
        Assert.Equal(1, _rig.Manager.JobCount);
        Assert.Equal(0, updater.QueuedConfigs);
    }

    [Fact]
    public void A_pending_local_archive_is_filed_once_under_its_name_and_waits_for_the_start()
    {
        var updater = new CatalogueUpdater(_rig, _root);
        updater.AddDownLoad("bg_1", 1, "/archives/first", Path.Combine(_root, "bg_1.ab"), "first", DOWNLOAD_TYPE.localAb);
        updater.AddDownLoad("bg_1", 2, "/archives/second", Path.Combine(_root, "bg_1.ab"), "second", DOWNLOAD_TYPE.localAb);
        // The second call has the same name but a higher version and another address, and it is
        // still dropped: the queue is keyed by name and the first entry stays.
        Assert.Equal(1, updater.PendingLocal);
        Assert.Equal("first", updater.FirstPendingLocal.info);
        Assert.Equal(0, _rig.Manager.JobCount);

        // The unit is taken out before the start, because the queue is empty afterwards and could
        // no longer supply it for JobOf.
        var pending = updater.FirstPendingLocal;
        updater.StartDownLoadAb();
        Assert.Equal(0, updater.PendingLocal);
        Assert.NotNull(_rig.Manager.JobOf(pending));
    }

    [Fact]
    public void Starting_an_empty_archive_queue_starts_nothing_and_reports_nothing()
    {
        var updater = new CatalogueUpdater(_rig, _root);
        updater.StartDownLoadAb();
        _rig.Frames(3);
        Assert.Equal(0, _rig.Manager.JobCount);
        // An empty queue must not count as a finished one, or listeners would hear of a completed
        // update that fetched nothing.
        Assert.Empty(updater.AllDone);
    }

    [Theory]
    [InlineData("../escape.ab")]
    [InlineData("../../escape.ab")]
    public void A_catalogue_path_that_leaves_the_updater_folder_is_refused(string path)
    {
        TestLog.ExpectErrors("CatalogueUpdater: the download");
        var updater = new CatalogueUpdater(_rig, _root);
        updater.AddDownLoad("evil", 1, "/archives/evil", Path.Combine(_root, path), null, DOWNLOAD_TYPE.single);
        updater.AddDownLoad("evil", 1, "/archives/evil", Path.Combine(_root, path), null, DOWNLOAD_TYPE.updataAb);
        // Both download types are tried, and both places are looked at: no job may have reached
        // the manager, and nothing may wait in the archive queue for a later start.
        Assert.Equal(0, _rig.Manager.JobCount);
        Assert.Equal(0, updater.QueuedArchives);
        Assert.Contains(_rig.Errors, e => e.Contains("refused"));
    }

    /// <summary>
    /// The field names equal the keys in the JSON text used below, which is how the values find
    /// their place.
    /// </summary>
    public sealed class ImageCatalogue
    {
        public int version;
        public List<string> images = new();
    }

    [Fact]
    public void Scrambled_catalogues_read_as_tables_and_as_json()
    {
        TestLog.ExpectErrors("CatalogueUpdater: the catalogue is not a readable ImageCatalogue");
        var updater = new CatalogueUpdater(_rig, _root);
        byte[] Scrambled(string text)
        {
            var b = Encoding.UTF8.GetBytes(text);
            // XOR with the same key is its own inverse, so scrambling the text here gives bytes
            // that the updater's reading turns back into it.
            XorScrambler.Apply(b, ScrambleSettings.ContentKeyBytes);
            return b;
        }
        var table = updater.DecryptCSV(new MemoryStream(Scrambled("ID,Version\nint,int\nx,5\n")), "t");
        Assert.Equal(5, table!["x"]!.getIntForKey("Version"));
        var json = updater.DesryptJson<ImageCatalogue>(new MemoryStream(Scrambled("{\"version\":4,\"images\":[\"p1\",\"p2\"]}")));
        Assert.Equal(4, json!.version);
        Assert.Equal(new[] { "p1", "p2" }, json.images);
        // Text that is not JSON gives null and the announced log entry, not an exception, so a
        // caller has to check for null.
        Assert.Null(updater.DesryptJson<ImageCatalogue>(new MemoryStream(Scrambled("not json"))));
    }
}
