using System.IO.Compression;
using System.Text;
using Pondrel.Game;

namespace Pondrel.Game.Tests.Content;

[Collection(DownloadCollection.Name)]
public sealed class DownloadUnzipTests : IDisposable
{
    private readonly DownloadRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private static byte[] Zip(params (string name, string text)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                var e = zip.CreateEntry(name);
                using var w = new StreamWriter(e.Open(), Encoding.UTF8);
                w.Write(text);
            }
        return ms.ToArray();
    }

    private (DownloadUnit unit, UnitRecorder rec) Start(byte[] zip, bool unzip = true, bool deleteAfter = true)
    {
        _rig.Publish("pack.zip", zip);
        var rec = new UnitRecorder();
        var unit = rec.Attach(new DownloadUnit
        {
            name = "pack",
            downUrl = _rig.Url("pack.zip"),
            savePath = _rig.Storage("pack.zip"),
            unzipPath = _rig.Storage("unpacked"),
            isUnzip = unzip,
            isDeleAfterUnzip = deleteAfter,
        });
        Directory.CreateDirectory(unit.unzipPath);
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
        Assert.False(File.Exists(Path.Combine(unit.unzipPath, "old.txt")));
        Assert.False(File.Exists(unit.savePath));
    }

    [Fact]
    public void With_unzip_off_the_folder_keeps_its_content()
    {
        var (unit, rec) = Start(Zip(("a.txt", "A")), unzip: false);
        Assert.Equal(1, rec.Completed);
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
        var (unit, rec) = Start(Zip(("fine.txt", "fine"), (evil, "bad")));
        var error = Assert.Single(rec.ErrorTexts);
        Assert.StartsWith("文件解压出错: ", error);
        Assert.Contains(_rig.Errors, e => e.Contains("文件解压出错"));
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
        Assert.True(File.Exists(unit.savePath));
    }
}
