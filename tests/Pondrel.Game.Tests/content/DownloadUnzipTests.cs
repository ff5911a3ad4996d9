/*
 * Checks what happens to a downloaded zip once the transfer is done: the target folder is replaced
 * as a whole, or left as it was when the archive is refused or extraction fails. Start publishes
 * an archive, puts an old file into the target folder and runs the download to its end, and the
 * tests then read the folder to see which of the two happened. The size cap is tested on the
 * extractor directly, because that needs a much smaller limit.
 */
using System.IO.Compression;
using System.Text;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Content;

/// <summary>
/// Shares the collection with the other download tests, so that they do not run at once and change
/// the same process-wide paths under each other.
/// </summary>
[Collection(DownloadCollection.Name)]
public sealed class DownloadUnzipTests : IDisposable
{
    private readonly DownloadRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private static byte[] Zip(params (string name, string text)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive writes its directory when it is disposed, so this inner using must end
        // before the bytes are taken.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                var e = zip.CreateEntry(name);
                // An archive being created allows one open entry at a time; the writer is closed
                // at the end of each pass, before the next entry is made.
                using var w = new StreamWriter(e.Open(), Encoding.UTF8);
                w.Write(text);
            }
        return ms.ToArray();
    }

    private (DownloadUnit unit, UnitRecorder rec) Start(byte[] zip, bool unzip = true, bool deleteAfter = true, string? into = null)
    {
        _rig.Publish("pack.zip", zip);
        var rec = new UnitRecorder();
        var unit = rec.Attach(new DownloadUnit
        {
            name = "pack",
            downUrl = _rig.Url("pack.zip"),
            savePath = _rig.Storage("pack.zip"),
            unzipPath = into ?? _rig.Storage("unpacked"),
            isUnzip = unzip,
            isDeleAfterUnzip = deleteAfter,
        });
        Directory.CreateDirectory(unit.unzipPath);
        // This file is the marker: gone means the folder was replaced, still there means it was
        // not touched.
        File.WriteAllText(Path.Combine(unit.unzipPath, "old.txt"), "old");
        _rig.Manager.DownloadRoutine(unit, true);
        _rig.PumpUntil(() => rec.Ended, "the download");
        return (unit, rec);
    }

    [Fact]
    public void A_good_zip_replaces_the_folder_content_and_the_zip_is_deleted()
    {
        var (unit, rec) = Start(Zip(("a.txt", "A"), ("sub/b.txt", "B")));
        Assert.Equal(1, rec.Completed);
        Assert.Equal("A", File.ReadAllText(Path.Combine(unit.unzipPath, "a.txt")));
        Assert.Equal("B", File.ReadAllText(Path.Combine(unit.unzipPath, "sub", "b.txt")));
        // The old file is gone, so the content is replaced and not merged.
        Assert.False(File.Exists(Path.Combine(unit.unzipPath, "old.txt")));
        Assert.False(File.Exists(unit.savePath));
    }

    [Fact]
    public void With_unzip_off_the_folder_keeps_its_content()
    {
        var (unit, rec) = Start(Zip(("a.txt", "A")), unzip: false);
        Assert.Equal(1, rec.Completed);
        // Deletion after unzipping is still switched on here, yet the zip stays, because no
        // unzipping took place.
        Assert.True(File.Exists(unit.savePath));
        Assert.Equal(new[] { "old.txt" }, Directory.GetFiles(unit.unzipPath).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("../escaped.txt")]
    [InlineData("sub/../../escaped.txt")]
    [InlineData("..\\escaped.txt")]
    [InlineData("/escaped-by-zip.txt")]
    public void An_entry_leaving_the_folder_fails_the_download_and_writes_nothing(string evil)
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        // The harmless entry comes first, so its absence from the folder later shows that one bad
        // entry stops the whole archive and not just itself.
        var (unit, rec) = Start(Zip(("fine.txt", "fine"), (evil, "bad")));
        var error = Assert.Single(rec.ErrorTexts);
        Assert.StartsWith("文件解压出错: ", error);
        Assert.Contains(_rig.Errors, e => e.Contains("文件解压出错"));
        // From the folder "unpacked" in storage, "../escaped.txt" leads to this path, and
        // "sub/../../escaped.txt" does too. The next two checks cover one level higher and the
        // root.
        Assert.False(File.Exists(_rig.Storage("escaped.txt")));
        Assert.False(File.Exists(Path.Combine(_rig.StorageDir, "..", "escaped.txt")));
        Assert.False(File.Exists("/escaped-by-zip.txt"));
        // Nothing was extracted and the folder was not emptied; the download stays as the target.
        Assert.Equal(new[] { "old.txt" }, Directory.GetFiles(unit.unzipPath).Select(Path.GetFileName));
        Assert.True(File.Exists(unit.savePath));
    }

    [Fact]
    public void A_file_that_is_no_zip_fails_with_the_unzip_error()
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        var (unit, rec) = Start(Encoding.UTF8.GetBytes("not a zip at all"));
        Assert.StartsWith("文件解压出错: ", Assert.Single(rec.ErrorTexts));
        // The transfer itself succeeded, so the file has already been moved to its target when
        // unzipping fails, and it stays there.
        Assert.True(File.Exists(unit.savePath));
    }

    private static byte[] ZipOf(IEnumerable<(string Name, byte[] Bytes)> entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                // The strongest compression keeps the run of zeros small enough to break the ratio
                // limit.
                using var w = zip.CreateEntry(name, CompressionLevel.SmallestSize).Open();
                w.Write(bytes);
            }
        return ms.ToArray();
    }

    /// <summary>The folder's files, and any folder an extraction left beside it.</summary>
    private string[] FolderAndLeftovers(DownloadUnit unit) =>
        Directory.GetFiles(unit.unzipPath).Select(Path.GetFileName)
            .Concat(Directory.GetDirectories(_rig.StorageDir).Select(Path.GetFileName).Where(n => n!.Contains(".unzip-") || n.Contains(".old-")))
            .ToArray()!;

    public static TheoryData<string, string> Bombs() => new()
    {
        // 20 MB of zeros packs to a few KB: far past any real picture or table.
        { "ratio", "unpacks to more than 200 times its packed size" },
        { "entries", "more than 10000" },
        { "a failing entry", "" },
    };

    [Theory]
    [MemberData(nameof(Bombs))]
    public void A_zip_bomb_or_an_extraction_that_fails_midway_leaves_the_folder_as_it_was(string kind, string message)
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        // At a ratio of 200, the 20,971,520 zero bytes would have to pack to about 105,000 bytes
        // or more to be accepted. The second archive holds exactly one entry more than allowed.
        var zip = kind switch
        {
            "ratio" => ZipOf(new[] { ("fine.txt", "fine"u8.ToArray()), ("bomb.bin", new byte[20 * 1024 * 1024]) }),
            "entries" => ZipOf(Enumerable.Range(0, DownloadZipExtractor.MaxEntries + 1).Select(i => ($"e{i}", Array.Empty<byte>()))),
            // The second entry needs a folder where the first one put a file.
            _ => ZipOf(new[] { ("a", "A"u8.ToArray()), ("a/b.txt", "B"u8.ToArray()) }),
        };
        var (unit, rec) = Start(zip);
        var error = Assert.Single(rec.ErrorTexts);
        Assert.StartsWith("文件解压出错: ", error);
        Assert.Contains(message, error);
        // Temporary folders beside the target would be listed too, so this one name shows both
        // that the content is kept and that the extraction cleaned up.
        Assert.Equal(new[] { "old.txt" }, FolderAndLeftovers(unit));
        Assert.Equal("old", File.ReadAllText(Path.Combine(unit.unzipPath, "old.txt")));
    }

    [Fact]
    public void The_total_unpacked_size_is_capped_whatever_each_entry_claims()
    {
        // Random bytes hardly compress, so the ratio limit stays out of play. Each entry of
        // 600,000 bytes is under the cap of 1,000,000, but the two together make 1,200,000.
        var random = new byte[600_000];
        new Random(5).NextBytes(random);
        var zipPath = _rig.Storage("big.zip");
        File.WriteAllBytes(zipPath, ZipOf(new[] { ("a.bin", random), ("b.bin", random) }));
        var folder = _rig.Storage("into");
        var e = Assert.Throws<IOException>(() => DownloadZipExtractor.ExtractInto(zipPath, folder, _rig.StorageDir, maxTotalBytes: 1_000_000));
        Assert.Contains("unpacks to more than", e.Message);
        // The target did not exist before the call, and a failed extraction must not create it.
        Assert.False(Directory.Exists(folder));
        Assert.Empty(Directory.GetDirectories(_rig.StorageDir));
    }

    [Theory]
    [InlineData("the storage folder")]
    [InlineData("a folder above it")]
    [InlineData("a folder holding a save")]
    public void Nothing_is_unzipped_into_a_folder_that_is_or_holds_the_players_save(string target)
    {
        TestLog.ExpectErrors("DownloadManager : 下载错误");
        // The override is static, so the finally block has to clear it even when a check fails, or
        // later tests would use this folder.
        GameStorage.OverridePath = _rig.StorageDir;
        try
        {
            // The folder "copy" lies below storage and does not contain the real save, so it is
            // refused only because of the save file written into it further down.
            string into = target switch
            {
                "the storage folder" => _rig.StorageDir,
                "a folder above it" => Path.GetDirectoryName(_rig.StorageDir)!,
                _ => _rig.Storage("copy"),
            };
            Directory.CreateDirectory(into);
            File.WriteAllText(Path.Combine(_rig.StorageDir, UserFileData.fileName), "the save");
            if (target == "a folder holding a save") File.WriteAllText(Path.Combine(into, UserFileData.fileName), "a save");
            var (unit, rec) = Start(Zip(("a.txt", "A")), into: into);
            Assert.Contains("holds the player's save", Assert.Single(rec.ErrorTexts));
            Assert.Equal("the save", File.ReadAllText(Path.Combine(_rig.StorageDir, UserFileData.fileName)));
            Assert.True(File.Exists(Path.Combine(unit.unzipPath, "old.txt")));
        }
        finally { GameStorage.OverridePath = null; }
    }
}
