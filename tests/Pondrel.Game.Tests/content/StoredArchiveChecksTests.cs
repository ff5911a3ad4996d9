/*
 * Drives the picture and background updaters against a test host with stored files that do not
 * match their catalogue, and checks what is refused, what stands in and what is fetched again. The
 * tests share a pattern: write catalogue and archives into the updater's folder, publish the good
 * bytes, run Init and wait for its callback, then call StartCheckUpdata with a master table and
 * pump until the result shows. Files must be in place before Init, because the start-up pass is
 * what judges them. The later tests cover the seal stored beside a catalogue and the MD5 values
 * that tables give for downloads.
 */
using System.Security.Cryptography;
using System.Text;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.Content;

/// <summary>
/// Downloaded archives are checked against their catalogue entry (own name, length, MD5) at start-up, when they open
/// and when they arrive; one that fails is set aside and fetched again.
/// </summary>
[Collection(DownloadCollection.Name)]
public sealed class StoredArchiveChecksTests : IDisposable
{
    private readonly UpdaterRig _rig = new();
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Lower-case hex of the whole byte array. The callers hash the scrambled bytes, as these are
    /// what is stored and served.
    /// </summary>
    private static string Md5(byte[] b) => Convert.ToHexStringLower(MD5.HashData(b));

    /// <summary>A picture set archive in the layout of the packaged ones, scrambled as downloaded.</summary>
    private static byte[] PictureSet(int id)
    {
        // The set holds 26 sprites, t{id}_1 to t{id}_25 and t{id}_bg, which all use the same area
        // of one small image. The id is part of the archive's own name as well as the sprite
        // names, so sets 5001 and 5002 differ even though they are built alike.
        var w = new ArchiveWriter($"image_{id}.ab");
        var sprites = Enumerable.Range(1, 25).Select(k => $"t{id}_{k}").Append($"t{id}_bg")
            .Select(n => new SpriteRecord(n, new RectF(0, 0, 1, 1), new System.Numerics.Vector2(0.5f), System.Numerics.Vector4.Zero)).ToList();
        w.AddAtlas($"image_{id}", Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII="), sprites);
        return ArchiveScrambler.ApplyCopy(w.ToArray(), ScrambleSettings.ContentKeyBytes);
    }

    /// <summary>
    /// Three ways for the stored entry to be wrong: a sound archive of another set under this name,
    /// the right archive with one bit changed, and a folder where the file should be.
    /// </summary>
    [Theory]
    [InlineData("swapped")]
    [InlineData("damaged")]
    [InlineData("folder")]
    public void A_swapped_or_damaged_picture_set_is_set_aside_at_start_up_a_packaged_set_stands_in_and_the_update_fetches_it(string damage)
    {
        var folder = _rig.Folder(ImagesUpdateTool.LocalFolderName);
        var good = PictureSet(5001);
        var other = PictureSet(5002);
        _rig.Downloads.Publish("hosted/img/image_5001.ab", good);
        var catalogue = UpdaterRig.Scramble(UpdaterRig.Json(new
        {
            version = 1,
            url = "/hosted/img",
            preIcons = Array.Empty<object>(),
            images = new[]
            {
                new { id = 5001, version = 1, path = "image_5001.ab", iconIndex = 1, iconName = "", type = 1, size = (long)good.Length, md5 = Md5(good) },
                new { id = 5002, version = 1, path = "image_5002.ab", iconIndex = 1, iconName = "", type = 1, size = (long)other.Length, md5 = Md5(other) },
            },
        }));
        File.WriteAllBytes(Path.Combine(folder, ImagesUpdateTool.CatalogueFileName), catalogue);
        _rig.Downloads.Publish("cat/version_image.json", catalogue);
        var stored = Path.Combine(folder, "image_5001.ab");
        // The folder gets a child so that it is not empty when it has to be moved away. The
        // damaged case flips one bit in the middle byte, which leaves the length right, so the
        // length alone cannot reveal it.
        if (damage == "swapped") File.WriteAllBytes(stored, other);
        else if (damage == "folder") Directory.CreateDirectory(Path.Combine(stored, "inside"));
        else { var b = (byte[])good.Clone(); b[b.Length / 2] ^= 0x20; File.WriteAllBytes(stored, b); }
        bool started = false;
        _rig.Images.Init(_ => started = true);
        _rig.Downloads.PumpUntil(() => started, "the start-up pass");
        Assert.False(_rig.Images.IfLocalImage(5001));
        // Path.Exists is true for files and folders alike, which the folder case needs.
        Assert.True(Path.Exists(stored + CatalogueFiles.RefusedSuffix));

        var pictures = GamePlayImageHelper.GetInstance();
        pictures.SelectionSource = () => new List<string> { "5001" };
        _rig.Downloads.PumpUntil(() => pictures.IsSlotLoaded(1), "a set in slot 1");
        // The player selected 5001, which was just refused. An id from 1 to 5000 in the slot shows
        // that another set took its place and not the damaged one.
        Assert.InRange(int.Parse(pictures.SlotIds.First), 1, 5000);

        // The master table gives version 1, the same as the stored catalogue, and the catalogue's
        // picture entries are version 1 too. The fetch therefore has to come from the refused
        // archive and not from a higher version number.
        _rig.Images.StartCheckUpdata(UpdaterRig.Master(("version_image", 1, "/cat/version_image.json")));
        _rig.Downloads.PumpUntil(() => _rig.Images.IfLocalImage(5001), "the archive fetched again");
        Assert.Equal(good, File.ReadAllBytes(stored));
        Assert.Contains("/hosted/img/image_5001.ab", _rig.Fetched("/hosted/"));
    }

    [Fact]
    public void A_damaged_theme_group_shows_theme_1_keeps_the_players_theme_and_shows_it_once_the_update_fetched_it()
    {
        var folder = _rig.Folder(BackgroundUpdateTool.LocalFolderName);
        var good = UpdaterRig.Archive("background_5001.ab");
        // The host's file name ends in the entry's version, _1 here, while the stored file has no
        // such ending. The first catalogue row holds the host folder in its Path column, and the
        // second describes the archive.
        _rig.Downloads.Publish("hosted/bg/background_5001.ab_1", good);
        var catalogue = UpdaterRig.Scramble(
            "ID,Version,Path,PackageID,Type,Stage,Size,Md5\nint,int,string,int,int,int,long,string\n1,1,/hosted/bg,0,0,0,0,\n" +
            $"2,1,background_5001.ab,5001,1,1,{good.Length},{Md5(good)}\n");
        File.WriteAllBytes(Path.Combine(folder, BackgroundUpdateTool.CatalogueFileName), catalogue);
        _rig.Downloads.Publish("cat/new_version_bg.csv", catalogue);
        // Another archive of the same length in its place.
        File.WriteAllBytes(Path.Combine(folder, "background_5001.ab"), UpdaterRig.Archive("background_5009.ab"));
        bool started = false;
        _rig.Backgrounds.Init(_ => started = true);
        _rig.Downloads.PumpUntil(() => started, "the start-up pass");

        // Theme 5002 lives in the group archive background_5001.ab, as the loader's name in the
        // last assertion shows, so damage to that one file takes this theme away.
        _rig.Backgrounds.LoadBackground(5002);
        _rig.Downloads.PumpUntil(() => _rig.Bodies(ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE).Contains(1), "theme 1 standing in");
        Assert.Equal(5002, GameGlobalDataModel.GetInstance().ThemeIndex);

        _rig.Backgrounds.StartCheckUpdata(UpdaterRig.Master(("new_version_bg", 1, "/cat/new_version_bg.csv")));
        _rig.Downloads.PumpUntil(() => _rig.Bodies(ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE).Contains(5002), "the player's theme");
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(folder, "background_5001.ab")));
        // The shown theme must come from an archive opened under the group's own name; the file
        // that stood there before called itself background_5009.ab.
        Assert.Equal("Internal/background_5001.ab", _rig.Backgrounds.mCurSingleABLoader!.ABName);
    }

    [Fact]
    public void A_catalogue_an_older_game_stored_unsealed_is_sealed_once_the_host_confirms_it_and_checked_from_then_on()
    {
        var folder = _rig.Folder(ImagesUpdateTool.LocalFolderName);
        var catalogue = UpdaterRig.Scramble(UpdaterRig.Json(new { version = 1, url = "/hosted/img", preIcons = Array.Empty<object>(), images = Array.Empty<object>() }));
        var stored = Path.Combine(folder, ImagesUpdateTool.CatalogueFileName);
        File.WriteAllBytes(stored, catalogue);
        _rig.Downloads.Publish("cat/version_image.json", catalogue);
        bool started = false;
        _rig.Images.Init(_ => started = true);
        _rig.Downloads.PumpUntil(() => started, "the start-up pass");
        // Start-up alone must not seal the file: the host has not yet confirmed these bytes, and a
        // seal made now would vouch for whatever happened to be stored.
        Assert.False(File.Exists(stored + DownloadedFileCheck.SealSuffix));

        _rig.Images.StartCheckUpdata(UpdaterRig.Master(("version_image", 1, "/cat/version_image.json")));
        // The host serves the same bytes under the same version, so the update has nothing new to
        // store; the seal file appearing is the sign that the comparison was made.
        _rig.Downloads.PumpUntil(() => File.Exists(stored + DownloadedFileCheck.SealSuffix), "the seal");
        Assert.True(DownloadedFileCheck.TableUsable(stored, "test"));

        var damaged = (byte[])catalogue.Clone();
        // Changing the last byte keeps the length, so the check has to notice the content.
        damaged[^1] ^= 0x01;
        File.WriteAllBytes(stored, damaged);
        // This path was judged usable a moment ago, so Forget comes first to have the changed
        // bytes judged afresh.
        DownloadedFileCheck.Forget();
        Assert.False(DownloadedFileCheck.TableUsable(stored, "test"));
        // A refused catalogue is moved and not deleted: its bytes survive unchanged under the
        // refused name, and nothing is left under the usual one.
        Assert.Equal(damaged, File.ReadAllBytes(stored + CatalogueFiles.RefusedSuffix));
        Assert.False(File.Exists(stored));
    }

    [Fact]
    public void Catalogue_and_archive_downloads_carry_the_MD5_their_table_gives()
    {
        // Both refusals below are logged as download errors, so that text is announced before the
        // first download starts.
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        var folder = _rig.Folder(ImagesUpdateTool.LocalFolderName);
        var local = UpdaterRig.Json(new { version = 1, url = "/hosted/img", preIcons = Array.Empty<object>(), images = Array.Empty<object>() });
        File.WriteAllBytes(Path.Combine(folder, ImagesUpdateTool.CatalogueFileName), UpdaterRig.Scramble(local));
        var real = PictureSet(5003);
        _rig.Downloads.Publish("hosted/img/image_5003.ab", real);
        var remote = UpdaterRig.Json(new
        {
            version = 2,
            url = "/hosted/img",
            preIcons = Array.Empty<object>(),
            // The catalogue says another file than the host serves.
            images = new[] { new { id = 5003, version = 1, path = "image_5003.ab", iconIndex = 1, iconName = "", type = 1, size = 0L, md5 = Md5(new byte[] { 1 }) } },
        });
        var remoteBytes = UpdaterRig.Scramble(remote);
        _rig.Downloads.Publish("cat/version_image.json", remoteBytes);
        bool started = false;
        _rig.Images.Init(_ => started = true);
        _rig.Downloads.PumpUntil(() => started, "the start-up pass");

        // First a master table whose MD5 is not the served catalogue's: the catalogue is refused.
        var master = CSVTable.CreateTable("DownloadConfig", "ID,Name,Version,DownUrl,Md5\nint,string,int,string,string\n" +
            $"4,version_image,2,/cat/version_image.json,{Md5(Encoding.UTF8.GetBytes("another catalogue"))}\n")!;
        // Version 2 is above the stored catalogue's version 1, so the download is started; its MD5
        // is of another text, so the result is turned down and waits for a retry. The stored
        // catalogue must still read version 1 afterwards.
        _rig.Images.StartCheckUpdata(master);
        _rig.Downloads.PumpUntil(() => _rig.Downloads.Manager.WaitingRetryCount > 0, "the refused catalogue");
        Assert.Contains("\"version\":1", UpdaterRig.Unscramble(Path.Combine(folder, ImagesUpdateTool.CatalogueFileName)));

        // Then the right one: the catalogue is taken, and the picture it lists is refused for its MD5.
        _rig.Downloads.Manager.ClearAllList();
        master = CSVTable.CreateTable("DownloadConfig", $"ID,Name,Version,DownUrl,Md5\nint,string,int,string,string\n4,version_image,2,/cat/version_image.json,{Md5(remoteBytes)}\n")!;
        _rig.Images.StartCheckUpdata(master);
        // Two conditions are needed: a GET under /hosted/img/ shows that the picture was asked
        // for, and the retry count shows that a download was turned down. The lists were cleared
        // before this second round, so the refused catalogue from the first no longer counts.
        _rig.Downloads.PumpUntil(() => _rig.Fetched("/hosted/img/").Count > 0 && _rig.Downloads.Manager.WaitingRetryCount > 0, "the refused picture");
        Assert.Contains("\"version\":2", UpdaterRig.Unscramble(Path.Combine(folder, ImagesUpdateTool.CatalogueFileName)));
        // The refused bytes must not appear under the final name, where a later start would take
        // them for the stored picture set.
        Assert.False(File.Exists(Path.Combine(folder, "image_5003.ab")));
        Assert.False(_rig.Images.IfLocalImage(5003));
    }
}
