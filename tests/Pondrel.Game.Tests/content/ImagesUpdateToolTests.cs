/*
 * Drives the picture updater through start-up, catalogue updates, single downloads and deletions,
 * and checks which addresses it requests and what it then reports. A typical test writes a local
 * catalogue and archives into the pictures folder, runs Init until its callback arrives, publishes
 * a newer catalogue with its archives, and starts the update check. The order matters, because
 * start-up reads what is on the device and the later check builds on its findings. The download
 * rig is pumped until a condition holds, then run a little longer to expose unwanted requests.
 */
using Pondrel.Engine;
using Pondrel.Game.Content;

namespace Pondrel.Game.Tests.Content;

[Collection(DownloadCollection.Name)]
public sealed class ImagesUpdateToolTests : IDisposable
{
    private readonly UpdaterRig _rig = new();
    /// <summary>
    /// The updater's own folder for pictures, shared by the helpers that place files and the tests
    /// that inspect them.
    /// </summary>
    private readonly string _folder;
    /// <summary>
    /// Collects the names passed to the Init callback; a first entry is the sign that start-up has
    /// finished.
    /// </summary>
    private readonly List<string> _started = new();

    public ImagesUpdateToolTests() => _folder = _rig.Folder(ImagesUpdateTool.LocalFolderName);

    public void Dispose() => _rig.Dispose();

    private static object Pre(int id, int version) => new { id, version, path = $"imageiconpre{id}.ab" };
    /// <summary>
    /// Makes a catalogue entry of type 1 unless told otherwise. The update fetches new pictures of
    /// type 1 but leaves type 2 alone, as the test with picture 5005 shows.
    /// </summary>
    private static object Picture(int id, int version, int type = 1) => new { id, version, path = $"image_{id}.ab", iconIndex = 1, iconName = "", type };

    /// <summary>
    /// Writes the catalogue scrambled, in the form the updater stores it, and must run before
    /// InitAndWait to be seen by start-up.
    /// </summary>
    private void LocalCatalogue(int version, object[] preIcons, object[] images) =>
        File.WriteAllBytes(Path.Combine(_folder, ImagesUpdateTool.CatalogueFileName),
            UpdaterRig.Scramble(UpdaterRig.Json(new { version, url = "/hosted/img", preIcons, images })));

    private void RemoteCatalogue(int version, object[] preIcons, object[] images) =>
        _rig.Downloads.PublishScrambled("cat/version_image.json", UpdaterRig.Json(new { version, url = "/hosted/img", preIcons, images }));

    /// <summary>
    /// Puts an archive in place as if downloaded earlier. Leaving a catalogued file out is how a
    /// test makes it missing.
    /// </summary>
    private void OnDevice(string file, params (string, string)[] texts) => File.WriteAllBytes(Path.Combine(_folder, file), UpdaterRig.Archive(file, texts));

    private void InitAndWait()
    {
        _rig.Images.Init(name => _started.Add(name));
        _rig.Downloads.PumpUntil(() => _started.Count > 0, "the start-up load");
    }

    /// <summary>
    /// Announces the remote catalogue as version 2 in the master table, whatever version the
    /// catalogue itself carries. The settling after the condition lets surplus requests appear
    /// before the caller compares the fetched list.
    /// </summary>
    private void Update(Func<bool> done, string what)
    {
        _rig.Images.StartCheckUpdata(UpdaterRig.Master(("version_image", 2, "/cat/version_image.json")));
        _rig.Downloads.PumpUntil(done, what);
        _rig.Downloads.Settle(100);
    }

    [Fact]
    public void Preview_icons_that_are_new_or_rose_are_fetched_and_the_unchanged_one_is_not()
    {
        TestLog.ExpectErrors("Pondrel.Game.Framework.AssetLoader/LoadResource<T>");
        LocalCatalogue(1, new[] { Pre(1, 2), Pre(2, 1) }, Array.Empty<object>());
        OnDevice("imageiconpre1.ab");
        OnDevice("imageiconpre2.ab");
        InitAndWait();
        Assert.Equal(new[] { 1, 2 }, _rig.Images.mLocalPreInfo.Keys.Order());
        // Preview 1 stays at version 2, preview 2 rises from 1 to 3, and preview 3 is new, so two
        // archives are due.
        RemoteCatalogue(2, new[] { Pre(1, 2), Pre(2, 3), Pre(3, 1) }, Array.Empty<object>());
        _rig.Downloads.Publish("hosted/img/imageiconpre2.ab_3", UpdaterRig.Archive("p2", ("ImageAssetConfigPre2", "ID,ImageID,Name_EN,Lock_EN\nint,int,string,string\n1,5007,Comets,Win a level\n")));
        _rig.Downloads.Publish("hosted/img/imageiconpre3.ab_1", UpdaterRig.Archive("p3"));

        Update(() => _rig.Images.mLocalPreInfo.ContainsKey(3), "preview 3");

        // Previews are requested with their version as a suffix, even at version 1. Distinct and
        // Order make the check blind to repeated requests and to the order of downloads.
        Assert.Equal(new[] { "/hosted/img/imageiconpre2.ab_3", "/hosted/img/imageiconpre3.ab_1" }, _rig.Fetched("/hosted/").Distinct().Order(StringComparer.Ordinal));
        // The tip comes from the table inside the freshly fetched preview 2, looked up by picture
        // id; a picture that the table lacks gives an empty text.
        Assert.Equal("Win a level", _rig.Images.GetImageLockTip(2, 5007));
        Assert.Equal("", _rig.Images.GetImageLockTip(2, 5000));
        Assert.Contains("\"version\":2", UpdaterRig.Unscramble(Path.Combine(_folder, ImagesUpdateTool.CatalogueFileName)));
    }

    [Fact]
    public void Pictures_are_matched_by_id_so_a_reordered_catalogue_fetches_only_what_rose()
    {
        LocalCatalogue(1, Array.Empty<object>(), new[] { Picture(5001, 1), Picture(5002, 1), Picture(5003, 1) });
        foreach (var id in new[] { 5001, 5002, 5003 }) OnDevice($"image_{id}.ab");
        InitAndWait();
        // The order is turned round, so comparing by position would set 5003 against 5001. By id,
        // 5003 rises from 1 to 3 and 5004 is new, while 5005 is new but of type 2.
        RemoteCatalogue(2, Array.Empty<object>(), new[] { Picture(5003, 3), Picture(5002, 1), Picture(5001, 1), Picture(5004, 1), Picture(5005, 1, type: 2) });
        _rig.Downloads.Publish("hosted/img/image_5003.ab_3", UpdaterRig.Archive("a"));
        _rig.Downloads.Publish("hosted/img/image_5004.ab", UpdaterRig.Archive("b"));
        var finished = new List<int>();
        _rig.Images.mOnDownloadFinish = finished.Add;

        Update(() => finished.Count == 2, "both pictures");

        // A picture that rose is requested with its version as a suffix, a new one at version 1
        // under its plain name.
        Assert.Equal(new[] { "/hosted/img/image_5003.ab_3", "/hosted/img/image_5004.ab" }, _rig.Fetched("/hosted/").Distinct().Order(StringComparer.Ordinal));
        Assert.Equal(new[] { 5003, 5004 }, finished);
        Assert.True(_rig.Images.IfLocalImage(5002));
        Assert.False(_rig.Images.IfLocalImage(5005));
        // Picture 5005 is reported as a weekly one instead of being downloaded.
        Assert.True(_rig.Images.IfWeeklyUpdate(5005));
        // Picture 4999 is in neither catalogue and has no file here, yet it counts as local.
        Assert.True(_rig.Images.IfLocalImage(4999));
        Assert.Equal(Path.Combine(_folder, "image_5004.ab"), _rig.Images.GetImageABPath(5004));
    }

    [Fact]
    public void A_remote_catalogue_no_newer_than_the_local_one_only_fetches_what_start_up_found_missing()
    {
        LocalCatalogue(3, Array.Empty<object>(), new[] { Picture(5001, 1), Picture(5002, 1) });
        OnDevice("image_5001.ab");
        InitAndWait();
        // Both catalogues are at version 3, so the 9s must be ignored. Taking them would request
        // image_5001.ab and image_5002.ab with the suffix _9.
        RemoteCatalogue(3, Array.Empty<object>(), new[] { Picture(5001, 9), Picture(5002, 9) });
        _rig.Downloads.Publish("hosted/img/image_5002.ab", UpdaterRig.Archive("b"));

        Update(() => _rig.Images.IfLocalImage(5002), "the missing picture");

        Assert.Equal(new[] { "/hosted/img/image_5002.ab" }, _rig.Fetched("/hosted/").Distinct());
        Assert.Contains("\"version\":3", UpdaterRig.Unscramble(Path.Combine(_folder, ImagesUpdateTool.CatalogueFileName)));
    }

    [Fact]
    public void Progress_is_reported_in_whole_percent_and_a_report_of_nothing_is_dropped()
    {
        var seen = new List<int>();
        _rig.Images.AddDownLoadAction(5001, seen.Add);
        var unit = new DownloadUnit { info = 5001 };
        // 512 of 2048 bytes is 25 percent. The report of 0 bytes below is dropped, and 2047 of
        // 2048 is cut down to 99, so 100 is not shown early.
        _rig.Images.OnProgress(unit, 512, 2048);
        _rig.Images.OnProgress(unit, 0, 2048);
        _rig.Images.OnProgress(unit, 2047, 2048);
        // Nobody listens for 5002, so its 50 percent must not reach the listener of 5001.
        _rig.Images.OnProgress(new DownloadUnit { info = 5002 }, 10, 20);
        Assert.Equal(new[] { 25, 99 }, seen);
    }

    [Fact]
    public void The_players_downloads_and_deletions_report_what_really_happened()
    {
        LocalCatalogue(1, Array.Empty<object>(), new[] { Picture(5001, 4), Picture(5002, 1) });
        OnDevice("image_5001.ab");
        InitAndWait();
        // A folder that came after start-up's checks: its picture cannot be deleted.
        Directory.CreateDirectory(Path.Combine(_folder, "image_5002.ab", "stuck"));
        _rig.Downloads.Publish("hosted/img/image_5001.ab", UpdaterRig.Archive("again"));
        var results = new List<bool>();
        _rig.Images.mOnDeleteImageComplete = results.Add;

        // Picture 4242 is in no catalogue and does not spoil the result. The callback comes once
        // per call, not once per picture, hence two results for the two calls.
        _rig.Images.DeleteAllImage(new[] { 5001, 4242 });
        Assert.False(_rig.Images.IfLocalImage(5001));
        Assert.False(File.Exists(Path.Combine(_folder, "image_5001.ab")));
        _rig.Images.DeleteAllImage(new[] { 5002 });
        Assert.Equal(new[] { true, false }, results);

        // A single download uses the plain name although the catalogue has this picture at version
        // 4. The request for the unknown 4242 leads to no fetch.
        _rig.Images.DownLoadSingleImage(5001);
        _rig.Images.DownLoadSingleImage(4242);
        _rig.Downloads.PumpUntil(() => _rig.Images.IfLocalImage(5001), "the single picture");
        Assert.Equal(new[] { "/hosted/img/image_5001.ab" }, _rig.Fetched("/hosted/").Distinct());

        // Deleted and asked for again in the same run, it is fetched again.
        _rig.Images.DeleteAllImage(new[] { 5001 });
        _rig.Images.DownLoadSingleImage(5001);
        _rig.Downloads.PumpUntil(() => _rig.Images.IfLocalImage(5001), "the picture again");
        Assert.True(File.Exists(Path.Combine(_folder, "image_5001.ab")));
    }

    [Fact]
    public void A_catalogue_path_that_leaves_the_pictures_folder_is_refused()
    {
        TestLog.ExpectErrors("ImagesUpdateTool: the catalogue names the file");
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level >= LogLevel.Error) errors.Add(text); }
        // Log.Written outlives the test, so the handler is removed in the finally block even when
        // start-up fails.
        Log.Written += OnLog;
        try
        {
            // One path climbs out with "..", the other is absolute; both must be refused, one
            // error each. Start-up still has to finish, as InitAndWait waits for its callback.
            LocalCatalogue(1, new object[] { new { id = 1, version = 1, path = "../../userdata.dat" } }, new object[] { new { id = 5001, version = 1, path = "/etc/passwd", type = 1 } });
            InitAndWait();
        }
        finally { Log.Written -= OnLog; }
        Assert.Equal(2, errors.Count(e => e.Contains("refused")));
        // A refused picture has no path, so callers get an empty text rather than a place outside
        // the folder.
        Assert.Equal("", _rig.Images.GetImageABPath(5001));
        _rig.Downloads.Settle(50);
        // After settling, no download may be queued for either refused entry.
        Assert.Equal(0, _rig.Downloads.Manager.JobCount);
    }

    [Fact]
    public void A_preview_archive_that_does_not_open_is_deleted_and_start_up_does_not_wait_for_it()
    {
        TestLog.ExpectErrors("AssetArchive: not an archive", "ImagesUpdateTool: the archive", "Pondrel.Game.Framework.AssetLoader/LoadResource<T>", "Pondrel.Game.Framework.SingleABLoader/LoadArchiveLocal");
        LocalCatalogue(1, new[] { Pre(1, 1), Pre(2, 1) }, Array.Empty<object>());
        File.WriteAllText(Path.Combine(_folder, "imageiconpre1.ab"), "not an archive");
        OnDevice("imageiconpre2.ab");
        InitAndWait();
        // The start-up callback may come before the previews are loaded, so the good one is waited
        // for separately.
        _rig.Downloads.PumpUntil(() => _rig.Images.mLocalPreInfo.ContainsKey(2), "preview 2");
        // The broken file is gone from the disk and its id is missing from the loaded previews,
        // while preview 2 is unaffected.
        Assert.False(File.Exists(Path.Combine(_folder, "imageiconpre1.ab")));
        Assert.False(_rig.Images.mLocalPreInfo.ContainsKey(1));
    }
}
